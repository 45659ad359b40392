using System.Numerics;

namespace Engine.Ui.Samples;

/// <summary>
/// A small UI built from code for checking the toolkit in a real window: a panel on a sliced frame,
/// labels in Latin, Cyrillic and Arabic (logical text, put into display form by the function the host
/// passes in, which the engine itself does not have), a vowelled Arabic word, a button that
/// counts its clicks, and a horizontally scrolling grid of numbered cells in a clipping panel. All
/// pictures are generated here. Colours are flat so a screenshot can be checked by pixels.
/// </summary>
public sealed class UiSampleScene
{
    /// <summary>Colours of the generated pictures (frame border and fill, button fill, cells).</summary>
    public static readonly Color32 FrameBorderColor = new(30, 50, 110, 255);
    public static readonly Color32 FrameFillColor = new(210, 220, 235, 255);
    public static readonly Color32 ButtonColor = new(240, 150, 40, 255);
    public static readonly Color32 CellColor = new(60, 170, 90, 255);

    public const string LatinText = "Hello, world";
    public const string CyrillicText = "Привет, мир";
    /// <summary>"Hello world" in Arabic, in logical order as typed.</summary>
    public const string ArabicText = "\u0645\u0631\u062D\u0628\u0627 \u0628\u0627\u0644\u0639\u0627\u0644\u0645";
    /// <summary>An Arabic word ("it sprouted") with a vowel mark (fatha) on each of its three letters, in logical order.</summary>
    public const string VowelledText = "\u0646\u064E\u0628\u064E\u062A\u064E";
    /// <summary>Where the vowelled word sits (layout units from the panel centre) and its size.</summary>
    public static readonly Vector2 VowelledPosition = new(0, -62);
    public const int VowelledSize = 48;

    private UiSampleScene() { }

    public UIPanel Root { get; private set; } = null!;
    public UICamera UiCamera { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public UIPanel Panel { get; private set; } = null!;
    public UISprite Frame { get; private set; } = null!;
    public UILabel LatinLabel { get; private set; } = null!;
    public UILabel CyrillicLabel { get; private set; } = null!;
    public UILabel ArabicLabel { get; private set; } = null!;
    public UILabel VowelledLabel { get; private set; } = null!;
    public UIButton Button { get; private set; } = null!;
    public UISprite ButtonSprite { get; private set; } = null!;
    public UILabel ButtonLabel { get; private set; } = null!;
    public UIPanel ListPanel { get; private set; } = null!;
    public UIScrollView ScrollView { get; private set; } = null!;
    public UIGrid Grid { get; private set; } = null!;
    public IReadOnlyList<UISprite> Cells => _cells;

    /// <summary>How often the button was clicked.</summary>
    public int Clicks { get; private set; }

    /// <summary>Raised on every click of the button, with the new count.</summary>
    public event Action<int>? ButtonClicked;

    private readonly List<UISprite> _cells = new();

    /// <summary>
    /// Builds the scene in the current world on <paramref name="layer"/>, laid out
    /// <paramref name="uiHeight"/> units high. The UI camera takes touches (and the mouse through them).
    /// <paramref name="rightToLeft"/> turns logical right-to-left text into display form; without it
    /// the Arabic lines show their logical text.
    /// </summary>
    public static UiSampleScene Build(int layer = Layers.UI, int uiHeight = 720, Func<string, string>? rightToLeft = null)
    {
        RegisterPictures();
        var s = new UiSampleScene();
        s.Root = UITools.CreateUI(layer, "Sample UI");
        var root = s.Root.GetComponent<UIRoot>()!;
        root.ScalingStyle = UIRoot.Scaling.Constrained;
        root.ManualHeight = uiHeight;
        root.UpdateScale();
        s.UiCamera = s.Root.GetComponentInChildren<UICamera>()!;
        s.Camera = s.UiCamera.Camera!;

        var panelObj = UITools.AddChild(s.Root.SceneObject, "Sample Panel");
        s.Panel = panelObj.AddComponent<UIPanel>();
        s.Panel.Depth = 1;

        s.Frame = AddSprite(panelObj, "Frame", "sample_frame", 0, 0, 640, 560, 0);
        s.Frame.Type = SpriteType.Sliced;

        s.LatinLabel = AddLabel(panelObj, "Latin", LatinText, 0, 220, 1);
        s.CyrillicLabel = AddLabel(panelObj, "Cyrillic", CyrillicText, 0, 160, 1);
        s.ArabicLabel = AddRightToLeftLabel(panelObj, "Arabic", ArabicText, 0, 100, rightToLeft);
        s.VowelledLabel = AddRightToLeftLabel(panelObj, "Vowelled", VowelledText, VowelledPosition.X, VowelledPosition.Y, rightToLeft);
        s.VowelledLabel.FontSize = VowelledSize;
        s.VowelledLabel.Color = Color.Black;

        s.ButtonSprite = AddSprite(panelObj, "Button", "sample_button", 0, 10, 240, 70, 2);
        s.ButtonSprite.Type = SpriteType.Sliced;
        UITools.AddWidgetCollider(s.ButtonSprite.SceneObject);
        s.Button = s.ButtonSprite.SceneObject.AddComponent<UIButton>();
        s.Button.HoverColor = Color.White;
        s.Button.PressedColor = new Color(0.8f, 0.8f, 0.8f, 1f);
        s.ButtonLabel = AddLabel(s.ButtonSprite.SceneObject, "Caption", "Press", 0, 0, 3);
        s.ButtonLabel.Color = Color.Black;
        s.Button.OnClicked.Add(new UICallback(() =>
        {
            s.Clicks++;
            s.ButtonLabel.Text = $"Pressed {s.Clicks}";
            s.ButtonClicked?.Invoke(s.Clicks);
        }));

        var listObj = UITools.AddChild(panelObj, "List");
        listObj.Transform.LocalPosition = new Vector3(0, -170, 0);
        s.ListPanel = listObj.AddComponent<UIPanel>();
        s.ListPanel.Depth = 2;
        s.ListPanel.Clipping = UIClipping.SoftClip;
        s.ListPanel.BaseClipRegion = new Vector4(0, 0, 560, 140);
        s.ListPanel.ClipSoftness = new Vector2(4, 4);
        s.ScrollView = listObj.AddComponent<UIScrollView>();
        s.ScrollView.Movement = UIScrollView.MovementAxis.Horizontal;

        var gridObj = UITools.AddChild(listObj, "Grid");
        gridObj.Transform.LocalPosition = new Vector3(-230, 0, 0);
        s.Grid = gridObj.AddComponent<UIGrid>();
        s.Grid.CellWidth = 110;
        s.Grid.CellHeight = 110;
        s.Grid.Pivot = UIPivot.Left;
        for (int i = 0; i < 12; i++)
        {
            var cell = AddSprite(gridObj, "Cell " + (i + 1), "sample_cell", 0, 0, 100, 100, 1);
            cell.Color = CellColor;
            UITools.AddWidgetCollider(cell.SceneObject);
            cell.SceneObject.AddComponent<UIDragScroll>().ScrollView = s.ScrollView;
            var number = AddLabel(cell.SceneObject, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 0, 0, 2);
            number.Color = Color.White;
            s._cells.Add(cell);
        }
        s.Grid.Reposition();
        return s;
    }

    /// <summary>The screen pixel at the centre of a widget (for scripted taps).</summary>
    public Vector2 ScreenPointOf(UIWidget widget)
    {
        var c = widget.WorldCorners;
        var p = Camera.WorldToScreenPoint((c[0] + c[2]) * 0.5f);
        return new Vector2(p.X, p.Y);
    }

    private static UILabel AddRightToLeftLabel(SceneObject parent, string name, string logical, float x, float y, Func<string, string>? rightToLeft)
    {
        var label = AddLabel(parent, name, "", x, y, 1);
        // Text already in display form must not be shaped again by a text setter.
        label.IgnoreArabicRevert = rightToLeft != null;
        label.Text = rightToLeft?.Invoke(logical) ?? logical;
        return label;
    }

    private static UISprite AddSprite(SceneObject parent, string name, string sprite, float x, float y, int w, int h, int depth)
    {
        var obj = UITools.AddChild(parent, name);
        obj.Transform.LocalPosition = new Vector3(x, y, 0);
        var s = obj.AddComponent<UISprite>();
        s.SpriteName = sprite;
        s.Depth = depth;
        s.SetDimensions(w, h);
        return s;
    }

    private static UILabel AddLabel(SceneObject parent, string name, string text, float x, float y, int depth)
    {
        var obj = UITools.AddChild(parent, name);
        obj.Transform.LocalPosition = new Vector3(x, y, 0);
        var l = obj.AddComponent<UILabel>();
        l.FontSize = 40;
        l.Overflow = LabelOverflow.ResizeFreely;
        l.Color = new Color(0.1f, 0.1f, 0.1f, 1f);
        l.Depth = depth;
        l.Text = text;
        return l;
    }

    private static void RegisterPictures()
    {
        if (UISprites.Find("sample_frame") is null)
            UISprites.Register(new UISpriteData("sample_frame", Framed("sample_frame", FrameBorderColor, FrameFillColor)) { Border = new Vector4(6, 6, 6, 6) });
        if (UISprites.Find("sample_button") is null)
            UISprites.Register(new UISpriteData("sample_button", Framed("sample_button", new Color32(150, 80, 20, 255), ButtonColor)) { Border = new Vector4(6, 6, 6, 6) });
        if (UISprites.Find("sample_cell") is null)
        {
            var white = new Texture2D(8, 8) { Name = "sample_cell" };
            white.Fill(Color.White);
            white.Apply();
            UISprites.Register(new UISpriteData("sample_cell", white));
        }
    }

    private static Texture2D Framed(string name, Color32 border, Color32 fill)
    {
        const int size = 32, edge = 6;
        var t = new Texture2D(size, size) { Name = name, FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool onEdge = x < edge || y < edge || x >= size - edge || y >= size - edge;
                t.SetPixel32(x, y, onEdge ? border : fill);
            }
        t.Apply();
        return t;
    }
}
