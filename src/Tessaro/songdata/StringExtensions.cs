namespace Ovra.Utils;

public static class StringExtensions
{
    public static readonly string[] VietnameseSigns = VietnameseSignTable.Signs;

    /// <summary>The text with Vietnamese diacritics replaced by their plain letters.</summary>
    public static string Sanitize(this string text) => VietnameseSignTable.Strip(text);
}
