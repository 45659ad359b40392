using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The overlay that introduces a boss with a title and a description. The full cinematic locks all UI
/// input and shows only its own layer until the player taps or the boss leaves its cinematic state;
/// the soft banner shows over the rest of the HUD without locking anything and hides itself after
/// <see cref="_softTimeout"/> seconds of real time.
/// </summary>
public sealed class CinematicUiController : UIControllerSubordinate<SessionUiController>
{
    public const string TitleSuffix = "_title";
    public const string DescriptionSuffix = "_cinematic_description";

    /// <summary>The texts the panel can show: the title and the cinematic description of every real boss.</summary>
    [TextKeySource]
    private static IEnumerable<string> CinematicTextKeys() =>
        SettingsStorage.EntitySettings.Values.Where(s => s.Flags.IsRealBoss() && !string.IsNullOrEmpty(s.Key))
            .SelectMany(s => new[] { s.Key + TitleSuffix, s.Key + DescriptionSuffix });

    public UILabel? _upLabel;
    public UILabel? _downLabel;
    public UITweener? _animation;
    public Transform? _animatedPart;
    public Transform? _softPosition;
    public Transform? _notSoftPosition;
    public float _softTimeout = 3f;

    private Entity? _currentEntity;
    private string? _currentEntityKey;
    private bool _soft;
    private bool _lockInput;
    private float _timer;
    private Action<Entity>? _onHide;
    private Action<string>? _onHideSoft;

    public Entity? CinematicEntity => _currentEntity;
    public string? SoftCinematicKey => _currentEntityKey;
    public bool IsShown => SceneObject.ActiveSelf;
    public bool IsSoft => _soft;
    public bool LocksInput => _lockInput;
    public string Title => _upLabel?.Text ?? "";
    public string Description => _downLabel?.Text ?? "";

    /// <summary>The full cinematic of a boss entering for the first time; <paramref name="onHide"/> gets the boss when it ends.</summary>
    public void ShowCinematic(Entity currentEntity, Action<Entity>? onHide)
    {
        ArgumentNullException.ThrowIfNull(currentEntity);
        Ui.LockInput();
        _soft = false;
        _lockInput = true;
        MoveTo(_notSoftPosition);
        _onHide = onHide;
        _onHideSoft = null;
        _currentEntity = currentEntity;
        _currentEntityKey = null;
        SceneObject.SetActive(true);
        SetTexts(currentEntity.Key);
        Ui.ShowOneLayer(SceneObject, Ui.CinematicLayerName);
        PlayFromStart();
    }

    /// <summary>The full cinematic, for a caller that only needs to know it ended.</summary>
    public void ShowCinematic(Entity currentEntity, Action onHide)
    {
        ArgumentNullException.ThrowIfNull(onHide);
        ShowCinematic(currentEntity, _ => onHide());
    }

    /// <summary>The banner of a boss already introduced in this battle; <paramref name="onHide"/> gets the key when it ends.</summary>
    public void ShowSoftCinematic(string key, Action<string>? onHide)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        _soft = true;
        _lockInput = false;
        MoveTo(_softPosition);
        _onHide = null;
        _onHideSoft = onHide;
        _currentEntity = null;
        _currentEntityKey = key;
        SceneObject.SetActive(true);
        SetTexts(key);
        Ui.AddShowLayer(SceneObject, Ui.CinematicLayerName);
        PlayFromStart();
    }

    /// <summary>Ends either form: the layer lock and the input lock go, then the callback of the shown form runs once.</summary>
    public void Hide()
    {
        Action<Entity>? onHide = _onHide;
        Action<string>? onHideSoft = _onHideSoft;
        Entity? entity = _currentEntity;
        string? key = _currentEntityKey;
        _timer = 0f;
        _currentEntity = null;
        _currentEntityKey = null;
        _onHide = null;
        _onHideSoft = null;
        if (_animation is not null) _animation.Enabled = false;
        Ui.RestoreShow(SceneObject);
        if (_lockInput)
        {
            Ui.UnLockInput();
            _lockInput = false;
        }
        SceneObject.SetActive(false);
        if (entity is not null) onHide?.Invoke(entity);
        if (key is not null) onHideSoft?.Invoke(key);
    }

    // Switched off while shown (the HUD changed its arrangement or went with the battle): the locks
    // it took go with it, so the UI is never left locked; nobody is called back.
    protected override void OnDisable()
    {
        if (_currentEntity is null && _currentEntityKey is null && !_lockInput) return;
        _currentEntity = null;
        _currentEntityKey = null;
        _onHide = null;
        _onHideSoft = null;
        _timer = 0f;
        Ui.RestoreShow(SceneObject);
        if (_lockInput)
        {
            Ui.UnLockInput();
            _lockInput = false;
        }
    }

    protected override void Update()
    {
        if (_soft)
        {
            _timer += Time.UnscaledDeltaTime;
            if (_timer > _softTimeout) Hide();
            return;
        }
        if (Input.GetMouseButtonUp(0))
        {
            Hide();
            return;
        }
        if (_currentEntity is { } entity && entity.State != EntityStates.Cinematic) Hide();
    }

    private void SetTexts(string? key)
    {
        if (_upLabel is not null) _upLabel.Text = TextManager.ParseAndFormat(key + TitleSuffix).ToUpperInvariant();
        if (_downLabel is not null) _downLabel.Text = TextManager.ParseAndFormat(key + DescriptionSuffix);
    }

    private void MoveTo(Transform? place)
    {
        if (place is not null && _animatedPart is not null) _animatedPart.LocalPosition = place.LocalPosition;
    }

    private void PlayFromStart()
    {
        if (_animation is null) return;
        _animation.Enabled = false;
        _animation.ResetToBeginning();
        _animation.PlayForward();
    }
}
