using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Input;

namespace RotorMech.Game.Player;

/// <summary>
/// The camera that orbits the robot on foot and in robot flight. The look pad and the mouse turn it; the
/// behaviours ask for offsets, field of view and an upper pitch limit, and the camera eases toward
/// them. It pulls in toward the robot when scenery would hide it. Runs after all frame updates so
/// that it sees the robot's final pose of the frame.
/// </summary>
public class ThirdPersonOrbitCam : Behaviour
{
    public Transform? player;
    public Vector3 pivotOffset = new(0f, 1f, 0f);
    public Vector3 camOffset = new(0f, 0.7f, -3f);
    public float smooth = 10f;
    public float DampTime = 5f;
    public float horizontalAimingSpeed = 400f;
    public float verticalAimingSpeed = 400f;
    public float maxVerticalAngle = 30f;
    public float minVerticalAngle = -60f;

    internal float angleH;
    internal float angleV;
    public float tempAngleH;
    public float tempAngleV;
    internal Transform cam = null!;
    internal Vector3 relCameraPos;
    internal float relCameraPosMag;
    internal Vector3 smoothPivotOffset;
    internal Vector3 smoothCamOffset;
    internal Vector3 targetPivotOffset;
    internal Vector3 targetCamOffset;
    internal float defaultFOV;
    internal float targetFOV;
    internal float targetMaxVerticalAngle;

    /// <summary>The camera offset the wall check settled on in the last frame (before easing).</summary>
    internal Vector3 lastNoCollisionOffset;

    readonly CameraView view = new();
    readonly OrbitSightLine sight = new();
    readonly OrbitSettleMemo memo = new();

    /// <summary>How much room the camera needs around it: a little more than its near plane.</summary>
    const float CameraRadius = 0.15f;

    protected override void Awake()
    {
        cam = transform;
        view.Bind(gameObject);
        if (player == null)
            Log.Error($"ThirdPersonOrbitCam on {gameObject.name} has no player to follow");
        else
        {
            cam.position = player.position + pivotOffset + camOffset;
            cam.rotation = Quaternion.Identity;
            relCameraPos = cam.position - player.position;
            relCameraPosMag = relCameraPos.Length() - 0.5f;
        }

        smoothPivotOffset = pivotOffset;
        smoothCamOffset = camOffset;
        defaultFOV = view.fieldOfView;
        targetFOV = defaultFOV;
        targetPivotOffset = pivotOffset;
        targetCamOffset = camOffset;
        targetMaxVerticalAngle = maxVerticalAngle;
    }

    protected override void LateUpdate()
    {
        if (player == null) return;
        float dt = Time.deltaTime;

        tempAngleH += Mathx.Clamp(VirtualInput.GetAxis("Mouse X"), -1f, 1f) * horizontalAimingSpeed * dt;
        tempAngleV += Mathx.Clamp(VirtualInput.GetAxis("Mouse Y"), -1f, 1f) * verticalAimingSpeed * dt;
        // The mouse is no look pad: every pixel it travels turns the goals, however fast it moves.
        var mouseTurn = PointerLook.Turn();
        tempAngleH += mouseTurn.X;
        tempAngleV += mouseTurn.Y;
        tempAngleV = Mathx.Clamp(tempAngleV, minVerticalAngle, targetMaxVerticalAngle);

        angleH = Mathx.Lerp(angleH, tempAngleH, DampTime * dt);
        angleV = Mathx.Lerp(angleV, tempAngleV, DampTime * dt);

        var camYRotation = Mathx.Euler(0f, angleH, 0f);
        var aimRotation = Mathx.Euler(-angleV, angleH, 0f);
        cam.rotation = aimRotation;

        view.fieldOfView = Mathx.Lerp(view.fieldOfView, targetFOV, dt);

        // The robot as drawn this frame, so that the camera moves with the picture on every frame.
        var playerPos = player.drawnPosition;
        var baseTempPosition = playerPos + Vector3.Transform(targetPivotOffset, camYRotation);
        var noCollisionOffset = targetCamOffset;
        if (targetCamOffset.Z <= 0f)
        {
            // A robot standing still under a still view among still scenery gets last frame's answer.
            bool still = memo.Still(new OrbitSettleMemo.Inputs(playerPos, aimRotation, baseTempPosition, targetPivotOffset, targetCamOffset, sight.EyeHeight(player), relCameraPosMag));
            if (still && memo.TryReuse(out var reused)) noCollisionOffset = reused;
            else
            {
                (noCollisionOffset.X, noCollisionOffset.Z) = Settle(baseTempPosition, aimRotation);
                if (still) memo.Store(noCollisionOffset);
            }
        }
        lastNoCollisionOffset = noCollisionOffset;

        smoothPivotOffset = Mathx.Lerp(smoothPivotOffset, targetPivotOffset, smooth * dt);
        smoothCamOffset = Mathx.Lerp(smoothCamOffset, noCollisionOffset, smooth * dt);

        cam.position = playerPos + Vector3.Transform(smoothPivotOffset, camYRotation) + Vector3.Transform(smoothCamOffset, aimRotation);
    }

    /// <summary>How many steps the shoulder offset comes in by when a wall is in the way.</summary>
    const int ShoulderSteps = 4;

    /// <summary>The shoulder and distance offsets the wall check settles on.</summary>
    (float x, float z) Settle(Vector3 baseTempPosition, Quaternion aimRotation)
    {
        float z = SettleZ(baseTempPosition, aimRotation, targetCamOffset.X, out bool clear);
        // Beside a wall the shoulder offset alone can put every spot of the loop inside it:
        // bring the shoulder in, in steps, until the spot the loop settles on is clear.
        // A wall right behind is no shoulder's doing: then nothing changes.
        float x = targetCamOffset.X;
        if (x != 0f && !clear && InsideScenery(baseTempPosition, aimRotation, x, z))
        {
            for (int i = 1; i <= ShoulderSteps; i++)
            {
                float nx = targetCamOffset.X * (1f - i / (float)ShoulderSteps);
                float nz = SettleZ(baseTempPosition, aimRotation, nx, out bool nclear);
                if (!nclear && InsideScenery(baseTempPosition, aimRotation, nx, nz)) continue;
                (x, z) = (nx, nz);
                break;
            }
        }
        return (x, z);
    }

    /// <summary>The candidate loop: from the wanted distance behind, half a metre nearer each time,
    /// the first spot that sees the robot both ways (the pivot itself at the last).
    /// <paramref name="clear"/>: the spot returned passed the check, so it is not inside scenery.</summary>
    float SettleZ(Vector3 baseTempPosition, Quaternion aimRotation, float x, out bool clear)
    {
        float z = targetCamOffset.Z;
        while (true)
        {
            var candidate = baseTempPosition + Vector3.Transform(new Vector3(x, targetCamOffset.Y, z), aimRotation);
            clear = DoubleViewingPosCheck(candidate, MathF.Abs(z));
            if (clear || z == 0f) break;
            // Never past the pivot: the last z tested stays.
            if (z + 0.5f > 0f) break;
            z += 0.5f;
        }
        return z;
    }

    bool InsideScenery(Vector3 baseTempPosition, Quaternion aimRotation, float x, float z) =>
        sight.InsideSolid(baseTempPosition + Vector3.Transform(new Vector3(x, targetCamOffset.Y, z), aimRotation), CameraRadius, player!, transform);

    // ---- goals ----

    public void SetTargetOffsets(Vector3 newPivotOffset, Vector3 newCamOffset)
    {
        targetPivotOffset = newPivotOffset;
        targetCamOffset = newCamOffset;
    }

    public void ResetTargetOffsets()
    {
        targetPivotOffset = pivotOffset;
        targetCamOffset = camOffset;
    }

    public void SetYCamOffset(float y) => targetCamOffset.Y = y;
    public void SetFOV(float customFOV) => targetFOV = customFOV;
    public void ResetFOV() => targetFOV = defaultFOV;
    /// <summary>The player's field of view: where the view rests when no behaviour asks for another.</summary>
    public void SetDefaultFOV(float fov)
    {
        bool resting = targetFOV == defaultFOV;
        defaultFOV = fov;
        if (resting) targetFOV = fov;
    }
    public void SetMaxVerticalAngle(float angle) => targetMaxVerticalAngle = angle;
    public void ResetMaxVerticalAngle() => targetMaxVerticalAngle = maxVerticalAngle;

    /// <summary>Swings the yaw goal by the angle between <paramref name="temp"/> and this camera
    /// (always as a positive turn): after the helicopter form hands back to the robot.</summary>
    public void ChangeQuaternionDir(Transform? temp)
    {
        if (temp == null) return;
        tempAngleH += Mathx.Angle(temp.rotation, (cam ?? transform).rotation);
    }

    public float getCurrentPivotMagnitude(Vector3 finalPivotOffset) => (finalPivotOffset - smoothPivotOffset).Length();

    /// <summary>The field of view the camera shows now.</summary>
    public float fieldOfView => view.fieldOfView;

    // ---- visibility ----

    internal bool DoubleViewingPosCheck(Vector3 checkPos, float offset)
    {
        float playerFocusHeight = sight.EyeHeight(player!);
        return ViewingPosCheck(checkPos, playerFocusHeight) && ReverseViewingPosCheck(checkPos, playerFocusHeight, offset)
            // Both rays pass when the spot lies inside a thick wall; the camera must not stand there.
            && !sight.InsideSolid(checkPos, CameraRadius, player!, transform);
    }

    internal bool ViewingPosCheck(Vector3 checkPos, float deltaPlayerHeight)
    {
        var target = player!.drawnPosition + Vector3.UnitY * deltaPlayerHeight;
        return !sight.Blocked(checkPos, target - checkPos, relCameraPosMag, player, null);
    }

    internal bool ReverseViewingPosCheck(Vector3 checkPos, float deltaPlayerHeight, float maxDistance)
    {
        var playerPos = player!.drawnPosition;
        var origin = playerPos + Vector3.UnitY * deltaPlayerHeight;
        return !sight.Blocked(origin, checkPos - playerPos, maxDistance, player, transform);
    }
}
