using System.Collections;
using System.Globalization;
using RotorMech.Engine;
using RotorMech.Engine.Audio;
using RotorMech.Game.Ads;
using RotorMech.Game.State;

namespace RotorMech.Game.Missions;

// The countdown, the result sequence, the reward brackets and the dialog buttons.
public sealed partial class Kivo_GameController
{
    /// <summary>Seconds between two countdown steps.</summary>
    public const float TimerStep = 1f;
    /// <summary>The countdown image is full at this many seconds left or more.</summary>
    public const float TimerFillSpan = 370f;
    /// <summary>The countdown turns red and the warning sound runs at this many seconds left or fewer.</summary>
    public const float WarningWindow = 15f;
    /// <summary>Seconds a result dialog shows before the game freezes behind it.</summary>
    public const float DialogHold = 2f;

    public const string NoRewardsMessage = "No rewards have been defined in the inspector !";
    public const string LevelPlayedMessage = "Level Played ";
    public const string AdSceneNamePrefix = "Game Play - Level : ";

    /// <summary>Values of the run's win count at which the rewarded-video offer appears.</summary>
    static readonly int[] OfferWins = [3, 6, 9];

    string AdSceneName => AdSceneNamePrefix + currentLevel;

    // ---- countdown ----

    /// <summary>One step of the countdown, every second while the level is timed.</summary>
    public void GameTimer()
    {
        if (TimerPaused) return;
        bool lost = Gm.GameStatus == GameManager.LostStatus;
        // Never below 0: a timed level without a limit reads 00:00 and is lost, not "00:-1" forever.
        if (LevelTime >= 1f && !lost && Gm.Objectives >= 1) LevelTime -= 1f;

        if (Timer_image is { } fill) fill.fillAmount = LevelTime / TimerFillSpan;

        int whole = (int)LevelTime;
        minutes = whole / 60;
        seconds = whole % 60;
        time = CountdownText(whole);
        if (Game_Elements.Timer_txt is { } label) label.text = time;

        if (LevelTime > 0f && LevelTime <= WarningWindow)
        {
            if (Game_Elements.Timer_txt is { } red) red.color = Color.red;
            SFX_Elements.CountDown?.SetActive(true);
            if (Gm.Objectives <= 0) SFX_Elements.CountDown?.SetActive(false);
        }
        else if (LevelTime == 0f && !lost && Gm.Objectives >= 1)
        {
            SFX_Elements.CountDown?.SetActive(false);
            Gm.GameLoose(0);
        }
    }

    /// <summary>"mm:ss" of every whole second up to 99:59, made once: a running countdown then
    /// builds no text each second.</summary>
    static readonly string?[] CountdownTexts = new string?[100 * 60];

    static string CountdownText(int whole)
    {
        if ((uint)whole >= (uint)CountdownTexts.Length) return FormatCountdown(whole);
        return CountdownTexts[whole] ??= FormatCountdown(whole);
    }

    static string FormatCountdown(int whole) =>
        (whole / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);

    /// <summary>Makes the texts a countdown from <paramref name="seconds"/> will show, before it runs.</summary>
    static void WarmCountdownTexts(int seconds)
    {
        for (int s = Math.Min(seconds, CountdownTexts.Length - 1); s >= 0; s--) CountdownText(s);
    }

    // ---- result sequence ----

    /// <summary>Shows the result dialog after its delay, banks a win, then freezes the game behind
    /// the dialog and asks for the interstitial. Waits are in game time.</summary>
    IEnumerator OnLevelStatus()
    {
        CancelInvoke();
        Gm.PauseTimer();
        SFX_Elements.CountDown?.SetActive(false);

        if (Gm.GameStatus == GameManager.LostStatus)
        {
            GA_TestLogEvents.Instance.GameAnalyticeEventEnd("Level " + currentLevel + " failed");
            yield return new WaitForSeconds(GameLooseDelay);
            ShowResult(Game_Elements.LevelFailed);
        }
        else
        {
            UpdateLevel();
            yield return new WaitForSeconds(GameWinDelay);
            if (Gm.GameStatus == GameManager.LostStatus)
            {
                // Lost after the last task but before the win showed: the loss decides the dialog.
                GA_TestLogEvents.Instance.GameAnalyticeEventEnd("Level " + currentLevel + " failed");
                ShowResult(Game_Elements.LevelFailed);
                yield return new WaitForSeconds(DialogHold);
                Time.timeScale = 0f;
                ShowAds(SequenceID);
                yield break;
            }
            Gm.levelplayed++;
            if (Array.IndexOf(OfferWins, Gm.levelplayed) >= 0) offerwall?.SetActive(true);
            GA_TestLogEvents.Instance.GameAnalyticeEventEnd("Level " + currentLevel + " win");
            Log.Info(LevelPlayedMessage + Gm.levelplayed);
            // Banked only now: a loss during the win delay shows a failure, and a loss banks nothing.
            BankCoins();
            if (Game_Elements.RewardText is { } rewardLabel)
                rewardLabel.text = EarnedCoins > 0 ? $"+{EarnedCoins} coins" : "";
            ShowResult(Game_Elements.LevelComplete);
        }
        yield return new WaitForSeconds(DialogHold);
        Time.timeScale = 0f;
        ShowAds(SequenceID);
    }

    void ShowResult(GameObject? dialog)
    {
        ResultShown = true;
        dialog?.SetActive(true);
    }

    /// <summary>Unlocks the next level in the save record, at once on the win, when this was the
    /// highest unlocked one.</summary>
    public void UpdateLevel()
    {
        var record = SaveData.Instance;
        if (record is null)
        {
            Log.Error($"Level {currentLevel} won but no progress record is loaded; nothing is saved");
            return;
        }
        if (currentLevel != record.Level) return;
        record.Level++;
        Kivo_SaveLoad.SaveProgress();
    }

    /// <summary>Adds the win's coins to the save record as the level-complete dialog shows.</summary>
    void BankCoins()
    {
        if (EarnedCoins <= 0) return;
        var record = SaveData.Instance;
        if (record is null)
        {
            Log.Error($"Level {currentLevel} earned {EarnedCoins} coins but no progress record is loaded; nothing is saved");
            return;
        }
        record.Coins = (int)Math.Min(int.MaxValue, (long)record.Coins + EarnedCoins);
        Kivo_SaveLoad.SaveProgress();
    }

    // ---- rewards ----

    void GiveRewards()
    {
        var level = CurrentDefinition!;
        EarnedCoins = 0;
        if (level.RewardLevels.Length == 0)
        {
            Log.Error(NoRewardsMessage);
            return;
        }
        if (level.TimeLimitSeconds <= 0)
            Log.Warning($"Level {currentLevel} has no time limit, so none of its reward brackets applies");
        for (int i = 0; i < level.RewardLevels.Length; i++) CalculateRewardAmount(i);
    }

    /// <summary>Applies bracket <paramref name="index"/> if the share of the time limit left falls
    /// within it (both bounds inclusive). Overlapping brackets all apply.</summary>
    void CalculateRewardAmount(int index)
    {
        var level = CurrentDefinition!;
        int limit = level.TimeLimitSeconds;
        // No limit, no share of it: no bracket rather than 0 ÷ 0.
        if (limit <= 0) return;
        TimePerct = LevelTime / limit * 100f;
        int p = (int)TimePerct;
        var bracket = level.RewardLevels[index];
        if (p < bracket.MinTime || p > bracket.MaxTime) return;
        for (int j = 0; j < bracket.RewardInfo.Length; j++)
        {
            var info = bracket.RewardInfo[j];
            reward = info.RewardAmount;
            if (info.RewardType is RewardTypes.Coins or RewardTypes.Other)
                Log.Info("Reward # " + j + "-> " + reward + " " + info.RewardType);
            if (info.RewardType != RewardTypes.Coins) continue;
            if (reward < 0) Log.Warning($"Level {currentLevel}: a negative coin reward ({reward}) is not taken from the balance");
            else EarnedCoins = (int)Math.Min(int.MaxValue, (long)EarnedCoins + reward);
        }
    }

    // ---- ads, pause, navigation ----

    /// <summary>Asks the ads facade for an interstitial; the facade decides whether one shows.</summary>
    public void ShowAds(AdPlacement id) => Kivo_AdsManager.ShowInterstitial(id, AdSceneName);

    /// <summary>The pause button.</summary>
    public void PauseGame()
    {
        ShowAds(SequenceID);
        Time.timeScale = 0f;
        SetAudioPaused(true);
    }

    /// <summary>The resume button of the pause dialog.</summary>
    public void ResumeGame()
    {
        Time.timeScale = 1f;
        SetAudioPaused(false);
    }

    /// <summary>Reloads this scene (by its build index) for another try at the level.</summary>
    public void RetryLevel()
    {
        Game_Elements.LoadingScreen?.SetActive(true);
        StartCoroutine(LevelStart());
        RobotWiring()?.RobotWork();
        Gm.PlayerHealth = GameManager.FullHealth;
    }

    IEnumerator LevelStart()
    {
        async = SceneManager.LoadSceneAsync(SceneManager.GetActiveScene().buildIndex);
        if (async is null)
        {
            // The engine has logged why; take the loading screen down so the dialog is usable again.
            Game_Elements.LoadingScreen?.SetActive(false);
            yield break;
        }
        var load = async;
        yield return new WaitUntil(() => load.isDone);
    }

    /// <summary>Goes on to the next level (back to level 1 after the last playable one).</summary>
    public void NextLevel()
    {
        Gm.CurrentLevel = currentLevel == PlayableLevels ? 1 : Gm.CurrentLevel + 1;
        Game_Elements.LoadingScreen?.SetActive(true);
        SceneManager.LoadScene(NextScene.ToString());
        Gm.PlayerHealth = GameManager.FullHealth;
        RobotWiring()?.RobotWork();
    }

    /// <summary>Back to the menu scene.</summary>
    public void MainMenu()
    {
        Game_Elements.LoadingScreen?.SetActive(true);
        SceneManager.LoadScene(PreviousScene.ToString());
        Gm.PlayerHealth = GameManager.FullHealth;
    }

    IRobotWiring? RobotWiring() => tc?.GetComponent<IRobotWiring>();

    static void SetAudioPaused(bool paused) => AudioListener.pause = paused;
}
