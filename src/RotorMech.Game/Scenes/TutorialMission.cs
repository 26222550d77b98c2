using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.UI;
using RotorMech.Game.Content;
using RotorMech.Game.Frontend;
using RotorMech.Game.Missions;
using Step = RotorMech.Game.Frontend.TutorialControls.Step;

namespace RotorMech.Game.SceneBuilders;

/// <summary>
/// The training mission: one instruction at a time, each done by using the control it names; its
/// single objective is reported when the last one is done.
/// </summary>
public static class TutorialMission
{
    public const string Statement = "Training.\nLearn to move, look, sprint, jump, aim, fire, scan, fly and transform.";
    public const string Objective = "Follow the training steps";

    static readonly (Step step, string text)[] Steps =
    [
        (Step.Move, "Walk: {Move} or the left stick"),
        (Step.Look, "Look around: move the mouse or the right stick"),
        (Step.Sprint, "Sprint: press {Sprint}"),
        (Step.Jump, "Jump: press {Jump} while you walk"),
        (Step.Aim, "Aim: press {Aim}"),
        (Step.Fire, "Fire: press {Fire}"),
        (Step.Sonar, "Scan for enemies with the sonar: press {Sonar}"),
        (Step.Fly, "Fly: press {Fly} (again to land)"),
        (Step.Transform, "Turn into the helicopter: press {Transform}"),
    ];

    /// <summary>The mission's record; its content (the tutorial) wakes when the mission starts,
    /// and its message panel sits on <paramref name="canvas"/>.</summary>
    public static Level_Data Build(Transform canvas, string name = "Training")
    {
        var root = new GameObject(name);
        var panel = UiFactory.CreateImage(canvas, "TutorialPanel", new Vector2(0.5f, 1f), new Vector2(440f, 84f), new Vector2(-90f, -196f), FrontEndArt.Panel);
        panel.raycastTarget = false;
        var instructions = new List<GameObject>();
        var texts = new List<(Text, string)>();
        for (int i = 0; i < Steps.Length; i++)
        {
            string template = $"Training {i + 1}/{Steps.Length} · " + Steps[i].text;
            var text = MenuKit.Label(panel.transform, "Instruction " + (i + 1), Fill(template, pad: false), 24, FrontEndArt.Text, UiFactory.Center, new Vector2(420f, 80f), Vector2.Zero);
            text.gameObject.SetActive(false);
            instructions.Add(text.gameObject);
            texts.Add((text, template));
        }
        panel.gameObject.SetActive(false);
        var tutorial = root.AddComponent<GameTutorial>(t => { t.Instruction = instructions; t.MsgPanel = panel.gameObject; });
        root.AddComponent<TutorialControls>(c => { c.tutorial = tutorial; c.steps = [.. Steps.Select(s => s.step)]; });
        root.AddComponent<TutorialWording>(w => w.texts = texts);
        // The panel goes with the mission when another one starts and clears the content away.
        root.AddComponent<HideOnDestroy>(h => h.target = panel.gameObject);
        root.SetActive(false);
        return new Level_Data
        {
            LevelObject = root,
            Objectives = [new Objectives_Info { Instruction = Objective }],
        };
    }

    /// <summary>Puts the keys as they are bound now, or with <paramref name="pad"/> the gamepad's
    /// buttons, into a step's text.</summary>
    internal static string Fill(string text, bool pad)
    {
        foreach (var a in KeyBindingStore.Actions)
            text = text.Replace("{" + a.Name + "}", pad ? KeyBindingStore.PadLabel(a) : KeyBindingStore.FirstKeyName(a));
        // "press L-stick press" says it twice.
        return text.Replace("{Move}", "WASD").Replace("press L-stick press", "press the left stick in").Replace("press R-stick press", "press the right stick in");
    }
}

/// <summary>The training's steps name the keys or, while the gamepad is in use, its buttons.</summary>
internal sealed class TutorialWording : Behaviour
{
    public List<(Text text, string template)> texts = [];
    readonly LastDevice device = new();

    protected override void Update()
    {
        if (!device.Follow()) return;
        foreach (var (text, template) in texts) text.text = TutorialMission.Fill(template, device.PadInUse);
    }
}

/// <summary>Hides an object elsewhere in the scene when this one goes.</summary>
internal sealed class HideOnDestroy : Behaviour
{
    public GameObject? target;

    protected override void OnDestroy()
    {
        if (target != null) target.SetActive(false);
    }
}
