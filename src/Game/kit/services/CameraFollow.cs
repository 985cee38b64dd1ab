using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The gameplay camera's follower, on the camera object. It keeps the player inside a focus box
/// with a little look-ahead, eases towards it, and never shows anything outside the level's
/// limits: the camera centre stays between the left limit + <see cref="halfWidth"/> and the right
/// limit − <see cref="halfWidth"/> (the same vertically with the half-height).
/// With <see cref="manualControl"/> the owner drives it by calling <see cref="DoFollowPlayer"/>
/// after each move (the player does); with <see cref="isFollowing"/> off it leaves the camera
/// wherever other code puts it.
/// </summary>
public class CameraFollow : Behaviour
{
    /// <summary>What is followed; the level's player when left empty.</summary>
    public Transform? target;

    /// <summary>Lower-left corner of what the view may show, world units.</summary>
    public Vector2 _min = new(-1000, -1000);

    /// <summary>Upper-right corner of what the view may show, world units.</summary>
    public Vector2 _max = new(1000, 1000);

    /// <summary>Orthographic half-height of the view when the object carries no camera, world units.</summary>
    public float orthographicSize = 5.625f;

    /// <summary>Screen width ÷ height when the object carries no camera.</summary>
    public float aspect = 16f / 9f;

    [NonSerialized]
    private Camera? view;

    /// <summary>Size of the box the target moves in before the camera moves, world units.</summary>
    public Vector2 focusAreaSize = new(2f, 3f);

    /// <summary>How far ahead of a running target the camera looks, world units.</summary>
    public float lookAheadDstX = 2f;

    public float lookSmoothTimeX = 0.4f;

    public float verticalSmoothTime = 0.2f;

    /// <summary>Height of the camera centre above the focus box centre, world units.</summary>
    public float verticalOffset = 1f;

    /// <summary>When off, the follower leaves the camera alone.</summary>
    public bool isFollowing = true;

    /// <summary>Follow only when told to (<see cref="DoFollowPlayer"/>), not on its own.</summary>
    public bool manualControl;
    // One per runtime, so worlds side by side (tests) never share it.
    private static CameraFollow? instance
    {
        get => RuntimeLocal<CameraFollow>.Value;
        set => RuntimeLocal<CameraFollow>.Value = value;
    }

    [NonSerialized]
    private Vector2 focusCentre;

    [NonSerialized]
    private float currentLookAheadX;

    [NonSerialized]
    private float smoothLookVelocityX;

    [NonSerialized]
    private float smoothVelocityY;

    [NonSerialized]
    private bool hasFocus;

    [NonSerialized]
    private bool wasFollowing;

    [NonSerialized]
    private Vector3 followPosition;

    public static CameraFollow? Instance => instance ? instance : null;

    /// <summary>Half the width of the view, world units.</summary>
    public float halfWidth => halfHeight * (view != null ? view.aspect : aspect);

    /// <summary>Half the height of the view, world units.</summary>
    public float halfHeight => view != null ? view.orthographicSize : orthographicSize;

    /// <summary>Left edge limit of the view, world x.</summary>
    public float limitLeft
    {
        get => _min.X;
        set => _min.X = value;
    }

    /// <summary>Right edge limit of the view, world x.</summary>
    public float limitRight
    {
        get => _max.X;
        set => _max.X = value;
    }

    protected override void Awake()
    {
        instance = this;
        view = GetComponent<Camera>();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Start()
    {
        followPosition = transform.position;
        if (target == null && GameManager.Instance?.Player is { } p)
        {
            target = p.transform;
        }

        if (target != null)
        {
            Snap();
        }
    }

    protected override void LateUpdate()
    {
        if (!manualControl)
        {
            DoFollowPlayer();
        }
        else
        {
            Place();
        }
    }

    /// <summary>One follow step towards the target; used by the player after its move.</summary>
    public void DoFollowPlayer()
    {
        if (!isFollowing)
        {
            wasFollowing = false;
            return;
        }

        if (target == null || !target)
        {
            return;
        }

        if (!wasFollowing)
        {
            // Resume from wherever other code left the camera.
            followPosition = transform.position - Shake();
            wasFollowing = true;
        }

        if (!hasFocus)
        {
            focusCentre = new Vector2(target.position.X, target.position.Y);
            hasFocus = true;
        }

        var t = target.position;
        float dx = 0;
        float hx = focusAreaSize.X * 0.5f;
        if (t.X < focusCentre.X - hx)
        {
            dx = t.X - (focusCentre.X - hx);
        }
        else if (t.X > focusCentre.X + hx)
        {
            dx = t.X - (focusCentre.X + hx);
        }

        float dy = 0;
        float hy = focusAreaSize.Y * 0.5f;
        if (t.Y < focusCentre.Y - hy)
        {
            dy = t.Y - (focusCentre.Y - hy);
        }
        else if (t.Y > focusCentre.Y + hy)
        {
            dy = t.Y - (focusCentre.Y + hy);
        }

        focusCentre += new Vector2(dx, dy);
        float dt = Time.deltaTime;
        float lookTarget = dx != 0 ? MathF.Sign(dx) * lookAheadDstX : currentLookAheadX;
        currentLookAheadX = Mathf.SmoothDamp(currentLookAheadX, lookTarget, ref smoothLookVelocityX, lookSmoothTimeX, dt);

        float y = Mathf.SmoothDamp(followPosition.Y, focusCentre.Y + verticalOffset, ref smoothVelocityY, verticalSmoothTime, dt);
        followPosition = Clamp(new Vector3(focusCentre.X + currentLookAheadX, y, transform.position.Z));
        Place();
    }

    /// <summary>Jumps straight to the target, inside the limits (level start, respawn).</summary>
    public void Snap()
    {
        if (target == null)
        {
            return;
        }

        focusCentre = new Vector2(target.position.X, target.position.Y);
        hasFocus = true;
        currentLookAheadX = 0;
        smoothLookVelocityX = 0;
        smoothVelocityY = 0;
        followPosition = Clamp(new Vector3(focusCentre.X, focusCentre.Y + verticalOffset, transform.position.Z));
        wasFollowing = isFollowing;
        Place();
    }

    /// <summary>Keeps a camera centre where the view stays inside the limits.</summary>
    public Vector3 Clamp(Vector3 centre)
    {
        float hw = halfWidth;
        float hh = halfHeight;
        centre.X = ClampAxis(centre.X, _min.X + hw, _max.X - hw);
        centre.Y = ClampAxis(centre.Y, _min.Y + hh, _max.Y - hh);
        return centre;
    }

    private static float ClampAxis(float v, float lo, float hi) => lo > hi ? (lo + hi) * 0.5f : Mathf.Clamp(v, lo, hi);

    private void Place()
    {
        if (isFollowing && wasFollowing)
        {
            transform.position = followPosition + Shake();
        }
    }

    private static Vector3 Shake() => ScreenShake.Instance?.offset ?? Vector3.Zero;
}
