/*
 * Turns the widgets' world-space geometry into triangle batches in screen pixels, one list per UI
 * camera. Build first runs UpdatePanels, then asks CacheFor for the batches each panel keeps for
 * that camera and calls BuildPanel only where the panel's version, the camera's matrix or its
 * pixel rectangle differ. BuildPanel works out the clip rectangle, merges neighbouring widgets and
 * lets Append write their vertices. The batch objects belong to the panel's cache and are refilled
 * on a rebuild, so a draw list only refers to them.
 */
using System.Numerics;

namespace Engine.Ui;

/// <summary>One panel's batches as one camera sees them, kept while nothing changes.</summary>
internal sealed class PanelDrawCache
{
    public UICamera Camera = null!;
    public int PanelVersion = -1;
    public Matrix4x4 ViewProjection;
    public Rect PixelRect;
    public readonly List<UIDrawBatch> Batches = new();
    /// <summary>
    /// Every batch object this cache has created. The first Used of them are in use by the current
    /// build; the rest wait with their arrays for a larger one.
    /// </summary>
    public readonly List<UIDrawBatch> Pool = new();
    public int Used;
}

/// <summary>
/// Builds the UI's draw lists: brings every panel's widgets up to date, then turns each panel into
/// screen-space batches for each camera that draws its layer. Panels that did not change keep their
/// batches, so a still UI costs a scan and no allocation.
/// </summary>
public static class UIDrawing
{
    private static readonly Vector2[] ScratchScreen = new Vector2[2];

    /// <summary>
    /// Makes the layouts asked for and not made yet (<see cref="UIWidgetContainer.LayOutAsked"/>), then updates all panels'
    /// geometry. Draw lists call it; call it directly to inspect geometry.
    /// </summary>
    public static void UpdatePanels()
    {
        // Geometry comes last so that it is built from the layouts and root scales set just before
        // it.
        UIWidgetContainer.LayOutAsked();
        foreach (var root in UIRoot.List) root.UpdateScale();
        var panels = UIPanel.All;
        for (int i = 0; i < panels.Count; i++) panels[i].UpdateGeometry();
    }

    /// <summary>The draw list of one camera for the current state of the UI.</summary>
    public static UIDrawList Build(UICamera uiCamera)
    {
        UpdatePanels();
        var list = uiCamera.DrawListStorage;
        var cam = uiCamera.Camera;
        bool changed = false;
        list.BatchList.Clear();
        if (cam is null || !uiCamera.IsActiveAndEnabled || !cam.IsActiveAndEnabled)
        {
            if (list.Count != 0) list.Version++;
            return list;
        }
        var proj = cam.Projection;
        // View comes before projection because Vector4.Transform in ToScreen multiplies a row
        // vector from the left.
        var vp = proj.WorldToCameraMatrix * proj.ProjectionMatrix;
        var pixels = proj.PixelRect;
        if (list.Viewport != pixels) { list.Viewport = pixels; changed = true; }
        int mask = cam.CullingMask;
        var panels = UIPanel.All;
        for (int i = 0; i < panels.Count; i++)
        {
            var panel = panels[i];
            if ((mask & (1 << panel.SceneObject.Layer)) == 0) continue;
            var cache = CacheFor(panel, uiCamera);
            // Only these three values are compared: a change of alpha, clipping or widget state
            // reaches the screen only once the panel's Version moves.
            if (cache.PanelVersion != panel.Version || cache.ViewProjection != vp || cache.PixelRect != pixels)
            {
                BuildPanel(panel, cache, vp, pixels);
                changed = true;
            }
            list.BatchList.AddRange(cache.Batches);
        }
        // The count also catches a panel that left the list or the culling mask, since that
        // rebuilds no cache.
        if (changed || list.BatchList.Count != uiCamera.LastBatchCount) list.Version++;
        uiCamera.LastBatchCount = list.BatchList.Count;
        return list;
    }

    private static PanelDrawCache CacheFor(UIPanel panel, UICamera camera)
    {
        foreach (var c in panel.DrawCaches)
            if (ReferenceEquals(c.Camera, camera)) return c;
        var cache = new PanelDrawCache { Camera = camera };
        panel.DrawCaches.Add(cache);
        return cache;
    }

    private static Vector2 ToScreen(Vector3 world, in Matrix4x4 vp, Rect px)
    {
        var c = Vector4.Transform(new Vector4(world, 1f), vp);
        // A w near zero is replaced by 1 to avoid dividing by zero.
        float w = MathF.Abs(c.W) > 1e-12f ? c.W : 1f;
        // Maps -1..1 to the pixel rectangle: 0.5 in a viewport 800 wide starting at 0 gives (0.5 +
        // 1) * 0.5 * 800 = 600.
        return new Vector2(px.X + (c.X / w + 1f) * 0.5f * px.Width, px.Y + (c.Y / w + 1f) * 0.5f * px.Height);
    }

    private static void BuildPanel(UIPanel panel, PanelDrawCache cache, in Matrix4x4 vp, Rect px)
    {
        // The key is stored before the early returns below, so a hidden panel is remembered as
        // having no batches and is not rebuilt on each call.
        cache.PanelVersion = panel.Version;
        cache.ViewProjection = vp;
        cache.PixelRect = px;
        cache.Batches.Clear();
        cache.Used = 0;

        // The screen rectangle the panel (and every clipping panel above it) lets through.
        bool clipped = false;
        Rect clip = default;
        Vector2 soft = default;
        for (var p = panel; p is not null; p = p.ParentPanel)
        {
            if (!p.HasClipping) continue;
            var corners = p.WorldCorners;
            var a = ToScreen(corners[0], vp, px);
            var b = ToScreen(corners[2], vp, px);
            var r = Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
            if (!clipped)
            {
                var fr = p.FinalClipRegion;
                // Softness is converted from panel units to pixels: 10 in a region 200 wide that
                // covers 400 pixels becomes 20. Only the nearest clipping panel sets it; those
                // above merely narrow the rectangle.
                soft = new Vector2(fr.Z > 0 ? p.ClipSoftness.X * r.Width / fr.Z : 0, fr.W > 0 ? p.ClipSoftness.Y * r.Height / fr.W : 0);
                clip = r;
                clipped = true;
            }
            else clip = clip.ClampTo(r);
        }
        if (clipped && (clip.Width <= 0 || clip.Height <= 0)) return;

        float alpha = panel.FinalAlpha;
        if (alpha <= 0.001f) return;

        UIDrawBatch? batch = null;
        var widgets = panel.Widgets;
        for (int i = 0; i < widgets.Count; i++)
        {
            var w = widgets[i];
            var g = w.Geometry;
            if (!w.IsActiveAndEnabled || g.WorldVerts.Count == 0) continue;
            if (clipped)
            {
                ScratchScreen[0] = ToScreen(new Vector3(w.WorldMin, 0), vp, px);
                ScratchScreen[1] = ToScreen(new Vector3(w.WorldMax, 0), vp, px);
                float x0 = MathF.Min(ScratchScreen[0].X, ScratchScreen[1].X), x1 = MathF.Max(ScratchScreen[0].X, ScratchScreen[1].X);
                float y0 = MathF.Min(ScratchScreen[0].Y, ScratchScreen[1].Y), y1 = MathF.Max(ScratchScreen[0].Y, ScratchScreen[1].Y);
                // A widget wholly outside is skipped without ending the current batch, so the
                // widgets on either side of it can still merge.
                if (x1 < clip.X || x0 > clip.XMax || y1 < clip.Y || y0 > clip.YMax) continue;
            }
            var texture = w.MainTexture;
            var shader = w.Shader;
            var material = w.Material;
            // Only consecutive widgets merge, because blending depends on draw order: textures A,
            // B, A make three batches.
            if (batch is null || !ReferenceEquals(batch.Texture, texture) || batch.Shader != shader || !ReferenceEquals(batch.Material, material))
            {
                batch = Rent(cache);
                batch.Reset(panel, texture, shader, material);
                batch.IsClipped = clipped;
                batch.ClipRect = clip;
                batch.ClipSoftness = soft;
                cache.Batches.Add(batch);
            }
            Append(batch, g, vp, px, alpha, UIShaders.IsPremultiplied(shader));
            batch.WidgetCount++;
        }
    }

    private static UIDrawBatch Rent(PanelDrawCache cache)
    {
        // A reused batch still holds its old content, so the caller must Reset it before
        // appending.
        if (cache.Used < cache.Pool.Count) return cache.Pool[cache.Used++];
        var b = new UIDrawBatch();
        cache.Pool.Add(b);
        cache.Used++;
        return b;
    }

    private static void Append(UIDrawBatch batch, UIGeometry g, in Matrix4x4 vp, Rect px, float alpha, bool premultiplied)
    {
        int baseIndex = batch.PositionList.Count;
        var verts = g.WorldVerts.AsSpan();
        var uvs = g.Uvs.AsSpan();
        var cols = g.Cols.AsSpan();
        batch.PositionList.EnsureCapacity(baseIndex + verts.Length);
        batch.UvList.EnsureCapacity(baseIndex + verts.Length);
        batch.ColorList.EnsureCapacity(baseIndex + verts.Length);
        for (int v = 0; v < verts.Length; v++)
        {
            batch.PositionList.Add(ToScreen(verts[v], vp, px));
            batch.UvList.Add(uvs[v]);
            var c = cols[v];
            // Panel alpha is baked into the vertex colours, rounded to nearest: 255 at 0.5 gives
            // 128. Premultiplied colours already contain their alpha, so red, green and blue must
            // shrink with it.
            if (alpha < 1f)
            {
                byte a = (byte)(c.A * alpha + 0.5f);
                c = premultiplied
                    ? new Color32((byte)(c.R * alpha + 0.5f), (byte)(c.G * alpha + 0.5f), (byte)(c.B * alpha + 0.5f), a)
                    : new Color32(c.R, c.G, c.B, a);
            }
            batch.ColorList.Add(c);
        }
        // Vertices come in fours, one quad each; a remainder of fewer than four gets no indices.
        int quads = verts.Length / 4;
        batch.IndexList.EnsureCapacity(batch.IndexList.Count + quads * 6);
        for (int q = 0; q < quads; q++)
        {
            // Indices are offset by the vertices already in the batch: with 8 present, the second
            // quad starts at 12 and yields 12, 13, 14 and 14, 15, 12.
            int i0 = baseIndex + q * 4;
            batch.IndexList.Add(i0);
            batch.IndexList.Add(i0 + 1);
            batch.IndexList.Add(i0 + 2);
            batch.IndexList.Add(i0 + 2);
            batch.IndexList.Add(i0 + 3);
            batch.IndexList.Add(i0);
        }
    }
}
