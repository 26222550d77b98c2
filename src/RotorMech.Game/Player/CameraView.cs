using RotorMech.Engine;

namespace RotorMech.Game.Player;

/// <summary>The field of view of the camera a rig carries (on the rig itself or a child).</summary>
internal sealed class CameraView
{
    float fov = 60f;

    public void Bind(GameObject rig) { }

    public float fieldOfView
    {
        get => fov;
        set => fov = value;
    }
}
