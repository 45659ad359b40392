using Engine;
using Engine.Ui;
using Game.Tests.Meta;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;
using Settings;

namespace Game.Tests.UserInterface;

/// <summary>
/// The castle window headless: its tabs and headers, the defend and replay battles, the stamina
/// bought through the premium check, the essence collected, the slot shop's buy and refreshes, and
/// the enemies tab's levels.
/// </summary>
public sealed class CastleWindowTests : IDisposable
{
    private readonly RootFixture _fx = new();
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile;
    private readonly StartingGame _game;

    public CastleWindowTests()
    {
        Resources.ContentRoot = Repository.Content;
        DataLoader.Load();
        _fx.CreateUi();
        _profile = ProfileKit.New();
        _profile.Data.Level = 10;
        Core core = _fx.AttachRoot(_profile);
        SettingsManager settings = SettingsManager.Load();
        settings.Init();
        core.settings = settings;
        _profile.GameSettings = settings;
        _game = new StartingGame(_profile);
        RunningGame.Current = _game;
        Application.InternetReachability = () => true;
    }

    public void Dispose()
    {
        RunningGame.Current = null;
        _cards.Dispose();
        _fx.Dispose();
    }

    private WindowController Windows => Ui.Require<WindowController>();

    private CastleWindowController Window => Windows.CastleWindow!;

    private CastleManager Castle => _profile.Castle!;

    private ModalController Modal => Ui.Require<ModalController>();

    private PlayerProfileResources Res => _profile.Resources!;

    private void Press(AlertButtonType type) => Modal.DialogView.ButtonViews.First(b => b.Button!.Type == type).Click();

    private static void Click(UIButton button) => ((IClickHandler)button).OnClick();

    private void SetPremium(int amount) => Res.UpdateResource(ResourceTypes.Premium, amount - Res.Premium, CurrencyAction.Cheat, EssenceTypes.Fire, 0);

    private void Open(int tab = 0)
    {
        var context = new CastleWindowContext();
        context.SetSelectedTab(tab);
        Ui.ShowWindow(context);
    }

    // The page from 214 down to -200 (its middle at 7), 1320 wide; a 150x200 cell drawn at most 1.05 times larger, as
    // tall as two rows with a 14 gap fit (400 / 400 = 1), 56 apart unless a long row needs the room (at least 12).
    // Nine stand five over four, eight four over four, sixteen eight over eight, three in one row, seventeen six, six, five.
    [Theory]
    [InlineData(9, 0, -2 * 206f, 7f + 107f)]
    [InlineData(9, 4, 2 * 206f, 7f + 107f)]
    [InlineData(9, 5, -1.5f * 206f, 7f - 107f)]
    [InlineData(9, 8, 1.5f * 206f, 7f - 107f)]
    [InlineData(8, 4, -1.5f * 206f, 7f - 107f)]
    [InlineData(16, 7, 3.5f * (1320f - 150f) / 7f, 7f + 107f)]
    [InlineData(3, 0, -(157.5f + 56f), 7f)]
    [InlineData(17, 16, 2 * (386f / 600f * 150f + 56f), 7f - (386f / 600f * 200f + 14f))]
    public void A_slot_shops_slots_share_their_rows_evenly_centred_on_the_page(int count, int at, float x, float y)
    {
        System.Numerics.Vector3 place = SlotShopPanel.SlotPosition(at, count);
        Assert.Equal(x, place.X, 2);
        Assert.Equal(y, place.Y, 2);
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(4, 4, 1)]
    [InlineData(5, 3, 2)]
    [InlineData(9, 5, 2)]
    [InlineData(10, 5, 2)]
    [InlineData(16, 8, 2)]
    [InlineData(17, 6, 3)]
    public void A_slot_shops_grid_leaves_no_row_a_lone_slot(int count, int columns, int rows)
    {
        Assert.Equal((columns, rows), SlotShopPanel.Grid(count));
        int last = count - (rows - 1) * columns;
        Assert.InRange(last, Math.Max(1, columns - 1), columns);
    }

    [Fact]
    public void The_tabs_show_their_panel_under_their_header_and_the_context_keeps_the_tab()
    {
        Open();
        Assert.True(Window.InfoPanel!.Shown);
        // The tabs name the parts; in the header's place the row shows the castle essence owned, the shop's currency.
        Res.UpdateResource(ResourceTypes.Essence, 135 - Res.GetEssence(EssenceTypes.Castle), CurrencyAction.Cheat, EssenceTypes.Castle, 0);
        Window.SelectTab(CastleWindowController.InfoPanelIndex);
        Assert.Equal("You have 135", Window.OwnedText);
        Assert.Equal("Castle level 1", Window.InfoPanel.LevelText);
        Assert.Equal("Stamina: 5 / 5", Window.InfoPanel.StaminaText);

        Window.SelectTab(CastleWindowController.ShopPanelIndex);
        Assert.False(Window.InfoPanel.Shown);
        Assert.True(Window.ShopPanel!.Shown);
        Assert.Equal("You have 135", Window.OwnedText);
        Window.SelectTab(CastleWindowController.EnemyPanelIndex);
        Assert.False(Window.ShopPanel.Shown);

        // An index past the last tab shows nothing and keeps the tab.
        Window.SelectTab(7);
        Assert.True(Window.EnemyPanel!.Shown);
        Assert.Equal(CastleWindowController.EnemyPanelIndex, ((CastleWindowContext)Windows.ActiveContext!).SelectedTab);

        // Covered and shown again, the window comes back on its tab.
        Ui.ShowWindow(new ProfileWindowContext());
        Ui.CloseWindow();
        Assert.IsType<CastleWindowContext>(Windows.ActiveContext);
        Assert.True(Window.EnemyPanel.Shown);
    }

    // Gains and spends one after another, two within a frame, another essence between them: the plate
    // shows each castle essence count by the next frame, none lost, also after the window was closed.
    [Fact]
    public void Every_change_of_the_castle_essence_shows_on_the_plate_by_the_next_frame()
    {
        Open(CastleWindowController.ShopPanelIndex);
        void Set(int amount) => Res.UpdateResource(ResourceTypes.Essence, amount - Res.GetEssence(EssenceTypes.Castle), CurrencyAction.Cheat, EssenceTypes.Castle, 0);
        foreach (int amount in new[] { 12, 300, 299, 0, 45 })
        {
            Set(amount);
            Res.UpdateResource(ResourceTypes.Essence, 3, CurrencyAction.Cheat, EssenceTypes.Fire, 0);
            _fx.Step();
            Assert.Equal($"You have {amount}", Window.OwnedText);
        }
        Set(60);
        Set(61);
        _fx.Step();
        Assert.Equal("You have 61", Window.OwnedText);

        Ui.CloseWindow();
        Set(70);
        Open(CastleWindowController.InfoPanelIndex);
        _fx.Step();
        Assert.Equal("You have 70", Window.OwnedText);
    }

    [Fact]
    public void Defend_starts_the_castle_battle_and_replay_is_offered_from_castle_level_two()
    {
        Open();
        Assert.False(Window.InfoPanel!.ReplayButton!.SceneObject.ActiveSelf);
        Click(Window.InfoPanel.DefendButton!);
        Assert.True(Windows.AllWindowsDisabled);
        SessionProgress battle = Assert.Single(_game.Started);
        Assert.Equal(SessionMode.Castle, battle.Mode);
        Castle.OnCastleSessionOver(SessionResult.Win);   // the battle's game over
        _game.Return(SessionResult.Win);

        Open();
        Assert.Equal("Castle level 2", Window.InfoPanel.LevelText);
        Assert.True(Window.InfoPanel.ReplayButton.SceneObject.ActiveSelf);
        Click(Window.InfoPanel.ReplayButton);
        Assert.Equal(2, _game.Started.Count);
        Assert.True(Castle.CastleReplaySessionActive);
        Assert.Equal(1, Castle.GetCastleDifficulty());
    }

    [Fact]
    public void Stamina_is_bought_after_its_question_through_the_premium_check_and_defend_without_stamina_offers_it()
    {
        for (int i = 0; i < 5; i++) Assert.True(Castle.TryDecreaseStamina());
        SetPremium(100);
        Open();
        CastleInfoPanel info = Window.InfoPanel!;
        Assert.Equal("Stamina: 0 / 5", info.StaminaText);
        Assert.True(info.BuyStaminaButton!.SceneObject.ActiveSelf);
        Assert.Equal("70", info.StaminaPriceText);

        // Defend without stamina starts no battle: it asks to buy the refill; "no" keeps everything.
        Click(info.DefendButton!);
        Assert.Empty(_game.Started);
        Assert.True(Modal.HasActiveDialogs);
        Press(AlertButtonType.Negative);
        Assert.Equal((0, 100), (Castle.GetCastleCurrentStamina(), Res.Premium));

        Click(info.BuyStaminaButton);
        Press(AlertButtonType.Currency);
        Assert.Equal((5, 30), (Castle.GetCastleCurrentStamina(), Res.Premium));
        Assert.Equal("Stamina: 5 / 5", info.StaminaText);
        Assert.False(info.BuyStaminaButton.SceneObject.ActiveSelf);

        // Short of premium: the next refill (100) is not bought.
        Assert.True(Castle.TryDecreaseStamina());
        info.Fill();
        Assert.Equal("100", info.StaminaPriceText);
        Click(info.BuyStaminaButton);
        Press(AlertButtonType.Currency);
        Assert.Equal((4, 30), (Castle.GetCastleCurrentStamina(), Res.Premium));
    }

    [Theory]
    // stamina, max; pips shown, full
    [InlineData(5, 5, 5, 5)]
    [InlineData(0, 5, 5, 0)]
    [InlineData(3, 5, 5, 3)]
    [InlineData(7, 5, 5, 5)]
    [InlineData(-2, 5, 5, 0)]
    [InlineData(20, 20, 10, 10)]
    [InlineData(15, 20, 10, 7)]
    [InlineData(1, 20, 10, 0)]
    [InlineData(0, 0, 0, 0)]
    public void Stamina_shows_a_pip_a_point_up_to_ten_and_a_larger_stamina_shares_ten_out(int stamina, int max, int pips, int full) =>
        Assert.Equal((pips, full), CastleInfoPanel.StaminaPips(stamina, max));

    [Fact]
    public void The_castle_tab_fills_as_many_stamina_pips_as_stamina_is_left()
    {
        for (int i = 0; i < 3; i++) Assert.True(Castle.TryDecreaseStamina());
        Open();
        CastleInfoPanel info = Window.InfoPanel!;
        Assert.Equal("Stamina: 2 / 5", info.StaminaText);
        Assert.Equal((5, 2), (info.PipsShown, info.FullPips));
        Assert.True(Castle.TryDecreaseStamina());
        info.Fill();
        Assert.Equal((5, 1), (info.PipsShown, info.FullPips));
    }

    [Fact]
    public void The_waiting_essence_is_collected_into_the_castle_essence_once()
    {
        _profile.Data.CastleData.CastleEssenceAmount = 37;
        int before = Res.GetEssence(EssenceTypes.Castle);
        Open();
        CastleInfoPanel info = Window.InfoPanel!;
        Assert.Equal("Essence waiting: 37", info.EssenceText);
        Assert.True(info.CollectButton!.SceneObject.ActiveSelf);
        Click(info.CollectButton);
        Assert.Equal(before + 37, Res.GetEssence(EssenceTypes.Castle));
        Assert.Equal("Essence waiting: 0", info.EssenceText);
        Assert.False(info.CollectButton.SceneObject.ActiveSelf);
        info.OnCollect();
        Assert.Equal(before + 37, Res.GetEssence(EssenceTypes.Castle));
    }

    [Fact]
    public void The_essence_card_fills_its_store_bar_towards_a_days_worth_and_says_how_fast_it_fills()
    {
        int perHour = Castle.GetCastleResourceAmountPerHour();
        Assert.True(perHour > 0);
        // Without the boost the store holds a day's worth: 24 hours of production.
        int day = 24 * perHour;
        _profile.Data.CastleData.CastleEssenceAmount = day / 2;
        Open();
        CastleInfoPanel info = Window.InfoPanel!;
        Assert.Equal($"+{perHour} an hour; the store holds {day}", info.EssenceRateText);
        Assert.InRange(info.StoreFillFraction, 0.49f, 0.51f);
        Click(info.CollectButton!);
        Assert.Equal(0f, info.StoreFillFraction);
        // Past the cap (the store is full) the bar stays full.
        _profile.Data.CastleData.CastleEssenceAmount = day * 3;
        Ui.Require<WindowController>().CloseAllWindows();
        Open();
        Assert.Equal(1f, info.StoreFillFraction);
    }

    private static UISprite Part(CastleInfoPanel info, string name) =>
        info.SceneObject.GetComponentsInChildren<UISprite>().Single(s => s.SceneObject.Name == name);

    private static Bounds BoundsOf(Component widget) => UITools.CalculateAbsoluteWidgetBounds(widget.Transform);

    private static bool Inside(Bounds inner, Bounds outer) =>
        inner.Min.X >= outer.Min.X - 0.01f && inner.Max.X <= outer.Max.X + 0.01f && inner.Min.Y >= outer.Min.Y - 0.01f && inner.Max.Y <= outer.Max.Y + 0.01f;

    [Fact]
    public void The_essence_store_bar_reads_the_essence_waiting_over_what_the_store_holds_on_a_bar_thick_enough_to_carry_it()
    {
        int day = 24 * Castle.GetCastleResourceAmountPerHour();
        _profile.Data.CastleData.CastleEssenceAmount = day / 4;
        Open();
        CastleInfoPanel info = Window.InfoPanel!;
        Assert.Equal($"{day / 4} / {day}", info.StoreAmountText);
        Assert.InRange(info.StoreFillFraction, 0.24f, 0.26f);
        // The bar is a fifth of its card's height, its figures on it; a thin line of 14 could not carry them.
        Bounds bar = BoundsOf(info.StoreBar!), card = BoundsOf(Part(info, "EssenceCard"));
        Assert.True(bar.Size.Y >= 0.18f * card.Size.Y, $"the bar is {bar.Size.Y} high in a card of {card.Size.Y}");
        Assert.True(Inside(BoundsOf(Part(info, "StoreFill")), bar), "the fill runs past its bar");
        Assert.True(Inside(bar, card), "the bar runs past its card");
        // Emptied, it reads none of the store.
        Click(info.CollectButton!);
        Assert.Equal($"0 / {day}", info.StoreAmountText);
    }

    // The right column's stamina, essence and next-battle cards stack without overlapping, their top and bottom level with
    // the hero card's; the defence (and from castle level 2 the replay beside it) stands on the battle card under the
    // enemies, and the castle's picture fills most of the hero card's width.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_castle_tab_stacks_its_cards_level_with_the_hero_card_and_keeps_the_battle_on_its_own_card(int castleLevel)
    {
        for (int i = 1; i < castleLevel; i++) Castle.IncreaseCastleDifficulty();
        Open();
        CastleInfoPanel info = Window.InfoPanel!;
        Bounds hero = BoundsOf(Part(info, "HeroCard")), stamina = BoundsOf(Part(info, "StaminaCard")),
            essence = BoundsOf(Part(info, "EssenceCard")), battle = BoundsOf(info.BattleCard!);
        float tolerance = hero.Size.Y * 0.005f;
        Assert.Equal(hero.Max.Y, stamina.Max.Y, tolerance);
        Assert.Equal(hero.Min.Y, battle.Min.Y, tolerance);
        Assert.True(stamina.Min.Y > essence.Max.Y && essence.Min.Y > battle.Max.Y, "the right column's cards overlap");

        Bounds defend = BoundsOf(info.DefendButton!.SceneObject.GetComponent<UISprite>()!);
        Assert.True(Inside(defend, battle), "the defence stands off its card");
        Bounds[] tiles = [.. info.SceneObject.GetComponentsInChildren<UISprite>()
            .Where(s => s.SceneObject.Name == "Back" && s.Transform.Parent!.SceneObject.Name.StartsWith("Enemy", StringComparison.Ordinal))
            .Select(BoundsOf)];
        Assert.NotEmpty(tiles);
        Assert.All(tiles, t => Assert.True(Inside(t, battle) && t.Min.Y > defend.Max.Y, "an enemy stands off the card or over the defence"));
        Assert.Equal(castleLevel > 1, info.ReplayButton!.SceneObject.ActiveSelf);
        if (castleLevel > 1)
        {
            Bounds replay = BoundsOf(info.ReplayButton.SceneObject.GetComponent<UISprite>()!);
            Assert.True(Inside(replay, battle) && defend.Max.X < replay.Min.X, "the replay stands off its card or over the defence");
        }
        else Assert.Equal(battle.Center.X, defend.Center.X, tolerance);

        Bounds castle = BoundsOf(info.CastleIcon!);
        Assert.True(Inside(castle, hero) && castle.Size.X >= 0.5f * hero.Size.X, $"the castle is {castle.Size.X} wide on a card of {hero.Size.X}");
    }

    // A castle level's enemies by their titles as its waves send them, each kind once: the plain creeps and the bosses.
    private static (List<string> Plain, List<string> Bosses) EnemyNamesOf(int level)
    {
        CastleSessionSettingsItem entry = SettingsStorage.GetCastleSessionSettingsRange(level).Single(e => e.Level == level);
        var plain = new List<string>();
        var bosses = new List<string>();
        foreach (string id in entry.Creeps.Select(c => c.Id!).Distinct())
        {
            EntitySettings settings = SettingsStorage.GetEntitySettings(id)!;
            if ((settings.Flags & EntityFlags.Boss) != 0) bosses.Add(TextManager.ParseAndFormat(id + "_title"));
            else if ((settings.Flags & EntityFlags.Creep) != 0) plain.Add(TextManager.ParseAndFormat(id + "_title"));
        }
        return (plain, bosses);
    }

    // A level sending more kinds than its row has places still shows its bosses, in the last places; the plain creeps
    // fill the others in their order (cut at the row's end, a boss listed last was lost).
    [Fact]
    public void The_enemies_tab_keeps_every_levels_bosses_when_more_kinds_come_than_its_row_holds()
    {
        for (int i = 1; i < 30; i++) Castle.IncreaseCastleDifficulty();
        Open(CastleWindowController.EnemyPanelIndex);
        var items = Window.EnemyPanel!.Items.Where(i => i.SceneObject.ActiveSelf).ToList();
        int crowded = 0;
        foreach (CastleEnemyItem row in items)
        {
            (List<string> plain, List<string> bosses) = EnemyNamesOf(row.Level);
            if (plain.Count + bosses.Count > CastleEnemyItem.MaxPreviews) crowded++;
            List<string> shownBosses = [.. bosses.Take(CastleEnemyItem.MaxPreviews)];
            Assert.Equal([.. plain.Take(CastleEnemyItem.MaxPreviews - shownBosses.Count), .. shownBosses], row.EnemyNames);
            Assert.Equal([.. row.EnemyNames.Select(n => shownBosses.Contains(n))], row.EnemyBossMarks);
        }
        Assert.True(crowded > 0, "no level round castle level 30 sends more kinds than a row holds");
    }

    // The next battle's card shows the castle level's enemies, each kind once, plain creeps first and the bosses last, as
    // the level's waves send them; past its five places the bosses keep theirs. Its reward is the enemies tab row's.
    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(30)]
    public void The_next_battle_card_shows_the_enemies_and_reward_of_the_castle_level(int castleLevel)
    {
        for (int i = 1; i < castleLevel; i++) Castle.IncreaseCastleDifficulty();
        (List<string> plain, List<string> bosses) = EnemyNamesOf(castleLevel);
        Open(CastleWindowController.EnemyPanelIndex);
        string reward = Window.EnemyPanel!.Items.Single(i => i.SceneObject.ActiveSelf && i.Level == castleLevel).RewardLootBoxId;
        Windows.CloseAllWindows();

        Open();
        CastleInfoPanel info = Window.InfoPanel!;
        Assert.Equal($"Next battle: level {castleLevel}", info.NextBattleText);
        int places = CastleInfoPanel.MaxBattleEnemies;
        List<string> shownBosses = [.. bosses.Take(places)];
        Assert.Equal([.. plain.Take(places - shownBosses.Count), .. shownBosses], info.NextBattleEnemies);
        Assert.Equal(bosses.Count > 0, info.NextBattleHasBoss);
        Assert.False(string.IsNullOrEmpty(reward));
        Assert.Equal(reward, info.NextBattleRewardId);
    }

    private static (float L, float B, float R, float T) Box(UIWidget widget)
    {
        System.Numerics.Vector3[] c = widget.WorldCorners;
        return (MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y), MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y));
    }

    private static bool Apart((float L, float B, float R, float T) a, (float L, float B, float R, float T) b) =>
        a.R <= b.L + 0.5f || b.R <= a.L + 0.5f || a.T <= b.B + 0.5f || b.T <= a.B + 0.5f;

    // The shop's slots (nine in the shop's settings) between the tab row with its chosen tab's bar and the strip, inside
    // the window's rim, apart; no row short of another by more than one slot (never a lone slot under a full row), and the
    // rows leaving no more than a third of a slot empty above and below them.
    [Fact]
    public void The_shop_slots_fill_the_page_between_the_tabs_and_the_strip_in_even_rows()
    {
        Open(CastleWindowController.ShopPanelIndex);
        _fx.Step();
        CastleShopPanel panel = Window.ShopPanel!;
        var slots = panel.Cells.Where(static c => c.SceneObject.ActiveSelf).Select(c => Box(c._back!)).ToList();
        Assert.True(slots.Count >= 5, $"{slots.Count} slots shown");
        var ground = Box(Window.SceneObject.Transform.Find("Frame")!.SceneObject.GetComponent<UISprite>()!);
        float edge = UiSkin.WindowEdge * (ground.R - ground.L) / ShopWindowLayout.FrameWidth;
        float tabsBottom = Window.TabButtons.SelectMany(static t => t.SceneObject.GetComponentsInChildren<UISprite>())
            .Where(static s => s.SceneObject.ActiveInHierarchy).Min(s => Box(s).B);
        float stripTop = Box(panel.Strip!.Transform.Parent!.Find("Rim")!.SceneObject.GetComponent<UISprite>()!).T;
        foreach (var s in slots)
            Assert.True(s.L >= ground.L + edge && s.R <= ground.R - edge && s.T <= tabsBottom && s.B >= stripTop,
                $"a slot {s} stands out of the page between the tabs ({tabsBottom}) and the strip ({stripTop})");
        for (int i = 0; i < slots.Count; i++)
            for (int j = i + 1; j < slots.Count; j++)
                Assert.True(Apart(slots[i], slots[j]), $"slots {i} and {j} overlap");
        float height = slots[0].T - slots[0].B;
        var rows = slots.GroupBy(s => MathF.Round((s.T + s.B) / 2f / (height / 4f))).Select(static r => r.Count()).ToList();
        Assert.True(rows.Count >= 2, "the slots stand in one row over an empty page");
        Assert.True(rows.Min() >= rows.Max() - 1, $"rows of {string.Join(", ", rows)} slots");
        Assert.True(tabsBottom - slots.Max(static s => s.T) <= height / 3f, "the rows leave the page's upper part empty");
        // Yet the top row keeps a clear gap under the tab row's gold line: the cards do not crowd the tabs.
        float unit = (ground.R - ground.L) / ShopWindowLayout.FrameWidth;
        Assert.True(tabsBottom - slots.Max(static s => s.T) >= 14 * unit, $"the top row's slots ({slots.Max(static s => s.T)}) crowd the tab row's line ({tabsBottom})");
        Assert.True(slots.Min(static s => s.B) - stripTop <= height / 3f, "the rows leave the page's lower part empty");
    }

    // The tab row reads as every window's tab strip: the chosen tab gold with dark text on its bar, the others deep with light text.
    [Fact]
    public void The_tabs_are_styled_as_every_windows_tab_strip()
    {
        Open(CastleWindowController.ShopPanelIndex);
        foreach (int chosen in new[] { CastleWindowController.ShopPanelIndex, CastleWindowController.InfoPanelIndex })
        {
            Window.SelectTab(chosen);
            for (int i = 0; i < Window.TabButtons.Count; i++)
            {
                UIButton tab = Window.TabButtons[i];
                bool on = i == chosen;
                Assert.Equal(on ? UiPalette.Button : UiPalette.TabIdle, tab.SceneObject.GetComponent<UISprite>()!.Color);
                Assert.Equal(on ? ScreenWidgets.ButtonTextColor : UiPalette.LightText, ScreenWidgets.Caption(tab)!.Color);
                Assert.Equal(on, tab.SceneObject.Transform.Find(ScreenWidgets.TabBarName) is { SceneObject.ActiveSelf: true });
            }
        }
    }

    [Fact]
    public void A_shop_slot_is_bought_through_its_infocard_and_the_refreshes_go_free_then_for_20_premium()
    {
        Res.UpdateResource(PlayerResource.CreateEssence(100_000, EssenceTypes.Castle, 0), CurrencyAction.Cheat, true);
        Res.UpdateResource(ResourceTypes.Lumen, 1_000_000, CurrencyAction.Cheat, EssenceTypes.Fire, 0);
        SetPremium(100_000);
        Open(CastleWindowController.ShopPanelIndex);
        CastleShopPanel panel = Window.ShopPanel!;
        IReadOnlyList<RandomShopSlot> slots = _profile.CastleShop!.Content;
        Assert.NotEmpty(slots);
        Assert.Equal(slots.Count, panel.Cells.Count(c => c.SceneObject.ActiveSelf));

        int at = slots.ToList().FindIndex(s => !s.OnlyForPremium && s.Currency == ResourceTypes.Essence);
        Assert.True(at >= 0, "no essence slot on sale");
        RandomShopSlot slot = slots[at];
        int essence = Res.GetEssence(EssenceTypes.Castle);
        panel.OnSlotClick(slot);
        Assert.IsType<InfocardWindowContext>(Windows.ActiveContext);
        panel.OnSlotBuy(slot);
        Assert.True(slot.Purchased);
        Assert.Equal(essence - slot.Price, Res.GetEssence(EssenceTypes.Castle));
        Assert.IsType<CastleWindowContext>(Windows.ActiveContext);   // the buy closed the infocard
        Assert.True(panel.Cells[at].PurchasedShown);
        // A bought slot opens nothing and is not sold twice.
        panel.OnSlotClick(slot);
        Assert.IsType<CastleWindowContext>(Windows.ActiveContext);
        panel.OnSlotBuy(slot);
        Assert.Equal(essence - slot.Price, Res.GetEssence(EssenceTypes.Castle));

        // The free refreshes first, then the paid one at 20 with the time to the next free one.
        int free = _profile.CastleShop!.FreeRefreshCount;
        Assert.True(free >= 1);
        for (int i = 0; i < free; i++)
        {
            Assert.True(panel.FreeRefreshButton!.SceneObject.ActiveSelf);
            Click(panel.FreeRefreshButton);
        }
        Assert.NotSame(slot, _profile.CastleShop!.Content[at]);
        Assert.False(panel.FreeRefreshButton!.SceneObject.ActiveSelf);
        Assert.True(panel.PaidRefreshButton!.SceneObject.ActiveSelf);
        Assert.Equal("Refresh for 20", ScreenWidgets.Caption(panel.PaidRefreshButton)!.Text);
        Assert.StartsWith("Next free refresh in", panel.TimerText, StringComparison.Ordinal);
        RandomShopSlot first = _profile.CastleShop!.Content[0];
        int premium = Res.Premium;
        Click(panel.PaidRefreshButton);
        Assert.Equal(premium - 20, Res.Premium);
        Assert.NotSame(first, _profile.CastleShop!.Content[0]);
    }

    [Fact]
    public void The_enemies_tab_lists_the_levels_highest_first_done_below_the_castle_level_and_attack_on_it()
    {
        Castle.IncreaseCastleDifficulty();
        Castle.IncreaseCastleDifficulty();
        Open(CastleWindowController.EnemyPanelIndex);
        var items = Window.EnemyPanel!.Items.Where(i => i.SceneObject.ActiveSelf).ToList();
        // Castle level 3: levels 1 to 13, the highest first.
        Assert.Equal(Enumerable.Range(1, 13).Reverse(), items.Select(i => i.Level));
        Assert.All(items, i => Assert.Equal(i.Level < 3, i.DoneShown));
        Assert.All(items, i => Assert.Equal(i.Level == 3, i.AttackShown));
        Assert.All(items, i => Assert.NotEmpty(i.EnemyIcons));
        Assert.All(items, i => Assert.False(string.IsNullOrEmpty(i.RewardLootBoxId)));

        // The attack button starts the castle battle (of the castle level, 3).
        Click(items.Single(i => i.Level == 3).AttackButton!);
        Assert.Equal(SessionMode.Castle, Assert.Single(_game.Started).Mode);
        Assert.True(Windows.AllWindowsDisabled);
    }

    [Fact]
    public void The_enemies_tab_names_each_enemy_under_its_picture_and_marks_the_bosses()
    {
        Open(CastleWindowController.EnemyPanelIndex);
        var items = Window.EnemyPanel!.Items.Where(i => i.SceneObject.ActiveSelf).ToList();
        // Levels 1 and 2 send rats, scouts, ogres and swarmlings, then the Bronze Horn boss.
        CastleEnemyItem first = items.Single(i => i.Level == 1);
        Assert.Equal(["Rat", "Scout", "Ogre", "Swarmling", "Bronze Horn"], first.EnemyNames);
        Assert.Equal([false, false, false, false, true], first.EnemyBossMarks);
        Assert.All(first.EnemyIcons, icon => Assert.StartsWith(IconTable.SpritePrefix + "card_", icon, StringComparison.Ordinal));
        // Level 10 is a boss level: its row carries the boss mark, and its boss (the Harpy Queen) is last.
        CastleEnemyItem tenth = items.Single(i => i.Level == 10);
        Assert.True(tenth.BossShown);
        Assert.False(first.BossShown);
        Assert.Equal("Harpy Queen", tenth.EnemyNames[^1]);
        Assert.True(tenth.EnemyBossMarks[^1]);
        Assert.All(items, i => Assert.DoesNotContain(i.EnemyNames, n => n.EndsWith("_title", StringComparison.Ordinal) || n.Length == 0));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(30)]
    public void The_enemies_tab_opens_with_the_castle_level_in_sight(int castleLevel)
    {
        for (int i = 1; i < castleLevel; i++) Castle.IncreaseCastleDifficulty();
        Open(CastleWindowController.EnemyPanelIndex);
        CastleEnemyPanel panel = Window.EnemyPanel!;
        CastleEnemyItem current = panel.Items.Single(i => i.SceneObject.ActiveSelf && i.Level == castleLevel);
        Assert.True(current.AttackShown);
        Bounds b = UITools.CalculateAbsoluteWidgetBounds(current.Back!.Transform);
        UIPanel clip = panel.Scroll!.Panel;
        Assert.True(clip.IsVisible(b.Center + new System.Numerics.Vector3(0, b.Extents.Y, 0)), "the row's top is in sight");
        Assert.True(clip.IsVisible(b.Center - new System.Numerics.Vector3(0, b.Extents.Y, 0)), "the row's bottom is in sight");
    }

    [Fact]
    public void The_hud_castle_button_opens_the_window_only_once_the_castle_is_open()
    {
        var hud = Ui.Require<MapUiController>();
        _profile.Data.Level = 1;
        hud.ShowCastleWindow();
        Assert.True(Windows.AllWindowsDisabled);
    }
}
