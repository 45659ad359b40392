/*
 * Puts a rarity 0 ufo_tower into the first free tower slot, starts a session with a fixed seed and
 * tries to build the same card on two nodes. The slot has to be filled before GoToSession, because
 * the session's deck check and price are read right after the start. The refusal on the road comes
 * first, so the later success on the pad shows that the card and session were able to build.
 */
using Korv;

namespace Game.Tests.Battle;

/// <summary>A flying tower in the deck is built through the build confirmation on build tiles only; its place filter opens no other tile.</summary>
public sealed class FlyingTowerBuildTests : CoreSessionTest
{
    [Fact]
    public void A_flying_tower_goes_only_onto_a_build_tile_though_its_place_filter_names_roads()
    {
        PlayerProfile profile = BattleSessionTests.NewStoryProfile(_core);
        PlayerProfileCardCollection collection = profile.Collection!;
        ICardInstance ufo = CardInstanceHelper.InstantiateCardWithRarity("ufo_tower", 0, CurrencyAction.OpenBooster);
        collection.AddCard(ufo);
        int slot = Enumerable.Range(0, collection.TowerDeckSize).First(j => collection.GetCardInDeckSlot(CardInstanceKind.Tower, j) is null);
        collection.AssignCardToDeckSlot(ufo, slot);
        var flow = new SessionFlow(profile) { ResultSender = (_, done) => done(true, null) };
        SessionManager session = flow.GoToSession(BattleSessionTests.Point, SessionManager.PreviewMode.None, seed: 7)!;
        Assert.Null(session.StartFailed);
        Assert.True(session.FlyTowersInDeck);
        Assert.Equal(50, session.GetTowerBuildPrice("ufo_tower"));

        // A path node without a build spot. The filter accepts it, so the null from
        // ConfirmCardBuild can't come from the filter.
        Node road = session.Nodes.First(n => n.IsPathNode && !n.IsBuildNode);
        Assert.True(new NodeFilter(SettingsStorage.GetEntitySettings("ufo_tower")!.PlaceNodeFilter!).IsTarget(road));
        Assert.Null(session.ConfirmCardBuild(ufo, road, true));

        Node pad = session.Nodes.First(n => n.CanBuild);
        Entity? tower = session.ConfirmCardBuild(ufo, pad, true);
        Assert.NotNull(tower);
        Assert.Equal("ufo_tower", tower.Key);
        Assert.Equal(0, (int)(tower.Modifiers.Flags & EntityFlags.GroundOccupier));
    }
}
