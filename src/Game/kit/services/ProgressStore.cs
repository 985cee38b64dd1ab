using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Typed access to the saved progress (the engine's preferences: 32-bit integers by key, written
/// at once) and to a few values that live only while the app runs. Flags are stored as 1 or 0 and
/// read as true only when the stored value is 1. Composite keys are the key word followed directly
/// by the numbers ("AteScroll" + 3 + 2 is "AteScroll32").
/// <para>The run-only values belong to the running world (one per <see cref="Runtime"/>), so a new
/// run starts with sound and music on and no level chosen.</para>
/// </summary>
public static class ProgressStore
{
    public const string CoinsKey = "Coins";
    public const string BulletsKey = "Bullets";
    public const string SaveLivesKey = "SaveLives";
    public const string LevelHighestKey = "LevelHighest";
    public const string ScrollKey = "Scroll";
    public const string AteScrollKey = "AteScroll";
    public const string ChestKey = "ID";
    public const string CharacterKey = "Character";
    public const string ChoosenCharacterIDKey = "choosenCharacterID";
    public const string ChoosenCharacterInstanceIDKey = "ChoosenCharacterInstanceID";
    public const string WorldReachedKey = "WorldReached";
    public const string IsOpenRateButtonKey = "isOpenRateButton";
    public const string IsSetDefaultValueKey = "isSetDefaultValue";
    public const string StoreGodKey = "storeGod";

    /// <summary>Coins reported while none are saved and the scene has no <see cref="DefaultValue"/>.</summary>
    public const int CoinsWithoutDefaults = 200;

    // ---- saved values ----

    /// <summary>Saved coins; while none are saved, the scene defaults' coins (200 without them).</summary>
    public static int SavedCoins
    {
        get => Get(CoinsKey, DefaultValue.Instance is { } d ? d.defaultCoin : CoinsWithoutDefaults);
        set => Set(CoinsKey, value);
    }

    /// <summary>Saved bullets for the ranged attack.</summary>
    public static int Bullets
    {
        get => Get(BulletsKey, 3);
        set => Set(BulletsKey, value);
    }

    /// <summary>Saved lives; a write below 0 stores 0.</summary>
    public static int SaveLives
    {
        get => Get(SaveLivesKey, 0);
        set => Set(SaveLivesKey, Math.Max(0, value));
    }

    /// <summary>Highest unlocked level number.</summary>
    public static int LevelHighest
    {
        get => Get(LevelHighestKey, 1);
        set => Set(LevelHighestKey, value);
    }

    /// <summary>Scrolls ever collected.</summary>
    public static int Scroll
    {
        get => Get(ScrollKey, 0);
        set => Set(ScrollKey, value);
    }

    /// <summary>Highest world reached; world buttons above it are locked.</summary>
    public static int WorldReached
    {
        get => Get(WorldReachedKey, 1);
        set => Set(WorldReachedKey, value);
    }

    /// <summary>God-mode items stored at first run.</summary>
    /// <summary>Levels on one page (world) of the world map.</summary>
    public const int LevelsPerWorld = 6;

    /// <summary>
    /// Winning the last level of a world opens the next world: "WorldReached" rises to it when the
    /// next level is in the build list. Replaying an earlier world never lowers it.
    /// </summary>
    public static void ReachNextWorldAfter(int wonLevel)
    {
        if (wonLevel <= 0 || wonLevel % LevelsPerWorld != 0)
        {
            return;
        }

        int next = (wonLevel / LevelsPerWorld) + 1;
        var scenes = Runtime.Current?.Scenes.BuildList;
        if (next > WorldReached && scenes != null && scenes.Contains("Level " + (wonLevel + 1)))
        {
            WorldReached = next;
        }
    }

    public static int storeGod
    {
        get => Get(StoreGodKey, 0);
        set => Set(StoreGodKey, value);
    }

    /// <summary>Set once the store page was opened from a rate button.</summary>
    public static bool isOpenRateButton
    {
        get => GetFlag(IsOpenRateButtonKey);
        set => SetFlag(IsOpenRateButtonKey, value);
    }

    /// <summary>First-run marker; see <see cref="ApplyFirstRunDefaults"/>.</summary>
    public static bool isSetDefaultValue
    {
        get => GetFlag(IsSetDefaultValueKey);
        set => SetFlag(IsSetDefaultValueKey, value);
    }

    public static bool IsScrollLevelAte(int level, int scroll) => GetFlag(ScrollLevelKey(level, scroll));

    public static void ScrollLevelAte(int level, int scroll, bool collected = true) => SetFlag(ScrollLevelKey(level, scroll), collected);

    // A level's scroll keys are made once, when play starts and the scrolls look themselves up,
    // so taking one builds no text.
    private static readonly Dictionary<long, string> ScrollKeys = new();

    private static string ScrollLevelKey(int level, int scroll)
    {
        long id = ((long)level << 32) | (uint)scroll;
        lock (ScrollKeys)
        {
            if (!ScrollKeys.TryGetValue(id, out var key))
            {
                key = AteScrollKey + level + scroll;
                ScrollKeys.Add(id, key);
            }

            return key;
        }
    }

    public static bool IsChestOpened(int level, int chest) => GetFlag(ChestKey + level + chest);

    public static void SetChestOpened(int level, int chest, bool opened = true) => SetFlag(ChestKey + level + chest, opened);

    public static bool IsCharacterUnlocked(int character) => GetFlag(CharacterKey + character);

    public static void UnlockCharacter(int character, bool owned = true) => SetFlag(CharacterKey + character, owned);

    /// <summary>Number of the equipped character; callers differ on the value meant when none is saved.</summary>
    public static int GetChoosenCharacterID(int whenAbsent) => Get(ChoosenCharacterIDKey, whenAbsent);

    public static void SetChoosenCharacterID(int id) => Set(ChoosenCharacterIDKey, id);

    /// <summary>Identity of the equipped character's template; see <see cref="CharacterHolder.IdentityOf"/>.</summary>
    public static int GetChoosenCharacterInstanceID(int whenAbsent) => Get(ChoosenCharacterInstanceIDKey, whenAbsent);

    public static void SetChoosenCharacterInstanceID(int id) => Set(ChoosenCharacterInstanceIDKey, id);

    public static bool HasKey(string key) => Prefs.HasKey(key);

    /// <summary>
    /// Home-screen first-run set-up: once ever, store the scene defaults' bullets, god items and
    /// lives (when the scene has a <see cref="DefaultValue"/>) and mark it done.
    /// </summary>
    /// <returns>True when this call did the set-up.</returns>
    public static bool ApplyFirstRunDefaults()
    {
        if (isSetDefaultValue)
        {
            return false;
        }

        isSetDefaultValue = true;
        if (DefaultValue.Instance is { } d)
        {
            Bullets = d.FirstRunBullets;
            storeGod = d.defaultGodItem;
            SaveLives = d.defaultLives;
        }

        return true;
    }

    // ---- values of this run only ----

    /// <summary>Number of the level being played.</summary>
    public static int levelPlaying
    {
        get => Run.LevelPlaying;
        set => Run.LevelPlaying = value;
    }

    /// <summary>Number of levels; unless set, the count of "Level 1", "Level 2", … in the scene build list (at least 1).</summary>
    public static int totalLevels
    {
        get => Run.TotalLevels ?? CountLevelScenes();
        set => Run.TotalLevels = value;
    }

    /// <summary>Effects are on; true when the app starts.</summary>
    public static bool isSound
    {
        get => Run.IsSound;
        set => Run.IsSound = value;
    }

    /// <summary>Music is on; true when the app starts.</summary>
    public static bool isMusic
    {
        get => Run.IsMusic;
        set => Run.IsMusic = value;
    }

    /// <summary>True until the home screen has been opened once in this run.</summary>
    public static bool isFirstOpenMainMenu
    {
        get => Run.IsFirstOpenMainMenu;
        set => Run.IsFirstOpenMainMenu = value;
    }

    // ---- plumbing ----

    public static int Get(string key, int whenAbsent) => Prefs.GetInt(key, whenAbsent);

    /// <summary>Stores at once; the preferences write the file atomically.</summary>
    public static void Set(string key, int value) => Prefs.SetInt(key, value);

    public static bool GetFlag(string key) => Get(key, 0) == 1;

    public static void SetFlag(string key, bool value) => Set(key, value ? 1 : 0);

    private static RunValues Run
    {
        get
        {
            var services = Runtime.RequireCurrent().Services;
            var run = services.Get<RunValues>();
            if (run == null)
            {
                run = new RunValues();
                services.Add(run);
            }

            return run;
        }
    }

    private static int CountLevelScenes()
    {
        var list = Runtime.RequireCurrent().Scenes.BuildList;
        int n = 0;
        while (Contains(list, "Level " + (n + 1)))
        {
            n++;
        }

        return Math.Max(1, n);
    }

    private static bool Contains(IReadOnlyList<string> list, string name)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (string.Equals(list[i], name, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>What lasts for one run of the app.</summary>
    private sealed class RunValues
    {
        public int LevelPlaying = 1;
        public int? TotalLevels;
        public bool IsSound = true;
        public bool IsMusic = true;
        public bool IsFirstOpenMainMenu = true;
    }
}
