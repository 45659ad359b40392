namespace Korv;

/// <summary>
/// The design record of a target filter. Every option left empty, 0 or false means no restriction.
/// The battle compiles it once, on first request, into a filter that runs only the checks of the
/// options that are set.
/// </summary>
public class EntityFilterSettings
{
    public EntityFlags ContainsFlags;
    public EntityFlags AnyFlags;
    public EntityFlags NotContainsFlags;
    public bool WithSelf;
    public bool IgnoreSame;
    public bool NotNew;
    public EntityStates[]? States;
    public bool WithHealth;
    public bool WithPathComponent;
    public bool NotFullHealth;
    public bool WithMover;
    public ModifierTypes[]? Ignore;
    public bool RequireAny;
    public ModifierTypes[]? Require;
    public bool CanResurrect;
    public bool TornadoDependent;
    public bool WindDependent;
    public bool CanCarryLumen;
    public string[]? EntityTypeIds;

    /// <summary>A copy of every option (arrays shared); it compiles its own filter when first asked.</summary>
    public EntityFilterSettings Clone()
    {
        return (EntityFilterSettings)MemberwiseClone();
    }
}
