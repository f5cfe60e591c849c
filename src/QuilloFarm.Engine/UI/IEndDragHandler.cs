namespace QuilloFarm.Engine.UI;

/// <summary>A component told when the pointer of a drag that began here was lifted.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
