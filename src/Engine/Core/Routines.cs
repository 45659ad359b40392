using System.Collections;

namespace Engine;

/// <summary>Resumes the routine once at least this many seconds of scaled time have passed (never while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes the routine once at least this many seconds of unscaled time have passed, whatever the time scale.</summary>
public sealed class WaitForRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>
/// Resumes the routine after rendering in the end-of-frame phase: of the same frame when yielded before that
/// phase, else of the next frame. <see cref="Instance"/> can be yielded again and again.
/// </summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>A wait checked once per frame in the routine phase, from the frame after it is yielded, until <see cref="KeepWaiting"/> is false.</summary>
public abstract class CustomWait
{
    public abstract bool KeepWaiting { get; }
}

/// <summary>Waits until the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : CustomWait
{
    private readonly Func<bool> _condition = condition ?? throw new ArgumentNullException(nameof(condition));
    public override bool KeepWaiting => !_condition();
}

/// <summary>Waits while the condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : CustomWait
{
    private readonly Func<bool> _condition = condition ?? throw new ArgumentNullException(nameof(condition));
    public override bool KeepWaiting => _condition();
}

internal enum RoutineWait : byte { None, NextFrame, ScaledTime, RealTime, EndOfFrame, Custom, Routine }

/// <summary>
/// A running iterator routine hosted by a <see cref="Behaviour"/>. It ends when its iterator finishes, when it is
/// stopped, when its host is destroyed or its host's object is deactivated, or when it throws (the exception is
/// logged through <see cref="EngineLog"/> and only this routine ends). Yield a handle from another routine to wait
/// for it.
/// </summary>
public sealed class RoutineHandle
{
    private IEnumerator _top;
    private List<IEnumerator>? _outer;
    private List<RoutineHandle>? _waiters;
    private bool _executing;
    private bool _disposePending;

    internal readonly Behaviour Host;
    internal int Slot = -1;
    internal RoutineWait Wait;
    internal int ResumeFrame;
    internal double Until;
    internal CustomWait? Custom;
    internal RoutineHandle? Awaited;

    internal RoutineHandle(Behaviour host, IEnumerator routine)
    {
        Host = host;
        _top = routine;
    }

    /// <summary>True until the routine ends for any reason.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Stops the routine (it never resumes again); does nothing when it has already ended.</summary>
    public void Stop() => End();

    internal void Begin(World world)
    {
        IsRunning = true;
        (Host.Routines ??= new List<RoutineHandle>(2)).Add(this);
        world.AddRoutine(this);
        Resume(world);
    }

    /// <summary>Whether the wait is over in a pass of the given kind during frame <paramref name="frame"/>.</summary>
    internal bool IsReady(World world, bool endOfFramePass, int frame)
    {
        if (Wait == RoutineWait.Routine) return Awaited is null || !Awaited.IsRunning;
        if (frame < ResumeFrame) return false;
        switch (Wait)
        {
            case RoutineWait.EndOfFrame: return endOfFramePass;
            case RoutineWait.NextFrame: return !endOfFramePass;
            case RoutineWait.ScaledTime: return !endOfFramePass && world.Clock.TimeExact >= Until;
            case RoutineWait.RealTime: return !endOfFramePass && world.Clock.RealTimeExact >= Until;
            case RoutineWait.Custom:
                if (endOfFramePass) return false;
                try
                {
                    return !Custom!.KeepWaiting;
                }
                catch (Exception ex)
                {
                    EngineLog.Exception(ex);
                    End();
                    return false;
                }
            default: return false;
        }
    }

    /// <summary>Runs the routine up to its next yield that has to wait.</summary>
    internal void Resume(World world)
    {
        if (!IsRunning) return;
        Wait = RoutineWait.None;
        Awaited = null;
        Custom = null;
        while (true)
        {
            bool more;
            _executing = true;
            try
            {
                more = _top.MoveNext();
            }
            catch (Exception ex)
            {
                _executing = false;
                EngineLog.Exception(ex);
                End();
                return;
            }
            _executing = false;
            if (!IsRunning)
            {
                // Stopped from inside its own body.
                if (_disposePending) DisposeIterators();
                return;
            }
            if (!more)
            {
                DisposeOne(_top);
                if (_outer is { Count: > 0 })
                {
                    _top = _outer[^1];
                    _outer.RemoveAt(_outer.Count - 1);
                    continue;
                }
                End();
                return;
            }
            object? current = _top.Current;
            var clock = world.Clock;
            switch (current)
            {
                case null:
                    SetWait(RoutineWait.NextFrame, clock.FrameCount + 1);
                    return;
                case WaitForSeconds s:
                    SetWait(RoutineWait.ScaledTime, clock.FrameCount + 1);
                    Until = clock.TimeExact + s.Seconds;
                    return;
                case WaitForRealSeconds r:
                    SetWait(RoutineWait.RealTime, clock.FrameCount + 1);
                    Until = clock.RealTimeExact + r.Seconds;
                    return;
                case WaitForEndOfFrame:
                    SetWait(RoutineWait.EndOfFrame, world.IsBeforeEndOfFrame ? clock.FrameCount : clock.FrameCount + 1);
                    return;
                case CustomWait c:
                    SetWait(RoutineWait.Custom, clock.FrameCount + 1);
                    Custom = c;
                    return;
                case RoutineHandle other:
                    if (ReferenceEquals(other, this))
                    {
                        EngineLog.Error("A routine cannot wait for itself; it resumes next frame instead");
                        SetWait(RoutineWait.NextFrame, clock.FrameCount + 1);
                        return;
                    }
                    if (!other.IsRunning) continue;
                    Wait = RoutineWait.Routine;
                    Awaited = other;
                    (other._waiters ??= new List<RoutineHandle>(1)).Add(this);
                    return;
                case IEnumerator nested:
                    (_outer ??= new List<IEnumerator>(2)).Add(_top);
                    _top = nested;
                    continue;
                default:
                    SetWait(RoutineWait.NextFrame, clock.FrameCount + 1);
                    return;
            }
        }
    }

    private void SetWait(RoutineWait wait, int resumeFrame)
    {
        Wait = wait;
        ResumeFrame = resumeFrame;
    }

    private void End()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Wait = RoutineWait.None;
        Custom = null;
        Awaited = null;
        Host.Routines?.Remove(this);
        var world = Host.SceneObjectOrNull?.World;
        world?.RemoveRoutine(this);
        if (_executing) _disposePending = true;
        else DisposeIterators();

        var waiters = _waiters;
        _waiters = null;
        if (waiters is null) return;
        // Waiters go on right away when this ends inside a routine pass; otherwise in the next pass.
        bool inPass = world is not null && world.InRoutinePass;
        foreach (var w in waiters)
            if (inPass && w.IsRunning && ReferenceEquals(w.Awaited, this)) w.Resume(world!);
    }

    private void DisposeIterators()
    {
        _disposePending = false;
        DisposeOne(_top);
        if (_outer is null) return;
        for (int i = _outer.Count - 1; i >= 0; i--) DisposeOne(_outer[i]);
        _outer.Clear();
    }

    private static void DisposeOne(IEnumerator e)
    {
        if (e is not IDisposable d) return;
        try
        {
            d.Dispose();
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
    }
}
