namespace Ovra.Tessaro;

/// <summary>Version numbers of the built-in content; only the catalogue's is used, to stamp the loaded store.</summary>
public class GameVersionModel
{
    public int config;
    public int store;
    public int achievement;
    public int leveltable;
    public int events;
    public int localization;
}
