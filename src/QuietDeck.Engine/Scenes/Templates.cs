/*
 * Maps names to factories in one static table: Register fills it, and Instantiate runs the named
 * factory, then places the result.
 */
using System.Numerics;

namespace QuietDeck.Engine.Scenes;

/// <summary>Named factories that build a scene-object hierarchy; the code-side stand-in for stored prefabs.</summary>
public static class Templates
{
    static readonly Dictionary<string, Func<Transform?, SceneObject>> s_Factories = new();

    /// <summary>
    /// Registering a name again replaces its earlier factory.
    /// </summary>
    public static void Register(string name, Func<Transform?, SceneObject> factory) => s_Factories[name] = factory;
    public static bool Has(string name) => s_Factories.ContainsKey(name);

    public static SceneObject Instantiate(string name, Vector2 position = default, Transform? parent = null)
    {
        if (!s_Factories.TryGetValue(name, out var factory))
            throw new KeyNotFoundException($"no template named '{name}'");
        var obj = factory(parent);
        // World space, set after the factory ran, so it overrides the factory's own placement;
        // omitted, it means world (0, 0), not the parent's position.
        obj.Transform.Position = position;
        return obj;
    }

    public static void Clear() => s_Factories.Clear();
}
