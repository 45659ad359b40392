using System.Runtime;

namespace Desktop;

/// <summary>
/// The runtime's record of the methods a start compiled just in time, kept in the data folder's
/// cache: a returning start has them compiled ahead on background threads, so the main thread
/// waits for few of them. A file per build (named by the build ids of the executable and the game's
/// and engine's assemblies), so a changed build never replays an old record; the files of earlier
/// builds are removed when a new build makes its own. Without a writable cache folder, or as a
/// second game on the data folder, the game simply runs without the record.
/// </summary>
internal static class StartupCompileProfile
{
    /// <summary>The ending of a record's file name.</summary>
    public const string Extension = ".jitprofile";

    /// <summary>
    /// The record's file name for this build: the build ids of the executable and the game's and
    /// engine's assemblies together, so a change to any of them starts a new record.
    /// </summary>
    public static string FileName
    {
        get
        {
            var ids = new List<byte>();
            foreach (var assembly in new[] { typeof(StartupCompileProfile).Assembly, typeof(Korv.IconAtlas).Assembly, typeof(Engine.Application).Assembly })
                ids.AddRange(assembly.ManifestModule.ModuleVersionId.ToByteArray());
            return "startup-" + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(ids.ToArray()), 0, 12) + Extension;
        }
    }

    /// <summary>Starts recording (and replaying the last start's record) in <paramref name="cacheFolder"/>; quiet on any failure.</summary>
    public static void Begin(string cacheFolder)
    {
        try
        {
            Directory.CreateDirectory(cacheFolder);
            // A second game on the folder leaves the record to the first.
            if (Engine.Application.ClaimDataFolder() != Engine.DataFolderClaim.Owned) return;
            string name = FileName;
            if (!File.Exists(Path.Combine(cacheFolder, name)))
            {
                foreach (string old in Directory.EnumerateFiles(cacheFolder, "startup-*" + Extension))
                    File.Delete(old);
            }
            ProfileOptimization.SetProfileRoot(cacheFolder);
            ProfileOptimization.StartProfile(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // No record this run: the start compiles on its main thread as without one.
        }
    }
}
