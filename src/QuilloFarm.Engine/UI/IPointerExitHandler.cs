namespace QuilloFarm.Engine.UI;

/// <summary>A component told when a pointer left this object and its children, or was lifted.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
