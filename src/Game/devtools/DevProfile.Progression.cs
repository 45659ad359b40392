namespace Korv;

/// <summary>
/// The progression profile: the developer profile as a player who has won the story up to a point
/// stands when the point's battle begins. The rule it is built by:
/// <list type="number">
/// <item>Player level: the higher of the unlock level of the point's zone and the point's battle
/// difficulty (its boss fuse level). The story's own battles pay next to no experience, so the level
/// is the one the map asks for to reach the zone and the one its battle is tuned to.</item>
/// <item>That level is reached through the profile's own level-up: every passed level's bonuses are
/// given (deck sizes, rune room, the features they open, their cards); the card inventory is
/// bought up to <see cref="LootRoom"/> places more than the cards take, room for a battle's loot.</item>
/// <item>Cards: the new profile's cards, the level-up cards, and one card, at its base rarity, of every
/// tower, spell, crew and rune type the content table has opened by that level.</item>
/// <item>Each tower, spell and crew card (but the enchants, which are fuse food) is fused as far as the level allows (fuse level at most the
/// player level and the rarity's highest); once evolving is open and the fuse level reaches the
/// rarity's evolve minimum it evolves one rarity (its experience stays) and is fused again, while
/// the rarity allows.</item>
/// <item>Decks: the tower deck holds a field filler beside the strong towers, so that the battle's
/// first Lumen fills the field: a filler is a tower the battle lets be built at least
/// <see cref="FillerUses"/> times (its use count); the first slot goes to the best filler, one that
/// hits the ground before one that does not, then by base damage per second per Lumen of its build
/// price; the other slots (all of them when no card is a filler) to the strong towers ranked by
/// rarity, fuse level, then their damage per second at base stats (damage times fire rate),
/// highest first. If no chosen tower hits flyers, the last slot goes to the best that does. A creep of
/// the point's waves that no tower of the deck can finish, because it rises again unless burnt (the
/// <see cref="EntityGroups.Necromancy"/> counter group) or walks underground (<see cref="EntityGroups.Underground"/>),
/// gives the last strong slot (keeping a tower that hits flyers) to the best tower of that counter group
/// the player owns, when one does. Spells ranked by rarity, then fuse level, then catalogue order; when no
/// deck tower finishes such a creep, the spells of its counter group come first.</item>
/// <item>Crew: once the ship is open, seated in its cabins as the developer profile seats them;
/// runes, once open, inserted into the deck cards and crew whose sockets take them.</item>
/// <item>Map: the zones up to the point's own are open, the story points before it won once, the
/// point itself shown.</item>
/// </list>
/// </summary>
public static partial class DevProfile
{
    /// <summary>
    /// The story point a progression target names: a point name ("Zone03_Hills/s2"), a level name
    /// ("sPVE_9") or a story level's number ("9"); null when none does.
    /// </summary>
    public static MapPointInfo? FindStoryPoint(WorldMapInfo map, string target)
    {
        ArgumentNullException.ThrowIfNull(map);
        if (string.IsNullOrWhiteSpace(target)) return null;
        string name = int.TryParse(target, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
            ? "sPVE_" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) : target;
        return DirectBattleStart.FindPoint(map, name) is { } point ? map.GetPoint(point) : null;
    }

    /// <summary>The story points in playing order: zone by zone in the map's order, each zone's points by their level's number.</summary>
    public static IReadOnlyList<MapPointInfo> StoryOrder(WorldMapInfo map)
    {
        ArgumentNullException.ThrowIfNull(map);
        return [.. map.Zones.Values.OrderBy(z => z.UnlockLevel).ThenBy(z => z.Name, StringComparer.Ordinal)
            .SelectMany(z => z.Points.Where(p => p.Type == MapPointType.Story && p.LevelName is not null)
                .OrderBy(p => StoryNumber(p.LevelName!)))
            .OrderBy(p => StoryNumber(p.LevelName!))];
    }

    private static int StoryNumber(string levelName) =>
        levelName.StartsWith("sPVE_", StringComparison.Ordinal) && int.TryParse(levelName.AsSpan(5), System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : int.MaxValue;

    /// <summary>The player level of the progression profile at a story point (rule 1).</summary>
    public static int ProgressionLevel(WorldMapInfo map, MapPointInfo point)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(point);
        MapZoneInfo zone = map.GetZone(ComplexPointName.FromString(point.Name!).ZoneName);
        return Math.Clamp(Math.Max(zone.UnlockLevel, point.BossFuseLevel), 1, ConstantData.MaxLevel);
    }

    /// <summary>Builds the progression profile of the story point <paramref name="target"/> names (see the class remarks) and saves it.</summary>
    /// <exception cref="ArgumentException">No story point goes by the target.</exception>
    public static void BuildAt(PlayerProfile profile, string? playerName, string target)
    {
        ArgumentNullException.ThrowIfNull(profile);
        WorldMapInfo map = profile.WorldMapInfo ?? throw new InvalidOperationException("The progression profile needs the world map");
        MapPointInfo point = FindStoryPoint(map, target) ?? throw new ArgumentException($"no story point plays '{target}'", nameof(target));
        int level = ProgressionLevel(map, point);

        profile.InitWithEmptyData(playerName);
        PlayerProfileCardCollection collection = profile.Collection
            ?? throw new InvalidOperationException("A new profile has no card collection");
        PlayerProfileResources resources = profile.Resources!;
        int exp = ConstantData.GetExpByLevel(level) - resources.Exp;
        if (exp > 0) resources.UpdateResource(ResourceTypes.Exp, exp, Reason, EssenceTypes.Air, 0);
        profile.GiveLevelUpBonuses(null);

        var owned = new HashSet<string>(collection.AllCards().Where(c => !c.IsShard && c.CardType is not null).Select(c => c.CardType!.Id), StringComparer.Ordinal);
        ICardInstance[] unlocked = [.. UnlockedContent(level)
            .Where(id => !owned.Contains(id))
            .Select(id => CardInstanceHelper.InstantiateCardWithBaseRarity(id, Reason))];
        collection.AddCards(unlocked);
        // Room bought to the last place would refuse the next battle once a card is won (a full inventory
        // blocks the attack): the player keeps room for a battle's loot.
        MakeRoom(collection, LootRoom);

        bool evolve = profile.IsUnlocked(GameBonus.UnlockEvolve);
        foreach (ICardInstance card in collection.AllCards().Where(c => !c.IsShard && c.Kind is CardInstanceKind.Tower or CardInstanceKind.Magic or CardInstanceKind.Crew
            && c.CardType?.Role is not (CardRole.UseEnchant or CardRole.FuseEnchant)).ToArray())
        {
            collection.RemoveCardFromCache(card);
            Raise(card.Upgrades, card.BaseRarity, level, evolve);
            collection.AddCardToCache(card);
        }
        collection.UpdateCacheStatesAll(CardUpgradesCache.CardUpgradeStates.All);

        EntityGroups finishing = FinishingCounters(point.LevelName);
        ChooseDeck(collection, CardInstanceKind.Tower, collection.TowerDeckSize, TowerRank, finishing);
        // What no deck tower finishes, the spells that do take the magic deck's slots first.
        EntityGroups unanswered = finishing & ~collection.GetCardsInDeck().Where(c => c.Kind == CardInstanceKind.Tower)
            .Aggregate((EntityGroups)0, (all, c) => all | Groups(c));
        ChooseDeck(collection, CardInstanceKind.Magic, collection.MagicDeckSize,
            c => ((Groups(c) & unanswered) != 0 ? 1 : 0, c.Upgrades.Rarity, c.FuseLevel));
        if (profile.IsUnlocked(GameBonus.UnlockShip)) SeatCrew(profile.ShipManager, collection);
        if (profile.IsUnlocked(GameBonus.UnlockRunes)) InsertRunes(profile, collection);
        OpenStoryUpTo(profile, map, point);
        FinishLessons(profile);
        profile.SaveLocal();
        Log.Info(LogChannels.Profile, "Progression profile built at {0} ({1}): level {2}, {3} cards", point.Name, point.LevelName, level,
            collection.AllCards().Count(c => !c.IsShard));
    }

    /// <summary>The card types (towers, spells, crew, runes) the content table has opened up to a level, in table order.</summary>
    public static IEnumerable<string> UnlockedContent(int level) =>
        ConstantData.GetAllExpEffects()
            .Where(e => e.Kind == ConstantData.ExpEffectKind.UnlockContent && e.UnlockId is not null)
            .Select(e => (Effect: e, Level: ConstantData.ExpEffects.First(p => p.Value.Contains(e)).Key))
            .Where(e => e.Level <= level)
            .Select(e => e.Effect.UnlockId!)
            .Where(id => SettingsStorage.GetCardType(id) is { } type && IsContent(type))
            .Distinct(StringComparer.Ordinal);

    /// <summary>
    /// Fuses the upgrades as far as the level allows and evolves them while the rarity's evolve
    /// minimum is reached (rule 4).
    /// </summary>
    public static void Raise(CardUpgrades upgrades, int baseRarity, int level, bool evolve)
    {
        ArgumentNullException.ThrowIfNull(upgrades);
        while (true)
        {
            upgrades.FuseExp = Math.Max(upgrades.FuseExp, ConstantData.GetTotalExpForCurrentMaxFuse(level, upgrades.Rarity, baseRarity));
            // The evolve minimums rise with the rarity and the fuse level stays at most the player's, so this ends.
            if (!evolve || upgrades.Rarity >= ConstantData.MaxRarity || upgrades.FuseLevel(baseRarity) < ConstantData.GetMinFuseLevelForEvolve(upgrades.Rarity))
            {
                return;
            }
            upgrades.Rarity++;
        }
    }

    /// <summary>A tower's damage per second at its base stats: the first damage row times the first fire-rate row.</summary>
    public static float BaseDamagePerSecond(CardType type)
    {
        if (type is not EntityCardType { EntitySettings.Modifiers: { } rows }) return 0f;
        float Row(ModifierTypes t) => rows.FirstOrDefault(r => r.GetType() == typeof(ModifierSettings) && r.ModType == t)?.Value ?? 0f;
        return Row(ModifierTypes.Damage) * Row(ModifierTypes.FireRate);
    }

    /// <summary>The free inventory places the progression profile keeps for the loot of its battles.</summary>
    public const int LootRoom = 10;

    /// <summary>The use count from which a tower is a field filler (rule 5).</summary>
    public const int FillerUses = 3;

    /// <summary>The tower deck slots kept for fillers (rule 5).</summary>
    public const int FillerSlots = 1;

    /// <summary>Whether the tower card is a field filler: built at least <see cref="FillerUses"/> times per battle (rule 5).</summary>
    public static bool IsFiller(ICardInstance card)
    {
        ArgumentNullException.ThrowIfNull(card);
        return card.Kind == CardInstanceKind.Tower && card.Upgrades.UseCount >= FillerUses && BaseDamagePerSecond(card.CardType!) > 0f;
    }

    private static (int, int, float) TowerRank(ICardInstance c) => (c.Upgrades.Rarity, c.FuseLevel, BaseDamagePerSecond(c.CardType!));

    // Fillers: ground hitters first, then damage per second bought per Lumen.
    private static (int, int, float) FillerRank(ICardInstance c) =>
        (HitsGround(c) ? 1 : 0, 0, BaseDamagePerSecond(c.CardType!) / Math.Max(1, EntityBuilder.DeckCardStats(c)?.UsePrice ?? 1));

    private static bool HitsGround(ICardInstance c) =>
        c.CardType is EntityCardType { EntitySettings: { } s } && s.Flags.HasFlag(EntityFlags.TargetGround);

    private static bool TargetsFlyers(ICardInstance c) =>
        c.CardType is EntityCardType { EntitySettings: { } s } && s.Flags.HasFlag(EntityFlags.TargetFly) && BaseDamagePerSecond(c.CardType) > 0f;

    /// <summary>The counter groups that alone finish creeps of the level's waves: rising again unless burnt, walking underground (rule 5).</summary>
    public static EntityGroups FinishingCounters(string? levelName)
    {
        EntityGroups needed = 0;
        foreach (WaveSettings wave in SettingsStorage.GetMapLevelSettings(levelName)?.Default?.SpawnGeneratorSettings?.Waves ?? [])
        {
            if (wave.EntityName is { } name && SettingsStorage.GetEntitySettings(name) is { } creep) needed |= creep.Groups & FinishingGroups;
        }
        return needed;
    }

    private const EntityGroups FinishingGroups = EntityGroups.Necromancy | EntityGroups.Underground;

    private static EntityGroups Groups(ICardInstance c) => c.CardType is EntityCardType { EntitySettings: { } s } ? s.Groups : 0;

    /// <summary>Empties the deck of the kind and fills it by the rule: fillers and strong towers for towers, the rank for spells (rule 5).</summary>
    private static void ChooseDeck(PlayerProfileCardCollection collection, CardInstanceKind kind, int size, Func<ICardInstance, (int, int, float)> rank,
        EntityGroups finishing = 0)
    {
        foreach (ICardInstance card in collection.GetCardsInDeck().Where(c => c.Kind == kind).ToArray())
        {
            collection.RemoveCardFromDeckSlot(card);
        }
        List<ICardInstance> Ranked(Func<ICardInstance, (int, int, float)> by, Func<ICardInstance, bool> which) => [.. collection.AllCards()
            .Where(c => c.Kind == kind && !c.IsShard && c.CardType is { Role: not (CardRole.UseEnchant or CardRole.FuseEnchant) } && which(c))
            .Select((c, i) => (Card: c, Order: i))
            .OrderByDescending(x => by(x.Card)).ThenBy(x => x.Order)
            .Select(x => x.Card)
            .DistinctBy(c => c.CardType!.Id, StringComparer.Ordinal)];
        List<ICardInstance> chosen;
        if (kind == CardInstanceKind.Tower)
        {
            chosen = [.. Ranked(FillerRank, IsFiller).Take(FillerSlots)];
            var ids = new HashSet<string>(chosen.Select(c => c.CardType!.Id), StringComparer.Ordinal);
            chosen.AddRange(Ranked(rank, c => !ids.Contains(c.CardType!.Id)).Take(size - chosen.Count));
            if (!chosen.Any(TargetsFlyers) && Ranked(rank, TargetsFlyers).FirstOrDefault() is { } air && chosen.Count > 0)
            {
                chosen[^1] = air;
            }
            foreach (EntityGroups group in new[] { EntityGroups.Necromancy, EntityGroups.Underground })
            {
                if (!finishing.HasFlag(group) || chosen.Any(c => Groups(c).HasFlag(group))) continue;
                if (Ranked(rank, c => Groups(c).HasFlag(group) && BaseDamagePerSecond(c.CardType!) > 0f).FirstOrDefault() is not { } counter) continue;
                // The last strong slot whose tower is not the deck's only one that hits flyers.
                int slot = Enumerable.Range(FillerSlots, Math.Max(0, chosen.Count - FillerSlots)).Reverse()
                    .FirstOrDefault(i => TargetsFlyers(counter) || !TargetsFlyers(chosen[i]) || chosen.Count(TargetsFlyers) > 1, -1);
                if (slot >= 0) chosen[slot] = counter;
            }
        }
        else
        {
            chosen = Ranked(rank, _ => true);
        }
        for (int slot = 0; slot < size && slot < chosen.Count; slot++)
        {
            collection.AssignCardToDeckSlot(chosen[slot], slot);
        }
    }

    /// <summary>Opens the zones up to the point's, counts each earlier story point as won once and shows the point (rule 7).</summary>
    private static void OpenStoryUpTo(PlayerProfile profile, WorldMapInfo map, MapPointInfo point)
    {
        IReadOnlyList<MapPointInfo> order = StoryOrder(map);
        int index = order.ToList().FindIndex(p => p.Name == point.Name);
        foreach (MapPointInfo story in order.Take(index + 1))
        {
            string zone = ComplexPointName.FromString(story.Name!).ZoneName;
            if (profile.Data.ZonesState.TryGetValue(zone, out MapZoneState state) && state == MapZoneState.Locked)
            {
                profile.UnlockZone(zone, ignorePrice: true, noCommit: true, visibleMines: true);
            }
            if (profile.GetPointState(story.Name!) is not StoryPointState s) continue;
            if (story.Name == point.Name)
            {
                if (s.Visibility == MapPointVisibility.Locked) profile.ShowStoryPoint(s, PointVisibilityReason.GodMode);
            }
            else
            {
                profile.SetPointVisibility(s, MapPointVisibility.Unlocked, PointVisibilityReason.GodMode);
                s.WinCount = Math.Max(1, s.WinCount);
                s.PlayCount = Math.Max(1, s.PlayCount);
            }
        }
    }
}
