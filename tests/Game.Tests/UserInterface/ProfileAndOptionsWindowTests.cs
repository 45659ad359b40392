/*
 * Tests the settings window and its device sync page on a UI that is built anew for each test.
 * Both constructors create the UI first, then put a Core on a scene object of their own and give
 * it a test profile, which the window shows and changes. The tests open the window through
 * Ui.ShowWindow, call its handlers or click its views directly, and read back widgets, profile and
 * stored preferences. The sync tests also put their own fetch delegate into the panel before its
 * page is shown, so that each answer is theirs to choose.
 */
using Engine;
using Engine.Ui;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;
using OstrelLog;

namespace Game.Tests.UserInterface;

/// <summary>The settings screen: option switches, languages, the name prompt, the reset word and the close order.</summary>
public sealed class ProfileAndOptionsWindowTests : IDisposable
{
    private readonly RootFixture _fx = new();
    /// <summary>
    /// Field initialisers run before the constructor's body, so the cards are in place by the time
    /// ProfileKit.New makes the profile.
    /// </summary>
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile;
    private readonly SceneObject _root;
    /// <summary>
    /// Gets one entry each time the window's close action runs, so a test can tell closing the
    /// window from merely hiding a prompt.
    /// </summary>
    private readonly List<string> _closed = [];

    public ProfileAndOptionsWindowTests()
    {
        _fx.CreateUi();
        _profile = ProfileKit.New();
        _root = new SceneObject("core");
        Core core = _root.AddComponent<Core>();
        core.StartsGame = false;
        core.SetPlayerProfile(_profile);
    }

    /// <summary>
    /// Undoes the set-up backwards: the root with its Core goes at once, then the cards, and last
    /// the fixture whose UI the others were used with.
    /// </summary>
    public void Dispose()
    {
        SceneObject.DestroyImmediate(_root);
        _cards.Dispose();
        _fx.Dispose();
    }

    /// <summary>
    /// Looked up on each read and not kept, so a test that closes the window and opens it again
    /// still gets the controller's present one.
    /// </summary>
    private ProfileAndOptionsWindow Window => Ui.Require<WindowController>().ProfileAndOptionsWindow!;

    private ModalController Modal => Ui.Require<ModalController>();

    private PromptDialog Prompt => Window._promptDialog!;

    private void Open(bool sync = false) =>
        Ui.ShowWindow(new ProfileAndOptionsWindowContext { ShowSyncPanel = sync, OnCloseAction = () => _closed.Add("closed") });

    /// <summary>
    /// An option's box is named by its localization key. Single also fails the test when a key is
    /// missing or listed twice.
    /// </summary>
    private SortDropDownItem Option(string key) => Window.OptionItems.Single(i => i.Name == key);

    private static void Tap(SortDropDownItem item) => item.OnItemClick();

    [Fact]
    public void The_option_boxes_follow_the_options_list_and_a_tap_switches_and_shows_the_stored_value()
    {
        Open();

        var keys = Window.OptionItems.Select(i => i.Name).ToArray();
        // Compares the whole sequence, so a box out of order fails as well as a missing one. The
        // next line pins the first three keys by hand, which a change made to the list itself
        // would not slip past.
        Assert.Equal(Options.GetSettingsList().Select(o => o.LocalizationKey), keys);
        Assert.Equal(["option_music", "option_notifications_at_night", "option_sound"], keys.Take(3));
        Assert.Equal("Music", Option("option_music").Title);
        // The header shows the player's picture as the profile window does: the generic one, no platform picture signed in.
        Assert.True(Window._avatar!.SceneObject.ActiveSelf);
        Assert.False(Window._platformAvatar!.SceneObject.ActiveSelf);
        Assert.True(Option("option_music").Checked);
        Assert.False(Option("option_notifications_at_night").Checked);

        // Music is tapped once and ends off. Sound is tapped twice and must come back on, which
        // shows that a tap toggles and does not just switch off.
        Tap(Option("option_music"));
        Tap(Option("option_sound"));
        Tap(Option("option_sound"));

        Assert.Equal((false, true), (Options.IsMusicEnabled, Options.IsSoundEnabled));
        // The fallback passed for music is 1, so reading 0 proves that the tap was written to the
        // preferences.
        Assert.Equal((0, 1), (Preferences.GetInt("option_music", 1), Preferences.GetInt("option_sound", 1)));
        Assert.False(Option("option_music").Checked);
        Assert.True(Option("option_sound").Checked);
        // The tick shows on the checked boxes alone (an unchecked box is empty), and every row has its option's picture.
        Assert.All(Window.OptionItems, i => Assert.Equal(i.Checked ? 1f : 0f, i._toggle!.ActiveSprite!.Alpha));
        Assert.All(Window.OptionItems, i =>
        {
            // The picture is looked up per row and compared with the one the layout names for that
            // option's key, so rows with swapped pictures fail.
            UISprite icon = i.Transform.Find("Icon")!.SceneObject.GetComponent<UISprite>()!;
            Assert.True(icon.SceneObject.ActiveSelf, i.Name);
            Assert.Equal(IconTable.SpriteName(ProfileAndOptionsLayout.OptionIcon(i.Name)!), icon.SpriteName);
        });
    }

    [Fact]
    public void The_languages_are_listed_once_with_the_current_one_marked()
    {
        Open();
        // Closing and opening again is the point here: cards added on the second opening without
        // removing the first ones would double the list.
        Ui.CloseWindow();
        Open();

        // Only the languages whose texts ship are offered: English and Arabic.
        Assert.Equal(["English", "Arabic"], Window.LanguageSwitchers.Keys);
        // Counts the grid's children as well, since a dictionary's keys cannot show a card that
        // was made twice.
        Assert.Equal(2, Window._languagesGrid!.Transform.ChildCount);
        Assert.Equal(["English"], Window.LanguageSwitchers.Where(p => p.Value.Value).Select(p => p.Key));
        var arabic = Window._languagesGrid.Transform.Find("Arabic")!.SceneObject.GetComponentInChildren<UILabel>(true)!;
        Assert.True(arabic.IgnoreArabicRevert);
        // Arabic's own name must be shaped for drawing even while the UI is in English, so the
        // label is compared with the shaper's output and not with the plain word.
        Assert.Equal(ArabicShaper.Shape("العربية"), arabic.Text);
        // The current language's card alone shows its gold rim and the tick on it; a note says what the page offers.
        Assert.Equal([1f, 0f], new[] { "English", "Arabic" }.Select(l => Tick(l).Alpha));
        // Switches there and back so that both ticks are seen to change; the old language must
        // lose its tick as the new one gains it.
        Window.ApplyLanguage("Arabic");
        Assert.Equal([0f, 1f], new[] { "English", "Arabic" }.Select(l => Tick(l).Alpha));
        Window.ApplyLanguage("English");
        var note = Window._languagesGrid.Transform.Parent!.Find("Note")!.SceneObject.GetComponent<UILocalize>()!;
        Assert.Equal("options_languages_note", note.key);
        Assert.NotEqual(note.key, TextManager.GetText(note.key));
    }

    [Fact]
    public void The_language_cards_and_their_note_stand_in_a_well_the_pages_width()
    {
        Open();
        Window.SetLanguageTab();
        Transform page = Window._languagesGrid!.Transform.Parent!;
        UISprite well = page.Find("Well")!.SceneObject.GetComponent<UISprite>()!;
        // Positions are taken as sprite middles, so half the height on either side gives the
        // edges.
        float top = well.Transform.LocalPosition.Y + well.Height / 2f, bottom = well.Transform.LocalPosition.Y - well.Height / 2f;
        // The sides are reckoned from x = 0: a well 1260 wide runs from -630 to 630.
        float left = -well.Width / 2f, right = well.Width / 2f;
        // As wide as the player's card over it (1,260), under the tabs (their foot at 90 - 38).
        Assert.Equal(1260, well.Width);
        Assert.True(top <= 52, $"the well's top at {top}");
        (float X, float Y) origin = (Window._languagesGrid.Transform.LocalPosition.X, Window._languagesGrid.Transform.LocalPosition.Y);
        for (int i = 0; i < Window._languagesGrid.Transform.ChildCount; i++)
        {
            Transform entry = Window._languagesGrid.Transform.GetChild(i);
            UISprite body = entry.Find("Body")!.SceneObject.GetComponent<UISprite>()!;
            // The card's body lies three levels down, so the offsets of grid, entry and body are
            // added to bring it into the page's coordinates, where the well's edges are.
            float x = origin.X + entry.LocalPosition.X + body.Transform.LocalPosition.X, y = origin.Y + entry.LocalPosition.Y + body.Transform.LocalPosition.Y;
            Assert.True(x - body.Width / 2f > left && x + body.Width / 2f < right && y + body.Height / 2f < top && y - body.Height / 2f > bottom,
                $"{entry.SceneObject.Name}'s card stands off the well");
            // A higher depth is drawn later, so the well has to stay below the card or it would
            // cover it.
            Assert.True(well.Depth < body.Depth);
        }
        UILabel note = page.Find("Note")!.SceneObject.GetComponent<UILabel>()!;
        Assert.True(note.Transform.LocalPosition.Y - note.Height / 2f > bottom, "the note runs over the well's foot");
    }

    /// <summary>
    /// The tick object is found whether or not its language is chosen; what changes is its alpha, 1
    /// for the current language and 0 for the other.
    /// </summary>
    private UISprite Tick(string language) =>
        Window.LanguageSwitchers[language].SceneObject.Transform.Find("Tick")!.SceneObject.GetComponent<UISprite>()!;

    [Fact]
    public void Choosing_Arabic_shows_the_shipped_Arabic_texts_shaped_and_English_brings_them_back()
    {
        ToolkitChanges.Install(); // as the desktop start-up does
        Open();

        Window.ApplyLanguage("Arabic");
        Assert.Equal("Arabic", TextManager.Language);
        Assert.Equal("الموسيقى", TextManager.GetText("option_music"));
        var music = Option("option_music")._name!;
        // The label keeps the plain word beside the shaped one it draws.
        Assert.Equal("الموسيقى", music.mOriginArabicText);
        Assert.Equal(ArabicShaper.Shape("الموسيقى"), music.Text);
        // Guards the line before: a shaper that gave its input back unchanged would pass there
        // without shaping anything.
        Assert.NotEqual("الموسيقى", music.Text);
        Assert.True(Window.LanguageSwitchers["Arabic"].Value);
        Assert.False(Window.LanguageSwitchers["English"].Value);
        // Looks at the records up to this point, with Arabic still on, so opening the window and
        // switching to Arabic must both pass without a localization warning.
        Assert.DoesNotContain(_fx.Records, r => r.Channel == LogChannels.Localization && r.Level >= LogLevel.Warning);

        Window.ApplyLanguage("English");
        Assert.Equal("Music", Option("option_music").Title);
    }

    [Fact]
    public void The_tabs_show_one_page_at_a_time()
    {
        Open();
        // Each tab holds the objects it turns on. The first object of tab 0 is the settings page
        // and that of tab 1 the languages page, and both states are compared together so that two
        // pages shown at once fail.
        var settings = Window._tabs[0].Active[0];
        var languages = Window._tabs[1].Active[0];
        Assert.Equal((true, false), (settings.ActiveSelf, languages.ActiveSelf));

        Window.SetLanguageTab();
        Assert.Equal((false, true), (settings.ActiveSelf, languages.ActiveSelf));

        Window.SetSettingsTab();
        Assert.Equal((true, false), (settings.ActiveSelf, languages.ActiveSelf));
    }

    [Theory]
    [InlineData("Bob Smith", "Bob Smith")]
    [InlineData(" Bob", "Bob")]
    [InlineData("snake_case", "snakecase")]
    [InlineData("Иван-2.0", "Иван-2.0")]
    [InlineData("Zoë", "Zo")]
    [InlineData("a\u00A0b!", "ab")]
    public void A_name_keeps_only_the_characters_a_player_can_type(string name, string kept)
    {
        // Unwanted characters are dropped and the rest closes up: "snake_case" loses its
        // underscore and "Zoë" its ë, while Cyrillic letters, digits, dots and hyphens stay. A
        // leading space goes, but the one inside "Bob Smith" is kept.
        Assert.Equal(kept, PromptDialog.FilterName(name));
        Open();
        Window.ShowChangeNameDialogue();
        // Assigning the input's value must pass through the same rule, so the field itself never
        // ends up with a dropped character from these names.
        Prompt.Input!.Value = name;
        Assert.Equal(kept, Prompt.Input.Value);
    }

    [Fact]
    public void A_chosen_name_is_stored_an_empty_one_changes_nothing_and_a_listed_word_is_refused()
    {
        Open();
        string before = _profile.PlayerName!;
        Window.ShowChangeNameDialogue();
        Assert.Equal(TextManager.GetText("change_name_title"), Prompt.TitleText);
        // Under the line, what a name may hold: at most as many characters as the line takes, and that it costs nothing.
        Assert.Contains("Up to 24 characters", Prompt.RulesText);
        Assert.Equal(24, Prompt.Input!.CharacterLimit);
        Assert.Contains("free", Prompt.RulesText);
        // The name is asked for on its own: the player's card, the tabs and the page under the prompt hide until it goes.
        string[] covered = ["Header", "Tabs", "Pages"];
        Assert.All(covered, part => Assert.False(Window.Transform.Find(part)!.SceneObject.ActiveSelf, $"{part} shows under the prompt"));

        // An empty name leaves the prompt open and the profile as it was, without storing a blank.
        Prompt.OnConfirm("");
        Assert.True(Prompt.IsShown);
        Assert.Equal(before, _profile.PlayerName);

        Prompt.OnConfirm("bastard");
        Assert.True(Prompt.IsShown);
        Assert.Equal(TextManager.GetText("invalid_characters_in_name"), Modal.DialogView.Message);
        Assert.Equal(before, _profile.PlayerName);
        // The refusal is a message over the prompt, which stays open. Single checks that it has
        // one button, and the click puts it away before the next name is tried.
        Modal.DialogView.ButtonViews.Single().Click();

        Prompt.OnConfirm("Night Owl");
        Assert.False(Prompt.IsShown);
        Assert.All(covered, part => Assert.True(Window.Transform.Find(part)!.SceneObject.ActiveSelf, $"{part} stays hidden after the prompt"));
        Assert.Equal("Night Owl", _profile.PlayerName);
        // Storing a name also marks it as chosen, and the header below must show it without the
        // window being opened again.
        Assert.True(_profile.Data.IsPlayerNameSet);
        Assert.Equal("Night Owl", Window.PlayerNameText);
    }

    [Fact]
    public void The_settings_pages_buttons_fill_the_right_column_on_a_plate_and_the_header_shows_rating_and_id_on_tiles()
    {
        Open();
        Transform page = Window.Transform.Find("Pages/SettingsPage")!;
        UISprite plate = page.Find("ActionsPlate")!.SceneObject.GetComponent<UISprite>()!;
        (float Left, float Right, float Top, float Bottom) Box(UISprite s) =>
            (s.Transform.LocalPosition.X - s.Width / 2f, s.Transform.LocalPosition.X + s.Width / 2f, s.Transform.LocalPosition.Y + s.Height / 2f, s.Transform.LocalPosition.Y - s.Height / 2f);
        // Box turns a middle and a size into edges in the parent's coordinates. Plate and buttons
        // are all children of the page, so their edges can be compared directly.
        var p = Box(plate);
        // Every button on the plate, kept in from its edges.
        foreach (string name in new[] { "ChangeName", "ResetProfile", "Credits", "Sync" })
        {
            var b = Box(page.Find(name)!.SceneObject.GetComponent<UISprite>()!);
            Assert.True(b.Left > p.Left && b.Right < p.Right && b.Top < p.Top && b.Bottom > p.Bottom, $"{name} stands off the plate");
        }
        // The option rows' column mirrored: the rows from -634 to -34 (a row 600 wide, its middle 256 right of the grid's -590 less 44),
        // the plate from 34 to 634 within a few points; the column's top under the tabs.
        Assert.InRange(p.Left, 20, 50);
        Assert.InRange(p.Right, 620, 660);
        Assert.True(p.Top < 90 - 38, "the plate runs under the tabs");

        // The rating and the id each on a tile in the card's right half.
        Transform header = Window.Transform.Find("Header")!;
        UISprite card = header.Find("Card")!.SceneObject.GetComponent<UISprite>()!;
        var c = Box(card);
        foreach ((string tile, UILabel label) in new[] { ("RatingTile", Window._ratingLabel!), ("PlayerIdTile", Window._playerId!) })
        {
            Transform t = header.Find(tile)!;
            UISprite back = t.Find("Back")!.SceneObject.GetComponent<UISprite>()!;
            // The tile's own position stands for the middle of its back, which gives the edges in
            // the header's coordinates, the same as the card's.
            float left = t.LocalPosition.X - back.Width / 2f, right = t.LocalPosition.X + back.Width / 2f;
            float top = t.LocalPosition.Y + back.Height / 2f, bottom = t.LocalPosition.Y - back.Height / 2f;
            // The card's middle is taken as x = 0, so a left edge above 0 puts the whole tile in
            // the right half.
            Assert.True(left > 0 && right < c.Right && top < c.Top && bottom > c.Bottom, $"{tile} stands off the card's right half");
            // The label must be a direct child of its tile, so that it moves along with it.
            Assert.Same(t, label.Transform.Parent);
            Assert.True(back.Width >= 400, $"{tile} {back.Width}");
        }
    }

    // The longest start of the name that fits the header with the two dots after it (the dots inside the width too),
    // for a Latin name and, in the English UI and the Arabic one, an Arabic name that is one long word: its first letter
    // kept at the right end, the last one kept in its final form, the dots on its left where it ends (JoinedWords).
    [Theory]
    [InlineData("English", false)]
    [InlineData("English", true)]
    [InlineData("Arabic", true)]
    public void A_name_too_wide_for_the_header_is_shown_cut_with_two_dots_and_stored_whole(string language, bool arabic)
    {
        ToolkitChanges.Install(); // as the desktop start-up does
        // Set before Open, so the window is filled in this language from the start.
        TextManager.Language = language;
        Open();
        string name = arabic ? string.Concat(Enumerable.Repeat(JoinedWords.Nabil, 12)) : new string('W', 60);
        _profile.SetName(name);
        // SetName changes the profile; FillStats then writes the header again from it, cutting the
        // name to the width.
        Window.FillStats();

        string shown = JoinedWords.Visible(Window.PlayerNameText);
        var label = Window._playerNameLabel!;
        // Measures with the label's own font and final size, so the width is the one the header
        // really draws.
        float Width(string text) => TextLayout.Measure(new TextSettings(label.Font, label.FinalFontSize), text).X;
        // Two of the shown characters are the dots; the rest are letters kept from the name.
        int kept = shown.Length - 2;
        // At most one less than the whole name, which proves that a cut took place.
        Assert.InRange(kept, 2, name.Length - 1);
        string Cut(int count) => arabic ? ".." + JoinedWords.Drawn(name, count) : name[..count] + "..";
        Assert.Equal(JoinedWords.Hex(Cut(kept)), JoinedWords.Hex(shown));
        Assert.True(Width(shown) <= ProfileAndOptionsWindow.MaxNameWidth, $"{Width(shown)} wide");
        // Together with the line before, this shows the cut is the longest that fits: the kept
        // letters and the dots stay within the limit, and one more letter passes it.
        Assert.True(Width(Cut(kept + 1)) > ProfileAndOptionsWindow.MaxNameWidth, "one letter more would still fit");
        Assert.Equal(name, _profile.PlayerName);
    }

    [Theory]
    [InlineData("wipout")]
    [InlineData("WIPOUT ")]
    [InlineData("WIP")]
    public void A_reset_word_other_than_the_exact_one_is_refused_and_the_prompt_stays(string typed)
    {
        Open();
        Window.ShowResetProfileDialog();
        Assert.Equal(TextManager.GetText("confirm_reset_profile"), Modal.DialogView.Message);
        // Starting over takes two steps: a question first, and only its positive button brings up
        // the prompt for the word.
        Modal.DialogView.ButtonViews.Single(b => b.Button!.Type == AlertButtonType.Positive).Click();
        Assert.Equal(TextManager.ParseAndFormat("prompt_reset_profile_pass", "WIPOUT"), Prompt.TitleText);
        // The start-over word is no name: the same prompt shows no name rules.
        Assert.Equal("", Prompt.RulesText);

        // Lower case, a space at the end and a shortened word are each refused, so the comparison
        // neither trims nor ignores case.
        Prompt.OnConfirm(typed);

        Assert.True(Prompt.IsShown);
        Assert.Equal(TextManager.GetText("invalid_reset_profile_pass"), Modal.DialogView.Message);
    }

    [Fact]
    public void A_second_reset_within_a_day_is_refused_before_any_question()
    {
        // 1439 minutes is one short of a day (24 * 60 = 1440), so a reset is not yet allowed.
        _profile.Data.NextResetProfileAvailableTime = _profile.CurrentTime.AddMinutes(1439);
        Open();

        Window.ShowResetProfileDialog();

        Assert.Equal(TextManager.GetText("alert_reset_profile_limit"), Modal.DialogView.Message);
        // A single button makes this a plain message; the question asked before a permitted reset
        // has a positive button among its choices.
        Assert.Single(Modal.DialogView.ButtonViews);
        // The limit includes its own moment: once the time is reached, not just passed, a reset is
        // available again.
        _profile.Data.NextResetProfileAvailableTime = _profile.CurrentTime;
        Assert.True(_profile.IsResetProfileAvailable());
    }

    [Fact]
    public void Close_first_hides_the_prompt_then_closes_the_window_with_its_action()
    {
        Open();
        Window.ShowChangeNameDialogue();

        Window.OnClose();
        Assert.False(Prompt.IsShown);
        // The first close is used up by the prompt, so the window's close action must not have run
        // yet.
        Assert.Empty(_closed);
        Assert.True(Window.SceneObject.ActiveSelf);

        Window.OnClose();
        Assert.Equal(["closed"], _closed);
        Assert.False(Window.SceneObject.ActiveSelf);
        Assert.False(Ui.Require<WindowController>().HasActiveWindows);
    }
}

/// <summary>The device sync page: the linked profiles the server names and the move to one of them.</summary>
public sealed class ProfileSyncPanelTests : IDisposable
{
    private readonly RootFixture _fx = new();
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly SceneObject _root;
    /// <summary>
    /// Read by the fetch delegate when the page asks, so a test can change it between two showings
    /// of the same page.
    /// </summary>
    private SyncData? _answer;

    public ProfileSyncPanelTests()
    {
        _fx.CreateUi();
        _root = new SceneObject("core");
        Core core = _root.AddComponent<Core>();
        core.StartsGame = false;
        core.SetPlayerProfile(ProfileKit.New());
    }

    /// <summary>
    /// The same backward order as the set-up needs: root, cards, fixture.
    /// </summary>
    public void Dispose()
    {
        SceneObject.DestroyImmediate(_root);
        _cards.Dispose();
        _fx.Dispose();
    }

    private ProfileAndOptionsWindow Window => Ui.Require<WindowController>().ProfileAndOptionsWindow!;

    /// <summary>
    /// Opens the window and shows its sync page with the given answer; null stands for a fetch that
    /// brought none. The delegate answers within the call, so the panel is already filled when this
    /// returns.
    /// </summary>
    private ProfileSyncPanel Open(SyncData? answer)
    {
        _answer = answer;
        Ui.ShowWindow(new ProfileAndOptionsWindowContext());
        var panel = Window._profileSync!;
        // Has to be set before the page is shown, because showing it starts the fetch.
        panel.FetchSyncInfo = done => done(_answer);
        Window.OnShowProfileSync();
        return panel;
    }

    /// <summary>
    /// Makes a linked profile with fixed figures for the tests to read back. Devices get ordinals
    /// from 0 in the order given, and with no device names the list is empty.
    /// </summary>
    private static ProfileSyncData Profile(string name, params string[] devices) => new()
    {
        Name = name,
        Level = 12,
        PvpRating = 1500.5,
        Resources = new PlayerProfileResourceData { SimpleResources = { [ResourceTypes.Premium] = 40 } },
        Devices = [.. devices.Select((d, i) => new DeviceSyncData { DeviceName = d, DeviceOrdinal = (uint)i })],
        SocialNetworks = [SocialNetwork.GooglePlay],
    };

    [Fact]
    public void No_answer_or_nothing_linked_shows_the_empty_label()
    {
        var panel = Open(null);
        Assert.True(panel.EmptyShown);
        Assert.Empty(panel.Items);

        // One close hides just the sync page and leaves the window standing, so the second Open
        // starts from there.
        Window.OnClose();
        panel = Open(new SyncData());
        Assert.True(panel.EmptyShown);
        Assert.Empty(panel.Items);
    }

    // Shown again while it stands open, the page lists what the new answer holds: an answer that failed after one that listed
    // profiles shows its empty state alone, not beside the profiles listed before.
    [Fact]
    public void A_failed_answer_after_a_listed_one_shows_the_empty_label_beside_no_profile()
    {
        var panel = Open(new SyncData { OriginalProfile = Profile("Home"), OtherProfiles = [Profile("Away")] });
        // The count of 2 takes in the original profile as well as the other one.
        Assert.Equal((false, 2), (panel.EmptyShown, panel.Items.Count()));
        _answer = null;
        Window.OnShowProfileSync();
        Assert.True(panel.EmptyShown);
        Assert.Empty(panel.Items);
    }

    // The empty page stands on one plate as wide as the player's card (1260, centred, its foot at 138):
    // 20 clear under the card, 30 above the window's foot at -400, with picture, title and line inside it.
    [Fact]
    public void The_empty_sync_page_stands_on_a_plate_under_the_players_card()
    {
        var panel = Open(null);
        var state = panel._emptyLabel!;
        var plate = state.Transform.Find("Plate")!.SceneObject.GetComponent<UISprite>()!;
        // The empty state lies inside the panel, so both offsets are added to reach the window's
        // coordinates, in which 138 and -400 are given.
        float rootY = state.Transform.LocalPosition.Y + panel.Transform.LocalPosition.Y;
        float centre = plate.Transform.LocalPosition.Y + rootY;
        Assert.Equal(1260, plate.Width);
        Assert.Equal(0f, plate.Transform.LocalPosition.X);
        // The top is at 118 and the foot at -370, which makes the plate 488 high with its middle
        // at -126.
        Assert.Equal(138f - 20f, centre + plate.Height / 2f, 3);
        Assert.Equal(-400f + 30f, centre - plate.Height / 2f, 3);
        foreach (string part in new[] { "Picture", "Title", "Line" })
        {
            var w = state.Transform.Find(part)!.SceneObject.GetComponent<UIWidget>()!;
            Assert.True(plate.Depth < w.Depth, part + " drawn over the plate");
            float y = w.Transform.LocalPosition.Y + rootY;
            // Both the upper and the lower edge of each part must fall between the plate's foot
            // and top, so a part that sticks out at either end fails.
            Assert.InRange(y + w.Height / 2f, centre - plate.Height / 2f, centre + plate.Height / 2f);
            Assert.InRange(y - w.Height / 2f, centre - plate.Height / 2f, centre + plate.Height / 2f);
        }
        // The picture-to-line block sits in the plate's middle, not up under the card.
        UIWidget Part(string name) => state.Transform.Find(name)!.SceneObject.GetComponent<UIWidget>()!;
        float top = Part("Picture").Transform.LocalPosition.Y + Part("Picture").Height / 2f + rootY;
        float bottom = Part("Line").Transform.LocalPosition.Y - Part("Line").Height / 2f + rootY;
        // The block's middle may be up to 40 off the plate's, that is from -166 to -86.
        Assert.InRange((top + bottom) / 2f - centre, -40f, 40f);
        // The halo behind the picture is drawn over the plate too, not hidden under it.
        Assert.True(plate.Depth < state.Transform.Find("Halo")!.SceneObject.GetComponent<UIWidget>()!.Depth);
    }

    [Fact]
    public void The_original_profile_comes_first_marked_and_a_profile_without_devices_names_none()
    {
        // The first argument of Profile is the name and the rest are devices, so only "Laptop one"
        // has a device, called "Laptop".
        var panel = Open(new SyncData { OriginalProfile = Profile("Home"), OtherProfiles = [Profile("Away"), Profile("Laptop one", "Laptop")] });

        var items = panel.Items.ToArray();
        Assert.False(panel.EmptyShown);
        Assert.Equal(["Home", "Away", "Laptop one"], items.Select(i => i.ProfileNameText));
        // Home has no device either, but being the original decides its text first; Away, with
        // neither, gets "Unknown".
        Assert.Equal(["Original", "Unknown", "Laptop"], items.Select(i => i.DeviceNameText));
        Assert.Equal([true, false, false], items.Select(i => i.Original));
        // The rating of 1500.5 is shown without its fraction.
        Assert.Equal("1500", items[0]._rating!.Text);
        Assert.Equal("40", items[0]._premium!.Text);
        // The test profiles are linked to Google Play alone, so one icon of the three is on.
        Assert.Equal((false, true, false), (items[0]._gcIcon!.ActiveSelf, items[0]._gpIcon!.ActiveSelf, items[0]._fbIcon!.ActiveSelf));
    }

    [Fact]
    public void Choosing_another_profile_without_a_device_does_nothing_after_the_question()
    {
        var panel = Open(new SyncData { OtherProfiles = [Profile("Away")] });
        // A click only asks; nothing may happen before the question is answered.
        panel.Items.Single().OnClick();
        var modal = Ui.Require<ModalController>();
        Assert.Equal(TextManager.GetText("sync_confirmation"), modal.DialogView.Message);

        modal.DialogView.ButtonViews.Single(b => b.Button!.Type == AlertButtonType.Positive).Click();

        // With no device to move to, a yes leaves the window open and brings up no waiting screen.
        Assert.True(Ui.Require<WindowController>().HasActiveWindows);
        Assert.False(Ui.Require<WaiterScreenController>().IsShown);
    }

    [Fact]
    public void Close_hides_the_sync_page_before_the_window()
    {
        Open(new SyncData());
        Assert.True(Window.IsSyncPanelShown);

        Window.OnClose();

        Assert.False(Window.IsSyncPanelShown);
        // Closing the page leads back to the settings page and its tabs, with the window still
        // active; it would take another close to end that.
        Assert.True(Window._settings!.ActiveSelf);
        Assert.True(Window._tabsRoot!.ActiveSelf);
        Assert.True(Ui.Require<WindowController>().HasActiveWindows);
    }
}
