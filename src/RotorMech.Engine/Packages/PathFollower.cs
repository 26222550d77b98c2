using System.Numerics;

namespace RotorMech.Engine.Packages;

/// <summary>
/// Moves its object along a path of points at a speed, facing where it goes. It can pause (for a
/// while, or until resumed), resume and stop for good.
/// </summary>
public sealed class PathFollower : Behaviour
{
    public List<Vector3> waypoints = new();
    /// <summary>Metres per second of scaled game time.</summary>
    public float speed = 3f;
    public bool loop = true;
    /// <summary>Degrees per second toward the direction of travel; 0 turns at once.</summary>
    public float turnSpeed = 360f;
    public bool faceDirection = true;
    /// <summary>Start from the first point on scene start (else from where the object stands).</summary>
    public bool snapToStart;

    int target;
    float resumeAt = -1f;

    public bool isPaused { get; private set; }
    public bool isStopped { get; private set; }
    public bool isFinished { get; private set; }
    public int currentWaypoint => target;

    public event Action<int>? waypointReached;

    protected override void Start()
    {
        if (snapToStart && waypoints.Count > 0) transform.position = waypoints[0];
        if (snapToStart && waypoints.Count > 1) target = 1;
    }

    /// <summary>Holds still; with <paramref name="seconds"/> > 0 it goes on by itself after that long.</summary>
    public void Pause(float seconds = 0f)
    {
        if (isStopped) return;
        isPaused = true;
        resumeAt = seconds > 0f ? Time.time + seconds : -1f;
    }

    public void Resume()
    {
        if (isStopped) return;
        isPaused = false;
        resumeAt = -1f;
    }

    /// <summary>Ends the walk for good; resume does nothing afterwards.</summary>
    public void Stop()
    {
        isStopped = true;
        isPaused = false;
    }

    protected override void Update()
    {
        if (isStopped || isFinished || waypoints.Count == 0) return;
        if (isPaused)
        {
            if (resumeAt < 0f || Time.time < resumeAt) return;
            Resume();
        }
        float step = speed * Time.deltaTime;
        var pos = transform.position;
        // Several points may be passed in one long frame.
        for (int guard = 0; guard < waypoints.Count + 1 && step > 0f; guard++)
        {
            var goal = waypoints[target];
            var d = goal - pos;
            float dist = d.Length();
            if (dist > step)
            {
                pos += d / dist * step;
                Face(d);
                break;
            }
            pos = goal;
            step -= dist;
            waypointReached?.Invoke(target);
            if (target + 1 < waypoints.Count) target++;
            else if (loop) target = 0;
            else { isFinished = true; break; }
        }
        transform.position = pos;
    }

    void Face(Vector3 dir)
    {
        if (!faceDirection) return;
        dir.Y = 0f;
        if (dir.LengthSquared() < 1e-8f) return;
        var want = Mathx.LookRotation(dir, Vector3.UnitY);
        transform.rotation = turnSpeed <= 0f ? want : Mathx.RotateTowards(transform.rotation, want, turnSpeed * Time.deltaTime);
    }
}
