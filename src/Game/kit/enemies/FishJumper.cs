using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Makes a fish leap out of the water on a timer: it waits below the surface at the point where
/// it was placed, then jumps straight up to <see cref="jumpHeight"/> under <see cref="gravity"/>,
/// turning head-down at the top, and drops back to that point, where it waits again. A splash
/// shows at the surface as it leaves and as it comes back. While it waits it can be hidden, its
/// shapes off, so nothing meets a fish that is under water.
/// </summary>
public class FishJumper : Behaviour
{
    /// <summary>Seconds under water between two leaps.</summary>
    public float jumpInterval = 2f;

    /// <summary>Seconds before the first leap.</summary>
    public float firstDelay = 1f;

    /// <summary>Height of the leap above the start point, world units.</summary>
    public float jumpHeight = 4f;

    /// <summary>Downward acceleration, world units per second squared.</summary>
    public float gravity = 20f;

    /// <summary>Height of the water surface above the start point, world units (where splashes show).</summary>
    public float surfaceOffset = 1f;

    /// <summary>Pooled effect at the surface as the fish leaves and comes back; may be empty.</summary>
    public GameObject? splashFX;

    public AudioClip? splashSound;

    /// <summary>Hide the sprite and switch the shapes off while under water.</summary>
    public bool hideWhileWaiting = true;

    [NonSerialized]
    public bool isJumping;

    /// <summary>Upward speed, world units per second.</summary>
    [NonSerialized]
    public float velocityY;

    [NonSerialized]
    private Vector3 home;

    [NonSerialized]
    private float waitLeft;

    [NonSerialized]
    private float launchSpeed;

    [NonSerialized]
    private bool wasAboveSurface;

    [NonSerialized]
    private readonly List<Collider2D> shapes = new();

    [NonSerialized]
    private readonly List<Renderer> renderers = new();

    /// <summary>The point the fish leaps from and comes back to, world units.</summary>
    public Vector3 Home => home;

    protected override void Start()
    {
        home = transform.position;
        waitLeft = firstDelay;
        gameObject.GetComponents(shapes);
        gameObject.GetComponentsInChildren(renderers);
        Show(!hideWhileWaiting);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (!isJumping)
        {
            waitLeft -= dt;
            if (waitLeft <= 0)
            {
                Leap();
            }

            return;
        }

        velocityY -= gravity * dt;
        var p = transform.position;
        float y = p.Y + (velocityY * dt);

        // Head up on the way up, sideways at the top, head down on the way down.
        float turn = launchSpeed > 0 ? Mathf.Clamp01(0.5f - (velocityY / (2 * launchSpeed))) : 0;
        transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathF.PI);

        bool above = y > home.Y + surfaceOffset;
        if (above != wasAboveSurface)
        {
            wasAboveSurface = above;
            Splash();
        }

        if (velocityY < 0 && y <= home.Y)
        {
            transform.position = home;
            transform.rotation = Quaternion.Identity;
            isJumping = false;
            velocityY = 0;
            waitLeft = jumpInterval;
            Show(!hideWhileWaiting);
            return;
        }

        transform.position = new Vector3(p.X, y, p.Z);
    }

    private void Leap()
    {
        // The speed that tops out exactly at the leap height.
        launchSpeed = MathF.Sqrt(2 * MathF.Max(gravity, 0.01f) * MathF.Max(jumpHeight, 0));
        velocityY = launchSpeed;
        isJumping = true;
        wasAboveSurface = false;
        Show(true);
    }

    private void Splash()
    {
        if (splashFX != null)
        {
            EffectPool.GetNextObject(splashFX, new Vector3(home.X, home.Y + surfaceOffset, home.Z));
        }

        SoundManager.Instance?.PlaySfx(splashSound);
    }

    private void Show(bool visible)
    {
        for (int i = 0; i < shapes.Count; i++)
        {
            shapes[i].enabled = visible;
        }

        for (int i = 0; i < renderers.Count; i++)
        {
            renderers[i].enabled = visible;
        }
    }
}
