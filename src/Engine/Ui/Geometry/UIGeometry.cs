using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// The vertices of one widget, four per quad (bottom-left, top-left, top-right, bottom-right), in
/// the widget's local space, with texture coordinates and colours; and the same vertices moved into
/// world space by <see cref="ApplyTransform"/>.
/// </summary>
public sealed class UIGeometry
{
    public readonly RefList<Vector3> Verts = new(16);
    public readonly RefList<Vector2> Uvs = new(16);
    public readonly RefList<Color32> Cols = new(16);
    public readonly RefList<Vector3> WorldVerts = new(16);

    public int VertexCount => Verts.Count;
    public int QuadCount => Verts.Count / 4;
    public bool HasVertices => Verts.Count > 0;

    public void Clear()
    {
        Verts.Clear();
        Uvs.Clear();
        Cols.Clear();
        WorldVerts.Clear();
    }

    public void AddQuad(Vector2 v0, Vector2 v1, Vector2 uv0, Vector2 uv1, Color32 c)
    {
        Verts.Add(new Vector3(v0.X, v0.Y, 0));
        Verts.Add(new Vector3(v0.X, v1.Y, 0));
        Verts.Add(new Vector3(v1.X, v1.Y, 0));
        Verts.Add(new Vector3(v1.X, v0.Y, 0));
        Uvs.Add(new Vector2(uv0.X, uv0.Y));
        Uvs.Add(new Vector2(uv0.X, uv1.Y));
        Uvs.Add(new Vector2(uv1.X, uv1.Y));
        Uvs.Add(new Vector2(uv1.X, uv0.Y));
        Cols.Add(c); Cols.Add(c); Cols.Add(c); Cols.Add(c);
    }

    /// <summary>Adds four arbitrary corners in quad order.</summary>
    public void AddQuad(ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs, Color32 c)
    {
        for (int i = 0; i < 4; i++)
        {
            Verts.Add(new Vector3(corners[i].X, corners[i].Y, 0));
            Uvs.Add(uvs[i]);
            Cols.Add(c);
        }
    }

    /// <summary>Moves the local vertices into world space.</summary>
    public void ApplyTransform(in Matrix4x4 localToWorld)
    {
        WorldVerts.Clear();
        WorldVerts.EnsureCapacity(Verts.Count);
        var src = Verts.AsSpan();
        for (int i = 0; i < src.Length; i++) WorldVerts.Add(Vector3.Transform(src[i], localToWorld));
    }
}
