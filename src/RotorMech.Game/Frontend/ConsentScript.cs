using RotorMech.Engine;
using RotorMech.Engine.Services;
using RotorMech.Game.SceneBuilders;

namespace RotorMech.Game.Frontend;

/// <summary>Asks for agreement to the privacy policy and the terms until the player gives it.</summary>
public sealed class ConsentScript : Behaviour
{
    public const string ConsentKey = "IsFirsttime";

    public string PrivacyPolicyLink = "";
    public string TermConditionsLink = "";
    /// <summary>The first child of this object, taken when the scene starts.</summary>
    public GameObject? dialog;

    protected override void Start()
    {
        dialog = transform.childCount > 0 ? transform.GetChild(0).gameObject : null;
        if (PlayerPrefs.GetInt(ConsentKey, 0) != 0)
        {
            No();
            return;
        }
        dialog?.SetActive(true);
    }

    public void Yes()
    {
        PlayerPrefs.SetInt(ConsentKey, 1);
        dialog?.SetActive(false);
        SceneManager.LoadScene(GameScenes.SplashScreen);
    }

    /// <summary>Stores nothing: the question comes again at the next start.</summary>
    public void No()
    {
        dialog?.SetActive(false);
        SceneManager.LoadScene(GameScenes.SplashScreen);
    }

    public void openPrivacyPolicy() => Application.OpenURL(PrivacyPolicyLink);
    public void openTermPolicy() => Application.OpenURL(TermConditionsLink);
}
