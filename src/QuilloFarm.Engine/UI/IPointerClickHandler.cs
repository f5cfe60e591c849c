namespace QuilloFarm.Engine.UI;

/// <summary>A component told when pressed and lifted over this object without a drag handled elsewhere.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
