using Engine;

namespace Korv;

/// <summary>Nicknames for the opponents the game makes up itself, read once from "TextResources/BotNicknames".</summary>
public static class RandomNames
{
    public const string ResourcePath = "TextResources/BotNicknames";

    static RandomNames() => World.RegisterStaticReset(Reset);

    /// <summary>One nickname per line of the resource, in file order; null until <see cref="Load"/>.</summary>
    public static string[]? Names { get; private set; }

    /// <summary>Reads the resource and splits it at every line feed; nothing is trimmed or dropped.</summary>
    public static void Load()
    {
        string text = Resources.LoadText(ResourcePath) ?? throw new InvalidOperationException("Text resource " + ResourcePath + " not found");
        Names = text.Split('\n');
        Resources.Unload(ResourcePath);
    }

    public static string GenerateName(Random rnd)
    {
        ArgumentNullException.ThrowIfNull(rnd);
        string[] names = Names ?? throw new InvalidOperationException("Random names not loaded");
        return names[rnd.Next(names.Length)];
    }

    /// <summary>Forgets the loaded names (a world reset does this).</summary>
    public static void Reset() => Names = null;
}
