using System.Collections;
using System.Numerics;
using Engine;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// The map lesson on evolving, from level 12, once a tower or magic card can evolve: it leads into
/// the collection, to that card and its fuse experience, into its infocard's Evolve mode, points at
/// the rows evolving raises, has the player evolve the card and then shows its level progress.
/// One on-map step without a name; finished once the card has evolved.
/// </summary>
public sealed class EvolveScenario : BaseScenario
{
    public const int MinLevel = 12;

    public const string CardForEvolution = "CardForEvolution", CardFuseExpCap = "CardFuseExpCap", LevelProgress = "InfocardCardLevelProgress";

    public const string NoCardError = "Evolution tutorial. Scenario has started, but card for evolution is null.";
    public const string NoViewError = "Evolution tutorial. Scenario has started, but card for evolution wasn't found in collection tab.";

    public EvolveScenario()
    {
        AddOnMapStep(Step1,
            StepCondition.NotFinished(true),
            StepCondition.HasLevel(MinLevel, -1),
            StepCondition.HasCardForEvolve(),
            StepCondition.NotNeedShowWindows());
    }

    /// <summary>Its messages stand clear of the card screens' controls and telling lines, which the player needs in sight.</summary>
    protected override IEnumerable<SceneObject> KeptInSight() => CardScreensInSight();

    public override ProfileRegistryKeys ScenarioKey => ProfileRegistryKeys.EvolveScenarioStarted;

    public override ProfileRegistryKeys ScenarioIndexKey => ProfileRegistryKeys.EvolveScenarioStepIndex;

    /// <summary>The first tower or magic card of the collection that evolves now, or none.</summary>
    public static ICardInstance? GetCardForEvolution(IEnumerable<ICardInstance> collection) =>
        collection.FirstOrDefault(c => c.Kind is CardInstanceKind.Tower or CardInstanceKind.Magic && EvolvePanel.CanEvolveCard(c));

    private IEnumerator Step1()
    {
        Lock();
        TutorialUi overlay = TutorialUi ?? throw new TutorialStepStoppedException("No tutorial overlay");
        WindowController windows = Ui.Get<WindowController>() ?? throw new TutorialStepStoppedException("No windows");
        PlayerProfile profile = PlayerProfile ?? throw new TutorialStepStoppedException("No profile");
        SetInteractionMode(CollectionCardView.InteractionModes.ClickOnly);
        overlay.ShowFilledTint();
        yield return TapMessage(Keys.Intro, TMAlign.HalfTop);

        overlay.HideMessage();
        yield return TapMessage(Keys.Rarity, TMAlign.HalfTop);

        overlay.HideMessage();
        yield return TapCollectionButton(Keys.OpenCollection);

        overlay.HideMessage();
        overlay.ClickItMark?.Hide();
        PutBack(FuseScenario.OpenCollectionButton);
        CollectionWindow window = windows.CollectionWindow ?? throw new TutorialStepStoppedException("No collection window");
        ICardInstance card = GetCardForEvolution(profile.Collection?.AllCards() ?? []) ?? throw new InvalidOperationException(NoCardError);
        bool tower = card.Kind == CardInstanceKind.Tower;
        if (tower) window.SelectTowers();
        else window.SelectMagic();
        yield return null;

        CollectionTab tab = window.GetTab(tower ? CollectionWindow.TabKind.Tower : CollectionWindow.TabKind.Magic);
        CollectionCardView view = tab.CreatedCardViews.FirstOrDefault(v => ReferenceEquals(v.CardInstance, card)) ?? throw new InvalidOperationException(NoViewError);
        CollectionInfo info = window.GetCurrentCollectionInfo() ?? throw new TutorialStepStoppedException("No collection info panel");
        tab.FocusOn(view);
        AddTutorialElementToGo(view.SceneObject, CardForEvolution);
        if (!(ReferenceEquals(info.CardView, view) && info.SceneObject.ActiveSelf))
        {
            yield return TapLifted(CardForEvolution, Keys.SelectCard, TMAlign.HalfTop);
        }

        SceneObject fuseExp = info.FuseExpGo ?? throw new TutorialStepStoppedException("No fuse experience on the info panel");
        AddTutorialElementToGo(fuseExp, CardFuseExpCap);
        Lift(CardFuseExpCap);
        // "The card" is the one picked in the row, named on the panel just over its level: the name is lit with the level, inside
        // the glow round both, and the card in the row stays in sight.
        SceneObject? name = info.ActiveView?._cardName?.SceneObject;
        if (name is not null) Lift(name);
        overlay.ShowGlowOnFrontObjects();
        // The words name the level evolving needs, which the lit level line shows the card at (or past).
        yield return TapMessageWith(Keys.FuseExperience, [ConstantData.GetMinFuseLevelForEvolve(card.Upgrades.Rarity)], TMAlign.HalfBottom, view.SceneObject, name);

        overlay.HideMessage();
        overlay.Glow?.Hide(false);
        if (name is not null) PutBack(name);
        PutBack(CardFuseExpCap);
        yield return TapLifted(CardForEvolution, Keys.OpenCard, TMAlign.HalfTop);
        // The card whose evolving the mode shows stays in sight.
        yield return TapLifted(NewInfocard.EvolveTabId, Keys.EvolveMode, TMAlign.HalfTop, speaksOf: FuseScenario.CardOnInfocard(windows.NewInfocard));
        // What evolving takes: the recipe's essences and the Lumen price, lit.
        List<SceneObject> cost = [.. (windows.NewInfocard?.EvolveEssenceViews ?? []).Select(e => e.SceneObject), .. windows.NewInfocard?.EvolvePriceLabel is { } price ? [price.SceneObject] : Array.Empty<SceneObject>()];
        // Framed together, the glow round both; the card being evolved stays in sight.
        foreach (SceneObject part in cost) Lift(part);
        overlay.ShowGlowOnFrontObjects();
        KeepModeControlsClear(overlay, windows.NewInfocard);
        yield return TapMessage(Keys.EvolveModeShown, TMAlign.HalfTop, FuseScenario.CardOnInfocard(windows.NewInfocard));

        overlay.Glow?.Hide(false);
        foreach (SceneObject part in Enumerable.Reverse(cost)) PutBack(part);
        overlay.HideMessage();
        yield return PointAtRow(NewInfocard.MaxCountStatId, Keys.MaxCount);
        yield return PointAtRow(NewInfocard.MaxRunesStatId, Keys.MaxRunes);
        NewInfocard infocard = windows.NewInfocard ?? throw new TutorialStepStoppedException("No infocard");
        // The card's top level stands on its own line just over the level's: it is lit with it, and so is the level's bar beside the
        // level (the rest of its row), which a frame round the words alone would cut through.
        yield return PointAtRow(NewInfocard.MaxFuseLevelStatId, Keys.MaxFuseLevel, infocard.CurrentView?._needFuseLevelRoot, infocard.CurrentView?._levelRoot);

        Lift(NewInfocard.EvolveButtonId);
        SkipConfirmations(infocard.EvolvePanel.SetConfirmationSkipping);
        KeepModeControlsClear(overlay, infocard);
        Message(Keys.TapEvolve, TMAlign.HalfTop, [.. cost, .. FuseScenario.CardOnInfocard(infocard)]);
        MarkOn(NewInfocard.EvolveButtonId, 0, 0);
        yield return WaitForClickOn(NewInfocard.EvolveButtonId);

        SkipConfirmations(null);
        overlay.ClickItMark?.Hide();
        overlay.HideMessage();
        PutBack(NewInfocard.EvolveButtonId);
        Finish();
        while (infocard.EvolveAnimationPlaying) yield return null;

        // The card's uses, raised by the evolve too, stand just over its level's line: they are lit with it, inside the glow round both.
        SceneObject? uses = infocard.CurrentView?.TowersRoot is { ActiveInHierarchy: true } row ? row : null;
        if (infocard.CardLevelProgressGO is { } progress)
        {
            AddTutorialElementToGo(progress, LevelProgress);
            Lift(LevelProgress);
            if (uses is not null) Lift(uses);
            overlay.ShowGlowOnFrontObjects();
        }
        // The card, and the Fuse mode that raises it to its new top level, stay in sight.
        yield return TapMessage(Keys.LevelProgress, TMAlign.HalfTop, [.. FuseScenario.CardOnInfocard(infocard), infocard.FuseTab?.SceneObject]);

        overlay.HideMessage();
        if (infocard.CardLevelProgressGO is not null)
        {
            if (uses is not null) PutBack(uses);
            PutBack(LevelProgress);
        }
        overlay.Glow?.Hide(false);
        // The card evolved, and the Evolve mode that evolves the next, stay in sight.
        yield return TapMessage(Keys.Done, TMAlign.HalfTop, [.. FuseScenario.CardOnInfocard(infocard), infocard.EvolveTab?.SceneObject]);

        overlay.HideMessage();
        overlay.HideTint();
        SetInteractionMode(CollectionCardView.InteractionModes.Normal);
        Unlock();
    }

    // Lifts a row of the Evolve mode, with what goes with it that shows, with a glow round them and explains it; a row the card
    // does not show is passed over.
    private IEnumerator PointAtRow(string id, string key, params SceneObject?[] along)
    {
        TutorialUi overlay = TutorialUi ?? throw new TutorialStepStoppedException("No tutorial overlay");
        bool shown = TutorialUi.FindTutorialElement(id) is { SceneObject.ActiveInHierarchy: true };
        if (!shown) yield break;
        Lift(id);
        List<SceneObject> with = [.. along.OfType<SceneObject>().Where(o => o.ActiveInHierarchy)];
        foreach (SceneObject part in with) Lift(part);
        overlay.ShowGlowOnFrontObjects();
        // "The card" these rows raise: its face and title stay in sight, and so do the mode's price and buttons.
        NewInfocard? infocard = Ui.Get<WindowController>()?.NewInfocard;
        KeepModeControlsClear(overlay, infocard);
        yield return TapMessage(key, TMAlign.HalfTop, FuseScenario.CardOnInfocard(infocard));
        overlay.HideMessage();
        foreach (SceneObject part in Enumerable.Reverse(with)) PutBack(part);
        PutBack(id);
        overlay.Glow?.Hide(false);
    }

    // What a message explaining the Evolve mode leaves in sight: the rows evolving raises (the uses, the sockets, the fuse level's
    // lines), what it takes (the recipe's essences, the Lumen price) and the way on (the evolve button, the infocard's mode and close
    // buttons).
    private static void KeepModeControlsClear(TutorialUi overlay, NewInfocard? infocard)
    {
        if (infocard is null) return;
        List<SceneObject?> parts = [.. new Component?[] { infocard.EvolvePriceLabel, infocard.EvolveButton, infocard.InfoTab, infocard.FuseTab, infocard.EvolveTab, infocard.RunesTab, infocard.CloseButton }
            .Select(c => c?.SceneObject), .. infocard.EvolveEssenceViews.Select(e => e.SceneObject), infocard.CurrentView?._needFuseLevelRoot];
        foreach (string row in new[] { NewInfocard.MaxCountStatId, NewInfocard.MaxRunesStatId, NewInfocard.MaxFuseLevelStatId })
            parts.Add(TutorialUi.FindTutorialElement(row)?.SceneObject);
        foreach (SceneObject? part in parts)
            if (part is { ActiveInHierarchy: true }) overlay.KeepMessageClearOf(part);
    }

    [TextKeySource]
    public static class Keys
    {
        public const string Intro = "tutorial_evolution_0";
        public const string Rarity = "tutorial_evolution_1";
        public const string OpenCollection = "tutorial_evolution_2";
        public const string SelectCard = "tutorial_evolution_3";
        public const string FuseExperience = "tutorial_evolution_4";
        public const string OpenCard = "tutorial_evolution_5";
        public const string EvolveMode = "tutorial_evolution_6";
        public const string EvolveModeShown = "tutorial_evolution_7";
        public const string MaxCount = "tutorial_evolution_8";
        public const string MaxRunes = "tutorial_evolution_9";
        public const string MaxFuseLevel = "tutorial_evolution_10";
        public const string TapEvolve = "tutorial_evolution_13";
        public const string LevelProgress = "tutorial_evolution_14";
        public const string Done = "tutorial_evolution_15";
    }
}
