namespace RotorMech.Engine.Hosting;

/// <summary>
/// Game-wide singletons register how to forget themselves; a new host (one per test) runs the
/// resets so that no state leaks from one run into the next.
/// </summary>
public static class StaticReset
{
    static readonly List<Action> resets = new();

    public static void Register(Action reset)
    {
        lock (resets) resets.Add(reset);
    }

    /// <summary>Forgets every registered singleton: a new run of the game starts from nothing.</summary>
    public static void RunAll()
    {
        Action[] all;
        lock (resets) all = resets.ToArray();
        foreach (var r in all) r();
    }
}
