namespace Engine.Ui;

/// <summary>
/// Shows the localized text of its key on the label of its object (or, on a text field, as its
/// placeholder; on a sprite, as the sprite's name). It localizes when it starts, when it is enabled
/// again, and when <see cref="ILocalizeHandler.OnLocalize"/> is broadcast after a language switch. Without a key it takes the
/// label's text as its key.
/// </summary>
public sealed class UILocalize : Behaviour, ILocalizeHandler
{
    /// <summary>Finds the text of a key; the game installs its text manager here. Null shows keys as they are.</summary>
    public static Func<string, string>? Lookup { get; set; }

    static UILocalize() => World.RegisterStaticReset(() => Lookup = null);

    /// <summary>The key of the text shown.</summary>
    public string key { get; set; } = "";

    /// <summary>Whether the component has started (it localizes on enabling only after that).</summary>
    public bool mStarted { get; private set; }

    /// <summary>Puts a localized text where this component shows it.</summary>
    public string Value
    {
        set
        {
            if (string.IsNullOrEmpty(value) && value is not "") return;
            var label = GetComponent<UILabel>();
            if (label is not null)
            {
                var input = SceneObject.GetComponentInParent<UIInput>();
                if (input is not null && ReferenceEquals(input.Label, label)) input.DefaultText = value;
                else label.Text = value;
                return;
            }
            if (GetComponent<UISprite>() is { } sprite) sprite.SpriteName = value;
        }
    }

    protected override void OnEnable()
    {
        if (mStarted) OnLocalize();
    }

    protected override void Start()
    {
        mStarted = true;
        OnLocalize();
    }

    /// <summary>Looks the key up and shows its text.</summary>
    public void OnLocalize()
    {
        if (string.IsNullOrEmpty(key) && GetComponent<UILabel>() is { } label) key = label.Text;
        if (string.IsNullOrEmpty(key)) return;
        Value = Lookup is { } lookup ? lookup(key) : key;
    }
}
