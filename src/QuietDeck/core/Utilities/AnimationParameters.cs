namespace QuietDeck.Core;

/// <summary>Animation parameter IDs, hashed from the parameter names once on first use.</summary>
public static class AnimationParameters
{
    public static readonly int IDLE_KEY = ToID("Idle");
    public static readonly int RUNNING_KEY = ToID("Running");
    public static readonly int DIE_KEY = ToID("Die");
    public static readonly int KILL_KEY = ToID("Kill");
    public static readonly int ENTER_VENT_KEY = ToID("EnterVent");
    public static readonly int EXIT_VENT_KEY = ToID("ExitVent");
    public static readonly int SPEED_KEY = ToID("Speed");
    public static readonly int OPEN_KEY = ToID("Open");
    public static readonly int CLOSE_KEY = ToID("Close");
    public static readonly int FRY_KEY = ToID("Fry");

    /// <summary>The ID of a parameter name; an animator keyed by ID must hash names the same way.</summary>
    public static int ToID(string parameterName) => HashUtils.StringToHash(parameterName);
}
