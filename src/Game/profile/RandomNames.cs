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
    public static void Load() => Names = Read();

    /// <summary>The names <see cref="Load"/> reads, without keeping them (start-up reads them on a pool thread).</summary>
    public static string[] Read()
    {
        string text = Resources.LoadText(ResourcePath) ?? throw new InvalidOperationException("Text resource " + ResourcePath + " not found");
        string[] names = text.Split('\n');
        Resources.Unload(ResourcePath);
        return names;
    }

    /// <summary>Keeps names <see cref="Read"/> gave, as <see cref="Load"/> does.</summary>
    internal static void Use(string[] names) => Names = names;

    public static string GenerateName(Random rnd)
    {
        ArgumentNullException.ThrowIfNull(rnd);
        string[] names = Names ?? throw new InvalidOperationException("Random names not loaded");
        return names[rnd.Next(names.Length)];
    }

    /// <summary>Forgets the loaded names (a world reset does this).</summary>
    public static void Reset() => Names = null;
}
