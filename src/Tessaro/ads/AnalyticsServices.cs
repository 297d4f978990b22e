using Ovra.Tessaro;

namespace Ovra.Utils;

/// <summary>
/// The analytics of one game: the helper, the local event log it always writes, and the uploader when an address is
/// configured. The start-up code makes one after reading the configuration and keeps it for the whole process,
/// handing <see cref="Helper"/> (and <see cref="Gameplay"/> to the run's services) to whoever reports.
/// </summary>
public sealed class AnalyticsServices : IDisposable
{
    private AnalyticsServices(AnalyticsHelper helper, AnalyticsEventLog eventLog, AnalyticsUploader? uploader)
    {
        Helper = helper;
        EventLog = eventLog;
        Uploader = uploader;
        Gameplay = new AnalyticsGameplayEvents(helper);
    }

    public AnalyticsHelper Helper { get; }

    public AnalyticsEventLog EventLog { get; }

    /// <summary>Null unless a valid upload address is configured.</summary>
    public AnalyticsUploader? Uploader { get; }

    /// <summary>The run's two reports, mapped to their events.</summary>
    public AnalyticsGameplayEvents Gameplay { get; }

    /// <summary>
    /// Analytics over the given ports. The uploader, if any, needs <see cref="AnalyticsUploader.Pump"/> each frame;
    /// <see cref="Create(Runtime, GameConfigModel?)"/> arranges that.
    /// </summary>
    public static AnalyticsServices Create(string writableFolder, AnalyticsSettings settings, IClock clock, ILog log, IHttp http, AnalyticsUploadOptions? uploadOptions = null)
    {
        var eventLog = new AnalyticsEventLog(writableFolder, log, settings.LogMaxBytes);
        var uploader = AnalyticsUploader.Create(settings.Endpoint, http, clock, log, uploadOptions);
        IAnalyticsSink sink = uploader is null ? eventLog : new AnalyticsFanOut(eventLog, new LocalEventsKept(uploader));
        return new AnalyticsServices(new AnalyticsHelper(sink, clock, log, settings.Enabled), eventLog, uploader);
    }

    /// <summary>Analytics of the running game, from its configuration record, with the uploader stepped after each frame.</summary>
    public static AnalyticsServices Create(Runtime runtime, GameConfigModel? config)
    {
        var services = runtime.Services;
        var created = Create(services.WritableFolder, AnalyticsSettings.FromConfig(config, services.Log), services.Clock, services.Log, services.Http);
        if (created.Uploader is { } uploader)
        {
            runtime.AddLateSystem(uploader);
        }

        return created;
    }

    public void Dispose()
    {
        Helper.Enabled = false;
        EventLog.Dispose();
        Uploader?.Dispose();
    }
}

/// <summary>Passes every event on to the upload but those that stay on the machine (<see cref="AnalyticsHelper.LocalOnlyEvents"/>).</summary>
internal sealed class LocalEventsKept(IAnalyticsSink upload) : IAnalyticsSink
{
    public void Send(DateTime utcTime, string name, IReadOnlyList<KeyValuePair<string, AnalyticsValue>> parameters)
    {
        if (!AnalyticsHelper.LocalOnlyEvents.Contains(name))
        {
            upload.Send(utcTime, name, parameters);
        }
    }
}
