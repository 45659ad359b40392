using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>Opens the choose-one-of-three window; the selection lives here, so it survives an infocard opened over it.</summary>
public sealed class ChooseThreeWindowContext : WindowContext
{
    public int SelectedIndex = -1;

    public ChooseThreeWindowContext()
    {
        AnimOptions.ShowTint = true;
        AnimOptions.TintLayer = 6;
        AnimOptions.DisableAllCameras = true;
    }
}

/// <summary>The three card places and the take button.</summary>
public sealed class ChooseThreeWindowView : CommonView
{
    public const int Places = 3;

    /// <summary>The cards are shown larger than a thumbnail: they are the window's whole content.</summary>
    public const float CardScale = 1.6f;

    /// <summary>The distance between the middles of two neighbouring cards.</summary>
    public const float PlaceStep = 370;

    public List<Transform> cardContainers = [];
    public readonly List<CommonCardView> _cardViews = [];

    /// <summary>The gold glow behind each place, shown behind the selected card alone.</summary>
    public readonly List<UISprite> _selectionGlows = [];

    /// <summary>The glow's colour: the window's gold, half seen.</summary>
    public static readonly Color SelectionGlowColor = new(1f, 0.84f, 0.35f, 0.85f);

    /// <summary>The selected card stands a little larger than the others.</summary>
    public const float SelectedScale = 1.08f;

    /// <summary>The place whose glow shows; -1 when none does.</summary>
    public int GlowingIndex => _selectionGlows.FindIndex(g => g.SceneObject.ActiveSelf);

    public event Action<CommonCardView>? OnCardClickEvent;
    public event Action<CommonCardView>? OnCardPressEvent;
    public event Action<ChooseThreeWindowView>? OnTakeEvent;

    public IReadOnlyList<CommonCardView> CardViews => _cardViews;

    public CommonCardView GetView(int index) => _cardViews[index];

    /// <summary>The height of the places' middles above the window's.</summary>
    public const float PlaceY = 30;

    /// <summary>The line that says how to choose, under the title.</summary>
    public UILabel? _prompt;

    /// <summary>The prompt's place and size.</summary>
    public const float PromptY = 290;
    public const int PromptSize = 32;

    /// <summary>Every place greyed but <paramref name="index"/>'s; with -1 all are grey.</summary>
    public void Highlight(int index)
    {
        for (int i = 0; i < _cardViews.Count; i++)
        {
            UiUtils.Desaturate(_cardViews[i].SceneObject, i != index);
            // The chosen card glows gold behind it and stands forward: it reads as chosen at a glance.
            bool chosen = i == index;
            if (i < _selectionGlows.Count) _selectionGlows[i].SceneObject.SetActive(chosen);
            float scale = chosen ? SelectedScale : 1f;
            _cardViews[i].Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1);
        }
    }

    public void OnTakeClickHandler() => InvokeInputEvent(OnTakeEvent, this);

    public static ChooseThreeWindowView Build(SceneObject obj)
    {
        var view = obj.AddComponent<ChooseThreeWindowView>();
        ShellTemplates.AddRays(obj, "Rays", 1000, 1, 0, 40);
        for (int i = 0; i < Places; i++)
        {
            var place = obj.AddChild("Place" + i);
            place.Transform.LocalPosition = new System.Numerics.Vector3((i - 1) * PlaceStep, PlaceY, 0);
            place.Transform.LocalScale = new System.Numerics.Vector3(CardScale, CardScale, 1);
            view.cardContainers.Add(place.Transform);
            UISprite glow = UiTemplates.AddArtSprite(place, "SelectionGlow", ScreenWidgets.EmptyHaloSprite, SmallCardView.Width * 2, SmallCardView.Height * 2, 2);
            glow.Color = SelectionGlowColor;
            glow.SceneObject.SetActive(false);
            view._selectionGlows.Add(glow);
            CommonCardView card = CommonCardView.Build(place.AddChild("Card"));
            card.DataIndex = i;
            // A card's picture carries its name: it is not printed again under the picture.
            card.SmallCardView!.Caption = SmallCardView.CaptionShow.WhereNotOnPicture;
            SmallCardMarkers.LiftOffNameBand(card.SmallCardView);
            card.BindInput();
            card.OnClickEvent += c => view.InvokeInputEvent(view.OnCardClickEvent, c);
            card.OnPressEvent += c => view.InvokeInputEvent(view.OnCardPressEvent, c);
            view._cardViews.Add(card);
        }
        view._prompt = UiTemplates.AddLabel(obj, "Prompt", "", PromptSize, UiPalette.LightText, 4, 0, PromptY);
        view._prompt.ShrinkInto(1000, PromptSize + 10);
        return view;
    }
}

/// <summary>
/// Early in the game the player picks one of three fixed cards: a tap selects a place, a hold
/// reads the card's infocard, take adds the selected card and marks the choice done for good.
/// </summary>
public sealed class ChooseThreeWindowController : Window<ChooseThreeWindowContext>, ITitledWindow
{
    [TextKeySource]
    public static class Keys
    {
        public const string Take = "choose_three_take";
        public const string Prompt = "choose_three_prompt";
    }

    private ChooseThreeWindowView? _view;
    private List<string>? _settings;
    private UIButton? _take;

    public UILabel? TitleLabel { get; set; }

    public ChooseThreeWindowView? View => _view;

    public UIButton? TakeButton => _take;

    public override void Show(ChooseThreeWindowContext context)
    {
        EnsureParts();
        _settings = [.. Core.Settings?.sessionLootSettings?.chooseThreeCards ?? []];
        Enable();
        for (int i = 0; i < _settings.Count && i < _view!.CardViews.Count; i++)
        {
            SmallCardView card = _view.GetView(i).SmallCardView!;
            card.SetCardType(CardInstanceHelper.InstantiateEmptyCard(_settings[i], CurrencyAction.Temporary), SmallCardView.Mode.VictoryScreen);
            card.ShowChance(false, 0);
        }
        if (_view!._prompt is { } prompt) prompt.Text = TextManager.GetText(Keys.Prompt);
        _view.Highlight(context.SelectedIndex);
    }

    public override void Hide(bool overlap)
    {
        Disable();
        _settings = null;
    }

    public void OnCardClickHandler(CommonCardView sender)
    {
        if (Context is not { } context) return;
        context.SelectedIndex = sender.DataIndex;
        _view!.Highlight(context.SelectedIndex);
    }

    public void OnCardPressHandler(CommonCardView sender)
    {
        if (sender.SmallCardView?.CardInstance is not { } card) return;
        Ui.ShowWindow(new InfocardWindowContext(card, null, NewInfocard.Buttons.None, null, NewInfocard.OpenedFromPlace.Unknown));
    }

    /// <summary>Take: the selected card goes into the collection and the choice is done; nothing without a selection.</summary>
    public void OnTakeHandler(CommonView sender)
    {
        if (Context is not { SelectedIndex: >= 0 } context || _settings is null || context.SelectedIndex >= _settings.Count) return;
        if (Core.PlayerProfile is not { } profile) return;
        profile.Collection?.AddCard(CardInstanceHelper.InstantiateEmptyCard(_settings[context.SelectedIndex], CurrencyAction.Tutorial));
        profile.Registry?.SetNumberValue(ProfileRegistryKeys.ChooseThreeDone, 1);
        // The card and the done flag reach the server at once (the commit saves locally first).
        if (Core.Client is { } client) client.RequestProfileCommit(0);
        else profile.SaveLocalDeferred();
        Ui.CloseWindow();
    }

    private void EnsureParts()
    {
        if (_view != null) return;
        _view = ChooseThreeWindowView.Build(SceneObject.AddChild("View"));
        _view.OnCardClickEvent += OnCardClickHandler;
        _view.OnCardPressEvent += OnCardPressHandler;
        _view.OnTakeEvent += OnTakeHandler;
        _take = ScreenWidgets.AddButton(SceneObject, "Take", Keys.Take, ShellTemplates.ButtonColor, 300, 100, 20, 0, -300, _view.OnTakeClickHandler);
        SceneObject.SetLayerRecursively(SceneObject.Layer);
    }
}
