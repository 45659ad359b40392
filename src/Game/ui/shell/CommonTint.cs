using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The one dark full-screen tint that windows and modal dialogs share. It fades in and out; its
/// depth, height, alpha and whether it catches taps are set by whoever shows it. It catches taps
/// only while it counts as shown: through the fade-out after its window closed, a tap goes to what
/// lies under it (the map, its HUD), not into the fading tint.
/// </summary>
public sealed class CommonTint : UIController
{
    public const int DefaultTintHeight = 2200;
    public const float FadeTime = 0.2f;

    public UIPanel? _panel;
    public BoxCollider2D? _collider;
    public UISprite? _sprite;

    private bool _actualyEnabled;
    private float _lastAlpha;
    // Whether its shower asked it to catch taps; it does while it counts as shown.
    private bool _catchesTaps = true;

    /// <summary>Whether the tint counts as shown: from the start of a show until the start of a hide.</summary>
    public override bool Enabled => _actualyEnabled;

    public float LastAlpha => _lastAlpha;

    public int Depth => _panel?.Depth ?? 0;

    public int Height => _sprite?.Height ?? 0;

    public bool ColliderEnabled => _collider?.Enabled ?? false;

    public override void Reset() { }

    public void Show(float alpha, float duration, Action? onFinished = null)
    {
        Enable();
        _lastAlpha = alpha;
        _actualyEnabled = true;
        ApplyCollider();
        DestroyTween();
        var tween = TweenAlpha.Begin(SceneObject, duration, alpha);
        tween.From = 0f;
        tween.IgnoreTimeScale = true;
        tween.ClearOnFinished();
        if (onFinished != null) tween.SetOnFinished(onFinished);
        if (duration <= 0f) onFinished?.Invoke();
    }

    public void InstantShow(float alpha)
    {
        Enable();
        _lastAlpha = alpha;
        _actualyEnabled = true;
        ApplyCollider();
        DestroyTween();
        if (_panel != null) _panel.Alpha = alpha;
    }

    public void Hide(float duration, Action? onFinished = null)
    {
        _actualyEnabled = false;
        ApplyCollider();
        DestroyTween();
        var tween = TweenAlpha.Begin(SceneObject, duration, 0f);
        tween.From = _lastAlpha;
        tween.IgnoreTimeScale = true;
        tween.ClearOnFinished();
        tween.AddOnFinished(Hidden);
        if (onFinished != null) tween.AddOnFinished(onFinished);
        if (duration <= 0f)
        {
            Hidden();
            onFinished?.Invoke();
        }
    }

    /// <summary>The end of the fade-out: alpha 0, the default height back, the object off.</summary>
    private void Hidden()
    {
        if (_actualyEnabled) return;
        if (_panel != null) _panel.Alpha = 0f;
        if (_sprite != null) _sprite.Height = DefaultTintHeight;
        Disable();
    }

    public void SetAlpha(float alpha)
    {
        _lastAlpha = alpha;
        if (_sprite != null) _sprite.Alpha = alpha;
    }

    public void SetCustomeHeight(int height)
    {
        if (_sprite != null) _sprite.Height = height;
    }

    public void SetDepthAndCollider(int depth, bool colliderEnabled)
    {
        if (_panel != null) _panel.Depth = depth;
        _catchesTaps = colliderEnabled;
        ApplyCollider();
    }

    private void ApplyCollider()
    {
        if (_collider != null) _collider.Enabled = _catchesTaps && _actualyEnabled;
    }

    public void TweenTintHeight(int height)
    {
        if (_sprite == null) return;
        var tween = TweenHeight.Begin(_sprite.SceneObject, 0.1f, height);
        tween.IgnoreTimeScale = true;
    }

    private void DestroyTween()
    {
        if (GetComponent<TweenAlpha>() is { } running) DestroyImmediate(running);
    }

    private static void DestroyImmediate(Component c) => SceneObject.DestroyImmediate(c);
}
