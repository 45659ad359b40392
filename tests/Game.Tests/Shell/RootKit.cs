using System.Diagnostics;
using Engine;
using Korv;
using Korv.Server;
using Korv.UserInterface;
using OstrelLog;

namespace Game.Tests.Shell;

/// <summary>
/// A fresh world with the shipped content, preferences in memory, the data folder (and so the log
/// files) in a temporary folder and every log record collected. Disposing puts it all back. Given a
/// moment or a zone, the device's clock (<see cref="DeviceClock"/>: the zone every rule of the calendar
/// reads, and the clock of the game's own server, from which the profile clock syncs) starts at that
/// moment and runs on at real speed, through a <see cref="Restart{T}"/> too.
/// </summary>
public sealed class RootFixture : IDisposable
{
    private readonly Action<LogLevel, LogChannels, string>? _oldCallback;
    private readonly TextWriter? _oldConsole;
    private readonly TimeSpan _clockOffset;
    private readonly TimeZoneInfo? _zone;

    /// <param name="at">The moment (UTC) the device's clock starts at; the machine's when null.</param>
    /// <param name="zone">The device's time zone; the machine's when null.</param>
    public RootFixture(DateTime? at = null, TimeZoneInfo? zone = null)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "korv-root-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        // The world reset forgot an earlier test's texts: they load on first use from this fixture's resources.
        World = World.CreateForTests();
        DeviceClock.Set(at, zone);
        (_clockOffset, _zone) = (DeviceClock.Offset, zone);
        Resources.ContentRoot = Repository.Content;
        Application.SetPersistentDataPath(DataFolder);
        Preferences.Store = new InMemoryPreferenceStore();
        Log.ResetForTests();
        _oldConsole = EngineLog.Output;
        EngineLog.Output = null;
        _oldCallback = Log.Callback;
        Log.Callback = (level, channel, line) =>
        {
            lock (Records) Records.Add((level, channel, line));
        };
        SynchronizationContext.SetSynchronizationContext(World.MainThreadContext);
    }

    public string DataFolder { get; }

    public World World { get; private set; }

    public List<(LogLevel Level, LogChannels Channel, string Line)> Records { get; } = [];

    /// <summary>The texts of the records of that level, without their time, channel and level prefix.</summary>
    public IEnumerable<string> Lines(LogLevel level)
    {
        lock (Records)
            return Records.Where(r => r.Level == level)
                .Select(r => System.Text.RegularExpressions.Regex.Replace(r.Line, @"^# \[[^\]]*\] \[[^\]]*\] \[[^\]]*\] ", "").TrimEnd())
                .ToArray();
    }

    /// <summary>A frame of 1/60 s.</summary>
    public void Step(int frames = 1) => Step(frames, 1f / 60f);

    /// <summary>Frames of the given length in seconds, as a display of that frame rate would run them.</summary>
    public void Step(int frames, float frameSeconds)
    {
        for (int i = 0; i < frames; i++) World.Step(frameSeconds);
    }

    /// <summary>The shortest wall-clock hang guard of <see cref="StepUntil"/>, in seconds on the wall clock.</summary>
    public const double HangGuardSeconds = 120;

    /// <summary>The most of one frame's wall-clock time that <see cref="StepUntil"/>'s hang guard counts, in seconds.</summary>
    public const double MaxChargedFrameSeconds = 5;

    /// <summary>
    /// Steps game frames of 1/60 s until the condition holds and returns at once when it does; the
    /// condition is checked before every frame. It waits on game time and on the server's and the
    /// pool's threads alike, so it sets no limit of game time: it stops only on a wall-clock hang
    /// guard, and then fails naming what it waited for, the frames stepped and the first errors.
    /// <paramref name="hangGuardSeconds"/> is that guard in wall-clock seconds, never below
    /// <see cref="HangGuardSeconds"/>: a loaded machine steps its frames and runs the threads' work
    /// many times slower than a quiet one, so a shorter guard would fail sound tests there. It is
    /// no timing: a test that pins how soon something happens steps that many frames itself and
    /// then asserts (<see cref="Step(int)"/>). Of each frame's wall-clock time at most <see cref="MaxChargedFrameSeconds"/>
    /// counts towards the guard: a frame that lasts longer was held up with everything it waits for (a machine
    /// that stalls every program for minutes), while a wait that never ends goes on stepping frames and meets the guard.
    /// </summary>
    public void StepUntil(Func<bool> condition, string what, double hangGuardSeconds = HangGuardSeconds)
    {
        double guard = Math.Max(hangGuardSeconds, HangGuardSeconds);
        var clock = Stopwatch.StartNew();
        double charged = 0, last = 0;
        int frames = 0;
        while (!condition())
        {
            double now = clock.Elapsed.TotalSeconds;
            charged += Math.Min(now - last, MaxChargedFrameSeconds);
            last = now;
            if (charged > guard)
            {
                Assert.Fail($"Still waiting for {what} after {frames} frames ({frames / 60.0:0.#} s of game time) and {clock.Elapsed.TotalSeconds:0} s on the wall clock ({charged:0} s of it counted by the hang guard); "
                    + $"start-up stage {Core.Instance?.StartupStage ?? "none"}, client {Core.Client?.State.ToString() ?? "none"}; "
                    + $"errors: {string.Join(" | ", Lines(LogLevel.Error).Concat(Lines(LogLevel.Exception)).Concat(Lines(LogLevel.Assert)).Take(5))}; "
                    + $"last warnings: {string.Join(" | ", Lines(LogLevel.Warning).TakeLast(5))}");
            }
            Step();
            frames++;
            // The server's and the pool's threads get the core whenever they are ready, and every
            // eighth frame a millisecond: a wait on their work leaves them their time, while a wait on
            // game time (a wave, a spell's cool-down) steps its frames without sleeping after each.
            if (frames % 8 == 0) Thread.Sleep(1);
            else Thread.Yield();
        }
    }

    /// <summary>
    /// Ends the running game as a quit does and starts a fresh world on the same data folder and
    /// preferences (the saved profile among them), then builds the next game with <paramref name="start"/>.
    /// </summary>
    public T Restart<T>(Func<T> start)
    {
        ArgumentNullException.ThrowIfNull(start);
        IPreferenceStore store = Preferences.Store;
        Application.NotifyQuitting();
        World = World.CreateForTests();
        // The clock goes on from where it stood.
        DeviceClock.Set(_clockOffset, _zone);
        Resources.ContentRoot = Repository.Content;
        Application.SetPersistentDataPath(DataFolder);
        Preferences.Store = store;
        Log.ResetForTests();
        EngineLog.Output = null;
        Log.Callback = (level, channel, line) =>
        {
            lock (Records) Records.Add((level, channel, line));
        };
        SynchronizationContext.SetSynchronizationContext(World.MainThreadContext);
        return start();
    }

    private SceneObject? _root;

    /// <summary>
    /// A root object that starts nothing, holding the profile, whose changes reach the UI's change
    /// listener; it is destroyed with the fixture.
    /// </summary>
    public Core AttachRoot(PlayerProfile profile)
    {
        _root = new SceneObject("core");
        Core core = _root.AddComponent<Core>();
        core.StartsGame = false;
        core.SetPlayerProfile(profile);
        profile.SetChangeListener(Ui.ProfileListener);
        return core;
    }

    /// <summary>The UI alone, as start-up builds it, without a root object.</summary>
    public void CreateUi()
    {
        Ui.CreateUi();
        Ui.CreateAllComponents();
        Ui.SwitchToMap();
    }

    public void Dispose()
    {
        if (_root is { } root) SceneObject.DestroyImmediate(root);
        Application.NotifyQuitting();
        World = World.CreateForTests();
        Log.Callback = _oldCallback;
        Log.ResetForTests();
        EngineLog.Output = _oldConsole;
        SynchronizationContext.SetSynchronizationContext(null);
        try { Directory.Delete(DataFolder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A server that cannot start, as when its port or its database is not available.</summary>
public sealed class DeadServer : ILocalGameServer
{
    public Task<string> StartAsync() => Task.FromException<string>(new IOException("address already in use"));

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}

/// <summary>
/// A root object for tests that only need what it holds (a profile, a battle session): its log
/// files and preferences go to a temporary folder and memory, put back on dispose.
/// </summary>
public sealed class BareRoot : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "korv-bare-root-" + Guid.NewGuid().ToString("N"));
    private readonly Action<LogLevel, LogChannels, string>? _callback = Log.Callback;

    public BareRoot()
    {
        Directory.CreateDirectory(_folder);
        Application.SetPersistentDataPath(_folder);
        Preferences.Store = new InMemoryPreferenceStore();
        Log.ResetForTests();
        // The test's own log capture keeps listening.
        Log.Callback = _callback;
        Core = new SceneObject("core").AddComponent<Core>();
        Core.StartsGame = false;
    }

    public Core Core { get; }

    public void Dispose()
    {
        if (SceneObject.Exists(Core)) SceneObject.DestroyImmediate(Core.SceneObject);
        Log.ResetForTests();
        Log.Callback = _callback;
        Preferences.ResetStore();
        Application.SetPersistentDataPath(null);
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>The game's messages put in the reference server's store, wrapped as the client reads them.</summary>
internal static class ServerMessages
{
    public static int InjectMessage(this ReferenceServer server, uint playerId, Korv.MailboxMessage message) =>
        server.InjectMessage(playerId, ordinal => Zovev.Serialize(MailboxMessageContainer.WrapMessage(message, ordinal), true));
}

/// <summary>What the reference server's store keeps of a player, read as the client wrote it.</summary>
internal static class ServerProfiles
{
    /// <summary>The profile the player last committed (its stories unpacked), or null while none was taken.</summary>
    public static PlayerProfileData? CommittedProfile(this IServerStore store, uint playerId)
    {
        if (store.GetProfile(playerId) is not { } stored || Zovev.Deserialize<VersionedPlayerProfileData>(stored.Data)?.Data is not { } data)
        {
            return null;
        }
        data.StoriesState?.Unpack();
        return data;
    }
}
