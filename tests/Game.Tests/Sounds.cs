namespace Lanternfield.Game.Tests;

/// <summary>What the level's sound service played on its effects output.</summary>
public static class Sounds
{
    public static int Count(Level level, string clipName) => SoundManager.Instance!.soundFx!.OneShots.Count(s => s.Clip.Name == clipName);
}
