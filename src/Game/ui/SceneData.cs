using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>One panel of a story comic: its caption, how long it shows and what it sets off.</summary>
public class SceneData
{
    /// <summary>The caption, typed out letter by letter.</summary>
    public string message = "";

    /// <summary>Seconds of game time the panel shows.</summary>
    public float sceneLengthTime = 3;

    /// <summary>Mutes the comic's music from this panel on.</summary>
    public bool stopBackgroundMusic;

    /// <summary>Shown when the panel starts; may be empty.</summary>
    public GameObject? activeObj;

    /// <summary>Played once when the panel starts; may be empty.</summary>
    public AudioClip? sound;
}
