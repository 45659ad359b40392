using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>What the chest window opens: batches of cards (a booster) or a chest's possible cards.</summary>
public sealed class TakeCardWindowContext : WindowContext
{
    public List<BonusLootCard>? LootResult;
    public ICardInstance?[][] Loots;
    public LootType LootType;
    public string? LootId;
    public Action? Callback;
    public bool IsChest;
    public Action? OnCardTaken;
    public Action? OnTinted;

    public TakeCardWindowContext(List<BonusLootCard> lootResult, LootType lootType, string? lootId, bool isChest, Action? callback, Action? onCardTaken)
    {
        ArgumentNullException.ThrowIfNull(lootResult);
        Defaults();
        LootResult = lootResult;
        Loots = [[.. lootResult.Select(static l => (ICardInstance?)l.Card)]];
        LootType = lootType;
        LootId = lootId;
        IsChest = isChest;
        Callback = callback;
        OnCardTaken = onCardTaken;
    }

    public TakeCardWindowContext(ICardInstance?[][] loot, LootType lootType, string? lootId, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(loot);
        Defaults();
        Loots = loot;
        LootType = lootType;
        LootId = lootId;
        Callback = callback;
    }

    private void Defaults()
    {
        AnimOptions.TintColliderEnabled = false;
        AnimOptions.ShowTint = false;
        AnimOptions.MapUiSetting = MapUiController.MapUISetting.TopInfoPanel;
        // A booster bought in the shop is opened under the shop's counters.
        AnimOptions.Counters = CountersOver.AsWindowBelow;
    }
}

/// <summary>
/// Opens loot on a table with up to five card places: a booster's batches land face down, the
/// player turns them one by one (a turned card opens its infocard) and collects the batch; the
/// next batch follows, and after the last one the window closes and runs the opener's callback.
/// Collecting applies the collection's pending purchased cards; closing asks for a commit at once.
/// </summary>
public sealed partial class TakeCardWindow : BaseWindow
{
    public const float FADE_TIME = 0.8f;
    public const float TIME_TO_OPEN = 2.0f;
    public const float ShowButtonsDelay = 1.5f;
    public const int Places = 5;

    public static readonly Color TableColor = new(30 / 255f, 21 / 255f, 15 / 255f, 1f);

    private UISprite? _wood;

    /// <summary>The wooden table's picture, stretched over the screen.</summary>
    public UISprite? Wood => _wood;

    /// <summary>The mat the cards lie on, and its rim.</summary>
    public static readonly Color MatColor = new(48 / 255f, 62 / 255f, 52 / 255f, 1f);
    public static readonly Color MatRimColor = new(150 / 255f, 118 / 255f, 62 / 255f, 1f);

    [TextKeySource]
    public static class Keys
    {
        public const string Collect = "take_card_collect";
        public const string Shuffle = "take_card_shuffle";
        public const string NotEnoughKeys = "warning_notenough_keys";
        public const string BuyKeysForPremium = "buy_keys_for_premium_message";
        public const string HintShuffle = "take_card_hint_shuffle";
        public const string HintFree = "take_card_hint_free";
        public const string HintKeys = "take_card_hint_keys";
        public const string HintTurn = "take_card_hint_turn";
        public const string HintCollect = "take_card_hint_collect";
    }

    /// <summary>The distance between the middles of two cards side by side on the table.</summary>
    public const float PlaceSpacing = 230f;

    /// <summary>Where (across, from the table's middle) the card at <paramref name="index"/> of a batch of <paramref name="count"/> lies:
    /// a batch lies in one row centred on the table, the cards side by side with no gap between them.</summary>
    public static float PlaceX(int index, int count) => (index - (Math.Clamp(count, 1, Places) - 1) / 2f) * PlaceSpacing;

    private bool _built;
    private SceneObject? _scene;
    private SceneObject? _opener;
    private SceneObject? _collectBtnContainer;
    private UIButton? _collectBtn;
    private UILabel? _hint;
    private readonly Transform[] _points = new Transform[Places];
    private readonly List<SmallCardView> _lootCards = [];
    private readonly Dictionary<SmallCardView, UILabel> _names = new(ReferenceEqualityComparer.Instance);
    private bool _inputLocked;
    private bool _enableCollect;
    private bool _collectAnimationStarted;
    private int _lootNumber;

    public bool ShowCompleted { get; private set; }

    public int OpenedCount { get; private set; }

    public TakeCardWindowContext? Context { get; private set; }

    public IReadOnlyList<SmallCardView> LootCards => _lootCards;

    /// <summary>
    /// The name under a card on the table, shown while the card lies face up with its picture naming it (a card's art, whose
    /// own name is drawn as small as the card); a resource's face says its amount itself. Null for a card alone in its batch.
    /// </summary>
    public UILabel? NameOf(SmallCardView card) => _names.GetValueOrDefault(card);

    // Each name shows while its card lies face up on the table, naming what it shows now (a chest's pick draws its card as it turns).
    protected override void LateUpdate()
    {
        base.LateUpdate();
        foreach (var (card, name) in _names)
        {
            bool shown = card.SceneObject.ActiveInHierarchy && card.Opened && card.CardInstance is not null && !card.CaptionShown;
            if (shown) name.Text = card.CardName;
            if (name.SceneObject.ActiveSelf != shown) name.SceneObject.SetActive(shown);
        }
    }

    public int LootNumber => _lootNumber;

    public bool InputLocked => _inputLocked;

    public UIButton? CollectButton => _collectBtn;

    /// <summary>The line under the cards that says what to do now ("" while the cards are dealt).</summary>
    public string HintText => _hint is { SceneObject.ActiveSelf: true } hint ? hint.Text : "";

    public UILabel? HintLabel => _hint;

    /// <summary>Says under the cards what to do now: shuffle, pick the free card, pick more for keys (the price and the
    /// balance) or collect; a booster's batch asks to turn its cards, then to collect them.</summary>
    public void UpdateHint()
    {
        if (_hint is null) return;
        string text;
        if (!ShowCompleted && _opener is { ActiveSelf: true }) text = "";
        else if (Context is { IsChest: true })
            text = !_cardsLocked ? TextManager.ParseAndFormat(Keys.HintShuffle)
                : OpenedCount == 0 ? TextManager.ParseAndFormat(Keys.HintFree)
                : TextManager.ParseAndFormat(Keys.HintKeys, NextPickPrice.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    (Core.PlayerProfile?.Resources?.Keys ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture));
        else text = TextManager.ParseAndFormat(_lootCards.All(c => c.Opened) ? Keys.HintCollect : Keys.HintTurn);
        _hint.Text = text;
        _hint.SceneObject.SetActive(text.Length > 0);
    }

    /// <summary>The collect button shows (slid in).</summary>
    public bool EnableCollect
    {
        get => _enableCollect;
        set
        {
            _enableCollect = value;
            _collectBtn?.SceneObject.SetActive(value);
            UpdateHint();
        }
    }

    public bool CollectBtnEnabled
    {
        get => _collectBtn?.IsEnabled ?? false;
        set
        {
            if (_collectBtn is null) return;
            _collectBtn.IsEnabled = value;
            if (_collectBtn.TweenTarget is UISprite sprite) sprite.Color = value ? ShellTemplates.ButtonColor : VictoryWindow.LockedColor;
        }
    }

    public void Show(TakeCardWindowContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        EnsureBuilt();
        ShowCompleted = false;
        _lootNumber = 0;
        _cardsLocked = false;
        _openedForVideo = 0;
        Context = context;
        ShowChest(context.LootId);
        Enable();
        StopAllRoutines();
        StartRoutine(OpenTakePanel());
    }

    /// <summary>The chest's picture when the loot names no box the generator draws.</summary>
    public const string DefaultChestSprite = "lootbox_common";

    public const int ChestSize = 180;

    // The height of the cards' row and of the line under it that says what to do.
    private const float PlacesY = 0f, HintY = -214f;

    /// <summary>
    /// A face-up card's name on the cloth under it, in a batch of several: at the least size a window's text is read at in the
    /// smallest window (<see cref="UiTemplates.ReadableFontSize"/>), on two lines as wide as the card's place, cut at a word's
    /// end past them; its top a little under the card.
    /// </summary>
    public const int NameLines = 2, NameWidth = (int)PlaceSpacing - 12;
    public const float NameTop = PlacesY - SmallCardView.Height / 2f - 10;

    /// <summary>The cloth under the cards and their names: its top over the cards, its bottom under the names, its height and middle.</summary>
    public const float MatTop = PlacesY + 156, MatBottom = NameTop - NameLines * (UiTemplates.ReadableFontSize + 2) - 12, MatY = (MatTop + MatBottom) / 2f;
    public const int MatHeight = (int)(MatTop - MatBottom);

    /// <summary>The hint line's box: as wide as the cloth, one line high.</summary>
    public const int HintWidth = 1240, HintHeight = 44;

    private UISprite? _chest;

    /// <summary>The chest over the cards.</summary>
    public UISprite? Chest => _chest;

    /// <summary>The sprite the chest over the cards shows.</summary>
    public string ChestSprite => _chest?.SpriteName ?? "";

    private void ShowChest(string? lootId)
    {
        if (_chest is null) return;
        string name = lootId is { Length: > 0 } id && SpriteGenerator.FamilyOf(id) == SpriteGenerator.SpriteFamily.Chest ? id : DefaultChestSprite;
        if (UISprites.Find(name) is not { } known || UISprites.IsPlaceholder(known))
        {
            if (SpriteGenerator.Make(name) is { } made) UISprites.Register(made);
        }
        _chest.SpriteName = name;
    }

    public void Hide()
    {
        Disable();
        _scene?.SetActive(false);
        ShowCompleted = false;
    }

    private IEnumerator OpenTakePanel()
    {
        _inputLocked = true;
        yield return new WaitForSeconds(FADE_TIME);
        Context?.OnTinted?.Invoke();
        Ui.Get<MapUiController>()?.SetMapUISetting(MapUiController.MapUISetting.TopInfoPanel);
        _scene!.SetActive(true);
        _collectBtnContainer!.SetActive(false);
        _opener!.SetActive(true);
        _collectAnimationStarted = false;
        OpenedCount = 0;
        RemoveCards();
        EnableCollect = false;
        PrepareCardsAnimation();
        float start = Time.RealTimeSinceStartup;
        while (_opener.ActiveSelf && Time.RealTimeSinceStartup - start < TIME_TO_OPEN) yield return null;
        if (!_opener.ActiveSelf) yield break;
        _inputLocked = true;
        Ui.PlaySound("ui_click_3");
        yield return new WaitForSeconds(ShowButtonsDelay);
        ShowButtons();
    }

    // The dealing has ended: a booster's cards turn face down and the table takes taps.
    private void ShowButtons()
    {
        if (ShowCompleted) return;
        _opener!.SetActive(false);
        if (Context is { IsChest: false }) foreach (SmallCardView card in _lootCards) card.Opened = false;
        if (!_collectBtnContainer!.ActiveSelf && Context is { IsChest: true }) _collectBtnContainer.SetActive(true);
        _inputLocked = false;
        ShowCompleted = true;
        UpdateHint();
    }

    /// <summary>Skips the opening while the cards are dealt.</summary>
    public void OpenChest()
    {
        if (_opener is not { ActiveSelf: true } || !PlatformGraphicsExt.GetSkipChestAnimation(Core.Platform?.Graphics)) return;
        ShowButtons();
    }

    private void PrepareCardsAnimation()
    {
        ICardInstance?[] batch = Context!.Loots[_lootNumber];
        int count = Math.Min(batch.Length, Places);
        for (int i = 0; i < count; i++)
        {
            _points[i].LocalPosition = new Vector3(PlaceX(i, count), PlacesY, 0);
            var obj = _points[i].SceneObject.AddChild("Card");
            SmallCardView view = SmallCardView.Build(obj, 20);
            view.Caption = SmallCardView.CaptionShow.WhereNotOnPicture;
            view.SetCardType(batch[i], Context.IsChest ? SmallCardView.Mode.Chest : SmallCardView.Mode.Shop);
            view.OnClick = v => CardItemClick(v, true);
            view.OnClickVideo = v => CardItemClick(v, false);
            view.Opened = true;
            obj.Transform.LocalScale = batch.Length == 1 ? new Vector3(1.5f, 1.5f, 1.5f) : Vector3.One;
            view.Opened = _lootNumber == 0;
            _lootCards.Add(view);
            // A card alone in its batch is drawn half as large again, its own name large enough on its face.
            if (count > 1) _names[view] = AddName(_points[i].SceneObject);
        }
        SceneObject.SetLayerRecursively(SceneObject.Layer);
    }

    /// <summary>A tap on a card: a face-down card turns, a face-up one opens its infocard.</summary>
    public void CardItemClick(SmallCardView card, bool forKeys)
    {
        if (_inputLocked) return;
        if (card.Opened)
        {
            if (card.CardInstance is { } instance)
            {
                Ui.PlaySound("ui_click_3");
                Ui.ShowWindow(new InfocardWindowContext(instance, null, NewInfocard.Buttons.None, null, NewInfocard.OpenedFromPlace.Unknown));
            }
            return;
        }
        if (Context is { IsChest: true })
        {
            OpenCard(card, forKeys);
            if (_cardsLocked) EnableCollect = true;
            return;
        }
        card.Opened = true;
        card.HideLock();
        Ui.PlaySound("ui_click_3");
        if (_lootCards.All(c => c.Opened)) EnableCollect = true;
        UpdateHint();
    }

    public void AllCardOpened() => EnableCollect = true;

    /// <summary>Collects the batch: the next one follows, or the window closes.</summary>
    public void CollectAllCards()
    {
        if (_inputLocked) return;
        Core.PlayerProfile?.Collection?.ApplyPurchasedCards();
        if (_collectAnimationStarted) return;
        _inputLocked = true;
        _collectAnimationStarted = true;
        EnableCollect = false;
        _lootNumber++;
        StartRoutine(_lootNumber < Context!.Loots.Length ? ShowNextCards() : OnClose());
    }

    private IEnumerator ShowNextCards()
    {
        _opener!.SetActive(true);
        yield return new WaitForSeconds(0.3f);
        RemoveCards();
        OpenedCount = 0;
        _inputLocked = false;
        _collectAnimationStarted = false;
        EnableCollect = false;
        PrepareCardsAnimation();
        yield return new WaitForSeconds(ShowButtonsDelay);
        _opener.SetActive(false);
    }

    private IEnumerator OnClose()
    {
        yield return new WaitForSeconds(1f);
        yield return new WaitForSeconds(FADE_TIME);
        _scene?.SetActive(false);
        RemoveCards();
        Ui.Get<MapUiController>()?.SetMapUISetting(MapUiController.MapUISetting.Default);
        Core.Client?.RequestProfileCommit(0);
        _inputLocked = false;
        Action? callback = Context?.Callback;
        Disable();
        callback?.Invoke();
    }

    private UILabel AddName(SceneObject place)
    {
        UILabel name = UiTemplates.AddLabel(place, "Name", "", UiTemplates.ReadableFontSize, ShellTemplates.TextColor, 30, 0, NameTop - PlacesY);
        name.Pivot = UIPivot.Top;
        name.Overflow = LabelOverflow.ShrinkContent;
        name.MinFontSize = UiTemplates.ReadableFontSize;
        name.MaxLineCount = NameLines;
        name.SetDimensions(NameWidth, NameLines * (UiTemplates.ReadableFontSize + 2));
        name.Effect = LabelEffect.Shadow;
        name.EffectColor = UiPalette.TitleShadow;
        name.SceneObject.SetActive(false);
        return name;
    }

    private void RemoveCards()
    {
        foreach (UILabel name in _names.Values) SceneObject.Destroy(name.SceneObject);
        _names.Clear();
        foreach (SmallCardView card in _lootCards) SceneObject.Destroy(card.SceneObject);
        _lootCards.Clear();
        foreach (SmallCardView card in _cardsToRemove) SceneObject.Destroy(card.SceneObject);
        _cardsToRemove.Clear();
    }

    private void EnsureBuilt()
    {
        if (_built) return;
        _built = true;
        int layer = SceneObject.Transform.Parent?.SceneObject.Layer ?? SceneObject.Layer;
        SceneObject.Layer = layer;
        if (SceneObject.GetComponent<UIPanel>() is null) UiTemplates.AddPanel(SceneObject, 40);
        _scene = SceneObject.AddChild("Scene");
        var table = UiTemplates.AddSprite(_scene, "Table", TableColor, ShellTemplates.FullScreen, ShellTemplates.FullScreen, 0);
        UITools.AddWidgetCollider(table.SceneObject);
        ScreenWidgets.BindTap(table.SceneObject, OpenChest);
        // Over it, the wooden table itself, lit under the chest and fading dark at the screen's edges.
        _wood = UiTemplates.AddArtSprite(_scene, "Wood", ChestTableArt.Table(), 1600, 900, 0);
        _scene.AddComponent<ChestTableFit>().Sprite = _wood;
        // The box the cards come from, drawn by the sprite generator by its loot-box id (Show).
        // The cloth the cards are dealt on: green felt with a stitched gold line, a gold rim around it.
        UiTemplates.AddSprite(_scene, "MatRim", MatRimColor, 1212, MatHeight + 12, 1, 0, MatY);
        UiTemplates.AddArtSprite(_scene, "Mat", ChestTableArt.Mat(), 1200, MatHeight, 2, 0, MatY);
        // A burst of light behind it, so the box reads as the prize the cards come from.
        ShellTemplates.AddRays(_scene, "ChestRays", ChestSize * 2, 3, 0, 250);
        _chest = UiTemplates.AddArtSprite(_scene, "Chest", DefaultChestSprite, ChestSize, ChestSize, 4, 0, 250);
        for (int i = 0; i < Places; i++)
        {
            var point = _scene.AddChild("Place" + i);
            point.Transform.LocalPosition = new Vector3(PlaceX(i, Places), PlacesY, 0);
            _points[i] = point.Transform;
        }
        _opener = _scene.AddChild("Opener");
        _collectBtnContainer = _scene.AddChild("ChestControls");
        _collectBtn = ScreenWidgets.AddButton(_scene, "Collect", Keys.Collect, ShellTemplates.ButtonColor, 300, 100, 30, 0, -300, CollectAllCards);
        _shuffleBtn = ScreenWidgets.AddButton(_collectBtnContainer, "Shuffle", Keys.Shuffle, ShellTemplates.ButtonColor, 300, 100, 30, 0, -300, OnBlockerClick);
        TutorialElement.Attach(_shuffleBtn.SceneObject, OpenChestScenario.ShuffleChestButton);
        _hint = UiTemplates.AddLabel(_scene, "Hint", "", 30, ShellTemplates.TextColor, 30, 0, HintY);
        _hint.Overflow = LabelOverflow.ShrinkContent;
        // One line across the cloth's width: a long hint shrinks rather than breaking a word or two onto a line of their own.
        _hint.SetDimensions(HintWidth, HintHeight);
        // A shadow under the line lifts it off the grain of the wood.
        _hint.Effect = LabelEffect.Shadow;
        _hint.EffectColor = UiPalette.TitleShadow;
        _hint.SceneObject.SetActive(false);
        _collectBtn.SceneObject.SetActive(false);
        _scene.SetActive(false);
        SceneObject.SetLayerRecursively(layer);
    }
}
