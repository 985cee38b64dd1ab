using System.Collections;
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A spider on a thread: drops from its high point to its low point, waits, climbs back, waits,
/// and does it again for ever, either from creation (<see cref="AttackType.Auto"/>) or from the
/// first time its target checker senses the player (<see cref="AttackType.DetectPlayer"/>). It has
/// health and an enemy health bar; killed, it jumps off its thread and falls for 1.5 s.
/// Moments: Awake (nothing), OnEnable (back to the high point), Start (points, bar, cycle),
/// Update (detection), LateUpdate (thread), OnDisable (cycle stops).
/// </summary>
[Creates("HealthBar")]
public class EnemySpider : Behaviour, ICanTakeDamage
{
    public enum AttackType
    {
        Auto = 0,
        DetectPlayer = 1,
    }

    private const float RemoveDelay = 1.5f;

    public AttackType attackType = AttackType.Auto;

    /// <summary>Descent rate: fraction of the path per second (5 = 0.2 s down).</summary>
    public float speedDown = 5f;

    /// <summary>Climb rate: fraction of the path per second (2 = 0.5 s up).</summary>
    public float speedUp = 2f;

    /// <summary>Pause at the low point, seconds.</summary>
    public float waitAtBottom = 1f;

    /// <summary>Pause at the high point, seconds.</summary>
    public float waitAtTop = 0.5f;

    /// <summary>Kept for level data; the spider shows no effect of its own at death.</summary>
    public GameObject? DestroyEffect;

    /// <summary>Kept for level data; a dead spider is always removed after 1.5 s.</summary>
    public float destroyTime = 1.5f;

    public float health = 50f;

    [NonSerialized]
    public float currentHealth;

    /// <summary>Health bar position relative to the spider, world units.</summary>
    public Vector2 healthBarOffset = new(0, 1.5f);

    [NonSerialized]
    public EnemyHealthBar? healthBar;

    /// <summary>High point relative to where the spider is placed, world units.</summary>
    public Vector2 localUpPoint = Vector2.Zero;

    /// <summary>Low point relative to where the spider is placed, world units.</summary>
    public Vector2 localDownPoint = new(0, -3f);

    /// <summary>Played at the start of every descent.</summary>
    public AudioClip? soundAttack;

    public AudioClip? soundHit;

    public AudioClip? soundDie;

    /// <summary>World position of the high point, set at creation.</summary>
    [NonSerialized]
    public Vector2 upPoint;

    /// <summary>World position of the low point, set at creation.</summary>
    [NonSerialized]
    public Vector2 downPoint;

    /// <summary>Draws the thread from the high point to the spider.</summary>
    public LineRenderer? lineRen;

    [NonSerialized]
    public CheckTargetHelper? checkTargetHelper;

    [NonSerialized]
    public bool isMoving;

    [NonSerialized]
    public bool isDead;

    [NonSerialized]
    private Coroutine? dropCycle;

    [NonSerialized]
    private bool hasPoints;

    protected override void OnEnable()
    {
        // Before creation the points are not known yet; a spider placed at the origin still counts.
        if (hasPoints)
        {
            transform.position = new Vector3(upPoint, 0);
        }
    }

    protected override void Start()
    {
        currentHealth = health;
        var p = transform.position;
        var here = new Vector2(p.X, p.Y);
        upPoint = here + localUpPoint;
        downPoint = here + localDownPoint;
        hasPoints = true;
        if (attackType == AttackType.Auto)
        {
            StartDropCycle();
        }

        CreateHealthBar();
        if (attackType == AttackType.DetectPlayer)
        {
            checkTargetHelper = GetComponent<CheckTargetHelper>();
            if (checkTargetHelper == null)
            {
                Log.Error("The spider " + gameObject.name + " waits for the player but has no CheckTargetHelper; it never drops");
            }
        }
    }

    private void CreateHealthBar()
    {
        var template = Resources.Load("HealthBar");
        if (template == null || template.GetComponent<EnemyHealthBar>() == null)
        {
            Log.Error("There is no HealthBar template with an enemy health bar; " + gameObject.name + " shows no health");
            return;
        }

        var offset = new Vector3(healthBarOffset, 0);
        healthBar = Instantiate(template, offset, Quaternion.Identity).GetComponent<EnemyHealthBar>();
        healthBar?.Init(transform, offset);
    }

    protected override void Update()
    {
        if (!isMoving && attackType == AttackType.DetectPlayer && checkTargetHelper != null && checkTargetHelper.CheckTarget(true) != null)
        {
            StartDropCycle();
        }
    }

    // After the drop cycle has moved the spider this frame, so the thread never lags behind it.
    protected override void LateUpdate()
    {
        if (lineRen == null)
        {
            return;
        }

        if (isDead)
        {
            lineRen.positionCount = 0;
            return;
        }

        lineRen.positionCount = 2;
        lineRen.SetPosition(0, new Vector3(upPoint, 0));
        lineRen.SetPosition(1, transform.position);
    }

    protected override void OnDisable()
    {
        StopDropCycle();
        isMoving = false;
    }

    private void StartDropCycle()
    {
        StopDropCycle();
        isMoving = true;
        dropCycle = StartCoroutine(DropCycleCo());
    }

    private void StopDropCycle()
    {
        if (dropCycle != null)
        {
            StopCoroutine(dropCycle);
            dropCycle = null;
        }
    }

    // The drop and the climb are written out here rather than as nested routines: this cycles
    // for the whole level, and a nested routine would be a new object on every leg.
    private IEnumerator DropCycleCo()
    {
        while (true)
        {
            isMoving = true;
            SoundManager.Instance?.PlaySfx(soundAttack);
            float z = transform.position.Z;
            for (float progress = 0; progress < 1;)
            {
                progress += Time.deltaTime * speedDown;
                transform.position = new Vector3(Vector2.Lerp(upPoint, downPoint, MathF.Min(progress, 1)), z);
                yield return null;
            }

            yield return WaitForSeconds.Of(waitAtBottom);
            z = transform.position.Z;
            for (float progress = 0; progress < 1;)
            {
                progress += Time.deltaTime * speedUp;
                transform.position = new Vector3(Vector2.Lerp(downPoint, upPoint, MathF.Min(progress, 1)), z);
                yield return null;
            }

            yield return WaitForSeconds.Of(waitAtTop);
        }
    }

    public void TakeDamage(int damage, Vector2 force, GameObject? instigator, Vector3 hitPoint)
    {
        if (isDead)
        {
            return;
        }

        currentHealth -= damage;
        if (healthBar)
        {
            healthBar!.UpdateValue(currentHealth / health);
        }

        if (currentHealth > 0)
        {
            SoundManager.Instance?.PlaySfx(soundHit);
            return;
        }

        Die();
    }

    private void Die()
    {
        isDead = true;
        StopDropCycle();
        isMoving = false;

        // Off the thread: a short hop, then a fall through everything until removed.
        var body = GetComponent<Rigidbody2D>() ?? gameObject.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Dynamic;
        body.gravityScale = 2;
        body.velocity = new Vector2(0, 5);

        if (lineRen != null)
        {
            lineRen.positionCount = 0;
        }

        Destroy(gameObject, RemoveDelay);
        // Every shape goes, the contact-damage trigger too: a falling corpse hurts no one.
        foreach (var shape in GetComponents<Collider2D>())
        {
            shape.enabled = false;
        }

        SoundManager.Instance?.PlaySfx(soundDie);
        enabled = false;
    }
}
