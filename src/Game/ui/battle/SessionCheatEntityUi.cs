using System.Collections;
using System.Globalization;
using Engine;
using Engine.Ui;
using Korv.Utils;

namespace Korv.UserInterface;

/// <summary>The value of an entity a development overlay follows.</summary>
public enum EntityCheatUi
{
    None = 0,
    Health = 1,
    MoveSpeed = 2,
    FearResist = 3,
    StunResist = 4,
    UniversalDamageVulnerability = 5,
    TeleportResist = 6,
}

/// <summary>
/// A development overlay over one battle entity: one of its values with two decimals, and, each time
/// the value has moved by more than 0.1 since it was last shown, the size of the move (the value
/// shown before minus the new one) in a change label for half a second of game time. The first value
/// shown has nothing to compare with and shows no change. The notification layer makes, places and
/// removes the overlays.
/// </summary>
public sealed class SessionCheatEntityUi : Behaviour
{
    /// <summary>Seconds of game time a change label stays.</summary>
    public const float ChangeSeconds = 0.5f;

    /// <summary>The label showing the value.</summary>
    public UILabel? mainLabel;

    /// <summary>The change label's template: an object holding a label below its root.</summary>
    public SceneObject? incrementLabel;

    private Transform? _selfTransform;
    private Entity? _owner;
    private EntityCheatUi _uiType;
    private double _currentDisplayedValue;
    private bool _shown;
    private int _changeLabels;

    /// <summary>The entity followed, or null.</summary>
    public Entity? Owner => _owner;

    /// <summary>The value shown.</summary>
    public EntityCheatUi UiType => _uiType;

    /// <summary>Whether a value was shown yet.</summary>
    public bool HasShownValue => _shown;

    /// <summary>The value last shown (0 before the first).</summary>
    public double DisplayedValue => _currentDisplayedValue;

    /// <summary>The change labels on screen.</summary>
    public int ChangeLabels => _changeLabels;

    protected override void Awake() => _selfTransform = Transform;

    public void SetEntity(Entity entity) => _owner = entity;

    public void SetCheatUiType(EntityCheatUi type) => _uiType = type;

    /// <summary>True without an owner, or once the owner is no longer alive.</summary>
    public bool IsOutdated => _owner is null || _owner.State != EntityStates.Alive;

    protected override void Update() => UpdateUi();

    /// <summary>Shows the owner's value when it moved by more than 0.1 since it was last shown.</summary>
    public void UpdateUi()
    {
        if (ReadValue() is not { } value) return;
        double change = _currentDisplayedValue - value;
        if (_shown && Math.Abs(change) <= 0.1) return;
        if (_shown && _selfTransform is { } self && incrementLabel is not null && SceneObject.ActiveInHierarchy)
        {
            StartRoutine(CreateChangeValueAnimation(self, change.ToString("0.0", CultureInfo.InvariantCulture)));
        }
        _currentDisplayedValue = ReadValue() ?? 0;
        _shown = true;
        if (mainLabel is not null) mainLabel.Text = _currentDisplayedValue.ToString("0.00", CultureInfo.InvariantCulture);
    }

    // The followed value, or null when the owner or the part it is read from is missing.
    private double? ReadValue()
    {
        if (_owner is not { } owner) return null;
        return _uiType switch
        {
            EntityCheatUi.Health => owner.Health?.Value,
            EntityCheatUi.MoveSpeed => owner.Modifiers?.MoveSpeed,
            EntityCheatUi.FearResist => owner.Modifiers?.FearResist,
            EntityCheatUi.StunResist => owner.Modifiers?.StunResist,
            EntityCheatUi.UniversalDamageVulnerability => owner.Modifiers?.UniversalDamageVulnerability,
            EntityCheatUi.TeleportResist => owner.Modifiers?.TeleportResist,
            _ => null,
        };
    }

    /// <summary>A copy of the change label under <paramref name="tr"/> showing the text for half a second of game time.</summary>
    public IEnumerator CreateChangeValueAnimation(Transform tr, string value)
    {
        ArgumentNullException.ThrowIfNull(tr);
        if (incrementLabel is null) yield break;
        SceneObject copy = UITools.AddChild(tr.SceneObject, incrementLabel);
        if (copy.GetComponentInChildrenRecursivly<UILabel>() is { } label) label.Text = value;
        copy.SetActive(true);
        _changeLabels++;
        try
        {
            yield return new WaitForSeconds(ChangeSeconds);
        }
        finally
        {
            _changeLabels--;
            if (SceneObject.Exists(copy)) SceneObject.DestroyImmediate(copy);
        }
    }
}
