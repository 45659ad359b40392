using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// A pop-up of one kind of point view (the castle's, its bonus points', the zone event's): a tap on
/// such a point opens it at the point's pivot, a tap while it is open closes it. Its buttons close it
/// before their action runs.
/// </summary>
public abstract class PointViewPopUp<TPoint> : BasePointPopUp, IWorldMapPopUp where TPoint : BasePointView
{
    public void Show(object point)
    {
        if (Shown)
        {
            Hide();
            return;
        }
        if (point is TPoint view) ShowAt(view.PopUpPivot);
    }

    public void HideForPoint(object point)
    {
        if (point is TPoint) Hide();
    }

    /// <summary>Closes the pop-up, then runs the button's action.</summary>
    protected void Fire(Action? action)
    {
        Hide();
        action?.Invoke();
    }
}

/// <summary>
/// A point pop-up with a stamina refill: the time to the next refill, counted down a minute at a
/// time while the pop-up is open (never below zero).
/// </summary>
public abstract class StaminaPointPopUp<TPoint> : PointViewPopUp<TPoint> where TPoint : BasePointView
{
    private TimeSpan _refillTimeSpan;
    private float _timeCounter;

    /// <summary>The label the time to the refill stands in.</summary>
    protected abstract UILabel? RefillLabel { get; }

    /// <summary>The text key of the refill line, formatted with the time left.</summary>
    protected abstract string RefillKey { get; }

    public string RefillText => RefillLabel?.Text ?? "";

    public void SetRefillTime(TimeSpan refillTime)
    {
        _refillTimeSpan = refillTime < TimeSpan.Zero ? TimeSpan.Zero : refillTime;
        _timeCounter = 0;
        RefillLabel?.Text = TextManager.ParseAndFormat(RefillKey, TextManager.LocalizeTimeSpan(_refillTimeSpan));
    }

    // The refill countdown, a minute at a time.
    protected override void Update()
    {
        if (!Shown || _refillTimeSpan <= TimeSpan.Zero) return;
        _timeCounter += Time.DeltaTime;
        if (_timeCounter < 60f) return;
        _timeCounter = 0;
        _refillTimeSpan -= TimeSpan.FromMinutes(1);
        RefillLabel?.Text = TextManager.ParseAndFormat(RefillKey, TextManager.LocalizeTimeSpan(_refillTimeSpan < TimeSpan.Zero ? TimeSpan.Zero : _refillTimeSpan));
    }
}
