namespace QuilloFarm.Engine.UI;

/// <summary>A component told when a press began over this drag handler.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
