/*
 * Turns game events into named parameter sets for the analytics service and hands them to Send;
 * only the profile reset goes through CustomEvent. Private builders supply the blocks that several
 * events share, such as the battle ids, a bought item, a card or a league point, and the public
 * methods add what is particular to them. CurrentDeckEvent creates the deck id that the battle
 * events take as an argument, so it has to run before them for their records to be linked. Nothing
 * is stored here: player, clock and profile are read at the moment of the call.
 */
using System.Globalization;
using Engine;

namespace Korv;

/// <summary>The analytics events: each game event's name and parameters, in the order the service gets them.</summary>
public sealed partial class FirebaseController
{
    /// <summary>
    /// The deck events carry exactly this many mask keys, numbered 0 to 11. A shorter deck is
    /// padded, and cards beyond the twelfth are not reported.
    /// </summary>
    private const int DeckMaskSlots = 12;

    // --- point context and battles -------------------------------------------------------------

    private static void FillPoint(EventParams parameters, MapPointState? state)
    {
        if (state is null) return;
        // Comes first, because a zone event then replaces the point name written here with the
        // fixed "event_zone".
        state.FillStatisticContext(parameters);
        if (state is ZoneGMEventPointState) parameters["point_name"] = "event_zone";
    }

    /// <summary>
    /// For events that also describe the enemies of the point; the creeps are chosen by the state's
    /// map level. Without a state neither part adds a key.
    /// </summary>
    private void FillPointAndCreeps(EventParams parameters, MapPointState? state)
    {
        if (state is null) return;
        FillPoint(parameters, state);
        FillCreepSet(parameters, state.MapLevel);
    }

    /// <summary>
    /// The common start of the battle events. A missing battle id becomes NotAvailable while a
    /// missing deck id becomes an empty text, and the difficulty mode goes as its number, not its
    /// name.
    /// </summary>
    private static EventParams BattleBlock(string? battleId, string deckId, int challenge, DifficultyMode difficulty) => new()
    {
        ["battle_id"] = battleId ?? NotAvailable,
        ["deck_id"] = deckId ?? "",
        ["challengeN"] = Text(challenge),
        ["difficulty"] = (int)difficulty,
    };

    /// <summary>
    /// Reports the deck in up to three events tied together by battle id and deck id, then returns
    /// the deck id so that the caller can pass it to the battle events.
    /// </summary>
    public string CurrentDeckEvent(string buid, IEnumerable<RegularCardInstance>? deck)
    {
        // The id is the player's number, "$" and the time in Unix milliseconds: player 42 one
        // second after the epoch gives "42$1000". The time is marked as UTC first, since
        // DateTimeOffset would otherwise shift an unspecified one by the local offset.
        string deckId = (_client?.PlayerId ?? 0).ToString(CultureInfo.InvariantCulture) + "$"
            + new DateTimeOffset(DateTime.SpecifyKind(UtcNow(), DateTimeKind.Utc)).ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture);
        // Nothing is sent for a missing deck, but the battle events still get a usable id.
        if (deck is null) return deckId;
        // Copied once, because the loop needs a length and an index and the sequence should be
        // enumerated only once.
        RegularCardInstance[] cards = [.. deck];
        // Masks and runes go as separate events under the same two ids.
        var masks = new EventParams { ["battle_id"] = buid, ["deck_id"] = deckId };
        var runes = new EventParams { ["battle_id"] = buid, ["deck_id"] = deckId };
        // Runs over the slots and not the cards, so the keys are the same for any deck: with 8
        // cards, slots 8 to 11 get NotAvailable, and an empty deck fills all slots that way.
        for (int i = 0; i < DeckMaskSlots; i++)
        {
            string index = i.ToString(CultureInfo.InvariantCulture);
            masks["card_mask_" + index] = i < cards.Length ? CardMask(cards[i], 0) : NotAvailable;
            runes["rune_mask_" + index] = i < cards.Length ? RuneMask(cards[i]) : NotAvailable;
        }
        Send("current_cards", masks);
        Send("current_runes", runes);
        // Unlike the deck slots, a missing profile or an empty crew is not padded; its event is
        // simply not sent.
        if (RootProfile()?.ShipManager.GetCrew() is { Count: > 0 } crew)
        {
            Send("current_crew", new EventParams
            {
                ["battle_id"] = buid,
                ["deck_id"] = deckId,
                ["crew"] = string.Join(",", crew.Select(c => UniqueNumber(c.CardType).ToString(CultureInfo.InvariantCulture))),
            });
        }
        return deckId;
    }

    /// <summary>
    /// Reads the running session, so the battle uid has to be set on the progress before the call.
    /// A player without a league group passes a null leaderboard to the competitive check.
    /// </summary>
    public void BattleStartEvent(MapPointState? state, SessionProgress progress, string deckId)
    {
        ArgumentNullException.ThrowIfNull(progress);
        EventParams parameters = BattleBlock(progress.BattleUid, deckId, progress.ChallengeNumber, progress.DifficultyMode);
        parameters["is_competitive"] = ConstantData.PvpConfig.IsCompetitivePlayersCount(progress.MiningLeagueGroup?.GroupLeaderboard);
        FillPointAndCreeps(parameters, state);
        Send("battle_start", parameters);
    }

    /// <summary>
    /// Shared by restart and finish, so both describe the ended battle with the same keys; the
    /// figures come from the report, not from a live session.
    /// </summary>
    private EventParams EndedBattle(MapPointState? state, SessionEndReport report, string deckId)
    {
        EventParams parameters = BattleBlock(report.BattleUid, deckId, report.ChallengeNumber, report.DifficultyMode);
        parameters["battle_time"] = Text(report.SessionDuration);
        parameters["wave_count"] = Text(report.WavesDefended);
        parameters["mission_currency"] = Text(report.LumenLeft);
        parameters["mission_lifes"] = Text(report.PlayerHp);
        FillPointAndCreeps(parameters, state);
        return parameters;
    }

    public void BattleRestartedEvent(MapPointState? state, SessionEndReport report, string deckId)
    {
        ArgumentNullException.ThrowIfNull(report);
        Send("battle_restarted", EndedBattle(state, report, deckId));
    }

    /// <summary>
    /// Currency and lives come from the running session, but it is the caller who supplies time and
    /// wave count; these two go in as they are, not through Text as in EndedBattle.
    /// </summary>
    public void BattleContinueEvent(MapPointState? state, SessionProgress progress, double battleTime, int waveCount, string deckId)
    {
        ArgumentNullException.ThrowIfNull(progress);
        EventParams parameters = BattleBlock(progress.BattleUid, deckId, progress.ChallengeNumber, progress.DifficultyMode);
        parameters["battle_time"] = battleTime;
        parameters["wave_count"] = waveCount;
        parameters["mission_currency"] = Text(progress.LeftCurrency);
        parameters["mission_lifes"] = Text(progress.PlayerHp);
        FillPointAndCreeps(parameters, state);
        Send("battle_continue", parameters);
    }

    /// <summary>
    /// Chooses the event name from the outcome and sends the same parameters for victory, defeat
    /// and exit.
    /// </summary>
    public void BattleFinishEvent(MapPointState? state, SessionEndReport report, bool aborted, string deckId)
    {
        ArgumentNullException.ThrowIfNull(report);
        // The aborted flag outranks the report: a battle marked aborted is a "battle_exit" even if
        // its result says Win. A restart result counts as an exit too.
        string? name = aborted ? "battle_exit" : report.Result switch
        {
            SessionResult.Win => "battle_victory",
            SessionResult.Loss => "battle_defeat",
            SessionResult.Aborted or SessionResult.Restart => "battle_exit",
            _ => null,
        };
        if (name is null)
        {
            // A battle without an outcome has nothing to report; the battle's end goes on.
            Log.Warning(LogChannels.Kontagent, "[Firebase] Unsuppoprted session result {0}: nothing sent", report.Result);
            return;
        }
        // Built only once a name is certain, so an unknown result costs nothing beyond the
        // warning.
        EventParams parameters = EndedBattle(state, report, deckId);
        if (state is ZoneGMEventPointState) parameters["point_name"] = "event_zone";
        Send(name, parameters);
    }

    /// <summary>
    /// The report's difficulty stands for the level before the capture; the new level cannot be
    /// read from it and is passed in.
    /// </summary>
    public void MineCapturedEvent(SessionEndReport report, int newLevel)
    {
        ArgumentNullException.ThrowIfNull(report);
        Send("mine_captured", new EventParams
        {
            ["battle_id"] = report.BattleUid ?? NotAvailable,
            ["point_name"] = report.PointName ?? NotAvailable,
            ["mine_resource"] = MineCurrency(report.AttackedMine),
            ["level_before"] = Text(report.Difficulty),
            ["level_after"] = newLevel,
        });
    }

    public void MineLostEvent(SessionEndReport report, Mine? mine, int oldLevel)
    {
        ArgumentNullException.ThrowIfNull(report);
        var parameters = new EventParams { ["level_before"] = oldLevel };
        // Without a mine, the point and opponent keys are left out altogether instead of being
        // filled with NotAvailable.
        if (mine is not null)
        {
            parameters["point_name"] = mine.PointName ?? NotAvailable;
            parameters["mine_resource"] = MineCurrency(mine);
            // The mine is read as it stands after the loss: its level is the level after, and its
            // present owner is reported as the opponent. The level before has to be passed in for
            // that reason.
            parameters["level_after"] = Text(mine.Level);
            parameters["opponent_id"] = mine.OwnerId.ToString(CultureInfo.InvariantCulture);
            parameters["opponent_level"] = Text(mine.OwnerLevel);
            parameters["opponent_rating"] = Text(mine.OwnerPvpRating);
        }
        parameters["battle_time"] = Text(report.SessionDuration);
        parameters["wave_count"] = Text(report.WavesDefended);
        Send("mine_lost", parameters);
    }

    public void RivalRepickedEvent() => Send("rival_repicked");

    /// <summary>
    /// Without a state the event still goes out, with no parameters.
    /// </summary>
    public void HelpRequestedEvent(MapPointState? state)
    {
        var parameters = new EventParams();
        FillPoint(parameters, state);
        Send("help_requested", parameters);
    }

    /// <summary>
    /// The currency is what the reactivation was paid with; the point's own context is added behind
    /// it, without the creeps.
    /// </summary>
    public void NodeReactivatedEvent(MapPointState? state, string currency)
    {
        var parameters = new EventParams { ["virtual_currency"] = currency };
        FillPoint(parameters, state);
        Send("node_reactivated", parameters);
    }

    /// <summary>
    /// Includes the creep set, unlike the reactivation, so the state should already hold the creeps
    /// that are to be reported.
    /// </summary>
    public void NodeRerolledEvent(MapPointState? state, string currency, int value)
    {
        var parameters = new EventParams { ["virtual_currency"] = currency, ["value"] = value };
        FillPointAndCreeps(parameters, state);
        Send("node_rerolled", parameters);
    }

    // --- economy -------------------------------------------------------------------------------

    public void SpendResourceEvent(PlayerResource resource, CurrencyAction action)
    {
        ArgumentNullException.ThrowIfNull(resource);
        // The sign is removed, so a change of -50 and one of 50 are both sent as a spending of 50.
        Send("spend_virtual_currency", new EventParams
        {
            ["item_name"] = action.ToString(),
            ["virtual_currency"] = resource.Type.CurrencyType,
            ["value"] = Math.Abs(resource.Amount),
        });
    }

    /// <summary>
    /// Uses the same event as other spending, but the amount is passed on with the sign it has, so
    /// callers give it as a positive number.
    /// </summary>
    public void SpendZoneEventResourceEvent(string resource, int amount, CurrencyAction action) =>
        Send("spend_virtual_currency", new EventParams { ["item_name"] = action.ToString(), ["virtual_currency"] = resource, ["value"] = amount });

    /// <summary>
    /// A watched video is booked as spending one unit of a currency called "video", with the
    /// context in place of the item.
    /// </summary>
    public void SpendVideoEvent(string context) =>
        Send("spend_virtual_currency", new EventParams { ["item_name"] = context, ["virtual_currency"] = "video", ["value"] = 1 });

    /// <summary>
    /// The purchase of a card in the random shop. Name, category and quantity are derived from the
    /// card by FillCardInfo; the shared flag only enters the card mask.
    /// </summary>
    public void ItemBoughtEvent(int slot, ResourceTypes currency, int price, float discount, ICardInstance card, int isShared)
    {
        (string name, string category, int quantity) = FillCardInfo(card);
        Send("item_bought", new EventParams
        {
            ["slot_id"] = slot,
            ["discount"] = discount,
            ["event_category"] = "item_bought",
            ["item_name"] = name,
            ["item_category"] = category,
            ["virtual_currency"] = currency.ToString(),
            ["item_price"] = price,
            ["card_mask"] = CardMask(card, isShared),
            ["rune_mask"] = RuneMask(card),
            ["quantity"] = quantity,
            ["is_fast"] = "False",
            ["from"] = "random_shop",
        });
    }

    /// <summary>
    /// Has the same keys as ItemBoughtEvent, so that purchases of things that are not cards fit the
    /// same event: slot -1, discount 0 and NotAvailable for masks and origin stand for what they
    /// lack.
    /// </summary>
    private static EventParams Bought(string currency, int price, string itemName, string category, int quantity, bool isFast) => new()
    {
        ["slot_id"] = -1,
        ["discount"] = 0f,
        ["event_category"] = "item_bought",
        ["item_name"] = itemName,
        ["item_category"] = category,
        ["virtual_currency"] = currency,
        ["item_price"] = price,
        ["card_mask"] = NotAvailable,
        ["rune_mask"] = NotAvailable,
        ["quantity"] = quantity,
        ["is_fast"] = isFast,
        ["from"] = NotAvailable,
    };

    /// <summary>
    /// The caller names the resource, and the fixed category "resource" separates it from boosters
    /// and cards.
    /// </summary>
    public void ResourceBoughtEvent(ResourceTypes currency, int price, string itemName, int quantity, bool isFast) =>
        Send("item_bought", Bought(currency.ToString(), price, itemName, "resource", quantity, isFast));

    /// <summary>
    /// The currency is free text here, not a resource type, and a booster is never marked as a fast
    /// purchase.
    /// </summary>
    public void BoosterBoughtEvent(string currency, int price, string itemName, int quantity) =>
        Send("item_bought", Bought(currency, price, itemName, "booster", quantity, false));

    /// <summary>
    /// A shorter set for the event and castle shops, without slot, discount and masks. Both send
    /// "item_bought", so only the value of "from" tells the shops apart.
    /// </summary>
    private static EventParams ShopCard(string currency, int price, ICardInstance card, string from)
    {
        (string name, string category, int quantity) = FillCardInfo(card);
        return new EventParams
        {
            ["virtual_currency"] = currency,
            ["item_price"] = price,
            ["item_name"] = name,
            ["item_category"] = category,
            ["quantity"] = quantity,
            ["from"] = from,
        };
    }

    public void ZoneShopItemBoughtEvent(string currency, int price, ICardInstance card) => Send("item_bought", ShopCard(currency, price, card, "event_shop"));

    public void CastleShopItemBoughtEvent(string currency, int price, ICardInstance card) => Send("item_bought", ShopCard(currency, price, card, "castle_shop"));

    /// <summary>
    /// The action that gave the card is sent as its source; the quantity comes from the card
    /// itself.
    /// </summary>
    public void CardTakenEvent(ICardInstance card, CurrencyAction action, int isShared)
    {
        (string name, string category, int quantity) = FillCardInfo(card);
        Send("item_taken", new EventParams
        {
            ["source"] = action.ToString(),
            ["event_category"] = "item_taken",
            ["item_name"] = name,
            ["item_category"] = category,
            ["card_mask"] = CardMask(card, isShared),
            ["rune_mask"] = RuneMask(card),
            ["quantity"] = quantity,
        });
    }

    /// <summary>
    /// Sends the same keys as CardTakenEvent, with NotAvailable for the masks, so that cards and
    /// resources share one event. The amount keeps its sign, unlike in SpendResourceEvent.
    /// </summary>
    public void ResourceTakenEvent(PlayerResource resource, CurrencyAction action)
    {
        ArgumentNullException.ThrowIfNull(resource);
        Send("item_taken", new EventParams
        {
            ["source"] = action.ToString(),
            ["event_category"] = "item_taken",
            ["item_name"] = resource.Type.CurrencyType,
            ["item_category"] = "resource",
            ["card_mask"] = NotAvailable,
            ["rune_mask"] = NotAvailable,
            ["quantity"] = resource.Amount,
        });
    }

    /// <summary>
    /// The event name comes from the caller, so one method serves the different stages of an offer.
    /// The product name fills both the id and the name.
    /// </summary>
    public void OfferEvent(string eventName, string productName, string transactionId, PurchaseSource source, int price, string currency)
    {
        // The price arrives in hundredths: 499 is sent as 4.99. Dividing by 100.0 instead of 100
        // is what keeps the fraction.
        var parameters = new EventParams
        {
            ["product_id"] = productName,
            ["product_name"] = productName,
            ["product_category"] = "Offer",
            ["transaction_id"] = transactionId,
            ["value"] = price / 100.0,
        };
        // The key itself depends on the currency: exactly "USD" goes under "currency", any other
        // text under "virtual_currency", and never both.
        parameters[currency == "USD" ? "currency" : "virtual_currency"] = currency;
        // A context offer is reported as a banner, and every other source as the shop.
        parameters["offer_source"] = source == PurchaseSource.ContextOffer ? "banner" : "shop";
        Send(eventName, parameters);
    }

    public void RandomShopRefreshedEvent() => Send("random_shop_refreshed");

    /// <summary>
    /// Sends the same two keys as VideoFinishedEvent, so a start without its finish can be found by
    /// comparing them.
    /// </summary>
    public void VideoStartEvent(string id, string context) => Send("video_start", new EventParams { ["video_id"] = id, ["menu_id"] = context });

    public void VideoFinishedEvent(string id, string context) => Send("video_finished", new EventParams { ["video_id"] = id, ["menu_id"] = context });

    // --- cards and runes -----------------------------------------------------------------------

    private EventParams CardItem(string category, ICardInstance card, int isShared)
    {
        (string name, string itemCategory, _) = FillCardInfo(card);
        // The quantity from FillCardInfo is left out, as these events concern one card. The
        // category differs from the event name, for example "item_evolved" inside "card_evolved".
        return new EventParams
        {
            ["event_category"] = category,
            ["item_name"] = name,
            ["item_category"] = itemCategory,
            ["card_mask"] = CardMask(card, isShared),
            ["rune_mask"] = RuneMask(card),
        };
    }

    public void CardEvolvedEvent(ICardInstance card, int isShared) => Send("card_evolved", CardItem("item_evolved", card, isShared));

    public void CardSoldEvent(ICardInstance card, int isShared) => Send("card_sold", CardItem("item_sold", card, isShared));

    /// <summary>
    /// Carries what CardItem gives plus the currency and its amount, which is why it builds its own
    /// set.
    /// </summary>
    public void CardFlipedEvent(ICardInstance card, int isShared, string currency, int value)
    {
        (string name, string category, _) = FillCardInfo(card);
        Send("card_fliped", new EventParams
        {
            ["event_category"] = "item_fliped",
            ["item_name"] = name,
            ["item_category"] = category,
            ["virtual_currency"] = currency,
            ["value"] = value,
            ["card_mask"] = CardMask(card, isShared),
            ["rune_mask"] = RuneMask(card),
        });
    }

    /// <summary>
    /// The plain item keys describe the target of the fusion, and the source has keys of its own.
    /// Either card may be null, in which case its name becomes NotAvailable.
    /// </summary>
    public void FusedOutEvent(ICardInstance target, int targetIsShared, ICardInstance source, int sourceIsShared) =>
        Send("card_fused", new EventParams
        {
            ["event_category"] = "card_fused",
            ["item_name"] = target?.CardType?.Id ?? NotAvailable,
            ["item_category"] = "card",
            ["source_item_name"] = source?.CardType?.Id ?? NotAvailable,
            ["target_card_mask"] = CardMask(target, targetIsShared),
            ["target_rune_mask"] = RuneMask(target),
            ["source_card_mask"] = CardMask(source, sourceIsShared),
            ["source_rune_mask"] = RuneMask(source),
        });

    /// <summary>
    /// The level sent is the card's fuse level at the time of the call, so this belongs after the
    /// level was raised. A null card gives level 0.
    /// </summary>
    public void CardLevelUpEvent(ICardInstance card, int isShared) =>
        Send("card_level_up", new EventParams { ["card_level"] = card?.FuseLevel ?? 0, ["card_mask"] = CardMask(card, isShared), ["rune_mask"] = RuneMask(card) });

    /// <summary>
    /// Differs from CardUnsharedEvent only in the event name; the new sharing state shows in the
    /// card mask through the flag.
    /// </summary>
    public void CardSharedEvent(ICardInstance card, int isShared) =>
        Send("card_shared", new EventParams { ["card_mask"] = CardMask(card, isShared), ["rune_mask"] = RuneMask(card) });

    public void CardUnsharedEvent(ICardInstance card, int isShared) =>
        Send("card_unshared", new EventParams { ["card_mask"] = CardMask(card, isShared), ["rune_mask"] = RuneMask(card) });

    /// <summary>
    /// The experience before the cut comes from the caller, and the one after is read from the
    /// card, so the cut must already be done. It is written independently of the system's language:
    /// 12.5 is always "12.5".
    /// </summary>
    public void CardExperienceCutEvent(ICardInstance card, float hadExp) =>
        Send("card_exp_cut", new EventParams
        {
            ["card_mask"] = CardMask(card, 0),
            ["exp_before"] = hadExp,
            ["exp_after"] = (card?.Upgrades.FuseExp ?? 0f).ToString(CultureInfo.InvariantCulture),
        });

    /// <summary>
    /// Ejecting, inserting and selling share the category "rune_used"; only the event name says
    /// which of them happened.
    /// </summary>
    private static EventParams Rune(string runeCardId) => new() { ["event_category"] = "rune_used", ["item_name"] = runeCardId ?? NotAvailable, ["item_category"] = "rune" };

    public void RuneEjected(string runeCardId) => Send("rune_ejected", Rune(runeCardId));

    public void RuneInserted(string runeCardId) => Send("rune_inserted", Rune(runeCardId));

    public void RuneSold(string runeCardId) => Send("rune_sold", Rune(runeCardId));

    /// <summary>
    /// The type is a text chosen by the caller and is not checked here.
    /// </summary>
    public void LimitIncreasedEvent(string type) => Send("limit_increased", new EventParams { ["type"] = type });

    public void LimitReachedEvent(string type) => Send("limit_reached", new EventParams { ["type"] = type });

    /// <summary>
    /// Gives each card of the chest a key of its own: two cards produce "item_type_0" and
    /// "item_type_1".
    /// </summary>
    public void BonusChestOpenedEvent(IReadOnlyList<BonusLootCard> loot)
    {
        var parameters = new EventParams();
        // A null list counts as zero, so it is never indexed, and the event goes out without item
        // keys. A null entry still takes up its number.
        for (int i = 0; i < (loot?.Count ?? 0); i++)
            parameters["item_type_" + i.ToString(CultureInfo.InvariantCulture)] = GetCardType(loot![i]?.Card);
        Send("chest_opened", parameters);
    }

    // --- tasks, achievements, tutorial and start-up --------------------------------------------

    public void TaskStartEvent(uint taskId, string currency, int currencyCount) =>
        Send("task_start", new EventParams { ["task_id"] = taskId, ["currency"] = currency, ["currency_count"] = currencyCount });

    /// <summary>
    /// Same keys as the task start, the currency being the one paid for the speed-up.
    /// </summary>
    public void TaskSpeedUpEvent(uint taskId, string currency, int currencyCount) =>
        Send("task_speed_up", new EventParams { ["task_id"] = taskId, ["currency"] = currency, ["currency_count"] = currencyCount });

    public void TaskCompleteEvent(uint taskId) => Send("task_complete", new EventParams { ["task_id"] = taskId });

    public void TasksResetedEvent() => Send("tasks_reseted");

    /// <summary>
    /// The index of the reward within the pass goes under "task_id", so it is no id of a task as in
    /// the task events.
    /// </summary>
    public void BattlePassRewardTake(string passId, int rewardIndex, string lootId, bool isPaid) =>
        Send("battle_pass_reward_take", new EventParams { ["pass_id"] = passId, ["task_id"] = rewardIndex, ["loot"] = lootId, ["paid"] = isPaid });

    /// <summary>
    /// The grade is sent with the id because one achievement can be reached in several grades.
    /// </summary>
    public void UnlockAchievementEvent(string id, int grade) =>
        Send("unlock_achievement", new EventParams { ["achievement_id"] = id, ["achievement_grade"] = grade });

    public void LevelUpEvent(int level) => Send("level_up", new EventParams { ["level"] = level });

    public void SendTutorialStepEvent(string stepName, int stepIndex) =>
        Send("tutorial", new EventParams { ["step_name"] = stepName, ["step_index"] = stepIndex });

    public void WindowPageOpenEvent(string windowName, string pageName) =>
        Send("window_open", new EventParams { ["window_name"] = windowName, ["page_name"] = pageName });

    public void ShopFirstOpeningEvent() => Send("shop_first_opening_event");

    public void LoadedEvent() => Send("loaded");

    /// <summary>
    /// Without a known social id the key is sent with an empty text instead of being left out.
    /// </summary>
    public void FacebookConnectedEvent() => Send("facebook_connected", new EventParams { ["facebook_id"] = SocialUserId() ?? "" });

    public void FacebookSharedEvent() => Send("facebook_shared", new EventParams { ["facebook_id"] = SocialUserId() ?? "" });

    /// <summary>Sent at once, neither deferred nor cut: the events after it go under the new id.</summary>
    public void ProfileResetedEvent(uint newPlayerId) => CustomEvent("profile_reseted", new EventParams { ["new_user_id"] = newPlayerId });

    public void CriticalErrorEvent(string error) => Send("critical_error", new EventParams { ["error_type"] = error });

    // --- mail ----------------------------------------------------------------------------------

    private static EventParams Mail(MailboxMessage? msg)
    {
        (string subject, string quantity) = msg switch
        {
            RewardMessage { CardTypeId: { Length: > 0 } id } reward =>
                (id, reward.ShardsCount > 0 ? reward.ShardsCount.ToString(CultureInfo.InvariantCulture) : "1"),
            RewardMessage reward => (reward.PlayerResource?.Type.CurrencyType ?? "", (reward.PlayerResource?.Amount ?? 0).ToString(CultureInfo.InvariantCulture)),
            PvpAttackDisplayInfoMessage attack => (attack.AttackerWon ? "mineLost" : attack.OpponentGaveUp ? "opponentGaveUp" : "mineDefended", ""),
            _ => ("", ""),
        };
        // Subject and quantity follow the kind of message. A card reward gives its card id and the
        // shards, so 5 shards send "5" and 0 shards send "1" for the card itself; other rewards
        // give currency and amount. For an attack, a win of the attacker is tested before a
        // surrender. Any other message, or none, sends two empty texts.
        return new EventParams { ["mail_subject"] = subject, ["quantity"] = quantity };
    }

    /// <summary>
    /// The three mail events describe the message identically, so one message can be followed from
    /// receipt through reading to its reward.
    /// </summary>
    public void MailReadEvent(MailboxMessage? msg) => Send("mail_read", Mail(msg));

    public void MailReceivedEvent(MailboxMessage? msg) => Send("mail_received", Mail(msg));

    public void MailRewardTakenEvent(MailboxMessage? msg) => Send("mail_reward_taken", Mail(msg));

    // --- leagues -------------------------------------------------------------------------------

    private static EventParams LeaguePoint(LeagueMinePointState? state) => new()
    {
        ["point_name"] = state?.CachedInfo?.Name ?? state?.PointName ?? NotAvailable,
        ["mine_resource"] = state is null ? NotAvailable : LeagueMineCurrency(state),
        ["point_level"] = state?.BattleDifficulty ?? 0,
    };

    /// <summary>
    /// Each step may be missing until the point's information is loaded; the event then says
    /// NotAvailable.
    /// </summary>
    private static string LeagueMineCurrency(LeagueMinePointState state) =>
        state.CachedInfo?.MineResource?.CurrencyType ?? NotAvailable;

    /// <summary>
    /// Translates the outcome of a league run into the colour name the event uses: up is green,
    /// staying is blue, down is red.
    /// </summary>
    private static string RewardType(LeagueRewardState state) => state switch
    {
        LeagueRewardState.ToNext => "green",
        LeagueRewardState.DontChange => "blue",
        LeagueRewardState.ToPrev => "red",
        _ => NotAvailable,
    };

    /// <summary>
    /// Gives the player's place counted from 1: index 2 becomes 3. A player who is not found has
    /// index -1 and so gets 0, as does a missing leaderboard.
    /// </summary>
    private int LeaderboardPosition(List<MiningLeaderboardEntry>? leaderboard)
    {
        uint me = _client?.PlayerId ?? 0;
        int index = leaderboard?.FindIndex(e => e.ClientId == me) ?? -1;
        return index + 1;
    }

    /// <summary>
    /// Reports the league group a player was put into, together with the league of the group
    /// before.
    /// </summary>
    public void LeagueAcquiredEvent(LeagueMinePointState? currentState, MiningLeagueGroup? assignedGroup, MiningLeagueGroup? prevGroup)
    {
        EventParams parameters = LeaguePoint(currentState);
        // The defaults are set first, so the event has the same keys whether or not the details
        // below are known.
        parameters["league_name"] = NotAvailable;
        parameters["prev_league_name"] = NotAvailable;
        parameters["league_group_id"] = NotAvailable;
        parameters["is_competitive"] = false;
        parameters["time_to_finish"] = TimeSpan.Zero;
        // Both are needed: with only a state or only a group, the defaults stay.
        if (currentState is not null && assignedGroup is not null)
        {
            parameters["league_name"] = assignedGroup.League.ToString();
            // A player without a previous group keeps NotAvailable here although the rest is
            // filled.
            parameters["prev_league_name"] = prevGroup?.League.ToString() ?? NotAvailable;
            parameters["league_group_id"] = assignedGroup.Id ?? NotAvailable;
            parameters["is_competitive"] = ConstantData.PvpConfig.IsCompetitivePlayersCount(assignedGroup.GroupLeaderboard);
            // The profile's clock is preferred, and the controller's own time serves only when
            // there is no profile. The difference below becomes negative once the run has ended.
            DateTime now = RootProfile()?.CurrentTime ?? UtcNow();
            parameters["time_to_finish"] = assignedGroup.RunEndTime - now;
        }
        Send("league_acquired", parameters);
    }

    /// <summary>
    /// Describes the finished run from the record saved with the point, not from a current group.
    /// </summary>
    public void LeagueRunOverEvent(LeagueMinePointState? runEndState)
    {
        EventParams parameters = LeaguePoint(runEndState);
        // Defaults for a point without a record, so that no key is missing from the event.
        parameters["reward_type"] = NotAvailable;
        parameters["lb_position"] = 0;
        parameters["league_name"] = NotAvailable;
        parameters["is_competitive"] = false;
        parameters["league_group_id"] = NotAvailable;
        if (runEndState?.Record is { } record)
        {
            /// <summary>
            /// A mine still in the state New is reported as "first_open" whatever its standing;
            /// otherwise the reward is worked out from the saved leaderboard for this player.
            /// </summary>
            parameters["reward_type"] = runEndState.MineState == LeagueMineState.New ? "first_open"
                : RewardType(MiningLeaderboardEntry.CalculateRewardState(_client?.PlayerId ?? 0, record.SavedLeaderboard, ConstantData.PvpConfig, record.League, false));
            parameters["lb_position"] = LeaderboardPosition(record.SavedLeaderboard);
            parameters["league_name"] = record.League.ToString();
            parameters["is_competitive"] = ConstantData.PvpConfig.IsCompetitivePlayersCount(record.SavedLeaderboard);
            parameters["league_group_id"] = record.CurrentGroupId ?? NotAvailable;
        }
        Send("league_run_over", parameters);
    }

    /// <summary>
    /// Similar to LeagueRunOverEvent, but the outcome is passed in instead of calculated, and no
    /// group id is sent.
    /// </summary>
    public void LeagueRewardCollectedEvent(LeagueMinePointState? pointState, LeagueRewardState rewardState)
    {
        EventParams parameters = LeaguePoint(pointState);
        parameters["reward_type"] = NotAvailable;
        parameters["lb_position"] = 0;
        parameters["league_name"] = NotAvailable;
        parameters["is_competitive"] = false;
        if (pointState?.Record is { } record)
        {
            parameters["league_name"] = record.League.ToString();
            parameters["lb_position"] = LeaderboardPosition(record.SavedLeaderboard);
            /// <summary>
            /// The same order of names as in LeaguePoint, but ending in an empty text, because this
            /// value is used for a lookup and is not sent.
            /// </summary>
            string point = pointState.CachedInfo?.Name ?? pointState.PointName ?? "";
            /// <summary>
            /// The reward is final at the highest league of the point, or while the battle
            /// difficulty is below the league's bound. With a bound of 10, difficulty 9 is final
            /// and 10 is not, unless the league is the highest.
            /// </summary>
            bool final = PvpConfig.IsMaxLeagueForPoint(point, record.League)
                || pointState.BattleDifficulty < ConstantData.PvpConfig.GetPreliminaryFinishBound(record.League);
            /// <summary>
            /// The tests have an order: a reward that is not final is "in_advance" even for a new
            /// mine, then comes "first_open", and only then the colour of the outcome.
            /// </summary>
            parameters["reward_type"] = !final ? "in_advance" : pointState.MineState == LeagueMineState.New ? "first_open" : RewardType(rewardState);
            parameters["is_competitive"] = ConstantData.PvpConfig.IsCompetitivePlayersCount(record.SavedLeaderboard);
        }
        Send("league_reward_collected", parameters);
    }

    /// <summary>
    /// Sends one event per chest; a null array sends none, and an empty or null chest sends one
    /// without items.
    /// </summary>
    public void LeagueChestOpenedEvent(ICardInstance[][] loot)
    {
        // Lives outside the loop, so the numbering runs on over the chests: with 2 and 3 cards,
        // the first event has items 0 and 1 and the second has items 2 to 4.
        int number = 0;
        foreach (ICardInstance[] chest in loot ?? [])
        {
            var parameters = new EventParams();
            foreach (ICardInstance card in chest ?? [])
            {
                (string name, string category, int quantity) = FillCardInfo(card);
                // The three keys of a card share one number, so the number may rise only after all
                // of them are written.
                string n = number.ToString(CultureInfo.InvariantCulture);
                parameters["item_" + n + "_name"] = name;
                parameters["item_" + n + "_category"] = category;
                parameters["item_" + n + "_qty"] = quantity;
                number++;
            }
            Send("league_chest_opened", parameters);
        }
    }

    // --- timed events and castle ---------------------------------------------------------------

    /// <summary>A roll event's loot key as sent: up to 5 characters unchanged, else without its first 5 and at most 36 more.</summary>
    public static string ShortLootKey(string? loot)
    {
        // "abcde" is returned whole, while "abcdef" gives just "f". Null becomes an empty text.
        if (loot is null || loot.Length <= 5) return loot ?? "";
        string rest = loot[5..];
        // A key of 50 characters has 45 left after the first cut and is sent with 36 of them.
        return rest.Length > 36 ? rest[..36] : rest;
    }

    /// <summary>
    /// A missing event is sent with id 0, as in the other timed-event methods.
    /// </summary>
    public void GMEventsCurrencyDropEvent(BaseGMEvent gmEvent, string source, int amount) =>
        Send("gm_event_currency_drop", new EventParams { ["gm_event_id"] = gmEvent?.EventId ?? 0, ["drop_source"] = source, ["drop_amount"] = amount });

    /// <summary>
    /// Items are counted from 0 in the game and from 1 in the event, so the first item is sent as
    /// 1. Both prices are sent, whichever was paid.
    /// </summary>
    public void GMEventsDoRollEvent(BaseGMEvent gmEvent, int itemId, int currencyPrice, int premiumPrice, string loot) =>
        Send("gm_event_do_roll", new EventParams
        {
            ["gm_event_id"] = gmEvent?.EventId ?? 0,
            ["item_id"] = itemId + 1,
            ["currency_price"] = currencyPrice,
            ["premium_price"] = premiumPrice,
            ["loot"] = ShortLootKey(loot),
        });

    /// <summary>
    /// Shifts the item number by one and shortens the loot key just as the roll event does, so both
    /// can be compared.
    /// </summary>
    public void GMEventsDoTaskEvent(BaseGMEvent gmEvent, int itemId, string loot) =>
        Send("gm_event_do_task", new EventParams { ["gm_event_id"] = gmEvent?.EventId ?? 0, ["item_id"] = itemId + 1, ["loot"] = ShortLootKey(loot) });

    /// <summary>
    /// Without a session the result is NotAvailable and both numbers are 0, so the keys remain
    /// complete.
    /// </summary>
    public void GMEventsZoneBattleResultEvent(ZoneGMEvent zoneEvent, SessionProgress sessionProgress) =>
        Send("gm_event_zone_battle", new EventParams
        {
            ["gm_event_id"] = zoneEvent?.EventId ?? 0,
            ["result"] = sessionProgress?.Result.ToString() ?? NotAvailable,
            ["difficulty"] = Text(sessionProgress?.DifficultyLevel ?? 0),
            ["challenge"] = Text(sessionProgress?.ChallengeNumber ?? 0),
        });

    /// <summary>
    /// What caused the change of stamina is sent under "operation".
    /// </summary>
    public void GMEventsZoneStaminaEvent(ZoneGMEvent zoneEvent, string source, int price) =>
        Send("gm_event_zone_stamina", new EventParams { ["gm_event_id"] = zoneEvent?.EventId ?? 0, ["operation"] = source, ["price"] = price });

    /// <summary>
    /// The price is read from the event itself and not passed in, so it is the one valid at the
    /// time of the call.
    /// </summary>
    public void GMEventsZoneDoubleBoosterEvent(ZoneGMEvent zoneEvent) =>
        Send("gm_event_zone_boost_2", new EventParams { ["gm_event_id"] = zoneEvent?.EventId ?? 0, ["price"] = zoneEvent?.DoubleBoosterDropPrice ?? 0 });

    /// <summary>
    /// Whether the double drop was active is sent along, because the same booster can be bought
    /// with and without it.
    /// </summary>
    public void GMEventsZoneBoosterEvent(ZoneGMEvent zoneEvent, string boosterId, int price, int count, bool doubleDrop) =>
        Send("gm_event_zone_booster", new EventParams
        {
            ["gm_event_id"] = zoneEvent?.EventId ?? 0,
            ["booster"] = boosterId,
            ["price"] = price,
            ["count"] = count,
            ["double"] = doubleDrop,
        });

    public void SendNewbieRollStartEvent(bool eventEnable) => Send("newbie_roll_start_event", new EventParams { ["newbie_roll_enable"] = eventEnable });

    public void CastleLevelCompleteEvent(int level) => Send("castle_level_complete", new EventParams { ["level"] = level });

    /// <summary>
    /// The level is the castle's at activation, while CastleBonusPointCompleteEvent sends its level
    /// under the plain key "level".
    /// </summary>
    public void CastleBonusPointActivatedEvent(string pointId, int onLevel) =>
        Send("castle_bonus_point_activated", new EventParams { ["point_id"] = pointId, ["activate_on_castle_level"] = onLevel });

    public void CastleBonusPointCompleteEvent(string pointId, int level) =>
        Send("castle_bonus_point_complete", new EventParams { ["point_id"] = pointId, ["level"] = level });
}
