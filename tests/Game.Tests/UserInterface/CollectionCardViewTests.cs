/*
 * Drives one card cell without a rendered window and checks what it exposes: active objects, label
 * texts, sprite names, sizes and callbacks. The constructor sets up the constants, then the UI,
 * then the cell, and Dispose takes the shared input source and the UI down again. A typical test
 * picks a card type, wraps it in a TestCard, hands it to SetCard and then reads the cell's parts.
 * The gesture tests go through Listen, which records clicks and tooltip calls, and advance time
 * with the fixture's Step. Geometry checks compare local positions measured from the cell's
 * centre.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>The card cell: what it draws for a card, its marks and modes, and how touches become a click or a tooltip.</summary>
public sealed class CollectionCardViewTests : IDisposable
{
    private readonly RootFixture _fx = new();
    private readonly CollectionCardView _cell;

    public CollectionCardViewTests()
    {
        // The order matters to the tests: constants first, then the UI, and the cell last, once
        // both are in place.
        ConstantData.Initialize();
        _fx.CreateUi();
        _cell = CollectionCardView.Create(new SceneObject("Grid"), "Cell");
    }

    public void Dispose()
    {
        // The input source is static, so a scripted source installed by one test would otherwise
        // still feed the pointer in the next.
        Input.Source = null;
        _fx.Dispose();
    }

    /// <summary>
    /// A missing object counts as not shown, so a negative check passes for a null part too.
    /// ActiveSelf is the object's own switch and says nothing about its parents.
    /// </summary>
    private static bool Shown(SceneObject? o) => o is not null && o.ActiveSelf;

    [Fact]
    public void A_shard_card_short_of_its_shards_shows_the_shard_frame_its_count_and_the_not_full_mask()
    {
        // The threshold must be above 3, so that the 3 shards given below are sure to be too few
        // whichever type comes first.
        CardType type = SettingsStorage.CardTypes.Values.First(t => !t.NotUsed && t is EntityCardType && t.GetShardsForAssemble(0) > 3);
        int needed = type.GetShardsForAssemble(0);

        var few = new TestCard(type, shards: 3);
        _cell.SetCard(few);
        Assert.True(Shown(_cell._shardMask) && Shown(_cell._shardMaskNotFull) && Shown(_cell._shardRoot));
        // Negating an "or" demands that both are hidden: a shard card has neither the level root
        // nor the rarity sprites.
        Assert.False(Shown(_cell._fuseRoot) || Shown(_cell._rarirySpritesRoot));
        Assert.Equal($"3/{needed}", _cell._shardsCount!.Text);
        Assert.False(CollectionCardView.CardSaleAvailable(few));

        // Exactly the needed number is the boundary: it already counts as full, so the mask goes
        // and the sale opens.
        var full = new TestCard(type, shards: needed);
        _cell.SetCard(full);
        Assert.False(Shown(_cell._shardMaskNotFull));
        Assert.True(CollectionCardView.CardSaleAvailable(full));
    }

    [Fact]
    public void Stars_count_foil_stars_first_and_the_foil_view_keeps_only_them()
    {
        // The type's base foil level of 1 gives the card its foil star; a type with base 0 would
        // leave nothing for the foil view to keep.
        CardType foil = SettingsStorage.CardTypes.Values.First(t => !t.NotUsed && t.BaseFoilLevel == 1 && t is MagicCardType);
        _cell.SetCard(new TestCard(foil, rarity: 2, fuseLevel: 1));

        // Rarity 2 and foil level 1: four stars, the first of them foil.
        Assert.Equal([true, true, true, true, false, false, false, false], _cell._starsEvol.Select(s => s.SceneObject.ActiveSelf));
        // Only the first four names are compared, because the remaining four sprites are switched
        // off and their names do not matter.
        Assert.Equal(["little_star_foil", "little_star", "little_star", "little_star"], _cell._starsEvol.Take(4).Select(s => s.SpriteName));

        // Switching the usages on also turns the view to foil stars: of the four stars only the
        // first stays, and the use counter appears.
        _cell.ShowUsages(true);
        Assert.Equal([true, false, false, false, false, false, false, false], _cell._starsEvol.Select(s => s.SceneObject.ActiveSelf));
        Assert.True(Shown(_cell._usagesGo));
    }

    // A card a deck's slot (0.53 of its size) or a cabin (0.49) shows keeps its counters readable: the level and the use count
    // print at a window's readable size on the screen (20 units: capitals of 7 pixels in the smallest window), each whole on its
    // chip, the level's chip at the art's upper left, the count's at its upper right, the info sign between them clear of both,
    // all inside the card. At its own size the card keeps the face's sizes.
    [Theory]
    [InlineData(CollectionDeck.CellScale)]
    [InlineData(ShipCrewPanel.CellScale)]
    [InlineData(1f)]
    public void A_card_shown_small_prints_its_level_and_use_count_at_a_windows_readable_size(float scale)
    {
        CardType type = SettingsStorage.CardTypes.Values.First(t => !t.NotUsed && t is MagicCardType);
        // Level 12 makes the level label hold two digits, a wider text to fit on the chip than a
        // single digit.
        _cell.SetCard(new TestCard(type, fuseLevel: 12, useCount: 7));
        _cell.ShowUsages(false);
        _cell.InfoShown = true;
        // The scale only tells the cell how small it will be shown; the cell answers with larger
        // fonts in its own units.
        _cell.ReadableCountersAt(scale);
        UILabel level = _cell._fuseLevel!, uses = _cell._usagesLabel!;
        // The labels are laid out here, because the font size, cut flag and printed size read
        // below are results of that layout.
        level.ProcessText();
        uses.ProcessText();
        // At full size the fixed font sizes are the whole expectation, so the chip geometry below
        // is checked for the two small scales only.
        if (scale >= 1f)
        {
            Assert.Equal(CollectionCardView.LevelFontSize, level.FinalFontSize);
            Assert.Equal(CollectionCardView.UseFontSize, uses.FinalFontSize);
            return;
        }
        // Font size times scale is the size on the screen. For 20 units at scale 0.53 the label
        // needs a font of about 37.7, and at 0.49 about 40.8.
        Assert.True(level.FinalFontSize * scale >= UiTemplates.ReadableFontSize, $"the level prints at {level.FinalFontSize * scale:0.0} units on the screen");
        Assert.True(uses.FinalFontSize * scale >= UiTemplates.ReadableFontSize, $"the use count prints at {uses.FinalFontSize * scale:0.0} units on the screen");
        Assert.False(level.IsCut || uses.IsCut);
        // Builds a rectangle around the widget's centre from its local position. Widgets under
        // different parents are compared directly, which holds only while those parents sit at the
        // cell's centre.
        static Rect Box(UIWidget w) => Rect.MinMax(w.Transform.LocalPosition.X - w.Width / 2f, w.Transform.LocalPosition.Y - w.Height / 2f,
            w.Transform.LocalPosition.X + w.Width / 2f, w.Transform.LocalPosition.Y + w.Height / 2f);
        // Uses the extent of the printed text, not the label's own box, since a label may be wider
        // or narrower than its digits.
        static Rect Printed(UILabel l) => Rect.MinMax(l.Transform.LocalPosition.X - l.PrintedSize.X / 2f, l.Transform.LocalPosition.Y - l.PrintedSize.Y / 2f,
            l.Transform.LocalPosition.X + l.PrintedSize.X / 2f, l.Transform.LocalPosition.Y + l.PrintedSize.Y / 2f);
        // Half a unit of slack on each side absorbs rounding in the layout.
        static bool Inside(Rect a, Rect b) => a.XMin >= b.XMin - 0.5f && a.YMin >= b.YMin - 0.5f && a.XMax <= b.XMax + 0.5f && a.YMax <= b.YMax + 0.5f;
        // One separating side is enough, and rectangles that merely touch count as apart.
        static bool Apart(Rect a, Rect b) => a.XMax <= b.XMin || b.XMax <= a.XMin || a.YMax <= b.YMin || b.YMax <= a.YMin;
        Rect levelChip = Box(_cell._fuseRoot!.Transform.Find("LevelChip")!.SceneObject.GetComponent<UISprite>()!);
        Rect usesChip = Box(_cell._usagesGo!.Transform.Find("Chip")!.SceneObject.GetComponent<UISprite>()!);
        Rect info = Box(_cell._infoGo!.GetComponent<UISprite>()!), kind = Box(_cell._usagesSprite!);
        // The card's rectangle is centred on the origin, the same frame of reference the boxes
        // above use.
        Rect card = Rect.MinMax(-CollectionCardView.CellWidth / 2f, -CollectionCardView.CellHeight / 2f, CollectionCardView.CellWidth / 2f, CollectionCardView.CellHeight / 2f);
        Assert.True(Inside(Printed(level), levelChip), $"the level {Printed(level)} runs out of its chip {levelChip}");
        Assert.True(Inside(Printed(uses), usesChip) && Inside(kind, usesChip) && Apart(Printed(uses), kind), $"the count {Printed(uses)} and its mark {kind} on the chip {usesChip}");
        // Strict comparisons from left to right keep gaps between level chip, info sign and use
        // chip. The width check stops a sign shrunk to nothing from passing.
        Assert.True(levelChip.XMax < info.XMin && info.XMax < usesChip.XMin && info.Width > 0, $"the chips {levelChip}, {usesChip} and the info sign {info}");
        Assert.True(Inside(levelChip, card) && Inside(usesChip, card), "a chip runs off the card");
    }

    /// <summary>
    /// The row's length is rarity plus foil level plus one: 0+0+1 is one star, 2+1+1 is four, and
    /// 6+1+1 is eight, which uses up the whole row of sprites.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(2, 1, 4)]
    [InlineData(6, 1, 8)]
    public void The_star_row_stands_centred_under_the_art_and_the_level_reads_on_its_chip(int rarity, int foil, int stars)
    {
        // The two types form one pattern, so the conditions on use and foil level apply to towers
        // and magic cards alike.
        CardType type = SettingsStorage.CardTypes.Values.First(t => !t.NotUsed && t.BaseFoilLevel == foil && t is TowerCardType or MagicCardType);
        _cell.SetCard(new TestCard(type, rarity: rarity, fuseLevel: 12));
        List<UIAtlasedSprite> shown = [.. _cell._starsEvol.Where(s => s.SceneObject.ActiveSelf)];
        Assert.Equal(stars, shown.Count);
        // Centred on the cell, inside its width, each star clear of the next and all under the art.
        float[] xs = [.. shown.Select(s => s.Transform.LocalPosition.X)];
        // An average of zero means that the stars balance around the cell's centre, whatever their
        // number.
        Assert.Equal(0f, xs.Average(), 3);
        float width = shown[0].Width;
        Assert.All(shown, s => Assert.Equal(width, s.Width));
        // Half a star is added at both ends because positions are centres: the outer edges have to
        // fit, not just the middles.
        Assert.True(xs.Min() - width / 2f >= -CollectionCardView.CellWidth / 2f && xs.Max() + width / 2f <= CollectionCardView.CellWidth / 2f, "the stars run out of the cell");
        // Only rows of up to four must keep their stars apart; the eight-star row is not held to
        // this. The 0.01 allows for float rounding.
        if (stars <= 4) for (int i = 1; i < xs.Length; i++) Assert.True(xs[i] - xs[i - 1] >= width - 0.01f, "two stars of a short row overlap");
        Assert.All(shown, s => Assert.True(s.Transform.LocalPosition.Y - s.Height / 2f >= -CollectionCardView.CellHeight / 2f, "a star hangs under the cell"));
        // A short row (a new card's one star) fills its strip: each star at least a sixth of the frame's width, not a dot on it.
        if (stars <= 4) Assert.True(width >= (CollectionCardView.CellWidth - 16) / 6f, $"a star of a short row is {width} units across");
        // The picture nearly fills the frame's width: at the collection grid's scale at least 95 units (85 pixels).
        Assert.True(_cell._icon!.Width * CollectionTab.CellScale >= 95f, $"the art is {_cell._icon.Width * CollectionTab.CellScale:0} units across in the grid");
        // The art's lower edge, from its centre minus half its height; the top of a star may touch
        // it but not pass it.
        float artBottom = _cell._icon.Transform.LocalPosition.Y - _cell._icon.Height / 2f;
        Assert.All(shown, s => Assert.True(s.Transform.LocalPosition.Y + s.Height / 2f <= artBottom, "a star covers the art"));
        // The level stands on its dark chip, which holds the whole number.
        Assert.Equal("12", _cell._fuseLevel!.Text);
        UISprite chip = _cell._fuseRoot!.Transform.Find("LevelChip")!.SceneObject.GetComponent<UISprite>()!;
        Vector3 at = _cell._fuseLevel.Transform.LocalPosition;
        // The text's offset from the chip's centre plus half its printed width must stay within
        // half the chip, so an off-centre number has less room.
        Assert.True(Math.Abs(at.X - chip.Transform.LocalPosition.X) + _cell._fuseLevel.PrintedSize.X / 2f <= chip.Width / 2f, "the level runs out of its chip");
        Assert.True(UiPalette.Contrast(_cell._fuseLevel.Color, chip.Color) >= 4.5f);
    }

    /// <summary>
    /// Rarities 0 to 6 have a frame of their own at the same index. 7 and 9 lie past the end and
    /// fall back to frame 0 instead of failing.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(6, 6)]
    [InlineData(7, 0)]
    [InlineData(9, 0)]
    public void The_rarity_frame_of_a_rarity_past_the_last_is_the_first(int rarity, int frame)
    {
        _cell.AssignCardRarityBorder(rarity);
        Assert.Equal(frame, _cell._baseRaritySprites.FindIndex(f => f.ActiveSelf));
        // FindIndex stops at the first active frame, so this also rules out a second frame left on
        // behind it.
        Assert.Single(_cell._baseRaritySprites, f => f.ActiveSelf);
    }

    [Fact]
    public void Modes_switch_their_marks_scale_and_alpha()
    {
        _cell.SetCard(new TestCard(SettingsStorage.GetCardType("tooth_tower")!, rarity: 1, fuseLevel: 3));

        _cell.SetMode(CollectionCardView.ViewMode.Busy);
        // Setting the same mode twice must not stack: a single switch to Idle afterwards has to
        // clear both marks.
        _cell.SetMode(CollectionCardView.ViewMode.Busy);
        Assert.True(Shown(_cell._busyMark) && Shown(_cell._shardMaskNotFull));
        _cell.SetMode(CollectionCardView.ViewMode.Idle);
        Assert.False(Shown(_cell._busyMark) || Shown(_cell._shardMaskNotFull));

        _cell.Mode = CollectionCardView.ViewMode.InFuse;
        Assert.Equal(1.1f, _cell.Transform.LocalScale.X, 3);
        Assert.Equal(0.8f, _cell._sectionMark!.Alpha, 3);
        Assert.Equal(0.8f, _cell._selectionMarkFuse!.Alpha, 3);
        // Follows InFuse on purpose: the 1.1 scale and the 0.8 alpha must return to 1 and not
        // carry over into the next mode.
        _cell.Mode = CollectionCardView.ViewMode.Selected;
        Assert.Equal(1f, _cell.Transform.LocalScale.X, 3);
        Assert.Equal(1f, _cell._sectionMark.Alpha, 3);
        Assert.True(Shown(_cell._sectionMark.SceneObject) && Shown(_cell._selectionMarkChant));

        // The card is a tower, so the tower's mark is the one to light, while marks of the earlier
        // modes go out.
        _cell.Mode = CollectionCardView.ViewMode.FuseIncreaseCount;
        Assert.True(Shown(_cell._fuseIncreaseCountMarkTower));
        Assert.False(Shown(_cell._fuseIncreaseCountMarkMagic) || Shown(_cell._sectionMark.SceneObject));
        Assert.False(Shown(_cell._inFuseMark));
    }

    [Fact]
    public void A_resource_card_shows_only_its_resource_icon()
    {
        _cell.SetCard(TestCard.Of(new PlayerResource(PlayerResourceType.Lumen(), 250)));

        Assert.True(Shown(_cell._icon!.SceneObject));
        Assert.Equal(UiUtils.GetResourceImageSmall(ResourceTypes.Lumen, EssenceTypes.Water), _cell._icon.SpriteName);
        // Everything a playable card would show has to be off, and a single lit part among these
        // fails the check.
        Assert.False(Shown(_cell._rarirySpritesRoot) || Shown(_cell._evolGo) || Shown(_cell._fuseRoot) || Shown(_cell._shardRoot) || Shown(_cell._shardMask));
    }

    /// <summary>
    /// The three marks exclude one another. An air rune together with the universal underground
    /// rune lights the combined mark alone, not the two single ones beside it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "airoccupier_tower_rune4", "universal_underground_tower_rune4" }, false, false, true)]
    [InlineData(new[] { "airoccupier_tower_rune4" }, true, false, false)]
    [InlineData(new[] { "undergroundoccupier_tower_rune2" }, false, true, false)]
    public void Rune_occupation_marks_tell_air_underground_or_both(string[] runes, bool air, bool under, bool both)
    {
        // Switched on before the card is set, so that SetCard already works with the rune check
        // enabled.
        _cell.MustCheckRuneMarks(true);
        // The trailing null is a rune place without a rune; the cell has to pass over it without
        // failing.
        _cell.SetCard(new TestCard(SettingsStorage.GetCardType("tooth_tower")!, rarity: 3, runes: [.. runes.Select(r => new ActiveRune { CardTypeId = r, Rarity = 1 }), null]));

        Assert.Equal((air, under, both), (Shown(_cell._airOccMark), Shown(_cell._underOccMark), Shown(_cell._airAndUnderOccMark)));
    }

    /// <summary>
    /// 3725 seconds are 1 hour (3600), 2 minutes (120) and 5 seconds. Each field is padded to two
    /// digits, zero hours included.
    /// </summary>
    [Theory]
    [InlineData(3725, "01:02:05")]
    [InlineData(59, "00:00:59")]
    [InlineData(36000, "10:00:00")]
    public void A_friend_cooldown_reads_hours_minutes_and_seconds(int seconds, string text) =>
        Assert.Equal(text, CollectionCardView.FormatCooldown(seconds));

    /// <summary>
    /// Hooks recording handlers to the cell and gives it a tower card. The returned lists keep
    /// filling as the test goes on, and the tooltip list holds true for show and false for hide.
    /// </summary>
    private (List<CollectionCardView> Clicks, List<bool> Tooltips) Listen()
    {
        var clicks = new List<CollectionCardView>();
        var tooltips = new List<bool>();
        _cell.OnCardClick = clicks.Add;
        _cell.OnCardTooltip = (_, show) => tooltips.Add(show);
        _cell.SetCard(new TestCard(SettingsStorage.GetCardType("tooth_tower")!, rarity: 0, fuseLevel: 1));
        return (clicks, tooltips);
    }

    [Fact]
    public void A_quick_tap_clicks_and_a_held_press_shows_the_tooltip_and_swallows_the_click()
    {
        var (clicks, tooltips) = Listen();

        // Released after 0.1 s: a click, no tooltip.
        _cell.OnPress(true);
        // Six steps make 0.1 s, so one step is a sixtieth of a second.
        _fx.Step(6);
        _cell.OnPress(false);
        _cell.OnClick();
        Assert.Single(clicks);
        // Looks for true only, because a hide call on release is harmless and may be in the list.
        Assert.DoesNotContain(true, tooltips);

        // Held still for 0.25 s: the tooltip, hidden on release, and no click.
        tooltips.Clear();
        _cell.OnPress(true);
        _fx.Step(15);
        Assert.Contains(true, tooltips);
        _cell.OnPress(false);
        // The click still arrives after the release, as it would for any press; the cell must
        // ignore it because the tooltip was opened.
        _cell.OnClick();
        Assert.False(tooltips[^1]);
        // The one click is the quick tap's from above; the held press has added none.
        Assert.Single(clicks);
    }

    [Fact]
    public void A_press_that_moved_45_pixels_by_the_hold_time_opens_no_tooltip()
    {
        var (_, tooltips) = Listen();
        var script = new ScriptedInputSource().Install();
        // The pointer is placed and a step run before the press, so that the press starts from x =
        // 100.
        script.Then(f => f.MovePointer(100, 100));
        _fx.Step();
        _cell.OnPress(true);
        // This move takes effect during the steps that follow, so by the hold time the pointer is
        // 145 - 100 = 45 pixels from where it was pressed.
        script.Then(f => f.MovePointer(145, 100));
        _fx.Step(15);

        Assert.DoesNotContain(true, tooltips);
    }

    [Fact]
    public void PressOnly_raises_no_click_and_ClickOnly_no_tooltip()
    {
        var (clicks, tooltips) = Listen();
        // The mode is static and applies to cells in general, not just to this one.
        CollectionCardView.InteractionMode = CollectionCardView.InteractionModes.PressOnly;
        _cell.OnClick();
        Assert.Empty(clicks);

        CollectionCardView.InteractionMode = CollectionCardView.InteractionModes.ClickOnly;
        _cell.OnPress(true);
        _fx.Step(15);
        // Held for the same 15 steps that open a tooltip in the default mode. With no tooltip
        // opened, the click is not swallowed.
        _cell.OnClick();
        Assert.Empty(tooltips);
        Assert.Single(clicks);
    }

    [Fact]
    public void The_cells_tooltip_shows_a_towers_damage_range_and_build_price_and_a_creeps_title_only()
    {
        SmallInfoPopUp popUp = Ui.Require<ModalController>().SmallPopUp!;
        CardType tower = SettingsStorage.GetCardType("tooth_tower")!;
        _cell.SetCard(new TestCard(tower, rarity: 0, fuseLevel: 1));

        popUp.Show(_cell);

        Assert.True(popUp.Enabled);
        // The pop-up shows titles in capitals, so the expected text is converted the same way.
        Assert.Equal(TextManager.GetText("tooth_tower_title").ToUpperInvariant(), popUp.Title);
        Assert.True(popUp._towerInfo!.ActiveSelf && popUp._priceInfo!.ActiveSelf);
        Assert.False(popUp._magicInfo!.ActiveSelf);
        // The build price is the tower's own use price, whole.
        var built = EntityBuilder.BuildEntityModifiers(_cell.CardInstance!);
        // The cast drops any fraction, and the invariant culture keeps the digits independent of
        // the machine's settings.
        Assert.Equal(((int)built.GetValue(ModifierTypes.UsePrice)).ToString(System.Globalization.CultureInfo.InvariantCulture), popUp._priceLabel!.Text);

        CreepCardType creep = SettingsStorage.CardTypes.Values.OfType<CreepCardType>().First(t => !t.NotUsed);
        // The same cell and the still open pop-up are reused, so the tower and price panels must
        // be actively hidden, not merely left unset.
        _cell.SetCard(new TestCard(creep, rarity: creep.BaseRarity, fuseLevel: 1));
        popUp.Show(_cell);
        Assert.False(popUp._towerInfo.ActiveSelf || popUp._magicInfo.ActiveSelf || popUp._priceInfo.ActiveSelf);

        popUp.Hide();
        Assert.False(popUp.Enabled);
    }
}
