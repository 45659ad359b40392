/*
 * Checks how a player profile is written to a preference store and read back, and what happens to
 * the stored text when it is damaged, interrupted, refused or written by another format. Tests
 * build a filled profile with Played, save it, often rework the stored base64 envelope by hand,
 * and then load it through a fresh profile over the same store or file. A new FilePreferenceStore
 * on the same path stands for a restart of the game. Loading itself saves once more, so
 * comparisons go through AsLoaded, which allows for the extra sequence count. Damage and the two
 * nested test doubles supply the failures.
 */
using Engine;
using Korv;
using OstrelLog;

namespace Game.Tests.Profile;

/// <summary>
/// xUnit makes a new instance of this class for each test case, so the directory and the card setup
/// below are not shared between cases, and Dispose runs after each of them.
/// </summary>
public class ProfileSaveTests : IDisposable
{
    /// <summary>
    /// Held for the length of a test, because Played and other tests create cards by type id while
    /// it is in force.
    /// </summary>
    private readonly IDisposable _cards = ProfileKit.Cards();
    /// <summary>
    /// The Guid in the name keeps cases and parallel runs apart. The directory is not created here,
    /// so tests that stay with the in-memory store may never have one.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "korv-profile-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _cards.Dispose();
        // Directory.Delete throws when the directory is missing, which is the case after a test
        // that wrote no file.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    /// <summary>
    /// One fixed path per test instance: a second store opened on it sees what the first one wrote
    /// to disk, not what the first one still holds in memory.
    /// </summary>
    private string StorePath => Path.Combine(_dir, "preferences.dat");

    /// <summary>A profile whose every kind of member has moved away from its default.</summary>
    private static PlayerProfile Played(IPreferenceStore store)
    {
        // The returned profile is not saved yet. Callers save it themselves, so they can read the
        // sequence or swap the clock first.
        var profile = ProfileKit.New(store);
        PlayerProfileData data = profile.Data;
        // The later checks for 500 Lumen rest on this line: the new profile has to start with 750
        // for 750 - 250 to give 500. Changing the amount here means changing those checks too.
        profile.Resources!.UpdateResource(PlayerResource.CreateLumen(-250), CurrencyAction.ZoneUnlock, true);
        profile.Resources.UpdateResource(PlayerResource.CreateEssence(12, EssenceTypes.Fire, 1), CurrencyAction.SessionReward, true);
        profile.Resources.UpdateResource(PlayerResource.CreateCrystals(3, 2), CurrencyAction.SessionReward, true);
        profile.Resources.UpdateResource(PlayerResource.CreateExp(400), CurrencyAction.SessionReward, true);
        profile.Registry!.SetNumberValue(ProfileRegistryKeys.ChooseThreeDone, 1);
        profile.Registry.SetTextValue(ProfileRegistryKeys.FuseScenarioStepIndex, "3");
        profile.Registry.SetCardsSeen(["kit_wolf_creep"]);
        profile.DoSetName("Anna");
        // The point names used here have to exist on the map that ProfileKit.New sets up, since
        // GetPointState and the map's GetPoint look them up again after a load.
        StoryPointState story = data.StoriesState!.Get("Zone01_Start/s1");
        story.Visibility = MapPointVisibility.Visible;
        story.CompleteCount = 2;
        story.WinCount = 2;
        RpvePointState rpve = data.RpvesState!.Get("Zone01_Start/rPvE");
        rpve.Visibility = MapPointVisibility.Visible;
        rpve.BattleDifficulty = 14;
        rpve.DifficultyMode = DifficultyMode.Hard;
        rpve.Status = MapPointStatus.CanReset;
        rpve.CanResetTime = ProfileKit.Start.AddDays(2);
        rpve.FriendHelpId = "help-1";
        data.RaidsState!.Get("Zone01_Start/raid").LootResource = PlayerResource.CreateEssence(3, EssenceTypes.Wood, 0);
        data.ZonesState["Zone01_Start"] = MapZoneState.Unlocked;
        // A full card at fuse level 7 with a rune in slot 3, next to a card held only as shards,
        // so both shapes of collection entry go through the save.
        var tower = (RegularCardInstance)CardInstanceHelper.InstantiateCardWithFuseLevel("kit_tooth_tower", 7, CurrencyAction.Startup);
        tower.IsInDeck = true;
        tower.Upgrades.ActiveRunes![3] = new ActiveRune { CardTypeId = "kit_speed_tower_rune2", Rarity = 2 };
        data.CardCollectionData.Collection.Add(tower);
        data.CardCollectionData.Collection.Add((RegularCardInstance)CardInstanceHelper.InstantiateCardShards("kit_rare_tower", 6, CurrencyAction.OpenBooster, 3));
        data.CardCollectionData.RunesInventoryIncreasedTimes = 2;
        data.ShipTalentsData.TalentState[ShipTalentType.CardEfficiency] = new ShipTalentState { Level = 4 };
        data.OfferGroups[OfferGroup.Rune] = new OfferGroupState { Weight = 100, Counter = 1 };
        // Dictionary keys and list entries use the fixed ProfileKit.Start rather than the current
        // time, so the values do not depend on when the test runs.
        data.Spendings[ProfileKit.Start] = 499;
        data.NextPveSpawnTimeList.Add(new PveSpawnTime { SessionMode = SessionMode.Raid, DifficultyMode = DifficultyMode.Easy, Time = ProfileKit.Start.AddHours(1) });
        data.WinTriggers.Add(new ProfileTrigger { PointName = "Zone01_Start/s2", RegistryKey = ProfileRegistryKeys.WonScenarioPve01 });
        data.DailyRewardTimeOffset = TimeSpan.FromHours(3);
        data.MineGroupsDisplayHistory["g1"] = new DateTimeList { List = [ProfileKit.Start] };
        data.CachedPvpRating = 1234.5;
        data.SuperSonicData.VideoRewardsWatched = 4;
        return profile;
    }

    [Fact]
    public void A_played_profile_saves_enciphered_and_loads_back_equal()
    {
        var store = new FilePreferenceStore(StorePath);
        PlayerProfile played = Played(store);
        // Read before SaveLocal, since the save counts the sequence up. With a value of n here,
        // the saved record has n + 1 and the loaded profile n + 2.
        int sequence = played.VersionedData!.Version.Sequence;
        played.SaveLocal();

        // The store holds text: base64 around a serialised LocalProfile, whose Bytes are the
        // enciphered record. Unwrapping it here checks the outer layer without going through
        // LoadLocal.
        string stored = store.GetString(PlayerProfile.PLAYER_DATA_KEY);
        var envelope = Zovev.Deserialize<PlayerProfile.LocalProfile>(Convert.FromBase64String(stored));
        Assert.True(envelope.IsEncrypted);
        Assert.Equal(2, envelope.StorageTag);
        Assert.Equal(91, envelope.Version);
        // "Anna" is four bytes in UTF-8, so comparing it with each run of four bytes finds the
        // name at whatever offset it might stand in the clear.
        Assert.DoesNotContain("Anna"u8.ToArray(), Windows(envelope.Bytes!, 4));
        // The copy under PreviousSaveKey exists for a save that fails to read back; after a good
        // save it must be gone.
        Assert.False(store.HasKey(PlayerProfile.PreviousSaveKey));

        var loaded = ProfileKit.Bare(new FilePreferenceStore(StorePath));
        Assert.True(loaded.LoadLocal());
        // One count for the save, one for the save that ends the load's upgrade.
        Assert.Equal(sequence + 2, loaded.VersionedData!.Version.Sequence);
        // Compares whole serialised records, so a member lost on the way shows up even if none of
        // the single checks below names it.
        Assert.Equal(AsLoaded(played), ProfileKit.RecordBytes(loaded));
        Assert.Equal("Anna", loaded.PlayerName);
        Assert.Equal(500, loaded.Resources!.Lumen);
        Assert.Equal(12, loaded.Resources.GetEssenceCount(EssenceTypes.Fire, 1));
        Assert.Equal(14, loaded.GetPointState("Zone01_Start/rPvE").BattleDifficulty);
        // Reference equality: the load has to connect the saved point state to the point object of
        // the map this profile was given, not to an equal copy.
        Assert.Same(loaded.WorldMapInfo!.GetPoint("Zone01_Start/s1"), loaded.GetPointState("Zone01_Start/s1").CachedInfo);
        Assert.Equal(7, loaded.Collection!.Data.Collection.Single(c => c.TypeId == "kit_tooth_tower").FuseLevel);
    }

    /// <summary>The saved profile's record as a load gives it back: the load's upgrade saves once more, which counts the sequence up.</summary>
    private static byte[] AsLoaded(PlayerProfile saved)
    {
        // The count is raised on the live object because RecordBytes serialises what the profile
        // holds at that moment. It is lowered again below, so the caller's profile is left as it
        // was and AsLoaded can be called at any time after the save.
        saved.VersionedData!.Version.Sequence++;
        byte[] bytes = ProfileKit.RecordBytes(saved);
        saved.VersionedData.Version.Sequence--;
        return bytes;
    }

    /// <summary>
    /// Yields Length - size + 1 overlapping runs: 6 bytes with size 4 give the runs starting at 0,
    /// 1 and 2. Input shorter than size yields nothing.
    /// </summary>
    private static IEnumerable<byte[]> Windows(byte[] bytes, int size)
    {
        for (int i = 0; i + size <= bytes.Length; i++)
        {
            yield return bytes[i..(i + size)];
        }
    }

    /// <summary>A file system that dies once between writing the temporary file and renaming it.</summary>
    private sealed class KilledBeforeRename : PreferenceFileSystem
    {
        /// <summary>The process dies before this many more renames have been done (0: not armed).</summary>
        public int RenamesLeft;

        /// <summary>After the kill nothing of this process touches the disk any more.</summary>
        public bool Dead;

        public override void Replace(string source, string destination)
        {
            // With RenamesLeft at 1 the next rename throws; at 2 the first goes through and the
            // second throws. At 0 the left test fails before the decrement, so an unarmed instance
            // never counts down. Dead then makes later renames fail too, until the test clears it;
            // the counter is 0 by then, so clearing Dead also leaves it unarmed.
            if (Dead || (RenamesLeft > 0 && --RenamesLeft == 0))
            {
                Dead = true;
                throw new IOException("process killed");
            }
            base.Replace(source, destination);
        }

        /// <summary>
        /// A dead process cannot tidy up, so the delete is silently dropped. That is what leaves
        /// the temporary file on disk for the test to find.
        /// </summary>
        public override void Delete(string path)
        {
            if (!Dead)
            {
                base.Delete(path);
            }
        }
    }

    /// <summary>
    /// The case 2 needs one SaveLocal to rename at least twice, otherwise no error would be logged.
    /// There the first replaced file has already reached the disk, and it too must still lead back
    /// to the old state.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_kill_between_write_and_rename_leaves_the_previous_save_loadable(int killedAtRename)
    {
        var fs = new KilledBeforeRename();
        var store = new FilePreferenceStore(StorePath, fs);
        PlayerProfile profile = Played(store);
        DateTime local = new(2026, 1, 1, 8, 0, 0);
        // The lambda captures the variable, not its value, so assigning to local later moves the
        // profile's clock without any waiting.
        profile.LocalClock = () => local;
        profile.SaveLocal();
        byte[] before = ProfileKit.RecordBytes(profile);

        profile.Resources!.UpdateResource(PlayerResource.CreateLumen(100), CurrencyAction.SessionReward, true);
        // Armed after the first save, so that save is complete on disk and the kill hits the one
        // that carries the extra 100 Lumen.
        fs.RenamesLeft = killedAtRename;
        using (var log = new LogCapture())
        {
            profile.SaveLocal();
            Assert.Contains(log.Records, r => r.Level == LogLevel.Error && r.Channel == LogChannels.Profile);
        }
        // A failed save must stay pending, or the change would be forgotten by the deferred saves
        // further down.
        Assert.True(profile.IsLocalSavePending);
        Assert.True(File.Exists(store.TempPath));

        // The process is gone; the next start reads the file as the last complete save left it.
        var restarted = ProfileKit.Bare(new FilePreferenceStore(StorePath));
        Assert.True(restarted.LoadLocal());
        // 500 is the amount before the 100 was added, so the interrupted save has not leaked into
        // the file.
        Assert.Equal(500, restarted.Resources!.Lumen);
        byte[] after = ProfileKit.RecordBytes(restarted);
        // The load's own save has raised the sequence, so the bytes cannot be equal as they are;
        // the length is compared instead, and the Lumen check above covers the content.
        Assert.Equal(before.Length, after.Length);
        // The leftover of the killed save must be gone once the restarted profile has loaded.
        Assert.False(File.Exists(store.TempPath));

        // Had the write failed without a kill, the profile writes the change at a later deferred
        // save (not in the same second, so a store that keeps failing is not hammered every frame).
        fs.Dead = false;
        // The clock still stands at the second of the failed try, so this call writes nothing and
        // the save stays pending. One second later the same call writes it.
        profile.PerformDeferredSave();
        Assert.True(profile.IsLocalSavePending);
        local = local.AddSeconds(1);
        profile.PerformDeferredSave();
        Assert.False(profile.IsLocalSavePending);
        var again = ProfileKit.Bare(new FilePreferenceStore(StorePath));
        Assert.True(again.LoadLocal());
        // 500 plus the 100 added before the kill: the running profile kept the change in memory
        // and its late save reached the file.
        Assert.Equal(600, again.Resources!.Lumen);
    }

    /// <summary>
    /// The names are the switch labels in Damage, and two theories run over them. A name added here
    /// without a case there ends in the ArgumentException.
    /// </summary>
    public static TheoryData<string> Damages() => ["flipped cipher byte", "truncated text", "not base64", "cipher cut to odd length", "version 90", "plain without digest", "plain with wrong digest", "other device", "empty envelope", "record garbage"];

    /// <summary>
    /// Turns a good stored text into a damaged one. The cases unwrap the envelope, change one layer
    /// and wrap it again, so that the layers outside the damage still read and the load gets as far
    /// as the fault.
    /// </summary>
    private static string Damage(string stored, string how)
    {
        PlayerProfile.LocalProfile Envelope() => Zovev.Deserialize<PlayerProfile.LocalProfile>(Convert.FromBase64String(stored));
        string Write(PlayerProfile.LocalProfile e) => Convert.ToBase64String(Zovev.SerializeNoCompression(e));
        // Uses the device id and mode that a current save is written with, so it fits envelopes
        // fresh from SaveLocal but not those of the older storage tags.
        byte[] Plain(PlayerProfile.LocalProfile e) =>
            Encryption.Decrypt(e.Bytes!, PlayerProfile.StringTo16Bytes(ProfileKit.DeviceId), Encryption.Mode.New);
        PlayerProfile.LocalProfile envelope = Envelope();
        switch (how)
        {
            case "flipped cipher byte":
                // Flips a single bit in the middle of the cipher and leaves Hash alone, so the
                // digest no longer belongs to what the bytes decipher to.
                envelope.Bytes![envelope.Bytes.Length / 2] ^= 0x40;
                return Write(envelope);
            case "truncated text":
                // Rounds the half down to a multiple of four, so the rest is still well-formed
                // base64: 1004 characters give 502, then 500. The cut is therefore met in the
                // envelope, not in the text decoding.
                return stored[..(stored.Length / 2 / 4 * 4)];
            case "not base64":
                // The percent sign is not in the base64 alphabet, so decoding the text already
                // fails.
                return "%%%" + stored;
            case "cipher cut to odd length":
                envelope.Bytes = envelope.Bytes![..^5];
                return Write(envelope);
            case "version 90":
                // All else stays intact, so the refusal has to come from the number alone; current
                // saves carry 91.
                envelope.Version = 90;
                return Write(envelope);
            case "plain without digest":
                // Undamaged content, but without a cipher and without a digest nothing vouches for
                // it, so it must be refused. The same plain envelope with its digest kept does
                // load, as a later test shows.
                envelope.Bytes = Plain(envelope);
                envelope.IsEncrypted = false;
                envelope.Hash = null;
                return Write(envelope);
            case "plain with wrong digest":
                envelope.Bytes = Plain(envelope);
                envelope.IsEncrypted = false;
                envelope.Hash![0] ^= 1;
                return Write(envelope);
            case "other device":
                // The record and its digest are unchanged and only the key is another one, as if
                // the save had been copied from a different device.
                byte[] plain = Plain(envelope);
                envelope.Bytes = Encryption.Encrypt(plain, PlayerProfile.StringTo16Bytes("someone-else"), Encryption.Mode.New);
                return Write(envelope);
            case "empty envelope":
                return Convert.ToBase64String([1, 0]);
            case "record garbage":
                // Enciphered with the right key and given a matching digest, so both of those
                // checks pass and the failure has to come from reading the record itself.
                byte[] garbage = [1, 0, 0x2a, 0x81, 0x7f, 0x7f, 0x7f];
                envelope.Bytes = Encryption.Encrypt(garbage, PlayerProfile.StringTo16Bytes(ProfileKit.DeviceId), Encryption.Mode.New);
                envelope.Hash = Encryption.ComputeMD5(garbage);
                return Write(envelope);
            default:
                throw new ArgumentException(how);
        }
    }

    /// <summary>
    /// Follows the damaged text through its whole life: refused by the load, copied under a
    /// set-aside key, left alone by the new profile's save, and removed only on request.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_save_is_kept_aside_and_never_overwritten_by_a_new_profile(string how)
    {
        var store = new FilePreferenceStore(StorePath);
        Played(store).SaveLocal();
        string damaged = Damage(store.GetString(PlayerProfile.PLAYER_DATA_KEY), how);
        store.SetString(PlayerProfile.PLAYER_DATA_KEY, damaged);
        // SetString alone changes the store in memory; the store opened next reads the file, so
        // the damage has to be written out first.
        Assert.True(store.Save());

        var reopened = new FilePreferenceStore(StorePath);
        var profile = ProfileKit.Bare(reopened);
        using (var log = new LogCapture())
        {
            Assert.False(profile.LoadLocal());
            Assert.False(profile.IsValid);
            Assert.Contains(log.Records, r => r.Channel == LogChannels.Profile && r.Line.Contains("is kept under " + PlayerProfile.SetAsideSaveKeyPrefix + "1"));
        }
        // The copy must be the stored text character for character, including text that is not
        // even base64.
        Assert.Equal(damaged, reopened.GetString(PlayerProfile.SetAsideSaveKeyPrefix + "1"));

        // The client makes a new profile and saves it; the kept copy stays until the server has answered.
        profile.InitWithEmptyData("x");
        profile.SaveLocal();
        // Opened anew from the file, so these checks see what is on disk and not what the reopened
        // store still remembers.
        var later = new FilePreferenceStore(StorePath);
        Assert.Equal(damaged, later.GetString(PlayerProfile.SetAsideSaveKeyPrefix + "1"));
        Assert.Equal([PlayerProfile.SetAsideSaveKeyPrefix + "1"], ProfileKit.Bare(later).SetAsideSaveKeys);
        // The new profile sits under the main key and loads normally, although a set-aside copy is
        // stored beside it.
        Assert.True(ProfileKit.Bare(later).LoadLocal());

        profile.DiscardSetAsideSaves();
        // No save is called in between, so DiscardSetAsideSaves has to write the removal to the
        // file itself.
        Assert.False(new FilePreferenceStore(StorePath).HasKey(PlayerProfile.SetAsideSaveKeyPrefix + "1"));
    }

    [Fact]
    public void A_save_read_ahead_loads_as_one_read_at_load()
    {
        var store = new FilePreferenceStore(StorePath);
        PlayerProfile played = Played(store);
        played.SaveLocal();
        // Taken from the played profile after its save, so the sequence stands one above the
        // stored one, as after a load.
        byte[] expected = AsLoaded(played);

        var ahead = ProfileKit.Bare(new FilePreferenceStore(StorePath));
        // BeginLoadLocal starts the reading and LoadLocal finishes it. The result must match a
        // plain LoadLocal, including the save at its end and the link to the map's points.
        ahead.BeginLoadLocal();
        Assert.True(ahead.LoadLocal());
        Assert.Equal(expected, ProfileKit.RecordBytes(ahead));
        Assert.Equal("Anna", ahead.PlayerName);
        Assert.Equal(500, ahead.Resources!.Lumen);
        Assert.Same(ahead.WorldMapInfo!.GetPoint("Zone01_Start/s1"), ahead.GetPointState("Zone01_Start/s1").CachedInfo);
    }

    [Fact]
    public void A_save_written_after_the_read_ahead_began_loads_as_stored_at_load()
    {
        var store = new InMemoryPreferenceStore();
        Played(store).SaveLocal();
        var profile = ProfileKit.Bare(store);
        profile.BeginLoadLocal();

        // A second profile over the same store instance, whose save replaces the text that the
        // read-ahead started from. LoadLocal therefore has to take the stored text as it is now;
        // using the earlier result would give "Anna".
        PlayerProfile renamed = Played(store);
        renamed.DoSetName("Berta");
        renamed.SaveLocal();

        Assert.True(profile.LoadLocal());
        Assert.Equal("Berta", profile.PlayerName);
        // What was read ahead is taken once: a second load reads the store again.
        Assert.True(ProfileKit.Bare(store).LoadLocal());
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_save_read_ahead_is_kept_aside_and_reported_by_the_load(string how)
    {
        var store = new InMemoryPreferenceStore();
        Played(store).SaveLocal();
        string damaged = Damage(store.GetString(PlayerProfile.PLAYER_DATA_KEY), how);
        store.SetString(PlayerProfile.PLAYER_DATA_KEY, damaged);

        var profile = ProfileKit.Bare(store);
        profile.BeginLoadLocal();
        // Opened right before LoadLocal, because the report is expected from that call and not
        // from the read-ahead.
        using var log = new LogCapture();
        Assert.False(profile.LoadLocal());
        Assert.False(profile.IsValid);
        Assert.Contains(log.Records, r => r.Channel == LogChannels.Profile && r.Line.Contains("is kept under " + PlayerProfile.SetAsideSaveKeyPrefix + "1"));
        Assert.Equal(damaged, store.GetString(PlayerProfile.SetAsideSaveKeyPrefix + "1"));
    }

    [Fact]
    public void A_plain_envelope_with_a_valid_digest_loads()
    {
        var store = new InMemoryPreferenceStore();
        PlayerProfile played = Played(store);
        played.SaveLocal();
        var envelope = Zovev.Deserialize<PlayerProfile.LocalProfile>(Convert.FromBase64String(store.GetString(PlayerProfile.PLAYER_DATA_KEY)));
        // Hash is left as saved. It is the digest of the record before enciphering, so it still
        // matches once Bytes holds the plain record.
        envelope.Bytes = Encryption.Decrypt(envelope.Bytes!, PlayerProfile.StringTo16Bytes(ProfileKit.DeviceId), Encryption.Mode.New);
        envelope.IsEncrypted = false;
        store.SetString(PlayerProfile.PLAYER_DATA_KEY, Convert.ToBase64String(Zovev.SerializeNoCompression(envelope)));

        var loaded = ProfileKit.Bare(store);
        Assert.True(loaded.LoadLocal());
        Assert.Equal(AsLoaded(played), ProfileKit.RecordBytes(loaded));
    }

    /// <summary>
    /// Opens a good save layer by layer, raises MinorVersion from the expected 1 to 2, and closes
    /// it again. A newer minor version is a reason to warn, not to refuse.
    /// </summary>
    [Fact]
    public void A_record_of_a_newer_minor_version_loads_with_a_warning()
    {
        var store = new InMemoryPreferenceStore();
        PlayerProfile played = Played(store);
        played.SaveLocal();
        byte[] key = PlayerProfile.StringTo16Bytes(ProfileKit.DeviceId);
        var envelope = Zovev.Deserialize<PlayerProfile.LocalProfile>(Convert.FromBase64String(store.GetString(PlayerProfile.PLAYER_DATA_KEY)));
        var record = Zovev.Deserialize<VersionedPlayerProfileData>(Encryption.Decrypt(envelope.Bytes!, key, Encryption.Mode.New));
        record.Data!.MinorVersion = 2;
        byte[] raw = Zovev.SerializeNoCompression(record);
        envelope.Bytes = Encryption.Encrypt(raw, key, Encryption.Mode.New);
        // The digest has to be made again from the changed record; with the old one the envelope
        // would be refused as damaged.
        envelope.Hash = Encryption.ComputeMD5(raw);
        store.SetString(PlayerProfile.PLAYER_DATA_KEY, Convert.ToBase64String(Zovev.SerializeNoCompression(envelope)));

        using var log = new LogCapture();
        var loaded = ProfileKit.Bare(store);
        Assert.True(loaded.LoadLocal());
        Assert.Contains(log.Records, r => r.Level == LogLevel.Warning && r.Line.Contains("Local profile minor version mismatch, expected 1 got 2"));
        Assert.Equal("Anna", loaded.PlayerName);
    }

    /// <summary>
    /// Guards players who go back to an older build: entries it cannot interpret must survive its
    /// load and save, and the record must keep its newer minor version.
    /// </summary>
    [Fact]
    public void A_save_of_a_newer_format_is_saved_again_in_that_format_with_the_members_this_build_does_not_know()
    {
        var store = new InMemoryPreferenceStore();
        Played(store).SaveLocal();
        byte[] key = PlayerProfile.StringTo16Bytes(ProfileKit.DeviceId);
        var envelope = Zovev.Deserialize<PlayerProfile.LocalProfile>(Convert.FromBase64String(store.GetString(PlayerProfile.PLAYER_DATA_KEY)));
        var record = Zovev.Deserialize<VersionedPlayerProfileData>(Encryption.Decrypt(envelope.Bytes!, key, Encryption.Mode.New));
        record.Data!.MinorVersion = 3;

        // What a newer build writes: a string member (id 4000) in the profile record and a flagged
        // number (id 4001) in the envelope record, entries this build has no member for.
        byte[] inData = [0xA0, 0x0F, 0x81, 0x05, 0x61, 0x62, 0x63];
        byte[] inEnvelope = [0xA1, 0x8F, 0x01, 0x07];
        PlayerProfileData data = record.Data;
        // Detached so that the record serialises without its data, which is then attached by hand
        // with the foreign entry inside. The local variable keeps the object for the next line.
        record.Data = null;
        byte[] dataBody = [.. Zovev.SerializeNoCompression(data)[2..], .. inData];
        // Order matters: the record, then the hand-built data entry, then the unknown envelope
        // entry at the very end, where the check after the save looks for it. The written length
        // is the body plus 5, so a body of 100 bytes is announced as 105.
        byte[] raw =
        [
            .. Zovev.SerializeNoCompression(record),
            0x02, 0x00, 0x04, .. BitConverter.GetBytes(1 + 4 + dataBody.Length), .. dataBody,
            .. inEnvelope,
        ];
        envelope.Bytes = Encryption.Encrypt(raw, key, Encryption.Mode.New);
        envelope.Hash = Encryption.ComputeMD5(raw);
        store.SetString(PlayerProfile.PLAYER_DATA_KEY, Convert.ToBase64String(Zovev.SerializeNoCompression(envelope)));

        var loaded = ProfileKit.Bare(store);
        Assert.True(loaded.LoadLocal());
        int lumen = loaded.Resources!.Lumen;
        // A real change before saving, so the test shows that known members are updated while the
        // unknown ones are carried along.
        loaded.Resources.UpdateResource(PlayerResource.CreateLumen(5), CurrencyAction.Cheat, true);
        loaded.SaveLocal();

        envelope = Zovev.Deserialize<PlayerProfile.LocalProfile>(Convert.FromBase64String(store.GetString(PlayerProfile.PLAYER_DATA_KEY)));
        byte[] saved = Encryption.Decrypt(envelope.Bytes!, key, Encryption.Mode.New);
        // Unknown entries are written after the known ones, so the record must end in exactly
        // these bytes.
        Assert.Equal(inEnvelope, saved[^inEnvelope.Length..]);
        var again = Zovev.Deserialize<VersionedPlayerProfileData>(saved);
        // Stays at 3 although this build expects 1; lowering it would label a record that still
        // holds newer entries as an old one.
        Assert.Equal(3, again.Data!.MinorVersion);
        Assert.Equal(inData, Zovev.SerializeNoCompression(again.Data)[^inData.Length..]);
        Assert.Equal(lumen + 5, again.Data.ResourceData.SimpleResources[ResourceTypes.Lumen]);
    }

    /// <summary>
    /// Tag 0 goes with the old cipher mode and tag 1 with the new one, both keyed on the platform's
    /// id. Current saves have tag 2 and are keyed on the profile's device id.
    /// </summary>
    [Theory]
    [InlineData(0, Encryption.Mode.Old)]
    [InlineData(1, Encryption.Mode.New)]
    public void Saves_of_the_older_storage_tags_load(int tag, Encryption.Mode mode)
    {
        var store = new InMemoryPreferenceStore();
        PlayerProfile played = Played(store);
        // The played profile is serialised but not saved, so the envelope built below is the only
        // one in the store.
        byte[] raw = played.Serialize();
        var envelope = new PlayerProfile.LocalProfile
        {
            Version = 91,
            IsEncrypted = true,
            StorageTag = tag,
            Hash = Encryption.ComputeMD5(raw),
            Bytes = Encryption.Encrypt(raw, PlayerProfile.StringTo16Bytes("platform-id"), mode),
        };
        store.SetString(PlayerProfile.PLAYER_DATA_KEY, Convert.ToBase64String(Zovev.SerializeNoCompression(envelope)));

        // Saves of these tags are keyed on the platform's device id, not on the profile's.
        var loaded = ProfileKit.Bare(store);
        // Has to be set before LoadLocal, which derives the key for these tags from it.
        loaded.PlatformDeviceId = () => "platform-id";
        Assert.True(loaded.LoadLocal());
        Assert.Equal(AsLoaded(played), ProfileKit.RecordBytes(loaded));
    }

    /// <summary>
    /// A save is read back after it is stored. If that fails, the last good envelope must remain
    /// available under PreviousSaveKey, and the next start must recover from it.
    /// </summary>
    [Fact]
    public void A_save_that_does_not_read_back_keeps_the_previous_envelope_which_then_loads()
    {
        var store = new InMemoryPreferenceStore();
        PlayerProfile played = Played(store);
        played.SaveLocal();
        string good = store.GetString(PlayerProfile.PLAYER_DATA_KEY);

        // The new envelope is written under the same key as before, then damaged before it is read back.
        var damaging = new DamagingStore(store);
        var profile = ProfileKit.Bare(damaging);
        // Reading through the damaging store is unaffected, but the save that ends the load is
        // already garbled. The good text therefore has to be kept from here on, and the later
        // failing saves must not replace it with a garbled one.
        Assert.True(profile.LoadLocal());
        profile.Resources!.UpdateResource(PlayerResource.CreateLumen(1), CurrencyAction.Cheat, true);
        using (var log = new LogCapture())
        {
            profile.SaveLocal();
            Assert.Contains(log.Records, r => r.Level == LogLevel.Error && r.Line.Contains("the previous save is kept"));
        }
        Assert.Equal(good, store.GetString(PlayerProfile.PreviousSaveKey));

        // A second save that does not read back either keeps the same good copy.
        profile.Resources.UpdateResource(PlayerResource.CreateLumen(1), CurrencyAction.Cheat, true);
        profile.SaveLocal();
        Assert.Equal(good, store.GetString(PlayerProfile.PreviousSaveKey));

        // Uses the inner store directly, so from here on nothing is garbled any more.
        var restarted = ProfileKit.Bare(store);
        Assert.True(restarted.LoadLocal());
        // Neither of the two single Lumen added above is there, since both were in saves that did
        // not read back.
        Assert.Equal(500, restarted.Resources!.Lumen);
        // Recovery puts the good text back under the main key unchanged and clears the previous
        // key; the garbled envelope ends up as the one set-aside save.
        Assert.Equal(good, store.GetString(PlayerProfile.PLAYER_DATA_KEY));
        Assert.False(store.HasKey(PlayerProfile.PreviousSaveKey));
        Assert.Single(restarted.SetAsideSaveKeys);
    }

    /// <summary>A store that garbles every new profile save as it is stored.</summary>
    private sealed class DamagingStore(InMemoryPreferenceStore inner) : IPreferenceStore
    {
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public float GetFloat(string key, float defaultValue = 0) => inner.GetFloat(key, defaultValue);
        public void SetFloat(string key, float value) => inner.SetFloat(key, value);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

        /// <summary>
        /// Swaps the last eight characters for eight others, so the text keeps its length and stays
        /// well-formed base64 while its end is wrong. Other keys pass through untouched, which lets
        /// the copy of the previous save stay good. The value needs at least eight characters.
        /// </summary>
        public void SetString(string key, string value) =>
            inner.SetString(key, key == PlayerProfile.PLAYER_DATA_KEY ? value[..^8] + "AAAAAAA=" : value);

        public bool HasKey(string key) => inner.HasKey(key);
        public PreferenceKind GetKind(string key) => inner.GetKind(key);
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void DeleteAll() => inner.DeleteAll();
        public bool Save() => inner.Save();
    }

    [Fact]
    public void A_store_that_keeps_refusing_is_retried_once_a_second_and_reported_once()
    {
        var store = new FilePreferenceStore(StorePath);
        Played(store).SaveLocal();
        // Opened on the file the first store has just written: the profile can be read from it,
        // but each attempt to write is refused.
        var readOnly = new FilePreferenceStore(StorePath, readOnly: true);
        var profile = ProfileKit.Bare(readOnly);
        DateTime local = new(2026, 1, 1, 8, 0, 0);
        // Set before the load, so the time of the first refused try already comes from this clock.
        profile.LocalClock = () => local;
        using var log = new LogCapture();
        // The load's upgrade saves at once and is refused: the first try, reported.
        Assert.True(profile.LoadLocal());
        for (int frame = 0; frame < 5; frame++)
        {
            profile.SaveLocalDeferred();
            profile.PerformDeferredSave();
            // The frames run at 0, 0.6, 1.2, 1.8 and 2.4 seconds. After the load's try at 0, the
            // ones at 1.2 and 2.4 are due again, which makes the three tries counted below.
            local = local.AddSeconds(0.6);
        }
        Assert.True(profile.IsLocalSavePending);
        // Three tries, one error: repeated refusals must not fill the log.
        Assert.Single(log.Records, r => r.Level == LogLevel.Error && r.Line.Contains("could not be written"));
        Assert.Equal(3, log.Records.Count(r => r.Line.Contains("Profile serialization timestamps")));
    }

    [Fact]
    public void Without_local_saves_nothing_is_stored_and_nothing_loads()
    {
        var store = new InMemoryPreferenceStore();
        // Built directly because the save mode differs from the other tests, so the map and the
        // time have to be set here before the data is made.
        var profile = new PlayerProfile(null, PlayerProfile.LocalSaveMode.NoLocalSaves, ProfileKit.DeviceId, store);
        profile.SetWorldMapInfo(ProfileKit.Map());
        profile.UpdateTime(ProfileKit.Start, false);
        profile.InitWithEmptyData("x");
        profile.SaveLocalDeferred();
        profile.PerformDeferredSave();
        // Asking for a deferred save in this mode must not leave one pending, since it could never
        // be done.
        Assert.False(profile.IsLocalSavePending);
        Assert.Equal(0, store.Count);
        using var log = new LogCapture();
        Assert.False(profile.LoadLocal());
        // Without local saves a missing profile is expected, so the load returns false without a
        // word. With saves switched on, an empty store is reported, as the next test checks.
        Assert.Empty(log.Records);
    }

    [Fact]
    public void An_empty_store_loads_nothing()
    {
        using var log = new LogCapture();
        Assert.False(ProfileKit.Bare(new InMemoryPreferenceStore()).LoadLocal());
        Assert.Contains(log.Records, r => r.Line.Contains("No local player data found"));
    }

    /// <summary>
    /// Runs one save through three builds: one that knows the point and the card, one that lacks
    /// both, and one that has them again.
    /// </summary>
    [Fact]
    public void Points_and_cards_the_data_lacks_are_kept_aside_and_come_back_when_the_data_has_them_again()
    {
        var store = new InMemoryPreferenceStore();
        WorldMapInfo wide = ProfileKit.Map("Zone02_Hills/s9");
        PlayerProfile profile = ProfileKit.New(store, wide);
        profile.Data.StoriesState!.Get("Zone02_Hills/s9").CompleteCount = 5;
        var relic = (RegularCardInstance)CardInstanceHelper.InstantiateCardWithRarity("kit_l_frost_tower", 2, CurrencyAction.Startup);
        // The card is created from a known type and then given an id the catalogue lacks, so the
        // save holds a card that the next load cannot place.
        relic.TypeId = "kit_relic_tower";
        profile.Data.CardCollectionData.Collection.Add(relic);
        profile.SaveLocal();

        // An older map without the point, and a catalogue without the card.
        var narrow = ProfileKit.Bare(store, ProfileKit.Map());
        using (var log = new LogCapture())
        {
            Assert.True(narrow.LoadLocal());
            Assert.Contains(log.Records, r => r.Level == LogLevel.Error && r.Line.Contains("Zone02_Hills/s9"));
            Assert.Contains(log.Records, r => r.Line.Contains("kit_relic_tower"));
        }
        Assert.Throws<KeyNotFoundException>(() => narrow.GetPointState("Zone02_Hills/s9"));
        Assert.DoesNotContain(narrow.Collection!.Data.Collection, c => c.TypeId == "kit_relic_tower");
        Assert.Single(narrow.Collection.SetAsideCards);
        // The critical step: this build saves without knowing the point or the card, and has to
        // write the set-aside entries back out or their progress would be lost.
        narrow.SaveLocal();

        // A build that knows both again gets them back with their progress.
        using IDisposable relicType = SettingsStorage.AddCardTypesForTests(new TowerCardType("kit_relic_tower", "kit_relic_tower", 80100));
        // The card type was registered just before; it has to be known by the time LoadLocal sorts
        // the cards.
        var wideAgain = ProfileKit.Bare(store, ProfileKit.Map("Zone02_Hills/s9"));
        Assert.True(wideAgain.LoadLocal());
        Assert.Equal(5, wideAgain.GetPointState("Zone02_Hills/s9").CompleteCount);
        Assert.Contains(wideAgain.Collection!.Data.Collection, c => c.TypeId == "kit_relic_tower" && c.Upgrades.Rarity == 2);
        // The card has moved back into the collection, so it must not remain set aside as well, or
        // it would exist twice.
        Assert.Empty(wideAgain.Collection.SetAsideCards);
    }

    [Fact]
    public void A_save_under_another_device_id_does_not_load()
    {
        var store = new InMemoryPreferenceStore();
        Played(store).SaveLocal();
        // The key comes from the device id, so a profile with another id cannot decipher the
        // record and the load returns false.
        Assert.False(ProfileKit.Bare(store, deviceId: "another-device").LoadLocal());
    }

    /// <summary>
    /// A short id is filled up with zeros, as "abc" gives 97, 98, 99 and thirteen zeros; a long one
    /// is cut after sixteen bytes, so the 19 characters of the second case give the same key as the
    /// third. Existing saves depend on this mapping staying as it is.
    /// </summary>
    [Theory]
    [InlineData("abc", new byte[] { 97, 98, 99, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData("0123456789abcdefXYZ", new byte[] { 48, 49, 50, 51, 52, 53, 54, 55, 56, 57, 97, 98, 99, 100, 101, 102 })]
    [InlineData("0123456789abcdef", new byte[] { 48, 49, 50, 51, 52, 53, 54, 55, 56, 57, 97, 98, 99, 100, 101, 102 })]
    public void Key_bytes_of_a_device_id(string id, byte[] key) => Assert.Equal(key, PlayerProfile.StringTo16Bytes(id));

    [Fact]
    public void The_cipher_takes_only_sixteen_byte_keys()
    {
        Assert.Throws<ArgumentException>(() => Encryption.Encrypt([1, 2, 3], new byte[15], Encryption.Mode.New));
        byte[] key = PlayerProfile.StringTo16Bytes("k");
        // Three bytes in, three bytes out: deciphering gives back the exact length, without
        // filling bytes at the end.
        Assert.Equal([1, 2, 3], Encryption.Decrypt(Encryption.Encrypt([1, 2, 3], key, Encryption.Mode.Old), key, Encryption.Mode.Old));
        // The two modes give different bytes for the same input and key, so a save must be read in
        // the mode that belongs to its storage tag.
        Assert.NotEqual(Encryption.Encrypt([1, 2, 3], key, Encryption.Mode.Old), Encryption.Encrypt([1, 2, 3], key, Encryption.Mode.New));
        Assert.Equal("0A FF 00", PlayerProfile.BytesToHex([10, 255, 0]));
    }
}
