/*
 * Checks that World.Reset clears what code has installed in static members and seeds the shared
 * random anew. Each setting is a pair of delegates, one that changes it and one that tells whether
 * the change is in force, and the theory runs change, reset and check in that order. The
 * constructor and Dispose reset too, so no test starts from, or leaves behind, an installed value.
 */
using Engine.Ui;

namespace Engine.Tests.Core;

/// <summary>A world reset puts the engine's process-wide state back as a fresh process has it.</summary>
public sealed class WorldResetTests : IDisposable
{
    public WorldResetTests() => World.Reset();

    public void Dispose() => World.Reset();

    private sealed class Setter : ILabelTextSetter
    {
        public void SetText(UILabel label, string? text) { }
    }

    /// <summary>
    /// Each name must match an arm of the switch in the test; an unknown one throws.
    /// </summary>
    public static TheoryData<string> Settings => new() { "data path", "content root", "localize lookup", "label text setter", "key reachability" };

    [Theory]
    [MemberData(nameof(Settings))]
    public void A_reset_forgets_what_was_installed(string setting)
    {
        // The new GUID makes the path unique, so a value that equals it can only have come from
        // this case.
        string folder = Path.Combine(Path.GetTempPath(), "korv-reset-" + Guid.NewGuid().ToString("N"));
        (Action change, Func<bool> changed) = setting switch
        {
            "data path" => ((Action)(() => Application.SetPersistentDataPath(folder)), (Func<bool>)(() => Application.PersistentDataPath == folder)),
            "content root" => (() => Resources.ContentRoot = folder, () => Resources.ContentRoot == folder),
            "localize lookup" => (() => UILocalize.Lookup = k => k, () => UILocalize.Lookup is not null),
            "label text setter" => (() => UILabel.TextSetter = new Setter(), () => UILabel.TextSetter is not null),
            "key reachability" => (() => UIKeyBinding.ReachabilityCheck = _ => false, () => UIKeyBinding.ReachabilityCheck is not null),
            _ => throw new ArgumentOutOfRangeException(nameof(setting)),
        };

        try
        {
            change();
            // Without this check, a change that had no effect would let the assertion after the
            // reset pass.
            Assert.True(changed());
            World.Reset();
            Assert.False(changed());
        }
        finally
        {
            // The data path is made as it is set.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void After_every_reset_the_shared_random_gives_the_same_sequence_whatever_ran_before()
    {
        int[] Draw() => Enumerable.Range(0, 8).Select(_ => SharedRandom.Range(0, 1_000_000)).ToArray();

        World.Reset();
        int[] first = Draw();
        // Moves the generator to a state that differs between runs, so that matching sequences
        // must come from the reset.
        SharedRandom.InitState(Environment.ProcessId);
        Draw();
        World.Reset();
        int[] second = Draw();

        Assert.Equal(first, second);
        // Rules out a generator stuck on one value, which would make the two sequences equal for
        // nothing.
        Assert.True(first.Distinct().Count() > 1);
    }
}
