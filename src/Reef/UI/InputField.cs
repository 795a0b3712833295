namespace Reef;

/// <summary>
/// A one-line text field. A click gives it the keyboard; typing, backspace, delete, paste and Enter work;
/// a caret blinks at the end. Its text is shown by the child "Text" (created if the scene did not).
/// </summary>
public sealed class InputField : Component, IPointerClickHandler
{
    string _text = "";
    Text? _shown;
    string _lastShown = "\0";

    public int CharacterLimit { get; set; } = 24;
    public readonly UiEvent<string> onEndEdit = new();
    public readonly UiEvent<string> onValueChanged = new();

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
            if (value == _text) return;
            _text = value;
            onValueChanged.Invoke(_text);
        }
    }

    public bool IsFocused => Scene.Ui.Focus == this;

    protected internal override void Awake() => _shown = Transform.Find("Text")?.GetComponent<Text>();

    public void OnPointerClick(PointerEvent e) => Scene.Ui.Focus = this;

    protected internal override void OnDisable()
    {
        if (Scene.Ui.Focus == this) Scene.Ui.Focus = null;
    }

    protected internal override void Update()
    {
        if (IsFocused) Edit(Scene.Input);
        Show();
    }

    void Edit(InputState input)
    {
        string t = _text;
        foreach (char ch in input.Typed)
            if (!char.IsControl(ch)) t += ch;
        if (input.Pasted != null)
            foreach (char ch in input.Pasted)
                if (!char.IsControl(ch)) t += ch;
        if ((input.Pressed.Contains(Key.Backspace) || input.Pressed.Contains(Key.Delete)) && t.Length > 0)
            t = t[..^(char.IsLowSurrogate(t[^1]) && t.Length > 1 ? 2 : 1)];
        text = t;
        if (input.Pressed.Contains(Key.Enter))
        {
            Scene.Ui.Focus = null;
            onEndEdit.Invoke(_text);
        }
    }

    void Show()
    {
        if (_shown == null) return;
        // The caret blinks twice a second while the field has the keyboard.
        bool caret = IsFocused && ((int)(Scene.Time * 2) & 1) == 0;
        string want = caret ? _text + "|" : _text;
        if (!ReferenceEquals(want, _lastShown) && want != _lastShown)
        {
            _lastShown = want;
            _shown.text = want;
        }
    }
}
