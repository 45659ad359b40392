using System.Numerics;
using Engine;
using Game.Tests.Battle;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>
/// The HUD's wave widgets over a headless battle on the shipped map with a plan of the test's own:
/// the boss mark, the wave-edge indicators and the call-next-wave control, made from their templates
/// and stepped by the world while the battle ticks.
/// </summary>
public sealed class WaveMarkTests : IDisposable
{
    private readonly MapBattle _battle = new();
    private readonly SceneObject _hud = new("hud");

    public WaveMarkTests()
    {
        _battle.Register("walker", MapBattle.Walker());
        _battle.Register("test_boss", MapBattle.Walker(extra: EntityFlags.Boss));
        // A creep that stays on the road for the whole test, so the field is never clear (a clear
        // field calls the next wave early on its own).
        _battle.Register("slow", MapBattle.Walker(speed: 0.5f));
        _battle.Session.SetSessionState(SessionManager.State.Active);
    }

    public void Dispose()
    {
        SceneObject.DestroyImmediate(_hud);
        _battle.Dispose();
    }

    private static SpawnWaves Wave(float time, params string[] entities) => new(time)
    {
        settings = [.. entities.Select(e => new WaveSettings { EntityName = e, PathName = "road", Count = 1, CheckDead = true })],
    };

    private SpawnManager Begin(params SpawnWaves[] waves) => _battle.Begin(new SpawnSettings { Paths = [_battle.Road], Waves = waves });

    private T Panel<T>(string template) where T : Behaviour =>
        UiTemplates.Instantiate(template, _hud.Transform).GetComponentInChildren<T>(true)!;

    // One frame of the battle and of the world (the widgets' updates and routines).
    private void Frame(float step = 0.05f)
    {
        _battle.Frame(step, _battle.Session.SessionState == SessionManager.State.Active);
        World.Current.Step(step);
    }

    private void Run(float seconds, Func<bool>? until = null)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / 0.05f) && !(until?.Invoke() ?? false); i++) Frame();
    }

    [Fact]
    public void The_boss_mark_shows_while_its_wave_is_one_of_the_next_two_and_goes_when_the_wave_starts()
    {
        SpawnManager spawner = Begin(Wave(4f, "walker"), Wave(20f, "walker"), Wave(40f, "test_boss"), Wave(60f, "walker"));
        var panel = Panel<BossSpawnNotifications>(SessionUiController.BossSpawnNotificationsTemplate);
        Frame();
        Frame();

        Assert.True(panel.IsBossPresent);
        Assert.Equal(2, panel.BossWave);
        var seen = new List<(int Started, bool Shown)>();
        while (spawner.SpawnedWavesCount < 3)
        {
            if (seen.Count == 0 || seen[^1].Started != spawner.SpawnedWavesCount)
                seen.Add((spawner.SpawnedWavesCount, panel.Mark is { } mark && mark.SceneObject.ActiveSelf));
            Frame(0.25f);
        }
        Frame();

        Assert.Equal([(0, false), (1, true), (2, true)], seen);
        Assert.Null(panel.Mark);
    }

    [Fact]
    public void A_paused_battle_holds_the_marks_animation_and_a_resumed_one_plays_it_again()
    {
        Begin(Wave(4f, "test_boss"), Wave(20f, "walker"));
        var panel = Panel<BossSpawnNotifications>(SessionUiController.BossSpawnNotificationsTemplate);
        Frame();
        Frame();
        Assert.True(panel.Mark!.ScaleTween!.Enabled);

        _battle.Session.SetSessionState(SessionManager.State.Paused);
        Frame();
        Assert.True(panel.Mark.SceneObject.ActiveSelf);
        Assert.False(panel.Mark.ScaleTween.Enabled);

        _battle.Session.SetSessionState(SessionManager.State.Active);
        Frame();
        Assert.True(panel.Mark.ScaleTween.Enabled);
    }

    [Fact]
    public void Of_two_bosses_the_one_listed_last_is_marked_and_a_plan_without_a_boss_shows_no_mark()
    {
        Begin(Wave(4f, "test_boss"), Wave(20f, "walker"), Wave(30f, "test_boss"));
        var panel = Panel<BossSpawnNotifications>(SessionUiController.BossSpawnNotificationsTemplate);
        Frame();
        Frame();
        Assert.Equal(2, panel.BossWave);

        // Switching the panel off removes the mark; on again, it reads the plan anew.
        panel.SceneObject.SetActive(false);
        Assert.Null(panel.Mark);
        SpawnManager.Dispose();
        Begin(Wave(4f, "walker"), Wave(20f, "walker"));
        panel.SceneObject.SetActive(true);
        Frame();
        Frame();
        Assert.False(panel.IsBossPresent);
        Assert.False(panel.Mark!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_restarted_battle_gets_the_mark_of_its_own_plan()
    {
        Begin(Wave(4f, "walker"), Wave(20f, "walker"));
        var panel = Panel<BossSpawnNotifications>(SessionUiController.BossSpawnNotificationsTemplate);
        Frame();
        Frame();
        Assert.False(panel.IsBossPresent);

        SpawnManager.Dispose();
        Begin(Wave(4f, "test_boss"), Wave(20f, "walker"));
        Frame();

        Assert.True(panel.IsBossPresent);
        Assert.Equal(0, panel.BossWave);
        Assert.True(panel.Mark!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_plan_of_seven_entries_shows_five_edge_indicators_grey_for_three_seconds_counted_only_unpaused()
    {
        SpawnManager spawner = Begin(Wave(0f, "slow"), Wave(40f, "walker", "walker", "walker", "walker", "walker", "walker", "test_boss"), Wave(80f, "walker"));
        var edges = Panel<WaveIndicatorsController>(SessionUiController.IndicatorsTemplate);
        var control = _hud.GetComponentInChildren<NextWaveUiController>(true)!;
        Run(1f, () => spawner.SpawnedWavesCount == 1);
        Frame();
        Assert.Equal(7, spawner.NextWaveEntitySettings!.Length);

        Assert.Equal(WaveIndicatorsController.MaxIndicators, edges.Indicators.Count(i => i.SceneObject.ActiveSelf));
        Assert.All(edges.Indicators, i => Assert.False(i.Active));
        // The marks show their generated pictures in their own colours, dimmed while inactive.
        Color own = Color.White;
        Assert.Equal([HudInfoTemplates.WaveArrowSprite, HudInfoTemplates.WaveMarkSprite], edges.Indicators[0]._sprites.Select(w => ((Engine.Ui.UISprite)w).SpriteName));
        Assert.Equal(new Color(own.R * 0.6f, own.G * 0.6f, own.B * 0.6f, own.A), edges.Indicators[0]._sprites[0].Color);
        Run(2f);
        _battle.Session.SetSessionState(SessionManager.State.Paused);
        Run(5f);
        Assert.All(edges.Indicators, i => Assert.False(i.Active));
        Assert.False(control.Active);

        _battle.Session.SetSessionState(SessionManager.State.Active);
        Run(1.2f);
        Assert.All(edges.Indicators, i => Assert.True(i.Active));
        Assert.True(control.Active);
        Assert.Equal(own, edges.Indicators[0]._sprites[0].Color);

        // A press on an edge indicator calls the wave.
        Engine.Ui.UIMessenger.Send<Engine.Ui.IClickHandler>(edges.Indicators[4]._collider!.SceneObject, static h => h.OnClick());
        Assert.Equal(2, spawner.SpawnedWavesCount);
    }

    [Fact]
    public void With_the_constant_call_mode_every_wave_is_called_as_the_control_turns_white()
    {
        SpawnManager spawner = Begin(Wave(0f, "slow"), Wave(60f, "walker"), Wave(120f, "walker"));
        Panel<WaveIndicatorsController>(SessionUiController.IndicatorsTemplate);
        var control = _hud.GetComponentInChildren<NextWaveUiController>(true)!;
        Run(2f, () => spawner.SpawnedWavesCount >= 1);

        control.OnShowNewWaveLongPress();
        Assert.True(control.ConstantCallNewWaves);
        Assert.True(control._constantNewWaveCallIndicator!.SceneObject.ActiveSelf);
        // The second wave is due 30 s after the start; the control calls it 3 s after its plan came out.
        Run(3.5f, () => spawner.SpawnedWavesCount >= 2);
        Assert.Equal(2, spawner.SpawnedWavesCount);

        // A second long press switches it off: the next wave keeps its time.
        control.OnShowNewWaveLongPress();
        Assert.False(control._constantNewWaveCallIndicator.SceneObject.ActiveSelf);
        Run(5f);
        Assert.Equal(2, spawner.SpawnedWavesCount);
    }
}

/// <summary>The geometry of the wave-edge indicators: the bounding polygon, its inside test and the clamping to its edges.</summary>
public sealed class WaveEdgeGeometryTests : IDisposable
{
    private readonly World _world = World.CreateForTests();
    private readonly WaveIndicatorsController _panel;
    private readonly List<Transform> _corners = [];

    public WaveEdgeGeometryTests()
    {
        _panel = new SceneObject("edges").AddComponent<WaveIndicatorsController>();
        foreach (Vector2 p in new Vector2[] { new(-100, 100), new(100, 100), new(100, -100), new(-100, -100) })
        {
            Transform t = _panel.SceneObject.AddChild("corner").Transform;
            t.LocalPosition = new Vector3(p, 0f);
            _corners.Add(t);
            _panel._limitersSample.Add(t);
        }
        _panel.ApplyLimiters(SessionMode.Regular);
    }

    public void Dispose() => World.CreateForTests();

    [Theory]
    // inside the shrunken square: the point itself, pointing down
    [InlineData(10f, 10f, 10f, 10f, 0f)]
    // beyond the right edge: onto it, pointing right
    [InlineData(300f, 20f, 100f, 20f, 90f)]
    // beyond the left edge: onto it, pointing left
    [InlineData(-300f, -20f, -100f, -20f, -90f)]
    // below: onto the bottom edge, pointing down
    [InlineData(30f, -250f, 30f, -100f, 0f)]
    // above: onto the top edge, pointing up
    [InlineData(30f, 250f, 30f, 100f, 180f)]
    // beyond a corner: clamped to the corner's end of the first nearest edge
    [InlineData(300f, 300f, 100f, 100f, 180f)]
    // inside the square but outside its 0.9 shrink: onto the nearest edge
    [InlineData(95f, 0f, 100f, 0f, 90f)]
    public void A_point_outside_the_polygon_goes_onto_its_nearest_edge_and_points_across_it(float x, float y, float px, float py, float angle)
    {
        (Vector3 position, Vector3 direction) = _panel.MinOffset(new Vector3(x, y, 0f));

        Assert.Equal(px, position.X, 3);
        Assert.Equal(py, position.Y, 3);
        Assert.Equal(angle, WaveIndicatorsController.AngleFromDown(direction), 3);
    }

    [Fact]
    public void Corners_to_leave_out_are_skipped_and_the_loop_is_closed()
    {
        _panel._limitersWithKeys.Add(_corners[2]);
        _panel.ApplyLimiters(SessionMode.Regular);

        Assert.Equal([(_corners[0], _corners[1]), (_corners[1], _corners[3]), (_corners[3], _corners[0])], _panel.Limiters);
    }

    [Fact]
    public void With_no_polygon_every_point_is_outside_and_stays_where_it_is()
    {
        _panel._limitersSample.Clear();
        _panel.ApplyLimiters(SessionMode.Regular);

        Assert.Empty(_panel.Limiters);
        Assert.False(_panel.IsPointInBounds(Vector3.Zero));
        Assert.Equal((new Vector3(5, 5, 0), new Vector3(0, -1, 0)), _panel.MinOffset(new Vector3(5, 5, 0)));
    }

    [Theory]
    [InlineData(5f, 0f, 5f)]
    [InlineData(-5f, 0f, 0f)]
    [InlineData(15f, 0f, 10f)]
    public void A_projection_is_clamped_to_the_segment(float x, float y, float expectedX)
    {
        Vector3 p = WaveIndicatorsController.ProjectPointOnLineSegment(Vector3.Zero, new Vector3(10, 0, 0), new Vector3(x, y + 3f, 0));
        Assert.Equal(new Vector3(expectedX, 0, 0), p);
    }
}
