namespace RotorMech.Engine.Physics;

/// <summary>Base of the collider shapes. The physics layer fills in the rest.</summary>
public abstract partial class Collider : Behaviour
{
    public bool isTrigger;
}

/// <summary>A contact between two colliders, as told to each side.</summary>
public sealed partial class Collision
{
    public Collider collider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}
