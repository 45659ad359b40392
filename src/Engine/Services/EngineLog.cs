using System.Runtime.CompilerServices;
using System.Diagnostics;

namespace Engine;

/// <summary>
/// Kinds of engine console messages. The numbers are fixed: the game's log keeps them when it
/// captures engine messages.
/// </summary>
public enum EngineLogLevel
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

/// <summary>
/// The engine's console. Every message is raised on <see cref="MessageLogged"/> (message text,
/// stack trace, kind) and, unless <see cref="Output"/> is null, written as one line to it.
/// Stack traces are taken for errors, asserts and exceptions only, so plain messages and
/// warnings stay cheap.
/// </summary>
public static class EngineLog
{
    private static readonly object Gate = new();

    /// <summary>Raised on the calling thread for every message, after it was written.</summary>
    public static event Action<string, string, EngineLogLevel>? MessageLogged;

    /// <summary>Where messages are printed; standard error by default, null for silence.</summary>
    public static TextWriter? Output { get; set; } = Console.Error;

    /// <summary>
    /// When set, only errors, asserts and exceptions are printed to <see cref="Output"/>; plain
    /// messages and warnings are still raised on <see cref="MessageLogged"/>.
    /// </summary>
    public static bool OutputErrorsOnly { get; set; }

    /// <summary>
    /// When set, each message is one line on <see cref="Output"/>: its text up to the first stack
    /// frame, line breaks made spaces, and no stack trace. <see cref="MessageLogged"/> still gets the
    /// whole message and trace (the game's log file keeps them).
    /// </summary>
    public static bool OutputOneLine { get; set; }

    public static void Log(string message) => Write(EngineLogLevel.Log, message, "");

    /// <summary>A plain message (same as <see cref="Log(string)"/>).</summary>
    public static void Info(string message) => Write(EngineLogLevel.Log, message, "");

    /// <summary>A message of any kind with the given stack trace (same as <see cref="Write"/>).</summary>
    public static void Log(string message, string stackTrace, EngineLogLevel level) => Write(level, message, stackTrace);

    public static void Warning(string message) => Write(EngineLogLevel.Warning, message, "");

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(string message) => Write(EngineLogLevel.Error, message, CallerStack());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Assert(bool condition, string message)
    {
        if (!condition) Write(EngineLogLevel.Assert, message, CallerStack());
    }

    /// <summary>
    /// Reports an exception: the message text is "Type: message", the stack trace the
    /// exception's full text (with inner exceptions), or the caller's stack for one never thrown.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        string trace = exception.StackTrace is null ? CallerStack() : exception.ToString();
        Write(EngineLogLevel.Exception, $"{exception.GetType().Name}: {exception.Message}", trace);
    }

    /// <summary>Writes a message of any kind with the given stack trace.</summary>
    public static void Write(EngineLogLevel level, string? message, string? stackTrace)
    {
        message ??= "";
        stackTrace ??= "";
        TextWriter? output = Output;
        if (output is not null && !(OutputErrorsOnly && level is EngineLogLevel.Log or EngineLogLevel.Warning))
        {
            lock (Gate)
            {
                try
                {
                    string text = OutputOneLine ? OneLine(message) : message;
                    output.WriteLine(level == EngineLogLevel.Log ? text : $"{level}: {text}");
                    if (!OutputOneLine && stackTrace.Length > 0 && level != EngineLogLevel.Log && level != EngineLogLevel.Warning)
                        output.WriteLine(stackTrace);
                }
                catch (IOException)
                {
                    // A closed console must not take the program down with it.
                }
                catch (ObjectDisposedException)
                {
                }
            }
        }
        MessageLogged?.Invoke(message, stackTrace, level);
    }

    /// <summary>A message as one line: its lines up to the first stack frame, trimmed and joined by spaces.</summary>
    public static string OneLine(string message)
    {
        if (message.IndexOfAny(['\n', '\r']) < 0) return message;
        var kept = new List<string>();
        foreach (string line in message.Split('\n'))
        {
            string trimmed = line.Trim();
            if (trimmed.StartsWith("at ", StringComparison.Ordinal) || trimmed.StartsWith("--- End of", StringComparison.Ordinal)) break;
            if (trimmed.Length > 0) kept.Add(trimmed);
        }
        return string.Join(' ', kept);
    }

    // Neither this helper nor its public callers may be inlined: the skip counts real frames, and an
    // inlined frame would make it drop the caller's own frame instead.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string CallerStack()
    {
        // Skip this helper and the public method that called it.
        return new StackTrace(2, true).ToString().TrimEnd();
    }
}
