using System.Runtime.CompilerServices;

namespace Korv;

/// <summary>
/// A compiled target filter: the ordered list of checks for the options that were set when it was
/// built. The checks read their parameters from the settings each time.
/// </summary>
public sealed class EntityFilter
{
    private readonly Func<Entity, Entity?, bool>[] _checkList;

    // The three flag options and the ignored stats are tested in place, before the other compiled checks: they need
    // only the target's stats, and most searches refuse most candidates on them.
    private readonly bool _checkIgnore;
    private readonly bool _flagChecks;
    private readonly bool _checkContains;
    private readonly bool _checkAny;
    private readonly bool _checkNotContains;
    private readonly int _checkCount;

    /// <summary>
    /// While true, only targets with anti-fog pass; the shooter sets it around a target search while
    /// its owner stands in fog without true vision, and clears it afterwards.
    /// </summary>
    public bool OnlyAntiFog;

    public EntityFilter(EntityFilterSettings settings)
    {
        Settings = settings;
        var checks = new List<Func<Entity, Entity?, bool>>();
        _checkContains = settings.ContainsFlags != 0;
        _checkAny = settings.AnyFlags != 0;
        _checkNotContains = settings.NotContainsFlags != 0;
        _flagChecks = _checkContains || _checkAny || _checkNotContains;
        int flagChecks = (_checkContains ? 1 : 0) + (_checkAny ? 1 : 0) + (_checkNotContains ? 1 : 0);
        if (settings.States is { Length: 1 }) checks.Add(CheckState);
        else if (settings.States is { Length: > 1 }) checks.Add(CheckStates);
        if (settings.EntityTypeIds is { Length: > 0 }) checks.Add(CheckTypeIds);
        if (settings.WithMover) checks.Add(CheckMover);
        if (settings.WithHealth) checks.Add(CheckHealth);
        if (settings.WithPathComponent) checks.Add(CheckPathComponent);
        if (settings.NotFullHealth) checks.Add(CheckNotFullHealth);
        if (settings.CanResurrect) checks.Add(CheckCanResurrect);
        if (settings.TornadoDependent) checks.Add(CheckTornadoDependent);
        if (settings.WindDependent) checks.Add(CheckWindDependent);
        if (settings.CanCarryLumen) checks.Add(CheckCanCarryLumen);
        if (settings.NotNew) checks.Add(CheckNotNew);
        _checkIgnore = settings.Ignore is { Length: > 0 };
        if (settings.Require is { Length: > 0 }) checks.Add(CheckRequire);
        _checkList = checks.ToArray();
        _checkCount = flagChecks + (_checkIgnore ? 1 : 0) + _checkList.Length;
    }

    public EntityFilterSettings Settings { get; }

    /// <summary>The number of compiled checks.</summary>
    public int CheckCount => _checkCount;

    /// <summary>
    /// Whether <paramref name="target"/> is a valid target for <paramref name="owner"/>. The owner may
    /// be null only when the filter does not refuse entities of the owner's own kind.
    /// </summary>
    public bool IsTargetForEntity(Entity target, Entity? owner)
    {
        EntityStates state = target.State;
        if (state is EntityStates.None or EntityStates.PendingDestroy)
        {
            return false;
        }
        if (OnlyAntiFog && !(target.Modifiers.GetValue(ModifierTypes.AntiFog) > 0f))
        {
            return false;
        }
        if (_flagChecks && !PassesFlags(target.Modifiers.Flags))
        {
            return false;
        }
        if (_checkIgnore && !CheckNotIgnore(target, owner))
        {
            return false;
        }
        return PassesEntityChecks(target, owner);
    }

    /// <summary>
    /// What <see cref="IsTargetForEntity(Entity, Entity?)"/> answers, for a registered target whose slot record is
    /// given: the state, the flags and the signs of the anti-fog and ignored stats come from the record, so the
    /// target itself is visited only by the options that need more of it.
    /// </summary>
    internal bool IsTargetForEntity(ref EntitySlotFacts.Record record, Entity target, Entity? owner)
    {
        if (record.Untracked)
        {
            return IsTargetForEntity(target, owner);
        }
        if (record.State is EntityStates.None or EntityStates.PendingDestroy)
        {
            return false;
        }
        if (OnlyAntiFog && !EntitySlotFacts.IsPositive(ref record, target, (int)ModifierTypes.AntiFog))
        {
            return false;
        }
        if (_flagChecks && !PassesFlags(EntitySlotFacts.FlagsOf(ref record, target)))
        {
            return false;
        }
        if (_checkIgnore && !CheckNotIgnore(ref record, target, owner))
        {
            return false;
        }
        return PassesEntityChecks(target, owner);
    }

    /// <summary>
    /// The record path of <see cref="IsTargetForEntity(ref EntitySlotFacts.Record, Entity, Entity?)"/> with the options
    /// read once, for a search that tests many candidates: the flag options and the ignored stats become masks, and
    /// whether the kind and compiled checks run is noted. Its answers are the same as long as the options stay as they
    /// were when it was made.
    /// </summary>
    internal RecordTest PrepareRecordTest()
    {
        EntityFilterSettings settings = Settings;
        ulong ignoreLow = 0, sightLow = 0;
        uint ignoreHigh = 0, sightHigh = 0;
        bool plain = false;
        if (_checkIgnore && settings.Ignore is { } ignore)
        {
            foreach (ModifierTypes type in ignore)
            {
                if ((uint)type >= EntitySlotFacts.TrackedStats)
                {
                    plain = true;
                    continue;
                }
                RecordTest.AddBit((int)type, ref ignoreLow, ref ignoreHigh);
                if (type is ModifierTypes.Stealth or ModifierTypes.InFog or ModifierTypes.InNight)
                {
                    RecordTest.AddBit((int)type, ref sightLow, ref sightHigh);
                }
            }
        }
        return new RecordTest(this,
            _checkContains ? settings.ContainsFlags : EntityFlags.None,
            _checkAny ? settings.AnyFlags : EntityFlags.None,
            _checkNotContains ? settings.NotContainsFlags : EntityFlags.None,
            ignoreLow, ignoreHigh, sightLow, sightHigh, plain,
            entityChecks: settings.IgnoreSame || _checkList.Length > 0, withSelf: settings.WithSelf);
    }

    /// <summary>
    /// The tests that need more of a target than its slot record: its kind, whether it is the owner, the compiled
    /// checks. Every path ends with them.
    /// </summary>
    internal bool PassesEntityChecks(Entity target, Entity? owner)
    {
        EntityFilterSettings settings = Settings;
        if (settings.IgnoreSame && IsSameKind(target, owner!))
        {
            return false;
        }
        if (ReferenceEquals(target, owner) && !settings.WithSelf)
        {
            return false;
        }
        return _checkList.Length == 0 || PassesCompiledChecks(target, owner);
    }

    /// <summary>What <see cref="PrepareRecordTest"/> makes: a filter's record tests with its options as masks.</summary>
    internal readonly struct RecordTest
    {
        private readonly EntityFilter? _filter;
        private readonly EntityFlags _contains;
        private readonly EntityFlags _any;
        private readonly EntityFlags _notContains;
        // The ignored stats, and those of them an owner with true vision sees through.
        private readonly ulong _ignoreLow;
        private readonly uint _ignoreHigh;
        private readonly ulong _sightLow;
        private readonly uint _sightHigh;
        private readonly bool _readsFlags;
        private readonly bool _readsIgnore;
        // An option the masks cannot hold: every candidate takes the filter's own path.
        private readonly bool _plain;
        // Whether the last tests need more of a target than whether it is the owner (its kind, the compiled checks),
        // and whether the owner itself may pass.
        private readonly bool _entityChecks;
        private readonly bool _withSelf;

        public RecordTest(EntityFilter filter, EntityFlags contains, EntityFlags any, EntityFlags notContains,
            ulong ignoreLow, uint ignoreHigh, ulong sightLow, uint sightHigh, bool plain, bool entityChecks, bool withSelf)
        {
            _filter = filter;
            _contains = contains;
            _any = any;
            _notContains = notContains;
            _ignoreLow = ignoreLow;
            _ignoreHigh = ignoreHigh;
            _sightLow = sightLow;
            _sightHigh = sightHigh;
            _readsFlags = (contains | any | notContains) != EntityFlags.None;
            _readsIgnore = (ignoreLow | ignoreHigh) != 0;
            _plain = plain;
            _entityChecks = entityChecks;
            _withSelf = withSelf;
        }

        /// <summary>Whether a test was prepared (a search without a filter has none).</summary>
        public bool IsSet => _filter is not null;

        /// <summary>
        /// What the filter's record path answers for a target whose state was found live; the anti-fog switch and the
        /// owner's sight are read now, as that path reads them.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Passes(ref EntitySlotFacts.Record record, Entity target, Entity? owner)
        {
            EntityFilter filter = _filter!;
            if (_plain || record.Untracked)
            {
                return filter.IsTargetForEntity(ref record, target, owner);
            }
            if (_readsFlags)
            {
                EntityFlags flags = EntitySlotFacts.FlagsOf(ref record, target);
                if ((flags & _contains) != _contains || (_any != EntityFlags.None && (flags & _any) == 0) || (flags & _notContains) != 0)
                {
                    return false;
                }
            }
            if (_readsIgnore && IgnoredStatSet(ref record, target, owner))
            {
                return false;
            }
            if (filter.OnlyAntiFog && !EntitySlotFacts.IsPositive(ref record, target, (int)ModifierTypes.AntiFog))
            {
                return false;
            }
            // Without kind or compiled checks only the owner test of the entity checks is left.
            return _entityChecks ? filter.PassesEntityChecks(target, owner) : _withSelf || !ReferenceEquals(target, owner);
        }

        /// <summary>Answers of <see cref="Quick"/>.</summary>
        public const int Refused = 0, Passed = 1, Undecided = 2;

        /// <summary>
        /// What <see cref="Passes"/> answers for a live target when the record alone decides it, without a call:
        /// <see cref="Undecided"/> whenever the answer needs more (an untracked record, a flag or stat sign not read
        /// yet, an ignored stat the owner's true vision may see through, the anti-fog switch on, kind or compiled
        /// checks), and then <see cref="Passes"/> gives it.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int Quick(ref EntitySlotFacts.Record record, Entity target, Entity? owner)
        {
            if (_plain || record.Untracked)
            {
                return Undecided;
            }
            if (_readsFlags)
            {
                if (!record.FlagsKnown)
                {
                    return Undecided;
                }
                EntityFlags flags = record.Flags;
                if ((flags & _contains) != _contains || (_any != EntityFlags.None && (flags & _any) == 0) || (flags & _notContains) != 0)
                {
                    return Refused;
                }
            }
            if (_readsIgnore)
            {
                if ((record.KnownLow & _ignoreLow) != _ignoreLow || (record.KnownHigh & _ignoreHigh) != _ignoreHigh)
                {
                    return Undecided;
                }
                ulong setLow = record.PositiveLow & _ignoreLow;
                uint setHigh = record.PositiveHigh & _ignoreHigh;
                if ((setLow | setHigh) != 0)
                {
                    return (setLow & ~_sightLow) != 0 || (setHigh & ~_sightHigh) != 0 ? Refused : Undecided;
                }
            }
            if (_entityChecks || _filter!.OnlyAntiFog)
            {
                return Undecided;
            }
            return _withSelf || !ReferenceEquals(target, owner) ? Passed : Refused;
        }

        // Whether an ignored stat is above zero for the target, short of one the owner's true vision sees through.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private bool IgnoredStatSet(ref EntitySlotFacts.Record record, Entity target, Entity? owner)
        {
            if ((record.KnownLow & _ignoreLow) != _ignoreLow || (record.KnownHigh & _ignoreHigh) != _ignoreHigh)
            {
                EntitySlotFacts.FillSigns(ref record, target, _ignoreLow, _ignoreHigh);
            }
            ulong setLow = record.PositiveLow & _ignoreLow;
            uint setHigh = record.PositiveHigh & _ignoreHigh;
            if ((setLow | setHigh) == 0)
            {
                return false;
            }
            return (setLow & ~_sightLow) != 0 || (setHigh & ~_sightHigh) != 0
                || !(owner is not null && owner.Modifiers.GetValue(ModifierTypes.TrueVision) > 0f);
        }

        public static void AddBit(int type, ref ulong low, ref uint high)
        {
            if (type < 64)
            {
                low |= 1UL << type;
            }
            else
            {
                high |= 1U << (type - 64);
            }
        }
    }

    // The ignore check on the signs the record holds; a type no record holds is read from the stats.
    private bool CheckNotIgnore(ref EntitySlotFacts.Record record, Entity target, Entity? owner)
    {
        ModifierTypes[]? ignore = Settings.Ignore;
        if (ignore is null)
        {
            return true;
        }
        for (int i = 0; i < ignore.Length; i++)
        {
            ModifierTypes type = ignore[i];
            bool positive = (uint)type < EntitySlotFacts.TrackedStats
                ? EntitySlotFacts.IsPositive(ref record, target, (int)type)
                : target.Modifiers.GetValue(type) > 0f;
            if (positive
                && !(type is ModifierTypes.Stealth or ModifierTypes.InFog or ModifierTypes.InNight
                     && owner is not null && owner.Modifiers.GetValue(ModifierTypes.TrueVision) > 0f))
            {
                return false;
            }
        }
        return true;
    }

    private static bool IsSameKind(Entity target, Entity owner) =>
        !string.IsNullOrEmpty(target.Key) && (target.Key == owner.Key || target.HolderSourceKey == owner.Key);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private bool PassesCompiledChecks(Entity target, Entity? owner)
    {
        Func<Entity, Entity?, bool>[] checks = _checkList;
        for (int i = 0; i < checks.Length; i++)
        {
            if (!checks[i](target, owner))
            {
                return false;
            }
        }
        return true;
    }

    // The flag options that were set when the filter was built, with their values read from the settings at each call
    // like every check.
    private bool PassesFlags(EntityFlags flags)
    {
        EntityFilterSettings settings = Settings;
        return (!_checkContains || (flags & settings.ContainsFlags) == settings.ContainsFlags)
            && (!_checkAny || (flags & settings.AnyFlags) != 0)
            && (!_checkNotContains || (flags & settings.NotContainsFlags) == 0);
    }

    // ----- compiled checks -----

    public bool CheckContainsFlags(Entity target, Entity? owner) =>
        (target.Modifiers.Flags & Settings.ContainsFlags) == Settings.ContainsFlags;

    public bool CheckContainsAnyFlags(Entity target, Entity? owner) => (target.Modifiers.Flags & Settings.AnyFlags) != 0;

    public bool CheckNotContainsFlags(Entity target, Entity? owner) => (target.Modifiers.Flags & Settings.NotContainsFlags) == 0;

    public bool CheckState(Entity target, Entity? owner) => Settings.States is { Length: > 0 } states && target.State == states[0];

    public bool CheckStates(Entity target, Entity? owner)
    {
        EntityStates[]? states = Settings.States;
        if (states is null)
        {
            return false;
        }
        EntityStates state = target.State;
        for (int i = 0; i < states.Length; i++)
        {
            if (states[i] == state)
            {
                return true;
            }
        }
        return false;
    }

    public bool CheckTypeIds(Entity target, Entity? owner)
    {
        string[]? ids = Settings.EntityTypeIds;
        if (ids is null)
        {
            return false;
        }
        for (int i = 0; i < ids.Length; i++)
        {
            if (string.Equals(ids[i], target.Key, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    public bool CheckMover(Entity target, Entity? owner) => target.Mover is { } mover && mover.MoveType != MoveTypes.None;

    public bool CheckHealth(Entity target, Entity? owner) => target.Health is not null;

    public bool CheckPathComponent(Entity target, Entity? owner) => target.Path is not null;

    public bool CheckNotFullHealth(Entity target, Entity? owner) => target.Health is { FullHealth: false };

    public bool CheckCanResurrect(Entity target, Entity? owner) => target.Health is { CanResurrect: true };

    public bool CheckTornadoDependent(Entity target, Entity? owner) => target.Settings?.TornadoSettings is not null;

    public bool CheckWindDependent(Entity target, Entity? owner) => target.Settings?.WindSettings is not null;

    public bool CheckCanCarryLumen(Entity target, Entity? owner)
    {
        float max = target.Modifiers.GetValue(ModifierTypes.MaxPlayerDamage);
        return max > 0f && max > target.Modifiers.GetValue(ModifierTypes.PlayerDamage);
    }

    public bool CheckNotNew(Entity target, Entity? owner) => target.Repair is not { IsNew: true };

    /// <summary>Refused when any listed stat is set; an owner with true vision sees through stealth, fog and night.</summary>
    public bool CheckNotIgnore(Entity target, Entity? owner)
    {
        ModifierTypes[]? ignore = Settings.Ignore;
        if (ignore is null)
        {
            return true;
        }
        EntityModifiers stats = target.Modifiers;
        for (int i = 0; i < ignore.Length; i++)
        {
            ModifierTypes type = ignore[i];
            // The owner's sight matters only for a target that carries one of the three.
            if (stats.GetValue(type) > 0f
                && !(type is ModifierTypes.Stealth or ModifierTypes.InFog or ModifierTypes.InNight
                     && owner is not null && owner.Modifiers.GetValue(ModifierTypes.TrueVision) > 0f))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>With any: one listed stat above 0 suffices. Without: every listed stat must be non-zero (negative counts).</summary>
    public bool CheckRequire(Entity target, Entity? owner)
    {
        ModifierTypes[]? require = Settings.Require;
        if (require is null)
        {
            return true;
        }
        if (Settings.RequireAny)
        {
            for (int i = 0; i < require.Length; i++)
            {
                if (target.Modifiers.GetValue(require[i]) > 0f)
                {
                    return true;
                }
            }
            return false;
        }
        for (int i = 0; i < require.Length; i++)
        {
            if (target.Modifiers.GetValue(require[i]) == 0f)
            {
                return false;
            }
        }
        return true;
    }

    // ----- single-stat checks that no option compiles in -----

    public bool CheckNotInvisible(Entity target, Entity? owner) => !(target.Modifiers.GetValue(ModifierTypes.Stealth) > 0f);
    public bool CheckNotUnderground(Entity target, Entity? owner) => !(target.Modifiers.GetValue(ModifierTypes.Underground) > 0f);
    public bool CheckNotInFog(Entity target, Entity? owner) => !(target.Modifiers.GetValue(ModifierTypes.InFog) > 0f);
    public bool CheckNotBuffImmune(Entity target, Entity? owner) => !(target.Modifiers.GetValue(ModifierTypes.BuffImmune) > 0f);
    public bool CheckNotImmune(Entity target, Entity? owner) => !(target.Modifiers.GetValue(ModifierTypes.MagicImmune) > 0f);
    public bool CheckNotTornadoAffected(Entity target, Entity? owner) => !(target.Modifiers.GetValue(ModifierTypes.TornadoAffected) > 0f);
    public bool CheckWithLumen(Entity target, Entity? owner) => target.Modifiers.GetValue(ModifierTypes.LumenCarrier) > 0f;
    public bool CheckUnderground(Entity target, Entity? owner) => target.Modifiers.GetValue(ModifierTypes.Underground) > 0f;
    public bool CheckNotLumenAttracted(Entity target, Entity? owner) => !(target.Modifiers.GetValue(ModifierTypes.LumenAttracted) > 0f);
}

/// <summary>The compiled filter of a filter record, made once per record and kept beside it.</summary>
public static class EntityFilterSettingsExt
{
    private static readonly ConditionalWeakTable<EntityFilterSettings, EntityFilter> Compiled = new();

    static EntityFilterSettingsExt() => Engine.World.RegisterStaticReset(Compiled.Clear);

    /// <summary>The compiled filter: made on the first call, the same object afterwards.</summary>
    public static EntityFilter GetFilter(this EntityFilterSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return Compiled.GetValue(settings, static s => new EntityFilter(s));
    }
}
