using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// One small marker of where the next wave enters: the enemy's icon on a pivot that points at the
/// spawn tile, a fill that grows as the wave approaches, and a press area that calls the wave.
/// </summary>
public sealed class NextWaveIndicator : Behaviour
{
    public UIAtlasedSprite? _icon;
    public Transform? _iconDecor;
    public Transform? _pivot;
    public List<UIWidget> _sprites = [];
    public Collider2D? _collider;
    public UISpriteBase? _filledSprite;

    private bool _active = true;
    private Color[]? _baseColors;
    private float _currentTime;
    private float _nextWaveTime;
    private float _waitTime;

    public bool Active => _active;

    protected override void Awake()
    {
        if (_collider is not null) UIEventListener.Get(_collider.SceneObject).OnClickEvent += _ => OnCallNextWave();
    }

    public string? Icon => _icon?.GetSpriteName();

    /// <summary>Shows the widget with the icon.</summary>
    public void Apply(string? icon)
    {
        SceneObject.SetActive(true);
        if (_icon is null) return;
        _icon.SetSpriteName(icon);
        _icon.MakePixelPerfect();
    }

    /// <summary>Places the pivot and turns it by <paramref name="angle"/> degrees; the icon stays upright.</summary>
    public void UpdatePosition(float angle, Vector3 position)
    {
        if (_pivot is null) return;
        _pivot.LocalPosition = new Vector3(position.X, position.Y, 0f);
        _pivot.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
        if (_iconDecor is not null) _iconDecor.Rotation = Quaternion.Identity;
    }

    public void SetActive(bool flag)
    {
        if (flag == _active) return;
        _active = flag;
        HudTint.Apply(_sprites, ref _baseColors, flag ? NextWaveUiController.ActiveTint : NextWaveUiController.InactiveTint);
        if (_collider is not null) _collider.Enabled = flag;
    }

    /// <summary>The widget's press: calls the next wave whatever the widget's look.</summary>
    public void OnCallNextWave() => SpawnManager.Instance?.StartSpawningNextWaves(0f);

    protected override void Update()
    {
        if (SpawnManager.Instance is not { } spawner) return;
        if (_nextWaveTime >= 0f && spawner.Timer > _nextWaveTime)
        {
            _nextWaveTime = spawner.NextWaveTime;
            _currentTime = spawner.Timer;
            _waitTime = _nextWaveTime - spawner.Timer;
        }
        if (_filledSprite is not null)
            _filledSprite.FillAmount = _waitTime > 0f ? Math.Clamp(1f - (spawner.NextWaveTime - spawner.Timer) / _waitTime, 0f, 1f) : 0f;
    }
}
