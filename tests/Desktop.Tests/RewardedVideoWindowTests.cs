using System.Text.RegularExpressions;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// Rewarded videos in the real window with the test videos' switch: the reroll pop-up's video of a
/// raid point shows the placeholder screen with the game muted, then rerolls and counts the video
/// once; the 26th video of a day is refused; a show that fails leaves the map with its sound on.
/// </summary>
public sealed class RewardedVideoWindowTests(RewardedVideoWindowTests.TwoVideosRun twoVideos) : WindowTestFolder("korv-video-window-"), IClassFixture<RewardedVideoWindowTests.TwoVideosRun>
{
    private const string Raid = "Zone01_Start/Raid";

    private const string Idle0 = "videos watched 0 running False muted False sfx 0 music 0";

    /// <summary>
    /// One game with the test videos for the two tests that watch one: the reroll pop-up's video
    /// first, then, back on the map, the collections' video shard; each test reads its own part.
    /// </summary>
    public sealed class TwoVideosRun() : SharedWindowRun("korv-video-two-")
    {
        private protected override WindowRunner.Result Make() => RunIn(Dir, 6000, ToTheVideoButton(Dir, "+0 dev videos") + $"""

            +1 wait video-placeholder
            +10 shot {Shot("placeholder")}
            +0 dev videos
            +150 shot {Shot("after")}
            +0 dev videos
            +1 wait map
            +30 tap hud-button:Cards
            +1 wait info-panel
            +10 dev video-shard
            +20 mark info-video
            +0 dev videos
            +1 tap info-video
            +1 wait video-placeholder
            +10 shot {Shot("shard-placeholder")}
            +0 dev videos
            +150 dev videos
            +1 dev video-shard
            +1 quit
            """);
    }

    private string ToTheVideoButton(string before) => ToTheVideoButton(Dir, before);

    // From the map through the raid point's pop-up and its reroll button to the reroll pop-up's video button.
    private static string ToTheVideoButton(string dir, string before) => $"""
        1 wait map
        +1 wait client-quiet
        +5 dev pve-ready {Raid}
        +1 wait choose-three-card:0
        +10 tap choose-three-card:0
        +1 wait choose-three-take
        +10 tap choose-three-take
        +1 wait map
        +5 dev travel {Raid}
        +90 mark map-point:{Raid}
        {before}
        +1 tap map-point:{Raid}
        +1 wait popup-attack
        +20 tap popup-reset
        +1 wait reroll-video
        +30 shot {Path.Combine(dir, "reroll.png")}
        +0 mark reroll-video
        +1 tap reroll-video
        """;

    private WindowRunner.Result Run(string script, params string[] switches) => RunIn(Dir, script, switches);

    // The frame limit only stops a wait for something that never comes: the two videos' run has twice a test's steps.
    private static WindowRunner.Result RunIn(string dir, string script, params string[] switches) => RunIn(dir, 3000, script, switches);

    private static WindowRunner.Result RunIn(string dir, int frames, string script, params string[] switches)
    {
        string path = Path.Combine(dir, "input.txt");
        File.WriteAllText(path, script);
        string[] args = [.. WindowRunner.Midweek, "--dev-profile", "--dev-videos", .. switches, "--input-script", path, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--draw-shots-only"];
        var result = WindowRunner.Run(dir, 1280, 720, args);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        WindowRunner.AssertNoErrorLine(result.Output);
        return result;
    }

    private static List<string> Videos(string output) => [.. Regex.Matches(output, @"videos watched .*").Select(m => m.Value.Trim())];

    // The share of pixels of the shot that are near black (the waiter's ground is the logo's dark blue-black).
    private static double DarkShare(ImageResult img)
    {
        int dark = 0;
        for (int i = 0; i < img.Data.Length; i += 4)
            if (img.Data[i] < 40 && img.Data[i + 1] < 40 && img.Data[i + 2] < 40) dark++;
        return dark / (double)(img.Width * img.Height);
    }

    [Fact]
    public void The_reroll_video_shows_the_placeholder_muted_then_rerolls_and_counts_once()
    {
        // The shared run's first video: its first three read-outs.
        var result = twoVideos.Result;
        var videos = Videos(result.Output);
        Assert.Equal(6, videos.Count);
        Assert.Equal(
        [
            Idle0,
            "videos watched 0 running True muted True sfx -80 music -80",
            "videos watched 1 running False muted False sfx 0 music 0",
        ], videos[..3]);
        // The placeholder covers the screen in black around its line; the map is back after it.
        Assert.True(DarkShare(WindowRunner.LoadShot(twoVideos.Shot("placeholder"))) > 0.9);
        Assert.True(DarkShare(WindowRunner.LoadShot(twoVideos.Shot("after"))) < 0.2);
        // The reroll pop-up's rows lie one under the other on its background: the button's face shows
        // right of its caption (its picture stands at its left end).
        ImageResult reroll = WindowRunner.LoadShot(twoVideos.Shot("reroll"));
        (int x, int y) = WindowRunner.Marked(result.Output, "reroll-video");
        Assert.True(WindowRunner.Distance(WindowRunner.Rgb(Korv.UserInterface.ShellTemplates.ButtonColor), WindowRunner.Pixel(reroll, x + 100, y)) < 60,
            "the video button is not drawn where it takes taps");
    }

    [Fact]
    public void The_collections_video_shard_shows_the_placeholder_and_grants_one_shard()
    {
        // The shared run's second video, watched once the reroll's one had been: its last three read-outs.
        var result = twoVideos.Result;
        var videos = Videos(result.Output);
        Assert.Equal(6, videos.Count);
        Assert.Equal(
        [
            "videos watched 1 running False muted False sfx 0 music 0",
            "videos watched 1 running True muted True sfx -80 music -80",
            "videos watched 2 running False muted False sfx 0 music 0",
        ], videos[3..]);
        Assert.True(DarkShare(WindowRunner.LoadShot(twoVideos.Shot("shard-placeholder"))) > 0.9);
        // One shard given, one for the video, one given again: the video added exactly one.
        var shards = Regex.Matches(result.Output, @"video shard (\S+) (\d+)").Select(m => (m.Groups[1].Value, m.Groups[2].Value)).ToList();
        Assert.Equal(2, shards.Count);
        Assert.Equal(shards[0].Item1, shards[1].Item1);
        Assert.Equal(("1", "3"), (shards[0].Item2, shards[1].Item2));
    }

    [Fact]
    public void The_twenty_sixth_video_of_a_day_is_refused()
    {
        var result = Run(ToTheVideoButton("+0 dev videos-watched 25") + $"""

            +30 shot {Shot("refused")}
            +120 dev videos
            +1 quit
            """);
        Assert.Equal(["videos watched 25 running False muted False sfx 0 music 0", "videos watched 25 running False muted False sfx 0 music 0"], Videos(result.Output));
        Assert.DoesNotContain("test video placeholder shown", result.Output, StringComparison.Ordinal);
        Assert.True(DarkShare(WindowRunner.LoadShot(Shot("refused"))) < 0.2);
    }

    [Fact]
    public void A_video_that_fails_to_show_leaves_the_map_with_its_sound_on()
    {
        var result = Run(ToTheVideoButton("+0 dev videos") + $"""

            +60 shot {Shot("failed")}
            +0 dev videos
            +1 quit
            """, "--dev-videos-fail");
        Assert.Equal([Idle0, Idle0], Videos(result.Output));
        ImageResult failed = WindowRunner.LoadShot(Shot("failed"));
        Assert.True(DarkShare(failed) < 0.2, "the waiting screen stayed up");
    }
}
