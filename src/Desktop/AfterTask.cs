using Engine;

namespace Desktop;

/// <summary>
/// Runs an action on the main thread in the first frame after a task has ended, the frames before
/// running (and drawn) meanwhile; the object that waits removes itself then.
/// </summary>
internal sealed class AfterTask : Behaviour
{
    private Task? _task;
    private Action? _then;

    public static void Run(Task task, Action then)
    {
        var waiter = new SceneObject(nameof(AfterTask)).AddComponent<AfterTask>();
        waiter._task = task;
        waiter._then = then;
    }

    protected override void Update()
    {
        if (_task is not { IsCompleted: true } || _then is not { } then) return;
        _then = null;
        SceneObject.Destroy(SceneObject);
        // A failed task is met again by what it prepared (its first reader), as without the wait.
        then();
    }
}
