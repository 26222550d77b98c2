using RotorMech.Engine;

namespace RotorMech.Game.Player;

// The game's own lower-case name for this component.
#pragma warning disable CS8981

/// <summary>Turns its object toward <see cref="Target"/> every frame.</summary>
public class lookat : Behaviour
{
    public Transform? Target;
    internal Transform? Self;

    protected override void Start()
    {
        Log.Info(gameObject.name);
        Self = transform;
    }

    protected override void Update()
    {
        if (Self != null && Target != null) Self.LookAt(Target.position);
    }
}
