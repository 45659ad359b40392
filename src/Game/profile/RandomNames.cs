using Engine;

namespace Korv;

/// <summary>Nicknames for the opponents the game makes up itself, read once from "TextResources/BotNicknames".</summary>
public static class RandomNames
{
    public const string ResourcePath = "TextResources/BotNicknames";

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

    /// <summary>Tests: forget the loaded names.</summary>
    public static void Reset() => Names = null;
}
