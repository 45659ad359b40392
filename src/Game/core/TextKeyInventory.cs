using System.Reflection;

namespace Korv;

/// <summary>How the code uses a text key, which decides what a text file must hold for it.</summary>
public enum TextKeyUse
{
    /// <summary>Looked up as it stands.</summary>
    Plain,
    /// <summary>
    /// A counted word, declined for a number: besides its own text, English defines the singular
    /// under the key + "_r3" and the plural under the key + "_case_1".
    /// </summary>
    CountedWord,
}

/// <summary>
/// Declares text keys the code asks for, so that tests can check every text file language for
/// them. On a static class: each of its constant string fields is a key. On a constant string
/// field: that key (overriding the class's use). On a static method without parameters returning
/// a sequence of strings: the keys a pattern builds from the values that exist (enumeration
/// members, table rows).
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Field | AttributeTargets.Method, Inherited = false)]
public sealed class TextKeySourceAttribute : Attribute
{
    public TextKeySourceAttribute(TextKeyUse use = TextKeyUse.Plain)
    {
        Use = use;
    }

    public TextKeyUse Use { get; }
}

/// <summary>One declared key and how the code uses it; <see cref="Source"/> names the declaring member.</summary>
public readonly record struct DeclaredTextKey(string Key, TextKeyUse Use, string Source);

/// <summary>Collects the text keys declared with <see cref="TextKeySourceAttribute"/>.</summary>
public static class TextKeyInventory
{
    /// <summary>The declared keys of the given assemblies (the game's own when none are given).</summary>
    public static IReadOnlyList<DeclaredTextKey> Collect(params Assembly[] assemblies)
    {
        if (assemblies.Length == 0)
            assemblies = new[] { typeof(TextKeyInventory).Assembly };
        var keys = new List<DeclaredTextKey>();
        const BindingFlags members = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                var classUse = type.GetCustomAttribute<TextKeySourceAttribute>()?.Use;
                foreach (var field in type.GetFields(members))
                {
                    if (!field.IsLiteral || field.FieldType != typeof(string))
                        continue;
                    var use = field.GetCustomAttribute<TextKeySourceAttribute>()?.Use ?? classUse;
                    if (use is null)
                        continue;
                    if (field.GetRawConstantValue() is string key && key.Length > 0)
                        keys.Add(new DeclaredTextKey(key, use.Value, type.FullName + "." + field.Name));
                }
                foreach (var method in type.GetMethods(members))
                {
                    var attribute = method.GetCustomAttribute<TextKeySourceAttribute>();
                    if (attribute is null)
                        continue;
                    if (method.GetParameters().Length != 0 || !typeof(IEnumerable<string>).IsAssignableFrom(method.ReturnType))
                        throw new InvalidOperationException($"Text key pattern {type.FullName}.{method.Name} must take no arguments and return a sequence of strings.");
                    var produced = (IEnumerable<string>?)method.Invoke(null, null) ?? Array.Empty<string>();
                    foreach (var key in produced)
                    {
                        if (!string.IsNullOrEmpty(key))
                            keys.Add(new DeclaredTextKey(key, attribute.Use, type.FullName + "." + method.Name + "()"));
                    }
                }
            }
        }
        return keys;
    }
}
