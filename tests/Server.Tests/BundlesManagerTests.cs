/*
 * Runs the client's BundlesManager frame by frame against a ReferenceServer in the test process,
 * then checks the files left on disk, the alerts raised and the log. InitializeAsync fills a
 * server folder with known bundles and starts the server; a test then sets preferences or server
 * faults, builds a manager with NewManager, calls Process and pumps it with Run. The clock, the
 * alert list, the stored retry action and the log are fields these helpers share, so a test can
 * force a time-out by moving the clock and resume by calling the retry. The later tests leave the
 * manager out and call the manifest parser, the local list, the server's bundle route and
 * BundleServing's packing directly. Preferences, the log callback and the reachability and storage
 * hooks are process-wide statics, so these tests cannot run side by side.
 */
using System.IO.Compression;
using System.Text;
using Engine;
using Korv;
using Korv.Server;

namespace Server.Tests;

/// <summary>The start-up bundle check against the reference server's bundle folder.</summary>
public sealed class BundlesManagerTests : IAsyncLifetime
{
    /// <summary>
    /// Names the subfolder of ServerFolder that is served, and comes back as the version of each
    /// entry in the local list, as in "alpha:7".
    /// </summary>
    private const string Version = "7";

    // Three bundles of known bytes: the expected files and list lines below are written from these.
    private static readonly Dictionary<string, byte[]> s_bundles = new()
    {
        ["alpha"] = Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray(),
        ["beta"] = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("beta bundle ", 300))),
        ["gamma"] = Enumerable.Range(0, 70000).Select(i => (byte)(i % 251)).ToArray(),
    };

    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder tree,
    /// clock, alerts and log.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("korv-bundles-").FullName;
    private readonly World _world = World.CreateForTests();
    /// <summary>
    /// Tests that stop the server put its replacement here, because DisposeAsync disposes whatever
    /// the field holds at the end.
    /// </summary>
    private ReferenceServer _server = null!;
    /// <summary>
    /// Milliseconds, read by the managers through a delegate. It moves only when a test adds to it,
    /// so wall time spent in a run does not advance the manager's clock.
    /// </summary>
    private long _now;
    private readonly List<string> _alerts = [];
    /// <summary>
    /// The action handed over with the latest alert, null until one is raised. Calling it stands
    /// for the player pressing retry, after which the same manager must be pumped with Run again.
    /// </summary>
    private Action? _retry;
    private readonly List<string> _log = [];

    private string ServerFolder => Path.Combine(_root, "server");
    private string ClientFolder => Path.Combine(_root, "client");
    /// <summary>
    /// Worked out from the running server at each use, so it is usable only once the server has
    /// started, and it follows a replacement server to its new address. The version and the file
    /// name are appended after the closing slash.
    /// </summary>
    private string BaseUrl => "http://" + _server.Address + "/bundles/";

    public async Task InitializeAsync()
    {
        // A new store for each test keeps an IgnoreZipPrefKey set by one test from choosing the
        // download route of the next.
        Preferences.Store = new InMemoryPreferenceStore();
        OstrelLog.Log.Callback = (level, _, line) => { lock (_log) _log.Add(level + " " + line); };
        // Fixed answers for the network and the free space make the outcome depend on the server's
        // faults alone and not on the machine.
        Application.InternetReachability = () => true;
        FSUtil.FreeStorageSpace = () => long.MaxValue;
        Directory.CreateDirectory(Path.Combine(ServerFolder, Version));
        // The bundles are written before the server starts, so they are in the folder whenever it
        // reads it.
        foreach (var (name, bytes) in s_bundles) File.WriteAllBytes(Path.Combine(ServerFolder, Version, name), bytes);
        // Port 0 asks the system for any free port; the one taken is read back from the server.
        await StartServerAsync(0);
    }

    /// <summary>
    /// Takes the port as an argument so that a restarted server can come back at the address a
    /// manager already holds. The database lies in the same root and is opened again by such a
    /// restart.
    /// </summary>
    private async Task StartServerAsync(int port) =>
        _server = await ReferenceServer.StartAsync(new ServerOptions
        {
            Port = port,
            DatabasePath = Path.Combine(_root, "server.db"),
            BundlesFolder = ServerFolder,
            Log = _ => { },
        });

    public async Task DisposeAsync()
    {
        // The server stops before the folder is deleted, since its database and its bundles lie
        // inside it.
        await _server.DisposeAsync();
        World.Reset();
        // A file still held open only leaves a temporary folder behind; it does not fail a test
        // that has passed.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Each manager works on the same ClientFolder, so a second one made in a test finds what the
    /// first left there, as a second game start would.
    /// </summary>
    private BundlesManager NewManager()
    {
        var manager = new BundlesManager(ClientFolder, BaseUrl, Version, () => _now);
        // Takes the place of the dialog: the message is recorded, which is what ends Run, and the
        // retry is kept for the test to call.
        manager.ShowAlert = (_, message, _, retry) =>
        {
            _alerts.Add(message);
            _retry = retry;
        };
        return manager;
    }

    /// <summary>Steps frames until the run is finished or its retry dialog is up (at most 120 s of wall time).</summary>
    private void Run(BundlesManager manager)
    {
        // The count is taken at the start so that an old alert does not end a new run: after one
        // alert and a retry the loop goes on while the count is still 1 and stops at 2.
        int alerts = _alerts.Count;
        var until = DateTime.UtcNow.AddSeconds(120);
        while (!manager.Finished && _alerts.Count == alerts)
        {
            Assert.True(DateTime.UtcNow < until, "the bundle check neither finished nor asked to retry: " + string.Join("\n", _log));
            // One pass is one frame: the manager works first and has its time-out judged after,
            // then the world moves on by a sixtieth of a second. The short sleep leaves real time
            // for the server and the transfers.
            manager.Update();
            manager.CheckTimeOut();
            _world.Step(1f / 60f);
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Takes the lock the log callback takes, so a line added from another thread cannot change the
    /// list while it is being joined.
    /// </summary>
    private string Logged()
    {
        lock (_log) return string.Join("\n", _log);
    }

    private void AssertAllBundlesInPlace()
    {
        // After an alert with a retry, gamma is looked for first, so that an unfinished run fails
        // with the log as its message and not with a bare missing-file exception from the loop
        // below.
        Assert.True(_alerts.Count == 0 || _retry == null || File.Exists(Path.Combine(ClientFolder, "gamma")), string.Join("\n", _log));
        foreach (var (name, bytes) in s_bundles)
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(ClientFolder, name)));
        // Neither a partial download nor the pack may stay behind once the run is done.
        Assert.Empty(Directory.EnumerateFiles(ClientFolder, "_tmp*"));
        Assert.False(File.Exists(Path.Combine(ClientFolder, BundlesManager.ZipFileName)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fresh_folder_gets_every_bundle_by_either_route(bool perBundle)
    {
        // 1 makes the manager fetch the bundles one by one, 0 lets it take the zip pack; both must
        // leave the same files and the same list.
        Preferences.SetInt(BundlesManager.IgnoreZipPrefKey, perBundle ? 1 : 0);
        var manager = NewManager();
        manager.Process(null);
        Run(manager);

        Assert.True(manager.Finished, Logged());
        Assert.Empty(_alerts);
        AssertAllBundlesInPlace();
        // Sorted before comparing, so the test fixes the entries but not the order in which the
        // bundles were recorded.
        var list = File.ReadAllText(Path.Combine(ClientFolder, LoadedBundlesInfo.FileName)).Split('\n', StringSplitOptions.RemoveEmptyEntries).Order();
        Assert.Equal(["alpha:7", "beta:7", "gamma:7"], list);
    }

    [Fact]
    public void A_run_with_everything_in_place_downloads_nothing()
    {
        Preferences.SetInt(BundlesManager.IgnoreZipPrefKey, 1);
        var first = NewManager();
        first.Process(null);
        Run(first);
        // From here on a request would be refused, so a manager that still needed the server could
        // not finish.
        _server.Faults.BundleConnection = ConnectionFault.Refuse;

        var second = NewManager();
        second.Process(null);
        // Run is not called in between: with nothing to fetch, Process itself has to reach the
        // end.
        Assert.True(second.Finished, Logged());
        Assert.Null(second.ActiveJob);
    }

    [Fact]
    public void A_file_damaged_in_transfer_is_refused_and_fetched_again()
    {
        Preferences.SetInt(BundlesManager.IgnoreZipPrefKey, 1);
        // Only the first bundle answer is damaged, so the second try can succeed within the same
        // run.
        _server.Faults.CorruptBundleAnswers = 1;
        var manager = NewManager();
        manager.Process(null);
        Run(manager);

        Assert.True(manager.Finished, Logged());
        // The counter going from 1 to 0 proves that a damaged answer was really sent; without this
        // check the test could pass with the fault never used.
        Assert.Equal(0, _server.Faults.CorruptBundleAnswers);
        AssertAllBundlesInPlace();
    }

    [Fact]
    public void A_file_that_stays_damaged_ends_in_the_retry_dialog_and_is_never_moved_into_place()
    {
        Preferences.SetInt(BundlesManager.IgnoreZipPrefKey, 1);
        // Enough damaged answers that the run gives up before a good one comes.
        _server.Faults.CorruptBundleAnswers = 100;
        var manager = NewManager();
        manager.Process(null);
        Run(manager);

        Assert.False(manager.Finished);
        Assert.Single(_alerts);
        Assert.False(File.Exists(Path.Combine(ClientFolder, "alpha")));

        // The fault is lifted before the retry, which must carry the same manager from the dialog
        // to the end.
        _server.Faults.CorruptBundleAnswers = 0;
        _retry!();
        Run(manager);
        Assert.True(manager.Finished, Logged());
        AssertAllBundlesInPlace();
    }

    [Theory]
    [InlineData("cut")]
    [InlineData("flip")]
    [InlineData("delete")]
    public void A_damaged_local_bundle_is_fetched_again_at_the_next_start(string damage)
    {
        // The first run leaves beta:7 in the local list, and the damage below does not touch that
        // list. The second start therefore has to look at the file itself and not only at its
        // entry.
        Preferences.SetInt(BundlesManager.IgnoreZipPrefKey, 1);
        var first = NewManager();
        first.Process(null);
        Run(first);
        string beta = Path.Combine(ClientFolder, "beta");
        switch (damage)
        {
            // Keeps 100 of the 3600 bytes, so the size alone shows the damage.
            case "cut": File.WriteAllBytes(beta, s_bundles["beta"][..100]); break;
            case "flip":
                // ToArray makes a copy; flipping the bit in the shared static array would change
                // the expected bytes for this test and those after it.
                var bytes = s_bundles["beta"].ToArray();
                // One bit changes and the length stays 3600, so only a check of the content can
                // find it.
                bytes[10] ^= 1;
                File.WriteAllBytes(beta, bytes);
                break;
            default: File.Delete(beta); break;
        }

        var second = NewManager();
        second.Process(null);
        Run(second);
        Assert.True(second.Finished, Logged());
        AssertAllBundlesInPlace();
    }

    [Fact]
    public void A_manifest_fetch_that_never_answers_times_out_into_the_retry_dialog_and_the_retry_finishes()
    {
        _server.Faults.BundleConnection = ConnectionFault.Stall;
        // Longer in wall time than the test needs, so the answer cannot arrive before the
        // manager's own clock runs out.
        _server.Faults.StallTime = TimeSpan.FromSeconds(60);
        var manager = NewManager();
        manager.Process(null);
        // Twenty passes with the clock standing still show that waiting alone raises no alert;
        // only the jump below does.
        for (int i = 0; i < 20; i++)
        {
            manager.Update();
            manager.CheckTimeOut();
        }
        Assert.Empty(_alerts);
        // One millisecond past the limit, so the next time-out check in Run has to act.
        _now += BundlesManager.TimeoutMilliseconds + 1;
        Run(manager);

        Assert.Single(_alerts);
        Assert.Equal(TextManager.GetText(BundlesManager.Texts.ErrorConnection), _alerts[0]);
        Assert.False(manager.Finished);

        // Clears the stall before the retry, which would otherwise wait on the same silent server.
        _server.Faults.Reset();
        _retry!();
        Run(manager);
        Assert.True(manager.Finished, Logged());
        AssertAllBundlesInPlace();
    }

    [Fact]
    public void From_the_games_own_server_in_the_process_an_answer_slower_than_the_time_out_is_waited_for_and_the_check_finishes()
    {
        // The server is the game's own, started in this process, and the manager fetches from it as start-up's does.
        var build = new ResourceRegistry();
        // The Local server type, the server's address and the prefix "bundles" together must give
        // the base URL the other tests pass in by hand, which the assertion below checks before
        // any download starts.
        build.Register(BuildInfo.ResourceName, "<BuildInfo><Server>Local</Server><BundlesUrl></BundlesUrl><BundlePrefix>bundles</BundlePrefix></BuildInfo>");
        Resources.AddProvider(build);
        ServerSwitch.Switch(ServerSwitch.ServerType.Local);
        ServerSwitch.LocalServerUrl = _server.Address;
        Assert.Equal(BaseUrl, BundlesManager.BundleBaseUrl());
        // Every file stalls half-way for a moment: on the manager's clock, each stall lasts longer than the time-out.
        _server.Faults.BundleConnection = ConnectionFault.Stall;
        _server.Faults.StallTime = TimeSpan.FromMilliseconds(300);
        // No base URL is passed, unlike in NewManager, so the manager has to find it through the
        // server switch set above.
        var manager = new BundlesManager(ClientFolder, null, Version, () => _now);
        manager.ShowAlert = (_, message, _, retry) => _alerts.Add(message);
        manager.Process(null);
        // Run is not used here because the clock has to move on every pass.
        var until = DateTime.UtcNow.AddSeconds(120);
        while (!manager.Finished && _alerts.Count == 0)
        {
            Assert.True(DateTime.UtcNow < until, "the bundle check did not finish: " + Logged());
            manager.Update();
            // Each pass of about a millisecond adds more than a whole time-out, so a 300 ms stall
            // spans many of them. Against a server known only by its URL, a single such jump ends
            // in the retry dialog, as the stalled manifest test shows.
            _now += BundlesManager.TimeoutMilliseconds + 1;
            manager.CheckTimeOut();
            _world.Step(1f / 60f);
            Thread.Sleep(1);
        }

        Assert.Empty(_alerts);
        Assert.True(manager.Finished, Logged());
        AssertAllBundlesInPlace();
        // The log line proves that a time-out was reached and waited out, not that the answer
        // happened to come early enough.
        Assert.Contains("The game's own server sent nothing of " + BundleInfoCollection.FileName, Logged());
    }

    [Fact]
    public async Task A_download_cut_by_a_server_stop_resumes_with_the_remaining_bundles_after_the_retry()
    {
        Preferences.SetInt(BundlesManager.IgnoreZipPrefKey, 1);
        var manager = NewManager();
        manager.Process(null);
        var until = DateTime.UtcNow.AddSeconds(120);
        // A loop of its own in place of Run, so that the test can stop pumping the moment the
        // first bundle is in place.
        while (!File.Exists(Path.Combine(ClientFolder, "alpha")))
        {
            Assert.True(DateTime.UtcNow < until);
            manager.Update();
            Thread.Sleep(1);
        }
        // Read before the server goes, because the manager keeps its base URL and the replacement
        // must answer at the same port.
        int port = _server.Port;
        await _server.DisposeAsync();
        Run(manager);
        Assert.Single(_alerts);
        // The finished bundle is already recorded on disk when the run breaks off, which is what
        // lets the retry go on with the others.
        Assert.Contains("alpha:7", File.ReadAllText(Path.Combine(ClientFolder, LoadedBundlesInfo.FileName)));

        await StartServerAsync(port);
        _retry!();
        Run(manager);
        Assert.True(manager.Finished, Logged());
        AssertAllBundlesInPlace();
    }

    /// <summary>Writes the server's manifest into the client folder, as a finished fetch leaves it.</summary>
    private async Task CopyManifestAsync()
    {
        using var client = new HttpClient();
        byte[] manifest = await client.GetByteArrayAsync(BaseUrl + Version + "/" + BundleInfoCollection.FileName);
        // No manager has run yet in the tests that call this, so the folder may not exist.
        Directory.CreateDirectory(ClientFolder);
        File.WriteAllBytes(Path.Combine(ClientFolder, BundleInfoCollection.FileName), manifest);
    }

    [Fact]
    public async Task Unpacking_writes_only_plain_listed_names_and_deletes_the_pack()
    {
        await CopyManifestAsync();
        // Manifest and pack are both in place before Process, so the manager starts at the
        // unpacking step.
        using (var zip = ZipFile.Open(Path.Combine(ClientFolder, BundlesManager.ZipFileName), ZipArchiveMode.Create))
        {
            // Only alpha may come out of the pack. "../escaped" would land in the root folder,
            // "sub/beta" ends in a listed name but carries a path, and "unlisted" is not in the
            // manifest; beta and gamma must then come from the server.
            foreach (var (entryName, bytes) in new[] { ("alpha", s_bundles["alpha"]), ("../escaped", new byte[] { 1, 2 }), ("sub/beta", s_bundles["beta"]), ("unlisted", new byte[] { 3 }) })
            {
                // A zip open in Create mode allows one entry stream at a time, so each is closed
                // before the next entry is made.
                using var stream = zip.CreateEntry(entryName).Open();
                stream.Write(bytes);
            }
        }
        var manager = NewManager();
        manager.Process(null);
        Run(manager);

        Assert.True(manager.Finished, Logged());
        AssertAllBundlesInPlace();
        Assert.False(File.Exists(Path.Combine(_root, "escaped")));
        Assert.False(File.Exists(Path.Combine(ClientFolder, "unlisted")));
        Assert.False(Directory.Exists(Path.Combine(ClientFolder, "sub")));
    }

    [Fact]
    public async Task A_pack_that_cannot_be_unpacked_falls_back_to_per_bundle_downloads()
    {
        await CopyManifestAsync();
        // The manifest is valid and only the pack is unreadable, so the run has to recover without
        // an alert.
        File.WriteAllText(Path.Combine(ClientFolder, BundlesManager.ZipFileName), "this is no pack");
        var manager = NewManager();
        manager.Process(null);
        Run(manager);

        Assert.True(manager.Finished, Logged());
        Assert.Empty(_alerts);
        AssertAllBundlesInPlace();
    }

    [Fact]
    public void A_damaged_manifest_on_the_device_is_fetched_again()
    {
        Preferences.SetInt(BundlesManager.IgnoreZipPrefKey, 1);
        Directory.CreateDirectory(ClientFolder);
        // The XML breaks off inside a closing tag, so it cannot be parsed; the manager must treat
        // it like a missing manifest and not stop on the error.
        File.WriteAllText(Path.Combine(ClientFolder, BundleInfoCollection.FileName), "<BundleInfoCollection><Version>7</Vers");
        var manager = NewManager();
        manager.Process(null);
        Run(manager);

        Assert.True(manager.Finished, Logged());
        AssertAllBundlesInPlace();
    }

    [Theory]
    [InlineData("../evil")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("")]
    public void A_manifest_naming_a_bundle_outside_its_folder_is_refused(string name)
    {
        // The version, revision and size are well formed, so the name is the only reason for the
        // FormatException. The backslash case has to be refused on systems where it is no
        // separator too.
        string xml = $"<BundleInfoCollection><Version>7</Version><Bundles><BundleInfo Name=\"{name}\" Revision=\"7\" Size=\"1\"/></Bundles></BundleInfoCollection>";
        Assert.Throws<FormatException>(() => BundleInfoCollection.Parse(new MemoryStream(Encoding.UTF8.GetBytes(xml))));
    }

    [Fact]
    public void A_manifest_listing_a_name_twice_is_refused()
    {
        // The two entries differ in revision, and GetBundle finds an entry by its name alone, so a
        // manifest with both would leave it open which one counts.
        const string xml = "<BundleInfoCollection><Bundles><BundleInfo Name=\"a\" Revision=\"1\"/><BundleInfo Name=\"a\" Revision=\"2\"/></Bundles></BundleInfoCollection>";
        Assert.Throws<FormatException>(() => BundleInfoCollection.Parse(new MemoryStream(Encoding.UTF8.GetBytes(xml))));
    }

    /// <summary>
    /// The cases are an entity defined inline, a document type fetched from an address and an
    /// entity read from a file. The XmlException shows that the XML reader stops at the document
    /// type, before the fields are looked at.
    /// </summary>
    [Theory]
    [InlineData("<!DOCTYPE BundleInfoCollection [<!ENTITY v \"7\">]><BundleInfoCollection><Version>&v;</Version></BundleInfoCollection>")]
    [InlineData("<!DOCTYPE BundleInfoCollection SYSTEM \"http://127.0.0.1:1/x.dtd\"><BundleInfoCollection/>")]
    [InlineData("<!DOCTYPE BundleInfoCollection [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><BundleInfoCollection><Version>&x;</Version></BundleInfoCollection>")]
    public void A_manifest_with_a_document_type_is_refused(string xml) =>
        Assert.Throws<System.Xml.XmlException>(() => BundleInfoCollection.Parse(new MemoryStream(Encoding.UTF8.GetBytes(xml))));

    [Fact]
    public void The_manifest_reads_its_fields_in_any_order()
    {
        // Bundles stand before Version, and the hash is in capitals: "AB" must read as "ab", the
        // lower-case form in which the server lists its hashes.
        const string xml = "<BundleInfoCollection><Bundles><BundleInfo Name=\"maps\" Revision=\"4\" Size=\"12\" AssetFileHash=\"AB\" Crc32=\"9\"/></Bundles><IndependentBuild>true</IndependentBuild><ZipFileSize>99</ZipFileSize><Version>3</Version></BundleInfoCollection>";
        var manifest = BundleInfoCollection.Parse(new MemoryStream(Encoding.UTF8.GetBytes(xml)));
        Assert.Equal(("3", 99L, true), (manifest.Version, manifest.ZipFileSize, manifest.IndependentBuild));
        var maps = Assert.Single(manifest.Bundles);
        Assert.Equal(("maps", "4", 12L, "ab", 9L), (maps.Name, maps.ActualRevision, maps.Size, maps.AssetFileHash, maps.Crc32));
        // The lookup must hand out the parsed entry itself, not an equal copy.
        Assert.Same(maps, manifest.GetBundle("maps"));
    }

    [Fact]
    public void The_local_list_keeps_order_and_reads_a_version_whole_past_its_first_colon()
    {
        string path = Path.Combine(_root, "list");
        // Mixes the three line endings, \r\n, \r and \n, each of which must end an entry.
        File.WriteAllText(path, "one:1\r\ntwo:2:extra\rthree:3\n");
        var list = LoadedBundlesInfo.Load(path);
        // The name ends at the first colon; the version keeps the colons after it.
        Assert.Equal(["one:1", "two:2:extra", "three:3"], list.Bundles.Select(b => b.Name + ":" + b.Version));
        Assert.Equal("2:extra", list.GetBundle("two")!.Version);
        list.RemoveBundle("two");
        list.SaveNow(path);
        // Saved with \n after every entry, whichever ending was read.
        Assert.Equal("one:1\nthree:3\n", File.ReadAllText(path));
    }

    /// <summary>
    /// %2F is an encoded slash, so "..%2Falpha" travels as one path segment and turns into a climb
    /// only when decoded. The other cases are an encoded null character, an unknown name, a
    /// subfolder and an unknown version. Any status outside the success range passes.
    /// </summary>
    [Theory]
    [InlineData("/bundles/7/..%2Falpha")]
    [InlineData("/bundles/7/alpha%00")]
    [InlineData("/bundles/..%2F7/alpha")]
    [InlineData("/bundles/7/missing")]
    [InlineData("/bundles/7/sub/alpha")]
    [InlineData("/bundles/8/alpha")]
    public async Task The_server_answers_only_plain_names_of_its_folder(string path)
    {
        File.WriteAllText(Path.Combine(_root, "alpha"), "outside");
        using var client = new HttpClient();
        var response = await client.GetAsync("http://" + _server.Address + path);
        Assert.False(response.IsSuccessStatusCode, $"{path} answered {response.StatusCode}");
    }

    [Fact]
    public async Task The_server_leaves_out_files_above_its_cap_and_with_unsafe_names()
    {
        // The server from InitializeAsync runs without the cap, so it is replaced by one that has
        // it; BaseUrl then gives the new address.
        await _server.DisposeAsync();
        // One byte over the cap of 70000, while gamma has exactly 70000 bytes and stays listed:
        // the cap itself is still allowed.
        File.WriteAllBytes(Path.Combine(ServerFolder, Version, "huge"), new byte[70001]);
        File.WriteAllBytes(Path.Combine(ServerFolder, Version, "bad name"), [1]);
        _server = await ReferenceServer.StartAsync(new ServerOptions
        {
            DatabasePath = Path.Combine(_root, "server.db"),
            BundlesFolder = ServerFolder,
            MaxBundleBytes = 70000,
            Log = _ => { },
        });
        await CopyManifestAsync();
        var manifest = BundleInfoCollection.Load(Path.Combine(ClientFolder, BundleInfoCollection.FileName));
        Assert.Equal(["alpha", "beta", "gamma"], manifest.Bundles.Select(b => b.Name));
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(s_bundles["gamma"])), manifest.GetBundle("gamma")!.AssetFileHash);
        Assert.Equal(70000L, manifest.GetBundle("gamma")!.Size);
    }

    [Fact]
    public void Map_bundles_are_packed_again_only_when_their_folder_changed()
    {
        string root = Directory.CreateTempSubdirectory("korv-map-bundles-").FullName;
        try
        {
            string maps = Path.Combine(root, "Maps"), bundles = Path.Combine(root, "bundles");
            // The folder Map01 becomes the bundle map01, in lower case, and the entries inside are
            // named from the map folder down with forward slashes, as in "Groups/a.xml".
            string file = Path.Combine(maps, "Map01", "Groups", "a.xml");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, "<a>first</a>");
            BundleServing.BuildMapBundles(maps, bundles, Version);
            string bundle = Path.Combine(bundles, Version, "map01");
            byte[] first = File.ReadAllBytes(bundle);
            // Written after the folder's last change: the next start does not pack it again (a file whose
            // stamp is older than the pack is taken as packed, so its bytes are not even read).
            var packed = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);
            // Fixed stamps a minute apart on either side of the pack keep the result free of the
            // file system's time resolution and of the test's speed.
            File.SetLastWriteTimeUtc(bundle, packed);
            File.WriteAllText(file, "<a>unstamped</a>");
            File.SetLastWriteTimeUtc(file, packed.AddMinutes(-1));
            BundleServing.BuildMapBundles(maps, bundles, Version);
            Assert.Equal(first, File.ReadAllBytes(bundle));

            // A file changed after the pack: packed again, with the new content.
            File.WriteAllText(file, "<a>second</a>");
            // A minute newer than the pack, which is what marks the folder as changed.
            File.SetLastWriteTimeUtc(file, packed.AddMinutes(1));
            BundleServing.BuildMapBundles(maps, bundles, Version);
            byte[] second = File.ReadAllBytes(bundle);
            Assert.NotEqual(first, second);
            using var zip = new ZipArchive(new MemoryStream(second));
            using var reader = new StreamReader(zip.GetEntry("Groups/a.xml")!.Open());
            Assert.Equal("<a>second</a>", reader.ReadToEnd());
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
    /// <summary>
    /// Each game start packs the maps into a bundle folder of its own; one that follows in the same
    /// process, after a map file changed to other bytes of the same size under the same stamp,
    /// serves the new bytes (the process's packs are taken again only for the same files).
    /// </summary>
    [Fact]
    public void A_later_bundle_folder_gets_the_map_files_as_they_are_now_even_when_size_and_stamp_are_unchanged()
    {
        string root = Directory.CreateTempSubdirectory("korv-map-repack-").FullName;
        try
        {
            string maps = Path.Combine(root, "Maps");
            string file = Path.Combine(maps, "Map01", "a.xml");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, "<a>first</a>");
            var stamp = new DateTime(2026, 6, 1, 0, 0, 0, DateTimeKind.Utc);
            File.SetLastWriteTimeUtc(file, stamp);
            // Packs into a folder of its own name on each call, so no bundle file of an earlier
            // call lies there, and returns the text the new bundle holds.
            string Unpacked(string bundles)
            {
                BundleServing.PrepareGameBundles(Path.Combine(root, bundles), maps, Version);
                using var zip = new ZipArchive(new MemoryStream(File.ReadAllBytes(Path.Combine(root, bundles, Version, "map01"))));
                using var reader = new StreamReader(zip.GetEntry("a.xml")!.Open());
                return reader.ReadToEnd();
            }

            Assert.Equal("<a>first</a>", Unpacked("one"));
            Assert.Equal("<a>first</a>", Unpacked("two"));
            // "other" is as long as "first", so the file keeps its 12 bytes, and the stamp is set
            // back below; only the content tells the two apart.
            File.WriteAllText(file, "<a>other</a>");
            File.SetLastWriteTimeUtc(file, stamp);
            Assert.Equal("<a>other</a>", Unpacked("three"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// A first start asks for the manifest, which gives the pack's size, and then for the pack: both
    /// come of one making while the files stay; a file rewritten with other bytes of the same size
    /// under the same stamp is packed and listed anew.
    /// </summary>
    [Fact]
    public void The_manifest_and_the_pack_of_a_folder_are_made_once_for_the_same_files_and_anew_for_changed_ones()
    {
        string folder = Directory.CreateTempSubdirectory("korv-served-").FullName;
        try
        {
            string file = Path.Combine(folder, "map01");
            File.WriteAllBytes(file, [1, 2, 3, 4]);
            var stamp = new DateTime(2026, 6, 1, 0, 0, 0, DateTimeKind.Utc);
            File.SetLastWriteTimeUtc(file, stamp);
            // Lists the folder anew on each call, as separate requests would, with a size cap of
            // 1,048,576 bytes.
            List<FileInfo> Files() => BundleServing.ServableFiles(folder, 1 << 20);
            var first = BundleServing.PackAndManifest(Version, folder, Files());
            var again = BundleServing.PackAndManifest(Version, folder, Files());
            // Assert.Same compares references: the second call must return the very arrays of the
            // first, not equal ones packed again.
            Assert.Same(first.Pack, again.Pack);
            Assert.Same(first.Manifest, again.Manifest);
            BundleInfoCollection Listed(byte[] manifest)
            {
                // Load reads from a path, so the bytes go through a file; the random name keeps
                // the two calls in this test apart.
                string path = Path.Combine(_root, "served-" + Guid.NewGuid().ToString("N") + ".xml");
                File.WriteAllBytes(path, manifest);
                return BundleInfoCollection.Load(path);
            }
            // The manifest states the size of the pack it was made with, so the two have to come
            // from the same making.
            Assert.Equal(first.Pack.Length, Listed(first.Manifest).ZipFileSize);

            // Again four bytes under the old stamp, so reuse decided by size and time alone would
            // return the old pack.
            File.WriteAllBytes(file, [4, 3, 2, 1]);
            File.SetLastWriteTimeUtc(file, stamp);
            var changed = BundleServing.PackAndManifest(Version, folder, Files());
            Assert.NotEqual(first.Pack, changed.Pack);
            var listed = Listed(changed.Manifest).GetBundle("map01")!;
            Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(new byte[] { 4, 3, 2, 1 })), listed.AssetFileHash);
            using var zip = new ZipArchive(new MemoryStream(changed.Pack));
            using var entry = new MemoryStream();
            zip.GetEntry("map01")!.Open().CopyTo(entry);
            Assert.Equal(new byte[] { 4, 3, 2, 1 }, entry.ToArray());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The pack made ahead, beside a first start's server start, is the one the first request takes
    /// while the files stay; a file changed after it is packed and listed anew, so the early making
    /// never serves stale bytes.
    /// </summary>
    [Fact]
    public async Task A_pack_made_ahead_is_served_while_the_files_stay_and_made_anew_once_one_changed()
    {
        string root = Directory.CreateTempSubdirectory("korv-ahead-").FullName;
        try
        {
            string folder = Directory.CreateDirectory(Path.Combine(root, Version)).FullName;
            string file = Path.Combine(folder, "map01");
            File.WriteAllBytes(file, [1, 2, 3, 4]);
            List<FileInfo> Files() => BundleServing.ServableFiles(folder, 1 << 20);

            // Takes the folder above the version folder, unlike PackAndManifest. The test waits
            // for the early making to finish, and the limit of a minute turns a hang into a
            // failure.
            await BundleServing.BeginPackAndManifest(root, 1 << 20).WaitAsync(TimeSpan.FromMinutes(1));
            var ahead = BundleServing.PackAndManifest(Version, folder, Files());
            Assert.Same(ahead.Pack, BundleServing.PackAndManifest(Version, folder, Files()).Pack);

            // Five bytes in place of four, with the stamp left to the write, so the size differs
            // as well as the content.
            File.WriteAllBytes(file, [9, 9, 9, 9, 9]);
            var changed = BundleServing.PackAndManifest(Version, folder, Files());
            using var zip = new ZipArchive(new MemoryStream(changed.Pack));
            using var entry = new MemoryStream();
            zip.GetEntry("map01")!.Open().CopyTo(entry);
            Assert.Equal(new byte[] { 9, 9, 9, 9, 9 }, entry.ToArray());
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
