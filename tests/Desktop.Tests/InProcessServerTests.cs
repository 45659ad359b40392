using System.Net.Sockets;
using Desktop;
using Engine;

namespace Desktop.Tests;

/// <summary>
/// The program begins the in-process server's start before the window opens; the game's start-up
/// then asks for the start and must get that one, listening, not a second server beside it.
/// </summary>
[Collection(InProcess.Name)]
public class InProcessServerTests
{
    private static bool Listens(string address)
    {
        var uri = new Uri("http://" + address);
        using var client = new TcpClient();
        try
        {
            client.Connect(uri.Host, uri.Port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    [Fact]
    public async Task The_start_begun_ahead_is_the_one_the_game_takes_and_a_start_after_a_stop_is_new()
    {
        string dir = Path.Combine(Path.GetTempPath(), "korv-server-" + Guid.NewGuid().ToString("N"));
        Application.SetPersistentDataPath(dir);
        try
        {
            var server = new InProcessServer();
            server.BeginStart();
            string address = await server.StartAsync();
            Assert.True(Listens(address));

            await server.DisposeAsync();
            // Nothing else was started beside it: with it stopped, nothing answers there.
            Assert.False(Listens(address));

            // A start after the stop (an input script's "server start") listens again on the same port.
            string again = await server.StartAsync();
            Assert.Equal(address, again);
            Assert.True(Listens(again));
            await server.DisposeAsync();
        }
        finally
        {
            Application.SetPersistentDataPath(null);
            try
            {
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
                // The store's file may still be closing; the temporary folder is the system's to clear.
            }
        }
    }
}
