using System.Collections;
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A bridge plank that gives way under the player: stood on, it shakes for
/// <see cref="delayCollapse"/> seconds, then falls, stops being solid after
/// <see cref="fallTime"/> and comes back <see cref="respawnTime"/> seconds later (0: never).
/// It is never a wall to slide on.
/// </summary>
public class CollapsingBridge : Behaviour, IStandOnEvent, INotWall
{
    /// <summary>Seconds of shaking between the first step on it and the fall.</summary>
    public float delayCollapse = 0.5f;

    /// <summary>Sideways shake, world units.</summary>
    public float shakeSize = 0.06f;

    /// <summary>Downward acceleration of the fall, world units per second squared.</summary>
    public float fallGravity = 30;

    /// <summary>Seconds of falling before the plank is gone.</summary>
    public float fallTime = 0.8f;

    /// <summary>Seconds from gone to back in place; 0 keeps it gone.</summary>
    public float respawnTime = 3;

    public AudioClip? crackSound;

    public float soundVolume = 0.6f;

    public SpriteRenderer? spriteRenderer;

    [NonSerialized]
    public bool isCollapsing;

    [NonSerialized]
    private Vector3 home;

    protected override void Awake() => spriteRenderer ??= GetComponent<SpriteRenderer>();

    protected override void Start() => home = transform.position;

    public void StandOnEvent(GameObject instigator)
    {
        if (isCollapsing)
        {
            return;
        }

        isCollapsing = true;
        SoundManager.Instance?.PlaySfx(crackSound, soundVolume);
        StartCoroutine(CollapseCo());
    }

    private IEnumerator CollapseCo()
    {
        float t = 0;
        while (t < delayCollapse)
        {
            t += Time.deltaTime;
            float side = ((int)(t * 30) % 2 == 0 ? 1 : -1) * shakeSize;
            transform.position = home + new Vector3(side, 0, 0);
            yield return null;
        }

        float speed = 0;
        t = 0;
        while (t < fallTime)
        {
            t += Time.deltaTime;
            speed += fallGravity * Time.deltaTime;
            transform.position += new Vector3(0, -speed * Time.deltaTime, 0);
            yield return null;
        }

        SetPresent(false);
        if (respawnTime <= 0)
        {
            yield break;
        }

        yield return WaitForSeconds.Of(respawnTime);
        transform.position = home;
        SetPresent(true);
        isCollapsing = false;
    }

    private void SetPresent(bool present)
    {
        var shape = GetComponent<Collider2D>();
        if (shape != null)
        {
            shape.enabled = present;
        }

        if (spriteRenderer != null)
        {
            spriteRenderer.enabled = present;
        }
    }
}
