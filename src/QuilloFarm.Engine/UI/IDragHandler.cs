namespace QuilloFarm.Engine.UI;

/// <summary>A component told when the pointer moved during a drag that began here.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
