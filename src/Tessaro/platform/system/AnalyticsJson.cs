using System.Globalization;
using System.Text;

namespace Ovra.Utils;

/// <summary>
/// The one text form of an analytics event, shared by the local log and uploads:
/// <c>{"time": "2026-12-24T10:00:00.000Z", "name": "Open Scene", "parameters": {"Scene name": "SongList"}}</c>.
/// Written by hand rather than by a serializer so the spacing and key order are fixed.
/// </summary>
public static class AnalyticsJson
{
    public static string FormatTime(DateTime time)
    {
        // A time of unknown kind is taken as UTC already: the game clock hands out UTC.
        var utc = time.Kind == DateTimeKind.Local ? time.ToUniversalTime() : time;
        return utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
    }

    public static string Event(DateTime utcTime, string name, IReadOnlyList<KeyValuePair<string, AnalyticsValue>> parameters)
    {
        var text = new StringBuilder(96);
        AppendEvent(text, utcTime, name, parameters);
        return text.ToString();
    }

    public static void AppendEvent(StringBuilder text, DateTime utcTime, string name, IReadOnlyList<KeyValuePair<string, AnalyticsValue>> parameters)
    {
        text.Append("{\"time\": \"").Append(FormatTime(utcTime)).Append("\", \"name\": ");
        AppendString(text, name);
        text.Append(", \"parameters\": {");
        for (var i = 0; i < parameters.Count; i++)
        {
            if (i > 0)
            {
                text.Append(", ");
            }

            AppendString(text, parameters[i].Key);
            text.Append(": ");
            var value = parameters[i].Value;
            if (value.Kind == AnalyticsValueKind.Number)
            {
                text.Append(value.Number.ToString(CultureInfo.InvariantCulture));
            }
            else
            {
                AppendString(text, value.Text);
            }
        }

        text.Append("}}");
    }

    /// <summary>
    /// A JSON string. Beyond what JSON requires, line and paragraph separators are escaped so a line stays one line
    /// for every reader, and a lone surrogate becomes U+FFFD since it has no UTF-8 form.
    /// </summary>
    public static void AppendString(StringBuilder text, string? value)
    {
        text.Append('"');
        var s = value ?? string.Empty;
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            switch (c)
            {
                case '"':
                    text.Append("\\\"");
                    break;
                case '\\':
                    text.Append("\\\\");
                    break;
                case '\n':
                    text.Append("\\n");
                    break;
                case '\r':
                    text.Append("\\r");
                    break;
                case '\t':
                    text.Append("\\t");
                    break;
                case '\b':
                    text.Append("\\b");
                    break;
                case '\f':
                    text.Append("\\f");
                    break;
                case < ' ' or '\u2028' or '\u2029':
                    text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
                case >= '\uD800' and <= '\uDBFF' when i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]):
                    text.Append(c).Append(s[++i]);
                    break;
                case >= '\uD800' and <= '\uDFFF':
                    text.Append('\uFFFD');
                    break;
                default:
                    text.Append(c);
                    break;
            }
        }

        text.Append('"');
    }
}
