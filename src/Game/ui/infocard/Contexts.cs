namespace Korv.UserInterface;

/// <summary>
/// Description contexts: what the text manager asks for the values of brace insets
/// ("{adps}", "{mod:Damage}") while it expands a description text.
/// </summary>
public static partial class Contexts
{
    /// <summary>
    /// Resolves one brace inset by name. A context that knows the name sets the value and the
    /// found flag; one that does not leaves both alone. Several contexts form one resolver by
    /// delegate combination: they are asked in order, sharing the same value and flag.
    /// </summary>
    public delegate void ContextKeyResolver(string key, ref string value, ref bool result);
}
