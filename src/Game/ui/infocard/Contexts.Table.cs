namespace Korv.UserInterface;

public static partial class Contexts
{
    // The entity contexts standing before the common keys, by entity id (exact, with case).
    private static IEnumerable<Context> BuildEntityContexts(ContextKeyResolverParams parameters) => [];
}
