using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// A label whose font follows the screen's height: the font size is designed for a screen
/// <see cref="UIConst.PageProofsHeight"/> pixels high, the text is rendered at the screen's
/// resolution and the scale keeps its size in the layout.
/// </summary>
public class UIResizableLabel : UILabel
{
    public int _fontSize;
    public bool _updateOnStartOnly = true;
    private Transform? _cachedTransform;
    private Vector3 _baseScale = Vector3.One;
    private bool _listening;

    public int ResizableFontSize
    {
        get => _fontSize;
        set
        {
            _fontSize = value;
            if (!_updateOnStartOnly) UpdateToResolution();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        _cachedTransform = Transform;
        _baseScale = Transform.LocalScale;
        if (!_updateOnStartOnly)
        {
            UICamera.ScreenResized += OnScreenResized;
            _listening = true;
        }
        Apply();
    }

    private void OnScreenResized(int width, int height) => UpdateToResolution();

    /// <summary>Applies the screen's height at the end of the frame.</summary>
    public void UpdateToResolution()
    {
        if (SceneObject.ActiveInHierarchy) StartRoutine(ApplyAtEndOfFrame());
    }

    private IEnumerator ApplyAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        Apply();
    }

    private void Apply()
    {
        float k = Screen.Height / (float)UIConst.PageProofsHeight;
        if (k <= 0f) return;
        FontSize = Math.Max(1, (int)(k * _fontSize));
        (_cachedTransform ?? Transform).LocalScale = _baseScale / k;
    }

    protected override void OnDestroy()
    {
        if (_listening) UICamera.ScreenResized -= OnScreenResized;
        _listening = false;
        base.OnDestroy();
    }
}

/// <summary>
/// Keeps a label at most <see cref="_maxWidth"/> wide: the label cuts a longer text where it ends as it is read, ending
/// it in ".." (<see cref="UILabel.CutAtWidth"/>); its <see cref="UILabel.Text"/> stays whole.
/// </summary>
public class UILabelMaxWidth : Behaviour
{
    public UILabel? _targetLabel;
    public float _maxWidth = 100f;

    protected override void Start()
    {
        if (_targetLabel is null) Enabled = false;
    }

    // Applied as long as it runs, so a width or label changed after the start holds too (setting the same limit
    // again changes nothing).
    protected override void Update()
    {
        if (_targetLabel is not { } label || !label.IsActiveAndEnabled) return;
        label.CutAtWidth((int)_maxWidth, "..");
    }
}

/// <summary>A label that counts from <see cref="CurrentValue"/> to <see cref="TargetValue"/> as <see cref="time"/> goes from 0 to 1.</summary>
public class NumberTween : Behaviour
{
    public float time = 1f;
    public bool AutoUpdate;
    public int CurrentValue;
    public int TargetValue;
    public float Duration = 1f;
    private UILabel? _label;
    private bool _finished;

    protected override void Awake()
    {
        _label = GetComponent<UILabel>();
        Duration = 1f;
    }

    public void Reset()
    {
        time = 0f;
        _finished = false;
    }

    protected override void Update()
    {
        if (_finished && AutoUpdate) return;
        if (!_finished && AutoUpdate) time += Time.DeltaTime / (Duration > 0f ? Duration : 1f);
        if (time > 1f)
        {
            time = 1f;
            _finished = true;
        }
        if (_label is not null)
        {
            int shown = (int)(CurrentValue + time * (float)(TargetValue - CurrentValue));
            _label.Text = string.Format(CultureInfo.InvariantCulture, "{0}", shown);
        }
    }
}

/// <summary>A position tween along a cubic curve through two control points (local space).</summary>
public class TweenPositionBezier : TweenPosition
{
    public Vector3 point0;
    public Vector3 point1;

    protected override Vector3 PositionAt(float t)
    {
        float u = 1f - t;
        return u * u * u * From + 3f * u * u * t * point0 + 3f * u * t * t * point1 + t * t * t * To;
    }

    /// <summary>The position at an eased factor, for callers that sample the curve.</summary>
    public Vector3 Sample(float t) => PositionAt(t);
}

/// <summary>Switches the sprite on its object between its own shader and a grey one.</summary>
public class Desaturator : Behaviour
{
    public string? grayShader;
    private UISpriteBase? _sprite;
    private string? _defaultShader;

    protected override void Awake()
    {
        _sprite = GetComponent<UISpriteBase>();
        if (_sprite is not null) _defaultShader = _sprite.Material?.ShaderName ?? _sprite.Shader;
    }

    /// <summary>On: the grey shader and, for a tinted sprite, the colour grey. Off: the own shader (the colour stays).</summary>
    public void Desaturate(bool on)
    {
        if (_sprite is null) return;
        string? shader = on ? grayShader : _defaultShader;
        if (shader is not null)
        {
            if (_sprite.Material is { } m) m.ShaderName = shader;
            else _sprite.Shader = shader;
            _sprite.MarkAsChanged();
        }
        if (on && _sprite.Color != Color.White) _sprite.Color = UiUtils.DarkenColor;
    }
}

/// <summary>Plays an animation at real-time speed whatever the game's time scale.</summary>
public class UnscaledTimeAnimation : Behaviour
{
    public Engine.Animation? Animation;
    private bool _isPlaying;
    private float _currentTimeScale = -1f;

    protected override void Update()
    {
        if (Animation is null) return;
        bool playing = Animation.IsPlaying;
        if (playing != _isPlaying)
        {
            _isPlaying = playing;
            _currentTimeScale = -1f;
            if (!playing) return;
        }
        else if (!playing) return;
        float scale = Time.TimeScale;
        if (_currentTimeScale == scale) return;
        _currentTimeScale = scale;
        // A frozen game leaves the clip at real-time speed.
        if (Animation.Clip is { } clip && Animation[clip.Name] is { } state) state.Speed = scale > 0f ? 1f / scale : 1f;
    }
}

/// <summary>A label pair that shows a status text asked from a function.</summary>
public class StatusInfoController : Behaviour
{
    public UILabel? _label;
    public UILabel? _info;
    private Func<string>? _getInfoAction;

    public void SetInfo(string labelText, Func<string>? info, Color color)
    {
        if (_label is not null) _label.Text = labelText;
        if (_info is not null && color != new Color(0f, 0f, 0f, 0f)) _info.Color = color;
        _getInfoAction = info;
    }

    public void UpdateStatusInfo()
    {
        if (_getInfoAction is not null && _info is not null) _info.Text = _getInfoAction();
    }
}
