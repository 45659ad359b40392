/*
 * Wraps one social network: an HTTP transport that turns listed failures into answer values, an
 * abstract platform with the shared sign-in and friend sequence, and a desktop variant that lives
 * on a stored access token. On the desktop, Init verifies that token, and only this marks the
 * local user as signed in; the listeners of LocalUserChanged are told next, and then name and
 * picture are fetched. Requests finish on pool threads, while routines poll them and run the
 * callbacks where the routine is stepped. The token and the signed-in flag of the local user
 * decide whether a request is made.
 */
using System.Collections;
using System.Net.Http;
using System.Text.Json;
using Engine;

namespace Korv;

/// <summary>One answer of the social network's web API: its body, or the error that stopped it.</summary>
public readonly record struct SocialWebAnswer(string? Error, string? Text, byte[]? Bytes);

/// <summary>The social network's web API as the desktop variant uses it: plain GETs and form POSTs on paths of its address.</summary>
public interface ISocialWebApi
{
    /// <summary>Whether an address is set; without one no request is made.</summary>
    bool HasAddress { get; }

    /// <summary>
    /// Callers take a null Error as success, so an implementation reports a failed request in the
    /// answer instead of throwing.
    /// </summary>
    Task<SocialWebAnswer> Get(string pathAndQuery);

    /// <summary>
    /// Follows the same rule as Get: the outcome is read from Error, and a response body may come
    /// along with an error.
    /// </summary>
    Task<SocialWebAnswer> PostForm(string pathAndQuery, IReadOnlyList<KeyValuePair<string, string>> fields);
}

/// <summary>The web API over HTTP at the address of the build's settings.</summary>
public sealed class HttpSocialWebApi : ISocialWebApi
{
    /// <summary>
    /// One client serves all instances, so connections are reused. A request that exceeds 20
    /// seconds ends in a TaskCanceledException, which Get and PostForm turn into an error answer.
    /// </summary>
    private static readonly HttpClient s_http = new() { Timeout = TimeSpan.FromSeconds(20) };
    /// <summary>
    /// Null when the given text is not an absolute http or https address; HasAddress and both
    /// request methods depend on that.
    /// </summary>
    private readonly Uri? _address;

    /// <summary>
    /// A relative path, a null text or another scheme such as ftp leaves the address null instead
    /// of throwing, which switches the web API off.
    /// </summary>
    public HttpSocialWebApi(string? address) =>
        _address = Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) && uri.Scheme is "https" or "http" ? uri : null;

    public bool HasAddress => _address is not null;

    /// <summary>
    /// The path is resolved against the address by the Uri rules: with an address path "/v1/" the
    /// path "me" becomes "/v1/me", but with "/v1" it becomes "/me", since the last segment is
    /// replaced.
    /// </summary>
    public async Task<SocialWebAnswer> Get(string pathAndQuery)
    {
        if (_address is null) return new SocialWebAnswer("no web API address", null, null);
        // The Uri is built inside the try so that a malformed path also ends as an error answer.
        try
        {
            using HttpResponseMessage response = await s_http.GetAsync(new Uri(_address, pathAndQuery)).ConfigureAwait(false);
            // The body is read before the status is looked at, because a refused request often
            // explains itself there.
            byte[] bytes = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            string text = System.Text.Encoding.UTF8.GetString(bytes);
            // Success carries both text and raw bytes, the bytes being needed for pictures. A
            // refusal puts the status number in Error, for example "404", keeps the body in Text
            // and leaves Bytes null.
            return response.IsSuccessStatusCode ? new SocialWebAnswer(null, text, bytes) : new SocialWebAnswer(((int)response.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture), text, null);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or UriFormatException)
        {
            // Covers connection failures, the timeout and bad paths; no body exists in these
            // cases, so only the message is returned.
            return new SocialWebAnswer(e.Message, null, null);
        }
    }

    /// <summary>
    /// Sends the fields form-encoded in the body, while the query part of the path stays in the
    /// address. The path is resolved as in Get.
    /// </summary>
    public async Task<SocialWebAnswer> PostForm(string pathAndQuery, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        if (_address is null) return new SocialWebAnswer("no web API address", null, null);
        try
        {
            using var content = new FormUrlEncodedContent(fields);
            using HttpResponseMessage response = await s_http.PostAsync(new Uri(_address, pathAndQuery), content).ConfigureAwait(false);
            string text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            // Bytes stays null even on success, since callers of a post read only the text.
            return response.IsSuccessStatusCode ? new SocialWebAnswer(null, text, null) : new SocialWebAnswer(((int)response.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture), text, null);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or UriFormatException)
        {
            return new SocialWebAnswer(e.Message, null, null);
        }
    }
}

/// <summary>
/// The game's wrapper around one social network: signing in, the player's name, picture and id,
/// the friends who play, other users' names and pictures, and posts to the player's feed.
/// </summary>
public abstract class FacebookPlatform
{
    public const bool IsSharingEnabled = false;
    public const string AppLinkCaption = "Korv";
    public static readonly string InviteFilter = "app_non_users";

    /// <summary>A user of the social network.</summary>
    public class FacebookUser
    {
        public string? userName;
        public string? id;
        /// <summary>
        /// Set for entries read from the friend list; a user made by LoadUser keeps false.
        /// </summary>
        public bool isFriend;
        /// <summary>
        /// UpdateUserImage fills this for the local user. LoadUserImage stores nothing here and
        /// hands the picture to its callback.
        /// </summary>
        public Texture2D? image;
    }

    /// <summary>The signed-in user.</summary>
    public abstract class FacebookLocalUser : FacebookUser
    {
        public static readonly string[] Permissions = ["public_profile", "user_friends"];
        public const string FRIEND_SELECTOR_MSG = "Come and Play This Game!";
        public const string FRIEND_SELECTOR_TITLE = "My Game Invitation For Facebook Friend";

        /// <summary>
        /// Replaced as a whole by a successful load and emptied at logout; it starts empty, so
        /// readers need no null check.
        /// </summary>
        protected FacebookUser[] _friends = [];
        protected bool _authenticated;

        public abstract string? Token { get; set; }

        /// <summary>
        /// Hands out the array itself, not a copy. A reload puts a new array in its place, so one
        /// fetched earlier keeps its old content.
        /// </summary>
        public FacebookUser[] friends => _friends;

        public abstract void UpdateUserName();

        public abstract void UpdateUserImage();

        public abstract void SelectFriends(Action<FacebookUser[]>? callback);

        public abstract void Logout();

        /// <summary>
        /// Implementations must call back exactly once, on failure too, because AuthAndLoadFriends
        /// passes that promise on to its own caller.
        /// </summary>
        public abstract void Authenticate(Action<bool>? callback);

        public abstract void LoadFriends(Action<bool>? callback);

        public virtual bool authenticated => _authenticated;

        public abstract bool underage { get; }
    }

    /// <summary>The game's web page every posted link points to.</summary>
    public string AppLink { get; set; } = string.Empty;

    public abstract FacebookLocalUser localUser { get; }

    /// <summary>Whether the local user is signed in.</summary>
    public bool IsLoggedIn => localUser.authenticated;

    /// <summary>The signed-in user's picture, or null.</summary>
    public Texture2D? LocalUserImage => IsLoggedIn ? localUser.image : null;

    public abstract string? CurrentToken { get; }

    /// <summary>Raised when the local user signs in or out, with the signed-in user's id (null: nobody, or no id).</summary>
    public event Action<string?>? LocalUserChanged;

    /// <summary>The signed-in user's id, or null when nobody is signed in or the account has no id.</summary>
    public string? SignedInUserId => IsLoggedIn && !string.IsNullOrEmpty(localUser.id) ? localUser.id : null;

    /// <summary>Tells the listeners who is signed in now; called after every sign-in and sign-out.</summary>
    protected void ReportLocalUser() => LocalUserChanged?.Invoke(SignedInUserId);

    public abstract void Init(Action<bool>? callback);

    /// <summary>
    /// On success the listeners of LocalUserChanged hear of it before the caller's callback runs; a
    /// failure raises no event.
    /// </summary>
    public void Authenticate(FacebookLocalUser user, Action<bool>? callback) => user.Authenticate(success =>
    {
        if (success) ReportLocalUser();
        callback?.Invoke(success);
    });

    public void LoadFriends(FacebookLocalUser user, Action<bool>? callback) => user.LoadFriends(callback);

    public void SelectFriends(FacebookLocalUser user, Action<FacebookUser[]>? callback) => user.SelectFriends(callback);

    /// <summary>
    /// The local user is signed out first, so that SignedInUserId is already null when the
    /// listeners are told. The profile's binding is removed by storing an empty id.
    /// </summary>
    public void Logout(PlayerProfile? profile)
    {
        localUser.Logout();
        profile?.SetSocialId(SocialNetwork.Facebook, "");
        ReportLocalUser();
    }

    /// <summary>Signs in, reports the connection, binds the id, then loads the friends who play; the callback comes once either way.</summary>
    public virtual void AuthAndLoadFriends(PlayerProfile? profile, Action? callback)
    {
        localUser.Authenticate(success =>
        {
            if (!success)
            {
                // The caller is answered on failure as well; otherwise whatever waits for the
                // sign-in would never go on.
                callback?.Invoke();
                return;
            }
            ReportLocalUser();
            profile?.StatisticProvider?.FacebookConnectedEvent();
            profile?.TaskManager?.FacebookLogin();
            // An account without an id is never bound to the profile.
            if (!string.IsNullOrEmpty(localUser.id)) profile?.SetSocialId(SocialNetwork.Facebook, localUser.id);
            // Loading starts only after the id was offered to the profile, so the friends reach a
            // profile that already knows its account.
            localUser.LoadFriends(loaded =>
            {
                // A failed load leaves the friends known to the profile untouched instead of
                // replacing them with an empty list.
                if (loaded)
                {
                    // Friends without an id cannot be matched to players and are left out.
                    profile?.UpdatePlayingFacebookFriends([.. localUser.friends.Select(f => f.id).Where(id => !string.IsNullOrEmpty(id)).Select(id => id!)]);
                }
                callback?.Invoke();
            });
        });
    }

    /// <summary>
    /// An implementation has to answer for each id, even when loading fails, since LoadUsers counts
    /// the answers.
    /// </summary>
    public abstract void LoadUser(string id, Action<FacebookUser> callback);

    public abstract void LoadUserImage(string id, Action<bool, Texture2D?> callback);

    public void PostFeed(string linkName, string linkDescription, string picture, Action<bool>? callback) =>
        PostFeed(AppLink, linkName, AppLinkCaption, linkDescription, picture, callback);

    public abstract void PostFeed(string link, string linkName, string linkCaption, string linkDescription, string picture, Action<bool>? callback);

    /// <summary>Loads each user; answers once with them in the order of the ids asked (at once for no ids).</summary>
    public void LoadUsers(string[]? ids, Action<FacebookUser[]>? callback)
    {
        if (ids is null || ids.Length == 0)
        {
            callback?.Invoke([]);
            return;
        }
        // One slot per asked id keeps the order, and an id asked twice gets two slots.
        var users = new FacebookUser?[ids.Length];
        int collected = 0;
        for (int i = 0; i < ids.Length; i++)
        {
            // A for loop has one variable shared by its lambdas; without this copy a late answer
            // would see i equal to ids.Length and write outside the array.
            int index = i;
            LoadUser(ids[i], user =>
            {
                // A second answer for the same slot must not be counted, or the callback could run
                // while another slot is still null.
                if (users[index] is not null) return;
                users[index] = user;
                // Answers may come in any order: for three ids answered third, first, second, the
                // last answer brings the count to 3 and the users go out first, second, third.
                if (++collected == ids.Length) callback?.Invoke([.. users.Select(u => u!)]);
            });
        }
    }
}

/// <summary>
/// The desktop's social network: it talks to the web API at the address of the build's settings
/// with an access token kept (enciphered) in the preferences under "fb_standalone_token". Without
/// an address or a token it makes no request. It has no interactive sign-in: authenticating
/// answers false at once and the invitation answers no friends at once.
/// </summary>
public sealed class FacebookPlatformStandalone : FacebookPlatform
{
    public const string TokenPref = "fb_standalone_token";
    /// <summary>
    /// Marks a stored value as enciphered. A value without it is taken as the token itself.
    /// </summary>
    private const string ProtectedPrefix = "enc1:";
    /// <summary>
    /// How long a routine pauses between two looks at a running request; used only with a routine
    /// host.
    /// </summary>
    private const float PollSeconds = 0.05f;

    private readonly LocalUser _localUser;
    private readonly ISocialWebApi _api;
    /// <summary>
    /// Null makes Run work through the requests on the calling thread, blocking it until they end.
    /// </summary>
    private readonly ICoroutineController? _routines;
    private readonly string _tokenKey;

    public FacebookPlatformStandalone(ISocialWebApi api, ICoroutineController? routines, string deviceId)
    {
        _api = api ?? throw new ArgumentNullException(nameof(api));
        _routines = routines;
        // The device id is part of the key, so the same id has to be passed at each start for a
        // stored token to be read back.
        _tokenKey = "korv-social:" + deviceId;
        _localUser = new LocalUser(this);
    }

    public override FacebookLocalUser localUser => _localUser;

    public override string? CurrentToken => _localUser.Token;

    /// <summary>
    /// The true in the callback says nothing about a sign-in. With a routine host the check may
    /// still be running by then, so LocalUserChanged is what tells when a user is signed in.
    /// </summary>
    public override void Init(Action<bool>? callback)
    {
        Run(VerifyToken());
        callback?.Invoke(true);
    }

    // Answers arrive on pool threads; routines poll them on the main thread.
    private void Run(IEnumerator routine)
    {
        if (_routines is not null)
        {
            _routines.DoStartCoroutine(routine);
            return;
        }
        // Without a routine host the requests run to their end here, nested routines included.
        var stack = new Stack<IEnumerator>();
        // The stack imitates nested coroutines: VerifyToken yields a Request, which is pushed and
        // run to its end, then popped, and VerifyToken goes on behind its yield.
        stack.Push(routine);
        while (stack.Count > 0)
        {
            IEnumerator top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }
            // A yielded routine must finish before its parent moves on. A yielded task is waited
            // for; HttpSocialWebApi awaits with ConfigureAwait(false), so its continuations do not
            // need the thread blocked here.
            if (top.Current is IEnumerator nested) stack.Push(nested);
            else if (top.Current is Task task) task.Wait();
        }
    }

    /// <summary>
    /// Takes a delegate rather than a task so that nothing is sent before the routine is stepped
    /// and the address checked.
    /// </summary>
    private IEnumerator Request(Func<Task<SocialWebAnswer>> start, Action<SocialWebAnswer> done)
    {
        // Here done is not called at all, which is why callers with a callback check HasAddress
        // themselves first.
        if (!_api.HasAddress) yield break;
        Task<SocialWebAnswer> task = start();
        while (!task.IsCompleted) yield return _routines is null ? task : new WaitForRealSeconds(PollSeconds);
        // A faulted or cancelled task also becomes an error answer, so done sees one form of
        // failure; GetBaseException unwraps the message from the AggregateException.
        done(task.IsCompletedSuccessfully ? task.Result : new SocialWebAnswer(task.Exception?.GetBaseException().Message ?? "cancelled", null, null));
    }

    /// <summary>
    /// Gives null for malformed text, a root that is no object, a missing property or a value that
    /// is not a string: {"id":"12"} gives "12", {"id":12} gives null. A null text is parsed as
    /// empty and ends in the catch.
    /// </summary>
    private static string? ReadString(string? json, string name)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(json ?? "");
            return document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty(name, out JsonElement value)
                && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>A text for the log with the access token taken out (it is a credential).</summary>
    internal string Safe(string? text)
    {
        string token = _localUser.Token ?? "";
        // An empty token must not reach Replace, which throws on an empty search text.
        if (string.IsNullOrEmpty(text) || token.Length == 0) return text ?? "";
        // Both forms are replaced because Query puts the escaped one into the path: a token "a b"
        // would appear there as "a%20b".
        return text.Replace(token, "***", StringComparison.Ordinal).Replace(Uri.EscapeDataString(token), "***", StringComparison.Ordinal);
    }

    /// <summary>
    /// The path must end with "access_token=", as the escaped token is simply appended.
    /// </summary>
    private string Query(string path) => path + Uri.EscapeDataString(_localUser.Token ?? "");

    private IEnumerator VerifyToken()
    {
        if (string.IsNullOrEmpty(_localUser.Token) || !_api.HasAddress) yield break;
        // A default answer has a null Error and would read as success; the address check above
        // makes sure that Request overwrites it.
        SocialWebAnswer check = default;
        yield return Request(() => _api.Get(Query("me?&access_token=")), a => check = a);
        if (check.Error is not null)
        {
            // Assigned through the property, so the stored preference is deleted along with the
            // value in memory.
            _localUser.Token = "";
            yield break;
        }
        SocialWebAnswer id = default;
        yield return Request(() => _api.Get(Query("me?fields=id&access_token=")), a => id = a);
        string? userId = id.Error is null ? ReadString(id.Text, "id") : null;
        // Without an id nobody is signed in, but the token stays stored.
        if (string.IsNullOrEmpty(userId))
        {
            Log.Error(LogChannels.UI, "Cannot update user id. Error: " + Safe(id.Error ?? "no id in the answer"));
            yield break;
        }
        // This must precede the next calls: ReportLocalUser reads the id and the flag, and both
        // updates return at once for a user who is not signed in.
        _localUser.SetSignedIn(userId);
        ReportLocalUser();
        _localUser.UpdateUserName();
        _localUser.UpdateUserImage();
    }

    public override void LoadUser(string id, Action<FacebookUser> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var user = new FacebookUser { id = id };
        // With nothing to ask or no means to ask it, the caller gets a user that has only the id.
        if (!_api.HasAddress || string.IsNullOrEmpty(id) || string.IsNullOrEmpty(_localUser.Token))
        {
            callback(user);
            return;
        }
        Run(Request(() => _api.Get(Uri.EscapeDataString(id) + Query("?fields=name&access_token=")), answer =>
        {
            if (answer.Error is null) user.userName = ReadString(answer.Text, "name");
            else Log.Error(LogChannels.UI, "Cannot load user. Error: " + Safe(answer.Error));
            // Called after an error too, with userName still null, since LoadUsers needs one
            // answer per id.
            callback(user);
        }));
    }

    public override void LoadUserImage(string id, Action<bool, Texture2D?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (string.IsNullOrEmpty(id) || !_api.HasAddress || string.IsNullOrEmpty(_localUser.Token))
        {
            callback(false, null);
            return;
        }
        Run(Request(() => _api.Get(Uri.EscapeDataString(id) + Query("/picture?access_token=")), answer =>
        {
            // Bytes that cannot be decoded count as a failure just like an error answer; the id in
            // the name tells the textures apart.
            Texture2D? picture = answer.Error is null && answer.Bytes is { } bytes ? LoaderJobHttp<Texture2D>.Decode(bytes, "social_user_" + id) : null;
            if (picture is null) Log.Error(LogChannels.UI, "Cannot load user picture. Error: " + Safe(answer.Error ?? "not a picture"));
            callback(picture is not null, picture);
        }));
    }

    public override void PostFeed(string link, string linkName, string linkCaption, string linkDescription, string picture, Action<bool>? callback)
    {
        // A stored token is not enough here: the user must have passed VerifyToken.
        if (!_api.HasAddress || !_localUser.authenticated)
        {
            callback?.Invoke(false);
            return;
        }
        Run(PostFeedRoutine(link, linkName, linkCaption, linkDescription, picture, callback));
    }

    private IEnumerator PostFeedRoutine(string link, string name, string caption, string description, string picture, Action<bool>? callback)
    {
        yield return Request(() => _api.Get(Query("me/permissions?access_token=")), _ => { });
        // Null texts are sent as empty fields, and the picture goes under "source".
        KeyValuePair<string, string>[] fields =
        [
            new("name", name ?? ""), new("caption", caption ?? ""), new("description", description ?? ""), new("link", link ?? ""), new("source", picture ?? ""),
        ];
        // Logs the bare path, without the token that Query appends.
        Log.Warning(LogChannels.UI, "URL: me/feed");
        // Starts as an error, so the callback can report success only if an answer without an
        // error replaced it.
        SocialWebAnswer answer = new("not sent", null, null);
        yield return Request(() => _api.PostForm(Query("me/feed?access_token="), fields), a => answer = a);
        if (answer.Error is not null) Log.Warning(LogChannels.UI, "ERROR: " + Safe(answer.Error + " " + answer.Text));
        callback?.Invoke(answer.Error is null);
    }

    private sealed class LocalUser(FacebookPlatformStandalone platform) : FacebookLocalUser
    {
        /// <summary>
        /// Empty means either not read yet or none stored, so the getter asks the preferences again
        /// as long as it is empty.
        /// </summary>
        private string _token = "";

        public override bool underage => false;

        public override string? Token
        {
            get
            {
                if (_token.Length == 0) _token = platform.ReadToken();
                return _token;
            }
            set
            {
                _token = value ?? "";
                platform.WriteToken(_token);
            }
        }

        /// <summary>
        /// Sets id and flag together, so that a signed-in user of the desktop has an id.
        /// </summary>
        public void SetSignedIn(string userId)
        {
            id = userId;
            _authenticated = true;
        }

        public override void UpdateUserName()
        {
            if (!authenticated) return;
            platform.Run(platform.Request(() => platform._api.Get(platform.Query("me?fields=name&access_token=")), answer =>
            {
                if (answer.Error is null) userName = ReadString(answer.Text, "name");
                else Log.Error(LogChannels.UI, "Cannot update user name. Error: " + platform.Safe(answer.Error));
            }));
        }

        public override void UpdateUserImage()
        {
            if (!authenticated) return;
            platform.Run(platform.Request(() => platform._api.Get(platform.Query("me/picture?width=160&height=160&access_token=")), answer =>
            {
                Texture2D? picture = answer.Error is null && answer.Bytes is { } bytes ? LoaderJobHttp<Texture2D>.Decode(bytes, "social_local_user") : null;
                // A failed download keeps the picture shown so far.
                if (picture is not null) image = picture;
                else Log.Error(LogChannels.UI, "Cannot update user image. Error: " + platform.Safe(answer.Error ?? "not a picture"));
            }));
        }

        // The desktop has no invitation dialog: no friend is chosen.
        public override void SelectFriends(Action<FacebookUser[]>? callback) => callback?.Invoke([]);

        public override void Logout()
        {
            if (!authenticated) return;
            // The setter also deletes the stored preference, so the next start finds no token to
            // sign in with.
            Token = "";
            _authenticated = false;
            image = null;
            id = null;
            _friends = [];
        }

        // The desktop has no interactive sign-in: the stored token signs in at start-up or not at all.
        public override void Authenticate(Action<bool>? callback) => callback?.Invoke(authenticated);

        public override void LoadFriends(Action<bool>? callback)
        {
            if (!authenticated || !platform._api.HasAddress)
            {
                callback?.Invoke(false);
                return;
            }
            platform.Run(platform.Request(() => platform._api.Get(platform.Query("me/friends?fields=id,name&access_token=")), answer =>
            {
                if (answer.Error is not null || !TryReadFriends(answer.Text, out FacebookUser[] loaded))
                {
                    Log.Error(LogChannels.UI, "Cannot load user friends. Error: " + platform.Safe(answer.Error ?? "unreadable answer"));
                    callback?.Invoke(false);
                    return;
                }
                // Stored before the callback because AuthAndLoadFriends reads the friends inside
                // it; after a failure the earlier list remains.
                _friends = loaded;
                callback?.Invoke(true);
            }));
        }

        /// <summary>
        /// Expects an object with an array "data". Entries that are not objects are skipped, and
        /// one without a text id is kept with a null id: {"data":[{"id":"7"},5]} gives one friend.
        /// </summary>
        private static bool TryReadFriends(string? json, out FacebookUser[] friends)
        {
            friends = [];
            try
            {
                using JsonDocument document = JsonDocument.Parse(json ?? "");
                if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("data", out JsonElement data)
                    || data.ValueKind != JsonValueKind.Array) return false;
                // The spread runs the query here, while the document is open; its elements cannot
                // be read once it is disposed.
                friends = [.. data.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.Object).Select(e => new FacebookUser
                {
                    isFriend = true,
                    id = e.TryGetProperty("id", out JsonElement i) && i.ValueKind == JsonValueKind.String ? i.GetString() : null,
                    userName = e.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null,
                })];
                return true;
            }
            catch (JsonException)
            {
                return false;
            }
        }
    }

    private string ReadToken()
    {
        string stored = Preferences.GetString(TokenPref, "");
        // Text without the prefix is returned unchanged; the next write of the token stores it
        // enciphered.
        if (!stored.StartsWith(ProtectedPrefix, StringComparison.Ordinal)) return stored;
        try
        {
            return Code.Security.SecureStringSlow.Decode(stored[ProtectedPrefix.Length..], _tokenKey);
        }
        catch (Exception e) when (e is ArgumentException or System.Security.Cryptography.CryptographicException or FormatException)
        {
            // A value that cannot be deciphered counts as no token, so the start goes on without a
            // sign-in.
            return "";
        }
    }

    private void WriteToken(string token)
    {
        // An empty token removes the key instead of storing an enciphered empty text.
        if (token.Length == 0) Preferences.DeleteKey(TokenPref);
        else Preferences.SetString(TokenPref, ProtectedPrefix + Code.Security.SecureStringSlow.Encode(token, _tokenKey));
        Preferences.Save();
    }
}
