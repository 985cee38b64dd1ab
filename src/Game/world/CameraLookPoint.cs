using System.Collections;
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A one-shot zone that, when the player enters it, takes the camera to a point of interest and
/// back, narrows the camera's horizontal limits, walks the player to a mark, opens a gate and
/// changes the music. The player is frozen and the on-screen controller hidden while it runs.
/// Trips are timed by progress rates: a rate of 1 takes one second of game time.
/// </summary>
[Creates(WarningBanner.TemplateName)]
public class CameraLookPoint : Behaviour
{
    /// <summary>Kept for scene data; the camera always travels to the target.</summary>
    public bool lookTarget = true;

    /// <summary>Set the follower's left limit and bring the view's left edge back onto it.</summary>
    public bool setCameraLimitMin = true;

    /// <summary>Set the follower's right limit.</summary>
    public bool setCameraLimitMax = true;

    /// <summary>Walk the player to <see cref="movePlayerToPointPos"/> after the camera is back.</summary>
    public bool movePlayerToPoint = true;

    /// <summary>Activate <see cref="theGate"/> at the end.</summary>
    public bool activeGate = true;

    /// <summary>Play <see cref="newMusic"/> at the end.</summary>
    public bool changeGameMusic = true;

    public AudioClip? soundShowUp;

    [NonSerialized]
    private Vector3 mainCameraStartPoint;

    /// <summary>Progress per second of the trip out (1 = one second).</summary>
    public float cameraMoveToSpeed = 1;

    /// <summary>Progress per second of the trip back.</summary>
    public float cameraMoveBackSpeed = 2;

    public Transform? targetCameraLook;

    /// <summary>Its x becomes the follower's left limit.</summary>
    public Transform? limitMinPos;

    /// <summary>Its x becomes the follower's right limit.</summary>
    public Transform? limitMaxPos;

    /// <summary>Progress per second of the player's walk to the mark.</summary>
    public float movePlayerSpeed = 1.5f;

    public Transform? movePlayerToPointPos;

    /// <summary>Seconds of game time after the gate opens before control returns.</summary>
    public float delayGate = 1;

    public GameObject? theGate;

    public AudioClip? newMusic;

    /// <summary>The follower whose camera is moved; the scene's follower when left empty.</summary>
    public CameraFollow? mainCamera;

    [NonSerialized]
    private bool isWorked;

    [NonSerialized]
    private bool running;

    [NonSerialized]
    private Player? frozenPlayer;

    /// <summary>True once the sequence has started; later entries do nothing.</summary>
    public bool IsWorked => isWorked;

    /// <summary>True while the sequence holds the camera and the player.</summary>
    public bool IsRunning => running;

    protected override void Awake()
    {
        if (mainCamera == null)
        {
            mainCamera = CameraFollow.Instance;
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var player = GameManager.Instance?.Player;
        if (isWorked || player == null || other.gameObject != player.gameObject)
        {
            return;
        }

        mainCamera ??= CameraFollow.Instance;
        if (mainCamera == null)
        {
            Log.Warning("CameraLookPoint '" + name + "' needs a CameraFollow in the scene");
            return;
        }

        isWorked = true;
        StartCoroutine(LookCo(player, mainCamera));
    }

    protected override void OnDisable()
    {
        // Its routine dies with it; never leave the player frozen or the camera parked.
        if (running)
        {
            Release();
        }
    }

    private IEnumerator LookCo(Player player, CameraFollow follow)
    {
        running = true;
        frozenPlayer = player;
        if (setCameraLimitMin && limitMinPos != null)
        {
            follow.limitLeft = limitMinPos.position.X;
        }

        if (setCameraLimitMax && limitMaxPos != null)
        {
            follow.limitRight = limitMaxPos.position.X;
        }

        player.Frozen(true);
        MenuManager.Instance?.TurnController(false);
        SoundManager.Instance?.PlaySfx(soundShowUp);
        follow.isFollowing = false;
        var cam = follow.transform;
        mainCameraStartPoint = cam.position;
        SoundManager.Instance?.PauseMusic(true);
        WarningBanner.Turn(true);

        // The first step runs in the physics step that saw the contact; wait for a frame first so
        // every step is one frame long.
        yield return null;
        var start = mainCameraStartPoint;
        var target = targetCameraLook != null ? targetCameraLook.position : start;
        target.Z = start.Z;
        yield return Trip(cam, start, target, cameraMoveToSpeed);

        var back = setCameraLimitMin
            ? new Vector3(follow.limitLeft + follow.halfWidth, start.Y, start.Z)
            : start;
        yield return Trip(cam, target, back, cameraMoveBackSpeed);

        if (movePlayerToPoint && movePlayerToPointPos != null && player)
        {
            var from = player.transform.position;
            var mark = movePlayerToPointPos.position;
            yield return Trip(player.transform, from, new Vector3(mark.X, from.Y, mark.Z), movePlayerSpeed);
        }

        if (activeGate && theGate != null)
        {
            theGate.SetActive(true);
            yield return WaitForSeconds.Of(delayGate);
        }

        if (changeGameMusic && newMusic != null)
        {
            SoundManager.Instance?.PlayMusic(newMusic, 1f);
        }

        Release();
    }

    /// <summary>
    /// Moves <paramref name="moved"/> from one point to another, a step of frame time × rate each
    /// frame; a rate of 0 or less would never arrive (and keep the player frozen), so it jumps.
    /// </summary>
    private static IEnumerator Trip(Transform moved, Vector3 from, Vector3 to, float rate)
    {
        if (rate <= 0)
        {
            moved.position = to;
            yield break;
        }

        float percent = 0;
        while (percent < 1)
        {
            percent = Mathf.Clamp01(percent + (Time.deltaTime * rate));
            moved.position = Vector3.Lerp(from, to, percent);
            yield return null;
        }
    }

    private void Release()
    {
        running = false;
        if (mainCamera != null)
        {
            mainCamera.isFollowing = true;
        }

        WarningBanner.Turn(false);
        SoundManager.Instance?.PauseMusic(false);
        if (frozenPlayer != null && frozenPlayer)
        {
            frozenPlayer.Frozen(false);
        }

        frozenPlayer = null;
        MenuManager.Instance?.TurnController(true);
    }
}
