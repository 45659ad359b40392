using Engine;

namespace Korv;

public partial class Core
{
    /// <summary>
    /// At a first start (no bundle manifest in the data folder yet), once the in-process server
    /// listens (and serves the bundles), one manifest request readies the bundle downloads' path on
    /// both sides beside the UI's build: the client and its connection, and the server's pack, which
    /// the manifest's answer makes. The bundle check that follows takes that answer in place of
    /// asking for the manifest again, and fetches the rest itself, checking everything as strictly
    /// as without it; a returning start, whose bundles are in place, sends none.
    /// </summary>
    private static void WarmUpBundleFetch(Task<string> serverStarting)
    {
        BuildInfo build = BuildInfo.Instance;
        if (build.BundlesIncluded || build.BundlesUrl.Length > 0) return;
        if (File.Exists(Path.Combine(Application.PersistentDataPath, BundlesManager.FolderName, BundleInfoCollection.FileName))) return;
        string prefix = build.BundlePrefix, version = build.BundlesVersion;
        _ = serverStarting.ContinueWith(started => LoadBundleJob.WarmUp("http://" + started.Result + "/" + prefix + "/", version),
            CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default).Unwrap();
    }
}
