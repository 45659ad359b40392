/*
 * Turns a rune's use category and slot, or its glyph type, into the texture names and the glyph
 * offset the UI draws with. SlotTable and GlyphTextures fill the name tables once, when UiUtils is
 * initialised, and the lookups only read them from then on. The plain and the glow lookup each
 * hand their own three tables to RuneName, which picks one by category flag; GetRuneCategoryOffset
 * tests the flags in the same order, so picture and offset agree for a rune with several flags. A
 * category with none of the three flags is logged and gives an empty name or a zero offset, not an
 * exception.
 */
using System.Numerics;
using System.Text;

namespace Korv.UserInterface;

// The rune lookups of the UI: slot textures and glows by use category, the glyph offsets on the
// rune icon and the glyph textures.
public static partial class UiUtils
{
    /// <summary>
    /// Numbers the names by the enum's value plus one: a slot of value 2 with the prefix
    /// "rune_magic_" and the suffix "_glow" gives "rune_magic_3_glow". Renumbering RuneSlots
    /// therefore changes which pictures are asked for. Two slot names sharing one value would make
    /// ToDictionary throw on the repeated key, and the whole class would then fail to initialise.
    /// </summary>
    private static Dictionary<RuneSlots, string> SlotTable(string prefix, string suffix = "") =>
        Enum.GetValues<RuneSlots>().ToDictionary(s => s, s => prefix + ((int)s + 1) + suffix);

    public static readonly IReadOnlyDictionary<RuneSlots, string> RuneTowerTextures = SlotTable("rune_tower_");
    public static readonly IReadOnlyDictionary<RuneSlots, string> RuneMagicTextures = SlotTable("rune_magic_");
    public static readonly IReadOnlyDictionary<RuneSlots, string> RuneCrewTextures = SlotTable("rune_crew_");
    public static readonly IReadOnlyDictionary<RuneSlots, string> RuneTowerGlowTextures = SlotTable("rune_tower_", "_glow");
    public static readonly IReadOnlyDictionary<RuneSlots, string> RuneMagicGlowTextures = SlotTable("rune_magic_", "_glow");
    public static readonly IReadOnlyDictionary<RuneSlots, string> RuneCrewGlowTextures = SlotTable("rune_crew_", "_glow");

    /// <summary>
    /// Set by hand for each slot, apart from the magic table, since the two differ in nearly every
    /// slot. A slot without an entry is read as (0, 0) by GetRuneCategoryOffset and is not logged.
    /// </summary>
    public static readonly IReadOnlyDictionary<RuneSlots, Vector2> TowerRuneCategoryOffsets = new Dictionary<RuneSlots, Vector2>
    {
        [RuneSlots.Slot1] = new(10, -5), [RuneSlots.Slot2] = new(5, -16), [RuneSlots.Slot3] = new(-11, -6), [RuneSlots.Slot4] = new(-10, -5),
        [RuneSlots.Slot5] = new(1, 17), [RuneSlots.Slot6] = new(12, -4), [RuneSlots.Slot7] = new(-2, 4),
    };

    public static readonly IReadOnlyDictionary<RuneSlots, Vector2> MagicRuneCategoryOffsets = new Dictionary<RuneSlots, Vector2>
    {
        [RuneSlots.Slot1] = new(13, 6), [RuneSlots.Slot2] = new(0, -21), [RuneSlots.Slot3] = new(-12, 4), [RuneSlots.Slot4] = new(-13, 0),
        [RuneSlots.Slot5] = new(0, 25), [RuneSlots.Slot6] = new(12, -4), [RuneSlots.Slot7] = new(0, 0),
    };

    // The glyphs whose texture is not named after the glyph (a switch, so the table costs no code made at run time).
    private static string? GlyphException(RuneGlyphType glyph) => glyph switch
    {
        RuneGlyphType.HP => "rune_category_hp",
        RuneGlyphType.FireRate => "rune_category_speed",
        RuneGlyphType.Duration => "rune_category_effectduration",
        RuneGlyphType.MoveSpeed => "rune_category_speed",
        RuneGlyphType.Upgrade => "rune_category_max_upgrade",
        RuneGlyphType.UseCooldown => "rune_category_cd",
        RuneGlyphType.EffectDuration => "rune_category_effectduration",
        RuneGlyphType.HpAura => "rune_category_hpaura",
        RuneGlyphType.UndergroundOccupier => "rune_category_undeground_occupier",
        RuneGlyphType.DamageHP => "rune_category_damage_hp",
        RuneGlyphType.UpgradeAirOccupier => "rune_category_max_upgrade_airoccupier",
        RuneGlyphType.UpgradeUndergroundOccupier => "rune_category_max_upgrade_underoccupier",
        RuneGlyphType.RangeHP => "rune_category_range_hp",
        RuneGlyphType.UniversalHP => "rune_category_universal_hp",
        RuneGlyphType.FireRateTaunt => "rune_category_firerate_taunt",
        RuneGlyphType.FireRateEffectiveness => "rune_category_firerate_effectiveness",
        RuneGlyphType.FireRateRange => "rune_category_firerate_range",
        RuneGlyphType.DamageFireRate => "rune_category_damage_firerate",
        RuneGlyphType.UniversalFireRate => "rune_category_universal_firerate",
        RuneGlyphType.DamageFireRateUniversal => "rune_category_damage_firerate_universal",
        RuneGlyphType.DamageLiveTime => "rune_category_damage_livetime",
        RuneGlyphType.UniversalLiveTime => "rune_category_universal_livetime",
        RuneGlyphType.RangeLiveTime => "rune_category_range_livetime",
        RuneGlyphType.UpgradeLiveTime => "rune_category_upgrade_livetime",
        RuneGlyphType.NewYear => "rune_category_newyear",
        RuneGlyphType.ChinaNewYear => "rune_category_chinany",
        RuneGlyphType.ChanceFireRate => "rune_category_chance_speed",
        RuneGlyphType.DamageFireRateUpgrade => "rune_category_damage_speed_upgrade",
        RuneGlyphType.ChanceFireRateUpgrade => "rune_category_chance_speed_upgrade",
        _ => null,
    };

    /// <summary>The glyph textures of every glyph type but <see cref="RuneGlyphType.Undefined"/> and <see cref="RuneGlyphType.Castle"/>.</summary>
    public static readonly IReadOnlyDictionary<RuneGlyphType, string> RuneTextures = GlyphTextures();

    /// <summary>
    /// Runs from a static field initialiser, so it may use only methods and constants here: static
    /// fields in another part of the class may not be set yet.
    /// </summary>
    private static Dictionary<RuneGlyphType, string> GlyphTextures()
    {
        var textures = new Dictionary<RuneGlyphType, string>();
        foreach (RuneGlyphType glyph in Enum.GetValues<RuneGlyphType>())
        {
            // The exception table is asked first and the name derived from the enum member is the
            // fallback, so a new glyph type gets a name without any entry: UniversalRange becomes
            // "rune_category_universal_range". Whether such a texture exists is not checked. The
            // two types left out have no key, which is why GetRuneGlyphTexture answers them with
            // an empty string.
            if (glyph is not RuneGlyphType.Undefined and not RuneGlyphType.Castle)
                textures[glyph] = GlyphException(glyph) ?? "rune_category_" + Snake(glyph.ToString());
        }
        return textures;
    }

    /// <summary>Lower case with an underscore before each inner capital ("UniversalRange" gives "universal_range").</summary>
    private static string Snake(string name)
    {
        // The four extra characters leave room for the underscores of a name of up to five words;
        // a longer one only makes the builder grow.
        var sb = new StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            // Each capital counts as the start of a word, so a run of them is split: "HP" would
            // give "h_p". Names with such runs need an entry in GlyphException. The test on i
            // keeps an underscore from the front.
            if (i > 0 && char.IsUpper(name[i])) sb.Append('_');
            // The invariant form keeps the names the same under every user culture; Turkish rules
            // would lower "I" to a dotless letter and the texture name would no longer match.
            sb.Append(char.ToLowerInvariant(name[i]));
        }
        return sb.ToString();
    }

    private static string RuneName(UseCategories categories, RuneSlots slot, IReadOnlyDictionary<RuneSlots, string> tower,
        IReadOnlyDictionary<RuneSlots, string> magic, IReadOnlyDictionary<RuneSlots, string> crew)
    {
        // The first flag that matches wins, in the order tower, magic, crew: a rune for both tower
        // and crew gets the tower picture.
        IReadOnlyDictionary<RuneSlots, string>? table =
            (categories & UseCategories.ForTower) != 0 ? tower
            : (categories & UseCategories.ForMagic) != 0 ? magic
            : (categories & UseCategories.ForCrew) != 0 ? crew
            : null;
        // A slot missing from the chosen table falls through to the same log entry and empty name
        // as a category without a table.
        if (table is not null && table.TryGetValue(slot, out string? name)) return name;
        Log.Error(LogChannels.Client, "Incorrect use category for rune", categories);
        return "";
    }

    public static string GetRuneTextureName(UseCategories categories, RuneSlots slot) =>
        RuneName(categories, slot, RuneTowerTextures, RuneMagicTextures, RuneCrewTextures);

    public static string GetRuneGlowTextureName(UseCategories categories, RuneSlots slot) =>
        RuneName(categories, slot, RuneTowerGlowTextures, RuneMagicGlowTextures, RuneCrewGlowTextures);

    /// <summary>Where the glyph sits on a tower or magic rune's icon; (0, 0) for crew runes, which have none.</summary>
    public static Vector2 GetRuneCategoryOffset(UseCategories categories, RuneSlots slot)
    {
        if ((categories & UseCategories.ForTower) != 0) return TowerRuneCategoryOffsets.GetValueOrDefault(slot);
        if ((categories & UseCategories.ForMagic) != 0) return MagicRuneCategoryOffsets.GetValueOrDefault(slot);
        // Crew runes reach this line as well and get the zero offset silently; only a category
        // with none of the three flags is logged.
        if ((categories & UseCategories.ForCrew) == 0) Log.Error(LogChannels.Client, "Incorrect use category for rune", categories);
        return Vector2.Zero;
    }

    /// <summary>The glyph texture of a glyph type; empty for the types without one.</summary>
    public static string GetRuneGlyphTexture(RuneGlyphType glyph) => RuneTextures.GetValueOrDefault(glyph, "");
}
