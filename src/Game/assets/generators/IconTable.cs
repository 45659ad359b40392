using System.Collections.Frozen;
using System.Globalization;
using Engine;

namespace Korv;

/// <summary>What a thing of the game shows: an icon of the collection and its two colours (main, second).</summary>
public readonly record struct IconEntry(string Key, string Icon, Color Main, Color Second);

/// <summary>
/// The game's icon table (the content file "Data/Icons"): one row a thing, its key, the name of
/// its icon in the collection and its main and second colours. Keys: "card:&lt;card id&gt;" (a
/// foil card shows its plain card's row with a sheen), "essence:&lt;kind&gt;", "currency:&lt;kind&gt;",
/// "hud:&lt;button&gt;", "marker:&lt;name&gt;", "badge:&lt;name&gt;" and "rarity:&lt;0-6&gt;". A new card type
/// needs a row here; the start-up check (<see cref="ReportProblems"/>) names a missing row, two
/// things drawn alike and an icon the collection does not have. An icon cell "fluent:&lt;name&gt;"
/// names a colour picture of the Fluent Emoji set, drawn in its own colours (the row's colours
/// then tint only what is drawn round it); any other names a game-icons silhouette.
/// </summary>
public static class IconTable
{
    public const string ResourcePath = "Data/Icons";
    public const string FoilSuffix = "_foil";

    /// <summary>The HUD buttons and counters that show an icon, by their table key's name.</summary>
    public static readonly string[] HudKeys =
    [
        "pause", "speed", "nextwave", "options", "cards", "shop", "tasks", "mail", "ship", "leagues", "daily", "chat",
        "mines", "help", "attack", "back", "close", "next", "lives", "waves", "sell", "upgrade", "fuse", "deck", "friends",
        "scout", "reroll", "open", "video", "confirm", "cancel", "buy", "page", "sort", "gem", "leave", "restart",
    ];

    /// <summary>The collection tabs' rows of their own (the own towers, magic and crew tabs show the "icon:" rows of their kind).</summary>
    public static readonly string[] TabKeys = ["friendstowers", "friendsmagic", "runes", "shiptalents", "craft"];

    /// <summary>The battle's and the map's markers.</summary>
    public static readonly string[] MarkerKeys = ["pad", "spawn", "finish", "wavewarning", "boss", "blocked", "point", "story", "ship", "shipboost", "endless", "replay", "raid", "friend", "zoneclosed"];

    /// <summary>
    /// The badges on cards and map points; the collection's card cells show "upgrade" (an upgrade is ready), "picked" (chosen:
    /// selected, in the deck, picked for a fuse), "sell" (picked for a sale), "shared" (lent to friends) and "friend" (a friend's
    /// card), and a rune of the runes panel "merge" (it can be merged).
    /// </summary>
    public static readonly string[] BadgeKeys = ["new", "locked", "completed", "boss", "loot", "reset", "sos", "epic", "upgrade", "picked", "sell", "shared", "friend", "merge"];

    public const int RarityCount = 7;

    /// <summary>The use categories whose runes sit on a stone of their own ("rune_tower_3" is the row "runestone:tower").</summary>
    public static readonly string[] RuneStoneKeys = ["tower", "magic", "crew"];

    /// <summary>The row of a rune's stone ("rune_magic_5" gives "runestone:magic"); null for another name, a stone's glow among them.</summary>
    public static string? RuneStoneKey(string name)
    {
        foreach (string category in RuneStoneKeys)
        {
            string prefix = "rune_" + category + "_";
            if (name.Length > prefix.Length && name.StartsWith(prefix, StringComparison.Ordinal) && name.AsSpan(prefix.Length).IndexOfAnyExceptInRange('0', '9') < 0)
                return "runestone:" + category;
        }
        return null;
    }

    /// <summary>The prefix of a rune category's glyph ("rune_category_speed" is the row "rune:speed").</summary>
    public const string RuneGlyphPrefix = "rune_category_";

    /// <summary>The ship's pictures beside the map's ("ship_level_icon", "ship_big").</summary>
    public static readonly string[] ShipKeys = ["level", "big"];

    private static Dictionary<string, IconEntry>? s_entries;
    // The content folder the table was read from: a read made under another (a check left over from
    // a world being replaced, say) is no answer for this one, so a missing table is told once per
    // folder and never handed on to the next world as an empty table.
    private static string? s_entriesRoot;
    private static readonly object Gate = new();

    static IconTable() => World.RegisterStaticReset(() =>
    {
        lock (Gate)
        {
            s_entries = null;
            s_entriesRoot = null;
        }
    });

    /// <summary>The table's rows by key, read from the content on first use (none when the file is missing).</summary>
    public static IReadOnlyDictionary<string, IconEntry> Entries
    {
        get
        {
            lock (Gate)
            {
                string root = Resources.ContentRoot;
                if (s_entries is not null && s_entriesRoot == root) return s_entries;
                string? text = Resources.LoadText(ResourcePath);
                if (text is null) Log.Error(LogChannels.Resources, "The icon table \"{0}\" is missing", ResourcePath);
                var (entries, errors) = Parse(text ?? "");
                foreach (string error in errors) Log.Error(LogChannels.Resources, "Icon table: {0}", error);
                s_entriesRoot = root;
                return s_entries = entries;
            }
        }
    }

    public static IconEntry? Get(string key) => Entries.TryGetValue(key, out IconEntry e) ? e : null;

    /// <summary>The row of a card type; a foil card without a row of its own takes its plain card's.</summary>
    public static IconEntry? ForCard(string cardId)
    {
        if (Get("card:" + cardId) is { } own) return own;
        return cardId.EndsWith(FoilSuffix, StringComparison.Ordinal) ? Get("card:" + cardId[..^FoilSuffix.Length]) : null;
    }

    /// <summary>The prefix of the sprite of a table row drawn alone in white, for the sprite's colour to tint (<see cref="SpriteName"/>).</summary>
    public const string SpritePrefix = "gi_";

    /// <summary>The sprite of a row's icon alone, in white: "gi_hud_pause" for "hud:pause".</summary>
    public static string SpriteName(string key) => SpritePrefix + key.Replace(':', '_');

    /// <summary>The picture of a Lumen mine (and of a mine whose resource has no picture of its own).</summary>
    public const string SilverMine = "mine_silver";

    /// <summary>
    /// The stat rows' icons named outside the "icon_" family (the effect and spell durations), and the
    /// upgrade limit's "icon_magicduration " with its trailing blank: they show the rune glyphs of those stats.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> StatIconAliases = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["effectduration"] = "rune:effectduration",
        ["magic_duration"] = "rune:magic_duration",
        ["icon_magicduration "] = "rune:max_upgrade",
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>
    /// The table key of an icon sprite the screens name: a row's own sprite ("gi_hud_pause"), the currencies' counters ("money_icon",
    /// "silver_simetric", "key_icon", "exp_icon", "boosthour_icon", an event currency's
    /// "evc_&lt;code&gt;_icon"), the essences' ("essences_fire", the small "fire_essence_small"), the screens' "icon_&lt;word&gt;" and
    /// "little_&lt;kind&gt;" marks (the "_dark" one too); null for another sprite.
    /// </summary>
    public static string? KeyOfSprite(string name)
    {
        if (name.StartsWith(SpritePrefix, StringComparison.Ordinal))
        {
            int cut = name.IndexOf('_', SpritePrefix.Length);
            return cut < 0 ? null : name[SpritePrefix.Length..cut] + ":" + name[(cut + 1)..];
        }
        string word = name.EndsWith("_icon", StringComparison.Ordinal) ? name[..^"_icon".Length] : name;
        if (word.EndsWith("_small", StringComparison.Ordinal)) word = word[..^"_small".Length];
        if (word.StartsWith("essences_", StringComparison.Ordinal))
        {
            string kind = word["essences_".Length..];
            return Enum.TryParse(kind, true, out EssenceTypes _) && !int.TryParse(kind, out _) ? "essence:" + kind.ToLowerInvariant() : null;
        }
        // The collection cards' and rewards' small essences ("fire_essence_small").
        // (Only an essence's name before it: the kind marks' "little_essence" is read below.)
        if (word.EndsWith("_essence", StringComparison.Ordinal)
            && word[..^"_essence".Length] is var essence && Enum.TryParse(essence, true, out EssenceTypes _) && !int.TryParse(essence, out _))
            return "essence:" + essence.ToLowerInvariant();
        if (word.StartsWith("evc_", StringComparison.Ordinal)) return "currency:eventcurrency";
        if (word.StartsWith(RuneGlyphPrefix, StringComparison.Ordinal) && word.Length > RuneGlyphPrefix.Length) return "rune:" + word[RuneGlyphPrefix.Length..];
        if (RuneStoneKey(word) is { } stone) return stone;
        if (word == SilverMine) return "mine:silver";
        if (word.StartsWith("mine_", StringComparison.Ordinal) && Enum.TryParse(word["mine_".Length..], true, out EssenceTypes _) && !int.TryParse(word["mine_".Length..], out _))
            return "mine:" + word["mine_".Length..].ToLowerInvariant();
        // The castle's and the zone event's points on their areas of the map ("point_castle", "point_castle_bonus", "evp_summer").
        if (word.StartsWith("point_castle", StringComparison.Ordinal)) return "icon:castle";
        // A rating reward's picture ("rating_reward_10").
        if (word.StartsWith("rating_reward_", StringComparison.Ordinal)) return "icon:league_rating";
        if (word.StartsWith("evp_", StringComparison.Ordinal) && word.Length > "evp_".Length) return "icon:event_area";
        if (word.StartsWith("badge_", StringComparison.Ordinal) && word.Length > "badge_".Length) return "badge:" + word["badge_".Length..];
        if (StatIconAliases.TryGetValue(name, out string? alias)) return alias;
        if (word.StartsWith("icon_", StringComparison.Ordinal) && word.Length > "icon_".Length) return "icon:" + word["icon_".Length..];
        if (word.StartsWith("little_", StringComparison.Ordinal) && word.Length > "little_".Length)
        {
            string kind = word["little_".Length..];
            return "little:" + (kind.EndsWith("_dark", StringComparison.Ordinal) ? kind[..^"_dark".Length] : kind);
        }
        return word switch
        {
            "money" or "premium" or "card_mid_premium" => "currency:premium",
            "silver" or "silver_simetric" or "silvercoin" or "silver10" or "lumen" => "currency:lumen",
            "key" or "keys" => "currency:keys",
            "exp" or "card_mid_exp" => "currency:exp",
            "boosthour" => "currency:boosthour",
            "crystal" or "crystals" or "card_mid_powder" => "currency:crystals",
            "sPVE" => "marker:story",
            "ship_map" => "marker:ship",
            "ship_level" => "ship:level",
            "ship_big" => "ship:big",
            "ship_mapboost" => "marker:shipboost",
            "offers" => "icon:offers",
            // Any other picture a row "icon:<word>" names (a pack's "gold_bag_icon", a level-up bonus's "task_M_icon").
            _ => Entries.ContainsKey("icon:" + word) ? "icon:" + word : null,
        };
    }

    /// <summary>The rows of a table text and a line for each row that cannot be read (its line number and why).</summary>
    public static (Dictionary<string, IconEntry> Entries, List<string> Errors) Parse(string text)
    {
        var entries = new Dictionary<string, IconEntry>(StringComparer.Ordinal);
        var errors = new List<string>();
        int number = 0;
        foreach (string raw in text.Split('\n'))
        {
            number++;
            string line = raw.TrimEnd('\r');
            if (line.Length == 0 || line[0] == '#') continue;
            string[] cells = line.Split('\t');
            if (cells.Length != 4 || cells[0].Length == 0 || cells[1].Length == 0)
            {
                errors.Add($"line {number}: a row is a key, an icon and two colours, tab-separated");
                continue;
            }
            if (!TryParseColor(cells[2], out Color main) || !TryParseColor(cells[3], out Color second))
            {
                errors.Add($"line {number} ({cells[0]}): a colour is six hexadecimal digits");
                continue;
            }
            if (!entries.TryAdd(cells[0], new IconEntry(cells[0], cells[1], main, second)))
                errors.Add($"line {number}: a second row for \"{cells[0]}\"");
        }
        return (entries, errors);
    }

    public static bool TryParseColor(string text, out Color color)
    {
        color = default;
        if (text.Length != 6 || !uint.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        color = new Color(((v >> 16) & 0xff) / 255f, ((v >> 8) & 0xff) / 255f, (v & 0xff) / 255f);
        return true;
    }

    /// <summary>
    /// Every key the game asks the table for: each card type of the catalogue (a foil one only
    /// when its plain card is not in the catalogue), each essence and currency, the HUD's buttons,
    /// the markers, badges and rarities.
    /// </summary>
    public static IEnumerable<string> RequiredKeys(IEnumerable<string> cardIds)
    {
        var ids = cardIds.ToHashSet(StringComparer.Ordinal);
        foreach (string id in ids.Order(StringComparer.Ordinal))
        {
            if (id.EndsWith(FoilSuffix, StringComparison.Ordinal) && ids.Contains(id[..^FoilSuffix.Length])) continue;
            yield return "card:" + id;
        }
        foreach (EssenceTypes e in Enum.GetValues<EssenceTypes>()) yield return "essence:" + e.ToString().ToLowerInvariant();
        foreach (ResourceTypes r in Enum.GetValues<ResourceTypes>()) yield return "currency:" + r.ToString().ToLowerInvariant();
        foreach (string k in HudKeys) yield return "hud:" + k;
        foreach (string k in MarkerKeys) yield return "marker:" + k;
        foreach (string k in BadgeKeys) yield return "badge:" + k;
        foreach (string k in TabKeys) yield return "tab:" + k;
        for (int r = 0; r < RarityCount; r++) yield return "rarity:" + r.ToString(CultureInfo.InvariantCulture);
        foreach (string glyph in UserInterface.UiUtils.RuneTextures.Values.Distinct().Order(StringComparer.Ordinal))
            if (KeyOfSprite(glyph) is { } rune) yield return rune;
        foreach (string k in RuneStoneKeys) yield return "runestone:" + k;
        foreach (EssenceTypes e in Enum.GetValues<EssenceTypes>()) yield return "mine:" + e.ToString().ToLowerInvariant();
        yield return "mine:silver";
        foreach (string k in ShipKeys) yield return "ship:" + k;
        foreach (Biome b in Enum.GetValues<Biome>())
        {
            yield return WorldMapArtGenerator.BiomeKey(b);
            yield return WorldMapArtGenerator.SecondPropKey(b);
        }
    }

    /// <summary>
    /// What is wrong with a table: a required key without a row, two rows drawn alike (one icon in
    /// the same two colours) and, when the collection is known, an icon it does not have.
    /// </summary>
    public static List<string> FindProblems(IReadOnlyDictionary<string, IconEntry> entries, IEnumerable<string> required, Func<string, bool>? hasIcon)
    {
        var problems = new List<string>();
        foreach (string key in required)
        {
            if (!entries.ContainsKey(key)) problems.Add($"\"{key}\" has no icon");
        }
        var byLook = new Dictionary<(string, Color, Color), string>();
        foreach (IconEntry e in entries.Values.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            // A colour picture shows its own colours, so the row's colours do not tell two rows of one picture apart.
            bool colour = IconCollection.IsColour(e.Icon);
            var look = colour ? (e.Icon, default(Color), default(Color)) : (e.Icon, e.Main, e.Second);
            if (byLook.TryGetValue(look, out string? first))
                problems.Add($"\"{first}\" and \"{e.Key}\" share one picture ({e.Icon})");
            else
                byLook[look] = e.Key;
            if (hasIcon is not null && !hasIcon(e.Icon))
                problems.Add($"\"{e.Key}\" names the icon \"{e.Icon}\", which the collection does not have");
        }
        return problems;
    }

    /// <summary>
    /// The program's self-check of the pictures ("--selftest icons"): the table against the card catalogue and
    /// the collections installed (each key without a row, each row whose picture the collections lack), then
    /// every row drawn as its sprite, each one drawn as a letter named. Passes when both are none.
    /// </summary>
    public static bool SelfTest(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        IconAtlas? atlas = IconAtlas.Shared;
        if (atlas is null)
        {
            output.WriteLine($"icons: the icon collection {IconCollection.PackageName} is not installed (.ci/install-deps installs it)");
            return false;
        }
        List<string> problems = FindProblems(Entries, RequiredKeys(SettingsStorage.CardTypes.Keys), icon => atlas.MaskOf(icon) is not null);
        foreach (string problem in problems) output.WriteLine("icons: " + problem);
        int before = SpriteGenerator.LetterFallbackCount;
        foreach (string key in Entries.Keys.Order(StringComparer.Ordinal)) SpriteGenerator.Make(SpriteName(key));
        int letters = SpriteGenerator.LetterFallbackCount - before;
        foreach (string name in SpriteGenerator.LetterFallbackNames) output.WriteLine("icons: drawn as a letter: " + name);
        output.WriteLine($"icons: {Entries.Count} rows, {atlas.Count} pictures ({atlas.ColourCount} in colour), {problems.Count} problems, {letters} drawn as letters");
        return problems.Count == 0 && letters == 0;
    }

    /// <summary>The start-up check of the table against the card catalogue and the collection in use: logs one error per problem and returns how many.</summary>
    public static int ReportProblems()
    {
        List<string> problems = FindProblems();
        foreach (string problem in problems) Log.Error(LogChannels.Resources, "Icon table: {0}", problem);
        return problems.Count;
    }

    /// <summary>The problems of the table against the card catalogue and the collection in use (waiting for the icons).</summary>
    public static List<string> FindProblems()
    {
        IconAtlas? atlas = IconAtlas.Shared;
        return FindProblems(Entries, RequiredKeys(SettingsStorage.CardTypes.Keys), atlas is null ? null : icon => atlas.MaskOf(icon) is not null);
    }
}
