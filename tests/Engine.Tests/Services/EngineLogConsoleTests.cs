/*
 * Checks what EngineLog prints to its output and what it hands to MessageLogged listeners. The
 * constructor points the static EngineLog at a StringWriter and subscribes OnMessage; the tests
 * then choose a line mode, log an error and read back the console text and, in one-line mode, the
 * heard list. Since that state is static, Dispose unsubscribes and puts back the output and line
 * mode that the field initializers saved before the constructor changed anything.
 */
namespace Engine.Tests.Services;

/// <summary>What the engine's console prints of a message, in full or one line each.</summary>
public sealed class EngineLogConsoleTests : IDisposable
{
    private readonly TextWriter? _oldOutput = EngineLog.Output;
    private readonly bool _oldOneLine = EngineLog.OutputOneLine;
    private readonly StringWriter _console = new();
    private readonly List<(string Message, string Trace)> _heard = [];

    public EngineLogConsoleTests()
    {
        EngineLog.Output = _console;
        EngineLog.MessageLogged += OnMessage;
    }

    private void OnMessage(string message, string trace, EngineLogLevel level) => _heard.Add((message, trace));

    public void Dispose()
    {
        EngineLog.MessageLogged -= OnMessage;
        EngineLog.Output = _oldOutput;
        EngineLog.OutputOneLine = _oldOneLine;
    }

    public static TheoryData<string, string> Messages => new()
    {
        { "plain", "Error: plain" },
        { "Start Loading: x\nLoading asset failed with error:\n_bundle == null\n", "Error: Start Loading: x Loading asset failed with error: _bundle == null" },
        { "failed: System.IO.IOException: gone\r\n   at A.B()\r\n   at C.D()", "Error: failed: System.IO.IOException: gone" },
        { "outer\n ---> inner\n   at X.Y()\n   --- End of inner exception stack trace ---\n   at Z.W()", "Error: outer ---> inner" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void In_one_line_mode_an_error_is_its_text_up_to_the_first_stack_frame_and_listeners_still_get_everything(string message, string printed)
    {
        EngineLog.OutputOneLine = true;
        // The trace goes in apart from the message, so it must be missing from the console yet
        // reach the listener. In the third row the print stops before "   at A.B()"; in the
        // second, line breaks become single spaces.
        EngineLog.Write(EngineLogLevel.Error, message, "   at Caller.Method()");

        Assert.Equal([printed], _console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal((message, "   at Caller.Method()"), Assert.Single(_heard));
    }

    [Fact]
    public void In_full_mode_an_error_is_followed_by_its_trace()
    {
        EngineLog.OutputOneLine = false;
        EngineLog.Error("broken");
        string[] lines = _console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("Error: broken", lines[0]);
        // The trace has to name this test method, so it must come from the caller's stack.
        Assert.Contains(lines.Skip(1), l => l.Contains(nameof(In_full_mode_an_error_is_followed_by_its_trace), StringComparison.Ordinal));
    }
}
