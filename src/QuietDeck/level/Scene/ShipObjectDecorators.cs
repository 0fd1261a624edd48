using QuietDeck.Engine.Scenes;

namespace QuietDeck.Level;

/// <summary>
/// Per kind, the code that gives placed objects their behaviour (doors, vents, consoles ...).
/// Decorators run once per object when the ship scene is built, after every object is placed,
/// so a decorator can already look up the objects its object refers to.
/// The data argument is the ship record of the object (see <see cref="ShipPlacement.Data"/>).
/// </summary>
public sealed class ShipObjectDecorators
{
    readonly Dictionary<ShipPieceKind, List<Action<SceneObject, object>>> m_ByKind = new();

    public void Add(ShipPieceKind kind, Action<SceneObject, object> decorator)
    {
        if (!m_ByKind.TryGetValue(kind, out var list)) m_ByKind[kind] = list = new();
        list.Add(decorator);
    }

    /// <summary>Adds a decorator that receives the record typed; objects whose record is not a <typeparamref name="T"/> are skipped.</summary>
    public Action<SceneObject, object> Add<T>(ShipPieceKind kind, Action<SceneObject, T> decorator) where T : notnull
    {
        Action<SceneObject, object> wrapped = (obj, data) => { if (data is T typed) decorator(obj, typed); };
        Add(kind, wrapped);
        return wrapped;
    }

    public bool Remove(ShipPieceKind kind, Action<SceneObject, object> decorator) =>
        m_ByKind.TryGetValue(kind, out var list) && list.Remove(decorator);

    public void Clear() => m_ByKind.Clear();

    public int CountOf(ShipPieceKind kind) => m_ByKind.TryGetValue(kind, out var list) ? list.Count : 0;

    internal void Run(ShipPlacement placement)
    {
        if (!m_ByKind.TryGetValue(placement.Kind, out var list)) return;
        foreach (var decorate in list.ToArray())
        {
            try { decorate(placement.SceneObject, placement.Data); }
            catch (Exception e) { Engine.Log.Error($"Decorating {placement.SceneObject.Name} failed: {e.Message}"); }
        }
    }
}
