using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Rendering;
using RotorMech.Game.Combat;
using RotorMech.Game.Content;

namespace RotorMech.Game.SceneBuilders;

/// <summary>The south street: parked cars on a loop that a brute walks for ever, smashing them.</summary>
public static class BruteStreetScene
{
    public const string StreetName = "Brute Street";
    /// <summary>Where the street lies: in the city, between its two rows of buildings.</summary>
    static readonly Vector3 Offset = new(0f, 0f, 180f);
    /// <summary>The brute's loop, walked in this order.</summary>
    public static readonly Vector3[] Path = [new Vector3(-30f, 0f, -78f) + Offset, new Vector3(50f, 0f, -78f) + Offset, new Vector3(50f, 0f, -92f) + Offset, new Vector3(-30f, 0f, -92f) + Offset];
    /// <summary>Where the cars are parked, on the loop, nose along the street.</summary>
    public static readonly Vector3[] CarSpots = [new Vector3(-5f, 0f, -78f) + Offset, new Vector3(22f, 0f, -78f) + Offset, new Vector3(36f, 0f, -92f) + Offset, new Vector3(5f, 0f, -92f) + Offset];

    static readonly Material Road = new(new Color(0.2f, 0.2f, 0.22f), "Street asphalt");
    static readonly Material Line = new(new Color(0.9f, 0.9f, 0.85f), "Lane mark");

    public static void Build()
    {
        var root = new GameObject(StreetName);
        var street = new GameObject(StreetName + " Props", root.transform);
        for (int z = 0; z < 2; z++)
        {
            float zc = (z == 0 ? -78f : -92f) + Offset.Z;
            // The road itself stays when a mission hides the free-roam cars and brute.
            var lane = Primitives.Create(PrimitiveType.Cube, "Street", Road, root.transform);
            lane.transform.position = new Vector3(10f, 0.015f, zc);
            lane.transform.localScale = new Vector3(90f, 0.02f, 7f);
            lane.GetComponent<MeshRenderer>()!.castShadows = false;
            for (int i = 0; i < 9; i++)
            {
                var mark = Primitives.Create(PrimitiveType.Cube, "Lane Mark", Line, root.transform);
                mark.transform.position = new Vector3(-30f + i * 10f, 0.03f, zc);
                mark.transform.localScale = new Vector3(4f, 0.01f, 0.25f);
                mark.GetComponent<MeshRenderer>()!.castShadows = false;
            }
        }
        var along = Mathx.LookRotation(Vector3.UnitX);
        for (int i = 0; i < CarSpots.Length; i++) StreetCars.Car(CarSpots[i], along, i).transform.SetParent(street.transform, true);
        var targets = PlayerHealthScene.Targets();
        root.AddComponent<CombatArena>(a => { a.content = street; a.RespawnSeconds = 30f; })
            .AddSlot(() => EnemyPrefabs.Brute(Path[0], along, Path, targets));
    }
}
