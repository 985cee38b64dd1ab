namespace Lanternfield.Engine;

/// <summary>A behaviour on a UI object told that a pointer went down on the object.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
