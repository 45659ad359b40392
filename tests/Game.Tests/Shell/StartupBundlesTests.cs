/*
 * Runs whole start-ups against a loopback server that shares the fixture's data folder, and checks
 * how map bundles reach the client's folder and get mounted. Each test first sets up the files or
 * faults it needs, then builds the start scene and steps frames until a condition holds. The waits
 * also stop on StartupError, so a failed start shows its own error in the assertion that follows
 * instead of running on to the wait's limit. Results are read from the two bundle folders, the
 * mounted folders, the log and the loaded maps.
 */
using Engine;
using Korv;
using Korv.Server;
using OstrelLog;

namespace Game.Tests.Shell;

/// <summary>The start-up's bundle check against the loopback server: the game's map files arrive as bundles.</summary>
public sealed class StartupBundlesTests : IDisposable
{
    private readonly RootFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// The client's copies, kept apart from the server's own under "server-bundles" in the same
    /// data folder; comparing the two shows what was transferred.
    /// </summary>
    private string ClientBundles => Path.Combine(_fx.DataFolder, BundlesManager.FolderName);

    /// <summary>The map folders of the shipped content, in lower case: one bundle each.</summary>
    private static string[] MapBundleNames() =>
        Directory.GetDirectories(Path.Combine(Repository.Content, "TextResources", "Maps"))
            .Select(d => Path.GetFileName(d).ToLowerInvariant()).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void A_fresh_start_downloads_every_map_bundle_and_lists_it()
    {
        var server = new LoopbackServer(_fx.DataFolder);
        var core = StartScene.Build(server);
        var view = SceneObject.Find(Core.LogoObjectName)!.GetComponentInChildren<BundlesManagerUi>(true);
        Assert.NotNull(view);

        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);

        string[] expected = MapBundleNames();
        // Guards the loop below, which would pass without checking anything if the content folder
        // yielded no maps.
        Assert.True(expected.Length >= 8);
        string served = Path.Combine(_fx.DataFolder, "server-bundles", BuildInfo.Instance.BundlesVersion);
        foreach (string name in expected)
            Assert.Equal(File.ReadAllBytes(Path.Combine(served, name)), File.ReadAllBytes(Path.Combine(ClientBundles, name)));
        // The list holds one "name:version" line per bundle. It is sorted before comparing, so the
        // order in which bundles were written does not matter.
        var lines = File.ReadAllLines(Path.Combine(ClientBundles, LoadedBundlesInfo.FileName)).Order(StringComparer.Ordinal);
        Assert.Equal(expected.Select(n => n + ":" + BuildInfo.Instance.BundlesVersion), lines);
        // The downloaded archive must not stay behind once its bundles are in place.
        Assert.False(File.Exists(Path.Combine(ClientBundles, BundlesManager.ZipFileName)));
    }

    [Fact]
    public void The_log_in_is_on_its_way_before_the_bundle_check_begins()
    {
        var core = StartScene.Build(new LoopbackServer(_fx.DataFolder));
        // The first frame the check runs in: the log-in request is with the server by then (or
        // already answered), so the server answers it while the check works.
        _fx.StepUntil(() => core.StartupStage is "bundles" or "connection" || core.StartupError != null, "the bundle check");
        Assert.Null(core.StartupError);
        // Either half is enough: a busy web service means the request is out, and a state past
        // Authentication means it was already answered. Checking only the first would fail when
        // the answer comes quickly.
        Assert.True(Core.RemoteWebService!.IsBusy || Core.Client!.State != ClientState.Authentication,
            "the log-in request still waits in the queue");

        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        Assert.Equal(ClientState.Working, Core.Client!.State);
    }

    [Fact]
    public void An_unreachable_bundle_server_waits_in_the_retry_dialog_whose_button_carries_on()
    {
        // The fault is set through the server's constructor so that it is in force from the first
        // bundle request; only the bundle connection is refused, so the log-in before it still
        // works.
        var server = new LoopbackServer(_fx.DataFolder, f => f.BundleConnection = Korv.Server.ConnectionFault.Refuse);
        var core = StartScene.Build(server);
        var view = SceneObject.Find(Core.LogoObjectName)!.GetComponentInChildren<BundlesManagerUi>(true)!;
        _fx.StepUntil(() => view.IsRetryShown || core.StartupError != null, "the retry dialog");

        Assert.Null(core.StartupError);
        Assert.Equal("bundles", core.StartupStage);
        Assert.Equal(TextManager.GetText(BundlesManager.Texts.ErrorTitle), view.RetryTitle);
        Assert.Equal(TextManager.GetText(BundlesManager.Texts.ErrorConnection), view.RetryMessage);
        Assert.Equal(TextManager.GetText(BundlesManager.Texts.ErrorButton), view.RetryCaption);
        // Without a press the start stays in the same stage, neither failing nor skipping the
        // bundles.
        _fx.Step(30);
        Assert.Equal("bundles", core.StartupStage);

        // Lifted before the press, since the retry would otherwise meet the same refusal.
        server.Server!.Faults.BundleConnection = Korv.Server.ConnectionFault.None;
        view.PressRetry();
        // No frame is stepped in between: the press itself must hide the dialog.
        Assert.False(view.IsRetryShown);
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        Assert.All(MapBundleNames(), n => Assert.True(File.Exists(Path.Combine(ClientBundles, n)), n));
    }

    [Fact]
    public void The_maps_come_from_the_bundles_the_server_sent()
    {
        // The server's bundle of Map01 holds a map of its own (written after the shipped files, so the
        // server does not pack the folder again).
        string served = Path.Combine(_fx.DataFolder, "server-bundles", BuildInfo.Instance.BundlesVersion);
        Directory.CreateDirectory(served);
        File.WriteAllBytes(Path.Combine(served, "map01"), Game.Tests.Assets.DownloadedBundleTests.Pack(("Map01.xml", Game.Tests.Assets.DownloadedBundleTests.TwoTileMap01)));

        var core = StartScene.Build(new LoopbackServer(_fx.DataFolder));
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);

        // Mounts are keyed by the content folder's path, with the lower-case bundle name as the
        // value.
        Assert.Equal("map01", DownloadedBundles.MountedFolders["TextResources/Maps/Map01"]);
        Assert.Equal(MapBundleNames().Length, DownloadedBundles.MountedFolders.Count);
        // The group's name and its two tiles identify the packed map, which shows that LoadMap
        // read the mounted bundle and not the shipped folder.
        var group = Assert.Single(MapLoader.LoadMap("Map01")!.TileGroups);
        Assert.Equal("Bundled", group.TileGroupName);
        Assert.Equal(2, group.tileList.Count);
    }
    [Fact]
    public void A_returning_start_mounts_every_bundle_in_place_and_fetches_one_damaged_since_before_using_it()
    {
        // The device holds every bundle of the build's set, listed as in place; one file was damaged since.
        string version = BuildInfo.Instance.BundlesVersion;
        string served = Path.Combine(Korv.Server.BundleServing.PrepareGameBundles(Path.Combine(_fx.DataFolder, "server-bundles"), ServerData.LocalMapsFolder, version), version);
        var files = Korv.Server.BundleServing.ServableFiles(served, long.MaxValue);
        Directory.CreateDirectory(ClientBundles);
        foreach (var file in files) file.CopyTo(Path.Combine(ClientBundles, file.Name));
        File.WriteAllText(Path.Combine(ClientBundles, BundleInfoCollection.FileName), Korv.Server.BundleServing.BuildManifest(version, files, 0).ToXml());
        // Same "name:version" form that a finished download leaves, so the start takes these
        // bundles as already in place.
        File.WriteAllLines(Path.Combine(ClientBundles, LoadedBundlesInfo.FileName), files.Select(f => f.Name + ":" + version));
        // Must follow the copying, as CopyTo throws when the target exists. The one extra byte
        // makes the file differ from the manifest, while the list still names it as loaded.
        File.AppendAllText(Path.Combine(ClientBundles, "map02"), "x");

        var core = StartScene.Build(new LoopbackServer(_fx.DataFolder));
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);

        Assert.Contains("Damaged bundle: map02", _fx.Lines(LogLevel.Warning));
        // The damage is reported as a warning only; a bundle error in the log would mean the file
        // was used before being fetched again.
        Assert.DoesNotContain(_fx.Lines(LogLevel.Error), l => l.StartsWith("Bundle ", StringComparison.Ordinal));
        // Equal bytes show that the appended "x" is gone, so the file was replaced.
        Assert.Equal(File.ReadAllBytes(Path.Combine(served, "map02")), File.ReadAllBytes(Path.Combine(ClientBundles, "map02")));
        Assert.Equal(MapBundleNames(), DownloadedBundles.MountedFolders.Values.Order(StringComparer.Ordinal));
        Assert.Equal("map02", DownloadedBundles.MountedFolders["TextResources/Maps/Map02"]);
        Assert.True(MapLoader.LoadMap("Map02")!.TileGroups.Count > 1);
    }
}
