using System.Reflection;
using System.Text.RegularExpressions;
using System.Xml;
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Services;
using RotorMech.Engine.UI;

namespace RotorMech.Game.Ads;

/// <summary>The developer accounts whose games can be promoted; the member name names the
/// resource folder and file.</summary>
public enum Developers { Orvane = 0, Pelisk = 1, Tamber = 2, Quillon = 3, Dravet = 4 }

/// <summary>The promotion panel's layout: icon and name, or icon only.</summary>
public enum Promo { Banner = 0, Frame = 1 }

/// <summary>One promoted game.</summary>
public sealed class Games(string name, Picture? icon, string bundleId, string appId)
{
    public string Name { get; } = name;
    public Picture? Icon { get; } = icon;
    public string BundleID { get; } = bundleId;
    /// <summary>Read and kept; the store page is found by the package identifier.</summary>
    public string AppID { get; } = appId;
}

/// <summary>
/// Advertises the other games of one developer account: reads their list from an XML text
/// resource once per run, loads each icon from the resources, and rotates through them on a timer
/// on its panel. Pressing the panel opens the store page of the game shown.
/// </summary>
public sealed partial class Kivo_CrossPromotion : Behaviour
{
    public const string ListFolder = "CrossPromotion/Developers/";
    public const string IconFolder = "CrossPromotion/Icons/";
    /// <summary>A game list is a few games; anything longer is not one.</summary>
    public const int MaxListCharacters = 64 * 1024;

    public bool EnabePromotion = true;
    public Developers Developr;
    public Promo PromoType;
    public float RepeatRate = 5f;
    public GameObject? PromotionPanel;
    public GameObject? BannerPanel, FramePanel;
    public Image? Icon_banner, Icon_frame;
    public Text? Name_banner;
    public string? DeveloperFile;
    public string promoLink = "";
    public string promoName = "";
    public int index;

    /// <summary>The list every component promotes, read by the first to start in a run.</summary>
    public static readonly List<Games> PromoGames = new();
    public static bool Initialized;

    static Kivo_CrossPromotion() => StaticReset.Register(() => { PromoGames.Clear(); Initialized = false; });

    /// <summary>The store's details page, to which the package identifier is added (a build setting:
    /// StoreDetailsAddress in the game's project).</summary>
    public static readonly string StoreDetailsAddress = typeof(Kivo_CrossPromotion).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>()
        .FirstOrDefault(a => a.Key == "StoreDetailsAddress")?.Value ?? "https://play.google.com/store/apps/details?id=";

    protected override void Start()
    {
        if (!Initialized) GetGames();
        if (!EnabePromotion)
        {
            PromotionPanel?.SetActive(false);
            return;
        }
        // The rotation assumes at least one game: with none there is nothing to show.
        if (PromoGames.Count == 0)
        {
            PromotionPanel?.SetActive(false);
            return;
        }
        float rate = RepeatRate;
        if (!(rate > 0f) || !float.IsFinite(rate))
        {
            Log.Warning($"Cross promotion: RepeatRate {RepeatRate} is not a positive number of seconds; using 5");
            rate = 5f;
        }
        InvokeRepeating(RepeatPromo, 1f, rate);
        PromotionPanel?.SetActive(true);
        bool frame = PromoType == Promo.Frame;
        FramePanel?.SetActive(frame);
        BannerPanel?.SetActive(!frame);
    }

    /// <summary>Reads the game list of <see cref="Developr"/> (once per run, whatever the account
    /// of later components). A list that cannot be read gives no games; a game without one of its
    /// three values is left out; each with one warning.</summary>
    public void GetGames()
    {
        Initialized = true;
        string path = ListFolder + Developr;
        DeveloperFile = Resources.LoadText(path);
        if (string.IsNullOrWhiteSpace(DeveloperFile))
        {
            Log.Warning($"Cross promotion: the game list {path} is missing or empty; no games are promoted");
            return;
        }
        if (DeveloperFile.Length > MaxListCharacters)
        {
            Log.Warning($"Cross promotion: the game list {path} is over {MaxListCharacters} characters; no games are promoted");
            return;
        }
        var games = new List<(string name, string bundle, string app)>();
        try
        {
            var doc = new XmlDocument { XmlResolver = null };
            var settings = new XmlReaderSettings
            {
                DtdProcessing = DtdProcessing.Prohibit,
                XmlResolver = null,
                MaxCharactersInDocument = MaxListCharacters,
                MaxCharactersFromEntities = 0,
                IgnoreComments = true,
                IgnoreProcessingInstructions = true,
            };
            using (var reader = XmlReader.Create(new StringReader(DeveloperFile), settings)) doc.Load(reader);
            var list = doc.DocumentElement;
            if (list is null) throw new XmlException("the document has no list element");
            int position = 0;
            foreach (XmlNode node in list.ChildNodes)
            {
                if (node is not XmlElement game) continue;
                position++;
                string? name = Child(game, "name"), bundle = Child(game, "bundleid"), app = Child(game, "appid");
                if (name is null || bundle is null || app is null)
                {
                    Log.Warning($"Cross promotion: game {position} of {path} lacks its name, bundleid or appid; it is left out");
                    continue;
                }
                // The identifier goes into a resource path and a web address: a package name, nothing else.
                if (!PackageName().IsMatch(bundle))
                {
                    Log.Warning($"Cross promotion: game {position} of {path} has a bundleid that is not a package name; it is left out");
                    continue;
                }
                games.Add((name, bundle, app));
            }
        }
        // A damaged XML declaration (version="1.x") is an ArgumentException, not an XmlException.
        catch (Exception e) when (e is XmlException or ArgumentException)
        {
            Log.Warning($"Cross promotion: the game list {path} is not a readable list ({e.Message}); no games are promoted");
            return;
        }
        foreach (var (name, bundle, app) in games)
            PromoGames.Add(new Games(name, Resources.LoadPicture(IconFolder + Developr + "/" + bundle), bundle, app));
    }

    static string? Child(XmlElement game, string name)
    {
        foreach (XmlNode n in game.ChildNodes)
            if (n is XmlElement e && e.Name == name) return e.InnerText.Trim();
        return null;
    }

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z0-9_]+)+$")]
    private static partial Regex PackageName();

    /// <summary>Shows the next game; called by the rotation timer.</summary>
    public void RepeatPromo()
    {
        if (PromoGames.Count == 0) return;
        if (index < 0 || index >= PromoGames.Count) index = 0;
        var g = PromoGames[index];
        if (PromoType == Promo.Banner)
        {
            SetIcon(Icon_banner, g.Icon);
            promoName = g.Name;
            if (Name_banner is not null) Name_banner.text = g.Name;
        }
        else
        {
            SetIcon(Icon_frame, g.Icon);
            promoName = g.Name;
        }
        promoLink = StoreDetailsAddress + Uri.EscapeDataString(g.BundleID);
        index = index == PromoGames.Count - 1 ? 0 : index + 1;
    }

    /// <summary>A slot without a picture shows nothing rather than a blank tile.</summary>
    static void SetIcon(Image? slot, Picture? icon)
    {
        if (slot is null) return;
        slot.sprite = icon;
        slot.color = icon is null ? new Color(1f, 1f, 1f, 0f) : Color.white;
    }

    /// <summary>The panel's press: opens the store page of the game shown. Before the first
    /// rotation there is none, and nothing opens.</summary>
    public void OpenPromoGame()
    {
        if (promoLink.Length == 0) return;
        Application.OpenURL(promoLink);
    }
}
