/*
 * Builds one fixed scene of panels and widgets, steps it until it settles, then times four kinds
 * of frame over it with a shared measuring routine. Reading the camera's draw list is what makes
 * each timed body do its drawing work, so the lists are read and thrown away. The scene, the
 * labels and one running frame counter are shared by all four measurements, and each starts from
 * the state the previous one left. Comparing the four results separates the share of the label
 * change from that of the world's step.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Bench;

/// <summary>
/// Per-frame costs of the UI toolkit: 2,000 widgets (sprites of three kinds and labels) in 20
/// panels, one label's text changing every frame; the time to bring the geometry up to date and
/// build the camera's draw list, the whole frame with the world's step, and the memory allocated
/// per frame, with and without a text changing.
/// </summary>
public static class UiBench
{
    private const int Panels = 20;
    private const int WidgetsPerPanel = 100;

    public static void Run()
    {
        using var world = World.CreateForTests();
        Screen.SetSize(1280, 720);
        // Both sprites use this one texture and differ only in the 8-unit border that the sliced
        // widgets need.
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
            // Five columns and four rows around the origin: p / 5 is integer division, so panel 7
            // is in column 2, row 1, at x = 0, y = -225.
            panelObj.Transform.LocalPosition = new Vector3((p % 5 - 2) * 500, (p / 5 - 1.5f) * 450, 0);
            var panel = panelObj.AddComponent<UIPanel>();
            panel.Depth = p;
            // Half the panels clip softly and half do not, so both paths are in every measurement.
            if (p % 2 == 0)
            {
                panel.Clipping = UIClipping.SoftClip;
                panel.BaseClipRegion = new Vector4(0, 0, 480, 430);
            }
            for (int i = 0; i < WidgetsPerPanel; i++)
            {
                var obj = UITools.AddChild(panelObj, "w" + i);
                // Ten widgets to a row, in steps of 46 by 40: widget 37 is at x = 7 * 46 - 210 =
                // 112, y = 3 * 40 - 190 = -70.
                obj.Transform.LocalPosition = new Vector3(i % 10 * 46 - 210, i / 10 * 40 - 190, 0);
                UIWidget w;
                // Each kind takes 25 of a panel's 100 widgets, which gives 500 labels over the 20
                // panels.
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
                // Two units less than the grid step each way, so neighbouring widgets do not
                // overlap.
                w.SetDimensions(44, 38);
                w.Depth = i;
            }
        }
        const float dt = 1f / 60f;
        for (int i = 0; i < 30; i++) { world.Step(dt); _ = uiCamera.DrawList; }

        // The new texts are made before anything is measured, so the bytes counted per frame are
        // the toolkit's own, not the benchmark's string building.
        var texts = new string[4096];
        for (int i = 0; i < texts.Length; i++) texts[i] = "Changed " + i;
        int frame = 0;
        // Every call really changes a text: with 500 labels, call 500 comes back to label 0 and
        // replaces "Changed 0" with "Changed 500". The counter also runs on through the warm-ups,
        // so a later measurement continues the cycle.
        void ChangeOneLabel()
        {
            labels[frame % labels.Count].Text = texts[frame % texts.Length];
            frame++;
        }
        Measure($"update + draw list, {Panels * WidgetsPerPanel} widgets, one label changing", 2000, () =>
        {
            ChangeOneLabel();
            _ = uiCamera.DrawList;
        });
        // The world is not stepped here, so this is the cost of asking for the list again when
        // nothing has moved.
        Measure("update + draw list, nothing changing", 2000, () => _ = uiCamera.DrawList);
        Measure("whole frame (world step + draw list), one label changing", 2000, () =>
        {
            ChangeOneLabel();
            world.Step(dt);
            _ = uiCamera.DrawList;
        });
        Measure("whole frame (world step + draw list), nothing changing", 2000, () =>
        {
            world.Step(dt);
            _ = uiCamera.DrawList;
        });
        Console.WriteLine($"batches {uiCamera.DrawList.Count}, vertices {uiCamera.DrawList.VertexCount}");
    }

    /// <summary>Times each call after the shared warm-up and reports the bytes allocated per call.</summary>
    private static void Measure(string name, int iterations, Action body)
    {
        // The warm-up runs the body itself, so its side effects happen more often than the
        // iteration count says.
        WarmUp.Run(body);
        var times = new double[iterations];
        var sw = new Stopwatch();
        // Read after the array and the stopwatch are created, and again before the sort and the
        // printing, so only the loop's allocations on this thread count.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < iterations; i++)
        {
            sw.Restart();
            body();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Array.Sort(times);
        // The percentiles index the sorted times: for 2,000 iterations the median is entry 1000
        // and p95 entry 1900. At least one iteration is needed, as the average of an empty array
        // throws.
        Console.WriteLine($"{name}: mean {times.Average():0.000} ms, median {times[iterations / 2]:0.000} ms, " +
                          $"p95 {times[(int)(iterations * 0.95)]:0.000} ms, allocated {allocated / (double)iterations:0.#} bytes per frame");
    }
}
