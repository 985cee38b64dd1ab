using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Makes one of three effect templates where it is created, turned over for an upside-down
/// player when asked, and keeps it with this object (as a child, or following
/// <see cref="followTarget"/>). With <see cref="autoDestroy"/> this object goes after that many
/// seconds.
/// </summary>
[Creates(typeof(ObjectFollower))]
public class EffectChooseHelper : Behaviour
{
    public bool setFxAsChild;

    /// <summary>What the effect follows when it is not a child; this object when empty.</summary>
    public GameObject? followTarget;

    /// <summary>Seconds of game time before this object is removed; 0 keeps it.</summary>
    public float autoDestroy;

    public EffectType effectChoose = EffectType.Effect1;

    public GameObject? Effect1;

    public GameObject? Effect2;

    public GameObject? Effect3;

    /// <summary>Turn the effect over when the player hangs upside down.</summary>
    public bool scaleWithPlayer;

    /// <summary>The effect made (null when its template was not set).</summary>
    [NonSerialized]
    public GameObject? effect;

    protected override void Awake()
    {
        if (autoDestroy != 0)
        {
            Destroy(gameObject, autoDestroy);
        }

        var template = effectChoose switch
        {
            EffectType.Effect2 => Effect2,
            EffectType.Effect3 => Effect3,
            _ => Effect1,
        };
        if (template == null)
        {
            Log.Warning("EffectChooseHelper on '" + name + "' has no template for " + effectChoose);
            return;
        }

        var fx = Instantiate(template, transform.position, template.transform.rotation);
        effect = fx;
        if (scaleWithPlayer && GameManager.Instance?.Player is { } p && p && p.transform.localScale.Y < 0)
        {
            var s = fx.transform.localScale;
            fx.transform.localScale = new System.Numerics.Vector3(-s.X, s.Y, s.Z);
            fx.transform.Rotate(180, 0, 0);
        }

        if (setFxAsChild)
        {
            fx.transform.SetParent(transform, true);
        }
        else
        {
            var follower = fx.GetComponent<ObjectFollower>() ?? fx.AddComponent<ObjectFollower>();
            follower.Follow(followTarget != null ? followTarget.transform : transform);
        }
    }
}
