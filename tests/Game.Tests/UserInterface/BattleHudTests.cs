/*
 * Starts a real story or castle battle against a loopback server and plays its HUD with scripted
 * pointer and key input. HudBattle owns the world: its constructor runs start-up, enters the
 * battle and waits until the HUD follows it, and its helpers turn widgets and map nodes into
 * screen points and step the queued input frame by frame. BattleHudTests uses it for the regular
 * battle, mostly calling StartFighting first because a new battle waits in Ready; CastleHudTests
 * uses it for the castle's set-up phase. Disposal must clear the static input source and entity
 * manager, or they would reach the next test.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Game.Tests.Shell;
using Korv;
using Korv.Server;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>
/// The first story battle started through the root object on a 1280 × 720 screen, its HUD played by
/// scripted input through the window's input path: the pointer and keys reach the UI camera, which
/// hands taps to the widgets or, when no widget takes them, to the battle.
/// </summary>
internal sealed class HudBattle : IDisposable
{
    public readonly RootFixture Fx = new();
    public readonly ScriptedInputSource Script;
    public readonly Core Core;
    public readonly SessionManager Session;
    public readonly SessionUiController Hud;

    /// <summary>
    /// Brings the world up in a fixed order: screen size and tutorial preference, start-up,
    /// scripted input, the caller's hook, then the battle. The preview argument reaches the regular
    /// branch; the castle branch enters with PreviewMode.None.
    /// </summary>
    public HudBattle(SessionMode mode = SessionMode.Regular, SessionManager.PreviewMode preview = SessionManager.PreviewMode.None, Action? beforeBattle = null)
    {
        Screen.SetSize(1280, 720);
        Preferences.SetInt(Core.TutorialOffPrefKey, 1);
        Core = StartScene.Build(new LoopbackServer(Fx.DataFolder));
        // The wait also ends on a start-up error, so a failed start is reported by the assertion
        // below with its cause and not as a wait that ran out.
        Fx.StepUntil(() => Core.StartupFinished || Core.StartupError != null, "the end of start-up");
        Assert.Null(Core.StartupError);
        Script = new ScriptedInputSource().Install();
        // Runs after start-up, when the profile exists, and before the battle is entered. Session
        // and Hud are still unset here, so a hook cannot use them.
        beforeBattle?.Invoke();
        if (mode == SessionMode.Castle)
        {
            // A castle battle on the first story point's level, fought with the castle deck.
            PlayerProfile profile = Core.PlayerProfile!;
            var collection = (PlayerProfileCardCollection)profile.Collection!;
            // The first card of the regular tower deck goes into castle slot 0, so that the battle
            // has a castle deck to fight with.
            collection.AssignCardToCastleDeckSlot(collection.TowerDeck.First(), 0);
            StoryPointState state = profile.GetStoryPointState("Zone01_Start/s1");
            // The level and its spawns are generated in Regular mode; the castle mode comes in
            // with the SessionProgress made below. The level must be stored on the state before
            // spawn settings are generated for it.
            state.MapLevel = profile.GenerateMapLevel(state, SessionMode.Regular, null)!;
            profile.GenerateSpawnSettings(state, state.MapLevel, SessionMode.Regular);
            // A fixed random seed, like the seed given in the other branch, keeps the battle the
            // same from run to run.
            var progress = new SessionProgress(SessionMode.Castle, "Zone01_Start/s1", profile.Level, profile.Collection) { RandomSeed = 9 };
            Session = Core.GoToSession(progress, SessionManager.PreviewMode.None, null)!;
        }
        else
        {
            Session = Core.GoToSession("Zone01_Start/s1", preview, mode, seed: 20261227)!;
        }
        Assert.Null(Session.StartFailed);
        Hud = Ui.Require<SessionUiController>();
        // Entering the battle does not yet mean the HUD listens to it. Input sent before the HUD
        // has subscribed, or while the UI is locked, would go nowhere.
        Fx.StepUntil(() => Hud.SubscribedSession is not null && Ui.EnableInput, "the HUD following the battle");
        Fx.Step(2);
    }

    public SessionIndicatorsController Indicators => Hud.Indicators!;

    public MagicDeck Deck => Hud.MagicDeck!;

    /// <summary>Plays the steps queued on the script, one frame each, then one more.</summary>
    public void Play()
    {
        while (Script.PendingFrames > 0) Fx.Step();
        // The frame after the queue runs dry lets the game act on the last queued step before the
        // caller checks anything.
        Fx.Step();
    }

    /// <summary>
    /// Taps the widget's point on the screen through the input source, so a widget lying over it
    /// would take the tap, as it would for a player.
    /// </summary>
    public void Click(Component widget)
    {
        Script.Click(HudLayout.ScreenPoint(widget));
        Play();
    }

    /// <summary>
    /// Projects the node's centre through the battle camera and drops the depth. The result is in
    /// screen pixels with y up, the same space the scripted pointer uses, and holds for as long as
    /// the camera stands still.
    /// </summary>
    public Vector2 ScreenOf(Node node)
    {
        Vector3 p = Session.SessionCamera!.WorldToScreenPoint(node.CenterPosition);
        return new Vector2(p.X, p.Y);
    }

    public void Dispose()
    {
        Input.Source = null;
        // The battle still runs: its entity manager (a static of the battle) goes with this world,
        // so the next test's battle does not inherit its views.
        if (EntityManager.Instance is not null) EntityManager.Dispose();
        Fx.Dispose();
    }
}

public sealed class BattleHudTests : IDisposable
{
    private readonly HudBattle _b = new();

    public void Dispose() => _b.Dispose();

    private SessionManager Session => _b.Session;

    private SessionIndicatorsController Indicators => _b.Indicators;

    // The first tower the deck pays for, built on a free tile: the battle becomes active.
    private Entity StartFighting()
    {
        ICardInstance card = Session.CardCollection!.TowerDeck.First();
        var started = new List<Entity>();
        Session.SpawnManager!.OnStartEntity += started.Add;
        Session.ConfirmCardBuild(card, Session.Nodes.First(n => n.CanBuild), true);
        Session.SpawnManager.OnStartEntity -= started.Add;
        _b.Fx.Step();
        Assert.Equal(SessionManager.State.Active, Session.SessionState);
        return started.First(e => (e.Modifiers.Flags & EntityFlags.Tower) != 0);
    }

    // A tile the card may be cast on, on screen inside the aiming rectangle and under no widget.
    private Node Target(MagicDeckCard card) => Session.Nodes.First(n =>
    {
        // On the 1280 × 720 screen the rectangle runs from x 256 to 1024 and from y 216 to 576,
        // both ends excluded. A node at (640, 400) qualifies if no widget is hit there; one at
        // (640, 200) does not.
        Vector2 p = _b.ScreenOf(n);
        bool inside = p.X > 0.2f * Screen.Width && p.X < 0.8f * Screen.Width && p.Y > 0.3f * Screen.Height && p.Y < 0.8f * Screen.Height;
        return inside && !UICamera.Raycast(p, out _)
            && (card.NodeFilter?.IsTarget(n) ?? !Session.EntityManager!.InBlockRange(n.CenterPosition));
    });

    /// <summary>
    /// Measures on the ground plane and ignores height, since a marker or spell may stand at
    /// another height than the centre of its node.
    /// </summary>
    private static float MapBattleDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void The_read_outs_show_the_battle_and_follow_its_changes()
    {
        // The opening read-outs are plain numbers. The wave counter already shows 1 although no
        // wave has spawned, so the waves left are the total less one.
        Assert.Equal(Session.PlayerHP.ToString(), Indicators.HpText);
        Assert.Equal($"({Session.PlayerHPPool})", Indicators.HpPoolText);
        Assert.Equal(Session.SessionCurrency.ToString(), Indicators.LumenText);
        Assert.Equal(("1", (Session.TotalWaves - 1).ToString()), (Indicators.WaveText, Indicators.WavesLeftText));

        // A kill reward and a loss of 3 hit points go through the session, not the HUD, so the
        // texts must follow by themselves. After a change the Lumen text carries a colour tag that
        // the opening text did not have.
        Session.KillReward(null, 7);
        Session.SetHP(Session.PlayerHP - 3);

        Assert.Equal($"[FFFFFF]{Session.SessionCurrency}", Indicators.LumenText);
        Assert.Equal(Session.PlayerHP.ToString(), Indicators.HpText);
        // The battle's first wave starts once it runs; the counter follows the spawned waves.
        StartFighting();
        // At least two spawned waves are needed to tell the counter apart from its opening 1. The
        // count is read again after the wait, as the comparison must use what has really spawned
        // by then.
        _b.Fx.StepUntil(() => Session.SpawnManager!.SpawnedWavesCount >= 2, "the second wave");
        int spawned = Session.SpawnManager!.SpawnedWavesCount;
        Assert.Equal((spawned.ToString(), (Session.TotalWaves - spawned).ToString()), (Indicators.WaveText, Indicators.WavesLeftText));
    }

    /// <summary>
    /// The handler is called directly with each amount. An amount of -2 is shown as 0 with the red
    /// tag, while a true 0 keeps the white one, so the colour is what tells the two apart.
    /// </summary>
    [Theory]
    [InlineData(5, "[FFFFFF]5")]
    [InlineData(-2, "[FF0000]0")]
    [InlineData(0, "[FFFFFF]0")]
    public void Lumen_below_zero_shows_as_a_red_zero(int lumen, string shown)
    {
        Indicators.OnLumenChanged(lumen);
        Assert.Equal(shown, Indicators.LumenText);
    }

    /// <summary>
    /// The waves left are max less current: wave 3 of 10 leaves 7, and wave 10 of 10 leaves 0.
    /// </summary>
    [Theory]
    [InlineData(3, 10, "3", "7")]
    [InlineData(10, 10, "10", "0")]
    public void The_wave_counter_shows_the_wave_and_the_waves_to_come(int current, int max, string wave, string left)
    {
        Indicators.SetWaves(current, max);
        Assert.Equal((wave, left), (Indicators.WaveText, Indicators.WavesLeftText));
    }

    /// <summary>
    /// Walks one battle through its pauses in sequence, each step starting from the state the one
    /// before left. The session state and the toggle are compared as a pair, since the toggle must
    /// show Paused as on and the other states as off.
    /// </summary>
    [Fact]
    public void The_pause_button_pauses_and_resumes_a_waiting_or_running_battle_and_never_sticks_in_a_hard_pause()
    {
        UIToggle pause = Indicators._pauseToggle!;
        // Before the fight the button takes taps too: a pause taken while the battle waits for its
        // first wave goes back to waiting, and does not start the fight.
        Assert.Equal(SessionManager.State.Ready, Session.SessionState);
        Assert.Equal(SessionIndicatorsController.PauseButtonState.ENABLE, Indicators.PauseState);
        _b.Click(pause);
        Assert.Equal((SessionManager.State.Paused, true), (Session.SessionState, Indicators.PauseToggle));
        _b.Click(pause);
        Assert.Equal((SessionManager.State.Ready, false), (Session.SessionState, Indicators.PauseToggle));
        Assert.Equal(0, Session.SpawnManager!.SpawnedWavesCount);
        StartFighting();
        Assert.Equal(SessionIndicatorsController.PauseButtonState.ENABLE, Indicators.PauseState);

        _b.Click(pause);
        Assert.Equal((SessionManager.State.Paused, true), (Session.SessionState, Indicators.PauseToggle));
        _b.Click(pause);
        Assert.Equal((SessionManager.State.Active, false), (Session.SessionState, Indicators.PauseToggle));

        // A menu holds the battle in a hard pause: the button keeps its state, a tap on it and the
        // application's pause change nothing and throw nothing.
        Session.SetSessionState(SessionManager.State.HardPause);
        Assert.Equal(SessionIndicatorsController.PauseButtonState.ENABLE, Indicators.PauseState);
        _b.Click(pause);
        Core.OnOnAppPaused(true);
        Assert.Equal((SessionManager.State.HardPause, false), (Session.SessionState, Indicators.PauseToggle));
        // Restoring names the state to be left; the session then goes back to the one it held
        // before, here Active.
        Session.RestorePreState(SessionManager.State.HardPause);
        Assert.Equal(SessionManager.State.Active, Session.SessionState);

        // The application's pause (its window minimized) pauses the running battle; the toggle shows it; a second time changes nothing.
        Core.OnOnAppPaused(true);
        Assert.Equal((SessionManager.State.Paused, true), (Session.SessionState, Indicators.PauseToggle));
        Core.OnOnAppPaused(true);
        Assert.Equal(SessionManager.State.Paused, Session.SessionState);
        _b.Click(pause);
        Assert.Equal((SessionManager.State.Active, false), (Session.SessionState, Indicators.PauseToggle));

        // A pause ended elsewhere (a hard pause over a paused battle) leaves the toggle showing the battle.
        _b.Click(pause);
        // The battle was paused by the button first, so leaving the hard pause must bring back
        // Paused and not Active, with the toggle still on.
        Session.SetSessionState(SessionManager.State.HardPause);
        Session.RestorePreState(SessionManager.State.HardPause);
        Assert.Equal((SessionManager.State.Paused, true), (Session.SessionState, Indicators.PauseToggle));
    }

    // The time scales are the battle's table: x1 1.1, x2 2.2, x4 4.4.
    [Theory]
    [InlineData(false, new[] { SessionManager.SpeedUpState.x2, SessionManager.SpeedUpState.x1, SessionManager.SpeedUpState.x2 }, new[] { 2.2f, 1.1f, 2.2f })]
    [InlineData(true, new[] { SessionManager.SpeedUpState.x2, SessionManager.SpeedUpState.x4, SessionManager.SpeedUpState.x1 }, new[] { 2.2f, 4.4f, 1.1f })]
    public void The_speed_button_cycles_the_battle_speed_reaching_x4_only_with_the_boost(bool boost, SessionManager.SpeedUpState[] expected, float[] scales)
    {
        StartFighting();
        // The boost is acquired through the profile's own manager. BoostManager.Active is checked
        // in both cases, so that a boost left on by other code cannot make the run without one
        // reach x4.
        if (boost) Assert.True(Core.PlayerProfile!.BoostManager.AcquireCardResource(PlayerResource.CreateBoostHour(2), CurrencyAction.Purchase));
        Assert.Equal(boost, BoostManager.Active);
        var faces = new List<(SessionManager.SpeedUpState, float)>();
        for (int i = 0; i < 3; i++)
        {
            // The tap goes to the sprite on the parent of the x1 face, which is the button's body.
            _b.Click(Indicators.speedUp1!.Transform.Parent!.SceneObject.GetComponent<UISprite>()!);
            faces.Add((Indicators.SpeedUpFace, Time.TimeScale));
            Assert.Equal(Session.SpeedState, Indicators.SpeedUpFace);
            Assert.Equal(Session.SpeedState != SessionManager.SpeedUpState.x1, Indicators.SpeedUpGlow);
        }
        // Pairs each expected speed with its time scale. Without the boost three taps from x1 give
        // x2, x1, x2; with it they give x2, x4, x1.
        Assert.Equal(expected.Zip(scales), faces);
    }

    // A speed set from outside the button (a forced speed, as a battle started at x4 gets) shows at
    // once, with no change of the battle's state to carry it.
    [Theory]
    [InlineData(SessionManager.SpeedUpState.x4, 4.4f)]
    [InlineData(SessionManager.SpeedUpState.x2, 2.2f)]
    public void A_forced_speed_shows_on_the_speed_button_at_once(SessionManager.SpeedUpState speed, float scale)
    {
        StartFighting();
        SessionManager.State state = Session.SessionState;
        // No frame is stepped between forcing the speed and reading the button, so the face, the
        // glow and the time scale must change within the call.
        Session.ForceSpeedUp(speed);
        Assert.Equal(state, Session.SessionState);
        Assert.Equal((speed, true, scale), (Indicators.SpeedUpFace, Indicators.SpeedUpGlow, Time.TimeScale));
        Session.ForceSpeedUp(SessionManager.SpeedUpState.x1);
        Assert.Equal((SessionManager.SpeedUpState.x1, false), (Indicators.SpeedUpFace, Indicators.SpeedUpGlow));
    }

    [Fact]
    public void Tapping_the_lightning_card_then_pressing_and_releasing_on_the_map_casts_it_there()
    {
        // Lightning waits for the fight to start before its first cast.
        MagicDeckCard card = _b.Deck.Cards.First();
        // Before the fight the tap must leave nothing selected; the same tap selects the card once
        // the battle is active.
        _b.Click(card);
        Assert.Null(_b.Deck.SelectedCard);
        StartFighting();
        // The card is read from the deck again once the fight has started, so the checks do not
        // depend on the deck having kept the same card object.
        card = _b.Deck.Cards.First();
        Assert.Equal("lightning_magic", card.CardInstance!.CardType!.Id);
        Assert.True(_b.Deck.Cards.Skip(1).All(c => c.IsLocked));
        int uses = Session.GetCardUseCount("lightning_magic");
        Assert.Equal(uses.ToString(), card.CounterText);
        Node target = Target(card);
        var started = new List<Entity>();
        // Attached after StartFighting, so the tower built there is not in the list and the single
        // lightning entry can come from the cast alone.
        Session.SpawnManager!.OnStartEntity += started.Add;

        _b.Click(card);
        Assert.True(card.Selected);
        Assert.Same(card, _b.Deck.SelectedCard);
        Assert.NotNull(_b.Deck.Marker);
        Assert.True(Ui.BlockFallTrough);
        // The aimed spell's stat pop-up: its name and its damage, range and cooldown.
        SmallInfoPopUp popUp = Ui.Require<ModalController>().SmallPopUp!;
        Assert.True(popUp.Enabled);
        Assert.Equal(TextManager.GetText("lightning_magic_title").ToUpperInvariant(), popUp.Title);
        Assert.True(popUp._magicInfo!.ActiveSelf);
        Assert.False(popUp._towerInfo!.ActiveSelf);
        // It stands whole on the screen beside the deck, whose cards stay in sight, and leaves the board's middle free (screen
        // pixels, y up).
        _b.Fx.Step(1);
        Rect shown = TutorialUi.DrawnOnScreen(popUp._decor!.SceneObject)!.Value;
        Assert.True(shown.X >= 0 && shown.Y >= 0 && shown.XMax <= Screen.Width && shown.YMax <= Screen.Height,
            $"the pop-up at {shown} on a screen of {Screen.Width}x{Screen.Height}");
        foreach (MagicDeckCard shownCard in _b.Deck.Cards)
        {
            Rect cardAt = TutorialUi.DrawnOnScreen(shownCard.SceneObject)!.Value;
            // Two rectangles overlap when they overlap on both axes, so one gap, to the side or
            // above, is enough to pass. Edges that just touch do not count as an overlap.
            Assert.False(shown.X < cardAt.XMax && cardAt.X < shown.XMax && shown.Y < cardAt.YMax && cardAt.Y < shown.YMax,
                $"the pop-up at {shown} over a card of the deck at {cardAt}");
        }
        Assert.False(shown.Contains(new Vector2(Screen.Width / 2f, Screen.Height / 2f)), $"the pop-up at {shown} over the board's middle");

        Vector2 at = _b.ScreenOf(target);
        // The press lands 30 pixels to the right of the target and the pointer then moves onto it.
        // The cast must therefore follow the pointer to where it is released, not to where it was
        // pressed. The button stays down until the later ClickUp, which gives the marker checks a
        // moment while aiming.
        _b.Script.Then(f => f.ClickDown(at + new Vector2(30, 0))).Then(f => f.MovePointer(at.X, at.Y));
        _b.Play();
        // While aiming, the marker stands on the tile under the pointer and shows it as a valid target.
        Assert.Same(card, _b.Deck.DraggedCard);
        Assert.Equal(EntityStates.Alive, _b.Deck.Marker!.State);
        Assert.True(MapBattleDistance(_b.Deck.Marker.Position, target.CenterPosition) < 1f);
        _b.Script.Then(f => f.ClickUp(at));
        _b.Play();

        // One use is spent and shown on the card, the session counts one magic used, and the
        // aiming state is gone: marker, selection, input block and pop-up.
        Assert.Equal(uses - 1, Session.GetCardUseCount("lightning_magic"));
        Assert.Equal((uses - 1).ToString(), card.CounterText);
        Assert.Equal(SessionManager.State.Active, Session.SessionState);
        Assert.Equal(1, Session.SessionProgress.UsedMagics);
        Assert.Null(_b.Deck.Marker);
        Assert.False(card.Selected);
        Assert.False(_b.Deck.UsingMagic);
        Assert.False(Ui.BlockFallTrough);
        Assert.False(popUp.Enabled);
        Entity spell = Assert.Single(started, e => e.Key == "lightning_magic");
        Assert.True(MapBattleDistance(spell.Position, target.CenterPosition) < 1f);
        // Lightning's effect lasts: its timer shows the effect's duration and counts down in battle time.
        MagicLifeTimeView timer = Assert.Single(Indicators.MagicTimers);
        Assert.Equal(("lightning_magic_small", false), (timer.TextureName, timer.NotDisplayed));
        float duration = spell.Modifiers.Duration;
        Assert.True(duration > 0f);
        // The timer may already have run for the frames played since the cast. Two frames of 1/60
        // s at scale 1.1 take about 0.037 s, which the 0.05 s allowance covers.
        Assert.InRange(timer.LifeTime, duration - 0.05f, duration);
        float before = timer.LifeTime;
        // Twelve frames are 0.2 s of real time, and at the normal scale of 1.1 the timer must lose
        // 0.22 s.
        _b.Fx.Step(12);
        // Twelve frames of 1/60 s at the battle's normal time scale.
        Assert.Equal(before - 12f / 60f * ConstantData.SessionNormalTimeScale, timer.LifeTime, 3);
        // Just cast, the card is covered by its cooldown and cannot be selected again.
        Assert.True(card.CooldownFill > 0f);
        _b.Click(card);
        Assert.Null(_b.Deck.SelectedCard);
    }

    [Fact]
    public void The_number_key_selects_its_card_and_a_second_press_deselects_it_and_restores_the_speed()
    {
        StartFighting();
        // One tap brings the battle to x2, so that there is a raised speed for the spell to
        // suspend and for the second key press to give back.
        _b.Click(Indicators.speedUp1!.Transform.Parent!.SceneObject.GetComponent<UISprite>()!);
        // x2 runs at 2.2, a spell being aimed at the normal 1.1.
        Assert.Equal(2.2f, Time.TimeScale);
        MagicDeckCard card = _b.Deck.Cards.First();

        _b.Script.PressAndRelease(KeyCode.Alpha1);
        _b.Play();
        Assert.Same(card, _b.Deck.SelectedCard);
        Assert.Equal(1.1f, Time.TimeScale);

        _b.Script.PressAndRelease(KeyCode.Alpha1);
        _b.Play();
        Assert.Null(_b.Deck.SelectedCard);
        Assert.Equal(2.2f, Time.TimeScale);
        // Taking a card up and putting it down spends nothing, so the number on the card must
        // still be the session's count.
        Assert.Equal(Session.GetCardUseCount("lightning_magic"), int.Parse(card.CounterText, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Dragging_a_card_to_the_screen_edge_fails_with_the_notice_and_spends_nothing()
    {
        StartFighting();
        MagicDeckCard card = _b.Deck.Cards.First();
        int uses = Session.GetCardUseCount("lightning_magic");
        Node target = Target(card);
        // The edge point is (1254.4, 216) on this screen, to the right of the aiming area, whose
        // right side Target sets at x 1024.
        Vector2 from = HudLayout.ScreenPoint(card), over = _b.ScreenOf(target), edge = new(Screen.Width * 0.98f, Screen.Height * 0.3f);
        _b.Script.Then(f => f.ClickDown(from));
        for (int i = 1; i <= 6; i++)
        {
            // The drag is cut into six moves, one per frame, from a sixth of the way up to the
            // target itself, so the deck sees a movement and not a jump. The steps are queued here
            // and nothing happens until Play.
            Vector2 p = Vector2.Lerp(from, over, i / 6f);
            _b.Script.Then(f => f.MovePointer(p.X, p.Y));
        }
        _b.Script.Then(f => f.MovePointer(edge.X, edge.Y)).Then(f => f.ClickUp(edge));
        var failed = new List<string>();
        // Listening starts before Play runs the queued drag, so the notice cannot be missed.
        // Exactly one is expected.
        Session.OnFailMagic += (_, text) => failed.Add(text);

        _b.Play();

        Assert.Equal([TextManager.GetText("magic_failed")], failed);
        Assert.Equal(uses, Session.GetCardUseCount("lightning_magic"));
        Assert.Null(_b.Deck.Marker);
        Assert.False(_b.Deck.UsingMagic);
    }

    [Fact]
    public void Letting_go_back_over_the_deck_ends_the_cast_without_a_notice()
    {
        StartFighting();
        MagicDeckCard card = _b.Deck.Cards.First();
        int uses = Session.GetCardUseCount("lightning_magic");
        Vector2 from = HudLayout.ScreenPoint(card), over = _b.ScreenOf(Target(card));
        _b.Script.Then(f => f.ClickDown(from));
        for (int i = 1; i <= 6; i++)
        {
            Vector2 p = Vector2.Lerp(from, over, i / 6f);
            _b.Script.Then(f => f.MovePointer(p.X, p.Y));
        }
        // The pointer comes back to the card and rests there for a second frame before the
        // release, so the deck has seen it over itself when the button goes up.
        _b.Script.Then(f => f.MovePointer(from.X, from.Y)).Then(f => f.MovePointer(from.X, from.Y)).Then(f => f.ClickUp(from));
        var failed = new List<string>();
        Session.OnFailMagic += (_, text) => failed.Add(text);

        _b.Play();

        // What separates this from a release at the screen edge is the missing notice; in both the
        // use count is unchanged and the marker is gone.
        Assert.Empty(failed);
        Assert.Equal(uses, Session.GetCardUseCount("lightning_magic"));
        Assert.False(_b.Deck.UsingMagic);
        Assert.Null(_b.Deck.Marker);
    }

    [Fact]
    public void The_next_wave_is_called_early_from_its_button_for_a_lumen_reward()
    {
        NextWaveUiController control = NextWaveUiController.Instance!;
        Assert.NotNull(control);
        SpawnManager spawner = Session.SpawnManager!;
        // Before the battle runs the first wave's plan is out, and the button takes no taps.
        Assert.NotNull(spawner.NextWaveEntitySettings);
        Assert.False(control.ButtonEnabled);
        Assert.False(control.Active);
        StartFighting();
        // Two waits are needed: the first wave has to spawn by itself, and the control then stays
        // grey for a while before the second may be called.
        _b.Fx.StepUntil(() => spawner.SpawnedWavesCount >= 1, "the first wave");
        _b.Fx.StepUntil(() => control.ButtonEnabled && control.Active, "the control turning white for the second wave");
        // White shows the button's generated picture in its own colours, and its caption plate in a button's.
        UISprite body = control.SceneObject.GetComponent<UISprite>()!;
        Assert.Contains(body, control._sprites);
        Assert.Equal(Color.White, body.Color);
        UIWidget plate = Assert.Single(control._sprites, w => w.SceneObject.Name == "CaptionBack");
        Assert.Equal(HudLayout.ButtonColor, plate.Color);
        Assert.Equal(HudInfoTemplates.NextWaveSprite, body.SpriteName);
        Assert.False(UISprites.IsPlaceholder(UISprites.Get(body.SpriteName!)));
        Assert.InRange(control.Fill, 0f, 1f);
        var rewards = new List<float>();
        // A reward without an entity does not come from a kill, so this filter keeps creeps killed
        // meanwhile out of the list and leaves the one for the early call.
        Session.OnLumenReward += (entity, amount) => { if (entity is null) rewards.Add(amount); };
        // Both baselines are taken right before the tap; taken any earlier, the frames stepped in
        // the waits could have changed them.
        int waves = spawner.SpawnedWavesCount, lumen = Session.SessionCurrency;

        _b.Click(control);

        Assert.Equal(waves + 1, spawner.SpawnedWavesCount);
        float reward = Assert.Single(rewards);
        Assert.InRange(reward, 1f, 4f);
        // The reward is a float and its whole part is paid: a reward of 2.7 would add 2. The
        // notice checked below must show that same whole number.
        Assert.Equal(lumen + (int)reward, Session.SessionCurrency);
        Assert.Equal($"[FFFFFF]{Session.SessionCurrency}", Indicators.LumenText);
        Assert.Contains(_b.Hud.EntityNotificationsPanel!.RewardNotices, n => n.SceneObject.ActiveSelf && n.Text.Contains(((int)reward).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
        // The reward sends the control back to its grey wait.
        Assert.False(control.Active);
        Assert.False(control.CallPending);
    }

    [Fact]
    public void The_info_button_opens_the_infocard_of_the_next_waves_first_enemy()
    {
        NextWaveUiController control = NextWaveUiController.Instance!;
        // The first entry of the next wave's plan is remembered before the tap, then compared by
        // reference with the settings found for the window's card type.
        EntitySettings first = Session.SpawnManager!.NextWaveEntitySettings![0].Settings;

        _b.Click(control._infoButton!.GetComponent<UISprite>()!);

        var context = Assert.IsType<InfocardWindowContext>(Ui.Require<WindowController>().ActiveContext);
        Assert.Equal(NewInfocard.OpenedFromPlace.Preview, context.From);
        Assert.Equal(NewInfocard.Buttons.None, context.ButtonsToShow);
        Assert.Null(context.EntityModifiers);
        Assert.Same(first, SettingsStorage.GetEntitySettingsByCardType(context.CardType));
    }

    [Fact]
    public void A_press_on_the_grey_button_waits_and_is_carried_out_as_it_turns_white()
    {
        NextWaveUiController control = NextWaveUiController.Instance!;
        SpawnManager spawner = Session.SpawnManager!;
        StartFighting();
        // The button takes taps as soon as the next plan is out, while the control is still grey.
        // That gap between ButtonEnabled and Active is what this test needs.
        _b.Fx.StepUntil(() => spawner.SpawnedWavesCount >= 1 && control.ButtonEnabled, "the second wave's plan");
        Assert.False(control.Active);
        int waves = spawner.SpawnedWavesCount;

        // The tap is remembered in CallPending and spawns nothing yet; the wave comes in a later
        // frame, and the pending mark must be cleared with it.
        _b.Click(control);
        Assert.True(control.CallPending);
        Assert.Equal(waves, spawner.SpawnedWavesCount);
        _b.Fx.StepUntil(() => spawner.SpawnedWavesCount > waves, "the pending call");

        Assert.False(control.CallPending);
    }

    [Fact]
    public void Spell_timers_count_down_in_battle_time_and_are_reused_once_they_ended()
    {
        StartFighting();
        // One short timer and two long ones: the first ends during the test and frees its view,
        // while the others keep running and hold theirs.
        Indicators.ShowMagicLifeTime("lightning_magic_small", 1f);
        Indicators.ShowMagicLifeTime("lightning_magic_small", 5f);
        Indicators.ShowMagicLifeTime("lightning_magic_small", 5f);
        Assert.Equal(3, Indicators.MagicTimers.Count);
        Assert.Equal("1.0", Indicators.MagicTimers[0].Text);
        _b.Click(Indicators._pauseToggle!);
        // Thirty frames pass while the battle is paused, yet the second timer must still read 5.0,
        // so the timers do not run on real time.
        _b.Fx.Step(30);
        Assert.Equal("5.0", Indicators.MagicTimers[1].Text);
        _b.Click(Indicators._pauseToggle!);
        // Ninety frames are 1.5 s, or 1.65 s of battle time at 1.1. The 1 s timer has ended, and a
        // 5 s one stands near 3.35, less what the taps' own frames took.
        _b.Fx.Step(90);

        Assert.True(Indicators.MagicTimers[0].NotDisplayed);
        Assert.False(Indicators.MagicTimers[0].SceneObject.ActiveSelf);
        Assert.InRange(Indicators.MagicTimers[1].LifeTime, 3f, 4.5f);
        // The new timer takes the view that ended, so the count stays at three and index 0 shows
        // the new time.
        Indicators.ShowMagicLifeTime("lightning_magic_small", 2f);
        Assert.Equal(3, Indicators.MagicTimers.Count);
        Assert.False(Indicators.MagicTimers[0].NotDisplayed);
        Assert.Equal("2.0", Indicators.MagicTimers[0].Text);
    }

    // A widget's rectangle in the bar's own space: left, bottom, right, top.
    private static (float L, float B, float R, float T) RectIn(Transform space, UIWidget w)
    {
        // Corner 0 is the bottom left and corner 2 the top right. Converting both into the given
        // space makes rectangles of different widgets comparable, provided the same space is used
        // for each.
        Vector3[] c = w.WorldCorners;
        Vector3 bl = space.InverseTransformPoint(c[0]), tr = space.InverseTransformPoint(c[2]);
        return (bl.X, bl.Y, tr.X, tr.Y);
    }

    [Fact]
    public void A_Lumen_reward_earned_at_any_edge_of_the_screen_shows_its_whole_number_and_rise_on_it()
    {
        Entity tower = StartFighting();
        SessionEntityNotifications notices = _b.Hud.EntityNotificationsPanel!;
        // The visible area is taken in the notification panel's own space, the one RectIn converts
        // the drawn widgets into below.
        Bounds screen = TutorialMessage.ScreenArea(notices.Transform, notices.SceneObject.Layer)!.Value;
        Transform body = tower.View!.MainTransform;
        Vector3 home = body.Position;
        // Far past each side and corner of the board: a creep just come in, or one leaving at the screen's edge.
        foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (-1, -1), (1, -1), (-1, 1) })
        {
            body.Position = home + new Vector3(dx * 60f, 0f, dz * 60f);
            // Three amounts give numbers of one, three and four digits; the wider the text, the
            // further it must be kept from the side.
            foreach (float lumen in new[] { 5f, 100f, 1250f })
            {
                notices.ShowLumenReward(tower, lumen);
                EntityRewardNotification notice = notices.RewardNotices[^1];
                // What it draws (the Lumen sign beside the number, as printed), where it starts; it rises its whole rise from there.
                float left = float.MaxValue, right = float.MinValue, bottom = float.MaxValue, top = float.MinValue;
                foreach (UIWidget w in notice.SceneObject.GetComponentsInChildren<UIWidget>())
                {
                    var r = RectIn(notices.Transform, w);
                    (left, right, bottom, top) = (MathF.Min(left, r.L), MathF.Max(right, r.R), MathF.Min(bottom, r.B), MathF.Max(top, r.T));
                }
                Assert.True(left >= screen.Min.X && right <= screen.Max.X, $"({dx}, {dz}) +{lumen}: drawn from x {left} to {right} on a screen {screen.Min.X} to {screen.Max.X}");
                // The notice moves upwards, so the rise is added to the top alone; the bottom is
                // lowest where it starts.
                Assert.True(bottom >= screen.Min.Y && top + SessionEntityNotifications.RewardRise <= screen.Max.Y,
                    $"({dx}, {dz}) +{lumen}: drawn from y {bottom} to {top} (and its rise) on a screen {screen.Min.Y} to {screen.Max.Y}");
                notice.Finish();
            }
        }
        body.Position = home;
    }

    [Fact]
    public void Every_hit_bar_is_one_small_framed_bar_whose_fill_stays_inside_its_frame_and_over_the_bars_before_it()
    {
        StartFighting();
        SessionEntityNotifications notices = _b.Hud.EntityNotificationsPanel!;
        // The creeps come and are hit, or the tower just built shows its bar: some bar shows.
        _b.Fx.StepUntil(() => notices.VisibleHealthBars > 0, "a hit bar");
        _b.Fx.Step();
        Assert.True(notices.VisibleHealthBars > 0);
        var widgets = new List<UIWidget>();
        for (int i = 0; i < notices.VisibleHealthBars; i++)
        {
            UIProgressBar bar = notices.HealthBars[i];
            UIWidget frame = bar.Transform.Find(HudBuildTemplates.HealthFrameName)!.SceneObject.GetComponent<UIWidget>()!;
            var f = RectIn(bar.Transform, frame);
            var track = RectIn(bar.Transform, bar.Background!);
            var fill = RectIn(bar.Transform, bar.Foreground!);
            // About a creep's width on the screen, and thick enough to read.
            Assert.InRange(f.R - f.L, 56f, 84f);
            Assert.InRange(f.T - f.B, 10f, 20f);
            // The frame shows round the track on every side; the fill starts at the track's left and takes the value's share of it.
            Assert.True(track.L - f.L >= 1.5f && f.R - track.R >= 1.5f && track.B - f.B >= 1.5f && f.T - track.T >= 1.5f, $"track {track} in frame {f}");
            Assert.Equal(track.L, fill.L, 1);
            Assert.Equal(track.B, fill.B, 1);
            Assert.Equal(track.T, fill.T, 1);
            // (A widget's size is whole units.)
            Assert.InRange(fill.R - fill.L, (track.R - track.L) * bar.Value - 1f, (track.R - track.L) * bar.Value + 1f);
            // Each bar's frame, track and fill lie over every bar made before it, so overlapping bars never mix.
            widgets.AddRange([frame, bar.Background!, bar.Foreground!]);
        }
        // The list holds frame, track and fill for each bar in turn. Depths rising strictly along
        // it give both rules at once: the fill lies over its own track and frame, and a later bar
        // lies wholly over an earlier one.
        for (int i = 1; i < widgets.Count; i++) Assert.True(widgets[i].Depth > widgets[i - 1].Depth, $"{widgets[i].SceneObject.Name} {i}");
    }

    [Fact]
    public void The_full_cinematic_locks_the_ui_until_a_tap_and_hands_the_boss_to_its_callback()
    {
        StartFighting();
        CinematicUiController cinematic = _b.Hud.CinematicController!;
        // An entity held in its cinematic state (not ticked by the battle, which would end the state).
        Entity boss = EntityBuilder.Build(new EntitySettings { Key = "test_boss", PrefabName = "placeholder_magic", Flags = EntityFlags.Creep | EntityFlags.Boss, Components = [] }, null, null);
        boss.State = EntityStates.Cinematic;
        Entity? ended = null;

        // This callback takes the entity, so the caller gets the boss back. It must not run while
        // the cinematic shows; five frames pass before the tap to prove that.
        cinematic.ShowCinematic(boss, e => ended = e);

        Assert.True(cinematic.IsShown);
        Assert.False(Ui.EnableInput);
        Assert.Equal(TextManager.ParseAndFormat(boss.Key + "_title").ToUpperInvariant(), cinematic.Title);
        Assert.Equal(TextManager.ParseAndFormat(boss.Key + "_cinematic_description"), cinematic.Description);
        _b.Fx.Step(5);
        Assert.Null(ended);
        // The tap lands at the middle of the screen while Ui.EnableInput is false, so the
        // cinematic has to notice it in spite of the UI being locked.
        _b.Script.Click(new Vector2(640, 360));
        _b.Play();

        Assert.Same(boss, ended);
        Assert.False(cinematic.IsShown);
        Assert.True(Ui.EnableInput);
        cinematic.Hide();
        Assert.Same(boss, ended);
    }

    [Fact]
    public void The_full_cinematic_ends_when_the_boss_leaves_its_cinematic_state()
    {
        StartFighting();
        CinematicUiController cinematic = _b.Hud.CinematicController!;
        Entity boss = EntityBuilder.Build(new EntitySettings { Key = "test_boss", PrefabName = "placeholder_magic", Flags = EntityFlags.Creep | EntityFlags.Boss, Components = [] }, null, null);
        boss.State = EntityStates.Cinematic;
        int ended = 0;
        cinematic.ShowCinematic(boss, () => ended++);
        _b.Fx.Step(3);
        Assert.Equal(0, ended);

        // The cinematic watches the entity's state: one frame after the boss becomes Alive it has
        // closed, run its callback once and unlocked the UI.
        boss.State = EntityStates.Alive;
        _b.Fx.Step();

        Assert.Equal(1, ended);
        Assert.False(cinematic.IsShown);
        Assert.True(Ui.EnableInput);
    }

    [Fact]
    public void Leaving_the_battle_during_a_cinematic_leaves_the_ui_unlocked()
    {
        StartFighting();
        CinematicUiController cinematic = _b.Hud.CinematicController!;
        Entity boss = EntityBuilder.Build(new EntitySettings { Key = "test_boss", PrefabName = "placeholder_magic", Flags = EntityFlags.Creep | EntityFlags.Boss, Components = [] }, null, null);
        boss.State = EntityStates.Cinematic;
        int ended = 0;
        cinematic.ShowCinematic(boss, () => ended++);
        Assert.False(Ui.EnableInput);

        // Going to the map cuts the cinematic short. The lock must be released, but the callback
        // stays unrun, even when Hide is called afterwards, because the battle it belonged to has
        // been left.
        Ui.SwitchToMap();

        Assert.True(Ui.EnableInput);
        Assert.False(Ui.HoldsLayerLock(cinematic.SceneObject));
        Assert.Equal(0, ended);
        cinematic.Hide();
        Assert.Equal(0, ended);
    }

    [Theory]
    [InlineData("the next wave's infocard")]
    [InlineData("the hints")]
    [InlineData("the choice of three")]
    public void A_window_opened_over_the_battle_is_drawn_over_the_whole_hud_and_its_tint_and_takes_the_taps_on_its_buttons(string opened)
    {
        WindowController windows = Ui.Require<WindowController>();
        switch (opened)
        {
            case "the next wave's infocard":
                _b.Click(NextWaveUiController.Instance!._infoButton!.GetComponent<UISprite>()!);
                break;
            case "the hints":
                _b.Click(Indicators._tutorialButton!);
                break;
            default:
                // A window the stack brings over the battle, whatever opened it.
                Ui.ShowWindow(new ChooseThreeWindowContext());
                break;
        }
        // The wait lets the window finish opening; its tint and panels are compared once they have
        // settled.
        _b.Fx.Step(30);
        var window = (Component)windows.WindowFor(windows.ActiveContext!.GetType())!;
        Assert.True(window.SceneObject.ActiveInHierarchy, opened + " is not shown");

        // The draw order: every panel of the HUD that draws anything comes before the window's tint and the window.
        List<UIPanel> order = [.. UIPanel.All];
        // IndexOf gives -1 for a panel that is not in the list, and the smaller of the two
        // positions keeps that -1, so a missing window or tint fails the next check.
        int tint = order.IndexOf(Ui.Require<CommonTint>().SceneObject.GetComponent<UIPanel>()!);
        int below = Math.Min(tint, order.IndexOf(window.SceneObject.GetComponent<UIPanel>()!));
        Assert.True(tint >= 0 && below >= 0, "the window's or the tint's panel is not drawn");
        // Looks from the lower of tint and window upwards for HUD panels that really draw: active,
        // not faded out, and holding a widget that can be seen. Empty or transparent panels may
        // sit there without covering anything.
        string[] over = [.. order.Skip(below).Where(p => p.IsActiveAndEnabled && p.FinalAlpha > 0.01f && IsWithin(p.Transform, _b.Hud.Transform)
                && p.Widgets.Any(w => w.IsActiveAndEnabled && w.Color.A > 0.01f))
            .Select(p => $"{p.Transform.GetPath()} (depth {p.Depth})")];
        Assert.True(over.Length == 0, $"drawn over {opened} or its tint: {string.Join(", ", over)}");

        // Its button (take the card, or leave) takes a tap on its middle.
        Component button = windows.ActiveContext is ChooseThreeWindowContext ? windows.ChooseThreeWindow!.TakeButton! : windows.BackKeyButton()!;
        // The tap may hit the button itself or something inside it; both count. Anything else on
        // that point would be taking the tap away from the window.
        Assert.True(UICamera.Raycast(HudLayout.ScreenPoint(button), out SceneObject? hit) && hit is not null
            && (ReferenceEquals(hit, button.SceneObject) || IsWithin(hit.Transform, button.Transform)), $"a tap on {button.Transform.GetPath()} reaches {hit?.Transform.GetPath()}");
    }

    [Theory]
    [InlineData("the hit points", 85f, 682f)]
    [InlineData("the Lumen", 247f, 682f)]
    [InlineData("the waves", 356f, 682f)]
    [InlineData("the top left corner", 20f, 705f)]
    [InlineData("the left edge beside the read-outs", 15f, 640f)]
    [InlineData("the pause button", 1241f, 682f)]
    [InlineData("the hint button", 1095f, 682f)]
    [InlineData("the magic deck", 640f, 60f)]
    [InlineData("the next wave button", 1207f, 90f)]
    [InlineData("the open field", 640f, 400f)]
    public void A_wave_edge_marker_stands_clear_of_the_hud_wherever_its_spawn_is_seen(string under, float x, float y)
    {
        // The battle camera moved so that the spawn tile of the next wave shows at (x, y) on the 1280 x 720 screen.
        Node spawn = Session.SpawnManager!.NextWaveEntitySettings![0].Node;
        Camera camera = Session.SessionCamera!;
        // The camera controller is switched off so that it cannot move the camera back while
        // frames are stepped.
        Session.CameraController!.Enabled = false;
        Ray ray = camera.ScreenPointToRay(new Vector2(x, y));
        // Follows the ray through (x, y) down to the height of the spawn node. With an origin
        // height of 10, a direction of -0.5 and a node at height 0 the factor is (0 - 10) / -0.5 =
        // 20.
        Vector3 seen = ray.Origin + ray.Direction * ((spawn.CenterPosition.Y - ray.Origin.Y) / ray.Direction.Y);
        // The camera moves without turning, so shifting it by the difference between the node and
        // the seen point brings the node under (x, y). The next check allows one pixel of error.
        camera.Transform.Position += spawn.CenterPosition - seen;
        Assert.True(Vector2.Distance(_b.ScreenOf(spawn), new Vector2(x, y)) < 1f, $"the spawn shows at {_b.ScreenOf(spawn)}");
        _b.Fx.Step(2);

        NextWaveIndicator marker = _b.Hud.WaveIndicators!.Indicators[0];
        Assert.True(marker.SceneObject.ActiveInHierarchy);
        UIWidget[] drawn = [.. marker.SceneObject.GetComponentsInChildren<UIWidget>(false).Where(w => w.IsActiveAndEnabled)];
        // Joins the rectangles of the marker's visible widgets into one that encloses them.
        // Aggregate without a seed throws on an empty list, so a marker drawing nothing fails
        // here.
        Rect footprint = drawn.Select(ScreenRect).Aggregate((a, b) => Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.XMax, b.XMax), MathF.Max(a.YMax, b.YMax)));
        Assert.True(footprint.X >= 0 && footprint.Y >= 0 && footprint.XMax <= Screen.Width && footprint.YMax <= Screen.Height, $"the marker at {footprint} leaves the screen");
        // Every widget the read-outs' panel and the magic deck show, but the wave-edge markers themselves.
        Transform marks = _b.Hud.WaveIndicators.Transform;
        // A widget counts as covered when it shares more than half a pixel with the marker on both
        // axes, so rounding at touching edges is let through. The markers are left out, as they
        // would otherwise cover themselves.
        string[] covered = [.. Indicators.SceneObject.GetComponentsInChildren<UIWidget>(false).Concat(_b.Deck.SceneObject.GetComponentsInChildren<UIWidget>(false))
            .Where(w => w.IsActiveAndEnabled && w.Color.A > 0.01f && !IsWithin(w.Transform, marks))
            .Where(w => ScreenRect(w) is var at && MathF.Min(at.XMax, footprint.XMax) - MathF.Max(at.X, footprint.X) > 0.5f
                && MathF.Min(at.YMax, footprint.YMax) - MathF.Max(at.Y, footprint.Y) > 0.5f)
            .Select(w => w.Transform.GetPath())];
        Assert.True(covered.Length == 0, $"with its spawn under {under} the marker at {footprint} covers {string.Join(", ", covered)}");
        if (under == "the open field")
        {
            // Clear of the HUD, it stands on its spawn.
            Vector2 at = HudLayout.ScreenPoint(marker._pivot!);
            Assert.True(Vector2.Distance(at, new Vector2(x, y)) < 1f, $"the marker stands at {at}");
        }
    }

    // A widget's rectangle on the screen in pixels (y up), through the UI camera.
    private static Rect ScreenRect(UIWidget widget)
    {
        Vector3[] corners = widget.WorldCorners;
        Vector3 a = Ui.MainCamera!.WorldToScreenPoint(corners[0]), b = Ui.MainCamera.WorldToScreenPoint(corners[2]);
        // The smaller and larger value of each axis are picked out, so the rectangle is the right
        // way round whichever corner projects further left or lower.
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>
    /// Walks up the parents from inner and compares by reference. It starts at inner itself, so a
    /// transform counts as being within itself.
    /// </summary>
    private static bool IsWithin(Transform inner, Transform outer)
    {
        for (Transform? t = inner; t is not null; t = t.Parent) if (ReferenceEquals(t, outer)) return true;
        return false;
    }

    /// <summary>
    /// At scale 0 battle time stands still and at 4 it runs fourfold, so a banner timed in battle
    /// time would fail one case or the other.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(4f)]
    public void The_soft_banner_hides_after_its_time_in_real_seconds_whatever_the_battle_speed(float timeScale)
    {
        StartFighting();
        CinematicUiController cinematic = _b.Hud.CinematicController!;
        string? ended = null;
        cinematic.ShowSoftCinematic("test_boss", k => ended = k);
        Time.TimeScale = timeScale;
        Assert.True(Ui.EnableInput);
        // Stops ten frames short of the timeout and then steps twenty, ending ten frames past it.
        // For a timeout of 3 s that would be frame 170, still shown, and frame 190, gone.
        _b.Fx.Step((int)(cinematic._softTimeout * 60f) - 10);
        Assert.True(cinematic.IsShown);
        _b.Fx.Step(20);
        // The time scale is static, so it is set back to 1 before the closing checks.
        Time.TimeScale = 1f;

        Assert.False(cinematic.IsShown);
        Assert.Equal("test_boss", ended);
    }
}

/// <summary>
/// Covers the castle battle, which opens in a paused set-up phase. There the pause button starts
/// the fight, and what it does first depends on the budget that is left.
/// </summary>
public sealed class CastleHudTests : IDisposable
{
    private readonly HudBattle _b = new(SessionMode.Castle);

    public void Dispose() => _b.Dispose();

    [Fact]
    public void In_a_castle_battle_the_pause_button_starts_the_fight_after_the_budget_question()
    {
        SessionManager session = _b.Session;
        // The set-up phase is ready some frames after the battle has been entered; the paused
        // state and the toggle are compared after that.
        _b.Fx.StepUntil(() => session.CastleSessionInitialized, "the castle's set-up phase");
        Assert.Equal((SessionManager.State.Paused, true), (session.SessionState, _b.Indicators.PauseToggle));
        var modal = Ui.Require<ModalController>();

        // Budget is left: the toggle stays on and the player is asked.
        _b.Click(_b.Indicators._pauseToggle!);
        Assert.Equal((SessionManager.State.Paused, true), (session.SessionState, _b.Indicators.PauseToggle));
        Assert.False(session.IsCastleAlreadyStarted());
        Assert.Equal(TextManager.GetText(CastleExt.WarningBudgetNotExhausted), modal.DialogView.Message);

        // Agreeing to the question is what starts the fight. Until then the tap has changed
        // neither the session nor the toggle.
        modal.DialogView.ButtonViews.Single(v => v.Caption == TextManager.GetText(ModalController.Texts.Yes)).Click();
        _b.Fx.Step();

        Assert.True(session.IsCastleAlreadyStarted());
        Assert.Equal((SessionManager.State.Active, false), (session.SessionState, _b.Indicators.PauseToggle));
    }

    [Fact]
    public void An_overspent_castle_budget_keeps_the_fight_from_starting_and_explains_it_once()
    {
        SessionManager session = _b.Session;
        _b.Fx.StepUntil(() => session.CastleSessionInitialized, "the castle's set-up phase");
        // Sales cannot pay for more than the budget holds; an overspent budget comes from towers placed before.
        session.SessionProgress.SellCurrency = 0;
        session.SessionProgress.LeftCurrency = -5;
        var modal = Ui.Require<ModalController>();
        var alerts = new List<string?>();

        _b.Click(_b.Indicators._pauseToggle!);
        alerts.Add(modal.DialogView.Message);
        modal.DialogView.ButtonViews[0].Click();
        _b.Fx.Step();
        // The second tap meets the same overspent budget after the alert was dismissed. No dialog
        // may open again, and the castle still must not start.
        _b.Click(_b.Indicators._pauseToggle!);

        Assert.Equal([TextManager.GetText(CastleExt.WarningNotEnoughBudget)], alerts);
        Assert.False(modal.DialogView.SceneObject.ActiveSelf);
        Assert.False(session.IsCastleAlreadyStarted());
        Assert.Equal((SessionManager.State.Paused, true), (session.SessionState, _b.Indicators.PauseToggle));
    }
}
