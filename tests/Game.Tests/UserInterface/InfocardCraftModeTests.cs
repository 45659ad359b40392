using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;
using OstrelLog;
using static Game.Tests.UserInterface.CardSelectionFixture;

namespace Game.Tests.UserInterface;

/// <summary>
/// The infocard's Craft mode over the collection (the material tab, the result on the info panel,
/// the attempts and price, the craft and the way back), its sale button and the sale's return to
/// the collection, and its Fuse tab and a rune's locked tabs.
/// </summary>
public sealed class InfocardCraftModeTests : IDisposable
{
    private const string Target = "icm_target_tower";
    private const string Result = "icm_result_tower";
    private const string Bonus = "icm_bonus_tower";
    private const string Mat1 = "icm_mat1_tower";
    private const string Mat2 = "icm_mat2_tower";
    private const string Mat3 = "icm_mat3_tower";

    private readonly CardSelectionFixture _fx = new();
    private readonly IDisposable _types;
    private readonly IDisposable _entities;
    private readonly LogCapture _log = new();

    public InfocardCraftModeTests()
    {
        _types = SettingsStorage.AddCardTypesForTests(
            new TowerCardType(Target, Target, 83001) { BaseRarity = 3, BaseUseCount = 1, BaseMaxUseCount = 5 },
            new TowerCardType(Result, Result, 83002) { BaseRarity = 3, BaseUseCount = 1, BaseMaxUseCount = 5, ShardsForAssemble = 10 },
            new TowerCardType(Bonus, Bonus, 83003) { BaseRarity = 3, BaseUseCount = 1, BaseMaxUseCount = 5 },
            new TowerCardType(Mat1, Mat1, 83004) { BaseRarity = 1, BaseUseCount = 1, BaseMaxUseCount = 5 },
            new TowerCardType(Mat2, Mat2, 83005) { BaseRarity = 2, BaseUseCount = 1, BaseMaxUseCount = 5 },
            new TowerCardType(Mat3, Mat3, 83006) { BaseRarity = 3, BaseUseCount = 1, BaseMaxUseCount = 5 });
        // The first result always succeeds and comes as shards; the second, a whole card, never.
        _entities = SettingsStorage.AddEntitySettingsForTests(new EntitySettings
        {
            Key = Target,
            CraftSettings =
            [
                new() { CraftResultId = Result, IsShard = true, CraftChance = 100, CraftCost = 4000 },
                new() { CraftResultId = Bonus, IsShard = false, CraftChance = -1, CraftCost = 8000 },
            ],
        });
        _fx.Profile.Data.Level = 40;
        _fx.Profile.UnlockGameBonus(GameBonus.UnlockFuse);
    }

    public void Dispose()
    {
        _log.Dispose();
        _entities.Dispose();
        _types.Dispose();
        _fx.Dispose();
    }

    private static CollectionWindow Window => Ui.Require<WindowController>().CollectionWindow!;

    private static NewInfocard Infocard => Ui.Require<WindowController>().NewInfocard!;

    private static CollectionTab Tab => Window.GetTab(CollectionWindow.TabKind.Tower);

    private CollectionInfo Browse(ICardInstance shown)
    {
        Ui.ShowWindow(new CollectionWindowContext(_fx.Collection, CollectionWindow.Mode.CollectionWithInfo, CollectionWindow.TabKind.Tower, null, false));
        CollectionInfo info = Assert.IsType<CollectionInfo>(Window.ActiveInfo);
        info.SetCardView(Tab.GetCardView(shown));
        return info;
    }

    private static void Tap(CollectionCardView cell) => cell.OnCardClick!(cell);

    private static void Click(UIButton? button) => ((IClickHandler)button!).OnClick();

    [Fact]
    public void The_craft_button_opens_the_craft_mode_over_the_material_tab_and_the_craft_pays_spends_and_adds_the_result()
    {
        _fx.SetLumen(5000);
        RegularCardInstance target = _fx.Own(Target, 3);
        RegularCardInstance a = _fx.Own(Mat3, 3);
        RegularCardInstance b = _fx.Own(Mat3, 3);
        RegularCardInstance weak = _fx.Own(Mat1, 1);
        RegularCardInstance near = _fx.Own(Mat2, 2);
        CollectionInfo info = Browse(target);
        Assert.True(info.ActiveView!.CraftButtonShown);

        info.OpenCraftTab();

        Assert.True(Infocard.Enabled);
        Assert.True(Infocard.CraftShown);
        Assert.Same(target, Infocard.CraftTarget);
        Assert.Equal(NewInfocard.ViewMode.Craft, Infocard.Context!.ViewMode);
        Assert.False(Infocard.CurrentView!.SceneObject.ActiveSelf);
        // The tab lists material from one base rarity below the target's (3) on.
        Assert.Equal(CollectionWindow.Mode.Craft, Tab.Mode);
        Assert.True(Tab.SceneObject.ActiveInHierarchy);
        Assert.Null(Tab.GetCardView(weak));
        Assert.NotNull(Tab.GetCardView(near));
        Assert.Equal(CollectionCardView.ViewMode.InCraft, Tab.GetCardView(target)!.Mode);
        // The info panel shows the first result (one shard of it) with the second beside it, and no attempt yet.
        Assert.True(info.SceneObject.ActiveInHierarchy);
        Assert.Equal(NewInfocard.ViewMode.Craft, info.CurrentMode);
        Assert.Equal(Result, info.CardInstance!.CardType!.Id);
        Assert.True(info.CardInstance.IsShard);
        Assert.Equal(TextManager.GetText(CollectionInfoView.CRAFT_NO_ATTEMPTS_LABEL), info.ActiveView!.CraftText);
        Assert.Equal("", Infocard.CraftPriceText);
        Assert.False(Window.CraftPanel.ButtonActive);

        // A base-rarity-3 card gives 4000 points: one attempt at 4000, 1000 Lumen; the price shows with the first pick.
        Tap(Tab.GetCardView(a)!);
        Assert.Equal(TextManager.ParseAndFormat(CollectionWindow.CraftKeys.Price, TextManager.LocalizeResourcesCount(ResourceTypes.Lumen, 1000)), Infocard.CraftPriceText);
        Assert.Equal(CollectionCardView.ViewMode.SelectedForCraft, Tab.GetCardView(a)!.Mode);
        Tap(Tab.GetCardView(b)!);
        Assert.Equal("2 " + TextManager.GetText(CollectionInfoView.CRAFT_ATTEMPTS_LABEL), info.ActiveView!.CraftText);
        Assert.Equal(TextManager.ParseAndFormat(CollectionWindow.CraftKeys.Price, TextManager.LocalizeResourcesCount(ResourceTypes.Lumen, 2000)), Infocard.CraftPriceText);
        int seed = _fx.Profile.GetCurrentCraftSeed();

        Click(Infocard.CraftButton);

        Assert.Equal(5000 - 2000, _fx.Profile.Resources!.Lumen);
        Assert.DoesNotContain(a, _fx.Collection.AllCards());
        Assert.DoesNotContain(b, _fx.Collection.AllCards());
        Assert.Contains(target, _fx.Collection.AllCards());
        Assert.Equal(2, _fx.Collection.AllCards().Where(c => c.CardType?.Id == Result && c.IsShard).Sum(c => c.ShardsCount));
        Assert.NotEqual(seed, _fx.Profile.GetCurrentCraftSeed());
        // The craft closed the infocard and handed the tab back to browsing; nothing is left selected.
        Assert.False(Infocard.Enabled);
        Assert.False(Window.CraftPanel.Active);
        Assert.Empty(Window.CraftPanel.GetSelectedCards());
        Assert.Equal(CollectionWindow.Mode.CollectionWithInfo, Tab.Mode);
        Assert.DoesNotContain(_log.Records.Select(r => r.Line), l => l.Contains("not built", StringComparison.OrdinalIgnoreCase));
    }

    // A pick flashes over its cell for 1.5 s (0.2 s to the sound, 1.3 s after it); leaving the craft ends a flash at once.
    [Fact]
    public void A_card_picked_as_material_flashes_over_its_cell_for_a_second_and_a_half_and_the_flash_goes_with_the_craft()
    {
        _fx.SetLumen(5000);
        RegularCardInstance target = _fx.Own(Target, 3);
        RegularCardInstance a = _fx.Own(Mat3, 3);
        RegularCardInstance b = _fx.Own(Mat3, 3);
        CollectionInfo info = Browse(target);
        info.OpenCraftTab();
        CollectionCardView cell = Tab.GetCardView(a)!;
        Tap(cell);

        Assert.Equal(1, Window.SelectFlashCount);
        Assert.NotNull(cell.SceneObject.Transform.Find("SelectFlash"));
        _fx.Root.Step(60, 1f / 60f);
        Assert.Equal(1, Window.SelectFlashCount);
        _fx.Root.Step(40, 1f / 60f);
        Assert.Equal(0, Window.SelectFlashCount);
        Assert.Null(cell.SceneObject.Transform.Find("SelectFlash"));

        Tap(Tab.GetCardView(b)!);
        Assert.Equal(1, Window.SelectFlashCount);
        Infocard.ActivateCategory(Infocard.InfoTab!.SceneObject);
        _fx.Root.Step(2, 1f / 60f);
        Assert.Equal(0, Window.SelectFlashCount);
    }

    [Fact]
    public void The_info_tab_leaves_the_craft_with_the_selection_cleared_and_the_target_back_on_the_info_panel()
    {
        RegularCardInstance target = _fx.Own(Target, 3);
        RegularCardInstance a = _fx.Own(Mat3, 3);
        CollectionInfo info = Browse(target);
        info.OpenCraftTab();
        Tap(Tab.GetCardView(a)!);
        Assert.Single(Window.CraftPanel.GetSelectedCards());
        Assert.True(Infocard.InfoTab!.SceneObject.ActiveSelf);

        Infocard.ActivateCategory(Infocard.InfoTab.SceneObject);

        Assert.False(Infocard.CraftShown);
        Assert.Equal(NewInfocard.ViewMode.Info, Infocard.Context!.ViewMode);
        Assert.True(Infocard.CurrentView!.SceneObject.ActiveSelf);
        Assert.Empty(Window.CraftPanel.GetSelectedCards());
        Assert.False(Window.CraftPanel.Active);
        Assert.Equal(CollectionWindow.Mode.CollectionWithInfo, Tab.Mode);
        Assert.Same(target, info.CardInstance);
        Assert.Equal(NewInfocard.ViewMode.Info, info.CurrentMode);

        // Asked again, the craft starts from no material.
        info.OpenCraftTab();
        Assert.True(Infocard.CraftShown);
        Assert.Equal(0, Window.CraftPanel.GetCraftAttemptsCount());
        Infocard.OnClose();
        Assert.False(Window.CraftPanel.Active);
        Assert.Equal(CollectionWindow.Mode.CollectionWithInfo, Tab.Mode);
    }

    [Fact]
    public void A_card_without_a_craft_list_shows_no_craft_button_and_asked_for_craft_opens_in_info()
    {
        RegularCardInstance plain = _fx.Own(AshTower);
        CollectionInfo info = Browse(plain);
        Assert.False(info.ActiveView!.CraftButtonShown);

        info.OpenCraftTab();

        Assert.True(Infocard.Enabled);
        Assert.False(Infocard.CraftShown);
        Assert.Equal(NewInfocard.ViewMode.Info, Infocard.Context!.ViewMode);
        Assert.Contains(_log.Records.Select(r => r.Line), l => l.Contains("Craft result array for cardId-" + AshTower + " is null.", StringComparison.Ordinal));
    }

    // The sale button: asked for, without the evolve tab, for a card that is neither a shard nor a resource.
    [Theory]
    [InlineData(NewInfocard.Buttons.Sell, false, true)]
    [InlineData(NewInfocard.Buttons.Sell | NewInfocard.Buttons.Evolve, false, false)]
    [InlineData(NewInfocard.Buttons.Sell, true, false)]
    [InlineData(NewInfocard.Buttons.None, false, false)]
    public void The_sell_button_shows_by_the_buttons_asked_for_and_the_card(NewInfocard.Buttons buttons, bool shard, bool shown)
    {
        ICardInstance card = shard ? _fx.OwnShards(OakShardTower, 3, 3) : _fx.Own(AshTower);

        Ui.ShowWindow(new InfocardWindowContext(card, null, buttons, null, NewInfocard.OpenedFromPlace.Unknown));

        Assert.Equal(shown, Infocard.SellButton!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_sale_from_the_infocard_over_the_collection_sells_closes_with_sell_and_puts_the_first_card_on_the_info_panel()
    {
        _fx.SetLumen(0);
        RegularCardInstance sold = _fx.Own(ElmTower);
        for (int i = 0; i < 4; i++) _fx.Own(AshTower);
        CollectionInfo info = Browse(sold);
        NewInfocard.Buttons? reported = null;
        Ui.ShowWindow(new InfocardWindowContext(sold, null, NewInfocard.Buttons.Sell, b => reported = b, NewInfocard.OpenedFromPlace.Collection));

        Click(Infocard.SellButton);
        _fx.Button(AlertButtonType.Positive).Click();

        Assert.DoesNotContain(sold, _fx.Collection.AllCards());
        // A rarity-0 tower sells for 10 Lumen.
        Assert.Equal(10, _fx.Profile.Resources!.Lumen);
        Assert.Equal(NewInfocard.Buttons.Sell, reported);
        Assert.False(Infocard.Enabled);
        Assert.Null(Tab.GetCardView(sold));
        Assert.Same(Tab.CreatedCardsSorted()[0], info.CardView);
        Assert.Same(Tab.CreatedCardsSorted()[0], Tab.GetFirstSelectedCard());
    }

    [Fact]
    public void The_fuse_tab_opens_the_fuse_mode_and_a_runes_locked_tabs_only_explain_their_lock()
    {
        RegularCardInstance tower = _fx.Own(AshTower);
        _fx.Own(AshTower);
        CollectionInfo info = Browse(tower);
        info.ActiveView!.OnDoubleClick();
        Assert.Equal(NewInfocard.ViewMode.Info, Infocard.Context!.ViewMode);
        Assert.True(Infocard.FuseTab!.SceneObject.ActiveInHierarchy);
        Assert.False(Infocard.FuseLockShown);
        Assert.False(Infocard.SprayingTab!.SceneObject.ActiveInHierarchy);

        Infocard.ActivateCategory(Infocard.FuseTab.SceneObject);

        Assert.True(Infocard.FuseShown);
        Assert.False(Infocard.FuseTab.SceneObject.ActiveInHierarchy);
        Infocard.OnClose();

        // A rune: both tabs shown with their locks; they hold no mode, and a press explains the lock while fuse is still closed.
        ICardInstance rune = _fx.OwnRunes(1);
        Ui.ShowWindow(new InfocardWindowContext(rune, null, NewInfocard.Buttons.None, null, NewInfocard.OpenedFromPlace.Unknown));
        Assert.True(Infocard.SprayingTab.SceneObject.ActiveInHierarchy);
        Assert.True(Infocard.RuneCraftTab!.SceneObject.ActiveInHierarchy);
        Assert.True(Infocard.SprayingLockShown);
        Assert.True(Infocard.RuneCraftLockShown);
        Assert.False(Infocard.FuseTab.SceneObject.ActiveInHierarchy);
        Click(Infocard.RuneCraftTab);
        Assert.Equal(NewInfocard.ViewMode.Info, Infocard.Context!.ViewMode);
        Assert.False(Infocard.CraftShown);

        // Fuse is open at this level, so the rune tab's press has nothing to say; the evolve tab's names the level evolving comes at.
        Infocard.ShowLockTooltip(Infocard.RuneCraftTab.SceneObject);
        Assert.False(_fx.Modal.Tooltip!.IsShown);
        _fx.Profile.Data.Level = 1;
        Assert.False(_fx.Profile.IsUnlocked(GameBonus.UnlockEvolve));
        Infocard.ShowLockTooltip(Infocard.EvolveTab!.SceneObject);
        Assert.True(_fx.Modal.Tooltip.IsShown);
        Assert.Equal(Tooltip.Colourize(TextManager.ParseAndFormat("infocard_evolve_locked_tooltip", ConstantData.GetLevelForNextGameBonus(1, GameBonus.UnlockEvolve))), _fx.Modal.Tooltip.Text);
    }

    // Before its level, a tap on the infocard's Fuse or Evolve tab, made on the screen as a player makes it, keeps the Info mode
    // and says in the notice at which level the tab opens, as the held press does; once open the tab says nothing.
    [Theory]
    [InlineData("Fuse", GameBonus.UnlockFuse)]
    [InlineData("Evolve", GameBonus.UnlockEvolve)]
    public void A_tap_on_a_locked_tab_keeps_the_mode_and_says_the_level_it_opens_at(string tab, GameBonus bonus)
    {
        Screen.SetSize(1280, 720);
        var script = new ScriptedInputSource().Install();
        RegularCardInstance tower = _fx.Own(AshTower);
        _fx.Own(AshTower);
        Browse(tower).ActiveView!.OnDoubleClick();
        _fx.Profile.Data.UnlockedBonuses!.Remove(bonus);
        _fx.Profile.Data.Level = 1;
        _fx.Root.Step(2);
        UIButton button = tab == "Fuse" ? Infocard.FuseTab! : Infocard.EvolveTab!;
        Assert.True(button.SceneObject.ActiveInHierarchy, $"no {tab} tab");
        NotificationAlert notice = Ui.Require<CommonUiController>().Notification!;

        ScreenTaps.Tap(script, button.SceneObject, _fx.Root.Step);

        Assert.Equal(NewInfocard.ViewMode.Info, Infocard.Context!.ViewMode);
        Assert.True(notice.SceneObject.ActiveInHierarchy, "no notice after the tap");
        string why = TextManager.ParseAndFormat("infocard_" + tab.ToLowerInvariant() + "_locked_tooltip", ConstantData.GetLevelForNextGameBonus(1, bonus));
        Assert.Equal(why, notice.Text);
        Assert.False(_fx.Modal.Tooltip!.IsShown);

        // Open, the tab takes its mode (whose own notice may show) and tells no lock.
        notice.Disable();
        _fx.Profile.UnlockGameBonus(bonus);
        ScreenTaps.Tap(script, button.SceneObject, _fx.Root.Step);
        Assert.NotEqual(why, notice.Enabled ? notice.Text : "");
    }

    [Fact]
    public void The_fuse_modes_row_of_buttons_stands_clear_of_the_evolve_tab_and_of_each_other()
    {
        RegularCardInstance tower = _fx.Own(AshTower);
        _fx.Own(AshTower);
        Browse(tower).ActiveView!.OnDoubleClick();
        Infocard.ActivateCategory(Infocard.FuseTab!.SceneObject);
        _fx.Root.Step(3);
        Assert.True(Infocard.FuseShown);
        // The Evolve tab stays in the Fuse mode, at the row's left end.
        Assert.True(Infocard.EvolveTab!.SceneObject.ActiveInHierarchy);
        var found = LayoutCheck.Run().Where(i => i.Widget.Contains("/NewInfocard/", StringComparison.Ordinal)
            && i.Kind is LayoutCheck.Overlap or LayoutCheck.TextOverText or LayoutCheck.TextOutsideBox).Select(i => i.ToString());
        Assert.Empty(found);
    }

    // A widget's box in the infocard's units: labels by the size they print, the rest by their dimensions, as drawn.
    private static (float Left, float Right, float Bottom, float Top) BoxIn(Engine.Transform window, UIWidget w)
    {
        System.Numerics.Vector3 at = window.InverseTransformPoint(w.Transform.Position), scale = w.Transform.LossyScale / window.LossyScale.X;
        System.Numerics.Vector2 size = w is UILabel label ? label.PrintedSize : new System.Numerics.Vector2(w.Width, w.Height);
        float width = size.X * scale.X, height = size.Y * scale.Y;
        float left = w is UILabel { Pivot: UIPivot.Left } ? at.X : at.X - width / 2f;
        return (left, left + width, at.Y - height / 2f, at.Y + height / 2f);
    }

    [Fact]
    public void The_fuse_grid_fills_the_room_between_its_plate_and_the_buttons_and_the_captions_keep_a_margin()
    {
        RegularCardInstance tower = _fx.Own(AshTower);
        for (int i = 0; i < 12; i++) _fx.Own(AshTower);
        // The fuse grid opens on its target's page, and thirteen equal cards stand in the order of
        // their ids (the first made last): the target is the grid's first card, so that its page is a full one.
        CollectionInfo info = Browse(tower);
        info.SetCardView(Tab.CreatedCardsSorted()[0]);
        info.ActiveView!.OnDoubleClick();
        Infocard.ActivateCategory(Infocard.FuseTab!.SceneObject);
        _fx.Root.Step(3);
        Assert.True(Infocard.FuseShown);
        Assert.Equal(0, Tab.Page);
        Engine.Transform window = Infocard.SceneObject.Transform;
        SceneObject fuse = window.Find("FusePanel")!.SceneObject;
        var plate = BoxIn(window, fuse.Transform.Find("PickPlate")!.SceneObject.GetComponent<UIWidget>()!);
        var single = BoxIn(window, fuse.Transform.Find("SingleSelect")!.SceneObject.GetComponent<UIWidget>()!);
        var cells = Tab.PageCards.Where(c => c.SceneObject.ActiveInHierarchy).Select(c => BoxIn(window, c.Widget!)).ToList();
        Assert.Equal(CollectionTab.PageSize, cells.Count);
        float top = cells.Max(c => c.Top), bottom = cells.Min(c => c.Bottom);
        // Clear of the plate above and the buttons under, and using most of the height between them.
        Assert.True(top < plate.Bottom && bottom > single.Top, $"grid {bottom:0}..{top:0} between {single.Top:0} and {plate.Bottom:0}");
        Assert.True(top - bottom >= 0.85f * (plate.Bottom - single.Top), $"grid {top - bottom:0} high in {plate.Bottom - single.Top:0}");
        // A card is drawn at least 100 units wide (the small grid drew 81).
        Assert.All(cells, c => Assert.True(c.Right - c.Left >= 100f, $"a card {c.Right - c.Left:0} wide"));

        // Each picking caption keeps room from its button's rims, at a size that still reads.
        foreach (string name in (string[])["SingleSelect", "MultiSelect"])
        {
            UIButton button = fuse.Transform.Find(name)!.SceneObject.GetComponent<UIButton>()!;
            UILabel caption = ScreenWidgets.Caption(button)!;
            var body = BoxIn(window, button.SceneObject.GetComponent<UIWidget>()!);
            var text = BoxIn(window, caption);
            Assert.True(text.Left >= body.Left + 16 && text.Right <= body.Right - 16, $"{name}: caption {text.Left:0}..{text.Right:0} in {body.Left:0}..{body.Right:0}");
            Assert.True(caption.PrintedSize.Y >= 28f, $"{name}: caption {caption.PrintedSize.Y:0} high");
        }
    }
}
