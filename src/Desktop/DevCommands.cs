using Engine;
using Korv;

namespace Desktop;

/// <summary>
/// Development commands an input script runs in the game (<c>dev COMMAND</c>):
/// <list type="bullet">
/// <item><c>show-point NAME</c> shows the story point NAME when it is still locked, as when a
/// scripted battle before it was lost, and prints "shown ahead NAME"; a point already shown is
/// left as it is;</item>
/// <item><c>travel NAME</c> sends the map camera to the story point NAME as the next-point button does, opening its
/// pop-up, or to its zone's explore pop-up while the zone is for sale;</item>
/// <item><c>loot reward</c>, <c>loot simple</c> give the player the first two tower cards of the catalogue and open
/// them in the reward window (as a boosted victory's loot) or the simple-loot window, to be claimed there;</item>
/// <item><c>result</c> prints the last battle's outcome, "battle LEVEL won" or "battle LEVEL lost", then its mode and
/// the player's experience it paid, "battle mode MODE exp E";</item>
/// <item><c>boss-choice</c> opens the preview of a mine, as the mine's point would, with its mine button: the world map
/// has no mine point yet, so a development mine (<see cref="DevMine"/>) joins the start zone for the run, shown; a player
/// without a boss is given the catalogue's first two boss cards (saved and committed); prints "boss-choice MINE";
/// <c>boss-choice panel</c> opens the mine boss selection over the map instead, as the mine pop-up's start mining does;</item>
/// <item><c>job</c> offers the player an unfinished job on the first tower of the deck, for the run (the job table
/// is not built yet, so the next load drops it); prints "job CARD";</item>
/// <item><c>cards TYPE</c> prints how many cards (shards not counted) of the card type the player owns, "cards TYPE N",
/// with the player's level and the lesson flags, "level L lesson M choice C";</item>
/// <item><c>pve-ready NAME</c> shows the raid, replayable or endless point NAME as after a played round (its free
/// reroll an hour away) and lifts the player to the level its reroll asks for; prints "pve ready NAME";</item>
/// <item><c>video-shard</c> gives the player a shard of the first tower type a video may grant shards of and selects it
/// in the open collection's info panel; prints "video shard TYPE N";</item>
/// <item><c>videos</c> prints the rewarded videos' state, "videos watched N running R muted M sfx DB music DB";
/// <c>videos-watched N</c> sets today's count of watched videos to N first;</item>
/// <item><c>exp-to-level L</c> gives the player the experience still missing to level L, as won battles would; the
/// level itself is reached as in play, when the map announces it on the level-up screen; prints "exp E";</item>
/// <item><c>force-offer OFFER</c> has the in-process server force the configured offer OFFER (its id, or its product id) on
/// the player, as an operator would: a service message the client fetches, after which the offer is ready and active at
/// once; prints "force-offer PRODUCT"; <c>offers</c> prints whether the offers are configured, the ready offer and the
/// active ones, "offers on ready ID active ID(hud),ID";</item>
/// <item><c>mail</c> opens mail for the player and puts three letters in the mailbox, as the server would send them: a
/// reward of 100 Lumen, a report of a defended mine paying 30 Lumen and a friend's help with three tower cards to
/// collect; prints "mail N" with the number of letters the mailbox holds;</item>
/// <item><c>premium N</c> sets the player's premium currency to N (saved), for the shop's purchases; prints "premium N";</item>
/// <item><c>job-done</c> finishes every job the player holds unclaimed (as won battles would), prints "jobs finished N";</item>
/// <item><c>claim-achievements</c> claims the reward of every completed achievement, prints "achievements claimed N";</item>
/// <item><c>events KINDS</c> has the in-process server hold the timed events of the kinds named (a comma-separated list of
/// roll, text and zone, or "none"), each changed, under a new dataset version, and the client sync at once; prints
/// "events VERSION KINDS"; an unknown kind is an error line;</item>
/// <item><c>booster-shop TAB</c> opens the booster shop window (which no game path opens) at its tab, one of boosters,
/// random and event (the event tab falls back to boosters without an active zone event); prints "booster-shop STATE";
/// <c>event-currency N</c> gives the player N of the active zone event's currency (else the active roll event's), as a won event battle would; prints
/// "event-currency BALANCE";</item>
/// <item><c>daily-due</c> makes the next daily reward due now, as when its day has come (a player below level 3, who is
/// offered none, is lifted to level 3 for the run); <c>daily</c> prints the calendar, "daily index N lumen L due D level V
/// config C" (the rewards claimed, the player's Lumen, whether a reward is due, the level and whether a configuration is installed);</item>
/// <item><c>lesson-skip NAME</c> marks the tutorial's lesson NAME (such as FirstCombatScenario) finished, as if played,
/// closes the comic it may show and prints "lesson-skip NAME done" (or "unknown");</item>
/// <item><c>share-shot ui|combat</c> makes the share picture of the UI or the battle camera (a 410 × 610 offscreen render
/// pasted onto the share background), which is kept under the data folder's "Shared", and prints "share-shot Shared/NAME"
/// (or "share-shot failed").</item>
/// </list>
/// </summary>
internal static class DevCommands
{
    private static void SkipLesson(string name)
    {
        bool done = Core.ScenarioController?.SkipScenario(name) == true;
        if (done && Korv.UserInterface.Ui.Get<WindowController>()?.ComicWindow is { IsActive: true }) Korv.UserInterface.Ui.CloseWindow();
        Console.Out.WriteLine("lesson-skip " + name + (done ? " done" : " unknown"));
    }

    public static void Run(string command)
    {
        string[] parts = command.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        switch (parts[0])
        {
            case "show-point" when parts.Length == 2:
                ShowPoint(parts[1]);
                break;
            case "travel" when parts.Length == 2:
                Travel(parts[1]);
                break;
            case "loot" when parts.Length == 2 && parts[1] is "reward" or "simple":
                OpenLoot(parts[1] == "reward");
                break;
            case "result":
                PrintResult();
                break;
            case "boss-choice":
                OpenBossChoice(parts.Length == 2 && parts[1] == "panel");
                break;
            case "job":
                OfferJob();
                break;
            case "job-done":
                FinishJobs();
                break;
            case "claim-achievements":
                ClaimAchievements();
                break;
            case "cards" when parts.Length == 2:
                PrintCards(parts[1]);
                break;
            case "pve-ready" when parts.Length == 2:
                PveReady(parts[1]);
                break;
            case "video-shard":
                GiveVideoShard();
                break;
            case "videos":
                PrintVideos();
                break;
            case "videos-watched" when parts.Length == 2 && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int watched):
                Core.PlayerProfile?.SetVideoRewardsWatchedCount(watched);
                PrintVideos();
                break;
            case "exp-to-level" when parts.Length == 2 && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int level):
                GainExpTo(level);
                break;
            case "offers":
                PrintOffers();
                break;
            case "premium" when parts.Length == 2 && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int premium):
                SetPremium(premium);
                break;
            case "lesson-skip" when parts.Length == 2:
                SkipLesson(parts[1]);
                break;
            case "force-offer" when parts.Length == 2:
                ForceOffer(parts[1]);
                break;
            case "mail":
                SendMail();
                break;
            case "booster-shop" when parts.Length == 2:
                OpenBoosterShop(parts[1]);
                break;
            case "event-currency" when parts.Length == 2 && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int currency) && currency > 0:
                GiveEventCurrency(currency);
                break;
            case "daily-due":
                MakeDailyRewardDue();
                break;
            case "daily":
                PrintDailyReward();
                break;
            case "events" when parts.Length == 2:
                SetEvents(parts[1]);
                break;
            case "share-shot" when parts.Length == 2 && parts[1] is "ui" or "combat":
                SharingHelper.MakeSharePicture(parts[1] == "ui" ? SharingHelper.Screenshot.UI : SharingHelper.Screenshot.Combat,
                    (jpg, name) => Console.Out.WriteLine(jpg is null ? "share-shot failed" : "share-shot " + SharingHelper.SavedFolderName + "/" + name));
                break;
            default:
                EngineLog.Error($"input script: unknown development command '{command}'");
                break;
        }
    }

    // The next daily reward made due now, as when its day has come.
    private static void MakeDailyRewardDue()
    {
        if (Core.PlayerProfile is not { IsValid: true } profile)
        {
            EngineLog.Error("input script: daily-due needs a profile");
            return;
        }
        // The calendar is offered past level 2 only.
        int level = ConstantData.MinDailyRewardPlayerLevel + 1;
        if (profile.Level < level) profile.Data.Level = profile.Data.ActualLevel = level;
        profile.Data.NextDailyRewardTime = profile.CurrentTime.AddMinutes(-1);
        profile.SaveLocalDeferred();
        PrintDailyReward();
    }

    private static void PrintDailyReward()
    {
        if (Core.PlayerProfile is not { IsValid: true } profile)
        {
            EngineLog.Error("input script: daily needs a profile");
            return;
        }
        Console.Out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"daily index {profile.Data.CurrentDailyRewardIndex} lumen {profile.Resources!.Lumen} due {profile.IsDailyRewardTime} level {profile.Level} config {profile.HasDailyRewardsConfig}"));
    }

    // The player's premium currency set to an amount, as a cheat.
    private static void SetPremium(int amount)
    {
        if (Core.PlayerProfile?.Resources is not { } resources)
        {
            EngineLog.Error("input script: premium needs a profile");
            return;
        }
        resources.UpdateResource(ResourceTypes.Premium, amount - resources.Premium, CurrencyAction.Cheat, EssenceTypes.Fire, 0);
        Core.PlayerProfile.SaveLocalDeferred();
        Console.WriteLine("premium " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    // Shows a raid, replayable or endless point and lifts the player to the level its reroll asks for.
    private static void PveReady(string name)
    {
        if (Core.PlayerProfile is not { } profile || Core.WorldMapInfo is not { } map || !map.Points.ContainsKey(name)
            || profile.GetPointState(name) is not PvePointState state)
        {
            EngineLog.Error($"input script: '{name}' is no raid, replayable or endless point of the map");
            return;
        }
        profile.Data.Level = profile.Data.ActualLevel = Math.Max(profile.Data.Level, PlayerProfile.MinResetMapPointLevel);
        profile.ShowPvePoint(state, ShowMapPointType.Active, PointVisibilityReason.GodMode);
        // As after a played round: the free reroll waits, so the reroll costs Lumen or a video.
        state.Status = MapPointStatus.Normal;
        state.CanResetTime = profile.CurrentTime.AddHours(1);
        profile.FullUpdateUI();
        Console.WriteLine("pve ready " + name);
    }

    // A shard of the first tower type a video may grant shards of, selected in the open collection's info panel.
    private static void GiveVideoShard()
    {
        if (Core.PlayerProfile?.Collection is not { } collection
            || Korv.UserInterface.Ui.Get<WindowController>()?.CollectionWindow is not { Enabled: true } window)
        {
            EngineLog.Error("input script: video-shard needs the collection window open");
            return;
        }
        TowerCardType? type = SettingsStorage.CardTypes.Values.OfType<TowerCardType>()
            .FirstOrDefault(t => !t.NotUsed && ConstantData.CanObtainsShards(CardInstanceHelper.InstantiateCardShardsWithBaseRarity(t.Id, 1, CurrencyAction.Cheat)));
        if (type is null)
        {
            EngineLog.Error("input script: no tower type gives shards for videos");
            return;
        }
        ICardInstance shard = CardInstanceHelper.InstantiateCardShardsWithBaseRarity(type.Id, 1, CurrencyAction.Cheat);
        collection.AddCard(shard);
        ICardInstance owned = collection.AllCards().First(c => c.IsShard && c.CardType?.Id == type.Id);
        window.SyncTabAndTrySetInfoFosuc(Korv.UserInterface.CollectionWindow.TabKind.Tower, owned);
        Console.WriteLine("video shard " + type.Id + " " + owned.ShardsCount);
    }

    // The rewarded videos' state: today's count, whether one runs, the game muted, and the mixer's music and sound levels.
    private static void PrintVideos()
    {
        if (Core.SupersonicManager is not { } videos || Core.PlayerProfile is not { } profile)
        {
            EngineLog.Error("input script: no rewarded videos to report");
            return;
        }
        var mixer = AudioManager.Instance?.Mixer ?? Engine.Audio.Mixer;
        mixer.GetFloat(Engine.AudioMixer.SfxVolumeParameter, out float sfx);
        mixer.GetFloat(Engine.AudioMixer.MusicVolumeParameter, out float music);
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"videos watched {profile.GetVideoRewardsWatchedCount()} running {videos.IsVideoRunning} muted {videos.IsMuted} sfx {sfx:0} music {music:0}"));
    }

    private static void PrintOffers()
    {
        if (Core.PlayerProfile?.ContextOfferManager is not { } offers)
        {
            EngineLog.Error("input script: no profile to list the offers of");
            return;
        }
        Console.WriteLine($"blocked {Core.PlayerProfile.IsTimeProgressBlocked} last {Core.PlayerProfile.Data.LastUpdatedTimeUtc:O} now {Core.PlayerProfile.CurrentTime:O}");
        Console.WriteLine($"offers {(offers.Enabled ? "on" : "off")} queue {Core.PlayerProfile.Data.ForceOfferQueue.Count} ready {offers.ReadyForActivationOffer?.OfferId ?? "-"} active "
            + string.Join(",", offers.ActiveOffers.Select(o => o.OfferId + (o.ForHud ? "(hud)" : ""))));
    }

    private static void SetEvents(string list)
    {
        if (InProcessServer.Current?.Rules is not { } rules || Core.Client is not { PlayerId: > 0 } client)
        {
            EngineLog.Error("input script: there is no in-process server and logged-in player to change the events for");
            return;
        }
        string[] kinds = list == "none" ? [] : list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        try
        {
            int version = rules.SetEvents(kinds);
            client.RequestUpdateGMEvents();
            Console.WriteLine("events " + version.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + list);
        }
        catch (ArgumentException e)
        {
            EngineLog.Error("input script: " + e.Message);
        }
    }

    private static void OpenBoosterShop(string tab)
    {
        Korv.UserInterface.ShopPanelState? state = tab switch
        {
            "boosters" => Korv.UserInterface.ShopPanelState.BoosterPanel,
            "random" => Korv.UserInterface.ShopPanelState.RatesPanel,
            "event" => Korv.UserInterface.ShopPanelState.EventPanel,
            _ => null,
        };
        if (state is not { } chosen || Core.PlayerProfile is not { IsValid: true })
        {
            EngineLog.Error($"input script: booster-shop needs a profile and a tab of boosters, random or event, not '{tab}'");
            return;
        }
        Korv.UserInterface.Ui.ShowWindow(new Korv.UserInterface.BoosterShopWindowContext(chosen));
        Console.WriteLine("booster-shop " + (Korv.UserInterface.Ui.Get<WindowController>()?.BoosterShopWindow?.State ?? chosen));
    }

    private static void GiveEventCurrency(int amount)
    {
        BaseGMEvent? target = Core.PlayerProfile?.GMEventManager is { } held
            ? held.Zones.GetActive() ?? (BaseGMEvent?)held.GetEventById<RollGMEvent>(held.Rolls.GetActiveEventId())
            : null;
        if (Core.PlayerProfile?.GMEventManager is not { } events || target is null
            || !events.AcquireCurrency(target, amount, "cheat", false) || events.GetProgression(target) is not { } progression)
        {
            EngineLog.Error("input script: event-currency needs an active zone or roll event");
            return;
        }
        Console.WriteLine("event-currency " + progression.GetCurrencyValue().ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void ForceOffer(string offer)
    {
        string? product = (SettingsStorage.GetContextOfferSetting(offer) ?? SettingsStorage.GetContextOfferSettingOrNullByProductId(offer))?.Product.ProductId;
        if (product is null)
        {
            EngineLog.Error($"input script: '{offer}' is no configured offer");
            return;
        }
        if (InProcessServer.Current?.Rules is not { } rules || Core.Client is not { PlayerId: > 0 } client)
        {
            EngineLog.Error("input script: there is no in-process server and logged-in player to force an offer on");
            return;
        }
        rules.ForceActivateOffer(client.PlayerId, product);
        client.ForceMessagePoll();
        Console.WriteLine("force-offer " + product);
    }

    private static void SendMail()
    {
        if (Core.PlayerProfile is not { IsValid: true } profile)
        {
            EngineLog.Error("input script: no profile to send mail to");
            return;
        }
        (profile.Data.UnlockedBonuses ??= [])[GameBonus.UnlockMail] = 0;
        DateTime now = profile.CurrentTime;
        RegularCardInstance[] towers = [.. SettingsStorage.CardTypes.Values.OfType<TowerCardType>().Where(c => !c.NotUsed).Take(3)
            .Select(c => (RegularCardInstance)CardInstanceHelper.InstantiateCardWithBaseRarity(c.Id, CurrencyAction.Cheat))];
        var report = new PvpAttackDisplayInfoMessage { AttackerName = "Rook", AttackerLevel = 12, AttackerPvpRating = 1210, PvpRatingChange = 12.5, LumenReward = 30, AttackTimeUtc = now.AddMinutes(-20) };
        report.SetAttackerCards([.. towers]);
        Korv.MailboxMessage[] letters =
        [
            RewardMessage.ResourceCardReward(PlayerResource.CreateLumen(100), CurrencyAction.Cheat, "session_win_mail"),
            report,
            new FriendHelpRewardMessage { HelpId = "dev-help", PlayerName = "Kai", PlayerLevel = 9, ChallengeNumber = 2, Loot = [.. towers], Deck = [.. towers], CreatedUtc = now },
        ];
        foreach (Korv.MailboxMessage letter in letters)
            profile.NewStoredUIMessage(new StoredUiMessage(MailboxMessageContainer.WrapMessage(letter, 0), now));
        profile.FullUpdateUI();
        profile.ChangeListener?.UpdateUIMessages();
        Console.WriteLine("mail " + profile.UIMessages.Count());
    }

    private static void PrintCards(string type)
    {
        if (Core.PlayerProfile is not { Collection: { } collection, Registry: { } registry } profile)
        {
            EngineLog.Error("input script: no profile to count cards of");
            return;
        }
        Console.WriteLine($"cards {type} {collection.AllCards().Count(c => !c.IsShard && c.CardType?.Id == type)}");
        Console.WriteLine($"level {profile.Level} lesson {registry.GetNumberValue(ProfileRegistryKeys.MapMoveAfterFirstCombatScenario, 0)} choice {registry.GetNumberValue(ProfileRegistryKeys.ChooseThreeDone, 0)}");
    }

    private static void GainExpTo(int level)
    {
        if (Core.PlayerProfile is not { Resources: { } resources })
        {
            EngineLog.Error("input script: no profile to give experience to");
            return;
        }
        int missing = ConstantData.GetExpByLevel(level) - resources.Exp;
        if (missing > 0) resources.UpdateResource(ResourceTypes.Exp, missing, CurrencyAction.Cheat, EssenceTypes.Air, 0);
        Console.WriteLine("exp " + resources.Exp);
    }

    private static void ShowPoint(string name)
    {
        if (Core.PlayerProfile is not { } profile || Core.WorldMapInfo is not { } map || !map.Points.ContainsKey(name)
            || profile.GetPointState(name) is not StoryPointState state)
        {
            EngineLog.Error($"input script: '{name}' is no story point of the map");
            return;
        }
        if (state.Visibility != MapPointVisibility.Locked) return;
        profile.ShowStoryPoint(state, PointVisibilityReason.GodMode);
        profile.SendUpdatePointState(state);
        Console.WriteLine("shown ahead " + name);
    }

    private static void Travel(string name)
    {
        if (Korv.UserInterface.Ui.Get<Korv.UserInterface.WorldmapUIController>() is not { } map || !map.Points.TryGetValue(name, out var point))
        {
            EngineLog.Error($"input script: '{name}' is no point of the map to travel to");
            return;
        }
        if (point.ParentZone is { State: MapZoneState.ForSale } zone) map.StartGoToZone(zone.ZoneName);
        else map.StartGoToPoint(name);
    }

    private static void OpenLoot(bool reward)
    {
        if (Core.PlayerProfile?.Collection is not { } collection)
        {
            EngineLog.Error("input script: no profile to give loot to");
            return;
        }
        ICardInstance[] cards = [.. SettingsStorage.CardTypes.Values.OfType<TowerCardType>().Where(c => !c.NotUsed).Take(2)
            .Select(c => CardInstanceHelper.InstantiateCardWithBaseRarity(c.Id, CurrencyAction.Cheat))];
        collection.AddCards(cards);
        if (reward) Korv.UserInterface.Ui.ShowWindow(new Korv.UserInterface.RewardWindowContext(cards, null));
        else Korv.UserInterface.Ui.ShowWindow(new Korv.UserInterface.SimpleLootWindowContext(cards, null));
        Console.WriteLine($"loot {string.Join(' ', cards.Select(c => c.CardType!.Id))}");
    }

    /// <summary>The development mine point of <c>boss-choice</c>.</summary>
    public const string DevMine = "Zone01_Start/DevMine";

    private static void OpenBossChoice(bool panel)
    {
        if (Core.PlayerProfile is not { Collection: { } collection } profile || Core.WorldMapInfo is not { } map)
        {
            EngineLog.Error("input script: no profile or map for a boss choice");
            return;
        }
        if (!map.TryGetPoint(DevMine, out MapPointInfo? mine) || mine is null)
        {
            mine = new MapPointInfo { Name = DevMine, Type = MapPointType.Mine, MineResource = PlayerResourceType.Lumen(), Order = map.Points.Count };
            map.AddPoint(mine);
            map.GetZone(DevMine.Split('/')[0]).Points.Add(mine);
            profile.UpdateMapPoints(false);
        }
        profile.GetMinePointState(DevMine).Visibility = MapPointVisibility.Visible;
        if (!collection.AllCards(CardInstanceKind.Creep, false).Any(c => c.CardType is BossCardType))
        {
            ICardInstance[] bosses = [.. SettingsStorage.CardTypes.Values.OfType<BossCardType>().Where(c => !c.NotUsed).Take(2)
                .Select(c => CardInstanceHelper.InstantiateCardWithBaseRarity(c.Id, CurrencyAction.Cheat))];
            collection.AddCards(bosses);
            profile.SaveLocal();
            Core.Client?.RequestProfileCommit(0);
        }
        if (panel)
        {
            // The mine pop-up's start mining: the selection over the map.
            Korv.UserInterface.Ui.OpenSelectBossPanel(mine, false, true);
            Console.WriteLine("boss-choice " + DevMine);
            return;
        }
        // The preview takes the map HUD's place, as before a battle; its exit gives the map back.
        Korv.UserInterface.Ui.Require<Korv.UserInterface.MapUiController>().Disable();
        var hud = Korv.UserInterface.Ui.Require<Korv.UserInterface.SessionUiController>();
        hud.Enable();
        hud.SetLevelPreview(mine, true, SessionManager.PreviewMode.Normal);
        Console.WriteLine("boss-choice " + DevMine);
    }

    private static void OfferJob()
    {
        if (Core.PlayerProfile is not { Collection: { } collection } profile
            || collection.GetCardInDeckSlot(CardInstanceKind.Tower, 0)?.CardType is not { } type)
        {
            EngineLog.Error("input script: no tower in the deck to offer a job on");
            return;
        }
        string id = type.GetUnfoiledId();
        var settings = new TaskSettings(id + "_0", 1, -1, JobCondition.KillCreepsByTower, id, 50, 0);
        profile.TaskManager.GetActiveJobs()[settings.Name!] = new JobProgress { Settings = settings, EssenceType = EssenceTypes.Fire };
        Console.WriteLine("job " + type.Id);
    }

    private static void ClaimAchievements()
    {
        if (Core.PlayerProfile?.TaskManager is not { HasData: true } tasks)
        {
            EngineLog.Error("input script: no tasks to claim achievements of");
            return;
        }
        int claimed = 0;
        foreach (string name in tasks.GetAchievements().Keys.ToArray())
        {
            if (tasks.ClaimAchievementReward(name)) claimed++;
        }
        Console.WriteLine("achievements claimed " + claimed.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void FinishJobs()
    {
        if (Core.PlayerProfile?.TaskManager is not { HasData: true } tasks)
        {
            EngineLog.Error("input script: no tasks to finish a job of");
            return;
        }
        foreach ((string name, JobProgress job) in tasks.GetActiveJobs().ToArray())
        {
            if (!job.Claimed && job.Settings is { } settings)
                tasks.IncreaseJobProgress(name, settings.MaxProgress);
        }
        Console.WriteLine("jobs finished " + tasks.CountFinishedJobs().ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void PrintResult()
    {
        if (Core.Instance?.SessionFlow?.LastReport is not { } report)
        {
            EngineLog.Error("input script: no battle has ended yet");
            return;
        }
        Console.WriteLine($"battle {report.LevelName} {(report.Result == SessionResult.Win ? "won" : "lost")}");
        Console.WriteLine($"battle mode {report.Mode} exp {report.ExpBonus}");
    }
}
