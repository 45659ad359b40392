using System.Numerics;
using Engine.Ui;

namespace Engine;

/// <summary>
/// What a frame shows, read off its draw lists before anything is drawn, so that a window whose frames show nothing new
/// (a dialog waiting for its answer, a still comic, the logo, a paused battle) need not draw each of them. A look is made
/// of the screen's size and the scene's light (its direction and ambient colour); each camera's place, projection
/// (orthographic or not, field of view or size, clip planes, viewport, the screen it was made for) and clearing (flags,
/// background colour, sky material); each item's matrix, its material's slot and render queue, its material, and its
/// mesh or its line (with the line's loop and colours); every texture a material draws from; each blit of a camera's
/// image effects (its images and its material); the clock a program reads, by its value; and each UI camera's batch list
/// by its version, with each of its batches in order, the batch's texture, index count and material's textures. Meshes,
/// lines, materials and textures count by the version each grows on every change: a mesh's vertices, uvs, colours,
/// normals and triangles; a line's points and widths; a material's program and its colours, numbers, vectors, textures
/// and their offsets and scales; a texture's pixels and how it is sampled. Two frames of the same look draw the same
/// pixels. What is written into a texture's pixels or a mesh's arrays without telling it (<see cref="Texture2D.Apply"/>,
/// the mesh's setters) changes neither the copy a backend made before nor the look.
/// </summary>
/// <remarks>
/// <para>
/// Only what can reach the screen counts. A mesh whose box (<see cref="Mesh.Bounds"/>, while
/// <see cref="Mesh.BoundsAreCurrent"/>) lies wholly outside its camera's view draws no pixel, and is left out: a glow
/// beyond the edge of the board, a creep still off the screen. A camera that clears the colour over the whole screen
/// hides every camera drawn before it, which is left out too (the battle or the map behind a window that switches the
/// scene's cameras off and clears to black).
/// </para>
/// <para>
/// The look is built for every frame (<see cref="Begin"/>, the adds, <see cref="Same"/>) and compared with the look of
/// the frame last drawn, which a backend names when it draws one (<see cref="Drawn"/>). Building it costs a few entries
/// per camera, item, blit, UI batch and texture of a material, and allocates nothing once its lists have grown.
/// </para>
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

    // What stands beside a material in the entry of the clock its program reads, and in that of a blit.
    private static readonly object ClockTag = new(), BlitTag = new();

    // How far past the side edges of the view an item's box must lie to count as out of it: a share of the view's half
    // size, so that a viewport rounded to pixels and the driver's own rounding never leave a pixel of it drawn.
    private const float ViewMargin = 0.02f;

    private List<Entry> _built = [];
    private List<Entry> _drawn = [];
    // While the look explains itself: what each entry stands for (a camera, a renderer, a material, a UI list), kept
    // beside the entries, and the changes counted since they were last taken.
    private List<(string Kind, object? Of)> _builtFor = [];
    private List<(string Kind, object? Of)> _drawnFor = [];
    private readonly Dictionary<string, int> _changes = [];
    private int _changedFrames;
    private readonly HashSet<Material> _materials = new(ReferenceEqualityComparer.Instance);
    private bool _hasDrawn;
    private int _width, _height;
    // The world-to-clip matrix of the camera whose list was added last, for its items.
    private Matrix4x4 _viewProjection;
    private bool _hasView;

    /// <summary>Starts the look of a frame on a screen of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public void Begin(int width, int height)
    {
        _built.Clear();
        _materials.Clear();
        _hasView = false;
        _width = width;
        _height = height;
        var light = RenderSettings.LightDirection;
        var ambient = RenderSettings.AmbientLight;
        _builtFor.Clear();
        _built.Add(new Entry(null, null, width, height,
            new Matrix4x4(light.X, light.Y, light.Z, 0, ambient.R, ambient.G, ambient.B, ambient.A, 0, 0, 0, 0, 0, 0, 0, 0)));
        For("screen and light", null);
    }

    /// <summary>
    /// Whether the look tells what made each frame it found new (<see cref="TakeChanges"/>): each entry then keeps what
    /// it stands for, and each frame not the same as the one last drawn counts the entries that differ.
    /// </summary>
    public bool Explains { get; set; }

    // What the entry added last stands for, while the look explains itself.
    private void For(string kind, object? of)
    {
        if (Explains) _builtFor.Add((kind, of));
    }

    /// <summary>
    /// A camera's list: its place, projection, viewport and clearing. One that clears the colour over the whole screen, with
    /// no image effect between its drawing and the screen, leaves nothing of the cameras before it to be seen.
    /// </summary>
    public void Add(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var p = list.Projection;
        if (HidesEarlier(list))
        {
            _built.RemoveRange(1, _built.Count - 1);
            if (_builtFor.Count > 1) _builtFor.RemoveRange(1, _builtFor.Count - 1);
            _materials.Clear();
        }
        var place = Matrix4x4.CreateFromQuaternion(p.Rotation);
        place.M41 = p.Position.X;
        place.M42 = p.Position.Y;
        place.M43 = p.Position.Z;
        Color32 background = list.BackgroundColor;
        long clear = (long)list.ClearFlags << 32 | (uint)(background.R | background.G << 8 | background.B << 16 | background.A << 24);
        _built.Add(new Entry(list.Camera, list.Skybox, clear, list.Skybox?.Version ?? 0, place));
        For("camera place and clearing", list.Camera);
        var v = p.Viewport;
        _built.Add(new Entry(null, null, p.Orthographic ? 1 : 0, (long)p.ScreenWidth << 32 | (uint)p.ScreenHeight,
            new Matrix4x4(p.FieldOfView, p.OrthographicSize, p.NearClipPlane, p.FarClipPlane, v.X, v.Y, v.Width, v.Height, 0, 0, 0, 0, 0, 0, 0, 0)));
        For("camera projection", list.Camera);
        if (list.Skybox is { } sky) AddTextures(sky);
        _viewProjection = p.ViewProjectionMatrix;
        _hasView = true;
    }

    // Whether the list's camera clears the colour over every pixel of the screen (its viewport rounded as a backend
    // rounds it) straight on the screen, not into an image its effects then draw.
    private bool HidesEarlier(DrawList list)
    {
        if (list.ClearFlags is not (CameraClearFlags.SolidColor or CameraClearFlags.Skybox) || ImageEffectChain.HasEffects(list.Camera)) return false;
        var r = list.Projection.PixelRect;
        return (int)MathF.Round(r.X) <= 0 && (int)MathF.Round(r.Y) <= 0
            && (int)MathF.Round(r.X + r.Width) >= _width && (int)MathF.Round(r.Y + r.Height) >= _height;
    }

    /// <summary>
    /// An item of the camera's list added last; <paramref name="clock"/> the time its material's program reads, where it
    /// reads one (a frame at another time draws it otherwise). A mesh wholly outside the camera's view is left out.
    /// </summary>
    public void Add(in DrawItem item, float? clock)
    {
        if (item.Line is null && item.Mesh is { BoundsAreCurrent: true } mesh && _hasView && OutOfView(mesh.Bounds, item.WorldMatrix)) return;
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
        For("item", item.Renderer);
        AddClock(material, clock);
        if (material != null) AddTextures(material);
    }

    /// <summary>
    /// A blit of the image effects of the camera whose list was added last, in the order they run: its images and its
    /// material; <paramref name="clock"/> as for an item.
    /// </summary>
    public void Add(in BlitCommand blit, float? clock)
    {
        _built.Add(new Entry(blit.Material, BlitTag, (long)blit.Source.Id << 32 | (uint)blit.Destination.Id,
            (long)(blit.Material?.Version ?? 0) << 32 | (uint)blit.Source.Width, default));
        For("blit", blit.Material);
        AddClock(blit.Material, clock);
        if (blit.Material is { } material) AddTextures(material);
    }

    private void AddClock(Material? material, float? clock)
    {
        if (clock is not { } time) return;
        _built.Add(new Entry(material, ClockTag, BitConverter.SingleToInt32Bits(time), 0, default));
        For("clock", material);
    }

    /// <summary>A UI camera's draw list: its batches by the list's version, and the textures they draw from.</summary>
    public void Add(UIDrawList ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var view = ui.Viewport;
        // The number of batches needs no entry: each batch has its own.
        _built.Add(new Entry(ui, null, ui.Version, 0, new Matrix4x4(view.X, view.Y, view.Width, view.Height, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0)));
        For("UI list", ui);
        var batches = ui.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            _built.Add(new Entry(batch, batch.Texture, batch.Texture?.Version ?? 0, batch.IndexCount, default));
            For("UI batch", batch.Texture);
            if (batch.Material is { } material) AddTextures(material);
        }
    }

    // Whether a box of the item's own space, placed by its matrix, lies wholly beyond one side of the view (the left,
    // right, bottom or top edge, each moved out by the margin, or the near or far plane): every corner's clip coordinates
    // on that side.
    private bool OutOfView(in Bounds bounds, in Matrix4x4 world)
    {
        var toClip = world * _viewProjection;
        Vector3 c = bounds.Center, e = bounds.Extents;
        int left = 0, right = 0, bottom = 0, top = 0, near = 0, far = 0;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? c.X - e.X : c.X + e.X, (i & 2) == 0 ? c.Y - e.Y : c.Y + e.Y, (i & 4) == 0 ? c.Z - e.Z : c.Z + e.Z);
            var p = Vector4.Transform(new Vector4(corner, 1f), toClip);
            float w = p.W * (1f + ViewMargin);
            if (p.X < -w) left++;
            if (p.X > w) right++;
            if (p.Y < -w) bottom++;
            if (p.Y > w) top++;
            if (p.Z < -p.W) near++;
            if (p.Z > p.W) far++;
        }
        return left == 8 || right == 8 || bottom == 8 || top == 8 || near == 8 || far == 8;
    }

    // The textures a material draws from, each by its version (a picture written again in place keeps its material's
    // version): once a frame for a material many items share.
    private void AddTextures(Material material)
    {
        if (!_materials.Add(material)) return;
        foreach (var (_, texture) in material.TextureTable)
            if (texture != null)
            {
                _built.Add(new Entry(material, texture, texture.Version, 0, default));
                For("texture", texture);
            }
    }

    /// <summary>
    /// Whether the look built since <see cref="Begin"/> is that of the frame last drawn (<see cref="Drawn"/>): the same
    /// things, in the same order, at the same versions, places and clocks. False until a frame was drawn.
    /// </summary>
    public bool Same()
    {
        bool same = _hasDrawn && _built.Count == _drawn.Count;
        for (int i = 0; same && i < _built.Count; i++)
            if (!_built[i].SameAs(_drawn[i])) same = false;
        if (!same && _hasDrawn && Explains && _builtFor.Count == _built.Count && _drawnFor.Count == _drawn.Count) CountChanges();
        return same;
    }

    /// <summary>
    /// While the look explains itself: the frames found new since the last take, and what differed in them from the frame
    /// last drawn, each kind of difference with the number of frames it was seen in, most first (and, as "only …", the frames
    /// it was the one difference in); then the count starts anew.
    /// </summary>
    public (int Frames, List<(string Change, int Frames)> Changes) TakeChanges()
    {
        var changes = _changes.OrderByDescending(c => c.Value).ThenBy(c => c.Key, StringComparer.Ordinal).Select(c => (c.Key, c.Value)).ToList();
        int frames = _changedFrames;
        _changes.Clear();
        _changedFrames = 0;
        return (frames, changes);
    }

    // Matches the entries of the two looks by what they stand for (the n-th entry of a kind for a thing in each) and counts
    // each that came, went or differs, once a frame.
    private void CountChanges()
    {
        _changedFrames++;
        var drawn = new Dictionary<(string, object?, int), int>();
        var seen = new Dictionary<(string, object?), int>();
        for (int i = 0; i < _drawn.Count; i++)
        {
            var (kind, of) = _drawnFor[i];
            seen.TryGetValue((kind, of), out int n);
            seen[(kind, of)] = n + 1;
            drawn[(kind, of, n)] = i;
        }
        seen.Clear();
        var told = new HashSet<string>(StringComparer.Ordinal);
        var matched = new HashSet<int>();
        for (int i = 0; i < _built.Count; i++)
        {
            var (kind, of) = _builtFor[i];
            seen.TryGetValue((kind, of), out int n);
            seen[(kind, of)] = n + 1;
            string? change;
            if (!drawn.TryGetValue((kind, of, n), out int j)) change = "new";
            else
            {
                matched.Add(j);
                change = Difference(_built[i], _drawn[j]);
            }
            if (change != null) told.Add(kind + " " + Describe(of) + ": " + change);
        }
        for (int j = 0; j < _drawn.Count; j++)
            if (!matched.Contains(j)) told.Add(_drawnFor[j].Kind + " " + Describe(_drawnFor[j].Of) + ": gone");
        if (told.Count == 0) told.Add("the order of the entries");
        foreach (var change in told) _changes[change] = _changes.GetValueOrDefault(change) + 1;
        // A change that was the frame's only one is told apart too: the frames it alone made new.
        if (told.Count == 1) _changes["only " + told.First()] = _changes.GetValueOrDefault("only " + told.First()) + 1;
    }

    private static string? Difference(in Entry now, in Entry then)
    {
        if (now.SameAs(then)) return null;
        var parts = new List<string>(4);
        if (!ReferenceEquals(now.First, then.First) || !ReferenceEquals(now.Second, then.Second)) parts.Add("another mesh, line or material");
        if (now.A != then.A) parts.Add("versions or clock");
        if (now.B != then.B) parts.Add("queue, count or colours");
        if (!now.M.Equals(then.M)) parts.Add("place");
        return string.Join(", ", parts);
    }

    // A thing an entry stands for, as a person finds it: a component by its object's path, a material or a texture by its
    // name.
    private static string Describe(object? of) => of switch
    {
        null => "",
        Component c => c.GetType().Name + " " + PathOf(c.Transform),
        Material m => "material " + m.Name,
        Texture2D t => "texture " + t.Name,
        _ => of.GetType().Name,
    };

    private static string PathOf(Transform t)
    {
        var names = new List<string>();
        for (Transform? at = t; at != null && names.Count < 6; at = at.Parent) names.Add(at.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>The frame whose look was built last is drawn: later frames are compared with it.</summary>
    public void Drawn()
    {
        (_drawn, _built) = (_built, _drawn);
        (_drawnFor, _builtFor) = (_builtFor, _drawnFor);
        _hasDrawn = true;
        _built.Clear();
        _builtFor.Clear();
    }
}
