using Engine;
using Engine.Ui;
using Game.Tests.WorldMap;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>The layout check over the map HUD: clean as built, and each kind of fault found where it is put.</summary>
public sealed class LayoutCheckTests : IDisposable
{
    // The texts localized as at start-up: the HUD's captions read in English, not as their keys (a key is longer and shrinks).
    private readonly MapUiKit _kit = new(1280, 720, ToolkitChanges.Install);

    public void Dispose() => _kit.Dispose();

    private MapUiController Hud => _kit.Hud;

    [Fact]
    public void The_map_hud_as_built_has_no_finding()
    {
        _kit.Fx.Step(3);
        Assert.Empty(LayoutCheck.Run().Select(i => i.ToString()));
    }

    [Fact]
    public void A_button_over_another_and_a_caption_wider_than_its_button_are_found()
    {
        var bottom = Hud._bottomControlls!.SceneObject;
        var next = Hud._nextPointButton!;
        var stray = ScreenWidgets.AddButton(bottom, "Stray", "", WorldMapLayout.HudAccentColor, 70, 70, 3, next.Transform.LocalPosition.X + 30, 0, () => { });
        var wide = ScreenWidgets.AddButton(bottom, "Wide", "", WorldMapLayout.HudAccentColor, 60, 40, 3, -200, 160, () => { });
        var caption = ScreenWidgets.Caption(wide)!;
        caption.MaxWidth = 0; // a caption without its fit runs out of its button
        caption.Text = "A caption far too long for its button";
        _kit.Fx.Step(2);
        var issues = LayoutCheck.Run();
        Assert.Contains(issues, i => i.Kind == LayoutCheck.Overlap && i.Widget.EndsWith("/NextButton", StringComparison.Ordinal) && i.Other.EndsWith("/Stray", StringComparison.Ordinal)
            || i.Widget.EndsWith("/Stray", StringComparison.Ordinal) && i.Other.EndsWith("/NextButton", StringComparison.Ordinal));
        Assert.Contains(issues, i => i.Kind == LayoutCheck.TextOutsideBox && i.Widget.EndsWith("/Wide/Caption", StringComparison.Ordinal));

        // With its fit the caption shrinks and ends in an ellipsis inside the button; moved clear, the stray button overlaps nothing.
        caption.MaxWidth = 60 - ScreenWidgets.CaptionMargin;
        stray.Transform.LocalPosition = new System.Numerics.Vector3(0, 300, 0);
        _kit.Fx.Step(2);
        Assert.True(caption.IsCut);
        Assert.Empty(LayoutCheck.Run().Select(i => i.ToString()));
    }

    // Two buttons side by side, overlapping by 3 units (2.7 pixels at 1280x720, under the 4 that count) or by 10 (9 pixels):
    // on a desktop of twice the scale (2560x1440 at 2) the same screen is judged the same, the overlap's pixels measured
    // against the desktop's units.
    [Theory]
    [InlineData(1f, 3f, false)]
    [InlineData(2f, 3f, false)]
    [InlineData(1f, 10f, true)]
    [InlineData(2f, 10f, true)]
    public void A_screen_at_twice_the_desktops_scale_is_judged_as_at_one(float scale, float overlap, bool found)
    {
        Screen.SetSize((int)(1280 * scale), (int)(720 * scale));
        Screen.SetScale(scale);
        var top = Hud._bottomControlls!.SceneObject;
        ScreenWidgets.AddButton(top, "Left", "", WorldMapLayout.HudAccentColor, 70, 70, 3, -300, 300, () => { });
        ScreenWidgets.AddButton(top, "Right", "", WorldMapLayout.HudAccentColor, 70, 70, 3, -300 + 70 - overlap, 300, () => { });
        _kit.Fx.Step(2);
        var overlaps = LayoutCheck.Run().Where(i => i.Kind == LayoutCheck.Overlap && (i.Widget + i.Other).Contains("/Left", StringComparison.Ordinal)).ToList();
        Assert.True(overlaps.Count == (found ? 1 : 0), string.Join("\n", overlaps));
    }

    // A text is judged by the glyphs it draws and the part of its box a player sees as the box: a skinned button's or plate's
    // body, inside its dark rim and over the shadow under it. An Arabic caption whose line lies inside its button, its "ر"'s tail
    // reaching down onto the rim, and a time whose line stands in its plate, its "س"'s tail in the plate's shadow, are found;
    // raised onto the bodies (the HUD's column button's caption and time plate), neither is. So is a word that stands wholly
    // inside its box and a line box that runs out of it, as before.
    [Theory]
    [InlineData(-19f, 0f, true)]
    [InlineData(-16f, 0f, false)]
    [InlineData(-16f, -3f, true)]
    [InlineData(-16f, 1.5f, false)]
    public void A_text_whose_glyphs_reach_past_its_boxs_body_is_found(float captionY, float timeY, bool found)
    {
        Screen.SetSize(1366, 768);
        SceneObject bottom = Hud._bottomControlls!.SceneObject;
        var button = ScreenWidgets.AddButton(bottom, "Column", "", WorldMapLayout.HudAccentColor, 92, 64, 3, -300, 200, () => { });
        UILabel caption = ScreenWidgets.Caption(button)!;
        caption.FontSize = 20;
        caption.AssignText(ArabicShaper.Shape("أخبار"));
        caption.Transform.LocalPosition = new System.Numerics.Vector3(0, captionY, 0);
        UISprite plate = UiTemplates.AddSprite(bottom, "Plate", WorldMapLayout.HudColor, 92, 28, 5, -300, 60);
        UILabel time = UiTemplates.AddLabel(plate.SceneObject, "Time", "", 20, Color.White, 6, 0, timeY);
        time.Overflow = LabelOverflow.ShrinkContent;
        time.SetDimensions(84, 21);
        time.AssignText(ArabicShaper.Shape("21س 38د"));
        _kit.Fx.Step(2);
        // Each line's box stands inside its box's rectangle: the old look found nothing.
        Assert.Equal(20, time.FinalFontSize);

        string[] outside = [.. LayoutCheck.Run().Where(static i => i.Kind == LayoutCheck.TextOutsideBox).Select(static i => i.Widget[(i.Widget.LastIndexOf('/', i.Widget.LastIndexOf('/') - 1) + 1)..])];
        string[] expected = found ? [.. new[] { captionY < -18f ? "Column/Caption" : null, timeY < 0f ? "Plate/Time" : null }.OfType<string>()] : [];
        Assert.Equal(expected.Order(StringComparer.Ordinal), outside.Order(StringComparer.Ordinal));
    }

    // A row of a scrolling list stands across the screen's bottom edge, its clip ending past the edge or just above it.
    [Theory]
    [InlineData(-150f, true)]
    [InlineData(5f, false)]
    public void A_listed_text_is_judged_by_the_part_its_list_shows(float clipBottom, bool found)
    {
        // The HUD's own object stands at the screen's middle.
        SceneObject parent = Hud.SceneObject;
        float half = (UIRoot.Find(parent.Transform)?.ActiveHeight ?? Ui.ManualHeight) / 2f;
        const int height = 300, spacing = 100;
        float clipY = -half + clipBottom + height / 2f;
        var (_, grid) = ScreenWidgets.AddRowList(parent, clipY, 600, height, spacing, static (_, _) => 0);
        // The grid (its first row at its own place) stands at the clip's top less half a row; the text straddles the bottom edge.
        UILabel text = UiTemplates.AddLabel(grid.SceneObject.AddChild("Row"), "Listed", "A listed line", 24, Color.White, 3, 0, -half - (clipY + height / 2f - spacing / 2f));
        _kit.Fx.Step(2);
        bool offScreen = LayoutCheck.Run().Any(i => i.Kind == LayoutCheck.TextOffScreen && i.Widget.EndsWith("/Listed", StringComparison.Ordinal));
        Assert.True(offScreen == found, $"text at {text.Transform.Position}, clip bottom {clipBottom} over the screen's edge: found {offScreen}");
    }

    // A control across the screen's right edge, a frame with nothing in it and a picture drawn as a letter for want of
    // its icon (a name no icon table row and no picture stands for) are found; moved in, filled and drawn from its
    // row, none is.
    [Fact]
    public void A_control_off_the_screen_an_empty_frame_and_a_letter_picture_are_found()
    {
        // The HUD's own object stands at the screen's middle.
        SceneObject parent = Hud.SceneObject;
        float halfWidth = (UIRoot.Find(parent.Transform)?.ActiveHeight ?? Ui.ManualHeight) * Screen.Width / (2f * Screen.Height);
        var edge = ScreenWidgets.AddButton(parent, "EdgeButton", "", WorldMapLayout.HudAccentColor, 80, 60, 3, halfWidth, -60, () => { });
        UISprite frame = UiTemplates.AddSprite(parent, "CardFrame", Color.White, 90, 90, 3, -300, 220);
        UISprite letter = UiTemplates.AddArtSprite(parent, "Badge", "icon_nothing_stands_for_this", 64, 64, 3, 300, 220);
        _kit.Fx.Step(2);
        var issues = LayoutCheck.Run();
        Assert.Contains(issues, i => i.Kind == LayoutCheck.WidgetOffScreen && i.Widget.EndsWith("/EdgeButton", StringComparison.Ordinal));
        Assert.Contains(issues, i => i.Kind == LayoutCheck.EmptyFrame && i.Widget.EndsWith("/CardFrame", StringComparison.Ordinal));
        Assert.Contains(issues, i => i.Kind == LayoutCheck.LetterFallback && i.Widget.EndsWith("/Badge", StringComparison.Ordinal));
        Assert.True(Korv.SpriteGenerator.LetterFallbackCount > 0);

        edge.Transform.LocalPosition = new System.Numerics.Vector3(0, -60, 0);
        UiTemplates.AddSprite(frame.SceneObject, "Card", Color.White, 60, 60, 4);
        UiTemplates.SetArt(letter, UiTemplates.WhiteSprite);
        _kit.Fx.Step(2);
        Assert.Empty(LayoutCheck.Run().Select(i => i.ToString()));
    }

    // A card's mark drawn as a bare patch of colour reads as a missing picture: a cell with its marks as built (the New chip,
    // the upgrade badge, the tick) has no finding; a patch of flat colour on it, one of the old marks, is found; given a badge's
    // picture, or a word on it, it is not.
    [Fact]
    public void A_cards_mark_drawn_as_a_bare_patch_of_colour_is_found()
    {
        ConstantData.Initialize();
        SceneObject parent = Hud.SceneObject;
        CollectionCardView cell = CollectionCardView.Create(parent, "Cell");
        cell.SetCard(new TestCard(SettingsStorage.GetCardType("tooth_tower")!, rarity: 2, fuseLevel: 3));
        cell.ShowEvol();
        cell.SetMode(CollectionCardView.ViewMode.Selected);
        cell.UpdateNewLabelForce();
        cell._upgMark!.SetActive(true);
        cell.SceneObject.SetLayerRecursively(parent.Layer);
        _kit.Fx.Step(2);
        Assert.DoesNotContain(LayoutCheck.Run(), i => i.Kind == LayoutCheck.BareColourMark);

        UISprite patch = UiTemplates.AddSprite(cell.SceneObject, "OldMark", new Color(0.2f, 0.85f, 0.2f, 1f), 26, 26, 8, -76, 0);
        patch.SceneObject.Layer = parent.Layer;
        _kit.Fx.Step(2);
        Assert.Contains(LayoutCheck.Run(), i => i.Kind == LayoutCheck.BareColourMark && i.Widget.EndsWith("/Cell/OldMark", StringComparison.Ordinal));

        UILabel word = UiTemplates.AddLabel(patch.SceneObject, "Word", "1", 20, Color.White, 9);
        word.SceneObject.Layer = parent.Layer;
        _kit.Fx.Step(2);
        Assert.DoesNotContain(LayoutCheck.Run(), i => i.Kind == LayoutCheck.BareColourMark);
        word.SceneObject.SetActive(false);
        UiTemplates.SetArt(patch, CollectionCardView.BadgeSprite("upgrade"));
        _kit.Fx.Step(2);
        Assert.DoesNotContain(LayoutCheck.Run(), i => i.Kind == LayoutCheck.BareColourMark);
    }

    // A list's empty line says it holds nothing: shown while one of the list's rows is, it is found, and so is another line of the
    // screen that says the same (the room under a short list given the empty line again); with the list empty, or its rows shown
    // and the line hidden, nothing is.
    [Theory]
    [InlineData(1, true, false, "/Reports/Empty/Line")]
    [InlineData(2, false, true, "/Reports/Hint")]
    [InlineData(0, true, true, null)]
    [InlineData(2, false, false, null)]
    public void An_empty_lists_line_shown_beside_its_items_is_found(int rows, bool emptyShown, bool repeated, string? found)
    {
        SceneObject parent = Hud.SceneObject.AddChild("Reports");
        var (_, grid) = ScreenWidgets.AddRowList(parent, 150, 600, 200, 60, static (_, _) => 0);
        for (int i = 0; i < 2; i++)
        {
            SceneObject row = grid.SceneObject.AddChild("Row" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            UiTemplates.AddLabel(row, "Words", "A report", 24, Color.White, 3, 0, -i * 60);
            row.SetActive(i < rows);
        }
        EmptyState empty = ScreenWidgets.AddEmptyState(parent, "Empty", "hud:mail", "mailbox_empty_pvp_title", "mailbox_empty_pvp", 3, -120, 600)
            .ForList(() => EmptyListLine.ChildrenOf(grid.SceneObject));
        empty.SetActive(emptyShown);
        UILabel hint = ScreenWidgets.AddLocalizedLabel(parent, "Hint", "mailbox_empty_pvp", 24, Color.White, 3, 0, -300);
        hint.SceneObject.SetActive(repeated);
        parent.SetLayerRecursively(Hud.SceneObject.Layer);
        _kit.Fx.Step(2);
        string[] issues = [.. LayoutCheck.Run().Where(static i => i.Kind == LayoutCheck.EmptyLineBesideItems).Select(static i => i.Widget)];
        if (found is null) Assert.Empty(issues);
        else Assert.Contains(issues, i => i.EndsWith(found, StringComparison.Ordinal));
    }

    // A picture name with no picture is drawn as the placeholder: a name no sprite source knows (set on the sprite as it
    // is) and one no generator draws (asked of the generators) are found, each with its name; given pictures, neither is.
    [Fact]
    public void A_picture_name_with_no_picture_is_found_with_its_name()
    {
        SceneObject parent = Hud.SceneObject;
        UISprite unknown = UiTemplates.AddSprite(parent, "Unknown", Color.White, 64, 64, 3, -300, 220);
        unknown.SpriteName = "nobody_draws_this_name";
        UISprite ungenerated = UiTemplates.AddArtSprite(parent, "Ungenerated", "nor_this_one_either", 64, 64, 3, 300, 220);
        _kit.Fx.Step(2);
        var issues = LayoutCheck.Run();
        Assert.Contains(issues, i => i.Kind == LayoutCheck.Placeholder && i.Widget.EndsWith("/Unknown", StringComparison.Ordinal) && i.Picture == "nobody_draws_this_name");
        Assert.Contains(issues, i => i.Kind == LayoutCheck.Placeholder && i.Widget.EndsWith("/Ungenerated", StringComparison.Ordinal) && i.Picture == "nor_this_one_either");
        Assert.Contains(issues, i => i.ToString().Contains("\"nor_this_one_either\"", StringComparison.Ordinal));

        UiTemplates.SetArt(unknown, UiTemplates.WhiteSprite);
        UiTemplates.SetArt(ungenerated, "point_raid_hard_active");
        _kit.Fx.Step(2);
        Assert.Empty(LayoutCheck.Run().Where(i => i.Kind == LayoutCheck.Placeholder).Select(i => i.ToString()));
    }

    // Arabic drawn without the shaper is found: the next-wave caption with its letters joined but left in reading
    // order, and the same caption with its letters as typed; drawn as the shaper puts it,
    // right to left and joined, it is not.
    [Fact]
    public void Arabic_drawn_without_the_shaper_is_found()
    {
        const string caption = "الموجة التالية";
        SceneObject parent = Hud.SceneObject;
        UILabel copied = UiTemplates.AddLabel(parent, "OldNextWave", "", 44, Color.White, 3, 0, 200);
        copied.AssignText(Korv.ArabicShaper.ShapeLetters(caption));
        UILabel typed = UiTemplates.AddLabel(parent, "Typed", "", 44, Color.White, 3, 0, 100);
        typed.AssignText(caption);
        UILabel shaped = UiTemplates.AddLabel(parent, "Shaped", "", 44, Color.White, 3, 0, 0);
        shaped.AssignText(Korv.ArabicShaper.ShapeLetters(caption), Korv.ArabicShaper.ToVisualOrder);
        _kit.Fx.Step(2);

        string[] found = [.. LayoutCheck.Run().Where(static i => i.Kind == LayoutCheck.UnshapedArabic).Select(static i => i.Widget[(i.Widget.LastIndexOf('/') + 1)..]).Order(StringComparer.Ordinal)];
        Assert.Equal(["OldNextWave", "Typed"], found);
    }

    // A details panel drawn over a list hides the rows it covers wholly: their texts under its texts are no overlap; a row
    // it only partly covers still is.
    [Theory]
    [InlineData("A row under the panel", 0f, false)]
    [InlineData("A row under the panel, long enough to reach out past its right edge", 300f, true)]
    public void What_an_opaque_panel_drawn_over_it_covers_wholly_is_not_looked_at(string text, float rowX, bool found)
    {
        SceneObject parent = Hud.SceneObject;
        UILabel row = UiTemplates.AddLabel(parent.AddChild("Row"), "RowText", text, 30, Color.White, 3, rowX, 0);
        SceneObject popUp = parent.AddChild("PopUp");
        UiTemplates.AddPanel(popUp, 40);
        UiTemplates.AddSprite(popUp, "Back", Korv.UserInterface.ShellTemplates.DialogColor, 900, 300, 0);
        UiTemplates.AddLabel(popUp, "Header", "The panel's own header", 30, Color.White, 1, 0, 0);
        _kit.Fx.Step(2);
        bool overlap = LayoutCheck.Run().Any(i => i.Kind == LayoutCheck.TextOverText && (i.Widget + i.Other).Contains("/RowText", StringComparison.Ordinal));
        Assert.True(overlap == found, $"row at {row.Transform.Position}: overlap found {overlap}");
    }
    /// <summary>How a lesson's overlay stands over a HUD button with a caption, in each case of the lesson rule.</summary>
    public enum LessonCase
    {
        // The button lifted above the filled tint: the tint's middle (its hole, drawn filled) lies under it by design.
        Lifted,
        // The message's bubble moved onto the lifted button's caption.
        BubbleOnCaption,
        // The pointing mark moved onto the lifted button's caption.
        MarkOnCaption,
        // The pointing mark's head, a square turned on its corner, moved onto the lifted button's caption.
        MarkHeadOnCaption,
    }

    // A lesson's tint over what it shows is meant and no finding; its bubble or mark lying on what it speaks of is one.
    [Theory]
    [InlineData(LessonCase.Lifted, null)]
    [InlineData(LessonCase.BubbleOnCaption, "/Bubble/Background")]
    [InlineData(LessonCase.MarkOnCaption, "/Marker/Arrow")]
    [InlineData(LessonCase.MarkHeadOnCaption, "/Marker/Head")]
    public void A_lessons_tint_over_what_it_shows_is_meant_and_its_bubble_or_mark_over_the_targets_caption_is_found(LessonCase lessonCase, string? covering)
    {
        TutorialUi overlay = Ui.Require<TutorialUi>();
        // Across the right edge of the tint's middle (490 units wide about the screen's middle) as it was left filled.
        var button = ScreenWidgets.AddButton(Hud.SceneObject, "LessonButton", "", WorldMapLayout.HudAccentColor, 240, 90, 3, 245, 0, () => { });
        ScreenWidgets.Caption(button)!.Text = "Attack";
        _kit.Fx.Step(2);
        overlay.ShowFilledTint();
        overlay.BringToFront(button.SceneObject, false, false);
        if (lessonCase == LessonCase.BubbleOnCaption) overlay.ShowMessage(FirstCombatScenario.Keys.Attack, TMAlign.Center, false);
        if (lessonCase is LessonCase.MarkOnCaption or LessonCase.MarkHeadOnCaption) overlay.ClickItMark!.Show(button.SceneObject, System.Numerics.Vector2.Zero);
        _kit.Fx.Step(2);

        // As the overlay places them, the bubble and the mark stand beside the button.
        Assert.Empty(LayoutCheck.Run().Select(i => i.ToString()));

        // Moved onto the button's middle, each lies on its caption.
        Engine.Ui.UILabel caption = ScreenWidgets.Caption(button)!;
        if (lessonCase == LessonCase.BubbleOnCaption)
        {
            Transform bubble = overlay.Message!._msg!;
            bubble.Position += caption.Transform.Position - overlay.Message._bg!.Transform.Position;
        }
        if (lessonCase == LessonCase.MarkOnCaption) overlay.ClickItMark!.Transform.Position += caption.Transform.Position - overlay.ClickItMark._marker!.Transform.Position;
        if (lessonCase == LessonCase.MarkHeadOnCaption)
            overlay.ClickItMark!.Transform.Position += caption.Transform.Position - overlay.ClickItMark._marker!.Transform.Find("Head")!.Position;
        var issues = LayoutCheck.Run();
        if (covering is null)
        {
            Assert.Empty(issues.Select(i => i.ToString()));
            return;
        }
        Assert.Contains(issues, i => i.Kind == LayoutCheck.CoversTarget && i.Widget.EndsWith(covering, StringComparison.Ordinal)
            && i.Other.EndsWith("/LessonButton/Caption", StringComparison.Ordinal));
    }

    [Fact]
    public void A_part_left_above_a_lessons_tint_is_found_and_a_lifted_one_is_not()
    {
        TutorialUi overlay = Ui.Require<TutorialUi>();
        var button = ScreenWidgets.AddButton(Hud.SceneObject, "LessonButton", "", WorldMapLayout.HudAccentColor, 240, 90, 3, 245, 0, () => { });
        _kit.Fx.Step(2);
        overlay.BringToFront(button.SceneObject, false, false);
        // Made where the lifted button stood (a row's strip built round a tab chosen while lifted).
        UiTemplates.AddSprite(overlay._clonePanel!, "Stray", WorldMapLayout.HudAccentColor, 100, 20, 2, -200, 0);
        _kit.Fx.Step(2);

        var issues = LayoutCheck.Run();
        LayoutCheck.Issue stray = Assert.Single(issues, i => i.Kind == LayoutCheck.LeftAboveTint);
        Assert.EndsWith("/ClonePanel/Stray", stray.Widget, StringComparison.Ordinal);
        overlay.RestoreDepth(button.SceneObject);
    }

    // A window of the test's own, as the window stack holds its windows: a panel at the windows' depth with a plate and a title.
    private sealed class PlainWindow : BaseWindow;

    private static SceneObject OpenWindow(string title = "The window's own title")
    {
        SceneObject window = Ui.Require<WindowController>().SceneObject.AddChild("PlainWindow");
        UiTemplates.AddPanel(window, 10);
        window.AddComponent<PlainWindow>();
        UiTemplates.AddSprite(window, "Plate", ShellTemplates.DialogColor, 900, 500, 0);
        UiTemplates.AddLabel(window, "Title", title, 40, Color.White, 1, 0, 150);
        return window;
    }

    // A window of the test's own with what a player finds a window by: its title, its close button and a row of tabs.
    private sealed class TitledWindow : BaseWindow, ITitledWindow
    {
        public UILabel? TitleLabel { get; set; }
    }

    // A lesson's message over a window: as the overlay places it, it keeps off the window's title, close button and tabs (one laid
    // where it stands, it moves off it); moved onto one of them, it is found, named by what it covers.
    [Theory]
    [InlineData("Title", LayoutCheck.TitlePart)]
    [InlineData("Close", LayoutCheck.ClosePart)]
    [InlineData("Tab1", LayoutCheck.TabPart)]
    public void A_lessons_message_over_a_windows_title_close_button_or_tab_is_found(string covered, string part)
    {
        SceneObject window = Ui.Require<WindowController>().SceneObject.AddChild("TitledWindow");
        UiTemplates.AddPanel(window, 10);
        var titled = window.AddComponent<TitledWindow>();
        UiTemplates.AddSprite(window, "Plate", ShellTemplates.DialogColor, 1600, 900, 0);
        titled.TitleLabel = UiTemplates.AddLabel(window, "Title", "The window's title", 48, Color.White, 3, 0, 380);
        var close = ScreenWidgets.AddButton(window, "Close", "", ShellTemplates.ButtonColor, 200, 70, 3, 650, 380, () => { });
        ScreenWidgets.Caption(close)!.Text = "Close";
        SceneObject tabs = window.AddChild("Tabs");
        for (int i = 0; i < 3; i++)
        {
            var tab = ScreenWidgets.AddButton(tabs, "Tab" + i, "", UiPalette.TabIdle, 220, 64, 3, -300 + 260 * i, 280, () => { });
            ScreenWidgets.Caption(tab)!.Text = "Tab " + i;
            ScreenWidgets.StyleTab(tab, chosen: i == 0);
        }
        UiTemplates.AddLabel(window, "Body", "What the window shows", 30, Color.White, 3, 0, -200);
        _kit.Fx.Step(2);
        TutorialUi overlay = Ui.Require<TutorialUi>();
        overlay.ShowFilledTint();
        overlay.ShowMessage(FirstCombatScenario.Keys.Attack, TMAlign.Top, false);
        _kit.Fx.Step(2);
        // The control laid where the message stands: the message moves off it.
        Transform target = (covered.StartsWith("Tab", StringComparison.Ordinal) ? tabs.Transform : window.Transform).Find(covered)!;
        System.Numerics.Vector3 shift = overlay.Message!._bg!.Transform.Position - target.Position;
        (covered.StartsWith("Tab", StringComparison.Ordinal) ? tabs.Transform : target).Position += shift;
        _kit.Fx.Step(4);
        Assert.Empty(LayoutCheck.Run().Where(i => i.Kind == LayoutCheck.CoversWindowControl).Select(i => i.ToString()));

        // Moved onto the control's middle: the finding names it and what it is.
        Transform bubble = overlay.Message._msg!;
        bubble.Position += target.Position - overlay.Message._bg!.Transform.Position;
        List<LayoutCheck.Issue> found = [.. LayoutCheck.Run().Where(i => i.Kind == LayoutCheck.CoversWindowControl)];
        Assert.True(found.Exists(i => i.Other.Contains($"/{covered}", StringComparison.Ordinal) && i.Detail.StartsWith($"the window's {part}", StringComparison.Ordinal)),
            $"the bubble over {covered}: {string.Join("; ", found)}");
        overlay.HideMessage();
        overlay.HideTint();
    }

    // A window's panel reaching past the screen's edge (a details panel wider than its window, its foot below the screen's) is
    // found though it takes no taps; moved inside, it is not, nor is a ground as tall as the screen (a backdrop), nor a see-through one.
    [Theory]
    [InlineData(0f, -0.55f, 1f, true)]
    [InlineData(0.45f, 0f, 1f, true)]
    [InlineData(0f, -0.2f, 1f, false)]
    [InlineData(0f, 0f, 2.2f, false)]
    [InlineData(0f, -0.55f, 1f, false, 0.5f)]
    public void A_windows_panel_reaching_past_the_screens_edge_is_found(float x, float y, float tall, bool found, float alpha = 1f)
    {
        SceneObject window = OpenWindow();
        float half = (UIRoot.Find(window.Transform)?.ActiveHeight ?? Ui.ManualHeight) / 2f, halfWidth = half * Screen.Width / Screen.Height;
        UISprite panel = UiTemplates.AddSprite(window, "Details", ShellTemplates.DialogColor with { A = alpha }, 1000, (int)(half * tall), 2, x * 2 * halfWidth, y * 2 * half);
        _kit.Fx.Step(2);

        var issues = LayoutCheck.Run().Where(i => i.Kind == LayoutCheck.PanelOffScreen).ToList();
        Assert.True(issues.Count == (found ? 1 : 0), $"the panel at {panel.Transform.LocalPosition}: " + string.Join("\n", issues));
        if (found) Assert.EndsWith("/PlainWindow/Details", issues[0].Widget, StringComparison.Ordinal);
    }

    // The texts a player sees: a HUD text under a window's opaque plate is hidden; the window's own title, a HUD text beside the
    // plate and one raised over the window are seen.
    [Fact]
    public void A_text_under_a_windows_opaque_plate_is_not_seen_and_the_others_are()
    {
        SceneObject under = Hud.SceneObject.AddChild("Under");
        UiTemplates.AddPanel(under, 5);
        UiTemplates.AddLabel(under, "Hidden", "1d 9h left", 24, Color.White, 3, 0, 100);
        UiTemplates.AddLabel(under, "Beside", "2d left", 24, Color.White, 3, 560, 100);
        SceneObject over = Hud.SceneObject.AddChild("Over");
        UiTemplates.AddPanel(over, 40);
        UiTemplates.AddLabel(over, "Raised", "Raised", 24, Color.White, 3, 0, -100);
        OpenWindow();
        _kit.Fx.Step(2);

        var seen = LayoutCheck.SeenTexts().Select(s => s.Widget.Transform.GetPath()).ToList();
        Assert.DoesNotContain(seen, p => p.EndsWith("/Under/Hidden", StringComparison.Ordinal));
        foreach (string shown in new[] { "/Under/Beside", "/Over/Raised", "/PlainWindow/Title" })
            Assert.True(seen.Exists(p => p.EndsWith(shown, StringComparison.Ordinal)), shown + " not seen among " + string.Join(", ", seen));
    }

    /// <summary>How a part of the map HUD stands to a window opened over the middle of the screen.</summary>
    public enum HudCase
    {
        // The HUD's panel under the window's: the window covers it.
        Under,
        // The HUD's panel raised over the window's: its caption stands on the window's title.
        Over,
        // Raised over the window but moved onto the windows' layer: a part the window shows in its own room.
        OnWindowsLayer,
    }

    [Theory]
    [InlineData(HudCase.Under, false)]
    [InlineData(HudCase.Over, true)]
    [InlineData(HudCase.OnWindowsLayer, false)]
    public void A_hud_part_drawn_over_a_window_is_found_and_one_under_it_or_in_its_room_is_not(HudCase hudCase, bool found)
    {
        SceneObject part = Hud.SceneObject.AddChild("HudPart");
        UiTemplates.AddPanel(part, hudCase == HudCase.Under ? 5 : 40);
        ScreenWidgets.AddButton(part, "HudButton", "", WorldMapLayout.HudAccentColor, 240, 90, 3, 0, 150, () => { });
        if (hudCase == HudCase.OnWindowsLayer) part.SetLayerRecursively(Engine.Layers.NameToLayer(Ui.UiWindowsLayerName));
        OpenWindow();
        _kit.Fx.Step(2);

        var issues = LayoutCheck.Run().Where(i => i.Kind == LayoutCheck.HudOverWindow).ToList();
        Assert.True(issues.Count == (found ? 1 : 0), string.Join("\n", issues));
        if (!found) return;
        Assert.EndsWith("/HudPart/HudButton", issues[0].Widget, StringComparison.Ordinal);
        Assert.EndsWith("/PlainWindow/Title", issues[0].Other, StringComparison.Ordinal);
    }

    /// <summary>What the shared notice was asked for over, as it stands where a window shows.</summary>
    public enum NoticeCase
    {
        // The window (a locked tab's notice): it speaks of the window, over it.
        TheWindow,
        // Another window, then a window of the test's own opened over the screen: it is drawn over that one too.
        AnotherWindow,
        // The bare map: it stands with the HUD, under the window opened after it.
        TheMap,
    }

    // The notice stands over the windows open as it was asked for, and over no other.
    [Theory]
    [InlineData(NoticeCase.TheWindow, false)]
    [InlineData(NoticeCase.AnotherWindow, true)]
    [InlineData(NoticeCase.TheMap, false)]
    public void A_notice_drawn_over_a_window_it_was_not_asked_for_over_is_found(NoticeCase asked, bool found)
    {
        NotificationAlert notice = Ui.Require<CommonUiController>().Notification!;
        if (asked != NoticeCase.TheMap) Ui.ShowWindow(new DailyRewardContext(claim: false));
        _kit.Fx.Step(2);
        notice.Show("A notice of the test's own", 5f);
        if (asked != NoticeCase.TheWindow) OpenWindow();
        _kit.Fx.Step(2);
        Assert.True(notice.Enabled, "the notice went before it was looked at");

        var issues = LayoutCheck.Run().Where(i => i.Kind is LayoutCheck.NoticeOverWindow or LayoutCheck.HudOverWindow).ToList();
        Assert.True(issues.Count == (found ? 1 : 0), string.Join("\n", issues));
        if (!found) return;
        Assert.Equal(LayoutCheck.NoticeOverWindow, issues[0].Kind);
        Assert.Contains(notice.Transform.GetPath() + "/", issues[0].Widget, StringComparison.Ordinal);
        Assert.Contains("/PlainWindow/", issues[0].Other, StringComparison.Ordinal);
    }

    // A window's text reads in a window of any size from 800x600 when its capitals stand 7 pixels high there, and the
    // smallest window is read no smaller than a larger one: the least size is 20 units at 800x600 (1067 units over 600
    // pixels), 16 at 1024x768 (1067 over 768), 12 at 1366x768 (800 over 768), a unit less falls under it.
    [Theory]
    [InlineData(800, 600, 20, 1067)]
    [InlineData(800, 600, 19, 1067)]
    [InlineData(1024, 768, 16, 1067)]
    [InlineData(1024, 768, 15, 1067)]
    [InlineData(1366, 768, 12, 800)]
    [InlineData(1366, 768, 11, 800)]
    public void A_windows_text_is_read_at_seven_pixel_capitals_in_any_window_from_800x600(int width, int height, int size, int unitsHigh)
    {
        Screen.SetSize(width, height);
        SceneObject window = OpenWindow();
        UILabel note = UiTemplates.AddLabel(window, "Note", "Taken by a rival", size, Color.White, 1, 0, -100);
        _kit.Fx.Step(2);

        float expected = 1493f / 2384f * size * height / unitsHigh;
        Assert.Equal(expected, LayoutCheck.CapHeightOnScreen(note), 1);
        var small = LayoutCheck.Run().Where(i => i.Kind == LayoutCheck.TextTooSmall).ToList();
        Assert.True(small.Count == (expected < 7f ? 1 : 0), $"capitals {expected} px high: " + string.Join("\n", small));
        if (small.Count > 0) Assert.EndsWith("/PlainWindow/Note", small[0].Widget, StringComparison.Ordinal);
        // The size every screen uses for its smallest texts reads in the smallest window.
        Assert.True(1493f / 2384f * UiTemplates.ReadableFontSize * 600 / 1067 >= LayoutCheck.MinCapHeight);
    }

    // A window's text at its own size reads; the window drawn at four tenths of it does not, by its capitals' height on the
    // screen: DejaVu Sans's capital stands 1493 of its 2384 units (ascent to descent) of the font size, 18 units at 1280x720's
    // 0.9 pixels a unit, 10.1 pixels, 4.06 at four tenths. A card's face is not looked at, however small its thumbnail.
    [Theory]
    [InlineData(1f, 1f, false)]
    [InlineData(1f, 0.3f, false)]
    [InlineData(0.4f, 1f, true)]
    public void A_windows_text_drawn_under_the_readable_size_is_found_by_its_capitals_height(float scale, float cardScale, bool found)
    {
        SceneObject window = OpenWindow();
        UILabel small = UiTemplates.AddLabel(window, "ChestName", "Common battle chest", 18, Color.White, 1, 0, -100);
        SmallCardView card = SmallCardView.Build(window.AddChild("Card"), 2);
        UILabel cardName = card.SceneObject.GetComponentsInChildren<UILabel>(true).First(l => l.SceneObject.Name == "Title");
        cardName.Text = "Apprentice Poison Tower";
        cardName.SceneObject.SetActive(true);
        card.Transform.LocalScale = new System.Numerics.Vector3(cardScale, cardScale, 1f);
        window.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
        _kit.Fx.Step(2);

        Assert.True(LayoutCheck.CapHeightOnScreen(cardName) < LayoutCheck.MinCapHeight == cardScale * scale < 0.5f, $"the card's name stands {LayoutCheck.CapHeightOnScreen(cardName)} px high");
        float expected = 1493f / 2384f * 18f * (720f / 800f) * scale;
        Assert.Equal(expected, LayoutCheck.CapHeightOnScreen(small), 1);
        var issues = LayoutCheck.Run().Where(i => i.Kind == LayoutCheck.TextTooSmall).ToList();
        Assert.True(issues.Count == (found ? 1 : 0), string.Join("\n", issues));
        if (found) Assert.EndsWith("/PlainWindow/ChestName", issues[0].Widget, StringComparison.Ordinal);
    }

    // A counter on a card's face (the shards held of those needed, "0/5") is read where the card is shown: on a window's grid of
    // cards at half their size in an 800x600 window its 24 units stand 12 high, capitals of 1493/2384 x 12 x 600/1067 = 4.2 pixels,
    // under the readable 7; sized for the card's scale (40 units, 7.0 pixels) it reads. Lifted above a lesson's tint, as a lesson
    // lights the rewards, the card is read there, as the lesson's lifted layer. The card's name on its face is not looked at.
    [Theory]
    [InlineData(false, false, "window")]
    [InlineData(true, false, null)]
    [InlineData(false, true, "lesson's lifted layer")]
    [InlineData(true, true, null)]
    public void A_counter_on_a_card_under_the_readable_size_is_found_in_its_window_and_above_a_lessons_tint(bool sized, bool lifted, string? owner)
    {
        Screen.SetSize(800, 600);
        SceneObject window = OpenWindow();
        SceneObject cellObj = window.AddChild("Reward");
        cellObj.Transform.LocalScale = new System.Numerics.Vector3(0.5f, 0.5f, 1f);
        SmallCardView card = SmallCardView.Build(cellObj, 14);
        if (sized) card.CounterSize = (int)MathF.Ceiling(UiTemplates.ReadableFontSize / 0.5f);
        ICardInstance shards = LeagueDetailsPopup.PreviewOf(League.Stone3).First(static p => p.Card.IsShard).Card;
        card.SetCardType(shards, SmallCardView.Mode.Shop);
        cellObj.SetLayerRecursively(window.Layer);
        _kit.Fx.Step(2);
        Assert.Matches(@"^\d+/\d+$", card.ShardsText);
        Assert.True(card.CaptionShown, "the card's name shows on its face");
        TutorialUi overlay = Ui.Require<TutorialUi>();
        if (lifted)
        {
            overlay.ShowFilledTint();
            overlay.BringToFront(cellObj, false, false);
        }
        _kit.Fx.Step(2);

        float expected = 1493f / 2384f * (sized ? 40 : 24) * 0.5f * 600 / 1067;
        Assert.Equal(expected, LayoutCheck.CapHeightOnScreen(card.shardsLabel!), 1);
        var small = LayoutCheck.Run().Where(i => i.Kind == LayoutCheck.TextTooSmall).ToList();
        if (lifted) overlay.RestoreDepth(cellObj);
        Assert.True(small.Count == (owner is null ? 0 : 1), string.Join("\n", small));
        if (owner is null) return;
        Assert.EndsWith("/Reward/Shards/Count", small[0].Widget, StringComparison.Ordinal);
        Assert.Contains("1 text of its " + owner + " under", small[0].Detail, StringComparison.Ordinal);
    }

    // The map HUD's texts are read as a window's are: at 800x600 (1067 units over 600 pixels) a caption of 20 units stands
    // 7.04 pixels high and reads, one of 16 stands 5.63 and does not. However many of its texts are too small, the HUD makes
    // one finding, named by its smallest; the feedback button beside the menu is the map HUD's too.
    [Theory]
    [InlineData(20, 20, null, 0)]
    [InlineData(16, 20, "/NextButton/Caption", 1)]
    [InlineData(17, 16, "/FeedbackButton/Button/Caption", 2)]
    public void A_huds_text_under_the_readable_size_is_one_finding_of_its_hud(int nextSize, int feedbackSize, string? smallest, int count)
    {
        Screen.SetSize(800, 600);
        UILabel next = ScreenWidgets.Caption(Hud._nextPointButton!.GetComponent<UIButton>()!)!;
        UILabel feedback = Ui.Require<CommonUiController>().FeedbackButton!._button!.Transform.Find("Caption")!.SceneObject.GetComponent<UILabel>()!;
        next.FontSize = nextSize;
        feedback.FontSize = feedbackSize;
        _kit.Fx.Step(3);

        Assert.Equal(1493f / 2384f * nextSize * 600 / 1067, LayoutCheck.CapHeightOnScreen(next), 1);
        var small = LayoutCheck.Run().Where(i => i.Kind == LayoutCheck.TextTooSmall).ToList();
        Assert.True(small.Count == (smallest is null ? 0 : 1), string.Join("\n", small));
        if (smallest is null) return;
        Assert.EndsWith(smallest, small[0].Widget, StringComparison.Ordinal);
        Assert.Contains($"{count} text{(count == 1 ? "" : "s")} of its HUD under 7.0 px", small[0].Detail, StringComparison.Ordinal);
    }
}
