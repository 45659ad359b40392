using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>Opens the player's card; <see cref="OnCancel"/> runs when the window is hidden (closed or covered).</summary>
public sealed class ProfileWindowContext : WindowContext
{
    public ProfileWindowContext()
    {
        AnimOptions.ShowTint = true;
        AnimOptions.TintLayer = 6;
        AnimOptions.DisableAllCameras = true;
    }

    public Action? OnCancel { get; set; }
}

/// <summary>The name, level, experience, rating, id, flag and avatar of the player, with the name change.</summary>
public sealed class ProfileFrameView : CommonView
{
    public UILabel? playerNameText;
    public UILabel? playerLevelText;
    public UILabel? playerExpText;
    public UILabel? playerRatingText;
    public UILabel? playerIdText;
    public BundledUITexture? genericAvatarTexture;
    public UITexture? steamAvatarTexture;
    public UISpriteBase? expFillImage;
    public LocationView? countryFlagView;

    public event Action<ProfileFrameView>? OnChangeNameEvent;

    /// <summary>
    /// The name; one that its label cannot show whole is cut by the label where the name ends as it is read, the
    /// longest start that fits with "..." after it (<see cref="UILabel.IsCut"/>).
    /// </summary>
    public void SetPlayerName(string text) => playerNameText?.Text = text;

    public void SetPlayerLevel(string text) => playerLevelText?.Text = text;

    public void SetPlayerExp(string text, float fill)
    {
        playerExpText?.Text = text;
        expFillImage?.FillAmount = Math.Clamp(fill, 0f, 1f);
    }

    public void SetPlayerRating(string text) => playerRatingText?.Text = text;

    public void SetPlayerId(string text) => playerIdText?.Text = text;

    /// <summary>The avatar as the map badge shows it (<see cref="AvatarHelper.ShowAvatar"/>).</summary>
    public void SetAvatar(string? textureName, Texture2D? texture) =>
        AvatarHelper.ShowAvatar(genericAvatarTexture, steamAvatarTexture, textureName, texture);

    public void SetCountryFlag(string? code) => countryFlagView?.Init(code);

    public void OnChangeNameClick() => InvokeInputEvent(OnChangeNameEvent, this);
}

/// <summary>Whether the player-wide boost runs, and how long it still runs.</summary>
public sealed class BoostFrameView : CommonView
{
    public UILabel? statusLabel;

    public string Status => statusLabel?.Text ?? "";

    public void SetStatus(string text) => statusLabel?.Text = text;
}

/// <summary>The profile window's face: the profile and boost frames, the name prompt and the exit button.</summary>
public sealed class ProfileWindowView : CommonView
{
    public ProfileFrameView? profileFrameView;
    public BoostFrameView? boostFrameView;
    public PromptDialog? changeNameDialog;

    /// <summary>The plate under the player's card with the battle deck's cards, and its cells.</summary>
    public SceneObject? deckStrip;
    public UILabel? deckCaption;
    public readonly List<CollectionCardView> deckCells = [];

    /// <summary>The deck's counts at the plate's right end: a line of the towers' sign and "cards/places", a line of the spells'.</summary>
    public SceneObject? deckCounts;
    public UILabel? towerCount, magicCount;

    public event Action<ProfileWindowView>? OnExitEvent;

    /// <summary>The name prompt, the player's picture, name and <paramref name="level"/> at its left.</summary>
    public void ShowChangeName(string title, string value, string level, Action<string> onConfirm) =>
        changeNameDialog?.Show(title, onConfirm, value, PromptDialog.NameRules(), PromptDialog.NameIcon, value, level);

    public void HideChangeName() => changeNameDialog?.Hide();

    public void OnExitClick() => InvokeInputEvent(OnExitEvent, this);
}

/// <summary>
/// The player's card: name, level, experience, PvP rating, player id, country flag and avatar, the
/// name change, and the boost frame with the time the player-wide boost still runs. It opens from
/// the map HUD's player badge.
/// </summary>
public sealed class ProfileWindowController : Window<ProfileWindowContext>, ITitledWindow, IHoldsBackKey
{
    [TextKeySource]
    public static class Keys
    {
        public const string Title = "window_profile_title";
        public const string BoostRemaining = "boost_status_remaining";
        public const string BoostInactive = "boost_status_inactive";
        public const string ChangeName = "profile_change_name";
        public const string BattleDeck = "profile_battle_deck";
        public const string Close = ProfileAndOptionsWindow.Keys.Close;
    }

    public const int NameWidth = 560;
    public const int AvatarSize = 180;

    /// <summary>The player's card and the boost frame below it: their width, the avatar's middle and where the texts start.</summary>
    public const int CardWidth = 1240, AvatarX = -480, AvatarY = 150, TextX = -340;

    /// <summary>The experience bar's length: from the texts' start to the card's right end, kept in from it.</summary>
    public const int ExpBarWidth = 900;

    /// <summary>The stat tiles along the card's bottom: their size, the distance between their middles, their row.</summary>
    public const int TileWidth = 580, TileHeight = 110, TileStep = 610, TileY = -55;

    /// <summary>The boost frame's picture (the map badge's hourglass).</summary>
    public const string BoostIcon = "icon:boost_status";

    /// <summary>
    /// The battle deck's plate between the card and the boost frame: its middle and height, the most cells
    /// it holds (the towers' and the spells' slots), the gap between two cells, the room they share and
    /// the largest a cell is drawn; the boost frame's middle and height below it.
    /// </summary>
    public const int DeckY = -222, DeckHeight = 164, DeckCells = 12, DeckGap = 12, DeckRoom = 1200;

    public const float DeckMaxScale = 0.66f;

    /// <summary>The deck's caption at the plate's left end, its width; it shows only while the cells leave it that room.</summary>
    public const int DeckCaptionWidth = 250;

    /// <summary>The deck's counts at the plate's right end, their width; they show only while the cells leave them and the caption that room.</summary>
    public const int DeckCountsWidth = 220;

    public const int BoostY = -348, BoostHeight = 84;

    /// <summary>The scale of the deck's cells and the distance between two cells' middles when <paramref name="cards"/> stand in a row: as large as the room lets, at most <see cref="DeckMaxScale"/>.</summary>
    public static (float Scale, float Step) DeckLayout(int cards)
    {
        int n = Math.Max(cards, 1);
        float scale = MathF.Min(DeckMaxScale, (DeckRoom - (n - 1) * DeckGap) / (float)(n * CollectionCardView.CellWidth));
        return (scale, scale * CollectionCardView.CellWidth + DeckGap);
    }

    public ProfileWindowView? view;
    private PlayerProfile? _player;
    private IBoostManager? _manager;
    private ProfileWindowContext? _context;
    private bool _isReady;

    public UILabel? TitleLabel { get; set; }

    public ProfileWindowView? View => view;

    public override void Show(ProfileWindowContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        view ??= Build(SceneObject);
        if (!_isReady)
        {
            _isReady = true;
            view.OnExitEvent += _ => Ui.CloseWindow();
            if (view.profileFrameView is { } frame) frame.OnChangeNameEvent += _ => ShowChangeName();
        }
        _player = Core.PlayerProfile;
        _manager = _player?.BoostManager;
        _context = context;
        Enable();
        FillProfile();
        view.profileFrameView?.SetAvatar(null, Ui.UserImageHelper?.GetImage());
        FillStatus();
        FillDeck();
    }

    /// <summary>The battle deck's cards on the plate under the card, the towers first, in a row in the plate's middle.</summary>
    public void FillDeck()
    {
        if (view is not { deckStrip: { } strip }) return;
        List<ICardInstance> cards = _player?.Collection is { } collection ? [.. collection.TowerDeck.Concat(collection.MagicDeck).Take(DeckCells)] : [];
        strip.SetActive(cards.Count > 0);
        (float scale, float step) = DeckLayout(cards.Count);
        // With the caption beside them the cells stand in the room right of it, at the same scale.
        float span = (cards.Count - 1) * step + scale * CollectionCardView.CellWidth;
        bool caption = span + DeckCaptionWidth <= DeckRoom;
        bool counts = caption && span + DeckCaptionWidth + DeckCountsWidth <= DeckRoom;
        view.deckCaption?.SceneObject.SetActive(caption);
        view.deckCounts?.SetActive(counts);
        if (counts && _player?.Collection is { } owned) FillDeckCounts(owned);
        // The cells stand in the middle of the room the caption (and the counts) leave.
        float middle = caption ? (DeckCaptionWidth - (counts ? DeckCountsWidth : 0)) / 2f : 0f;
        for (int i = 0; i < view.deckCells.Count; i++)
        {
            CollectionCardView cell = view.deckCells[i];
            bool shown = i < cards.Count;
            cell.SceneObject.SetActive(shown);
            if (!shown) continue;
            cell.Transform.LocalPosition = new Vector3(middle + (i - (cards.Count - 1) / 2f) * step, 0, 0);
            cell.Transform.LocalScale = new Vector3(scale, scale, 1f);
            cell.SetCard(cards[i]);
        }
    }

    // The counts: the cards each deck holds of its places, the spells' line only while the deck has spell places.
    private void FillDeckCounts(ICardCollection collection)
    {
        if (view is null) return;
        view.towerCount?.Text = CountText(collection.TowerDeck.Count(), collection.TowerDeckSize);
        view.magicCount?.Text = CountText(collection.MagicDeck.Count(), collection.MagicDeckSize);
        view.magicCount?.Transform.Parent?.SceneObject.SetActive(collection.MagicDeckSize > 0);
    }

    private static string CountText(int cards, int places) =>
        cards.ToString(CultureInfo.InvariantCulture) + "/" + places.ToString(CultureInfo.InvariantCulture);

    public override void Hide(bool overlap)
    {
        Disable();
        view?.HideChangeName();
        _context?.OnCancel?.Invoke();
        _manager = null;
        _context = null;
        _player = null;
    }

    private void FillProfile()
    {
        if (view?.profileFrameView is not { } frame || _player is not { IsValid: true } profile) return;
        frame.SetCountryFlag(Core.Client?.LocationCode);
        frame.SetPlayerName(profile.PlayerName ?? "");
        int level = profile.Level;
        frame.SetPlayerLevel(TextManager.ParseAndFormat(ProfileAndOptionsWindow.Keys.PlayerLevel, level));
        frame.SetPlayerExp(ProfileAndOptionsWindow.ExpText(profile), profile.Resources?.CalculateExpPart() ?? 0f);
        frame.SetPlayerRating(TextManager.ParseAndFormat(ProfileAndOptionsWindow.Keys.PlayerRating, ConstantData.RoundPvpRating(profile.Data.CachedPvpRating)));
        frame.SetPlayerId(TextManager.ParseAndFormat(ProfileAndOptionsWindow.Keys.PlayerId, Core.Client?.PlayerId ?? 0));
    }

    /// <summary>The boost frame: the time left while the boost runs, else that it does not.</summary>
    public void FillStatus()
    {
        if (view?.boostFrameView is not { } frame) return;
        frame.SetStatus(_manager is not null && _manager.IsBoostActive(out TimeSpan remaining)
            ? TextManager.ParseAndFormat(Keys.BoostRemaining, TextManager.LocalizeTimeSpan(remaining))
            : TextManager.ParseAndFormat(Keys.BoostInactive));
    }

    private void ShowChangeName() =>
        view?.ShowChangeName(TextManager.GetText(ProfileAndOptionsWindow.Keys.ChangeNameTitle), _player?.PlayerName ?? "",
            _player is { } profile ? TextManager.ParseAndFormat(ProfileAndOptionsWindow.Keys.PlayerLevel, profile.Level) : "", OnNameEntered);

    /// <summary>A confirmed name: empty is ignored, a listed bad word is refused with the prompt kept open, anything else becomes the name.</summary>
    public void OnNameEntered(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        if (Censor.HasBadWords(text))
        {
            Ui.Require<ModalController>().Alert(ProfileAndOptionsWindow.Keys.WarningTitle, ProfileAndOptionsWindow.Keys.InvalidName, null);
            return;
        }
        _player?.SetName(text);
        view?.HideChangeName();
        FillProfile();
        // The prompt shows what it covered again: a deck without cards keeps its plate hidden.
        FillDeck();
    }

    /// <summary>The name-change prompt is open: the back key closes it rather than the window.</summary>
    public bool HoldsBackKey => view?.changeNameDialog is { IsShown: true };

    protected override void Update()
    {
        if (view?.changeNameDialog is { IsShown: true } prompt && Input.GetKeyUp(KeyCode.Escape))
        {
            prompt.Hide();
            FillDeck();
        }
    }

    /// <summary>The window's face inside the frame its template made.</summary>
    public static ProfileWindowView Build(SceneObject root)
    {
        var text = ShellTemplates.TextColor;
        var view = root.AddChild("View").AddComponent<ProfileWindowView>();
        ScreenWidgets.AddButton(view.SceneObject, "Close", Keys.Close, ShellTemplates.ButtonColor, 180, 72, 3, 580, 350, view.OnExitClick);

        var frame = view.SceneObject.AddChild("ProfileFrame").AddComponent<ProfileFrameView>();
        view.profileFrameView = frame;
        var f = frame.SceneObject;
        UiTemplates.AddSprite(f, "Back", ProfileAndOptionsLayout.EntryColor, CardWidth, 420, 1, 0, 80);
        // A golden halo and a gold ring set the avatar off from the card.
        var halo = UiTemplates.AddArtSprite(f, "AvatarHalo", ScreenWidgets.EmptyHaloSprite, 300, 300, 2, AvatarX, AvatarY);
        halo.Color = ScreenWidgets.EmptyHaloColor;
        var avatar = RingedAvatar.Add(f, AvatarX, AvatarY, AvatarSize, 2);
        frame.genericAvatarTexture = avatar;
        var platform = f.AddChild("PlatformAvatar");
        platform.Transform.LocalPosition = new Vector3(AvatarX, AvatarY, 0);
        var own = platform.AddComponent<UITexture>();
        own.SetDimensions(AvatarSize, AvatarSize);
        own.Depth = avatar.Depth;
        frame.steamAvatarTexture = own;
        platform.SetActive(false);

        // The card's top: the name with its change button at the right end of the row, the level and the
        // experience, whose bar runs the card's width; below, the rating and the id on tiles of their own.
        var name = Left(UiTemplates.AddLabel(f, "Name", "", 52, text, 3, TextX, 225));
        // One line at the name's own size; what does not fit is cut at the name's end with "..." after it.
        name.Overflow = LabelOverflow.ShrinkContent;
        name.MinFontSize = name.FontSize;
        name.MaxLineCount = 1;
        name.Ellipsis = "...";
        name.SetDimensions(NameWidth, 64);
        frame.playerNameText = name;
        // The country's flag stands on the avatar's lower right corner.
        var flag = f.AddChild("Flag");
        flag.Transform.LocalPosition = new Vector3(AvatarX + 70, AvatarY - 75, 0);
        var flagSprite = flag.AddComponent<UIAtlasedSprite>();
        flagSprite.SetAtlasName(AtlasDataManager.CommonAtlasName);
        flagSprite.SetDimensions(64, 44);
        flagSprite.Depth = 4;
        flag.SetActive(false);
        frame.countryFlagView = f.AddComponent<LocationView>();
        frame.countryFlagView._locationIcon = flagSprite;
        ScreenWidgets.AddButton(f, "ChangeName", Keys.ChangeName, ShellTemplates.ButtonColor, 320, 76, 3, 430, 225, frame.OnChangeNameClick);
        ProfileAndOptionsLayout.AddStatIcon(f, "LevelIcon", ProfileAndOptionsLayout.LevelIcon, TextX + 25, 155);
        frame.playerLevelText = Left(UiTemplates.AddLabel(f, "Level", "", 38, text, 3, TextX + 60, 155));
        frame.playerExpText = Left(UiTemplates.AddLabel(f, "Exp", "", 32, text, 3, TextX, 105));
        frame.expFillImage = ProfileAndOptionsLayout.AddExpBar(f, ExpBarWidth, TextX + ExpBarWidth / 2f, 65);
        frame.playerRatingText = StatTile(f, "Rating", ProfileAndOptionsLayout.RatingIcon, -TileStep / 2f);
        frame.playerIdText = StatTile(f, "PlayerId", ProfileAndOptionsLayout.PlayerIdIcon, TileStep / 2f);

        var boost = view.SceneObject.AddChild("BoostFrame").AddComponent<BoostFrameView>();
        view.boostFrameView = boost;
        UiTemplates.AddSprite(boost.SceneObject, "Back", ProfileAndOptionsLayout.EntryColor, CardWidth, BoostHeight, 1, 0, BoostY);
        // The boost's hourglass before its line, as on the map's player badge.
        ProfileAndOptionsLayout.AddStatIcon(boost.SceneObject, "BoostIcon", BoostIcon, -CardWidth / 2f + 60, BoostY, 56);
        boost.statusLabel = Left(UiTemplates.AddLabel(boost.SceneObject, "Status", "", 38, text, 3, -CardWidth / 2f + 110, BoostY));

        // Between the card and the boost frame, the battle deck the player fights with, its cards in full colour on a plate.
        var deck = view.SceneObject.AddChild("DeckStrip");
        deck.Transform.LocalPosition = new Vector3(0, DeckY, 0);
        UiTemplates.AddSprite(deck, "Back", VictoryWindow.CardsBackColor, CardWidth, DeckHeight, 1);
        UILabel deckCaption = ScreenWidgets.AddLocalizedLabel(deck, "Caption", Keys.BattleDeck, 38, UiPalette.Gold, 3, -DeckRoom / 2f + DeckCaptionWidth / 2f, 0);
        deckCaption.Overflow = LabelOverflow.ShrinkContent;
        deckCaption.SetDimensions(DeckCaptionWidth - 30, DeckHeight - 30);
        view.deckCaption = deckCaption;
        for (int i = 0; i < DeckCells; i++)
        {
            CollectionCardView cell = CollectionCardView.Create(deck, "Card" + i.ToString(CultureInfo.InvariantCulture));
            cell.SceneObject.SetActive(false);
            view.deckCells.Add(cell);
        }
        view.deckStrip = deck;
        // At the plate's right end, behind a gold stroke, how many cards each deck holds of its places.
        var counts = deck.AddChild("Counts");
        counts.Transform.LocalPosition = new Vector3(DeckRoom / 2f - DeckCountsWidth / 2f, 0, 0);
        UiTemplates.AddSprite(counts, "Stroke", UiPalette.GoldDark, 3, DeckHeight - 40, 2, -DeckCountsWidth / 2f + 10, 0);
        view.towerCount = DeckCountLine(counts, "Towers", CollectionWindow.TabKind.Tower, 34);
        view.magicCount = DeckCountLine(counts, "Spells", CollectionWindow.TabKind.Magic, -34);
        view.deckCounts = counts;

        view.changeNameDialog = ProfileAndOptionsLayout.BuildPrompt(root);
        // The name is asked for on its own: the player's frame and the boost frame below it hide meanwhile.
        view.changeNameDialog.Covered.AddRange([frame.SceneObject, boost.SceneObject, deck]);
        return view;
    }

    // A line of the deck's counts: the kind's sign (the collection tab's), then the count in gold.
    private static UILabel DeckCountLine(SceneObject counts, string name, CollectionWindow.TabKind kind, float y)
    {
        var line = counts.AddChild(name);
        line.Transform.LocalPosition = new Vector3(0, y, 0);
        UISprite sign = UiTemplates.AddArtSprite(line, "Sign", IconTable.SpriteName(CollectionWindow.TabIconOf(kind)), 48, 48, 3, -50, 0);
        ScreenWidgets.ShowIcon(sign, CollectionWindow.TabIconOf(kind), VictoryWindow.CardsBackColor);
        UILabel count = UiTemplates.AddLabel(line, "Count", "", 40, UiPalette.Gold, 3, -16, 0);
        count.Pivot = UIPivot.Left;
        return count;
    }

    // A stat on a tile of its own along the card's bottom: its picture, large, then its text.
    private static UILabel StatTile(SceneObject card, string name, string iconKey, float x)
    {
        var tile = card.AddChild(name + "Tile");
        tile.Transform.LocalPosition = new Vector3(x, TileY, 0);
        UiTemplates.AddSprite(tile, "Back", ShellTemplates.WindowColor, TileWidth, TileHeight, 2);
        ProfileAndOptionsLayout.AddStatIcon(tile, name + "Icon", iconKey, -TileWidth / 2f + 60, 0, 64);
        UILabel label = Left(UiTemplates.AddLabel(tile, name, "", 38, ShellTemplates.TextColor, 3, -TileWidth / 2f + 115, 0));
        label.Overflow = LabelOverflow.ShrinkContent;
        label.SetDimensions(TileWidth - 140, 50);
        return label;
    }

    private static UILabel Left(UILabel label)
    {
        label.Pivot = UIPivot.Left;
        return label;
    }
}

/// <summary>
/// The modal name change: the profile's name in an input that takes only letters, digits,
/// Cyrillic letters and spaces; OK keeps what was typed, cancel puts the old name back. Created
/// hidden with the modal controller.
/// </summary>
public sealed class ChangeUsernameModalWindow : UIControllerSubordinate<ModalController>
{
    public const string Template = "Modal/ChangeUsernameModalWindow";
    public const float ModalAlpha = 0.7f;

    public UIInput? _input;
    public UIButtonAnimator? _loginButton;
    private string _oldName = "";

    public UIInput? Input => _input;

    public static char ValidateChar(string text, int position, char c)
    {
        _ = text;
        _ = position;
        if (c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or ' ') return c;
        if (c is >= '\u0410' and <= '\u044F') return c;
        return '\0';
    }

    protected override void Start()
    {
        if (_input is not null) _input.OnValidate = ValidateChar;
    }

    public void Show()
    {
        Enable();
        if (_input is not null) _input.OnValidate = ValidateChar;
        Controller.EnableModalMode(ModalAlpha);
        _oldName = Core.PlayerProfile?.PlayerName ?? "";
        if (_input is not null)
        {
            _input.Value = _oldName;
            // The keys go to the name at once, its caret showing where they type.
            _input.IsSelected = true;
        }
        if (_loginButton is not null) _loginButton.Active = Core.FacebookPlatform?.IsLoggedIn != true;
    }

    /// <summary>
    /// Signs in to the social network when nobody is signed in; once the signed-in user's profile
    /// has come, the input takes that user's name and the log-in button goes inactive.
    /// </summary>
    public void OnLogin()
    {
        if (Core.FacebookPlatform is not { IsLoggedIn: false } social) return;
        SharingHelper.CheckFbAuth(social, ok =>
        {
            if (!ok) return;
            if (social.localUser.id is not { Length: > 0 } id)
            {
                if (_loginButton is not null) _loginButton.Active = false;
                return;
            }
            social.LoadUser(id, user =>
            {
                // A user without a name leaves what the player typed.
                if (_input is not null && !string.IsNullOrWhiteSpace(user?.userName)) _input.Value = user.userName;
                if (_loginButton is not null) _loginButton.Active = false;
            });
        });
    }

    public void OnOK()
    {
        Core.PlayerProfile?.SetName(_input?.Value ?? "");
        Close();
    }

    public void OnCancel()
    {
        Core.PlayerProfile?.SetName(_oldName);
        Close();
    }

    private void Close()
    {
        Disable();
        Controller.DisableModalMode();
    }

    /// <summary>The dialog's template: a frame, the name input, and the OK, cancel and log-in buttons.</summary>
    public static void BuildTemplate(SceneObject o)
    {
        var window = o.AddComponent<ChangeUsernameModalWindow>();
        UiTemplates.AddPanel(o, 105);
        var back = UiTemplates.AddSprite(o, "Back", ShellTemplates.DialogColor, 820, 460, 0);
        UITools.AddWidgetCollider(back.SceneObject);
        ScreenWidgets.AddLocalizedLabel(o, "Title", ProfileAndOptionsWindow.Keys.ChangeNameTitle, 44, ShellTemplates.TextColor, 2, 0, 160);
        var field = UiTemplates.AddSprite(o, "Input", ShellTemplates.WindowColor, 640, 84, 1, 0, 50);
        UITools.AddWidgetCollider(field.SceneObject);
        var input = field.SceneObject.AddComponent<UIInput>();
        input.Label = UiTemplates.AddLabel(field.SceneObject, "Label", "", 40, ShellTemplates.TextColor, 2);
        input.CharacterLimit = 24;
        window._input = input;
        ScreenWidgets.AddButton(o, "Ok", ProfileAndOptionsWindow.Keys.Confirm, ShellTemplates.ButtonColor, 240, 80, 3, -140, -70, window.OnOK);
        ScreenWidgets.AddButton(o, "Cancel", AlertDialog.NoButton, ShellTemplates.ButtonColor, 240, 80, 3, 140, -70, window.OnCancel);
        var login = ScreenWidgets.AddButton(o, "Login", Keys.Login, ShellTemplates.ButtonColor, 520, 80, 3, 0, -170, window.OnLogin);
        window._loginButton = login.SceneObject.GetComponent<UIButtonAnimator>() ?? login.SceneObject.AddComponent<UIButtonAnimator>();
    }

    [TextKeySource]
    public static class Keys
    {
        public const string Login = "change_name_login";
    }
}
