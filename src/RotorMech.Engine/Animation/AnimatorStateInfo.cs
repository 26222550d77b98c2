namespace RotorMech.Engine.Animation;

/// <summary>
/// What a layer plays: the state's name ids, its tag, and how far it has played. The integer part
/// of <see cref="normalizedTime"/> counts the loops done; a clip that does not loop keeps counting
/// past 1 while it holds its last pose.
/// </summary>
public readonly struct AnimatorStateInfo
{
    readonly bool valid;

    public int shortNameHash { get; }
    /// <summary>Id of "Layer.State".</summary>
    public int fullPathHash { get; }
    public int tagHash { get; }
    public float normalizedTime { get; }
    /// <summary>Seconds of one play-through at speed 1 (a blend tree's blended length).</summary>
    public float length { get; }
    public float speed { get; }
    public bool loop { get; }

    internal AnimatorStateInfo(int shortNameHash, int fullPathHash, int tagHash, float normalizedTime, float length, float speed, bool loop)
    {
        valid = true;
        this.shortNameHash = shortNameHash;
        this.fullPathHash = fullPathHash;
        this.tagHash = tagHash;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.loop = loop;
    }

    /// <summary>True for the state's own name or for "Layer.State".</summary>
    public bool IsName(string name)
    {
        if (!valid || name is null) return false;
        int h = Animator.StringToHash(name);
        return h == shortNameHash || h == fullPathHash;
    }

    public bool IsTag(string tag) => valid && tag is not null && Animator.StringToHash(tag) == tagHash;
}
