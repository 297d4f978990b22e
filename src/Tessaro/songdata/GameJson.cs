using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Unicode;

namespace Ovra.Tessaro;

/// <summary>
/// The one JSON form of the game's records: public fields by name, enumerations as integers, compact, members a
/// text lacks keep the record's defaults and members the record lacks are ignored.
/// </summary>
public static class GameJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        PropertyNamingPolicy = null,
        PropertyNameCaseInsensitive = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals | JsonNumberHandling.AllowReadingFromString,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        PreferredObjectCreationHandling = JsonObjectCreationHandling.Replace,
    };

    /// <summary>The same form with every character outside 7-bit ASCII written as a \u escape, for files stored as ASCII.</summary>
    public static readonly JsonSerializerOptions AsciiOptions = new(Options)
    {
        Encoder = JavaScriptEncoder.Create(new TextEncoderSettings(UnicodeRanges.BasicLatin)),
    };

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Text whose every character is 7-bit ASCII, so an ASCII file keeps names such as "Für Elise" whole.</summary>
    public static string SerializeAscii<T>(T value) => JsonSerializer.Serialize(value, AsciiOptions);

    /// <summary>Reads a record; throws <see cref="JsonException"/> for text that is not one.</summary>
    public static T? Deserialize<T>(string text) => JsonSerializer.Deserialize<T>(text, Options);
}
