namespace Lanternfield.Engine;

/// <summary>A behaviour on a UI object told that the pointer came over the object (or a child that takes pointers).</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
