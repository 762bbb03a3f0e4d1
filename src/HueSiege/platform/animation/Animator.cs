/*
 * Runs a state machine in two layers: editable lists of parameters, states and transitions that
 * refer to each other by name, and index tables built from them by EnsureCompiled. The Add methods
 * and SetDefaultState only edit the lists and clear _compiled; the next lookup, Play or Awake
 * rebuilds the tables. Parameter setters go through Find to a slot, store the value and call
 * TryTransition, as Update does after advancing state time. TryTransition then runs Holds, Consume
 * and Enter in that order, and Enter raises the change event last.
 */
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Services;

namespace HueSiege.Platform.Animation;

/// <summary>
/// A small animation state machine: named float, int, bool and trigger parameters, and states
/// linked by transitions that fire on conditions over them. Transitions are tried whenever a
/// parameter is set and once per frame (for exit times): transitions from any state first, then
/// those of the current state, in order; one fires per try. A fired trigger stays armed until a
/// transition uses it or it is reset. Setting a parameter the animator does not have changes
/// nothing. Parameters and states are fields, so scene files can author them; code can add them
/// with <see cref="AddParameter"/>, <see cref="AddState"/> and <see cref="AddTransition"/>.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// Authored side, linked by name. Edits made directly to these objects after compiling reach
    /// the tables only when something clears _compiled; a state's Speed is the exception, as Update
    /// reads it from the list.
    /// </summary>
    private List<AnimatorParameter> _parameters = new();
    private List<AnimatorState> _states = new();
    private List<AnimatorTransition> _anyStateTransitions = new();
    private string? _defaultState;
    private bool _useUnscaledTime;

    /// <summary>
    /// Hash of a name to its position in the authored list. The position also indexes the arrays
    /// below.
    /// </summary>
    private readonly Dictionary<int, int> _parameterIndex = new();
    private readonly Dictionary<int, int> _stateIndex = new();
    /// <summary>
    /// Parallel arrays with one slot per parameter; _types[i] tells which of the value arrays holds
    /// the live value. Triggers share _bools with bools.
    /// </summary>
    private AnimatorParameterType[] _types = Array.Empty<AnimatorParameterType>();
    private float[] _floats = Array.Empty<float>();
    private int[] _ints = Array.Empty<int>();
    private bool[] _bools = Array.Empty<bool>();
    private CompiledTransition[] _anyCompiled = Array.Empty<CompiledTransition>();
    /// <summary>
    /// Outer index is the state; inner order is the authored order, which is the priority.
    /// </summary>
    private CompiledTransition[][] _stateCompiled = Array.Empty<CompiledTransition[]>();
    /// <summary>
    /// Slot of the parameter that scales each state's speed, or -1 for none.
    /// </summary>
    private int[] _speedParameter = Array.Empty<int>();
    private bool _compiled;
    /// <summary>
    /// Index into _states, or -1 before the first compile and while there are no states.
    /// </summary>
    private int _current = -1;

    /// <summary>Raised with the state left and the state entered.</summary>
    public event Action<AnimatorState, AnimatorState>? StateChangedAction;

    /// <summary>The current state; null while the animator has none.</summary>
    public AnimatorState? CurrentState
    {
        get
        {
            // Reading the state may be the first use, so it can compile, select the starting state
            // and throw on bad authoring.
            EnsureCompiled();
            return _current >= 0 ? _states[_current] : null;
        }
    }

    public string? CurrentStateName => CurrentState?.Name;

    /// <summary>Seconds spent in the current state, scaled by its speed.</summary>
    public float TimeInState { get; private set; }

    /// <summary>Whether state time follows real time rather than game time.</summary>
    public bool UseUnscaledTime
    {
        get => _useUnscaledTime;
        set => _useUnscaledTime = value;
    }

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    /// <summary>
    /// A stable numeric id for a name (32-bit FNV-1a over its UTF-16 code units): the same in every
    /// run and on every machine, so ids can be kept in constants.
    /// </summary>
    public static int StringToHash(string name)
    {
        // The standard 32-bit offset basis and, below, the FNV prime. Changing either would
        // invalidate ids kept as constants.
        uint hash = 2166136261;
        for (int i = 0; i < name.Length; i++)
        {
            // Mixes in the whole 16-bit unit at once, not byte by byte, and the product wraps
            // modulo 2^32. For "a" the result is 0xE40C292C.
            hash ^= name[i];
            hash *= 16777619;
        }

        // Hashes above int.MaxValue become negative ids, so "a" gives -468965076. Callers must not
        // treat a negative id as missing.
        return unchecked((int)hash);
    }

    // ---- Authoring ----

    public AnimatorParameter AddParameter(string name, AnimatorParameterType type)
    {
        // The caller can still set defaults on the returned object, because they are read at the
        // next compile. That compile also puts the existing parameters back to their defaults.
        var parameter = new AnimatorParameter { Name = name, Type = type };
        _parameters.Add(parameter);
        _compiled = false;
        return parameter;
    }

    /// <summary>Adds a state; the first state added is the default unless <see cref="SetDefaultState"/> says otherwise.</summary>
    public AnimatorState AddState(string name)
    {
        var state = new AnimatorState { Name = name };
        _states.Add(state);
        _compiled = false;
        return state;
    }

    public void SetDefaultState(string name)
    {
        _defaultState = name;
        _compiled = false;
    }

    /// <summary>Adds a transition from the state <paramref name="from"/>, or from any state when it is null.</summary>
    public AnimatorTransition AddTransition(string? from, string to, params AnimatorCondition[] conditions)
    {
        // The target name is not checked until compile, so the target state may be added later.
        // Exit time and self-transition flags can be set on the returned object before then.
        var transition = new AnimatorTransition { To = to, Conditions = new List<AnimatorCondition>(conditions) };
        if (from == null)
        {
            _anyStateTransitions.Add(transition);
        }
        else
        {
            // The source state, unlike the target, must already exist. The search walks the list
            // because _stateIndex may be out of date here.
            AnimatorState state = FindState(from) ?? throw new InvalidOperationException(
                $"{Describe()}: no state named '{from}' to add a transition from");
            state.Transitions.Add(transition);
        }

        _compiled = false;
        return transition;
    }

    // ---- Parameters ----

    public bool HasParameter(int id)
    {
        EnsureCompiled();
        return _parameterIndex.ContainsKey(id);
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    public void SetTrigger(int id)
    {
        // A trigger tries transitions even if it was already armed, whereas the other setters do
        // so only when the value changes. If nothing fires, it stays armed for a later state.
        if (Find(id, AnimatorParameterType.Trigger) is int i)
        {
            _bools[i] = true;
            TryTransition();
        }
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public void ResetTrigger(int id)
    {
        if (Find(id, AnimatorParameterType.Trigger) is int i)
        {
            _bools[i] = false;
        }
    }

    public bool IsTriggerSet(int id) => Find(id, AnimatorParameterType.Trigger) is int i && _bools[i];

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    public void SetBool(int id, bool value)
    {
        if (Find(id, AnimatorParameterType.Bool) is int i && _bools[i] != value)
        {
            _bools[i] = value;
            TryTransition();
        }
    }

    public bool GetBool(string name) => GetBool(StringToHash(name));

    /// <summary>
    /// The type must match, so asking for a trigger here gives false; IsTriggerSet is the way to
    /// read one.
    /// </summary>
    public bool GetBool(int id) => Find(id, AnimatorParameterType.Bool) is int i && _bools[i];

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public void SetFloat(int id, float value)
    {
        if (Find(id, AnimatorParameterType.Float) is int i && _floats[i] != value)
        {
            _floats[i] = value;
            TryTransition();
        }
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public float GetFloat(int id) => Find(id, AnimatorParameterType.Float) is int i ? _floats[i] : 0f;

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);

    public void SetInteger(int id, int value)
    {
        if (Find(id, AnimatorParameterType.Int) is int i && _ints[i] != value)
        {
            _ints[i] = value;
            TryTransition();
        }
    }

    public int GetInteger(string name) => GetInteger(StringToHash(name));

    public int GetInteger(int id) => Find(id, AnimatorParameterType.Int) is int i ? _ints[i] : 0;

    // ---- States ----

    public bool IsInState(string name) => CurrentState is { } s && s.Name == name;

    /// <summary>Enters a state at once, without a transition; an unknown name changes nothing.</summary>
    public void Play(string name)
    {
        // Needed before the lookup, since a state added just now is not in _stateIndex yet.
        EnsureCompiled();
        if (_stateIndex.TryGetValue(StringToHash(name), out int index))
        {
            // Playing the current state restarts its time and raises the event with that state on
            // both sides. Conditions are ignored and armed triggers stay armed.
            Enter(index);
        }
    }

    protected internal override void Awake() => EnsureCompiled();

    protected internal override void Update()
    {
        // No compile here: Awake did it, and after a later Add call the old tables still fit,
        // because states are only appended and indices do not move.
        if (_current < 0)
        {
            return;
        }

        float dt = _useUnscaledTime ? Engine.Clock.UnscaledDeltaTime : Engine.Clock.DeltaTime;
        AnimatorState state = _states[_current];
        float speed = state.Speed;
        // The factor is read each frame, so changing the parameter alters the pace mid-state. With
        // Speed 2, a parameter of 0.5 and a 0.02 s frame, state time grows by 0.02.
        int speedParameter = _speedParameter[_current];
        if (speedParameter >= 0)
        {
            speed *= _floats[speedParameter];
        }

        TimeInState += dt * speed;
        // Time is advanced first so that an exit time reached in this frame fires in this frame.
        TryTransition();
    }

    /// <summary>
    /// Slot of a parameter, or null when the id is unknown or the parameter has another type;
    /// setters then do nothing and getters return false or 0.
    /// </summary>
    private int? Find(int id, AnimatorParameterType type)
    {
        EnsureCompiled();
        if (_parameterIndex.TryGetValue(id, out int i) && _types[i] == type)
        {
            return i;
        }

        // The null checks let parameters be set before the animator belongs to a running scene.
        // The message is built only when logging is on.
        Log? log = SceneObject?.Engine?.Log;
        if (log is { Enabled: true })
        {
            log.Debug($"{Describe()}: no {type} parameter with id {id}");
        }

        return null;
    }

    private void TryTransition()
    {
        if (_current < 0)
        {
            return;
        }

        // The refs avoid copying the transition structs on each try.
        for (int i = 0; i < _anyCompiled.Length; i++)
        {
            ref CompiledTransition t = ref _anyCompiled[i];
            if (Holds(ref t))
            {
                // Triggers are cleared before Enter because the event handler may set parameters
                // and come back into TryTransition; the used trigger must not fire a second time
                // there.
                Consume(ref t);
                if (t.To != _current || t.CanTransitionToSelf)
                {
                    Enter(t.To);
                }

                // Returns even when the self-transition was suppressed. An any-state transition on
                // a bool that leads to the current state therefore keeps that state's own
                // transitions from being tried while the bool is set.
                return;
            }
        }

        CompiledTransition[] own = _stateCompiled[_current];
        for (int i = 0; i < own.Length; i++)
        {
            ref CompiledTransition t = ref own[i];
            if (Holds(ref t))
            {
                Consume(ref t);
                Enter(t.To);
                return;
            }
        }
    }

    private bool Holds(ref CompiledTransition t)
    {
        // With an exit time of 0.5, a state time of 0.49 blocks the transition and 0.51 lets it on
        // to the conditions.
        if (t.HasExitTime && TimeInState < t.ExitTime)
        {
            return false;
        }

        // Conditions are joined by "and". With an empty list the transition holds as soon as its
        // exit time allows, or on the first try if it has none.
        for (int c = 0; c < t.Conditions.Length; c++)
        {
            CompiledCondition condition = t.Conditions[c];
            int p = condition.Parameter;
            bool holds = condition.Mode switch
            {
                AnimatorConditionMode.If => _bools[p],
                AnimatorConditionMode.IfNot => !_bools[p],
                AnimatorConditionMode.Greater => Number(p) > condition.Threshold,
                AnimatorConditionMode.Less => Number(p) < condition.Threshold,
                AnimatorConditionMode.Equals => Number(p) == condition.Threshold,
                AnimatorConditionMode.NotEqual => Number(p) != condition.Threshold,
                _ => false,
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Ints are converted to float so that one threshold type serves both kinds.
    /// </summary>
    private float Number(int p) => _types[p] == AnimatorParameterType.Int ? _ints[p] : _floats[p];

    private void Consume(ref CompiledTransition t)
    {
        // Clears the triggers this transition names, whatever the mode of the condition; other
        // armed triggers and ordinary bools keep their values.
        for (int c = 0; c < t.Conditions.Length; c++)
        {
            int p = t.Conditions[c].Parameter;
            if (_types[p] == AnimatorParameterType.Trigger)
            {
                _bools[p] = false;
            }
        }
    }

    private void Enter(int index)
    {
        // State and time are updated before the event, so handlers see the animator already in the
        // new state. Time beyond an exit time is dropped, not carried over.
        int previous = _current;
        _current = index;
        TimeInState = 0f;
        if (previous >= 0)
        {
            StateChangedAction?.Invoke(_states[previous], _states[index]);
        }
    }

    private AnimatorState? FindState(string name)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            if (_states[i].Name == name)
            {
                return _states[i];
            }
        }

        return null;
    }

    /// <summary>
    /// Turns the authored lists into index tables. Called on first use, so an animator filled by a
    /// scene file or by code before it goes live works the same. Bad authoring fails here by name.
    /// </summary>
    private void EnsureCompiled()
    {
        if (_compiled)
        {
            return;
        }

        // Remembers the running state by name, so that a rebuild during play resumes it instead of
        // going back to the default.
        string? currentName = _current >= 0 && _current < _states.Count ? _states[_current].Name : null;
        _compiled = true;

        int count = _parameters.Count;
        _parameterIndex.Clear();
        // Fresh arrays mean that values set before a rebuild are replaced by the authored defaults
        // below.
        _types = new AnimatorParameterType[count];
        _floats = new float[count];
        _ints = new int[count];
        _bools = new bool[count];
        for (int i = 0; i < count; i++)
        {
            AnimatorParameter p = _parameters[i];
            // Two different names with the same hash are rejected as well, since lookups compare
            // only ids.
            if (!_parameterIndex.TryAdd(StringToHash(p.Name), i))
            {
                throw new InvalidOperationException($"{Describe()}: two parameters named '{p.Name}' (or with the same id)");
            }

            _types[i] = p.Type;
            _floats[i] = p.DefaultFloat;
            _ints[i] = p.DefaultInt;
            // A trigger starts unarmed even if its DefaultBool is true.
            _bools[i] = p.Type == AnimatorParameterType.Bool && p.DefaultBool;
        }

        _stateIndex.Clear();
        for (int i = 0; i < _states.Count; i++)
        {
            if (!_stateIndex.TryAdd(StringToHash(_states[i].Name), i))
            {
                throw new InvalidOperationException($"{Describe()}: two states named '{_states[i].Name}'");
            }
        }

        // Must follow both indexes, because Compile resolves target states and condition
        // parameters through them.
        _anyCompiled = Compile(_anyStateTransitions, "any state");
        _stateCompiled = new CompiledTransition[_states.Count][];
        _speedParameter = new int[_states.Count];
        for (int i = 0; i < _states.Count; i++)
        {
            AnimatorState state = _states[i];
            _stateCompiled[i] = Compile(state.Transitions, state.Name);
            _speedParameter[i] = string.IsNullOrEmpty(state.SpeedParameter) ? -1 : ParameterOf(state.SpeedParameter, state.Name);
        }

        // The default counts only when no state is running, so changing it later does not move the
        // animator. If "Run" is current and "Jump" is added, "Run" stays current with its time
        // kept.
        string? start = currentName ?? _defaultState;
        if (start != null && _stateIndex.TryGetValue(StringToHash(start), out int startIndex))
        {
            _current = startIndex;
        }
        else if (start != null && currentName == null)
        {
            throw new InvalidOperationException($"{Describe()}: the default state '{start}' does not exist");
        }
        else
        {
            // With no default named, the first state in the list starts. Starting this way raises
            // no event.
            _current = _states.Count > 0 ? 0 : -1;
        }
    }

    /// <summary>
    /// Resolves names to indices once, so that trying a transition needs no string or hash work.
    /// The argument from is used only in error messages.
    /// </summary>
    private CompiledTransition[] Compile(List<AnimatorTransition> transitions, string from)
    {
        var compiled = new CompiledTransition[transitions.Count];
        for (int i = 0; i < transitions.Count; i++)
        {
            AnimatorTransition t = transitions[i];
            if (!_stateIndex.TryGetValue(StringToHash(t.To), out int to))
            {
                throw new InvalidOperationException($"{Describe()}: a transition from {from} leads to the unknown state '{t.To}'");
            }

            var conditions = new CompiledCondition[t.Conditions.Count];
            for (int c = 0; c < conditions.Length; c++)
            {
                AnimatorCondition condition = t.Conditions[c];
                conditions[c] = new CompiledCondition(ParameterOf(condition.Parameter, from), condition.Mode, condition.Threshold);
            }

            compiled[i] = new CompiledTransition(to, conditions, t.HasExitTime, t.ExitTime, t.CanTransitionToSelf);
        }

        return compiled;
    }

    /// <summary>
    /// Shared by conditions and speed parameters; it checks that the name exists, not that its type
    /// suits the use.
    /// </summary>
    private int ParameterOf(string name, string where) =>
        _parameterIndex.TryGetValue(StringToHash(name), out int p)
            ? p
            : throw new InvalidOperationException($"{Describe()}: {where} tests the unknown parameter '{name}'");

    /// <summary>
    /// Works without a scene object, so errors raised while building an animator in code can still
    /// be reported.
    /// </summary>
    private string Describe() => SceneObject == null ? "Animator" : $"Animator on '{SceneObject.Path}'";

    /// <summary>
    /// Parameter is a slot in the value arrays, not a name hash.
    /// </summary>
    private readonly record struct CompiledCondition(int Parameter, AnimatorConditionMode Mode, float Threshold);

    /// <summary>
    /// To is an index into _states.
    /// </summary>
    private readonly record struct CompiledTransition(
        int To, CompiledCondition[] Conditions, bool HasExitTime, float ExitTime, bool CanTransitionToSelf);
}
