/*
 * Holds the promoted games per developer and turns them into files. WriteAll walks Lists, asks
 * ListXml for each developer's text and Icon for each game's picture, and has PngFile encode the
 * latter. Icon computes every pixel from the game's colours and asks InMark whether the glyph
 * covers it. Nothing is random or read from disk, so the same table gives the same lists and
 * pictures again.
 */
using System.Text;
using System.Xml;
using RotorMech.Engine;
using RotorMech.Engine.Services;
using RotorMech.Game.Ads;

namespace RotorMech.Game.Content;

/// <summary>
/// The games the cross promotion lists for each developer account, and their icons. The files
/// under Resources/CrossPromotion are written from this by the promo generator
/// (tools/RotorMech.PromoGen); a test checks that they still agree.
/// </summary>
public static class PromoCatalog
{
    /// <summary>
    /// A new glyph needs its own case in InMark, or it falls through to the star.
    /// </summary>
    public enum Glyph { Ring, Triangle, Diamond, Star, Stripes, Cross }

    /// <summary>
    /// BundleId does double duty: it goes into the list and also names the icon file, so two games
    /// of one developer sharing an id would overwrite each other's icon.
    /// </summary>
    public sealed record Game(string Name, string BundleId, string AppId, Color Top, Color Bottom, Glyph Mark);

    /// <summary>
    /// Shapes are computed in a -1 to 1 square, so another size scales the tile, its border and its
    /// mark together.
    /// </summary>
    public const int IconSize = 128;

    /// <summary>
    /// Array order is the order of the games in the XML. A developer without an entry here makes
    /// ListXml throw KeyNotFoundException.
    /// </summary>
    public static readonly IReadOnlyDictionary<Developers, Game[]> Lists = new Dictionary<Developers, Game[]>
    {
        [Developers.Orvane] =
        [
            new("Harbour Haulers", "com.orvane.harbourhaulers", "4100231", new Color(0.1f, 0.55f, 0.6f), new Color(0.05f, 0.2f, 0.35f), Glyph.Stripes),
            new("Sky Courier", "com.orvane.skycourier", "4100245", new Color(0.45f, 0.75f, 1f), new Color(0.15f, 0.3f, 0.7f), Glyph.Triangle),
            new("Rust Derby", "com.orvane.rustderby", "4100262", new Color(0.85f, 0.45f, 0.2f), new Color(0.4f, 0.15f, 0.08f), Glyph.Ring),
        ],
        [Developers.Pelisk] =
        [
            new("Pocket Orchard", "com.pelisk.pocketorchard", "5200117", new Color(0.55f, 0.85f, 0.35f), new Color(0.15f, 0.45f, 0.15f), Glyph.Ring),
            new("Lantern Maze", "com.pelisk.lanternmaze", "5200139", new Color(0.95f, 0.8f, 0.3f), new Color(0.35f, 0.2f, 0.05f), Glyph.Diamond),
            new("Tidal Tiles", "com.pelisk.tidaltiles", "5200150", new Color(0.3f, 0.75f, 0.9f), new Color(0.1f, 0.25f, 0.45f), Glyph.Stripes),
            new("Moth & Moon", "com.pelisk.mothandmoon", "5200171", new Color(0.6f, 0.5f, 0.9f), new Color(0.15f, 0.1f, 0.3f), Glyph.Star),
        ],
        [Developers.Tamber] =
        [
            new("Gridiron Golems", "com.tamber.gridirongolems", "6300012", new Color(0.7f, 0.7f, 0.75f), new Color(0.25f, 0.25f, 0.3f), Glyph.Cross),
            new("Canyon Kites", "com.tamber.canyonkites", "6300028", new Color(0.95f, 0.55f, 0.35f), new Color(0.55f, 0.2f, 0.15f), Glyph.Triangle),
            new("Frost Relay", "com.tamber.frostrelay", "6300044", new Color(0.85f, 0.95f, 1f), new Color(0.35f, 0.55f, 0.75f), Glyph.Diamond),
        ],
        [Developers.Quillon] =
        [
            new("Paper Armada", "com.quillon.paperarmada", "7400301", new Color(0.95f, 0.93f, 0.85f), new Color(0.55f, 0.5f, 0.4f), Glyph.Triangle),
            new("Ink & Iron", "com.quillon.inkandiron", "7400318", new Color(0.3f, 0.3f, 0.35f), new Color(0.05f, 0.05f, 0.08f), Glyph.Cross),
            new("Bramble Run", "com.quillon.bramblerun", "7400336", new Color(0.5f, 0.7f, 0.3f), new Color(0.3f, 0.2f, 0.1f), Glyph.Stripes),
        ],
        [Developers.Dravet] =
        [
            new("Volt Divers", "com.dravet.voltdivers", "8500402", new Color(0.3f, 0.95f, 0.85f), new Color(0.05f, 0.2f, 0.35f), Glyph.Star),
            new("Comet Kitchen", "com.dravet.cometkitchen", "8500415", new Color(1f, 0.6f, 0.7f), new Color(0.5f, 0.15f, 0.3f), Glyph.Ring),
            new("Dune Signal", "com.dravet.dunesignal", "8500433", new Color(0.95f, 0.8f, 0.5f), new Color(0.6f, 0.35f, 0.15f), Glyph.Diamond),
        ],
    };

    /// <summary>The game list of <paramref name="developer"/> as the XML text resource holds it.</summary>
    public static string ListXml(Developers developer)
    {
        // Writing to a byte stream makes the XML declaration say utf-8; a writer over a string
        // would declare utf-16.
        var bytes = new MemoryStream();
        // The fixed newline gives the same text on every platform, and UTF8Encoding(false) keeps a
        // byte order mark from ending up as the first character of the returned string.
        var settings = new XmlWriterSettings { Indent = true, IndentChars = "  ", NewLineChars = "\n", Encoding = new UTF8Encoding(false) };
        using (var w = XmlWriter.Create(bytes, settings))
        {
            w.WriteStartElement("games");
            foreach (var g in Lists[developer])
            {
                w.WriteStartElement("game");
                // The writer escapes reserved characters, such as the ampersand in "Moth & Moon",
                // so names stay plain in the table.
                w.WriteElementString("name", g.Name);
                w.WriteElementString("bundleid", g.BundleId);
                w.WriteElementString("appid", g.AppId);
                w.WriteEndElement();
            }
            w.WriteEndElement();
        }
        // The writer must be disposed by now, as that flushes its buffer into bytes. It ends
        // without a newline, so one is added.
        return Encoding.UTF8.GetString(bytes.ToArray()) + "\n";
    }

    /// <summary>A rounded tile in the game's two colours with its mark in white.</summary>
    public static Picture Icon(Game g) => Picture.Paint(g.BundleId, IconSize, IconSize, (x, y) =>
    {
        // Samples the pixel's centre: x = 0 gives u = -0.992 and x = 127 gives 0.992, so the tile
        // is symmetrical.
        float u = (x + 0.5f) / IconSize * 2f - 1f, v = (y + 0.5f) / IconSize * 2f - 1f;
        // Rounded corners: outside them the tile is clear.
        const float r = 0.28f, inner = 1f - r;
        // Distance past the inner square, zero inside it. The corner pixel has cx = cy = 0.272, so
        // corner is 0.385, beyond r, and it stays clear.
        float cx = MathF.Max(MathF.Abs(u) - inner, 0f), cy = MathF.Max(MathF.Abs(v) - inner, 0f);
        float corner = MathF.Sqrt(cx * cx + cy * cy);
        if (corner > r) return new Color(0f, 0f, 0f, 0f);
        float t = (v + 1f) / 2f;
        var bg = new Color(g.Top.r + (g.Bottom.r - g.Top.r) * t, g.Top.g + (g.Bottom.g - g.Top.g) * t, g.Top.b + (g.Bottom.b - g.Top.b) * t);
        // The outer 0.04 of the tile is darkened as a border, three pixels wide along the straight
        // edges at size 128.
        if (corner > r - 0.04f) return new Color(bg.r * 0.7f, bg.g * 0.7f, bg.b * 0.7f);
        // v grows towards the Bottom colour while InMark wants y growing upwards, hence the minus.
        return InMark(g.Mark, u, -v) ? new Color(1f, 1f, 1f) : bg;
    });

    static bool InMark(Glyph mark, float x, float y)
    {
        float d = MathF.Sqrt(x * x + y * y);
        switch (mark)
        {
            case Glyph.Ring: return d < 0.55f && d > 0.32f;
            // The base lies at y = -0.4 and the tip at 0.55; the slope of 1.7 makes the base about
            // 0.56 wide to either side.
            case Glyph.Triangle: return y > -0.4f && y < 0.55f - 1.7f * MathF.Abs(x) && y < 0.55f;
            case Glyph.Diamond: return MathF.Abs(x) + MathF.Abs(y) < 0.58f;
            case Glyph.Cross: return (MathF.Abs(x) < 0.14f || MathF.Abs(y) < 0.14f) && MathF.Abs(x) < 0.55f && MathF.Abs(y) < 0.55f;
            // The height of 1.1 splits into five bands of 0.22; bands 0, 2 and 4 are white, giving
            // three bars.
            case Glyph.Stripes: return MathF.Abs(x) < 0.55f && MathF.Abs(y) < 0.55f && ((int)MathF.Floor((y + 0.55f) / 0.22f) % 2 == 0);
            default:
                // A five-pointed star: radius swings between points and notches with the angle.
                float a = MathF.Atan2(x, y);
                // The angle runs from straight up, and adding 1 before the second remainder brings
                // negative angles into 0 to 1. At a = 0, k is 1 and the radius 0.6, a point; 36
                // degrees on, k is 0 and the radius 0.25, a notch.
                float k = MathF.Abs(((a / (2f * MathF.PI) * 5f) % 1f + 1f) % 1f - 0.5f) * 2f;
                return d < 0.25f + 0.35f * k;
        }
    }

    /// <summary>Writes every list and icon under <paramref name="root"/> (the CrossPromotion folder).</summary>
    public static void WriteAll(string root)
    {
        // Existing files are overwritten, but nothing is deleted: the icon of a game taken out of
        // Lists stays on disk.
        foreach (var (developer, games) in Lists)
        {
            var lists = Path.Combine(root, "Developers");
            Directory.CreateDirectory(lists);
            // The enum member's name becomes the file and folder name, as in Developers/Orvane.xml
            // and Icons/Orvane, so renaming a member moves its output.
            File.WriteAllText(Path.Combine(lists, developer + ".xml"), ListXml(developer), new UTF8Encoding(false));
            var icons = Path.Combine(root, "Icons", developer.ToString());
            Directory.CreateDirectory(icons);
            foreach (var g in games) File.WriteAllBytes(Path.Combine(icons, g.BundleId + ".png"), PngFile.Encode(Icon(g)));
        }
    }
}
