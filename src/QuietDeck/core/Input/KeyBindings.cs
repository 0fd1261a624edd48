using QuietDeck.Engine.Input;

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
    /// Puts <paramref name="key"/> in a slot. Refused, with the reason in <paramref name="message"/>,
    /// when another slot already has it, when it is a development key while those are on, or when
    /// the first slot would be left empty. <see cref="Key.None"/> clears the second slot.
    /// </summary>
    public bool TryBind(GameAction action, int slot, Key key, out string message)
    {
        message = "";
        if ((uint)slot >= SlotCount || key == Key.Count)
        {
            message = "There is no such key slot.";
            return false;
        }
        if (key == Key.None)
        {
            if (slot == 0)
            {
                message = $"{ActionName(action)} needs a key.";
                return false;
            }
            m_Keys[(int)action, slot] = Key.None;
            Save();
            return true;
        }
        if (m_Keys[(int)action, slot] == key) return true;
        if (FindOwner(key).Action is GameAction owner)
        {
            message = $"{KeyName(key)} is already used for {ActionName(owner).ToLowerInvariant()}.";
            return false;
        }
        if (DevMode.Enabled && DevMode.IsDevKey(key))
        {
            message = $"{KeyName(key)} is a development key while the development aids are on.";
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

    void Save()
    {
        for (int a = 0; a < ActionCount; a++)
            PlayerPrefsManager.SetKeyBinding((GameAction)a, m_Keys[a, 0] + "," + m_Keys[a, 1]);
        PlayerPrefsManager.SaveAll();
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

    public static string ActionName(GameAction action) => action switch
    {
        GameAction.MoveUp => "Move up",
        GameAction.MoveDown => "Move down",
        GameAction.MoveLeft => "Move left",
        GameAction.MoveRight => "Move right",
        GameAction.Use => "Use",
        GameAction.Back => "Back / pause",
        GameAction.Fullscreen => "Fullscreen",
        GameAction.DebugView => "Debug view",
        _ => action.ToString(),
    };

    /// <summary>A key as the player reads it on a key cap.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "—",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        Key.Escape => "Esc",
        Key.Backspace => "Backspace",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        _ => key.ToString(),
    };
}
