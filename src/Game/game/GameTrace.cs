using System.Text.Json;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The game's keys in the per-frame trace (<c>--trace</c>): the game state, the player's body and
/// status, the saved coins, bullets and lives, the level timer and the level numbers, the living
/// enemies (<c>enemies</c>) and the respawn checkpoint (<c>checkpoint</c>). Keys whose
/// object is missing (no game manager, no player, no timer) are written as null. Nothing is added
/// when the runtime writes no trace.
/// </summary>
public static class GameTrace
{
    private static readonly string[] stateNames = Enum.GetNames<GameManager.GameState>();

    /// <summary>Adds the game's keys to the runtime's trace, if it has one; safe to call again.</summary>
    public static void Install(Runtime runtime)
    {
        var trace = TraceWriter.Of(runtime);
        if (trace == null)
        {
            return;
        }

        trace.AddProvider("state", StateName);
        trace.AddProvider("player", WritePlayer);
        trace.AddProvider("coins", () => (double?)ProgressStore.SavedCoins);
        trace.AddProvider("bullets", () => (double?)ProgressStore.Bullets);
        trace.AddProvider("lives", () => (double?)ProgressStore.SaveLives);
        trace.AddProvider("timer", () => LevelManager.Instance is { } timer ? timer.currentTimer : null);
        trace.AddProvider("levelPlaying", () => (double?)ProgressStore.levelPlaying);
        trace.AddProvider("levelHighest", () => (double?)ProgressStore.LevelHighest);
        trace.AddProvider("enemies", EnemyCount.Living);
        trace.AddProvider("checkpoint", WriteCheckpoint);
        trace.AddProvider("hud", HudTrace.Write);
        trace.AddProvider("boss", WriteBoss);
        trace.AddProvider("bossAt", WriteBossAt);
        trace.AddProvider("options", WriteOptions);
    }

    /// <summary>The player's options in force: language, ads mode, volumes and assist; null where the run has none.</summary>
    private static void WriteOptions(Utf8JsonWriter json)
    {
        if (GameSettings.Current is not { } s)
        {
            json.WriteNullValue();
            return;
        }

        json.WriteStartObject();
        json.WriteString("lang", s.Language);
        json.WriteString("ads", s.Ads);
        json.WriteNumber("soundVolume", Math.Round(s.SoundVolume, 2));
        json.WriteNumber("musicVolume", Math.Round(s.MusicVolume, 2));
        json.WriteStartObject("assist");
        json.WriteNumber("speed", Math.Round(s.AssistSpeed, 2));
        json.WriteBoolean("invincible", s.AssistInvincible);
        json.WriteEndObject();
        json.WriteEndObject();
    }

    /// <summary>Where the game manager would put the player back: its current checkpoint; null outside a level.</summary>
    private static void WriteCheckpoint(Utf8JsonWriter json)
    {
        if (GameManager.Instance is not { } gm)
        {
            json.WriteNullValue();
            return;
        }

        json.WriteStartObject();
        json.WriteNumber("x", Math.Round(gm.currentCheckpoint.X, 4));
        json.WriteNumber("y", Math.Round(gm.currentCheckpoint.Y, 4));
        json.WriteEndObject();
    }

    private static string? StateName()
    {
        if (GameManager.Instance is not { } gm)
        {
            return null;
        }

        int i = (int)gm.State;
        return (uint)i < (uint)stateNames.Length ? stateNames[i] : null;
    }

    /// <summary>Where the level's boss is (x, y), so a replay can follow its leaps; null without one.</summary>
    private static void WriteBossAt(Utf8JsonWriter json)
    {
        var boss = EngineObject.FindObjectOfType<BossBody>(includeInactive: true);
        if (boss == null)
        {
            json.WriteNullValue();
            return;
        }

        var at = boss.transform.position;
        json.WriteStartObject();
        json.WriteNumber("x", Math.Round(at.X, 4));
        json.WriteNumber("y", Math.Round(at.Y, 4));
        json.WriteEndObject();
    }

    /// <summary>The level's boss (one per boss level, kept after its death): its template name and health.</summary>
    private static void WriteBoss(Utf8JsonWriter json)
    {
        var boss = EngineObject.FindObjectOfType<BossBody>(includeInactive: true);
        if (boss == null)
        {
            json.WriteNullValue();
            return;
        }

        json.WriteStartObject();
        json.WriteString("name", boss.gameObject.templateName ?? boss.gameObject.name);
        json.WriteNumber("health", boss.currentHealth);
        json.WriteNumber("maxHealth", boss.health);
        json.WriteBoolean("isDead", boss.isDead);
        json.WriteEndObject();
    }

    private static void WritePlayer(Utf8JsonWriter json)
    {
        var player = GameManager.Instance?.Player;
        if (player == null || !player)
        {
            json.WriteNullValue();
            return;
        }

        var p = player.transform.position;
        json.WriteStartObject();
        TraceWriter.WriteNumber(json, "x", Math.Round(p.X, 4));
        TraceWriter.WriteNumber(json, "y", Math.Round(p.Y, 4));
        TraceWriter.WriteNumber(json, "vx", Math.Round(player.velocity.X, 4));
        TraceWriter.WriteNumber(json, "vy", Math.Round(player.velocity.Y, 4));
        if (player.controller is { } mover)
        {
            json.WriteBoolean("grounded", mover.below);
        }
        else
        {
            json.WriteNull("grounded");
        }

        json.WriteNumber("health", player.Health);
        json.WriteBoolean("isDead", player.isDead);
        json.WriteBoolean("wallSliding", player.wallSliding);
        json.WriteBoolean("isUsingPatachute", player.isUsingPatachute);
        json.WriteBoolean("GodMode", player.GodMode);
        json.WriteEndObject();
    }
}
