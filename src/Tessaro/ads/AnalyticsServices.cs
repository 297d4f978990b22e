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

    /// <summary>The player's switch; none until made over the preferences (<see cref="Create(Runtime, GameConfigModel?)"/>).</summary>
    public IPlayerSwitch Switch { get; private set; } = NoPlayerSwitch.Instance;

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

    /// <summary>
    /// Analytics of the running game, from its configuration record and the player's choice in the preferences, with
    /// the uploader stepped after each frame. Nothing is written while either has it off.
    /// </summary>
    public static AnalyticsServices Create(Runtime runtime, GameConfigModel? config)
    {
        var services = runtime.Services;
        var settings = AnalyticsSettings.FromConfig(config, services.Log);
        var choices = new PlayerSettings(services.Preferences);
        var created = Create(services.WritableFolder, settings with { Enabled = settings.Enabled && choices.AnalyticsOn }, services.Clock, services.Log, services.Http);
        created.Switch = new AnalyticsSwitch(created, settings.Enabled, choices);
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

/// <summary>The player's analytics choice: off stops every report at once and drops what still waits to be sent.</summary>
internal sealed class AnalyticsSwitch(AnalyticsServices analytics, bool offered, PlayerSettings choices) : IPlayerSwitch
{
    public bool Available => offered;

    public bool IsOn => offered && choices.AnalyticsOn;

    public bool Set(bool on)
    {
        if (!offered)
        {
            return false;
        }

        choices.AnalyticsOn = on;
        analytics.Helper.Enabled = on;
        if (!on)
        {
            analytics.Uploader?.DiscardWaiting();
        }

        return true;
    }
}
