namespace RotorMech.Game.Missions;

/// <summary>Why a level was lost: the index each loser reports to <c>GameManager.GameLoose</c>,
/// which picks the text of the failure dialog. Index 0 stays the plain loss older callers report.</summary>
public static class LoseReasons
{
    public const int Lost = 0;
    public const int Destroyed = 1;
    public const int Crashed = 2;
    public const int Water = 3;
    public const int TimeUp = 4;
    public const int Zone = 5;
    public const int ShotDown = 6;

    /// <summary>The failure dialog's texts, in index order.</summary>
    public static readonly string[] Texts =
    [
        "Your robot was lost.",
        "Your robot was destroyed.",
        "Your helicopter crashed.",
        "Your robot sank in the water.",
        "The clock ran out.",
        "Your robot entered a restricted zone.",
        "Your helicopter was shot down.",
    ];
}
