namespace Ovra.Utils;

/// <summary>
/// The picture of the promotion popup: only one of the game's own content, so showing it asks nothing of any other
/// machine. Its name comes from the configuration, so it is checked: a plain relative name, present, a PNG or
/// JPEG picture of a sane size. Anything else is one warning and no picture.
/// </summary>
public static class PromotionImage
{
    public const int MAX_BYTES = 4 * 1024 * 1024;

    private static ReadOnlySpan<byte> Png => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private static ReadOnlySpan<byte> Jpeg => [0xFF, 0xD8, 0xFF];

    /// <summary>The content name to draw, or null (an empty name is no picture, without a warning).</summary>
    public static string? Resolve(string? address, IResources resources, ILog log)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(log);
        if (string.IsNullOrWhiteSpace(address))
        {
            return null;
        }

        var name = address.Trim().Replace('\\', '/');
        var problem = Problem(name, resources);
        if (problem is not null)
        {
            log.Warning("Promotion picture \"" + Shortened(address) + "\" is not shown: " + problem);
            return null;
        }

        return name;
    }

    private static string? Problem(string name, IResources resources)
    {
        if (name.Contains(':', StringComparison.Ordinal) || name.StartsWith('/'))
        {
            return "only pictures of the game's content are shown, not addresses";
        }

        if (name.Split('/').Any(static part => part is "" or "." or ".."))
        {
            return "the name must stay inside the content";
        }

        var bytes = resources.LoadBytes(name);
        if (bytes is null)
        {
            return "it is not in the content";
        }

        if (bytes.Length > MAX_BYTES)
        {
            return "it is larger than " + (MAX_BYTES / (1024 * 1024)) + " MB";
        }

        return bytes.AsSpan().StartsWith(Png) || bytes.AsSpan().StartsWith(Jpeg) ? null : "it is not a PNG or JPEG picture";
    }

    private static string Shortened(string text) => text.Length <= 80 ? text : text[..80] + "\u2026";
}
