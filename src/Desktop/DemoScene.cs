/*
 * Builds a small fixed scene in one pass: Build places the camera, then calls Add for each shape,
 * and Add attaches a Spinner only to those asked to turn, which is the only per-frame work here.
 */
using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>
/// What the window shows until the game's root object takes over start-up: a lit ground with a
/// few turning shapes, enough to see that drawing, input and time work.
/// </summary>
internal static class DemoScene
{
    public static void Build(World world)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 6, -10);
        // Needs the position set above, since the aim is worked out from where the camera stands.
        cam.Transform.LookAt(Vector3.Zero);
        var camera = cam.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Engine.Color(0.08f, 0.1f, 0.14f);

        Add(PrimitiveType.Plane, new Vector3(0, 0, 0), Vector3.One, new Engine.Color(0.25f, 0.45f, 0.25f), spin: false);
        Add(PrimitiveType.Cube, new Vector3(-3, 0.5f, 0), Vector3.One, new Engine.Color(0.9f, 0.3f, 0.2f), spin: true);
        // The height is half the scale (1.5 / 2 = 0.75), so a sphere of unit diameter just touches
        // the plane at y = 0.
        Add(PrimitiveType.Sphere, new Vector3(0, 0.75f, 0), new Vector3(1.5f), new Engine.Color(0.2f, 0.5f, 0.95f), spin: false);
        Add(PrimitiveType.Cylinder, new Vector3(3, 1f, 0), Vector3.One, new Engine.Color(0.95f, 0.8f, 0.2f), spin: true);
    }

    private static void Add(PrimitiveType type, Vector3 position, Vector3 scale, Engine.Color color, bool spin)
    {
        var obj = new SceneObject(type.ToString());
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.CreatePrimitive(type);
        // A new material per shape keeps each colour separate.
        r.SharedMaterial = new Material("Standard") { Color = color };
        if (spin) obj.AddComponent<Spinner>();
    }

    private sealed class Spinner : Behaviour
    {
        /// <summary>
        /// Scaling by the frame's time keeps the speed independent of frame rate: a 0.02 s frame
        /// turns it by 0.9.
        /// </summary>
        protected override void Update() => Transform.Rotate(new Vector3(0, 45f * Time.DeltaTime, 0), Space.World);
    }
}
