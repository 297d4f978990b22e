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

    private void Load(DateTime utcNow)
    {
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            var stored = JsonSerializer.Deserialize(File.ReadAllBytes(path), PreferencesJson.Default.Stored);
            foreach (var (k, v) in stored?.ints ?? [])
            {
                Ints[k] = v;
            }

            foreach (var (k, v) in stored?.strings ?? [])
            {
                Strings[k] = v;
            }
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            var aside = AtomicFile.KeepAside(path, utcNow);
            log.Warning("Preferences could not be read (" + e.Message + "); kept aside as " + aside + " and started fresh");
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
