/*
 * Measures a frame of 100 animated robots that share one controller. Setup builds the clips, the
 * layers and the robots, then steps the host past its start; Frame steps that same host, so the
 * animation carries on from call to call. Driver feeds the blend in Update and the look-at in
 * OnAnimatorIK. The joint names in the clips and the mask match the objects Setup creates, so they
 * have to change together.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using RotorMech.Engine;
using RotorMech.Engine.Animation;
using RotorMech.Engine.Hosting;

namespace RotorMech.Bench;

/// <summary>One headless frame of 100 robots sharing a controller: a damped "Speed" blend of idle,
/// walk and sprint on the base layer, an upper-body aiming layer at half weight, root motion on the
/// transform, and a look-at in every IK pass. The frame should allocate nothing.</summary>
[MemoryDiagnoser]
public class AnimatorBenchmark
{
    HeadlessHost host = null!;

    sealed class Driver : Behaviour
    {
        public Animator anim = null!;
        public Transform target = null!;
        /// <summary>
        /// Hashed once for the type, so that Update passes an int and not a string.
        /// </summary>
        static readonly int speed = Animator.StringToHash("Speed");
        float t;
        protected override void Update()
        {
            t += Time.deltaTime;
            // The goal 1 + sin(t) runs from 0 to 2 and so spans the blend tree's thresholds of 0,
            // 0.15 and 2; at t = 0 it is 1, between Walk and Sprint. Each t starts at 0, so the
            // robots change pace together.
            anim.SetFloat(speed, 1f + MathF.Sin(t), 0.1f, Time.deltaTime);
        }
        protected internal override void OnAnimatorIK(int layerIndex)
        {
            anim.SetLookAtPosition(target.position);
            anim.SetLookAtWeight(1f, 0.3f, 1f, 0f, 0.5f);
        }
    }

    /// <summary>
    /// Keys the same pose at 0 and at length, with the opposite one halfway, so that the loop
    /// closes without a jump. With 25 degrees and length 1, LegL goes 25, -25, 25 at 0, 0.5 and 1,
    /// while LegR and ArmL mirror it.
    /// </summary>
    static AnimationClip Swing(string name, float degrees, float length, float forward)
    {
        var clip = new AnimationClip(name, length, loop: true).WithRootMotion(new Vector3(0, 0, forward));
        foreach (var (joint, sign) in new[] { ("LegL", 1f), ("LegR", -1f), ("ArmL", -1f), ("ArmR", 1f) })
            clip.Rotate(joint, (0f, new Vector3(degrees * sign, 0, 0)), (length / 2, new Vector3(-degrees * sign, 0, 0)), (length, new Vector3(degrees * sign, 0, 0)));
        return clip;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.Console = false;
        host = new HeadlessHost(rethrow: true);
        var c = new AnimatorController("Robot").AddFloat("Speed");
        var tree = new BlendTree("Locomotion", "Speed")
            .AddChild(Swing("Idle", 2f, 2f, 0f), 0f)
            .AddChild(Swing("Walk", 25f, 1f, 1.5f), 0.15f)
            .AddChild(Swing("Sprint", 50f, 0.5f, 6f), 2f);
        var baseLayer = c.AddLayer("Base Layer");
        baseLayer.iKPass = true;
        baseLayer.stateMachine.AddState("Locomotion", tree);
        var aim = c.AddLayer("Aim", 0.5f);
        aim.mask = ["Chest"];
        aim.stateMachine.AddState("Aim", new AnimationClip("Aim", 1f, true).Rotate("ArmR", (0f, new Vector3(-90, 0, 0))));

        var target = new GameObject("target");
        target.transform.position = new Vector3(0, 2, 50);
        for (int i = 0; i < 100; i++)
        {
            var robot = new GameObject("robot" + i);
            robot.transform.position = new Vector3(i * 2f, 0, 0);
            var hips = GameObject.Create("Hips", new Vector3(0, 1, 0), robot.transform);
            var spine = GameObject.Create("Spine", new Vector3(0, 0.2f, 0), hips.transform);
            var chest = GameObject.Create("Chest", new Vector3(0, 0.3f, 0), spine.transform);
            GameObject.Create("Head", new Vector3(0, 0.4f, 0), chest.transform);
            GameObject.Create("ArmL", new Vector3(-0.3f, 0.2f, 0), chest.transform);
            GameObject.Create("ArmR", new Vector3(0.3f, 0.2f, 0), chest.transform);
            GameObject.Create("LegL", new Vector3(-0.15f, 0, 0), hips.transform);
            GameObject.Create("LegR", new Vector3(0.15f, 0, 0), hips.transform);
            // Comes before Driver, whose initializer takes this Animator; Driver uses both its
            // references without a null check.
            var anim = robot.AddComponent<Animator>(a => { a.runtimeAnimatorController = c; a.applyRootMotion = true; });
            robot.AddComponent<Driver>(d => { d.anim = anim; d.target = target.transform; });
        }
        host.Step(10); // past binding and the first frames
    }

    [Benchmark]
    public void Frame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
