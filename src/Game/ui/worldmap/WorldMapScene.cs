using System.Numerics;
using Engine;
using Engine.Ui;
using Korv.Utils;

namespace Korv.UserInterface;

/// <summary>
/// One area of the world map (the main map, the zone-event map, the castle map, a test map); one is
/// shown at a time. Its map collider is the camera's drag bounds and zoom target, and it remembers
/// the camera view it was left with when <see cref="_restoreSettings"/> is set.
/// </summary>
public class WorldMapArea : Behaviour
{
    /// <summary>The zoom range (orthographic sizes) of an area.</summary>
    public readonly record struct AreaCameraSettings(float MinZoom, float MaxZoom)
    {
        public float AvgZoom => (MaxZoom + MinZoom) * 0.5f;
    }

    public BoxCollider2D? _map;
    public bool _restoreSettings;
    public AreaCameraSettings _cameraSettings = new(PinchZoom.DefaultMinZoom, PinchZoom.DefaultMaxZoom);
    public Vector3 _storedCameraPos;
    public float _storedCameraZoom;

    public string AreaName => SceneObject.Name;

    public BoxCollider2D? ZoomCollider => _map;

    public AreaCameraSettings CameraSettings => _cameraSettings;

    protected override void Awake()
    {
        if (_map != null) _storedCameraPos = _map.Transform.Position;
        _storedCameraZoom = _cameraSettings.AvgZoom;
    }

    public void Activate(bool val) => SceneObject.SetActive(val);

    public void Reveal() => Activate(true);

    public void Hide() => Activate(false);

    /// <summary>Remembers the camera's position and its zoom (clamped to the area's range) when the area restores its view.</summary>
    public void StoreCameraView(PinchZoom camZoom)
    {
        ArgumentNullException.ThrowIfNull(camZoom);
        if (!_restoreSettings) return;
        _storedCameraPos = camZoom.Transform.Position;
        _storedCameraZoom = Math.Clamp(camZoom.GetOrthoSize(), _cameraSettings.MinZoom, _cameraSettings.MaxZoom);
    }

    /// <summary>Puts the camera at the remembered view (or the map's centre at the middle zoom) and gives it the area's range.</summary>
    public void RestoreCameraView(PinchZoom camZoom)
    {
        ArgumentNullException.ThrowIfNull(camZoom);
        float zoom;
        if (_restoreSettings)
        {
            camZoom.Transform.Position = _storedCameraPos;
            zoom = _storedCameraZoom;
        }
        else
        {
            if (_map != null)
            {
                var at = _map.Transform.Position;
                camZoom.Transform.Position = new Vector3(at.X, at.Y, camZoom.Transform.Position.Z);
            }
            zoom = _cameraSettings.AvgZoom;
        }
        camZoom.SetOrthoSize(zoom);
        camZoom.MinZoom = _cameraSettings.MinZoom;
        camZoom.MaxZoom = _cameraSettings.MaxZoom;
        camZoom.InvokeZoomEvent();
    }

    /// <summary>Gives the background another sprite.</summary>
    public void SetBgSprite(string spriteName)
    {
        if (_map?.SceneObject.GetComponent<UISprite>() is not { } sprite) return;
        sprite.SpriteName = spriteName;
        sprite.MarkAsChanged();
    }
}

/// <summary>
/// A zone of the world map: a region the player unlocks. Until it is unlocked its decoration covers
/// it; once unlocked its points show. From four levels below its unlock level on, its price anchor
/// shows the unlock icon (or the level it still needs).
/// </summary>
public sealed class WorldMapZone : Behaviour
{
    public const string DecorName = "Decor";
    public const string PointsName = "Points";
    public const string PriceName = "Price";
    public const string PriceIconPivotName = "PriceIconPivot";
    public const string UnlockIconTemplate = "WorldMap/MapPoints/UnlockIcon";

    /// <summary>How many levels before its unlock level a zone shows its price anchor.</summary>
    public const int UnlockLevelWindow = 4;

    public MapZoneState _state = MapZoneState.Locked;
    public Transform? _shipPivot;
    public MapZoneInfo Info = new();
    public SceneObject? _decor;

    /// <summary>The zone's name on its plate (found once: a lesson may lift it out of the zone for a while).</summary>
    public SceneObject? _nameObject;
    public SceneObject? _buyAnchor;
    public SceneObject? _points;
    public WorldMapZoneUnlockIcon? _unlockComponent;
    public int UnlockZoneLevelDif = UnlockLevelWindow;
    private bool _started;

    public SceneObject? Pivot { get; set; }

    public WorldMapArea? ParentArea { get; set; }

    public MapZoneState State => _state;

    public string ZoneName => SceneObject.Name;

    public Transform ShipPivot => _shipPivot != null && SceneObject.Exists(_shipPivot) ? _shipPivot : Transform;

    /// <summary>The unlock price: the design price, less the ship's discount when a profile exists.</summary>
    public int Price => Core.PlayerProfile is { IsValid: true } profile ? profile.ShipManager.CalculateZoneUnlockPrice(Info.UnlockPrice) : Info.UnlockPrice;

    public SceneObject? UnlockComponentGo => _unlockComponent?.SceneObject;

    protected override void Start() => EnsureStarted();

    /// <summary>Finds the zone's parts and makes its unlock icon; runs once, also when a state arrives before the first frame.</summary>
    private void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        _decor = SceneObject.GetChildWithName(DecorName);
        _nameObject = SceneObject.GetChildWithName(WorldMapLayout.ZoneNameObjectName);
        _points = SceneObject.GetChildWithName(PointsName);
        _buyAnchor = SceneObject.GetChildWithName(PriceName);
        if (_buyAnchor != null)
        {
            Pivot = _buyAnchor.GetChildWithName(PriceIconPivotName);
            if (Pivot != null && UiTemplates.Exists(UnlockIconTemplate))
            {
                var icon = UiTemplates.Instantiate(UnlockIconTemplate, Pivot.Transform);
                _unlockComponent = icon.GetComponent<WorldMapZoneUnlockIcon>();
                if (_unlockComponent != null) _unlockComponent.ClickDelegate = OnIspectButton;
                // The level it still needs stands on a dark plate, read on the pale clouds as the zone's name is on the sea, and keeps
                // clear of the HUD, over the island.
                if (_unlockComponent?._label is { } label)
                    ZoneNamePlate.Add(label, SceneObject.GetChildWithName(WorldMapLayout.LandObjectName)?.GetComponent<UIWidget>());
            }
        }
        Info.Name = ZoneName;
        foreach (var point in SceneObject.GetComponentsInChildren<WorldMapPoint>(false))
        {
            // The map's data lists the points already; a point is listed once.
            if (!Info.Points.Contains(point.Info)) Info.Points.Add(point.Info);
        }
    }

    /// <summary>The zone's story trail, made with its points.</summary>
    public ZoneTrail? Trail => _trail ??= SceneObject.GetChildWithName(PointsName)?.Transform.FindChild(ZoneTrail.ObjectName)?.SceneObject.GetComponent<ZoneTrail>();

    private ZoneTrail? _trail;

    public void SetState(MapZoneState state)
    {
        _state = state;
        Ui.Get<WorldmapUIController>()?.MarkTrailsChanged();
        Log.Info(LogChannels.UI, "New state {0} for zone {1}", state, Info.Name ?? ZoneName);
        UpdateState();
    }

    /// <summary>Shows the decoration or the points, and the price anchor from four levels below the unlock level.</summary>
    public void UpdateState()
    {
        EnsureStarted();
        bool unlocked = _state == MapZoneState.Unlocked;
        _decor?.SetActive(!unlocked);
        _points?.SetActive(unlocked);
        int level = Core.PlayerProfile?.Level ?? 0;
        int unlockLevel = Info.UnlockLevel;
        if (_buyAnchor == null) return;
        if (level + UnlockLevelWindow < unlockLevel || unlocked)
        {
            _buyAnchor.SetActive(false);
            return;
        }
        _buyAnchor.SetActive(true);
        _unlockComponent?.SetState(level, unlockLevel);
    }

    /// <summary>The unlock icon's tap: opens the zone's pop-up.</summary>
    public void OnIspectButton(Transform inspectTransform)
    {
        Ui.Get<WorldmapUIController>()?.MapShip?.Goto(ShipPivot);
        MapUiController.CurrentPopUpMenu?.Show(this);
    }
}

/// <summary>The unlock icon of a zone's price anchor: clickable once the player may buy the zone, else the level it needs.</summary>
public sealed class WorldMapZoneUnlockIcon : Behaviour, IClickHandler, ILocalizeHandler
{
    public const string RequiresLevelKey = WorldMapTexts.Keys.ZoneRequiresLevel;

    public Action<Transform>? ClickDelegate;
    public Collider2D? _collider;
    public SceneObject? _unlockIcon;
    public UILabel? _label;
    public int _unlockLevel;
    private MapZoomFollow _zoom;

    public void SetState(int playerLevel, int lvl)
    {
        if (playerLevel >= lvl || playerLevel + WorldMapZone.UnlockLevelWindow < lvl)
        {
            if (_collider != null) _collider.Enabled = true;
            _unlockIcon?.SetActive(true);
            _label?.SceneObject.SetActive(false);
            return;
        }
        if (_collider != null) _collider.Enabled = false;
        _unlockIcon?.SetActive(false);
        _unlockLevel = lvl;
        if (_label != null)
        {
            _label.Text = TextManager.ParseAndFormat(RequiresLevelKey, lvl);
            _label.SceneObject.SetActive(true);
        }
    }

    public void OnClick()
    {
        ClickDelegate?.Invoke(Transform);
        WorldMapPointController.RaisePointClicked(null);
    }

    public void UpdateScale(float zoom) => Transform.LocalScale = Vector3.One * (zoom * 0.6f + 0.4f);

    protected override void OnEnable()
    {
        OnLocalize();
        _zoom.Follow(UpdateScale);
    }

    /// <summary>The level the zone needs, in the language shown (again after a switch of language).</summary>
    public void OnLocalize()
    {
        if (_label != null) _label.Text = TextManager.ParseAndFormat(RequiresLevelKey, _unlockLevel);
    }

    protected override void OnDisable() => _zoom.Stop(UpdateScale);
}

/// <summary>
/// A point of the world map: one battle, chest, mine or text place inside a zone. It is shown while
/// its state is visible; on its first showing it instantiates the point view of its type, whose
/// controller draws every later state.
/// </summary>
public sealed class WorldMapPoint : Behaviour
{
    public const string ViewTemplatePrefix = "WorldMap/MapPoints/";

    public Transform? _shipPivot;
    public MapPointInfo _info = new() { Type = MapPointType.Story };
    public MapPointState _state = new() { Visibility = MapPointVisibility.Locked };
    public List<SceneObject?> _unlocks = [];
    private ComplexPointName? _complexName;
    private bool _active;
    public SceneObject? _viewObject;
    public WorldMapPointController? _controller;

    public WorldMapZone? ParentZone { get; set; }

    public MapPointInfo Info => _info;

    public MapPointType PointType => _info.Type;

    public string? PointName => _info.Name;

    public MapPointVisibility LockState => _state.Visibility;

    public MapPointState State => _state;

    public MapPointState GetState() => _state;

    /// <summary>Whether the point is shown.</summary>
    public bool IsShown => _active;

    /// <summary>The controller on the point view (the tutorial sets its custom action through it).</summary>
    public WorldMapPointController? Controller => _controller;

    /// <summary>The zone found among the point's parents.</summary>
    public WorldMapZone? Zone => Transform.Parent?.SceneObject.GetComponentInParent<WorldMapZone>(true);

    /// <summary>The full name: the zone's name, "/", the point object's name.</summary>
    public ComplexPointName ComplexName => _complexName ??= new ComplexPointName(Zone?.ZoneName ?? "", SceneObject.Name);

    /// <summary>The template path of the point's view: the type's name followed by "Point".</summary>
    public static string ViewTemplatePath(MapPointType type) => ViewTemplatePrefix + type + "Point";

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(_info.Name)) _info.Name = ComplexName.ToString();
    }

    protected override void Start()
    {
        foreach (var unlock in _unlocks)
        {
            if (unlock == null)
            {
                Log.Error(LogChannels.UI, "Null unlock in point  {0}", ComplexName.ToString());
                continue;
            }
            if (unlock.GetComponent<WorldMapPoint>() is { } point && !_info.Unlocks.Contains(point.Info)) _info.Unlocks.Add(point.Info);
        }
    }

    /// <summary>Takes the point's state: shown while visible or visible and done, and drawn by its view.</summary>
    public void SetState(MapPointState newState)
    {
        ArgumentNullException.ThrowIfNull(newState);
        _state = newState;
        bool shown = newState.Visibility is MapPointVisibility.Visible or MapPointVisibility.VisibleDeactive;
        // A point leaving the map takes its open pop-up with it (a won point whose pop-up stayed open, say).
        if (_active && !shown) MapUiController.MadePopUpMenu?.HideForPoint(this);
        SetActive(shown);
        UpdateViewState();
        // A story point's change redraws the trails (its zone's marks and the map's next point).
        if (_info.Type == MapPointType.Story) Ui.Get<WorldmapUIController>()?.MarkTrailsChanged();
    }

    public void SetActive(bool active)
    {
        if (active == _active) return;
        _active = active;
        if (!active)
        {
            Log.Info(LogChannels.UI, "Deactivating point " + ComplexName);
            SceneObject.SetActive(false);
            return;
        }
        Log.Info(LogChannels.UI, "Activating point " + ComplexName);
        SceneObject.SetActive(true);
        if (_viewObject == null)
        {
            InstantiatePointView();
            UpdateViewState();
        }
    }

    /// <summary>Instantiates the view of the point's type under the point; a missing template is logged.</summary>
    public void InstantiatePointView()
    {
        string path = ViewTemplatePath(_info.Type);
        if (!UiTemplates.Exists(path))
        {
            Log.Error(LogChannels.UI, "Cannot load map point prefab " + UiTemplates.Prefix + path);
            return;
        }
        _viewObject = UiTemplates.Instantiate(path, Transform);
        _viewObject.SetLayerRecursively(SceneObject.Layer);
        _controller = _viewObject.GetComponent<WorldMapPointController>();
        if (_controller == null) return;
        _controller.Parent = this;
        // A point on its zone's upper row shows its caption over its marker.
        _controller.PlaceCaptions(Transform.LocalPosition.Y > 0);
    }

    public void UpdateViewState()
    {
        if (_controller != null && _active) _controller.UpdatePointState(_info, _state);
    }

    /// <summary>Where the ship parks: the template's pivot, or one made once, 100 units away, mostly left of and below the point.</summary>
    public Transform ShipPivot
    {
        get
        {
            if (_shipPivot != null) return _shipPivot;
            var pivot = SceneObject.AddChild("ShipPivot");
            float x = SharedRandom.Range(-1f, -0.1f);
            float y = SharedRandom.Range(-1f, 0.2f);
            pivot.Transform.LocalPosition = Vector3.Normalize(new Vector3(x, y, 0)) * 100f;
            _shipPivot = pivot.Transform;
            return _shipPivot;
        }
    }

    public void GainRewards() { }
}
