using RotorMech.Engine;

namespace RotorMech.Game.Player;

/// <summary>The low-altitude warning: <see cref="warning"/> shows while its carrier flies below
/// <see cref="WarningHeight"/>.</summary>
public class GroundDistance : Behaviour
{
    public GameObject? warning;

    public const float WarningHeight = 40f;

    protected override void Update()
    {
        if (warning == null) return;
        bool low = transform.position.Y < WarningHeight;
        if (warning.activeSelf != low) warning.SetActive(low);
    }

    // A hidden carrier (the helicopter turned back into the robot) warns of nothing.
    protected override void OnDisable()
    {
        if (warning != null) warning.SetActive(false);
    }
}
