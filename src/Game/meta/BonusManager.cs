using OstrelLog;

namespace Korv;

/// <summary>
/// The map's bonus chests: a timer spawns a chest of five cards on an unlocked bonus point every
/// 3 to 10 hours while fewer than five chests are visible, from player level 5 on; a taken chest's
/// point cools down for 30 minutes.
/// </summary>
public sealed class BonusManager
{
    public const int MaxVisibleChests = 5;
    public const int MinTimerLevel = 5;
    public const int ChestCards = 5;
    private static readonly TimeSpan TakenCooldown = TimeSpan.FromMinutes(30);

    private readonly PlayerProfile _profile;
    private PlayerProfileData? _data;
    private IPlayerProfileRandom? _random;
    private IPlayerProfileCommon? _common;

    public BonusManager(PlayerProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        _profile = profile;
    }

    /// <summary>Whether the record was handed in (<see cref="SetData"/>).</summary>
    public bool HasData => _data is not null;

    /// <summary>Points whose chest is visible.</summary>
    public int VisibleCount { get; private set; }

    /// <summary>Chests taken over the points that are not locked.</summary>
    public int CompleteCount { get; private set; }

    public void SetData(PlayerProfileData data, IPlayerProfileRandom random, IPlayerProfileCommon common)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(common);
        _data = data;
        _random = random;
        _common = common;
        IEnumerable<BonusPointState> points = Points();
        VisibleCount = points.Count(p => p.Visibility == MapPointVisibility.Visible);
        CompleteCount = points.Where(p => p.Visibility != MapPointVisibility.Locked).Sum(p => p.CompleteCount);
    }

    /// <summary>The points whose chest is visible.</summary>
    public List<BonusPointState> GetVisiblePoints() => Points().Where(p => p.Visibility == MapPointVisibility.Visible).ToList();

    /// <summary>The timer: spawns the chests that are due, then moves or switches off the timer.</summary>
    public void InternalUpdate(DateTime time)
    {
        PlayerProfileData data = RequireData();
        if (data.NextBonusTime == DateTime.MinValue || data.NextBonusTime > time)
        {
            return;
        }
        if (VisibleCount >= MaxVisibleChests)
        {
            data.NextBonusTime = DateTime.MinValue;
            _common!.SaveLocalDeferred();
            return;
        }
        List<BonusPointState> unlocked = Points().Where(p => p.Visibility == MapPointVisibility.Unlocked).ToList();
        if (unlocked.Count == 0)
        {
            data.NextBonusTime = DateTime.MinValue;
            _common!.SaveLocalDeferred();
            return;
        }
        List<BonusPointState> ready = unlocked.Where(p => p.Cooldown <= time).ToList();
        if (ready.Count == 0)
        {
            data.NextBonusTime = unlocked.Min(p => p.Cooldown);
        }
        else
        {
            bool full = false;
            while (ready.Count > 0 && time >= data.NextBonusTime)
            {
                BonusPointState point = ready[_random!.Random.Next(0, ready.Count)];
                SpawnChest(point);
                data.NextBonusTime = data.NextBonusTime.AddHours(RandomUtils.Shared.Next(3, 11));
                VisibleCount++;
                ready.Remove(point);
                unlocked.Remove(point);
                if (VisibleCount >= MaxVisibleChests)
                {
                    data.NextBonusTime = DateTime.MinValue;
                    full = true;
                    break;
                }
            }
            if (!full && ready.Count == 0)
            {
                if (unlocked.Count == 0)
                {
                    data.NextBonusTime = DateTime.MinValue;
                }
                else if (data.NextBonusTime < time)
                {
                    data.NextBonusTime = unlocked.Min(p => p.Cooldown);
                }
            }
        }
        _profile.ContextOfferManager.SpawnBonuses(VisibleCount);
        _common!.SaveLocalDeferred();
    }

    /// <summary>Starts the timer when it may run and is not running: from level 5, with fewer than five chests visible.</summary>
    public void UpdateNextBonusTime()
    {
        PlayerProfileData data = RequireData();
        if (_common!.Level < MinTimerLevel || VisibleCount >= MaxVisibleChests)
        {
            data.NextBonusTime = DateTime.MinValue;
            return;
        }
        if (data.NextBonusTime != DateTime.MinValue)
        {
            return;
        }
        int n = RandomUtils.Shared.Next(3, 11);
        float b = _common.ShipManager.GetTotalCabinBonus(CabinTalentType.DecreaseChestsCD);
        data.NextBonusTime = _common.CurrentTime.AddHours(Math.Max((1 - b) * n, 0));
    }

    /// <summary>A zone was unlocked: one of its points surely shows a chest, each other one with a 10 % chance.</summary>
    public void ShowBonusesOnZoneUnlock(List<BonusPointState> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0)
        {
            return;
        }
        Random random = _random!.Random;
        int a = random.Next(0, points.Count);
        for (int i = 0; i < points.Count; i++)
        {
            if (random.NextDouble() < 0.1 || i == a)
            {
                SpawnChest(points[i]);
                VisibleCount++;
            }
        }
        UpdateNextBonusTime();
        _profile.ContextOfferManager.SpawnBonuses(VisibleCount);
    }

    /// <summary>A copy of the chest's cards; none for an unknown point or a chest without loot.</summary>
    public List<BonusLootCard> GetPointLoot(string pointName)
    {
        if (RequireData().BonusesState?[pointName] is not { } state)
        {
            Log.Error(LogChannels.Profile, "GetPointLoot " + pointName + " not found!!");
            return [];
        }
        if (state.Loot is null)
        {
            Log.Error(LogChannels.Profile, "GetPointLoot " + pointName + " loot is null!!!");
            return [];
        }
        return state.Loot.Select(c => new BonusLootCard { Card = c.Card, MinigameValue = c.MinigameValue }).ToList();
    }

    /// <summary>
    /// Draws and removes one card of the chest window's list, weighted by the cards' minigame values
    /// so that the best cards come last.
    /// </summary>
    public ICardInstance DrawCardFromBonusLoot(List<BonusLootCard> availableCards)
    {
        ArgumentNullException.ThrowIfNull(availableCards);
        if (availableCards.Count == 0)
        {
            throw new ArgumentException("The chest has no card left", nameof(availableCards));
        }
        if (availableCards.Count == 1)
        {
            BonusLootCard last = availableCards[0];
            availableCards.Clear();
            return last.Card!;
        }
        float k = 6 - availableCards.Count;
        float[] weights = availableCards.Select(c => DrawWeight(c.MinigameValue, k)).ToArray();
        // Cards held back for later openings weigh 0 now; when every card left is held back, each is as likely.
        int index = weights.Any(w => w > 0f)
            ? RandomUtils.ChanceFloat(weights, _random!.Random)
            : _random!.Random.Next(0, availableCards.Count);
        BonusLootCard drawn = availableCards[index];
        availableCards.RemoveAt(index);
        _common!.SaveLocalDeferred();
        return drawn.Card!;
    }

    /// <summary>The chest was opened: the point cools down and the timer may start again.</summary>
    public void TakeBonus(string pointName, string? requiredLootName)
    {
        if (_common!.GetPointState(pointName) is not BonusPointState state)
        {
            throw new InvalidOperationException(pointName + " is not bonus point");
        }
        if (state.Visibility != MapPointVisibility.Visible)
        {
            return;
        }
        state.Loot = null;
        _profile.SetTutorialTrigger(TutorialHelperTriggers.TakeBonusOnMap);
        state.CompleteCount++;
        CompleteCount++;
        _common.SetPointVisibility(state, MapPointVisibility.Unlocked, PointVisibilityReason.Complete);
        state.Cooldown = _common.CurrentTime + TakenCooldown;
        _profile.SendUpdatePointState(state);
        VisibleCount--;
        UpdateNextBonusTime();
        _common.SaveLocalDeferred();
    }

    internal static float DrawWeight(float v, float k) => v switch
    {
        < -90f => 100000f,
        < 50f => 100f + v * (k - 3f) / 2f,
        < 90f => k < 3f ? 0f : 100f + v * (k - 3f) / 2f,
        _ => k < 5f ? 0f : 100f,
    };

    private void SpawnChest(BonusPointState point)
    {
        _common!.SetPointVisibility(point, MapPointVisibility.Visible, PointVisibilityReason.Spawn);
        _profile.SendUpdatePointState(point);
        _profile.SetTutorialTrigger(TutorialHelperTriggers.AvailableBonusOnMap);
        PlayerProfileData data = RequireData();
        string table = ConstantData.GetBonusLootId(_common.Level);
        var results = new List<LootGenerationResult>();
        // A queued loot id the loot tables do not know is dropped (and said so): the chest takes its table's five cards.
        while (data.RequiredChestLoot.Count > 0 && SettingsStorage.GetLootSettings(data.RequiredChestLoot[0]) is null)
        {
            Log.Error(LogChannels.Profile, "The queued chest loot {0} is no loot table; it is skipped", data.RequiredChestLoot[0]);
            data.RequiredChestLoot.RemoveAt(0);
        }
        if (data.RequiredChestLoot.Count > 0)
        {
            string required = data.RequiredChestLoot[0];
            data.RequiredChestLoot.RemoveAt(0);
            results.AddRange(_profile.LootSystem.GenerateCards(table, ChestCards - 1, CurrencyAction.BonusPointLoot, null));
            results.AddRange(_profile.LootSystem.GenerateCards(required, 1, CurrencyAction.BonusPointLoot, null));
        }
        else
        {
            results.AddRange(_profile.LootSystem.GenerateCards(table, ChestCards, CurrencyAction.BonusPointLoot, null));
        }
        point.Loot = results.Select(r => new BonusLootCard { Card = r.CardInstance as RegularCardInstance, MinigameValue = r.MinigameValue }).ToList();
        _common.SaveLocalDeferred();
    }

    private IEnumerable<BonusPointState> Points() => RequireData().BonusesState?.Points.OfType<BonusPointState>() ?? [];

    private PlayerProfileData RequireData() =>
        _data ?? throw new InvalidOperationException("The bonus chests have no record; SetData must come first");
}
