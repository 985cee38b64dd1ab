namespace Lanternfield.Engine;

/// <summary>A behaviour on a UI object told that a pointer went down and up on the object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
