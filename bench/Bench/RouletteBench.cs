using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;

namespace Bench;

/// <summary>
/// The events window's roulette spinning without pause, headless at 1280x720 over the game's UI: the
/// time of a whole frame (the world's step, the strip's refills and the UI cameras' draw lists),
/// its median, p99 and worst against the 16.7 ms of a frame, and the bytes allocated per frame.
/// </summary>
internal static class RouletteBench
{
    public static int Run(string[] args)
    {
        using World world = World.CreateForTests();
        (PlayerProfile profile, SceneObject root) = ShopBench.StartOnMap("korv-roulette-bench", 12);

        // The loopback server's roll event, as received.
        GetGMEventsResult result = Zovev.Deserialize<GetGMEventsResult>(Zovev.Serialize(GetGMEventsResult.Pack(1, LocalEventContent.Events(profile.CurrentTime, ["roll"], 1)), true));
        result.Unpack();
        profile.GMEventManager.OnUpdateEvents(result);
        Ui.ShowWindow(new GMEventsWindowContext(LocalEventContent.RollEventId, false));
        GMEventsWindowController window = Ui.Require<WindowController>().GMEventsWindow!;
        if (!window.Enabled || window.Frame?.Roulette is not { } roulette || window.Frame.RouletteItems.Count == 0)
        {
            Console.Error.WriteLine("the events window's roulette did not open");
            return 1;
        }

        UICamera[] cameras = [.. UICamera.List];
        const float dt = 1f / 60f;
        int target = 0, spins = 0;
        void Frame()
        {
            if (!roulette.IsRotating)
            {
                target = (target + 1) % window.Frame.RouletteItems.Count;
                roulette.SetCenteredItem(target, true);
                spins++;
            }
            world.Step(dt);
            foreach (UICamera camera in cameras) _ = camera.DrawList;
        }

        Console.WriteLine($"roulette spin, headless 1280x720, {window.Frame.RouletteItems.Count} items, {roulette.Views.Count} cells, {roulette.rotationTime} s a spin");
        ShopBench.Measure("roulette spinning", Frame);
        Console.WriteLine($"  spins {spins}");
        SceneObject.DestroyImmediate(root);
        return 0;
    }
}
