using System.Collections;
using System.Globalization;
using Engine;

namespace Korv;

/// <summary>
/// Posts to the player's social feed: a link with a title, a description and a prepared picture
/// of the content server, or a screenshot pasted onto the share background and uploaded first.
/// </summary>
public static class SharingHelper
{
    public const string LINK_PREFIX = "Korv. ";
    public const int POST_IMAGE_WIDTH = 1200;
    public const int POST_IMAGE_HEIGHT = 630;
    public const int ScreenshotWidth = 410;
    public const int ScreenshotHeight = 610;
    public const int ScreenshotOffsetX = 785;
    public const int ScreenshotOffsetY = 10;
    public const string PictureContentType = "image/jpeg";

    public enum Screenshot
    {
        UI = 0,
        Combat = 1,
    }

    /// <summary>The share background's resource name, a picture of <see cref="POST_IMAGE_WIDTH"/> × <see cref="POST_IMAGE_HEIGHT"/>.</summary>
    public const string BackgroundName = "sharing_back";

    /// <summary>The folder under the data folder where every share picture is kept (the desktop posts none).</summary>
    public const string SavedFolderName = "Shared";

    static SharingHelper() => World.RegisterStaticReset(() =>
    {
        CaptureScreenshot = DefaultCapture;
        LoadBackground = DefaultBackground;
        Upload = null;
    });

    /// <summary>Renders one frame of the target's camera at 410 × 610; null without a camera (<see cref="MakeScreenshot"/>; tests put their own).</summary>
    public static Func<Screenshot, Texture2D?>? CaptureScreenshot { get; set; } = DefaultCapture;

    /// <summary>Loads the share background "sharing_back" through the game's loader; the callback gets null when it fails.</summary>
    public static Action<Action<Texture2D?>>? LoadBackground { get; set; } = DefaultBackground;

    private static Texture2D? DefaultCapture(Screenshot target) => MakeScreenshot(target, out Texture2D? shot) ? shot : null;

    private static void DefaultBackground(Action<Texture2D?> done)
    {
        if (RunningGame.Current?.Loader is not { } loader)
        {
            done(Resources.Load<Texture2D>(BackgroundName));
            return;
        }
        if (loader.Load<Texture2D>(BackgroundName, background =>
        {
            done(background);
            loader.Unload(BackgroundName);
        }) is null) done(null);
    }

    /// <summary>
    /// Renders the target's camera once, offscreen, into a new 410 × 610 picture: the running battle's
    /// camera for <see cref="Screenshot.Combat"/>, the UI toolkit's camera of the "UI" layer for
    /// <see cref="Screenshot.UI"/>. False without such a camera or without a window to render in.
    /// </summary>
    public static bool MakeScreenshot(Screenshot target, out Texture2D? texture)
    {
        texture = null;
        Camera? camera = target switch
        {
            Screenshot.Combat => RunningGame.Current?.BattleCamera,
            Screenshot.UI => Engine.Ui.UICamera.FindCameraForLayer(Layers.NameToLayer("UI"))?.Camera,
            _ => null,
        };
        if (target is not (Screenshot.Combat or Screenshot.UI)) EngineLog.Warning("Not implemented screen shot target " + target);
        if (camera is null) return false;
        texture = Application.RenderOffscreen(camera, ScreenshotWidth, ScreenshotHeight);
        return texture is not null;
    }

    /// <summary>
    /// The share picture of a target: its screenshot pasted onto the share background, as a JPEG, and
    /// its file name ("screen_" and the UTC time, ".jpg"); kept under the data folder's
    /// <see cref="SavedFolderName"/> and reported in the log. The callback gets null when the screenshot
    /// or the background fails.
    /// </summary>
    public static void MakeSharePicture(Screenshot target, Action<byte[]?, string> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        string fileName = "screen_" + DateTime.UtcNow.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture) + ".jpg";
        if (CaptureScreenshot?.Invoke(target) is not { } shot || LoadBackground is not { } load)
        {
            done(null, fileName);
            return;
        }
        load(background =>
        {
            if (background is null)
            {
                // A share background that does not load ends the post.
                done(null, fileName);
                return;
            }
            byte[] jpg;
            try
            {
                jpg = ImageEncoding.EncodeToJpg(CombineTextures(background, shot, ScreenshotOffsetX, ScreenshotOffsetY));
            }
            catch (ArgumentException e)
            {
                Log.Warning(LogChannels.UI, "Share picture: " + e.Message);
                done(null, fileName);
                return;
            }
            Keep(jpg, fileName);
            done(jpg, fileName);
        });
    }

    // The picture kept on the device, so a share that cannot be posted still leaves it.
    private static void Keep(byte[] jpg, string fileName)
    {
        try
        {
            string folder = Path.Combine(Application.PersistentDataPath, SavedFolderName);
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, fileName);
            // Two shares within one second would share a name: the later one gets a number.
            for (int n = 2; File.Exists(path); n++)
            {
                path = Path.Combine(folder, Path.GetFileNameWithoutExtension(fileName) + "_" + n + Path.GetExtension(fileName));
            }
            File.WriteAllBytes(path, jpg);
            Log.Info(LogChannels.UI, "Share picture saved to " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(LogChannels.UI, "Share picture not saved: " + e.Message);
        }
    }

    /// <summary>Uploads a picture and answers the server's reply text (empty on an error).</summary>
    public static Func<byte[], string, string, Task<string>>? Upload { get; set; }

    /// <summary>A prepared picture's address on the content server.</summary>
    public static string GetPictureUrl(string pictureBaseUrl, string name) => pictureBaseUrl + "pic/" + name + ".jpg";

    /// <summary>Answers true at once when signed in; otherwise signs in first and answers whether that worked.</summary>
    public static void CheckFbAuth(FacebookPlatform? platform, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (platform is null)
        {
            callback(false);
            return;
        }
        if (platform.IsLoggedIn)
        {
            callback(true);
            return;
        }
        platform.AuthAndLoadFriends(RunningGame.Profile, () => callback(platform.IsLoggedIn));
    }

    public static void FbPostFeed(FacebookPlatform? platform, string linkName, string linkDescription, string pictureUrl, Action<bool>? callback) =>
        CheckFbAuth(platform, signedIn =>
        {
            if (!signedIn) callback?.Invoke(false);
            else platform!.PostFeed(LINK_PREFIX + linkName, linkDescription, pictureUrl, callback);
        });

    /// <summary>Posts a screenshot of the target pasted onto the share background; every failure answers false.</summary>
    public static void FbPostFeed(FacebookPlatform? platform, ICoroutineController routines, string linkName, string linkDescription, Screenshot target, Action<bool>? callback)
    {
        ArgumentNullException.ThrowIfNull(routines);
        CheckFbAuth(platform, signedIn =>
        {
            if (!signedIn)
            {
                callback?.Invoke(false);
                return;
            }
            MakeSharePicture(target, (jpg, fileName) =>
            {
                if (jpg is null)
                {
                    callback?.Invoke(false);
                    return;
                }
                routines.DoStartCoroutine(UploadFile(jpg, fileName, PictureContentType, url =>
                {
                    if (url.Length == 0) callback?.Invoke(false);
                    else platform!.PostFeed(LINK_PREFIX + linkName, linkDescription, url, callback);
                }));
            });
        });
    }

    /// <summary>A picture of the background's size with the overlay pasted at the offset (from the lower left corner).</summary>
    public static Texture2D CombineTextures(Texture2D background, Texture2D overlay, int offsetX, int offsetY)
    {
        ArgumentNullException.ThrowIfNull(background);
        ArgumentNullException.ThrowIfNull(overlay);
        if (offsetX + overlay.Width > background.Width)
            throw new ArgumentException("offsetX + overlay.width > background.width" + string.Format(CultureInfo.InvariantCulture,
                "BW:{0};BH:{1}; OW:{2} ;OH:{3}", background.Width, background.Height, overlay.Width, overlay.Height));
        if (offsetY + overlay.Height > background.Height)
            throw new ArgumentException("offsetY + overlay.height > background.height");
        var combined = new Texture2D(background.Width, background.Height) { Name = "share_picture" };
        for (int y = 0; y < background.Height; y++)
            for (int x = 0; x < background.Width; x++)
                combined.SetPixel32(x, y, background.GetPixel32(x, y));
        for (int j = 0; j < overlay.Height; j++)
            for (int i = 0; i < overlay.Width; i++)
                combined.SetPixel32(offsetX + i, offsetY + j, overlay.GetPixel32(i, j));
        combined.Apply();
        return combined;
    }

    /// <summary>Uploads the file and answers its public address: the reply when it starts with "http", else the empty text.</summary>
    public static IEnumerator UploadFile(byte[] bytes, string fileName, string contentType, Action<string> callback)
    {
        if (Upload is not { } upload)
        {
            Log.Warning(LogChannels.UI, "Upload file error: no upload endpoint");
            callback("");
            yield break;
        }
        Task<string> task = upload(bytes, fileName, contentType);
        while (!task.IsCompleted) yield return null;
        string answer = task.IsCompletedSuccessfully ? task.Result ?? "" : "";
        if (!task.IsCompletedSuccessfully)
        {
            Log.Warning(LogChannels.UI, "Upload file error: " + task.Exception?.GetBaseException().Message);
            callback("");
        }
        else if (answer.Length == 0)
        {
            Log.Warning(LogChannels.UI, "Upload file response is empty");
            callback("");
        }
        else if (answer.StartsWith("http", StringComparison.Ordinal))
        {
            Log.Info(LogChannels.UI, "Uploaded file url: " + answer);
            callback(answer);
        }
        else
        {
            Log.Warning(LogChannels.UI, "Upload file failed: " + answer);
            callback("");
        }
    }
}
