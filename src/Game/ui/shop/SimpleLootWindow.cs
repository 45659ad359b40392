using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>Opens the simple loot window: one page of thumbnails per card array, in order.</summary>
public sealed class SimpleLootWindowContext : WindowContext
{
    public readonly List<ICardInstance?[]> Loot;

    public readonly Action? OnClose;

    public SimpleLootWindowContext(ICardInstance?[] loot, Action? onClose)
        : this([loot], onClose)
    {
    }

    public SimpleLootWindowContext(IEnumerable<ICardInstance?[]> loot, Action? onClose)
    {
        ArgumentNullException.ThrowIfNull(loot);
        Loot = [.. loot];
        OnClose = onClose;
        AnimOptions.ShowTint = true;
        AnimOptions.TintLayer = 6;
        AnimOptions.DisableAllCameras = true;
    }
}

/// <summary>The thumbnails of one page and the close button.</summary>
public sealed class SimpleLootWindowView : CommonView
{
    public const int Containers = 5;

    public List<Transform> cardContainers = [];
    public readonly List<SmallCardView> _views = [];

    public event Action<SmallCardView, ICardInstance?>? OnPreviewEvent;
    public event Action<SimpleLootWindowView>? OnCloseEvent;

    public IReadOnlyList<SmallCardView> Views => _views;

    /// <summary>The distance between the middles of two cards of a full page, and of a short one (three cards or fewer).</summary>
    public const float Spacing = 250, ShortPageSpacing = 330;

    /// <summary>How much a card is enlarged on its page: five fill the window's width with a gap between them; on a
    /// short page of three or fewer they stand larger, still a gap apart.</summary>
    public const float CardScale = 1.25f, ShortPageCardScale = 1.6f;

    /// <summary>The most cards a page holds to show them large.</summary>
    public const int ShortPage = 3;

    /// <summary>The distance between two cards' middles on a page of <paramref name="count"/> cards.</summary>
    public static float SpacingFor(int count) => count <= ShortPage ? ShortPageSpacing : Spacing;

    /// <summary>How much a card is enlarged on a page of <paramref name="count"/> cards.</summary>
    public static float ScaleFor(int count) => count <= ShortPage ? ShortPageCardScale : CardScale;

    /// <summary>The plate the cards lie on: as wide as the page, reaching a margin over the cards above and below.</summary>
    public const int PlateWidth = 1320, PlateHeight = 440;

    /// <summary>The plate under the cards.</summary>
    public UISprite? Plate { get; private set; }

    /// <summary>The soft lights behind the cards, one a place.</summary>
    public List<UISprite> Glows { get; } = [];

    /// <summary>Shows the first <paramref name="count"/> places, centred on the window, and empties every card.</summary>
    public void SetCardsCount(int count)
    {
        int shown = Math.Min(count, cardContainers.Count);
        for (int i = 0; i < cardContainers.Count; i++)
        {
            cardContainers[i].SceneObject.SetActive(i < count);
            if (i < shown)
            {
                float scale = ScaleFor(shown);
                cardContainers[i].LocalPosition = new System.Numerics.Vector3((i - (shown - 1) / 2f) * SpacingFor(shown), 20, 0);
                cardContainers[i].LocalScale = new System.Numerics.Vector3(scale, scale, 1);
            }
            if (i < _views.Count) _views[i].Clear();
        }
    }

    public void SetCard(int index, ICardInstance? cardInstance)
    {
        if (index < _views.Count) _views[index].SetCardType(cardInstance, SmallCardView.Mode.SkipShopAnimation);
    }

    /// <summary>The close button: the page turns (or the window closes); the pending reward cards go in every time.</summary>
    public void OnCloseClick()
    {
        InvokeInputEvent(OnCloseEvent, this);
        Core.PlayerProfile?.Collection?.ApplyPurchasedCards();
    }

    private void OnCardClick(SmallCardView view) => InvokeInputEvent(OnPreviewEvent, view, view.CardInstance);

    /// <summary>Builds the view's containers and thumbnails under <paramref name="obj"/>.</summary>
    public static SimpleLootWindowView Build(SceneObject obj)
    {
        var view = obj.AddComponent<SimpleLootWindowView>();
        // The cards lie on a plate across the page under a burst of light, each in a soft golden glow.
        view.Plate = ShellTemplates.AddSectionPlate(obj, "Plate", PlateWidth, PlateHeight, 1, 0, 20);
        ShellTemplates.AddRays(obj, "Rays", RewardWindowController.RaysSize, 2, 0, 20);
        for (int i = 0; i < Containers; i++)
        {
            var place = obj.AddChild("Card" + i);
            place.Transform.LocalPosition = new System.Numerics.Vector3((i - (Containers - 1) / 2f) * Spacing, 20, 0);
            place.Transform.LocalScale = new System.Numerics.Vector3(CardScale, CardScale, 1);
            view.cardContainers.Add(place.Transform);
            UISprite glow = UiTemplates.AddArtSprite(place, "Glow", ScreenWidgets.EmptyHaloSprite, SmallCardView.Width + 90, SmallCardView.Height + 90, 3);
            glow.Color = new Color(1f, 0.86f, 0.5f, 0.7f);
            view.Glows.Add(glow);
            SmallCardView card = SmallCardView.Build(place.AddChild("SmallCardView"));
            card.OnClick = view.OnCardClick;
            // A card's large picture carries its name: no second, shorter caption under it.
            card.Caption = SmallCardView.CaptionShow.WhereNotOnPicture;
            card.ShowChance(false, 0);
            view._views.Add(card);
        }
        return view;
    }
}

/// <summary>
/// Shows freshly received loot as plain thumbnails, one page per opened loot box; each close press
/// turns to the next page and the last one closes the window and runs the caller's close action.
/// </summary>
public sealed class SimpleLootWindowController : Window<SimpleLootWindowContext>, ITitledWindow
{
    [TextKeySource]
    public static class Keys
    {
        public const string Close = "simple_loot_close";
    }

    private SimpleLootWindowView? _view;
    private UIButton? _close;
    private int _page;

    public UILabel? TitleLabel { get; set; }

    public SimpleLootWindowView? View => _view;

    public UIButton? CloseButton => _close;

    public int Page => _page;

    public override void Show(SimpleLootWindowContext context)
    {
        EnsureParts();
        _page = 0;
        if (context.Loot.Count > 0) FillPage(context);
        Enable();
    }

    public override void Hide(bool overlap)
    {
        _view?.SetCardsCount(0);
        Disable();
    }

    private void FillPage(SimpleLootWindowContext context)
    {
        ICardInstance?[] page = context.Loot[_page];
        _view!.SetCardsCount(page.Length);
        for (int i = 0; i < page.Length; i++) _view.SetCard(i, page[i]);
    }

    private void OnCloseWindowHandler(SimpleLootWindowView view)
    {
        if (Context is not { } context) return;
        if (_page + 1 < context.Loot.Count)
        {
            _page++;
            FillPage(context);
            return;
        }
        Ui.CloseWindow();
        context.OnClose?.Invoke();
    }

    private void EnsureParts()
    {
        if (_view != null) return;
        _view = SimpleLootWindowView.Build(SceneObject.AddChild("View"));
        _view.OnCloseEvent += OnCloseWindowHandler;
        _close = ScreenWidgets.AddButton(SceneObject, "Close", Keys.Close, ShellTemplates.ButtonColor, 300, 100, 20, 0, -300, _view.OnCloseClick);
    }
}
