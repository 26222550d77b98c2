/*
 * Builds a small playground from primitives and hands its ball's controller back to the caller.
 * Build lays out the floor, kerbs, heading arrow and ball, then gives the controller to a
 * BallCourt component on the court object, and last places the warning signs. The ball, the
 * heading and the signs get no parent, so moving or hiding the court object leaves them where they
 * are. Piece makes the parts that are placed relative to a parent.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;
using RotorMech.Game.Combat;

namespace RotorMech.Game.SceneBuilders;

/// <summary>
/// Two small props: the ball court in the south-west, where the keyboard rolls a ball while the
/// robot stands on the court (I, J, K, L roll it, U and O turn its heading a quarter turn, M jumps),
/// and pulsing warning markers at the edges of the water basin and the restricted zone.
/// </summary>
public static class BallCourtScene
{
    public const string CourtName = "Ball Court";
    public static readonly Vector3 CourtCentre = new(-62f, 0f, -55f);
    /// <summary>
    /// Side of the square court. Slab, halfway line, kerbs and trigger all follow it; the centre
    /// disc keeps its own size.
    /// </summary>
    public const float CourtSize = 18f;
    public static readonly Vector3[] WarningSpots = [new(80f, 0f, -82f), new(-76f, 0f, -76f), new(-82f, 0f, -70f)];

    static readonly Material Court = new(new Color(0.2f, 0.45f, 0.6f), "Court");
    static readonly Material CourtLine = new(new Color(0.95f, 0.95f, 0.95f), "Court line");
    /// <summary>
    /// Also used for the warning posts, so a new colour here changes them too.
    /// </summary>
    static readonly Material Kerb = new(new Color(0.7f, 0.68f, 0.64f), "Court kerb");
    static readonly Material Ball = new(new Color(0.95f, 0.5f, 0.12f), "Ball");
    static readonly Material BallBand = new(new Color(0.15f, 0.15f, 0.17f), "Ball band");
    static readonly Material Arrow = new(new Color(0.95f, 0.76f, 0.19f, 0.85f), "Heading arrow") { renderMode = RenderMode.Transparent, unlit = true };
    static readonly Material Sign = new(new Color(0.95f, 0.76f, 0.19f), "Warning sign") { emissionColor = new Color(0.35f, 0.25f, 0.02f) };
    static readonly Material SignMark = new(new Color(0.85f, 0.2f, 0.15f), "Warning mark") { emissionColor = new Color(0.4f, 0.05f, 0.02f) };

    public static BallController Build()
    {
        var court = new GameObject(CourtName);
        court.transform.position = CourtCentre;
        // The layers end at different heights so that no two faces coincide and flicker: slab at
        // 0.02, disc at 0.027, line at 0.03.
        Piece(court.transform, PrimitiveType.Cube, Court, new Vector3(0f, 0.01f, 0f), new Vector3(CourtSize, 0.02f, CourtSize));
        Piece(court.transform, PrimitiveType.Cube, CourtLine, new Vector3(0f, 0.025f, 0f), new Vector3(CourtSize - 1f, 0.01f, 0.15f));
        Piece(court.transform, PrimitiveType.Cylinder, CourtLine, new Vector3(0f, 0.022f, 0f), new Vector3(4f, 0.005f, 4f));
        float h = CourtSize / 2f;
        // Even passes lay the kerbs that run along X, odd ones those along Z; the first two take
        // the positive side. With h = 9 the order is z = 9, x = 9, z = -9, x = -9.
        for (int i = 0; i < 4; i++)
        {
            float sign = i < 2 ? 1f : -1f;
            bool across = i % 2 == 0;
            var at = across ? new Vector3(0f, 0.3f, h * sign) : new Vector3(h * sign, 0.3f, 0f);
            var size = across ? new Vector3(CourtSize, 0.6f, 0.4f) : new Vector3(0.4f, 0.6f, CourtSize);
            var kerb = Piece(court.transform, PrimitiveType.Cube, Kerb, at, size);
            // A unit box, since the kerb's scale already carries its dimensions.
            kerb.AddComponent<BoxCollider>(b => b.size = Vector3.One);
        }

        // Kept apart from the ball, so that the arrow doesn't tumble as the ball rolls.
        var heading = new GameObject("Ball Heading");
        heading.transform.position = CourtCentre + new Vector3(0f, 0.5f, 0f);
        var arrow = Piece(heading.transform, PrimitiveType.Cone, Arrow, new Vector3(0f, -0.45f, 1.1f), new Vector3(0.5f, 0.6f, 0.1f));
        arrow.transform.localRotation = Mathx.Euler(90f, 0f, 0f);

        var ball = Primitives.Create(PrimitiveType.Sphere, "Ball", Ball);
        // The centre's height equals the collider's radius, so the ball starts with its underside
        // at ground level.
        ball.transform.position = CourtCentre + new Vector3(0f, 0.5f, 0f);
        // Slightly wider than the ball, 1.02 against 1, so it stands out 0.01 all round and makes
        // the rolling visible.
        var band = Piece(ball.transform, PrimitiveType.Cylinder, BallBand, Vector3.Zero, new Vector3(1.02f, 0.04f, 1.02f));
        band.GetComponent<MeshRenderer>()!.castShadows = false;
        ball.AddComponent<SphereCollider>(c => c.radius = 0.5f);
        ball.AddComponent<Rigidbody>(r => { r.mass = 4f; r.drag = 1.5f; r.angularDrag = 0.5f; r.interpolation = RigidbodyInterpolation.Interpolate; });
        var controller = ball.AddComponent<BallController>(b =>
        {
            b.parent = heading.transform;
            b.speed = 60f;
            b.jumpStrength = 1000f;
            // Starts switched off, so the ball ignores the keys until the controller is enabled.
            b.enabled = false;
        });
        // The court's volume: the ball answers the keys only while the robot stands on it.
        court.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(CourtSize, 3f, CourtSize); b.center = new Vector3(0f, 1.5f, 0f); });
        court.AddComponent<BallCourt>(c => c.ball = controller);

        foreach (var at in WarningSpots) WarningMarker(at);
        return controller;
    }

    /// <summary>A yellow warning sign on a post, its sign pulsing in size.</summary>
    public static GameObject WarningMarker(Vector3 at)
    {
        var post = Primitives.Create(PrimitiveType.Cylinder, "Warning Post", Kerb);
        post.transform.position = at + new Vector3(0f, 1f, 0f);
        post.transform.localScale = new Vector3(0.12f, 1f, 0.12f);
        // Separate from the post, so the pulse doesn't stretch the post and the post's thin scale
        // doesn't squash the sign. Callers get only the sign back.
        var sign = new GameObject("Warning");
        sign.transform.position = at + new Vector3(0f, 2.6f, 0f);
        var plate = Piece(sign.transform, PrimitiveType.Cone, Sign, Vector3.Zero, new Vector3(0.9f, 0.9f, 0.1f));
        plate.transform.localRotation = Mathx.Euler(90f, 0f, 180f);
        // Bar and dot form an exclamation mark on the sign's -Z side, with a gap of 0.085 between
        // them.
        Piece(sign.transform, PrimitiveType.Cube, SignMark, new Vector3(0f, 0.05f, -0.07f), new Vector3(0.09f, 0.34f, 0.03f));
        Piece(sign.transform, PrimitiveType.Cube, SignMark, new Vector3(0f, -0.25f, -0.07f), new Vector3(0.09f, 0.09f, 0.03f));
        sign.AddComponent<Warning>();
        return sign;
    }

    /// <summary>
    /// Position and size are local to the parent. The object takes its material's name, so renaming
    /// a material renames its pieces. No collider is added here; the kerbs get theirs from Build.
    /// </summary>
    static GameObject Piece(Transform parent, PrimitiveType type, Material m, Vector3 at, Vector3 size)
    {
        var go = Primitives.Create(type, m.name, m, parent);
        go.transform.localPosition = at;
        go.transform.localScale = size;
        return go;
    }
}
