using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The UI's object templates, by their names under "UI/", each built in code by its builder. A
/// template is made on its first use in a world and kept for that world; instantiating puts a copy
/// under the parent and gives it the template's own layer. A name without a template is an error.
/// </summary>
public static class UiTemplates
{
    public const string Prefix = "UI/";

    /// <summary>
    /// The least font size (units) of a window's text drawn at its own scale: in the smallest window (800x600, 1422 units
    /// across 800 pixels) its capitals stand <see cref="LayoutCheck.MinCapHeight"/> pixels high, in any larger one higher.
    /// </summary>
    public const int ReadableFontSize = 20;

    /// <summary>The least font size (units) of a text drawn at <paramref name="scale"/> of its size, to stand as high as one of <see cref="ReadableFontSize"/> at its own.</summary>
    public static int ReadableFontSizeAt(float scale) => (int)MathF.Ceiling(ReadableFontSize / MathF.Max(0.01f, scale) - 0.001f);

    public const string WorldMap = "WorldMap";
    public const string ModalWindows = "ModalWindows";
    public const string SessionUi = "SessionUi";
    public const string MapUi = "MapUi";
    public const string LoadScreenClouds = "LoadScreenClouds";
    public const string LetterboxCamera = "LetterboxCamera";
    public const string WaiterScreen = "WaiterScreen";
    public const string Windows = "Windows";
    public const string Tutorial = "Tutorial";
    public const string Tint = "Tint";
    public const string CommonUi = "CommonUi";

    /// <summary>The builder of a template: its layer name and what it puts on the template's root object.</summary>
    // A class: the builders' table then runs on the shared dictionary code compiled ahead, not on code compiled at start-up.
    public sealed record Builder(string Layer, Action<SceneObject> Build);

    private static readonly Dictionary<string, Builder> s_builders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, SceneObject> s_templates = new(StringComparer.Ordinal);

    static UiTemplates()
    {
        World.RegisterStaticReset(s_templates.Clear);
        ShellTemplates.RegisterAll();
    }

    /// <summary>Adds the builder of a template; a name given twice is an error.</summary>
    public static void Register(string name, string layer, Action<SceneObject> build)
    {
        if (!s_builders.TryAdd(name, new Builder(layer, build)))
            throw new InvalidOperationException($"A UI template is already registered under \"{Prefix}{name}\"");
    }

    public static bool Exists(string name) => s_builders.ContainsKey(name);

    /// <summary>The template "UI/" + name of this world, built on first use.</summary>
    public static SceneObject Load(string name)
    {
        if (s_templates.TryGetValue(name, out var template) && SceneObject.Exists(template)) return template;
        if (!s_builders.TryGetValue(name, out var builder))
            throw new InvalidOperationException($"There is no UI template \"{Prefix}{name}\"");
        Ui.NameLayers();
        template = SceneObject.CreateTemplate(name.Substring(name.LastIndexOf('/') + 1));
        int layer = Layers.NameToLayer(builder.Layer);
        template.Layer = layer < 0 ? Layers.UI : layer;
        builder.Build(template);
        template.SetLayerRecursively(template.Layer);
        s_templates[name] = template;
        return template;
    }

    /// <summary>A copy of the template under the parent, on the template's own layer.</summary>
    public static SceneObject Instantiate(string name, Transform parent)
    {
        var template = Load(name);
        var copy = UITools.AddChild(parent.SceneObject, template);
        copy.Name = template.Name;
        copy.SetLayerRecursively(template.Layer);
        return copy;
    }

    // ----- small building helpers for the builders -----

    /// <summary>The one flat white picture the shell tints into its colours.</summary>
    public const string WhiteSprite = "shell_white";

    /// <summary>
    /// Registers the flat white picture: the inside of the white block every glyph atlas keeps, so that panels, bars
    /// and text drawn one after another share one texture and one draw. Without the shipped font it is a small white
    /// picture of its own.
    /// </summary>
    public static void RegisterArt()
    {
        UiSkin.Install();
        if (UISprites.Find(WhiteSprite) is { } found && !UISprites.IsPlaceholder(found)) return;
        if (UIFont.FindShippedFont() is not null || UIFont.DefaultFontPath is not null)
        {
            // The block's corner texels may be blended with their neighbours when sampled: only its inside is used.
            Texture2D atlas = UIFont.Default.Texture;
            int inset = 1, side = GlyphAtlas.WhiteBlockSize - 2 * inset;
            UISprites.Register(new UISpriteData(WhiteSprite, atlas, inset, inset, side, side));
            return;
        }
        var white = new Texture2D(8, 8) { Name = WhiteSprite };
        white.Fill(Color.White);
        white.Apply();
        UISprites.Register(new UISpriteData(WhiteSprite, white));
    }

    public static UISprite AddSprite(SceneObject parent, string name, Color color, int width, int height, int depth, float x = 0, float y = 0)
    {
        RegisterArt();
        var obj = parent.AddChild(name);
        obj.Transform.LocalPosition = new Vector3(x, y, 0);
        var sprite = obj.AddComponent<UISprite>();
        sprite.SpriteName = WhiteSprite;
        sprite.Color = color;
        sprite.Depth = depth;
        sprite.SetDimensions(width, height);
        return sprite;
    }

    /// <summary>
    /// A sprite showing the generated picture of <paramref name="spriteName"/> (<see cref="SpriteGenerator"/>)
    /// in its own colours, sliced when the picture has a rim.
    /// </summary>
    public static UISprite AddArtSprite(SceneObject parent, string name, string spriteName, int width, int height, int depth, float x = 0, float y = 0)
    {
        UISprite sprite = AddSprite(parent, name, Color.White, width, height, depth, x, y);
        SetArt(sprite, spriteName);
        return sprite;
    }

    /// <summary>Makes a sprite draw the named generated picture (made and registered on first use), sliced when the picture has a rim.</summary>
    public static void SetArt(UISprite sprite, string spriteName)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        UISpriteData? art = UISprites.Find(spriteName);
        if (art is null || UISprites.IsPlaceholder(art))
        {
            art = SpriteGenerator.Make(spriteName);
            if (art is not null) UISprites.Register(art);
        }
        sprite.SpriteName = spriteName;
        if (art is not null && art.Border != System.Numerics.Vector4.Zero) sprite.Type = SpriteType.Sliced;
    }

    public static UILabel AddLabel(SceneObject parent, string name, string text, int size, Color color, int depth, float x = 0, float y = 0)
    {
        var obj = parent.AddChild(name);
        obj.Transform.LocalPosition = new Vector3(x, y, 0);
        var label = obj.AddComponent<UILabel>();
        label.FontSize = size;
        label.Overflow = LabelOverflow.ResizeFreely;
        label.Color = color;
        label.Depth = depth;
        label.Text = text;
        return label;
    }

    public static UIPanel AddPanel(SceneObject obj, int depth)
    {
        var panel = obj.AddComponent<UIPanel>();
        panel.Depth = depth;
        return panel;
    }
}
