using System.Globalization;
using Korv;
using Korv.Server;
using Korv.UserInterface;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// In the real window: the deck's job mark and the tab's info switch that makes a tap only look,
/// then the creep tab of a mine's preview in deck mode, where a boss is chosen to guard the mine;
/// after a restart the boss still guards it, on the client (its cell is busy) and on the server.
/// Checked by the screenshots' pixels and the server's stored profile.
/// </summary>
public sealed class BossChoiceWindowTests() : WindowTestFolder("korv-boss-choice-window-")
{
    // How many pixels of the square around a point lie near the colour.
    private static int Near(ImageResult shot, (int X, int Y) at, int half, Engine.Color color, int within = 40)
    {
        var rgb = WindowRunner.Rgb(color);
        int near = 0;
        for (int y = at.Y - half; y <= at.Y + half; y++)
        {
            for (int x = at.X - half; x <= at.X + half; x++)
            {
                if (WindowRunner.Distance(WindowRunner.Pixel(shot, x, y), rgb) <= within) near++;
            }
        }
        return near;
    }

    private (string Output, int ExitCode) Play(string name, string script)
    {
        string path = Path.Combine(Dir, name + ".txt");
        File.WriteAllText(path, script);
        // The script ends with its own quit once the choice is committed; its waits (the commit's answer among them) take
        // the server's time, while the frames they hold are not drawn and run far faster: the frame limit only stops a hang.
        var result = WindowRunner.Run(Dir, 1280, 720, "--input-script", path, "--frames", WindowRunner.UntilQuit);
        if (KeepFolders) File.WriteAllText(Path.Combine(Dir, name + ".out"), result.Output);
        return (result.Output, result.ExitCode);
    }

    [Fact]
    public void A_job_mark_shows_the_info_switch_blocks_a_tap_and_a_boss_chosen_on_the_creep_tab_guards_the_mine_after_a_restart()
    {
        const string first = "Zone01_Start/s1";
        string script = $"""
            1 wait map
            +10 dev job
            +10 tap map-point:{first}
            +1 wait popup-attack
            +10 tap popup-attack
            +1 wait collection-cell:0
            +20 mark collection-job
            +0 mark collection-info
            +0 mark collection-cell:0
            +0 shot {Shot("j1-deck")}
            +1 tap collection-info
            +20 shot {Shot("j2-info")}
            +1 tap collection-cell:0
            +40 shot {Shot("j3-tapped")}
            +1 tap collection-info
            +1 tap deck-back
            +1 wait map
            +10 dev boss-choice
            +1 wait preview-mine
            +10 tap preview-mine
            +1 wait collection-cell:0
            +20 mark collection-cell:0
            +0 mark deck-boss-slot
            +0 shot {Shot("b1-creep")}
            +1 tap collection-cell:0
            +30 shot {Shot("b2-chosen")}
            +1 wait boss-choose
            +1 tap boss-choose
            +20 shot {Shot("b3-preview")}
            +1 wait committed
            +1 quit
            """;
        var (output, code) = Play("a", script);
        Assert.True(code == 0, $"exit code {code}: {output}");
        Assert.DoesNotContain("[Error]", output, StringComparison.Ordinal);
        Assert.Contains("boss-choice " + DevCommandsMine, output, StringComparison.Ordinal);

        // The job mark: the generated sign stands on the cell of the card with the job.
        var deck = Load("j1-deck");
        var job = Marked(output, "collection-job");
        int jobShown = WindowRunner.CountNear(deck, job, 8, WindowRunner.IconColor(CollectionCardView.JobMarkSprite), 70);
        Assert.True(jobShown >= 8, $"no job mark drawn ({jobShown} pixels of its colour, {WindowRunner.Pixel(deck, job.X, job.Y)} at its middle)");

        // The info switch lights up, and the tap on a cell then changes nothing.
        var info = Marked(output, "collection-info");
        var on = Load("j2-info");
        Assert.True(Near(on, (info.X, info.Y - 34), 6, CollectionWindow.SelectedTabColor, 30) > 5 || Changed(deck, on, info, 40) > 100, "the info switch does not show it is on");
        var cell = Marked(output, "collection-cell:0");
        var tapped = Load("j3-tapped");
        Assert.True(Changed(on, tapped, cell, 30) < 10, "a tap with the info switch on changed the cell");
        int row = 360 - (int)MathF.Round(CollectionWindow.TowerRowY * 0.9f);
        Assert.True(Enumerable.Range(0, 1280).Count(x => WindowRunner.Distance(WindowRunner.Pixel(on, x, row), WindowRunner.Pixel(tapped, x, row)) > 30) < 5,
            "a tap with the info switch on changed the deck row");

        // The creep tab: a tap on a boss puts it into the boss slot.
        var creep = Load("b1-creep");
        var chosen = Load("b2-chosen");
        var slot = WindowRunner.Marked(output[output.IndexOf("boss-choice", StringComparison.Ordinal)..], "deck-boss-slot");
        Assert.True(Changed(creep, chosen, slot, 30) > 200, "the boss did not arrive in the boss slot");

        // The server holds the guard.
        (string bossId, string mine) = GuardOnServer();
        Assert.Equal(DevCommandsMine, mine);

        // After a restart the guarding boss's cell is busy (dimmed) on the creep tab.
        string again = $"""
            1 wait map
            +10 dev boss-choice
            +1 wait preview-mine
            +10 tap preview-mine
            +1 wait collection-cell:0
            +20 mark collection-cell:0
            +0 mark collection-cell:1
            +0 shot {Shot("c1-creep")}
            +1 quit
            """;
        (output, code) = Play("b", again);
        Assert.True(code == 0, $"exit code {code}: {output}");
        // The load sets aside the state of the development mine, which the map lacks until the command adds it again.
        Assert.DoesNotContain(output.Split('\n'), l => l.Contains("[Error]", StringComparison.Ordinal) && !l.Contains(DevCommandsMine, StringComparison.Ordinal));
        var restarted = Load("c1-creep");
        var c0 = Marked(output, "collection-cell:0");
        var c1 = Marked(output, "collection-cell:1");
        // One of the two cells is dimmed by the busy mark: it is darker than the other.
        double Brightness((int X, int Y) at) => Enumerable.Range(-20, 41).SelectMany(dx => Enumerable.Range(-20, 41).Select(dy => WindowRunner.Pixel(restarted, at.X + dx, at.Y + dy)))
            .Average(p => p.Item1 + p.Item2 + p.Item3);
        Assert.True(Math.Abs(Brightness(c0) - Brightness(c1)) > 40, $"no busy boss after the restart ({Brightness(c0):F0} and {Brightness(c1):F0}), guard {bossId}");
    }

    [Fact]
    public void From_the_map_the_boss_selection_lists_the_bosses_and_the_chosen_one_guards_the_mine_on_the_server()
    {
        string script = $"""
            1 wait map
            +10 dev boss-choice panel
            +1 wait select-boss:0
            +10 mark select-boss:0
            +0 mark select-boss:1
            +0 shot {Shot("p1-panel")}
            +1 tap select-boss:1
            +20 shot {Shot("p2-selected")}
            +1 tap select-boss-guard
            +1 wait map
            +1 wait committed
            +1 shot {Shot("p3-map")}
            +1 quit
            """;
        var (output, code) = Play("p", script);
        Assert.True(code == 0, $"exit code {code}: {output}");
        Assert.DoesNotContain("[Error]", output, StringComparison.Ordinal);
        var panel = Load("p1-panel");
        var selected = Load("p2-selected");
        var first = Marked(output, "select-boss:0");
        var second = Marked(output, "select-boss:1");
        // Two boss cards drawn over the panel; the tapped one wears the selection, the other stays as it was.
        Assert.True(WindowRunner.Distance(WindowRunner.Pixel(panel, first.X, first.Y), WindowRunner.Rgb(SelectBossPanel.BackgroundColor)) > 30, "no boss drawn");
        Assert.True(Changed(panel, selected, second, 40) > 100, "the tapped boss does not show it is chosen");
        Assert.True(Changed(panel, selected, first, 30) < 10, "the other boss changed");
        Assert.True(Near(panel, (640, 360), 200, SpriteGeneratorPlaceholder, 10) == 0, "a placeholder is drawn");
        Assert.Equal(DevCommandsMine, GuardOnServer().Mine);
    }

    private static readonly Engine.Color SpriteGeneratorPlaceholder = SpriteGenerator.PlaceholderColor;

    private const string DevCommandsMine = "Zone01_Start/DevMine";

    // The boss the server's stored profile has guarding a mine, and the mine.
    private (string BossId, string Mine) GuardOnServer()
    {
        using var store = new SqliteServerStore(Path.Combine(Dir, "data", "Server", "server.db"));
        foreach (uint id in Enumerable.Range(1, 50).Select(i => (uint)i))
        {
            if (store.GetProfile(id) is not { } stored) continue;
            var data = Zovev.Deserialize<VersionedPlayerProfileData>(stored.Data).Data!;
            RegularCardInstance? guard = data.CardCollectionData.Collection.FirstOrDefault(c => !string.IsNullOrEmpty(c.AssignedToMine));
            if (guard is not null) return (guard.TypeId ?? "", guard.AssignedToMine!);
        }
        Assert.Fail("the server holds no boss guarding a mine");
        return ("", "");
    }
}
