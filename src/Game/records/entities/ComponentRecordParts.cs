using System.Numerics;

namespace Korv;

/// <summary>A component settings record that carries a target filter.</summary>
public interface IWithFilterSettings
{
    EntityFilterSettings? FilterSettings { get; }
}

/// <summary>A component settings record that carries a sort chain.</summary>
public interface IWithSorter
{
    EntityComparers[]? SortSettings { get; }
}

/// <summary>A component settings record that carries ability settings.</summary>
public interface IWithAbilitySettings
{
    AbilitySettings? AbilitySettings { get; }
}
