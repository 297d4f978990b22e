/*
 * Splits a command line into options and positional arguments in the constructor, then serves them
 * by name. Text, Flag and Int record each name they are asked for, given or not, and RejectUnknown
 * refuses the given options that were never asked for, so a command calls it after its last read.
 */
using System.Globalization;

namespace Ovra.Tessaro.Tools;

/// <summary>Positional arguments and "--name value" options, each option read at most once.</summary>
internal sealed class ToolArguments
{
    private readonly Dictionary<string, string?> options = new(StringComparer.Ordinal);
    private readonly HashSet<string> read = new(StringComparer.Ordinal);

    public ToolArguments(IReadOnlyList<string> args, IReadOnlySet<string> flags)
    {
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // A bare "--" and single-dash arguments such as "-x" count as positional.
            if (a.StartsWith("--", StringComparison.Ordinal) && a.Length > 2)
            {
                var name = a[2..];
                if (options.ContainsKey(name))
                {
                    throw new ToolException($"option --{name} given twice");
                }

                // A flag takes no value, so the next argument is parsed on its own. It is stored
                // as null, which Text cannot tell from an absent option; Flag looks at the key
                // instead.
                if (flags.Contains(name))
                {
                    options[name] = null;
                    continue;
                }

                if (i + 1 >= args.Count)
                {
                    throw new ToolException($"option --{name} needs a value");
                }

                // Takes the next argument as it stands and steps over it, so "--id -5" gives id
                // the text "-5".
                options[name] = args[++i];
            }
            else
            {
                Positional.Add(a);
            }
        }
    }

    public List<string> Positional { get; } = [];

    public string? Text(string name)
    {
        read.Add(name);
        return options.TryGetValue(name, out var v) ? v : null;
    }

    public bool Flag(string name)
    {
        read.Add(name);
        return options.ContainsKey(name);
    }

    /// <summary>
    /// Null means no value was given. Both bounds are inclusive, and a number too large for an int
    /// fails to parse and gets the same message as one out of range.
    /// </summary>
    public int? Int(string name, int min = int.MinValue, int max = int.MaxValue)
    {
        var text = Text(name);
        if (text is null)
        {
            return null;
        }

        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
        {
            throw new ToolException($"option --{name} must be a whole number from {min} to {max}, not '{text}'");
        }

        return value;
    }

    public string SinglePositional(string what)
    {
        if (Positional.Count == 0)
        {
            throw new ToolException($"missing {what}");
        }

        if (Positional.Count > 1)
        {
            throw new ToolException($"unexpected argument '{Positional[1]}'");
        }

        return Positional[0];
    }

    /// <summary>Rejects options the command does not know, after it has read the ones it does.</summary>
    public void RejectUnknown()
    {
        foreach (var name in options.Keys)
        {
            if (!read.Contains(name))
            {
                throw new ToolException($"unknown option --{name}");
            }
        }
    }
}
