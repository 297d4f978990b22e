using Ovra.Utils;

namespace Tessaro.Tests.Progression;

/// <summary>A writable folder and a clock shared by the successive starts of one test; the folder goes at the end.</summary>
internal sealed class GameFolder : IDisposable
{
    public GameFolder(string? config = null)
    {
        Resources = new MemoryResources(FolderResources.NextToBinaries());
        if (config is not null)
        {
            Resources.Add("config", config);
        }
    }

    public string Path { get; } = WritableFolder.CreateTemporary();

    public ManualClock Clock { get; } = new(new DateTime(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc));

    public MemoryResources Resources { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public GameSession Start() => new GameSession(Path, Clock, Resources).Start();

    /// <summary>A start whose preferences live in the folder, so the next start reads them as the desktop's does.</summary>
    public GameSession StartWithFilePreferences() => new GameSession(Path, Clock, Resources, filePreferences: true).Start();

    public GameSession Open() => new(Path, Clock, Resources);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
