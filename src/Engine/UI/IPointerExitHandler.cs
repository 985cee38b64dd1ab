namespace Lanternfield.Engine;

/// <summary>A behaviour on a UI object told that the pointer left the object.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
