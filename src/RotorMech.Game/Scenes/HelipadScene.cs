using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Audio;
using RotorMech.Engine.Input;
using RotorMech.Engine.Packages;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;
using RotorMech.Engine.UI;
using RotorMech.Game.Content;
using RotorMech.Game.Missions;
using RotorMech.Game.Player;
using RotorMech.Game.Vehicle;

namespace RotorMech.Game.SceneBuilders;

/// <summary>The helicopter's pad on the gameplay map as <see cref="HelipadScene.Build"/> made it.</summary>
public sealed class HelipadContent
{
    public required TransportHeliRig Heli;
    public required HeliBoarding Boarding;
    public required GameObject Camera;
    public required HeliHudControls Hud;
    public required GameObject[] Targets;
}

/// <summary>
/// The helipad of the gameplay map with the transport helicopter standing on it, its chase
/// camera, its HUD and boarding, and a heap of crates and barrels beside it to shoot at. Every
/// placement is here, so that a new map moves the lot in one place.
/// </summary>
public static class HelipadScene
{
    /// <summary>In the base's north-east corner, clear of the hangars and the control tower by
    /// more than the rotor's reach.</summary>
    public static readonly Vector3 PadCentre = new(126f, 0f, 22f);
    public const float PadDiameter = 10f;
    /// <summary>The helicopter faces the crates from the pad.</summary>
    public static readonly Vector3 TargetsCentre = new(117f, 0f, 35f);
    public const string HeliName = "TransportHeli";

    public const float CrateSize = 1.2f, CrateMass = 4f;
    public const float BarrelRadius = 0.4f, BarrelHeight = 1.2f, BarrelMass = 6f;

    static readonly Material CrateWood = new(new Color(0.62f, 0.45f, 0.25f), "Crate");
    static readonly Material CrateBand = new(new Color(0.35f, 0.24f, 0.12f), "Crate band");
    static readonly Material BarrelRed = new(new Color(0.75f, 0.16f, 0.12f), "Barrel red");
    static readonly Material BarrelBlue = new(new Color(0.15f, 0.32f, 0.6f), "Barrel blue");
    static readonly Material BarrelRim = new(new Color(0.25f, 0.25f, 0.27f), "Barrel rim");

    public static float PadHeading
    {
        get
        {
            var d = TargetsCentre - PadCentre;
            return MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg;
        }
    }

    /// <summary>Builds the pad, the helicopter and the targets; the player's robot must exist.</summary>
    public static HelipadContent Build()
    {
        var pad = new GameObject("HelipadArea");
        MissionProps.Helipad(pad.transform, PadCentre);

        // A hair above the deck, so that it settles onto it.
        var heli = TransportHelicopter.Create(PadCentre + new Vector3(0f, 0.1f + TransportHelicopter.SkidDepth + 0.05f, 0f), Mathx.Euler(0f, PadHeading, 0f), HeliName);

        var camera = new GameObject("HeliCamera") { tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>(c => { c.fieldOfView = 60f; c.nearClipPlane = 0.2f; c.farClipPlane = 800f; });
        camera.AddComponent<AudioListener>();
        camera.AddComponent<FollowCamera>(f =>
        {
            f.Target = heli.Pivot;
            // Above and behind, the helicopter in the lower part of the view, what lies ahead above it.
            f.distance = 16f;
            f.height = 4f;
            f.Angle = 8f;
            f.smooth = 0.35f;
            f.lineOfSightMask = Physics.DefaultRaycastLayers;
        });

        var feed = heli.Root.AddComponent<HeliAxisFeed>();
        var canvas = UiFactory.CreateCanvas("HeliHud", sortingOrder: -1).transform;
        var boarding = heli.Root.AddComponent<HeliBoarding>(b =>
        {
            b.Heli = heli.Controller;
            b.Robot = GameObject.FindWithTag(LvlStrtScrpt.PlayerTag);
            b.RobotControls = GameObject.Find("TransformerControls")?.GetComponent<CanvasGroup>();
            b.HeliCamera = camera;
            b.AxisFeed = feed;
            b.Controls = heli.Root.AddComponent<InputContext>(c => { c.set = InputBindings.ArcadeHelicopter; c.enabled = false; });
        });
        var hud = HeliHud.Build(canvas, heli.Controller, heli.Weapons, boarding);
        Frontend.TouchControlsGroup.Attach(hud);
        boarding.HeliControls = hud.Panel;
        // Findable on the map from anywhere.
        heli.Root.AddComponent<MinimapIcon>(i => { i.color = new Vector4(0.88f, 0.33f, 0.17f, 1f); i.shape = MinimapIconShape.Square; i.size = 14f; i.clampToEdge = true; });
        BuildPrompt(canvas, boarding);

        var targets = BuildTargets();
        return new HelipadContent { Heli = heli, Boarding = boarding, Camera = camera, Hud = hud, Targets = targets };
    }

    /// <summary>The board / leave prompt over both HUDs, and the hint line above it.</summary>
    static void BuildPrompt(Transform canvas, HeliBoarding boarding)
    {
        // Above the key hints and clear of the turn buttons, also on 4:3 and 5:4 screens.
        var prompt = UiFactory.CreateButton(canvas, "HeliPrompt", HeliBoarding.BoardPrompt, new Vector2(0.5f, 0f), new Vector2(380f, 56f), new Vector2(0f, 190f), new Color(0.1f, 0.12f, 0.15f, 0.85f));
        prompt.onClick.AddListener(boarding.Interact);
        var text = prompt.GetComponentInChildren<Text>()!;
        // Under the instruction strip and the sonar result.
        var hintBack = UiFactory.CreateImage(canvas, "HeliHint", new Vector2(0.5f, 1f), new Vector2(640f, 44f), new Vector2(0f, -200f), new Color(0.35f, 0.1f, 0.05f, 0.85f));
        hintBack.raycastTarget = false;
        var hint = UiFactory.CreateText(hintBack.transform, "Text", "", 20, TextAnchor.MiddleCenter, Color.white);
        boarding.Prompt = prompt.gameObject;
        boarding.PromptText = text;
        boarding.HintText = hint;
        boarding.HintPanel = hintBack.gameObject;
    }

    /// <summary>A pyramid of crates and a cluster of barrels ahead of the helicopter's nose.</summary>
    static GameObject[] BuildTargets()
    {
        var root = new GameObject("HeliTargets");
        var list = new List<GameObject>();
        var flat = Mathx.Euler(0f, PadHeading, 0f);
        var across = Vector3.Transform(Vector3.UnitX, flat);
        var along = Vector3.Transform(Vector3.UnitZ, flat);
        // Three, two and one crates.
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < 3 - row; i++)
            {
                float x = (i - (2 - row) / 2f) * (CrateSize + 0.05f);
                var at = TargetsCentre + across * x + new Vector3(0f, CrateSize / 2f + row * (CrateSize + 0.01f) + 0.01f, 0f);
                list.Add(Crate(root.transform, at, flat));
            }
        for (int i = 0; i < 5; i++)
        {
            var at = TargetsCentre + across * (-3.5f + i * 0.25f) + along * (2.2f - (i % 2) * 1.1f) + new Vector3(0f, BarrelHeight / 2f + 0.01f, 0f);
            list.Add(Barrel(root.transform, at, i % 2 == 0 ? BarrelRed : BarrelBlue));
        }
        for (int i = 0; i < 3; i++)
            list.Add(Crate(root.transform, TargetsCentre + across * (3.2f + i * 0.3f) + along * (1.5f * i - 1f) + new Vector3(0f, CrateSize / 2f + 0.01f, 0f), flat * Mathx.Euler(0f, i * 25f, 0f)));
        return list.ToArray();
    }

    static GameObject Crate(Transform parent, Vector3 at, Quaternion rotation)
    {
        var go = Primitives.Create(PrimitiveType.Cube, "Crate", CrateWood, parent);
        go.transform.SetPositionAndRotation(at, rotation);
        go.transform.localScale = new Vector3(CrateSize, CrateSize, CrateSize);
        go.GetComponent<MeshRenderer>()!.castShadows = true;
        // Dark bands round it, so that it reads as a crate and shows how it tumbles.
        foreach (var band in new[] { new Vector3(1.02f, 0.14f, 1.02f), new Vector3(0.14f, 1.02f, 1.02f) })
        {
            var b = Primitives.Create(PrimitiveType.Cube, "Band", CrateBand, go.transform);
            b.transform.localScale = band;
            b.GetComponent<MeshRenderer>()!.castShadows = false;
        }
        go.AddComponent<BoxCollider>(b => b.size = Vector3.One);
        go.AddComponent<Rigidbody>(b => b.mass = CrateMass);
        return go;
    }

    static GameObject Barrel(Transform parent, Vector3 at, Material paint)
    {
        var go = new GameObject("Barrel", parent);
        go.transform.position = at;
        var shell = Primitives.Create(PrimitiveType.Cylinder, "Shell", paint, go.transform);
        shell.transform.localScale = new Vector3(BarrelRadius * 2f, BarrelHeight / 2f, BarrelRadius * 2f);
        shell.GetComponent<MeshRenderer>()!.castShadows = true;
        foreach (float y in new[] { -0.35f, 0.35f })
        {
            var rim = Primitives.Create(PrimitiveType.Cylinder, "Rim", BarrelRim, go.transform);
            rim.transform.localPosition = new Vector3(0f, y * BarrelHeight, 0f);
            rim.transform.localScale = new Vector3(BarrelRadius * 2.05f, 0.03f, BarrelRadius * 2.05f);
            rim.GetComponent<MeshRenderer>()!.castShadows = false;
        }
        go.AddComponent<CapsuleCollider>(c => { c.radius = BarrelRadius; c.height = BarrelHeight; });
        go.AddComponent<Rigidbody>(b => b.mass = BarrelMass);
        return go;
    }
}
