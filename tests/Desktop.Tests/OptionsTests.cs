using Desktop;

namespace Desktop.Tests;

public class OptionsTests
{
    [Fact]
    public void HeadlessRunsOneFrameUnlessToldOtherwise()
    {
        Assert.Equal(1, DesktopOptions.Parse(["--headless"]).Frames);
        var o = DesktopOptions.Parse(["--headless", "--frames", "30", "--screenshot", "a.png", "--size", "640x480"]);
        Assert.True(o.Headless);
        Assert.Equal(30, o.Frames);
        Assert.Equal("a.png", o.ScreenshotPath);
        Assert.Equal((640, 480), (o.Width, o.Height));
        Assert.Equal(0, DesktopOptions.Parse([]).Frames);
    }

    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "0" }, "at least 1")]
    [InlineData(new[] { "--frames", "x" }, "got 'x'")]
    [InlineData(new[] { "--size", "10x10" }, "at least 64x64")]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    public void BadArgumentsAreExplained(string[] args, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
        Assert.Contains(message, e.Message);
    }
}
