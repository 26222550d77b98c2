using System.Numerics;

namespace RotorMech.Engine.Animation;

/// <summary>One parameter's value in an animator; <see cref="velocity"/> carries a damped float's motion.</summary>
internal struct ParamValue
{
    public float f;
    public int i;
    public bool b;
    public float velocity;
}

/// <summary>Where a layer is: its state and time, and the state it is fading into, if any.</summary>
internal struct LayerState
{
    public int state;
    public float time;
    public int next;
    public float nextTime;
    public float elapsed;
    public float duration;
    public float weight;
}

/// <summary>
/// Plays a controller on the joints of its object's model: parameters drive the layers' state
/// machines, whose clips pose the joints by name, move the body by their root velocity and hand
/// over to the IK pass. Parameter ids from <see cref="StringToHash"/> save a hash per call.
/// </summary>
public sealed partial class Animator : Behaviour
{
    AnimatorController? controller;
    ControllerPlan? plan;
    ParamValue[] values = [];
    LayerState[] layerStates = [];
    float[] leafWeights = [];
    float[] blendScratch = [];
    bool[] consumedTriggers = [];
    HashSet<long>? warned;
    bool enabledBefore;
    internal bool inSystem;

    float speedValue = 1f;

    /// <summary>Moves the body by the clips' root velocity: a rigid body on this object through
    /// its velocity in the physics step, else the transform.</summary>
    public bool applyRootMotion;

    /// <summary>Off: re-enabling the animator (or activating its object) starts every layer over in
    /// its default state and drops pending triggers. Parameter values and layer weights are kept.</summary>
    public bool keepAnimatorStateOnDisable;

    /// <summary>Joints the look-at turns, found by name under this object. Each joint looks along
    /// its own +z; the body joints are listed from the hips up, each a child of the one before.</summary>
    public string lookAtHead = "Head";
    public string[] lookAtBody = ["Spine"];
    public string[] lookAtEyes = [];

    /// <summary>World displacement the root motion made (or asked for) in the last frame.</summary>
    public Vector3 deltaPosition { get; private set; }
    /// <summary>World velocity of the root motion of the last frame.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>Playback speed of the whole animator (0 or more); it scales root motion too.</summary>
    public float speed
    {
        get => speedValue;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { Log.Warning($"Animator on {gameObject.name}: speed {value} refused, keeping {speedValue}"); return; }
            speedValue = value;
        }
    }

    /// <summary>The controller played. Swapping it starts every layer in its default state;
    /// parameters that the new controller also has (same name and type) keep their values.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            if (ReferenceEquals(value, controller)) return;
            RestoreRestPose();
            controller = value;
            if (value is null) { plan = null; values = []; layerStates = []; ClearRootMotion(); return; }
            Rebuild(value.Plan, keepStates: false);
        }
    }

    public int layerCount { get { Refresh(); return layerStates.Length; } }
    public int parameterCount { get { Refresh(); return values.Length; } }
    public AnimatorControllerParameter[] parameters { get { Refresh(); return plan?.parameters.ToArray() ?? []; } }

    /// <summary>The id of a parameter, state or tag name: the same for the same text, in every run.</summary>
    public static int StringToHash(string name)
    {
        // 32-bit FNV-1a over the UTF-16 code units.
        uint h = 2166136261;
        foreach (char c in name)
        {
            h = (h ^ (byte)c) * 16777619;
            h = (h ^ (byte)(c >> 8)) * 16777619;
        }
        return unchecked((int)h);
    }

    protected override void OnEnable()
    {
        if (enabledBefore && !keepAnimatorStateOnDisable) ResetStates();
        enabledBefore = true;
        AnimationSystem.Of(EngineContext.Current).Add(this);
    }

    protected override void OnDisable()
    {
        ClearRootMotion();
        EngineContext.CurrentOrNull?.FindService<AnimationSystem>()?.Remove(this);
    }

    // ---- parameters ----

    public void SetFloat(string name, float value) => SetFloatCore(StringToHash(name), name, value, 0f, 0f);
    public void SetFloat(int id, float value) => SetFloatCore(id, null, value, 0f, 0f);

    /// <summary>Moves the float toward <paramref name="value"/> like a critically damped spring that
    /// takes about <paramref name="dampTime"/> seconds: from rest it covers about 60 % of the gap in
    /// dampTime, 90 % in twice and 98 % in three times that, and never overshoots. Call it each
    /// frame or step with that frame's time.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) => SetFloatCore(StringToHash(name), name, value, dampTime, deltaTime);
    public void SetFloat(int id, float value, float dampTime, float deltaTime) => SetFloatCore(id, null, value, dampTime, deltaTime);

    public float GetFloat(string name) => Param(StringToHash(name), name, AnimatorControllerParameterType.Float, out int i) ? values[i].f : 0f;
    public float GetFloat(int id) => Param(id, null, AnimatorControllerParameterType.Float, out int i) ? values[i].f : 0f;

    public void SetBool(string name, bool value) { if (Param(StringToHash(name), name, AnimatorControllerParameterType.Bool, out int i)) values[i].b = value; }
    public void SetBool(int id, bool value) { if (Param(id, null, AnimatorControllerParameterType.Bool, out int i)) values[i].b = value; }
    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool GetBool(string name) => Param(StringToHash(name), name, AnimatorControllerParameterType.Bool, out int i, readsTrigger: true) && values[i].b;
    public bool GetBool(int id) => Param(id, null, AnimatorControllerParameterType.Bool, out int i, readsTrigger: true) && values[i].b;

    public void SetInteger(string name, int value) { if (Param(StringToHash(name), name, AnimatorControllerParameterType.Int, out int i)) values[i].i = value; }
    public void SetInteger(int id, int value) { if (Param(id, null, AnimatorControllerParameterType.Int, out int i)) values[i].i = value; }
    public int GetInteger(string name) => Param(StringToHash(name), name, AnimatorControllerParameterType.Int, out int i) ? values[i].i : 0;
    public int GetInteger(int id) => Param(id, null, AnimatorControllerParameterType.Int, out int i) ? values[i].i : 0;

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken, which consumes it.</summary>
    public void SetTrigger(string name) { if (Param(StringToHash(name), name, AnimatorControllerParameterType.Trigger, out int i)) values[i].b = true; }
    public void SetTrigger(int id) { if (Param(id, null, AnimatorControllerParameterType.Trigger, out int i)) values[i].b = true; }
    public void ResetTrigger(string name) { if (Param(StringToHash(name), name, AnimatorControllerParameterType.Trigger, out int i)) values[i].b = false; }
    public void ResetTrigger(int id) { if (Param(id, null, AnimatorControllerParameterType.Trigger, out int i)) values[i].b = false; }

    void SetFloatCore(int id, string? name, float value, float dampTime, float deltaTime)
    {
        if (!Param(id, name, AnimatorControllerParameterType.Float, out int i)) return;
        if (!float.IsFinite(value) || !float.IsFinite(dampTime) || !float.IsFinite(deltaTime))
        {
            WarnOnce(3, id, $"Animator on {gameObject.name}: non-finite value for '{plan!.parameters[i].name}' ignored");
            return;
        }
        ref var v = ref values[i];
        if (dampTime <= 0f) { v.f = value; v.velocity = 0f; return; }
        if (deltaTime <= 0f) return;
        v.f = Mathx.SmoothDamp(v.f, value, ref v.velocity, dampTime, deltaTime);
    }

    /// <summary>Finds parameter <paramref name="id"/> of type <paramref name="type"/> (GetBool also reads
    /// triggers); logs once per parameter when it is missing or of another type.</summary>
    bool Param(int id, string? name, AnimatorControllerParameterType type, out int index, bool readsTrigger = false)
    {
        index = -1;
        Refresh();
        if (plan is null)
        {
            WarnOnce(0, 0, $"Animator on {gameObject.name} has no controller");
            return false;
        }
        if (!plan.paramIndex.TryGetValue(id, out index))
        {
            WarnOnce(1, id, $"Animator on {gameObject.name}: no parameter '{name ?? "id " + id}'");
            return false;
        }
        var actual = plan.parameters[index].type;
        if (actual == type || (readsTrigger && actual == AnimatorControllerParameterType.Trigger)) return true;
        WarnOnce(2, id, $"Animator on {gameObject.name}: parameter '{plan.parameters[index].name}' is of type {actual}, not {type}");
        return false;
    }

    void WarnOnce(int kind, int id, string message)
    {
        warned ??= new();
        if (warned.Add(((long)kind << 32) | (uint)id)) Log.Warning(message);
    }

    // ---- layers ----

    public string GetLayerName(int layerIndex) => ValidLayer(layerIndex) ? plan!.layers[layerIndex].name : "";

    public int GetLayerIndex(string layerName)
    {
        Refresh();
        if (plan is null) return -1;
        for (int i = 0; i < plan.layers.Length; i++) if (plan.layers[i].name == layerName) return i;
        return -1;
    }

    public float GetLayerWeight(int layerIndex) => ValidLayer(layerIndex) ? (layerIndex == 0 ? 1f : layerStates[layerIndex].weight) : 0f;

    /// <summary>How much the layer counts over the ones below it (0 … 1). The first layer always counts fully.</summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (!ValidLayer(layerIndex)) return;
        if (!float.IsFinite(weight)) { WarnOnce(5, layerIndex, $"Animator on {gameObject.name}: non-finite weight for layer {layerIndex} ignored"); return; }
        layerStates[layerIndex].weight = Mathx.Clamp01(weight);
    }

    bool ValidLayer(int layerIndex)
    {
        Refresh();
        if (plan is not null && layerIndex >= 0 && layerIndex < layerStates.Length) return true;
        WarnOnce(4, layerIndex, $"Animator on {gameObject.name}: no layer {layerIndex}");
        return false;
    }

    // ---- states ----

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (!ValidLayer(layerIndex)) return default;
        ref var L = ref layerStates[layerIndex];
        return L.state < 0 ? default : Info(plan!.layers[layerIndex].states[L.state], L.time);
    }

    /// <summary>The state a layer is fading into; empty when it is not in a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        if (!ValidLayer(layerIndex)) return default;
        ref var L = ref layerStates[layerIndex];
        return L.next < 0 ? default : Info(plan!.layers[layerIndex].states[L.next], L.nextTime);
    }

    public bool IsInTransition(int layerIndex) => ValidLayer(layerIndex) && layerStates[layerIndex].next >= 0;

    public bool HasState(int layerIndex, int stateId) => ValidLayer(layerIndex) && plan!.layers[layerIndex].stateByHash.ContainsKey(stateId);

    AnimatorStateInfo Info(StatePlan s, float time) =>
        new(s.shortHash, s.fullHash, s.tagHash, time, StateLength(s), StateSpeed(s), s.loop);

    /// <summary>Switches to a state at once. <paramref name="layer"/> −1 means the first layer that has it;
    /// without a time, a state already playing goes on where it is and another starts at 0.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Switch(StringToHash(stateName), stateName, layer, normalizedTime, 0f, false);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Switch(stateNameHash, null, layer, normalizedTime, 0f, false);

    /// <summary>Fades into a state over a share of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f) =>
        Switch(StringToHash(stateName), stateName, layer, normalizedTimeOffset, normalizedTransitionDuration, true);

    /// <summary>Fades into a state over <paramref name="fixedTransitionDuration"/> seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f) =>
        Switch(StringToHash(stateName), stateName, layer, normalizedTimeOffset, fixedTransitionDuration, false);

    void Switch(int hash, string? name, int layer, float normalizedTime, float fade, bool fadeIsNormalized)
    {
        Refresh();
        if (plan is null) { WarnOnce(0, 0, $"Animator on {gameObject.name} has no controller"); return; }
        int li = -1, si = -1;
        if (layer < 0)
        {
            for (int i = 0; i < plan.layers.Length && li < 0; i++)
                if (plan.layers[i].stateByHash.TryGetValue(hash, out si)) li = i;
        }
        else if (layer < plan.layers.Length && plan.layers[layer].stateByHash.TryGetValue(hash, out si))
        {
            li = layer;
        }
        if (li < 0)
        {
            WarnOnce(6, hash, $"Animator on {gameObject.name}: no state '{name ?? "id " + hash}'{(layer >= 0 ? $" in layer {layer}" : "")}");
            return;
        }
        ref var L = ref layerStates[li];
        var states = plan.layers[li].states;
        if (fadeIsNormalized && L.state >= 0) fade *= StateLength(states[L.state]);
        if (!float.IsFinite(fade)) fade = 0f;
        if (fade <= 0f)
        {
            if (float.IsNegativeInfinity(normalizedTime))
            {
                if (L.next < 0 && L.state == si) return;
                normalizedTime = 0f;
            }
            L.state = si;
            L.time = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
            L.next = -1;
            return;
        }
        if (L.next >= 0) { L.state = L.next; L.time = L.nextTime; } // a fade in progress ends where it was going
        L.next = si;
        L.nextTime = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        L.elapsed = 0f;
        L.duration = fade;
    }

    // ---- building the runtime ----

    /// <summary>Picks up changes of the controller made since the last look.</summary>
    void Refresh()
    {
        if (controller is not null && (plan is null || plan.version != controller.version))
            Rebuild(controller.Plan, keepStates: true);
    }

    void Rebuild(ControllerPlan np, bool keepStates)
    {
        var old = plan;
        var oldValues = values;
        var oldLayers = layerStates;

        var nv = new ParamValue[np.parameters.Length];
        for (int i = 0; i < nv.Length; i++)
        {
            var p = np.parameters[i];
            nv[i] = new ParamValue { f = p.defaultFloat, i = p.defaultInt, b = p.defaultBool };
            if (old is not null && old.paramIndex.TryGetValue(p.nameHash, out int oi) && oi < oldValues.Length && old.parameters[oi].type == p.type
                && (keepStates || p.type != AnimatorControllerParameterType.Trigger))
                nv[i] = oldValues[oi];
        }

        var nl = new LayerState[np.layers.Length];
        for (int li = 0; li < nl.Length; li++)
        {
            var lp = np.layers[li];
            nl[li] = new LayerState { state = lp.defaultState, next = -1, weight = Mathx.Clamp01(lp.source.defaultWeight) };
            int oli = old is null ? -1 : Array.FindIndex(old.layers, l => l.name == lp.name);
            if (oli < 0 || oli >= oldLayers.Length) continue;
            nl[li].weight = oldLayers[oli].weight;
            if (!keepStates) continue;
            ref var o = ref oldLayers[oli];
            int cur = o.next >= 0 ? o.next : o.state;
            float t = o.next >= 0 ? o.nextTime : o.time;
            if (cur >= 0 && lp.stateByHash.TryGetValue(old!.layers[oli].states[cur].shortHash, out int si))
            {
                nl[li].state = si;
                nl[li].time = t;
            }
        }

        RestoreRestPose();
        plan = np;
        values = nv;
        layerStates = nl;
        leafWeights = new float[Math.Max(1, np.maxLeaves)];
        blendScratch = new float[np.maxScratch];
        consumedTriggers = new bool[nv.Length];
    }

    void ResetStates()
    {
        if (plan is null) return;
        for (int li = 0; li < layerStates.Length; li++)
        {
            ref var L = ref layerStates[li];
            L.state = plan.layers[li].defaultState;
            L.time = 0f;
            L.next = -1;
        }
        for (int i = 0; i < values.Length; i++)
            if (plan.parameters[i].type == AnimatorControllerParameterType.Trigger) values[i].b = false;
        ClearRootMotion();
    }
}
