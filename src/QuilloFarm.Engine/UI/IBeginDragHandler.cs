namespace QuilloFarm.Engine.UI;

/// <summary>A component told when a press over this object moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
