/*
 * Turns pointer positions, focus moves and code assignments into one stored number, and mirrors it
 * in the anchors of the fill and handle. Pointer input becomes a fraction of the track and goes
 * through normalizedValue, while Move adds a step to value; both end in Set, which clamps, stores,
 * redraws and then notifies. A drag lasts from an accepted PointerDown until PointerUp or a change
 * of active state. The range and direction are plain fields, so after changing them UpdateVisuals
 * must run before the picture follows.
 */
using System.Numerics;

namespace Lanternfield.Engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, shown by stretching
/// <see cref="fillRect"/> and placing <see cref="handleRect"/>. Dragging a pointer along it sets the
/// value; with the focus, left and right step it by a tenth of the range (one with whole numbers).
/// <see cref="onValueChanged"/> runs when the value actually changes.
/// </summary>
public sealed class Slider : Selectable
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public SliderDirection direction;
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public UIFloatEvent onValueChanged = new();

    [NonSerialized] private bool dragging;

    private float valueField;

    public float value
    {
        // Clamped on reading too, because the range may have changed since the number was stored.
        get => Clamp(valueField);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float normalizedValue
    {
        // An empty range gives 0 instead of dividing by zero. A reversed range works: from 10 to
        // 0, value 4 gives -6 / -10 = 0.6.
        get => maxValue == minValue ? 0f : (value - minValue) / (maxValue - minValue);
        set => this.value = minValue + ((maxValue - minValue) * Math.Clamp(value, 0f, 1f));
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private float Clamp(float v)
    {
        // Ordered first because Math.Clamp throws when its lower bound exceeds its upper one.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        // Read through the clamping getter: with 8 stored and maxValue since cut to 5, this is 5,
        // so setting 7 stores 5 without notifying.
        float before = value;
        valueField = Clamp(v);
        UpdateVisuals();
        if (notify && valueField != before)
        {
            onValueChanged.Invoke(valueField);
        }
    }

    /// <summary>Stretches the fill and places the handle for the current value.</summary>
    public void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
        bool reverse = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (fillRect != null)
        {
            var aMin = fillRect.anchorMin;
            var aMax = fillRect.anchorMax;
            if (axis == 0)
            {
                // Only the anchors along the slider's axis are written. At n = 0.25 the fill spans
                // 0 to 0.25, or 0.75 to 1 when reversed.
                aMin.X = reverse ? 1f - n : 0f;
                aMax.X = reverse ? 1f : n;
            }
            else
            {
                aMin.Y = reverse ? 1f - n : 0f;
                aMax.Y = reverse ? 1f : n;
            }

            fillRect.anchorMin = aMin;
            fillRect.anchorMax = aMax;
        }

        if (handleRect != null)
        {
            float at = reverse ? 1f - n : n;
            var aMin = handleRect.anchorMin;
            var aMax = handleRect.anchorMax;
            if (axis == 0)
            {
                aMin.X = at;
                aMax.X = at;
            }
            else
            {
                aMin.Y = at;
                aMax.Y = at;
            }

            handleRect.anchorMin = aMin;
            handleRect.anchorMax = aMax;
        }
    }

    internal override void PointerDown(PointerEventData data)
    {
        if (!IsInteractable())
        {
            return;
        }

        dragging = true;
        SetFromPointer(data.position);
    }

    internal override void PointerDrag(PointerEventData data)
    {
        // Needs a press accepted by PointerDown; a drag refused while not interactable resumes if
        // that changes before release.
        if (dragging && IsInteractable())
        {
            SetFromPointer(data.position);
        }
    }

    internal override void PointerUp(PointerEventData data, bool over) => dragging = false;

    internal override bool Move(MoveDirection move)
    {
        bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        // A move across the slider's axis returns false as unused; one along it returns true even
        // when the value is already at its end.
        if (!IsInteractable() || horizontal != (move is MoveDirection.Left or MoveDirection.Right))
        {
            return false;
        }

        float step = wholeNumbers ? 1f : (maxValue - minValue) * 0.1f;
        bool up = move is MoveDirection.Right or MoveDirection.Up;
        if (direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom)
        {
            up = !up;
        }

        value += up ? step : -step;
        return true;
    }

    /// <summary>The track the value runs along: the handle's or the fill's parent, else the slider itself.</summary>
    private Rect Track()
    {
        // Anchors are fractions of the parent's rectangle, so measuring the pointer there puts the
        // handle's anchor under it.
        var track = handleRect?.transform.parent ?? fillRect?.transform.parent;
        var rt = track?.gameObject.GetComponent<RectTransform>() ?? GetComponent<RectTransform>();
        return rt?.GetScreenRect() ?? default;
    }

    private void SetFromPointer(Vector2 screen)
    {
        var r = Track();
        // Screen y grows downwards, so height is measured from yMax: on a track from 100 to 300, a
        // pointer at 150 gives 0.75, or 0.25 for TopToBottom.
        float n = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft
            ? (r.width <= 0 ? 0 : (screen.X - r.x) / r.width)
            : (r.height <= 0 ? 0 : (r.yMax - screen.Y) / r.height);
        if (direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom)
        {
            n = 1f - n;
        }

        normalizedValue = n;
    }

    internal override void OnBecameLive() => UpdateVisuals();

    internal override void OnActiveChanged(bool active)
    {
        base.OnActiveChanged(active);
        // Ends the drag so that a pointer still held cannot move the value after reactivation
        // without a new press.
        dragging = false;
    }
}
