using System.Globalization;
using System.Numerics;
using System.Reflection;
using Engine;
using Korv;
using Korv.UserInterface;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// <c>--gallery DIR</c>: opens every screen of the game in turn with the developer profile and saves each as
/// <c>DIR/NNN-SCREEN.png</c>: the world map (as it opens, zoomed out and in, a point's pop-up, the level preview and
/// the deck), every window of the window table with each of its tabs (the infocard's Evolve mode, its Fuse mode with a food card picked
/// and its confirmation, a rune card's infocard, the mailbox with letters in it), the marsh's map chest (face up, shuffled, a card taken), the
/// dialogs, the lessons' bubbles, a battle of each biome with towers built and the view on them (and, in the first, the
/// speed lesson's lifted button, the build ring and a tower's ring, then a win), the end-of-battle window, the map
/// after the wins, and the map of a player some way into the story. Each screen
/// is drawn once its opening has settled, and the layout check runs on it; <c>DIR/layout.txt</c> lists its findings
/// per screen and ends with "gallery: N screens, M findings", and <c>DIR/sheet.png</c> shows every screen small.
/// A screen the gallery cannot reach (a window that would not open, a tab not there) is a finding of its own.
/// <c>--gallery-only SECTIONS</c> opens some of its sections alone (<see cref="Sections"/>), so that parts of it can be
/// taken side by side. The gallery plays as the run's input source, a frame at a time, through the game's own calls and the
/// input scripts' names (<see cref="ScreenTargets"/>); it quits the game when it is through.
/// </summary>
internal sealed class Gallery : IInputSource
{
    /// <summary>The finding of a screen the gallery did not reach.</summary>
    public const string NotReached = GalleryReport.NotReached;

    /// <summary>The exit code of a gallery that did not reach every screen, or did not come to its end.</summary>
    public const int FailedExitCode = 9;

    /// <summary>Frames a screen is given after it was asked for, for its opening to play out (a second of game time).</summary>
    public const int SettleFrames = 60;

    // How long a wait for a screen may go on before the screen counts as not reached: frames in which the game had nothing
    // under way that could still bring it (Underway). Frames run as fast as the machine steps them (most are not drawn),
    // while a server's answer or an item's load takes the machine's own time: frames spent on those do not count.
    private const int WaitLimit = 1200;
    // Start-up waits on the server and the clock, far longer than a screen.
    private const int StartupLimit = 200_000;
    // A game that keeps asking the server while a wait goes on (more requests than any screen's opening asks) never goes
    // quiet: the wait ends there too.
    private const int RequestLimit = 100;
    // Work under way that never ends (a request's own deadline is a minute, a stalled read starts again after half of
    // one): each frame of it sleeps a millisecond (Yield), so these frames take two minutes at the least, longer on a
    // slower machine, never shorter.
    private const int BusyLimit = 120_000;
    private const int SheetColumns = 8, ThumbWidth = 240;

    /// <summary>
    /// Whether the gallery writes a file of this name in its folder: a screen (<c>NNN-SCREEN.png</c>), the contact sheet
    /// (<c>sheet.png</c>) or the findings (<c>layout.txt</c>).
    /// </summary>
    public static bool WritesFile(string name) =>
        name is "sheet.png" or "layout.txt"
        || (name.EndsWith(".png", StringComparison.Ordinal) && name.IndexOf('-') is >= 3 and var dash && name[..dash].All(char.IsAsciiDigit));

    /// <summary>The gallery's sections in the order it opens them; <c>--gallery-only</c> names some of them.</summary>
    public static readonly string[] Sections = ["map", "windows", "more-windows", "dialogs", "lessons", "battles"];

    private readonly string _dir;
    private readonly IReadOnlySet<string> _sections;
    private readonly Stack<IEnumerator<object?>> _stack = new();
    private readonly GalleryReport _report = new();
    private readonly List<string> _pending = [];
    private InputFrame? _frame;
    private bool _done;
    private bool _lastWaitMet;
    // What the gallery waits for right now (a run that ends meanwhile names it).
    private string? _waitingFor;
    private DirectBattleStart? _battles;

    /// <summary>A gallery into <paramref name="dir"/> of the sections named (every one when null); the map as it opens is always its first screen.</summary>
    public Gallery(string dir, IEnumerable<string>? sections = null)
    {
        _sections = new HashSet<string>(sections ?? Sections, StringComparer.Ordinal);
        _dir = Path.GetFullPath(dir);
        Directory.CreateDirectory(_dir);
        _stack.Push(Run().GetEnumerator());
    }

    /// <summary>The screens saved so far and their findings.</summary>
    public GalleryReport Report => _report;

    /// <summary>Whether a file of the gallery's own (the findings, the contact sheet) could not be written; its error line said which.</summary>
    public bool WriteFailed { get; private set; }

    /// <summary>
    /// The battles' helper that builds the deck's towers, made in the game's set-up; from then on a run that ends before
    /// the gallery's end (its frames run out, a quit signal) still writes what it reached and what it waited for.
    /// </summary>
    public void Attach(DirectBattleStart battles)
    {
        _battles = battles;
        Application.Quitting += Stopped;
    }

    public void Poll(InputFrame frame)
    {
        if (_done) return;
        _frame = frame;
        while (_stack.Count > 0)
        {
            IEnumerator<object?> top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                // A step that threw ends its part; the gallery goes on with the next.
                _pending.Add($"{NotReached}: {e.GetType().Name}: {e.Message}");
                more = false;
            }
            if (!more)
            {
                _stack.Pop();
                continue;
            }
            if (top.Current is IEnumerable<object?> inner)
            {
                _stack.Push(inner.GetEnumerator());
                continue;
            }
            return;
        }
        _done = true;
        Finish();
        Application.RequestQuit();
    }

    // ----- the screens -----

    private IEnumerable<object?> Run()
    {
        yield return WaitFor(() => ScreenTargets.Locate("map") is not null, StartupLimit, "the world map");
        if (!_lastWaitMet)
        {
            yield return Shot("startup");
            yield break;
        }
        yield return Frames(SettleFrames);
        if (Ui.Get<WorldmapUIController>() is { WorldMapZoom: { } opening, MapCamera: { } openingCamera })
            _openingView = (opening.GetOrthoSize(), openingCamera.Transform.Position);
        yield return Shot("map");
        if (_sections.Contains("map")) yield return MapScreens();
        if (_sections.Contains("windows")) yield return Windows();
        if (_sections.Contains("more-windows")) yield return MoreWindows();
        if (_sections.Contains("dialogs")) yield return Dialogs();
        if (_sections.Contains("lessons")) yield return Lessons();
        if (_sections.Contains("battles")) yield return Battles();
        // The story in progress changes the map's points: taken after every other screen of the map's part.
        if (_sections.Contains("map")) yield return MapProgress();
    }

    // The map's opening view (its zoom and camera place), for the shot of a story in progress.
    private (float Zoom, Vector3 At)? _openingView;

    /// <summary>How many story points the profile in progress has won: the start's three and two of the marsh's four.</summary>
    public const int ProgressWon = 5;

    // The map of a player some way into the story, in the opening view: the first zone's points won, the marsh's first
    // two too, its third the next to play, its fourth and the hills' points locked ahead.
    private IEnumerable<object?> MapProgress()
    {
        yield return Cleared();
        if (ScreenTargets.Locate("map") is null)
        {
            Core.Instance?.GoToMap(null, false);
            yield return WaitFor(() => ScreenTargets.Locate("map") is not null, WaitLimit * 4, "the map");
        }
        DevCommands.Run("story-progress " + ProgressWon.ToString(CultureInfo.InvariantCulture));
        if (Ui.Get<WorldmapUIController>() is { WorldMapZoom: { } zoom } map && _openingView is { } view)
        {
            zoom.SetOrthoSize(view.Zoom);
            zoom.InvokeZoomEvent();
            map.FocusCamera(view.At, 0.05f);
        }
        yield return Frames(SettleFrames);
        yield return Shot("map-progress");
    }

    private IEnumerable<object?> MapScreens()
    {
        Vector2 centre = new(Screen.Width / 2f, Screen.Height / 2f);
        for (int i = 0; i < 8; i++)
        {
            _frame!.MovePointer(centre).Scroll(-2f);
            yield return null;
        }
        yield return Frames(SettleFrames);
        yield return Shot("map-zoomed-out");
        // Zoomed in as a player does, the pointer on an island (the first story point's), which stays under it.
        Vector2 focus = Ui.Get<WorldmapUIController>()?.Points.Values
            .Where(p => p.IsShown && p.PointType == MapPointType.Story).OrderBy(p => p.Info.Order)
            .Select(p => ScreenTargets.Locate("map-point:" + p.ComplexName)).FirstOrDefault(at => at is not null) ?? centre;
        // Half way in first, then all the way to the closest zoom.
        for (int i = 0; i < 3; i++)
        {
            _frame!.MovePointer(focus).Scroll(2f);
            yield return null;
        }
        yield return Frames(SettleFrames);
        yield return Shot("map-zoomed-in");
        // The view may have moved its points clear of the HUD once the zoom rested: the point is found again.
        focus = ScreenTargets.Locate("map-point:" + Ui.Get<WorldmapUIController>()?.Points.Values
            .Where(p => p.IsShown && p.PointType == MapPointType.Story).OrderBy(p => p.Info.Order).Select(p => p.ComplexName.ToString()).FirstOrDefault()) ?? focus;
        for (int i = 0; i < 13; i++)
        {
            _frame!.MovePointer(focus).Scroll(2f);
            yield return null;
        }
        yield return Frames(SettleFrames);
        yield return Shot("map-zoomed-closest");
        for (int i = 0; i < 8; i++)
        {
            _frame!.MovePointer(focus).Scroll(-2f);
            yield return null;
        }
        yield return Frames(SettleFrames);

        // The first story point shown: its pop-up, its reroll pop-up, its preview and the deck.
        string? point = Ui.Get<WorldmapUIController>()?.Points.Values
            .Where(p => p.IsShown && p.PointType == MapPointType.Story && ScreenTargets.Locate("map-point:" + p.ComplexName) is not null)
            .OrderBy(p => p.Info.Order).Select(p => p.ComplexName.ToString()).FirstOrDefault();
        if (point is null)
        {
            _pending.Add($"{NotReached}: no story point on the screen");
            yield return Shot("map-point-popup");
            yield break;
        }
        yield return Tap("map-point:" + point);
        yield return Frames(SettleFrames);
        yield return Shot("map-point-popup");
        if (ScreenTargets.Locate("popup-reset") is not null)
        {
            yield return Tap("popup-reset");
            yield return Frames(SettleFrames);
            yield return Shot("map-reroll-popup");
            yield return Cleared();
            yield return Tap("map-point:" + point);
            yield return Frames(SettleFrames);
        }
        yield return Tap("popup-attack");
        yield return WaitFor(() => ScreenTargets.Locate("deck-attack") is not null, WaitLimit, "the deck before the battle");
        yield return Frames(SettleFrames);
        yield return Shot("deck");
        yield return Tap("deck-back");
        yield return Frames(SettleFrames);
        // The attack goes straight to the deck (its back leaves the battle); the preview itself is the one
        // scouting opens: the point's battle waiting with its enemies, its fee and the way to the deck.
        yield return Cleared();
        SessionManager? scouted = Core.Instance?.GoToSession(point, SessionManager.PreviewMode.Normal, DirectBattleStart.ModeOf(point), 20261229);
        if (scouted is null || scouted.StartFailed is not null)
        {
            _pending.Add($"{NotReached}: the preview of {point} did not open: {scouted?.StartFailed}");
            yield return Shot("level-preview");
            yield break;
        }
        yield return WaitFor(() => Core.SessionManager is { IsPreview: true }
            && Ui.Get<LoadScreenController>() is not { IsWorking: true }
            && Ui.Get<SessionUiController>() is { Enabled: true, LevelPreview: { Enabled: true } }, WaitLimit * 4, "the level preview");
        yield return Frames(SettleFrames);
        yield return Shot("level-preview");
        yield return Cleared();
    }

    // The windows of the cards, shops, tasks, mail, ship, leagues, mines and castle, with their tabs.
    private IEnumerable<object?> Windows()
    {
        ICardInstance? card = Core.PlayerProfile?.Collection?.TowerDeck.FirstOrDefault();

        // The collection as the map's Cards button opens it, its info panel showing a card.
        yield return Cleared();
        yield return Tap("hud-button:Cards");
        yield return WaitFor(() => ScreenTargets.Locate("info-panel") is not null, WaitLimit, "the collection's info panel");
        yield return Frames(SettleFrames);
        yield return Shot("collection");
        foreach (CollectionWindow.TabKind tab in new[] { CollectionWindow.TabKind.Magic, CollectionWindow.TabKind.Runes, CollectionWindow.TabKind.Tower })
            yield return Tab("collection-" + Name(tab), "collection-tab:" + tab);
        // The infocard of the info panel's card, with its tabs.
        yield return Tab("infocard", "info-panel");
        foreach (string mode in new[] { "Runes", "Info" }) yield return Tab("infocard-" + Name(mode), "infocard-tab:" + mode);
        // The Evolve mode (the essences the card's evolve takes against those held, its price and button), then back to Info.
        yield return Tab("infocard-evolve", "infocard-tab:Evolve");
        yield return Tap("infocard-tab:Info");
        yield return Settled();
        // The Fuse mode over the collection, a food card picked, and the fuse's confirmation.
        yield return Tab("infocard-fuse", "infocard-tab:Fuse");
        if (ScreenTargets.Locate("fuse-cell:0") is not null)
        {
            yield return Tap("fuse-cell:0");
            yield return Frames(SettleFrames);
            yield return Shot("infocard-fuse-picked");
            yield return Tab("infocard-fuse-confirm", "fuse-button");
        }
        if (card is not null)
            yield return Window("infocard-alone", () => new InfocardWindowContext(card, null, NewInfocard.Buttons.None, null, NewInfocard.OpenedFromPlace.Unknown));
        // A rune card's own face (its stone on its rarity colour), as the collection's Runes tab opens one: the
        // player's rune of the highest rarity.
        ICardInstance? rune = Core.PlayerProfile?.Collection?.GetAllRunes().OrderByDescending(r => r.Upgrades.Rarity).ThenBy(r => r.CardType?.Id, StringComparer.Ordinal).FirstOrDefault();
        if (rune is not null)
            yield return Window("infocard-rune", () => new InfocardWindowContext(rune, null, NewInfocard.Buttons.None, null, NewInfocard.OpenedFromPlace.Unknown));
        else
        {
            _pending.Add($"{NotReached}: the profile holds no rune for the rune card's infocard");
            yield return Shot("infocard-rune");
        }
        yield return Window("essences", () => new EssencesInventoryContext());
        foreach (ShopPanel panel in Enum.GetValues<ShopPanel>().Where(p => p != ShopPanel.None))
            yield return Window("shop-" + Name(panel), () => new ShopWindowContext(panel));
        yield return Window("shop", () => new ShopWindowContext(ShopPanel.MainTab));
        yield return Tab("shop-lootbox-confirm", "shop-lootbox:0");
        foreach (ShopPanelState state in new[] { ShopPanelState.BoosterPanel, ShopPanelState.RatesPanel, ShopPanelState.EventPanel })
            yield return Window("booster-shop-" + Name(state), () => new BoosterShopWindowContext(state));
        foreach (TasksWindow.TaskWindowState state in Enum.GetValues<TasksWindow.TaskWindowState>())
            yield return Window("tasks-" + Name(state), () => new TaskWindowContext(state));
        // Letters as the server sends them (a reward, a defended mine's report, a friend's help), so the tabs hold rows.
        DevCommands.Run("mail");
        yield return Window("mailbox", () => new MailboxWindowContext());
        foreach (Mailbox.MailTab tab in Enum.GetValues<Mailbox.MailTab>()) yield return Tab("mailbox-" + Name(tab), "mailbox-tab:" + tab);
        yield return MailboxLetter();
        foreach (CollectionWindow.TabKind tab in new[] { CollectionWindow.TabKind.ShipTalents, CollectionWindow.TabKind.ShipCrew, CollectionWindow.TabKind.ShipCrewBoosters })
            yield return Window("ship-" + Name(tab.ToString()["Ship".Length..]), () => new ShipWindowContext(tab));
        // The crystals of one craft and a top crystal, as the development entry gives them, so a craft can start.
        DevCommands.Run("talents");
        yield return Window("talents", () => new TalentsWindowContex());
        foreach (string tab in new[] { "Drive", "Gun", "Hangar", "Craft" }) yield return Tab("talents-" + Name(tab), "talents-tab:" + tab);
        // A talent chosen: its plate with the bonuses a craft draws, its price and the craft button.
        yield return Tap("talents-tab:Gun");
        yield return Settled();
        yield return Tab("talents-chosen", "talents-item:1");
        // A craft started: its plate with the time left, the bar and the hasten button.
        yield return Tap("talents-item:0");
        yield return Settled();
        yield return Tab("talents-crafting", "talents-buy");
        yield return Window("leagues", () => new LeagueWindowContext(LeaguePanelState.MinesPanel));
        foreach (LeaguePanelState state in Enum.GetValues<LeaguePanelState>()) yield return Tab("leagues-" + Name(state), "league-tab:" + state);
        // A league's details as its row's info button opens them: the cards its rewards give, with their counters and names.
        yield return Tap("league-tab:" + LeaguePanelState.LeaguesPanel);
        yield return Settled();
        yield return Tab("league-details", "league-info:" + League.Stone3);
        // A group's leaderboard as a league battle's end opens it: a league, its players and its mine (a bare context has none).
        yield return Dev("league-leaderboard", "league-leaderboard", "league-leaderboard-close");
        yield return Window("mines", () => new MinesWindowContext(MinesWindowState.MinesPanel));
        yield return Window("castle", () => new CastleWindowContext());
        for (int i = 0; i < 3; i++) yield return Tab("castle-tab-" + i.ToString(CultureInfo.InvariantCulture), "castle-tab:" + i.ToString(CultureInfo.InvariantCulture));
    }

    // The windows of the player's progress and pages: the level-up, the passes, the profile and options, the help,
    // the chat and feedback, the choices and hints, the zone event, the map chest and the reward windows.
    private IEnumerable<object?> MoreWindows()
    {
        // The pass opens at level 2: the level-up screen the developer profile's next level brings, then the passes
        // with a few won battles on them (the hunt's first two steps reached, the raid's first three, the assault's none yet).
        int level = Core.PlayerProfile?.Level ?? 1;
        yield return Dev("level-up", "exp-to-level " + (level + 1).ToString(CultureInfo.InvariantCulture), "levelup");
        yield return Tap("levelup-close");
        yield return WaitFor(() => Ui.Get<WindowController>()?.ChooseThreeWindow is { Enabled: true }, WaitLimit, "the choice of three the level brings");
        yield return Cleared();
        DevCommands.Run("bp-score hunt 7");
        DevCommands.Run("bp-score assault 2");
        DevCommands.Run("bp-score raid 12");
        yield return Window("battle-pass", () => new BattlePassWindowContext());
        for (int i = 0; i < 4; i++) yield return Tab("battle-pass-tab-" + i.ToString(CultureInfo.InvariantCulture), "bp-tab:" + i.ToString(CultureInfo.InvariantCulture));
        yield return Window("season", () => new SeasonWindowContext());
        yield return Window("daily-reward", () => new DailyRewardContext(false));
        yield return Window("profile", () => new ProfileWindowContext());
        yield return Tab("profile-name-change", "profile-change-name");
        yield return Window("options", () => new ProfileAndOptionsWindowContext());
        yield return Tab("options-languages", "options-languages-tab");
        // The device sync panel, as the options' devices button shows it (the window keeps the tab shown last).
        yield return Window("options-sync", () => new ProfileAndOptionsWindowContext { ShowSyncPanel = true });
        yield return Credits();
        yield return Window("help", () => new HelpWindowContext());
        yield return Tab("help-page", "help-page:0");
        yield return Window("chat", () => new ChatWindowContext());
        yield return ChatTalk();
        yield return Window("feedback", () => new FeedbackWindowContext(Core.Client?.MessageOfTheDay));
        // Prepared as the game's own question prepares it, so its pictures are loaded when it shows.
        yield return Window("rate-us", () =>
        {
            Ui.Get<WindowController>()?.RateUs?.Prepare();
            return new RateUsWindowContext();
        });
        yield return Window("choose-three", () => new ChooseThreeWindowContext());
        yield return Window("hint-window", () => new TutorialWindowContext(TutorialScreens.WorldMap));
        yield return Window("zone-event", () => new ZoneEventWindowContext());
        for (int i = 1; i < 4; i++) yield return Tab("zone-event-tab-" + i.ToString(CultureInfo.InvariantCulture), "zevent-tab:" + i.ToString(CultureInfo.InvariantCulture));
        yield return Chest();
        yield return Dev("reward-window", "loot reward", "reward-take");
        yield return Dev("simple-loot-window", "loot simple", "simple-loot-close");
    }

    // A friend's help whose loot was taken, as a player reads it: its row tapped, then its details button; the details
    // beside the mailbox show the point played with its badge (its mode and difficulty) and the friend's deck.
    private IEnumerable<object?> MailboxLetter()
    {
        yield return Tap("mailbox-tab:" + Mailbox.MailTab.Friends);
        yield return Settled();
        int row = Ui.Get<WindowController>()?.Mailbox?.GetTab(Mailbox.MailTab.Friends)?.Grid?.GetChildList()
            .Select(t => t.SceneObject.GetComponent<MailboxFriendHelpRewardMessage>()).ToList()
            .FindIndex(r => r is { Collected: true, Message.PointName.Length: > 0 }) ?? -1;
        if (row < 0)
        {
            _pending.Add($"{NotReached}: no friend's help with its loot taken in the mailbox");
            yield return Shot("mailbox-letter");
            yield break;
        }
        string index = row.ToString(CultureInfo.InvariantCulture);
        yield return Tap("mailbox-row:" + index);
        yield return WaitFor(() => ScreenTargets.Locate("mailbox-details:" + index) is not null, WaitLimit, "the letter's details button");
        yield return Tap("mailbox-details:" + index);
        yield return WaitFor(() => ScreenTargets.Locate("mailbox-popup") is not null, WaitLimit, "the letter's details");
        yield return Settled();
        yield return Shot("mailbox-letter");
    }

    /// <summary>
    /// The talk the chat shows: other players' lines (name, level, text), one of them written in Arabic whatever the
    /// UI's language, then the player's own answer.
    /// </summary>
    private static readonly (string Name, int Level, string Text)[] ChatTalkLines =
    [
        ("نور", 27, "مرحبا بالجميع، من يريد اللعب؟"),
        ("Osnen49", 31, "Anyone got tips for the glacier boss?"),
        ("Siltassa", 44, "Slow towers first, then burn it down with magic."),
    ];

    private const string ChatOwnLine = "Thanks, trying that now.";

    // The chat with a talk going on, posted through the in-process server to the chat's channel: each line with its
    // sender's picture and level, the player's own in its own colour.
    private IEnumerable<object?> ChatTalk()
    {
        yield return Cleared();
        // A fetch of the chat's already on its way was asked before the talk is posted and brings none of it, and the
        // chat's next one comes on its own clock (seconds of the machine's time, which the gallery's frames outrun): the
        // talk is posted once no fetch is on its way, so the one the window's opening asks for brings it.
        yield return WaitFor(() => Core.PlayerProfile?.ChatManager is not { IsUpdating: true }, WaitLimit, "the end of the chat's fetch under way");
        if (InProcessServer.Current?.Server is { } server && Core.PlayerProfile is { ChatManager: { Channel: { } channel } } profile)
        {
            uint sender = 900_001;
            foreach ((string name, int level, string text) in ChatTalkLines) server.PostChatAs(channel, sender++, name, level, text);
            if (Core.Client is { PlayerId: > 0 } client) server.PostChatAs(channel, client.PlayerId, profile.PlayerName ?? "", profile.Level, ChatOwnLine);
        }
        Ui.ShowWindow(new ChatWindowContext());
        yield return WaitFor(() => Ui.Get<WindowController>()?.ChatWindow?.view is { ShownLines: >= 3 }, WaitLimit, "the chat's messages");
        yield return Settled();
        yield return Shot("chat-messages");
    }

    // The marsh's map chest: its table face up, shuffled face down, a card taken with the collect button.
    private IEnumerable<object?> Chest()
    {
        const string chest = "Zone02_Marsh/chest";
        yield return Cleared();
        DevCommands.Run("travel " + chest);
        yield return WaitFor(() => ScreenTargets.Locate("map-point:" + chest) is not null, WaitLimit, "the marsh's chest");
        yield return Frames(SettleFrames);
        yield return Tap("map-point:" + chest);
        yield return WaitFor(() => ScreenTargets.Locate("chest-shuffle") is not null, WaitLimit, "the chest's table");
        yield return Frames(SettleFrames);
        yield return Shot("chest");
        yield return Tap("chest-shuffle");
        yield return WaitFor(() => ScreenTargets.Locate("chest-card") is not null, WaitLimit, "the chest's shuffled cards");
        yield return Frames(SettleFrames);
        yield return Shot("chest-shuffled");
        yield return Tap("chest-card");
        yield return WaitFor(() => ScreenTargets.Locate("chest-collect") is not null, WaitLimit, "the chest's collect button");
        yield return Frames(SettleFrames);
        yield return Shot("chest-taken");
        yield return Tap("chest-collect");
        yield return Frames(SettleFrames);
    }

    private IEnumerable<object?> Dialogs()
    {
        yield return Dialog("dialog-alert", ModalWindows.ShowEmptyTowerSlotAlert);
        yield return Dialog("dialog-confirm", () => ModalWindows.ConfirmGameExit(() => { }));
        yield return Dialog("dialog-buy", () => Ui.Require<ModalController>().BuyConfirm(AlertDialog.WarningTitle, AlertDialog.NotEnoughLumenMessage,
            ResourceTypes.Premium, 100, null, null));
        yield return Waiter("waiter-connecting", ClientConnectionStatus.Connecting);
        yield return Waiter("waiter-maintenance", ClientConnectionStatus.ServerMaintenance);
    }

    // The connection's waiter with its line for a status, as start-up and a lost connection show it, and then taken away.
    private IEnumerable<object?> Waiter(string name, ClientConnectionStatus status)
    {
        yield return Cleared();
        Core.Instance?.UpdateConnectionWaiter(status);
        yield return Frames(SettleFrames);
        if (Ui.Get<WaiterScreenController>() is not { ShowsActivity: true }) _pending.Add($"{NotReached}: the waiter is not shown");
        yield return Shot(name);
        Ui.Get<WaiterScreenController>()?.Hide();
        yield return Frames(2);
    }

    // Each lesson's first message, in its bubble over the map, the bubble's places taken in turn; a lesson whose first words
    // speak of what the map's opening view does not show stands over what they speak of (LessonContext), its bubble clear of it,
    // and a battle lesson's over a battle in play (LessonsInBattle).
    private IEnumerable<object?> Lessons()
    {
        var lessons = typeof(BaseScenario).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(BaseScenario)) && !t.IsAbstract)
            .Select(t => (Lesson: t.Name, Key: t.GetNestedType("Keys", BindingFlags.Public | BindingFlags.NonPublic)?
                .GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral && f.FieldType == typeof(string))
                .Select(f => (string)f.GetRawConstantValue()!).FirstOrDefault(TextManager.IsText)))
            .Where(l => l.Key is not null).OrderBy(l => l.Lesson, StringComparer.Ordinal).ToList();
        TMAlign[] places = [TMAlign.Top, TMAlign.HalfTop, TMAlign.Center, TMAlign.HalfBottom, TMAlign.Bottom];
        int n = 0;
        // The bubbles over the map as it opens (its first view at the middle zoom), not over the chest's close-up.
        yield return Cleared();
        Vector3? opening = null;
        if (Ui.Get<WorldmapUIController>() is { WorldMapZoom: { } zoom, CurrentArea: { } area } map)
        {
            zoom.SetOrthoSize((zoom.MinZoom + zoom.MaxZoom) / 2f);
            zoom.InvokeZoomEvent();
            opening = area.Transform.Position;
            map.FocusCamera(area.Transform.Position, 0.05f);
            yield return Frames(SettleFrames);
        }
        float? openingZoom = Ui.Get<WorldmapUIController>()?.WorldMapZoom?.GetOrthoSize();
        bool moved = false;
        foreach (var (lesson, key) in lessons.Where(l => !LessonsOverBattle.Contains(l.Lesson)))
        {
            yield return Cleared();
            if (Ui.Get<TutorialUi>() is not { } tutorial)
            {
                _pending.Add($"{NotReached}: no tutorial overlay");
                yield return Shot("lesson-" + Name(lesson));
                yield break;
            }
            // Back on the map's opening view after a lesson that moved the map onto its point.
            if (moved && opening is { } view && Ui.Get<WorldmapUIController>() is { } back)
            {
                if (openingZoom is { } size && back.WorldMapZoom is { } backZoom)
                {
                    backZoom.SetOrthoSize(size);
                    backZoom.InvokeZoomEvent();
                }
                back.FocusCamera(view, 0.05f);
                yield return Frames(SettleFrames);
                moved = false;
            }
            var screen = new LessonScreen(places[n++ % places.Length]);
            yield return LessonContext(lesson, screen);
            moved |= screen.MapMoved;
            foreach (SceneObject keep in screen.KeptClear) tutorial.KeepMessageClearOf(keep);
            foreach (SceneObject keep in screen.KeptClearWhereRoom) tutorial.KeepMessageClearWhereRoom(keep);
            tutorial.ShowMessage(key!, screen.Place, true, screen.SpeaksOf);
            yield return Frames(SettleFrames);
            yield return Shot("lesson-" + Name(lesson));
            tutorial.HideMessage();
            if (screen.After is { } after) yield return after();
        }
        yield return LessonsInBattle([.. lessons.Where(l => LessonsOverBattle.Contains(l.Lesson)).Select(l => (l.Lesson, l.Key!))]);
    }

    // What a lesson's first message stands over: the place it takes, what its words speak of and what it keeps clear of (the
    // controls the lesson's next step asks for, the window's ways on) and clear of where the screen leaves room (the other points of
    // an island), whether the map was moved for it, and what leaves the screen after its shot (a battle won through its chest).
    private sealed class LessonScreen(TMAlign place)
    {
        public TMAlign Place { get; set; } = place;
        public List<SceneObject?> SpeaksOf { get; } = [];
        public List<SceneObject> KeptClear { get; } = [];
        public List<SceneObject> KeptClearWhereRoom { get; } = [];
        public bool MapMoved { get; set; }
        public Func<IEnumerable<object?>>? After { get; set; }
    }

    /// <summary>
    /// The lessons whose first words speak of a battle in play ("this spell has no uses left in this battle", "the creeps are getting
    /// tougher"): their bubbles stand over a battle, beside what they speak of, not over the map.
    /// </summary>
    public static readonly IReadOnlyList<string> LessonsOverBattle =
        [nameof(MagicLimitScenario), nameof(TowerLimitScenario), nameof(TowerUpgradeScenario), nameof(UseMagicScenario), nameof(TeaserTowerScenario), nameof(SpeedUpScenario)];

    // The battle lessons' first messages over the first battle in play, each beside what its words speak of: the spell hand's first
    // card, the build ring opened on a free pad and its cards, the towers built, the speed button lifted with the mark on it as the
    // lesson waits for its tap; the teaser lesson's over the battle holding its broken tower; then back to the map.
    private IEnumerable<object?> LessonsInBattle(List<(string Lesson, string Key)> lessons)
    {
        if (lessons.Count == 0) yield break;
        yield return Cleared();
        string? point = Core.WorldMapInfo is { } info
            ? Enum.GetValues<Biome>().Select(b => info.Points.Values.Where(p => Array.IndexOf(BattleKinds, p.Type) >= 0 && Biomes.OfZone(p.Name) == b)
                .OrderBy(p => Array.IndexOf(BattleKinds, p.Type)).ThenBy(p => p.Order).Select(p => p.Name).FirstOrDefault()).FirstOrDefault(p => p is not null)
            : null;
        SessionManager? session = point is null ? null : Core.Instance?.GoToSession(point, SessionManager.PreviewMode.None, DirectBattleStart.ModeOf(point), 20261229);
        if (session is null || session.StartFailed is not null || Ui.Get<TutorialUi>() is not { } tutorial)
        {
            _pending.Add($"{NotReached}: the battle for the battle lessons did not start: {session?.StartFailed}");
            foreach (var (lesson, _) in lessons) yield return Shot("lesson-" + Name(lesson));
            yield break;
        }
        yield return WaitFor(() => ScreenTargets.Locate("battle") is not null, WaitLimit * 4, "the battle on " + point);
        yield return WaitFor(() => _battles is null || _battles.BuiltTowers.Count > 0, WaitLimit, "towers built on " + point);
        yield return Frames(SettleFrames);
        foreach (var (lesson, key) in lessons.Where(static l => l.Lesson != nameof(TeaserTowerScenario)))
        {
            if (lesson == nameof(SpeedUpScenario) && TutorialUi.FindTutorialElement(SpeedUpScenario.TutorialElementName) is { } speed)
            {
                foreach (object? step in SpeedLesson(tutorial, speed.SceneObject, "lesson-" + Name(lesson))) yield return step;
                continue;
            }
            bool ring = lesson == nameof(TowerLimitScenario);
            if (ring)
            {
                // The ring round the free pad nearest the view's middle, as the tower limit's lesson stands over it.
                Vector2 middle = new(Screen.Width / 2f, Screen.Height / 2f);
                if (session.Nodes.Where(n => n.CanBuild && ScreenTargets.Locate("battle-tile:" + n.Name) is not null)
                    .OrderBy(n => Vector2.DistanceSquared(ScreenTargets.Locate("battle-tile:" + n.Name)!.Value, middle)).FirstOrDefault() is { } free)
                {
                    yield return Tap("battle-tile:" + free.Name);
                    yield return Frames(SettleFrames / 2);
                }
            }
            // The limits' lessons speak of a card with no uses left: the hand's first spell, the deck's first tower, spent for the shot.
            string? spent = lesson switch
            {
                nameof(MagicLimitScenario) => session.CardCollection?.MagicDeck.FirstOrDefault(c => c.CardType is not null)?.CardType!.Id,
                nameof(TowerLimitScenario) => session.CardCollection?.TowerDeck.FirstOrDefault(c => c.CardType is not null)?.CardType!.Id,
                _ => null,
            };
            int uses = session.GetCardUseCount(spent);
            if (spent is not null) session.SetCardUseCount(spent, 0);
            yield return Frames(2);
            List<SceneObject?> speaksOf = [.. LessonSight.Find(lesson switch
            {
                nameof(TowerLimitScenario) => "ring-cells",
                nameof(TowerUpgradeScenario) => "towers",
                nameof(SpeedUpScenario) => "element:" + SpeedUpScenario.TutorialElementName,
                _ => "spell-card:0",
            })];
            tutorial.ShowMessage(key, TMAlign.Center, true, speaksOf);
            yield return Frames(SettleFrames);
            yield return Shot("lesson-" + Name(lesson));
            tutorial.HideMessage();
            if (spent is not null) session.SetCardUseCount(spent, uses);
            if (ring)
            {
                yield return Key(KeyCode.Escape);
                yield return Frames(SettleFrames / 2);
            }
        }
        foreach (var (_, key) in lessons.Where(static l => l.Lesson == nameof(TeaserTowerScenario)))
            foreach (object? step in TeaserInBattle(tutorial, key)) yield return step;
        yield return Cleared();
    }

    // The speed lesson's look, whose words ask for a tap on the speed button ("tap here"): the tint over the battle, the button lifted
    // above it with the mark on it, the bubble beside them waiting for that tap.
    private IEnumerable<object?> SpeedLesson(TutorialUi overlay, SceneObject speed, string shot)
    {
        overlay.ShowFilledTint();
        overlay.BringToFront(speed, false, false);
        overlay.ClickItMark?.Show(speed, Vector2.Zero);
        overlay.ShowMessage(SpeedUpScenario.FirstMessageKey, TMAlign.HalfBottom, false);
        yield return Frames(SettleFrames / 2);
        yield return Shot(shot);
        overlay.HideMessage();
        overlay.ClickItMark?.Hide();
        overlay.RestoreDepth(speed);
        overlay.HideTint();
        yield return Frames(2);
    }

    // The teaser lesson's words ("a broken tower stands on this tile") over the battle that holds the broken tower: the teaser
    // tutorial's point as a player first plays it, the view brought onto the tower's tile as the lesson brings it.
    private IEnumerable<object?> TeaserInBattle(TutorialUi tutorial, string key)
    {
        const string shot = "lesson-teaser-tower-scenario";
        yield return Cleared();
        string? point = Core.Settings?.towerAnomalySpawnData.TutorialPointName;
        // Its battle as the map spawns it, its level made.
        if (point is not null && Core.PlayerProfile is { } profile && profile.GetPointState(point) is { MapLevel: null } state)
            state.MapLevel = profile.GenerateMapLevel(state, state.SessionMode, null);
        SessionManager? session = point is null ? null : Core.Instance?.GoToSession(point, SessionManager.PreviewMode.None, DirectBattleStart.ModeOf(point), 20261229);
        if (session is null || session.StartFailed is not null)
        {
            _pending.Add($"{NotReached}: the teaser tutorial's battle on {point} did not start: {session?.StartFailed}");
            yield return Shot(shot);
            yield break;
        }
        yield return WaitFor(() => ScreenTargets.Locate("battle") is not null, WaitLimit * 4, "the battle on " + point);
        yield return Frames(SettleFrames);
        Node? tile = session.TutorialTeaserNodeName is { } name ? session.GetNode(name) : null;
        SceneObject? broken = tile is null ? null : TeaserTowerScenario.TeaserTower(session, tile)?.View?.SceneObject;
        if (tile?.View is not { } view || broken is null)
        {
            _pending.Add($"{NotReached}: no broken teaser tower in the battle on {point}");
            yield return Shot(shot);
            yield break;
        }
        session.CameraController?.BringTo(view.SceneObject.Transform.Position, new Vector2(Screen.Width * 0.5f, Screen.Height * 0.3f));
        yield return Frames(SettleFrames);
        tutorial.ShowMessage(key, TMAlign.Top, true, [broken, view.SceneObject]);
        yield return Frames(SettleFrames);
        yield return Shot(shot);
        tutorial.HideMessage();
    }

    /// <summary>
    /// The lessons whose first words speak of what the map's opening view does not show, and what they speak of: the league window's
    /// ladder (its Stone rows, at its foot), a league group's rating (the player's place in it), a league mine on the map, a mine of the
    /// map in a rival's hands, an epic battle and a chest on the map, the lessons' own land closed with its sign; the deck window
    /// before a battle (its counter marks, the flyers among its enemies, its slots), the victory window of a battle won (its challenge
    /// offered), a chest's table (its cards face up) and the collection (a shard on its info panel).
    /// </summary>
    public static readonly IReadOnlyList<string> LessonsInContext =
        [nameof(LeagueWindowScenario), nameof(LeagueMineRatingsScenario), nameof(LeagueMineScenario), nameof(MineCapturedScenario),
         nameof(EpicBattleScenario), nameof(MapChestScenario), nameof(DeckCountersScenario), nameof(DeckFlyCountersScenario),
         nameof(EquipDeckScenario), nameof(HardModeScenario), nameof(OpenChestScenario), nameof(ShardsScenario), nameof(UnlockZoneScenario)];

    // Opens what the lesson's first words speak of as the lesson stands on it (the window, the map moved onto the point), and names
    // the things the bubble keeps in sight; nothing for a lesson whose words speak of the map as it opens.
    private IEnumerable<object?> LessonContext(string lesson, LessonScreen screen)
    {
        List<SceneObject?> speaksOf = screen.SpeaksOf;
        switch (lesson)
        {
            case nameof(LeagueWindowScenario):
                Ui.ShowWindow(new LeagueWindowContext(LeaguePanelState.LeaguesPanel));
                yield return Settled();
                if (Ui.Get<WindowController>()?.LeaguesWindow is { LeaguesPanelController: { } ladder } window)
                {
                    window.OpenLeaguesPanel();
                    // As the lesson shows them: the Stone rows and the one over them alone at the foot of the list's view.
                    ladder.ShowLowestAlone(League.Bronze3);
                    yield return Frames(2);
                    speaksOf.AddRange(ladder.Products.Where(static p => p.League is League.Stone1 or League.Stone2 or League.Stone3 or League.Bronze3).Select(static p => p.SceneObject));
                    // The line under the tabs, which says what the rows list, where there is room.
                    if (window._headerTitle is { } header) screen.KeptClearWhereRoom.Add(header.SceneObject);
                    screen.Place = TMAlign.Center;
                }
                else _pending.Add($"{NotReached}: the league window's ladder for the league window's lesson");
                break;
            case nameof(LeagueMineRatingsScenario):
                DevCommands.Run("league-leaderboard");
                yield return WaitFor(() => ScreenTargets.Locate("league-leaderboard-close") is not null, WaitLimit, "the league group's leaderboard");
                yield return Settled();
                if (Ui.Get<WindowController>()?.LeagueGroupLeaderboardWindow is { Enabled: true } board)
                {
                    speaksOf.AddRange(board.Groups.SelectMany(static g => g.Rows).Where(static r => r.IsOwnRow).Select(static r => r.SceneObject));
                    // The other places, which the player's stands among, and the columns' heads in sight where the screen leaves room.
                    screen.KeptClearWhereRoom.AddRange(board.Groups.SelectMany(static g => g.Rows).Where(static r => !r.IsOwnRow).Select(static r => r.SceneObject));
                    screen.KeptClearWhereRoom.AddRange(LessonSight.Find("league-group-heads"));
                }
                break;
            case nameof(LeagueMineScenario) or nameof(MineCapturedScenario) or nameof(EpicBattleScenario) or nameof(MapChestScenario):
                {
                    // The league mine; for the lost mine's lesson a mine in a rival's hands where the map has one, else any mine; the
                    // first epic battle (a Hard one) the map shows; the first chest it shows.
                    PlayerProfile? profile = Core.PlayerProfile;
                    WorldmapUIController? map = Ui.Get<WorldmapUIController>();
                    // No epic battle on the map yet: the woods open and their epic raid shown, as the lesson's own profile has them.
                    if (lesson == nameof(EpicBattleScenario) && profile is not null && map is not null && EpicBattleScenario.FirstActivePve(profile, map, DifficultyMode.Hard) is null)
                    {
                        DevCommands.Run("lesson-profile " + LessonProfiles.Epic);
                        yield return Frames(SettleFrames);
                    }
                    IEnumerable<WorldMapPoint> points = map?.Points.Values.Where(static p => p.IsShown) ?? [];
                    string? named = (lesson, profile, map) switch
                    {
                        (nameof(EpicBattleScenario), { } p, { } m) => EpicBattleScenario.FirstActivePve(p, m, DifficultyMode.Hard)?.PointName,
                        (nameof(MapChestScenario), { } p, { } m) => p.BonusManager.GetVisiblePoints().Select(static c => c.PointName).FirstOrDefault(c => c is not null && m.Points.ContainsKey(c)),
                        _ => null,
                    };
                    WorldMapPoint? point = lesson switch
                    {
                        nameof(LeagueMineScenario) => points.FirstOrDefault(static p => p.PointType == MapPointType.LeagueMine),
                        nameof(MineCapturedScenario) => points.Where(static p => p.PointType == MapPointType.Mine)
                            .OrderBy(p => profile?.GetPointState(p.ComplexName.ToString()) is MinePointState { MineState: MineState.PvpTarget } ? 0 : 1).FirstOrDefault(),
                        _ => named is not null ? map?.Points.GetValueOrDefault(named) : null,
                    };
                    if (point is null || map is null)
                    {
                        _pending.Add($"{NotReached}: no point on the map for {lesson}");
                        break;
                    }
                    map.FocusCamera(point.Transform.Position, 0.05f);
                    screen.MapMoved = true;
                    yield return Frames(SettleFrames);
                    speaksOf.Add(point.Controller?.SceneObject);
                    // The island's other points, among which it stands, in sight where the screen leaves room.
                    screen.KeptClearWhereRoom.AddRange(LessonSight.Find("island-points:" + point.ComplexName).Where(p => !ReferenceEquals(p, point.Controller?.SceneObject)));
                    break;
                }
            case nameof(UnlockZoneScenario):
                {
                    // "More lands to explore": the lesson's land closed with its sign, the view on it as the lesson brings it. The
                    // gallery's profile has opened it by now (the epic battle's lesson opens the woods): its view is shown closed
                    // for the shot and open again after it, the profile left as it is.
                    if (Ui.Get<WorldmapUIController>() is not { } map || !map.Zones.TryGetValue(UnlockZoneScenario.ZoneName, out WorldMapZone? zone))
                    {
                        _pending.Add($"{NotReached}: no land {UnlockZoneScenario.ZoneName} on the map for {lesson}");
                        break;
                    }
                    MapZoneState was = zone.State;
                    if (was == MapZoneState.Unlocked)
                    {
                        zone.SetState(MapZoneState.Locked);
                        screen.After = () => Restored(zone, was);
                    }
                    map.FocusZoneCameraSequence(UnlockZoneScenario.ZoneName, 0.05f, 0f, 0f);
                    screen.MapMoved = true;
                    yield return Frames(SettleFrames);
                    List<SceneObject> lands = UnlockZoneScenario.ClosedLandsInView(map, whole: false);
                    if (lands.Count == 0) _pending.Add($"{NotReached}: no closed land in view for {lesson}");
                    speaksOf.AddRange(lands);
                    // The open lands' points in view stay in sight where the screen leaves room.
                    screen.KeptClearWhereRoom.AddRange(map.Points.Values.Where(static p => p.IsShown).Select(static p => p.Controller?.SceneObject).OfType<SceneObject>());
                    screen.Place = TMAlign.HalfTop;
                    break;
                }
            case nameof(FirstCombatScenario) or nameof(SecondBattleScenario):
                // Over the map as it opens: the point the lesson's next steps ask the player to tap stays in sight, and the island's
                // other points where the screen leaves room.
                if (Ui.Get<WorldmapUIController>()?.Points.GetValueOrDefault(lesson == nameof(FirstCombatScenario) ? FirstCombatScenario.PointName : SecondBattleScenario.PointName) is { Controller.SceneObject: { ActiveInHierarchy: true } next } asked)
                {
                    screen.KeptClear.Add(next);
                    screen.KeptClearWhereRoom.AddRange(LessonSight.Find("island-points:" + asked.ComplexName));
                }
                break;
            case nameof(DeckCountersScenario) or nameof(DeckFlyCountersScenario) or nameof(EquipDeckScenario):
                foreach (object? step in DeckContext(lesson, screen)) yield return step;
                break;
            case nameof(HardModeScenario):
                foreach (object? step in VictoryContext(screen)) yield return step;
                break;
            case nameof(OpenChestScenario):
                foreach (object? step in ChestContext(screen)) yield return step;
                break;
            case nameof(ShardsScenario):
                foreach (object? step in ShardContext(screen)) yield return step;
                break;
        }
    }

    /// <summary>
    /// The battle whose deck a deck lesson's first message stands over: the first story battle holding the counters' lesson's rats or
    /// swarms, or the flyers' lesson's flyers; for the equip lesson the first story battle.
    /// </summary>
    private static string? DeckLessonPoint(string lesson) => lesson switch
    {
        nameof(DeckCountersScenario) => LessonProfiles.StoryPointWith(DeckCountersScenario.Enemies),
        nameof(DeckFlyCountersScenario) => LessonProfiles.StoryPointWith(DeckFlyCountersScenario.Enemies),
        _ => Core.WorldMapInfo?.Points.Values.Where(static p => p.Type == MapPointType.Story && !p.UnitTest).OrderBy(static p => p.Order).Select(static p => p.Name).FirstOrDefault(),
    };

    // The deck window of a battle being prepared, as a point's attack opens it: for the counters' lesson a battle holding its rats or
    // swarms, for the flyers' one a battle holding flyers, the first story battle for the equip lesson. Its words speak of the enemies'
    // counter marks over the deck's towers, of the flyers' cells, of the deck's slots with the enemies they are chosen against; the
    // window's Back and Attack stay in sight.
    private IEnumerable<object?> DeckContext(string lesson, LessonScreen screen)
    {
        string? point = DeckLessonPoint(lesson);
        SessionManager? session = point is null ? null : Core.Instance?.GoToSession(point, SessionManager.PreviewMode.Fast, DirectBattleStart.ModeOf(point), 20261229);
        if (session is null || session.StartFailed is not null)
        {
            _pending.Add($"{NotReached}: the deck of {point ?? "a battle"} for {lesson} did not open: {session?.StartFailed}");
            yield break;
        }
        yield return WaitFor(() => ScreenTargets.Locate("deck-attack") is not null, WaitLimit * 4, "the deck of " + point);
        yield return Settled();
        if (Ui.Get<WindowController>()?.CollectionWindow is not { } window || Ui.Get<SessionUiController>()?.LevelPreview is not { } preview)
        {
            _pending.Add($"{NotReached}: no deck window for {lesson}");
            yield break;
        }
        CollectionDeck deck = window.GetDeck(CollectionWindow.TabKind.Tower);
        // The card screens' controls (the tabs, sort line, page buttons and ways on) and the deck's count stay in sight, as the deck
        // lessons keep them; the tab's cards where the screen leaves room (the flyers' lesson keeps them too).
        List<SceneObject> cards = [.. window.GetTab(CollectionWindow.TabKind.Tower).PageCards.Select(static c => c.SceneObject)];
        screen.KeptClear.AddRange(BaseScenario.CardScreensInSight().Where(o => !cards.Contains(o)).Concat(new[] { deck.CountPanel?.SceneObject }.OfType<SceneObject>()));
        screen.KeptClearWhereRoom.AddRange(cards);
        // Left by its Back, as a player leaves a deck, which leaves the battle.
        screen.After = () => Tap("deck-back");
        switch (lesson)
        {
            case nameof(DeckCountersScenario):
                screen.Place = TMAlign.HalfTop;
                screen.SpeaksOf.AddRange([TutorialUi.FindTutorialElement(LevelPreviewController.CountersPanel)?.SceneObject, .. DeckCountersScenario.FilledPlaces(deck)]);
                if (preview.RaisedHeading is { } heading) screen.KeptClear.Add(heading.SceneObject);
                break;
            case nameof(DeckFlyCountersScenario):
                screen.Place = TMAlign.Center;
                screen.SpeaksOf.AddRange(preview.EntityPreviews.Where(static c => c.Settings?.Key is { } k && DeckFlyCountersScenario.Enemies.Contains(k, StringComparer.Ordinal)).Select(static c => c.SceneObject));
                screen.KeptClear.AddRange(cards);
                // The deck's towers, with the names under them, where the screen leaves room.
                screen.KeptClearWhereRoom.AddRange(DeckCountersScenario.FilledPlaces(deck));
                break;
            default:
                // The lesson's words speak of the tab's cards the towers are chosen from too: a new player holds a few, the gallery's
                // profile pages of them, which leave the message no room but over some of them or over the deck's places still locked
                // (which take no tower): those it keeps in sight where the screen leaves room.
                screen.Place = TMAlign.HalfTop;
                List<SceneObject> locked = [.. DeckCountersScenario.LockedPlaces(deck)];
                screen.SpeaksOf.AddRange(EquipDeckScenario.IntroSpeaksOf(window).Where(o => o is null || !cards.Contains(o) && !locked.Contains(o)));
                screen.KeptClearWhereRoom.AddRange(locked);
                break;
        }
        if (screen.SpeaksOf.All(static s => s is null)) _pending.Add($"{NotReached}: nothing of what {lesson}'s words speak of on the deck of {point}");
    }

    // The victory window of a battle won as a player wins it from the map, through the deck (the counters' lesson's battle), every hit
    // point kept: its reward screen with the challenge offered. The challenge's lesson speaks of the victory (the window's banner and
    // result) and of the better rewards a challenge holds (the chests the loot offers); the window's buttons stay in sight. After its
    // shot the battle's chest is taken and the map is back.
    private IEnumerable<object?> VictoryContext(LessonScreen screen)
    {
        string? point = DeckLessonPoint(nameof(DeckCountersScenario));
        SessionManager? session = point is null ? null : Core.Instance?.GoToSession(point, SessionManager.PreviewMode.Fast, DirectBattleStart.ModeOf(point), 20261229);
        if (session is null || session.StartFailed is not null)
        {
            _pending.Add($"{NotReached}: the battle of {point ?? "a story point"} for the challenge's lesson did not start: {session?.StartFailed}");
            yield break;
        }
        // Started as the deck's Attack starts it, past the inventory's check: the gallery's earlier screens leave the profile more
        // cards than its inventory holds, whose offer to buy room would stand in the way.
        yield return WaitFor(() => ScreenTargets.Locate("deck-attack") is not null, WaitLimit * 4, "the deck of " + point);
        yield return Settled();
        Ui.Get<SessionUiController>()?.LevelPreview?.CheckBattleEntryFeeAndStart();
        yield return WaitFor(() => ScreenTargets.Locate("battle") is not null, WaitLimit * 4, "the battle on " + point);
        yield return Frames(SettleFrames / 2);
        DevCommands.Run("win");
        yield return WaitFor(() => ScreenTargets.Locate("victory-prompt") is not null, WaitLimit * 4, "the end-of-battle window's prompt");
        yield return Tap("victory-prompt");
        yield return WaitFor(() => ScreenTargets.Locate("victory-continue") is not null, WaitLimit * 4, "the end-of-battle window's reward screen");
        yield return Settled();
        if (Ui.Get<WindowController>()?.VictoryWindow is not { } victory || victory.ChallengeButton is not { SceneObject.ActiveInHierarchy: true })
        {
            _pending.Add($"{NotReached}: no challenge offered on the victory of {point}");
            yield break;
        }
        screen.Place = TMAlign.Center;
        screen.SpeaksOf.AddRange([.. victory.WinHeader(), .. victory.WinResults(), .. victory.OfferedChests()]);
        screen.KeptClear.AddRange(victory.ShownButtons());
        screen.KeptClearWhereRoom.AddRange(victory.LockedChestTitles());
        screen.After = Leave;

        IEnumerable<object?> Leave()
        {
            yield return Tap("victory-continue");
            yield return ChestCollected();
        }
    }

    // A map chest's table as its tap opens it, its cards face up before the shuffle: the marsh's chest (shown again where an opening
    // before took it). The words speak of the cards, with the chest and the line under them; the Shuffle button the lesson's next step
    // asks for stays in sight.
    private IEnumerable<object?> ChestContext(LessonScreen screen)
    {
        const string chest = "Zone02_Marsh/chest";
        if (Core.PlayerProfile is { } profile && profile.GetPointState(chest) is BonusPointState { Visibility: not MapPointVisibility.Visible } taken)
        {
            profile.BonusManager.ShowBonusesOnZoneUnlock([taken]);
            Ui.Get<WorldmapUIController>()?.UpdateAllZones();
        }
        DevCommands.Run("travel " + chest);
        screen.MapMoved = true;
        yield return WaitFor(() => ScreenTargets.Locate("map-point:" + chest) is not null, WaitLimit, "the marsh's chest");
        yield return Frames(SettleFrames);
        yield return Tap("map-point:" + chest);
        yield return WaitFor(() => ScreenTargets.Locate("chest-shuffle") is not null, WaitLimit, "the chest's table");
        yield return Frames(SettleFrames);
        if (Ui.Get<WindowController>()?.TakeCardWindow is not { Enabled: true } table) yield break;
        screen.After = Leave;
        screen.Place = TMAlign.Bottom;
        screen.SpeaksOf.AddRange([.. table.LootCards.Select(static c => c.SceneObject), table.HintLabel?.SceneObject, table.Chest?.SceneObject]);
        if (TutorialUi.FindTutorialElement(OpenChestScenario.ShuffleChestButton) is { } shuffle) screen.KeptClear.Add(shuffle.SceneObject);

        // Shuffled, a card taken and collected, as a player leaves the table.
        IEnumerable<object?> Leave()
        {
            yield return Tap("chest-shuffle");
            yield return WaitFor(() => ScreenTargets.Locate("chest-card") is not null, WaitLimit, "the chest's shuffled cards");
            yield return Tap("chest-card");
            yield return WaitFor(() => ScreenTargets.Locate("chest-collect") is not null, WaitLimit, "the chest's collect button");
            yield return Tap("chest-collect");
            yield return Frames(SettleFrames / 2);
        }
    }

    // The collection as the map's Cards button opens it, on its tower tab with a shard of it (shards of a tower added where it holds
    // none) in view and on its info panel. The words speak of the shard, and of the card it is a piece of on the panel.
    private IEnumerable<object?> ShardContext(LessonScreen screen)
    {
        if (Core.PlayerProfile?.Collection is not { } collection) yield break;
        static ICardInstance? Held(PlayerProfileCardCollection cards) => cards.AllCards().FirstOrDefault(static c => c.IsShard && c.ShardsCount > 0 && c.Kind == CardInstanceKind.Tower);
        if (Held(collection) is null) LessonProfiles.OwnShards(collection);
        if (Held(collection) is not { } shard)
        {
            _pending.Add($"{NotReached}: no tower shard in the collection for the shards' lesson");
            yield break;
        }
        yield return Tap("hud-button:Cards");
        yield return WaitFor(() => ScreenTargets.Locate("info-panel") is not null, WaitLimit, "the collection's info panel");
        yield return Settled();
        if (Ui.Get<WindowController>()?.CollectionWindow is not { } window) yield break;
        window.SwitchTab(CollectionWindow.TabKind.Tower);
        yield return Frames(2);
        CollectionTab tab = window.GetTab(CollectionWindow.TabKind.Tower);
        if (tab.CreatedCardViews.FirstOrDefault(v => ReferenceEquals(v.CardInstance, shard)) is not { } view)
        {
            _pending.Add($"{NotReached}: the shard is not in the collection's tower tab");
            yield break;
        }
        tab.FocusOn(view);
        window.TrySetInfoFosuc(CollectionWindow.TabKind.Tower, shard);
        yield return Frames(SettleFrames);
        screen.Place = TMAlign.Center;
        screen.SpeaksOf.AddRange([view.SceneObject, .. FuseScenario.CardOnPanel(window.GetCurrentCollectionInfo())]);
        // The card screens' controls and telling lines stay in sight, as the collection's lessons keep them.
        screen.KeptClear.AddRange(BaseScenario.CardScreensInSight().Where(k => !ReferenceEquals(k, view.SceneObject)));
    }

    // A battle in play, as a store picture shows one: the purse topped up so that each family of the deck stands
    // built twice (the Lumen left reads what the opening purse left), the first waves called on, run fast until
    // their creeps reach the towers and take hits, then the view panned, as a player drags it, onto the fight.
    private IEnumerable<object?> BattleInPlay(SessionManager session)
    {
        if (_battles is not { } helper) yield break;
        int deck = session.Profile?.Collection?.TowerDeck.Where(c => c.CardType is not null).Sum(c => session.GetTowerBuildPrice(c.CardType!.Id)) ?? 0;
        int built = helper.BuiltTowers.Sum(t => t.Settings.Key is { } id ? session.GetTowerBuildPrice(id) : 0);
        if (helper.AutoBuildTowers * deck > 0) session.AddLumen(Math.Max(0, 2 * deck - built), false);
        yield return Frames(2);
        for (int wave = 0; wave < 2; wave++) session.SpawnManager?.StartSpawningNextWaves(0f);
        session.ForceSpeedUp(SessionManager.SpeedUpState.x4);
        // Until a creep takes a hit; no longer than a creep lets through (the picture shows a battle held, not lost).
        int hitPoints = session.PlayerHP;
        bool Reached() => session.EntityManager?.GetAllAliveCreeps().Any(c => c.Health is { FullHealth: false }) == true
            || session.PlayerHP < hitPoints || session.SessionState != SessionManager.State.Active;
        for (int i = 0; i < WaitLimit && !Reached(); i++) yield return null;
        session.ForceSpeedUp(SessionManager.SpeedUpState.x1);
        yield return Frames(SettleFrames / 4);
        if (helper.BuiltTowers.Count > 0 && session.CameraController is { } camera)
        {
            Vector3 towers = Vector3.Zero;
            foreach (var tower in helper.BuiltTowers) towers += tower.Position;
            towers /= helper.BuiltTowers.Count;
            // Between the towers and the creep nearest them, so both stand in the picture.
            if (session.EntityManager?.GetAllAliveCreeps().OrderBy(c => Vector3.DistanceSquared(c.Position, towers)).FirstOrDefault() is { } creep
                && Vector3.Distance(creep.Position, towers) < 400f)
            {
                towers = (towers * 2f + creep.Position) / 3f;
            }
            camera.CentreOn(towers);
            yield return Frames(SettleFrames / 4);
        }
    }

    // The kinds of battle a biome's battle is taken from, the first the biome has: the woods (the lessons' own zone)
    // have no story point, only their replayable, endless and raid battles.
    private static readonly MapPointType[] BattleKinds = [MapPointType.Story, MapPointType.ReplayablePve, MapPointType.Endless, MapPointType.RaidPve];

    // A battle of every biome, with the deck's towers built; in the first the build ring and a tower's ring; the
    // end-of-battle window of the last.
    private IEnumerable<object?> Battles()
    {
        if (Core.WorldMapInfo is not { } map) yield break;
        var points = Enum.GetValues<Biome>()
            .Select(b => (Biome: b, Point: map.Points.Values.Where(p => Array.IndexOf(BattleKinds, p.Type) >= 0 && Biomes.OfZone(p.Name) == b)
                .OrderBy(p => Array.IndexOf(BattleKinds, p.Type)).ThenBy(p => p.Order).Select(p => p.Name).FirstOrDefault()))
            .Where(b => b.Point is not null).ToList();
        // The hand a battle's picture shows: every spell slot open and filled, as a player past the first
        // levels holds it; the slots the level gives come back before the last battle is won.
        if (Core.PlayerProfile?.Collection is { } hand) DevProfile.OpenSpellHand(hand);
        for (int i = 0; i < points.Count; i++)
        {
            var (biome, point) = points[i];
            string name = "battle-" + Name(biome);
            yield return Cleared();
            SessionManager? session = Core.Instance?.GoToSession(point!, SessionManager.PreviewMode.None, DirectBattleStart.ModeOf(point!), 20261229);
            if (session is null || session.StartFailed is not null)
            {
                _pending.Add($"{NotReached}: the battle on {point} did not start: {session?.StartFailed}");
                yield return Shot(name);
                continue;
            }
            yield return WaitFor(() => ScreenTargets.Locate("battle") is not null, WaitLimit * 4, "the battle on " + point);
            yield return WaitFor(() => _battles is null || _battles.BuiltTowers.Count > 0, WaitLimit, "towers built on " + point);
            foreach (object? step in BattleInPlay(session)) yield return step;
            yield return Shot(name);
            if (i == 0 && Ui.Get<TutorialUi>() is { } overlay && TutorialUi.FindTutorialElement(SpeedUpScenario.TutorialElementName) is { } speed)
                foreach (object? step in SpeedLesson(overlay, speed.SceneObject, "battle-lesson-speed")) yield return step;
            if (i == 0)
            {
                // The free pad nearest the view's centre: the ring opens round it, clear of the HUD and the wave markers at the board's edge.
                Vector2 middle = new(Screen.Width / 2f, Screen.Height / 2f);
                if (session.Nodes.Where(n => n.CanBuild && ScreenTargets.Locate("battle-tile:" + n.Name) is not null)
                    .OrderBy(n => Vector2.DistanceSquared(ScreenTargets.Locate("battle-tile:" + n.Name)!.Value, middle)).FirstOrDefault() is { } free)
                {
                    yield return Tap("battle-tile:" + free.Name);
                    yield return Frames(SettleFrames / 2);
                    yield return Shot("battle-build-ring");
                    yield return Key(KeyCode.Escape);
                    yield return Frames(SettleFrames / 2);
                }
                if (session.Nodes.FirstOrDefault(n => n.IsBuildNode && n.OccupierType != PathTypes.None) is { } built)
                {
                    yield return Tap("battle-tile:" + built.Name);
                    yield return Frames(SettleFrames / 2);
                    yield return Shot("battle-tower-ring");
                    yield return Key(KeyCode.Escape);
                    yield return Frames(SettleFrames / 2);
                }
            }
            if (i == 0)
            {
                // The first story point won, so the map after the battles shows a played point done beside the open ones.
                yield return Won();
                continue;
            }
            if (i == points.Count - 2)
            {
                // The battle before the last is lost: the end-of-battle window of a defeat, its result and its buttons.
                DevCommands.Run("lose");
                yield return WaitFor(() => ScreenTargets.Locate("victory") is not null, WaitLimit * 4, "the end-of-battle window of a defeat");
                yield return WaitFor(() => ScreenTargets.Locate("victory-continue") is not null, WaitLimit * 4, "the defeat's buttons");
                // The deck cards have come in and their bars have filled.
                yield return WaitFor(() => Core.Instance?.SessionFlow?.ShownVictoryWindow is { } shown && shown.HasState(VictoryWindow.States.ResAnimationDone),
                    WaitLimit * 4, "the defeat's cards");
                yield return Frames(SettleFrames);
                yield return Shot("defeat");
                // Left by its continue, as a player leaves a defeat: back to the map, which floats the battle's experience.
                yield return Tap("victory-continue");
                yield return WaitFor(() => ScreenTargets.Locate("map") is not null, WaitLimit * 4, "the map after the defeat");
                continue;
            }
            if (i < points.Count - 1)
            {
                Core.Instance?.GoToMap(null, false);
                yield return WaitFor(() => ScreenTargets.Locate("map") is not null, WaitLimit, "the map after the battle");
                continue;
            }
            if (Core.PlayerProfile is { Collection: { } spells } player) spells.UpdateMagicDeckSize(player.Level);
            DevCommands.Run("win");
            yield return WaitFor(() => ScreenTargets.Locate("victory") is not null, WaitLimit * 4, "the end-of-battle window");
            // The first screen at its end, its prompt to tap on shown; then the reward screen with the loot and the buttons.
            yield return WaitFor(() => ScreenTargets.Locate("victory-prompt") is not null, WaitLimit * 4, "the end-of-battle window's prompt");
            yield return Frames(SettleFrames);
            yield return Shot("victory");
            yield return Tap("victory-prompt");
            yield return WaitFor(() => ScreenTargets.Locate("victory-continue") is not null, WaitLimit * 4, "the end-of-battle window's reward screen");
            yield return Frames(SettleFrames);
            yield return Shot("victory-rewards");

            // Back on the map after the win: the island of the point just played, zoomed in on it, shows the
            // played points done and the ones waiting for their next spawn locked beside the open ones.
            yield return Tap("victory-continue");
            yield return ChestCollected();
            yield return Frames(SettleFrames);
            yield return Cleared();
            if (Ui.Get<WorldmapUIController>() is { WorldMapZoom: { } zoom, Points: var mapPoints } worldMap
                && mapPoints.Values.FirstOrDefault(p => p.Info.Name == points[0].Point) is { } won)
            {
                zoom.SetOrthoSize((zoom.MinZoom + zoom.MaxZoom) / 2f);
                zoom.InvokeZoomEvent();
                worldMap.FocusCamera(won.Transform.Position, 0.05f);
                yield return Frames(SettleFrames);
                Vector2 at = ScreenTargets.Locate("map-point:" + won.ComplexName) ?? new Vector2(Screen.Width / 2f, Screen.Height / 2f);
                for (int k = 0; k < 8; k++)
                {
                    _frame!.MovePointer(at).Scroll(2f);
                    yield return null;
                }
                yield return Frames(SettleFrames);
            }
            else
            {
                _pending.Add($"{NotReached}: the point {points[0].Point} is not on the map");
            }
            yield return Shot("map-after-win");
        }
    }

    // The loot on the chest's table after a won battle turned card by card and collected, as a player does.
    private IEnumerable<object?> ChestCollected()
    {
        yield return WaitFor(() => ScreenTargets.Locate("chest-card") is not null || ScreenTargets.Locate("dialog-yes") is not null, WaitLimit * 4, "the chest's table");
        if (ScreenTargets.Locate("dialog-yes") is not null)
        {
            yield return Tap("dialog-yes");
            yield return WaitFor(() => ScreenTargets.Locate("chest-card") is not null, WaitLimit * 4, "the chest's table");
        }
        for (int k = 0; k < 12 && ScreenTargets.Locate("chest-card") is not null; k++)
        {
            yield return Tap("chest-card");
            yield return Frames(20);
        }
        yield return WaitFor(() => ScreenTargets.Locate("chest-collect") is not null, WaitLimit * 4, "the chest's collect button");
        yield return Tap("chest-collect");
        yield return WaitFor(() => ScreenTargets.Locate("map") is not null, WaitLimit * 4, "the map after the chest");
    }

    // A battle won through to the map: its end-of-battle window tapped through, its loot collected.
    private IEnumerable<object?> Won()
    {
        DevCommands.Run("win");
        yield return WaitFor(() => ScreenTargets.Locate("victory-prompt") is not null, WaitLimit * 4, "the end-of-battle window's prompt");
        yield return Tap("victory-prompt");
        yield return WaitFor(() => ScreenTargets.Locate("victory-continue") is not null, WaitLimit * 4, "the end-of-battle window's reward screen");
        yield return Tap("victory-continue");
        yield return ChestCollected();
    }

    // ----- the steps -----

    // A window opened through its context over the bare map.
    /// <summary>How far into its scroll the credits are shown.</summary>
    private const float CreditsScrollSeconds = 5f;

    private IEnumerable<object?> Window(string name, Func<WindowContext> context)
    {
        yield return Cleared();
        WindowController? windows = Ui.Get<WindowController>();
        try
        {
            Ui.ShowWindow(context());
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NullReferenceException or KeyNotFoundException)
        {
            _pending.Add($"{NotReached}: {e.Message}");
        }
        yield return Settled();
        if (windows is not { HasActiveWindows: true }) _pending.Add($"{NotReached}: no window open");
        yield return Shot(name);
    }

    // The credits, prepared as the options' credits button prepares them and shown once their picture is there, a few
    // seconds into their scroll. They scroll on by themselves and close at their end, and ask the server nothing: they
    // are shot after their opening's frames, never after a wait on the server's other traffic, which on a busy machine
    // lasts longer than their scroll.
    private IEnumerable<object?> Credits()
    {
        yield return Cleared();
        Ui.Get<WindowController>()?.Credits?.Prepare();
        yield return WaitFor(() => Ui.Get<WindowController>()?.Credits is not { IsReady: false }, WaitLimit, "the credits' picture");
        Ui.ShowWindow(new CreditsWindowContex());
        yield return Frames(SettleFrames);
        Ui.Get<WindowController>()?.Credits?.Advance(CreditsScrollSeconds);
        yield return Frames(2);
        if (Ui.Get<WindowController>()?.Credits is not { Enabled: true }) _pending.Add($"{NotReached}: the credits are not open");
        yield return Shot("credits");
    }

    // A tab (or a button leading to a part) of the open window, tapped and drawn.
    private IEnumerable<object?> Tab(string name, string target)
    {
        yield return Shown(target);
        if (!_lastWaitMet)
        {
            yield return Shot(name);
            yield break;
        }
        yield return Tap(target);
        yield return Settled();
        yield return Shot(name);
    }

    // A screen a development command opens, once the named thing shows.
    private IEnumerable<object?> Dev(string name, string command, string shown)
    {
        yield return Cleared();
        DevCommands.Run(command);
        yield return WaitFor(() => ScreenTargets.Locate(shown) is not null, WaitLimit, "'" + shown + "'");
        yield return Settled();
        yield return Shot(name);
    }

    private IEnumerable<object?> Dialog(string name, Action show)
    {
        yield return Cleared();
        show();
        yield return WaitFor(() => ScreenTargets.Locate("dialog-yes") is not null || ScreenTargets.Locate("dialog-no") is not null, WaitLimit, "the dialog");
        yield return Frames(SettleFrames);
        yield return Shot(name);
    }

    // Back to the bare map: dialogs answered no, windows and pop-ups closed, a battle left, the level-up screen closed.
    private IEnumerable<object?> Cleared()
    {
        // A choice of one of three cards (a level's bonus) is taken: it comes back until it is.
        for (int i = 0; i < 3 && Ui.Get<WindowController>()?.ChooseThreeWindow is { Enabled: true }; i++)
        {
            // Its cards are dealt in after it opens: the first is taken once it is on the screen.
            yield return WaitFor(() => ScreenTargets.Locate("choose-three-card:0") is not null, WaitLimit, "the choice of three's cards");
            yield return Tap("choose-three-card:0");
            yield return WaitFor(() => ScreenTargets.Locate("choose-three-take") is not null, WaitLimit, "the choice of three's take button");
            yield return Tap("choose-three-take");
            yield return Frames(40);
        }
        for (int i = 0; i < 6 && Ui.Get<ModalController>() is { HasActiveDialogs: true }; i++)
        {
            yield return Tap(ScreenTargets.Locate("dialog-no") is not null ? "dialog-no" : "dialog-yes");
            yield return Frames(20);
        }
        if (Core.SessionManager is not null) Core.Instance?.GoToMap(null, false);
        Ui.Get<WindowController>()?.CloseAllWindows();
        MapUiController.HideMapPopUps();
        Ui.Get<MapUiController>()?.ChangeBattlePopUp?.Hide();
        yield return Frames(2);
        if (ScreenTargets.Locate("levelup-close") is not null) yield return Tap("levelup-close");
        yield return WaitFor(() => ScreenTargets.Locate("map") is not null, WaitLimit, "the bare map");
    }

    // A window's or tab's opening played out: its frames, then the server's answers to what it asked (a chain of
    // requests, each asked when the one before came back, as a board's rank then its page) and the items it loads. The
    // gallery's frames run far faster than a player's, so a second of frames is not always long enough for them, and
    // however many frames pass, an answer takes the machine's time: the wait is for the work to end, not for frames. A
    // game that never goes quiet (it keeps asking the server) is given up on after RequestLimit requests, and the screen
    // is drawn as it then is.
    private IEnumerable<object?> Settled()
    {
        yield return Frames(SettleFrames);
        int asked = RemoteWebService.WebRequestPair.CurRequestId;
        for (int busy = 0; busy < BusyLimit && Underway() && RemoteWebService.WebRequestPair.CurRequestId - asked < RequestLimit; busy++)
        {
            Yield();
            yield return null;
        }
        yield return Frames(2);
    }

    /// <summary>
    /// Whether the game has work under way that its frames do not pace: a server request asked and not answered yet, an
    /// item loading, a callback another thread posted for the next frame. What a screen waits on comes through them, at
    /// the pace of the machine's threads, however many frames pass meanwhile.
    /// </summary>
    internal static bool Underway() =>
        Core.RemoteWebService is { } web && (web.IsBusy || web.QueuedCount > 0)
        || Core.Loader is { } loader && (loader.ActiveJobsCount > 0 || loader.QueuedCount > 0)
        || World.MainThreadContext.PendingCount > 0;

    // A frame of a wait with work under way gives the machine's cores to the threads doing it (the server's, the pool's)
    // rather than stepping on at once: that work is what the wait is for.
    private static void Yield()
    {
        if (Underway()) Thread.Sleep(1);
    }

    // A land's view given back the state it had before a shot showed it otherwise.
    private IEnumerable<object?> Restored(WorldMapZone zone, MapZoneState state)
    {
        zone.SetState(state);
        yield return Frames(2);
    }

    private IEnumerable<object?> Frames(int n)
    {
        for (int i = 0; i < n; i++) yield return null;
    }

    // Until the condition holds, or until the game had nothing under way for the limit's frames (or kept asking the
    // server past RequestLimit) without it: then what did not come is a finding, with why the wait ended.
    private IEnumerable<object?> WaitFor(Func<bool> condition, int limit, string what, string? missing = null)
    {
        int asked = RemoteWebService.WebRequestPair.CurRequestId, idle = 0, busy = 0;
        _waitingFor = what;
        try
        {
            while (!condition())
            {
                if (idle >= limit)
                {
                    Missed(missing ?? what + " did not come", $"{idle} frames with nothing under way, {busy} more with server requests or loads under way");
                    yield break;
                }
                int since = RemoteWebService.WebRequestPair.CurRequestId - asked;
                if (since >= RequestLimit || busy >= BusyLimit)
                {
                    Missed(missing ?? what + " did not come", $"the game asked the server {since} times meanwhile, over {idle + busy} frames, {busy} of them with work under way");
                    yield break;
                }
                if (Underway())
                {
                    busy++;
                    Yield();
                }
                else
                {
                    idle++;
                }
                yield return null;
            }
            _lastWaitMet = true;
        }
        finally
        {
            _waitingFor = null;
        }
    }

    private void Missed(string finding, string why)
    {
        _lastWaitMet = false;
        _pending.Add($"{NotReached}: {finding} ({why})");
    }

    // Until the named thing is on the screen (a window's part laid out once its opening, or the server's answer, is in).
    private IEnumerable<object?> Shown(string target) =>
        WaitFor(() => ScreenTargets.Locate(target) is not null, WaitLimit, "'" + target + "'", $"'{target}' is not on the screen");

    private IEnumerable<object?> Tap(string target)
    {
        yield return Shown(target);
        if (ScreenTargets.Locate(target) is not { } at) yield break;
        yield return TapAt(at);
    }

    private IEnumerable<object?> TapAt(Vector2? point)
    {
        if (point is not { } at) yield break;
        _frame!.ClickDown(at);
        yield return null;
        _frame!.ClickUp(at);
        yield return null;
    }

    private IEnumerable<object?> Key(KeyCode key)
    {
        _frame!.Press(key);
        yield return null;
        _frame!.Release(key);
        yield return null;
    }

    // The screen as drawn in this frame, with the layout check's findings and those of reaching it.
    private IEnumerable<object?> Shot(string name)
    {
        string file = string.Create(CultureInfo.InvariantCulture, $"{_report.Screens + 1:000}-{name}.png");
        Application.CaptureScreenshot(Path.Combine(_dir, file));
        _report.Add(file, [.. _pending, .. LayoutCheck.Run().Select(static i => i.ToString())]);
        _pending.Clear();
        yield return null;
    }

    // A name for a file: lower case, words joined by dashes ("ShipCrewBoosters" → "ship-crew-boosters", "PvP" → "pvp"): a
    // word starts at a capital that follows a small letter and comes before one.
    private static string Name(object value)
    {
        string text = value.ToString() ?? "";
        var name = new System.Text.StringBuilder();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            bool word = char.IsUpper(c) && i > 0 && char.IsLower(text[i - 1]) && i + 1 < text.Length && char.IsLower(text[i + 1]);
            if (word && name.Length > 0 && name[^1] != '-') name.Append('-');
            name.Append(char.IsLetterOrDigit(c) ? char.ToLowerInvariant(c) : '-');
        }
        return name.ToString().Trim('-');
    }

    // ----- the results -----

    private void Finish()
    {
        // What went wrong after the last screen was saved (a step that threw, a wait that ran out) is told too.
        _report.Finish(_pending);
        _pending.Clear();
        Write();
    }

    // The run ended before the gallery came to its end: what it reached is written all the same, with what it was waiting for.
    private void Stopped()
    {
        if (_done) return;
        _done = true;
        _report.Stop(_waitingFor, _pending);
        _pending.Clear();
        Write();
    }

    // The layout file and the sheet; the console has the summary and, for a gallery that failed, each screen not reached
    // with why, so that a run is understood from its output alone.
    private void Write()
    {
        string layout = Path.Combine(_dir, "layout.txt");
        // Written as the screens are (OutputFile): a pipe put in its place is refused, not waited on.
        if (!OutputFile.TryWrite(layout, System.Text.Encoding.UTF8.GetBytes(string.Concat(_report.Lines().Select(static l => l + Environment.NewLine))), out string? why))
        {
            WriteFailed = true;
            EngineLog.Error($"gallery: the layout check's findings could not be written to {layout}: {why}");
        }
        WriteSheet();
        Console.Out.WriteLine(_report.Summary);
        if (_report.Passed) return;
        Console.Error.WriteLine($"gallery: {_report.NotReachedCount} screens not reached (see {layout})");
        foreach (string line in _report.NotReachedLines()) Console.Error.WriteLine("gallery: " + line);
    }

    // Every screen small, in rows of eight, in the order taken: each read back as a regular file, so a screen whose write
    // was refused (a pipe in its place) is left out, not waited on.
    private void WriteSheet()
    {
        var shots = _report.Files.Select(f => OutputFile.TryRead(Path.Combine(_dir, f), out _)).OfType<byte[]>().ToList();
        if (shots.Count == 0) return;
        int thumbHeight = Math.Max(1, ThumbWidth * Math.Max(1, Screen.Height) / Math.Max(1, Screen.Width));
        int rows = (shots.Count + SheetColumns - 1) / SheetColumns;
        Image sheet = Raylib.GenImageColor(SheetColumns * ThumbWidth, rows * thumbHeight, Raylib_cs.Color.Black);
        try
        {
            for (int i = 0; i < shots.Count; i++)
            {
                Image shot = Raylib.LoadImageFromMemory(".png", shots[i]);
                try
                {
                    Raylib.ImageResize(ref shot, ThumbWidth, thumbHeight);
                    var at = new Rectangle(i % SheetColumns * ThumbWidth, i / SheetColumns * thumbHeight, ThumbWidth, thumbHeight);
                    Raylib.ImageDraw(ref sheet, shot, new Rectangle(0, 0, ThumbWidth, thumbHeight), at, Raylib_cs.Color.White);
                }
                finally
                {
                    Raylib.UnloadImage(shot);
                }
            }
            string file = Path.Combine(_dir, "sheet.png");
            string? why = "the image could not be made";
            if (Backend.Screenshot.Png(sheet) is not { } png || !OutputFile.TryWrite(file, png, out why))
            {
                WriteFailed = true;
                EngineLog.Error($"gallery: the contact sheet could not be written to {file}: {why}");
            }
        }
        finally
        {
            Raylib.UnloadImage(sheet);
        }
    }
}
