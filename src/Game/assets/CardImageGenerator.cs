using Engine;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// Makes the card pictures "&lt;id&gt;_small" and "&lt;id&gt;_large" of every card type: a background in the
/// rarity's colour, a frame in the rarity's border colour (silver for foil cards), an emblem of the
/// card's kind in the card's own colour and, on the large picture, the card's title. A name that is
/// no card picture of a known card gets the placeholder and is logged once.
/// </summary>
public static class CardImageGenerator
{
    public const string SmallSuffix = "_small";
    public const string LargeSuffix = "_large";
    public const int SmallWidth = 128, SmallHeight = 160;
    public const int LargeWidth = 256, LargeHeight = 352;

    /// <summary>The rarity a card type's pictures are drawn in (the lowest unless a table says otherwise).</summary>
    public static Func<CardType, int> RarityOf { get; set; } = static _ => 0;

    static CardImageGenerator() => World.RegisterStaticReset(() => RarityOf = static _ => 0);

    /// <summary>The card type a picture name is of, or null.</summary>
    public static CardType? CardOf(string name, out bool large)
    {
        large = name.EndsWith(LargeSuffix, StringComparison.Ordinal);
        bool small = name.EndsWith(SmallSuffix, StringComparison.Ordinal);
        if (!large && !small) return null;
        string id = name[..^(large ? LargeSuffix.Length : SmallSuffix.Length)];
        return id.Length == 0 ? null : SettingsStorage.GetCardType(id);
    }

    /// <summary>Whether the name is a card picture this generator makes.</summary>
    public static bool Knows(string name) => CardOf(name, out _) is not null;

    /// <summary>The picture of the name, or the placeholder for a name that is no card picture.</summary>
    public static Texture2D Make(string name)
    {
        if (CardOf(name, out bool large) is not { } card)
        {
            return SpriteGenerator.Placeholder(name, "card picture").Texture;
        }
        return Draw(name, card, large, Math.Clamp(RarityOf(card), 0, UiUtils.MaxLevel));
    }

    public static Texture2D Draw(string name, CardType card, bool large, int rarity)
    {
        int w = large ? LargeWidth : SmallWidth, h = large ? LargeHeight : SmallHeight;
        var c = new ArtCanvas(w, h, name);
        Color back = UiUtils.GetBackgroundRarityColor(rarity);
        bool foil = card.Id.EndsWith("_foil", StringComparison.Ordinal);
        Color frame = foil ? SpriteGenerator.Silver : UiUtils.GetBorderEvolColor(rarity);
        Color own = TemplateGenerator.ColorOf(card.Id);
        float r = w * 0.08f;
        c.RoundRect(0, 0, w, h, r, back);
        // A soft light behind the emblem.
        for (int i = 0; i < 6; i++) c.Disc(w / 2f, h * 0.58f, w * (0.42f - i * 0.05f), Color.Lerp(back, own, 0.12f + i * 0.06f).WithAlpha(0.5f));
        Emblem(c, card, w / 2f, h * 0.58f, w * 0.3f, own);
        c.RoundFrame(0, 0, w, h, r, w * 0.05f, frame);
        if (large)
        {
            string title = TextManager.GetText(card.TitleKey, false);
            if (string.IsNullOrEmpty(title)) title = card.Id;
            c.RoundRect(w * 0.08f, h * 0.06f, w * 0.92f, h * 0.2f, 8, Color.Lerp(back, Color.Black, 0.4f));
            c.TextCentred(title, w / 2f, h * 0.1f, h * 0.075f, Color.White, w * 0.8f);
        }
        return c.Finish();
    }

    /// <summary>A tower, a spell star, a creep, a rune stone, a crew badge or a coin, by the card's kind.</summary>
    private static void Emblem(ArtCanvas c, CardType card, float cx, float cy, float s, Color own)
    {
        Color dark = Color.Lerp(own, Color.Black, 0.5f);
        switch (card)
        {
            case TowerCardType:
                c.RoundRect(cx - s * 0.55f, cy - s, cx + s * 0.55f, cy - s * 0.75f, 3, dark);
                c.Polygon([(cx - s * 0.45f, cy - s * 0.75f), (cx + s * 0.45f, cy - s * 0.75f), (cx + s * 0.3f, cy + s * 0.5f), (cx - s * 0.3f, cy + s * 0.5f)], own);
                c.RoundRect(cx - s * 0.42f, cy + s * 0.45f, cx + s * 0.42f, cy + s * 0.75f, 2, dark);
                c.Disc(cx, cy + s * 0.95f, s * 0.22f, own);
                break;
            case MagicCardType:
                c.Star(cx, cy, s, s * 0.42f, 6, own);
                c.Disc(cx, cy, s * 0.28f, Color.Lerp(own, Color.White, 0.5f));
                break;
            case CreepCardType:
                c.Disc(cx, cy - s * 0.1f, s * 0.8f, own);
                c.Disc(cx - s * 0.3f, cy + s * 0.15f, s * 0.16f, Color.White);
                c.Disc(cx + s * 0.3f, cy + s * 0.15f, s * 0.16f, Color.White);
                c.Disc(cx - s * 0.3f, cy + s * 0.15f, s * 0.07f, Color.Black);
                c.Disc(cx + s * 0.3f, cy + s * 0.15f, s * 0.07f, Color.Black);
                break;
            case RuneCardType:
                c.Polygon([(cx, cy + s), (cx + s * 0.7f, cy), (cx, cy - s), (cx - s * 0.7f, cy)], own);
                c.Polygon([(cx, cy + s * 0.5f), (cx + s * 0.35f, cy), (cx, cy - s * 0.5f), (cx - s * 0.35f, cy)], dark);
                break;
            case CrewMemberCardType:
                c.Disc(cx, cy + s * 0.35f, s * 0.4f, own);
                c.RoundRect(cx - s * 0.65f, cy - s, cx + s * 0.65f, cy - s * 0.1f, s * 0.3f, own);
                break;
            default:
                c.Disc(cx, cy, s * 0.8f, dark);
                c.Disc(cx, cy, s * 0.65f, own);
                break;
        }
    }
}
