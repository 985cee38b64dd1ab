using System.Globalization;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>The home screen's coin counter: the saved coins, read every frame.</summary>
public class MainMenuUpdateCoins : Behaviour
{
    public Text? coins;

    [NonSerialized]
    private int shown = int.MinValue;

    protected override void Update()
    {
        int saved = ProgressStore.SavedCoins;
        if (coins == null || (saved == shown && coins.text.Length > 0))
        {
            return;
        }

        shown = saved;
        coins.text = saved.ToString(CultureInfo.InvariantCulture);
    }
}
