using Engine;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// <c>--infocard ID</c>: once the map is shown with nothing over it, opens the infocard of the
/// player's card of that type (the one with the most runes in its sockets), or of a display card
/// of the type when the player owns none. An id the catalogue lacks is an error of the run. The
/// infocard pages through the player's whole cards of the same kind, by type id, wrapping at both
/// ends; <c>--infocard-effect</c> plays one of its presentations over the card once it is shown.
/// </summary>
public sealed class DevInfocard : Behaviour, IInfoCardCardSwipe
{
    /// <summary>The presentations a run may ask for.</summary>
    public static readonly IReadOnlyList<string> Effects = ["fuse", "evolve", "shard"];

    /// <summary>The card type to show.</summary>
    public string CardId { get; set; } = "";

    /// <summary>The presentation to play over the card ("fuse", "evolve" or "shard"), or null.</summary>
    public string? Effect { get; set; }

    private List<ICardInstance> _pages = [];

    /// <summary>Why nothing opened, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>The card the infocard was opened on, once it was.</summary>
    public ICardInstance? Shown { get; private set; }

    protected override void Update()
    {
        if (Shown is not null || Error is not null || Core.Instance is not { StartupFinished: true } core || core.SessionFlow is not { OnMap: true }
            || Ui.Get<WindowController>() is not { HasActiveWindows: false } windows || Ui.Get<ModalController>() is { HasActiveDialogs: true })
        {
            return;
        }
        if (SettingsStorage.GetCardType(CardId) is not { } type)
        {
            Error = "no card type " + CardId;
            Log.Error(LogChannels.UI, "--infocard: {0}", Error);
            return;
        }
        Shown = Core.PlayerProfile?.Collection?.AllCards()
                .Where(c => !c.IsShard && c.CardType?.Id == CardId)
                .OrderByDescending(c => c.Upgrades.ActiveRunes?.Count(r => r is not null) ?? 0)
                .FirstOrDefault()
            ?? CardInstanceHelper.InstantiateCardWithRarity(type.Id, type.BaseRarity, CurrencyAction.Temporary);
        _pages = [.. (Core.PlayerProfile?.Collection?.AllCards() ?? [])
            .Where(c => !c.IsShard && c.Kind == Shown.Kind && c.CardType is not null)
            .OrderBy(c => c.CardType!.Id, StringComparer.Ordinal)];
        var context = new InfocardWindowContext(Shown, null, NewInfocard.Buttons.None, null, NewInfocard.OpenedFromPlace.Unknown)
        {
            CardSwipe = this,
            NeedPlayShardAnimation = Effect == "shard",
        };
        windows.ShowWindow(context);
        if (windows.NewInfocard is { Enabled: true } window)
        {
            switch (Effect)
            {
                case "fuse":
                    window.OnFuseUpdateAll(Shown);
                    break;
                case "evolve":
                    window.OnEvolveUpdateAll(Shown);
                    break;
            }
        }
    }

    public SwipeData<ICardInstance> GetPrevCard(ICardInstance card) => Page(card, -1);

    public SwipeData<ICardInstance> GetNextCard(ICardInstance card) => Page(card, 1);

    private SwipeData<ICardInstance> Page(ICardInstance card, int step)
    {
        int index = _pages.IndexOf(card);
        if (_pages.Count < 2 || index < 0)
        {
            return new SwipeData<ICardInstance>();
        }
        return new SwipeData<ICardInstance> { Card = _pages[(index + step + _pages.Count) % _pages.Count] };
    }
}
