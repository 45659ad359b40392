using System.Numerics;
using Engine;
using Engine.Ui;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// <c>--scene dev-tools</c>: the small development tools on one screen: the keyboard entry (a button
/// starts it, the typed name shows in the red echo box at the top right, Enter hands it to the line
/// under the button) and the memory labels, refreshed twice a second.
/// </summary>
public static class DevToolsScene
{
    /// <summary>What the scene is made of.</summary>
    public sealed record Handles(Keyboard Keyboard, UILabel HandedOn, MemoryUsageCounter Memory, IReadOnlyList<UILabel> MemoryLabels);

    /// <summary>The line's text before a name was handed on.</summary>
    public const string NothingHandedOn = "Nothing handed on yet";

    public static Handles Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.08f, 0.1f, 0.14f);

        UIPanel rootPanel = UITools.CreateUI(Layers.UI, "DevToolsRoot");
        SceneObject root = rootPanel.SceneObject;
        int height = root.GetComponent<UIRoot>()?.ActiveHeight ?? 720;
        float width = height * (Screen.Width / (float)Math.Max(1, Screen.Height));

        var keyboardSide = UITools.AddChild(root, "Keyboard");
        Keyboard keyboard = Keyboard.Create(keyboardSide);
        var echoBox = UITools.AddChild(root, "EchoBox");
        echoBox.Transform.LocalPosition = new Vector3(width / 2f - 125f, height / 2f - 125f, 0f);
        UiTemplates.AddSprite(echoBox, "Box", new Color(0.2f, 0.05f, 0.05f, 0.9f), 150, 50, 10);
        UILabel echo = UiTemplates.AddLabel(echoBox, "Text", "", 30, Color.Red, 11);
        echo.Overflow = LabelOverflow.ShrinkContent;
        echo.SetDimensions(140, 44);
        keyboard.Echo = echo;

        UiTemplates.AddLabel(keyboardSide, "Hint", "Enter a name: letters and digits, Enter to finish", 24, Color.White, 2, 0f, 120f);
        UIButton button = ScreenWidgets.AddButton(keyboardSide, "Select", "", new Color(0.25f, 0.45f, 0.75f, 1f), 260, 70, 3, 0f, 40f, keyboard.Select);
        DevelopmentConsole.SetCaption(button, "Enter a name", 28);
        UILabel handedOn = UiTemplates.AddLabel(keyboardSide, "HandedOn", NothingHandedOn, 28, Color.White, 2, 0f, -40f);
        keyboard.onDone += text => handedOn.Text = "Handed on: " + text;

        var memory = UITools.AddChild(root, "Memory");
        memory.Transform.LocalPosition = new Vector3(-width / 2f + 24f, -height / 2f + 40f, 0f);
        var labels = new List<UILabel>();
        for (int i = 0; i < 6; i++)
        {
            UILabel label = UiTemplates.AddLabel(memory, "Label" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), "", 22, new Color(0.7f, 0.9f, 0.7f, 1f), 2, 0f, i * 30f);
            label.Pivot = UIPivot.Left;
            labels.Add(label);
        }
        // The labels are linked before the counter is enabled, which fills them at once.
        memory.SetActive(false);
        MemoryUsageCounter counter = memory.AddComponent<MemoryUsageCounter>();
        counter._labels = labels;
        memory.SetActive(true);
        return new Handles(keyboard, handedOn, counter, labels);
    }
}
