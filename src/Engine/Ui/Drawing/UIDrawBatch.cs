using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// One draw call of the UI: triangles that share a texture, a shader (or material) and a clip
/// rectangle. Positions are screen pixels with the origin at the bottom-left corner of the screen and
/// y growing upwards (the engine's screen space); texture coordinates have (0, 0) at the texture's
/// bottom-left; colours are straight (not premultiplied) unless the shader's name says
/// "Premultiplied". Only the first <see cref="VertexCount"/> and <see cref="IndexCount"/> entries of the
/// arrays are valid: the arrays are reused from frame to frame and may be longer.
/// </summary>
public sealed class UIDrawBatch
{
    internal readonly RefList<Vector2> PositionList = new(64);
    internal readonly RefList<Vector2> UvList = new(64);
    internal readonly RefList<Color32> ColorList = new(64);
    internal readonly RefList<int> IndexList = new(96);

    /// <summary>The texture to sample; null draws the vertex colours alone.</summary>
    public Texture2D? Texture { get; internal set; }

    /// <summary>The shader's name (the material's when the widget has one).</summary>
    public string Shader { get; internal set; } = UIShaders.Default;

    /// <summary>The widget's own material, when it has one, for its other properties; usually null.</summary>
    public Material? Material { get; internal set; }

    /// <summary>Whether only <see cref="ClipRect"/> may be drawn to.</summary>
    public bool IsClipped { get; internal set; }

    /// <summary>Screen rectangle (pixels, bottom-left origin) outside which nothing of this batch shows.</summary>
    public Rect ClipRect { get; internal set; }

    /// <summary>Width of the soft edge inside the clip rectangle, pixels; a backend without soft clipping cuts hard.</summary>
    public Vector2 ClipSoftness { get; internal set; }

    /// <summary>The panel the batch comes from, and its depth.</summary>
    public UIPanel Panel { get; internal set; } = null!;
    public int PanelDepth => Panel.Depth;

    /// <summary>How many widgets were merged into this batch.</summary>
    public int WidgetCount { get; internal set; }

    public Vector2[] Positions => PositionList.Items;
    public Vector2[] Uvs => UvList.Items;
    public Color32[] Colors => ColorList.Items;

    /// <summary>Three indices per triangle into the vertex arrays.</summary>
    public int[] Indices => IndexList.Items;

    public int VertexCount => PositionList.Count;
    public int IndexCount => IndexList.Count;

    internal void Reset(UIPanel panel, Texture2D? texture, string shader, Material? material)
    {
        Panel = panel;
        Texture = texture;
        Shader = shader;
        Material = material;
        PositionList.Clear();
        UvList.Clear();
        ColorList.Clear();
        IndexList.Clear();
        WidgetCount = 0;
        IsClipped = false;
        ClipRect = default;
        ClipSoftness = default;
    }

    public override string ToString() =>
        $"Batch({Panel?.Name}, {Texture?.Name ?? "no texture"}, {Shader}, {VertexCount} vertices{(IsClipped ? $", clip {ClipRect}" : "")})";
}

/// <summary>
/// What one UI camera draws in a frame: its batches in draw order (panels by depth, widgets by
/// depth within a panel). Draw them after the camera's own scene objects, in list order, alpha
/// blended, without depth testing or face culling, each cut to its clip rectangle when clipped.
/// </summary>
public sealed class UIDrawList
{
    internal readonly List<UIDrawBatch> BatchList = new();

    internal UIDrawList(UICamera camera) => Camera = camera;

    public UICamera Camera { get; }

    public IReadOnlyList<UIDrawBatch> Batches => BatchList;

    public int Count => BatchList.Count;

    /// <summary>Grows whenever the list's content changed; a backend may keep uploaded buffers while it stays.</summary>
    public int Version { get; internal set; }

    /// <summary>The camera's viewport in screen pixels (bottom-left origin).</summary>
    public Rect Viewport { get; internal set; }

    public int VertexCount
    {
        get
        {
            int n = 0;
            foreach (var b in BatchList) n += b.VertexCount;
            return n;
        }
    }
}
