using System.Security.Cryptography;
using ResponseCode = SharedTypes.SharedConsts.ServerResponseCodes;

namespace Korv.Server;

public sealed partial class ReferenceServer
{
    /// <summary>The longest device hash taken (the client sends 22 characters).</summary>
    public const int MaxDeviceHashLength = 64;

    private void RegisterHandlers()
    {
        _handlers["AuthService/Auth"] = Auth;
        _handlers["ProfileService/GetUTCTime"] = _ => Answer.Ok(UtcNow);
        // Start-up data without configuration records: the client's own defaults apply.
        _handlers["ProfileService/GetServerData"] = _ => Answer.Ok(new ServerData());
        _handlers["ProfileService/SendLog"] = SendLog;
    }

    private Answer Auth(WireCall call)
    {
        string deviceHash = call.Argument<string>(0) ?? "";
        string deviceName = call.Argument<string>(2) ?? "";
        string deviceModel = call.Argument<string>(3) ?? "";
        if (deviceHash.Length == 0 || deviceHash.Length > MaxDeviceHashLength)
            return Answer.Fail(ResponseCode.ValidationError);

        var identity = Store.GetOrCreatePlayer(deviceHash, Clip(deviceName), Clip(deviceModel));
        if (Faults.Ban)
            return new Answer(ResponseCode.Banned, Zovev.Serialize(new AuthResponse2 { PlayerId = identity.PlayerId, DeviceOrdinal = identity.DeviceOrdinal }, true));
        if (Faults.Maintenance)
            return new Answer(ResponseCode.MaintanenceMode, Zovev.Serialize(new AuthResponse2 { MaintenenceEndUtc = UtcNow.AddHours(1) }, true));

        byte[] sessionId = RandomNumberGenerator.GetBytes(16);
        byte[] key = RandomNumberGenerator.GetBytes(16);
        var now = DateTime.UtcNow;
        Store.OpenSession(new SessionRecord(Convert.ToBase64String(sessionId), key, identity.PlayerId, identity.DeviceOrdinal, now, now + _options.SessionLifetime, false));
        return Answer.Ok(new AuthResponse2
        {
            PlayerId = identity.PlayerId,
            SessionId = sessionId,
            SessionKey = key,
            DeviceOrdinal = identity.DeviceOrdinal,
            IpAddress = call.RemoteAddress,
            ClientConfig = new ClientConfig
            {
                MessagePollInterval = _options.MessagePollInterval,
                ServerVersion = _options.ServerVersion,
            },
        });
    }

    private Answer SendLog(WireCall call)
    {
        Store.AddLog(call.Session!.PlayerId, call.Argument<string>(0) ?? "");
        return Answer.OkEmpty;
    }

    private static string Clip(string text) => text.Length <= 128 ? text : text[..128];
}
