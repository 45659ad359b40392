using System.Reflection;

namespace Korv;

/// <summary>
/// Names a rule set that lives over the player's state (<see cref="IProfileFeature"/>): every
/// profile makes one of it, passing itself to the feature's constructor, in the order the
/// attributes are written.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class ProfileFeatureAttribute(Type feature) : Attribute
{
    public Type Feature { get; } = feature;
}

/// <summary>What a profile's working objects are rebuilt or ticked for.</summary>
public enum ProfileTick
{
    /// <summary>After the balances: the rules that run on the profile clock.</summary>
    Rules,

    /// <summary>After the talents: the random shop.</summary>
    RandomShop,

    /// <summary>After the ship: the slot shops.</summary>
    SlotShops,
}

/// <summary>
/// A rule set over the player's state that the profile carries without naming it. The profile
/// makes its features (<see cref="ProfileFeatureAttribute"/>) and calls these hooks where its own
/// life or rules reach a point they follow: a record set, working objects rebuilt, the record
/// handed on, dropped, the frame's and the profile clock's ticks, and the moments of play (a level
/// reached, a card gained, a battle ended, a server letter read). A hook a feature does not need
/// does nothing; a question no feature answers has the answer of a profile without features.
/// </summary>
public interface IProfileFeature
{
    /// <summary>A record is about to be filled or built: the first makes what lives as long as the profile.</summary>
    void RecordSet() { }

    /// <summary>The profile's own working objects are new over <paramref name="data"/>; the feature makes its own.</summary>
    void BuildWorkingObjects(PlayerProfileData data) { }

    /// <summary>The record is handed on to the long-lived parts, once the working objects stand.</summary>
    void SetData(PlayerProfileData data) { }

    /// <summary>A new profile was built (the starting balances and cards given).</summary>
    void NewProfileBuilt() { }

    /// <summary>The record was dropped: the working objects go with it.</summary>
    void Invalidate() { }

    /// <summary>The per-frame tick with the frame's unscaled seconds.</summary>
    void Update(float deltaTime) { }

    /// <summary>The profile clock's tick at <paramref name="now"/>, in the profile's update order.</summary>
    void Tick(DateTime now, ProfileTick stage) { }

    /// <summary>The player-wide boost, when the feature keeps it.</summary>
    IBoostManager? Boost => null;

    /// <summary>A point the feature keeps outside the record's containers (an event's, the castle's), or null.</summary>
    MapPointState? FindPoint(string pointId) => null;

    /// <summary>The level-up was told to the server.</summary>
    void LevelUpSent(int level) { }

    /// <summary>The level-up was shown to the player.</summary>
    void LevelUpShown(int level) { }

    /// <summary>The zones the new level opens were unlocked.</summary>
    void LevelUpZonesUnlocked(int oldLevel, int newLevel) { }

    /// <summary>The level-up was saved and its commit asked for.</summary>
    void LevelUpCommitted(int level) { }

    /// <summary>A level's bonus of a kind the feature follows was given (after the profile's own part of it).</summary>
    void LevelUpBonusGiven(GameBonus bonus, int amount) { }

    /// <summary>All bonuses of one level were given.</summary>
    void LevelUpBonusesGiven(int level) { }

    /// <summary>Bonus points became shown as their zone opened.</summary>
    void BonusPointsShown(List<BonusPointState> points) { }

    /// <summary>A zone was unlocked: this many zones are open now.</summary>
    void ZoneUnlocked(int unlockedCount) { }

    /// <summary>Friends were invited.</summary>
    void FriendsInvited(List<string>? ids) { }

    /// <summary>Cards were spent as fuse materials.</summary>
    void CardsFused(List<CardSelectData> materials) { }

    /// <summary>A whole card of a new kind came into the collection; <paramref name="evolved"/> when by an evolve.</summary>
    void EntityCardAdded(ICardInstance card, bool evolved) { }

    /// <summary>A new card came into the collection and counts for the offers.</summary>
    void NewCardCounted(ICardInstance card) { }

    /// <summary>Pays an event-currency resource card into its event; false when nothing took it.</summary>
    bool AcquireEventCurrency(PlayerResource resource, CurrencyAction action) => false;

    /// <summary>Whether a card type sits in a card task's slot.</summary>
    bool IsCardBlockedByTask(string cardId) => false;

    /// <summary>A balance went down to <paramref name="newAmount"/>.</summary>
    void ResourceDecreased(int newAmount, ResourceTypes type, EssenceTypes essenceType) { }

    /// <summary>Lumen was gained.</summary>
    void SilverGained(int amount) { }

    /// <summary>A mine's resource was collected.</summary>
    void MineResourceCollected(PlayerResource resource, bool canGet) { }

    /// <summary>A boss was put on a mine.</summary>
    void BossAssignedOnMine(string bossKey) { }

    /// <summary>The number of mines the player holds changed to <paramref name="count"/>.</summary>
    void MinesUnderControl(int count) { }

    /// <summary>The player saw that a mine was lost.</summary>
    void MineLossSeen() { }

    /// <summary>The server's forced offers came.</summary>
    void ForcedOffersCame() { }

    /// <summary>The server sent a league group's new state.</summary>
    void LeagueGroupUpdated(MiningLeagueGroup group) { }

    /// <summary>The server ended a league group's run.</summary>
    void LeagueRunEnded(PvpMineRecord record) { }

    /// <summary>The league point's reward of its finished run, or null.</summary>
    ICardInstance[][]? LeagueReward(string pointName) => null;

    /// <summary>A free new opponent was asked for on a regular mine.</summary>
    void OpponentForMineRequested(string pointName) { }

    /// <summary>Whether the event of the id (a zone event or a roll event) runs now.</summary>
    bool EventRuns(int eventId) => false;

    /// <summary>A castle battle replays the last victorious build (it earns no experience).</summary>
    bool CastleReplaySessionActive => false;

    /// <summary>The reward level of a castle battle; null without a castle.</summary>
    int? CastleSessionRewardLevel() => null;

    /// <summary>The castle bonus point's battle reward; null when none.</summary>
    Settings.BonusPointSessionReward? CastleBonusPointReward(string pointName) => null;

    /// <summary>A zone event's battle report is being made.</summary>
    void ZoneEventSessionReported(SessionProgress progress, SessionEndReport report) { }

    /// <summary>A battle's report was made.</summary>
    void BattleEnded(SessionMode mode, bool won, int challengeNumber) { }

    /// <summary>Pays a won battle's event drop; the amount paid.</summary>
    int EventCurrencyDropForWin(bool inEventArea, SessionMode mode) => 0;

    /// <summary>A finished battle's end triggers start.</summary>
    void SessionEnded() { }

    /// <summary>A battle was won.</summary>
    void LevelWon(SessionEndReport report, string[] entities) { }

    /// <summary>A won battle's triggers and streak were counted.</summary>
    void LevelWonCounted(string levelName) { }

    /// <summary>A battle was lost, aborted or restarted.</summary>
    void LevelLost(SessionMode mode, int challengeNumber) { }

    /// <summary>A lost or aborted battle (not a restart) counts for the offers.</summary>
    void LevelLossCounted(int challengeNumber, string[] entities) { }
}

/// <summary>
/// The profile's features as one: each hook runs every feature's in their order; a question takes
/// the first feature's answer that is not the default.
/// </summary>
public sealed class ProfileFeatureSet(IProfileFeature[] features)
{
    /// <summary>The profile's feature of the type; throws when none is registered.</summary>
    public T Get<T>() where T : class, IProfileFeature
    {
        foreach (IProfileFeature feature in features)
        {
            if (feature is T found)
            {
                return found;
            }
        }
        throw new InvalidOperationException("The profile has no feature " + typeof(T).Name);
    }

    private void Each(Action<IProfileFeature> hook)
    {
        foreach (IProfileFeature feature in features)
        {
            hook(feature);
        }
    }

    private T? First<T>(Func<IProfileFeature, T?> ask) where T : class
    {
        foreach (IProfileFeature feature in features)
        {
            if (ask(feature) is { } answer)
            {
                return answer;
            }
        }
        return null;
    }

    private bool Any(Func<IProfileFeature, bool> ask)
    {
        foreach (IProfileFeature feature in features)
        {
            if (ask(feature))
            {
                return true;
            }
        }
        return false;
    }

    public void RecordSet() => Each(f => f.RecordSet());

    public void BuildWorkingObjects(PlayerProfileData data) => Each(f => f.BuildWorkingObjects(data));

    public void SetData(PlayerProfileData data) => Each(f => f.SetData(data));

    public void NewProfileBuilt() => Each(f => f.NewProfileBuilt());

    public void Invalidate() => Each(f => f.Invalidate());

    public void Update(float deltaTime)
    {
        foreach (IProfileFeature feature in features)
        {
            feature.Update(deltaTime);
        }
    }

    public void Tick(DateTime now, ProfileTick stage)
    {
        foreach (IProfileFeature feature in features)
        {
            feature.Tick(now, stage);
        }
    }

    /// <summary>The player-wide boost.</summary>
    public IBoostManager Boost => First(f => f.Boost) ?? throw new InvalidOperationException("The profile has no boost");

    // Asked by the point lookup, which the tutorial's conditions run every frame: no closure.
    public MapPointState? FindPoint(string pointId)
    {
        foreach (IProfileFeature feature in features)
        {
            if (feature.FindPoint(pointId) is { } point)
            {
                return point;
            }
        }
        return null;
    }

    public void LevelUpSent(int level) => Each(f => f.LevelUpSent(level));

    public void LevelUpShown(int level) => Each(f => f.LevelUpShown(level));

    public void LevelUpZonesUnlocked(int oldLevel, int newLevel) => Each(f => f.LevelUpZonesUnlocked(oldLevel, newLevel));

    public void LevelUpCommitted(int level) => Each(f => f.LevelUpCommitted(level));

    public void LevelUpBonusGiven(GameBonus bonus, int amount) => Each(f => f.LevelUpBonusGiven(bonus, amount));

    public void LevelUpBonusesGiven(int level) => Each(f => f.LevelUpBonusesGiven(level));

    public void BonusPointsShown(List<BonusPointState> points) => Each(f => f.BonusPointsShown(points));

    public void ZoneUnlocked(int unlockedCount) => Each(f => f.ZoneUnlocked(unlockedCount));

    public void FriendsInvited(List<string>? ids) => Each(f => f.FriendsInvited(ids));

    public void CardsFused(List<CardSelectData> materials) => Each(f => f.CardsFused(materials));

    public void EntityCardAdded(ICardInstance card, bool evolved) => Each(f => f.EntityCardAdded(card, evolved));

    public void NewCardCounted(ICardInstance card) => Each(f => f.NewCardCounted(card));

    public bool AcquireEventCurrency(PlayerResource resource, CurrencyAction action) => Any(f => f.AcquireEventCurrency(resource, action));

    public bool IsCardBlockedByTask(string cardId) => Any(f => f.IsCardBlockedByTask(cardId));

    public void ResourceDecreased(int newAmount, ResourceTypes type, EssenceTypes essenceType) =>
        Each(f => f.ResourceDecreased(newAmount, type, essenceType));

    public void SilverGained(int amount) => Each(f => f.SilverGained(amount));

    public void MineResourceCollected(PlayerResource resource, bool canGet) => Each(f => f.MineResourceCollected(resource, canGet));

    public void BossAssignedOnMine(string bossKey) => Each(f => f.BossAssignedOnMine(bossKey));

    public void MinesUnderControl(int count) => Each(f => f.MinesUnderControl(count));

    public void MineLossSeen() => Each(f => f.MineLossSeen());

    public void ForcedOffersCame() => Each(f => f.ForcedOffersCame());

    public void LeagueGroupUpdated(MiningLeagueGroup group) => Each(f => f.LeagueGroupUpdated(group));

    public void LeagueRunEnded(PvpMineRecord record) => Each(f => f.LeagueRunEnded(record));

    public ICardInstance[][]? LeagueReward(string pointName) => First(f => f.LeagueReward(pointName));

    public void OpponentForMineRequested(string pointName) => Each(f => f.OpponentForMineRequested(pointName));

    public bool EventRuns(int eventId) => Any(f => f.EventRuns(eventId));

    public bool CastleReplaySessionActive => Any(f => f.CastleReplaySessionActive);

    public int? CastleSessionRewardLevel()
    {
        foreach (IProfileFeature feature in features)
        {
            if (feature.CastleSessionRewardLevel() is { } level)
            {
                return level;
            }
        }
        return null;
    }

    public Settings.BonusPointSessionReward? CastleBonusPointReward(string pointName) => First(f => f.CastleBonusPointReward(pointName));

    public void ZoneEventSessionReported(SessionProgress progress, SessionEndReport report) => Each(f => f.ZoneEventSessionReported(progress, report));

    public void BattleEnded(SessionMode mode, bool won, int challengeNumber) => Each(f => f.BattleEnded(mode, won, challengeNumber));

    public int EventCurrencyDropForWin(bool inEventArea, SessionMode mode)
    {
        int paid = 0;
        foreach (IProfileFeature feature in features)
        {
            paid += feature.EventCurrencyDropForWin(inEventArea, mode);
        }
        return paid;
    }

    public void SessionEnded() => Each(f => f.SessionEnded());

    public void LevelWon(SessionEndReport report, string[] entities) => Each(f => f.LevelWon(report, entities));

    public void LevelWonCounted(string levelName) => Each(f => f.LevelWonCounted(levelName));

    public void LevelLost(SessionMode mode, int challengeNumber) => Each(f => f.LevelLost(mode, challengeNumber));

    public void LevelLossCounted(int challengeNumber, string[] entities) => Each(f => f.LevelLossCounted(challengeNumber, entities));
}

public sealed partial class PlayerProfile
{
    private static readonly Type[] FeatureTypes = typeof(PlayerProfile).Assembly
        .GetCustomAttributes<ProfileFeatureAttribute>().Select(a => a.Feature).ToArray();

    /// <summary>The profile's features, made with it.</summary>
    public ProfileFeatureSet Features { get; }

    private static ProfileFeatureSet MakeFeatures(PlayerProfile profile) =>
        new(FeatureTypes.Select(t => (IProfileFeature)(Activator.CreateInstance(t, profile)
            ?? throw new InvalidOperationException("The profile feature " + t.Name + " could not be made"))).ToArray());
}
