/*
 * Runs the screen of one roll event, from the click on a roll button to the moment the granted
 * card is handed on. Build creates the widgets once and must run before Show, which binds an event
 * and fills them; Hide unbinds it, and with no event bound the click handlers do nothing. A roll
 * click first ends a running spin, then goes through a currency or premium check whose callback
 * makes the roll. The roll event manager decides the result as an index into the draw table, so
 * the roulette merely travels to a result that already stands. EndSpin then refreshes counters and
 * tasks and raises the card event, while a series of rolls skips the spin and raises the bulk
 * event itself.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;
using OstrelLog;

namespace Korv.UserInterface;

/// <summary>
/// The roll event's body in the events window: the premium and event currency counters, the
/// roulette of the draw table, the single, bulk (5), maximum and premium rolls, the video that
/// earns event currency and the loot tasks with their rewards. Rolls are asked of the roll event
/// manager (made, charged and committed before the roulette spins); the cards they granted are
/// handed to the window through its events.
/// </summary>
public sealed class RollEventFrameController : CommonView
{
    [TextKeySource]
    public static class Keys
    {
        public const string RollForPremiumMessage = "gmevent_roll_for_premium";
        public const string RollForPremiumButton = "gmevent_roll_for_premium_confirm";
        public const string RollFailGenericMessage = "gmevent_roll_failed_generic";
        public const string RollFailNotEnoughCurrencyMessage = "gmevent_roll_failed_not_enough_currency";
        /// <summary>
        /// The text is formatted with one argument, the minutes still to wait.
        /// </summary>
        public const string RollWatchAdCooldown = "gmevent_roll_watch_ad_cooldown";
        public const string RollTaskCompleted = "gmevent_roll_task_completed";
        public const string RollOnce = "gmevent_roll_x1";
        public const string RollBulk = "gmevent_roll_x5";
        public const string RollMax = "gmevent_roll_max";
        public const string RollPremium = "gmevent_roll_premium";
        public const string WatchAd = "gmevent_watch_ad";
        public const string TakeReward = "gmevent_task_take";
        public const string TopUp = "gmevent_top_up";
        public const string Tasks = "gmevent_tasks_title";
        public const string WarningTitle = AlertDialog.WarningTitle;
        public const string No = AlertDialog.NoButton;
    }

    /// <summary>
    /// Sets both the price and the number of rolls behind the bulk button; the RollBulk key speaks
    /// of five too, so its text has to agree when this changes.
    /// </summary>
    public const int BulkRollMultiplier = 5;
    /// <summary>
    /// Also turns a task index into its row by whole division: task 7 stands in row 7 / 5 = 1.
    /// </summary>
    public const int RewardItemsInRow = 5;
    public const float RouletteClipWidth = 950;
    /// <summary>
    /// The clip shows 950 / 190 = 5 items at a time, and the marker takes this same width.
    /// </summary>
    public const float RouletteItemWidth = 190;
    public const float RouletteY = 110;
    public const float RollButtonsY = -80;
    public const float TasksY = -240;
    public const float TaskPitch = 230;
    /// <summary>
    /// Equal to TasksClipHeight, so one row fills the view and a focus moves the list by whole
    /// views.
    /// </summary>
    public const float TaskRowPitch = 200;
    public const float TasksClipY = TasksY - 34;
    public const int TasksClipHeight = 200;
    public const float FocusDelay = 0.2f;
    public const float TaskScale = 0.55f;
    public const int PictureWidth = 1300;
    public const int PictureHeight = 260;
    public const string VideoContext = "EarnFreeEventCurrency";
    /// <summary>
    /// Stands on the counter and the roll buttons until FillPersistentData sets the icon of the
    /// event's own currency.
    /// </summary>
    public static readonly string DefaultCurrencyIcon = GMEventsExt.GetCurrencyIconName("event");
    public static readonly Color MarkerColor = UiPalette.Gain;
    /// <summary>
    /// Nearly transparent, so the frame stays visible under the overlay while the overlay's
    /// collider takes the taps.
    /// </summary>
    public static readonly Color SkipColor = new(0f, 0f, 0f, 0.01f);

    /// <summary>One task cell: the reward, its counter and description, and the take button.</summary>
    public sealed class TaskCell
    {
        public required SceneObject Root;
        public required GMEventRewardView Reward;
        public required UILabel Counter;
        public required UILabel Description;
        public required UIButton Take;

        /// <summary>The task shown, −1 for a cell past the last task.</summary>
        public int TaskIndex = -1;
    }

    /// <summary>
    /// Show adds the item keys of the event to its cache; Hide keeps them, and they are cleared
    /// when the component is destroyed.
    /// </summary>
    private readonly GMEventRewardViewModel _rewardViewModel = new();
    /// <summary>
    /// The list grows and does not shrink: cells are reused from event to event, and those past the
    /// current task count are hidden.
    /// </summary>
    private readonly List<TaskCell> _taskCells = [];
    /// <summary>
    /// Maps a roulette position to an index in the draw table's items. With [3, 0, 2], table item 0
    /// stands at position 1. Rolls return table indexes, so they need IndexOf here before the
    /// roulette can use them.
    /// </summary>
    private readonly List<int> _rouletteItems = [];

    /// <summary>
    /// Set from Show to Hide and null otherwise; callbacks that may arrive late compare against it.
    /// </summary>
    private RollGMEvent? _event;
    private GMEventProgression? _progression;
    private GMEventsWindowContext? _context;
    private GMEventManager? _manager;
    /// <summary>
    /// A draw table index, not a roulette position; −1 until the first successful roll.
    /// </summary>
    private int _lastRollResult = -1;
    /// <summary>
    /// The card of a single roll, held back while the roulette spins; EndSpin presents it and Hide
    /// drops it unpresented.
    /// </summary>
    private ICardInstance? _lastRollCard;
    private int _maxRoll;
    /// <summary>
    /// Seconds left until the task list is scrolled; a negative value means no focus is pending.
    /// </summary>
    private float _focusIn = -1f;
    private int _taskRows;

    private UIRouletteView? _roulette;
    private CurrencyCounterView? _premiumCounter;
    private CurrencyCounterView? _currencyCounter;
    private UIButton? _watchAd;
    private PriceButtonView? _single, _bulk, _max, _premium;
    private SceneObject? _skipOverlay;
    private UIDownloadableTexture? _picture;
    private UIScrollView? _taskScroll;
    private SceneObject? _taskGrid;

    /// <summary>A card's infocard is asked for.</summary>
    public event Action<ICardInstance>? OnPreviewCardEvent;

    /// <summary>One granted card is to be presented.</summary>
    public event Action<ICardInstance>? OnTakeCardEvent;

    /// <summary>Several granted cards are to be presented, in the order they were granted.</summary>
    public event Action<ICardInstance[]?>? OnBulkTakeCardEvent;

    /// <summary>The premium counter's top-up: the shop over the window.</summary>
    public event Action? OnTopUpPremiumEvent;

    public UIRouletteView? Roulette => _roulette;
    public IReadOnlyList<int> RouletteItems => _rouletteItems;
    public IReadOnlyList<TaskCell> TaskCells => _taskCells;
    public RollGMEvent? Event => _event;
    public int LastRollResult => _lastRollResult;
    public bool SkipOverlayShown => _skipOverlay is { ActiveSelf: true };
    public string CurrencyText => _currencyCounter?.ValueText ?? "";
    public string PremiumText => _premiumCounter?.ValueText ?? "";
    public string MaxPriceText => _max?.ValueText ?? "";
    public string BulkPriceText => _bulk?.ValueText ?? "";
    public bool PremiumRollShown => _premium is { } b && b.SceneObject.ActiveSelf;
    public bool WatchAdShown => _watchAd is { } b && b.SceneObject.ActiveSelf;
    public bool TopUpShown => _currencyCounter?.TopUpShown == true;

    /// <summary>The premium currency's and the event currency's counters.</summary>
    public CurrencyCounterView? PremiumCounter => _premiumCounter;
    public CurrencyCounterView? CurrencyCounter => _currencyCounter;
    public int TaskRows => _taskRows;
    public UIScrollView? TaskScroll => _taskScroll;
    public UIButton? SingleButton => _single?.Button;
    public UIButton? BulkButton => _bulk?.Button;
    public UIButton? MaxButton => _max?.Button;
    public UIButton? PremiumButton => _premium?.Button;
    public UIButton? WatchAdButton => _watchAd;

    /// <summary>The event's picture behind the roulette: its name and the texture shown.</summary>
    public UIDownloadableTexture? Picture => _picture;

    /// <summary>Whether the event's draw table has an item the roulette can show.</summary>
    public static bool HasEnabledItems(RollGMEvent rollEvent) => rollEvent.LootRandom is { } table && table.Items.Any(i => i.Enabled);

    private static IRollGMEventManager? Rolls => Core.PlayerProfile?.GMEventManager.Rolls;

    private static bool VideoAvailable => Core.SupersonicManager?.RewardedVideoAvailability == true;

    /// <summary>
    /// Read live from the progression, so it falls as soon as a roll is charged; 0 while no event
    /// is bound.
    /// </summary>
    private int Currency => _progression?.GetCurrencyValue() ?? 0;

    /// <summary>
    /// 0 without a draw table, so whoever divides by it has to check it first.
    /// </summary>
    private int Price => _event?.LootRandom?.Price ?? 0;

    /// <summary>
    /// Binds the event and its progression before anything is filled, since both fill methods and
    /// the properties they use read these fields.
    /// </summary>
    public void Show(RollGMEvent rollEvent, GMEventsWindowContext context)
    {
        ArgumentNullException.ThrowIfNull(rollEvent);
        ArgumentNullException.ThrowIfNull(context);
        _manager = Core.PlayerProfile?.GMEventManager;
        _event = rollEvent;
        _progression = _manager?.GetProgression(rollEvent);
        _context = context;
        _rouletteItems.Clear();
        if (rollEvent.LootRandom is { } table)
        {
            // Without shuffle data the enabled items stand in table order: four items with item 2
            // disabled give [0, 1, 3].
            List<int> order = RollGMEventShuffle.GetShuffleData(table) ?? [.. Enumerable.Range(0, table.Items.Count).Where(i => table.Items[i].Enabled)];
            // The order is checked against the table as it is now, so each entry kept can index
            // its items and OnFillRouletteCell needs no range check of its own.
            _rouletteItems.AddRange(order.Where(i => i >= 0 && i < table.Items.Count && table.Items[i].Enabled));
            foreach (LootRandomItem item in table.Items) _rewardViewModel.CacheAdd(item.ItemKey);
        }
        foreach (LootTaskItem task in rollEvent.LootTask?.Items ?? []) _rewardViewModel.CacheAdd(task.ItemKey);
        SetVisible(true);
        _roulette?.SkipRotation();
        _skipOverlay?.SetActive(false);
        FillPersistentData();
        FillMutableData();
        TasksWindow.ResetList(_taskScroll);
        // The request is used up here, so showing the window again with the same context does not
        // scroll to the task a second time.
        if (context.IsFocusOnTask)
        {
            _focusIn = FocusDelay;
            context.IsFocusOnTask = false;
        }
    }

    /// <summary>The focus on a task waits <see cref="FocusDelay"/> after the show, then scrolls its row into view.</summary>
    protected override void Update()
    {
        if (_focusIn < 0f) return;
        // Unscaled time keeps the delay the same when the game's time scale is changed or zero.
        _focusIn -= Time.UnscaledDeltaTime;
        // Runs once per request, in the frame where the countdown drops below zero; from then on
        // the guard above returns.
        if (_focusIn < 0f) FocusOnRow(FocusTaskIndex() / RewardItemsInRow);
    }

    /// <summary>Scrolls the task list so the row stands in its view.</summary>
    public void FocusOnRow(int row)
    {
        if (_taskScroll?.Panel is not { } panel || row < 0 || row >= _taskRows) return;
        Vector3 at = panel.Transform.LocalPosition;
        // Position and clip offset are added so that the target is measured from the list's
        // unscrolled place and not from where it was last scrolled to. Rows lie downwards, so the
        // list moves up: row 2 needs 2 × 200 = 400.
        var origin = new Vector3(at.X + panel.ClipOffset.X, at.Y + panel.ClipOffset.Y, at.Z);
        UISpringPanel.Begin(panel.SceneObject, origin + new Vector3(0, row * TaskRowPitch, 0), 8f);
        FocusedRow = row;
    }

    /// <summary>The row the last focus scrolled to.</summary>
    public int FocusedRow { get; private set; } = -1;

    /// <summary>Ends a spin silently (the roll is made already), keeps the roulette's position in the context and forgets the event.</summary>
    public void Hide()
    {
        // Calls the roulette directly and not through SkipSpin, whose EndSpin would present the
        // drawn card while the frame is closing.
        _roulette?.SkipRotation();
        _skipOverlay?.SetActive(false);
        // Has to come before the event is cleared and the roulette items are emptied. A second
        // Hide finds no event and leaves the stored position as it was.
        if (_event is not null) _context?.RollEventUpdateContext(_roulette?.GetCenteredItem() ?? 0);
        SetVisible(false);
        _event = null;
        _progression = null;
        _lastRollCard = null;
        _rouletteItems.Clear();
    }

    protected override void OnDestroy()
    {
        _rewardViewModel.CacheClear();
        base.OnDestroy();
    }

    /// <summary>
    /// Fills what does not change with a roll: icons, unit prices, the picture, the buttons offered
    /// and the roulette's starting position. Show calls it once per event, while FillMutableData is
    /// repeated after each roll, purchase or reward.
    /// </summary>
    private void FillPersistentData()
    {
        if (_event is not { } rollEvent) return;
        _currencyCounter?.SetTopUpButton(rollEvent.CurrencyBuyPackAvailable());
        // Decided when the frame is shown; OnWatchAdClick checks both conditions again because a
        // video may have become unavailable since.
        _watchAd?.SceneObject.SetActive(rollEvent.CurrencyForAd >= 1 && VideoAvailable);
        _picture?.SetTextureCache(Core.TextureCache);
        // The event holds a key for an external text, and the text found is what the picture is
        // set from; without a key the picture is set to the empty string.
        _picture?.SetPicture(string.IsNullOrEmpty(rollEvent.PictureLinkV) ? "" : TextManager.GetExternalText(rollEvent.PictureLinkV));
        string icon = GMEventsExt.GetCurrencyIconName(rollEvent.CurrencyCode ?? "");
        _currencyCounter?.SetValueIcon(icon);
        foreach (PriceButtonView? button in new[] { _single, _bulk, _max })
            button?.SetValueIcon(icon);
        int premium = rollEvent.LootRandom?.PremiumPrice ?? 0;
        _premium?.SceneObject.SetActive(rollEvent.PremiumRollAvailable());
        _premium?.SetValueText(Count(premium));
        _single?.SetValueText(Count(Price));
        _bulk?.SetValueText(Count(BulkRollMultiplier * Price));
        // With no item to show the roulette is left untouched, since position 0 would not exist
        // either.
        if (_roulette is { } roulette && _rouletteItems.Count > 0)
        {
            roulette.SetItemsCount(_rouletteItems.Count);
            int centred = _context?.RollEventCenteredItem ?? 0;
            // The stored position may come from a longer list: 7 with five items falls back to 0.
            // The false places the item without a spin.
            roulette.SetCenteredItem(centred >= 0 && centred < _rouletteItems.Count ? centred : 0, false);
        }
    }

    /// <summary>The counters, the tasks and the maximum roll's price, as they stand now.</summary>
    public void FillMutableData()
    {
        _premiumCounter?.SetValueText(Count(Core.PlayerProfile?.Resources?.Premium ?? 0));
        _currencyCounter?.SetValueText(Count(Currency));
        FillTasks();
        UpdateMaxPrice();
    }

    private void UpdateMaxPrice()
    {
        int price = Price;
        // Whole division gives the rolls that can be paid: 70 at a price of 30 is 2 rolls, so 60
        // is shown. A price of 0 shows 0 and avoids dividing by zero.
        _max?.SetValueText(Count(price > 0 ? price * (Currency / price) : 0));
    }

    private static string Count(int value) => value.ToString(CultureInfo.InvariantCulture);

    // ----- roulette -----

    private void OnFillRouletteCell(GMEventRewardView cell)
    {
        if (_event?.LootRandom is not { } table || _rouletteItems.Count == 0 || _roulette is not { } roulette) return;
        int position = roulette.DataIndexOf(cell);
        // The remainder repeats the items along the strip: with four items, position 6 shows the
        // entry at 2.
        int index = _rouletteItems[position % _rouletteItems.Count];
        LootRandomItem item = table.Items[index];
        if (string.IsNullOrEmpty(item.ItemKey))
        {
            cell.Clear();
            return;
        }
        _rewardViewModel.FillRewardView(cell, item.ItemKey);
        // IntParams holds the count drawn so far per table index: a limit of 3 with 1 drawn leaves
        // 2. An item with no limit, or with no count stored for it, gets int.MaxValue and so is
        // not locked.
        int left = item.Limit > 0 && _progression is { } p && index < p.IntParams.Length ? item.Limit - p.IntParams[index] : int.MaxValue;
        // The roll is counted before the spin starts, so an item whose last copy was just drawn
        // already has 0 left. It stays unlocked while the roulette turns, as the lock would give
        // the result away, and the redraw in EndSpin then shows it locked.
        bool locked = !(roulette.IsRotating && index == _lastRollResult) && item.Limit > 0 && left <= 0;
        GMEventRewardViewModel.FillRollRewardView(cell, locked, left);
    }

    private void OnRouletteCellClick(GMEventRewardView cell)
    {
        // Rewards that are not cards have no card instance, and a click on them does nothing.
        if (cell.CardInstance is { } card) OnPreviewCardEvent?.Invoke(card);
    }

    private void OnRotationComplete() => EndSpin();

    /// <summary>After a spin (ended or skipped): the data anew, the overlay gone, the cells redrawn and the granted card presented.</summary>
    private void EndSpin()
    {
        FillMutableData();
        _skipOverlay?.SetActive(false);
        // Needed after the rotation has stopped, because the cells choose their lock by whether
        // the roulette is rotating.
        _roulette?.ForceRedraw();
        // The field is emptied before the event is raised, so a handler that leads back into
        // EndSpin cannot present the same card twice.
        ICardInstance? card = _lastRollCard;
        _lastRollCard = null;
        // With AnimateDrop off the card is not presented; it was granted with the roll, so nothing
        // is lost.
        if (card is not null && Rolls?.AnimateDrop == true) OnTakeCardEvent?.Invoke(card);
    }

    /// <summary>A control pressed while the roulette spins only ends the spin (and presents its drop).</summary>
    private bool SkipSpin()
    {
        // True means the click has been used up: callers return at once, and a roll pressed during
        // a spin needs a second press.
        if (_roulette is not { IsRotating: true } roulette) return false;
        roulette.SkipRotation();
        EndSpin();
        return true;
    }

    public void OnSkipClick() => SkipSpin();

    // ----- rolls -----

    public void OnSingleRollClick()
    {
        if (SkipSpin() || _event is not { } rollEvent) return;
        // The roll is passed as a callback, so it is made after the currency check and not by this
        // click directly.
        GMCurrencyPipeline.RequireCurrency(rollEvent, Price, rollEvent.CurrencyBuyPack, rollEvent.CurrencyBuyPackPrice, () => SingleRoll(false), NotEnoughCurrency);
    }

    public void OnBulkRollClick()
    {
        if (SkipSpin() || _event is not { } rollEvent) return;
        // The check covers the whole series, 5 × 30 = 150 at a price of 30, while SeriesRoll still
        // has each roll charged on its own and may stop early.
        GMCurrencyPipeline.RequireCurrency(rollEvent, BulkRollMultiplier * Price, rollEvent.CurrencyBuyPack, rollEvent.CurrencyBuyPackPrice, () => SeriesRoll(BulkRollMultiplier), NotEnoughCurrency);
    }

    public void OnMaxRollClick()
    {
        if (SkipSpin() || _event is not { } rollEvent) return;
        int price = Price;
        _maxRoll = price > 0 ? Currency / price : 0;
        // The callback captures this local copy, so the number of rolls matches the price that was
        // checked even if the field changes in the meantime.
        int rolls = _maxRoll;
        GMCurrencyPipeline.RequireCurrency(rollEvent, price * rolls, rollEvent.CurrencyBuyPack, rollEvent.CurrencyBuyPackPrice, () =>
        {
            // When not even one roll can be paid the required amount is 0, so a callback without
            // rolls merely refreshes the display.
            if (rolls > 0) SeriesRoll(rolls);
            else FillMutableData();
        }, NotEnoughCurrency);
    }

    public void OnPremiumRollClick()
    {
        // Checked before SkipSpin, so a press while no premium roll is on offer does not end a
        // running spin.
        if (_event is not { } rollEvent || !rollEvent.PremiumRollAvailable()) return;
        if (SkipSpin()) return;
        int price = rollEvent.LootRandom!.PremiumPrice;
        // Two steps stand before the charge: the premium check and then the player's confirmation.
        // Declining the dialog has no callback and changes nothing.
        ResourcesModalWindows.CheckPremiumAndBuy(price, () =>
        {
            AlertDialog dialog = AlertDialog.NewAlert
                .SetTitle(TextManager.ParseAndFormat(Keys.WarningTitle))
                .SetMessage(TextManager.ParseAndFormat(Keys.RollForPremiumMessage))
                .SetNegativeButton(Keys.No, null)
                .SetCurrencyButton(Keys.RollForPremiumButton, () => SingleRoll(true), ResourceTypes.Premium, price, 0);
            Ui.Get<ModalController>()?.TryShow(dialog);
        }, null, null, false);
    }

    public void OnTopUpClick()
    {
        if (_event is not { } rollEvent || !rollEvent.CurrencyBuyPackAvailable()) return;
        if (SkipSpin()) return;
        // FillMutableData is handed over as a callback, so the new balance and the maximum roll's
        // price appear without showing the frame again.
        GMCurrencyPipeline.BuyCurrencyPack(rollEvent, FillMutableData, null);
    }

    private void OnTopUpPremiumClick() => OnTopUpPremiumEvent?.Invoke();

    /// <summary>The premium counter's tooltip: the currency's title and what it buys.</summary>
    public string PremiumTooltipText() =>
        TextManager.LocalizeResourceTitle(ResourceTypes.Premium) + "\n" + TextManager.ParseAndFormat(TextManager.ResourceDescriptionKeys.Premium);

    /// <summary>The event counter's tooltip: the description of the event's currency.</summary>
    public string CurrencyTooltipText() => TextManager.ParseAndFormat(GMEventsExt.GetCurrencyDescriptionKey(_event?.CurrencyCode ?? "", true));

    private static void ShowTooltip(Component? at, string text)
    {
        if (at is not null) Ui.Get<ModalController>()?.Tooltip?.Show(at.Transform, text, 0);
    }

    private static void HideTooltip() => Ui.Get<ModalController>()?.Tooltip?.Hide();

    private static void Alert(string key, params object?[] args) =>
        Ui.Get<ModalController>()?.Alert(TextManager.ParseAndFormat(Keys.WarningTitle), TextManager.ParseAndFormat(key, args), null);

    private static void NotEnoughCurrency() => Alert(Keys.RollFailNotEnoughCurrencyMessage);

    /// <summary>One roll: the counter drops at once, the roll is made, and the roulette spins onto the drawn item.</summary>
    public void SingleRoll(bool premium)
    {
        if (_event is not { LootRandom: { } table } rollEvent || Rolls is not { } rolls) return;
        // Only the text is lowered here, and it has to happen before the roll: afterwards the
        // balance is already charged and subtracting would count the price twice. A balance of 300
        // at a price of 100 reads 200 during the spin.
        if (premium) _premiumCounter?.SetValueText(Count((Core.PlayerProfile?.Resources?.Premium ?? 0) - table.PremiumPrice));
        else _currencyCounter?.SetValueText(Count(Currency - table.Price));
        // Despite its name this makes the roll. A negative index means it was refused, and the
        // card is null when the drop is not a card.
        int index = rolls.RollEventPeekRandom(rollEvent, premium, out ICardInstance? card);
        if (index < 0)
        {
            // Puts back the counter that was lowered above, as a refused roll costs nothing.
            FillMutableData();
            Alert(Keys.RollFailGenericMessage);
            return;
        }
        _skipOverlay?.SetActive(true);
        rolls.RollEventUpdateTaskProgression(rollEvent, index);
        _manager?.ProcessRollForActivateOffer(rollEvent);
        // Result and card must be stored before the roulette starts: its cells compare against the
        // index while it turns, and the end of the spin takes the card from the field.
        _lastRollResult = index;
        _lastRollCard = card;
        int position = _rouletteItems.IndexOf(index);
        // An item with no place on the roulette cannot be spun to, so the roll is finished at
        // once; otherwise the overlay would stay up and the card would not be presented.
        if (_roulette is { } roulette && position >= 0) roulette.SetCenteredItem(position, true);
        else EndSpin();
    }

    /// <summary>Several rolls in a row; a refused roll ends the series (those made stay made and are presented).</summary>
    public void SeriesRoll(int count)
    {
        // No spin and no overlay here, so EndSpin plays no part: the method refreshes the data and
        // hands over the cards itself.
        if (_event is not { } rollEvent || Rolls is not { } rolls) return;
        var cards = new List<ICardInstance>();
        int last = -1;
        bool refused = false;
        for (int i = 0; i < count; i++)
        {
            int index = rolls.RollEventPeekRandom(rollEvent, false, out ICardInstance? card);
            if (index < 0)
            {
                refused = true;
                break;
            }
            // Called for each roll, so that every drawn index counts towards the tasks.
            rolls.RollEventUpdateTaskProgression(rollEvent, index);
            last = index;
            if (card is not null) cards.Add(card);
        }
        // Runs once for the whole series, and not at all when the first roll was already refused.
        if (last >= 0) _manager?.ProcessRollForActivateOffer(rollEvent);
        // The roulette jumps to the last drawn item without spinning; an item it does not show
        // leaves it where it is.
        if (last >= 0 && _rouletteItems.IndexOf(last) is var position and >= 0) _roulette?.SetCenteredItem(position, false);
        if (last >= 0) _lastRollResult = last;
        FillMutableData();
        if (refused) Alert(Keys.RollFailGenericMessage);
        // Raised even for a single card, and without asking AnimateDrop as EndSpin does. Drops
        // that are not cards are not in the list.
        if (cards.Count > 0) OnBulkTakeCardEvent?.Invoke([.. cards]);
    }

    // ----- video -----

    public void OnWatchAdClick()
    {
        if (SkipSpin() || _event is not { } rollEvent || _manager is not { } manager) return;
        if (rollEvent.CurrencyForAd < 1 || !VideoAvailable) return;
        // Asked at the click, since the wait shortens while the frame is open; 0 or less lets the
        // video start.
        int minutes = GMEventsExt.AdWatchCooldown(manager, rollEvent);
        if (minutes > 0)
        {
            Alert(Keys.RollWatchAdCooldown, minutes);
            return;
        }
        // The video may end after the frame was hidden or shows another event. The callback
        // therefore credits the event and manager captured at the click.
        ResourcesModalWindows.BuyForVideo(done =>
        {
            if (!done) return;
            GMEventsExt.DropForAdWatch(manager, rollEvent);
            // Redraws only while the same event is still bound, as the fields may by now describe
            // another one.
            if (ReferenceEquals(_event, rollEvent)) FillMutableData();
        }, VideoContext, GMEventsExt.RollEventCurrencyAd);
    }

    // ----- tasks -----

    private int TaskCount => _event?.LootTask?.Items.Count ?? 0;

    /// <summary>
    /// BoolParams holds two flags per task, so task 3 needs index 2 × 3 + 1 = 7 to exist. With a
    /// shorter array, or no progression, the task counts as not ready.
    /// </summary>
    private bool TaskReady(int task) => _progression is { } p && 2 * task + 1 < p.BoolParams.Length && LootTaskExt.IsReady(p.BoolParams, task);

    private bool TaskTaken(int task) => _progression is { } p && 2 * task + 1 < p.BoolParams.Length && LootTaskExt.IsTaken(p.BoolParams, task);

    /// <summary>The first ready task not taken; else the first not ready; else the first.</summary>
    public int FocusTaskIndex()
    {
        for (int i = 0; i < TaskCount; i++) if (TaskReady(i) && !TaskTaken(i)) return i;
        for (int i = 0; i < TaskCount; i++) if (!TaskReady(i)) return i;
        // Also the answer when there are no tasks at all; FocusOnRow then refuses row 0 because
        // there are no rows.
        return 0;
    }

    // The list holds whole rows of five; the cells past the last task stay empty.
    private void FillTasks()
    {
        int count = TaskCount;
        // Rounds up to whole rows: 7 tasks give (7 + 4) / 5 = 2 rows and so 10 cells, and no tasks
        // give 0 rows.
        _taskRows = (count + RewardItemsInRow - 1) / RewardItemsInRow;
        while (_taskCells.Count < _taskRows * RewardItemsInRow) AddTaskCell(this, _taskGrid!, _taskCells.Count);
        // Walks through all cells, including those left from an event with more tasks, so that
        // these are hidden and lose their index.
        for (int c = 0; c < _taskCells.Count; c++)
        {
            TaskCell cell = _taskCells[c];
            bool shown = c < count;
            cell.TaskIndex = shown ? c : -1;
            cell.Root.SetActive(c < _taskRows * RewardItemsInRow && shown);
            if (shown) FillTaskCell(cell, c);
        }
        // The number of rows may have dropped, which could leave the list scrolled past its new
        // end.
        _taskScroll?.RestrictWithinBounds(true);
    }

    /// <summary>
    /// Needs a bound event and a task index below TaskCount; FillTasks ensures both.
    /// </summary>
    private void FillTaskCell(TaskCell cell, int task)
    {
        LootTaskItem item = _event!.LootTask!.Items[task];
        // Cells are reused, so a task without an item must clear the reward left by an earlier
        // one.
        if (!string.IsNullOrEmpty(item.ItemKey)) _rewardViewModel.FillRewardView(cell.Reward, item.ItemKey);
        else cell.Reward.Clear();
        bool ready = TaskReady(task), taken = TaskTaken(task);
        // The progression has one counter that all tasks share, each measuring it against its own
        // required count. A task that requires nothing shows 0.
        int rolled = item.CountRequired < 1 ? 0 : _progression?.Counter ?? 0;
        GMEventRewardViewModel.FillTaskRewardView(cell.Reward, ready, taken, rolled, item.CountRequired);
        // Description and take button occupy the same place under the cell, so each of the three
        // states shows one and hides the other.
        if (!ready)
        {
            cell.Description.SceneObject.SetActive(true);
            cell.Description.Text = TextManager.GetExternalText(item.TaskText);
            cell.Take.SceneObject.SetActive(false);
        }
        else if (taken)
        {
            cell.Description.SceneObject.SetActive(true);
            cell.Description.Text = TextManager.ParseAndFormat(Keys.RollTaskCompleted);
            cell.Take.SceneObject.SetActive(false);
        }
        else
        {
            cell.Description.SceneObject.SetActive(false);
            cell.Take.SceneObject.SetActive(true);
        }
    }

    private void OnTaskCellClick(CommonClickableView view)
    {
        if (SkipSpin()) return;
        if (view is GMEventRewardView { CardInstance: { } card }) OnPreviewCardEvent?.Invoke(card);
    }

    /// <summary>A take button: every ready reward is taken at once when there are several; the cards granted are presented.</summary>
    public void OnTakeClick(TaskCell cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        if (SkipSpin() || _event is not { } rollEvent || Rolls is not { } rolls) return;
        // Worked out anew from the progression at the click and copied into a list, so taking
        // rewards in the loop below cannot change what is being walked through.
        List<int> ready = [.. Enumerable.Range(0, TaskCount).Where(i => TaskReady(i) && !TaskTaken(i))];
        // With tasks 0 and 2 ready, a click on either takes both. With one ready, only a click on
        // its own cell takes it, and any other click takes nothing.
        List<int> taking = ready.Count > 1 ? ready : cell.TaskIndex >= 0 && ready.Contains(cell.TaskIndex) ? [cell.TaskIndex] : [];
        var cards = new List<ICardInstance>();
        foreach (int task in taking)
        {
            if (rolls.RollEventTakeTaskReward(rollEvent, task) is { } card) cards.Add(card);
            // Updates the task progression without a drawn item: −1 stands where a roll passes its
            // table index.
            rolls.RollEventUpdateTaskProgression(rollEvent, -1);
        }
        FillMutableData();
        if (cards.Count == 0) return;
        // Goes by the number of tasks taken, not of cards: two tasks that yield one card still
        // raise the bulk event, with an array of one.
        if (taking.Count > 1) OnBulkTakeCardEvent?.Invoke([.. cards]);
        else OnTakeCardEvent?.Invoke(cards[0]);
    }


    // ----- layout -----

    private static PriceButtonView RollButton(SceneObject parent, string name, string key, float x, Action onClick, string icon)
    {
        PriceButtonView view = PriceButtonView.Build(parent, name, key, icon, 290, 100, 10, x, RollButtonsY);
        view.OnClickEvent += _ => onClick();
        return view;
    }

    /// <summary>Builds the frame's widgets under <paramref name="o"/>.</summary>
    public static RollEventFrameController Build(SceneObject o)
    {
        // The frame is left inactive at the end and appears with Show; handlers are attached here
        // once and serve each event shown later.
        var frame = o.AddComponent<RollEventFrameController>();
        float top = 262;
        // Each counter: its icon, the amount in its middle and the "+" top-up after it.
        var premiumObj = o.AddChild("Premium");
        premiumObj.Transform.LocalPosition = new Vector3(-470, top, 0);
        frame._premiumCounter = CurrencyCounterView.Build(premiumObj, WorldMapLayout.MoneyIcon, 5);
        frame._premiumCounter.OnTopUpClickEvent += _ => frame.OnTopUpPremiumClick();
        frame._premiumCounter.OnShowTooltipEvent += c => ShowTooltip(c.ValueLabel, frame.PremiumTooltipText());
        frame._premiumCounter.OnHideTooltipEvent += _ => HideTooltip();
        var currencyObj = o.AddChild("Currency");
        currencyObj.Transform.LocalPosition = new Vector3(-130, top, 0);
        frame._currencyCounter = CurrencyCounterView.Build(currencyObj, DefaultCurrencyIcon, 5);
        frame._currencyCounter.OnTopUpClickEvent += _ => frame.OnTopUpClick();
        // The text is asked for when the tooltip opens, so it describes the currency of the event
        // bound at that moment.
        frame._currencyCounter.OnShowTooltipEvent += c => ShowTooltip(c.ValueLabel, frame.CurrencyTooltipText());
        frame._currencyCounter.OnHideTooltipEvent += _ => HideTooltip();
        frame._watchAd = ScreenWidgets.AddButton(o, "WatchAd", Keys.WatchAd, ShellTemplates.ButtonColor, 300, 70, 5, 420, top, frame.OnWatchAdClick);
        if (ScreenWidgets.Caption(frame._watchAd) is { } adCaption) adCaption.FontSize = 30;
        // The event's picture stands behind the strip.
        var pictureObj = o.AddChild("Picture");
        pictureObj.Transform.LocalPosition = new Vector3(0, RouletteY, 0);
        var pictureTexture = pictureObj.AddComponent<UITexture>();
        pictureTexture.Depth = 2;
        pictureTexture.SetDimensions(PictureWidth, PictureHeight);
        frame._picture = pictureObj.AddComponent<UIDownloadableTexture>();
        frame._picture.targetTexture = pictureTexture;
        // The middle of the strip is marked: the drop stops there.
        UiTemplates.AddSprite(o, "Marker", MarkerColor, (int)RouletteItemWidth, GMEventRewardView.Height + 24, 4, 0, RouletteY);
        frame._roulette = UIRouletteView.Build(o.AddChild("Roulette"), RouletteClipWidth, RouletteItemWidth, 12);
        frame._roulette.Transform.LocalPosition = new Vector3(0, RouletteY, 0);
        frame._roulette.OnFillViewEvent += frame.OnFillRouletteCell;
        frame._roulette.OnItemClickEvent += frame.OnRouletteCellClick;
        frame._roulette.OnRotationCompleteEvent += frame.OnRotationComplete;
        frame._single = RollButton(o, "RollOnce", Keys.RollOnce, -480, frame.OnSingleRollClick, DefaultCurrencyIcon);
        frame._bulk = RollButton(o, "RollBulk", Keys.RollBulk, -160, frame.OnBulkRollClick, DefaultCurrencyIcon);
        frame._max = RollButton(o, "RollMax", Keys.RollMax, 160, frame.OnMaxRollClick, DefaultCurrencyIcon);
        frame._premium = RollButton(o, "RollPremium", Keys.RollPremium, 480, frame.OnPremiumRollClick, WorldMapLayout.MoneyIcon);
        var tasksTitle = ScreenWidgets.AddLocalizedLabel(o, "TasksTitle", Keys.Tasks, 28, ShellTemplates.TextColor, 5, 0, TasksY + 82);
        tasksTitle.Overflow = LabelOverflow.ShrinkContent;
        tasksTitle.SetDimensions(600, 40);
        // The tasks scroll by rows of five under their title.
        var clipObj = o.AddChild("TasksClip");
        clipObj.Transform.LocalPosition = new Vector3(0, TasksClipY, 0);
        var clip = clipObj.AddComponent<UIPanel>();
        clip.Depth = 14;
        clip.Clipping = UIClipping.SoftClip;
        clip.BaseClipRegion = new Vector4(0, 0, GMEventsWindowController.FrameWidth - 80, TasksClipHeight);
        frame._taskScroll = clipObj.AddComponent<UIScrollView>();
        frame._taskScroll.Movement = UIScrollView.MovementAxis.Vertical;
        frame._taskScroll.DisableDragIfFits = true;
        frame._taskGrid = clipObj.AddChild("Grid");
        // The offset is −240 + 274 = 34, which puts the first row at TasksY in the frame although
        // the clip is centred lower.
        frame._taskGrid.Transform.LocalPosition = new Vector3(0, TasksY - TasksClipY, 0);
        // While the roulette spins, a tap anywhere on the frame ends the spin.
        var skip = UiTemplates.AddSprite(o, "SkipOverlay", SkipColor, GMEventsWindowController.FrameWidth, GMEventsWindowController.FrameHeight, 40).SceneObject;
        UITools.AddWidgetCollider(skip);
        ScreenWidgets.BindTap(skip, frame.OnSkipClick);
        frame._skipOverlay = skip;
        // SingleRoll turns the overlay on for the spin; left on, it would catch the taps meant for
        // the buttons beneath it.
        skip.SetActive(false);
        o.SetActive(false);
        return frame;
    }

    // One task cell at its place in the rows: the reward, its description and take button under it.
    private static void AddTaskCell(RollEventFrameController frame, SceneObject grid, int i)
    {
        {
            var root = grid.AddChild("Task" + i.ToString("000", System.Globalization.CultureInfo.InvariantCulture));
            // Centres a row of five on x = 0, from −460 to 460: cell 7 has column 2 and row 1, so
            // it stands at (0, −200).
            root.Transform.LocalPosition = new Vector3((i % RewardItemsInRow - (RewardItemsInRow - 1) / 2f) * TaskPitch, -(i / RewardItemsInRow) * TaskRowPitch, 0);
            var rewardObj = root.AddChild("Reward");
            rewardObj.Transform.LocalScale = new Vector3(TaskScale, TaskScale, 1);
            GMEventRewardView reward = GMEventRewardView.Build(rewardObj, 6);
            reward.OnClickEvent += frame.OnTaskCellClick;
            // Drawn small: the counter keeps a readable size; the description and take button stand under the cell, full size.
            reward.SetCounterSize(120, 50, 34);
            // The reward view's own description and take button are turned off because they would
            // shrink with its scale; the cell's own, added to the unscaled root below, replace
            // them.
            reward.EnableDescription(false);
            reward.SetTakeButton(false);
            UILabel counter = reward._counterLabel!;
            var description = UiTemplates.AddLabel(root, "Description", "", 22, ShellTemplates.TextColor, 6, 0, -98);
            description.Overflow = LabelOverflow.ShrinkContent;
            description.SetDimensions((int)TaskPitch - 16, 56);
            // Declared ahead of the button because the click handler captures the variable; it is
            // assigned below, before the cell is shown and can be clicked.
            TaskCell? cell = null;
            UIButton take = ScreenWidgets.AddButton(root, "Take", Keys.TakeReward, ShellTemplates.ButtonColor, 200, 52, 8, 0, -98, () => frame.OnTakeClick(cell!));
            if (ScreenWidgets.Caption(take) is { } takeCaption) takeCaption.FontSize = 28;
            cell = new TaskCell { Root = root, Reward = reward, Counter = counter, Description = description, Take = take };
            // A finger on a cell scrolls the rows.
            foreach (SceneObject? target in new[] { reward._frame?.SceneObject, take.SceneObject })
                if (target is not null) target.AddComponent<UIDragScroll>().ScrollView = frame._taskScroll;
            // FillTasks passes the list's current count as i, so a cell's place in the list and
            // its place in the grid agree.
            frame._taskCells.Add(cell);
            root.SetActive(false);
            // Comes last so that all the children added above take the grid's layer as well.
            root.SetLayerRecursively(grid.Layer);
        }
    }
}
