namespace Lanternfield.Engine;

/// <summary>
/// A widget the player can point at, press and move the focus to (buttons, sliders). It tints its
/// <see cref="targetGraphic"/> (or the graphic on its own object) by its state: disabled when not
/// interactable here or under a non-interactable group, pressed while held, highlighted while a
/// pointer is over it or it has the focus.
/// </summary>
public abstract class Selectable : Behaviour
{
    protected Selectable() => uiRole = UIRole.Selectable;

    public bool interactable = true;

    public Graphic? targetGraphic;

    /// <summary>False keeps the focus from ever landing here (arrows and d-pad skip it).</summary>
    public bool navigable = true;

    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f, 1f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    [NonSerialized] internal int hoverCount;
    [NonSerialized] internal int pressCount;
    [NonSerialized] internal int visitStamp;
    [NonSerialized] internal Rect screenRect;

    /// <summary>True while a pointer is over it.</summary>
    public bool IsHovered => hoverCount > 0;

    /// <summary>True while a pointer that went down on it is held.</summary>
    public bool IsPressed => pressCount > 0;

    /// <summary>True when it has the keyboard and gamepad focus.</summary>
    public bool IsSelected => gameObject.runtime?.Services.Get<UIEventSystem>()?.Selected == this;

    /// <summary>Its own switch and those of every enclosing group.</summary>
    public bool IsInteractable()
    {
        if (!interactable)
        {
            return false;
        }

        for (var t = transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup { enabled: true } g)
                {
                    if (!g.interactable)
                    {
                        return false;
                    }

                    if (g.ignoreParentGroups)
                    {
                        return true;
                    }
                }
            }
        }

        return true;
    }

    /// <summary>Gives this widget the focus.</summary>
    public void Select() => UIEventSystem.For(gameObject.runtime ?? Runtime.RequireCurrent()).SetSelected(this);

    internal Color Tint(bool groupsInteractable, bool selected)
    {
        if (!interactable || !groupsInteractable)
        {
            return disabledColor;
        }

        if (pressCount > 0)
        {
            return pressedColor;
        }

        return hoverCount > 0 || selected ? highlightedColor : normalColor;
    }

    internal Graphic? TintTarget => targetGraphic ?? GetComponent<Graphic>();

    internal virtual void PointerDown(PointerEventData data)
    {
    }

    internal virtual void PointerUp(PointerEventData data, bool over)
    {
    }

    internal virtual void PointerDrag(PointerEventData data)
    {
    }

    /// <summary>Submit from the keyboard or gamepad while focused.</summary>
    internal virtual void Submit()
    {
    }

    /// <summary>A horizontal move while focused; true when the widget used it (a slider steps its value).</summary>
    internal virtual bool Move(MoveDirection direction) => false;

    internal override void OnActiveChanged(bool active)
    {
        if (!active)
        {
            hoverCount = 0;
            pressCount = 0;
        }
    }
}
