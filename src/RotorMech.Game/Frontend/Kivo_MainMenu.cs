using System.Collections;
using RotorMech.Engine;
using RotorMech.Engine.Audio;
using RotorMech.Engine.Services;
using RotorMech.Game.Ads;
using RotorMech.Game.Missions;
using RotorMech.Game.State;

namespace RotorMech.Game.Frontend;

/// <summary>The main menu: play, rate, reset, no-ads and exit, and the exit dialog on the back key.</summary>
public sealed class Kivo_MainMenu : Behaviour
{
    /// <summary>The game's own store entry, opened by the rate button; a setting of the build
    /// (StorePackageIdentifier in the game's project).</summary>
    public static string PackageIdentifier { get; } =
        typeof(Kivo_MainMenu).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .OfType<System.Reflection.AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "StorePackageIdentifier")?.Value ?? "com.rotormech.game";
    public const string StoreDetailsAddress = "https://play.google.com/store/apps/details?id=";

    public Scenes NextScene = Scenes.PlayerSelection;
    public GameObject? HelpScreen;
    public GameObject? ExitDialogue;
    public GameObject? Loading;
    public AdPlacement SequenceID = AdPlacement.MainMenu;
    /// <summary>The screen's keyboard and gamepad; the back key is read through it so that a
    /// press that closes one of the menu's panels does not also open the exit dialog.</summary>
    public MenuFocus? focus;

    protected override void Start()
    {
        Time.timeScale = 1f;
        AudioListener.pause = false;
        if (!GameManager.Instance.Initialized) InitializeGame();
        InitializeUI();
        ShowAds(SequenceID);
    }

    public void InitializeGame() => GameInit.InitializeGame();

    public void InitializeUI()
    {
        HelpScreen?.SetActive(false);
        ExitDialogue?.SetActive(false);
    }

    public void ShowAds(AdPlacement placement) => MenuAds.ShowAds(placement, "Main Menu");

    /// <summary>The back key shows the exit dialog in every frame it is held.</summary>
    protected override void Update()
    {
        bool back = focus is not null ? focus.BackHeld : MenuFocus.RawBackHeld;
        if (Application.hasBackKey && back) ExitDialogue?.SetActive(true);
    }

    public void PlayBtn()
    {
        Loading?.SetActive(true);
        StartCoroutine(Play());
    }

    public IEnumerator Play()
    {
        yield return new WaitForSeconds(0.5f);
        SceneManager.LoadScene(NextScene.ToString());
    }

    public void ShowRateUs() => Application.OpenURL(StoreDetailsAddress + Uri.EscapeDataString(PackageIdentifier));

    /// <summary>A new game: the save file goes and a fresh one with the defaults takes its place.</summary>
    public void ResetSaveData()
    {
        SaveData.Instance = null;
        Kivo_SaveLoad.DeleteProgress();
        SaveData.Instance = new SaveData();
        Kivo_SaveLoad.LoadProgress();
    }

    public void RemoveAds()
    {
        if (SaveData.Instance is null) return;
        SaveData.Instance.RemoveAds = true;
        Kivo_SaveLoad.SaveProgress();
    }

    public void Exit() => Application.Quit();

    public void MoreFunBtn() { }
    public void YouTubeBtn() { }
    public void FaceBookBtn() { }
}
