namespace Ovra.Utils;

/// <summary>
/// The services of the running game, for the static helpers (file storage, parsers) that have no object to hang them on.
/// One game runs per process; tests build a fresh one each.
/// </summary>
public static class Platform
{
    private static PlatformServices? current;

    public static PlatformServices Current => current ?? throw new InvalidOperationException("No game runtime has been created in this process.");

    public static bool IsInstalled => current is not null;

    public static ILog Log => current?.Log ?? NullLog.Instance;

    public static void Install(PlatformServices services) => current = services;
}
