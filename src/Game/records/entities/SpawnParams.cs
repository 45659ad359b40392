namespace Korv;

/// <summary>What one entry or one spawner releases, in battle seconds.</summary>
public sealed class SpawnParams
{
    /// <summary>Entity id, used when <see cref="EntitySettings"/> is not set.</summary>
    public string? EntityKey;
    public EntitySettings? EntitySettings;
    public ICardInstance? CardForEntitySpawn;
    public bool CheckDead;
    public bool Broken;

    /// <summary>Seconds from the start of the release to the first spawn.</summary>
    public float DelayWave;

    /// <summary>Seconds between spawns (the spawn manager adds a spread of up to 30 % either way).</summary>
    public float DelayBetween;

    public int Count;
    public ModifierSettings[]? AdditionalModifiers;
    public int Swarm;

    private bool _keyLookedUp;
    private EntitySettings? _keyedSettings;

    /// <summary>The working form of a plan entry: its settings looked up, its delays halved to battle seconds.</summary>
    public static SpawnParams Create(SpawnEntitySettings entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        return new SpawnParams
        {
            EntitySettings = RecordTables.Current.GetEntitySettings(entry.EntityName),
            CheckDead = entry.CheckDead,
            Broken = entry.Broken,
            DelayWave = entry.DelayWave * 0.5f,
            DelayBetween = entry.DelayBetween * 0.5f,
            Count = entry.Count,
            Swarm = entry.Swarm,
            AdditionalModifiers = entry.AdditionalModifiers,
            CardForEntitySpawn = entry.CardForEntitySpawn,
        };
    }

    /// <summary>
    /// The settings to spawn; looked up once from <see cref="EntityKey"/> when none were given. The looked-up record
    /// is kept aside, so a design record that names another by key never comes to hold that record itself.
    /// </summary>
    public EntitySettings? GetEntitySettings()
    {
        if (EntitySettings is not null)
        {
            return EntitySettings;
        }
        if (!_keyLookedUp && !string.IsNullOrEmpty(EntityKey))
        {
            _keyLookedUp = true;
            _keyedSettings = RecordTables.Current.GetEntitySettings(EntityKey);
        }
        return _keyedSettings;
    }
}
