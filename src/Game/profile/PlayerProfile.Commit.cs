namespace Korv;

/// <summary>The player's id on one social network, and whether it went to the server with a commit.</summary>
public sealed class SocialIdStatus
{
    public string Id = "";
    public bool WasSent;
}

public sealed partial class PlayerProfile
{
    private readonly Dictionary<SocialNetwork, SocialIdStatus> _socialIds = new();

    /// <summary>
    /// Prepares the profile for a commit: marks it as committing, queues what must go with it, and
    /// returns the serialized envelope, which is also saved locally at once.
    /// </summary>
    public void BeginCommit(out byte[] serialized)
    {
        VersionedPlayerProfileData versioned = _versionedData ?? throw new InvalidOperationException("The profile holds no record");
        versioned.RetryCommit = true;
        versioned.Version.ProfileMajorDataVersion = PlayerProfileData.PROFILE_DATA_MAJOR_VERSION;
        Log.Info(LogChannels.Client, "Committing profile CB:{0} CC:{1}", versioned.Version.BaseCommitId, versioned.Version.CommitId);
        EnqueueSocialIds();
        Collection?.InternalBeginCommit();
        serialized = Serialize();
        DoSaveLocal(serialized);
    }

    /// <summary>
    /// The server's answer to a commit. On success the committed id becomes the base, a new id is
    /// drawn, the outgoing messages the server has processed are dropped and the profile is saved.
    /// A failed commit changes nothing.
    /// </summary>
    public void EndCommit(bool success, int lastProcessedClientMessageOrdinal)
    {
        if (!success) return;
        VersionedPlayerProfileData versioned = _versionedData ?? throw new InvalidOperationException("The profile holds no record");
        versioned.Version.BaseCommitId = versioned.Version.CommitId;
        versioned.Version.CommitId = VersionedPlayerProfileData.GenerateCommitId();
        versioned.RetryCommit = false;
        PlayerProfileData data = Data;
        Log.Info(LogChannels.Profile, "Client messages up to {0} are processed by server ( current ordinal is {1} )",
            lastProcessedClientMessageOrdinal, data.LastOutgoingMessageOrdinal);
        data.OutgoingMessageQueue.RemoveUpTo(lastProcessedClientMessageOrdinal);
        SaveLocal();
        Log.Info(LogChannels.Client, "New profile CommitId is {0}", versioned.Version.CommitId);
    }

    /// <summary>
    /// Installs the server's record whole (message queues and ordinals included) with the server's
    /// commit id as the base and a new commit id, and builds it like a loaded save. Nothing is saved
    /// here: the commit that follows saves the new state.
    /// </summary>
    public void ReplaceProfile(PlayerProfileData data, string baseCommitId)
    {
        ArgumentNullException.ThrowIfNull(data);
        VersionedPlayerProfileData versioned = _versionedData ?? new VersionedPlayerProfileData();
        VersionedPlayerProfileData? before = _versionedData;
        var replaced = new VersionedPlayerProfileData
        {
            Version = new PlayerProfileVersion
            {
                Sequence = versioned.Version.Sequence + 1,
                BaseCommitId = baseCommitId ?? string.Empty,
                CommitId = VersionedPlayerProfileData.GenerateCommitId(),
                ProfileMajorDataVersion = versioned.Version.ProfileMajorDataVersion,
            },
            Data = data,
        };
        try
        {
            _versionedData = replaced;
            UpgradeRawProfile(replaced);
            UnpackInternalData(data);
            data.IncomingMessageQueue.PrepareAll();
            data.OutgoingMessageQueue.PrepareAll();
            FillTransientData();
            UpgradeLoadedProfile();
            TrySetAutomaticName();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A server record that does not build must not leave a half-installed profile behind.
            Log.Error(LogChannels.Profile, "The server's profile could not be installed: " + e);
            _versionedData = before;
            if (before?.Data != null) FillTransientData();
            throw;
        }
        ForceResendSocialIds();
    }

    /// <summary>Records the player's id on a network; the next commit sends it.</summary>
    public void SetSocialId(SocialNetwork network, string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (!_socialIds.TryGetValue(network, out var status))
            _socialIds[network] = status = new SocialIdStatus();
        status.Id = id;
        status.WasSent = false;
        _asyncRequestService?.Commit();
    }

    /// <summary>Queues a notice for every id not sent yet.</summary>
    public void EnqueueSocialIds()
    {
        if (_socialIds.Count == 0 || _versionedData?.Data == null) return;
        foreach (var (network, status) in _socialIds)
        {
            if (status.WasSent) continue;
            EnqueueSetSocialId(network, status.Id);
            status.WasSent = true;
        }
    }

    public void EnqueueSetSocialId(SocialNetwork network, string id)
    {
        Log.Info(LogChannels.Profile, "Set id for social network {0} : {1}", network, id);
        PushMessageToServer(new ClientNotificationMessage
        {
            Notification = ClientNotification.SetSocialId,
            StringList = [network.ToString(), id],
        });
    }

    /// <summary>Every known id goes again with the next commit.</summary>
    public void ForceResendSocialIds()
    {
        foreach (var status in _socialIds.Values) status.WasSent = false;
    }
}
