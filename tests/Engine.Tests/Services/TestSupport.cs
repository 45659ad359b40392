namespace Engine.Tests.Services;

/// <summary>A fresh folder under the system temp folder, deleted at the end of the test.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "korv-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Collects engine log messages for the duration of a test and keeps the console quiet.</summary>
public sealed class EngineLogRecorder : IDisposable
{
    private readonly TextWriter? _oldOutput;

    public EngineLogRecorder()
    {
        _oldOutput = EngineLog.Output;
        EngineLog.Output = null;
        EngineLog.MessageLogged += OnMessage;
    }

    public List<(string Message, string StackTrace, EngineLogLevel Level)> Messages { get; } = [];

    public IEnumerable<string> Errors => Messages.Where(m => m.Level == EngineLogLevel.Error).Select(m => m.Message);

    private void OnMessage(string message, string stackTrace, EngineLogLevel level) => Messages.Add((message, stackTrace, level));

    public void Dispose()
    {
        EngineLog.MessageLogged -= OnMessage;
        EngineLog.Output = _oldOutput;
    }
}
