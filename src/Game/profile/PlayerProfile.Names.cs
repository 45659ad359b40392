namespace Korv;

public sealed partial class PlayerProfile
{
    public string? PlayerName => _versionedData?.Data?.Name;

    /// <summary>Remembers the default name; a new empty profile takes it.</summary>
    public void SetDefaultPlayerName(string name) => _defaultPlayerName = name ?? string.Empty;

    /// <summary>Remembers a non-empty automatic name and tries to use it.</summary>
    public void SetAutomaticName(string? value)
    {
        if (!string.IsNullOrEmpty(value))
        {
            _automaticPlayerName = value;
        }
        TrySetAutomaticName();
    }

    /// <summary>Takes the automatic name unless the player chose a name; the automatic name is used once.</summary>
    public void TrySetAutomaticName()
    {
        if (string.IsNullOrEmpty(_automaticPlayerName) || _versionedData?.Data is not { } data || data.IsPlayerNameSet)
        {
            return;
        }
        Log.Info(LogChannels.Profile, "Setting automatic name to " + _automaticPlayerName);
        data.Name = _automaticPlayerName;
        _automaticPlayerName = string.Empty;
        ChangeListener?.UpdatePlayerName(data.Name);
    }

    /// <summary>The player's own name, followed by a commit request.</summary>
    public void SetName(string? value)
    {
        if (_versionedData is null)
        {
            throw new InvalidOperationException("Cannot set name when profile is not fully loaded");
        }
        if (DoSetName(value))
        {
            _asyncRequestService?.Commit();
        }
    }

    /// <summary>Sets a non-empty name as the player's choice; false for an empty one.</summary>
    public bool DoSetName(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return false;
        }
        PlayerProfileData data = Data;
        data.IsPlayerNameSet = true;
        data.Name = value;
        ChangeListener?.UpdatePlayerName(data.Name);
        return true;
    }

    /// <summary>Stamps the log-in: the first log-in time when none is set yet, and always the last one (Unix seconds of the profile clock).</summary>
    public void UpdateLastLoginTime()
    {
        long now = new DateTimeOffset(DateTime.SpecifyKind(CurrentTime, DateTimeKind.Utc)).ToUnixTimeSeconds();
        PlayerProfileData data = Data;
        if (data.FirstLoginUnixTimestamp == 0)
        {
            data.FirstLoginUnixTimestamp = now;
        }
        data.LastLoginUnixTimestamp = now;
    }

    /// <summary>Asks the server for another player's current information.</summary>
    public void UpdateOpponentInfo(uint playerId) => _asyncRequestService?.GetActualPlayerInfo(playerId, _asyncOperationToken);

    /// <summary>The server's answer to <see cref="UpdateOpponentInfo"/>; dropped when the profile was rebuilt since the request.</summary>
    public void OnPlayerInfoUpdated(PlayerInfoUpdate? data, int token)
    {
        if (data is null)
        {
            return;
        }
        Log.Info(LogChannels.Profile, "Received player info update: token={0} cur_token={1} id={2} name={3} level={4}",
            token, _asyncOperationToken, data.PlayerId, data.Name, data.Level);
        if (token != _asyncOperationToken)
        {
            return;
        }
        SaveLocalDeferred();
        ChangeListener?.PlayerInfoUpdated(data);
    }

    /// <summary>Sets the Lumen balance to exactly <paramref name="amount"/> for a scripted scenario.</summary>
    public void SetScenarioLumen(int amount)
    {
        PlayerProfileResources resources = Resources ?? throw new InvalidOperationException("The profile holds no record");
        resources.UpdateResource(PlayerResource.CreateLumen(amount - resources.Lumen), CurrencyAction.Scenario, true);
    }

    /// <summary>Minutes after a profile reset before the next one is allowed.</summary>
    public const int ResetProfileCooldownMinutes = 1440;

    /// <summary>Whether the profile's clock has passed the time the next reset is allowed.</summary>
    public bool IsResetProfileAvailable() => IsValid && CurrentTime >= Data.NextResetProfileAvailableTime;

    /// <summary>The next reset is allowed a day after the profile's current time.</summary>
    public void UpdateNextResetProfileAvailableTime()
    {
        if (!IsValid) return;
        Data.NextResetProfileAvailableTime = CurrentTime.AddMinutes(ResetProfileCooldownMinutes);
        SaveLocalDeferred();
    }
}
