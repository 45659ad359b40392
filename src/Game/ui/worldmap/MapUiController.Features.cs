using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The rest of the map HUD: the red crystals and event currency that stand in for the keys, the
/// right-hand column of event buttons and the HUD offer, the essences, chat and mines buttons of the
/// corners, the PvP, league, tasks and shop badges, the timers and the short gain animations.
/// Buttons of features whose window this client lacks keep their locked look and say so.
/// </summary>
public sealed partial class MapUiController
{
    public SceneObject? _keysButton;
    public SceneObject? _redCrystalButton;
    public SceneObject? _zoneEventCurrencyGo;
    public UILabel? _zoneEventCurrencyLabel;
    public UISprite? _zoneEventCurrencyIcon;
    public SceneObject? _lumenAnimation;
    public UILabel? _shipLeveLabel;
    public UITable? _shipLevelTable;
    public SceneObject? _shipNotification;
    public UILabel? _shipNotificationLabel;

    public UITable? _rightButtonsTable;
    public SceneObject? _saleButton;
    public SceneObject? _gmEventsButton;
    public SceneObject? _gmTextsButton;
    public SceneObject? _eventAreaButton;
    public SceneObject? _eventAreaUiButton;
    public SceneObject? _castleAreaButton;
    public SceneObject? _offerButton;
    public UISprite? _offerButtonIcon;
    public UISprite? _zoneEventButtonIcon;
    public UILabel? _gmEventsLabel;
    public UILabel? _zoneGmEventLabel;
    public UILabel? _hudOfferTimeLabel;

    public SceneObject? _essenceButtonLocked;
    public SceneObject? _essenceButtonUnLocked;
    public SceneObject? _chatButton;

    /// <summary>The chat button dressed as the chat's widget: its badge and its announcement line.</summary>
    public ChatWidgetView? _chatWidget;
    public SceneObject? _minesButton;

    /// <summary>The map's hint button, above the chat and mines buttons.</summary>
    public TutorialButton? _tutorialButton;

    public SceneObject? _pvpNotification;
    public UILabel? _pvpNotificationValue;
    public SceneObject? _leagueNotification;
    public UILabel? _leagueNotificationValue;
    public SceneObject? _rewardCountTransform;
    public UILabel? _rewardCountLabel;
    public SceneObject? _shopNewOffersNotification;

    /// <summary>The shop badge's number: how many offers are new, as the other badges count theirs.</summary>
    public UILabel? _shopNewOffersLabel;

    public SceneObject? _seasonTimerObj;
    public UILabel? _seasonStatusText;
    public UISprite? _seasonStatusBack;
    public SceneObject? _battlePassLabelContainer;
    public UILabel? _battlePassLabel;

    public SceneObject? _rewardCount;
    public Transform? _addCardIndicatorRoot;
    public UILabel? _ratingLabel;
    public SceneObject? _ratingLabelBg;
    public SceneObject? _leagueRatingLabelBg;

    /// <summary>Player level from which the red crystals stand in for the keys while the shop shows.</summary>
    public const int RedCrystalLevel = 90;

    /// <summary>Seconds a floating gain label stays.</summary>
    public const float GainLabelTime = 1.5f;

    /// <summary>Seconds the Lumen counter counts up and pulses in <see cref="AddLumenAnimated"/>.</summary>
    public const float LumenAnimationTime = 1.5f;

    /// <summary>The zone whose opening reveals the castle: our map's third zone, the hills.</summary>
    public const string CastleZoneName = "Zone03_Hills";

    public const string SeasonStatusNone = "season_status_none";
    public const string CastleLocked = "castle_locked_tooltip";
    public const string HudOfferWithoutItem = "The HUD offer {0} has no catalogue item; it is not shown";

    [TextKeySource]
    private static IEnumerable<string> FeatureKeys() => [SeasonStatusNone, CastleLocked];

    /// <summary>Every corner feature has its window in this client.</summary>

    private readonly HashSet<string> _offersWithoutItemLogged = new(StringComparer.Ordinal);
    private readonly List<SceneObject> _gainLabels = [];

    /// <summary>The floating gain labels up now.</summary>
    public IReadOnlyList<SceneObject> GainLabels => _gainLabels;

    private static PlayerProfile? Profile => Core.PlayerProfile is { IsValid: true } profile ? profile : null;

    private static string CurrentAreaName => Ui.Get<WorldmapUIController>()?.CurrentAreaName ?? "";

    private static ZoneGMEvent? ActiveZoneEvent => Profile?.GMEventManager.Zones.GetActive();

    // ----- the currencies that stand in for the keys -----

    /// <summary>Opens the essences inventory, once the evolving is unlocked.</summary>
    public void ShowEssencesInventory()
    {
        if (!IsUnlocked(GameBonus.UnlockEvolve)) return;
        Ui.ResetTouches();
        Ui.ShowWindow(new EssencesInventoryContext());
    }

    /// <summary>The essences button: unlocked with the evolving.</summary>
    public void UpdateEssenceButton()
    {
        bool open = IsUnlocked(GameBonus.UnlockEvolve);
        _essenceButtonUnLocked?.SetActive(open);
        _essenceButtonLocked?.SetActive(!open);
        SetLocked(_essenceButtonLocked, true);
    }

    /// <summary>The ship's level: the sum of its talent levels.</summary>
    public void UpdateShipLevel()
    {
        if (Profile is not { } profile) return;
        SetCounter(_shipLeveLabel, profile.ShipManager.GetShipLevel());
        _shipLevelTable?.RepositionNow = true;
    }

    /// <summary>The event currency, while the zone-event area shows an active event with its progression.</summary>
    public void UpdateZoneEventCurrency()
    {
        if (CurrentAreaName != ConstantData.WorldMapAreas.GmEventArea.Name) return;
        if (ActiveZoneEvent is { } zoneEvent && Profile!.GMEventManager.GetProgression(zoneEvent.EventId) is { } progression)
            SetCounter(_zoneEventCurrencyLabel, progression.GetCurrencyValue());
    }

    /// <summary>The castle essence, while the castle area shows.</summary>
    public void UpdateCastleEventCurrency()
    {
        if (CurrentAreaName != ConstantData.WorldMapAreas.CastleArea.Name || Profile is not { } profile) return;
        SetCounter(_zoneEventCurrencyLabel, profile.Resources!.GetEssence(EssenceTypes.Castle));
    }

    public void ShowZoneEventCurrency()
    {
        if (ActiveZoneEvent is not { } zoneEvent || Profile!.GMEventManager.GetProgression(zoneEvent.EventId) is not { } progression) return;
        ShowEventCurrency(progression.GetCurrencyValue(), GMEventsExt.GetCurrencyIconName(zoneEvent.CurrencyCode ?? ""));
    }

    public void ShowCastleEventCurrency()
    {
        if (Profile is not { } profile) return;
        ShowEventCurrency(profile.Resources!.GetEssence(EssenceTypes.Castle), CastleExt.CastleEssenceIconId);
    }

    private void ShowEventCurrency(int value, string icon)
    {
        _zoneEventCurrencyGo?.SetActive(true);
        _keysButton?.SetActive(false);
        SetCounter(_zoneEventCurrencyLabel, value);
        SetArt(_zoneEventCurrencyIcon, icon);
    }

    public void HideZoneEventCurrency()
    {
        _zoneEventCurrencyGo?.SetActive(false);
        _keysButton?.SetActive(true);
    }

    /// <summary>While the shop shows: the red crystals in place of the keys from level 90 on.</summary>
    public void TryShowRedCrystalButton()
    {
        bool red = PlayerLevel >= RedCrystalLevel;
        _redCrystalButton?.SetActive(red);
        _keysButton?.SetActive(!red);
        _zoneEventCurrencyGo?.SetActive(false);
    }

    public void HideRedCrystalButton()
    {
        _redCrystalButton?.SetActive(false);
        string area = CurrentAreaName;
        bool eventArea = area == ConstantData.WorldMapAreas.GmEventArea.Name || area == ConstantData.WorldMapAreas.CastleArea.Name;
        _zoneEventCurrencyGo?.SetActive(eventArea);
        _keysButton?.SetActive(!eventArea);
    }

    // ----- badges -----

    /// <summary>The mines badge: the mines not mined by the player and the PvP rewards waiting (only those with <paramref name="onlyRewardUpdate"/>).</summary>
    public void SetPvpNotification(int value, bool onlyRewardUpdate, int waitingRewards = 0) =>
        SetRewardBadge(_pvpNotification, _pvpNotificationValue, value, onlyRewardUpdate, waitingRewards);

    /// <summary>The league badge: the league mines in danger and the league rewards waiting.</summary>
    public void SetLeaguePvpNotification(int value, bool onlyRewardUpdate, int waitingRewards = 0) =>
        SetRewardBadge(_leagueNotification, _leagueNotificationValue, value, onlyRewardUpdate, waitingRewards);

    private static void SetRewardBadge(SceneObject? badge, UILabel? label, int value, bool onlyRewardUpdate, int rewards)
    {
        int shown = onlyRewardUpdate ? rewards : value + rewards;
        SetBadge(badge, label, shown > 0, shown);
    }

    /// <summary>The tasks badge from the profile's tasks: finished jobs and completed achievements not yet claimed.</summary>
    public void RefreshRewardCount()
    {
        if (Profile?.TaskManager is { HasData: true } tasks) UpdateRewardCount(tasks.CountFinishedJobs(), tasks.CountUnclaimedAchievements());
        else UpdateRewardCount();
    }

    /// <summary>The tasks badge: the finished jobs and achievements not claimed, once the tasks are unlocked.</summary>
    public void UpdateRewardCount(int finishedJobs = 0, int finishedAchievements = 0)
    {
        int total = finishedJobs + finishedAchievements;
        SetBadge(_rewardCountTransform, _rewardCountLabel, total >= 1 && IsUnlocked(GameBonus.UnlockQuests), total);
    }

    /// <summary>
    /// The shop badge: new daily and weekly time offers and new condition offers; any count missing shows nothing. Like
    /// the other badges it shows the count on its red, not an empty red square.
    /// </summary>
    public void UpdateShopNewOffersNotification()
    {
        if (!IsUnlocked(GameBonus.UnlockShop) || Profile is not { } profile) return;
        int sum = profile.TimeOfferManager.NewCount(TimeOfferCategory.Daily) + profile.TimeOfferManager.NewCount(TimeOfferCategory.Weekly)
            + profile.ContextOfferManager.GetNewOffersCount();
        SetBadge(_shopNewOffersNotification, _shopNewOffersLabel, sum > 0, sum);
    }

    // ----- timers -----

    /// <summary>The HUD offer's time left, on its plate under the offer's button (<see cref="UiUtils.LocalizeShortTimeSpan"/>).</summary>
    public void UpdateHudOfferTimer(TimeSpan remaining)
    {
        _hudOfferRemaining = remaining;
        _hudOfferTimeLabel?.Text = UiUtils.LocalizeShortTimeSpan(remaining);
    }

    // The states the timers were last written for, to write them again in another language.
    private TimeSpan? _hudOfferRemaining;
    private (bool Active, TimeSpan Remaining) _season;
    private (bool Active, TimeSpan Remaining)? _battlePass;

    /// <summary>
    /// A switch of language: the texts the HUD writes itself (the timers, the season's state; the player badge writes
    /// its own) are written again in it; the captions that name a text key follow on their own.
    /// </summary>
    public void OnLocalize()
    {
        if (_hudOfferRemaining is { } offer) UpdateHudOfferTimer(offer);
        UpdateRollEventTimer();
        _seasonStatusText?.Text = _season.Active ? TextManager.LocalizeTimeSpan(_season.Remaining) : TextManager.ParseAndFormat(SeasonStatusNone);
        if (_battlePass is { } pass) UpdateBattlePassStatus(pass.Active, pass.Remaining);
    }

    /// <summary>
    /// The active roll event's time left on the events button, and the zone event's on its area button, while they show; a
    /// shown button with no such time to show has no time plate (no empty plate under it).
    /// </summary>
    public void UpdateRollEventTimer()
    {
        if (_gmEventsButton is { ActiveSelf: true })
            SetTimePlate(_gmEventsLabel, Profile is { IsCurrentTimeValid: true } owner
                && owner.GMEventManager.GetEventById<RollGMEvent>(owner.GMEventManager.Rolls.GetActiveEventId()) is { } roll
                ? UiUtils.LocalizeShortTimeSpan(roll.EndTime > owner.CurrentTime ? roll.EndTime - owner.CurrentTime : TimeSpan.Zero) : null);
        if (_eventAreaButton is { ActiveSelf: true })
            SetTimePlate(_zoneGmEventLabel, ActiveZoneEvent is { } zoneEvent && Profile is { } profile
                ? UiUtils.LocalizeShortTimeSpan(zoneEvent.EndTime - profile.CurrentTime) : null);
    }

    // A time plate under a button of the column: shown with its time, or hidden without one; the column is laid out again as
    // a plate comes or goes.
    private void SetTimePlate(UILabel? label, string? time)
    {
        if (label is null) return;
        if (time is not null) label.Text = time;
        if (label.Transform.Parent?.SceneObject is not { } plate || plate.ActiveSelf == time is not null) return;
        plate.SetActive(time is not null);
        LayOutRightButtons();
    }

    /// <summary>The season's time left, or that no season runs.</summary>
    public void UpdateSeasonStatus(bool active, TimeSpan remaining)
    {
        if (_seasonTimerObj is not { ActiveSelf: true }) return;
        _season = (active, remaining);
        _seasonStatusText?.Text = active ? TextManager.LocalizeTimeSpan(remaining) : TextManager.ParseAndFormat(SeasonStatusNone);
    }

    /// <summary>The battle pass's time left over the daily button, while a pass runs.</summary>
    public void UpdateBattlePassStatus(bool active, TimeSpan remaining)
    {
        _battlePass = (active, remaining);
        _battlePassLabelContainer?.SetActive(active);
        if (active) _battlePassLabel?.Text = UiUtils.LocalizeShortTimeSpan(remaining);
    }

    public void ShowRatingLabels(bool isVisible)
    {
        foreach (var o in new[] { _ratingLabel?.SceneObject, _ratingLabelBg, _leagueRatingLabel?.SceneObject, _leagueRatingLabelBg, _seasonTimerObj })
            o?.SetActive(isVisible);
    }

    // ----- the right-hand column -----

    /// <summary>The castle is revealed once its zone is open.</summary>
    public static bool IsCastleRevealed()
    {
        var map = Ui.Get<WorldmapUIController>();
        try
        {
            return map?.GetZone(CastleZoneName).State == MapZoneState.Unlocked;
        }
        catch (KeyNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The castle is open to the player: its game bonus reached and its zone open.</summary>
    public bool IsCastleOpen() => IsUnlocked(GameBonus.UnlockCastle) && IsCastleRevealed() && Profile?.Castle is not null;

    /// <summary>The castle window, once the castle is open (the column's window button opens it in the castle's area).</summary>
    public void ShowCastleWindow()
    {
        if (!IsCastleOpen()) return;
        Ui.ResetTouches();
        Ui.ShowWindow(new CastleWindowContext());
    }

    /// <summary>The column's buttons by their rules; the column is laid out again when one came or went.</summary>
    public void UpdateRightButtons() => UpdateRightButtons(CurrentAreaName);

    /// <summary>The column's buttons by their rules for the area <paramref name="area"/> (the one the map shows, or switches to).</summary>
    private void UpdateRightButtons(string area)
    {
        ZoneGMEvent? zoneEvent = ActiveZoneEvent;
        if (zoneEvent is not null && !EventAreaButtonLeadsBack)
        {
            // The event's own picture; an event that brings none shows the area's.
            string art = ZoneGMEventsExt.GetEventAreaButtonArtName(zoneEvent.SessionMapName ?? "");
            SetArt(_zoneEventButtonIcon, art);
            if (_zoneEventButtonIcon is { } icon && icon.SpriteName != art) SetArt(icon, EventAreaIcon);
        }
        SetLocked(_castleAreaButton, !IsCastleOpen());
        bool changed = false;
        changed |= SetShown(_gmEventsButton, Profile?.GMEventManager.Rolls.HasActiveEvent() == true);
        changed |= SetShown(_gmTextsButton, Profile is { } owner && GMEventsExt.GetTextEventsCount(owner) > 0);
        changed |= SetShown(_saleButton, IsSaleShown());
        changed |= SetShown(_eventAreaButton, zoneEvent is not null);
        changed |= SetShown(_eventAreaUiButton, (area == ConstantData.WorldMapAreas.GmEventArea.Name && zoneEvent is not null) || area == ConstantData.WorldMapAreas.CastleArea.Name);
        if (changed) LayOutRightButtons();
    }

    // The column is laid out again at once, not on the table's next update: a button shown by an answer that came in
    // after the table's update this frame would otherwise be drawn over its neighbour for that frame.
    private void LayOutRightButtons() => _rightButtonsTable?.Reposition();


    /// <summary>The sale's column button shows while the shop is open to the player and the catalogue's sale runs.</summary>
    public bool IsSaleShown() => IsUnlocked(GameBonus.UnlockShop) && Core.PremiumShop?.Sale == true;

    private static bool SetShown(SceneObject? o, bool shown)
    {
        if (o is null || o.ActiveSelf == shown) return false;
        o.SetActive(shown);
        return true;
    }

    /// <summary>The offer button: shown while a HUD offer is active, with its icon or the default one.</summary>
    public void UpdateHudOfferButton()
    {
        OfferActivationData? offer = Profile?.ContextOfferManager.GetActiveHudOffer();
        string? icon = offer?.OfferId is { } id ? Core.PremiumShop?.GetPremiumShopItemByOfferId(id)?.IconName : null;
        SetArt(_offerButtonIcon, string.IsNullOrEmpty(icon) ? DefaultOfferHudIconId + "_icon" : icon);
        bool shown = offer is not null && HudOfferItem(offer) is not null;
        if (SetShown(_offerButton, shown)) LayOutRightButtons();
        SetLocked(_offerButton, false);
    }

    // The catalogue item of the offer; an offer without one is logged once and not shown.
    private PremiumShopItem? HudOfferItem(OfferActivationData offer)
    {
        if (offer.OfferId is { } id && Core.PremiumShop?.GetPremiumShopItemByOfferId(id) is { } item) return item;
        if (_offersWithoutItemLogged.Add(offer.OfferId ?? "")) Log.Warning(LogChannels.UI, HudOfferWithoutItem, offer.OfferId ?? "");
        return null;
    }

    /// <summary>The offer button's tap: the offer's window; an offer without an item does nothing.</summary>
    public void ShowActiveHudOffer()
    {
        if (Profile?.ContextOfferManager.GetActiveHudOffer() is not { } offer || HudOfferItem(offer) is not { } item) return;
        ShowOfferWindow(item);
    }

    /// <summary>Opens a personal offer's window; its buy checks the price to pay and hands the offer to the catalogue.</summary>
    public static void ShowOfferWindow(PremiumShopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        Ui.ShowWindow(new OfferShoppingConfirmContext(item, () => OfferShoppingConfirm.Buy(item, PurchaseSource.ContextOffer, null), static () => { }));
    }

    private static void SetArt(UISprite? sprite, string name)
    {
        if (sprite is null || string.IsNullOrEmpty(name)) return;
        if (UISprites.Find(name) is not { } known || UISprites.IsPlaceholder(known))
        {
            if (SpriteGenerator.FamilyOf(name) == SpriteGenerator.SpriteFamily.Placeholder) return;
            if (SpriteGenerator.Make(name) is { } made) UISprites.Register(made);
        }
        sprite.SpriteName = name;
    }


    /// <summary>A press on a corner or column button whose feature is locked: what keeps it so (nothing for an open one).</summary>
    public string CornerTooltipText(SceneObject button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (ReferenceEquals(button, _essenceButtonLocked) && !IsUnlocked(GameBonus.UnlockEvolve))
            return TextManager.ParseAndFormat(EssenceInventoryLocked, ConstantData.GetLevelForNextGameBonus(PlayerLevel, GameBonus.UnlockEvolve));
        if (ReferenceEquals(button, _castleAreaButton) && !(IsUnlocked(GameBonus.UnlockCastle) && IsCastleRevealed()))
            return TextManager.ParseAndFormat(CastleLocked, 3);
        return "";
    }

    /// <summary>The news button: the event texts window, while the player has a text event.</summary>
    public void ShowGMTexts()
    {
        if (Profile is not { } profile || GMEventsExt.GetTextEventsCount(profile) <= 0) return;
        Ui.ResetTouches();
        Ui.ShowWindow(new GMTextsWindowContext(GMEventsExt.Undefined));
    }

    /// <summary>The chat's notice: the widget shows while the chat is on; another player's message lights the badge, an announcement also its line.</summary>
    public void UpdateChat(bool active, ChatMessage? lastMessage)
    {
        _chatButton?.SetActive(active);
        if (!active || lastMessage is null || _chatWidget is not { } widget) return;
        widget.ShowBadge();
        if (lastMessage.Announce is not null) widget.ShowMessage(lastMessage);
    }

    /// <summary>The mines button: the PvP mines window, or an alert while the internet cannot be reached.</summary>
    public void ShowLeaderboards()
    {
        if (!Application.IsInternetReachable)
        {
            Ui.Get<ModalController>()?.Alert(TextManager.ParseAndFormat(MinesWindowController.Keys.WarningTitle),
                TextManager.ParseAndFormat(MinesWindowController.Keys.NoInternet), null);
            return;
        }
        Ui.ResetTouches();
        Ui.ShowWindow(new MinesWindowContext(MinesWindowState.MinesPanel));
    }

    /// <summary>The events button: the window of the active roll event, while there is one.</summary>
    public void ShowGMEvents()
    {
        int eventId = Profile?.GMEventManager.Rolls.GetActiveEventId() ?? GMEventsExt.Undefined;
        if (eventId == GMEventsExt.Undefined) return;
        Ui.ResetTouches();
        Ui.ShowWindow(new GMEventsWindowContext(eventId, true));
    }

    private void BindCornerButtons()
    {
        foreach (SceneObject? button in new[] { _essenceButtonLocked })
            if (button is { } b) ScreenWidgets.BindPress(b, () => Ui.Get<ModalController>()?.Tooltip?.Show(b.Transform, CornerTooltipText(b), 0));
        if (_castleAreaButton is { } castleButton)
        {
            ScreenWidgets.BindPress(castleButton, () =>
            {
                if (!IsCastleOpen()) Ui.Get<ModalController>()?.Tooltip?.Show(castleButton.Transform, CornerTooltipText(castleButton), 0);
            });
            ScreenWidgets.Bind(castleButton.GetComponent<UIButton>(), GoToWorldMapAreaFromCastle);
        }
        BindAreaButtons();
        ScreenWidgets.Bind(_offerButton?.GetComponent<UIButton>(), ShowActiveHudOffer);
        ScreenWidgets.Bind(_minesButton?.GetComponent<UIButton>(), ShowLeaderboards);
        ScreenWidgets.Bind(_gmEventsButton?.GetComponent<UIButton>(), ShowGMEvents);
        // The sale is sold in the shop: its button opens the shop's main tab.
        ScreenWidgets.Bind(_saleButton?.GetComponent<UIButton>(), ShowShop);
        ScreenWidgets.Bind(_essenceButtonUnLocked?.GetComponent<UIButton>(), ShowEssencesInventory);
        ScreenWidgets.Bind(_chatButton?.GetComponent<UIButton>(), () => _chatWidget?.OnTap());
        ScreenWidgets.Bind(_gmTextsButton?.GetComponent<UIButton>(), ShowGMTexts);
        UpdateEssenceButton();
        _seasonStatusText?.Text = TextManager.ParseAndFormat(SeasonStatusNone);
    }

    // ----- gain animations -----

    /// <summary>After a battle: the experience gained stands over the experience bar, above it.</summary>
    public void AddExpWithAnimation(int value) => FloatGain(profileButtonView?.expIndicatorRoot, SignedNumbers.Gain(value));

    /// <summary>After a battle: the rating change floats over the rating, which counts from the old value to the new.</summary>
    public void AddRatingWithAnimation(int oldRating, int newRating)
    {
        int d = newRating - oldRating;
        FloatGain(profileButtonView?.ratingIndicatorRoot, SignedNumbers.Gain(d));
        if (_ratingLabel is null) return;
        var tween = _ratingLabel.SceneObject.GetComponent<NumberTween>() ?? _ratingLabel.SceneObject.AddComponent<NumberTween>();
        tween.Reset();
        tween.TargetValue = newRating;
        tween.CurrentValue = oldRating;
        tween.AutoUpdate = true;
    }

    public void AddCardWithAnimation() => FloatGain(_addCardIndicatorRoot, SignedNumbers.Gain(1));

    /// <summary>The Lumen counter counts from the value shown to the one received while it grows, holds and shrinks back.</summary>
    public void AddLumenAnimated(int count)
    {
        if (_lumenLabel is null) return;
        var tween = _lumenLabel.SceneObject.GetComponent<NumberTween>() ?? _lumenLabel.SceneObject.AddComponent<NumberTween>();
        tween.Reset();
        tween.Duration = LumenAnimationTime;
        tween.TargetValue = _currentLumenValue;
        tween.CurrentValue = _lastLumenValue;
        tween.AutoUpdate = true;
        _lumenAnimation?.SetActive(true);
        if (SceneObject.ActiveInHierarchy) StartRoutine(PulseLumen());
        else _lumenAnimation?.SetActive(false);
    }

    /// <summary>The pulse's scale at a share of its time: up to 1.6 by 0.3, held to 0.6, back to 1 at the end, eased in and out.</summary>
    public static float LumenPulseScale(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float k = t < 0.3f ? t / 0.3f : t <= 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
        float eased = k * k * (3f - 2f * k);
        return 1f + 0.6f * eased;
    }

    private IEnumerator PulseLumen()
    {
        float time = 0f;
        while (time < LumenAnimationTime && _lumenLabel is { } label)
        {
            time += Time.DeltaTime;
            float s = LumenPulseScale(time / LumenAnimationTime);
            label.Transform.LocalScale = new Vector3(s, s, 1f);
            yield return null;
        }
        _lumenLabel?.Transform.LocalScale = Vector3.One;
        _lumenAnimation?.SetActive(false);
    }

    /// <summary>The room (UI units) between a gain and the counter it stands over.</summary>
    public const float GainGap = 4f;

    // A copy of the gain label for a second and a half, while the HUD is up: over its anchor, and when the anchor is a widget (the
    // experience bar, the rating) just above it, so it reads whole rather than half on the bar's thin line or on the number.
    private void FloatGain(Transform? at, string text)
    {
        if (!SceneObject.ActiveInHierarchy || at is null || _rewardCount is null) return;
        SceneObject copy = UITools.AddChild(at.SceneObject, _rewardCount);
        UILabel? label = copy.GetComponentInChildren<UILabel>(true);
        label?.Text = text;
        copy.SetActive(true);
        float lift = at.SceneObject.GetComponent<UIWidget>() is { } under && label is not null ? under.Height / 2f + label.FontSize / 2f + GainGap : 0f;
        copy.Transform.LocalPosition = new Vector3(0, lift, 0);
        copy.Transform.LocalRotation = Quaternion.Identity;
        copy.Transform.LocalScale = Vector3.One;
        _gainLabels.Add(copy);
        StartRoutine(DropGain(copy));
    }

    private IEnumerator DropGain(SceneObject copy)
    {
        yield return new WaitForSeconds(GainLabelTime);
        _gainLabels.Remove(copy);
        if (SceneObject.Exists(copy)) SceneObject.DestroyImmediate(copy);
    }

    // A hidden HUD stops its routines, so a label still floating would never be dropped and would stand there
    // when the HUD comes back (over the next battle's own): the labels go with the HUD.
    protected override void OnDisable()
    {
        foreach (SceneObject copy in _gainLabels) SceneObject.Destroy(copy);
        _gainLabels.Clear();
        base.OnDisable();
    }
}
