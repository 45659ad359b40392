using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;

namespace Game.Tests.UserInterface;

/// <summary>
/// The world of the tasks window's tests: the UI with a level-15 profile at the kit's start time
/// attached to a root, holding no jobs or quests but those a test offers.
/// </summary>
public abstract class TasksTestBase : IDisposable
{
    private protected readonly RootFixture _fx = new();
    private readonly IDisposable _cards = ProfileKit.Cards();
    private protected readonly PlayerProfile _profile = ProfileKit.New();

    protected TasksTestBase()
    {
        _fx.CreateUi();
        _profile.Data.Level = 15;
        _profile.UpdateTime(ProfileKit.Start, true);
        _fx.AttachRoot(_profile);
        // Only the jobs a test offers.
        Tasks.GetActiveJobs().Clear();
        Tasks.GetActiveQuests().Clear();
    }

    public void Dispose()
    {
        _cards.Dispose();
        _fx.Dispose();
        GC.SuppressFinalize(this);
    }

    private protected TaskManager Tasks => _profile.TaskManager;
}
