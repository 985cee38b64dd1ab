using Lanternfield.Engine;

namespace Lanternfield.Desktop;

/// <summary>Counts clicks of the button on its object and shows the count on a label; reports "demoClicks" in the trace.</summary>
public sealed class DemoClickCounter : Behaviour
{
    public Text? label;

    public int clicks;

    protected override void Awake()
    {
        GetComponent<Button>()?.onClick.AddListener(Clicked);
        Runtime.Current?.Services.Get<TraceWriter>()?.AddProvider("demoClicks", () => this ? clicks : null);
    }

    private void Clicked()
    {
        clicks++;
        if (label != null)
        {
            label.text = "CLICKS " + clicks.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
