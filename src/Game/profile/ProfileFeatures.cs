using System.Reflection;

namespace Korv;

/// <summary>
/// Names a rule set that lives over the player's state (<see cref="IProfileFeature"/>): every
/// profile makes one of it, passing itself to the feature's constructor, in the order the
/// attributes are written.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class ProfileFeatureAttribute(Type feature) : Attribute
{
    public Type Feature { get; } = feature;
}

/// <summary>What a profile's working objects are rebuilt or ticked for.</summary>
public enum ProfileTick
{
    /// <summary>After the balances: the rules that run on the profile clock.</summary>
    Rules,

    /// <summary>After the talents: the random shop.</summary>
    RandomShop,

    /// <summary>After the ship: the slot shops.</summary>
    SlotShops,
}

/// <summary>
/// A rule set over the player's state that the profile carries without naming it. The profile
/// makes its features (<see cref="ProfileFeatureAttribute"/>) and calls these hooks where its own
/// life reaches a point they follow: a record set, working objects rebuilt, the record handed
/// on, dropped, the frame's tick and the profile clock's. A hook a feature does not need does nothing.
/// </summary>
public interface IProfileFeature
{
    /// <summary>A record is about to be filled or built: the first makes what lives as long as the profile.</summary>
    void RecordSet() { }

    /// <summary>The profile's own working objects are new over <paramref name="data"/>; the feature makes its own.</summary>
    void BuildWorkingObjects(PlayerProfileData data) { }

    /// <summary>The record is handed on to the long-lived parts, once the working objects stand.</summary>
    void SetData(PlayerProfileData data) { }

    /// <summary>A new profile was built (the starting balances and cards given).</summary>
    void NewProfileBuilt() { }

    /// <summary>The record was dropped: the working objects go with it.</summary>
    void Invalidate() { }

    /// <summary>The per-frame tick with the frame's unscaled seconds.</summary>
    void Update(float deltaTime) { }

    /// <summary>The profile clock's tick at <paramref name="now"/>, in the profile's update order.</summary>
    void Tick(DateTime now, ProfileTick stage) { }
}

public sealed partial class PlayerProfile
{
    private static readonly Type[] FeatureTypes = typeof(PlayerProfile).Assembly
        .GetCustomAttributes<ProfileFeatureAttribute>().Select(a => a.Feature).ToArray();

    private readonly IProfileFeature[] _features;

    private static IProfileFeature[] MakeFeatures(PlayerProfile profile) =>
        FeatureTypes.Select(t => (IProfileFeature)(Activator.CreateInstance(t, profile)
            ?? throw new InvalidOperationException("The profile feature " + t.Name + " could not be made"))).ToArray();

    /// <summary>The profile's feature of the type; throws when none is registered.</summary>
    public T Feature<T>() where T : class, IProfileFeature
    {
        foreach (IProfileFeature feature in _features)
        {
            if (feature is T found)
            {
                return found;
            }
        }
        throw new InvalidOperationException("The profile has no feature " + typeof(T).Name);
    }

    private void TickFeatures(DateTime now, ProfileTick stage)
    {
        foreach (IProfileFeature feature in _features)
        {
            feature.Tick(now, stage);
        }
    }
}
