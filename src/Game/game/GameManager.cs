using System.Collections;
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The hub of a level: owns the game state and its transitions, sends the game events to every
/// listener of the level, keeps the respawn checkpoint, swaps the chosen character in, and runs
/// the three ends of play (won, failed, continued). One per level scene, in <see cref="Instance"/>.
/// Waits are in game time, so they stand still while the time scale is 0.
/// </summary>
public class GameManager : Behaviour
{
    /// <summary>The game state; only <see cref="GameState.Playing"/> accepts player commands.</summary>
    public enum GameState
    {
        /// <summary>The level is loaded and the start panel shows.</summary>
        Menu = 0,

        /// <summary>Normal play; the level timer counts.</summary>
        Playing = 1,

        /// <summary>The player has failed; the continue or game-over panel shows.</summary>
        Dead = 2,

        /// <summary>The level is won.</summary>
        Finish = 3,

        /// <summary>Play is suspended while the player travels through a pipe.</summary>
        Waiting = 4,
    }

    // One per runtime, so worlds side by side (tests) never share it.
    private static GameManager? instance
    {
        get => RuntimeLocal<GameManager>.Value;
        set => RuntimeLocal<GameManager>.Value = value;
    }

    // One list per nesting depth: a listener may itself cause another broadcast.
    private readonly List<List<Behaviour>> snapshots = new();
    private int broadcastDepth;
    private bool hasKey;
    private Action<InputAction.CallbackContext>? finishShortcut;

    [NonSerialized]
    public GameState State = GameState.Menu;

    /// <summary>Normal or boss level (editor).</summary>
    public LEVELTYPE levelType;

    /// <summary>The continue panel continues without spending a saved life.</summary>
    public bool playerNoLimitLife;

    /// <summary>Shots spend no bullets and are allowed with none left.</summary>
    public bool playerUnlimitedBullet;

    /// <summary>A won level loads <see cref="sceneName"/> instead of showing the level-complete panel.</summary>
    public bool forceLoadScene;

    public string sceneName = "story end game";

    /// <summary>The player's layer (editor).</summary>
    public LayerMask playerLayer;

    /// <summary>The enemies' layers (editor); a deflected projectile starts hitting these.</summary>
    public LayerMask enemyLayer;

    /// <summary>Solid ground (editor); checkpoints snap to it.</summary>
    public LayerMask groundLayer;

    /// <summary>Saved coins one bought continue costs.</summary>
    public int continueCoinCost = 100;

    /// <summary>The level's menu flow, found at first activation.</summary>
    [NonSerialized]
    public MenuManager? menuManager;

    /// <summary>Where a continue puts the player back (world units); the start position until a checkpoint is touched.</summary>
    [NonSerialized]
    public Vector2 currentCheckpoint;

    /// <summary>Keeps the HUD hidden wherever it would be shown, and lets the player shoot without bullets.</summary>
    public bool hideGUI;

    /// <summary>This manager's own copy of the action map, used only for the finish shortcut.</summary>
    [NonSerialized]
    public GameplayControl? controls;

    [NonSerialized]
    private SoundManager? soundManager;

    public static GameManager? Instance => instance ? instance : null;

    /// <summary>The level's player character; only this class sets it.</summary>
    public Player? Player { get; private set; }

    /// <summary>Whether the player carries the level's key; every write tells the HUD's key icon.</summary>
    public bool isHasKey
    {
        get => hasKey;
        set
        {
            if (KeyUI.Instance is { } key)
            {
                if (value)
                {
                    key.Get();
                }
                else
                {
                    key.Used();
                }
            }

            hasKey = value;
        }
    }

    /// <summary>Mission stars of this level; a defeated boss sets 3.</summary>
    public int MissionStarCollected { get; set; }

    public void SetGameState(GameState state) => State = state;

    protected override void Awake()
    {
        controls = new GameplayControl();
        finishShortcut = OnFinishShortcut;
        controls.PlayerControl.FinishLevelShortcut.started += finishShortcut;

        instance = this;
        State = GameState.Menu;
        Player = FindObjectOfType<Player>();
        SwapInChosenCharacter();

        var start = GameObject.FindWithTag("StartPoint");
        if (start != null && Player != null)
        {
            Player.transform.position = start.transform.position;
        }
    }

    protected override void OnEnable() => controls?.PlayerControl.Enable();

    protected override void OnDisable() => controls?.PlayerControl.Disable();

    protected override void Start()
    {
        menuManager = MenuManager.Instance;
        soundManager = SoundManager.Instance;
        if (Player != null)
        {
            var p = Player.transform.position;
            currentCheckpoint = new Vector2(p.X, p.Y);
        }

        if (soundManager != null)
        {
            soundManager.PlaySfx(soundManager.soundLevelStart);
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

    // ---- play ----

    /// <summary>Play begins: every listener gets <see cref="IListener.IPlay"/> and the game music starts.</summary>
    public void StartGame()
    {
        State = GameState.Playing;
        Broadcast(static l => l.IPlay());
        if (soundManager != null)
        {
            soundManager.PlayGameMusic();
        }
    }

    /// <summary>The level is won; the level-complete sequence follows <paramref name="delay"/> seconds of game time later. A second call is ignored.</summary>
    public void GameFinish(int delay)
    {
        if (State == GameState.Finish)
        {
            return;
        }

        State = GameState.Finish;
        Broadcast(static l => l.ISuccess());
        Invoke("FinishGame", delay);
    }

    /// <summary>The level-complete sequence; the finish shortcut reaches it through <see cref="GameFinish"/>.</summary>
    public void FinishGame()
    {
        if (Player != null)
        {
            Player.GameFinish();
        }

        if (Menu("show the level-complete panel") is { } menu)
        {
            menu.Gamefinish();
        }

        if (AndriodRelay.Instance is { } relay)
        {
            relay.ShowAd();
        }

        Log.Info("播放通关插屏");

        if (ProgressStore.levelPlaying == ProgressStore.LevelHighest)
        {
            ProgressStore.LevelHighest += 1;
            Log.Info("Unlock new level"); // progress news, not a problem: shown with --log info
        }

        ProgressStore.ReachNextWorldAfter(ProgressStore.levelPlaying);

        if (soundManager != null)
        {
            soundManager.PauseMusic(true);
            soundManager.PlaySfx(soundManager.soundGamefinish, 0.3f);
        }
    }

    /// <summary>The player has failed. <paramref name="forceGameOver"/> names the cause and does not change the sequence; a failure while already dead is ignored.</summary>
    public void GameOver(bool forceGameOver)
    {
        _ = forceGameOver;
        StartCoroutine(GameOverCo());
    }

    private IEnumerator GameOverCo()
    {
        if (State == GameState.Dead)
        {
            yield break;
        }

        Broadcast(static l => l.IGameOver());

        // Clears the held direction while the state still accepts the command.
        if (ControllerInput.Instance is { } controller)
        {
            controller.StopMove();
        }

        State = GameState.Dead;
        if (Menu("offer a continue") is { } menu)
        {
            menu.GameOver();
        }

        if (soundManager != null)
        {
            soundManager.PlaySfx(soundManager.soundGameover, 0.5f);
            soundManager.PauseMusic(true);
        }
    }

    /// <summary>Grants a continue: the player is back at the checkpoint at once and play resumes 1.5 s of game time later.</summary>
    public void Continue() => StartCoroutine(ContinueCo());

    private IEnumerator ContinueCo()
    {
        Broadcast(static l => l.IOnRespawn());
        if (Menu("hide the continue panel") is { } menu)
        {
            menu.OpenSaveMe(false);
        }

        if (Player != null)
        {
            Player.RespawnAt(currentCheckpoint);
        }

        yield return WaitForSeconds.Of(1.5f);

        State = GameState.Playing;
        var hud = menuManager ? menuManager!.GUI : null;
        if (!hideGUI && hud != null)
        {
            hud.SetActive(true);
        }

        if (soundManager != null)
        {
            soundManager.PauseMusic(false);
        }
    }

    /// <summary>Restarts the level through the menu flow.</summary>
    public void ResetLevel()
    {
        if (Menu("restart the level") is { } menu)
        {
            menu.RestartGame();
        }
    }

    /// <summary>The player touched a checkpoint at <paramref name="newCheckpoint"/>; the level timer remembers its time too.</summary>
    public void SaveCheckPoint(Vector2 newCheckpoint)
    {
        currentCheckpoint = newCheckpoint;
        if (LevelManager.Instance is { } timer)
        {
            timer.saveTimerCheckPoint = timer.currentTimer;
        }
    }

    /// <summary>Adds saved bullets, unless the scene has unlimited bullets.</summary>
    public void AddBullet(int addbullet)
    {
        if (DefaultValue.Instance is { defaultBulletMax: true })
        {
            Log.Info("NO LIMIT BULLET"); // shown with --log info
            return;
        }

        ProgressStore.Bullets += addbullet;
    }

    // ---- helpers ----

    // Ends the level as the goal does: state Finish stops the timer and keeps a late game over
    // (time up) from opening the continue panel over the level-complete panel.
    private void OnFinishShortcut(InputAction.CallbackContext context) => GameFinish(0);

    private MenuManager? Menu(string what)
    {
        var menu = menuManager ? menuManager : MenuManager.Instance;
        if (menu == null)
        {
            Log.Warning($"GameManager: there is no MenuManager in the scene; cannot {what}.");
        }

        return menu;
    }

    /// <summary>
    /// Sends one game event to every listener on an active object of the loaded scenes, in the
    /// order of a snapshot taken first (so a behaviour created by a listener is not called). A
    /// listener's error stops the broadcast and reaches the caller.
    /// </summary>
    private void Broadcast(Action<IListener> send)
    {
        if (broadcastDepth == snapshots.Count)
        {
            snapshots.Add(new List<Behaviour>());
        }

        var snapshot = snapshots[broadcastDepth++];
        try
        {
            Runtime.RequireCurrent().SnapshotBehaviours(snapshot);
            for (int i = 0; i < snapshot.Count; i++)
            {
                if (snapshot[i] is IListener listener)
                {
                    send(listener);
                }
            }
        }
        finally
        {
            snapshot.Clear();
            broadcastDepth--;
        }
    }

    private void SwapInChosenCharacter()
    {
        var picked = CharacterHolder.Instance?.PickedCharacter;
        if (picked == null)
        {
            return;
        }

        var old = Player;
        var position = old != null ? old.transform.position : Vector3.Zero;
        var rotation = old != null ? old.transform.rotation : Quaternion.Identity;
        var spawned = Instantiate(picked, position, rotation);
        var player = spawned.GetComponent<Player>();
        if (player == null)
        {
            Log.Error($"The chosen character '{picked.name}' has no Player behaviour; the level's own player is used.");
            Destroy(spawned);
            return;
        }

        if (old != null)
        {
            Destroy(old.gameObject);
        }

        Player = player;
    }
}
