namespace Korv;

/// <summary>
/// Upgrade levels of a tower: every level adds the same modifiers once more, so level n carries n
/// copies of them. Previews of upgraded stats work on copies and leave the tower as it is.
/// </summary>
public class UpgradeComponent : EntityComponent<UpgradeComponentSettings>
{
    private ModifierSettings[] _modifiers;

    // The modifiers each applied level put on the owner's stats, lowest level first.
    private readonly List<List<Modifier>> _appliedLevels = [];

    public UpgradeComponent(UpgradeComponentSettings settings) : base(settings)
    {
        StartLevel = settings.StartLevel;
        _modifiers = settings.Modifiers ?? [];
    }

    /// <summary>Levels applied when the component starts.</summary>
    public int StartLevel { get; set; }

    /// <summary>The current level, 0 until the component starts.</summary>
    public int Level { get; private set; }

    public ModifierSettings[] Modifiers
    {
        get => _modifiers;
        set
        {
            if (!ReferenceEquals(value, _modifiers))
            {
                _modifiers = value ?? [];
            }
        }
    }

    /// <summary>Builds one modifier from each level modifier, adds them to the stats and returns them.</summary>
    public List<Modifier> ApplayUpgradeModifiers(EntityModifiers entityModifiers)
    {
        var added = new List<Modifier>(_modifiers.Length);
        foreach (ModifierSettings settings in _modifiers)
        {
            added.Add(entityModifiers.Add(settings));
        }
        return added;
    }

    /// <summary>True when any level modifier changes the stat, directly or through the stat rules.</summary>
    public bool IsAffected(ModifierTypes type)
    {
        foreach (ModifierSettings settings in _modifiers)
        {
            if (settings.ModType == type || ModifiersData.IsAffected(settings.ModType, type))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A copy of the owner's stats with the level modifiers applied <paramref name="levels"/> more times; the owner is untouched.</summary>
    public EntityModifiers GetCloneModifiersOnUpgrade(int levels)
    {
        EntityModifiers source = Owner?.Modifiers ?? throw new InvalidOperationException("The upgrade component has no owner");
        EntityModifiers clone = source.Clone();
        for (int i = 0; i < levels; i++)
        {
            ApplayUpgradeModifiers(clone);
        }
        return clone;
    }

    /// <summary>The owner's stat differences to a copy with one more level.</summary>
    public (ModifierTypes Type, float Value, float OtherValue)[] GetModifiersDifferenceOnUpgrade(bool onlyMain)
    {
        EntityModifiers source = Owner?.Modifiers ?? throw new InvalidOperationException("The upgrade component has no owner");
        return source.GetModifiersDifference(GetCloneModifiersOnUpgrade(1), onlyMain);
    }

    /// <summary>Whether another level fits under the owner's maximum upgrade level (truncated to an integer).</summary>
    public bool Can() => Owner is { } owner && Level < (int)owner.Modifiers.GetValue(ModifierTypes.MaxUpgradeLevel);

    /// <summary>Adds one level: its modifiers, the upgrade record and the view's spawn effect.</summary>
    public void Do()
    {
        Entity owner = Owner ?? throw new InvalidOperationException("The upgrade component has no owner");
        ApplyLevel(owner);
        Level++;
        owner.View.PlaySpawn();
    }

    /// <summary>
    /// Sets the level to a saved count (the castle's corrected placements), kept within 0 and the owner's
    /// maximum upgrade level: the level modifiers are added once for every level gained and the modifiers
    /// of every level given up are taken off again, so the stats always match the level.
    /// </summary>
    public void ForceSetUpgradesCount(int dispositionUpgradesCount)
    {
        if (Owner is not { } owner)
        {
            Level = Math.Max(0, dispositionUpgradesCount);
            return;
        }
        int target = Math.Clamp(dispositionUpgradesCount, 0, Math.Max(0, owner.Modifiers.MaxUpgradeLevel));
        while (Level < target)
        {
            _appliedLevels.Add(ApplayUpgradeModifiers(owner.Modifiers));
            Level++;
        }
        while (Level > target)
        {
            if (_appliedLevels.Count > 0)
            {
                List<Modifier> last = _appliedLevels[^1];
                _appliedLevels.RemoveAt(_appliedLevels.Count - 1);
                foreach (Modifier mod in last)
                {
                    owner.Modifiers.Remove(mod);
                }
            }
            Level--;
        }
    }

    private void ApplyLevel(Entity owner)
    {
        List<Modifier> added = ApplayUpgradeModifiers(owner.Modifiers);
        _appliedLevels.Add(added);
        if (CombatLogger.Enabled)
        {
            CombatLogger.PutApplayUpgradeModifiers(this, added);
        }
    }

    protected override void OnStart()
    {
        if (StartLevel >= 1 && Owner is { } owner)
        {
            for (int i = 0; i < StartLevel; i++)
            {
                ApplyLevel(owner);
            }
        }
        Level = StartLevel;
    }
}

/// <summary>What an upgrade record does to an entity's stats.</summary>
public static class UpgradeComponentSettingsExt
{
    /// <summary>The differences of <paramref name="target"/>'s stats to a copy with <paramref name="upgradeLevel"/> more levels.</summary>
    public static (ModifierTypes Type, float Value, float OtherValue)[] GetModifiersDifferenceOnUpgradeLevel(this UpgradeComponentSettings settings, EntityModifiers target, int upgradeLevel, bool onlyMain)
    {
        ArgumentNullException.ThrowIfNull(target);
        EntityModifiers clone = target.Clone();
        for (int level = 0; level < upgradeLevel; level++)
        {
            foreach (ModifierSettings row in settings.Modifiers ?? [])
            {
                clone.Add(row);
            }
        }
        return target.GetModifiersDifference(clone, onlyMain);
    }
}
