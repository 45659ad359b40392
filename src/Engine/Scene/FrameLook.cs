using System.Numerics;
using Engine.Ui;

namespace Engine;

/// <summary>
/// What a frame shows, read off its draw lists before anything is drawn, so that a window whose frames show nothing new
/// (a dialog waiting for its answer, a still comic, the logo) need not draw each of them. A look is made of the screen's
/// size and the scene's light (its direction and ambient colour); each camera's place, projection (orthographic or not,
/// field of view or size, clip planes, viewport, the screen it was made for) and clearing (flags, background colour, sky
/// material); each item's matrix, its material's slot and render queue, its material, and its mesh or its line (with
/// the line's loop and colours); every texture a material draws from; and each UI camera's batch list by its version,
/// with each of its batches in order, the batch's texture, index count and material's textures. Meshes, lines, materials
/// and textures count by the version each grows on every change: a mesh's vertices, uvs, colours, normals and
/// triangles; a line's points and widths; a material's program and its colours, numbers, vectors, textures and their
/// offsets and scales; a texture's pixels and how it is sampled. Two frames of the same look draw the same pixels. What
/// is written into a texture's pixels or a mesh's arrays without telling it (<see cref="Texture2D.Apply"/>, the mesh's
/// setters) changes neither the copy a backend made before nor the look. A frame that holds something drawn by the clock
/// alone (a program reading the time, a camera's image effects) is never the same as another: a backend names those
/// (<see cref="Add(in DrawItem, bool)"/>, <see cref="Add(DrawList, bool)"/>).
/// </summary>
/// <remarks>
/// The look is built for every frame (<see cref="Begin"/>, the adds, <see cref="Same"/>) and compared with the look of
/// the frame last drawn, which a backend names when it draws one (<see cref="Drawn"/>). Building it costs a few entries
/// per camera, item, UI batch and texture of a material, and allocates nothing once its lists have grown.
/// </remarks>
public sealed class FrameLook
{
    // One thing the frame's pixels follow: up to two objects, compared by reference, two numbers and a matrix (or sixteen
    // numbers packed in one).
    private readonly record struct Entry(object? First, object? Second, long A, long B, Matrix4x4 M)
    {
        public bool SameAs(in Entry o) =>
            ReferenceEquals(First, o.First) && ReferenceEquals(Second, o.Second) && A == o.A && B == o.B && M.Equals(o.M);
    }

    private List<Entry> _built = [];
    private List<Entry> _drawn = [];
    private readonly HashSet<Material> _materials = new(ReferenceEqualityComparer.Instance);
    private bool _builtMoves, _hasDrawn, _drawnMoves;

    /// <summary>Starts the look of a frame on a screen of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public void Begin(int width, int height)
    {
        _built.Clear();
        _materials.Clear();
        _builtMoves = false;
        var light = RenderSettings.LightDirection;
        var ambient = RenderSettings.AmbientLight;
        _built.Add(new Entry(null, null, width, height,
            new Matrix4x4(light.X, light.Y, light.Z, 0, ambient.R, ambient.G, ambient.B, ambient.A, 0, 0, 0, 0, 0, 0, 0, 0)));
    }

    /// <summary>A camera's list: its place, projection, viewport and clearing; <paramref name="moves"/> where its drawing moves with the clock.</summary>
    public void Add(DrawList list, bool moves)
    {
        ArgumentNullException.ThrowIfNull(list);
        _builtMoves |= moves;
        var p = list.Projection;
        var place = Matrix4x4.CreateFromQuaternion(p.Rotation);
        place.M41 = p.Position.X;
        place.M42 = p.Position.Y;
        place.M43 = p.Position.Z;
        Color32 background = list.BackgroundColor;
        long clear = (long)list.ClearFlags << 32 | (uint)(background.R | background.G << 8 | background.B << 16 | background.A << 24);
        _built.Add(new Entry(list.Camera, list.Skybox, clear, list.Skybox?.Version ?? 0, place));
        var v = p.Viewport;
        _built.Add(new Entry(null, null, p.Orthographic ? 1 : 0, (long)p.ScreenWidth << 32 | (uint)p.ScreenHeight,
            new Matrix4x4(p.FieldOfView, p.OrthographicSize, p.NearClipPlane, p.FarClipPlane, v.X, v.Y, v.Width, v.Height, 0, 0, 0, 0, 0, 0, 0, 0)));
        if (list.Skybox is { } sky) AddTextures(sky);
    }

    /// <summary>An item of a camera's list; <paramref name="moves"/> where its material's program reads the clock.</summary>
    public void Add(in DrawItem item, bool moves)
    {
        _builtMoves |= moves;
        var material = item.Material;
        if (item.Line is { } line)
        {
            Color32 start = line.StartColor, end = line.EndColor;
            long colours = (long)(uint)(start.R | start.G << 8 | start.B << 16 | start.A << 24) << 32 | (uint)(end.R | end.G << 8 | end.B << 16 | end.A << 24);
            _built.Add(new Entry(line, material, (long)line.Version << 1 | (line.Loop ? 1L : 0L), colours, item.WorldMatrix));
        }
        else
        {
            _built.Add(new Entry(item.Mesh, material, (long)(item.Mesh?.Version ?? 0) << 32 | (uint)(material?.Version ?? 0),
                (long)item.MaterialIndex << 32 | (uint)item.RenderQueue, item.WorldMatrix));
        }
        if (material != null) AddTextures(material);
    }

    /// <summary>A UI camera's draw list: its batches by the list's version, and the textures they draw from.</summary>
    public void Add(UIDrawList ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var view = ui.Viewport;
        // The number of batches needs no entry: each batch has its own.
        _built.Add(new Entry(ui, null, ui.Version, 0, new Matrix4x4(view.X, view.Y, view.Width, view.Height, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0)));
        var batches = ui.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            _built.Add(new Entry(batch, batch.Texture, batch.Texture?.Version ?? 0, batch.IndexCount, default));
            if (batch.Material is { } material) AddTextures(material);
        }
    }

    // The textures a material draws from, each by its version (a picture written again in place keeps its material's
    // version): once a frame for a material many items share.
    private void AddTextures(Material material)
    {
        if (!_materials.Add(material)) return;
        foreach (var (_, texture) in material.TextureTable)
            if (texture != null) _built.Add(new Entry(material, texture, texture.Version, 0, default));
    }

    /// <summary>
    /// Whether the look built since <see cref="Begin"/> is that of the frame last drawn (<see cref="Drawn"/>): the same
    /// things, in the same order, at the same versions and places, and neither moved by the clock. False until a frame
    /// was drawn.
    /// </summary>
    public bool Same()
    {
        if (!_hasDrawn || _builtMoves || _drawnMoves || _built.Count != _drawn.Count) return false;
        for (int i = 0; i < _built.Count; i++)
            if (!_built[i].SameAs(_drawn[i])) return false;
        return true;
    }

    /// <summary>The frame whose look was built last is drawn: later frames are compared with it.</summary>
    public void Drawn()
    {
        (_drawn, _built) = (_built, _drawn);
        _drawnMoves = _builtMoves;
        _hasDrawn = true;
        _built.Clear();
    }
}
