namespace RotorMech.Engine.Animation;

public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }

/// <summary>A parameter a controller declares, with the value an animator starts with.</summary>
public sealed class AnimatorControllerParameter
{
    public string name { get; }
    public int nameHash { get; }
    public AnimatorControllerParameterType type { get; }
    public float defaultFloat { get; }
    public int defaultInt { get; }
    public bool defaultBool { get; }

    internal AnimatorControllerParameter(string name, AnimatorControllerParameterType type, float f, int i, bool b)
    {
        this.name = name;
        nameHash = Animator.StringToHash(name);
        this.type = type;
        defaultFloat = f;
        defaultInt = i;
        defaultBool = b;
    }

    public override string ToString() => $"{name} ({type})";
}

public enum AnimatorConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    /// <summary>A float or int is above the threshold.</summary>
    Greater,
    /// <summary>A float or int is below the threshold.</summary>
    Less,
    /// <summary>An int equals the threshold.</summary>
    Equals,
    /// <summary>An int differs from the threshold.</summary>
    NotEqual,
}

public readonly record struct AnimatorCondition(AnimatorConditionMode mode, float threshold, string parameter);

/// <summary>
/// A way out of a state (or out of any state): taken when all its conditions hold and, with an exit
/// time, once the state has played that far. It cross-fades over <see cref="duration"/> seconds;
/// the triggers among its conditions are consumed when it is taken.
/// </summary>
public sealed class AnimatorStateTransition
{
    internal readonly List<AnimatorCondition> conditions = new();
    readonly AnimatorController owner;

    /// <summary>The state it leaves; null for a transition from any state.</summary>
    public AnimatorState? sourceState { get; }
    public AnimatorState destinationState { get; }

    public bool hasExitTime;
    /// <summary>Normalised time of the source state. Below 1 in a looping state it is met once
    /// per loop, when that point of the loop is passed; otherwise from that time on.</summary>
    public float exitTime = 1f;
    /// <summary>Seconds of the cross-fade; 0 switches at once.</summary>
    public float duration = 0.25f;
    /// <summary>Normalised time at which the destination starts.</summary>
    public float offset;
    /// <summary>For a transition from any state: whether it may restart the state it leads to.
    /// Off by default, so a one-way state such as a death is entered once.</summary>
    public bool canTransitionToSelf;

    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    internal AnimatorStateTransition(AnimatorController owner, AnimatorState? source, AnimatorState destination)
    {
        this.owner = owner;
        sourceState = source;
        destinationState = destination;
    }

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        conditions.Add(new AnimatorCondition(mode, threshold, parameter));
        owner.Changed();
        return this;
    }

    /// <summary>Shorthands for building.</summary>
    public AnimatorStateTransition When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If, float threshold = 0f) =>
        AddCondition(mode, threshold, parameter);

    public AnimatorStateTransition WithExitTime(float normalizedTime)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }

    public AnimatorStateTransition WithDuration(float seconds)
    {
        duration = seconds;
        return this;
    }

    public override string ToString() => $"{sourceState?.name ?? "Any State"} -> {destinationState.name}";
}

/// <summary>A state of a layer: a motion played at a speed, and the transitions out of it.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorStateTransition> transitions = new();
    readonly AnimatorController owner;
    Motion? motionValue;

    public string name { get; }
    public int nameHash { get; }
    public AnimatorStateMachine stateMachine { get; }
    /// <summary>Playback speed of the motion (0 or more).</summary>
    public float speed = 1f;
    public string tag = "";

    public IReadOnlyList<AnimatorStateTransition> Transitions => transitions;

    internal AnimatorState(AnimatorController owner, AnimatorStateMachine machine, string name, Motion? motion)
    {
        this.owner = owner;
        stateMachine = machine;
        this.name = name;
        nameHash = Animator.StringToHash(name);
        this.motion = motion;
    }

    /// <summary>A clip, a blend tree, or null for a state that only waits.</summary>
    public Motion? motion
    {
        get => motionValue;
        set
        {
            motionValue = value;
            value?.AddOwner(owner);
            owner.Changed();
        }
    }

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.stateMachine != stateMachine)
            throw new ArgumentException($"state '{destination.name}' belongs to another layer", nameof(destination));
        var t = new AnimatorStateTransition(owner, this, destination);
        transitions.Add(t);
        owner.Changed();
        return t;
    }

    public override string ToString() => name;
}

/// <summary>The states of one layer, the transitions from any state, and the state it starts in.</summary>
public sealed class AnimatorStateMachine
{
    internal readonly List<AnimatorState> states = new();
    internal readonly List<AnimatorStateTransition> anyStateTransitions = new();
    readonly AnimatorController owner;
    AnimatorState? defaultStateValue;

    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => anyStateTransitions;

    internal AnimatorStateMachine(AnimatorController owner) { this.owner = owner; }

    /// <summary>The state a layer starts in: the first one added unless set.</summary>
    public AnimatorState? defaultState
    {
        get => defaultStateValue ?? (states.Count > 0 ? states[0] : null);
        set
        {
            if (value is not null && value.stateMachine != this)
                throw new ArgumentException($"state '{value.name}' belongs to another layer", nameof(value));
            defaultStateValue = value;
            owner.Changed();
        }
    }

    public AnimatorState AddState(string name, Motion? motion = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        int hash = Animator.StringToHash(name);
        foreach (var s in states)
            if (s.nameHash == hash)
                throw new ArgumentException(s.name == name ? $"a state '{name}' already exists in this layer" : $"state names '{s.name}' and '{name}' share an id: rename one", nameof(name));
        var st = new AnimatorState(owner, this, name, motion);
        states.Add(st);
        owner.Changed();
        return st;
    }

    /// <summary>A transition taken from whatever state the layer is in; checked before the state's own.</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.stateMachine != this)
            throw new ArgumentException($"state '{destination.name}' belongs to another layer", nameof(destination));
        var t = new AnimatorStateTransition(owner, null, destination);
        anyStateTransitions.Add(t);
        owner.Changed();
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in states) if (s.name == name) return s;
        return null;
    }
}

/// <summary>
/// One layer of a controller. Layers are applied in order, each over the ones before it by its
/// weight, and only on the joints its playing motions key (and its mask allows). The first layer
/// always weighs 1 and is the only one whose clips move the body.
/// </summary>
public sealed class AnimatorControllerLayer
{
    readonly AnimatorController owner;
    string[]? maskValue;

    public string name { get; }
    public AnimatorStateMachine stateMachine { get; }
    /// <summary>The weight an animator gives the layer until code sets another.</summary>
    public float defaultWeight;
    /// <summary>Calls OnAnimatorIK(layer index) on the animated object's behaviours each frame.</summary>
    public bool iKPass;

    internal AnimatorControllerLayer(AnimatorController owner, string name, float defaultWeight)
    {
        this.owner = owner;
        this.name = name;
        this.defaultWeight = defaultWeight;
        stateMachine = new AnimatorStateMachine(owner);
    }

    /// <summary>Joints this layer may pose, with everything below them; null for the whole model.</summary>
    public string[]? mask
    {
        get => maskValue;
        set { maskValue = value?.ToArray(); owner.Changed(); }
    }

    public override string ToString() => name;
}

/// <summary>
/// What animators play: parameters and layers of state machines, built in code. One controller
/// may serve any number of animators; each keeps its own parameter values and states.
/// Changing it while in use is allowed: its animators rebuild at their next frame.
/// </summary>
public sealed class AnimatorController
{
    internal readonly List<AnimatorControllerParameter> parameters = new();
    internal readonly List<AnimatorControllerLayer> layers = new();
    internal int version;
    ControllerPlan? plan;

    public string name { get; }

    public AnimatorController(string name = "Controller") { this.name = name; }

    public IReadOnlyList<AnimatorControllerParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorControllerLayer> Layers => layers;

    internal void Changed() => version++;

    public AnimatorController AddParameter(string name, AnimatorControllerParameterType type)
    {
        AddParameter(name, type, 0f, 0, false);
        return this;
    }

    public AnimatorController AddFloat(string name, float defaultValue = 0f) { AddParameter(name, AnimatorControllerParameterType.Float, defaultValue, 0, false); return this; }
    public AnimatorController AddInt(string name, int defaultValue = 0) { AddParameter(name, AnimatorControllerParameterType.Int, 0f, defaultValue, false); return this; }
    public AnimatorController AddBool(string name, bool defaultValue = false) { AddParameter(name, AnimatorControllerParameterType.Bool, 0f, 0, defaultValue); return this; }
    public AnimatorController AddTrigger(string name) { AddParameter(name, AnimatorControllerParameterType.Trigger, 0f, 0, false); return this; }

    void AddParameter(string name, AnimatorControllerParameterType type, float f, int i, bool b)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(f)) throw new ArgumentOutOfRangeException(nameof(f), f, $"parameter '{name}' needs a finite default");
        int hash = Animator.StringToHash(name);
        foreach (var p in parameters)
            if (p.nameHash == hash)
                throw new ArgumentException(p.name == name ? $"controller '{this.name}' already has a parameter '{name}'" : $"parameter names '{p.name}' and '{name}' share an id: rename one", nameof(name));
        parameters.Add(new AnimatorControllerParameter(name, type, f, i, b));
        Changed();
    }

    public AnimatorControllerLayer AddLayer(string name, float defaultWeight = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (layers.Any(l => l.name == name)) throw new ArgumentException($"controller '{this.name}' already has a layer '{name}'", nameof(name));
        var layer = new AnimatorControllerLayer(this, name, defaultWeight);
        layers.Add(layer);
        Changed();
        return layer;
    }

    /// <summary>The compiled form, rebuilt after a change.</summary>
    internal ControllerPlan Plan
    {
        get
        {
            if (plan is null || plan.version != version) plan = ControllerPlan.Compile(this);
            return plan;
        }
    }

    public override string ToString() => name;
}
