/*
 * Builds EntityModifiers for tests, from flags and fuse settings or from a list of rows.
 */
using Korv;

namespace Game.Tests.Battle;

internal static class StatTestUtil
{
    public static EntityModifiers Stats(EntityFlags flags = EntityFlags.None, FuseSettings? fuse = null) =>
        new(flags, -1, -1, fuse);

    public static EntityModifiers Stats(params (ModifierTypes Type, float Value, ModifierGroups Group)[] mods)
    {
        // With no arguments the overload with optional parameters wins over the params one, so
        // this does not call itself.
        EntityModifiers stats = Stats();
        foreach (var (type, value, group) in mods)
        {
            stats.Add(type, value, group);
        }
        return stats;
    }

    public static EntityModifiers With(this EntityModifiers stats, ModifierTypes type, float value, ModifierGroups group = ModifierGroups.None)
    {
        stats.Add(type, value, group);
        return stats;
    }
}
