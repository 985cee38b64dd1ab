namespace Lanternfield.Engine;

/// <summary>A behaviour on a UI object told that the pointer that went down on the object was released, wherever it is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
