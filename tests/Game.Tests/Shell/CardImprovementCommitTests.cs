/*
 * Checks card changes at three places in turn: the running profile, the server's store and the
 * local save. Each test builds the game on a loopback server in the fixture's folder, lets the
 * start-up commits finish, grants itself Lumen and makes one change, answering its dialogs through
 * AnswerYes. It asserts the result in memory at once, then steps the game until Committed and
 * CommittedCard read the same result from the store, and only then makes the next change. Last, a
 * second PlayerProfile loads the local save and is compared with the running one.
 */
using Game.Tests.UserInterface;
using Korv;
using Korv.Server;
using Korv.UserInterface;

namespace Game.Tests.Shell;

/// <summary>
/// A fuse and a sale made through their panels, and a craft and an evolve made from the collection window, in the running game
/// reach the loopback server once and are read back after a restart.
/// </summary>
public sealed class CardImprovementCommitTests : IDisposable
{
    private readonly RootFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Reads the player's profile straight from the store, past the client; null while the store
    /// has no profile for this id or its data gives none.
    /// </summary>
    private static PlayerProfileData? Committed(IServerStore store, uint playerId) =>
        store.GetProfile(playerId) is { } stored ? Zovev.Deserialize<VersionedPlayerProfileData>(stored.Data)?.Data : null;

    /// <summary>
    /// Null stands both for no data and for a card not in it, so a wait for a card to be gone must
    /// first check that the data is there.
    /// </summary>
    private static RegularCardInstance? CommittedCard(PlayerProfileData? data, string uniqueId) =>
        data?.CardCollectionData.Collection.FirstOrDefault(c => c.UniqueId == uniqueId);

    // Answers every question and dialog with its positive button.
    private void AnswerYes()
    {
        var modal = Ui.Require<ModalController>();
        // A click can leave or bring up another dialog, so each pass looks again after a step. Ten
        // passes bound the loop should a dialog never close, and with no dialog open nothing is
        // clicked.
        for (int i = 0; i < 10 && modal.DialogView.Enabled; i++)
        {
            // A dialog without a positive or currency button makes First throw, which fails the
            // test here.
            modal.DialogView.ButtonViews.First(b => b.Button!.Type is AlertButtonType.Positive or AlertButtonType.Currency).Click();
            _fx.Step();
        }
    }

    [Fact]
    public void A_fuse_and_a_sale_are_committed_and_kept_in_the_local_save()
    {
        var server = new LoopbackServer(_fx.DataFolder);
        Core core = StartScene.Build(server);
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        Client client = Core.Client!;
        // Start-up's own commits must be through first, so that the waits below watch for the
        // commits of the test's changes.
        _fx.StepUntil(() => client.CommitStatus == Client.ProfileCommitStatus.None && Client.NumCommitsInFlight == 0, "the start-up commits");
        PlayerProfile profile = Core.PlayerProfile!;
        PlayerProfileCardCollection collection = profile.Collection!;
        profile.Resources!.UpdateResource(ResourceTypes.Lumen, 5000, CurrencyAction.Cheat, EssenceTypes.Air, 0);

        string typeId = collection.AllCards(CardInstanceKind.Tower, false).First().CardType!.Id;
        ICardInstance New()
        {
            ICardInstance card = CardInstanceHelper.InstantiateCardWithRarity(typeId, 0, CurrencyAction.Cheat);
            collection.AddCard(card);
            return card;
        }
        // Three separate copies of one tower type: one is kept, one is fed to it and one is sold.
        ICardInstance target = New(), food = New(), sold = New();
        for (int i = 0; i < 4; i++) New();
        // Read after the grant, as the base of both price checks: the fuse leaves 15 less, and the
        // sale then brings it to 5 less.
        int lumen = profile.Resources.Lumen;

        // The fuse: one copy of the target, 15 Lumen at rarity 0.
        var grid = new RecordingGrid();
        grid.Add(target);
        RecordingCell foodCell = grid.Add(food);
        var fused = new List<ICardInstance>();
        var fuse = new FusePanel();
        fuse.Show(target, fused.Add, null, grid);
        fuse.OnCardSelect(foodCell);
        fuse.FuseUp();
        AnswerYes();
        // The panel's callback ran exactly once, with the card that was kept.
        Assert.Equal([target], fused);
        Assert.Equal(lumen - 15, profile.Resources.Lumen);

        IServerStore store = server.Server!.Store;
        uint playerId = client.PlayerId;
        // The food's absence proves little alone, since a profile stored before the cards were
        // added lacks it too. The target's matching experience and use count show the fuse
        // arrived; a target not stored yet gives null, which equals neither number.
        _fx.StepUntil(() => Committed(store, playerId) is { } data
            && CommittedCard(data, food.UniqueId!) is null
            && CommittedCard(data, target.UniqueId!)?.Upgrades.FuseExp == target.Upgrades.FuseExp
            && CommittedCard(data, target.UniqueId!)?.Upgrades.UseCount == target.Upgrades.UseCount, "the commit of the fuse");

        // The sale: one plain tower of rarity 0 pays 10 Lumen.
        var sale = new SellPanel();
        var sellGrid = new RecordingGrid();
        sale.SetTabContext(sellGrid);
        // The panel only gathers the entries; the sale itself is done by the collection window's
        // method passed in here.
        sale.Show(entries => CollectionWindow.SellSelectedCards(entries));
        sale.CardSelected(sellGrid.Add(sold));
        sale.Sell();
        AnswerYes();
        Assert.Equal(lumen - 15 + 10, profile.Resources.Lumen);
        Assert.DoesNotContain(sold, collection.AllCards());
        // The balance tells this commit from the fuse's, which held 10 Lumen less. A stored
        // profile with no Lumen entry counts as 0 and keeps the wait going.
        _fx.StepUntil(() => Committed(store, playerId) is { } data
            && CommittedCard(data, sold.UniqueId!) is null
            && data.ResourceData.SimpleResources.GetValueOrDefault(ResourceTypes.Lumen) == profile.Resources.Lumen, "the commit of the sale");

        // A restart reads the local save: both changes are there.
        var loaded = new PlayerProfile(null, PlayerProfile.LocalSaveMode.Regular, KeychainUUID.UUID ?? KeychainUUID.GetUUID());
        // The running game stays up: the restart is played by this second profile object, given
        // the same map info and time before it loads.
        loaded.SetWorldMapInfo(Core.WorldMapInfo!);
        loaded.UpdateTime(profile.CurrentTime, false);
        Assert.True(loaded.LoadLocal());
        Assert.Null(CommittedCard(loaded.Data, food.UniqueId!));
        Assert.Null(CommittedCard(loaded.Data, sold.UniqueId!));
        Assert.Equal(target.Upgrades.FuseExp, CommittedCard(loaded.Data, target.UniqueId!)!.Upgrades.FuseExp);
        Assert.Equal(profile.Resources.Lumen, loaded.Resources!.Lumen);
    }

    [Fact]
    public void A_craft_and_an_evolve_are_committed_and_kept_in_the_local_save()
    {
        var server = new LoopbackServer(_fx.DataFolder);
        Core core = StartScene.Build(server);
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        Client client = Core.Client!;
        _fx.StepUntil(() => client.CommitStatus == Client.ProfileCommitStatus.None && Client.NumCommitsInFlight == 0, "the start-up commits");
        PlayerProfile profile = Core.PlayerProfile!;
        PlayerProfileCardCollection collection = profile.Collection!;
        PlayerProfileResources resources = profile.Resources!;
        resources.UpdateResource(ResourceTypes.Lumen, 50000, CurrencyAction.Cheat, EssenceTypes.Air, 0);
        IServerStore store = server.Server!.Store;
        uint playerId = client.PlayerId;

        // The craft: a ray tower of base rarity 4 crafts ray tower shards at 2000 points an
        // attempt; one more ray tower as material gives 20000 points, ten attempts at 1000 Lumen.
        ICardInstance target = CardInstanceHelper.InstantiateCardWithBaseRarity("ray_tower", CurrencyAction.Cheat);
        ICardInstance material = CardInstanceHelper.InstantiateCardWithBaseRarity("ray_tower", CurrencyAction.Cheat);
        collection.AddCard(target);
        collection.AddCard(material);
        // Shards stack on a card, so the stacks' counts are summed rather than the cards counted.
        int shardsBefore = collection.AllCards().Where(c => c.CardType?.Id == "ray_tower" && c.IsShard).Sum(c => c.ShardsCount);
        // Kept to show that the craft moves the seed on; the new seed then marks the craft's
        // commit in the store.
        int seed = profile.GetCurrentCraftSeed();
        int lumen = resources.Lumen;
        Ui.ShowWindow(new CollectionWindowContext(collection, CollectionWindow.Mode.CollectionWithInfo, CollectionWindow.TabKind.Tower, null, false));
        CollectionWindow window = Ui.Require<WindowController>().CollectionWindow!;
        Assert.True(window.ShowCraftPanel(target));
        CollectionCardView materialCell = window.ActiveTab!.GetCardView(material)!;
        // Calls the cell's own click handler, which puts the material into the open craft panel,
        // as the attempt count shows.
        materialCell.OnCardClick!(materialCell);
        Assert.Equal(10, window.CraftPanel.GetCraftAttemptsCount());

        window.CraftPanel.ConfirmCraft();
        AnswerYes();

        Assert.Equal(lumen - 10000, resources.Lumen);
        Assert.DoesNotContain(material, collection.AllCards());
        Assert.Equal(shardsBefore + 10, collection.AllCards().Where(c => c.CardType?.Id == "ray_tower" && c.IsShard).Sum(c => c.ShardsCount));
        Assert.NotEqual(seed, profile.GetCurrentCraftSeed());
        // The material was added after the start-up commits, so its absence could also mean an
        // older profile; the new seed rules that out.
        _fx.StepUntil(() => Committed(store, playerId) is { } data
            && CommittedCard(data, material.UniqueId!) is null
            && data.CraftSeed == profile.GetCurrentCraftSeed(), "the commit of the craft");

        // The evolve: the target at the fuse level its rarity needs, with its recipe's essences.
        target.Upgrades.FuseExp = ConstantData.GetTotalExpForFuse(ConstantData.GetMinFuseLevelForEvolve(target.Upgrades.Rarity), target.BaseRarity, false);
        // Grants just the count of each essence the recipe asks for, by type and quality.
        foreach (EvolveRecipe entry in SettingsStorage.GetEvolveRecipeForCard(target))
        {
            resources.UpdateResource(ResourceTypes.Essence, entry.NeedCount, CurrencyAction.Cheat, entry.Type, entry.Quality);
        }
        // Rarity and price are read before the evolve, because it raises the rarity that the
        // checks below count from.
        int rarity = target.Upgrades.Rarity;
        int evolvePrice = EvolvePanel.GetEvolvePrice(target);
        // Taken afresh, as the craft has already spent 10000 of the earlier balance.
        lumen = resources.Lumen;
        // The window is closed and shown again, yet the reference taken for the craft is used on,
        // so this relies on the same CollectionWindow object being shown again.
        Ui.CloseAllWindows();
        Ui.ShowWindow(new CollectionWindowContext(collection, CollectionWindow.Mode.CollectionWithInfo, CollectionWindow.TabKind.Tower, null, false));
        window.ShowEvolvePanel(target);
        Assert.True(window.EvolvePanel.ButtonActive);

        window.EvolvePanel.EvolveUp();
        AnswerYes();

        Assert.Equal(rarity + 1, target.Upgrades.Rarity);
        Assert.Equal(lumen - evolvePrice, resources.Lumen);
        // One condition is enough here: no profile stored earlier can hold the target at the
        // raised rarity, and missing data or a missing card gives null, which keeps the wait
        // going.
        _fx.StepUntil(() => CommittedCard(Committed(store, playerId), target.UniqueId!)?.Upgrades.Rarity == rarity + 1, "the commit of the evolve");

        // A restart reads the local save: the craft and the evolve are there.
        var loaded = new PlayerProfile(null, PlayerProfile.LocalSaveMode.Regular, KeychainUUID.UUID ?? KeychainUUID.GetUUID());
        loaded.SetWorldMapInfo(Core.WorldMapInfo!);
        loaded.UpdateTime(profile.CurrentTime, false);
        Assert.True(loaded.LoadLocal());
        Assert.Null(CommittedCard(loaded.Data, material.UniqueId!));
        Assert.Equal(rarity + 1, CommittedCard(loaded.Data, target.UniqueId!)!.Upgrades.Rarity);
        Assert.Equal(profile.GetCurrentCraftSeed(), loaded.Data.CraftSeed);
        Assert.Equal(resources.Lumen, loaded.Resources!.Lumen);
    }
}
