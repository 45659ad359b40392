using System.Text.RegularExpressions;

namespace Desktop.Tests;

/// <summary>
/// With the developer profile every story level of the map can be played: scripted taps take a
/// point that a new player could not reach yet (a locked point of the start zone, the first point
/// of the next zone) from the map through its pop-up and the deck into a running battle. The
/// run's helper builds towers so that the battle gets under way without further taps.
/// </summary>
public sealed class DevProfileWindowTests() : WindowTestFolder("korv-dev-profile-window-")
{
    [Theory]
    [InlineData("Zone01_Start/s3")]
    [InlineData("Zone02_Marsh/s1")]
    public void A_story_point_out_of_a_new_players_reach_starts_its_battle(string point)
    {
        string shot = Path.Combine(Dir, "battle.png");
        string script = $"""
            1 wait map
            +30 mark map-point:{point}
            +1 tap map-point:{point}
            +1 wait popup-attack
            +10 tap popup-attack
            +1 wait deck-attack
            +20 tap deck-attack
            +1 wait battle
            +60 shot {shot}
            +1 quit
            """;
        string path = Path.Combine(Dir, "input.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(Dir, 1280, 720, "--dev-profile", "--input-script", path, "--battle-autobuild", "--frames", "4000", "--skip-battle-draws");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        Assert.Matches($@"point map-point:{Regex.Escape(point)} -?\d+ -?\d+", result.Output);
        Assert.True(File.Exists(shot), "the battle never ran: " + result.Output);
        WindowRunner.AssertNoErrorLine(result.Output, "_crew");
    }
}
