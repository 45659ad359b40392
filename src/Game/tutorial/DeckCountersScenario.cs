using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// The pre-battle lesson on counters: before a battle of levels 2 to 5 whose level holds rats or
/// swarms, with the collapsible tower owned but not in the deck, the deck window shows the preview's
/// counter marks, an enemy the deck does not answer, the countering card and its tooltip, makes room
/// in a full deck, has the player equip the card and sends him into the battle. One plain step.
/// </summary>
public sealed class DeckCountersScenario : DeckCounterLesson
{
    public const int MinLevel = 2, MaxLevel = 5;
    public const string CounterCard = "collapsible_tower";
    public const string FrostTower = EquipDeckScenario.FrostTower;
    public const string CardThatCounters = "TutorialCardThatCounters", CardToRemove = "TutorialCardToRemoveFromDeck";
    public static readonly string[] Enemies = ["rats_creep", "swarm_creep"];

    public DeckCountersScenario()
    {
        AddStep(Step1,
            StepCondition.NotFinished(true),
            StepCondition.HasLevel(MinLevel, MaxLevel),
            StepCondition.InSession(Enemies, [SessionManager.State.Inactive, SessionManager.State.Ready]),
            StepCondition.InDeckWindow(),
            StepCondition.HasAnyCard([CounterCard], true));
    }

    public override ProfileRegistryKeys ScenarioKey => ProfileRegistryKeys.DeckCountersScenarioStarted;

    public override ProfileRegistryKeys ScenarioIndexKey => ProfileRegistryKeys.DeckCountersScenarioIndex;

    /// <summary>The card a full deck gives up for the countering card: the frost tower, else the last filled slot's; none while a slot is free.</summary>
    public static CollectionCardView? CardToTakeOut(CollectionDeck deck, CollectionWindow window)
    {
        ArgumentNullException.ThrowIfNull(deck);
        ArgumentNullException.ThrowIfNull(window);
        if (deck.Slots.Any(s => s.SlotIn?.CardInstance is null && s.SlotState != CollectionEquipedSlot.State.TowerLocked)) return null;
        return window.GetCardViewInDeck(FrostTower) ?? deck.Slots.LastOrDefault(s => s.SlotIn?.CardInstance is not null)?.SlotIn;
    }

    /// <summary>The deck's places a card can go into that show none (one taken out leaves its view there, hidden).</summary>
    public static IEnumerable<SceneObject> FreeSlots(CollectionDeck deck) =>
        deck.Slots.Where(s => Shows(s) is null && s.SlotState is not (CollectionEquipedSlot.State.TowerLocked or CollectionEquipedSlot.State.MagicLocked)).Select(s => s.SceneObject);

    /// <summary>The deck's places that show a card: each place with its card and the name plate under it.</summary>
    public static List<SceneObject> FilledPlaces(CollectionDeck deck) => [.. deck.Slots.Where(s => Shows(s) is not null).Select(s => s.SceneObject)];

    /// <summary>
    /// The enemy cell the deck answers badly (its mark a cross or a dash) that the card answers in full, the lesson's own enemies
    /// first; null where there is none.
    /// </summary>
    public static EntityPreview? WeakEnemy(LevelPreviewController preview, ICardInstance? card) =>
        ByLessonEnemies(preview).FirstOrDefault(c => c.CountersValue is CounterPowers.No or CounterPowers.Low or CounterPowers.NoNorm && Answers(card, c));

    /// <summary>The enemy cell the card answers in full, the lesson's own enemies first; null where it answers none.</summary>
    public static EntityPreview? AnsweredEnemy(LevelPreviewController preview, ICardInstance? card) => ByLessonEnemies(preview).FirstOrDefault(c => Answers(card, c));

    private static IEnumerable<EntityPreview> ByLessonEnemies(LevelPreviewController preview) =>
        preview.EntityPreviews.OrderBy(c => Enemies.Contains(c.Settings?.Key) ? 0 : 1);

    private static bool Answers(ICardInstance? card, EntityPreview cell) =>
        card?.CardType is { } type && CounterCalculator.GetCounterPower(SettingsStorage.GetEntitySettingsByCardType(type)?.Groups ?? default, cell.Settings?.Groups ?? default) >= CounterPowers.Norm;

    /// <summary>The deck's places still locked.</summary>
    public static IEnumerable<SceneObject> LockedPlaces(CollectionDeck deck) =>
        deck.Slots.Where(s => s.SlotState is CollectionEquipedSlot.State.TowerLocked or CollectionEquipedSlot.State.MagicLocked).Select(s => s.SceneObject);

    /// <summary>The collection's tab buttons that show.</summary>
    public static IEnumerable<SceneObject> TabButtons(CollectionWindow window) =>
        Enum.GetValues<CollectionWindow.TabKind>().Select(window.GetTabButton).OfType<UIButton>().Where(b => b.SceneObject.ActiveInHierarchy).Select(b => b.SceneObject);

    /// <summary>The cards the deck's places show.</summary>
    public static List<SceneObject> FilledSlots(CollectionDeck deck) => [.. deck.Slots.Select(Shows).OfType<CollectionCardView>().Select(c => c.SceneObject)];

    // The card a deck's place shows, or null.
    private static CollectionCardView? Shows(CollectionEquipedSlot slot) =>
        slot.SlotIn is { CardInstance: not null, SceneObject.ActiveInHierarchy: true } card ? card : null;

    private IEnumerator Step1()
    {
        Lock();
        TutorialUi overlay = TutorialUi ?? throw new TutorialStepStoppedException("No tutorial overlay");
        CollectionWindow window = Ui.Get<WindowController>()?.CollectionWindow ?? throw new TutorialStepStoppedException("No collection window");
        LevelPreviewController preview = Ui.Get<SessionUiController>()?.LevelPreview ?? throw new TutorialStepStoppedException("No level preview");
        _preview = preview;
        UICamera.ForceTouchEnabled = false;
        window.SwitchTab(CollectionWindow.TabKind.Tower);
        window.HideInfoToggle();
        yield return null;

        CollectionDeck deck = window.GetDeck(CollectionWindow.TabKind.Tower);
        CollectionTab tab = window.GetTab(CollectionWindow.TabKind.Tower);
        CollectionCardView counter = window.GetCardViewInTab(CounterCard) ?? throw new TutorialStepStoppedException("No " + CounterCard + " in the tower tab");
        AddTutorialElementToGo(counter.SceneObject, CardThatCounters);
        CollectionCardView? remove = CardToTakeOut(deck, window);
        if (remove is not null) AddTutorialElementToGo(remove.SceneObject, CardToRemove);
        // "This enemy" the deck is weak against is one the countering card answers ("strong against it"); where the deck answers
        // every enemy the card does, no enemy is called weak, and "it" is the lesson's own enemy the card answers.
        EntityPreview? weakCell = WeakEnemy(preview, counter.CardInstance), answered = weakCell ?? AnsweredEnemy(preview, counter.CardInstance);
        SceneObject? weak = weakCell?.SceneObject, it = answered?.SceneObject;
        preview.BlockWavesPress = true;
        overlay.ShowFilledTint();
        Lift(LevelPreviewController.CountersPanel);
        // "Your deck": its cards stay in sight beside the marks, and the enemies' caption over them under no pointer; where the
        // window leaves the pointer no room, the glow frames the marks instead.
        AimAtMarks(overlay, preview);
        yield return TapMessage(Keys.Counters, TMAlign.HalfTop, FilledPlaces(deck));

        PutBack(LevelPreviewController.CountersPanel);
        tab.FocusOn(counter);
        if (weak is not null)
        {
            // "This enemy", among the battle's others, which stay in sight beside it, as "your deck" does.
            // The enemies round it leave the message's pointer no room: the glow frames it.
            Lift(weak);
            overlay.ShowGlowOnFrontObjects();
            yield return TapMessage(Keys.Weak, TMAlign.HalfTop, [.. preview.EntityPreviews.Where(c => !ReferenceEquals(c.SceneObject, weak)).Select(c => c.SceneObject), .. FilledPlaces(deck)]);
            overlay.Glow?.Hide(true);
            PutBack(weak);
        }

        // "This tower" is marked and "it", the enemy it answers, lit and framed beside it; the deck's cards, its free places and its
        // count stay in sight.
        Lift(counter.SceneObject);
        if (it is not null)
        {
            Lift(it);
            overlay.Glow?.Frame([it]);
        }
        MarkOn(CardThatCounters, 0, 0);
        KeepWindowButtonsClear(overlay, window);
        yield return TapMessage(Keys.Card, TMAlign.HalfBottom, [.. FilledPlaces(deck), .. FreeSlots(deck), deck.CountPanel?.SceneObject]);
        overlay.ClickItMark?.Hide();
        if (it is not null)
        {
            PutBack(it);
            overlay.Glow?.Hide(true);
        }

        SetInteractionMode(CollectionCardView.InteractionModes.PressOnly);
        Lift(LevelPreviewController.CountersPanel);
        MarkOn(CardThatCounters, 0, 0);
        KeepWindowButtonsClear(overlay, window);
        Message(Keys.Hold, TMAlign.HalfBottom);
        yield return counter.WaitTooltipHide();

        overlay.ClickItMark?.Hide();
        // The words are about the marks, lit and framed: the tower held and the deck they show again stay in sight beside them, and
        // so does the row's sort line.
        PutBack(counter.SceneObject);
        overlay.KeepMessageClearOf(counter.SceneObject);
        foreach (SceneObject place in FilledPlaces(deck)) overlay.KeepMessageClearOf(place);
        if (tab.SortLabel is { } sort) overlay.KeepMessageClearOf(sort.SceneObject);
        KeepWindowButtonsClear(overlay, window);
        overlay.ShowGlowOnFrontObjects();
        overlay.ShowMessage(Keys.Held, TMAlign.HalfBottom, true);
        yield return overlay.WaitForClickOn(TutorialMessage.ClickArea);
        overlay.Glow?.Hide(true);

        PutBack(LevelPreviewController.CountersPanel);
        SetInteractionMode(CollectionCardView.InteractionModes.Normal);
        if (remove is not null)
        {
            // The full deck's places, each card with the name plate under it, lit; in sight its count, the places still locked (no
            // room to grow), the tab buttons and the tab's row, where the tower to put in stands. The enemies beside the deck with
            // their caption, the row's sort line and the window's own buttons stay clear too.
            List<SceneObject> filled = FilledPlaces(deck);
            foreach (SceneObject slot in filled) Lift(slot);
            overlay.KeepMessageClearOf(LevelPreviewController.CountersPanel);
            foreach (Component? other in new Component?[] { preview.RaisedHeading, tab.SortLabel, window.BackButton, window.AttackButton })
                if (other is not null) overlay.KeepMessageClearOf(other.SceneObject);
            // The words are about the whole deck, its places lit together: the message points at none of them.
            overlay.LiftedShowWhole = true;
            yield return TapMessage(Keys.Full, TMAlign.Bottom,
                [deck.CountPanel?.SceneObject, .. LockedPlaces(deck), .. TabButtons(window), .. tab.PageCards.Select(c => c.SceneObject)]);
            foreach (SceneObject slot in filled) PutBack(slot);
            SetInteractionMode(CollectionCardView.InteractionModes.ClickOnly);
            Lift(remove.SceneObject);
            MarkOn(CardToRemove, 0, 0);
            // The tower the next step puts into the deck stays in sight under the words, and the rest of the tab's row, with its sort
            // line, and the window's buttons where the screen leaves room.
            overlay.KeepMessageClearOf(counter.SceneObject);
            foreach (SceneObject card in tab.PageCards.Select(c => c.SceneObject)) overlay.KeepMessageClearWhereRoom(card);
            if (tab.SortLabel is { } sortLine) overlay.KeepMessageClearWhereRoom(sortLine.SceneObject);
            foreach (Component? button in new Component?[] { window.BackButton, window.AttackButton })
                if (button is not null) overlay.KeepMessageClearWhereRoom(button.SceneObject);
            Message(Keys.TakeOut, TMAlign.HalfTop);
            yield return WaitForClickOn(CardToRemove);
            PutBack(remove.SceneObject);
            overlay.ClickItMark?.Hide();
        }

        SetInteractionMode(CollectionCardView.InteractionModes.ClickOnly);
        Lift(counter.SceneObject);
        MarkOn(CardThatCounters, 0, 0);
        // The deck's free place it goes into stays in sight, and the deck's other cards and count where the screen leaves room.
        foreach (SceneObject place in FilledPlaces(deck)) overlay.KeepMessageClearWhereRoom(place);
        if (deck.CountPanel is { } count) overlay.KeepMessageClearWhereRoom(count.SceneObject);
        Message(Keys.PutIn, TMAlign.Bottom, FreeSlots(deck));
        yield return WaitForClickOn(CardThatCounters);

        PutBack(counter.SceneObject);
        overlay.ClickItMark?.Hide();
        SetInteractionMode(CollectionCardView.InteractionModes.Normal);
        Lift(LevelPreviewController.CountersPanel);
        preview.ApplyDeckCounters();
        AimAtMarks(overlay, preview);
        // The attack the next step asks for stays in sight.
        overlay.KeepMessageClearOf(EquipDeckScenario.AttackButton);
        yield return TapMessage(Keys.Marks, TMAlign.HalfTop, FilledPlaces(deck));

        PutBack(LevelPreviewController.CountersPanel);
        Finish();
        Message(Keys.Attack, TMAlign.HalfTop);
        MarkOn(EquipDeckScenario.AttackButton, 0, 0);
        Lift(EquipDeckScenario.AttackButton);
        yield return WaitForClickOn(EquipDeckScenario.AttackButton);

        PutBack(EquipDeckScenario.AttackButton);
        overlay.ClickItMark?.Hide();
        overlay.HideMessage();
        overlay.HideTint();
        preview.BlockWavesPress = false;
        UICamera.ForceTouchEnabled = true;
        Unlock();
        Reset();
    }

    // The message about the enemies' marks points at their panel, clear of the caption over it; where no side leaves its pointer
    // room, the glow frames the panel.
    private static void AimAtMarks(TutorialUi overlay, LevelPreviewController preview)
    {
        if (preview.RaisedHeading is { } heading) overlay.KeepMessageClearOf(heading.SceneObject);
        overlay.MessageAim = TutorialUi.FindTutorialElement(LevelPreviewController.CountersPanel)?.SceneObject;
    }

    [TextKeySource]
    public static class Keys
    {
        public const string Counters = "tutorial_counterdeck_0";
        public const string Weak = "tutorial_counterdeck_1";
        public const string Card = "tutorial_counterdeck_2";
        public const string Hold = "tutorial_counterdeck_3";
        public const string Held = "tutorial_counterdeck_4_1";
        public const string Full = "tutorial_counterdeck_4";
        public const string TakeOut = "tutorial_counterdeck_5";
        public const string PutIn = "tutorial_counterdeck_6";
        public const string Marks = "tutorial_counterdeck_7";
        public const string Attack = "tutorial_counterdeck_8";
    }
}

/// <summary>
/// The pre-battle lesson on flyers: before a battle of levels 11 to 15 that holds flying enemies,
/// with an air tower owned but none in a deck, it shows the flyer's cell, the strongest air tower,
/// has a full deck give up a card, has the player equip the air tower and shows the new counter
/// marks. It marks the plain counter lesson finished too. One plain step.
/// </summary>
public sealed class DeckFlyCountersScenario : DeckCounterLesson
{
    public const int MinLevel = 11, MaxLevel = 15;
    public const string DeckSlotPrefix = "TutorialDeckSlot";

    private readonly string[] _enemies = [.. Enemies];
    private readonly string[] _cards = [.. Cards];

    /// <summary>The flyers the lesson answers, and the air towers that answer them.</summary>
    public static readonly string[] Enemies = ["fly_creep", "harpy_boss_creep"], Cards = ["air_tower", "l_air_tower"];

    public DeckFlyCountersScenario()
    {
        AddStep(Step1,
            StepCondition.NotFinished(true),
            StepCondition.HasLevel(MinLevel, MaxLevel),
            StepCondition.InDeckWindow(),
            StepCondition.InSession(_enemies, [SessionManager.State.Inactive, SessionManager.State.Ready]),
            StepCondition.HasAnyCard(_cards, true));
    }

    /// <summary>
    /// Its messages stand clear of the card screens' controls and telling lines, which the player needs in sight, and of the deck's
    /// count (the deck it has the player fill).
    /// </summary>
    protected override IEnumerable<SceneObject> KeptInSight() =>
        CardScreensInSight().Concat(Ui.Get<WindowController>()?.CollectionWindow?.GetDeck(CollectionWindow.TabKind.Tower).CountPanel?.SceneObject is { ActiveInHierarchy: true } count ? [count] : []);

    public override ProfileRegistryKeys ScenarioKey => ProfileRegistryKeys.DeckFlyCountersScenarioStarted;

    public override ProfileRegistryKeys ScenarioIndexKey => ProfileRegistryKeys.DeckFlyCountersScenarioIndex;

    public IReadOnlyList<string> FlyEnemies => _enemies;

    public IReadOnlyList<string> AirCards => _cards;

    /// <summary>The first card of the types with the highest fuse level above 0, in collection order; shards are skipped.</summary>
    public static ICardInstance? GetMostPowerfullCard(PlayerProfile profile, IReadOnlyCollection<string> cards)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(cards);
        ICardInstance? kept = null;
        int best = 0;
        foreach (ICardInstance card in profile.Collection?.AllCards() ?? [])
        {
            if (card.IsShard || card.CardType is not { } type || !cards.Contains(type.Id, StringComparer.Ordinal)) continue;
            if (card.FuseLevel > best)
            {
                kept = card;
                best = card.FuseLevel;
            }
        }
        return kept;
    }

    private IEnumerator Step1()
    {
        Lock();
        TutorialUi overlay = TutorialUi ?? throw new TutorialStepStoppedException("No tutorial overlay");
        PlayerProfile profile = PlayerProfile ?? throw new TutorialStepStoppedException("No profile");
        CollectionWindow window = Ui.Get<WindowController>()?.CollectionWindow ?? throw new TutorialStepStoppedException("No collection window");
        LevelPreviewController preview = Ui.Get<SessionUiController>()?.LevelPreview ?? throw new TutorialStepStoppedException("No level preview");
        _preview = preview;
        UICamera.ForceTouchEnabled = false;
        window.HideInfoToggle();
        window.SwitchTab(CollectionWindow.TabKind.Tower);
        window.GetTab(CollectionWindow.TabKind.Tower).SyncWithCollection(null);
        window.GetDeck(CollectionWindow.TabKind.Tower).SyncWithCollection();
        preview.BlockWavesPress = true;
        // The enemy row moves beside the deck window once the window shows (at the frame's end): its cells are lifted from there.
        while (!preview.EnemiesOverDeck && window.Enabled) yield return null;
        yield return null;
        EntityPreview? enemy = preview.EntityPreviews.FirstOrDefault(p => p.Settings?.Key is { } key && _enemies.Contains(key, StringComparer.Ordinal));
        ICardInstance? card = GetMostPowerfullCard(profile, _cards);
        // The view of the very card picked: with two copies the lesson points at the stronger one.
        CollectionCardView? counter = card is null ? null
            : window.GetTab(CollectionWindow.TabKind.Tower).GetCardView(card) ?? (card.CardType is { } type ? window.GetCardViewInTab(type.Id) : null);
        if (enemy is null || counter is null)
        {
            Finish();
        }
        else
        {
            AddTutorialElementToGo(counter.SceneObject, DeckCountersScenario.CardThatCounters);
            overlay.ShowFilledTint();
            // "Flying enemies": every flyer of the battle's enemy cells is lit with the notice under it, the glow round them all.
            List<SceneObject> flyers = [.. preview.EntityPreviews.Where(p => p.Settings?.Key is { } key && _enemies.Contains(key, StringComparer.Ordinal)).Select(p => p.SceneObject)];
            List<SceneObject> flyersLit = [.. flyers, .. NoticesUnder(flyers)];
            foreach (SceneObject part in flyersLit) Lift(part);
            overlay.ShowGlowOnFrontObjects();
            yield return TapMessage(Keys.Enemy, TMAlign.Center);

            // Back in the order opposite to the lifts, so the cells take their places in the grid again.
            foreach (SceneObject part in Enumerable.Reverse(flyersLit)) PutBack(part);
            preview.RepositionCreepsGrid();
            overlay.Glow?.Hide(false);
            window.GetTab(CollectionWindow.TabKind.Tower).FocusOn(counter);
            Lift(DeckCountersScenario.CardThatCounters);
            // "This tower": the mark points at it (beside it clear of the tabs' and the deck's words over the row, else the glow frames
            // it); the flyers it shoots down stay in sight.
            MarkOn(DeckCountersScenario.CardThatCounters, 0, 0);
            yield return TapMessage(Keys.Card, TMAlign.HalfBottom, flyers);

            overlay.ClickItMark?.Hide();
            PutBack(DeckCountersScenario.CardThatCounters);
            PlayerProfileCardCollection? collection = profile.Collection;
            if (collection is not null && collection.TowerDeck.Count() >= collection.TowerDeckSize)
            {
                overlay.ShowFilledTint();
                CollectionDeck deck = window.GetDeck(CollectionWindow.TabKind.Tower);
                // The full deck (its towers with the names under them), its count and the tower to make room for stay in sight, and so
                // do the flyers it is to answer.
                yield return TapMessage(Keys.Full, TMAlign.Center, [.. DeckCountersScenario.FilledPlaces(deck), deck.CountPanel?.SceneObject, counter.SceneObject, .. flyers]);

                var ids = new List<string>();
                for (int i = 0; i < deck.Slots.Count; i++)
                {
                    if (deck.Slots[i].SlotIn is not { CardInstance: not null } inner) continue;
                    string id = DeckSlotPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    AddTutorialElementToGo(inner.SceneObject, id);
                    ids.Add(id);
                }
                SetInteractionMode(CollectionCardView.InteractionModes.ClickOnly);
                // "A tower of your deck", any of them: the deck's towers, each with the name plate under it, lit and framed together,
                // no arrow at one of them (which would tell the player that one is meant); the tower to put in and the flyers it is to
                // answer stay in sight.
                List<SceneObject> places = DeckCountersScenario.FilledPlaces(deck);
                foreach (SceneObject place in places) Lift(place);
                overlay.ShowGlowOnFrontObjects();
                overlay.LiftedShowWhole = true;
                Message(Keys.TakeOut, TMAlign.HalfTop, [counter.SceneObject, .. flyers]);
                yield return overlay.WaitForClickOn(ids);
                overlay.Glow?.Hide(false);
                foreach (SceneObject place in Enumerable.Reverse(places)) PutBack(place);
            }

            SetInteractionMode(CollectionCardView.InteractionModes.ClickOnly);
            Lift(DeckCountersScenario.CardThatCounters);
            MarkOn(DeckCountersScenario.CardThatCounters, 0, 0);
            // The deck's free place it goes into stays in sight, and so do the flyers it answers.
            Message(Keys.PutIn, TMAlign.HalfBottom, [.. DeckCountersScenario.FreeSlots(window.GetDeck(CollectionWindow.TabKind.Tower)), .. flyers]);
            yield return WaitForClickOn(DeckCountersScenario.CardThatCounters);

            PutBack(DeckCountersScenario.CardThatCounters);
            overlay.ClickItMark?.Hide();
            SetInteractionMode(CollectionCardView.InteractionModes.Normal);
            Finish();
            Lift(LevelPreviewController.CountersPanel);
            // The notices under the cells are lit with them: the glow round the row would lie on those of its last line.
            List<SceneObject> notices = [.. NoticesUnder(preview.EntityPreviews.Select(p => p.SceneObject))];
            foreach (SceneObject notice in notices) Lift(notice);
            overlay.ShowGlowOnFrontObjects();
            preview.ApplyDeckCounters();
            yield return TapMessage(Keys.Marks, TMAlign.Center);
            // "These marks" are the preview's counter marks: they stay lit.
            yield return TapMessage(Keys.Done, TMAlign.Center);

            foreach (SceneObject notice in Enumerable.Reverse(notices)) PutBack(notice);
            PutBack(LevelPreviewController.CountersPanel);
            overlay.Glow?.Hide(false);
        }

        // The plain counter lesson is behind the player too; the profile is saved with the next change.
        profile.Registry?.SetNumberValue(ProfileRegistryKeys.DeckCountersScenarioStarted, 1);
        overlay.HideMessage();
        overlay.HideTint();
        preview.BlockWavesPress = false;
        UICamera.ForceTouchEnabled = true;
        Unlock();
        Reset();
    }

    // The notices ("New!") standing under the enemy cells given.
    private static IEnumerable<SceneObject> NoticesUnder(IEnumerable<SceneObject> cells)
    {
        List<SceneObject> under = [.. cells];
        return Ui.Get<SessionUiController>()?.NewItemNotificationPanel?.Notifications
            .Where(n => n.UnderCell && n.SceneObject.ActiveInHierarchy && n.Target is { } target && under.Contains(target.SceneObject)).Select(n => n.SceneObject) ?? [];
    }

    [TextKeySource]
    public static class Keys
    {
        public const string Enemy = "tutorial_counterdeckfly_0";
        public const string Card = "tutorial_counterdeckfly_1";
        public const string Full = "tutorial_counterdeckfly_2";
        public const string TakeOut = "tutorial_counterdeckfly_3";
        public const string PutIn = "tutorial_counterdeckfly_4";
        public const string Marks = "tutorial_counterdeckfly_5";
        public const string Done = "tutorial_counterdeckfly_6";
    }
}

/// <summary>The two deck-counter lessons' part: the level preview whose enemy cells a lesson blocks is freed when it lets go.</summary>
public abstract class DeckCounterLesson : BaseScenario
{
    /// <summary>The deck window's way back and on (its Back and Attack buttons, the attack's price) stays in sight of the next message.</summary>
    private protected static void KeepWindowButtonsClear(TutorialUi overlay, CollectionWindow window)
    {
        foreach (Component? button in new Component?[] { window.BackButton, window.AttackButton })
            if (button is { SceneObject.ActiveInHierarchy: true }) overlay.KeepMessageClearOf(button.SceneObject);
    }

    // A lesson broken off does not leave the preview's enemy cells blocked.
    private protected LevelPreviewController? _preview;

    public override void Reset()
    {
        base.Reset();
        if (_preview is { } preview) preview.BlockWavesPress = false;
        _preview = null;
    }
}
