/*
 * Checks a GalleryReport by itself, in memory: each test adds screens under their picture names
 * with the findings of each, closes the report with Finish or Stop, then compares the pass flag,
 * the counts and the exact lines. The findings that begin with GalleryReport.NotReached fail the
 * run, while the layout findings are only told. Each test builds its own report, so they share no
 * state and their order does not matter.
 */
namespace Desktop.Tests;

/// <summary>
/// The gallery's report: every screen not reached is told and fails the run, wherever it was found; a gallery that did not
/// come to its end fails too; a gallery that reached every screen passes, whatever its layout findings.
/// </summary>
public sealed class GalleryReportTests
{
    /// <summary>
    /// Built from the report's own constant, so a rewording of it there needs no change here.
    /// </summary>
    private const string Unreached = GalleryReport.NotReached + ": the world map did not come";

    [Fact]
    public void A_screen_not_reached_is_a_finding_on_its_line_and_fails_the_gallery()
    {
        var report = new GalleryReport();
        report.Add("001-startup.png", [Unreached]);
        report.Finish([]);

        Assert.False(report.Passed);
        Assert.Equal(1, report.NotReachedCount);
        // A screen's line drops the picture's ".png", and the summary comes last.
        Assert.Equal(["001-startup: " + Unreached, "gallery: 1 screens, 1 findings"], report.Lines());
    }

    [Fact]
    public void Layout_findings_are_told_but_a_gallery_that_reached_every_screen_passes()
    {
        var report = new GalleryReport();
        report.Add("001-map.png", []);
        report.Add("002-shop.png", ["overlapping texts: A and B"]);
        report.Finish([]);

        Assert.True(report.Passed);
        // An empty list of findings gives "ok" and adds nothing to the summary's count: 0 + 1 = 1.
        Assert.Equal(["001-map: ok", "002-shop: overlapping texts: A and B", "gallery: 2 screens, 1 findings"], report.Lines());
    }

    [Fact]
    public void What_was_found_after_the_last_screen_is_told_with_it_and_fails_the_gallery()
    {
        var report = new GalleryReport();
        report.Add("001-map.png", []);
        report.Add("002-chest.png", []);
        // Findings handed to Finish have no screen of their own, so they go to the last one added,
        // and the screen count stays 2.
        report.Finish([GalleryReport.NotReached + ": 'chest-collect' is not on the screen"]);

        Assert.False(report.Passed);
        Assert.Equal(2, report.Screens);
        Assert.Equal(1, report.Findings);
        Assert.Contains("002-chest: " + GalleryReport.NotReached + ": 'chest-collect' is not on the screen (after this screen)", report.Lines());
    }

    [Fact]
    public void A_run_that_ended_before_the_gallerys_end_fails_and_tells_what_it_was_waiting_for()
    {
        var report = new GalleryReport();
        report.Add("001-map.png", []);
        report.Add("002-chat.png", []);
        // Stop adds a finding of its own to those passed in, hence 1 + 1 = 2 not reached.
        report.Stop("the chat's messages", [GalleryReport.NotReached + ": 'chat-tab:1' is not on the screen"]);

        Assert.False(report.Finished);
        Assert.False(report.Passed);
        Assert.Equal(2, report.NotReachedCount);
        // 002-chat was added without findings, but the late ones take the place of its "ok".
        Assert.Equal([
            "001-map: ok",
            "002-chat: " + GalleryReport.NotReached + ": 'chat-tab:1' is not on the screen (after this screen)",
            "002-chat: " + GalleryReport.NotReached + ": the run ended before the gallery's end, waiting for the chat's messages (after this screen)",
            "gallery: 2 screens, 2 findings"], report.Lines());
    }

    // The console's account of a failed gallery: each screen not reached with why, and no other line.
    [Fact]
    public void The_lines_of_the_screens_not_reached_name_each_screen_and_why_and_leave_out_the_rest()
    {
        var report = new GalleryReport();
        report.Add("001-map.png", []);
        report.Add("002-shop.png", ["overlapping texts: A and B"]);
        // Only the first of these two findings may come back: the choice is made per finding, not
        // per screen.
        report.Add("003-chat-messages.png", [GalleryReport.NotReached + ": the chat's messages did not come (1200 frames with nothing under way)", "text outside its box: C"]);
        report.Add("004-credits.png", [GalleryReport.NotReached + ": the credits are not open"]);
        report.Finish([]);

        Assert.Equal([
            "003-chat-messages: " + GalleryReport.NotReached + ": the chat's messages did not come (1200 frames with nothing under way)",
            "004-credits: " + GalleryReport.NotReached + ": the credits are not open"], report.NotReachedLines());
    }

    [Fact]
    public void A_gallery_that_did_not_come_to_its_end_fails()
    {
        var report = new GalleryReport();
        report.Add("001-map.png", []);
        // No finding so far, yet not passed: only Finish makes it a pass.
        Assert.False(report.Passed);
        report.Finish([]);
        Assert.True(report.Passed);
    }
}
