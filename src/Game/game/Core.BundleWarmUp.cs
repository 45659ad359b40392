namespace Korv;

public partial class Core
{
    /// <summary>
    /// Once the in-process server listens (and serves the bundles), one manifest request readies the
    /// bundle downloads' path on both sides, beside the UI's build: the bundle check that follows
    /// fetches and checks everything itself, as strictly as without it.
    /// </summary>
    private static void WarmUpBundleFetch(Task<string> serverStarting)
    {
        BuildInfo build = BuildInfo.Instance;
        if (build.BundlesIncluded || build.BundlesUrl.Length > 0) return;
        string prefix = build.BundlePrefix, version = build.BundlesVersion;
        _ = serverStarting.ContinueWith(started => LoadBundleJob.WarmUp("http://" + started.Result + "/" + prefix + "/", version),
            CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default).Unwrap();
    }
}
