/*
 * Checks which infocard opens when an entity or its tile is chosen in the level preview, and that
 * the window itself opens and closes. The session tests swap the session's opener for a list, so
 * they inspect the recorded window context and need no window. Entities are spawned by hand and
 * set alive before ShowInfocardIfNeeded or a simulated tap is used. The window test goes the other
 * way and sends a context through the real window stack.
 */
using Engine;
using Game.Tests.Map;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.Battle;

/// <summary>In the level preview a tapped entity opens its infocard: the deck's card of a tower, a temporary card of anything else.</summary>
public sealed class SessionInfocardTests : CoreSessionTest
{
    /// <summary>
    /// The contexts the session asked to open, oldest first. xUnit makes a new instance of the
    /// class for each test, so it starts empty.
    /// </summary>
    private readonly List<InfocardWindowContext> _opened = [];

    private SessionManager Start(SessionManager.PreviewMode preview)
    {
        PlayerProfile profile = BattleSessionTests.NewStoryProfile(_core);
        var flow = new SessionFlow(profile) { ResultSender = (_, done) => done(true, null) };
        SessionManager session = flow.GoToSession(BattleSessionTests.Point, preview, seed: 4)!;
        Assert.Null(session.StartFailed);
        // Recording replaces opening, so this must be set before any card is requested.
        session.InfocardOpener = _opened.Add;
        return session;
    }

    private static Entity Alive(SessionManager session, EntitySettings settings, Node node)
    {
        Entity entity = session.SpawnManager!.SpawnEntity(settings, null, null, node);
        // Set by hand so that no frames have to run before the entity counts as alive; a dead one
        // is refused a card.
        entity.State = EntityStates.Alive;
        return entity;
    }

    /// <summary>
    /// An overload that shares its name with the method above: given a session it returns the first
    /// valid start node, given a preview mode it makes a session.
    /// </summary>
    private static Node Start(SessionManager session) => session.Nodes.First(n => n.TileType.IsValidStart());

    [Fact]
    public void A_creep_in_the_preview_opens_a_temporary_card_of_its_entity_with_its_current_stats()
    {
        SessionManager session = Start(SessionManager.PreviewMode.Normal);
        // The key comes from the first wave of the level, so the creep is one this level really
        // sends.
        string key = session.MapLevel!.SpawnSettings!.Waves![0].settings![0].EntityName!;
        Entity creep = Alive(session, SettingsStorage.GetEntitySettings(key)!, Start(session));

        Assert.True(session.ShowInfocardIfNeeded(null, creep, true));

        InfocardWindowContext context = Assert.Single(_opened);
        Assert.Equal(key, context.CardInstance!.CardType!.Id);
        // The context must hold the creep's own modifiers object, not a copy, so the card reads
        // the stats the creep has now.
        Assert.Same(creep.Modifiers, context.EntityModifiers);
        Assert.Equal((NewInfocard.Buttons.None, NewInfocard.OpenedFromPlace.Preview), (context.ButtonsToShow, context.From));
        // The temporary card must not leak into the player's collection.
        Assert.DoesNotContain(creep.Key, session.CardCollection!.AllCards(CardInstanceKind.Creep, true).Select(c => c.CardType!.Id));

        // The tile it stands on finds it as well.
        Assert.True(session.ShowInfocardIfNeeded(creep.CurrentNode, null, true));
        Assert.Equal(2, _opened.Count);
    }

    [Fact]
    public void A_tower_shows_the_decks_own_card_of_its_kind()
    {
        SessionManager session = Start(SessionManager.PreviewMode.Normal);
        ICardInstance card = session.CardCollection!.TowerDeck.First();
        // The spawned settings come from the deck card itself, so the lookup by kind has to lead
        // back to that same card object.
        Entity tower = Alive(session, ((EntityCardType)card.CardType!).EntitySettings!, session.Nodes.First(n => n.CanBuild));

        Assert.True(session.ShowInfocardIfNeeded(null, tower, true));

        Assert.Same(card, Assert.Single(_opened).CardInstance);

        // A tower kind the deck lacks shows the level's teaser card of that kind.
        string other = SettingsStorage.EntitySettings.Keys.Order(StringComparer.Ordinal)
            .First(id => SettingsStorage.GetCardType(id) is TowerCardType && session.CardCollection.GetTowerFromDeck(id) is null);
        var teaser = (RegularCardInstance)CardInstanceHelper.InstantiateCardWithRarity(other, 2, CurrencyAction.Temporary);
        // The level's teasers are replaced by one whose card is known by reference. The tower was
        // picked as the first kind in ordinal order that the deck lacks, so the choice does not
        // depend on dictionary order.
        session.MapLevel!.BaseSpawnSettings!.TeaserTowers = [new SpawnEntitySettings { EntityName = other, CardForEntitySpawn = teaser }];
        // The last buildable node is used because the first already holds the deck's tower.
        Entity stranger = Alive(session, SettingsStorage.GetEntitySettings(other)!, session.Nodes.Last(n => n.CanBuild));
        Assert.True(session.ShowInfocardIfNeeded(null, stranger, true));
        Assert.Same(teaser, _opened[^1].CardInstance);
    }

    [Fact]
    public void A_tap_on_a_creep_in_the_preview_opens_its_infocard_and_the_same_tap_in_the_battle_does_not()
    {
        SessionManager session = Start(SessionManager.PreviewMode.Normal);
        string key = session.MapLevel!.SpawnSettings!.Waves![0].settings![0].EntityName!;
        Entity creep = Alive(session, SettingsStorage.GetEntitySettings(key)!, Start(session));
        Camera camera = session.SessionCamera!;
        // The scripted source replaces the shared input source, so the finally block must clear it
        // or later tests would read this script.
        var script = new ScriptedInputSource().Install();
        try
        {
            void Tap()
            {
                // The tap goes the whole way a real one does: the tile's centre is projected to
                // the screen, the pointer move is queued, BeginFrame makes it current, and then
                // OnClick reads the pointer. Calling OnClick before BeginFrame would use the old
                // position.
                System.Numerics.Vector3 screen = camera.WorldToScreenPoint(creep.CurrentNode!.CenterPosition);
                script.Then(f => f.MovePointer(screen.X, screen.Y));
                Input.BeginFrame();
                session.OnClick();
            }
            Tap();
            Assert.Equal(key, Assert.Single(_opened).CardInstance!.CardType!.Id);

            session.EndPreview();
            Tap();
            // The count is still one, so the second tap added nothing once the preview was over.
            Assert.Single(_opened);
        }
        finally
        {
            Input.Source = null;
        }
    }

    /// <summary>
    /// The strings are both the row names and the switches compared in the test body, so renaming
    /// one here without the other would silently turn its case into the ordinary one.
    /// </summary>
    public static TheoryData<string> Refused => ["outside the preview", "dead", "no card", "nothing"];

    [Theory]
    [MemberData(nameof(Refused))]
    public void Nothing_opens_outside_the_preview_for_a_dead_entity_an_entity_without_a_card_or_an_empty_tile(string what)
    {
        SessionManager session = Start(what == "outside the preview" ? SessionManager.PreviewMode.None : SessionManager.PreviewMode.Normal);
        string key = session.MapLevel!.SpawnSettings!.Waves![0].settings![0].EntityName!;
        EntitySettings settings = SettingsStorage.GetEntitySettings(key)!;
        if (what == "no card")
        {
            // Fresh settings with the same key but without the HasCard flag; clearing the flag on
            // the stored settings would change them for other users of that object.
            settings = new EntitySettings { Key = key, PrefabName = settings.PrefabName, Flags = settings.Flags & ~EntityFlags.HasCard };
        }
        Entity creep = Alive(session, settings, Start(session));
        if (what == "dead")
        {
            // Alive has just set the state, so death has to be applied after it.
            creep.State = EntityStates.Dead;
        }

        bool shown = what == "nothing"
            ? session.ShowInfocardIfNeeded(session.Nodes.First(n => n.CanBuild), null, true)
            : session.ShowInfocardIfNeeded(null, creep, true);

        Assert.False(shown);
        Assert.Empty(_opened);
        // The missing card type is logged in that one case; the other refusals stay silent about
        // it.
        Assert.Equal(what == "no card", _fixture.Records.Any(r => r.Line.Contains($"Entity {key} doesn't have CardType", StringComparison.Ordinal)));
    }
}

/// <summary>The infocard window opens on the window stack with its card and closes back to what was below.</summary>
public sealed class InfocardWindowTests : IDisposable
{
    /// <summary>
    /// xUnit disposes the test after it has run, and that hands the fixture back.
    /// </summary>
    private readonly RootFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void An_infocard_context_opens_the_infocard_window_titled_with_the_card()
    {
        // This class has no session base to prepare things, so the constants and the UI are set up
        // here before the card and the window need them.
        ConstantData.Initialize();
        _fx.CreateUi();
        ICardInstance card = CardInstanceHelper.InstantiateCardWithRarity("tooth_tower", 0, CurrencyAction.Temporary);

        Ui.ShowWindow(new InfocardWindowContext(card, null, NewInfocard.Buttons.None, null, NewInfocard.OpenedFromPlace.Unknown));

        NewInfocard window = Ui.Require<WindowController>().NewInfocard!;
        Assert.True(window.Enabled);
        Assert.Same(card, window.Card);
        Assert.Equal(card.CardType!.TitleKey, window.TitleLabel!.SceneObject.GetComponent<Engine.Ui.UILocalize>()!.key);
        Ui.CloseWindow();
        // Closing takes the top window off the stack, and as this was the sole one, none may stay
        // active.
        Assert.False(window.Enabled);
        Assert.False(Ui.Require<WindowController>().HasActiveWindows);
    }
}
