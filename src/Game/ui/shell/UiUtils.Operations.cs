using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

// The shared small operations of the screens: number, price and time formatting, grid filling,
// scrolling a list to an entry, greying and locking widgets.
public static partial class UiUtils
{
    /// <summary>Receives one item and, by reference, the cell component made for it.</summary>
    public delegate void FillGridAction<in TItem, TCell>(TItem item, ref TCell cell);

    public static readonly Color DarkenColor = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>A short text of the number: grouped below 10,000, then thousands (K) and millions (M).</summary>
    public static string FormatFloat(float number)
    {
        CultureInfo c = CultureInfo.CurrentCulture;
        if (number >= 100_000_000f) return (number / 1_000_000f).ToString("#,0M", c);
        if (number >= 10_000_000f) return (number / 1_000_000f).ToString("0.#", c) + "M";
        if (number >= 100_000f) return (number / 1_000f).ToString("#,0K", c);
        if (number >= 10_000f) return (number / 1_000f).ToString("0.#", c) + "K";
        return number.ToString("#,0", c);
    }

    /// <summary>A distance in tiles (75 units each) with one decimal, halves to the even neighbour.</summary>
    public static float RoundRange(float distance) => MathF.Round(distance / 75f * 10f, MidpointRounding.ToEven) / 10f;

    /// <summary>Text keys of the remaining-time formats.</summary>
    [TextKeySource]
    public static class TimeKeys
    {
        public const string HoursMinutes = "remaining_time_hm";
        public const string DaysHours = "remaining_time_dh";
    }

    /// <summary>The remaining time: hours and minutes below a day, else days and hours.</summary>
    public static string LocalizeTimeSpan(TimeSpan span) => span.Days < 1
        ? TextManager.ParseAndFormat(TimeKeys.HoursMinutes, span.Hours, span.Minutes)
        : TextManager.ParseAndFormat(TimeKeys.DaysHours, span.Days, span.Hours);

    /// <summary>
    /// The remaining time as a plate under a HUD button shows it, its numbers and their units' marks alone: hours and minutes
    /// below a day, else days and hours ("1d 4h", the compact countdown's words). The plate stands for a time left, so it need
    /// not say so, and it is written again as its feature's time is, not every second, so it shows no seconds.
    /// </summary>
    public static string LocalizeShortTimeSpan(TimeSpan span)
    {
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;
        return span.Days < 1
            ? TextManager.ParseAndFormat(TextManager.TimeKeys.HoursAndMinutes, span.Hours, span.Minutes)
            : TextManager.ParseAndFormat(TextManager.TimeKeys.DaysAndHours, span.Days, span.Hours);
    }

    private const char RubleSign = '\u20BD';

    /// <summary>A price ending in the ruble sign shows the currency code in its place.</summary>
    public static string FixRubleSign(string? price, string? isoCode)
    {
        if (string.IsNullOrEmpty(price) || price[^1] != RubleSign) return price ?? "";
        return price.Replace(RubleSign.ToString(), "", StringComparison.Ordinal) + isoCode;
    }

    /// <summary>Destroys every child of the transform now, the last first, each taken off it before it goes (a grid refilled in the same frame lays out the new ones only).</summary>
    public static void DestroyChildrenNow(Transform t)
    {
        ArgumentNullException.ThrowIfNull(t);
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            SceneObject child = t.GetChild(i).SceneObject;
            child.Transform.SetParent(null, false);
            SceneObject.DestroyImmediate(child);
        }
    }

    /// <summary>Replaces the grid's children by one cell per item (made from the template and filled by the action), then lays the grid out.</summary>
    public static void FillUIGrid<TItem, TCell>(UIGrid grid, SceneObject template, IEnumerable<TItem> items, FillGridAction<TItem, TCell> fill)
        where TCell : Component
    {
        ArgumentNullException.ThrowIfNull(grid);
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(fill);
        DestroyChildrenNow(grid.Transform);
        foreach (TItem item in items)
        {
            SceneObject cellObj = UITools.AddChild(grid.SceneObject, template);
            TCell cell = cellObj.GetComponent<TCell>()!;
            cellObj.SetActive(true);
            fill(item, ref cell);
        }
        grid.Reposition();
    }

    /// <summary>Scrolls the view so that the target is fully shown (at once or with a spring); nothing when it is already.</summary>
    public static void FocusOn(UIScrollView scrollView, Transform target, bool instant)
    {
        ArgumentNullException.ThrowIfNull(scrollView);
        ArgumentNullException.ThrowIfNull(target);
        Bounds b = UITools.CalculateAbsoluteWidgetBounds(target);
        Vector3 c = b.Center;
        float e = b.Extents.Y;
        Vector3 bottom = c - new Vector3(0, e, 0), top = c + new Vector3(0, e, 0);
        UIPanel panel = scrollView.Panel;
        if (panel.IsVisible(bottom) && panel.IsVisible(top)) return;
        Vector3[] corners = panel.WorldCorners;
        float bottomEdge = corners[0].Y, topEdge = corners[1].Y;
        float aim = top.Y > topEdge ? topEdge - e : bottomEdge + 2f * e + e;
        Transform pt = panel.Transform;
        Vector3 delta = pt.InverseTransformPoint(target.Position) - pt.InverseTransformPoint(new Vector3(pt.Position.X, aim, 0f));
        float dy = scrollView.CanMoveVertically ? delta.Y : 0f;
        if (instant)
        {
            pt.LocalPosition -= new Vector3(0f, dy, delta.Z);
            panel.ClipOffset += new Vector2(0f, dy);
        }
        else
        {
            UISpringPanel.Begin(panel.SceneObject, pt.LocalPosition - new Vector3(0f, dy, delta.Z), 8f);
        }
    }

    /// <summary>Greys (locked) or restores every sprite below the button and switches its button animator off or on.</summary>
    public static void SetLockButton(SceneObject button, bool locked)
    {
        ArgumentNullException.ThrowIfNull(button);
        string shader = locked ? GrayscaleShader : SpriteShader;
        foreach (UISpriteBase sprite in button.GetComponentsInChildren<UISpriteBase>(true))
        {
            if (sprite.SceneObject != button) sprite.Shader = shader;
        }
        UIButtonAnimator? animator = button.GetComponent<UIButtonAnimator>() ?? button.GetComponentsInChildren<UIButtonAnimator>(true).FirstOrDefault();
        if (animator is not null) animator.Active = !locked;
    }

    /// <summary>Every sprite on the object and its active descendants gets the greyscale shader or the normal one.</summary>
    public static void Desaturate(SceneObject obj, bool desaturate)
    {
        ArgumentNullException.ThrowIfNull(obj);
        string shader = desaturate ? GrayscaleShader : SpriteShader;
        foreach (UISpriteBase sprite in obj.GetComponentsInChildren<UISpriteBase>(false)) sprite.Shader = shader;
    }

    /// <summary>Every sprite on the object and its active descendants turns grey or white.</summary>
    public static void DarkenTint(SceneObject obj, bool darken)
    {
        ArgumentNullException.ThrowIfNull(obj);
        foreach (UISpriteBase sprite in obj.GetComponentsInChildren<UISpriteBase>(false)) sprite.Color = darken ? DarkenColor : Color.White;
    }

    /// <summary>Ends the animation's default clip at once, on its last frame.</summary>
    public static void Skip(Engine.Animation animation)
    {
        ArgumentNullException.ThrowIfNull(animation);
        if (animation.Clip is { } clip && animation[clip.Name] is { } state) state.Time = clip.Length;
    }

    public static void SafeSetActive(SceneObject? obj, bool active)
    {
        if (SceneObject.Exists(obj)) obj!.SetActive(active);
    }

    /// <summary>The component of each transform; true only when both exist.</summary>
    public static bool TryGetComponentsForSort<T>(Transform? a, Transform? b, out T? componentA, out T? componentB) where T : Component
    {
        componentA = null;
        componentB = null;
        if (a is null || b is null) return false;
        componentA = a.SceneObject.GetComponent<T>();
        componentB = b.SceneObject.GetComponent<T>();
        return componentA is not null && componentB is not null;
    }

    private static string GrayscaleShader => Library.Instance?.grayscaleShader ?? ShaderNames.Grayscale;

    private static string SpriteShader => Library.Instance?.spriteShader ?? ShaderNames.Sprite;
}
