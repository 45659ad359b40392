namespace Korv;

/// <summary>
/// The design record of one kind of battle entity: its view template, kind flags, counter groups,
/// base stats as modifier settings, abilities, behaviour components in build order and per-kind
/// reaction records. Built once by the settings registry and shared read-only afterwards.
/// </summary>
public class EntitySettings
{
    public string? Key;
    public string? PrefabName;
    public string? Icon;
    public EntityCraftSettings[]? CraftSettings;
    public EntityActiveModes ActiveModes = EntityActiveModes.Normal;
    public bool AlreadyKnown;
    public EntityFlags Flags;
    public EntityGroups Groups;
    public FuseSettings? FuseSettings;
    public NodeFilterSettings? PlaceNodeFilter;
    public ModifierSettings[]? ModifiersFromSource;
    public ModifierSettings[]? Modifiers;
    public AbilitySettings[]? Abilities;
    public EntityComponentSettings[]? Components;
    public TornadoSettings? TornadoSettings;
    public EntityGenerationSettings? GenerationSettings;
    public WindSettings? WindSettings;
    public CarrierSettings? CarrierSettings;

    // The cached result of CalcGenerationLumenReward; -1 until it is computed.
    private int _generationLumenReward = -1;

    /// <summary>
    /// The Lumen the wave generator counts for killing the entity and what its components release:
    /// the first <see cref="ModifierTypes.LumenReward"/> row, truncated, plus each component's share.
    /// Computed once and kept.
    /// </summary>
    public int CalcGenerationLumenReward()
    {
        if (_generationLumenReward >= 0)
        {
            return _generationLumenReward;
        }
        int sum = 0;
        foreach (ModifierSettings modifier in Modifiers ?? [])
        {
            if (modifier.ModType == ModifierTypes.LumenReward)
            {
                sum = (int)modifier.Value;
                break;
            }
        }
        foreach (EntityComponentSettings component in Components ?? [])
        {
            sum += component.GetGenerationLumenReward();
        }
        _generationLumenReward = sum;
        return sum;
    }

    /// <summary>The path type from the design flags (the entity's own path type works on its current flags and stats).</summary>
    public PathTypes GetPathType(bool includeGroundAgro)
    {
        if ((Flags & EntityFlags.UndergroundPath) != 0)
        {
            return PathTypes.Underground;
        }
        if ((Flags & EntityFlags.Ground) != 0)
        {
            return includeGroundAgro && (Flags & EntityFlags.Adventurer) != 0 ? PathTypes.GroundAgro : PathTypes.Ground;
        }
        if ((Flags & EntityFlags.Fly) != 0)
        {
            return PathTypes.Air;
        }
        return PathTypes.Ground;
    }

    /// <summary>The modifiers that apply at a rarity: every record except rarity records of another rarity, lazily.</summary>
    public IEnumerable<ModifierSettings> GetModifiersForRarity(int rarity)
    {
        if (Modifiers is null)
        {
            yield break;
        }
        foreach (ModifierSettings settings in Modifiers)
        {
            if (settings is not RarityModifierSettings rarityModifier || rarityModifier.Rarity == rarity)
            {
                yield return settings;
            }
        }
    }

    public override string ToString() => Key ?? PrefabName ?? nameof(EntitySettings);
}

/// <summary>
/// The base of every behaviour component's settings record. The battle builds each record's component
/// (<see cref="ComponentFactory"/>); a table can switch a component off with <see cref="Exists"/>.
/// </summary>
public abstract class EntityComponentSettings
{
    public bool Exists = true;

    /// <summary>The component keeps its own clock.</summary>
    public bool UsePrivateTimer;

    /// <summary>The component also runs while its entity is paused.</summary>
    public bool ActiveAlways;

    /// <summary>The entity settings this component may bring into the battle (spawned entities and the like), or null.</summary>
    public virtual EntitySettings[]? GetEntitySettings() => null;

    /// <summary>The Lumen the wave generator counts for what this component releases (spawned or grouped entities); 0 for the others.</summary>
    public virtual int GetGenerationLumenReward() => 0;
}

/// <summary>
/// Marks the component settings that a moving preview placeholder keeps from the real record:
/// state switching, movement and pack grouping, and the classes derived from them.
/// </summary>
public interface IPlaceholderComponentSettings
{
}

/// <summary>A talent's battle effect record, filled by nobody yet; the talents window makes empty ones.</summary>
public class TalentEntitySettings
{
    public string? TalentName;
    public EntityFlags Flags;
    public ModifierSettings[]? Modifiers;
    public EntityComponentSettings[]? Components;
    public AbilitySettings[]? Abilities;
}

/// <summary>
/// Helper with which the crew member table assembles the talent value lists of crew members:
/// begin with a record, chain the values, commit. One chain runs at a time.
/// </summary>
public static class EntitySettingsExtChain
{
    private static EntitySettings? _current;

    static EntitySettingsExtChain() => Engine.World.RegisterStaticReset(() => _current = null);

    public static List<ModifierSettings> BeginModifiers(EntitySettings entitySettings)
    {
        _current = entitySettings;
        return [];
    }

    public static EntitySettings CommitModifiers(List<ModifierSettings> modifiers)
    {
        EntitySettings record = _current
            ?? throw new InvalidOperationException("CommitModifiers called without BeginModifiers");
        record.Modifiers = modifiers.ToArray();
        _current = null;
        return record;
    }

    public static List<ModifierSettings> AddBaseValue(this List<ModifierSettings> modifiers, CrewMemberTalentType talentType, float value, float valuePerLvl)
    {
        modifiers.Add(new CrewMemberModifierSettings { CrewMemberTalentType = talentType, Value = value, ValuePerLevel = valuePerLvl });
        return modifiers;
    }

    public static List<ModifierSettings> AddRarityValue(this List<ModifierSettings> modifiers, CrewMemberTalentType talentType, int rarity, float value)
    {
        modifiers.Add(new CrewMemberModifierSettings { CrewMemberTalentType = talentType, Rarity = rarity, Value = value });
        return modifiers;
    }

    public static List<ModifierSettings> AddCounterValue(this List<ModifierSettings> modifiers, CrewMemberTalentType talentType, int counter, float value)
    {
        modifiers.Add(new CrewMemberModifierSettings { CrewMemberTalentType = talentType, Counter = counter, Value = value });
        return modifiers;
    }

    public static List<ModifierSettings> AddFoilValue(this List<ModifierSettings> modifiers, CrewMemberTalentType talentType, int foil, float value)
    {
        modifiers.Add(new CrewMemberModifierSettings { CrewMemberTalentType = talentType, Foil = foil, Value = value });
        return modifiers;
    }
}
