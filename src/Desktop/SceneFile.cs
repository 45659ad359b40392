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
    /// <summary>The camera entry: where it stands, how it looks, what it clears to.</summary>
    public sealed record CameraEntry(float[]? Position, float[]? Euler, float? Fov, float? OrthographicSize, string? Background);

    /// <summary>One primitive with its placement and look.</summary>
    public sealed record ObjectEntry(string? Name, string? Primitive, float[]? Position, float[]? Euler, float[]? Scale, string? Color, string? Shader);

    /// <summary>What a scene file holds: the camera, the objects and the light.</summary>
    public sealed record SceneDescription(CameraEntry? Camera, ObjectEntry[]? Objects, float[]? LightDirection, string? Ambient);

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads and checks a scene file; every fault is an <see cref="InvalidDataException"/> naming it.</summary>
    public static SceneDescription Read(string path)
    {
        SceneDescription? scene;
        try
        {
            scene = JsonSerializer.Deserialize<SceneDescription>(File.ReadAllText(path), Json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Scene file '{path}' is not valid JSON: {e.Message}", e);
        }
        if (scene == null) throw new InvalidDataException($"Scene file '{path}' is empty");
        foreach (var o in scene.Objects ?? [])
        {
            if (o.Primitive != null && !Enum.TryParse<PrimitiveType>(o.Primitive, true, out _))
                throw new InvalidDataException($"Scene file '{path}': unknown primitive '{o.Primitive}'");
            if (o.Color != null && !Engine.Color.TryParseHex(o.Color, out _))
                throw new InvalidDataException($"Scene file '{path}': colour '{o.Color}' is not RRGGBB or RRGGBBAA hex");
            CheckVector(path, o.Position, "position");
            CheckVector(path, o.Euler, "euler");
            CheckVector(path, o.Scale, "scale");
        }
        CheckVector(path, scene.Camera?.Position, "camera position");
        CheckVector(path, scene.Camera?.Euler, "camera euler");
        CheckVector(path, scene.LightDirection, "light direction");
        return scene;
    }

    private static void CheckVector(string path, float[]? v, string what)
    {
        if (v != null && v.Length != 3)
            throw new InvalidDataException($"Scene file '{path}': {what} needs 3 numbers, got {v.Length}");
    }

    private static Vector3 V(float[]? v, Vector3 fallback) => v == null ? fallback : new Vector3(v[0], v[1], v[2]);

    /// <summary>Creates the scene's objects in the current world.</summary>
    public static void Build(SceneDescription scene)
    {
        var camera = scene.Camera ?? new CameraEntry(null, null, null, null, null);
        var cameraObject = new SceneObject("Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = V(camera.Position, new Vector3(0, 0, -10));
        cameraObject.Transform.EulerAngles = V(camera.Euler, Vector3.Zero);
        var cam = cameraObject.AddComponent<Camera>();
        if (camera.Fov is float fov) cam.FieldOfView = fov;
        if (camera.OrthographicSize is float size) { cam.Orthographic = true; cam.OrthographicSize = size; }
        if (Engine.Color.TryParseHex(camera.Background, out var bg)) cam.BackgroundColor = bg;

        if (scene.LightDirection != null) RenderSettings.LightDirection = V(scene.LightDirection, Vector3.UnitY);
        if (Engine.Color.TryParseHex(scene.Ambient, out var ambient)) RenderSettings.AmbientLight = ambient;

        int n = 0;
        foreach (var o in scene.Objects ?? [])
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
