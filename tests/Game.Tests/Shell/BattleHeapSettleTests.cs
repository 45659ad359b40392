using Engine;
using Korv;
using Korv.Server;
using OstrelLog;

namespace Game.Tests.Shell;

/// <summary>
/// A battle loaded in the window settles the heap before its first frame (a full collection under the
/// loading cover), so the battle's first young collection does not stall a frame; headless runs do not.
/// </summary>
[Collection(nameof(BattleHeapSettleTests))]
public sealed class BattleHeapSettleTests : IDisposable
{
    private readonly RootFixture _fx = new();

    public void Dispose()
    {
        SessionManager.SettleHeapWhenLoaded = false;
        _fx.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_loaded_battle_collects_every_generation_only_when_asked(bool settle)
    {
        Preferences.SetInt(Core.TutorialOffPrefKey, 1);
        Core core = StartScene.Build(new LoopbackServer(_fx.DataFolder));
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);

        SessionManager.SettleHeapWhenLoaded = settle;
        int fullBefore = GC.CollectionCount(GC.MaxGeneration);
        using var log = new LogCapture();
        SessionManager session = core.GoToSession("Zone01_Start/s1", SessionManager.PreviewMode.None, seed: 7)!;

        Assert.Equal(SessionManager.State.Ready, session.SessionState);
        bool logged = log.Lines(LogLevel.Log, LogChannels.Session).Any(l => l.Contains("Heap settled before the battle", StringComparison.Ordinal));
        Assert.Equal(settle, logged);
        if (settle) Assert.True(GC.CollectionCount(GC.MaxGeneration) > fullBefore, "a full collection ran while the battle loaded");
    }
}
