using System.Collections;
using System.Runtime.CompilerServices;

namespace Korv;

/// <summary>
/// One entity's stat set: the modifiers that currently apply to it, a lazily computed cache of every
/// stat, the entity's flags (its own plus those derived from stats) and the card facts the stat rules
/// need. A stat is computed by its rule on first read and cached until a modifier of its type, or of a
/// type whose dependency list leads to it, is added or removed.
/// </summary>
public sealed class EntityModifiers : IEnumerable<Modifier>
{
    private FuseSettings _fuseSettings;
    private bool _fastDead;
    private EntityFlags _baseFlags;
    // The derived flags, valid while _flagsCached is set.
    private EntityFlags _currentFlags;
    private bool _flagsCached;
    // The cached values, held inside the object beside their validity bits and the flags: the stats a target search
    // reads of each candidate then sit in the one object.
    private ValueSlots _values;
    // One bit per stat whose cached value is valid (types 0..63, then 64..127), kept in the object itself so that a
    // cached read touches only the object and the value array.
    private ulong _validLow;
    private ulong _validHigh;
    private readonly HashSet<Modifier> _modifierSet;
    private readonly List<Modifier> _modifierList;
    // The entity manager's slot record that mirrors these stats for target searches, told of every invalidation.
    private EntitySlotFacts? _mirror;
    private int _mirrorSlot;

    public EntityModifiers(EntityFlags flags, int rarity, int foilLevel, FuseSettings? fuseSettings)
    {
        _baseFlags = flags;
        _currentFlags = flags;
        _flagsCached = true;
        Rarity = rarity;
        FoilLevel = foilLevel;
        _fuseSettings = fuseSettings ?? FuseSettings.Default;
        _modifierSet = new HashSet<Modifier>(ReferenceEqualityComparer.Instance);
        _modifierList = [];
    }

    /// <summary>Never null: setting null stores the all-zero default.</summary>
    public FuseSettings FuseSettings
    {
        get => _fuseSettings;
        set => _fuseSettings = value ?? FuseSettings.Default;
    }

    /// <summary>The card rarity the stats were built for; −1 without a card.</summary>
    public int Rarity { get; set; }

    /// <summary>The card foil level the stats were built for; −1 without a card.</summary>
    public int FoilLevel { get; set; }

    /// <summary>The types of the modifiers in the set: a type stays while one modifier of it remains.</summary>
    public HashSet<ModifierTypes> ModifierTypesSet { get; } = [];

    /// <summary>Set by the shooter while it aims; read by the view.</summary>
    public bool Aiming { get; set; }

    /// <summary>While set, every invalidated stat that has a rule is added to it (the stat pop-up highlights them).</summary>
    public HashSet<ModifierTypes>? ChangingSet { get; set; }

    /// <summary>Raised for every invalidated stat whose rule is marked visible.</summary>
    public event Action<ModifierTypes>? VisualModifierChanged;

    /// <summary>The modifier set in its stable enumeration order, for the reductions.</summary>
    internal List<Modifier> ModifierList => _modifierList;

    public int Count => _modifierList.Count;

    /// <summary>
    /// A copy that shares the same modifier objects (and so holds the same modifier types), with the
    /// current (derived) flags as its own flags and the cached values carried over; used by upgrade and
    /// aura previews.
    /// </summary>
    public EntityModifiers Clone()
    {
        var clone = new EntityModifiers(Flags, Rarity, FoilLevel, _fuseSettings);
        clone._values = _values;
        clone._validLow = _validLow;
        clone._validHigh = _validHigh;
        foreach (Modifier mod in _modifierList)
        {
            clone._modifierSet.Add(mod);
            clone._modifierList.Add(mod);
        }
        clone.ModifierTypesSet.UnionWith(ModifierTypesSet);
        return clone;
    }

    // ----- reading stats -----

    /// <summary>The stat's value: one lookup while cached, else computed by its rule and cached.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float GetValue(ModifierTypes type)
    {
        int index = (int)type;
        // A type outside the table fails in the value lookup (its bit would alias another type's).
        if ((uint)index < ValueSlotCount && ((index < 64 ? _validLow : _validHigh) & (1UL << index)) != 0)
        {
            return _values[index];
        }
        return Compute(index);
    }

    // Computes, caches and returns a stat that is not cached.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private float Compute(int index)
    {
        ModifierTypeInfo? info = ModifiersData.Get((ModifierTypes)index);
        float value = info is null ? 0f : info.Calculate(this);
        _values[index] = value;
        if (index < 64)
        {
            _validLow |= 1UL << index;
        }
        else
        {
            _validHigh |= 1UL << index;
        }
        return value;
    }

    /// <summary>The sum of the type's modifier values; <paramref name="default"/> when there are none.</summary>
    public float GetSum(ModifierTypes type, float @default)
    {
        bool any = false;
        float sum = 0f;
        foreach (Modifier mod in _modifierList)
        {
            if (mod.ModifierType == type)
            {
                sum += mod.Value;
                any = true;
            }
        }
        return any ? sum : @default;
    }

    /// <summary>The sum of the type's modifier values, each truncated toward zero first.</summary>
    public float GetSumTrunc(ModifierTypes type, float @default)
    {
        bool any = false;
        float sum = 0f;
        foreach (Modifier mod in _modifierList)
        {
            if (mod.ModifierType == type)
            {
                sum += MathF.Truncate(mod.Value);
                any = true;
            }
        }
        return any ? sum : @default;
    }

    /// <summary>The product of the type's modifier values; <paramref name="default"/> when there are none.</summary>
    public float GetMult(ModifierTypes type, float @default)
    {
        bool any = false;
        float product = 1f;
        foreach (Modifier mod in _modifierList)
        {
            if (mod.ModifierType == type)
            {
                product *= mod.Value;
                any = true;
            }
        }
        return any ? product : @default;
    }

    /// <summary>The largest of the type's modifier values (signed); <paramref name="default"/> when there are none.</summary>
    public float GetMax(ModifierTypes type, float @default)
    {
        bool any = false;
        float max = 0f;
        foreach (Modifier mod in _modifierList)
        {
            if (mod.ModifierType == type && (!any || mod.Value > max))
            {
                max = mod.Value;
                any = true;
            }
        }
        return any ? max : @default;
    }

    /// <summary>The values of the type's modifiers, lazily, in set order.</summary>
    public IEnumerable<float> GetValues(ModifierTypes type)
    {
        foreach (Modifier mod in _modifierList)
        {
            if (mod.ModifierType == type)
            {
                yield return mod.Value;
            }
        }
    }

    public string GetValueString(ModifierTypes type) => ModifiersData.GetString(type, GetValue(type));

    /// <summary>
    /// For every type with a rule, in ascending order (only headline stats when <paramref name="onlyMain"/>),
    /// the triple (type, this value, other value) where the two differ.
    /// </summary>
    public (ModifierTypes Type, float Value, float OtherValue)[] GetModifiersDifference(EntityModifiers other, bool onlyMain)
    {
        var result = new List<(ModifierTypes, float, float)>();
        ModifierTypeInfo?[] rows = ModifiersData.Data;
        for (int i = 0; i < rows.Length; i++)
        {
            ModifierTypeInfo? row = rows[i];
            if (row is null || (onlyMain && !row.IsMain))
            {
                continue;
            }
            var type = (ModifierTypes)i;
            float mine = GetValue(type);
            float theirs = other.GetValue(type);
            if (mine != theirs)
            {
                result.Add((type, mine, theirs));
            }
        }
        return result.ToArray();
    }

    /// <summary>Whether the modifier object is in the set.</summary>
    public bool Containes(Modifier mod) => _modifierSet.Contains(mod);

    public List<Modifier>.Enumerator GetEnumerator() => _modifierList.GetEnumerator();

    IEnumerator<Modifier> IEnumerable<Modifier>.GetEnumerator() => _modifierList.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _modifierList.GetEnumerator();

    // ----- changing the set -----

    /// <summary>Adds the modifier (once) and invalidates its type and everything depending on it, also when it was already present.</summary>
    public void Add(Modifier mod)
    {
        if (_modifierSet.Add(mod))
        {
            _modifierList.Add(mod);
        }
        ModifierTypesSet.Add(mod.ModifierType);
        UpdateCache(mod.ModifierType);
    }

    public Modifier Add(ModifierSettings modSettings)
    {
        var mod = new Modifier(modSettings);
        Add(mod);
        return mod;
    }

    public Modifier Add(ModifierTypes modifierType, float value, ModifierGroups group)
    {
        var mod = new Modifier(modifierType, value, group);
        Add(mod);
        return mod;
    }

    /// <summary>
    /// Removes one modifier. Resistance counters (stun, fear, teleport) are kept: the call reports
    /// success and removes nothing. False when the modifier is not in the set.
    /// </summary>
    public bool Remove(Modifier mod)
    {
        if (mod.ModifierType is ModifierTypes.FearResist or ModifierTypes.StunResist or ModifierTypes.TeleportResist)
        {
            return true;
        }
        if (!_modifierSet.Remove(mod))
        {
            return false;
        }
        _modifierList.Remove(mod);
        UpdateCache(mod.ModifierType);
        if (!HasAny(mod.ModifierType))
        {
            ModifierTypesSet.Remove(mod.ModifierType);
        }
        return true;
    }

    private bool HasAny(ModifierTypes type)
    {
        foreach (Modifier mod in _modifierList)
        {
            if (mod.ModifierType == type)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Removes every modifier of the type. Stun and fear resistances are kept (true, nothing removed);
    /// teleport resistance is removed like any other. False when there was none.
    /// </summary>
    public bool Remove(ModifierTypes type)
    {
        if (type is ModifierTypes.FearResist or ModifierTypes.StunResist)
        {
            return true;
        }
        int removed = _modifierList.RemoveAll(mod =>
        {
            if (mod.ModifierType != type)
            {
                return false;
            }
            _modifierSet.Remove(mod);
            return true;
        });
        if (removed == 0)
        {
            return false;
        }
        UpdateCache(type);
        ModifierTypesSet.Remove(type);
        return true;
    }

    public void AddBaseFlags(EntityFlags flag)
    {
        _baseFlags |= flag;
        _flagsCached = false;
        _mirror?.OnFlagsCleared(_mirrorSlot);
    }

    /// <summary>
    /// Makes a slot record mirror these stats: it hears of every invalidation from now on. False, and nothing
    /// changed, when another slot's record mirrors them already.
    /// </summary>
    internal bool StartMirroring(EntitySlotFacts facts, int slot)
    {
        if (_mirror is not null && (!ReferenceEquals(_mirror, facts) || _mirrorSlot != slot))
        {
            return false;
        }
        _mirror = facts;
        _mirrorSlot = slot;
        return true;
    }

    /// <summary>Ends the mirroring by that slot record, if it is the one that mirrors these stats.</summary>
    internal void StopMirroring(EntitySlotFacts facts, int slot)
    {
        if (ReferenceEquals(_mirror, facts) && _mirrorSlot == slot)
        {
            _mirror = null;
            _mirrorSlot = 0;
        }
    }

    /// <summary>Recomputes the cached value of a stat (after a modifier's value was changed in place).</summary>
    public void UpdateCache(ModifierTypes type)
    {
        if (type is ModifierTypes.Underground or ModifierTypes.InAir or ModifierTypes.OnGround)
        {
            _flagsCached = false;
            _mirror?.OnFlagsCleared(_mirrorSlot);
        }
        int index = (int)type;
        if (index < 64)
        {
            _validLow &= ~(1UL << index);
        }
        else
        {
            _validHigh &= ~(1UL << index);
        }
        if (_mirror is { } mirror && (uint)index < EntitySlotFacts.TrackedStats)
        {
            mirror.OnStatCleared(_mirrorSlot, index);
        }
        ModifierTypeInfo? info = ModifiersData.Get(type);
        if (info is null)
        {
            return;
        }
        // The dependency graph has no cycles; a stat reachable by two paths is visited twice.
        ModifierTypes[] affects = info.Affects;
        for (int i = 0; i < affects.Length; i++)
        {
            UpdateCache(affects[i]);
        }
        if (info.IsVisible)
        {
            VisualModifierChanged?.Invoke(type);
        }
        ChangingSet?.Add(type);
    }

    // ----- derived values -----

    /// <summary>The entity's current flags: its own, adjusted by the underground, in-air and on-ground stats.</summary>
    public EntityFlags Flags
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _flagsCached ? _currentFlags : ComputeFlags();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private EntityFlags ComputeFlags()
    {
        {
            EntityFlags flags = _baseFlags;
            if (GetValue(ModifierTypes.Underground) > 0f)
            {
                flags &= ~EntityFlags.Fly;
            }
            else if (GetValue(ModifierTypes.InAir) > 0f)
            {
                flags = (flags & ~(EntityFlags.Ground | EntityFlags.Fly)) | EntityFlags.Fly;
            }
            else if (GetValue(ModifierTypes.OnGround) > 0f)
            {
                flags = (flags & ~(EntityFlags.Ground | EntityFlags.Fly)) | EntityFlags.Ground;
            }
            _currentFlags = flags;
            _flagsCached = true;
            return flags;
        }
    }

    public float DodgeChance => GetValue(ModifierTypes.DodgeChance);
    public float CriticalChance => GetValue(ModifierTypes.CriticalChance);
    public float TotemDamagePercentBonus => GetValue(ModifierTypes.TotemDamagePercentBonus);
    public float LumenCarrierDamagePercentBonus => GetValue(ModifierTypes.LumenCarrierDamagePercentBonus);
    public float UniversalDamageVulnerability => GetValue(ModifierTypes.UniversalDamageVulnerability);
    public float UniversalDamageResistance => GetValue(ModifierTypes.UniversalDamageResistance);
    public float FireDamageResistance => GetValue(ModifierTypes.FireDamageResistance);
    public float ColdDamageResistance => GetValue(ModifierTypes.ColdDamageResistance);
    public float PenetrationChance => GetValue(ModifierTypes.PenetrationChance);
    public float MaxPlayerDamage => GetValue(ModifierTypes.MaxPlayerDamage);
    public float PlayerDamage => GetValue(ModifierTypes.PlayerDamage);
    public float Range => GetValue(ModifierTypes.Range);
    public float BlockRange => GetValue(ModifierTypes.BlockRange);
    public float LurkRangeReduction => GetValue(ModifierTypes.LurkRangeReduction);
    public float AttackPriority => GetValue(ModifierTypes.AttackPriority);
    public float AttackPriorityEvent => GetValue(ModifierTypes.AttackPriorityEvent);
    public float MaxHP => GetValue(ModifierTypes.MaxHP);
    public float MoveSpeed => GetValue(ModifierTypes.MoveSpeed);
    public float Damage => GetValue(ModifierTypes.Damage);
    public float DPS => GetValue(ModifierTypes.DPS);
    public float FireRate => GetValue(ModifierTypes.FireRate);
    public float Cooldown => GetValue(ModifierTypes.Cooldown);
    public float Duration => GetValue(ModifierTypes.Duration);
    public float ToHitChanceBonus => GetValue(ModifierTypes.ToHitChanceBonus);
    public float LiveTime => GetValue(ModifierTypes.LiveTime);
    public float LumenReward => GetValue(ModifierTypes.LumenReward);
    public float MissChance => GetValue(ModifierTypes.MissChance);
    public float SellCoef => GetValue(ModifierTypes.SellCoef);
    public float UseCooldown => GetValue(ModifierTypes.UseCooldown);

    public int FuseLevel => (int)GetValue(ModifierTypes.FuseLevel);
    public int MaxUpgradeLevel => (int)GetValue(ModifierTypes.MaxUpgradeLevel);
    public int UsePrice => (int)GetValue(ModifierTypes.UsePrice);

    public bool Stun => Has(ModifierTypes.Stun);
    public bool TrueVision => Has(ModifierTypes.TrueVision);
    public bool LumenCarrier => Has(ModifierTypes.LumenCarrier);
    public bool BuffImmune => Has(ModifierTypes.BuffImmune);
    public bool Underground => Has(ModifierTypes.Underground);
    public bool Invisible => Has(ModifierTypes.Stealth);
    public bool InFog => Has(ModifierTypes.InFog);
    public bool MagicImmune => Has(ModifierTypes.MagicImmune);
    public bool TornadoAffected => Has(ModifierTypes.TornadoAffected);
    public bool LumenAttracted => Has(ModifierTypes.LumenAttracted);
    public bool LockAura => Has(ModifierTypes.LockAura);
    public bool InAir => Has(ModifierTypes.InAir);
    public bool OnGround => Has(ModifierTypes.OnGround);
    public bool Misfired => Has(ModifierTypes.Misfired);
    public bool Recover => Has(ModifierTypes.Recover);
    public bool Silence => Has(ModifierTypes.Silence);
    public bool Fear => Has(ModifierTypes.Fear);
    public bool Bleed => Has(ModifierTypes.Bleed);
    public bool Lulling => Has(ModifierTypes.Lulling);
    public bool Frozen => Has(ModifierTypes.Frozen);
    public bool Poisoned => Has(ModifierTypes.Poisoned);
    public bool Burn => Has(ModifierTypes.Burn);
    public bool Accelerated => Has(ModifierTypes.Accelerated);
    public bool Slowed => Has(ModifierTypes.Slowed);
    public bool AntiSlow => Has(ModifierTypes.AntiSlow);
    public bool AntiStun => Has(ModifierTypes.AntiStun);
    public bool Defended => Has(ModifierTypes.Defended);
    public bool Active => Has(ModifierTypes.Active);
    public bool PriorityTarget => Has(ModifierTypes.PriorityTarget);
    public bool InNight => Has(ModifierTypes.InNight);
    public bool Cursed => Has(ModifierTypes.Cursed);
    public bool Buffed => Has(ModifierTypes.Buffed);
    public bool Buffed2 => Has(ModifierTypes.Buffed2);
    public bool Immortal => Has(ModifierTypes.Immortal);
    public bool Radiation => Has(ModifierTypes.Radiation);

    /// <summary>1 + Effectiveness / 100.</summary>
    public float EffectivenessCoef => GetValue(ModifierTypes.Effectiveness) / 100f + 1f;

    /// <summary>The stat that universal runes raise: the entity's <see cref="ModifierTypes.None"/> value as a type number.</summary>
    public ModifierTypes UnivarsalModifier => (ModifierTypes)(int)GetValue(ModifierTypes.None);

    // These counters have no rule: they are only ever summed.
    public int StunResist => (int)GetSum(ModifierTypes.StunResist, 0f);
    public int FearResist => (int)GetSum(ModifierTypes.FearResist, 0f);
    public int TeleportResist => (int)GetSum(ModifierTypes.TeleportResist, 0f);

    public bool FastDead
    {
        get => _fastDead || GetValue(ModifierTypes.NotResurrected) != 0f || GetValue(ModifierTypes.Underground) > 0f;
        set => _fastDead = value;
    }

    public bool Resurrectable => GetValue(ModifierTypes.NotResurrected) == 0f;

    public bool CanDo => !(GetValue(ModifierTypes.Stun) > 0f) && !(GetValue(ModifierTypes.Fear) > 0f);

    public bool Moving => GetValue(ModifierTypes.CanMove) > 0f && !(GetValue(ModifierTypes.Stun) > 0f);

    private bool Has(ModifierTypes type) => GetValue(type) > 0f;

    /// <summary>Slots in the value cache: one per stat type (the rule table has as many rows).</summary>
    internal const int ValueSlotCount = 96;

    [System.Runtime.CompilerServices.InlineArray(ValueSlotCount)]
    private struct ValueSlots
    {
        private float _element;
    }
}
