using System.Numerics;
using Engine;
using Engine.Ui;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Desktop.Backend;

/// <summary>
/// Draws one world frame into the window: the draw list of every camera in depth order, each in
/// its viewport with its clear mode, opaque items first, then transparent ones blended.
/// </summary>
internal sealed unsafe class RaylibRenderer : IDisposable
{
    private readonly RenderQueueBuilder _builder = new() { MergeStillMeshes = true, BatchMovingMeshes = true };
    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures = new();
    private readonly UiAtlas _uiAtlas = new();
    private readonly Shaders _shaders = new();
    private readonly EffectDrawing _effects;
    private Raylib_cs.Material _material;
    private int _frame;
    // What the frame being drawn sends to the driver.
    private DrawCounts _counts;
    private readonly List<UiDrawNote> _uiDraws = [];
    private uint _meshTexture;

    // The UI draws through one program of its own: a vertex whose normal's x is 1 belongs to a greyed picture (a
    // locked button, a card not chosen) and is drawn in its luminance, so greyed and plain pictures share a draw.
    private Shader _uiProgram;

    private static readonly string UiVertex = Glsl.Vertex("out float fragGrey;", "    fragGrey = vertexNormal.x;");

    private static readonly string UiFragment = Glsl.Fragment("in float fragGrey;",
        """
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            float l = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(mix(c.rgb, vec3(l), step(0.5, fragGrey)), c.a);
        """);

    /// <summary>What the last frame drawn sent to the graphics driver.</summary>
    public DrawCounts LastFrame => _counts with { Frames = 1 };

    /// <summary>
    /// What each UI draw of the last frame drew from, in order: "atlas", or a texture of its own as "name (why)",
    /// why being that it is point filtered, too big, wraps around its edges or found no room in the atlas; a draw
    /// with a clip or the premultiplied blend says so after it.
    /// </summary>
    public IReadOnlyList<string> LastUiDraws => [.. _uiDraws.Select(d => d.ToString())];

    /// <summary>The last frame's time building its draw lists and its look, in ms (our own work, before any driver call).</summary>
    public double LastBuildMs { get; private set; }

    /// <summary>The last frame's whole draw, in ms: the draw lists and the calls through the driver.</summary>
    public double LastDrawMs { get; private set; }

    public RaylibRenderer()
    {
        _material = Raylib.LoadMaterialDefault();
        _effects = new EffectDrawing(_shaders, _textures);
    }

    /// <summary>Draws every camera of the world; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(World world)
    {
        Prepare(world);
        DrawPrepared();
    }

    // The lists of the frame prepared and not drawn yet, each one's UI list (null for a camera without UI) and its image
    // effects as run for the frame (null for a camera drawn straight onto the screen).
    private IReadOnlyList<DrawList> _prepared = [];
    private readonly List<UIDrawList?> _preparedUi = [];
    private readonly List<RecordedEffects?> _preparedEffects = [];
    private readonly FrameLook _look = new();

    /// <summary>What the frames show (<see cref="Prepare"/>), which can tell what made a frame new.</summary>
    public FrameLook Look => _look;

    /// <summary>
    /// Builds the frame's draw lists (every camera's, with its UI's) and what they show (<see cref="FrameLook"/>), with no call
    /// through the driver; answers whether the frame shows nothing that the frame last drawn did not. Its drawing is
    /// <see cref="DrawPrepared"/>, or none when the caller lets it go.
    /// </summary>
    public bool Prepare(World world)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        _prepared = _builder.Build(world);
        _preparedUi.Clear();
        _preparedEffects.Clear();
        _look.Begin(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        foreach (var list in _prepared)
        {
            _look.Add(list);
            RecordedEffects? effects = null;
            if (ImageEffectPass.Applies(list.Camera))
            {
                var (_, _, w, h) = ViewportPixels(list.Projection);
                effects = _effects.ImageEffects.Record(list.Camera, w, h);
                foreach (ref readonly var blit in effects.Blits.AsSpan())
                    _look.Add(blit, _effects.ClockFor(_shaders.For(blit.Material?.ShaderName ?? EffectShaders.ScreenBlit)));
            }
            _preparedEffects.Add(effects);
            foreach (ref readonly var item in list.ItemSpan) _look.Add(item, ClockFor(item.Material));
            UIDrawList? ui = list.Camera.GetComponent<UICamera>()?.DrawList;
            _preparedUi.Add(ui);
            if (ui != null) _look.Add(ui);
        }
        LastBuildMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return _look.Same();
    }

    // The time the program a material is drawn with reads, where it reads one: what it draws changes with it. A material
    // that carries its own "_Time" (a clock that stands while its world rests) is given that, and its version follows it.
    private float? ClockFor(Engine.Material? material) =>
        material != null && material.Floats.ContainsKey(MaterialBinder.TimeProperty) ? null
            : _effects.ClockFor(_shaders.For(material?.ShaderName ?? "Standard", material?.MainTexture != null));

    // A camera's viewport on the screen in whole pixels, as it is drawn: (x, y) from the bottom left, at least one pixel wide and high.
    private static (int X, int Y, int W, int H) ViewportPixels(in Engine.CameraProjection p)
    {
        var rect = p.PixelRect;
        return ((int)MathF.Round(rect.X), (int)MathF.Round(rect.Y), Math.Max(1, (int)MathF.Round(rect.Width)), Math.Max(1, (int)MathF.Round(rect.Height)));
    }

    /// <summary>Draws the frame <see cref="Prepare"/> built; call between BeginDrawing and EndDrawing.</summary>
    public void DrawPrepared()
    {
        _frame++;
        _counts = default;
        _uiDraws.Clear();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        int screenW = Raylib.GetRenderWidth();
        int screenH = Raylib.GetRenderHeight();
        var lists = _prepared;
        if (lists.Count == 0)
        {
            // No camera: show black rather than whatever the last frame left.
            Raylib.ClearBackground(RColor.Black);
        }
        _shaders.SetLighting(RenderSettings.LightDirection, RenderSettings.AmbientLight);
        for (int i = 0; i < lists.Count; i++) DrawCamera(lists[i], _preparedUi[i], _preparedEffects[i], screenW, screenH);
        Rlgl.Viewport(0, 0, screenW, screenH);
        if (_frame % 300 == 0)
        {
            _meshes.Prune(_frame, 600);
            _textures.Prune(_frame, 600);
            _uiAtlas.Prune(_frame, 600);
        }
        _look.Drawn();
        LastDrawMs = LastBuildMs + System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private void DrawCamera(DrawList list, UIDrawList? ui, RecordedEffects? effects, int screenW, int screenH)
    {
        var (x, y, w, h) = ViewportPixels(list.Projection);

        Rlgl.DrawRenderBatchActive();
        // A camera with image effects draws into an offscreen target first; the pass then draws
        // that image through the blits its effects made as the frame was prepared into the camera's part of the window.
        int vx = x, vy = y;
        if (effects != null)
        {
            Raylib.BeginTextureMode(_effects.ImageEffects.Target(w, h));
            vx = 0;
            vy = 0;
        }
        Rlgl.Viewport(vx, vy, w, h);
        Clear(list, vx, vy, w, h);
        Draw3D(list, w, h);
        if (effects != null)
        {
            Raylib.EndTextureMode();
            _effects.ImageEffects.Finish(effects, x, y, w, h, screenH, _frame);
        }
        Rlgl.Viewport(0, 0, screenW, screenH);

        if (ui != null) DrawUi(ui, screenW, screenH);
    }

    /// <summary>
    /// Renders one camera of the world once into an offscreen picture of the given size, outside the
    /// window's frame: a 3D camera through its own projection at the picture's aspect, a UI camera's
    /// widgets as they stand on the screen, the screen's middle band of the picture's aspect scaled to
    /// fill it. Null when the camera draws nothing this frame.
    /// </summary>
    public Engine.Texture2D? RenderOffscreen(World world, Camera camera, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(camera);
        DrawList? list = _builder.Build(world).FirstOrDefault(l => ReferenceEquals(l.Camera, camera));
        if (list is null || width <= 0 || height <= 0) return null;
        int screenW = Raylib.GetRenderWidth(), screenH = Raylib.GetRenderHeight();
        Rlgl.DrawRenderBatchActive();
        RenderTexture2D target = Raylib.LoadRenderTexture(width, height);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(RColor.Black);
            Rlgl.Viewport(0, 0, width, height);
            Clear(list, 0, 0, width, height);
            Draw3D(list, width, height);
            if (camera.GetComponent<UICamera>() is { } ui)
            {
                float band = MathF.Min(screenW, screenH * width / (float)height);
                DrawUi(ui.DrawList, screenW, screenH, new UiView((screenW - band) / 2f, band, width, height));
            }
            Raylib.EndTextureMode();
            Rlgl.Viewport(0, 0, screenW, screenH);
            Image image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                var picture = new Engine.Texture2D(width, height) { Name = "offscreen_" + camera.SceneObject.Name };
                unsafe
                {
                    // A render target's rows run bottom up, as the engine's pictures do.
                    new ReadOnlySpan<byte>(image.Data, width * height * 4).CopyTo(picture.RawData);
                }
                picture.Apply();
                return picture;
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    /// <summary>Where a UI draw list lands: the screen's band from <c>Left</c>, <c>Width</c> wide and the screen's height, scaled onto a target of the given size.</summary>
    private readonly record struct UiView(float Left, float Width, int TargetWidth, int TargetHeight);

    // The camera's meshes through its projection at the viewport's aspect: opaque first, then the see-through ones.
    private void Draw3D(DrawList list, int w, int h)
    {
        var p = list.Projection;
        var outer = OuterMatrices.Take();
        float aspect = w / (float)h;
        var projection = p.Orthographic
            ? GlMatrices.Orthographic(p.OrthographicSize, aspect, p.NearClipPlane, p.FarClipPlane)
            : GlMatrices.Perspective(p.FieldOfView, aspect, p.NearClipPlane, p.FarClipPlane);
        Rlgl.SetMatrixProjection(GlMatrices.ToRaylib(projection));
        Rlgl.SetMatrixModelView(GlMatrices.ToRaylib(GlMatrices.View(p.Position, p.Rotation)));
        Rlgl.EnableDepthTest();
        // Generated content is not guaranteed to be wound consistently, so both faces are drawn.
        Rlgl.DisableBackfaceCulling();

        Rlgl.EnableDepthMask();
        foreach (ref readonly var item in list.Opaque) DrawItem(item);
        SetBlending(true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (ref readonly var item in list.Transparent) DrawItem(item);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        outer.Restore();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Draws a UI camera's batches in list order over the whole window: positions are screen
    /// pixels from the bottom-left corner, clipped batches are cut with a scissor.
    /// </summary>
    private void DrawUi(UIDrawList ui, int screenW, int screenH, UiView? view = null)
    {
        if (ui.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        if (_uiProgram.Id == 0) _uiProgram = Glsl.Load("UI", UiVertex, UiFragment);
        Rlgl.SetShader(_uiProgram.Id, _uiProgram.Locs);
        var outer = OuterMatrices.Take();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        if (view is { } band) Rlgl.Ortho(band.Left, band.Left + band.Width, 0, screenH, -1, 1);
        else Rlgl.Ortho(0, screenW, 0, screenH, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();

        var batches = ui.Batches;
        // Consecutive batches that draw from one texture with one blend mode and one clip go to the driver as
        // one draw; the atlas makes most of them draw from one texture.
        bool open = false, openClipped = false;
        uint openTexture = 0, lastTexture = uint.MaxValue;
        BlendMode openBlend = BlendMode.Alpha;
        Rect openClip = default;
        for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            if (batch.IndexCount == 0) continue;
            var blend = batch.Shader.Contains("Premultiplied", StringComparison.Ordinal) ? BlendMode.AlphaPremultiply : BlendMode.Alpha;
            float grey = batch.Shader == EffectShaders.Grayscale ? 1f : 0f;
            var mapping = default(UiAtlas.Mapping);
            bool wraps = !UvsWithinTexture(batch);
            bool atlased = !wraps && _uiAtlas.TryMap(batch.Texture, _frame, out mapping);
            uint textureId;
            if (atlased)
            {
                textureId = _uiAtlas.TextureId;
            }
            else
            {
                // A texture of its own may be uploaded again, which frees the copy queued draws still use: they go first.
                if (open) EndUiDraw(openClipped);
                open = false;
                textureId = _textures.Get(batch.Texture, _frame).Id;
                mapping = new UiAtlas.Mapping(0f, 0f, 1f, 1f);
            }
            bool joins = open && textureId == openTexture && blend == openBlend && batch.IsClipped == openClipped
                && (!batch.IsClipped || batch.ClipRect == openClip);
            if (!joins)
            {
                if (open) EndUiDraw(openClipped);
                Rlgl.SetBlendMode(blend);
                if (batch.IsClipped)
                {
                    var r = batch.ClipRect;
                    // Offscreen, the clip follows the band onto the target.
                    if (view is { } clipView)
                    {
                        float sx = clipView.TargetWidth / clipView.Width, sy = clipView.TargetHeight / (float)screenH;
                        r = new Rect((r.X - clipView.Left) * sx, r.Y * sy, r.Width * sx, r.Height * sy);
                    }
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                }
                if (textureId != lastTexture) _counts.TextureSwitches++;
                lastTexture = textureId;
                _uiDraws.Add(new UiDrawNote(atlased ? null : batch.Texture, wraps, blend, batch.IsClipped));
                _counts.UiDraws++;
                open = true;
                openTexture = textureId;
                openBlend = blend;
                openClipped = batch.IsClipped;
                openClip = batch.ClipRect;
            }
            _counts.UiBatches++;
            _counts.UiVertices += batch.IndexCount;
            var positions = batch.Positions;
            var uvs = batch.Uvs;
            var colors = batch.Colors;
            var indices = batch.Indices;
            Rlgl.Begin(DrawMode.Triangles);
            // After Begin: starting a draw of a new primitive kind resets the bound texture.
            Rlgl.SetTexture(textureId);
            for (int i = 0; i < batch.IndexCount; i++)
            {
                int v = indices[i];
                var c = colors[v];
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                // Engine uvs have v = 0 at the bottom; uploaded textures are top row first.
                var (u, tv) = mapping.Map(uvs[v].X, uvs[v].Y);
                Rlgl.TexCoord2f(u, tv);
                Rlgl.Normal3f(grey, 0f, 0f);
                Rlgl.Vertex2f(positions[v].X, positions[v].Y);
            }
            Rlgl.End();
        }
        if (open) EndUiDraw(openClipped);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());

        outer.Restore();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The projection and view a pass found, given back as it ends. Each pass sets both matrices it draws through itself,
    /// whatever stood before (raylib sets its own screen projection as the window opens, is resized or leaves a texture):
    /// rlgl's matrix stack is one for both modes, and a push in the view's mode saves its per-vertex transform rather
    /// than the view, so its pushes and pops would hand one pass's matrix to the next.
    /// </summary>
    private readonly record struct OuterMatrices(Matrix4x4 Projection, Matrix4x4 View)
    {
        public static OuterMatrices Take()
        {
            // What the driver holds is drawn through the matrices it was queued under.
            Rlgl.DrawRenderBatchActive();
            return new OuterMatrices(Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview());
        }

        public void Restore()
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(Projection);
            Rlgl.SetMatrixModelView(View);
            Rlgl.MatrixMode(MatrixMode.ModelView);
        }
    }

    // One UI draw of a frame: the texture of its own it drew from (null for the atlas), and how.
    private readonly record struct UiDrawNote(Engine.Texture2D? Own, bool Wraps, BlendMode Blend, bool Clipped)
    {
        public override string ToString()
        {
            string from = Own == null && !Wraps ? "atlas" : $"{(string.IsNullOrEmpty(Own?.Name) ? "unnamed" : Own.Name)} ({Why()})";
            if (Clipped) from += ", clipped";
            if (Blend != BlendMode.Alpha) from += ", premultiplied";
            return from;
        }

        private string Why() =>
            Wraps ? "wraps"
            : Own!.FilterMode != Engine.FilterMode.Bilinear ? "point filtered"
            : Own.Width > UiAtlas.MaxSide || Own.Height > UiAtlas.MaxSide ? FormattableString.Invariant($"{Own.Width}x{Own.Height}")
            : "no room in the atlas";
    }

    private static void EndUiDraw(bool clipped)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        if (clipped) Rlgl.DisableScissorTest();
    }

    // A picture drawn only from inside its texture can be drawn from its region of the atlas; one that wraps
    // around its edges needs a texture of its own.
    private static bool UvsWithinTexture(UIDrawBatch batch)
    {
        const float slack = 1e-4f;
        var uvs = batch.Uvs;
        for (int i = 0; i < batch.VertexCount; i++)
        {
            var uv = uvs[i];
            if (uv.X < -slack || uv.X > 1f + slack || uv.Y < -slack || uv.Y > 1f + slack) return false;
        }
        return true;
    }

    private static void Clear(DrawList list, int x, int y, int w, int h)
    {
        if (list.ClearFlags == CameraClearFlags.Nothing) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        if (list.ClearFlags == CameraClearFlags.Depth)
        {
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        else
        {
            // Skybox without a sky material clears to the background colour.
            Color32 c = list.BackgroundColor;
            Rlgl.ClearColor(c.R, c.G, c.B, 255);
            Rlgl.ClearScreenBuffers();
        }
        Rlgl.DisableScissorTest();
    }

    private void DrawItem(in DrawItem item)
    {
        if (item.Line is { } line)
        {
            SetBlending(true);
            DrawLine(line, item.WorldMatrix);
            return;
        }
        if (item.Mesh is not { } mesh || !_meshes.TryGet(mesh, _frame, out var gpuMesh, out bool opaqueColors)) return;
        var mat = item.Material;
        _material.Shader = _shaders.For(mat?.ShaderName ?? "Standard", mat?.MainTexture != null);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(mat?.MainTexture, _frame);
        Color32 tint = mat?.Color ?? Engine.Color.White;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = new RColor(tint.R, tint.G, tint.B, tint.A);
        bool resetBlend = _effects.BeforeDraw(item, ref _material, _frame);
        uint textureId = _material.Maps[(int)MaterialMapIndex.Albedo].Texture.Id;
        if (textureId != _meshTexture)
        {
            _counts.TextureSwitches++;
            _meshTexture = textureId;
        }
        _counts.MeshDraws++;
        _counts.MeshVertices += gpuMesh.VertexCount;
        // Blending a fully opaque colour over the screen gives that colour: such draws go unblended, which spares a
        // software renderer the read and blend of every pixel they cover.
        bool solid = !resetBlend && textureId == _textures.White.Id && opaqueColors && tint.A == 255
            && item.RenderQueue < StaticMeshMerger.MaxMergedQueue && _shaders.IsPlain(_material.Shader);
        SetBlending(!solid);
        Raylib.DrawMesh(gpuMesh, _material, GlMatrices.ToRaylib(item.WorldMatrix));
        _effects.AfterDraw(resetBlend);
    }

    // Whether the driver's blending is on; raylib draws with it on, and so does everything but solid meshes.
    private bool _blending = true;

    private void SetBlending(bool on)
    {
        if (on == _blending) return;
        _blending = on;
        // Whatever the immediate batch holds was queued with blending on: it is drawn so before the switch.
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }

    private static void DrawLine(LineRenderer line, Matrix4x4 world)
    {
        var points = line.Positions;
        if (points.Length < 2) return;
        Color32 a = line.StartColor, b = line.EndColor;
        Rlgl.Begin(DrawMode.Lines);
        int segments = line.Loop ? points.Length : points.Length - 1;
        for (int i = 0; i < segments; i++)
        {
            var p0 = Vector3.Transform(points[i], world);
            var p1 = Vector3.Transform(points[(i + 1) % points.Length], world);
            float t0 = i / (float)segments, t1 = (i + 1) / (float)segments;
            Vertex(p0, Mix(a, b, t0));
            Vertex(p1, Mix(a, b, t1));
        }
        Rlgl.End();
    }

    private static Color32 Mix(Color32 a, Color32 b, float t) => Engine.Color.Lerp(a, b, t);

    private static void Vertex(Vector3 p, Color32 c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose()
    {
        _effects.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _uiAtlas.Dispose();
        _shaders.Dispose();
        if (_uiProgram.Id != 0) Raylib.UnloadShader(_uiProgram);
    }
}

/// <summary>Work sent to the graphics driver over some frames: mesh draws and UI batches, their vertices, texture changes.</summary>
internal record struct DrawCounts
{
    public long Frames;
    public long MeshDraws;
    public long MeshVertices;
    public long UiBatches;
    public long UiDraws;
    public long UiVertices;
    public long TextureSwitches;

    /// <summary>This count and <paramref name="other"/>'s together.</summary>
    public readonly DrawCounts Plus(DrawCounts other) => new()
    {
        Frames = Frames + other.Frames,
        MeshDraws = MeshDraws + other.MeshDraws,
        MeshVertices = MeshVertices + other.MeshVertices,
        UiBatches = UiBatches + other.UiBatches,
        UiDraws = UiDraws + other.UiDraws,
        UiVertices = UiVertices + other.UiVertices,
        TextureSwitches = TextureSwitches + other.TextureSwitches,
    };

    /// <summary>"per frame: D draw calls (M meshes, U UI draws of B batches), V vertices, T texture switches".</summary>
    public readonly string PerFrame()
    {
        double f = Math.Max(1, Frames);
        return FormattableString.Invariant(
            $"per frame: {(MeshDraws + UiDraws) / f:0} draw calls ({MeshDraws / f:0} meshes, {UiDraws / f:0} UI draws of {UiBatches / f:0} batches), {(MeshVertices + UiVertices) / f:0} vertices, {TextureSwitches / f:0} texture switches");
    }
}
