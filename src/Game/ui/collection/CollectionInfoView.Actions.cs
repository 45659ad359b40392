using Korvex;
using System.Globalization;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// What the card info view does: opens the card's infocard in a mode, explains its parts in the
/// shared tooltip, assembles a shard card, earns a shard for a rewarded video (once per video, a
/// second tap while one is pending does nothing) and shows a craft result with its second reward.
/// </summary>
public sealed partial class CollectionInfoView
{
    [TextKeySource]
    public static class ActionKeys
    {
        public const string WarningTitle = "warning_title";
        public const string RunesDescription = "infocard_runes_description";
        public const string ShardBack = "infocard_level_shard_description";
        public const string FuseLocked = "infocard_fuse_locked_tooltip";
        public const string CardName = "infocard_cardname_description";
        public const string NoVideo = "video_novideo_warning";
        public const string ShardLimit = "addshard_limit_warning";
        public const string ShardCooldown = "addshard_cooldown_warning";
        public const string NotEnoughShards = "not_enough_shards_warning_msg";
    }

    public const string VideoContext = "EarnFreeShards";
    public const string VideoPlacement = "Tower_shards";
    public const string AssembleAnimation = "assemble_btn_animation";

    private bool _videoPending;

    /// <summary>Shows a rewarded video and reports whether the reward came; the shop's video offer unless a test puts its own.</summary>
    internal Action<Action<bool>, string, string> BuyForVideo { get; set; } = ResourcesModalWindows.BuyForVideo;

    /// <summary>Whether today's rewarded videos are used up; the video service's answer unless a test puts its own.</summary>
    internal Func<bool> VideoLimitReached { get; set; } = static () => Core.SupersonicManager is not { } ads || ads.IsLimitReached;

    /// <summary>Whether a video shard has been asked for and its video has not answered yet.</summary>
    public bool VideoPending => _videoPending;

    /// <summary>The times the assemble button's call to action was played.</summary>
    public int AssembleAnimationsPlayed { get; private set; }

    private static CollectionWindow? Window => Ui.Get<WindowController>()?.CollectionWindow;

    private static ModalController? Modal => Ui.Get<ModalController>();

    private static void Alert(string text, params object[] args) =>
        Modal?.Alert(TextManager.ParseAndFormat(ActionKeys.WarningTitle), TextManager.ParseAndFormat(text, args), null);

    /// <summary>Whether this view is the centre view of its info panel.</summary>
    public bool IsActiveView() => Holder is { } holder && ReferenceEquals(holder.ActiveView, this);

    /// <summary>
    /// Opens the card's infocard in a mode (Info for a card without fuse or with a locked fuse,
    /// unless Craft), or switches an open infocard to the mode. Nothing without a cell.
    /// </summary>
    public void ShowInfoCard(NewInfocard.ViewMode mode)
    {
        if (_cardView is null || _infocardWindowContext is not { } context) return;
        SetUpgradeBtnVisibility(false);
        CollectionWindow? window = Window;
        // The craft and the fuse keep the tab and the info panel on the screen under the infocard.
        if (window?.Context is { } windowContext)
            windowContext.HideExternalsOnClose = mode != NewInfocard.ViewMode.Craft && (!M(InfocardBoolData.HasFuse) || M(InfocardBoolData.LockedFuse));
        window?.Disable();
        if (Ui.Get<WindowController>()?.ActiveContext is InfocardWindowContext && Ui.Get<WindowController>()?.NewInfocard is { } open)
        {
            open.PrepareToShowInfoFromCraft();
            open.SetMode(mode);
        }
        else
        {
            if (!M(InfocardBoolData.HasFuse) || M(InfocardBoolData.LockedFuse))
                mode = mode == NewInfocard.ViewMode.Craft ? NewInfocard.ViewMode.Craft : NewInfocard.ViewMode.Info;
            context.ViewMode = mode;
            Ui.ShowWindow(context);
        }
        if (window?.Context is { } after) after.HideExternalsOnClose = true;
    }

    /// <summary>Opens the card's infocard in a mode as it is asked; nothing without a cell.</summary>
    public void OnClickButton(NewInfocard.ViewMode mode)
    {
        if (_cardView is null || _infocardWindowContext is not { } context) return;
        Window?.Disable();
        context.ViewMode = mode;
        Ui.ShowWindow(context);
    }

    /// <summary>The upgrade button: the infocard in Fuse mode, once fuse is unlocked; before, a tap says at which level.</summary>
    public void OnMoreClick()
    {
        if (FuseUnlocked) ShowInfoCard(NewInfocard.ViewMode.Fuse);
        else ScreenWidgets.ShowLockNotice(TooltipText("OpenInfoCard"));
    }

    /// <summary>A tap on the shown card: its infocard in Info mode.</summary>
    public void OnDoubleClick() => ShowInfoCard(NewInfocard.ViewMode.Info);

    private void OpenCraftTabFromView() => ShowInfoCard(NewInfocard.ViewMode.Craft);

    public void AnimateAssembeBtn()
    {
        if (_assembleBtn is null || !_assembleBtn.ActiveSelf) return;
        AssembleAnimationsPlayed++;
        TweenScale.Begin(_assembleBtn, 0.25f, new System.Numerics.Vector3(1.1f, 1.1f, 1f));
    }

    public void OpenMultiSellTab() => Window?.TryEnableMultiSell();

    public void OpenRuneCraftTab() => Window?.TryEnableRuneCraft();

    // ----- tooltips -----

    /// <summary>The text a part of the view explains, by the part's object name; empty for a name it does not know.</summary>
    public string TooltipText(string objectName)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        if (Model is not { } m) return "";
        string owner = m[InfocardBoolData.IsMyCard] ? "0" : "1";
        switch (objectName)
        {
            case "Runes":
                return TextManager.ParseAndFormat(ActionKeys.RunesDescription);
            case "Level":
                return TextManager.ParseAndFormat((m[InfocardBoolData.IsShard] ? "infocard_level_shard_description" : "infocard_level_description") + "_" + owner);
            case "RarityLetter":
                int rarity = m[InfocardBoolData.IsEnchante] ? m[InfocardCountData.Rarity] : m[InfocardCountData.BaseRarity];
                return TextManager.ParseAndFormat(string.Format(CultureInfo.InvariantCulture, "infocard_rarity_{0}_description_", rarity) + owner);
            case "OpenInfoCard":
                return FuseUnlocked ? "" : TextManager.ParseAndFormat(ActionKeys.FuseLocked, ConstantData.GetLevelForNextGameBonus(PlayerLevel, GameBonus.UnlockFuse));
            case "CardName":
                return TextManager.ParseAndFormat(ActionKeys.CardName);
            case "Role":
                return TextManager.LocalizeCardRoleDescription(m.CardRole, m.CardInstanceKind);
            case "Count":
                return TextManager.ParseAndFormat("infocard_count_description_" + m.CardInstanceKind.ToString().ToLowerInvariant());
            case "ShardBack":
                return TextManager.ParseAndFormat(ActionKeys.ShardBack);
            default:
                return "";
        }
    }

    /// <summary>Shows the part's text on the shared tooltip; a part with nothing to say shows none.</summary>
    public void ShowTooltip(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        string text = TooltipText(go.Name);
        if (go.Name == "OpenInfoCard" && text.Length == 0) return;
        Modal?.Tooltip?.Show(go.Transform, text, 0);
    }

    /// <summary>The key of a stat row's tooltip for the shown card; damage over time has its own.</summary>
    public string StatTooltipKey(CardStat stat)
    {
        if (Model is not { } m) return "";
        bool dot = stat == CardStat.Damage && CardInstance?.CardType is EntityCardType type
            && SettingsStorage.GetEntitySettings(type.EntityId) is { } settings && (settings.Flags & EntityFlags.HasDOT) != 0;
        return InfocardTooltips.StatTooltipKey(stat, m.Kind, dot);
    }

    public void ShowStatTooltip(InfocardStat stat)
    {
        ArgumentNullException.ThrowIfNull(stat);
        Modal?.Tooltip?.Show(stat.Transform, TextManager.ParseAndFormat(StatTooltipKey(stat.Stat)), 0);
    }

    public void HideTootip() => Modal?.Tooltip?.Hide();

    // ----- shards -----

    /// <summary>
    /// Assembles the shown shard card after the Lumen check; on success the tab refills, the new
    /// card is selected and its infocard opens with the shard effect.
    /// </summary>
    public void OnAssemble()
    {
        if (_cardView?.CardInstance is not { IsShard: true } shards) return;
        InfocardActions.OnAssemble(shards, (made, _) =>
        {
            FillAssemble();
            if (Window is not { } window) return;
            window.SwitchToActiveTab();
            window.SyncTabAndTrySetInfoFosuc(CollectionWindow.GetKindFromCard(made), made);
            InfocardWindowContext context = NewContext(made);
            context.ViewMode = NewInfocard.ViewMode.Info;
            context.NeedPlayShardAnimation = true;
            window.Disable();
            Ui.ShowWindow(context);
            context.NeedPlayShardAnimation = false;
        });
    }

    /// <summary>
    /// The video-shard button: refused with an alert past the video limits or when this card type
    /// had its video shard; otherwise a video whose reward adds one shard, commits and refreshes.
    /// A tap while a video is pending does nothing, and a reward reported twice grants once.
    /// </summary>
    public void OnVideoReward()
    {
        if (_videoPending || Model is not { } m) return;
        string id = m[InfocardStringData.CardTypeId];
        RewardedVideoManager? videos = Profile?.RewardedVideoManager;
        if (VideoLimitReached())
        {
            Alert(ActionKeys.NoVideo);
            return;
        }
        if (videos is null || videos.IsShardsLimitReached())
        {
            Alert(ActionKeys.ShardLimit, ConstantData.ShardsForVideoLimit);
            return;
        }
        if (videos.IsShardObtained(id))
        {
            Alert(ActionKeys.ShardCooldown);
            return;
        }
        int rarity = m[InfocardCountData.Rarity];
        _videoPending = true;
        bool answered = false;
        BuyForVideo(success =>
        {
            if (answered) return;
            answered = true;
            _videoPending = false;
            if (success) GrantVideoShard(id, rarity);
        }, VideoContext, VideoPlacement);
    }

    private void GrantVideoShard(string id, int rarity)
    {
        if (Profile is not { Collection: { } collection, RewardedVideoManager: { } videos }) return;
        // The per-type rule is read again: a second reward for the same type changes nothing.
        if (videos.IsShardObtained(id)) return;
        collection.AddCard(CardInstanceHelper.InstantiateCardShards(id, 1, CurrencyAction.VideoReward, rarity));
        Core.Client?.RequestProfileCommit(0);
        videos.ShardObtained(id);
        FillAssemble();
        FillShards();
        if (Window is not { } window || CardInstance is not { } card) return;
        EntityCache.Shared.BeginUiUpdate("CollectionInfoViewOnVideoReward");
        try
        {
            window.GetTab(CollectionWindow.GetKindFromCard(card)).SyncWithCollection(null);
            if (_cardView is { } cell)
            {
                cell.SetCard(cell.CardInstance);
                SetCardView(cell);
            }
        }
        finally
        {
            EntityCache.Shared.EndUiUpdate("CollectionInfoViewOnVideoReward");
        }
    }

    // ----- craft result -----

    public void UpdateCraftResultCount(int craftCount)
    {
        if (_craftLabel is null) return;
        _craftLabel.Text = craftCount < 1
            ? TextManager.GetText(CRAFT_NO_ATTEMPTS_LABEL)
            : string.Format(CultureInfo.InvariantCulture, "{0} {1}", craftCount, TextManager.GetText(CRAFT_ATTEMPTS_LABEL));
    }

    public void EnableCraftResultCount(bool enable)
    {
        _fuseRoot?.SetActive(!enable);
        _shardsRoot?.SetActive(!enable);
        _craftProgressObj?.SetActive(enable);
    }

    /// <summary>Shows the second possible craft reward, or the empty text without one.</summary>
    public void ShowAdditionalCraftReward(ICardInstance? card)
    {
        if (_craftReward is null && craftCardTransform is not null)
        {
            _craftReward = CollectionCardView.Create(craftCardTransform, "CraftReward");
            _craftReward.SceneObject.SetLayerRecursively(SceneObject.Layer);
            _craftReward.OnCardClick = OnAdditionalCraftRewardClick;
        }
        if (card is not null && _craftReward is not null)
        {
            _craftReward.SetCard(card);
            _craftReward.ShowEvol();
            _craftInfoObj?.SetActive(true);
            _craftReward.SceneObject.SetActive(true);
            _craftDescriptionLabel?.SceneObject.SetActive(true);
            _craftemptyLabel?.SceneObject.SetActive(false);
            return;
        }
        _craftReward?.SceneObject.SetActive(false);
        _craftDescriptionLabel?.SceneObject.SetActive(false);
        _craftemptyLabel?.SceneObject.SetActive(true);
    }

    public void OnAdditionalCraftRewardClick(CollectionCardView cardView)
    {
        ArgumentNullException.ThrowIfNull(cardView);
        if (cardView.CardInstance is not { } card || Window is not { } window) return;
        window.GetInfo(CollectionWindow.GetKindFromCard(card)).SetCardView(cardView);
        if (Ui.Get<WindowController>()?.NewInfocard is { } infocard)
        {
            infocard.SetCraftedCardForInfo(card);
            infocard.SetMode(NewInfocard.ViewMode.Info);
        }
    }
}
