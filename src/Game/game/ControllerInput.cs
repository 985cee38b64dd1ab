using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The one door for player commands: the keyboard and gamepad actions of its own action map, the
/// on-screen buttons of the control overlay (which call its public operations) and other parts
/// that stop the player. Every command is accepted only while the game state is Playing; a refused
/// command changes nothing. A held direction is re-sent every frame, so movement comes back after
/// anything else cleared it. One per level, on the overlay object, in <see cref="Instance"/>.
/// </summary>
public class ControllerInput : Behaviour, IListener
{
    /// <summary>Direction commanded: (1, 0) right, (−1, 0) left, (0, −1) down, (0, 0) stopped.</summary>
    public delegate void InputEvent(Vector2 direction);

    // One per runtime, so worlds side by side (tests) never share it.
    private static ControllerInput? instance
    {
        get => RuntimeLocal<ControllerInput>.Value;
        set => RuntimeLocal<ControllerInput>.Value = value;
    }

    /// <summary>The level's player character, found at first activation.</summary>
    [NonSerialized]
    public Player? Player;

    /// <summary>The on-screen jump button (editor).</summary>
    public GameObject? btnJump;

    /// <summary>The on-screen shoot button (editor).</summary>
    public GameObject? btnRange;

    /// <summary>The on-screen parachute button (editor); usable only while the parachute can open.</summary>
    public Button? parachuteBtn;

    /// <summary>The overlay's canvas group on this object, found at first activation.</summary>
    [NonSerialized]
    public CanvasGroup? canvasGroup;

    /// <summary>This adapter's own action map.</summary>
    [NonSerialized]
    public GameplayControl? controls;

    /// <summary>A left command is held.</summary>
    [NonSerialized]
    public bool isMovingLeft;

    /// <summary>A right command is held.</summary>
    [NonSerialized]
    public bool isMovingRight;

    /// <summary>Raised with the commanded direction; subscribers unsubscribe themselves. Kept per runtime.</summary>
    public static event InputEvent? inputEvent
    {
        add => RuntimeEvent<InputEvent>.Add(value);
        remove => RuntimeEvent<InputEvent>.Remove(value);
    }

    private static void RaiseInput(Vector2 direction) => RuntimeEvent<InputEvent>.Handlers?.Invoke(direction);

    public static ControllerInput? Instance => instance ? instance : null;

    private static bool IsPlaying => GameManager.Instance is { State: GameManager.GameState.Playing };

    protected override void Awake()
    {
        instance = this;
        controls = new GameplayControl();
        var map = controls.PlayerControl;
        map.Jump.started += _ => Jump();
        map.Jump.canceled += _ => JumpOff();
        map.Melee.started += _ => MeleeAttack();
        map.Throw.started += _ => RangeAttack();
        map.Parachute.started += _ => Parachute(true);
        map.Parachute.canceled += _ => Parachute(false);
        map.MoveLeft.started += _ => MoveLeft();
        map.MoveLeft.canceled += _ => StopMove();
        map.MoveRight.started += _ => MoveRight();
        map.MoveRight.canceled += _ => StopMove();
    }

    protected override void OnEnable()
    {
        // No direction survives a re-enable: the map was off, so the key's release may never come.
        if (GameManager.Instance != null)
        {
            StopMove();
        }

        isMovingLeft = false;
        isMovingRight = false;

        controls?.PlayerControl.Enable();
    }

    protected override void OnDisable() => controls?.PlayerControl.Disable();

    protected override void Start()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        Player = GameManager.Instance?.Player ?? FindObjectOfType<Player>();
        if (Player == null)
        {
            Log.Error("There are no Player character on scene");
        }
    }

    protected override void Update()
    {
        if (isMovingRight)
        {
            MoveRight();
        }
        else if (isMovingLeft)
        {
            MoveLeft();
        }

        if (parachuteBtn != null)
        {
            var player = GameManager.Instance?.Player;
            parachuteBtn.interactable = player != null && player.canUseParachute();
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }

        controls?.Dispose();
    }

    // ---- commands ----

    public void MoveLeft()
    {
        Log.Info("leftleft");
        if (!IsPlaying)
        {
            return;
        }

        Player?.MoveLeft();
        isMovingLeft = true;
        RaiseInput(new Vector2(-1, 0));
    }

    public void MoveRight()
    {
        if (!IsPlaying)
        {
            return;
        }

        Player?.MoveRight();
        isMovingRight = true;
        RaiseInput(new Vector2(1, 0));
    }

    /// <summary>Drop through a one-way platform.</summary>
    public void FallDown()
    {
        if (!IsPlaying)
        {
            return;
        }

        Player?.FallDown();
        RaiseInput(new Vector2(0, -1));
    }

    /// <summary>Clears both held directions (also when only one of two held keys is released).</summary>
    public void StopMove()
    {
        if (!IsPlaying)
        {
            return;
        }

        Player?.StopMove();
        isMovingLeft = false;
        isMovingRight = false;
        RaiseInput(Vector2.Zero);
    }

    public void Jump()
    {
        if (IsPlaying)
        {
            Player?.Jump();
        }
    }

    /// <summary>Jump released.</summary>
    public void JumpOff()
    {
        if (IsPlaying)
        {
            Player?.JumpOff();
        }
    }

    public void RangeAttack()
    {
        if (IsPlaying)
        {
            Player?.RangeAttack();
        }
    }

    public void MeleeAttack()
    {
        if (IsPlaying)
        {
            Player?.MeleeAttack();
        }
    }

    public void Parachute(bool useParachute)
    {
        if (IsPlaying && GameManager.Instance?.Player is { } player)
        {
            player.SetParachute(useParachute);
        }
    }

    // ---- overlay ----

    /// <summary>Shows the overlay and lets it take touches, or hides it and lets touches through.</summary>
    public void ShowController(bool show)
    {
        if (canvasGroup == null)
        {
            return;
        }

        canvasGroup.interactable = show;
        canvasGroup.blocksRaycasts = show;
        canvasGroup.alpha = show ? 1 : 0;
    }

    public void TurnJump(bool isOn) => btnJump?.SetActive(isOn);

    public void TurnRange(bool isOn) => btnRange?.SetActive(isOn);

    // ---- game events: none needed ----
}
