using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// Widgets over the battle's entities: a health bar over every living entity that shows one, an
/// upgrade mark over every upgraded one, rising Lumen rewards and failed-cast texts, the large text
/// notice, and the ghost tower that previews a build or marks a selected tower's range.
/// </summary>
public sealed class SessionEntityNotifications : UIControllerSubordinate<SessionUiController>
{
    /// <summary>UI units a rising notice travels.</summary>
    public const float DISTANCE = 200f;

    /// <summary>How far a Lumen gain floats up from where it was earned (UI units), over <see cref="RewardTime"/> seconds.</summary>
    public const float RewardRise = 90f;

    /// <summary>How long a Lumen gain shows; it fades from <see cref="RewardFadeDelay"/> seconds on.</summary>
    public const float RewardTime = 1.2f, RewardFadeDelay = 0.45f;

    /// <summary>The sideways step between Lumen gains shown one after another.</summary>
    public const float RewardSpread = 36f;

    private int _rewardsShown;

    /// <summary>How near (UI units, across and up) a new Lumen gain joins one still shown.</summary>
    public const float RewardMergeWidth = 130f, RewardMergeHeight = 60f;

    /// <summary>Seconds a rising notice lasts.</summary>
    public const float ANIMATION_TIME = 2f;

    /// <summary>Seconds before a rising notice starts to fade.</summary>
    public const float DELEY_ALPHA = 1f;

    private Entity? _towerPlaceholder;
    public Transform? _callWaveRewardPoint;
    public UIProgressBar? _healthBarView;
    public EntityRewardNotification? _lumenRewardNotification;
    public EntityTextNotification? _entityTextNotification;
    public BaseNotification? _textNotification;
    public TowerUpgradeNotification? _towerUpgradeNotification;
    public SessionCheatEntityUi? _cheatUi;

    private EntityCheatUi _currentCheatUi;

    /// <summary>The value the development overlays show; None makes none. A new kind drops the overlays of the old one.</summary>
    public EntityCheatUi CurrentCheatUi
    {
        get => _currentCheatUi;
        set
        {
            if (_currentCheatUi == value) return;
            _currentCheatUi = value;
            foreach (SessionCheatEntityUi overlay in _entityCheatUis.Values) DestroyWidget(overlay);
            _entityCheatUis.Clear();
        }
    }

    private readonly Dictionary<long, SessionCheatEntityUi> _entityCheatUis = [];
    private Camera? _worldCamera;
    private readonly List<UIProgressBar> _healthBarList = [];
    private readonly List<TowerUpgradeNotification> _upgradeNotifications = [];
    private readonly List<EntityRewardNotification> _rewardNotifications = [];
    private readonly List<EntityTextNotification> _textNotifications = [];
    private readonly List<BaseNotification> _baseNotifications = [];
    private BaseNotification? _currentNotification;
    private int _currentHpBarDepth;
    private int _visibleBars;
    private int _visibleMarks;

    public IReadOnlyList<UIProgressBar> HealthBars => _healthBarList;

    public IReadOnlyList<TowerUpgradeNotification> UpgradeMarks => _upgradeNotifications;

    public IReadOnlyList<EntityRewardNotification> RewardNotices => _rewardNotifications;

    public IReadOnlyList<EntityTextNotification> TextNotices => _textNotifications;

    public IReadOnlyList<BaseNotification> LargeNotices => _baseNotifications;

    /// <summary>The development overlays, by entity id.</summary>
    public IReadOnlyDictionary<long, SessionCheatEntityUi> CheatUis => _entityCheatUis;

    /// <summary>Pool members placed in the last frame.</summary>
    public int VisibleHealthBars => _visibleBars;

    public int VisibleUpgradeMarks => _visibleMarks;

    /// <summary>The ghost tower of the build or range preview, or null.</summary>
    public Entity? TowerPlaceholder => _towerPlaceholder;

    private float PixelSizeAdjustment => UIRoot.Find(Transform)?.PixelSizeAdjustment ?? 1f;

    private Vector3 Overlay(Vector3 world) =>
        _worldCamera is { } camera ? RadialMenu.ScreenToLocal(camera.WorldToScreenPoint(world), PixelSizeAdjustment) : Vector3.Zero;

    protected override void LateUpdate()
    {
        if (_worldCamera is null || !SceneObject.Exists(_worldCamera))
        {
            _worldCamera = Core.SessionManager?.SessionCamera;
        }
        if (_worldCamera is null || Core.SessionManager?.EntityManager is not { } entities)
        {
            return;
        }
        int n = 0;
        foreach (Entity entity in entities.GetEntitiesWithHealth())
        {
            if (entity.Health is not { } health || GetHealBar(n) is not { } bar)
            {
                continue;
            }
            bar.Transform.LocalPosition = Overlay(AnchorOf(entity));
            float max = entity.Modifiers.MaxHP;
            bar.Value = max > 0f ? health.Value / max : 0f;
            n++;
        }
        _visibleBars = n;
        for (int i = n; i < _healthBarList.Count; i++)
        {
            if (_healthBarList[i].SceneObject.ActiveSelf) _healthBarList[i].SceneObject.SetActive(false);
        }
        int m = 0;
        foreach (Entity entity in entities.GetEntitiesWithUpgrade())
        {
            if (GetUpgradeNotification(m) is not { } mark)
            {
                continue;
            }
            mark.Transform.LocalPosition = Overlay(AnchorOf(entity));
            int level = entity.Upgrade?.Level ?? 0;
            if (mark.StarCount != (level <= TowerUpgradeNotification.MaxStarsDisplayed ? level : 1) || mark.NumberText != level.ToString(System.Globalization.CultureInfo.InvariantCulture))
            {
                mark.SetStarsCount(level);
            }
            m++;
        }
        _visibleMarks = m;
        for (int i = m; i < _upgradeNotifications.Count; i++)
        {
            if (_upgradeNotifications[i].SceneObject.ActiveSelf) _upgradeNotifications[i].SceneObject.SetActive(false);
        }
        if (CurrentCheatUi != EntityCheatUi.None)
        {
            HideNonActiveCheatUi();
            foreach (Entity entity in entities.GetEntitiesWithHealth())
            {
                if (entity.State == EntityStates.Alive && GetEntityCheatUi(entity) is { } overlay)
                {
                    overlay.Transform.LocalPosition = Overlay(AnchorOf(entity)) + new Vector3(0f, CheatUiRise, 0f);
                }
            }
        }
    }

    /// <summary>UI units the development overlay stands above its entity's health bar.</summary>
    public const float CheatUiRise = 26f;

    /// <summary>The entity's development overlay, made from the template (showing <see cref="CurrentCheatUi"/>) the first time.</summary>
    public SessionCheatEntityUi? GetEntityCheatUi(Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        if (_entityCheatUis.TryGetValue(entity.Id, out SessionCheatEntityUi? kept) && SceneObject.Exists(kept)) return kept;
        if (_cheatUi is null) return null;
        SessionCheatEntityUi overlay = Make(_cheatUi);
        overlay.SetEntity(entity);
        overlay.SetCheatUiType(CurrentCheatUi);
        _entityCheatUis[entity.Id] = overlay;
        return overlay;
    }

    /// <summary>Destroys and forgets every development overlay whose entity is gone or no longer alive.</summary>
    public void HideNonActiveCheatUi()
    {
        List<long>? gone = null;
        foreach (var (id, overlay) in _entityCheatUis)
        {
            if (SceneObject.Exists(overlay) && !overlay.IsOutdated) continue;
            DestroyWidget(overlay);
            (gone ??= []).Add(id);
        }
        if (gone is null) return;
        foreach (long id in gone) _entityCheatUis.Remove(id);
    }

    private static Vector3 AnchorOf(Entity entity) =>
        entity.View is { HealthPoint: { } anchor } ? anchor.Position : entity.Position;

    private UIProgressBar? GetHealBar(int index)
    {
        int pooled = _healthBarList.Count;
        UIProgressBar? bar = Pooled(_healthBarList, index, _healthBarView, "HealthBar view");
        if (bar is not null && index >= pooled)
        {
            // Each bar draws its frame, track and fill above the bars made before it, so overlapping bars never mix.
            if (bar.Transform.Find(HudBuildTemplates.HealthFrameName)?.SceneObject.GetComponent<UIWidget>() is { } frame) frame.Depth = _currentHpBarDepth;
            if (bar.Background is { } back) back.Depth = _currentHpBarDepth + 1;
            if (bar.Foreground is { } front) front.Depth = _currentHpBarDepth + 2;
            _currentHpBarDepth += 3;
        }
        return bar;
    }

    private TowerUpgradeNotification? GetUpgradeNotification(int index)
    {
        int pooled = _upgradeNotifications.Count;
        TowerUpgradeNotification? mark = Pooled(_upgradeNotifications, index, _towerUpgradeNotification, "TowerUpgradeNotification");
        if (mark is not null && index >= pooled)
        {
            mark.Depth = _currentHpBarDepth;
            _currentHpBarDepth++;
        }
        return mark;
    }

    // The pool's copy at the index, shown; past the pool's end a new copy of the template joins it (none, logged,
    // without a template).
    private T? Pooled<T>(List<T> pool, int index, T? template, string what) where T : Behaviour
    {
        if (index < pool.Count)
        {
            T pooled = pool[index];
            if (!pooled.SceneObject.ActiveSelf) pooled.SceneObject.SetActive(true);
            return pooled;
        }
        if (template is null)
        {
            Log.Error(LogChannels.UI, "Cannot create instance of {0}", what);
            return null;
        }
        T copy = Make(template);
        pool.Add(copy);
        return copy;
    }

    /// <summary>The Lumen earned at an entity (a kill, a sale), or at the early-call reward point without one.</summary>
    public void ShowLumenReward(Entity? e, float n)
    {
        if (_lumenRewardNotification is null)
        {
            return;
        }
        Vector3 at;
        if (e is not null)
        {
            // From above the killed creep; kills in one place in quick succession lean apart
            // left, middle and right, so their short rises never stack into a column.
            at = Overlay(AnchorOf(e)) + new Vector3(((_rewardsShown++ % 3) - 1) * RewardSpread, 0f, 0f);
        }
        else
        {
            at = _callWaveRewardPoint is { } point ? point.LocalPosition : Vector3.Zero;
        }
        // A kill near the screen's top rises no higher than the top, and one at the bottom (a creep just come in or about
        // to leave) starts above it: the whole number stays in sight.
        Bounds? screen = TutorialMessage.ScreenArea(Transform, SceneObject.Layer);
        if (screen is { } area) at.Y = MathF.Max(MathF.Min(at.Y, area.Max.Y - RewardRise - RewardTopRoom), area.Min.Y + RewardBottomRoom);
        // A gain that would show over one still floating there joins it: one number, the sum, from here.
        float amount = n;
        foreach (EntityRewardNotification shown in _rewardNotifications.ToArray())
        {
            Vector3 gap = shown.Transform.LocalPosition - at;
            if (MathF.Abs(gap.X) < RewardMergeWidth && MathF.Abs(gap.Y) < RewardMergeHeight)
            {
                amount += shown.Amount;
                shown.Finish();
            }
        }
        EntityRewardNotification notice = Make(_lumenRewardNotification);
        // One at a side starts inside it: the Lumen sign and the whole number, as wide as it is printed, RewardSideMargin
        // from the edge.
        if (screen is { } s && notice._label is { } label)
        {
            label.Text = EntityRewardNotification.TextFor(amount);
            Bounds drawn = UITools.CalculateRelativeWidgetBounds(notice.Transform, notice.Transform);
            float from = s.Min.X + RewardSideMargin - drawn.Min.X, to = s.Max.X - RewardSideMargin - drawn.Max.X;
            at.X = from > to ? (from + to) / 2f : Math.Clamp(at.X, from, to);
        }
        notice.Transform.LocalPosition = at with { Z = 0f };
        notice.ShowReward(RewardRise, Vector3.UnitY, RewardTime, amount, RewardFadeDelay);
        notice.OnFinished = r => _rewardNotifications.Remove(r);
        _rewardNotifications.Add(notice);
    }

    /// <summary>The room (UI units) a Lumen reward keeps below the screen's top at the end of its rise: half its number's height and a margin.</summary>
    public const float RewardTopRoom = 40f;

    /// <summary>The room (UI units) a Lumen reward's sign and number keep from the screen's left and right edges.</summary>
    public const float RewardSideMargin = 8f;

    /// <summary>The room (UI units) a Lumen reward starts above the screen's bottom: half its number's height and a margin.</summary>
    public const float RewardBottomRoom = 30f;

    /// <summary>A rising text at the entity (a failed cast).</summary>
    public void ShowTextNotification(Entity entity, string text)
    {
        ArgumentNullException.ThrowIfNull(entity);
        ShowTextNotification(entity.Position, text);
    }

    /// <summary>A rising text at a world position.</summary>
    public void ShowTextNotification(Vector3 position, string text)
    {
        if (_entityTextNotification is null)
        {
            return;
        }
        EntityTextNotification notice = Make(_entityTextNotification);
        notice.Transform.LocalPosition = Overlay(position) with { Z = 0f };
        notice.ShowText(DISTANCE, Vector3.UnitY, ANIMATION_TIME, text ?? "", DELEY_ALPHA);
        notice.OnFinished = t => _textNotifications.Remove(t);
        _textNotifications.Add(notice);
    }

    /// <summary>The large notice across the panel; a newer one replaces the one on screen at once.</summary>
    public void ShowTextNotification(string text, int fontSize, float duration)
    {
        if (_currentNotification is { } current && SceneObject.Exists(current))
        {
            current.Remove();
        }
        if (_textNotification is null)
        {
            Log.Error(LogChannels.UI, "Cannot create instance of BaseNotification view");
            return;
        }
        SceneObject obj = UITools.AddChild(SceneObject, _textNotification.SceneObject);
        obj.Transform.LocalScale = Vector3.One;
        BaseNotification notice = obj.GetComponent<BaseNotification>()!;
        notice.SetBorder(SceneObject);
        _currentNotification = notice;
        notice.Text = text ?? "";
        notice.FontSize = fontSize;
        notice.ShowTime = duration;
        obj.SetActive(true);
        notice.PlayAnimation();
        notice.OnFinished = b =>
        {
            _baseNotifications.Remove(b);
            if (ReferenceEquals(_currentNotification, b)) _currentNotification = null;
        };
        _baseNotifications.Add(notice);
    }

    private T Make<T>(T template) where T : Behaviour
    {
        SceneObject obj = UITools.AddChild(SceneObject, template.SceneObject);
        obj.SetActive(true);
        obj.Transform.LocalScale = Vector3.One;
        return obj.GetComponent<T>()!;
    }

    // ----- the tower placeholder -----

    /// <summary>The build preview of a tower card on the tile (show), or its removal (hide).</summary>
    public void ShowTowerPlaceHolder(bool show, ICardInstance tower, Node node)
    {
        DropPlaceholder();
        if (show && Core.SessionManager?.SpawnManager is { } spawner)
        {
            _towerPlaceholder = spawner.SpawnTowerBuildPlaceholder(node, tower);
        }
    }

    /// <summary>The range marker of a placed tower.</summary>
    public void ShowTowerPlaceHolder(Entity e)
    {
        DropPlaceholder();
        if (Core.SessionManager?.SpawnManager is { } spawner)
        {
            _towerPlaceholder = spawner.SpawnTowerPlaceholder(e);
        }
    }

    public void HideTowerPlaceholder() => DropPlaceholder();

    private void DropPlaceholder()
    {
        if (_towerPlaceholder is { } placeholder && placeholder.State != EntityStates.PendingDestroy)
        {
            placeholder.State = EntityStates.PendingDestroy;
        }
    }

    /// <summary>Sets the range the placeholder shows (an upgrade's preview).</summary>
    public void SetTowerPlaceHolderRadius(float radius)
    {
        if (_towerPlaceholder is not { } placeholder) return;
        foreach (Modifier mod in placeholder.Modifiers)
        {
            if (mod.ModifierType == ModifierTypes.Range) mod.Value = radius;
        }
        placeholder.Modifiers.UpdateCache(ModifierTypes.Range);
    }

    public EntityModifiers? GetTowerPlaceholderModifiers() => _towerPlaceholder?.Modifiers;

    public void Remove()
    {
    }

    /// <summary>Destroys every bar, mark, notice and development overlay and hands depths out from 0 again; the placeholder stays.</summary>
    public override void Reset()
    {
        foreach (UIProgressBar bar in _healthBarList) DestroyWidget(bar);
        foreach (TowerUpgradeNotification mark in _upgradeNotifications) DestroyWidget(mark);
        foreach (EntityRewardNotification notice in _rewardNotifications) DestroyWidget(notice);
        foreach (EntityTextNotification notice in _textNotifications) DestroyWidget(notice);
        foreach (BaseNotification notice in _baseNotifications) DestroyWidget(notice);
        foreach (SessionCheatEntityUi overlay in _entityCheatUis.Values) DestroyWidget(overlay);
        _entityCheatUis.Clear();
        _healthBarList.Clear();
        _upgradeNotifications.Clear();
        _rewardNotifications.Clear();
        _textNotifications.Clear();
        _baseNotifications.Clear();
        _currentHpBarDepth = 0;
        _visibleBars = 0;
        _visibleMarks = 0;
    }

    private static void DestroyWidget(Behaviour widget)
    {
        if (SceneObject.Exists(widget)) SceneObject.DestroyImmediate(widget.SceneObject);
    }
}
