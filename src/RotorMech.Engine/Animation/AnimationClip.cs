using System.Numerics;

namespace RotorMech.Engine.Animation;

/// <summary>How a clip's root velocity reaches a rigid body.</summary>
public enum RootMotionKind
{
    /// <summary>Walking and running: the clip drives the horizontal velocity only; gravity and
    /// jump impulses keep the vertical one.</summary>
    Ground,
    /// <summary>Flying: the clip drives the whole velocity.</summary>
    Flight,
}

/// <summary>What a state plays: a clip, or a blend tree of clips.</summary>
public abstract class Motion
{
    public string name { get; }

    // Controllers whose states play this motion: told when it changes, so their animators rebuild.
    internal readonly List<AnimatorController> owners = new();

    protected Motion(string name) { this.name = name ?? throw new ArgumentNullException(nameof(name)); }

    internal virtual void AddOwner(AnimatorController controller)
    {
        if (!owners.Contains(controller)) owners.Add(controller);
    }

    internal void NotifyOwners()
    {
        foreach (var o in owners) o.Changed();
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}

/// <summary>
/// A clip built in code: key frames for the local rotation and position of named joints (child
/// transforms of the animated model), and optionally a root velocity in the body's own frame
/// (x right, y up, z forward) that moves the body while the clip plays.
/// </summary>
public sealed class AnimationClip : Motion
{
    internal readonly List<RotationTrack> rotationTracks = new();
    internal readonly List<PositionTrack> positionTracks = new();

    /// <summary>Seconds of one play-through.</summary>
    public float length { get; }

    /// <summary>A looping clip starts over at its end; one that does not holds its last pose.
    /// A looping clip should key its first pose again at its end.</summary>
    public bool loop { get; }

    /// <summary>Metres per second in the body's frame, at playback speed 1.</summary>
    public Vector3 rootVelocity { get; private set; }

    public RootMotionKind rootMotionKind { get; private set; }

    public AnimationClip(string name, float length = 1f, bool loop = false) : base(name)
    {
        if (!float.IsFinite(length) || length <= 0f)
            throw new ArgumentOutOfRangeException(nameof(length), length, $"clip '{name}' needs a positive length");
        this.length = length;
        this.loop = loop;
    }

    public IReadOnlyCollection<string> animatedJoints =>
        rotationTracks.Select(t => t.joint).Concat(positionTracks.Select(t => t.joint)).Distinct().ToArray();

    /// <summary>Keys a joint's local rotation, as Euler angles in degrees.</summary>
    public AnimationClip Rotate(string joint, params (float time, Vector3 euler)[] keys)
    {
        var q = new (float, Quaternion)[keys.Length];
        for (int i = 0; i < keys.Length; i++) q[i] = (keys[i].time, Mathx.Euler(keys[i].euler));
        return Rotate(joint, q);
    }

    /// <summary>Keys a joint's local rotation.</summary>
    public AnimationClip Rotate(string joint, params (float time, Quaternion rotation)[] keys)
    {
        foreach (var (_, r) in keys)
            if (!float.IsFinite(r.X) || !float.IsFinite(r.Y) || !float.IsFinite(r.Z) || !float.IsFinite(r.W) || r.LengthSquared() < 1e-12f)
                throw new ArgumentException($"clip '{name}': joint '{joint}' has an invalid rotation key", nameof(keys));
        var times = CheckedTimes(name, length, joint, keys);
        CheckNew(rotationTracks, joint);
        rotationTracks.Add(new RotationTrack(joint, times, keys.Select(k => Quaternion.Normalize(k.rotation)).ToArray()));
        NotifyOwners();
        return this;
    }

    /// <summary>Keys a joint's local position.</summary>
    public AnimationClip Move(string joint, params (float time, Vector3 position)[] keys)
    {
        foreach (var (_, p) in keys)
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                throw new ArgumentException($"clip '{name}': joint '{joint}' has a non-finite position key", nameof(keys));
        var times = CheckedTimes(name, length, joint, keys);
        CheckNew(positionTracks, joint);
        positionTracks.Add(new PositionTrack(joint, times, keys.Select(k => k.position).ToArray()));
        NotifyOwners();
        return this;
    }

    /// <summary>Gives the clip a root velocity (m/s in the body's frame).</summary>
    public AnimationClip WithRootMotion(Vector3 velocity, RootMotionKind kind = RootMotionKind.Ground)
    {
        if (!float.IsFinite(velocity.X) || !float.IsFinite(velocity.Y) || !float.IsFinite(velocity.Z))
            throw new ArgumentException($"clip '{name}': non-finite root velocity", nameof(velocity));
        rootVelocity = velocity;
        rootMotionKind = kind;
        return this; // read live: no rebuild needed
    }

    /// <summary>The same motion played backwards, e.g. a morph and its undoing.</summary>
    public AnimationClip Reversed(string reversedName)
    {
        var r = new AnimationClip(reversedName, length, loop).WithRootMotion(-rootVelocity, rootMotionKind);
        foreach (var t in rotationTracks) r.rotationTracks.Add(t.Reversed(length));
        foreach (var t in positionTracks) r.positionTracks.Add(t.Reversed(length));
        return r;
    }

    /// <summary>The local rotation this clip gives <paramref name="joint"/> at <paramref name="time"/>
    /// seconds, or null when it does not animate that joint's rotation.</summary>
    public Quaternion? SampleRotation(string joint, float time)
    {
        foreach (var t in rotationTracks) if (t.joint == joint) return t.Sample(LocalTime(time / length));
        return null;
    }

    public Vector3? SamplePosition(string joint, float time)
    {
        foreach (var t in positionTracks) if (t.joint == joint) return t.Sample(LocalTime(time / length));
        return null;
    }

    /// <summary>Seconds into the clip for a state's normalised time.</summary>
    internal float LocalTime(float normalizedTime)
    {
        if (loop)
        {
            float f = normalizedTime - MathF.Floor(normalizedTime);
            return f * length;
        }
        return Mathx.Clamp01(normalizedTime) * length;
    }

    static float[] CheckedTimes<T>(string clip, float length, string joint, (float time, T value)[] keys)
    {
        ArgumentException.ThrowIfNullOrEmpty(joint);
        if (keys.Length == 0) throw new ArgumentException($"clip '{clip}': joint '{joint}' needs at least one key", nameof(keys));
        var times = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            float t = keys[i].time;
            if (!float.IsFinite(t) || t < 0f || t > length + 1e-5f)
                throw new ArgumentException($"clip '{clip}': key time {t} of joint '{joint}' is outside 0 … {length}", nameof(keys));
            if (i > 0 && t <= times[i - 1])
                throw new ArgumentException($"clip '{clip}': key times of joint '{joint}' must increase", nameof(keys));
            times[i] = t;
        }
        return times;
    }

    void CheckNew(IEnumerable<Track> tracks, string joint)
    {
        if (tracks.Any(x => x.joint == joint))
            throw new ArgumentException($"clip '{name}' already keys joint '{joint}'", nameof(joint));
    }
}

/// <summary>Key times of one joint property; the values live in the typed tracks below.</summary>
internal abstract class Track(string joint, float[] times)
{
    public readonly string joint = joint;
    public readonly float[] times = times;

    /// <summary>The keys around <paramref name="t"/> and the fraction between them.</summary>
    protected void Locate(float t, out int a, out int b, out float f)
    {
        int n = times.Length;
        if (n == 1 || t <= times[0]) { a = b = 0; f = 0f; return; }
        if (t >= times[n - 1]) { a = b = n - 1; f = 0f; return; }
        int i = Array.BinarySearch(times, t);
        if (i >= 0) { a = b = i; f = 0f; return; }
        b = ~i;
        a = b - 1;
        f = (t - times[a]) / (times[b] - times[a]);
    }

    protected float[] ReversedTimes(float length)
    {
        int n = times.Length;
        var rt = new float[n];
        for (int i = 0; i < n; i++) rt[i] = MathF.Max(0f, length - times[n - 1 - i]);
        return rt;
    }
}

internal sealed class RotationTrack(string joint, float[] times, Quaternion[] values) : Track(joint, times)
{
    public readonly Quaternion[] values = values;

    public Quaternion Sample(float t)
    {
        Locate(t, out int a, out int b, out float f);
        return a == b ? values[a] : Quaternion.Slerp(values[a], values[b], f);
    }

    public RotationTrack Reversed(float length) => new(joint, ReversedTimes(length), values.Reverse().ToArray());
}

internal sealed class PositionTrack(string joint, float[] times, Vector3[] values) : Track(joint, times)
{
    public readonly Vector3[] values = values;

    public Vector3 Sample(float t)
    {
        Locate(t, out int a, out int b, out float f);
        return a == b ? values[a] : Vector3.Lerp(values[a], values[b], f);
    }

    public PositionTrack Reversed(float length) => new(joint, ReversedTimes(length), values.Reverse().ToArray());
}
