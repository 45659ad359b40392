using Engine;
using Engine.Ui;

namespace Korv;

/// <summary>
/// Entry of one short text for development scenes: <see cref="Select"/> starts an entry, the
/// characters typed on the keyboard build the text (digits always; lower-case letters while the text
/// holds at most 9 characters; backspace takes the last one; everything else is dropped), Enter
/// hands it to <see cref="onDone"/> and ends the entry. The text carries over to the next entry; it
/// starts as "Player". While an entry is under way, an echo box near the top right corner shows it in red.
/// </summary>
public sealed class Keyboard : Behaviour
{
    private static Keyboard? _instance;

    static Keyboard() => World.RegisterStaticReset(() => _instance = null);

    private bool _active;
    private string _text = "Player";
    private UILabel? _echo;

    /// <summary>Raised with the text when an entry is finished with Enter.</summary>
    public event Action<string>? onDone;

    /// <summary>The text entered so far.</summary>
    public string Text => _text;

    /// <summary>Whether an entry is under way.</summary>
    public bool Active => _active;

    /// <summary>The echo box's label, when the keyboard was given one to show its text on.</summary>
    public UILabel? Echo
    {
        get => _echo;
        set
        {
            _echo = value;
            ShowEcho();
        }
    }

    /// <summary>The one keyboard, made on <paramref name="parent"/> the first time (or once the last one is gone).</summary>
    public static Keyboard Create(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (_instance is null || !SceneObject.Exists(_instance)) _instance = parent.AddComponent<Keyboard>();
        return _instance;
    }

    /// <summary>Starts an entry, or ends the one under way without handing its text on.</summary>
    public void Select()
    {
        _active = !_active;
        ShowEcho();
    }

    protected override void Update()
    {
        if (_active) Type(Input.InputString);
    }

    /// <summary>Takes typed characters as an entry does (nothing while no entry is under way).</summary>
    public void Type(string characters)
    {
        if (!_active || string.IsNullOrEmpty(characters)) return;
        foreach (char c in characters)
        {
            if (c is >= '0' and <= '9') _text += c;
            else if (c is >= 'a' and <= 'z')
            {
                if (_text.Length <= 9) _text += c;
            }
            else if (c == '\b')
            {
                if (_text.Length > 0) _text = _text[..^1];
            }
            else if (c is '\r' or '\n')
            {
                onDone?.Invoke(_text);
                _active = false;
            }
        }
        ShowEcho();
    }

    private void ShowEcho()
    {
        if (_echo is null) return;
        _echo.Text = _text;
        _echo.SceneObject.Transform.Parent?.SceneObject.SetActive(_active);
    }
}
