using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;

namespace Bench;

/// <summary>
/// One label text set through the game's text setter in the English UI, as screens set theirs every frame: a timer
/// whose text changes at every set, the same text set again, and a player's Arabic name (two names in turn, so each
/// set shapes). Each set includes the label's own layout of the new text.
/// </summary>
[MemoryDiagnoser]
public class LabelTextBench
{
    private const string FirstName = "\u0645\u062D\u0645\u062F 7";            // a name with its digit
    private const string SecondName = "\u0646\u0648\u0631 \u0627\u0644\u0647\u062F\u0649";

    private World? _world;
    private UILabel _timer = null!, _same = null!, _name = null!;
    private readonly string[] _times = new string[1024];
    private int _set;

    public static int Run(string[] args)
    {
        var config = ManualConfig.CreateMinimumViable().AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
        BenchmarkRunner.Run<LabelTextBench>(config, args);
        return 0;
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = World.CreateForTests();
        Resources.ContentRoot = BattleBench.FindContent();
        Preferences.Store = new InMemoryPreferenceStore();
        ToolkitChanges.Install();
        Screen.SetSize(1280, 720);
        var root = UITools.CreateUI(Layers.UI);
        _timer = Label(root, "timer");
        _same = Label(root, "title");
        _name = Label(root, "name");
        for (int i = 0; i < _times.Length; i++) _times[i] = $"{i / 60 % 60:00}:{i % 60:00}";
        _same.Text = "Battle";
    }

    private static UILabel Label(UIPanel root, string name)
    {
        var label = UITools.AddChild(root.SceneObject, name).AddComponent<UILabel>();
        label.FontSize = 24;
        label.Overflow = LabelOverflow.ShrinkContent;
        label.SetDimensions(300, 40);
        return label;
    }

    [GlobalCleanup]
    public void Cleanup() => _world?.Dispose();

    [Benchmark(Description = "timer text, new at every set")]
    public void TimerChanging() => _timer.Text = _times[_set++ & (_times.Length - 1)];

    [Benchmark(Description = "same text set again")]
    public void SameText() => _same.Text = "Battle";

    [Benchmark(Description = "Arabic name, new at every set")]
    public void ArabicName() => _name.Text = (_set++ & 1) == 0 ? FirstName : SecondName;
}
