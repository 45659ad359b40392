/*
 * Builds a reward cell out of overlapping parts and lets SetLoot choose which of them is visible
 * for a given bonus. SetLoot first hides the parts, then works out whether the player has still to
 * reach the level, then hands the bonus to a helper for stars, a card or a generic icon, or simply
 * turns on one picture. That leaves a description key, a preview flag and perhaps a card instance,
 * which the press and click handlers read later. Build has to come first, since it creates the
 * parts and binds the handlers; after that the same cell can be filled again.
 */
using System.Globalization;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// One bonus of a player level as a cell of the level-up screen: a resource icon with its amount,
/// a card or rune, rarity stars, an unlocked essence, the ship, or a placeholder for a random card
/// not known yet. A press shows what the bonus gives; a click on a card opens its infocard.
/// </summary>
public sealed class LevelUpLootView : Behaviour
{
    public const int BASE_ICON_HEIGHT = 130;
    public const string TEXT_PREFIX = "+";

    /// <summary>
    /// These are text keys, not shown text; they are resolved when the tooltip opens. RandomCard is
    /// even stored in Description as a key.
    /// </summary>
    [TextKeySource]
    public static class Keys
    {
        public const string RandomCard = "levelup_screen_random_card";
        public const string NextBonus = "levelup_screen_next_bonus";
        public const string ThisBonus = "levelup_screen_this_bonus";
    }

    public SceneObject? _bonusRoot;
    public UISprite? icon;
    public UISprite? autosizeIcon;
    public SceneObject? iconBack;
    public UILabel? label;
    public SceneObject? labelBack;
    public SmallCardView? _cardView;
    public SceneObject? _randomCard;
    public SceneObject? _cardRarity;
    public SceneObject?[] _cardRarityStars = [];
    public SceneObject? _runeRarity;
    public SceneObject?[] _runeRarityStars = [];
    public SceneObject? _unlockEssence;
    public SceneObject? _shipRoot;

    /// <summary>
    /// Assigned by ShowCard and reset at the start of SetLoot, so it stays null for stars, icons,
    /// an essence, the ship and the random placeholder, and a click on those does nothing.
    /// </summary>
    private ICardInstance? _cardInstance;
    private bool _preview;
    private int _level;

    /// <summary>
    /// Holds a text key such as a card's title key; OnViewPress passes it through TextManager, so
    /// storing translated text here would send it through the lookup a second time.
    /// </summary>
    public string Description { get; private set; } = "";

    public ICardInstance? CardInstance => _cardInstance;

    public bool Preview => _preview;

    public string LabelText => label is { } l && l.SceneObject.ActiveSelf ? l.Text : "";

    public bool RandomCardShown => _randomCard is { ActiveSelf: true };

    /// <summary>
    /// Reads the count back from the scene. A hidden row gives 0 even though its stars keep the
    /// flags of an earlier fill.
    /// </summary>
    public int CardStarsShown => _cardRarity is { ActiveSelf: true } ? _cardRarityStars.Count(s => s is { ActiveSelf: true }) : 0;

    public int RuneStarsShown => _runeRarity is { ActiveSelf: true } ? _runeRarityStars.Count(s => s is { ActiveSelf: true }) : 0;

    /// <summary>
    /// The same eight kinds have their own cases in SetLoot, while the others fall to ShowGeneric.
    /// SetLoot does not call this test, so a kind added to one has to be added to the other.
    /// </summary>
    public static bool IsCastomBonus(GameBonus bonus) => bonus is GameBonus.IncreaseRpveLootSlotsCount or GameBonus.IncreaseEpveLootRarity
        or GameBonus.UnlockNewEssenceForJob or GameBonus.Card or GameBonus.CardShards or GameBonus.RandomLoot or GameBonus.IncreaseRpveLootQuality or GameBonus.UnlockShip;

    /// <summary>
    /// Decides in ShowGeneric whether the icon gets its backing plate.
    /// </summary>
    public static bool IsResourceBonus(GameBonus bonus) => bonus is GameBonus.IncreaseResource or GameBonus.IncreaseSessionCurrency;

    public static bool IsSimpleCardLoot(string? randomLootName) => LootSystem.IsSimpleCardLoot(randomLootName);

    /// <summary>The size of an amount's figures under its picture.</summary>
    public const int AmountFontSize = 40;

    public static LevelUpLootView Build(SceneObject obj)
    {
        var view = obj.AddComponent<LevelUpLootView>();
        var body = UiTemplates.AddSprite(obj, "Body", ShellTemplates.DialogColor, 200, 250, 5);
        // Input is bound to the body, which SetLoot does not hide, so the cell answers whichever
        // part is on show.
        UITools.AddWidgetCollider(body.SceneObject);
        ScreenWidgets.BindTap(body.SceneObject, view.OnViewClick);
        ScreenWidgets.BindPress(body.SceneObject, view.OnViewPress);
        ScreenWidgets.BindRelease(body.SceneObject, view.OnViewRelease);
        view._bonusRoot = obj.AddChild("Bonus");
        view.iconBack = UiTemplates.AddSprite(view._bonusRoot, "IconBack", ShellTemplates.WindowColor, 150, 150, 6, 0, 20).SceneObject;
        // The two icons share one place and depth; ShowGeneric turns on exactly one of them, by
        // the bonus's Autosize flag.
        view.icon = UiTemplates.AddSprite(view._bonusRoot, "Icon", Color.White, BASE_ICON_HEIGHT, BASE_ICON_HEIGHT, 7, 0, 20);
        view.autosizeIcon = UiTemplates.AddSprite(view._bonusRoot, "AutosizeIcon", Color.White, BASE_ICON_HEIGHT, BASE_ICON_HEIGHT, 7, 0, 20);
        // The amount in large outlined figures on its plate under the picture.
        view.labelBack = UiTemplates.AddSprite(view._bonusRoot, "LabelBack", ShellTemplates.WindowColor, 170, 52, 7, 0, -88).SceneObject;
        view.label = UiTemplates.AddLabel(view._bonusRoot, "Label", "", AmountFontSize, ShellTemplates.TextColor, 8, 0, -88);
        view.label.Effect = LabelEffect.Outline;
        view.label.EffectColor = UiPalette.TitleShadow;
        view.label.Overflow = LabelOverflow.ShrinkContent;
        view.label.SetDimensions(160, 48);
        view._cardView = SmallCardView.Build(obj.AddChild("Card"), 8);
        // A card's picture carries its name, and the screen names the bonus below the cell: no caption under the picture.
        view._cardView.Caption = SmallCardView.CaptionShow.WhereNotOnPicture;
        SmallCardMarkers.LiftOffNameBand(view._cardView);
        view._randomCard = UiTemplates.AddSprite(obj, "RandomCard", SmallCardView.BackColor, 150, 200, 8).SceneObject;
        view._cardRarity = obj.AddChild("CardRarity");
        view._cardRarityStars = Stars(view._cardRarity);
        view._runeRarity = obj.AddChild("RuneRarity");
        view._runeRarityStars = Stars(view._runeRarity);
        view._unlockEssence = UiTemplates.AddArtSprite(obj, "UnlockEssence", "essences_fire", 130, 130, 8).SceneObject;
        view._shipRoot = UiTemplates.AddArtSprite(obj, "Ship", "ship_big", 160, 120, 8).SceneObject;
        return view;
    }

    /// <summary>
    /// Six stars 30 apart, centred on the row: the offsets run -75, -45, -15, 15, 45, 75. ShowStars
    /// relies on the same limit of six.
    /// </summary>
    private static SceneObject?[] Stars(SceneObject row)
    {
        var stars = new SceneObject?[6];
        for (int i = 0; i < stars.Length; i++) stars[i] = UiTemplates.AddArtSprite(row, "Star" + i, SmallCardView.StarSprite, 28, 28, 8, -75 + i * 30, 0).SceneObject;
        return stars;
    }

    /// <summary>Fills the cell with one bonus of <paramref name="level"/>; <paramref name="randomCard"/> is the screen's draw for it, if any.</summary>
    public void SetLoot(ConstantData.LevelUpBonus bonus, int level, ICardInstance? randomCard)
    {
        ArgumentNullException.ThrowIfNull(bonus);
        // Hiding everything first lets the cases below turn on only what they need, with nothing
        // left over from the previous bonus.
        foreach (SceneObject? part in new[] { _cardView?.SceneObject, _bonusRoot, _cardRarity, _runeRarity, _unlockEssence, _shipRoot, _randomCard })
            part?.SetActive(false);
        _cardInstance = null;
        _level = level;
        // A level above the player's own is a preview: at level 7, a bonus of level 8 is one and a
        // bonus of level 7 is not. Without a profile the player counts as level 0.
        _preview = level > (Core.PlayerProfile?.ActualLevel ?? 0);
        switch (bonus.Bonus)
        {
            case GameBonus.IncreaseRpveLootSlotsCount or GameBonus.IncreaseRpveLootQuality:
                ShowStars(_cardRarity, _cardRarityStars, ConstantData.GetTotalLevelBonus(bonus.Bonus, level), bonus);
                break;
            case GameBonus.IncreaseEpveLootRarity:
                // The rune row starts from three stars, so a total bonus of 2 lights five. Totals
                // above 3 light no more than the six that exist.
                ShowStars(_runeRarity, _runeRarityStars, ConstantData.GetTotalLevelBonus(bonus.Bonus, level) + 3, bonus);
                break;
            case GameBonus.UnlockNewEssenceForJob:
                _unlockEssence?.SetActive(true);
                Description = bonus.Info?.Description ?? "";
                break;
            case GameBonus.UnlockShip:
                _shipRoot?.SetActive(true);
                Description = bonus.Info?.Description ?? "";
                break;
            case GameBonus.Card or GameBonus.CardShards:
                ShowCard(CardInstanceHelper.InstantiateCardFromLevelUpBonus(bonus));
                break;
            case GameBonus.RandomLoot:
                // A one-card table shows its card without a draw, so the saved draw state stays as it is.
                if (IsSimpleCardLoot(bonus.RandomLootName) && Core.PlayerProfile?.LootSystem is { } loot)
                    ShowCard(loot.PreviewSimpleCard(bonus.RandomLootName!, CurrencyAction.LevelUp));
                else if (randomCard is not null) ShowCard(randomCard);
                else
                {
                    // Reached when the table is not a one-card one, or there is no loot system to
                    // preview it, and the screen passed no drawn card.
                    _randomCard?.SetActive(true);
                    Description = Keys.RandomCard;
                }
                break;
            default:
                ShowGeneric(bonus);
                break;
        }
    }

    /// <summary>
    /// Lights the first stars up to the given number and turns the rest off, so a refill with a
    /// smaller number leaves none lit by mistake. Zero or less shows the row with no star lit.
    /// </summary>
    private void ShowStars(SceneObject? row, SceneObject?[] stars, int active, ConstantData.LevelUpBonus bonus)
    {
        row?.SetActive(true);
        Description = bonus.Info?.Description ?? "";
        for (int i = 0; i < 6 && i < stars.Length; i++) stars[i]?.SetActive(i < active);
    }

    /// <summary>
    /// The instance is stored before the null check, so a bonus that yields no card leaves the cell
    /// without a picture and without a click, and only a warning records it.
    /// </summary>
    private void ShowCard(ICardInstance? card)
    {
        _cardInstance = card;
        if (card is null)
        {
            Log.Warning(LogChannels.UI, "CardInstance is null for GameBonus card. Level {0}", _level);
            return;
        }
        _cardView?.SceneObject.SetActive(true);
        _cardView?.SetCardType(card, SmallCardView.Mode.VictoryScreen);
        Description = card.CardType?.TitleKey ?? "";
    }

    private void ShowGeneric(ConstantData.LevelUpBonus bonus)
    {
        _bonusRoot?.SetActive(true);
        ConstantData.LevelUpBonusInfo? info = bonus.Info;
        Description = info?.Description ?? "";
        bool autosize = info?.Autosize == true;
        icon?.SceneObject.SetActive(!autosize);
        autosizeIcon?.SceneObject.SetActive(autosize);
        if ((autosize ? autosizeIcon : icon) is { } shown && info is not null && !string.IsNullOrEmpty(info.Icon))
        {
            // The sprite is generated and registered before its name is assigned below, so the
            // name can be found by then. Art already registered is reused.
            if (UISprites.Find(info.Icon) is null && SpriteGenerator.Make(info.Icon) is { } art) UISprites.Register(art);
            shown.SpriteName = info.Icon;
        }
        iconBack?.SetActive(IsResourceBonus(bonus.Bonus));
        string text = info?.Text ?? "";
        // Tells an amount from a text key: "5" parses and becomes "+5" on its plate, while a key
        // does not parse and is shown translated, without the plate.
        bool number = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);
        // A preview hides the amount and its plate; the icon alone stands for a bonus not yet
        // reached.
        label?.SceneObject.SetActive(!_preview);
        if (label is not null && !_preview)
            label.Text = text.Length == 0 ? "" : number ? TEXT_PREFIX + text : TextManager.GetText(text);
        labelBack?.SetActive(!_preview && number);
    }

    /// <summary>
    /// Builds the tooltip from the state of the last SetLoot. A preview also names the level that
    /// brings the bonus; a reached one gives the description alone. Nothing is shown while an
    /// infocard is the active window.
    /// </summary>
    public void OnViewPress()
    {
        if (Ui.Get<WindowController>()?.ActiveContext is InfocardWindowContext) return;
        string description = TextManager.GetText(Description);
        string text = _preview
            ? TextManager.ParseAndFormat(Keys.NextBonus, _level.ToString(CultureInfo.InvariantCulture), description)
            : TextManager.ParseAndFormat(Keys.ThisBonus, description);
        Ui.Get<ModalController>()?.Tooltip?.Show(Transform, text, 0);
    }

    public void OnViewRelease() => Ui.Get<ModalController>()?.Tooltip?.Hide();

    public void OnViewClick()
    {
        // Crew cards are left out here, so a click on one opens no infocard.
        if (_cardInstance is null || _cardInstance.Kind == CardInstanceKind.Crew) return;
        if (Ui.Get<WindowController>()?.ActiveContext is InfocardWindowContext) return;
        Ui.ShowWindow(new InfocardWindowContext(_cardInstance, null, NewInfocard.Buttons.None, null, NewInfocard.OpenedFromPlace.Unknown));
    }
}
