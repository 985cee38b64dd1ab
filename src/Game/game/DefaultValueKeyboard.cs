using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Older holder of keyboard control paths, read by nothing; it gives way to a
/// <see cref="DefaultValue"/> that was created before it.
/// </summary>
public class DefaultValueKeyboard : Behaviour
{
    // One per runtime, so worlds side by side (tests) never share it.
    private static DefaultValueKeyboard? instance
    {
        get => RuntimeLocal<DefaultValueKeyboard>.Value;
        set => RuntimeLocal<DefaultValueKeyboard>.Value = value;
    }

    public static DefaultValueKeyboard? Instance => instance ? instance : null;

    public string keyMoveLeft = "";
    public string keyMoveRight = "";
    public string keyMoveDown = "";
    public string keyJump = "";
    public string keyMelee = "";
    public string keyNormalBullet = "";
    public string keyPowerBullet = "";
    public string keyGod = "";
    public string keyPause = "";
    public string keyDogge = "";

    protected override void Awake()
    {
        if (DefaultValue.Instance != null)
        {
            Destroy(gameObject);
            return;
        }

        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
