using System.Collections;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The call-next-wave button: it shows the icon of the next wave's first enemy, fills up as the time
/// to that wave runs out, turns from grey to white once the next-wave plan has stayed the same for
/// <see cref="TimeBeforeSkipAvalable"/> seconds, and then calls the next wave early when pressed. A
/// press while it is grey stays pending and is carried out as it turns white; a long press switches
/// the constant call mode, in which every wave is called as soon as the button turns white. It also
/// lights the spawn tile of the next wave. Nothing pushes wave changes to it: it polls the spawn
/// manager every frame and tells a new plan by the identity of its array.
/// </summary>
public sealed class NextWaveUiController : Behaviour
{
    public const float TimeBeforeSkipAvalable = 3f;
    public const string LastWaveIcon = "buttonwave_end";

    public static readonly Color ActiveTint = UiPalette.NextWaveActive;
    public static readonly Color InactiveTint = UiPalette.NextWaveInactive;

    public LongPressComponent? _longPressComponent;
    public UIWidget? _constantNewWaveCallIndicator;
    public List<UIWidget> _sprites = [];
    public List<UISpriteBase> _filledSprites = [];
    public UIToggle? _toggle;
    public Collider2D? _collider;
    public List<UIAtlasedSprite> _nextWaveIcons = [];
    public SceneObject? _infoButton;
    public UILabel? _caption;
    public UILabel? _rewardLabel;

    /// <summary>The caption of the button.</summary>
    [TextKeySource] public const string CaptionKey = "next_wave_button";

    /// <summary>The Lumen an early call may earn, under the caption (its amount in the inset).</summary>
    [TextKeySource] public const string RewardKey = "next_wave_reward";

    private int _shownReward = -1;

    private (EntitySettings Settings, Node Node)[]? _lastData;
    private float _timeAfterLastChange;
    private bool _active = true;
    private Color[]? _baseColors;
    private float _currentTime;
    private float _nextWaveTime;
    private float _waitTime;
    private bool _constantCallNewWaves;
    private SpawnManager? _spawnManager;

    static NextWaveUiController() => World.RegisterStaticReset(() => Instance = null);

    /// <summary>The live control, or null.</summary>
    public static NextWaveUiController? Instance { get; private set; }

    /// <summary>Whether the control is in its white, pressable look.</summary>
    public bool Active => _active;

    /// <summary>Whether a press waits to be carried out.</summary>
    public bool CallPending => _toggle?.Value ?? false;

    public bool ConstantCallNewWaves => _constantCallNewWaves;

    public bool ButtonEnabled => _collider is { Enabled: true };

    /// <summary>The share of the wait for the next wave that has passed, as the fill shows it.</summary>
    public float Fill => _filledSprites.Count > 0 ? _filledSprites[0].FillAmount : 0f;

    public string? Icon => _nextWaveIcons.Count > 0 ? _nextWaveIcons[0].GetSpriteName() : null;

    protected override void Awake()
    {
        Instance = this;
        if (_toggle is not null) UICallback.Add(_toggle.OnChange, OnCallNextWave);
        if (_infoButton is not null) UIEventListener.Get(_infoButton).OnClickEvent += _ => OnShowNextWaveInfo();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void OnEnable()
    {
        if (_longPressComponent is not null) _longPressComponent.OnLongPressed += OnShowNewWaveLongPress;
    }

    protected override void OnDisable()
    {
        if (_longPressComponent is not null) _longPressComponent.OnLongPressed -= OnShowNewWaveLongPress;
    }

    protected override void Update()
    {
        if (SpawnManager.Instance is not { } spawner) return;
        // A new battle's manager starts the control afresh even when nothing told it.
        if (!ReferenceEquals(spawner, _spawnManager))
        {
            _spawnManager = spawner;
            Restart();
        }
        (EntitySettings Settings, Node Node)[]? newData = spawner.NextWaveEntitySettings;
        if (ReferenceEquals(newData, _lastData))
        {
            if (Core.SessionManager is not { IsPaused: true }) _timeAfterLastChange += Time.DeltaTime;
            if (_timeAfterLastChange >= TimeBeforeSkipAvalable) SetNextWaveActive(spawner.NextWaveTime > 0f);
        }
        else
        {
            _timeAfterLastChange = 0f;
            UpdateState(_lastData, newData);
            _lastData = newData;
            ToggleOff();
        }
        if (spawner.Timer > _nextWaveTime)
        {
            _nextWaveTime = spawner.NextWaveTime;
            _currentTime = spawner.Timer;
            _waitTime = _nextWaveTime - spawner.Timer;
        }
        // Before the first latch and after the last wave the wait is not positive: the fill stays empty.
        float fill = _waitTime > 0f ? Math.Clamp(1f - (spawner.NextWaveTime - spawner.Timer) / _waitTime, 0f, 1f) : 0f;
        foreach (UISpriteBase sprite in _filledSprites) sprite.FillAmount = fill;
        ShowReward(_active && ButtonEnabled ? spawner.EarlyCallRewardAtMost : 0);
    }

    /// <summary>The reward line under the caption, written again only when the amount changed.</summary>
    private void ShowReward(int reward)
    {
        if (reward == _shownReward || _rewardLabel is null) return;
        _shownReward = reward;
        _rewardLabel.Text = reward > 0 ? TextManager.ParseAndFormat(RewardKey, reward.ToString(System.Globalization.CultureInfo.InvariantCulture)) : "";
    }

    /// <summary>The reward line as shown ("" when a call earns nothing now).</summary>
    public string RewardText => _rewardLabel?.Text ?? "";

    /// <summary>The caption as shown.</summary>
    public string CaptionText => _caption?.Text ?? "";

    private void UpdateState((EntitySettings Settings, Node Node)[]? lastData, (EntitySettings Settings, Node Node)[]? newData)
    {
        bool hadData = lastData is { Length: > 0 };
        if (newData is { Length: > 0 })
        {
            ApplyIconToNextWave(newData[0].Settings.Icon ?? "", 0);
            SetNextWaveActive(false);
            if (hadData)
            {
                SetCollider(true);
                TileView? old = lastData![0].Node.View, now = newData[0].Node.View;
                if (!ReferenceEquals(old, now))
                {
                    old?.SetStartParticleActive(false);
                    now?.SetStartParticleActive(true);
                }
            }
            else
            {
                SetCollider(false);
                ToggleOff();
                newData[0].Node.View?.SetStartParticleActive(true);
            }
            return;
        }
        ApplyIconToNextWave(LastWaveIcon, 0);
        SetCollider(false);
        ToggleOff();
        if (hadData) lastData![0].Node.View?.SetStartParticleActive(true);
    }

    private void SetNextWaveActive(bool flag)
    {
        if (flag == _active) return;
        _active = flag;
        HudTint.Apply(_sprites, ref _baseColors, flag ? ActiveTint : InactiveTint);
        if (CallPending)
        {
            SpawnManager.Instance?.StartSpawningNextWaves(0f);
            ToggleOff();
        }
        else if (flag && _constantCallNewWaves)
        {
            SpawnManager.Instance?.StartSpawningNextWaves(0f);
        }
    }

    /// <summary>The button: carries out the press at once while the control is white; a grey control keeps it pending.</summary>
    public void OnCallNextWave()
    {
        if (!_active || !CallPending) return;
        SpawnManager.Instance?.StartSpawningNextWaves(0f);
        ToggleOff();
    }

    /// <summary>The infocard of the next wave's first enemy, as a temporary card with the battle's boss aura; nothing without a plan.</summary>
    public void OnShowNextWaveInfo()
    {
        if (_lastData is not { Length: > 0 } plan) return;
        ICardInstance card = CardInstanceHelper.InstantiateSessionEntityCard(plan[0].Settings, SpawnManager.Instance?.BossAura, CurrencyAction.Temporary);
        Ui.ShowWindow(new InfocardWindowContext(card, null, NewInfocard.Buttons.None, null, NewInfocard.OpenedFromPlace.Preview));
    }

    public void OnShowNewWaveLongPress()
    {
        _constantCallNewWaves = !_constantCallNewWaves;
        _constantNewWaveCallIndicator?.SceneObject.SetActive(_constantCallNewWaves);
    }

    private void ApplyIconToNextWave(string iconName, int level)
    {
        foreach (UIAtlasedSprite sprite in _nextWaveIcons)
        {
            sprite.SetSpriteName(iconName);
            StartRoutine(DelayedUpdate(sprite));
        }
    }

    private static IEnumerator DelayedUpdate(UIAtlasedSprite sprite)
    {
        yield return WaitForEndOfFrame.Instance;
        if (SceneObject.Exists(sprite)) sprite.ForceRedrawAndSnap();
    }

    /// <summary>After an early call that earned a reward: grey, not pressable, the count starts again.</summary>
    public void ResetLastChange()
    {
        SetCollider(false);
        ToggleOff();
        SetNextWaveActive(false);
        _timeAfterLastChange = 0f;
    }

    /// <summary>Back to the start of a battle: constant call off, no plan, no glow, nothing latched.</summary>
    public void Restart()
    {
        _constantCallNewWaves = false;
        _constantNewWaveCallIndicator?.SceneObject.SetActive(false);
        SetCollider(false);
        ToggleOff();
        SetNextWaveActive(false);
        if (_lastData is { } data)
        {
            foreach ((EntitySettings _, Node node) in data) node.View?.SetStartParticleActive(false);
        }
        _lastData = null;
        _timeAfterLastChange = 0f;
        _currentTime = 0f;
        _nextWaveTime = 0f;
        _waitTime = 0f;
    }

    private void SetCollider(bool on)
    {
        if (_collider is not null) _collider.Enabled = on;
    }

    private void ToggleOff()
    {
        if (_toggle is { Value: true }) _toggle.SetValueWithoutNotify(false);
    }
}
