using Korv;
using static Desktop.Tests.WindowRunner;

namespace Desktop.Tests;

/// <summary>One tower of every family of the tower table on the first battle's pads, in the real window.</summary>
public sealed class TowerFamiliesWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("korv-tower-families-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_tower_of_every_family_stands_drawn_on_its_pad()
    {
        var result = WindowRunner.Run(_dir, 1280, 720, "--scene", "battle-towers", "--frames", "90");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        var ground = PixelAtPoint(result, "ground");
        Assert.True(ground.G > ground.R && ground.G > ground.B, $"ground {ground}");
        int placed = int.Parse(System.Text.RegularExpressions.Regex.Match(result.Output, @"towers placed (\d+)").Groups[1].Value);
        // Every pad of the level holds one family's tower, as many as the level has pads.
        Assert.True(placed >= 10, $"only {placed} towers placed");
        foreach (string id in BattleWindowScene.FamilyTowerNames.Take(placed))
        {
            var tower = PixelAtPoint(result, id);
            Assert.True(Distance(tower, ground) > 40, $"{id} {tower} vs ground {ground}");
        }
    }
}
