namespace QuilloFarm.Engine.UI;

/// <summary>A component told when the press that went down here was lifted, or turned into a drag handled elsewhere.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
