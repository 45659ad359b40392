using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// Before a boss arrives, an animated mark over the spawn tile it will come from. Once the battle's
/// spawn plan exists the panel finds the boss's tile and wave (the last boss entry of the plan), makes
/// the mark, shows it while the boss's wave is one of the next two waves to start, holds its animation
/// while the battle is paused or in its preview, and destroys it once the boss's wave has started.
/// </summary>
public sealed class BossSpawnNotifications : UIControllerSubordinate<SessionUiController>
{
    public SceneObject? _markTemplate;

    private BossSpawnNotification? _bossSpawnNotification;
    private SpawnManager? _readFrom;
    private Camera? _worldCamera;
    private Camera? _uiCamera;
    private bool isBossPresent;
    private Vector3 _bossSpawnPos;
    private int _waveNum;

    /// <summary>The mark, or null.</summary>
    public BossSpawnNotification? Mark => _bossSpawnNotification;

    public bool IsBossPresent => isBossPresent;

    /// <summary>The boss's wave among the waves not yet started when the plan was read.</summary>
    public int BossWave => _waveNum;

    protected override void OnEnable()
    {
        StartRoutine(ConditionalDelayedInit());
        StartRoutine(ConditionalDelayedInstantiate());
    }

    protected override void OnDisable() => DestroyNotif();

    public void Init()
    {
        InitBossSpawnPosition();
        InitCameras();
    }

    public void Deinit() => DestroyNotif();

    private IEnumerator ConditionalDelayedInit()
    {
        while (SpawnManager.Instance is null) yield return null;
        InitBossSpawnPosition();
        InitCameras();
    }

    private IEnumerator ConditionalDelayedInstantiate()
    {
        while (SpawnManager.Instance is null) yield return null;
        while (Core.SessionManager is null) yield return null;
        InstantiateNotif();
        _bossSpawnNotification?.SetInfo(_bossSpawnPos, _uiCamera, _worldCamera);
    }

    private void InitBossSpawnPosition()
    {
        isBossPresent = false;
        if (SpawnManager.Instance is not { } spawner) return;
        _readFrom = spawner;
        foreach ((EntitySettings settings, Node node, int index) in spawner.SpawningEnities)
        {
            if (!settings.Flags.IsRealBoss()) continue;
            _bossSpawnPos = node.View is { } view ? view.Transform.Position : node.CenterPosition;
            _waveNum = index;
            isBossPresent = true;
        }
    }

    private void InitCameras()
    {
        _worldCamera = Core.SessionManager?.SessionCamera;
        _uiCamera = SceneObject.GetComponentInParent<Camera>() ?? Ui.MainCamera;
    }

    private void InstantiateNotif()
    {
        if (_bossSpawnNotification is not null && SceneObject.Exists(_bossSpawnNotification)) return;
        SceneObject obj = _markTemplate is not null ? UITools.AddChild(SceneObject, _markTemplate) : SceneObject.AddChild("BossSpawnNotification");
        obj.SetActive(true);
        _bossSpawnNotification = obj.GetComponent<BossSpawnNotification>() ?? obj.AddComponent<BossSpawnNotification>();
    }

    private void DestroyNotif()
    {
        if (_bossSpawnNotification is { } mark && SceneObject.Exists(mark)) SceneObject.Destroy(mark.SceneObject);
        _bossSpawnNotification = null;
    }

    protected override void Update()
    {
        // A restarted battle has a new spawn manager: its plan is read again and a mark made for it.
        if (_readFrom is not null && SpawnManager.Instance is { } current && !ReferenceEquals(current, _readFrom) && Core.SessionManager is not null)
        {
            InitBossSpawnPosition();
            InitCameras();
            InstantiateNotif();
            _bossSpawnNotification?.SetInfo(_bossSpawnPos, _uiCamera, _worldCamera);
        }
        if (_bossSpawnNotification is not { } mark || SpawnManager.Instance is not { } spawner || Core.SessionManager is not { } session) return;
        int started = spawner.SpawnedWavesCount;
        bool show = isBossPresent && _waveNum - 1 <= started && started <= _waveNum;
        mark.SceneObject.SetActive(show);
        if (mark.ScaleTween is { } tween) tween.Enabled = show;
        if ((session.IsPaused || session.IsPreview) && isBossPresent)
        {
            if (mark.ScaleTween is { } held) held.Enabled = false;
            mark.SetInfo(_bossSpawnPos, _uiCamera, _worldCamera);
        }
        if (_waveNum < started) DestroyNotif();
    }
}

/// <summary>The boss mark: it follows the screen point of the boss's spawn tile, <see cref="TOTEM_OFFSET"/> units above it.</summary>
public sealed class BossSpawnNotification : Behaviour
{
    public const float TOTEM_OFFSET = 130f;

    public UITweener? ScaleTween;

    private Vector3 _bossSpawnPos;
    private Camera? _uiCamera;
    private Camera? _worldCamera;

    public void SetInfo(Vector3 bossSpawnPos, Camera? uiCamera, Camera? worldCamera)
    {
        _bossSpawnPos = bossSpawnPos;
        _uiCamera = uiCamera;
        _worldCamera = worldCamera;
        UpdateWorldPosObject();
    }

    public void UpdateWorldPosObject()
    {
        if (_uiCamera is null || _worldCamera is null) return;
        Vector3 viewport = _worldCamera.WorldToViewportPoint(_bossSpawnPos);
        Transform.Position = _uiCamera.ViewportToWorldPoint(viewport);
        Transform.LocalPosition += new Vector3(0f, TOTEM_OFFSET, 0f);
        Transform.Position = Transform.Position with { Z = 0f };
    }

    protected override void Update() => UpdateWorldPosObject();
}
