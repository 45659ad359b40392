using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// The battle lesson on casting magic: once a young player who has won a battle is deep enough
/// into a battle, with creeps on the map and a spell ready, it pauses the battle, shows the magic
/// deck, has the player tap a usable card and a tile near the creeps, and casts the card there.
/// One plain step, finished for good at its end once the card is cast; when no tile takes the
/// card, it ends unfinished and runs again.
/// </summary>
public sealed class UseMagicScenario : BaseScenario
{
    public const string MagicDeckId = "MagicDeck";
    public const string DeckCardId = "UseMagicDeckCard";
    public const string StatisticName = "usemagic";
    public const int MaxLevel = 5;

    public UseMagicScenario()
    {
        AddStep(CastMagic,
            StepCondition.NotFinished(true),
            StepCondition.HasLevel(1, MaxLevel),
            StepCondition.WinInRowCount(1),
            StepCondition.InSession([SessionManager.State.Active, SessionManager.State.Paused]),
            StepCondition.CanUseMagic());
    }

    public override ProfileRegistryKeys ScenarioKey => ProfileRegistryKeys.MagicUse;

    public override ProfileRegistryKeys ScenarioIndexKey => ProfileRegistryKeys.MagicUseIndex;

    /// <summary>The node of the alive creep nearest the map's centre (creeps still on their start tiles aside), or null.</summary>
    public static Node? ChooseTarget(SessionManager? session)
    {
        if (session?.SpawnManager is not { } spawn || session.EntityManager is not { } entities) return null;
        if (spawn.GetCenterNode(TileTypes.Unknown) is not { } centre) return null;
        Node[] starts = [.. spawn.GetStartNodes()];
        if (entities.GetNearestAliveCreep(centre.CenterPosition, starts) is not { } creep) return null;
        return creep.CurrentNode ?? (creep.View is { } view ? spawn.GetNearestNode(view.Transform.Position, TileTypes.Unknown) : null);
    }

    /// <summary>
    /// Where the card goes: the target when the card may be cast there, else the nearest node to it
    /// on which it may; null when there is none (nothing is cast).
    /// </summary>
    public static Node? CastNode(MagicDeck deck, MagicDeckCard card, Node target, SessionManager session)
    {
        if (deck.IsValidTarget(card, target)) return target;
        Node? best = null;
        float bestDistance = float.MaxValue;
        foreach (Node node in session.SpawnManager?.Nodes ?? [])
        {
            float distance = Vector3.DistanceSquared(node.CenterPosition, target.CenterPosition);
            if (distance < bestDistance && deck.IsValidTarget(card, node))
            {
                best = node;
                bestDistance = distance;
            }
        }
        return best;
    }

    private IEnumerator CastMagic()
    {
        Lock();
        UICamera.ForceTouchEnabled = false;
        SessionManager? session = Core.SessionManager;
        TutorialUi? overlay = TutorialUi;
        MagicDeck? deck = Ui.Get<SessionUiController>()?.MagicDeck;
        if (ChooseTarget(session) is not { View: { } tileView } target || overlay is null || deck is null)
        {
            GiveUpBattleLesson();
            yield break;
        }
        BeginBattleLesson(session!);
        yield return TapMessage(Keys.Intro, TMAlign.Center);

        SendTutorialStepStatistic(StatisticName, 801);
        Lift(MagicDeckId);
        overlay.Glow?.Frame(MagicDeckId);
        yield return TapMessage(Keys.Deck, TMAlign.Center);

        SendTutorialStepStatistic(StatisticName, 802);
        PutBack(MagicDeckId);
        overlay.Glow?.Hide(false);
        if (deck.GetFirstCanUseMagicCard() is not { CardInstance: { } card } deckCard)
        {
            // The spell was used up meanwhile: nothing to show; the lesson runs again later.
            throw new TutorialStepStoppedException("No magic card to use");
        }
        AddTutorialElementToGo(deckCard.SceneObject, DeckCardId);
        Lift(DeckCardId);
        MarkOn(DeckCardId, 0, 0);
        Message(Keys.TapCard, TMAlign.Center);
        yield return WaitForClickOn(DeckCardId);

        SendTutorialStepStatistic(StatisticName, 803);
        PutBack(DeckCardId);
        overlay.ClickItMark?.Hide();
        TutorialUi.RemoveTutorialElement(DeckCardId, true);
        IgnoreMissClicks(true);
        overlay.ShowFilledTint();
        // The creeps on the tile and beside it are what the words name: the mark and the message leave them in sight, and the
        // chosen spell's pop-up, which tells what the cast does.
        if (Ui.Get<ModalController>()?.SmallPopUp is { Enabled: true } spellInfo) overlay.KeepMessageClearOf(spellInfo.SceneObject);
        yield return WaitForTileTap(overlay, tileView.SceneObject, Keys.TapTile, null, CreepsAround(session!, target));

        SendTutorialStepStatistic(StatisticName, 804);
        deck.CancelCasting();
        if (CastNode(deck, deckCard, target, session!) is { } node)
        {
            session!.UseMagic(card, node);
            EndBattleLesson();
            yield break;
        }
        // Nothing was cast, so nothing was taught: the lesson lets go unfinished and runs again.
        Log.Info(LogChannels.Session, "[Scenario] No tile takes {0}; the lesson casts nothing and runs again later", card.CardType?.Id);
        EndBattleLesson(finished: false);
    }

    /// <summary>How far from the tile's centre the creeps a cast there is about stand, in the room between two tiles side by side.</summary>
    public const float CreepsReach = 1.5f;

    /// <summary>The live creeps, as they are drawn, standing on the tile or near it (<see cref="CreepsReach"/>).</summary>
    public static List<SceneObject?> CreepsAround(SessionManager session, Node tile)
    {
        if (session.EntityManager is not { } entities) return [];
        float step = (tile.Neighbors ?? []).Select(n => Vector3.Distance(n.CenterPosition, tile.CenterPosition)).DefaultIfEmpty(0f).Min();
        float reach = CreepsReach * step;
        return [.. entities.GetAllAliveCreeps().ToList().Where(c => Vector3.Distance(c.Position with { Y = 0f }, tile.CenterPosition with { Y = 0f }) <= reach).Select(DrawnBy)];
    }

    [TextKeySource]
    public static class Keys
    {
        public const string Intro = "tutorial_usemagic_0";
        public const string Deck = "tutorial_usemagic_1";
        public const string TapCard = "tutorial_usemagic_2";
        public const string TapTile = "tutorial_usemagic_4";
    }
}
