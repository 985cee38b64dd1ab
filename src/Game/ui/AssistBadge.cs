/*
 * Polls the assist settings every frame but rebuilds the badge only when something it displays has
 * changed. Attach builds the objects, hands the new component its image and label, and calls
 * Refresh once; after that Update repeats Refresh. The last speed, invincibility and text table
 * version are remembered for the comparison, so all three must be stored whenever the badge is
 * redrawn.
 */
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A line on the HUD, under the level caption, while an assist is in force ("Assist: speed 70 %,
/// invincible"), so a run played with help always says so. Made by the HUD when it starts.
/// </summary>
public class AssistBadge : Behaviour
{
    private Text? label;
    private Image? back;
    /// <summary>
    /// Starts at -1 so that the first Refresh sees a change even at the normal speed of 1 and sets
    /// the initial visibility.
    /// </summary>
    private float shownSpeed = -1;
    private bool shownInvincible;
    /// <summary>
    /// A new text table version forces a rebuild, so the wording follows the table though the
    /// assists stay the same.
    /// </summary>
    private int shownVersion;

    /// <summary>Adds the badge under <paramref name="hud"/>, top centre.</summary>
    public static AssistBadge Attach(GameObject hud)
    {
        var go = new GameObject("Assist");
        go.transform.SetParent(hud.transform, worldPositionStays: false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(0.5f, 1);
        rt.anchorMax = new Vector2(0.5f, 1);
        rt.anchoredPosition = new Vector2(0, -92);
        rt.sizeDelta = new Vector2(440, 34);
        var badge = go.AddComponent<AssistBadge>();
        badge.back = go.AddComponent<Image>();
        badge.back.color = new Color(0.1f, 0.08f, 0.16f, 0.6f);
        badge.back.raycastTarget = false;
        var textGo = new GameObject("Label");
        textGo.transform.SetParent(go.transform, worldPositionStays: false);
        var trt = textGo.AddComponent<RectTransform>();
        // Anchors at both corners with zero extra size stretch the label over the whole 440 by 34
        // box.
        trt.anchorMin = Vector2.Zero;
        trt.anchorMax = Vector2.One;
        trt.sizeDelta = Vector2.Zero;
        badge.label = textGo.AddComponent<Text>();
        badge.label.fontSize = 24;
        badge.label.alignment = TextAnchor.MiddleCenter;
        badge.label.color = new Color(1, 0.92f, 0.016f, 1);
        // Runs only after back and label are assigned: an earlier pass would store the values and
        // skip drawing them until one changed.
        badge.Refresh();
        return badge;
    }

    /// <summary>The badge's text now; empty while no assist is in force.</summary>
    public string Shown => label != null && back != null && back.enabled ? label.text : "";

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var settings = GameSettings.Current;
        // Without settings the values fall back to normal speed and no invincibility, which hides
        // the badge.
        float speed = settings?.AssistSpeed ?? 1f;
        bool invincible = settings?.AssistInvincible ?? false;
        int version = Runtime.Current?.Services.Get<TextTable>()?.Version ?? 0;
        if (speed == shownSpeed && invincible == shownInvincible && version == shownVersion)
        {
            return;
        }

        shownSpeed = speed;
        shownInvincible = invincible;
        shownVersion = version;
        // Only a speed below 1 counts as an assist; 1 or more leaves the badge off unless
        // invincible is on.
        bool on = speed < 1f || invincible;
        if (back != null)
        {
            back.enabled = on;
        }

        if (label != null)
        {
            label.enabled = on;
            string text = TextTable.T("hud.assist");
            if (speed < 1f)
            {
                text += " " + TextTable.T("hud.assistSpeed") + " " + GameSettings.Percent(speed);
            }

            if (invincible)
            {
                // The comma appears only after a speed part: speed 0.7 with invincible joins both
                // by ", ", while invincible alone follows the heading after a space.
                text += (speed < 1f ? ", " : " ") + TextTable.T("hud.assistInvincible");
            }

            label.text = text;
        }
    }
}
