using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>Shows world-anchored floating texts (damage numbers and the like) from a pooled template.</summary>
public class FloatingTextManager : Behaviour
{
    // One per runtime, so worlds side by side (tests) never share it.
    private static FloatingTextManager? instance
    {
        get => RuntimeLocal<FloatingTextManager>.Value;
        set => RuntimeLocal<FloatingTextManager>.Value = value;
    }

    /// <summary>Template of one floating text (required).</summary>
    public GameObject? FloatingText;

    public static FloatingTextManager? Instance => instance ? instance : null;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Shows <paramref name="parameter"/> over <paramref name="ownerPosition"/> (world units), its size scaled by <paramref name="scaleTextSize"/>.</summary>
    public void ShowText(FloatingTextParameter parameter, Vector2 ownerPosition, float scaleTextSize)
    {
        if (FloatingText == null)
        {
            Log.Error("Need place FloatingText to GameManage object");
            return;
        }

        var copy = EffectPool.GetNextObject(FloatingText, false);
        var world = ownerPosition + parameter.localTextOffset;
        var menu = MenuManager.Instance;
        var parent = menu != null ? menu.transform : transform;
        copy.transform.SetParent(parent, worldPositionStays: false);
        var text = copy.GetComponent<FloatingText>();
        if (text == null)
        {
            Log.Error("The FloatingText template has no FloatingText behaviour");
            return;
        }

        text.SetText(parameter.message, parameter.textColor, world, scaleTextSize);
        copy.SetActive(true);
    }

    public void ShowText(string message, Vector2 localTextOffset, Color textColor, Vector2 ownerPosition, float scaleTextSize = 1) =>
        ShowText(new FloatingTextParameter { message = message, localTextOffset = localTextOffset, textColor = textColor }, ownerPosition, scaleTextSize);

    /// <summary>Same with a 3D owner position; z is ignored.</summary>
    public void ShowText(string message, Vector2 localTextOffset, Color textColor, Vector3 ownerPosition, float scaleTextSize = 1) =>
        ShowText(message, localTextOffset, textColor, new Vector2(ownerPosition.X, ownerPosition.Y), scaleTextSize);

    /// <summary>White, with no offset.</summary>
    public void ShowText(string message, Vector2 ownerPosition, float scaleTextSize) =>
        ShowText(message, Vector2.Zero, Color.white, ownerPosition, scaleTextSize);
}
