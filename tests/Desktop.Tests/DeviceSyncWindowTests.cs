using System.Globalization;
using System.Text.RegularExpressions;
using Korv;
using Korv.Server;
using Korv.UserInterface;

namespace Desktop.Tests;

/// <summary>
/// The device sync page in the real window: the game's own server already knows another profile
/// played on this machine, and the page opened from the options window lists it.
/// </summary>
public sealed class DeviceSyncWindowTests : IDisposable
{
    private const int Height = 720;
    private readonly string _dir = Directory.CreateTempSubdirectory("korv-sync-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (byte, byte, byte) Rgb(Engine.Color c) => WindowRunner.Rgb(c);

    private static (int X, int Y) Marked(string output, string name) => WindowRunner.Marked(output, name, Height);

    [Fact]
    public void The_sync_page_lists_the_other_profile_of_this_machine()
    {
        // Another profile of this machine (another device id, the same device name and model), as
        // the server keeps it once that profile committed.
        string db = Path.Combine(_dir, "data", "Server", "server.db");
        using (var store = new SqliteServerStore(db))
        {
            var other = store.GetOrCreatePlayer("another-profile-device", Environment.MachineName, Engine.Application.DeviceModel);
            store.SaveProfile(other.PlayerId, new StoredProfile("c1", Zovev.Serialize(new VersionedPlayerProfileData
            {
                Version = new PlayerProfileVersion { CommitId = "c1" },
                Data = new PlayerProfileData { Name = "Laptop profile", Level = 7 },
            }, true), DateTime.UtcNow));
        }

        string script = """
            1 wait map
            +30 wait map-options
            +0 tap map-options
            +1 wait options-sync
            +10 tap options-sync
            +1 wait sync-item:0
            +20 shot SHOT
            +0 mark sync-item:0
            +0 mark sync-item-name:0
            +1 quit
            """.Replace("SHOT", WindowRunner.ShotPath(_dir), StringComparison.Ordinal);
        var result = WindowRunner.RunScript(_dir, 1280, Height, script.Split('\n'));

        var image = result.Image!;
        var body = Marked(result.Output, "sync-item:0");
        var shown = WindowRunner.Pixel(image, body.X, body.Y);
        Assert.True(WindowRunner.Distance(shown, Rgb(ShellTemplates.DialogColor)) < 20, $"no listed profile: {shown}");
        // Its name is written in the text colour.
        var name = Marked(result.Output, "sync-item-name:0");
        Assert.Contains(WindowRunner.PixelsAroundPoint(result, "sync-item-name:0", 12), p => WindowRunner.Distance(p, Rgb(ShellTemplates.TextColor)) < 60);
        Assert.InRange(name.Y, body.Y - 60, body.Y + 60);
    }
}
