namespace Engine;

/// <summary>
/// The 32 named layers. Built in: 0 "Default", 1 "TransparentFX", 2 "Ignore Raycast", 4 "Water", 5 "UI";
/// the game names the others with <see cref="SetName"/>.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    private static readonly string[] Names = new string[Count];

    static Layers() => Reset();

    /// <summary>Restores the built-in names and clears the rest.</summary>
    public static void Reset()
    {
        Array.Fill(Names, "");
        Names[Default] = "Default";
        Names[TransparentFX] = "TransparentFX";
        Names[IgnoreRaycast] = "Ignore Raycast";
        Names[Water] = "Water";
        Names[UI] = "UI";
    }

    private static bool IsBuiltIn(int layer) => layer is Default or TransparentFX or IgnoreRaycast or Water or UI;

    /// <summary>Names a layer ("" clears it). Built-in layers keep their names.</summary>
    public static void SetName(int layer, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layer must be 0 to 31");
        if (IsBuiltIn(layer))
        {
            if (name == Names[layer]) return;
            throw new ArgumentException($"Layer {layer} is the built-in layer \"{Names[layer]}\" and cannot be renamed", nameof(layer));
        }
        Names[layer] = name;
    }

    /// <summary>The layer's name, or "" for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? Names[layer] : "";

    /// <summary>The lowest layer with that name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (Names[i] == name) return i;
        return -1;
    }
}

/// <summary>A set of layers as a 32-bit mask (bit n = layer n).</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Nothing = new(0);
    public static readonly LayerMask Everything = new(-1);

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static LayerMask GetMask(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        int mask = 0;
        foreach (var name in names)
        {
            int layer = Layers.NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return new LayerMask(mask);
    }

    public static LayerMask FromLayer(int layer) =>
        (uint)layer < Layers.Count ? new LayerMask(1 << layer) : throw new ArgumentOutOfRangeException(nameof(layer));

    public bool Contains(int layer) => (uint)layer < Layers.Count && (Value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);
}

/// <summary>The frame of reference of a move or turn.</summary>
public enum Space
{
    World = 0,
    Self = 1,
}
