using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>One small card picture of a pop-out strip; a press highlights it and reports it to its strip.</summary>
public sealed class CardItemView : Behaviour, IPressHandler
{
    public BundledUITexture? sptire;
    public Action<CardItemView>? callback;
    public UITweener? _lightTween;

    public ICardInstance? Card { get; set; }

    /// <summary>Whether the highlight is played forward (lit) now.</summary>
    public bool Lit => _lightTween is { Direction: TweenDirection.Forward };

    public void OnPress(bool state)
    {
        _lightTween?.PlayForward();
        if (state) callback?.Invoke(this);
    }

    public void HideLight() => _lightTween?.PlayReverse();
}
