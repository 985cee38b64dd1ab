using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Draws a line renderer through a chain of points (beams, ropes, rails): the active children of
/// <see cref="Paths"/>, or <see cref="objectLocalWaypoints"/>, or <see cref="localWaypoints"/>
/// relative to this object. The line is drawn once at creation; with <see cref="updateOnPlay"/>
/// it follows its waypoint objects every frame, else the helper removes itself and the line
/// keeps its shape.
/// </summary>
public class DrawLineHelper : Behaviour
{
    /// <summary>Its active children, in order, become the waypoints.</summary>
    public GameObject? Paths;

    public List<Transform?> objectLocalWaypoints = new();

    /// <summary>Points relative to this object, world units.</summary>
    public List<Vector3> localWaypoints = new();

    [NonSerialized]
    public List<Vector3> globalWaypoints = new();

    /// <summary>Apply <see cref="lineWidth"/>, <see cref="lineMat"/> and <see cref="closeLine"/> to the line renderer.</summary>
    public bool drawLine;

    public float lineWidth = 0.2f;

    public Sprite? lineMat;

    public bool closeLine;

    [NonSerialized]
    public LineRenderer? lineRen;

    public bool updateOnPlay;

    protected override void Start()
    {
        if (Paths != null)
        {
            objectLocalWaypoints.Clear();
            var t = Paths.transform;
            for (int i = 0; i < t.childCount; i++)
            {
                var child = t.GetChild(i);
                if (child.gameObject.activeInHierarchy)
                {
                    objectLocalWaypoints.Add(child);
                }
            }
        }

        if (objectLocalWaypoints.Count > 1)
        {
            localWaypoints.Clear();
            for (int i = 0; i < objectLocalWaypoints.Count; i++)
            {
                if (objectLocalWaypoints[i] is { } w)
                {
                    localWaypoints.Add(w.localPosition);
                }
            }
        }

        globalWaypoints.Clear();
        for (int i = 0; i < localWaypoints.Count; i++)
        {
            globalWaypoints.Add(localWaypoints[i] + transform.position);
        }

        lineRen = GetComponent<LineRenderer>();
        if (lineRen != null && drawLine)
        {
            lineRen.width = lineWidth;
            lineRen.loop = closeLine;
            if (lineMat != null)
            {
                lineRen.sprite = lineMat;
            }
        }

        // Nothing else shapes the line in this game, so it is drawn once here.
        if (objectLocalWaypoints.Count > 1)
        {
            FollowObjects();
        }
        else
        {
            Draw(globalWaypoints);
        }

        if (!updateOnPlay)
        {
            Destroy(this);
        }
    }

    protected override void Update()
    {
        if (!updateOnPlay)
        {
            return;
        }

        if (objectLocalWaypoints.Count > 1)
        {
            FollowObjects();
        }
        else
        {
            Draw(localWaypoints);
        }
    }

    private void FollowObjects()
    {
        localWaypoints.Clear();
        for (int i = 0; i < objectLocalWaypoints.Count; i++)
        {
            if (objectLocalWaypoints[i] is { } w && w && w.gameObject.activeInHierarchy)
            {
                localWaypoints.Add(w.position);
            }
        }

        Draw(localWaypoints);
    }

    private void Draw(List<Vector3> points)
    {
        if (lineRen == null)
        {
            return;
        }

        if (points.Count < 2)
        {
            lineRen.positionCount = 0;
            return;
        }

        lineRen.positionCount = points.Count;
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            lineRen.SetPosition(i, new Vector3(p.X, p.Y, p.Z - 0.1f));
        }
    }
}
