using System.Numerics;
using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;
using static Game.Tests.UserInterface.CardSelectionFixture;

namespace Game.Tests.UserInterface;

/// <summary>
/// How the collection's screens lay out what a player reads: the rarity badge on the big card's
/// frame, the grid's cards as large as the room allows without running under the page and window
/// buttons in every mode, and the fuse bar's fraction.
/// </summary>
public sealed class CollectionLookTests : IDisposable
{
    private readonly CardSelectionFixture _fx = new();

    public CollectionLookTests()
    {
        _fx.Profile.Data.Level = 40;
        _fx.Profile.UnlockGameBonus(GameBonus.UnlockFuse);
    }

    public void Dispose() => _fx.Dispose();

    private static CollectionWindow Window => Ui.Require<WindowController>().CollectionWindow!;

    private record struct Box(float Left, float Right, float Bottom, float Top)
    {
        public readonly bool Apart(Box o) => Right <= o.Left || o.Right <= Left || Top <= o.Bottom || o.Top <= Bottom;

        public readonly bool Inside(Box o) => Left >= o.Left && Right <= o.Right && Bottom >= o.Bottom && Top <= o.Top;
    }

    // A widget's box in the window's units (the UI is 800 units high): labels by the size they print, the rest by
    // their dimensions, both scaled as drawn.
    private static Box BoxOf(UIWidget w)
    {
        Transform window = Window.Transform;
        Vector3 at = window.InverseTransformPoint(w.Transform.Position), scale = w.Transform.LossyScale / window.LossyScale.X;
        Vector2 size = w is UILabel label ? label.PrintedSize : new Vector2(w.Width, w.Height);
        float width = size.X * scale.X, height = size.Y * scale.Y;
        float left = w is UILabel { Pivot: UIPivot.Left } ? at.X : at.X - width / 2f;
        return new Box(left, left + width, at.Y - height / 2f, at.Y + height / 2f);
    }

    private static Box BoxOf(SceneObject o) => BoxOf(o.GetComponent<UIWidget>() ?? throw new InvalidOperationException(o.Name + " draws nothing"));

    [Theory]
    [InlineData(AshTower, 0)]
    [InlineData(AshTower, 2)]
    [InlineData(OakShardTower, 0)]
    public void The_rarity_letter_stands_on_a_badge_in_its_rarity_colour_on_the_frame_clear_of_the_art_and_the_gem(string type, int rarity)
    {
        ICardInstance card = type == OakShardTower ? _fx.OwnShards(type, 3, rarity) : _fx.Own(type, rarity);
        Ui.ShowWindow(new CollectionWindowContext(_fx.Collection, CollectionWindow.Mode.CollectionWithInfo, CollectionWindow.TabKind.Tower, null, false));
        CollectionInfoView view = Assert.IsType<CollectionInfo>(Window.ActiveInfo).ActiveView!;
        Assert.Same(card, view.CardInstance);

        UISprite badge = view._rarityBadge!;
        UILabel letter = view._rarityLetter!;
        Assert.True(badge.SceneObject.ActiveInHierarchy, "no rarity badge");
        Assert.NotEmpty(letter.Text);
        // The badge's colour is the rarity's text colour of the evolution table; the letter reads on it.
        Engine.Color expected = UiUtils.GetTextEvolColor(card.BaseRarity);
        Assert.Equal((expected.R, expected.G, expected.B), (badge.Color.R, badge.Color.G, badge.Color.B));
        Assert.True(UiPalette.Contrast(letter.Color, badge.Color) >= 3f, $"the letter's contrast on its badge is {UiPalette.Contrast(letter.Color, badge.Color):0.0}");
        Assert.True(BoxOf(letter).Inside(BoxOf(badge)), "the letter runs out of its badge");

        // On the frame: the badge crosses the frame's upper edge, but covers neither the art nor the gem.
        Box frame = BoxOf(view._border!), art = BoxOf(view._icon!), gem = BoxOf(view._gem!), b = BoxOf(badge);
        Assert.InRange(frame.Top, b.Bottom, b.Top);
        Assert.True(b.Left >= frame.Left && b.Right <= frame.Right, "the badge overhangs the frame's sides");
        Assert.True(b.Apart(art), $"the badge {b} covers the art {art}");
        Assert.True(b.Apart(gem), $"the badge {b} covers the gem {gem}");
    }

    // The rarities' names as the English texts give them, by base rarity.
    private static readonly string[] RarityNames = ["Common", "Uncommon", "Rare", "Epic", "Legendary", "Mythic", "Ancient"];

    private CollectionInfoView ShowInfo(ICardInstance card)
    {
        Ui.ShowWindow(new CollectionWindowContext(_fx.Collection, CollectionWindow.Mode.CollectionWithInfo, CollectionWindow.TabKind.Tower, null, false));
        CollectionInfoView view = Assert.IsType<CollectionInfo>(Window.ActiveInfo).ActiveView!;
        Assert.Same(card, view.CardInstance);
        return view;
    }

    [Theory]
    [InlineData(AshTower, 0)]
    [InlineData(AshTower, 2)]
    [InlineData(ElmTower, 1)]
    public void The_rarity_mark_is_a_cut_gem_of_ours_with_the_rarity_named_on_a_ribbon_along_the_frames_upper_edge(string type, int rarity)
    {
        ICardInstance card = _fx.Own(type, rarity);
        CollectionInfoView view = ShowInfo(card);
        RarityMark mark = view.RarityMarkView!;

        // The gem is drawn by our pictures (its rim and glint over and under the tinted cut), not the flat white chip.
        Assert.Equal(RarityMark.FacetsName, view._rarityBadge!.SpriteName);
        Assert.Equal(RarityMark.RimName, mark.RimSprite.SpriteName);
        Assert.True(mark.GlintSprite.Depth > mark.Gem.Depth && mark.Letter.Depth > mark.GlintSprite.Depth, "the letter is not over the gem's glint");

        // The ribbon names the card's base rarity, its name inside it and reading on it, and it crosses the frame's upper edge.
        Assert.True(mark.NameLabel.SceneObject.ActiveInHierarchy, "no rarity name");
        Assert.Equal(RarityNames[card.BaseRarity], mark.NameLabel.Text);
        Box ribbon = BoxOf(mark.RibbonSprite), name = BoxOf(mark.NameLabel), frame = BoxOf(view._border!), gem = BoxOf(view._gem!), badge = BoxOf(view._rarityBadge);
        Assert.True(name.Inside(ribbon), $"the name {name} runs out of its ribbon {ribbon}");
        Assert.InRange(frame.Top, ribbon.Bottom, ribbon.Top);
        Assert.True(UiPalette.Contrast(mark.NameLabel.Color, mark.RibbonSprite.Color) >= 4.5f, "the name does not read on its ribbon");
        // It runs out from behind the gem and ends inside the frame's width, clear of the gem in the art's other corner.
        Assert.True(ribbon.Left < badge.Right && ribbon.Right > badge.Right, "the ribbon does not run out from behind the gem");
        Assert.True(mark.RibbonSprite.Depth < mark.Gem.Depth, "the ribbon lies over the gem");
        Assert.True(ribbon.Right <= frame.Right, $"the ribbon {ribbon} reaches past the frame {frame}");
        Assert.True(ribbon.Apart(gem), $"the ribbon {ribbon} covers the art's gem {gem}");
        Assert.True(BoxOf(mark.NameLabel).Apart(BoxOf(mark.Letter)), "the name runs into the letter");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_stars_stand_in_one_row_on_a_plate_across_the_frames_lower_edge_and_the_rune_sockets_read_as_ringed_pips(int rarity)
    {
        ICardInstance card = _fx.Own(AshTower, rarity);
        CollectionInfoView view = ShowInfo(card);
        Box frame = BoxOf(view._border!), art = BoxOf(view._icon!), plate = BoxOf(view.StarPlate!);

        UIAtlasedSprite[] stars = [.. view._rarityStars.Where(s => s.SceneObject.ActiveInHierarchy)];
        Assert.Equal(rarity + 1, stars.Length);
        List<Box> starBoxes = [.. stars.Select(BoxOf)];
        // One row, centred under the art, every star on the plate; the plate crosses the frame's lower edge inside its sides.
        Assert.Single(starBoxes.Select(b => MathF.Round((b.Bottom + b.Top) / 2f, 1)).Distinct());
        float middle = (starBoxes.Min(b => b.Left) + starBoxes.Max(b => b.Right)) / 2f;
        Assert.Equal((art.Left + art.Right) / 2f, middle, 0.5f);
        Assert.All(starBoxes, b => Assert.True(b.Inside(plate), $"a star {b} stands off its plate {plate}"));
        Assert.InRange(frame.Bottom, plate.Bottom, plate.Top);
        Assert.True(plate.Left >= frame.Left && plate.Right <= frame.Right, $"the plate {plate} overhangs the frame {frame}");

        // The sockets: seven ringed pips of our picture in one row under the plate, led by the runes' sign, within the frame's width.
        SceneObject runes = view._runesRoot!;
        UISprite[] sockets = [.. Enumerable.Range(0, 7).Select(i => runes.Transform.Find("Slot" + i)!.SceneObject.GetComponent<UISprite>()!)];
        Assert.All(sockets, s => Assert.Equal(CardFaceArt.SocketName, s.SpriteName));
        UISprite sign = runes.Transform.Find("Sign")!.SceneObject.GetComponent<UISprite>()!;
        Assert.Equal(IconTable.SpriteName(CollectionInfoView.RunesSignIcon), sign.SpriteName);
        List<Box> row = [BoxOf(sign), .. sockets.Select(BoxOf)];
        for (int i = 1; i < row.Count; i++) Assert.True(row[i - 1].Right <= row[i].Left, $"pip {i - 1} runs into pip {i}");
        Assert.All(row, b => Assert.True(b.Top <= plate.Bottom && b.Left >= frame.Left && b.Right <= frame.Right, $"a pip {b} leaves its row under the plate {plate}"));
        // A socket the card's rarity has not opened shows the lock; an open one none.
        for (int i = 0; i < 7; i++) Assert.Equal((i, i > card.Upgrades!.Rarity), (i, view._runesLock[i].ActiveSelf));
    }

    [Fact]
    public void The_fuse_lock_switch_writes_its_caption_on_one_line_beside_its_box_clear_of_the_stat_rows_and_the_description()
    {
        ICardInstance card = _fx.Own(AshTower, 1);
        CollectionInfoView view = ShowInfo(card);
        // The captions take their texts as they are shown.
        _fx.Root.Step();
        Assert.True(view.FuseLockSwitch.Shown);
        SceneObject button = view._settingsButtons!.lockBtn!;
        UILabel caption = button.Transform.Find("Caption")!.SceneObject.GetComponent<UILabel>()!;
        Assert.Equal(InfocardTexts.LockCard, caption.SceneObject.GetComponent<UILocalize>()!.key);
        Assert.NotEmpty(caption.Text);
        Box body = BoxOf(button), text = BoxOf(caption), box = BoxOf(button.Transform.Find("Box")!.SceneObject);
        // One line (a second would make it taller than one and a half of its size), not shrunk below the size's floor.
        Assert.True(text.Top - text.Bottom < caption.FinalFontSize * 1.6f, $"the caption takes {text.Top - text.Bottom:0} units for a {caption.FinalFontSize} size");
        Assert.True(caption.FinalFontSize >= CollectionInfoView.SwitchCaptionSize - 2, $"the caption shrinks to {caption.FinalFontSize}");
        Assert.True(text.Inside(body), "the caption runs out of the switch");
        Assert.True(text.Apart(box), "the caption runs over its box");
        // The wider switch keeps the button column's right edge and leaves the stat rows and the description alone.
        Box upgrade = BoxOf(view.UpgrageBtnGo!);
        Assert.Equal(upgrade.Right, body.Right, 0.5f);
        foreach (InfocardStat stat in view.BaseStatRows)
            Assert.True(BoxOf(stat._baseValue!).Apart(body) && BoxOf(stat._statName!).Apart(body), $"the switch runs into the {stat.Stat} row");
        Assert.True(BoxOf(view._description!).Apart(body), "the switch runs into the description");
    }

    private static IEnumerable<Box> CellBoxes(CollectionTab tab) =>
        tab.PageCards.Where(c => c.SceneObject.ActiveInHierarchy).Select(c => BoxOf(c.Widget!));

    private static IEnumerable<(string Name, Box Box)> Buttons(params SceneObject?[] buttons) =>
        buttons.OfType<SceneObject>().Where(b => b.ActiveInHierarchy).Select(b => (b.Name, BoxOf(b)));

    private void OwnPage()
    {
        for (int i = 0; i < CollectionTab.PageSize; i++) _fx.Own(i % 2 == 0 ? AshTower : ElmTower, i % 3);
    }

    [Theory]
    [InlineData(CollectionWindow.Mode.CollectionWithInfo)]
    [InlineData(CollectionWindow.Mode.Deck)]
    public void A_full_page_of_grid_cards_is_large_and_clear_of_the_page_and_window_buttons(CollectionWindow.Mode mode)
    {
        OwnPage();
        Ui.ShowWindow(new CollectionWindowContext(_fx.Collection, mode, CollectionWindow.TabKind.Tower, null, false) { AttackCost = "12" });
        CollectionTab tab = Window.ActiveTab!;
        List<Box> cells = [.. CellBoxes(tab)];
        Assert.Equal(CollectionTab.PageSize, cells.Count);

        // A grid card is at least 105 units across (about 95 pixels of the 720-line window).
        Assert.True(cells[0].Right - cells[0].Left >= 105f, $"the grid card is {cells[0].Right - cells[0].Left:0} units across");

        var buttons = Buttons(tab.PrevPageButton, tab.NextPageButton, Window.InfoBackButton?.SceneObject, Window.AttackButton?.SceneObject, Window.BackButton?.SceneObject).ToList();
        Assert.NotEmpty(buttons);
        foreach (Box cell in cells)
        {
            foreach ((string name, Box button) in buttons) Assert.True(cell.Apart(button), $"a grid card {cell} runs under {name} {button}");
            // Above the window's lower edge (the UI is 800 units high).
            Assert.True(cell.Bottom > -400f + 20f, $"a grid card reaches {cell.Bottom:0}, off the window's bottom");
        }
    }

    [Fact]
    public void The_fuse_mode_and_the_sell_bar_draw_the_grid_smaller_so_their_buttons_stay_clear()
    {
        OwnPage();
        Ui.ShowWindow(new CollectionWindowContext(_fx.Collection, CollectionWindow.Mode.CollectionWithInfo, CollectionWindow.TabKind.Tower, null, false));
        CollectionTab tab = Window.ActiveTab!;
        Assert.Equal(CollectionTab.CellScale, tab.ShownCellScale);
        tab.Mode = CollectionWindow.Mode.Fuse;
        tab.SyncWithCollection(null);
        Assert.Equal(CollectionTab.FuseCellScale, tab.ShownCellScale);
        // The fuse panel's buttons stand 300 units under the middle: the fuse grid ends above them.
        Assert.All(CellBoxes(tab), c => Assert.True(c.Bottom > -300f, $"a fuse grid card reaches {c.Bottom:0}"));
        tab.Mode = CollectionWindow.Mode.CollectionWithInfo;
        tab.SyncWithCollection(null);
        Assert.Equal(CollectionTab.CellScale, tab.ShownCellScale);

        // The sell bar stands under the grid too: the cells shrink while it shows and grow back after.
        Window.TryEnableMultiSell();
        Assert.True(Window.IsMultiSellMode);
        _fx.Root.Step();
        Assert.Equal(CollectionTab.CompactCellScale, tab.ShownCellScale);
        Assert.All(CellBoxes(tab), c => Assert.True(c.Bottom > -300f, $"a grid card reaches {c.Bottom:0} under the sell bar"));
        Window.DisableMultiSellMode(false);
        _fx.Root.Step();
        Assert.Equal(CollectionTab.CellScale, tab.ShownCellScale);
    }

    // Each bar under the grid, opened and closed by the window's own calls; every opening and closing
    // reaches the grid by the next frame, also when a bar opens and closes within one frame.
    [Fact]
    public void Every_bar_under_the_grid_shrinks_the_cells_by_the_next_frame_and_gives_the_room_back_as_it_closes()
    {
        OwnPage();
        RegularCardInstance card = _fx.Own(AshTower);
        Ui.ShowWindow(new CollectionWindowContext(_fx.Collection, CollectionWindow.Mode.CollectionWithInfo, CollectionWindow.TabKind.Tower, null, false));
        CollectionTab tab = Window.ActiveTab!;
        (string Bar, Action Open, Action Close)[] bars =
        [
            ("sell", () => Window.TryEnableMultiSell(), () => Window.DisableMultiSellMode(false)),
            ("evolve", () => Window.ShowEvolvePanel(card), Window.CloseEvolvePanel),
        ];
        foreach ((string bar, Action open, Action close) in bars)
        {
            open();
            Assert.True(Window.InSubMode, bar);
            _fx.Root.Step();
            Assert.Equal((bar, CollectionTab.CompactCellScale), (bar, tab.ShownCellScale));
            close();
            Assert.False(Window.InSubMode, bar);
            _fx.Root.Step();
            Assert.Equal((bar, CollectionTab.CellScale), (bar, tab.ShownCellScale));
        }

        // One bar closing as the next opens, and one opening and closing within a frame: the last state holds.
        Window.TryEnableMultiSell();
        Window.ShowEvolvePanel(card);
        Assert.False(Window.IsMultiSellMode);
        _fx.Root.Step();
        Assert.Equal(CollectionTab.CompactCellScale, tab.ShownCellScale);
        Window.CloseEvolvePanel();
        Window.TryEnableMultiSell();
        Window.DisableMultiSellMode(false);
        _fx.Root.Step();
        Assert.Equal(CollectionTab.CellScale, tab.ShownCellScale);

        // A tab first shown while a bar stands makes room for it, and a mode set without a refill takes its scale.
        Window.TryEnableMultiSell();
        CollectionTab magic = Window.GetTab(CollectionWindow.TabKind.Magic);
        Assert.Equal(CollectionTab.CompactCellScale, magic.ShownCellScale);
        Window.DisableMultiSellMode(false);
        Assert.Equal(CollectionTab.CellScale, magic.ShownCellScale);
        magic.Mode = CollectionWindow.Mode.Fuse;
        _fx.Root.Step();
        Assert.Equal(CollectionTab.FuseCellScale, magic.ShownCellScale);
    }

    [Theory]
    [InlineData("tooth_tower", "card:tooth_tower")]
    [InlineData("aim_tower_foil", "card:aim_tower")]
    [InlineData("no_such_creep", null)]
    public void An_enemy_cell_shows_its_cards_own_picture_a_foil_card_its_plain_twins(string cardId, string? key) =>
        Assert.Equal(key, EntityPreview.CardPictureKey(cardId));

    [Fact]
    public void The_fuse_bar_reads_the_experience_gained_in_the_level_against_what_the_next_level_takes()
    {
        // The totals of the fuse table for a common card: levels 3, 4 and the last.
        float three = ConstantData.GetTotalExpForFuse(3, 0, false), four = ConstantData.GetTotalExpForFuse(4, 0, false);
        int needed = (int)MathF.Round(four - three);
        Assert.True(needed > 10, "the table's step from level 3 to 4 is too small for this check");
        Assert.Equal($"0/{needed}", CollectionInfoView.FuseExpFraction(three, 0, 90));
        Assert.Equal($"7/{needed}", CollectionInfoView.FuseExpFraction(three + 7.6f, 0, 90));
        Assert.Equal($"{needed - 1}/{needed}", CollectionInfoView.FuseExpFraction(four - 0.5f, 0, 90));
        // At the card's highest level nothing is left to fill.
        Assert.Equal("", CollectionInfoView.FuseExpFraction(four, 0, 4));
    }
}
