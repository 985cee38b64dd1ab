using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The HUD row of hearts: one per heart of the player's <see cref="Player.maxHealth"/>, white
/// while held, black once lost. The first heart is the template of the others, which stand in a
/// row to its right.
/// </summary>
public class HealthBar : Behaviour
{
    /// <summary>The first heart, with a UI image.</summary>
    public GameObject? healthIcon;

    /// <summary>Reference pixels from one heart to the next; 0 puts them the heart's width plus 4 apart.</summary>
    public float heartSpacing;

    [NonSerialized]
    public List<Image> hearthIcons = new();

    [NonSerialized]
    private Player.HealthChange? onChange;

    protected override void Start()
    {
        if (healthIcon == null)
        {
            Log.Error("HealthBar needs its first heart (healthIcon)");
            return;
        }

        if (healthIcon.GetComponent<Image>() is { } first)
        {
            hearthIcons.Add(first);
        }

        int max = GameManager.Instance?.Player?.maxHealth ?? 1;
        var firstRect = healthIcon.GetComponent<RectTransform>();
        float step = heartSpacing > 0 ? heartSpacing : (firstRect != null ? firstRect.sizeDelta.X : 0) + 4;
        for (int i = 1; i < max; i++)
        {
            var copy = EngineObject.Instantiate(healthIcon, transform);
            if (firstRect != null && copy.GetComponent<RectTransform>() is { } rect)
            {
                rect.anchoredPosition = firstRect.anchoredPosition + new System.Numerics.Vector2(i * step, 0);
            }

            if (copy.GetComponent<Image>() is { } image)
            {
                hearthIcons.Add(image);
            }
        }

        onChange = HealthChange;
        Player.healthChangeEvent += onChange;
    }

    protected override void OnDestroy()
    {
        if (onChange != null)
        {
            Player.healthChangeEvent -= onChange;
        }
    }

    private void HealthChange(int health)
    {
        for (int i = 0; i < hearthIcons.Count; i++)
        {
            hearthIcons[i].color = i < health ? Color.white : Color.black;
        }
    }
}
