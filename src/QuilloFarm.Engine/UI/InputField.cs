namespace QuilloFarm.Engine.UI;

/// <summary>
/// A one-line text entry: a tap focuses it (a tap elsewhere ends the edit), typed characters are appended to
/// <see cref="Text"/>, a backspace removes the last one and a line break ends the edit. <see cref="TextComponent"/>
/// shows the text; <see cref="Placeholder"/> shows while it is empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string _text = "";
    private bool _wasFocused;

    public Text? TextComponent { get; set; }
    public Graphic? Placeholder { get; set; }

    /// <summary>0 = no limit.</summary>
    public int CharacterLimit { get; set; }

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    public string Text
    {
        get => _text;
        set
        {
            var v = CharacterLimit > 0 && value.Length > CharacterLimit ? value[..CharacterLimit] : value;
            if (v == _text) return;
            _text = v;
            Show();
            OnValueChanged.Invoke(v);
        }
    }

    public bool IsFocused => EventSystem.Of(World).Selected == GameObject;

    public void Focus()
    {
        if (IsInteractable) EventSystem.Of(World).Selected = GameObject;
    }

    public void OnPointerClick(PointerEventData eventData) => Focus();

    protected internal override void Awake()
    {
        base.Awake();
        Show();
    }

    protected internal override void Update()
    {
        var focused = IsFocused;
        if (focused)
        {
            foreach (var c in World.Input.TypedText)
            {
                if (c is '\n' or '\r')
                {
                    EventSystem.Of(World).Selected = null;
                    focused = false;
                    break;
                }
                if (c == '\b') { if (_text.Length > 0) Text = _text[..^1]; }
                else if (!char.IsControl(c)) Text = _text + c;
            }
        }
        if (_wasFocused && !focused) OnEndEdit.Invoke(_text);
        _wasFocused = focused;
    }

    private void Show()
    {
        if (TextComponent != null) TextComponent.Value = _text;
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0;
    }
}
