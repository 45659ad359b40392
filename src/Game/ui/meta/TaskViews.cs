/*
 * Builds and refills the rows that show card tasks. TaskView.SetInstance is the way in: it stores
 * the task, then rewrites the texts, the card slots (TaskDemandView), the reward cell
 * (TaskLootView) and the action button (TaskButtonView) that fits the task's state. The static
 * Build methods create the widgets and must run before a row is filled; rows and slots are then
 * reused, so a refill has to overwrite or hide what the last task left. Taps go the other way:
 * slots, reward cell and buttons call handlers in TaskView, which raises events that
 * TasksCommonPanel answers, mostly by calling the task service and then SetInstance again.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;
using OstrelLog;

namespace Korv.UserInterface;

/// <summary>An action button of a card-task row with an optional price (its currency icon and amount).</summary>
public sealed class TaskButtonView : Behaviour
{
    public UIButton? Button;
    public SceneObject? _currency;
    public UISprite? _currencyIcon;
    public UILabel? _currencyValue;
    public UILabel? _caption;

    /// <summary>The price shown, empty while the button shows none.</summary>
    public string PriceText => _currency is { ActiveSelf: true } && _currencyValue is { } v ? v.Text : "";

    public bool Shown => SceneObject.ActiveSelf;

    /// <summary>Shows the button, with its price unless the price is missing or 0.</summary>
    public void ShowButton(TaskPrice? price)
    {
        // The pattern also rejects null, which is why the next line may use price without a check.
        // The object is switched on last, after its content is set.
        bool priced = price is { Count: not 0 };
        if (priced) SetCurrency(price!.Resource, price.Essence, price.Count);
        _currency?.SetActive(priced);
        // With a price the caption moves up to make room. Its 36 high box at y 16 spans -2 to 34,
        // clear of the 30 high icon, which at y -20 spans -35 to -5. Without a price it goes back
        // to the middle, which matters because the same button is shown again for other tasks.
        _caption?.Transform.LocalPosition = new Vector3(0, priced ? 16 : 0, 0);
        SceneObject.SetActive(true);
    }

    /// <summary>
    /// Fills in icon and amount but leaves their visibility alone; ShowButton decides that.
    /// </summary>
    public void SetCurrency(ResourceTypes resource, EssenceTypes essence, int value)
    {
        if (_currencyIcon is { } icon) UiTemplates.SetArt(icon, UiUtils.GetCurrencyIconName(resource, essence));
        _currencyValue?.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>
    /// Creates the button and puts the view on the button's own object, so hiding the view hides
    /// the whole button. TasksCommonPanel uses it for the daily redraw button as well. The button
    /// stays visible after this call, without a price, until the caller hides or fills it.
    /// </summary>
    internal static TaskButtonView Build(SceneObject parent, string name, string key, float x, float y, Action onClick)
    {
        UIButton button = ScreenWidgets.AddButton(parent, name, key, ShellTemplates.ButtonColor, 200, 80, 6, x, y, onClick);
        var view = button.SceneObject.AddComponent<TaskButtonView>();
        view.Button = button;
        view._caption = ScreenWidgets.Caption(button);
        if (view._caption is { } caption)
        {
            caption.FontSize = 28;
            // A long translation shrinks into the 180 by 36 box instead of running over the edges
            // of the 200 wide button.
            caption.Overflow = LabelOverflow.ShrinkContent;
            caption.SetDimensions(180, 36);
        }
        view._currency = button.SceneObject.AddChild("Currency");
        view._currency.Transform.LocalPosition = new Vector3(0, -20, 0);
        view._currencyIcon = UiTemplates.AddArtSprite(view._currency, "Icon", WorldMapLayout.MoneyIcon, 30, 30, 8, -22, 0);
        view._currencyValue = UiTemplates.AddLabel(view._currency, "Value", "", 26, ScreenWidgets.ButtonTextColor, 8, -2, 0);
        // Anchored at its left edge, the amount grows to the right, away from the icon, however
        // many digits it has.
        view._currencyValue.Pivot = UIPivot.Left;
        view._currency.SetActive(false);
        return view;
    }
}

/// <summary>
/// One card slot of a card-task row: the card put in (or the picture of what the slot asks for),
/// its rarity border and glow, and the marks: a card can be put in (plus), none can (red cross),
/// done, a specific card is asked for (fade), the fuse level and the use count asked for.
/// </summary>
public sealed class TaskDemandView : CommonClickableView
{
    public const string TowerCountersImg = "little_tower";
    public const string MagicCountersImg = "little_magic";
    public const string CrewCountersImg = "little_crew";
    public const string AnyCardBgImage = "icon_slot_any";
    public const string TowerBgImage = "icon_slot_tower";
    public const string MagicBgImage = "icon_slot_magic";
    public const string CrewBgImage = "icon_slot_crew";
    public const string PlusImage = "icon_slot_plus";
    public const string CrossImage = "icon_slot_cross";
    public const string DoneImage = "badge_completed_icon";
    /// <summary>
    /// The side of the square slot. The sprites in Build are sized relative to it, and TaskLootView
    /// takes it for its own tile and for the widest count chip, so a change here moves both.
    /// </summary>
    public const int Size = 92;

    public static readonly Color SelectorColor = new(1f, 0.86f, 0.3f, 1f);
    public static readonly Color SlotColor = new(0.2f, 0.22f, 0.32f, 1f);

    public UISprite? _selector;
    public UISprite? _glow;
    public UISprite? _border;
    public UISprite? _back;
    public BundledUITexture? _cardIcon;
    public UISprite? _placeIcon;
    public SceneObject? _fade;
    public SceneObject? _done;
    public SceneObject? _plus;
    public SceneObject? _redCross;
    public SceneObject? _levelBadge;
    public UILabel? _levelLabel;
    public SceneObject? _countersBadge;
    public UISprite? _countersSprite;
    public UILabel? _countersLabel;

    public TaskDataDemand? Data { get; private set; }

    public ICardInstance? CardInSlot { get; private set; }

    /// <summary>
    /// The slot's position in the task's demand list, handed on by TaskView when the slot is
    /// tapped. It is -1 while the slot serves no demand.
    /// </summary>
    public int DemandDataIndex { get; private set; } = -1;

    public bool Selected => _selector is { } s && s.SceneObject.ActiveSelf;
    public bool PlusShown => _plus is { ActiveSelf: true };
    public bool CrossShown => _redCross is { ActiveSelf: true };
    public bool DoneShown => _done is { ActiveSelf: true };
    public bool FadeShown => _fade is { ActiveSelf: true };
    public bool GlowShown => _glow is { } g && g.SceneObject.ActiveSelf;
    public bool LevelShown => _levelBadge is { ActiveSelf: true };
    public string CountersText => _countersBadge is { ActiveSelf: true } && _countersLabel is { } l ? l.Text : "";
    public string IconName => CardInSlot is not null ? _cardIcon?.BundleName ?? "" : _placeIcon?.SpriteName ?? "";
    /// <summary>
    /// Gives the rarity the border stands for, or -1 when it is hidden. Rarity 0 is a real value
    /// here, so test against -1 and not against 0.
    /// </summary>
    public int BorderShown => _border is { } b && b.SceneObject.ActiveSelf ? _borderRarity : -1;

    private int _borderRarity = -1;

    public void Select(bool selected) => _selector?.SceneObject.SetActive(selected);

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>
    /// Drops the references of a slot left over from a task with more demands. The widgets keep
    /// their old look, so the caller hides the slot too.
    /// </summary>
    public void ClearData()
    {
        Data = null;
        CardInSlot = null;
        DemandDataIndex = -1;
    }

    /// <summary>Shows the slot's demand and the card in it; <paramref name="cardsAvailable"/> says whether an owned card could fill it now.</summary>
    public void SetContent(int index, bool cardsAvailable, TaskDataDemand demand, ICardInstance? cardInSlot)
    {
        ArgumentNullException.ThrowIfNull(demand);
        DemandDataIndex = index;
        Data = demand;
        CardInSlot = cardInSlot;
        bool filled = cardInSlot is not null;
        // A card in the slot sets the colours by its own rarity, which may lie above the minimum
        // asked for.
        int rarity = filled ? cardInSlot!.BaseRarity : demand.MinRarity;
        // An empty slot has a border only when a minimum rarity is asked for, while a filled one
        // has it for rarity 0 too. Empty with MinRarity 0 gives -1 and no border; empty with
        // MinRarity 2 gives 2; a card of rarity 0 gives 0 and a border.
        _borderRarity = filled ? rarity : demand.MinRarity > 0 ? demand.MinRarity : -1;
        _border?.SceneObject.SetActive(_borderRarity >= 0);
        if (_border is { } border && _borderRarity >= 0) border.Color = UiUtils.GetBorderEvolColor(_borderRarity);
        bool glow = filled || demand.ItemType == TaskDataDemandItem.SpecificCard;
        _glow?.SceneObject.SetActive(glow);
        // Takes rarity and not _borderRarity, which can be -1: a slot asking for a specific card
        // glows even when its minimum rarity is 0.
        _glow?.Color = UiUtils.GetSmallBorderEvolColor(rarity);
        SetIcon(demand, cardInSlot);
        // The level asked for matters only until a card is in, so the badge leaves with a filled
        // slot. The use-count badge below depends on the demand alone and stays.
        _levelBadge?.SetActive(!filled && demand.MinLevel > 0);
        _levelLabel?.Text = demand.MinLevel.ToString(CultureInfo.InvariantCulture);
        _countersBadge?.SetActive(demand.MinCounter > 0);
        if (demand.MinCounter > 0)
        {
            if (_countersSprite is { } counters) UiTemplates.SetArt(counters, CountersImage(demand));
            _countersLabel?.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", demand.MinCounter);
        }
        // An empty slot gets exactly one of plus and cross, a filled one gets neither. Build puts
        // both at the same place, so they must not be on together.
        _plus?.SetActive(cardsAvailable && !filled);
        _redCross?.SetActive(!cardsAvailable && !filled);
        _fade?.SetActive(demand.ItemType == TaskDataDemandItem.SpecificCard && !filled);
        _done?.SetActive(filled);
    }

    /// <summary>
    /// Picks between two widgets: the bundled texture for a card's image and the atlas-style sprite
    /// for a picture of the kind asked for. The image of the card put in comes first, then the
    /// demand decides.
    /// </summary>
    private void SetIcon(TaskDataDemand demand, ICardInstance? card)
    {
        string? cardImage = card?.CardType?.SmallImage;
        string place = "";
        // Also reached with a card in the slot when that card has no type or no small image; the
        // slot then looks as it does when empty.
        if (cardImage is null)
        {
            switch (demand.ItemType)
            {
                case TaskDataDemandItem.Tower: place = TowerBgImage; break;
                case TaskDataDemandItem.Magic: place = MagicBgImage; break;
                case TaskDataDemandItem.Crew: place = CrewBgImage; break;
                case TaskDataDemandItem.Any: place = AnyCardBgImage; break;
                case TaskDataDemandItem.SpecificCard:
                    // A demand for a specific card shows that card's image even while the slot is
                    // empty, and SetContent lays the fade over it. An id with no card type, or a
                    // type with no image, falls back to the picture for any card.
                    cardImage = SettingsStorage.GetCardType(demand.SpecificCardId ?? "")?.SmallImage;
                    if (cardImage is null) place = AnyCardBgImage;
                    break;
                case TaskDataDemandItem.None:
                    // Bad demand data is logged and still drawn as an any-card slot, so the
                    // remaining slots of the row are filled as usual.
                    Log.Error(LogChannels.UI, "Task demand item type is none.");
                    place = AnyCardBgImage;
                    break;
                default:
                    Log.Error(LogChannels.UI, "Task demand item type is undefined.");
                    place = AnyCardBgImage;
                    break;
            }
        }
        // One of the two widgets is switched on and the other off on each call, since a reused
        // slot may change from one sort of picture to the other.
        _cardIcon?.SceneObject.SetActive(cardImage is not null);
        _placeIcon?.SceneObject.SetActive(cardImage is null);
        if (cardImage is not null) _cardIcon?.SetTexture(cardImage);
        else if (_placeIcon is { } icon) UiTemplates.SetArt(icon, place);
    }

    /// <summary>The use-count badge's picture: the kind the slot asks for (a specific card's own kind).</summary>
    public static string CountersImage(TaskDataDemand demand)
    {
        ArgumentNullException.ThrowIfNull(demand);
        // For a specific card the kind is read from a temporary empty instance, made only after
        // the id is known to have a card type. A missing or unknown id, like the Tower and Any
        // demands, gets the tower picture.
        return demand.ItemType switch
        {
            TaskDataDemandItem.Magic => MagicCountersImg,
            TaskDataDemandItem.Crew => CrewCountersImg,
            TaskDataDemandItem.SpecificCard => string.IsNullOrEmpty(demand.SpecificCardId) || SettingsStorage.GetCardType(demand.SpecificCardId) is null
                ? TowerCountersImg
                : CardInstanceHelper.InstantiateEmptyCard(demand.SpecificCardId, CurrencyAction.Temporary).Kind switch
                {
                    CardInstanceKind.Magic => MagicCountersImg,
                    CardInstanceKind.Crew => CrewCountersImg,
                    _ => TowerCountersImg,
                },
            _ => TowerCountersImg,
        };
    }

    /// <summary>
    /// Stacks the slot by depth: selector 4, glow 5, border 6, back 7, picture 8, fade 9, marks 11
    /// and their texts 12. The lower layers are larger, so they show as rings: with Size 92 the
    /// back is 84 wide and leaves 4 units of border on each side, the glow at 98 adds 3, and the
    /// selector at 106 adds 4 more.
    /// </summary>
    internal static TaskDemandView Build(SceneObject obj)
    {
        var view = obj.AddComponent<TaskDemandView>();
        view._selector = UiTemplates.AddSprite(obj, "Selector", SelectorColor, Size + 14, Size + 14, 4);
        view._selector.SceneObject.SetActive(false);
        view._glow = UiTemplates.AddSprite(obj, "Glow", UiUtils.GetSmallBorderEvolColor(0), Size + 6, Size + 6, 5);
        view._border = UiTemplates.AddSprite(obj, "Border", UiUtils.GetBorderEvolColor(0), Size, Size, 6);
        view._back = UiTemplates.AddSprite(obj, "Back", SlotColor, Size - 8, Size - 8, 7);
        UITools.AddWidgetCollider(view._back.SceneObject);
        // The collider and the tap sit on the back, which SetContent never switches off, so the
        // slot can be tapped whether it is empty or filled.
        ScreenWidgets.BindTap(view._back.SceneObject, view.OnClick);
        var iconObj = obj.AddChild("CardIcon");
        view._cardIcon = iconObj.AddComponent<BundledUITexture>();
        view._cardIcon.Depth = 8;
        view._cardIcon.SetDimensions(Size - 14, Size - 14);
        view._cardIcon._autoTouched = true;
        view._placeIcon = UiTemplates.AddArtSprite(obj, "PlaceIcon", TowerBgImage, Size - 24, Size - 24, 8);
        view._fade = UiTemplates.AddSprite(obj, "Fade", new Color(0f, 0f, 0f, 0.45f), Size - 8, Size - 8, 9).SceneObject;
        view._done = UiTemplates.AddArtSprite(obj, "Done", DoneImage, 34, 34, 11, 30, -30).SceneObject;
        view._plus = UiTemplates.AddArtSprite(obj, "Plus", PlusImage, 34, 34, 11, 30, 30).SceneObject;
        view._redCross = UiTemplates.AddArtSprite(obj, "RedCross", CrossImage, 34, 34, 11, 30, 30).SceneObject;
        view._levelBadge = UiTemplates.AddSprite(obj, "Level", ShellTemplates.WindowColor, 34, 28, 11, -30, 32).SceneObject;
        view._levelLabel = UiTemplates.AddLabel(view._levelBadge, "Value", "", 22, ShellTemplates.TextColor, 12);
        view._countersBadge = obj.AddChild("Counters");
        view._countersBadge.Transform.LocalPosition = new Vector3(-22, -32, 0);
        UiTemplates.AddSprite(view._countersBadge, "Back", ShellTemplates.WindowColor, 62, 28, 11, 8, 0);
        view._countersSprite = UiTemplates.AddArtSprite(view._countersBadge, "Icon", TowerCountersImg, 24, 24, 12, -10, 0);
        view._countersLabel = UiTemplates.AddLabel(view._countersBadge, "Value", "", 20, ShellTemplates.TextColor, 12, 4, 0);
        view._countersLabel.Pivot = UIPivot.Left;
        return view;
    }
}

/// <summary>
/// The reward cell of a card-task row: a card or a resource as a reward cell, or the picture of a
/// loot box or of a special reward with its count. It only previews: nothing is granted.
/// </summary>
public sealed class TaskLootView : CommonClickableView
{
    public const string ShipTalentRewardIcon = "icon_ship_talent";
    public const string DailyTaskAdditionalCountIcon = "icon_daily_bonus";
    public const string UndefinedRewardIcon = "icon_reward_unknown";
    public const float CellScale = 0.62f;

    /// <summary>
    /// Fills the reward cell and is kept for the life of the view, so repeated SetData calls share
    /// one.
    /// </summary>
    private readonly RewardWindowViewModel _viewModel = new();

    public SceneObject? _cardRoot;
    public RewardWindowItemView? _cardCell;
    public UISprite? _itemBack;
    public UISprite? _itemIcon;
    public UILabel? _countLabel;
    public SceneObject? _countChip;

    public TaskDataReward? Data { get; private set; }

    /// <summary>The card the cell shows (a card or a resource reward), else null.</summary>
    public ICardInstance? Card => _cardRoot is { ActiveSelf: true } ? _cardCell?.Card : null;

    /// <summary>
    /// Empty unless the item picture is switched on, so a name left from an earlier reward is not
    /// reported while a card is shown.
    /// </summary>
    public string ItemIconName => _itemIcon is { } i && i.SceneObject.ActiveSelf ? i.SpriteName ?? "" : "";

    public string CountText => _countLabel is { } l && l.SceneObject.ActiveSelf ? l.Text : "";

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    public void SetData(TaskDataReward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        Data = reward;
        // Everything goes off first and the branches below switch on what they need. Without this,
        // a row that showed a loot box would keep its picture and count behind a later card
        // reward.
        _itemIcon?.SceneObject.SetActive(false);
        _itemBack?.SceneObject.SetActive(false);
        _countLabel?.SceneObject.SetActive(false);
        _countChip?.SetActive(false);
        _cardRoot?.SetActive(false);
        switch (reward.Type)
        {
            case TaskReward.LootBox:
                // The reward id of a loot box doubles as the name of its picture.
                ShowItem(reward.RewardId ?? "");
                ShowCount(reward.RewardCount);
                break;
            // The id is checked against the catalogue before an instance is made. An id that is
            // missing or unknown falls to the next case, which logs it and leaves the cell blank.
            case TaskReward.Card when !string.IsNullOrEmpty(reward.RewardId) && SettingsStorage.GetCardType(reward.RewardId) is not null:
                ShowCard(reward.IsShard
                    ? CardInstanceHelper.InstantiateCardShards(reward.RewardId, reward.RewardCount, CurrencyAction.Temporary, reward.RewardCardRarity)
                    : CardInstanceHelper.InstantiateCardWithRarity(reward.RewardId, reward.RewardCardRarity, CurrencyAction.Temporary), 1);
                break;
            case TaskReward.Card:
                Log.Error(LogChannels.UI, "Task reward card {0} is not in the card catalogue", reward.RewardId);
                break;
            case TaskReward.Currency:
                var resource = new PlayerResource(new PlayerResourceType(reward.CurrencyType, reward.EssenceTypes, 0, 0), reward.RewardCount);
                // A resource is wrapped in a temporary card so that the same cell can draw it. The
                // amount then appears through ShowCount, because ShowCard hides the cell's own
                // counter.
                ShowCard(CardInstanceHelper.InstantiateResourceCard(resource, CurrencyAction.Temporary), reward.RewardCount);
                ShowCount(reward.RewardCount);
                break;
            case TaskReward.SpecificReward:
                // These rewards show a picture only, chosen by their type; an unlisted type gets
                // the unknown-reward picture and a warning.
                switch (reward.SpecificRewardType)
                {
                    case TaskSpecificReward.ShipTalent: ShowItem(ShipTalentRewardIcon); break;
                    case TaskSpecificReward.DailyRewardBonus: ShowItem(DailyTaskAdditionalCountIcon); break;
                    default:
                        Log.Warning(LogChannels.UI, "Specific reward icon is undefined.");
                        ShowItem(UndefinedRewardIcon);
                        break;
                }
                break;
            case TaskReward.None:
                Log.Error(LogChannels.UI, "Task reward item type is none.");
                break;
            default:
                Log.Error(LogChannels.UI, "Task reward item type is undefined.");
                break;
        }
    }

    private void ShowItem(string sprite)
    {
        // The back also carries the tap collider, so switching it on is what makes an item
        // tappable. A card is tapped through its own cell instead.
        _itemBack?.SceneObject.SetActive(true);
        if (_itemIcon is not { } icon) return;
        icon.SceneObject.SetActive(true);
        UiTemplates.SetArt(icon, sprite);
    }

    private void ShowCount(int count)
    {
        _countLabel?.SceneObject.SetActive(true);
        _countLabel?.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", count);
        // Must follow the text, because the chip is sized from the label's printed width.
        FitCountChip();
    }

    /// <summary>The dark chip the amount stands on across the tile's foot: this much wider than the amount, this tall.</summary>
    public const int CountChipPad = 14, CountChipHeight = 28, CountY = -34;

    public static readonly Color CountChipColor = new(0.06f, 0.07f, 0.14f, 0.92f);

    /// <summary>The chip's width and whether it shows (with the amount).</summary>
    public (bool Shown, int Width) CountChip => (_countChip is { ActiveSelf: true }, _countChip?.GetComponent<UISprite>()?.Width ?? 0);

    // The chip hugs the amount, never wider than the tile.
    private void FitCountChip()
    {
        // Without a chip sprite or a label there is nothing to measure, and the chip stays hidden
        // as SetData left it.
        if (_countChip?.GetComponent<UISprite>() is not { } chip || _countLabel is null) return;
        _countChip.SetActive(true);
        // The printed width is rounded up, padded by 14 in total and capped at 92 - 4 = 88. An
        // amount 30.2 wide gives 31 + 14 = 45; one 80 wide would give 94 and is cut to 88.
        int width = Math.Min(TaskDemandView.Size - 4, (int)MathF.Ceiling(_countLabel.PrintedSize.X) + CountChipPad);
        chip.SetDimensions(width, CountChipHeight);
    }

    private void ShowCard(ICardInstance card, int amount)
    {
        if (_cardCell is null) return;
        _cardRoot?.SetActive(true);
        // The tapped card is ignored and the tap is passed to the view's own OnClick, so cards and
        // items reach the row by the same route; the listener reads Card or Data from the view.
        _viewModel.FillAnyView(_cardCell, card, amount, _ => OnClick());
        // The row's own count label shows the amount.
        _cardCell.counter?.SceneObject.SetActive(false);
    }

    internal static TaskLootView Build(SceneObject obj)
    {
        var view = obj.AddComponent<TaskLootView>();
        view._itemBack = UiTemplates.AddSprite(obj, "ItemBack", TaskDemandView.SlotColor, TaskDemandView.Size, TaskDemandView.Size, 6);
        UITools.AddWidgetCollider(view._itemBack.SceneObject);
        ScreenWidgets.BindTap(view._itemBack.SceneObject, view.OnClick);
        view._itemIcon = UiTemplates.AddArtSprite(obj, "ItemIcon", UndefinedRewardIcon, TaskDemandView.Size - 16, TaskDemandView.Size - 16, 8);
        view._cardRoot = obj.AddChild("Card");
        // Scales the reward window's cell down to 62 percent, so that it fits a row instead of a
        // window.
        view._cardRoot.Transform.LocalScale = new Vector3(CellScale, CellScale, 1);
        view._cardCell = RewardWindowItemView.Build(view._cardRoot);
        view._cardCell.BindInput();
        // Chip and amount lie at depths 19 and 20, far above the item picture at 8, and share one
        // position so the chip stays centred behind the text.
        view._countChip = UiTemplates.AddSprite(obj, "CountChip", CountChipColor, 60, CountChipHeight, 19, 0, CountY).SceneObject;
        view._countChip.SetActive(false);
        view._countLabel = UiTemplates.AddLabel(obj, "Count", "", 26, ShellTemplates.TextColor, 20, 0, CountY);
        view._countLabel.Effect = LabelEffect.Outline;
        view._cardRoot.SetActive(false);
        return view;
    }
}

/// <summary>
/// One card task as a row of the tasks window: its title, description and timer, a slot per card
/// it asks for, its first reward and one action button (start, speed up or collect). The row only
/// shows and reports; the card-task panel acts on its events.
/// </summary>
public sealed class TaskView : CommonView
{
    [TextKeySource]
    public static class Keys
    {
        public const string Done = "task_status_done";
        public const string CantStart = "task_cant_start_warning";
        public const string Start = "task_start_button";
        public const string SpeedUp = "task_speed_up_button";
        public const string Collect = "task_collect_button";
        public const string WarningTitle = AlertDialog.WarningTitle;
    }

    public const float SlotsX = -150;
    /// <summary>
    /// Slots are 92 wide, so 12 units stay free between them. Four slots, centred at -150, -46, 58
    /// and 162, end at 208, before the reward's item back, which starts at 300 - 46 = 254. A fifth
    /// would be centred at 266 and overlap it.
    /// </summary>
    public const float SlotPitch = 104;
    public const float RewardX = 300;
    public const float ButtonX = 500;

    /// <summary>
    /// Grows to the largest number of demands this row has shown and is not cut back. Slots beyond
    /// the current task's demands are hidden and cleared, so an index into this list is not by
    /// itself a valid demand index.
    /// </summary>
    private readonly List<TaskDemandView> _demandViews = [];

    public UISprite? _body;
    public UILabel? _title;
    public UILabel? _description;
    public UILabel? _timer;
    public SceneObject? _slotParent;
    public TaskLootView? _reward;
    public TaskButtonView? _start;
    public TaskButtonView? _speedUp;
    public TaskButtonView? _collect;

    public event Action<TaskView>? OnStartClicked;
    public event Action<TaskView>? OnSpeedUpClicked;
    public event Action<TaskView>? OnCollectClicked;
    public event Action<TaskLootView>? OnRewardClick;
    /// <summary>
    /// Carries the row and the index of the tapped demand.
    /// </summary>
    public event Action<TaskView, int>? OnDemandClick;

    public TaskInstance? Instance { get; private set; }

    public Transform? SelfTransform { get; private set; }

    public IReadOnlyList<TaskDemandView> DemandViews => _demandViews;

    public TaskLootView? Reward => _reward;
    public TaskButtonView? StartButton => _start;
    public TaskButtonView? SpeedUpButton => _speedUp;
    public TaskButtonView? CollectButton => _collect;
    public string TimerText => _timer?.Text ?? "";
    public string TitleText => _title?.Text ?? "";

    /// <summary>The task's design id, 0 without a task.</summary>
    public uint Id => Instance?.Data.PersistentId ?? 0;

    /// <summary>Whether the start button is greyed (a slot still lacks a fitting card).</summary>
    public bool StartGreyed { get; private set; }

    /// <summary>
    /// Called for a new task and again after each change to the same one, since the row does not
    /// watch its task. Null only drops the reference and leaves the old texts and pictures, so the
    /// caller has to hide the row, as TasksCommonPanel does.
    /// </summary>
    public void SetInstance(TaskInstance? task)
    {
        // Has to come before the steps below, which read the task from Instance without a null
        // check.
        Instance = task;
        if (task is null) return;
        SetName();
        SetDescription();
        SetTimer();
        SetDemandViews();
        SetReward();
        SetButton();
    }

    public void UpdateView()
    {
        if (Instance is { } task) SetInstance(task);
    }

    public void UpdateTimer() => SetTimer();

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    public void ClearData() => Instance = null;

    public void DeselectAllDemands()
    {
        foreach (TaskDemandView slot in _demandViews) slot.Select(false);
    }

    private void SetName() => _title?.Text = TextManager.GetText(Instance!.Data.TitleKey);

    private void SetDescription() => _description?.Text = TextManager.GetText(Instance!.Data.DescriptionKey);

    /// <summary>The time left of a running task, "done" once it has passed, the full lead time before the start.</summary>
    public void SetTimer()
    {
        if (Instance is not { } task) return;
        // Uses the profile's clock, and the device's clock only while no profile is loaded.
        _timer?.Text = TimerTextOf(task, Core.PlayerProfile?.CurrentTime ?? DeviceClock.UtcNow);
    }

    public static string TimerTextOf(TaskInstance task, DateTime now)
    {
        ArgumentNullException.ThrowIfNull(task);
        DateTime end = task.Progress.TaskEndTime;
        // An end time still at its default means the task has not been started, so the full lead
        // time is shown: LeadTimeInMin 90 gives a span of one and a half hours.
        if (end == default) return TextManager.LocalizeTimeSpan(TimeSpan.FromMinutes(task.Data.LeadTimeInMin));
        // With the end 10 minutes ahead, 10 minutes are shown. The moment the end equals now the
        // text is already "done", because the comparison is strict. This goes by time alone; the
        // button follows the task's state.
        return end > now ? TextManager.LocalizeTimeSpan(end - now) : TextManager.GetText(Keys.Done);
    }

    /// <summary>
    /// Matches the slots to the task's demands: builds those that are missing, fills one per demand
    /// and puts the surplus away.
    /// </summary>
    private void SetDemandViews()
    {
        TaskInstance task = Instance!;
        List<TaskDataDemand> demands = task.Data.Demands ?? [];
        // One flag per demand, read by the same index below. Without demands or a loaded
        // collection the flags are all false, and empty slots then show the red cross.
        bool[] available = demands.Count > 0 && Core.PlayerProfile?.Collection is { } collection
            ? collection.IsCardsAvailableInCollection(demands)
            : new bool[demands.Count];
        while (_demandViews.Count < demands.Count)
        {
            var obj = _slotParent!.AddChild("Demand" + _demandViews.Count.ToString(CultureInfo.InvariantCulture));
            // A slot's place follows from its index and is set once: slots 0, 1 and 2 stand at 0,
            // 104 and 208 within their parent.
            obj.Transform.LocalPosition = new Vector3(_demandViews.Count * SlotPitch, 0, 0);
            TaskDemandView slot = TaskDemandView.Build(obj);
            // Subscribed once, when the slot is made. Doing it in the fill loop below would add a
            // handler at each refresh and report one tap several times.
            slot.OnClickEvent += OnDemandClickHandler;
            _demandViews.Add(slot);
        }
        for (int i = 0; i < _demandViews.Count; i++)
        {
            TaskDemandView slot = _demandViews[i];
            if (i < demands.Count)
            {
                slot.Show();
                // The list of cards put in may be shorter than the list of demands; a slot past
                // its end counts as empty.
                ICardInstance? card = i < task.Progress.TaskCards.Count ? task.Progress.TaskCards[i] : null;
                slot.SetContent(i, available[i], demands[i], card);
            }
            else
            {
                slot.Hide();
                slot.ClearData();
            }
        }
    }

    private void SetReward()
    {
        if (_reward is null) return;
        // Matches only a list whose first entry is not null, so a null list, an empty one and a
        // null first reward all hide the cell. Further rewards are not previewed.
        if (Instance!.Data.Rewards is not [{ } first, ..])
        {
            _reward.Hide();
            return;
        }
        _reward.SetData(first);
        _reward.Show();
    }

    private void SetButton()
    {
        TaskInstance task = Instance!;
        // The three buttons share one position, so each branch shows its own and hides the other
        // two. A state without a branch leaves the buttons as they were.
        switch (task.Progress.State)
        {
            case TaskState.Complete:
                _collect?.ShowButton(null);
                _start?.Hide();
                _speedUp?.Hide();
                break;
            case TaskState.InProgress:
                _speedUp?.ShowButton(task.Data.SpeedUpPrice);
                _start?.Hide();
                _collect?.Hide();
                break;
            case TaskState.New:
                _start?.ShowButton(task.Data.StartPrice);
                // Refreshed only for a new task, so the value means something only while the start
                // button is shown.
                StartGreyed = !task.CanStart();
                // Called with false as well as true, because a start button greyed earlier has to
                // get its colour back once the slots are filled.
                if (_start is not null) UiUtils.Desaturate(_start.SceneObject, StartGreyed);
                _speedUp?.Hide();
                _collect?.Hide();
                break;
        }
    }

    public void OnStartClick()
    {
        // With no listener the tap is dropped altogether, including the warning below.
        if (OnStartClicked is null || Instance is not { } task) return;
        // A greyed start button still takes taps. They end in an alert saying why the task can't
        // start, and the event is raised only when it can.
        if (task.CanStart())
        {
            OnStartClicked(this);
            return;
        }
        Ui.Get<ModalController>()?.Alert(TextManager.ParseAndFormat(Keys.WarningTitle), TextManager.GetText(Keys.CantStart), null);
    }

    public void OnSpeedUpClick()
    {
        if (Instance is not null) OnSpeedUpClicked?.Invoke(this);
    }

    public void OnCollectClick()
    {
        if (Instance is not null) OnCollectClicked?.Invoke(this);
    }

    private void OnDemandClickHandler(CommonClickableView sender)
    {
        // Cards can be chosen only before the start; taps on the slots of a running or finished
        // task do nothing.
        if (Instance is not { Progress.State: TaskState.New } || sender is not TaskDemandView slot) return;
        // Clears the old mark first, so one slot at most is selected in the row. With no listener
        // the row ends up with none selected.
        DeselectAllDemands();
        if (OnDemandClick is null) return;
        // Marked before the event goes out. The panel's handler clears the marks of the other rows
        // only, so this one survives the call.
        slot.Select(true);
        OnDemandClick(this, slot.DemandDataIndex);
    }

    private void OnRewardClickHandler(CommonClickableView sender)
    {
        // Passes the cell itself on, so the listener can read both the reward data and the card
        // shown.
        if (Enabled && sender is TaskLootView cell) OnRewardClick?.Invoke(cell);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Removing before adding keeps a single subscription even when OnEnable runs twice in a
        // row, which the direct call in Build can cause. Removing a handler that was not added
        // does nothing.
        _reward?.OnClickEvent -= OnRewardClickHandler;
        _reward?.OnClickEvent += OnRewardClickHandler;
    }

    protected override void OnDisable()
    {
        // A disabled row stops listening to its reward cell; OnEnable takes the subscription up
        // again.
        _reward?.OnClickEvent -= OnRewardClickHandler;
        base.OnDisable();
    }

    internal static TaskView Build(SceneObject o)
    {
        var row = o.AddComponent<TaskView>();
        row.SelfTransform = o.Transform;
        row._body = UiTemplates.AddSprite(o, "Body", TasksWindow.RowColor, TasksWindow.RowWidth, TasksWindow.RowHeight, 1);
        UITools.AddWidgetCollider(row._body.SceneObject);
        row._title = UiTemplates.AddLabel(o, "Title", "", 30, ShellTemplates.TextColor, 3, -600, 30);
        row._title.Pivot = UIPivot.Left;
        row._title.Overflow = LabelOverflow.ShrinkContent;
        row._title.SetDimensions(390, 38);
        row._description = UiTemplates.AddLabel(o, "Description", "", 22, ShellTemplates.TextColor, 3, -600, -8);
        row._description.Pivot = UIPivot.Left;
        row._description.Overflow = LabelOverflow.ShrinkContent;
        row._description.SetDimensions(390, 34);
        row._timer = UiTemplates.AddLabel(o, "Timer", "", 22, TasksWindow.PopUpTextColor, 3, -560, -38);
        row._timer.Pivot = UIPivot.Left;
        row._timer.Overflow = LabelOverflow.ShrinkContent;
        row._timer.SetDimensions(350, 28);
        UiTemplates.AddArtSprite(o, "TimerIcon", "boosthour", 26, 26, 3, -586, -38);
        row._slotParent = o.AddChild("Demands");
        row._slotParent.Transform.LocalPosition = new Vector3(SlotsX, 0, 0);
        row._reward = TaskLootView.Build(o.AddChild("Reward"));
        row._reward.Transform.LocalPosition = new Vector3(RewardX, 0, 0);
        // When the component was added the reward cell did not exist yet, so an OnEnable at that
        // moment had nothing to subscribe to. Calling it here, after the cell is built, connects
        // the reward taps without waiting for the row to be disabled and enabled again.
        if (row.Enabled) row.OnEnable();
        row._start = TaskButtonView.Build(o, "Start", Keys.Start, ButtonX, 0, row.OnStartClick);
        row._speedUp = TaskButtonView.Build(o, "SpeedUp", Keys.SpeedUp, ButtonX, 0, row.OnSpeedUpClick);
        row._collect = TaskButtonView.Build(o, "Collect", Keys.Collect, ButtonX, 0, row.OnCollectClick);
        // All three stand on the same spot and are visible after Build, so they are hidden until
        // SetButton picks one for the task's state.
        row._start.Hide();
        row._speedUp.Hide();
        row._collect.Hide();
        return row;
    }
}
