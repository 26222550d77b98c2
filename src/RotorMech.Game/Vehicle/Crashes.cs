using System.Numerics;
using System.Collections;
using RotorMech.Engine;
using RotorMech.Engine.Physics;
using RotorMech.Game.Combat;
using RotorMech.Game.State;

namespace RotorMech.Game.Vehicle;

/// <summary>The tags of what the player's two forms may not touch.</summary>
public static class LoseTags
{
    /// <summary>Scenery a helicopter crashes into.</summary>
    public const string Scene = "Scene";
    /// <summary>A losing surface or zone.</summary>
    public const string GameLose = "GameLoseTag";
    public const string Water = "Water";
}

/// <summary>On the helicopter form: a crash into scenery, or flying into a losing zone, loses the
/// level and shows the crash (the helicopter's last child).</summary>
public class JetCollision : Behaviour
{
    /// <summary>The form is a wreck (crashed or shot down). Its other colliders and the falling
    /// wreck keep touching scenery and zones; those contacts are the same crash, not new losses.</summary>
    public bool Wrecked { get; private set; }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.CompareTag(LoseTags.Scene)) Crash();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag(LoseTags.GameLose)) Crash();
    }

    /// <summary>Switches on the helicopter's last child: the burning wreck.</summary>
    public void ShowWreck()
    {
        Wrecked = true;
        if (transform.childCount > 0) transform.GetChild(transform.childCount - 1).gameObject.SetActive(true);
    }

    void Crash()
    {
        if (Wrecked) return;
        ShowWreck();
        var gm = GameManager.Instance;
        gm.GameLoose(0);
        gm.HideUI = true;
    }
}

/// <summary>On the robot: a losing surface or zone, or water, loses the level.</summary>
public class PlayerCollision : Behaviour
{
    static readonly Collider[] found = new Collider[32];

    /// <summary>This robot has lost the level already: wading on through the water or the zone, or
    /// a dead robot falling into either, is still that one loss.</summary>
    public bool Lost { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag(LoseTags.GameLose) && BodyTouches(other)) Lose(hideUI: false);
    }

    void Lose(bool hideUI)
    {
        var gm = GameManager.Instance;
        if (!Lost)
        {
            Lost = true;
            // Its death has reported the loss already.
            if (GetComponent<DamageManager>() is not { IsDead: true }) gm.GameLoose(0);
        }
        if (hideUI) gm.HideUI = true;
    }

    /// <summary>Whether the robot's body itself is in <paramref name="zone"/>: its own trigger
    /// volumes (the sonar's growing sphere) report what they meet to it as well.</summary>
    bool BodyTouches(Collider zone)
    {
        var capsule = GetComponent<CapsuleCollider>();
        if (capsule == null || !capsule.enabled) return true;
        var b = capsule.bounds;
        float r = MathF.Min(capsule.radius, b.extents.Y);
        float bottom = b.min.Y + r, top = b.max.Y - r;
        for (int i = 0; i < 3; i++)
        {
            var at = new Vector3(b.center.X, bottom + (top - bottom) * i / 2f, b.center.Z);
            int n = Physics.OverlapSphereNonAlloc(at, r, found, Physics.AllLayers, QueryTriggerInteraction.Collide);
            bool touches = false;
            for (int k = 0; k < n && !touches; k++) touches = found[k] == zone;
            // The shared buffer keeps no colliders: they would outlive their scene.
            Array.Clear(found, 0, n);
            if (touches) return true;
        }
        return false;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.gameObject;
        if (other.CompareTag(LoseTags.GameLose)) Lose(hideUI: false);
        if (other.CompareTag(LoseTags.Water)) Lose(hideUI: true);
    }
}

/// <summary>Rights its object some seconds after it tipped too far, keeping its heading.</summary>
public class FigitReset : Behaviour
{
    public bool reststart;

    public const float ResetDelay = 4f;

    protected override void Start() => reststart = false;

    protected override void Update()
    {
        float pitch = Mathx.ToEuler(transform.rotation).X;
        if (pitch > 180f) pitch -= 360f;
        if ((pitch > 25f || pitch < -25f) && !reststart)
        {
            reststart = true;
            StartCoroutine(ResetRotation());
            Log.Info(" up ");
        }
        float z = transform.localRotation.Z;
        if ((z > 0.2f || z < -0.2f) && !reststart)
        {
            reststart = true;
            StartCoroutine(ResetRotation());
            Log.Info(" down ");
        }
    }

    IEnumerator ResetRotation()
    {
        yield return new WaitForSeconds(ResetDelay);
        reststart = false;
        transform.rotation = Mathx.Euler(0f, Mathx.ToEuler(transform.rotation).Y, 0f);
    }
}
