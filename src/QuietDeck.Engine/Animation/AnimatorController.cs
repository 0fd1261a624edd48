namespace QuietDeck.Engine.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>A named value the transitions test. Id is the controller's hash of the name.</summary>
public sealed class AnimatorParameter
{
    public string Name { get; }
    public int Id { get; }
    public AnimatorParameterType Type { get; }
    public float DefaultFloat { get; set; }
    public int DefaultInt { get; set; }
    public bool DefaultBool { get; set; }

    internal AnimatorParameter(string name, int id, AnimatorParameterType type) { Name = name; Id = id; Type = type; }
}

/// <summary>A marker in a state's clip; the animator calls its listeners when play passes it.</summary>
public readonly record struct AnimatorEvent(float Time, string Name);

/// <summary>One state: a clip of a given length, looping or held on its last frame.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> m_Transitions = new();
    internal readonly List<AnimatorEvent> m_Events = new();

    public string Name { get; }
    public int Index { get; }
    /// <summary>Name of the clip this state plays on a bound skeleton; the state name unless set.</summary>
    public string Clip { get; set; }
    public float Duration { get; set; }
    public bool Loop { get; set; }
    /// <summary>Multiplies the animator's speed while in this state.</summary>
    public float Speed { get; set; } = 1f;
    public IReadOnlyList<AnimatorTransition> Transitions => m_Transitions;
    public IReadOnlyList<AnimatorEvent> Events => m_Events;

    internal AnimatorState(string name, int index, float duration, bool loop)
    {
        Name = name; Index = index; Clip = name; Duration = duration; Loop = loop;
    }

    /// <summary>Adds an event at a time in seconds from the clip start; kept sorted by time.</summary>
    public AnimatorState AddEvent(float time, string name)
    {
        int i = m_Events.Count;
        while (i > 0 && m_Events[i - 1].Time > time) i--;
        m_Events.Insert(i, new AnimatorEvent(time, name));
        return this;
    }
}

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public readonly record struct AnimatorCondition(int ParameterIndex, AnimatorConditionMode Mode, float Threshold);

/// <summary>
/// A way out of a state (or out of any state). All conditions must hold; with an exit time the state
/// must also have played that far (normalized, 1 = one pass).
/// </summary>
public sealed class AnimatorTransition
{
    readonly AnimatorController m_Controller;
    internal readonly List<AnimatorCondition> m_Conditions = new(2);

    /// <summary>Null for an any-state transition.</summary>
    public AnimatorState? From { get; }
    public AnimatorState To { get; }
    public bool HasExitTime { get; set; }
    public float ExitTime { get; set; } = 1f;
    /// <summary>Cross-fade length in seconds, passed on to a bound skeleton as its mix.</summary>
    public float Duration { get; set; }
    /// <summary>Any-state transitions only: whether it may fire while already in its target state.</summary>
    public bool CanTransitionToSelf { get; set; }
    public IReadOnlyList<AnimatorCondition> Conditions => m_Conditions;

    internal AnimatorTransition(AnimatorController controller, AnimatorState? from, AnimatorState to)
    {
        m_Controller = controller; From = from; To = to;
    }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        int index = m_Controller.ParameterIndex(parameter);
        if (index < 0) throw new ArgumentException($"animator has no parameter '{parameter}'", nameof(parameter));
        m_Conditions.Add(new AnimatorCondition(index, mode, threshold));
        return this;
    }

    public AnimatorTransition WhenTrigger(string trigger) => When(trigger, AnimatorConditionMode.If);
    public AnimatorTransition WhenGreater(string parameter, float value) => When(parameter, AnimatorConditionMode.Greater, value);
    public AnimatorTransition WhenLess(string parameter, float value) => When(parameter, AnimatorConditionMode.Less, value);
    public AnimatorTransition WhenBool(string parameter, bool value) => When(parameter, value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot);

    public AnimatorTransition AtExitTime(float normalized = 1f) { HasExitTime = true; ExitTime = normalized; return this; }
    public AnimatorTransition WithDuration(float seconds) { Duration = seconds; return this; }
}

/// <summary>
/// Authored state machine: parameters, states and transitions. Shared by every animator that plays it.
/// Parameters are found by name or by id; the id is <see cref="Hasher"/> of the name, so a game that keys
/// parameters by its own hash passes that hash here.
/// </summary>
public sealed class AnimatorController
{
    readonly List<AnimatorParameter> m_Parameters = new();
    readonly Dictionary<string, int> m_ByName = new(StringComparer.Ordinal);
    readonly Dictionary<int, int> m_ById = new();
    readonly List<AnimatorState> m_States = new();
    readonly List<AnimatorTransition> m_AnyState = new();

    public string Name { get; }
    public Func<string, int> Hasher { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => m_Parameters;
    public IReadOnlyList<AnimatorState> States => m_States;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => m_AnyState;
    /// <summary>The state an animator enters first; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    public AnimatorController(string name = "controller", Func<string, int>? hasher = null)
    {
        Name = name;
        Hasher = hasher ?? DefaultHash;
    }

    /// <summary>FNV-1a over the characters; used when no hasher is given.</summary>
    public static int DefaultHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) h = (h ^ c) * 16777619;
            return (int)h;
        }
    }

    public AnimatorParameter AddParameter(string name, AnimatorParameterType type)
    {
        if (m_ByName.ContainsKey(name)) throw new ArgumentException($"animator parameter '{name}' is defined twice", nameof(name));
        int id = Hasher(name);
        if (m_ById.ContainsKey(id)) throw new ArgumentException($"animator parameter '{name}' has the same id as another", nameof(name));
        var p = new AnimatorParameter(name, id, type);
        m_ByName[name] = m_Parameters.Count;
        m_ById[id] = m_Parameters.Count;
        m_Parameters.Add(p);
        return p;
    }

    public AnimatorParameter AddFloat(string name, float value = 0f) { var p = AddParameter(name, AnimatorParameterType.Float); p.DefaultFloat = value; return p; }
    public AnimatorParameter AddInt(string name, int value = 0) { var p = AddParameter(name, AnimatorParameterType.Int); p.DefaultInt = value; return p; }
    public AnimatorParameter AddBool(string name, bool value = false) { var p = AddParameter(name, AnimatorParameterType.Bool); p.DefaultBool = value; return p; }
    public AnimatorParameter AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger);

    public int ParameterIndex(string name) => m_ByName.TryGetValue(name, out int i) ? i : -1;
    public int ParameterIndex(int id) => m_ById.TryGetValue(id, out int i) ? i : -1;

    public AnimatorState AddState(string name, float duration, bool loop)
    {
        if (FindState(name) != null) throw new ArgumentException($"animator state '{name}' is defined twice", nameof(name));
        var s = new AnimatorState(name, m_States.Count, duration, loop);
        m_States.Add(s);
        DefaultState ??= s;
        return s;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in m_States) if (s.Name == name) return s;
        return null;
    }

    public AnimatorTransition AddTransition(AnimatorState from, AnimatorState to)
    {
        var t = new AnimatorTransition(this, from, to);
        from.m_Transitions.Add(t);
        return t;
    }

    public AnimatorTransition AddTransition(string from, string to) => AddTransition(State(from), State(to));

    /// <summary>A transition tested from every state, before the state's own transitions.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState to)
    {
        var t = new AnimatorTransition(this, null, to);
        m_AnyState.Add(t);
        return t;
    }

    public AnimatorTransition AddAnyStateTransition(string to) => AddAnyStateTransition(State(to));

    AnimatorState State(string name) => FindState(name) ?? throw new ArgumentException($"animator has no state '{name}'", nameof(name));
}
