using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The choice after a won battle for a regular PvP mine, offered by the end-of-battle window as it
/// closes: plunder leaves the mine as the battle left it and goes on to the map; capture, when the
/// player has a boss that guards no mine, goes on to the map and opens the mine boss selection
/// there, and the boss chosen guards the captured mine (committed). Leaving the selection without
/// a boss brings the choice back with the same battle.
/// </summary>
public sealed class PostPvpVictory : UIControllerSubordinate<ModalController>
{
    public const string Template = "Modal/PostPvpVictory";
    public const float TintAlpha = 0.7f;

    [TextKeySource]
    public static class Keys
    {
        public const string Header = "pvp_victory_header";
        public const string Plunder = "pvp_victory_plunder";
        public const string PlunderNote = "pvp_victory_plunder_note";
        public const string Capture = "pvp_victory_capture";
        public const string CaptureNote = "pvp_victory_capture_note";
        public const string CaptureDisabledNote = "pvp_victory_capture_disabled";
    }

    public static readonly Color BodyColor = UiPalette.SidePanel;
    public static readonly Color PlunderColor = new(0.85f, 0.55f, 0.25f, 1f);

    public UILabel? _header;
    public SceneObject? _plunderGo;
    public SceneObject? _previewGo;
    public SceneObject? _captureActiveGo;
    public SceneObject? _captureDisabledGo;
    private SessionEndReport? _report;
    private Action? _onChosen;
    private bool _shown;

    /// <summary>Whether the choice is up.</summary>
    public bool Shown => _shown;

    /// <summary>The battle the choice is about.</summary>
    public SessionEndReport? Report => _report;

    public bool CaptureAvailable => _captureActiveGo is { ActiveSelf: true };

    public UIButton? PlunderButton => _plunderGo?.Transform.Find("Button")?.SceneObject.GetComponent<UIButton>();

    public UIButton? CaptureButton => _captureActiveGo?.Transform.Find("Button")?.SceneObject.GetComponent<UIButton>();

    // Each copy of the template binds its own buttons.
    protected override void Awake()
    {
        ScreenWidgets.Bind(PlunderButton, OnPlunder);
        ScreenWidgets.Bind(CaptureButton, OnCapture);
    }

    public static void RegisterTemplate()
    {
        if (!UiTemplates.Exists(Template)) UiTemplates.Register(Template, Ui.UiModalLayerName, BuildTemplate);
    }

    private static void BuildTemplate(SceneObject o)
    {
        var window = o.AddComponent<PostPvpVictory>();
        UiTemplates.AddPanel(o, 100);
        UISprite back = UiTemplates.AddSprite(o, "Back", BodyColor, 760, 440, 0);
        UITools.AddWidgetCollider(back.SceneObject);
        window._header = UiTemplates.AddLabel(o, "Header", "", 44, ShellTemplates.TextColor, 2, 0, 170);
        window._header.SceneObject.AddComponent<UILocalize>().key = Keys.Header;
        window._header.Overflow = LabelOverflow.ShrinkContent;
        window._header.SetDimensions(700, 56);
        var tableObj = o.AddChild("Table");
        tableObj.Transform.LocalPosition = new Vector3(0, 20, 0);
        window._previewGo = tableObj.AddChild("0Preview");
        window._previewGo.SetActive(false);
        window._plunderGo = Choice(tableObj, "1Plunder", Keys.Plunder, Keys.PlunderNote, PlunderColor, "hud:attack", true, -180, null);
        window._captureActiveGo = Choice(tableObj, "2Capture", Keys.Capture, Keys.CaptureNote, ShellTemplates.ButtonColor, "hud:mines", true, 180, null);
        window._captureDisabledGo = Choice(tableObj, "3CaptureDisabled", Keys.Capture, Keys.CaptureDisabledNote, UiPalette.Locked, "hud:mines", false, 180, null);
    }

    // One choice: its button with its icon and caption, and the note under it.
    private static SceneObject Choice(SceneObject table, string name, string captionKey, string noteKey, Color color, string icon, bool active, float x, Action? onClick)
    {
        var cell = table.AddChild(name);
        cell.Transform.LocalPosition = new Vector3(x, 0, 0);
        UIButton button = ScreenWidgets.AddButton(cell, "Button", captionKey, color, 300, 110, 3, 0, 40, onClick);
        ScreenWidgets.AddIcon(button, icon, 48, 36);
        if (!active)
        {
            UiUtils.Desaturate(button.SceneObject, true);
            button.IsEnabled = false;
        }
        UILabel note = UiTemplates.AddLabel(cell, "Note", "", 24, ShellTemplates.TextColor, 3, 0, -70);
        note.SceneObject.AddComponent<UILocalize>().key = noteKey;
        note.Overflow = LabelOverflow.ShrinkContent;
        note.SetDimensions(320, 90);
        note.MaxLineCount = 3;
        return cell;
    }

    /// <summary>
    /// Whether the choice follows this battle: a won attack or vendetta on a regular mine that the
    /// player holds now. After a challenge run it follows the run's last battle, won or lost, since
    /// the run's first battle won the mine (the windows the run went on from offered nothing).
    /// </summary>
    public static bool Offers(SessionEndReport? report, PlayerProfile? profile)
    {
        if (report is not { Mode: SessionMode.PvpAttack or SessionMode.PvpVendetta, PointName: { } point } || profile is null) return false;
        if (!PlayerProfile.RunHoldsWin(report)) return false;
        if (profile.IsLeaguesMine(point) || !profile.MinePointsInOrder.Any(m => m.PointName == point)) return false;
        return profile.GetMinePointState(point).MineState == MineState.Mining;
    }

    /// <summary>Whether the collection holds a boss card that guards no mine.</summary>
    public static bool HasFreeBoss(ICardCollection? collection) =>
        collection?.AllCards(CardInstanceKind.Creep, false).Any(c => c.CardType is BossCardType && !c.IsShard && !c.IsUsedInMining) == true;

    /// <summary>Shows the choice over the modal tint; <paramref name="onChosen"/> runs once either way is taken.</summary>
    public void Show(SessionEndReport report, Action? onChosen)
    {
        ArgumentNullException.ThrowIfNull(report);
        Enable();
        if (!_shown) Controller.EnableModalMode(TintAlpha);
        _shown = true;
        _report = report;
        _onChosen = onChosen;
        bool free = HasFreeBoss(Core.PlayerProfile?.Collection);
        _captureActiveGo?.SetActive(free);
        _captureDisabledGo?.SetActive(!free);
    }

    public void Hide()
    {
        if (_shown)
        {
            _shown = false;
            Controller.DisableModalMode();
        }
        Disable();
    }

    /// <summary>Plunder: the choice closes and the way to the map goes on.</summary>
    public void OnPlunder()
    {
        if (!_shown) return;
        EngineLog.Info("plunder");
        Action? chosen = _onChosen;
        _onChosen = null;
        Hide();
        chosen?.Invoke();
    }

    /// <summary>Capture: the way to the map goes on, and once the map is back the boss selection opens for the mine.</summary>
    public void OnCapture()
    {
        if (!_shown || _report is not { } report) return;
        Action? chosen = _onChosen;
        _onChosen = null;
        Hide();
        chosen?.Invoke();
        Core.StartGlobalCoroutine(OpenSelectionOnMap(report));
    }

    // The battle's screens close first: the selection runs over the map, from the player's own collection.
    private IEnumerator OpenSelectionOnMap(SessionEndReport report)
    {
        for (int frame = 0; frame < 600 && (Core.SessionManager is not null || Ui.Get<WorldmapUIController>() is not { Enabled: true }); frame++)
            yield return null;
        var hud = Ui.Require<SessionUiController>();
        hud.Enable();
        hud.ShowMinePreview(boss => SelectBossCallback(report, boss));
    }

    /// <summary>
    /// The selection's answer: no boss (or one that guards a mine already) brings the choice back;
    /// a free boss guards the captured mine and the profile is committed.
    /// </summary>
    public void SelectBossCallback(SessionEndReport report, ICardInstance? boss)
    {
        ArgumentNullException.ThrowIfNull(report);
        if (boss is null || boss.IsUsedInMining)
        {
            Show(report, null);
            return;
        }
        if (Core.PlayerProfile is not { } profile || report.PointName is not { } point) return;
        if (profile.AssignCardToMine(point, boss)) Core.Client?.RequestProfileCommit(0);
        else Show(report, null);
    }
}
