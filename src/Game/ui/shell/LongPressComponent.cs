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
        _counting = down;
        _pressed = 0f;
    }

    protected override void OnDisable() => _counting = false;

    protected override void Update()
    {
        if (!_counting) return;
        _pressed += Time.DeltaTime;
        if (_pressed > ConstantData.DuringLongPress)
        {
            _counting = false;
            OnLongPressed?.Invoke();
        }
    }
}
