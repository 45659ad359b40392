using System.Collections;
using Engine;
using Korv;
using Korv.UserInterface;

/// <summary>
/// A scene part that waits for its loader jobs and then creates the UI, as the root object's start
/// routine does after its own loading step; one frame later it removes its scene object. A scene
/// that needs the UI without the root's start routine carries it (the root builds its own job list
/// and creates the UI itself). The desktop has no native activity indicator to show meanwhile.
/// </summary>
public sealed class StartGameRequest : Behaviour
{
    private readonly List<ILoaderJob> _requests = [];

    /// <summary>The jobs waited for; the list starts empty.</summary>
    public IList<ILoaderJob> Requests => _requests;

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        StartRoutine(CreateRequests());
        do
        {
            yield return WaitForEndOfFrame.Instance;
        }
        while (!RequestsDone());
        Ui.CreateUi();
        Ui.CreateAllComponents();
        yield return WaitForEndOfFrame.Instance;
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>Where a scene's own requests are made; it makes none and ends at once.</summary>
    public IEnumerator CreateRequests()
    {
        yield break;
    }

    /// <summary>Whether every job has finished loading (true for none).</summary>
    public bool RequestsDone() => _requests.All(static r => r.State == JobState.Done);
}
