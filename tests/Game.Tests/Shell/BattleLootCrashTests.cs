using Engine;
using Engine.Ui;
using Korv;
using Korv.Server;
using Korv.UserInterface;

namespace Game.Tests.Shell;

/// <summary>
/// A won battle's loot when the game stops at once (a crash: nothing saved on the way out) at a
/// moment between the win and the claim, then starts again on the same save and server database:
/// the loot box is in exactly one place afterwards, owned or in the mailbox, never in both and
/// never nowhere. The first story point's first win puts its predefined tower in the box, so the
/// tower says where the box went.
/// </summary>
public sealed class BattleLootCrashTests : IDisposable
{
    private const string Point = "Zone01_Start/s1";
    private const string PredefinedTower = "tooth_tower";

    private readonly RootFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private Core Start(bool first)
    {
        if (first) Preferences.SetInt(Core.TutorialOffPrefKey, 1);
        Core core = first
            ? StartScene.Build(new LoopbackServer(_fx.DataFolder))
            : _fx.Restart(() => StartScene.Build(new LoopbackServer(_fx.DataFolder)));
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        return core;
    }

    private static int Towers(PlayerProfile profile) => profile.Collection!.AllCards().Count(c => !c.IsShard && c.CardType?.Id == PredefinedTower);

    private static RewardMessage[] Letters(PlayerProfile profile) =>
        [.. profile.UIMessages.Select(m => m.Container?.Message).OfType<RewardMessage>()];

    public enum Moment
    {
        /// <summary>The battle is won and its report on its way; the server may or may not have it.</summary>
        ReportOnItsWay,

        /// <summary>The server's answer is applied (the point won, the bonus Lumen owned) and the window has just opened.</summary>
        WindowJustShown,

        /// <summary>The loot is claimed in the window and the claim committed.</summary>
        AfterTheClaim,
    }

    public static TheoryData<Moment, bool, int> Moments => new()
    {
        // the moment of the crash, the box owned (else mailed), the battle's letters after the restart
        // (the box's four cards; a battle applied outside its window mails its bonus Lumen as well)
        { Moment.ReportOnItsWay, false, 5 },
        { Moment.WindowJustShown, false, 4 },
        { Moment.AfterTheClaim, true, 0 },
    };

    // A new player wins the first story point and the game stops at the moment, then starts again on what was saved
    // (with the lessons on when asked, as a player's next start has them); gives the player's count of the tower
    // before the battle.
    private int WinAndCrashAt(Moment moment, bool lessonsAfter = false)
    {
        Core core = Start(first: true);
        PlayerProfile profile = Core.PlayerProfile!;
        int towers = Towers(profile);
        Assert.Empty(Letters(profile));
        SessionFlow flow = core.SessionFlow!;
        SessionManager session = core.GoToSession(Point, SessionManager.PreviewMode.None, seed: 7)!;
        Assert.Null(session.StartFailed);
        _fx.Step(2);

        // A won first battle has its towers built, which puts the first lesson behind the player.
        profile.Registry!.SetNumberValue(ProfileRegistryKeys.FirstCombatScenario, 1);
        session.OnAllWavesDead();
        if (moment != Moment.ReportOnItsWay)
        {
            _fx.StepUntil(() => flow.ShownVictoryWindow is not null, "the server's answer and the victory window");
            Assert.Equal(1, profile.GetPointState(Point).CompleteCount);
        }
        if (moment == Moment.AfterTheClaim)
        {
            VictoryWindow window = flow.ShownVictoryWindow!;
            Assert.True(window.ClaimLoot());
            Assert.Equal(towers + 1, Towers(profile));
            _fx.StepUntil(() => Core.Client is { HasUncommittedProgress: false }, "the commit of the claim");
        }

        // The crash: the next run reads the save and the server's database as they stand now.
        if (lessonsAfter) Preferences.SetInt(Core.TutorialOffPrefKey, 0);
        Start(first: false);
        return towers;
    }

    [Theory]
    [MemberData(nameof(Moments))]
    public void A_crash_between_the_win_and_the_claim_leaves_the_loot_box_owned_or_mailed_exactly_once(Moment moment, bool owned, int letters)
    {
        int towers = WinAndCrashAt(moment);
        PlayerProfile profile = Core.PlayerProfile!;
        // On the map the kept report goes again and loot the window did not hand out is given back.
        _fx.StepUntil(() => profile.KeptSessionReports.Count == 0 && profile.Data.LootData.LostLootAmount == 0, "the battle settled after the restart");
        _fx.Step(30);

        Assert.Equal(1, profile.GetPointState(Point).CompleteCount);
        RewardMessage[] mail = Letters(profile);
        Assert.Equal(letters, mail.Length);
        Assert.Equal(owned ? 0 : 1, mail.Count(m => m.CardTypeId == PredefinedTower));
        Assert.Equal(owned ? towers + 1 : towers, Towers(profile));
        Assert.All(mail, m => Assert.Equal(PlayerProfile.SessionWinMailKey, m.LocalizedMessage.LocalizationKey));

        // The letters are there after the next start too, and each can be taken once: the box's tower joins the collection.
        Start(first: false);
        profile = Core.PlayerProfile!;
        _fx.Step(30);
        mail = Letters(profile);
        Assert.Equal(letters, mail.Length);
        Assert.Equal(letters, profile.UIMessages.Count(m => m.NeedsInteraction));
        // The mailbox lists them, one row a letter, rather than saying nothing waits.
        Ui.ShowWindow(new MailboxWindowContext());
        _fx.Step(3);
        MailboxTab rewards = Ui.Require<WindowController>().Mailbox!.GetTab(Mailbox.MailTab.System)!;
        Assert.Equal(letters, rewards.Messages.Count);
        Assert.Equal(letters == 0, rewards.PlaceholderShown);
        Ui.CloseWindow();
        _fx.Step(3);
        foreach (RewardMessage letter in mail)
        {
            Assert.True(profile.TakeMessageReward(letter, PlayerProfile.GetRewardMessageCard(letter)!));
        }
        Assert.Empty(Letters(profile));
        Assert.Equal(towers + 1, Towers(profile));
    }

    // A new player has not reached the mailbox's level: what a crash kept for him is handed over on the map.
    public static TheoryData<Moment, int, bool> KeptMoments => new()
    {
        // the moment of the crash, the letters the battle's loot makes (its box's four cards, and the bonus Lumen of a
        // battle applied outside its window), the lessons on at the next start (the map lesson after the first win waits)
        { Moment.ReportOnItsWay, 5, false },
        { Moment.WindowJustShown, 4, false },
        { Moment.ReportOnItsWay, 5, true },
        { Moment.WindowJustShown, 4, true },
    };

    [Theory]
    [MemberData(nameof(KeptMoments))]
    public void Below_the_mailbox_level_the_next_start_hands_the_kept_loot_over_in_the_reward_window_once(Moment moment, int letters, bool lessons)
    {
        int towers = WinAndCrashAt(moment, lessons);
        PlayerProfile profile = Core.PlayerProfile!;
        Assert.False(profile.IsUnlocked(GameBonus.UnlockMail));
        WindowController windows = Ui.Require<WindowController>();

        // Once the battle is settled on the map, its letters open in the reward window, the first win's tower among
        // them, before any lesson takes the screen.
        _fx.StepUntil(() => windows.RewardWindow is { Enabled: true } || BaseScenario.Locked, "the reward window with the kept loot");
        Assert.False(BaseScenario.Locked, $"the lesson {BaseScenario.CurrentScenario?.GetType().Name} took the screen before the loot");
        Assert.True(windows.RewardWindow is { Enabled: true });
        Assert.Equal(letters, Letters(profile).Length);

        // A crash while the window shows, before its take, leaves the letters: the next start shows them again.
        Start(first: false);
        profile = Core.PlayerProfile!;
        windows = Ui.Require<WindowController>();
        _fx.StepUntil(() => windows.RewardWindow is { Enabled: true } || BaseScenario.Locked, "the reward window after a second start");
        Assert.False(BaseScenario.Locked);
        RewardMessage[] mail = Letters(profile);
        Assert.Equal(letters, mail.Length);
        RewardWindowController reward = windows.RewardWindow!;
        Assert.Contains(reward.Cells, c => c.Card?.CardType?.Id == PredefinedTower);
        int lumen = profile.Resources!.Lumen;
        int mailedLumen = mail.Where(m => m.PlayerResource?.Type?.Type == ResourceTypes.Lumen).Sum(m => m.PlayerResource!.Amount);

        // Its take button pays every letter into the player's hands; the window does not come back.
        ((IClickHandler)reward.TakeButton!).OnClick();
        _fx.Step(30);
        Assert.False(reward.Enabled);
        Assert.Empty(Letters(profile));
        Assert.Equal(towers + 1, Towers(profile));
        Assert.Equal(lumen + mailedLumen, profile.Resources!.Lumen);
        Assert.Equal(0, profile.Data.LootData.LostLootAmount);
        Assert.Empty(profile.KeptSessionReports);
        // Then the lessons go on, first the one the tower's second copy opens: fusing the two.
        if (lessons) _fx.StepUntil(() => BaseScenario.CurrentScenario is FuseScenario, "the fuse lesson over the two towers");

        // The next start finds the loot owned, and nothing to hand over twice.
        _fx.StepUntil(() => Core.Client is { HasUncommittedProgress: false }, "the commit of the take");
        Start(first: false);
        profile = Core.PlayerProfile!;
        _fx.Step(30);
        Assert.False(Ui.Require<WindowController>().RewardWindow is { Enabled: true });
        Assert.Empty(Letters(profile));
        Assert.Equal(towers + 1, Towers(profile));
    }
}
