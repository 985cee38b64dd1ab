using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// One floating text on the HUD, kept over a world point while the camera scrolls. Its rising,
/// fading and lifetime come from the template's own animation and <see cref="lifeTime"/>.
/// </summary>
public class FloatingText : Behaviour
{
    public Text? floatingText;

    /// <summary>World point the text is anchored to.</summary>
    [NonSerialized]
    public Vector2 currentPos;

    /// <summary>The text's largest fitted size as first found (0 until first use).</summary>
    [NonSerialized]
    public int oriTextSize;

    /// <summary>Seconds of game time the text shows before it switches itself off for reuse; 0 keeps it.</summary>
    public float lifeTime = 0.8f;

    /// <summary>World units the text rises over its life.</summary>
    public float rise = 1;

    [NonSerialized]
    private float age;

    public void SetText(string text, Color color, Vector2 worldPos, float scaleTextSize)
    {
        floatingText ??= GetComponent<Text>();
        if (floatingText == null)
        {
            Log.Error("FloatingText needs a Text (floatingText)");
            return;
        }

        if (oriTextSize == 0)
        {
            oriTextSize = floatingText.resizeTextMaxSize;
        }

        floatingText.color = color;
        floatingText.text = text;
        floatingText.resizeTextMaxSize = (int)(oriTextSize * scaleTextSize);
        if (!floatingText.resizeTextForBestFit)
        {
            floatingText.fontSize = floatingText.resizeTextMaxSize;
        }

        currentPos = worldPos;
        age = 0;
        Follow();
    }

    protected override void LateUpdate()
    {
        age += Time.deltaTime;
        if (lifeTime > 0 && age >= lifeTime)
        {
            gameObject.SetActive(false);
            return;
        }

        if (floatingText != null && lifeTime > 0)
        {
            var c = floatingText.color;
            float left = 1 - (age / lifeTime);
            floatingText.color = new Color(c.r, c.g, c.b, MathF.Min(1, left * 2));
        }

        Follow();
    }

    private void Follow()
    {
        var cam = Camera.main;
        var rect = GetComponent<RectTransform>();
        if (cam == null || rect == null)
        {
            return;
        }

        float lift = lifeTime > 0 ? rise * MathF.Min(1, age / lifeTime) : 0;
        var s = cam.WorldToScreenPoint(new Vector3(currentPos.X, currentPos.Y + lift, 0));
        rect.SetScreenPosition(new Vector2(s.X, cam.pixelHeight - s.Y));
    }
}
