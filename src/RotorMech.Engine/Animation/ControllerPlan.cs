/*
 * Compile turns a controller's layers, states and transitions into arrays that refer to each other
 * by index. CompileNode descends each state's motion, giving every clip occurrence a leaf slot and
 * every blend tree its own slice of scratch. At play time Weigh descends the same nodes: it turns
 * parameter values into child weights and adds the resulting products to the leaf slots. Those
 * buffers come from the caller, so weighing leaves the nodes unchanged. A name that cannot be
 * resolved is logged and stored as index −1, which blending reads as 0 and a condition treats as
 * impossible.
 */
using System.Numerics;

namespace RotorMech.Engine.Animation;

/// <summary>
/// A controller compiled for playing: names resolved to indices, blend trees flattened to leaf
/// clips, faults found once and logged. Shared by every animator of the controller.
/// </summary>
internal sealed class ControllerPlan
{
    /// <summary>
    /// Copy of the controller's counter at compile time; AnimatorController.Plan compiles a new
    /// plan when the two differ.
    /// </summary>
    public required int version;
    public required AnimatorController source;
    public required AnimatorControllerParameter[] parameters;
    /// <summary>
    /// Maps a parameter's name hash to its position in the parameters array.
    /// </summary>
    public required Dictionary<int, int> paramIndex;
    public required LayerPlan[] layers;
    /// <summary>Every clip any state plays, once each.</summary>
    public required AnimationClip[] clips;
    /// <summary>
    /// Largest leaf count of a single state, not a sum over states. Repeats count, so a tree that
    /// uses one clip twice needs two leaves though the clip list holds it once.
    /// </summary>
    public required int maxLeaves;
    /// <summary>Child-weight scratch one state's blend tree needs, at most.</summary>
    public required int maxScratch;

    public static ControllerPlan Compile(AnimatorController c)
    {
        var ps = c.parameters.ToArray();
        var index = new Dictionary<int, int>(ps.Length);
        for (int i = 0; i < ps.Length; i++) index[ps[i].nameHash] = i;

        var clips = new List<AnimationClip>();
        // Compares by reference, so a clip object used in several states or layers gets one index,
        // while two separate objects stay separate.
        var clipIndex = new Dictionary<AnimationClip, int>(ReferenceEqualityComparer.Instance);
        int maxLeaves = 0, maxScratch = 0;
        var layers = new LayerPlan[c.layers.Count];
        for (int li = 0; li < layers.Length; li++)
        {
            var layer = c.layers[li];
            var sm = layer.stateMachine;
            var states = new StatePlan[sm.states.Count];
            var byHash = new Dictionary<int, int>();
            for (int si = 0; si < states.Length; si++)
            {
                var st = sm.states[si];
                var leaves = new List<int>();
                // Restarts at 0 for each state, so slices of different states overlap: the
                // buffer's contents mean something only while one state is being weighed.
                int scratch = 0;
                // A state without a motion gets a null root, no leaves and a false loop flag.
                var root = st.motion is null ? null : CompileNode(c, st, st.motion, leaves, clips, clipIndex, index, ps, ref scratch);
                maxLeaves = Math.Max(maxLeaves, leaves.Count);
                maxScratch = Math.Max(maxScratch, scratch);
                int full = Animator.StringToHash(layer.name + "." + st.name);
                states[si] = new StatePlan
                {
                    source = st,
                    shortHash = st.nameHash,
                    fullHash = full,
                    tagHash = Animator.StringToHash(st.tag ?? ""),
                    root = root,
                    leafClip = leaves.ToArray(),
                    loop = leaves.Any(l => clips[l].loop),
                };
                // TryAdd keeps the first entry. In layer "Base", state "Run" claims "Run" and
                // "Base.Run"; a later state actually named "Base.Run" is then found only under
                // "Base.Base.Run".
                byHash.TryAdd(st.nameHash, si);
                byHash.TryAdd(full, si);
            }
            // Finds the state because AddTransition, AddAnyStateTransition and the defaultState
            // setter refuse states of another layer.
            int StateIndex(AnimatorState s) => sm.states.IndexOf(s);
            for (int si = 0; si < states.Length; si++)
                states[si].transitions = sm.states[si].transitions.Select(t => CompileTransition(c, layer, t, StateIndex(t.destinationState), index, ps)).ToArray();
            layers[li] = new LayerPlan
            {
                source = layer,
                name = layer.name,
                states = states,
                any = sm.anyStateTransitions.Select(t => CompileTransition(c, layer, t, StateIndex(t.destinationState), index, ps)).ToArray(),
                defaultState = sm.defaultState is { } d ? StateIndex(d) : -1,
                stateByHash = byHash,
            };
        }
        return new ControllerPlan
        {
            version = c.version,
            source = c,
            parameters = ps,
            paramIndex = index,
            layers = layers,
            clips = clips.ToArray(),
            maxLeaves = maxLeaves,
            maxScratch = maxScratch,
        };
    }

    static TransitionPlan CompileTransition(AnimatorController c, AnimatorControllerLayer layer, AnimatorStateTransition t, int dest,
        Dictionary<int, int> index, AnimatorControllerParameter[] ps)
    {
        string where = $"Animator controller '{c.name}', layer '{layer.name}', transition {t}";
        var conds = new CondPlan[t.conditions.Count];
        var triggers = new List<int>();
        for (int i = 0; i < conds.Length; i++)
        {
            var cond = t.conditions[i];
            // The out value is 0 on a miss, which is a valid index, so the result of the lookup
            // has to decide between it and −1.
            int p = index.TryGetValue(Animator.StringToHash(cond.parameter), out int pi) ? pi : -1;
            if (p < 0)
            {
                Log.Warning($"{where}: no parameter '{cond.parameter}'; the condition never holds");
            }
            else if (!Applies(cond.mode, ps[p].type))
            {
                Log.Warning($"{where}: condition {cond.mode} does not apply to the {ps[p].type} parameter '{cond.parameter}'; it never holds");
                // The condition keeps its place with index −1 instead of being dropped; without it
                // the transition would be taken on its remaining conditions alone.
                p = -1;
            }
            else if (ps[p].type == AnimatorControllerParameterType.Trigger && !triggers.Contains(p))
            {
                // Collected once each, however many conditions name the same trigger, as the list
                // of what taking this transition consumes.
                triggers.Add(p);
            }
            conds[i] = new CondPlan(cond.mode, p, cond.threshold);
        }
        // Unresolved conditions count here too, so a transition with just one of those is logged
        // for its condition and not a second time as empty.
        bool usable = conds.Length > 0 || t.hasExitTime;
        if (!usable) Log.Warning($"{where} has neither conditions nor an exit time; it is never taken");
        return new TransitionPlan { source = t, dest = dest, conds = conds, triggers = triggers.ToArray(), usable = usable };
    }

    /// <summary>
    /// Equality tests are limited to ints, and a trigger can only be tested for being set; a
    /// mismatch makes the caller store −1.
    /// </summary>
    static bool Applies(AnimatorConditionMode mode, AnimatorControllerParameterType type) => mode switch
    {
        AnimatorConditionMode.If => type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger,
        AnimatorConditionMode.IfNot => type is AnimatorControllerParameterType.Bool,
        AnimatorConditionMode.Greater or AnimatorConditionMode.Less => type is AnimatorControllerParameterType.Float or AnimatorControllerParameterType.Int,
        AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual => type is AnimatorControllerParameterType.Int,
        _ => false,
    };

    /// <summary>
    /// Recursion ends because BlendTree.AddChild rejects cycles. A subtree used in two places is
    /// compiled twice, with separate leaves and scratch.
    /// </summary>
    static NodePlan CompileNode(AnimatorController c, AnimatorState st, Motion m, List<int> leaves, List<AnimationClip> clips,
        Dictionary<AnimationClip, int> clipIndex, Dictionary<int, int> index, AnimatorControllerParameter[] ps, ref int scratch)
    {
        if (m is AnimationClip clip)
        {
            if (!clipIndex.TryGetValue(clip, out int ci))
            {
                ci = clips.Count;
                clips.Add(clip);
                clipIndex[clip] = ci;
            }
            // The leaf number is a position within this state, while ci is a position in the
            // plan's clips. Children A, B, A give leaves 0, 1, 2 and leafClip [0, 1, 0].
            int leaf = leaves.Count;
            leaves.Add(ci);
            return new NodePlan { leaf = leaf };
        }
        var tree = (BlendTree)m;
        string where = $"Animator controller '{c.name}', state '{st.name}', blend tree '{tree.name}'";
        int Param(string name)
        {
            if (!index.TryGetValue(Animator.StringToHash(name), out int p))
            {
                Log.Warning($"{where}: no parameter '{name}'; it blends as if it were 0");
                return -1;
            }
            if (ps[p].type is not (AnimatorControllerParameterType.Float or AnimatorControllerParameterType.Int))
            {
                Log.Warning($"{where}: the {ps[p].type} parameter '{name}' cannot drive a blend; it blends as if it were 0");
                return -1;
            }
            return p;
        }
        // Weigh1D searches for a neighbouring pair and needs ascending thresholds. Children,
        // thresholds and points are all built from this one array, so the same index means the
        // same child in each.
        var ordered = tree.blendType == BlendTreeType.Simple1D
            ? tree.children.OrderBy(ch => ch.threshold).ToArray() // stable: equal thresholds keep their order
            : tree.children.ToArray();
        // The slice is reserved before descending, because Weigh still reads a parent's weights
        // after recursing into a child. A root with three children, one of them a tree of two,
        // takes slots 0–2 and the inner tree 3–4.
        int scratchOffset = scratch;
        scratch += ordered.Length;
        var children = new NodePlan[ordered.Length];
        for (int i = 0; i < ordered.Length; i++)
            children[i] = CompileNode(c, st, ordered[i].motion, leaves, clips, clipIndex, index, ps, ref scratch);
        var node = new NodePlan
        {
            leaf = -1,
            type = tree.blendType,
            px = Param(tree.blendParameter),
            pxIsInt = false,
            children = children,
            thresholds = ordered.Select(ch => ch.threshold).ToArray(),
            points = ordered.Select(ch => ch.position).ToArray(),
            scratchOffset = scratchOffset,
        };
        node.pxIsInt = node.px >= 0 && ps[node.px].type == AnimatorControllerParameterType.Int;
        if (tree.blendType == BlendTreeType.FreeformCartesian2D)
        {
            // Not null here, since the constructor that makes a tree 2D also requires the second
            // parameter.
            node.py = Param(tree.blendParameterY!);
            node.pyIsInt = node.py >= 0 && ps[node.py].type == AnimatorControllerParameterType.Int;
            int n = ordered.Length;
            node.invLenSq = new float[n * n];
            for (int i = 0; i < n; i++)
                for (int j = 0; j < n; j++)
                {
                    float d = Vector2.DistanceSquared(node.points[i], node.points[j]);
                    // Points closer than 1e-6 would give a huge or infinite factor; 0 marks the
                    // pair, and each point with itself, for Weigh2D to skip. Points 2 apart give
                    // 0.25.
                    node.invLenSq[i * n + j] = d < 1e-12f ? 0f : 1f / d;
                }
        }
        if (ordered.Length == 0) Log.Warning($"{where} has no children; it plays nothing");
        return node;
    }
}

/// <summary>
/// A position in states is the state index that transitions, defaultState and stateByHash use.
/// </summary>
internal sealed class LayerPlan
{
    public required AnimatorControllerLayer source;
    public required string name;
    public required StatePlan[] states;
    public required TransitionPlan[] any;
    /// <summary>
    /// −1 when the layer has no states.
    /// </summary>
    public required int defaultState;
    /// <summary>State index by short name id and by "Layer.State" id.</summary>
    public required Dictionary<int, int> stateByHash;
}

internal sealed class StatePlan
{
    public required AnimatorState source;
    public required int shortHash;
    public required int fullHash;
    public required int tagHash;
    public required NodePlan? root;
    /// <summary>Clip index (into the plan's clips) of each leaf, in the order the tree's weights are written.</summary>
    public required int[] leafClip;
    /// <summary>
    /// True as soon as one leaf clip loops, even if others in the same tree do not.
    /// </summary>
    public required bool loop;
    /// <summary>
    /// Filled in a second pass over the layer's states, in the order they were added.
    /// </summary>
    public TransitionPlan[] transitions = [];
}

internal sealed class TransitionPlan
{
    public required AnimatorStateTransition source;
    public required int dest;
    public required CondPlan[] conds;
    public required int[] triggers;
    public required bool usable;
}

/// <summary>A condition with its parameter resolved; parameter −1 means it can never hold.</summary>
internal readonly record struct CondPlan(AnimatorConditionMode mode, int param, float threshold);

/// <summary>A leaf clip, or a blend node over children.</summary>
internal sealed class NodePlan
{
    /// <summary>
    /// 0 or more marks a clip, and the blend fields below are then unused; −1 marks a blend node.
    /// </summary>
    public int leaf = -1;
    public BlendTreeType type;
    public int px = -1, py = -1;
    public bool pxIsInt, pyIsInt;
    public NodePlan[] children = [];
    public float[] thresholds = [];
    public Vector2[] points = [];
    /// <summary>1 / |p_j − p_i|² for 2D nodes, row-major; 0 for coincident points.</summary>
    public float[] invLenSq = [];
    /// <summary>Where this node's child weights go in the animator's scratch.</summary>
    public int scratchOffset;

    /// <summary>Adds each leaf's share of <paramref name="weight"/> into <paramref name="leafWeights"/>.</summary>
    public void Weigh(float weight, float[] leafWeights, float[] scratch, ParamValue[] values)
    {
        // Adds rather than assigns, and nothing here clears leafWeights, so the caller must zero
        // them before weighing a root.
        if (leaf >= 0) { leafWeights[leaf] += weight; return; }
        int n = children.Length;
        if (n == 0 || weight <= 0f) return;
        var w = scratch.AsSpan(scratchOffset, n);
        // Needed because the slice may hold weights of an earlier call, and Weigh1D writes just
        // the entries that are not zero.
        w.Clear();
        if (type == BlendTreeType.Simple1D) Weigh1D(Read(values, px, pxIsInt), w);
        else Weigh2D(new Vector2(Read(values, px, pxIsInt), Read(values, py, pyIsInt)), w);
        // Shares multiply on the way down: a node weighing 0.5 with child weights 0.25 and 0.75
        // passes on 0.125 and 0.375.
        for (int i = 0; i < n; i++)
            if (w[i] > 0f) children[i].Weigh(weight * w[i], leafWeights, scratch, values);
    }

    static float Read(ParamValue[] values, int p, bool isInt) => p < 0 ? 0f : isInt ? values[p].i : values[p].f;

    void Weigh1D(float x, Span<float> w)
    {
        var t = thresholds;
        int n = t.Length;
        // Values outside the thresholds clamp to the end child instead of extrapolating.
        if (n == 1 || x <= t[0]) { w[0] = 1f; return; }
        if (x >= t[n - 1]) { w[n - 1] = 1f; return; }
        for (int i = 0; i < n - 1; i++)
        {
            // Once this fails, t[i] <= x < t[i + 1], so the divisor is above zero and pairs of
            // equal thresholds are passed over. With thresholds 0, 2, 6 and x = 3, f is 0.25 and
            // the weights are 0, 0.75, 0.25.
            if (x >= t[i + 1]) continue;
            float f = (x - t[i]) / (t[i + 1] - t[i]);
            w[i] = 1f - f;
            w[i + 1] = f;
            return;
        }
        w[n - 1] = 1f;
    }

    // Gradient bands: each child's weight falls off linearly toward every other child's point.
    void Weigh2D(Vector2 p, Span<float> w)
    {
        int n = points.Length;
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            float wi = 1f;
            var pi = points[i];
            for (int j = 0; j < n; j++)
            {
                float inv = invLenSq[i * n + j];
                if (j == i || inv == 0f) continue;
                // 1 at this child's point, 0 at the other's, and linear along the line between
                // them; the smallest value wins, capped at 1. For points (0,0) and (2,0) with p =
                // (0.5,0), the children get 0.75 and 0.25.
                float h = 1f - Vector2.Dot(p - pi, points[j] - pi) * inv;
                if (h < wi) wi = h;
            }
            // Goes negative once p lies beyond another child's point, as seen from this one.
            wi = MathF.Max(0f, wi);
            w[i] = wi;
            sum += wi;
        }
        if (sum > 1e-9f)
        {
            // Scales the weights to total 1. Two children at the same point ignore each other,
            // each get 1 there, and end up with equal shares.
            for (int i = 0; i < n; i++) w[i] /= sum;
            return;
        }
        // Only coincident points can leave nothing: fall back to the nearest child.
        int best = 0;
        // The strict comparison keeps the earlier child when distances tie.
        for (int i = 1; i < n; i++)
            if (Vector2.DistanceSquared(p, points[i]) < Vector2.DistanceSquared(p, points[best])) best = i;
        w[best] = 1f;
    }
}
