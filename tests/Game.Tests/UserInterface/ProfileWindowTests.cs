using Engine;
using Engine.Ui;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>The player's card opened from the map badge, its name change and boost frame, and the modal name dialog.</summary>
public sealed class ProfileWindowTests : IDisposable
{
    private readonly RootFixture _fx = new();
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile = ProfileKit.New();

    public ProfileWindowTests()
    {
        _fx.CreateUi();
        _profile.UpdateTime(ProfileKit.Start, true);
        _fx.AttachRoot(_profile);
    }

    public void Dispose()
    {
        _cards.Dispose();
        _fx.Dispose();
    }

    private static WindowController Windows => Ui.Require<WindowController>();

    private static ProfileWindowController Window => Windows.ProfileWindow!;

    private static ProfileFrameView Frame => Window.View!.profileFrameView!;

    private static ModalController Modal => Ui.Require<ModalController>();

    private static void TapBadge()
    {
        var badge = Ui.Require<MapUiController>()._playerInfo!.Find("Background")!.SceneObject;
        UIMessenger.Send<IClickHandler>(badge, static h => h.OnClick());
    }

    // The levels' thresholds (165 e^(0.06 k) summed): level 20 at 5,674, level 21 at 6,190. The line under the bar gives the
    // figures of the fraction the bar shows: at a level's threshold none of its 516, half-way 258 of them.
    [Theory]
    [InlineData(5674, "Experience: 0/516", 0f)]
    [InlineData(5932, "Experience: 258/516", 0.5f)]
    [InlineData(6100, "Experience: 426/516", 426f / 516f)]
    public void The_experience_bar_shows_the_fraction_its_line_gives(int exp, string line, float fill)
    {
        _profile.Resources!.UpdateResource(ResourceTypes.Exp, exp - _profile.Resources.Exp, CurrencyAction.Cheat, EssenceTypes.Air, 0);
        TapBadge();
        Assert.Equal(line, Frame.playerExpText!.Text);
        Assert.Equal(fill, Frame.expFillImage!.FillAmount, 3);
        Windows.CloseAllWindows();
        Ui.ShowWindow(new ProfileAndOptionsWindowContext());
        ProfileAndOptionsWindow options = Windows.ProfileAndOptionsWindow!;
        options.FillStats();
        Assert.Equal(line, options._expLabel!.Text);
        Assert.Equal(fill, options._expSprite!.FillAmount, 3);
    }

    [Fact]
    public void The_map_badge_opens_the_players_card_with_its_numbers_and_an_idle_boost()
    {
        TapBadge();

        Assert.True(Window.Enabled);
        Assert.IsType<ProfileWindowContext>(Windows.ActiveContext);
        Assert.Equal(ProfileWindowController.Keys.Title, Window.TitleLabel!.SceneObject.GetComponent<UILocalize>()!.key);
        Assert.Equal("Profile", TextManager.GetText(ProfileWindowController.Keys.Title));
        Assert.Equal("Player 7", Frame.playerNameText!.Text);
        Assert.Equal("Level 1", Frame.playerLevelText!.Text);
        Assert.Equal($"Experience: 0/{ConstantData.GetExpByLevel(2)}", Frame.playerExpText!.Text);
        Assert.StartsWith("Rating: ", Frame.playerRatingText!.Text, StringComparison.Ordinal);
        Assert.StartsWith("Player ID: ", Frame.playerIdText!.Text, StringComparison.Ordinal);
        Assert.Equal("No boost is running", Window.View!.boostFrameView!.Status);
        // No social account: the generic picture.
        Assert.True(Frame.genericAvatarTexture!.SceneObject.ActiveSelf);
        Assert.False(Frame.steamAvatarTexture!.SceneObject.ActiveSelf);

        Window.View.OnExitClick();
        Assert.False(Window.Enabled);
        Assert.False(Windows.HasActiveWindows);
    }

    // A card of the kit in the first free slot of its deck.
    private ICardInstance InDeck(string id)
    {
        PlayerProfileCardCollection collection = _profile.Collection!;
        ICardInstance card = CardInstanceHelper.InstantiateCardWithRarity(id, 0, CurrencyAction.OpenBooster);
        collection.AddCard(card);
        bool tower = card.CardType is TowerCardType;
        int slot = Enumerable.Range(0, tower ? collection.TowerDeckSize : collection.MagicDeckSize)
            .First(i => collection.GetCardInDeckSlot(tower ? CardInstanceKind.Tower : CardInstanceKind.Magic, i) is null);
        collection.AssignCardToDeckSlot(card, slot);
        return card;
    }

    [Fact]
    public void The_battle_deck_stands_in_full_on_a_plate_between_the_card_and_the_boost_frame()
    {
        // The deck with spell slots as well as towers'.
        _profile.Collection!.Data.MagicDeckSize = 2;
        _profile.Collection.Data.TowerDeckSize = 8;
        InDeck("kit_fire_magic");
        InDeck("kit_tooth_tower");
        InDeck("kit_l_poison_tower");
        List<ICardInstance> deck = [.. _profile.Collection!.TowerDeck.Concat(_profile.Collection.MagicDeck)];
        TapBadge();

        ProfileWindowView view = Window.View!;
        Assert.True(view.deckStrip!.ActiveSelf);
        List<CollectionCardView> shown = [.. view.deckCells.Where(c => c.SceneObject.ActiveSelf)];
        // Every deck card, the towers before the spells, each cell drawing its card.
        Assert.Equal(deck, shown.Select(c => c.CardInstance));
        List<bool> towers = [.. shown.Select(c => c.CardInstance!.CardType is TowerCardType)];
        Assert.True(towers.LastIndexOf(true) < towers.IndexOf(false), string.Join(",", towers));
        // In a row in the plate's middle, evenly spaced, none overlapping the next.
        float[] xs = [.. shown.Select(c => c.Transform.LocalPosition.X)];
        float scale = shown[0].Transform.LocalScale.X;
        float width = scale * CollectionCardView.CellWidth, height = scale * CollectionCardView.CellHeight;
        // A short deck leaves room for its caption at the plate's left: the cells stand in the middle of the rest, clear of it.
        UILabel caption = view.deckCaption!;
        Assert.True(caption.SceneObject.ActiveSelf);
        Assert.Equal("Your battle deck", TextManager.GetText(caption.SceneObject.GetComponent<UILocalize>()!.key));
        // (With the deck's counts at the plate's right end when the row leaves them room too.)
        float counts = view.deckCounts!.ActiveSelf ? ProfileWindowController.DeckCountsWidth : 0;
        Assert.Equal((ProfileWindowController.DeckCaptionWidth - counts) / 2f, (xs[0] + xs[^1]) / 2f, 2);
        Assert.True(caption.Transform.LocalPosition.X + caption.Width / 2f < xs[0] - width / 2f, "the caption runs into the first card");
        for (int i = 1; i < xs.Length; i++) Assert.InRange(xs[i] - xs[i - 1], width + 4, width + 40);
        // Large enough to read, inside the plate, and the plate clear of the card above it and the boost frame below it.
        Assert.True(height >= 120, $"cells {height} high");
        Assert.True(height <= ProfileWindowController.DeckHeight - 8, $"cells {height} high on a plate {ProfileWindowController.DeckHeight} high");
        Assert.True(xs[^1] + width / 2f <= ProfileWindowController.CardWidth / 2f);
        float plateTop = ProfileWindowController.DeckY + ProfileWindowController.DeckHeight / 2f;
        float plateBottom = ProfileWindowController.DeckY - ProfileWindowController.DeckHeight / 2f;
        UISprite card = view.profileFrameView!.SceneObject.Transform.Find("Back")!.SceneObject.GetComponent<UISprite>()!;
        Assert.True(card.Transform.LocalPosition.Y - card.Height / 2f > plateTop, "the deck runs into the player's card");
        Assert.True(plateBottom > ProfileWindowController.BoostY + ProfileWindowController.BoostHeight / 2f, "the deck runs into the boost frame");
        Assert.True(ProfileWindowController.BoostY - ProfileWindowController.BoostHeight / 2f > -395, "the boost frame leaves the window");
    }

    // A short deck leaves room at the plate's right end too: there each deck's count of cards of its
    // places stands by its kind's sign, clear of the last card and inside the plate.
    [Fact]
    public void A_short_deck_shows_each_decks_cards_of_its_places_at_the_plates_right_end()
    {
        _profile.Collection!.Data.MagicDeckSize = 2;
        _profile.Collection.Data.TowerDeckSize = 8;
        InDeck("kit_fire_magic");
        TapBadge();
        ProfileWindowView view = Window.View!;
        List<CollectionCardView> shown = [.. view.deckCells.Where(c => c.SceneObject.ActiveSelf)];
        Assert.InRange(shown.Count, 1, 4);
        List<bool> towers = [.. shown.Select(c => c.CardInstance!.CardType is TowerCardType)];
        float[] xs = [.. shown.Select(c => c.Transform.LocalPosition.X)];
        float width = shown[0].Transform.LocalScale.X * CollectionCardView.CellWidth;
        Assert.True(view.deckCaption!.SceneObject.ActiveSelf);
        Assert.True(view.deckCounts!.ActiveSelf);
        Assert.Equal(($"{towers.Count(t => t)}/8", $"{towers.Count(t => !t)}/2"), (view.towerCount!.Text, view.magicCount!.Text));
        foreach (UILabel count in new[] { view.towerCount, view.magicCount })
        {
            Assert.True(count.SceneObject.ActiveInHierarchy);
            Bounds at = UITools.CalculateRelativeWidgetBounds(view.deckStrip!.Transform, count.Transform);
            UISprite sign = count.Transform.Parent!.Find("Sign")!.SceneObject.GetComponent<UISprite>()!;
            float signLeft = view.deckCounts.Transform.LocalPosition.X + sign.Transform.LocalPosition.X - sign.Width / 2f;
            Assert.True(signLeft > xs[^1] + width / 2f, "the counts run into the last card");
            Assert.True(count.Transform.LocalPosition.X + view.deckCounts.Transform.LocalPosition.X + count.PrintedSize.X <= ProfileWindowController.CardWidth / 2f, "a count runs off the plate");
            Assert.True(at.Max.Y <= ProfileWindowController.DeckHeight / 2f && at.Min.Y >= -ProfileWindowController.DeckHeight / 2f, $"a count {at} runs off the plate");
        }
        // The cells stand in the middle of the room between the caption and the counts.
        Assert.Equal((ProfileWindowController.DeckCaptionWidth - ProfileWindowController.DeckCountsWidth) / 2f, (xs[0] + xs[^1]) / 2f, 2);
    }

    [Theory]
    // A full deck's twelve cells still fit the plate's width; a short one keeps the largest scale.
    [InlineData(12)]
    [InlineData(3)]
    public void The_decks_cells_share_the_plates_width_at_most_at_the_largest_scale(int cards)
    {
        (float scale, float step) = ProfileWindowController.DeckLayout(cards);
        float span = (cards - 1) * step + scale * CollectionCardView.CellWidth;
        Assert.True(span <= ProfileWindowController.DeckRoom + 0.5f, $"{cards} cells take {span}");
        Assert.True(scale <= ProfileWindowController.DeckMaxScale);
        if (cards <= 6) Assert.Equal(ProfileWindowController.DeckMaxScale, scale);
    }

    [Fact]
    public void A_running_boost_shows_the_time_it_still_runs()
    {
        _profile.Data.BoostBegin = ProfileKit.Start.AddMinutes(-30).ToBinary();
        _profile.Data.BoostCount = 2;
        _profile.BoostManager.SetData(_profile.Data);

        Ui.ShowWindow(new ProfileWindowContext());

        string left = TextManager.LocalizeTimeSpan(TimeSpan.FromMinutes(90));
        Assert.Equal($"Boost active: {left} left", Window.View!.boostFrameView!.Status);
    }

    [Fact]
    public void The_cancel_callback_runs_when_the_window_is_closed_and_when_it_is_covered()
    {
        int cancelled = 0;
        Ui.ShowWindow(new ProfileWindowContext { OnCancel = () => cancelled++ });
        Ui.ShowWindow(new HelpWindowContext());
        Assert.Equal(1, cancelled);
        Ui.CloseWindow();
        Assert.True(Window.Enabled);
        Ui.CloseWindow();
        Assert.Equal(2, cancelled);
    }

    [Fact]
    public void The_name_prompt_wears_a_writing_hand_large_over_its_top_edge_and_a_prompt_without_a_picture_shows_none()
    {
        Ui.ShowWindow(new ProfileWindowContext());
        Frame.OnChangeNameClick();
        PromptDialog prompt = Window.View!.changeNameDialog!;
        Assert.True(prompt.PictureShown);
        UISprite picture = prompt._picture!;
        Assert.Equal(IconTable.SpriteName(PromptDialog.NameIcon), picture.SpriteName);
        Assert.Equal(Color.White, picture.Color);
        Assert.True(picture.Width >= 120, $"picture {picture.Width}");
        // Over the box's top edge, clear of the prompt's title under it and of the window's title ribbon over it.
        Transform box = prompt.Transform.Find("Back")!;
        UISprite back = box.SceneObject.GetComponent<UISprite>()!;
        float boxTop = box.LocalPosition.Y + back.Height / 2f;
        float bottom = PromptDialog.PictureY - picture.Height / 2f, top = PromptDialog.PictureY + picture.Height / 2f;
        Assert.True(bottom < boxTop && top > boxTop, $"the picture ({bottom}..{top}) does not sit on the box's edge at {boxTop}");
        UILabel title = prompt._title!;
        Assert.True(bottom > title.Transform.LocalPosition.Y + title.FontSize / 2f, "the picture runs into the prompt's title");
        Assert.True(top < 325, "the picture runs into the window's title ribbon");
        prompt.Hide();

        // A prompt that names no picture (the start-over word) shows none.
        prompt.Show("Type RESET", null, "");
        Assert.False(prompt.PictureShown);
        prompt.Hide();
    }

    [Fact]
    public void The_name_change_refuses_a_listed_word_and_stores_a_good_name_in_the_card()
    {
        Ui.ShowWindow(new ProfileWindowContext());
        Frame.OnChangeNameClick();
        PromptDialog prompt = Window.View!.changeNameDialog!;
        Assert.True(prompt.IsShown);
        Assert.Equal(TextManager.GetText("change_name_title"), prompt.TitleText);
        Assert.Equal("Player 7", prompt.Input!.DefaultText);
        // The name is asked for on its own: the card it changes is out of the way until the prompt goes.
        Assert.False(Frame.SceneObject.ActiveSelf);
        Assert.False(Window.View.boostFrameView!.SceneObject.ActiveSelf, "the boost frame peeks out under the prompt");

        prompt.OnConfirm("bastard");
        Assert.True(prompt.IsShown);
        Assert.Equal(TextManager.GetText("invalid_characters_in_name"), Modal.DialogView.Message);
        Modal.DialogView.ButtonViews.Single().Click();

        prompt.OnConfirm("Night Owl");
        Assert.False(prompt.IsShown);
        Assert.True(Frame.SceneObject.ActiveSelf);
        Assert.True(Window.View.boostFrameView!.SceneObject.ActiveSelf);
        Assert.Equal("Night Owl", _profile.PlayerName);
        Assert.Equal("Night Owl", Frame.playerNameText!.Text);
    }

    [Fact]
    public void The_name_prompt_is_a_wide_card_showing_whose_name_it_changes_beside_its_line_and_a_prompt_without_a_player_stays_narrow()
    {
        Ui.ShowWindow(new ProfileWindowContext());
        Frame.OnChangeNameClick();
        PromptDialog prompt = Window.View!.changeNameDialog!;
        Assert.True(prompt.PlayerShown);
        // The name it changes and the player's level, and the player's picture.
        Assert.Equal(("Player 7", $"Level {_profile.Level}"), (prompt.PlayerNameText, prompt.PlayerLevelText));
        Assert.True(prompt._playerAvatar!.SceneObject.ActiveInHierarchy);
        Assert.True(prompt._playerAvatar.Width >= 150, $"avatar {prompt._playerAvatar.Width}");
        // The card is wider than the window's middle, the player's column left of the line to type on, both inside the card.
        UISprite back = prompt._back!;
        Assert.True(back.Width >= 1100, $"card {back.Width}");
        float cardLeft = -back.Width / 2f, cardRight = back.Width / 2f;
        Transform player = prompt._player!.Transform;
        UISprite plate = player.Find("Plate")!.SceneObject.GetComponent<UISprite>()!;
        UISprite edge = prompt._column!.Transform.Find("InputEdge")!.SceneObject.GetComponent<UISprite>()!;
        float plateLeft = player.LocalPosition.X - plate.Width / 2f, plateRight = player.LocalPosition.X + plate.Width / 2f;
        float columnX = prompt._column.Transform.LocalPosition.X;
        float inputLeft = columnX + edge.Transform.LocalPosition.X - edge.Width / 2f, inputRight = columnX + edge.Transform.LocalPosition.X + edge.Width / 2f;
        Assert.True(cardLeft < plateLeft && plateRight < inputLeft && inputRight < cardRight, $"card {cardLeft}..{cardRight}, player {plateLeft}..{plateRight}, line {inputLeft}..{inputRight}");
        Assert.Equal(back.Width + 8, prompt._rim!.Width);
        prompt.Hide();

        // The start-over word asks for no player: the card narrow, its column in the middle.
        prompt.Show("Type RESET", null, "");
        Assert.False(prompt.PlayerShown);
        Assert.True(back.Width < 900, $"card {back.Width}");
        Assert.Equal(0f, prompt._column.Transform.LocalPosition.X);
        prompt.Hide();
    }

    // A name the card cannot hold ends in "..." after the longest start that fits the label's width with the dots: wide
    // letters and narrow ones (three dots are wider than an "i", so a cut that makes room for them by dropping one
    // letter runs out of the label); a short name shows whole.
    [Theory]
    [InlineData('W', 60)]
    [InlineData('i', 200)]
    public void A_name_its_label_cannot_hold_ends_in_three_dots_after_the_longest_start_that_fits(char letter, int length)
    {
        Ui.ShowWindow(new ProfileWindowContext());
        string name = new(letter, length);
        Frame.SetPlayerName(name);
        UILabel label = Frame.playerNameText!;
        string shown = label.ProcessedText;
        Assert.True(label.IsCut);
        Assert.EndsWith("...", shown, StringComparison.Ordinal);
        string kept = shown[..^3];
        Assert.True(kept.Length is > 0 && kept.Length < length, kept);
        Assert.StartsWith(kept, name, StringComparison.Ordinal);
        Assert.True(Width(label, shown) <= label.Width, $"{Width(label, shown)} wide in {label.Width}");
        Assert.True(Width(label, kept + letter + "...") > label.Width, "one letter more would still fit");

        Frame.SetPlayerName("Owl");
        Assert.Equal("Owl", label.ProcessedText);
        Assert.False(label.IsCut);
    }

    // An Arabic name too long for the card, alone and after a Latin part, in the English UI and the Arabic one. Its letters
    // join on both sides (JoinedWords): shaped, a word's first letter is initial, the letters after it
    // medial, its last final. Alone, the name is one long word ("نبيل" over and over), so the cut falls inside
    // it; after "Sam " it is words of eight letters. Cut, the name must keep its first letter (the initial noon at the
    // right end of the Arabic as drawn), end in the final form of the last letter it keeps (no join reaching into what
    // was cut) and have the dots where it ends as it is read, on the left of the Arabic; the Latin part stays left of
    // the Arabic in the English UI, right of it in the Arabic UI. A name that is one word keeps the longest start that fits.
    [Theory]
    [InlineData("English", "")]
    [InlineData("Arabic", "")]
    [InlineData("English", "Sam ")]
    [InlineData("Arabic", "Sam ")]
    public void An_arabic_name_too_long_for_the_card_keeps_its_first_letter_and_ends_in_dots_where_it_ends(string language, string latin)
    {
        ToolkitChanges.Install(); // as the desktop start-up does
        TextManager.Language = language;
        Ui.ShowWindow(new ProfileWindowContext());
        string arabic = latin.Length == 0
            ? string.Concat(Enumerable.Repeat(JoinedWords.Nabil, 15))
            : string.Join(' ', Enumerable.Repeat(JoinedWords.Nabil + JoinedWords.Nabil, 12));
        Frame.SetPlayerName(latin + arabic);
        UILabel label = Frame.playerNameText!;
        Assert.True(label.IsCut);
        // The direction marks holding the dots in place are invisible: what is drawn is the rest.
        string drawn = JoinedWords.Visible(label.ProcessedText);
        bool arabicUi = language == "Arabic";
        string lead = !arabicUi ? latin : "", trail = arabicUi && latin.Length > 0 ? " " + latin.TrimEnd() : "";
        Assert.StartsWith(lead + "...", drawn, StringComparison.Ordinal);
        Assert.EndsWith(trail, drawn, StringComparison.Ordinal);
        int kept = drawn.Length - lead.Length - 3 - trail.Length;
        Assert.InRange(kept, 2, arabic.Length - 1);
        Assert.Equal(JoinedWords.Hex(lead + "..." + JoinedWords.Drawn(arabic, kept) + trail), JoinedWords.Hex(drawn));
        Assert.False(ArabicShaper.IsUnshapedArabic(drawn));
        Assert.True(Width(label, drawn) <= label.Width, $"{Width(label, drawn)} wide in {label.Width}");
        if (latin.Length == 0)
            Assert.True(Width(label, "..." + JoinedWords.Drawn(arabic, kept + 1)) > label.Width, "one letter more would still fit");
    }

    private static float Width(UILabel label, string text) => TextLayout.Measure(new TextSettings(label.Font, label.FinalFontSize), text).X;

    // A short Arabic name fits: it shows whole, shaped ("نور": noon initial, waw final, reh isolated, drawn left to
    // right), in the Arabic UI and in the English one.
    [Theory]
    [InlineData("English")]
    [InlineData("Arabic")]
    public void An_arabic_name_that_fits_shows_whole(string language)
    {
        ToolkitChanges.Install(); // as the desktop start-up does
        TextManager.Language = language;
        Ui.ShowWindow(new ProfileWindowContext());
        Frame.SetPlayerName("\u0646\u0648\u0631");
        Assert.Equal("\uFEAD\uFEEE\uFEE7", Frame.playerNameText!.Text);
        Assert.Equal("\uFEAD\uFEEE\uFEE7", Frame.playerNameText.ProcessedText);
    }

    [Fact]
    public void A_named_avatar_keeps_its_first_picture_and_lets_it_go_without_a_name()
    {
        Ui.ShowWindow(new ProfileWindowContext());
        Frame.SetAvatar("avatar_one", null);
        Assert.Equal("avatar_one", Frame.genericAvatarTexture!.BundleName);
        Assert.True(Core.TextureCache!.IsPersistent("avatar_one"));

        Frame.SetAvatar("avatar_two", null);
        Assert.Equal("avatar_one", Frame.genericAvatarTexture.BundleName);

        Frame.SetAvatar(null, null);
        Assert.True(string.IsNullOrEmpty(Frame.genericAvatarTexture.BundleName));
        Assert.False(Core.TextureCache.IsPersistent("avatar_one"));
    }

    [Fact]
    public void The_modal_name_dialog_is_made_hidden_and_cancel_puts_the_old_name_back()
    {
        ChangeUsernameModalWindow dialog = Modal.ChangeUsernameModalWindow!;
        Assert.False(dialog.Enabled);

        dialog.Show();
        Assert.True(dialog.Enabled);
        Assert.Equal("Player 7", dialog.Input!.Value);
        dialog.Input.Value = "-Owl 9.";
        // Letters, digits and spaces only: the dash and the dot are dropped.
        Assert.Equal("Owl 9", dialog.Input.Value);
        dialog.OnOK();
        Assert.False(dialog.Enabled);
        Assert.Equal("Owl 9", _profile.PlayerName);

        dialog.Show();
        dialog.Input.Value = "Someone";
        _profile.SetName("Someone");
        dialog.OnCancel();
        Assert.Equal("Owl 9", _profile.PlayerName);
    }
    /// <summary>A social network whose sign-in and user look-ups answer as the test says.</summary>
    private sealed class FakeSocial(bool signs, string? id, string? userName) : FacebookPlatform
    {
        private readonly User _user = new(signs, id);
        public readonly List<string> Looked = [];

        private sealed class User(bool signs, string? userId) : FacebookLocalUser
        {
            public override string? Token { get; set; }
            public override bool underage => false;
            public override void UpdateUserName() { }
            public override void UpdateUserImage() { }
            public override void SelectFriends(Action<FacebookUser[]>? callback) => callback?.Invoke([]);
            public override void Logout() => _authenticated = false;
            public override void LoadFriends(Action<bool>? callback) => callback?.Invoke(true);

            public override void Authenticate(Action<bool>? callback)
            {
                _authenticated = signs;
                if (signs) id = userId;
                callback?.Invoke(signs);
            }
        }

        public override FacebookLocalUser localUser => _user;
        public override string? CurrentToken => null;
        public override void Init(Action<bool>? callback) => callback?.Invoke(true);
        public override void LoadUserImage(string id, Action<bool, Engine.Texture2D?> callback) => callback(false, null);
        public override void PostFeed(string link, string linkName, string linkCaption, string linkDescription, string picture, Action<bool>? callback) => callback?.Invoke(false);

        public override void LoadUser(string id, Action<FacebookUser> callback)
        {
            Looked.Add(id);
            callback(new FacebookUser { id = id, userName = userName });
        }
    }

    [Theory]
    [InlineData(true, "fb-77", "Ada Lovelace", "Ada Lovelace", false)]
    [InlineData(true, "fb-77", "", "Player 7", false)]
    [InlineData(false, "fb-77", "Ada Lovelace", "Player 7", true)]
    public void Signing_in_from_the_name_dialog_fills_in_the_social_users_name(bool signs, string id, string socialName, string expected, bool loginStaysActive)
    {
        var social = new FakeSocial(signs, id, socialName);
        Core.Instance!.SetFacebookPlatform(social);
        ChangeUsernameModalWindow dialog = Modal.ChangeUsernameModalWindow!;
        dialog.Show();
        Assert.True(dialog._loginButton!.Active);

        dialog.OnLogin();

        Assert.Equal(expected, dialog.Input!.Value);
        Assert.Equal(loginStaysActive, dialog._loginButton.Active);
        Assert.Equal(signs ? [id] : [], social.Looked);
        // The name is the player's only once confirmed.
        Assert.Equal("Player 7", _profile.PlayerName);
        dialog.OnOK();
        Assert.Equal(expected, _profile.PlayerName);

        // Signed in already: the button does nothing more.
        dialog.Show();
        dialog.OnLogin();
        Assert.Equal(signs ? [id] : [], social.Looked);
    }
}
