using Engine;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// <c>--infocard ID</c>: once the map is shown with nothing over it, opens the infocard of the
/// player's card of that type (the one with the most runes in its sockets), or of a display card
/// of the type when the player owns none. An id the catalogue lacks is an error of the run.
/// </summary>
public sealed class DevInfocard : Behaviour
{
    /// <summary>The card type to show.</summary>
    public string CardId { get; set; } = "";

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
        windows.ShowWindow(new InfocardWindowContext(Shown, null, NewInfocard.Buttons.None, null, NewInfocard.OpenedFromPlace.Unknown));
    }
}
