using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The controller of a point view: the template instantiated under a <see cref="WorldMapPoint"/>.
/// It draws the point's state, scales the icon with the map zoom and routes a tap (the view's
/// collider sends "OnClick"). An ordinary tap opens the map HUD's point pop-up for the point and
/// then raises <see cref="PointClicked"/>.
/// </summary>
public abstract class WorldMapPointController : Behaviour, IClickHandler
{
    /// <summary>When set, a tap runs this instead of the ordinary click (the tutorial sets and clears it).</summary>
    public Action<WorldMapPoint?>? CustomAction;

    /// <summary>The point that owns the view; set when the view is instantiated.</summary>
    public WorldMapPoint? Parent;

    public Transform? _scalePoint;
    public Transform? _secondScalePoint;
    public Transform? _popUpPivot;

    private MapZoomFollow _zoom;

    static WorldMapPointController() => World.RegisterStaticReset(() => PointClicked = null);

    /// <summary>Raised after an ordinary click, with the tapped controller (with none by a zone's unlock icon).</summary>
    public static event Action<WorldMapPointController?>? PointClicked;

    internal static void RaisePointClicked(WorldMapPointController? controller) => PointClicked?.Invoke(controller);

    /// <summary>Where pop-ups anchor: the pivot when the template has one, else the view itself.</summary>
    public Transform PopUpPivot => _popUpPivot ?? Transform;

    /// <summary>Draws the point's state; a missing info or state shows nothing new.</summary>
    public abstract void UpdatePointState(MapPointInfo? info, MapPointState? state);

    /// <summary>The click handler bound on the view's collider.</summary>
    public void OnClick() => ClickEvent();

    public virtual void ClickEvent()
    {
        if (CustomAction != null)
        {
            CustomAction(Parent);
            return;
        }
        ProcessClick();
    }

    /// <summary>Opens the point pop-up for the point, then tells <see cref="PointClicked"/>.</summary>
    public virtual void ProcessClick()
    {
        if (Parent != null)
        {
            Ui.Get<WorldmapUIController>()?.MapShip?.Goto(Parent.ShipPivot);
            MapUiController.CurrentPopUpMenu?.Show(Parent);
        }
        RaisePointClicked(this);
    }

    protected override void OnEnable() => EnableHook();

    protected override void OnDisable() => DisableHook();

    /// <summary>Runs when the view becomes active: scales with the zoom and follows its changes.</summary>
    protected virtual void EnableHook() => _zoom.Follow(UpdateScale);

    /// <summary>Runs when the view becomes inactive: stops following the zoom; a point still shown closes its pop-up.</summary>
    protected virtual void DisableHook()
    {
        _zoom.Stop(UpdateScale);
        if (Parent != null && SceneObject.Exists(Parent) && Parent.SceneObject.ActiveInHierarchy)
            MapUiController.MadePopUpMenu?.HideForPoint(Parent);
    }

    /// <summary>Icons scale with the map: (1, 1, 1) × (zoom × 0.6 + 0.4).</summary>
    public void UpdateScale(float zoom)
    {
        if (_scalePoint == null) return;
        var scale = Vector3.One * (zoom * 0.6f + 0.4f);
        _scalePoint.LocalScale = scale;
        if (_secondScalePoint != null) _secondScalePoint.LocalScale = scale;
    }

    /// <summary>Scales again with the current zoom (after a sprite took its pixel size).</summary>
    public void RezoomAfterSnap() => MapZoomFollow.ScaleNow(UpdateScale);

    protected static void Show(SceneObject? obj, bool shown) => obj?.SetActive(shown);

    /// <summary>
    /// Puts the view's caption on the side of the point away from its zone's other row: under the marker on the
    /// lower row, over it on the upper one, so the two rows' captions never meet between them (a view without a
    /// caption keeps its parts as built).
    /// </summary>
    public virtual void PlaceCaptions(bool above)
    {
    }
}

/// <summary>
/// The view of a battle point with a level: state objects for shown, done and waiting for its next
/// spawn, the battle difficulty, the new and reset marks and the next-spawn timer.
/// </summary>
public class PointWithLevelView : WorldMapPointController
{
    /// <summary>The player level from which a point that can be reset shows its reset mark.</summary>
    public const int ResetStatusMinLevel = 5;

    public UILabel? _difficulty;
    public SceneObject? _difficultyGo;
    public SceneObject? _active;
    public SceneObject? _deactive;
    public SceneObject? _next;
    public SceneObject? _resetStatus;
    public SceneObject? _newStatus;
    public SceneObject? _timerGo;
    public UILabel? _timer;
    protected bool _isNext;

    public override void PlaceCaptions(bool above)
    {
        float y = above ? WorldMapLayout.PointCaptionDrop : -WorldMapLayout.PointCaptionDrop;
        foreach (SceneObject? caption in new[] { _difficultyGo, _timerGo })
            if (caption is not null) caption.Transform.LocalPosition = new Vector3(0, y, 0);
    }
    protected DifficultyMode _curretDifficultyMode;
    protected SessionMode _curretSessionMode;

    /// <summary>One difficulty's look of a PvE point: its root and its state objects.</summary>
    public sealed class DifficultyModeView
    {
        public SceneObject? Root;
        public SceneObject? Active;
        public SceneObject? Deactive;
        public SceneObject? Next;
    }

    /// <summary>The label of the time to the next spawn (the respawn tutorial reads it).</summary>
    public UILabel? Timer => _timer;

    /// <summary>Whether the point is done and waits for its next spawn.</summary>
    public bool IsNext => _isNext;

    public virtual MapPointType MapPointType => MapPointType.Story;

    public override void UpdatePointState(MapPointInfo? info, MapPointState? state)
    {
        // A changed point never keeps a stale pop-up.
        if (Parent != null) MapUiController.MadePopUpMenu?.HideForPoint(Parent);
        if (info == null || state == null) return;
        _curretDifficultyMode = state.DifficultyMode;
        // Only battle points have a session mode; the timer needs it only while the point waits.
        _curretSessionMode = state is StoryPointState or PvePointState
            ? state.SessionMode
            : SessionMode.Regular;
        if (_difficulty != null) _difficulty.Text = state.BattleDifficulty < 1 ? "" : state.BattleDifficulty.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var visibility = state.Visibility;
        _isNext = visibility == MapPointVisibility.VisibleDeactive && state.Status == MapPointStatus.Next;
        Show(_active, visibility == MapPointVisibility.Visible);
        Show(_difficultyGo, visibility == MapPointVisibility.Visible);
        Show(_deactive, visibility == MapPointVisibility.VisibleDeactive && !_isNext);
        Show(_next, _isNext);
        Show(_timerGo, _isNext);
        Show(_newStatus, state.Status == MapPointStatus.New);
        int level = Core.PlayerProfile?.Level ?? 0;
        Show(_resetStatus, level >= ResetStatusMinLevel && state.Status == MapPointStatus.CanReset);
    }

    protected override void Update()
    {
        if (_isNext && _timer != null) _timer.Text = Core.GetNextPveSpawnCountdown(_curretSessionMode, _curretDifficultyMode);
    }
}

/// <summary>The view of an endless, replayable or raid point: one look per difficulty, spawn and idle effects.</summary>
public sealed class PvePointController : PointWithLevelView
{
    public ParticleSystem? _fx_point_spawn;
    public ParticleSystem? _fx_point_idle;
    public ParticleSystem? _fx_point_finish;
    public MapPointType _mapPointType = MapPointType.Endless;
    public DifficultyModeView _easyView = new();
    public DifficultyModeView _normalView = new();
    public DifficultyModeView _hardView = new();
    public SceneObject? _sosStatus;

    /// <summary>The emblem of an epic battle's point, on the marker's upper left corner.</summary>
    public SceneObject? _epicStatus;
    private static PvePointController? _lastClickedPointPve;
    private static bool _fxClickSubscribed;
    private MapPointVisibility _lastVisibility = MapPointVisibility.Locked;

    static PvePointController() => World.RegisterStaticReset(() =>
    {
        _lastClickedPointPve = null;
        _fxClickSubscribed = false;
    });

    public override MapPointType MapPointType => _mapPointType;

    /// <summary>Whether the point is an epic battle: its level is an epic row's (<see cref="SettingsStorage.IsEpicLevel"/>).</summary>
    public bool IsEpic { get; private set; }

    protected override void OnCloned(Component original, CloneMap map)
    {
        var from = (PvePointController)original;
        _easyView = Copy(from._easyView, map);
        _normalView = Copy(from._normalView, map);
        _hardView = Copy(from._hardView, map);
    }

    private static DifficultyModeView Copy(DifficultyModeView view, CloneMap map) => new()
    {
        Root = view.Root == null ? null : map.Resolve(view.Root),
        Active = view.Active == null ? null : map.Resolve(view.Active),
        Deactive = view.Deactive == null ? null : map.Resolve(view.Deactive),
        Next = view.Next == null ? null : map.Resolve(view.Next),
    };

    protected override void Awake()
    {
        // The idle effect marks the PvE point tapped last; subscribed once per run.
        if (_fxClickSubscribed) return;
        _fxClickSubscribed = true;
        PointClicked += FX_Click;
    }

    public override void UpdatePointState(MapPointInfo? info, MapPointState? state)
    {
        if (info == null || state == null) return;
        base.UpdatePointState(info, state);
        Show(_sosStatus, !string.IsNullOrEmpty(state.FriendHelpId));
        Show(_normalView.Root, false);
        Show(_hardView.Root, false);
        Show(_easyView.Root, false);
        var view = state.DifficultyMode switch
        {
            DifficultyMode.Hard => _hardView,
            DifficultyMode.Easy => _easyView,
            _ => _normalView,
        };
        var visibility = state.Visibility;
        // An epic battle (its level an epic row's) wears its emblem and, while it may be fought, the epic purple.
        IsEpic = SettingsStorage.IsEpicLevel(state.GetCurrentLevelName());
        Show(_epicStatus, IsEpic);
        if (view.Active?.GetComponent<UISprite>() is { } marker) marker.Color = IsEpic ? WorldMapLayout.EpicPointColor : WorldMapLayout.PointColor;
        Show(view.Root, true);
        Show(view.Active, visibility == MapPointVisibility.Visible);
        Show(view.Deactive, visibility == MapPointVisibility.VisibleDeactive && !_isNext);
        Show(view.Next, _isNext);
        if (!SceneObject.ActiveInHierarchy) return;
        if (_lastVisibility == MapPointVisibility.VisibleDeactive && visibility == MapPointVisibility.Visible) _fx_point_spawn?.Play();
        _lastVisibility = visibility;
    }

    /// <summary>Switches the idle effect to the tapped PvE point; a tap on anything else switches it off.</summary>
    public static void FX_Click(WorldMapPointController? clickedPoint)
    {
        var clicked = clickedPoint as PvePointController;
        if (_lastClickedPointPve != null && !ReferenceEquals(_lastClickedPointPve, clicked)
            && _lastClickedPointPve._fx_point_idle is { IsPlaying: true } idle)
            idle.Stop();
        if (clicked?._fx_point_idle is { IsPlaying: false } clickedIdle) clickedIdle.Play();
        _lastClickedPointPve = clicked;
    }

    /// <summary>Plays the finish effect (the view template calls it).</summary>
    public void PlayDeactivateFX() => _fx_point_finish?.Play();
}

/// <summary>
/// The view of a story point: its icon takes the story sprite when the point's state arrives. A point
/// whose win waits for a connection (<see cref="PlayerProfile.IsStoryWinKept"/>) shows the played look; one whose
/// win a reached server failed to take shows as still to play.
/// </summary>
public sealed class StoryPointController : PointWithLevelView
{
    public const string StoryIconSprite = "sPVE_icon";

    /// <summary>Whether the story point's win waits for a connection, so the map shows it won.</summary>
    public static bool WinWaits(string? pointName) => Core.PlayerProfile?.IsStoryWinKept(pointName) == true;

    public UIAtlasedSprite? _sprite;

    /// <summary>The skull on the marker's upper left corner of the zone's boss point.</summary>
    public SceneObject? _bossStatus;

    /// <summary>Whether the point is its zone's boss (<see cref="WorldMapLayout.IsBossPoint"/>).</summary>
    public bool IsBoss => Parent is { } point && WorldMapLayout.IsBossPoint(point.Zone?.Info, point.Info.Name);

    public override void UpdatePointState(MapPointInfo? info, MapPointState? state)
    {
        base.UpdatePointState(info, state);
        Show(_bossStatus, info != null && IsBoss);
        if (state is { Visibility: MapPointVisibility.Visible } && WinWaits(info?.Name))
        {
            Show(_active, false);
            Show(_difficultyGo, false);
            Show(_deactive, true);
        }
        if (info == null || state is not StoryPointState || _sprite == null) return;
        _sprite.SetSpriteName(StoryIconSprite);
        _sprite.MarkAsChanged();
        if (SceneObject.ActiveInHierarchy) StartRoutine(RedrawIcon());
        else
        {
            _sprite.ForceRedrawAndSnap();
            RezoomAfterSnap();
        }
    }

    private IEnumerator RedrawIcon()
    {
        yield return WaitForEndOfFrame.Instance;
        if (_sprite == null) yield break;
        _sprite.ForceRedrawAndSnap();
        RezoomAfterSnap();
    }
}

/// <summary>The view of a text point: a tap does nothing unless the tutorial set a custom action.</summary>
public sealed class TextPointController : WorldMapPointController
{
    public override void UpdatePointState(MapPointInfo? info, MapPointState? state) { }

    public override void ProcessClick() { }
}

/// <summary>The view of a friend-help point: it shows no state, ignores taps and does not scale.</summary>
public sealed class FriendPvePointController : PointWithLevelView
{
    public override MapPointType MapPointType => MapPointType.FriendPve;

    public override void UpdatePointState(MapPointInfo? info, MapPointState? state) { }

    public override void ClickEvent() { }

    public override void ProcessClick() { }

    protected override void EnableHook() { }

    protected override void Update() { }
}

/// <summary>
/// The view of a map chest: shown while its point holds a chest, glowing while the crew makes
/// chests richer; a tap opens the chest in the chest window.
/// </summary>
public sealed class BonusPointController : WorldMapPointController
{
    public const string GlowSprite = "chest_glow";

    public UIAtlasedSprite? _fxSprite;

    public override void UpdatePointState(MapPointInfo? info, MapPointState? state)
    {
        if (state is not null)
        {
            SceneObject.SetActive(state.Visibility == MapPointVisibility.Visible);
        }
        if (_fxSprite == null) return;
        if (Core.PlayerProfile is not { IsValid: true } profile)
        {
            _fxSprite.SceneObject.SetActive(false);
            return;
        }
        float bonus = profile.ShipManager.GetTotalCrewBonus(CrewMemberTalentType.SimplifyingChestGethering);
        _fxSprite.SceneObject.SetActive(bonus > 0f);
        if (bonus <= 0f) return;
        _fxSprite.SetSpriteName(GlowSprite);
        _fxSprite.Alpha = bonus / 100f;
    }

    /// <summary>Opens the chest's cards in the chest window; the first card taken closes the point for its cooldown.</summary>
    public override void ProcessClick()
    {
        if (Parent?.ComplexName.ToString() is not { Length: > 0 } name || Core.PlayerProfile is not { IsValid: true } profile) return;
        List<BonusLootCard> loot = profile.BonusManager.GetPointLoot(name);
        if (loot.Count == 0) return;
        loot = GMEventsExt.ChestLootWithEventCurrency(profile.GMEventManager, loot, profile.Random);
        Ui.Get<WindowController>()?.ShowChest(loot, () => profile.BonusManager.TakeBonus(name, null));
        RaisePointClicked(this);
    }
}
