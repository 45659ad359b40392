/*
 * Proves that World.Reset undoes changes to static settings. Each theory case pairs an action that
 * changes one static with a predicate that recognises its start value; the test applies the
 * change, sees the predicate fail, resets, and sees it hold. The constructor and Dispose reset
 * too, so a case neither inherits nor leaves a changed value. A second test covers hooks that a
 * reset clears and an install must set again.
 */
using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;
using Farholt;
using OstrelLog;

namespace Game.Tests.core;

/// <summary>What one test (or one run of the game in a process) changes in the game's process-wide state, a world reset puts back.</summary>
public sealed class WorldResetOfGameStateTests : IDisposable
{
    public WorldResetOfGameStateTests() => World.Reset();

    public void Dispose() => World.Reset();

    /// <summary>
    /// These strings are the keys of the switch in the test; a name without an arm there ends in
    /// ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "castle budget", "battle config", "mail port", "web deadline", "support address", "bot names", "batching limit", "server switches",
    };

    private static (Action, Func<bool>) Case(Action apply, Func<bool> isStart) => (apply, isStart);

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_reset_brings_back_the_start_value(string change)
    {
        var replacement = new BattleConfig();
        (Action apply, Func<bool> isStart) = change switch
        {
            "castle budget" => Case(() => ConstantData.CastleSessionBudget = 5, () => ConstantData.CastleSessionBudget == 800),
            "battle config" => Case(() => ConstantData.BattleConfig = replacement, () => !ReferenceEquals(ConstantData.BattleConfig, replacement)),
            "mail port" => Case(() => MailSender.SmtpPort = 1, () => MailSender.SmtpPort == 2525),
            "web deadline" => Case(() => WebResponse.Deadline = 3, () => WebResponse.Deadline == 60_000),
            "support address" => Case(() => Core.SupportEmail = "x@y.invalid", () => Core.SupportEmail == "support@korv.invalid"),
            "bot names" => Case(() => RandomNames.Load(), () => RandomNames.Names is null),
            "batching limit" => Case(() => BatchingManager.MaxBatchVertices = 7, () => BatchingManager.MaxBatchVertices == 4500),
            // The serializer knows no engine: the root object's class puts its switches back.
            "server switches" => Case(() => { _ = Core.Instance; Zovev.MaxDecompressedLength = 9; }, () => Zovev.MaxDecompressedLength == 256 << 20),
            _ => throw new ArgumentOutOfRangeException(nameof(change)),
        };
        // Only this case loads content, so the root has to be set before apply runs
        // RandomNames.Load.
        if (change == "bot names") Resources.ContentRoot = Repository.Content;

        apply();
        // Without this check a change that had no effect would let the test pass with nothing to
        // reset.
        Assert.False(isStart());
        World.Reset();
        Assert.True(isStart());
    }

    [Fact]
    public void The_toolkit_changes_go_in_again_after_a_reset()
    {
        ToolkitChanges.Install();
        Assert.Same(ArabicLabelTextSetter.Instance, UILabel.TextSetter);

        World.Reset();
        Assert.Null(UILabel.TextSetter);
        // The hook is null again here, so an install that remembered having run and skipped its
        // work would fail the checks below.
        ToolkitChanges.Install();

        Assert.Same(ArabicLabelTextSetter.Instance, UILabel.TextSetter);
        Assert.NotNull(UILocalize.Lookup);
        Assert.NotNull(UIKeyBinding.ReachabilityCheck);
    }
}
