using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;
using Korv.UserInterface;

namespace Korv;

/// <summary>Opens the hint window on one screen's hints; it tints what lies behind and switches the other cameras off.</summary>
public sealed class TutorialWindowContext : WindowContext
{
    public TutorialWindowContext(TutorialScreens screen)
    {
        Screen = screen;
        AnimOptions.ShowTint = true;
        // Under the windows' panels, as the other windows' tints are.
        AnimOptions.TintLayer = 6;
        AnimOptions.DisableAllCameras = true;
    }

    public TutorialScreens Screen { get; }
}

/// <summary>
/// The hint window: one of a screen's hints at a time (its title, its lines and a picture per line),
/// the lines lit in turn on a timer, the arrows paging through the screen's hints, a press on a line
/// showing it until released. It pauses a running battle while it is open, and when it goes every
/// hint it displayed counts as seen, whichever way it was closed.
/// </summary>
public sealed class TutorialWindow : Window<TutorialWindowContext>, ITitledWindow
{
    public const int PictureWidth = 700, PictureHeight = 467, LineWidth = 450;

    /// <summary>The picture's middle, left of the window's; the lines' column's middle and top, right of it.</summary>
    public const float PictureX = -250, PictureY = -40, LinesX = 365, LinesTop = 190;

    /// <summary>The size of a hint's lines and the room between them.</summary>
    public const int LineSize = 32, LineGap = 16;

    /// <summary>The plate under the picture that tells which of the screen's hints is shown: its middle and size.</summary>
    public const float PagerY = -335;
    public const int PagerWidth = 360, PagerHeight = 56;

    [TextKeySource]
    public static class Keys
    {
        public const string Title = "window_title_hints";
        public const string Close = ProfileAndOptionsWindow.Keys.Close;
        public const string Page = HelpWindowController.Keys.PageNumber;
    }

    public UILabel? _title;

    /// <summary>The hint's place among the screen's hints, under the picture.</summary>
    public UILabel? _pager;

    /// <summary>What the pager says.</summary>
    public string PagerText => _pager is { } pager && pager.Transform.Parent!.SceneObject.ActiveSelf ? pager.Text : "";
    public BundledUITexture? _image;
    public UITable? _table;
    public UISprite? _glow;
    public SceneObject? _newRibbon;
    public Color _activeColor = new(1f, 0.86f, 0.35f, 1f);
    public Color _notActiveColor = new(0.72f, 0.72f, 0.72f, 1f);
    public Color _notActiveColorDark = new(0.45f, 0.45f, 0.45f, 1f);
    public Color _notActiveColorLight = new(0.85f, 0.85f, 0.85f, 1f);
    public static readonly Color InactiveLineColor = new(0.6f, 0.6f, 0.6f, 1f);
    public UILabel? _descriptionTemplate;
    private readonly List<UILabel> _texts = [];
    private string _activeImage = string.Empty;
    private int _activeIndex = -1;
    private float _currentTimeSpan = float.MaxValue;
    private float _timeElapsed;
    private string _prevTextName = string.Empty;
    private bool _pressed;
    private SceneObject? _pressedGO;
    private TutorialHelper? _currentHelper;
    private TutorialHelper[] _allHelpers = [];
    private readonly HashSet<TutorialHelper> _viewedHelpers = [];
    private bool _needUnpause = true;

    public UILabel? TitleLabel { get; set; }

    public TutorialHelper? CurrentHelper => _currentHelper;

    public int ActiveIndex => _activeIndex;

    public string ActiveImage => _activeImage;

    public IReadOnlyList<UILabel> Lines => _texts;

    public string HintTitle => _title?.Text ?? "";

    public bool NewShown => _newRibbon is { ActiveSelf: true };

    public SceneObject? NextButton { get; private set; }

    public SceneObject? PrevButton { get; private set; }

    public SceneObject? CloseButton { get; private set; }

    private static PlayerProfileTutorial? Hints => Core.PlayerProfile?.Tutorial;

    public override void Show(TutorialWindowContext context)
    {
        EnsureParts();
        _viewedHelpers.Clear();
        Enable();
        _needUnpause = Core.SessionManager is { IsPaused: false };
        SetPause(true);
        _currentHelper = Hints?.GetFirstTutorialHelperForScreen(context.Screen);
        _allHelpers = Hints?.GetTutorialHelpersForScreen(context.Screen, true) ?? [];
        if (_currentHelper is not null) ShowHelper(_currentHelper);
    }

    public override void Hide(bool overlap)
    {
        // However the window goes (its close button, the back key, a window closed over it), what it showed was seen.
        if (!overlap) RecordViewed();
        Disable();
        if (_needUnpause) SetPause(false);
    }

    /// <summary>Pauses, or lets go of, a battle that is running or paused; nothing elsewhere.</summary>
    public static void SetPause(bool pause)
    {
        if (Core.SessionManager is { } session && session.SessionState is SessionManager.State.Active or SessionManager.State.Paused) session.SetPause(pause);
    }

    public void ShowHelper(TutorialHelper helper)
    {
        ArgumentNullException.ThrowIfNull(helper);
        Clear();
        _viewedHelpers.Add(helper);
        _currentHelper = helper;
        _glow?.SceneObject.SetActive(false);
        bool live = helper.State is TutorialHelperStates.New or TutorialHelperStates.Activated;
        if (_title is not null)
        {
            _title.Color = live ? _activeColor : _notActiveColor;
            _title.Text = helper.Settings.Title is { } title ? TextManager.ParseAndFormat(title) : "";
        }
        _glow?.SceneObject.SetActive(helper.State == TutorialHelperStates.New);
        _newRibbon?.SetActive(helper.State == TutorialHelperStates.New);
        PlaceNewBadge();
        ShowPager(helper);
        FillTexts();
    }

    // "Page 2 of 5" under the picture while the screen has more than one hint; hidden with one.
    private void ShowPager(TutorialHelper helper)
    {
        if (_pager?.Transform.Parent?.SceneObject is not { } plate) return;
        int at = Array.IndexOf(_allHelpers, helper);
        plate.SetActive(_allHelpers.Length > 1 && at >= 0);
        if (at >= 0)
            _pager.Text = TextManager.ParseAndFormat(Keys.Page, (at + 1).ToString(CultureInfo.InvariantCulture), _allHelpers.Length.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The gap between the "new" badge's right edge and the left end of the title's printed text.</summary>
    public const float NewBadgeGap = 12f;

    /// <summary>The side of the "new" badge.</summary>
    public const int NewBadgeSize = 64;

    // The "new" badge marks the title itself: it stands just before the printed text, whatever its length,
    // never past the title plate's left end.
    private void PlaceNewBadge()
    {
        if (_newRibbon is null || _title is null) return;
        float half = Math.Min(_title.PrintedSize.X, TitlePlateWidth) / 2f;
        float x = Math.Max(-half - NewBadgeGap - NewBadgeSize / 2f, -TitlePlateWidth / 2f - NewBadgeSize / 2f);
        _newRibbon.Transform.LocalPosition = new Vector3(x, TitleY, 0);
    }

    /// <summary>The title plate's width and the height of the title's row.</summary>
    public const int TitlePlateWidth = 900, TitleY = 270;

    /// <summary>Where the "new" badge stands, in the window's own units.</summary>
    public Vector3 NewBadgePosition => _newRibbon?.Transform.LocalPosition ?? Vector3.Zero;

    /// <summary>The title's printed width, in the window's own units.</summary>
    public float HintTitleWidth => _title?.PrintedSize.X ?? 0f;

    public void Clear()
    {
        if (_table is not null)
            for (int i = _table.Transform.ChildCount - 1; i >= 0; i--) SceneObject.DestroyImmediate(_table.Transform.GetChild(i).SceneObject);
        _texts.Clear();
        _timeElapsed = 0f;
        _activeImage = string.Empty;
        _activeIndex = -1;
        _currentTimeSpan = float.MaxValue;
    }

    public void FillTexts()
    {
        if (_currentHelper is not { } helper || _descriptionTemplate is null || _table is null) return;
        string[] descriptions = helper.Settings.Descriptions;
        for (int i = 0; i < descriptions.Length; i++)
        {
            SceneObject copy = SceneObject.Instantiate(_descriptionTemplate.SceneObject, _table.Transform);
            copy.SetActive(true);
            copy.Name = i.ToString(CultureInfo.InvariantCulture);
            UILabel label = copy.GetComponent<UILabel>()!;
            label.Text = TextManager.ParseAndFormat(descriptions[i]);
            string name = copy.Name;
            ScreenWidgets.BindPress(copy, () => OnPress(name));
            ScreenWidgets.BindRelease(copy, OnRelease);
            _texts.Add(label);
        }
        _table.Reposition();
        CentreLines();
        HighlightNext();
    }

    // The lines stand as a block beside the picture, its middle level with the picture's; a block taller than
    // the picture hangs from the picture's top.
    private void CentreLines()
    {
        if (_table is null || _texts.Count == 0) return;
        float block = _texts.Sum(static t => (float)t.Height) + LineGap * (_texts.Count - 1);
        float top = Math.Min(LinesTop, PictureY + block / 2f);
        _table.Transform.LocalPosition = new Vector3(LinesX, top, 0);
        _table.Reposition();
    }

    public void HighlightNext()
    {
        if (_texts.Count == 0) return;
        _activeIndex = _activeIndex + 1 >= _texts.Count ? 0 : _activeIndex + 1;
        HighlightDescription(_activeIndex);
    }

    public void HighlightDescription(int index)
    {
        if (_currentHelper is not { } helper) return;
        bool live = helper.State is TutorialHelperStates.New or TutorialHelperStates.Activated;
        for (int i = 0; i < _texts.Count; i++)
            _texts[i].Color = live ? (i == index ? Color.White : InactiveLineColor) : (i == index ? _notActiveColorLight : _notActiveColorDark);
        if (helper.Settings.Images is { } images && index >= 0 && index < images.Length)
        {
            _activeImage = images[index];
            Core.TextureCache?.Load(_activeImage);
            _image?.SetTexture(_activeImage);
            _currentTimeSpan = helper.Settings.TimeSpans is { } spans && index < spans.Length ? spans[index] : float.MaxValue;
        }
        else
        {
            // A line without a picture keeps the last picture and its time.
            _activeImage = string.Empty;
        }
    }

    protected override void Update()
    {
        if (_activeImage.Length > 0) Core.TextureCache?.Touch(_activeImage);
        if (_pressed) return;
        _timeElapsed += Time.UnscaledDeltaTime;
        if (_timeElapsed < _currentTimeSpan) return;
        _timeElapsed = 0f;
        HighlightNext();
    }

    public void OnClose()
    {
        RecordViewed();
        Ui.CloseWindow();
    }

    private void RecordViewed()
    {
        if (Hints is not { } hints) return;
        foreach (TutorialHelper helper in _viewedHelpers) hints.TutorialHelperViewed(helper.Key);
    }

    public void NextHelper() => Page(+1);

    public void PrevHelper() => Page(-1);

    private void Page(int step)
    {
        if (_allHelpers.Length == 0) return;
        int at = _currentHelper is null ? -1 : Array.IndexOf(_allHelpers, _currentHelper);
        int next = ((at + step) % _allHelpers.Length + _allHelpers.Length) % _allHelpers.Length;
        ShowHelper(_allHelpers[next]);
    }

    public void SwitchDescription(string descriptionName)
    {
        if (!int.TryParse(descriptionName, NumberStyles.None, CultureInfo.InvariantCulture, out int index)) return;
        _activeIndex = index;
        HighlightDescription(index);
    }

    public void OnPress(string descriptionName)
    {
        _pressed = true;
        _prevTextName = _activeIndex.ToString(CultureInfo.InvariantCulture);
        _pressedGO = UnderTouch();
        SwitchDescription(descriptionName);
    }

    public void OnRelease() => OnRelease(UnderTouch());

    // The object under the last touch.
    private static SceneObject? UnderTouch() => UICamera.Raycast(UICamera.LastEventPosition, out SceneObject? hit) ? hit : null;

    /// <summary>The end of a press: over another object the line lit before comes back; over the pressed one its time starts again.</summary>
    public void OnRelease(SceneObject? over)
    {
        _pressed = false;
        if (!ReferenceEquals(over, _pressedGO)) SwitchDescription(_prevTextName);
        else _timeElapsed = 0f;
    }

    public float TimeElapsed => _timeElapsed;

    private void EnsureParts()
    {
        if (_table is not null) return;
        SceneObject root = SceneObject;
        ShellTemplates.AddSectionPlate(root, "TitlePlate", TitlePlateWidth, 84, 1, 0, TitleY);
        // A new hint's title glows.
        var glow = UiTemplates.AddArtSprite(root, "Glow", ScreenWidgets.EmptyHaloSprite, 820, 150, 2, 0, 270);
        glow.Color = new Color(1f, 0.9f, 0.4f, 0.55f);
        _glow = glow;
        _title = UiTemplates.AddLabel(root, "HintTitle", "", 48, _activeColor, 3, 0, 270);
        _title.Overflow = LabelOverflow.ShrinkContent;
        _title.SetDimensions(900, 70);
        _newRibbon = UiTemplates.AddArtSprite(root, "NewRibbon", IconTable.SpriteName("badge:new"), NewBadgeSize, NewBadgeSize, 4, 0, TitleY).SceneObject;
        if (IconTable.Get("badge:new") is { } ribbon) _newRibbon.GetComponent<UISprite>()!.Color = ribbon.Main;
        var picture = root.AddChild("Picture");
        picture.Transform.LocalPosition = new Vector3(PictureX, PictureY, 0);
        UiTemplates.AddSprite(picture, "Frame", ShellTemplates.DialogColor, PictureWidth + 16, PictureHeight + 16, 2);
        _image = picture.AddChild("Image").AddComponent<BundledUITexture>();
        _image.Depth = 3;
        _image.SetDimensions(PictureWidth, PictureHeight);
        var tableObj = root.AddChild("Lines");
        tableObj.Transform.LocalPosition = new Vector3(LinesX, LinesTop, 0);
        _table = tableObj.AddComponent<UITable>();
        _table.Columns = 1;
        _table.Pivot = UIPivot.Top;
        _table.CellAlignment = UIPivot.Top;
        _table.Padding = new Vector2(0, LineGap / 2f);
        _descriptionTemplate = UiTemplates.AddLabel(root, "LineTemplate", "", LineSize, Color.White, 3);
        _descriptionTemplate.Overflow = LabelOverflow.ResizeHeight;
        _descriptionTemplate.Width = LineWidth;
        UITools.AddWidgetCollider(_descriptionTemplate.SceneObject);
        _descriptionTemplate.SceneObject.SetActive(false);
        var pager = UiTemplates.AddSprite(root, "Pager", ShellTemplates.DialogColor, PagerWidth, PagerHeight, 2, PictureX, PagerY);
        UiSkin.Use(pager, UiSkin.DialogGround);
        _pager = UiTemplates.AddLabel(pager.SceneObject, "Text", "", 30, UiPalette.LightText, 3);
        _pager.ShrinkInto(PagerWidth - 40, PagerHeight - 8);
        pager.SceneObject.SetActive(false);
        PrevButton = Arrow(root, "Prev", "hud:previous", -650, PrevHelper);
        NextButton = Arrow(root, "Next", "hud:next", 650, NextHelper);
        CloseButton = ScreenWidgets.AddButton(root, "Close", Keys.Close, ShellTemplates.ButtonColor, 180, 72, 4, 580, 350, OnClose).SceneObject;
        root.SetLayerRecursively(root.Layer);
    }

    private static SceneObject Arrow(SceneObject root, string name, string icon, float x, Action onClick)
    {
        UIButton button = ScreenWidgets.AddButton(root, name, "", ShellTemplates.ButtonColor, 80, 120, 4, x, -40, onClick);
        ScreenWidgets.AddIcon(button, icon, 56, 0);
        return button.SceneObject;
    }
}

/// <summary>
/// A screen's hint button: its icon's colour tells the state of the screen's leading hint (grey: none
/// or done, blue: seen, red: new) and its tap opens the hint window for the screen. It refreshes
/// once it is shown and whenever its screen's hints changed, at most once a frame.
/// </summary>
public sealed class TutorialButton : Behaviour
{
    public const int Size = 70;
    public static readonly Color GrayColor = new(0.55f, 0.55f, 0.58f, 1f);
    public static readonly Color BlueColor = new(0.22f, 0.48f, 0.92f, 1f);
    public static readonly Color RedColor = new(0.90f, 0.22f, 0.18f, 1f);

    public SceneObject? _grayIcon;
    public SceneObject? _redIcon;
    public SceneObject? _blueIcon;
    public TutorialScreens _currentScreen = TutorialScreens.WorldMap;
    private bool _needUpdate = true;

    public TutorialScreens Screen => _currentScreen;

    /// <summary>The state the icon shows.</summary>
    public TutorialHelperStates ShownState =>
        _redIcon is { ActiveSelf: true } ? TutorialHelperStates.New
        : _blueIcon is { ActiveSelf: true } ? TutorialHelperStates.Activated : TutorialHelperStates.None;

    public void Show(TutorialScreens screen)
    {
        _currentScreen = screen;
        _needUpdate = true;
        SceneObject.SetActive(true);
    }

    // Each copy of a template binds its own click.
    protected override void Awake() => ScreenWidgets.Bind(SceneObject.GetComponent<UIButton>(), ShowTutorialWindow);

    protected override void OnEnable() => _needUpdate = true;

    protected override void Update()
    {
        if (!NeedUpdateButton()) return;
        _needUpdate = false;
        PlayerProfileTutorial hints = Core.PlayerProfile!.Tutorial!;
        hints.Changed[(int)_currentScreen] = false;
        UpdateState(hints.GetFirstTutorialHelperForScreen(_currentScreen));
    }

    public bool NeedUpdateButton() =>
        Core.PlayerProfile?.Tutorial is { } hints && (_needUpdate || hints.Changed[(int)_currentScreen]);

    public void UpdateState(TutorialHelper? helper)
    {
        TutorialHelperStates state = helper?.State ?? TutorialHelperStates.None;
        _grayIcon?.SetActive(state is TutorialHelperStates.None or TutorialHelperStates.Completed);
        _blueIcon?.SetActive(state == TutorialHelperStates.Activated);
        _redIcon?.SetActive(state == TutorialHelperStates.New);
    }

    public void ShowTutorialWindow() => Ui.ShowWindow(new TutorialWindowContext(_currentScreen));

    /// <summary>Builds a screen's hint button under <paramref name="parent"/> at (x, y).</summary>
    public static TutorialButton Build(SceneObject parent, TutorialScreens screen, float x, float y, int depth, int size = Size)
    {
        UIButton body = ScreenWidgets.AddButton(parent, "HintButton", "", ShellTemplates.DialogColor, size, size, depth, x, y, null);
        body.SceneObject.AddComponent<UIButtonAnimator>();
        TutorialButton made = body.SceneObject.AddComponent<TutorialButton>();
        made._currentScreen = screen;
        SceneObject Plate(string name, Color color)
        {
            var plate = UiTemplates.AddSprite(body.SceneObject, name, color, size * 6 / 7, size * 6 / 7, depth + 1);
            var icon = UiTemplates.AddArtSprite(plate.SceneObject, "Icon", IconTable.SpriteName("hud:help"), size * 2 / 3, size * 2 / 3, depth + 2);
            icon.Color = Color.White;
            plate.SceneObject.SetActive(false);
            return plate.SceneObject;
        }
        made._grayIcon = Plate("Gray", GrayColor);
        made._blueIcon = Plate("Blue", BlueColor);
        made._redIcon = Plate("Red", RedColor);
        made._grayIcon.SetActive(true);
        return made;
    }
}
