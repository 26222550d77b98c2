using System.Numerics;
using RotorMech.Engine.Physics;

namespace RotorMech.Engine.Animation;

public sealed partial class Animator
{
    // Joints the clips (and the look-at) pose, with what each writes and its pose before any animation.
    Transform[] joints = [];
    bool[] writesRotation = [];
    bool[] writesPosition = [];
    Quaternion[] restRotation = [];
    Vector3[] restPosition = [];
    // Per clip of the plan, per track: the joint index, or −1 when the model has no such joint.
    int[][] rotationJoint = [];
    int[][] positionJoint = [];
    // Per layer, per joint: whether the layer's mask lets it pose the joint (null: all).
    bool[]?[] layerMask = [];
    bool jointsBound;
    // The rest pose of every joint ever posed, so that rebinding never takes a posed joint for rest.
    readonly Dictionary<Transform, (Quaternion rotation, Vector3 position)> restPose = new(ReferenceEqualityComparer.Instance);

    Quaternion[] poseRotation = [];
    Vector3[] posePosition = [];
    Quaternion[] sumRotation = [];
    float[] sumRotationWeight = [];
    Vector3[] sumPosition = [];
    float[] sumPositionWeight = [];

    // Root velocity of the base layer, in the body's frame, split by how it reaches a body.
    Vector3 groundVelocity;
    Vector3 flightVelocity;
    /// <summary>Share of the base layer playing flight clips: how much of the vertical velocity they own.</summary>
    float flightShare;

    // Look-at, as set during the IK pass.
    bool inIKPass;
    Vector3 lookAtPosition;
    float lookAtWeight, lookAtBodyWeight, lookAtHeadWeight, lookAtEyesWeight, lookAtClampWeight;
    bool lookAtBound;
    int lookAtHeadJoint = -1;
    Rigidbody? body;
    int[] lookAtBodyJoints = [];
    int[] lookAtEyeJoints = [];

    /// <summary>Re-finds the joints by name (after the model changed) at the next frame.</summary>
    public void Rebind()
    {
        RestoreRestPose();
    }

    /// <summary>One frame: state machines, pose, root motion, IK pass.</summary>
    internal void Evaluate(float dt)
    {
        Refresh();
        if (plan is null) return;
        float adt = dt * speedValue;

        for (int li = 0; li < layerStates.Length; li++) StepLayer(li, adt);
        // Triggers go only now, so that one trigger can start transitions in several layers at once.
        for (int i = 0; i < consumedTriggers.Length; i++)
        {
            if (!consumedTriggers[i]) continue;
            consumedTriggers[i] = false;
            values[i].b = false;
        }

        if (!jointsBound) BindJoints();
        ComputePose();
        ApplyRootMotion(dt);
        WritePose();
        RunIKPass();
    }

    // ---- state machines ----

    void StepLayer(int li, float adt)
    {
        var lp = plan!.layers[li];
        ref var L = ref layerStates[li];
        if (L.state < 0) return;
        var states = lp.states;
        if (L.next >= 0)
        {
            // No interruptions: a fade runs to its end; triggers set meanwhile wait for it.
            L.time += Advance(states[L.state], adt);
            L.nextTime += Advance(states[L.next], adt);
            L.elapsed += adt;
            if (L.elapsed >= L.duration)
            {
                L.state = L.next;
                L.time = L.nextTime;
                L.next = -1;
            }
            return;
        }
        var st = states[L.state];
        float prev = L.time;
        L.time += Advance(st, adt);
        foreach (var t in lp.any)
        {
            if (t.dest == L.state && !t.source.canTransitionToSelf) continue;
            if (Holds(t, st, prev, L.time)) { Take(ref L, t); return; }
        }
        foreach (var t in st.transitions)
            if (Holds(t, st, prev, L.time)) { Take(ref L, t); return; }
    }

    float Advance(StatePlan s, float adt) => adt * StateSpeed(s) / StateLength(s);

    static float StateSpeed(StatePlan s)
    {
        float v = s.source.speed;
        return float.IsFinite(v) && v > 0f ? v : 0f;
    }

    /// <summary>Seconds of one play-through: the blended length of the leaves; 1 for a state without clips.</summary>
    float StateLength(StatePlan s)
    {
        if (s.root is null || s.leafClip.Length == 0) return 1f;
        WeighLeaves(s);
        float len = 0f;
        for (int k = 0; k < s.leafClip.Length; k++) len += leafWeights[k] * plan!.clips[s.leafClip[k]].length;
        return len > 1e-6f ? len : 1f;
    }

    void WeighLeaves(StatePlan s)
    {
        Array.Clear(leafWeights, 0, s.leafClip.Length);
        s.root?.Weigh(1f, leafWeights, blendScratch, values);
    }

    bool Holds(TransitionPlan t, StatePlan from, float prev, float cur)
    {
        if (!t.usable) return false;
        foreach (var c in t.conds)
            if (!ConditionHolds(c)) return false;
        var src = t.source;
        return !src.hasExitTime || ExitReached(prev, cur, src.exitTime, from.loop);
    }

    bool ConditionHolds(CondPlan c)
    {
        if (c.param < 0) return false;
        ref var v = ref values[c.param];
        bool isInt = plan!.parameters[c.param].type == AnimatorControllerParameterType.Int;
        return c.mode switch
        {
            AnimatorConditionMode.If => v.b,
            AnimatorConditionMode.IfNot => !v.b,
            AnimatorConditionMode.Greater => (isInt ? v.i : v.f) > c.threshold,
            AnimatorConditionMode.Less => (isInt ? v.i : v.f) < c.threshold,
            AnimatorConditionMode.Equals => v.i == (int)MathF.Round(c.threshold),
            AnimatorConditionMode.NotEqual => v.i != (int)MathF.Round(c.threshold),
            _ => false,
        };
    }

    /// <summary>Below 1 in a looping state the exit time is a point of each loop, met when passed;
    /// otherwise it holds from that time on.</summary>
    static bool ExitReached(float prev, float cur, float exitTime, bool loop)
    {
        if (!float.IsFinite(exitTime)) return false;
        if (!loop || exitTime >= 1f) return cur >= exitTime;
        return cur >= exitTime && MathF.Floor(cur - exitTime) > MathF.Floor(prev - exitTime);
    }

    void Take(ref LayerState L, TransitionPlan t)
    {
        foreach (int p in t.triggers) consumedTriggers[p] = true;
        var src = t.source;
        float offset = float.IsFinite(src.offset) ? src.offset : 0f;
        float duration = src.duration;
        if (!(duration > 0f) || !float.IsFinite(duration))
        {
            L.state = t.dest;
            L.time = offset;
            L.next = -1;
            return;
        }
        L.next = t.dest;
        L.nextTime = offset;
        L.elapsed = 0f;
        L.duration = duration;
    }

    // ---- joints ----

    void BindJoints()
    {
        var p = plan!;
        var found = new List<Transform>();
        var byName = new Dictionary<string, int>();
        var rot = new List<bool>();
        var pos = new List<bool>();
        int Resolve(string jointName, AnimationClip clip, bool rotation)
        {
            if (!byName.TryGetValue(jointName, out int j))
            {
                var t = transform.FindDeep(jointName);
                if (t is null)
                {
                    Log.Warning($"Animator on {gameObject.name}: no joint '{jointName}' for clip '{clip.name}'");
                    j = -1;
                }
                else
                {
                    j = found.Count;
                    found.Add(t);
                    rot.Add(false);
                    pos.Add(false);
                }
                byName[jointName] = j;
            }
            if (j >= 0) { if (rotation) rot[j] = true; else pos[j] = true; }
            return j;
        }
        rotationJoint = new int[p.clips.Length][];
        positionJoint = new int[p.clips.Length][];
        for (int ci = 0; ci < p.clips.Length; ci++)
        {
            var clip = p.clips[ci];
            rotationJoint[ci] = clip.rotationTracks.Select(t => Resolve(t.joint, clip, true)).ToArray();
            positionJoint[ci] = clip.positionTracks.Select(t => Resolve(t.joint, clip, false)).ToArray();
        }
        joints = found.ToArray();
        writesRotation = rot.ToArray();
        writesPosition = pos.ToArray();
        restRotation = new Quaternion[joints.Length];
        restPosition = new Vector3[joints.Length];
        for (int j = 0; j < joints.Length; j++) CaptureRest(j);
        AllocatePose();

        layerMask = new bool[]?[p.layers.Length];
        for (int li = 0; li < p.layers.Length; li++)
        {
            var mask = p.layers[li].source.mask;
            if (mask is null) continue;
            var set = new HashSet<string>(mask);
            var m = new bool[joints.Length];
            for (int j = 0; j < joints.Length; j++)
                for (var t = joints[j]; t is not null && t != transform; t = t.parent)
                    if (set.Contains(t.gameObject.name)) { m[j] = true; break; }
            layerMask[li] = m;
        }
        lookAtBound = false;
        jointsBound = true;
    }

    void CaptureRest(int j)
    {
        var t = joints[j];
        if (!restPose.TryGetValue(t, out var rest))
        {
            rest = (t.localRotation, t.localPosition);
            restPose[t] = rest;
        }
        restRotation[j] = rest.rotation;
        restPosition[j] = rest.position;
    }

    void AllocatePose()
    {
        int n = joints.Length;
        poseRotation = new Quaternion[n];
        posePosition = new Vector3[n];
        sumRotation = new Quaternion[n];
        sumRotationWeight = new float[n];
        sumPosition = new Vector3[n];
        sumPositionWeight = new float[n];
    }

    /// <summary>A joint the look-at turns; joined to the posed joints so that it is reset each frame.</summary>
    int JoinJoint(Transform t)
    {
        int j = Array.IndexOf(joints, t);
        if (j < 0)
        {
            j = joints.Length;
            Array.Resize(ref joints, j + 1);
            joints[j] = t;
            Array.Resize(ref writesRotation, j + 1);
            Array.Resize(ref writesPosition, j + 1);
            Array.Resize(ref restRotation, j + 1);
            Array.Resize(ref restPosition, j + 1);
            for (int li = 0; li < layerMask.Length; li++)
                if (layerMask[li] is { } m) { Array.Resize(ref m, j + 1); layerMask[li] = m; }
            CaptureRest(j);
            AllocatePose();
        }
        writesRotation[j] = true;
        return j;
    }

    /// <summary>Puts every posed joint back as it was before animation, and forgets the binding.</summary>
    void RestoreRestPose()
    {
        if (jointsBound)
        {
            for (int j = 0; j < joints.Length; j++)
            {
                var t = joints[j];
                if (!t) continue;
                if (writesRotation[j]) t.localRotation = restRotation[j];
                if (writesPosition[j]) t.localPosition = restPosition[j];
            }
        }
        jointsBound = false;
        lookAtBound = false;
    }

    // ---- pose and root motion ----

    void ComputePose()
    {
        int n = joints.Length;
        Array.Copy(restRotation, poseRotation, n);
        Array.Copy(restPosition, posePosition, n);
        groundVelocity = flightVelocity = Vector3.Zero;
        flightShare = 0f;
        for (int li = 0; li < layerStates.Length; li++)
        {
            ref var L = ref layerStates[li];
            if (L.state < 0) continue;
            float layerWeight = li == 0 ? 1f : L.weight;
            if (layerWeight <= 0f) continue;
            Array.Clear(sumRotation, 0, n);
            Array.Clear(sumRotationWeight, 0, n);
            Array.Clear(sumPosition, 0, n);
            Array.Clear(sumPositionWeight, 0, n);
            var states = plan!.layers[li].states;
            float fade = L.next >= 0 ? Mathx.Clamp01(L.elapsed / L.duration) : 0f;
            Accumulate(li == 0, states[L.state], L.time, 1f - fade);
            if (L.next >= 0) Accumulate(li == 0, states[L.next], L.nextTime, fade);

            // Over the layers below, on the joints this layer's clips key, by how much they key them.
            var mask = li < layerMask.Length ? layerMask[li] : null;
            for (int j = 0; j < n; j++)
            {
                if (mask is not null && !mask[j]) continue;
                float wr = sumRotationWeight[j];
                if (wr > 0f)
                {
                    var q = Quaternion.Normalize(sumRotation[j]);
                    float a = layerWeight * MathF.Min(1f, wr);
                    poseRotation[j] = a >= 1f ? q : Quaternion.Slerp(poseRotation[j], q, a);
                }
                float wp = sumPositionWeight[j];
                if (wp > 0f)
                {
                    var v = sumPosition[j] / wp;
                    float a = layerWeight * MathF.Min(1f, wp);
                    posePosition[j] = Vector3.Lerp(posePosition[j], v, a);
                }
            }
        }
    }

    void Accumulate(bool baseLayer, StatePlan s, float time, float stateWeight)
    {
        if (stateWeight <= 0f || s.root is null) return;
        WeighLeaves(s);
        float playback = StateSpeed(s) * speedValue;
        var clips = plan!.clips;
        for (int k = 0; k < s.leafClip.Length; k++)
        {
            float w = leafWeights[k] * stateWeight;
            if (w <= 0f) continue;
            int ci = s.leafClip[k];
            var clip = clips[ci];
            float lt = clip.LocalTime(time);

            var rj = rotationJoint[ci];
            var rtracks = clip.rotationTracks;
            for (int r = 0; r < rj.Length && r < rtracks.Count; r++)
            {
                int j = rj[r];
                if (j < 0) continue;
                var q = rtracks[r].Sample(lt);
                // Keep every contribution in one hemisphere, or opposite signs cancel out.
                var reference = sumRotationWeight[j] > 0f ? sumRotation[j] : poseRotation[j];
                if (Quaternion.Dot(reference, q) < 0f) q = Quaternion.Negate(q);
                sumRotation[j] += q * w;
                sumRotationWeight[j] += w;
            }
            var pj = positionJoint[ci];
            var ptracks = clip.positionTracks;
            for (int r = 0; r < pj.Length && r < ptracks.Count; r++)
            {
                int j = pj[r];
                if (j < 0) continue;
                sumPosition[j] += ptracks[r].Sample(lt) * w;
                sumPositionWeight[j] += w;
            }

            if (!baseLayer) continue;
            var v = clip.rootVelocity * (w * playback);
            if (clip.rootMotionKind == RootMotionKind.Flight)
            {
                flightVelocity += v;
                flightShare += w;
            }
            else groundVelocity += v;
        }
    }

    /// <summary>The root velocity in the world for the body's present rotation: ground clips give only
    /// their horizontal part.</summary>
    Vector3 WorldRootVelocity(Quaternion rotation)
    {
        var g = Vector3.Transform(groundVelocity, rotation);
        g.Y = 0f;
        return g + Vector3.Transform(flightVelocity, rotation);
    }

    void ApplyRootMotion(float dt)
    {
        velocity = WorldRootVelocity(transform.rotation);
        deltaPosition = velocity * dt;
        if (applyRootMotion && !HasBody() && deltaPosition != Vector3.Zero)
            transform.position += deltaPosition;
    }

    void ClearRootMotion()
    {
        groundVelocity = flightVelocity = Vector3.Zero;
        flightShare = 0f;
        velocity = deltaPosition = Vector3.Zero;
    }

    void WritePose()
    {
        for (int j = 0; j < joints.Length; j++)
        {
            var t = joints[j];
            if (t.destroyed) continue;
            // Unchanged values are not written, so a still pose does not dirty the hierarchy.
            if (writesRotation[j] && t.localRotation != poseRotation[j]) t.localRotation = poseRotation[j];
            if (writesPosition[j] && t.localPosition != posePosition[j]) t.localPosition = posePosition[j];
        }
    }

    // ---- IK pass ----

    /// <summary>Where the look-at aims, in the world. Only during OnAnimatorIK.</summary>
    public void SetLookAtPosition(Vector3 lookAtPosition)
    {
        if (!CheckIKPass("SetLookAtPosition")) return;
        if (!float.IsFinite(lookAtPosition.X) || !float.IsFinite(lookAtPosition.Y) || !float.IsFinite(lookAtPosition.Z))
        {
            WarnOnce(8, 0, $"Animator on {gameObject.name}: non-finite look-at position ignored");
            return;
        }
        this.lookAtPosition = lookAtPosition;
    }

    /// <summary>How strongly the look-at turns the joints, each 0 … 1: <paramref name="weight"/> scales
    /// the rest; <paramref name="clampWeight"/> limits the look to 180° × (1 − clamp) off the body's facing.
    /// Only during OnAnimatorIK; it is cleared before each pass.</summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        if (!CheckIKPass("SetLookAtWeight")) return;
        static float W(float v) => float.IsFinite(v) ? Mathx.Clamp01(v) : 0f;
        lookAtWeight = W(weight);
        lookAtBodyWeight = W(bodyWeight);
        lookAtHeadWeight = W(headWeight);
        lookAtEyesWeight = W(eyesWeight);
        lookAtClampWeight = W(clampWeight);
    }

    bool CheckIKPass(string what)
    {
        if (inIKPass) return true;
        WarnOnce(7, StringToHash(what), $"Animator on {gameObject.name}: {what} outside OnAnimatorIK has no effect");
        return false;
    }

    void RunIKPass()
    {
        var layers = plan!.layers;
        bool any = false;
        for (int li = 0; li < layers.Length; li++) any |= layers[li].source.iKPass;
        if (!any) return;
        lookAtWeight = 0f;
        inIKPass = true;
        try
        {
            var comps = gameObject.components;
            for (int li = 0; li < layers.Length; li++)
            {
                if (!layers[li].source.iKPass) continue;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is Behaviour b && b.Has(Callbacks.OnAnimatorIK) && b.enableCalled && b.started && !b.destroyed)
                        b.CallOnAnimatorIK(li);
            }
        }
        finally { inIKPass = false; }
        if (lookAtWeight > 0f) ApplyLookAt();
    }

    void BindLookAt()
    {
        lookAtBound = true;
        int Find(string jointName)
        {
            if (string.IsNullOrEmpty(jointName)) return -1;
            var t = transform.FindDeep(jointName);
            if (t is null)
            {
                Log.Warning($"Animator on {gameObject.name}: no joint '{jointName}' for the look-at");
                return -1;
            }
            return JoinJoint(t);
        }
        lookAtHeadJoint = Find(lookAtHead);
        lookAtBodyJoints = (lookAtBody ?? []).Select(Find).Where(j => j >= 0).ToArray();
        lookAtEyeJoints = (lookAtEyes ?? []).Select(Find).Where(j => j >= 0).ToArray();
    }

    void ApplyLookAt()
    {
        if (!lookAtBound) BindLookAt();
        var head = lookAtHeadJoint >= 0 ? joints[lookAtHeadJoint] : lookAtBodyJoints.Length > 0 ? joints[lookAtBodyJoints[^1]] : null;
        if (head is null) return;

        // Aim from the head, at most the clamp's angle away from where the body faces.
        var from = head.position;
        var dir = lookAtPosition - from;
        if (dir.LengthSquared() < 1e-10f) return;
        float maxAngle = 180f * (1f - lookAtClampWeight);
        var facing = transform.forward;
        float off = Mathx.Angle(facing, dir);
        if (off > maxAngle)
        {
            if (maxAngle <= 0f) return;
            dir = Mathx.Slerp(facing * dir.Length(), dir, maxAngle / off);
        }
        var target = from + dir;

        float body = lookAtWeight * lookAtBodyWeight;
        if (body > 0f && lookAtBodyJoints.Length > 0)
        {
            // The chain shares the turn: each joint takes an equal part, and the parts add up along it.
            var turn = Mathx.FromToRotation(head.forward, target - head.position);
            var part = Quaternion.Slerp(Quaternion.Identity, turn, body / lookAtBodyJoints.Length);
            foreach (int j in lookAtBodyJoints) joints[j].rotation = part * joints[j].rotation;
        }
        if (lookAtHeadJoint >= 0) TurnToward(joints[lookAtHeadJoint], target, lookAtWeight * lookAtHeadWeight);
        foreach (int j in lookAtEyeJoints) TurnToward(joints[j], target, lookAtWeight * lookAtEyesWeight);
    }

    static void TurnToward(Transform joint, Vector3 target, float weight)
    {
        if (weight <= 0f) return;
        var d = target - joint.position;
        if (d.LengthSquared() < 1e-10f) return;
        var turn = Mathx.FromToRotation(joint.forward, d);
        joint.rotation = Quaternion.Slerp(Quaternion.Identity, turn, weight) * joint.rotation;
    }

    /// <summary>Root motion into a rigid body, before each physics step and for the body's rotation
    /// at that moment (behaviours may have turned it in FixedUpdate). A dynamic body gets the velocity:
    /// ground clips leave its vertical part to gravity and jumps, flight clips set it too, and a blend
    /// of both shares it. A kinematic body is moved to where that velocity takes it.</summary>
    internal void StepRootMotion(float dt)
    {
        if (!applyRootMotion || plan is null) return;
        var rb = Body();
        if (rb is null) return;
        var v = WorldRootVelocity(transform.rotation);
        if (rb.isKinematic)
        {
            if (v != Vector3.Zero) rb.MovePosition(rb.position + v * dt);
            return;
        }
        float keep = 1f - Mathx.Clamp01(flightShare);
        rb.velocity = new Vector3(v.X, keep * rb.velocity.Y + v.Y, v.Z);
    }

    Rigidbody? Body()
    {
        if (body is null || body.destroyed) body = GetComponent<Rigidbody>();
        return body;
    }

    bool HasBody() => Body() is not null;
}
