using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Packages;
using RotorMech.Engine.Rendering;
using RotorMech.Engine.UI;
using RotorMech.Game.Content;
using RotorMech.Game.Missions;

namespace RotorMech.Game.SceneBuilders;

/// <summary>
/// The way-finding of the gameplay scene: a badge on every mission marker (its number, and green
/// once won), the guide to the current objective (world diamond, edge arrow, minimap mark), the
/// memory of the mission just played across Retry and Next, the instruction strip that gives way to
/// the result dialogs, and the start of a mission asked for on the command line.
/// </summary>
public static class MissionGuideScene
{
    public const string GuideName = "ObjectiveGuide";

    static readonly Dictionary<Material, Material> WonLook = new();
    static readonly object WonLock = new();

    /// <summary>The green twin of a marker material, made once.</summary>
    static Material Won(Material open)
    {
        lock (WonLock)
        {
            if (WonLook.TryGetValue(open, out var m)) return m;
            var g = MarkerBadge.WonColor;
            m = new Material(open) { name = open.name + " won", color = new Color(g.r, g.g, g.b, open.color.a) };
            if (open.emissionColor.r + open.emissionColor.g + open.emissionColor.b > 0f) m.emissionColor = new Color(g.r * 0.5f, g.g * 0.5f, g.b * 0.5f);
            WonLook[open] = m;
            return m;
        }
    }

    public static ObjectiveGuide Build(Kivo_GameController controller)
    {
        var group = GameObject.Find(GamePlayScene.MarkersName)!;
        var markers = group.GetComponentsInChildren<LvlStrtScrpt>().OrderBy(m => m.LvlNmb).ToArray();
        foreach (var m in markers)
        {
            var parts = m.GetComponentsInChildren<MeshRenderer>().Cast<Renderer>().ToArray();
            var open = parts.Select(r => r.sharedMaterial ?? Material.Default).ToArray();
            m.gameObject.AddComponent<MarkerBadge>(b =>
            {
                b.number = m.LvlNmb;
                b.parts = parts;
                b.open = open;
                b.won = open.Select(Won).ToArray();
                b.disc = UiTextures.circle;
                b.mapIcon = m.GetComponent<MinimapIcon>();
            });
        }

        var go = new GameObject(GuideName);
        var icon = go.AddComponent<MinimapIcon>(i =>
        {
            i.color = new Vector4(1f, 1f, 1f, 1f);
            i.shape = MinimapIconShape.Square;
            i.size = 18f;
            i.clampToEdge = true;
        });
        var guide = go.AddComponent<ObjectiveGuide>(g =>
        {
            g.controller = controller;
            g.markers = markers.Select(m => m.transform).ToArray();
            g.icon = icon;
            g.arrow = MissionIcons.GuideArrow;
            g.diamond = MissionIcons.GuideDiamond;
        });

        var badges = markers.Select(m => m.GetComponent<MarkerBadge>()!).ToArray();
        var layout = new MarkerBadgeLayout(badges, guide, MissionIcons.GuideDiamond);
        foreach (var b in badges) b.layout = layout;
        guide.badges = layout;

        var d = controller.Game_Elements;
        Button In(GameObject? dialog, string name) => dialog!.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.name == name);
        In(d.LevelComplete, "Retry").onClick.AddListener(MissionGuideMemory.Retry);
        In(d.LevelFailed, "Retry").onClick.AddListener(MissionGuideMemory.Retry);
        In(d.LevelComplete, "Next").onClick.AddListener(() => MissionGuideMemory.Next(markers.Length));

        new GameObject("InstructionWithResult").AddComponent<InstructionWithResult>(x => { x.strip = GameObject.Find("InstructionStrip"); x.dialogs = d; });
        new GameObject("DirectLevelStart").AddComponent<DirectLevelStart>(x => x.markers = markers);
        return guide;
    }
}
