using Desktop.Backend;
using Engine;

namespace Desktop;

public static class Program
{
    /// <summary>Built-in self-tests by name: each prints its lines and returns whether all passed.</summary>
    private static readonly Dictionary<string, Func<TextWriter, bool>> SelfTests = new(StringComparer.Ordinal)
    {
        ["serializer"] = output => Korv.Zovev.TestLowLevel.Run(output),
    };

    public static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        if (options.DataDir != null) Application.SetPersistentDataPath(Path.GetFullPath(options.DataDir));
        if (options.SelfTest != null) return RunSelfTest(options.SelfTest);

        // The game's own changes to the UI toolkit go in before any UI exists.
        Korv.UserInterface.ToolkitChanges.Install();

        IInputSource? scriptedInput = null;
        if (options.InputScript != null)
        {
            try
            {
                scriptedInput = InputScript.Read(options.InputScript);
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }
        }

        Action<World> setup;
        if (options.SceneFile != null)
        {
            SceneFile.Spec spec;
            try
            {
                spec = SceneFile.Read(options.SceneFile);
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }
            setup = _ => SceneFile.Build(spec);
        }
        else if (!BuiltInScenes.TryGet(options.Scene ?? "demo", out setup!))
        {
            Console.Error.WriteLine($"unknown scene '{options.Scene}'; known: {string.Join(", ", BuiltInScenes.Names)}");
            return 2;
        }
        return options.Headless ? HeadlessHost.Run(options, setup, scriptedInput) : WindowHost.Run(options, setup, scriptedInput);
    }

    private static int RunSelfTest(string name)
    {
        if (!SelfTests.TryGetValue(name, out var test))
        {
            Console.Error.WriteLine($"unknown self-test '{name}'; known: {(SelfTests.Count == 0 ? "none" : string.Join(", ", SelfTests.Keys))}");
            return 2;
        }
        return test(Console.Out) ? 0 : 1;
    }
}
