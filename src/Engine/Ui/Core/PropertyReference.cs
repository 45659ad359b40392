using System.Globalization;
using System.Reflection;

namespace Engine.Ui;

/// <summary>
/// A reference to one field or property of a scene component by its member name, read and written
/// through reflection. A value of another type is converted on writing: to its text for a text member,
/// else by the standard conversions; a value that cannot be converted is not written.
/// </summary>
public sealed class PropertyReference
{
    private Component? _target;
    private string? _name;
    private MemberInfo? _member;

    public PropertyReference()
    {
    }

    public PropertyReference(Component? target, string? name)
    {
        _target = target;
        _name = name;
    }

    public Component? Target
    {
        get => _target;
        set
        {
            _target = value;
            _member = null;
        }
    }

    public string? Name
    {
        get => _name;
        set
        {
            _name = value;
            _member = null;
        }
    }

    /// <summary>Whether the target has a readable and writable member of that name.</summary>
    public bool IsValid => Member() is { } m && m switch
    {
        FieldInfo f => !f.IsInitOnly && !f.IsLiteral,
        PropertyInfo p => p.CanRead && p.CanWrite,
        _ => false,
    };

    /// <summary>The member's type, or null when it does not resolve.</summary>
    public Type? MemberType => Member() switch
    {
        FieldInfo f => f.FieldType,
        PropertyInfo p => p.PropertyType,
        _ => null,
    };

    private MemberInfo? Member()
    {
        if (_member is not null)
        {
            return _member;
        }
        if (_target is null || string.IsNullOrEmpty(_name))
        {
            return null;
        }
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        Type type = _target.GetType();
        _member = (MemberInfo?)type.GetProperty(_name, flags) ?? type.GetField(_name, flags);
        return _member;
    }

    public object? Get() => Member() switch
    {
        FieldInfo f => f.GetValue(_target),
        PropertyInfo p when p.CanRead => p.GetValue(_target),
        _ => null,
    };

    /// <summary>Writes the value, converted to the member's type; false when it could not be written.</summary>
    public bool Set(object? value)
    {
        if (!IsValid || MemberType is not { } type)
        {
            return false;
        }
        object? converted;
        if (value is null || type.IsInstanceOfType(value))
        {
            converted = value;
        }
        else if (type == typeof(string))
        {
            converted = Convert.ToString(value, CultureInfo.InvariantCulture);
        }
        else
        {
            try
            {
                converted = Convert.ChangeType(value, Nullable.GetUnderlyingType(type) ?? type, CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
            {
                return false;
            }
        }
        if (converted is null && type.IsValueType && Nullable.GetUnderlyingType(type) is null)
        {
            return false;
        }
        switch (Member())
        {
            case FieldInfo f:
                f.SetValue(_target, converted);
                return true;
            case PropertyInfo p:
                p.SetValue(_target, converted);
                return true;
            default:
                return false;
        }
    }

    /// <summary>"Class.member" without the namespace, or "Class.[property]" without a name; null without a component.</summary>
    public static string? ToString(Component? component, string? property) =>
        component is null ? null : component.GetType().Name + "." + (string.IsNullOrEmpty(property) ? "[property]" : property);

    public override string ToString() => ToString(_target, _name) ?? "[none]";
}
