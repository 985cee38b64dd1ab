using System.Text.Json;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The trace key "hud": what the level's HUD shows this frame. <c>touchControls</c>: the on-screen
/// controls are visible; <c>hearts</c>: "full" or "empty" per heart of the row (one per point of
/// the player's maximum health); <c>scrolls</c>: the three scroll slots filled; <c>key</c>: the key
/// icon shows a held key. Null where the scene has no HUD.
/// </summary>
public static class HudTrace
{
    public static void Write(Utf8JsonWriter json)
    {
        var gui = Menu_GUI.Instance;
        if (gui == null)
        {
            json.WriteNullValue();
            return;
        }

        json.WriteStartObject();
        var group = ControllerInput.Instance?.canvasGroup;
        json.WriteBoolean("touchControls", group != null && group.alpha > 0 && group.isActiveAndEnabled);

        json.WritePropertyName("hearts");
        var bar = EngineObject.FindObjectOfType<HealthBar>();
        if (bar == null)
        {
            json.WriteNullValue();
        }
        else
        {
            json.WriteStartArray();
            var hearts = bar.hearthIcons;
            for (int i = 0; i < hearts.Count; i++)
            {
                // Lost hearts are tinted black; the row's own colour counts as full.
                json.WriteStringValue(hearts[i].color.r < 0.5f ? "empty" : "full");
            }

            json.WriteEndArray();
        }

        json.WritePropertyName("scrolls");
        json.WriteStartArray();
        json.WriteBooleanValue(gui.isScroll1Collected);
        json.WriteBooleanValue(gui.isScroll2Colltected);
        json.WriteBooleanValue(gui.isScroll3Collected);
        json.WriteEndArray();
        json.WriteBoolean("key", GameManager.Instance is { isHasKey: true });
        json.WriteEndObject();
    }
}
