/*
 * Tests the desktop sign-in platform, from its stored token to the requests it makes and the
 * callbacks it answers. ScriptedApi stands in for the web: it records each request and either
 * answers immediately or leaves a task open for the test to complete in an order of its choosing.
 * Replies reach the platform through coroutines, so Frames has to run before their effects are
 * checked. The token lives in the shared preferences, and a second platform built over them acts
 * like a new start of the game.
 */
using Engine;
using Korv;
using OstrelLog;

namespace Game.Tests.Platform;

/// <summary>The desktop social platform: the stored token, the web API of the settings, and the answers it gives at once.</summary>
public sealed class SocialPlatformTests : IDisposable
{
    /// <summary>
    /// A distinctive text, so that searching the preferences and the log for it shows whether the
    /// token leaked in plain form.
    /// </summary>
    private const string Token = "secret-token-123";
    private readonly World _world = World.CreateForTests();
    private readonly RoutineHost _routines;

    public SocialPlatformTests()
    {
        Preferences.Store = new InMemoryPreferenceStore();
        _routines = RoutineHost.Create();
    }

    public void Dispose() => World.CreateForTests();

    /// <summary>A web API whose answers the test releases; every request is kept.</summary>
    private sealed class ScriptedApi(bool hasAddress = true) : ISocialWebApi
    {
        public readonly List<string> Requests = [];
        public readonly Dictionary<string, TaskCompletionSource<SocialWebAnswer>> Pending = [];
        /// <summary>
        /// Returning null leaves the request pending, which is the default; any other value
        /// completes it straight away.
        /// </summary>
        public Func<string, SocialWebAnswer?> Answer = _ => null;

        public bool HasAddress => hasAddress;

        /// <summary>
        /// Pending is keyed by the full path and query, so asking for the same path twice replaces
        /// the earlier source, and the first task could no longer be completed through the
        /// dictionary.
        /// </summary>
        public Task<SocialWebAnswer> Get(string pathAndQuery)
        {
            Requests.Add(pathAndQuery);
            if (Answer(pathAndQuery) is { } ready) return Task.FromResult(ready);
            var pending = new TaskCompletionSource<SocialWebAnswer>();
            Pending[pathAndQuery] = pending;
            return pending.Task;
        }

        /// <summary>
        /// Posts share the list and answers of Get, so a check for no requests covers both; the
        /// form fields are dropped.
        /// </summary>
        public Task<SocialWebAnswer> PostForm(string pathAndQuery, IReadOnlyList<KeyValuePair<string, string>> fields) => Get(pathAndQuery);
    }

    private void Frames(int count = 10)
    {
        for (int i = 0; i < count; i++) _world.Step(0.1f);
    }

    /// <summary>
    /// Every call uses the same device id, so a token written by one platform can be read by the
    /// next.
    /// </summary>
    private FacebookPlatformStandalone Platform(ISocialWebApi api) => new(api, _routines, "device-1");

    [Fact]
    public void Without_an_address_nothing_is_requested_and_every_answer_comes_at_once()
    {
        var api = new ScriptedApi(hasAddress: false);
        FacebookPlatformStandalone platform = Platform(api);
        platform.localUser.Token = Token;
        bool? initialised = null, signedIn = null, friends = null;
        platform.Init(ok => initialised = ok);
        platform.localUser.Authenticate(ok => signedIn = ok);
        platform.localUser.LoadFriends(ok => friends = ok);
        FacebookPlatform.FacebookUser[]? selected = null, loaded = null;
        platform.localUser.SelectFriends(users => selected = users);
        platform.LoadUsers(["7", "8"], users => loaded = users);
        // Gives a request started late the chance to appear before the list is checked for being
        // empty.
        Frames();
        Assert.Empty(api.Requests);
        // Init succeeds without an address, since having no service is not an error, while signing
        // in and loading friends report false. Asked users still come back, carrying their ids.
        Assert.Equal((true, false, false), (initialised, signedIn, friends));
        Assert.Empty(selected!);
        Assert.Equal(["7", "8"], loaded!.Select(u => u.id));
        Assert.False(platform.IsLoggedIn);
    }

    [Fact]
    public void Users_come_back_in_the_order_asked_and_no_ids_answer_at_once()
    {
        var api = new ScriptedApi();
        FacebookPlatformStandalone platform = Platform(api);
        platform.localUser.Token = Token;
        FacebookPlatform.FacebookUser[]? none = null;
        platform.LoadUsers([], users => none = users);
        Assert.Empty(none!);

        FacebookPlatform.FacebookUser[]? loaded = null;
        int answers = 0;
        // Counting the calls makes sure that the callback waits for all three users and does not
        // fire once per reply.
        platform.LoadUsers(["1", "2", "3"], users => { loaded = users; answers++; });
        Frames(2);
        // All three requests are open together, which is what allows the replies to arrive out of
        // order.
        Assert.Equal(3, api.Pending.Count);
        // The answers arrive last first.
        foreach (string id in new[] { "3", "2", "1" })
        {
            api.Pending.Single(p => p.Key.StartsWith(id + "?", StringComparison.Ordinal)).Value.SetResult(new SocialWebAnswer(null, "{\"name\":\"N" + id + "\"}", null));
            Frames(2);
        }
        Assert.Equal(1, answers);
        Assert.Equal(["1", "2", "3"], loaded!.Select(u => u.id));
        Assert.Equal(["N1", "N2", "N3"], loaded!.Select(u => u.userName));
    }

    [Fact]
    public void The_token_is_kept_enciphered_a_plain_one_is_still_read_and_a_rejected_one_is_dropped()
    {
        // The rejection repeats the token in its message, as a real service might.
        var api = new ScriptedApi { Answer = _ => new SocialWebAnswer("401", "{\"error\":\"" + Token + " is invalid\"}", null) };
        FacebookPlatformStandalone platform = Platform(api);
        platform.localUser.Token = Token;
        string stored = Preferences.GetString(FacebookPlatformStandalone.TokenPref, "");
        Assert.DoesNotContain(Token, stored, StringComparison.Ordinal);
        // A fresh platform must recover the original token from the enciphered text, which shows
        // that it was not merely made unreadable.
        Assert.Equal(Token, Platform(api).localUser.Token);

        Preferences.SetString(FacebookPlatformStandalone.TokenPref, "plain-old-token");
        Assert.Equal("plain-old-token", Platform(api).localUser.Token);

        // Written again so that the rejection starts from the plain form, whatever the read above
        // did to the stored value.
        Preferences.SetString(FacebookPlatformStandalone.TokenPref, "plain-old-token");
        FacebookPlatformStandalone rejected = Platform(api);
        rejected.Init(null);
        Frames();
        // A token the service refused has to leave the preferences too, or each start would try it
        // again.
        Assert.False(Preferences.HasKey(FacebookPlatformStandalone.TokenPref));
        Assert.False(rejected.IsLoggedIn);
    }

    [Fact]
    public void A_verified_token_signs_in_binds_nothing_without_an_id_and_never_reaches_the_log()
    {
        // Capturing starts before the platform is built, so messages from its first steps are
        // included.
        using var log = new LogCapture();
        var api = new ScriptedApi
        {
            Answer = path => path.StartsWith("me?fields=id", StringComparison.Ordinal) ? new SocialWebAnswer(null, "{\"id\":\"555\"}", null)
                : path.StartsWith("me?fields=name", StringComparison.Ordinal) ? new SocialWebAnswer("500", "failed for " + Token, null)
                : path.StartsWith("me/picture", StringComparison.Ordinal) ? new SocialWebAnswer(null, "", [1, 2, 3])
                : new SocialWebAnswer(null, "{}", null),
        };
        FacebookPlatformStandalone platform = Platform(api);
        platform.localUser.Token = Token;
        platform.Init(null);
        Frames();
        // The name request failed with a 500, yet the sign-in stands: the verified id decides it.
        Assert.True(platform.IsLoggedIn);
        Assert.Equal("555", platform.localUser.id);
        // Requests carry the token in their address, so logging a raw path would give it away just
        // as the failing name reply would.
        Assert.All(api.Requests, r => Assert.Contains("access_token=", r, StringComparison.Ordinal));
        // Guards the next check, which would pass on an empty log without proving anything.
        Assert.NotEmpty(log.Records);
        Assert.DoesNotContain(log.Records, r => r.Line.Contains(Token, StringComparison.Ordinal));
        Assert.Contains(log.Records, r => r.Level == LogLevel.Error && r.Line.Contains("Cannot update user name", StringComparison.Ordinal));

        // Logging out must clear the stored token as well as the signed-in state.
        platform.Logout(null);
        Assert.False(platform.IsLoggedIn);
        Assert.False(Preferences.HasKey(FacebookPlatformStandalone.TokenPref));
    }
}
