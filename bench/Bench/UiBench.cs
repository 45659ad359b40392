using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Bench;

/// <summary>
/// Per-frame costs of the UI toolkit: 2,000 widgets (sprites of three kinds and labels) in 20
/// panels, one label's text changing every frame; the time to bring the geometry up to date and
/// build the camera's draw list, the whole frame with the world's step, and the memory allocated
/// per frame while nothing changes.
/// </summary>
public static class UiBench
{
    private const int Panels = 20;
    private const int WidgetsPerPanel = 100;

    public static void Run()
    {
        using var world = World.CreateForTests();
        Screen.SetSize(1280, 720);
        var tex = new Texture2D(64, 64) { Name = "bench" };
        tex.Fill(Color.White);
        UISprites.Register(new UISpriteData("plain", tex));
        UISprites.Register(new UISpriteData("frame", tex) { Border = new Vector4(8, 8, 8, 8) });

        var root = UITools.CreateUI(Layers.UI);
        var r = root.GetComponent<UIRoot>()!;
        r.ScalingStyle = UIRoot.Scaling.Constrained;
        r.ManualHeight = 2048;
        var uiCamera = root.GetComponentInChildren<UICamera>()!;

        var labels = new List<UILabel>();
        for (int p = 0; p < Panels; p++)
        {
            var panelObj = UITools.AddChild(root.SceneObject, "panel" + p);
            panelObj.Transform.LocalPosition = new Vector3((p % 5 - 2) * 500, (p / 5 - 1.5f) * 450, 0);
            var panel = panelObj.AddComponent<UIPanel>();
            panel.Depth = p;
            if (p % 2 == 0)
            {
                panel.Clipping = UIClipping.SoftClip;
                panel.BaseClipRegion = new Vector4(0, 0, 480, 430);
            }
            for (int i = 0; i < WidgetsPerPanel; i++)
            {
                var obj = UITools.AddChild(panelObj, "w" + i);
                obj.Transform.LocalPosition = new Vector3(i % 10 * 46 - 210, i / 10 * 40 - 190, 0);
                UIWidget w;
                switch (i % 4)
                {
                    case 0:
                        var label = obj.AddComponent<UILabel>();
                        label.FontSize = 24;
                        label.Overflow = LabelOverflow.ClampContent;
                        label.Text = "Label " + i;
                        labels.Add(label);
                        w = label;
                        break;
                    case 1:
                        var sliced = obj.AddComponent<UISprite>();
                        sliced.SpriteName = "frame";
                        sliced.Type = SpriteType.Sliced;
                        w = sliced;
                        break;
                    case 2:
                        var filled = obj.AddComponent<UISprite>();
                        filled.SpriteName = "plain";
                        filled.Type = SpriteType.Filled;
                        filled.FillAmount = 0.7f;
                        w = filled;
                        break;
                    default:
                        var simple = obj.AddComponent<UISprite>();
                        simple.SpriteName = "plain";
                        w = simple;
                        break;
                }
                w.SetDimensions(44, 38);
                w.Depth = i;
            }
        }
        const float dt = 1f / 60f;
        for (int i = 0; i < 30; i++) { world.Step(dt); _ = uiCamera.DrawList; }

        int frame = 0;
        Measure($"update + draw list, {Panels * WidgetsPerPanel} widgets, one label changing", 2000, () =>
        {
            labels[frame % labels.Count].Text = "Changed " + frame++;
            _ = uiCamera.DrawList;
        });
        Measure("update + draw list, nothing changing", 2000, () => _ = uiCamera.DrawList);
        Measure("whole frame (world step + draw list), one label changing", 2000, () =>
        {
            labels[frame % labels.Count].Text = "Changed " + frame++;
            world.Step(dt);
            _ = uiCamera.DrawList;
        });

        // Allocations while nothing changes: world steps and draw lists only.
        for (int i = 0; i < 100; i++) { world.Step(dt); _ = uiCamera.DrawList; }
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int still = 1000;
        for (int i = 0; i < still; i++) { world.Step(dt); _ = uiCamera.DrawList; }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"allocated per still frame: {bytes / (double)still:0.#} bytes ({bytes} over {still} frames)");
        Console.WriteLine($"batches {uiCamera.DrawList.Count}, vertices {uiCamera.DrawList.VertexCount}");
    }

    private static void Measure(string name, int iterations, Action body)
    {
        for (int i = 0; i < iterations / 10; i++) body();
        var times = new double[iterations];
        var sw = new Stopwatch();
        for (int i = 0; i < iterations; i++)
        {
            sw.Restart();
            body();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        Console.WriteLine($"{name}: mean {times.Average():0.000} ms, median {times[iterations / 2]:0.000} ms, p95 {times[(int)(iterations * 0.95)]:0.000} ms");
    }
}
