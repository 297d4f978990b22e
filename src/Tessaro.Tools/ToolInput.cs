using Ovra.Utils;

namespace Ovra.Tessaro.Tools;

/// <summary>Reads a tool's input files: regular files only and never past a limit (--max-bytes), or one line saying why not.</summary>
internal static class ToolInput
{
    public const string Option = "max-bytes";

    /// <summary>The limit --max-bytes sets, or <paramref name="fallback"/>; an array holds no more than it allows.</summary>
    public static long Limit(ToolArguments args, long fallback) => args.Int(Option, 1, Array.MaxLength - 1) ?? fallback;

    public static byte[] ReadBytes(string path, long limit)
    {
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            throw new ToolException($"no such file: {path}");
        }

        return InputFile.TryReadAllBytes(path, limit, out var bytes, out var error) ? bytes : throw new ToolException(error);
    }

    public static string ReadText(string path, long limit) => InputFile.DecodeUtf8(ReadBytes(path, limit));
}
