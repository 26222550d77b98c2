/*
 * Builds a demonstration scene entirely in code and keeps it moving with small behaviours. Build
 * makes the camera, the light and the objects, hands the burst's particle system to
 * BuildInterface, and adds the overlays to the camera last, once their targets exist. That
 * particle system is the shared clock: DemoFlash times the light and the beep by it, DemoHud fills
 * the gauge from it, and the interface's button emits into it. Some links go by object name and
 * are resolved in Start: DemoFlash looks for "Beeper" and DemoPictures for "HUD", so renaming
 * either object breaks them without an error.
 */
using System.Numerics;
using RotorMech.Engine.Audio;
using RotorMech.Engine.Input;
using RotorMech.Engine.Rendering;
using RotorMech.Engine.UI;

namespace RotorMech.Engine.Desktop.Demo;

/// <summary>
/// The renderer's show-room (--scene-test): lit primitives of every built-in kind and one built in
/// code, glass and glow, a town fading into the fog under the sky, a looping spark burst with its
/// flash, a trail, a laser line and a beep; over it an interface with a button, a filled gauge,
/// a slider, a joystick and text.
/// </summary>
public static class DemoScene
{
    public const string Name = "SceneTest";

    public static SceneDefinition Definition => new(Name, Build);

    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0f, 5.5f, -13f);
        cam.transform.LookAt(new Vector3(0f, 1.2f, 2f));
        cam.AddComponent<Camera>(c => c.fieldOfView = 55f);
        cam.AddComponent<AudioListener>();
        // The centre repeats the point LookAt has just aimed at, so the view does not jump when
        // the orbit takes over.
        cam.AddComponent<DemoOrbit>(o => o.centre = new Vector3(0f, 1.2f, 2f));
        // The keys and the stick orbit the camera, as they walk the robot.
        cam.AddComponent<InputContext>(c => c.set = InputBindings.Robot);

        var sun = new GameObject("Sun");
        sun.transform.rotation = Mathx.Euler(48f, -35f, 0f);
        sun.AddComponent<Light>(l => { l.type = LightType.Directional; l.intensity = 1f; l.color = new Color(1f, 0.95f, 0.85f); });

        var ground = Primitives.Create(PrimitiveType.Plane, "Ground", new Material(new Color(0.36f, 0.46f, 0.3f), "Grass"));
        ground.transform.localScale = new Vector3(30f, 1f, 30f);

        // A row of every built-in primitive, and a gem made in code.
        Color[] paints = [new(0.85f, 0.2f, 0.15f), new(0.95f, 0.75f, 0.1f), new(0.2f, 0.55f, 0.9f), new(0.3f, 0.8f, 0.35f), new(0.75f, 0.35f, 0.85f), new(0.9f, 0.9f, 0.9f)];
        // Five kinds for six paints: the loop pairs them by index and the last paint is left for
        // the gem.
        PrimitiveType[] kinds = [PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Cylinder, PrimitiveType.Cone, PrimitiveType.Capsule];
        for (int i = 0; i < kinds.Length; i++)
        {
            var go = Primitives.Create(kinds[i], null, new Material(paints[i], kinds[i].ToString()));
            // Height of the object's origin above the ground: 1 for the taller cylinder and
            // capsule, 0.5 for the others.
            float lift = kinds[i] is PrimitiveType.Cylinder or PrimitiveType.Capsule ? 1f : 0.5f;
            // The row runs from x = -6 to 4.4 in steps of 2.6; the gem's x of 7 is the next step,
            // so a new kind in the list would land on the gem.
            go.transform.position = new Vector3(-6f + i * 2.6f, lift, 0f);
            go.AddComponent<DemoSpin>(s => s.degreesPerSecond = 20f + i * 8f);
        }
        var gem = new GameObject("Gem");
        gem.transform.position = new Vector3(7f, 1.1f, 0f);
        gem.AddComponent<MeshRenderer>(r => { r.mesh = BuildGem(); r.sharedMaterial = new Material(paints[5], "Gem"); });
        gem.AddComponent<DemoSpin>(s => s.degreesPerSecond = 45f);

        var glass = Primitives.Create(PrimitiveType.Cube, "Glass", new Material(new Color(0.6f, 0.85f, 1f, 0.35f), "Glass") { renderMode = RenderMode.Transparent });
        glass.transform.position = new Vector3(-3f, 1.25f, 4f);
        glass.transform.localScale = new Vector3(2.5f, 2.5f, 0.3f);
        var glow = Primitives.Create(PrimitiveType.Sphere, "Glow", new Material(new Color(0.2f, 0.1f, 0.05f), "Glow") { emissionColor = new Color(1f, 0.55f, 0.15f) });
        glow.transform.position = new Vector3(3f, 0.6f, 4f);
        glow.transform.localScale = new Vector3(1.2f, 1.2f, 1.2f);

        // A town of boxes running into the fog: shared meshes and materials, drawn in batches.
        var walls = new[] { new Material(new Color(0.72f, 0.7f, 0.66f), "Concrete"), new Material(new Color(0.55f, 0.5f, 0.48f), "Brick"), new Material(new Color(0.45f, 0.55f, 0.62f), "Glass tower") };
        // The fixed seed gives the same town on every run with the same runtime. Height and wall
        // are drawn from one sequence, so an added or reordered draw changes the blocks that
        // follow.
        var rng = new Random(7);
        for (int x = -12; x <= 12; x++)
            for (int z = 3; z <= 16; z++)
            {
                // Leaves a gap seven blocks wide and three deep behind the show pieces. Of the 25
                // by 14 grid, 350 places, 21 stay empty and 329 blocks are built.
                if (Math.Abs(x) < 4 && z < 6) continue;
                float h = 2f + (float)rng.NextDouble() * 10f;
                var b = Primitives.Create(PrimitiveType.Cube, "Block", walls[rng.Next(walls.Length)]);
                // Half the height puts the foot of the block on the ground; heights run from 2 to
                // just under 12.
                b.transform.position = new Vector3(x * 8f, h * 0.5f, z * 8f + 12f);
                b.transform.localScale = new Vector3(5f, h, 5f);
                b.GetComponent<MeshRenderer>()!.castShadows = false;
            }

        // Sparks bursting every 1.5 s, with a flash that fades.
        var burst = new GameObject("Burst");
        burst.transform.position = new Vector3(0f, 1.5f, 6f);
        burst.AddComponent<ParticleSystem>(p =>
        {
            p.duration = 1.5f;
            p.loop = true;
            // With no steady emission, the system itself releases only the 80 particles at the
            // start of each cycle. They live 1.4 s at most and the cycle lasts 1.5 s, so one burst
            // is gone before the next.
            p.emissionRate = 0f;
            p.bursts.Add(new ParticleBurst(0f, 80));
            p.shape = ParticleShape.Sphere;
            p.shapeRadius = 0.2f;
            p.startSpeed = new MinMax(2f, 6f);
            p.startLifetime = new MinMax(0.6f, 1.4f);
            p.startSize = new MinMax(0.15f, 0.35f);
            p.startColor = new Color(1f, 0.8f, 0.3f);
            p.startColor2 = new Color(1f, 0.4f, 0.1f);
            p.endColor = new Color(0.8f, 0.1f, 0f, 0f);
            p.endSize = 0.3f;
            p.gravityModifier = 0.6f;
            p.simulationSpace = ParticleSpace.World;
            p.material = new Material("Sparks") { renderMode = RenderMode.Additive };
        });
        burst.AddComponent<Light>(l => { l.type = LightType.Point; l.color = new Color(1f, 0.6f, 0.2f); l.range = 8f; l.intensity = 3f; });
        // Must sit on the same object as the light and the particle system, which it finds with
        // GetComponent. It resets the light to the same 3 that is set above.
        burst.AddComponent<DemoFlash>();

        // A ball circling with a trail behind it.
        var runner = Primitives.Create(PrimitiveType.Sphere, "Runner", new Material(new Color(0.2f, 0.9f, 1f), "Runner") { emissionColor = new Color(0.1f, 0.4f, 0.5f) });
        runner.transform.localScale = new Vector3(0.4f, 0.4f, 0.4f);
        runner.AddComponent<TrailRenderer>(t =>
        {
            t.time = 1.2f;
            t.startWidth = 0.35f;
            t.endWidth = 0f;
            t.startColor = new Color(0.3f, 0.95f, 1f, 0.9f);
            t.endColor = new Color(0.1f, 0.3f, 1f, 0f);
        });
        runner.AddComponent<DemoCircle>(c => { c.centre = new Vector3(0f, 2.2f, 1f); c.radius = 4.5f; });

        // A laser from a post to the glowing ball.
        var post = Primitives.Create(PrimitiveType.Cylinder, "Laser post", new Material(new Color(0.25f, 0.25f, 0.28f), "Metal"));
        post.transform.position = new Vector3(8f, 1f, 5f);
        post.AddComponent<LineRenderer>(l =>
        {
            // The ends are written as fixed points, just above the post and at the glowing ball's
            // centre; moving either object means changing them here too.
            l.SetPosition(0, new Vector3(8f, 2.1f, 5f));
            l.SetPosition(1, new Vector3(3f, 0.6f, 4f));
            l.startWidth = 0.08f;
            l.endWidth = 0.04f;
            l.startColor = new Color(1f, 0.1f, 0.1f);
            l.endColor = new Color(1f, 0.4f, 0.3f);
            l.material = new Material("Laser") { renderMode = RenderMode.Additive };
        });

        var speaker = new GameObject("Beeper");
        speaker.transform.position = burst.transform.position;
        speaker.AddComponent<AudioSource>(a =>
        {
            // An 880 Hz tone that starts at amplitude 0.3 and falls in a straight line to 0 at
            // 0.15 s, so the clip ends in silence instead of a click. Halfway, at 0.075 s, the
            // amplitude is 0.15.
            a.clip = AudioClip.Synthesize("Beep", 0.15f, t => 0.3f * MathF.Sin(MathF.Tau * 880f * t) * MathF.Max(0f, 1f - t / 0.15f));
            // DemoFlash starts the sound at each new burst, so it must not play by itself.
            a.playOnAwake = false;
            a.spatialBlend = 1f;
        });

        BuildInterface(burst.GetComponent<ParticleSystem>()!);
        cam.AddComponent<DemoMarkers>(m => m.targets = [glow.transform, gem.transform]);
        cam.AddComponent<DemoPictures>();
    }

    static void BuildInterface(ParticleSystem sparks)
    {
        var canvas = UiFactory.CreateCanvas("HUD");
        var t = canvas.transform;
        var banner = UiFactory.CreateImage(t, "Banner", UiFactory.TopLeft, new Vector2(520f, 64f), new Vector2(280f, -52f), new Color(0f, 0f, 0f, 0.45f));
        UiFactory.CreateText(banner.transform, "Title", "RotorMech renderer test", 30, TextAnchor.MiddleCenter, Color.white);
        var stats = UiFactory.CreateRect(t, "Stats", UiFactory.TopLeft, new Vector2(520f, 30f), new Vector2(280f, -104f));
        var statsText = UiFactory.CreateText(stats.transform, "Text", "", 20, TextAnchor.MiddleLeft, Color.white);

        var gauge = UiFactory.CreateImage(t, "Cycle", UiFactory.TopRight, new Vector2(96f, 96f), new Vector2(-72f, -72f), new Color(1f, 0.7f, 0.2f, 0.9f), UiTextures.circle);
        gauge.type = ImageType.Filled;
        gauge.fillMethod = FillMethod.Radial360;
        gauge.fillOrigin = FillOrigin.RadialTop;

        var fogLabel = UiFactory.CreateRect(t, "Fog label", UiFactory.TopRight, new Vector2(260f, 30f), new Vector2(-150f, -150f));
        UiFactory.CreateText(fogLabel.transform, "Text", "Fog", 22, TextAnchor.MiddleLeft, Color.white);
        var fog = UiFactory.CreateSlider(t, "Fog", UiFactory.TopRight, new Vector2(260f, 26f), new Vector2(-150f, -184f));
        fog.minValue = 0f;
        fog.maxValue = 0.02f;
        fog.value = RenderSettings.fogDensity;
        // Added after the starting value is set, so preparing the slider cannot write to the fog.
        fog.onValueChanged.AddListener(v => RenderSettings.fogDensity = v);

        var button = UiFactory.CreateButton(t, "Burst button", "Burst!", UiFactory.BottomRight, new Vector2(200f, 64f), new Vector2(-130f, 70f), new Color(0.95f, 0.55f, 0.2f));
        // DemoFlash follows the particle system's clock, not its particle count, so these extra
        // sparks are not what makes it flash or beep.
        button.onClick.AddListener(() => { sparks.Emit(120); Log.Info("Demo: a burst of sparks"); });

        UiFactory.CreateJoystick(t, "Joystick", UiFactory.BottomLeft, 180f, new Vector2(130f, 130f));
        canvas.gameObject.AddComponent<DemoHud>(h => { h.gauge = gauge; h.stats = statsText; h.sparks = sparks; });
    }

    /// <summary>An eight-faced gem from raw triangles: the path for meshes made in code.</summary>
    static Mesh BuildGem()
    {
        var b = new MeshBuilder();
        var top = new Vector3(0f, 1f, 0f);
        var bottom = new Vector3(0f, -0.8f, 0f);
        var ring = new Vector3[4];
        // Four points a quarter turn apart at radius 0.7: +X, +Z, -X and -Z.
        for (int i = 0; i < 4; i++) ring[i] = new Vector3(MathF.Cos(i * MathF.PI / 2f) * 0.7f, 0f, MathF.Sin(i * MathF.PI / 2f) * 0.7f);
        for (int i = 0; i < 4; i++)
        {
            var a = ring[i];
            // The remainder closes the ring: after point 3 comes point 0.
            var c = ring[(i + 1) % 4];
            // Clockwise seen from outside.
            b.AddTriangle(top, a, c);
            // The lower face is seen from below, where the same order would appear reversed, so
            // the two ring points swap places to keep it clockwise.
            b.AddTriangle(bottom, c, a);
        }
        return b.ToMesh("Gem");
    }
}

internal sealed class DemoSpin : Behaviour
{
    /// <summary>
    /// Scaled by the frame time, so the speed does not depend on the frame rate: at 45 a full turn
    /// takes 8 s.
    /// </summary>
    public float degreesPerSecond = 30f;
    protected override void Update() => transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f);
}

internal sealed class DemoCircle : Behaviour
{
    public Vector3 centre;
    public float radius = 3f;
    public float speed = 1.6f;
    protected override void Update()
    {
        // The position comes from the clock, not from the last position, so no error builds up and
        // whatever else moves the object is overwritten. At speed 1.6 a lap takes about 3.9 s.
        float a = Time.time * speed;
        // The doubled angle makes the object rise and sink twice a lap, by 0.6 each way: with the
        // runner's centre at 2.2 it moves between 1.6 and 2.8.
        transform.position = centre + new Vector3(MathF.Cos(a) * radius, MathF.Sin(a * 2f) * 0.6f, MathF.Sin(a) * radius);
    }
}

/// <summary>Orbits the camera round the scene; the joystick turns it and moves it in and out.</summary>
internal sealed class DemoOrbit : Behaviour
{
    /// <summary>
    /// Has to be set before Start, which measures the orbit from it.
    /// </summary>
    public Vector3 centre;
    float angle;
    float distance, height;
    protected override void Start()
    {
        // Takes the orbit from where the camera already stands. From (0, 5.5, -13) round (0, 1.2,
        // 2) the offset is (0, 4.3, -15): height 4.3, distance 15 and angle -π/2.
        var d = transform.position - centre;
        height = d.Y;
        distance = new Vector2(d.X, d.Z).Length();
        angle = MathF.Atan2(d.Z, d.X);
    }
    protected override void LateUpdate()
    {
        // With the stick at rest the camera drifts at 0.08 radians a second, about 79 s a lap; a
        // full Horizontal of 1 gives -0.72 and turns it the other way.
        angle += (0.08f - VirtualInput.GetAxis("Horizontal") * 0.8f) * Time.deltaTime;
        // Only the distance along the ground changes, between 4 and 40, while the height stays;
        // the view therefore gets steeper as the camera closes in.
        distance = Mathx.Clamp(distance - VirtualInput.GetAxis("Vertical") * 8f * Time.deltaTime, 4f, 40f);
        transform.position = centre + new Vector3(MathF.Cos(angle) * distance, height, MathF.Sin(angle) * distance);
        transform.LookAt(centre);
    }
}

/// <summary>Fades the burst's light after each burst and beeps with it.</summary>
internal sealed class DemoFlash : Behaviour
{
    Light? flash;
    ParticleSystem? sparks;
    AudioSource? beeper;
    /// <summary>
    /// Below any clock reading, so the first Update does not count as a new cycle; the first burst
    /// is lit by the intensity the light was built with.
    /// </summary>
    float lastCycle = -1f;
    protected override void Start()
    {
        flash = GetComponent<Light>();
        sparks = GetComponent<ParticleSystem>();
        // Build adds this component before it creates the beeper, so the search has to wait for
        // Start. If none is found, the flash works without sound.
        beeper = GameObject.Find("Beeper")?.GetComponent<AudioSource>();
    }
    protected override void Update()
    {
        if (flash is null || sparks is null) return;
        // A clock that reads less than last time has wrapped: 1.49 followed by 0.01 means a new
        // burst. At 4 a second the light fades from 3 to dark in 0.75 s, half the cycle.
        if (sparks.time < lastCycle) { flash.intensity = 3f; beeper?.Play(); }
        lastCycle = sparks.time;
        flash.intensity = MathF.Max(0f, flash.intensity - 4f * Time.deltaTime);
    }
}

/// <summary>Lock-on style markers drawn in the interface pass: a turning ring on each target and
/// its name and distance beside it, as combat overlays are drawn.</summary>
internal sealed class DemoMarkers : Behaviour
{
    public Transform[] targets = [];
    /// <summary>
    /// Long enough for the longest label: 32 characters of name, a space, at most 11 for the number
    /// and the "m" make 45.
    /// </summary>
    readonly char[] label = new char[48];

    protected internal override void OnGUI()
    {
        if (Camera.current is not { } cam) return;
        foreach (var t in targets)
        {
            var p = cam.WorldToGuiPoint(t.position);
            // Points at or behind the camera's plane have no meaningful place on the screen.
            if (p.Z <= 0f) continue;
            var at = new Vector2(p.X, p.Y);
            Gui.DrawPicture(at, new Vector2(64f, 64f), UiTextures.circle, new Color(0.2f, 1f, 0.4f, 0.35f));
            Gui.DrawRect(new Rect(at.X - 1.5f, at.Y - 20f, 3f, 40f), new Color(0.2f, 1f, 0.4f));
            Gui.DrawRect(new Rect(at.X - 20f, at.Y - 1.5f, 40f, 3f), new Color(0.2f, 1f, 0.4f));
            // The only part of the marker that turns, a quarter turn each second.
            Gui.DrawPicture(at, new Vector2(24f, 24f), UiTextures.white, new Color(1f, 1f, 1f, 0.8f), rotation: Time.time * 90f);
            // Name, a space, the whole metres, "m": written into a kept buffer, no string per frame.
            var name = t.gameObject.name.AsSpan();
            int n = Math.Min(name.Length, 32);
            name[..n].CopyTo(label);
            // From here n is both the next free place and the length so far. "Gem" at 14.8 m gives
            // "Gem 14m" with n = 7, as the cast drops the fraction.
            label[n++] = ' ';
            ((int)Vector3.Distance(cam.transform.position, t.position)).TryFormat(label.AsSpan(n), out int w);
            n += w;
            label[n++] = 'm';
            // Only the first n characters are passed, since the buffer may still hold the end of a
            // longer label.
            Gui.DrawText(new Rect(at.X + 40f, at.Y - 15f, 200f, 30f), label.AsSpan(0, n), new Color(0.2f, 1f, 0.4f), 22, TextAnchor.MiddleLeft);
        }
    }
}

/// <summary>Pictures in the interface pass, bottom centre: the content folder's "Demo/Badge" when
/// there is one (the windowed test puts one there; an interface image shows it too), a picture
/// painted in code beside it, turning, and a caption under both.</summary>
internal sealed class DemoPictures : Behaviour
{
    /// <summary>
    /// Has no extension: Start adds ".png" to look for the file, while the loader is given the path
    /// as it stands.
    /// </summary>
    public const string BadgePath = "Demo/Badge";
    Services.Picture? fromFile;
    Services.Picture painted = null!;

    protected override void Start()
    {
        var file = Path.Combine(EngineContext.Current.ContentDirectory, BadgePath + ".png");
        if (File.Exists(file)) fromFile = Services.Resources.LoadPicture(BadgePath);
        // The same picture in an interface image, left of the overlay's.
        if (fromFile is not null && GameObject.Find("HUD") is { } hud)
            UiFactory.CreateImage(hud.transform, "Badge image", new Vector2(0.5f, 0f), new Vector2(96f, 64f), new Vector2(-160f, 110f), null, fromFile);
        // A four-pointed sight: bright on the axes and the ring, clear elsewhere.
        painted = Services.Picture.Paint("Demo sight", 32, 32, (x, y) =>
        {
            // 15.5 is the middle of pixels 0 to 31. The ring covers radii from 10.5 to 13.5, and
            // the arms are two pixels wide and stop short of radius 15.
            float dx = x - 15.5f, dy = y - 15.5f, r = MathF.Sqrt(dx * dx + dy * dy);
            bool ring = MathF.Abs(r - 12f) < 1.5f, axis = (MathF.Abs(dx) < 1.5f || MathF.Abs(dy) < 1.5f) && r < 15f;
            return ring || axis ? new Color(1f, 0.85f, 0.2f) : Color.clear;
        });
    }

    protected internal override void OnGUI()
    {
        if (fromFile is not null) Gui.DrawPicture(new Vector2(640f, 110f), new Vector2(96f, 64f), fromFile);
        Gui.DrawPicture(new Vector2(760f, 110f), new Vector2(64f, 64f), painted, rotation: Time.time * 45f);
        // Centred on x = 700, midway between the two pictures at 640 and 760.
        Gui.DrawText(new Vector2(700f, 70f), fromFile is null ? "A picture painted in code" : "A picture from a file and one painted in code", anchor: TextAnchor.UpperCenter, fontSize: 18);
    }
}

/// <summary>Keeps the interface's gauge on the burst cycle and its text on the frame rate.</summary>
internal sealed class DemoHud : Behaviour
{
    public Image? gauge;
    public Text? stats;
    public ParticleSystem? sparks;
    float smoothed = 1f / 60f;
    /// <summary>
    /// No frame rate is negative, so the first Update with a text writes it.
    /// </summary>
    int shown = -1;

    protected override void Update()
    {
        if (sparks is null) return;
        if (gauge is not null) gauge.fillAmount = sparks.time / MathF.Max(0.01f, sparks.duration);
        // Moves 5% of the way to the newest frame time, so one slow frame barely shows: a 100 ms
        // frame after a steady 16.7 ms gives about 20.8 ms, or 48 fps. Unscaled time keeps the
        // figure independent of the game's time scale.
        smoothed = Mathx.Lerp(smoothed, Time.unscaledDeltaTime, 0.05f);
        // The lower limit avoids a division by zero and caps the figure at 10000.
        int fps = (int)MathF.Round(1f / MathF.Max(smoothed, 1e-4f));
        // Only rebuild the string when the figure changes.
        if (stats is not null && (fps != shown || Time.frameCount % 30 == 0))
        {
            // Every thirtieth frame also comes here with an unchanged rate, so that the renderer
            // and spark counts do not go stale.
            shown = fps;
            stats.text = $"{fps} fps · {RenderWorld.Current.Renderers.Count} renderers · {sparks.particleCount} sparks";
        }
    }
}
