/*
 * Builds the random shop's loot settings by joining three local lists on the level band: the
 * amount ranges of a band, the weights of a table and the draws fixed for a band. The loop walks
 * the weight rows, cuts the band out of the table id, looks up the other two lists with it and
 * hands the merged values to CreateRandomLootSetting. The id is therefore data as well as a name:
 * its prefix length, its five-character band and its ending decide what the row receives.
 */
namespace Korv;

/// <summary>
/// The random shop's loot tables: one per band of player levels, in a plain, a low (no Lumen or
/// keys, for slots priced in Lumen) and a high variant, each made by the random-loot builder.
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>
    /// Amount ranges sit with the band because its plain, low and high rows share them, while
    /// weights differ by row. Bands 01_07 and 80_80 onwards hold 1 to 1 for essence and Lumen, and
    /// their rows carry weight 0 for both, so giving such a row a weight also means giving its band
    /// real ranges. The same holds for keys in 01_07 and from 81_85 on. Band 01_07 has just a plain
    /// row, and the low rows end at 80_80 while the high rows run on to 91_95.
    /// </summary>
    private static void InitializeRandomShopLoot()
    {
        (string Band, float Tower, float Magic, int EssMin, int EssMax, int LumMin, int LumMax, int LumMinTop, int LumMaxTop, int KeysMax, int KeysMinTop, int KeysMaxTop, int[] ShardMin, int[] ShardMax)[] bands =
        [
            ("01_07", 0.7f, 0.3f, 1, 1, 1, 1, 1, 1, 1, 1, 1, [], []),
            ("08_14", 0.7f, 0.3f, 40, 120, 1000, 8000, 1000, 8000, 5, 5, 15, [1, 1, 3], [1, 1, 5]),
            ("15_23", 0.7f, 0.3f, 60, 180, 1000, 8000, 1000, 8000, 5, 5, 15, [1, 1, 3, 3], [1, 1, 5, 10]),
            ("24_32", 0.7f, 0.3f, 120, 360, 1500, 10000, 1500, 10000, 5, 5, 15, [1, 1, 3, 3], [1, 1, 7, 10]),
            ("33_41", 0.7f, 0.3f, 240, 720, 2000, 12000, 2000, 12000, 5, 5, 15, [1, 1, 3, 3], [1, 1, 9, 12]),
            ("42_50", 0.7f, 0.3f, 720, 2160, 3000, 1500, 3000, 15000, 5, 5, 15, [1, 1, 3, 3, 5], [1, 1, 9, 15, 25]),
            ("51_60", 0.7f, 0.3f, 1400, 4200, 500, 20000, 5000, 20000, 5, 5, 15, [1, 1, 3, 3, 5], [1, 1, 9, 15, 25]),
            ("61_70", 0.67f, 0.33f, 4200, 8400, 7000, 25000, 7000, 25000, 5, 5, 15, [1, 1, 3, 3, 5], [1, 1, 9, 15, 25]),
            ("71_79", 0.67f, 0.33f, 8400, 16800, 10000, 35000, 10000, 35000, 5, 5, 15, [1, 1, 3, 3, 5], [1, 1, 9, 15, 25]),
            ("80_80", 0.67f, 0.33f, 1, 1, 1, 1, 1, 1, 5, 5, 15, [1, 1, 3, 3, 5], [1, 1, 9, 15, 25]),
            ("81_85", 0.67f, 0.33f, 1, 1, 1, 1, 1, 1, 1, 1, 1, [1, 1, 3, 3, 5], [1, 1, 9, 15, 25]),
            ("86_90", 0.67f, 0.33f, 1, 1, 1, 1, 1, 1, 1, 1, 1, [1, 1, 3, 3, 5], [1, 1, 9, 15, 25]),
            ("91_95", 0.67f, 0.33f, 1, 1, 1, 1, 1, 1, 1, 1, 1, [1, 1, 3, 3, 25], [1, 1, 9, 15, 75]),
        ];
        (string Id, float[] Cards, float[] Runes, float[] Shards, float[] Fuse, float[] Use, float Essence, float Lumen, float Keys)[] tables =
        [
            ("RSL_l_01_07", [650f], [300f], [], [50f], [], 0f, 0f, 0f),
            ("RSL_l_08_14", [300f, 200f], [270f], [0f, 0f, 100f], [50f], [], 40f, 30f, 10f),
            ("RSL_l_15_23", [0f, 250f, 40f], [200f, 70f], [0f, 0f, 150f, 10f], [50f, 50f], [0f, 100f], 40f, 30f, 10f),
            ("RSL_l_24_32", [0f, 140f, 100f], [0f, 170f, 50f], [0f, 0f, 220f, 30f], [80f, 50f], [0f, 60f, 20f], 40f, 30f, 10f),
            ("RSL_l_33_41", [0f, 50f, 135f, 5f], [0f, 150f, 75f, 5f], [0f, 0f, 250f, 50f], [30f, 100f, 20f], [0f, 20f, 40f], 40f, 20f, 10f),
            ("RSL_l_42_50", [0f, 0f, 175f, 15f], [0f, 100f, 125f, 10f], [0f, 0f, 200f, 90f, 10f], [0f, 80f, 70f], [0f, 0f, 55f, 5f], 40f, 15f, 10f),
            ("RSL_l_51_60", [0f, 0f, 160f, 30f], [0f, 0f, 185f, 50f, 5f], [0f, 0f, 140f, 140f, 20f], [0f, 100f, 40f, 10f], [0f, 0f, 45f, 15f], 40f, 10f, 10f),
            ("RSL_l_61_70", [0f, 0f, 138f, 50f, 2f], [0f, 0f, 128f, 100f, 10f, 2f], [0f, 0f, 0f, 260f, 40f], [0f, 50f, 50f, 50f], [0f, 0f, 30f, 28f, 0f], 40f, 10f, 10f),
            ("RSL_l_71_79", [0f, 0f, 85f, 100f, 5f], [0f, 0f, 0f, 205f, 30f, 5f], [0f, 0f, 0f, 210f, 90f], [0f, 0f, 80f, 50f, 20f], [0f, 0f, 0f, 56f, 0f], 40f, 10f, 10f),
            ("RSL_l_80_80", [0f, 0f, 0f, 180f, 10f], [0f, 0f, 0f, 130f, 135f, 20f, 5f], [0f, 0f, 0f, 150f, 150f], [0f, 0f, 70f, 50f, 30f], [0f, 0f, 0f, 54f, 0f], 0f, 0f, 10f),
            ("RSL_l_81_85", [0f, 0f, 0f, 175f, 15f], [0f, 0f, 0f, 0f, 250f, 40f, 10f], [0f, 0f, 0f, 120f, 180f], [0f, 0f, 50f, 50f, 50f], [0f, 0f, 0f, 50f, 0f], 0f, 0f, 0f),
            ("RSL_l_86_90", [0f, 0f, 0f, 145f, 45f], [0f, 0f, 0f, 0f, 150f, 120f, 30f], [0f, 0f, 0f, 0f, 300f], [0f, 0f, 0f, 50f, 100f], [0f, 0f, 0f, 30f, 0f], 0f, 0f, 0f),
            ("RSL_l_91_95", [0f, 0f, 0f, 0f, 190f], [0f, 0f, 0f, 0f, 0f, 210f, 90f], [0f, 0f, 0f, 0f, 300f], [0f, 0f, 0f, 0f, 150f], [0f, 0f, 0f, 0f, 0f], 0f, 0f, 0f),
            ("RSL_l_08_14_low", [300f, 200f], [270f], [0f, 0f, 100f], [80f], [], 50f, 0f, 0f),
            ("RSL_l_15_23_low", [0f, 290f], [200f, 70f], [0f, 0f, 160f], [80f, 50f], [0f, 100f], 50f, 0f, 0f),
            ("RSL_l_24_32_low", [0f, 140f, 100f], [0f, 170f, 50f], [0f, 0f, 250f], [110f, 50f], [0f, 80f], 50f, 0f, 0f),
            ("RSL_l_33_41_low", [0f, 50f, 140f], [0f, 150f, 80f], [0f, 0f, 250f, 50f], [50f, 120f], [0f, 30f, 30f], 50f, 0f, 0f),
            ("RSL_l_42_50_low", [0f, 0f, 190f], [0f, 100f, 135f], [0f, 0f, 200f, 100f], [0f, 95f, 70f], [0f, 0f, 60f], 50f, 0f, 0f),
            ("RSL_l_51_60_low", [0f, 0f, 190f], [0f, 0f, 185f, 55f], [0f, 0f, 140f, 160f], [0f, 110f, 50f], [0f, 0f, 60f], 50f, 0f, 0f),
            ("RSL_l_61_70_low", [0f, 0f, 138f, 52f], [0f, 0f, 128f, 112f], [0f, 0f, 0f, 300f], [0f, 60f, 50f, 50f], [0f, 0f, 30f, 30f], 50f, 0f, 0f),
            ("RSL_l_71_79_low", [0f, 0f, 85f, 105f], [0f, 0f, 0f, 240f], [0f, 0f, 0f, 210f, 90f], [0f, 0f, 90f, 70f], [0f, 0f, 0f, 60f], 50f, 0f, 0f),
            ("RSL_l_80_80_low", [0f, 0f, 0f, 190f], [0f, 0f, 0f, 130f, 160f], [0f, 0f, 0f, 150f, 150f], [0f, 0f, 70f, 90f], [0f, 0f, 0f, 60f], 0f, 0f, 0f),
            ("RSL_l_08_14_high", [0f, 500f], [270f], [0f, 0f, 100f], [50f], [], 0f, 50f, 30f),
            ("RSL_l_15_23_high", [0f, 250f, 40f], [0f, 270f], [0f, 0f, 150f, 10f], [0f, 100f], [0f, 100f], 0f, 50f, 30f),
            ("RSL_l_24_32_high", [0f, 0f, 240f], [0f, 170f, 50f], [0f, 0f, 220f, 30f], [0f, 130f], [0f, 60f, 20f], 0f, 50f, 30f),
            ("RSL_l_33_41_high", [0f, 0f, 285f, 5f], [0f, 0f, 225f, 5f], [0f, 0f, 250f, 50f], [0f, 130f, 20f], [0f, 0f, 60f], 0f, 40f, 30f),
            ("RSL_l_42_50_high", [0f, 0f, 175f, 15f], [0f, 0f, 225f, 10f], [0f, 0f, 0f, 290f, 10f], [0f, 0f, 150f], [0f, 0f, 55f, 5f], 0f, 45f, 30f),
            ("RSL_l_51_60_high", [0f, 0f, 160f, 30f], [0f, 0f, 0f, 235f, 5f], [0f, 0f, 0f, 280f, 20f], [0f, 0f, 140f, 10f], [0f, 0f, 45f, 15f], 0f, 30f, 30f),
            ("RSL_l_61_70_high", [0f, 0f, 0f, 188f, 2f], [0f, 0f, 0f, 228f, 10f, 2f], [0f, 0f, 0f, 260f, 40f], [0f, 0f, 100f, 50f], [0f, 0f, 0f, 58f, 0f], 0f, 30f, 30f),
            ("RSL_l_71_79_high", [0f, 0f, 0f, 185f, 5f], [0f, 0f, 0f, 205f, 30f, 5f], [0f, 0f, 0f, 210f, 90f], [0f, 0f, 0f, 130f, 20f], [0f, 0f, 0f, 56f, 0f], 0f, 30f, 30f),
            ("RSL_l_80_80_high", [0f, 0f, 0f, 180f, 10f], [0f, 0f, 0f, 0f, 265f, 20f, 5f], [0f, 0f, 0f, 0f, 300f], [0f, 0f, 0f, 120f, 30f], [0f, 0f, 0f, 54f, 0f], 0f, 0f, 10f),
            ("RSL_l_81_85_high", [0f, 0f, 0f, 175f, 15f], [0f, 0f, 0f, 0f, 250f, 40f, 10f], [0f, 0f, 0f, 0f, 300f], [0f, 0f, 0f, 100f, 50f], [0f, 0f, 0f, 50f, 0f], 0f, 0f, 0f),
            ("RSL_l_86_90_high", [0f, 0f, 0f, 0f, 190f], [0f, 0f, 0f, 0f, 0f, 270f, 30f], [0f, 0f, 0f, 0f, 300f], [0f, 0f, 0f, 0f, 150f], [0f, 0f, 0f, 0f, 0f], 0f, 0f, 0f),
            ("RSL_l_91_95_high", [0f, 0f, 0f, 0f, 190f], [0f, 0f, 0f, 0f, 0f, 0f, 300f], [0f, 0f, 0f, 0f, 300f], [0f, 0f, 0f, 0f, 150f], [0f, 0f, 0f, 0f, 0f], 0f, 0f, 0f),
        ];
        // The fixed draws of a band's plain and high tables: draw number, content, card, rarity.
        var fixedDraws = new Dictionary<string, (int Number, LootContentType Type, string Card, int Rarity)[]>(StringComparer.Ordinal)
        {
            // The key is the bare band, so one entry serves both the plain and the high row. The
            // draw number is stored rather than taken from the position, because numbers may have
            // gaps: 33_41 fixes draws 0 and 2 and leaves 1 out, and this band fixes draw 1 alone.
            // Bands without an entry, such as 71_79, simply get no fixed draws.
            ["08_14"] = [(1, LootContentType.Card, "fireball_magic", 1)],
            ["15_23"] = [(0, LootContentType.Card, "target_magic", 2), (1, LootContentType.Rune, "damage_tower_rune2", 1), (2, LootContentType.Card, UseEnchantTower, 1)],
            ["24_32"] = [(0, LootContentType.Rune, "damage_tower_rune3", 2), (1, LootContentType.Card, UseEnchantTower, 2)],
            ["33_41"] = [(0, LootContentType.Card, "air_tower", 3), (2, LootContentType.Rune, "damage_magic_rune1", 3)],
            ["42_50"] = [(0, LootContentType.Card, UseEnchantMagic, 3), (2, LootContentType.Shards, "chain_tower", 4)],
            ["51_60"] = [(0, LootContentType.Rune, "upgrade_tower_rune4", 4)],
            ["61_70"] = [(0, LootContentType.Card, "meteor_magic", 4), (2, LootContentType.Rune, "range_magic_rune4", 5), (4, LootContentType.Card, UseEnchantMagic, 4)],
            ["80_80"] = [(0, LootContentType.Rune, "range_tower_rune5", 6)],
        };
        // Positions inside the arrays carry meaning, so leading zeros must stay. Entry i of shards
        // pairs with entry i of the band's ShardMin and ShardMax: in RSL_l_15_23 the 150f at index
        // 2 goes with 3 to 5, and the 10f at index 3 with 3 to 10.
        foreach ((string id, float[] cards, float[] runes, float[] shards, float[] fuse, float[] use, float essence, float lumen, float keys) in tables)
        {
            // Dropping the six-character prefix turns RSL_l_08_14_low into 08_14_low. This rest
            // also ends the setting's second name and is tested for _low, so an id with a prefix
            // of another length would upset all three uses.
            string variant = id["RSL_l_".Length..];
            // Five characters are enough because both bounds are written with two digits: 08_14,
            // 08_14_low and 08_14_high all give 08_14. A bound without its leading zero would cut
            // the band in the wrong place.
            string bandName = variant[..5];
            // A band missing from the list does not fail here: Array.Find returns the default
            // tuple, whose arrays are null, and slicing ShardMin in the call below then throws.
            // Fixed draws are looser: an absent band yields an empty array, and so does a low row
            // whose band has an entry, such as 24_32_low.
            var band = Array.Find(bands, b => b.Band == bandName);
            (int Number, LootContentType Type, string Card, int Rarity)[] draws =
                !variant.EndsWith("_low", StringComparison.Ordinal) && fixedDraws.TryGetValue(bandName, out var found) ? found : [];
            // Arguments go by position, and several groups share the shape of one float and five
            // ints, so the compiler would not notice two of them swapped. Shard ranges are cut to
            // the row's own length: RSL_l_24_32_low has three shard weights and takes 1, 1, 3 and
            // 1, 1, 7 from its band's four; a row longer than its band would throw. Essence passes
            // its one range twice where Lumen and keys have separate Top values. The arrays at the
            // end all derive from draws, which keeps them equally long and in the same order.
            CreateRandomLootSetting(id, "randomshop_loot_" + variant, 0, band.Tower, band.Magic,
                cards, new int[cards.Length], runes, shards, band.ShardMin[..shards.Length], band.ShardMax[..shards.Length], 18,
                essence, band.EssMin, band.EssMax, band.EssMin, band.EssMax, 12,
                lumen, band.LumMin, band.LumMax, band.LumMinTop, band.LumMaxTop, 8,
                0f, 1, 1, 1, 1, 8,
                keys, 1, band.KeysMax, band.KeysMinTop, band.KeysMaxTop, 8,
                0f, 1, 1, 1, 1, 8,
                fuse, use,
                [.. draws.Select(d => d.Card)], [.. draws.Select(d => d.Number)], new float[draws.Length], [.. draws.Select(d => d.Type)], [.. draws.Select(d => d.Rarity)],
                true);
        }
    }
}
