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
/// reroll an hour away) and lifts the player to the level its reroll asks for; prints "pve ready NAME"; with
/// <c>pve-ready NAME last</c> the round is its last one (the crew's farm talent already gave it its extra round),
/// so a won battle spends the point whatever that talent's draw would have been;</item>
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
/// <item><c>runes</c> readies the card the collection's info panel shows for the runes panel: its first socket emptied
/// (the rune there destroyed), the rune inventory emptied and given four equal runes of that slot which work in the card and one rune of another kind of the
/// same slot; prints "runes CARD FIRST SECOND"; <c>runes-state</c> prints "runes state socket RUNE:RARITY first N second
/// M merged K lumen L sort MODE" (the runes of the two kinds held at rarity 0, the first kind at rarity 1, and the runes
/// panel's order); <c>runes-material</c> gives five more runes of the second kind, as material for a rune craft;</item>
/// <item><c>talents</c> gives the player five crystals of level 0 and one of level 4, opens a talent slot when none is
/// open and opens the player talents window, which no game screen opens yet; prints "talents open SLOTS";
/// <c>talents-state</c> prints "talents state crafting STATE slotted N crystals C0,C1,C2,C3,C4 premium P" (STATE none,
/// running or done);</item>
/// <item><c>ship</c> gives the essences of the ship talent Lumen Reserve's next level, 500 silver hero essences and gems
/// up to 100, and raises a player below level 15 (where the crew boosters start) to it without the level-up; prints "ship ready CABINS"; <c>ship-state</c> prints "ship state crew N startlumen LEVEL idle|crafting premium P
/// herosilver H tab TAB" (the ship window's tab, or closed); <c>ship-panel</c> prints the talents tab's chosen talent as
/// "ship panel talent TYPE time TEXT | cost C1;C2 | short yes|no" (its time line, its price chips' "have/need", whether the
/// note of a price not covered shows);</item>
/// <item><c>achievement-rows</c> prints a line "achievement row GROUP picture KEY stage TEXT" per row of the tasks window's
/// achievements tab, in the order shown (TEXT the row's "Stage N of M", empty for a single step's row);</item>
/// <item><c>premium N</c> sets the player's premium currency to N (saved), for the shop's purchases; prints "premium N";</item>
/// <item><c>commit</c> asks for the profile's commit to the server at once, as a player's purchase does (the next frame sends it,
/// or the one after a commit under way); prints "commit asked";</item>
/// <item><c>lumen N</c> sets the player's Lumen to N (saved), for the sale's purchases; prints "lumen N"; <c>balance</c> prints
/// "balance lumen L premium P";</item>
/// <item><c>job-done</c> finishes every job the player holds unclaimed (as won battles would), prints "jobs finished N";</item>
/// <item><c>claim-achievements</c> claims the reward of every completed achievement, prints "achievements claimed N";</item>
/// <item><c>achievement-done</c> completes the first achievement step, by the tasks window's order, not completed yet, prints "achievement done NAME";</item>
/// <item><c>events KINDS</c> has the in-process server hold the timed events of the kinds named (a comma-separated list of
/// roll, text and zone, or "none"), each changed, under a new dataset version, and the client sync at once; prints
/// "events VERSION KINDS"; an unknown kind is an error line;</item>
/// <item><c>booster-shop TAB</c> opens the booster shop window (which no game path opens) at its tab, one of boosters,
/// random and event (the event tab falls back to boosters without an active zone event); prints "booster-shop STATE";
/// <c>event-currency N</c> gives the player N of the active zone event's currency (else the active roll event's), as a won event battle would,
/// <c>event-currency N roll</c> or <c>zone</c> of that kind's active event only; prints "event-currency BALANCE";</item>
/// <item><c>castle prepare</c> spends the castle's stamina and puts 5000 essence waiting in the castle, as days away from it
/// would; <c>castle state</c> prints
/// "castle level L stamina S essence-waiting W essence E premium P bought B window O" (B: the castle shop's bought slots,
/// O: 1 while the castle window shows);</item>
/// <item><c>daily-due</c> makes the next daily reward due now, as when its day has come (a player below level 3, who is
/// offered none, is lifted to level 3 for the run); <c>daily</c> prints the calendar, "daily index N lumen L due D level V
/// config C" (the rewards claimed, the player's Lumen, whether a reward is due, the level and whether a configuration is installed);</item>
/// <item><c>lesson-step</c> takes the lessons' prompt waiting now (see the screen target <c>tutorial-prompt</c>) and prints
/// "lesson-step LESSON N "TEXT" waits WHAT": the lesson that holds the screen, the prompt's number, the message's words and
/// what the step waits for (the ids of the elements, "message" or "hole");</item>
/// <item><c>lesson-sees FILE</c> checks what the table in FILE names for the message shown now: in sight, under none of the
/// lesson's parts and lit where asked (<see cref="LessonSight"/>);</item>
/// <item><c>press-element ID down</c> presses the lesson's element ID as a finger held on it would, <c>press-element ID up</c> lets
/// it go (a lesson that asks for a card held); prints "press-element ID down|up";</item>
/// <item><c>close-windows</c> closes every window over the map, as their close buttons would, and the map point's pop-up, and
/// prints "close-windows";</item>
/// <item><c>lesson-skip NAME</c> marks the tutorial's lesson NAME (such as FirstCombatScenario) finished, as if played,
/// closes the comic it may show and prints "lesson-skip NAME done" (or "unknown");</item>
/// <item><c>share-shot ui|combat</c> makes the share picture of the UI or the battle camera (a 410 × 610 offscreen render
/// pasted onto the share background), which is kept under the data folder's "Shared", and prints "share-shot Shared/NAME"
/// (or "share-shot failed").</item>
/// <item><c>bp-score PASS N</c> adds N to the score of the running battle pass PASS (hunt, assault or raid), as won
/// challenges would, lifting a player below level 2 to it (the pass shows from there); <c>bp PASS</c> prints the pass's
/// state, "battlepass PASS score S waiting W lumen L keys K";</item>
/// <item><c>mines</c> prints each regular mine, "mine NAME VISIBILITY STATE level L stored S guard BOSS waiting W", then
/// "lumen L premium P fire F finds N"; <c>mine-own NAME</c> makes the player hold the mine NAME, mining for ten hours
/// already, as after a capture; <c>pvp-attack NAME</c> starts the battle on the mine NAME against its opponent, without a
/// preview; <c>win</c> ends the running battle as won, as its last wave falling would; <c>lose</c> ends it as lost, as its last hit point falling would (prints "lose"); <c>pvp-choice NAME</c> offers the
/// plunder-or-capture choice of a won attack on the mine NAME, the mine held (a player without a free boss given one);</item>
/// <item><c>story-progress N</c> stands the player N story points into the main map's story, as N won battles would
/// leave it: those points won, the next one shown, every later story
/// point locked, and the zones up to the one after the next point's open; prints "story-progress N next POINT".</item>
/// <item><c>castle-entrance</c> puts the map camera over the castle's entrance on the main map; prints "castle-entrance".</item>
/// <item><c>essences</c> gives the player each unlocked essence of the first quality, 10 more of each than of the one
/// unlocked before it, and opens the essences inventory as the map's essences button does; <c>essences-state</c> prints
/// "essences sort MODE order TYPE:AMOUNT,..." (its order and its cells as shown), or "essences none".</item>
/// <item><c>battle-roads</c> prints the running battle's roads, "battle roads MODE N starts S finishes F stage STAGE" (S and F
/// the distinct first and last waypoints, STAGE "shown" or "hidden" as the HUD shows the endless stage read-out).</item>
/// <item><c>battle-state</c> prints the running battle's state in one line two runs can be compared by, "battle-state steps N
/// state STATE seed S lumen L hp H waves W entities E digest D" (D a digest of every creep alive and tower: its id, name,
/// place and health), or "battle-state none".</item>
/// <item><c>notice</c> prints the text of the shared notice while it shows (the one that fades by itself, such as the
/// sentence a tap on a locked tab says), "notice TEXT", or "notice none".</item>
/// <item><c>text-field</c> prints what the text field that has the keyboard holds, "text-field TEXT", or "text-field none"
/// while no field has it.</item>
/// <item><c>stall MS</c> prints "stall MS" and holds the frame MS milliseconds (1 to 60 000) more, as a long frame on a loaded
/// machine is held: what the window system delivers meanwhile comes to the game between this frame and the next.</item>
/// <item><c>desktop-scale S</c> has the window library tell the window a content scale of S (0.25 to 8), as it does when the
/// window moves to a screen of that scale (X11 tells none during a run); prints "desktop-scale S", or "desktop-scale
/// untold" where the library's function is not found (another platform, a stripped build).</item>
/// </list>
/// </summary>
internal static class DevCommands
{
    // How many "zone rating N" pushes the server has answered in this run: a script waits on it (the screen
    // target "zone-rating-answered") before it opens a board that must hold the pushed rating.
    private static int _zoneRatingAnswers;

    /// <summary>The server has answered every "zone rating N" push sent in this run (and there was one).</summary>
    public static bool ZoneRatingAnswered => _zoneRatingSent > 0 && Volatile.Read(ref _zoneRatingAnswers) >= _zoneRatingSent;

    private static int _zoneRatingSent;

    private static void SkipLesson(string name)
    {
        bool done = Core.ScenarioController?.SkipScenario(name) == true;
        if (done && Korv.UserInterface.Ui.Get<WindowController>()?.ComicWindow is { IsActive: true }) Korv.UserInterface.Ui.CloseWindow();
        Console.Out.WriteLine("lesson-skip " + name + (done ? " done" : " unknown"));
    }

    // The lesson's prompt waiting now, taken: the lesson, the prompt's number and what the message says.
    private static void LessonStep()
    {
        if (Korv.UserInterface.Ui.Get<Korv.UserInterface.TutorialUi>() is not { } overlay)
        {
            Console.Out.WriteLine("lesson-step none");
            return;
        }
        ScreenTargets.TakenPrompt = overlay.Prompt;
        string text = overlay.MessageShown ? overlay.Message!.Text.ReplaceLineEndings(" ") : "";
        string waits = string.Join(",", overlay.WaitedFor.Select(e => e.Id));
        Console.Out.WriteLine($"lesson-step {BaseScenario.CurrentScenario?.GetType().Name ?? "none"} {overlay.Prompt.ToString(System.Globalization.CultureInfo.InvariantCulture)} \"{text}\""
            + (waits.Length > 0 ? " waits " + waits : overlay.WaitsForMessage ? " waits message" : overlay.WaitsForHole ? " waits hole" : ""));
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
            case "achievement-done":
                FinishAchievement();
                break;
            case "cards" when parts.Length == 2:
                PrintCards(parts[1]);
                break;
            case "pve-ready" when parts.Length == 2:
                if (parts[1].EndsWith(" last", StringComparison.Ordinal)) PveReady(parts[1][..^" last".Length].TrimEnd(), lastRound: true);
                else PveReady(parts[1], lastRound: false);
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
            case "commit" when parts.Length == 1:
                if (Core.Client is not { } client)
                {
                    EngineLog.Error("input script: commit needs the game's client");
                    break;
                }
                client.RequestProfileCommit(0);
                Console.WriteLine("commit asked");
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
            case "castle" when parts.Length == 2 && parts[1] is "prepare" or "state":
                Castle(parts[1] == "prepare");
                break;
            case "event-currency" when parts.Length == 2 && EventCurrencyArgs(parts[1], out int currency, out string? currencyKind):
                GiveEventCurrency(currency, currencyKind);
                break;
            case "daily-due":
                MakeDailyRewardDue();
                break;
            case "daily":
                PrintDailyReward();
                break;
            case "runes":
                StockRunes();
                break;
            case "runes-state":
                PrintRunes();
                break;
            case "runes-material":
                AddRuneMaterial();
                break;
            case "talents":
                OpenTalents();
                break;
            case "ship":
                StockShip();
                break;
            case "ship-state":
                PrintShip();
                break;
            case "ship-panel":
                PrintShipPanel();
                break;
            case "achievement-rows":
                PrintAchievementRows();
                break;
            case "talents-state":
                PrintTalents();
                break;
            case "bp-score" or "bp" when parts.Length == 2:
                BattlePass(parts[0] == "bp-score", parts[1]);
                break;
            case "events" when parts.Length == 2:
                SetEvents(parts[1]);
                break;
            case "share-shot" when parts.Length == 2 && parts[1] is "ui" or "combat":
                SharingHelper.MakeSharePicture(parts[1] == "ui" ? SharingHelper.Screenshot.UI : SharingHelper.Screenshot.Combat,
                    (jpg, name) => Console.Out.WriteLine(jpg is null ? "share-shot failed" : "share-shot " + SharingHelper.SavedFolderName + "/" + name));
                break;
            case "chat-post" when parts.Length == 2:
                ChatPost(parts[1]);
                break;
            case "rate-us":
                // The rate-us lesson's routine, as its prompt runs it (quick: straight on the five-star screen).
                Core.StartGlobalCoroutine(Korv.UserInterface.RateUsDialog.ShowRateUsAndWaitAnswer(parts.Length == 2 && parts[1] == "quick"));
                Console.WriteLine("rate-us");
                break;
            case "zone" when parts.Length == 2:
                ZoneEvent(parts[1]);
                break;
            case "card-tasks":
                PrintCardTasks();
                break;
            case "events-roulette":
                PrintRoulette();
                break;
            case "leagues":
                PrepareLeagues();
                break;
            case "league-state":
                PrintLeagues();
                break;
            case "league-leaderboard":
                OpenLeagueLeaderboard();
                break;
            case "mines":
                PrintMines();
                break;
            case "mine-own" when parts.Length == 2:
                OwnMine(parts[1]);
                break;
            case "pvp-attack" when parts.Length == 2:
                AttackMine(parts[1]);
                break;
            case "win":
                WinBattle();
                break;
            case "lose":
                LoseBattle();
                break;
            case "battle-state":
                BattleState();
                break;
            case "window-frames":
                WindowFrames();
                break;
            case "window-changes":
                WindowChanges();
                break;
            case "stall" when parts.Length == 2 && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int stall)
                && stall is >= 1 and <= 60_000:
                Console.Out.WriteLine("stall " + parts[1]);
                Thread.Sleep(stall);
                break;
            case "desktop-scale" when parts.Length == 2 && float.TryParse(parts[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float scale)
                && scale is >= 0.25f and <= 8f:
                Console.Out.WriteLine("desktop-scale " + (Backend.GlfwBridge.TellScale(scale) ? parts[1] : "untold"));
                break;
            case "text-field":
                Console.Out.WriteLine("text-field " + (Engine.Ui.UIInput.Selection is { } field ? field.Value : "none"));
                break;
            case "story-progress" when parts.Length == 2 && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int won):
                StoryProgress(won);
                break;
            case "pvp-choice" when parts.Length == 2:
                OfferPvpChoice(parts[1]);
                break;
            case "lesson-step":
                LessonStep();
                break;
            case "lesson-sees" when parts.Length == 2:
                // What the lesson's step leaves in sight and lit of what a table names for its message.
                LessonSight.Run(parts[1]);
                break;
            case "press-element" when parts.Length == 2 && parts[1].Split(' ') is [{ } id, "down" or "up"] press:
                // A press held on a lesson's element (a card held for its tooltip), and let go.
                if (Korv.UserInterface.TutorialUi.FindTutorialElement(id) is { } held)
                    Engine.Ui.UIMessenger.Send<Engine.Ui.IPressHandler>(held.SceneObject, h => h.OnPress(press[1] == "down"));
                Console.Out.WriteLine("press-element " + parts[1]);
                break;
            case "close-windows":
                // One at a time, as their close buttons would: the last one gives the map back.
                for (int open = 0; open < 16 && Korv.UserInterface.Ui.Get<WindowController>() is { HasActiveWindows: true }; open++)
                    Korv.UserInterface.Ui.CloseWindow();
                Korv.UserInterface.MapUiController.CurrentPopUpMenu?.Hide();
                Console.Out.WriteLine("close-windows");
                break;
            case "lesson-profile" when parts.Length == 2:
                // The league mine's lesson shows the group its take asks for: the in-process server seats the lesson's rivals in it.
                if (parts[1] == LessonProfiles.LeagueMine && InProcessServer.Current?.Rules is { } leagueRules && Core.Client is { PlayerId: > 0 } racer)
                    leagueRules.SeatRivalsInNextGroup(racer.PlayerId, LessonProfiles.LeagueMinePoint, LessonProfiles.LeagueMineRivals);
                Console.Out.WriteLine(LessonProfiles.Run(parts[1]));
                break;
            case "lumen" when parts.Length == 2 && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int lumen):
                SetLumen(lumen);
                break;
            case "notice":
                Console.WriteLine(Korv.UserInterface.Ui.Get<Korv.UserInterface.CommonUiController>()?.Notification is { Enabled: true } notice
                    ? "notice " + notice.Text : "notice none");
                break;
            case "balance":
                Console.WriteLine(Core.PlayerProfile?.Resources is { } balance
                    ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"balance lumen {balance.Lumen} premium {balance.Premium}")
                    : "balance none");
                break;
            case "castle-entrance":
                // The camera straight over the castle's entrance on the main map.
                if (Korv.UserInterface.Ui.Get<Korv.UserInterface.WorldmapUIController>() is { CastleEntrance: { } entrance } entranceMap) entranceMap.FocusCamera(entrance.Transform.Position, 0);
                Console.WriteLine("castle-entrance");
                break;
            case "league-battle" when parts.Length == 2:
                PrepareLeagueBattle(parts[1]);
                break;
            case "league-loot":
                PrintLeagueLoot();
                break;
            case "mines-window":
                PrintMinesWindow();
                break;
            case "essences":
                StockEssencesAndOpen();
                break;
            case "essences-state":
                PrintEssences();
                break;
            case "battle-roads":
                PrintBattleRoads();
                break;
            case "mine-points" when parts.Length == 2 && parts[1] is "hide" or "show":
                // The map's mine points hidden or shown again: the mines-map benchmark's empty-map comparison.
                bool showMines = parts[1] == "show";
                int minePoints = 0;
                foreach (Korv.UserInterface.MinePointViewBase mine in SceneObject.FindObjectsOfType<Korv.UserInterface.MinePointViewBase>(true))
                {
                    mine.SceneObject.SetActive(showMines);
                    minePoints++;
                }
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"mine-points {parts[1]} {minePoints}"));
                break;
            case "pvp-reward" when parts.Length == 2 && int.TryParse(parts[1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int pvpPlace):
                // The PvP reward brackets recalculated for a 0-based place (-1: none), as the day's change does.
                if (Core.PlayerProfile is { IsValid: true } pvpProfile)
                {
                    pvpProfile.RatingRewards.Recalculate(RatingKind.PvP, pvpPlace);
                    Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                        $"pvp-reward {pvpPlace} brackets {pvpProfile.RatingRewards.ActiveEntries(RatingKind.PvP).Length} weekend {pvpProfile.RatingRewards.DayOfWeek is DayOfWeek.Saturday or DayOfWeek.Sunday}"));
                }
                break;
            default:
                EngineLog.Error($"input script: unknown development command '{command}'");
                break;
        }
    }

    // Each unlocked essence of the first quality held 10 more than the one unlocked before it, then the inventory.
    private static void StockEssencesAndOpen()
    {
        if (Core.PlayerProfile is { Resources: { } resources } profile)
        {
            EssenceTypes[] unlocked = ConstantData.UnlockedEssences(profile.Level);
            for (int i = 0; i < unlocked.Length; i++)
            {
                int want = (i + 1) * 10 - resources.GetEssenceCount(unlocked[i], 0);
                if (want > 0) resources.UpdateResource(ResourceTypes.Essence, want, CurrencyAction.Cheat, unlocked[i], 0);
            }
        }
        Korv.UserInterface.Ui.Get<Korv.UserInterface.MapUiController>()?.ShowEssencesInventory();
    }

    // The essences inventory's order and its cells in the order shown.
    private static void PrintEssences()
    {
        if (Korv.UserInterface.Ui.Get<WindowController>()?.EssencesInventory is not { Enabled: true } inventory)
        {
            Console.WriteLine("essences none");
            return;
        }
        Console.WriteLine($"essences sort {inventory.SortMode} order {string.Join(",", inventory.Essences.Select(e => e.Type + ":" + e.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture)))}");
    }

    // The card tasks as the service holds them, and the balances their prices and rewards touch.
    private static void PrintCardTasks()
    {
        if (Core.PlayerProfile is not { IsValid: true } profile)
        {
            EngineLog.Error("input script: card-tasks needs a profile");
            return;
        }
        foreach (TaskDataType type in new[] { TaskDataType.Lore, TaskDataType.Event, TaskDataType.Daily })
            foreach (TaskInstance task in profile.TaskService.GetTasksForDisplay(type) ?? [])
                Console.Out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"card-task {task.Data.StringId} {task.Progress.State} cards {task.Progress.TaskCards.Count(c => c is not null)}"));
        Console.Out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"card-tasks completed {profile.TaskService.Data?.CompletedTaskIds.Count ?? -1} stored {StorageBase<TaskData>.Instance?.Items.Count() ?? -1} level {profile.Level} lumen {profile.Resources!.Lumen} premium {profile.Resources.Premium}"));
    }

    // The events window's roulette: the item in its middle and how many it shows.
    private static void PrintRoulette()
    {
        if (Korv.UserInterface.Ui.Get<WindowController>()?.GMEventsWindow is not { Enabled: true, Frame.Roulette: { } roulette })
        {
            EngineLog.Error("input script: events-roulette needs the events window open");
            return;
        }
        Console.Out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"roulette centred {roulette.GetCenteredItem()} of {roulette.Strip.DataCount}"));
    }

    // The regular mines: "mine NAME VISIBILITY STATE level L stored S guard BOSS" each, then "lumen L".
    private static void PrintMines()
    {
        if (Core.PlayerProfile is not { IsValid: true } profile)
        {
            EngineLog.Error("input script: no profile for the mines");
            return;
        }
        foreach (MinePointState state in profile.MinePointsInOrder)
        {
            string name = state.PointName ?? "";
            string guard = profile.Collection?.AllCards(CardInstanceKind.Creep, false).FirstOrDefault(c => c.IsUsedInMining && c is RegularCardInstance { AssignedToMine: { } m } && m == name)?.CardType?.Id ?? "none";
            Console.Out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"mine {name} {state.Visibility} {state.MineState} level {state.MinePointData?.OwnMine?.Level ?? state.MinePointData?.OpponentMine?.Level ?? 0} stored {profile.GetMinedLumenAmount(name)} guard {guard} waiting {(profile.IsWaitingForMineOpponent(name) ? 1 : 0)}"));
        }
        Console.Out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"lumen {profile.Resources?.Lumen ?? 0} premium {profile.Resources?.Premium ?? 0} fire {profile.Resources?.GetEssence(EssenceTypes.Fire) ?? 0} finds {profile.GetOpponentFindCounter()}"));
    }

    // The player holds the mine NAME, mining for ten hours already (its storage full or near it), as after a capture.
    private static void OwnMine(string name)
    {
        if (Core.PlayerProfile is not { IsValid: true } profile || !profile.MinePointsInOrder.Any(s => s.PointName == name))
        {
            EngineLog.Error($"input script: '{name}' is no mine of the player's map");
            return;
        }
        MinePointState state = profile.GetMinePointState(name);
        PlayerResourceType resource = state.GetResourceType() ?? PlayerResourceType.Lumen();
        var data = state.MinePointData ?? new PvPMinePointData { Id = "dev-" + name, PointName = name };
        data.OwnMine = new Mine
        {
            Id = "dev-own-" + name, PointName = name, OwnerId = Core.Client?.PlayerId ?? 0, OwnerName = profile.Data.Name,
            ResourceStorage = new MineResourceStorage(profile.CurrentTime.AddHours(-10), resource, 3),
        };
        data.OpponentMine = null;
        state.MinePointData = data;
        state.Visibility = MapPointVisibility.Visible;
        profile.Data.PriorityPvpAssignments.Remove(name);
        profile.SaveLocal();
        profile.SendUpdatePointState(state);
        Console.Out.WriteLine("mine-own " + name);
    }

    // A battle on the mine NAME against its opponent, without a preview, as the pop-up's attack starts it.
    private static void AttackMine(string name)
    {
        if (Core.Instance is not { } core || Core.PlayerProfile is not { IsValid: true })
        {
            EngineLog.Error("input script: no game for a mine battle");
            return;
        }
        Korv.UserInterface.Ui.Get<Korv.UserInterface.MapUiController>()?.PopUpMenu?.Hide();
        core.GoToSession(name, SessionManager.PreviewMode.None, SessionMode.PvpAttack);
        Console.Out.WriteLine("pvp-attack " + name);
    }

    // The choice after a won attack on the mine NAME, the mine held as the server's answer leaves it; a player without a free boss is given one.
    private static void OfferPvpChoice(string name)
    {
        OwnMine(name);
        if (Core.PlayerProfile is not { Collection: { } collection } profile
            || Korv.UserInterface.Ui.Get<Korv.UserInterface.ModalController>()?.PostPvpVictory is not { } choice) return;
        if (!Korv.UserInterface.PostPvpVictory.HasFreeBoss(collection))
        {
            collection.AddCards([CardInstanceHelper.InstantiateCardWithBaseRarity(SettingsStorage.CardTypes.Values.OfType<BossCardType>().First(c => !c.NotUsed).Id, CurrencyAction.Cheat)]);
            profile.SaveLocal();
        }
        choice.Show(new SessionEndReport { Mode = SessionMode.PvpAttack, Result = SessionResult.Win, PointName = name }, null);
        Console.Out.WriteLine("pvp-choice " + name);
    }

    // Ends the running battle as won, as its last wave falling would.
    private static void WinBattle()
    {
        if (Core.SessionManager is not { } session)
        {
            EngineLog.Error("input script: no battle to win");
            return;
        }
        session.OnAllWavesDead();
        Console.Out.WriteLine("win");
    }

    // The running battle as it stands, in one line two runs can be compared by: the steps it has simulated, its state, seed,
    // Lumen, hit points and waves, and a digest of every creep alive and tower (its id, name, place and health).
    private static void BattleState()
    {
        if (Core.SessionManager is not { } session)
        {
            Console.Out.WriteLine("battle-state none");
            return;
        }
        ulong digest = 14695981039346656037UL;
        void Mix(string text)
        {
            foreach (char c in text) digest = (digest ^ c) * 1099511628211UL;
        }
        int count = 0;
        if (session.EntityManager is { } entities)
            foreach (Entity entity in entities.GetAllAliveCreeps().Concat(entities.GetAllAliveTowers()))
            {
                count++;
                System.Numerics.Vector3 at = entity.Position;
                Mix(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"{entity.Id} {entity.Name} {at.X:0.000} {at.Y:0.000} {at.Z:0.000} {entity.Health?.Value ?? 0f:0.000};"));
            }
        SessionProgress p = session.SessionProgress;
        Console.Out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"battle-state steps {session.SimulatedSteps} state {session.SessionState} seed {session.Seed} lumen {p.LeftCurrency} hp {p.PlayerHp} waves {session.SpawnManager?.SpawnedWavesCount ?? 0} entities {count} digest {digest:x16}"));
    }

    // The window's frames so far, in the words of the run's end line: a script prints it twice to count a stretch's frames.
    private static void WindowFrames()
    {
        if (Backend.WindowHost.FramesSoFar is not { } frames)
        {
            EngineLog.Error("input script: no window whose frames to count");
            return;
        }
        Console.Out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"window-frames {frames.Stepped} stepped, {frames.Presented} presented, {frames.Undrawn} undrawn for what they showed"));
    }

    // What made the window's frames new since the last ask (the first ask starts the count): a line of the frames found
    // new, then a line for each kind of change, with the frames it was seen in.
    private static void WindowChanges()
    {
        if (Backend.WindowHost.Look is not { } look)
        {
            EngineLog.Error("input script: no window whose frames to tell");
            return;
        }
        var (frames, changes) = look.TakeChanges();
        bool first = !look.Explains;
        look.Explains = true;
        var text = new System.Text.StringBuilder(first ? "window-changes counted from here" : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"window-changes {frames} frames new"));
        foreach (var (change, seen) in changes.Take(40))
            text.Append(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"\n  {seen} {change}"));
        Console.Out.WriteLine(text.ToString());
    }

    private static void LoseBattle()
    {
        if (Core.SessionManager is not { } session)
        {
            EngineLog.Error("input script: no battle to lose");
            return;
        }
        session.GameOver(SessionResult.Loss, SpawnManager.Instance?.KilledWavesCount ?? 0, true, -1);
        Console.Out.WriteLine("lose");
    }

    // Scores a running battle pass as won challenges would, or prints its state.
    private static void BattlePass(bool score, string arguments)
    {
        string[] words = arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        SessionMode? mode = words.ElementAtOrDefault(0) switch
        {
            "hunt" => SessionMode.Replayable,
            "assault" => SessionMode.Endless,
            "raid" => SessionMode.Raid,
            _ => null,
        };
        int delta = 0;
        if (mode is null || (score && (words.Length != 2 || !int.TryParse(words[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out delta))))
        {
            EngineLog.Error($"input script: bp-score takes hunt, assault or raid and a number, bp a pass: '{arguments}'");
            return;
        }
        if (Core.PlayerProfile is not { IsValid: true } profile || profile.BattlePassManager.GetRewardSet(mode.Value) is not { } pass)
        {
            EngineLog.Error("input script: bp needs a profile with a running battle pass");
            return;
        }
        if (score)
        {
            if (profile.Level < 2) profile.Data.Level = profile.Data.ActualLevel = 2;
            profile.BattlePassManager.AddPassScore(pass, delta);
            Korv.UserInterface.Ui.Get<Korv.UserInterface.MapUiController>()?.UpdateButtonsState();
            profile.ChangeListener?.SetBattlePassNotification();
        }
        Console.Out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"battlepass {words[0]} score {profile.BattlePassManager.GetProgression(pass).score} waiting {profile.BattlePassManager.CountUntaken(pass)} lumen {profile.Resources!.Lumen} keys {profile.Resources.Keys}"));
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
    private static void StoryProgress(int won)
    {
        if (Core.PlayerProfile is not { IsValid: true } profile)
        {
            EngineLog.Error("input script: story-progress needs a profile");
            return;
        }
        WorldMapArea main = WorldMapData.Load().Areas.First(a => a.Name == ConstantData.WorldMapAreas.MainArea.Name);
        var story = main.Zones.SelectMany(z => z.Points.Where(p => p.Type == MapPointType.Story).Select(p => (Zone: z.Name!, Point: p.Name!))).ToList();
        won = Math.Min(won, story.Count - 1);
        // The zones up to the next point's, and the one after it, open first: opening a zone shows its points.
        string nextZone = story[won].Zone;
        int lastZone = main.Zones.ToList().FindIndex(z => z.Name == nextZone) + 1;
        foreach (MapZoneInfo zone in main.Zones.Take(lastZone + 1))
        {
            profile.UnlockZone(zone.Name!, true, true, true);
            profile.SendUpdateZoneState(zone.Name!);
        }
        for (int i = 0; i < story.Count; i++)
        {
            StoryPointState state = profile.GetStoryPointState(story[i].Point);
            if (i < won)
            {
                state.WinCount = Math.Max(state.WinCount, 1);
                state.PlayCount = Math.Max(state.PlayCount, state.WinCount);
                state.CompleteCount = Math.Max(state.CompleteCount, 1);
                profile.HideMapPoint(state, PointVisibilityReason.Cheat);
            }
            else if (i == won)
            {
                state.WinCount = 0;
                profile.ShowStoryPoint(state, PointVisibilityReason.Cheat);
            }
            else
            {
                state.WinCount = 0;
                profile.SetPointVisibility(state, MapPointVisibility.Locked, PointVisibilityReason.Cheat);
            }
            profile.SendUpdatePointState(state);
        }
        profile.SaveLocalDeferred();
        Console.WriteLine("story-progress " + won.ToString(System.Globalization.CultureInfo.InvariantCulture) + " next " + story[won].Point);
    }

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

    private static void SetLumen(int amount)
    {
        if (Core.PlayerProfile?.Resources is not { } resources)
        {
            EngineLog.Error("input script: lumen needs a profile");
            return;
        }
        resources.UpdateResource(ResourceTypes.Lumen, amount - resources.Lumen, CurrencyAction.Cheat, EssenceTypes.Fire, 0);
        Core.PlayerProfile.SaveLocalDeferred();
        Console.WriteLine("lumen " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    // Shows a raid, replayable or endless point and lifts the player to the level its reroll asks for.
    private static void PveReady(string name, bool lastRound)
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
        // A point on its farm streak ends it with the next win: the talent's chance of one more round is not drawn.
        if (lastRound) state.PlayStreak = Math.Max(state.PlayStreak, 1);
        profile.FullUpdateUI();
        Console.WriteLine("pve ready " + name + (lastRound ? " last" : ""));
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
            _eventsVersionSet = version;
            Core.StartGlobalCoroutine(FetchEvents(client, version));
            Console.WriteLine("events " + version.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + list);
        }
        catch (ArgumentException e)
        {
            EngineLog.Error("input script: " + e.Message);
        }
    }

    // The version of the events the last "events" command set on the server; null before one.
    private static int? _eventsVersionSet;

    /// <summary>True once the client holds the events version the last "events" command set (the "events-held" screen target).</summary>
    public static bool EventsVersionHeld => _eventsVersionSet is { } version && Core.PlayerProfile?.GMEventManager.DatasetVersion == version;

    // Asks for the events until the client holds the version set: a request made while an earlier
    // one is still out is dropped, and that earlier answer may carry the version before.
    private static System.Collections.IEnumerator FetchEvents(Client client, int version)
    {
        int frames = 0;
        while (_eventsVersionSet == version && Core.PlayerProfile?.GMEventManager is { } events && events.DatasetVersion != version)
        {
            if (!events.IsUpdating && frames-- <= 0)
            {
                client.RequestUpdateGMEvents();
                frames = 10;
            }
            yield return null;
        }
        if (EventsVersionHeld) Console.WriteLine("events held " + version.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    // Another player writes in the player's channel: "NAME TEXT", or "NAME announce OPERATION CARD" for an announcement.
    private static void ChatPost(string arguments)
    {
        string[] words = arguments.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length != 2 || InProcessServer.Current?.Server is not { } server || Core.PlayerProfile?.ChatManager is not { Channel: { } channel } chat)
        {
            EngineLog.Error($"input script: chat-post needs the in-process server, the chat's channel and a name and a text: '{arguments}'");
            return;
        }
        Korv.ChatMessageAnnounceData? announce = null;
        string? text = words[1];
        if (text.StartsWith("announce ", StringComparison.Ordinal) && text.Split(' ') is { Length: 3 } a)
        {
            announce = new Korv.ChatMessageAnnounceData { Operation = a[1], StrParam = a[2], IntParam = 0 };
            text = null;
        }
        Korv.ChatMessage posted = server.PostChatAs(channel, 999_999, words[0], 42, text, announce);
        chat.ForceUpdate();
        Console.WriteLine("chat-post " + posted.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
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

    private static void Castle(bool prepare)
    {
        if (Core.PlayerProfile is not { Castle: { } castle, CastleShop: { } shop, Resources: { } resources } profile)
        {
            EngineLog.Error("input script: castle needs a profile");
            return;
        }
        if (prepare)
        {
            while (castle.TryDecreaseStamina()) { }
            profile.Data.CastleData.CastleEssenceAmount = 5000;
            profile.SaveLocalDeferred();
        }
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"castle level {castle.GetCastleDifficulty()} stamina {castle.GetCastleCurrentStamina()} essence-waiting {profile.Data.CastleData.CastleEssenceAmount} essence {resources.GetEssence(EssenceTypes.Castle)} premium {resources.Premium} bought {shop.Content.Count(s => s.Purchased)} window {(Korv.UserInterface.Ui.Get<WindowController>()?.CastleWindow is { Enabled: true } ? 1 : 0)}"));
    }

    // The active zone event: "prepare" spends its stamina, "state" prints it (and the reward bracket reached: the weekend's
    // or the weekday's, and its rank), "rating N" pushes the day's rating N to the server, "reward N" recalculates its
    // reward brackets for the 0-based place N.
    private static void ZoneEvent(string args)
    {
        string[] words = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (Core.PlayerProfile is not { Resources: { } resources } profile || profile.GMEventManager.Zones.GetActive() is not { } zoneEvent
            || profile.GMEventManager.GetProgression(zoneEvent) is not { } progression)
        {
            EngineLog.Error("input script: zone needs a profile with an active zone event");
            return;
        }
        int number = words.Length == 2 && int.TryParse(words[1], System.Globalization.NumberStyles.AllowLeadingSign, inv, out int parsed) ? parsed : -1;
        switch (words.ElementAtOrDefault(0))
        {
            case "prepare":
                progression.CounterEx = 0;
                profile.SaveLocalDeferred();
                break;
            case "rating" when number > 0 && Core.Client is { PlayerId: > 0 } client:
                _zoneRatingSent++;
                client.SetZoneEventRating(client.PlayerId, number, profile.CurrentTime, ok =>
                {
                    Console.WriteLine("zone rating " + (ok ? "pushed" : "refused"));
                    Interlocked.Increment(ref _zoneRatingAnswers);
                });
                return;
            case "reward" when number >= 0:
                profile.RatingRewards.Recalculate(RatingKind.ZoneEvent, number);
                break;
            case "state":
                break;
            default:
                EngineLog.Error($"input script: unknown zone command '{args}'");
                return;
        }
        PvPRewardProgress[] brackets = profile.RatingRewards.ActiveEntries(RatingKind.ZoneEvent);
        int claimed = brackets.Count(e => e.Claimed);
        // The bracket the place reached: the week's (weekend) or the day's, and its rank.
        string reached = brackets.FirstOrDefault(static e => e.Completed) is { } won
            ? string.Create(inv, $"{(won.IsWeekendReward ? "weekend" : "weekday")} {won.PvPRank}") : "none";
        bool window = Korv.UserInterface.Ui.Get<WindowController>()?.ZoneEventWindow is { Enabled: true };
        if (Korv.UserInterface.Ui.Get<WindowController>()?.ZoneEventWindow?.RatingPanel is { Shown: true } rating)
        {
            var lines = rating.Lines;
            int separator = lines.ToList().FindIndex(l => l.IsSeparator);
            int own = lines.ToList().FindIndex(l => l.OwnBackShown);
            Console.WriteLine(string.Create(inv, $"zone board lines {lines.Count} separator {separator} own {own} rank {rating.PlayerRank} first {lines.FirstOrDefault()?.PositionText} last {lines.LastOrDefault()?.PositionText}"));
        }
        Console.WriteLine(string.Create(inv, $"zone stamina {ZoneGMEventsExt.GetStamina(progression)} max {ZoneGMEventsExt.GetStaminaMax(zoneEvent)} refills {(progression.IntParams.Length > 0 ? progression.IntParams[0] : 0)} currency {progression.GetCurrencyValue()} premium {resources.Premium} claimed {claimed} window {(window ? 1 : 0)} area {Korv.UserInterface.Ui.Get<Korv.UserInterface.WorldmapUIController>()?.CurrentAreaName} reached {reached}"));
    }

    // "N" or "N roll" / "N zone": a positive amount and, when given, the kind of event it goes to.
    private static bool EventCurrencyArgs(string args, out int amount, out string? kind)
    {
        string[] words = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        kind = words.Length == 2 ? words[1] : null;
        if (words.Length > 2 || kind is not (null or "roll" or "zone")
            || !int.TryParse(words[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out amount))
        {
            amount = 0;
            return false;
        }
        return amount > 0;
    }

    private static void GiveEventCurrency(int amount, string? kind)
    {
        BaseGMEvent? target = Core.PlayerProfile?.GMEventManager is { } held
            ? kind switch
            {
                "roll" => held.GetEventById<RollGMEvent>(held.Rolls.GetActiveEventId()),
                "zone" => held.Zones.GetActive(),
                _ => held.Zones.GetActive() ?? (BaseGMEvent?)held.GetEventById<RollGMEvent>(held.Rolls.GetActiveEventId()),
            }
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

    private static ICardInstance? _runesCard;
    private static string? _firstRune, _secondRune;

    static DevCommands() => World.RegisterStaticReset(() =>
    {
        _runesCard = null;
        _firstRune = _secondRune = null;
        _eventsVersionSet = null;
    });

    private static void StockRunes()
    {
        if (Core.PlayerProfile is not { IsValid: true, Collection: { } collection } profile
            || Korv.UserInterface.Ui.Get<WindowController>()?.CollectionWindow?.GetCurrentCollectionInfo()?.CardInstance is not { } card)
        {
            EngineLog.Error("input script: runes needs the collection's info panel showing a card");
            return;
        }
        (profile.Data.UnlockedBonuses ??= [])[GameBonus.UnlockRunes] = 0;
        RuneCardType[] fitting = [.. SettingsStorage.CardTypes.Values.OfType<RuneCardType>()
            .Where(t => !t.NotUsed && t.Slot == RuneSlots.Slot1 && PlayerProfileCardCollection.RuneServesKind(card.Kind, t)
                && Korv.UserInterface.InfocardHelpers.IsRuneAvailableForTowerOrMagic(t, 0, card))];
        if (fitting.Length < 2)
        {
            EngineLog.Error("input script: runes finds no two rune kinds for " + card.CardType?.Id);
            return;
        }
        if (card.Upgrades.ActiveRunes?[0] is not null) collection.RemoveRuneFromCard(card, 0, true);
        // The inventory holds only the runes of the run, so that every one of them shows on the panel's first row.
        foreach (ICardInstance other in collection.GetAllRunes()) collection.RemoveCardFromCollection(other, false);
        List<ICardInstance> runes = [.. Enumerable.Range(0, 4).Select(_ => CardInstanceHelper.InstantiateCardWithRarity(fitting[0].Id, 0, CurrencyAction.Cheat))];
        runes.Add(CardInstanceHelper.InstantiateCardWithRarity(fitting[1].Id, 0, CurrencyAction.Cheat));
        collection.AddCards([.. runes]);
        while (collection.RuneCardCount > collection.MaxRuneCardCount)
        {
            collection.Data.RunesInventoryIncreasedTimes++;
            collection.UpdateMaxRuneCardCount();
        }
        profile.SaveLocal();
        _runesCard = card;
        _firstRune = fitting[0].Id;
        _secondRune = fitting[1].Id;
        Console.WriteLine("runes " + card.CardType?.Id + " " + _firstRune + " " + _secondRune);
    }

    private static void AddRuneMaterial()
    {
        if (Core.PlayerProfile is not { Collection: { } collection } profile || _secondRune is null)
        {
            EngineLog.Error("input script: runes-material needs dev runes first");
            return;
        }
        collection.AddCards([.. Enumerable.Range(0, 5).Select(_ => CardInstanceHelper.InstantiateCardWithRarity(_secondRune, 0, CurrencyAction.Cheat))]);
        while (collection.RuneCardCount > collection.MaxRuneCardCount)
        {
            collection.Data.RunesInventoryIncreasedTimes++;
            collection.UpdateMaxRuneCardCount();
        }
        profile.SaveLocal();
        Console.WriteLine("runes material " + _secondRune);
    }

    private static void PrintRunes()
    {
        if (Core.PlayerProfile is not { Collection: { } collection, Resources: { } resources })
        {
            EngineLog.Error("input script: runes-state needs a profile");
            return;
        }
        ICardInstance? card = _runesCard ?? Korv.UserInterface.Ui.Get<WindowController>()?.CollectionWindow?.GetCurrentCollectionInfo()?.CardInstance;
        ActiveRune? socket = card?.Upgrades.ActiveRunes?[0];
        int Held(string? id, int rarity) => collection.GetAllRunes().Count(r => r.CardType?.Id == id && r.Upgrades.Rarity == rarity);
        Korv.UserInterface.RunesPanel? panel = Korv.UserInterface.Ui.Get<WindowController>()?.NewInfocard?.RunesPanel;
        string sort = panel is { } p ? p.Sorter.GetActiveSortMode().ToString() : "none";
        Console.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture, "runes state socket {0}:{1} first {2} second {3} merged {4} lumen {5} sort {6}",
            socket?.CardTypeId ?? "none", socket?.Rarity ?? -1, Held(_firstRune, 0), Held(_secondRune, 0), Held(_firstRune, 1), resources.Lumen, sort));
    }

    private static void OpenTalents()
    {
        if (Core.PlayerProfile is not { IsValid: true, Talents: { } talents, Resources: { } resources } profile)
        {
            EngineLog.Error("input script: talents needs a profile");
            return;
        }
        resources.UpdateResource(PlayerResource.CreateCrystals(ConstantData.TalentPrice, 0), CurrencyAction.Cheat, false);
        resources.UpdateResource(PlayerResource.CreateCrystals(1, PlayerProfileTalents.DUST_LEVEL), CurrencyAction.Cheat, false);
        if (talents.GetUnlockedSlotCount() == 0) talents.SetUnlockedSlotCount(1);
        profile.SaveLocal();
        Korv.UserInterface.Ui.Get<WindowController>()?.ShowTalentWindow();
        Console.WriteLine("talents open " + talents.GetUnlockedSlotCount().ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    // The essences of Lumen Reserve's next level and of one bronze crew booster, and gems for a hastening.
    private static void StockShip()
    {
        if (Core.PlayerProfile is not { IsValid: true, ShipManager: { } ship, Resources: { } resources } profile)
        {
            EngineLog.Error("input script: ship needs a profile");
            return;
        }
        foreach (ConstantData.TalentRecipe row in ConstantData.GetTalentRecipe(ShipTalentType.StartLumen, ship.GetTalentLevel(ShipTalentType.StartLumen) + 1))
            resources.UpdateResource(ResourceTypes.Essence, row.NeedCount, CurrencyAction.Cheat, row.Type, 0);
        resources.UpdateResource(ResourceTypes.Essence, 500, CurrencyAction.Cheat, EssenceTypes.HeroSilver, 0);
        // The crew boosters are sold from level 15 on.
        if (profile.Data.Level < 15) profile.Data.Level = 15;
        if (resources.Premium < 100) resources.UpdateResource(ResourceTypes.Premium, 100 - resources.Premium, CurrencyAction.Cheat, EssenceTypes.Air, 0);
        profile.SaveLocal();
        Console.WriteLine("ship ready " + ship.GetCabinCount().ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    // The league window's test set-up: leagues open, a league place that wins the day's second bracket, the player 80th on
    // the league board, and the map's league mines in a run (the first), after a run with its reward waiting (the second).
    private static void PrepareLeagues()
    {
        if (Core.PlayerProfile is not { IsValid: true } profile)
        {
            EngineLog.Error("input script: leagues needs a profile");
            return;
        }
        profile.UnlockGameBonus(GameBonus.UnlockLeagues);
        profile.Data.LeagueRatingCache = 405;
        profile.RatingRewards.Recalculate(RatingKind.League, 1);
        string[] mines = [.. (Core.WorldMapInfo?.Points.Values ?? []).Where(static p => p.Type == MapPointType.LeagueMine).Select(static p => p.Name!)];
        uint me = Core.Client?.PlayerId ?? 0;
        for (int i = 0; i < mines.Length && i < 2; i++)
        {
            if (profile.PvpManager.MineStates[mines[i]] is not { } state) continue;
            if (i == 0)
            {
                state.Record = new PvpMineRecord { PointName = mines[i], League = League.Gold1 };
                state.Group = new MiningLeagueGroup
                {
                    PointName = mines[i], League = League.Gold1, RunEndTime = profile.CurrentTime + TimeSpan.FromHours(2),
                    GroupLeaderboard = [new MiningLeaderboardEntry { ClientId = me, Name = profile.PlayerName, MineLevel = 500 }],
                };
                state.MineState = LeagueMineState.InRun;
            }
            else
            {
                state.Group = null;
                state.Record = new PvpMineRecord
                {
                    PointName = mines[i], League = League.Silver3, PendingReward = ["leagueMineBackupReward"],
                    SavedLeaderboard = [new MiningLeaderboardEntry { ClientId = me, MineLevel = 77 }],
                };
                state.MineState = LeagueMineState.NotInRun;
            }
            if (profile.Data.ZonesState.ContainsKey(mines[i].Split('/')[0])) profile.Data.ZonesState[mines[i].Split('/')[0]] = MapZoneState.Unlocked;
        }
        profile.SaveLocal();
        Core.Client?.RequestProfileCommit(0);
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"leagues ready mines {mines.Length} waiting {Korv.UserInterface.UiChangeListener.WaitingRewards(RatingKind.League)}"));
    }

    private static void PrintLeagues()
    {
        var windows = Korv.UserInterface.Ui.Get<WindowController>();
        string top = windows?.ActiveContext switch
        {
            Korv.UserInterface.LeagueWindowContext => "window",
            Korv.UserInterface.LeagueDetailsPopupContext => "details",
            Korv.UserInterface.LeagueGroupLeaderboardWindowContext => "leaderboard",
            null => "map",
            _ => "other",
        };
        Korv.UserInterface.LeagueWindowController? window = windows?.LeaguesWindow;
        Korv.UserInterface.MapUiController? hud = Korv.UserInterface.Ui.Get<Korv.UserInterface.MapUiController>();
        string badge = hud?._leagueNotification is { ActiveSelf: true } ? hud._leagueNotificationValue?.Text ?? "0" : "0";
        var rows = window?._minesPanelController?.Profucts ?? [];
        string mines = rows.Count == 0 ? "-" : string.Join(",", rows.Select(static r => r.ItemState.ToString()));
        var rating = window?.ratingPanel;
        int separator = rating?.GridLines.ToList().FindIndex(static l => l.IsSeparator) ?? -1;
        Korv.UserInterface.LeagueGroupLeaderboardWindow? board = windows?.LeagueGroupLeaderboardWindow;
        string groups = board is { Enabled: true } ? string.Join(",", board.Groups.Select(static g => g.RewardState + ":" + g.Rows.Count)) : "-";
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"league state top {top} tab {window?.State} mines {mines} scroll {window?.LeaguesPanelController?.LastScrollRows ?? 0} podium {rating?.PodiumLines.Count ?? 0} lines {rating?.GridLines.Count ?? 0} separator {separator} claimable {(window?.taskPanel?.currentReward?._claimBtn is { SceneObject.ActiveInHierarchy: true } ? 1 : 0)} claimed {(window?.taskPanel?.currentReward?._claimed is { ActiveInHierarchy: true } ? 1 : 0)} badge {badge} lock {(Korv.UserInterface.WorldmapUIController.PvpLeaguesMinesNotificationLock ? 1 : 0)} details {(windows?.LeagueDetailsPopup is { Enabled: true } d ? d.PreviewCards.Count : 0)} groups {groups}"));
    }

    // A league group's leaderboard as the end of a league battle shows it: eight players of Silver 3, the player fourth.
    private static void OpenLeagueLeaderboard()
    {
        if (Core.PlayerProfile is not { IsValid: true } profile)
        {
            EngineLog.Error("input script: league-leaderboard needs a profile");
            return;
        }
        int keep = ConstantData.PvpConfig.GetDefaultMineLevel(League.Silver3);
        uint me = Core.Client?.PlayerId ?? 1;
        int[] above = [60, 45, 30, 20, 12, 5, 0, -3];
        keep = Math.Max(keep, 3);
        List<MiningLeaderboardEntry> board = [.. above.Select((d, i) => new MiningLeaderboardEntry
        {
            ClientId = i == 3 ? me : 1000u + (uint)i, MineLevel = keep + d, Name = i == 3 ? profile.PlayerName : Korv.RandomNames.Names?.ElementAtOrDefault(i * 7) ?? "Rival" + i,
            RecordTime = profile.CurrentTime,
        })];
        string point = (Core.WorldMapInfo?.Points.Values ?? []).FirstOrDefault(static p => p.Type == MapPointType.LeagueMine)?.Name ?? "Zone07_1/MineLumen";
        Korv.UserInterface.Ui.ShowWindow(new Korv.UserInterface.LeagueGroupLeaderboardWindowContext { League = League.Silver3, Leaderboard = board, Config = ConstantData.PvpConfig, PointName = point });
    }

    private static void PrintShip()
    {
        if (Core.PlayerProfile is not { ShipManager: { } ship, Resources: { } resources })
        {
            EngineLog.Error("input script: ship-state needs a profile");
            return;
        }
        ShipTalentState state = ship.GetTalentState(ShipTalentType.StartLumen);
        string tab = Korv.UserInterface.Ui.Get<WindowController>()?.ShipWindow is { Enabled: true } window ? window.State.ToString() : "closed";
        Console.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "ship state crew {0} startlumen {1} {2} premium {3} herosilver {4} tab {5}",
            ship.GetActiveHeroesCount(), ship.GetTalentLevel(ShipTalentType.StartLumen), state.CraftComplete ? "idle" : "crafting",
            resources.Premium, resources.GetEssenceCount(EssenceTypes.HeroSilver, 0), tab));
    }

    private static void PrintShipPanel()
    {
        if (Korv.UserInterface.Ui.Get<WindowController>()?.ShipWindow is not { Enabled: true, TalentsPanel: { } panel })
        {
            EngineLog.Error("input script: ship-panel needs the ship window open");
            return;
        }
        Console.WriteLine("ship panel talent " + panel.SelectedTalent + " time " + panel.TimeText + " | cost "
            + string.Join(";", panel.RecipeRows.Select(r => r.Count)) + " | short " + (panel.MissingText.Length > 0 ? "yes" : "no"));
    }

    private static void PrintAchievementRows()
    {
        if (Korv.UserInterface.Ui.Get<WindowController>()?.TasksWindow?.AchievementsPanel is not { } panel || !panel.SceneObject.ActiveInHierarchy)
        {
            EngineLog.Error("input script: achievement-rows needs the achievements tab open");
            return;
        }
        var groups = panel.Rows.ToDictionary(p => (Korv.UserInterface.TaskRowView)p.Value, p => p.Key);
        foreach (var (group, row) in panel.StepRows) groups[row] = group;
        foreach (Korv.UserInterface.TaskRowView row in panel.ShownTaskRows)
        {
            string stage = row is Korv.UserInterface.AchievementItemView item ? item.StageText : "";
            Console.WriteLine("achievement row " + groups.GetValueOrDefault(row, "?") + " picture " + row.PictureKey + " stage " + stage);
        }
    }

    private static void PrintTalents()
    {
        if (Core.PlayerProfile is not { Talents: { } talents, Resources: { } resources })
        {
            EngineLog.Error("input script: talents-state needs a profile");
            return;
        }
        string state = talents.GetTalentCraftedState() switch
        {
            null => "none",
            { CraftComplete: true } => "done",
            _ => "running",
        };
        int slotted = Enum.GetValues<TalentType>().Sum(t => talents.GetActiveTalents(t).Count());
        string crystals = string.Join(",", Enumerable.Range(0, PlayerProfileTalents.DUST_LEVEL + 1).Select(resources.GetCrystalCount));
        Console.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture, "talents state crafting {0} slotted {1} crystals {2} premium {3}", state, slotted, crystals, resources.Premium));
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
        // The friends' letters tell of points played together: a replayable one and a raid.
        var points = Core.WorldMapInfo?.Points.Values ?? [];
        string? Point(MapPointType type) => points.Where(p => p.Type == type).OrderBy(p => p.Order).Select(p => p.Name).FirstOrDefault();
        Korv.MailboxMessage[] letters =
        [
            RewardMessage.ResourceCardReward(PlayerResource.CreateLumen(100), CurrencyAction.Cheat, "session_win_mail"),
            report,
            new FriendHelpRewardMessage
            {
                HelpId = "dev-help", PlayerName = "Kai", PlayerLevel = 9, ChallengeNumber = 2, Loot = [.. towers], Deck = [.. towers], CreatedUtc = now,
                PointName = Point(MapPointType.ReplayablePve), PointSessionMode = SessionMode.Replayable, PointDifficultyMode = DifficultyMode.Normal, PointDifficultyLevel = 4,
            },
        ];
        foreach (Korv.MailboxMessage letter in letters)
            profile.NewStoredUIMessage(new StoredUiMessage(MailboxMessageContainer.WrapMessage(letter, 0), now));
        // Older letters under them, so a tab holds rewards enough for its "Collect all": a surrendered raid's reward and a second
        // letter; and a friend's help with a raid whose loot was taken, whose details show the point played.
        Korv.MailboxMessage[] older =
        [
            new PvpAttackDisplayInfoMessage { AttackerName = "Vex", AttackerLevel = 8, OpponentGaveUp = true, LumenReward = 45, AttackTimeUtc = now.AddHours(-2) },
            RewardMessage.ResourceCardReward(PlayerResource.CreatePremuim(15), CurrencyAction.Cheat, "session_win_mail"),
            new FriendHelpRewardMessage
            {
                HelpId = "dev-help-taken", PlayerName = "Mira", PlayerLevel = 14, ChallengeNumber = 3, Loot = [], Deck = [.. towers], CreatedUtc = now.AddHours(-2),
                PointName = Point(MapPointType.RaidPve), PointSessionMode = SessionMode.Raid, PointDifficultyMode = DifficultyMode.Hard, PointDifficultyLevel = 7,
            },
        ];
        foreach (Korv.MailboxMessage letter in older)
            profile.NewStoredUIMessage(new StoredUiMessage(MailboxMessageContainer.WrapMessage(letter, 0), now.AddHours(-2)));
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

    // The first achievement step, by the rows' order, that is not completed yet, completed.
    private static void FinishAchievement()
    {
        if (Core.PlayerProfile?.TaskManager is not { HasData: true } tasks
            || tasks.GetAchievements().Values.Where(a => !a.Completed && a.Settings is not null).MinBy(a => a.Settings!.Index) is not { } step)
        {
            EngineLog.Error("input script: no achievement to complete");
            return;
        }
        tasks.IncreaseAchieveProgress(step, step.Settings!.MaxProgress - step.Progress);
        Console.WriteLine("achievement done " + step.Settings.Name);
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

    // The running battle's mode, its roads with their distinct starts and finishes, and whether the HUD shows the endless stage.
    private static void PrintBattleRoads()
    {
        if (Core.SessionManager is not { MapLevel.BaseSpawnSettings.Paths: { } paths } session)
        {
            EngineLog.Error("input script: no battle with roads is running");
            return;
        }
        int starts = paths.Select(p => p.Waypoints?.FirstOrDefault()).Where(n => n is not null).Distinct().Count();
        int finishes = paths.Select(p => p.Waypoints?.LastOrDefault()).Where(n => n is not null).Distinct().Count();
        bool stage = Korv.UserInterface.Ui.Get<Korv.UserInterface.SessionUiController>()?.Indicators?.EndlessPveShown ?? false;
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"battle roads {session.SessionMode} {paths.Length} starts {starts} finishes {finishes} stage {(stage ? "shown" : "hidden")}"));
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

    // The league mine NAME in a Silver 2 run of a fixed seed, the player alone at the league's first
    // mine level, its zone open, and Lumen enough for its battles: a league battle to start from the map.
    private static void PrepareLeagueBattle(string name)
    {
        if (Core.PlayerProfile is not { IsValid: true } profile || profile.PvpManager.MineStates[name] is not { } state)
        {
            EngineLog.Error($"input script: '{name}' is no league mine of the player's map");
            return;
        }
        profile.UnlockGameBonus(GameBonus.UnlockLeagues);
        string zone = name.Split('/')[0];
        if (profile.Data.ZonesState.ContainsKey(zone)) profile.Data.ZonesState[zone] = MapZoneState.Unlocked;
        var record = new PvpMineRecord { PointName = name, League = League.Silver2 };
        profile.SetMiningLeagueRecord(record);
        var group = new MiningLeagueGroup
        {
            Id = "dev-run-" + name, PointName = name, League = League.Silver2, MapSeed = 4242, RunEndTime = profile.CurrentTime + TimeSpan.FromHours(6),
            GroupLeaderboard = [new MiningLeaderboardEntry { ClientId = Core.Client?.PlayerId ?? 0, Name = profile.PlayerName, MineLevel = ConstantData.PvpConfig.GetDefaultMineLevel(League.Silver2), RecordTime = profile.CurrentTime }],
        };
        profile.PvpManager.UpdatePvpMine(name, record, group);
        if (profile.Resources is { Lumen: < 100000 } resources) resources.UpdateResource(ResourceTypes.Lumen, 100000, CurrencyAction.Cheat, EssenceTypes.Air, 0);
        profile.SaveLocal();
        Console.Out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"league-battle {name} {state.MineState} level {state.BattleDifficulty}"));
    }

    // The running league battle's four slots, the slot the last report pays, and how much of that card the collection holds.
    private static void PrintLeagueLoot()
    {
        static string Slot(LootElement e) => e.Id + "x" + e.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        List<LootElement>? slots = Core.SessionManager?.SessionProgress.Loot;
        LootElement? paid = Core.Instance?.SessionFlow?.LastReport is { Mode: SessionMode.PvpLeague, SessionRewards.LeagueBattleLoot: [var first, ..] } ? first : null;
        static int Held(string? id) => Core.PlayerProfile?.Collection?.AllCards().Where(c => c.CardType?.Id == id).Sum(c => c.IsShard ? c.ShardsCount : 1) ?? 0;
        string held = slots is null ? "-" : string.Join(",", slots.Select(e => e.Id + ":" + Held(e.Id).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Console.Out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"league loot slots {(slots is null ? "-" : string.Join(",", slots.Select(Slot)))} held {held} paid {(paid is null ? "-" : Slot(paid))} owned {(paid is null ? 0 : Held(paid.Id))}"));
    }

    // The PvP mines window's rows and their guard tiles, and the card of the infocard on top, if one is.
    private static void PrintMinesWindow()
    {
        var windows = Korv.UserInterface.Ui.Get<WindowController>();
        foreach ((Korv.UserInterface.PvpMineInfoItem row, int i) in (windows?.MinesWindow?.minesPanel?.Items ?? []).Select((r, i) => (r, i)))
        {
            Korv.UserInterface.PvpInfoCard? tile = row.guardCard is { SceneObject.ActiveSelf: true } shown ? shown : null;
            Console.Out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"mines-window row {i} {row.PointName} guard {tile?.Card?.CardType?.Id ?? "none"} stars {tile?.StarsShown ?? 0} fuse {(tile is null ? "-" : tile.FuseText)} fill {tile?.FuseFill ?? 0:0.###}"));
        }
        string top = windows?.ActiveContext is Korv.UserInterface.InfocardWindowContext info ? info.CardInstance?.CardType?.Id ?? "none" : "-";
        Console.Out.WriteLine("mines-window infocard " + top);
    }
}
