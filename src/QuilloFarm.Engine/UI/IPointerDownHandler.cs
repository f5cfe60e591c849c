namespace QuilloFarm.Engine.UI;

/// <summary>A component told when pressed on this object (or a child without a handler of its own).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
