using System.Collections;
using System.Numerics;
using Engine;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// The collection lesson on shards: the first time the collection, browsing its tower or magic
/// tab, holds a shard of that kind, it points at the shard and at the info panel's shard counter.
/// One plain step, run while the collection window is open.
/// </summary>
public sealed class ShardsScenario : BaseScenario
{
    public const string ShardForTutorial = "ShardForTutorial";
    public const string NoShardError = "Shards tutorial. Scenario has started, but shard is null.";
    public const string NoViewError = "Shards tutorial. Scenario has started, but shard wasn't found in collection tab.";

    public ShardsScenario()
    {
        AddStep(Step1,
            StepCondition.NotFinished(true),
            StepCondition.HasShardInCurrentTab());
    }

    /// <summary>Its messages stand clear of the card screens' controls and telling lines, which the player needs in sight.</summary>
    protected override IEnumerable<SceneObject> KeptInSight() => CardScreensInSight();

    public override ProfileRegistryKeys ScenarioKey => ProfileRegistryKeys.ShardsScenarioStarted;

    public override ProfileRegistryKeys ScenarioIndexKey => ProfileRegistryKeys.ShardsScenarioStepIndex;

    /// <summary>
    /// The first shard of the collection of the kind of the tab the browsing collection window on
    /// top shows (tower or magic); null on any other tab, mode or window.
    /// </summary>
    public static ICardInstance? ShardInCurrentTab(PlayerProfile profile)
    {
        if (Ui.Get<WindowController>()?.ActiveContext is not CollectionWindowContext { Mode: CollectionWindow.Mode.CollectionWithInfo } context) return null;
        CardInstanceKind kind;
        if (context.ActiveTab == CollectionWindow.TabKind.Tower) kind = CardInstanceKind.Tower;
        else if (context.ActiveTab == CollectionWindow.TabKind.Magic) kind = CardInstanceKind.Magic;
        else return null;
        return profile.Collection?.AllCards().FirstOrDefault(c => c.IsShard && c.Kind == kind);
    }

    private IEnumerator Step1()
    {
        Lock();
        TutorialUi overlay = TutorialUi ?? throw new TutorialStepStoppedException("No tutorial overlay");
        CollectionWindow window = Ui.Get<WindowController>()?.CollectionWindow ?? throw new TutorialStepStoppedException("No collection window");
        PlayerProfile profile = PlayerProfile ?? throw new TutorialStepStoppedException("No profile");
        SetInteractionMode(CollectionCardView.InteractionModes.ClickOnly);
        ICardInstance shard = ShardInCurrentTab(profile) ?? throw new InvalidOperationException(NoShardError);
        CollectionWindow.TabKind kind = shard.Kind == CardInstanceKind.Tower ? CollectionWindow.TabKind.Tower : CollectionWindow.TabKind.Magic;
        CollectionTab tab = window.GetTab(kind);
        CollectionCardView view = tab.CreatedCardViews.FirstOrDefault(v => ReferenceEquals(v.CardInstance, shard)) ?? throw new InvalidOperationException(NoViewError);
        tab.FocusOn(view);
        window.TrySetInfoFosuc(kind, shard);
        overlay.ShowFilledTint();
        AddTutorialElementToGo(view.SceneObject, ShardForTutorial);
        Lift(ShardForTutorial);
        overlay.ShowGlowOnFrontObjects();
        // The card the shard is a piece of, on the info panel, stays in sight; and, as they gather, the count of its shards.
        CollectionInfo? info = window.GetCurrentCollectionInfo();
        yield return TapMessage(Keys.Shard, TMAlign.Center, FuseScenario.CardOnPanel(info));

        overlay.HideMessage();
        yield return TapMessage(Keys.Collect, TMAlign.Center);
        overlay.HideMessage();
        yield return TapMessage(Keys.Assemble, TMAlign.Center, [.. FuseScenario.CardOnPanel(info), info?.ShardsGo]);

        overlay.HideMessage();
        overlay.Glow?.Hide(false);
        PutBack(ShardForTutorial);
        SceneObject? counter = window.GetCurrentCollectionInfo()?.ShardsGo;
        if (counter is not null)
        {
            Lift(counter);
            overlay.Glow?.Frame([counter]);
        }
        // "How many you have": the shard in the row, its own count on it, and the card's name stay in sight beside the counter.
        yield return TapMessage(Keys.Counter, TMAlign.HalfBottom, [view.SceneObject, .. FuseScenario.CardOnPanel(info)]);

        overlay.HideMessage();
        overlay.Glow?.Hide(false);
        if (counter is not null) PutBack(counter);
        yield return TapMessage(Keys.Where, TMAlign.Center);

        overlay.HideMessage();
        overlay.HideTint();
        Finish();
        SetInteractionMode(CollectionCardView.InteractionModes.Normal);
        Unlock();
    }

    [TextKeySource]
    public static class Keys
    {
        public const string Shard = "tutorial_shards_1";
        public const string Collect = "tutorial_shards_2";
        public const string Assemble = "tutorial_shards_3";
        public const string Counter = "tutorial_shards_4";
        public const string Where = "tutorial_shards_5";
    }
}
