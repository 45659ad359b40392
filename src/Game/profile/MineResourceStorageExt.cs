namespace Korv;

/// <summary>
/// The storage arithmetic of a mine, shared by the map, the mine pop-ups and the profile: a
/// storage fills from its start time at the level's speed up to the level's capacity, both raised
/// by half while the player-wide boost is active. The level a storage comes with (from the server)
/// is read clamped to the mine table's range, 0 to 90, so a level outside it never makes a
/// negative speed or capacity.
/// </summary>
public static class MineResourceStorageExt
{
    /// <summary>Whether a mine can produce the resource: Lumen or one of the six mine essences.</summary>
    public static bool IsMineable(PlayerResourceType? type) => type is not null
        && (type.Type == ResourceTypes.Lumen || (type.Type == ResourceTypes.Essence && ConstantData.EssenceMineTraits.ContainsKey(type.EssenceType)));

    private static PlayerResourceType TypeOf(MineResourceStorage storage) =>
        storage.ResourceType ?? throw new InvalidOperationException("The mine storage has no resource type");

    /// <summary>The storage's level clamped to the mine table.</summary>
    public static int TableLevel(this MineResourceStorage storage)
    {
        ArgumentNullException.ThrowIfNull(storage);
        return Math.Clamp(storage.Level, 0, ConstantData.MineTableTopLevel);
    }

    /// <summary>The storage's capacity, raised by half while the boost is active.</summary>
    private static double Capacity(MineResourceStorage storage) =>
        ConstantData.BoostMineCapacity(ConstantData.GetMineCapacity(TypeOf(storage), storage.TableLevel()), PlayerBoost.Active).Total;

    /// <summary>Production per hour, with the boost when it is active now.</summary>
    public static double GetAmountPerHour(this MineResourceStorage storage)
    {
        ArgumentNullException.ThrowIfNull(storage);
        double speed = ConstantData.GetMineMiningSpeed(TypeOf(storage), storage.TableLevel());
        return ConstantData.BoostMineIncome(speed, PlayerBoost.Active).Total;
    }

    /// <summary>Whole seconds since the storage started, 0 for a start in the future.</summary>
    public static int SecondsSinceStart(this MineResourceStorage storage, DateTime time)
    {
        ArgumentNullException.ThrowIfNull(storage);
        double seconds = (time - storage.MiningStartTime).TotalSeconds;
        return seconds <= 0 ? 0 : (int)Math.Min(seconds, int.MaxValue);
    }

    /// <summary>The amount waiting in the storage: production since the start, at most the (boosted) capacity, rounded half to even.</summary>
    public static int GetAmountInStorage(this MineResourceStorage storage, DateTime time)
    {
        ArgumentNullException.ThrowIfNull(storage);
        int seconds = storage.SecondsSinceStart(time);
        double amount = Math.Min(storage.GetAmountPerHour() * seconds / 3600.0, Capacity(storage));
        return Math.Max(0, (int)Math.Round(amount, MidpointRounding.ToEven));
    }

    /// <summary>Takes everything stored; the storage starts again at <paramref name="time"/>.</summary>
    public static int TakeAllLumen(this MineResourceStorage storage, DateTime time, bool owner)
    {
        int amount = storage.GetAmountInStorage(time);
        storage.MiningStartTime = time;
        AddTaken(storage, amount, owner);
        return amount;
    }

    /// <summary>Takes part of the stored amount; the rest stays in the storage.</summary>
    public static void TakeLumen(this MineResourceStorage storage, DateTime time, int amount, bool owner)
    {
        int stored = storage.GetAmountInStorage(time);
        if (stored < amount)
        {
            throw new InvalidOperationException(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Cannot take that much lumen from mine - {0}, has {1}", amount, stored));
        }
        int remainingSeconds = (int)((stored - amount) * 3600.0 / storage.GetAmountPerHour());
        storage.MiningStartTime = time.AddSeconds(-remainingSeconds);
        AddTaken(storage, amount, owner);
    }

    private static void AddTaken(MineResourceStorage storage, int amount, bool owner)
    {
        if (owner)
        {
            storage.LumenTakenByOwner += amount;
        }
        else
        {
            storage.LumenTakenByOthers += amount;
        }
    }

    /// <summary>Seconds to produce <paramref name="toMine"/> at that speed per hour.</summary>
    public static int SecondsToMineLumen(int toMine, double resourcePerHour) => (int)(toMine * 3600.0 / resourcePerHour);

    public static int SecondsToMineLumen(this MineResourceStorage storage, int toMine) => SecondsToMineLumen(toMine, storage.GetAmountPerHour());

    /// <summary>Seconds until the storage reaches its capacity (the boosted one while the boost runs), 0 when it has.</summary>
    public static int SecondsUntilMiningStopped(this MineResourceStorage storage, DateTime time)
    {
        // The amount a full storage shows: the capacity rounded as the stored amount is.
        int capacity = (int)Math.Round(Capacity(storage), MidpointRounding.ToEven);
        int missing = Math.Max(0, capacity - storage.GetAmountInStorage(time));
        return SecondsToMineLumen(missing, storage.GetAmountPerHour());
    }
}

/// <summary>The production of a mine point: the own mine's, else the opponent's.</summary>
public static class MinePointStateExt
{
    public static double GetResourcePerHour(this MinePointState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        MineResourceStorage? storage = state.MinePointData?.OwnMine?.ResourceStorage ?? state.MinePointData?.OpponentMine?.ResourceStorage;
        return storage is null ? 0.0 : storage.GetAmountPerHour();
    }

    public static double GetResourcePerDay(this MinePointState state) => 24.0 * state.GetResourcePerHour();
}
