using QuietDeck.Engine.Scenes;

namespace QuietDeck.Engine.UI;

/// <summary>Opacity and pointer settings for an element and everything under it.</summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Multiplies the opacity of every element below.</summary>
    public float Alpha { get; set { if (field == value) return; field = value; UIChanges.Mark(this); } } = 1f;
    /// <summary>When false, controls below ignore presses (they still catch them if they block raycasts).</summary>
    public bool Interactable { get; set { if (field == value) return; field = value; UIChanges.Mark(this); } } = true;
    /// <summary>When false, elements below are transparent to the pointer.</summary>
    public bool BlocksRaycasts { get; set { if (field == value) return; field = value; UIChanges.Mark(this); } } = true;
    /// <summary>Stops the settings of groups above from applying here.</summary>
    public bool IgnoreParentGroups { get; set { if (field == value) return; field = value; UIChanges.Mark(this); } }
}
