using OstrelLog;

namespace Korv;

/// <summary>
/// The battle pass: per level group three passes (assault, hunt, raid) that collect score from won
/// challenges during a period of <see cref="BattlePassSettings.duration"/> days.
/// </summary>
public sealed class BattlePassManager
{
    private readonly PlayerProfile _profile;
    private BattlePassProgressionStorage? _storage;

    public BattlePassManager(PlayerProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        _profile = profile;
    }

    /// <summary>The passes' design; without one there are no groups and no pass runs.</summary>
    public BattlePassSettings Settings { get; set; } = new();

    internal PlayerProfile Profile => _profile;

    internal BattlePassProgressionStorage Storage =>
        _storage ?? throw new InvalidOperationException("The battle pass has no record; SetData must come first");

    public void SetData(PlayerProfileData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (_profile.GameSettings?.battlePassSettings is { } settings)
        {
            Settings = settings;
        }
        Settings.Init();
        _storage = data.BattlePass;
    }

    public int GetActiveGroup() => Storage.activeGroup;

    /// <summary>The pass of a group and a mode; null for an index out of range or a mode without pass.</summary>
    public BattlePassRewardSet? GetByGroupAndMode(int groupIndex, SessionMode mode) =>
        groupIndex >= 0 && groupIndex < Settings.groups.Count ? Settings.groups[groupIndex].GetRewardSet(mode) : null;

    /// <summary>The last group whose minimum level the player has reached; -1 when none.</summary>
    public int SetActiveGroupByLevel()
    {
        int index = 0;
        while (index < Settings.groups.Count && _profile.Level >= Settings.groups[index].minLevel)
        {
            index++;
        }
        Storage.activeGroup = index - 1;
        _profile.SaveLocalDeferred();
        return Storage.activeGroup;
    }

    /// <summary>The pass's progression, made empty when missing.</summary>
    public BattlePassProgression GetProgression(BattlePassRewardSet pass)
    {
        if (pass is null || string.IsNullOrEmpty(pass.id))
        {
            throw new ArgumentException("The pass has no id", nameof(pass));
        }
        if (!Storage.sets.TryGetValue(pass.id, out BattlePassProgression? progression))
        {
            progression = new BattlePassProgression();
            Storage.sets[pass.id] = progression;
            _profile.SaveLocalDeferred();
        }
        return progression;
    }

    public void ResetPass(BattlePassRewardSet pass)
    {
        if (Storage.sets.TryGetValue(pass.id, out BattlePassProgression? progression))
        {
            progression.score = 0;
            progression.start = default;
            progression.end = default;
            progression.taken = [];
        }
    }

    public void SetPassTime(BattlePassRewardSet pass, DateTime start)
    {
        BattlePassProgression progression = GetProgression(pass);
        progression.start = start;
        progression.end = start.AddDays(Settings.duration);
        _profile.SaveLocalDeferred();
    }

    public int AddPassScore(BattlePassRewardSet pass, int delta)
    {
        BattlePassProgression progression = GetProgression(pass);
        progression.score += delta;
        _profile.SaveLocalDeferred();
        return progression.score;
    }

    public void SetPassTaken(BattlePassRewardSet pass, int index)
    {
        List<bool> taken = GetProgression(pass).taken;
        while (taken.Count <= 2 * index)
        {
            taken.Add(false);
        }
        taken[2 * index] = true;
        _profile.SaveLocalDeferred();
    }
}

public static class BattlePassManagerExt
{
    public const int AssaultMode = 1;
    public const int RaidMode = 4;
    public const int HuntMode = 5;
    public const string IntroAssault = "intro_assault";

    /// <summary>
    /// A record of the first pass format keeps its passes as group 0, an ended one too: the period
    /// check then mails its due rewards before a new period starts.
    /// </summary>
    public static void MigrateFromInitialBattlePass(this BattlePassManager manager, BattlePassProgressionStorage storage)
    {
        ArgumentNullException.ThrowIfNull(storage);
        if (storage.activeGroup < 0 && storage.sets.ContainsKey(IntroAssault))
        {
            storage.activeGroup = 0;
        }
    }

    /// <summary>Text key of the mail that brings a step's reward not taken before its pass ended.</summary>
    [TextKeySource]
    public const string RewardMessageLocale = "battle_pass_lost_reward";

    /// <summary>
    /// Mails the reward of every reached step of an ended pass not taken yet and marks it taken; a
    /// step without an item (its definition did not parse) is skipped.
    /// </summary>
    public static void SendRewards(this BattlePassManager manager, BattlePassRewardSet pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        BattlePassProgression progression = manager.GetProgression(pass);
        PlayerProfile profile = manager.Profile;
        for (int i = 0; i < pass.rewards.Count; i++)
        {
            BattlePassReward step = pass.rewards[i];
            if (step.score > progression.score)
            {
                break;
            }
            if (GetPassTaken(progression, i))
            {
                continue;
            }
            if (step.FreeDropSettings is not { } item)
            {
                Log.Error(LogChannels.Client, "Battle pass {0}: the step at score {1} has no reward item; nothing is mailed for it", pass.id, step.score);
                continue;
            }
            ICardInstance card = LootBoxRollController.OpenItem(item, profile.Level, CurrencyAction.BattlePass, profile.GetNextRandom, false);
            profile.AddRewardMessage(card, new ExternalLocalizedString { LocalizationKey = RewardMessageLocale }, profile.CurrentTime);
            manager.SetPassTaken(pass, i);
        }
    }

    /// <summary>
    /// The period check: while the active group's assault pass runs nothing changes; without an
    /// active group, or once a group without passes is active, a new period starts.
    /// </summary>
    public static void UpdateActiveState(this BattlePassManager manager)
    {
        int group = manager.GetActiveGroup();
        if (group >= 0)
        {
            BattlePassRewardSet? assault = manager.GetByGroupAndMode(group, SessionMode.Endless);
            if (assault is not null && manager.GetProgression(assault).end > manager.Profile.CurrentTime)
            {
                return;
            }
            foreach (SessionMode mode in new[] { SessionMode.Endless, SessionMode.Replayable, SessionMode.Raid })
            {
                if (manager.GetByGroupAndMode(group, mode) is { } pass)
                {
                    manager.SendRewards(pass);
                }
            }
            manager.Profile.ChangeListener?.UpdateUIMessages();
        }
        manager.StartNew();
    }

    /// <summary>A new period: the group by level, its three passes reset and started now.</summary>
    public static void StartNew(this BattlePassManager manager)
    {
        int group = manager.SetActiveGroupByLevel();
        if (group < 0)
        {
            return;
        }
        DateTime now = manager.Profile.CurrentTime;
        foreach (SessionMode mode in new[] { SessionMode.Endless, SessionMode.Replayable, SessionMode.Raid })
        {
            if (manager.GetByGroupAndMode(group, mode) is { } pass)
            {
                manager.GetProgression(pass);
                manager.ResetPass(pass);
                manager.SetPassTime(pass, now);
            }
        }
    }

    /// <summary>Shown only from level 2 while a group is active.</summary>
    public static bool IsAvailable(this BattlePassManager manager) => manager.Profile.Level > 1 && manager.GetActiveGroup() >= 0;

    public static BattlePassRewardSet? GetRewardSet(this BattlePassManager manager, SessionMode mode) =>
        manager.GetActiveGroup() < 0 ? null : manager.GetByGroupAndMode(manager.GetActiveGroup(), mode);

    public static TimeSpan GetRemainingTime(this BattlePassManager manager, BattlePassRewardSet pass)
    {
        DateTime end = manager.GetProgression(pass).end;
        DateTime now = manager.Profile.CurrentTime;
        return end > now ? end - now : TimeSpan.Zero;
    }

    /// <summary>The time left of the active assault pass; zero when none.</summary>
    public static TimeSpan GetRemaining(this BattlePassManager manager) =>
        manager.GetRewardSet(SessionMode.Endless) is { } pass ? manager.GetRemainingTime(pass) : TimeSpan.Zero;

    /// <summary>
    /// The end of a battle: the period check first (a win after a period's end counts for the new
    /// passes), then a won challenge battle (challenge above 0, neither castle nor castle bonus) scores.
    /// </summary>
    public static void OnBattleEnd(this BattlePassManager manager, SessionMode mode, bool won, int challengeNumber)
    {
        manager.UpdateActiveState();
        if (won && challengeNumber > 0 && mode is not (SessionMode.Castle or SessionMode.CastleBonus))
        {
            manager.RegisterChallengeWin(mode);
        }
    }

    /// <summary>A won challenge scores 2 for its mode's pass while the boost is active, else 1.</summary>
    public static void RegisterChallengeWin(this BattlePassManager manager, SessionMode mode)
    {
        if (manager.GetRewardSet(mode) is { } pass)
        {
            manager.AddPassScore(pass, BoostManager.Active ? 2 : 1);
        }
    }

    public static bool GetPassTaken(BattlePassProgression progression, int index)
    {
        ArgumentNullException.ThrowIfNull(progression);
        int i = 2 * index;
        return i >= 0 && i < progression.taken.Count && progression.taken[i];
    }

    /// <summary>The passes the window shows, in its tab order: hunt, assault, raid.</summary>
    public static readonly IReadOnlyList<SessionMode> BattlePassAvailableMode = [SessionMode.Replayable, SessionMode.Endless, SessionMode.Raid];

    public const string HeaderKeyFormat = "battle_pass_{0}_title";
    public const string BannerNameFormat = "bp_banner_{0}_{1}";

    /// <summary>Text key of a reached step's progress.</summary>
    [TextKeySource]
    public const string ScoreDoneKey = "battle_pass_done";

    /// <summary>The text keys of the three passes' titles.</summary>
    [TextKeySource]
    public static IEnumerable<string> TitleKeys() => BattlePassAvailableMode.Select(mode => string.Format(System.Globalization.CultureInfo.InvariantCulture, HeaderKeyFormat, LocaleId(mode)));

    /// <summary>The locale id of a mode's pass; empty for a mode without pass.</summary>
    public static string LocaleId(SessionMode mode) => mode switch
    {
        SessionMode.Endless => IntroAssault,
        SessionMode.Replayable => "intro_hunt",
        SessionMode.Raid => "intro_raid",
        _ => "",
    };

    /// <summary>The pass's title in the player's language.</summary>
    public static string LocalizeTitle(SessionMode mode) =>
        TextManager.ParseAndFormat(string.Format(System.Globalization.CultureInfo.InvariantCulture, HeaderKeyFormat, LocaleId(mode)));

    /// <summary>The banner texture of a mode's pass: its Russian picture for Russian texts, else the English one.</summary>
    public static string LocalizeBanner(SessionMode mode, string languageAbbreviation) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, BannerNameFormat, LocaleId(mode), languageAbbreviation == "RU" ? "RU" : "EN").ToLowerInvariant();

    /// <summary>Whether step <paramref name="index"/> of the pass is reached and its reward still to be taken.</summary>
    public static bool CanTake(BattlePassRewardSet pass, BattlePassProgression progression, int index) =>
        index >= 0 && index < pass.rewards.Count && progression.score >= pass.rewards[index].score && !GetPassTaken(progression, index);

    /// <summary>The rewards of the pass waiting to be taken: its reached steps not taken yet.</summary>
    public static int CountUntaken(this BattlePassManager manager, BattlePassRewardSet pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        BattlePassProgression progression = manager.GetProgression(pass);
        int count = 0;
        for (int i = 0; i < pass.rewards.Count; i++)
        {
            if (CanTake(pass, progression, i)) count++;
        }
        return count;
    }

    /// <summary>The rewards waiting per tab of the window (tab 3, the daily calendar, never has any); none while the pass is not available.</summary>
    public static int[] CountTabMarkers(this BattlePassManager manager)
    {
        int[] counts = new int[BattlePassAvailableMode.Count + 1];
        if (!manager.IsAvailable()) return counts;
        for (int tab = 0; tab < BattlePassAvailableMode.Count; tab++)
        {
            if (manager.GetRewardSet(BattlePassAvailableMode[tab]) is { } pass) counts[tab] = manager.CountUntaken(pass);
        }
        return counts;
    }

    /// <summary>
    /// Takes every reward of the pass that can be taken, in step order: each is opened, added to the
    /// collection, marked taken (so it is granted once) and reported. A step without an item is
    /// skipped and logged. Returns the granted cards; the caller commits the profile.
    /// </summary>
    public static List<ICardInstance> TakeRewards(this BattlePassManager manager, BattlePassRewardSet pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        PlayerProfile profile = manager.Profile;
        BattlePassProgression progression = manager.GetProgression(pass);
        List<ICardInstance> cards = [];
        for (int i = 0; i < pass.rewards.Count; i++)
        {
            if (!CanTake(pass, progression, i)) continue;
            BattlePassReward step = pass.rewards[i];
            if (step.FreeDropSettings is not { } item)
            {
                Log.Error(LogChannels.Client, "Battle pass {0}: the step at score {1} has no reward item; nothing is granted for it", pass.id, step.score);
                continue;
            }
            ICardInstance card = LootBoxRollController.OpenItem(item, profile.Level, CurrencyAction.BattlePass, profile.GetNextRandom, false);
            (profile.Collection ?? throw new InvalidOperationException("The profile has no collection")).AddCard(card);
            manager.SetPassTaken(pass, i);
            profile.StatisticProvider?.BattlePassRewardTake(pass.id, i, step.freeItem ?? "", false);
            cards.Add(card);
        }
        return cards;
    }

}
