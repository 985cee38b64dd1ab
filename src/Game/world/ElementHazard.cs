using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A fire jet, storm rod or frost vent that goes on for <see cref="onTime"/> and off for
/// <see cref="offTime"/> (seconds of game time), over and over. While on it shows
/// <see cref="activeObject"/> (which carries the player's contact damage) and puts every enemy in
/// its zone under its status effect through <see cref="ICanBurn"/>, <see cref="ICanShock"/> or
/// <see cref="ICanFreeze"/>: enemies that walk into a lit burner catch fire. The cycle stands
/// still with the game time, so a paused level keeps its hazards as they were.
/// </summary>
public class ElementHazard : Behaviour
{
    /// <summary>The effect given: <c>BURNING</c>, <c>SHOKING</c> or <c>FREEZE</c>.</summary>
    public ENEMYEFFECT effect = ENEMYEFFECT.BURNING;

    /// <summary>Health the effect takes from an enemy each frame while it lasts (burn and shock; below 1 takes nothing).</summary>
    public float effectDamage = 1;

    /// <summary>The zone, world units, centred on the object plus <see cref="offset"/>.</summary>
    public Vector2 size = new(1, 1.5f);

    public Vector2 offset = new(0, 0.75f);

    /// <summary>Layers whose objects the effect reaches.</summary>
    public LayerMask targetLayer = 1 << GameLayers.Enemies;

    /// <summary>Seconds on, seconds off, and the wait before the first time on.</summary>
    public float onTime = 1.5f;

    public float offTime = 1.5f;

    public float delayOnStart;

    /// <summary>Shown only while on: the flame or arc, with the player's damage zone.</summary>
    public GameObject? activeObject;

    /// <summary>Played each time it goes on, when the player is within <see cref="playSoundPlayerInRange"/> units.</summary>
    public AudioClip? soundOn;

    public float playSoundPlayerInRange = 8;

    [NonSerialized]
    private readonly Collider2D?[] found = new Collider2D?[16];

    [NonSerialized]
    private float clock;

    /// <summary>True while the hazard is on.</summary>
    [NonSerialized]
    public bool isOn;

    protected override void Start()
    {
        clock = -delayOnStart;
        SetOn(false, quiet: true);
    }

    protected override void Update()
    {
        clock += Time.deltaTime;
        float cycle = onTime + offTime;
        bool on = clock >= 0 && cycle > 0 && clock % cycle < onTime;
        if (on != isOn)
        {
            SetOn(on, quiet: false);
        }

        if (isOn)
        {
            Reach();
        }
    }

    private void SetOn(bool on, bool quiet)
    {
        isOn = on;
        activeObject?.SetActive(on);
        if (on && !quiet && GameManager.Instance?.Player is { } p && p
            && Vector2.Distance(new Vector2(p.transform.position.X, p.transform.position.Y), Center) < playSoundPlayerInRange)
        {
            SoundManager.Instance?.PlaySfx(soundOn);
        }
    }

    private Vector2 Center => new(transform.position.X + offset.X, transform.position.Y + offset.Y);

    private void Reach()
    {
        int n = Physics2D.OverlapBoxNonAlloc(Center, size, 0, found, targetLayer);
        for (int i = 0; i < n; i++)
        {
            var go = found[i]!.gameObject;
            if (go == gameObject)
            {
                continue;
            }

            // An enemy's body parts are children: the effect goes to the enemy that owns them.
            switch (effect)
            {
                case ENEMYEFFECT.BURNING:
                    (go.GetComponent<ICanBurn>() ?? go.GetComponentInParent<ICanBurn>())?.Burning(effectDamage, gameObject);
                    break;
                case ENEMYEFFECT.SHOKING:
                    (go.GetComponent<ICanShock>() ?? go.GetComponentInParent<ICanShock>())?.Shoking(effectDamage, gameObject);
                    break;
                case ENEMYEFFECT.FREEZE:
                    (go.GetComponent<ICanFreeze>() ?? go.GetComponentInParent<ICanFreeze>())?.Freeze(gameObject);
                    break;
            }
        }
    }
}
