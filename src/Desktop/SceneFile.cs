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

    /// <summary>What a refusal of a scene file says the option takes.</summary>
    private const string Takes = "a JSON scene file";

    /// <summary>
    /// Reads and checks a scene file; every fault (a file that cannot be read, text that is not JSON, JSON that is no
    /// scene, a value the scene cannot take) is an <see cref="ArgumentException"/> of one line naming it in the
    /// <c>--scene-file</c> option's words.
    /// </summary>
    public static SceneDescription Read(string path)
    {
        string text = DesktopOptions.ReadFile("--scene-file", Takes, path);
        string? fault = Fault(text, out var scene);
        if (fault != null) throw new ArgumentException(DesktopOptions.Refusal("--scene-file", Takes, path, fault));
        return scene!;
    }

    // What is wrong with the text as a scene (null for nothing), and the scene it holds.
    private static string? Fault(string text, out SceneDescription? scene)
    {
        scene = null;
        if (string.IsNullOrWhiteSpace(text)) return "it is empty";
        var reading = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        try
        {
            using var _ = JsonDocument.Parse(text, reading);
        }
        catch (JsonException e)
        {
            return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"it is not JSON (line {e.LineNumber + 1}, column {e.BytePositionInLine + 1})");
        }
        try
        {
            scene = JsonSerializer.Deserialize<SceneDescription>(text, Json);
        }
        catch (JsonException e)
        {
            // Where the JSON stops being a scene's: "$.objects" is its objects, "$" the whole of it.
            return e.Path is { Length: > 2 } at && at.StartsWith("$.", StringComparison.Ordinal)
                ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"its {at[2..]} is not what a scene file holds there (line {e.LineNumber + 1})")
                : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"its JSON is no scene (line {e.LineNumber + 1})");
        }
        if (scene == null) return "it holds no scene";
        var objects = scene.Objects ?? [];
        for (int i = 0; i < objects.Length; i++)
        {
            string item = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"object {i + 1}");
            if (objects[i] is not { } o) return item + " is empty";
            if (o.Primitive != null && !Enum.TryParse<PrimitiveType>(o.Primitive, true, out _)) return $"{item} has an unknown primitive '{o.Primitive}'";
            if (o.Color != null && !Engine.Color.TryParseHex(o.Color, out _)) return $"{item}'s colour '{o.Color}' is not RRGGBB or RRGGBBAA hex";
            if ((VectorFault(o.Position, "position") ?? VectorFault(o.Euler, "euler") ?? VectorFault(o.Scale, "scale")) is { } vector) return $"{item}'s {vector}";
        }
        if (scene.Camera is { } camera)
        {
            if ((VectorFault(camera.Position, "position") ?? VectorFault(camera.Euler, "euler")) is { } vector) return "the camera's " + vector;
            if (camera.Fov is { } fov && !float.IsFinite(fov)) return "the camera's fov needs a finite number";
            if (camera.OrthographicSize is { } size && !(float.IsFinite(size) && size > 0)) return "the camera's orthographicSize needs a finite number above 0";
        }
        return VectorFault(scene.LightDirection, "light direction") is { } light ? "its " + light : null;
    }

    // What is wrong with a vector of the file (it needs 3 finite numbers), or null.
    private static string? VectorFault(float[]? v, string what) =>
        v == null ? null
        : v.Length != 3 ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{what} needs 3 numbers, got {v.Length}")
        : !v.All(float.IsFinite) ? $"{what} needs finite numbers"
        : null;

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
