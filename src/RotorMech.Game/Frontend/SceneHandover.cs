using System.Collections;
using RotorMech.Engine;
using RotorMech.Engine.UI;
using RotorMech.Game.Ads;
using RotorMech.Game.Missions;

namespace RotorMech.Game.Frontend;

/// <summary>
/// The hand-over the selection screens share: a loading screen, an optional ad placement with a
/// pause, then an asynchronous load of the next scene that drives a progress bar.
/// </summary>
public sealed class SceneHandover
{
    public Scenes NextScene;
    public GameObject? LoadingScreen;
    public Slider? FillBar;
    public bool LoadingSequence;
    public AdPlacement LoadingSequenceID = AdPlacement.LoadingScene1;
    /// <summary>None until the load begins.</summary>
    public AsyncOperation? async;

    /// <summary>Seconds of game time between the ad and the load.</summary>
    public const float AdPause = 3f;

    /// <summary>The start steps: bar empty, loading screen hidden.</summary>
    public void Prepare()
    {
        if (FillBar is not null) FillBar.value = 0f;
        LoadingScreen?.SetActive(false);
    }

    public void ShowLoadingScreen() => LoadingScreen?.SetActive(true);

    /// <summary>The <c>LevelStart</c> sequence; <paramref name="showAds"/> is the controller's scene pattern.</summary>
    public IEnumerator LevelStart(Action<AdPlacement> showAds)
    {
        if (LoadingSequence)
        {
            showAds(LoadingSequenceID);
            yield return new WaitForSeconds(AdPause);
        }
        var op = SceneManager.LoadSceneAsync(NextScene.ToString());
        if (op is null) yield break;
        // The new scene waits one frame at 0.9 so that the full bar is seen before it takes over.
        op.allowSceneActivation = false;
        async = op;
        yield return new WaitUntil(() => op.progress >= 0.9f || op.isDone);
        if (op.isDone) yield break; // replaced by another load
        yield return null;
        op.allowSceneActivation = true;
        yield return op;
    }

    /// <summary>Every frame: the bar follows the load, and shows full from 0.9 on.</summary>
    public void UpdateBar()
    {
        if (async is null || FillBar is null) return;
        FillBar.value = async.progress;
        if (async.progress >= 0.9f) FillBar.value = 1f;
    }
}
