using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>Sets the animator bool "holding" while the pointer is over the button, for its pressed look.</summary>
public class BtnPressFX : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public Animator? btnAnim;

    public void OnPointerEnter(PointerEventData eventData) => btnAnim?.SetBool("holding", true);

    public void OnPointerExit(PointerEventData eventData) => btnAnim?.SetBool("holding", false);
}
