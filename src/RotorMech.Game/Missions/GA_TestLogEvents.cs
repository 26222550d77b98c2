using RotorMech.Engine.Hosting;

namespace RotorMech.Game.Missions;

/// <summary>
/// Where level start and end events would go to an analytics service. The game ships without
/// one, so both events are accepted and dropped; the level controller keeps its calls in place.
/// </summary>
public sealed class GA_TestLogEvents
{
    static GA_TestLogEvents? instance;

    static GA_TestLogEvents() => StaticReset.Register(() => instance = null);

    GA_TestLogEvents() { }

    /// <summary>The hook of this run, created on first use.</summary>
    public static GA_TestLogEvents Instance => instance ??= new GA_TestLogEvents();

    public void GameAnalyticeEventStart(string eventString) => _ = eventString;

    public void GameAnalyticeEventEnd(string eventString) => _ = eventString;
}
