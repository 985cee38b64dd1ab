using System.Collections;
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A locked gate across the way. It opens once, when the player comes within
/// <see cref="openDistance"/> carrying the level's key: the key is used up (the game manager's
/// <c>isHasKey</c> is cleared, so the HUD key icon plays its "used" look), the gate's solid box
/// goes and the door slides up into the ground above over <see cref="openTime"/> seconds. Without
/// the key it stays a wall; <see cref="lockedSound"/> tells the player so, once per approach.
/// </summary>
public class KeyGate : Behaviour
{
    /// <summary>How near (world units, from the gate's foot) the player must come for the gate to check for the key.</summary>
    public float openDistance = 1.4f;

    /// <summary>How far the door slides up when it opens, world units.</summary>
    public float openHeight = 3f;

    /// <summary>Seconds the door takes to slide open (game time).</summary>
    public float openTime = 0.6f;

    /// <summary>The solid box that blocks the way; the one on this object when empty.</summary>
    public BoxCollider2D? block;

    /// <summary>The picture that slides away (may be empty: the gate then just goes).</summary>
    public Transform? door;

    public AudioClip? openSound;

    /// <summary>Played when the player walks up without the key (may be empty).</summary>
    public AudioClip? lockedSound;

    /// <summary>True from the moment the gate took the key.</summary>
    [NonSerialized]
    public bool isOpen;

    [NonSerialized]
    private bool warned;

    protected override void Awake() => block ??= GetComponent<BoxCollider2D>();

    protected override void Update()
    {
        if (isOpen || GameManager.Instance is not { } gm || gm.Player is not { } player)
        {
            return;
        }

        var p = player.transform.position;
        var g = transform.position;
        bool near = MathF.Abs(p.X - g.X) <= openDistance && p.Y >= g.Y - 0.5f && p.Y <= g.Y + openHeight;
        if (!near)
        {
            warned = false;
            return;
        }

        if (gm.isHasKey)
        {
            Open();
        }
        else if (!warned)
        {
            warned = true;
            SoundManager.Instance?.PlaySfx(lockedSound);
        }
    }

    /// <summary>Takes the key and opens; does nothing when already open.</summary>
    public void Open()
    {
        if (isOpen)
        {
            return;
        }

        isOpen = true;
        if (GameManager.Instance is { } gm)
        {
            gm.isHasKey = false;
        }

        if (block != null)
        {
            block.enabled = false;
        }

        SoundManager.Instance?.PlaySfx(openSound);
        if (door != null)
        {
            StartCoroutine(SlideCo(door));
        }
    }

    private IEnumerator SlideCo(Transform d)
    {
        var from = d.localPosition;
        var to = from + new Vector3(0, openHeight, 0);
        float t = 0;
        while (t < openTime)
        {
            t += Time.deltaTime;
            d.localPosition = Vector3.Lerp(from, to, Math.Clamp(t / openTime, 0, 1));
            yield return null;
        }

        d.localPosition = to;
        d.gameObject.SetActive(false);
    }
}
