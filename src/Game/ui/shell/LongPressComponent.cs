using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// Sits on a pressable widget: a press starts a count of scaled time, a release stops it, and once a
/// press has lasted more than <see cref="ConstantData.DuringLongPress"/> seconds it raises
/// <see cref="OnLongPressed"/> once.
/// </summary>
public sealed class LongPressComponent : Behaviour, IPressHandler
{
    private bool _counting;
    private float _pressed;

    public event Action? OnLongPressed;

    /// <summary>Whether a press is being counted now.</summary>
    public bool Counting => _counting;

    void IPressHandler.OnPress(bool down)
    {
        if (down) Press();
        else Release();
    }

    public void Press()
    {
        _counting = true;
        _pressed = 0f;
    }

    public void Release()
    {
        _counting = false;
        _pressed = 0f;
    }

    protected override void OnDisable() => _counting = false;

    // Without a listener the count goes on, so one that subscribes during a long press hears it at once.
    protected override void Update()
    {
        if (!_counting) return;
        _pressed += Time.DeltaTime;
        if (_pressed > ConstantData.DuringLongPress && OnLongPressed is { } listener)
        {
            _counting = false;
            listener();
        }
    }
}
