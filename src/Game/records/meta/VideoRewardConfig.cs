namespace Korv;

/// <summary>
/// The server's rewarded-video configuration: per spender group, which video offers exist. The
/// built-in record offers none until the server enables them.
/// </summary>
public sealed class VideoRewardConfig
{
    public string Id = "video_reward_config";

    [Zovev.Member(1)] public Dictionary<SpenderGroup, VideoContentParams?>? Content =
        Enum.GetValues<SpenderGroup>().ToDictionary(g => g, _ => (VideoContentParams?)new VideoContentParams());

    /// <summary>Every video offer switched on for every spender group.</summary>
    public static VideoRewardConfig AllEnabled() => new()
    {
        Content = Enum.GetValues<SpenderGroup>().ToDictionary(g => g, _ => (VideoContentParams?)new VideoContentParams
        {
            BoosterEnabled = true, BattleRerollEnabled = true, CardShardsEnabled = true, ChestSlotEnabled = true, BuyStarsEnabled = true, ActivateMapPointEnabled = true,
        }),
    };

    public bool Validate(out string error)
    {
        if (Content is null)
        {
            error = "BoosterEnabled dict is empty";
            return false;
        }
        foreach (var (group, content) in Content)
        {
            if (content is null)
            {
                error = $"{group} spender group content params is empty";
                return false;
            }
        }
        error = string.Empty;
        return true;
    }

    private bool Flag(SpenderGroup group, Func<VideoContentParams, bool> flag) =>
        Content is not null && Content.TryGetValue(group, out var content) && content is not null && flag(content);

    public bool BoosterEnabled(SpenderGroup group) => Flag(group, c => c.BoosterEnabled);

    public bool BattleRerollEnabled(SpenderGroup group) => Flag(group, c => c.BattleRerollEnabled);

    public bool CardShardsEnabled(SpenderGroup group) => Flag(group, c => c.CardShardsEnabled);

    public bool ChestSlotEnabled(SpenderGroup group) => Flag(group, c => c.ChestSlotEnabled);

    public bool BuyStarsEnabled(SpenderGroup group) => Flag(group, c => c.BuyStarsEnabled);

    public bool ActivateMapPointEnabled(SpenderGroup group) => Flag(group, c => c.ActivateMapPointEnabled);
}

/// <summary>The video offers of one spender group.</summary>
public sealed class VideoContentParams
{
    /// <summary>A free booster in the shop.</summary>
    [Zovev.Member(1)] public bool BoosterEnabled;

    /// <summary>Rerolling a replayable, endless or raid map point.</summary>
    [Zovev.Member(2)] public bool BattleRerollEnabled;

    /// <summary>Card shards in the collection.</summary>
    [Zovev.Member(3)] public bool CardShardsEnabled;

    /// <summary>A chest opened by video.</summary>
    [Zovev.Member(4)] public bool ChestSlotEnabled;

    /// <summary>Premium currency in the shop.</summary>
    [Zovev.Member(5)] public bool BuyStarsEnabled;

    /// <summary>Activating a map point.</summary>
    [Zovev.Member(6)] public bool ActivateMapPointEnabled;
}
