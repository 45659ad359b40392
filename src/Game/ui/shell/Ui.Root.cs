using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The UI root: creates the toolkit root and the UI camera, builds the root controllers from their
/// templates and keeps each in a registry keyed by its exact class, forwards window calls to the
/// window stack, holds the input locks and switches the shell between the map and a battle. All
/// state is static and lives for the process; <see cref="World.Reset"/> clears it with the world.
/// </summary>
public static partial class Ui
{
    public const int ManualHeight = 2048;
    public const int MinimumHeight = 800;
    public const int MaximumHeight = 2048;

    /// <summary>
    /// The width of the design area the screens are laid out in, <see cref="MinimumHeight"/> high: a 16:9 view of
    /// that height (1422.2 units, rounded down). The desktop's root lays a narrower window out taller until the area
    /// fits across it (<see cref="UIRoot.MinimumWidth"/>), so what stands at fixed offsets from the middle stays on it.
    /// </summary>
    public const int MinimumWidth = 1422;
    public const string UiMainLayerName = "UI";
    public const string Ui3D = "Ui3D";
    public const string UiModalLayerName = "Modal";
    public const string UiWindowsLayerName = "UiWindows";
    public const string UiTutorialLayerName = "TutorialUi";
    public const string CinematicLayerName = "Cinemetic";
    public const string CheatLayerName = "CheatPanel";
    public const string WorldMapLayerName = "WorldMap";
    public const int DragThreadhold = 40;

    /// <summary>The engine layers the UI names, with their numbers.</summary>
    private static readonly (int Layer, string Name)[] UiLayers =
    [
        (20, Ui3D), (21, UiModalLayerName), (22, UiWindowsLayerName), (23, UiTutorialLayerName),
        (24, CinematicLayerName), (25, CheatLayerName), (26, WorldMapLayerName),
    ];

    /// <summary>The root controllers by exact class, in registration order.</summary>
    public static readonly OrderedTypeMap TypeCache = new();

    private static SceneObject? _root;
    private static Camera? _camera;
    private static UICamera? _uiCamera;
    private static readonly List<UICamera> _blockedCameras = [];
    private static bool _inputLocked;
    private static readonly List<(SceneObject Owner, LockInfo Info)> _lockBackup = [];
    private static LayerMask _cullingMask;

    static Ui() => World.RegisterStaticReset(ResetStatics);

    /// <summary>While set, taps that no widget catches are not passed on to the battle.</summary>
    public static bool BlockFallTrough { get; set; }

    /// <summary>False while <see cref="DisableNonUiCameras"/> is in force.</summary>
    public static bool NonUiCamerasEnabled { get; private set; } = true;

    /// <summary>The class of the window that was disabled last.</summary>
    public static Type? LastClosedWindowType { get; set; }

    public static MissClickController? MissClickController { get; private set; }

    /// <summary>The player's picture; made with the root controllers.</summary>
    public static AvatarHelper? UserImageHelper { get; private set; }

    /// <summary>The profile's change listener; the root object hands it to the profile after the start-up connection.</summary>
    public static UiChangeListener ProfileListener { get; } = new();

    /// <summary>The engine camera of the UI; null before <see cref="CreateUi"/>.</summary>
    public static Camera? MainCamera => _camera;

    /// <summary>The toolkit root object; null before <see cref="CreateUi"/>.</summary>
    public static SceneObject? Root => _root;

    /// <summary>Whether <see cref="CreateUi"/> has run in this world.</summary>
    public static bool IsCreated => _root != null && SceneObject.Exists(_root);

    private static void ResetStatics()
    {
        TypeCache.Clear();
        _root = null;
        _camera = null;
        _uiCamera = null;
        UiAudioSource = null;
        _blockedCameras.Clear();
        _inputLocked = false;
        _lockBackup.Clear();
        _cullingMask = default;
        EnableInput = false;
        BlockFallTrough = false;
        NonUiCamerasEnabled = true;
        LastClosedWindowType = null;
        MissClickController = null;
        UserImageHelper = null;
        IsTutorialLocked = DefaultIsTutorialLocked;
        HasActiveDialogs = DefaultHasActiveDialogs;
        IsRateUsContextActive = DefaultIsRateUsContextActive;
    }

    /// <summary>Names the UI's engine layers; naming them again changes nothing.</summary>
    public static void NameLayers()
    {
        foreach (var (layer, name) in UiLayers) Layers.SetName(layer, name);
    }

    /// <summary>Builds the toolkit root and the UI camera. Once per world; a second call is an error.</summary>
    public static void CreateUi()
    {
        if (IsCreated) throw new InvalidOperationException("The UI already exists");
        NameLayers();
        var panel = UITools.CreateUI(Layers.UI, "UiRoot");
        _root = panel.SceneObject;
        AtlasDataManager.ResetData();
        var uiRoot = _root.GetComponent<UIRoot>()!;
        uiRoot.ScalingStyle = UIRoot.Scaling.ConstrainedOnMobiles;
        uiRoot.ManualHeight = ManualHeight;
        uiRoot.MinimumHeight = MinimumHeight;
        uiRoot.MinimumWidth = MinimumWidth;
        uiRoot.MaximumHeight = MaximumHeight;
        uiRoot.UpdateScale();

        _uiCamera = _root.GetComponentInChildren<UICamera>()!;
        _camera = _uiCamera.Camera ?? _root.GetComponentInChildren<Camera>()!;
        AdjustCamForTallDevices(_camera);
        _camera.SceneObject.Name = "UiCamera";

        _cullingMask = LayerMask.GetMask(UiMainLayerName, UiModalLayerName, UiWindowsLayerName, UiTutorialLayerName);
        _camera.CullingMask = _cullingMask.Value;
        _camera.ClearFlags = CameraClearFlags.Nothing;
        _camera.Depth = 3;

        _uiCamera.MouseDragThreshold = DragThreadhold;
        _uiCamera.TouchDragThreshold = DragThreadhold;
        _uiCamera.AllowMultiTouch = false;
        _uiCamera.EventReceiverMask = _cullingMask;
        _uiCamera.EventType = UIEventType.UI2D;

        EnableInput = true;
        SceneObject.DestroyImmediate(panel);
    }

    /// <summary>
    /// Builds the root controllers from their templates, in their fixed order, and the UI audio
    /// source. Needs <see cref="CreateUi"/> first.
    /// </summary>
    public static void CreateAllComponents()
    {
        if (_root == null || _camera == null || _uiCamera == null)
            throw new InvalidOperationException("CreateUi must run before CreateAllComponents");
        UserImageHelper = new AvatarHelper();
        MissClickController = new MissClickController();
        TypeCache.Clear();

        var uiRoot = _root.Transform;
        var uiCamera = _camera.Transform;
        AddRootTemplate(uiRoot, UiTemplates.WorldMap);
        AddRootTemplate(uiCamera, UiTemplates.ModalWindows);
        AddRootTemplate(uiCamera, UiTemplates.SessionUi);
        AddRootTemplate(uiCamera, UiTemplates.MapUi);
        AddRootTemplate(uiRoot, UiTemplates.LoadScreenClouds);
        if (IsNeedToAdjustAspect) AddRootTemplate(uiRoot, UiTemplates.LetterboxCamera);
        AddRootTemplate(uiCamera, UiTemplates.WaiterScreen);
        AddRootTemplate(uiCamera, UiTemplates.Windows);
        AddRootTemplate(uiCamera, UiTemplates.Tutorial);
        AddRootTemplate(uiCamera, UiTemplates.Tint);
        AddRootTemplate(uiCamera, UiTemplates.CommonUi);

        var common = Require<CommonUiController>();
        var uiAudioSource = common.SceneObject.AddComponent<AudioSource>();
        uiAudioSource.PlayOnAwake = false;
        if (Library.Instance is { } library) uiAudioSource.OutputAudioMixerGroup = library.uiAudioMixerGroup;
        UiAudioSource = uiAudioSource;

        foreach (var camera in UICamera.List)
        {
            camera.SubmitKey1 = KeyCode.None;
            camera.CancelKey0 = KeyCode.None;
            camera.CancelKey1 = KeyCode.None;
            camera.UseMouse = false;
        }
        // The UI takes touches only; on a machine without a touch screen the mouse makes them.
        if (!Application.IsMobilePlatform) Input.MouseSimulatesTouch = true;
        Require<CommonTint>().Disable();
    }

    private static void AddRootTemplate(Transform parent, string name)
    {
        var obj = UiTemplates.Instantiate(name, parent);
        if (obj.GetComponent<UIController>() is { } controller)
        {
            RegisterController(controller, throwOnDuplicate: true);
            if (controller.BuildsPartsOnFirstUse) controller.PartsDue = true;
            else controller.CreateSubordinates();
        }
    }

    /// <summary>
    /// The registered root controller of exactly class T, or null; one whose parts were left to its
    /// first use has them built now, so every reader finds it complete.
    /// </summary>
    public static T? Get<T>() where T : UIController
    {
        if (TypeCache.Get(typeof(T)) is not T controller) return null;
        if (controller.PartsDue)
        {
            controller.PartsDue = false;
            controller.BuildDueParts();
        }
        return controller;
    }

    /// <summary>The registered root controller of exactly class T as it stands: parts left to its first use are not built.</summary>
    private static T? Registered<T>() where T : UIController => TypeCache.Get(typeof(T)) as T;

    /// <summary>The registered root controller of exactly class T; its absence is an error.</summary>
    public static T Require<T>() where T : UIController =>
        Get<T>() ?? throw new InvalidOperationException($"The UI has no {typeof(T).Name}: CreateAllComponents has not run");

    /// <summary>Adds the controller under its exact class unless that class is registered already.</summary>
    public static void RegisterController(UIController controller) => RegisterController(controller, throwOnDuplicate: false);

    private static void RegisterController(UIController controller, bool throwOnDuplicate)
    {
        ArgumentNullException.ThrowIfNull(controller);
        if (!TypeCache.TryAdd(controller.GetType(), controller) && throwOnDuplicate)
            throw new InvalidOperationException($"A root controller of class {controller.GetType().Name} is registered already");
    }

    public static void UnRegisterController(UIController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        TypeCache.Remove(controller.GetType());
    }

    public static void ShowWindow(WindowContext? context) => Require<WindowController>().ShowWindow(context);

    public static void CloseWindow() => Get<WindowController>()?.CloseWindow();

    public static void CloseAllWindows() => Get<WindowController>()?.CloseAllWindows();

    public static void CloseWindowContext(WindowContext context) => Get<WindowController>()?.CloseWindowContext(context);

    /// <summary>Switches mouse, touch and keys off on every enabled UI camera; does not nest.</summary>
    public static void LockInput()
    {
        // The lock is a switch: it holds even when no camera was on to switch off.
        if (_inputLocked) return;
        _inputLocked = true;
        foreach (var camera in UICamera.List)
        {
            if (!camera.Enabled) continue;
            _blockedCameras.Add(camera);
            camera.UseMouse = false;
            camera.UseTouch = false;
            camera.UseKeyboard = false;
        }
        EnableInput = false;
    }

    /// <summary>Lifts the whole-input lock, whoever took it; a press begun under the lock does not go on.</summary>
    public static void UnLockInput()
    {
        if (!_inputLocked) return;
        _inputLocked = false;
        foreach (var camera in _blockedCameras)
        {
            camera.UseMouse = true;
            camera.UseTouch = true;
            camera.UseKeyboard = true;
        }
        EnableInput = true;
        _blockedCameras.Clear();
        UICamera.ClearTouches();
    }

    /// <summary>One per-layer lock: the masks it took over, the fall-through receiver before it and the layer it lets through.</summary>
    public sealed class LockInfo
    {
        public readonly Dictionary<UICamera, LayerMask> Cameras = [];
        public SceneObject? FallTroughBackUp;
        public string Layer = "";
    }

    /// <summary>Lets only the layer (and the tutorial and development layers) take touches, until the owner unlocks.</summary>
    public static void LockUiByLayer(SceneObject owner, string layer)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (FindLock(owner) >= 0) return;
        var info = new LockInfo { Layer = layer, FallTroughBackUp = UICamera.FallThrough };
        UICamera.FallThrough = null;
        _lockBackup.Add((owner, info));
        var mask = LayerMask.GetMask(layer, UiTutorialLayerName, CheatLayerName);
        foreach (var camera in UICamera.List)
        {
            info.Cameras[camera] = camera.EventReceiverMask;
            camera.EventReceiverMask = Layers.NameToLayer(layer) < 0 ? LayerMask.Nothing : mask;
        }
    }

    /// <summary>Lifts the owner's lock; lifting locks in any order ends with what held before the first.</summary>
    public static void UnlockByLayer(SceneObject owner)
    {
        int i = FindLock(owner);
        if (i < 0) return;
        var info = _lockBackup[i].Info;
        if (i == _lockBackup.Count - 1)
        {
            UICamera.FallThrough = info.FallTroughBackUp;
            foreach (var (camera, mask) in info.Cameras)
                if (SceneObject.Exists(camera)) camera.EventReceiverMask = mask;
        }
        else
        {
            var newer = _lockBackup[i + 1].Info;
            foreach (var (camera, mask) in info.Cameras) newer.Cameras[camera] = mask;
            newer.FallTroughBackUp = info.FallTroughBackUp;
        }
        _lockBackup.RemoveAt(i);
    }

    /// <summary>Restricts every camera the newest lock does not hold yet to that lock's layer alone.</summary>
    public static void ReLockByLastLayer()
    {
        if (_lockBackup.Count == 0) return;
        var info = _lockBackup[^1].Info;
        foreach (var camera in UICamera.List)
        {
            if (info.Cameras.ContainsKey(camera)) continue;
            info.Cameras[camera] = camera.EventReceiverMask;
            camera.EventReceiverMask = LayerMask.GetMask(info.Layer);
        }
    }

    public static void ResetLockByLayer()
    {
        if (_uiCamera != null)
            _uiCamera.EventReceiverMask = LayerMask.GetMask(UiMainLayerName, Ui3D, UiModalLayerName, UiWindowsLayerName, UiTutorialLayerName, CheatLayerName);
        _lockBackup.Clear();
    }

    /// <summary>Whether the object holds a per-layer lock.</summary>
    public static bool HoldsLayerLock(SceneObject owner) => FindLock(owner) >= 0;

    private static int FindLock(SceneObject owner)
    {
        for (int i = 0; i < _lockBackup.Count; i++)
            if (ReferenceEquals(_lockBackup[i].Owner, owner)) return i;
        return -1;
    }

    public static void ShowOneLayer(SceneObject owner, string layer)
    {
        LockUiByLayer(owner, layer);
        if (_camera != null) _camera.CullingMask = LayerMask.GetMask(layer).Value;
    }

    public static void AddShowLayer(SceneObject owner, string layer)
    {
        if (_camera != null) _camera.CullingMask |= LayerMask.GetMask(layer).Value;
    }

    public static void RestoreShow(SceneObject owner)
    {
        UnlockByLayer(owner);
        if (_camera != null) _camera.CullingMask = _cullingMask.Value;
    }

    /// <summary>Switches the 3D cameras off behind a full-screen window; the UI camera clears to black.</summary>
    public static void DisableNonUiCameras()
    {
        Get<WorldmapUIController>()?.Disable();
        if (_camera != null)
        {
            _camera.ClearFlags = CameraClearFlags.SolidColor;
            _camera.BackgroundColor = Color.Black;
        }
        NonUiCamerasEnabled = false;
    }

    public static void EnableNonUiCameras()
    {
        if (Core.SessionManager == null) Get<WorldmapUIController>()?.Enable();
        if (_camera != null) _camera.ClearFlags = CameraClearFlags.Nothing;
        NonUiCamerasEnabled = true;
    }

    public static void ExcludeUiLayer()
    {
        if (_camera != null) _camera.CullingMask &= ~LayerMask.GetMask(UiMainLayerName).Value;
    }

    public static void RestoreUiLayer()
    {
        if (_camera != null) _camera.CullingMask |= LayerMask.GetMask(UiMainLayerName).Value;
    }

    public static bool IsMainCameraEnabled() => _camera == null || _camera.Enabled;

    public static bool ToggleMainCamera()
    {
        if (_camera == null) return true;
        _camera.Enabled = !_camera.Enabled;
        return _camera.Enabled;
    }

    /// <summary>
    /// Shows the battle HUD and hides the map's shell: the HUD opens on the level preview, or on the
    /// battle itself when the battle starts without one.
    /// </summary>
    public static void SwitchToSession(SessionManager.PreviewMode previewMode, SessionProgress? progress)
    {
        BlockFallTrough = false;
        Require<WindowController>().Reset();
        Require<WorldmapUIController>().Disable();
        var mapHud = Require<MapUiController>();
        mapHud.PopUpMenu?.Hide();
        mapHud.Disable();
        var hud = Require<SessionUiController>();
        hud.Enable();
        if (previewMode != SessionManager.PreviewMode.None) hud.SetLevelPreview(previewMode);
        else hud.SetGame();
        // The endless battle's stage read-out stays off: no battle counts stages.
        hud.Indicators?.SetActiveEndlessPve(false);
        foreach (var controller in TypeCache.Values) controller.OnGoToSession();
        hud.RadialMenu?.Reset();
    }

    /// <summary>The battle HUD over the map, opening the mine boss selection for the point.</summary>
    public static void OpenSelectBossPanel(MapPointInfo? pointInfo, bool isPreview, bool canAssignBoss)
    {
        var hud = Require<SessionUiController>();
        hud.Enable();
        hud.ShowMinePreview(isPreview, pointInfo, canAssignBoss);
    }

    /// <summary>Shows the world map and its HUD and hides the battle HUD.</summary>
    public static void SwitchToMap()
    {
        Require<WorldmapUIController>().Enable();
        var mapHud = Require<MapUiController>();
        mapHud.Enable();
        mapHud.SetMailBoxMode(false);
        // A battle HUD whose parts are not built yet is switched off as it stands: its first use builds them as a switched-off HUD's.
        (Registered<SessionUiController>() ?? Require<SessionUiController>()).Disable();
        foreach (var controller in TypeCache.Values) controller.OnGoToMap();
    }

    public static void ResetMapUi()
    {
        Require<WorldmapUIController>().Reset();
        Require<MapUiController>().Reset();
    }

    public static void ResetTouches() { }
}

/// <summary>A map from a class to its one root controller that walks in registration order.</summary>
public sealed class OrderedTypeMap
{
    private readonly Dictionary<Type, UIController> _map = [];
    private readonly List<UIController> _order = [];

    public IReadOnlyList<UIController> Values => _order;

    public int Count => _order.Count;

    public UIController? Get(Type type) => _map.GetValueOrDefault(type);

    public bool TryAdd(Type type, UIController controller)
    {
        if (!_map.TryAdd(type, controller)) return false;
        _order.Add(controller);
        return true;
    }

    public void Remove(Type type)
    {
        if (_map.Remove(type, out var controller)) _order.Remove(controller);
    }

    public void Clear()
    {
        _map.Clear();
        _order.Clear();
    }
}
