namespace QuietDeck.Core;

/// <summary>The desktop settings: volumes, window, on-screen stick and key bindings.</summary>
public sealed partial class PlayerPrefsManager
{
    public const string MUSIC_VOLUME_KEY = "MUSIC_VOLUME";
    public const string SOUND_VOLUME_KEY = "SOUND_VOLUME";
    public const string FULLSCREEN_KEY = "FULLSCREEN";
    public const string WINDOW_WIDTH_KEY = "WINDOW_WIDTH";
    public const string WINDOW_HEIGHT_KEY = "WINDOW_HEIGHT";
    public const string WINDOW_X_KEY = "WINDOW_X";
    public const string WINDOW_Y_KEY = "WINDOW_Y";
    public const string SHOW_STICK_KEY = "SHOW_ONSCREEN_STICK";
    /// <summary>Followed by the action's name ("KEY_BINDING_MoveUp"); the value is "Key,Key" ("W,Up"; "None" for an empty slot).</summary>
    public const string KEY_BINDING_KEY_PREFIX = "KEY_BINDING_";

    public static float MusicVolume => Math.Clamp(Store.GetFloat(MUSIC_VOLUME_KEY, 1f), 0f, 1f);
    public static float SoundVolume => Math.Clamp(Store.GetFloat(SOUND_VOLUME_KEY, 1f), 0f, 1f);

    /// <summary>Stores both volumes (0..1) and hands them to the audio manager.</summary>
    public static void SetVolumes(float music, float sound)
    {
        Store.SetFloat(MUSIC_VOLUME_KEY, Math.Clamp(float.IsFinite(music) ? music : 1f, 0f, 1f));
        Store.SetFloat(SOUND_VOLUME_KEY, Math.Clamp(float.IsFinite(sound) ? sound : 1f, 0f, 1f));
        Store.Flush();
        ApplyVolumes();
    }

    public static void ApplyVolumes() => Managers.AudioManager?.SetVolumes(MusicVolume, SoundVolume);

    public static bool Fullscreen => Store.GetInt(FULLSCREEN_KEY, 0) == 1;
    public static bool ShowStick => Store.GetInt(SHOW_STICK_KEY, 1) == 1;

    /// <summary>The stored window placement; width and height 0 when never stored, x and y null when the desktop placed it.</summary>
    public static (int Width, int Height, int? X, int? Y) WindowPlacement =>
        (Store.GetInt(WINDOW_WIDTH_KEY, 0), Store.GetInt(WINDOW_HEIGHT_KEY, 0),
         Store.HasKey(WINDOW_X_KEY) ? Store.GetInt(WINDOW_X_KEY) : null,
         Store.HasKey(WINDOW_Y_KEY) ? Store.GetInt(WINDOW_Y_KEY) : null);

    public static void SetWindowPlacement(int width, int height, int x, int y)
    {
        Store.SetInt(WINDOW_WIDTH_KEY, width);
        Store.SetInt(WINDOW_HEIGHT_KEY, height);
        Store.SetInt(WINDOW_X_KEY, x);
        Store.SetInt(WINDOW_Y_KEY, y);
        Store.Flush();
    }

    public static void SetWindowSize(int width, int height)
    {
        Store.SetInt(WINDOW_WIDTH_KEY, width);
        Store.SetInt(WINDOW_HEIGHT_KEY, height);
        Store.Flush();
    }

    /// <summary>The stored "Key,Key" text of an action, or null when none is stored.</summary>
    public static string? GetKeyBinding(GameAction action) =>
        Store.HasKey(KEY_BINDING_KEY_PREFIX + action) ? Store.GetString(KEY_BINDING_KEY_PREFIX + action) : null;

    public static void SetKeyBinding(GameAction action, string keys) => Store.SetString(KEY_BINDING_KEY_PREFIX + action, keys);

    static void SubscribeSettings()
    {
        // Only changes are written: the stored values published at start-up leave a fresh store as it is.
        EventManager.AddListener<bool>(SettingsEvents.ON_FULLSCREEN_CHANGED, static on => { if (on != Fullscreen) WriteAndFlush(FULLSCREEN_KEY, on ? 1 : 0); });
        EventManager.AddListener<bool>(SettingsEvents.ON_STICK_SHOWN_CHANGED, static on => { if (on != ShowStick) WriteAndFlush(SHOW_STICK_KEY, on ? 1 : 0); });
    }

    /// <summary>Publishes the stored fullscreen and stick switches and applies the volumes, before the first frame.</summary>
    static void LoadSettings()
    {
        EventManager.NotifyEvent(SettingsEvents.ON_FULLSCREEN_CHANGED, Fullscreen);
        EventManager.NotifyEvent(SettingsEvents.ON_STICK_SHOWN_CHANGED, ShowStick);
        ApplyVolumes();
    }
}
