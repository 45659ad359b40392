using System.Numerics;
using Engine;
using Engine.Ui;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// Makes the UI's sprites by name, since no art comes with the game: the family a name belongs to
/// (rarity-coloured frames, buttons with their state looks, panels, stars, glyph-and-colour icons)
/// decides the picture, its colour follows the name; battle markers ("marker_…": a badge, or an arrow
/// for a name with "arrow") and the enemies' wave icons (by the enemy records' icon names) likewise. A name of no family gets a magenta checker
/// placeholder and is logged once. Atlases are made by name too: every name ending in "Atlas"
/// makes its sprites on first request.
/// </summary>
public static class SpriteGenerator
{
    public enum SpriteFamily
    {
        Placeholder,
        Frame,
        Button,
        Panel,
        Star,
        Icon,
        Chest,
        Marker,
        EmptySlot,
        EnemyIcon,
        Portrait,
        CounterMark,
        /// <summary>A row of the icon table drawn alone in white ("gi_hud_pause"), for the sprite's colour to tint.</summary>
        TableIcon,
        Flag,
        /// <summary>A card's picture by its picture name ("tooth_tower_small"), composed as the card pictures are.</summary>
        Card,
        /// <summary>A soft glow behind a thing ("chest_glow"): a golden halo fading outwards, for the sprite's colour to tint.</summary>
        Glow,
        /// <summary>A map point's badge by its mode and difficulty ("point_raid_hard_active"): the mode's mark on a disc of the difficulty's colour.</summary>
        PointBadge,
    }

    /// <summary>The prefix of a person's picture ("portrait_captain"): a face under a hat in the name's colour.</summary>
    public const string PortraitPrefix = "portrait_";

    /// <summary>
    /// The prefix of the level preview's counter marks ("counter_no", "counter_low", "counter_nonorm",
    /// "counter_norm", "counter_strong"): a white disc with a dark rim and a dark sign, for the sprite's
    /// colour to tint: a cross, a minus, an exclamation mark, a tick, a plus.
    /// </summary>
    public const string CounterMarkPrefix = "counter_";

    /// <summary>The prefix of the battle's marker sprites: the call-next-wave button, the wave marks and their arrows.</summary>
    public const string MarkerPrefix = "marker_";

    public static readonly Color Silver = new(0.82f, 0.86f, 0.92f);
    public static readonly Color Gold = new(1f, 0.82f, 0.2f);

    private static readonly HashSet<string> s_unknownLogged = new(StringComparer.Ordinal);
    private static readonly HashSet<string> s_placeholders = new(StringComparer.Ordinal);
    private static readonly HashSet<string> s_letterFallbacks = new(StringComparer.Ordinal);
    private static int s_letterFallbackCount;

    // The sprites made blank while the icons are drawn, whose pictures are still to come; the world's own.
    private static PicturesToCome s_toCome = new();
    private static bool s_drawWhenReady;

    private sealed class PicturesToCome
    {
        public int Count;
    }

    static SpriteGenerator() => World.RegisterStaticReset(() =>
    {
        Volatile.Write(ref s_toCome, new PicturesToCome());
        Volatile.Write(ref s_drawWhenReady, false);
        lock (s_unknownLogged)
        {
            s_unknownLogged.Clear();
            s_placeholders.Clear();
        }
        lock (s_letterFallbacks)
        {
            s_letterFallbacks.Clear();
            s_letterFallbackCount = 0;
        }
    });

    /// <summary>
    /// How many pictures the generators drew as a letter standing in for a picture (an icon whose
    /// table row or collection icon is missing) since the world began: 0 when every picture shows.
    /// Read by the tests and the gallery.
    /// </summary>
    public static int LetterFallbackCount
    {
        get
        {
            lock (s_letterFallbacks) return s_letterFallbackCount;
        }
    }

    /// <summary>The names drawn as a letter, in name order.</summary>
    public static IReadOnlyList<string> LetterFallbackNames
    {
        get
        {
            lock (s_letterFallbacks) return [.. s_letterFallbacks.Order(StringComparer.Ordinal)];
        }
    }

    /// <summary>
    /// Counts a picture drawn as a letter; logged once per name while the collection is there (without it
    /// the missing collection is logged once, and every picture is a plain one).
    /// </summary>
    public static void CountLetterFallback(string name)
    {
        lock (s_letterFallbacks)
        {
            s_letterFallbackCount++;
            if (!s_letterFallbacks.Add(name)) return;
        }
        if (IconAtlas.Shared is not null) Log.Warning(LogChannels.UI, "No picture for \"{0}\": a letter stands in for it", name);
    }

    /// <summary>Whether the picture (a sprite's or a texture's name) was drawn as a letter standing in for its icon.</summary>
    public static bool IsLetterFallback(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        lock (s_letterFallbacks) return s_letterFallbacks.Contains(name);
    }

    private static readonly string[] IconPrefixes = ["essences_", "mine_", "rune_", "icon_", "little_", "money", "silver", "key", "premium", "card_mid_", "boosthour", "crystal", "lumen", "ship_",
        "point_castle", "evp_", "rating_reward_"];
    private static readonly string[] IconSuffixes = ["_icon", "_small", "_glow", "_league"];
    private static readonly string[] ButtonStates = ["_normal", "_highlighted", "_hover", "_pressed", "_disabled", "_selected"];

    /// <summary>Whether an atlas of that name is one this generator makes.</summary>
    public static bool IsAtlasName(string name) => name.EndsWith("Atlas", StringComparison.Ordinal);

    /// <summary>The atlas of that name: empty at first, its sprites made as they are asked for.</summary>
    public static AtlasData Atlas(string name) => new(name, [], Make);

    /// <summary>Whether the name is the wave icon of an enemy record (a creep's or a boss's "Icon").</summary>
    public static bool IsEnemyIcon(string name) =>
        SettingsStorage.EntitySettings.Values.Any(s => string.Equals(s.Icon, name, StringComparison.Ordinal));

    // An enemy's wave icon: a creep's face in the name's colour on a dark disc.
    private static UISpriteData EnemyIcon(string name)
    {
        var c = new ArtCanvas(64, 64, name);
        Color color = TemplateGenerator.ColorOf(name);
        c.Disc(32, 32, 31, Color.Lerp(color, Color.Black, 0.65f));
        CardImageGenerator.Emblem(c, CardImageGenerator.CardKind.Creep, 32, 34, 30, color);
        return new UISpriteData(name, c.Finish());
    }

    public static SpriteFamily FamilyOf(string name)
    {
        if (name.StartsWith(IconTable.SpritePrefix, StringComparison.Ordinal)) return SpriteFamily.TableIcon;
        if (name.StartsWith(MarkerPrefix, StringComparison.Ordinal)) return SpriteFamily.Marker;
        if (name.StartsWith(PortraitPrefix, StringComparison.Ordinal)) return SpriteFamily.Portrait;
        if (name.StartsWith(CounterMarkPrefix, StringComparison.Ordinal)) return SpriteFamily.CounterMark;
        if (PointBadgeParts(name) is not null) return SpriteFamily.PointBadge;
        if (CardImageGenerator.IsEmptySlotName(name)) return SpriteFamily.EmptySlot;
        if (CardImageGenerator.IdOf(name, out _) is { } card && CardImageGenerator.KindOf(card) is not (CardImageGenerator.CardKind.Unknown or CardImageGenerator.CardKind.Resource)) return SpriteFamily.Card;
        if (name.Contains("border", StringComparison.Ordinal) || name.Contains("frame", StringComparison.Ordinal)) return SpriteFamily.Frame;
        if (name.StartsWith("button", StringComparison.Ordinal) || name.StartsWith("btn_", StringComparison.Ordinal)
            || name.Contains("_button", StringComparison.Ordinal) || name.StartsWith("tab_", StringComparison.Ordinal)) return SpriteFamily.Button;
        if (name.Contains("star", StringComparison.Ordinal)) return SpriteFamily.Star;
        if (name.Contains("_box", StringComparison.Ordinal) || name.StartsWith("lootbox", StringComparison.Ordinal)
            || name.StartsWith("booster_", StringComparison.Ordinal)) return SpriteFamily.Chest;
        if (name.StartsWith("bg_", StringComparison.Ordinal) || name.EndsWith("_bg", StringComparison.Ordinal) || name.Contains("panel", StringComparison.Ordinal)
            || name.Contains("window", StringComparison.Ordinal) || name.Contains("tint", StringComparison.Ordinal) || name == "white") return SpriteFamily.Panel;
        if (IconTable.StatIconAliases.ContainsKey(name)) return SpriteFamily.Icon;
        if (name.EndsWith("_glow", StringComparison.Ordinal) && IconTable.KeyOfSprite(name) is null) return SpriteFamily.Glow;
        foreach (string p in IconPrefixes) if (name.StartsWith(p, StringComparison.Ordinal)) return SpriteFamily.Icon;
        foreach (string s in IconSuffixes) if (name.EndsWith(s, StringComparison.Ordinal)) return SpriteFamily.Icon;
        if (IsEnemyIcon(name)) return SpriteFamily.EnemyIcon;
        if (IsFlagName(name)) return SpriteFamily.Flag;
        // A picture the table names by its word alone ("menu_ico_runes", "plus").
        if (IconTable.KeyOfSprite(name) is { } key && IconTable.Get(key) is not null) return SpriteFamily.Icon;
        return SpriteFamily.Placeholder;
    }

    /// <summary>The rarity level a name ends with ("_0" to "_6"), or -1.</summary>
    public static int RarityOf(string name)
    {
        int i = name.LastIndexOf('_');
        return i >= 0 && i == name.Length - 2 && name[^1] is >= '0' and <= '6' ? name[^1] - '0' : -1;
    }

    /// <summary>A sprite for the name (a placeholder for an unknown one); never null for a non-empty name.</summary>
    public static UISpriteData? Make(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return FamilyOf(name) switch
        {
            SpriteFamily.Frame => Frame(name),
            SpriteFamily.Button => Button(name),
            SpriteFamily.Panel => Panel(name),
            SpriteFamily.Star => StarSprite(name),
            SpriteFamily.Icon => WhenIconsDrawn(name, IconTable.KeyOfSprite(name) is { } key && key.StartsWith("marker:", StringComparison.Ordinal) ? MarkerMarkSize : 64, Icon),
            SpriteFamily.Chest => ChestArt.Make(name),
            SpriteFamily.Marker => Marker(name),
            SpriteFamily.EmptySlot => new UISpriteData(name, CardImageGenerator.EmptySlot(name)),
            SpriteFamily.EnemyIcon => EnemyIcon(name),
            SpriteFamily.Portrait => Portrait(name),
            SpriteFamily.CounterMark => CounterMark(name),
            SpriteFamily.TableIcon => WhenIconsDrawn(name, 96, TableIcon),
            SpriteFamily.Flag => Flag(name),
            SpriteFamily.Card => new UISpriteData(name, CardImageGenerator.Make(name)),
            SpriteFamily.Glow => GlowSprite(name),
            SpriteFamily.PointBadge => WhenIconsDrawn(name, PointBadgeSize, PointBadge),
            _ => Placeholder(name, "sprite"),
        };
    }

    /// <summary>
    /// While set (start-up's UI build at a first start, while the icon atlas is still being drawn), an
    /// icon sprite is made at once, at its size and blank, and its picture is drawn into its texture
    /// as soon as the atlas is there, so the build goes on beside the drawing; start-up clears it and
    /// waits for <see cref="PicturesToComeCount"/> to reach 0 before the player sees a frame. Cleared,
    /// an icon sprite waits for the atlas, as every other picture does.
    /// </summary>
    public static bool DrawPicturesWhenReady
    {
        get => Volatile.Read(ref s_drawWhenReady);
        set => Volatile.Write(ref s_drawWhenReady, value);
    }

    /// <summary>How many sprites made blank wait for their picture (see <see cref="DrawPicturesWhenReady"/>).</summary>
    public static int PicturesToComeCount => Volatile.Read(ref Volatile.Read(ref s_toCome).Count);

    // An icon sprite of the given side: drawn now once the atlas is there, else (while pictures may be
    // drawn when ready) a blank one that takes the same drawing once the atlas is made.
    private static UISpriteData WhenIconsDrawn(string name, int side, Func<string, UISpriteData> draw)
    {
        if (!DrawsWhenReady) return draw(name);
        // A row naming a colour picture shows it in its own colours.
        bool ownColours = IconTable.KeyOfSprite(name) is { } key && IconTable.Get(key) is { } entry && IconCollection.IsColour(entry.Icon);
        return DrawnWhenReady(name, side, side, ownColours, () => draw(name));
    }

    /// <summary>Whether a picture of the icons asked for now is made blank and drawn once the atlas is there.</summary>
    internal static bool DrawsWhenReady => DrawPicturesWhenReady && !IconAtlas.BeginLoad().IsCompleted;

    /// <summary>
    /// A blank sprite of the given size whose texture takes <paramref name="draw"/>'s picture once the icon
    /// atlas is made: drawn on a pool thread, copied in a frame's routines, so no frame draws a texture
    /// half-copied. A picture that cannot be drawn, or comes out of another size, is logged. The drawing is work of the
    /// current world: one whose world has begun to end before the atlas came is not drawn.
    /// </summary>
    internal static UISpriteData DrawnWhenReady(string name, int width, int height, bool ownColours, Func<UISpriteData> draw)
    {
        var texture = new Texture2D(width, height) { Name = name, WrapMode = TextureWrapMode.Clamp };
        PicturesToCome toCome = Volatile.Read(ref s_toCome);
        Interlocked.Increment(ref toCome.Count);
        World world = World.Current;
        _ = world.Own(IconAtlas.BeginLoad().ContinueWith(_ =>
        {
            UISpriteData? drawn = null;
            try
            {
                if (ReferenceEquals(Volatile.Read(ref s_toCome), toCome)) drawn = draw();
            }
            catch (Exception e)
            {
                Log.Exception(LogChannels.UI, e, "The picture of \"{0}\" cannot be drawn", name);
            }
            World.MainThreadContext.Post(_ =>
            {
                // A world reset meanwhile (a test's game replaced by the next) has its own sprites.
                if (!ReferenceEquals(Volatile.Read(ref s_toCome), toCome)) return;
                if (drawn is null)
                {
                    // Logged where it failed.
                }
                else if (drawn.Texture.Width == width && drawn.Texture.Height == height)
                {
                    drawn.Texture.Data.CopyTo(texture.RawData);
                    texture.FilterMode = drawn.Texture.FilterMode;
                    texture.WrapMode = drawn.Texture.WrapMode;
                    texture.Apply();
                    // Only an atlas without its colour pictures (a damaged colour file, logged) draws a colour row otherwise.
                    if (drawn.OwnColours != ownColours)
                        Log.Warning(LogChannels.UI, "The picture of \"{0}\" is drawn without its own colours", name);
                }
                else
                {
                    Log.Warning(LogChannels.UI, "The picture of \"{0}\" came out {1} by {2}, unlike its {3} by {4} sprite", name,
                        drawn.Texture.Width, drawn.Texture.Height, width, height);
                }
                Interlocked.Decrement(ref toCome.Count);
            }, null);
        }, world.Ending, TaskContinuationOptions.None, TaskScheduler.Default));
        return new UISpriteData(name, texture) { OwnColours = ownColours };
    }

    /// <summary>Whether the name is a country's flag: its two-letter code in lower case ("de").</summary>
    public static bool IsFlagName(string name) => name.Length == 2 && name[0] is >= 'a' and <= 'z' && name[1] is >= 'a' and <= 'z';

    // A country's flag: three bands in colours drawn from its code, framed, with the code on the middle band.
    private static UISpriteData Flag(string name)
    {
        var c = new ArtCanvas(64, 44, name);
        Color[] palette =
        [
            new(0.80f, 0.15f, 0.15f), new(0.95f, 0.95f, 0.95f), new(0.15f, 0.30f, 0.70f), new(0.10f, 0.55f, 0.25f),
            new(0.95f, 0.80f, 0.15f), new(0.10f, 0.10f, 0.12f), new(0.95f, 0.50f, 0.10f), new(0.35f, 0.65f, 0.90f),
        ];
        int a = name[0] - 'a', b = name[1] - 'a';
        Color top = palette[a % palette.Length], bottom = palette[(a + b + 3) % palette.Length];
        Color middle = palette[(b + 1) % palette.Length];
        if (middle == top || middle == bottom) middle = palette[(b + 5) % palette.Length];
        c.RoundRect(0, 0, 64, 15, 0, top);
        c.RoundRect(0, 15, 64, 29, 0, middle);
        c.RoundRect(0, 29, 64, 44, 0, bottom);
        float light = 0.299f * middle.R + 0.587f * middle.G + 0.114f * middle.B;
        c.TextCentred(name.ToUpperInvariant(), 32, 27, 13, light > 0.5f ? new Color(0.1f, 0.1f, 0.12f) : Color.White);
        c.RoundFrame(0, 0, 64, 44, 3, 2, new Color(0.2f, 0.2f, 0.22f));
        return new UISpriteData(name, c.Finish());
    }

    /// <summary>The colour of a frame: its rarity's border colour, silver for foil, else the lowest rarity's.</summary>
    public static Color FrameColor(string name)
    {
        int rarity = RarityOf(name);
        if (rarity >= 0) return UiUtils.GetSmallBorderEvolColor(rarity);
        if (name.Contains("foil", StringComparison.Ordinal) || name.Contains("silver", StringComparison.Ordinal)) return Silver;
        return UiUtils.GetSmallBorderEvolColor(0);
    }

    private static UISpriteData Frame(string name)
    {
        if (name.Contains("glow", StringComparison.Ordinal)) return GlowFrame(name);
        var c = new ArtCanvas(64, 64, name);
        Color color = FrameColor(name);
        c.RoundFrame(0, 0, 64, 64, 10, 9, color);
        c.RoundFrame(3, 3, 61, 61, 8, 2, Color.Lerp(color, Color.White, 0.45f));
        return new UISpriteData(name, c.Finish()) { Border = new Vector4(14, 14, 14, 14) };
    }

    /// <summary>
    /// The glowing frame's bands from its edge inwards (texels, which its slices keep at any size): the halo, the rim, the fade.
    /// The rim and the fade are narrow, so a frame round one thing (a lesson's glow) fits between it and what stands close beside
    /// it (a card of the next row, the line under a title) with room to spare for a margin inside.
    /// </summary>
    public const int GlowHalo = 10, GlowRim = 4, GlowFade = 2;

    /// <summary>
    /// The name of the glowing frame <paramref name="frame"/> whose halo is as wide (texels, 0 to <see cref="GlowHalo"/>) as given on
    /// each side: a frame fitted between words close beside what it lights keeps its halo off them on that side. The full halo all
    /// round is the frame's own name.
    /// </summary>
    public static string GlowFrameName(string frame, int left, int bottom, int right, int top)
    {
        int Clamp(int h) => Math.Clamp(h, 0, GlowHalo);
        (left, bottom, right, top) = (Clamp(left), Clamp(bottom), Clamp(right), Clamp(top));
        return left == GlowHalo && bottom == GlowHalo && right == GlowHalo && top == GlowHalo ? frame
            : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{frame}{GlowHaloSuffix}{left}_{bottom}_{right}_{top}");
    }

    /// <summary>What stands in a glowing frame's name before the widths of its halo, side by side.</summary>
    public const string GlowHaloSuffix = "_halo_";

    /// <summary>The widths (texels) of a glowing frame's halo on its left, bottom, right and top, by its name (<see cref="GlowFrameName"/>).</summary>
    public static (int Left, int Bottom, int Right, int Top) GlowHalos(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        int at = name.LastIndexOf(GlowHaloSuffix, StringComparison.Ordinal);
        if (at < 0) return (GlowHalo, GlowHalo, GlowHalo, GlowHalo);
        string[] sides = name[(at + GlowHaloSuffix.Length)..].Split('_');
        int Side(int i) => i < sides.Length && int.TryParse(sides[i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int h)
            ? Math.Clamp(h, 0, GlowHalo) : GlowHalo;
        return (Side(0), Side(1), Side(2), Side(3));
    }

    // A glowing frame in white, for the sprite's colour to tint: a halo fading out over the outer ten texels (or fewer, as its name
    // gives them side by side), a bright rim of four, a short soft fade inwards and a clear inside, so what it frames shows through
    // unchanged. Sliced, the rim keeps its width at any size. The halo's light falls off with the distance from the rim's edge, the
    // rounded corner's too, measured in each side's own width of halo.
    private static UISpriteData GlowFrame(string name)
    {
        const int size = 96, rim = GlowRim, fade = GlowFade, corner = 14;
        var (hl, hb, hr, ht) = GlowHalos(name);
        var c = new ArtCanvas(size, size, name);
        float x0 = hl, y0 = hb, x1 = size - hr, y1 = size - ht;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float vx = MathF.Max(MathF.Max(x0 + corner - px, px - (x1 - corner)), 0f), vy = MathF.Max(MathF.Max(y0 + corner - py, py - (y1 - corner)), 0f);
                float length = MathF.Sqrt(vx * vx + vy * vy), outside = length - corner;
                if (outside <= 0f) continue;
                // The halo's width the way this texel lies from the rim: each side's own, turning from one to the other round the corner.
                float wx = px < x0 + corner ? hl : hr, wy = py < y0 + corner ? hb : ht;
                float ux = vx / length, uy = vy / length, across = wx * ux * ux + wy * uy * uy;
                if (across <= 0f) continue;
                float t = 1f - outside / across + 0.5f / across;
                if (t <= 0f) continue;
                c.Blend(x, y, Color.White.WithAlpha(0.05f + 0.6f * MathF.Min(1f, t) * MathF.Min(1f, t)), 1f);
            }
        }
        c.RoundFrame(x0, y0, x1, y1, corner, rim, Color.White);
        for (int i = 0; i < fade; i++)
            c.RoundFrame(x0 + rim + i, y0 + rim + i, x1 - rim - i, y1 - rim - i, 6, 1, Color.White.WithAlpha(0.5f * (1f - (i + 1f) / fade)));
        // The slices take the bands and a little of the clear inside, so the rim's rounded corners keep their shape.
        const int inner = rim + fade + 2;
        return new UISpriteData(name, c.Finish()) { Border = new Vector4(hl + inner, hb + inner, hr + inner, ht + inner) };
    }

    // A halo: a golden light strongest in the middle, fading to nothing at the edge.
    private static UISpriteData GlowSprite(string name)
    {
        var c = new ArtCanvas(96, 96, name);
        for (int i = 0; i < 16; i++)
        {
            float t = i / 16f;
            c.Disc(48, 48, 47 * (1f - t), new Color(1f, 0.9f, 0.55f, 0.07f + 0.05f * t));
        }
        return new UISpriteData(name, c.Finish());
    }

    // A counter mark: the disc, its rim, and the sign its name ends with (a cross for an unknown one).
    private static UISpriteData CounterMark(string name)
    {
        var c = new ArtCanvas(48, 48, name);
        Color rim = new(0.25f, 0.25f, 0.25f);
        Color sign = new(0.08f, 0.08f, 0.1f);
        c.Disc(24, 24, 23.5f, rim);
        c.Disc(24, 24, 20, Color.White);
        switch (name[CounterMarkPrefix.Length..])
        {
            case "low":
                c.RoundRect(12, 21, 36, 27, 2, sign);
                break;
            case "nonorm":
                c.RoundRect(21, 19, 27, 37, 2, sign);
                c.Disc(24, 12.5f, 3.5f, sign);
                break;
            case "norm":
                c.Polygon([(10f, 28f), (15f, 33f), (21f, 24f), (21f, 16f)], sign);
                c.Polygon([(21f, 16f), (21f, 24f), (33f, 39f), (38f, 34f)], sign);
                break;
            case "strong":
                c.RoundRect(12, 21, 36, 27, 2, sign);
                c.RoundRect(21, 12, 27, 36, 2, sign);
                break;
            default:
                c.Polygon([(13f, 17f), (17f, 13f), (35f, 31f), (31f, 35f)], sign);
                c.Polygon([(13f, 31f), (31f, 13f), (35f, 17f), (17f, 35f)], sign);
                break;
        }
        return new UISpriteData(name, c.Finish());
    }

    private static UISpriteData Button(string name)
    {
        string baseName = name;
        string state = "";
        foreach (string s in ButtonStates)
        {
            if (name.EndsWith(s, StringComparison.Ordinal))
            {
                baseName = name[..^s.Length];
                state = s;
                break;
            }
        }
        Color color = TemplateGenerator.ColorOf(baseName);
        color = state switch
        {
            "_pressed" => Color.Lerp(color, Color.Black, 0.35f),
            "_disabled" => new Color(0.45f, 0.45f, 0.45f),
            "_highlighted" or "_hover" or "_selected" => Color.Lerp(color, Color.White, 0.3f),
            _ => color,
        };
        var c = new ArtCanvas(96, 48, name);
        c.RoundRect(0, 0, 96, 48, 14, Color.Lerp(color, Color.Black, 0.5f));
        c.RoundRect(2, 4, 94, 46, 12, color);
        c.RoundRect(6, 26, 90, 42, 8, Color.Lerp(color, Color.White, 0.25f).WithAlpha(0.6f));
        return new UISpriteData(name, c.Finish()) { Border = new Vector4(16, 16, 16, 16) };
    }

    private static UISpriteData Panel(string name)
    {
        var c = new ArtCanvas(32, 32, name);
        bool white = name == "white" || name.Contains("tint", StringComparison.Ordinal);
        Color fill = white ? Color.White : new Color(0.12f, 0.13f, 0.17f, 0.94f);
        c.RoundRect(0, 0, 32, 32, white ? 0 : 8, fill);
        if (!white) c.RoundFrame(0, 0, 32, 32, 8, 2, new Color(0.35f, 0.37f, 0.45f));
        return new UISpriteData(name, c.Finish()) { Border = white ? Vector4.Zero : new Vector4(10, 10, 10, 10) };
    }

    private static UISpriteData StarSprite(string name)
    {
        var c = new ArtCanvas(48, 48, name);
        bool foil = name.Contains("foil", StringComparison.Ordinal) || name.Contains("silver", StringComparison.Ordinal);
        Color color = foil ? Silver : Gold;
        c.Star(24, 23, 23, 10, 5, Color.Lerp(color, Color.Black, 0.45f));
        c.Star(24, 24, 20, 8.5f, 5, color);
        return new UISpriteData(name, c.Finish());
    }

    /// <summary>The letter an icon shows: the first letter of its main word.</summary>
    public static string GlyphOf(string name)
    {
        string word = name;
        foreach (string p in new[] { "rune_category_", "essences_", "rune_", "icon_" })
            if (word.StartsWith(p, StringComparison.Ordinal)) { word = word[p.Length..]; break; }
        foreach (string s in IconSuffixes)
            if (word.EndsWith(s, StringComparison.Ordinal)) { word = word[..^s.Length]; break; }
        foreach (char ch in word)
            if (char.IsLetterOrDigit(ch)) return char.ToUpperInvariant(ch).ToString();
        return "?";
    }

    /// <summary>The side of a marker's mark drawn as an icon sprite (a story point's "sPVE_icon"): it stands inside the marker.</summary>
    public const int MarkerMarkSize = 40;

    private static UISpriteData Icon(string name)
    {
        if (IconTable.KeyOfSprite(name) is { } pictured && PictureOf(pictured) is { } picture)
        {
            // A colour picture stands alone, in its own colours (the dark form greyed by its tint).
            int side = pictured.StartsWith("marker:", StringComparison.Ordinal) ? MarkerMarkSize : 64;
            var p = new ArtCanvas(side, side, name);
            p.Picture(picture, IconAtlas.Size, 0, 0, side, name.EndsWith("_dark", StringComparison.Ordinal) ? 0.45f : 1f,
                shadowOffset: Math.Max(1, side / 32), shadowAlpha: 0.35f);
            return new UISpriteData(name, p.Finish()) { OwnColours = true };
        }
        if (IconTable.KeyOfSprite(name) is { } marker && marker.StartsWith("marker:", StringComparison.Ordinal) && IconBadgeParts(marker) is var (mark, markMask))
        {
            // A marker's mark is its icon alone, so the marker's own colour shows around it.
            var m = new ArtCanvas(MarkerMarkSize, MarkerMarkSize, name);
            m.Mask(markMask, IconAtlas.Size, 0, 0, MarkerMarkSize, Color.Lerp(mark.Main, Color.White, 0.2f), mark.Main, shadowOffset: 2, shadowAlpha: 0.6f);
            return new UISpriteData(name, m.Finish());
        }
        if (IconTable.KeyOfSprite(name) is { } stoneKey && stoneKey.StartsWith("runestone:", StringComparison.Ordinal) && IconBadgeParts(stoneKey) is var (stone, stoneMask))
        {
            // A rune's stone is its silhouette alone, light to its main colour, for the glyph to sit on.
            var s = new ArtCanvas(64, 64, name);
            s.Mask(stoneMask, IconAtlas.Size, 0, 0, 64, Color.Lerp(stone.Main, Color.White, 0.25f), stone.Main, shadowOffset: 2, shadowAlpha: 0.55f);
            return new UISpriteData(name, s.Finish());
        }
        if (IconTable.KeyOfSprite(name) is { } key && IconBadgeParts(key) is var (entry, mask))
        {
            // A mark's dark form ("little_tower_dark") is the same badge greyed.
            if (name.EndsWith("_dark", StringComparison.Ordinal))
                entry = entry with { Main = Color.Lerp(entry.Main, new Color(0.45f, 0.45f, 0.48f), 0.7f), Second = Color.Lerp(entry.Second, new Color(0.2f, 0.2f, 0.22f), 0.7f) };
            var badge = new ArtCanvas(64, 64, name);
            IconBadge(badge, entry, mask, 32, 32, 30);
            return new UISpriteData(name, badge.Finish());
        }
        CountLetterFallback(name);
        var c = new ArtCanvas(64, 64, name);
        Color color = TemplateGenerator.ColorOf(name);
        c.Disc(32, 32, 30, Color.Lerp(color, Color.Black, 0.55f));
        c.Disc(32, 32, 26, color);
        c.Disc(26, 40, 10, Color.White.WithAlpha(0.25f));
        c.TextCentred(GlyphOf(name), 32, 21, 34, Color.Lerp(color, Color.Black, 0.75f), 44);
        return new UISpriteData(name, c.Finish());
    }

    // A table row's icon alone, white shading to a light grey, over a soft shadow; without the
    // collection a white disc with the first letter of the row's name cut in dark.
    private static UISpriteData TableIcon(string name)
    {
        var c = new ArtCanvas(96, 96, name);
        string? key = IconTable.KeyOfSprite(name);
        if (key is not null && PictureOf(key) is { } picture)
        {
            c.Picture(picture, IconAtlas.Size, 0, 0, 96, shadowOffset: 3, shadowAlpha: 0.4f);
            return new UISpriteData(name, c.Finish()) { OwnColours = true };
        }
        if (key is not null && IconBadgeParts(key) is var (_, mask))
        {
            c.Mask(mask, IconAtlas.Size, 0, 0, 96, Color.White, new Color(0.82f, 0.82f, 0.85f), shadowOffset: 3, shadowAlpha: 0.45f);
            return new UISpriteData(name, c.Finish());
        }
        CountLetterFallback(name);
        c.Disc(48, 48, 44, Color.White);
        c.TextCentred(GlyphOf(key is null ? name : key[(key.IndexOf(':') + 1)..]), 48, 30, 50, new Color(0.15f, 0.15f, 0.18f), 70);
        return new UISpriteData(name, c.Finish());
    }

    /// <summary>The icon table's row of a key and its icon's mask, when the collection is there and draws it.</summary>
    public static (IconEntry Entry, byte[] Mask)? IconBadgeParts(string key) =>
        IconTable.Get(key) is { } entry && IconAtlas.Shared?.MaskOf(entry.Icon) is { } mask ? (entry, mask) : null;

    /// <summary>The colour picture of a table row's icon ("fluent:…"), when the row names one and the atlas holds it.</summary>
    public static byte[]? PictureOf(string key) =>
        IconTable.Get(key) is { } entry && IconCollection.IsColour(entry.Icon) ? IconAtlas.Shared?.PictureOf(entry.Icon) : null;

    /// <summary>
    /// A round badge of a table row: a rim in the row's second colour, a dark face and the icon
    /// in its main colour within 0.6 of the radius, shadowed; a colour picture in its own colours,
    /// larger, on a lighter face.
    /// </summary>
    public static void IconBadge(ArtCanvas c, IconEntry entry, byte[] mask, float cx, float cy, float radius)
    {
        Color rim = Color.Lerp(entry.Second, entry.Main, 0.35f);
        c.Disc(cx, cy, radius, Color.Lerp(rim, Color.Black, 0.35f));
        c.Disc(cx, cy, radius * 0.87f, Color.Lerp(entry.Second, Color.Black, 0.45f));
        c.Disc(cx, cy + radius * 0.05f, radius * 0.8f, Color.Lerp(entry.Second, Color.Black, 0.3f));
        if (IconCollection.IsColour(entry.Icon) && IconAtlas.Shared?.PictureOf(entry.Icon) is { } picture)
        {
            float big = radius * 1.55f;
            c.Picture(picture, IconAtlas.Size, cx - big / 2f, cy - big / 2f, big, shadowOffset: Math.Max(1, (int)MathF.Round(radius * 0.05f)), shadowAlpha: 0.4f);
            return;
        }
        float side = radius * 1.3f;
        c.Mask(mask, IconAtlas.Size, cx - side / 2f, cy - side / 2f, side, Color.Lerp(entry.Main, Color.White, 0.2f), entry.Main,
            shadowOffset: Math.Max(1, (int)MathF.Round(radius * 0.05f)), shadowAlpha: 0.5f);
    }

    /// <summary>The battle's route marks: a pin over each tile where creeps come in and each tile they make for.</summary>
    public const string SpawnMarkSprite = MarkerPrefix + "spawn", FinishMarkSprite = MarkerPrefix + "finish";

    /// <summary>The wave marks that carry the next-wave warning's emblem (the icon table's "marker:wavewarning").</summary>
    private static readonly string[] WaveWarningMarks = [MarkerPrefix + "wave", MarkerPrefix + "next_wave"];

    // A battle marker in the name's colour: an arrow pointing down (towards what it marks), or a
    // rounded badge with a darker rim and a light top edge, sliced so it keeps its rim at any size.
    // The route marks are pins of their icon rows; the wave marks carry the warning's emblem in their
    // upper left corner (both only while the icon collection is there).
    private static UISpriteData Marker(string name)
    {
        Color color = TemplateGenerator.ColorOf(name);
        Color dark = Color.Lerp(color, Color.Black, 0.5f);
        if (name.Contains("arrow", StringComparison.Ordinal))
        {
            var a = new ArtCanvas(40, 60, name);
            a.Polygon([(1f, 60f), (39f, 60f), (20f, 0f)], dark);
            a.Polygon([(6f, 57f), (34f, 57f), (20f, 9f)], color);
            return new UISpriteData(name, a.Finish());
        }
        if (IconBadgeParts("marker:" + name[MarkerPrefix.Length..]) is var (row, rowMask) && name is SpawnMarkSprite or FinishMarkSprite)
        {
            var pin = new ArtCanvas(64, 64, name);
            if (name == SpawnMarkSprite)
            {
                // The spawn's badge stands beside the wave mark over its tile, so it has no tip.
                IconBadge(pin, row, rowMask, 32, 32, 31);
                return new UISpriteData(name, pin.Finish());
            }
            // A pin: the row's badge on a tip that points at the tile.
            Color rim = Color.Lerp(Color.Lerp(row.Second, row.Main, 0.35f), Color.Black, 0.35f);
            pin.Polygon([(14f, 34f), (50f, 34f), (32f, 1f)], rim);
            pin.Polygon([(20f, 32f), (44f, 32f), (32f, 7f)], Color.Lerp(row.Second, Color.Black, 0.2f));
            IconBadge(pin, row, rowMask, 32, 39, 24);
            return new UISpriteData(name, pin.Finish());
        }
        bool warning = Array.IndexOf(WaveWarningMarks, name) >= 0 && IconBadgeParts("marker:wavewarning") is not null;
        int side = warning ? 128 : 64;
        float k = side / 64f;
        var c = new ArtCanvas(side, side, name);
        c.RoundRect(0, 0, side, side, 18 * k, dark);
        c.RoundRect(4 * k, 4 * k, side - 4 * k, side - 4 * k, 15 * k, color);
        c.RoundRect(8 * k, 40 * k, side - 8 * k, side - 8 * k, 10 * k, Color.Lerp(color, Color.White, 0.35f).WithAlpha(0.55f));
        if (warning && IconBadgeParts("marker:wavewarning") is var (alarm, alarmMask))
        {
            // Square marks, drawn whole: the emblem keeps its place at any size.
            IconBadge(c, alarm, alarmMask, 26, side - 26, 22);
            return new UISpriteData(name, c.Finish());
        }
        return new UISpriteData(name, c.Finish()) { Border = new Vector4(20, 20, 20, 20) };
    }

    /// <summary>The skin of a portrait's face.</summary>
    public static readonly Color PortraitSkin = new(0.93f, 0.76f, 0.6f);

    // A person on a round backdrop: the face with eyes and a smile, a hat with a brim in the name's colour.
    private static UISpriteData Portrait(string name)
    {
        var c = new ArtCanvas(128, 128, name);
        Color color = TemplateGenerator.ColorOf(name);
        Color dark = Color.Lerp(color, Color.Black, 0.5f);
        c.Disc(64, 64, 63, Color.Lerp(color, Color.Black, 0.7f));
        c.Disc(64, 64, 58, Color.Lerp(color, Color.White, 0.55f));
        c.RoundRect(30, 4, 98, 30, 12, dark);
        c.Disc(64, 56, 34, Color.Lerp(PortraitSkin, Color.Black, 0.2f));
        c.Disc(64, 58, 31, PortraitSkin);
        c.Disc(52, 64, 5, Color.White);
        c.Disc(76, 64, 5, Color.White);
        c.Disc(52, 64, 2.5f, Color.Black);
        c.Disc(76, 64, 2.5f, Color.Black);
        c.Polygon([(50f, 46f), (78f, 46f), (72f, 40f), (56f, 40f)], Color.Lerp(PortraitSkin, Color.Black, 0.55f));
        c.RoundRect(24, 82, 104, 92, 5, dark);
        c.Polygon([(38f, 90f), (90f, 90f), (82f, 118f), (46f, 118f)], color);
        c.RoundRect(58, 96, 70, 108, 4, Gold);
        return new UISpriteData(name, c.Finish());
    }

    /// <summary>The visible stand-in for a name no generator knows (magenta and black checks), logged once per name.</summary>
    public static UISpriteData Placeholder(string name, string kind)
    {
        lock (s_unknownLogged)
        {
            s_placeholders.Add(name);
            if (s_unknownLogged.Add(kind + ":" + name)) Log.Warning(LogChannels.UI, "No generated {0} for \"{1}\": a placeholder is shown", kind, name);
        }
        return new UISpriteData(name, PlaceholderTexture(name, 32, 32));
    }

    /// <summary>Whether the picture (a sprite's or a texture's name) was drawn as the placeholder, for want of a generator that knows its name.</summary>
    public static bool IsPlaceholder(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        lock (s_unknownLogged) return s_placeholders.Contains(name);
    }

    /// <summary>The side of a map point's badge picture.</summary>
    public const int PointBadgeSize = 96;

    /// <summary>The colours of a map point's badge by its difficulty: green for easy, amber for normal, red for hard.</summary>
    public static readonly Color PointEasyColor = new(0.36f, 0.8f, 0.3f), PointNormalColor = new(1f, 0.74f, 0.2f), PointHardColor = new(0.9f, 0.22f, 0.2f);

    /// <summary>
    /// A map point badge's parts by its name, "point_" then the mode ("rpve" a replayable point, "epve" an endless one,
    /// "raid"), the difficulty ("easy", "normal", "hard") and "_active": the icon table's row of the mode's mark and the
    /// difficulty's colour; null for any other name.
    /// </summary>
    public static (string ModeKey, Color Difficulty)? PointBadgeParts(string name)
    {
        const string prefix = "point_", suffix = "_active";
        if (!name.StartsWith(prefix, StringComparison.Ordinal) || !name.EndsWith(suffix, StringComparison.Ordinal)) return null;
        string[] parts = name[prefix.Length..^suffix.Length].Split('_');
        if (parts.Length != 2) return null;
        string? mode = parts[0] switch
        {
            "rpve" => "marker:replay",
            "epve" => "marker:endless",
            "raid" => "marker:raid",
            _ => null,
        };
        Color? difficulty = parts[1] switch
        {
            "easy" => PointEasyColor,
            "normal" => PointNormalColor,
            "hard" => PointHardColor,
            _ => null,
        };
        return mode is not null && difficulty is { } colour ? (mode, colour) : null;
    }

    // A map point's badge: a disc rimmed and faced in the difficulty's colour, the mode's mark (the map's own mark of
    // the kind of point) on it; without the icon collection the mode's first letter stands in, counted as such.
    private static UISpriteData PointBadge(string name)
    {
        var (modeKey, difficulty) = PointBadgeParts(name)!.Value;
        const int side = PointBadgeSize;
        const float middle = side / 2f;
        var c = new ArtCanvas(side, side, name);
        c.Disc(middle, middle, middle - 1, Color.Lerp(difficulty, Color.Black, 0.55f));
        c.Disc(middle, middle, middle - 6, difficulty);
        c.Disc(middle, middle + 2, middle - 12, Color.Lerp(difficulty, Color.Black, 0.4f));
        c.Disc(middle - 14, middle + 18, 14, Color.White.WithAlpha(0.18f));
        float mark = side * 0.6f;
        if (PictureOf(modeKey) is { } picture)
        {
            c.Picture(picture, IconAtlas.Size, middle - mark / 2f, middle - mark / 2f, mark, shadowOffset: 2, shadowAlpha: 0.45f);
        }
        else if (IconBadgeParts(modeKey) is var (entry, mask))
        {
            c.Mask(mask, IconAtlas.Size, middle - mark / 2f, middle - mark / 2f, mark, Color.Lerp(entry.Main, Color.White, 0.2f), entry.Main, shadowOffset: 2, shadowAlpha: 0.5f);
        }
        else
        {
            // Two letters of the mode's word: the replayable and the raid points start alike.
            CountLetterFallback(name);
            string word = modeKey[(modeKey.IndexOf(':') + 1)..];
            c.TextCentred(char.ToUpperInvariant(word[0]) + word[1..2], middle, middle - 14, 34, Color.White, 64);
        }
        return new UISpriteData(name, c.Finish());
    }

    public static readonly Color PlaceholderColor = new(1f, 0f, 1f);

    public static Texture2D PlaceholderTexture(string name, int width, int height)
    {
        var c = new ArtCanvas(width, height, name);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                c.Texture.SetPixel(x, y, ((x / 8) + (y / 8)) % 2 == 0 ? PlaceholderColor : Color.Black);
        return c.Finish();
    }
}
