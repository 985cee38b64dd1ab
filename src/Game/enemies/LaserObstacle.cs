using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A laser beam: straight from <see cref="startPoint"/> to <see cref="endPoint"/>, stopped by
/// whatever it meets, or a beam along the start point's up direction that bounces off
/// <see cref="reflectLayer"/> for up to <see cref="numberReflect"/> segments. The player in the
/// beam is hurt every frame (his own blinking decides whether a heart goes). A glow sits at each
/// end or bounce.
/// </summary>
public class LaserObstacle : Behaviour, IContentChecked
{
    public enum Type
    {
        Normal = 0,
        Reflect = 1,
    }

    public Type type = Type.Normal;

    /// <summary>Total beam length of a reflecting beam, world units.</summary>
    public float laserLength = 30f;

    /// <summary>Segments of a reflecting beam, and number of glows (at least 1).</summary>
    public int numberReflect = 3;

    public GameObject? laserContactFX;

    public Transform? startPoint;

    public Transform? endPoint;

    public LayerMask reflectLayer;

    public int damage = 100;

    public AudioClip? soundKillPlayer;

    public bool drawLine = true;

    public float offsetLineZ = -1f;

    /// <summary>Beam width, world units.</summary>
    public float lineWidth = 0.2f;

    public int lineCorner = 90;

    /// <summary>Beam art, tiled along the line; a solid band when empty.</summary>
    public Sprite? lineMat;

    [NonSerialized]
    public LineRenderer? lineRen;

    [NonSerialized]
    public List<GameObject> contactFXList = new();

    public string? ContentProblem() => numberReflect > ContentLimits.EffectCopies
        ? $"numberReflect {numberReflect} asks for as many beam segments and glows; at most {ContentLimits.EffectCopies} are allowed (the limit of effect copies)"
        : null;

    protected override void Start()
    {
        lineRen = GetComponent<LineRenderer>() ?? gameObject.AddComponent<LineRenderer>();
        lineRen.useWorldSpace = true;
        lineRen.width = lineWidth;
        lineRen.numCornerVertices = lineCorner;
        lineRen.sprite = lineMat;
        lineRen.textureMode = LineTextureMode.Tile;
        lineRen.positionCount = 1;

        int glows = Math.Max(1, numberReflect);
        for (int i = 0; i < glows && laserContactFX != null; i++)
        {
            contactFXList.Add(Instantiate(laserContactFX, transform.position, laserContactFX.transform.rotation));
        }

        if (laserContactFX == null)
        {
            Log.Error("LaserObstacle " + gameObject.name + " needs its laserContactFX");
        }
    }

    protected override void Update()
    {
        if (lineRen == null || startPoint == null)
        {
            return;
        }

        if (type == Type.Normal)
        {
            Straight();
        }
        else
        {
            Reflected();
        }
    }

    private void Straight()
    {
        var from = Flat(startPoint!.position);
        var to = endPoint != null ? Flat(endPoint.position) : from;
        var hit = Physics2D.Linecast(from, to);
        if (hit)
        {
            SetLinePoint(1, new Vector3(hit.point, 0));
            HurtIfPlayer(hit);
        }
        else
        {
            SetLinePoint(1, endPoint != null ? endPoint.position : startPoint.position);
        }

        ShowGlowsUpTo(1);
    }

    private void Reflected()
    {
        var origin = Flat(startPoint!.position);
        var up = startPoint.up;
        var direction = new Vector2(up.X, up.Y);
        float remaining = laserLength;
        int shown = 0;
        for (int k = 1; k <= numberReflect; k++)
        {
            if (direction.LengthSquared() < 1e-12f)
            {
                break;
            }

            var unit = Vector2.Normalize(direction);
            var hit = Physics2D.Raycast(origin, unit, remaining, reflectLayer);
            if (!hit)
            {
                SetLinePoint(k, new Vector3(origin + (remaining * unit), 0));
                Glow(k - 1, false);
                break;
            }

            HurtIfPlayer(hit);
            SetLinePoint(k, new Vector3(hit.point, 0));
            shown = k;
            if (k >= numberReflect)
            {
                break;
            }

            direction = Vector2.Reflect(hit.point - origin, hit.normal);
            remaining -= hit.distance;
            origin = hit.point + (0.1f * direction);
        }

        ShowGlowsUpTo(shown);
    }

    // Glows past the last bounce are off; those at a bounce are on (a beam blocked for a while and then free again shows them again).
    private void ShowGlowsUpTo(int count)
    {
        for (int i = 0; i < contactFXList.Count; i++)
        {
            if (i >= count)
            {
                Glow(i, false);
            }
        }
    }

    private void Glow(int index, bool on)
    {
        if (index < contactFXList.Count && contactFXList[index] && contactFXList[index].activeSelf != on)
        {
            contactFXList[index].SetActive(on);
        }
    }

    /// <summary>Line point <paramref name="k"/> at <paramref name="p"/>: the line gets k + 1 points from the start point, and glow k − 1 moves there.</summary>
    private void SetLinePoint(int k, Vector3 p)
    {
        lineRen!.positionCount = k + 1;
        lineRen.SetPosition(0, startPoint!.position);
        lineRen.SetPosition(k, p);
        if (k - 1 < contactFXList.Count && contactFXList[k - 1])
        {
            contactFXList[k - 1].transform.position = p;
            Glow(k - 1, true);
        }
    }

    private void HurtIfPlayer(RaycastHit2D hit)
    {
        var player = GameManager.Instance?.Player;
        if (player == null || hit.collider!.gameObject != player.gameObject)
        {
            return;
        }

        player.TakeDamage(damage, Vector2.Zero, gameObject, new Vector3(hit.point, 0));
        SoundManager.Instance?.PlaySfx(soundKillPlayer);
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);
}
