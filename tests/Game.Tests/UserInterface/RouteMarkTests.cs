using System.Numerics;
using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>
/// The battle's spawn and finish marks follow their tiles on the screen but never lie under the HUD's counters and
/// buttons at the top: a tile the view brings under them has its mark below them.
/// </summary>
public sealed class RouteMarkTests : IDisposable
{
    private readonly HudBattle _b = new();

    public void Dispose() => _b.Dispose();

    // The rectangle the widgets under an object cover on the screen (pixels, y up).
    private static (Vector2 Min, Vector2 Max) OnScreen(SceneObject o)
    {
        Camera camera = UICamera.FindCameraForLayer(o.Layer)!.Camera!;
        Bounds local = UITools.CalculateRelativeWidgetBounds(o.Transform, o.Transform);
        Vector3 a = camera.WorldToScreenPoint(o.Transform.TransformPoint(local.Min)), b = camera.WorldToScreenPoint(o.Transform.TransformPoint(local.Max));
        return (new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }

    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    [Fact]
    public void A_spawn_tile_the_view_brings_under_the_lumen_counter_has_its_mark_below_the_counters()
    {
        SessionManager session = _b.Session;
        RouteMarks route = _b.Hud.BossSpawnNotificationPanel!.SceneObject.GetComponentInChildren<RouteMarks>(true)!;
        _b.Fx.StepUntil(() => route.Marks.Any(m => m.IsSpawn), "the spawn mark", 10);
        Node spawn = session.SpawnManager!.GetStartNodes().OrderBy(n => n.Name, StringComparer.Ordinal).First();
        SceneObject bar = _b.Indicators.SceneObject.GetComponentsInChildren<UISprite>(true).First(s => s.Name == "TopBar").SceneObject;
        SceneObject lumen = _b.Indicators.SceneObject.GetComponentsInChildren<UISprite>(true).First(s => s.Name == "LumenIcon").SceneObject;
        Vector2 counter = HudLayout.ScreenPoint(lumen.GetComponent<UISprite>()!);
        // The view pans (as a player drags it) so the spawn tile comes under the Lumen counter, beside it by the mark's own offset.
        Vector3 tile = spawn.View is { } view ? view.Transform.Position : spawn.CenterPosition;
        session.CameraController!.BringTo(tile, counter + new Vector2(60f, 0f));
        _b.Fx.Step(3);
        SceneObject mark = route.Marks.First(m => m.IsSpawn).Mark;
        Vector3 seen = session.SessionCamera!.WorldToScreenPoint(tile);
        Assert.True(seen.Y > OnScreen(bar).Min.Y, $"the view did not bring the tile under the counters: the tile at {seen}, the bar at {OnScreen(bar)}");
        Assert.True(mark.ActiveSelf, "the tile is on the screen: its mark shows");
        Assert.False(Overlap(OnScreen(mark), OnScreen(bar)), $"the spawn mark at {OnScreen(mark)} lies under the counters' bar at {OnScreen(bar)}");
    }
}
