using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A falling stone that topples when it first lands: dust, a short screen shake, a sound and a
/// sideways push high on the stone; then it is a plain physics object.
/// </summary>
public class SmartFallingStone : Behaviour
{
    [NonSerialized]
    public Rigidbody2D? rig;

    /// <summary>Strength of the push to the right on landing.</summary>
    public float torgeForce = 100f;

    /// <summary>Where the push is applied, relative to the stone, world units.</summary>
    public Vector2 addForcePosition = new(0, 0.5f);

    [NonSerialized]
    public bool isWorked;

    public GameObject? hitGroundFX;

    public AudioClip? soundHitGround;

    public bool playEarthQuakeOnHit = true;

    /// <summary>Shake seconds.</summary>
    public float _eqTime = 0.1f;

    public float _eqSpeed = 60f;

    public float _eqSize = 1f;

    protected override void Start() => rig = GetComponent<Rigidbody2D>();

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (isWorked)
        {
            return;
        }

        var p = transform.position;
        if (hitGroundFX != null)
        {
            EffectPool.GetNextObject(hitGroundFX, p);
        }

        if (playEarthQuakeOnHit)
        {
            ScreenShake.Shake(_eqTime, _eqSpeed, _eqSize);
        }

        SoundManager.Instance?.PlaySfx(soundHitGround);
        rig?.AddForceAtPosition(new Vector2(torgeForce, 0), new Vector2(p.X, p.Y) + addForcePosition);
        isWorked = true;
        Destroy(this);
    }
}
