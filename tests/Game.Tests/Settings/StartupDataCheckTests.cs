using Engine;
using Korv;
using OstrelLog;

namespace Game.Tests.Settings;

/// <summary>The start-up check of the constant data against the design tables finds nothing wrong with the shipped tables.</summary>
public sealed class StartupDataCheckTests
{
    [Fact]
    public void The_start_up_constant_data_check_reports_nothing()
    {
        // The check reads the icon table of the content, as the game does.
        World.CreateForTests();
        Resources.ContentRoot = Repository.Content;
        ConstantData.Initialize();
        using var log = new LogCapture();
        Core.ValidateConstantData();
        Assert.Empty(log.Records.Where(r => r.Level == LogLevel.Error).Select(r => r.Line));
    }
}
