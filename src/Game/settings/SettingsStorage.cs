using System.Reflection;

namespace Korv;

/// <summary>
/// The game-design database, written as code: the tables of battle entities, card types, levels,
/// loot, tasks, rewards, shops, offers and tutorial hints. Everything is built by the static
/// constructor, in one fixed order, the first time any member is used; nothing is read from files
/// and nothing is ever rebuilt. The runtime runs the constructor exactly once: a thread that uses
/// the registry during the build waits for its end, and a failed build (a duplicate key, a record
/// that an earlier step should have made) leaves the registry unusable, every later use failing
/// with the same error, so the game never works with a partly built registry.
/// <para>
/// Callers receive the registry's own objects and treat them as read-only. Each table's rows live
/// in its own file under data/tables, as a build step of this class.
/// </para>
/// </summary>
public static partial class SettingsStorage
{
    public const float DEFAULT_REPIAR_TICKS_COOLDOWN = 5.0f;
    public const float DEFAULT_REPIAR_MAXHP_COEF = 0.05f;
    public const float DEFAULT_GAME_SPEED_COEF = 2.0f;
    public const int DEFAULT_TOWER_BASE_USE_COUNT = 5;
    public const int DEFAULT_TOWER_BASE_MAX_USE_COUNT = 10;
    public const int DEFAULT_TOWER_MAX_USE_COUNT_BONUS = 1;
    public const int DEFAULT_MAGIC_BASE_USE_COUNT = 1;
    public const int DEFAULT_MAGIC_BASE_MAX_USE_COUNT = 2;
    public const int DEFAULT_MAGIC_MAX_USE_COUNT_BONUS = 2;

    private static Dictionary<string, EntitySettings> _entitySettings = null!;
    private static readonly List<string> _buildLog = [];

    static SettingsStorage()
    {
        InitializeStartTables();
        (string Name, Action Step)[] steps =
        [
            (nameof(InitializeEntityViewResources), InitializeEntityViewResources),
            (nameof(InitializeEntitySettings), InitializeEntitySettings),
            (nameof(InitializeCardTypes), InitializeCardTypes),
            (nameof(InitializeEvolveRecipes), InitializeEvolveRecipes),
            (nameof(InitializeMapLevelSettings), InitializeMapLevelSettings),
            (nameof(InitializeLootSettings), InitializeLootSettings),
            (nameof(InitializeAchieves), InitializeAchieves),
            (nameof(InitializeAchievementsInfo), InitializeAchievementsInfo),
            (nameof(InitializeQuests), InitializeQuests),
            (nameof(InitializeJobs), InitializeJobs),
            (nameof(InitializePvpRewards), InitializePvpRewards),
            (nameof(InitializeLeaguePvpRewards), InitializeLeaguePvpRewards),
            (nameof(InitializeContextOfferSettings), InitializeContextOfferSettings),
            (nameof(InitializeShopItems), InitializeShopItems),
            (nameof(InitializeRandomShopItems), InitializeRandomShopItems),
            (nameof(InitializeOfferShopSettings), InitializeOfferShopSettings),
            (nameof(InitializeSaleShopSettings), InitializeSaleShopSettings),
            (nameof(InitializeSupersonicShopSettings), InitializeSupersonicShopSettings),
            (nameof(InitializeLootOffersSettings), InitializeLootOffersSettings),
            (nameof(InitializeEventShopSettings), InitializeEventShopSettings),
            (nameof(InitializeTutorialSettings), InitializeTutorialSettings),
            (nameof(InitPredefinedLoot), InitPredefinedLoot),
            (nameof(InitializeEpveLootSettings), InitializeEpveLootSettings),
            (nameof(InitializeEvents), InitializeEvents),
            (nameof(InitializeCastle), InitializeCastle),
        ];
        foreach ((string name, Action step) in steps)
        {
            step();
            _buildLog.Add(name);
        }
        Engine.World.RegisterStaticReset(KeepBuild());
    }

    /// <summary>
    /// Takes down what the build made, field by field, and gives back the reset that puts it there
    /// again: every table field holds its built object with its built rows, and every knob its built
    /// value, so a test or tool that added, replaced or removed rows (or set a knob) leaves the next
    /// world the registry as built. The rows themselves are the build's own objects.
    /// </summary>
    private static Action KeepBuild()
    {
        var restores = new List<Action>();
        foreach (FieldInfo field in typeof(SettingsStorage).GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (field.IsLiteral)
            {
                continue;
            }
            object? built = field.GetValue(null);
            if (!field.IsInitOnly)
            {
                restores.Add(() => field.SetValue(null, built));
            }
            if (built is Array array)
            {
                var rows = (Array)array.Clone();
                restores.Add(() => Array.Copy(rows, array, rows.Length));
            }
            else if (built?.GetType().GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>)) is { } collection)
            {
                var keep = typeof(SettingsStorage).GetMethod(nameof(KeepRows), BindingFlags.Static | BindingFlags.NonPublic)!
                    .MakeGenericMethod(collection.GetGenericArguments()[0]);
                if (keep.Invoke(null, [built]) is Action restore)
                {
                    restores.Add(restore);
                }
            }
        }
        Action[] all = [.. restores];
        return () =>
        {
            foreach (Action restore in all)
            {
                restore();
            }
        };
    }

    private static Action? KeepRows<T>(ICollection<T> rows)
    {
        if (rows.IsReadOnly)
        {
            return null;
        }
        T[] built = [.. rows];
        return () =>
        {
            rows.Clear();
            foreach (T row in built)
            {
                rows.Add(row);
            }
        };
    }

    /// <summary>The build steps in the order they ran (tools and tests).</summary>
    internal static IReadOnlyList<string> BuildLog => _buildLog;

    // ----- the entity-settings table -----

    /// <summary>The entity-settings map itself: every battle entity by entity id.</summary>
    public static Dictionary<string, EntitySettings> EntitySettings => _entitySettings;

    /// <summary>Creates the entity table, lets the entity families add their records in their fixed order, then gives every record its id as key.</summary>
    private static void InitializeEntitySettings()
    {
        _entitySettings = new Dictionary<string, EntitySettings>(StringComparer.Ordinal);
        InitializeCreepEntitySettings();
        InitializeBossEntitySettings();
        InitializeTowerEntitySettings();
        InitializeMagicEntitySettings();
        InitializeEventEntitySettings();
        InitializeTotemEntitySettings();
        InitializeAnomalyEntitySettings();
        InitializeRuneSettings();
        InitializeCrewMembersEntitySettings();
        InitializeMainEntities();
        SetKeys(_entitySettings);
    }

    /// <summary>Every record's key becomes the id it is stored under; the families never set it themselves.</summary>
    internal static void SetKeys(Dictionary<string, EntitySettings> table)
    {
        foreach (KeyValuePair<string, EntitySettings> entry in table)
        {
            entry.Value.Key = entry.Key;
        }
    }

    /// <summary>Adds a record under an id that the table must not hold yet; a second record under one id is a fault of the tables and aborts the build.</summary>
    internal static void AddUnique<TKey, TValue>(Dictionary<TKey, TValue> table, TKey key, TValue value, string tableName) where TKey : notnull
    {
        if (!table.TryAdd(key, value))
        {
            throw new InvalidOperationException($"SettingsStorage: {tableName} already holds a record under \"{key}\"");
        }
    }

    /// <summary>A record that an earlier build step must have made; its absence is a fault of the tables and aborts the build.</summary>
    internal static T Require<T>(T? record, string what) where T : class =>
        record ?? throw new InvalidOperationException($"SettingsStorage: {what} is missing; an earlier build step should have made it");

    /// <summary>The shared record of an entity id; a miss (a null id included) logs an error on every call and returns null.</summary>
    public static EntitySettings? GetEntitySettings(string? id)
    {
        if (id is not null && _entitySettings.TryGetValue(id, out EntitySettings? settings))
        {
            return settings;
        }
        Log.Error(LogChannels.Profile, "No entitySettings for id: {0}", id);
        return null;
    }

    /// <summary>The entity record of an entity card type; null for other card types and for none, without a log line.</summary>
    public static EntitySettings? GetEntitySettingsByCardType(CardType? cardType) =>
        cardType is EntityCardType entityCardType ? entityCardType.EntitySettings : null;

    /// <summary>The entity record of the card type with the id; null without a log line when there is no such card type.</summary>
    public static EntitySettings? GetEntitySettingsByCardTypeId(string? id) =>
        GetEntitySettingsByCardType(id is null ? null : GetCardType(id));

    /// <summary>The first upgrade component settings of a card's entity, in component order; null when there is none.</summary>
    public static UpgradeComponentSettings? GetUpgradeComponentSettingsByCardTypeId(string? id)
    {
        if (GetEntitySettingsByCardTypeId(id)?.Components is not { Length: > 0 } components)
        {
            return null;
        }
        foreach (EntityComponentSettings component in components)
        {
            if (component is UpgradeComponentSettings upgrade)
            {
                return upgrade;
            }
        }
        return null;
    }

    /// <summary>Checks that every entity flagged as having a card has a card type under its key; logs each one that has none.</summary>
    public static bool ValidationEntityHasCard()
    {
        bool failed = false;
        foreach (EntitySettings settings in _entitySettings.Values)
        {
            if ((settings.Flags & EntityFlags.HasCard) != 0 && (settings.Key is null || GetCardType(settings.Key) is null))
            {
                Log.Error(LogChannels.Profile, "ValidationEntityHasCard : entity {0} hasn't card type!", settings.Key);
                failed = true;
            }
        }
        if (!failed)
        {
            Log.Info(LogChannels.Profile, "ValidationEntityHasCard : all entities have card type");
        }
        return !failed;
    }
}
