/*
 * Drives the essences window and its cells end to end and reads back their texts, colours,
 * selection and geometry. Most tests go through Open, which writes the profile level and then
 * shows the window, because that level decides which essences are open and which are locked.
 * Resources a test needs are granted before Open, so the cells are built with them. Tests of a
 * lone cell or price badge skip the window and hang the object on a host scene object. The layout
 * tests convert widget corners into one common space before comparing them, through InCell,
 * AssertOnPlate and Part.
 */
using Engine;
using Korv;
using Korv.UserInterface;
using OstrelLog;

namespace Game.Tests.UserInterface;

/// <summary>The essences inventory, its essence cells and the sell-price badge of a card cell.</summary>
public sealed class EssencesInventoryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the profile, window and host
    /// below are not shared between cases.
    /// </summary>
    private readonly CardSelectionFixture _fx = new();
    private readonly SceneObject _host = new("EssenceHost");

    public void Dispose()
    {
        // Torn down in the reverse of the order the fields are created: the host goes while the
        // fixture is still in place.
        SceneObject.DestroyImmediate(_host);
        _fx.Dispose();
    }

    /// <summary>
    /// Looked up on each access rather than cached, so it must be read after ShowWindow; with no
    /// window there, the test fails at its first use.
    /// </summary>
    private static EssencesInventory Inventory => Ui.Require<WindowController>().EssencesInventory!;

    private EssencesInventory Open(int level)
    {
        // The level has to be in the profile before the window is shown, since the tests expect
        // the lists to match it as soon as Open returns.
        _fx.Profile.Data.Level = level;
        Ui.ShowWindow(new EssencesInventoryContext());
        return Inventory;
    }

    [Theory]
    // Level 13 unlocks three essences, a full row: the lower block moves down; level 15 a fourth.
    [InlineData(13, 3, true)]
    [InlineData(15, 4, false)]
    public void The_unlocked_essences_are_listed_and_full_rows_move_the_lower_block(int level, int count, bool moved)
    {
        EssencesInventory inventory = Open(level);

        Assert.Equal(count, inventory.Essences.Count);
        Assert.Equal(ConstantData.UnlockedEssences(level), inventory.Essences.Select(e => e.Type));
        // Comparing the equality itself with the flag checks both directions: three essences must
        // give the full-row position, and four, which leave a row partly filled, must not.
        Assert.Equal(moved, inventory.BottomPanelY == EssencesInventory.FullRowsBottomY);
        // Opening selects the first essence by itself, with no tap, and its glow must agree with
        // that selection.
        Assert.Same(inventory.Essences[0], inventory.SelectedEssence);
        Assert.True(inventory.Essences[0].GlowOn);
        Assert.Equal(TextManager.GetText(EssencesInventory.Keys.Title), inventory.TitleText);
    }

    [Fact]
    public void Selecting_an_essence_shows_its_mine_block_unless_it_is_a_hero_essence()
    {
        // Granted before the window opens, because the Fire cell is expected to read 9 further
        // down. Level 70 unlocks all ten essences, so both Single calls below find their cell;
        // Single throws on a missing or a doubled one.
        _fx.Profile.Resources!.UpdateResource(ResourceTypes.Essence, 9, CurrencyAction.Cheat, EssenceTypes.Fire, 0);
        EssencesInventory inventory = Open(70);
        EssenceItemView fire = inventory.Essences.Single(e => e.Type == EssenceTypes.Fire);
        EssenceItemView gold = inventory.Essences.Single(e => e.Type == EssenceTypes.HeroGold);

        // The tap goes to the cell, while the results are read from the window, so this also
        // covers the link from a cell back to its inventory. The test sets up no mines, hence a
        // count and an output of 0.
        fire.OnClick();
        Assert.True(inventory.MineBlockShown);
        Assert.Equal("mine_fire", inventory.MineSpriteName);
        Assert.Equal("essences_fire", inventory.MineEssenceSpriteName);
        Assert.Equal(TextManager.LocalizeEssenceName(EssenceTypes.Fire, 0), inventory.EssenceNameText);
        Assert.Equal(TextManager.ParseAndFormat(EssencesInventory.Keys.MinesCount, "0"), inventory.MinesCountText);
        // The output reads as the mine pop-up's does, its number apart from its unit.
        Assert.Equal("0 per day", inventory.MiningSpeedText);
        Assert.Equal("9", fire.AmountText);

        // Every picture the block names is drawn, none is the stand-in of an unknown name.
        Assert.All(inventory.Essences.Select(e => e.IconName!).Append(inventory.MineSpriteName!),
            name => Assert.NotEqual(SpriteGenerator.SpriteFamily.Placeholder, SpriteGenerator.FamilyOf(name)));

        // Fire is still selected here, so this tap must do three things: hide the mine block,
        // switch the old glow off and switch the new one on.
        gold.OnClick();
        Assert.False(inventory.MineBlockShown);
        Assert.False(fire.GlowOn);
        Assert.True(gold.GlowOn);
    }

    [Fact]
    public void Closing_tells_the_close_action_once_and_removes_the_cells()
    {
        EssencesInventory inventory = Open(13);
        int closed = 0;
        // The counter tells "called once" apart from "called at least once".
        inventory.SetOnCloseAction(() => closed++);

        inventory.OnClose();
        // Clearing the action after the close must neither throw nor run the old one again; the
        // count below stays at 1.
        inventory.SetOnCloseAction(null);

        Assert.Equal(1, closed);
        // The reference taken before closing is read on purpose: the closed window itself must
        // have let go of its cells.
        Assert.Empty(inventory.Essences);
        Assert.False(Ui.Require<WindowController>().HasActiveWindows);
    }

    [Theory]
    // Need 5: 7 held is enough (green), 3 is not (red); no need shows the count alone.
    [InlineData(5, 7, "5 / 7", true)]
    [InlineData(5, 3, "5 / 3", false)]
    [InlineData(-1, 3, "3", true)]
    public void An_essence_cell_reads_need_over_held(int need, int held, string text, bool green)
    {
        EssenceItemView cell = EssenceItemView.Create(_host, "Cell", true);
        // Quality 1 is expected to show in the name, which is compared with the localized name for
        // that quality, while the icon name carries the type alone.
        cell.Init(EssenceTypes.Water, 1, need, held);

        Assert.Equal(text, cell.AmountText);
        Assert.Equal(green ? EssenceItemView.Green : EssenceItemView.Red, cell.AmountColor);
        Assert.Equal("essences_water", cell.IconName);
        Assert.Equal(TextManager.LocalizeEssenceName(EssenceTypes.Water, 1), cell.NameText);
    }

    [Fact]
    public void A_cell_with_a_given_amount_hides_it_at_zero()
    {
        EssenceItemView cell = EssenceItemView.Create(_host, "Cell", false);
        // One cell is filled twice, with 0 and then with 4. The second call has to show again what
        // the first one hid, so a cell reused for another amount does not stay blank.
        cell.InitWithAmount(EssenceTypes.Air, 0, 0);
        Assert.False(cell.AmountShown);
        cell.InitWithAmount(EssenceTypes.Air, 0, 4);
        Assert.True(cell.AmountShown);
        Assert.Equal(EssenceItemView.White, cell.AmountColor);
    }

    [Fact]
    public void The_sell_price_badge_shows_hero_essence_and_lumen_and_refuses_other_currencies()
    {
        // The capture has to be running before the badge refuses anything, as both refusals are
        // checked by their warning lines.
        using var log = new LogCapture();
        CardSellPriceItemView badge = CardSellPriceItemView.Create(_host);

        // The steps share one badge, so each starts from what the previous one left behind.
        badge.SetSellPrice(PlayerResource.CreateEssence(12, EssenceTypes.HeroSilver, 0));
        Assert.Same(badge._heroEssenceSilverSprite, badge.ShownIcon);
        Assert.Equal("12", badge.AmountText);

        badge.SetSellPrice(PlayerResource.CreateLumen(40));
        Assert.Same(badge._lumenSprite, badge.ShownIcon);
        Assert.Equal("40", badge.AmountText);

        // A refused currency clears the icon but leaves the amount text alone: it still reads 40
        // from the Lumen step, not 3.
        badge.SetSellPrice(PlayerResource.CreatePremuim(3));
        Assert.Null(badge.ShownIcon);
        Assert.Equal("40", badge.AmountText);
        // The apostrophe after the type name is part of the logged text and of the match.
        Assert.Contains(log.Lines(LogLevel.Warning, LogChannels.UI), l => l.Contains("CardSellPriceItemView don't support resource type Premium'", StringComparison.Ordinal));

        // Here the resource type is accepted and the essence type is not, which is a second path
        // with its own message. The icon is already null from the step before, so the warning is
        // what shows this refusal took place.
        badge.SetSellPrice(PlayerResource.CreateEssence(2, EssenceTypes.Fire, 0));
        Assert.Null(badge.ShownIcon);
        Assert.Contains(log.Lines(LogLevel.Warning, LogChannels.UI), l => l.Contains("CardSellPriceItemView don't support essence type Fire'", StringComparison.Ordinal));
    }
    /// <summary>
    /// The two arrays run in parallel: the essence at one index is unlocked by the level at the
    /// same index, for example HeroBronze at 15. Their order is checked as well as their content.
    /// </summary>
    [Theory]
    // Level 1: nothing unlocked, all ten essences locked and the line naming level 13, the first unlock level.
    // Level 20: the silver hero essence (level 30) and the two of level 70 still locked, in that order.
    [InlineData(1, new[] { "Wood", "Air", "Poison", "HeroBronze", "Stone", "Fire", "Water", "HeroSilver", "HeroGold", "RedCrystals" }, new[] { 13, 13, 13, 15, 19, 19, 19, 30, 70, 70 })]
    [InlineData(20, new[] { "HeroSilver", "HeroGold", "RedCrystals" }, new[] { 30, 70, 70 })]
    public void The_essences_still_locked_follow_dimmed_with_the_level_that_unlocks_each(int level, string[] locked, int[] levels)
    {
        EssencesInventory inventory = Open(level);

        Assert.Equal(locked, inventory.LockedEssences.Select(e => e.Type.ToString()));
        // The expected captions go through the same text key as the window, with the number
        // written in the invariant culture, so a change of wording or of machine locale does not
        // break the test.
        Assert.Equal(levels.Select(l => TextManager.ParseAndFormat(EssencesInventory.Keys.LockedLevel, l.ToString(System.Globalization.CultureInfo.InvariantCulture))),
            inventory.LockedEssences.Select(LockCaption));
        // A locked cell shows no amount and takes no tap: the selection stays where it was.
        Assert.All(inventory.LockedEssences, e => Assert.False(e.AmountShown));
        // Null at level 1, where nothing can be selected, and the first open essence at level 20.
        // Assert.Same holds for both, and the null is checked again in the level branch below.
        EssenceItemView? selected = inventory.SelectedEssence;
        inventory.LockedEssences[0].OnClick();
        Assert.Same(selected, inventory.SelectedEssence);
        // Each locked essence stays plain to see: its picture uncovered, a small lock on the level's chip under it, a light veil.
        foreach (EssenceItemView cell in inventory.LockedEssences)
        {
            // The lock and the picture are compared by local position, so the sums below need both
            // to hang on the same parent and to be placed by their centres.
            var badge = cell.Transform.Find("LockIcon")!.SceneObject.GetComponent<Engine.Ui.UIWidget>()!;
            System.Numerics.Vector3 at = badge.Transform.LocalPosition;
            // The picture as the cell draws it; the lock covers a twentieth of it at most.
            Engine.Ui.UIWidget picture = cell._icon!;
            System.Numerics.Vector3 p = picture.Transform.LocalPosition;
            // Overlap on one axis is the lesser right edge minus the greater left edge. A lock
            // spanning -10 to 10 and a picture spanning 5 to 105 share 10 - 5 = 5.
            float overlapX = Math.Max(0, Math.Min(at.X + badge.Width / 2f, p.X + picture.Width / 2f) - Math.Max(at.X - badge.Width / 2f, p.X - picture.Width / 2f));
            // The clamp at 0 matters on both axes: without it, two widgets apart in x and in y
            // would give two negative lengths, whose product looks like a covered area.
            float overlapY = Math.Max(0, Math.Min(at.Y + badge.Height / 2f, p.Y + picture.Height / 2f) - Math.Max(at.Y - badge.Height / 2f, p.Y - picture.Height / 2f));
            Assert.True(overlapX * overlapY <= picture.Width * picture.Height / 20f, "the lock covers the essence's picture");
            // Distance of the centre from the cell's middle plus half the size must stay within
            // half the plate. Abs covers both sides at once, which works because the plate is
            // centred on the cell.
            Assert.True(Math.Abs(at.X) + badge.Width / 2f <= EssencesInventory.PlateWidth / 2f && Math.Abs(at.Y) + badge.Height / 2f <= EssencesInventory.PlateHeight / 2f, "the lock runs off its plate");
            Assert.True(cell.Transform.Find("LockVeil")!.SceneObject.GetComponent<Engine.Ui.UISprite>()!.Color.A <= 0.4f, "the veil hides the essence");
        }
        // 13 is the first unlock level, so below it the window has no open essence to describe and
        // shows the hint in place of the details.
        if (level < 13)
        {
            Assert.Empty(inventory.Essences);
            Assert.Null(selected);
            Assert.Equal(TextManager.ParseAndFormat(EssencesInventory.Keys.UnlockHint, "13"), inventory.UnlockHintText);
            Assert.False(inventory.MineBlockShown);
            // The plate fits its line: two lines of 28 and a margin, not the essence strip's full height.
            Assert.InRange(inventory.DetailBack!.Height, 60, 130);
        }
        else
        {
            // With an essence open the hint is emptied and the plate returns to its full, fixed
            // height.
            Assert.Equal("", inventory.UnlockHintText);
            Assert.Equal(EssencesInventory.DetailHeight, inventory.DetailBack!.Height);
        }
    }

    // A widget's box in the cell's own units: its corners' least and most x and y, relative to the cell.
    private static (float Left, float Right, float Bottom, float Top) InCell(EssenceItemView cell, Engine.Ui.UIWidget widget)
    {
        // Going through world space makes widgets at different depths of the hierarchy comparable,
        // and taking the least and greatest values avoids relying on the order of the corners.
        System.Numerics.Vector3[] c = [.. widget.WorldCorners.Select(v => cell.Transform.InverseTransformPoint(v))];
        return (c.Min(v => v.X), c.Max(v => v.X), c.Min(v => v.Y), c.Max(v => v.Y));
    }

    private static void AssertOnPlate(EssenceItemView cell, Engine.Ui.UIWidget widget, string what)
    {
        var (l, r, b, t) = InCell(cell, widget);
        // Half a unit of slack absorbs float rounding from the two transforms; the checks below
        // use the same margin.
        float w = EssencesInventory.PlateWidth / 2f + 0.5f, h = EssencesInventory.PlateHeight / 2f + 0.5f;
        Assert.True(l >= -w && r <= w && b >= -h && t <= h, $"{cell.Type}: {what} ({l},{b})-({r},{t}) runs off its plate");
    }

    /// <summary>
    /// For parts that must exist: a missing child or widget throws here and fails the test, where
    /// LockCaption below returns an empty text.
    /// </summary>
    private static Engine.Ui.UIWidget Part(EssenceItemView cell, string name) =>
        cell.Transform.Find(name)!.SceneObject.GetComponent<Engine.Ui.UIWidget>()!;

    [Theory]
    // Of the ten essences, levels 13 to 19 unlock seven, level 70 all.
    [InlineData(1, 0)]
    [InlineData(20, 7)]
    [InlineData(70, 10)]
    public void Each_essence_has_a_plate_with_its_picture_large_and_its_name_inside_a_locked_one_its_level_on_a_chip_with_a_lock_an_open_one_its_count(int level, int unlocked)
    {
        // Fire opens at level 19, so this amount is visible in the rows for levels 20 and 70 and
        // is checked at the very end.
        _fx.Profile.Resources!.UpdateResource(ResourceTypes.Essence, 9, CurrencyAction.Cheat, EssenceTypes.Fire, 0);
        EssencesInventory inventory = Open(level);
        Assert.Equal($"Unlocked: {unlocked} of 10", inventory.UnlockedCountText);
        // Open and locked cells run through one loop, because the plate, picture and name rules
        // are the same for both; only the part under the membership test differs.
        foreach (EssenceItemView cell in inventory.Essences.Concat(inventory.LockedEssences))
        {
            var plate = Part(cell, "Back");
            Assert.Equal((EssencesInventory.PlateWidth, EssencesInventory.PlateHeight), (plate.Width, plate.Height));
            Assert.True(cell._icon!.Width >= 100 && cell._icon.Height >= 100, $"{cell.Type}'s picture is small");
            AssertOnPlate(cell, cell._icon, "the picture");
            AssertOnPlate(cell, cell._name!, "the name");
            // The name lies under the picture, inside the plate.
            Assert.True(InCell(cell, cell._name!).Top <= InCell(cell, cell._icon).Bottom + 0.5f, $"{cell.Type}: the name runs into the picture");
            bool locked = inventory.LockedEssences.Contains(cell);
            if (locked)
            {
                var chip = Part(cell, "LockChip");
                AssertOnPlate(cell, chip, "the lock chip");
                foreach (string part in new[] { "LockIcon", "LockLevel" })
                {
                    var (l, r, b, t) = InCell(cell, Part(cell, part));
                    var (cl, cr, cb, ct) = InCell(cell, chip);
                    Assert.True(l >= cl - 0.5f && r <= cr + 0.5f && b >= cb - 0.5f && t <= ct + 0.5f, $"{cell.Type}: {part} runs off the chip");
                }
                var caption = (Engine.Ui.UILabel)Part(cell, "LockLevel");
                // Two ways a text can fail to fit: it prints wider than its label, or it fits only
                // because the label reduced its font size. Both are ruled out.
                Assert.True(caption.PrintedSize.X <= caption.Width + 0.5f && caption.FinalFontSize == caption.FontSize, $"{caption.Text} does not fit its chip");
                // With y growing upwards, this and the next check place the chip in the band
                // between the picture's bottom edge and the name's top edge.
                Assert.True(InCell(cell, chip).Top <= InCell(cell, cell._icon).Bottom + 0.5f, $"{cell.Type}: the chip covers the picture");
                Assert.True(InCell(cell, chip).Bottom >= InCell(cell, cell._name!).Top - 0.5f, $"{cell.Type}: the chip covers the name");
            }
            else
            {
                // An open essence: its owned count on a badge in the plate's top right corner.
                Assert.True(cell.AmountShown);
                var badge = Part(cell, "CountBadge");
                AssertOnPlate(cell, badge, "the count badge");
                // Only the centre of the count is held to the badge, so the label's own box may be
                // larger than the badge without failing.
                var (l, r, b, t) = InCell(cell, cell._amount!);
                var (bl, br, bb, bt) = InCell(cell, badge);
                Assert.True((l + r) / 2f >= bl && (l + r) / 2f <= br && (b + t) / 2f >= bb && (b + t) / 2f <= bt, $"{cell.Type}: the count stands off its badge");
                // The cell's middle is the origin, so a left edge and a bottom edge both above 0
                // put the whole badge in the top right quarter.
                Assert.True(bl > 0 && bb > 0, $"{cell.Type}: the badge is not in the top right corner");
            }
        }
        if (level >= 19) Assert.Equal("9", inventory.Essences.Single(e => e.Type == EssenceTypes.Fire).AmountText);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(20, false)]
    public void With_nothing_unlocked_the_hint_is_a_note_with_a_light_bulb_and_the_line_beside_it(int level, bool note)
    {
        EssencesInventory inventory = Open(level);
        Engine.Ui.UISprite bulb = inventory.NoteIconSprite!;
        Assert.Equal(note, bulb.SceneObject.ActiveSelf);
        // Once something is unlocked the bulb only has to be off; the layout below applies to the
        // note alone.
        if (!note) return;
        Engine.Ui.UISprite plate = inventory.DetailBack!;
        Assert.Equal(EssencesInventory.NoteColor, plate.Color);
        System.Numerics.Vector3[] p = plate.WorldCorners, b = bulb.WorldCorners;
        Engine.Ui.UILabel line = inventory.Transform.Find("UnlockHint")!.SceneObject.GetComponent<Engine.Ui.UILabel>()!;
        // The left edge of the printed text, not of the label, which can be wider than its words.
        // Centred at x 20 with 300 printed, the text starts at 20 - 150 = -130, then is moved to
        // world space to match the corners. Only x is used afterwards, so y and z stay 0.
        System.Numerics.Vector3 lineLeft = inventory.Transform.TransformPoint(new System.Numerics.Vector3(line.Transform.LocalPosition.X - line.PrintedSize.X / 2f, 0, 0));
        // The bulb inside the note at its left, the line's printed text after it.
        Assert.True(b.Min(c => c.X) >= p.Min(c => c.X) && b.Max(c => c.Y) <= p.Max(c => c.Y) && b.Min(c => c.Y) >= p.Min(c => c.Y), "the bulb runs off the note");
        Assert.True(lineLeft.X >= b.Max(c => c.X), "the hint runs over the bulb");
        Assert.NotEqual(SpriteGenerator.SpriteFamily.Placeholder, SpriteGenerator.FamilyOf(bulb.SpriteName!));
    }

    /// <summary>
    /// A missing label gives an empty caption, so the comparison of captions fails with a readable
    /// difference instead of an exception.
    /// </summary>
    private static string LockCaption(EssenceItemView cell) =>
        cell.Transform.Find("LockLevel")?.SceneObject.GetComponent<Engine.Ui.UILabel>()?.Text ?? "";

    [Theory]
    [InlineData(1)]
    [InlineData(30)]
    [InlineData(70)]
    public void Every_essence_cell_and_its_name_lie_above_the_close_button(int level)
    {
        EssencesInventory inventory = Open(level);
        var close = inventory.CloseButton!.SceneObject;
        // The top edge is the centre plus half the height. Each cell's foot is found by adding its
        // own offset to its parent's, which is comparable only while the button and that parent
        // share one space.
        float closeTop = close.Transform.LocalPosition.Y + close.GetComponent<Engine.Ui.UIWidget>()!.Height / 2f;
        var grid = inventory.Essences.Concat(inventory.LockedEssences).ToList();

        // Each essence must have a cell, open or locked; otherwise one left out would escape the
        // position check in the loop.
        Assert.Equal(ConstantData.EssenceTypesUnlockLevel.Length, grid.Count);
        foreach (EssenceItemView cell in grid)
        {
            // The cell's foot is its name, under the square.
            float bottom = cell.Transform.Parent!.LocalPosition.Y + cell.Transform.LocalPosition.Y - EssenceItemView.Size / 2f - 40;
            Assert.True(bottom > closeTop, $"{cell.Type} ends at {bottom}, below the close button's top {closeTop}");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(70)]
    public void The_grid_spreads_across_the_window_and_every_name_reads_at_full_size(int level)
    {
        EssencesInventory inventory = Open(level);
        var grid = inventory.Essences.Concat(inventory.LockedEssences).ToList();
        // Positions are cell centres, so half a cell is added on each side to get the outer edges
        // of the grid.
        float left = grid.Min(c => c.Transform.LocalPosition.X) - EssenceItemView.Size / 2f;
        float right = grid.Max(c => c.Transform.LocalPosition.X) + EssenceItemView.Size / 2f;

        // No narrow island of cells in a wide window: the columns span at least the detail strip under them.
        Assert.True(right - left >= EssencesInventory.DetailWidth, $"the grid spans {right - left}, narrower than the strip's {EssencesInventory.DetailWidth}");
        foreach (EssenceItemView cell in grid)
        {
            Engine.Ui.UILabel name = cell._name!;
            // An empty name would keep its full font size without proving anything, so the text is
            // checked first.
            Assert.False(string.IsNullOrEmpty(name.Text));
            Assert.True(name.FinalFontSize == name.FontSize, $"{name.Text} shrinks to {name.FinalFontSize} from {name.FontSize}");
        }
    }
}
