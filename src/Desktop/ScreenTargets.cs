using System.Numerics;
using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;

namespace Desktop;

/// <summary>
/// The things of the game an input script can name (<c>tap NAME</c>, <c>wait NAME</c>,
/// <c>mark NAME</c>), found where they are on the screen now, or null while they are not shown or a full-screen cover
/// that takes every tap (the waiter's screen, a dialog holding input) stands over them (<see cref="Locate"/>):
/// <list type="bullet">
/// <item><c>map</c> the world map with no battle, window or dialog over it (the screen's centre);</item>
/// <item><c>map-point:NAME</c> a shown point of the map, by its complex name, while a tap there reaches it (not under the
/// lessons' tint or a panel; a lesson lifts the point it asks for above its tint); <c>map-point-next:NAME</c> the same
/// while it is drawn as the point that comes back next;</item>
/// <item><c>area-castle-point</c>, <c>area-bonus-point:N</c>, <c>area-event-point</c> the points of the castle's and the zone event's areas
/// while their area shows and the camera stands still (<c>area-castle-entrance</c> the castle's entrance on the main area); <c>area-castle:BUTTON</c> (defend, replay, collect, stamina) and
/// <c>area-event:BUTTON</c> (attack, scout, stamina) a shown button of their open pop-up, <c>area-bonus:attack</c> the bonus point's;</item>
/// <item><c>zevent-tab:N</c>, <c>zevent-back</c>, <c>zevent-slot:N</c>, <c>zevent-free-refresh</c>, <c>zevent-paid-refresh</c>,
/// <c>zevent-line:N</c>, <c>zevent-reward:N</c>, <c>zevent-current</c>, <c>zevent-claim</c> the zone-event window's parts on its shown tab;</item>
/// <item><c>zone-rating-answered</c> no part of the screen: there (at the corner) once the server has answered the run's "dev zone rating N" pushes;</item>
/// <item><c>window-unfocused</c> no part of the screen: there (at the centre) while the window has lost the focus to another one;
/// <c>window-minimized</c> there while the window is minimized (or hidden), <c>window-shown</c> while it is not;
/// <c>window-size:WxH</c> there while the window is W by H pixels;</item>
/// <item><c>text-field:N</c> the text field that has the keyboard, once it holds N characters (what a burst of typing brought
/// has arrived);</item>
/// <item><c>client-quiet</c> no part of the screen: there (at the corner) while the client has no request queued or waiting for its answer;</item>
/// <item><c>no-kept-reports</c> no part of the screen: there (at the corner) while the profile keeps no battle report for the server;</item>
/// <item><c>popup-attack</c> the attack button of the open point pop-up, <c>popup-win-waits</c> its line saying that the story
/// point's win waits for a connection (shown in the attack's place), <c>popup-win-failed</c> its line saying that the server
/// failed to take the point's win (shown above the attack), <c>popup-boost:N</c> the boost sign of its N-th reward row (a point
/// on its disc left of the glyph);</item>
/// <item><c>zone-unlock:NAME</c> the unlock icon of a zone for sale while it takes taps, <c>explore-open</c> the open button
/// of the zone's explore pop-up;</item>
/// <item><c>deck-attack</c>, <c>deck-back</c> the buttons of the deck before a battle; <c>collection-back</c> the back button of the collection opened from the map;</item>
/// <item><c>collection-cell:N</c> the N-th cell of the page the collection window's tab shows, <c>collection-next-page</c>
/// its next-page button, <c>collection-tab-magic</c> the switch to the magic tab, <c>collection-tab:KIND</c> the button of a
/// tab (KIND as the window names its tabs: Tower, Magic, Runes, ShipCrew, FriendsTower, FriendsMagic), <c>collection-sort</c>
/// the tab's sort line, <c>collection-sort-mode:MODE</c> the row of a sort mode in the open sort drop-down, <c>deck-slot:N</c> the N-th place (from 0) of the shown deck row;</item>
/// <item><c>collection-sell</c>, <c>collection-craft</c>, <c>collection-evolve</c> the confirming buttons of the collection's
/// multi-sell, craft and evolve, <c>collection-rune-craft</c> the rune craft bar's craft button, <c>collection-essences</c> the evolve's way to the essences inventory, <c>essences-close</c>
/// the inventory's close button, <c>collection-pick:N</c> the cell of the N-th card <c>--collection-actions</c> wants tapped;</item>
/// <item><c>info-panel</c> the art of the card the collection's info panel shows, <c>info-upgrade</c> its upgrade button,
/// <c>info-video</c> its video-shard button; <c>popup-reset</c> the point pop-up's reroll button, <c>reroll-video</c> the
/// reroll pop-up's video button, <c>video-placeholder</c> the test videos' placeholder screen (the screen's centre);
/// <c>fuse-cell:N</c> the N-th food cell of the page under the infocard's fuse mode (the target's cell not counted),
/// <c>fuse-button</c> the fuse button;</item>
/// <item><c>waiter</c> the screen's centre while the waiter screen shows its line over the game (start-up's connecting, a
/// battle's end, a purchase...), before start-up has finished too;</item>
/// <item><c>committed</c> the screen's centre once the client works with every change of the profile committed to the server;</item>
/// <item><c>help-page:N</c> the help list's N-th page button, <c>help-back</c> the help window's back button, <c>help-picture</c> a help page's
/// picture once drawn; <c>mines-help</c> and <c>league-help</c> the mines' and the league window's help buttons;</item>
/// <item><c>events-held</c> the screen's centre once the client holds the events version the last <c>dev events</c> set on the server;</item>
/// <item><c>preview-mine</c> the level preview's mine button; <c>boss-choose</c> the choose button of the collection's creep tab
/// while a boss is chosen, <c>deck-boss-slot</c> the creep tab's boss slot; <c>collection-info</c> the tab's info switch,
/// <c>collection-job</c> the job mark of the first cell on the tab's page that shows one; <c>select-boss:N</c> (N from 0
/// to 2) the N-th boss cell of the mine boss selection, <c>select-boss-guard</c> its guard button;</item>
/// <item><c>new-item:N</c> the N-th new-item notice of the level preview (its badge, once it stands at what it announces), <c>preview-cell:N</c>
/// the preview's N-th enemy cell, <c>preview-mark:N</c> and <c>preview-mark-disc:N</c> the centre of its counter mark and a point of the mark's disc;</item>
/// <item><c>battle</c> a battle under way (the screen's centre); <c>battle-pause</c> the battle's pause button while it shows the battle
/// going on, <c>battle-paused</c> the same button while it shows the battle paused;</item>
/// <item><c>victory</c> the end-of-battle window's first screen (its centre), <c>victory-loot</c>
/// the loot cell of the box the battle pays (the first its reward screen shows), <c>victory-prompt</c> the first
/// screen's prompt to tap on (the screen's centre), <c>victory-continue</c> its continue button;</item>
/// <item><c>chest-card</c> the first face-down card on the chest window's table while it takes taps,
/// <c>chest-face</c> the first card on the table once all are face up, <c>chest-shuffle</c> the shuffle button of a chest whose cards still lie face up, <c>chest-collect</c> its collect button;</item>
/// <item><c>map-options</c> the map's settings button; <c>options-music</c>, <c>options-sound</c> the check boxes of the
/// options window, <c>options-languages-tab</c> its languages tab, <c>options-language:NAME</c> a language's entry on it (NAME as
/// the text manager names the language, such as Arabic);</item>
/// <item><c>map-player</c> the map HUD's player badge; <c>profile-name</c> the profile window's name, <c>profile-change-name</c> its name change button, <c>profile-frame</c>
/// the middle of its player frame's background;</item>
/// <item><c>options-credits</c> the options window's credits button, <c>credits</c> the credits window while shown (the screen's centre);</item>
/// <item><c>comic</c> the comic window's page while the comic shows and takes taps (the screen's centre);</item>
/// <item><c>options-sync</c> the options window's device sync button; <c>sync-item:N</c> the body of the sync
/// page's N-th listed profile (a point left of its middle, clear of its texts), <c>sync-item-name:N</c> its profile name;</item>
/// <item><c>reward-take</c> the reward window's take button, <c>simple-loot-close</c> the simple-loot window's close button;</item>
/// <item><c>dialog-yes</c> the positive button of an open dialog, <c>dialog-no</c> its negative one and <c>dialog-currency</c> its price button;
/// <c>zone-event</c> the screen's centre while a zone event is active for the player;</item>
/// <item><c>daily-claim</c>, <c>daily-close</c> the daily reward window's claim and close buttons once its opening has played,
/// <c>daily-today</c> the card of the calendar's next day to claim;</item>
/// <item><c>ship-tab:KIND</c> a tab of the ship window (ShipTalents, ShipCrew, ShipCrewBoosters), <c>ship-crew-card:N</c> the N-th
/// crew card of its crew tab's page, <c>ship-crew-out</c> the card last taken out of a cabin, <c>ship-cabin:N</c> cabin N, <c>ship-talent:TYPE</c> a ship talent, <c>ship-craft</c>,
/// <c>ship-hasten</c>, <c>ship-booster-buy:N</c> (the N-th booster's buy button), <c>ship-close</c> its buttons, <c>ship-stopwatch</c>
/// the stopwatch beside the chosen talent's time, <c>ship-cost:N</c> its price's chip N while shown, and <c>ship-idle:TYPE</c> the
/// window's close button once the talent TYPE crafts nothing (a craft ends on the clock, not in a number of frames);</item>
/// <item><c>talents-tab:NAME</c> a tab of the player talents window (Drive, Gun, Hangar, Craft), <c>talents-item:N</c> its
/// N-th craftable talent, <c>talents-slot:NAME</c> the slot object NAME (GunSlot0 …), <c>talents-buy</c>, <c>talents-hasten</c>,
/// <c>talents-insert</c>, <c>talents-boost</c>, <c>talents-close</c> its buttons;</item>
/// <item><c>infocard-tab:MODE</c> the infocard's Info or Runes tab; in its Runes mode <c>runes-cell:N</c> the N-th cell of the
/// runes panel's grid (or the cell of the rune type ID, <c>runes-cell:ID</c>), <c>runes-socket:N</c> socket N of the info panel, <c>runes-insert</c>, <c>runes-remove</c>,
/// <c>runes-merge</c>, <c>runes-sell</c>, <c>runes-craft</c>, <c>runes-sort</c> the panel's buttons and
/// <c>runes-sort-mode:MODE</c> a mode of its open sort list;</item>
/// <item>the battle pass window: <c>bp-tab:N</c> its N-th tab (3 the daily calendar), <c>bp-take:N</c> the take button of
/// the N-th step while shown, <c>bp-progress:N</c> the N-th step's progress line, <c>bp-reward:N</c> its reward card, <c>bp-close</c> the close button;</item>
/// <item><c>hud-season</c> the season line under the map's player badge, <c>season-back</c> the season window's back button once its banner shows;</item>
/// <item>the shop window: <c>shop-tab:PANEL</c> a tab button (MainTab, RandomShop, DailyOffers, WeeklyOffers, ContextOffers),
/// <c>shop-back</c> its back button, <c>shop-lootbox:N</c>, <c>shop-stars:N</c>, <c>shop-silver:N</c> the N-th cell of the main tab's
/// loot-box, premium-pack and Lumen-pack rows, <c>shop-slot:N</c> the N-th random-shop slot, <c>shop-slot-price:N</c> its price,
/// <c>shop-free-refresh</c>, <c>shop-paid-refresh</c> the refresh buttons, <c>shop-offer:N</c> the N-th offer cell of the shown offer tab;
/// the loot-box confirmation's <c>lootbox-buy</c>, <c>lootbox-bulk</c>, <c>lootbox-more</c> (the x50 button), <c>lootbox-cancel</c>,
/// <c>lootbox-back</c> and <c>lootbox-card:N</c> its N-th predicted card; the offer confirmation's <c>offer-buy</c>,
/// <c>offer-decline</c> and <c>offer-price</c>; the sale confirmation's <c>sale-buy</c>, <c>sale-cancel</c>, <c>sale-price</c>,
/// <c>sale-icon</c> and <c>sale-card:N</c> its N-th shown card; <c>lumen-is:N</c> the screen's centre once the player's
/// Lumen is N; <c>infocard-buy</c> the infocard's slot-shop buy button (or its own buy button while that shows);</item>
/// <item>the booster shop window: <c>bshop-tab:STATE</c> a tab button (BoosterPanel, RatesPanel, EventPanel), <c>bshop-back</c>,
/// <c>bshop-lootbox:N</c> the N-th loot box of the booster tab, <c>bshop-slot:N</c> the N-th random-shop slot, <c>bshop-locked</c> the
/// locked slot, <c>bshop-free-refresh</c>, <c>bshop-paid-refresh</c>, <c>bshop-booster:N</c> the N-th zone-event booster,
/// <c>bshop-currency</c> the event currency's icon and <c>bshop-double-drop</c> the double drop's button while it is on offer;</item>
/// <item>the league window: <c>league-tab:STATE</c> a tab (MinesPanel, LeaguesPanel, RatingsPanel, TaskPanel), <c>league-close</c>,
/// <c>league-info:LEAGUE</c> a league row's info button, <c>league-claim</c> the won reward's claim button, <c>league-mine:N</c> the N-th
/// league mine row, <c>league-rating-line:N</c> the N-th line of the rating grid; the league details' <c>league-details-ok</c> and
/// <c>league-details-card:N</c>; a group leaderboard's <c>league-leaderboard-close</c>, <c>league-leaderboard-chest</c> and
/// <c>league-leaderboard-group:N</c> (the N-th outcome block's chest);</item>
/// <item>the castle window: <c>castle-tab:N</c> its N-th tab, <c>castle-back</c>, the castle tab's <c>castle-defend</c>, <c>castle-replay</c>,
/// <c>castle-buy-stamina</c> and <c>castle-collect</c> while shown, the shop tab's <c>castle-slot:N</c>, <c>castle-free-refresh</c> and
/// <c>castle-paid-refresh</c>, the enemies tab's <c>castle-level:N</c> (the N-th level row) and <c>castle-attack</c>; <c>castle-owned</c>
/// the tab row's plate of the castle essence owned and <c>castle-picture</c> the castle tab's picture of the castle;</item>
/// <item><c>tutorial-message</c> the tutorial's message while it waits for a tap (its bubble), <c>tutorial-speaker</c> the centre of the
/// speaker's picture beside a shown message, <c>tutorial-mark</c> the
/// tutorial's pointing mark while shown, <c>hint-next</c>, <c>hint-prev</c>, <c>hint-close</c> and <c>hint-picture</c> the hint
/// window's parts while it is open, <c>hint-battle-button</c> the battle HUD's hint button, <c>tutorial-element:ID</c> an object carrying that tutorial id, <c>tutorial-tint</c>
/// a point of the screen's corner while the tutorial's tint covers it;</item>
/// <item><c>choose-three-card:N</c> the N-th card of the choose-one-of-three window, <c>choose-three-take</c> its take button;</item>
/// <item><c>levelup</c> the level-up screen's level badge while the screen is visible, <c>levelup-close</c> its continue button once a tap
/// closes it, <c>levelup-cell</c> the cell of the level's bonus, <c>levelup-next</c> the next level's preview cell;</item>
/// <item><c>hud-button:NAME</c> a feature button of the map HUD (Cards, Shop, Tasks, Mail, Ship, Leagues, Daily, Help, Next),
/// <c>hud-corner:NAME</c> a button of the HUD's corners (ChatButton, MinesButton, EssButtonLocked, EssButton), <c>hud-column:NAME</c>
/// one of its right-hand column (CastleAreaButton, OfferButton, ...), <c>hud-icon:NAME</c> a counter's icon (LumenIcon, MoneyIcon, KeysIcon),
/// <c>hud-avatar</c> the player's avatar, <c>hud-name</c> the player's name, <c>hud-lumen</c> the Lumen counter, <c>hud-offer</c> the HUD offer's
/// button while it shows, <c>hud-offer-time</c> its timer once it has a time, <c>hud-events</c> the events button while it shows,
/// <c>hud-events-time</c> its timer once it has a time, <c>hud-tasks-badge:N</c> the tasks badge once it counts N, <c>map-ship</c> the
/// player's ship on the map;</item>
/// <item>on the start-up logo, while the bundle check runs: <c>bundles-loading:N</c> the bar's left end once
/// N bundle files are in place and the next one is arriving, <c>bundles-progress:P</c> the same once the
/// view shows at least P percent, <c>bundles-bar</c>, <c>bundles-bar-end</c> and
/// <c>bundles-bar-full</c> the bar's left end, its right end and where a full bar would end, and
/// <c>bundles-retry</c> the retry dialog's button;</item>
/// <item><c>infocard</c> the shown infocard (its art's centre), <c>infocard-border</c> a point on its art's rarity frame,
/// <c>infocard-title</c> its title, <c>infocard-star:N</c> the place of its star N (shown or not), <c>infocard-rune:N</c>
/// the rune in socket N, <c>infocard-stat:N</c> the name of stat row N, <c>infocard-counter:N</c> counter cell N,
/// <c>infocard-fuse</c> a point of the fuse presentation's glow while it plays;</item>
/// <item><c>mailbox-tab:KIND</c> a tab button of the mailbox (PvP, System, Friends), <c>mailbox-row:N</c> the body of the
/// N-th row of the shown tab in the order shown, <c>mailbox-collect:N</c>, <c>mailbox-take:N</c>, <c>mailbox-delete:N</c>,
/// <c>mailbox-goto:N</c>, <c>mailbox-details:N</c> that row's buttons while shown, <c>mailbox-popup</c> the details pop-up's
/// panel, <c>mailbox-close</c> the mailbox's close button;</item>
/// <item>the tasks window: <c>tasks-tab:STATE</c> a tab button (LoreAndEventsTasks, Achievements, Jobs), <c>tasks-close</c> its
/// close button, <c>tasks-job:N</c> the body of the N-th job row in the order shown (left of its middle), <c>tasks-job-claim:N</c>
/// its claim button while shown, <c>tasks-jobs-count:N</c> the jobs tab's ready count once it shows N, <c>tasks-achievement-claim</c>
/// the claim button of the first achievement row, in the order shown, that shows one, <c>tasks-achievement-done</c> the
/// completed label of the first row whose group is all claimed, <c>tasks-renew</c> the early renewal button; the card-task
/// tabs' rows, slots, buttons, reward cells, picker cards and redraw (<c>tasks-card-row:N</c>, <c>tasks-card-slot:N</c>,
/// <c>tasks-card-start:N</c>, <c>tasks-card-speedup:N</c>, <c>tasks-card-collect:N</c>, <c>tasks-card-reward:N</c>,
/// <c>tasks-card-pick:N</c>, <c>tasks-card-picker</c>, <c>tasks-card-reroll</c>); the achievements tab's single-step
/// row of group GROUP: <c>tasks-step:GROUP</c> its body (left of its middle), <c>tasks-step-claimed:GROUP</c> its claimed
/// mark while shown; <c>tasks-achievement-picture:GROUP</c> the picture of the row of group GROUP.</item>
/// <item>the infocard's Craft mode: <c>infocard-craft-price</c> its price while a craft is priced, <c>infocard-craft-result</c>
/// the art of the result the collection's info panel shows, <c>infocard-craft-button</c> its craft button (active or not);
/// <c>infocard-sell</c> the infocard's sell button; <c>infocard-tab:MODE</c> also names the Fuse and Evolve tabs and a rune's Spraying and Craft tabs.</item>
/// <item><c>tutorial-prompt</c> where a tap answers the lesson's prompt waiting now (the control the step waits for, its
/// message, its tint's hole), once the prompt is ready for a tap (no hole moving) and was not taken yet (<c>dev lesson-step</c>
/// takes it); <c>tutorial-next</c> the same place, taken or not;</item>
/// <item><c>tutorial-bubble</c> the tutorial message's bubble while it shows, also one that waits for no tap on itself;
/// <c>battle-tile:NAME</c> the centre of the running battle's tile of that name; <c>battle-free-tile:N</c> the N-th nearest the
/// screen's middle of the free tiles a tower can be built on that the battle shows; <c>build-card:TYPE</c> the open build
/// ring's card of the tower type, <c>build-card:empty</c> its first empty place of the deck; <c>magic-card:N</c> the N-th spell of the battle HUD's hand, <c>magic-card-ready:N</c> the same
/// once it can be cast.</item>
/// <item><c>essences-sort</c> the essences inventory's sort selector, <c>essences-sort-item:N</c> the N-th order of its open list.</item>
/// <item><c>info-crew-row:N</c> the icon of the N-th talent row of the crew card in the collection's info panel;
/// <c>rune-face-text</c>, <c>rune-face-target</c> a rune infocard's description text and its socket line.</item>
/// <item><c>notice</c> the middle of the shared notice's text while it shows (the one that fades by itself).</item>
/// </list>
/// </summary>
internal static partial class ScreenTargets
{
    /// <summary>
    /// Where the named thing is now, or null while the player cannot see and tap it. A thing a full-screen cover that
    /// takes every tap stands over is not there: the waiter's screen (start-up's connecting, a maintenance, a battle's
    /// end...) and a dialog while it holds input to its layer. What stands on the cover or above it and takes the tap
    /// there (a dialog's buttons, over the waiter too) is there, and so are the waiter itself and the states that are no
    /// part of the screen.
    /// </summary>
    public static Vector2? Locate(string name)
    {
        _placed = null;
        Vector2? found = Find(name);
        Component? widget = _placed is { } placed && placed.At == found ? placed.Widget : null;
        _placed = null;
        return found is { } at && (IsState(name) || IsTheWaiter(name) || !UnderCover(at, widget)) ? at : null;
    }

    // The widget the last OnScreen placed and the point it gave: what a target's point stands on, where it has one.
    private static (Component Widget, Vector2 At)? _placed;

    // The names that tell a state of the game rather than a thing on the screen (the point they give is a corner or the
    // screen's centre): whatever covers the screen, they hold.
    private static bool IsState(string name) =>
        name is "window-unfocused" or "window-minimized" or "window-shown" or "zone-rating-answered" or "client-quiet" or "no-kept-reports" or "committed" or "events-held" or "zone-event"
        || name.StartsWith("lumen-is:", StringComparison.Ordinal) || name.StartsWith("window-size:", StringComparison.Ordinal);

    // The things that are the waiter's screen itself.
    private static bool IsTheWaiter(string name) => name is "waiter" or "video-placeholder";

    // Whether a full-screen cover that takes every tap stands over the point: the shown waiter, or a dialog while it holds
    // input to its layer. Under one a tap reaches only what stands on the cover or above it, so the thing is there only
    // when a tap at its point hits the widget placed there (or a part or a holder of it).
    private static bool UnderCover(Vector2 at, Component? widget)
    {
        bool covered = Ui.Get<WaiterScreenController>() is { IsShown: true }
            || Ui.Get<ModalController>() is { } modal && Ui.HoldsLayerLock(modal.SceneObject);
        if (!covered) return false;
        return widget is null || !UICamera.Raycast(at, out SceneObject? hit) || hit is null
            || !(IsUnder(hit.Transform, widget.Transform) || IsUnder(widget.Transform, hit.Transform));
    }

    private static Vector2? Find(string name)
    {
        if (name.StartsWith("bundles-", StringComparison.Ordinal)) return LocateBundleView(name);
        // The waiter stands over start-up's connecting too: it is looked for before the start has finished.
        if (name == "waiter") return Ui.Get<WaiterScreenController>() is { IsShown: true } shownWaiter && shownWaiter.Text.Length > 0
            ? new Vector2(Screen.Width / 2f, Screen.Height / 2f) : null;
        // The window has lost the focus to another one (a state of the window, looked for at any time of the run).
        if (name == "window-unfocused") return Application.IsFocused ? null : new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        // The window's size in pixels (a state of the window, looked for at any time of the run).
        if (name.StartsWith("window-size:", StringComparison.Ordinal))
            return name["window-size:".Length..] == string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Screen.Width}x{Screen.Height}")
                ? new Vector2(Screen.Width / 2f, Screen.Height / 2f) : null;
        // The window minimized or shown (the application paused or not, as the window host sets it).
        if (name is "window-minimized" or "window-shown")
            return Application.IsPaused == (name == "window-minimized") ? new Vector2(Screen.Width / 2f, Screen.Height / 2f) : null;
        if (Core.Instance is not { StartupFinished: true } core) return null;
        Vector2 centre = new(Screen.Width / 2f, Screen.Height / 2f);
        SessionFlow? flow = core.SessionFlow;
        VictoryWindow? victory = flow?.ShownVictoryWindow is { Enabled: true } shown ? shown : null;
        // The text field that has the keyboard once it holds that many characters ("text-field:40").
        if (name.StartsWith("text-field:", StringComparison.Ordinal))
            return TryNumber(name["text-field:".Length..], out int length) && UIInput.Selection is { Value.Length: var held } field && held == length
                ? OnScreen(field.SceneObject.GetComponent<UISprite>()) : null;
        // The screen's centre once the player's Lumen is that much ("lumen-is:4000"): a purchase paid.
        if (name.StartsWith("lumen-is:", StringComparison.Ordinal))
            return TryNumber(name["lumen-is:".Length..], out int lumen)
                && Core.PlayerProfile?.Resources?.Lumen == lumen ? centre : null;
        if (name.StartsWith("sync-item:", StringComparison.Ordinal) || name.StartsWith("sync-item-name:", StringComparison.Ordinal))
        {
            bool body = name.StartsWith("sync-item:", StringComparison.Ordinal);
            return TryNumber(TargetName.Of(name).Arg, out int index)
                && Ui.EnableInput && Ui.Get<WindowController>()?.ProfileAndOptionsWindow is { Enabled: true, IsSyncPanelShown: true } window
                && window._profileSync!.Items.ElementAtOrDefault(index) is { } item
                ? body
                    ? item.Transform.Find("Body")?.SceneObject.GetComponent<UIWidget>() is { } widget ? Along(widget, -150) : null
                    : OnScreen(item._profileName)
                : null;
        }
        if (name.StartsWith("collection-cell:", StringComparison.Ordinal))
        {
            return TryNumber(name["collection-cell:".Length..], out int cell)
                && Ui.EnableInput && Ui.Get<WindowController>()?.CollectionWindow is { Enabled: true, ActiveTab: { } tab }
                && tab.PageCards.ElementAtOrDefault(cell) is { } view
                ? OnScreen(view.Widget) : null;
        }
        if (name.StartsWith("zone-unlock:", StringComparison.Ordinal))
        {
            string zoneName = name["zone-unlock:".Length..];
            return Ui.Get<WorldmapUIController>() is { Enabled: true } zones && Ui.Get<WindowController>() is not { HasActiveWindows: true }
                && zones.Zones.TryGetValue(zoneName, out var zone) && zone._unlockComponent is { _collider.Enabled: true } icon
                ? OnScreen(icon._unlockIcon?.GetComponent<UIWidget>() ?? (Component)icon) : null;
        }
        if (name.StartsWith("mailbox-", StringComparison.Ordinal)) return LocateMailbox(name);
        if (name.StartsWith("tasks-", StringComparison.Ordinal)) return LocateTasks(name);
        if (name.StartsWith("collection-sort-mode:", StringComparison.Ordinal))
        {
            return Enum.TryParse(name["collection-sort-mode:".Length..], out CollectionSort.SortMode mode)
                && Ui.EnableInput && Ui.Get<WindowController>()?.CollectionWindow is { Enabled: true, ActiveTab.SortPanel: { IsOpen: true } sortPanel }
                && sortPanel._sortElements.FirstOrDefault(e => e.SortMode == mode) is { } row
                ? OnScreen(row.SceneObject.GetComponent<UIWidget>()) : null;
        }
        if (name.StartsWith("collection-tab:", StringComparison.Ordinal))
        {
            return Enum.TryParse(name["collection-tab:".Length..], out CollectionWindow.TabKind kind)
                && Ui.Get<WindowController>()?.CollectionWindow is { Enabled: true } tabs
                && tabs.GetTabButton(kind) is { SceneObject.ActiveInHierarchy: true } button
                ? OnScreen(button) : null;
        }
        if (name.StartsWith("deck-slot:", StringComparison.Ordinal))
        {
            return TryNumber(name["deck-slot:".Length..], out int place)
                && Ui.Get<WindowController>()?.CollectionWindow is { Enabled: true, ActiveDeck: { } deck }
                && deck.Slots.ElementAtOrDefault(place) is { SceneObject.ActiveInHierarchy: true } slot
                ? OnScreen(slot.SceneObject.GetComponent<UIWidget>()) : null;
        }
        if (name.StartsWith("collection-pick:", StringComparison.Ordinal))
        {
            return TryNumber(name["collection-pick:".Length..], out int pick)
                && Ui.EnableInput && Ui.Get<WindowController>() is { CollectionWindow: { ActiveTab: { } pickTab } pickWindow } pickWindows
                && (pickWindow.Enabled || pickWindows.NewInfocard is { Enabled: true, CraftShown: true })
                && SceneObject.FindObjectOfType<DevCollectionActions>()?.Picks.ElementAtOrDefault(pick) is { } picked
                && pickTab.PageCards.FirstOrDefault(c => ReferenceEquals(c.CardInstance, picked)) is { } pickedView
                ? OnScreen(pickedView.Widget) : null;
        }
        if (name.StartsWith("fuse-cell:", StringComparison.Ordinal))
        {
            return TryNumber(name["fuse-cell:".Length..], out int cell)
                && Ui.EnableInput && Ui.Get<WindowController>() is { NewInfocard: { Enabled: true, FuseShown: true, FusePanel.Target: { } target }, CollectionWindow: { } fuseWindow }
                && fuseWindow.GetTab(CollectionWindow.GetKindFromCard(target)).PageCards.Where(c => !ReferenceEquals(c.CardInstance, target)).ElementAtOrDefault(cell) is { } food
                ? OnScreen(food.Widget) : null;
        }
        if (name.StartsWith("new-item:", StringComparison.Ordinal) || name.StartsWith("preview-cell:", StringComparison.Ordinal))
        {
            bool notice = name.StartsWith("new-item:", StringComparison.Ordinal);
            if (!TryNumber(TargetName.Of(name).Arg, out int index)
                || Ui.Get<SessionUiController>() is not { Enabled: true } hud) return null;
            return notice
                // A notice counts once it stands at its cell or entity, not in the frame it is still catching up with a move.
                ? hud.NewItemNotificationPanel is { Enabled: true } panel && panel.Notifications.ElementAtOrDefault(index) is { AtItsPlace: true } item
                    ? OnScreen(item._button?.GetComponent<UIWidget>()) : null
                : hud.LevelPreview is { Enabled: true } preview && preview.EntityPreviews.ElementAtOrDefault(index) is { } cell
                    ? OnScreen(cell._back?.GetComponent<UIWidget>()) : null;
        }
        if (name.StartsWith("preview-mark:", StringComparison.Ordinal) || name.StartsWith("preview-mark-disc:", StringComparison.Ordinal))
        {
            // The centre of the counter mark a cell shows (on its sign), or a point of its disc beside the sign.
            bool disc = name.StartsWith("preview-mark-disc:", StringComparison.Ordinal);
            return TryNumber(TargetName.Of(name).Arg, out int at)
                && Ui.Get<SessionUiController>() is { Enabled: true, LevelPreview: { Enabled: true } markPreview }
                && markPreview.EntityPreviews.ElementAtOrDefault(at) is { ShownMark: { } shownMark } markCell
                ? OnScreen(markCell.SceneObject.Transform.Find(shownMark)?.SceneObject.GetComponent<UISprite>(), disc ? new Vector3(-7f, 7f, 0f) : Vector3.Zero) : null;
        }
        if (name.StartsWith("popup-boost:", StringComparison.Ordinal))
        {
            // Left of the sign's glyph, on its disc.
            return TryNumber(name["popup-boost:".Length..], out int row)
                && Ui.Get<MapUiController>()?.GetPopUp<WorldMapPopUp>() is { Shown: true } boostPopUp && boostPopUp.LootRows.ElementAtOrDefault(row) is { } lootRow
                ? OnScreen(lootRow.boostIconObj?.GetComponent<UISprite>(), new Vector3(-IncrementalLootRowView.BoostIconSize * 0.3f, 0f, 0f)) : null;
        }
        if (name.StartsWith("map-point-next:", StringComparison.Ordinal))
        {
            // A shown point while it is drawn as the one that comes back next (its "Next" marker up).
            string point = name["map-point-next:".Length..];
            return Ui.Get<WorldmapUIController>() is { Enabled: true } map
                && map.Points.Values.FirstOrDefault(p => p.ComplexName.ToString() == point) is { IsShown: true, Controller: { } controller }
                && controller.SceneObject.GetComponentsInChildren<UIWidget>(false).Any(w => w.SceneObject.Name == "Next")
                ? Tappable(controller) : null;
        }
        if (name.StartsWith("map-point:", StringComparison.Ordinal))
        {
            string point = name["map-point:".Length..];
            return Ui.Get<WorldmapUIController>() is { Enabled: true } map
                && map.Points.Values.FirstOrDefault(p => p.ComplexName.ToString() == point) is { IsShown: true, Controller: { } controller }
                ? Tappable(controller) : null;
        }
        if (name.StartsWith("ship-", StringComparison.Ordinal))
        {
            return Ship(name);
        }
        if (name.StartsWith("talents-", StringComparison.Ordinal))
        {
            return Talents(name);
        }
        if (name.StartsWith("runes-", StringComparison.Ordinal) || name.StartsWith("infocard-tab:", StringComparison.Ordinal))
        {
            return Runes(name);
        }
        if (name.StartsWith("infocard-craft-", StringComparison.Ordinal) || name == "infocard-sell")
        {
            return InfocardCraft(name);
        }
        if (name.StartsWith("infocard", StringComparison.Ordinal))
        {
            return Infocard(name);
        }
        if (name.StartsWith("options-language:", StringComparison.Ordinal))
        {
            string language = name["options-language:".Length..];
            // The entry's label: the middle of the button the player taps.
            return Ui.Get<WindowController>()?.ProfileAndOptionsWindow is { Enabled: true } window
                && window.LanguageSwitchers.ContainsKey(language)
                && window._languagesGrid?.Transform.Find(language)?.SceneObject is { ActiveInHierarchy: true } entry
                ? OnScreen(entry.GetComponentInChildren<UILabel>()) : null;
        }
        if (name.StartsWith("tutorial-", StringComparison.Ordinal)) return Tutorial(name);
        if (name.StartsWith("hint-", StringComparison.Ordinal))
        {
            // The hint window's buttons, and the battle HUD's hint button.
            if (name == "hint-battle-button") return Ui.Get<SessionUiController>()?.Indicators?._tutorialButton is { } battleButton ? OnScreen(battleButton.SceneObject.GetComponent<UISprite>()) : null;
            if (Ui.Get<WindowController>()?.TutorialWindow is not { Enabled: true } hints) return null;
            return name switch
            {
                "hint-next" => OnScreen(hints.NextButton?.GetComponent<UISprite>()),
                "hint-prev" => OnScreen(hints.PrevButton?.GetComponent<UISprite>()),
                "hint-close" => OnScreen(hints.CloseButton?.GetComponent<UISprite>()),
                "hint-picture" => OnScreen(hints._image),
                _ => null,
            };
        }
        if (name.StartsWith("choose-three-", StringComparison.Ordinal))
        {
            if (Ui.Get<WindowController>()?.ChooseThreeWindow is not { Enabled: true, View: { } view } choice) return null;
            if (name == "choose-three-take") return OnScreen(choice.TakeButton);
            return name.StartsWith("choose-three-card:", StringComparison.Ordinal)
                && TryNumber(name["choose-three-card:".Length..], out int card)
                && view.CardViews.ElementAtOrDefault(card)?.SmallCardView is { } small
                ? OnScreen(small) : null;
        }
        if (name.StartsWith("shop-", StringComparison.Ordinal) || name.StartsWith("lootbox-", StringComparison.Ordinal) || name.StartsWith("offer-", StringComparison.Ordinal)
            || name.StartsWith("sale-", StringComparison.Ordinal))
        {
            return Shop(name);
        }
        if (name.StartsWith("bp-", StringComparison.Ordinal))
        {
            return BattlePass(name);
        }
        if (name.StartsWith("bshop-", StringComparison.Ordinal))
        {
            return BoosterShop(name);
        }
        if (name.StartsWith("area-", StringComparison.Ordinal))
        {
            return SpecialAreas(name);
        }
        // Not a thing on the screen: the server's answer to the script's zone rating push (see DevCommands), at the
        // screen's corner, for a script to wait on before it opens the board.
        if (name == "zone-rating-answered")
        {
            return DevCommands.ZoneRatingAnswered ? Vector2.Zero : null;
        }
        // Not a thing on the screen either: the start-up's last answers are in (a script that changes the profile
        // waits for it, so that a late answer of the start cannot overwrite what the script set).
        if (name == "client-quiet")
        {
            return Core.RemoteWebService is { IsBusy: false, QueuedCount: 0 } ? Vector2.Zero : null;
        }
        if (name == "no-kept-reports")
        {
            return Core.PlayerProfile is { IsValid: true, KeptSessionReports.Count: 0 } ? Vector2.Zero : null;
        }
        if (name.StartsWith("zevent-", StringComparison.Ordinal))
        {
            return ZoneEventWindow(name);
        }
        if (name.StartsWith("castle-", StringComparison.Ordinal))
        {
            return CastleWindow(name);
        }
        if (name.StartsWith("mines-", StringComparison.Ordinal) || name.StartsWith("pvp-", StringComparison.Ordinal) || name.StartsWith("popup-mine-", StringComparison.Ordinal))
        {
            return Mines(name);
        }
        if (name.StartsWith("hud-", StringComparison.Ordinal) || name == "map-ship")
        {
            return MapHud(name);
        }
        if (name.StartsWith("help-", StringComparison.Ordinal))
        {
            return HelpWindow(name);
        }
        if (name == "events-held")
        {
            return DevCommands.EventsVersionHeld ? centre : null;
        }
        if (name.StartsWith("events-", StringComparison.Ordinal))
        {
            return Events(name);
        }
        if (name.StartsWith("chat-", StringComparison.Ordinal) || name.StartsWith("texts-", StringComparison.Ordinal) || name.StartsWith("rateus-", StringComparison.Ordinal))
        {
            return ChatAndPages(name);
        }
        if (name.StartsWith("league-", StringComparison.Ordinal))
        {
            return LeagueScreens(name);
        }
        // A tile of the running battle by its name, where the battle camera shows its centre.
        if (name.StartsWith("battle-tile:", StringComparison.Ordinal))
        {
            if (Core.SessionManager is not { IsInitialized: true, SessionCamera: { } battleCamera } tileSession || !Ui.EnableInput
                || tileSession.GetNode(name["battle-tile:".Length..]) is not { } tile) return null;
            Vector3 p = battleCamera.WorldToScreenPoint(tile.CenterPosition);
            // The battle's view holds part of the board: a tile near or past the screen's edges is
            // dragged into the middle first, as a player would.
            if (p.X < Screen.Width * 0.2f || p.Y < Screen.Height * 0.25f || p.X > Screen.Width * 0.8f || p.Y > Screen.Height * 0.75f)
            {
                if (tileSession.CameraController?.CentreOn(tile.CenterPosition) == true) p = battleCamera.WorldToScreenPoint(tile.CenterPosition);
            }
            return p.X < 0 || p.Y < 0 || p.X >= Screen.Width || p.Y >= Screen.Height ? null : new Vector2(p.X, p.Y);
        }
        // A free tile a tower can be built on, the N-th nearest the screen's middle among those the battle camera shows.
        if (name.StartsWith("battle-free-tile:", StringComparison.Ordinal))
        {
            if (Core.SessionManager is not { IsInitialized: true, SessionCamera: { } freeCamera, SpawnManager: { } spawner } || !Ui.EnableInput
                || !TryNumber(name["battle-free-tile:".Length..], out int nth)) return null;
            var middle = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
            if (spawner.GetBuildNodes().Where(n => n.CanBuild && n.View is not null && freeCamera.WorldToScreenPoint(n.CenterPosition).Z > 0)
                .OrderBy(n => Vector2.DistanceSquared(Flat(freeCamera.WorldToScreenPoint(n.CenterPosition)), middle)).ElementAtOrDefault(nth) is not { } free) return null;
            Vector3 at = freeCamera.WorldToScreenPoint(free.CenterPosition);
            // One near the screen's edges is dragged into the middle first, as a player would.
            if (at.X < Screen.Width * 0.2f || at.Y < Screen.Height * 0.25f || at.X > Screen.Width * 0.8f || at.Y > Screen.Height * 0.75f)
            {
                if (Core.SessionManager.CameraController?.CentreOn(free.CenterPosition) == true) at = freeCamera.WorldToScreenPoint(free.CenterPosition);
            }
            return at.X < 0 || at.Y < 0 || at.X >= Screen.Width || at.Y >= Screen.Height ? null : new Vector2(at.X, at.Y);
        }
        // The N-th spell of the battle HUD's hand; "magic-card-ready:N" once it can be cast (its cooldown over, uses left).
        if (name.StartsWith("magic-card:", StringComparison.Ordinal) || name.StartsWith("magic-card-ready:", StringComparison.Ordinal))
        {
            bool ready = name.StartsWith("magic-card-ready:", StringComparison.Ordinal);
            return Ui.Get<SessionUiController>()?.MagicDeck is { } hand && TryNumber(name[(name.IndexOf(':') + 1)..], out int card)
                && hand.Cards.ElementAtOrDefault(card) is { } spell && (!ready || spell.CanUse()) ? OnScreen(spell.SceneObject.GetComponentInChildren<UIWidget>()) : null;
        }
        // The build ring's card of a tower type while the ring is open.
        if (name.StartsWith("build-card:", StringComparison.Ordinal))
        {
            if (Ui.Get<SessionUiController>()?.RadialMenu is not { IsActive: true } ring) return null;
            BuildTowerCard? buildCard = name == "build-card:empty"
                ? (ring.ActivePresentation as BuildTowerMenu)?.Cards.FirstOrDefault(static c => c.IsPlaceholder)
                : ring.GetBuildTowerCard(name["build-card:".Length..]);
            return buildCard is not null ? OnScreen(buildCard.SceneObject.GetComponentInChildren<UIWidget>()) : null;
        }
        switch (name)
        {
            case "map":
                return flow is { OnMap: true } && Ui.EnableInput && Ui.Get<WorldmapUIController>() is { Enabled: true }
                    && Ui.Get<WindowController>() is not { HasActiveWindows: true } && Ui.Get<WindowController>()?.LevelUpScreen is not { Enabled: true }
                    && Ui.Get<ModalController>() is not { HasActiveDialogs: true }
                    && Ui.Get<MapUiController>()?.GetPopUp<WorldMapPopUp>() is not { Shown: true }
                    ? centre : null;
            case "popup-attack":
                return Ui.Get<MapUiController>()?.GetPopUp<WorldMapPopUp>() is { Shown: true, AttackShown: true } popUp ? OnScreen(popUp.AttackButton) : null;
            case "popup-win-waits":
                return Ui.Get<MapUiController>()?.GetPopUp<WorldMapPopUp>() is { Shown: true, WinWaitsShown: true } waits ? OnScreen(waits._winWaitsLabel) : null;
            case "popup-win-failed":
                return Ui.Get<MapUiController>()?.GetPopUp<WorldMapPopUp>() is { Shown: true, WinFailedShown: true } failed ? OnScreen(failed._winFailedLabel) : null;
            case "reward-take":
                return Ui.Get<WindowController>()?.RewardWindow is { Enabled: true } rewardWindow ? OnScreen(rewardWindow.TakeButton) : null;
            case "simple-loot-close":
                return Ui.Get<WindowController>()?.SimpleLootWindow is { Enabled: true } simpleLoot ? OnScreen(simpleLoot.CloseButton) : null;
            case "explore-open":
                return Ui.Get<MapUiController>()?.GetPopUp<ExploreZonePopUp>() is { Shown: true, OpenShown: true } explore
                    ? OnScreen(explore._openZoneGo?.GetComponent<UIButton>()) : null;
            case "notice":
                return Ui.Get<CommonUiController>()?.Notification is { Enabled: true, _label: { Text.Length: > 0 } noticeText } ? OnScreen(noticeText) : null;
            case "deck-attack":
                return Ui.Get<WindowController>()?.CollectionWindow is { Enabled: true } deck ? OnScreen(deck.AttackButton) : null;
            case "collection-next-page":
                return Ui.Get<WindowController>()?.CollectionWindow is { Enabled: true, ActiveTab.NextPageButton: { ActiveInHierarchy: true } next }
                    ? OnScreen(next.GetComponent<UIWidget>()) : null;
            case "collection-sell":
                return Ui.EnableInput && Ui.Get<WindowController>()?.CollectionWindow is { Enabled: true, IsMultiSellMode: true } selling ? OnScreen(selling.SellButton) : null;
            case "collection-craft":
                return Ui.EnableInput && Ui.Get<WindowController>()?.NewInfocard is { Enabled: true, CraftShown: true, CraftPanel.ButtonActive: true } crafting ? OnScreen(crafting.CraftButton) : null;
            case "collection-rune-craft":
                return Ui.EnableInput && Ui.Get<WindowController>()?.CollectionWindow is { Enabled: true, IsRuneCraftMode: true, RuneCraftButton: { } runeCraft } ? OnScreen(runeCraft) : null;
            case "collection-evolve":
                return Ui.EnableInput && Ui.Get<WindowController>()?.CollectionWindow is { Enabled: true, IsEvolveShown: true } evolving ? OnScreen(evolving.EvolveButton) : null;
            case "collection-essences":
                return Ui.EnableInput && Ui.Get<WindowController>()?.CollectionWindow is { Enabled: true, IsEvolveShown: true } essences ? OnScreen(essences.EssencesButton) : null;
            case "essences-close":
                return Ui.EnableInput && Ui.Get<WindowController>()?.EssencesInventory is { Enabled: true } inventory ? OnScreen(inventory.CloseButton) : null;
            case "collection-tab-magic":
                return Ui.Get<WindowController>()?.CollectionWindow is { Enabled: true } magicTab ? OnScreen(magicTab.MagicTabButton) : null;
            case "collection-sort":
                return Ui.Get<WindowController>()?.CollectionWindow is { Enabled: true, ActiveTab.SortLabel: { } sort } && Ui.EnableInput
                    ? OnScreen(sort) : null;
            case "info-panel":
                return Ui.EnableInput && Ui.Get<WindowController>()?.CollectionWindow is { Enabled: true, ActiveInfo.ActiveView._icon: { } art } ? OnScreen(art) : null;
            case "info-video":
                return Ui.EnableInput && Ui.Get<WindowController>()?.CollectionWindow is { Enabled: true, ActiveInfo.ActiveView: { VideoButtonShown: true } videoView }
                    ? OnScreen(videoView._videoBtn?.GetComponent<UIWidget>()) : null;
            case "popup-reset":
                return Ui.Get<MapUiController>()?.GetPopUp<WorldMapPopUp>() is { Shown: true, ResetShown: true } resetPopUp ? OnScreen(resetPopUp._resetGo?.GetComponent<UIWidget>()) : null;
            case "reroll-video":
                return Ui.Get<MapUiController>()?.ChangeBattlePopUp is { VideoShown: true } reroll ? OnScreen(reroll._videoBtn?.GetComponent<UIWidget>()) : null;
            case "video-placeholder":
                return Ui.Get<WaiterScreenController>() is { IsShown: true } waiter && waiter.Text == TextManager.ParseAndFormat(DevRewardedVideos.PlaceholderTextKey) ? centre : null;
            case "info-upgrade":
                return Ui.EnableInput && Ui.Get<WindowController>()?.CollectionWindow is { Enabled: true, ActiveInfo.ActiveView: { UpgradeButtonShown: true } view }
                    ? OnScreen(view.UpgrageBtnGo?.GetComponent<UIWidget>()) : null;
            case "fuse-button":
                return Ui.EnableInput && Ui.Get<WindowController>()?.NewInfocard is { Enabled: true, FuseShown: true, FuseButton: { } fuse } ? OnScreen(fuse) : null;
            case "committed":
                return Core.Client is { State: ClientState.Working, HasUncommittedProgress: false } ? centre : null;
            case "preview-mine":
                return Ui.EnableInput && Ui.Get<SessionUiController>() is { Enabled: true, LevelPreview: { Enabled: true, MineButtonShown: true } minePreview }
                    ? OnScreen(minePreview.MineButton) : null;
            case "boss-choose":
                return Ui.EnableInput && Ui.Get<WindowController>()?.CollectionWindow is { Enabled: true, BossChooseEnabled: true } choosing
                    ? OnScreen(choosing.BossChooseButton) : null;
            case "select-boss:0" or "select-boss:1" or "select-boss:2":
                return Ui.EnableInput && Ui.Get<SessionUiController>() is { Enabled: true, SelectBossPanel: { IsShowing: true } bossPanel }
                    && bossPanel.Items.ElementAtOrDefault(name[^1] - '0') is { } bossCell ? OnScreen(bossCell.Widget) : null;
            case "select-boss-guard":
                return Ui.EnableInput && Ui.Get<SessionUiController>() is { Enabled: true, SelectBossPanel: { IsShowing: true } guardPanel } ? OnScreen(guardPanel.AttackButton) : null;
            case "deck-boss-slot":
                return Ui.Get<WindowController>()?.CollectionWindow is { Enabled: true, ActiveDeck.BossSlot: { SceneObject.ActiveInHierarchy: true } bossSlot }
                    ? OnScreen(bossSlot.SceneObject.GetComponent<UIWidget>()) : null;
            case "collection-info":
                return Ui.EnableInput && Ui.Get<WindowController>()?.CollectionWindow is { Enabled: true, ActiveTab.InfoToggleObject: { ActiveInHierarchy: true } infoToggle }
                    ? OnScreen(infoToggle.Transform.Find("Box")?.SceneObject.GetComponent<UIWidget>()) : null;
            case "collection-job":
                return Ui.Get<WindowController>()?.CollectionWindow is { Enabled: true, ActiveTab: { } jobTab }
                    && jobTab.PageCards.FirstOrDefault(c => c._jobMark is { ActiveInHierarchy: true }) is { } jobCell
                    ? OnScreen(jobCell._jobMark!.GetComponent<UIWidget>()) : null;
            case "deck-back":
                return Ui.Get<WindowController>()?.CollectionWindow is { Enabled: true } back ? OnScreen(back.BackButton) : null;
            case "collection-back":
                return Ui.EnableInput && Ui.Get<WindowController>()?.CollectionWindow is { Enabled: true, InfoBackButton: { SceneObject.ActiveInHierarchy: true } infoBack } ? OnScreen(infoBack) : null;
            case "battle-pause":
                // The battle's pause button while the battle goes on (waiting for its first wave or fighting) and the button takes a tap.
                return Core.SessionManager is { IsPaused: false, IsPreview: false } && victory is null
                    && Ui.Get<SessionUiController>()?.Indicators is { PauseToggle: false, _pauseToggle: { } running } ? OnScreen(running) : null;
            case "battle-paused":
                // The battle's pause button while it shows the battle paused, and the battle is.
                return Core.SessionManager is { IsPaused: true, IsPreview: false } && victory is null
                    && Ui.Get<SessionUiController>()?.Indicators is { PauseToggle: true, _pauseToggle: { } pause } ? OnScreen(pause) : null;
            case "battle":
                // The battle is there once it runs and the load screen's cover (which fades in real time) is gone.
                return Core.SessionManager is { IsPreview: false, SessionState: SessionManager.State.Active } && victory is null
                    && Ui.Get<LoadScreenController>() is not { IsWorking: true } ? centre : null;
            case "victory":
                return victory is { SecondScreenShown: false } && Ui.EnableInput ? centre : null;
            case "victory-loot":
                return victory is { SecondScreenShown: true, LootView: { } loot } && loot.ShownBasicPlaces.Select(i => (int?)i).FirstOrDefault() is int place
                    ? OnScreen(loot.BasicRewardViews[place].slotIcon) : null;
            case "victory-prompt":
                return victory is { ContinuePromptShown: true, SecondScreenShown: false } && Ui.EnableInput ? centre : null;
            case "victory-continue":
                return victory is { ButtonsShown: true } ? OnScreen(victory.ContinueButton) : null;
            case "victory-restart":
                // The window's try-again button, shown after a lost battle: the same battle again.
                return victory is { ButtonsShown: true, RestartButton: { SceneObject.ActiveInHierarchy: true } restart } ? OnScreen(restart) : null;
            case "chest-card":
                return Ui.Get<WindowController>()?.TakeCardWindow is { Enabled: true, ShowCompleted: true, InputLocked: false } table
                    && table.LootCards.FirstOrDefault(c => !c.Opened) is { } down
                    ? OnScreen(down.Face) : null;
            case "chest-face":
                return Ui.Get<WindowController>()?.TakeCardWindow is { Enabled: true, ShowCompleted: true, LootCards.Count: > 0 } faces
                    && faces.LootCards.All(c => c.Opened)
                    ? OnScreen(faces.LootCards[0].Face) : null;
            case "chest-shuffle":
                return Ui.Get<WindowController>()?.TakeCardWindow is { Enabled: true, ShowCompleted: true, InputLocked: false, ChestControlsShown: true, CardsLocked: false, ShuffleButton: { } shuffle }
                    ? OnScreen(shuffle) : null;
            case "chest-collect":
                return Ui.Get<WindowController>()?.TakeCardWindow is { Enabled: true, EnableCollect: true, InputLocked: false } collect
                    ? OnScreen(collect.CollectButton) : null;
            case "map-options":
                return Ui.Get<MapUiController>() is { Enabled: true } hud && Ui.Get<WindowController>() is not { HasActiveWindows: true }
                    ? OnScreen(hud._options?.Find("Background")?.SceneObject.GetComponent<UISprite>()) : null;
            case "map-player":
                return Ui.Get<MapUiController>() is { Enabled: true } badgeHud && Ui.Get<WindowController>() is not { HasActiveWindows: true }
                    ? OnScreen(badgeHud._playerInfo?.Find("Background")?.SceneObject.GetComponent<UISprite>()) : null;
            case "profile-name":
                return Ui.Get<WindowController>()?.ProfileWindow is { Enabled: true, View.profileFrameView.playerNameText: { } profileName } ? OnScreen(profileName) : null;
            case "profile-change-name":
                return Ui.Get<WindowController>()?.ProfileWindow is { Enabled: true } renaming
                    ? OnScreen(renaming.SceneObject.GetComponentsInChildren<UIButton>(false).FirstOrDefault(b => b.SceneObject.Name == "ChangeName")) : null;
            case "profile-frame":
                return Ui.Get<WindowController>()?.ProfileWindow is { Enabled: true, View.profileFrameView: { } profileFrame }
                    ? OnScreen(profileFrame.Transform.Find("Back")?.SceneObject.GetComponent<UISprite>()) : null;
            case "options-music" or "options-sound":
                return Ui.Get<WindowController>()?.ProfileAndOptionsWindow is { Enabled: true } options
                    && options.OptionItem(name == "options-music" ? Options.MusicKey : Options.SoundKey) is { } item
                    ? OnScreen(item.Transform.Find("SelectableBack")?.SceneObject.GetComponent<UISprite>()) : null;
            case "options-sync":
                return Ui.Get<WindowController>()?.ProfileAndOptionsWindow is { Enabled: true, IsSyncPanelShown: false } sync
                    ? OnScreen(sync.SceneObject.GetComponentsInChildren<UIButton>(false).FirstOrDefault(b => b.SceneObject.Name == "Sync")) : null;
            case "options-credits":
                return Ui.Get<WindowController>()?.ProfileAndOptionsWindow is { Enabled: true, IsSyncPanelShown: false } page
                    ? OnScreen(page.SceneObject.GetComponentsInChildren<UIButton>(false).FirstOrDefault(b => b.SceneObject.Name == "Credits")) : null;
            case "credits":
                return Ui.Get<WindowController>()?.Credits is { Enabled: true } ? centre : null;
            case "comic":
                return Ui.EnableInput && Ui.Get<WindowController>()?.ComicWindow is { IsActive: true } ? centre : null;
            case "options-languages-tab":
                return Ui.Get<WindowController>()?.ProfileAndOptionsWindow is { Enabled: true } tabs
                    ? OnScreen(tabs._tabsRoot?.Transform.Find("LanguagesTab")?.SceneObject.GetComponent<UISprite>()) : null;
            case "levelup":
                return Ui.Get<WindowController>()?.LevelUpScreen is { Enabled: true } badge ? OnScreen(badge.LevelLabel) : null;
            case "levelup-close":
                return Ui.Get<WindowController>()?.LevelUpScreen is { Enabled: true, CanClose: true } closing ? OnScreen(closing.CloseButton) : null;
            case "levelup-cell":
                return Ui.Get<WindowController>()?.LevelUpScreen is { Enabled: true } cells && cells.ThisLevelCells.FirstOrDefault() is { } cell
                    ? OnScreen(cell.SceneObject.Transform.Find("Body")?.SceneObject.GetComponent<UIWidget>()) : null;
            case "levelup-next":
                return Ui.Get<WindowController>()?.LevelUpScreen is { Enabled: true } nexts && nexts.NextLevelCells.FirstOrDefault() is { } nextCell
                    ? OnScreen(nextCell.SceneObject.Transform.Find("Body")?.SceneObject.GetComponent<UIWidget>()) : null;
            case "daily-claim" or "daily-close":
                return Ui.Get<WindowController>()?.DailyRewardWindow is { Enabled: true, Ready: true } daily
                    ? OnScreen(name == "daily-claim" ? daily.ClaimButton is { SceneObject.ActiveSelf: true } claim ? claim : null
                        : daily.CloseButton is { SceneObject.ActiveSelf: true } close ? close : null)
                    : null;
            case "season-back":
                return Ui.Get<WindowController>()?.SeasonWindow is { Enabled: true, BannerShown: true } season ? OnScreen(season.BackButton) : null;
            case "daily-today":
                return Ui.Get<WindowController>()?.DailyRewardWindow is { Enabled: true, Ready: true } calendar
                    && Core.PlayerProfile is { } owner && calendar.Views.ElementAtOrDefault(owner.CurrentDailyRewardsTableIndex) is { } today
                    ? OnScreen(today.RewardView?._frame) : null;
            case "dialog-yes":
                return Ui.Get<ModalController>() is { HasActiveDialogs: true } modal
                    ? OnScreen(modal.DialogView.ButtonViews.FirstOrDefault(b => b.Button?.Type == AlertButtonType.Positive)?._button)
                    : null;
            case "zone-event":
                return Core.PlayerProfile?.GMEventManager.Zones.GetActive() is not null ? centre : null;
            case "dialog-no" or "dialog-currency":
                AlertButtonType type = name == "dialog-no" ? AlertButtonType.Negative : AlertButtonType.Currency;
                return Ui.Get<ModalController>() is { HasActiveDialogs: true } dialog
                    ? OnScreen(dialog.DialogView.ButtonViews.FirstOrDefault(b => b.Button?.Type == type)?._button)
                    : null;
            case "essences-sort":
                return Ui.EnableInput && Ui.Get<WindowController>()?.EssencesInventory is { Enabled: true, SortSelector: { } sortSelector } ? OnScreen(sortSelector) : null;
            case var sortName when sortName.StartsWith("essences-sort-item:", StringComparison.Ordinal):
                return TryNumber(sortName["essences-sort-item:".Length..], out int sortItem)
                    && Ui.Get<WindowController>()?.EssencesInventory is { Enabled: true, SortList.isOpen: true } sorting
                    && sorting.SortList!.Labels.ElementAtOrDefault(sortItem) is { } sortLabel ? OnScreen(sortLabel) : null;
            case var crewName when crewName.StartsWith("info-crew-row:", StringComparison.Ordinal):
                return TryNumber(crewName["info-crew-row:".Length..], out int crewRow)
                    && Ui.Get<WindowController>()?.CollectionWindow is { Enabled: true, ActiveInfo.ActiveView: { } crewView }
                    && crewView.CrewInfoRows.ElementAtOrDefault(crewRow) is { icon: { } crewIcon } ? OnScreen(crewIcon) : null;
            case "rune-face-text" or "rune-face-target":
                return Ui.Get<WindowController>()?.NewInfocard is { Enabled: true, CurrentView._runeDescriptionPanel: { } runeDescription }
                    && runeDescription.SceneObject.ActiveInHierarchy
                    ? OnScreen(name == "rune-face-text" ? runeDescription._textLabel : runeDescription._targetValue) : null;
            default:
                EngineLog.Error($"input script: nothing on the screen is called '{name}'");
                return null;
        }
    }

    // A point of a shop cell's body clear of its picture and texts, left of its middle.
    private static readonly Vector3 CellEdge = new(-ShopItemView.CellWidth / 2f + 24f, 0f, 0f);

    // The same for a random shop slot (the shop's, the booster shop's, the castle's and the zone event's), left of its middle.
    private static readonly Vector3 SlotEdge = new(-RandomShopSlotView.Width / 2f + 8f, 0f, 0f);

    // The booster shop window's tabs and the cells and buttons of its panels, while it is the top window.
    private static Vector2? BoosterShop(string name)
    {
        WindowController? windows = Ui.Get<WindowController>();
        if (windows?.BoosterShopWindow is not { Enabled: true } shop || windows.ActiveContext is not BoosterShopWindowContext) return null;
        TargetName target = TargetName.Of(name);
        if (target is { What: "bshop-tab", HasArg: true })
            return Enum.TryParse(target.Arg, out ShopPanelState state) && shop.TabButtons.GetValueOrDefault(state) is { SceneObject.ActiveSelf: true } tab ? OnScreen(tab) : null;
        (string what, _, int index) = target;
        return what switch
        {
            "bshop-back" => OnScreen(shop.BackButton),
            "bshop-lootbox" when index >= 0 && shop.State == ShopPanelState.BoosterPanel => OnScreen(shop._shopController?.Views.ElementAtOrDefault(index)?._back, CellEdge),
            "bshop-slot" when index >= 0 && shop.State == ShopPanelState.RatesPanel =>
                OnScreen(shop._randomShopPanel?.Cells.ElementAtOrDefault(index)?._back, SlotEdge),
            "bshop-locked" when shop._randomShopPanel is { Shown: true, LockedCellShown: true } random => OnScreen(random.LockedCell, SlotEdge),
            "bshop-free-refresh" when shop.State == ShopPanelState.RatesPanel => OnScreen(shop._randomShopPanel?.FreeRefreshButton),
            "bshop-paid-refresh" when shop.State == ShopPanelState.RatesPanel => OnScreen(shop._randomShopPanel?.PaidRefreshButton),
            "bshop-booster" when index >= 0 && shop.State == ShopPanelState.EventPanel && shop._eventShopController is { } events && index < events.Products.Count =>
                OnScreen(events.Products[index].View._back, CellEdge),
            "bshop-currency" when shop.State == ShopPanelState.EventPanel => OnScreen(shop._eventShopController?.CurrencyIcon),
            "bshop-double-drop" when shop._eventShopController is { DoubleDropOffered: true } events => OnScreen(events.DoubleDropButton),
            _ => Unknown(name),
        };
    }

    // The castle window's tabs and the buttons and cells of its panels, while it is the top window; a part not shown now is not there yet.
    // The PvP mines window ("mines-row:N", "mines-goto:N", "mines-back", "mines-guard:N" the guard's card tile of row N, "mines-tab:N"), the choice after a won PvP mine
    // ("pvp-plunder", "pvp-capture") and the mine parts of the point pop-up ("popup-mine-change", "popup-mine-take").
    private static Vector2? Mines(string name)
    {
        (string what, _, int index) = TargetName.Of(name);
        if (what.StartsWith("pvp-", StringComparison.Ordinal))
        {
            if (Ui.Get<ModalController>()?.PostPvpVictory is not { Shown: true } choice) return null;
            return what switch
            {
                "pvp-plunder" => Shown(choice.PlunderButton),
                "pvp-capture" => Shown(choice.CaptureButton),
                _ => null,
            };
        }
        if (what.StartsWith("popup-mine-", StringComparison.Ordinal))
        {
            if (Ui.Get<MapUiController>()?.GetPopUp<WorldMapPopUp>() is not { Shown: true } popUp) return null;
            return what switch
            {
                "popup-mine-change" => popUp.ChangeEnemyShown ? Shown(popUp.ChangeEnemyButton) : null,
                "popup-mine-take" => popUp.TakeShown ? Shown(popUp.TakeButton) : null,
                _ => null,
            };
        }
        WindowController? windows = Ui.Get<WindowController>();
        if (windows?.MinesWindow is not { Enabled: true } mines || windows.ActiveContext is not MinesWindowContext) return null;
        return what switch
        {
            "mines-back" => Shown(mines.BackButton),
            "mines-row" when index >= 0 => mines.minesPanel?.Items.ElementAtOrDefault(index) is { } row ? OnScreen(row.mineStateSprite) : null,
            "mines-goto" when index >= 0 => Shown(mines.minesPanel?.Items.ElementAtOrDefault(index)?.gotoMineBtn),
            "mines-help" => Shown(mines.helpButton),
            "mines-guard" when index >= 0 => mines.minesPanel?.Items.ElementAtOrDefault(index)?.guardCard is { SceneObject.ActiveInHierarchy: true, _back: { } back } ? OnScreen(back) : null,
            "mines-tab" when index >= 0 => Shown(index switch { 0 => mines.minesToggle, 1 => mines.ratingToggle, 2 => mines.rewardToggle, _ => null }),
            _ => null,
        };
    }

    private static Vector2? CastleWindow(string name)
    {
        WindowController? windows = Ui.Get<WindowController>();
        if (windows?.CastleWindow is not { Enabled: true } castle || windows.ActiveContext is not CastleWindowContext context) return null;
        (string what, _, int index) = TargetName.Of(name);
        CastleInfoPanel? info = context.SelectedTab == CastleWindowController.InfoPanelIndex ? castle.InfoPanel : null;
        CastleShopPanel? shop = context.SelectedTab == CastleWindowController.ShopPanelIndex ? castle.ShopPanel : null;
        CastleEnemyPanel? enemies = context.SelectedTab == CastleWindowController.EnemyPanelIndex ? castle.EnemyPanel : null;
        return what switch
        {
            "castle-tab" when index >= 0 => Shown(castle.TabButtons.ElementAtOrDefault(index)),
            "castle-back" => Shown(castle.BackButton),
            "castle-defend" => Shown(info?.DefendButton),
            "castle-replay" => Shown(info?.ReplayButton),
            "castle-buy-stamina" => Shown(info?.BuyStaminaButton),
            "castle-collect" => Shown(info?.CollectButton),
            "castle-slot" when index >= 0 => shop?.Cells.ElementAtOrDefault(index) is { SceneObject.ActiveSelf: true } cell
                ? OnScreen(cell._back, SlotEdge) : null,
            "castle-free-refresh" => Shown(shop?.FreeRefreshButton),
            "castle-paid-refresh" => Shown(shop?.PaidRefreshButton),
            "castle-level" when index >= 0 => enemies?.Items.ElementAtOrDefault(index) is { SceneObject.ActiveSelf: true } row
                ? OnScreen(row.Back, new Vector3(-CastleEnemyItem.Width / 2f + 6f, 0f, 0f)) : null,
            "castle-attack" => Shown(enemies?.Items.FirstOrDefault(i => i.AttackShown)?.AttackButton),
            "castle-owned" => castle.OwnedPlate is { SceneObject.ActiveInHierarchy: true } plate ? OnScreen(plate) : null,
            "castle-picture" => info?.CastleIcon is { SceneObject.ActiveInHierarchy: true } picture ? OnScreen(picture) : null,
            "castle-tab" or "castle-slot" or "castle-level" => null,
            _ => Unknown(name),
        };
    }

    // The shop window's tabs and cells, the loot-box confirmation's buttons and cards, the offer confirmation's buttons.
    // The battle pass window's tabs, steps and close button.
    private static Vector2? BattlePass(string name)
    {
        if (Ui.Get<WindowController>()?.BattlePassWindow is not { Enabled: true } pass) return null;
        (string what, _, int index) = TargetName.Of(name);
        BattlePassRewardView? step = index >= 0 && index < pass.Steps.Count && pass.Steps[index].SceneObject.ActiveSelf ? pass.Steps[index] : null;
        return what switch
        {
            "bp-close" => OnScreen(pass.CloseButton),
            "bp-tab" => OnScreen(pass.Tabs.ElementAtOrDefault(index)),
            "bp-take" => step is { TakeShown: true } ? OnScreen(step.TakeButton) : null,
            "bp-progress" => step is null ? null : OnScreen(step._progressLabel),
            "bp-reward" => step is { RewardShown: true } ? OnScreen(step.Reward?._frame) : null,
            _ => Unknown(name),
        };
    }

    private static Vector2? Shop(string name)
    {
        WindowController? windows = Ui.Get<WindowController>();
        TargetName target = TargetName.Of(name);
        (string what, _, int index) = target;
        if (what.StartsWith("lootbox-", StringComparison.Ordinal))
        {
            if (windows?.BoosterShoppingConfirm is not { Enabled: true } confirm) return null;
            return what switch
            {
                "lootbox-buy" => OnScreen(confirm.BuyButton),
                "lootbox-bulk" => OnScreen(confirm.BulkButton),
                "lootbox-more" => OnScreen(confirm.AdditionalBulkButton),
                "lootbox-cancel" => OnScreen(confirm.CancelButton),
                "lootbox-back" => OnScreen(confirm.BackButton),
                "lootbox-card" when index >= 0 => OnScreen(confirm.Cards.ElementAtOrDefault(index)?._frame),
                _ => Unknown(name),
            };
        }
        if (what.StartsWith("offer-", StringComparison.Ordinal))
        {
            if (windows?.OfferShoppingConfirm is not { Enabled: true } offer) return null;
            return what switch
            {
                "offer-buy" => OnScreen(offer.BuyButton),
                "offer-decline" => OnScreen(offer.DeclineButton),
                "offer-price" => OnScreen(offer.PriceWidget),
                _ => Unknown(name),
            };
        }
        if (what.StartsWith("sale-", StringComparison.Ordinal))
        {
            if (windows?.SaleShoppingConfirm is not { Enabled: true } sale) return null;
            return what switch
            {
                "sale-buy" => OnScreen(sale.BuyButton),
                "sale-cancel" => OnScreen(sale.CancelButton),
                "sale-price" => OnScreen(sale.PriceWidget),
                "sale-icon" => OnScreen(sale.Icon),
                "sale-card" when index >= 0 => OnScreen(sale.Cards.ElementAtOrDefault(index) is { SceneObject.ActiveSelf: true } card ? card._frame : null),
                _ => Unknown(name),
            };
        }
        if (windows?.ShopWindow is not { Enabled: true } shop || windows.ActiveContext is not ShopWindowContext) return null;
        if (target is { What: "shop-tab", HasArg: true })
        {
            return Enum.TryParse(target.Arg, out ShopPanel panel) && shop.view?.TabButtons.GetValueOrDefault(panel) is { } tab ? OnScreen(tab) : null;
        }
        return what switch
        {
            "shop-back" => OnScreen(shop.view?.BackButton),
            "shop-lootbox" when index >= 0 => OnScreen(shop.mainFrame?.LootBoxViews.ElementAtOrDefault(index)?._back, CellEdge),
            "shop-stars" when index >= 0 => OnScreen(shop.mainFrame?.InAppViews.ElementAtOrDefault(index)?._back, CellEdge),
            "shop-silver" when index >= 0 => OnScreen(shop.mainFrame?.SilverInAppViews.ElementAtOrDefault(index)?._back, CellEdge),
            "shop-lumen-banner" => OnScreen(shop.mainFrame?.LumenBanner?.Button),
            "shop-slot" when index >= 0 => OnScreen(shop.randomFrame?.Cells.ElementAtOrDefault(index)?._back, SlotEdge),
            "shop-slot-price" when index >= 0 => OnScreen(shop.randomFrame?.Cells.ElementAtOrDefault(index)?._price),
            "shop-free-refresh" => OnScreen(shop.randomFrame?.FreeRefreshButton),
            "shop-paid-refresh" => OnScreen(shop.randomFrame?.PaidRefreshButton),
            "shop-offer" when index >= 0 => OnScreen((shop.offersFrame is { Shown: true } offers ? offers.OfferViews : shop.contextOffersFrame?.OfferViews)?.ElementAtOrDefault(index)?._back),
            _ => Unknown(name),
        };
    }

    // The help window: the list's N-th page button ("help-page:N"), the back button ("help-back") and, on a page, its
    // picture once drawn ("help-picture").
    private static Vector2? HelpWindow(string name)
    {
        if (Ui.Get<WindowController>() is not { HelpWindow: { Enabled: true } help } windows || windows.ActiveContext is not HelpWindowContext) return null;
        if (name.StartsWith("help-page:", StringComparison.Ordinal))
            return help.State == HelpWindowController.StateEnum.List
                && TryNumber(name["help-page:".Length..], out int page)
                && help.Buttons.ElementAtOrDefault(page) is { SceneObject.ActiveInHierarchy: true } button ? OnScreen(button.iconImage) : null;
        return name switch
        {
            "help-back" => OnScreen(help.BackButton),
            "help-picture" => help.State == HelpWindowController.StateEnum.Item ? OnScreen(help.Picture) : null,
            _ => Unknown(name),
        };
    }

    // The events window's roll buttons while the roulette stands ("events-roll", "events-bulk", "events-max"), the roulette's
    // middle while it spins ("events-spinning") and once it stands ("events-stopped"), and a task's take button ("events-take:N");
    // "events-held" is the screen's middle once the client holds the events the last "dev events" set.
    private static Vector2? Events(string name)
    {
        if (Ui.Get<WindowController>()?.GMEventsWindow is not { Enabled: true, Frame: { Visible: true, Roulette: { } roulette } frame }) return null;
        bool standing = !roulette.IsRotating && Ui.EnableInput && Ui.Get<ModalController>() is not { HasActiveDialogs: true };
        if (name.StartsWith("events-take:", StringComparison.Ordinal))
            return standing && TryNumber(name["events-take:".Length..], out int task)
                && frame.TaskCells.ElementAtOrDefault(task) is { Take.SceneObject.ActiveInHierarchy: true } cell ? OnScreen(cell.Take) : null;
        return name switch
        {
            "events-roll" => standing ? OnScreen(frame.SingleButton) : null,
            "events-bulk" => standing ? OnScreen(frame.BulkButton) : null,
            "events-max" => standing ? OnScreen(frame.MaxButton) : null,
            "events-spinning" => roulette.IsRotating ? OnScreen(roulette.CenterView?._frame) : null,
            "events-stopped" => standing ? OnScreen(roulette.CenterView?._frame) : null,
            _ => null,
        };
    }

    // The map HUD's feature buttons by name ("hud-button:Next"), its player name and Lumen counter, and the map's ship.
    private static Vector2? MapHud(string name)
    {
        if (Ui.Get<MapUiController>() is not { Enabled: true } hud || Ui.Get<WindowController>() is { HasActiveWindows: true }) return null;
        if (name.StartsWith("hud-button:", StringComparison.Ordinal))
        {
            string button = name["hud-button:".Length..] + "Button";
            return OnScreen(hud._bottomControlls?.Find(button)?.SceneObject.GetComponent<UISprite>());
        }
        if (name.StartsWith("hud-corner:", StringComparison.Ordinal) || name.StartsWith("hud-column:", StringComparison.Ordinal) || name.StartsWith("hud-icon:", StringComparison.Ordinal))
        {
            string part = TargetName.Of(name).Arg;
            Transform? root = name.StartsWith("hud-corner:", StringComparison.Ordinal)
                ? (hud._bottomLeftControls?.FindDeep(part) ?? hud._bottomRightControls?.FindDeep(part))
                : name.StartsWith("hud-column:", StringComparison.Ordinal) ? hud._rightButtonsTable?.Transform.FindDeep(part)
                // The counters stand in slots a few levels under the top bar.
                : hud._topInfoConstrolls?.FindDeep(part);
            return OnScreen(root?.SceneObject.GetComponent<UISprite>());
        }
        return name switch
        {
            "hud-avatar" => OnScreen(hud.profileButtonView?.genericAvatarTexture),
            "hud-name" => OnScreen(hud.profileButtonView?.playerNameText),
            "hud-lumen" => OnScreen(hud._lumenLabel),
            "hud-season" => OnScreen(hud._seasonStatusBack),
            "hud-offer" => OnScreen(hud._offerButton?.GetComponent<UISprite>()),
            "hud-offer-time" => hud._hudOfferTimeLabel is { Text.Length: > 0 } time ? OnScreen(time) : null,
            "hud-events" => hud._gmEventsButton is { ActiveInHierarchy: true } events ? OnScreen(events.GetComponent<UISprite>()) : null,
            "hud-events-time" => hud._gmEventsButton is { ActiveInHierarchy: true } && hud._gmEventsLabel is { Text.Length: > 0 } eventsTime ? OnScreen(eventsTime) : null,
            _ when name.StartsWith("hud-tasks-badge:", StringComparison.Ordinal) =>
                hud._rewardCountTransform is { ActiveInHierarchy: true } && hud._rewardCountLabel?.Text == name["hud-tasks-badge:".Length..] ? OnScreen(hud._rewardCountLabel) : null,
            "hud-exp" => OnScreen(hud.profileButtonView?.expFillImage, Vector3.Zero, evenHidden: true),
            "map-ship" => OnScreen(Ui.Get<WorldmapUIController>()?.MapShip?.Body?.GetComponent<UISprite>()),
            _ => null,
        };
    }

    // The tutorial overlay's parts while they show.
    private static Vector2? Tutorial(string name)
    {
        if (Ui.Get<TutorialUi>() is not { } overlay) return null;
        if (name.StartsWith("tutorial-element:", StringComparison.Ordinal))
        {
            return TutorialUi.TutorialElements.TryGetValue(name["tutorial-element:".Length..], out TutorialElement? element) && element != null
                ? OnScreen(element) : null;
        }
        // An element while a lesson has lifted it above the tint.
        if (name.StartsWith("tutorial-lifted:", StringComparison.Ordinal))
        {
            return TutorialUi.FindTutorialElement(name["tutorial-lifted:".Length..]) is { } lifted && overlay.IsLifted(lifted.SceneObject)
                ? OnScreen(lifted.SceneObject.GetComponent<UIWidget>() ?? lifted.SceneObject.GetComponentInChildren<UIWidget>()) : null;
        }
        return name switch
        {
            "tutorial-prompt" => overlay.Prompt > TakenPrompt ? Prompted(overlay) : null,
            "tutorial-next" => Prompted(overlay),
            "tutorial-message" => overlay is { MessageShown: true, Message: { ContinueShown: true } message } ? OnScreen(message._bg) : null,
            "tutorial-speaker" => overlay is { MessageShown: true, Message._avatar: { } speaker } ? OnScreen(speaker.SceneObject.GetComponentInChildren<UISprite>()) : null,
            "tutorial-mark" => overlay.ClickItMark is { Visible: true } mark ? OnScreen(mark._marker!.GetComponentInChildren<UISprite>()) : null,
            "tutorial-tint" => overlay.TintShown ? new Vector2(8, 8) : null,
            // The tint's hole while it takes the tap (a lesson waits on the tile under it): nothing over it catches a tap there.
            "tutorial-hole" => overlay is { TintShown: true, Tint: { CenterColliderEnabled: true, _hole: { } hole } } && OnScreen(hole) is { } inHole
                && UICamera.Raycast(inHole, out SceneObject? hitInHole) && ReferenceEquals(hitInHole, hole.SceneObject) ? inHole : null,
            // The middle of the glow's left rim, and a point inside the frame past its soft inner edge.
            "tutorial-glow" => overlay.Glow is { Visible: true } glow ? OnScreen(glow._glow, new Vector3(-glow.Width / 2f + glow.Halo.Left + SpriteGenerator.GlowRim / 2f, 0, 0)) : null,
            "tutorial-glow-inside" => overlay.Glow is { Visible: true } glow ? OnScreen(glow._glow, new Vector3(-glow.Width / 2f + 40f, 0, 0)) : null,
            // The message's bubble while it shows, also one that waits for no tap on itself.
            "tutorial-bubble" => overlay is { MessageShown: true, Message: { } bubble } ? OnScreen(bubble._bg) : null,
            _ => Unknown(name),
        };
    }

    /// <summary>The lessons' prompt a script has taken (<c>dev lesson-step</c>): <c>tutorial-prompt</c> waits for a later one.</summary>
    public static int TakenPrompt { get; set; }

    // Where a tap answers the prompt waiting now: on the control the step waits for, where a tap reaches it; else on the
    // message that waits for its tap; else in the hole that does. Nothing while the hole moves (the overlay holds input).
    private static Vector2? Prompted(TutorialUi overlay)
    {
        if (overlay.HoldsInputLock || !Ui.EnableInput) return null;
        foreach (TutorialElement element in overlay.WaitedFor)
        {
            if (element is not { IsDestroyed: false, SceneObject.ActiveInHierarchy: true }) continue;
            SceneObject go = element.SceneObject;
            // The middle of its collider or of one of its parts', else of its widgets, where a tap there reaches the element's object.
            var places = new List<Vector2>();
            if (UICamera.FindCameraForLayer(go.Layer)?.Camera is { } camera)
                foreach (BoxCollider2D box in go.GetComponentsInChildren<BoxCollider2D>())
                    if (box.Enabled) places.Add(Flat(camera.WorldToScreenPoint(box.Transform.TransformPoint(new Vector3(box.Offset.X, box.Offset.Y, 0f)))));
            if (TutorialUi.DrawnOnScreen(go) is { } drawn) places.Add(new Vector2(drawn.X + drawn.Width / 2f, drawn.Y + drawn.Height / 2f));
            foreach (Vector2 p in places)
                if (p.X >= 0 && p.Y >= 0 && p.X < Screen.Width && p.Y < Screen.Height
                    && UICamera.Raycast(p, out SceneObject? hit) && hit is not null && IsUnder(hit.Transform, go.Transform)) return p;
        }
        if (overlay is { WaitsForMessage: true, Message._bg: { } bubble }) return OnScreen(bubble);
        if (overlay is { WaitsForHole: true, Tint: { CenterColliderEnabled: true, _hole: { } hole } } && OnScreen(hole) is { } inHole
            && UICamera.Raycast(inHole, out SceneObject? hitInHole) && ReferenceEquals(hitInHole, hole.SceneObject)) return inHole;
        return null;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    // The ship window's tabs, crew cells and cabins, talents and buttons.
    private static Vector2? Ship(string name)
    {
        if (Ui.Get<WindowController>()?.ShipWindow is not { Enabled: true } window || Ui.Get<ModalController>() is { HasActiveDialogs: true }) return null;
        (string what, string arg, int index) = TargetName.Of(name);
        return what switch
        {
            "ship-tab" when Enum.TryParse(arg, out CollectionWindow.TabKind kind) => OnScreen(window.Tab(kind)),
            "ship-crew-card" when index >= 0 => window.CrewPanel?.Collection?.PageCards.ElementAtOrDefault(index)?.Widget is { } cell ? OnScreen(cell) : null,
            "ship-crew-out" => window.CrewPanel is { LastTakenOut: { } card, Collection: { } tab } && tab.GetCardView(card) is { } cell && tab.IsCellVisible(cell) && cell.Widget is { } free
                ? OnScreen(free) : null,
            "ship-cabin" when index >= 0 => window.CrewPanel?.Slots.ElementAtOrDefault(index) is { } slot ? OnScreen(slot.SceneObject.GetComponent<UIWidget>()) : null,
            "ship-talent" when Enum.TryParse(arg, out ShipTalentType type) => window.TalentsPanel?.Widgets.FirstOrDefault(w => w.Type == type)?._background is { } back ? OnScreen(back) : null,
            "ship-craft" => OnScreen(window.TalentsPanel?.CraftButton),
            "ship-hasten" => OnScreen(window.TalentsPanel?.HastenButton),
            "ship-stopwatch" => window.TalentsPanel is { StopwatchShown: true } shown ? OnScreen(shown.Stopwatch) : null,
            "ship-cost" when index >= 0 => window.TalentsPanel?.CostChip(index) is { SceneObject.ActiveInHierarchy: true } chip ? OnScreen(chip) : null,
            "ship-booster-buy" when index >= 0 => OnScreen(window.BoostersPanel?.BuyButton(index)),
            "ship-close" => OnScreen(window.CloseButton),
            "ship-idle" when Enum.TryParse(arg, out ShipTalentType idle) => Core.PlayerProfile?.ShipManager?.GetTalentState(idle) is { CraftComplete: true }
                ? OnScreen(window.CloseButton) : null,
            _ => Unknown(name),
        };
    }

    // The player talents window's tabs, items, slots and buttons.
    private static Vector2? Talents(string name)
    {
        if (Ui.Get<WindowController>()?.TalentsWindow is not { Enabled: true } window || Ui.Get<ModalController>() is { HasActiveDialogs: true }) return null;
        (string what, string arg, int index) = TargetName.Of(name);
        return what switch
        {
            "talents-tab" => OnScreen(window.Tab(arg)),
            "talents-item" when index >= 0 => window.Items.ElementAtOrDefault(index)?.SceneObject.Transform.Find("Back")?.SceneObject.GetComponent<UIWidget>() is { } back
                ? OnScreen(back, new Vector3(-TalentsWindow.ItemSize / 2f + 8f, 0, 0)) : null,
            "talents-slot" => window.Slots.FirstOrDefault(s => s.SceneObject.Name == arg)?.SceneObject.Transform.Find("Back")?.SceneObject.GetComponent<UIWidget>() is { } slot
                ? OnScreen(slot) : null,
            "talents-buy" => OnScreen(window.BuyButton),
            "talents-hasten" => OnScreen(window.BoostCraftButton),
            "talents-insert" => OnScreen(window.InsertButton),
            "talents-boost" => OnScreen(window.BoostButton),
            "talents-close" => OnScreen(window.CloseButton),
            _ => Unknown(name),
        };
    }

    // The infocard's mode tabs and, in its Runes mode, the runes panel and the info panel's sockets.
    private static Vector2? Runes(string name)
    {
        if (Ui.Get<WindowController>()?.NewInfocard is not { Enabled: true } infocard) return null;
        (string what, string arg, int index) = TargetName.Of(name);
        if (what == "infocard-tab") return OnScreen(arg switch
        {
            "Runes" => infocard.RunesTab,
            "Info" => infocard.InfoTab,
            "Fuse" => infocard.FuseTab,
            "Evolve" => infocard.EvolveTab,
            "Spraying" => infocard.SprayingTab,
            "Craft" => infocard.RuneCraftTab,
            _ => null,
        });
        if (!infocard.RunesShown || infocard.RunesPanel is not { } panel || Ui.Get<ModalController>() is { HasActiveDialogs: true }) return null;
        return what switch
        {
            "runes-cell" => (index >= 0 ? panel.Cells.ElementAtOrDefault(index) : panel.Cells.FirstOrDefault(c => c.RuneItem?.CardInstance?.CardType?.Id == arg))?.SceneObject.Transform.Find("Back")?.SceneObject.GetComponent<UIWidget>() is { } back
                ? OnScreen(back, new Vector3(-RuneItemViewSelectable.Size / 2f + 8f, 0, 0)) : null,
            "runes-socket" when index >= 0 => Ui.Get<WindowController>()?.CollectionWindow?.GetCurrentCollectionInfo()?.Sockets.ElementAtOrDefault(index) is { } socket
                ? OnScreen(socket.SceneObject.Transform.Find("Back")?.SceneObject.GetComponent<UIWidget>(), new Vector3(-CollectionInfoView.SocketSize / 2f + 6f, 0, 0)) : null,
            "runes-insert" => OnScreen(panel.InsertButton),
            "runes-remove" => OnScreen(panel.RemoveButton),
            "runes-merge" => OnScreen(panel.MergeButton),
            "runes-sell" => OnScreen(panel.SellButton),
            "runes-craft" => OnScreen(panel.CraftButton),
            "runes-sort" => OnScreen(panel.SortButton),
            "runes-sort-mode" => Enum.TryParse(arg, out RunesCollectionSort.SortMode mode) && panel.SortPanel is { IsOpen: true } list
                && list._sortElements.FirstOrDefault(e => e.SortMode == mode) is { } element ? OnScreen(element.Label) : null,
            _ => Unknown(name),
        };
    }

    private static Vector2? Infocard(string name)
    {
        if (Ui.Get<WindowController>()?.NewInfocard is not { Enabled: true, CurrentView: { } face } || face.Model is null) return null;
        (string what, _, int index) = TargetName.Of(name);
        switch (what)
        {
            case "infocard":
                return OnScreen(face._largeImage);
            case "infocard-buy":
                // The shop window's slot button, else the infocard's own buy button (the booster shop's slots).
                return Ui.Get<WindowController>()?.NewInfocard is { } withBuy
                    ? OnScreen(withBuy.RandomShopBuyButton is { SceneObject.ActiveSelf: true } slotBuy ? slotBuy : null) ?? OnScreen(withBuy.BuyButton is { SceneObject.ActiveSelf: true } buy ? buy : null)
                    : null;
            case "infocard-border":
                // Inside the frame's rim, left of the picture's edge.
                return face._border is { } border ? OnScreen(border, new Vector3(-(border.Width / 2f) + 6f, 0f, 0f)) : null;
            case "infocard-title":
                return OnScreen(face._titleLabel);
            case "infocard-star" when index >= 0 && index < face._rarityStars.Length:
                return OnScreen(face._rarityStars[index], Vector3.Zero, evenHidden: true);
            case "infocard-rune" when index >= 0 && index < face.RuneCells.Count:
                return OnScreen(face.RuneCells[index]?._categoryIcon);
            case "infocard-stat" when index >= 0:
                return face.ShownStats.ElementAtOrDefault(index)?._statName is { } label ? OnScreen(label) : null;
            case "infocard-counter" when index >= 0 && index < face.CounterCells.Count:
                return OnScreen(face.CounterCells[index].sptire);
            case "infocard-fuse":
                // The glow of the fuse presentation, while it plays.
                return Ui.Get<WindowController>()?.NewInfocard?.FuseAnimation is { ActiveInHierarchy: true } fuse
                    ? OnScreen(fuse.Transform.Find("Glow")?.SceneObject.GetComponent<UIWidget>(), new Vector3(455f, -300f, 0f))
                    : null;
            default:
                EngineLog.Error($"input script: nothing on the screen is called '{name}'");
                return null;
        }
    }

    private static Vector2? LocateBundleView(string name)
    {
        if (SceneObject.Find(Core.LogoObjectName)?.GetComponentInChildren<BundlesManagerUi>(true) is not { Enabled: true } view
            || !view.SceneObject.ActiveInHierarchy)
            return null;
        var bar = view._bar;
        bool barShown = bar != null && bar.SceneObject.ActiveInHierarchy;
        if (name.StartsWith("bundles-loading:", StringComparison.Ordinal))
        {
            return TryNumber(name["bundles-loading:".Length..], out int files)
                && view.Manager is { Status: BundlesManager.State.SyncingAssets, ActiveJob.DownloadedBytes: > 0 } manager && manager.FilesLoaded >= files && barShown
                ? Along(bar!, 0) : null;
        }
        if (name.StartsWith("bundles-progress:", StringComparison.Ordinal))
        {
            return TryNumber(name["bundles-progress:".Length..], out int percent)
                && barShown && view._percent?.Text is { } shown && shown.EndsWith('%')
                && TryNumber(shown[..^1], out int at) && at >= percent
                ? Along(bar!, 0) : null;
        }
        return name switch
        {
            "bundles-bar" => barShown ? Along(bar!, 0) : null,
            "bundles-bar-end" => barShown ? Along(bar!, bar!.Width) : null,
            "bundles-bar-full" => barShown ? Along(bar!, BundlesManagerUi.BarWidth) : null,
            // The logo takes taps before the UI (and its input switch) exists.
            "bundles-retry" => view.IsRetryShown && view._retryButton != null ? Along(view._retryButton.SceneObject.GetComponent<UIWidget>() ?? bar!, 0) : null,
            _ => Unknown(name),
        };
    }

    // A target's name split at its first colon: "castle-slot:3" is What "castle-slot", Arg "3" and Index 3. A name
    // without a colon is all What, with an empty Arg; Index is -1 where the Arg is not a whole number.
    private readonly record struct TargetName(string What, string Arg, int Index)
    {
        public bool HasArg { get; private init; }

        public static TargetName Of(string name)
        {
            int colon = name.IndexOf(':');
            if (colon <= 0) return new(name, "", -1);
            string arg = name[(colon + 1)..];
            return new(name[..colon], arg, TryNumber(arg, out int n) ? n : -1) { HasArg = true };
        }
    }

    // A whole number as the scripts write it: digits only.
    private static bool TryNumber(string text, out int number) =>
        int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out number);

    // A shown button's centre; a hidden one is not there.
    private static Vector2? Shown(UIButton? button) => button is { SceneObject.ActiveInHierarchy: true } ? OnScreen(button) : null;

    private static Vector2? Unknown(string name)
    {
        EngineLog.Error($"input script: nothing on the screen is called '{name}'");
        return null;
    }

    // A point on a left-pivoted widget's middle line, that many of its units right of its left end.
    private static Vector2? Along(UIWidget widget, float units)
    {
        if (UICamera.FindCameraForLayer(widget.SceneObject.Layer)?.Camera is not { } camera) return null;
        Vector3 p = camera.WorldToScreenPoint(widget.Transform.TransformPoint(new Vector3(units, 0, 0)));
        return new Vector2(p.X, p.Y);
    }

    // The mailbox's parts: its tab buttons, the rows of the shown tab in the order shown, their buttons, the pop-up.
    private static Vector2? LocateMailbox(string name)
    {
        if (Ui.Get<WindowController>() is not { Mailbox: { Enabled: true } mailbox } windows) return null;
        if (name == "mailbox-popup") return windows.MailboxPopUp is { Enabled: true } popUp ? OnScreen(popUp._body?.Transform.Find("Back")?.SceneObject.GetComponent<UIWidget>()) : null;
        if (name == "mailbox-close") return OnScreen(mailbox.SceneObject.Transform.Find("Close")?.SceneObject.GetComponent<UIWidget>());
        if (name.StartsWith("mailbox-tab:", StringComparison.Ordinal))
        {
            return Enum.TryParse(name["mailbox-tab:".Length..], out Mailbox.MailTab kind) && mailbox.TabButtons.ElementAtOrDefault((int)kind)?.Button is { } tab
                ? OnScreen(tab) : null;
        }
        (string what, _, int index) = TargetName.Of(name);
        if (index < 0
            || mailbox.GetTab(mailbox.ActiveTab)?.Grid?.GetChildList().ElementAtOrDefault(index)?.SceneObject.GetComponent<Korv.UserInterface.MailboxMessage>() is not { } row)
            return null;
        string part = what switch
        {
            "mailbox-row" => "Body",
            "mailbox-collect" => "Collect",
            "mailbox-take" => "Take",
            "mailbox-delete" => "Delete",
            "mailbox-goto" => "GoTo",
            "mailbox-details" => "Details",
            _ => "",
        };
        if (part.Length == 0) return null;
        // The body is tapped left of its middle, clear of the row's buttons.
        return row.Transform.Find(part)?.SceneObject.GetComponent<UIWidget>() is { } widget
            ? part == "Body" ? OnScreen(widget, new Vector3(-200, 0, 0)) : OnScreen(widget) : null;
    }

    // The tasks window's tabs, close and renewal buttons, and its job and achievement rows.
    private static Vector2? LocateTasks(string name)
    {
        if (Ui.Get<WindowController>() is not { TasksWindow: { Enabled: true } window, ActiveContext: TaskWindowContext }) return null;
        (string what, string arg, int index) = TargetName.Of(name);
        JobItemView? job = index >= 0 && window.JobsPanel is { } jobs && jobs.SceneObject.ActiveInHierarchy ? jobs.ShownRows.ElementAtOrDefault(index) : null;
        AchievementsPanel? achievements = window.AchievementsPanel is { } a && a.SceneObject.ActiveInHierarchy ? a : null;
        return what switch
        {
            "tasks-tab" => Enum.TryParse(arg, out TasksWindow.TaskWindowState state) ? OnScreen(window.TabButtons.GetValueOrDefault(state)) : null,
            "tasks-close" => OnScreen(window.CloseButton),
            "tasks-renew" => window.JobsPanel is { } panel && panel.SceneObject.ActiveInHierarchy ? OnScreen(panel._refreshButton) : null,
            "tasks-job" => job?._body is { } body ? OnScreen(body, new Vector3(-400, 0, 0)) : null,
            "tasks-job-claim" => job is { ClaimShown: true } ? OnScreen(job._claimButton) : null,
            "tasks-jobs-count" => window.JobsPanel is { _countBadge.ActiveInHierarchy: true, _countLabel: { } count } && count.Text == arg ? OnScreen(count) : null,
            "tasks-achievement-claim" => OnScreen(achievements?.ShownTaskRows.FirstOrDefault(r => r.ClaimShown)?._claimButton),
            "tasks-achievement-done" => OnScreen(achievements?.ShownRows.FirstOrDefault(r => r.AllDone)?._completedLabel),
            _ when what.StartsWith("tasks-card", StringComparison.Ordinal) => LocateCardTasks(window, what, index),
            "tasks-achievement-picture" => (achievements?.Rows.GetValueOrDefault(arg) as TaskRowView ?? achievements?.StepRows.GetValueOrDefault(arg))?._picture is { } picture
                ? OnScreen(picture) : null,
            "tasks-step" => achievements?.StepRows.GetValueOrDefault(arg)?._body is { } stepBody ? OnScreen(stepBody, new Vector3(-400, 0, 0)) : null,
            "tasks-step-claimed" => achievements?.StepRows.GetValueOrDefault(arg) is { ClaimedShown: true } step ? OnScreen(step._claimed) : null,
            _ => Unknown(name),
        };
    }

    // The card-task tabs: "tasks-card-row:N" the N-th row shown (its title), "tasks-card-slot:N" its first slot,
    // "tasks-card-start:N", "tasks-card-speedup:N" and "tasks-card-collect:N" its button while shown,
    // "tasks-card-reward:N" its reward cell, "tasks-card-pick:N" the picker's N-th card, "tasks-card-picker" the picker,
    // "tasks-card-reroll" the daily redraw button.
    private static Vector2? LocateCardTasks(TasksWindow window, string what, int index)
    {
        if (window.TasksCommonPanel is not { } panel || !panel.SceneObject.ActiveInHierarchy) return null;
        TaskView? row = index >= 0 ? panel.ShownRows.ElementAtOrDefault(index) : null;
        return what switch
        {
            "tasks-card-row" => OnScreen(row?._title),
            "tasks-card-slot" => OnScreen(row?.DemandViews.FirstOrDefault()?._back),
            "tasks-card-start" => row?.StartButton is { Shown: true } start ? OnScreen(start.Button) : null,
            "tasks-card-speedup" => row?.SpeedUpButton is { Shown: true } speedUp ? OnScreen(speedUp.Button) : null,
            "tasks-card-collect" => row?.CollectButton is { Shown: true } collect ? OnScreen(collect.Button) : null,
            "tasks-card-reward" => row?.Reward is { } reward && reward.SceneObject.ActiveInHierarchy ? OnScreen(reward) : null,
            "tasks-card-pick" => index >= 0 && panel.CardsPanelEnable ? OnScreen(panel.CardsPanel?.ShownCells.ElementAtOrDefault(index)?.rarityFrame) : null,
            "tasks-card-picker" => panel.CardsPanelEnable ? OnScreen(panel.CardsPanel?.GetComponentInChildren<UISprite>()) : null,
            "tasks-card-reroll" => panel.RollShown ? OnScreen(panel.ReRollButton?.Button) : null,
            _ => Unknown(what),
        };
    }

    // Where a shown widget's centre is on the screen, through the camera that draws its layer,
    // while the UI takes input.
    // The league window's tabs, rows and buttons, the league details and a group's leaderboard, each while it is the top window.
    private static Vector2? LeagueScreens(string name)
    {
        if (Ui.Get<WindowController>() is not { } windows || Ui.Get<ModalController>() is { HasActiveDialogs: true }) return null;
        (string what, string arg, int index) = TargetName.Of(name);
        if (what.StartsWith("league-details", StringComparison.Ordinal))
        {
            if (windows.ActiveContext is not LeagueDetailsPopupContext || windows.LeagueDetailsPopup is not { Enabled: true } details) return null;
            return what switch
            {
                "league-details-ok" => OnScreen(details._okButton),
                "league-details-card" when index >= 0 => OnScreen(details.Cells.ElementAtOrDefault(index)?.Face),
                _ => Unknown(name),
            };
        }
        if (what.StartsWith("league-leaderboard", StringComparison.Ordinal))
        {
            if (windows.ActiveContext is not LeagueGroupLeaderboardWindowContext || windows.LeagueGroupLeaderboardWindow is not { Enabled: true } board) return null;
            return what switch
            {
                "league-leaderboard-close" => OnScreen(board.CloseButton),
                "league-leaderboard-chest" => OnScreen(board._chestSprite),
                "league-leaderboard-group" when index >= 0 => OnScreen(board.Groups.ElementAtOrDefault(index)?._prize),
                _ => Unknown(name),
            };
        }
        if (windows.ActiveContext is not LeagueWindowContext || windows.LeaguesWindow is not { Enabled: true } window) return null;
        return what switch
        {
            "league-tab" when Enum.TryParse(arg, out LeaguePanelState tab) => OnScreen(window.Toggle(tab).Button),
            "league-close" => OnScreen(window.CloseButton),
            "league-info" when Enum.TryParse(arg, out League league) =>
                window.LeaguesPanelController?.Products.FirstOrDefault(p => p.League == league)?.Transform.Find(LeagueInfoItem.InfoButtonName)?.SceneObject.GetComponent<UIButton>() is { } info
                    ? OnScreen(info) : null,
            "league-claim" => window.taskPanel?.currentReward?._claimBtn is { SceneObject.ActiveInHierarchy: true } claim ? OnScreen(claim) : null,
            "league-mine" when index >= 0 => OnScreen(window._minesPanelController?.Profucts.ElementAtOrDefault(index)?._mineSprite),
            "league-rating-line" when index >= 0 => OnScreen(window.ratingPanel?.GridLines.ElementAtOrDefault(index)?._position),
            "league-help" => window.helpButton is { ActiveInHierarchy: true } help ? OnScreen(help.GetComponent<UIButton>()) : null,
            _ => Unknown(name),
        };
    }

    // The infocard's Craft mode and its sell button.
    private static Vector2? InfocardCraft(string name)
    {
        if (Ui.Get<WindowController>() is not { NewInfocard: { Enabled: true } infocard } windows) return null;
        if (name == "infocard-sell") return OnScreen(infocard.SellButton);
        if (!infocard.CraftShown) return null;
        return name switch
        {
            "infocard-craft-price" => infocard.CraftPriceText.Length > 0 ? OnScreen(infocard.CraftPriceLabel) : null,
            "infocard-craft-result" => OnScreen(windows.CollectionWindow?.GetCurrentCollectionInfo()?.ActiveView?._icon),
            "infocard-craft-button" => OnScreen(infocard.CraftButton),
            _ => Unknown(name),
        };
    }

    private static Vector2? OnScreen(Component? widget) => OnScreen(widget, Vector3.Zero);

    // A map point's place while a tap there reaches it: not while the lessons' tint or a panel covers it (a lesson
    // lifts the point it asks for above its tint, where the point takes the tap).
    private static Vector2? Tappable(WorldMapPointController controller) =>
        OnScreen(controller) is { } at && UICamera.Raycast(at, out SceneObject? hit) && hit is not null
            && (ReferenceEquals(hit, controller.SceneObject) || IsUnder(hit.Transform, controller.Transform)) ? at : null;

    private static bool IsUnder(Transform inner, Transform outer)
    {
        for (Transform? t = inner; t is not null; t = t.Parent) if (ReferenceEquals(t, outer)) return true;
        return false;
    }

    // The same for a point at a local offset from the widget's centre; a hidden widget's place too when asked.
    private static Vector2? OnScreen(Component? widget, Vector3 local, bool evenHidden = false)
    {
        if (widget is null || (!evenHidden && !widget.SceneObject.ActiveInHierarchy) || !Ui.EnableInput) return null;
        if (UICamera.FindCameraForLayer(widget.SceneObject.Layer)?.Camera is not { } camera) return null;
        Vector3 p = camera.WorldToScreenPoint(widget.Transform.TransformPoint(local));
        if (p.X < 0 || p.Y < 0 || p.X >= Screen.Width || p.Y >= Screen.Height) return null;
        _placed = (widget, new Vector2(p.X, p.Y));
        return _placed.Value.At;
    }
}
