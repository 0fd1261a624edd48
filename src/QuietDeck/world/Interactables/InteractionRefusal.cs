using QuietDeck.Characters;
using QuietDeck.Localization;

namespace QuietDeck.WorldObjects;

/// <summary>Why an object in reach will not be used now, as the phrase key of the notice that says so.</summary>
public static class InteractionRefusal
{
    /// <summary>The reason <paramref name="user"/> cannot use <paramref name="target"/>; null when it can.</summary>
    public static string? ReasonKey(IInteractable? target, IInstigator user)
    {
        if (target == null) return LocalizationKey.UI_NOTICE_NOTHING_IN_REACH;
        if (target.CanInteract(user)) return null;
        return target switch
        {
            SabotageableActor { IsMeltdowned: true } => LocalizationKey.UI_NOTICE_BURNED_OUT,
            SabotageableActor { IsSabotaged: true } => LocalizationKey.UI_NOTICE_ALREADY_SABOTAGED,
            InteractableActor actor when !actor.Admits(user.CombinedPrivilege) => LocalizationKey.UI_NOTICE_LOCKED,
            PersistentStateInteractableActor { m_UseOnce: true, m_UsedBefore: true } => LocalizationKey.UI_NOTICE_USED_UP,
            CollectibleInteractableActor { IsPicked: true } => LocalizationKey.UI_NOTICE_USED_UP,
            TimedInteractableActor { IsActive: true } => LocalizationKey.UI_NOTICE_STILL_OPEN,
            InteractableActor => LocalizationKey.UI_NOTICE_BUSY,
            _ => LocalizationKey.UI_NOTICE_NOT_A_TARGET,
        };
    }
}
