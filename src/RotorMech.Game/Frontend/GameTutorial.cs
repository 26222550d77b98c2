using System.Collections;
using RotorMech.Engine;
using RotorMech.Game.State;

namespace RotorMech.Game.Frontend;

/// <summary>
/// Walks the player through the controls one instruction at a time; the scene binds
/// <see cref="ShowInstruction"/> to the control each step teaches. After the last step the
/// level's objective is reported done.
/// </summary>
public sealed class GameTutorial : Behaviour
{
    public const float Pause = 3f;

    public List<GameObject> Instruction = new();
    public GameObject? MsgPanel;
    /// <summary>True while the current instruction waits to be done.</summary>
    public bool nextMsg;
    /// <summary>The step expected next, from 1; 0 before the scene starts.</summary>
    public int x;

    protected override void Start()
    {
        MsgPanel?.SetActive(true);
        if (Instruction.Count > 0) Instruction[0].SetActive(true);
        nextMsg = true;
        x++;
    }

    /// <summary>Step <paramref name="count"/> was done; only the expected one counts, and only while shown.</summary>
    public void ShowInstruction(int count)
    {
        if (!nextMsg || count != x) return;
        x = count + 1;
        Time.timeScale = 1f;
        MsgPanel?.SetActive(false);
        if (count - 1 < Instruction.Count) Instruction[count - 1].SetActive(false);
        nextMsg = false;
        StartCoroutine(ShowNextMsg(count));
    }

    public IEnumerator ShowNextMsg(int x)
    {
        yield return new WaitForSeconds(Pause);
        if (x == Instruction.Count)
        {
            GameManager.Instance.TaskComplete();
            yield break;
        }
        MsgPanel?.SetActive(true);
        if (x < Instruction.Count) Instruction[x].SetActive(true);
        nextMsg = true;
    }
}
