using Engine;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// Development steps that prepare the running profile for one of the screen lessons, as a player
/// would come to it: the cards it needs, the lessons and windows before it behind the player. The
/// window tests' input scripts call it (`dev lesson-profile NAME`).
/// </summary>
public static class LessonProfiles
{
    public const string Fuse = "fuse", Runes = "runes", Deck = "deck", State = "state";

    /// <summary>
    /// The other lessons a profile can be prepared for: the shards on the collection's tower tab, the evolve lesson, the deck's
    /// counter lessons (before a battle whose enemies a card outside the deck answers, its deck opened), the chests on the map,
    /// the castle's button, a lost mine's report, a new league mine, an epic battle on the map, the league window and a league
    /// group's rating of five players one league above the mine's lowest (both opened; the rating's lesson to come again), every battle of the map played out (the respawn lesson), and in a battle the tooth tower's
    /// uses spent (the tower limit lesson, which a tap on its card then starts).
    /// </summary>
    public const string Shards = "shards", Evolve = "evolve", Counters = "counters", FlyCounters = "fly-counters", Chests = "chests",
        Castle = "castle", LostMine = "lost-mine", LeagueMine = "league-mine", Epic = "epic", Leagues = "leagues", Ratings = "ratings",
        Respawn = "respawn", SpentTower = "spent-tower";

    /// <summary>The fuse level of the copy the fuse lesson calls stronger; the other copy is new, at level 1.</summary>
    public const int FuseStrongerLevel = 2;

    /// <summary>The tower card whose uses <see cref="SpentTower"/> spends.</summary>
    public const string SpentTowerCard = "tooth_tower";

    /// <summary>
    /// The points the epic lesson shows: the woods' epic raid (an epic row's point, every battle of it Hard), which the woods' first
    /// won battle opens, and the start zone's replayable battle, an easy one, the easiest the map shows.
    /// </summary>
    public const string EpicHardPoint = "Zone05_1/RaidEpic", EpicEasyPoint = "Zone01_Start/rPvE";

    /// <summary>The mines of the lost-mine and league-mine lessons, in a zone the profile opens for them.</summary>
    public const string LostMinePoint = "Zone07_1/MineSilver", LeagueMinePoint = "Zone07_1/MineLumen";

    /// <summary>
    /// The rivals the league mine lesson's group races beside the player, as a run under way holds them: each named as the game's
    /// own opponents are (<see cref="RivalName"/>), with the mine levels dug above the league's first: the first places, which move
    /// up; the player, new in the run, stands at the first level under them. The host's server seats them in the group the
    /// lesson's take asks for.
    /// </summary>
    public static IReadOnlyList<(string Name, int LevelsAbove)> LeagueMineRivals => [(RivalName(0), 24), (RivalName(1), 15), (RivalName(2), 7)];

    /// <summary>
    /// The name of a lesson group's rival: a nickname of the list the game names the opponents it makes up from, the same one for
    /// the same rival every run (each rival its own).
    /// </summary>
    public static string RivalName(int rival)
    {
        string[] names = RandomNames.Names ?? throw new InvalidOperationException("Random names not loaded");
        return names[(rival * RivalNameStep + RivalNameStart) % names.Length];
    }

    private const int RivalNameStart = 11, RivalNameStep = 37;

    /// <summary>The league of the rating <see cref="Ratings"/> opens: the one over the league mine's lowest, both ways open from it.</summary>
    public const League RatingsLeague = League.Bronze2;

    /// <summary>The two chests the chest lessons find on the map.</summary>
    public static readonly string[] ChestPoints = ["Zone02_Marsh/chest", "Zone11_Ruins/chest"];

    /// <summary>
    /// The development step: prepares the profile for the named lesson, or with "state" tells the
    /// screen lessons' finished flags; the line returned is what the step prints.
    /// </summary>
    public static string Run(string argument)
    {
        if (argument != State) return "lesson-profile " + argument + (Prepare(argument) ? " done" : " failed");
        PlayerProfileRegistry? registry = Core.PlayerProfile?.Registry;
        int Flag(ProfileRegistryKeys key) => registry?.GetNumberValue(key, 0) ?? -1;
        return $"lessons fuse {Flag(ProfileRegistryKeys.FuseScenarioStarted)} runes {Flag(ProfileRegistryKeys.RunesScenarioStarted)} deck {Flag(ProfileRegistryKeys.EquipDeckScenarioStarted)}"
            + $" rune-inserted {Flag(ProfileRegistryKeys.RuneWasInserted)} locked {(BaseScenario.Locked ? 1 : 0)}";
    }

    /// <summary>Prepares the profile for the lesson; false (with an error) for an unknown lesson or without a profile.</summary>
    public static bool Prepare(string lesson)
    {
        if (Core.PlayerProfile is not { Collection: { } collection, Registry: { } registry } profile)
        {
            Log.Error(LogChannels.Profile, "No profile to prepare for a lesson");
            return false;
        }
        // The windows a young player meets on the map before these lessons are behind him.
        registry.SetNumberValue(ProfileRegistryKeys.ChooseThreeDone, 1);
        registry.SetNumberValue(ProfileRegistryKeys.ActivateStartOffersDone, 1);
        // A daily reward due would come before any lesson of the map.
        profile.Data.NextDailyRewardTime = profile.CurrentTime + TimeSpan.FromDays(1);
        switch (lesson)
        {
            case Shards:
                {
                    profile.UnlockGameBonus(GameBonus.UnlockCollection);
                    OwnShards(collection);
                    break;
                }
            case Evolve:
                registry.SetNumberValue(ProfileRegistryKeys.FuseScenarioStarted, 1);
                SetLevel(profile, EvolveScenario.MinLevel);
                profile.UnlockGameBonus(GameBonus.UnlockCollection);
                profile.UnlockGameBonus(GameBonus.UnlockEvolve);
                OwnEvolvable(profile, collection);
                break;
            case Counters or FlyCounters:
                {
                    bool fly = lesson == FlyCounters;
                    SetLevel(profile, fly ? DeckFlyCountersScenario.MinLevel : DeckCountersScenario.MinLevel + 1);
                    string counter = fly ? DeckFlyCountersScenario.Cards[0] : DeckCountersScenario.CounterCard;
                    string point = StoryPointWith(profile, fly ? DeckFlyCountersScenario.Enemies : DeckCountersScenario.Enemies);
                    // The plain lesson's deck is weak against its enemies: no tower of it answers them. The flyers lesson's deck answers
                    // every other enemy of the battle in full with each of its towers: whichever the player takes out for the air tower,
                    // the deck stands against them all afterwards, as the lesson's last words say.
                    string[] ground = [.. LevelEnemies(point).Except(DeckFlyCountersScenario.Enemies)];
                    FullDeck(collection, withFrost: !fly, [counter, .. fly ? PlainTowers(t => !ground.All(e => AnswersAlone(t, e))) : PlainTowers(t => Answers(t, DeckCountersScenario.Enemies))]);
                    Own(collection, counter, 0f);
                    profile.SaveLocal();
                    // The battle's deck opens as the point's attack opens it.
                    MapPointState state = profile.GetPointState(point);
                    return Core.Instance?.GoToSession(point, SessionManager.PreviewMode.Fast, state.SessionMode) is not null;
                }
            case Chests:
                profile.Resources?.UpdateResource(ResourceTypes.Keys, 5, CurrencyAction.Cheat, EssenceTypes.Air, 0);
                foreach (string chest in ChestPoints)
                {
                    OpenZone(profile, chest.Split('/')[0]);
                    profile.BonusManager.ShowBonusesOnZoneUnlock([(BonusPointState)profile.GetPointState(chest)]);
                }
                Ui.Get<WorldmapUIController>()?.UpdateAllZones();
                break;
            case Castle:
                // The castle's zone open and the castle itself (a player of the level that opens it).
                OpenZone(profile, MapUiController.CastleZoneName);
                profile.UnlockGameBonus(GameBonus.UnlockCastle);
                registry.SetNumberValue(ProfileRegistryKeys.MapChestScenarioStarted, 1);
                Ui.Get<WorldmapUIController>()?.UpdateAllZones();
                break;
            case LostMine:
                {
                    SetLevel(profile, MineCapturedScenario.MinLevel);
                    OpenZone(profile, LostMinePoint.Split('/')[0]);
                    profile.UnlockGameBonus(GameBonus.UnlockMail);
                    // The mine shows on the map in its new owner's hands, as a mine taken from the player does.
                    MinePointState mine = profile.GetMinePointState(LostMinePoint);
                    PvPMinePointData held = mine.MinePointData ?? new PvPMinePointData { Id = "lesson-" + LostMinePoint, PointName = LostMinePoint };
                    held.OwnMine = null;
                    held.OpponentMine = new Mine
                    {
                        Id = "lesson-rival-" + LostMinePoint, PointName = LostMinePoint, OwnerId = 1000, OwnerName = "Vex",
                        ResourceStorage = new MineResourceStorage(profile.CurrentTime, mine.GetResourceType() ?? PlayerResourceType.Lumen(), 3),
                    };
                    mine.MinePointData = held;
                    mine.Visibility = MapPointVisibility.Visible;
                    profile.SendUpdatePointState(mine);
                    // The report of the attack an hour ago, as the server sends one: who took the mine, at what level, and when.
                    DateTime attacked = profile.CurrentTime - TimeSpan.FromHours(1);
                    var report = new PvpAttackDisplayInfoMessage
                    {
                        AttackerName = "Vex", AttackerLevel = 3, AttackerWon = true, MinePointName = LostMinePoint, LumenReward = 40, AttackTimeUtc = attacked,
                    };
                    profile.NewStoredUIMessage(new StoredUiMessage(MailboxMessageContainer.WrapMessage(report, 0), attacked));
                    Ui.Get<WorldmapUIController>()?.UpdateAllZones();
                    break;
                }
            case LeagueMine:
                {
                    SetLevel(profile, LeagueMineScenario.MinLevel);
                    OpenZone(profile, LeagueMinePoint.Split('/')[0]);
                    LeagueMinePointState mine = profile.PvpManager.MineStates[LeagueMinePoint] ?? new LeagueMinePointState { PointName = LeagueMinePoint };
                    profile.PvpManager.MineStates[LeagueMinePoint] = mine;
                    mine.MineState = LeagueMineState.New;
                    profile.ShowLeagueMine(mine, null, PointVisibilityReason.Spawn);
                    Ui.Get<WorldmapUIController>()?.UpdateAllZones();
                    break;
                }
            case Epic:
                {
                    MapPointState easy = profile.GetPointState(EpicEasyPoint);
                    easy.DifficultyMode = DifficultyMode.Easy;
                    profile.SetPointVisibility(easy, MapPointVisibility.Visible, PointVisibilityReason.Complete);
                    profile.SendUpdatePointState(easy);
                    // The woods open and their first battle won: the epic raid it opens stands on the map, as a player comes to it.
                    string woods = EpicHardPoint.Split('/')[0];
                    profile.UnlockZone(woods, ignorePrice: true, noCommit: true, visibleMines: false);
                    if (!profile.DoUnlockPoint(profile.GetPointState(EpicHardPoint), false, PointVisibilityReason.Complete)) return false;
                    profile.ClearActivePves();
                    Ui.Get<WorldmapUIController>()?.UpdateAllZones();
                    break;
                }
            case Leagues:
                SetLevel(profile, LeagueWindowScenario.MinLevel);
                Ui.ShowWindow(new LeagueWindowContext(LeaguePanelState.MinesPanel));
                break;
            case Ratings:
                {
                    SetLevel(profile, LeagueWindowScenario.MinLevel);
                    // The league mine's lesson opens a group's leaderboard too, one the player may race alone: the lesson of
                    // the leaderboard is to come again over a full group.
                    registry.SetNumberValue(ProfileRegistryKeys.LeagueMineRatingsScenario, 0);
                    // A group of five racing the league mine one league above its lowest, where the last places move down a
                    // league as the first move up; the player among the first, the others named as the game's opponents are.
                    int keep = ConstantData.PvpConfig.GetDefaultMineLevel(RatingsLeague);
                    uint me = Core.Client?.PlayerId ?? 0;
                    List<MiningLeaderboardEntry> board = [.. Enumerable.Range(0, 5).Select(i => new MiningLeaderboardEntry
                    {
                        ClientId = i == 2 ? me : 1000u + (uint)i,
                        MineLevel = keep + 40 - 10 * i,
                        Name = i == 2 ? profile.Data.Name ?? "" : RivalName(i),
                    })];
                    Ui.ShowWindow(new LeagueGroupLeaderboardWindowContext { League = RatingsLeague, Leaderboard = board, Config = ConstantData.PvpConfig, PointName = LeagueMinePoint });
                    break;
                }
            case SpentTower:
                if (Core.SessionManager is not { } battle) return false;
                battle.SetCardUseCount(SpentTowerCard, 0);
                break;
            case Respawn:
                {
                    SetLevel(profile, RespawnPveScenario.MinLevel);
                    // No zone left for sale: those the level opens are granted, and every battle of the map is played out but the
                    // start zone's replayable point, which comes back in ten minutes.
                    foreach (string zone in profile.GetForSaleZones().ToArray()) profile.UnlockZone(zone, ignorePrice: true, noCommit: true, visibleMines: false);
                    LeaveOnePveToComeBack(profile, EpicEasyPoint);
                    profile.ClearActivePves();
                    Ui.Get<WorldmapUIController>()?.UpdateAllZones();
                    break;
                }
            case Fuse:
                {
                    profile.Resources?.UpdateResource(ResourceTypes.Lumen, 5000, CurrencyAction.Cheat, EssenceTypes.Air, 0);
                    // The copy the lesson calls stronger shows it on its face, a level above the other; the player's level leaves it
                    // room to grow by the fuse (a card's fuse level reaches the player's, never past it).
                    if (profile.Data.Level <= FuseStrongerLevel) SetLevel(profile, FuseStrongerLevel + 1);
                    string tower = PlainTowers(t => !collection.AllCards().Any(c => c.CardType?.Id == t)).First();
                    Own(collection, tower, ConstantData.GetTotalExpForFuse(FuseStrongerLevel, SettingsStorage.GetCardType(tower)?.BaseRarity ?? 0, false));
                    Own(collection, tower, 0f);
                    break;
                }
            case Runes:
                registry.SetNumberValue(ProfileRegistryKeys.FuseScenarioStarted, 1);
                (profile.Data.Level, profile.Data.ActualLevel) = (RunesScenario.MinLevel, RunesScenario.MinLevel);
                profile.UnlockGameBonus(GameBonus.UnlockCollection);
                profile.UnlockGameBonus(GameBonus.UnlockRunes);
                (string fitting, string rune) = FittingRune();
                Own(collection, fitting, 1f);
                Own(collection, rune, 0f);
                registry.SetNumberValue(ProfileRegistryKeys.CompletedSessionsWithRune, RunesScenario.BattlesWithRune);
                break;
            case Deck:
                foreach (ICardInstance card in collection.AllCards(CardInstanceKind.Tower, true).ToList()) collection.RemoveCard(card);
                string[] others = [.. PlainTowers(t => t != EquipDeckScenario.FrostTower).Take(StepCondition.EquipLessonInDeck)];
                foreach (string id in others) Own(collection, id, 0f);
                Own(collection, EquipDeckScenario.FrostTower, 0f);
                collection.TryForceTowerDeck(others);
                // The start raid shows on the map with its level, as its opening by the first story battle leaves it.
                MapPointState raid = profile.GetPointState(EquipDeckScenario.PointName);
                raid.MapLevel ??= profile.GenerateMapLevel(raid, raid.SessionMode, null);
                profile.SetPointVisibility(raid, MapPointVisibility.Visible, PointVisibilityReason.Complete);
                profile.SendUpdatePointState(raid);
                break;
            default:
                Log.Error(LogChannels.Profile, "No lesson profile " + lesson);
                return false;
        }
        profile.SaveLocal();
        return true;
    }

    private static void SetLevel(PlayerProfile profile, int level) => (profile.Data.Level, profile.Data.ActualLevel) = (level, level);

    // A zone opened in the profile and on the shown map alike: the map's buttons (the castle's) ask the map.
    private static void OpenZone(PlayerProfile profile, string zone)
    {
        profile.Data.ZonesState[zone] = MapZoneState.Unlocked;
        Ui.Get<WorldmapUIController>()?.UpdateZoneState(zone, MapZoneState.Unlocked);
    }

    // A plain card of the tables at the fuse level evolving from rarity 0 needs, with the recipe's essences and the Lumen held.
    private static void OwnEvolvable(PlayerProfile profile, PlayerProfileCardCollection collection)
    {
        foreach (string type in PlainTowers(_ => true))
        {
            var card = (RegularCardInstance)CardInstanceHelper.InstantiateCardWithRarity(type, 0, CurrencyAction.Cheat);
            if (card.IsShard || !InfocardHelpers.HasEvolve(card) || SettingsStorage.GetEvolveRecipeForCard(card) is not { Length: > 0 } recipe) continue;
            card.Upgrades.FuseExp = ConstantData.GetTotalExpForFuse(ConstantData.MinEvolveFuseLevelForRarity[0], card.BaseRarity, false);
            collection.AddCard(card);
            foreach (EvolveRecipe entry in recipe)
                profile.Resources?.UpdateResource(ResourceTypes.Essence, entry.NeedCount, CurrencyAction.Cheat, entry.Type, entry.Quality);
            profile.Resources?.UpdateResource(ResourceTypes.Lumen, 10_000, CurrencyAction.Cheat, EssenceTypes.Air, 0);
            return;
        }
        throw new InvalidOperationException("No plain tower of the tables evolves from rarity 0");
    }

    /// <summary>
    /// Shards of the first plain tower, fewer than a whole card takes (as the shards lesson's last words send the player for the
    /// rest), added to the collection; the shards.
    /// </summary>
    public static ICardInstance OwnShards(PlayerProfileCardCollection collection)
    {
        ArgumentNullException.ThrowIfNull(collection);
        string shardOf = PlainTowers(_ => true).First();
        ICardInstance one = CardInstanceHelper.InstantiateCardShardsWithBaseRarity(shardOf, 1, CurrencyAction.Cheat);
        int whole = one.CardType?.GetShardsForAssemble(one.Upgrades.Rarity) ?? 2;
        ICardInstance shards = CardInstanceHelper.InstantiateCardShardsWithBaseRarity(shardOf, Math.Max(1, whole - 1), CurrencyAction.Cheat);
        collection.AddCard(shards);
        return shards;
    }

    /// <summary>The first story point (by the map's order) whose level holds one of the enemies; null where none does.</summary>
    public static string? StoryPointWith(IReadOnlyCollection<string> enemies) =>
        Core.WorldMapInfo?.Points.Values
            .Where(p => p.Type == MapPointType.Story && !p.UnitTest)
            .OrderBy(p => p.Order)
            .FirstOrDefault(p => SettingsStorage.GetMapLevelSettings(p.LevelName!) is { } level && level.Default?.SpawnGeneratorSettings?.Waves?.Any(w => enemies.Contains(w.EntityName)) == true)?.Name;

    // The first story point whose level holds one of the enemies (StoryPointWith), shown on the map.
    private static string StoryPointWith(PlayerProfile profile, IReadOnlyCollection<string> enemies)
    {
        string name = StoryPointWith(enemies) ?? throw new InvalidOperationException("No story point holds " + string.Join(", ", enemies));
        MapPointState state = profile.GetPointState(name);
        profile.SetPointVisibility(state, MapPointVisibility.Visible, PointVisibilityReason.Complete);
        profile.SendUpdatePointState(state);
        return name;
    }

    // A full tower deck of plain towers (the frost tower first when asked), none of the excluded ones nor an air tower.
    private static void FullDeck(PlayerProfileCardCollection collection, bool withFrost, params string[] excluded)
    {
        foreach (ICardInstance tower in collection.AllCards(CardInstanceKind.Tower, true).ToList()) collection.RemoveCard(tower);
        string[] deck = [.. (withFrost ? new[] { EquipDeckScenario.FrostTower } : []).Concat(PlainTowers(t => t != EquipDeckScenario.FrostTower && !excluded.Contains(t)
            && !t.Contains("air", StringComparison.Ordinal) && !t.EndsWith("_foil", StringComparison.Ordinal))).Take(collection.TowerDeckSize)];
        foreach (string id in deck) Own(collection, id, 0f);
        collection.TryForceTowerDeck(deck);
    }

    // The enemies the point's battle sends.
    private static IEnumerable<string> LevelEnemies(string point) =>
        Core.WorldMapInfo?.Points.GetValueOrDefault(point)?.LevelName is { } level
            ? (SettingsStorage.GetMapLevelSettings(level)?.Default?.SpawnGeneratorSettings?.Waves ?? []).Select(w => w.EntityName).OfType<string>().Distinct()
            : [];

    // Whether a deck of the tower alone answers the enemy in full, as the preview's deck mark tells it (a tick).
    private static bool AnswersAlone(string tower, string enemy) =>
        SettingsStorage.GetEntitySettingsByCardType(SettingsStorage.GetCardType(tower))?.Groups is { } groups && SettingsStorage.GetEntitySettings(enemy) is { } settings
        && CounterCalculator.GetCounterPower([groups], settings.Groups) >= CounterPowers.Norm;

    // Whether the tower answers one of the enemies in full (its counter mark a tick).
    private static bool Answers(string tower, IEnumerable<string> enemies) =>
        SettingsStorage.GetEntitySettingsByCardType(SettingsStorage.GetCardType(tower))?.Groups is { } groups
        && enemies.Any(e => SettingsStorage.GetEntitySettings(e) is { } enemy && CounterCalculator.GetCounterPower(groups, enemy.Groups) >= CounterPowers.Norm);

    private static IEnumerable<string> PlainTowers(Func<string, bool> keep) =>
        SettingsStorage.GetCardTypes(t => t is TowerCardType && t.Role is not (CardRole.FuseEnchant or CardRole.UseEnchant) && keep(t.Id)).Select(t => t.Id);

    private static void Own(PlayerProfileCardCollection collection, string typeId, float fuseExp)
    {
        var card = (RegularCardInstance)CardInstanceHelper.InstantiateCardWithRarity(typeId, 0, CurrencyAction.Cheat);
        card.Upgrades.FuseExp = fuseExp;
        collection.AddCard(card);
    }

    // A rune of the tables and a plain tower it fits.
    private static (string Tower, string Rune) FittingRune()
    {
        foreach (CardType rune in SettingsStorage.GetCardTypes(t => t is RuneCardType))
        {
            ICardInstance runeCard = CardInstanceHelper.InstantiateCardWithRarity(rune.Id, 0, CurrencyAction.Cheat);
            foreach (string tower in PlainTowers(_ => true))
                if (InfocardHelpers.CanInsertRune(CardInstanceHelper.InstantiateCardWithRarity(tower, 0, CurrencyAction.Cheat), runeCard)) return (tower, rune.Id);
        }
        throw new InvalidOperationException("No rune of the tables fits a tower");
    }

    /// <summary>
    /// Plays out every visible battle of the map but <paramref name="point"/>, a replayable point on easy that is
    /// played out too and comes back in ten minutes (the timer the respawn lesson shows); returns its state.
    /// </summary>
    public static MapPointState LeaveOnePveToComeBack(PlayerProfile profile, string point)
    {
        foreach (SessionMode mode in new[] { SessionMode.Raid, SessionMode.Endless, SessionMode.Replayable })
            foreach (MapPointState pve in profile.Data.GetPvePointsState(mode).ToArray())
                if (pve.Visibility == MapPointVisibility.Visible && pve.PointName != point) profile.ShowPvePoint(pve, ShowMapPointType.Inactive, PointVisibilityReason.Complete);
        MapPointState state = profile.GetPointState(point);
        profile.SetPointVisibility(state, MapPointVisibility.Visible, PointVisibilityReason.Complete);
        profile.ShowPvePoint(state, ShowMapPointType.Inactive, PointVisibilityReason.Complete);
        state.DifficultyMode = DifficultyMode.Easy;
        state.Status = MapPointStatus.Next;
        foreach (PveSpawnTime entry in profile.GetNextPveSpawnTimes()) entry.Time = default;
        profile.SetNextPveSpawnTime(state.SessionMode, DifficultyMode.Easy, profile.CurrentTime.AddMinutes(10));
        profile.SendUpdatePointState(state);
        return state;
    }
}
