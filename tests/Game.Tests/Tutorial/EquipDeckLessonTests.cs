using Engine;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.Tutorial;

/// <summary>
/// The deck lesson in the running game: before the start raid's battle, with two towers in a deck
/// of three slots and a third tower outside it, the deck window shows the deck and its free slot,
/// the player equips the third tower and starts the battle; in that first battle with the frost
/// tower equipped the lesson shows the route and has the frost tower built on its tile; then the
/// raid's broken teaser tower gets its own lesson and is repaired.
/// </summary>
public sealed class EquipDeckLessonTests : IDisposable
{
    private const string Point = EquipDeckScenario.PointName;
    private readonly ScreenLessonKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private static TutorialUi Overlay => ScreenLessonKit.Overlay;

    // Exactly three plain towers, the first two in the deck and the frost tower outside it.
    private void ThreeTowersTwoInDeck()
    {
        PlayerProfileCardCollection collection = _kit.Profile.Collection!;
        foreach (ICardInstance tower in collection.AllCards(CardInstanceKind.Tower, true).ToList()) collection.RemoveCard(tower);
        string[] others = [.. SettingsStorage.GetCardTypes(t => t is TowerCardType && t.Id != EquipDeckScenario.FrostTower && t.Role is not (CardRole.FuseEnchant or CardRole.UseEnchant)).Take(2).Select(t => t.Id)];
        foreach (string id in others) _kit.Own(id);
        _kit.Own(EquipDeckScenario.FrostTower);
        Assert.True(collection.TryForceTowerDeck(others));
    }

    // What a tap at the middle of the tint's hole reaches.
    private static SceneObject HitAtHole()
    {
        Engine.Ui.UISprite hole = Overlay.Tint!._hole!;
        Assert.True(Overlay.Tint.CenterColliderEnabled, "the hole takes no tap");
        Camera camera = Engine.Ui.UICamera.FindCameraForLayer(hole.SceneObject.Layer)!.Camera!;
        System.Numerics.Vector3 p = camera.WorldToScreenPoint(hole.Transform.Position);
        Assert.True(Engine.Ui.UICamera.Raycast(new System.Numerics.Vector2(p.X, p.Y), out SceneObject? hit) && hit is not null, "nothing at the hole");
        Assert.True(ReferenceEquals(hit, hole.SceneObject), $"a tap at the hole reaches {hit.Name} under {hit.Transform.Parent?.SceneObject.Name}");
        return hit;
    }

    // Where the tint's hole stands on the screen (its centre, pixels).
    private static System.Numerics.Vector2 HoleOnScreen()
    {
        Engine.Ui.UISprite hole = Overlay.Tint!._hole!;
        Camera camera = Engine.Ui.UICamera.FindCameraForLayer(hole.SceneObject.Layer)!.Camera!;
        System.Numerics.Vector3 p = camera.WorldToScreenPoint(hole.Transform.Position);
        return new(p.X, p.Y);
    }

    // The battle's start tiles on the screen (pixels), through the battle camera.
    private static List<System.Numerics.Vector2> StartTilesOnScreen(SessionManager session)
    {
        Camera camera = session.CameraController!.Camera!;
        return [.. session.SpawnManager!.GetStartNodes().Where(n => n.View is not null)
            .Select(n => camera.WorldToScreenPoint(n.View!.SceneObject.Transform.Position)).Select(p => new System.Numerics.Vector2(p.X, p.Y))];
    }

    /// <summary>
    /// The battle starts once the deck's templates have loaded, which takes frames beside the game (many on a
    /// busy machine): the route's first message waits for it and shows over the battle's opening view, its hole
    /// over the start tile, whether the load is quick or slow (held back here, so no timing decides it).
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_route_lesson_waits_for_the_battle_and_its_hole_stays_over_the_start_tile(bool slowDeckLoad)
    {
        SessionManager session = ToTheAttack();
        _kit.StepUntilMessage(EquipDeckScenario.Keys.Attack);
        _kit.Fx.Step(2);
        string start = TextManager.GetText(EquipDeckScenario.Keys.Start);
        Loader.IsPaused = slowDeckLoad;
        try
        {
            ScreenLessonKit.Click(EquipDeckScenario.AttackButton);
            // Long past the hole's opening (0.3 s): while the deck loads the battle is not ready and the route waits.
            for (int i = 0; i < 120 && slowDeckLoad; i++)
            {
                _kit.Fx.Step();
                Assert.Equal(SessionManager.State.Inactive, session.SessionState);
                Assert.False(Overlay.MessageShown && Overlay.Message!.Text == start, "the route's message shows before the battle is ready");
            }
        }
        finally
        {
            Loader.IsPaused = false;
        }
        _kit.StepUntilMessage(EquipDeckScenario.Keys.Start);
        Assert.True(session.SessionState is SessionManager.State.Ready or SessionManager.State.Active, $"the message shows in the state {session.SessionState}");
        // Over the start tile when the message shows and a second later: the view does not move from under the hole.
        for (int check = 0; check < 2; check++)
        {
            System.Numerics.Vector2 hole = HoleOnScreen();
            List<System.Numerics.Vector2> tiles = StartTilesOnScreen(session);
            Assert.True(tiles.Any(t => System.Numerics.Vector2.Distance(t, hole) < 2f), $"the hole at {hole} stands over no start tile ({string.Join(", ", tiles)})");
            _kit.Fx.Step(60);
        }
        _kit.TapMessage(EquipDeckScenario.Keys.Start);
        _kit.StepUntilMessage(EquipDeckScenario.Keys.Lumen);
        _kit.AssertNoLessonErrors();
    }

    // Every tile the creeps walk: each plan path's waypoints and the ground route between each two of them.
    private static HashSet<Node> WayTiles(SpawnManager spawner)
    {
        var tiles = new HashSet<Node>();
        foreach (Node[] path in spawner.PathDict.Values)
            for (int i = 0; i < path.Length; i++)
            {
                tiles.Add(path[i]);
                if (i > 0) tiles.UnionWith(spawner.PathManager.ShortestPath(path[i - 1], path[i], PathTypes.Ground) ?? []);
            }
        return tiles;
    }

    // The tile of the way under the hole's centre (within two pixels, through the battle camera), checking the hole
    // stands at least half on the screen.
    private static Node HoleOverWayTile(SessionManager session, string what)
    {
        LessonLayout.Rect hole = LessonLayout.OnScreen(Overlay.Tint!._hole!.Transform);
        float onScreen = MathF.Max(0f, MathF.Min(hole.Right, Engine.Screen.Width) - MathF.Max(hole.X, 0f))
            * MathF.Max(0f, MathF.Min(hole.Top, Engine.Screen.Height) - MathF.Max(hole.Y, 0f));
        Assert.True(hole.Area > 0f && onScreen >= 0.5f * hole.Area, $"{what}: the hole at {hole} stands mostly off the {Engine.Screen.Width}x{Engine.Screen.Height} screen");
        System.Numerics.Vector2 centre = HoleOnScreen();
        Camera camera = session.CameraController!.Camera!;
        Node? under = WayTiles(session.SpawnManager!).Where(n => n.View is not null).FirstOrDefault(n =>
        {
            System.Numerics.Vector3 p = camera.WorldToScreenPoint(n.View!.SceneObject.Transform.Position);
            return System.Numerics.Vector2.Distance(new(p.X, p.Y), centre) < 2f;
        });
        Assert.True(under is not null, $"{what}: the hole at {centre} stands over no tile of the creeps' way");
        return under!;
    }

    /// <summary>
    /// On the start raid's level, whose grid has no tile of the table's start and Lumen names and whose way leads
    /// back out through its start: "The enemies come in here." circles a tile of the way on the screen, and "They
    /// march to this place." another one (not the start again), each message clear of its hole and pointing at it.
    /// </summary>
    [Fact]
    public void The_route_steps_circle_two_different_tiles_of_the_way_on_the_screen()
    {
        SessionManager session = ToTheAttack();
        _kit.TapPointed(EquipDeckScenario.Keys.Attack, EquipDeckScenario.AttackButton);
        _kit.StepUntilMessage(EquipDeckScenario.Keys.Start);
        Assert.Equal(EquipDeckScenario.LessonLevel, session.MapLevel?.PrefabName);
        Node start = HoleOverWayTile(session, "the start step");
        LessonLayout.AssertClear(Overlay, "the start step");
        _kit.TapMessage(EquipDeckScenario.Keys.Start);
        _kit.StepUntilMessage(EquipDeckScenario.Keys.Lumen);
        Node lumen = HoleOverWayTile(session, "the Lumen step");
        LessonLayout.AssertClear(Overlay, "the Lumen step");
        Assert.NotEqual(start, lumen);
        Assert.DoesNotContain(lumen, session.SpawnManager!.GetStartNodes());
        _kit.TapMessage(EquipDeckScenario.Keys.Lumen);
        _kit.StepUntilMessage(EquipDeckScenario.Keys.Route);
        _kit.AssertNoLessonErrors();
    }

    // The lesson before the battle up to its message on the attack button, the frost tower equipped.
    private SessionManager ToTheAttack()
    {
        _kit.Start();
        ThreeTowersTwoInDeck();
        MapPointState raid = _kit.Profile.GetPointState(Point);
        _kit.Profile.SetPointVisibility(raid, MapPointVisibility.Visible, PointVisibilityReason.Complete);
        _kit.Profile.SendUpdatePointState(raid);
        _kit.Fx.Step(10);
        SessionManager session = Core.Instance!.GoToSession(Point, SessionManager.PreviewMode.Fast, raid.SessionMode)!;
        _kit.Fx.StepUntil(() => BaseScenario.Locked, "the lesson's start", 20);
        _kit.TapMessage(EquipDeckScenario.Keys.Intro);
        _kit.TapMessage(EquipDeckScenario.Keys.Deck);
        _kit.TapMessage(EquipDeckScenario.Keys.FreeSlot);
        _kit.StepUntilMessage(EquipDeckScenario.Keys.TapCard);
        ScreenLessonKit.Click(EquipDeckScenario.NotEquippedCard);
        _kit.TapMessage(EquipDeckScenario.Keys.Equipped);
        return session;
    }

    [Fact]
    public void The_third_tower_is_equipped_in_the_deck_window_and_the_frost_tower_is_built_in_the_first_raid()
    {
        _kit.Start();
        ThreeTowersTwoInDeck();
        PlayerProfileCardCollection collection = _kit.Profile.Collection!;
        Assert.Equal(StepCondition.EquipLessonSlots, collection.TowerDeckSize);
        MapPointState raid = _kit.Profile.GetPointState(Point);
        _kit.Profile.SetPointVisibility(raid, MapPointVisibility.Visible, PointVisibilityReason.Complete);
        _kit.Profile.SendUpdatePointState(raid);
        _kit.Fx.Step(10);
        Assert.False(BaseScenario.Locked);

        SessionManager session = Core.Instance!.GoToSession(Point, SessionManager.PreviewMode.Fast, raid.SessionMode)!;
        Assert.NotNull(session);
        CollectionWindow window = ScreenLessonKit.Windows.CollectionWindow!;
        _kit.Fx.StepUntil(() => BaseScenario.Locked, "the lesson's start", 20);
        Assert.IsType<EquipDeckScenario>(BaseScenario.CurrentScenario);
        Assert.True(window.Enabled);
        Assert.False(Engine.Ui.UICamera.ForceTouchEnabled);
        Assert.True(Overlay.TintShown);

        _kit.TapMessage(EquipDeckScenario.Keys.Intro);
        _kit.StepUntilMessage(EquipDeckScenario.Keys.Deck);
        CollectionDeck deck = window.GetDeck(CollectionWindow.TabKind.Tower);
        Assert.Equal(2, deck.Slots.Count(s => Overlay.IsLifted(s.SceneObject)));
        _kit.TapMessage(EquipDeckScenario.Keys.Deck);
        _kit.StepUntilMessage(EquipDeckScenario.Keys.FreeSlot);
        Assert.Single(deck.Slots, s => Overlay.IsLifted(s.SceneObject) && s.SlotIn?.CardInstance is null);
        _kit.TapMessage(EquipDeckScenario.Keys.FreeSlot);

        // The card pointed at is the frost tower, outside the deck; its tap equips it.
        _kit.StepUntilMessage(EquipDeckScenario.Keys.TapCard);
        ICardInstance frost = collection.AllCards().Single(c => c.CardType?.Id == EquipDeckScenario.FrostTower);
        Assert.Same(window.GetTab(CollectionWindow.TabKind.Tower).GetCardView(frost)!.SceneObject, ScreenLessonKit.Element(EquipDeckScenario.NotEquippedCard));
        ScreenLessonKit.Click(EquipDeckScenario.NotEquippedCard);
        _kit.Fx.StepUntil(() => _kit.Finished(ProfileRegistryKeys.EquipDeckScenarioStarted), "the lesson finished", 10);
        Assert.True(frost.IsInDeck);
        Assert.Equal(3, collection.TowerDeck.Count());
        _kit.TapMessage(EquipDeckScenario.Keys.Equipped);

        _kit.TapPointed(EquipDeckScenario.Keys.Attack, EquipDeckScenario.AttackButton);
        _kit.Fx.StepUntil(() => session.SessionState is SessionManager.State.Ready or SessionManager.State.Active, "the battle", 30);

        // In the battle: the route, then the frost tower built on its tile.
        (string buildTile, _, _) = EquipDeckScenario.BattleTiles(session.MapLevel?.PrefabName);
        _kit.TapMessage(EquipDeckScenario.Keys.Start);
        _kit.TapMessage(EquipDeckScenario.Keys.Lumen);
        _kit.TapMessage(EquipDeckScenario.Keys.Route);
        _kit.StepUntilMessage(EquipDeckScenario.Keys.TapTile);
        // The tap on the tile reaches the hole over it: the message asking for it stands clear of it.
        ScreenLessonKit.Click(HitAtHole());
        _kit.TapPointed(EquipDeckScenario.Keys.TapTower, EquipDeckScenario.FrostTowerButton);
        _kit.TapPointed(EquipDeckScenario.Keys.TapTowerAgain, EquipDeckScenario.FrostTowerButton);
        _kit.Fx.StepUntil(() => BaseScenario.CurrentScenario is not EquipDeckScenario, "the lesson's end", 20);
        Assert.Contains(session.SpawnManager!.Towers, t => t.CurrentNode?.Name == buildTile && t.Key == EquipDeckScenario.FrostTower);

        // The start raid's broken teaser tower is the next lesson of this battle: the hole over its
        // tile, then the two taps on the repair button, which the Lumen left after the frost tower pays.
        _kit.Fx.StepUntil(() => BaseScenario.CurrentScenario is TeaserTowerScenario && Overlay.Tint!.CenterColliderEnabled, "the teaser lesson's hole", 20);
        Entity teaser = session.SpawnManager!.Towers.Single(t => t.CurrentNode?.Name == session.TutorialTeaserNodeName);
        Assert.True(teaser.Health!.IsBroken);
        Assert.NotEqual(buildTile, teaser.CurrentNode!.Name);
        int lumen = session.SessionCurrency;
        Overlay.OnCenterColliderClick();
        _kit.Fx.StepUntil(() => TutorialUi.FindTutorialElement(TeaserTowerScenario.TutorialElementName) is { } e && Overlay.IsLifted(e.SceneObject), "the repair button lifted", 10);
        ScreenLessonKit.Click(TeaserTowerScenario.TutorialElementName);
        _kit.Fx.Step(2);
        ScreenLessonKit.Click(TeaserTowerScenario.TutorialElementName);
        _kit.Fx.StepUntil(() => !BaseScenario.Locked, "the teaser lesson's end", 20);
        Assert.False(teaser.Health.IsBroken);
        Assert.Equal(lumen - teaser.Modifiers.UsePrice, session.SessionCurrency);
        Assert.True(_kit.Finished(ProfileRegistryKeys.TeaserTowerScenario));
        _kit.AssertLetGo();
        _kit.AssertNoLessonErrors();
    }
}
