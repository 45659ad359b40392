using Engine;
using Engine.Ui.Samples;

namespace Desktop;

/// <summary>Scenes the executable can show by name, for looking at parts of the engine on their own.</summary>
internal static class BuiltInScenes
{
    private static readonly Dictionary<string, Action<World>> Scenes = new(StringComparer.Ordinal)
    {
        ["demo"] = DemoScene.Build,
        ["ui-sample"] = _ =>
        {
            var sample = UiSampleScene.Build();
            // Unattended runs read the clicks from standard output.
            sample.ButtonClicked += n => Console.WriteLine($"button clicked {n}");
            Application.Quitting += () => Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"list scrolled {sample.ListPanel.ClipOffset.X:0.#}"));
        },
    };

    public static IEnumerable<string> Names => Scenes.Keys;

    public static bool TryGet(string name, out Action<World> setup) => Scenes.TryGetValue(name, out setup!);
}
