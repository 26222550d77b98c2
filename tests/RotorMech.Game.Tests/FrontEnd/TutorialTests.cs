/*
 * Exercises small interface scripts on a HeadlessHost, without the full front end: the
 * step-by-step tutorial, the caret material fix and the reset key. The scenes are built by hand
 * from a few objects, and frames are stepped explicitly, so a test decides what has happened
 * before the next input or call. The tutorial tests also use the shared GameManager, whose
 * objective count the last instruction must bring to zero.
 */
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Input;
using RotorMech.Engine.UI;
using RotorMech.Game.Frontend;
using RotorMech.Game.Player;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.State;
using RotorMech.Game.Tests.Missions;

namespace RotorMech.Game.Tests.FrontEnd;

public class TutorialTests
{
    /// <summary>A tutorial of <paramref name="steps"/> instructions on its own.</summary>
    static (HeadlessHost host, GameTutorial t) Small(int steps)
    {
        var host = new HeadlessHost(frameDelta: 0.1f);
        var panel = new GameObject("Panel");
        // The panel and the list are filled in the configuring delegate, ahead of the tutorial's
        // first frame in host.Step below.
        var t = new GameObject("Tutorial").AddComponent<GameTutorial>(g =>
        {
            g.MsgPanel = panel;
            for (int i = 0; i < steps; i++) g.Instruction.Add(new GameObject("Msg " + i, panel.transform));
        });
        // Everything starts hidden, so whatever is visible after the step was shown by the
        // tutorial itself.
        foreach (var m in t.Instruction) m.SetActive(false);
        panel.SetActive(false);
        GameManager.Instance.Objectives = 1;
        host.Step();
        return (host, t);
    }

    /// <summary>
    /// Gives a zero-based index, or -1 when no message is active, while ShowInstruction counts from
    /// 1: ShowInstruction(1) finishes the message at index 0.
    /// </summary>
    static int Shown(GameTutorial t) => t.Instruction.FindIndex(m => m.activeSelf);

    [Fact]
    public void Steps_count_only_in_order_and_only_while_shown_and_the_last_completes_the_objective()
    {
        var (host, t) = Small(3);
        using var _ = host;
        Assert.Equal((0, 1, true), (Shown(t), t.x, t.MsgPanel!.activeSelf));

        // Step 2 is reported while step 1 is on screen, so it must not count.
        t.ShowInstruction(2);
        Assert.Equal(0, Shown(t));
        t.ShowInstruction(1);
        t.ShowInstruction(1);
        Assert.Equal((-1, 2, false), (Shown(t), t.x, t.MsgPanel.activeSelf));
        // Reported during the pause: ignored.
        t.ShowInstruction(2);
        // The pause between messages is about 3 seconds: at 2.9 nothing is shown yet, and 0.2
        // later, at 3.1, the second message is up.
        host.StepSeconds(2.9f);
        Assert.Equal(-1, Shown(t));
        host.StepSeconds(0.2f);
        Assert.Equal(1, Shown(t));

        t.ShowInstruction(2);
        host.StepSeconds(3.1f);
        t.ShowInstruction(3);
        // The same pause follows the last step, so the objective is still open at 2.9 seconds and
        // is completed by 3.1.
        host.StepSeconds(2.9f);
        Assert.Equal(1, GameManager.Instance.Objectives);
        host.StepSeconds(0.2f);
        Assert.Equal(0, GameManager.Instance.Objectives);
        Assert.Equal(-1, Shown(t));
        Assert.False(t.MsgPanel.activeSelf);
    }
}

public class InterfaceFixTests
{
    [Fact]
    public void The_caret_gets_the_plain_material_and_a_field_without_one_is_left_alone()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas();
        var field = UiFactory.CreateInputField(canvas.transform, "Name", "", UiFactory.Center, new System.Numerics.Vector2(300f, 40f), System.Numerics.Vector2.Zero);
        field.gameObject.AddComponent<CaretFix>();
        // This object has no input field, so three frames must pass without an exception and leave
        // its inputField null.
        var bare = new GameObject("Bare", canvas.transform).AddComponent<CaretFix>();
        host.Step(3);
        var caret = field.transform.Find("Name" + InputField.CaretSuffix)!.GetComponent<CanvasRenderer>()!;
        Assert.Same(UiMaterial.defaultMaterial, caret.material);
        Assert.Same(UiTextures.white, caret.texture);
        Assert.Null(bare.inputField);
    }

    [Fact]
    public void Releasing_R_puts_the_object_back_where_it_started()
    {
        using var host = new HeadlessHost();
        var box = GameObject.Create("Box", new System.Numerics.Vector3(1f, 2f, 3f));
        box.AddComponent<Frontend.Reset>();
        // This frame runs while the box still stands at its starting pose, which the later release
        // has to bring back.
        host.Step();
        box.transform.SetPositionAndRotation(new System.Numerics.Vector3(9f, 9f, 9f), Mathx.Euler(0f, 90f, 0f));
        host.Context.Input.SetKey(KeyCode.R, true);
        host.Step();
        // Holding the key down must not move the box; the reset comes with the release.
        Assert.Equal(9f, box.transform.position.X);
        host.Context.Input.SetKey(KeyCode.R, false);
        host.Step();
        Assert.Equal(new System.Numerics.Vector3(1f, 2f, 3f), box.transform.position);
        Assert.Equal(System.Numerics.Quaternion.Identity, box.transform.rotation);
    }
}
