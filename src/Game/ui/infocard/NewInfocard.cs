using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>One neighbour a swipe source gives the infocard; no card means no neighbour.</summary>
public sealed class SwipeData<T> where T : class
{
    public T? Card;
}

/// <summary>Where the infocard finds the records beside the shown one when the player swipes.</summary>
public interface IInfoCardSwipe<T> where T : class
{
    SwipeData<T> GetPrevCard(T card);

    SwipeData<T> GetNextCard(T card);
}

/// <summary>The swipe source over card instances.</summary>
public interface IInfoCardCardSwipe : IInfoCardSwipe<ICardInstance>
{
}

/// <summary>What the infocard of a card is opened with: the card (or its type), its stats, the buttons shown and where it was opened from.</summary>
public sealed class InfocardWindowContext : WindowContext
{
    public InfocardWindowContext(ICardInstance? cardInstance, EntityModifiers? entityModifiers, NewInfocard.Buttons buttons, Action<NewInfocard.Buttons>? callback, NewInfocard.OpenedFromPlace from)
    {
        CardInstance = cardInstance;
        CardType = cardInstance?.CardType;
        EntityModifiers = entityModifiers;
        ButtonsToShow = buttons;
        Callback = callback;
        From = from;
        AnimOptions.ShowTint = true;
        AnimOptions.DisableAllCameras = true;
        AnimOptions.MapUiSetting = MapUiController.MapUISetting.None;
    }

    public InfocardWindowContext(CardType? cardType, NewInfocard.Buttons buttons, Action<NewInfocard.Buttons>? callback, NewInfocard.OpenedFromPlace from)
        : this(null, null, buttons, callback, from)
    {
        CardType = cardType;
    }

    public ICardInstance? CardInstance { get; }

    public CardType? CardType { get; }

    /// <summary>The stats to show (an entity's current ones in a battle), or null for the card's own.</summary>
    public EntityModifiers? EntityModifiers { get; }

    public NewInfocard.Buttons ButtonsToShow { get; }

    /// <summary>Called with the button the infocard reports.</summary>
    public Action<NewInfocard.Buttons>? Callback { get; }

    public NewInfocard.OpenedFromPlace From { get; }

    /// <summary>The swipe source of the cards beside this one, or null.</summary>
    public IInfoCardCardSwipe? CardSwipe;

    public NewInfocard.ViewMode ViewMode;

    public bool NeedPlayShardAnimation;
}

/// <summary>
/// The full-screen infocard of one card, opened through <see cref="InfocardWindowContext"/>. It
/// shows its frame with the card's name as its title; the stat rows and the view modes' panels
/// fill it as they are built.
/// </summary>
public sealed class NewInfocard : TitledWindow<InfocardWindowContext>
{
    /// <summary>The buttons an infocard may show (flags).</summary>
    [Flags]
    public enum Buttons
    {
        None = 1,
        FBShare = 4,
        Sell = 8,
        Take = 16,
        Close = 32,
        ForceTake = 64,
        Evolve = 128,
        Fuse = 256,
        Runes = 512,
        Buy = 1024,
        Info = 2048,
    }

    /// <summary>Where the infocard was opened from.</summary>
    public enum OpenedFromPlace
    {
        Unknown = 0,
        Preview = 2,
    }

    public enum ViewMode
    {
        Info = 0,
        Fuse = 1,
        Evolve = 2,
        Runes = 3,
        Craft = 4,
    }

    /// <summary>The card shown, or null while closed.</summary>
    public ICardInstance? Card => Context?.CardInstance;

    public override void Show(InfocardWindowContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        // The title names the card: its label's text key follows the card shown.
        if (TitleLabel?.SceneObject.GetComponent<UILocalize>() is { } title && context.CardType is { } type)
        {
            title.key = type.TitleKey;
            title.OnLocalize();
        }
        base.Show(context);
    }
}
