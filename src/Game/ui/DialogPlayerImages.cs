using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>The face sets of the characters, looked up by character number. One per scene, in <see cref="Instance"/>.</summary>
public class DialogPlayerImages : Behaviour
{
    // One per runtime, so worlds side by side (tests) never share it.
    private static DialogPlayerImages? instance
    {
        get => RuntimeLocal<DialogPlayerImages>.Value;
        set => RuntimeLocal<DialogPlayerImages>.Value = value;
    }

    public PlayerImage[] listPlayerImage = Array.Empty<PlayerImage>();

    public static DialogPlayerImages? Instance => instance ? instance : null;

    /// <summary>The first face set whose <see cref="PlayerImage.ID"/> is <paramref name="ID"/>, or null.</summary>
    public PlayerImage? GetListImage(int ID)
    {
        var list = listPlayerImage ?? Array.Empty<PlayerImage>();
        for (int i = 0; i < list.Length; i++)
        {
            if (list[i] != null && list[i].ID == ID)
            {
                return list[i];
            }
        }

        return null;
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
