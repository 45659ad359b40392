using System.Globalization;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// The player's hit points and the battle's own Lumen: creeps at the finish take hit points, a ship
/// talent regenerates them from a pool, kills, early calls and sales add Lumen, building and
/// upgrading spend it. The same calls keep the battle's statistics for its report.
/// </summary>
public partial class SessionManager
{
    private PlayerProfile? _profile;

    /// <summary>The profile the battle plays for: the one handed in, else the root object's.</summary>
    public PlayerProfile? Profile
    {
        get => _profile ?? Core.PlayerProfile;
        set => _profile = value;
    }

    /// <summary>The Lumen the HUD shows and every price is compared with: what is left plus what sales brought.</summary>
    public int SessionCurrency => _sessionProgress.LeftCurrency + _sessionProgress.SellCurrency;

    public int PlayerHP => _sessionProgress.PlayerHp;

    public int PlayerHPPool => _sessionProgress.HpRegenPool;

    public float TowerDamage => _sessionProgress.TowerDamage;

    public int BuiltTowers => _sessionProgress.BuiltTowers;

    /// <summary>The wave the HUD shows: at least 1.</summary>
    public int WaveCounter => Math.Max(_waveCounter, 1);

    /// <summary>Raised when the shown wave number changes, with it and the number of wave entries.</summary>
    public event Action<int, int>? OnWavesChange;

    /// <summary>Sets the player's hit points, never below 0.</summary>
    public void SetHP(int hp)
    {
        _sessionProgress.PlayerHp = Math.Max(hp, 0);
        OnPlayerHPChange?.Invoke(_sessionProgress.PlayerHp);
    }

    /// <summary>The ship talent's regeneration, in hit points per minute of game time.</summary>
    private float RegenPerMinute => Profile?.ShipManager?.GetTalentBonus(ShipTalentType.BaseHPRegen) ?? 0f;

    /// <summary>Regenerates hit points from the pool while the battle runs.</summary>
    public void RegenHP(float dt) => RegenHP(dt, RegenPerMinute);

    internal void RegenHP(float dt, float perMinute)
    {
        if (_state != State.Active)
        {
            return;
        }
        SessionProgress p = _sessionProgress;
        _playerHPRegen += dt * perMinute / 60.0;
        if (_playerHPRegen <= 1.0 || p.HpRegenPool < 1)
        {
            return;
        }
        int whole = (int)_playerHPRegen;
        _playerHPRegen -= whole;
        int next = Math.Min(p.StartPlayerHp, p.PlayerHp + whole);
        if (next == p.PlayerHp)
        {
            return;
        }
        p.HpRegenPool -= next - p.PlayerHp;
        p.PlayerHp = next;
        OnPlayerHPChange?.Invoke(p.PlayerHp);
        OnPlayerHPRegen?.Invoke(whole);
        OnPlayerHpRegenPoolChange?.Invoke(p.HpRegenPool);
    }

    /// <summary>
    /// A creep reached the finish: it takes its maximum player damage, or its plain player damage in a
    /// battle with a Lumen mine unless it is a real boss. At 0 hit points the battle is lost.
    /// </summary>
    /// <summary>Whether the fight is on: started and not over (creeps that arrive now cost hit points).</summary>
    private bool FightRunning =>
        !IsPreview && _state is State.Active or State.Paused or State.HardPause or State.Cinematic or State.WaitingResources;

    /// <summary>
    /// A creep reached its finish. Only a real creep (not a preview placeholder) arriving while the
    /// fight is on costs hit points; at 0 the battle is lost.
    /// </summary>
    public void ReachedDestination(Entity creep)
    {
        ArgumentNullException.ThrowIfNull(creep);
        EntityFlags flags = creep.Modifiers.Flags;
        if ((flags & EntityFlags.Creep) == 0 || (flags & EntityFlags.Placeholder) != 0 || !FightRunning)
        {
            if (CombatLogger.Enabled)
            {
                CombatLogger.Put("PlayerDamage", creep, null, "no player damage in state " + _state);
            }
            return;
        }
        bool withMine = (_spawnManager ?? SpawnManager.Instance)?.WithLumenMine ?? false;
        EntityModifiers stats = creep.Modifiers;
        int damage = (int)(!withMine || stats.Flags.IsRealBoss() ? stats.MaxPlayerDamage : stats.PlayerDamage);
        if (CombatLogger.Enabled)
        {
            CombatLogger.Put("PlayerDamage", creep, null, "player damage = " + damage.ToString(CultureInfo.InvariantCulture));
        }
        if (damage < 1 || _sessionProgress.PlayerHp < 1)
        {
            return;
        }
        SetHP(_sessionProgress.PlayerHp - damage);
        if (_sessionProgress.PlayerHp > 0 || _state is State.GameOver or State.PendingClose)
        {
            return;
        }
        int bossPercent = -1;
        if ((stats.Flags & EntityFlags.Boss) != 0)
        {
            bossPercent = creep.Health is { } health ? (int)(health.Coef * 100f) : 100;
        }
        GameOver(SessionResult.Loss, _spawnManager?.KilledWavesCount ?? 0, true, bossPercent);
    }

    public void AddLumen(int reward, bool sell)
    {
        SessionProgress p = _sessionProgress;
        if (sell)
        {
            p.SellCurrency += reward;
        }
        else
        {
            p.LeftCurrency += reward;
            p.GainCurrency += reward;
        }
        p.AllSessionCurrency += reward;
        OnPlayerLumenChange?.Invoke(SessionCurrency);
    }

    /// <summary>Spends Lumen from sales first, then from the rest; checks nothing (callers compare the price first).</summary>
    public void Pay(int price)
    {
        SessionProgress p = _sessionProgress;
        p.SellCurrency -= price;
        if (p.SellCurrency < 0)
        {
            p.LeftCurrency += p.SellCurrency;
            p.SellCurrency = 0;
            if (p.LeftCurrency < 0)
            {
                p.LeftCurrency = 0;
            }
        }
        OnPlayerLumenChange?.Invoke(SessionCurrency);
    }

    /// <summary>A kill's reward (none in castle battles; scaled in league mine battles).</summary>
    public void KillReward(Entity? entity, int reward)
    {
        if (IsCastleZoneSession)
        {
            return;
        }
        if (SessionMode == SessionMode.PvpLeague)
        {
            reward = (int)Math.Round(ConstantData.PvpConfig.LumenRewardCoeff * reward, MidpointRounding.ToEven);
        }
        AddLumen(reward, false);
        OnLumenReward?.Invoke(entity, reward);
    }

    /// <summary>The reward the spawn manager gives for calling a wave early (none in castle battles).</summary>
    public void EarlyCallReward(int reward)
    {
        if (IsCastleZoneSession)
        {
            return;
        }
        AddLumen(reward, false);
        if (reward > 0)
        {
            NextWaveUiController.Instance?.ResetLastChange();
        }
        OnLumenReward?.Invoke(null, reward);
    }

    /// <summary>Counts the damage of the player's towers and spells against creeps and totems.</summary>
    public void DealDamage(Entity target, Entity? source, float result)
    {
        if (source is null || (target.Modifiers.Flags & (EntityFlags.Creep | EntityFlags.Totem)) == 0)
        {
            return;
        }
        EntityFlags flags = source.Modifiers.Flags;
        if (Has(flags, EntityFlags.Tower | EntityFlags.HasCard))
        {
            _sessionProgress.TowerDamage += result;
        }
        else if (Has(flags, EntityFlags.Magic | EntityFlags.HasCard) && (flags & EntityFlags.Event) == 0)
        {
            _sessionProgress.MagicDamage += result;
        }
    }

    private static bool Has(EntityFlags flags, EntityFlags all) => (flags & all) == all;

    /// <summary>Kill statistics: families of the killed entity, and for creeps the killer's card and the abilities in play.</summary>
    public void EntityDead(Entity target, Entity? source)
    {
        ArgumentNullException.ThrowIfNull(target);
        SessionProgress p = _sessionProgress;
        EntityFlags flags = target.Modifiers.Flags;
        EntityGroups groups = target.Settings?.Groups ?? EntityGroups.None;
        EntityModifiers stats = target.Modifiers;
        bool creep = (flags & EntityFlags.Creep) != 0;
        if ((flags & EntityFlags.Totem) != 0) p.KilledTotems++;
        if ((flags & EntityFlags.Boss) != 0) p.KilledBosses++;
        if (creep && (flags & EntityFlags.Fly) != 0) p.KilledFly++;
        if ((groups & EntityGroups.Swarm) != 0) p.KilledSwarm++;
        if (stats.Damage > 0f && (groups & (EntityGroups.TargetDamage | EntityGroups.AOEDamage)) != 0) p.KilledDamagers++;
        if (creep && stats.UniversalDamageResistance > 0f) p.KilledArmored++;
        if (creep && (flags & EntityFlags.Spawner) != 0) p.KilledSpawners++;
        if (stats.Underground || (creep && (flags & EntityFlags.UndergroundPath) != 0)) p.KilledUndergrounds++;
        if (!creep)
        {
            return;
        }
        string key = CutFoil(string.IsNullOrEmpty(source?.Key) ? string.Empty : source.Key);
        Increment(p.KilledBySource, key);
        if (source is not null && (source.Modifiers.Flags & EntityFlags.Tower) != 0)
        {
            CountBuffs(source, p.KilledUnderSourceBuff, cut: false);
        }
        foreach (Ability ability in target.GetAbilities())
        {
            if ((ability.Settings.AbilityType & AbilityTypes.Debuff) == 0 || string.IsNullOrEmpty(ability.CasterKey))
            {
                continue;
            }
            Increment(p.KilledUnderSource, CutFoil(ability.CasterKey));
            if (ability.Caster is { } caster && (caster.Modifiers.Flags & EntityFlags.Tower) != 0)
            {
                CountBuffs(caster, p.KilledUnderSourceBuff, cut: true);
            }
        }
    }

    private static void CountBuffs(Entity tower, Dictionary<string, int> counts, bool cut)
    {
        foreach (Ability buff in tower.GetAbilities())
        {
            if ((buff.Settings.AbilityType & AbilityTypes.Buff) != 0 && !string.IsNullOrEmpty(buff.CasterKey))
            {
                Increment(counts, cut ? CutFoil(buff.CasterKey) : buff.CasterKey);
            }
        }
    }

    private static void Increment(Dictionary<string, int> counts, string key) => counts[key] = counts.GetValueOrDefault(key) + 1;

    private static string CutFoil(string key) => key.EndsWith("_foil", StringComparison.Ordinal) ? key[..^5] : key;

    /// <summary>Start entities that are cards the player has not seen yet, and every enemy of the plan.</summary>
    public HashSet<string> CollectNewItems()
    {
        var items = new HashSet<string>(StringComparer.Ordinal);
        if (MapLevel?.SpawnSettings is not { } spawnSettings)
        {
            return items;
        }
        foreach (SpawnEntitySettings entry in spawnSettings.StartEntities ?? [])
        {
            if (entry.EntityName is { } name && SettingsStorage.GetCardType(name) is not null && Profile?.Registry?.IsCardSeen(name) != true)
            {
                items.Add(name);
            }
        }
        foreach (string name in spawnSettings.EnemyEntitysNames())
        {
            items.Add(name);
        }
        return items;
    }

    /// <summary>Shows the spawned wave count when it changed (the counter starts at -1, so the first tick shows wave 1).</summary>
    public void UpdateWaveCounter()
    {
        if (_spawnManager is not { } spawner || spawner.SpawnedWavesCount == _waveCounter)
        {
            return;
        }
        _waveCounter = spawner.SpawnedWavesCount;
        OnWavesChange?.Invoke(WaveCounter, spawner.SpawnSettings.Waves?.Length ?? 0);
        Profile?.SetTutorialTrigger(TutorialHelperTriggers.AfterWaves, WaveCounter);
    }

    /// <summary>An entity's notification component reports it in its state; the HUD's notices listen.</summary>
    public void EntityNotification(Entity entity) => OnEntityNotification?.Invoke(entity);

    /// <summary>Raised with each entity whose notification component reports it (once or every frame, as its record says).</summary>
    public event Action<Entity>? OnEntityNotification;

    /// <summary>
    /// Raised when a boss appears for the first time in this battle object and its view can play a
    /// cinematic: the HUD's cinematic panel plays it and calls the action once when it hides. The
    /// battle stands in <see cref="State.Cinematic"/> meanwhile.
    /// </summary>
    public event Action<Entity, Action>? CinematicRequested;

    /// <summary>Raised when a boss whose cinematic was shown before is announced again: the panel plays the short form of that key.</summary>
    public event Action<string>? SoftCinematicRequested;

    /// <summary>Raised when the battle leaves <see cref="State.Cinematic"/>: the cinematic panel hides.</summary>
    public event Action? CinematicEnded;

    /// <summary>The boss whose cinematic plays now, or null.</summary>
    public Entity? CinematicEntity { get; private set; }

    /// <summary>Whether the full cinematic of a boss key was shown by this battle object (restarts included).</summary>
    public bool CinematicViewed(string key) => _cinematicViewed.Contains(key);

    /// <summary>
    /// Every start of an entity in the battle. The first appearance of a real boss in a running battle
    /// plays its cinematic when its view has one and a panel is there to play it (the key counts as seen
    /// either way); the battle returns to the state the cinematic interrupted when it ends.
    /// </summary>
    public void OnStartEntity(Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        _unitTest?.OnStartEntity(entity);
        if (!entity.Modifiers.Flags.IsRealBoss() || string.IsNullOrEmpty(entity.Key))
        {
            return;
        }
        // A cinematic interrupts only a running battle (a boss that shows in the preview or before the
        // fight keeps its cinematic for later).
        if (_state != State.Active || IsPreview)
        {
            return;
        }
        // Without a panel nobody would ever end the cinematic, so the battle does not enter it.
        if (!_cinematicViewed.Contains(entity.Key) && CinematicRequested is { } play && CanPlayCinematic(entity))
        {
            CinematicEntity = entity;
            entity.State = EntityStates.Cinematic;
            _stateBeforeCinematic = _state;
            SetSessionState(State.Cinematic);
            bool ended = false;
            play(entity, () =>
            {
                if (ended)
                {
                    return;
                }
                ended = true;
                EndCinematic(entity);
            });
        }
        _cinematicViewed.Add(entity.Key);
    }

    private static bool CanPlayCinematic(Entity entity) => entity.View is { } view && view.CanPlayCinematic();

    // The panel has hidden: the boss walks on and the battle goes on, unless it has moved on already
    // (game over, closing) while the cinematic played.
    private void EndCinematic(Entity entity)
    {
        if (ReferenceEquals(CinematicEntity, entity))
        {
            CinematicEntity = null;
        }
        if (entity.State == EntityStates.Cinematic)
        {
            entity.State = EntityStates.Alive;
        }
        if (_state == State.Cinematic)
        {
            SetSessionState(_stateBeforeCinematic);
        }
    }

    // The state the running cinematic interrupted, which it returns to.
    private State _stateBeforeCinematic = State.Active;

    /// <summary>A boss is announced: one whose cinematic was shown before gets the short form.</summary>
    public void OnBossComming(EntitySettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!string.IsNullOrEmpty(settings.Key) && _cinematicViewed.Contains(settings.Key))
        {
            SoftCinematicRequested?.Invoke(settings.Key);
        }
    }
}
