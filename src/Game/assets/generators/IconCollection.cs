using System.Text.Json;
using Engine;

namespace Korv;

/// <summary>
/// An icon collection the game's pictures are drawn from: the game-icons set (monochrome SVG
/// icons, CC BY 3.0) as the npm package <see cref="PackageName"/>, the silhouettes the generators
/// tint, and the Fluent Emoji set (colour SVG illustrations, MIT) as <see cref="ColourPackageName"/>,
/// whose icons the table names with the prefix <see cref="ColourPrefix"/> and which are drawn in
/// their own colours. The project's set-up installs both beside the game (<c>.ci/install-deps</c>);
/// nothing of them is kept in the repository. <see cref="Find"/> looks for an icon file in the
/// set-up's folder and the global npm folders; <see cref="Load"/> reads the paths of each icon by
/// name. Without the packages the generators draw their plain pictures.
/// </summary>
public sealed class IconCollection
{
    public const string PackageName = "@iconify-json/game-icons";
    public const string PackageVersion = "1.2.4";

    /// <summary>The environment variable naming the icon file or the folder it was installed to (its npm prefix).</summary>
    public const string PathVariable = "KORV_ICONS";

    /// <summary>The credit the licence asks for, shown in the credits and the README.</summary>
    public const string Credit = "Icons: the game-icons collection (game-icons.net) by Lorc, Delapouite and contributors, CC BY 3.0";

    /// <summary>The colour pictures' package, its version and its folder under "@iconify-json".</summary>
    public const string ColourPackageName = "@iconify-json/fluent-emoji";
    public const string ColourPackageVersion = "1.2.7";
    public const string GameIconsFolder = "game-icons", ColourFolder = "fluent-emoji";

    /// <summary>The prefix of an icon table cell naming a colour picture ("fluent:gem-stone").</summary>
    public const string ColourPrefix = "fluent:";

    /// <summary>The credit the colour pictures' licence asks for, shown in the credits and the README.</summary>
    public const string ColourCredit = "Colour pictures: the Fluent Emoji collection by Microsoft Corporation, MIT licence";

    /// <summary>Whether an icon table cell names a colour picture.</summary>
    public static bool IsColour(string icon) => icon.StartsWith(ColourPrefix, StringComparison.Ordinal);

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

    private static string IconFileUnder(string prefix, string folder) =>
        System.IO.Path.Combine(prefix, "node_modules", "@iconify-json", folder, "icons.json");

    /// <summary>Where the icon file of a package folder ("game-icons", "fluent-emoji") may be, in the order they are tried.</summary>
    public static IEnumerable<string> Candidates(Func<string, string?> environment, string folder = GameIconsFolder)
    {
        if (environment(PathVariable) is { Length: > 0 } given)
        {
            // The variable names the game-icons file itself, or a folder holding it or the packages.
            if (folder == GameIconsFolder)
            {
                yield return given;
                yield return System.IO.Path.Combine(given, "icons.json");
            }
            else if (File.Exists(given) && System.IO.Path.GetDirectoryName(System.IO.Path.GetDirectoryName(given)) is { } packages)
            {
                // The file of one package names its siblings' folder.
                yield return System.IO.Path.Combine(packages, folder, "icons.json");
            }
            yield return IconFileUnder(given, folder);
            yield break;
        }
        yield return IconFileUnder(DefaultInstallFolder(environment), folder);
        yield return $"/usr/local/lib/node_modules/@iconify-json/{folder}/icons.json";
        yield return $"/usr/lib/node_modules/@iconify-json/{folder}/icons.json";
    }

    /// <summary>The game-icons file installed on this machine, or null.</summary>
    public static string? Find(Func<string, string?>? environment = null) => Find(environment, GameIconsFolder);

    /// <summary>The colour pictures' icon file installed on this machine, or null.</summary>
    public static string? FindColour(Func<string, string?>? environment = null) => Find(environment, ColourFolder);

    private static string? Find(Func<string, string?>? environment, string folder)
    {
        environment ??= Environment.GetEnvironmentVariable;
        foreach (string candidate in Candidates(environment, folder))
        {
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// The bodies of the named icons of an icon file, read without building the whole document (the
    /// colour set's file is large): an icon the file lacks, or an alias that turns or flips its parent, is left out.
    /// </summary>
    public static Dictionary<string, string> ReadSelected(ReadOnlySpan<byte> json, IReadOnlySet<string> wanted, string path, out int width, out int height) =>
        ReadSelected(json, wanted, path, out width, out height, null);

    /// <summary>
    /// As above, telling <paramref name="found"/> each icon's body as soon as the read passes it (an
    /// alias's, which may need its parent from further on, only in the result), so its drawing can
    /// begin while the rest of the file is read.
    /// </summary>
    public static Dictionary<string, string> ReadSelected(ReadOnlySpan<byte> json, IReadOnlySet<string> wanted, string path, out int width, out int height,
        Action<string, string>? found)
    {
        width = 16;
        height = 16;
        var bodies = new Dictionary<string, string>(StringComparer.Ordinal);
        var aliases = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new InvalidDataException($"{path}: not an icon set");
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string property = reader.GetString()!;
                reader.Read();
                switch (property)
                {
                    case "width" when reader.TokenType == JsonTokenType.Number: width = reader.GetInt32(); break;
                    case "height" when reader.TokenType == JsonTokenType.Number: height = reader.GetInt32(); break;
                    case "icons" or "aliases" when reader.TokenType == JsonTokenType.StartObject:
                        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                        {
                            string name = reader.GetString()!;
                            reader.Read();
                            if (!wanted.Contains(name) || reader.TokenType != JsonTokenType.StartObject)
                            {
                                reader.Skip();
                                continue;
                            }
                            string? body = null, parent = null;
                            int fields = 0;
                            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                            {
                                string field = reader.GetString()!;
                                reader.Read();
                                fields++;
                                if (field == "body" && reader.TokenType == JsonTokenType.String) body = reader.GetString();
                                else if (field == "parent" && reader.TokenType == JsonTokenType.String) parent = reader.GetString();
                                else reader.Skip();
                            }
                            if (property == "icons" && body is { Length: > 0 })
                            {
                                bodies[name] = body;
                                found?.Invoke(name, body);
                            }
                            else if (property == "aliases" && parent is not null && fields == 1) aliases[name] = parent;
                        }
                        break;
                    default:
                        reader.Skip();
                        break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            // A file cut short or damaged: JSON that does not read, a number past its kind's, a value
            // of another kind than the field's or text that is no UTF-8 (the reader's own exceptions).
            throw new InvalidDataException($"{path}: not an icon set ({e.Message})", e);
        }
        CheckViewBox(path, width, height);
        if (aliases.Count > 0)
        {
            // An alias's parent need not have been asked for: read it too.
            var parents = aliases.Values.Where(p => !bodies.ContainsKey(p)).ToHashSet(StringComparer.Ordinal);
            Dictionary<string, string> more = parents.Count == 0 ? [] : ReadSelected(json, parents, path, out _, out _);
            foreach (var (alias, parent) in aliases)
            {
                if ((bodies.GetValueOrDefault(parent) ?? more.GetValueOrDefault(parent)) is { } body) bodies.TryAdd(alias, body);
            }
        }
        return bodies;
    }

    /// <summary>
    /// <see cref="ReadSelected(ReadOnlySpan{byte}, IReadOnlySet{string}, string, out int, out int, Action{string, string}?)"/>
    /// over an icon file, read through a mapping of the file rather than copied whole into memory
    /// (the colour set's file is large). Before the read, <paramref name="viewSize"/>
    /// is told the view box the file's end names (<see cref="ViewSizeAtEnd"/>), when it names one.
    /// </summary>
    public static unsafe Dictionary<string, string> ReadSelectedFromFile(string path, IReadOnlySet<string> wanted, out int width, out int height,
        Action<int, int>? viewSize = null, Action<string, string>? found = null)
    {
        long length = new FileInfo(path).Length;
        if (length == 0 || length > int.MaxValue) throw new InvalidDataException($"{path}: not an icon set ({length} bytes)");
        using var map = System.IO.MemoryMappedFiles.MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, System.IO.MemoryMappedFiles.MemoryMappedFileAccess.Read);
        using var view = map.CreateViewAccessor(0, length, System.IO.MemoryMappedFiles.MemoryMappedFileAccess.Read);
        byte* start = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
        try
        {
            var json = new ReadOnlySpan<byte>(start + view.PointerOffset, (int)length);
            if (viewSize is not null && ViewSizeAtEnd(json) is var (w, h)) viewSize(w, h);
            return ReadSelected(json, wanted, path, out width, out height, found);
        }
        finally
        {
            view.SafeMemoryMappedViewHandle.ReleasePointer();
        }
    }

    /// <summary>
    /// The view box an icon file names after its icons (an icon set's "width" and "height" come
    /// last in the file the set-up installs), read from the file's last bytes without reading the
    /// rest; null when its end does not name both. It only lets the drawing begin early: what the
    /// whole read finds holds.
    /// </summary>
    public static (int Width, int Height)? ViewSizeAtEnd(ReadOnlySpan<byte> json)
    {
        ReadOnlySpan<byte> tail = json[Math.Max(0, json.Length - 256)..];
        if (NumberAfter(tail, "\"width\""u8) is not var (width, widthAt, widthLast) || NumberAfter(tail, "\"height\""u8) is not var (height, heightAt, heightLast))
            return null;
        // The later of the two closes the set; the earlier is followed by the later.
        return width > 0 && height > 0 && (widthAt > heightAt ? widthLast && !heightLast : heightLast && !widthLast) ? (width, height) : null;
    }

    // The whole number after the last occurrence of a property name and its colon, where it is, and
    // whether the end of the object (and of the file) follows it rather than another property; null
    // when anything else follows.
    private static (int Value, int At, bool Last)? NumberAfter(ReadOnlySpan<byte> tail, ReadOnlySpan<byte> name)
    {
        int at = tail.LastIndexOf(name);
        if (at < 0) return null;
        ReadOnlySpan<byte> rest = tail[(at + name.Length)..].TrimStart(" \t\r\n"u8);
        if (rest.IsEmpty || rest[0] != (byte)':') return null;
        rest = rest[1..].TrimStart(" \t\r\n"u8);
        int digits = 0, value = 0;
        while (digits < rest.Length && digits < 6 && rest[digits] is >= (byte)'0' and <= (byte)'9') value = value * 10 + (rest[digits++] - '0');
        if (digits == 0) return null;
        ReadOnlySpan<byte> after = rest[digits..].Trim(" \t\r\n"u8);
        if (after.SequenceEqual("}"u8)) return (value, at, true);
        return after.Length > 0 && after[0] == (byte)',' ? (value, at, false) : null;
    }

    // Every picture of a set is drawn in its view box: one of no size would draw nothing.
    private static void CheckViewBox(string path, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new InvalidDataException($"{path}: the icon set's view box is {width} by {height}");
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
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // JSON that does not read, or an icon, alias or body of another kind than the set's or text that is no UTF-8.
            throw new InvalidDataException($"{path}: not an icon set ({e.Message})", e);
        }
        if (bodies.Count == 0) throw new InvalidDataException($"{path}: the icon set is empty");
        CheckViewBox(path, width, height);
        return new IconCollection(path, bodies, width, height);
    }
}
