using Desktop.Backend;
using System.Runtime.InteropServices;
using Engine;

namespace Desktop;

public static class Program
{
    /// <summary>Built-in self-tests by name: each prints its lines and returns whether all passed.</summary>
    private static readonly Dictionary<string, Func<TextWriter, bool>> SelfTests = new(StringComparer.Ordinal)
    {
        ["serializer"] = output => Korv.Zovev.TestLowLevel.Run(output),
        // The icon table against the catalogue and the installed collections, every row drawn: no row without a picture, no letter.
        ["icons"] = output =>
        {
            Korv.Core.PrepareDesignTables().GetAwaiter().GetResult();
            return Korv.IconTable.SelfTest(output);
        },
    };

    /// <summary>The names <c>--selftest</c> takes.</summary>
    internal static IEnumerable<string> SelfTestNames => SelfTests.Keys;

    public static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args, Environment.GetEnvironmentVariable);
            if (options.ShowHelp)
            {
                Console.WriteLine(DesktopOptions.Usage);
                return 0;
            }
            if (options.Language is { } language && !Korv.TextManager.ShippedLanguages.Contains(language, StringComparer.Ordinal))
                throw new ArgumentException($"--language needs a language whose texts ship with the game ({string.Join(", ", Korv.TextManager.ShippedLanguages)}), got '{language}'");
            // What the options name of the content is looked up before anything is started or written.
            options.CheckContent();
        }
        catch (ArgumentException e)
        {
            return Refuse(e.Message);
        }
        // The development console, made once the game's tables stand, lists every error from the process's first log
        // line on (the options above log nothing).
        if (options.DevConsole) Korv.DevelopmentConsole.ListFromStart();
        // The gallery plays the developer profile: without a folder named for it, on a data folder of its own, made
        // for the run and removed after it, so the player's own data stays as it was.
        string? galleryData = null;
        if (options.Gallery != null && options.DataDir == null)
        {
            try
            {
                galleryData = Directory.CreateTempSubdirectory("korv-gallery-").FullName;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"The gallery's data folder cannot be made in {Path.GetTempPath()} ({e.Message}): it plays on a data folder of its own. Free the temporary folder, or give the gallery one (--data-dir).");
                return DataFolderUnavailableExit;
            }
        }
        try
        {
            return Run(options, galleryData);
        }
        finally
        {
            if (galleryData != null) RemoveFolder(galleryData);
        }
    }

    /// <summary>
    /// Refuses a value no run can use: <paramref name="why"/> (what the option takes, and what it was given), the pointer
    /// to <c>--help</c> after it, as one line; exit code 2.
    /// </summary>
    private static int Refuse(string why)
    {
        Console.Error.WriteLine(EngineLog.OneLine(why) + "; " + DesktopOptions.HelpPointer);
        return RefusedExit;
    }

    /// <summary>The exit code of a run refused for its options (a value no run can use), before anything started or was written.</summary>
    public const int RefusedExit = 2;

    // Removes a run's own folder; one that cannot be removed is one error line (it is a temporary folder).
    private static void RemoveFolder(string folder)
    {
        // The data folder's lock is let go first.
        Application.SetPersistentDataPath(null);
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The gallery's data folder {folder} could not be removed: {e.Message}");
        }
    }

    private static int Run(DesktopOptions options, string? galleryData)
    {
        // A measured start marks the program's steps from here on.
        StartupTimer? startupTimer = options.StartupTime ? new StartupTimer(Console.Out) : null;
        // The console shows errors, one line each (their traces are in the log file); the
        // development lines and the traces only when asked for.
        EngineLog.OutputErrorsOnly = !options.Verbose;
        EngineLog.OutputOneLine = !options.Verbose;
        if ((galleryData ?? options.DataDir) is { } dataDir) Application.SetPersistentDataPath(Path.GetFullPath(dataDir));
        if (options.SelfTest != null) return RunSelfTest(options.SelfTest);

        bool game = options.Scene == null && options.SceneFile == null;
        static IEnumerable<string> LayoutFindings() => Korv.UserInterface.LayoutCheck.Run().Select(static i => i.ToString());
        // The files the run plays are read before anything is started or written: a run refused for one leaves nothing.
        IInputSource? scriptedInput = null;
        // Whether a wait of the script held it for its whole bound, which ended the run.
        bool waitRanOut = false;
        if (options.InputScript != null)
        {
            try
            {
                // The game's runs let a script name what it taps; development scenes have no such names.
                // A wait's count stands still while the run's own wait behind a server's maintenance counts, which ends it.
                scriptedInput = InputScript.Read(options.InputScript, game ? ScreenTargets.Locate : null, game ? InProcessServer.Control : null,
                    game ? DevCommands.Run : null, game ? LayoutFindings : null, waitRanOut: line =>
                    {
                        waitRanOut = true;
                        Console.Error.WriteLine(line);
                    }, headless: options.Headless,
                    clocks: InputScript.WaitClocks.Run with { BehindMaintenance = () => Korv.Core.Instance is { MaintenanceWaitCounts: true } },
                    clock: game ? options.TakeScriptClock : null);
            }
            catch (Exception e) when (e is ArgumentException or InvalidDataException)
            {
                return Refuse(e.Message);
            }
        }
        SceneFile.SceneDescription? sceneFile = null;
        if (options.SceneFile != null)
        {
            try
            {
                sceneFile = SceneFile.Read(options.SceneFile);
            }
            catch (ArgumentException e)
            {
                return Refuse(e.Message);
            }
        }

        // The device's clock of the run stands before anything reads it: the in-process server keeps it, and with it
        // the profile clock the client syncs from the server.
        if (options.ClockSet)
        {
            Korv.DeviceClock.Set(options.ClockStart, options.TimeZone);
            EngineLog.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"The device's clock starts at {Korv.DeviceClock.LocalNow:yyyy-MM-dd'T'HH:mm:ss} in {Korv.DeviceClock.Zone.Id} ({Korv.DeviceClock.UtcNow:yyyy-MM-dd'T'HH:mm:ss'Z'})"));
        }

        // The game needs its data folder to itself: a second game on it would run its own server on the
        // same database and log in as the same player, and a folder that takes no writes keeps nothing.
        // Either ends the run here, before anything is read or started, with one line, and leaves the disk as it was.
        if (game && DataFolderRefusal() is { } refusal)
        {
            Console.Error.WriteLine(refusal);
            RefusalWindow.Show(options, refusal);
            Application.LeaveRefusedDataFolder();
            return DataFolderUnavailableExit;
        }
        // The game's runs compile ahead, on other cores, what the last start of this build compiled.
        if (game) StartupCompileProfile.Begin(Path.Combine(Application.PersistentDataPath, Korv.IconAtlas.CacheFolderName));
        // The device identifier is read (or, at a first start, made and stored) on a pool thread long
        // before start-up's services need it.
        if (game) _ = Application.BeginDeviceId();

        // The preferences are read at start, so a second game on the same data folder hears at
        // once that it runs without saving there.
        _ = Preferences.Store;

        // Outside battles (which seed their own) the shared random sequence differs from one run to the next, but in a run
        // with a seed (a scripted one, or one given --battle-seed): that one, and every source that would start from the
        // clock starts from it too.
        SharedRandom.InitState(options.RunSeed != 0 ? options.RunSeed : Environment.TickCount);
        if (options.RunSeed != 0) Korv.RandomUtils.SeedRun(options.RunSeed);

        // The game's own changes to the UI toolkit go in before any UI exists.
        Korv.UserInterface.ToolkitChanges.Install();

        // The gallery plays the game's screens as the run's input. Its folder was tried as the options were read; one
        // taken away since is told as output that could not be written.
        Gallery? gallery = null;
        if (options.Gallery != null)
        {
            try
            {
                gallery = new Gallery(options.Gallery, options.GalleryOnly);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"The gallery's folder {options.Gallery} cannot be made: {e.Message}");
                return OutputUnwrittenExit;
            }
            scriptedInput = gallery;
        }

        // The game's start-up builds the developer profile in place of the stored one.
        Korv.Core.StartProfileBuilder = options.DevProfileAt is { } at ? (profile, name) => Korv.DevProfile.BuildAt(profile, name, at)
            : !options.DevProfile ? null
            : options.DevZonesForSale ? Korv.DevProfile.BuildWithZonesForSale : Korv.DevProfile.Build;
        bool failVideos = options.DevVideosFail;
        Korv.Core.RewardedVideoService = !options.DevVideos ? null : () => new Korv.DevRewardedVideos(failVideos);

        // The game's runs (not the development scenes) run the local server in the process; its
        // start begins with the design tables below, so it listens before start-up needs it.
        InProcessServer? localServer = game ? new InProcessServer(options.DevVideos, TimeSpan.FromMilliseconds(options.DevServerDelay), options.DevServerMaintenance) : null;
        // A run nobody watches (whom a dialog would not reach either) waits behind a maintenance for its bound
        // alone, saying so on the console; a person in the window waits as long as the maintenance lasts. A window run
        // of a frame count waits for the bound too: its frames count from the end of start-up, which the maintenance holds off.
        // Such a run ends a second after it shows a dialog only a player answers, before start-up is over or after it
        // (a script may answer a question while it has steps left to play).
        ScriptedInputSource? script = scriptedInput as ScriptedInputSource;
        Korv.Core.UnattendedForRun = game && (!RefusalWindow.SomeoneMayAnswer(options) || options.Frames > 0)
            ? new Korv.Core.UnattendedRun(options.MaintenanceWait, Console.Error, Scripted: options.InputScript != null)
            {
                ScriptDone = script != null ? () => script.PendingFrames == 0 : null,
            }
            : null;
        // A person's console reads the failed start's line in the same words.
        Korv.Core.ConsoleForRun = game ? Console.Error : null;

        Action<World> setup;
        BattleStart? battle = null;
        Func<bool>? counting = null;
        if (options.Battle != null)
        {
            // The game itself, going straight into a story battle once the map is shown.
            battle = new BattleStart(options, localServer!);
            setup = battle.Setup;
        }
        else if (sceneFile is { } scene)
        {
            setup = _ => SceneFile.Build(scene);
        }
        else if (options.Scene == null)
        {
            // The game itself: the first scene with the logo and the root object, which starts
            // everything else and runs the local server in the process.
            setup = _ =>
            {
                Korv.StartScene.Build(localServer);
                if (options.TutorialOff) Korv.Core.TutorialOffForRun = true;
                // Without --battle the seed plays every battle the player starts from the map.
                if (options.Battle == null) Korv.Core.BattleSeedForRun = options.RunSeed;
                startupTimer?.Start();
                // Unattended runs (a frame count or a script) report what they reached; a player's console stays quiet.
                if ((options.Frames > 0 || options.InputScript != null) && gallery == null) Application.Quitting += () => GameRunReport.Print(Console.Out);
                if (options.Infocard != null)
                {
                    var infocard = new SceneObject("DevInfocard").AddComponent<Korv.DevInfocard>();
                    infocard.CardId = options.Infocard;
                    infocard.Effect = options.InfocardEffect;
                }
                if (options.CollectionActions != null)
                {
                    var actions = new SceneObject("DevCollectionActions").AddComponent<Korv.DevCollectionActions>();
                    actions.SetActions(options.CollectionActions);
                    Application.Quitting += () => { foreach (string line in actions.Lines) Console.Out.WriteLine(line); };
                }
                if (gallery != null)
                {
                    // The gallery's battles show each family of the deck's towers built, in the opening view.
                    var builder = new SceneObject("GalleryBattles").AddComponent<Korv.DirectBattleStart>();
                    builder.AutoBuild = true;
                    builder.PadsInView = true;
                    builder.MixFamilies = true;
                    gallery.Attach(builder);
                }
                else if (options.BattleAutoBuild || options.BattleAutoPlay || options.BattleSpeed != 1)
                {
                    // Development helpers for the battles the player starts from the map.
                    if (options.KeepTutorial) Korv.DirectBattleStart.KeepTutorial = true;
                    var helpers = new SceneObject("BattleHelpers").AddComponent<Korv.DirectBattleStart>();
                    helpers.AutoBuild = options.BattleAutoBuild;
                    helpers.AutoPlay = options.BattleAutoPlay;
                    helpers.Seed = options.RunSeed;
                    helpers.Speed = BattleStart.ToSpeedUp(options.BattleSpeed);
                }
            };
        }
        else if (!BuiltInScenes.TryGet(options.Scene, out setup!))
        {
            // The options take only the scenes there are.
            throw new InvalidOperationException("no built-in scene " + options.Scene);
        }
        if (options.Language is { } runLanguage)
        {
            // The run's language is in place before the game's first text is looked up.
            Action<World> built = setup;
            setup = world =>
            {
                Korv.TextManager.UseLanguageForRun(runLanguage);
                built(world);
            };
        }
        if (options.DevCheats)
        {
            Action<World> built = setup;
            setup = world =>
            {
                built(world);
                var panel = new SceneObject("DevCheatPanel").AddComponent<Korv.DevCheatPanel>();
                if (options.DevCheatOverlay is { } kind) panel.Initial = Enum.Parse<Korv.UserInterface.EntityCheatUi>(kind, true);
                // Unattended runs report the overlays standing at the end: how many, and what the first one shows.
                if (options.Frames > 0 || options.InputScript != null) Application.Quitting += () => Console.WriteLine(panel.Report());
            };
        }
        if (options.DevConsole)
        {
            Action<World> built = setup;
            setup = world =>
            {
                built(world);
                var console = new SceneObject("DevelopmentConsole").AddComponent<Korv.DevelopmentConsole>();
                // Unattended runs report how many messages the console lists, then each one in a line.
                if (options.Frames > 0 || options.InputScript != null)
                    Application.Quitting += () =>
                    {
                        IReadOnlyList<string> messages = console.Messages;
                        Console.WriteLine("development console " + messages.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
                        foreach (string message in messages) Console.WriteLine("development console: " + EngineLog.OneLine(message));
                    };
            };
        }
        if (game)
        {
            // The design tables are built on a pool thread while the window opens and the logo is
            // drawn; the in-process server's start follows the constants it reads. The game's own
            // objects are made once the tables stand (no other game code runs beside their build
            // but the logo's).
            bool localKind = Korv.BuildInfo.Instance.Server == Korv.ServerSwitch.ServerType.Local;
            Task tables = Task.Run(() =>
            {
                Task built = Korv.Core.PrepareDesignTables();
                if (localKind) localServer!.BeginStart();
                return built;
            });
            // What the logo's build waits for is begun on pool threads while the window opens.
            if (!options.Headless) Korv.StartScene.PrepareLogo();
            Action<World> build = setup;
            setup = world =>
            {
                startupTimer?.Mark("logo");
                Korv.StartScene.BuildLogo();
                AfterTask.Run(tables, () =>
                {
                    startupTimer?.Mark("scene");
                    build(world);
                });
            };
        }
        using var signals = QuitSignals.Register();
        if (battle != null) counting = () => battle.Started;
        // A benchmark with a script measures the screen the script leads to: its frames count once the
        // script's last step has run (start-up, the script's waits and its commands are not measured).
        else if (options.BenchFrames > 0 && scriptedInput is ScriptedInputSource benchScript) counting = () => benchScript.PendingFrames == 0;
        // A game run's frames step far faster than start-up goes, which waits on the clock and on the server: in the
        // window as headless they count once start-up is over, so a run of N frames shows N frames of the game, however
        // slow the server (a built-in scene's count from its first frame).
        else if (game) counting = () => Korv.Core.Instance?.StartupSettled ?? false;
        // With --battle an input script plays from the battle's first frame, however long start-up takes.
        if (battle != null && scriptedInput != null) scriptedInput = new GatedInputSource(scriptedInput, () => battle.Started);
        // An unattended battle under way (waiting for its first wave or fighting) need not be drawn
        // but where the run takes its picture.
        // A run that looks at its screenshots alone draws them, and the game's start-up (see DrawShotsOnly);
        // a built-in scene has no start-up to wait on: its first frame is drawn (the window shows), then its shots'.
        Func<bool>? skipDraw = options.DrawShotsOnly ? (game ? () => Korv.Core.Instance?.StartupSettled ?? false : () => Time.FrameCount > 1)
            : options.SkipBattleDraws
            ? () => Korv.Core.SessionManager is { IsPreview: false, SessionState: Korv.SessionManager.State.Ready or Korv.SessionManager.State.Active }
                && Korv.Core.Instance?.SessionFlow?.ShownVictoryWindow is not { Enabled: true }
            : null;
        // In the window a battle settles the heap under its loading cover (see SettleHeapWhenLoaded).
        Korv.SessionManager.SettleHeapWhenLoaded = !options.Headless;
        startupTimer?.Mark("window");
        // A game run's frames that wait on the server or on the clock (the design tables among them, before the root
        // object stands) go no faster than real time; so do those, once start-up has settled, of a script's wait that has
        // held its bound on the game's clock unmet (ScriptedInputSource.WaitPaced: only the wall clock is left to count).
        // Start-up's own frames keep their pace.
        Func<bool>? waits = game
            ? () => Korv.Core.Instance is not { } core || core.WaitsOnServerOrClock || (script is { WaitPaced: true } && core.StartupSettled)
            : null;
        // A headless run of a script and no frame count ends once the script has played its last step.
        int code = options.Headless ? HeadlessHost.Run(options, setup, scriptedInput, counting, waits, played: script != null ? () => script.PendingFrames == 0 : null)
            : WindowHost.Run(options, setup, scriptedInput, counting, skipDraw, waits: waits,
                windowInputPlays: script != null ? () => script.WindowInputPlays : null);
        // A run nobody watches that waited its bound behind a maintenance (its line named it) is a failed run, before
        // or after start-up alike (a battle it never reached among them).
        if (game && code == 0 && Korv.Core.Instance is { MaintenanceOutlasted: true }) return StartupFailedExit;
        // A measured start that reached nothing the player can act on is a failed run.
        if (startupTimer is { Failed: true } && code == 0) return 6;
        // A start that failed (its dialog's exit, an unattended run's end behind it, or its frames running out) is a failed
        // run, a battle it was to go into among them: its line said why.
        if (game && code == 0 && Korv.Core.Instance?.StartupError != null) return StartupFailedExit;
        if (battle?.Error is { } error)
        {
            Console.Error.WriteLine("The battle did not start: " + error);
            return code == 0 ? 5 : code;
        }
        // So is a start that was failing when the run ended (its server failing its tries, a ban, its bundles waiting
        // for a retry), by a quit signal among the rest, with a line saying why (a start-up error above has its logged line).
        if (game && code == 0 && Korv.Core.Instance is { StartupFailingReason: { } failing })
        {
            Console.Error.WriteLine(failing);
            return StartupFailedExit;
        }
        // A game left from a question whose other answer was going on (or a run that ended while it waited) ends with its code.
        if (game && code == 0 && Korv.Core.Instance?.ExitCode is > 0 and var asked) return asked;
        // So does a run nobody watches ended behind a dialog only a player answers (its line said which).
        if (game && code == 0 && Korv.Core.Instance?.UnansweredDialogExit is > 0 and var unanswered) return unanswered;
        // A script's wait that held it for its whole bound ended the run (its line said where and for what).
        if (code == 0 && waitRanOut) return ScriptWaitRanOutExit;
        // So is a gallery that did not reach every screen (or did not come to its end).
        if (gallery is { Report.Passed: false } && code == 0)
        {
            if (!gallery.Report.Finished) Console.Error.WriteLine("The gallery stopped before its last screen");
            return Gallery.FailedExitCode;
        }
        // And one whose files could not all be written (its lines said which).
        if (gallery is { WriteFailed: true } && code == 0) return OutputUnwrittenExit;
        return code;
    }

    /// <summary>
    /// The exit code of a run whose output could not all be written as it went or ended (a screenshot, the benchmark's
    /// frame table, the gallery's files), its line saying which; the code of a data folder that cannot be had.
    /// </summary>
    public const int OutputUnwrittenExit = 4;

    /// <summary>The exit code of a scripted run ended by a wait that held its script for the wait's whole bound (<see cref="InputScript"/>).</summary>
    public const int ScriptWaitRanOutExit = 11;

    /// <summary>The exit code of a game run whose data folder is held by another game or cannot be written.</summary>
    public const int DataFolderUnavailableExit = 4;

    /// <summary>
    /// The exit code of a game run whose start-up failed (its dialog told the player why), of a run nobody watches
    /// that waited its bound behind a maintenance of the server (<see cref="Korv.Core.UnattendedMaintenanceSeconds"/>), and
    /// of one ended behind a dialog of the server's that only a player answers (a ban, the new-version dialog).
    /// </summary>
    public const int StartupFailedExit = Korv.Core.StartupFailedExit;

    /// <summary>
    /// The exit code of a run nobody watches that ended behind the question whether to play on here after another device
    /// took the session (<see cref="Korv.Core.SessionElsewhereExit"/>).
    /// </summary>
    public const int SessionElsewhereExit = Korv.Core.SessionElsewhereExit;

    /// <summary>The line a game run ends with when its data folder cannot be its own, or null when it can.</summary>
    private static string? DataFolderRefusal()
    {
        string folder = Application.PersistentDataPath;
        return Application.ClaimDataFolder() switch
        {
            DataFolderClaim.InUse => $"The data folder {folder} is in use by another running game. Close the other game, or start this one with a data folder of its own (--data-dir).",
            DataFolderClaim.NotWritable => $"The data folder {folder} cannot be written ({Application.DataFolderWriteProblem}): the game keeps its player there and cannot start. Free it, or start with a data folder that can be written (--data-dir).",
            _ => Application.FreeSpaceOf(folder) is { } free && Application.FreeRoomNeeded(folder) is var needed && free < needed
                ? RoomRefusal(folder, free, needed, Application.AStartWroteIn(folder))
                : null,
        };
    }

    /// <summary>
    /// The line a game run ends with when the disk of its data folder has <paramref name="free"/> bytes free where it
    /// needs <paramref name="needed"/>: at a first start (no start of the game wrote there yet) nothing is saved there to
    /// lose; a later start leaves what the game saved there as it was.
    /// </summary>
    internal static string RoomRefusal(string folder, long free, long needed, bool startedThere)
    {
        // Both in megabytes to a tenth: the free room rounded down and the need rounded up, so the two never read
        // alike while the room falls short.
        const long megabyte = 1 << 20;
        string room = Megabytes((needed * 10 + megabyte - 1) / megabyte), has = Megabytes(free * 10 / megabyte);
        string what = startedThere
            ? "to keep its player there: it does not start, and what it saved there stays as it was"
            : "for a first start there: it does not start, and as it has saved nothing there yet, nothing is lost";
        return FormattableString.Invariant($"The disk of the data folder {folder} has only {has} free, the game needs {room} {what}. Make room on the disk, or start with a data folder on another (--data-dir).");
    }

    // Tenths of a megabyte as the refusal tells them: "11 MB", "7.6 MB".
    private static string Megabytes(long tenths) =>
        tenths % 10 == 0 ? FormattableString.Invariant($"{tenths / 10:N0} MB") : FormattableString.Invariant($"{tenths / 10:N0}.{tenths % 10} MB");

    // The options take only the self-tests there are.
    private static int RunSelfTest(string name) => SelfTests[name](Console.Out) ? 0 : 1;
}

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (a closed terminal) end the run the way closing the window does:
/// the frame loop stops after its frame and quits on the main thread, so what is saved on quit
/// is saved. A second signal while that is under way ends the process at once, and so does the
/// first once the quit has not finished within <see cref="Bound"/> (<see cref="QuitWatch"/>).
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    /// <summary>
    /// How long the run has to finish quitting after the first quit signal before it is ended: the quit's own longest
    /// wait is the local server's stop (10 s at most), and the other 10 s leave room on a loaded machine for the last
    /// frame, the picture of the run's end, its tables and the saves; a service manager waits longer before it kills
    /// (systemd 90 s), so the game ends by itself first, saying why.
    /// </summary>
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    private readonly List<PosixSignalRegistration> _registrations = [];
    private readonly QuitWatch _watch = QuitWatch.ForProcess(Bound);
    private int _received;

    public static QuitSignals Register()
    {
        var signals = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every platform has every signal (Windows has no SIGHUP of its own).
            }
        }
        EngineLog.Log("Quit signals registered");
        return signals;
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1) return;
        context.Cancel = true;
        // The watch and the quit first: the line may itself be held (a console nobody reads).
        _watch.Start(context.Signal);
        Application.RequestQuit();
        EngineLog.Log($"{context.Signal} received: quitting");
    }

    /// <summary>The run is over: its quit has finished, and a signal now has the system's own effect.</summary>
    public void Dispose()
    {
        _watch.Finished();
        foreach (var registration in _registrations) registration.Dispose();
    }
}
