namespace Engine;

/// <summary>Severity of an engine log message (values in this order are what log forwarders map).</summary>
public enum EngineLogLevel
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

/// <summary>
/// The engine's own log: exceptions caught in callbacks and routines, and engine warnings. The application
/// layer forwards <see cref="MessageLogged"/> into the game's log. Subscribers are process-wide and are not
/// cleared by <see cref="World.Reset"/>; tests that subscribe unsubscribe themselves.
/// </summary>
public static class EngineLog
{
    /// <summary>Raised with (message, stack trace, level) for every engine message.</summary>
    public static event Action<string, string, EngineLogLevel>? MessageLogged;

    public static void Log(string message, string stackTrace, EngineLogLevel level)
    {
        var handler = MessageLogged;
        if (handler is null)
        {
            // Nobody listens yet (early start-up, plain tools): problems must not vanish silently.
            if (level != EngineLogLevel.Log)
                Console.Error.WriteLine($"[{level}] {message}{(stackTrace.Length > 0 ? Environment.NewLine + stackTrace : "")}");
            return;
        }
        handler(message, stackTrace, level);
    }

    public static void Info(string message) => Log(message, "", EngineLogLevel.Log);
    public static void Warning(string message) => Log(message, "", EngineLogLevel.Warning);
    public static void Error(string message) => Log(message, Environment.StackTrace, EngineLogLevel.Error);

    public static void Exception(Exception ex) =>
        Log($"{ex.GetType().Name}: {ex.Message}", ex.StackTrace ?? "", EngineLogLevel.Exception);
}
