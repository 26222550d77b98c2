using RotorMech.Engine;
using RotorMech.Game.Missions;
using RotorMech.Game.State;

namespace RotorMech.Game.Combat;

/// <summary>
/// The free-roam practice targets: shown while no mission runs, so that firing can be tried at
/// any time without counting toward a mission. A target taken down by a hit stands up again after
/// <see cref="RespawnSeconds"/>.
/// </summary>
public sealed class PracticeRange : Behaviour
{
    public float RespawnSeconds = 4f;
    /// <summary>The range's targets and props, children of this object.</summary>
    public GameObject? content;

    Kivo_GameController? controller;
    readonly List<(GameObject target, float downSince)> downed = new();
    GameObject[] targets = [];

    protected override void Start()
    {
        controller = GameObject.FindWithTag(GameManager.GameControllerTag)?.GetComponent<Kivo_GameController>();
        if (content is not null)
        {
            var all = new List<GameObject>();
            foreach (var t in content.GetComponentsInChildren<Engine.Transform>(includeInactive: true))
                if (t.gameObject.CompareTag(ProjectileHitRules.TargetTag)) all.Add(t.gameObject);
            targets = all.ToArray();
        }
    }

    /// <summary>Whether a mission is running now (its content has the map).</summary>
    bool MissionRunning => controller is not null && controller && controller.currentLevel != 0;

    protected override void Update()
    {
        if (content is null) return;
        bool show = !MissionRunning;
        if (content.activeSelf != show) content.SetActive(show);
        if (!show) return;
        float now = Time.time;
        foreach (var t in targets)
        {
            if (t is null || !t || t.activeSelf) continue;
            int i = -1;
            for (int k = 0; k < downed.Count; k++) if (downed[k].target == t) { i = k; break; }
            if (i < 0) downed.Add((t, now));
            else if (now - downed[i].downSince >= RespawnSeconds)
            {
                downed.RemoveAt(i);
                t.SetActive(true);
            }
        }
    }
}
