using System.Text;

namespace Engine.Ui;

/// <summary>
/// A text field: while selected it takes typed characters (filtered by its validation and by an
/// optional per-character validator), edits at the caret or replaces the selection, and submits on
/// Return. The label shows the value, or the placeholder text in its own colour when empty. While the
/// field is selected its label draws the caret where the typing goes, in the text's colour, blinking
/// (<see cref="CaretBlinkSeconds"/> shown, as long hidden, on the real clock); each edit and each move of the caret
/// shows it at once and starts its blink again. An unselected field shows none.
/// </summary>
public sealed class UIInput : Behaviour, ISelectHandler, IKeyHandler
{
    public enum Validation { None, Integer, Float, Alphanumeric, Username, Name, Filename }
    public enum InputType { Standard, Password }

    /// <summary>The field whose callbacks are running.</summary>
    static UIInput() => World.RegisterStaticReset(() =>
    {
        Current = null;
        Selection = null;
    });

    public static UIInput? Current { get; private set; }
    /// <summary>The field that has the keyboard, if any.</summary>
    public static UIInput? Selection { get; private set; }

    private string _value = "";
    private string _defaultText = "";
    private Color? _activeColor;
    private bool _selected;
    private int _selectionStart;
    private int _selectionEnd;
    // When the caret last showed anew (an edit, a move, the selection), on the real clock.
    private float _caretSince;

    /// <summary>How long the caret shows, and then how long it hides, as it blinks.</summary>
    public const float CaretBlinkSeconds = 0.5f;

    public UILabel? Label { get; set; }
    public InputType Type { get; set; } = InputType.Standard;
    public Validation Validate { get; set; } = Validation.None;
    /// <summary>Decides each typed character: return it (or a replacement), or '\0' to refuse it.</summary>
    public Func<string, int, char, char>? OnValidate { get; set; }
    /// <summary>Most characters the value may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public Color PlaceholderColor { get; set; } = Color.Grey;
    public readonly List<UICallback> OnSubmitted = new();
    public readonly List<UICallback> OnChange = new();

    /// <summary>The placeholder shown while the value is empty.</summary>
    public string DefaultText
    {
        get => _defaultText;
        set
        {
            _defaultText = value ?? "";
            UpdateLabel();
        }
    }

    public string Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    public bool IsSelected
    {
        get => _selected;
        set
        {
            if (value) UICamera.SelectedObject = SceneObject;
            else if (_selected && ReferenceEquals(UICamera.SelectedObject, SceneObject)) UICamera.SelectedObject = null;
        }
    }

    public int SelectionStart { get => _selectionStart; set { _selectionStart = Math.Clamp(value, 0, _value.Length); ShowCaret(); } }
    public int SelectionEnd { get => _selectionEnd; set { _selectionEnd = Math.Clamp(value, 0, _value.Length); ShowCaret(); } }
    public int CaretPosition { get => _selectionEnd; set { SelectionStart = value; SelectionEnd = value; } }
    public bool HasSelection => _selectionStart != _selectionEnd;

    public void SelectAll()
    {
        _selectionStart = 0;
        _selectionEnd = _value.Length;
    }

    private void SetValue(string? value, bool notify)
    {
        value ??= "";
        value = Filter(value);
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == _value) { UpdateLabel(); return; }
        _value = value;
        _selectionStart = Math.Min(_selectionStart, _value.Length);
        _selectionEnd = Math.Min(_selectionEnd, _value.Length);
        UpdateLabel();
        if (!notify) return;
        var previous = Current;
        Current = this;
        UICallback.Execute(OnChange);
        Current = previous;
    }

    private string Filter(string text)
    {
        if (Validate == Validation.None && OnValidate is null) return text;
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            char ok = ValidateChar(sb.ToString(), sb.Length, c);
            if (ok != '\0') sb.Append(ok);
        }
        return sb.ToString();
    }

    private char ValidateChar(string text, int pos, char c)
    {
        if (OnValidate is { } custom) return custom(text, pos, c);
        switch (Validate)
        {
            case Validation.Integer:
                if (char.IsAsciiDigit(c)) return c;
                if (c == '-' && pos == 0 && !text.Contains('-')) return c;
                return '\0';
            case Validation.Float:
                if (char.IsAsciiDigit(c)) return c;
                if (c == '-' && pos == 0 && !text.Contains('-')) return c;
                if (c == '.' && !text.Contains('.')) return c;
                return '\0';
            case Validation.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c) ? c : '\0';
            case Validation.Username:
                if (char.IsAsciiLetter(c)) return char.ToLowerInvariant(c);
                return char.IsAsciiDigit(c) || c == '_' ? c : '\0';
            case Validation.Name:
                if (char.IsLetter(c))
                {
                    bool wordStart = pos == 0 || text[pos - 1] == ' ';
                    return wordStart ? char.ToUpperInvariant(c) : char.ToLowerInvariant(c);
                }
                if (c == ' ' && pos > 0 && text[pos - 1] != ' ') return c;
                if (c == '\'' && pos > 0 && char.IsLetter(text[pos - 1])) return c;
                return '\0';
            case Validation.Filename:
                return Path.GetInvalidFileNameChars().Contains(c) || c == '/' || c == '\\' ? '\0' : c;
            default:
                return char.IsControl(c) ? '\0' : c;
        }
    }

    /// <summary>Types text at the caret (replacing the selection); '\b' deletes, '\n' submits.</summary>
    public void Insert(string typed)
    {
        foreach (var c in typed)
        {
            if (c == '\b') { Backspace(); continue; }
            if (c == '\n' || c == '\r') { Submit(); continue; }
            if (char.IsControl(c)) continue;
            int start = Math.Min(_selectionStart, _selectionEnd), end = Math.Max(_selectionStart, _selectionEnd);
            string before = _value[..start], after = _value[end..];
            if (CharacterLimit > 0 && before.Length + after.Length >= CharacterLimit) continue;
            char ok = ValidateChar(before, before.Length, c);
            if (ok == '\0') continue;
            SetValue(before + ok + after, notify: true);
            CaretPosition = before.Length + 1;
        }
    }

    private void Backspace()
    {
        int start = Math.Min(_selectionStart, _selectionEnd), end = Math.Max(_selectionStart, _selectionEnd);
        if (start == end)
        {
            if (start == 0) return;
            start--;
        }
        SetValue(_value[..start] + _value[end..], notify: true);
        CaretPosition = start;
    }

    private void DeleteForward()
    {
        int start = Math.Min(_selectionStart, _selectionEnd), end = Math.Max(_selectionStart, _selectionEnd);
        if (start == end)
        {
            if (end >= _value.Length) return;
            end++;
        }
        SetValue(_value[..start] + _value[end..], notify: true);
        CaretPosition = start;
    }

    public void Submit()
    {
        var previous = Current;
        Current = this;
        UICallback.Execute(OnSubmitted);
        Current = previous;
    }

    private void UpdateLabel()
    {
        if (Label is null) return;
        ShowCaret();
        _activeColor ??= Label.Color;
        if (_value.Length == 0)
        {
            Label.Text = _defaultText;
            Label.Color = PlaceholderColor;
        }
        else
        {
            Label.Text = Type == InputType.Password ? new string('*', _value.Length) : TextMarkup.Escape(_value);
            Label.Color = _activeColor.Value;
        }
    }

    void ISelectHandler.OnSelect(bool selected)
    {
        _selected = selected;
        if (selected)
        {
            Selection = this;
            CaretPosition = _value.Length;
        }
        else if (ReferenceEquals(Selection, this)) Selection = null;
        ShowCaret();
    }

    // The caret shows at once where it stands now (an edit, a move, the selection), and blinks on from here.
    private void ShowCaret()
    {
        _caretSince = Time.RealTimeSinceStartup;
        DrawCaret();
    }

    // The label's caret as the field stands: none while it is not selected, else shown for the first half of each blink.
    private void DrawCaret()
    {
        if (Label is null) return;
        float since = Time.RealTimeSinceStartup - _caretSince;
        bool shown = _selected && IsActiveAndEnabled && (since < 0f || since % (2f * CaretBlinkSeconds) < CaretBlinkSeconds);
        if (shown) Label.CaretColor = _activeColor ?? Label.Color;
        Label.CaretIndex = shown ? CaretInLabel() : -1;
    }

    /// <summary>
    /// Where the caret stands in the label's printed text (<see cref="UILabel.ProcessedText"/>): before the character the
    /// typing goes in front of. A text printed as it is given (escaped for the markup, or starred) has it exactly; one the
    /// label shapes and reorders (right to left) or cuts has it by the share of the text before it, from the edge its
    /// reading starts at. At the start of an empty field's placeholder.
    /// </summary>
    public int CaretInLabel()
    {
        if (Label is null || _value.Length == 0) return 0;
        int caret = Math.Clamp(_selectionEnd, 0, _value.Length);
        int given = Type == InputType.Password ? caret : TextMarkup.Escape(_value[..caret]).Length;
        string printed = Label.ProcessedText;
        bool rightToLeft = Type != InputType.Password && RightToLeft(_value);
        if (printed == Label.Text && !rightToLeft) return given;
        int n = printed.Length, share = (int)MathF.Round(caret / (float)_value.Length * n);
        return rightToLeft ? n - share : Math.Min(given, n);
    }

    // Whether a text reads right to left: its first letter of a strong direction is Hebrew's, Arabic's or another script's
    // written so.
    private static bool RightToLeft(string text)
    {
        foreach (char c in text)
        {
            if (c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF') return true;
            if (char.IsLetter(c)) return false;
        }
        return false;
    }

    void IKeyHandler.OnKey(KeyCode key)
    {
        if (!_selected) return;
        switch (key)
        {
            case KeyCode.LeftArrow: CaretPosition = Math.Max(0, _selectionEnd - 1); break;
            case KeyCode.RightArrow: CaretPosition = Math.Min(_value.Length, _selectionEnd + 1); break;
            case KeyCode.Delete: DeleteForward(); break;
        }
    }

    protected override void Update()
    {
        if (!_selected) return;
        var typed = Input.InputString;
        if (typed.Length > 0) Insert(typed);
        DrawCaret();
    }

    protected override void Start() => UpdateLabel();

    protected override void OnDisable()
    {
        if (ReferenceEquals(Selection, this)) Selection = null;
        _selected = false;
        if (Label is not null) Label.CaretIndex = -1;
    }
}
