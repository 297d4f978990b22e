using System.Text.Json;

namespace Ovra.Utils;

/// <summary>Preferences kept as a small JSON file in the writable folder, replaced whole on every save.</summary>
public sealed class FilePreferences : MemoryPreferences
{
    public const string FileName = "preferences.json";

    private readonly string path;
    private readonly ILog log;

    public FilePreferences(string folder, ILog log, DateTime utcNow)
    {
        path = Path.Combine(folder, FileName);
        this.log = log;
        Load(utcNow);
    }

    public override void Save()
    {
        base.Save();
        var stored = new Stored { ints = new(Ints), strings = new(Strings) };
        AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(stored, PreferencesJson.Default.Stored));
    }

    /// <summary>A file that cannot be read never stops the start: it is logged once and the game runs on defaults.</summary>
    private void Load(DateTime utcNow)
    {
        if (!File.Exists(path))
        {
            return;
        }

        Stored? stored;
        try
        {
            stored = JsonSerializer.Deserialize(InputFile.ReadAllText(path, InputFile.DefaultDataLimit), PreferencesJson.Default.Stored);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Warning("Preferences could not be read (" + e.Message + "); " + KeepAside(utcNow) + " and started on defaults");
            return;
        }

        foreach (var (k, v) in stored?.ints ?? [])
        {
            Ints[k] = v;
        }

        // An edited file may hold null for a text; the callers are promised a string.
        foreach (var (k, v) in stored?.strings ?? [])
        {
            if (v is not null)
            {
                Strings[k] = v;
            }
        }
    }

    private string KeepAside(DateTime utcNow)
    {
        try
        {
            return "kept aside as " + AtomicFile.KeepAside(path, utcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "left where it is (it could not be moved aside: " + e.Message + ")";
        }
    }

    internal sealed class Stored
    {
        public Dictionary<string, int>? ints { get; set; }

        public Dictionary<string, string>? strings { get; set; }
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(FilePreferences.Stored))]
internal sealed partial class PreferencesJson : System.Text.Json.Serialization.JsonSerializerContext;
