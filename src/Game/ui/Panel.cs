using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>What the game's windows and menus do alike to the objects they show.</summary>
internal static class Panel
{
    /// <summary>Shows or hides <paramref name="target"/>; nothing when it is not set.</summary>
    public static void Show(GameObject? target, bool show)
    {
        if (target != null)
        {
            target.SetActive(show);
        }
    }

    /// <summary>The sound and music switches' pictures, on or off as the saved switches stand.</summary>
    public static void ShowSoundSwitches(Image? soundImage, Sprite? soundOn, Sprite? soundOff, Image? musicImage, Sprite? musicOn, Sprite? musicOff)
    {
        if (soundImage != null)
        {
            soundImage.sprite = ProgressStore.isSound ? soundOn : soundOff;
        }

        if (musicImage != null)
        {
            musicImage.sprite = ProgressStore.isMusic ? musicOn : musicOff;
        }
    }
}
