using System.Text.Json;
using Engine;
using Korv;
using OstrelLog;
using Settings;

namespace Game.Tests.Settings;

/// <summary>
/// Start-up reads the data assets and the settings on a pool thread while the window opens; the
/// data stage then takes what was read. What it takes must be what a read at that stage gives,
/// and what is wrong with a file is still told on the main thread, by the stage.
/// </summary>
public sealed class StartDataReadAheadTests : IDisposable
{
    private readonly string _content = Path.Combine(Path.GetTempPath(), "korv-content-" + Guid.NewGuid().ToString("N"));
    private readonly string _previousRoot = Resources.ContentRoot;

    public StartDataReadAheadTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "Data"));
        foreach (string file in Directory.GetFiles(Path.Combine(Repository.Content, "Data")))
            File.Copy(file, Path.Combine(_content, "Data", Path.GetFileName(file)));
        Resources.ContentRoot = _content;
        DataLoader.LoadedKeepers.Clear();
    }

    public void Dispose()
    {
        Resources.ContentRoot = _previousRoot;
        DataLoader.LoadedKeepers.Clear();
        Directory.Delete(_content, true);
    }

    /// <summary>The number of rows of the file's "Storage.Items", read without the game's readers.</summary>
    private int RowsInFile(string name)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(_content, "Data", name + ".json")),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        return document.RootElement.GetProperty("Storage").GetProperty("Items").GetArrayLength();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_assets_load_every_row_whether_read_ahead_or_at_load(bool ahead)
    {
        if (ahead) DataLoader.BeginRead();
        DataLoader.Load();

        Assert.Equal(RowsInFile("Tasks"), DataLoader.Get<TaskStorageKeeper>()!.Storage.Items.Count);
        Assert.Equal(RowsInFile("LootBoxes"), DataLoader.Get<LootBoxStorageKeeper>()!.Storage.Items.Count);
        Assert.Equal(RowsInFile("RatingRewards"), DataLoader.Get<RatingRewardStorageKeeper>()!.Storage.Items.Count);
        // Indexed once taken: a row is found by its id.
        var task = DataLoader.Get<TaskStorageKeeper>()!.Storage;
        Assert.Same(task.Items[0], task.Get(task.Items[0].StringId));
    }

    [Fact]
    public void A_malformed_asset_read_ahead_is_reported_by_the_load_on_its_thread_and_the_others_load()
    {
        File.WriteAllText(Path.Combine(_content, "Data", "Tasks.json"), "{ \"Storage\": { \"Items\": [ 1, 2 ] } }");
        var errors = new List<(string Line, int Thread)>();
        Action<LogLevel, LogChannels, string>? previous = Log.Callback;
        DataLoader.BeginRead();
        Log.Callback = (level, _, line) =>
        {
            if (level == LogLevel.Error) lock (errors) errors.Add((line, Environment.CurrentManagedThreadId));
        };
        try
        {
            DataLoader.Load();
        }
        finally
        {
            Log.Callback = previous;
        }

        var malformed = Assert.Single(errors, e => e.Line.Contains("Storage keeper 'Data/Tasks' is malformed"));
        Assert.Equal(Environment.CurrentManagedThreadId, malformed.Thread);
        Assert.Null(DataLoader.Get<TaskStorageKeeper>());
        Assert.Equal(RowsInFile("LootBoxes"), DataLoader.Get<LootBoxStorageKeeper>()!.Storage.Items.Count);
    }

    [Fact]
    public void Settings_read_ahead_are_taken_once_and_a_missing_file_fails_as_at_load()
    {
        SettingsManager.BeginLoad();
        SettingsManager first = SettingsManager.LoadBegun();
        Assert.Equal(3, first.sessionLootSettings.chooseThreeCards.Count);

        // Nothing begun: read now, so a file gone since fails here as a load does.
        File.Delete(Path.Combine(_content, "Data", "Settings.json"));
        Resources.ContentRoot = _content; // forgets the text read before
        var atLoad = Assert.Throws<InvalidOperationException>(() => SettingsManager.LoadBegun());
        SettingsManager.BeginLoad();
        var ahead = Assert.Throws<InvalidOperationException>(() => SettingsManager.LoadBegun());
        Assert.Equal("Settings asset 'Data/Settings' not found", atLoad.Message);
        Assert.Equal(atLoad.Message, ahead.Message);
    }
}
