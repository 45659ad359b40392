using System.Collections;
using System.Numerics;
using Engine;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// The map lesson on runes, from level 8, once the player owns a rune that fits one of his cards,
/// has played two battles with a rune and never inserted one: it leads into the collection, to the
/// card, into its infocard's runes mode, picks the rune, has the player insert it and explains the
/// sockets and the rune stats of the collection's panel. One on-map step without a name; finished
/// once the rune is in.
/// </summary>
public sealed class RunesScenario : BaseScenario
{
    public const int MinLevel = 8;

    /// <summary>The battles played with a rune before the lesson comes.</summary>
    public const int BattlesWithRune = 2;

    public const string CardForRune = "CardForRune", RunesStats = "RunesStats", MergeButton = "RuneMergeButton";

    /// <summary>The ids the infocard and its runes panel carry.</summary>
    public const string InfocardRunesButton = "InfocarRunesBtn", RunesPanelId = "RunesPanel", RuneDescription = "RuneDescription", InsertButton = "BtnInsertRune";

    public const string NoCardOrRuneError = "Runes tutorial. Scenario has started, but card for rune or rune is null.";
    public const string NoViewError = "Runes tutorial. Scenario has started, but card for rune wasn't found in collection tab.";

    public RunesScenario()
    {
        AddOnMapStep(Step1,
            StepCondition.NotFinished(true),
            StepCondition.HasRuneAndCardForRune(),
            StepCondition.HasLevel(MinLevel, -1),
            StepCondition.NotNeedShowWindows());
    }

    /// <summary>Its messages stand clear of the card screens' controls and telling lines, which the player needs in sight.</summary>
    protected override IEnumerable<SceneObject> KeptInSight() => CardScreensInSight();

    public override ProfileRegistryKeys ScenarioKey => ProfileRegistryKeys.RunesScenarioStarted;

    public override ProfileRegistryKeys ScenarioIndexKey => ProfileRegistryKeys.RunesScenarioStepIndex;

    /// <summary>
    /// Of the tower and magic cards (no shard, no enchant) that take some rune, the one with the most
    /// fuse experience (the first reached on a tie, runes walked first), with the first rune that reached it.
    /// </summary>
    public static (ICardInstance? Card, ICardInstance? Rune) GetRuneAndCard(IEnumerable<ICardInstance> collection)
    {
        List<ICardInstance> all = [.. collection];
        List<ICardInstance> candidates = [.. all.Where(c => c.Kind is CardInstanceKind.Magic or CardInstanceKind.Tower && !c.IsShard && !CollectionTab.IsCardEnchant(c))];
        ICardInstance? card = null, rune = null;
        foreach (ICardInstance r in all)
        {
            if (r.Kind != CardInstanceKind.Rune) continue;
            foreach (ICardInstance candidate in candidates)
            {
                if (!InfocardHelpers.CanInsertRune(candidate, r)) continue;
                if (card is null || candidate.Upgrades.FuseExp > card.Upgrades.FuseExp)
                {
                    card = candidate;
                    rune = r;
                }
            }
        }
        return (card, rune);
    }

    private IEnumerator Step1()
    {
        Lock();
        TutorialUi overlay = TutorialUi ?? throw new TutorialStepStoppedException("No tutorial overlay");
        WindowController windows = Ui.Get<WindowController>() ?? throw new TutorialStepStoppedException("No windows");
        PlayerProfile profile = PlayerProfile ?? throw new TutorialStepStoppedException("No profile");
        SetInteractionMode(CollectionCardView.InteractionModes.ClickOnly);
        overlay.ShowFilledTint();
        yield return TapCollectionButton(Keys.OpenCollection);

        overlay.HideMessage();
        overlay.ClickItMark?.Hide();
        PutBack(FuseScenario.OpenCollectionButton);
        CollectionWindow window = windows.CollectionWindow ?? throw new TutorialStepStoppedException("No collection window");
        (ICardInstance? card, ICardInstance? rune) = GetRuneAndCard(profile.Collection?.AllCards() ?? []);
        if (card is null || rune is null) throw new InvalidOperationException(NoCardOrRuneError);
        bool tower = card.Kind == CardInstanceKind.Tower;
        if (tower) window.SelectTowers();
        else window.SelectMagic();
        yield return null;

        CollectionTab tab = window.GetTab(tower ? CollectionWindow.TabKind.Tower : CollectionWindow.TabKind.Magic);
        CollectionCardView view = tab.CreatedCardViews.FirstOrDefault(v => ReferenceEquals(v.CardInstance, card)) ?? throw new InvalidOperationException(NoViewError);
        tab.FocusOn(view);
        CollectionInfo info = window.GetCurrentCollectionInfo() ?? throw new TutorialStepStoppedException("No collection info panel");
        AddTutorialElementToGo(view.SceneObject, CardForRune);
        bool skipSelect = ReferenceEquals(info.CardView, view) && info.SceneObject.ActiveSelf;
        if (!skipSelect)
        {
            yield return TapLifted(CardForRune, Keys.SelectCard, TMAlign.HalfTop);
        }

        yield return TapLifted(CardForRune, skipSelect ? Keys.OpenShownCard : Keys.OpenCard, TMAlign.HalfTop);
        // The sockets the runes mode shows are under the card's picture, just above the button, and the infocard's other modes
        // stand beside it, so neither the mark nor the message's pointer finds room there: the glow frames the button to tap. "The
        // card's" sockets, its face and its title stay in sight beside it.
        SceneObject? runeFrame = windows.NewInfocard?.CurrentView?._runeFrame;
        Lift(InfocardRunesButton);
        overlay.Glow?.Frame(InfocardRunesButton);
        yield return TapLifted(InfocardRunesButton, Keys.RunesMode, TMAlign.HalfBottom, speaksOf: [runeFrame, .. FuseScenario.CardOnInfocard(windows.NewInfocard)], noMark: true);
        overlay.Glow?.Hide(true);
        RunesPanel panel = windows.NewInfocard?.RunesPanel ?? throw new TutorialStepStoppedException("No runes panel");
        // "The runes you own that fit": the panel's list, its title and sort line with it, lit and framed; the chosen rune's box and
        // the buttons under the list, which the words do not speak of yet, stay in the dark.
        List<SceneObject> list = [.. panel.ListParts];
        foreach (SceneObject part in list) Lift(part);
        overlay.ShowGlowOnFrontObjects();
        // "This card": its name and its sockets, on the collection's panel above the runes, stay in sight.
        SceneObject? cardName = info.ActiveView?._cardName?.SceneObject;
        yield return TapMessage(Keys.Panel, TMAlign.Center, [cardName, .. info.Sockets.Select(s => s.SceneObject)]);

        overlay.HideMessage();
        foreach (SceneObject part in Enumerable.Reverse(list)) PutBack(part);
        overlay.Glow?.Hide(false);
        panel.SelectRune(rune);
        Lift(RuneDescription);
        // The rune it speaks of, its picture and name just over its lines, is lit with them: the glow's rim would lie on it.
        SceneObject?[] chosenRune = [panel.Details?._runePoint, panel.Details?._runeName?.SceneObject];
        foreach (SceneObject? part in chosenRune)
            if (part is not null) Lift(part);
        overlay.ShowGlowOnFrontObjects();
        yield return TapMessage(Keys.Description, TMAlign.HalfTop, cardName);

        overlay.HideMessage();
        // Back in the order opposite to the lifts, so each takes its own place among the rune panel's children again.
        foreach (SceneObject? part in Enumerable.Reverse(chosenRune))
            if (part is not null) PutBack(part);
        PutBack(RuneDescription);
        overlay.Glow?.Hide(false);
        // The chosen rune's merge button stands beside its insert button: the merge is told of while it shows, lit and framed by the
        // glow, with the rune's picture, name and lines (its kind among them) over it lit too.
        if (panel.MergeButton is { SceneObject.ActiveInHierarchy: true } merge)
        {
            AddTutorialElementToGo(merge.SceneObject, MergeButton);
            SceneObject?[] merging = [.. chosenRune, TutorialUi.FindTutorialElement(RuneDescription)?.SceneObject, merge.SceneObject];
            foreach (SceneObject? part in merging)
                if (part is not null) Lift(part);
            overlay.Glow?.Frame([merge.SceneObject]);
            yield return TapMessage(Keys.Crafting, TMAlign.Center);
            overlay.Glow?.Hide(true);
            foreach (SceneObject? part in Enumerable.Reverse(merging))
                if (part is not null) PutBack(part);
        }
        overlay.HideMessage();
        yield return TapLifted(InsertButton, Keys.Insert, TMAlign.Center, 0, -50, [.. info.Sockets.Select(s => s.SceneObject), .. chosenRune]);
        Finish();
        SocketItemView[] sockets = info.Sockets;
        foreach (SocketItemView socket in sockets) Lift(socket.SceneObject);
        overlay.ShowGlowOnFrontObjects();
        yield return TapMessage(Keys.Sockets, TMAlign.Center, cardName);

        overlay.Glow?.Hide(false);
        overlay.HideMessage();
        foreach (SocketItemView socket in sockets) PutBack(socket.SceneObject);
        if (info.RunesStatsGo is { } stats)
        {
            AddTutorialElementToGo(stats, RunesStats);
            Lift(RunesStats);
            overlay.Glow?.Frame(RunesStats);
        }
        yield return TapMessage(Keys.Stats, TMAlign.Center, [cardName, .. sockets.Select(s => s.SceneObject)]);

        if (info.RunesStatsGo is not null) PutBack(RunesStats);
        overlay.Glow?.Hide(false);
        overlay.HideMessage();
        foreach (SocketItemView socket in sockets) Lift(socket.SceneObject);
        overlay.ShowGlowOnFrontObjects();
        yield return TapMessage(Keys.SocketKinds, TMAlign.Center);
        // The sockets open by the card's rarity, one more with each evolve (the locks show which are still shut).
        yield return TapMessage(Keys.SocketOpening, TMAlign.Center);
        // The rune it speaks of stands in its socket: the sockets stay lit.
        yield return TapMessage(Keys.Removing, TMAlign.Center);

        overlay.Glow?.Hide(false);
        overlay.HideMessage();
        foreach (SocketItemView socket in sockets) PutBack(socket.SceneObject);
        overlay.HideTint();
        overlay.HideMessage();
        SetInteractionMode(CollectionCardView.InteractionModes.Normal);
        Unlock();
    }

    [TextKeySource]
    public static class Keys
    {
        public const string OpenCollection = "tutorial_runes_0";
        public const string SelectCard = "tutorial_runes_2";
        public const string OpenCard = "tutorial_runes_3";
        public const string OpenShownCard = "tutorial_runes_3_1";
        public const string RunesMode = "tutorial_runes_4";
        public const string Panel = "tutorial_runes_5";
        public const string Description = "tutorial_runes_7";
        public const string Insert = "tutorial_runes_8";
        public const string Sockets = "tutorial_runes_9";
        public const string Stats = "tutorial_runes_10";
        public const string SocketKinds = "tutorial_runes_11";
        public const string SocketOpening = "tutorial_runes_12";
        public const string Removing = "tutorial_runes_13";
        public const string Crafting = "tutorial_runes_14";
    }
}
