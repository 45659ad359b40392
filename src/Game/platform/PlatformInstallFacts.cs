using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Korv;

/// <summary>The profile's view of the build information and the attribution service.</summary>
internal sealed class PlatformInstallFacts : IInstallFacts
{
    public string BuildVersion => BuildInfo.Instance.Version;

    public string MediaSource => AppsFlyerObjectScript.MediaSource;

    // Before any statistic is filled: the build's facts answer from the start.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The game's own assembly wires its statistics to its platform before any statistic is filled")]
    internal static void Install() => InstallFacts.Install(new PlatformInstallFacts());
}
