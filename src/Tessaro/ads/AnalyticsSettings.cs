using System.Globalization;
using Ovra.Tessaro;

namespace Ovra.Utils;

/// <summary>The analytics settings of the configuration record, checked: the switch, the log's size limit and the upload address.</summary>
public sealed record AnalyticsSettings
{
    /// <summary>Below this a file would hold only a handful of events.</summary>
    public const long MinLogBytes = 4 * 1024;

    /// <summary>Above this the log would crowd the player's folder.</summary>
    public const long MaxLogBytes = 64L * 1024 * 1024;

    public bool Enabled { get; init; } = true;

    public long LogMaxBytes { get; init; } = AnalyticsEventLog.DefaultMaxBytes;

    /// <summary>The upload address as configured, or null when none is.</summary>
    public string? Endpoint { get; init; }

    /// <summary>The settings of <paramref name="config"/>; a size limit out of range is replaced by the default with a warning.</summary>
    public static AnalyticsSettings FromConfig(GameConfigModel? config, ILog log)
    {
        if (config is null)
        {
            return new AnalyticsSettings();
        }

        var limit = config.analyticsLogMaxBytes;
        if (limit is < MinLogBytes or > MaxLogBytes)
        {
            log.Warning("analyticsLogMaxBytes " + limit.ToString(CultureInfo.InvariantCulture) + " is outside "
                + MinLogBytes.ToString(CultureInfo.InvariantCulture) + ".." + MaxLogBytes.ToString(CultureInfo.InvariantCulture)
                + "; using " + AnalyticsEventLog.DefaultMaxBytes.ToString(CultureInfo.InvariantCulture));
            limit = AnalyticsEventLog.DefaultMaxBytes;
        }

        return new AnalyticsSettings
        {
            Enabled = config.analyticsEnabled,
            LogMaxBytes = limit,
            Endpoint = string.IsNullOrWhiteSpace(config.analyticsEndpoint) ? null : config.analyticsEndpoint.Trim(),
        };
    }
}
