using System.Numerics;
using System.Text.Json;
using Engine;

namespace Desktop;

/// <summary>
/// A small JSON description of a scene: one camera and a list of coloured primitives. Used by
/// window smoke tests and for looking at generated content without the game around it.
/// </summary>
/// <example>
/// { "camera": { "position": [0, 5, -10], "euler": [20, 0, 0], "fov": 60, "background": "202020" },
///   "objects": [ { "name": "box", "primitive": "Cube", "position": [0, 0, 0], "euler": [0, 45, 0],
///                  "scale": [1, 1, 1], "color": "FF0000", "shader": "Standard" } ] }
/// </example>
public static class SceneFile
{
    public sealed record CameraSpec(float[]? Position, float[]? Euler, float? Fov, float? OrthographicSize, string? Background);

    public sealed record ObjectSpec(string? Name, string? Primitive, float[]? Position, float[]? Euler, float[]? Scale, string? Color, string? Shader);

    public sealed record Spec(CameraSpec? Camera, ObjectSpec[]? Objects, float[]? LightDirection, string? Ambient);

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads and checks a scene file; every fault is an <see cref="InvalidDataException"/> naming it.</summary>
    public static Spec Read(string path)
    {
        Spec? spec;
        try
        {
            spec = JsonSerializer.Deserialize<Spec>(File.ReadAllText(path), Json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Scene file '{path}' is not valid JSON: {e.Message}", e);
        }
        if (spec == null) throw new InvalidDataException($"Scene file '{path}' is empty");
        foreach (var o in spec.Objects ?? [])
        {
            if (o.Primitive != null && !Enum.TryParse<PrimitiveType>(o.Primitive, true, out _))
                throw new InvalidDataException($"Scene file '{path}': unknown primitive '{o.Primitive}'");
            if (o.Color != null && !Engine.Color.TryParseHex(o.Color, out _))
                throw new InvalidDataException($"Scene file '{path}': colour '{o.Color}' is not RRGGBB or RRGGBBAA hex");
            CheckVector(path, o.Position, "position");
            CheckVector(path, o.Euler, "euler");
            CheckVector(path, o.Scale, "scale");
        }
        CheckVector(path, spec.Camera?.Position, "camera position");
        CheckVector(path, spec.Camera?.Euler, "camera euler");
        CheckVector(path, spec.LightDirection, "light direction");
        return spec;
    }

    private static void CheckVector(string path, float[]? v, string what)
    {
        if (v != null && v.Length != 3)
            throw new InvalidDataException($"Scene file '{path}': {what} needs 3 numbers, got {v.Length}");
    }

    private static Vector3 V(float[]? v, Vector3 fallback) => v == null ? fallback : new Vector3(v[0], v[1], v[2]);

    /// <summary>Creates the scene's objects in the current world.</summary>
    public static void Build(Spec spec)
    {
        var camSpec = spec.Camera ?? new CameraSpec(null, null, null, null, null);
        var camObj = new SceneObject("Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = V(camSpec.Position, new Vector3(0, 0, -10));
        camObj.Transform.EulerAngles = V(camSpec.Euler, Vector3.Zero);
        var cam = camObj.AddComponent<Camera>();
        if (camSpec.Fov is float fov) cam.FieldOfView = fov;
        if (camSpec.OrthographicSize is float size) { cam.Orthographic = true; cam.OrthographicSize = size; }
        if (Engine.Color.TryParseHex(camSpec.Background, out var bg)) cam.BackgroundColor = bg;

        if (spec.LightDirection != null) RenderSettings.LightDirection = V(spec.LightDirection, Vector3.UnitY);
        if (Engine.Color.TryParseHex(spec.Ambient, out var ambient)) RenderSettings.AmbientLight = ambient;

        int n = 0;
        foreach (var o in spec.Objects ?? [])
        {
            var type = o.Primitive == null ? PrimitiveType.Cube : Enum.Parse<PrimitiveType>(o.Primitive, true);
            var obj = new SceneObject(o.Name ?? $"{type} {n++}");
            obj.Transform.Position = V(o.Position, Vector3.Zero);
            obj.Transform.EulerAngles = V(o.Euler, Vector3.Zero);
            obj.Transform.LocalScale = V(o.Scale, Vector3.One);
            var r = obj.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.CreatePrimitive(type);
            var material = new Material(o.Shader ?? "Standard");
            if (Engine.Color.TryParseHex(o.Color, out var c)) material.Color = c;
            r.SharedMaterial = material;
        }
    }
}
