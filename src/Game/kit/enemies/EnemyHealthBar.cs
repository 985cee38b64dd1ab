using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The small bar over an enemy, made from the "HealthBar" template. It follows its target at an
/// offset (not as a child, so the enemy's turns never mirror it), shows for
/// <see cref="showTime"/> seconds after each change and removes itself when the health is gone or
/// the target is.
/// </summary>
public class EnemyHealthBar : Behaviour
{
    /// <summary>The fill, scaled along x by the fraction; its sprite's pivot sits at its left end.</summary>
    public Transform? fill;

    /// <summary>What is shown and hidden (the background and the fill).</summary>
    public GameObject? body;

    /// <summary>Seconds the bar stays visible after a change.</summary>
    public float showTime = 2f;

    [NonSerialized]
    private Transform? target;

    [NonSerialized]
    private Vector3 offset;

    [NonSerialized]
    private float hideAt = -1f;

    [NonSerialized]
    private float fraction = 1f;

    /// <summary>Fraction of health shown, 0 to 1.</summary>
    public float Fraction => fraction;

    public bool IsShown => body != null && body.activeSelf;

    /// <summary>Follows <paramref name="target"/> at <paramref name="offset"/> (world units); starts hidden.</summary>
    public void Init(Transform target, Vector3 offset)
    {
        this.target = target;
        this.offset = offset;
        Follow();
        body?.SetActive(false);
    }

    /// <summary>Shows <paramref name="value"/> (health / max health) for a while; 0 or less removes the bar.</summary>
    public void UpdateValue(float value)
    {
        fraction = Mathf.Clamp01(value);
        if (value <= 0)
        {
            Destroy(gameObject);
            return;
        }

        if (fill != null)
        {
            var s = fill.localScale;
            fill.localScale = new Vector3(fraction, s.Y, s.Z);
        }

        body?.SetActive(true);
        hideAt = Time.time + showTime;
    }

    protected override void LateUpdate()
    {
        if (target != null && !target)
        {
            Destroy(gameObject);
            return;
        }

        Follow();
        if (hideAt >= 0 && Time.time >= hideAt)
        {
            hideAt = -1f;
            body?.SetActive(false);
        }
    }

    private void Follow()
    {
        if (target != null && target)
        {
            transform.position = target.position + offset;
        }
    }
}
