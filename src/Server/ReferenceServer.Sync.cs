namespace Korv.Server;

/// <summary>
/// Device sync for one machine: the profiles linked to a device are the other players with a
/// device of the same name and model (as when one computer plays several profiles) and the
/// device's original profile once it moved. A device moves to another profile through one of that
/// profile's devices (named by its ordinal, unique on the server) and back to its original one; the
/// client then logs in again and plays the profile its device now belongs to. Only players with a
/// committed profile are offered.
/// </summary>
public sealed partial class ReferenceServer
{
    private void RegisterSyncHandlers()
    {
        Register("ProfileService/GetSyncData", GetSyncData);
        Register("ProfileService/SyncDeviceToOtherDevice", SyncDeviceToOtherDevice, ScalarArgument);
        Register("ProfileService/RestoreOriginalDevicePlayer", RestoreOriginalDevicePlayer);
    }

    /// <summary>The caller's device as the store has it now (its player may have changed since the session opened).</summary>
    private DeviceRecord? CallerDevice(WireCall call, out IDeviceSyncStore? devices)
    {
        devices = Store as IDeviceSyncStore;
        return devices?.FindDevice(call.Session!.DeviceOrdinal);
    }

    private Answer GetSyncData(WireCall call)
    {
        var sync = new SyncAnswer();
        if (CallerDevice(call, out var devices) is not { } device) return Answer.Ok(sync);
        sync.CurrentProfileDevices = devices!.DevicesOf(device.PlayerId).Select(ToSyncDevice).ToList();
        uint? original = devices.OriginalPlayerOf(device.Hash);
        if (original is { } home && home != device.PlayerId) sync.OriginalProfile = SyncProfile(devices, home);
        foreach (uint player in devices.PlayersWithDevice(device.Name, device.Model))
        {
            if (player == device.PlayerId || player == original) continue;
            if (SyncProfile(devices, player) is { } other) sync.OtherProfiles.Add(other);
        }
        return Answer.Ok(sync);
    }

    private Answer SyncDeviceToOtherDevice(WireCall call)
    {
        uint ordinal = call.Argument<uint>(0);
        if (CallerDevice(call, out var devices) is not { } device || devices!.FindDevice(ordinal) is not { } target)
            return Answer.Ok(false);
        // Only to a profile this device is offered: linked, another one, and with a committed profile.
        bool linked = target.PlayerId != device.PlayerId
            && (devices.PlayersWithDevice(device.Name, device.Model).Contains(target.PlayerId) || devices.OriginalPlayerOf(device.Hash) == target.PlayerId)
            && Store.GetProfile(target.PlayerId) != null;
        return Answer.Ok(linked && devices.MoveDevice(device.Hash, target.PlayerId));
    }

    private Answer RestoreOriginalDevicePlayer(WireCall call)
    {
        if (CallerDevice(call, out var devices) is not { } device || devices!.OriginalPlayerOf(device.Hash) is not { } home || home == device.PlayerId)
            return Answer.Ok(false);
        return Answer.Ok(devices.MoveDevice(device.Hash, home));
    }

    private static DeviceSyncData ToSyncDevice(DeviceRecord d) =>
        new() { DeviceOrdinal = d.Ordinal, DeviceName = d.Name, DeviceModel = d.Model };

    /// <summary>The player's record for the sync page from its committed profile; null when it never committed one.</summary>
    private SyncProfile? SyncProfile(IDeviceSyncStore devices, uint player)
    {
        if (StoredHead(player, out StoredProfile? stored) is not { } data)
            return null;
        return new SyncProfile
        {
            Id = player,
            Name = data.Name,
            Level = data.Level,
            Premium = data.ResourceData.SimpleResources.GetValueOrDefault(ResourceHead.Premium),
            PvpRating = data.CachedPvpRating,
            Resources = data.ResourceData,
            LastCommitUtc = stored!.CommittedUtc,
            Devices = devices.DevicesOf(player).Select(ToSyncDevice).ToList(),
            SocialNetworks = [],
        };
    }
}
