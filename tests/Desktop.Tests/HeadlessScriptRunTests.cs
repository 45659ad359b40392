using System.Text;

namespace Desktop.Tests;

/// <summary>
/// Scripts and scenes a shell hands the game (a here-doc, a pipe into it, a process substitution) are read to their end;
/// a pipe that sends nothing is given up after its bound, in one line and exit code 2. A headless run given a script and
/// no frame count plays the script to its end.
/// </summary>
public sealed class HeadlessScriptRunTests() : WindowTestFolder("korv-shell-")
{
    private const string Help = "; run ./play --help for the options";

    private string Data => Path.Combine(Dir, "data");

    // The game started by bash, which runs "$@" (the game and its arguments) as the command line given does, with the
    // text the shell hands over in the file KORV_TEXT names.
    private GameProcess ThroughBash(string commandLine, string text, params string[] args)
    {
        string file = Path.Combine(Dir, "handed.txt");
        File.WriteAllText(file, text);
        return new(Data, args, wrapper: ["bash", "-c", commandLine, "bash"], setUp: psi => psi.Environment["KORV_TEXT"] = file);
    }

    private static readonly Dictionary<string, string> Shells = new(StringComparer.Ordinal)
    {
        // An unquoted here-doc: the shell puts the file's text in it as it is.
        ["a here-doc"] = "exec \"$@\" --input-script /dev/stdin <<EOF\n$(cat \"$KORV_TEXT\")\nEOF\n",
        ["a pipe"] = "cat \"$KORV_TEXT\" | \"$@\" --input-script /dev/stdin",
        ["a process substitution"] = "exec \"$@\" --input-script <(cat \"$KORV_TEXT\")",
    };

    // A script that moves the pointer in its first frame and quits in its twentieth, with comment lines between to make
    // it LINES long: 4000 of them are some 150 KB, more than a pipe holds at once (64 KB), which the game then reads in
    // many parts, and which bash hands over as a deleted temporary file where it is a here-doc.
    private static string Script(int lines)
    {
        var text = new StringBuilder("1 move 10 10\n");
        for (int i = 2; i < lines; i++) text.Append("# a comment line that pads the script, number ").Append(i).Append('\n');
        return text.Append("20 quit\n").ToString();
    }

    public static TheoryData<string, int> Handed => new()
    {
        { "a here-doc", 3 },
        { "a here-doc", 4000 },
        { "a pipe", 3 },
        { "a pipe", 4000 },
        { "a process substitution", 3 },
        { "a process substitution", 4000 },
    };

    [Theory]
    [MemberData(nameof(Handed))]
    public async Task A_script_a_shell_hands_over_is_read_to_its_end(string how, int lines)
    {
        using var game = ThroughBash(Shells[how], Script(lines), "--headless", "--scene", "demo", "--frames", "1000");

        int code = await game.WaitForExitAsync();
        Assert.True(code == 0, $"exit code {code}: {string.Join('\n', game.Lines)}");
        // Its last line, the quit, ended the run in the twentieth frame.
        Assert.Matches(@"^headless: scene demo, 20 frames, ", Assert.Single(game.Output, l => l.StartsWith("headless: ", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task A_scene_in_a_here_doc_is_shown()
    {
        using var game = ThroughBash("exec \"$@\" --scene-file /dev/stdin <<EOF\n$(cat \"$KORV_TEXT\")\nEOF\n",
            """{ "camera": { "position": [0, 2, -6] }, "objects": [ { "primitive": "Cube", "color": "FF0000" } ] }""", "--headless", "--frames", "3");

        int code = await game.WaitForExitAsync();
        Assert.True(code == 0, $"exit code {code}: {string.Join('\n', game.Lines)}");
        Assert.Matches(@"^headless: scene stdin, 3 frames, ", Assert.Single(game.Output, l => l.StartsWith("headless: ", StringComparison.Ordinal)));
    }

    // A pipe whose writer sent nothing and closed it holds no step; one whose writer stays silent, from the start or after
    // a first line, is given up once it has sent nothing for 10 s. Either is refused in one line, exit code 2, before the
    // game starts (no data folder made).
    public static TheoryData<string> Silent => new() { "a writer that ended at once", "a writer that never writes", "a writer silent after its first line" };

    [Theory]
    [MemberData(nameof(Silent))]
    public async Task A_pipe_that_sends_no_script_is_refused_in_one_line(string writer)
    {
        using var game = writer == "a writer that ended at once"
            ? ThroughBash(Shells["a pipe"], "", "--headless")
            // The test is the writer: it holds the game's standard input open.
            : new GameProcess(Data, ["--headless", "--input-script", "/dev/stdin"], setUp: psi => psi.RedirectStandardInput = true);
        if (writer == "a writer silent after its first line")
        {
            game.Process.StandardInput.Write("1 wait map\n");
            game.Process.StandardInput.Flush();
        }

        Assert.Equal(2, await game.WaitForExitAsync());
        string why = writer switch
        {
            "a writer that ended at once" => "it holds no step",
            "a writer that never writes" => "it is a pipe that sent nothing in 10 s",
            _ => "it is a pipe that sent nothing more for 10 s and had not ended",
        };
        Assert.Equal($"--input-script needs a script file it can read, got '/dev/stdin': {why}{Help}", Assert.Single(game.Lines));
        Assert.False(Directory.Exists(Data), "the refused run made its data folder");
    }

    // A headless run given a script and no frame count plays the script to its end: it ends in the frame its last step
    // plays, its waits met. A built-in scene counts its frames from its first one, so a last step written for the
    // thirtieth frame ends it there.
    [Fact]
    public async Task A_headless_scene_given_a_script_runs_to_the_frame_of_its_last_step()
    {
        string script = Path.Combine(Dir, "moves.txt");
        File.WriteAllText(script, "1 move 5 5\n+29 move 6 6\n");
        using var game = new GameProcess(Data, ["--headless", "--scene", "demo", "--input-script", script]);

        int code = await game.WaitForExitAsync();
        Assert.True(code == 0, $"exit code {code}: {string.Join('\n', game.Lines)}");
        Assert.Matches(@"^headless: scene demo, 30 frames, ", Assert.Single(game.Output, l => l.StartsWith("headless: ", StringComparison.Ordinal)));
    }

    // The game's run waits for the map behind start-up, marks it, marks it again two seconds of game time later and
    // ends there, with what it reached.
    [Fact]
    public async Task A_headless_game_given_a_script_plays_it_past_start_up_to_its_last_step()
    {
        string script = Path.Combine(Dir, "map.txt");
        File.WriteAllText(script, "1 wait map\n+1 mark map\n+120 mark map\n");
        using var game = new GameProcess(Data, ["--headless", "--input-script", script]);

        int code = await game.WaitForExitAsync();
        Assert.True(code == 0, $"exit code {code}: {string.Join('\n', game.Lines)}");
        Assert.Equal(2, game.Output.Count(l => l.StartsWith("point map ", StringComparison.Ordinal)));
        Assert.Contains(game.Output, l => l.StartsWith("story Zone01_Start/s1 ", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Output, l => l.StartsWith("start-up ", StringComparison.Ordinal));
        Assert.Matches(@"^headless: scene game, \d+ frames, ", game.Output[^1]);
    }
}
