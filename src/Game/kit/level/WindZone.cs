using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// An updraft: a trigger area (on a layer in the player's wind-zone mask) where an open parachute
/// rises. Its box collider is the area (a level sizes it with the map's rectangle); without one,
/// <see cref="size"/> makes the box. It fills itself with drifting streak sprites so the player
/// can see where the wind blows.
/// </summary>
public class WindZone : Behaviour, IContentChecked
{
    /// <summary>Width and height of the area, world units.</summary>
    public Vector2 size = new(3, 6);

    /// <summary>Template of one streak (a sprite with its own animation); may be empty.</summary>
    public GameObject? streak;

    /// <summary>World units between streaks.</summary>
    public float spacing = 1.5f;

    /// <summary>Upward drift of the streaks, world units per second.</summary>
    public float drift = 2;

    [NonSerialized]
    private readonly List<Transform> streaks = new();

    public string? ContentProblem()
    {
        if (streak == null || !(spacing > 0))
        {
            return null;
        }

        var area = GetComponent<BoxCollider2D>() is { } box ? box.size : size;
        double count = Math.Ceiling(Math.Abs(area.X) / spacing) * Math.Ceiling(Math.Abs(area.Y) / spacing);
        if (count <= ContentLimits.StreaksPerZone)
        {
            return null;
        }

        double least = Math.Sqrt(Math.Abs(area.X * area.Y) / ContentLimits.StreaksPerZone);
        return $"a zone of {area.X} x {area.Y} units at spacing {spacing} asks for about {count:0} streaks; at most {ContentLimits.StreaksPerZone} are allowed (the limit of streaks per zone), so make spacing at least {least:0.###}";
    }

    protected override void Awake()
    {
        var box = GetComponent<BoxCollider2D>();
        if (box == null)
        {
            box = gameObject.AddComponent<BoxCollider2D>();
            box.size = size;
        }
        else
        {
            // The placed shape wins, so the streaks fill exactly the area that blows.
            size = box.size;
        }

        box.isTrigger = true;
    }

    protected override void Start()
    {
        if (streak == null || spacing <= 0)
        {
            return;
        }

        // The content check keeps the count sane; the cap also stops a spacing too fine to move a float.
        var p = transform.position;
        for (float x = -size.X / 2 + (spacing / 2); x < size.X / 2 && streaks.Count < ContentLimits.StreaksPerZone; x += spacing)
        {
            for (float y = -size.Y / 2 + (spacing / 2); y < size.Y / 2 && streaks.Count < ContentLimits.StreaksPerZone; y += spacing)
            {
                var copy = Instantiate(streak, new Vector3(p.X + x, p.Y + y, p.Z), Quaternion.Identity);
                copy.transform.SetParent(transform, worldPositionStays: true);
                streaks.Add(copy.transform);
            }
        }
    }

    protected override void Update()
    {
        float top = transform.position.Y + (size.Y / 2);
        float dy = drift * Time.deltaTime;
        for (int i = 0; i < streaks.Count; i++)
        {
            var t = streaks[i];
            var q = t.position;
            q.Y += dy;
            if (q.Y > top)
            {
                q.Y -= size.Y;
            }

            t.position = q;
        }
    }
}
