using Korv;
using static Desktop.Tests.WindowRunner;

namespace Desktop.Tests;

/// <summary>The first battle's generated art and the game's widgets in the real window.</summary>
public sealed class BattleArtWindowSmokeTests() : WindowTestFolder("korv-battle-art-")
{
    [Fact]
    public void LevelArtTowersCreepsAndWidgetsAreDrawnWhereTheyStand()
    {
        var result = WindowRunner.Run(Dir, 1280, 720, "--scene", "battle-window", "--frames", "150");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        var img = result.Image!;

        Assert.Matches(@"shots fired [1-9]", result.Output);
        Assert.Contains("card cached 1", result.Output);
        Assert.Matches(@"music music_battle_\d", result.Output);

        (byte R, byte G, byte B) At(string name) => PixelAtPoint(result, name);
        var ground = At("ground");
        var road = At("road");
        var pad = At("pad");
        var tower = At("tower");
        var creep = At("creep");
        Assert.True(ground.G > ground.R && ground.G > ground.B, $"ground {ground}");
        Assert.True(road.R > road.G && road.G > road.B, $"road {road}");
        // Read from the picture alone: ground and road cover their parts of the screen.
        double groundShare = ScreenRegions.Share(img, ScreenRegions.Area.Whole(img), ScreenRegions.IsGround);
        double roadShare = ScreenRegions.Share(img, ScreenRegions.Area.Whole(img), ScreenRegions.IsRoad);
        Assert.True(groundShare > 0.1 && roadShare > 0.01, $"ground {groundShare:P0}, road {roadShare:P0}");
        Assert.True(Distance(pad, ground) > 40 && Distance(pad, road) > 40, $"pad {pad} vs ground {ground} and road {road}");
        Assert.True(Distance(tower, ground) > 40 && Distance(tower, road) > 40, $"tower {tower}");
        // The creep walks the road; its body (green-shaded for some creeps) stands out from the road.
        Assert.True(Distance(creep, road) > 40, $"creep {creep} vs road {road}");

        // The widgets: UI units are pixels from the window centre, y up.
        (byte R, byte G, byte B) Ui(System.Numerics.Vector2 p, int dx = 0, int dy = 0) =>
            WindowRunner.Pixel(img, 640 + (int)p.X + dx, 360 - (int)p.Y - dy);
        var button = Ui(BattleWindowScene.ButtonPosition);
        Assert.True(Distance(button, ground) > 60, $"button {button} vs ground {ground}");
        // The selected tab is lighter than the next one.
        var selected = Ui(BattleWindowScene.TabsPosition);
        var other = Ui(BattleWindowScene.TabsPosition, 170);
        Assert.True(selected.R + selected.G + selected.B > other.R + other.G + other.B + 30, $"selected tab {selected}, other {other}");
        // The card picture from the texture cache covers its place (the fallback frame is hollow).
        var card = Ui(BattleWindowScene.CardPosition);
        Assert.True(Distance(card, ground) > 60, $"card {card} vs ground {ground}");
        // The rarity-4 frame's border is orange; the fire icon shows the fire essence's orange.
        var frameEdge = Ui(BattleWindowScene.FramePosition, -73);
        Assert.True(frameEdge.R > 200 && frameEdge.G is > 80 and < 170 && frameEdge.B < 60, $"frame border {frameEdge}");
        int fire = 0;
        for (int dy = -24; dy <= 24; dy++)
            for (int dx = -24; dx <= 24; dx++)
            {
                var icon = Ui(BattleWindowScene.IconPosition, dx, dy);
                if (icon.R > 200 && icon.B < 80) fire++;
            }
        Assert.True(fire > 20, $"the fire icon shows {fire} orange pixels");
    }
}
