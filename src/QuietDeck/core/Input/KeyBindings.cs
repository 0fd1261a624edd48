using QuietDeck.Engine.Input;
using QuietDeck.Localization;

namespace QuietDeck.Core;

/// <summary>
/// Which keys trigger each action: two slots per action, the second optional. A key serves one
/// slot only; binding it elsewhere is refused with a message that names its current use.
/// Kept in the store with the progress.
/// </summary>
public sealed class KeyBindings
{
    public const int SlotCount = 2;
    public static readonly int ActionCount = Enum.GetValues<GameAction>().Length;

    static readonly Key[,] s_Defaults = BuildDefaults();

    readonly Key[,] m_Keys = new Key[ActionCount, SlotCount];

    public KeyBindings() => CopyDefaults();

    public Key Get(GameAction action, int slot) => m_Keys[(int)action, slot];

    public static Key Default(GameAction action, int slot) => s_Defaults[(int)action, slot];

    public bool IsDown(GameAction action) => Any(action, Input.GetKey);

    public bool WasPressed(GameAction action) => Any(action, Input.GetKeyDown);

    bool Any(GameAction action, Func<Key, bool> test)
    {
        for (int s = 0; s < SlotCount; s++)
        {
            var key = m_Keys[(int)action, s];
            if (key != Key.None && test(key)) return true;
        }
        return false;
    }

    /// <summary>
    /// Puts <paramref name="key"/> in a slot. Refused, with the reason in <paramref name="refusal"/>,
    /// when another slot already has it, when it is a development key while those are on, or when
    /// the first slot would be left empty. <see cref="Key.None"/> clears the second slot.
    /// </summary>
    public bool TryBind(GameAction action, int slot, Key key, out PhraseText? refusal)
    {
        refusal = null;
        if ((uint)slot >= SlotCount || key == Key.Count)
        {
            refusal = new PhraseText(LocalizationKey.UI_KEY_NO_SLOT);
            return false;
        }
        if (key == Key.None)
        {
            if (slot == 0)
            {
                refusal = new PhraseText(LocalizationKey.UI_KEY_NEEDED, ("ACTION", ActionPhrase(action)));
                return false;
            }
            m_Keys[(int)action, slot] = Key.None;
            Save();
            return true;
        }
        if (m_Keys[(int)action, slot] == key) return true;
        if (FindOwner(key).Action is GameAction owner)
        {
            refusal = new PhraseText(LocalizationKey.UI_KEY_ALREADY_USED, ("KEY", KeyLabel(key)), ("ACTION", ActionPhrase(owner).Lower()));
            return false;
        }
        if (DevMode.Enabled && DevMode.IsDevKey(key))
        {
            refusal = new PhraseText(LocalizationKey.UI_KEY_DEV_ONLY, ("KEY", KeyLabel(key)));
            return false;
        }
        m_Keys[(int)action, slot] = key;
        Save();
        return true;
    }

    /// <summary>The action and slot a key is bound to, if any.</summary>
    public (GameAction? Action, int Slot) FindOwner(Key key)
    {
        for (int a = 0; a < ActionCount; a++)
            for (int s = 0; s < SlotCount; s++)
                if (m_Keys[a, s] == key) return ((GameAction)a, s);
        return (null, -1);
    }

    public void ResetToDefaults()
    {
        CopyDefaults();
        Save();
    }

    /// <summary>Reads the stored bindings; a stored list that is unreadable or clashes falls back to the defaults.</summary>
    public void Load()
    {
        CopyDefaults();
        var seen = new HashSet<Key>();
        var loaded = new Key[ActionCount, SlotCount];
        for (int a = 0; a < ActionCount; a++)
        {
            var stored = PlayerPrefsManager.GetKeyBinding((GameAction)a);
            if (stored == null)
            {
                for (int s = 0; s < SlotCount; s++) loaded[a, s] = s_Defaults[a, s];
            }
            else if (!Parse(stored, loaded, a))
            {
                QuietDeck.Engine.Log.Info($"Stored keys for {(GameAction)a} ('{stored}') are unreadable; using the default keys");
                return;
            }
            for (int s = 0; s < SlotCount; s++)
            {
                if (loaded[a, s] == Key.None) continue;
                if (!seen.Add(loaded[a, s]))
                {
                    QuietDeck.Engine.Log.Info($"Stored key {loaded[a, s]} is bound twice; using the default keys");
                    return;
                }
            }
        }
        Array.Copy(loaded, m_Keys, loaded.Length);
    }

    static bool Parse(string stored, Key[,] into, int action)
    {
        var parts = stored.Split(',');
        if (parts.Length != SlotCount) return false;
        for (int s = 0; s < SlotCount; s++)
        {
            if (!Enum.TryParse<Key>(parts[s].Trim(), out var key) || key == Key.Count || !Enum.IsDefined(key)) return false;
            into[action, s] = key;
        }
        return into[action, 0] != Key.None;
    }

    /// <summary>Stores the keys and tells whoever names them (the settings' caps, the HUD's hints).</summary>
    void Save()
    {
        for (int a = 0; a < ActionCount; a++)
            PlayerPrefsManager.SetKeyBinding((GameAction)a, m_Keys[a, 0] + "," + m_Keys[a, 1]);
        PlayerPrefsManager.SaveAll();
        EventManager.NotifyEvent(SettingsEvents.ON_KEY_BINDINGS_CHANGED);
    }

    void CopyDefaults() => Array.Copy(s_Defaults, m_Keys, s_Defaults.Length);

    static Key[,] BuildDefaults()
    {
        var d = new Key[ActionCount, SlotCount];
        void Set(GameAction a, Key first, Key second) { d[(int)a, 0] = first; d[(int)a, 1] = second; }
        Set(GameAction.MoveUp, Key.W, Key.Up);
        Set(GameAction.MoveDown, Key.S, Key.Down);
        Set(GameAction.MoveLeft, Key.A, Key.Left);
        Set(GameAction.MoveRight, Key.D, Key.Right);
        Set(GameAction.Use, Key.Space, Key.E);
        Set(GameAction.Back, Key.Escape, Key.None);
        Set(GameAction.Fullscreen, Key.F11, Key.None);
        Set(GameAction.DebugView, Key.F3, Key.None);
        return d;
    }

    /// <summary>The action's name as the settings show it, in the current language.</summary>
    public static string ActionName(GameAction action) => ActionPhrase(action).Text;

    /// <summary>The action's name as a phrase, for texts that are redrawn when the language changes.</summary>
    public static PhraseText ActionPhrase(GameAction action) => new(action switch
    {
        GameAction.MoveUp => LocalizationKey.UI_ACTION_MOVE_UP,
        GameAction.MoveDown => LocalizationKey.UI_ACTION_MOVE_DOWN,
        GameAction.MoveLeft => LocalizationKey.UI_ACTION_MOVE_LEFT,
        GameAction.MoveRight => LocalizationKey.UI_ACTION_MOVE_RIGHT,
        GameAction.Use => LocalizationKey.UI_ACTION_USE,
        GameAction.Back => LocalizationKey.UI_ACTION_BACK,
        GameAction.Fullscreen => LocalizationKey.UI_ACTION_FULLSCREEN,
        GameAction.DebugView => LocalizationKey.UI_ACTION_DEBUG_VIEW,
        _ => throw new ArgumentOutOfRangeException(nameof(action), action, null),
    });

    /// <summary>A key as the player reads it on a key cap, in the current language.</summary>
    public static string KeyName(Key key) => KeyLabel(key) switch { PhraseText phrase => phrase.Text, var sign => (string)sign };

    /// <summary>
    /// A key's label: the sign printed on it (letters, digits, arrows, Esc, F keys), or, for keys named by
    /// a word, that word as a phrase, so a text naming the key follows the language.
    /// </summary>
    public static object KeyLabel(Key key) => key switch
    {
        Key.None => "—",
        >= Key.Digit0 and <= Key.Digit9 => s_DigitNames[key - Key.Digit0],
        Key.Escape => "Esc",
        Key.Space => new PhraseText(LocalizationKey.UI_KEY_SPACE),
        Key.LeftShift => new PhraseText(LocalizationKey.UI_KEY_LEFT_SHIFT),
        Key.RightShift => new PhraseText(LocalizationKey.UI_KEY_RIGHT_SHIFT),
        Key.LeftControl => new PhraseText(LocalizationKey.UI_KEY_LEFT_CTRL),
        Key.RightControl => new PhraseText(LocalizationKey.UI_KEY_RIGHT_CTRL),
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        _ => key.ToString(),
    };

    static readonly string[] s_DigitNames = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];
}
