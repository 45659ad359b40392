using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>The large text notice across the battle HUD: it swells and fades over its show time.</summary>
public class BaseNotification : Behaviour
{
    public UILabel? _label;
    public UIPanel? _panel;
    public float ShowTime = 2f;
    public Vector3 scaledSize = new(1.2f, 1.2f, 1.2f);

    public Action<BaseNotification>? OnFinished { get; set; }

    public string Text
    {
        get => _label?.Text ?? "";
        set { if (_label is not null) _label.Text = value ?? ""; }
    }

    public int FontSize
    {
        get => _label?.FontSize ?? 0;
        set { if (_label is not null) _label.FontSize = value; }
    }

    public virtual void PlayAnimation()
    {
        var scale = TweenScale.Begin(SceneObject, ShowTime, scaledSize);
        scale.From = Vector3.One;
        scale.Style = TweenStyle.PingPong;
        scale.IgnoreTimeScale = true;
        SceneObject target = _panel?.SceneObject ?? SceneObject;
        var alpha = TweenAlpha.Begin(target, ShowTime, 0f);
        alpha.From = 1f;
        alpha.IgnoreTimeScale = true;
        alpha.SetOnFinished(Remove);
    }

    /// <summary>Spans the label across the object's width less 30 units on each side.</summary>
    public void SetBorder(SceneObject? o)
    {
        if (_label is null || o is null) return;
        float width = Screen.Width * (UIRoot.Find(o.Transform)?.PixelSizeAdjustment ?? 1f);
        if (width > 60f)
        {
            _label.Overflow = LabelOverflow.ShrinkContent;
            _label.Width = (int)(width - 60f);
        }
    }

    public void Remove()
    {
        OnFinished?.Invoke(this);
        OnFinished = null;
        if (SceneObject.Exists(this)) SceneObject.Destroy(SceneObject);
    }
}

/// <summary>A rising number or text over an entity: it moves up in real time and fades after a delay, then removes itself.</summary>
public abstract class RisingNotification : Behaviour
{
    public UILabel? _label;
    public UIPanel? _panel;
    private bool _finished;

    public string Text => _label?.Text ?? "";

    protected void Rise(float distance, Vector3 direction, float durationTime, string text, float deleyForAlhpa)
    {
        if (_label is not null) _label.Text = text;
        Vector3 from = Transform.LocalPosition;
        Vector3 to = from + (direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.UnitY) * distance;
        var move = TweenPosition.Begin(SceneObject, durationTime, to);
        move.From = from;
        move.IgnoreTimeScale = true;
        move.SetOnFinished(Finish);
        var alpha = TweenAlpha.Begin(_panel?.SceneObject ?? SceneObject, durationTime, 0f, deleyForAlhpa);
        alpha.From = 1f;
        alpha.IgnoreTimeScale = true;
    }

    public void Finish()
    {
        if (_finished) return;
        _finished = true;
        Finished();
        if (SceneObject.Exists(this)) SceneObject.Destroy(SceneObject);
    }

    protected abstract void Finished();
}

/// <summary>The Lumen earned at an entity, rising from it.</summary>
public sealed class EntityRewardNotification : RisingNotification
{
    public Action<EntityRewardNotification>? OnFinished { get; set; }

    /// <summary>The Lumen shown.</summary>
    public float Amount { get; private set; }

    /// <summary>Shows the gain as "+N" (a loss as "-N") and lets it float and fade.</summary>
    public void ShowReward(float distance, Vector3 direction, float durationTime, float lumen, float deleyForAlhpa)
    {
        Amount = lumen;
        Rise(distance, direction, durationTime, TextFor(lumen), deleyForAlhpa);
    }

    /// <summary>The text a gain (or loss) of that much Lumen shows.</summary>
    public static string TextFor(float lumen) => SignedNumbers.Gain(lumen);

    protected override void Finished() => OnFinished?.Invoke(this);
}

/// <summary>A text rising from a point of the battle map (a failed cast).</summary>
public sealed class EntityTextNotification : RisingNotification
{
    public Action<EntityTextNotification>? OnFinished { get; set; }

    public void ShowText(float distance, Vector3 direction, float durationTime, string text, float deleyForAlhpa) =>
        Rise(distance, direction, durationTime, text ?? "", deleyForAlhpa);

    protected override void Finished() => OnFinished?.Invoke(this);
}

/// <summary>The upgrade mark over a tower: one to three stars, or one star and the number above three.</summary>
public class TowerUpgradeNotification : Behaviour
{
    public const int MaxStarsDisplayed = 3;
    public const float baseBackScale = 0.2f;
    public const float scalePerStar = 0.05f;

    public UIGrid? _grid;
    public UIWidget? _star;
    public SceneObject? _labelGo;
    public UILabel? _label;
    public Transform? _back;
    private UIWidget[]? _stars;
    private int _depth;

    public int Depth
    {
        get => _depth;
        set
        {
            if (_depth == value) return;
            _depth = value;
            foreach (UIWidget star in _stars ?? []) star.Depth = value;
        }
    }

    public int StarCount => _stars?.Length ?? 0;

    public bool NumberShown => _labelGo is { ActiveSelf: true };

    public string NumberText => _label?.Text ?? "";

    public void SetStarsCount(int newCount)
    {
        _stars ??= [];
        if (_label is not null) _label.Text = newCount.ToString(CultureInfo.InvariantCulture);
        _labelGo?.SetActive(newCount > MaxStarsDisplayed);
        UpdateBackground(newCount);
        int shown = newCount <= MaxStarsDisplayed ? Math.Max(0, newCount) : 1;
        if (shown > _stars.Length && _star is not null && _grid is not null)
        {
            int old = _stars.Length;
            Array.Resize(ref _stars, shown);
            for (int i = old; i < shown; i++)
            {
                SceneObject copy = UITools.AddChild(_grid.SceneObject, _star.SceneObject);
                UIWidget star = copy.GetComponent<UIWidget>()!;
                star.Depth = _depth;
                copy.SetActive(true);
                _stars[i] = star;
            }
        }
        else if (shown < _stars.Length)
        {
            for (int i = _stars.Length - 1; i >= shown; i--)
            {
                SceneObject.DestroyImmediate(_stars[i].SceneObject);
            }
            Array.Resize(ref _stars, shown);
        }
        if (_grid is not null) _grid.RepositionNow = true;
    }

    public virtual void UpdateBackground(int upgradeLevel)
    {
        if (_back is null) return;
        float x = upgradeLevel <= MaxStarsDisplayed ? baseBackScale + scalePerStar * upgradeLevel : 0.25f + scalePerStar * upgradeLevel;
        _back.LocalScale = new Vector3(x, 1f, 1f);
    }
}

/// <summary>The upgrade mark of a spell card: its background shows only from level 1 and fits one star and the number above three.</summary>
public sealed class SpellUpgradeNotification : TowerUpgradeNotification
{
    public new float baseBackScale = 0.2f;
    public new float scalePerStar = 0.3f;

    public override void UpdateBackground(int upgradeLevel)
    {
        if (_back is null) return;
        _back.SceneObject.SetActive(upgradeLevel > 0);
        float x = baseBackScale + scalePerStar * (upgradeLevel <= MaxStarsDisplayed ? upgradeLevel : 2);
        _back.LocalScale = new Vector3(x, 1f, 1f);
        if (_grid is not null) _grid.RepositionNow = true;
    }

    protected override void OnEnable()
    {
        if (_grid is not null) _grid.RepositionNow = true;
    }
}
