namespace Desktop.Tests;

/// <summary>
/// The gallery's report: every screen not reached is told and fails the run, wherever it was found; a gallery that did not
/// come to its end fails too; a gallery that reached every screen passes, whatever its layout findings.
/// </summary>
public sealed class GalleryReportTests
{
    private const string Unreached = GalleryReport.NotReached + ": the world map did not come";

    [Fact]
    public void A_screen_not_reached_is_a_finding_on_its_line_and_fails_the_gallery()
    {
        var report = new GalleryReport();
        report.Add("001-startup.png", [Unreached]);
        report.Finish([]);

        Assert.False(report.Passed);
        Assert.Equal(1, report.NotReachedCount);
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
        Assert.Equal(["001-map: ok", "002-shop: overlapping texts: A and B", "gallery: 2 screens, 1 findings"], report.Lines());
    }

    [Fact]
    public void What_was_found_after_the_last_screen_is_told_with_it_and_fails_the_gallery()
    {
        var report = new GalleryReport();
        report.Add("001-map.png", []);
        report.Add("002-chest.png", []);
        report.Finish([GalleryReport.NotReached + ": 'chest-collect' is not on the screen"]);

        Assert.False(report.Passed);
        Assert.Equal(2, report.Screens);
        Assert.Equal(1, report.Findings);
        Assert.Contains("002-chest: " + GalleryReport.NotReached + ": 'chest-collect' is not on the screen (after this screen)", report.Lines());
    }

    [Fact]
    public void A_gallery_that_did_not_come_to_its_end_fails()
    {
        var report = new GalleryReport();
        report.Add("001-map.png", []);
        Assert.False(report.Passed);
        report.Finish([]);
        Assert.True(report.Passed);
    }
}
