using System.Collections;
using Engine;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// The development switch's rewarded videos: a video is always ready; showing one puts a
/// placeholder screen up for 2 s, then rewards the placement once and closes. With failing shows
/// every show is reported failed on the next frame instead.
/// </summary>
public sealed class DevRewardedVideos(bool failShows = false) : IRewardedVideoService
{
    public const float PlaceholderSeconds = 2f;
    public const string PlaceholderTextKey = PlatformTexts.DevVideoPlaceholder;

    private IRewardedVideoEvents? _events;

    /// <summary>How many placeholder screens were shown (each video once).</summary>
    public int Shown { get; private set; }

    public void Start(IRewardedVideoEvents events) => _events = events;

    public bool IsRewardedVideoAvailable => _events is not null;

    public bool IsOfferwallAvailable => false;

    public void ShowRewardedVideo(string placement)
    {
        if (_events is not { } events) throw new InvalidOperationException("The test videos were not started");
        Core.StartGlobalCoroutine(failShows ? Fail(events) : Play(events, placement));
    }

    private static IEnumerator Fail(IRewardedVideoEvents events)
    {
        yield return null;
        events.OnRewardedVideoAdShowFailed("the test videos fail every show");
    }

    private IEnumerator Play(IRewardedVideoEvents events, string placement)
    {
        Shown++;
        Ui.Get<WaiterScreenController>()?.Show(TextManager.ParseAndFormat(PlaceholderTextKey), false);
        Log.Info(LogChannels.Monetization, "test video placeholder shown for {0}", placement);
        events.OnRewardedVideoAdOpened();
        yield return new WaitForRealSeconds(PlaceholderSeconds);
        events.OnRewardedVideoAdRewarded(placement, 1);
        events.OnRewardedVideoAdClosed();
    }

    public void ShowOfferwall() => throw new InvalidOperationException("The test videos have no offer wall");

    public void OnAppPaused(bool paused)
    {
    }
}
