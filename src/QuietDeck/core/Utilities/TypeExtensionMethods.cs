using System.Collections.Concurrent;
using System.Reflection;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Core;

public static class TypeExtensionMethods
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> s_Constants = new();

    /// <summary>The public compile-time constant fields of a type, in declaration order.</summary>
    public static IReadOnlyList<FieldInfo> GetConstants(this Type type) =>
        s_Constants.GetOrAdd(type, static t => t
            .GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)
            .Where(f => f.IsLiteral && !f.IsInitOnly)
            // Reflection does not promise declaration order; metadata tokens follow it.
            .OrderBy(f => f.MetadataToken)
            .ToArray());

    /// <summary>Values of the type's constants that are of type <typeparamref name="T"/>, in declaration order.</summary>
    public static List<T> GetConstantValues<T>(this Type type)
    {
        var values = new List<T>();
        foreach (var field in type.GetConstants())
            if (field.GetRawConstantValue() is T value) values.Add(value);
        return values;
    }

    /// <summary>True when the reference is null or points at a destroyed scene object or component.</summary>
    public static bool IsNull(this object? obj) => obj switch
    {
        null => true,
        SceneObject sceneObject => sceneObject.IsDestroyed,
        Component component => component.IsDestroyed,
        _ => false,
    };
}
