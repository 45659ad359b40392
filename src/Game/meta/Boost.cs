namespace Korv;

/// <summary>
/// The clock of the player-wide boost: it runs for <c>BoostCount</c> whole hours from
/// <c>BoostBegin</c> (both in the profile record). Hours gained while it runs extend it; hours
/// gained while it is off start it now. <see cref="Active"/> caches the state for readers that
/// may see it up to five seconds late.
/// </summary>
public sealed class BoostManager : IBoostManager
{
    public const float DefaultCacheTimeout = 5f;

    private readonly PlayerProfile _profile;
    private PlayerProfileData? _data;
    private float _countdown = DefaultCacheTimeout;

    public BoostManager(PlayerProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        _profile = profile;
        Active = false;
    }

    public enum State
    {
        None = 0,
        Outdated = 1,
        Active = 2,
    }

    /// <summary>The boost was active at the last refresh; shared by the whole process.</summary>
    public static bool Active { get => PlayerBoost.Active; private set => PlayerBoost.Active = value; }

    public event Action<bool>? OnActiveChangeEvent;

    /// <summary>Keeps the record and sets the cached flag from it; no event is raised.</summary>
    public void SetData(PlayerProfileData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = data;
        Active = GetState(out _) == State.Active;
        _countdown = DefaultCacheTimeout;
    }

    /// <summary>The per-frame tick: the state is refreshed every five seconds.</summary>
    public void Update(float deltaTime)
    {
        _countdown -= deltaTime;
        if (_countdown <= 0f)
        {
            Refresh();
        }
    }

    public bool IsBoostActive(out TimeSpan remaining) => GetState(out remaining) == State.Active;

    public bool AcquireCardResource(PlayerResource resource, CurrencyAction currencyAction)
    {
        ArgumentNullException.ThrowIfNull(resource);
        if (resource.Type?.Type != ResourceTypes.BoostHour || resource.Amount < 1)
        {
            return false;
        }
        PlayerProfileData data = RequireData();
        int hours = resource.Amount;
        if (GetState(out _) == State.Active)
        {
            data.BoostCount = checked(data.BoostCount + hours);
        }
        else
        {
            data.BoostBegin = _profile.CurrentTime.ToBinary();
            data.BoostCount = hours;
        }
        _profile.SaveLocalDeferred();
        Refresh();
        _profile.StatisticProvider?.ResourceTakenEvent(PlayerResource.CreateBoostHour(hours), currencyAction);
        return true;
    }

    /// <summary>The state from the record and the profile time.</summary>
    public State GetState(out TimeSpan remaining)
    {
        remaining = TimeSpan.Zero;
        if (_data is null || _data.BoostBegin == 0 || _data.BoostCount == 0)
        {
            return State.None;
        }
        DateTime end = DateTime.FromBinary(_data.BoostBegin).AddHours(_data.BoostCount);
        DateTime now = _profile.CurrentTime;
        if (end <= now)
        {
            return State.Outdated;
        }
        remaining = end - now;
        return State.Active;
    }

    private void Refresh()
    {
        bool active = GetState(out TimeSpan remaining) == State.Active;
        if (active != Active)
        {
            Active = active;
            OnActiveChangeEvent?.Invoke(active);
        }
        _countdown = DefaultCacheTimeout;
        _profile.ChangeListener?.UpdateBoost(active, remaining);
    }

    private PlayerProfileData RequireData() =>
        _data ?? throw new InvalidOperationException("The boost has no record; SetData must come first");
}
