/*
 * Drives the mailbox window against a real profile: messages go into the profile, the window is
 * opened, and the tests read its rows, badges, buttons and pop-up, then check what a click did to
 * the profile. Add stores a message of a chosen age, Open shows the window, and Rows and Badge
 * read a tab's state. Fixture, card kit and profile are made anew for each test, and the
 * constructor must finish before a window can be looked up. Messages are normally added before
 * opening; one added later through Add is followed by UpdateMailbox. Layout tests also measure
 * widgets and run LayoutCheck.
 */
using Engine;
using Engine.Ui;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;
using OstrelLog;
using UiMailboxMessage = Korv.UserInterface.MailboxMessage;

namespace Game.Tests.UserInterface;

/// <summary>The mailbox window: its tabs, rows and counts, the actions of each kind of row, and the details pop-up.</summary>
public sealed class MailboxWindowTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order written, so the root fixture exists before the cards and
    /// the profile are made.
    /// </summary>
    private readonly RootFixture _fx = new();
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile = ProfileKit.New();

    /// <summary>
    /// The UI is created first, then the profile's clock is set to the kit's start time, and only
    /// then is the profile attached to the root. Tests count ages and time limits from that fixed
    /// time, not from the machine's clock.
    /// </summary>
    public MailboxWindowTests()
    {
        _fx.CreateUi();
        _profile.UpdateTime(ProfileKit.Start, true);
        _fx.AttachRoot(_profile);
    }

    /// <summary>
    /// Teardown runs in the reverse of the order of creation: the cards go before the fixture they
    /// were made after.
    /// </summary>
    public void Dispose()
    {
        _cards.Dispose();
        _fx.Dispose();
    }

    /// <summary>
    /// The controller is looked up afresh at each use and not kept in a field, as it is there only
    /// once the constructor has created the UI.
    /// </summary>
    private static WindowController Windows => Ui.Require<WindowController>();

    private static Mailbox Window => Windows.Mailbox!;

    private static MailboxPopUp PopUp => Windows.MailboxPopUp!;

    private static ModalController Modal => Ui.Require<ModalController>();

    /// <summary>
    /// The age is taken off the profile's current time, so TimeSpan.Zero means a message that
    /// arrives now. The stored entry is returned because rows expose the same entry as
    /// StoredMessage, which lets a test find the row that belongs to a message.
    /// </summary>
    private StoredUiMessage Add(Korv.MailboxMessage message, TimeSpan age, bool read = false)
    {
        var entry = new StoredUiMessage(MailboxMessageContainer.WrapMessage(message, 0), _profile.CurrentTime - age) { WasRead = read };
        _profile.NewStoredUIMessage(entry);
        return entry;
    }

    /// <summary>
    /// Shows the window directly, without the map's mail button, so the mail bonus need not be
    /// unlocked. The context is returned for tests that read what the window writes into it.
    /// </summary>
    private static MailboxWindowContext Open()
    {
        var context = new MailboxWindowContext();
        Ui.ShowWindow(context);
        return context;
    }

    /// <summary>
    /// These are the tab's row objects, not the stored messages, and the list holds them whether or
    /// not the tab is the one showing.
    /// </summary>
    private static List<UiMailboxMessage> Rows(Mailbox.MailTab tab) => Window.GetTab(tab)!.Messages;

    /// <summary>
    /// The tab's enum value is its index in TabButtons, so the order of the enum and that of the
    /// buttons must agree.
    /// </summary>
    private static (bool Shown, string Count) Badge(Mailbox.MailTab tab)
    {
        Mailbox.TabButton button = Window.TabButtons[(int)tab];
        return (button.CounterGo!.ActiveSelf, button.CounterLabel!.Text);
    }

    /// <summary>
    /// The cast throws for a card type that does not come out as a regular card, so only ids of
    /// regular cards may be passed.
    /// </summary>
    private static RegularCardInstance Card(string id) =>
        (RegularCardInstance)CardInstanceHelper.InstantiateCardWithRarity(id, 0, CurrencyAction.EpveLoot);

    /// <summary>
    /// The button is found by its translated caption, and Single fails the test if no button or
    /// more than one bears it.
    /// </summary>
    private static void ConfirmDialog() =>
        Modal.DialogView.ButtonViews.Single(v => v.Caption == TextManager.GetText(ModalController.Texts.Yes)).Click();

    [Fact]
    public void The_mail_button_opens_the_tabs_with_each_kind_of_message_in_its_tab_newest_first_and_counts_what_is_new_or_waiting()
    {
        (_profile.Data.UnlockedBonuses ??= [])[GameBonus.UnlockMail] = 0;
        // The older report is added first on purpose: with the newest expected on top, the order
        // can't come merely from the order of adding.
        StoredUiMessage oldReport = Add(new PvpAttackDisplayInfoMessage { AttackerName = "Rook", MinePointName = "Zone01_Start/mine" }, TimeSpan.FromHours(5), read: true);
        StoredUiMessage newReport = Add(new PvpAttackDisplayInfoMessage { AttackerName = "Vex", AttackerWon = true }, TimeSpan.FromHours(1));
        Add(new RewardMessage { PlayerResource = PlayerResource.CreateLumen(50) }, TimeSpan.FromDays(400), read: true);
        Add(new FriendHelpMessage { HelpId = "h1", PlayerName = "Kai", CreatedUtc = _profile.CurrentTime }, TimeSpan.Zero, read: true);
        Add(new FriendHelpExpiredMessage { HelpId = "h2" }, TimeSpan.FromMinutes(3), read: true);
        Add(new ServerNotificationMessage { Message = "no row" }, TimeSpan.Zero);

        // Goes through the map's button and so needs the UnlockMail bonus set above; without it
        // the window stays shut, as the next test shows.
        Ui.Require<MapUiController>().ShowMailbox();
        _fx.Step(2);

        Assert.True(Window.Enabled);
        Assert.IsType<MailboxWindowContext>(Windows.ActiveContext);
        Assert.Equal("Mailbox", TextManager.GetText(Mailbox.Keys.Title));
        // The grid sorts youngest first.
        var pvp = Window.GetTab(Mailbox.MailTab.PvP)!;
        // The order is read from the grid's children, which is what the player sees, and not from
        // the tab's own Messages list.
        Assert.Equal([newReport, oldReport], pvp.Grid!.GetChildList().Select(t => t.SceneObject.GetComponent<UiMailboxMessage>()!.StoredMessage));
        Assert.Single(Rows(Mailbox.MailTab.System));
        Assert.Equal(2, Rows(Mailbox.MailTab.Friends).Count);
        // A kind the mailbox does not list gets no row and stays in the profile.
        Assert.Equal(6, _profile.UIMessages.Count());
        // PvP: one unread; System: a reward letter always waits; Friends: all read, nothing waiting.
        Assert.Equal((true, "1"), Badge(Mailbox.MailTab.PvP));
        Assert.Equal((true, "1"), Badge(Mailbox.MailTab.System));
        // Both friends' messages were added as read, so two rows are present and yet the badge
        // stays hidden.
        Assert.False(Badge(Mailbox.MailTab.Friends).Shown);
        Assert.True(pvp.SceneObject.ActiveSelf);
        Assert.False(Window.GetTab(Mailbox.MailTab.Friends)!.SceneObject.ActiveSelf);

        // A second press of the mail button closes it again.
        Ui.Require<MapUiController>().ShowMailbox();
        Assert.False(Window.Enabled);
        Assert.False(Windows.HasActiveWindows);
    }

    [Fact]
    public void Mail_stays_shut_until_unlocked_and_an_empty_tab_shows_its_placeholder()
    {
        // This profile has not been given the UnlockMail bonus, so the press must open nothing.
        // Open then bypasses the button to reach the empty tabs.
        Ui.Require<MapUiController>().ShowMailbox();
        Assert.False(Windows.HasActiveWindows);

        Open();
        Window.SwitchToFriends();
        Assert.True(Window.GetTab(Mailbox.MailTab.Friends)!.PlaceholderShown);
        Assert.Equal(Mailbox.MailTab.Friends, Window.ActiveTab);
    }

    [Fact]
    public void Each_empty_tab_says_so_with_its_own_picture_and_title()
    {
        Open();
        var looks = new List<(string Picture, string Title)>();
        foreach (Mailbox.MailTab kind in Enum.GetValues<Mailbox.MailTab>())
        {
            MailboxTab tab = Window.GetTab(kind)!;
            Assert.True(tab.PlaceholderShown);
            Transform empty = tab._emptyPlaceholder!.Transform;
            (string icon, string title, _) = Mailbox.TabLook(kind);
            // The icon name from TabLook is turned into a sprite name by IconTable before
            // comparing, since the widget holds the sprite's name and not the icon's.
            Assert.Equal(IconTable.SpriteName(icon), empty.Find("Picture")!.SceneObject.GetComponent<UISprite>()!.SpriteName);
            Assert.Equal(title, empty.Find("Title")!.SceneObject.GetComponent<UILocalize>()!.key);
            Assert.False(string.IsNullOrEmpty(TextManager.GetText(title)));
            looks.Add((icon, TextManager.GetText(title)));
        }
        // Three distinct values prove that no two tabs share a look. A fourth tab with a picture
        // of its own would make this count 4, so the number has to follow the enum.
        Assert.Equal(3, looks.Select(l => l.Picture).Distinct().Count());
        Assert.Equal(3, looks.Select(l => l.Title).Distinct().Count());
    }

    [Fact]
    public void Each_tabs_list_stands_in_a_well_from_under_its_title_plate_to_the_windows_foot()
    {
        Open();
        foreach (Mailbox.MailTab kind in Enum.GetValues<Mailbox.MailTab>())
        {
            Transform tab = Window.GetTab(kind)!.Transform;
            UISprite well = tab.Find("Well")!.SceneObject.GetComponent<UISprite>()!;
            UISprite plate = tab.Find("TitlePlate")!.SceneObject.GetComponent<UISprite>()!;
            // A widget's position is its middle and Y grows upward, so half the height is added
            // for the top and taken off for the bottom. A well 600 high at Y -50 reaches from -350
            // to 250.
            float top = well.Transform.LocalPosition.Y + well.Height / 2f, bottom = well.Transform.LocalPosition.Y - well.Height / 2f;
            // Under the title plate, not over it; the first rows inside it, its foot over the window's.
            Assert.True(top <= plate.Transform.LocalPosition.Y - plate.Height / 2f, $"{kind}: the well runs under the title plate");
            Assert.True(top >= Mailbox.FirstRowY + Mailbox.RowHeight / 2f, $"{kind}: the first row stands over the well's top");
            // FirstRowY less two spacings is the middle of the third row, and half a row less is
            // its lower edge, so the well must hold at least three whole rows.
            Assert.True(bottom <= Mailbox.FirstRowY - 2 * Mailbox.RowSpacing - Mailbox.RowHeight / 2f && bottom > -400, $"{kind}: the well's foot at {bottom}");
            // Wider than the rows by its margin each side, drawn under them.
            Assert.Equal(Mailbox.RowWidth + 2 * Mailbox.WellMargin, well.Width);
            Assert.True(well.Depth < plate.Depth);
            // The plate and the collect-all button in its row stand in a band of their own: clear under the tab row's gold
            // line and clear over the well, crowding neither.
            float line = WorldSpan(Window.SceneObject.Transform.Find(ScreenWidgets.TabStripName)!.SceneObject.GetComponent<UISprite>()!).Bottom;
            // Works out how much of world space one layout unit takes: the well's height in the
            // world divided by its height in units. If 600 units span 1.5 in the world, a unit is
            // 0.0025 and the five-unit gap below is 0.0125. The spans are in world space because
            // the tab strip and the tab's parts hang under different parents.
            float unit = WorldSpan(well).Top - WorldSpan(well).Bottom;
            unit /= well.Height;
            foreach (UIWidget part in new UIWidget[] { plate, tab.Find("CollectAll")!.SceneObject.GetComponent<UISprite>()! })
            {
                var span = WorldSpan(part);
                // The part's top must end at least five units below the strip's lower edge; the
                // next check asks for the same gap between the part's foot and the well's top.
                Assert.True(line - span.Top >= 5 * unit, $"{kind}: {part.SceneObject.Name} reaches {span.Top}, crowding the tab row's line at {line}");
                Assert.True(span.Bottom - WorldSpan(well).Top >= 5 * unit, $"{kind}: {part.SceneObject.Name} comes down to {span.Bottom}, onto the well's top");
            }
        }
    }

    /// <summary>
    /// Corner 0 is read as a lower corner and corner 2 as an upper one, so their Y values give the
    /// widget's vertical extent in world space.
    /// </summary>
    private static (float Bottom, float Top) WorldSpan(UIWidget w) => (w.WorldCorners[0].Y, w.WorldCorners[2].Y);

    // A tab's empty line says nothing has arrived: under one, two or three rows it shows nowhere (neither the placeholder nor a
    // line of it under a short list), and the layout check finds no empty line beside the rows; with no row the placeholder says it.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_tab_says_its_empty_line_only_while_it_has_no_row(int letters)
    {
        // Amounts and ages both differ from letter to letter: three letters give 10, 11 and 12
        // lumen at 0, 1 and 2 minutes. With zero letters the loop adds nothing and the tab opens
        // empty.
        for (int i = 0; i < letters; i++) Add(new RewardMessage { PlayerResource = PlayerResource.CreateLumen(10 + i) }, TimeSpan.FromMinutes(i));
        Open();
        Window.SwitchToSystem();
        _fx.Step(2);
        MailboxTab tab = Window.GetTab(Mailbox.MailTab.System)!;
        Assert.Equal(letters, tab.Messages.Count);
        Assert.Equal(letters == 0, tab.PlaceholderShown);
        // This is the line's translation key and not its text. Labels are matched by the key on
        // their UILocalize, so a change of wording does not disturb the test, and labels without
        // that component drop out.
        string line = Mailbox.TabLook(Mailbox.MailTab.System).Line;
        string[] saying = [.. tab.SceneObject.GetComponentsInChildren<UILabel>(false)
            .Where(l => l.SceneObject.GetComponent<UILocalize>()?.key == line).Select(static l => l.Transform.GetPath())];
        // An empty tab must say its line exactly once, so a second copy elsewhere in the tab fails
        // as surely as a missing one.
        Assert.Equal(letters == 0 ? 1 : 0, saying.Length);
        Assert.DoesNotContain(LayoutCheck.Run(), static i => i.Kind == LayoutCheck.EmptyLineBesideItems);
    }

    /// <summary>
    /// Runs the button's own click handler instead of calling the tab's method, so the test also
    /// proves that the button is wired to it.
    /// </summary>
    private static void Press(SceneObject button) => ((IClickHandler)button.GetComponent<UIButton>()!).OnClick();

    [Fact]
    public void Collect_all_shows_over_two_rewards_or_more_and_takes_every_one_of_them_at_one_press()
    {
        // The two letters pay different resources, so collecting only one kind, or paying one
        // letter twice, would show in the totals.
        Add(new RewardMessage { PlayerResource = PlayerResource.CreateLumen(10) }, TimeSpan.FromMinutes(1));
        Add(new RewardMessage { PlayerResource = PlayerResource.CreatePremuim(4) }, TimeSpan.FromMinutes(2));
        // A letter without a card cannot be taken: it counts for nothing and stays.
        StoredUiMessage broken = Add(new RewardMessage(), TimeSpan.FromMinutes(3));
        // Two of these three reports carry a reward, which is just enough for the button; the
        // third makes sure that a report with nothing to pay does no harm.
        Add(new PvpAttackDisplayInfoMessage { AttackerName = "Rook", LumenReward = 30 }, TimeSpan.FromMinutes(4));
        Add(new PvpAttackDisplayInfoMessage { AttackerName = "Vex", OpponentGaveUp = true, LumenReward = 45 }, TimeSpan.FromMinutes(5));
        Add(new PvpAttackDisplayInfoMessage { AttackerName = "Ash" }, TimeSpan.FromMinutes(6));
        Add(new FriendHelpExpiredMessage { HelpId = "h1" }, TimeSpan.FromMinutes(7));
        Add(new FriendHelpExpiredMessage { HelpId = "h2" }, TimeSpan.FromMinutes(8));
        Open();
        MailboxTab system = Window.GetTab(Mailbox.MailTab.System)!, pvp = Window.GetTab(Mailbox.MailTab.PvP)!, friends = Window.GetTab(Mailbox.MailTab.Friends)!;
        Assert.True(system.CollectAllShown);
        Assert.True(pvp.CollectAllShown);
        Assert.False(friends.CollectAllShown, "the friends' tab has nothing to collect");
        // Both balances are read once, before the first press, and serve as the base for both
        // tabs.
        int lumen = _profile.Resources!.Lumen, premium = _profile.Resources.Premium;

        Window.SwitchToSystem();
        Press(system._collectAll!);
        Assert.Equal((lumen + 10, premium + 4), (_profile.Resources.Lumen, _profile.Resources.Premium));
        // The two paid letters lose their rows. The broken one remains but does not count as
        // collectable, so the button goes as well.
        Assert.Equal([broken], system.Messages.Select(r => r.StoredMessage));
        Assert.False(system.CollectAllShown);

        Window.SwitchToPvP();
        Press(pvp._collectAll!);
        // Lumen has risen by 85 since the start: 10 from the letter and 30 and 45 from the
        // reports.
        Assert.Equal(lumen + 10 + 30 + 45, _profile.Resources.Lumen);
        // The reports stay as rows, nothing left to collect on any of them.
        Assert.Equal(3, pvp.Messages.Count);
        // The data and the button are checked together: a report must neither hold a reward nor
        // offer a live collect button.
        Assert.All(pvp.Messages.Cast<MailboxPvPMessage>(), r => Assert.False(r.HasReward || UiMailboxMessage.IsLive(r.CollectButtonGo)));
        Assert.False(pvp.CollectAllShown);

        // One reward left is taken with its own button: no "Collect all" for it.
        Add(new PvpAttackDisplayInfoMessage { AttackerName = "Kit", LumenReward = 5 }, TimeSpan.Zero);
        // The window is already open, so it is told to take in the new report. Of the four reports
        // now present only this one pays, which is below the two that the button needs.
        Window.UpdateMailbox();
        Assert.False(pvp.CollectAllShown);
    }

    [Fact]
    public void A_rows_reward_stands_large_on_a_chip_with_its_picture_between_the_rows_text_and_its_button()
    {
        Add(new RewardMessage { PlayerResource = PlayerResource.CreatePremuim(15) }, TimeSpan.FromMinutes(1));
        Add(new PvpAttackDisplayInfoMessage { AttackerName = "Vex", OpponentGaveUp = true, LumenReward = 45 }, TimeSpan.FromMinutes(2));
        // Three cards of one type, so the expected "3" shows that the chip counts cards and not
        // different kinds of card.
        RegularCardInstance[] loot = [Card("kit_tooth_tower"), Card("kit_tooth_tower"), Card("kit_tooth_tower")];
        Add(new FriendHelpRewardMessage { HelpId = "h1", PlayerName = "Kai", Loot = [.. loot], CreatedUtc = _profile.CurrentTime }, TimeSpan.FromMinutes(3));
        Open();
        // Each tab holds one message here, so Single and the cast check on the way that the
        // message landed in its tab as the right kind of row.
        var letter = (MailboxRewardMessage)Rows(Mailbox.MailTab.System).Single();
        var report = (MailboxPvPMessage)Rows(Mailbox.MailTab.PvP).Single();
        var help = (MailboxFriendHelpRewardMessage)Rows(Mailbox.MailTab.Friends).Single();
        (SceneObject Chip, UISprite Icon, UILabel Amount, SceneObject Button, UILabel Text)[] rows =
        [
            (letter._amountGroup!, letter._chipIcon!, letter._amountLabel!, letter.TakeButtonGo!, letter._textLabel!),
            (report._collectChip!, report._collectIcon!, report._collectAmount!, report.CollectButtonGo!, report._textLabel!),
            (help._lootChip!, help._lootIcon!, help._lootAmount!, help.CollectButtonGo!, help._textLabel!),
        ];
        // Premium currency and lumen use different sprites, so these pairs also catch a chip that
        // shows the right amount beside the wrong currency's picture.
        Assert.Equal(("money_icon", "15"), (rows[0].Icon.SpriteName, rows[0].Amount.Text));
        Assert.Equal(("silver_simetric", "45"), (rows[1].Icon.SpriteName, rows[1].Amount.Text));
        // A friend's loot: its three cards, under the hand of cards.
        Assert.Equal((IconTable.SpriteName(MailboxFriendHelpRewardMessage.LootIcon), "3"), (rows[2].Icon.SpriteName, rows[2].Amount.Text));
        foreach (var (chip, icon, amount, button, text) in rows)
        {
            Assert.True(chip.ActiveSelf && icon.SceneObject.ActiveSelf);
            // Larger than the rows' lines: the amount over 40 points, its picture over 56.
            Assert.True(amount.FontSize >= 40 && icon.Height >= 56, $"amount {amount.FontSize}, picture {icon.Height}");
            // The chip's position is its middle, so half its width on either side gives its edges.
            // These local positions can be compared directly only while chip, button and text hang
            // under the same parent.
            float chipLeft = chip.Transform.LocalPosition.X - UiMailboxMessage.ChipWidth / 2f, chipRight = chip.Transform.LocalPosition.X + UiMailboxMessage.ChipWidth / 2f;
            float buttonLeft = button.Transform.LocalPosition.X - button.GetComponent<UISprite>()!.Width / 2f;
            Assert.True(chipRight < buttonLeft, $"the chip ({chipRight}) runs under the button ({buttonLeft})");
            // The text's X plus its full width is its right edge, which holds for a label that
            // starts at its position. The label's box is measured, so even a text that fills it
            // stays clear of the chip.
            Assert.True(text.Transform.LocalPosition.X + text.Width < chipLeft, $"the text runs under the chip ({chipLeft})");
        }
        // Collected, the report's chip goes with its button.
        report.TakeReward();
        Assert.False(report._collectChip!.ActiveSelf);
    }

    [Fact]
    public void A_reward_letter_never_expires_but_one_paying_the_currency_of_an_event_no_longer_running_leaves_at_the_opening()
    {
        // The event's id must match the one in the currency type of the first letter. Id 40 of the
        // second letter belongs to no event in this result.
        var zone = new ZoneGMEvent { EventId = 51, Enabled = true, MinPlayerLevel = 1, MaxPlayerLevel = 100, SessionMapName = "Zone51/event" };
        var result = GetGMEventsResult.Pack(1, [zone]);
        result.Unpack();
        _profile.GMEventManager.OnUpdateEvents(result);
        // This letter is eight days old and the lumen letter thirty, while the one that must go
        // arrives now, so age can't be what removes it.
        StoredUiMessage running = Add(new RewardMessage { PlayerResource = new PlayerResource(PlayerResourceType.EventCurrency("gem", 51), 5) }, TimeSpan.FromDays(8));
        StoredUiMessage ended = Add(new RewardMessage { PlayerResource = new PlayerResource(PlayerResourceType.EventCurrency("gem", 40), 5) }, TimeSpan.Zero);
        StoredUiMessage old = Add(new RewardMessage { PlayerResource = PlayerResource.CreateLumen(5) }, TimeSpan.FromDays(30));

        Open();

        // False sorts before true, so ordering by "is the old one" puts running first and old
        // last, whatever order the tab holds them in.
        Assert.Equal([running, old], Rows(Mailbox.MailTab.System).Select(r => r.StoredMessage).OrderBy(m => m == old));
        // The ended letter must leave the profile too and not merely go without a row, or it would
        // still be stored after the window closes.
        Assert.DoesNotContain(ended, _profile.UIMessages);
        Assert.Contains(running, _profile.UIMessages);
    }

    [Fact]
    public void Taking_a_reward_letter_pays_it_removes_its_row_alone_and_a_letter_without_a_card_only_logs()
    {
        Add(new RewardMessage { PlayerResource = PlayerResource.CreateLumen(5) }, TimeSpan.FromMinutes(1));
        Add(RewardMessage.RegularCardReward("kit_tooth_tower", null, CurrencyAction.Cheat, 0), TimeSpan.FromMinutes(2));
        StoredUiMessage broken = Add(new RewardMessage(), TimeSpan.FromMinutes(3));
        Open();
        var letters = Rows(Mailbox.MailTab.System).Cast<MailboxRewardMessage>().ToList();
        // The property pattern also turns down a letter whose PlayerResource is null, so letters
        // without a resource are passed over without a null check.
        MailboxRewardMessage lumen = letters.Single(r => r.Message!.PlayerResource is { Amount: 5 });
        MailboxRewardMessage tower = letters.Single(r => r.Message!.CardTypeId == "kit_tooth_tower");
        // The broken letter has no content to be known by, so it is found through the identity of
        // its stored entry.
        MailboxRewardMessage empty = letters.Single(r => ReferenceEquals(r.StoredMessage, broken));
        Assert.Equal(("silver_simetric", "5", false), (lumen.ResourceIconName, lumen.AmountText, lumen.CardShown));
        Assert.True(tower.CardShown);
        Assert.Equal("", tower.AmountText);
        // Balance and card count are read before the clicks, so the checks rest on the difference
        // and not on what a new profile starts with.
        int lumenBefore = _profile.Resources!.Lumen;
        int cardsBefore = _profile.Collection!.AllCards().Count();

        lumen.OnTakeClick();
        tower.OnTakeClick();

        Assert.Equal(lumenBefore + 5, _profile.Resources.Lumen);
        Assert.Equal(cardsBefore + 1, _profile.Collection.AllCards().Count());
        Assert.Equal([empty], Rows(Mailbox.MailTab.System));
        Assert.Equal([broken], _profile.UIMessages);

        // The capture begins only after the two good letters are taken, so the warning found in it
        // comes from the broken one.
        using var log = new LogCapture();
        // Both ways in are tried, the take button and a click on the row itself. Neither may
        // remove the letter, and the card window must stay shut.
        empty.OnTakeClick();
        empty.Click();
        Assert.Equal([broken], _profile.UIMessages);
        Assert.Contains(log.Records, r => r.Level == LogLevel.Warning && r.Line.Contains("Reward message card is null"));
        Assert.False(Windows.NewInfocard!.Enabled);
    }

    [Fact]
    public void Every_kind_of_mine_report_says_under_its_title_who_attacked_and_beside_it_when()
    {
        // Attack times are set to match the ages of the entries, one to three hours back, so that
        // the rows have a time to show.
        DateTime now = _profile.CurrentTime;
        Add(new PvpAttackDisplayInfoMessage { AttackerName = "Rook", AttackerWon = true, LumenReward = 40, AttackTimeUtc = now.AddHours(-1) }, TimeSpan.FromHours(1));
        Add(new PvpAttackDisplayInfoMessage { AttackerName = "Ash", AttackTimeUtc = now.AddHours(-2) }, TimeSpan.FromHours(2));
        Add(new PvpAttackDisplayInfoMessage { AttackerName = "Quit", OpponentGaveUp = true, AttackTimeUtc = now.AddHours(-3) }, TimeSpan.FromHours(3));
        Open();
        // The rows are keyed by attacker, and ToDictionary throws on a repeated key, so the three
        // names have to differ.
        var rows = Rows(Mailbox.MailTab.PvP).Cast<MailboxPvPMessage>().ToDictionary(r => r.Msg.AttackerName!);
        (string Attacker, string Title, string Detail)[] expected =
        [
            ("Rook", "Your mine was captured", "Taken by Rook"),
            ("Ash", "Your mine held out", "Ash attacked and lost"),
            ("Quit", "The attacker gave up", "Quit left the battle for your mine"),
        ];
        // The three reports cover the outcomes in turn: attacker won, attacker lost, and attacker
        // gave up. The last has AttackerWon unset just like the second, so giving up must be
        // looked at before losing.
        foreach (var (attacker, title, detail) in expected)
        {
            MailboxPvPMessage row = rows[attacker];
            Assert.Equal((title, detail), (row._titleLabel!.Text, row._textLabel!.Text));
            Assert.True(row._timeLabel!.SceneObject.ActiveSelf, $"{attacker}'s report shows when");
            Assert.False(string.IsNullOrEmpty(row._timeLabel.Text));
        }
    }

    [Fact]
    public void A_pvp_report_shows_collect_while_its_reward_waits_then_go_to_and_delete_when_selected_and_deleting_asks_first()
    {
        // One report still has 40 lumen to pay and the other pays nothing, so the two rows start
        // with different buttons.
        StoredUiMessage reward = Add(new PvpAttackDisplayInfoMessage { AttackerName = "Rook", LumenReward = 40 }, TimeSpan.FromHours(1));
        Add(new PvpAttackDisplayInfoMessage { AttackerName = "Quit", OpponentGaveUp = true }, TimeSpan.FromHours(2));
        Open();
        var rows = Rows(Mailbox.MailTab.PvP).Cast<MailboxPvPMessage>().ToList();
        MailboxPvPMessage paying = rows.Single(r => ReferenceEquals(r.StoredMessage, reward));
        MailboxPvPMessage gaveUp = rows.Single(r => r.Msg.OpponentGaveUp);
        Assert.True(paying.CollectButtonGo!.ActiveSelf);
        Assert.False(gaveUp.CollectButtonGo!.ActiveSelf);
        Assert.Equal("Quit left the battle for your mine", gaveUp._textLabel!.Text);

        // A surrender while the attacker lost has no details to go to.
        gaveUp.OnClick();
        Assert.True(gaveUp.DeleteButtonGo!.ActiveSelf);
        Assert.False(gaveUp.GoToButtonGo!.ActiveSelf);
        Assert.False(paying.Selected);

        int lumen = _profile.Resources!.Lumen;
        // Taking the reward does three things the next lines check: it pays the 40 lumen, hides
        // the collect button, and selects the row, which brings up go-to and delete.
        paying.TakeReward();
        Assert.Equal(lumen + 40, _profile.Resources.Lumen);
        Assert.False(paying.CollectButtonGo.ActiveSelf);
        Assert.True(paying.Selected);
        Assert.True(paying.GoToButtonGo!.ActiveSelf);
        Assert.True(paying.DeleteButtonGo!.ActiveSelf);

        // The click only opens the dialog. The message must still be in the profile at this point
        // and may go only once Yes is pressed.
        paying.OnClickDelete();
        Assert.True(Modal.DialogView.Enabled);
        Assert.Contains(reward, _profile.UIMessages);
        ConfirmDialog();
        Assert.DoesNotContain(reward, _profile.UIMessages);
        Assert.Equal([gaveUp], Rows(Mailbox.MailTab.PvP));
    }

    [Fact]
    public void A_friends_request_counts_down_turns_expired_in_the_frame_it_ends_and_the_daily_limit_disables_its_help_button()
    {
        // Created three days ago less thirty seconds, so the request has thirty seconds left of
        // its three days and is still open when the window shows.
        Add(new FriendHelpMessage { HelpId = "h1", PlayerName = "Kai", PlayerLevel = 9, CreatedUtc = _profile.CurrentTime.AddDays(-3).AddSeconds(30) }, TimeSpan.FromDays(3));
        Open();
        var row = (MailboxFriendHelpMessage)Rows(Mailbox.MailTab.Friends).Single();
        Assert.False(row.Expired);
        Assert.True(UiMailboxMessage.IsLive(row.PreviewButtonGo));

        // The clock moves to 31 seconds after the start, one past the end. Tick is then called by
        // hand, so the row has to turn expired within that single call.
        _profile.UpdateTime(ProfileKit.Start.AddSeconds(31), true);
        row.Tick();
        Assert.True(row.Expired);
        Assert.Equal("Expired", row.TimeText);
        Assert.False(UiMailboxMessage.IsLive(row.PreviewButtonGo));

        // This request is created at the clock's new time and so has its full term. It is the live
        // row needed to try the daily limit apart from expiry.
        Add(new FriendHelpMessage { HelpId = "h2", PlayerName = "Lin", CreatedUtc = _profile.CurrentTime }, TimeSpan.Zero);
        Window.UpdateMailbox();
        var live = Rows(Mailbox.MailTab.Friends).OfType<MailboxFriendHelpMessage>().Single(r => !r.Expired);
        Assert.True(UiMailboxMessage.IsLive(live.PreviewButtonGo));
        // Three helps in a day reach the limit. The row does not watch the registry, so
        // UpdateState is called to make it read the count again.
        _profile.Registry!.SetNumberValue(ProfileRegistryKeys.DailyFriendHelpCount, 3);
        live.UpdateState();
        Assert.False(UiMailboxMessage.IsLive(live.PreviewButtonGo));
    }

    [Fact]
    public void Every_friends_row_shows_the_friends_picture_and_its_point_clear_of_its_text()
    {
        Add(new FriendHelpMessage { HelpId = "h1", PlayerName = "Kai", CreatedUtc = _profile.CurrentTime }, TimeSpan.Zero);
        Add(new FriendHelpRewardMessage { HelpId = "h2", PlayerName = "Kai", Loot = [Card("kit_tooth_tower")], Deck = [Card("kit_l_frost_tower")] }, TimeSpan.FromMinutes(1));
        Add(new FriendHelpExpiredMessage { HelpId = "h3" }, TimeSpan.FromMinutes(2));
        Open();
        Window.SwitchToFriends();
        _fx.Step(2);
        var rows = Rows(Mailbox.MailTab.Friends);
        Assert.Equal(3, rows.Count);
        foreach (UiMailboxMessage row in rows)
        {
            // ActiveInHierarchy also depends on the parents, so the pictures count as shown only
            // because the friends' tab was switched to first.
            Assert.True(row.Avatar is { SceneObject.ActiveInHierarchy: true } avatar && avatar.SpriteName == WorldMapLayout.AvatarSprite, $"{row.GetType().Name} shows no friend's picture");
        }
        // An issue names two widgets, and the tab's may be either one, so both paths are searched.
        // The issues are turned into text so that a failure prints what was found.
        var found = LayoutCheck.Run().Where(i => i.Widget.Contains("/Friends", StringComparison.Ordinal) || i.Other.Contains("/Friends", StringComparison.Ordinal))
            .Where(i => i.Kind is LayoutCheck.TextOverText or LayoutCheck.Overlap or LayoutCheck.TextOutsideBox).Select(i => i.ToString());
        Assert.Empty(found);
    }

    [Fact]
    public void Collecting_a_friends_help_reward_deals_its_twelve_cards_in_pages_of_five_five_and_two_and_comes_back_to_the_row()
    {
        // Twelve cards do not divide evenly by five, so the last page is a short one: 5 + 5 + 2.
        var loot = Enumerable.Range(0, 12).Select(_ => Card("kit_tooth_tower")).ToList();
        StoredUiMessage stored = Add(new FriendHelpRewardMessage { HelpId = "h", PlayerName = "Kai", Loot = loot, Deck = [Card("kit_l_frost_tower")] }, TimeSpan.FromMinutes(1));
        MailboxWindowContext context = Open();
        var row = (MailboxFriendHelpRewardMessage)Rows(Mailbox.MailTab.Friends).Single();
        Assert.True(row.CollectButtonGo!.ActiveSelf);
        row.Selected = true;
        // With loot left only the collect button shows, selected or not.
        Assert.False(row.DetailsButtonGo!.ActiveSelf);
        Assert.False(row.DeleteButtonGo!.ActiveSelf);

        // Collecting puts the chest window in the mailbox's place and notes this message in the
        // mailbox's context, which is how the window can find its way back to the row.
        row.OnCollectClick();

        TakeCardWindow chest = Windows.TakeCardWindow!;
        Assert.True(chest.Enabled);
        Assert.Equal([5, 5, 2], chest.Context!.Loots.Select(p => p.Length));
        Assert.False(Window.Enabled);
        Assert.Same(stored, context.LastMessageSelected);
        Assert.True(row.Collected);
    }

    // The map HUD's counters stand over a window only while the window on top asks for them: over the shop, not over the tasks
    // window, nor over the mailbox or its details opened after either (each window once drew them over itself or left them
    // raised as it went). The layout check finds no HUD over the mailbox.
    [Fact]
    public void The_mailbox_and_its_details_stand_over_the_maps_counters_whichever_window_was_open_before()
    {
        (_profile.Data.UnlockedBonuses ??= [])[GameBonus.UnlockMail] = 0;
        UIPanel counters = Ui.Require<MapUiController>()._topInfoConstrolls!.SceneObject.GetComponent<UIPanel>()!;
        // The mailbox's panel is the measure throughout, even while the shop or the tasks window
        // is the one open. Its depth is read anew at each look, as is that of the counters.
        int Windows0() => Window.SceneObject.GetComponent<UIPanel>()!.Depth;
        var seen = new List<(string, bool)>();
        // Results are gathered and compared once at the end, so a failure shows the whole sequence
        // of windows and not just the first wrong one.
        void Look(string what)
        {
            _fx.Step(2);
            seen.Add((what, counters.Depth > Windows0()));
        }

        Ui.ShowWindow(new ShopWindowContext(ShopPanel.MainTab));
        Look("the shop");
        // Each earlier window is closed before the next opens, so counters left raised by a window
        // that has gone would show up in the next look.
        Ui.CloseWindow();
        Ui.ShowWindow(new TaskWindowContext(TasksWindow.TaskWindowState.LoreAndEventsTasks));
        Look("the tasks");
        Ui.CloseWindow();
        Ui.Require<MapUiController>().ShowMailbox();
        Look("the mailbox");
        // The mailbox is still open here: its details come up over it and not instead of it, and
        // the counters must stay below.
        PopUp.Show(new PvpAttackDisplayInfoMessage { AttackerName = "Rook" }, MailboxPvPMessage.DefaultMineSprite);
        Look("its details");

        Assert.Equal([("the shop", true), ("the tasks", false), ("the mailbox", false), ("its details", false)], seen);
        Assert.DoesNotContain(LayoutCheck.Run(), i => i.Kind == LayoutCheck.HudOverWindow);
    }

    [Fact]
    public void The_pop_up_shows_a_reports_attacker_and_at_most_eight_towers_and_four_spells_and_swipes_round_them()
    {
        // Ten towers and six spells go two over either limit: 10 - 8 = 2 and 6 - 4 = 2, the
        // figures expected in the log below, while 8 + 4 = 12 cards are shown.
        var deck = Enumerable.Range(0, 10).Select(_ => Card("kit_tooth_tower"))
            .Concat(Enumerable.Range(0, 6).Select(_ => Card("kit_lightning_magic"))).ToList();
        var report = new PvpAttackDisplayInfoMessage { AttackerName = "Rook", PvpRatingChange = 2.5, AttackerPvpRating = 3.5 };
        report.SetAttackerCards(deck);
        using var log = new LogCapture();

        PopUp.Show(report, MailboxPvPMessage.DefaultMineSprite);

        Assert.True(PopUp.Enabled && PopUp.PvpShown && !PopUp.HelpShown);
        List<ICardInstance> shown = [.. PopUp.ShownCards];
        Assert.Equal(12, shown.Count);
        Assert.Equal(8, shown.Count(c => c.CardType is TowerCardType));
        Assert.Equal(2, log.Records.Count(r => r.Line.Contains("Tower card list truncated in pvp attack message")));
        Assert.Equal(2, log.Records.Count(r => r.Line.Contains("Magic card list truncated in pvp attack message")));
        // The change of 2.5 lies halfway and goes to the even 2, so the label reads "+2" and not
        // "+3".
        Assert.Equal("+2", PopUp._ratingPlus!.Text);
        // Stepping back from the first card leads to the last, and stepping on from the last leads
        // to the first.
        Assert.Same(shown[^1], PopUp.GetPrevCard(shown[0]).Card);
        Assert.Same(shown[0], PopUp.GetNextCard(shown[^1]).Card);
        // A newly made card is not among those shown although its type is, so cards are found by
        // instance and not by type. For such a card the previous one is the last shown, and there
        // is no next.
        Assert.Same(shown[^1], PopUp.GetPrevCard(Card("kit_tooth_tower")).Card);
        Assert.Null(PopUp.GetNextCard(Card("kit_tooth_tower")).Card);

        // With a single card there is no neighbour, so the answer is null and not the same card
        // again.
        report.SetAttackerCards([deck[0]]);
        PopUp.Show(report, MailboxPvPMessage.DefaultMineSprite);
        Assert.Null(PopUp.GetPrevCard(deck[0]).Card);
        PopUp.MissClick();
        Assert.False(PopUp.Enabled);
    }

    /// <summary>
    /// Halves go to the even side: 2.5 lies between 2 and 3 and gives 2, 3.5 gives 4, and -1.5
    /// gives -2. The value 2.4 is no half and simply goes to the nearest. Rounding halves away from
    /// zero would fail on 2.5 alone.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(2.4, 2)]
    [InlineData(-1.5, -2)]
    public void Ratings_round_halves_to_the_even_neighbour(double value, long expected) => Assert.Equal(expected, MailboxPopUp.RoundEven(value));

    [Fact]
    public void A_long_name_is_cut_to_its_width_with_two_dots_and_a_short_one_is_shown_whole()
    {
        // The pop-up has not been shown in this test, so its labels have to be made before a name
        // can be put into one.
        PopUp.EnsureParts();
        PopUp.ApplyPlayerName("Kai");
        Assert.Equal("Kai", PopUp.PlayerName);
        // Sixty wide letters overrun the label for certain. The exact cut depends on the font, so
        // only the two dots, the kept beginning and a shorter length are checked.
        PopUp.ApplyPlayerName(new string('W', 60));
        Assert.EndsWith("..", PopUp.PlayerName, StringComparison.Ordinal);
        Assert.True(PopUp.PlayerName.Length < 60);
        Assert.StartsWith("WWW", PopUp.PlayerName, StringComparison.Ordinal);
    }

    /// <summary>
    /// The mode gives the middle of the sprite's name and the difficulty the part after it. A point
    /// with no difficulty takes the normal sprite, as the third case shows.
    /// </summary>
    [Theory]
    [InlineData(SessionMode.Raid, DifficultyMode.Hard, "point_raid_hard_active")]
    [InlineData(SessionMode.Endless, DifficultyMode.Easy, "point_epve_easy_active")]
    [InlineData(SessionMode.Replayable, DifficultyMode.None, "point_rpve_normal_active")]
    public void The_point_badge_shows_one_sprite_named_by_mode_and_difficulty(SessionMode mode, DifficultyMode difficulty, string sprite)
    {
        var holder = new SceneObject("Holder");
        MapPointView view = MapPointView.Build(holder, 0, 0);
        view.SetPointParams(mode, difficulty, 7);
        Assert.Equal(sprite, view.ShownSprite!.SpriteName);
        // Its picture is drawn for its name, not the placeholder of a name without one.
        Assert.False(UISprites.IsPlaceholder(view.ShownSprite.SpriteData), sprite + " shows the placeholder");
        Assert.False(SpriteGenerator.IsPlaceholder(sprite));
        // The view holds one sprite for each difficulty, so counting the active ones proves that
        // the other two were switched off.
        Assert.Equal(1, new[] { view._easySprite, view._normalSprite, view._hardSprite }.Count(s => s!.SceneObject.ActiveSelf));
        Assert.Equal("7", view.DifficultyText);
    }

    [Fact]
    public void A_friend_help_pop_up_heads_with_the_points_mode_and_difficulty()
    {
        var help = new FriendHelpRewardMessage
        {
            PlayerName = "Kai", ChallengeNumber = 3, PointSessionMode = SessionMode.Raid, PointDifficultyMode = DifficultyMode.Hard,
            Deck = [Card("kit_tooth_tower"), Card("kit_lightning_magic")],
        };
        PopUp.Show(help);
        Assert.True(PopUp.HelpShown && !PopUp.PvpShown);
        // The header is made from the mode and the difficulty; the challenge number 3 has no part
        // in it.
        Assert.Equal("Raid Hard", PopUp.HeaderText);
        Assert.Equal(2, PopUp.ShownCards.Count());
    }

    // A letter's details stand as a finished panel inside the mailbox at every window size: within the window's well (so within the
    // screen), with a close button that closes them, and no empty bar under the level, whose progress no letter tells; the layout
    // check finds nothing of them.
    [Theory]
    [InlineData(800, 600, false)]
    [InlineData(1024, 600, false)]
    [InlineData(1366, 768, true)]
    [InlineData(2560, 1080, false)]
    public void A_letters_details_stand_inside_the_mailbox_with_a_close_button_and_no_empty_bar(int width, int height, bool report)
    {
        // The size is set before the window opens, so the window and its details are laid out for
        // this screen from the start.
        Screen.SetSize(width, height);
        // The list under the details holds rows: the first stands whole above the panel, the others whole under it.
        Add(new FriendHelpExpiredMessage { HelpId = "h1" }, TimeSpan.FromMinutes(1));
        Add(new FriendHelpExpiredMessage { HelpId = "h2" }, TimeSpan.FromMinutes(2));
        Add(new FriendHelpExpiredMessage { HelpId = "h3" }, TimeSpan.FromMinutes(3));
        Open();
        Window.SwitchToFriends();
        // The flag picks which half of the pop-up is tried, a mine report or a friend's help. Both
        // open over the friends' tab, whose rows and well are measured below.
        if (report) PopUp.Show(new PvpAttackDisplayInfoMessage { AttackerName = "Rook", AttackerWon = true, AttackerLevel = 12 }, MailboxPvPMessage.DefaultMineSprite);
        else PopUp.Show(new FriendHelpRewardMessage
        {
            PlayerName = "Mira", PlayerLevel = 14, ChallengeNumber = 3, PointSessionMode = SessionMode.Raid, PointDifficultyMode = DifficultyMode.Hard,
            Deck = [Card("kit_tooth_tower"), Card("kit_lightning_magic")],
        });
        _fx.Step(3);

        // The rectangle is nullable, so Value throws if nothing of the panel is drawn, and a
        // pop-up that failed to show can't pass unnoticed.
        Rect panel = TutorialUi.DrawnOnScreen(PopUp._body!.Transform.Find("Back")!.SceneObject)!.Value;
        Rect well = TutorialUi.DrawnOnScreen(Window.GetTab(Mailbox.MailTab.Friends)!.Transform.Find("Well")!.SceneObject)!.Value;
        // The well's edges allow a slack of one for rounding between layout and screen, whereas
        // the check against the screen below allows none.
        Assert.True(panel.X >= well.X - 1 && panel.XMax <= well.XMax + 1 && panel.Y >= well.Y - 1 && panel.YMax <= well.YMax + 1, $"the details at {panel} stand outside the mailbox's well at {well}");
        Assert.True(panel.Y >= 0 && panel.YMax <= height && panel.X >= 0 && panel.XMax <= width, $"the details at {panel} run off the {width}x{height} screen");
        Assert.False(PopUp.ProgressShown, "an empty level bar shows");
        Rect first = TutorialUi.DrawnOnScreen(Rows(Mailbox.MailTab.Friends)[0].SceneObject)!.Value;
        // Y grows upward in these rectangles, so the row's lower edge has to lie at or over the
        // panel's upper edge.
        Assert.True(first.Y >= panel.YMax, $"the first row at {first} runs under the details at {panel}");
        Assert.Empty(LayoutCheck.Run().Where(i => i.Widget.Contains("/MailboxPopUp", StringComparison.Ordinal) || i.Other.Contains("/MailboxPopUp", StringComparison.Ordinal)).Select(i => i.ToString()));
        // The button's own callbacks are run, which proves that it is wired up. They may close
        // only the details, so the mailbox must still be open afterwards.
        UICallback.Execute(PopUp._closeButton!.OnClicked);
        Assert.False(PopUp.Enabled);
        Assert.True(Window.Enabled);
    }

    [Fact]
    public void A_message_that_arrives_while_the_mailbox_is_open_gets_its_row_and_the_count_changes()
    {
        Open();
        Assert.False(Badge(Mailbox.MailTab.System).Shown);
        // The letter goes in through the profile's own method and nothing calls UpdateMailbox, so
        // the open window has to notice the arrival by itself.
        _profile.AddRewardMessage(CardInstanceHelper.InstantiateResourceCard(PlayerResource.CreateLumen(3), CurrencyAction.Cheat), "session_win_mail", 0);
        Assert.Single(Rows(Mailbox.MailTab.System));
        Assert.Equal((true, "1"), Badge(Mailbox.MailTab.System));
    }

    [Fact]
    public void Reopening_on_a_pvp_report_with_details_selects_it_and_fills_the_pop_up_but_a_surrender_selects_nothing()
    {
        StoredUiMessage detailed = Add(new PvpAttackDisplayInfoMessage { AttackerName = "Rook", AttackerWon = true }, TimeSpan.FromHours(1));
        StoredUiMessage surrender = Add(new PvpAttackDisplayInfoMessage { AttackerName = "Quit", OpponentGaveUp = true }, TimeSpan.FromHours(2));

        // The context carries the message chosen before, and opening with it must select that row
        // and fill the pop-up without a click.
        Ui.ShowWindow(new MailboxWindowContext { LastMessageSelected = detailed });
        Assert.True(PopUp.Enabled);
        Assert.Equal("Rook", PopUp.PlayerName);
        Assert.True(Rows(Mailbox.MailTab.PvP).Single(r => ReferenceEquals(r.StoredMessage, detailed)).Selected);
        // Closing the mailbox must take its details along. That also gives the second half a clean
        // start, so a pop-up seen there could not be a leftover.
        Ui.CloseWindow();
        Assert.False(PopUp.Enabled);

        // A surrender the attacker did not win has no details, so the same path must leave the
        // pop-up shut and both rows unselected.
        Ui.ShowWindow(new MailboxWindowContext { LastMessageSelected = surrender });
        Assert.False(PopUp.Enabled);
        Assert.All(Rows(Mailbox.MailTab.PvP), r => Assert.False(r.Selected));
    }
}
