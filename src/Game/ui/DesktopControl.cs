using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Typed wrapper around the desktop action map "DesktopControl": what a desktop player expects on
/// top of "PlayerControl" (Down, and A / D and the d-pad for running). Each owner builds its own
/// copy; the map starts disabled and its owner enables it while the owner is enabled.
/// </summary>
public sealed class DesktopControl : IDisposable
{
    /// <summary>Name of the embedded description in the game assembly.</summary>
    public const string ResourceName = "DesktopControl.inputactions.json";

    private static string? json;

    public DesktopControl()
    {
        asset = InputActionAsset.FromJson(Json);
        map = asset.FindActionMap("DesktopControl", throwIfNotFound: true)!;
        Down = map.FindAction("Down", throwIfNotFound: true)!;
        MoveLeft = map.FindAction("Move Left", throwIfNotFound: true)!;
        MoveRight = map.FindAction("Move Right", throwIfNotFound: true)!;
    }

    /// <summary>The embedded description (read once per process).</summary>
    public static string Json => json ??= ReadEmbedded();

    public InputActionAsset asset { get; }

    public InputActionMap map { get; }

    /// <summary>Down arrow, S, d-pad down, left stick down: drop through a one-way platform, enter a pipe.</summary>
    public InputAction Down { get; }

    /// <summary>A, d-pad left.</summary>
    public InputAction MoveLeft { get; }

    /// <summary>D, d-pad right.</summary>
    public InputAction MoveRight { get; }

    public void Enable() => map.Enable();

    public void Disable() => map.Disable();

    /// <summary>Destroys the asset: held actions report canceled, then it goes quiet for good.</summary>
    public void Dispose() => asset.Dispose();

    private static string ReadEmbedded()
    {
        using var stream = typeof(DesktopControl).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"The game assembly lacks its embedded '{ResourceName}'.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
