using System.Globalization;
using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>
/// Scripted input for unattended runs: one step per line, "FRAME ACTION ARGS", frames counted
/// from 1, coordinates in screen pixels from the bottom-left corner. Actions: <c>move X Y</c>,
/// <c>press X Y</c>, <c>release X Y</c>, <c>tap X Y</c> (press, release one frame later),
/// <c>key NAME</c> (a key code name, pressed for one frame), <c>type TEXT</c>, <c>scroll X Y NOTCHES</c>
/// (the pointer moves to X Y and the mouse wheel turns, positive away from the user). "#" starts a comment.
/// </summary>
public static class InputScript
{
    public static ScriptedInputSource Read(string path) => Parse(File.ReadAllLines(path), path);

    public static ScriptedInputSource Parse(IReadOnlyList<string> lines, string name = "script")
    {
        // frame → steps to apply when that frame polls
        var steps = new SortedDictionary<int, List<Action<InputFrame>>>();
        void At(int frame, Action<InputFrame> step)
        {
            if (!steps.TryGetValue(frame, out var list)) steps[frame] = list = [];
            list.Add(step);
        }

        for (int n = 0; n < lines.Count; n++)
        {
            string line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (parts.Length == 0) continue;
            string where = $"{name}:{n + 1}";
            if (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int frame) || frame < 1)
                throw new InvalidDataException($"{where}: expected 'FRAME ACTION ARGS' with a frame of 1 or more");
            string action = parts[1];
            string args = parts.Length > 2 ? parts[2] : "";
            switch (action)
            {
                case "move": { var p = Point(args, where); At(frame, f => f.MovePointer(p)); break; }
                case "press": { var p = Point(args, where); At(frame, f => f.ClickDown(p)); break; }
                case "release": { var p = Point(args, where); At(frame, f => f.ClickUp(p)); break; }
                case "tap":
                    {
                        var p = Point(args, where);
                        At(frame, f => f.ClickDown(p));
                        At(frame + 1, f => f.ClickUp(p));
                        break;
                    }
                case "key":
                    {
                        if (!Enum.TryParse<KeyCode>(args, ignoreCase: true, out var key) || key == KeyCode.None)
                            throw new InvalidDataException($"{where}: unknown key '{args}'");
                        At(frame, f => f.Press(key));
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

        var source = new ScriptedInputSource();
        int current = 1;
        foreach (var (frame, list) in steps)
        {
            if (frame > current) source.Idle(frame - current);
            var copy = list.ToArray();
            source.Then(f => { foreach (var step in copy) step(f); });
            current = frame + 1;
        }
        return source;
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
