/*
 * Maps levels, essences, currencies, resources, ship talents and crew cards to the colours,
 * materials, sizes and texture names the UI shows for them. Colours come from seven-entry tables
 * read through At, which clamps the level, and the additive materials are built from one of those
 * tables on first use and dropped on a static reset of the world. The name lookups are switches,
 * or a frozen dictionary for crew, and answer an unknown value with an empty string. Some of them
 * also log that case while others stay silent, so callers have to expect an empty name either way.
 */
using System.Collections.Frozen;
using System.Numerics;
using Engine;

namespace Korv.UserInterface;

/// <summary>The UI's fixed sizes.</summary>
public static class UIConst
{
    /// <summary>The reference screen height of the UI layout.</summary>
    public const int PageProofsHeight = 2048;

    /// <summary>
    /// GetResourceIconInfo hands out these two sizes together with the icon they belong to, so a
    /// changed icon may need its size changed here.
    /// </summary>
    public static readonly Vector2 SmallSilverSize = new(50, 56);
    public static readonly Vector2 SmallPremiumSize = new(56, 55);
}

/// <summary>
/// The UI's shared lookups: rarity and evolution colours, the additive rarity materials and the
/// icon and texture names of essences, currencies, resources, ship talents and crew members.
/// Built once and shared read-only.
/// </summary>
public static partial class UiUtils
{
    /// <summary>
    /// The highest level, not the number of levels: valid levels run from 0 to 6, seven in all.
    /// Raising it needs one more entry in every colour table below, or At would index past their
    /// ends.
    /// </summary>
    public const int MaxLevel = 6;
    public const string AddRarityShader = "Custom/RuneCategoryAdd";
    public const string AddColorProperty = "_AddColor";

    /// <summary>
    /// Builds a table of opaque colours, the alpha being fixed at 255. The position in the argument
    /// list is the level, so the order of the entries matters.
    /// </summary>
    private static Color32[] Row(params (byte R, byte G, byte B)[] v)
    {
        var row = new Color32[v.Length];
        for (int k = 0; k < v.Length; k++) row[k] = new Color32(v[k].R, v[k].G, v[k].B, 255);
        return row;
    }

    /// <summary>
    /// In this and the following tables the index is the level, 0 to MaxLevel. The arrays are
    /// shared by all callers and readonly protects only the reference, so treat their elements as
    /// constants.
    /// </summary>
    public static readonly Color32[] RarityColorsBackground = Row((48, 49, 54), (50, 76, 16), (19, 90, 89), (21, 41, 84), (74, 23, 117), (110, 88, 19), (106, 54, 10));
    public static readonly Color32[] EvolColorsBorder = Row((113, 113, 113), (70, 96, 30), (24, 58, 118), (85, 17, 142), (122, 91, 23), (101, 17, 17), (19, 101, 114));
    /// <summary>
    /// Also the source of the additive materials' colour; a change here shows both in the small
    /// borders and in GetMaterialForAddRarity.
    /// </summary>
    public static readonly Color32[] EvolColorsSmallBorder = Row((150, 150, 150), (0, 178, 23), (158, 189, 255), (201, 139, 255), (255, 121, 0), (212, 123, 34), (101, 17, 17));
    public static readonly Color32[] EvolColorsText = Row((199, 199, 199), (0, 178, 23), (38, 49, 255), (120, 39, 160), (255, 121, 0), (181, 17, 17), (40, 156, 188));
    public static readonly Color32[] EvolColorsCrystal = Row((130, 130, 130), (0, 134, 29), (55, 71, 189), (92, 0, 156), (255, 121, 0), (186, 44, 0), (5, 97, 105));
    public static readonly Color32[] EvolColorsRune = Row((130, 130, 130), (0, 134, 29), (26, 122, 232), (146, 0, 202), (255, 121, 0), (255, 25, 0), (11, 174, 189));

    /// <summary>
    /// Null until the first request and again after each static reset; otherwise it holds exactly
    /// MaxLevel + 1 materials, indexed by level.
    /// </summary>
    private static Material[]? _addRarityMaterials;

    /// <summary>
    /// The callback is registered once, as the class is initialised, and only forgets the array;
    /// the next GetMaterialForAddRarity call then makes a new set. Materials fetched before a reset
    /// are no longer the ones handed out after it, so fetch them again instead of caching them.
    /// </summary>
    static UiUtils() => World.RegisterStaticReset(() => _addRarityMaterials = null);

    /// <summary>
    /// Levels outside the range take the nearest end instead of throwing: -1 reads entry 0 and 9
    /// reads entry 6.
    /// </summary>
    private static Color At(Color32[] table, int level) => table[Math.Clamp(level, 0, MaxLevel)];

    public static Color GetBackgroundRarityColor(int level) => At(RarityColorsBackground, level);
    public static Color GetBorderEvolColor(int level) => At(EvolColorsBorder, level);
    public static Color GetSmallBorderEvolColor(int level) => At(EvolColorsSmallBorder, level);
    public static Color GetTextEvolColor(int level) => At(EvolColorsText, level);
    public static Color GetCrystalEvolColor(int level) => At(EvolColorsCrystal, level);
    public static Color GetRuneEvolColor(int level) => At(EvolColorsRune, level);

    /// <summary>The additive material of a level (all seven are made on the first call and kept).</summary>
    public static Material GetMaterialForAddRarity(int level)
    {
        // All levels are made together, so one null test covers the set. Each call for a level
        // returns the same instance, and a property changed on it changes for everything drawn
        // with it.
        _addRarityMaterials ??= [.. Enumerable.Range(0, MaxLevel + 1).Select(l =>
        {
            var m = new Material(AddRarityShader) { Name = "add_rarity_" + l };
            m.SetColor(AddColorProperty, GetSmallBorderEvolColor(l));
            return m;
        })];
        // Clamped as in At, so level 9 gives "add_rarity_6", whose colour is (101, 17, 17).
        return _addRarityMaterials[Math.Clamp(level, 0, MaxLevel)];
    }

    /// <summary>
    /// Keyed by the card's type id and compared ordinally, so case matters. The art name often
    /// can't be derived from the id ("jaeger_crew" gives "Mowgli"), so a new crew member needs an
    /// entry here or GetCrewTextureName returns an empty string.
    /// </summary>
    private static readonly FrozenDictionary<string, string> CrewTextures = new Dictionary<string, string>
    {
        ["ranger_crew"] = "Ranger", ["mage_crew"] = "Mage", ["imir_crew"] = "Imir", ["plane_crew"] = "Plane",
        ["audrey_crew"] = "Audrey", ["gunner_crew"] = "Gunner", ["firefox_crew"] = "Firefox", ["plaguedoctor_crew"] = "Plague doctor",
        ["jaeger_crew"] = "Mowgli", ["rockman_crew"] = "Rockman", ["duelist_crew"] = "Prince", ["snowqueen_crew"] = "Snow Queen",
        ["warlord_crew"] = "Warlord", ["dryad_crew"] = "Dryad", ["piedpiper_crew"] = "Ratcatcher", ["monster_crew"] = "Monster",
        ["inventor_crew"] = "Inventor", ["rifleman_crew"] = "Rifleman", ["fay_crew"] = "Fairy", ["faceless_crew"] = "Faceless",
        ["nightqueen_crew"] = "Night", ["archeress_crew"] = "Archeress", ["demonologist_crew"] = "Demonolog", ["invisible_crew"] = "Invisible",
        ["doctrine_crew"] = "Alchemist", ["pinkgirl_crew"] = "Pinkgirl", ["witch_crew"] = "Witch", ["daka_crew"] = "Crusader",
        ["defender_crew"] = "Angel", ["freeze_crew"] = "Freeze", ["lightningmaster_crew"] = "Thunder",
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>The small essence texture of a collection card; empty for an essence without one.</summary>
    public static string GetEssenceTextureNameForCollectionCard(EssenceTypes essence) => essence switch
    {
        EssenceTypes.Fire => "fire_essence_small",
        EssenceTypes.Water => "water_essence_small",
        EssenceTypes.Air => "air_essence_small",
        EssenceTypes.Stone => "stone_essence_small",
        EssenceTypes.Wood => "wood_essence_small",
        EssenceTypes.Poison => "poison_essence_small",
        EssenceTypes.HeroBronze => "herobronze_essence_small",
        EssenceTypes.HeroSilver => "herosilver_essence_small",
        EssenceTypes.HeroGold => "herogold_essence_small",
        EssenceTypes.RedCrystals => "redcrystals_essence_small",
        _ => "",
    };

    public static string GetEssenceIconName(EssenceTypes essence)
    {
        // Null marks an essence without an icon, which keeps the logging in one place after the
        // switch. Castle has an icon here but no small collection card texture.
        string? name = essence switch
        {
            EssenceTypes.Fire => "essences_fire",
            EssenceTypes.Water => "essences_water",
            EssenceTypes.Air => "essences_air",
            EssenceTypes.Stone => "essences_stone",
            EssenceTypes.Wood => "essences_wood",
            EssenceTypes.Poison => "essences_poison",
            EssenceTypes.HeroBronze => "essences_herobronze_icon",
            EssenceTypes.HeroSilver => "essences_herosilver_icon",
            EssenceTypes.HeroGold => "essences_herogold_icon",
            EssenceTypes.RedCrystals => "essences_redcrystals_icon",
            EssenceTypes.Castle => "essences_castle_icon",
            _ => null,
        };
        if (name is not null) return name;
        Log.Error(LogChannels.UI, "{0} essence icon not implemented", essence);
        return "";
    }

    /// <summary>
    /// The essence matters only when the currency is Essence and is ignored otherwise. An essence
    /// without an icon is then logged as an error by GetEssenceIconName, while an unknown currency
    /// is only a warning here.
    /// </summary>
    public static string GetCurrencyIconName(ResourceTypes currency, EssenceTypes essence)
    {
        switch (currency)
        {
            case ResourceTypes.Premium: return "money_icon";
            case ResourceTypes.Lumen: return "silver_simetric";
            case ResourceTypes.Essence: return GetEssenceIconName(essence);
            default:
                Log.Warning(LogChannels.UI, "{0} icon is not implemented", currency);
                return "";
        }
    }

    public static void GetResourceIconInfo(ResourceTypes resource, out Vector2 size, out string iconName)
    {
        switch (resource)
        {
            // Essence shares the premium icon and size because this method isn't told which
            // essence is meant; GetCurrencyIconName is the lookup that tells them apart.
            case ResourceTypes.Premium or ResourceTypes.Essence:
                size = UIConst.SmallPremiumSize;
                iconName = "money_icon";
                break;
            case ResourceTypes.Lumen:
                size = UIConst.SmallSilverSize;
                iconName = "silvercoin_icon";
                break;
            default:
                Log.Error(LogChannels.UI, "{0} icon is not implemented", resource);
                // Both out values must be set on this path too; the zero size goes with the empty
                // name.
                size = Vector2.Zero;
                iconName = "";
                break;
        }
    }

    public static string GetResourceImageSmall(ResourceTypes resource, EssenceTypes essence)
    {
        switch (resource)
        {
            case ResourceTypes.Premium: return "premium_small";
            case ResourceTypes.Lumen: return "silver_small";
            case ResourceTypes.Keys: return "key_small";
            // An essence without a small texture, such as Castle, comes back empty with no log
            // entry, unlike an unsupported resource below.
            case ResourceTypes.Essence: return GetEssenceTextureNameForCollectionCard(essence);
            case ResourceTypes.Crystals: return "card_mid_powder";
            case ResourceTypes.Exp: return "card_mid_exp";
            case ResourceTypes.BoostHour: return "boosthour_small";
            default:
                Log.Warning(LogChannels.UI, "Resource image small not supported: {0}", resource);
                return "";
        }
    }

    /// <summary>The texture of a ship talent; empty for a type without one.</summary>
    public static string GetShipTalentTexture(ShipTalentType talent) => talent switch
    {
        ShipTalentType.ComboBonus => "cabin_efficiency",
        ShipTalentType.CabinLevel => "cabin_colors",
        ShipTalentType.CardEfficiency => "comfortableness",
        ShipTalentType.UnlockCabin => "add_cabin",
        ShipTalentType.BaseHPRegen => "base_hp_regen",
        ShipTalentType.MagicCDReduction => "magic_cd_reduction",
        ShipTalentType.StartLumen => "start_lumen",
        ShipTalentType.ReturnLumenSpeed => "return_lumen_speed",
        ShipTalentType.OrdersQuantity => "journal_archive",
        ShipTalentType.MineReward => "heavenly_office",
        ShipTalentType.NodeSpawnCDReduction => "nodes_cd_reduction",
        ShipTalentType.NodesQuantity => "add_nodes",
        ShipTalentType.LeagueMineCostCut => "heavenly_office_leagues",
        _ => "",
    };

    /// <summary>
    /// A group without a texture gives an empty string and is not logged, so the caller has to test
    /// for it.
    /// </summary>
    public static string GetShipTalentGroupTexture(ShipTalentGroup group) => group switch
    {
        ShipTalentGroup.Team => "crew_upgrade",
        ShipTalentGroup.Battle => "battle_upgrade",
        ShipTalentGroup.GlobalMap => "navigation_upgrade",
        _ => "",
    };

    /// <summary>The base name of a crew member's art: only an owned card has one; empty for any other card or one not in the table.</summary>
    public static string GetCrewTextureName(ICardInstance? card) =>
        card is RegularCardInstance { TypeId: { } id } ? CrewTextures.GetValueOrDefault(id, "") : "";
}
