namespace Reef;

/// <summary>
/// A one-line text field. A click gives it the keyboard; typing, backspace, delete, paste and Enter work;
/// a caret blinks at the end. Its text is shown by the child "Text" (created if the scene did not).
/// </summary>
public sealed class InputField : Component, IPointerClickHandler, IUpdate
{
    // One character (a text element) may be a letter with marks on it; this bounds what one may bring in, so that the
    // field's text stays small whatever is pasted.
    const int UnitsPerCharacter = 8;

    string _text = "";
    Text? _shown;
    string _lastShown = "\0";
    char[] _buffer = Array.Empty<char>();

    /// <summary>Whole characters (text elements) the field keeps; what comes after is dropped.</summary>
    public int CharacterLimit { get; set; } = 24;
    public readonly UiEvent<string> onEndEdit = new();
    public readonly UiEvent<string> onValueChanged = new();
    /// <summary>Raised when typed or pasted characters were left out because the font cannot draw them.</summary>
    public readonly UiEvent<string> onRefused = new();

    public string text
    {
        get => _text;
        set
        {
            int length = 0;
            Append(ref length, (value ?? "").AsSpan(), out _);
            Set(new string(_buffer, 0, length));
        }
    }

    public bool IsFocused => Scene.Ui.Focus == this;

    protected internal override void Awake() => _shown = Transform.Find("Text")?.GetComponent<Text>();

    public void OnPointerClick(PointerEvent e) => Scene.Ui.Focus = this;

    /// <summary>Gives up the keyboard as Enter does (the focus moved on to another widget).</summary>
    public void EndEdit()
    {
        if (!IsFocused) return;
        Scene.Ui.Focus = null;
        onEndEdit.Invoke(_text);
    }

    protected internal override void OnDisable()
    {
        if (Scene.Ui.Focus == this) Scene.Ui.Focus = null;
    }

    public void Update()
    {
        if (IsFocused) Edit(Scene.Input);
        Show();
    }

    void Edit(InputState input)
    {
        bool typed = input.Typed.Count > 0 || input.Pasted != null;
        bool erase = input.Pressed.Contains(Key.Backspace) || input.Pressed.Contains(Key.Delete);
        if (typed || erase)
        {
            int length = _text.Length;
            EnsureBuffer();
            _text.CopyTo(0, _buffer, 0, length);
            bool refused = false;
            // A key pressed and letters typed in the same frame come in separate queues, so their order is lost:
            // erasing first keeps the letters of a player who corrects and types on quickly.
            if (erase && length > 0) length = LastElementStart(length);
            if (input.Typed.Count > 0)
            {
                Append(ref length, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(input.Typed), out bool r);
                refused |= r;
            }
            if (input.Pasted != null)
            {
                Append(ref length, input.Pasted.AsSpan(), out bool r);
                refused |= r;
            }
            if (length != _text.Length || !_text.AsSpan().SequenceEqual(_buffer.AsSpan(0, length)))
                Set(new string(_buffer, 0, length));
            if (refused) onRefused.Invoke(_text);
        }
        if (input.Pressed.Contains(Key.Enter))
        {
            Scene.Ui.Focus = null;
            onEndEdit.Invoke(_text);
        }
    }

    void Set(string value)
    {
        if (value == _text) return;
        _text = value;
        onValueChanged.Invoke(_text);
    }

    int MaxUnits => CharacterLimit > 0 ? CharacterLimit * UnitsPerCharacter : int.MaxValue;

    void EnsureBuffer()
    {
        int want = CharacterLimit > 0 ? MaxUnits : Math.Max(16, _text.Length * 2);
        if (_buffer.Length < want) Array.Resize(ref _buffer, want);
    }

    // Appends the source's characters to the buffer's first `length` units, one text element at a time, leaving out
    // controls and what the font cannot draw, and stopping as soon as the field is full: the cost is bounded by what
    // the field keeps, not by what was pasted.
    void Append(ref int length, ReadOnlySpan<char> source, out bool refused)
    {
        refused = false;
        var font = FontInfo.Default;
        int count = CharacterLimit > 0 ? CountElements(length) : 0;
        while (source.Length > 0)
        {
            int n = System.Globalization.StringInfo.GetNextTextElementLength(source);
            if (n <= 0) break;
            var element = source[..n];
            source = source[n..];
            if (ContainsControl(element)) continue;
            if (font != null && !font.CanDraw(element))
            {
                refused = true;
                continue;
            }
            if (CharacterLimit <= 0)
            {
                if (_buffer.Length < length + n) Array.Resize(ref _buffer, Math.Max(16, (length + n) * 2));
            }
            else
            {
                EnsureBuffer();
                if (length + n > MaxUnits) break;
            }
            element.CopyTo(_buffer.AsSpan(length));
            length += n;
            if (CharacterLimit > 0)
            {
                // A mark joins the character before it, so count again rather than add one.
                count = CountElements(length);
                if (count > CharacterLimit)
                {
                    length -= n;
                    break;
                }
            }
        }
    }

    static bool ContainsControl(ReadOnlySpan<char> element)
    {
        foreach (char c in element)
            if (char.IsControl(c)) return true;
        return false;
    }

    int CountElements(int length)
    {
        int count = 0;
        var span = _buffer.AsSpan(0, length);
        while (span.Length > 0)
        {
            span = span[System.Globalization.StringInfo.GetNextTextElementLength(span)..];
            count++;
        }
        return count;
    }

    int LastElementStart(int length)
    {
        int start = 0, at = 0;
        var span = _buffer.AsSpan(0, length);
        while (at < length)
        {
            start = at;
            at += System.Globalization.StringInfo.GetNextTextElementLength(span[at..]);
        }
        return start;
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
