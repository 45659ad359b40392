namespace Korv;

/// <summary>
/// The server's start-up data, the answer to "GetServerData". The client takes each member in
/// turn after log-in; a member that is absent is skipped. Members whose record types do not
/// exist in the client yet (the configuration records of battles, offers, the random shop,
/// video rewards, PvP, daily rewards, chat and help, and the offer and time-offer records) are
/// added with those types; until then the serializer skips them when reading.
/// </summary>
public class ServerData
{
    /// <summary>The player's PvP rank; a negative value is kept as 2147483646.</summary>
    [Zovev.Member(1)]
    public int PvpRank;

    /// <summary>Texts the server supplies; each record goes to <see cref="TextManager.AddExternalText"/> in order.</summary>
    [Zovev.Member(5)]
    public LocaleRecord[]? ExternalLocales;

    /// <summary>The player's location code (a country code), as the server sees it.</summary>
    [Zovev.Member(7)]
    public string? LocationCode;
}
