using System.Reflection;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// Where a binding takes its value: one key of the <see cref="InfocardModel"/> that a component
/// (a face, the info panel or the window) holds in a member, named by the key enumeration's full
/// name and the key's member name.
/// </summary>
public sealed class InfocardPropertySource
{
    public Component? _target;
    public string? _field;
    public InfocardModel? _model;
    public string? _dataType;
    public string? _dataName;
    private FieldInfo? mField;
    private PropertyInfo? mProperty;
    private Type? _enumType;
    private object? _value;

    private static readonly Type[] KeyTypes = [typeof(InfocardBoolData), typeof(InfocardCountData), typeof(InfocardFloatData), typeof(InfocardStringData)];

    public InfocardModel? Model
    {
        get => _model;
        set => _model = value;
    }

    public bool isValid => _target is not null && _field is not null && !string.IsNullOrEmpty(_dataType) && !string.IsNullOrEmpty(_dataName);

    public void Reset() => _model = null;

    public void Clear() => _model = null;

    /// <summary>The value of the key in the target's model, or null when any part does not resolve.</summary>
    public object? Get()
    {
        if (string.IsNullOrEmpty(_dataType) || _target is null)
        {
            return null;
        }
        _enumType ??= KeyTypes.FirstOrDefault(t => t.FullName == _dataType)
            ?? AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetType(_dataType, false)).FirstOrDefault(t => t is not null);
        if (_enumType is null)
        {
            return null;
        }
        if (mField is null && mProperty is null && !string.IsNullOrEmpty(_field))
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            mField = _target.GetType().GetField(_field, flags);
            mProperty = _target.GetType().GetProperty(_field, flags);
        }
        if (mField is not null)
        {
            _model = mField.GetValue(_target) as InfocardModel;
        }
        if (mProperty is not null)
        {
            if (mProperty.GetValue(_target) is not InfocardModel model)
            {
                return null;
            }
            _model = model;
        }
        else if (_model is null)
        {
            return null;
        }
        if (_value is null)
        {
            if (string.IsNullOrEmpty(_dataName) || !Enum.TryParse(_enumType, _dataName, false, out object? parsed))
            {
                return null;
            }
            _value = parsed;
        }
        return _value switch
        {
            InfocardBoolData b => _model![b],
            InfocardCountData c => _model![c],
            InfocardFloatData f => _model![f],
            InfocardStringData s => _model![s],
            _ => null,
        };
    }
}

/// <summary>
/// Copies one key of an infocard model into one member of a component, one way: at its start, then
/// every frame (after the updates for late update), or once only. A value that goes absent leaves the
/// target showing the last one.
/// </summary>
public sealed class InfocardPropertyBinding : Behaviour
{
    public enum UpdateCondition
    {
        OnStart = 0,
        OnUpdate = 1,
        OnLateUpdate = 2,
        OnFixedUpdate = 3,
    }

    public InfocardPropertySource source = new();
    public PropertyReference target = new();
    public UpdateCondition update = UpdateCondition.OnUpdate;
    private object? _lastValue;

    protected override void Start()
    {
        UpdateTarget();
        if (update == UpdateCondition.OnStart)
        {
            Enabled = false;
        }
    }

    // The engine has no fixed step apart from the frame: a fixed-step binding updates once per frame.
    protected override void Update()
    {
        if (update is UpdateCondition.OnUpdate or UpdateCondition.OnFixedUpdate)
        {
            UpdateTarget();
        }
    }

    protected override void LateUpdate()
    {
        if (update == UpdateCondition.OnLateUpdate)
        {
            UpdateTarget();
        }
    }

    public void UpdateTarget()
    {
        if (source is null || target is null || !source.isValid || !target.IsValid)
        {
            return;
        }
        object? value = source.Get();
        if ((_lastValue is null && value is not null) || (_lastValue is not null && value is not null && !_lastValue.Equals(value)))
        {
            _lastValue = value;
            target.Set(value);
        }
    }
}
