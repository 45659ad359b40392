using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>Small building helpers for screens that lay out their own widgets: a button and a localized label.</summary>
public static class ScreenWidgets
{
    public static readonly Color ButtonTextColor = Color.Black;

    /// <summary>A flat button with a collider and a caption (a text key, localized while shown); a click runs <paramref name="onClick"/>.</summary>
    public static UIButton AddButton(SceneObject parent, string name, string captionKey, Color color, int width, int height, int depth, float x, float y, Action onClick)
    {
        var body = UiTemplates.AddSprite(parent, name, color, width, height, depth, x, y);
        UITools.AddWidgetCollider(body.SceneObject);
        var button = body.SceneObject.AddComponent<UIButton>();
        button.OnClicked.Add(new UICallback(onClick));
        var caption = UiTemplates.AddLabel(body.SceneObject, "Caption", "", 40, ButtonTextColor, depth + 1);
        if (captionKey.Length > 0) caption.SceneObject.AddComponent<UILocalize>().key = captionKey;
        return button;
    }

    /// <summary>The button's caption label.</summary>
    public static UILabel? Caption(UIButton button) => button.SceneObject.Transform.Find("Caption")?.SceneObject.GetComponent<UILabel>();

    /// <summary>A label that shows the text of a key while it is shown.</summary>
    public static UILabel AddLocalizedLabel(SceneObject parent, string name, string key, int size, Color color, int depth, float x, float y)
    {
        var label = UiTemplates.AddLabel(parent, name, "", size, color, depth, x, y);
        label.SceneObject.AddComponent<UILocalize>().key = key;
        return label;
    }
}
