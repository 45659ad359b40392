namespace Korv;

/// <summary>
/// A game server the program runs in its own process, for the local server kind. The root object
/// starts it before the request service is made and stops it when it is destroyed.
/// </summary>
public interface ILocalGameServer : IAsyncDisposable
{
    /// <summary>Starts the server; the result is where it listens, as host:port.</summary>
    Task<string> StartAsync();

    /// <summary>
    /// How many steps of its start the server has made so far (its options made, its host built,
    /// its store opened...): start-up waits for a start as long as this keeps growing, and gives up
    /// only on a start that stood still for <see cref="Core.LocalServerStallSeconds"/>. A server that
    /// tells nothing stands still from its start.
    /// </summary>
    int StartSteps => 0;
}
