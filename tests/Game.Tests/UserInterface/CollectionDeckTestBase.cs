using Engine;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>
/// The world of the deck mode's tests: the UI on a 1280 x 720 screen, a new profile with an empty
/// collection and three tower deck places on a root that starts nothing, and the card owned.
/// </summary>
public abstract class CollectionDeckTestBase : IDisposable
{
    private protected readonly RootFixture _fx = new();
    private readonly IDisposable _cards = ProfileKit.Cards();
    private protected readonly PlayerProfile _profile;
    private readonly SceneObject _root;

    protected CollectionDeckTestBase()
    {
        Screen.SetSize(1280, 720);
        _fx.CreateUi();
        _profile = ProfileKit.New();
        Collection.Clear();
        Collection.Data.TowerDeckSize = 3;
        _root = new SceneObject("core");
        Core core = _root.AddComponent<Core>();
        core.StartsGame = false;
        core.SetPlayerProfile(_profile);
    }

    public void Dispose()
    {
        SceneObject.DestroyImmediate(_root);
        _cards.Dispose();
        _fx.Dispose();
        GC.SuppressFinalize(this);
    }

    private protected PlayerProfileCardCollection Collection => _profile.Collection!;

    private protected static CollectionWindow Window => Ui.Require<WindowController>().CollectionWindow!;

    /// <summary>A new card of the type at rarity 0, added to the collection.</summary>
    private protected ICardInstance Own(string id)
    {
        ICardInstance card = CardInstanceHelper.InstantiateCardWithRarity(id, 0, CurrencyAction.OpenBooster);
        Collection.AddCard(card);
        return card;
    }
}
