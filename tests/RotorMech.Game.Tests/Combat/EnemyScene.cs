using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Input;
using RotorMech.Game.Combat;
using RotorMech.Game.Content;
using RotorMech.Game.Player;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.State;
using RotorMech.Game.Tests.Missions;

namespace RotorMech.Game.Tests.Combat;

/// <summary>The gameplay scene at one physics step per frame, with the ways to put an enemy in
/// front of the player, switch the player's form and count what is reported.</summary>
sealed class EnemyScene : IDisposable
{
    public const float Dt = 0.02f;
    /// <summary>An empty corner of the map, far from the arenas, for enemies made by a test.</summary>
    public static readonly Vector3 Quiet = new(-60f, 0f, 95f);

    readonly GamePlayRig rig = new(frameDelta: Dt);
    public HeadlessHost Host => rig.Host;
    public GamePlayRig Rig => rig;
    public static GameManager Gm => GameManager.Instance;
    public EnemyTargets Targets { get; }
    public GameObject Robot => Targets.Robot!.gameObject;
    public GameObject Heli => Targets.Helicopter!.gameObject;

    public EnemyScene(bool quiet = true)
    {
        Targets = PlayerHealthScene.Targets();
        if (quiet) foreach (var name in CombatArenaScene.FreeRoamCombat) GameObject.Find(name)!.SetActive(false);
        Host.StepSeconds(0.3f);
    }

    public static T Arena<T>(string name) where T : Component => GameObject.Find(name)!.GetComponent<T>()!;

    /// <summary>Stands the robot at <paramref name="at"/> (on the ground).</summary>
    public void PlaceRobot(Vector3 at) => Robot.transform.position = at;

    /// <summary>Switches the form shown the way the game state says it, without the morph.</summary>
    public void FlyHelicopter(Vector3 at)
    {
        Gm.Jet = true;
        Heli.transform.position = at;
        Heli.SetActive(true);
        Robot.SetActive(false);
    }

    /// <summary>Objectives reported from now on: the count starts high so that none is clamped away.</summary>
    public Func<int> CountReports()
    {
        Gm.Objectives = 100;
        return () => 100 - Gm.Objectives;
    }

    public InputState Devices => Host.Context.Input;

    public void Until(Func<bool> condition, float seconds, string what) =>
        Assert.True(Host.RunUntil(condition, seconds), $"{what} within {seconds} s");

    public void Dispose() => rig.Dispose();
}
