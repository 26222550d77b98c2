/*
 * Sends damage to units built by hand and checks what follows: hit points, bars, log lines, the
 * objectives left, and whether the object stays in the scene. Unit supplies the parts a death acts
 * on, and its callback sets the flags that choose the kind of death. Each test steps the host once
 * before the first hit, so the components have started, and steps again where it must see an
 * object removed. Objectives sits in the shared GameManager and counts down from the constructor's
 * 10, so 9 means one report.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Animation;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Packages;
using RotorMech.Engine.Physics;
using RotorMech.Engine.UI;
using RotorMech.Game.Combat;
using RotorMech.Game.State;

namespace RotorMech.Game.Tests.Combat;

public sealed class DamageReceiverTests : IDisposable
{
    readonly HeadlessHost host = new(frameDelta: 0.02f);
    static GameManager Gm => GameManager.Instance;

    /// <summary>
    /// Field initialisers run before the constructor's body, so the host is already up when the
    /// count is set.
    /// </summary>
    public DamageReceiverTests() => Gm.Objectives = 10;

    public void Dispose() => host.Dispose();

    /// <summary>A unit as the scene gives each kind: body, capsule, animator with "Death", icon, bar.</summary>
    static DamageManager Unit(string name, Action<DamageManager> kind)
    {
        var go = GameObject.Create(name, Vector3.Zero);
        go.AddComponent<CapsuleCollider>();
        go.AddComponent<Rigidbody>(r => r.useGravity = false);
        // The trigger is declared on the controller so that a test can read afterwards whether the
        // death set it.
        var controller = new AnimatorController(name).AddTrigger(DamageManager.DeathTrigger);
        controller.AddLayer("Base Layer").stateMachine.AddState("Idle");
        go.AddComponent<Animator>(a => a.runtimeAnimatorController = controller);
        go.AddComponent<MinimapIcon>();
        go.AddComponent<PathFollower>();
        var bar = new GameObject("Bar").AddComponent<Image>();
        // The bar is assigned before the callback runs, so a test may still replace it.
        return go.AddComponent<DamageManager>(d => { d.EnemySlider = bar; kind(d); });
    }

    [Fact]
    public void Player_hit_shows_its_health_on_the_bar()
    {
        var bar = new GameObject("Healthbar").AddComponent<Image>();
        var player = Unit("Robot", d => { d.HP = 200; d.Player = true; d.Healthbar = bar; });
        host.Step();
        DamageMessages.ApplyDamage(player.gameObject, 20);
        Assert.Equal(180, player.HP);
        Assert.Equal(180f, Gm.PlayerHealth);
        // The 20 points leave 180 of 200, or 0.9 of the player's bar, while the bar enemies use
        // stays full.
        Assert.Equal(0.9f, bar.fillAmount, 5);
        Assert.Equal(1f, player.EnemySlider!.fillAmount);
    }

    [Fact]
    public void A_death_is_handled_once_even_when_hits_land_in_the_same_frame()
    {
        var robot = Unit("Walker", d => d.HP = 10);
        host.Step();
        // This hit uses up the 10 points. The two after it, one of them a DamagePack, find the
        // unit dead, so HP stays at 0 and the death is logged once.
        DamageMessages.ApplyDamage(robot.gameObject, 10);
        DamageMessages.ApplyDamage(robot.gameObject, 10);
        DamageMessages.ApplyDamage(robot.gameObject, new DamagePack(5, null));
        Assert.Equal(0, robot.HP);
        Assert.Equal(1, host.LogSink.Count("Dead is Dead"));
        Assert.Equal(1, host.LogSink.Count("I have been called by Walker (GameObject)"));
        Assert.Equal(0f, robot.EnemySlider!.fillAmount);
    }

    [Fact]
    public void Hit_scan_takes_forty_whatever_it_carries_and_remembers_the_firer()
    {
        var unit = Unit("Walker", d => d.HP = 100);
        var firer = new GameObject("Gunship");
        host.Step();
        Assert.Equal(1, DamageMessages.ApplyDamage(unit.gameObject, new DamagePack(5, firer)));
        // 100 − 40 = 60, and the 5 in the pack plays no part.
        Assert.Equal(60, unit.HP);
        Assert.Same(firer, unit.LatestHit);
        Assert.True(host.LogSink.Contains("Apply Damage Called with DamagePack"));
        Assert.Equal(0.6f, unit.EnemySlider!.fillAmount, 5);
    }

    /// <summary>
    /// The log fragments tell which branches of the death ran. One death may run several, as
    /// "flying" does with 3 and 4, while "fighter drone" has both flags set and must take the
    /// fighter's 5 without the drone's 2.
    /// </summary>
    public static TheoryData<string, int, string[], string[], bool, bool> Deaths => new()
    {
        // kind, objectives reported, logs expected, logs absent, removed, "Death" trigger
        { "ground", 0, [" Dead by 3"], [" Dead by 1", " Dead by 2", " Dead by 4", " Dead by 5"], false, true },
        { "drone", 1, [" Dead by 2"], [" Dead by 3", " Dead by 4"], true, false },
        { "flying", 1, [" Dead by 3", " Dead by 4"], [" Dead by 2", " Dead by 5"], true, true },
        { "fighter", 1, [" Dead by 5"], [" Dead by 1", " Dead by 2", " Dead by 3", " Dead by 4"], true, false },
        { "fighter drone", 1, [" Dead by 5"], [" Dead by 2", " Dead by 3"], true, false },
        { "player", 0, [" Dead by 1", " Dead by 3"], [" Dead by 2", " Dead by 4"], false, true },
    };

    [Theory, MemberData(nameof(Deaths))]
    public void Each_kind_dies_its_own_way(string kind, int reported, string[] logged, string[] notLogged, bool removed, bool deathTrigger)
    {
        var unit = Unit("Unit", d =>
        {
            d.HP = 30;
            d.Player = kind == "player";
            d.Dron = kind is "drone" or "fighter drone";
            d.RobotFly = kind == "flying";
            // Matches "fighter drone" as well, which is how that row gets two flags.
            d.Fighters = kind.StartsWith("fighter");
        });
        // The object and its components are fetched before the hit, so they can still be read
        // after a death that removes the unit.
        var go = unit.gameObject;
        var animator = go.GetComponent<Animator>()!;
        var icon = go.GetComponent<MinimapIcon>()!;
        var path = go.GetComponent<PathFollower>()!;
        host.Step();
        // The 50 points exceed the unit's 30, so a single hit kills.
        DamageMessages.ApplyDamage(go, 50);

        Assert.Equal(10 - reported, Gm.Objectives);
        foreach (var line in logged) Assert.True(host.LogSink.Contains(line), line);
        foreach (var line in notLogged) Assert.False(host.LogSink.Contains(line), line);
        Assert.Equal(deathTrigger, animator.GetBool(DamageManager.DeathTrigger));
        Assert.Equal(removed, icon.isRemoved);
        Assert.Equal(kind == "flying", path.isStopped);
        host.Step();
        // The variable still holds a reference; the engine's comparison with null turns true once
        // the object is destroyed, which shows only after the step.
        Assert.Equal(removed, go == null);
        // A removed unit has no body left to check; only the ground robot and the player go on.
        if (removed) return;

        var body = go!.GetComponent<Rigidbody>()!;
        Assert.True(body.useGravity);
        bool player = kind == "player";
        // The two end in opposite states: the player becomes kinematic and keeps its capsule,
        // while the ground robot stays a free body with its capsule off.
        Assert.Equal(player, body.isKinematic);
        Assert.Equal(!player, go.GetComponent<CapsuleCollider>()!.enabled);
        // Only the player's death ends the game; after the ground robot's the status is still
        // null.
        Assert.Equal(player ? GameManager.LostStatus : null, Gm.GameStatus);
    }

    [Fact]
    public void Enemy_manager_empties_on_one_hit_and_goes_on_the_next()
    {
        var go = GameObject.Create("Brute", Vector3.Zero);
        go.tag = ProjectileHitRules.EnemyTag;
        go.AddComponent<MinimapIcon>();
        var bar = new GameObject("Bar").AddComponent<Image>();
        var enemy = go.AddComponent<EnemyManager>(e => e.health_slider = bar);
        host.Step();

        // A projectile of 50 reaches it twice: the hit rule, then the damage message.
        ProjectileHitRules.Apply(go, 50);
        DamageMessages.ApplyDamage(go, 50);
        // Health goes from 100 to 50 to 0, yet the enemy is not dead: death comes with the next
        // hit that finds the health already at 0.
        Assert.Equal(0f, enemy.health);
        Assert.Equal(0f, bar.fillAmount);
        Assert.False(enemy.dead);
        Assert.Equal(10, Gm.Objectives);
        Assert.True(host.LogSink.Contains("I am in else health value 100"));
        Assert.True(host.LogSink.Contains("I am in else health value 50"));

        ProjectileHitRules.Apply(go, 50);
        DamageMessages.ApplyDamage(go, 50);
        Assert.True(enemy.dead);
        // Two calls arrive again, but the death is counted once, leaving 9 objectives and not 8.
        Assert.Equal(9, Gm.Objectives);
        Assert.Equal(1, host.LogSink.Count("I am in if health value 0"));
        Assert.True(host.LogSink.Contains("Value passed in Apply Damage 50"));
        host.Step();
        Assert.True(go == null);
    }

    [Fact]
    public void A_struck_target_is_an_objective_once()
    {
        var target = GameObject.Create("Practice target", Vector3.Zero);
        target.tag = ProjectileHitRules.TargetTag;
        target.AddComponent<MinimapIcon>();
        host.Step();
        ProjectileHitRules.Apply(target, 20);
        // The first hit only deactivates the target, so the object is still there to be struck,
        // and the second hit must not report it again.
        ProjectileHitRules.Apply(target, 20);
        Assert.False(target.activeSelf);
        Assert.False(target.GetComponent<MinimapIcon>()!.isShown);
        Assert.Equal(9, Gm.Objectives);
    }
}
