/*
 * Checks three loot views by setting their contents and reading back what they show: a single box
 * cell, a list with a basic and a boost column of such cells, and a pop-up row holding one cell of
 * each kind. The helpers Cell, List and Row build the view under test beneath the root of a shared
 * GameUiScene, whose registered texts supply the titles and the arrow's wording. A test then calls
 * the view's setters and compares ids, texts, tints and active places. The layout tests go
 * further: they put long titles into the labels, convert positions into the view's own space and
 * compare edges there, so the printed size has to be read after the text is set.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>The loot-box cell, the end-of-battle loot list and the reward-table rows of the map pop-up.</summary>
public sealed class IncrementalLootViewTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class again for every test case, so no case sees the views or texts
    /// another one left in this scene.
    /// </summary>
    private readonly GameUiScene _ui = new();

    public IncrementalLootViewTests()
    {
        // A box's title is looked up under its id followed by "_title", so "session_box_epic"
        // reads "Epic". The arrow's text has its "[?]" replaced by the number of battles: 3 gives
        // "3 more".
        _ui.Texts.English(("session_box_epic_title", "Epic"), ("session_box_rare_title", "Rare"), ("lootbox_epic_title", "Placeholder"),
            ("reward_next_challenge", "[?] more"));
    }

    public void Dispose() => _ui.Dispose();

    private LootBoxSlotView Cell() => LootBoxSlotView.Build(_ui.Root.SceneObject.AddChild("cell"));

    /// <summary>
    /// The cases sit on both sides of the threshold: 0 and 1 print no multiplier, 2 is the first
    /// that does, and 12 shows that a count of two digits is printed whole.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "")]
    [InlineData(2, "x2")]
    [InlineData(12, "x12")]
    public void A_cell_shows_the_box_title_and_picture_and_its_count_only_from_two_on(int amount, string shown)
    {
        LootBoxSlotView cell = Cell();
        cell.SetLootBox("session_box_epic", amount);

        Assert.Equal(("session_box_epic", "Epic", shown), (cell.LootBoxId, cell.Title, cell.MultiplierText));
        Assert.Equal("session_box_epic", cell.slotIcon!.SpriteName);
        // The picture is the generated chest of that name, not the placeholder.
        Assert.False(UISprites.IsPlaceholder(UISprites.Find("session_box_epic")!));
    }

    [Fact]
    public void An_empty_box_id_changes_the_id_and_leaves_the_rest_of_the_cell_as_it_was()
    {
        LootBoxSlotView cell = Cell();
        cell.SetLootBox("session_box_rare", 3);

        // The 5 differs from the earlier 3 on purpose: if the count were still written for an
        // empty id, the cell would read "x5" instead of keeping "x3".
        cell.SetLootBox("", 5);

        Assert.Equal(("", "Rare", "x3", "session_box_rare"), (cell.LootBoxId, cell.Title, cell.MultiplierText, cell.slotIcon!.SpriteName));
    }

    /// <summary>
    /// The list comes back with its cells already made, so a test can fill it at once.
    /// </summary>
    private IncrementalLootView List()
    {
        var view = IncrementalLootView.Build(_ui.Root.SceneObject.AddChild("loot"));
        view.CreateCells();
        return view;
    }

    [Fact]
    public void The_cells_are_made_once_with_the_placeholder_box_and_each_form_shows_its_own_places()
    {
        IncrementalLootView view = List();
        // List has already called this once. A second call must leave three cells in a column; if
        // it added more, the counts below would be six.
        view.CreateCells();
        Assert.Equal((3, 3), (view.BasicRewardViews.Count, view.BoostRewardViews.Count));
        Assert.All(view.BasicRewardViews.Concat(view.BoostRewardViews), c => Assert.Equal((IncrementalLootView.PlaceholderLootBox, "x2"), (c.LootBoxId, c.MultiplierText)));

        // With a single box the column uses its cell 0 and has no arrow text.
        view.SetBasicReward("session_box_epic", 1);
        Assert.Equal([IncrementalLootView.MainRewardIndex], view.ShownBasicPlaces);
        Assert.Equal("", view.BasicArrowText);
        Assert.Equal("session_box_epic", view.BasicRewardViews[0].LootBoxId);

        // The arguments are the box paid now with its amount, the next box with its amount, and
        // the battles left until that one. This form moves to cells 1 and 2, leaves the single-box
        // cell 0 out of the shown places, and turns the 3 into "3 more".
        view.SetBasicReward("session_box_epic", 1, "session_box_rare", 2, 3);
        Assert.Equal([IncrementalLootView.CurrentRewardIndex, IncrementalLootView.NextRewardIndex], view.ShownBasicPlaces);
        Assert.Equal("3 more", view.BasicArrowText);
        Assert.Equal(("session_box_epic", "session_box_rare"), (view.BasicRewardViews[1].LootBoxId, view.BasicRewardViews[2].LootBoxId));
        // The box paid now is drawn in its colours, the next one darkened.
        Assert.Equal(Color.White, view.BasicRewardViews[1].slotIcon!.Color);
        Assert.Equal(UiUtils.DarkenColor, view.BasicRewardViews[2].slotIcon!.Color);

        // Called without arguments, the setter empties the column: no place stays shown and the
        // arrow text from the call before is cleared.
        view.SetBasicReward();
        Assert.Empty(view.ShownBasicPlaces);
        Assert.Equal("", view.BasicArrowText);
    }

    [Fact]
    public void The_arrows_count_of_battles_to_go_stays_clear_of_both_box_pictures()
    {
        IncrementalLootView view = List();
        view.CreateCells();
        view.SetBasicReward("session_box_epic", 1, "session_box_rare", 2, 3);
        // The arrow is a drawn picture, not a flat bar.
        UISprite shaft = view.basicArrowObj!.Transform.Find("Shaft")!.SceneObject.GetComponent<UISprite>()!;
        Assert.Equal(IncrementalLootView.ArrowSprite, shaft.SpriteName);
        Assert.False(UISprites.IsPlaceholder(UISprites.Find(shaft.SpriteName)!));
        UILabel label = view.basicArrowLabel!;
        // As long as the shipped English text.
        label.Text = "3 more to go";
        // Read after the text is replaced, so that it measures the longer wording and not the "3
        // more" the setter wrote.
        Vector2 size = label.PrintedSize;
        // Measured in the list's own units.
        Vector3 at = view.Transform.InverseTransformPoint(label.Transform.Position);
        foreach (int place in view.ShownBasicPlaces)
        {
            UISprite icon = view.BasicRewardViews[place].slotIcon!;
            Vector3 c = view.Transform.InverseTransformPoint(icon.Transform.Position);
            // Both positions are taken as middles, so two boxes are apart once their middles
            // differ on one axis by at least half the sum of their sizes. A text 100 wide and a
            // picture 60 wide need 80 units between them across, or enough distance in height
            // instead.
            bool apart = Math.Abs(at.X - c.X) >= (size.X + icon.Width) / 2f || Math.Abs(at.Y - c.Y) >= (size.Y + icon.Height) / 2f;
            Assert.True(apart, $"the count at {at} ({size}) covers the picture of place {place} at {c}");
        }
    }

    [Fact]
    public void The_two_titles_of_a_column_keep_apart_with_the_longest_shipped_box_title()
    {
        IncrementalLootView view = List();
        view.SetBasicReward("session_box_rare", 1, "session_box_epic", 1, 3);
        view.SetBoostReward("session_box_rare", 1, "session_box_epic", 1, 3, true);
        foreach (IReadOnlyList<LootBoxSlotView> column in new[] { view.BasicRewardViews, view.BoostRewardViews })
        {
            // The two-box form leaves the single-box cell inactive, so two of the column's three
            // cells remain to be compared.
            var shown = column.Where(c => c.SceneObject.ActiveInHierarchy).ToList();
            Assert.Equal(2, shown.Count);
            var edges = shown.Select(c =>
            {
                UILabel title = c.slotLabel!;
                // The longest English box title ("Legendary battle chest"), beside another as long.
                title.Text = "Legendary battle chest";
                float x = view.Transform.InverseTransformPoint(title.Transform.Position).X;
                return (Left: x - title.PrintedSize.X / 2f, Right: x + title.PrintedSize.X / 2f);
            }).OrderBy(e => e.Left).ToList();
            // The edges were sorted by their left side, so the first is the left title whatever
            // the order of the cells, and at least 8 units must stay free between them.
            Assert.True(edges[0].Right + 8 <= edges[1].Left, $"the titles meet: {edges[0]} and {edges[1]}");
        }
    }

    [Fact]
    public void The_cover_over_the_locked_boost_column_takes_in_its_boxes_titles()
    {
        IncrementalLootView view = List();
        // The last argument says the boost box is not what the battle pays; the cover itself is
        // put up by the separate ShowFade call.
        view.SetBoostReward("session_box_rare", 1, "session_box_epic", 1, 3, false);
        view.ShowFade(true);
        UISprite cover = view.fade!.GetComponent<UISprite>()!;
        Vector3 c = view.Transform.InverseTransformPoint(cover.Transform.Position);
        foreach (int place in view.ShownBoostPlaces)
        {
            UILabel title = view.BoostRewardViews[place].slotLabel!;
            // As long as the shipped English titles.
            title.Text = "Epic battle chest";
            Vector3 at = view.Transform.InverseTransformPoint(title.Transform.Position);
            float half = title.PrintedSize.X / 2f;
            // Well inside, not touching its rim: a margin of at least a tenth of a cell either side, and below.
            const float Margin = LootBoxSlotView.Size / 10f;
            // The title's left and right ends are held against the cover's, each drawn in by the
            // margin. A cover 200 wide with its middle at 0 and a margin of 10 would leave the
            // title the span from -90 to 90.
            Assert.True(at.X - half >= c.X - cover.Width / 2f + Margin && at.X + half <= c.X + cover.Width / 2f - Margin,
                $"the title of place {place} at {at.X} ({2 * half} wide) runs out of the cover at {c.X} ({cover.Width} wide)");
            Assert.True(at.Y - title.PrintedSize.Y / 2f >= c.Y - cover.Height / 2f + Margin, $"the title of place {place} sits on the cover's bottom edge");
            UISprite icon = view.BoostRewardViews[place].slotIcon!;
            Vector3 p = view.Transform.InverseTransformPoint(icon.Transform.Position);
            // The title hangs lowest in a cell and the picture stands highest, so the title is
            // checked against the bottom edge and the picture against the top.
            Assert.True(p.Y + icon.Height / 2f <= c.Y + cover.Height / 2f - Margin, $"the picture of place {place} reaches the cover's top edge");
        }
        // A rounded plate, the skin's panel picture sliced, not a flat square.
        Assert.Equal((UiSkin.PanelName, SpriteType.Sliced), (cover.SpriteName, cover.Type));
        // An opaque cover would pass all the size checks above, so its transparency is checked by
        // itself.
        Assert.True(cover.Color.A < 1f, "the cover hides the column instead of dimming it");
    }

    /// <summary>
    /// Zero and a negative count both leave the arrow without text, so "0 more" or "-1 more" is
    /// never printed for these cases; 1 is the first count shown.
    /// </summary>
    [Theory]
    [InlineData(-1, "")]
    [InlineData(0, "")]
    [InlineData(1, "1 more")]
    [InlineData(4, "4 more")]
    public void The_arrow_names_the_battles_to_go_only_when_some_are_left(int battles, string text)
    {
        IncrementalLootView view = List();
        view.SetBoostReward("session_box_epic", 1, "session_box_rare", 1, battles, true);
        Assert.Equal(text, view.BoostArrowText);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_boost_column_is_drawn_in_its_colours_only_when_it_is_what_the_battle_pays(bool isMain)
    {
        IncrementalLootView view = List();

        view.SetBoostReward("session_box_epic", 2, isMain);
        Assert.Equal(isMain ? Color.White : UiUtils.DarkenColor, view.BoostRewardViews[0].slotIcon!.Color);

        // In the two-box form the flag governs the current box in cell 1 alone. The next box in
        // cell 2 is darkened in both cases, since it is not paid yet.
        view.SetBoostReward("session_box_epic", 2, "session_box_rare", 1, 2, isMain);
        Assert.Equal(isMain ? Color.White : UiUtils.DarkenColor, view.BoostRewardViews[1].slotIcon!.Color);
        Assert.Equal(UiUtils.DarkenColor, view.BoostRewardViews[2].slotIcon!.Color);
    }

    [Fact]
    public void A_tapped_cell_reports_its_box_unless_the_list_input_is_locked()
    {
        IncrementalLootView view = List();
        view.SetBasicReward("session_box_rare", 1);
        var reported = new List<string>();
        view.OnLootBoxInfoEvent += reported.Add;
        int locked = 0;
        view.OnLockedLootBoxClicked += () => locked++;

        // The tap goes in through the cell itself, which shows that the list listens to its cells
        // and passes the box id on. The later calls go straight to the list's handlers.
        view.BasicRewardViews[0].OnClick();
        view.OnLockedLootBoxClickHandler();
        view.InputLocked = true;
        view.OnLootBoxClickHandler(view.BasicRewardViews[0]);
        view.OnLockedLootBoxClickHandler();
        // The lock has to be lifted before the last call; otherwise its silence would come from
        // the lock and would not show that the listeners were removed.
        view.InputLocked = false;
        view.RemoveAllLockedLootBoxClickListeners();
        view.OnLockedLootBoxClickHandler();

        Assert.Equal(["session_box_rare"], reported);
        Assert.Equal(1, locked);
    }

    private IncrementalLootRowView Row() => IncrementalLootRowView.Build(_ui.Root.SceneObject.AddChild("row"));

    [Theory]
    [InlineData(0, false, "", false)]
    [InlineData(3, true, "3+", true)]
    [InlineData(5, true, "5+", false)]
    public void A_reward_row_shows_its_threshold_and_its_boost_box_only_when_the_row_has_them(int challenges, bool boostDefined, string threshold, bool boostActive)
    {
        IncrementalLootRowView view = Row();
        // The boost cell starts with a box and count that differ from the row's. In the case
        // without a boost it must still read "x4" afterwards, although the row's boost amount is
        // 3.
        view.boostRewardView!.SetLootBox("session_box_rare", 4);
        var row = new SessionLootDropRow
        {
            challengeCount = challenges,
            basicLootBoxId = "session_box_epic",
            basicLootBoxAmount = 2,
            isBoostDefined = boostDefined,
            boostLootBoxId = boostDefined ? "session_box_epic" : "",
            boostLootBoxAmount = 3,
        };

        IncrementalLootRowViewModel.FillView(row, view, boostActive);

        Assert.Equal(threshold, view.ChallengeText);
        Assert.Equal(("session_box_epic", "x2"), (view.BasicRewardView!.LootBoxId, view.BasicRewardView.MultiplierText));
        Assert.Equal(boostDefined, view.BoostRewardView!.SceneObject.ActiveSelf);
        Assert.Equal(boostDefined, view.boostIconObj!.ActiveSelf);
        // Without a boost box the boost cell keeps what it showed.
        Assert.Equal(boostDefined ? ("session_box_epic", "x3") : ("session_box_rare", "x4"), (view.BoostRewardView.LootBoxId, view.BoostRewardView.MultiplierText));
        // An active boost darkens the basic picture. A boost that is merely defined, as in the
        // case with 5 challenges, leaves it in full colour.
        Assert.Equal(boostActive ? UiUtils.DarkenColor : Color.White, view.BasicRewardView.slotIcon!.Color);
    }

    // A reward row of the map pop-up holds the longest shipped box names in both its cells, in English and in Arabic: each wraps
    // under its picture in two lines at the most, within its own column, the two names a clear gap apart and inside the row's
    // width, and the lines end above where the next row's pictures begin.
    [Theory]
    [InlineData("en", "Legendary battle chest")]
    [InlineData("ar", "\u0635\u0646\u062F\u0648\u0642 \u0645\u0639\u0631\u0643\u0629 \u0623\u0633\u0637\u0648\u0631\u064A")]
    public void A_reward_rows_two_longest_box_names_wrap_under_their_pictures_apart_and_clear_of_the_next_row(string language, string name)
    {
        if (language == "ar")
        {
            _ui.Texts.File("Arabic", "Test", "#session_box_epic_title=" + name);
            TextManager.Language = ArabicLabelTextSetter.ArabicLanguage;
        }
        IncrementalLootRowView view = Row();
        view.SetChallenge(6);
        // Positions are measured from the row's middle, so its edges lie at minus and plus this
        // value. A body 820 wide would give a row of 800 and edges at -400 and 400.
        const float rowHalf = (WorldMapPopUp.BodyWidth - 20) / 2f;
        var edges = new List<(float Left, float Right)>();
        foreach (LootBoxSlotView cell in new[] { view.BasicRewardView!, view.BoostRewardView! })
        {
            UILabel title = cell.slotLabel!;
            title.Text = name;
            Vector3 at = view.Transform.InverseTransformPoint(title.Transform.Position);
            Vector2 printed = title.PrintedSize;
            // The processed text carries the line breaks that wrapping put in, so its pieces are
            // the printed lines. The cut check beside it keeps a shortened name from passing as
            // one that fits.
            int lines = title.ProcessedText.Split('\n').Length;
            Assert.True(lines <= 2 && !title.IsCut, $"\"{title.ProcessedText}\" in {lines} lines, cut {title.IsCut}");
            Assert.True(printed.X <= IncrementalLootRowView.TitleWidth + 0.5f, $"a line {printed.X} wide in a column of {IncrementalLootRowView.TitleWidth}");
            UISprite icon = cell.slotIcon!;
            float iconBottom = view.Transform.InverseTransformPoint(icon.Transform.Position).Y - icon.Height / 2f;
            // Under its own picture, and above the top of the next row's pictures, a row's height lower.
            Assert.True(at.Y <= iconBottom + 0.5f, $"the name's top {at.Y} over its picture's bottom {iconBottom}");
            // The next row's picture top is this picture's top, one row height lower. With a
            // bottom at -40, a height of 80 and rows 150 high, that is 40 - 150 = -110.
            float nextIconTop = iconBottom + icon.Height - IncrementalLootRowView.RowHeight;
            // In a row the title's position is its top edge, so its last line ends a whole printed
            // height below, where the list's titles above are measured from their middle.
            Assert.True(at.Y - printed.Y >= nextIconTop, $"the name's last line ends at {at.Y - printed.Y}, under the next row's pictures' top {nextIconTop}");
            edges.Add((at.X - printed.X / 2f, at.X + printed.X / 2f));
        }
        Assert.True(edges[0].Right + 8 <= edges[1].Left, $"the names meet: {edges[0]} and {edges[1]}");
        // These edges are not sorted: the loop takes the basic cell first and the boost cell
        // second, so the first pair must be the left column.
        Assert.True(edges[0].Left >= -rowHalf && edges[1].Right <= rowHalf, $"the names leave the row's {2 * rowHalf} units: {edges[0]} and {edges[1]}");
    }

    // In Arabic a row's threshold takes its sign before its digits, as every signed number there does: shown alone, "3+"
    // would read as a gain written the other way round.
    [Fact]
    public void A_reward_rows_threshold_in_arabic_takes_its_sign_before_its_digits()
    {
        _ui.Texts.File("Arabic", "Test", "#session_box_epic_title=\u0645\u0644\u062D\u0645\u064A");
        TextManager.Language = ArabicLabelTextSetter.ArabicLanguage;
        // Stops here if the language did not change, so that a failure further down points at the
        // order of the sign and not at the set-up.
        Assert.Equal(ArabicLabelTextSetter.ArabicLanguage, TextManager.Language);
        IncrementalLootRowView view = Row();
        view.SetChallenge(3);
        // The same call gives "3+" in English. The processed text is compared because it is the
        // form the label prints.
        Assert.Equal("+3", view.challengeLabel!.ProcessedText);
    }

    [Fact]
    public void The_boost_sign_is_the_generated_boost_icon_in_its_own_colours()
    {
        IncrementalLootRowView view = Row();
        UISprite sign = view.boostIconObj!.GetComponent<UISprite>()!;
        Assert.Equal("boosthour_small", sign.SpriteName);
        UISpriteData art = UISprites.Find("boosthour_small")!;
        Assert.False(UISprites.IsPlaceholder(art));
        // The plain white sprite might also be found under a name and drawn untinted, so the icon
        // must be a different picture from it.
        Assert.NotSame(UISprites.Find(UiTemplates.WhiteSprite), art);
        // A white tint leaves a picture's colours unchanged.
        Assert.Equal(Color.White, sign.Color);
    }

    [Fact]
    public void Filling_a_row_without_a_row_or_a_view_names_the_missing_one()
    {
        // Both arguments are null here, which fixes the order of the checks: the row is named
        // first. The next call passes a real row, so that the view is the one missing.
        Assert.Equal("model", Assert.Throws<ArgumentNullException>(() => IncrementalLootRowViewModel.FillView(null!, null!, false)).ParamName);
        Assert.Equal("view", Assert.Throws<ArgumentNullException>(() => IncrementalLootRowViewModel.FillView(new SessionLootDropRow(), null!, false)).ParamName);
    }
}
