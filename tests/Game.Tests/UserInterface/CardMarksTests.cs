using System.Numerics;
using Engine;
using Engine.Ui;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>
/// The marks of the card cells (the collection's cell, the chest's card, the runes panel's cell) and of the collection's info
/// card: each drawn as a picture of the icon table or a word (never a bare patch of colour, which reads as a missing picture),
/// each within its card and clear of the card's level and use chips, its stars and its progress bar and of every other mark
/// shown with it, and each word readable on a cell of the collection's grid in the smallest window.
/// </summary>
public sealed class CardMarksTests : IDisposable
{
    private readonly RootFixture _fx = new();

    public CardMarksTests()
    {
        ConstantData.Initialize();
        _fx.CreateUi();
    }

    public void Dispose() => _fx.Dispose();

    private static CollectionCardView NewCell() => CollectionCardView.Create(new SceneObject("Grid"), "Cell");

    // ----- what a mark draws -----

    /// <summary>The collection cell's marks, by a name this table gives each.</summary>
    private static readonly Dictionary<string, Func<CollectionCardView, SceneObject?>> CellMarks = new()
    {
        ["new"] = c => c._newMark,
        ["upgrade"] = c => c._upgMark,
        ["new in league"] = c => c._newLeagueMark,
        ["shared"] = c => c._sharedMark,
        ["friend's card"] = c => c._friendMark,
        ["job"] = c => c._jobMark,
        ["info"] = c => c._infoGo,
        ["air occupied"] = c => c._airOccMark,
        ["underground occupied"] = c => c._underOccMark,
        ["air and underground occupied"] = c => c._airAndUnderOccMark,
        ["crew in deck"] = c => c._crewInDeckLabel,
        ["picked (fuse)"] = c => c._selectionMarkFuse?.SceneObject,
        ["picked (enchant)"] = c => c._selectionMarkChant,
        ["picked for sale"] = c => c._selectionMarkSell,
        ["in deck"] = c => c._inDeck,
        ["adds a tower use"] = c => c._fuseIncreaseCountMarkTower,
        ["adds a spell use"] = c => c._fuseIncreaseCountMarkMagic,
        ["adds a crew use"] = c => c._fuseIncreaseCountMarkCrew,
        ["crew role"] = c => c._crewRoleIcon?.SceneObject,
        ["crew group"] = c => c._crewGroupIcon?.SceneObject,
        ["crew second group"] = c => c._crewSecondGroupIcon?.SceneObject,
    };

    public static TheoryData<string> CellMarkNames => [.. CellMarks.Keys];

    // The widgets of a mark the player sees: those on, not see-through.
    internal static List<UIWidget> Seen(SceneObject mark) =>
        [.. mark.GetComponentsInChildren<UIWidget>(true).Where(w => w.SceneObject.ActiveInHierarchy && w.Enabled && w.Color.A > 0.05f)];

    // A picture is a sprite of an icon table row (a badge, an icon, a use mark); a word a text not blank. The blank sprite in a
    // colour, or a chip with nothing on it, is neither.
    private static bool IsPicture(UIWidget w) =>
        w is UISprite { SpriteName: { Length: > 0 } name } && name != UiTemplates.WhiteSprite && IconTable.KeyOfSprite(name) is { } key && IconTable.Get(key) is not null;

    private static bool IsWord(UIWidget w) => w is UILabel label && label.Text.Trim().Length > 0;

    private static string Describe(SceneObject mark) =>
        string.Join(", ", Seen(mark).Select(w => w is UISprite s ? $"{w.SceneObject.Name}: sprite \"{s.SpriteName}\"" : $"{w.SceneObject.Name}: {w.GetType().Name}"));

    /// <summary>Shows the mark, lets its words be looked up (a step), and asks that it draw a picture or a word.</summary>
    internal static void AssertPictureOrWord(SceneObject? mark, string name, Action step)
    {
        Assert.NotNull(mark);
        mark.SetActive(true);
        step();
        Assert.True(mark.ActiveInHierarchy, $"the {name} mark stands under a hidden object");
        Assert.True(Seen(mark).Any(w => IsPicture(w) || IsWord(w)), $"the {name} mark draws no picture and no word ({Describe(mark)})");
    }

    [Theory]
    [MemberData(nameof(CellMarkNames))]
    public void Every_mark_of_a_collection_cell_is_a_picture_or_a_word(string name)
    {
        // The "+" of a use a fuse adds, and the words, need a card drawn and the texts read.
        CollectionCardView cell = NewCell();
        cell.SetCard(new TestCard(SettingsStorage.GetCardType("tooth_tower")!, rarity: 1, fuseLevel: 3));
        _fx.Step();
        AssertPictureOrWord(CellMarks[name](cell), name, () => _fx.Step());
    }

    /// <summary>The washes that tint a whole card: they may stay tints, as long as they cover the card's art and let it show through.</summary>
    [Theory]
    [InlineData("FuseMark")]
    [InlineData("BusyMark")]
    [InlineData("InFuseMark")]
    [InlineData("RedSelection")]
    [InlineData("ShardNotFull")]
    public void A_cells_wash_tints_the_whole_art_and_lets_it_show(string name)
    {
        CollectionCardView cell = NewCell();
        UISprite wash = cell.SceneObject.Transform.Find(name)!.SceneObject.GetComponent<UISprite>()!;
        UIAtlasedSprite art = cell._icon!;
        Rect washAt = RectOf(wash, cell), artAt = RectOf(art, cell);
        Assert.True(washAt.X <= artAt.X && washAt.Y <= artAt.Y && washAt.XMax >= artAt.XMax && washAt.YMax >= artAt.YMax, $"the {name} wash covers only {washAt} of the art's {artAt}");
        Assert.InRange(wash.Color.A, 0.2f, 0.6f);
    }

    [Fact]
    public void The_chest_cards_video_price_and_a_runes_new_and_merge_marks_are_pictures()
    {
        SmallCardView card = SmallCardView.Build(new SceneObject("Card"));
        AssertPictureOrWord(card._lockVideo, "watch a video", () => _fx.Step());
        RuneItemViewSelectable rune = RuneItemViewSelectable.Create(new SceneObject("Runes"), "Rune");
        AssertPictureOrWord(rune._newMark, "new rune", () => _fx.Step());
        AssertPictureOrWord(rune._mergeMark, "rune to merge", () => _fx.Step());
    }

    // ----- where the marks stand -----

    // A widget's rectangle in the cell's space (the cell stands at the origin, unscaled): a text by the part it is printed in.
    private static Rect RectOf(UIWidget w, CollectionCardView cell)
    {
        Matrix4x4.Invert(cell.Transform.LocalToWorldMatrix, out Matrix4x4 toCell);
        if (w is UILabel label)
        {
            Vector3 at = Vector3.Transform(label.Transform.Position, toCell);
            Vector2 size = label.PrintedSize;
            return new Rect(at.X - size.X / 2f, at.Y - size.Y / 2f, size.X, size.Y);
        }
        Vector3[] corners = [.. w.WorldCorners.Select(c => Vector3.Transform(c, toCell))];
        float x0 = corners.Min(c => c.X), y0 = corners.Min(c => c.Y), x1 = corners.Max(c => c.X), y1 = corners.Max(c => c.Y);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    private static Rect? Union(IEnumerable<Rect> rects)
    {
        Rect? all = null;
        foreach (Rect r in rects)
            all = all is not { } a ? r : Rect.MinMax(MathF.Min(a.X, r.X), MathF.Min(a.Y, r.Y), MathF.Max(a.XMax, r.XMax), MathF.Max(a.YMax, r.YMax));
        return all;
    }

    // What a shown mark takes on the card: the union of the widgets it draws.
    private static Rect? Takes(SceneObject? mark, CollectionCardView cell) =>
        mark is { ActiveInHierarchy: true } ? Union(Seen(mark).Select(w => RectOf(w, cell))) : null;

    private static bool Overlap(Rect a, Rect b, float least = 1f) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > least && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > least;

    // The card's own faces no mark may cover: the level's chip, the use count's chip, the shards' chip, the progress bar, the
    // stars, and the texts the card shows over its art (a friend's cooldown, the picked count, "MAX").
    private static List<(string Name, Rect At)> CardParts(CollectionCardView cell)
    {
        var parts = new List<(string, Rect)>();
        void Part(string name, UIWidget? w)
        {
            if (w is { } widget && widget.SceneObject.ActiveInHierarchy && (widget is not UILabel l || l.Text.Length > 0)) parts.Add((name, RectOf(widget, cell)));
        }
        Part("level chip", cell._fuseRoot?.Transform.Find("LevelChip")?.SceneObject.GetComponent<UISprite>());
        Part("progress bar", cell._fuseIndicator);
        Part("use count chip", cell._usagesGo?.Transform.Find("Chip")?.SceneObject.GetComponent<UISprite>());
        Part("shards chip", cell._shardRoot?.Transform.Find("Chip")?.SceneObject.GetComponent<UISprite>());
        foreach (UIAtlasedSprite star in cell._starsEvol) Part("star", star);
        Part("friend cooldown", cell._friendsCdLabel);
        Part("picked count", cell._selectionSellCount);
        Part("max picked", cell._selectionMaxSellLabel);
        return parts;
    }

    private static CardType Crew => SettingsStorage.CardTypes.Values.First(t => !t.NotUsed && t.GetCardInstanceKind() == CardInstanceKind.Crew);

    private static CardType ShardTower => SettingsStorage.CardTypes.Values.First(t => !t.NotUsed && t is TowerCardType && t.GetShardsForAssemble(0) > 3);

    /// <summary>
    /// The marks a screen shows together on one cell: each scenario draws a card as its screen does and switches on what
    /// the screen shows with it.
    /// </summary>
    private static readonly Dictionary<string, Action<CollectionCardView>> Scenarios = new()
    {
        ["the collection: a new card with an upgrade, shared, chosen, the info sign on"] = c =>
        {
            c.SetCard(new TestCard(SettingsStorage.GetCardType("tooth_tower")!, rarity: 6, fuseLevel: 12));
            c.ShowEvol();
            c.SetMode(CollectionCardView.ViewMode.Selected);
            c.UpdateNewLabelForce();
            Show(c._upgMark, c._sharedMark, c._infoGo);
        },
        ["the collection: a new set of shards with an upgrade"] = c =>
        {
            c.SetCard(new TestCard(ShardTower, shards: 2));
            c.ShowEvol();
            c.UpdateNewLabelForce();
            Show(c._upgMark);
        },
        ["a friend's card on its cooldown"] = c =>
        {
            c.SetCard(new TestCard(SettingsStorage.GetCardType("tooth_tower")!, rarity: 3, fuseLevel: 40));
            c.ShowEvol();
            Show(c._friendMark, c._friendsCd);
            c._friendsCdLabel!.Text = CollectionCardView.FormatCooldown(36000);
        },
        ["the deck: a card in it, with a job, both occupations and the info sign"] = c =>
        {
            c.SetCard(new TestCard(SettingsStorage.GetCardType("tooth_tower")!, rarity: 2, fuseLevel: 5, useCount: 3));
            c.ShowUsages(true);
            c.SetMode(CollectionCardView.ViewMode.InDeck);
            Show(c._jobMark, c._airAndUnderOccMark, c._infoGo, c._sharedMark);
        },
        ["the deck: one occupation"] = c =>
        {
            c.SetCard(new TestCard(SettingsStorage.GetCardType("tooth_tower")!, rarity: 2, fuseLevel: 5, useCount: 3));
            c.ShowUsages(true);
            Show(c._jobMark, c._airOccMark, c._infoGo);
        },
        ["the ship's crew: a crew card in the deck, its role and both group signs"] = c =>
        {
            c.SetCard(new TestCard(Crew, rarity: 2, fuseLevel: 5));
            c.ShowEvol();
            c.SetMode(CollectionCardView.ViewMode.InDeck);
            Show(c._crewRoleIcon?.SceneObject, c._crewGroupIcon?.SceneObject, c._crewSecondGroupIcon?.SceneObject);
        },
        ["the collection's crew: a crew card in the deck, its role and both group signs"] = c =>
        {
            c.SetCard(new TestCard(Crew, rarity: 2, fuseLevel: 5));
            c.ShowEvol();
            Show(c._crewInDeckLabel, c._crewRoleIcon?.SceneObject, c._crewGroupIcon?.SceneObject, c._crewSecondGroupIcon?.SceneObject, c._infoGo);
        },
        ["the fuse: a new card picked twice, at the most"] = c =>
        {
            c.SetCard(new TestCard(SettingsStorage.GetCardType("tooth_tower")!, rarity: 6, fuseLevel: 12));
            c.ShowEvol();
            c.UpdateNewLabelForce();
            c.SetMode(CollectionCardView.ViewMode.SelectedForFuse);
            c.SetSelectionCount(2, true);
            c._selectionMaxSellLabel!.Text = "MAX";
        },
        ["the fuse: a new card that adds a use"] = c =>
        {
            c.SetCard(new TestCard(SettingsStorage.GetCardType("tooth_tower")!, rarity: 6, fuseLevel: 12));
            c.ShowEvol();
            c.UpdateNewLabelForce();
            c.SetMode(CollectionCardView.ViewMode.FuseIncreaseCount);
        },
        ["the sale: a card picked, at the most"] = c =>
        {
            c.SetCard(new TestCard(SettingsStorage.GetCardType("tooth_tower")!, rarity: 6, fuseLevel: 12));
            c.ShowEvol();
            c.UpdateNewLabelForce();
            c.SetMode(CollectionCardView.ViewMode.SelectedForSell);
            c.SetSelectionCount(3, true);
            c._selectionMaxSellLabel!.Text = "MAX";
        },
        ["a card new in its league"] = c =>
        {
            c.SetCard(new TestCard(SettingsStorage.GetCardType("tooth_tower")!, rarity: 6, fuseLevel: 12));
            c.ShowEvol();
            c.UpdateNewLabelForce();
            c.ShowLeagueNewMark = true;
            Show(c._upgMark, c._sharedMark);
        },
    };

    public static TheoryData<string> ScenarioNames => [.. Scenarios.Keys];

    private static void Show(params SceneObject?[] marks)
    {
        foreach (SceneObject? m in marks) m?.SetActive(true);
    }

    [Theory]
    [MemberData(nameof(ScenarioNames))]
    public void The_marks_shown_together_stand_within_the_card_clear_of_its_chips_stars_and_each_other(string scenario)
    {
        CollectionCardView cell = NewCell();
        Scenarios[scenario](cell);
        _fx.Step();
        var card = new Rect(-CollectionCardView.CellWidth / 2f, -CollectionCardView.CellHeight / 2f, CollectionCardView.CellWidth, CollectionCardView.CellHeight);
        List<(string Name, Rect At)> marks = [.. CellMarks.Select(m => (m.Key, Takes(m.Value(cell), cell))).Where(m => m.Item2 is not null).Select(m => (m.Key, m.Item2!.Value))];
        Assert.NotEmpty(marks);
        List<(string Name, Rect At)> parts = CardParts(cell);
        foreach (var (name, at) in marks)
        {
            Assert.True(at.X >= card.X - 0.5f && at.XMax <= card.XMax + 0.5f && at.Y >= card.Y - 0.5f && at.YMax <= card.YMax + 0.5f, $"the {name} mark at {at} runs out of the card");
            foreach (var (part, partAt) in parts)
                Assert.False(Overlap(at, partAt), $"the {name} mark at {at} lies on the card's {part} at {partAt}");
        }
        // The two selection marks draw the one tick at one place: a mode that shows both shows one.
        static bool OneTick(string a, string b) => a.StartsWith("picked (", StringComparison.Ordinal) && b.StartsWith("picked (", StringComparison.Ordinal);
        for (int i = 0; i < marks.Count; i++)
            for (int j = i + 1; j < marks.Count; j++)
                Assert.False(Overlap(marks[i].At, marks[j].At) && !(OneTick(marks[i].Name, marks[j].Name) && marks[i].At == marks[j].At),
                    $"the {marks[i].Name} mark at {marks[i].At} and the {marks[j].Name} mark at {marks[j].At} lie on each other");
    }

    /// <summary>
    /// The word chips' words in each language: whole on their chips at a size that stands as high as a window's smallest readable
    /// text on a cell of the fuse's grid (the collection's is drawn a little larger), in the smallest window.
    /// </summary>
    [Theory]
    [InlineData("English")]
    [InlineData("Arabic")]
    public void The_marks_words_fit_their_chips_and_read_on_the_grids_cells(string language)
    {
        ToolkitChanges.Install();
        TextManager.Language = language;
        CollectionCardView cell = NewCell();
        cell.SetCard(new TestCard(SettingsStorage.GetCardType("tooth_tower")!, rarity: 1, fuseLevel: 3));
        int least = UiTemplates.ReadableFontSizeAt(CollectionTab.FuseCellScale);
        foreach (var (name, mark) in new[] { ("new", cell._newMark), ("new in league", cell._newLeagueMark), ("in deck", cell._inDeck), ("crew in deck", cell._crewInDeckLabel) })
        {
            mark!.SetActive(true);
            _fx.Step();
            UILabel word = mark.GetComponentsInChildren<UILabel>().Single();
            UISprite chip = mark.Transform.Find("Chip")!.SceneObject.GetComponent<UISprite>()!;
            Assert.NotEqual("", word.Text.Trim());
            Assert.True(word.FinalFontSize >= least, $"the {name} chip's \"{word.Text}\" is printed at {word.FinalFontSize}, under {least}");
            Rect wordAt = RectOf(word, cell), chipAt = RectOf(chip, cell);
            Assert.True(wordAt.X >= chipAt.X && wordAt.XMax <= chipAt.XMax && wordAt.Y >= chipAt.Y - 2 && wordAt.YMax <= chipAt.YMax + 2, $"the {name} chip's \"{word.Text}\" at {wordAt} runs out of its chip at {chipAt}");
            Assert.True(UiPalette.Contrast(word.Color, chip.Color) >= 4.5f, $"the {name} chip's word is hard to read on its colour");
        }
    }
}
