using Engine;
using Korv;
using ServerType = Korv.ServerSwitch.ServerType;

namespace Game.Tests.Net;

public class ServerSwitchTests
{
    private static void FreshStart(string? stored)
    {
        World.CreateForTests();
        Preferences.Store = new InMemoryPreferenceStore();
        if (stored != null) Preferences.SetString(ServerSwitch.PrefKey, stored);
    }

    [Theory]
    [InlineData("Test", ServerType.Test)]
    [InlineData("6", ServerType.Test)]
    [InlineData("0", ServerType.Local)]
    [InlineData("LoadTest", ServerType.LoadTest)]
    // Texts that name no server, numeric or not, fall back to the stable server.
    [InlineData("42", ServerType.Stable)]
    [InlineData("-1", ServerType.Stable)]
    [InlineData("Nonsense", ServerType.Stable)]
    [InlineData("test", ServerType.Stable)]
    [InlineData("Local, Dev", ServerType.Stable)]
    [InlineData("", ServerType.Stable)]
    public void The_stored_server_type_is_taken_only_when_it_names_a_server(string stored, ServerType expected)
    {
        FreshStart(stored);
        Assert.Equal(expected, ServerSwitch.CurrentServerType);
        Assert.Equal(ServerSwitch.UrlOf(expected), ServerSwitch.GetServerUrl());
        World.Reset();
    }

    [Theory]
    [InlineData("127.0.0.1:8082", "127.0.0.1:80")]
    [InlineData("[::1]:8082", "[::1]:80")]
    [InlineData("[fd00:1:2::5]:9000", "[fd00:1:2::5]:80")]
    [InlineData("lan.example:12345", "lan.example:80")]
    public void The_backup_port_replaces_only_the_port_after_the_last_colon(string address, string expected)
    {
        FreshStart(null);
        ServerSwitch.CustomUrl = address;
        ServerSwitch.Switch(ServerType.CustomAddress);

        Assert.True(ServerSwitch.TrySwitchToBackupPort(out string url));
        Assert.Equal(expected, url);
        // The type and its table address stay.
        Assert.Equal(address, ServerSwitch.GetServerUrl());
        World.Reset();
    }

    // The game's own server listens on the one port the system gave it: a time-out there is no reason to
    // knock on port 80, where nothing of the game listens (or something else does). The server the table
    // names keeps its backup port.
    [Theory]
    [InlineData("127.0.0.1:41234", false, "127.0.0.1:41234")]
    [InlineData(null, true, "127.0.0.1:80")]
    public void The_local_server_has_a_backup_port_unless_the_game_runs_it_in_its_own_process(string? inProcess, bool switched, string expected)
    {
        FreshStart(null);
        ServerSwitch.Switch(ServerType.Local);
        if (inProcess != null) ServerSwitch.LocalServerUrl = inProcess;

        Assert.Equal(switched, ServerSwitch.TrySwitchToBackupPort(out string url));
        Assert.Equal(expected, url);
        Assert.Equal(inProcess ?? ServerSwitch.LocalUrl, ServerSwitch.GetServerUrl());
        World.Reset();
    }
}
