using Engine;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// Makes the card pictures "&lt;id&gt;_small" and "&lt;id&gt;_large" of every card type. With the icon
/// collection each is composed from the icon table's row of the card: its icon in its two colours
/// over a background of the card's family, in a frame of its base rarity's colour with the rarity's
/// mark in the corner, a foil card silver-framed under a sheen. Without it, a background in the colour of the
/// card's base rarity, a frame in the rarity's border colour (silver for foil cards) and an emblem of the
/// card's kind in the card's own colour. The large picture carries the card's title. The kind comes
/// from the card catalogue, else from the id's family; a picture name of neither gets the
/// placeholder and is logged once. The rune backs ("runes_back_small", "runes_back_2_large"), which
/// the card cells and the infocard show for a rune card, are a rune stone in the colour of the
/// rarity in their name over the rune cards' background.
/// </summary>
public static class CardImageGenerator
{
    public const string SmallSuffix = "_small";
    public const string LargeSuffix = "_large";
    public const int SmallWidth = 128, SmallHeight = 160;
    public const int LargeWidth = 256, LargeHeight = 352;

    /// <summary>What a card picture shows as its emblem.</summary>
    public enum CardKind
    {
        Unknown,
        Tower,
        Magic,
        Creep,
        Rune,
        Crew,
        Other,
        /// <summary>A currency or other resource paid as a card: a coin like its counter's icon.</summary>
        Resource,
    }

    /// <summary>
    /// The resource a picture id stands for ("silver10", "key", "premium", "exp", "boosthour",
    /// "&lt;kind&gt;_essence", "evc_&lt;code&gt;") and the icon its counter shows, or null for another id.
    /// </summary>
    public static (ResourceTypes Type, string Icon)? ResourceOf(string id)
    {
        switch (id)
        {
            case "silver10": return (ResourceTypes.Lumen, WorldMapLayout.LumenIcon);
            case "key": return (ResourceTypes.Keys, WorldMapLayout.KeysIcon);
            case "premium": return (ResourceTypes.Premium, WorldMapLayout.MoneyIcon);
            case "exp": return (ResourceTypes.Exp, "exp_icon");
            case "boosthour": return (ResourceTypes.BoostHour, "boosthour_icon");
        }
        if (id.EndsWith("_essence", StringComparison.Ordinal) && id.Length > "_essence".Length)
            return (ResourceTypes.Essence, "essences_" + id[..^"_essence".Length]);
        if (id.StartsWith("evc_", StringComparison.Ordinal) && id.Length > "evc_".Length)
            return (ResourceTypes.EventCurrency, id + "_icon");
        return null;
    }

    /// <summary>The card id of a picture name ("&lt;id&gt;_small" or "&lt;id&gt;_large"), or null.</summary>
    public static string? IdOf(string name, out bool large)
    {
        large = name.EndsWith(LargeSuffix, StringComparison.Ordinal);
        bool small = name.EndsWith(SmallSuffix, StringComparison.Ordinal);
        if (!large && !small) return null;
        string id = name[..^(large ? LargeSuffix.Length : SmallSuffix.Length)];
        return id.Length == 0 ? null : id;
    }

    /// <summary>The ending of an empty deck slot's picture: "tower_wood_s", "magic_wood_s".</summary>
    public const string EmptySlotSuffix = "_wood_s";

    /// <summary>Whether the name is an empty deck slot's picture: a kind of card, then <see cref="EmptySlotSuffix"/>.</summary>
    public static bool IsEmptySlotName(string name) => name.Length > EmptySlotSuffix.Length && name.EndsWith(EmptySlotSuffix, StringComparison.Ordinal);

    /// <summary>The id of a rune back's picture, without or with a rarity: "runes_back", "runes_back_2".</summary>
    public const string RuneBackId = "runes_back";

    /// <summary>The rarity a rune back's id shows (-1 for the plain "runes_back"), or null for another id.</summary>
    public static int? RuneBackRarity(string id)
    {
        if (id == RuneBackId) return -1;
        if (!id.StartsWith(RuneBackId + "_", StringComparison.Ordinal)) return null;
        return int.TryParse(id.AsSpan(RuneBackId.Length + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int rarity)
            && rarity <= UiUtils.MaxLevel ? rarity : null;
    }

    /// <summary>Whether the name is a card picture name (of a known card or not) or an empty slot's picture.</summary>
    public static bool Knows(string name) => IdOf(name, out _) is not null || IsEmptySlotName(name);

    /// <summary>The kind of a card: from the catalogue, else from its id's family (towers, creeps, spells).</summary>
    public static CardKind KindOf(string id)
    {
        switch (SettingsStorage.GetCardType(id))
        {
            case TowerCardType: return CardKind.Tower;
            case MagicCardType: return CardKind.Magic;
            case CreepCardType: return CardKind.Creep;
            case RuneCardType: return CardKind.Rune;
            case CrewMemberCardType: return CardKind.Crew;
            case not null: return CardKind.Other;
        }
        if (ResourceOf(id) is not null) return CardKind.Resource;
        return TemplateGenerator.FamilyOf(id) switch
        {
            ViewFamily.Tower => id.EndsWith("_crew", StringComparison.Ordinal) ? CardKind.Crew : CardKind.Tower,
            ViewFamily.Creep or ViewFamily.Boss => CardKind.Creep,
            ViewFamily.Spell => CardKind.Magic,
            _ => CardKind.Unknown,
        };
    }

    /// <summary>The picture of the name; the placeholder for a name of no card and no known kind.</summary>
    public static Texture2D Make(string name)
    {
        if (IsEmptySlotName(name)) return EmptySlot(name);
        string? id = IdOf(name, out bool large);
        if (id is not null && RuneBackRarity(id) is { } runeRarity) return DrawRuneBack(name, large, runeRarity);
        CardKind kind = id is null ? CardKind.Unknown : KindOf(id);
        if (kind == CardKind.Unknown)
        {
            return SpriteGenerator.Placeholder(name, "card picture").Texture;
        }
        if (kind == CardKind.Resource) return DrawResource(name, id!, large);
        CardType? card = SettingsStorage.GetCardType(id!);
        int rarity = card is null ? 0 : Math.Clamp(card.BaseRarity, 0, UiUtils.MaxLevel);
        string title = TextManager.GetText(card?.TitleKey ?? id + "_title", false);
        return Draw(name, id!, kind, large, rarity, string.IsNullOrEmpty(title) ? id! : title);
    }

    public static Texture2D Draw(string name, string id, CardKind kind, bool large, int rarity, string title)
    {
        if (IconAtlas.Shared is { } atlas && IconTable.ForCard(id) is { } entry && atlas.MaskOf(entry.Icon) is { } mask)
            return Compose(name, id, large, rarity, title, entry, mask, atlas);
        int w = large ? LargeWidth : SmallWidth, h = large ? LargeHeight : SmallHeight;
        var c = new ArtCanvas(w, h, name);
        Color back = UiUtils.GetBackgroundRarityColor(rarity);
        bool foil = id.EndsWith("_foil", StringComparison.Ordinal);
        Color frame = foil ? SpriteGenerator.Silver : UiUtils.GetBorderEvolColor(rarity);
        Color own = TemplateGenerator.ColorOf(id);
        float r = w * 0.08f;
        c.RoundRect(0, 0, w, h, r, back);
        // A soft light behind the emblem.
        for (int i = 0; i < 6; i++) c.Disc(w / 2f, h * 0.58f, w * (0.42f - i * 0.05f), Color.Lerp(back, own, 0.12f + i * 0.06f).WithAlpha(0.5f));
        Emblem(c, kind, w / 2f, h * 0.58f, w * 0.3f, own);
        c.RoundFrame(0, 0, w, h, r, w * 0.05f, frame);
        if (large)
        {
            c.RoundRect(w * 0.08f, h * 0.06f, w * 0.92f, h * 0.2f, 8, Color.Lerp(back, Color.Black, 0.4f));
            c.TextCentred(title, w / 2f, h * 0.1f, h * 0.075f, Color.White, w * 0.8f);
        }
        return c.Finish();
    }

    /// <summary>The top and bottom colours of the rune cards' background.</summary>
    public static readonly (Color Top, Color Bottom) RuneBackground = (new Color(0.13f, 0.4f, 0.4f), new Color(0.04f, 0.15f, 0.16f));

    /// <summary>
    /// A rune back: the rune cards' background in a frame, a glow and a rune stone in the rune colour
    /// of <paramref name="rarity"/> (the first rarity's for -1, the back of no rarity). It carries no
    /// title: the cell or infocard showing it titles the rune itself.
    /// </summary>
    private static Texture2D DrawRuneBack(string name, bool large, int rarity)
    {
        int w = large ? LargeWidth : SmallWidth, h = large ? LargeHeight : SmallHeight;
        var c = new ArtCanvas(w, h, name);
        var (top, bottom) = RuneBackground;
        Color stone = UiUtils.GetRuneEvolColor(Math.Max(rarity, 0));
        Color frame = rarity < 0 ? UiUtils.GetBorderEvolColor(0) : UiUtils.GetBorderEvolColor(rarity);
        float r = w * 0.08f;
        c.RoundRectGradient(0, 0, w, h, r, top, bottom);
        c.Glow(w / 2f, h * 0.55f, w * 0.46f, Color.Lerp(top, stone, 0.45f).WithAlpha(0.7f));
        Emblem(c, CardKind.Rune, w / 2f, h * 0.55f, w * 0.32f, stone);
        c.RoundFrame(0, 0, w, h, r, w * 0.05f, frame);
        return c.Finish();
    }

    /// <summary>The top and bottom colours of a card family's background.</summary>
    public static (Color Top, Color Bottom) FamilyBackground(string id) => SettingsStorage.GetCardType(id) switch
    {
        BossCardType => (new Color(0.52f, 0.1f, 0.14f), new Color(0.16f, 0.02f, 0.05f)),
        CreepCardType => (new Color(0.46f, 0.22f, 0.16f), new Color(0.17f, 0.07f, 0.05f)),
        TowerCardType => (new Color(0.22f, 0.33f, 0.5f), new Color(0.08f, 0.12f, 0.21f)),
        MagicCardType => (new Color(0.38f, 0.22f, 0.55f), new Color(0.13f, 0.07f, 0.24f)),
        RuneCardType => RuneBackground,
        CrewMemberCardType => (new Color(0.52f, 0.37f, 0.16f), new Color(0.2f, 0.12f, 0.05f)),
        TotemCardType => (new Color(0.24f, 0.42f, 0.2f), new Color(0.08f, 0.16f, 0.07f)),
        AnomalyCardType => (new Color(0.42f, 0.4f, 0.5f), new Color(0.13f, 0.12f, 0.18f)),
        EventCardType => (new Color(0.2f, 0.36f, 0.46f), new Color(0.06f, 0.12f, 0.17f)),
        _ => (new Color(0.32f, 0.32f, 0.36f), new Color(0.1f, 0.1f, 0.12f)),
    };

    private static readonly Dictionary<(Color Family, Color Frame, bool Large), byte[]> s_backgrounds = [];

    static CardImageGenerator() => World.RegisterStaticReset(() =>
    {
        lock (s_backgrounds) s_backgrounds.Clear();
    });

    // A card's picture composed from its icon table row.
    private static Texture2D Compose(string name, string id, bool large, int rarity, string title, IconEntry entry, byte[] mask, IconAtlas atlas)
    {
        int w = large ? LargeWidth : SmallWidth, h = large ? LargeHeight : SmallHeight;
        var c = new ArtCanvas(w, h, name);
        bool foil = id.EndsWith(IconTable.FoilSuffix, StringComparison.Ordinal);
        var (top, bottom) = FamilyBackground(foil && SettingsStorage.GetCardType(id) is null ? id[..^IconTable.FoilSuffix.Length] : id);
        Color frame = foil ? SpriteGenerator.Silver : UiUtils.GetBorderEvolColor(rarity);
        float r = w * 0.08f;
        // The background and frames, alike for a family, rarity and size, are painted once and copied.
        byte[] background;
        lock (s_backgrounds)
        {
            if (!s_backgrounds.TryGetValue((top, frame, large), out background!))
            {
                var b = new ArtCanvas(w, h, "card background");
                b.RoundRectGradient(0, 0, w, h, r, top, bottom);
                b.RoundFrame(0, 0, w, h, r, w * 0.05f, frame);
                b.RoundFrame(w * 0.05f, w * 0.05f, w - w * 0.05f, h - w * 0.05f, r * 0.6f, w * 0.012f, Color.Lerp(frame, Color.White, 0.4f).WithAlpha(0.7f));
                s_backgrounds[(top, frame, large)] = background = b.Texture.RawData.ToArray();
            }
        }
        background.CopyTo(c.Texture.RawData);
        float cx = w / 2f, cy = h * (large ? 0.5f : 0.55f);
        // A glow of the icon's colour behind it.
        c.Glow(cx, cy, w * 0.46f, Color.Lerp(top, entry.Main, 0.45f).WithAlpha(0.7f));
        float side = w * (large ? 0.7f : 0.78f);
        c.Mask(mask, IconAtlas.Size, cx - side / 2f, cy - side / 2f, side, Color.Lerp(entry.Main, Color.White, 0.2f), Color.Lerp(entry.Main, entry.Second, 0.6f),
            shadowOffset: (int)MathF.Round(side * 0.035f), shadowAlpha: 0.55f);
        // The base rarity's mark in the upper right corner.
        if (IconTable.Get("rarity:" + rarity.ToString(System.Globalization.CultureInfo.InvariantCulture)) is { } mark && atlas.MaskOf(mark.Icon) is { } markMask)
        {
            float ms = w * 0.22f, mx = w - w * 0.09f - ms, my = h - w * 0.09f - ms;
            c.Disc(mx + ms / 2f, my + ms / 2f, ms * 0.58f, Color.Lerp(bottom, Color.Black, 0.4f).WithAlpha(0.85f));
            c.Mask(markMask, IconAtlas.Size, mx, my, ms, mark.Main, mark.Second);
        }
        if (large)
        {
            c.RoundRect(w * 0.08f, h * 0.06f, w * 0.92f, h * 0.2f, 8, Color.Lerp(bottom, Color.Black, 0.4f).WithAlpha(0.9f));
            c.TextCentred(title, w / 2f, h * 0.1f, h * 0.075f, Color.White, w * 0.8f);
        }
        if (foil) c.Sheen();
        return c.Finish();
    }

    /// <summary>
    /// A resource's picture: the card's common background and frame round a large coin in the
    /// colour and with the letter of the resource's counter icon; the large one titled with the resource's name.
    /// </summary>
    private static Texture2D DrawResource(string name, string id, bool large)
    {
        var (type, icon) = ResourceOf(id)!.Value;
        int w = large ? LargeWidth : SmallWidth, h = large ? LargeHeight : SmallHeight;
        var c = new ArtCanvas(w, h, name);
        Color back = UiUtils.GetBackgroundRarityColor(0);
        Color own = TemplateGenerator.ColorOf(icon);
        float r = w * 0.08f;
        c.RoundRect(0, 0, w, h, r, back);
        float cy = h * (large ? 0.45f : 0.5f), s = w * 0.36f;
        if (IconTable.KeyOfSprite(icon) is { } key && SpriteGenerator.IconBadgeParts(key) is var (entry, mask))
        {
            // The counter's own badge, larger.
            SpriteGenerator.IconBadge(c, entry, mask, w / 2f, cy, s);
            c.RoundFrame(0, 0, w, h, r, w * 0.05f, UiUtils.GetBorderEvolColor(0));
            if (large)
            {
                c.RoundRect(w * 0.08f, h * 0.06f, w * 0.92f, h * 0.2f, 8, Color.Lerp(back, Color.Black, 0.4f));
                c.TextCentred(TextManager.LocalizeResourcesCount(type, 0), w / 2f, h * 0.1f, h * 0.075f, Color.White, w * 0.8f);
            }
            return c.Finish();
        }
        SpriteGenerator.CountLetterFallback(name);
        c.Disc(w / 2f, cy, s, Color.Lerp(own, Color.Black, 0.55f));
        c.Disc(w / 2f, cy, s * 0.87f, own);
        c.Disc(w / 2f - s * 0.2f, cy + s * 0.27f, s * 0.33f, Color.White.WithAlpha(0.25f));
        c.TextCentred(SpriteGenerator.GlyphOf(icon), w / 2f, cy - s * 0.38f, s * 1.1f, Color.Lerp(own, Color.Black, 0.75f), s * 1.5f);
        c.RoundFrame(0, 0, w, h, r, w * 0.05f, UiUtils.GetBorderEvolColor(0));
        if (large)
        {
            c.RoundRect(w * 0.08f, h * 0.06f, w * 0.92f, h * 0.2f, 8, Color.Lerp(back, Color.Black, 0.4f));
            c.TextCentred(TextManager.LocalizeResourcesCount(type, 0), w / 2f, h * 0.1f, h * 0.075f, Color.White, w * 0.8f);
        }
        return c.Finish();
    }

    /// <summary>
    /// An empty deck slot: a recessed wooden panel of the small picture's size with the faint emblem
    /// of the kind it takes ("tower" or "magic" before the ending; another word by its family).
    /// </summary>
    public static Texture2D EmptySlot(string name)
    {
        string word = name[..^EmptySlotSuffix.Length];
        CardKind kind = word switch
        {
            "tower" => CardKind.Tower,
            "magic" => CardKind.Magic,
            _ => KindOf(word),
        };
        int w = SmallWidth, h = SmallHeight;
        var c = new ArtCanvas(w, h, name);
        Color wood = new(0.36f, 0.25f, 0.16f);
        float r = w * 0.08f;
        c.RoundRect(0, 0, w, h, r, Color.Lerp(wood, Color.Black, 0.45f));
        c.RoundRect(w * 0.06f, h * 0.05f, w * 0.94f, h * 0.95f, r * 0.7f, wood);
        c.RoundRect(w * 0.06f, h * 0.05f, w * 0.94f, h * 0.2f, r * 0.7f, Color.Lerp(wood, Color.Black, 0.2f));
        Emblem(c, kind, w / 2f, h * 0.58f, w * 0.3f, Color.Lerp(wood, Color.White, 0.18f));
        return c.Finish();
    }

    /// <summary>A tower, a spell star, a creep, a rune stone, a crew badge or a coin, by the card's kind.</summary>
    internal static void Emblem(ArtCanvas c, CardKind kind, float cx, float cy, float s, Color own)
    {
        Color dark = Color.Lerp(own, Color.Black, 0.5f);
        switch (kind)
        {
            case CardKind.Tower:
                c.RoundRect(cx - s * 0.55f, cy - s, cx + s * 0.55f, cy - s * 0.75f, 3, dark);
                c.Polygon([(cx - s * 0.45f, cy - s * 0.75f), (cx + s * 0.45f, cy - s * 0.75f), (cx + s * 0.3f, cy + s * 0.5f), (cx - s * 0.3f, cy + s * 0.5f)], own);
                c.RoundRect(cx - s * 0.42f, cy + s * 0.45f, cx + s * 0.42f, cy + s * 0.75f, 2, dark);
                c.Disc(cx, cy + s * 0.95f, s * 0.22f, own);
                break;
            case CardKind.Magic:
                c.Star(cx, cy, s, s * 0.42f, 6, own);
                c.Disc(cx, cy, s * 0.28f, Color.Lerp(own, Color.White, 0.5f));
                break;
            case CardKind.Creep:
                c.Disc(cx, cy - s * 0.1f, s * 0.8f, own);
                c.Disc(cx - s * 0.3f, cy + s * 0.15f, s * 0.16f, Color.White);
                c.Disc(cx + s * 0.3f, cy + s * 0.15f, s * 0.16f, Color.White);
                c.Disc(cx - s * 0.3f, cy + s * 0.15f, s * 0.07f, Color.Black);
                c.Disc(cx + s * 0.3f, cy + s * 0.15f, s * 0.07f, Color.Black);
                break;
            case CardKind.Rune:
                c.Polygon([(cx, cy + s), (cx + s * 0.7f, cy), (cx, cy - s), (cx - s * 0.7f, cy)], own);
                c.Polygon([(cx, cy + s * 0.5f), (cx + s * 0.35f, cy), (cx, cy - s * 0.5f), (cx - s * 0.35f, cy)], dark);
                break;
            case CardKind.Crew:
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
