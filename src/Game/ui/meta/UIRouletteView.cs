using System.Numerics;
using Engine;
using Engine.Ui;
using Korv.Common;

namespace Korv.UserInterface;

/// <summary>
/// The roulette strip's positions, without any widget: a row of cells that wraps around the data
/// items, moved by drags, scrolls and timed spins that land on an item in the middle.
/// </summary>
public sealed class RouletteStrip
{
    /// <summary>What a spin runs over: the speed and time asked for, and its start and end positions.</summary>
    public readonly record struct AnimationParams(float AverageSpeed, float Time, float ShiftStart, float ShiftEnd, float ShiftMax, int DataStart, int DataEnd, int DataCount);

    private readonly TimedTween _tween = new();
    private AnimationParams _params;
    private float _cycleLength;
    private float _tweenBegin;
    private float _tweenWidth;

    public RouletteStrip(float clipWidth, float itemWidth)
    {
        if (!(itemWidth > 0)) throw new ArgumentOutOfRangeException(nameof(itemWidth), itemWidth, "The item width must be positive");
        if (!(clipWidth > 0)) throw new ArgumentOutOfRangeException(nameof(clipWidth), clipWidth, "The clip width must be positive");
        ItemWidth = itemWidth;
        ViewsCount = (int)Math.Ceiling(clipWidth / itemWidth) + 1;
        ContainerOrigin = (clipWidth + itemWidth) / 2f;
        LeftItems = (int)Math.Ceiling(ContainerOrigin / itemWidth) - 1;
        CenterOffset = ContainerOrigin - itemWidth * LeftItems;
        PositionShift = CenterOffset;
    }

    public float ItemWidth { get; }
    public int ViewsCount { get; }
    public float ContainerOrigin { get; }
    public int LeftItems { get; }
    public float CenterOffset { get; }

    public int DataCount { get; private set; }
    public int DataFirst { get; private set; }
    public float PositionShift { get; private set; }

    /// <summary>The grid's local x: the cell number <see cref="LeftItems"/> sits in the middle when an item is centred.</summary>
    public float GridX => PositionShift - ContainerOrigin;

    public bool IsRotating { get; private set; }

    /// <summary>Raised whenever the cells must show other data positions (all of them).</summary>
    public event Action? OnRefill;

    /// <summary>Raised in the frame a spin reaches its end (never for a skipped spin).</summary>
    public event Action? OnRotationComplete;

    /// <summary>The data position cell <paramref name="cell"/> shows.</summary>
    public int DataIndexOf(int cell) => DataCount == 0 ? 0 : Wrap(DataFirst + cell);

    public void SetItemsCount(int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1, "value");
        DataCount = count;
        IsRotating = false;
        SetCenteredItem(0, false);
    }

    public int GetCenteredItem() => DataCount == 0 ? 0 : Wrap(DataFirst + LeftItems);

    /// <summary>Brings a data position to the middle, at once or with a spin of <paramref name="speed"/> units a second for <paramref name="time"/> seconds.</summary>
    public void SetCenteredItem(int index, bool animate, float speed = 0, float time = 1)
    {
        if (DataCount == 0) return;
        if (!animate)
        {
            IsRotating = false;
            DataFirst = Wrap(index - LeftItems);
            PositionShift = CenterOffset;
            OnRefill?.Invoke();
            return;
        }
        if (!(time > 0)) throw new ArgumentOutOfRangeException(nameof(time), time, "A spin needs a positive time");
        int target = index - LeftItems;
        while (target < 0) target += DataCount;
        _params = new AnimationParams(speed, time, PositionShift, CenterOffset, ItemWidth, DataFirst, target, DataCount);
        _cycleLength = ItemWidth * DataCount;
        _tweenBegin = Pack(_params.ShiftStart, _params.DataStart);
        _tweenWidth = (float)Math.Ceiling(speed * time / _cycleLength) * _cycleLength + Pack(_params.ShiftEnd, _params.DataEnd) - _tweenBegin;
        // A speed so low that it covers no cycle still makes one whole turn.
        if (speed * time <= 0) _tweenWidth += _cycleLength;
        IsRotating = true;
        _tween.Start(time);
        Place(_params.DataStart, _params.ShiftStart);
    }

    /// <summary>How far the current (or last) spin travels, in widget units.</summary>
    public float SpinDistance => _tweenWidth;

    /// <summary>One frame of a running spin.</summary>
    public void Step(float deltaTime)
    {
        if (!IsRotating) return;
        _tween.Step(Math.Max(0f, deltaTime), true);
        float position = _tweenBegin + _tween.EasedState * _tweenWidth;
        float p = position % _cycleLength;
        if (p < 0) p += _cycleLength;
        int data = (int)Math.Floor(p / ItemWidth);
        float shift = ItemWidth - (p - ItemWidth * data);
        if (_tween.IsDone)
        {
            IsRotating = false;
            Place(_params.DataEnd, _params.ShiftEnd);
            OnRotationComplete?.Invoke();
            return;
        }
        Place(data, shift);
    }

    /// <summary>Ends a running spin at its end position, without the completion event.</summary>
    public void SkipRotation()
    {
        if (!IsRotating) return;
        IsRotating = false;
        Place(_params.DataEnd, _params.ShiftEnd);
    }

    /// <summary>Moves the strip by <paramref name="distance"/> (a drag's horizontal part); ignored while empty or spinning.</summary>
    public void Drag(float distance)
    {
        if (DataCount == 0 || IsRotating) return;
        Move(distance);
    }

    public void Scroll(float amount) => Drag(amount * ItemWidth);

    private void Move(float distance)
    {
        PositionShift += distance;
        int crossed = 0;
        while (PositionShift < 0)
        {
            PositionShift += ItemWidth;
            crossed++;
        }
        while (PositionShift >= ItemWidth)
        {
            PositionShift -= ItemWidth;
            crossed--;
        }
        if (crossed == 0) return;
        DataFirst = Wrap(DataFirst + crossed);
        OnRefill?.Invoke();
    }

    private void Place(int data, float shift)
    {
        PositionShift = shift;
        int wrapped = Wrap(data);
        if (wrapped == DataFirst) return;
        DataFirst = wrapped;
        OnRefill?.Invoke();
    }

    private float Pack(float shift, int data) => ItemWidth * data + (ItemWidth - shift);

    private int Wrap(int value) => ((value % DataCount) + DataCount) % DataCount;
}

/// <summary>
/// The roulette strip's widgets: a clipped row of card cells over a <see cref="RouletteStrip"/>;
/// its owner fills a cell whenever the cell's data position changes.
/// </summary>
public sealed class UIRouletteView : CommonView
{
    public const float DefaultRotationSpeed = 2400f;
    public const float DefaultRotationTime = 2.5f;

    public float rotationSpeed = DefaultRotationSpeed;
    public float rotationTime = DefaultRotationTime;

    private readonly List<GMEventRewardView> _views = [];
    private RouletteStrip? _strip;
    private Transform? _grid;

    public event Action<GMEventRewardView>? OnFillViewEvent;
    public event Action<GMEventRewardView>? OnItemClickEvent;
    public event Action? OnRotationCompleteEvent;

    public RouletteStrip Strip => _strip ?? throw new InvalidOperationException("The roulette was not built");

    public IReadOnlyList<GMEventRewardView> Views => _views;

    public bool IsRotating => _strip?.IsRotating == true;

    /// <summary>The cell in the middle of the strip.</summary>
    public GMEventRewardView? CenterView => _strip is { } s && s.LeftItems < _views.Count ? _views[s.LeftItems] : null;

    public void SetItemsCount(int count) => Strip.SetItemsCount(count);

    public void SetCenteredItem(int index, bool animate) => Strip.SetCenteredItem(index, animate, rotationSpeed, rotationTime);

    public int GetCenteredItem() => _strip?.GetCenteredItem() ?? 0;

    public void SkipRotation() => _strip?.SkipRotation();

    public void ForceRedraw() => Refill();

    /// <summary>Moves the strip by a drag's horizontal part, in widget units; ignored while empty or spinning.</summary>
    public void Drag(Vector2 delta) => _strip?.Drag(delta.X);

    /// <summary>Moves the strip by whole items per wheel step; ignored while empty or spinning.</summary>
    public void Scroll(float delta) => _strip?.Scroll(delta);

    /// <summary>The strip's cells, in their order under the grid.</summary>
    public IReadOnlyList<GMEventRewardView> Cells => _views;

    protected override void Update()
    {
        if (_strip is { IsRotating: true } strip)
        {
            strip.Step(Time.DeltaTime);
            PlaceGrid();
        }
    }

    private void PlaceGrid() => _grid?.LocalPosition = new Vector3(Strip.GridX, 0, 0);

    private void Refill()
    {
        if (_strip is not { DataCount: > 0 } strip) return;
        PlaceGrid();
        for (int i = 0; i < _views.Count; i++)
        {
            OnFillViewEvent?.Invoke(_views[i]);
        }
    }

    /// <summary>The data position a cell shows.</summary>
    public int DataIndexOf(GMEventRewardView cell) => _strip is { } s ? s.DataIndexOf(_views.IndexOf(cell)) : 0;

    private void OnCellClick(GMEventRewardView cell)
    {
        if (!InputLocked) OnItemClickEvent?.Invoke(cell);
    }

    /// <summary>Builds a strip <paramref name="clipWidth"/> wide of cells <paramref name="itemWidth"/> apart under <paramref name="obj"/>.</summary>
    public static UIRouletteView Build(SceneObject obj, float clipWidth, float itemWidth, int depth)
    {
        var view = obj.AddComponent<UIRouletteView>();
        var clip = obj.AddComponent<UIPanel>();
        clip.Depth = depth;
        clip.Clipping = UIClipping.SoftClip;
        clip.BaseClipRegion = new Vector4(0, 0, clipWidth, GMEventRewardView.Height + 24);
        view._strip = new RouletteStrip(clipWidth, itemWidth);
        view._strip.OnRefill += view.Refill;
        view._strip.OnRotationComplete += () => view.OnRotationCompleteEvent?.Invoke();
        var grid = obj.AddChild("Grid");
        view._grid = grid.Transform;
        for (int i = 0; i < view._strip.ViewsCount; i++)
        {
            var cellObj = grid.AddChild("Cell" + i);
            cellObj.Transform.LocalPosition = new Vector3(i * itemWidth, 0, 0);
            GMEventRewardView cell = GMEventRewardView.Build(cellObj, 2);
            cell.OnClickEvent += c => view.OnCellClick((GMEventRewardView)c);
            // A finger on a cell drags the whole strip.
            foreach (SceneObject target in cellObj.GetComponentsInChildren<Collider2D>(true).Select(c => c.SceneObject)
                .Concat(cellObj.GetComponentsInChildren<Collider>(true).Select(c => c.SceneObject)).Distinct())
                if (target.GetComponent<UIDragRouletteView>() is null) target.AddComponent<UIDragRouletteView>().Roulette = view;
            view._views.Add(cell);
        }
        view.PlaceGrid();
        return view;
    }
}

/// <summary>
/// On every roulette cell: the toolkit's drag and wheel notifications on the cell move the whole
/// strip (a drag's screen pixels turned into widget units), while the strip's input is not locked.
/// </summary>
public sealed class UIDragRouletteView : Behaviour, IDragHandler, IScrollHandler
{
    public UIRouletteView? Roulette;

    void IDragHandler.OnDrag(Vector2 delta)
    {
        if (Roulette is not { InputLocked: false } roulette) return;
        float scale = UIRoot.Find(Transform)?.PixelSizeAdjustment ?? 1f;
        roulette.Drag(delta * scale);
    }

    void IScrollHandler.OnScroll(float delta)
    {
        if (Roulette is { InputLocked: false } roulette) roulette.Scroll(delta);
    }
}
