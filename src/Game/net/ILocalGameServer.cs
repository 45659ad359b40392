namespace Korv;

/// <summary>
/// A game server the program runs in its own process, for the local server kind. The root object
/// starts it before the request service is made and stops it when it is destroyed.
/// </summary>
public interface ILocalGameServer : IAsyncDisposable
{
    /// <summary>Starts the server; the result is where it listens, as host:port.</summary>
    Task<string> StartAsync();
}
