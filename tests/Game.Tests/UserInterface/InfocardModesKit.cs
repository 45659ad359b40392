using Engine;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>A fuse selection that hands out a fixed list of materials.</summary>
public sealed class FixedFuseSelection(List<CardSelectData> materials) : IFuseSelectProcessor
{
    public CardsSelectState SelectState => CardsSelectState.SingleSelect;

    public event Action<SceneObject>? OnCardSelected
    {
        add { }
        remove { }
    }

    public List<CardSelectData> GetCardsSelectData() => [.. materials];

    public int GetSelectedStepsCount() => materials.Sum(m => m.SelectStep);

    public bool TryChangeSelectState(CardsSelectState state) => false;

    public void SetCardForInteraction(ICardInstance? cardInstance)
    {
    }

    public bool TrySelectCard(ISelectableCardCell card, ISelectableCardGrid tab) => false;

    public void UpdateFuseCardsMode(ISelectableCardGrid tab)
    {
    }

    public void ClearCardsForFuse(ISelectableCardGrid? tab) => materials.Clear();

    public bool IsFuseOverLimit(List<CardSelectData>? cards) => false;
}

/// <summary>A pointer a test moves by hand: each frame it reports what the test set for it.</summary>
public sealed class HandPointer : ISwipePointer
{
    public bool Down { get; set; }
    public bool Up { get; set; }
    public bool Held { get; set; }
    public System.Numerics.Vector2 Position { get; set; }
    public float UnscaledDeltaTime => Time.UnscaledDeltaTime;
}

/// <summary>
/// The UI with the English texts and the design tables, and optionally a root object (with its
/// loader and a profile), for the infocard's views and effects.
/// </summary>
public sealed class InfocardKit : IDisposable
{
    private readonly SceneObject? _core;

    public InfocardKit(bool withRoot = false)
    {
        ConstantData.Initialize();
        TextManager.Reset();
        Resources.ContentRoot = Repository.Content;
        TextManager.SetLanguage("English");
        Assert.True(TextManager.Load());
        Root.CreateUi();
        if (withRoot)
        {
            _core = new SceneObject("core");
            Core core = _core.AddComponent<Core>();
            core.StartsGame = false;
            core.SetPlayerProfile(Game.Tests.Profile.ProfileKit.New());
        }
    }

    public RootFixture Root { get; } = new();

    public NewInfocard Window => Ui.Require<WindowController>().NewInfocard!;

    public static ICardInstance Card(string id, int rarity, int fuseLevel = 1) =>
        CardInstanceHelper.InstantiateCardWithRarityAndFuseLevel(id, rarity, fuseLevel, CurrencyAction.Temporary);

    /// <summary>Opens the infocard of the card from the collection, paging through the source when given.</summary>
    public NewInfocard Open(ICardInstance card, IInfoCardCardSwipe? swipe = null, NewInfocard.OpenedFromPlace from = NewInfocard.OpenedFromPlace.Collection, bool shard = false)
    {
        var context = new InfocardWindowContext(card, null, NewInfocard.Buttons.Close, null, from) { CardSwipe = swipe, NeedPlayShardAnimation = shard };
        Ui.ShowWindow(context);
        Assert.True(Window.Enabled);
        return Window;
    }

    public void Step(float seconds) => Root.Step((int)MathF.Ceiling(seconds * 60f));

    public void Dispose()
    {
        if (_core is not null && SceneObject.Exists(_core))
        {
            SceneObject.DestroyImmediate(_core);
        }
        TextManager.Reset();
        Root.Dispose();
    }
}
