/*
 * Holds one static table that ties player levels to rewards and feature unlocks, and answers level
 * questions by scanning it. Rows are built by the factory methods of LevelUpBonus, which fill only
 * the fields their kind needs; the general and resource factories also attach a LevelUpBonusInfo
 * with the display keys, icon and text. The table is not sorted by level: a level 0 row stands
 * second and the chest loot rows come near the end, so the lookups compare levels instead of
 * relying on position, except GetFirstLevelForBonus. Rows are shared mutable objects handed out
 * directly by GetLevelUpBonuses, so callers must treat them as read-only.
 */
using System.Globalization;

namespace Korv;

/// <summary>The level-up bonus table: what each player level grants and how the level-up screens show it.</summary>
public static partial class ConstantData
{
    /// <summary>One level-up reward or feature unlock.</summary>
    public sealed class LevelUpBonus
    {
        /// <summary>
        /// The player level the row belongs to. Level 0 is used by the UnlockHardMode row, which
        /// therefore passes a "level or below" test for every non-negative player level.
        /// </summary>
        public int Level;
        /// <summary>
        /// The kind decides which of the other fields carry data, so read it first; fields that the
        /// kind's factory does not set keep their defaults.
        /// </summary>
        public GameBonus Bonus;
        /// <summary>
        /// Set only by the General factory. It is a step to add for the Increase kinds and a value
        /// to adopt for the Set kinds; the table's unlock rows hold 0, so an unlock must be tested
        /// by level and not by amount.
        /// </summary>
        public int Amount;
        /// <summary>
        /// Filled only for IncreaseResource rows, where the quantity lives in this object and
        /// Amount stays 0.
        /// </summary>
        public PlayerResource? PlayerResource;
        /// <summary>
        /// Null for card, shard and loot rows, since their factories attach no display record;
        /// readers must handle that, as LevelUpBonusTextKeys does by filtering.
        /// </summary>
        public LevelUpBonusInfo? Info;
        public string? CardId;
        public int CardFuseLevel;
        public int CardUseCount;
        public int CardNumShards;

        /// <summary>Below 0: the card type's base rarity.</summary>
        public int CardRarity;

        /// <summary>
        /// Shared by RandomLoot and RequiredChestLoot rows; only Bonus tells the two apart.
        /// </summary>
        public string? RandomLootName;
        public bool HideInLevelUpScreen;

        /// <summary>
        /// The amount goes in twice, as the number that the sums use and as the default display
        /// text, which LevelUpBonusInfo.General may replace for some kinds.
        /// </summary>
        public static LevelUpBonus General(int level, GameBonus bonus, int amount) =>
            new() { Level = level, Bonus = bonus, Amount = amount, Info = LevelUpBonusInfo.General(bonus, amount) };

        /// <summary>
        /// Amount is left at 0, so GetTotalLevelBonus and GetLastLevelBonus give 0 for
        /// IncreaseResource whatever the level; the quantity has to be read from PlayerResource.
        /// </summary>
        public static LevelUpBonus Resource(int level, PlayerResource resource) =>
            new() { Level = level, Bonus = GameBonus.IncreaseResource, PlayerResource = resource, Info = LevelUpBonusInfo.Resource(resource) };

        /// <summary>
        /// A negative rarity asks for the card type's base rarity, while 0 is a rarity of its own.
        /// Card(22, "shoot_tower", 21, 3, -1) thus gives at level 22 a card of fuse level 21 with
        /// use count 3 and its base rarity.
        /// </summary>
        public static LevelUpBonus Card(int level, string cardId, int fuseLevel, int useCount, int rarity) =>
            new() { Level = level, Bonus = GameBonus.Card, CardId = cardId, CardFuseLevel = fuseLevel, CardUseCount = useCount, CardRarity = rarity };

        /// <summary>
        /// CardRarity is not set here and so reads 0, not the negative value that stands for the
        /// base rarity.
        /// </summary>
        public static LevelUpBonus CardShards(int level, string cardId, int shardCount) =>
            new() { Level = level, Bonus = GameBonus.CardShards, CardId = cardId, CardNumShards = shardCount };

        public static LevelUpBonus RandomLoot(int level, string lootName) =>
            new() { Level = level, Bonus = GameBonus.RandomLoot, RandomLootName = lootName };

        /// <summary>
        /// Stores the loot name in the same field as RandomLoot but under its own kind, and is the
        /// only factory that sets HideInLevelUpScreen.
        /// </summary>
        public static LevelUpBonus RequiredChestLoot(int level, string lootName) =>
            new() { Level = level, Bonus = GameBonus.RequiredChestLoot, RandomLootName = lootName, HideInLevelUpScreen = true };
    }

    /// <summary>How the level-up screens show a bonus: a description key, an icon in an atlas and a text.</summary>
    public sealed class LevelUpBonusInfo
    {
        /// <summary>
        /// Appended to a lower-cased enum or resource type name to form a text key, so renaming an
        /// enum member changes the key that is looked up.
        /// </summary>
        public const string DESCRIPTION_POSTFIX = "_description";
        public const string ICON_POSTFIX = "_icon";

        public LevelUpBonusInfo(string description, string text, string icon, string atlas)
        {
            Description = description;
            Text = text;
            Icon = icon;
            Atlas = atlas;
        }

        /// <summary>Text key of the description.</summary>
        public string Description { get; set; }

        public string Atlas { get; set; }

        public string Icon { get; set; }

        /// <summary>A number shown with a plus sign, a text key, or empty.</summary>
        public string Text { get; set; }

        /// <summary>The icon keeps its own size.</summary>
        public bool Autosize { get; set; }

        private const string CommonAtlas = "CommonAtlas";
        /// <summary>
        /// A text key, not a number, so LevelUpBonusTextKeys reports it along with the
        /// descriptions.
        /// </summary>
        private const string UnlockText = "levelup_unlock";

        /// <summary>
        /// Starts from names derived from the enum member, then lets the switch replace what
        /// differs. IncreaseTowerDeck with amount 1 has no case and keeps
        /// "increasetowerdeck_description", "increasetowerdeck_icon" and the text "1".
        /// </summary>
        public static LevelUpBonusInfo General(GameBonus bonus, int amount)
        {
            string name = bonus.ToString().ToLowerInvariant();
            string text = amount.ToString(CultureInfo.InvariantCulture);
            var info = new LevelUpBonusInfo(name + DESCRIPTION_POSTFIX, text, name + ICON_POSTFIX, CommonAtlas);
            // Only the icon, text and autosize flag are replaced here; the description key keeps
            // its derived form for every kind.
            switch (bonus)
            {
                case GameBonus.IncreaseSessionEntryHp: info.Icon = "heartfight_icon"; break;
                case GameBonus.IncreaseMaxRuneCardCount: info.Icon = "menu_ico_runes"; break;
                case GameBonus.IncreaseMaxQuestCount: info.Icon = "task_M_icon"; break;
                // The text is the number of declared EssenceTypes members, not the row's amount,
                // so the rows of level 36 (amount 1) and level 67 (amount 2) show the same number,
                // and adding a member to the enum changes it.
                case GameBonus.SetMaxJobQuality:
                    info.Icon = "task_T_icon";
                    info.Text = Enum.GetValues<EssenceTypes>().Length.ToString(CultureInfo.InvariantCulture);
                    break;
                // As with the job quality, the text counts the members of an enum, here
                // TalentType, and ignores the amount passed in.
                case GameBonus.SetUnlockedTalentSlotsCount:
                    info.Icon = "plus";
                    info.Text = Enum.GetValues<TalentType>().Length.ToString(CultureInfo.InvariantCulture);
                    break;
                case GameBonus.IncreaseSessionCurrency: info.Icon = "lumen_icon"; break;
                case GameBonus.IncreaseRandomShopSlotCount:
                    info.Icon = "random_shop";
                    info.Autosize = true;
                    break;
                case GameBonus.UnlockEvolve: info.Icon = "menu_ico_evo"; info.Text = UnlockText; break;
                case GameBonus.UnlockRunes: info.Icon = "menu_ico_runes"; info.Text = UnlockText; break;
                // The empty text is deliberately neither a number nor a key, and
                // LevelUpBonusTextKeys skips it.
                case GameBonus.UnlockNewEssenceForJob: info.Icon = "rendomshop_icon"; info.Text = string.Empty; break;
                case GameBonus.UnlockHardMode: info.Icon = "hand_button_ico"; info.Text = UnlockText; break;
                case GameBonus.UnlockFriendCards: info.Icon = "friendmail_icon"; info.Text = UnlockText; break;
                case GameBonus.IncreaseMaxHardsNumber: info.Icon = "hand_button_ico"; break;
                case GameBonus.UnlockSilverHelmJob or GameBonus.UnlockGoldenHelmJob: info.Icon = string.Empty; break;
            }
            return info;
        }

        public static LevelUpBonusInfo Resource(PlayerResource resource)
        {
            string text = resource.Amount.ToString(CultureInfo.InvariantCulture);
            // Built from the whole resource type, not just its main kind, and used only by the
            // crystal and fallback branches; the other branches have fixed description keys.
            string ownDescription = resource.Type.ToString().ToLowerInvariant() + DESCRIPTION_POSTFIX;
            return resource.Type.Type switch
            {
                ResourceTypes.Premium => new LevelUpBonusInfo("premium_description", text, "money_icon", CommonAtlas),
                ResourceTypes.Lumen => new LevelUpBonusInfo("lumen_description", text, "silver_simetric", CommonAtlas),
                ResourceTypes.Keys => new LevelUpBonusInfo("keys_description", text, "key_silver_1", CommonAtlas),
                ResourceTypes.Essence => new LevelUpBonusInfo("essence_description", text,
                    "essences_" + resource.Type.EssenceType.ToString().ToLowerInvariant(), CommonAtlas),
                ResourceTypes.Crystals => new LevelUpBonusInfo(ownDescription, text,
                    "crystal_0" + (resource.Type.CrystalLevel + 1).ToString(CultureInfo.InvariantCulture), "SessionAtlas"),
                _ => new LevelUpBonusInfo(ownDescription, text, string.Empty, CommonAtlas),
            };
        }
    }

    /// <summary>Rewards and unlocks by player level, in the order the level-up code grants them.</summary>
    public static readonly LevelUpBonus[] LevelUpBonuses =
    [
        LevelUpBonus.Card(2, "poison_magic", 1, 2, -1),
        LevelUpBonus.General(0, GameBonus.UnlockHardMode, 0),
        LevelUpBonus.General(2, GameBonus.UnlockCollection, 0),
        LevelUpBonus.General(2, GameBonus.UnlockFuse, 0),
        LevelUpBonus.General(3, GameBonus.IncreaseMagicDeck, 1),
        LevelUpBonus.General(3, GameBonus.UnlockCastle, 0),
        LevelUpBonus.General(4, GameBonus.IncreaseMaxQuestCount, 3),
        LevelUpBonus.General(4, GameBonus.UnlockQuests, 0),
        LevelUpBonus.General(5, GameBonus.IncreaseTowerDeck, 1),
        LevelUpBonus.General(5, GameBonus.UnlockGMEvents, 0),
        LevelUpBonus.General(5, GameBonus.UnlockMail, 0),
        LevelUpBonus.General(6, GameBonus.IncreaseSessionCurrency, 15),
        LevelUpBonus.Card(7, "use_enchant_tower", 1, 1, 1),
        LevelUpBonus.General(3, GameBonus.UnlockShop, 0),
        LevelUpBonus.General(8, GameBonus.UnlockRunes, 0),
        LevelUpBonus.General(9, GameBonus.IncreaseMaxRuneCardCount, 5),
        LevelUpBonus.General(9, GameBonus.UnlockLeagues, 0),
        LevelUpBonus.General(10, GameBonus.IncreaseTowerDeck, 1),
        LevelUpBonus.General(10, GameBonus.UnlockCardSelling, 0),
        LevelUpBonus.RandomLoot(10, "LevelUpLootRuneLevel10"),
        LevelUpBonus.Card(11, "l_air_tower", 10, 3, -1),
        LevelUpBonus.General(12, GameBonus.IncreaseSessionCurrency, 15),
        LevelUpBonus.General(13, GameBonus.UnlockEvolve, 0),
        LevelUpBonus.General(14, GameBonus.IncreaseMaxOtherCardCount, 5),
        LevelUpBonus.General(15, GameBonus.UnlockShip, 0),
        LevelUpBonus.Card(15, "audrey_crew", 1, 1, 0),
        LevelUpBonus.Card(16, "imir_crew", 1, 1, 0),
        LevelUpBonus.Card(17, "ranger_crew", 1, 1, 0),
        LevelUpBonus.Card(18, "use_enchant_magic", 1, 1, 1),
        LevelUpBonus.General(19, GameBonus.IncreaseSessionCurrency, 15),
        LevelUpBonus.RandomLoot(20, "LevelUpLootRuneLevel19"),
        LevelUpBonus.Card(21, "use_enchant_tower", 1, 1, 1),
        LevelUpBonus.Card(22, "shoot_tower", 21, 3, -1),
        LevelUpBonus.General(23, GameBonus.IncreaseSessionCurrency, 15),
        LevelUpBonus.Resource(24, PlayerResource.CreatePremuim(25)),
        LevelUpBonus.General(25, GameBonus.IncreaseMaxRuneCardCount, 5),
        LevelUpBonus.Card(25, "fuse_enchant_tower", 20, 1, -1),
        LevelUpBonus.General(26, GameBonus.IncreaseMagicDeck, 1),
        LevelUpBonus.Card(27, "use_enchant_tower", 1, 1, 1),
        LevelUpBonus.RandomLoot(28, "LevelUpLootRuneLevel28"),
        LevelUpBonus.Card(29, "flare_tower", 28, 2, -1),
        LevelUpBonus.CardShards(30, "flare_magic", 15),
        LevelUpBonus.General(31, GameBonus.IncreaseTowerDeck, 1),
        LevelUpBonus.Card(32, "fuse_enchant_magic", 30, 1, -1),
        LevelUpBonus.General(33, GameBonus.IncreaseMaxQuestCount, 1),
        LevelUpBonus.Card(34, "clean_tower", 33, 2, -1),
        LevelUpBonus.General(35, GameBonus.IncreaseMaxRuneCardCount, 5),
        LevelUpBonus.General(36, GameBonus.SetMaxJobQuality, 1),
        LevelUpBonus.Card(37, "piedpiper_crew", 1, 1, 0),
        LevelUpBonus.Card(38, "firefox_crew", 1, 1, 0),
        LevelUpBonus.RandomLoot(39, "LevelUpLootRuneLevel35"),
        LevelUpBonus.Card(40, "wind_magic", 39, 3, -1),
        LevelUpBonus.Card(41, "use_enchant_magic", 40, 1, 1),
        LevelUpBonus.Card(42, "fuse_enchant_tower", 40, 1, -1),
        LevelUpBonus.RandomLoot(43, "LevelUpLootRuneLevel42"),
        LevelUpBonus.RandomLoot(44, "LevelUpLootRuneLevel43"),
        LevelUpBonus.Card(45, "fuse_enchant_magic", 45, 1, -1),
        LevelUpBonus.Card(46, "fuse_enchant_tower", 45, 1, -1),
        LevelUpBonus.Card(47, "sanken_tower", 46, 3, -1),
        LevelUpBonus.General(48, GameBonus.IncreaseMaxOtherCardCount, 5),
        LevelUpBonus.Card(49, "warlord_crew", 1, 1, 0),
        LevelUpBonus.Resource(50, PlayerResource.CreateLumen(20000)),
        LevelUpBonus.General(50, GameBonus.UnlockCrewRunes, 0),
        LevelUpBonus.Resource(51, PlayerResource.CreatePremuim(50)),
        LevelUpBonus.General(52, GameBonus.IncreaseTowerDeck, 1),
        LevelUpBonus.Card(53, "jaeger_crew", 1, 1, 0),
        LevelUpBonus.Card(54, "use_enchant_tower", 1, 1, 2),
        LevelUpBonus.General(55, GameBonus.IncreaseMaxQuestCount, 1),
        LevelUpBonus.Resource(56, PlayerResource.CreateKeys(45)),
        LevelUpBonus.Card(57, "duelist_crew", 1, 1, 0),
        LevelUpBonus.Card(58, "use_enchant_magic", 50, 1, 2),
        LevelUpBonus.Card(59, "fuse_enchant_magic", 50, 1, 4),
        LevelUpBonus.CardShards(60, "snow_tower", 65),
        LevelUpBonus.Resource(61, PlayerResource.CreateLumen(30000)),
        LevelUpBonus.RandomLoot(62, "RandomR5ShardLoot"),
        LevelUpBonus.Card(63, "fuse_enchant_tower", 50, 1, 4),
        LevelUpBonus.CardShards(64, "xray_tower", 15),
        LevelUpBonus.General(65, GameBonus.IncreaseMagicDeck, 1),
        LevelUpBonus.Card(66, "fuse_enchant_magic", 60, 1, -1),
        LevelUpBonus.General(67, GameBonus.SetMaxJobQuality, 2),
        LevelUpBonus.Card(68, "fuse_enchant_tower", 60, 1, -1),
        LevelUpBonus.Resource(69, PlayerResource.CreatePremuim(75)),
        LevelUpBonus.General(70, GameBonus.IncreaseTowerDeck, 1),
        LevelUpBonus.General(71, GameBonus.IncreaseMaxRuneCardCount, 5),
        LevelUpBonus.RandomLoot(72, "RandomR5ShardLoot"),
        LevelUpBonus.General(73, GameBonus.IncreaseMaxOtherCardCount, 5),
        LevelUpBonus.RandomLoot(74, "RandomR5ShardLoot"),
        LevelUpBonus.RandomLoot(75, "RandomR5ShardLoot"),
        LevelUpBonus.Card(76, "use_enchant_magic", 60, 1, 2),
        LevelUpBonus.Resource(77, PlayerResource.CreateKeys(55)),
        LevelUpBonus.Card(78, "use_enchant_tower", 60, 1, 2),
        LevelUpBonus.RandomLoot(79, "RandomR5ShardLoot"),
        LevelUpBonus.Resource(80, PlayerResource.CreatePremuim(125)),
        LevelUpBonus.RandomLoot(81, "RandomR5ShardLoot"),
        LevelUpBonus.Card(82, "use_enchant_tower", 60, 1, 3),
        LevelUpBonus.RandomLoot(83, "RandomR5ShardLoot"),
        LevelUpBonus.Card(84, "use_enchant_magic", 60, 1, 3),
        LevelUpBonus.Resource(85, PlayerResource.CreateKeys(65)),
        LevelUpBonus.RandomLoot(86, "RandomR5ShardLoot"),
        LevelUpBonus.Card(87, "fuse_enchant_tower", 60, 1, 4),
        LevelUpBonus.RandomLoot(88, "RandomR5ShardLoot"),
        LevelUpBonus.Card(89, "fuse_enchant_magic", 60, 1, 4),
        LevelUpBonus.Resource(90, PlayerResource.CreatePremuim(150)),
        LevelUpBonus.RequiredChestLoot(4, "SecondMagicChest"),
        LevelUpBonus.RequiredChestLoot(9, "UnlockNightLootForChest"),
        LevelUpBonus.RequiredChestLoot(10, "UpgradeRuneLootForChest"),
        LevelUpBonus.RequiredChestLoot(12, "BlockFlyersLootForChest"),
        LevelUpBonus.RequiredChestLoot(19, "UpgradeRuneLootForChest"),
        LevelUpBonus.RequiredChestLoot(23, "BlockFlyersLootForChest"),
        LevelUpBonus.RequiredChestLoot(24, "ShieldShardLootForChest"),
        LevelUpBonus.RequiredChestLoot(37, "UpgradeRuneLootForChest"),
        LevelUpBonus.RequiredChestLoot(43, "UnlockArmorLootForChest"),
        LevelUpBonus.RequiredChestLoot(48, "BlockUndergroundLootForChest"),
        LevelUpBonus.RequiredChestLoot(50, "BlockFlyers5LootForChest"),
        LevelUpBonus.RequiredChestLoot(52, "UnlockCorpsesLootForChest"),
        LevelUpBonus.RequiredChestLoot(57, "UnlockAirDamageLootForChest"),
        LevelUpBonus.RequiredChestLoot(59, "UnlockFreezingLootForChest"),
        LevelUpBonus.RequiredChestLoot(65, "BlockUndergroundLootForChest"),
        LevelUpBonus.General(30, GameBonus.UnlockSilverHelmJob, 0),
        LevelUpBonus.General(70, GameBonus.UnlockGoldenHelmJob, 0),
    ];

    /// <summary>
    /// The text keys the level-up screens look up for the table's rows: each display record's
    /// description and its text where that is a key, and the description of the fixed premium row.
    /// </summary>
    [TextKeySource]
    private static IEnumerable<string> LevelUpBonusTextKeys()
    {
        yield return "premium_description";
        // OfType drops the rows whose Info is null. Duplicates are kept, so a kind with several
        // rows, such as IncreaseTowerDeck, yields its description once per row.
        foreach (var info in LevelUpBonuses.Select(b => b.Info).OfType<LevelUpBonusInfo>())
        {
            yield return info.Description;
            // A text that parses as an integer is an amount to display, not a key. For example
            // "15" is skipped and "levelup_unlock" is yielded.
            if (info.Text.Length > 0 && !int.TryParse(info.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            {
                yield return info.Text;
            }
        }
    }

    /// <summary>The rows of a level, in table order.</summary>
    public static IEnumerable<LevelUpBonus> GetLevelUpBonuses(int level) => LevelUpBonuses.Where(b => b.Level == level);

    /// <summary>The lowest level above <paramref name="currentLevel"/> that brings the kind; 0 when none does.</summary>
    public static int GetLevelForNextGameBonus(int currentLevel, GameBonus bonusType)
    {
        // int.MaxValue marks "nothing found yet" and lets the first match win the comparison; it
        // is turned into 0 before returning.
        int next = int.MaxValue;
        foreach (var b in LevelUpBonuses)
        {
            // The current level itself does not count. For IncreaseTowerDeck, level 5 gives 10,
            // level 10 gives 31, and level 70 gives 0 because no later row exists.
            if (b.Bonus == bonusType && b.Level > currentLevel && b.Level < next)
            {
                next = b.Level;
            }
        }
        return next == int.MaxValue ? 0 : next;
    }

    /// <summary>The sum of the amounts of the kind's rows up to a level.</summary>
    public static int GetTotalLevelBonus(GameBonus kind, int level)
    {
        int total = 0;
        foreach (var b in LevelUpBonuses)
        {
            // The given level is included. IncreaseSessionCurrency has rows of 15 at levels 6, 12,
            // 19 and 23, so level 18 totals 30 and level 19 totals 45.
            if (b.Bonus == kind && b.Level <= level)
            {
                total += b.Amount;
            }
        }
        return total;
    }

    /// <summary>The highest level of the kind's rows; −1 when it has none.</summary>
    public static int GetMaxLevelForBonus(GameBonus kind)
    {
        // Starts below 0 so that a level 0 row still counts: UnlockHardMode gives 0, which stays
        // distinct from −1 for a kind without rows.
        int max = -1;
        foreach (var b in LevelUpBonuses)
        {
            if (b.Bonus == kind && b.Level > max)
            {
                max = b.Level;
            }
        }
        return max;
    }

    /// <summary>The level of the kind's first row in table order; −1 when it has none.</summary>
    public static int GetFirstLevelForBonus(GameBonus kind)
    {
        // Stops at the first match, so the result is the kind's lowest level only as long as its
        // rows stand in ascending order; keep that order when adding rows.
        foreach (var b in LevelUpBonuses)
        {
            if (b.Bonus == kind)
            {
                return b.Level;
            }
        }
        return -1;
    }

    /// <summary>
    /// The amount of the kind's row with the highest level from 1 to <paramref name="level"/> (the
    /// first in table order among equals); 0 when there is none.
    /// </summary>
    public static int GetLastLevelBonus(GameBonus kind, int level)
    {
        LevelUpBonus? best = null;
        foreach (var b in LevelUpBonuses)
        {
            // Level 0 rows are left out, unlike in GetTotalLevelBonus, and the strict comparison
            // keeps the earlier row among equals. SetMaxJobQuality gives 0 at level 35, 1 from
            // level 36 and 2 from level 67, replacing the value instead of summing it.
            if (b.Bonus == kind && b.Level <= level && b.Level > 0 && (best is null || b.Level > best.Level))
            {
                best = b;
            }
        }
        // A result of 0 can mean either no matching row or a row whose amount is 0, such as an
        // unlock, so it cannot tell whether a feature is open.
        return best?.Amount ?? 0;
    }
}
