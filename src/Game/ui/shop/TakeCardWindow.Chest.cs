using System.Collections;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The chest mode of the table: a bonus chest's possible cards lie face up, the player shuffles
/// them face down once and then picks. The first pick is free, every further one costs keys by a
/// price that grows with the picks paid so far, or once per chest a rewarded video. What a pick
/// yields is drawn at the tap from the chest's remaining loot and goes to the collection at once, so
/// keys turned face up are already in the balance: a pick is paid from the balance alone, and the
/// keys it used up are only cleared from the table. Premium currency buys keys.
/// </summary>
public sealed partial class TakeCardWindow
{
    public const float SHAKE_CARD_INTERVAL = 0.06f;
    public const float ShuffleSettleTime = 1.5f;
    public const int CARDS_FOR_VIDEO_LIMIT = 1;
    public const string VIDEO_REWARD_PLACEMENT = "Chest_keys";
    public const string VideoContext = "EarnFreeChest";
    public const int ForBuyKeysPremiumRequiredQuantity = 10;
    public const string VideoUnavailableError = "Cannot open card for video. Video unavailable.";

    private bool _cardsLocked;
    private int _openedForVideo;
    private readonly List<SmallCardView> _cardsToRemove = [];
    private UIButton? _shuffleBtn;

    /// <summary>The chest's cards have been shuffled face down.</summary>
    public bool CardsLocked => _cardsLocked;

    /// <summary>Picks paid with a video in this chest.</summary>
    public int OpenedForVideo => _openedForVideo;

    public UIButton? ShuffleButton => _shuffleBtn;

    /// <summary>Whether the chest controls (the shuffle button) show.</summary>
    public bool ChestControlsShown => _collectBtnContainer is { ActiveInHierarchy: true };

    public bool ShuffleBtnEnabled
    {
        get => _shuffleBtn?.IsEnabled ?? false;
        set
        {
            if (_shuffleBtn is not null) _shuffleBtn.IsEnabled = value;
        }
    }

    /// <summary>The price in keys of the next pick: by the picks made so far that no video paid for.</summary>
    public int NextPickPrice => ConstantData.GetPriceForOpenCard(Math.Max(0, OpenedCount - _openedForVideo));

    /// <summary>The keys lying face up on the table.</summary>
    public int KeysOnTable => _lootCards
        .Where(c => c.Opened && c.CardInstance is { Kind: CardInstanceKind.Resource } card && card.Resource.Type.Type == ResourceTypes.Keys)
        .Sum(c => c.CardInstance!.Resource.Amount);

    /// <summary>The shuffle: the chest's cards turn face down, once.</summary>
    public void OnBlockerClick()
    {
        if (_inputLocked || Context is not { IsChest: true } || _cardsLocked) return;
        _inputLocked = true;
        _collectBtnContainer?.SetActive(false);
        StartRoutine(LockAllCards());
    }

    private IEnumerator LockAllCards()
    {
        Ui.PlaySound("ui_click_3");
        foreach (SmallCardView card in _lootCards) card.Opened = false;
        foreach (SmallCardView card in _lootCards.ToArray())
        {
            _ = card;
            yield return new WaitForSeconds(SHAKE_CARD_INTERVAL);
        }
        _cardsLocked = true;
        yield return new WaitForSeconds(ShuffleSettleTime);
        _inputLocked = false;
        UpdateHint();
    }

    /// <summary>A tap on a face-down chest card: free first, then for keys or through its video lock (<paramref name="forKeys"/> false).</summary>
    public void OpenCard(SmallCardView card, bool forKeys)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (_inputLocked || card.Opened || !_cardsLocked) return;
        if (OpenedCount == 0)
        {
            OnOpenCard(card, true);
            return;
        }
        if (!forKeys)
        {
            if (Core.SupersonicManager is not { RewardedVideoAvailability: true } || _openedForVideo >= CARDS_FOR_VIDEO_LIMIT)
            {
                Log.Error(LogChannels.UI, VideoUnavailableError);
                return;
            }
            _inputLocked = true;
            ResourcesModalWindows.BuyForVideo(success =>
            {
                _inputLocked = false;
                if (success)
                {
                    OnOpenCard(card, false);
                    return;
                }
                Ui.Require<ModalController>().Alert(ResourcesModalWindows.Keys.WarningTitle, Keys.NotEnoughKeys, null);
                Log.Warning(LogChannels.UI, "Cannot open card for video.");
            }, VideoContext, VIDEO_REWARD_PLACEMENT);
            return;
        }
        if (Core.PlayerProfile?.Resources is not { } resources) return;
        int price = NextPickPrice;
        if (resources.Keys >= price)
        {
            // The keys on the table are part of the balance: those this pick spends leave the table.
            bool usesTableKeys = resources.Keys - KeysOnTable < price;
            if (price > 0 && !resources.TakeKeys(price, CurrencyAction.OpenCard)) return;
            if (usesTableKeys) ClearKeysOnTable();
            OnOpenCard(card, true, price);
            return;
        }
        if (resources.Premium >= ForBuyKeysPremiumRequiredQuantity) ShowBuyKeysDialog();
        else OpenForKeysFailed();
    }

    // Turns the picked card over with a card drawn from what the chest has left.
    private void OnOpenCard(SmallCardView card, bool forKeys, int keyPrice = 0)
    {
        if (Context?.LootResult is not { Count: > 0 } loot || Core.PlayerProfile is not { } profile) return;
        ICardInstance drawn = profile.BonusManager.DrawCardFromBonusLoot(loot);
        card.SetCardType(drawn, SmallCardView.Mode.Chest);
        profile.Collection?.AddCard(drawn);
        // A paid pick is reported as a flip: for its keys, or for the video.
        if (!forKeys || keyPrice > 0)
            profile.StatisticProvider?.CardFlipedEvent(drawn, profile.Collection?.GetCardIsSharedMask(drawn) ?? 0, forKeys ? "Keys" : "video", forKeys ? keyPrice : 1);
        Core.Client?.RequestProfileCommit(10);
        Context.OnCardTaken?.Invoke();
        card.Opened = true;
        OpenedCount++;
        if (!forKeys) _openedForVideo++;
        UpdateCardsPrice();
        card.HideLock();
        Ui.PlaySound("ui_click_3");
        UpdateHint();
    }

    /// <summary>Shows the next pick's price on the face-down cards.</summary>
    public void UpdateCardsPrice()
    {
        int price = NextPickPrice;
        bool video = OpenForVideoAvailable(price);
        foreach (SmallCardView card in _lootCards) card.UpdatePrice(price, video);
    }

    /// <summary>Whether the next pick can be paid with a video instead of its keys.</summary>
    public bool OpenForVideoAvailable(int price)
    {
        if (_openedForVideo > 0 || Context is not { IsChest: true } || Core.SupersonicManager is not { RewardedVideoAvailability: true }) return false;
        if (Core.PlayerProfile is not { } profile || profile.Resources is not { } resources) return false;
        if (resources.Keys >= price) return false;
        return ConstantData.VideoRewardConfig.ChestSlotEnabled(profile.GetSpenderGroup());
    }

    /// <summary>Clears the keys lying face up from the table; they reached the balance when they were turned.</summary>
    public void ClearKeysOnTable()
    {
        SmallCardView[] keys = [.. _lootCards.Where(c => c.Opened && c.CardInstance is { Kind: CardInstanceKind.Resource } card && card.Resource.Type.Type == ResourceTypes.Keys)];
        foreach (SmallCardView key in keys)
        {
            _lootCards.Remove(key);
            _cardsToRemove.Add(key);
            key.SceneObject.SetActive(false);
        }
    }

    public void ShowBuyKeysDialog() =>
        Ui.Require<ModalController>().BuyConfirm(ResourcesModalWindows.Keys.WarningTitle, Keys.BuyKeysForPremium, ResourceTypes.Premium,
            ForBuyKeysPremiumRequiredQuantity, OnRequestKeysForPremiumConfirm, OpenForKeysFailed);

    public void OnRequestKeysForPremiumConfirm() =>
        ResourcesModalWindows.CheckPremiumAndBuy(ForBuyKeysPremiumRequiredQuantity, OnBuyKeysForPremiumSuccess, OpenForKeysFailed, null, false);

    /// <summary>Ten premium become ten keys; the card stays face down for the player to tap again.</summary>
    public void OnBuyKeysForPremiumSuccess()
    {
        if (Core.PlayerProfile?.Resources is not { } resources) return;
        resources.UpdateResource(ResourceTypes.Premium, -ForBuyKeysPremiumRequiredQuantity, CurrencyAction.Unknown, EssenceTypes.Air, 0);
        resources.UpdateResource(ResourceTypes.Keys, ForBuyKeysPremiumRequiredQuantity, CurrencyAction.Unknown, EssenceTypes.Air, 0);
        UpdateHint();
    }

    public void OpenForKeysFailed() => Ui.Require<ModalController>().Alert(ResourcesModalWindows.Keys.WarningTitle, Keys.NotEnoughKeys, null);
}
