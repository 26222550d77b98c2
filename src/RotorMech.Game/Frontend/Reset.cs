using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Input;

namespace RotorMech.Game.Frontend;

/// <summary>Puts the object back where it stood when its scene started when R is released.</summary>
public sealed class Reset : Behaviour
{
    public Vector3 startPos;
    public Quaternion startRot = Quaternion.Identity;

    protected override void Start()
    {
        startPos = transform.position;
        startRot = transform.rotation;
    }

    protected override void Update()
    {
        if (Input.GetKeyUp(KeyCode.R)) transform.SetPositionAndRotation(startPos, startRot);
    }
}
