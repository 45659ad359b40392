using System.Numerics;

namespace Korv;

/// <summary>A component settings record that names the attack sources its component listens to.</summary>
public interface IWithRequiredSource
{
    string? RequiredSource { get; }
}
