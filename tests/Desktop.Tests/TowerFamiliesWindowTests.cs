using Korv;
using static Desktop.Tests.WindowRunner;

namespace Desktop.Tests;

/// <summary>One tower of every family of the tower table on the first battle's pads, as scene models and in a real battle, in the real window.</summary>
public sealed class TowerFamiliesWindowTests() : WindowTestFolder("korv-tower-families-")
{
    [Fact]
    public void A_tower_of_every_family_stands_drawn_on_its_pad()
    {
        var result = WindowRunner.Run(Dir, 1280, 720, "--scene", "battle-towers", "--frames", "90");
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

    [Fact]
    public void A_battle_with_a_tower_of_every_family_built_on_its_map_draws_each_of_them()
    {
        // The run's frames count from the moment the last family's tower stands, however long its
        // templates took to load, and leave every tower time to finish going up;
        // every target is read from the run's own report.
        var result = WindowRunner.Run(Dir, 1280, 720, "--battle", "sPVE_1", "--battle-overview", "--battle-tower-families", "--battle-seed", "20261228", "--frames", "180", "--skip-battle-draws");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        int families = BattleWindowScene.FamilyTowerNames.Length;
        Assert.Contains($"family towers placed {families} of {families}", result.Output);
        Assert.DoesNotMatch(@"family tower \S+ (not placed|gone|off screen)", result.Output);
        var ground = PixelAtPoint(result, "ground");
        Assert.True(ground.G > ground.R && ground.G > ground.B, $"ground {ground}");
        // A free build tile's pad: a pixel above a tile's centre that shows no tower shows this.
        var pad = PixelAtPoint(result, "pad");
        var towers = new List<(byte R, byte G, byte B)>();
        foreach (string id in BattleWindowScene.FamilyTowerNames)
        {
            // The tower's model covers the point above its tile's centre.
            var tower = PixelAtPoint(result, "family_" + id);
            Assert.True(Distance(tower, ground) > 40 && Distance(tower, pad) > 60, $"{id} {tower} vs ground {ground} and pad {pad}");
            towers.Add(tower);
        }
        // Each family is drawn with its own look: the towers do not all show one colour.
        int looks = towers.Select(p => (p.R / 32, p.G / 32, p.B / 32)).Distinct().Count();
        Assert.True(looks >= families / 2, $"{looks} looks among {families} towers: {string.Join(" ", towers)}");
    }
}
