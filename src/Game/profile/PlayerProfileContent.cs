/*
 * Turns the player's experience into two kinds of unlocks: one global table of card weights, and a
 * set of generation parameters and weighted pools for each session mode and difficulty. Init must
 * run first: it lays down the session entries and default unlocks, then replays the effects up to
 * the given experience, and SetNewExp later applies only what lies between the old value and the
 * new one. Effects write into plain tables and drop the caches built from them, so the next read
 * of Content or Parameters rebuilds from current data. Session entries are shared, mutable
 * objects, whereas readers of the global table watch its version number.
 */
namespace Korv;

/// <summary>Whether a card type is unlocked as content, and how heavily it weighs in drops.</summary>
public interface IPlayerProfileContentUnlockTable
{
    bool IsUnlocked(string id);

    float GetCardWeight(string id);

    /// <summary>
    /// Moves on with every change of what is unlocked, so a reader may keep what it found until
    /// the number changes; below zero when the table cannot tell, and every reader asks afresh.
    /// </summary>
    int UnlockVersion => -1;
}

/// <summary>The weighted entities a generated level may use.</summary>
public sealed class LevelContent
{
    /// <summary>
    /// The pools start as empty arrays, so a kind with nothing unlocked yields an empty pool and
    /// not null.
    /// </summary>
    public ItemWeight[] AvailableTotems = [];
    public ItemWeight[] AvailableAnomalies = [];
    public ItemWeight[] AvailableCreeps = [];
    public ItemWeight[] AvailableEvents = [];
}

/// <summary>
/// The level-generation parameters and the unlocked battle content of one session mode and
/// difficulty. Both are built from their tables when first asked for and kept until a change of
/// the table drops them.
/// </summary>
public sealed class SessionParameters
{
    /// <summary>
    /// Null means it must be built on the next read. Both tables below are public and do not watch
    /// their own changes, so whoever writes to one has to call ClearCache for the matching half.
    /// </summary>
    private LevelContent? _content;
    private MapLevelParameters? _parameters;

    public SessionParameters(SessionMode sessionMode, DifficultyMode difficultyMode)
    {
        SessionMode = sessionMode;
        DifficultyMode = difficultyMode;
    }

    public SessionMode SessionMode { get; }

    public DifficultyMode DifficultyMode { get; }

    /// <summary>Overrides of the mode's default generation parameters.</summary>
    public Dictionary<MapLevelParameter, int> ParametersDict { get; } = [];

    /// <summary>Card type id to weight, in the order the ids were first unlocked.</summary>
    public Dictionary<string, float> UnlockTable { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// The halves are dropped separately because they have different sources: content comes from
    /// UnlockTable, parameters from ParametersDict. Dropping content alone is enough after an
    /// unlock, since the Parameters getter copies the pools in again on each read.
    /// </summary>
    public void ClearCache(bool content, bool parameters)
    {
        if (content)
        {
            _content = null;
        }
        if (parameters)
        {
            _parameters = null;
        }
    }

    /// <summary>The entities of the unlocked enemy and event cards, by kind, with their weights.</summary>
    public LevelContent Content => _content ??= BuildContent();

    /// <summary>The mode's default parameters with the overrides, and the unlocked content as their pools.</summary>
    public MapLevelParameters Parameters
    {
        get
        {
            // The same object is returned until the parameters are dropped, so a change a caller
            // makes to it is seen by later callers too.
            _parameters ??= BuildParameters();
            LevelContent content = Content;
            // The pools are assigned on every read, not just when the parameters are built;
            // otherwise an unlock, which clears only the content, would leave the old pools in the
            // cached parameters.
            _parameters.AvailableAnomalies = content.AvailableAnomalies;
            _parameters.AvailableCreeps = content.AvailableCreeps;
            _parameters.AvailableEvents = content.AvailableEvents;
            _parameters.AvailableTotems = content.AvailableTotems;
            return _parameters;
        }
    }

    private MapLevelParameters BuildParameters()
    {
        var parameters = new MapLevelParameters();
        // A mode without a case here keeps the values a new MapLevelParameters starts with, and
        // only the overrides below change it.
        switch (SessionMode)
        {
            case SessionMode.Regular or SessionMode.Replayable:
                ConstantData.InitMapLevelParametersForRpve(parameters);
                break;
            case SessionMode.Endless:
                ConstantData.InitMapLevelParametersForEPVE(parameters);
                break;
            case SessionMode.PvpAttack or SessionMode.PvpLeague or SessionMode.PvpVendetta:
                ConstantData.InitMapLevelParametersForPVP(parameters);
                break;
            case SessionMode.Raid:
                ConstantData.InitMapLevelParametersForRaid(parameters);
                break;
        }
        // Overrides go in after the mode's defaults so that they win. The result of SetParameter
        // is ignored, so a key without a field has no effect.
        foreach ((MapLevelParameter key, int value) in ParametersDict)
        {
            SetParameter(parameters, key, value);
        }
        return parameters;
    }

    /// <summary>Sets the field the parameter names; false for a name without a field.</summary>
    public static bool SetParameter(MapLevelParameters parameters, MapLevelParameter key, int value)
    {
        // Each parameter is mapped by hand. A new enum member needs its own case here, or its
        // overrides are stored in ParametersDict but never reach the generated parameters. Values
        // are written as given, with no range check.
        switch (key)
        {
            case MapLevelParameter.StartLumen: parameters.StartLumen = value; break;
            case MapLevelParameter.MaxTopologyLevel: parameters.MaxTopologyLevel = value; break;
            case MapLevelParameter.MinTotemsCount: parameters.MinTotemsCount = value; break;
            case MapLevelParameter.MaxTotemsCount: parameters.MaxTotemsCount = value; break;
            case MapLevelParameter.MinAnomaliesCount: parameters.MinAnomaliesCount = value; break;
            case MapLevelParameter.MaxAnomaliesCount: parameters.MaxAnomaliesCount = value; break;
            case MapLevelParameter.MinWavesCount: parameters.MinWavesCount = value; break;
            case MapLevelParameter.MaxWavesCount: parameters.MaxWavesCount = value; break;
            case MapLevelParameter.ZeroTotemTypeChance: parameters.ZeroTotemTypeChance = value; break;
            case MapLevelParameter.OneTotemTypeChance: parameters.OneTotemTypeChance = value; break;
            case MapLevelParameter.TwoTotemTypesChance: parameters.TwoTotemTypesChance = value; break;
            case MapLevelParameter.ThreeTotemTypesChance: parameters.ThreeTotemTypesChance = value; break;
            case MapLevelParameter.ZeroAnomalyTypeChance: parameters.ZeroAnomalyTypeChance = value; break;
            case MapLevelParameter.OneAnomalyTypeChance: parameters.OneAnomalyTypeChance = value; break;
            case MapLevelParameter.TwoAnomalyTypesChance: parameters.TwoAnomalyTypesChance = value; break;
            case MapLevelParameter.ThreeAnomalyTypesChance: parameters.ThreeAnomalyTypesChance = value; break;
            case MapLevelParameter.MinCreepMinorTypesCount: parameters.MinCreepMinorTypesCount = value; break;
            case MapLevelParameter.MaxCreepMinorTypesCount: parameters.MaxCreepMinorTypesCount = value; break;
            case MapLevelParameter.MinCreepMajorTypesCount: parameters.MinCreepMajorTypesCount = value; break;
            case MapLevelParameter.MaxCreepMajorTypesCount: parameters.MaxCreepMajorTypesCount = value; break;
            case MapLevelParameter.CreepBossTypesCount: parameters.CreepBossTypesCount = value; break;
            case MapLevelParameter.MajorWaveChance: parameters.MajorWaveChance = value; break;
            case MapLevelParameter.EventChance: parameters.EventChance = value; break;
            case MapLevelParameter.MinTopologyLevel: parameters.MinTopologyLevel = value; break;
            case MapLevelParameter.OneMoreMajorTypesChance: parameters.OneMoreMajorTypesChance = value; break;
            case MapLevelParameter.TwoMoreMajorTypesChance: parameters.TwoMoreMajorTypesChance = value; break;
            default: return false;
        }
        return true;
    }

    private LevelContent BuildContent()
    {
        // The pools are filled in the order the table is enumerated, and a card keeps its table
        // weight even when that weight is zero.
        List<ItemWeight> creeps = [], anomalies = [], totems = [], events = [];
        foreach ((string id, float weight) in UnlockTable)
        {
            // Skips ids the catalogue does not know, cards that are not entity cards or have no
            // entity id, and the two enchant roles. Session tables may hold such ids, because Init
            // puts every default id that is not unlocked content into them.
            if (SettingsStorage.GetCardType(id) is not EntityCardType { EntityId: { } entityId } cardType || cardType.Role is CardRole.FuseEnchant or CardRole.UseEnchant)
            {
                continue;
            }
            List<ItemWeight>? target = cardType switch
            {
                CreepCardType => creeps,
                AnomalyCardType => anomalies,
                TotemCardType => totems,
                EventCardType => events,
                _ => null,
            };
            // The pool gets the entity id, not the card type id the table is keyed by. Entity
            // cards of other kinds have no target list and are dropped.
            target?.Add(new ItemWeight(entityId, weight));
        }
        return new LevelContent { AvailableCreeps = [.. creeps], AvailableAnomalies = [.. anomalies], AvailableTotems = [.. totems], AvailableEvents = [.. events] };
    }
}

/// <summary>
/// What the player's experience has unlocked: the global content unlock table (card type id to drop
/// weight) and, per session mode and difficulty, the generation parameters and weighted battle
/// content of generated levels. Built from the experience, never saved; experience only moves it on.
/// </summary>
public sealed class PlayerProfileContent : IPlayerProfileContentUnlockTable
{
    /// <summary>The level whose effects all apply as soon as it is reached.</summary>
    public const int LastEffectsLevel = 90;

    /// <summary>
    /// Init creates the usual entries and GetSessionParameters appends missing ones. Effects that
    /// unlock PvE content walk this list, so they reach only entries that already exist.
    /// </summary>
    private readonly List<SessionParameters> _sessionParameters = [];
    /// <summary>
    /// The experience and level up to which effects have been applied. They move together at the
    /// end of SetNewExp and mark where the next call resumes.
    /// </summary>
    private int _exp;
    private int _level = 1;

    private readonly Dictionary<string, float> _contentUnlocks = new(StringComparer.Ordinal);
    /// <summary>
    /// Rises on every write to the global table and is not reset by Init, so a reader holding a
    /// number from before a rebuild still notices the change.
    /// </summary>
    private int _unlockVersion;

    /// <summary>Card type id to drop weight; changed only through the experience.</summary>
    public IReadOnlyDictionary<string, float> ContentUnlockTable => _contentUnlocks;

    /// <summary>
    /// An entry alone is not enough: the weight must be above zero. A weight of 0.5 counts as
    /// unlocked, while 0 or a missing id counts as locked, so an effect can lock a card again by
    /// setting its weight to 0.
    /// </summary>
    public bool IsUnlocked(string id) => _contentUnlocks.TryGetValue(id, out float weight) && weight > 0f;

    /// <summary>
    /// A missing id gives 0, the same answer as an id stored with weight 0.
    /// </summary>
    public float GetCardWeight(string id) => _contentUnlocks.GetValueOrDefault(id);

    public int UnlockVersion => _unlockVersion;

    /// <summary>
    /// Unlocks of the global table go through here so that the version moves with the weight. It
    /// moves even when the weight stays the same, which only costs readers a fresh look.
    /// </summary>
    private void SetUnlock(string id, float weight)
    {
        _contentUnlocks[id] = weight;
        _unlockVersion++;
    }

    /// <summary>
    /// This is the live list, not a copy. Init empties it and adds new entries, so an entry kept
    /// from before Init no longer receives updates.
    /// </summary>
    public IReadOnlyList<SessionParameters> GetAllSessionParameters() => _sessionParameters;

    /// <summary>The last entry of the pair, or a new empty one appended.</summary>
    public SessionParameters GetSessionParameters(SessionMode mode, DifficultyMode difficulty)
    {
        for (int i = _sessionParameters.Count - 1; i >= 0; i--)
        {
            if (_sessionParameters[i].SessionMode == mode && _sessionParameters[i].DifficultyMode == difficulty)
            {
                return _sessionParameters[i];
            }
        }
        // An entry made here starts with empty tables; the default unlocks Init handed out earlier
        // are not copied into it.
        var entry = new SessionParameters(mode, difficulty);
        _sessionParameters.Add(entry);
        return entry;
    }

    /// <summary>Builds everything anew from the default unlocks and the effects up to the experience.</summary>
    public void Init(int playerExp)
    {
        // Experience and level must go back to the start before SetNewExp is called below, or its
        // guard would return early and the effects already passed would not be replayed onto the
        // cleared tables.
        _exp = 0;
        _level = 1;
        _sessionParameters.Clear();
        foreach ((SessionMode mode, DifficultyMode difficulty) in new[]
        {
            (SessionMode.PvpAttack, DifficultyMode.None), (SessionMode.PvpVendetta, DifficultyMode.None),
            (SessionMode.Endless, DifficultyMode.Easy), (SessionMode.Endless, DifficultyMode.Normal), (SessionMode.Endless, DifficultyMode.Hard),
            (SessionMode.Raid, DifficultyMode.Easy), (SessionMode.Raid, DifficultyMode.Normal), (SessionMode.Raid, DifficultyMode.Hard),
            (SessionMode.Replayable, DifficultyMode.Easy), (SessionMode.Replayable, DifficultyMode.Normal), (SessionMode.Replayable, DifficultyMode.Hard),
        })
        {
            _sessionParameters.Add(new SessionParameters(mode, difficulty));
        }
        _contentUnlocks.Clear();
        // Clearing changes what is unlocked without passing through SetUnlock, so the version is
        // moved by hand.
        _unlockVersion++;
        foreach (string id in ConstantData.DefaultUnlocks)
        {
            // A default id goes to one place only: the global table if its card type is unlocked
            // as content, otherwise every session table. That is why the session entries are
            // created before this loop.
            if (SettingsStorage.GetCardType(id) is { IsUnlockedAsContent: true })
            {
                SetUnlock(id, 1f);
            }
            else
            {
                foreach (SessionParameters entry in _sessionParameters)
                {
                    entry.UnlockTable[id] = 1f;
                    entry.ClearCache(true, false);
                }
            }
        }
        SetNewExp(playerExp);
    }

    /// <summary>Applies, in balance order, every effect whose point the experience passes on its way to the new value.</summary>
    public void SetNewExp(int newExp)
    {
        // Lower or equal experience changes nothing, so effects are never undone here; only Init
        // rebuilds from zero. Once level 90 has been applied there is nothing left to pass, and
        // later calls return at once.
        if (newExp <= _exp || _level > LastEffectsLevel - 1)
        {
            return;
        }
        int target = ConstantData.GetLevelByExp(newExp);
        // Starts at the current level, not the one after it, because effects partway through that
        // level may still be ahead. Ascending order matters: a later effect on the same id or
        // parameter overwrites an earlier one.
        for (int level = _level; level <= target; level++)
        {
            // The last level applies its effects without looking at their fractions, so no
            // experience value for a level above it is needed. The break also ends the walk if the
            // target is higher.
            if (level == LastEffectsLevel)
            {
                foreach (ConstantData.ExpEffect effect in ConstantData.GetExpEffects(level))
                {
                    Apply(effect);
                }
                break;
            }
            int lo = ConstantData.GetExpByLevel(level);
            int hi = ConstantData.GetExpByLevel(level + 1);
            foreach (ConstantData.ExpEffect effect in ConstantData.GetExpEffects(level))
            {
                // The fraction is a percentage of the way through the level, rounded down for
                // positive spans. With lo 100, hi 300 and fraction 25 the threshold is 100 + 25 *
                // 200 / 100 = 150.
                int threshold = lo + effect.Fraction * (hi - lo) / 100;
                // The old value is excluded and the new one included, so successive calls apply an
                // effect once. With a threshold of 150, going from 120 to 150 applies it, and
                // going on from 150 to 200 does not.
                if (_exp < threshold && threshold <= newExp)
                {
                    Apply(effect);
                }
            }
        }
        _exp = newExp;
        _level = target;
    }

    public void UpdateMapLevelParameter(SessionMode mode, DifficultyMode difficulty, MapLevelParameter key, int value)
    {
        SessionParameters entry = GetSessionParameters(mode, difficulty);
        entry.ParametersDict[key] = value;
        // Only the parameters are dropped, as the pools do not depend on ParametersDict.
        entry.ClearCache(false, true);
    }

    public void UpdateUnlockTable(SessionMode mode, DifficultyMode difficulty, string id, float weight)
    {
        SessionParameters entry = GetSessionParameters(mode, difficulty);
        entry.UnlockTable[id] = weight;
        entry.ClearCache(true, false);
    }

    /// <summary>One line per unlocked content id: the id, ": " and its weight.</summary>
    public string GetUnlockContentDump() => string.Concat(ContentUnlockTable.Select(p => p.Key + ": " + p.Value + "\n"));

    private void Apply(ConstantData.ExpEffect effect)
    {
        switch (effect.Kind)
        {
            // An UpdateParam effect that carries no update matches no case and is ignored.
            case ConstantData.ExpEffectKind.UpdateParam when effect.ParamUpdate is { } update:
                switch (effect.ParamSessionMode)
                {
                    case SessionMode.Endless or SessionMode.Raid or SessionMode.Replayable:
                        // A named difficulty changes that entry alone; None stands for all three,
                        // so one effect sets the parameter for Easy, Normal and Hard.
                        if (update.DifficultyMode != DifficultyMode.None)
                        {
                            UpdateMapLevelParameter(effect.ParamSessionMode, update.DifficultyMode, update.Parameter, update.Value);
                        }
                        else
                        {
                            foreach (DifficultyMode difficulty in new[] { DifficultyMode.Easy, DifficultyMode.Normal, DifficultyMode.Hard })
                            {
                                UpdateMapLevelParameter(effect.ParamSessionMode, difficulty, update.Parameter, update.Value);
                            }
                        }
                        break;
                    case SessionMode.PvpAttack:
                        UpdateMapLevelParameter(SessionMode.PvpAttack, DifficultyMode.None, update.Parameter, update.Value);
                        break;
                    case SessionMode.PvpLeague:
                        throw new NotImplementedException("SessionMode.PvpLeague settings are not expected. PvpLeague uses PvpAttack settings");
                }
                break;
            case ConstantData.ExpEffectKind.UnlockForPvp:
                // Stored under difficulty None, the key Init uses for the PvpAttack entry, so the
                // lookup finds that entry and does not append another.
                UpdateUnlockTable(SessionMode.PvpAttack, DifficultyMode.None, effect.UnlockId!, effect.UnlockWeight);
                break;
            case ConstantData.ExpEffectKind.UnlockForPve:
                // Null selects every difficulty; the three cases below narrow it to one.
                UnlockPve(effect, null);
                break;
            case ConstantData.ExpEffectKind.UnlockForEasyPve:
                UnlockPve(effect, DifficultyMode.Easy);
                break;
            case ConstantData.ExpEffectKind.UnlockForNormalPve:
                UnlockPve(effect, DifficultyMode.Normal);
                break;
            case ConstantData.ExpEffectKind.UnlockForHardPve:
                UnlockPve(effect, DifficultyMode.Hard);
                break;
            case ConstantData.ExpEffectKind.UnlockContent:
                SetUnlock(effect.UnlockId!, effect.UnlockWeight);
                break;
        }
    }

    private void UnlockPve(ConstantData.ExpEffect effect, DifficultyMode? difficulty)
    {
        foreach (SessionParameters entry in _sessionParameters)
        {
            // The or-pattern is evaluated as a whole before the &&, so the difficulty test applies
            // to all three modes and not just to Replayable. For Hard, the Hard entries of
            // Endless, Raid and Replayable are changed.
            if (entry.SessionMode is SessionMode.Endless or SessionMode.Raid or SessionMode.Replayable && (difficulty is null || entry.DifficultyMode == difficulty))
            {
                entry.UnlockTable[effect.UnlockId!] = effect.UnlockWeight;
                entry.ClearCache(true, false);
            }
        }
    }
}
