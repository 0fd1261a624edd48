using QuietDeck.Engine;
using QuietDeck.Engine.Skeleton;

namespace QuietDeck.Customization;

/// <summary>Adds named skins of the character's skeleton data into a composed one.</summary>
public static class SkinComposer
{
    static readonly HashSet<string> s_Reported = new(StringComparer.Ordinal);

    /// <summary>
    /// Merges the named skin into <paramref name="target"/> (later entries win per slot). A name the
    /// data lacks adds nothing and is reported once, so one bad item does not flood the log.
    /// </summary>
    public static bool Add(Skin target, SkeletonData data, string? skinName)
    {
        if (skinName == null) return false;
        if (target.AddSkin(data, skinName)) return true;
        if (s_Reported.Add(skinName)) Log.Error($"Skin \"{skinName}\" not found in skeleton data \"{data.Name}\"");
        return false;
    }

    static SkinComposer() => QuietDeck.Engine.Scenes.World.OnReset(ResetStatics);

    internal static void ResetStatics() => s_Reported.Clear();
}
