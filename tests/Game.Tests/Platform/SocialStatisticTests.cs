/*
 * Checks when the social id reaches StatisticManager.Instance, the shared manager that the root
 * object writes to and that passes events to its controllers. A test attaches a token-holding
 * platform to the root with SetFacebookPlatform, runs Init or Logout, then reads LocalSocialUserId
 * or the fbID entry of a recorded event. Attaching and signing in may come in either order, and
 * each order has its own test.
 */
using Engine;
using Game.Tests.Shell;
using Korv;

namespace Game.Tests.Platform;

/// <summary>The root object hands the signed-in social user's id to the custom-event controllers and takes it back on sign-out.</summary>
public sealed class SocialStatisticTests : IDisposable
{
    private readonly World _world = World.CreateForTests();
    private readonly BareRoot _root = new();

    /// <summary>
    /// The root was created after the world, so it is released first, while the world still exists.
    /// </summary>
    public void Dispose()
    {
        _root.Dispose();
        _world.Dispose();
    }

    private sealed class RecordingController : StatisticController
    {
        public List<EventParams> Sent { get; } = [];

        protected override void CustomEvent(string eventName, string? st1, string? st2, string? st3, string? v, string? l, EventParams data) => Sent.Add(data);
    }

    /// <summary>A web API that knows the stored token's user, "u-31" (or an account without an id).</summary>
    private sealed class TokenApi(string userJson) : ISocialWebApi
    {
        public bool HasAddress => true;

        /// <summary>
        /// Only the id query gets the user; other paths get an empty object. The task is already
        /// complete, so awaiting it does not suspend, and the tests can assert on the line after
        /// Init.
        /// </summary>
        public Task<SocialWebAnswer> Get(string pathAndQuery) =>
            Task.FromResult(new SocialWebAnswer(null, pathAndQuery.StartsWith("me?fields=id", StringComparison.Ordinal) ? userJson : "{}", null));

        public Task<SocialWebAnswer> PostForm(string pathAndQuery, IReadOnlyList<KeyValuePair<string, string>> fields) =>
            Task.FromResult(new SocialWebAnswer(null, "{}", null));
    }

    /// <summary>
    /// The controller is new, so Start(false) has no held event to discard; from here on an event
    /// goes straight into Sent.
    /// </summary>
    private static RecordingController StartedController()
    {
        var controller = new RecordingController { SendEvents = true };
        StatisticManager.Instance.AddController(controller);
        controller.Start(false);
        return controller;
    }

    /// <summary>
    /// The token must be set before Init, which signs in from it. Its text is arbitrary, since
    /// TokenApi does not look at it.
    /// </summary>
    private static FacebookPlatformStandalone WithToken(string userJson)
    {
        var platform = new FacebookPlatformStandalone(new TokenApi(userJson), null, "device-1");
        platform.localUser.Token = "t";
        return platform;
    }

    [Fact]
    public void A_sign_in_hands_the_id_to_the_controllers_and_a_sign_out_clears_it()
    {
        RecordingController controller = StartedController();
        FacebookPlatformStandalone platform = WithToken("{\"id\":\"u-31\"}");
        _root.Core.SetFacebookPlatform(platform);
        // Attached but not yet signed in: this event must go out without fbID, which shows that
        // attaching alone reports no user.
        StatisticManager.Instance.SendCustomEvent("before", null, null, null, null, null, null);

        platform.Init(null);
        Assert.True(platform.IsLoggedIn);
        StatisticManager.Instance.SendCustomEvent("signed_in", null, null, null, null, null, null);

        platform.Logout(null);
        StatisticManager.Instance.SendCustomEvent("signed_out", null, null, null, null, null, null);

        Assert.Equal(3, controller.Sent.Count);
        Assert.DoesNotContain("fbID", controller.Sent[0].Keys);
        Assert.Equal("u-31", controller.Sent[1]["fbID"]);
        Assert.DoesNotContain("fbID", controller.Sent[2].Keys);
        Assert.Null(StatisticManager.Instance.LocalSocialUserId);
    }

    [Fact]
    public void A_platform_already_signed_in_is_reported_at_once_and_the_roots_end_clears_it()
    {
        // The sign-in is over before the root sees the platform, so the id can only come from the
        // state the platform already holds.
        FacebookPlatformStandalone platform = WithToken("{\"id\":\"u-31\"}");
        platform.Init(null);
        _root.Core.SetFacebookPlatform(platform);
        Assert.Equal("u-31", StatisticManager.Instance.LocalSocialUserId);

        // A controller added after the sign-in reports the same user.
        RecordingController late = StartedController();
        StatisticManager.Instance.SendCustomEvent("e", null, null, null, null, null, null);
        Assert.Equal("u-31", Assert.Single(late.Sent)["fbID"]);

        // There is no Logout here: destroying the root's scene object must clear the id by itself.
        SceneObject.DestroyImmediate(_root.Core.SceneObject);
        Assert.Null(StatisticManager.Instance.LocalSocialUserId);
    }

    [Fact]
    public void A_replaced_platform_no_longer_reaches_the_statistics()
    {
        FacebookPlatformStandalone first = WithToken("{\"id\":\"u-31\"}");
        _root.Core.SetFacebookPlatform(first);
        _root.Core.SetFacebookPlatform(WithToken("{\"id\":\"u-32\"}"));
        // The second platform is never initialised, so a non-null id could only be u-31, leaking
        // from the replaced one.
        first.Init(null);
        Assert.Null(StatisticManager.Instance.LocalSocialUserId);
    }
}
