namespace Korv;

/// <summary>
/// What the profile's statistics read of the build and the install: the build's version and the
/// install's media source. The platform implements it; the profile names only this.
/// </summary>
public interface IInstallFacts
{
    string BuildVersion { get; }

    string MediaSource { get; }
}

/// <summary>The build and install facts the statistics read; the platform installs its own as the game's assembly loads.</summary>
public static class InstallFacts
{
    public static IInstallFacts Current => Installed<IInstallFacts>.Current;

    public static void Install(IInstallFacts facts) => Installed<IInstallFacts>.Install(facts);
}
