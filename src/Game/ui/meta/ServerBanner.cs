using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// A panel's banner that the server may name: its server text (a web address of a picture, or the
/// name of one the game ships) is fetched through the texture cache (kept while shown) and shown once it has arrived;
/// until then, when it fails or when the server names none, the panel's default banner shows
/// (generated, in the player's language). Never an empty frame: each picture shows only once loaded.
/// </summary>
public sealed partial class ServerBanner
{
    public const string RefusedName = "A banner named by the server is neither a web address nor a picture name and is not fetched: {0}";

    private UITexture _default = null!;
    private UiTextureAutoLoader _defaultLoader = null!;
    private UITexture _server = null!;
    private UiTextureAutoLoader _serverLoader = null!;

    /// <summary>The default banner's texture name.</summary>
    public string DefaultName => _defaultLoader._bundleName;

    /// <summary>The picture asked of the server's text; empty when the server named none (or a refused one).</summary>
    public string ServerPicture => _serverLoader._bundleName;

    public bool DefaultShown => _default.SceneObject.ActiveSelf;

    public bool ServerShown => _server.SceneObject.ActiveSelf;

    public bool Shown => DefaultShown || ServerShown;

    /// <summary>The default banner's object: what a panel lays over the generated default shows and hides with it, never over the server's picture.</summary>
    public SceneObject DefaultScene => _default.SceneObject;

    /// <summary>The default banner's depth; a picture over it stands above.</summary>
    public int DefaultDepth => _default.Depth;

    /// <summary>The banner pair under <paramref name="parent"/>, centred at (x, y).</summary>
    public static ServerBanner Add(SceneObject parent, string name, float x, float y, int width, int height, int depth)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject root = parent.AddChild(name);
        root.Transform.LocalPosition = new Vector3(x, y, 0);
        var banner = new ServerBanner();
        SceneObject defaultObj = root.AddChild("Default");
        banner._default = defaultObj.AddComponent<UITexture>();
        banner._default.Depth = depth;
        banner._default.SetDimensions(width, height);
        banner._defaultLoader = new UiTextureAutoLoader { _target = banner._default };
        defaultObj.SetActive(false);
        SceneObject serverObj = root.AddChild("Downloaded");
        banner._server = serverObj.AddComponent<UITexture>();
        banner._server.Depth = depth + 1;
        banner._server.SetDimensions(width, height);
        serverObj.SetActive(false);
        banner._serverLoader = new UiTextureAutoLoader { _target = banner._server };
        return banner;
    }

    /// <summary>
    /// The banner of a server text key (none: the default only) over the default texture; the key
    /// is looked up as a server text in the player's language, else English.
    /// </summary>
    public void Fill(string? serverKey, string defaultName)
    {
        _defaultLoader.Switch(defaultName ?? "");
        string? picture = serverKey is null ? null : TextManager.GetExternalTextOrNull(serverKey)?.Trim();
        if (picture is { Length: > 0 } && !IsFetchable(picture))
        {
            Log.Warning(LogChannels.UI, RefusedName, picture);
            picture = null;
        }
        _serverLoader.Switch(picture ?? "");
    }

    /// <summary>Lets go of both pictures (the panel hides).</summary>
    public void Clear()
    {
        _defaultLoader.Switch("");
        _serverLoader.Switch("");
    }

    /// <summary>Each frame while the panel shows: the server's picture once it has come, else the default once it has.</summary>
    public void Tick()
    {
        // A picture that failed to come is ready without a texture: the default stays.
        bool server = _serverLoader.IsReady && _serverLoader._bundleName.Length > 0 && _server.Texture != null;
        if (_server.SceneObject.ActiveSelf != server) _server.SceneObject.SetActive(server);
        if (server) _default.SceneObject.SetActive(false);
        else
        {
            _defaultLoader.ShowWhenReady();
            // A default that failed to load shows no empty frame either.
            if (_default.Texture is null) _default.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// What a server text may name: an http or https address, or a picture name of letters, digits,
    /// underscores and dashes in folders (never a path that climbs out of the content).
    /// </summary>
    public static bool IsFetchable(string? picture) =>
        !string.IsNullOrWhiteSpace(picture) && (GMTextsWindowController.IsWebLink(picture) || PictureName().IsMatch(picture));

    public static string Key(string format, string sessionMapName) => string.Format(CultureInfo.InvariantCulture, format, sessionMapName);

    [GeneratedRegex("^[A-Za-z0-9_-]+(/[A-Za-z0-9_-]+)*$", RegexOptions.CultureInvariant)]
    private static partial Regex PictureName();
}
