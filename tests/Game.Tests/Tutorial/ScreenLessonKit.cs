using Engine;
using Engine.Ui;
using Game.Tests.Shell;
using Korv;
using Korv.Server;
using Korv.UserInterface;
using OstrelLog;

namespace Game.Tests.Tutorial;

/// <summary>
/// The running game for a lesson of the screens: started on the loopback server with the lessons
/// before it behind the player, the comic closed, and the helpers a test taps through a lesson with.
/// </summary>
public sealed class ScreenLessonKit : IDisposable
{
    public RootFixture Fx { get; } = new();

    public void Dispose() => Fx.Dispose();

    public static TutorialUi Overlay => Ui.Require<TutorialUi>();

    public PlayerProfile Profile => Core.PlayerProfile!;

    public ScenarioController Controller => Core.ScenarioController!;

    public static WindowController Windows => Ui.Require<WindowController>();

    /// <summary>The loopback server the game plays against once started, whose faults a test may switch.</summary>
    public LoopbackServer? Server { get; private set; }

    /// <summary>Starts the game; the first two lessons are finished and the lessons run afresh.</summary>
    public void Start()
    {
        Server = new LoopbackServer(Fx.DataFolder);
        Core core = StartScene.Build(Server);
        Fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        // Behind the player too: the choose-one-of-three window and the start offers, which a level from 2 brings on the map.
        foreach (ProfileRegistryKeys done in new[] { ProfileRegistryKeys.FirstCombatScenario, ProfileRegistryKeys.MapMoveAfterFirstCombatScenario,
            ProfileRegistryKeys.ChooseThreeDone, ProfileRegistryKeys.ActivateStartOffersDone })
            Profile.Registry!.SetNumberValue(done, 1);
        if (Windows.ComicWindow!.IsActive) Ui.CloseWindow();
        Controller.Stop();
        Controller.Restart();
        Fx.Step(5);
    }

    public void SetLevel(int level) => (Profile.Data.Level, Profile.Data.ActualLevel) = (level, level);

    /// <summary>A new card of the type, at rarity 0, put into the collection.</summary>
    public RegularCardInstance Own(string typeId, float fuseExp = 0)
    {
        var card = (RegularCardInstance)CardInstanceHelper.InstantiateCardWithRarity(typeId, 0, CurrencyAction.Cheat);
        card.Upgrades.FuseExp = fuseExp;
        Profile.Collection!.AddCard(card);
        return card;
    }

    public static SceneObject Element(string id) => TutorialUi.FindTutorialElement(id)?.SceneObject ?? throw new Xunit.Sdk.XunitException("No tutorial element " + id);

    /// <summary>Taps the element as the player would: every tap handler of its object hears it.</summary>
    public static void Click(string elementId) => UIMessenger.Send<IClickHandler>(Element(elementId), h => h.OnClick());

    public static void Click(SceneObject target) => UIMessenger.Send<IClickHandler>(target, h => h.OnClick());

    public void StepUntilMessage(string key)
    {
        string text = TextManager.GetText(key);
        Assert.NotEqual(key, text);
        // A message whose words take a number the screen shows ("level [?]") is known by its key; the others by their words too.
        Fx.StepUntil(() => Overlay.MessageShown && Overlay.MessageKey == key && (Overlay.Message!.Text == text || text.Contains("[?]", StringComparison.Ordinal)),
            "the message " + key, 30);
    }

    /// <summary>
    /// Waits for the message with its continue mark and taps it; with <paramref name="pointed"/> false the message names what it
    /// lights without pointing at it (<see cref="LessonLayout.AssertClear"/>).
    /// </summary>
    public void TapMessage(string key, bool pointed = true)
    {
        StepUntilMessage(key);
        Assert.True(Overlay.Message!.ContinueShown, key + " waits for a tap");
        Fx.Step(1);
        LessonLayout.AssertClear(Overlay, key, pointed);
        Click(TutorialMessage.ClickArea);
    }

    /// <summary>Waits for the message that points at the element, lifted with the mark on it, and taps the element.</summary>
    public void TapPointed(string key, string elementId)
    {
        StepUntilMessage(key);
        Fx.StepUntil(() => TutorialUi.FindTutorialElement(elementId) is not null, "the element " + elementId, 10);
        Assert.True(Overlay.ClickItMark!.Visible, "the mark for " + elementId);
        // A lesson may start its wait a frame after the message.
        Fx.Step(2);
        LessonLayout.AssertClear(Overlay, key);
        Click(elementId);
    }

    /// <summary>Waits for the message that points at the lifted element with its own pointer, no mark shown, and taps the element.</summary>
    public void TapPointedByMessage(string key, string elementId)
    {
        StepUntilLiftedUnmarked(key, elementId);
        Assert.True(Overlay.Message!.PointerShown, "the message's pointer at " + elementId);
        LessonLayout.AssertClear(Overlay, key);
        Click(elementId);
    }

    /// <summary>
    /// Waits for the message whose lifted element the glow frames, neither the mark nor the message's pointer shown (no room for
    /// either round it), and taps the element.
    /// </summary>
    public void TapFramed(string key, string elementId)
    {
        StepUntilLiftedUnmarked(key, elementId);
        Assert.False(Overlay.Message!.PointerShown, "the message's pointer beside the glow round " + elementId);
        AssertFramed(elementId);
        LessonLayout.AssertClear(Overlay, key);
        Click(elementId);
    }

    // Waits for the message and its element, lifted with no mark on it.
    private void StepUntilLiftedUnmarked(string key, string elementId)
    {
        StepUntilMessage(key);
        Fx.StepUntil(() => TutorialUi.FindTutorialElement(elementId) is not null, "the element " + elementId, 10);
        Fx.Step(2);
        Assert.True(Overlay.IsLifted(Element(elementId)), elementId + " lifted");
        Assert.False(Overlay.ClickItMark!.Visible, "a mark for " + elementId);
    }

    /// <summary>The glow frames the element: all of it inside the glow's clear inside, a few pixels' slack given.</summary>
    public void AssertFramed(string elementId)
    {
        Assert.True(Overlay.Glow is { Framing: true }, "no glow frames " + elementId);
        LessonLayout.Rect glow = LessonLayout.OnScreen(Overlay.Glow!.Transform), at = LessonLayout.Drawn(Element(elementId).Transform)!.Value;
        Assert.True(at.X >= glow.X - 2f && at.Y >= glow.Y - 2f && at.Right <= glow.Right + 2f && at.Top <= glow.Top + 2f, $"the glow at {glow} leaves {elementId} at {at} outside");
    }

    /// <summary>The lesson is over and left nothing behind: no lock, tint, message, mark, glow, lifted object or held input.</summary>
    public void AssertLetGo()
    {
        // A glow let go fades out first (0.8 s).
        Fx.Step(60);
        Assert.False(BaseScenario.Locked);
        Assert.False(Overlay.TintShown);
        Assert.False(Overlay.MessageShown);
        Assert.False(Overlay.ClickItMark!.Visible);
        Assert.False(Overlay.Glow!.Visible);
        Assert.True(Ui.EnableInput);
        Assert.False(Ui.MissClickController!.IgnoreEvents);
        Assert.True(UICamera.ForceTouchEnabled);
        Assert.Equal(CollectionCardView.InteractionModes.Normal, CollectionCardView.InteractionMode);
    }

    public void AssertNoLessonErrors() =>
        Assert.DoesNotContain(Fx.Lines(LogLevel.Error), l => l.Contains("Scenario", StringComparison.Ordinal) || l.Contains("utorial", StringComparison.Ordinal));

    public bool Finished(ProfileRegistryKeys key) => Profile.Registry!.GetNumberValue(key, 0) == 1;
}
