namespace Lanternfield.Engine;

/// <summary>
/// Applies to its object and everything below it: <see cref="alpha"/> multiplies the drawn colours,
/// <see cref="interactable"/> false makes the buttons and sliders below unpressable, and
/// <see cref="blocksRaycasts"/> false lets pointers pass through to what lies underneath. Nested
/// groups combine (alphas multiply, the switches must all be on) unless a group ignores its parents.
/// A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    public CanvasGroup() => uiRole = UIRole.CanvasGroup;

    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;
}
