using System.Collections;
using System.Globalization;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>The map HUD's counters the change listener fills: Lumen, the premium currency, keys and the PvP rating.</summary>
public sealed partial class MapUiController
{
    /// <summary>Seconds the PvP rating counts from its old value to its new one.</summary>
    public const float PvpRatingTweenDuration = 0.5f;

    private int _currentLumenValue;
    private int _lastLumenValue;
    private int _currentPvpRatingValue;
    private int _lastPvpRatingValue;

    /// <summary>The Lumen counter; while <see cref="WaitForResourceUpdate"/> is set the value is only recorded.</summary>
    public void SetLumen(int lumen)
    {
        _currentLumenValue = lumen;
        if (WaitForResourceUpdate) return;
        SetCounter(_lumenLabel, lumen);
        _lastLumenValue = lumen;
    }

    /// <summary>The premium currency counter.</summary>
    public void SetStars(int stars) => SetCounter(_starsLabel, stars);

    /// <summary>The keys counter.</summary>
    public void SetKeys(int keys) => SetCounter(_keysLabel, keys);

    /// <summary>
    /// The PvP rating counter, rounded: the first value and an unchanged one are shown at once, a
    /// change while the HUD is up counts to the new value.
    /// </summary>
    public void SetPvpRating(double rating)
    {
        int r = ConstantData.RoundPvpRating(rating);
        _currentPvpRatingValue = r;
        if (WaitForResourceUpdate) return;
        if (r != _lastPvpRatingValue && _lastPvpRatingValue != 0 && SceneObject.ActiveInHierarchy && _pvpRating != null)
            StartRoutine(CountPvpRating(_lastPvpRatingValue));
        else
            SetCounter(_pvpRating, r);
        _lastPvpRatingValue = r;
    }

    /// <summary>The Lumen value last received, shown or not.</summary>
    public int ReceivedLumen => _currentLumenValue;

    /// <summary>The Lumen value last shown.</summary>
    public int ShownLumen => _lastLumenValue;

    public string LumenText => _lumenLabel?.Text ?? "";

    public string StarsText => _starsLabel?.Text ?? "";

    public string KeysText => _keysLabel?.Text ?? "";

    public string PvpRatingText => _pvpRating?.Text ?? "";

    private IEnumerator CountPvpRating(int from)
    {
        var tween = _pvpRating!.SceneObject.GetComponent<NumberTween>() ?? _pvpRating.SceneObject.AddComponent<NumberTween>();
        tween.Reset();
        tween.Duration = PvpRatingTweenDuration;
        tween.TargetValue = _currentPvpRatingValue;
        tween.CurrentValue = from;
        tween.AutoUpdate = true;
        yield return new WaitForSeconds(PvpRatingTweenDuration);
    }

    private static void SetCounter(UILabel? label, int value)
    {
        if (label != null) label.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
