using System.Numerics;

namespace Lanternfield.Engine;

/// <summary>Building blocks for UI made in code.</summary>
public static class UIObjects
{
    /// <summary>A new object under <paramref name="parent"/> with a rect transform: anchors, anchored position and size in reference pixels.</summary>
    public static GameObject Child(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, worldPositionStays: false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return go;
    }
}
