using System.Collections;
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A block the player knocks from below (or strikes): it hops and pops out its item, up to
/// <see cref="itemCount"/> times, then shows as used. A block tagged "HiddenBox" starts unseen
/// and lets the player pass through it except when jumping up into it; that first knock from
/// below shows it and makes it solid. A block is never a wall to slide on.
/// </summary>
public class BumpableBlock : Behaviour, IHeadBump, ICanTakeDamage, INotWall
{
    public const string HiddenTag = "HiddenBox";

    /// <summary>Template popped out per knock (a coin or other pickup); may be empty.</summary>
    public GameObject? item;

    /// <summary>Knocks that pop an item out; the block is used after these.</summary>
    public int itemCount = 1;

    /// <summary>Where the item appears, relative to the block, world units.</summary>
    public Vector2 spawnOffset = new(0, 1);

    /// <summary>Launch velocity of a popped item, world units per second.</summary>
    public Vector2 spawnForce = new(0, 6);

    /// <summary>Height of the hop, world units, and its length, seconds.</summary>
    public float bumpHeight = 0.25f;
    public float bumpTime = 0.16f;

    /// <summary>Strikes (melee, shots) knock the block too.</summary>
    public bool bumpOnDamage = true;

    public Sprite? usedSprite;

    public AudioClip? bumpSound;

    public float soundVolume = 0.8f;

    public SpriteRenderer? spriteRenderer;

    [NonSerialized]
    public bool isHidden;

    [NonSerialized]
    public int itemsLeft;

    [NonSerialized]
    private bool bouncing;

    [NonSerialized]
    private Vector3 home;

    protected override void Awake()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        itemsLeft = itemCount;
        isHidden = gameObject.CompareTag(HiddenTag);
        if (isHidden && spriteRenderer != null)
        {
            spriteRenderer.enabled = false;
        }
    }

    protected override void Start() => home = transform.position;

    /// <summary>Knocked by the player's head; only a knock from below reveals a hidden block.</summary>
    public void HeadBump(GameObject instigator)
    {
        if (isHidden)
        {
            if (instigator.transform.position.Y >= transform.position.Y)
            {
                return;
            }

            Reveal();
        }

        Bump();
    }

    public void TakeDamage(int damage, Vector2 force, GameObject? instigator, Vector3 hitPoint)
    {
        if (bumpOnDamage && !isHidden)
        {
            Bump();
        }
    }

    private void Reveal()
    {
        isHidden = false;
        gameObject.tag = "Untagged";
        if (spriteRenderer != null)
        {
            spriteRenderer.enabled = true;
        }
    }

    private void Bump()
    {
        // One hop at a time, so the two or three head rays of one knock pay once.
        if (bouncing)
        {
            return;
        }

        SoundManager.Instance?.PlaySfx(bumpSound, soundVolume);
        if (itemsLeft <= 0)
        {
            return;
        }

        itemsLeft--;
        if (item != null)
        {
            var at = home + new Vector3(spawnOffset.X, spawnOffset.Y, 0);
            var copy = Instantiate(item, at, Quaternion.Identity);
            copy.GetComponent<ItemType>()?.Init(true, spawnForce);
        }

        if (itemsLeft <= 0 && usedSprite != null && spriteRenderer != null)
        {
            spriteRenderer.sprite = usedSprite;
        }

        StartCoroutine(HopCo());
    }

    private IEnumerator HopCo()
    {
        bouncing = true;
        float t = 0;
        while (t < bumpTime)
        {
            t += Time.deltaTime;
            float k = MathF.Sin(MathF.PI * MathF.Min(1, t / bumpTime));
            transform.position = home + new Vector3(0, bumpHeight * k, 0);
            yield return null;
        }

        transform.position = home;
        bouncing = false;
    }
}
