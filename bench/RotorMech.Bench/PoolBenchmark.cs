using System.Numerics;
using BenchmarkDotNet.Attributes;
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Physics;

namespace RotorMech.Bench;

/// <summary>
/// 500 small bodies recycled the way a pool recycles projectiles (half shells, half missiles with
/// a proximity fuse on a child object): every frame the 10 oldest shots in flight are switched
/// off (parked) and 10 parked ones are placed at a muzzle, given a velocity and switched on again,
/// over 10 s of game time (500 frames of one physics step). Each shot also arms a lifetime timer
/// when it is switched on and receives a message when it is fired. Reported per frame.
/// "Flying": the shots leave through open air, so only the pool's own work is measured (0 B).
/// "Hitting": a ground below, so they land, bounce and rest, and Jitter's contact bookkeeping is in
/// the figure too: about 1 B a frame, all of it inside Jitter's World.Step (some 3 % of frames
/// allocate about 110 B as contacts and islands come and go); parking itself allocates nothing.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class PoolBenchmark
{
    const int Count = 500;
    const int PerFrame = 10;
    const int Frames = 500;

    [Params("Flying", "Hitting")]
    public string Scene { get; set; } = "Flying";

    HeadlessHost host = null!;
    readonly Queue<Shot> inFlight = new(Count);
    readonly Queue<Shot> parked = new(Count);
    readonly RandomSource rng = new(5);
    int fired;

    sealed class Shot : Behaviour, IMessageReceiver<float>
    {
        public Rigidbody body = null!;
        public float damage;
        Action expire = null!;
        public void OnMessage(float message) => damage = message;
        protected override void Awake() => expire = Expire;
        // A lifetime timer armed at every reuse, as a pool entry does; the recall cancels it first.
        protected override void OnEnable() => Invoke(expire, 60f);
        void Expire() => gameObject.SetActive(false);
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.Console = false;
        host = new HeadlessHost(frameDelta: 0.02f);
        if (Scene == "Hitting")
        {
            var ground = GameObject.Create("Ground", new Vector3(0, -0.5f, 0));
            ground.AddComponent<BoxCollider>(b => b.size = new Vector3(400, 1, 400));
        }
        for (int i = 0; i < Count; i++)
        {
            var go = GameObject.Create("Shot" + i, new Vector3(i, 200, 0));
            Rigidbody rb;
            if (i % 2 == 0)
            {
                go.AddComponent<SphereCollider>(c => c.radius = 0.1f);
                rb = go.AddComponent<Rigidbody>(r => r.mass = 0.1f);
            }
            else
            {
                // A missile: body first, a solid nose and a proximity fuse on a child.
                rb = go.AddComponent<Rigidbody>(r => r.mass = 0.1f);
                go.AddComponent<CapsuleCollider>(c => { c.radius = 0.05f; c.height = 0.4f; c.direction = 2; });
                var fuse = GameObject.Create("Fuse", go.transform.position + new Vector3(0, 0, 0.3f), go.transform);
                fuse.AddComponent<SphereCollider>(c => { c.radius = 0.5f; c.isTrigger = true; });
            }
            var shot = go.AddComponent<Shot>(s => s.body = rb);
            go.SetActive(false);
            parked.Enqueue(shot);
        }
        // Two full turns of the pool: every list and Jitter's own buffers reach their size.
        for (int i = 0; i < 2 * Count / PerFrame; i++) Frame();
    }

    void Frame()
    {
        // The oldest shots come home, then as many leave again: 490 in flight, 10 waiting.
        if (inFlight.Count >= Count - PerFrame)
            for (int k = 0; k < PerFrame; k++)
            {
                var shot = inFlight.Dequeue();
                shot.gameObject.SetActive(false);
                parked.Enqueue(shot);
            }
        for (int k = 0; k < PerFrame; k++) Fire(parked.Dequeue());
        host.Step();
    }

    void Fire(Shot shot)
    {
        fired++;
        // Each shot leaves its own muzzle of a row, so that shots in the air do not meet.
        var muzzle = new Vector3((fired % 50) * 5f, 2f, (fired / 50 % 50) * 5f);
        var dir = Vector3.Normalize(new Vector3(rng.Range(-0.1f, 0.1f), Scene == "Hitting" ? -0.2f : 1f, rng.Range(-0.1f, 0.1f)));
        shot.transform.SetPositionAndRotation(muzzle, rng.rotation);
        shot.body.velocity = dir * 20f;
        shot.gameObject.SetActive(true);
        shot.gameObject.SendMessage(10f);
        inFlight.Enqueue(shot);
    }

    /// <summary>10 s of game time; the figures are per frame.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void TenSeconds()
    {
        for (int i = 0; i < Frames; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
