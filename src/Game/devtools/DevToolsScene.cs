using System.Numerics;
using Engine;
using Engine.Ui;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// <c>--scene dev-tools</c>: the small development tools on one screen: the keyboard entry (a button
/// starts it, the typed name shows in the red echo box at the top right, Enter hands it to the line
/// under the button), the memory labels, refreshed twice a second, and an award row of cards that
/// the keys D and A step through (<see cref="RerollAward"/>).
/// </summary>
public static class DevToolsScene
{
    /// <summary>What the scene is made of.</summary>
    public sealed record Handles(Keyboard Keyboard, UILabel HandedOn, MemoryUsageCounter Memory, IReadOnlyList<UILabel> MemoryLabels, RerollAward Award, UILabel AwardState);

    /// <summary>The award row's cards, of which the award shows four, and its highest state.</summary>
    public const int AwardCards = 4, AwardFinalState = 4;

    /// <summary>The card types the award row's cards show.</summary>
    public static readonly string[] AwardCardIds = ["tooth_tower", "l_frost_tower", "l_poison_tower", "ice_tower", "sniper_tower", "mortar_tower"];

    /// <summary>The colour of the award's card that its state lights.</summary>
    public static readonly Color LitCardColor = new(0.95f, 0.75f, 0.25f, 1f);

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

        (RerollAward award, UILabel state) = BuildAward(root, width, height, keyboard);
        return new Handles(keyboard, handedOn, counter, labels, award, state);
    }

    // A row of six cards at the bottom right, driven by the award driver: D lights the next card, A
    // the one before; the award shows four of them.
    private static (RerollAward Award, UILabel State) BuildAward(SceneObject root, float width, float height, Keyboard keyboard)
    {
        var row = UITools.AddChild(root, "Award");
        row.Transform.LocalPosition = new Vector3(width / 2f - 260f, -height / 2f + 110f, 0f);
        row.SetActive(false);
        var controller = new AnimatorController()
            .AddParameter(RerollAward.StateParameter, AnimatorParameterType.Int)
            .AddParameter(RerollAward.CardsCountParameter, AnimatorParameterType.Int);
        for (int i = 0; i <= AwardFinalState + 1; i++)
        {
            string name = "State" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            controller.AddState(new AnimatorStateDefinition(name));
            controller.AddTransition(new AnimatorTransition(null, name, new AnimatorCondition(RerollAward.StateParameter, AnimatorConditionMode.Equals, i)));
        }
        controller.DefaultState = "State0";
        row.AddComponent<Animator>().Controller = controller;
        var award = row.AddComponent<RerollAward>();
        award.cardscount = AwardCards;
        award.finalstate = AwardFinalState;
        var cards = new SceneObject[6];
        for (int i = 0; i < 6; i++)
        {
            var card = row.AddChild("Card0" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            card.Transform.LocalPosition = new Vector3(-200f + i * 80f, 0f, 0f);
            UiTemplates.AddSprite(card, "Back", new Color(0.2f, 0.25f, 0.4f, 1f), 70, 96, 10);
            UiTemplates.AddSprite(card, "Lit", LitCardColor, 60, 86, 11).SceneObject.SetActive(false);
            UiTemplates.AddArtSprite(card, "Icon", IconTable.SpriteName("card:" + AwardCardIds[i]), 48, 48, 12);
            cards[i] = card;
        }
        (award.Card01, award.Card02, award.Card03, award.Card04, award.Card05, award.Card06) = (cards[0], cards[1], cards[2], cards[3], cards[4], cards[5]);
        UILabel state = UiTemplates.AddLabel(row, "State", "", 24, Color.White, 12, -40f, 80f);
        state.Overflow = LabelOverflow.ShrinkContent;
        state.SetDimensions(440, 30);
        row.AddComponent<AwardView>().Setup(award, cards, state, keyboard);
        row.SetActive(true);
        return (award, state);
    }

    /// <summary>Lights the award's card of its state (state 1 the first card) and writes the state; the award stands still during a name entry.</summary>
    public sealed class AwardView : Behaviour
    {
        private RerollAward? _award;
        private SceneObject[] _cards = [];
        private UILabel? _state;
        private Keyboard? _keyboard;

        internal void Setup(RerollAward award, SceneObject[] cards, UILabel state, Keyboard keyboard)
        {
            _award = award;
            _cards = cards;
            _state = state;
            _keyboard = keyboard;
        }

        protected override void LateUpdate()
        {
            if (_award is null || _state is null) return;
            // The letters typed into a name entry are the name's, not the award's.
            _award.Enabled = _keyboard is not { Active: true };
            int state = _award.State;
            for (int i = 0; i < _cards.Length; i++)
            {
                _cards[i].Transform.Find("Lit")?.SceneObject.SetActive(i == state - 1);
            }
            _state.Text = "Award state " + state.ToString(System.Globalization.CultureInfo.InvariantCulture) + " (D forward, A back)";
        }
    }
}
