namespace Korv;

/// <summary>One row of the stat rule table: dependants, display, ceiling and the rule itself.</summary>
public sealed class ModifierTypeInfo
{
    public ModifierTypeInfo(Func<EntityModifiers, float> calculateFunction, ModifierTypes[]? affects = null,
        bool isVisible = false, bool isMain = false, string? format = null, float? maxValue = null)
    {
        CalculateFunction = calculateFunction;
        Affects = affects ?? [];
        IsVisible = isVisible;
        IsMain = isMain;
        Format = format;
        MaxValue = maxValue;
    }

    /// <summary>The stats that depend on this one; they lose their cached values, recursively, when it changes.</summary>
    public ModifierTypes[] Affects { get; }

    /// <summary>Invalidating this stat raises the stat set's visual change event.</summary>
    public bool IsVisible { get; }

    /// <summary>A headline stat, compared when only main stat differences are asked for.</summary>
    public bool IsMain { get; }

    /// <summary>Composite format pattern with one argument, or null.</summary>
    public string? Format { get; }

    /// <summary>Ceiling applied to the rule's result.</summary>
    public float? MaxValue { get; }

    public Func<EntityModifiers, float> CalculateFunction { get; }

    public float Calculate(EntityModifiers entityModifiers)
    {
        float v = CalculateFunction(entityModifiers);
        return MaxValue is { } max && v > max ? max : v;
    }
}
