using System.Globalization;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The player's options, read from and written to settings.json (<see cref="SettingsFile"/>) the
/// moment they change: language, sound and music volumes, fullscreen and window scale, the
/// frame-time overlay, assist (game speed and invincibility) and the binding overrides of the
/// action maps. Applying them is split: volumes, game speed and bindings here, the window by the
/// host (through <see cref="Changed"/>). One per runtime (<see cref="Of"/>); a run without one
/// (most tests) plays with the defaults.
/// </summary>
public sealed class GameSettings
{
    public const string English = "en";
    public const string Chinese = "zh";
    public const string BindingsGroup = "bindings";

    private readonly SettingsFile file;
    private readonly Runtime runtime;
    private float soundBeforeMute = 1f;
    private float musicBeforeMute = 1f;
    private float speedChosen = 1f;
    private bool invincibleChosen;

    private GameSettings(Runtime runtime, SettingsFile file)
    {
        this.runtime = runtime;
        this.file = file;
    }

    /// <summary>Something changed; the host re-applies the window and the language.</summary>
    public event Action? Changed;

    /// <summary>The settings of the current runtime, or null where none were installed.</summary>
    public static GameSettings? Current => Runtime.Current?.Services.Get<GameSettings>();

    /// <summary>
    /// True where assist must stay off whatever the player chose: replays and recorded input run
    /// the game exactly as it was recorded.
    /// </summary>
    public bool AssistLocked { get; set; }

    /// <summary>How the host meets ad requests this run ("on", "rewarded" or "off"); set by the host, not saved.</summary>
    public string Ads { get; set; } = "rewarded";

    public string Language => file.GetString("lang", English) == Chinese ? Chinese : English;

    /// <summary>Effects volume in [0, 1]; 0 is the sound switch off.</summary>
    public float SoundVolume => Math.Clamp(file.GetFloat("soundVolume", 1f), 0f, 1f);

    /// <summary>Music volume in [0, 1]; 0 is the music switch off.</summary>
    public float MusicVolume => Math.Clamp(file.GetFloat("musicVolume", 1f), 0f, 1f);

    public bool Fullscreen => file.GetBool("fullscreen", false);

    /// <summary>Window size as a whole multiple of 320 x 180; 0 until the player picks one.</summary>
    public int WindowScale => Math.Clamp(file.GetInt("windowScale", 0), 0, 12);

    public bool ShowFrameTime => file.GetBool("frameTime", false);

    /// <summary>Assist game speed as chosen, 0.5 to 1 in steps of 0.1.</summary>
    public float AssistSpeedChosen => SnapSpeed(file.GetFloat("assistSpeed", 1f));

    public bool AssistInvincibleChosen => file.GetBool("assistInvincible", false);

    /// <summary>The game speed in force: the chosen one, or 1 while assist is locked.</summary>
    public float AssistSpeed => AssistLocked ? 1f : speedChosen;

    /// <summary>Invincibility in force (read every frame by the player, so kept at hand).</summary>
    public bool AssistInvincible => !AssistLocked && invincibleChosen;

    /// <summary>True while any assist is in force (the HUD says so).</summary>
    public bool AssistOn => AssistSpeed < 1f || AssistInvincible;

    public IReadOnlyDictionary<string, string> BindingOverrides => file.GetGroup(BindingsGroup);

    /// <summary>The runtime's settings, made (and applied) on first use from the settings file beside the preferences.</summary>
    public static GameSettings Of(Runtime runtime)
    {
        var existing = runtime.Services.Get<GameSettings>();
        if (existing != null)
        {
            return existing;
        }

        var created = new GameSettings(runtime, SettingsFile.Of(runtime));
        runtime.Services.Add(created);
        created.soundBeforeMute = created.SoundVolume > 0 ? created.SoundVolume : 1f;
        created.musicBeforeMute = created.MusicVolume > 0 ? created.MusicVolume : 1f;
        created.Apply();

        // Prompts name the controls of the device used last: when that changes, labels read again.
        var table = TextTable.Of(runtime);
        table.Expand = ControlNames.ExpandPrompts;
        string device = ControlNames.Keyboard;
        runtime.AddSystem(FrameStage.Input, "prompts.device", () =>
        {
            var input = runtime.Services.Get<InputSystem>();
            string? last = input?.Devices.LastPressed;
            string now = last != null && last.StartsWith("<Gamepad>", StringComparison.OrdinalIgnoreCase) ? ControlNames.Gamepad : ControlNames.Keyboard;
            if (now != device)
            {
                device = now;
                table.Touch();
            }
        }, after: "input.devices");
        return created;
    }

    /// <summary>Snaps a game speed to 0.5..1 in steps of 0.1.</summary>
    public static float SnapSpeed(float speed) => Math.Clamp(MathF.Round(speed * 10f) / 10f, 0.5f, 1f);

    public void SetLanguage(string lang)
    {
        file.SetString("lang", lang == Chinese ? Chinese : English);
        Apply();
    }

    public void SetSoundVolume(float volume) => SetVolume("soundVolume", volume, ref soundBeforeMute);

    public void SetMusicVolume(float volume) => SetVolume("musicVolume", volume, ref musicBeforeMute);

    // Volumes go in steps of a tenth; the last one above silence is what unmuting brings back.
    private void SetVolume(string key, float volume, ref float beforeMute)
    {
        volume = Math.Clamp(MathF.Round(volume * 10f) / 10f, 0f, 1f);
        if (volume > 0)
        {
            beforeMute = volume;
        }

        file.SetFloat(key, volume);
        Apply();
    }

    /// <summary>The sound switch: off sets the volume to 0, on brings back the last one heard.</summary>
    public void SwitchSound(bool on) => SetSoundVolume(on ? soundBeforeMute : 0f);

    /// <summary>The music switch: off sets the volume to 0, on brings back the last one heard.</summary>
    public void SwitchMusic(bool on) => SetMusicVolume(on ? musicBeforeMute : 0f);

    public void SetFullscreen(bool on)
    {
        file.SetBool("fullscreen", on);
        Apply();
    }

    public void SetWindowScale(int scale)
    {
        file.SetInt("windowScale", Math.Clamp(scale, 1, 12));
        Apply();
    }

    public void SetShowFrameTime(bool on)
    {
        file.SetBool("frameTime", on);
        Apply();
    }

    public void SetAssistSpeed(float speed)
    {
        file.SetFloat("assistSpeed", SnapSpeed(speed));
        Apply();
    }

    public void SetAssistInvincible(bool on)
    {
        file.SetBool("assistInvincible", on);
        Apply();
    }

    public void SetBindingOverrides(IReadOnlyDictionary<string, string> entries)
    {
        file.SetGroup(BindingsGroup, entries);
        Apply();
    }

    /// <summary>Speed as a whole percentage, for labels.</summary>
    public static string Percent(float value) => ((int)MathF.Round(value * 100f)).ToString(CultureInfo.InvariantCulture) + " %";

    /// <summary>Puts the options in force: volumes, the sound and music switches, game speed, bindings, then tells the host.</summary>
    public void Apply()
    {
        speedChosen = AssistSpeedChosen;
        invincibleChosen = AssistInvincibleChosen;
        var mixer = AudioMixer.For(runtime);
        mixer.EffectsVolume = SoundVolume;
        mixer.MusicVolume = MusicVolume;
        runtime.Clock.speedMultiplier = AssistSpeed;
        runtime.Services.Get<InputSystem>()?.SetBindingOverrides(BindingOverrides);
        var strings = TextTable.Of(runtime);
        strings.Language = Language;
        strings.Touch();

        var previous = Runtime.Current;
        Runtime.Current = runtime;
        try
        {
            bool sound = SoundVolume > 0, music = MusicVolume > 0;
            if (ProgressStore.isSound != sound || ProgressStore.isMusic != music)
            {
                ProgressStore.isSound = sound;
                ProgressStore.isMusic = music;
                SoundManager.ApplySwitches();
            }

            if (GameMode.Instance is { } mode)
            {
                mode.showInfor = ShowFrameTime;
            }
        }
        finally
        {
            Runtime.Current = previous;
        }

        Changed?.Invoke();
    }
}
