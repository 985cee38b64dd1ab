using System.Collections;
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A pipe mouth the player enters by pressing down while standing on it: the player sinks into
/// the pipe, comes out at <see cref="nextPoint"/> and play resumes 1.5 s after entry. The game
/// state is Waiting meanwhile, so the controller sends no second down command.
/// </summary>
public class PipeController : Behaviour
{
    /// <summary>False makes the pipe plain scenery (the behaviour removes itself).</summary>
    public bool use = true;

    /// <summary>Where the player comes out.</summary>
    public Transform? nextPoint;

    /// <summary>Layers searched for the player.</summary>
    public LayerMask playerLayer;

    public AudioClip? soundIn;

    public AudioClip? soundOut;

    [NonSerialized]
    private ControllerInput.InputEvent? onInput;

    [NonSerialized]
    private bool subscribed;

    [NonSerialized]
    private bool started;

    protected override void Awake()
    {
        if (!use)
        {
            Destroy(this);
        }
    }

    protected override void Start()
    {
        if (!use)
        {
            return;
        }

        started = true;
        Subscribe();
    }

    // A pipe switched off and on again listens again.
    protected override void OnEnable()
    {
        if (started)
        {
            Subscribe();
        }
    }

    protected override void OnDisable() => Unsubscribe();

    private void Subscribe()
    {
        if (subscribed)
        {
            return;
        }

        onInput ??= OnInputEvent;
        ControllerInput.inputEvent += onInput;
        subscribed = true;
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (subscribed && onInput != null)
        {
            ControllerInput.inputEvent -= onInput;
            subscribed = false;
        }
    }

    private void OnInputEvent(Vector2 direction)
    {
        if (direction.Y != -1 || !this || !isActiveAndEnabled)
        {
            return;
        }

        var me = transform.position;
        var hit = Physics2D.CircleCast(new Vector2(me.X, me.Y), 0.1f, new Vector2(-direction.X, 1), 2, playerLayer);
        if (!hit || MathF.Abs(hit.collider!.transform.position.X - me.X) > 0.4f)
        {
            return;
        }

        if (GameManager.Instance?.Player is not { } player)
        {
            return;
        }

        player.transform.position = new Vector3(me.X, hit.collider.transform.position.Y, 0);
        StartCoroutine(PipeCo(player));
    }

    private IEnumerator PipeCo(Player player)
    {
        SoundManager.Instance?.PlaySfx(soundIn);
        ControllerInput.Instance?.ShowController(false);
        GameManager.Instance?.SetGameState(GameManager.GameState.Waiting);
        player.SetInThePipe(true, new Vector2(0, -1));
        yield return WaitForSeconds.Of(1);

        player.SetInThePipe(false, Vector2.Zero);
        if (nextPoint != null)
        {
            player.transform.position = nextPoint.position;
        }
        else
        {
            Log.Warning("Pipe " + gameObject.name + " has no nextPoint: the player comes out where it went in");
        }

        SoundManager.Instance?.PlaySfx(soundOut);
        yield return WaitForSeconds.Of(0.5f);

        GameManager.Instance?.SetGameState(GameManager.GameState.Playing);
        ControllerInput.Instance?.ShowController(true);
    }
}
