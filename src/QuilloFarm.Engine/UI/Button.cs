namespace QuilloFarm.Engine.UI;

/// <summary>
/// A control whose <see cref="OnClick"/> listeners run, in the order they were added, when it is tapped while
/// interactable. <see cref="UiEvent.Invoke"/> on <see cref="OnClick"/> runs them whatever the state.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable) return;
        OnClick.Invoke();
    }
}
