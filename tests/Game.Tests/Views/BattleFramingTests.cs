using System.Numerics;
using Engine;
using Korv;
using Xunit.Abstractions;

namespace Game.Tests.Views;

/// <summary>
/// The battle camera of the story levels' generated art on a 1280 × 720 screen, from the camera's
/// projection alone: a tower at the view's centre stands at least 48 pixels tall,
/// and every build pad can be panned into the view clear of the HUD's top bar and deck.
/// </summary>
public sealed class BattleFramingTests(ITestOutputHelper output) : ViewTest
{
    private const int Width = 1280, Height = 720;

    public static TheoryData<string> StoryLevels()
    {
        var data = new TheoryData<string>();
        // A level from every story zone: the first, the middle and the last ones of the forty.
        foreach (int n in new[] { 1, 2, 5, 9, 13, 17, 21, 23, 26, 28, 31, 35, 38, 40 }) data.Add("sPVE_" + n);
        return data;
    }

    private static string ArtName(string level) =>
        SettingsStorage.GetMapLevelSettings(level)?.PrefabName ?? throw new InvalidOperationException("no level " + level);

    private static SceneObject ArtOf(string level) => SceneObject.Instantiate(MapArtGenerator.Make(ArtName(level)));

    /// <summary>A tower's model height in world units: the top of its generated model over its foot.</summary>
    private static float TowerHeight()
    {
        SceneObject tower = SceneObject.Instantiate(TemplateGenerator.EntityViewTemplate("tooth_tower"));
        tower.SetActive(true);
        float top = tower.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.SceneObject.Name != "Ring").Max(r => r.Bounds.Max.Y);
        SceneObject.Destroy(tower);
        return top;
    }

    private static CameraProjection Projection(Camera camera) => new()
    {
        Position = camera.Transform.Position,
        Rotation = camera.Transform.Rotation,
        FieldOfView = camera.FieldOfView,
        NearClipPlane = camera.NearClipPlane,
        FarClipPlane = camera.FarClipPlane,
        ScreenWidth = Width,
        ScreenHeight = Height,
    };

    [Theory]
    [MemberData(nameof(StoryLevels))]
    public void ATowerAtTheViewsCentreStandsAtLeast48PixelsTall(string level)
    {
        float towerHeight = TowerHeight();
        // A tower's model is far taller than a few units: the check below is about the camera.
        Assert.InRange(towerHeight, 40f, 120f);
        Camera camera = ArtOf(level).GetComponent<MapArt>()!.MainCameraHorizontal!;
        CameraProjection view = Projection(camera);
        Ray ray = view.ScreenPointToRay(new Vector3(Width / 2f, Height / 2f, 0f));
        Assert.True(ray.IntersectPlane(new System.Numerics.Plane(Vector3.UnitY, 0f), out float distance));
        Vector3 middle = ray.GetPoint(distance);
        // A tower standing on the ground at the view's centre.
        Vector3 foot = view.WorldToScreenPoint(middle), top = view.WorldToScreenPoint(middle + new Vector3(0f, towerHeight, 0f));
        float pixels = top.Y - foot.Y;
        output.WriteLine($"{level}: tower {towerHeight:0} units, {pixels:0.0} px at {foot.X:0},{foot.Y:0}");
        Assert.InRange(foot.X, 0f, Width);
        Assert.InRange(foot.Y, 0f, Height);
        Assert.True(pixels >= 48f, $"{level}: a tower stands {pixels:0.0} px tall");
    }

    /// <summary>
    /// An upright tower anywhere in the view clear of the HUD stands within 36° of the screen's vertical:
    /// a wide lens near the board laid the towers by the view's sides down on the ground (45° and more).
    /// </summary>
    [Theory]
    [MemberData(nameof(StoryLevels))]
    public void TowersByTheViewsSidesStandUpright(string level)
    {
        float towerHeight = TowerHeight();
        CameraProjection view = Projection(ArtOf(level).GetComponent<MapArt>()!.MainCameraHorizontal!);
        float worst = 0f;
        string where = "";
        for (float x = 60f; x <= Width - 60f; x += 145f)
        {
            for (float y = 130f; y <= Height - 90f; y += 100f)
            {
                Ray ray = view.ScreenPointToRay(new Vector3(x, y, 0f));
                Assert.True(ray.IntersectPlane(new System.Numerics.Plane(Vector3.UnitY, 0f), out float distance));
                Vector3 foot = ray.GetPoint(distance);
                Vector3 a = view.WorldToScreenPoint(foot), b = view.WorldToScreenPoint(foot + new Vector3(0f, towerHeight, 0f));
                float lean = MathF.Atan2(MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y)) * 180f / MathF.PI;
                if (lean > worst) (worst, where) = (lean, $"{x:0},{y:0}");
            }
        }
        output.WriteLine($"{level}: the most a tower leans is {worst:0.0}° at {where}");
        Assert.True(worst <= 36f, $"{level}: a tower at {where} leans {worst:0.0}° from upright");
    }

    [Theory]
    [MemberData(nameof(StoryLevels))]
    public void EveryBuildPadCanBePannedIntoTheViewClearOfTheHud(string level)
    {
        Screen.SetSize(Width, Height);
        try
        {
            SceneObject art = ArtOf(level);
            GameCameraController controller = art.GetComponent<GameCameraController>()!;
            controller.Init();
            Camera camera = controller.Camera!;
            Vector3 start = camera.Transform.Position;
            MapArtGenerator.Layout layout = MapArtGenerator.LayoutOf(ArtName(level));
            var missed = new List<string>();
            foreach (MapArtGenerator.Tile pad in layout.Pads)
            {
                camera.Transform.Position = start;
                // Drag the ground under the view's centre toward the pad, a step at a time, as far as the bounds let it.
                for (int i = 0; i < 40; i++)
                {
                    Vector3 centre = controller.ScreenPointOnPlane(new Vector2(Width / 2f, Height / 2f));
                    Vector3 delta = pad.Position - centre;
                    delta.Y = 0f;
                    if (delta.Length() < 1f) break;
                    camera.Transform.Position += controller.CheckMoveConstraints(delta * 0.25f);
                }
                Vector3 at = Projection(camera).WorldToScreenPoint(pad.Position);
                // Clear of the top bar and of the deck at the bottom, and of the screen's sides.
                if (!(at.X >= 60f && at.X <= Width - 60f && at.Y >= 130f && at.Y <= Height - 90f)) missed.Add($"pad {pad.Id} at {at.X:0},{at.Y:0}");
            }
            Assert.True(missed.Count == 0, level + ": " + string.Join("; ", missed));
        }
        finally
        {
            Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        }
    }
}
