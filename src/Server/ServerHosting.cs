using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Korv.Server;

/// <summary>
/// The host's lifetime without signal handling: the web host would otherwise take SIGTERM and Ctrl+C
/// for itself and stop listening while its owner (the server program, or the game that runs the
/// server inside it) goes on. The owner stops the server by disposing it.
/// </summary>
internal sealed class NoSignalLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}

/// <summary>The server's error lines: one line of text each, with the time.</summary>
internal static class ErrorLines
{
    public static string Format(string text) =>
        FormattableString.Invariant($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} server error: {text.ReplaceLineEndings(" ")}");

    /// <summary>Writes the line; a closed console must not take a request or the host down with it.</summary>
    public static void Write(Action<string> sink, string text)
    {
        try
        {
            sink(Format(text));
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
        }
    }
}

/// <summary>Hands the web host's errors to the server's error lines, one line each.</summary>
internal sealed class ErrorLineLoggerProvider(Action<string> write) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Logger(write, categoryName);

    public void Dispose() { }

    private sealed class Logger(Action<string> write, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Error;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            string text = formatter(state, exception);
            if (exception != null) text += $" ({exception.GetType().Name}: {exception.Message})";
            ErrorLines.Write(write, category + ": " + text);
        }
    }
}
