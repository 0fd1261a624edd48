using System.Numerics;
using QuietDeck.Engine.Rendering;
using QuietDeck.Engine.Scenes;

namespace QuietDeck.Characters;

/// <summary>
/// Answers whether a character can see a point, and draws what it sees.
/// </summary>
public abstract class VisionComponent : Component, IVisionCone
{
    internal Vector3 m_Direction = Vector3.Normalize(Vector3.One);
    internal Transform? m_VisionTransform;
    internal Renderer? m_Renderer;
    internal bool m_WillDraw = true;

    public Vector3 LookDirection => m_Direction;
    public Vector3 CurrentDirection => m_Direction;

    /// <summary>The eye: every test starts here. Defaults to the owner's own transform.</summary>
    public Transform VisionTransform
    {
        get => m_VisionTransform ?? Transform;
        set => m_VisionTransform = value;
    }

    public Renderer? Renderer { get => m_Renderer; set => m_Renderer = value; }
    public bool WillDraw { get => m_WillDraw; set => m_WillDraw = value; }
    public bool IsShown => m_Renderer != null && m_Renderer.Enabled;

    public virtual bool IsInRange(Vector3 point) => false;
    public virtual float Fov => 0f;
    public virtual float Size => 0f;
    public virtual void UpdateFov(float fov) { }
    public virtual void UpdateSize(float size) { }
    public virtual void ReDrawMesh() { }
    public virtual void DirectionUpdated(Vector3 direction) => m_Direction = direction;

    public void SetVisionMaterial(Material? material)
    {
        if (m_Renderer is MeshRenderer mesh) mesh.Material = material;
        OnVisionMaterialSet(material);
    }

    public void Hide()
    {
        if (m_Renderer != null) m_Renderer.Enabled = false;
        OnVisibilityChanged(false);
    }

    public void Show()
    {
        if (m_Renderer != null) m_Renderer.Enabled = true;
        OnVisibilityChanged(true);
    }

    /// <summary>Lets a cone keep its extra drawables (the rim) in step with the fill.</summary>
    protected virtual void OnVisionMaterialSet(Material? material) { }
    protected virtual void OnVisibilityChanged(bool visible) { }
}
