namespace Korv;

/// <summary>A container of point states of one kind, as the profile sees all of them.</summary>
public interface IPointsStateContainer
{
    void Pack();

    void Unpack();

    Type PointType();

    IEnumerable<MapPointState> Points { get; }

    bool TryGet(string name, out MapPointState? state);

    void Init();
}

/// <summary>
/// The states of one kind of point by point name. The live states are packed into
/// <see cref="Serialized"/> for the save and unpacked after loading. States whose point the world
/// map no longer describes are kept aside with their own packed form, so a save never loses them
/// and a map that describes them again gets them back.
/// </summary>
public sealed class PointsStateContainer<T> : IPointsStateContainer
    where T : MapPointState
{
    /// <summary>The packed live states, present only between <see cref="Pack"/> and <see cref="Unpack"/>.</summary>
    [Zovev.Member(1)] public byte[]? Serialized;

    /// <summary>The packed states kept aside.</summary>
    [Zovev.Member(2)] public byte[]? SerializedSetAside;

    public Dictionary<string, T> TransientPointsState = new(StringComparer.Ordinal);

    /// <summary>States whose point the world map lacks, by name; saved, never played.</summary>
    public Dictionary<string, T> SetAsidePointsState = new(StringComparer.Ordinal);

    public void Init()
    {
        TransientPointsState = new Dictionary<string, T>(StringComparer.Ordinal);
        SetAsidePointsState = new Dictionary<string, T>(StringComparer.Ordinal);
    }

    public void Pack()
    {
        Serialized = Zovev.SerializeNoCompression(TransientPointsState);
        SerializedSetAside = SetAsidePointsState.Count > 0 ? Zovev.SerializeNoCompression(SetAsidePointsState) : null;
    }

    public void Unpack()
    {
        if (TransientPointsState.Count > 0)
        {
            throw new InvalidOperationException("Unpack cannot override state");
        }
        TransientPointsState = Read(Serialized);
        SetAsidePointsState = Read(SerializedSetAside);
        Serialized = null;
        SerializedSetAside = null;
    }

    public Type PointType() => typeof(T);

    public IEnumerable<MapPointState> Points => TransientPointsState.Values;

    public bool ContainsPoint(string name) => TransientPointsState.ContainsKey(name);

    public T? this[string name]
    {
        get => TransientPointsState.GetValueOrDefault(name);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            TransientPointsState[name] = value;
        }
    }

    public bool TryGet(string name, out MapPointState? state)
    {
        bool found = TransientPointsState.TryGetValue(name, out T? typed);
        state = typed;
        return found;
    }

    public T? GetOrDefault(string name) => TransientPointsState.GetValueOrDefault(name);

    public T Get(string name) =>
        TransientPointsState.TryGetValue(name, out T? state)
            ? state
            : throw new KeyNotFoundException("Requested invalid point " + name + " of type " + typeof(T).Name);

    /// <summary>The states the predicate accepts, in ascending order of their design records.</summary>
    public IEnumerable<T> FindAndSortPoints(Func<T, bool> predicate) =>
        TransientPointsState.Values.Where(predicate).OrderBy(s => s.CachedInfo?.Order ?? int.MaxValue);

    /// <summary>Moves every live state whose name the test rejects aside; answers their names.</summary>
    internal List<string> SetAsideUnknown(Func<string, bool> known)
    {
        var moved = new List<string>();
        foreach ((string name, T state) in TransientPointsState.ToArray())
        {
            if (!known(name))
            {
                TransientPointsState.Remove(name);
                SetAsidePointsState[name] = state;
                moved.Add(name);
            }
        }
        return moved;
    }

    /// <summary>Brings back every state kept aside whose name the test accepts; answers their names.</summary>
    internal List<string> RestoreKnown(Func<string, bool> known)
    {
        var restored = new List<string>();
        foreach ((string name, T state) in SetAsidePointsState.ToArray())
        {
            if (known(name))
            {
                SetAsidePointsState.Remove(name);
                TransientPointsState[name] = state;
                restored.Add(name);
            }
        }
        return restored;
    }

    private static Dictionary<string, T> Read(byte[]? bytes)
    {
        Dictionary<string, T>? read = bytes is null ? null : Zovev.Deserialize<Dictionary<string, T>>(bytes);
        return read is null ? new Dictionary<string, T>(StringComparer.Ordinal) : new Dictionary<string, T>(read, StringComparer.Ordinal);
    }
}
