namespace Korv;

public class UpgradeComponentSettings : EntityComponentSettings
{
    public int StartLevel;

    /// <summary>The modifiers one level adds.</summary>
    public ModifierSettings[]? Modifiers;

    public override IEntityComponent Create() => new UpgradeComponent(this);
}

/// <summary>
/// Upgrade levels of a tower: every level adds the same modifiers once more. This holds the level
/// bookkeeping the battle model reads; upgrading on the player's order, its upgrade records in the
/// combat log and the stat previews come with the behaviour components' upgrade work.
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
        set => _modifiers = value ?? [];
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

    /// <summary>Whether another level fits under the owner's maximum upgrade level.</summary>
    public bool Can() => Owner is { } owner && Level < owner.Modifiers.MaxUpgradeLevel;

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

    protected override void OnStart()
    {
        if (StartLevel >= 1 && Owner is { } owner)
        {
            for (int i = 0; i < StartLevel; i++)
            {
                _appliedLevels.Add(ApplayUpgradeModifiers(owner.Modifiers));
            }
        }
        Level = StartLevel;
    }
}
