using QuietDeck.Engine.Scenes;

namespace QuietDeck.Engine.Animation;

/// <summary>Receives the events placed in the clips an animator plays.</summary>
public interface IAnimationEventListener
{
    void OnAnimationEvent(Animator animator, string eventName);
}

/// <summary>
/// Plays an <see cref="AnimatorController"/>: holds the parameter values, the current state and its time.
/// Runs in LateUpdate so parameters set during this frame's updates act on this frame.
/// </summary>
public sealed class Animator : Component
{
    // A frame longer than this many passes of a looping clip fires only the last ones.
    const int MaxPassesPerTick = 64;

    AnimatorController? m_Controller;
    float[] m_Floats = [];
    int[] m_Ints = [];
    AnimatorState? m_State;
    double m_Time;
    bool m_EventsFromStart;
    readonly List<IAnimationEventListener> m_Listeners = new(2);

    /// <summary>Multiplies the clip speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Raised when a state is entered, with the cross-fade length of the transition that led there.</summary>
    public event Action<Animator, AnimatorState, float>? StateEntered;

    /// <summary>
    /// Raised at the start of each tick with the state time about to pass, before any transition is taken,
    /// so a clip played alongside can reach its own end events before the state changes under it.
    /// </summary>
    public event Action<Animator, float>? Advancing;

    public AnimatorController? Controller
    {
        get => m_Controller;
        set { m_Controller = value; Rebind(); }
    }

    public AnimatorState? CurrentState => m_State;
    public string CurrentStateName => m_State?.Name ?? "";
    /// <summary>Seconds played in the current state.</summary>
    public float StateTime => (float)m_Time;
    /// <summary>Passes played in the current state (1 = once through); keeps growing on loops.</summary>
    public float NormalizedTime => m_State == null || m_State.Duration <= 0f ? 1f : (float)(m_Time / m_State.Duration);

    public bool IsInState(string name) => m_State != null && m_State.Name == name;

    public void AddEventListener(IAnimationEventListener listener) { if (!m_Listeners.Contains(listener)) m_Listeners.Add(listener); }
    public void RemoveEventListener(IAnimationEventListener listener) => m_Listeners.Remove(listener);

    /// <summary>Parameters back to their defaults and play from the default state.</summary>
    public void Rebind()
    {
        var c = m_Controller;
        if (c == null) { m_State = null; m_Floats = []; m_Ints = []; return; }
        int n = c.Parameters.Count;
        if (m_Floats.Length != n) { m_Floats = new float[n]; m_Ints = new int[n]; }
        for (int i = 0; i < n; i++)
        {
            var p = c.Parameters[i];
            m_Floats[i] = p.DefaultFloat;
            m_Ints[i] = p.Type switch
            {
                AnimatorParameterType.Int => p.DefaultInt,
                AnimatorParameterType.Bool => p.DefaultBool ? 1 : 0,
                _ => 0,
            };
        }
        m_State = null;
        if (c.DefaultState != null) Enter(c.DefaultState, 0f);
    }

    /// <summary>Jumps to a state without a transition.</summary>
    public void Play(string stateName)
    {
        var s = m_Controller?.FindState(stateName);
        if (s != null) Enter(s, 0f);
    }

    public bool HasParameter(string name) => m_Controller != null && m_Controller.ParameterIndex(name) >= 0;

    int Index(string name, AnimatorParameterType type)
    {
        if (m_Controller == null) return -1;
        int i = m_Controller.ParameterIndex(name);
        return i >= 0 && m_Controller.Parameters[i].Type == type ? i : -1;
    }

    int Index(int id, AnimatorParameterType type)
    {
        if (m_Controller == null) return -1;
        int i = m_Controller.ParameterIndex(id);
        return i >= 0 && m_Controller.Parameters[i].Type == type ? i : -1;
    }

    // Unknown parameters are ignored: the same call is made every frame, so a log would flood.
    public void SetTrigger(string name) { int i = Index(name, AnimatorParameterType.Trigger); if (i >= 0) m_Ints[i] = 1; }
    public void SetTrigger(int id) { int i = Index(id, AnimatorParameterType.Trigger); if (i >= 0) m_Ints[i] = 1; }
    public void ResetTrigger(string name) { int i = Index(name, AnimatorParameterType.Trigger); if (i >= 0) m_Ints[i] = 0; }
    public void ResetTrigger(int id) { int i = Index(id, AnimatorParameterType.Trigger); if (i >= 0) m_Ints[i] = 0; }
    public bool IsTriggerSet(string name) { int i = Index(name, AnimatorParameterType.Trigger); return i >= 0 && m_Ints[i] != 0; }
    public bool IsTriggerSet(int id) { int i = Index(id, AnimatorParameterType.Trigger); return i >= 0 && m_Ints[i] != 0; }

    public void SetFloat(string name, float value) { int i = Index(name, AnimatorParameterType.Float); if (i >= 0) m_Floats[i] = value; }
    public void SetFloat(int id, float value) { int i = Index(id, AnimatorParameterType.Float); if (i >= 0) m_Floats[i] = value; }
    public float GetFloat(string name) { int i = Index(name, AnimatorParameterType.Float); return i >= 0 ? m_Floats[i] : 0f; }
    public float GetFloat(int id) { int i = Index(id, AnimatorParameterType.Float); return i >= 0 ? m_Floats[i] : 0f; }

    public void SetBool(string name, bool value) { int i = Index(name, AnimatorParameterType.Bool); if (i >= 0) m_Ints[i] = value ? 1 : 0; }
    public void SetBool(int id, bool value) { int i = Index(id, AnimatorParameterType.Bool); if (i >= 0) m_Ints[i] = value ? 1 : 0; }
    public bool GetBool(string name) { int i = Index(name, AnimatorParameterType.Bool); return i >= 0 && m_Ints[i] != 0; }
    public bool GetBool(int id) { int i = Index(id, AnimatorParameterType.Bool); return i >= 0 && m_Ints[i] != 0; }

    public void SetInteger(string name, int value) { int i = Index(name, AnimatorParameterType.Int); if (i >= 0) m_Ints[i] = value; }
    public void SetInteger(int id, int value) { int i = Index(id, AnimatorParameterType.Int); if (i >= 0) m_Ints[i] = value; }
    public int GetInteger(string name) { int i = Index(name, AnimatorParameterType.Int); return i >= 0 ? m_Ints[i] : 0; }
    public int GetInteger(int id) { int i = Index(id, AnimatorParameterType.Int); return i >= 0 ? m_Ints[i] : 0; }

    protected internal override void LateUpdate() => Tick(Time.DeltaTime);

    /// <summary>Advances the current state, fires the events it passes, then takes at most one transition.</summary>
    public void Tick(float deltaTime)
    {
        var state = m_State;
        if (state == null || m_Controller == null) return;

        float step = deltaTime * Speed * state.Speed;
        Advancing?.Invoke(this, step);
        if (m_State != state) return;
        double from = m_Time;
        m_Time += step;
        bool fromStart = m_EventsFromStart;
        m_EventsFromStart = false;
        FireEvents(state, from, m_Time, fromStart);
        if (m_State != state) return; // a listener changed the state

        var t = FindTransition(state);
        if (t == null) return;
        ConsumeTriggers(t);
        Enter(t.To, t.Duration);
    }

    AnimatorTransition? FindTransition(AnimatorState state)
    {
        var any = m_Controller!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.To == state && !t.CanTransitionToSelf) continue;
            if (Passes(t, state)) return t;
        }
        var own = state.m_Transitions;
        for (int i = 0; i < own.Count; i++)
            if (Passes(own[i], state)) return own[i];
        return null;
    }

    bool Passes(AnimatorTransition t, AnimatorState state)
    {
        // compared in seconds, as a bound skeleton clip measures its end events
        if (t.HasExitTime && state.Duration > 0 && m_Time < (double)t.ExitTime * state.Duration) return false;
        // a transition with neither conditions nor exit time would fire every frame
        if (!t.HasExitTime && t.m_Conditions.Count == 0) return false;
        var conds = t.m_Conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            var c = conds[i];
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => m_Ints[c.ParameterIndex] != 0,
                AnimatorConditionMode.IfNot => m_Ints[c.ParameterIndex] == 0,
                AnimatorConditionMode.Greater => Value(c.ParameterIndex) > c.Threshold,
                AnimatorConditionMode.Less => Value(c.ParameterIndex) < c.Threshold,
                AnimatorConditionMode.Equals => Value(c.ParameterIndex) == c.Threshold,
                AnimatorConditionMode.NotEqual => Value(c.ParameterIndex) != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    float Value(int index) => m_Controller!.Parameters[index].Type == AnimatorParameterType.Float ? m_Floats[index] : m_Ints[index];

    void ConsumeTriggers(AnimatorTransition t)
    {
        var ps = m_Controller!.Parameters;
        foreach (var c in t.m_Conditions)
            if (ps[c.ParameterIndex].Type == AnimatorParameterType.Trigger) m_Ints[c.ParameterIndex] = 0;
    }

    void Enter(AnimatorState state, float mix)
    {
        m_State = state;
        m_Time = 0;
        m_EventsFromStart = true;
        StateEntered?.Invoke(this, state, mix);
    }

    void FireEvents(AnimatorState state, double from, double to, bool fromStart)
    {
        var events = state.m_Events;
        if (events.Count == 0 || m_Listeners.Count == 0) return;
        double dur = state.Duration;
        if (!state.Loop || dur <= 0)
        {
            double hi = dur > 0 ? Math.Min(to, dur) : 0;
            if (dur > 0 && from >= dur) return;
            for (int i = 0; i < events.Count && m_State == state; i++)
            {
                double et = events[i].Time;
                if ((et > from || (fromStart && et >= from)) && et <= hi) Raise(events[i].Name);
            }
            return;
        }
        long p0 = (long)Math.Floor(from / dur), p1 = (long)Math.Floor(to / dur);
        if (p1 - p0 > MaxPassesPerTick) { p0 = p1 - MaxPassesPerTick; from = p0 * dur; fromStart = true; }
        for (long p = p0; p <= p1; p++)
        {
            double lo = p == p0 ? from - p * dur : 0;
            bool inclusive = p != p0 || fromStart;
            double hi = p == p1 ? to - p * dur : dur;
            for (int i = 0; i < events.Count; i++)
            {
                if (m_State != state) return;
                double et = events[i].Time;
                if (et >= dur) continue;
                if ((et > lo || (inclusive && et >= lo)) && et <= hi) Raise(events[i].Name);
            }
        }
    }

    void Raise(string name)
    {
        for (int i = 0; i < m_Listeners.Count; i++) m_Listeners[i].OnAnimationEvent(this, name);
    }
}
