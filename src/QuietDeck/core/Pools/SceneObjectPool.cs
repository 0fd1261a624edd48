using QuietDeck.Engine.Scenes;

namespace QuietDeck.Core;

/// <summary>
/// Recycles scene objects carrying a <typeparamref name="T"/>. An item is free while its object is
/// inactive; <see cref="GetItem"/> hands one out without activating it, so the caller activates it.
/// </summary>
public class SceneObjectPool<T> where T : Component, new()
{
    protected readonly List<T> pool = new();
    protected readonly SceneObject? parentTransform;
    protected readonly string? objectTemplate;

    public IReadOnlyList<T> Items => pool;

    /// <param name="objectTemplate">Name of a registered template, or null for an empty object with a new <typeparamref name="T"/>.</param>
    public SceneObjectPool(int initialPoolSize, SceneObject? parent, string? objectTemplate)
    {
        parentTransform = parent;
        this.objectTemplate = objectTemplate;
        for (int i = 0; i < initialPoolSize; i++)
        {
            var item = CreateNewObject();
            pool.Add(item);
            DeactivateOne(item);
        }
    }

    public virtual void DeactivateAll()
    {
        for (int i = 0; i < pool.Count; i++) DeactivateOne(pool[i]);
    }

    public virtual void DeactivateOne(T item) => item.SceneObject.SetActive(false);

    /// <summary>Activates the item's object; the target plays no part here.</summary>
    public virtual void ActivateOne(T item, SceneObject? target) => item.SceneObject.SetActive(true);

    public virtual bool IsAvailable(T item) => !item.SceneObject.ActiveInHierarchy;

    /// <summary>The first free item in creation order, else a new (active) one appended to the pool.</summary>
    public T GetItem()
    {
        for (int i = 0; i < pool.Count; i++)
            if (IsAvailable(pool[i])) return pool[i];
        var item = CreateNewObject();
        pool.Add(item);
        return item;
    }

    public T CreateNewObject()
    {
        if (!string.IsNullOrEmpty(objectTemplate))
        {
            var copy = Templates.Instantiate(objectTemplate, default, parentTransform?.Transform);
            if (parentTransform != null && copy.Transform.Parent != parentTransform.Transform)
                copy.Transform.SetParent(parentTransform.Transform, keepWorld: false);
            // A template without the component still yields a usable item.
            return copy.GetComponent<T>() ?? copy.AddComponent<T>();
        }
        var obj = new SceneObject(typeof(T).Name, parentTransform?.Transform);
        return obj.AddComponent<T>();
    }
}

/// <summary>A pool whose items activate, deactivate and report their use themselves.</summary>
public class FrequentSceneObjectPool<T> : SceneObjectPool<T> where T : Component, IFrequentPoolableSceneObject, new()
{
    public FrequentSceneObjectPool(int initialPoolSize, SceneObject? parent, string? objectTemplate)
        : base(initialPoolSize, parent, objectTemplate)
    {
    }

    public override void ActivateOne(T item, SceneObject? target) => item.Activate(target);

    public override void DeactivateOne(T item) => item.Deactivate();

    public override void DeactivateAll()
    {
        for (int i = 0; i < pool.Count; i++) DeactivateOne(pool[i]);
    }

    public override bool IsAvailable(T item) => !item.BeingUsed();
}

/// <summary>Recycles plain objects.</summary>
public class ObjectPool<T> where T : IPoolableObject, new()
{
    protected readonly List<T> pool = new();

    public IReadOnlyList<T> Items => pool;

    public ObjectPool(int initialPoolSize)
    {
        for (int i = 0; i < initialPoolSize; i++) pool.Add(CreateNewObject());
        ReleaseAll();
    }

    public virtual void ReleaseAll()
    {
        for (int i = 0; i < pool.Count; i++) ReleaseOne(pool[i]);
    }

    public virtual void ReleaseOne(T item) => item.Release();

    public virtual void UseOne(T item) => item.Use();

    public virtual bool IsAvailable(T item) => item.Available();

    /// <summary>The first free item, marked used; else a new one, initialised but not marked used.</summary>
    public T GetItem()
    {
        for (int i = 0; i < pool.Count; i++)
        {
            var item = pool[i];
            if (!IsAvailable(item)) continue;
            item.Use();
            return item;
        }
        var created = CreateNewObject();
        pool.Add(created);
        return created;
    }

    public T CreateNewObject()
    {
        var item = new T();
        item.Init();
        return item;
    }
}
