using OstrelLog;

namespace Korv;

/// <summary>
/// Taking the server's configuration records. Each replaces its slot only when it is present and
/// its check passes; a failed check is logged as an error on the Client channel with the record's
/// name and the reason, and the slot keeps what it held.
/// </summary>
public static partial class ConstantData
{
    public static bool SetServerConfig(BattleConfig? config) =>
        TakeConfig(config, nameof(BattleConfig), c => (c.Validate(out string? e), e), c => BattleConfig = c);

    public static bool SetServerConfig(OfferConfig? config) =>
        TakeConfig(config, nameof(OfferConfig), c => (c.Validate(out string e), e), c => OfferConfig = c);

    public static bool SetServerConfig(RandomShopConfig? config) =>
        TakeConfig(config, nameof(RandomShopConfig), c => (c.Validate(out string e), e), c => RandomShopConfig = c);

    public static bool SetServerConfig(VideoRewardConfig? config) =>
        TakeConfig(config, nameof(VideoRewardConfig), c => (c.Validate(out string e), e), c => VideoRewardConfig = c);

    public static bool SetServerConfig(PvpConfig? config) =>
        TakeConfig(config, nameof(PvpConfig), c => (c.Validate(out string e), e), c => PvpConfig = c);

    private static bool TakeConfig<T>(T? config, string name, Func<T, (bool Valid, string? Error)> validate, Action<T> install)
        where T : class
    {
        if (config is null)
        {
            return false;
        }
        var (valid, error) = validate(config);
        if (!valid)
        {
            Log.Error(LogChannels.Client, "{0} Validate failed: {1}", name, error);
            return false;
        }
        install(config);
        return true;
    }
}
