using Korv.UserInterface;
using OstrelLog;

namespace Korv;

/// <summary>
/// The rating rewards: every day at 04:00 device time the player's place in each ranking is asked
/// of the server and the best tier the place wins is marked completed, to be claimed once. On
/// Sundays the weekend tiers are in play, on other days the weekday ones; a weekend reward not
/// claimed yet keeps the tiers as they are until it is. A rank answer below 0 means the player
/// has no place in that ranking (nothing is won that day); 0 is the first place. A request that
/// fails is asked again after 5 s, the wait doubling up to 5 minutes, until an answer comes. An
/// answer overtaken by a newer recalculation of its kind, or by a new record, changes nothing: it
/// would put back the places of a day already counted and make a claimed reward claimable again.
/// The zone-event tiers are the "RatingRewards" asset's; the PvP and league tiers come from
/// <see cref="TierSource"/>, which the profile points at the registry's tables (<see cref="RegistryTiers"/>).
/// </summary>
public sealed class RatingRewardManager
{
    public const int RefreshHour = 4;

    public static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(5);
    public static readonly TimeSpan MaxRetry = TimeSpan.FromMinutes(5);

    private sealed class KindState
    {
        public bool InFlight;
        // Counts the kind's requests and recalculations; an answer counts only while it is the last.
        public int Ticket;
        public TimeSpan Backoff;
        public DateTime RetryAt = DateTime.MinValue;
    }

    private readonly PlayerProfile _profile;
    private readonly KindState[] _states = [new(), new(), new()];
    private PlayerProfileTaskData? _data;

    public RatingRewardManager(PlayerProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        _profile = profile;
    }

    /// <summary>
    /// Asks the server for the player's place in a ranking; the answer says whether the request
    /// went through and the server's 0-based place (below 0 for no place). None while offline.
    /// </summary>
    public Action<RatingKind, Action<bool, int>>? RankSource { get; set; }

    /// <summary>The PvP and league tiers; the zone-event tiers come from the asset. None until a source is set.</summary>
    public Func<RatingKind, IReadOnlyList<RatingTier>> TierSource { get; set; } = static _ => [];

    /// <summary>
    /// The registry's tiers of a kind: the weekend PvP table, then the weekday one; for the league,
    /// every day's table in the storage's order of days, each (weekend flag, threshold) once, so
    /// that a weekend reward won on Sunday is still in the list on Monday.
    /// </summary>
    public static IReadOnlyList<RatingTier> RegistryTiers(RatingKind kind) => kind switch
    {
        RatingKind.PvP =>
        [
            .. SettingsStorage.PvPRewardWeekendDictionary.Keys.Select(static r => new RatingTier(true, r)),
            .. SettingsStorage.PvPRewardDictionary.Keys.Select(static r => new RatingTier(false, r)),
        ],
        RatingKind.League =>
        [
            .. SettingsStorage.LeaguePvpRewardsStorage.Values
                .SelectMany(static day => day.Select(static t => new RatingTier(t.Value.IsWeekednReward, t.Key))).Distinct(),
        ],
        _ => [],
    };

    public bool IsRequestInFlight(RatingKind kind) => _states[(int)kind].InFlight;

    /// <summary>When a failed request of the kind is asked again; the minimum date while none failed.</summary>
    public DateTime RetryAt(RatingKind kind) => _states[(int)kind].RetryAt;

    /// <summary>The zone-event tiers of the asset, weekend tiers first, each once.</summary>
    public static IReadOnlyList<RatingTier> ZoneEventTiers() =>
        [.. RatingRewardStorageExt.ZoneEventItems().OrderByDescending(static d => d.IsWeekendReward).Select(static d => new RatingTier(d.IsWeekendReward, d.Rank)).Distinct()];

    public IReadOnlyList<RatingTier> Tiers(RatingKind kind) => kind == RatingKind.ZoneEvent ? ZoneEventTiers() : TierSource(kind);

    /// <summary>
    /// Takes the record's rating state: a kind whose list lacks a tier of its table, or holds an
    /// entry of an earlier record's rating, is recalculated at the next update; the last place is
    /// taken from a completed entry when it was not kept.
    /// </summary>
    public void SetData(PlayerProfileTaskData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = data;
        foreach (ref KindState state in _states.AsSpan()) state = new KindState();
        foreach (RatingKind kind in Enum.GetValues<RatingKind>())
        {
            List<PvPRewardProgress> entries = Entries(kind);
            bool stale = (kind != RatingKind.ZoneEvent && entries.Any(static e => e.PvPRating > 0))
                || Tiers(kind).Any(t => !entries.Any(e => e.PvPRank == t.Rank));
            if (stale)
            {
                SetRefreshTime(kind, DateTime.MinValue);
                continue;
            }
            if (LastRank(kind) == 0 && entries.FirstOrDefault(static e => e.Completed) is { } completed) SetLastRank(kind, completed.PvPRank);
        }
    }

    private PlayerProfileTaskData Data => _data ?? throw new InvalidOperationException("The rating rewards have no record yet");

    public List<PvPRewardProgress> Entries(RatingKind kind) => kind switch
    {
        RatingKind.PvP => Data.PvPRewardProgresses ??= [],
        RatingKind.League => Data.PvPLeagueRewardProgresses ??= [],
        _ => Data.ZoneEventRewardProgresses ??= [],
    };

    /// <summary>The kind's entries of the period in play, by rising threshold.</summary>
    public PvPRewardProgress[] ActiveEntries(RatingKind kind) => [.. Entries(kind).Where(static e => e.Active).OrderBy(static e => e.PvPRank)];

    public DateTime RefreshTime(RatingKind kind) => kind switch
    {
        RatingKind.PvP => Data.TimePvPRewardRefresh,
        RatingKind.League => Data.TimeLeaguePvPRewardRefresh,
        _ => Data.TimeZoneEventRewardRefresh,
    };

    private void SetRefreshTime(RatingKind kind, DateTime time)
    {
        switch (kind)
        {
            case RatingKind.PvP: Data.TimePvPRewardRefresh = time; break;
            case RatingKind.League: Data.TimeLeaguePvPRewardRefresh = time; break;
            default: Data.TimeZoneEventRewardRefresh = time; break;
        }
    }

    /// <summary>The player's place at the kind's last recalculation; 0 when unknown or none.</summary>
    public int LastRank(RatingKind kind) => kind switch
    {
        RatingKind.PvP => Data.LastPvpRank,
        RatingKind.League => Data.LastLeaguePvpRank,
        _ => Data.LastZoneEventRank,
    };

    private void SetLastRank(RatingKind kind, int rank)
    {
        switch (kind)
        {
            case RatingKind.PvP: Data.LastPvpRank = rank; break;
            case RatingKind.League: Data.LastLeaguePvpRank = rank; break;
            default: Data.LastZoneEventRank = rank; break;
        }
    }

    /// <summary>The per-second check: a kind whose refresh time has come, with no request out and no retry pending, asks for its place.</summary>
    public void Update(DateTime now)
    {
        if (_data is null) return;
        foreach (RatingKind kind in Enum.GetValues<RatingKind>())
        {
            KindState state = _states[(int)kind];
            if (now >= RefreshTime(kind) && !state.InFlight && now >= state.RetryAt) BeginRecalculate(kind);
        }
    }

    /// <summary>
    /// Asks the server for the kind's place; the answer recalculates the kind, unless the kind was
    /// recalculated or the record taken again since the request went out. Nothing while offline.
    /// </summary>
    public void BeginRecalculate(RatingKind kind)
    {
        if (RankSource is not { } source) return;
        KindState state = _states[(int)kind];
        int ticket = ++state.Ticket;
        state.InFlight = true;
        source(kind, (ok, rank) =>
        {
            if (!ReferenceEquals(_states[(int)kind], state) || state.Ticket != ticket)
            {
                Log.Warning(LogChannels.Client, "[RATING_REWARDS] {0} rank answer of an earlier request left out", kind);
                return;
            }
            if (ok) Recalculate(kind, rank);
            else Failed(kind);
        });
    }

    // A failed request: asked again after the back-off, which doubles from 5 s up to 5 minutes.
    private void Failed(RatingKind kind)
    {
        KindState state = _states[(int)kind];
        state.InFlight = false;
        state.Backoff = state.Backoff == TimeSpan.Zero ? FirstRetry : TimeSpan.FromTicks(Math.Min(MaxRetry.Ticks, state.Backoff.Ticks * 2));
        state.RetryAt = _profile.CurrentTime + state.Backoff;
        Log.Warning(LogChannels.Client, "[RATING_REWARDS] {0} rank request failed; asked again in {1} s", kind, state.Backoff.TotalSeconds);
    }

    /// <summary>
    /// The day's recalculation of a kind from the server's 0-based place (below 0: no place). The
    /// tiers left out of the table go, new ones are added; then, unless a weekend reward is still
    /// unclaimed on a weekday, the period's tiers are made active and cleared and the best tier the
    /// place wins is completed. The next recalculation is at the next 04:00; a request still out
    /// for the kind is overtaken, its answer left out.
    /// </summary>
    public void Recalculate(RatingKind kind, int rank)
    {
        KindState state = _states[(int)kind];
        state.Ticket++;
        state.InFlight = false;
        state.Backoff = TimeSpan.Zero;
        state.RetryAt = DateTime.MinValue;
        List<PvPRewardProgress> entries = Entries(kind);
        IReadOnlyList<RatingTier> tiers = Tiers(kind);
        entries.RemoveAll(e => !tiers.Contains(new RatingTier(e.IsWeekendReward, e.PvPRank)));
        foreach (RatingTier tier in tiers)
        {
            if (!entries.Any(e => e.IsWeekendReward == tier.Weekend && e.PvPRank == tier.Rank))
                entries.Add(new PvPRewardProgress { IsWeekendReward = tier.Weekend, PvPRank = tier.Rank });
        }
        int place = rank < 0 ? 0 : rank + 1;
        Log.Warning(LogChannels.Client, "[RATING_REWARDS] {0} place = {1}", kind, place);
        bool sunday = LocalNow.DayOfWeek == DayOfWeek.Sunday;
        if (!sunday && entries.Any(static e => e is { Active: true, IsWeekendReward: true, Completed: true, Claimed: false }))
        {
            // The weekend reward stays claimable: the tiers keep their flags until it is taken.
            if (LastRank(kind) == 0) SetLastRank(kind, place);
        }
        else
        {
            PvPRewardProgress? won = null;
            foreach (PvPRewardProgress entry in entries)
            {
                entry.Active = entry.IsWeekendReward == sunday;
                entry.Completed = false;
                entry.Claimed = false;
                if (place > 0 && entry.Active && entry.PvPRank >= place && (won is null || entry.PvPRank < won.PvPRank)) won = entry;
            }
            SetLastRank(kind, place);
            won?.Completed = true;
        }
        SetRefreshTime(kind, _profile.NextLocalTime(RefreshHour));
        Log.Warning(LogChannels.Client, "[RATING_REWARDS] {0} new reset time {1}", kind, RefreshTime(kind));
        _profile.SaveLocalDeferred();
        _profile.ChangeListener?.QuestUpdated();
    }

    private DateTime LocalNow => DeviceClock.ToLocal(_profile.CurrentTime);

    /// <summary>The day of the week of the profile's time on the device's clock: the league brackets of that day are in play.</summary>
    public DayOfWeek DayOfWeek => LocalNow.DayOfWeek;

    /// <summary>Whether the device's week is an even one: the local day of the year divided by 7, its whole part odd.</summary>
    public bool IsEvenWeek => LocalNow.DayOfYear / 7 % 2 == 1;

    /// <summary>
    /// The design tier a PvP or league entry pays: the PvP table of its weekend flag; for the league,
    /// today's table, or Sunday's for a weekend reward still unclaimed after its Sunday. Null when
    /// the table lacks the threshold.
    /// </summary>
    public PvPRewardSettings? TierSettings(RatingKind kind, PvPRewardProgress entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (kind == RatingKind.PvP) return SettingsStorage.GetPvPRewardSetting(entry.PvPRank, entry.IsWeekendReward);
        if (kind != RatingKind.League) return null;
        DayOfWeek today = LocalNow.DayOfWeek;
        return SettingsStorage.GetLeaguesPvPRewardSetting(entry.IsWeekendReward && today != DayOfWeek.Sunday ? DayOfWeek.Sunday : today, entry.PvPRank);
    }

    /// <summary>
    /// The loot table a card tier draws from in a week: its loot table in an even week, its
    /// even-week table (when it has one) in the others; null for a tier without a table.
    /// </summary>
    public static string? WeekLootId(PvPRewardSettings tier, bool evenWeek)
    {
        ArgumentNullException.ThrowIfNull(tier);
        if (tier.LootId is not { Length: > 0 } lootId) return null;
        return evenWeek ? lootId : tier.EvenLootId is { Length: > 0 } odd ? odd : lootId;
    }

    /// <summary>The card a shard tier pays in a week: its card in an even week, its second card (else its card) in the others.</summary>
    public static string? WeekCardTypeId(PvPRewardSettings tier, bool evenWeek)
    {
        ArgumentNullException.ThrowIfNull(tier);
        string? id = evenWeek ? tier.WeekendRewardCardTypeId : tier.SecondWeekendRewardCardTypeId ?? tier.WeekendRewardCardTypeId;
        return id is { Length: > 0 } ? id : null;
    }

    /// <summary>What a weekend PvP tier pays in a week of the given parity: its loot table, or, without one, its card of that parity as shards.</summary>
    public static (string? LootId, string? CardId) WeekendRewardSource(PvPRewardSettings tier, bool evenWeek) =>
        WeekLootId(tier, evenWeek) is { } table ? (table, null) : (null, WeekCardTypeId(tier, evenWeek));

    private bool Claimable(RatingKind kind, PvPRewardProgress entry) =>
        Entries(kind).Contains(entry) && entry is { Completed: true, Active: true, Claimed: false };

    /// <summary>
    /// Pays a won PvP reward once: a weekday tier its premium currency; a weekend tier its cards
    /// drawn from its loot table of the week's parity, or else one stack of shards of its card of the
    /// week's parity. The cards are given back for the screen to show (none for premium). Refused
    /// (false, nothing paid) for an entry not of the list, not won, not in play, claimed already or
    /// whose tier left the table, and, with an error line, for a tier whose loot or card cannot be made.
    /// </summary>
    public bool ClaimPvPReward(PvPRewardProgress entry, out ICardInstance[] cards)
    {
        ArgumentNullException.ThrowIfNull(entry);
        cards = [];
        if (!Claimable(RatingKind.PvP, entry) || TierSettings(RatingKind.PvP, entry) is not { } tier) return false;
        bool even = IsEvenWeek;
        if (!entry.IsWeekendReward)
        {
            if (_profile.Resources?.UpdateResource(ResourceTypes.Premium, tier.RewardCount, CurrencyAction.PvPRewardClaimed, EssenceTypes.Air, 0) is null)
            {
                Log.Error(LogChannels.Client, "[PVP_REWARDS] the weekday reward of rank {0} cannot be paid: the premium balance was not changed", entry.PvPRank);
                return false;
            }
        }
        else if (WeekLootId(tier, even) is { } table)
        {
            if (!TryDraw(() => _profile.LootSystem.GenerateCards(table, tier.RewardCount, CurrencyAction.PvPRewardClaimed, null), "PvP", entry, table, out cards)) return false;
        }
        else
        {
            string? cardId = WeekCardTypeId(tier, even);
            try
            {
                cards = [CardInstanceHelper.InstantiateCardShards(cardId ?? throw new ArgumentException("The tier names no card"), tier.RewardCount, CurrencyAction.PvPRewardClaimed, tier.Rarity)];
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException)
            {
                Log.Error(LogChannels.Client, "[PVP_REWARDS] the weekend reward of rank {0} cannot be paid: shards of '{1}': {2}", entry.PvPRank, cardId, e.Message);
                return false;
            }
        }
        return Paid(entry, cards);
    }

    /// <summary>
    /// Pays a won league reward once: its count of cards drawn from its loot table (the even-week
    /// table in the other weeks when it has one), leaving the league's daily ignore list out. The
    /// cards are given back for the screen to show. Refused like <see cref="ClaimPvPReward"/>, and
    /// for a tier without a loot table.
    /// </summary>
    public bool ClaimLeaguePvPReward(PvPRewardProgress entry, out ICardInstance[] cards)
    {
        ArgumentNullException.ThrowIfNull(entry);
        cards = [];
        if (!Claimable(RatingKind.League, entry) || TierSettings(RatingKind.League, entry) is not { LootId: { Length: > 0 } lootId } tier) return false;
        string table = tier.EvenLootId is { Length: > 0 } odd && !IsEvenWeek ? odd : lootId;
        if (!TryDraw(() => _profile.LootSystem.GenerateCardsWithCustomIgnore(table, tier.RewardCount, CurrencyAction.PvPLeagueRewardClaimed,
            SettingsStorage.LeagueDailyRewardIgnoreList), "league", entry, table, out cards)) return false;
        return Paid(entry, cards);
    }

    // A draw that fails, or gives nothing, pays nothing and leaves the reward to claim.
    private static bool TryDraw(Func<List<LootGenerationResult>> draw, string what, PvPRewardProgress entry, string table, out ICardInstance[] cards)
    {
        cards = [];
        try
        {
            cards = [.. draw().Select(static r => r.CardInstance)];
        }
        catch (LootException)
        {
            Log.Error(LogChannels.Client, "[RATING_REWARDS] the {0} reward of rank {1} cannot be paid: no loot table '{2}'", what, entry.PvPRank, table);
            return false;
        }
        if (cards.Length > 0) return true;
        Log.Error(LogChannels.Client, "[RATING_REWARDS] the {0} reward of rank {1} cannot be paid: loot '{2}' gave nothing", what, entry.PvPRank, table);
        return false;
    }

    private bool Paid(PvPRewardProgress entry, ICardInstance[] cards)
    {
        if (cards.Length > 0) _profile.Collection?.AddLoot(new PackedLoot(cards));
        entry.Claimed = true;
        _profile.SaveLocalDeferred();
        _profile.RequestCommit(0);
        return true;
    }

    /// <summary>
    /// Pays a won zone-event reward once: its loot boxes opened its count of times and added to the
    /// collection; the loot is given back for the screen to show. Refused (false, nothing paid) for
    /// an entry not of the list, not won, not in play, claimed already, or whose asset item lists no box.
    /// </summary>
    public bool ClaimZoneEventReward(PvPRewardProgress entry, out ICardInstance?[]?[] loot)
    {
        ArgumentNullException.ThrowIfNull(entry);
        loot = [];
        if (!Claimable(RatingKind.ZoneEvent, entry)) return false;
        if (RatingRewardStorageExt.GetZoneEventRewardData(entry.PvPRank, entry.IsWeekendReward) is not { LootBoxId.Count: > 0 } data) return false;
        loot = LootBoxExt.OpenAll(_profile, data.LootBoxId, Math.Max(1, data.RewardCount), CurrencyAction.PvPZoneRewardClaimed);
        _profile.Collection?.AddLoot(new PackedLoot([.. loot.Where(static b => b is not null).SelectMany(static b => b!).OfType<ICardInstance>()]));
        entry.Claimed = true;
        _profile.SaveLocalDeferred();
        _profile.RequestCommit(0);
        return true;
    }
}

/// <summary>The zone-event items of the "RatingRewards" asset.</summary>
public static class RatingRewardStorageExt
{
    private static RatingRewardStorage? Storage => StorageBase<RatingRewardData>.Instance as RatingRewardStorage;

    /// <summary>The zone-event items in storage order; none without the asset.</summary>
    public static IEnumerable<RatingRewardData> ZoneEventItems() =>
        Storage?.Items.Where(static d => d.RewardType == RatingRewardType.ZoneEventReward) ?? [];

    /// <summary>The first zone-event item of that threshold and weekend flag; none (logged) when the asset has none.</summary>
    public static RatingRewardData? GetZoneEventRewardData(int rank, bool isWeekendReward)
    {
        if (ZoneEventItems().FirstOrDefault(d => d.Rank == rank && d.IsWeekendReward == isWeekendReward) is { } data) return data;
        Log.Error(LogChannels.Client, "Zone event reward data with param: Rank {0} IsWeekend {1} not implemented", rank, isWeekendReward);
        return null;
    }

    public static bool StorageContainZoneEventRewardData(int rank, bool isWeekendReward) =>
        ZoneEventItems().Any(d => d.Rank == rank && d.IsWeekendReward == isWeekendReward);
}
