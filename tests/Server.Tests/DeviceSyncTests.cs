/*
 * Checks how the server ties devices to player profiles. The first two tests use raw connections
 * to a running server: devices log in, profiles go straight into the server's store, and the sync
 * calls list, move and restore. A move changes which player the device's next log-in yields, so
 * the steps of the long test build on each other and cannot be reordered. The last test needs no
 * server: it opens the SQLite store, edits its file and opens it again.
 */
using Korv;
using Microsoft.Data.Sqlite;
using Korv.Server;
using ResponseCode = SharedTypes.SharedConsts.ServerResponseCodes;

namespace Server.Tests;

/// <summary>The device sync page's three calls against the reference server: linked profiles, a move to one, and the way back.</summary>
public sealed class DeviceSyncTests
{
    /// <summary>
    /// Puts a profile into the store without a commit over the wire. The commit id, "c-" + name, is
    /// written both inside the serialized profile and beside it so that the two agree, and the
    /// fixed UTC time is the one the first test later expects as LastCommitUtc.
    /// </summary>
    private static void Commit(ServerKit kit, uint player, string name, int level, int premium, double rating) =>
        kit.Server.Store.SaveProfile(player, new StoredProfile("c-" + name, Zovev.Serialize(new VersionedPlayerProfileData
        {
            Version = new PlayerProfileVersion { CommitId = "c-" + name },
            Data = new PlayerProfileData
            {
                Name = name,
                Level = level,
                CachedPvpRating = rating,
                ResourceData = new PlayerProfileResourceData { SimpleResources = { [ResourceTypes.Premium] = premium } },
            },
        }, true), new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc)));

    /// <summary>
    /// Checks the response code before reading the body, so a refusal the tests expect as false
    /// must still arrive as an OK answer; an error code fails the test here.
    /// </summary>
    private static async Task<T> Call<T>(RawWire wire, string method, params byte[][] args)
    {
        var (_, code, body) = await wire.SendAsync("ProfileService/" + method, args);
        Assert.Equal((int)ResponseCode.OK, code);
        return Zovev.Deserialize<T>(body);
    }

    [Fact]
    public async Task A_device_sees_the_profiles_of_its_machine_moves_to_one_and_back()
    {
        await using var kit = await ServerKit.StartAsync();
        using var home = new RawWire(kit.Server.Address);
        using var laptop = new RawWire(kit.Server.Address);
        using var elsewhere = new RawWire(kit.Server.Address);
        // Home and laptop share a device name and model but not a hash, so they are separate
        // devices of one machine; the third has another device name, which keeps it apart.
        var homeAuth = await home.LoginAsync("hash-home", "Desk", "Tower");
        var laptopAuth = await laptop.LoginAsync("hash-laptop", "Desk", "Tower");
        var elsewhereAuth = await elsewhere.LoginAsync("hash-elsewhere", "Other", "Tower");
        // Each device has its own number on the server, none of them 0.
        uint[] ordinals = [homeAuth.DeviceOrdinal, laptopAuth.DeviceOrdinal, elsewhereAuth.DeviceOrdinal];
        Assert.Equal(3, ordinals.Distinct().Count());
        Assert.DoesNotContain(0u, ordinals);
        Commit(kit, homeAuth.PlayerId, "Home", 4, 25, 1234.5);
        Commit(kit, laptopAuth.PlayerId, "Away", 9, 300, 1500.25);
        Commit(kit, elsewhereAuth.PlayerId, "Stranger", 1, 0, 0);

        // The home device lists the laptop's profile (same machine), never the stranger's nor its own.
        var sync = await Call<SyncData>(home, "GetSyncData");
        Assert.Null(sync.OriginalProfile);
        Assert.Equal([homeAuth.DeviceOrdinal], sync.CurrentProfileDevices.Select(d => d.DeviceOrdinal));
        var away = Assert.Single(sync.OtherProfiles);
        Assert.Equal((laptopAuth.PlayerId, "Away", 9, 300, 1500.25), (away.Id, away.Name, away.Level, away.Premium, away.PvpRating));
        Assert.Equal(300, away.Resources!.SimpleResources[ResourceTypes.Premium]);
        Assert.Equal(new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc), away.LastCommitUtc);
        var awayDevice = Assert.Single(away.Devices);
        Assert.Equal((laptopAuth.DeviceOrdinal, "Desk", "Tower"), (awayDevice.DeviceOrdinal, awayDevice.DeviceName, awayDevice.DeviceModel));

        // A device of a profile it is not offered: refused, nothing moves.
        Assert.False(await Call<bool>(home, "SyncDeviceToOtherDevice", RawWire.Arg(elsewhereAuth.DeviceOrdinal)));
        Assert.False(await Call<bool>(home, "SyncDeviceToOtherDevice", RawWire.Arg(999u)));
        Assert.False(await Call<bool>(home, "RestoreOriginalDevicePlayer"));

        // Moved through the laptop's device: the next log-in plays the laptop's profile.
        Assert.True(await Call<bool>(home, "SyncDeviceToOtherDevice", RawWire.Arg(laptopAuth.DeviceOrdinal)));
        // A new log-in shows the move: the same hash now gives the laptop's player id, while the
        // device keeps its own number.
        var moved = await home.LoginAsync("hash-home", "Desk", "Tower");
        Assert.Equal((laptopAuth.PlayerId, homeAuth.DeviceOrdinal), (moved.PlayerId, moved.DeviceOrdinal));
        sync = await Call<SyncData>(home, "GetSyncData");
        Assert.Equal((homeAuth.PlayerId, "Home", 4, 25), (sync.OriginalProfile!.Id, sync.OriginalProfile.Name, sync.OriginalProfile.Level, sync.OriginalProfile.Premium));
        // The laptop's profile is now the current one and the home profile is reported as the
        // original, so neither is listed as another; the stranger's stays out as before.
        Assert.Empty(sync.OtherProfiles);
        // The answer's order is not part of the check, so the numbers are sorted. The expected
        // list is written in log-in order and therefore needs the home device to have the lower
        // number.
        Assert.Equal([homeAuth.DeviceOrdinal, laptopAuth.DeviceOrdinal], sync.CurrentProfileDevices.Select(d => d.DeviceOrdinal).Order());

        // Back to the original profile: it plays its own profile again and has no original one left.
        Assert.True(await Call<bool>(home, "RestoreOriginalDevicePlayer"));
        Assert.Equal(homeAuth.PlayerId, (await home.LoginAsync("hash-home", "Desk", "Tower")).PlayerId);
        sync = await Call<SyncData>(home, "GetSyncData");
        Assert.Null(sync.OriginalProfile);
        Assert.Equal("Away", Assert.Single(sync.OtherProfiles).Name);
        Assert.False(await Call<bool>(home, "RestoreOriginalDevicePlayer"));
    }

    [Fact]
    public async Task A_profile_that_never_committed_is_not_offered()
    {
        await using var kit = await ServerKit.StartAsync();
        using var home = new RawWire(kit.Server.Address);
        using var fresh = new RawWire(kit.Server.Address);
        await home.LoginAsync("hash-home");
        // Both devices log in without naming a name or model, so they look alike to the server;
        // the missing commit is what keeps this profile off the list and makes the move by its
        // number fail.
        var freshAuth = await fresh.LoginAsync("hash-fresh");

        Assert.Empty((await Call<SyncData>(home, "GetSyncData")).OtherProfiles);
        Assert.False(await Call<bool>(home, "SyncDeviceToOtherDevice", RawWire.Arg(freshAuth.DeviceOrdinal)));
    }

    [Fact]
    public void Devices_a_store_once_numbered_0_each_take_their_own_number_when_it_opens()
    {
        string folder = Directory.CreateTempSubdirectory("korv-device-numbers-").FullName;
        try
        {
            string path = Path.Combine(folder, "server.db");
            uint first, second;
            using (var store = new SqliteServerStore(path))
            {
                first = store.GetOrCreatePlayer("hash-a", "Desk", "Tower").PlayerId;
                second = store.GetOrCreatePlayer("hash-b", "Desk", "Tower").PlayerId;
            }
            // As an older server left them: every device numbered 0 within its player.
            using (var db = new SqliteConnection($"Data Source={path};Pooling=False"))
            {
                // The first store is disposed before this edit and a second one opened after it,
                // so the second finds the zeroed rows. Pooling=False lets the connection release
                // the file on dispose, before the folder is deleted.
                db.Open();
                using var reset = db.CreateCommand();
                reset.CommandText = "UPDATE devices SET ordinal = 0";
                reset.ExecuteNonQuery();
            }
            using (var store = new SqliteServerStore(path))
            {
                // Single fails unless the player still has exactly one device, so renumbering may
                // neither drop nor add rows. Looking each number up again must lead back to the
                // right hash.
                var a = store.DevicesOf(first).Single();
                var b = store.DevicesOf(second).Single();
                Assert.NotEqual(a.Ordinal, b.Ordinal);
                Assert.DoesNotContain(0u, new[] { a.Ordinal, b.Ordinal });
                Assert.Equal("hash-a", store.FindDevice(a.Ordinal)!.Hash);
                Assert.Equal("hash-b", store.FindDevice(b.Ordinal)!.Hash);
                // The same device logs in with the number it now has.
                Assert.Equal(a.Ordinal, store.GetOrCreatePlayer("hash-a", "Desk", "Tower").DeviceOrdinal);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
