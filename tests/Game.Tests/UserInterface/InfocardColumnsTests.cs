/*
 * Opens infocard windows through InfocardKit and reads the face's widgets after SetMode,
 * UpdateAllInfo or one of its animation routines. The first class checks which stat rows stand in
 * which column, how the plates, chips, rarity mark and labels lie against each other, and how the
 * short animations start, finish and are skipped. The second checks the level and use-count texts
 * in the Fuse, Evolve and Runes modes. Positions are converted into the face's own frame before
 * they are compared, and routines move on only when the kit steps time. Each test instance has its
 * own kit, which Dispose releases.
 */
using System.Numerics;
using Engine.Ui;
using Engine;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>Which stat rows a face shows in each mode, in which column and order, and the face's short presentations.</summary>
public sealed class InfocardColumnsTests : IDisposable
{
    private readonly InfocardKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// The column is told by the grid a row is parented to. The sequence is lazy and reads the face
    /// when enumerated, so a caller that wants an earlier state must copy it first.
    /// </summary>
    private static IEnumerable<(CardStat, bool Left)> Shown(InfocardView face) =>
        face.ShownStats.Select(s => (s.Stat, s.Transform.Parent == face._leftStatsGrid!.Transform));

    /// <summary>
    /// The two arrays run in parallel: the flag at an index says whether the stat at that index
    /// stands in the left column. The order is checked as well, so left rows come before right rows
    /// here.
    /// </summary>
    public static TheoryData<NewInfocard.ViewMode, CardStat[], bool[]> TowerModes => new()
    {
        { NewInfocard.ViewMode.Info, [CardStat.Damage, CardStat.FireRate, CardStat.Range, CardStat.Price, CardStat.MaxHP], [true, true, true, false, false] },
        { NewInfocard.ViewMode.Fuse, [CardStat.Damage], [true] },
        { NewInfocard.ViewMode.Evolve, [CardStat.RuneCount, CardStat.MaxUses], [true, false] },
        // No rune in the sockets and none selected: nothing to preview.
        { NewInfocard.ViewMode.Runes, [], [] },
    };

    [Fact]
    public void Craft_mode_fills_no_panel_and_leaves_the_rows_as_they_were()
    {
        NewInfocard window = _kit.Open(InfocardKit.Card("tooth_tower", 2, 5));
        InfocardView face = window.CurrentView!;
        // Fuse mode leaves Damage as the single row, a state easily told from the five rows of
        // Info. If Craft rebuilt or cleared the rows, the last assertion would see it.
        face.SetMode(NewInfocard.ViewMode.Fuse);

        face.SetMode(NewInfocard.ViewMode.Craft);

        Assert.Equal(NewInfocard.ViewMode.Craft, face.ViewMode);
        Assert.Equal([(CardStat.Damage, true)], Shown(face));
    }

    [Fact]
    public void A_crew_card_leaves_the_rows_as_they_were()
    {
        // The kind is known only from an instance, so each card type in use is instantiated
        // temporarily until one turns out to be crew. First throws if the settings hold none.
        CardType crew = SettingsStorage.CardTypes.Values.First(t => !t.NotUsed && CardInstanceHelper.InstantiateEmptyCard(t.Id, CurrencyAction.Temporary).Kind == CardInstanceKind.Crew);
        NewInfocard window = _kit.Open(InfocardKit.Card("tooth_tower", 2, 5));
        InfocardView face = window.CurrentView!;
        // ToList takes the snapshot. Without it the lazy sequence would be read after the update,
        // and the face would be compared with itself.
        var before = Shown(face).ToList();

        face.UpdateAllInfo(CardInstanceHelper.InstantiateEmptyCard(crew.Id, CurrencyAction.Temporary), null, false);

        Assert.Equal(before, Shown(face));
    }

    [Theory]
    [MemberData(nameof(TowerModes))]
    public void A_tower_shows_the_rows_of_its_mode_in_their_columns(NewInfocard.ViewMode mode, CardStat[] stats, bool[] left)
    {
        NewInfocard window = _kit.Open(InfocardKit.Card("tooth_tower", 2, 5));
        InfocardView face = window.CurrentView!;
        // A precondition: if the face wanted to fall back to Info for this card, the rows below
        // would say nothing about the requested mode.
        Assert.False(face.NeedSwitchModeToInfo(mode), mode + " should apply to this tower");

        face.SetMode(mode);

        Assert.Equal(mode, face.ViewMode);
        // Zip stops at the shorter array, so the two arrays of a TowerModes row must have the same
        // length or the surplus would go unchecked.
        Assert.Equal(stats.Zip(left), Shown(face));
        Assert.All(face.ShownStats, s => Assert.Equal(mode, s.Mode));
    }

    [Theory]
    [MemberData(nameof(TowerModes))]
    public void The_stats_plate_takes_in_every_row_shown_each_led_by_its_stats_icon(NewInfocard.ViewMode mode, CardStat[] stats, bool[] left)
    {
        // The shared theory data passes three arguments. The column is worked out below from each
        // row's parent instead.
        _ = left;
        NewInfocard window = _kit.Open(InfocardKit.Card("tooth_tower", 2, 5));
        InfocardView face = window.CurrentView!;
        face.SetMode(mode);

        UISprite plate = face._statsBack!;
        // With no rows, as in Runes mode with empty sockets, the plate itself must be switched
        // off, and there is nothing left to measure.
        Assert.Equal(stats.Length > 0, plate.SceneObject.ActiveSelf);
        if (stats.Length == 0) return;
        Vector3 c = face.Transform.InverseTransformPoint(plate.Transform.Position);
        // Left rows must end before this x. Right rows are bounded only by the plate's edge.
        float rightColumn = face.Transform.InverseTransformPoint(face._rightStatsGrid!.Transform.Position).X;
        foreach (InfocardStat row in face.ShownStats)
        {
            Assert.Equal(InfocardTemplates.FaceIconName(row.Stat), row._icon!.GetSpriteName());
            bool inLeft = row.Transform.Parent == face._leftStatsGrid!.Transform;
            // Holds the right edge of the part before. It starts at the lowest float so that the
            // icon, the first part of a row, passes the overlap check.
            float end = float.MinValue;
            // The bonus too (the Evolve face's "+1" beside MAX): each part after the one before it, the row inside its column.
            foreach (UIWidget part in new UIWidget?[] { row._icon, row._statName!, row._baseValue!, row.AddShown ? row._addValue : null }.OfType<UIWidget>())
            {
                Vector3 at = face.Transform.InverseTransformPoint(part.Transform.Position);
                // A label is measured by the text it prints, since its widget size need not match
                // how far the letters reach.
                Vector2 size = part is UILabel label ? label.PrintedSize : new Vector2(part.Width, part.Height);
                // Left-pivoted labels reach rightwards from their position.
                float x0 = part is UILabel ? at.X : at.X - size.X / 2f, x1 = x0 + size.X;
                Assert.True(x0 >= c.X - plate.Width / 2f && x1 <= c.X + plate.Width / 2f, $"{row.Stat}'s {part.SceneObject.Name} runs out of the plate sideways ({x0}..{x1})");
                Assert.True(at.Y - size.Y / 2f >= c.Y - plate.Height / 2f && at.Y + size.Y / 2f <= c.Y + plate.Height / 2f, $"{row.Stat}'s {part.SceneObject.Name} runs out of the plate");
                Assert.True(x0 >= end, $"{row.Stat}'s {part.SceneObject.Name} ({x0}..{x1}) overlaps the part before it (to {end})");
                if (inLeft) Assert.True(x1 <= rightColumn, $"{row.Stat}'s {part.SceneObject.Name} ({x0}..{x1}) runs into the right column at {rightColumn}");
                end = x1;
            }
        }
    }

    [Fact]
    public void Every_stat_has_a_row_icon_from_the_icon_table()
    {
        foreach (CardStat stat in Enum.GetValues<CardStat>().Where(static s => s != CardStat.None))
        {
            string icon = InfocardTemplates.FaceIconName(stat);
            // Both steps must succeed: the sprite name has to lead to a key, and the key to a row
            // in the table.
            Assert.True(IconTable.KeyOfSprite(icon) is { } key && IconTable.Get(key) is not null, $"{stat}'s icon {icon} names no row of the icon table");
        }
    }

    [Theory]
    // The Info face's rows spread down to the plate's bottom line; the other faces keep the rows' own height.
    [InlineData(NewInfocard.ViewMode.Info, true)]
    [InlineData(NewInfocard.ViewMode.Fuse, false)]
    [InlineData(NewInfocard.ViewMode.Evolve, false)]
    public void The_info_faces_stats_plate_reaches_down_to_its_bottom_line_and_the_other_faces_keep_the_rows_height(NewInfocard.ViewMode mode, bool spread)
    {
        NewInfocard window = _kit.Open(InfocardKit.Card("tooth_tower", 2, 5));
        InfocardView face = window.CurrentView!;
        face.SetMode(mode);

        UISprite plate = face._statsBack!;
        Vector3 c = face.Transform.InverseTransformPoint(plate.Transform.Position);
        // The plate's top stays under the level bar whatever the rows' spacing.
        Assert.Equal(-27f, c.Y + plate.Height / 2f, 0.51f);
        if (spread)
        {
            // Within the rounding of one pixel a row.
            Assert.InRange(c.Y - plate.Height / 2f, InfocardTemplates.StatsBottom, InfocardTemplates.StatsBottom + 3);
            Assert.InRange(face.StatRowPitch, InfocardTemplates.StatRowHeight, InfocardTemplates.StatRowMaxHeight);
        }
        else
        {
            Assert.Equal(InfocardTemplates.StatRowHeight, face.StatRowPitch);
        }
    }

    [Theory]
    [InlineData("tooth_tower", 2)]
    [InlineData("aim_tower_foil", 6)]
    public void The_info_faces_description_stands_on_a_plate_and_its_rarity_and_role_on_chips_all_hidden_on_the_fuse_face(string id, int rarity)
    {
        NewInfocard window = _kit.Open(InfocardKit.Card(id, rarity, 1));
        InfocardView face = window.CurrentView!;
        face.SetMode(NewInfocard.ViewMode.Info);

        (float Left, float Right, float Bottom, float Top) Box(UIWidget w) => FaceBox(face, w);

        UISprite plate = face._descriptionPlate!;
        Assert.True(plate.SceneObject.ActiveInHierarchy, "no description plate");
        var back = Box(plate);
        Assert.NotEmpty(face._description!.Text);
        Assert.True(Inside(Box(face._description), back), "the description runs out of its plate");
        if (face._foilDescription is { SceneObject.ActiveInHierarchy: true } foil)
            Assert.True(Inside(Box(foil), back), "the foil line runs out of the description's plate");
        // The check above is skipped when the foil line is hidden. This one makes sure it shows
        // for the foil card and stays hidden for the other, so the skip cannot hide a missing
        // line.
        Assert.Equal(id.EndsWith("_foil", StringComparison.Ordinal), face._foilDescription!.SceneObject.ActiveInHierarchy);
        // Hidden widgets are left out, because the plate may lie over the place of something that
        // is not drawn.
        foreach (UIWidget below in new UIWidget?[] { face._targetCaption, face._targetValue, face._roleLabel, face._usesCountLabel, face._levelLabel }
            .OfType<UIWidget>().Where(w => w.SceneObject.ActiveInHierarchy))
            Assert.True(Apart(back, Box(below)), $"the description's plate covers {below.SceneObject.Name}");

        UISprite rarityChip = face._rarityChip!;
        Assert.True(rarityChip.SceneObject.ActiveInHierarchy, "no rarity chip");
        Assert.True(Inside(Box(face._rarityLetter!), Box(rarityChip)), "the rarity letter runs out of its chip");
        // A card may have no role to show, in which case its chip is not measured.
        if (face._roleLabel is { SceneObject.ActiveInHierarchy: true } role && role.Text.Length > 0)
        {
            var chip = Box(face._roleChip!);
            Assert.True(face._roleChip!.SceneObject.ActiveInHierarchy);
            Assert.True(Inside(Box(role), chip), "the role runs out of its chip");
            foreach (UIWidget near in new UIWidget?[] { face._targetCaption, face._targetValue, face._usesCountLabel }.OfType<UIWidget>().Where(w => w.SceneObject.ActiveInHierarchy))
                Assert.True(Apart(chip, Box(near)), $"the role's chip runs into {near.SceneObject.Name}");
        }

        face.SetMode(NewInfocard.ViewMode.Fuse);
        // ActiveSelf is read rather than ActiveInHierarchy, so each piece must have been switched
        // off itself and not merely sit under a hidden parent.
        Assert.False(plate.SceneObject.ActiveSelf);
        Assert.False(rarityChip.SceneObject.ActiveSelf);
        Assert.False(face._roleChip!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("tooth_tower", 2)]
    [InlineData("aim_tower_foil", 6)]
    public void The_info_faces_rarity_mark_is_the_collections_gem_on_the_frames_upper_edge_with_the_rarity_named_on_its_ribbon(string id, int rarity)
    {
        NewInfocard window = _kit.Open(InfocardKit.Card(id, rarity, 1));
        InfocardView face = window.CurrentView!;
        face.SetMode(NewInfocard.ViewMode.Info);
        (float Left, float Right, float Bottom, float Top) Box(UIWidget w) => FaceBox(face, w);

        RarityMark mark = face.RarityMarkView!;
        // Colour and name are looked up by the card's BaseRarity, not by the rarity the test
        // opened it with.
        int baseRarity = face.CardInstance!.BaseRarity;
        // The same mark as the collection's card view: our cut gem in the rarity's text colour under the letter.
        Assert.Same(mark.Gem, face._rarityChip);
        Assert.Equal(RarityMark.FacetsName, mark.Gem.SpriteName);
        Engine.Color colour = UiUtils.GetTextEvolColor(baseRarity);
        // Only red, green and blue are compared; the gem's alpha may differ from the text
        // colour's.
        Assert.Equal((colour.R, colour.G, colour.B), (mark.Gem.Color.R, mark.Gem.Color.G, mark.Gem.Color.B));
        Assert.True(UiPalette.Contrast(face._rarityLetter!.Color, mark.Gem.Color) >= 3f, "the letter does not read on its gem");
        // The gem and the ribbon cross the frame's upper edge; the name reads inside its ribbon, which ends before the title.
        var frame = Box(face._border!);
        var gem = Box(mark.Gem);
        var ribbon = Box(mark.RibbonSprite);
        // The frame's top edge must fall between the gem's bottom and top, which means the gem
        // straddles the edge. The ribbon is held to the same rule.
        Assert.InRange(frame.Top, gem.Bottom, gem.Top);
        Assert.InRange(frame.Top, ribbon.Bottom, ribbon.Top);
        Assert.Equal(TextManager.GetText(RarityMark.NameKeyPrefix + baseRarity), mark.NameLabel.Text);
        Assert.NotEmpty(mark.NameLabel.Text);
        Assert.True(Inside(Box(mark.NameLabel), ribbon), "the rarity's name runs out of its ribbon");
        var title = Box(face._titleLabel!);
        // Being clear in one direction is enough: the ribbon ends left of the title or lies wholly
        // below it.
        Assert.True(ribbon.Right <= title.Left || ribbon.Top <= title.Bottom, "the ribbon runs under the title");
        // The evolution's gem in the art's corner stays clear of the mark.
        var corner = Box(face._gem!);
        Assert.True(corner.Right <= gem.Left || corner.Top <= gem.Bottom, "the rarity gem covers the evolution's gem");

        // The stars under the art: one row centred on the art, nothing beside it.
        var stars = face._rarityStars.Where(st => st.SceneObject.ActiveInHierarchy).Select(st => Box(st)).ToList();
        Assert.NotEmpty(stars);
        // Bottoms are rounded to a tenth before they are compared, so float noise does not count
        // as a second row.
        Assert.Single(stars.Select(b => MathF.Round(b.Bottom, 1)).Distinct());
        var art = Box(face._border!);
        // The middle of the row is halfway between the leftmost and rightmost star edges, so it
        // holds for any number of stars.
        Assert.Equal((art.Left + art.Right) / 2f, (stars.Min(b => b.Left) + stars.Max(b => b.Right)) / 2f, 0.5f);

        face.SetMode(NewInfocard.ViewMode.Fuse);
        Assert.False(mark.RibbonSprite.SceneObject.ActiveSelf);
        Assert.False(mark.Letter.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Shares are cut to the range 0 to 1 and rounded down, so 0.999 gives 99 and a full bar alone
    /// gives 100. The 0.29 row guards the rounding: the float lies slightly under 0.29, so flooring
    /// its exact product with 100 would give 28 instead of 29.
    /// </summary>
    [Theory]
    [InlineData(0f, "0 %")]
    [InlineData(0.5f, "50 %")]
    [InlineData(0.999f, "99 %")]
    [InlineData(1f, "100 %")]
    [InlineData(0.29f, "29 %")]
    [InlineData(1.3f, "100 %")]
    [InlineData(-0.2f, "0 %")]
    public void The_level_bar_writes_the_share_of_the_level_reached_in_whole_percent_rounded_down(float reached, string text) =>
        Assert.Equal(text, InfocardView.LevelShareText(reached));

    [Fact]
    public void The_level_bar_writes_its_own_share_on_the_info_face_and_the_level_of_the_limit_on_the_evolve_face()
    {
        NewInfocard window = _kit.Open(InfocardKit.Card("tooth_tower", 2, 5));
        InfocardView face = window.CurrentView!;
        face.SetMode(NewInfocard.ViewMode.Info);
        // The expected text is made from the bar's own value, so bar and text must agree whatever
        // progress the card has.
        Assert.Equal(InfocardView.LevelShareText(face._levelProgressBar!.Value), face._levelBarText!.Text);

        face.SetMode(NewInfocard.ViewMode.Evolve);
        // The same label is used again in Evolve mode, now for two whole numbers instead of a
        // percentage.
        Assert.Matches(@"^\d+/\d+$", face._levelBarText.Text);
    }

    [Fact]
    public void Rows_of_a_column_are_laid_out_by_priority_lower_first()
    {
        NewInfocard window = _kit.Open(InfocardKit.Card("tooth_tower", 2, 5));
        InfocardView face = window.CurrentView!;
        // The filter keeps the order of ShownStats, so the next assertion checks that this list is
        // itself sorted by priority.
        InfocardStat[] left = [.. face.ShownStats.Where(s => s.Transform.Parent == face._leftStatsGrid!.Transform)];
        Assert.Equal([0, 1, 2], left.Select(s => s.Priority));
        // The Info face spreads its three rows over the room from the plate's top (-27: the first row's centre -60, half a
        // 50 row and half the 16 margin above it) to its bottom line -262, less the margin: (235 - 16) / 3 = 73 apart.
        Assert.Equal(73f, face.StatRowPitch);
        Assert.Equal([0f, -73f, -146f], left.Select(s => s.Transform.LocalPosition.Y));
        // Only the sign matters, as for any sort comparison: negative puts the first row higher
        // up, and zero means equal rank.
        Assert.True(InfocardView.ComparisonByPriotity(left[0], left[1]) < 0);
        Assert.Equal(0, InfocardView.ComparisonByPriotity(left[1], left[1]));
    }

    [Fact]
    public void The_shared_tables_hold_the_rows_of_their_modes()
    {
        // The sequences are compared in order, so moving a row within the table fails this as well
        // as changing one.
        Assert.Equal(
            [(InfocardModel.CardKind.Tower, CardStat.Damage), (InfocardModel.CardKind.Boss, CardStat.HPAura), (InfocardModel.CardKind.Magic, CardStat.Damage)],
            InfocardView.StatsFuseMapping.Select(r => (r.Kind, r.Stat)));
        Assert.Equal(8, InfocardView.AddStatsMapping.Count);
        // Info rows start at priority 0 and lower comes first, so a negative priority puts an
        // added row ahead of them in its column.
        Assert.All(InfocardView.AddStatsMapping, r => Assert.True(r.Priority < 0));
        Assert.Equal((CardStat.MaxUpgrades, InfocardView.CardStatViews.RightColumn, -1), (InfocardView.InfoMaxUpgradesRule.Stat, InfocardView.InfoMaxUpgradesRule.Views, InfocardView.InfoMaxUpgradesRule.Priority));
    }

    [Fact]
    public void Hiding_before_a_mode_change_remembers_the_rows_and_showing_after_a_fuse_plays_the_stored_gains_once()
    {
        NewInfocard window = _kit.Open(InfocardKit.Card("tooth_tower", 2, 5));
        InfocardView face = window.CurrentView!;
        InfocardStat[] shown = [.. face.ShownStats];

        face.HideAllStatsAnimated();
        // Both sides are sorted by stat because only the set of remembered rows matters here, not
        // the order in which they were hidden.
        Assert.Equal(shown.OrderBy(s => s.Stat), face.HiddenStats.OrderBy(s => s.Stat));
        Assert.Empty(face.ShownStats);

        face.SetMode(NewInfocard.ViewMode.Info);
        // The gain has to be stored before ShowStatsAnimated, which reads it for the bonus text
        // and then empties the store. That emptying keeps the same gain from being played a second
        // time.
        window.FuseStatsValues[CardStat.Damage] = new StatData { Value = 3f };
        face.ShowStatsAnimated();

        InfocardStat damage = face.ShownStats.Single(s => s.Stat == CardStat.Damage);
        Assert.Equal("[00FF00]+3[-]", damage.AddText);
        Assert.True(damage.AddShown);
        // Range had no stored gain, so its row comes back without a bonus.
        Assert.False(face.ShownStats.Single(s => s.Stat == CardStat.Range).AddShown);
        Assert.Empty(window.FuseStatsValues);
        Assert.Empty(face.HiddenStats);
    }

    [Fact]
    public void A_fuse_of_fourteen_entries_flies_ten_cards_and_a_skip_stops_the_flights()
    {
        NewInfocard window = _kit.Open(InfocardKit.Card("tooth_tower", 2, 5));
        InfocardView face = window.CurrentView!;
        // The selection is empty and only LastDeckSize says 14, so the flights must be counted
        // from that number, with ten as the upper limit.
        window.FusePanel = new FusePanel(new FixedFuseSelection([])) { LastDeckSize = 14 };
        window.Animations.StartFuse();
        face.StartRoutine(face.PlayFuseAnimation());
        // Five seconds are enough for the whole routine; nothing flies until time is stepped.
        _kit.Step(5f);
        Assert.Equal(10, face.CardFlights);
        // Every flight copy is gone again; the settings button is back, the share button hidden.
        Assert.Equal(0, face._cardAnimationContainer!.Transform.ChildCount);
        Assert.False(face._btnShare!.ActiveSelf);

        NewInfocard again = _kit.Window;
        InfocardView second = again.CurrentView!;
        // CardFlights keeps counting across runs, so the second run is measured from its value at
        // the start.
        int before = second.CardFlights;
        second.StartRoutine(second.PlayFuseAnimation());
        // Stopping at exactly three catches the routine in the middle. After EndFuse, three more
        // seconds must not add a fourth.
        _kit.Root.StepUntil(() => second.CardFlights - before == 3, "three flights", 10);
        again.Animations.EndFuse();
        _kit.Step(3f);
        Assert.Equal(3, second.CardFlights - before);
    }

    [Fact]
    public void After_a_fuse_that_raised_the_uses_only_the_gained_use_icons_play()
    {
        var card = (RegularCardInstance)InfocardKit.Card("tooth_tower", 2, 5);
        // Set before the window opens, so that the face takes 3 as the count it last showed.
        card.Upgrades.UseCount = 3;
        NewInfocard window = _kit.Open(card);
        InfocardView face = window.CurrentView!;
        Assert.Equal(3, face.PrevCount);
        card.Upgrades.UseCount = 5;
        // The update brings in the new count without moving PrevCount on. ShowCountAnimated needs
        // the old value to know which icons were gained: from 3 to 5 these are indexes 3 and 4.
        face.UpdateAllInfo(card, null, false);

        face.StartRoutine(face.ShowCountAnimated());
        // The moment is chosen while the gain clips still run: both must have started and neither
        // may have ended.
        _kit.Step(0.35f);

        // An icon without an Animation component gives null, which counts as not playing.
        bool[] playing = [.. face._usesCountProgressBar.Select(i => i.SceneObject.GetComponent<Animation>()?.IsPlayingClip(InfocardClips.UseIconGain) == true)];
        Assert.Equal([false, false, false, true, true], playing.Take(5));
        Assert.DoesNotContain(true, playing.Skip(5));
        Assert.Equal(5, face.PrevCount);
    }

    [Fact]
    public void The_shard_presentation_marks_the_face_and_a_skip_ends_both_clips_at_once()
    {
        NewInfocard window = _kit.Open(InfocardKit.Card("tooth_tower", 2, 5));
        InfocardView face = window.CurrentView!;

        face.PlayShardAnimation();
        Assert.True(face.AssembledFromShards);
        Assert.True(face.SceneObject.GetComponent<Animation>()!.IsPlayingClip(InfocardClips.Shake));

        face.SkipAssembleAnimation();
        Assert.False(face.SceneObject.GetComponent<Animation>()!.IsPlayingClip(InfocardClips.Shake));
        Assert.False(face._largeImage!.SceneObject.GetComponent<Animation>()!.IsPlayingClip(InfocardClips.ArtAssemble));
        // A skip must also restore the art's full size. Stopping the clip alone could leave it at
        // whatever scale the clip had reached.
        Assert.Equal(System.Numerics.Vector3.One, face._largeImage.Transform.LocalScale);
    }

    // A widget's box in the face's own frame. The face's labels are left-pivoted: they reach rightwards from their position.
    private static (float Left, float Right, float Bottom, float Top) FaceBox(InfocardView face, UIWidget w)
    {
        Vector3 at = face.Transform.InverseTransformPoint(w.Transform.Position);
        Vector2 size = w is UILabel label ? label.PrintedSize : new Vector2(w.Width, w.Height);
        // At x 10 and width 40, a left-pivoted label covers 10 to 50, while any other widget is
        // taken as centred and covers -10 to 30. Heights are taken as centred for both.
        float x0 = w is UILabel { Pivot: UIPivot.Left } ? at.X : at.X - size.X / 2f;
        return (x0, x0 + size.X, at.Y - size.Y / 2f, at.Y + size.Y / 2f);
    }

    /// <summary>
    /// Shared edges count as inside.
    /// </summary>
    private static bool Inside((float Left, float Right, float Bottom, float Top) inner, (float Left, float Right, float Bottom, float Top) outer) =>
        inner.Left >= outer.Left && inner.Right <= outer.Right && inner.Bottom >= outer.Bottom && inner.Top <= outer.Top;

    /// <summary>
    /// Boxes are apart as soon as one axis separates them, and boxes that only touch count as
    /// apart.
    /// </summary>
    private static bool Apart((float Left, float Right, float Bottom, float Top) a, (float Left, float Right, float Bottom, float Top) b) =>
        a.Right <= b.Left || b.Right <= a.Left || a.Top <= b.Bottom || b.Top <= a.Bottom;
}

/// <summary>The level and use-count panels of a face in the improvement modes.</summary>
public sealed class InfocardModePanelsTests : IDisposable
{
    private readonly InfocardKit _kit = new(withRoot: true);

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void Fuse_mode_shows_the_predicted_level_gain_and_the_uses_the_food_adds()
    {
        // A player of level 30 may fuse the card well past its level.
        Core.PlayerProfile!.Data.Level = 30;
        var card = (RegularCardInstance)InfocardKit.Card("tooth_tower", 2, 1);
        card.Upgrades.UseCount = 2;
        NewInfocard window = _kit.Open(card);
        var food = Enumerable.Range(0, 3).Select(_ => new CardSelectData { Card = InfocardKit.Card("tooth_tower", 2, 3), SelectStep = 1 }).ToList();
        // The panel goes in before SetMode, because the Fuse face works out its prediction from
        // the panel's selection.
        window.FusePanel = new FusePanel(new FixedFuseSelection(food));
        InfocardView face = window.CurrentView!;

        face.SetMode(NewInfocard.ViewMode.Fuse);

        // The expectation goes through the same experience and level helpers with the same player
        // level. The card starts at level 1, so the gain shown is the predicted level less one.
        int predicted = ConstantData.GetFuseLevel(CardInstanceHelper.GetResultFuseExp(card, 30, food, true), card.BaseRarity, false);
        Assert.True(predicted > 1, "the food should raise the level");
        Assert.Equal(TextManager.ParseAndFormat("infocard_level_info", "1 [00FF00]+ " + (predicted - 1) + "[-]"), face._levelLabel!.Text);
        // Three cards of the same type add three uses, within what the rarity allows.
        int max = face.Model![InfocardCountData.MaxUseCountForRarity];
        // The gain is cut to the room left under the rarity's limit: from 2 uses, a limit of 4
        // would show +2 although three cards were fed, and a limit of 5 or more shows +3.
        Assert.Equal("2[00FF00]+" + Math.Min(3, max - 2) + "[-]", face._usesCountLabel!.Text);
        Assert.True(face._nexLevelProgressBar!.SceneObject.ActiveSelf);
    }

    // A card below the fuse level evolving needs is told that level in red; one that has reached it (below its top level
    // still) is told its level, as evolving is open to it, with the line of its highest level beside.
    [Fact]
    public void Evolve_mode_asks_for_the_level_evolving_needs_and_hides_the_uses()
    {
        // Taken from the constants rather than written out, so the ready card stands exactly on
        // the threshold, the lowest level that may evolve.
        int need = ConstantData.GetMinFuseLevelForEvolve(InfocardKit.Card("tooth_tower", 2).Upgrades.Rarity);
        ICardInstance ready = InfocardKit.Card("tooth_tower", 2, need);
        InfocardView readyFace = _kit.Open(ready).CurrentView!;
        int readyMax = readyFace.Model![InfocardCountData.MaxFuseLevel];
        Assert.True(ready.FuseLevel < readyMax, "the card that may evolve should stand below its top level");
        readyFace.SetMode(NewInfocard.ViewMode.Evolve);
        Assert.Equal(TextManager.ParseAndFormat("infocard_level_info", need + "/" + readyMax), readyFace._levelLabel!.Text);
        Assert.True(readyFace._needFuseLevelRoot!.ActiveSelf);

        ICardInstance card = InfocardKit.Card("tooth_tower", 2, 3);
        NewInfocard window = _kit.Open(card);
        InfocardView face = window.CurrentView!;
        int max = face.Model![InfocardCountData.MaxFuseLevel];

        face.SetMode(NewInfocard.ViewMode.Evolve);

        // The red text names the level needed and not the card's own, which is 3 here.
        Assert.Equal("[FF0000]" + TextManager.ParseAndFormat("need_fuse_level", need) + "[-]", face._levelLabel!.Text);
        Assert.True(face._needFuseLevelRoot!.ActiveSelf);
        // In this mode the bar measures the fuse level against the top level: 3 of 45 for this
        // rarity is about 0.067.
        Assert.Equal(3f / max, face._levelProgressBar!.Value, 3);
        Assert.False(face._towersRoot!.ActiveSelf);
        // The line that names the top level stands clear of the level's line and of the stats' plate.
        (float Low, float High) Span(UIWidget w)
        {
            float y = face.Transform.InverseTransformPoint(w.Transform.Position).Y;
            float half = (w is UILabel label ? label.PrintedSize.Y : w.Height) / 2f;
            return (y - half, y + half);
        }
        var line = Span(face._needFuseLevelText!);
        foreach (UIWidget other in new UIWidget[] { face._levelLabel, face._statsBack! })
        {
            var o = Span(other);
            // Either order will do, as long as one span ends before the other begins.
            Assert.True(line.High <= o.Low || line.Low >= o.High, $"the top level's line {line} overlaps {other.SceneObject.Name} {o}");
        }
    }

    // The Evolve mode's line of the card's top level names the top level evolving raises it to, after today's: the highest fuse
    // levels by rarity are 15, 30, 45, 60, 75, 90 and 90, so a card of the last rarity but one is raised to none higher.
    [Theory]
    [InlineData(0, 1, "15", "30")]
    [InlineData(0, 15, "15", "30")]
    [InlineData(2, 3, "45", "60")]
    [InlineData(5, 3, "90", null)]
    public void Evolve_mode_names_the_top_level_evolving_raises_the_card_to(int rarity, int fuseLevel, string top, string? next)
    {
        InfocardView face = _kit.Open(InfocardKit.Card("tooth_tower", rarity, fuseLevel)).CurrentView!;
        face.SetMode(NewInfocard.ViewMode.Evolve);
        // With no higher level to reach, the plain text is used, and its number is passed with a
        // trailing space that the comparison includes.
        string expected = next is null ? TextManager.ParseAndFormat("infocard_max_level_info", top + " ")
            : TextManager.ParseAndFormat("infocard_max_level_next", top, "[00FF00]" + next + "[-]");
        Assert.Equal(expected, face._needFuseLevelText!.Text);
        // Below the top level the line shows over the level's; at the top level the level's line itself names it.
        if (fuseLevel < int.Parse(top, System.Globalization.CultureInfo.InvariantCulture)) Assert.True(face._needFuseLevelRoot!.ActiveSelf);
        else Assert.Equal(expected, face._levelLabel!.Text);
    }

    [Fact]
    public void Runes_mode_hides_the_level_and_the_uses()
    {
        NewInfocard window = _kit.Open(InfocardKit.Card("tooth_tower", 2, 3));
        InfocardView face = window.CurrentView!;

        face.SetMode(NewInfocard.ViewMode.Runes);

        // The level and the uses are hidden at their root objects, which takes their bars and
        // labels out with them, while the separator stays on.
        Assert.False(face._levelRoot!.ActiveSelf);
        Assert.True(face._separator!.ActiveSelf);
        Assert.False(face._towersRoot!.ActiveSelf);
    }
}
