using System.Globalization;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// One entry of the row of spell timers: the spell's picture and the seconds it has left, counted
/// down in battle time while the battle runs; it hides itself when the time is up.
/// </summary>
public sealed class MagicLifeTimeView : CommonView
{
    public UILabel? liveTimeLabel;
    public BundledUITexture? texture;

    private bool _needUpdate;
    private float _lifeTime;

    /// <summary>Raised with the entry when its time is up.</summary>
    public event Action<CommonView>? OnLifeTimeEnd;

    /// <summary>The entry is not counting and may be reused.</summary>
    public bool NotDisplayed => !_needUpdate;

    /// <summary>Seconds left.</summary>
    public float LifeTime => _lifeTime;

    public string Text => liveTimeLabel?.Text ?? "";

    public string? TextureName => texture?.BundleName;

    public void SetTexture(string textureName) => texture?.SetTexture(textureName);

    public void SetLifeTime(float lifeTime)
    {
        _lifeTime = lifeTime;
        _needUpdate = true;
        if (liveTimeLabel is not null)
        {
            liveTimeLabel.SceneObject.SetActive(true);
            liveTimeLabel.Text = Format(lifeTime);
        }
    }

    public void Enable() => SceneObject.SetActive(true);

    public void Disable() => SceneObject.SetActive(false);

    /// <summary>Counts down while the battle is in its active state; a paused battle freezes the timer.</summary>
    public void UpdateTimer(float delta)
    {
        if (!_needUpdate || Core.SessionManager is not { SessionState: SessionManager.State.Active }) return;
        if (_lifeTime > 0f)
        {
            _lifeTime -= delta;
            if (liveTimeLabel is not null) liveTimeLabel.Text = Format(Math.Max(0f, _lifeTime));
            return;
        }
        liveTimeLabel?.SceneObject.SetActive(false);
        _needUpdate = false;
        Disable();
        OnLifeTimeEnd?.Invoke(this);
    }

    public void Reset()
    {
        liveTimeLabel?.SceneObject.SetActive(false);
        _lifeTime = 0f;
        _needUpdate = false;
        Disable();
    }

    private static string Format(float seconds) => seconds.ToString("F1", CultureInfo.InvariantCulture);
}
