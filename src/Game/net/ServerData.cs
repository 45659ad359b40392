namespace Korv;

/// <summary>
/// The server's start-up data, the answer to "GetServerData". The client takes each member in
/// turn after log-in; a member that is absent is skipped. The five configuration records replace
/// the balance constants' own through <see cref="ConstantData.SetServerConfig(BattleConfig?)"/> and
/// its siblings, each only after its check passes. Members whose record types do not exist in the
/// client yet (daily rewards and the context-offer records) are added with those types; until
/// then the serializer skips them when reading.
/// </summary>
public class ServerData
{
    /// <summary>
    /// The start-up data the game's own local server hands out: the chat switched on, the
    /// built-in daily rewards, the league settings (each league's mine base level and the run's
    /// rules, <see cref="PvpConfig.PopulateWithDefaultData"/>), and the offers' configuration, records and time offers, serialized;
    /// with <paramref name="allVideoFeatures"/> (the test videos' switch) every video offer is
    /// switched on for every spender group.
    /// </summary>
    public static byte[] SerializedForLocalServer(bool allVideoFeatures = false) => Zovev.Serialize(new ServerData
    {
        ChatConfig = new SharedTypes.ChatClientConfig { Active = true },
        DailyRewardsConfig = LocalDailyRewardConfig.Generate(),
        VideoRewardConfig = allVideoFeatures ? VideoRewardConfig.AllEnabled() : null,
        OfferConfig = new OfferConfig { TimeOfferSettings = LocalShopContent.TimeOfferSettings(DeviceClock.UtcNow) },
        OfferSettings = LocalShopContent.OfferRecords(),
        TimeOfferRecords = LocalShopContent.TimeOfferRecords(DeviceClock.UtcNow),
        PvpConfig = LocalPvpConfig(),
        HelpConfig = LocalHelpContent.Config(),
    }, true);

    private static PvpConfig LocalPvpConfig()
    {
        var config = new PvpConfig();
        config.PopulateWithDefaultData();
        return config;
    }

    /// <summary>The game's map folders, which its local server serves as bundles.</summary>
    public static string LocalMapsFolder => Path.Combine(Engine.Resources.ContentRoot, "TextResources", "Maps");

    /// <summary>The player's PvP rank; a negative value is kept as 2147483646.</summary>
    [Zovev.Member(1)]
    public int PvpRank;

    [Zovev.Member(2)]
    public BattleConfig? BattleConfig;

    [Zovev.Member(3)]
    public OfferConfig? OfferConfig;

    [Zovev.Member(4)]
    public RandomShopConfig? RandomShopConfig;

    /// <summary>The server's records of the configured offers, matched to the registry's offers by product id.</summary>
    [Zovev.Member(6)]
    public List<ContextOfferRecord>? OfferSettings;

    /// <summary>Texts the server supplies; each record goes to <see cref="TextManager.AddExternalText"/> in order.</summary>
    [Zovev.Member(5)]
    public LocaleRecord[]? ExternalLocales;

    /// <summary>The player's location code (a country code), as the server sees it.</summary>
    [Zovev.Member(7)]
    public string? LocationCode;

    [Zovev.Member(8)]
    public VideoRewardConfig? VideoRewardConfig;

    [Zovev.Member(9)]
    public PvpConfig? PvpConfig;

    /// <summary>The time offers the client keeps for the time-offer manager.</summary>
    [Zovev.Member(10)]
    public List<TimeOfferRecord>? TimeOfferRecords;

    /// <summary>The chat's configuration; without one the chat stays off.</summary>
    [Zovev.Member(11)]
    public SharedTypes.ChatClientConfig? ChatConfig;

    /// <summary>The daily rewards' tables; without them there is no daily reward.</summary>
    [Zovev.Member(12)]
    public DailyRewardsConfig? DailyRewardsConfig;

    /// <summary>The in-game help pages.</summary>
    [Zovev.Member(13)]
    public HelpConfig? HelpConfig;
}
