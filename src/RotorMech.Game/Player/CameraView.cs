using RotorMech.Engine;
using RotorMech.Engine.Rendering;

namespace RotorMech.Game.Player;

/// <summary>The field of view of the camera a rig carries (on the rig itself or a child). A rig
/// without a camera keeps the value to itself, so the easing still works headless.</summary>
internal sealed class CameraView
{
    Camera? camera;
    float fov = 60f;

    public void Bind(GameObject rig) => camera = rig.GetComponentInChildren<Camera>(includeInactive: true);

    public float fieldOfView
    {
        get => camera != null ? camera.fieldOfView : fov;
        set
        {
            if (camera != null) camera.fieldOfView = value;
            else fov = value;
        }
    }
}
