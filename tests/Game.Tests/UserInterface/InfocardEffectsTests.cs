/*
 * Steps the infocard window through its timed fuse, shard and evolve scenes and checks the window
 * state at chosen moments. The first class builds its kit with a root, so the effect templates
 * load; the second builds it without one and expects a logged error, a closed window and free
 * input. Each test opens a window, starts a scene by an update call or by the shard argument of
 * Open, and then advances time by hand. Gains must be stored in FuseStatsValues before the update
 * call. AssertEnded holds the end state that the ways out share.
 */
using System.Numerics;
using Engine;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>
/// The fuse, evolve and shard presentations of the infocard, over the root object's loader: each of
/// their ends (finished, skipped, the window closed) clears the flags and the stored gains, gives the
/// input back and shows the buttons again.
/// </summary>
public sealed class InfocardEffectsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the kit and the pointer
    /// start fresh and Dispose runs after each case.
    /// </summary>
    private readonly InfocardKit _kit = new(withRoot: true);
    private readonly HandPointer _pointer = new();

    public void Dispose() => _kit.Dispose();

    private NewInfocard Open(ICardInstance card, bool shard = false)
    {
        NewInfocard window = _kit.Open(card, shard: shard);
        // With shard set, the burst has already begun inside Open when the pointer is handed over,
        // so a test may press only after this method returns.
        window.Pointer = _pointer;
        return window;
    }

    /// <summary>
    /// Checks the window's own lock flag as well as the global Ui.EnableInput: a cleared flag alone
    /// would not prove that the input was given back.
    /// </summary>
    private static void AssertEnded(NewInfocard window)
    {
        Assert.False(window.Animations.AnyPlaying);
        Assert.Empty(window.FuseStatsValues);
        Assert.False(window.EffectHoldsInputLock);
        Assert.True(Ui.EnableInput);
    }

    [Fact]
    public void A_fuse_plays_its_scene_then_shows_the_result_with_the_gain_and_ends()
    {
        ICardInstance card = InfocardKit.Card("tooth_tower", 2, 5);
        NewInfocard window = Open(card);
        window.FuseStatsValues[CardStat.Damage] = new StatData { Value = 4f };

        window.OnFuseUpdateAll(card);

        Assert.True(window.FuseAnimationPlaying);
        Assert.True(window.FuseAnimation!.ActiveSelf);
        Assert.Same(card, window.FuseAnimationView!.CardInstance);
        Assert.False(window.CurrentView!.SceneObject.ActiveSelf);
        // The steps bracket the length of the scene: after 1 + 3.2 = 4.2 seconds it still plays,
        // after another 0.6 (4.8 in all) it is over. A change of the timing outside that gap fails
        // here. The buttons need up to 0.5 seconds more to grow back from scale 0 to 1.
        _kit.Step(1f);
        Assert.Equal(0f, window.ButtonsFrame!.Transform.LocalScale.X, 3);
        _kit.Step(3.2f);
        Assert.True(window.FuseAnimationPlaying);

        _kit.Step(0.6f);

        Assert.False(window.FuseAnimation.ActiveSelf);
        Assert.True(window.CurrentView.SceneObject.ActiveSelf);
        Assert.Equal("[00FF00]+4[-]", window.CurrentView.ShownStats.Single(s => s.Stat == CardStat.Damage).AddText);
        _kit.Step(0.5f);
        Assert.Equal(1f, window.ButtonsFrame.Transform.LocalScale.X, 3);
        AssertEnded(window);
    }

    [Fact]
    public void A_skipped_fuse_shows_the_result_at_once_and_no_second_result_follows()
    {
        ICardInstance card = InfocardKit.Card("tooth_tower", 2, 5);
        NewInfocard window = Open(card);
        window.FuseStatsValues[CardStat.Damage] = new StatData { Value = 2f };
        window.OnFuseUpdateAll(card);
        _kit.Step(1f);

        window.OnSkipFuse();

        Assert.False(window.FuseAnimation!.ActiveSelf);
        Assert.True(window.CurrentView!.SceneObject.ActiveSelf);
        Assert.Equal("[00FF00]+2[-]", window.CurrentView.ShownStats.Single(s => s.Stat == CardStat.Damage).AddText);
        AssertEnded(window);
        // The gains of a later fuse preview are not spent by the stopped continuation.
        window.FuseStatsValues[CardStat.Damage] = new StatData { Value = 9f };
        // One second ran before the skip, so these five reach past the 4.8 seconds by which an
        // uncut fuse has ended. A continuation still alive would have cleared the dictionary by
        // then.
        _kit.Step(5f);
        Assert.True(window.FuseStatsValues.ContainsKey(CardStat.Damage));
    }

    [Fact]
    public void Closing_the_window_during_a_fuse_ends_it_and_the_next_show_starts_clean()
    {
        ICardInstance card = InfocardKit.Card("tooth_tower", 2, 5);
        NewInfocard window = Open(card);
        window.FuseStatsValues[CardStat.Damage] = new StatData { Value = 2f };
        window.OnFuseUpdateAll(card);
        _kit.Step(0.5f);

        window.OnClose();

        Assert.False(window.FuseAnimationPlaying);
        Assert.Empty(window.FuseStatsValues);
        Assert.False(window.FuseAnimation!.ActiveSelf);
        // The window is reopened without gains or a scene. Five seconds cover what was left of the
        // closed fuse, so a leftover timer would show up in the face or in the scale of the
        // buttons.
        window = Open(card);
        _kit.Step(5f);
        Assert.False(window.FuseAnimation!.ActiveSelf);
        Assert.True(window.CurrentView!.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.One, window.ButtonsFrame!.Transform.LocalScale);
    }

    [Fact]
    public void The_shard_burst_locks_the_input_for_two_seconds_and_then_releases_everything()
    {
        NewInfocard window = Open(InfocardKit.Card("tooth_tower", 2, 5), shard: true);

        // Animation flag and input lock are set as soon as the window opens, before the burst
        // object exists; the wait below is for the load of its template.
        Assert.True(window.Animations.AssembleAnimationPlaying);
        Assert.False(Ui.EnableInput);
        Assert.False(window.CanSwipe());
        _kit.Root.StepUntil(() => window.ShardInstance is not null, "the shard burst", 10);
        Assert.True(window.ShardInstance!.ActiveInHierarchy);
        Assert.Equal(new Vector3(0, 400, 0), window.ShardInstance.Transform.LocalPosition);
        Assert.True(window.CurrentView!.AssembledFromShards);

        _kit.Step(2.2f);

        Assert.Null(window.ShardInstance);
        Assert.False(window.FuseAnimationsContainer!.ActiveSelf);
        AssertEnded(window);
        // Destroying the instance is not enough: the template must also be given back to the
        // loader, or it would stay loaded after the burst.
        Assert.False(Core.Loader!.IsLoaded(InfocardEffectTemplates.ShardTemplate));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_touch_ends_the_shard_burst_at_once_also_while_it_loads(bool waitForLoad)
    {
        NewInfocard window = Open(InfocardKit.Card("tooth_tower", 2, 5), shard: true);
        // With false the touch comes while no instance exists yet, with true when the burst is on
        // screen. Both must reach the same end state.
        if (waitForLoad)
        {
            _kit.Root.StepUntil(() => window.ShardInstance is not null, "the shard burst", 10);
        }

        _pointer.Down = true;
        _kit.Root.Step();
        _pointer.Down = false;

        AssertEnded(window);
        Assert.Null(window.ShardInstance);
        // Gives a load that was under way at the touch time to finish; its late result must not
        // create a burst in a window that has moved on.
        _kit.Step(3f);
        Assert.Null(window.ShardInstance);
        Assert.True(window.Enabled);
    }

    [Fact]
    public void The_evolve_scene_cannot_be_cut_short_and_shows_the_result_after_its_time()
    {
        ICardInstance card = InfocardKit.Card("tooth_tower", 3, 5);
        NewInfocard window = Open(card);
        window.FuseStatsValues[CardStat.RuneCount] = new StatData { Value = 1f };

        window.OnEvolveUpdateAll(card);

        Assert.True(window.EvolveAnimationPlaying);
        Assert.False(Ui.EnableInput);
        _kit.Root.StepUntil(() => window.EvolveAnimation is not null, "the evolve scene", 10);
        // The lock covers only the load of the evolve scene. Once the scene exists input is on
        // again, yet OnSkipEvolve changes nothing: the scene still plays 3 seconds later and is
        // gone after 5.
        Assert.True(Ui.EnableInput);
        Assert.Equal(new Vector3(100, 100, 1), window.EvolveAnimation!.Transform.LocalScale);
        Assert.False(window.CurrentView!.SceneObject.ActiveSelf);
        window.OnSkipEvolve();
        _kit.Step(3f);
        Assert.True(window.EvolveAnimationPlaying);

        _kit.Step(2f);

        Assert.Null(window.EvolveAnimation);
        Assert.True(window.CurrentView.SceneObject.ActiveSelf);
        Assert.Same(card, window.CurrentView.CardInstance);
        AssertEnded(window);
    }
}

/// <summary>The presentations without a loader: a template that cannot load closes the window and leaves nothing set.</summary>
public sealed class InfocardEffectLoadFailureTests : IDisposable
{
    private readonly InfocardKit _kit = new();

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void A_shard_burst_that_cannot_load_logs_closes_the_window_and_frees_the_input()
    {
        NewInfocard window = _kit.Open(InfocardKit.Card("tooth_tower", 2, 5), shard: true);
        // Confirms that the opening took the lock, so the free input at the end proves a release
        // and not merely a lock that was never set.
        Assert.False(Ui.EnableInput);
        _kit.Root.Step(2);

        Assert.Contains("Core.Loader returned null while loading prefab shard prefab", _kit.Root.Lines(OstrelLog.LogLevel.Error));
        Assert.False(window.Enabled);
        Assert.False(window.Animations.AnyPlaying);
        Assert.True(Ui.EnableInput);
    }

    [Fact]
    public void An_evolve_scene_that_cannot_load_logs_closes_the_window_and_clears_its_flag_and_gains()
    {
        ICardInstance card = InfocardKit.Card("tooth_tower", 3, 5);
        NewInfocard window = _kit.Open(card);
        window.FuseStatsValues[CardStat.RuneCount] = new StatData { Value = 1f };

        window.OnEvolveUpdateAll(card);
        _kit.Step(1.5f);

        Assert.Contains("Core.Loader returned null while loading prefab evolve prefab", _kit.Root.Lines(OstrelLog.LogLevel.Error));
        Assert.False(window.Enabled);
        Assert.False(window.EvolveAnimationPlaying);
        Assert.Empty(window.FuseStatsValues);
        Assert.True(Ui.EnableInput);
        // Further time after the failure shows that no evolve scene turns up late in the closed
        // window.
        _kit.Step(5f);
        Assert.Null(window.EvolveAnimation);
    }
}
