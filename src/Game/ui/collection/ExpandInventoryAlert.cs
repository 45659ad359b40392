using System.Globalization;

namespace Korv.UserInterface;

/// <summary>
/// The check of the two card inventories before a battle, an attack or a scouting run: when one or
/// both are over their limits the player is asked to buy enough room, in units of 5 slots, for
/// premium currency or for 1000 times as much Lumen, and the action goes on once bought. It also
/// offers one unit when the player asks for more room. One flow is open at a time: a new call
/// replaces the callbacks of an earlier one.
/// </summary>
public static class ExpandInventoryAlert
{
    [TextKeySource]
    public static class Keys
    {
        public const string Message = "expand_inventory_message";
        public const string CommonMessage = "expand_inventory_common_message";
        public const string ManualMessage = "expand_inventory_manual_message";
        public const string Cards = "inventory_cards";
        public const string Runes = "inventory_runes";
        public const string Essences = "inventory_essences";
        public const string Cancel = "btn_cancel";
    }

    /// <summary>The Lumen price is this many times the premium price.</summary>
    public const int LumenPerPremium = 1000;

    /// <summary>Below this player level the rune inventory never blocks a battle.</summary>
    public const int RuneCheckLevel = 8;

    private static Action? _onCanecel;
    private static Action? _onConfirm;
    private static bool _isCommonExpand;
    private static int _price;
    private static LootInventoryType _inventory;
    private static readonly Dictionary<LootInventoryType, int> _unitsCounts = [];

    static ExpandInventoryAlert() => Engine.World.RegisterStaticReset(Clear);

    private static void Clear()
    {
        _onCanecel = null;
        _onConfirm = null;
        _isCommonExpand = false;
        _price = 0;
        _inventory = LootInventoryType.Cards;
        _unitsCounts.Clear();
    }

    /// <summary>The premium price of the open offer.</summary>
    public static int Price => _price;

    /// <summary>Whether the open offer expands both inventories.</summary>
    public static bool IsCommonExpand => _isCommonExpand;

    /// <summary>Units of 5 slots the open offer buys for the inventory.</summary>
    public static int OfferedUnits(LootInventoryType inventory) => _unitsCounts.GetValueOrDefault(inventory);

    private static PlayerProfile? Profile => Core.PlayerProfile;

    /// <summary>The check before a battle: confirms at once with room in both inventories, else offers the missing room.</summary>
    public static void CheckAndShowCommon(Action? confirm, Action? cancel)
    {
        _unitsCounts.Clear();
        _onCanecel = cancel;
        _onConfirm = confirm;
        int cardOverflow = -GetFreeSlots(LootInventoryType.Cards);
        int runeOverflow = (Profile?.Level ?? 0) >= RuneCheckLevel ? -GetFreeSlots(LootInventoryType.Runes) : 0;
        if (cardOverflow <= 0 && runeOverflow <= 0)
        {
            DoConfirm();
            return;
        }
        int cardUnits = (cardOverflow + 4) / 5;
        int runeUnits = (runeOverflow + 4) / 5;
        _unitsCounts[LootInventoryType.Cards] = cardUnits;
        _unitsCounts[LootInventoryType.Runes] = runeUnits;
        _price = GetPrice(LootInventoryType.Cards, cardUnits) + GetPrice(LootInventoryType.Runes, runeUnits);
        string message;
        if (cardOverflow > 0 && runeOverflow > 0)
        {
            _isCommonExpand = true;
            message = TextManager.ParseAndFormat(Keys.CommonMessage,
                Keys.Cards, Text(GetCardCountInInventory(LootInventoryType.Cards)), Text(GetInventorySize(LootInventoryType.Cards)),
                Keys.Runes, Text(GetCardCountInInventory(LootInventoryType.Runes)), Text(GetInventorySize(LootInventoryType.Runes)));
        }
        else
        {
            _isCommonExpand = false;
            _inventory = cardOverflow > 0 ? LootInventoryType.Cards : LootInventoryType.Runes;
            message = SingleMessage(_inventory);
        }
        if (Profile?.StatisticProvider is { } statistics)
        {
            if (cardOverflow > 0) statistics.LimitReachedEvent("card");
            if (runeOverflow > 0) statistics.LimitReachedEvent("rune");
        }
        ShowAlert(message, _price, LumenPerPremium * _price);
    }

    /// <summary>Offers one unit of the inventory (the expand-inventory buttons).</summary>
    public static void Show(LootInventoryType inventory, Action? confirm, Action? cancel)
    {
        _isCommonExpand = false;
        _unitsCounts.Clear();
        _inventory = inventory;
        _onCanecel = cancel;
        _onConfirm = confirm;
        _price = GetPrice(inventory, 1);
        _unitsCounts[inventory] = 1;
        string message = TextManager.ParseAndFormat(Keys.ManualMessage, GetInventoryName(inventory), Text(GetUnitsCountForInventory(inventory)));
        ShowAlert(message, _price, LumenPerPremium * _price);
    }

    /// <summary>The check of one inventory for a number of cards about to be added.</summary>
    public static void CheckAndShow(LootInventoryType inventory, int cardCount, Action? confirm, Action? cancel)
    {
        _isCommonExpand = false;
        _unitsCounts.Clear();
        _inventory = inventory;
        _onCanecel = cancel;
        _onConfirm = confirm;
        int free = GetFreeSlots(inventory);
        if (cardCount <= free)
        {
            DoConfirm();
            return;
        }
        int units = GetUnitsCount(inventory, cardCount - free);
        _unitsCounts[inventory] = units;
        _price = GetPrice(inventory, units);
        Profile?.StatisticProvider?.LimitReachedEvent(inventory == LootInventoryType.Cards ? "card" : "rune");
        ShowAlert(SingleMessage(inventory), _price, LumenPerPremium * _price);
    }

    private static string SingleMessage(LootInventoryType inventory) =>
        TextManager.ParseAndFormat(Keys.Message, GetInventoryName(inventory))
        + string.Format(CultureInfo.InvariantCulture, "\n({0}/{1})", GetCardCountInInventory(inventory), GetInventorySize(inventory));

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The premium price of that many units; the Lumen price is 1000 times it.</summary>
    public static int GetPrice(LootInventoryType inventory, int unitsCount)
    {
        if (unitsCount <= 0) return 0;
        PlayerProfileCardCollection? collection = Profile?.Collection;
        return inventory switch
        {
            LootInventoryType.Runes => ConstantData.GetPriceForIncreaseRunesInventory(unitsCount, collection?.RunesInventoryIncreasedTimes ?? 0),
            LootInventoryType.Cards => ConstantData.GetPriceForIncreaseOtherCardInventory(unitsCount, collection?.OtherCardInventoryIncreasedTimes ?? 0),
            _ => 0,
        };
    }

    public static int GetFreeSlots(LootInventoryType inventory) => GetInventorySize(inventory) - GetCardCountInInventory(inventory);

    public static int GetCardCountInInventory(LootInventoryType inventory) => inventory switch
    {
        LootInventoryType.Cards => Profile?.Collection?.OtherCardCount ?? 0,
        LootInventoryType.Runes => Profile?.Collection?.RuneCardCount ?? 0,
        LootInventoryType.Essences => 100,
        _ => 0,
    };

    public static int GetInventorySize(LootInventoryType inventory) => inventory switch
    {
        LootInventoryType.Cards => Profile?.Collection?.MaxOtherCardCount ?? 0,
        LootInventoryType.Runes => Profile?.Collection?.MaxRuneCardCount ?? 0,
        LootInventoryType.Essences => 100,
        _ => 0,
    };

    public static string GetInventoryName(LootInventoryType inventory) => inventory switch
    {
        LootInventoryType.Cards => Keys.Cards,
        LootInventoryType.Runes => Keys.Runes,
        LootInventoryType.Essences => Keys.Essences,
        _ => "",
    };

    /// <summary>Slots one unit adds.</summary>
    public static int GetUnitsCountForInventory(LootInventoryType inventory) => inventory switch
    {
        LootInventoryType.Cards => 5,
        LootInventoryType.Runes => 5,
        LootInventoryType.Essences => 25,
        _ => 0,
    };

    /// <summary>Units needed for that many cards, rounded up; 0 for an inventory without units.</summary>
    public static int GetUnitsCount(LootInventoryType inventory, int cardsCount)
    {
        int perUnit = GetUnitsCountForInventory(inventory);
        if (perUnit <= 0 || cardsCount <= 0) return 0;
        return (cardsCount + perUnit - 1) / perUnit;
    }

    public static void ResetCounts() => _unitsCounts.Clear();

    public static void ShowAlert(string message, int premiumPrice, int lumenPrice)
    {
        var dialog = AlertDialog.NewAlert
            .SetMessage(message)
            .SetNegativeButton(Keys.Cancel, OnCancel)
            .SetCurrencyButton("", () => OnExpand(ResourceTypes.Premium), ResourceTypes.Premium, premiumPrice, 1)
            .SetCurrencyButton("", () => OnExpand(ResourceTypes.Lumen), ResourceTypes.Lumen, lumenPrice, 0);
        Ui.Require<ModalController>().ShowCustom(dialog);
    }

    /// <summary>Buys the offered room in the currency, then lets the action go on.</summary>
    public static void OnExpand(ResourceTypes currency)
    {
        int price = currency == ResourceTypes.Lumen ? LumenPerPremium * _price : _price;
        var statistics = new StatisticData { st2 = nameof(CurrencyAction.IncreaseInventory) };
        ResourcesModalWindows.CheckCurrencyAndBuy(currency, price, () => Expand(currency), OnCancel, statistics);
    }

    private static void Expand(ResourceTypes currency)
    {
        if (Profile?.Collection is not { } collection)
        {
            return;
        }
        if (_isCommonExpand)
        {
            collection.IncreaseOtherCardsInventory(_unitsCounts.GetValueOrDefault(LootInventoryType.Cards), currency);
            collection.IncreaseRunesInventory(_unitsCounts.GetValueOrDefault(LootInventoryType.Runes), currency);
        }
        else if (_inventory == LootInventoryType.Runes)
        {
            collection.IncreaseRunesInventory(_unitsCounts.GetValueOrDefault(LootInventoryType.Runes), currency);
        }
        else if (_inventory == LootInventoryType.Cards)
        {
            collection.IncreaseOtherCardsInventory(_unitsCounts.GetValueOrDefault(LootInventoryType.Cards), currency);
        }
        DoConfirm();
    }

    public static void DoConfirm() => _onConfirm?.Invoke();

    public static void OnCancel() => _onCanecel?.Invoke();

    public static void OnConfirm() => DoConfirm();
}
