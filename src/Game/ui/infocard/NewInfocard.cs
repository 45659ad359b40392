using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>One neighbour a swipe source gives the infocard; no card means no neighbour.</summary>
public sealed class SwipeData<T> where T : class
{
    public T? Card;

    /// <summary>The stats to show for the card; none: built from the card.</summary>
    public EntityModifiers? Modifiers;

    /// <summary>Its buy price and the currency of it (shop sources).</summary>
    public int Price;

    public ResourceTypes Currency;

    public EssenceTypes EssenceCurrency;

    /// <summary>The pre-close callback that goes with the card.</summary>
    public Action<NewInfocard.Buttons, Action<bool>>? PreCloseCallback;
}

/// <summary>Where the infocard finds the records beside the shown one when the player swipes.</summary>
public interface IInfoCardSwipe<T> where T : class
{
    SwipeData<T> GetPrevCard(T card);

    SwipeData<T> GetNextCard(T card);
}

/// <summary>The swipe source over card instances.</summary>
public interface IInfoCardCardSwipe : IInfoCardSwipe<ICardInstance>
{
}

/// <summary>The swipe source over shop boosters.</summary>
public interface IInfoCardBoosterSwipe : IInfoCardSwipe<ShopItemSetting>
{
}

/// <summary>What the infocard of a card is opened with: the card (or its type), its stats, the buttons shown and where it was opened from.</summary>
public sealed class InfocardWindowContext : WindowContext
{
    public InfocardWindowContext(ICardInstance? cardInstance, EntityModifiers? entityModifiers, NewInfocard.Buttons buttons, Action<NewInfocard.Buttons>? callback, NewInfocard.OpenedFromPlace from)
    {
        CardInstance = cardInstance;
        CardType = cardInstance?.CardType;
        EntityModifiers = entityModifiers;
        ButtonsToShow = buttons;
        Callback = callback;
        From = from;
        AnimOptions.ShowTint = true;
        AnimOptions.DisableAllCameras = true;
        AnimOptions.MapUiSetting = MapUiController.MapUISetting.None;
    }

    public InfocardWindowContext(CardType? cardType, NewInfocard.Buttons buttons, Action<NewInfocard.Buttons>? callback, NewInfocard.OpenedFromPlace from)
        : this(null, null, buttons, callback, from)
    {
        CardType = cardType;
    }

    /// <summary>A slot-shop offer: its card, with the window's own buy button calling <paramref name="buyCallback"/> with the slot.</summary>
    public InfocardWindowContext(RandomShopSlot slot, Action<RandomShopSlot>? buyCallback)
        : this(slot?.CardInstance, null, 0, null, NewInfocard.OpenedFromPlace.RandomShop)
    {
        ArgumentNullException.ThrowIfNull(slot);
        RandomShopSlot = slot;
        RandomShopCallback = buyCallback;
    }

    /// <summary>A shop booster shown instead of a card; the 3D cameras stay on behind it.</summary>
    public InfocardWindowContext(ShopItemSetting booster, NewInfocard.Buttons buttons, Action<NewInfocard.Buttons>? callback, NewInfocard.OpenedFromPlace from)
    {
        ArgumentNullException.ThrowIfNull(booster);
        Booster = booster;
        ButtonsToShow = buttons;
        Callback = callback;
        From = from;
        AnimOptions.ShowTint = true;
        AnimOptions.MapUiSetting = MapUiController.MapUISetting.None;
    }

    /// <summary>A shop booster to show instead of a card, or null.</summary>
    public ShopItemSetting? Booster { get; }

    /// <summary>The slot-shop offer shown, or null.</summary>
    public RandomShopSlot? RandomShopSlot { get; }

    /// <summary>The buy action of the slot-shop offer.</summary>
    public Action<RandomShopSlot>? RandomShopCallback { get; }

    /// <summary>The swipe source of the boosters beside this one, or null.</summary>
    public IInfoCardBoosterSwipe? BoosterSwipe;

    public ICardInstance? CardInstance { get; }

    public CardType? CardType { get; }

    /// <summary>The stats to show (an entity's current ones in a battle), or null for the card's own.</summary>
    public EntityModifiers? EntityModifiers { get; }

    public NewInfocard.Buttons ButtonsToShow { get; }

    /// <summary>Called with the button the infocard reports.</summary>
    public Action<NewInfocard.Buttons>? Callback { get; }

    public NewInfocard.OpenedFromPlace From { get; }

    /// <summary>The swipe source of the cards beside this one, or null.</summary>
    public IInfoCardCardSwipe? CardSwipe;

    public NewInfocard.ViewMode ViewMode;

    /// <summary>Asked before the window closes, with the button and a continuation; it closes when told true.</summary>
    public Action<NewInfocard.Buttons, Action<bool>>? PreCloseCallback;

    /// <summary>The price on the buy button and its currency.</summary>
    public int CardPrice;

    public ResourceTypes Currency;

    public bool NeedPlayShardAnimation;
}

/// <summary>
/// The full-screen infocard of one card, opened through <see cref="InfocardWindowContext"/>: its
/// centre face (<see cref="InfocardView"/>) shows the card, titled with the card's name, with a
/// close button; two side faces hold the neighbours of the context's swipe source, so a sideways
/// drag in Info mode pages through them (wrapping at both ends). Opened from the collection, its
/// Fuse, Runes and Craft modes host their panels over the collection's tab and info panel, and its
/// Evolve mode the evolve panel under the face; a mode that does not apply shows Info. The window
/// plays the fuse, evolve and shard presentations over the face.
/// </summary>
public sealed partial class NewInfocard : TitledWindow<InfocardWindowContext>
{
    /// <summary>The buttons an infocard may show (flags).</summary>
    [Flags]
    public enum Buttons
    {
        None = 1,
        FBShare = 4,
        Sell = 8,
        Take = 16,
        Close = 32,
        ForceTake = 64,
        Evolve = 128,
        Fuse = 256,
        Runes = 512,
        Buy = 1024,
        Info = 2048,
    }

    /// <summary>Where the infocard was opened from.</summary>
    public enum OpenedFromPlace
    {
        Unknown = 0,
        Collection = 1,
        Preview = 2,
        RandomShop = 3,
    }

    public enum ViewMode
    {
        Info = 0,
        Fuse = 1,
        Evolve = 2,
        Runes = 3,
        Craft = 4,
    }

    public const int DOWN_OFFSET = -90;

    private InfocardView? _centerView;
    private InfocardView? _leftView;
    private InfocardView? _rightView;
    private Buttons _buttons;
    private Action<Buttons>? _actionCallback;
    private bool _needUnpause;
    private RunesPanel? _runesPanel;
    private UIButton? _closeButton;
    private UIButton? _takeButton;
    private UIButton? _buyButton;
    private UIButton? _sellButton;
    private UILabel? _priceLabel;
    private UIAtlasedSprite? _currencySprite;
    private BuyButtonView? _randomShopBuyBtn;

    /// <summary>The slot-shop offer's buy button.</summary>
    public BuyButtonView? RandomShopBuyButton => _randomShopBuyBtn;

    /// <summary>The card shown, or null while closed.</summary>
    public ICardInstance? Card => Context?.CardInstance;

    /// <summary>The card of the face shown.</summary>
    public ICardInstance? CardInstance => _centerView?.CardInstance;

    public InfocardModel? Model => _centerView?.Model;

    public EntityModifiers? EntityModifiers => _centerView?.EntityModifiers;

    public InfocardView? CurrentView => _centerView;

    /// <summary>The runes page of the Runes mode.</summary>
    public RunesPanel? RunesPanel => _runesPanel;

    /// <summary>The face left of the centre (the previous card), while the window is shown.</summary>
    public InfocardView? LeftView => _leftView;

    /// <summary>The face right of the centre (the next card), while the window is shown.</summary>
    public InfocardView? RightView => _rightView;

    public bool FuseAnimationPlaying => Animations.FuseAnimationPlaying;

    public bool EvolveAnimationPlaying => Animations.EvolveAnimationPlaying;

    /// <summary>The improvement effects' flags and stat gains; every show and every closing ends them.</summary>
    public InfocardAnimationState Animations { get; } = new();

    /// <summary>The stat gains of the last fuse or evolve, for the stat animation.</summary>
    public Dictionary<CardStat, StatData> FuseStatsValues => Animations.FuseStatsValues;

    public UIButton? CloseButton => _closeButton;

    public UIButton? TakeButton => _takeButton;

    public UIButton? BuyButton => _buyButton;

    public UIButton? SellButton => _sellButton;

    /// <summary>The price on the buy button, as shown.</summary>
    public string PriceText => _priceLabel?.Text ?? "";

    /// <summary>The currency icon of the buy button.</summary>
    public string? CurrencySpriteName => _currencySprite?.SpriteName;

    protected override void Awake()
    {
        base.Awake();
        var panelObj = SceneObject.AddChild("RunesPanel");
        _runesPanel = panelObj.AddComponent<RunesPanel>();
        TutorialElement.Attach(panelObj, RunesScenario.RunesPanelId);
        panelObj.SetActive(false);
        BuildEffects();
        _closeButton = ScreenWidgets.AddButton(_buttonsFrame!, "CloseButton", InfocardTexts.Close, ShellTemplates.ButtonColor, 200, 70, 8, 560, -330, OnClose);
        _takeButton = ScreenWidgets.AddButton(_buttonsFrame!, "TakeButton", InfocardTexts.Take, ShellTemplates.ButtonColor, 220, 70, 8, 310, -330, OnTake);
        _buyButton = ScreenWidgets.AddButton(_buttonsFrame!, "BuyButton", InfocardTexts.Buy, ShellTemplates.ButtonColor, 220, 70, 8, 60, -330, OnBuy);
        _priceLabel = UiTemplates.AddLabel(_buyButton.SceneObject, "Price", "", 34, Engine.Color.White, 9, 20, 55);
        _currencySprite = _buyButton.SceneObject.AddChild("Currency").AddComponent<UIAtlasedSprite>();
        _currencySprite.SetAtlasName(AtlasDataManager.CommonAtlasName);
        _currencySprite.Transform.LocalPosition = new System.Numerics.Vector3(-50, 55, 0);
        _currencySprite.SetDimensions(58, 58);
        _currencySprite.Depth = 9;
        _sellButton = ScreenWidgets.AddButton(_buttonsFrame!, "SellButton", InfocardActions.Keys.Sell, ShellTemplates.ButtonColor, 220, 70, 8, 60, -330, OnSell);
        _takeButton.SceneObject.SetActive(false);
        _buyButton.SceneObject.SetActive(false);
        _sellButton.SceneObject.SetActive(false);
        _randomShopBuyBtn = BuildRandomShopBuyButton(_buttonsFrame!);
        _randomShopBuyBtn.SceneObject.SetActive(false);
    }

    // The slot shop's buy button: the currency icon and the price (struck through and discounted for a discount).
    private static BuyButtonView BuildRandomShopBuyButton(Engine.SceneObject parent)
    {
        UIButton button = ScreenWidgets.AddButton(parent, "RandomShopBuyButton", "", ShellTemplates.ButtonColor, 260, 80, 8, 560, -330, null);
        var view = button.SceneObject.AddComponent<BuyButtonView>();
        ScreenWidgets.Bind(button, view.OnBuyClick);
        view.priceLabel = ScreenWidgets.Caption(button);
        view.priceLabel?.Transform.LocalPosition = new System.Numerics.Vector3(24, 0, 0);
        view.currencyIcon = button.SceneObject.AddChild("Currency").AddComponent<UIAtlasedSprite>();
        view.currencyIcon.SetAtlasName(AtlasDataManager.CommonAtlasName);
        view.currencyIcon.Transform.LocalPosition = new System.Numerics.Vector3(-90, 0, 0);
        view.currencyIcon.SetDimensions(50, 50);
        view.currencyIcon.Depth = 9;
        return view;
    }

    public void OnClose() => Hide(Buttons.Close);

    /// <summary>Sells the shown card (after the questions of a sale); a sold card closes the window with Sell.</summary>
    public void OnSell()
    {
        if (CardInstance is { } card)
        {
            InfocardActions.OnSell(card, () => Hide(Buttons.Sell));
        }
    }

    /// <summary>Shares the shown card in the chat, puts the collection's card info back to Info and closes every window for the chat.</summary>
    public void OnShare()
    {
        if (CardInstance is not { } card)
        {
            return;
        }
        Core.PlayerProfile?.ChatManager?.SendShare(card);
        // The collection opens again on the card's plain info, not on the fuse, evolve or rune page left before the share.
        Ui.Get<WindowController>()?.CollectionWindow?.GetCurrentCollectionInfo()?.SetMode(ViewMode.Info, false);
        Ui.CloseAllWindows();
        Ui.ShowWindow(new ChatWindowContext());
    }

    public void OnTake() => Hide(Buttons.Take);

    public void OnBuy() => Hide(Buttons.Buy);

    public override void Show(InfocardWindowContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (SceneObject.ActiveSelf)
        {
            return;
        }
        EndEffectsOnShow();
        // The title names the card: its label's text key follows the card shown.
        if (TitleLabel?.SceneObject.GetComponent<UILocalize>() is { } title && context.CardType is { } type)
        {
            title.key = type.TitleKey;
            title.OnLocalize();
        }
        // The face carries the card's title itself.
        TitleLabel?.SceneObject.SetActive(false);
        DestroyViews();
        _centerView = UiTemplates.Instantiate(InfocardView.Template, Transform).GetComponent<InfocardView>();
        _leftView = UiTemplates.Instantiate(InfocardView.Template, Transform).GetComponent<InfocardView>();
        _rightView = UiTemplates.Instantiate(InfocardView.Template, Transform).GetComponent<InfocardView>();
        _leftView!.SceneObject.Name = "LeftView";
        _rightView!.SceneObject.Name = "RightView";
        _centerView!.SceneObject.Name = "CenterView";
        // The side faces wait empty until a source gives them a card.
        _leftView.SceneObject.SetActive(false);
        _rightView.SceneObject.SetActive(false);
        ComputeSwipeGeometry();
        _buttons = context.ButtonsToShow;
        _centerView.Currency = context.Currency;
        _centerView.Price = context.CardPrice;
        _centerView.PreCloseCallback = context.PreCloseCallback;
        _viewsY = context.From == OpenedFromPlace.Preview ? DOWN_OFFSET : 0;
        PlaceViewsAtRest();
        if (context.Booster is { } booster) ShowBooster(booster);
        else UpdateCardInstance(context.CardInstance, context.CardType, context.EntityModifiers);
        ShowRandomShopBuyButton(context);
        _actionCallback = context.Callback;
        if (!SceneObject.ActiveSelf)
        {
            return;
        }
        SessionManager? session = Core.SessionManager;
        _needUnpause = session is not null && !session.Paused;
        if (session is { SessionState: SessionManager.State.Active })
        {
            session.SetPause(true);
        }
        if (context.NeedPlayShardAnimation)
        {
            _shardRoutine = StartRoutine(ShardAnimation());
        }
    }

    /// <summary>Shows a shop booster on the face, with the boosters of the context's source beside it.</summary>
    public void ShowBooster(ShopItemSetting booster)
    {
        Enable();
        _centerView?.SetBooster(booster);
        if (Context?.BoosterSwipe is not null)
        {
            if (_rightView is not null && GetNextBooster(false, booster) is { Card: { } next } right) FillBoosterSide(_rightView, right, next);
            if (_leftView is not null && GetNextBooster(true, booster) is { Card: { } prev } left) FillBoosterSide(_leftView, left, prev);
            PlaceViewsAtRest();
        }
        SetMode(Context?.ViewMode ?? ViewMode.Info);
        UpdateButtons();
    }

    private static void FillBoosterSide(InfocardView view, SwipeData<ShopItemSetting> data, ShopItemSetting booster)
    {
        view.Price = data.Price;
        view.Currency = data.Currency;
        view.PreCloseCallback = data.PreCloseCallback;
        view.SceneObject.SetActive(true);
        view.SetBooster(booster);
    }

    /// <summary>A slot-shop offer has the slot's own buy button in place of the back button; other contexts the back button.</summary>
    private void ShowRandomShopBuyButton(InfocardWindowContext context)
    {
        bool slotShop = context.From == OpenedFromPlace.RandomShop && context.RandomShopSlot is not null;
        _randomShopBuyBtn?.SceneObject.SetActive(slotShop);
        _closeButton?.SceneObject.SetActive(!slotShop);
        if (slotShop) _randomShopBuyBtn!.Initialize(context.RandomShopSlot!, context.RandomShopCallback);
    }

    /// <summary>Shows a card (or card type) on the face; with neither, logs and stays closed.</summary>
    public void UpdateCardInstance(ICardInstance? card, CardType? cardType, EntityModifiers? modifiers)
    {
        if (card is null && cardType is null)
        {
            Log.Error(LogChannels.UI, "CardInstance and CardType are null, cannot show infocard.");
            return;
        }
        Enable();
        _centerView?.SetCard(card, cardType, modifiers, Context?.ViewMode ?? ViewMode.Info, Context?.From ?? OpenedFromPlace.Unknown);
        if (_runesPanel is not null)
        {
            _runesPanel.NeedUpdateCollection = true;
            _runesPanel.NeedUpdateSockets = true;
        }
        SetMode(Context?.ViewMode ?? ViewMode.Info);
        UpdateButtons();
        UpdateSideCards();
    }

    /// <summary>
    /// Switches the window's mode: Fuse, Runes and Craft over the collection, Evolve over the face;
    /// a mode that falls back (a card it does not apply to, a window not opened from the collection) shows Info.
    /// </summary>
    public void SetMode(ViewMode mode)
    {
        if (mode != ViewMode.Evolve) LeaveEvolve();
        if (mode != ViewMode.Craft) LeaveCraft(hideCollectionParts: false);
        if (mode == ViewMode.Craft)
        {
            LeaveRunes(hideCollectionParts: false);
            LeaveFuse(hideCollectionParts: false);
            if (TryShowCraft())
            {
                if (Context is { } craftContext)
                {
                    craftContext.ViewMode = mode;
                }
                FillModeTabs(_buttons);
                FillEvolveTab(_buttons);
                return;
            }
        }
        if (mode == ViewMode.Runes)
        {
            if (!RunesShownForPanelCard) LeaveFuse(hideCollectionParts: false);
            if (RunesShownForPanelCard || TryShowRunes())
            {
                _centerView?.SceneObject.SetActive(false);
                if (Context is { } runesContext)
                {
                    runesContext.ViewMode = mode;
                }
                return;
            }
        }
        LeaveRunes(hideCollectionParts: false);
        if (mode == ViewMode.Fuse && (FuseShownForPanelCard || TryShowFuse()))
        {
            // The face stays put away while the collection's panel shows the card.
            _centerView?.SceneObject.SetActive(false);
            if (Context is { } fuseContext)
            {
                fuseContext.ViewMode = mode;
            }
            return;
        }
        LeaveFuse(hideCollectionParts: true);
        if (mode == ViewMode.Evolve && TryShowEvolve())
        {
            if (Context is { } evolveContext)
            {
                evolveContext.ViewMode = mode;
            }
            return;
        }
        LeaveEvolve();
        HideCollectionPartsForInfo();
        mode = ViewMode.Info;
        ShowFace(mode);
        if (Context is { } context)
        {
            context.ViewMode = mode;
        }
        // The mode tabs follow (an evolve scene, for one, ends here after the card changed).
        FillModeTabs(_buttons);
        FillEvolveTab(_buttons);
    }

    // The face comes back (from the Runes or Fuse mode, which put it away): a face shown again empties
    // itself, so it is filled again with the card or booster it showed; a face that stayed shows the mode.
    private void ShowFace(ViewMode mode)
    {
        if (_centerView is not { } face) return;
        bool comesBack = !face.SceneObject.ActiveSelf;
        ICardInstance? card = face.CardInstance;
        ShopItemSetting? booster = face.Booster;
        EntityModifiers? modifiers = face.GivenModifiers;
        face.SceneObject.SetActive(true);
        if (comesBack && card is not null) face.SetCard(card, card.CardType, modifiers, mode, Context?.From ?? OpenedFromPlace.Unknown);
        else if (comesBack && booster is not null) face.SetBooster(booster);
        else face.SetMode(mode);
    }

    /// <summary>The rarity a card is coloured by: its current one for runes and use enchants, else its base rarity.</summary>
    public static int GetRarityForColor(ICardInstance card)
    {
        ArgumentNullException.ThrowIfNull(card);
        return card.Kind == CardInstanceKind.Rune || card.CardType?.Role == CardRole.UseEnchant ? card.Upgrades.Rarity : card.BaseRarity;
    }

    /// <summary>Refreshes the face after its card changed and falls back to Info when the mode no longer applies.</summary>
    public void UpdateAllInfo(ICardInstance? card, EntityModifiers? modifiers, bool needAnimateFuse)
    {
        _centerView?.UpdateAllInfo(card, modifiers, needAnimateFuse);
        if (Context is { ViewMode: not ViewMode.Craft } context && _centerView?.NeedSwitchModeToInfo(context.ViewMode) == true)
        {
            SetMode(ViewMode.Info);
        }
        UpdateButtons();
    }

    public void UpdateButtons() => FillButtons(_buttons);

    // The close, take, buy and sell buttons and the mode tabs.
    private void FillButtons(Buttons buttons)
    {
        FillModeTabs(buttons);
        FillEvolveTab(buttons);
        foreach (InfocardView? view in new[] { _leftView, _centerView, _rightView })
        {
            view?.BtnShareCheckVisability();
            view?.BtnSettingsCheckVisability();
        }
        _closeButton?.SceneObject.SetActive(true);
        _takeButton?.SceneObject.SetActive((buttons & (Buttons.Take | Buttons.ForceTake)) != 0);
        int price = Context?.CardPrice ?? 0;
        bool buy = (buttons & Buttons.Buy) != 0 && price > 0;
        _buyButton?.SceneObject.SetActive(buy);
        FillSellButton(buttons, buy);
        if (_priceLabel is not null)
        {
            _priceLabel.Text = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (!buy || _currencySprite is null)
        {
            return;
        }
        ResourceTypes currency = Context!.Currency;
        string sprite = currency switch
        {
            ResourceTypes.Premium => "money_icon",
            ResourceTypes.Lumen => "silvercoin_icon",
            _ => "",
        };
        if (sprite.Length == 0)
        {
            Log.Warning(LogChannels.UI, "{0} icon is not implemented", currency);
        }
        _currencySprite.SetSpriteName(sprite);
        _currencySprite.ForceRedraw();
    }

    // The sale: asked for without the evolve tab, for a card that is neither a resource nor a shard;
    // beside the buy button when both show.
    private void FillSellButton(Buttons buttons, bool buy)
    {
        if (_sellButton is null) return;
        ICardInstance? card = CardInstance;
        bool sell = (buttons & Buttons.Sell) != 0 && (buttons & Buttons.Evolve) == 0 && Context?.Booster is null
            && card is { IsShard: false } && card.Kind != CardInstanceKind.Resource;
        _sellButton.SceneObject.SetActive(sell);
        _sellButton.Transform.LocalPosition = new System.Numerics.Vector3(buy ? -190 : 60, -330, 0);
    }

    /// <summary>Closes the window through the pre-close callback, when the context has one.</summary>
    public void Hide(Buttons buttons)
    {
        if (Context?.PreCloseCallback is { } preClose)
        {
            preClose(buttons, go =>
            {
                if (go)
                {
                    Close(buttons);
                }
            });
            return;
        }
        Close(buttons);
    }

    private void Close(Buttons buttons)
    {
        _actionCallback?.Invoke(buttons);
        _actionCallback = null;
        ICardInstance? shown = Context?.CardInstance ?? CardInstance;
        Ui.Get<WindowController>()?.CloseWindow();
        if (buttons == Buttons.Sell && shown is not null) RefocusCollectionAfterSale(shown);
        if (_needUnpause && Core.SessionManager is { IsPaused: true } session)
        {
            session.SetPause(false);
        }
        _needUnpause = false;
        DestroyViews();
    }

    // A sale closed the window over the collection: the sold card's tab is filled anew and its info
    // panel shows the tab's first card (or hides when the tab is empty).
    private static void RefocusCollectionAfterSale(ICardInstance sold)
    {
        if (Ui.Get<WindowController>() is not { } windows || windows.ActiveContext is not CollectionWindowContext { Mode: not CollectionWindow.Mode.Deck }
            || windows.CollectionWindow is not { } collection) return;
        CollectionWindow.TabKind kind = CollectionWindow.GetKindFromCard(sold);
        collection.GetTab(kind).SyncWithCollection(null);
        collection.ResetInfoToFirtsCardOrNull(kind);
    }

    private void DestroyViews()
    {
        foreach (InfocardView? view in new[] { _centerView, _leftView, _rightView })
        {
            if (view is not null && !view.IsDestroyed)
            {
                Engine.SceneObject.DestroyImmediate(view.SceneObject);
            }
        }
        _centerView = _leftView = _rightView = null;
    }

    public override void Hide(bool overlap)
    {
        EndSwipe(unlock: true);
        LeaveFuse(hideCollectionParts: false);
        LeaveRunes(hideCollectionParts: false);
        LeaveCraft(hideCollectionParts: false);
        EndEffectsOnClose();
        _runesPanel?.Hide();
        Disable();
    }
}
