using Engine;
using Korv;

namespace Game.Tests.Platform;

/// <summary>Posts to the social feed: the pasted screenshot, the upload's answer and the failures that end a post.</summary>
public sealed class SharingTests : IDisposable
{
    private readonly World _world = World.CreateForTests();
    private readonly RoutineHost _routines;

    public SharingTests()
    {
        Preferences.Store = new InMemoryPreferenceStore();
        _routines = RoutineHost.Create();
    }

    public void Dispose() => World.CreateForTests();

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
        Texture2D combined = SharingHelper.CombineTextures(Filled(1200, 630, blue), Filled(410, 610, red), 785, 10);
        Assert.Equal((1200, 630), (combined.Width, combined.Height));
        Assert.Equal(red, combined.GetPixel32(785, 10));
        Assert.Equal(red, combined.GetPixel32(1194, 619));
        Assert.Equal(blue, combined.GetPixel32(784, 10));
        Assert.Equal(blue, combined.GetPixel32(1195, 619));
        Assert.Equal(blue, combined.GetPixel32(785, 620));
        Assert.Throws<ArgumentException>(() => SharingHelper.CombineTextures(Filled(100, 100, blue), Filled(410, 610, red), 785, 10));
    }

    [Theory]
    [InlineData("https://cdn.example.org/p.jpg", "https://cdn.example.org/p.jpg")]
    [InlineData("", "")]
    [InlineData("<html>error</html>", "")]
    public void An_upload_gives_an_address_only_for_an_answer_that_starts_with_http(string reply, string address)
    {
        string? got = null;
        (string Name, string Type)? sent = null;
        SharingHelper.Upload = (bytes, name, type) =>
        {
            sent = (name, type);
            return Task.FromResult(reply);
        };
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
        platform.localUser.Token = "t";
        platform.Init(null);
        for (int i = 0; i < 5; i++) _world.Step(0.1f);
        Assert.True(platform.IsLoggedIn);

        SharingHelper.CaptureScreenshot = _ => Filled(410, 610, new Color32(9, 9, 9));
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
        answer = null;
        SharingHelper.FbPostFeed(platform, _routines, "My card", "Look", SharingHelper.Screenshot.UI, ok => answer = ok);
        for (int i = 0; i < 10 && answer is null; i++) _world.Step(0.1f);
        Assert.True(answer);
        Assert.EndsWith(".jpg", uploaded!.Value.Name, StringComparison.Ordinal);
        Assert.Equal("image/jpeg", uploaded.Value.Type);
        Assert.Equal((0xFF, 0xD8), (uploaded.Value.Bytes[0], uploaded.Value.Bytes[1]));
        Assert.Contains(api.Posts, p => p.Contains("source=https://cdn.example.org/shot.jpg", StringComparison.Ordinal) && p.Contains("name=Korv. My card", StringComparison.Ordinal));
    }

    private sealed class SignedInApi : ISocialWebApi
    {
        public List<string> Posts { get; } = [];
        public bool HasAddress => true;

        public Task<SocialWebAnswer> Get(string pathAndQuery) =>
            Task.FromResult(new SocialWebAnswer(null, pathAndQuery.StartsWith("me?fields=id", StringComparison.Ordinal) ? "{\"id\":\"1\"}" : "{}", null));

        public Task<SocialWebAnswer> PostForm(string pathAndQuery, IReadOnlyList<KeyValuePair<string, string>> fields)
        {
            Posts.Add(string.Join("&", fields.Select(f => f.Key + "=" + f.Value)));
            return Task.FromResult(new SocialWebAnswer(null, "{\"id\":\"post\"}", null));
        }
    }
}
