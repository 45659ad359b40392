using System.Collections;
using System.Numerics;
using Engine;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// The map lesson on fusing, the first time the player owns two fusable copies of one card: it
/// opens the collection and the fuse features, leads into the collection, shows the two copies,
/// has the player open the stronger one in the fuse mode and pick the other as food, and ends on
/// the card's raised counts. One on-map step without a name; an interrupted step runs again from
/// its start.
/// </summary>
public sealed class FuseScenario : BaseScenario
{
    public const string FuseStatisticKey = "fusecard";
    public const int MaxLevel = 10;

    /// <summary>The map HUD's collection button, which the lessons into the collection start from.</summary>
    public const string OpenCollectionButton = "OpenCollectionButton";

    public const string PowerfulCard = "PowerfulCard", UpgradeBtn = "UpgradeBtn", OtherCard = "OtherCard", FuseExp = "FuseExp",
        CounterIcon = "CounterIcon", DoingFuse = "DoingFuse", InfocardViewCounts = "InfocardViewCounts";

    public FuseScenario()
    {
        AddOnMapStep(Step1,
            StepCondition.NotFinished(true),
            StepCondition.HasLevel(1, MaxLevel),
            StepCondition.HasCardsForFuse(),
            StepCondition.NotNeedShowWindows());
    }

    /// <summary>Its messages stand clear of the card screens' controls and telling lines, which the player needs in sight.</summary>
    protected override IEnumerable<SceneObject> KeptInSight() => CardScreensInSight();

    public override ProfileRegistryKeys ScenarioKey => ProfileRegistryKeys.FuseScenarioStarted;

    public override ProfileRegistryKeys ScenarioIndexKey => ProfileRegistryKeys.FuseScenarioStepIndex;

    /// <summary>
    /// The first card type, in the order of first appearance, of which more than one card is neither
    /// a shard nor an enchant; empty when there is none.
    /// </summary>
    public static string FusableTypeId(IEnumerable<ICardInstance> cards)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        var order = new List<string>();
        foreach (ICardInstance card in cards)
        {
            if (card.CardType?.Id is not { } id) continue;
            if (!counts.ContainsKey(id))
            {
                counts[id] = 0;
                order.Add(id);
            }
            if (!card.IsShard && !CollectionTab.IsCardEnchant(card)) counts[id]++;
        }
        return order.FirstOrDefault(id => counts[id] > 1) ?? string.Empty;
    }

    /// <summary>
    /// Walks the views of one tab for the chosen type: the first becomes the powerful card, a later
    /// one with more fuse experience replaces it, and any other becomes the other card.
    /// </summary>
    public static void PickPair(IEnumerable<CollectionCardView> views, string typeId, ref CollectionCardView? powerful, ref CollectionCardView? other)
    {
        foreach (CollectionCardView view in views)
        {
            if (view.CardInstance is not { } card || card.CardType?.Id != typeId || card.IsShard) continue;
            if (powerful is null)
            {
                powerful = view;
                other = view;
            }
            else if (powerful.CardInstance!.Upgrades.FuseExp < card.Upgrades.FuseExp) powerful = view;
            else other = view;
        }
    }

    /// <summary>The two views to fuse, the tower tab first, else the magic tab (which the window then shows).</summary>
    public static void GetTwoCards(CollectionWindow window, IEnumerable<ICardInstance> cards, out CollectionCardView? powerfulCard, out CollectionCardView? otherCard)
    {
        string typeId = FusableTypeId(cards);
        powerfulCard = null;
        otherCard = null;
        PickPair(window.GetTab(CollectionWindow.TabKind.Tower).CreatedCardViews, typeId, ref powerfulCard, ref otherCard);
        if (powerfulCard is not null) return;
        window.SelectMagic();
        PickPair(window.GetTab(CollectionWindow.TabKind.Magic).CreatedCardViews, typeId, ref powerfulCard, ref otherCard);
    }

    /// <summary>
    /// The card the collection's info panel shows, as a lesson's words call it "the card" or "it": its face and its name, and,
    /// with <paramref name="growth"/>, the level, fuse bar and stats that fusing raises. A message speaking of the card keeps
    /// clear of them.
    /// </summary>
    public static IEnumerable<SceneObject?> CardOnPanel(CollectionInfo? info, bool growth = false)
    {
        if (info?.ActiveView is not { } view) return [];
        IEnumerable<SceneObject?> card = [view._collectionCard, view._cardName?.SceneObject];
        return growth ? [.. card, view._levelTitle?.SceneObject, view._levelLabel?.SceneObject, view._fuseProgress?.SceneObject,
            view._fuseProgressLabel?.SceneObject, .. view.BaseStatRows.Select(r => r.SceneObject)] : card;
    }

    /// <summary>The card the infocard shows on its own face (its frame, picture and stars) and its title; none while its face is put away.</summary>
    public static IEnumerable<SceneObject?> CardOnInfocard(NewInfocard? infocard)
    {
        if (infocard is not { Enabled: true, CurrentView: { } face }) return [];
        return [face._border?.SceneObject, face._borderSprite?.SceneObject, face._largeImage?.SceneObject, face._titleLabel?.SceneObject,
            .. face._rarityStars.Select(s => s.SceneObject)];
    }

    /// <summary>
    /// The words that send the player to the copy picked to fuse into: "the stronger copy" where its level, on its face, stands above
    /// every other copy's of its card; "this copy" where another copy shows as high a level (copies alike, as new cards come).
    /// </summary>
    public static string TapCopyKey(CollectionCardView powerful, IEnumerable<CollectionCardView> views)
    {
        ArgumentNullException.ThrowIfNull(powerful);
        if (powerful.CardInstance is not { } card) return Keys.TapCopy;
        bool stronger = views.Where(v => !ReferenceEquals(v, powerful) && v.CardInstance is { IsShard: false } c && c.CardType?.Id == card.CardType?.Id)
            .All(v => v.CardInstance!.FuseLevel < card.FuseLevel);
        return stronger ? Keys.TapPowerful : Keys.TapCopy;
    }

    private static CollectionCardView? GetCardView(CollectionWindow window, ICardInstance card) =>
        window.Context is { } context ? window.GetTab(context.ActiveTab).CreatedCardViews.FirstOrDefault(v => ReferenceEquals(v.CardInstance, card)) : null;

    private IEnumerator Step1()
    {
        Lock();
        TutorialUi overlay = TutorialUi ?? throw new TutorialStepStoppedException("No tutorial overlay");
        WindowController windows = Ui.Get<WindowController>() ?? throw new TutorialStepStoppedException("No windows");
        PlayerProfile profile = PlayerProfile ?? throw new TutorialStepStoppedException("No profile");
        profile.UnlockGameBonus(GameBonus.UnlockCollection);
        profile.UnlockGameBonus(GameBonus.UnlockFuse);
        SetInteractionMode(CollectionCardView.InteractionModes.ClickOnly);
        overlay.ShowFilledTint();
        yield return new WaitForSeconds(0.5f);

        yield return TapCollectionButton(Keys.OpenCollection);

        SendTutorialStepStatistic(FuseStatisticKey, 601);
        CollectionWindow window = windows.CollectionWindow ?? throw new TutorialStepStoppedException("No collection window");
        window.SelectTowers();
        GetTwoCards(window, profile.Collection?.AllCards() ?? [], out CollectionCardView? powerful, out CollectionCardView? other);
        if (powerful is null || other is null || ReferenceEquals(powerful, other)) throw new TutorialStepStoppedException("No pair of cards to fuse in the collection");
        yield return null;

        overlay.ClickItMark?.Hide();
        PutBack(OpenCollectionButton);
        CollectionTab tab = window.GetTab(powerful.CardInstance!.Kind == CardInstanceKind.Tower ? CollectionWindow.TabKind.Tower : CollectionWindow.TabKind.Magic);
        List<CollectionCardView> shown = [.. tab.PageCards];
        foreach (CollectionCardView view in shown) Lift(view.SceneObject);
        overlay.ShowGlowOnFrontObjects();
        yield return TapMessage(Keys.SameCards, TMAlign.HalfTop);

        SendTutorialStepStatistic(FuseStatisticKey, 602);
        overlay.Glow?.Hide(false);
        foreach (CollectionCardView view in shown) PutBack(view.SceneObject);
        CollectionInfo info = window.GetCurrentCollectionInfo() ?? throw new TutorialStepStoppedException("No collection info panel");
        ICardInstance otherCard = other.CardInstance!;
        tab.FocusOn(powerful);
        Lift(powerful.SceneObject);
        Lift(other.SceneObject);
        overlay.ShowGlowOnFrontObjects();
        yield return TapMessage(Keys.TwoCopies, TMAlign.HalfTop);

        SendTutorialStepStatistic(FuseStatisticKey, 603);
        overlay.HideMessage();
        overlay.Glow?.Hide(false);
        PutBack(powerful.SceneObject);
        PutBack(other.SceneObject);
        info.SetCardView(other);
        AddTutorialElementToGo(powerful.SceneObject, PowerfulCard);
        Lift(PowerfulCard);
        // "The stronger copy" only where its face shows it, its level above every other copy's; copies alike are "this copy".
        Message(TapCopyKey(powerful, tab.CreatedCardViews), TMAlign.HalfTop);
        MarkOn(PowerfulCard, 0, 0);
        yield return WaitForClickOn(PowerfulCard);

        SendTutorialStepStatistic(FuseStatisticKey, 604);
        overlay.ClickItMark?.Hide();
        PutBack(PowerfulCard);
        TutorialUi.RemoveTutorialElement(PowerfulCard, false);
        SceneObject upgrade = info.UpgrageBtnGo ?? throw new TutorialStepStoppedException("No upgrade button on the info panel");
        AddTutorialElementToGo(upgrade, UpgradeBtn);
        Lift(UpgradeBtn);
        // The other cards to fuse into it are the tab's: they stay in sight, and so does the card they go into, on the panel.
        Message(Keys.TapUpgrade, TMAlign.Center, [.. tab.PageCards.Select(c => c.SceneObject), .. CardOnPanel(info)]);
        MarkOn(UpgradeBtn, 0, 0);
        yield return WaitForClickOn(UpgradeBtn);

        SendTutorialStepStatistic(FuseStatisticKey, 605);
        overlay.ClickItMark?.Hide();
        overlay.HideMessage();
        PutBack(UpgradeBtn);
        TutorialUi.RemoveTutorialElement(UpgradeBtn, false);
        // The cards to choose, the line over them and the card they feed, on the panel with the level and stats they raise, stay in sight.
        NewInfocard infocard = windows.NewInfocard ?? throw new TutorialStepStoppedException("No infocard");
        yield return TapMessage(Keys.FuseMode, TMAlign.Top, [.. tab.PageCards.Select(c => c.SceneObject), .. CardOnPanel(info, growth: true), infocard.FusePickLine?.SceneObject]);

        SendTutorialStepStatistic(FuseStatisticKey, 606);
        if (GetCardView(window, otherCard) is not { } otherView)
        {
            Finish();
            overlay.HideMessage();
            overlay.HideTint();
            overlay.Glow?.Hide(false);
            SetInteractionMode(CollectionCardView.InteractionModes.Normal);
            Unlock();
            yield break;
        }
        AddTutorialElementToGo(otherView.SceneObject, OtherCard);
        Lift(OtherCard);
        // The card it is a copy of, and the line saying what the cards picked are for, stay in sight.
        Message(Keys.TapOther, TMAlign.HalfTop, [.. CardOnPanel(info), infocard.FusePickLine?.SceneObject]);
        MarkOn(OtherCard, 0, 0);
        yield return WaitForClickOn(OtherCard);

        SendTutorialStepStatistic(FuseStatisticKey, 607);
        overlay.ClickItMark?.Hide();
        PutBack(OtherCard);
        TutorialUi.RemoveTutorialElement(OtherCard, false);
        SceneObject fuseExp = info.FuseExpGo ?? throw new TutorialStepStoppedException("No fuse experience on the info panel");
        AddTutorialElementToGo(fuseExp, FuseExp);
        Lift(FuseExp);
        // The card that gains it is lit with the bar: its name stands just over it, where the glow's rim would lie on it.
        SceneObject? name = info.ActiveView?._cardName?.SceneObject;
        if (name is not null) Lift(name);
        overlay.ShowGlowOnFrontObjects();
        yield return TapMessage(Keys.FuseExperience, TMAlign.Center, CardOnPanel(info));

        SendTutorialStepStatistic(FuseStatisticKey, 608);
        // Back in the order opposite to the lifts, so each takes its own place among its parent's children again.
        if (name is not null) PutBack(name);
        PutBack(FuseExp);
        overlay.Glow?.Hide(false);
        TutorialUi.RemoveTutorialElement(FuseExp, true);
        SceneObject counter = info.CounterIconGo ?? throw new TutorialStepStoppedException("No counter on the info panel");
        AddTutorialElementToGo(counter, CounterIcon);
        Lift(CounterIcon);
        overlay.Glow?.Frame(CounterIcon);
        // The copy picked to feed the card and the card it gives the use to stay in sight.
        yield return TapMessage(Keys.Counter, TMAlign.Center, [.. tab.GetCardsByMode(CollectionCardView.ViewMode.SelectedForFuse).Select(c => c.SceneObject), .. CardOnPanel(info)]);

        SendTutorialStepStatistic(FuseStatisticKey, 609);
        PutBack(CounterIcon);
        overlay.Glow?.Hide(false);
        TutorialUi.RemoveTutorialElement(CounterIcon, false);
        SkipConfirmations(infocard.FusePanel.SetConfirmationSkipping);
        SceneObject fuseButton = infocard.FuseButton?.SceneObject ?? throw new TutorialStepStoppedException("No fuse button");
        AddTutorialElementToGo(fuseButton, DoingFuse);
        Lift(DoingFuse);
        Message(Keys.TapFuse, TMAlign.HalfTop, CardOnPanel(info));
        // On the fuse button itself: an offset beside it would stand on the panel's close button.
        MarkOn(DoingFuse, 0, 0);
        yield return WaitForClickOn(DoingFuse);

        SendTutorialStepStatistic(FuseStatisticKey, 610);
        Finish();
        overlay.HideMessage();
        overlay.ClickItMark?.Hide();
        PutBack(DoingFuse);
        SkipConfirmations(null);
        overlay.HideTint();
        TutorialUi.RemoveTutorialElement(DoingFuse, false);
        while (infocard.FuseAnimationPlaying) yield return null;

        overlay.ShowFilledTint();
        // The counts of the card: on the infocard's face when it shows, else on the collection's panel.
        SceneObject? counts = infocard.CurrentView?.TowersRoot is { ActiveInHierarchy: true } towers ? towers : info.ActiveView?.TowersGo;
        // The card's level, raised by the fuse too, stands just under the counts: it is lit with them, inside the glow round both.
        SceneObject? level = counts is not null && ReferenceEquals(counts, infocard.CurrentView?.TowersRoot) ? infocard.CurrentView?._levelRoot : null;
        if (counts is not null)
        {
            AddTutorialElementToGo(counts, InfocardViewCounts);
            Lift(InfocardViewCounts);
            if (level is { ActiveInHierarchy: true }) Lift(level);
            // The frame is fitted round what the counts and the level draw, their numbers too.
            if (overlay._clonePanel is { } lifted) overlay.Glow?.Frame([lifted]);
        }
        // The card that can now be built more often stays in sight: on the infocard's face, else on the collection's panel.
        IEnumerable<SceneObject?> card = infocard.CurrentView?.TowersRoot is { ActiveInHierarchy: true } ? CardOnInfocard(infocard) : CardOnPanel(info);
        yield return TapMessage(Keys.Counts, TMAlign.HalfTop, card);

        SendTutorialStepStatistic(FuseStatisticKey, 611);
        overlay.HideMessage();
        if (counts is not null)
        {
            if (level is not null) PutBack(level);
            PutBack(InfocardViewCounts);
            TutorialUi.RemoveTutorialElement(InfocardViewCounts, false);
        }
        overlay.HideTint();
        overlay.Glow?.Hide(false);
        SetInteractionMode(CollectionCardView.InteractionModes.Normal);
        Unlock();
    }

    [TextKeySource]
    public static class Keys
    {
        public const string OpenCollection = "tutorial_fusecard_0";
        public const string SameCards = "tutorial_fusecard_1";
        public const string TwoCopies = "tutorial_fusecard_3";
        public const string TapPowerful = "tutorial_fusecard_4";
        public const string TapCopy = "tutorial_fusecard_4_1";
        public const string TapUpgrade = "tutorial_fusecard_5";
        public const string FuseMode = "tutorial_fusecard_6";
        public const string TapOther = "tutorial_fusecard_8";
        public const string FuseExperience = "tutorial_fusecard_9";
        public const string Counter = "tutorial_fusecard_11";
        public const string TapFuse = "tutorial_fusecard_12";
        public const string Counts = "tutorial_fusecard_13";
    }
}
