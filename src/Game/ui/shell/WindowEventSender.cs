using Engine;

namespace Korv.UserInterface;

/// <summary>
/// Tells statistics which page of a window the player looked at: a page counts once it has stayed
/// open for <see cref="TIME_TO_SEND_PAGE_OPEN_EVENT"/> seconds; leaving it sooner sends nothing.
/// </summary>
public sealed class WindowEventSender : Behaviour
{
    public const float TIME_TO_SEND_PAGE_OPEN_EVENT = 3f;

    private float _panelViewingTime;
    private bool _timerStarted;
    private string _pageName = "";
    private string _windowName = "";

    public bool TimerStarted => _timerStarted;

    public float PanelViewingTime => _panelViewingTime;

    /// <summary>Starts timing a page; a page already being timed is replaced, its time kept running.</summary>
    public void StartEventTimer(string windowName, string pageName)
    {
        _windowName = windowName ?? "";
        _pageName = pageName ?? "";
        _timerStarted = true;
    }

    public void StopEventTimer()
    {
        _timerStarted = false;
        _panelViewingTime = 0f;
    }

    protected override void Update()
    {
        if (!_timerStarted) return;
        _panelViewingTime += Time.DeltaTime;
        if (_panelViewingTime <= TIME_TO_SEND_PAGE_OPEN_EVENT) return;
        StopEventTimer();
        Core.PlayerProfile?.StatisticProvider?.WindowPageOpenEvent(_windowName, _pageName);
    }
}
