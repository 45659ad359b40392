using System.Numerics;

namespace Engine;

/// <summary>
/// Builds camera-facing ribbons (wide lines and trails) into a mesh: two vertices per point, offset
/// sideways by half the point's width across the direction of travel and the direction to the viewer,
/// with u running along the ribbon from 0 to 1 and v across it. The mesh has room for a power of two
/// of points that only grows, so a trail whose point count comes and goes is rebuilt without
/// allocating; the pairs beyond the last point collapse onto it and draw nothing.
/// </summary>
public static class StripBuilder
{
    /// <summary>What a built strip depends on besides its points; a strip is rebuilt when it changes.</summary>
    internal readonly record struct Key(int Version, Color Start, Color End, bool Loop, Vector3 Eye, Vector3 Forward, Matrix4x4 Matrix);

    /// <summary>
    /// Fills <paramref name="mesh"/> with the ribbon through <paramref name="points"/> (world space),
    /// one width and one colour per point. Fewer than two points give an empty mesh.
    /// </summary>
    public static void Build(Mesh mesh, ReadOnlySpan<Vector3> points, ReadOnlySpan<float> widths, ReadOnlySpan<Color> colors,
        bool loop, in CameraProjection view)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        int n = points.Length;
        if (widths.Length < n || colors.Length < n)
            throw new ArgumentException($"A strip of {n} points needs {n} widths and {n} colours");
        if (n < 2)
        {
            if (mesh.VertexCount > 0) mesh.Clear();
            return;
        }
        int ringPoints = loop ? n + 1 : n;
        int room = Math.Max(2, mesh.VertexCount / 2);
        while (room < ringPoints) room *= 2;
        int vertexCount = room * 2;
        bool grown = mesh.VertexCount != vertexCount;
        var vertices = Reuse(mesh.Vertices, vertexCount);
        var uv = Reuse(mesh.Uv, vertexCount);
        var cols = Reuse(mesh.Colors, vertexCount);
        var normals = Reuse(mesh.Normals, vertexCount);
        var toViewerFixed = -view.Forward;

        // Cumulative length for u, so a texture stretches evenly along the ribbon.
        float total = 0f;
        for (int i = 1; i < ringPoints; i++) total += Vector3.Distance(points[i % n], points[(i - 1) % n]);
        float walked = 0f;
        for (int i = 0; i < ringPoints; i++)
        {
            int k = i % n;
            var p = points[k];
            Vector3 prev = loop ? points[(k - 1 + n) % n] : points[Math.Max(k - 1, 0)];
            Vector3 next = loop ? points[(k + 1) % n] : points[Math.Min(k + 1, n - 1)];
            if (i > 0) walked += Vector3.Distance(p, points[(i - 1) % n]);
            var tangent = next - prev;
            var toViewer = view.Orthographic ? toViewerFixed : view.Position - p;
            var side = Vector3.Cross(tangent, toViewer);
            if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(tangent, Vector3.UnitY);
            if (side.LengthSquared() < 1e-12f) side = Vector3.UnitX;
            side = Vector3.Normalize(side) * (widths[k] * 0.5f);
            float u = total > 0f ? walked / total : i / (float)(ringPoints - 1);
            vertices[2 * i] = p - side;
            vertices[2 * i + 1] = p + side;
            uv[2 * i] = new Vector2(u, 0f);
            uv[2 * i + 1] = new Vector2(u, 1f);
            cols[2 * i] = colors[k];
            cols[2 * i + 1] = colors[k];
            var normal = toViewer.LengthSquared() > 0f ? Vector3.Normalize(toViewer) : Vector3.UnitY;
            normals[2 * i] = normal;
            normals[2 * i + 1] = normal;
        }
        // The room beyond the last point: every pair on that point, so the segments there (and the
        // one that joins them) have no area.
        var end = points[(ringPoints - 1) % n];
        var endNormal = normals[2 * ringPoints - 1];
        for (int v = ringPoints * 2; v < vertexCount; v++)
        {
            vertices[v] = end;
            uv[v] = new Vector2(1f, v & 1);
            cols[v] = Color.Clear;
            normals[v] = endNormal;
        }
        int[] triangles = grown || mesh.Triangles.Length != (room - 1) * 6 ? new int[(room - 1) * 6] : mesh.Triangles;
        if (!ReferenceEquals(triangles, mesh.Triangles))
        {
            for (int s = 0; s < room - 1; s++)
            {
                int a = 2 * s, t = 6 * s;
                triangles[t] = a; triangles[t + 1] = a + 1; triangles[t + 2] = a + 3;
                triangles[t + 3] = a; triangles[t + 4] = a + 3; triangles[t + 5] = a + 2;
            }
        }
        Assign(mesh, vertices, uv, cols, normals, triangles);
    }

    /// <summary>Moves every vertex of the mesh by the matrix (normals by its rotation part).</summary>
    public static void TransformVertices(Mesh mesh, Matrix4x4 matrix)
    {
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++) v[i] = Vector3.Transform(v[i], matrix);
        var n = mesh.Normals;
        for (int i = 0; i < n.Length; i++)
        {
            var t = Vector3.TransformNormal(n[i], matrix);
            n[i] = t.LengthSquared() > 0f ? Vector3.Normalize(t) : Vector3.UnitY;
        }
        mesh.Vertices = v;
        mesh.RecalculateBounds();
    }

    internal static T[] Reuse<T>(T[] current, int length) => current.Length == length ? current : new T[length];

    /// <summary>Hands filled arrays to a mesh in an order its index checks accept, then refreshes its bounds.</summary>
    internal static void Assign(Mesh mesh, Vector3[] vertices, Vector2[] uv, Color[] colors, Vector3[] normals, int[] triangles)
    {
        if (mesh.VertexCount != vertices.Length) mesh.Triangles = [];
        mesh.Vertices = vertices;
        mesh.Uv = uv;
        mesh.Colors = colors;
        mesh.Normals = normals;
        // The same index list over the same number of vertices stays valid: no need to check it again.
        if (!ReferenceEquals(mesh.Triangles, triangles)) mesh.Triangles = triangles;
        mesh.RecalculateBounds();
    }
}
