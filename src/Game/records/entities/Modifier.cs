namespace Korv;

/// <summary>
/// One applied stat change. Compared by identity: code that adds a modifier to a stat set later
/// removes that same object. One object may sit in the stat sets of many entities at once (a level
/// aura shares its modifiers), so a change of <see cref="Value"/> reaches all of them — but cached
/// stats refresh only when a modifier is added or removed.
/// </summary>
public sealed class Modifier
{
    public ModifierTypes ModifierType { get; set; }
    public ModifierGroups Group { get; set; }
    public float Value { get; set; }

    public Modifier(ModifierTypes modifierType, float value, ModifierGroups group)
    {
        ModifierType = modifierType;
        Value = value;
        Group = group;
    }

    public Modifier(ModifierSettings settings)
        : this(settings.ModType, settings.Value, settings.Group)
    {
    }

    public Modifier Clone() => new(ModifierType, Value, Group);

    public override string ToString() => $"{ModifierType}={Value} ({Group})";
}
