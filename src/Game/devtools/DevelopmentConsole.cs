using System.Text.RegularExpressions;
using System.Numerics;
using Engine;
using Engine.Ui;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// <c>--dev-console</c>: a window over the upper half of the screen listing every distinct error and
/// exception that reaches the engine's log, each once, in red, with "Clear" and "Close". It exists
/// only when the development switch makes it; a player's game never has one. A message is a
/// repeat when its text, without the log's time prefix, equals a listed one's whole (a short
/// message inside a longer listed one is a message of its own). At most <see cref="MaxMessages"/>
/// are kept; a new one past that drops the oldest. Errors may come from any thread (the design
/// tables are built on a pool thread); where the run lists them from the process's start
/// (<see cref="ListFromStart"/>), the first console made lists those logged before it, in order.
/// </summary>
public sealed partial class DevelopmentConsole : Behaviour
{
    /// <summary>The most messages the console keeps.</summary>
    public const int MaxMessages = 200;

    /// <summary>The window's title.</summary>
    public const string Title = "Development Console";

    /// <summary>The message text's size when the console is made, and the slider's bounds.</summary>
    public const float DefaultFontSize = 20f, MinFontSize = 15f, MaxFontSize = 35f;

    private float _fontSize = DefaultFontSize;
    private UIProgressBar? _slider;
    private UILabel? _sizeFigure;

    static DevelopmentConsole() => World.RegisterStaticReset(StopListingFromStart);

    // The errors listed from the process's start until the first console takes them over, and the handler filling them.
    private static ErrorList? s_fromStart;
    private static readonly Action<string, string, EngineLogLevel> FromStartHandler = (logString, _, type) =>
    {
        if (CorrectType(type)) s_fromStart?.Add(logString);
    };
    private static readonly object FromStartGate = new();

    private ErrorList _list = new();
    private bool _closed;
    private bool _subscribed;
    private bool _dirty;
    private SceneObject? _view;
    private UILabel? _text;
    private SceneObject? _ownRoot;

    /// <summary>The listed messages, oldest first, each whole as it was logged (a copy of the list as it stands).</summary>
    public IReadOnlyList<string> Messages => _list.Snapshot();

    /// <summary>Whether the window shows: a message is listed and "Close" was not pressed since the last new one.</summary>
    public bool CanShow => !_closed && _list.Count > 0;

    /// <summary>
    /// Lists the errors and exceptions logged from now on, before any console is made: the first console made takes
    /// them over as its first messages (the ones past <see cref="MaxMessages"/> dropped as it drops them). For a run
    /// that makes its console once the game's tables stand, called at the process's start.
    /// </summary>
    public static void ListFromStart()
    {
        lock (FromStartGate)
        {
            if (s_fromStart is not null) return;
            s_fromStart = new ErrorList();
            EngineLog.MessageLogged += FromStartHandler;
        }
    }

    // The list from the start is let go (a console took it over, or the world was reset).
    private static void StopListingFromStart()
    {
        lock (FromStartGate)
        {
            if (s_fromStart is null) return;
            EngineLog.MessageLogged -= FromStartHandler;
            s_fromStart = null;
        }
    }

    /// <summary>
    /// The message text's size, kept between <see cref="MinFontSize"/> and <see cref="MaxFontSize"/>;
    /// the text is drawn at its whole part (15.9 draws at 15). The slider under the list sets it.
    /// </summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            _fontSize = float.IsFinite(value) ? Math.Clamp(value, MinFontSize, MaxFontSize) : DefaultFontSize;
            if (_text is not null) _text.FontSize = LabelFontSize;
            _slider?.SetValueWithoutNotify((_fontSize - MinFontSize) / (MaxFontSize - MinFontSize));
            if (_sizeFigure is not null) _sizeFigure.Text = "Text size " + LabelFontSize.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The size the message text is drawn at: the whole part of <see cref="FontSize"/>.</summary>
    public int LabelFontSize => (int)_fontSize;

    /// <summary>The font-size slider, once the window was first shown.</summary>
    public UIProgressBar? FontSlider => _slider;

    /// <summary>The window, once it was first shown; null before.</summary>
    public SceneObject? View => _view;

    protected override void Awake()
    {
        // The list from the start becomes this console's before the listener from the start goes: a message logged
        // meanwhile on another thread reaches the list through one listener or both, and is listed once.
        lock (FromStartGate)
        {
            if (s_fromStart is { } fromStart)
            {
                _list = fromStart;
                _dirty = _list.Count > 0;
            }
            EngineLog.MessageLogged += HandleLogCallback;
            _subscribed = true;
            StopListingFromStart();
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed) EngineLog.MessageLogged -= HandleLogCallback;
        _subscribed = false;
        Clear();
        if (_view is not null && SceneObject.Exists(_view)) SceneObject.Destroy(_view);
        _view = null;
        if (_ownRoot is not null && SceneObject.Exists(_ownRoot)) SceneObject.Destroy(_ownRoot);
        _ownRoot = null;
    }

    /// <summary>The depth of the console's camera: after every camera of the game.</summary>
    public const float CameraDepth = 100f;

    // A toolkit root of the console's own, on the cheat panel's layer, which no camera of the game
    // draws or hands input to, with a camera drawing after all of the game's: the window stands over
    // every screen and dialog.
    private static SceneObject OwnRoot()
    {
        int layer = Layers.NameToLayer(Ui.CheatLayerName);
        var panel = UITools.CreateUI(layer >= 0 ? layer : CheatLayer, "DevelopmentConsoleRoot");
        var root = panel.SceneObject;
        SceneObject.DestroyImmediate(panel);
        if (root.GetComponentInChildren<Camera>() is { } camera) camera.Depth = CameraDepth;
        return root;
    }

    private const int CheatLayer = 25;

    /// <summary>Empties the list; the window hides until the next new message.</summary>
    public void Clear()
    {
        _list.Clear();
        _dirty = true;
    }

    /// <summary>Hides the window until the next new message.</summary>
    public void Close()
    {
        _closed = true;
        _dirty = true;
    }

    /// <summary>Errors and exceptions are listed; asserts, warnings and plain messages are not.</summary>
    public static bool CorrectType(EngineLogLevel type) => type is EngineLogLevel.Error or EngineLogLevel.Exception;

    /// <summary>Whether a message equal to this one, time prefixes aside, is listed.</summary>
    public bool InBuffer(string logString) => _list.Contains(logString);

    /// <summary>The engine log's handler: lists a new error or exception and opens the window again.</summary>
    public void HandleLogCallback(string logString, string stackTrace, EngineLogLevel type)
    {
        if (!CorrectType(type) || !_list.Add(logString)) return;
        _closed = false;
        _dirty = true;
    }

    // The distinct messages, oldest first, at most MaxMessages; added to from any thread.
    private sealed class ErrorList
    {
        private readonly List<string> _messages = [];
        private readonly HashSet<string> _listed = new(StringComparer.Ordinal);

        public int Count
        {
            get { lock (_messages) return _messages.Count; }
        }

        public bool Contains(string logString)
        {
            lock (_messages) return _listed.Contains(RemoveDateTime(logString));
        }

        // Lists a message unless it is a repeat; whether it was listed.
        public bool Add(string logString)
        {
            string text = RemoveDateTime(logString);
            lock (_messages)
            {
                if (!_listed.Add(text)) return false;
                if (_messages.Count == MaxMessages)
                {
                    _listed.Remove(RemoveDateTime(_messages[0]));
                    _messages.RemoveAt(0);
                }
                _messages.Add(logString);
                return true;
            }
        }

        public void Clear()
        {
            lock (_messages)
            {
                _messages.Clear();
                _listed.Clear();
            }
        }

        public string[] Snapshot()
        {
            lock (_messages) return [.. _messages];
        }
    }

    /// <summary>The text without the game log's time prefixes ("# [dd-HH:mm:ss] ").</summary>
    public static string RemoveDateTime(string str) => TimePrefix().Replace(str, "");

    [GeneratedRegex(@"\# \[(\d{2})-(\d{2}):(\d{2}):(\d{2})\] ")]
    private static partial Regex TimePrefix();

    protected override void Update()
    {
        if (!_dirty) return;
        if (CanShow && _view is null) BuildView();
        _dirty = false;
        if (_view is null) return;
        _view.SetActive(CanShow);
        if (_text is not null) _text.Text = string.Join('\n', _list.Snapshot());
    }

    private void BuildView()
    {
        SceneObject root = _ownRoot ??= OwnRoot();
        int height = root.GetComponent<UIRoot>()?.ActiveHeight ?? 720;
        int width = Math.Max(320, (int)(height * (Screen.Width / (float)Math.Max(1, Screen.Height))));
        var view = root.AddChild("DevelopmentConsole");
        UiTemplates.AddPanel(view, 5000);
        view.Transform.LocalPosition = new Vector3(0, height / 4f, 0);
        UiTemplates.AddSprite(view, "Back", new Color(0.02f, 0.02f, 0.03f, 0.96f), width, height / 2, 0);
        var title = UiTemplates.AddLabel(view, "Title", Title, 22, Color.White, 2, 0, height / 4f - 18);
        title.Overflow = LabelOverflow.ShrinkContent;
        _text = UiTemplates.AddLabel(view, "Text", "", LabelFontSize, Color.Red, 2, -width / 2f + 12, height / 4f - 40);
        _text.Pivot = UIPivot.TopLeft;
        _text.Overflow = LabelOverflow.ClampContent;
        _text.SetDimensions(width - 24, height / 2 - 160);
        BuildSlider(view, width - 240, -height / 4f + 85);
        SetCaption(ScreenWidgets.AddButton(view, "Clear", "", Color.Grey, 100, 50, 3, -60, -height / 4f + 35, Clear), "Clear");
        SetCaption(ScreenWidgets.AddButton(view, "Close", "", Color.Grey, 100, 50, 3, 60, -height / 4f + 35, Close), "Close");
        _view = view;
    }

    // The text size slider: a bar over the whole row whose filled part is the size within its bounds;
    // a press or a drag on it sets the size, with the size's figure beside it.
    private void BuildSlider(SceneObject view, int width, float y)
    {
        SceneObject row = view.AddChild("FontSize");
        row.Transform.LocalPosition = new Vector3(-60, y, 0);
        UISprite back = UiTemplates.AddSprite(row, "Back", new Color(0.25f, 0.25f, 0.3f, 1f), width, 22, 3);
        UISprite fill = UiTemplates.AddSprite(row, "Fill", new Color(0.8f, 0.8f, 0.85f, 1f), width, 22, 4);
        fill.Type = SpriteType.Filled;
        fill.FillDirection = FillDirection.Horizontal;
        UILabel figure = UiTemplates.AddLabel(row, "Figure", "", 22, Color.White, 5, width / 2f + 60, 0);
        figure.Overflow = LabelOverflow.ShrinkContent;
        figure.SetDimensions(100, 30);
        var bar = back.SceneObject.AddComponent<UIProgressBar>();
        bar.Foreground = fill;
        bar.Background = back;
        bar.IsDraggable = true;
        UITools.AddWidgetCollider(back.SceneObject);
        _slider = bar;
        _sizeFigure = figure;
        FontSize = _fontSize;
        bar.OnChange.Add(new UICallback(() => FontSize = MinFontSize + bar.Value * (MaxFontSize - MinFontSize)));
    }

    /// <summary>A development button's caption: its own text, not a text key.</summary>
    internal static void SetCaption(UIButton button, string text, int size = 24)
    {
        if (button.SceneObject.Transform.Find("Caption")?.SceneObject.GetComponent<UILabel>() is { } caption)
        {
            caption.Text = text;
            caption.FontSize = size;
        }
    }
}
