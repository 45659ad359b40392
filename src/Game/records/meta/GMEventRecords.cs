using System.Globalization;
using System.Text;

namespace Korv;

/// <summary>The base of every timed event the server sends.</summary>
public class BaseGMEvent
{
    [Zovev.Member(1)] public int EventId;
    [Zovev.Member(2)] public string? Name;
    [Zovev.Member(3)] public bool Enabled;
    [Zovev.Member(4)] public DateTime StartTime;
    [Zovev.Member(5)] public DateTime EndTime;
    [Zovev.Member(6)] public DateTime ModifyTime;
    [Zovev.Member(7)] public bool ShowOnStart;
    [Zovev.Member(8)] public bool HideIfViewed;
    [Zovev.Member(9)] public int Platforms;
    [Zovev.Member(10)] public int MinPlayerLevel;
    [Zovev.Member(11)] public int MaxPlayerLevel;

    /// <summary>Code of the event currency.</summary>
    [Zovev.Member(12)] public string? CurrencyCode;
    [Zovev.Member(13)] public int CurrencyBuyPack;
    [Zovev.Member(14)] public int CurrencyBuyPackPrice;
    [Zovev.Member(15)] public DateTime CurrencyDropDue;
    [Zovev.Member(16)] public int CurrencyForAd;
    [Zovev.Member(17)] public int CurrencyForAdCooldown;
    [Zovev.Member(18)] public int CurrencyForBattleWin;
    [Zovev.Member(19)] public int CurrencyForMapChest;
    [Zovev.Member(20)] public int CurrencyForMission;
    [Zovev.Member(21)] public int CurrencyForTask1;
    [Zovev.Member(22)] public int CurrencyForTask2;
    [Zovev.Member(23)] public int CurrencyForTask3;

    /// <summary>Whether the player's level lies within the event's level window.</summary>
    public bool FitsLevel(int level) => level >= MinPlayerLevel && level <= MaxPlayerLevel;
}

/// <summary>A timed event of text pages.</summary>
public sealed class TextGMEvent : BaseGMEvent
{
    [Zovev.Member(24)] public string? TitleText;
    [Zovev.Member(25)] public string? TabText;
    [Zovev.Member(26)] public string? PictureLinkH;
    [Zovev.Member(27)] public string? PictureLinkV;
    [Zovev.Member(28)] public string? PictureLinkTab;
    [Zovev.Member(29)] public string? InfoText;
    [Zovev.Member(30)] public string? LinqTo;
    [Zovev.Member(31)] public string? LinqToButtonText;
}

/// <summary>A creep the zone event's battles replace.</summary>
public sealed class EventCreepSubstitute
{
    [Zovev.Member(1)] public string? FromId;
    [Zovev.Member(2)] public string? ToId;

    public static EventCreepSubstitute Create(string fromId, string toId) => new() { FromId = fromId, ToId = toId };
}

/// <summary>A booster of the zone event's booster shop and its price in event currency.</summary>
public sealed class EventBoosterItem
{
    [Zovev.Member(1)] public string? Id;
    [Zovev.Member(2)] public int Price;

    public static EventBoosterItem Create(string id, int price) => new() { Id = id, Price = price };
}

/// <summary>A timed event with its own point and map area.</summary>
public sealed class ZoneGMEvent : BaseGMEvent
{
    [Zovev.Member(24)] public string? ZoneMapName;
    [Zovev.Member(25)] public string? PointArtName;

    /// <summary>The event point's name: its map point id and level name.</summary>
    [Zovev.Member(26)] public string? SessionMapName;
    [Zovev.Member(27)] public float PointCoordinateX;
    [Zovev.Member(28)] public float PointCoordinateY;
    [Zovev.Member(29)] public string? MapButtonLink;
    [Zovev.Member(30)] public string? ShopButtonLink;
    [Zovev.Member(31)] public int MaxStamina;
    [Zovev.Member(32)] public float LevelLossRatio;
    [Zovev.Member(33)] public float RewardDropBase;
    [Zovev.Member(34)] public float RewardDropIncrease;
    [Zovev.Member(35)] public float RewardDropDivisor;
    [Zovev.Member(36)] public int RewardDropLimit;
    [Zovev.Member(37)] public int StaminaRefillHourOffset;
    [Zovev.Member(38)] public int StaminaRefillStartPrice;
    [Zovev.Member(39)] public int StaminaRefillEndPrice;
    [Zovev.Member(40)] public int StaminaRefillPriceDivisor;
    [Zovev.Member(41)] public List<EventCreepSubstitute>? RequiredCreeps;
    [Zovev.Member(42)] public float ChallengeLevelMultiplier;
    [Zovev.Member(43)] public float ChallengeCreepHPBase;
    [Zovev.Member(44)] public int DoubleBoosterDropPrice;
    [Zovev.Member(45)] public List<EventBoosterItem>? Boosters;
}

/// <summary>One item of a weighted draw table.</summary>
public sealed class LootRandomItem
{
    /// <summary>Weights below this count as absent.</summary>
    public const float MinProbability = 1e-12f;

    [Zovev.Member(1)] public bool Enabled;

    /// <summary>A loot table id.</summary>
    [Zovev.Member(2)] public string? ItemKey;

    /// <summary>Relative weight.</summary>
    [Zovev.Member(3)] public float Probability;

    /// <summary>Most drops of this item; 0 or below means no limit.</summary>
    [Zovev.Member(4)] public int Limit;

    /// <summary>The roll number by which the item is guaranteed; 0 means none.</summary>
    [Zovev.Member(5)] public int RequiredDrop;

    public static LootRandomItem Create(string itemKey, float probability, int limit, bool enabled, int required) =>
        new() { ItemKey = itemKey, Probability = probability, Limit = limit, Enabled = enabled, RequiredDrop = required };
}

/// <summary>A weighted draw table with per-item limits.</summary>
public sealed class LootRandom
{
    [Zovev.Member(1)] public string? Id;

    /// <summary>Event currency per roll.</summary>
    [Zovev.Member(2)] public int Price;

    /// <summary>Premium currency per premium roll.</summary>
    [Zovev.Member(3)] public int PremiumPrice;
    [Zovev.Member(4)] public List<LootRandomItem> Items = [];

    public static LootRandom Create(string id) => new() { Id = id };

    public LootRandom AddItem(string itemKey, float probability, int limit, bool enabled, int required)
    {
        Items.Add(LootRandomItem.Create(itemKey, probability, limit, enabled, required));
        return this;
    }
}

public static class LootRandomExt
{
    /// <summary>
    /// The index of a weighted pick among the enabled items of weight at least
    /// <see cref="LootRandomItem.MinProbability"/> whose count is below their limit.
    /// </summary>
    /// <param name="counts">The drops so far, one per item.</param>
    /// <param name="random">A value in [0, 1].</param>
    public static int FindItem(this LootRandom loot, int[] counts, float random)
    {
        ArgumentNullException.ThrowIfNull(loot);
        ArgumentNullException.ThrowIfNull(counts);
        if (counts.Length != loot.Items.Count)
        {
            throw new ArgumentException("The counts array must hold one count per item", nameof(counts));
        }
        if (!(random >= 0f && random <= 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(random), random, "The random value must lie in [0, 1]");
        }
        var eligible = new List<int>();
        double sum = 0;
        for (int i = 0; i < loot.Items.Count; i++)
        {
            LootRandomItem item = loot.Items[i];
            if (item.Enabled && item.Probability >= LootRandomItem.MinProbability && (item.Limit < 1 || counts[i] < item.Limit))
            {
                eligible.Add(i);
                sum += item.Probability;
            }
        }
        if (eligible.Count == 0)
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Can't find suitable item in LootRandom: {0}", loot.Id));
        }
        double r = sum * random;
        foreach (int i in eligible)
        {
            r -= loot.Items[i].Probability;
            if (r < 0)
            {
                return i;
            }
        }
        return eligible[^1];
    }

    /// <summary>
    /// The guaranteed drop of roll number <paramref name="rollNumber"/>: the first enabled item, in
    /// table order, that has never dropped and whose <see cref="LootRandomItem.RequiredDrop"/> is set
    /// and at most that number; −1 when none.
    /// </summary>
    public static int FindRequiredItem(this LootRandom loot, int[] counts, int rollNumber)
    {
        ArgumentNullException.ThrowIfNull(loot);
        ArgumentNullException.ThrowIfNull(counts);
        for (int i = 0; i < loot.Items.Count && i < counts.Length; i++)
        {
            LootRandomItem item = loot.Items[i];
            if (counts[i] < 1 && item.Enabled && item.RequiredDrop != 0 && item.RequiredDrop <= rollNumber) return i;
        }
        return -1;
    }

    /// <summary>Whether some item can still be drawn: enabled, of weight, and below its limit.</summary>
    public static bool HasDrawableItem(this LootRandom loot, int[] counts)
    {
        ArgumentNullException.ThrowIfNull(loot);
        ArgumentNullException.ThrowIfNull(counts);
        for (int i = 0; i < loot.Items.Count && i < counts.Length; i++)
        {
            LootRandomItem item = loot.Items[i];
            if (item.Enabled && item.Probability >= LootRandomItem.MinProbability && (item.Limit < 1 || counts[i] < item.Limit)) return true;
        }
        return false;
    }

    /// <summary>The drop counts a progression keeps for the table: one per item.</summary>
    public static int ProgressionLength(this LootRandom loot) => loot.Items.Count;
}

/// <summary>One loot task of a roll event.</summary>
public sealed class LootTaskItem
{
    [Zovev.Member(1)] public bool Enabled;
    [Zovev.Member(2)] public string? ItemKey;
    [Zovev.Member(3)] public int OpensAfter;
    [Zovev.Member(4)] public int CountRequired;
    [Zovev.Member(5)] public int[]? TasksRequired;
    [Zovev.Member(6)] public bool ItemRequired;
    [Zovev.Member(7)] public string? TaskText;
}

public sealed class LootTask
{
    [Zovev.Member(1)] public string? Id;
    [Zovev.Member(2)] public List<LootTaskItem> Items = [];
}

/// <summary>
/// The loot tasks' state in a progression's flags: two per task, element 2i "ready" (opened) and
/// 2i+1 "taken".
/// </summary>
public static class LootTaskExt
{
    public static int ProgressionLength(this LootTask tasks) => 2 * tasks.Items.Count;

    public static bool IsReady(bool[] states, int task) => states[2 * task];

    public static bool IsTaken(bool[] states, int task) => states[2 * task + 1];

    public static void StoreProgression(bool[] states, int task, bool ready, bool taken)
    {
        states[2 * task] = ready;
        states[2 * task + 1] = taken;
    }

    /// <summary>
    /// The next task that opens, or −1: scanning in order past ready and disabled tasks, an item
    /// task opens when the dropped key is its own; any other task when its rolls are made (none
    /// asked, or at most <paramref name="counter"/>) and every task it names (1-based) is taken.
    /// </summary>
    public static int NextOpens(this LootTask tasks, bool[] states, int counter, string? itemKey)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        ArgumentNullException.ThrowIfNull(states);
        if (states.Length != tasks.ProgressionLength()) throw new ArgumentOutOfRangeException(nameof(states), states.Length, "Two flags per task are expected");
        ArgumentOutOfRangeException.ThrowIfNegative(counter);
        for (int i = 0; i < tasks.Items.Count; i++)
        {
            LootTaskItem task = tasks.Items[i];
            if (!task.Enabled || IsReady(states, i)) continue;
            if (task.ItemRequired)
            {
                if (itemKey is not null && string.Equals(task.ItemKey, itemKey, StringComparison.Ordinal)) return i;
                continue;
            }
            if (task.CountRequired != 0 && task.CountRequired > counter) continue;
            if ((task.TasksRequired ?? []).All(t => t >= 1 && t <= tasks.Items.Count && IsTaken(states, t - 1))) return i;
        }
        return -1;
    }
}

/// <summary>A timed event with a roulette and loot tasks.</summary>
public sealed class RollGMEvent : BaseGMEvent
{
    [Zovev.Member(24)] public string? TitleText;
    [Zovev.Member(25)] public string? PictureLinkH;
    [Zovev.Member(26)] public string? PictureLinkV;
    [Zovev.Member(27)] public string? InfoText;
    [Zovev.Member(28)] public LootRandom? LootRandom;
    [Zovev.Member(29)] public LootTask? LootTask;
}

/// <summary>One event of any kind on the wire: exactly one slot is set.</summary>
public sealed class GMEventZovevContainer
{
    [Zovev.Member(1)] private RollGMEvent? _roll;
    [Zovev.Member(2)] private TextGMEvent? _text;
    [Zovev.Member(3)] private ZoneGMEvent? _zone;

    public static GMEventZovevContainer Wrap(BaseGMEvent baseEvent)
    {
        ArgumentNullException.ThrowIfNull(baseEvent);
        return baseEvent switch
        {
            RollGMEvent roll when roll.GetType() == typeof(RollGMEvent) => new GMEventZovevContainer { _roll = roll },
            TextGMEvent text => new GMEventZovevContainer { _text = text },
            ZoneGMEvent zone => new GMEventZovevContainer { _zone = zone },
            _ => throw new NotSupportedException(baseEvent.GetType().Name),
        };
    }

    public BaseGMEvent? Unwrap() => (BaseGMEvent?)_roll ?? (BaseGMEvent?)_text ?? _zone;
}

/// <summary>The answer of the timed-event request.</summary>
public sealed class GetGMEventsResult
{
    public const int NoUpdates = 0;

    [Zovev.Member(1)] private int _version;
    [Zovev.Member(2)] private List<GMEventZovevContainer>? _containers;

    public int Version => _version;

    /// <summary>Filled by <see cref="Unpack"/>.</summary>
    public List<BaseGMEvent> Events { get; } = [];

    public void Unpack()
    {
        Events.Clear();
        if (_version == NoUpdates || _containers is null)
        {
            return;
        }
        foreach (GMEventZovevContainer container in _containers)
        {
            if (container?.Unwrap() is { } e)
            {
                Events.Add(e);
            }
        }
    }

    public static GetGMEventsResult Pack(int version, List<BaseGMEvent> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentOutOfRangeException.ThrowIfLessThan(version, 1);
        return new GetGMEventsResult { _version = version, _containers = source.Select(GMEventZovevContainer.Wrap).ToList() };
    }

    public static GetGMEventsResult Empty() => new() { _version = NoUpdates };
}

/// <summary>The player's progress in one timed event.</summary>
public sealed class GMEventProgression
{
    [Zovev.Member(1)] public int EventId;

    /// <summary>"RollGMEvent", "TextGMEvent" or "ZoneGMEvent".</summary>
    [Zovev.Member(2)] public string? EventType;
    [Zovev.Member(3)] private int _currency;
    [Zovev.Member(4)] public int[] IntParams = [];
    [Zovev.Member(5)] public bool[] BoolParams = [];
    [Zovev.Member(6)] public int Counter;
    [Zovev.Member(7)] public DateTime AdWatchTimeStamp;
    [Zovev.Member(8)] public int CounterEx;

    /// <summary>
    /// Told after every change of the currency; the events' manager sets it on each progression it
    /// hands out, so the screens that show the currency hear of every purchase and drop. Not saved.
    /// </summary>
    internal Action? CurrencyChanged;

    public static GMEventProgression Create(int eventId, string eventType, int intSize, int boolSize) => new()
    {
        EventId = eventId,
        EventType = eventType,
        IntParams = new int[intSize],
        BoolParams = new bool[boolSize],
    };

    public bool NormalizeIntParams(int targetLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(targetLength);
        if (IntParams.Length == targetLength)
        {
            return false;
        }
        int[] resized = new int[targetLength];
        Array.Copy(IntParams, resized, Math.Min(IntParams.Length, targetLength));
        IntParams = resized;
        return true;
    }

    public bool NormalizeBoolParams(int targetLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(targetLength);
        if (BoolParams.Length == targetLength)
        {
            return false;
        }
        bool[] resized = new bool[targetLength];
        Array.Copy(BoolParams, resized, Math.Min(BoolParams.Length, targetLength));
        BoolParams = resized;
        return true;
    }

    public int GetCurrencyValue() => _currency;

    public bool HasEnoughCurrency(int value) => _currency >= value;

    public int GetMissingCurrency(int value) => _currency < value ? value - _currency : 0;

    public void IncreaseCurrency(int value)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
        _currency = checked(_currency + value);
        CurrencyChanged?.Invoke();
    }

    public void DecreaseCurrency(int value)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
        if (_currency < value)
        {
            throw new NotSupportedException("Not enough currency, check first");
        }
        _currency -= value;
        CurrencyChanged?.Invoke();
    }

    public void IncreaseCounter() => Counter++;

    public override string ToString()
    {
        var ints = new StringBuilder("[");
        foreach (int i in IntParams)
        {
            ints.Append(i.ToString(CultureInfo.InvariantCulture)).Append(',');
        }
        ints.Append(']');
        var bools = new StringBuilder("[");
        foreach (bool b in BoolParams)
        {
            bools.Append(b ? '+' : '.').Append(',');
        }
        bools.Append(']');
        return string.Format(CultureInfo.InvariantCulture, "[Progression:{0}:{1}, Currency:{2}, Int:{3}, Bool:{4}]", EventType, EventId, _currency, ints, bools);
    }
}

/// <summary>The timed events' part of the profile record.</summary>
public sealed class PlayerProfileGMEventProgression
{
    /// <summary>Progress per event id, kept also after the event is gone.</summary>
    [Zovev.Member(1)] public Dictionary<int, GMEventProgression> Events = [];

    /// <summary>End of the beginners' event; the zero date-time until it is activated.</summary>
    [Zovev.Member(2)] public DateTime BeginnersEventEndTime;

    /// <summary>The zone-event rating not yet pushed to the server.</summary>
    [Zovev.Member(3)] public int EventScoreDailyCache;

    /// <summary>
    /// Progress put aside when an event id came back as another kind: kept, so that the id coming
    /// back as its old kind finds its progress (currency included) again.
    /// </summary>
    [Zovev.Member(4)] public List<GMEventProgression> Superseded = [];

    /// <summary>Keeps a progress aside, in place of one put aside earlier for the same id and kind.</summary>
    public void PutAside(GMEventProgression progression)
    {
        ArgumentNullException.ThrowIfNull(progression);
        Superseded.RemoveAll(p => p.EventId == progression.EventId && p.EventType == progression.EventType);
        Superseded.Add(progression);
    }

    /// <summary>Takes back the progress put aside for that id and kind, or null.</summary>
    public GMEventProgression? TakeSuperseded(int eventId, string eventType)
    {
        int i = Superseded.FindIndex(p => p.EventId == eventId && p.EventType == eventType);
        if (i < 0)
        {
            return null;
        }
        GMEventProgression progression = Superseded[i];
        Superseded.RemoveAt(i);
        return progression;
    }
}
