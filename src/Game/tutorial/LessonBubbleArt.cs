using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The lesson message's speech bubble, painted in its own colours: the paper (a warm brown rim, a lit band under its
/// top edge, a shade towards its bottom edge and a soft drop shadow), the tail that joins it to the speaker's portrait
/// (one for each side) and the pulsing chevron beside its "tap to continue" line. Made on first use each world; a
/// sprite draws one through <see cref="UiSkin.Use"/>.
/// </summary>
public static class LessonBubbleArt
{
    public const string BubbleName = "lesson_bubble", TailLeftName = "lesson_bubble_tail_left", TailRightName = "lesson_bubble_tail_right",
        ChevronName = "lesson_bubble_chevron";

    /// <summary>The paper, its rim and the chevron's colours.</summary>
    public static readonly Color Paper = TutorialUi.BubbleColor, PaperLit = new(1f, 251 / 255f, 232 / 255f, 1f),
        PaperShade = new(232 / 255f, 214 / 255f, 166 / 255f, 1f), Rim = new(132 / 255f, 88 / 255f, 48 / 255f, 1f);

    /// <summary>The bubble picture's side, its corners' radius and its rim's width, in pixels (drawn one pixel a unit).</summary>
    public const int Size = 64, Radius = 20, RimWidth = 5, Edge = 26;

    /// <summary>The tail picture's length (its tip to its base) and its base's height, in pixels.</summary>
    public const int TailLength = 64, TailBase = 60;

    /// <summary>The chevron's width and height, in pixels.</summary>
    public const int ChevronWidth = 20, ChevronHeight = 28;

    /// <summary>How far the bubble's shadow reaches past its sides, how much further it falls, and its darkest opacity.</summary>
    public const float ShadowReach = 10f, ShadowDrop = 5f, ShadowStrength = 0.35f;

    /// <summary>
    /// The clear columns (pixels) between the paper and its shadow in their texture: a quad sampled at its edge blends the texels
    /// beside its own, and the paper's rim there would draw a hairline down the shadow's outer edge.
    /// </summary>
    public const int ShadowGutter = 2;

    public static UISpriteData Bubble => Find(BubbleName) ?? Register(MakeBubble());

    public static UISpriteData Tail(bool pointsLeft) => Find(pointsLeft ? TailLeftName : TailRightName) ?? Register(MakeTail(pointsLeft));

    public static UISpriteData Chevron => Find(ChevronName) ?? Register(MakeChevron());

    private static UISpriteData? Find(string name) => UISprites.Find(name) is { } art && !UISprites.IsPlaceholder(art) ? art : null;

    private static UISpriteData Register(UISpriteData art)
    {
        UISprites.Register(art);
        return art;
    }

    // The paper beside its shadow in one texture, clear columns between them: the shadow square is drawn under the paper, past its edges.
    private static UISpriteData MakeBubble()
    {
        var c = new ArtCanvas(2 * Size + ShadowGutter, Size, BubbleName);
        float s = Size;
        c.RoundRect(0, 0, s, s, Radius, Rim);
        float x0 = RimWidth, y0 = RimWidth, x1 = s - RimWidth, y1 = s - RimWidth, inner = Radius - RimWidth;
        c.RoundRect(x0, y0, x1, y1, inner, Paper);
        // The depth of the paper: lit under its top edge, shaded towards its bottom one, a fine light line inside the rim.
        c.RoundRectGradient(x0, y1 - 12, x1, y1, inner, PaperLit, Paper);
        c.RoundRectGradient(x0, y0, x1, y0 + 12, inner, Paper, PaperShade);
        c.RoundFrame(x0, y0, x1, y1, inner, 1.5f, new Color(1f, 1f, 1f, 0.55f));
        // Its soft shadow, the rounded square blurred over most of the reach.
        c.SoftShadow(Size + ShadowGutter, Size, Radius, ShadowReach, ShadowStrength, new Color32(30, 16, 4, 255));
        return new UISpriteData(BubbleName, c.Finish(), 0, 0, Size, Size)
        {
            Border = new Vector4(Edge, Edge, Edge, Edge),
            Shadow = (Size + ShadowGutter, 0),
            ShadowOutset = new Vector4(ShadowReach, ShadowReach + ShadowDrop, ShadowReach, MathF.Max(0f, ShadowReach - ShadowDrop)),
        };
    }

    // A tail whose tip is at the picture's left (or right) edge, its base at the other: the rim on its two long sides
    // and the paper up to the base, which is laid over the bubble's rim so that tail and bubble read as one shape.
    private static UISpriteData MakeTail(bool pointsLeft)
    {
        string name = pointsLeft ? TailLeftName : TailRightName;
        var c = new ArtCanvas(TailLength, TailBase + 4, name);
        float l = TailLength, h = TailBase, lift = 4f, mid = lift + h / 2f;
        float X(float x) => pointsLeft ? x : l - x;
        // Its shadow a little below it, then the rim, then the paper inset by the rim's width.
        c.Polygon([(X(1f), mid - 3f), (X(l), 0f), (X(l), h - 2f)], new Color(30 / 255f, 16 / 255f, 4 / 255f, 0.25f), 3);
        c.Polygon([(X(0f), mid), (X(l), lift), (X(l), lift + h)], Rim, 3);
        float slope = h / 2f / l, inset = RimWidth * MathF.Sqrt(1f + slope * slope);
        float tip = inset / slope;
        c.Polygon([(X(tip), mid), (X(l), lift + inset), (X(l), lift + h - inset)], Paper, 3);
        return new UISpriteData(name, c.Finish());
    }

    // A chevron pointing right, its stroke rounded at the ends.
    private static UISpriteData MakeChevron()
    {
        var c = new ArtCanvas(ChevronWidth, ChevronHeight, ChevronName);
        Color colour = UiPalette.Button with { A = 1f };
        float w = ChevronWidth, h = ChevronHeight, t = 7f;
        // Two arms, each a convex quad meeting at the point.
        c.Polygon([(2f, h - 2f), (2f + t, h - 2f), (w - 2f, h / 2f), (w - 2f - t, h / 2f)], colour, 3);
        c.Polygon([(2f, 2f), (w - 2f - t, h / 2f), (w - 2f, h / 2f), (2f + t, 2f)], colour, 3);
        return new UISpriteData(ChevronName, c.Finish());
    }
}
