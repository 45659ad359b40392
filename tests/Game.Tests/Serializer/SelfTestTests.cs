/*
 * Runs the serializer's own self-test into a string writer and checks its result, its line count
 * and the text of three lines.
 */
using Korv;

namespace Game.Tests.Serializer;

public class SelfTestTests
{
    [Fact]
    public void The_serializer_self_test_passes_and_prints_its_lines()
    {
        var output = new StringWriter();

        bool passed = Zovev.TestLowLevel.Run(output, 20240611);

        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // The last printed line is the failure message, showing how far a failing run got.
        Assert.True(passed, lines.LastOrDefault());
        // 16 passes of 16 array cases and 16 list cases, then the first record's value.
        Assert.Equal(16 * 16 * 2 + 1, lines.Length);
        Assert.StartsWith("65535 / 65535 / ", lines[0]);
        Assert.StartsWith("1 / 1 / ", lines[^2]);
        Assert.Equal("10", lines[^1]);
    }
}
