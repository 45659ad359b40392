/*
 * While an instance lives, it diverts the process-wide EngineLog into a list: the constructor
 * mutes Output and subscribes, and Dispose undoes both.
 */
namespace Engine.Tests;

/// <summary>Collects engine log messages while alive and keeps the console quiet meanwhile.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly TextWriter? _oldOutput;

    public LogCapture()
    {
        _oldOutput = EngineLog.Output;
        EngineLog.Output = null;
        EngineLog.MessageLogged += OnMessage;
    }

    public List<(string Message, string StackTrace, EngineLogLevel Level)> Messages { get; } = [];

    public IEnumerable<string> Errors => Messages.Where(m => m.Level == EngineLogLevel.Error).Select(m => m.Message);

    private void OnMessage(string message, string stackTrace, EngineLogLevel level)
    {
        // The list serves as its own lock, so messages logged from several threads are added one
        // at a time.
        lock (Messages) Messages.Add((message, stackTrace, level));
    }

    public void Dispose()
    {
        EngineLog.MessageLogged -= OnMessage;
        // Puts back whatever was set before, so nested captures must be disposed innermost first.
        EngineLog.Output = _oldOutput;
    }
}
