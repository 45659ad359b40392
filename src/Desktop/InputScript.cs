using System.Globalization;
using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>
/// Scripted input for unattended runs: one step per line, "FRAME ACTION ARGS", frames counted
/// from 1, or "+N" for N frames after the line before; coordinates in screen pixels from the
/// bottom-left corner. Actions: <c>move X Y</c> (the pointer moves there: what it is over shows its hover look),
/// <c>press X Y</c>, <c>release X Y</c>,
/// <c>tap X Y</c> (press, release one frame later), <c>key NAME</c> (a key code name, pressed for
/// one frame), <c>type TEXT</c>, <c>scroll X Y NOTCHES</c> (the pointer moves to X Y and the mouse
/// wheel turns, positive away from the user), <c>shot FILE</c> (a PNG of the frame as drawn; a file
/// the run cannot write is refused as the script is read), <c>look NAME</c> (the frame's layout check printed as a shot's is,
/// no picture taken) and <c>quit</c>. Where the run names things on the screen (a locator), <c>tap NAME</c> taps the
/// named thing where it is in that frame (<c>tap-if NAME</c> the same, or nothing while it is
/// not there), <c>move NAME</c> moves the pointer onto it, <c>wait NAME</c> holds the script after its frame until the named thing is there
/// (<c>wait A|B</c> until either is; every later step moves back by as long as it held; a step written
/// after a wait of the same frame, "+0", plays in the frame the wait is met), and
/// <c>mark NAME</c> prints "point NAME X Y" with its position. A wait holds for its bound at most
/// (<see cref="DefaultWaitSeconds"/>, or what a <c>wait-bound SECONDS</c> line before it set, for the waits
/// written after that line): once it has held that long on the game's own clock (the frames' steps) and on the
/// wall clock alike, the run ends with the wait's file and line and what it waited for (see
/// <see cref="WaitRanOutLine"/>). Time the run stands behind a server's maintenance that its own wait for it counts
/// is not counted (that wait ends the run, with its line and code). A wait whose bound the game's clock has passed waits on
/// the wall clock alone from then on (a server's answer, a pool thread's work, the rest of its bound): it asks for its
/// frames to go no faster than real time (<see cref="ScriptedInputSource.WaitPaced"/>). Before that it is never slowed,
/// however long it holds on the wall clock: what the game's own time brings comes at the frames' full speed. Where the run has a server of its
/// own, <c>server COMMAND</c> hands it the command; where it takes development commands,
/// <c>dev COMMAND</c> runs one (see <see cref="DevCommands"/>). Where the run is a game's, <c>1 clock WHEN [ZONE]</c>
/// sets the device's clock before the game starts, as <c>--clock WHEN</c> and <c>--time-zone ZONE</c> do (WHEN on the
/// clock of ZONE, else of the machine's zone); it is a line of frame 1, once in a script, and plays no step. "#" starts a comment.
/// </summary>
public static class InputScript
{
    /// <summary>Where a named thing is on the screen now (pixels, y up), or null while it is not there.</summary>
    public delegate Vector2? Locator(string name);

    /// <summary>
    /// How long a wait holds the script at most, in seconds, unless a <c>wait-bound</c> line sets another: long past any
    /// wait of a healthy run on a loaded machine (a start-up, a battle played to its end), it ends a run that would wait
    /// for ever (a wait for the map behind a dialog only a player answers).
    /// </summary>
    public const double DefaultWaitSeconds = 600;

    /// <summary>The most seconds a <c>wait-bound</c> line sets: a day.</summary>
    public const int MostWaitSeconds = 86_400;

    /// <summary>
    /// The clocks a wait's bound is counted on, in seconds from any start: the wall clock and the game's own (the sum of
    /// the frames' steps), which a fixed step runs faster than the wall clock and a loaded machine slower. A wait has run
    /// out once both passed its bound: no sooner than real time, however fast the frames step, nor than the game's time,
    /// however slow they come. While <paramref name="BehindMaintenance"/> holds (the run stands behind a server's
    /// maintenance that its own wait counts, <see cref="Korv.Core.MaintenanceWaitCounts"/>) neither clock counts: that
    /// wait bounds the time, and ends the run with its line and code.
    /// </summary>
    public sealed record WaitClocks(Func<double> Wall, Func<double> Game, Func<bool>? BehindMaintenance = null)
    {
        /// <summary>The monotonic stopwatch and the world's clock (<see cref="Time.RealTimeSinceStartup"/>).</summary>
        public static WaitClocks Run { get; } = new(() => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency,
            () => Time.RealTimeSinceStartup);
    }

    /// <summary>
    /// The line a run ends with when the wait at <paramref name="where"/> ("FILE:LINE") for <paramref name="target"/> has
    /// held the script for its whole bound, besides the wall-clock seconds it stood behind a server's maintenance
    /// (<paramref name="behindMaintenance"/>, told where there were any).
    /// </summary>
    public static string WaitRanOutLine(string where, string target, double bound, bool byDefault, double behindMaintenance = 0) =>
        $"{where}: the run ends: the wait for {target} outlasted its bound of {Seconds(bound)}"
        + (Math.Round(behindMaintenance) >= 1 ? $", besides {Seconds(Math.Round(behindMaintenance))} behind the server's maintenance" : "")
        + (byDefault ? " (a line 'FRAME wait-bound SECONDS' before it sets another)" : "");

    private static string Seconds(double seconds) => seconds >= 60 && seconds % 60 == 0
        ? string.Create(CultureInfo.InvariantCulture, $"{seconds / 60:0} min")
        : string.Create(CultureInfo.InvariantCulture, $"{seconds:0.#} s");

    /// <summary>
    /// Reads the script at <paramref name="path"/>, a file or a pipe a shell hands over (a file that cannot be read is an
    /// <see cref="ArgumentException"/> in the option's words, see <see cref="DesktopOptions.ReadFile"/>, and so is one that
    /// holds no step; a step that is no step an <see cref="InvalidDataException"/> with its file and line); each <c>shot</c>
    /// it takes is tried for writing now (<see cref="DesktopOptions.FileWriteProblem"/>), and refused in a run without a
    /// window (<paramref name="headless"/>), which takes no picture.
    /// </summary>
    public static ScriptedInputSource Read(string path, Locator? locate = null, Action<string>? server = null, Action<string>? dev = null,
        Func<IEnumerable<string>>? layout = null, Action<string>? waitRanOut = null, bool headless = false, WaitClocks? clocks = null,
        Action<DateTime, TimeZoneInfo?, string>? clock = null)
    {
        var source = Parse(DesktopOptions.ReadFile("--input-script", "a script file", path).ReplaceLineEndings("\n").Split('\n'), path, locate, server, dev, layout,
            outputProblem: headless ? _ => NoWindow : DesktopOptions.FileWriteProblem, waitRanOut: waitRanOut, clocks: clocks, clock: clock);
        // A script of no step plays nothing: a here-doc left empty, a pipe whose writer sent nothing, a file of comments.
        if (source.PendingFrames == 0) throw new ArgumentException(DesktopOptions.Refusal("--input-script", "a script file", path, "it holds no step"));
        return source;
    }

    // What a shot of a run without a window is told.
    private const string NoWindow = "a run without a window takes no picture; leave out --headless";

    /// <summary>
    /// The steps of a script; where the run checks its layout (<paramref name="layout"/>: the findings of the screen
    /// now), each <c>shot</c> also prints "layout FILE ok", or "layout FILE: FINDING" for each finding, and each
    /// <c>look NAME</c> prints them so under its name, with no picture taken. With
    /// <paramref name="outputProblem"/>, a shot whose file it finds a problem with is refused. A wait that runs out
    /// (counted on <paramref name="clocks"/>, the run's own unless given) tells <paramref name="waitRanOut"/> its line
    /// (the console's errors unless given) and asks the run to quit. A <c>clock</c> line hands <paramref name="clock"/> its
    /// moment (UTC), its zone (null for the machine's) and its file and line as the script is read; a run that takes
    /// none refuses the line.
    /// </summary>
    public static ScriptedInputSource Parse(IReadOnlyList<string> lines, string name = "script", Locator? locate = null, Action<string>? server = null,
        Action<string>? dev = null, Func<IEnumerable<string>>? layout = null, Func<string, string?>? outputProblem = null,
        Action<string>? waitRanOut = null, WaitClocks? clocks = null, Action<DateTime, TimeZoneInfo?, string>? clock = null)
    {
        bool clockSet = false;
        clocks ??= WaitClocks.Run;
        waitRanOut ??= line => Console.Error.WriteLine(line);
        double waitBound = DefaultWaitSeconds;
        bool boundByDefault = true;
        // frame → its steps and waits in the order the script gives them: a step written after a wait of its
        // frame plays once the wait is met, one written before it plays in the frame itself
        var steps = new SortedDictionary<int, List<(Action<InputFrame>? Change, Func<bool>? Until, Func<bool>? Paced)>>();
        void At(int frame, Action<InputFrame> step) => Slot(frame).Add((step, null, null));
        // The layout check's findings of the frame, under the name of a shot or a look.
        void PrintLayout(string shot)
        {
            if (layout is null) return;
            var findings = layout().ToList();
            if (findings.Count == 0) Console.WriteLine($"layout {shot} ok");
            foreach (string finding in findings) Console.WriteLine($"layout {shot}: {finding}");
        }
        List<(Action<InputFrame>? Change, Func<bool>? Until, Func<bool>? Paced)> Slot(int frame)
        {
            if (!steps.TryGetValue(frame, out var slot)) steps[frame] = slot = [];
            return slot;
        }

        var handOver = new System.Runtime.CompilerServices.StrongBox<bool>();
        int previous = 1;
        for (int n = 0; n < lines.Count; n++)
        {
            string line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (parts.Length == 0) continue;
            string where = $"{name}:{n + 1}";
            if (parts.Length < 2 || !TryFrame(parts[0], previous, out int frame))
                throw new InvalidDataException($"{where}: expected 'FRAME ACTION ARGS' with a frame of 1 or more, or +N after the line before");
            previous = frame;
            string action = parts[1];
            string args = parts.Length > 2 ? parts[2] : "";
            Locator Named()
            {
                if (locate is null) throw new InvalidDataException($"{where}: this run names nothing on the screen; give X Y");
                if (args.Length == 0) throw new InvalidDataException($"{where}: {action} needs a name");
                return locate;
            }
            switch (action)
            {
                case "move" when IsPoint(args): { var p = Point(args, where); At(frame, f => f.MovePointer(p)); break; }
                case "move":
                    {
                        var find = Named();
                        string target = args;
                        At(frame, f =>
                        {
                            if (find(target) is { } p) f.MovePointer(p);
                            else EngineLog.Error($"{where}: '{target}' is not on the screen to move to");
                        });
                        break;
                    }
                case "press": { var p = Point(args, where); At(frame, f => f.ClickDown(p)); break; }
                case "release": { var p = Point(args, where); At(frame, f => f.ClickUp(p)); break; }
                case "tap" when IsPoint(args):
                    {
                        var p = Point(args, where);
                        At(frame, f => f.ClickDown(p));
                        At(frame + 1, f => f.ClickUp(p));
                        break;
                    }
                case "tap" or "tap-if":
                    {
                        var find = Named();
                        string target = args;
                        bool optional = action == "tap-if";
                        Vector2? at = null;
                        At(frame, f =>
                        {
                            at = find(target);
                            if (at is { } p) f.ClickDown(p);
                            else if (!optional) EngineLog.Error($"{where}: '{target}' is not on the screen to tap");
                        });
                        At(frame + 1, f => { if (at is { } p) f.ClickUp(p); });
                        break;
                    }
                case "wait":
                    {
                        var find = Named();
                        string target = args;
                        string[] any = target.Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                        double bound = waitBound;
                        bool byDefault = boundByDefault;
                        // Both clocks as the wait last looked (null until it first held the script), the seconds of each
                        // it has held since, and the wall-clock seconds it stood behind a maintenance, which count for neither.
                        (double Wall, double Game)? last = null;
                        double heldWall = 0, heldGame = 0, behind = 0;
                        bool ranOut = false;
                        Slot(frame).Add((null, () =>
                        {
                            if (any.Any(t => find(t) is not null)) return true;
                            (double wall, double game) = (clocks.Wall(), clocks.Game());
                            if (last is { } before)
                            {
                                if (clocks.BehindMaintenance?.Invoke() == true) behind += wall - before.Wall;
                                else (heldWall, heldGame) = (heldWall + wall - before.Wall, heldGame + game - before.Game);
                            }
                            last = (wall, game);
                            if (!ranOut && heldWall >= bound && heldGame >= bound)
                            {
                                ranOut = true;
                                string line = WaitRanOutLine(where, target, bound, byDefault, behind);
                                EngineLog.Warning(line);
                                waitRanOut(line);
                                Application.RequestQuit();
                            }
                            return false;
                        }, () => heldGame >= bound));
                        break;
                    }
                case "clock":
                    {
                        if (clock is null) throw new InvalidDataException($"{where}: this run has no game whose clock a script sets");
                        if (frame != 1 || parts[0].StartsWith('+')) throw new InvalidDataException($"{where}: clock sets the clock the game starts at: write it as a line of frame 1");
                        if (clockSet) throw new InvalidDataException($"{where}: the script sets the clock once");
                        string[] words = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                        if (words.Length is not (1 or 2)) throw new InvalidDataException($"{where}: clock needs a moment and, after it, a time zone if the machine's is not the one");
                        try
                        {
                            TimeZoneInfo? zone = words.Length == 2 ? DesktopOptions.ParseTimeZone($"{where}: clock", words[1]) : null;
                            clock(DesktopOptions.ParseClock($"{where}: clock", words[0], zone ?? TimeZoneInfo.Local), zone, where);
                        }
                        catch (ArgumentException e)
                        {
                            throw new InvalidDataException(e.Message);
                        }
                        clockSet = true;
                        break;
                    }
                case "wait-bound":
                    {
                        if (!int.TryParse(args, NumberStyles.None, CultureInfo.InvariantCulture, out int seconds) || seconds < 1 || seconds > MostWaitSeconds)
                            throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture,
                                $"{where}: wait-bound needs a whole number of seconds from 1 to {MostWaitSeconds}, got '{args}'"));
                        waitBound = seconds;
                        boundByDefault = false;
                        break;
                    }
                case "mark":
                    {
                        var find = Named();
                        string target = args;
                        At(frame, _ =>
                        {
                            if (find(target) is { } p) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"point {target} {p.X:0} {p.Y:0}"));
                            else EngineLog.Error($"{where}: '{target}' is not on the screen to mark");
                        });
                        break;
                    }
                case "shot":
                    {
                        if (args.Length == 0) throw new InvalidDataException($"{where}: shot needs a file name");
                        // Tried and written where the system takes the path (a ".." after a link goes up from where it leads).
                        string path = DesktopOptions.AsWritten(args);
                        if (outputProblem?.Invoke(path) is { } why)
                            throw new InvalidDataException(why == NoWindow ? $"{where}: shot needs a window: {why}" : $"{where}: shot needs a file it can write, got '{args}': {why}");
                        At(frame, _ =>
                        {
                            Application.CaptureScreenshot(path);
                            PrintLayout(Path.GetFileNameWithoutExtension(path));
                        });
                        break;
                    }
                case "look":
                    {
                        if (args.Length == 0 || args.Contains(' ')) throw new InvalidDataException($"{where}: look needs one name");
                        string looked = args;
                        At(frame, _ => PrintLayout(looked));
                        break;
                    }
                case "quit": At(frame, _ => Application.RequestQuit()); break;
                // From here on the window's own mouse and keys play too (a person or a tool at the window), beside the
                // script's waits, marks and quit.
                case "window-input" when args.Length == 0: At(frame, _ => handOver.Value = true); break;
                case "window-input": throw new InvalidDataException($"{where}: window-input takes nothing after it");
                case "server":
                    {
                        if (server is null) throw new InvalidDataException($"{where}: this run has no server of its own");
                        if (args.Length == 0) throw new InvalidDataException($"{where}: server needs a command");
                        string command = args;
                        At(frame, _ => server(command));
                        break;
                    }
                case "dev":
                    {
                        if (dev is null) throw new InvalidDataException($"{where}: this run takes no development commands");
                        if (args.Length == 0) throw new InvalidDataException($"{where}: dev needs a command");
                        string command = args;
                        At(frame, _ => dev(command));
                        break;
                    }
                case "key":
                    {
                        if (!Enum.TryParse<KeyCode>(args, ignoreCase: true, out var key) || key == KeyCode.None)
                            throw new InvalidDataException($"{where}: unknown key '{args}'");
                        // As on the real keyboard, Enter and backspace also reach the typed text.
                        char typed = key switch { KeyCode.Return or KeyCode.KeypadEnter => '\n', KeyCode.Backspace => '\b', _ => '\0' };
                        At(frame, f =>
                        {
                            f.Press(key);
                            if (typed != '\0') f.Type(typed);
                        });
                        At(frame + 1, f => f.Release(key));
                        break;
                    }
                case "type": At(frame, f => f.Type(args)); break;
                case "scroll":
                    {
                        var (p, notches) = PointAndAmount(args, where);
                        At(frame, f => f.MovePointer(p).Scroll(notches));
                        break;
                    }
                default: throw new InvalidDataException($"{where}: unknown action '{action}'");
            }
        }

        var source = new ScriptedInputSource(() => handOver.Value);
        int current = 1;
        foreach (var (frame, slot) in steps)
        {
            if (frame > current) source.Idle(frame - current);
            // The frame's own steps; then each wait, and the steps written after it in the frame the wait is met
            // (a frame of their own: the later frames move back by one).
            int at = 0;
            source.Then(Changes(slot, ref at));
            while (at < slot.Count)
            {
                for (; at < slot.Count && slot[at].Until is { } until; at++) source.WaitUntil(until, slot[at].Paced);
                if (at < slot.Count) source.Then(Changes(slot, ref at));
            }
            current = frame + 1;
        }
        return source;
    }

    // The steps from slot[at] up to the next wait, as the changes of one frame.
    private static Action<InputFrame> Changes(List<(Action<InputFrame>? Change, Func<bool>? Until, Func<bool>? Paced)> slot, ref int at)
    {
        var changes = new List<Action<InputFrame>>();
        for (; at < slot.Count && slot[at].Change is { } change; at++) changes.Add(change);
        var copy = changes.ToArray();
        return f => { foreach (var step in copy) step(f); };
    }

    private static bool TryFrame(string text, int previous, out int frame)
    {
        bool relative = text.StartsWith('+');
        if (!int.TryParse(relative ? text[1..] : text, NumberStyles.None, CultureInfo.InvariantCulture, out int value))
        {
            frame = 0;
            return false;
        }
        frame = relative ? previous + value : value;
        return frame >= 1;
    }

    private static bool IsPoint(string args)
    {
        var xy = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return xy.Length == 2 && xy.All(v => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out _));
    }

    private static (Vector2 Point, float Amount) PointAndAmount(string args, string where)
    {
        var parts = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 3 || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float amount))
            throw new InvalidDataException($"{where}: expected X Y NOTCHES, got '{args}'");
        return (Point(parts[0] + " " + parts[1], where), amount);
    }

    private static Vector2 Point(string args, string where)
    {
        var xy = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (xy.Length != 2
            || !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y))
            throw new InvalidDataException($"{where}: expected two numbers X Y, got '{args}'");
        return new Vector2(x, y);
    }
}
