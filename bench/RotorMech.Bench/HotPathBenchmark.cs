using System.Numerics;
using BenchmarkDotNet.Attributes;
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Rendering;

namespace RotorMech.Bench;

/// <summary>
/// Calls that combat makes many times a frame, in a scene of 1,000 objects of which 20 are tagged
/// "Enemy": a find by tag into a kept list, a damage message to an object of five components, and
/// a particle effect with two child systems played and stopped.
/// </summary>
[MemoryDiagnoser]
public class HotPathBenchmark
{
    HeadlessHost host = null!;
    readonly List<GameObject> found = new();
    GameObject target = null!;
    ParticleSystem effect = null!;

    sealed class Health : Behaviour, IMessageReceiver<float>
    {
        public float hp = 1e9f;
        public void OnMessage(float damage) => hp -= damage;
    }

    sealed class Idle : Behaviour { }

    [GlobalSetup]
    public void Setup()
    {
        Log.Console = false;
        host = new HeadlessHost();
        for (int i = 0; i < 1000; i++)
        {
            var go = GameObject.Create("o" + i, new Vector3(i, 0, 0));
            if (i % 50 == 0) go.tag = "Enemy";
        }
        target = new GameObject("Drone");
        target.AddComponent<Idle>();
        target.AddComponent<Health>();
        target.AddComponent<Idle>();
        target.AddComponent<Health>();
        effect = new GameObject("Impact").AddComponent<ParticleSystem>(p => p.playOnAwake = false);
        new GameObject("Sparks", effect.transform).AddComponent<ParticleSystem>(p => p.playOnAwake = false);
        new GameObject("Smoke", effect.transform).AddComponent<ParticleSystem>(p => p.playOnAwake = false);
        host.Step(3);
        FindByTag(); SendDamage(); PlayAndStop();
    }

    [Benchmark]
    public int FindByTag() => GameObject.FindGameObjectsWithTag("Enemy", found);

    [Benchmark]
    public int SendDamage() => target.SendMessage(1f);

    [Benchmark]
    public bool PlayAndStop()
    {
        effect.Play();
        effect.Stop();
        return effect.isEmitting;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
