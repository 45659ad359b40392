namespace Korv;

/// <summary>The rewarded video counters of the profile record.</summary>
public sealed class PlayerProfileRewardedVideoData
{
    /// <summary>Keys of the card shards already obtained by video in this period.</summary>
    [Zovev.Member(1)] public List<string>? ObtainedShards = [];

    /// <summary>When the per-feature counters are next reset.</summary>
    [Zovev.Member(2)] public DateTime NextWatchedVideoRefresh;
    [Zovev.Member(3)] public int WatchedShardVideoCount;

    /// <summary>Earliest time of the next booster video.</summary>
    [Zovev.Member(4)] public DateTime NextVideoBooster;
    [Zovev.Member(5)] public int WatchedBoosterVideoCount;
    [Zovev.Member(6)] public int WatchedActivateNodeVideoCount;
}

/// <summary>The profile's view of the ads manager's daily video counter.</summary>
public interface IPlayerProfileSupersonic
{
    void SetNextSupersonicUpdateTime(int value);

    int GetSupersonicLastUpdateTime();

    int GetVideoRewardsWatchedCount();

    void SetVideoRewardsWatchedCount(int value);
}

/// <summary>
/// The per-feature counters of rewarded videos: shards, boosters (at most five a period, an hour
/// apart) and map-point activations, reset every day at 04:00 local time.
/// </summary>
public sealed class RewardedVideoManager
{
    private const int RefreshHour = 4;

    private readonly IPlayerProfileCommon _common;
    private PlayerProfileRewardedVideoData? _data;
    private bool _newBoosterVideo;

    public RewardedVideoManager(IPlayerProfileCommon common)
    {
        ArgumentNullException.ThrowIfNull(common);
        _common = common;
    }

    /// <summary>The shop should mark the free booster video as new; the shop screens read and clear it.</summary>
    public bool ShowNewBoosterVideo { get; set; }

    public DateTime NextVideoBooster => Data.NextVideoBooster;

    private PlayerProfileRewardedVideoData Data =>
        _data ?? throw new InvalidOperationException("The video counters have no record; SetData must come first");

    public void SetData(PlayerProfileRewardedVideoData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        data.ObtainedShards ??= [];
        _data = data;
    }

    public bool CanGetVideoBooster() =>
        Data.NextVideoBooster <= _common.CurrentTime && Data.WatchedBoosterVideoCount < ConstantData.BoosterVideoLimit;

    /// <summary>A booster video was granted: the next one comes an hour later, or after the daily refresh once the limit is reached.</summary>
    public void GivenBooster()
    {
        PlayerProfileRewardedVideoData data = Data;
        _newBoosterVideo = false;
        data.WatchedBoosterVideoCount++;
        if (data.WatchedBoosterVideoCount < ConstantData.BoosterVideoLimit)
        {
            data.NextVideoBooster = _common.CurrentTime + ConstantData.VideoBoosterCooldown;
        }
        else if (data.NextVideoBooster < data.NextWatchedVideoRefresh)
        {
            data.NextVideoBooster = data.NextWatchedVideoRefresh;
        }
        _common.SaveLocalDeferred();
    }

    /// <summary>A shard was obtained by video; the same key counts once.</summary>
    public void ShardObtained(string key)
    {
        PlayerProfileRewardedVideoData data = Data;
        if (data.ObtainedShards!.Contains(key))
        {
            return;
        }
        data.ObtainedShards.Add(key);
        data.WatchedShardVideoCount++;
        _common.SaveLocalDeferred();
    }

    public bool IsShardObtained(string key) => Data.ObtainedShards!.Contains(key);

    public bool IsShardsLimitReached() => Data.WatchedShardVideoCount >= ConstantData.ShardsForVideoLimit;

    public void NodeActivated()
    {
        Data.WatchedActivateNodeVideoCount++;
        _common.SaveLocalDeferred();
    }

    public bool IsNodeActivationLimitReached() => Data.WatchedActivateNodeVideoCount >= ConstantData.ActivateNodeVideoLimit;

    /// <summary>The once-a-second tick: the daily reset at 04:00 local time and the notice of a free booster video.</summary>
    public void InternalUpdate(DateTime currentTime)
    {
        PlayerProfileRewardedVideoData data = Data;
        if (currentTime >= data.NextWatchedVideoRefresh)
        {
            // A clock change that skips 04:00 moves the refresh to the first hour that exists.
            data.NextWatchedVideoRefresh = DeviceClock.NextLocal(_common.CurrentTime, TimeSpan.FromHours(RefreshHour));
            data.WatchedShardVideoCount = 0;
            data.WatchedBoosterVideoCount = 0;
            data.WatchedActivateNodeVideoCount = 0;
            data.ObtainedShards!.Clear();
            _common.SaveLocalDeferred();
        }
        if (!_newBoosterVideo && currentTime > data.NextVideoBooster)
        {
            _newBoosterVideo = true;
            if (!ShowNewBoosterVideo)
            {
                ShowNewBoosterVideo = true;
                _common.ChangeListener?.UpdateShop();
            }
        }
    }
}
