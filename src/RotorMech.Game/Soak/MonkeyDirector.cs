using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.UI;
using RotorMech.Game.Missions;
using RotorMech.Game.State;

namespace RotorMech.Game.Soak;

/// <summary>
/// Steers the soak monkey through the whole game: clicks the buttons on screen (menus, dialogs,
/// offers, the HUD), takes the robot to the mission markers, finishes or fails running missions
/// as kills, crashes and the clock would, and loads scenes. Every click goes through the pointer
/// path a player's mouse takes.
/// </summary>
public sealed class MonkeyDirector : IMonkeyDirector
{
    /// <summary>Buttons that leave the game rather than play it (the monkey would start over).</summary>
    static readonly HashSet<string> Shunned = new(StringComparer.Ordinal) { "Quit" };

    readonly List<Button> clickable = new();
    readonly HashSet<int> missionsStarted = new();
    int missions = -1;

    public bool SeenEverything => missions > 0 && missionsStarted.Count >= missions;

    /// <summary>ROTORMECH_MONKEY_TRACE set: every click is logged, to follow a soak run.</summary>
    static readonly bool Traced = Environment.GetEnvironmentVariable("ROTORMECH_MONKEY_TRACE") is not null;

    public void Act(EngineContext ctx, Random rng, Monkey monkey)
    {
        double roll = rng.NextDouble();
        bool frozen = Time.timeScale == 0f;
        // Behind a dialog or an offer, buttons are the way on.
        if (frozen || roll < 0.45) { if (ClickSomething(ctx, rng, monkey)) return; }
        if (SceneManager.GetActiveScene().name != SceneBuilders.GameScenes.GamePlay)
        {
            if (roll > 0.9) LoadAnyScene(ctx, rng);
            return;
        }
        var controller = GameObject.FindWithTag(GameManager.GameControllerTag)?.GetComponent<Kivo_GameController>();
        bool running = controller is not null && controller.currentLevel > 0 && !controller.ResultShown;
        if (controller is not null) missions = controller.Levels.Length;
        if (running) missionsStarted.Add(controller!.currentLevel);
        if (running && roll < 0.7) GameManager.Instance.TaskComplete();
        else if (running && roll < 0.8)
        {
            // A lost level waits out its failure delay before the dialog shows: losing it again
            // meanwhile is no second event a real crash, death or clock would report.
            if (GameManager.Instance.GameStatus != GameManager.LostStatus) GameManager.Instance.GameLoose(0);
        }
        else if (!running && roll < 0.85) GoToMarker(rng);
        else if (roll > 0.97) LoadAnyScene(ctx, rng);
    }

    bool ClickSomething(EngineContext ctx, Random rng, Monkey monkey)
    {
        clickable.Clear();
        foreach (var b in Behaviour.FindObjectsOfType<Button>())
            if (b.isActiveAndEnabled && b.IsInteractable() && !Shunned.Contains(b.gameObject.name) && b.GetComponent<RectTransform>() is not null)
                clickable.Add(b);
        // A few tries at a button that is on top where it would be clicked (a dialog covers the HUD).
        for (int tries = 0; tries < 8 && clickable.Count > 0; tries++)
        {
            int i = rng.Next(clickable.Count);
            var button = clickable[i];
            var r = button.GetComponent<RectTransform>()!.screenRect;
            var at = new Vector2(r.x + r.width * (0.2f + 0.6f * rng.NextSingle()), r.y + r.height * (0.2f + 0.6f * rng.NextSingle()));
            var top = EventSystem.current.RaycastTop(at);
            if (top is null || (top != button.gameObject && !top.transform.IsChildOf(button.transform)))
            {
                clickable.RemoveAt(i);
                continue;
            }
            if (Traced) Log.Info($"monkey clicks {button.gameObject.name}");
            monkey.ClickAt(ctx, at);
            clickable.Clear();
            return true;
        }
        // Kept between calls, the buttons would hold their scene alive past a load and the
        // soak would measure it.
        clickable.Clear();
        return false;
    }

    static void GoToMarker(Random rng)
    {
        var markers = Behaviour.FindObjectsOfType<LvlStrtScrpt>();
        var player = GameObject.FindWithTag(LvlStrtScrpt.PlayerTag);
        if (markers.Count == 0 || player is null) return;
        var marker = markers[rng.Next(markers.Count)];
        player.transform.position = marker.transform.position + new Vector3(0f, 0.5f, 0f);
    }

    static void LoadAnyScene(EngineContext ctx, Random rng)
    {
        var list = ctx.Scenes.BuildList;
        if (list.Count > 0) SceneManager.LoadScene(list[rng.Next(list.Count)].Name);
    }
}
