using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;
using Korv.Utils;

namespace Korv.UserInterface;

/// <summary>
/// A card face's rarity mark: a cut gem shaped as a shield in the rarity's colour, set in a gold rim,
/// the rarity's letter embossed on its table, and the rarity's name on a ribbon that runs out from
/// behind the gem. The collection's card view and the infocard build it on their rarity letter; the
/// gem's body is a grey cut the rarity tints, its rim, facet edges and glint keep their own colours.
/// </summary>
public sealed class RarityMark : Behaviour
{
    public const string RimName = "rarity_mark_rim", FacetsName = "rarity_mark_facets", GlintName = "rarity_mark_glint", RibbonName = "rarity_mark_ribbon";

    /// <summary>The prefix of the rarities' names.</summary>
    public const string NameKeyPrefix = "rarity_level_name_";

    /// <summary>The gem pictures' size, in their pixels (the widgets draw them at any size).</summary>
    public const int ArtWidth = 96, ArtHeight = 104;

    /// <summary>
    /// Where the gem's table (the flat facet the letter stands on, drawn in the rarity's colour exactly) has its middle,
    /// as a share of the gem's width and height from its lower left corner.
    /// </summary>
    public static readonly Vector2 TableCentre = new(0.5f, 0.6f);

    /// <summary>A point of the gem's top cut, right of its glint and above the letter, drawn in the rarity's colour exactly (shares as above).</summary>
    public static readonly Vector2 TopCutPoint = new(0.6f, 0.875f);

    /// <summary>How much of the ribbon's length lies behind the gem, and the room the ribbon's notched end takes.</summary>
    public const float RibbonTuck = 0.5f, RibbonEnd = 18f, RibbonPad = 8f;

    private static UISpriteData? s_rim, s_facets, s_glint, s_ribbon;

    static RarityMark() => World.RegisterStaticReset(() => s_rim = s_facets = s_glint = s_ribbon = null);

    public static UISpriteData Rim => s_rim ??= MakeGem(RimName, GemPart.Rim);
    public static UISpriteData Facets => s_facets ??= MakeGem(FacetsName, GemPart.Facets);
    public static UISpriteData Glint => s_glint ??= MakeGem(GlintName, GemPart.Glint);
    public static UISpriteData Ribbon => s_ribbon ??= MakeRibbon();

    /// <summary>The gem's body: its colour is the rarity's text colour.</summary>
    public UISprite Gem = null!;

    public UISprite RimSprite = null!;

    public UISprite GlintSprite = null!;

    /// <summary>The ribbon under the rarity's name, in the rarity's border colour.</summary>
    public UISprite RibbonSprite = null!;

    public UILabel Letter = null!;

    public UILabel NameLabel = null!;

    private float _gemWidth;

    /// <summary>
    /// Builds the mark on a centred rarity letter: the gem round the letter (the letter on its table), the
    /// ribbon at <paramref name="ribbonY"/> under the letter's line, the name in <paramref name="nameSize"/>.
    /// The letter is drawn at <paramref name="depth"/> + 3, the gem under it, the ribbon under the gem.
    /// </summary>
    public static RarityMark Build(UILabel letter, int gemWidth, int gemHeight, int nameSize, float ribbonY, int depth)
    {
        ArgumentNullException.ThrowIfNull(letter);
        SceneObject o = letter.SceneObject;
        letter.Pivot = UIPivot.Center;
        letter.Depth = depth + 3;
        letter.Effect = LabelEffect.Shadow;
        letter.EffectDistance = new Vector2(1.5f, -2f);
        // The gem stands so that its table's middle is the letter's place.
        float gx = (0.5f - TableCentre.X) * gemWidth, gy = (0.5f - TableCentre.Y) * gemHeight;
        UISprite rim = CardFaceArt.Add(o, "Rim", Rim, gemWidth, gemHeight, depth, gx, gy);
        UISprite gem = CardFaceArt.Add(o, "Badge", Facets, gemWidth, gemHeight, depth + 1, gx, gy);
        UISprite glint = CardFaceArt.Add(o, "Glint", Glint, gemWidth, gemHeight, depth + 2, gx, gy);
        int ribbonHeight = (int)MathF.Round(nameSize * 1.45f);
        UISprite ribbon = CardFaceArt.Add(o, "Ribbon", Ribbon, gemWidth * 2, ribbonHeight, depth - 1, gemWidth, ribbonY);
        // The name is the ribbon's text: its box is the ribbon.
        UILabel name = UiTemplates.AddLabel(ribbon.SceneObject, "RarityName", "", nameSize, Color.White, depth);
        name.Effect = LabelEffect.Shadow;
        name.EffectColor = new Color(0f, 0f, 0f, 0.7f);
        name.EffectDistance = new Vector2(1f, -1.5f);
        // A component on the letter, so a copy of a template face keeps a mark of its own widgets.
        RarityMark mark = o.AddComponent<RarityMark>();
        (mark.Letter, mark.RimSprite, mark.Gem, mark.GlintSprite, mark.RibbonSprite, mark.NameLabel, mark._gemWidth) = (letter, rim, gem, glint, ribbon, name, gemWidth);
        return mark;
    }

    /// <summary>Shows the mark of a base rarity: the letter, the gem's colour, the name on its ribbon; an empty letter hides it.</summary>
    public void Show(int baseRarity, string letter)
    {
        Letter.Text = letter;
        bool shown = letter.Length > 0;
        NameLabel.Text = shown ? TextManager.GetText(NameKeyPrefix + baseRarity.ToString(CultureInfo.InvariantCulture), errorLabel: false) : "";
        SetShown(shown);
        if (!shown) return;
        Color colour = UiUtils.GetTextEvolColor(baseRarity);
        Gem.Color = colour;
        // Light letters on a dark gem, dark ones on a light gem, each with a shadow the other way: it reads as pressed into the stone.
        bool light = UiPalette.Luminance(colour) > ScreenWidgets.LightFaceLuminance;
        Letter.Color = light ? CollectionInfoView.BarBackColor : Color.White;
        Letter.EffectColor = light ? new Color(1f, 1f, 1f, 0.55f) : new Color(0f, 0f, 0f, 0.75f);
        RibbonSprite.Color = RibbonColour(baseRarity);
        FitRibbon();
    }

    /// <summary>The ribbon's colour: the rarity's border colour, lifted where it is too dark to carry its light name.</summary>
    public static Color RibbonColour(int baseRarity)
    {
        Color border = UiUtils.GetBorderEvolColor(baseRarity);
        if (UiPalette.Contrast(Color.White, border) >= 4.5f) return border;
        // A light border colour is darkened until the white name reads on it.
        return new Color(border.R * 0.55f, border.G * 0.55f, border.B * 0.55f, 1f);
    }

    /// <summary>Shows or hides the whole mark (the letter with its gem, ribbon and name).</summary>
    public void SetShown(bool shown)
    {
        Letter.SceneObject.SetActive(shown);
        RimSprite.SceneObject.SetActive(shown);
        Gem.SceneObject.SetActive(shown);
        GlintSprite.SceneObject.SetActive(shown);
        bool named = shown && NameLabel.Text.Length > 0;
        RibbonSprite.SceneObject.SetActive(named);
        NameLabel.SceneObject.SetActive(named);
    }

    // The ribbon starts behind the gem's middle and reaches past the name by its notched end.
    private void FitRibbon()
    {
        float gemRight = (0.5f - TableCentre.X) * _gemWidth + _gemWidth / 2f;
        float start = gemRight - _gemWidth * RibbonTuck;
        float nameWidth = NameLabel.PrintedSize.X;
        float end = gemRight + RibbonPad + nameWidth + RibbonEnd;
        float y = RibbonSprite.Transform.LocalPosition.Y;
        RibbonSprite.SetDimensions((int)MathF.Ceiling(end - start), RibbonSprite.Height);
        RibbonSprite.Transform.LocalPosition = new Vector3((start + end) / 2f, y, 0);
        NameLabel.Transform.LocalPosition = new Vector3(gemRight + RibbonPad + nameWidth / 2f - (start + end) / 2f, 0, 0);
    }

    private enum GemPart { Rim, Facets, Glint }

    // The gem's outline, canvas pixels with y up: a shield's flat top with cut shoulders, narrowing to a point.
    private static readonly (float X, float Y)[] Outline = [(22, 98), (74, 98), (92, 74), (48, 6), (4, 74)];

    // The table: the flat middle facet the letter stands on (its middle at TableCentre of the canvas).
    private static readonly (float X, float Y)[] Table = [(30, 84), (66, 84), (76, 68), (48, 36), (20, 68)];

    // The grey of each cut between the outline and the table (top, upper right, lower right, lower left, upper left):
    // the light falls from the upper left.
    private static readonly float[] CutShades = [1f, 0.72f, 0.52f, 0.64f, 0.84f];

    private static (float X, float Y)[] Grown((float X, float Y)[] shape, float by)
    {
        float cx = 0, cy = 0;
        foreach ((float x, float y) in shape) { cx += x; cy += y; }
        cx /= shape.Length;
        cy /= shape.Length;
        var grown = new (float X, float Y)[shape.Length];
        for (int i = 0; i < shape.Length; i++)
        {
            float dx = shape[i].X - cx, dy = shape[i].Y - cy, d = MathF.Max(1f, MathF.Sqrt(dx * dx + dy * dy));
            grown[i] = (shape[i].X + dx / d * by, shape[i].Y + dy / d * by);
        }
        return grown;
    }

    private static UISpriteData MakeGem(string name, GemPart part)
    {
        var c = new ArtCanvas(ArtWidth, ArtHeight, name);
        switch (part)
        {
            case GemPart.Rim:
                // A dark shadow under the setting, then the gold setting in two golds round the stone.
                c.Polygon(Translated(Grown(Outline, 5f), 1.5f, -2.5f), new Color(0f, 0f, 0f, 0.45f), 3);
                c.Polygon(Grown(Outline, 5f), UiPalette.GoldDark, 3);
                c.Polygon(Grown(Outline, 3.5f), UiPalette.Gold, 3);
                c.Polygon(Grown(Outline, 1f), new Color(0.2f, 0.15f, 0.08f, 1f), 3);
                break;
            case GemPart.Facets:
                for (int i = 0; i < Outline.Length; i++)
                {
                    int j = (i + 1) % Outline.Length;
                    float v = CutShades[i];
                    c.Polygon([Outline[i], Outline[j], Table[j], Table[i]], new Color(v, v, v, 1f), 3);
                }
                // The table in the rarity's colour itself.
                c.Polygon(Table, Color.White, 3);
                break;
            default:
                // The cuts' edges, a thin dark line each, and a glint on the upper left cut.
                Color edge = new(0f, 0f, 0f, 0.28f);
                for (int i = 0; i < Outline.Length; i++)
                {
                    int j = (i + 1) % Outline.Length;
                    Line(c, Outline[i], Table[i], 1.2f, edge);
                    Line(c, Table[i], Table[j], 1.2f, edge);
                }
                c.Polygon([(24, 94), (40, 94), (24, 76), (12, 74)], new Color(1f, 1f, 1f, 0.45f), 3);
                c.Disc(30, 88, 3.2f, new Color(1f, 1f, 1f, 0.8f));
                break;
        }
        return new UISpriteData(name, c.Finish());
    }

    private static (float X, float Y)[] Translated((float X, float Y)[] shape, float dx, float dy) => [.. shape.Select(p => (p.X + dx, p.Y + dy))];

    // A straight stroke as a thin quad.
    private static void Line(ArtCanvas c, (float X, float Y) a, (float X, float Y) b, float width, Color colour)
    {
        float dx = b.X - a.X, dy = b.Y - a.Y, d = MathF.Max(0.001f, MathF.Sqrt(dx * dx + dy * dy));
        float nx = -dy / d * width / 2f, ny = dx / d * width / 2f;
        c.Polygon([(a.X + nx, a.Y + ny), (b.X + nx, b.Y + ny), (b.X - nx, b.Y - ny), (a.X - nx, a.Y - ny)], colour, 3);
    }

    // A ribbon's band: a grey body the rarity tints, lit along its top and shaded along its bottom, a swallowtail
    // notch at its right end; sliced so its ends keep their size at any length.
    private static UISpriteData MakeRibbon()
    {
        const int W = 64, H = 32;
        var c = new ArtCanvas(W, H, RibbonName);
        c.Polygon([(0, 2), (W, 2), (W - 12, H / 2f), (W, H - 2), (0, H - 2)], new Color(0f, 0f, 0f, 0.35f), 3);
        c.Polygon([(0, 3), (W - 1, 3), (W - 13, H / 2f + 0.5f), (W - 1, H - 1), (0, H - 1)], new Color(0.62f, 0.62f, 0.62f, 1f), 3);
        c.Polygon([(0, 5), (W - 4, 5), (W - 14, H / 2f + 0.5f), (W - 4, H - 3), (0, H - 3)], new Color(0.84f, 0.84f, 0.84f, 1f), 3);
        // The lit band under the top edge in the full colour, the shaded one over the bottom edge.
        c.RoundRect(0, H - 8, W - 10, H - 4, 0f, Color.White);
        c.RoundRect(0, 5, W - 12, 8, 0f, new Color(0.66f, 0.66f, 0.66f, 1f));
        return new UISpriteData(RibbonName, c.Finish()) { Border = new Vector4(6, 8, RibbonEnd, 8) };
    }
}
