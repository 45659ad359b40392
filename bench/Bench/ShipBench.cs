using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;

namespace Bench;

/// <summary>
/// The ship window on its talents tab over the game's UI, headless at 1280x720, once steady: the
/// time of a whole frame (the world's step and the UI cameras' draw lists), its median, p99 and
/// worst, and the bytes allocated per frame; once with no craft running and once while one runs
/// (its time left written once a second).
/// </summary>
internal static class ShipBench
{
    public static int Run(string[] args)
    {
        using World world = World.CreateForTests();
        (PlayerProfile profile, SceneObject root) = ShopBench.StartOnMap("korv-ship-bench", 20);

        UICamera[] cameras = [.. UICamera.List];
        const float dt = 1f / 60f;
        void Frame()
        {
            world.Step(dt);
            foreach (UICamera camera in cameras) _ = camera.DrawList;
        }

        Ui.ShowWindow(new ShipWindowContext(CollectionWindow.TabKind.ShipTalents));
        ShipWindowController ship = Ui.Require<WindowController>().ShipWindow!;
        if (!ship.Enabled || ship.TalentsPanel is not { } talents || talents.Widgets.Count == 0)
        {
            Console.Error.WriteLine("the ship's talents tab did not open");
            return 1;
        }
        Console.WriteLine($"ship talents tab, headless 1280x720, {talents.Widgets.Count} talents");
        ShopBench.Measure("ship talents tab", Frame);
        foreach (ConstantData.TalentRecipe row in ConstantData.GetTalentRecipe(ShipTalentType.StartLumen, 1))
            profile.Resources!.UpdateResource(ResourceTypes.Essence, row.NeedCount, CurrencyAction.Cheat, row.Type, 0);
        talents.OnTalentSelect(ShipTalentType.StartLumen);
        talents.CraftTalent();
        ShopBench.Measure("ship talents tab, a craft running", Frame);
        SceneObject.DestroyImmediate(root);
        return 0;
    }
}
