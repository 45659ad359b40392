using Korv.UserInterface;

namespace Korv;

public sealed partial class Core
{
    /// <summary>
    /// The ads service rewarded videos come from (the program's development video switch sets a
    /// test provider before start-up); unset, there is none and no video is offered.
    /// </summary>
    public static Func<IRewardedVideoService>? RewardedVideoService { get; set; }

    /// <summary>What a video needs of the running game.</summary>
    private sealed class VideoHost(Core core) : IVideoHost
    {
        public bool InternetReachable => Engine.Application.IsInternetReachable;

        public void ShowWaiter() => Ui.Get<WaiterScreenController>()?.Show(true);

        public void HideWaiter() => Ui.Get<WaiterScreenController>()?.Hide();

        public void Alert(string titleKey, string textKey, params object?[] args) =>
            Ui.Get<ModalController>()?.Alert(titleKey, TextManager.ParseAndFormat(textKey, args), null);

        public void RequestCommit() => core._client?.RequestProfileCommit(0);
    }
}
