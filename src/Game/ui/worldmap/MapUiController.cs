using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The map HUD: the layer of counters, buttons and panels over the world map, in six switchable
/// parts that <see cref="MapUISetting"/> selects. It hosts the point pop-ups
/// (<see cref="PopUpMenu"/>), shows its parts at once or with their entry animations, raises the
/// top info panel above windows and hands over to and from a battle. It holds no game state.
/// </summary>
public sealed partial class MapUiController : UIController, ILocalizeHandler
{
    /// <summary>The parts of the HUD that can be shown. Bit 0 (<see cref="None"/>) is read by no part.</summary>
    [Flags]
    public enum MapUISetting
    {
        None = 1,
        TopInfoPanel = 2,
        BottomControlls = 4,
        PlayerInfo = 8,
        Options = 16,
        Chat = 32,
        InBattle = 64,
        Default = 126,
    }

    /// <summary>What the mailbox shows of the HUD: the top info panel, the player info and the options.</summary>
    public const MapUISetting MailBoxSetting = MapUISetting.TopInfoPanel | MapUISetting.PlayerInfo | MapUISetting.Options;

    public const string DefaultOfferHudIconId = "offers";
    public const float RESOURCE_ANIMATION_SPEED = 0.5f;
    /// <summary>Seconds after an animated showing until the parts are put back where the template placed them.</summary>
    public const float RepositionDelay = 1f;
    /// <summary>The entry animation's state on every part's animator.</summary>
    public const string EntryState = "Show";

    public UILabel? _lumenLabel;
    public UILabel? _starsLabel;
    public UILabel? _keysLabel;
    public UILabel? _pvpRating;
    public Transform? _bottomControlls;
    public Transform? _topInfoConstrolls;
    public Transform? _playerInfo;
    public Transform? _options;
    public Transform? _bottomLeftControls;
    public Transform? _bottomRightControls;
    public Transform? _lumenAttracter;
    public Transform? _essenceAttracter;
    public Animator? _topPanelAnimator;
    public Animator? _bottomPanelAnimator;
    public Animator? _topLeftPanelAnimator;
    public Animator? _optionsAnimator;

    public Transform? _anchorTop;
    public Transform? _anchorBottom;
    public Transform? _anchorTopLeft;
    public Transform? _anchorTopRight;
    public Transform? _anchorBottomLeft;
    public Transform? _anchorBottomRight;

    private IWorldMapPopUp? _popUpDecorator;
    private Vector2 _laidOutFor;
    private MapUISetting _currentUISettings = MapUISetting.Default;
    private readonly Dictionary<Transform, Vector3> _startPositions = [];
    private bool _startPositionsRecorded;

    /// <summary>
    /// The point pop-up host; none before the HUD made its parts. The pop-ups the host selects are made on its first
    /// look-up (no map frame shows one before a point is tapped).
    /// </summary>
    public IWorldMapPopUp? PopUpMenu
    {
        get
        {
            MakeDuePopUps();
            return _popUpDecorator;
        }
    }

    /// <summary>The point pop-up host of the UI's map HUD, or none.</summary>
    public static IWorldMapPopUp? CurrentPopUpMenu => Ui.Get<MapUiController>()?.PopUpMenu;

    /// <summary>The point pop-up host of the UI's map HUD as it stands: none while its pop-ups are not made yet (none is open then).</summary>
    public static IWorldMapPopUp? MadePopUpMenu => Ui.Get<MapUiController>()?._popUpDecorator;

    /// <summary>The setting applied last.</summary>
    public MapUISetting CurrentUISettings => _currentUISettings;

    /// <summary>While set (during a battle and the return from it) the animated counters only record what they receive.</summary>
    public bool WaitForResourceUpdate { get; set; }

    public Transform? LumenAttracter => _lumenAttracter;

    public Transform? EssenceAttracter => _essenceAttracter;

    /// <summary>The parts in the order <see cref="SetMapUISetting"/> switches them, with their bits.</summary>
    private IEnumerable<(Transform? Part, MapUISetting Bit)> Parts =>
    [
        (_options, MapUISetting.Options), (_playerInfo, MapUISetting.PlayerInfo), (_topInfoConstrolls, MapUISetting.TopInfoPanel),
        (_bottomControlls, MapUISetting.BottomControlls), (_bottomLeftControls, MapUISetting.Chat), (_bottomRightControls, MapUISetting.InBattle),
    ];

    private IEnumerable<Animator?> Animators => [_topPanelAnimator, _bottomPanelAnimator, _topLeftPanelAnimator, _optionsAnimator];

    private IEnumerable<Transform> ObjectsToResetPositions
    {
        get
        {
            foreach (var animator in Animators)
                if (animator != null) yield return animator.Transform;
        }
    }

    /// <summary>Makes the point pop-ups and their host, when they are due; the pop-ups' own code supplies it.</summary>
    partial void MakeDuePopUps();

    /// <summary>Binds the HUD's buttons; the point pop-ups wait for their first look-up (<see cref="PopUpMenu"/>, <c>PopUps</c>).</summary>
    public override void CreateSubordinates()
    {
        _popUpsDue = true;
        BindFeatureButtons();
    }

    // Set once the HUD made its parts, until the point pop-ups are made.
    private bool _popUpsDue;

    /// <summary>Installs the host of the point pop-ups.</summary>
    internal void SetPopUpHost(IWorldMapPopUp host) => _popUpDecorator = host ?? throw new ArgumentNullException(nameof(host));

    // Pop-ups not made yet are not open.
    public override void Reset() => _popUpDecorator?.Disable();

    public override void Enable()
    {
        base.Enable();
        SetMapUISetting(MapUISetting.Default);
        UpdateZoneEventCurrency();
        UpdateCastleEventCurrency();
    }

    protected override void Start()
    {
        LayOutAnchors();
        RecordStartPositions();
    }

    protected override void LateUpdate()
    {
        LayOutAnchors();
        // The player's picture: the social platform's once signed in there, the generic one otherwise.
        profileButtonView?.SetAvatar(null, null);
    }

    /// <summary>Puts the edge anchors at the edges and corners of the UI camera's view when its size changed.</summary>
    private void LayOutAnchors()
    {
        Vector2 half = ScreenWidgets.ViewSize(Transform) * 0.5f;
        if (half == _laidOutFor) return;
        _laidOutFor = half;
        void Put(Transform? anchor, float x, float y)
        {
            if (anchor != null) anchor.LocalPosition = new Vector3(x, y, 0);
        }
        Put(_anchorTop, 0, half.Y);
        Put(_anchorBottom, 0, -half.Y);
        Put(_anchorTopLeft, -half.X, half.Y);
        Put(_anchorTopRight, half.X, half.Y);
        Put(_anchorBottomLeft, -half.X, -half.Y);
        Put(_anchorBottomRight, half.X, -half.Y);
    }

    private void RecordStartPositions()
    {
        if (_startPositionsRecorded) return;
        _startPositionsRecorded = true;
        foreach (var t in ObjectsToResetPositions) _startPositions[t] = t.LocalPosition;
    }

    /// <summary>Hides the point pop-up when it is up (a zoom change or a camera drag).</summary>
    public static void HideMapPopUps()
    {
        if (MadePopUpMenu is { Enabled: true } popUp) popUp.Hide();
    }

    /// <summary>Shows exactly the parts of the setting, at once: every entry animation stops.</summary>
    public void SetMapUISetting(MapUISetting setting)
    {
        foreach (var animator in Animators)
        {
            if (animator == null) continue;
            animator.Enabled = false;
            // An entry cut short leaves no part half grown.
            animator.Transform.LocalScale = Vector3.One;
        }
        foreach (var (part, bit) in Parts) part?.SceneObject.SetActive((setting & bit) != 0);
        _currentUISettings = setting;
    }

    /// <summary>Shows, with their entry animations, the parts of the setting that were not shown; never hides a part.</summary>
    public void ShowWithAnimation(MapUISetting setting)
    {
        bool Added(MapUISetting bit) => (setting & bit) != 0 && (_currentUISettings & bit) == 0;
        if (Added(MapUISetting.TopInfoPanel)) Animate(_topPanelAnimator, _topInfoConstrolls);
        if (Added(MapUISetting.Options)) Animate(_optionsAnimator, _options);
        if (Added(MapUISetting.PlayerInfo))
        {
            Animate(_topLeftPanelAnimator, _playerInfo);
            if (_pvpRating != null) _pvpRating.Transform.LocalScale = Vector3.One;
        }
        if (Added(MapUISetting.BottomControlls)) Animate(_bottomPanelAnimator, _bottomControlls);
        if (Added(MapUISetting.Chat)) _bottomLeftControls?.SceneObject.SetActive(true);
        if (Added(MapUISetting.InBattle)) _bottomRightControls?.SceneObject.SetActive(true);
        _currentUISettings = setting;
        if (SceneObject.ActiveInHierarchy)
        {
            RecordStartPositions();
            StartRoutine(ResetPositions());
        }
    }

    private static void Animate(Animator? animator, Transform? part)
    {
        if (animator != null) animator.Enabled = true;
        part?.SceneObject.SetActive(true);
        animator?.Play(EntryState, 0f);
    }

    private IEnumerator ResetPositions()
    {
        yield return new WaitForSeconds(RepositionDelay);
        foreach (var t in ObjectsToResetPositions)
            if (_startPositions.TryGetValue(t, out var at)) t.LocalPosition = at;
    }

    /// <summary>The top info panel: the counters' bar.</summary>
    public Transform? CountersPanel => _topInfoConstrolls;

    /// <summary>
    /// The top info panel's depth over a window that asks for the counters (<see cref="WindowAnomationOptions.Counters"/>): over
    /// the window's own panels (the windows from 10, their inner panels below it), under a lesson's tint (81) and the dialogs.
    /// </summary>
    public const int CountersOverWindowDepth = 60;

    /// <summary>
    /// Puts the top info panel over the windows (<see cref="CountersOverWindowDepth"/>) or back under them (0, with the rest of
    /// the HUD). The window stack decides, from the window on top (<see cref="WindowController.PlaceCounters"/>).
    /// </summary>
    public void SetCountersOverWindow(bool over)
    {
        if (_topInfoConstrolls?.SceneObject.GetComponent<UIPanel>() is not { } panel) return;
        int depth = over ? CountersOverWindowDepth : 0;
        if (panel.Depth == depth) return;
        panel.Depth = depth;
        if (_topInfoConstrolls.Parent is { } parent) UITools.MarkParentAsChanged(parent.SceneObject);
    }

    /// <summary>Stops the top info panel taking touches.</summary>
    public void LockTopButtons() => SetTopCollidersEnabled(false);

    public void UnlockTopButtons() => SetTopCollidersEnabled(true);

    private void SetTopCollidersEnabled(bool enabled)
    {
        if (_topInfoConstrolls == null) return;
        foreach (var collider in _topInfoConstrolls.SceneObject.GetComponentsInChildren<BoxCollider2D>(true)) collider.Enabled = enabled;
    }

    /// <summary>Shows or hides the bottom controls without changing the recorded setting.</summary>
    public void SetBottomControllsActive(bool enable) => _bottomControlls?.SceneObject.SetActive(enable);

    public void SetMailBoxMode(bool flag) => SetMapUISetting(flag ? MailBoxSetting : MapUISetting.Default);

    public void CloseMailbox()
    {
        Ui.CloseWindow();
        SetMapUISetting(MapUISetting.Default);
    }
}
