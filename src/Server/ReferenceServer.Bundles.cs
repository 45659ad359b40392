using System.IO.Compression;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Korv.Server;

/// <summary>
/// The bundle side of the server: GET /bundles/{version}/{name} answers a bundle file from the
/// version's folder, its manifest "BundlesInfo.xml" (names, sizes and SHA-256 digests of the folder's
/// files) or the pack "all_bundles.zip" of them all. Only plain names of letters, digits, '_', '-'
/// and '.' are taken, only files directly in the folder are served, and none above the size cap.
/// </summary>
public static class BundleServing
{
    public const string PathPrefix = "/bundles/";

    public static bool IsBundlePath(PathString path) =>
        path.Value is { } value && value.StartsWith(PathPrefix, StringComparison.Ordinal);

    /// <summary>True for a name of letters, digits, '_', '-' and '.', not "." or "..", at most 128 characters.</summary>
    public static bool IsSafeName(string name) =>
        name.Length is > 0 and <= 128 && name != "." && name != ".."
        && name.All(c => c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '_' or '-' or '.');

    /// <summary>The bundle files of a version folder that may be served: safe names, within the cap, in name order.</summary>
    public static List<FileInfo> ServableFiles(string versionFolder, long maxBytes) =>
        new DirectoryInfo(versionFolder).EnumerateFiles()
            .Where(f => IsSafeName(f.Name) && !f.Name.EndsWith(".part", StringComparison.Ordinal) && f.Name != BundleInfoCollection.FileName && f.Name != BundleInfoCollection.PackFileName && f.Length <= maxBytes)
            .OrderBy(f => f.Name, StringComparer.Ordinal)
            .ToList();

    /// <summary>The pack of the folder's bundle files, built the same way every time.</summary>
    public static byte[] BuildPack(IReadOnlyList<FileInfo> files)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var file in files)
            {
                var entry = zip.CreateEntry(file.Name, CompressionLevel.Optimal);
                entry.LastWriteTime = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
                using var target = entry.Open();
                using var source = file.OpenRead();
                source.CopyTo(target);
            }
        }
        return buffer.ToArray();
    }

    /// <summary>The manifest of the folder's bundle files, each at the folder's version.</summary>
    public static BundleInfoCollection BuildManifest(string version, IReadOnlyList<FileInfo> files, long packSize) => new()
    {
        Version = version,
        ZipFileSize = packSize,
        IndependentBuild = false,
        Bundles = files.Select(f => new BundleInfo
        {
            Name = f.Name,
            ActualRevision = version,
            Size = f.Length,
            AssetFileHash = BundleInfoCollection.FileDigest(f.FullName),
        }).ToList(),
    };

    /// <summary>
    /// Makes <paramref name="bundlesFolder"/> hold a game's bundle set: the map folders under
    /// <paramref name="mapsFolder"/> (the game's content) packed as <paramref name="version"/> (its
    /// build's bundle version); an empty set when there are none. Returns the folder.
    /// </summary>
    // The pack and the manifest made of a version folder's files, by folder, with the files they
    // were made of (each one's name and digest): a first start asks for the manifest (which
    // gives the pack's size) and then for the pack, and both come of one making while the files stay.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, (string Files, Lazy<(byte[] Pack, byte[] Manifest)> Made)> s_served =
        new(StringComparer.Ordinal);

    /// <summary>
    /// The pack of the servable files of a version folder and the manifest listing them (as XML),
    /// made once for the same files: another name or content of any of them makes both anew.
    /// </summary>
    public static (byte[] Pack, byte[] Manifest) PackAndManifest(string version, string folder, IReadOnlyList<FileInfo> files)
    {
        // The files' digests cost a small part of packing them (and a file rewritten within the same tick of its time counts too).
        string state = version + "\n" + string.Join("\n", files.Select(f => f.Name + ":" + BundleInfoCollection.FileDigest(f.FullName)));
        Lazy<(byte[] Pack, byte[] Manifest)> Make() => new(() =>
        {
            byte[] pack = BuildPack(files);
            return (pack, Encoding.UTF8.GetBytes(BuildManifest(version, files, pack.Length).ToXml()));
        });
        var served = s_served.AddOrUpdate(folder, _ => (state, Make()), (_, old) => old.Files == state ? old : (state, Make()));
        try
        {
            return served.Made.Value;
        }
        catch
        {
            // A making that failed (a file gone meanwhile) is not kept: the next answer makes it again.
            s_served.TryRemove(new KeyValuePair<string, (string, Lazy<(byte[], byte[])>)>(folder, served));
            throw;
        }
    }

    /// <summary>
    /// Makes the pack and the manifest of every version folder under <paramref name="root"/> on a pool
    /// thread (the game's in-process server at a first start, beside its own start), so the first
    /// request for the manifest (which needs the pack's size) finds them made rather than waiting while
    /// the files are packed. A folder that cannot be read now is made at its first request, as without this.
    /// </summary>
    public static Task BeginPackAndManifest(string root, long maxBytes) => Task.Run(() =>
    {
        try
        {
            if (!Directory.Exists(root)) return;
            foreach (string folder in Directory.EnumerateDirectories(root))
            {
                string version = Path.GetFileName(folder);
                if (!IsSafeName(version)) continue;
                var files = ServableFiles(folder, maxBytes);
                if (files.Count > 0) PackAndManifest(version, folder, files);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Made at the first request instead, which reports what fails then.
        }
    });

    public static string PrepareGameBundles(string bundlesFolder, string mapsFolder, string version)
    {
        if (Directory.Exists(mapsFolder)) BuildMapBundles(mapsFolder, bundlesFolder, version);
        else Directory.CreateDirectory(Path.Combine(bundlesFolder, version));
        return bundlesFolder;
    }

    /// <summary>
    /// Packs the game's map files as the bundle set <paramref name="version"/>: one bundle per map
    /// folder (a pack of its files, named after the folder in lower case), written the same way every
    /// time so that a rebuild gives the same digests; a bundle newer than its folder's files
    /// and folders, or already holding the same bytes, is left alone.
    /// </summary>
    public static void BuildMapBundles(string mapsFolder, string bundlesFolder, string version)
    {
        string target = Path.Combine(bundlesFolder, version);
        Directory.CreateDirectory(target);
        foreach (var map in new DirectoryInfo(mapsFolder).EnumerateDirectories().OrderBy(d => d.Name, StringComparer.Ordinal))
        {
            string name = map.Name.ToLowerInvariant();
            if (!IsSafeName(name)) continue;
            string path = Path.Combine(target, name);
            var files = map.EnumerateFiles("*", SearchOption.AllDirectories).OrderBy(f => f.FullName, StringComparer.Ordinal).ToList();
            // A bundle written after every file of its folder last changed is already that folder's pack:
            // a game start does not pack the maps again.
            DateTime newest = files.Select(f => f.LastWriteTimeUtc)
                .Concat(map.EnumerateDirectories("*", SearchOption.AllDirectories).Select(d => d.LastWriteTimeUtc))
                .Append(map.LastWriteTimeUtc).Max();
            if (File.Exists(path) && File.GetLastWriteTimeUtc(path) >= newest)
            {
                continue;
            }
            byte[] bytes = Pack(map, files);
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) continue;
            string tmp = path + ".part";
            File.WriteAllBytes(tmp, bytes);
            File.Move(tmp, path, overwrite: true);
        }
    }

    // The packs made in this process, by map folder, with the digest of the files they were made
    // from (each file's path and bytes). A pack is made the same way every time, so a later server
    // (each test's fresh one) with a new bundle folder takes it while the files are the same.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, (string Files, byte[] Bytes)> s_packs =
        new(StringComparer.Ordinal);

    private static byte[] Pack(DirectoryInfo map, List<FileInfo> files)
    {
        // Reading and hashing the files costs a small part of packing them.
        using var digest = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        foreach (var file in files)
        {
            digest.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(map.FullName, file.FullName) + "\0"));
            byte[] content = File.ReadAllBytes(file.FullName);
            digest.AppendData(BitConverter.GetBytes(content.LongLength));
            digest.AppendData(content);
        }
        string state = Convert.ToHexStringLower(digest.GetHashAndReset());
        if (s_packs.TryGetValue(map.FullName, out var made) && made.Files == state) return made.Bytes;
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var file in files)
            {
                var entry = zip.CreateEntry(Path.GetRelativePath(map.FullName, file.FullName).Replace('\\', '/'), CompressionLevel.Optimal);
                entry.LastWriteTime = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
                using var stream = entry.Open();
                using var source = file.OpenRead();
                source.CopyTo(stream);
            }
        }
        byte[] bytes = buffer.ToArray();
        s_packs[map.FullName] = (state, bytes);
        return bytes;
    }
}

public sealed partial class ReferenceServer
{
    private int _bundleFilesAnswered;

    private async Task ServeBundleAsync(HttpContext context)
    {
        var response = context.Response;
        if (Faults.BundleConnection == ConnectionFault.Refuse)
        {
            context.Abort();
            return;
        }
        string rest = context.Request.Path.Value![BundleServing.PathPrefix.Length..];
        string[] parts = rest.Split('/');
        if (_options.BundlesFolder is not { } root || parts.Length != 2 || !BundleServing.IsSafeName(parts[0]) || !BundleServing.IsSafeName(parts[1]))
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        string version = parts[0], name = parts[1];
        string folder = Path.Combine(root, version);
        if (!Directory.Exists(folder))
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        byte[] body;
        try
        {
            var files = BundleServing.ServableFiles(folder, _options.MaxBundleBytes);
            if (name == BundleInfoCollection.FileName)
                body = BundleServing.PackAndManifest(version, folder, files).Manifest;
            else if (name == BundleInfoCollection.PackFileName)
                body = BundleServing.PackAndManifest(version, folder, files).Pack;
            else if (files.FirstOrDefault(f => f.Name == name) is { } file)
                body = await File.ReadAllBytesAsync(file.FullName, context.RequestAborted);
            else
            {
                response.StatusCode = StatusCodes.Status404NotFound;
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or OperationCanceledException)
        {
            LogError($"bundle {version}/{name} cannot be served: {e.Message}");
            response.StatusCode = StatusCodes.Status500InternalServerError;
            return;
        }
        var faults = Faults;
        int corrupt = Volatile.Read(ref faults.CorruptBundleAnswers);
        if (name != BundleInfoCollection.FileName && body.Length > 0 && corrupt > 0
            && Interlocked.CompareExchange(ref faults.CorruptBundleAnswers, corrupt - 1, corrupt) == corrupt)
        {
            // A copy is damaged: the pack served is kept for the next answers.
            body = body.ToArray();
            body[body.Length / 2] ^= 0xFF;
        }
        bool isFile = name != BundleInfoCollection.FileName;
        int stallAfter = Volatile.Read(ref faults.StallBundleFilesAfter);
        bool stall = faults.BundleConnection == ConnectionFault.Stall
            || (isFile && stallAfter >= 0 && Interlocked.Increment(ref _bundleFilesAnswered) > stallAfter);
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentLength = body.Length;
        try
        {
            if (stall)
            {
                // Half the file, then nothing until the stall ends: a transfer that stops making
                // progress. A server that stops meanwhile cuts the connection.
                await response.Body.WriteAsync(body.AsMemory(0, body.Length / 2), context.RequestAborted);
                await response.Body.FlushAsync(context.RequestAborted);
                using var wait = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, _app.Lifetime.ApplicationStopping);
                try
                {
                    await Task.Delay(faults.StallTime, wait.Token);
                }
                catch (OperationCanceledException) when (!context.RequestAborted.IsCancellationRequested)
                {
                    context.Abort();
                    return;
                }
                await response.Body.WriteAsync(body.AsMemory(body.Length / 2), context.RequestAborted);
                return;
            }
            await response.Body.WriteAsync(body, context.RequestAborted);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException)
        {
            // The caller hung up.
        }
    }
}
