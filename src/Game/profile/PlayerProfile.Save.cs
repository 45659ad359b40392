using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine;

namespace Korv;

public sealed partial class PlayerProfile
{
    /// <summary>The key of the previous save while a new one is being verified.</summary>
    public const string PreviousSaveKey = PLAYER_DATA_KEY + ".previous";

    /// <summary>The prefix of the keys that keep saves which failed to load.</summary>
    public const string SetAsideSaveKeyPrefix = PLAYER_DATA_KEY + ".set_aside.";

    /// <summary>How many set-aside saves are kept at most: setting aside one more lets the oldest go.</summary>
    public const int MaxSetAsideSaves = 4;

    private static readonly TimeSpan SaveRetryDelay = TimeSpan.FromSeconds(1);

    private bool _pendingLocalSave;
    // After a write the store refused: when the next deferred save may try again, and whether
    // the failure has been reported since the last good write.
    private DateTime _nextSaveRetry = DateTime.MinValue;
    private bool _saveFailureReported;

    /// <summary>The envelope of the local save: the serialized record, enciphered, with the digest of the plain bytes.</summary>
    public sealed class LocalProfile
    {
        [Zovev.Member(1)] public int Version;
        [Zovev.Member(2)] public byte[]? Bytes;
        [Zovev.Member(3)] public bool IsEncrypted;

        /// <summary>MD5 of the plain serialized record.</summary>
        [Zovev.Member(4)] public byte[]? Hash;

        /// <summary>How the key was made: 0 and 1 from the platform's device id (AES-128, AES-192), 2 and above from the profile's device id (AES-192).</summary>
        [Zovev.Member(5)] public int StorageTag;
    }

    /// <summary>The platform's device identifier, the key source of saves with storage tag 0 or 1 (tests put their own here).</summary>
    internal Func<string> PlatformDeviceId { get; set; } = KeychainUUID.GetUUID;

    /// <summary>A deferred save is due.</summary>
    public bool IsLocalSavePending => _pendingLocalSave;

    /// <summary>The keys of the saves that failed to load and were kept; the profile never removes them itself.</summary>
    public IReadOnlyList<string> SetAsideSaveKeys => FindSetAsideKeys(Store);

    /// <summary>Asks for a save at the end of the frame.</summary>
    public void SaveLocalDeferred() => _pendingLocalSave = true;

    /// <summary>Writes the local save when a deferred save is due; after a failed write, at most once a second.</summary>
    public void PerformDeferredSave()
    {
        if (_pendingLocalSave && IsValid && LocalClock() >= _nextSaveRetry)
        {
            DoSaveLocal(Serialize());
        }
    }

    /// <summary>Writes the local save at once.</summary>
    public void SaveLocal() => DoSaveLocal(Serialize());

    /// <summary>
    /// Makes the serializer's member tables of the saved records (and of the few other records the
    /// first frames read on the main thread) and runs their write and read once on empty records,
    /// so that the first save of the process does not pay for it. Safe
    /// beside anything else: start-up runs it on a pool thread while the data loads. A failure
    /// here is only logged; the save itself reports what is wrong.
    /// </summary>
    public static void PrepareSaveRecords()
    {
        try
        {
            // The tables one class at a time, so no other thread's first read or write (the
            // server's answers during the log-in, the stored save read ahead) waits behind the
            // whole graph's build.
            Zovev.PrepareTables(typeof(LocalProfile));
            Zovev.PrepareTables(typeof(VersionedPlayerProfileData));
            Zovev.PrepareTables(typeof(PlayerProfileLootData));
            var empty = new VersionedPlayerProfileData { Data = new PlayerProfileData() };
            Zovev.Deserialize<VersionedPlayerProfileData>(Zovev.SerializeNoCompression(empty));
            Zovev.Deserialize<PlayerProfileLootData>(Zovev.SerializeNoCompression(new PlayerProfileLootData()));
            Zovev.Deserialize<LocalProfile>(Zovev.SerializeNoCompression(new LocalProfile { Bytes = [], Hash = [] }));
            // The point states packed inside the record (unpacked by a load), and the commit's answer.
            foreach (IPointsStateContainer container in new PlayerProfileData().PointsContainers())
            {
                container.Pack();
                container.Unpack();
            }
            Zovev.Deserialize<UpdatePlayerProfileResponse>(Zovev.Serialize(new UpdatePlayerProfileResponse(), true));
            // What the first frames after the connection read on the main thread: the mailbox's answer,
            // a shop item on its own, and the plain values the calls' arguments and answers are.
            Zovev.Deserialize<FetchMessagesResult>(Zovev.Serialize(new FetchMessagesResult { Messages = [new MailboxMessageContainer()] }, true));
            Zovev.Deserialize<PremiumShopItem>(Zovev.SerializeNoCompression(new PremiumShopItem()));
            Zovev.Deserialize<string>(Zovev.SerializeNoCompression("ready"));
            Zovev.Deserialize<int>(Zovev.SerializeNoCompression(1));
            Zovev.Deserialize<bool>(Zovev.SerializeNoCompression(true));
            Zovev.Deserialize<byte[]>(Zovev.SerializeNoCompression(new byte[] { 1 }));
        }
        catch (Exception e) when (e is ZovevException or InvalidOperationException)
        {
            Log.Warning(LogChannels.Profile, "The save records could not be prepared ahead: {0}", e.Message);
        }
    }

    /// <summary>The serialized envelope, also the payload of a commit; raises the save counter.</summary>
    public byte[] Serialize()
    {
        VersionedPlayerProfileData versioned = _versionedData ?? throw new InvalidOperationException("The profile holds no record");
        PlayerProfileData data = Data;
        var watch = Stopwatch.StartNew();
        // A record a newer build wrote keeps its format mark: the members this build does not know
        // are written back with it, so it is never turned into the older format.
        data.MinorVersion = Math.Max(data.MinorVersion, PlayerProfileData.PROFILE_DATA_MINOR_VERSION);
        foreach (IPointsStateContainer container in data.PointsContainers())
        {
            container.Pack();
        }
        long packed = watch.ElapsedMilliseconds;
        data.SerializedLootData = Zovev.SerializeNoCompression(data.LootData ?? new PlayerProfileLootData());
        long loot = watch.ElapsedMilliseconds;
        versioned.Version.Sequence++;
        byte[] bytes = Zovev.SerializeNoCompression(versioned);
        Log.Info(LogChannels.Profile, "Profile serialization timestamps: {0}", string.Join(" ", packed, loot, watch.ElapsedMilliseconds));
        return bytes;
    }

    /// <summary>
    /// Stores the serialized envelope enciphered under "player_data". The stored copy it replaces
    /// is kept under <see cref="PreviousSaveKey"/> until the new one has been read back and
    /// verified, and the store writes its file atomically, so a crash at any point leaves a
    /// loadable save. A store that cannot write keeps the save due for the next frame.
    /// </summary>
    public void DoSaveLocal(byte[] rawBytes)
    {
        ArgumentNullException.ThrowIfNull(rawBytes);
        if (_localSaveMode == LocalSaveMode.NoLocalSaves)
        {
            _pendingLocalSave = false;
            return;
        }
        var watch = Stopwatch.StartNew();
        var stamps = new long[6];
        var envelope = new LocalProfile { Version = PlayerProfileData.PROFILE_DATA_MAJOR_VERSION, IsEncrypted = true, StorageTag = 2 };
        stamps[0] = watch.ElapsedMilliseconds;
        envelope.Hash = Encryption.ComputeMD5(rawBytes);
        stamps[1] = watch.ElapsedMilliseconds;
        envelope.Bytes = Encryption.Encrypt(rawBytes, StringTo16Bytes(_deviceId), Encryption.Mode.New);
        stamps[2] = watch.ElapsedMilliseconds;
        byte[] serialized = Zovev.SerializeNoCompression(envelope);
        stamps[3] = watch.ElapsedMilliseconds;
        string text = Convert.ToBase64String(serialized);
        stamps[4] = watch.ElapsedMilliseconds;

        IPreferenceStore store = Store;
        // A previous copy still held means the last save did not read back: that copy is the
        // newest good one and stays until a save verifies.
        if (store.GetKind(PLAYER_DATA_KEY) == PreferenceKind.String && !store.HasKey(PreviousSaveKey))
        {
            string previous = store.GetString(PLAYER_DATA_KEY);
            if (previous != text)
            {
                store.SetString(PreviousSaveKey, previous);
            }
        }
        store.SetString(PLAYER_DATA_KEY, text);
        string? problem = TryOpen(store.GetString(PLAYER_DATA_KEY), out LocalProfile? _, out byte[]? plain);
        if (problem is null && Encryption.CompareBytes(plain, rawBytes))
        {
            store.DeleteKey(PreviousSaveKey);
        }
        else
        {
            Log.Error(LogChannels.Profile, "Profile save does not read back ({0}); the previous save is kept", problem ?? "its bytes differ");
        }
        if (!store.Save())
        {
            if (!_saveFailureReported)
            {
                Log.Error(LogChannels.Profile, "Profile save could not be written to the preference store; it is tried again");
                _saveFailureReported = true;
            }
            _pendingLocalSave = true;
            _nextSaveRetry = LocalClock() + SaveRetryDelay;
            return;
        }
        if (_saveFailureReported)
        {
            Log.Info(LogChannels.Profile, "Profile save written again");
            _saveFailureReported = false;
        }
        _nextSaveRetry = DateTime.MinValue;
        stamps[5] = watch.ElapsedMilliseconds;
        Log.Info(LogChannels.Profile, "Profile save: size={0} bytes, pref sisze={1} chars, time={2} ms", rawBytes.Length, text.Length, watch.ElapsedMilliseconds);
        Log.Info(LogChannels.Profile, "Timestamps: {0}", string.Join(" ", stamps));
        _pendingLocalSave = false;
    }

    /// <summary>
    /// Loads the stored profile and builds it; true when a profile is now held. A stored save that
    /// cannot be read (it fails to decipher, fails its digest, is truncated, is of another version
    /// or does not build) is kept under a set-aside key and logged, and the previous save is tried;
    /// the caller then makes a new profile, which never writes over the kept copy.
    /// </summary>
    public bool LoadLocal()
    {
        if (_localSaveMode == LocalSaveMode.NoLocalSaves)
        {
            return false;
        }
        IPreferenceStore store = Store;
        bool hasMain = store.HasKey(PLAYER_DATA_KEY);
        bool hasPrevious = store.HasKey(PreviousSaveKey);
        if (!hasMain && !hasPrevious)
        {
            Log.Info(LogChannels.Profile, "No local player data found");
            return false;
        }
        if (hasMain)
        {
            if (TryLoadText(store.GetString(PLAYER_DATA_KEY)))
            {
                return true;
            }
            SetAsideSave(store, PLAYER_DATA_KEY);
        }
        if (hasPrevious)
        {
            Log.Warning(LogChannels.Profile, "Loading the previous local profile");
            string previous = store.GetString(PreviousSaveKey);
            if (TryLoadText(previous))
            {
                store.SetString(PLAYER_DATA_KEY, previous);
                store.DeleteKey(PreviousSaveKey);
                store.Save();
                return true;
            }
            SetAsideSave(store, PreviousSaveKey);
        }
        return false;
    }

    /// <summary>Deletes the stored profile.</summary>
    public void RemoveLocal()
    {
        Log.Warning(LogChannels.Profile, "Removing local profile");
        IPreferenceStore store = Store;
        store.DeleteKey(PLAYER_DATA_KEY);
        store.DeleteKey(PreviousSaveKey);
    }

    /// <summary>Deletes the kept saves that failed to load, once the server has answered for the player's progress.</summary>
    public void DiscardSetAsideSaves()
    {
        IPreferenceStore store = Store;
        foreach (string key in FindSetAsideKeys(store))
        {
            store.DeleteKey(key);
        }
        store.Save();
    }

    /// <summary>The UTF-8 bytes of the text in a zero-filled 16-byte array, cut after 16 bytes.</summary>
    public static byte[] StringTo16Bytes(string text)
    {
        var key = new byte[16];
        byte[] bytes = Encoding.UTF8.GetBytes(text ?? string.Empty);
        Array.Copy(bytes, key, Math.Min(bytes.Length, key.Length));
        return key;
    }

    /// <summary>Each byte as two upper-case hexadecimal digits, joined by single spaces.</summary>
    public static string BytesToHex(byte[] bytes) => string.Join(" ", bytes.Select(b => b.ToString("X2", CultureInfo.InvariantCulture)));

    /// <summary>
    /// Brings a record just read up to the working shape: the point containers are unpacked and the
    /// loot states read back from their bytes (an absent or empty value gives an empty record).
    /// </summary>
    public static void UnpackInternalData(PlayerProfileData data)
    {
        foreach (IPointsStateContainer container in data.PointsContainers())
        {
            container.Unpack();
        }
        data.LootData = data.SerializedLootData is { Length: > 0 } bytes
            ? Zovev.Deserialize<PlayerProfileLootData>(bytes) ?? new PlayerProfileLootData()
            : new PlayerProfileLootData();
    }

    // The stored save read ahead on a pool thread (start-up begins it once the profile exists),
    // taken by the load of the same text.
    private Task<OpenedSave?>? _openedAhead;

    /// <summary>A stored text deciphered, checked and read into its record, without a word to the log.</summary>
    private sealed record OpenedSave(string Text, VersionedPlayerProfileData Versioned);

    /// <summary>
    /// Reads the stored save ahead on a pool thread (its deciphering, digest check, record and the
    /// record's packed parts), so that <see cref="LoadLocal"/> of the same text only builds the profile. A save this cannot
    /// read quietly (one keyed by the platform's device id, or one with anything wrong) is left to
    /// the load, which reads it and reports what is wrong.
    /// </summary>
    /// <returns>Whether this is a first start: local saves are kept and none is stored yet, so nothing is read ahead.</returns>
    public bool BeginLoadLocal()
    {
        if (_localSaveMode == LocalSaveMode.NoLocalSaves) return false;
        if (!Store.HasKey(PLAYER_DATA_KEY)) return true;
        string text = Store.GetString(PLAYER_DATA_KEY);
        string deviceId = _deviceId;
        _openedAhead = World.RunForCurrent(() => OpenQuietly(text, deviceId));
        return false;
    }

    private static OpenedSave? OpenQuietly(string text, string deviceId)
    {
        try
        {
            // The envelope's small table is built apart from the record's (which the records'
            // preparation may be building meanwhile), and the record's class by class.
            Zovev.PrepareTables(typeof(LocalProfile));
            var envelope = Zovev.Deserialize<LocalProfile>(Convert.FromBase64String(text));
            if (envelope is not { Version: PlayerProfileData.PROFILE_DATA_MAJOR_VERSION, Bytes: { } bytes }) return null;
            if (envelope.IsEncrypted)
            {
                if (envelope.StorageTag < 2) return null;
                bytes = Encryption.Decrypt(bytes, StringTo16Bytes(deviceId), Encryption.Mode.New);
            }
            if (!Encryption.CompareBytes(envelope.Hash, Encryption.ComputeMD5(bytes))) return null;
            Zovev.PrepareTables(typeof(VersionedPlayerProfileData));
            if (Zovev.Deserialize<VersionedPlayerProfileData>(bytes) is not { Data: { } data } versioned) return null;
            // The packed point states and loot record are read here too: the record is no one
            // else's yet, and the load's raw upgrade touches neither.
            UnpackInternalData(data);
            return new OpenedSave(text, versioned);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    /// <summary>The record read ahead from this very text, waiting for it; null when there is none.</summary>
    private VersionedPlayerProfileData? TakeOpenedAhead(string text)
    {
        var ahead = Interlocked.Exchange(ref _openedAhead, null);
        return ahead?.GetAwaiter().GetResult() is { } opened && string.Equals(opened.Text, text, StringComparison.Ordinal) ? opened.Versioned : null;
    }

    private bool TryLoadText(string text)
    {
        VersionedPlayerProfileData? ahead = TakeOpenedAhead(text);
        byte[]? plain = null;
        if (ahead is null && TryOpen(text, out _, out plain) is not null)
        {
            return false;
        }
        VersionedPlayerProfileData? before = _versionedData;
        try
        {
            VersionedPlayerProfileData versioned = ahead ?? Zovev.Deserialize<VersionedPlayerProfileData>(plain!)
                ?? throw new InvalidDataException("the record is empty");
            PlayerProfileData data = versioned.Data ?? throw new InvalidDataException("the envelope holds no profile record");
            versioned.Version ??= new PlayerProfileVersion();
            _versionedData = versioned;
            if (data.MinorVersion > PlayerProfileData.PROFILE_DATA_MINOR_VERSION)
            {
                Log.Warning(LogChannels.Profile, "Local profile minor version mismatch, expected {0} got {1}",
                    PlayerProfileData.PROFILE_DATA_MINOR_VERSION, data.MinorVersion);
            }
            UpgradeRawProfile(versioned);
            // A record read ahead is unpacked already.
            if (ahead is null) UnpackInternalData(data);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(LogChannels.Profile, "Error deserializing local profile bytes " + e.Message);
            _versionedData = before;
            return false;
        }

        PlayerProfileData loaded = Data;
        Log.Info(LogChannels.Profile, "Player data loaded");
        var unlocked = new StringBuilder("Unlocked points: ");
        foreach (IPointsStateContainer container in loaded.PointsContainers())
        {
            foreach (MapPointState state in container.Points)
            {
                if (state.Visibility != MapPointVisibility.Locked)
                {
                    unlocked.Append(state.PointName).Append("  ");
                }
            }
        }
        Log.Info(LogChannels.Profile, "{0}", unlocked.ToString());
        try
        {
            FillTransientData();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(LogChannels.Profile, "Error building the loaded profile: " + e);
            Invalidate();
            _versionedData = before;
            return false;
        }
        Log.Info(LogChannels.Profile, "lumen {0} exp {1} level {2}", Resources!.Lumen, Resources.Exp, loaded.Level);
        Log.Info(LogChannels.Profile, "CB: {0} CC: {1}", _versionedData!.Version.BaseCommitId, _versionedData.Version.CommitId);
        UpgradeLoadedProfile();
        TrySetAutomaticName();
        loaded.PriorityPvpAssignments.Clear();
        return true;
    }

    /// <summary>Reads, deciphers and checks a stored text; null when it is sound, else what is wrong (already logged).</summary>
    private string? TryOpen(string text, out LocalProfile? envelope, out byte[]? plain)
    {
        envelope = null;
        plain = null;
        try
        {
            envelope = Zovev.Deserialize<LocalProfile>(Convert.FromBase64String(text))
                ?? throw new InvalidDataException("the stored text is empty");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(LogChannels.Profile, "Error parsing local profile: " + e.Message);
            return "unreadable";
        }
        if (envelope.Version != PlayerProfileData.PROFILE_DATA_MAJOR_VERSION)
        {
            Log.Warning(LogChannels.Profile, "Local profile version mismatch, expected {0} got {1}",
                PlayerProfileData.PROFILE_DATA_MAJOR_VERSION, envelope.Version);
            return "version " + envelope.Version.ToString(CultureInfo.InvariantCulture);
        }
        byte[] bytes;
        try
        {
            bytes = envelope.Bytes ?? throw new InvalidDataException("the envelope holds no bytes");
            if (envelope.IsEncrypted)
            {
                string keySource = envelope.StorageTag < 2 ? PlatformDeviceId() : _deviceId;
                bytes = Encryption.Decrypt(bytes, StringTo16Bytes(keySource), envelope.StorageTag > 0 ? Encryption.Mode.New : Encryption.Mode.Old);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(LogChannels.Profile, "Error parsing local profile: " + e.Message);
            return "undecipherable";
        }
        // A plain envelope is taken only with a digest that matches, like an enciphered one.
        if (!Encryption.CompareBytes(envelope.Hash, Encryption.ComputeMD5(bytes)))
        {
            Log.Error(LogChannels.Profile, "Profile data verification failed");
            return "digest";
        }
        plain = bytes;
        return null;
    }

    /// <summary>
    /// Keeps the stored saves (the last and the previous one) under set-aside keys, with a line saying
    /// why: saves this start cannot use (they belong to another device identifier), never deleted.
    /// </summary>
    internal static void SetAsideSaves(IPreferenceStore store, string why)
    {
        foreach (string key in new[] { PLAYER_DATA_KEY, PreviousSaveKey })
        {
            if (store.HasKey(key)) SetAsideSave(store, key, why);
        }
    }

    // Kept under the next number; when MaxSetAsideSaves are kept already, the oldest give way and the
    // others move down, so the numbers stay in the order the saves were set aside.
    private static void SetAsideSave(IPreferenceStore store, string key, string why = "could not be loaded")
    {
        List<string> kept = FindSetAsideKeys(store);
        int drop = Math.Max(0, kept.Count - (MaxSetAsideSaves - 1));
        for (int i = drop; i < kept.Count; i++) store.SetString(kept[i - drop], store.GetString(kept[i]));
        for (int i = kept.Count - drop; i < kept.Count; i++) store.DeleteKey(kept[i]);
        string aside = SetAsideSaveKeyPrefix + (kept.Count - drop + 1).ToString(CultureInfo.InvariantCulture);
        store.SetString(aside, store.GetString(key));
        store.DeleteKey(key);
        string room = drop switch
        {
            0 => "",
            1 => string.Create(CultureInfo.InvariantCulture, $" (the oldest kept save gave way: at most {MaxSetAsideSaves} are kept)"),
            _ => string.Create(CultureInfo.InvariantCulture, $" (the {drop} oldest kept saves gave way: at most {MaxSetAsideSaves} are kept)"),
        };
        if (store.Save())
        {
            Log.Error(LogChannels.Profile, "Local profile under {0} {1}; it is kept under {2}{3}", key, why, aside, room);
        }
        else
        {
            Log.Error(LogChannels.Profile, "Local profile under {0} {1}; it is kept under {2}, which could not be written yet{3}", key, why, aside, room);
        }
    }

    private static List<string> FindSetAsideKeys(IPreferenceStore store)
    {
        var keys = new List<string>();
        for (int n = 1; store.HasKey(SetAsideSaveKeyPrefix + n.ToString(CultureInfo.InvariantCulture)); n++)
        {
            keys.Add(SetAsideSaveKeyPrefix + n.ToString(CultureInfo.InvariantCulture));
        }
        return keys;
    }
}
