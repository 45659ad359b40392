using System.Collections;
using Engine;

namespace Korv;

/// <summary>
/// What differs between the battle modes: the entry fee of a league-mine, zone-event and castle
/// battle, and the castle's own deck, budget and set-up phase, in which the player places towers
/// while the battle is paused before the castle battle proper begins.
/// </summary>
public partial class SessionManager
{
    /// <summary>The wait of each half of the castle set-up routine, in seconds of game time.</summary>
    public const float CastleSetupStepSeconds = 0.5f;

    private bool _castleBudgetWarningWasShown;
    private RoutineHandle? _castleSetup;

    /// <summary>The server's id of the player (a league group's leaderboard names the player by it); the server client's by default.</summary>
    public uint? ClientPlayerId { get; set; }

    private uint PlayerIdForLeague => ClientPlayerId ?? Core.Client?.PlayerId ?? 0;

    /// <summary>Whether the castle set-up phase has begun (towers may be placed).</summary>
    public bool CastleSessionInitialized => _castleSessionInit;

    private static PlayerResourceType LumenResource => new(ResourceTypes.Lumen, EssenceTypes.Fire, 0, 0);

    /// <summary>
    /// Charges the fee of the battle's mode through the profile (at most the balance) and returns what
    /// was charged: a league-mine battle pays its mine's battle cost in the mine's resource, a
    /// zone-event battle pays one stamina and no Lumen, a castle battle nothing, every other battle
    /// the talents' entry cost in Lumen.
    /// </summary>
    private int ChargeEntryFeeForMode()
    {
        SessionProgress p = _sessionProgress;
        int cost;
        PlayerResourceType resource = LumenResource;
        if (p.MiningLeagueGroup is { } group)
        {
            (cost, resource) = LeagueBattleCost(group);
        }
        else if (SessionMode == SessionMode.ZoneEvent)
        {
            ZoneEventModeDecreaseStamina();
            cost = 0;
        }
        else if (SessionMode == SessionMode.Castle)
        {
            cost = 0;
        }
        else
        {
            cost = Profile?.Talents?.GetSessionEntryLumenCost(p.PointLevel, p.DifficultyMode) ?? 0;
        }
        return Profile is { } profile ? profile.SessionStart(cost, resource, CardCollection) : 0;
    }

    /// <summary>
    /// The cost of a league-mine battle: the league's battle cost on the player's own mine level, in
    /// the point's mine resource, less the ship talent's cut, rounded half to even.
    /// </summary>
    public (int Cost, PlayerResourceType Resource) LeagueBattleCost(MiningLeagueGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        PlayerResourceType resource = MapPointStateContext?.CachedInfo?.MineResource ?? LumenResource;
        int mineLevel = OwnMineLevel(group, PlayerIdForLeague);
        float cut = Profile?.ShipManager?.GetTalentBonus(ShipTalentType.LeagueMineCostCut) ?? 0f;
        int baseCost = ConstantData.PvpConfig.CalcBattleCost(group.League, mineLevel, resource);
        return ((int)Math.Round(baseCost * (1.0 - cut), MidpointRounding.ToEven), resource);
    }

    /// <summary>
    /// The mine level of the player's own entry in the group's leaderboard. A group that does not list
    /// the player (its data is behind the server's) is priced at the lowest mine level, 1.
    /// </summary>
    public static int OwnMineLevel(MiningLeagueGroup group, uint playerId)
    {
        ArgumentNullException.ThrowIfNull(group);
        if (playerId != 0 && group.GroupLeaderboard?.FirstOrDefault(e => e.ClientId == playerId) is { } own)
        {
            return own.MineLevel;
        }
        Log.Warning(LogChannels.Session, "The league group {0} does not list player {1}; the battle is priced at mine level 1", group.Id, playerId);
        return 1;
    }

    /// <summary>Whether the active zone event has a stamina left for a battle (false without an active event).</summary>
    public bool ZoneEventHasStamina() =>
        Profile?.GMEventManager is { } events && events.Zones.GetActive() is { } zone && ZoneGMEventsExt.IsStaminaEnoughForSession(events.GetProgression(zone.EventId));

    /// <summary>A zone-event battle takes one stamina of the active zone event; <see cref="SessionReady"/> refuses one without it first.</summary>
    public void ZoneEventModeDecreaseStamina()
    {
        if (SessionMode != SessionMode.ZoneEvent)
        {
            return;
        }
        IZoneGMEventManager? zones = Profile?.GMEventManager?.Zones;
        if (zones?.GetActive() is not { } active)
        {
            Log.Error(LogChannels.Client, "No active ZoneEvent found");
            return;
        }
        if (!zones.DecreaseStamina(active))
        {
            Log.Error(LogChannels.Client, "ZoneEvent session started with zero stamina");
        }
    }

    /// <summary>Stamps the battle's deck with the start time, castle decks in a castle battle.</summary>
    private void UpdateDeckLastUse()
    {
        if (CardCollection is PlayerProfileCardCollection collection && Profile is { } profile)
        {
            collection.UpdateDeckLastUse(profile.CurrentTime, IsCastleSession);
            profile.SaveLocalDeferred();
        }
    }

    // ----- the castle -----

    /// <summary>
    /// The castle's deck: the castle magic deck's cooldowns and uses, the castle tower deck's prices,
    /// and uses less the towers of each kind already standing in the castle. The battle's Lumen is the
    /// castle budget left after those towers.
    /// </summary>
    public void SetupCastleDeck()
    {
        ClearDeckRecords();
        foreach (ICardInstance card in CardCollection?.GetCastleMagicDeck() ?? [])
        {
            AddMagicCard(card);
        }
        CastleManager? castle = Profile?.Castle;
        foreach (ICardInstance card in CardCollection?.GetCastleTowerDeck() ?? [])
        {
            if (card.CardType is not { } type || DeckCardStats(card) is not { } stats)
            {
                continue;
            }
            _towerBuildPrices[type.Id] = stats.UsePrice;
            _cardUseCounts[type.Id] = Math.Max(0, card.Upgrades.UseCount - (castle?.GetTowerBuildingsCount(type.Id) ?? 0));
        }
        SessionProgress p = _sessionProgress;
        p.StartCurrency = CastleBudgetBalance();
        p.LeftCurrency = p.StartCurrency;
        p.AllSessionCurrency = p.LeftCurrency;
        OnPlayerLumenChange?.Invoke(SessionCurrency);
        OnCardUseCountChange?.Invoke(null);
    }

    /// <summary>The start Lumen less the castle sell value of every castle tower standing on the map.</summary>
    public int CastleBudgetBalance()
    {
        int balance = _sessionProgress.StartCurrency;
        if (_entityManager is not { } entities)
        {
            return balance;
        }
        foreach (Entity tower in entities.GetCastleTowers())
        {
            if (SettingsStorage.GetCardType(tower.Key) is TowerCardType type)
            {
                int price = GetTowerBuildPrice(type.Id);
                int level = tower.Upgrade?.Level ?? 0;
                balance -= price + level * (int)(price * 0.5f);
            }
        }
        return balance;
    }

    /// <summary>
    /// Asked by the HUD before the castle battle proper starts: false at most once per battle, when
    /// the set-up phase runs paused and the budget still pays for a tower or an upgrade.
    /// </summary>
    public bool IsCastleBudgetExhausted()
    {
        if (_state != State.Paused || !_castleSessionInit || _castleBudgetWarningWasShown)
        {
            return true;
        }
        _castleBudgetWarningWasShown = true;
        if (SessionCurrency == 0)
        {
            return true;
        }
        foreach ((string id, int price) in _towerBuildPrices)
        {
            if (price <= SessionCurrency && CanBuildTower(id))
            {
                return false;
            }
        }
        return !(_entityManager?.GetCastleTowers().Any(CanUpgradeTower) ?? false);
    }

    // Castle modes: half a second after Ready the battle runs, half a second later it pauses and the
    // set-up phase begins. A battle that ended or was started by force meanwhile is left alone.
    private void StartCastleSetup()
    {
        _castleSetup?.Stop();
        _castleSetup = Core.StartGlobalCoroutine(InitCastleSession());
        if (_castleSetup is null)
        {
            // No root object to wait on (tools, balance runs): the phase begins at once.
            CastleSetupActive();
            CastleSetupPaused();
        }
    }

    /// <summary>The castle set-up routine: Active after 0.5 s, Paused with the set-up phase begun 0.5 s later.</summary>
    public IEnumerator InitCastleSession()
    {
        yield return new WaitForSeconds(CastleSetupStepSeconds);
        if (!CastleSetupActive())
        {
            yield break;
        }
        yield return new WaitForSeconds(CastleSetupStepSeconds);
        CastleSetupPaused();
        _castleSetup = null;
    }

    private bool CastleSetupGoesOn => _state is not (State.GameOver or State.PendingClose or State.Warmup) && !_castleSessionStarted;

    private bool CastleSetupActive()
    {
        if (!CastleSetupGoesOn)
        {
            return false;
        }
        SetSessionState(State.Active);
        return true;
    }

    private void CastleSetupPaused()
    {
        if (!CastleSetupGoesOn)
        {
            return;
        }
        SetSessionState(State.Paused);
        _castleSessionInit = true;
    }

    /// <summary>The HUD's start of the castle battle proper (its pause toggle): only once the set-up phase has begun; every magic cooldown ends.</summary>
    public void CastleSessionStart()
    {
        if (!_castleSessionInit)
        {
            return;
        }
        _castleSessionStarted = true;
        ClearMagicCooldowns();
    }

    /// <summary>Starts the castle battle proper whatever the set-up phase's progress, and runs it.</summary>
    public void ForceCastleSessionStart()
    {
        _castleSetup?.Stop();
        _castleSetup = null;
        _castleSessionStarted = true;
        ClearMagicCooldowns();
        SetSessionState(State.Active);
    }

    public bool IsCastleAlreadyStarted() => _castleSessionStarted;

    private void ClearMagicCooldowns()
    {
        foreach (string id in _currentMagicCooldowns.Keys.ToArray())
        {
            _currentMagicCooldowns[id] = 0f;
        }
    }

    private void StopCastleSetup()
    {
        _castleSetup?.Stop();
        _castleSetup = null;
    }
}
