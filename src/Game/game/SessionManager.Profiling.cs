using System.Globalization;
using Engine;

namespace Korv;

/// <summary>The battle's developer aids: the frame-time profiler and the switches that show or hide parts of the scene.</summary>
public partial class SessionManager
{
    private SessionProfiler? _sessionProfiler;

    /// <summary>The running profiler; present only while profiling is switched on.</summary>
    public SessionProfiler? Profiler => _sessionProfiler;

    /// <summary>The profiler's file name: UTC month, day, hour and minute, the point, the batching switch and the device.</summary>
    public static string ProfilerFileName(DateTime utcNow, string? pointName, bool batching, string deviceModel) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}{1:D2}{2:D2}{3:D3}-{4}-{5}-{6}.csv",
            utcNow.Month, utcNow.Day, utcNow.Hour, utcNow.Minute, pointName, batching ? "bon" : "boff", deviceModel);

    private void StartProfiler()
    {
        _sessionProfiler?.Stop();
        _sessionProfiler = new SessionProfiler(ProfilerFileName(DateTime.UtcNow, PointName, Library.EnableBatching, Application.DeviceModel));
    }

    private void StopProfiler()
    {
        _sessionProfiler?.Stop();
        _sessionProfiler = null;
    }

    public bool IsLevelDecorViewEnabled() => _resourceManager.TileContainer is { } tiles && tiles.ActiveSelf;

    public bool ToggleLevelViewDecor() => Toggle(_resourceManager.TileContainer);

    public bool IsLevelViewEnabled() => _resourceManager.Static?.ActiveSelf ?? true;

    public bool ToggleViewLevel() => Toggle(_resourceManager.Static);

    public bool IsEntitiesViewEnabled() => _resourceManager.EntityRoot?.SceneObject.ActiveSelf ?? true;

    public bool ToggleEntitiesView() => Toggle(_resourceManager.EntityRoot?.SceneObject);

    public bool IsRoadsViewEnabled() => MapArtPart("Roads")?.ActiveSelf ?? true;

    public bool ToggleRoadsView() => Toggle(MapArtPart("Roads"));

    public bool IsFxViewEnabled() => MapArtPart("FX")?.ActiveSelf ?? true;

    public bool ToggleFxView() => Toggle(MapArtPart("FX"));

    /// <summary>Does nothing.</summary>
    public void OnDrawGizmos()
    {
    }

    private SceneObject? MapArtPart(string name) => _resourceManager.MapArt?.Transform.FindDeep(name)?.SceneObject;

    // Flips a part of the scene and answers its new state; a missing part stays "shown".
    private static bool Toggle(SceneObject? part)
    {
        if (part is null)
        {
            return true;
        }
        part.SetActive(!part.ActiveSelf);
        return part.ActiveSelf;
    }
}
