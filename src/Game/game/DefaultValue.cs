using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A scene's first-run values for saved progress and its unlimited-bullets switch. Readers test
/// <see cref="Instance"/> for presence first; a scene without one has limited bullets.
/// </summary>
public class DefaultValue : Behaviour
{
    // One per runtime, so worlds side by side (tests) never share it.
    private static DefaultValue? instance
    {
        get => RuntimeLocal<DefaultValue>.Value;
        set => RuntimeLocal<DefaultValue>.Value = value;
    }

    /// <summary>The current scene's defaults, or null (also once its scene was left).</summary>
    public static DefaultValue? Instance
    {
        get => instance ? instance : null;
        private set => instance = value;
    }

    /// <summary>Kind of continue offer; read by the continue panel.</summary>
    public ContinueAdType continueAdType = ContinueAdType.rewardedVideo;

    /// <summary>Lives stored at first run.</summary>
    public int defaultLives = 1;

    /// <summary>Coins the progress store reports while none are saved.</summary>
    public int defaultCoin = 100;

    /// <summary>Bullets are unlimited in this scene.</summary>
    public bool defaultBulletMax;

    /// <summary>Bullets stored at first run (int.MaxValue when <see cref="defaultBulletMax"/> is set).</summary>
    public int defaultBullet;

    /// <summary>God-mode items stored at first run.</summary>
    public int defaultGodItem;

    public int livePrice = 10;

    public int bulletPrice = 10;

    public int rewardedLives = 3;

    // Keyboard control paths of an older set-up; keys reach the game only through the action map.
    public string keyMoveLeft = "";
    public string keyMoveRight = "";
    public string keyMoveDown = "";
    public string keyJump = "";
    public string keyMelee = "";
    public string keyNormalBullet = "";
    public string keyPause = "";

    /// <summary>Bullets stored at first run, with the unlimited switch applied.</summary>
    public int FirstRunBullets => defaultBulletMax ? int.MaxValue : defaultBullet;

    protected override void Awake()
    {
        Instance = this;
        Log.Info("DefaultValue:" + gameObject.name);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
