using QuietDeck.Engine.Scenes;

namespace QuietDeck.Core;

/// <summary>A pooled scene object that decides itself what being taken and put back means.</summary>
public interface IFrequentPoolableSceneObject
{
    void Activate(SceneObject? target);

    void Deactivate();

    bool BeingUsed();
}

/// <summary>A pooled plain object.</summary>
public interface IPoolableObject
{
    bool Available();

    void Use();

    void Release();

    void Init();
}
