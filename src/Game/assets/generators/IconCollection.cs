using System.Text.Json;
using Engine;

namespace Korv;

/// <summary>
/// The icon collection the game's pictures are drawn from: the game-icons set (monochrome SVG
/// icons, CC BY 3.0) as the npm package <see cref="PackageName"/>, which the project's set-up
/// installs beside the game (<c>.ci/install-deps</c>); nothing of it is kept in the repository.
/// <see cref="Find"/> looks for its icon file in the set-up's folder and the global npm folders;
/// <see cref="Load"/> reads the paths of each icon by name. Without the package the generators
/// draw their plain pictures.
/// </summary>
public sealed class IconCollection
{
    public const string PackageName = "@iconify-json/game-icons";
    public const string PackageVersion = "1.2.4";

    /// <summary>The environment variable naming the icon file or the folder it was installed to (its npm prefix).</summary>
    public const string PathVariable = "KORV_ICONS";

    /// <summary>The credit the licence asks for, shown in the credits and the README.</summary>
    public const string Credit = "Icons: the game-icons collection (game-icons.net) by Lorc, Delapouite and contributors, CC BY 3.0";

    private readonly Dictionary<string, string> _bodies;

    private IconCollection(string path, Dictionary<string, string> bodies, int width, int height)
    {
        Path = path;
        _bodies = bodies;
        Width = width;
        Height = height;
    }

    /// <summary>The icon file read.</summary>
    public string Path { get; }

    /// <summary>The view box every icon is drawn in.</summary>
    public int Width { get; }
    public int Height { get; }

    public int Count => _bodies.Count;

    public bool Contains(string name) => _bodies.ContainsKey(name);

    /// <summary>The SVG elements of an icon (its aliases resolved), or null.</summary>
    public string? BodyOf(string name) => _bodies.GetValueOrDefault(name);

    /// <summary>The icon names, in the file's order.</summary>
    public IEnumerable<string> Names => _bodies.Keys;

    /// <summary>The folder the set-up installs the package to when no other is given: the user's data folder's "korv-icons".</summary>
    public static string DefaultInstallFolder(Func<string, string?> environment)
    {
        string? data = environment("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(data))
        {
            string home = environment("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            data = System.IO.Path.Combine(home, ".local", "share");
        }
        return System.IO.Path.Combine(data, "korv-icons");
    }

    private static string IconFileUnder(string prefix) =>
        System.IO.Path.Combine(prefix, "node_modules", "@iconify-json", "game-icons", "icons.json");

    /// <summary>Where the icon file may be, in the order they are tried.</summary>
    public static IEnumerable<string> Candidates(Func<string, string?> environment)
    {
        if (environment(PathVariable) is { Length: > 0 } given)
        {
            // The variable names the file itself, or a folder holding it or the package.
            yield return given;
            yield return System.IO.Path.Combine(given, "icons.json");
            yield return IconFileUnder(given);
            yield break;
        }
        yield return IconFileUnder(DefaultInstallFolder(environment));
        yield return System.IO.Path.Combine("/usr/local/lib/node_modules/@iconify-json/game-icons/icons.json");
        yield return System.IO.Path.Combine("/usr/lib/node_modules/@iconify-json/game-icons/icons.json");
    }

    /// <summary>The icon file installed on this machine, or null.</summary>
    public static string? Find(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        foreach (string candidate in Candidates(environment))
        {
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Reads an icon file; a file that is not an icon set of this kind is an <see cref="InvalidDataException"/>.</summary>
    public static IconCollection Load(string path) => Parse(File.ReadAllBytes(path), path);

    public static IconCollection Parse(ReadOnlySpan<byte> json, string path)
    {
        var bodies = new Dictionary<string, string>(StringComparer.Ordinal);
        int width = 16, height = 16;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json.ToArray());
            JsonElement root = doc.RootElement;
            if (root.TryGetProperty("width", out JsonElement w) && w.TryGetInt32(out int wv)) width = wv;
            if (root.TryGetProperty("height", out JsonElement h) && h.TryGetInt32(out int hv)) height = hv;
            if (!root.TryGetProperty("icons", out JsonElement icons) || icons.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"{path}: no icons in the file");
            foreach (JsonProperty icon in icons.EnumerateObject())
            {
                if (icon.Value.TryGetProperty("body", out JsonElement body) && body.GetString() is { Length: > 0 } text)
                    bodies[icon.Name] = text;
            }
            if (root.TryGetProperty("aliases", out JsonElement aliases) && aliases.ValueKind == JsonValueKind.Object)
            {
                foreach (JsonProperty alias in aliases.EnumerateObject())
                {
                    // Only plain renames: an alias that turns or flips its parent would draw another picture.
                    if (alias.Value.EnumerateObject().Count() != 1) continue;
                    if (alias.Value.TryGetProperty("parent", out JsonElement parent) && parent.GetString() is { } p
                        && bodies.TryGetValue(p, out string? body))
                        bodies.TryAdd(alias.Name, body);
                }
            }
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: not an icon set ({e.Message})", e);
        }
        if (bodies.Count == 0) throw new InvalidDataException($"{path}: the icon set is empty");
        return new IconCollection(path, bodies, width, height);
    }
}
