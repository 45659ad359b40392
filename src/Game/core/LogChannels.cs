namespace OstrelLog;

/// <summary>
/// Log channels, one bit each. The names are printed in every record, so they are part of the
/// log file format.
/// </summary>
[Flags]
public enum LogChannels
{
    None = 0,
    Session = 1,
    Purchases = 2,
    Server = 4,
    Profile = 8,
    UI = 16,
    /// <summary>The engine's own console messages.</summary>
    Engine = 32,
    Client = 64,
    Streaming = 128,
    Bot = 256,
    Localization = 512,
    /// <summary>The outside analytics service of that name.</summary>
    Kontagent = 1024,
    Resources = 2048,
    Generator = 4096,
    PushNotifications = 8192,
    Monetization = 16384,
    All = 32767,
}

/// <summary>
/// The kind of a record, numbered like the engine's console message kinds so that captured
/// engine messages keep theirs.
/// </summary>
public enum LogLevel
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
