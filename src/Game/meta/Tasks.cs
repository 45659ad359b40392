namespace Korv;

/// <summary>
/// The player's quests, jobs and achievements over the task tables: quests are drawn by chance from
/// the quest table as time passes, jobs are drawn by card and quality at each daily refresh, and
/// the game's events advance the quests, jobs and achievements whose condition they match. The
/// rating rewards are kept in the record as they were saved.
/// </summary>
public sealed class TaskManager
{
    private readonly PlayerProfile _profile;
    private readonly IPlayerProfileRandom _random;
    private readonly IPlayerProfileCommon _common;
    private PlayerProfileTaskData? _data;
    private bool _forceQuest;
    private int _maxJobQuality = -1;

    public TaskManager(PlayerProfile profile, IPlayerProfileRandom random, IPlayerProfileCommon common)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(common);
        _profile = profile;
        _random = random;
        _common = common;
    }

    /// <summary>The number of quests the player may hold at once.</summary>
    public int MaxQuestCount { get; private set; }

    public DateTime TimeJobRefresh => RequireData().TimeJobRefresh;

    /// <summary>Whether the manager holds the profile's task record yet.</summary>
    public bool HasData => _data is not null;

    /// <summary>The active quests by name (the record's own map).</summary>
    public Dictionary<string, QuestProgress> GetActiveQuests() => RequireData().QuestProgressDict;

    /// <summary>The offered jobs by key.</summary>
    public Dictionary<string, JobProgress> GetActiveJobs() => RequireData().JobProgressDict;

    /// <summary>
    /// The offered jobs grouped by the card id their records name (<see cref="TaskSettings.Data"/>),
    /// each group in rising quality (equal qualities keep their order); with an essence type only
    /// the jobs that pay it. A job not linked to its record is left out.
    /// </summary>
    public Dictionary<string, List<JobProgress>> GetJobsToShow(EssenceTypes? essenceType = null)
    {
        var groups = new Dictionary<string, List<JobProgress>>(StringComparer.Ordinal);
        foreach (JobProgress job in RequireData().JobProgressDict.Values)
        {
            if (job.Settings is not { Data: { } cardId } settings) continue;
            if (essenceType is { } essence && job.EssenceType != essence) continue;
            if (!groups.TryGetValue(cardId, out List<JobProgress>? group)) groups[cardId] = group = [];
            int at = group.FindIndex(other => other.Settings!.Quality > settings.Quality);
            group.Insert(at < 0 ? group.Count : at, job);
        }
        return groups;
    }

    /// <summary>Whether the job's progress has reached the target of its record; a job without a record is not finished.</summary>
    public static bool IsJobFinished(JobProgress progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        return progress.Settings is { } settings && progress.Progress >= settings.MaxProgress;
    }

    /// <summary>
    /// Takes a loaded record: the quest limit for the player's level, the quests and achievements
    /// linked to their records (names the tables lack are dropped), finished quests marked completed.
    /// </summary>
    public void SetData(PlayerProfileTaskData taskData)
    {
        ArgumentNullException.ThrowIfNull(taskData);
        MaxQuestCount = ConstantData.GetTotalLevelBonus(GameBonus.IncreaseMaxQuestCount, _common.Level);
        _maxJobQuality = -1;
        _data = taskData;
        foreach (string name in taskData.QuestProgressDict.Keys.ToArray())
        {
            if (!SettingsStorage.QuestDictionary.TryGetValue(name, out TaskSettings? settings))
            {
                taskData.QuestProgressDict.Remove(name);
                continue;
            }
            QuestProgress quest = taskData.QuestProgressDict[name];
            quest.Settings = settings;
            if (quest.Completed || quest.Progress >= settings.MaxProgress)
            {
                quest.Progress = settings.MaxProgress;
                quest.Completed = true;
            }
        }
        // A job the table no longer has goes alone: the others, with their progress, stay.
        foreach (string name in taskData.JobProgressDict.Keys.ToArray())
        {
            if (!SettingsStorage.JobDictionary.TryGetValue(name, out TaskSettings? settings))
            {
                taskData.JobProgressDict.Remove(name);
                continue;
            }
            JobProgress job = taskData.JobProgressDict[name];
            job.Settings = settings;
            if (job.Claimed || job.Progress > settings.MaxProgress)
            {
                job.Progress = settings.MaxProgress;
            }
        }
        LoadAchievements(taskData);
    }

    // Every achievement of the table has its record; names the table lacks go, and the table's
    // changed targets reach the saved records.
    private static void LoadAchievements(PlayerProfileTaskData taskData)
    {
        taskData.AchieveProgressDict ??= new Dictionary<string, AchieveProgress>(StringComparer.Ordinal);
        foreach (string name in SettingsStorage.AchieveDictionary.Keys)
        {
            taskData.AchieveProgressDict.TryAdd(name, new AchieveProgress());
        }
        foreach (string name in taskData.AchieveProgressDict.Keys.ToArray())
        {
            if (!SettingsStorage.AchieveDictionary.TryGetValue(name, out TaskSettings? settings))
            {
                taskData.AchieveProgressDict.Remove(name);
                continue;
            }
            AchieveProgress achieve = taskData.AchieveProgressDict[name];
            achieve.Settings = settings;
            achieve.ProgressItems ??= [];
            if (achieve.Completed && achieve.Progress < settings.MaxProgress)
            {
                // A raised target reopens a completion not yet paid; a paid one stays paid.
                if (achieve.ClaimedTime == DateTime.MinValue)
                {
                    achieve.Completed = false;
                }
                else
                {
                    achieve.Progress = settings.MaxProgress;
                }
            }
            else if (!achieve.Completed && achieve.Progress >= settings.MaxProgress)
            {
                achieve.Progress = settings.MaxProgress;
                achieve.Completed = true;
            }
            if (!achieve.Shared && string.IsNullOrEmpty(SettingsStorage.GetFbPictureName(name)))
            {
                achieve.Shared = true;
            }
        }
    }

    /// <summary>
    /// The once-a-second step: with a full quest list idle quests (more than the longest quest time
    /// without progress) are dropped; a forced quest is drawn; one quest is drawn per quest interval
    /// elapsed while there is room.
    /// </summary>
    public void Update(DateTime currentTime)
    {
        PlayerProfileTaskData data = RequireData();
        if (data.QuestProgressDict.Count >= MaxQuestCount)
        {
            foreach ((string name, QuestProgress quest) in data.QuestProgressDict.ToArray())
            {
                if (!quest.Completed && currentTime - quest.LastProgressTime > ConstantData.MaxQuestTime)
                {
                    data.QuestProgressDict.Remove(name);
                }
            }
        }
        if (_forceQuest)
        {
            _forceQuest = false;
            CreateAvailableQuests(currentTime, 1, false);
        }
        TimeSpan elapsed = currentTime - data.TimeSinceLastQuest;
        if (data.QuestProgressDict.Count < MaxQuestCount && elapsed >= ConstantData.TimeBetweenQuests)
        {
            int count = (int)Math.Min(int.MaxValue, elapsed.Ticks / ConstantData.TimeBetweenQuests.Ticks);
            CreateAvailableQuests(currentTime, count, false);
        }
        if (currentTime >= data.TimeJobRefresh)
        {
            RefreshJobs(currentTime);
        }
    }

    /// <summary>Makes the next <see cref="Update"/> draw one quest.</summary>
    public void ForceCreateQuest() => _forceQuest = true;

    public const string UnknownScenarioQuestError = "Scenario quest {0} is not in the quest table";

    /// <summary>Hours a lesson's quest counts as freshly advanced, so that no idle-quest sweep drops it while the lesson runs.</summary>
    public const int ScenarioQuestHoursAhead = 3600;

    /// <summary>
    /// Gives the lesson's quest from the quest table, its last progress set 3600 hours after the
    /// device's present (UTC); a name the table lacks is logged and gives nothing (false).
    /// </summary>
    public bool GiveScenarioQuest(string questName)
    {
        if (questName is null || !SettingsStorage.QuestDictionary.TryGetValue(questName, out TaskSettings? settings))
        {
            Log.Error(LogChannels.Profile, UnknownScenarioQuestError, questName);
            return false;
        }
        RequireData().QuestProgressDict[questName] = new QuestProgress(settings, DeviceClock.UtcNow.AddHours(ScenarioQuestHoursAhead));
        _common.ChangeListener?.QuestUpdated();
        _common.SaveLocalDeferred();
        return true;
    }

    /// <summary>Drops every quest, finished or not.</summary>
    public void ClearQuests()
    {
        RequireData().QuestProgressDict.Clear();
        _common.ChangeListener?.QuestUpdated();
        _common.SaveLocalDeferred();
    }

    /// <summary>
    /// Draws up to <paramref name="count"/> new quests by chance among the quests of the player's
    /// level not yet active; the time of the last quest becomes <paramref name="currentTime"/>.
    /// </summary>
    public void CreateAvailableQuests(DateTime currentTime, int count, bool ignoreMaxCount)
    {
        PlayerProfileTaskData data = RequireData();
        if (!ignoreMaxCount && data.QuestProgressDict.Count >= MaxQuestCount)
        {
            data.TimeSinceLastQuest = currentTime;
            return;
        }
        int level = _common.Level;
        List<TaskSettings> pool = SettingsStorage.QuestDictionary.Values
            .Where(q => level >= q.MinPlayerLevel && (q.MaxPlayerLevel <= 0 || q.MaxPlayerLevel >= level) && !data.QuestProgressDict.ContainsKey(q.Name))
            .ToList();
        if (pool.Count > 0)
        {
            foreach (TaskSettings candidate in pool)
            {
                Log.Info(LogChannels.Profile, "Possible Quest: {0}, Chance: {1}", candidate.Name, candidate.Chance);
            }
            for (int i = 0; i < count; i++)
            {
                if (pool.Count == 0 || (!ignoreMaxCount && data.QuestProgressDict.Count >= MaxQuestCount))
                {
                    break;
                }
                TaskSettings chosen = pool[DrawWeighted(pool.Select(q => (long)q.Chance).ToList(), QuestRandom)];
                data.QuestProgressDict[chosen.Name] = new QuestProgress(chosen, currentTime);
                pool.Remove(chosen);
            }
        }
        data.TimeSinceLastQuest = currentTime;
    }

    /// <summary>The source of the quest draw; a seeded one makes draws repeatable.</summary>
    public Random QuestRandom { get; set; } = RandomUtils.CreateForRun();

    /// <summary>
    /// A weighted draw from <paramref name="random"/>: a draw in [0, total of the positive weights)
    /// picked by <see cref="PickWeighted"/>; when no weight is above 0, every candidate alike.
    /// </summary>
    public static int DrawWeighted(IReadOnlyList<long> weights, Random random)
    {
        ArgumentNullException.ThrowIfNull(weights);
        ArgumentNullException.ThrowIfNull(random);
        if (weights.Count == 0)
        {
            throw new ArgumentException("No candidates to pick from", nameof(weights));
        }
        long total = 0;
        foreach (long weight in weights) total += Math.Max(0, weight);
        return total > 0 ? PickWeighted(weights, random.NextInt64(total)) : random.Next(weights.Count);
    }

    /// <summary>
    /// A weighted pick: the first candidate whose running total of weights exceeds the draw, a
    /// draw in [0, total); the first candidate for a draw past the total (<see cref="DrawWeighted"/>
    /// draws uniformly when every weight is 0). With "at least" in place of
    /// "exceeds" a draw equal to a running total picked the candidate before the one it falls in,
    /// so the last candidate was never drawn by a draw of its own.
    /// </summary>
    public static int PickWeighted(IReadOnlyList<long> weights, long draw)
    {
        ArgumentNullException.ThrowIfNull(weights);
        if (weights.Count == 0)
        {
            throw new ArgumentException("No candidates to pick from", nameof(weights));
        }
        long total = 0;
        for (int i = 0; i < weights.Count; i++)
        {
            total += Math.Max(0, weights[i]);
            if (total > draw)
            {
                return i;
            }
        }
        return 0;
    }

    /// <summary>
    /// Claims a completed quest: it leaves its slot, pays one key (or the active event's mission
    /// currency in its place; a refused drop pays the key after all) and counts toward the
    /// CompleteQuests achievements. 1 when a key was paid, −1 for the event drop, 0 when the quest is
    /// not active or not finished.
    /// </summary>
    public int CompleteQuest(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        PlayerProfileTaskData data = RequireData();
        if (!data.QuestProgressDict.TryGetValue(name, out QuestProgress? quest) || !quest.Completed
            || quest.Progress < (quest.Settings?.MaxProgress ?? int.MaxValue))
        {
            return 0;
        }
        data.QuestProgressDict.Remove(name);
        int result = 1;
        if (GMEventsExt.CurrencyDropMission(_profile.GMEventManager) is { } gmEvent)
        {
            if (GMEventsExt.AcquireDropMission(_profile.GMEventManager, gmEvent))
            {
                result = -1;
            }
            else
            {
                Log.Error(LogChannels.Client, "Can't get task currency drop for event {0}", gmEvent.EventId);
            }
        }
        if (result == 1)
        {
            _profile.Resources!.UpdateResource(PlayerResource.CreateKeys(1), CurrencyAction.MissionComplete, true);
        }
        Achieves(QuestCondition.CompleteQuests, _ => 1);
        _profile.SetTutorialTrigger(TutorialHelperTriggers.TookRewardForQuest);
        _common.ChangeListener?.QuestUpdated();
        _common.SaveLocalDeferred();
        return result;
    }

    // ----- jobs -----

    /// <summary>The first and the largest price of a paid job refresh, and the step between two.</summary>
    public const int JobRefreshStartPrice = 15, JobRefreshMaxPrice = 195, JobRefreshPriceStep = 30;

    /// <summary>Local time of day of the daily job refresh.</summary>
    public static readonly TimeSpan JobRefreshTimeOfDay = TimeSpan.FromHours(3);

    /// <summary>The premium price of the next paid job refresh: 15, 45, 75 … up to 195 from the seventh of the day on.</summary>
    public int GetJobRefreshPrice()
    {
        long count = Math.Max(0, _profile.Registry?.GetNumberValue(ProfileRegistryKeys.JobRefreshDailyCount, 0) ?? 0);
        return (int)Math.Min(JobRefreshMaxPrice, JobRefreshStartPrice + JobRefreshPriceStep * count);
    }

    public void IncreaseJobRefreshCounter() =>
        _profile.Registry?.SetNumberValue(ProfileRegistryKeys.JobRefreshDailyCount, (_profile.Registry.GetNumberValue(ProfileRegistryKeys.JobRefreshDailyCount, 0)) + 1);

    public void ResetJobRefreshCounter() => _profile.Registry?.SetNumberValue(ProfileRegistryKeys.JobRefreshDailyCount, 0);

    /// <summary>
    /// The next daily job refresh after <paramref name="utcNow"/>: 03:00 of the device's local day,
    /// or of the next local day once that has passed, given back in UTC (the profile's clock and the
    /// saved record are UTC; a local time stored as if it were UTC would move the refresh by the zone's offset).
    /// </summary>
    public static DateTime NextJobRefreshTime(DateTime utcNow) => DeviceClock.NextLocal(utcNow, JobRefreshTimeOfDay);

    /// <summary>The highest job quality the player's level allows (the last SetMaxJobQuality bonus reached); cached until the level changes it.</summary>
    public int MaxJobQuality
    {
        get
        {
            if (_maxJobQuality < 0)
            {
                _maxJobQuality = Math.Max(0, ConstantData.GetLastLevelBonus(GameBonus.SetMaxJobQuality, _common.Level));
            }
            return _maxJobQuality;
        }
    }

    /// <summary>A level-up raised the job quality: the jobs held gain their qualities up to the new maximum.</summary>
    public void UpdateMaxJobQuality()
    {
        int before = MaxJobQuality;
        _maxJobQuality = -1;
        if (MaxJobQuality != before)
        {
            UpgradeJobQuality();
            _common.SaveLocalDeferred();
        }
    }

    /// <summary>A level-up unlocked essence types for jobs: jobs paying them are drawn now.</summary>
    public void AddNewJobEssenceTypes(EssenceTypes[] types)
    {
        GenerateJobs(types);
        _common.SaveLocalDeferred();
    }

    /// <summary>
    /// The daily refresh (and a paid one): unfinished and claimed jobs go, finished unclaimed ones
    /// stay as outdated until claimed, new jobs are drawn for the essence types the player's level
    /// drops, and the next refresh falls at the next local 03:00.
    /// </summary>
    public void RefreshJobs(DateTime currentTime)
    {
        PlayerProfileTaskData data = RequireData();
        foreach ((string name, JobProgress job) in data.JobProgressDict.ToArray())
        {
            if (job.Claimed || !IsJobFinished(job))
            {
                data.JobProgressDict.Remove(name);
            }
            else
            {
                job.Outdated = true;
            }
        }
        GenerateJobs(ConstantData.UnlockedDropEssences(_common.Level));
        data.TimeJobRefresh = NextJobRefreshTime(currentTime);
    }

    /// <summary>
    /// A refresh bought with premium currency at <see cref="GetJobRefreshPrice"/>: false, with
    /// nothing spent or changed, when the balance is short; otherwise the jobs are refreshed, the
    /// day's count rises and the profile is committed.
    /// </summary>
    public bool PurchaseJobRefresh()
    {
        int price = GetJobRefreshPrice();
        if (_profile.Resources is not { } resources || !resources.HaveEnoughPremium(price, out _)
            || !resources.PurchaseItem(ResourceTypes.Premium, price, CurrencyAction.RefreshMissionsTasks))
        {
            return false;
        }
        RefreshJobs(_common.CurrentTime);
        IncreaseJobRefreshCounter();
        _profile.Commit();
        return true;
    }

    /// <summary>
    /// Draws a chain of jobs (quality 0 up to <see cref="MaxJobQuality"/>) per essence type, plus
    /// one per point of the ship's orders bonus, each on a different card: cards the player owns
    /// near the player's level first, then other owned cards, then unlocked cards not owned; within
    /// each, cards whose level window holds the player first.
    /// </summary>
    public void GenerateJobs(EssenceTypes[]? essenceTypes)
    {
        if (essenceTypes is not { Length: > 0 })
        {
            return;
        }
        PlayerProfileTaskData data = RequireData();
        int level = _common.Level;
        var served = new HashSet<string>(data.JobProgressDict.Values.Select(j => j.Settings?.Data).OfType<string>(), StringComparer.Ordinal);
        var close = new HashSet<string>(StringComparer.Ordinal);
        var far = new HashSet<string>(StringComparer.Ordinal);
        foreach (ICardInstance card in _profile.Collection?.GetAllTowersAndMagic() ?? [])
        {
            if (card.CardType is not { } type) continue;
            string id = type.GetUnfoiledId();
            if (served.Contains(id)) continue;
            if (ConstantData.IsTopCardForJobs(card.FuseLevel, level))
            {
                close.Add(id);
                far.Remove(id);
            }
            else if (!close.Contains(id))
            {
                far.Add(id);
            }
        }
        var pveEntities = new HashSet<string>(StringComparer.Ordinal);
        foreach (MapPointState point in _profile.ActivePves)
        {
            if (point.MapLevel?.BaseSpawnSettings is not { } spawn) continue;
            foreach (ItemWeight creep in spawn.CreepSet ?? []) if (creep?.Key is { } key) pveEntities.Add(key);
            foreach (SpawnEntitySettings start in spawn.StartEntities ?? []) if (start?.EntityName is { } name) pveEntities.Add(name);
        }
        var candidates = new List<TaskSettings>();
        foreach (TaskSettings job in SettingsStorage.JobDictionary.Values)
        {
            if (job.Quality != 0 || data.JobProgressDict.ContainsKey(job.Name) || job.MinPlayerLevel > level
                || job.Data is not { Length: > 0 } cardId || served.Contains(cardId))
            {
                continue;
            }
            bool owned = close.Contains(cardId) || far.Contains(cardId);
            if (!owned && !(_profile.Content.IsUnlocked(cardId) && InLevelWindow(job, level)))
            {
                continue;
            }
            if (SettingsStorage.GetCardType(cardId) is EntityCardType { JobTargets: { Length: > 0 } targets } && !targets.Any(pveEntities.Contains))
            {
                continue;
            }
            candidates.Add(job);
        }
        if (candidates.Count == 0)
        {
            return;
        }
        var essences = new List<EssenceTypes>(essenceTypes);
        int extra = (int)_common.ShipManager.GetTalentBonus(ShipTalentType.OrdersQuantity);
        for (int i = 0; i < extra; i++)
        {
            essences.Add(essences[QuestRandom.Next(essences.Count)]);
        }
        foreach (EssenceTypes essence in essences)
        {
            List<TaskSettings>? selection = null;
            foreach (Func<TaskSettings, bool> test in new Func<TaskSettings, bool>[]
            {
                j => close.Contains(j.Data!) && InLevelWindow(j, level),
                j => close.Contains(j.Data!),
                j => far.Contains(j.Data!) && InLevelWindow(j, level),
                j => far.Contains(j.Data!),
                j => InLevelWindow(j, level),
                _ => true,
            })
            {
                selection = candidates.Where(test).ToList();
                if (selection.Count > 0) break;
            }
            if (selection is not { Count: > 0 })
            {
                continue;
            }
            TaskSettings chosen = selection[_random.Random.Next(selection.Count)];
            candidates.Remove(chosen);
            data.JobProgressDict[chosen.Name] = new JobProgress { Settings = chosen, EssenceType = essence };
            for (int q = 1; q <= MaxJobQuality; q++)
            {
                if (SettingsStorage.GetJobSettingsForCardId(chosen.Data, q) is not { } next) break;
                data.JobProgressDict[next.Name] = new JobProgress { Settings = next, EssenceType = essence };
            }
        }
    }

    private static bool InLevelWindow(TaskSettings job, int level) => job.MaxPlayerLevel <= 0 || job.MaxPlayerLevel >= level;

    // Every card's chain gains the qualities up to the new maximum, each new job starting where
    // the card's highest one stands.
    private void UpgradeJobQuality()
    {
        PlayerProfileTaskData data = RequireData();
        var highest = new Dictionary<string, JobProgress>(StringComparer.Ordinal);
        foreach (JobProgress job in data.JobProgressDict.Values)
        {
            if (job.Settings?.Data is not { } cardId) continue;
            if (!highest.TryGetValue(cardId, out JobProgress? best) || job.Settings.Quality >= best.Settings!.Quality)
            {
                highest[cardId] = job;
            }
        }
        foreach ((string cardId, JobProgress top) in highest)
        {
            for (int q = top.Settings!.Quality + 1; q <= MaxJobQuality; q++)
            {
                if (SettingsStorage.GetJobSettingsForCardId(cardId, q) is not { } next) break;
                data.JobProgressDict.TryAdd(next.Name, new JobProgress
                {
                    Settings = next, EssenceType = top.EssenceType, Progress = Math.Min(top.Progress, next.MaxProgress), Outdated = top.Outdated,
                });
            }
        }
    }

    /// <summary>A battle's kills toward the jobs, won battles only: by killer, under a caster's debuff, or by towers under its buff.</summary>
    public void TryCompleteJob(SessionProgress sessionProgress)
    {
        ArgumentNullException.ThrowIfNull(sessionProgress);
        if (sessionProgress.Result != SessionResult.Win)
        {
            return;
        }
        foreach ((string name, JobProgress job) in RequireData().JobProgressDict.ToArray())
        {
            if (job.Settings is not { Data: { } cardId } settings) continue;
            Dictionary<string, int>? kills = settings.JobCondition switch
            {
                JobCondition.KillCreepsByTower or JobCondition.KillCreepsByMagic => sessionProgress.KilledBySource,
                JobCondition.KillCreepsUnderTowerDebuff or JobCondition.KillCreepsUnderMagicDebuff => sessionProgress.KilledUnderSource,
                JobCondition.KillCreepsUnderTowerBuff or JobCondition.KillCreepsUnderMagicBuff => sessionProgress.KilledUnderSourceBuff,
                _ => null,
            };
            if (kills is not null && kills.TryGetValue(cardId, out int count) && !job.Claimed && !job.Outdated)
            {
                IncreaseJobProgress(name, count);
            }
        }
    }

    /// <summary>Advances a job up to its maximum; a job at its maximum is left alone. A name not held is an error.</summary>
    public void IncreaseJobProgress(string name, int count)
    {
        if (!RequireData().JobProgressDict.TryGetValue(name, out JobProgress? job))
        {
            throw new KeyNotFoundException("Job " + name + " is not held");
        }
        int max = job.Settings?.MaxProgress ?? int.MaxValue;
        if (job.Progress >= max)
        {
            return;
        }
        job.Progress = (int)Math.Min(max, (long)job.Progress + count);
        if (job.Progress >= max)
        {
            _profile.SetTutorialTrigger(TutorialHelperTriggers.CompletedJob);
            _common.ChangeListener?.QuestUpdated();
        }
        Log.Info(LogChannels.Profile, "Job: {0} progress increased to: {1}", name, job.Progress);
    }

    /// <summary>
    /// Pays a finished job once: its essences (half again while the boost runs), or in their place
    /// the running roll event's job currency of the job's quality (a refused drop pays the
    /// essences after all). The essence amount, negated when the event currency was paid; 0 when
    /// the job is not held, is claimed or is unfinished. A claimed outdated job leaves.
    /// </summary>
    public int CompleteJob(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        PlayerProfileTaskData data = RequireData();
        if (!data.JobProgressDict.TryGetValue(name, out JobProgress? job) || job.Claimed || job.Settings is not { } settings || job.Progress < settings.MaxProgress)
        {
            return 0;
        }
        int quality = Math.Clamp(settings.Quality, 0, 2);
        int amount = ConstantData.GetEssencesCountByJobQuality(quality, BoostManager.Active, job.EssenceType).Total;
        int result = amount;
        if (GMEventsExt.CurrencyDropTask(_profile.GMEventManager, settings.Quality) is { } gmEvent)
        {
            if (GMEventsExt.AcquireDropTask(_profile.GMEventManager, gmEvent, settings.Quality))
            {
                result = -amount;
            }
            else
            {
                Log.Error(LogChannels.Client, "Can't get job currency drop for event {0}", gmEvent.EventId);
            }
        }
        if (result > 0)
        {
            _profile.Resources!.UpdateResource(PlayerResource.CreateEssence(amount, job.EssenceType, 0), CurrencyAction.TaskComplete, true);
        }
        job.Claimed = true;
        if (job.Outdated)
        {
            data.JobProgressDict.Remove(name);
        }
        Quests(QuestCondition.CompleteJobs, _ => 1);
        Achieves(QuestCondition.CompleteJobs, _ => 1);
        _profile.SetTutorialTrigger(TutorialHelperTriggers.TookRewardForJob);
        _common.ChangeListener?.QuestUpdated();
        _common.SaveLocalDeferred();
        return result;
    }

    /// <summary>Finished jobs whose reward is not taken yet: the tasks badge counts them.</summary>
    public int CountFinishedJobs() => _data?.JobProgressDict.Values.Count(j => !j.Claimed && IsJobFinished(j)) ?? 0;

    /// <summary>Completed achievements whose reward is not claimed yet: the tasks badge counts them.</summary>
    public int CountUnclaimedAchievements() => _data?.AchieveProgressDict.Values.Count(a => a.Completed && a.ClaimedTime == DateTime.MinValue) ?? 0;

    /// <summary>Raises the quest limit and draws that many quests within it.</summary>
    public void IncreaseMaxQuestCount(int count)
    {
        MaxQuestCount += count;
        CreateAvailableQuests(_common.CurrentTime, count, false);
        _common.SaveLocalDeferred();
    }

    /// <summary>Advances an active quest; completes it at its maximum. A name that is not active is an error.</summary>
    public void IncreaseQuestProgress(string name, int inc)
    {
        if (!RequireData().QuestProgressDict.TryGetValue(name, out QuestProgress? quest))
        {
            throw new KeyNotFoundException("Quest " + name + " is not active");
        }
        quest.Progress += inc;
        quest.LastProgressTime = _common.CurrentTime;
        Log.Info(LogChannels.Profile, "Quest: {0} progress increased to: {1}", name, quest.Progress);
        int max = quest.Settings?.MaxProgress ?? int.MaxValue;
        if (quest.Progress >= max)
        {
            _profile.SetTutorialTrigger(TutorialHelperTriggers.CompletedQuest);
            quest.Progress = max;
            quest.Completed = true;
            _common.ChangeListener?.QuestUpdated();
        }
    }

    // ----- achievements -----

    /// <summary>The achievements by name (the record's own map).</summary>
    public Dictionary<string, AchieveProgress> GetAchievements() => RequireData().AchieveProgressDict;

    /// <summary>The achievement's progress; null for an empty or unknown name.</summary>
    public AchieveProgress? GetAchievement(string? name) =>
        string.IsNullOrEmpty(name) ? null : RequireData().AchieveProgressDict.GetValueOrDefault(name);

    /// <summary>The achievements by line (<see cref="TaskSettings.Group"/>), each line in rising level; equal levels keep the map's order.</summary>
    public Dictionary<string, List<AchieveProgress>> GetAchievementsToShow()
    {
        var groups = new Dictionary<string, List<AchieveProgress>>(StringComparer.Ordinal);
        foreach (AchieveProgress achieve in RequireData().AchieveProgressDict.Values)
        {
            if (achieve.Settings is not { Group: { } group } settings) continue;
            if (!groups.TryGetValue(group, out List<AchieveProgress>? line)) groups[group] = line = [];
            int at = line.FindIndex(other => other.Settings!.Quality > settings.Quality);
            line.Insert(at < 0 ? line.Count : at, achieve);
        }
        return groups;
    }

    public bool IsAchievementCompleted(string achievementKey) => GetAchievement(achievementKey)?.Completed == true;

    /// <summary>The target of an achievement of the table; 0 for a name it lacks.</summary>
    public static int GetMaxProgressOfAchievement(string name) =>
        SettingsStorage.AchieveDictionary.TryGetValue(name, out TaskSettings? settings) ? settings.MaxProgress : 0;

    /// <summary>The description of an achievement of the table; <paramref name="sufix"/> follows its text key.</summary>
    public static string GetAchievementDescription(string name, string? sufix = null) =>
        SettingsStorage.AchieveDictionary.TryGetValue(name, out TaskSettings? settings) ? settings.GetLocalizedDescription(sufix) : "";

    /// <summary>The description of a quest of the table.</summary>
    public static string GetQuestDescription(string name) =>
        SettingsStorage.QuestDictionary.TryGetValue(name, out TaskSettings? settings) ? settings.GetLocalizedDescription() : "";

    /// <summary>The description of a job of the table.</summary>
    public static string GetJobDescription(string name) =>
        SettingsStorage.JobDictionary.TryGetValue(name, out TaskSettings? settings) ? settings.GetLocalizedDescription() : "";

    /// <summary>The target of a quest of the table; 0 for a name it lacks.</summary>
    public static int GetMaxProgressOfQuest(string name) =>
        SettingsStorage.QuestDictionary.TryGetValue(name, out TaskSettings? settings) ? settings.MaxProgress : 0;

    /// <summary>
    /// Pays a completed achievement's premium reward once: true when paid; false (nothing changed)
    /// for an unknown, uncompleted or already claimed achievement.
    /// </summary>
    public bool ClaimAchievementReward(string name)
    {
        if (GetAchievement(name) is not { Completed: true, Settings: { } settings } achieve || achieve.ClaimedTime != DateTime.MinValue)
        {
            return false;
        }
        _profile.Resources!.UpdateResource(PlayerResource.CreatePremuim(settings.Reward), CurrencyAction.AchieveComplete, true);
        achieve.ClaimedTime = _common.CurrentTime;
        _common.ChangeListener?.QuestUpdated();
        _common.SaveLocalDeferred();
        return true;
    }

    /// <summary>Marks a claimed achievement shared once the post went out; false when it is not claimed or already shared.</summary>
    public bool ShareAchiev(string name)
    {
        if (GetAchievement(name) is not { Completed: true, Shared: false } achieve || achieve.ClaimedTime == DateTime.MinValue)
        {
            return false;
        }
        achieve.Shared = true;
        _common.SaveLocalDeferred();
        return true;
    }

    /// <summary>Whether a claimed, unshared achievement has a picture to post, and its name.</summary>
    public bool CanShareAchiev(string name, out string pictureName)
    {
        pictureName = "";
        if (GetAchievement(name) is not { Completed: true, Shared: false } achieve || achieve.ClaimedTime == DateTime.MinValue)
        {
            return false;
        }
        pictureName = SettingsStorage.GetFbPictureName(name) ?? "";
        return pictureName.Length > 0;
    }

    /// <summary>Advances an achievement; completes it at its maximum, tells the analytics, and reports the advance to the platform.</summary>
    public void IncreaseAchieveProgress(AchieveProgress achieve, int count)
    {
        ArgumentNullException.ThrowIfNull(achieve);
        int max = achieve.Settings?.MaxProgress ?? int.MaxValue;
        achieve.Progress = (int)Math.Clamp((long)achieve.Progress + count, int.MinValue, int.MaxValue);
        if (achieve.Progress >= max)
        {
            achieve.Progress = max;
            achieve.Completed = true;
            if (achieve.Settings is { } settings)
            {
                _common.StatisticProvider?.UnlockAchievementEvent(settings.Name, settings.Quality);
            }
        }
        if (achieve.Settings is { } reported)
        {
            OnAchieveProgress(reported.Name, achieve.Progress, max, achieve.Completed);
        }
    }

    // A platform that is missing or signed out is told once until a report goes through, not at every advance.
    private readonly HashSet<string> _platformWarnings = new(StringComparer.Ordinal);

    private void WarnOnce(string message)
    {
        if (_platformWarnings.Add(message))
        {
            Log.Warning(LogChannels.Client, message);
        }
    }

    /// <summary>Reports every completed achievement to the platform as complete.</summary>
    public void SyncAchievementsWithPlatform()
    {
        foreach ((string name, AchieveProgress achieve) in RequireData().AchieveProgressDict)
        {
            if (achieve.Completed)
            {
                OnAchieveProgress(name, achieve.Progress, achieve.Settings?.MaxProgress ?? achieve.Progress, true);
            }
        }
    }

    /// <summary>
    /// Reports one achievement's progress to the platform's achievements under its platform id, in
    /// per cent (100 when completed). Without a signed-in platform or a platform id it says why on
    /// the client channel and changes nothing.
    /// </summary>
    public void OnAchieveProgress(string gameAchieveId, int progress, int maxProgress, bool completed)
    {
        if (completed)
        {
            _common.ChangeListener?.QuestUpdated();
        }
        if (Social.Active is not { } platform)
        {
            WarnOnce("Can't report achievements: no social platform is active");
            return;
        }
        if (!platform.LocalUserAuthenticated)
        {
            WarnOnce("Trying to progress achievement but user is not authenticated");
            return;
        }
        string? platformId = SettingsStorage.GetPlatformAchievementId(gameAchieveId);
        if (platformId is null)
        {
            Log.Warning(LogChannels.Client, "There is no platform achievement id for " + gameAchieveId);
            return;
        }
        if (platformId.Length == 0)
        {
            Log.Warning(LogChannels.Client, "The platform achievement id for local id " + gameAchieveId + " is empty");
            return;
        }
        _platformWarnings.Clear();
        double percent = completed || maxProgress <= 0 ? 100 : Math.Min(100, progress * 100f / maxProgress);
        GKAchievementReporter.ReportAchievement(platformId, percent, completed);
    }

    // Progress hooks: each advances the quests and achievements not completed whose condition
    // matches the event; none asks for a save.

    /// <summary>
    /// A battle ended, with any result: a won or lost battle counts the rune battles and advances
    /// the achievements by its counts (and the win-only ones for a win); every battle counts for
    /// the jobs, which take wins only.
    /// </summary>
    public void SessionOver(SessionProgress sessionProgress)
    {
        ArgumentNullException.ThrowIfNull(sessionProgress);
        SessionProgress p = sessionProgress;
        if (p.Result is SessionResult.Win or SessionResult.Loss)
        {
            if (_common.Registry is { } registry && _profile.Collection?.GetAllRunes().Count > 0 && p.ChallengeNumber == 0
                && registry.GetNumberValue(ProfileRegistryKeys.RunesScenarioStarted, 0) != 1 && !registry.GetNumberValue(ProfileRegistryKeys.RuneWasInserted, out _))
            {
                registry.SetNumberValue(ProfileRegistryKeys.CompletedSessionsWithRune, registry.GetNumberValue(ProfileRegistryKeys.CompletedSessionsWithRune, 0) + 1);
            }
            (QuestCondition Condition, long Count)[] counts =
            [
                (QuestCondition.UseMagic, p.UsedMagics), (QuestCondition.BuildTower, p.BuiltTowers), (QuestCondition.UpgradeTower, p.UpgradeTowers),
                (QuestCondition.GainLumen, p.GainCurrency), (QuestCondition.TowerDamage, (long)p.TowerDamage), (QuestCondition.MagicDamage, (long)p.MagicDamage),
                (QuestCondition.KillBoss, p.KilledBosses), (QuestCondition.KillFly, p.KilledFly), (QuestCondition.KillSwarm, p.KilledSwarm),
                (QuestCondition.KillDamager, p.KilledDamagers), (QuestCondition.KillUnderground, p.KilledUndergrounds), (QuestCondition.KillArmored, p.KilledArmored),
                (QuestCondition.KillSpawner, p.KilledSpawners), (QuestCondition.KillTotem, p.KilledTotems),
            ];
            foreach ((QuestCondition condition, long count) in counts)
            {
                if (count > 0)
                {
                    int amount = (int)Math.Min(int.MaxValue, count);
                    Achieves(condition, _ => amount);
                }
            }
            if (p.Result == SessionResult.Win)
            {
                if (p.PlayerHp == p.StartPlayerHp) Achieves(QuestCondition.WinWithFullHp, _ => 1);
                if (p.UsedMagics == 0) Achieves(QuestCondition.WinWithoutMagic, _ => 1);
                if (p.PlayerHp == 1) Achieves(QuestCondition.WinWithOneHp, _ => 1);
                if (p.BuiltTowers == 0 && p.UsedMagics > 0 && p.TowerDamage <= 0) Achieves(QuestCondition.WinWithoutTowers, _ => 1);
            }
        }
        TryCompleteJob(p);
    }

    public void GainSilver(int amount) => Achieves(QuestCondition.GainSilver, _ => amount);

    public void LevelUp(int level) => Achieves(QuestCondition.LevelUp, a => level - a.Progress);

    public void UnlockZone(int unlockedCount)
    {
        Achieves(QuestCondition.OpenZone, a => a.Progress < unlockedCount ? unlockedCount - a.Progress : 0);
        Achieves(QuestCondition.OpenAllMap, a => a.Progress < unlockedCount ? unlockedCount - a.Progress : 0);
    }

    public void MinesUnderControl(int count) =>
        Achieves(QuestCondition.ControlMines, a => a.Progress < count ? count - a.Progress : 0);

    public void OpenChest()
    {
        Quests(QuestCondition.OpenChest, _ => 1);
        Achieves(QuestCondition.OpenChest, _ => 1);
    }

    public void PurchaseItem(IEnumerable<ICardInstance> loot)
    {
        int count = loot.Count();
        Quests(QuestCondition.OpenCards, _ => count);
    }

    public void Fuse(List<CardSelectData> materials)
    {
        int steps = materials.Sum(m => m.SelectStep);
        Quests(QuestCondition.Fuse, _ => steps);
        Achieves(QuestCondition.Fuse, _ => steps);
    }

    /// <summary>
    /// A card was added (<paramref name="evolve"/> false) or evolved: advances the achievements about
    /// the rarities of towers, spells and runes, and (not for an evolve) about new card types of a
    /// base rarity, each type counted once. Shards and enchant cards count for nothing.
    /// </summary>
    public void AddNewEntityCard(ICardInstance card, bool evolve)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (card.IsShard || card.CardType is not { } type || type.IsFeeder())
        {
            return;
        }
        int rarity = card.Upgrades.Rarity;
        QuestCondition? gain = card.Kind switch
        {
            CardInstanceKind.Tower => QuestCondition.GainTowerRarity,
            CardInstanceKind.Magic => QuestCondition.GainMagicRarity,
            CardInstanceKind.Rune => QuestCondition.GainRuneRarity,
            _ => null,
        };
        if (gain is { } condition)
        {
            Achieves(condition, a => rarity >= (a.Settings?.IntData ?? 0) - 1 ? 1 : 0);
        }
        if (!evolve)
        {
            Achieves(QuestCondition.GainCardsBaseRarity, a =>
            {
                if ((a.Settings?.IntData ?? 0) != type.BaseRarity + 1 || a.ProgressItems.Contains(type.Id))
                {
                    return 0;
                }
                a.ProgressItems.Add(type.Id);
                return 1;
            });
        }
    }

    public void FacebookLogin() => Achieves(QuestCondition.FacebookLogin, _ => 1);

    public void AssignBossOnMine(string bossKey) => Quests(QuestCondition.AssignBossOnMine, _ => 1);

    /// <summary>Nothing for an empty list; each invited id counts once per achievement.</summary>
    public void InviteFriends(List<string>? ids)
    {
        if (ids is not { Count: > 0 })
        {
            return;
        }
        Achieves(QuestCondition.InviteFriends, a =>
        {
            int added = 0;
            foreach (string id in ids)
            {
                if (!a.ProgressItems.Contains(id))
                {
                    a.ProgressItems.Add(id);
                    added++;
                }
            }
            return added;
        });
    }

    /// <summary>A mine's stored resource was taken; nothing when it was not shown as filled.</summary>
    public void CollectResourceFromMine(PlayerResource playerResource, bool canGet)
    {
        if (!canGet)
        {
            return;
        }
        PlayerResourceType type = playerResource.Type;
        Quests(QuestCondition.GetResoucesFromMine, _ => 1);
        if (type.Type == ResourceTypes.Lumen)
        {
            Quests(QuestCondition.GetLumenFromMine, _ => 1);
        }
        if (type.Type == ResourceTypes.Essence)
        {
            string essence = type.EssenceType.ToString();
            Quests(QuestCondition.GetEssenceFromMine, q =>
                string.IsNullOrEmpty(q.Settings?.Data) || q.Settings.Data.Contains(essence, StringComparison.Ordinal) ? 1 : 0);
        }
    }

    /// <summary>A won battle: the tutorial trigger of its mode, then the quests and achievements it counts for.</summary>
    public void WinLevel(SessionMode mode, DifficultyMode difficultyMode, int difficulty, int challengeNumber, int startHp, int hp, string[] allEntities)
    {
        TutorialHelperTriggers? trigger = mode switch
        {
            SessionMode.Regular => TutorialHelperTriggers.CompletedStoryLevel,
            SessionMode.Endless => TutorialHelperTriggers.CompletedEPVELevel,
            SessionMode.PvpAttack => TutorialHelperTriggers.CompletePVPLevel,
            SessionMode.Replayable => TutorialHelperTriggers.CompletedRPVELevel,
            _ => null,
        };
        if (trigger is { } t)
        {
            _profile.SetTutorialTrigger(t);
        }
        bool pve = mode is SessionMode.Regular or SessionMode.Endless or SessionMode.Raid or SessionMode.Replayable;
        QuestCondition? byDifficulty = !pve ? null : difficultyMode switch
        {
            DifficultyMode.Easy => QuestCondition.WinEasyPve,
            DifficultyMode.Normal => QuestCondition.WinNormalPve,
            DifficultyMode.Hard => QuestCondition.WinHardPve,
            _ => null,
        };
        if (challengeNumber == 0)
        {
            var quests = new List<QuestCondition> { QuestCondition.WinLevel };
            switch (mode)
            {
                case SessionMode.PvpAttack: quests.Add(QuestCondition.PlayPVP); quests.Add(QuestCondition.WinPVP); break;
                case SessionMode.Replayable: quests.Add(QuestCondition.PlayRPVE); quests.Add(QuestCondition.WinRPVE); break;
                case SessionMode.Raid: quests.Add(QuestCondition.WinRaidPVE); break;
                case SessionMode.Endless: quests.Add(QuestCondition.WinEPVE); break;
            }
            if (byDifficulty is { } d)
            {
                quests.Add(d);
            }
            foreach (QuestCondition condition in quests)
            {
                Quests(condition, _ => 1);
            }
            Quests(QuestCondition.WinSpecificLevel, q => q.Settings?.Data is { } id && allEntities.Contains(id) ? 1 : 0);

            QuestCondition? achieveByMode = mode switch
            {
                SessionMode.PvpAttack => QuestCondition.WinPVP,
                SessionMode.Raid => QuestCondition.WinRaidPVE,
                SessionMode.Endless => QuestCondition.WinEPVE,
                SessionMode.Replayable => QuestCondition.WinRPVE,
                _ => null,
            };
            if (achieveByMode is { } m)
            {
                Achieves(m, _ => 1);
            }
            if (byDifficulty is { } ad)
            {
                Achieves(ad, _ => 1);
            }
            Achieves(QuestCondition.WinDifficulty, a => difficulty >= (a.Settings?.IntData ?? 0) ? 1 : 0);
            int level = _common.Level;
            Achieves(QuestCondition.WinHighDifficulty, a => difficulty >= (a.Settings?.IntData ?? 0) + level ? 1 : 0);
        }
        else if (challengeNumber == 1)
        {
            Quests(QuestCondition.WinDifferentHardModes, _ => 1);
        }
        if (challengeNumber >= 1)
        {
            Achieves(QuestCondition.WinHardModes, _ => 1);
        }
        if (challengeNumber == 1)
        {
            Achieves(QuestCondition.WinDifferentHardModes, _ => 1);
        }
        Achieves(QuestCondition.WinHardModeLevel, a => challengeNumber == (a.Settings?.IntData ?? 0) ? 1 : 0);
    }

    /// <summary>A lost, aborted or restarted battle.</summary>
    public void LossLevel(SessionMode mode, int challengeNumber)
    {
        if (mode != SessionMode.Endless)
        {
            _profile.SetTutorialTrigger(TutorialHelperTriggers.CompletedEPVELevel);
        }
        if (mode == SessionMode.PvpAttack)
        {
            Quests(QuestCondition.PlayPVP, _ => 1);
        }
        if (mode == SessionMode.Replayable)
        {
            Quests(QuestCondition.PlayRPVE, _ => 1);
        }
    }

    private void Quests(QuestCondition condition, Func<QuestProgress, int> amount)
    {
        foreach ((string name, QuestProgress quest) in RequireData().QuestProgressDict.ToArray())
        {
            if (quest.Completed || quest.Settings?.QuestCondition != condition)
            {
                continue;
            }
            int inc = amount(quest);
            if (inc != 0)
            {
                IncreaseQuestProgress(name, inc);
            }
        }
    }

    private void Achieves(QuestCondition condition, Func<AchieveProgress, int> amount)
    {
        foreach (AchieveProgress achieve in RequireData().AchieveProgressDict.Values.ToArray())
        {
            if (achieve.Completed || achieve.Settings?.QuestCondition != condition)
            {
                continue;
            }
            int inc = amount(achieve);
            if (inc != 0)
            {
                IncreaseAchieveProgress(achieve, inc);
            }
        }
    }

    private PlayerProfileTaskData RequireData() =>
        _data ?? throw new InvalidOperationException("The task manager has no record; SetData must come first");
}
