using System.Numerics;

namespace RotorMech.Engine.Animation;

public enum BlendTreeType
{
    /// <summary>Children on a line of thresholds of one parameter; the two around the value blend linearly.</summary>
    Simple1D,
    /// <summary>Children at points of a plane of two parameters, blended by gradient bands (any layout).</summary>
    FreeformCartesian2D,
}

/// <summary>One child of a blend tree: a clip or another tree, at a threshold (1D) or a point (2D).</summary>
public readonly record struct ChildMotion(Motion motion, float threshold, Vector2 position);

/// <summary>
/// Blends its children by parameter values: poses, root velocities and lengths alike. All
/// children play in step (the same normalised time), so a walk and a run keep their feet together.
/// </summary>
public sealed class BlendTree : Motion
{
    internal readonly List<ChildMotion> children = new();

    public BlendTreeType blendType { get; }
    public string blendParameter { get; }
    /// <summary>The second parameter of a 2D tree (null for 1D).</summary>
    public string? blendParameterY { get; }

    public IReadOnlyList<ChildMotion> Children => children;

    /// <summary>A 1D tree on <paramref name="parameter"/>.</summary>
    public BlendTree(string name, string parameter) : base(name)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        blendType = BlendTreeType.Simple1D;
        blendParameter = parameter;
    }

    /// <summary>A 2D tree on <paramref name="parameterX"/> and <paramref name="parameterY"/>.</summary>
    public BlendTree(string name, string parameterX, string parameterY) : base(name)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameterX);
        ArgumentException.ThrowIfNullOrEmpty(parameterY);
        blendType = BlendTreeType.FreeformCartesian2D;
        blendParameter = parameterX;
        blendParameterY = parameterY;
    }

    public BlendTree AddChild(Motion motion, float threshold)
    {
        ArgumentNullException.ThrowIfNull(motion);
        if (blendType != BlendTreeType.Simple1D) throw new InvalidOperationException($"blend tree '{name}' is 2D: give its children a point");
        CheckNoCycle(motion);
        if (!float.IsFinite(threshold)) throw new ArgumentOutOfRangeException(nameof(threshold), threshold, "threshold must be finite");
        children.Add(new ChildMotion(motion, threshold, default));
        foreach (var o in owners) motion.AddOwner(o);
        NotifyOwners();
        return this;
    }

    public BlendTree AddChild(Motion motion, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(motion);
        if (blendType != BlendTreeType.FreeformCartesian2D) throw new InvalidOperationException($"blend tree '{name}' is 1D: give its children a threshold");
        CheckNoCycle(motion);
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) throw new ArgumentOutOfRangeException(nameof(position), position, "position must be finite");
        children.Add(new ChildMotion(motion, 0f, position));
        foreach (var o in owners) motion.AddOwner(o);
        NotifyOwners();
        return this;
    }

    void CheckNoCycle(Motion motion)
    {
        if (motion is BlendTree t && (t == this || t.Contains(this)))
            throw new ArgumentException($"blend tree '{name}' cannot contain itself", nameof(motion));
    }

    bool Contains(BlendTree tree)
    {
        foreach (var c in children)
            if (c.motion is BlendTree t && (t == tree || t.Contains(tree))) return true;
        return false;
    }

    internal override void AddOwner(AnimatorController controller)
    {
        base.AddOwner(controller);
        foreach (var c in children) c.motion.AddOwner(controller);
    }
}
