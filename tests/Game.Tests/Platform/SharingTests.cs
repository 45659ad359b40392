/*
 * Follows a shared picture from screenshot to feed post: capture, pasting onto the background,
 * saving as a JPEG, upload, and the post that carries the uploaded address. SharingHelper's steps
 * are static delegates, so tests swap in filled textures and completed uploads and need no camera
 * or network. Work that runs as a coroutine advances when the test steps the world, and the loops
 * stop at the first answer. Saved pictures go to a temporary data folder that belongs to the one
 * test.
 */
using Engine;
using Korv;

namespace Game.Tests.Platform;

/// <summary>Posts to the social feed: the pasted screenshot, the upload's answer and the failures that end a post.</summary>
public sealed class SharingTests : IDisposable
{
    private readonly World _world = World.CreateForTests();
    private readonly RoutineHost _routines;

    private readonly string _data = Directory.CreateTempSubdirectory("korv-sharing-").FullName;

    public SharingTests()
    {
        Preferences.Store = new InMemoryPreferenceStore();
        // The data path has to point at the temporary folder before any picture is made, since
        // saved shares are looked for beneath it.
        Application.SetPersistentDataPath(_data);
        _routines = RoutineHost.Create();
    }

    /// <summary>
    /// The path is taken back before the folder is deleted, so the application is not left pointing
    /// at a directory that is gone.
    /// </summary>
    public void Dispose()
    {
        World.CreateForTests();
        Application.SetPersistentDataPath(null);
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void Without_a_battle_or_a_window_no_camera_renders_a_screenshot_and_the_share_picture_fails()
    {
        // Outside a battle the combat target has no camera; without a window nothing renders the UI camera.
        Assert.False(SharingHelper.MakeScreenshot(SharingHelper.Screenshot.Combat, out Texture2D? combat));
        Assert.Null(combat);
        Assert.False(SharingHelper.MakeScreenshot(SharingHelper.Screenshot.UI, out _));
        // Starts as an empty array, not null, so that the null below proves the callback ran and
        // reported failure.
        byte[]? picture = [];
        SharingHelper.MakeSharePicture(SharingHelper.Screenshot.Combat, (jpg, _) => picture = jpg);
        Assert.Null(picture);
        // A failed share must not even create the folder for saved pictures.
        Assert.False(Directory.Exists(Path.Combine(_data, SharingHelper.SavedFolderName)));
    }

    [Fact]
    public void The_share_background_is_a_post_sized_picture_and_a_share_picture_is_kept_as_a_jpg_under_the_data_folder()
    {
        var background = (Texture2D)GeneratedAssets.Make(SharingHelper.BackgroundName)!;
        Assert.Equal((SharingHelper.POST_IMAGE_WIDTH, SharingHelper.POST_IMAGE_HEIGHT), (background.Width, background.Height));
        SharingHelper.CaptureScreenshot = _ => Filled(410, 610, new Color32(9, 9, 9));
        // Calls back immediately, so the share picture is finished when MakeSharePicture returns
        // and can be checked without stepping the world.
        SharingHelper.LoadBackground = done => done(background);
        (byte[]? Jpg, string Name) made = default;
        SharingHelper.MakeSharePicture(SharingHelper.Screenshot.UI, (jpg, name) => made = (jpg, name));
        Assert.Matches(@"^screen_\d{4}-\d\d-\d\d_\d\d-\d\d-\d\d\.jpg$", made.Name);
        // The bytes handed to the callback and those on disk must be identical, under the same
        // name that was reported.
        Assert.Equal(made.Jpg, File.ReadAllBytes(Path.Combine(_data, SharingHelper.SavedFolderName, made.Name!)));
    }

    [Fact]
    public void Shares_made_one_after_another_keep_a_file_each()
    {
        var background = (Texture2D)GeneratedAssets.Make(SharingHelper.BackgroundName)!;
        SharingHelper.LoadBackground = done => done(background);
        var kept = new List<byte[]>();
        // Three shades give three different pictures. File names carry the time to the second, so
        // quick shares compete for one name; a file written over would lower the count and leave
        // one picture without a match.
        foreach (byte shade in new byte[] { 10, 200, 90 })
        {
            SharingHelper.CaptureScreenshot = _ => Filled(410, 610, new Color32(shade, shade, shade));
            SharingHelper.MakeSharePicture(SharingHelper.Screenshot.UI, (jpg, _) => kept.Add(jpg!));
        }
        // Made within a second or two of each other: names repeat, no picture may be written over.
        string[] files = Directory.GetFiles(Path.Combine(_data, SharingHelper.SavedFolderName));
        Assert.Equal(3, files.Length);
        foreach (byte[] jpg in kept)
        {
            Assert.Contains(files, f => File.ReadAllBytes(f).SequenceEqual(jpg));
        }
    }

    private static Texture2D Filled(int width, int height, Color32 color)
    {
        var texture = new Texture2D(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                texture.SetPixel32(x, y, color);
        return texture;
    }

    [Fact]
    public void The_screenshot_is_pasted_at_its_offset_and_the_background_keeps_its_size_and_other_pixels()
    {
        var blue = new Color32(0, 0, 255);
        var red = new Color32(255, 0, 0);
        // The 410 by 610 picture placed at 785, 10 covers columns 785 to 1194 and rows 10 to 619,
        // because 785 + 410 = 1195 and 10 + 610 = 620 are the first ones outside. The checks take
        // two opposite corners and the pixels just beyond the edges.
        Texture2D combined = SharingHelper.CombineTextures(Filled(1200, 630, blue), Filled(410, 610, red), 785, 10);
        Assert.Equal((1200, 630), (combined.Width, combined.Height));
        Assert.Equal(red, combined.GetPixel32(785, 10));
        Assert.Equal(red, combined.GetPixel32(1194, 619));
        Assert.Equal(blue, combined.GetPixel32(784, 10));
        Assert.Equal(blue, combined.GetPixel32(1195, 619));
        Assert.Equal(blue, combined.GetPixel32(785, 620));
        // A background too small for the picture is refused with an exception; the picture is not
        // clipped to fit.
        Assert.Throws<ArgumentException>(() => SharingHelper.CombineTextures(Filled(100, 100, blue), Filled(410, 610, red), 785, 10));
    }

    [Theory]
    [InlineData("https://cdn.example.org/p.jpg", "https://cdn.example.org/p.jpg")]
    [InlineData("", "")]
    [InlineData("<html>error</html>", "")]
    public void An_upload_gives_an_address_only_for_an_answer_that_starts_with_http(string reply, string address)
    {
        // Null means no answer yet, which keeps it apart from the empty address that a bad reply
        // must give.
        string? got = null;
        (string Name, string Type)? sent = null;
        SharingHelper.Upload = (bytes, name, type) =>
        {
            sent = (name, type);
            return Task.FromResult(reply);
        };
        // The upload runs as a coroutine, so even a completed task needs world steps before its
        // answer arrives.
        _routines.DoStartCoroutine(SharingHelper.UploadFile([1, 2], "screen_x.jpg", SharingHelper.PictureContentType, a => got = a));
        for (int i = 0; i < 5 && got is null; i++) _world.Step(0.1f);
        Assert.Equal(address, got);
        Assert.Equal(("screen_x.jpg", "image/jpeg"), sent);
    }

    [Fact]
    public void A_screenshot_post_sends_a_jpg_picture_and_a_missing_background_answers_false()
    {
        var api = new SignedInApi();
        var platform = new FacebookPlatformStandalone(api, _routines, "device-1");
        // Posting needs a signed-in platform. The token is set before Init, and the frames that
        // follow let the check against the web API finish.
        platform.localUser.Token = "t";
        platform.Init(null);
        for (int i = 0; i < 5; i++) _world.Step(0.1f);
        Assert.True(platform.IsLoggedIn);

        SharingHelper.CaptureScreenshot = _ => Filled(410, 610, new Color32(9, 9, 9));
        // Without a background there is nothing to upload, and the answer must be false at once,
        // with no step in between.
        SharingHelper.LoadBackground = done => done(null);
        bool? answer = null;
        SharingHelper.FbPostFeed(platform, _routines, "My card", "Look", SharingHelper.Screenshot.UI, ok => answer = ok);
        Assert.False(answer);

        (string Name, string Type, byte[] Bytes)? uploaded = null;
        SharingHelper.LoadBackground = done => done(Filled(1200, 630, new Color32(1, 2, 3)));
        SharingHelper.Upload = (bytes, name, type) =>
        {
            uploaded = (name, type, bytes);
            return Task.FromResult("https://cdn.example.org/shot.jpg");
        };
        // Must be cleared: the first post left false here, and the waiting loop below would end
        // before its first step.
        answer = null;
        SharingHelper.FbPostFeed(platform, _routines, "My card", "Look", SharingHelper.Screenshot.UI, ok => answer = ok);
        for (int i = 0; i < 10 && answer is null; i++) _world.Step(0.1f);
        Assert.True(answer);
        Assert.EndsWith(".jpg", uploaded!.Value.Name, StringComparison.Ordinal);
        Assert.Equal("image/jpeg", uploaded.Value.Type);
        // FF D8 are the opening bytes of a JPEG, so the content itself is checked and not just the
        // name and type.
        Assert.Equal((0xFF, 0xD8), (uploaded.Value.Bytes[0], uploaded.Value.Bytes[1]));
        Assert.Contains(api.Posts, p => p.Contains("source=https://cdn.example.org/shot.jpg", StringComparison.Ordinal) && p.Contains("name=Korv. My card", StringComparison.Ordinal));
    }

    private sealed class SignedInApi : ISocialWebApi
    {
        public List<string> Posts { get; } = [];
        public bool HasAddress => true;

        /// <summary>
        /// Answers the request for the id with a user, which is what signs the platform in; any
        /// other read gets an empty object.
        /// </summary>
        public Task<SocialWebAnswer> Get(string pathAndQuery) =>
            Task.FromResult(new SocialWebAnswer(null, pathAndQuery.StartsWith("me?fields=id", StringComparison.Ordinal) ? "{\"id\":\"1\"}" : "{}", null));

        public Task<SocialWebAnswer> PostForm(string pathAndQuery, IReadOnlyList<KeyValuePair<string, string>> fields)
        {
            // Joins the fields without URL encoding, so the test can look for the picture address
            // and title as plain text.
            Posts.Add(string.Join("&", fields.Select(f => f.Key + "=" + f.Value)));
            return Task.FromResult(new SocialWebAnswer(null, "{\"id\":\"post\"}", null));
        }
    }
}
