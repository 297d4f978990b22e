namespace Ovra.Utils;

/// <summary>
/// Where analytics events go: a file on this machine, a collecting server, or a vendor's service. Called on the
/// frame thread; an implementation must return at once and never throw to the game.
/// </summary>
public interface IAnalyticsSink
{
    /// <summary>
    /// Records one event. <paramref name="parameters"/> is in the order the event defines and is reused by the caller
    /// for the next event: copy what is kept beyond the call. An event without parameters comes with an empty list.
    /// </summary>
    void Send(DateTime utcTime, string name, IReadOnlyList<KeyValuePair<string, AnalyticsValue>> parameters);
}

/// <summary>Hands every event to each of several sinks in turn.</summary>
public sealed class AnalyticsFanOut(params IAnalyticsSink[] sinks) : IAnalyticsSink
{
    private readonly IAnalyticsSink[] sinks = [.. sinks];

    public void Send(DateTime utcTime, string name, IReadOnlyList<KeyValuePair<string, AnalyticsValue>> parameters)
    {
        foreach (var sink in sinks)
        {
            sink.Send(utcTime, name, parameters);
        }
    }
}
