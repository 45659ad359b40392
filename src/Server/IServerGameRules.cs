namespace Korv.Server;

/// <summary>
/// What a host that knows the game adds to the server: the answers that need the game's records
/// and balance rules (the mines, leagues and friend help). The server itself knows the protocol
/// only; without rules it answers those calls as having nothing new.
/// </summary>
public interface IServerGameRules
{
    /// <summary>Called once as the server starts: the rules register their handlers, which take the place of the plain ones.</summary>
    void Attach(ReferenceServer server);

    /// <summary>
    /// Whether a commit's serialized record may be taken: the rules read all of it, which the
    /// server does not; a record that would unpack to more than a profile may is refused here,
    /// before anything is stored.
    /// </summary>
    bool Admits(byte[] commit) => true;

    /// <summary>A commit was taken: its serialized commit record and the one it replaced (none for the first).</summary>
    void CommitTaken(uint player, byte[] commit, byte[]? previous);

    /// <summary>The chat channels the game's players post to, kept open to posting as <see cref="ServerOptions.OpenChatChannels"/> are.</summary>
    IReadOnlyCollection<string> OpenChatChannels => [];

    /// <summary>The serialized result record of a battle report taken for the first time; none for the plain empty result.</summary>
    byte[]? SessionEndResult(uint player, byte[] report);
}
