using System.Globalization;

namespace Desktop;

/// <summary>Command-line options of the executable.</summary>
public sealed partial class DesktopOptions
{
    public bool Headless { get; private set; }
    /// <summary>
    /// Frames to run before stopping, the game's counted from the end of its start-up (a built-in scene's from its
    /// first); 0 runs until the window closes, or, headless with an input script, until the script's end.
    /// </summary>
    public int Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? SceneFile { get; private set; }
    /// <summary>A built-in development scene by name (see <see cref="BuiltInScenes"/>); the game when neither this nor a file is given.</summary>
    public string? Scene { get; private set; }
    public string? InputScript { get; private set; }
    public string? SelfTest { get; private set; }
    public string? DataDir { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public int TargetFrameRate { get; private set; } = 60;
    public bool ShowHelp { get; private set; }
    /// <summary>Show the development log lines (messages and warnings) on the console, not only errors.</summary>
    public bool Verbose { get; private set; }
    /// <summary>Frames to measure in the window after a warm-up, then report their times; 0 measures nothing.</summary>
    public int BenchFrames { get; private set; }
    /// <summary>A file the window benchmark writes every measured frame's time, split and draws to (one line a frame), or null.</summary>
    public string? BenchDump { get; private set; }
    /// <summary>A level ("sPVE_1") or point name whose story battle the game goes straight into once started; null for the map.</summary>
    public string? Battle { get; private set; }
    /// <summary>
    /// Build towers of the deck on their own whenever the battle's Lumen allows: in the
    /// <see cref="Battle"/>, or without one in each battle the player starts.
    /// </summary>
    public bool BattleAutoBuild { get; private set; }

    /// <summary>The scripted player plays the battles through the battle's commands: the <see cref="Battle"/>, or each one the player starts.</summary>
    public bool BattleAutoPlay { get; private set; }

    /// <summary>The battle helpers leave the tutorial's lessons on.</summary>
    public bool KeepTutorial { get; private set; }
    /// <summary>The tutorial's lessons stay off for the run (the "TutorialOff" preference is left as it is).</summary>
    public bool TutorialOff { get; private set; }
    /// <summary>The speed-up (1, 2 or 4) battles run at from their start, as the battle's speed button sets it.</summary>
    public int BattleSpeed { get; private set; } = 1;

    /// <summary>How the --battle ends on its own once its fight has gone on for a while ("win" or "lose"); null: as it is played.</summary>
    public string? BattleEnd { get; private set; }
    /// <summary>The random seed of the <see cref="Battle"/>; 0 lets the battle pick one.</summary>
    public int BattleSeed { get; private set; }
    /// <summary>Map events placed on the <see cref="Battle"/>'s centre node once it is under way.</summary>
    public List<string> BattleEvents { get; } = [];

    /// <summary>With <c>--battle</c>: stand one tower of every tower family on the battle's build tiles.</summary>
    public bool BattleTowerFamilies { get; private set; }
    public bool BattleOverview { get; private set; }
    /// <summary>Draw without multisample anti-aliasing (far cheaper on a software renderer, such as a virtual display's).</summary>
    public bool NoMsaa { get; private set; }
    /// <summary>
    /// Measure the start-up: print the time from the process start to the first frame the player can
    /// act on (the world map with no window, dialog or pop-up over it, or the first lesson's comic
    /// with its first page drawn), then quit; a start that reaches neither in two minutes fails.
    /// </summary>
    public bool StartupTime { get; private set; }
    /// <summary>Start the game with the developer profile, which owns every card, instead of the stored profile.</summary>
    public bool DevProfile { get; private set; }

    /// <summary>
    /// The folder the gallery writes to (<see cref="Desktop.Gallery"/>): every screen of the game with the developer
    /// profile, a contact sheet and the layout check's findings; null for no gallery.
    /// </summary>
    public string? Gallery { get; private set; }

    /// <summary>The gallery's sections to open (<c>--gallery-only</c>, see <see cref="Desktop.Gallery.Sections"/>); null for all of them.</summary>
    public IReadOnlyList<string>? GalleryOnly { get; private set; }

    /// <summary>The language the run shows its texts in (a name the text manager offers), the stored one left as it is; null for the stored one.</summary>
    public string? Language { get; private set; }

    /// <summary>Rewarded videos from the test provider: a placeholder screen for 2 s, then the reward.</summary>
    public bool DevVideos { get; private set; }

    /// <summary>The development console: a window listing every distinct error and exception logged.</summary>
    public bool DevConsole { get; private set; }

    /// <summary>A balance run on the test point with this balance-run level ("Map01_UnitTest_04"), or null.</summary>
    public string? DevBalanceRun { get; private set; }

    /// <summary>The battle's cheat panel: switches for the overlays following a value of every entity with hit points.</summary>
    public bool DevCheats { get; private set; }

    /// <summary>With <see cref="DevCheats"/>: the overlay switched on from the start ("health", "movespeed", ...), or null.</summary>
    public string? DevCheatOverlay { get; private set; }

    /// <summary>With <see cref="DevVideos"/>: every video fails to show.</summary>
    public bool DevVideosFail { get; private set; }

    /// <summary>
    /// Milliseconds every answer of the in-process server to the game's requests comes late (<c>--dev-server-delay</c>), as
    /// a slow server or a busy machine has them; 0 for none.
    /// </summary>
    public int DevServerDelay { get; private set; }

    /// <summary>With <see cref="DevProfile"/>: the zones after the start one stay for sale, to be bought through their explore pop-ups.</summary>
    public bool DevZonesForSale { get; private set; }

    /// <summary>The in-process server answers every request, the log-in among them, that it is under maintenance (<c>--dev-server-maintenance</c>).</summary>
    public bool DevServerMaintenance { get; private set; }

    /// <summary>
    /// How long, in seconds, a run nobody watches waits behind a maintenance of the server before it ends
    /// (<c>--maintenance-wait</c>; <see cref="Korv.Core.UnattendedMaintenanceSeconds"/> unless given). A run a person may be
    /// watching waits as long as the maintenance lasts.
    /// </summary>
    public int MaintenanceWait { get; private set; } = (int)Korv.Core.UnattendedMaintenanceSeconds;

    /// <summary>A story level ("sPVE_12", "12") or point name: start with the progression profile of that point; null for none.</summary>
    public string? DevProfileAt { get; private set; }

    /// <summary>
    /// With an input script or a frame count: frames of a battle under way are stepped without
    /// drawing them, but for those a screenshot is taken of, so an unattended battle does not wait
    /// on the renderer. Benchmarks, which measure the drawing, take no such frames.
    /// </summary>
    public bool SkipBattleDraws { get; private set; }

    /// <summary>
    /// With an input script or a frame count: once the game's start-up has settled, every frame is
    /// stepped without drawing it, but for those a screenshot is taken of, for unattended runs that
    /// look at their screenshots alone. Start-up itself is drawn as a run without the switch draws it
    /// (its unpaced frames, and those that wait on the server or on the clock, at most four times a
    /// second). A built-in scene, which has no such start-up, is drawn only where a screenshot is
    /// taken from its first frame.
    /// </summary>
    public bool DrawShotsOnly { get; private set; }

    /// <summary>A card type id whose infocard opens once the map is shown, or null.</summary>
    public string? Infocard { get; private set; }

    /// <summary>The collection actions to enter once the map is shown (sell, craft, evolve, assemble), or null.</summary>
    public string[]? CollectionActions { get; private set; }
    /// <summary>The infocard presentation to play once the card is shown ("fuse", "evolve" or "shard"), or null.</summary>
    public string? InfocardEffect { get; private set; }

    /// <summary>
    /// Whether the window steps one target frame of game time per frame, drawn as fast as the
    /// machine allows (but while the game waits on the server or on the clock: then a frame lasts a
    /// frame at the target rate and is drawn at most four times a second): for runs that end by
    /// themselves or follow a script (<see cref="Frames"/>, <see cref="InputScript"/>,
    /// <see cref="BenchFrames"/>). A player's window follows the clock, and so does the run from the frame after its
    /// script hands it to the window's own input (<c>window-input</c>, <see cref="Backend.WindowHost.HandedOver"/>), but for a benchmark.
    /// </summary>
    public bool FixedStep => Frames > 0 || InputScript != null || BenchFrames > 0;

    /// <summary>The seed a scripted run without <c>--battle-seed</c> plays from, so the same script plays the same game.</summary>
    public const int ScriptedRunSeed = 1;

    /// <summary>
    /// The seed the run's random sources start from instead of the clock (the battles', the map points' and loot's, the
    /// profile's): <see cref="BattleSeed"/> when given, else <see cref="ScriptedRunSeed"/> for a scripted run; 0 (the clock's,
    /// as a player's game) otherwise.
    /// </summary>
    public int RunSeed => BattleSeed != 0 ? BattleSeed : InputScript != null ? ScriptedRunSeed : 0;

    /// <summary>What the run shows, for its summary line: the scene file's name or the built-in scene's.</summary>
    public string SceneLabel => SceneFile != null ? Path.GetFileName(SceneFile) : Scene ?? (Battle != null ? "battle " + Battle : "game");

    public const string Usage = """
        usage: Desktop [options]
        A value no run can use is refused before anything starts, in one line, exit code 2: a file
        or folder an option names is tried now for reading or writing as the run would.
          --headless            run without a window (fixed time step)
          --frames N            stop after N frames (default: run until closed; headless 1, or
                                with --input-script until the script's quit or its last step);
                                the game's frames count from the end of its start-up (in the
                                window as headless, however slow the server), a built-in
                                scene's from its first; with this or --input-script each
                                frame is one target frame of game time, drawn as fast as the
                                machine allows (until a script's window-input step hands the
                                window to a person: paced as a person's window from then on);
                                such a run of the game prints what it reached as it ends,
                                however it ends
          --screenshot FILE     save a PNG of the window's last frame, however the run ends
                                (its frames run out, the window is closed, a quit signal,
                                a maintenance it waited out); a picture the run could not
                                write as it ended is exit code 4
          --scene NAME          show a built-in development scene instead of the game: demo, ui-sample, battle-views, battle-window,
                                battle-towers, dev-tools, test-creeps (creeps walking a loop without a battle),
                                model-preview (the models, their clips and three grounds, stepped by buttons)
          --scene-file FILE     show a scene described by a JSON file instead of the game
          --input-script FILE   take input from a script instead of the mouse and keyboard;
                                FILE may be a pipe a shell hands over (/dev/stdin with a
                                here-doc, <(...)), read to its end, given up after 10 s
                                without a byte or a minute in all; headless without --frames
                                the run ends with the script's last step or its quit;
                                its shots are tried for writing as it is read. A wait holds
                                it 10 min at most, on the game's clock and the wall clock
                                alike ("FRAME wait-bound SECONDS" sets the bound of the
                                waits after it), then the run ends with the wait's line and
                                exit code 11 (7 or 8 where the start was failing or asking)
          --selftest NAME       run a built-in self-test (serializer, icons) and exit with its result
          --data-dir DIR        keep preferences, logs and saves in DIR (it must take files)
          --size WxH            window size in the desktop's units, each side from 64 to 8192
                                (default 1280x720); on a desktop scaled to 200% the window
                                has twice the pixels each way and the UI is drawn twice as large
          --fps N               target frame rate (default 60)
          --bench-frames N      measure N window frames after a warm-up, uncapped, and report
                                their median, p99 and worst time, their draws per frame and
                                what their UI drew from; with --input-script the frames
                                count from the script's end
          --bench-dump FILE     with --bench-frames: write each measured frame's time and
                                where it went (world, draw lists, draw calls, present, the
                                collections run in it), its draws and what its UI drew from
                                to FILE, one line a frame; a table the run could not write
                                as it ended is exit code 4
          --battle LEVEL        start the game and go straight into the story battle of LEVEL
                                (a level such as sPVE_1), or the battle of a point named (a story,
                                replayable, endless or raid point), no preview, tutorial
                                off; --frames, --bench-frames and --input-script then count
                                the battle's frames
          --battle-autobuild    build the deck's towers on their own as Lumen allows, in the
                                --battle or else in each battle started from the map
          --battle-autoplay     the scripted player plays the --battle, or else each battle
                                started from the map: it builds, mixes, upgrades, repairs
                                and moves towers, casts spells and calls waves early
          --battle-speed N      run battles at the speed-up N (1, 2 or 4) from their start
          --battle-end win|lose with --battle: the battle is won or lost on its own (as the
                                development commands win and lose end it) once its fight has
                                gone on for three seconds
          --keep-tutorial       with --battle-autobuild or --battle-speed: the tutorial's lessons
                                stay on (these helpers switch them off for the run otherwise)
          --tutorial-off        the tutorial's lessons stay off for the run
          --battle-seed N       the battle's random seed (with --battle), or that of every
                                battle started from the map (and of --battle-autoplay's player)
          --battle-event ID     with --battle: place the map event ID (such as night_magic)
                                on the map's centre node once the battle is under way; repeatable
          --battle-tower-families
                                with --battle: stand one tower of every tower family on the
                                battle's free build tiles nearest the screen centre once it is
                                under way (placed, not bought); the frames count from then on
          --battle-overview     with --battle: stand the battle camera back to show the whole
                                board at once, and keep it there (the battle's own view is
                                nearer and pans)
          --no-msaa             draw without anti-aliasing (much faster on software renderers)
          --startup-time        print the time from the process start to the first frame the
                                player can act on (the interactive world map, or a new player's
                                first lesson), then quit; exit code 6 when neither came in 2 min
          --maintenance-wait S  how long a run nobody watches waits behind a server under
                                maintenance before it ends with exit code 7 (default 1800 s,
                                30 min): a --headless run, a scripted, gallery, benchmark or
                                measured run, a battle that builds or plays itself, a window
                                run of --frames, a --screenshot without --frames, a window on
                                ./play's own virtual display; it says the maintenance once (and
                                until when, where the server says), and names it as it ends. A
                                window a person may be watching waits as long as the
                                maintenance lasts. Such a run also ends a second after a
                                dialog only a player answers shows, once no script is left
                                to answer it, with its line: a failed or failing start, a
                                ban, a new version (exit code 7), the unreadable server
                                profile's question (8), another device's session (10)
          --gallery DIR         open every screen of the game with the developer profile and save
                                each as DIR/NNN-SCREEN.png, a contact sheet DIR/sheet.png and
                                the layout check's findings per screen in DIR/layout.txt, then quit;
                                it plays on a temporary data folder of its own (or --data-dir's),
                                and exits with code 9 when a screen was not reached, 4 when
                                a file of it could not be written
          --gallery-only LIST   with --gallery: open only these of its sections, separated by
                                commas (map, windows, more-windows, dialogs, lessons, battles); the map as it
                                opens is always the first screen
          --clock WHEN          start the device's clock at WHEN and run on at real speed from it:
                                YYYY-MM-DDTHH:MM[:SS] on the run's clock (its --time-zone's),
                                or with Z or an offset (+14:00) after it for that moment
                                anywhere; the game's own server keeps it, so the profile's
                                clock starts there too (a data folder saved later keeps the
                                times it holds); KORV_CLOCK gives it to runs without the option
          --time-zone ZONE      the device's time zone for the run (UTC, Europe/Berlin,
                                Pacific/Kiritimati, ...), which every rule of the calendar
                                keeps (the day's 03:00 and 04:00, Sunday, the week);
                                KORV_TIME_ZONE gives it to runs without the option
          --language LANG       show the texts in LANG for this run (ar or Arabic, en or English, ...;
                                the languages whose texts ship); the language stored in the
                                preferences stays as it is, unless one is picked in the game
          --dev-profile         start with the developer profile: a new profile that owns every
                                tower, spell, crew and rune card, decks filled, crew seated,
                                runes inserted, every zone open; it replaces the stored profile
          --dev-videos          rewarded videos from a test provider: a placeholder screen
                                for 2 s, then the reward (without it there are no videos)
          --dev-videos-fail     with --dev-videos: every video fails to show
          --dev-server-delay MS the in-process server answers each of the game's requests MS
                                milliseconds late, as a slow server or a busy machine does
                                (the game waits for it, longer after each time-out)
          --dev-server-maintenance
                                the in-process server answers every request, the log-in among
                                them, that it is under maintenance, ending an hour after each
                                answer (so never)
          --dev-cheats          the battle's cheat panel: switches for overlays over every entity
                                with hit points, following one of its values
          --dev-cheat-overlay KIND
                                with --dev-cheats: switch that overlay on from the start
                                (health, movespeed, fearresist, stunresist,
                                universaldamagevulnerability, teleportresist)
          --dev-console         the development console: a window over the upper half of the
                                screen listing every distinct error and exception logged from
                                the process's start, each once
          --dev-balance-run LEVEL
                                a balance run: puts a test point with that balance-run level
                                (Map01_UnitTest_00 to Map01_UnitTest_04) on the map and starts
                                its battle, which replays itself for every tower and creep
                                pair of the test table and writes the lowest losing
                                difficulties to UnitTest/ in the data folder
          --dev-zones-for-sale  with --dev-profile: only the start zone is open; every other
                                zone is for sale through its explore pop-up, the player at
                                the level and with the Lumen to buy them all, and the story
                                points show as won battles unlock them
          --dev-profile-at LEVEL  start with the progression profile of a story level
                                (sPVE_12, 12, or a point name): the level, decks, cards
                                fused and evolved, crew and runes of a player who has won
                                the story up to it; it replaces the stored profile
          --skip-battle-draws   with --input-script or --frames: step the frames of a battle
                                under way without drawing them, but for those a shot is
                                taken of
          --draw-shots-only     with --input-script or --frames: once start-up has settled,
                                step every frame without drawing it, but for those a shot
                                is taken of
          --infocard ID         once the map is shown, open the infocard of the player's card
                                of type ID (or of a display card of it); it pages through the
                                player's cards of that kind
          --infocard-effect E   with --infocard: play the fuse, evolve or shard presentation
                                over the card once it is shown
          --collection-actions LIST
                                once the map is shown, stock Lumen, essences and shards, open
                                the collection and enter each action of LIST in turn (sell,
                                craft, evolve, assemble, separated by commas); a line per
                                ended action is printed at the end
          --verbose             show the development log lines on the console, not only errors
          --help                show this text
        """;

    /// <summary>The narrowest and widest a side of the window may be (<c>--size</c>), in pixels.</summary>
    public const int MinimumSide = 64, MaximumSide = 8192;

    /// <summary>What follows an option's refusal on its line: where the options are told.</summary>
    public const string HelpPointer = "run ./play --help for the options";

    /// <summary>Whether an option names something of the game's content (<see cref="CheckContent"/>).</summary>
    public bool NamesContent => (Battle != null && DevBalanceRun == null) || DevProfileAt != null || BattleEvents.Count > 0 || Infocard != null;

    /// <summary>
    /// Checks what the options name of the game's content (a battle's level or point, a progression point, a map event,
    /// a card type) against the shipped tables and world map, which are read for it without anything of the game started
    /// or written; throws <see cref="ArgumentException"/> with the option's line for a name no run can use.
    /// </summary>
    public void CheckContent()
    {
        if (!NamesContent) return;
        Korv.WorldMapInfo? map = Battle != null && DevBalanceRun == null || DevProfileAt != null ? Korv.WorldMapData.Load().Info : null;
        if (Battle != null && DevBalanceRun == null && Korv.DirectBattleStart.FindPoint(map!, Battle) == null)
            throw new ArgumentException($"--battle needs a story level (sPVE_1 to sPVE_{StoryLevels(map!)}) or the name of a story, replayable, endless or raid point, got '{Battle}'");
        if (DevProfileAt != null && Korv.DevProfile.FindStoryPoint(map!, DevProfileAt) == null)
            throw new ArgumentException($"--dev-profile-at needs a story level (sPVE_1 to sPVE_{StoryLevels(map!)}, or its number) or a story point's name, got '{DevProfileAt}'");
        if (BattleEvents.Count > 0 || Infocard != null)
        {
            Korv.ConstantData.Initialize();
            string[] events = [.. Korv.SettingsStorage.EntitySettings.Where(e => e.Value.Flags.HasFlag(Korv.EntityFlags.Event)).Select(e => e.Key).Order(StringComparer.Ordinal)];
            if (BattleEvents.FirstOrDefault(id => !events.Contains(id, StringComparer.Ordinal)) is { } unknown)
                throw new ArgumentException($"--battle-event needs a map event ({string.Join(", ", events)}), got '{unknown}'");
            if (Infocard != null && Korv.SettingsStorage.GetCardType(Infocard) == null)
                throw new ArgumentException($"--infocard needs a card type id such as tooth_tower, got '{Infocard}'");
        }
    }

    // The number of the last story level the map plays.
    private static int StoryLevels(Korv.WorldMapInfo map) => map.Points.Values.Count(p => p.Type == Korv.MapPointType.Story && p.LevelName is not null);

    /// <summary>
    /// Parses the arguments, and the clock's environment variables through <paramref name="environment"/> (none when
    /// null); throws <see cref="ArgumentException"/> with a readable message on bad input.
    /// </summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        var o = new DesktopOptions();
        bool waitGiven = false;
        string? clock = null, zone = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Next()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            int NextInt(int min, int max = int.MaxValue)
            {
                var s = Next();
                if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
                    throw new ArgumentException(FormattableString.Invariant($"{a} needs a whole number from {min} to {max}, got '{s}'"));
                return v;
            }
            string NextPath(string what)
            {
                var s = Next();
                if (s.Length == 0) throw new ArgumentException($"{a} needs {what}");
                return s;
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--frames": o.Frames = NextInt(1); break;
                case "--screenshot": o.ScreenshotPath = OutputFile(a, NextPath("a file to save the picture to")); break;
                case "--scene-file": o.SceneFile = NextPath("a scene file"); break;
                case "--scene":
                    o.Scene = Next();
                    if (!BuiltInScenes.TryGet(o.Scene, out _)) throw new ArgumentException($"--scene needs one of {string.Join(", ", BuiltInScenes.Names)}, got '{o.Scene}'");
                    break;
                case "--input-script": o.InputScript = NextPath("a script file"); break;
                case "--selftest":
                    o.SelfTest = Next();
                    if (!Program.SelfTestNames.Contains(o.SelfTest, StringComparer.Ordinal))
                        throw new ArgumentException($"--selftest needs one of {string.Join(", ", Program.SelfTestNames)}, got '{o.SelfTest}'");
                    break;
                case "--data-dir": o.DataDir = OutputFolder(a, NextPath("a folder")); break;
                case "--fps": o.TargetFrameRate = NextInt(1); break;
                case "--size":
                    {
                        var s = Next();
                        var parts = s.Split('x', 'X');
                        if (parts.Length != 2
                            || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var w)
                            || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var h)
                            || w < MinimumSide || h < MinimumSide || w > MaximumSide || h > MaximumSide)
                            throw new ArgumentException(FormattableString.Invariant($"--size needs WIDTHxHEIGHT, each from {MinimumSide} to {MaximumSide}, got '{s}'"));
                        o.Width = w;
                        o.Height = h;
                        break;
                    }
                case "--bench-frames": o.BenchFrames = NextInt(1); break;
                case "--bench-dump": o.BenchDump = OutputFile(a, NextPath("a file to write the frames to")); break;
                case "--battle":
                    o.Battle = Next();
                    if (o.Battle.Length == 0) throw new ArgumentException("--battle needs a level or point name");
                    break;
                case "--battle-autobuild": o.BattleAutoBuild = true; break;
                case "--battle-autoplay": o.BattleAutoPlay = true; break;
                case "--keep-tutorial": o.KeepTutorial = true; break;
                case "--tutorial-off": o.TutorialOff = true; break;
                case "--battle-speed":
                    {
                        var s = Next();
                        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var speed) || speed is not (1 or 2 or 4))
                            throw new ArgumentException($"--battle-speed needs 1, 2 or 4, got '{s}'");
                        o.BattleSpeed = speed;
                        break;
                    }
                case "--battle-end":
                    o.BattleEnd = Next();
                    if (o.BattleEnd is not ("win" or "lose")) throw new ArgumentException($"--battle-end needs win or lose, got '{o.BattleEnd}'");
                    break;
                case "--battle-seed": o.BattleSeed = NextInt(1); break;
                case "--battle-event": o.BattleEvents.Add(Next()); break;
                case "--battle-tower-families": o.BattleTowerFamilies = true; break;
                case "--battle-overview": o.BattleOverview = true; break;
                case "--no-msaa": o.NoMsaa = true; break;
                case "--dev-profile": o.DevProfile = true; break;
                case "--gallery": o.Gallery = OutputFolder(a, NextPath("a folder for the screens"), Desktop.Gallery.WritesFile); break;
                case "--gallery-only":
                    {
                        string list = Next();
                        string[] sections = list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                        if (sections.Length == 0 || sections.Any(n => Array.IndexOf(Desktop.Gallery.Sections, n) < 0))
                            throw new ArgumentException($"--gallery-only needs sections out of {string.Join(", ", Desktop.Gallery.Sections)}, separated by commas, got '{list}'");
                        o.GalleryOnly = sections;
                        break;
                    }
                case "--language":
                    {
                        string name = Next();
                        o.Language = Korv.TextManager.FindLanguage(name)
                            ?? throw new ArgumentException($"--language needs a language such as ar or Arabic, got '{name}'");
                        break;
                    }
                case "--dev-zones-for-sale": o.DevZonesForSale = true; break;
                case "--dev-videos": o.DevVideos = true; break;
                case "--dev-console": o.DevConsole = true; break;
                case "--dev-balance-run":
                    o.DevBalanceRun = Next();
                    if (!Korv.DevBalanceRun.Levels.Contains(o.DevBalanceRun, StringComparer.Ordinal))
                        throw new ArgumentException($"--dev-balance-run needs one of {string.Join(", ", Korv.DevBalanceRun.Levels)}, got '{o.DevBalanceRun}'");
                    if (o.Battle != null) throw new ArgumentException("--dev-balance-run starts its own battle; leave out --battle");
                    o.Battle = Korv.DevBalanceRun.PointName;
                    break;
                case "--dev-cheats": o.DevCheats = true; break;
                case "--dev-cheat-overlay":
                    o.DevCheatOverlay = Next();
                    if (!Enum.TryParse<Korv.UserInterface.EntityCheatUi>(o.DevCheatOverlay, true, out var overlay) || overlay == Korv.UserInterface.EntityCheatUi.None
                        || !Enum.IsDefined(overlay) || char.IsDigit(o.DevCheatOverlay[0]))
                        throw new ArgumentException($"--dev-cheat-overlay needs one of {string.Join(", ", Korv.DevCheatPanel.Kinds.Select(k => k.Kind.ToString().ToLowerInvariant()))}, got '{o.DevCheatOverlay}'");
                    break;
                case "--dev-videos-fail": o.DevVideosFail = true; break;
                case "--dev-server-delay": o.DevServerDelay = NextInt(1); break;
                case "--dev-server-maintenance": o.DevServerMaintenance = true; break;
                case "--maintenance-wait":
                    o.MaintenanceWait = NextInt(1);
                    waitGiven = true;
                    break;
                case "--dev-profile-at":
                    o.DevProfileAt = Next();
                    if (o.DevProfileAt.Length == 0) throw new ArgumentException("--dev-profile-at needs a story level or point name");
                    break;
                case "--skip-battle-draws": o.SkipBattleDraws = true; break;
                case "--draw-shots-only": o.DrawShotsOnly = true; break;
                case "--infocard":
                    o.Infocard = Next();
                    if (o.Infocard.Length == 0) throw new ArgumentException("--infocard needs a card type id");
                    break;
                case "--collection-actions":
                    {
                        string list = Next();
                        o.CollectionActions = list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                        if (o.CollectionActions.Length == 0 || o.CollectionActions.Any(a => a is not ("sell" or "craft" or "evolve" or "assemble")))
                            throw new ArgumentException($"--collection-actions needs actions out of sell, craft, evolve and assemble, separated by commas, got '{list}'");
                        break;
                    }
                case "--infocard-effect":
                    o.InfocardEffect = Next();
                    if (!Korv.DevInfocard.Effects.Contains(o.InfocardEffect)) throw new ArgumentException($"--infocard-effect needs fuse, evolve or shard, got '{o.InfocardEffect}'");
                    break;
                case "--startup-time": o.StartupTime = true; break;
                case "--clock": clock = Next(); break;
                case "--time-zone": zone = Next(); break;
                case "--verbose": o.Verbose = true; break;
                case "--help": case "-h": o.ShowHelp = true; break;
                default: throw new ArgumentException($"unknown option '{a}'");
            }
        }
        o.ResolveClock(clock, zone, environment);
        if (o.BenchFrames > 0 && o.Headless) throw new ArgumentException("--bench-frames measures the window; leave out --headless");
        if (o.ScreenshotPath != null && o.Headless) throw new ArgumentException("--screenshot needs a window; leave out --headless (./play opens a virtual display where there is none)");
        if (o.BenchDump != null && o.BenchFrames == 0) throw new ArgumentException("--bench-dump writes the frames --bench-frames measures; give --bench-frames too");
        if (o.Battle != null && (o.Scene != null || o.SceneFile != null)) throw new ArgumentException("--battle starts the game; leave out --scene and --scene-file");
        if (o.Battle == null && o.BattleEvents.Count > 0) throw new ArgumentException("--battle-event needs --battle");
        if (o.Battle == null && o.BattleTowerFamilies) throw new ArgumentException("--battle-tower-families needs --battle");
        if (o.Battle == null && o.BattleOverview) throw new ArgumentException("--battle-overview needs --battle");
        if (o.Battle == null && o.BattleEnd != null) throw new ArgumentException("--battle-end needs --battle");
        if ((o.BattleAutoBuild || o.BattleAutoPlay || o.BattleSpeed != 1) && (o.Scene != null || o.SceneFile != null)) throw new ArgumentException("--battle-autobuild, --battle-autoplay and --battle-speed play the game's battles; leave out --scene and --scene-file");
        if (o.BattleSeed != 0 && (o.Scene != null || o.SceneFile != null)) throw new ArgumentException("--battle-seed plays the game's battles; leave out --scene and --scene-file");
        if (o.BattleAutoBuild && o.BattleAutoPlay) throw new ArgumentException("--battle-autobuild and --battle-autoplay both play the battle; take one");
        if (o.StartupTime && (o.Scene != null || o.SceneFile != null || o.Battle != null || o.InputScript != null || o.Frames > 0 || o.BenchFrames > 0))
            throw new ArgumentException("--startup-time measures the game's own start to its map; leave out --scene, --scene-file, --battle, --input-script, --frames and --bench-frames");
        if (o.DevProfile && (o.Scene != null || o.SceneFile != null)) throw new ArgumentException("--dev-profile starts the game; leave out --scene and --scene-file");
        if (o.DevProfileAt != null && (o.DevProfile || o.Scene != null || o.SceneFile != null))
            throw new ArgumentException("--dev-profile-at builds its own profile and starts the game; leave out --dev-profile, --scene and --scene-file");
        if (o.DevZonesForSale && !o.DevProfile) throw new ArgumentException("--dev-zones-for-sale needs --dev-profile");
        if (o.DevCheatOverlay != null && !o.DevCheats) throw new ArgumentException("--dev-cheat-overlay needs --dev-cheats");
        if (o.DevCheats && (o.Scene != null || o.SceneFile != null)) throw new ArgumentException("--dev-cheats works in the game's battles; leave out --scene and --scene-file");
        if (o.DevVideosFail && !o.DevVideos) throw new ArgumentException("--dev-videos-fail needs --dev-videos");
        if ((o.DevServerMaintenance || waitGiven) && (o.Scene != null || o.SceneFile != null))
            throw new ArgumentException("--dev-server-maintenance and --maintenance-wait play the game's connection; leave out --scene and --scene-file");
        if (o.SkipBattleDraws && ((o.InputScript == null && o.Frames == 0) || o.Headless || o.BenchFrames > 0))
            throw new ArgumentException("--skip-battle-draws needs --input-script or --frames in the window, and no --bench-frames");
        if (o.DrawShotsOnly && ((o.InputScript == null && o.Frames == 0) || o.Headless || o.BenchFrames > 0))
            throw new ArgumentException("--draw-shots-only needs --input-script or --frames in the window, and no --bench-frames");
        if (o.Infocard != null && (o.Scene != null || o.SceneFile != null || o.Battle != null)) throw new ArgumentException("--infocard opens a card over the map; leave out --scene, --scene-file and --battle");
        if (o.CollectionActions != null && (o.Scene != null || o.SceneFile != null || o.Battle != null || o.Infocard != null))
            throw new ArgumentException("--collection-actions opens the collection over the map; leave out --scene, --scene-file, --battle and --infocard");
        if (o.InfocardEffect != null && o.Infocard == null) throw new ArgumentException("--infocard-effect needs --infocard");
        if (o.Language != null && (o.Scene != null || o.SceneFile != null)) throw new ArgumentException("--language sets the game's texts; leave out --scene and --scene-file");
        if (o.GalleryOnly != null && o.Gallery == null) throw new ArgumentException("--gallery-only needs --gallery");
        if (o.Gallery != null)
        {
            if (o.Headless || o.Scene != null || o.SceneFile != null || o.Battle != null || o.InputScript != null || o.Frames > 0 || o.BenchFrames > 0
                || o.DevProfileAt != null || o.StartupTime || o.BattleAutoPlay)
                throw new ArgumentException("--gallery opens the game's screens in the window on its own; leave out --headless, --scene, --scene-file, --battle, "
                    + "--input-script, --frames, --bench-frames, --dev-profile-at, --startup-time and --battle-autoplay");
            // The developer profile, without the lessons (the gallery shows their bubbles itself), stepped a fixed frame at a
            // time and drawn only where a screen is saved; the frame count only stops a hang.
            o.DevProfile = true;
            o.TutorialOff = true;
            o.DrawShotsOnly = true;
            o.Frames = 2_000_000;
        }
        // A headless run of a script and no frame count plays the script to its end (see HeadlessHost); another one frame.
        if (o.Headless && o.Frames == 0 && o.InputScript == null) o.Frames = 1;
        return o;
    }
}
