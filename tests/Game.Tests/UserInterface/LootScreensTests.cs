using Engine;
using Engine.Ui;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>
/// The loot presentations over a running shell: the reward window's cells and their order, the
/// simple-loot window's pages, the chest window's batches, the card thumbnail, and the pooled
/// cells of a list.
/// </summary>
public sealed class LootScreensTests : IDisposable
{
    private readonly RootFixture _fx = new();
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile;
    private readonly SceneObject _root;

    public LootScreensTests()
    {
        _fx.CreateUi();
        _profile = ProfileKit.New();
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
    }

    private static ICardInstance Card(string id, int rarity = 0) => CardInstanceHelper.InstantiateCardWithRarity(id, rarity, CurrencyAction.EpveLoot);

    private static ICardInstance Resource(PlayerResourceType type, int amount) =>
        CardInstanceHelper.InstantiateResourceCard(new PlayerResource(type, amount), CurrencyAction.EpveLoot);

    private static ICardInstance Shards(string id, int count) =>
        CardInstanceHelper.InstantiateCard(id, new CardUpgrades(SettingsStorage.GetCardType(id)!.BaseRarity), CurrencyAction.EpveLoot, count, true);

    private static WindowController Windows => Ui.Require<WindowController>();

    private RewardWindowController OpenReward(IEnumerable<ICardInstance?[]> loot, Action? onClose = null)
    {
        Ui.ShowWindow(new RewardWindowContext(loot, onClose));
        return Windows.RewardWindow!;
    }

    private static string Describe(RewardWindowItemView cell) => cell.Card!.Kind == CardInstanceKind.Resource
        ? cell.Card.Resource.Type.Type.ToString()
        : (cell.IsShard ? "shard:" : "") + cell.Card.CardType!.Id + "/" + cell.GetRarity();

    [Fact]
    public void The_reward_window_lists_cards_by_rarity_and_kind_then_shards_runes_and_resources()
    {
        RewardWindowController window = OpenReward(
        [
            [Resource(PlayerResourceType.Lumen(), 50), Card("kit_lightning_magic", 3), Resource(PlayerResourceType.Keys(), 2)],
            [Card("kit_speed_tower_rune2", 1), Resource(PlayerResourceType.Essence(EssenceTypes.Fire, 2), 5), Card("kit_cook_crew", 4)],
            [Card("kit_tooth_tower", 3), Shards("kit_rare_tower", 3), Card("kit_tooth_tower", 1)],
        ]);

        // At rarity 3 the tower goes before the spell; the crew card's rarity 4 puts it first.
        Assert.Equal(
        [
            "kit_cook_crew/4", "kit_tooth_tower/3", "kit_lightning_magic/3", "kit_tooth_tower/1",
            "shard:kit_rare_tower/3", "kit_speed_tower_rune2/1", "Essence", "Keys", "Lumen",
        ], window.Cells.Select(Describe));
    }

    // The cells fill the panel between the title and the take button (1240 x 540, cells of 180): one or two cards at
    // the most they are enlarged (2.4 times) side by side, four in one row as wide as the area, seven in two rows of four
    // (half the height each), twelve in two rows of six.
    [Theory]
    [InlineData(1, 1, 2.4f)]
    [InlineData(2, 2, 2.4f)]
    [InlineData(4, 4, 1240f / 720f)]
    [InlineData(7, 4, 1.5f)]
    [InlineData(12, 6, 1240f / 1080f)]
    public void Reward_cells_fill_the_panel_as_large_as_it_lets_them(int count, int perLine, float scale)
    {
        var layout = RewardWindowController.LayoutFor(count);
        Assert.Equal(perLine, layout.PerLine);
        Assert.Equal(scale, layout.Scale, 3);
    }

    [Fact]
    public void Two_reward_cards_lie_large_in_the_middle_of_the_panel()
    {
        RewardWindowController window = OpenReward([[Card("kit_tooth_tower", 3), Card("kit_lightning_magic", 1)]]);
        _fx.Step(2);
        Assert.Equal(2, window.Cells.Count);
        float middle = window.SceneObject.Transform.Position.X;
        float[] xs = [.. window.Cells.Select(c => c.Transform.Position.X - middle)];
        float[] ys = [.. window.Cells.Select(c => c.Transform.Position.Y)];
        // Side by side, as far left of the middle as right of it, on one line.
        Assert.True(xs[0] < 0, $"the first card at {xs[0]} is not left of the middle");
        Assert.Equal(-xs[0], xs[1], 3);
        Assert.Equal(ys[0], ys[1], 3);
        Assert.Equal(2.4f, window.Cells[0].Transform.LossyScale.X / window.SceneObject.Transform.LossyScale.X, 3);
    }

    private static Bounds BoundsOf(Transform t) => UITools.CalculateAbsoluteWidgetBounds(t);

    [Fact]
    public void A_reward_cards_level_stands_on_its_frames_corner_off_its_picture()
    {
        RewardWindowController window = OpenReward([[Card("kit_tooth_tower", 3), Card("kit_lightning_magic", 1)]]);
        _fx.Step(2);
        foreach (RewardWindowItemView cell in window.Cells)
        {
            Assert.True(cell.fuseObject!.ActiveSelf);
            UISprite plate = cell.fuseObject.GetComponent<UISprite>()!;
            Bounds own = UITools.CalculateAbsoluteWidgetBounds(plate.Transform);
            Bounds picture = BoundsOf(cell.icon!.Transform), frame = BoundsOf(cell.rarityFrame!.Transform);
            // At most a sliver of the badge over the picture: the picture's corner marks stay in sight.
            float overX = MathF.Max(0, MathF.Min(own.Max.X, picture.Max.X) - MathF.Max(own.Min.X, picture.Min.X));
            float overY = MathF.Max(0, MathF.Min(own.Max.Y, picture.Max.Y) - MathF.Max(own.Min.Y, picture.Min.Y));
            Assert.True(overX * overY < 0.2f * own.Size.X * own.Size.Y, $"the level badge {own} covers the picture {picture}");
            Assert.True(own.Center.X > frame.Min.X && own.Center.X < frame.Max.X && own.Center.Y > frame.Min.Y && own.Center.Y < frame.Max.Y,
                $"the level badge {own} is off its frame {frame}");
            Assert.True(Inside(BoundsOf(cell.fuseLevel!.Transform), own), "the level runs out of its badge");
        }
    }

    private static bool Inside(Bounds inner, Bounds outer) =>
        inner.Min.X >= outer.Min.X - 0.01f && inner.Max.X <= outer.Max.X + 0.01f && inner.Min.Y >= outer.Min.Y - 0.01f && inner.Max.Y <= outer.Max.Y + 0.01f;

    // The rewards lie on a plate that reaches over every cell and the name under it, however many rows they fill; each
    // cell glows behind its frame in a light of its rarity, and an amount stands in large figures inside its cell.
    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(12)]
    public void Reward_cells_lie_on_a_plate_reaching_over_them_each_in_a_light_of_its_rarity(int count)
    {
        ICardInstance?[] all =
        [
            Resource(PlayerResourceType.Lumen(), 1500), Card("kit_tooth_tower"), Card("kit_lightning_magic"), Card("kit_fire_magic"),
            Card("kit_cook_crew"), Card("kit_rare_tower"), Card("kit_l_frost_tower"), Card("kit_tooth_tower", 3), Card("kit_lightning_magic", 3),
            Resource(PlayerResourceType.Keys(), 2), Resource(PlayerResourceType.Essence(EssenceTypes.Fire, 2), 5), Shards("kit_rare_tower", 3),
        ];
        ICardInstance?[] loot = [.. all.Take(count)];
        RewardWindowController window = OpenReward([loot]);
        _fx.Step(2);
        Assert.Equal(count, window.Cells.Count);
        Bounds plate = BoundsOf(window.Plate!.Transform);
        Assert.True(window.Plate.Depth < window.Cells[0].glow!.Depth, "the plate lies over the cells' lights");
        foreach (RewardWindowItemView cell in window.Cells)
        {
            Bounds frame = BoundsOf(cell.rarityFrame!.Transform), glow = BoundsOf(cell.glow!.Transform);
            Assert.True(Inside(frame, plate), $"a cell at {frame.Center} lies off the plate {plate.Min}..{plate.Max}");
            if (cell.NameText.Length > 0) Assert.True(Inside(BoundsOf(cell.nameLabel!.Transform), plate), "a name lies off the plate");
            Assert.True(cell.glow.SceneObject.ActiveInHierarchy && cell.glow.Depth < cell.rarityFrame.Depth, "a cell has no light behind it");
            Assert.True(Inside(frame, glow) && glow.Size.X > frame.Size.X * 1.2f, "the light does not reach round the frame");
        }
        RewardWindowItemView lumen = window.Cells.Single(c => c.IsResource && c.Card!.Resource.Type.Type == ResourceTypes.Lumen);
        Assert.Equal("1500", lumen.CounterText);
        Assert.True(lumen.counter!.FontSize >= 40 && Inside(BoundsOf(lumen.counter.Transform), BoundsOf(lumen.rarityFrame!.Transform)), "the amount is small or runs off its cell");
        // Two rarities, two lights.
        if (count > 7)
            Assert.NotEqual(window.Cells.First(c => c.IsTower && c.GetRarity() == 0).glow!.Color, window.Cells.First(c => c.IsTower && c.GetRarity() == 3).glow!.Color);
    }

    // A page of three cards or fewer shows them larger than a full page of five, every page's cards a gap apart on the plate.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Simple_loot_cards_lie_a_gap_apart_on_the_plate_and_a_short_page_shows_them_larger(int count)
    {
        // A full page's card, to measure the others by.
        Ui.ShowWindow(new SimpleLootWindowContext([.. Enumerable.Range(0, SimpleLootWindowView.Containers).Select(_ => Card("kit_tooth_tower"))], null));
        SimpleLootWindowView view = Windows.SimpleLootWindow!.View!;
        _fx.Step(2);
        float full = BoundsOf(view.Views[0].Transform).Size.X;
        Ui.CloseWindow();

        Ui.ShowWindow(new SimpleLootWindowContext([.. Enumerable.Range(0, count).Select(_ => Card("kit_tooth_tower"))], null));
        _fx.Step(2);
        Bounds plate = BoundsOf(view.Plate!.Transform);
        Bounds[] cards = [.. view.Views.Take(count).Select(v => BoundsOf(v.Transform))];
        Assert.All(cards, c => Assert.True(Inside(c, plate), $"a card at {c.Center} lies off the plate"));
        for (int i = 1; i < count; i++) Assert.True(cards[i].Min.X > cards[i - 1].Max.X, $"cards {i - 1} and {i} touch");
        Assert.All(view.Glows.Take(count), g => Assert.True(g.SceneObject.ActiveInHierarchy, "a card has no light behind it"));
        if (count <= SimpleLootWindowView.ShortPage) Assert.True(cards[0].Size.X > full * 1.2f, $"a short page's card is {cards[0].Size.X} wide, a full page's {full}");
        else Assert.Equal(full, cards[0].Size.X, full * 0.02f);
    }

    // The table the chest's cards are dealt on is painted wood: lit warm under the chest, darker at the screen's edges,
    // its planks' grain and seams showing (not one flat brown), stretched over the whole screen.
    [Fact]
    public void The_chests_table_is_lit_wood_darker_at_its_edges_over_the_whole_screen()
    {
        ICardInstance?[] batch = [Card("kit_tooth_tower")];
        Assert.True(_profile.Collection!.AddPurchasedCard(batch[0]!));
        TakeCardWindow chest = Windows.TakeCardWindow!;
        chest.Show(new TakeCardWindowContext([batch], LootType.BOOSTER, null, null));
        _fx.StepUntil(() => chest.ShowCompleted, "the dealt batch");
        _fx.Step(2);
        Assert.Equal(ChestTableArt.TableName, chest.Wood!.SpriteName);
        Texture2D wood = UISprites.Find(ChestTableArt.TableName)!.Texture;
        float Light(int cx, int cy)
        {
            float sum = 0;
            for (int y = cy - 6; y <= cy + 6; y++)
                for (int x = cx - 6; x <= cx + 6; x++)
                {
                    Color c = wood.GetPixel(Math.Clamp(x, 0, wood.Width - 1), Math.Clamp(y, 0, wood.Height - 1));
                    sum += 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
                }
            return sum / 169f;
        }
        float lit = Light((int)(ChestTableArt.LightX * wood.Width), (int)(ChestTableArt.LightY * wood.Height));
        foreach ((int x, int y) in new[] { (6, 6), (wood.Width - 7, 6), (6, wood.Height - 7), (wood.Width - 7, wood.Height - 7) })
            Assert.True(lit > 1.8f * Light(x, y), $"under the chest {lit}, at the corner ({x}, {y}) {Light(x, y)}");
        var shades = new HashSet<(int, int, int)>();
        for (int y = 0; y < wood.Height; y += 3)
            for (int x = 0; x < wood.Width; x += 3)
            {
                Color32 c = wood.GetPixel32(x, y);
                shades.Add((c.R / 4, c.G / 4, c.B / 4));
            }
        Assert.True(shades.Count > 150, $"the table shows {shades.Count} shades");
        // Stretched over the UI camera's view, whatever the screen's shape.
        float height = UIRoot.Find(chest.Transform)!.ActiveHeight;
        Assert.True(chest.Wood.Height >= height && chest.Wood.Width >= height * Ui.MainCamera!.Aspect, $"the table is {chest.Wood.Width} x {chest.Wood.Height}");
    }

    [Fact]
    public void Reward_cells_merge_shards_of_one_card_and_count_them_against_its_assembly_number_and_count_only_above_one()
    {
        RewardWindowController window = OpenReward(
        [
            [Shards("kit_rare_tower", 30)],
            [Shards("kit_rare_tower", 20), Card("kit_tooth_tower"), Card("kit_lightning_magic"), Card("kit_lightning_magic")],
        ]);

        Assert.Equal(["kit_tooth_tower/0", "kit_lightning_magic/0", "shard:kit_rare_tower/3"], window.Cells.Select(Describe));
        RewardWindowItemView shard = window.Cells.Single(c => c.IsShard);
        // The card type assembles from 10 shards.
        Assert.Equal("50/10", shard.CounterText);
        Assert.Equal(0, shard.StarsShown);
        Assert.Equal("", window.Cells.Single(c => c.IsTower && !c.IsShard).CounterText);
        Assert.Equal("2", window.Cells.Single(c => c.IsMagic).CounterText);
        Assert.Equal(1, window.Cells.Single(c => c.IsMagic).StarsShown);
    }

    [Fact]
    public void A_reward_card_reads_its_name_under_its_cell_and_a_resource_only_its_amount()
    {
        RewardWindowController window = OpenReward([[Card("kit_tooth_tower", 1), Resource(PlayerResourceType.Lumen(), 50), Card("kit_lightning_magic")]]);

        Assert.Equal(TextManager.ParseAndFormat("kit_tooth_tower_title"), window.Cells.Single(c => c.IsTower).NameText);
        Assert.Equal(TextManager.ParseAndFormat("kit_lightning_magic_title"), window.Cells.Single(c => c.IsMagic).NameText);
        RewardWindowItemView lumen = window.Cells.Single(c => c.IsResource);
        Assert.Equal(("", "50"), (lumen.NameText, lumen.CounterText));
        // The foil mark is a drawn picture, never a flat block or the stand-in of an unknown name.
        Assert.NotEqual(SpriteGenerator.SpriteFamily.Placeholder, SpriteGenerator.FamilyOf(RewardWindowItemView.FoilSprite));
    }

    [Fact]
    public void Taking_the_reward_closes_the_window_runs_the_close_action_once_and_applies_the_pending_cards()
    {
        ICardInstance pending = Card("kit_l_frost_tower");
        Assert.True(_profile.Collection!.AddPurchasedCard(pending));
        int closed = 0;
        RewardWindowController window = OpenReward([[pending]], () => closed++);
        Assert.True(window.Enabled);

        window.TakeRewardClickHandler();

        Assert.Equal(1, closed);
        Assert.False(window.Enabled);
        Assert.False(Windows.HasActiveWindows);
        Assert.Empty(_profile.Collection.AllPurchasedCards());
        Assert.Same(pending, _profile.Collection.GetCardByUniqueId(pending.UniqueId!));
    }

    [Fact]
    public void The_simple_loot_window_turns_a_page_per_press_closes_on_the_last_and_applies_the_pending_cards_each_time()
    {
        ICardInstance?[][] pages =
        [
            [Card("kit_tooth_tower"), Card("kit_l_poison_tower"), Card("kit_l_frost_tower"), Card("kit_lightning_magic"), Card("kit_fire_magic")],
            [Card("kit_rare_tower"), Card("kit_cook_crew")],
            [Card("kit_tooth_tower")],
        ];
        int closed = 0;
        Ui.ShowWindow(new SimpleLootWindowContext(pages, () => closed++));
        SimpleLootWindowController window = Windows.SimpleLootWindow!;
        SimpleLootWindowView view = window.View!;
        Assert.Equal(5, view.cardContainers.Count(c => c.SceneObject.ActiveSelf));

        for (int press = 0; press < 3; press++)
        {
            Assert.Equal(press, window.Page);
            int shown = pages[press].Length;
            Assert.Equal(shown, view.cardContainers.Count(c => c.SceneObject.ActiveSelf));
            Assert.Equal(pages[press], view.Views.Take(shown).Select(v => v.CardInstance));
            // The containers past the page are hidden and their thumbnails emptied.
            Assert.All(view.Views.Skip(shown), v => Assert.Null(v.CardInstance));
            Assert.True(_profile.Collection!.AddPurchasedCard(Card("kit_tooth_tower")));
            view.OnCloseClick();
            Assert.Empty(_profile.Collection.AllPurchasedCards());
            Assert.Equal(press == 2 ? 1 : 0, closed);
        }
        Assert.False(window.Enabled);
        Assert.False(Windows.HasActiveWindows);
    }

    // Whether the asset loader was asked for the picture (the test kit's cards have no bundle to give it).
    private bool LoadAsked(string? picture) => picture is not null && _fx.Records.ToArray().Any(r => r.Line.Contains("Start Loading: " + picture, StringComparison.Ordinal));

    [Fact]
    public void Reward_cells_and_loot_thumbnails_load_their_cards_pictures_and_a_short_page_stands_centred()
    {
        // No other screen has asked for these pictures: each view loads its own.
        ICardInstance tooth = Card("kit_tooth_tower"), spell = Card("kit_lightning_magic");
        OpenReward([[tooth, spell]]);
        _fx.Step(2);
        Assert.True(LoadAsked(tooth.CardType!.SmallImage) && LoadAsked(spell.CardType!.SmallImage), "the reward cells do not load their pictures");
        Ui.CloseWindow();

        ICardInstance rare = Card("kit_rare_tower");
        Ui.ShowWindow(new SimpleLootWindowContext([[Card("kit_tooth_tower"), rare], [Card("kit_fire_magic")]], null));
        SimpleLootWindowView view = Windows.SimpleLootWindow!.View!;
        _fx.Step(2);
        Assert.True(LoadAsked(view.Views[1]._largeCardImage!.BundleName), "the thumbnails do not load their pictures");
        // Two cards stand one spacing apart about the window's middle; a page of one card in the middle.
        float spacing = SimpleLootWindowView.SpacingFor(2);
        Assert.Equal([-spacing / 2, spacing / 2], view.cardContainers.Take(2).Select(c => c.LocalPosition.X));
        view.OnCloseClick();
        Assert.Equal(0f, view.cardContainers[0].LocalPosition.X);
        Ui.CloseWindow();
    }

    [Fact]
    public void A_simple_loot_window_without_pages_closes_at_the_first_press()
    {
        int closed = 0;
        Ui.ShowWindow(new SimpleLootWindowContext(Array.Empty<ICardInstance?[]>(), () => closed++));

        Windows.SimpleLootWindow!.View!.OnCloseClick();

        Assert.Equal(1, closed);
        Assert.False(Windows.HasActiveWindows);
    }

    // A batch lies in one row centred on the table, its cards 230 apart with no gap between them (four cards leave no
    // empty place in the middle).
    [Theory]
    [InlineData(1, new[] { 0f })]
    [InlineData(2, new[] { -115f, 115f })]
    [InlineData(3, new[] { -230f, 0f, 230f })]
    [InlineData(4, new[] { -345f, -115f, 115f, 345f })]
    [InlineData(5, new[] { -460f, -230f, 0f, 230f, 460f })]
    public void A_batch_lies_in_one_row_centred_on_the_table(int count, float[] xs)
    {
        Assert.Equal(xs, Enumerable.Range(0, count).Select(i => TakeCardWindow.PlaceX(i, count)));
        ICardInstance?[] batch = [.. Enumerable.Range(0, count).Select(_ => Card("kit_tooth_tower"))];
        foreach (ICardInstance? card in batch) Assert.True(_profile.Collection!.AddPurchasedCard(card!));
        TakeCardWindow chest = Windows.TakeCardWindow!;
        chest.Show(new TakeCardWindowContext([batch], LootType.BOOSTER, null, null));
        _fx.StepUntil(() => chest.ShowCompleted, "the dealt batch");
        Assert.Equal(xs, chest.LootCards.Select(c => c.Transform.Parent!.LocalPosition.X));
        // The line under the cards says what to do, clear of their titles (a lone card is drawn larger).
        _fx.Step(2);
        Assert.NotEqual("", chest.HintText);
        Assert.Empty(LayoutCheck.Run().Where(i => i.Widget.Contains("/TakeCardWindow/", StringComparison.Ordinal) && i.Kind == LayoutCheck.TextOverText)
            .Select(i => i.ToString()));
    }

    [Fact]
    public void The_chests_table_says_what_to_do_shows_the_key_price_with_a_key_and_a_collect_button_after_the_free_pick()
    {
        _profile.Resources!.UpdateResource(ResourceTypes.Keys, 10 - _profile.Resources.Keys, CurrencyAction.Cheat, EssenceTypes.Air, 0);
        string[] ids = ["kit_tooth_tower", "kit_lightning_magic", "kit_fire_magic", "kit_cook_crew"];
        List<BonusLootCard> loot = [.. ids.Select((id, i) => new BonusLootCard { Card = (RegularCardInstance)Card(id), MinigameValue = i })];
        TakeCardWindow chest = Windows.TakeCardWindow!;
        chest.Show(new TakeCardWindowContext(loot, LootType.BOOSTER, null, true, null, null));
        _fx.StepUntil(() => chest.ShowCompleted, "the dealt chest");
        Assert.Equal(TextManager.ParseAndFormat(TakeCardWindow.Keys.HintShuffle), chest.HintText);
        Assert.NotEqual(TakeCardWindow.Keys.HintShuffle, chest.HintText);
        // The longest hint stands on one line inside its box, no word left alone on a second one.
        UILabel hint = chest.HintLabel!;
        Assert.True(hint.PrintedSize.Y < 1.6f * hint.FontSize, $"the hint takes {hint.PrintedSize.Y} in height: more than one line");
        Assert.True(hint.PrintedSize.X <= hint.Width + 0.5f && hint.PrintedSize.Y <= hint.Height + 0.5f, $"the hint {hint.PrintedSize} runs out of its box {hint.Width}x{hint.Height}");
        chest.OnBlockerClick();
        _fx.StepUntil(() => !chest.InputLocked, "the shuffle");
        Assert.Equal(TextManager.ParseAndFormat(TakeCardWindow.Keys.HintFree), chest.HintText);

        chest.CardItemClick(chest.LootCards[1], true);
        // The next pick costs one key of the ten: the face-down cards show "1" and the key, and the line says so.
        Assert.Equal(TextManager.ParseAndFormat(TakeCardWindow.Keys.HintKeys, "1", "10"), chest.HintText);
        SmallCardView down = chest.LootCards.First(c => !c.Opened);
        Assert.Equal(("1", true), (down.KeyPriceText, down.LockShown));
        UISprite key = down.SceneObject.GetComponentsInChildren<UISprite>(true).First(s => s.Name == "2Lock");
        Assert.Equal(IconTable.SpriteName("currency:keys"), key.SpriteName);
        Assert.True(chest.EnableCollect && chest.CollectButton!.SceneObject.ActiveInHierarchy);

        chest.CardItemClick(down, true);
        Assert.Equal(TextManager.ParseAndFormat(TakeCardWindow.Keys.HintKeys, "2", "9"), chest.HintText);
        // The line stands between the cards and the collect button.
        float hintY = chest.HintLabel!.Transform.Position.Y;
        Assert.True(hintY < down.Transform.Position.Y && hintY > chest.CollectButton.Transform.Position.Y);
    }

    [Fact]
    public void A_booster_of_three_batches_deals_turns_and_collects_three_times_and_runs_the_callback_once_at_the_end()
    {
        ICardInstance?[][] batches = [[Card("kit_tooth_tower")], [Card("kit_lightning_magic"), Card("kit_fire_magic")], [Card("kit_cook_crew"), Card("kit_rare_tower"), Card("kit_l_frost_tower")]];
        foreach (ICardInstance? card in batches.SelectMany(b => b)) Assert.True(_profile.Collection!.AddPurchasedCard(card!));
        int callbacks = 0;
        TakeCardWindow chest = Windows.TakeCardWindow!;
        chest.Show(new TakeCardWindowContext(batches, LootType.BOOSTER, null, () => callbacks++));
        // Taps are refused while the cards are dealt.
        _fx.Step(2);
        Assert.True(chest.InputLocked);
        _fx.StepUntil(() => chest.ShowCompleted, "the dealt table");

        for (int batch = 0; batch < 3; batch++)
        {
            _fx.StepUntil(() => !chest.InputLocked && chest.LootCards.Count == batches[batch].Length && chest.LootNumber == batch, "batch " + batch);
            Assert.Equal(batches[batch], chest.LootCards.Select(c => c.CardInstance));
            Assert.All(chest.LootCards, c => Assert.False(c.Opened));
            // A single card lies alone at one and a half times the size.
            Assert.Equal(batches[batch].Length == 1 ? 1.5f : 1f, chest.LootCards[0].Transform.LocalScale.X);
            foreach (SmallCardView card in chest.LootCards)
            {
                Assert.False(chest.EnableCollect);
                chest.CardItemClick(card, true);
            }
            Assert.True(chest.EnableCollect);
            chest.CollectAllCards();
            // The first collect applies every pending card; a second collect of one batch is refused.
            Assert.Empty(_profile.Collection!.AllPurchasedCards());
            chest.CollectAllCards();
            Assert.Equal(0, callbacks);
        }
        _fx.StepUntil(() => callbacks > 0, "the close");
        _fx.Step(30);
        Assert.Equal(1, callbacks);
        Assert.False(chest.Enabled);
    }

    [Theory]
    [InlineData("session_box_epic", "session_box_epic")]
    [InlineData(null, TakeCardWindow.DefaultChestSprite)]
    [InlineData("kit_tooth_tower", TakeCardWindow.DefaultChestSprite)]
    public void The_chest_over_the_table_is_the_generated_picture_of_its_loot_box(string? lootId, string shown)
    {
        ICardInstance card = Card("kit_tooth_tower");
        Assert.True(_profile.Collection!.AddPurchasedCard(card));
        TakeCardWindow chest = Windows.TakeCardWindow!;
        chest.Show(new TakeCardWindowContext([[card]], LootType.BOOSTER, lootId, null));

        Assert.Equal(shown, chest.ChestSprite);
        UISpriteData art = UISprites.Find(shown)!;
        Assert.False(UISprites.IsPlaceholder(art));
        Assert.NotSame(UISprites.Find(UiTemplates.WhiteSprite), art);
    }

    // A bonus chest of five possible cards on the table, dealt face up.
    private TakeCardWindow OpenChestOfFive(out List<BonusLootCard> loot, out int taken)
    {
        string[] ids = ["kit_tooth_tower", "kit_lightning_magic", "kit_fire_magic", "kit_cook_crew", "kit_rare_tower"];
        loot = [.. ids.Select((id, i) => new BonusLootCard { Card = (RegularCardInstance)Card(id), MinigameValue = i })];
        int count = 0;
        TakeCardWindow chest = Windows.TakeCardWindow!;
        chest.Show(new TakeCardWindowContext(loot, LootType.BOOSTER, null, true, null, () => count++));
        _fx.StepUntil(() => chest.ShowCompleted, "the dealt chest");
        taken = 0;
        Assert.All(chest.LootCards, c => Assert.True(c.Opened));
        Assert.True(chest.ChestControlsShown);
        chest.OnBlockerClick();
        Assert.False(chest.ChestControlsShown);
        _fx.StepUntil(() => !chest.InputLocked, "the shuffle");
        Assert.True(chest.CardsLocked);
        Assert.All(chest.LootCards, c => Assert.False(c.Opened));
        taken = count;
        return chest;
    }

    // A right-to-left line as it is read: right to left, a bracket drawn mirrored read as the one it stands for.
    private static string Read(string line) => new([.. line.Reverse().Select(static c => c switch { '(' => ')', ')' => '(', _ => c })]);

    // In the smallest window, in either language, a card the chest gives (its picture naming it only as small as the card)
    // has its name under it on the cloth once it lies face up: whole, at capitals a player reads, its lines in reading order.
    // Face down it names nothing; a resource's face says its amount itself.
    [Theory]
    [InlineData("English")]
    [InlineData("Arabic")]
    public void A_chests_face_up_cards_are_named_under_them_readable_in_the_smallest_window(string language)
    {
        ToolkitChanges.Install(); // as the desktop start-up does: in Arabic the labels draw the shaped text
        Screen.SetSize(800, 600);
        TextManager.SetLanguage(language);
        Assert.True(TextManager.Load());
        try
        {
            string[] ids = ["l_shoot_tower", "l_poison_tower", "l_frost_tower", "lightning_magic", "tooth_tower"];
            List<BonusLootCard> loot = [.. ids.Select((id, i) => new BonusLootCard { Card = (RegularCardInstance)Card(id), MinigameValue = i })];
            TakeCardWindow chest = Windows.TakeCardWindow!;
            chest.Show(new TakeCardWindowContext(loot, LootType.BOOSTER, null, true, null, null));
            _fx.StepUntil(() => chest.ShowCompleted, "the dealt chest");
            _fx.Step(2);
            var faults = new List<string>();
            foreach (SmallCardView card in chest.LootCards)
            {
                UILabel name = Assert.IsType<UILabel>(chest.NameOf(card));
                Assert.Equal(!card.CaptionShown, name.SceneObject.ActiveInHierarchy);
                if (card.CaptionShown) continue;
                string source = TextManager.ParseAndFormat(card.CardInstance!.CardType!.TitleKey);
                string[] lines = name.ProcessedText.Split('\n');
                string read = string.Join(" ", language == "Arabic" ? lines.Select(Read) : lines);
                float cap = LayoutCheck.CapHeightOnScreen(name);
                if (name.IsCut || lines.Length > TakeCardWindow.NameLines || cap < LayoutCheck.MinCapHeight
                    || read != (language == "Arabic" ? ArabicShaper.ShapeLetters(source) : source))
                    faults.Add($"\"{source}\" printed as \"{name.ProcessedText}\" ({name.FinalFontSize}, capitals {cap:0.0} px)");
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults));
            Assert.Contains(chest.LootCards, c => c.CardInstance?.CardType?.Id == "l_shoot_tower" && chest.NameOf(c)!.SceneObject.ActiveInHierarchy);
            Assert.Empty(LayoutCheck.Run().Where(i => i.Widget.Contains("/TakeCardWindow/", StringComparison.Ordinal)).Select(i => i.ToString()));

            // Shuffled face down, the cards name nothing; a picked one names what it turned out to be.
            chest.OnBlockerClick();
            _fx.StepUntil(() => !chest.InputLocked, "the shuffle");
            _fx.Step();
            Assert.All(chest.LootCards, c => Assert.False(chest.NameOf(c)!.SceneObject.ActiveInHierarchy));
            SmallCardView picked = chest.LootCards[0];
            chest.CardItemClick(picked, true);
            _fx.Step();
            Assert.Equal(!picked.CaptionShown, chest.NameOf(picked)!.SceneObject.ActiveInHierarchy);
            if (!picked.CaptionShown) Assert.Equal(picked.CardName, chest.NameOf(picked)!.Text);
        }
        finally
        {
            TextManager.SetLanguage("English");
            TextManager.Load();
        }
    }

    [Fact]
    public void A_shuffled_chest_of_five_gives_its_first_pick_free_and_the_next_for_one_two_three_and_four_keys()
    {
        _profile.Resources!.UpdateResource(ResourceTypes.Keys, 10 - _profile.Resources.Keys, CurrencyAction.Cheat, EssenceTypes.Air, 0);
        TakeCardWindow chest = OpenChestOfFive(out List<BonusLootCard> loot, out _);
        int[] keysAfter = [10, 9, 7, 4, 0];
        for (int pick = 0; pick < 5; pick++)
        {
            SmallCardView card = chest.LootCards.First(c => !c.Opened);
            chest.CardItemClick(card, true);
            Assert.True(card.Opened);
            Assert.Equal(pick + 1, chest.OpenedCount);
            Assert.Equal(keysAfter[pick], _profile.Resources.Keys);
            // Each pick draws from what the chest has left and puts it in the collection; the collect button slides in.
            Assert.Equal(4 - pick, loot.Count);
            Assert.Contains(card.CardInstance, _profile.Collection!.AllCards());
            Assert.True(chest.EnableCollect);
        }
        Assert.False(Ui.Require<ModalController>().HasActiveDialogs);
    }

    // What a card lying on the table shows: every widget drawn that the opaque back does not hide (one over the back,
    // or one reaching past its edge), by its name, colour, picture, size and place on the card.
    private static List<string> VisibleLook(SmallCardView card)
    {
        UISprite back = card.SceneObject.GetComponentsInChildren<UISprite>(true).First(s => s.Name == "Back");
        bool backShows = back.SceneObject.ActiveInHierarchy;
        List<string> look = [];
        foreach (UIWidget w in card.SceneObject.GetComponentsInChildren<UIWidget>(false))
        {
            if (!w.SceneObject.ActiveInHierarchy || w.Color.A <= 0f || w is UILabel { Text.Length: 0 }) continue;
            System.Numerics.Vector3 at = w.Transform.Position - card.Transform.Position;
            bool pastBack = MathF.Abs(at.X) + w.Width / 2f > back.Width / 2f + 0.5f || MathF.Abs(at.Y) + w.Height / 2f > back.Height / 2f + 0.5f;
            if (backShows && w.Depth < back.Depth && !pastBack) continue;
            string picture = w is UISprite s ? s.SpriteName ?? "" : w is UILabel l ? l.Text : "";
            look.Add(FormattableString.Invariant($"{w.Name} {w.Color} {picture} {w.Width}x{w.Height} at {at.X:0},{at.Y:0}"));
        }
        look.Sort(StringComparer.Ordinal);
        return look;
    }

    [Fact]
    public void After_the_shuffle_every_back_looks_the_same_whatever_lies_under_it_and_a_turned_card_has_its_own_rim()
    {
        // A pile of Lumen, a tower, an essence and keys: faces whose rims differ (the resource's colour, the rarity's).
        List<BonusLootCard> loot =
        [
            new() { Card = (RegularCardInstance)Resource(PlayerResourceType.Lumen(), 300), MinigameValue = 0 },
            new() { Card = (RegularCardInstance)Card("kit_tooth_tower", 3), MinigameValue = 1 },
            new() { Card = (RegularCardInstance)Resource(PlayerResourceType.Essence(EssenceTypes.Wood, 0), 5), MinigameValue = 2 },
            new() { Card = (RegularCardInstance)Resource(PlayerResourceType.Keys(), 2), MinigameValue = 3 },
        ];
        TakeCardWindow chest = Windows.TakeCardWindow!;
        chest.Show(new TakeCardWindowContext(loot, LootType.BOOSTER, null, true, null, null));
        _fx.StepUntil(() => chest.ShowCompleted, "the dealt chest");
        // Face up the cards differ, their rims too.
        Assert.True(chest.LootCards.Select(c => c.Face!.Color).Distinct().Count() > 1);
        chest.OnBlockerClick();
        _fx.StepUntil(() => !chest.InputLocked, "the shuffle");

        List<string> first = VisibleLook(chest.LootCards[0]);
        Assert.Contains(first, l => l.StartsWith("Glow ", StringComparison.Ordinal));
        foreach (SmallCardView other in chest.LootCards.Skip(1)) Assert.Equal(first, VisibleLook(other));

        // The card turned shows the rim of what it turned out to be, as a card dealt face up with it does.
        SmallCardView turned = chest.LootCards.First(c => !c.Opened);
        chest.CardItemClick(turned, true);
        Assert.True(turned.Opened);
        var probe = SmallCardView.Build(new SceneObject("probe"));
        probe.SetCardType(turned.CardInstance, SmallCardView.Mode.Chest);
        Assert.Equal(probe.Face!.Color, turned.Face!.Color);
        Assert.NotEqual(SmallCardView.BackGlowColor, turned.Face.Color);
        SceneObject.DestroyImmediate(probe.SceneObject);
    }

    [Fact]
    public void Keys_turned_face_up_are_in_the_balance_once_and_a_pick_they_pay_clears_them_from_the_table()
    {
        _profile.Resources!.UpdateResource(ResourceTypes.Keys, -_profile.Resources.Keys, CurrencyAction.Cheat, EssenceTypes.Air, 0);
        // Every card of this chest is a pile of four keys.
        List<BonusLootCard> loot = [.. Enumerable.Range(0, 5).Select(i => new BonusLootCard
        {
            Card = (RegularCardInstance)CardInstanceHelper.InstantiateResourceCard(PlayerResource.CreateKeys(4), CurrencyAction.OpenCard), MinigameValue = i,
        })];
        TakeCardWindow chest = Windows.TakeCardWindow!;
        chest.Show(new TakeCardWindowContext(loot, LootType.BOOSTER, null, true, null, null));
        _fx.StepUntil(() => chest.ShowCompleted, "the dealt chest");
        chest.OnBlockerClick();
        _fx.StepUntil(() => !chest.InputLocked, "the shuffle");

        // Free pick: 4 keys granted. Then 1, 2 and 3 keys: the balance alone pays, 4 granted each time.
        int granted = 0, spent = 0;
        int[] prices = [0, 1, 2, 3];
        foreach (int price in prices)
        {
            SmallCardView card = chest.LootCards.First(c => !c.Opened);
            chest.CardItemClick(card, true);
            Assert.True(card.Opened);
            granted += 4;
            spent += price;
            Assert.Equal(granted - spent, _profile.Resources.Keys);
        }
        // The last two picks spent keys that lay on the table: those left it, the rest stay face up.
        Assert.True(chest.KeysOnTable <= _profile.Resources.Keys);
    }

    [Fact]
    public void A_pick_the_keys_do_not_cover_offers_keys_for_ten_gems_or_else_says_the_keys_are_short_and_turns_nothing()
    {
        _profile.Resources!.UpdateResource(ResourceTypes.Keys, -_profile.Resources.Keys, CurrencyAction.Cheat, EssenceTypes.Air, 0);
        TakeCardWindow chest = OpenChestOfFive(out List<BonusLootCard> loot, out _);
        chest.CardItemClick(chest.LootCards[0], true);
        Assert.Equal(1, chest.OpenedCount);

        // The second pick costs a key: with under ten gems only the warning comes.
        int premium = _profile.Resources.Premium;
        _profile.Resources.UpdateResource(ResourceTypes.Premium, -premium, CurrencyAction.Cheat, EssenceTypes.Air, 0);
        SmallCardView second = chest.LootCards[1];
        chest.CardItemClick(second, true);
        Assert.False(second.Opened);
        Assert.Equal((1, 4), (chest.OpenedCount, loot.Count));
        Assert.True(Ui.Require<ModalController>().HasActiveDialogs);
    }

    [Theory]
    // Rarity 2 with base foil 0: 3 stars; rarity 3 on a base-rarity-3 card: 4 stars.
    [InlineData("kit_tooth_tower", 2, 3)]
    [InlineData("kit_rare_tower", 3, 4)]
    [InlineData("kit_tooth_tower", 7, 8)]
    [InlineData("kit_tooth_tower", 9, 8)]
    public void A_thumbnail_shows_rarity_plus_one_stars_at_most_eight(string id, int rarity, int stars)
    {
        SmallCardView view = SmallCardView.Build(new SceneObject("thumb"));
        view.SetCardType(Card(id, rarity), SmallCardView.Mode.Shop);
        Assert.Equal(stars, view.StarsShown);
        Assert.Equal(TextManager.ParseAndFormat(id + "_title"), view.TitleText);
        SceneObject.DestroyImmediate(view.SceneObject);
    }

    [Theory]
    // A card's large picture carries its name: only the thumbnail's own look prints it again under the picture.
    [InlineData(SmallCardView.CaptionShow.Always, false, true)]
    [InlineData(SmallCardView.CaptionShow.WhereNotOnPicture, false, false)]
    [InlineData(SmallCardView.CaptionShow.Never, false, false)]
    // A resource's picture names no amount: the caption stays unless the screen names it beside the card.
    [InlineData(SmallCardView.CaptionShow.Always, true, true)]
    [InlineData(SmallCardView.CaptionShow.WhereNotOnPicture, true, true)]
    [InlineData(SmallCardView.CaptionShow.Never, true, false)]
    public void A_thumbnail_prints_the_name_under_its_picture_only_where_the_picture_does_not_carry_it(SmallCardView.CaptionShow caption, bool resource, bool shown)
    {
        SmallCardView view = SmallCardView.Build(new SceneObject("thumb"));
        view.Caption = caption;
        ICardInstance card = resource ? Resource(PlayerResourceType.Lumen(), 120) : Card("kit_tooth_tower");
        string name = resource ? TextManager.LocalizeResourcesCount(ResourceTypes.Lumen, 120) : TextManager.ParseAndFormat("kit_tooth_tower_title");
        view.SetCardType(card, SmallCardView.Mode.SkipShopAnimation);
        Assert.Equal(shown, view.CaptionShown);
        // The screen that names the card beside the thumbnail still has its name.
        Assert.Equal(name, view.CardName);
        if (!resource)
        {
            // Without the caption the picture takes the frame's height, in its own proportions (256 by 352).
            float h = view._largeCardImage!.Height, w = view._largeCardImage.Width;
            Assert.Equal(shown ? SmallCardView.Height - 70 : SmallCardView.Height - 36, h);
            if (!shown) Assert.InRange(w / h, 256f / 352 - 0.02f, 256f / 352 + 0.02f);
        }
        SceneObject.DestroyImmediate(view.SceneObject);
    }

    public static TheoryData<string, int> ResourceFaces => new()
    {
        { "lumen", 3000 }, { "premium", 5 }, { "keys", 2 }, { "fire", 4 }, { "boost", 3 },
    };

    private static (PlayerResourceType Type, string Amount) ResourceOf(string which, int amount) => which switch
    {
        "lumen" => (PlayerResourceType.Lumen(), TextManager.LocalizeResourcesCount(ResourceTypes.Lumen, amount)),
        "premium" => (PlayerResourceType.Premium(), TextManager.LocalizeResourcesCount(ResourceTypes.Premium, amount)),
        "keys" => (PlayerResourceType.Keys(), TextManager.LocalizeResourcesCount(ResourceTypes.Keys, amount)),
        "fire" => (PlayerResourceType.Essence(EssenceTypes.Fire, 0), TextManager.LocalizeEssenceCount(EssenceTypes.Fire, amount, 0)),
        _ => (PlayerResourceType.BoostHour(), TextManager.LocalizeBoostHourCount(amount)),
    };

    [Theory]
    [MemberData(nameof(ResourceFaces))]
    public void A_resource_card_shows_its_picture_large_on_its_own_colour_and_its_amount_once(string which, int amount)
    {
        SmallCardView view = SmallCardView.Build(new SceneObject("thumb"));
        (PlayerResourceType type, string text) = ResourceOf(which, amount);
        // A card shown before leaves nothing of its face on the resource's.
        view.SetCardType(Card("kit_tooth_tower", 2), SmallCardView.Mode.Chest);
        view.SetCardType(Resource(type, amount), SmallCardView.Mode.Chest);
        Assert.True(view.ResourceFaceShown);
        Assert.Equal(text, view.TitleText);
        Assert.True(view._title!.FontSize >= 28, "the amount is large");
        // At least three fifths of the card's width, and no second copy: neither the small picture, a
        // placeholder square nor a corner marker.
        Assert.True(view.ResourcePictureDrawnSide >= SmallCardView.Width * 3 / 5, $"picture {view.ResourcePictureDrawnSide} px");
        Assert.NotEqual("", view.ResourcePictureName);
        SceneObject?[] copies = [view._cardImage!.SceneObject, view._largeCardImage!.SceneObject, view._essenceTexture!.SceneObject,
            view._resourcesPlaceholder, view._lumen, view._premium, view._keys, view._essence, view._exp, view._tower];
        Assert.All(copies, c => Assert.False(c!.ActiveSelf, c.Name));
        Assert.Equal(0, view.StarsShown);
        // The field is laid in the resource's colour: warm for Lumen, keys and fire, cool for gems and boost hours.
        Color field = view.ResourceFieldColor;
        Assert.Equal(1f, field.A);
        bool warm = which is "lumen" or "keys" or "fire";
        Assert.True(warm ? field.R > field.B + 0.05f : field.B > field.R + 0.05f, $"{which} field {field}");
        // Where the screen names it beside the card, the amount goes and the picture grows into the room.
        view.Caption = SmallCardView.CaptionShow.Never;
        view.SetCardType(Resource(type, amount), SmallCardView.Mode.Shop);
        Assert.False(view.CaptionShown);
        Assert.Equal(text, view.CardName);
        Assert.False(view._resourceBand!.SceneObject.ActiveSelf);
        Assert.Equal(SmallCardView.ResourcePictureSideAlone, view.ResourcePictureDrawnSide);
        // The next card turns the resource's face off again.
        view.Caption = SmallCardView.CaptionShow.Always;
        view.SetCardType(Card("kit_tooth_tower", 2), SmallCardView.Mode.Chest);
        Assert.False(view.ResourceFaceShown);
        Assert.Equal(22, view._title.FontSize);
        SceneObject.DestroyImmediate(view.SceneObject);
    }

    [Fact]
    public void The_simple_loot_window_and_the_chest_name_each_card_once_and_a_shared_thumbnail_keeps_its_caption()
    {
        Ui.ShowWindow(new SimpleLootWindowContext([[Card("kit_tooth_tower"), Resource(PlayerResourceType.Lumen(), 50)]], null));
        SimpleLootWindowView view = Windows.SimpleLootWindow!.View!;
        Assert.False(view.Views[0].CaptionShown);
        Assert.True(view.Views[1].CaptionShown);
        Ui.CloseWindow();

        ICardInstance?[] batch = [Card("kit_tooth_tower"), Card("kit_fire_magic")];
        foreach (ICardInstance? card in batch) Assert.True(_profile.Collection!.AddPurchasedCard(card!));
        TakeCardWindow chest = Windows.TakeCardWindow!;
        chest.Show(new TakeCardWindowContext([batch], LootType.BOOSTER, null, null));
        _fx.StepUntil(() => chest.ShowCompleted, "the dealt batch");
        Assert.All(chest.LootCards, c => Assert.False(c.CaptionShown));

        // Built elsewhere, the thumbnail keeps its caption under the picture.
        SmallCardView shared = SmallCardView.Build(new SceneObject("thumb"));
        shared.SetCardType(Card("kit_tooth_tower"), SmallCardView.Mode.Shop);
        Assert.True(shared.CaptionShown);
        SceneObject.DestroyImmediate(shared.SceneObject);
    }

    [Fact]
    public void A_thumbnail_counts_shards_against_the_assembly_number_and_shows_a_key_price_only_on_a_closed_chest_card()
    {
        SmallCardView view = SmallCardView.Build(new SceneObject("thumb"));
        view.SetCardType(Shards("kit_rare_tower", 3), SmallCardView.Mode.Chest);
        Assert.Equal("3/10", view.ShardsText);

        view.Opened = false;
        view.UpdatePrice(5, false);
        Assert.Equal(("5", true, true), (view.KeyPriceText, view.LockShown, view.PriceBackShown));
        view.UpdatePrice(0, false);
        Assert.False(view.LockShown);
        Assert.False(view.PriceBackShown);
        view.Opened = true;
        view.UpdatePrice(5, false);
        Assert.False(view.LockShown);
        Assert.False(view.PriceBackShown);

        view.SetCardType(Card("kit_tooth_tower"), SmallCardView.Mode.Shop);
        view.Opened = false;
        view.UpdatePrice(5, false);
        Assert.Equal(("", false), (view.KeyPriceText, view.LockShown));
        Assert.Equal("", view.ShardsText);
        SceneObject.DestroyImmediate(view.SceneObject);
    }

    [Fact]
    public void A_list_sets_its_new_cells_up_even_while_its_input_is_locked()
    {
        var obj = new SceneObject("list");
        var template = obj.AddChild("template").AddComponent<CommonView>();
        var list = obj.AddComponent<UIContainerView>();
        list.itemTemplate = template;
        list.InputLocked = true;
        var setUp = new List<CommonView>();

        list.SetItems(3, setUp.Add);

        Assert.Equal(list.Views, setUp);
        SceneObject.DestroyImmediate(obj);
    }

    [Fact]
    public void Choose_one_of_three_shows_the_three_cards_keeps_the_last_selection_and_takes_it_once()
    {
        global::Settings.SettingsManager settings = global::Settings.SettingsManager.Load();
        settings.Init();
        settings.sessionLootSettings!.chooseThreeCards = ["kit_tooth_tower", "kit_lightning_magic", "kit_cook_crew"];
        _root.GetComponent<Core>()!.settings = settings;
        var context = new ChooseThreeWindowContext();
        Ui.ShowWindow(context);
        ChooseThreeWindowController window = Windows.ChooseThreeWindow!;
        ChooseThreeWindowView view = window.View!;
        Assert.Equal(["kit_tooth_tower", "kit_lightning_magic", "kit_cook_crew"], view.CardViews.Select(v => v.SmallCardView!.CardInstance!.CardType!.Id));
        // Each card is named once, on its picture: no caption under it repeats the name.
        Assert.All(view.CardViews, v => Assert.False(v.SmallCardView!.CaptionShown));
        Assert.All(view.CardViews, v => Assert.NotEqual("", v.SmallCardView!.CardName));
        // The kind mark stands clear of the name band along the picture's foot (its top a fifth of the picture up).
        Assert.All(view.CardViews, v =>
        {
            SmallCardView card = v.SmallCardView!;
            float bandTop = card._largeCardImage!.Transform.LocalPosition.Y - card._largeCardImage.Height / 2f + card._largeCardImage.Height * 0.2f;
            SceneObject mark = Assert.Single(SmallCardMarkers.Marks(card), m => m is { ActiveSelf: true })!;
            Assert.True(mark.Transform.LocalPosition.Y - 15 >= bandTop, $"the mark's foot {mark.Transform.LocalPosition.Y - 15} is on the band, below {bandTop}");
        });
        int before = _profile.Collection!.AllCards(CardInstanceKind.Tower, false).Count();

        // Nothing selected: take does nothing.
        window.OnTakeHandler(view);
        Assert.True(window.Enabled);
        Assert.Equal(0, _profile.Registry!.GetNumberValue(ProfileRegistryKeys.ChooseThreeDone, 0));

        Assert.Equal(-1, view.GlowingIndex);
        view.GetView(2).OnClickHandler();
        view.GetView(0).OnClickHandler();
        Assert.Equal(0, context.SelectedIndex);
        // The chosen card alone glows and stands forward.
        Assert.Equal(0, view.GlowingIndex);
        Assert.Equal([ChooseThreeWindowView.SelectedScale, 1f, 1f], view.CardViews.Select(v => v.Transform.LocalScale.X));
        window.OnTakeHandler(view);

        Assert.False(window.Enabled);
        Assert.False(Windows.HasActiveWindows);
        Assert.Equal(before + 1, _profile.Collection.AllCards(CardInstanceKind.Tower, false).Count());
        Assert.Equal(1, _profile.Registry.GetNumberValue(ProfileRegistryKeys.ChooseThreeDone, 0));
        Assert.False(_profile.CanShowChooseThree());
    }

    [Fact]
    public void Choose_one_shows_its_cards_large_and_lights_the_chosen_one_alone_under_a_prompt_that_says_how()
    {
        global::Settings.SettingsManager settings = global::Settings.SettingsManager.Load();
        settings.Init();
        settings.sessionLootSettings!.chooseThreeCards = ["kit_tooth_tower", "kit_lightning_magic", "kit_cook_crew"];
        _root.GetComponent<Core>()!.settings = settings;
        Ui.ShowWindow(new ChooseThreeWindowContext());
        ChooseThreeWindowView view = Windows.ChooseThreeWindow!.View!;
        string grey = Library.Instance?.grayscaleShader ?? ShaderNames.Grayscale;
        bool Grey(CommonCardView card) => card.SceneObject.GetComponentsInChildren<UISpriteBase>(false).Any(s => s.Shader == grey);

        // Nothing chosen yet: every card grey, none lit; the chosen one alone shows its colours and glows.
        Assert.All(view.CardViews, c => Assert.True(Grey(c), "a card shows its colours before any is chosen"));
        Assert.Equal(-1, view.GlowingIndex);
        view.GetView(1).OnClickHandler();
        Assert.Equal([true, false, true], view.CardViews.Select(Grey));
        Assert.Equal(1, view.GlowingIndex);

        // The cards are the page's content: large, side by side apart even with the chosen one forward, clear of the take button.
        float width = SmallCardView.Width * ChooseThreeWindowView.CardScale, height = SmallCardView.Height * ChooseThreeWindowView.CardScale;
        Assert.True(height >= 360, $"the cards stand {height} high");
        Assert.True(ChooseThreeWindowView.PlaceStep - width * ChooseThreeWindowView.SelectedScale >= 40, "a chosen card touches its neighbour");
        UIButton take = Windows.ChooseThreeWindow.TakeButton!;
        float takeTop = take.Transform.LocalPosition.Y + take.SceneObject.GetComponent<UIWidget>()!.Height / 2f;
        float cardsTop = ChooseThreeWindowView.PlaceY + height * ChooseThreeWindowView.SelectedScale / 2f;
        Assert.True(ChooseThreeWindowView.PlaceY - height * ChooseThreeWindowView.SelectedScale / 2f >= takeTop + 30, "the cards reach the take button");

        // The prompt reads whole between the title's ribbon and the cards.
        UILabel prompt = view._prompt!;
        Assert.Equal(TextManager.GetText(ChooseThreeWindowController.Keys.Prompt), prompt.Text);
        Assert.False(prompt.IsCut);
        Assert.True(ChooseThreeWindowView.PromptY - prompt.PrintedSize.Y / 2f >= cardsTop + 10, "the prompt touches the cards");
        Assert.True(ChooseThreeWindowView.PromptY + prompt.PrintedSize.Y / 2f <= 330, "the prompt reaches the title's ribbon");
    }

    [Fact]
    public void A_level_up_cell_shows_a_one_card_tables_card_without_a_draw_and_a_mixed_tables_placeholder()
    {
        static LootBucket Bucket(string id, string card) => new() { Id = id, BaseWeight = 1, Content = new BucketContentSettings { Type = LootContentType.Card, CardId = card } };
        using var simple = SettingsStorage.AddLootSettingsForTests(new LootSettings { Id = "kit_lvl_simple", SaveState = true, Ranges = [new LootRange([Bucket("a", "kit_l_frost_tower")])] });
        using var mixed = SettingsStorage.AddLootSettingsForTests(new LootSettings { Id = "kit_lvl_mixed", SaveState = true, Ranges = [new LootRange([Bucket("a", "kit_l_frost_tower"), Bucket("b", "kit_tooth_tower")])] });
        LevelUpLootView cell = LevelUpLootView.Build(new SceneObject("cell"));

        cell.SetLoot(ConstantData.LevelUpBonus.RandomLoot(5, "kit_lvl_simple"), 5, null);
        Assert.Equal("kit_l_frost_tower", cell.CardInstance!.CardType!.Id);
        Assert.False(cell.RandomCardShown);
        Assert.False(_profile.LootSystem.LootStates.ContainsKey("kit_lvl_simple"));

        cell.SetLoot(ConstantData.LevelUpBonus.RandomLoot(5, "kit_lvl_mixed"), 5, null);
        Assert.Null(cell.CardInstance);
        Assert.True(cell.RandomCardShown);
        Assert.Equal(LevelUpLootView.Keys.RandomCard, cell.Description);

        // The screen's own draw shows when it passes one.
        ICardInstance drawn = Card("kit_tooth_tower");
        cell.SetLoot(ConstantData.LevelUpBonus.RandomLoot(5, "kit_lvl_mixed"), 5, drawn);
        Assert.Same(drawn, cell.CardInstance);
        Assert.False(cell.RandomCardShown);
        SceneObject.DestroyImmediate(cell.SceneObject);
    }

    [Theory]
    // A number gets the plus sign at the level reached; a level ahead shows no label.
    [InlineData("500", 1, "+500")]
    [InlineData("500", 5, "")]
    [InlineData("", 1, "")]
    public void A_level_up_cell_shows_a_resource_bonus_amount_only_for_the_level_reached(string text, int level, string shown)
    {
        LevelUpLootView cell = LevelUpLootView.Build(new SceneObject("cell"));
        var bonus = new ConstantData.LevelUpBonus
        {
            Level = level,
            Bonus = GameBonus.IncreaseResource,
            Info = new ConstantData.LevelUpBonusInfo("bonus_lumen_description", text, "lumen_icon", "CommonAtlas"),
        };

        cell.SetLoot(bonus, level, null);

        Assert.Equal(level > _profile.ActualLevel, cell.Preview);
        Assert.Equal(shown, cell.LabelText);
        SceneObject.DestroyImmediate(cell.SceneObject);
    }

    [Theory]
    [InlineData(true, false, LootPresentation.RewardWindow)]
    [InlineData(true, true, LootPresentation.RewardWindow)]
    [InlineData(false, false, LootPresentation.Chest)]
    [InlineData(false, true, LootPresentation.SimpleLoot)]
    public void Claimed_battle_loot_opens_in_the_reward_window_while_boosted_else_the_chest_or_the_simple_window(bool boost, bool simple, LootPresentation expected) =>
        Assert.Equal(expected, VictoryWindow.PresentationFor(boost, simple));
}
