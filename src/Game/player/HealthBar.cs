using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The HUD row of hearts: one per heart of the player's <see cref="Player.maxHealth"/>, white
/// while held, black once lost. The first heart is the template of the others.
/// </summary>
public class HealthBar : Behaviour
{
    /// <summary>The first heart, with a UI image.</summary>
    public GameObject? healthIcon;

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
        for (int i = 1; i < max; i++)
        {
            var copy = EngineObject.Instantiate(healthIcon, transform);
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
