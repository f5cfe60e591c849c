namespace QuilloFarm.Engine.UI;

/// <summary>A component told when a pointer came over this object or a child, pressed or not.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
