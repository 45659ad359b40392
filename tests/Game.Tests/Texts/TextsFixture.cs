using Engine;
using Korv;
using OstrelLog;

namespace Game.Tests.Texts;

/// <summary>
/// A clean text manager over texts the test registers as resources, with an in-memory
/// preference store, and every log record collected.
/// </summary>
public sealed class TextsFixture : IDisposable
{
    private readonly ResourceRegistry _registry = new();
    private readonly string _emptyContent;
    private readonly LogCapture _log;
    private readonly TextWriter? _oldConsole;

    public TextsFixture()
    {
        Preferences.Store = new InMemoryPreferenceStore();
        Resources.Reset();
        _emptyContent = Path.Combine(Path.GetTempPath(), "korv-texts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_emptyContent);
        Resources.ContentRoot = _emptyContent;
        Resources.AddProvider(_registry);
        TextManager.Reset();
        _oldConsole = EngineLog.Output;
        EngineLog.Output = null;
        _log = new LogCapture();
    }

    public List<(LogLevel Level, LogChannels Channel, string Line)> Records => _log.Records;

    public IEnumerable<string> Warnings(LogChannels channel) => _log.Lines(LogLevel.Warning, channel);

    public IEnumerable<string> Errors(LogChannels channel) => _log.Lines(LogLevel.Error, channel);

    /// <summary>Registers one text file of a language ("Localization/{language}/{name}").</summary>
    public TextsFixture File(string language, string name, string content)
    {
        _registry.Register(TextManager.RESOURCE_PATH + language + "/" + name, content);
        return this;
    }

    /// <summary>Registers English texts given as key/text pairs, in one file.</summary>
    public TextsFixture English(params (string Key, string Text)[] entries) =>
        File("English", "Test", string.Join("\n", entries.Select(e => "#" + e.Key + "=" + e.Text.Replace("\n", "\\n"))));

    public void Dispose()
    {
        _log.Dispose();
        EngineLog.Output = _oldConsole;
        TextManager.Reset();
        Resources.Reset();
        Preferences.ResetStore();
        try { Directory.Delete(_emptyContent, recursive: true); }
        catch (IOException) { }
    }
}
