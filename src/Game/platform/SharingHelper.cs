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

    static SharingHelper() => World.RegisterStaticReset(() =>
    {
        CaptureScreenshot = null;
        LoadBackground = null;
        Upload = null;
    });

    /// <summary>Renders one frame of the target's camera at 410 × 610; null without a camera (the window sets it).</summary>
    public static Func<Screenshot, Texture2D?>? CaptureScreenshot { get; set; }

    /// <summary>Loads the share background "sharing_back"; the callback gets null when it fails.</summary>
    public static Action<Action<Texture2D?>>? LoadBackground { get; set; }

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
            if (!signedIn || CaptureScreenshot?.Invoke(target) is not { } shot || LoadBackground is not { } load)
            {
                callback?.Invoke(false);
                return;
            }
            load(background =>
            {
                if (background is null)
                {
                    // A share background that does not load ends the post.
                    callback?.Invoke(false);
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
                    callback?.Invoke(false);
                    return;
                }
                string fileName = "screen_" + DateTime.UtcNow.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture) + ".jpg";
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
