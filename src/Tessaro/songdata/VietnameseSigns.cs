/*
 * Replaces accented Vietnamese letters one for one by table lookup; StringExtensions.Sanitize
 * calls it when StoredFileNames builds a file name.
 */
namespace Ovra.Utils;

/// <summary>Entry 0 holds the plain letters; entry i holds the marked letters that become letter i - 1 of entry 0.</summary>
internal static class VietnameseSignTable
{
    /// <summary>
    /// Entry order must match the letters of entry 0, or Strip substitutes the wrong letter.
    /// </summary>
    public static readonly string[] Signs =
    [
        "aAeEoOuUiIdDyY",
        "áàạảãâấầậẩẫăắằặẳẵ",
        "ÁÀẠẢÃÂẤẦẬẨẪĂẮẰẶẲẴ",
        "éèẹẻẽêếềệểễ",
        "ÉÈẸẺẼÊẾỀỆỂỄ",
        "óòọỏõôốồộổỗơớờợởỡ",
        "ÓÒỌỎÕÔỐỒỘỔỖƠỚỜỢỞỠ",
        "úùụủũưứừựửữ",
        "ÚÙỤỦŨƯỨỪỰỬỮ",
        "íìịỉĩ",
        "ÍÌỊỈĨ",
        "đ",
        "Đ",
        "ýỳỵỷỹ",
        "ÝỲỴỶỸ",
    ];

    public static string Strip(string str)
    {
        if (string.IsNullOrEmpty(str))
        {
            return str;
        }

        // Works on single UTF-16 units, so length never changes and separate combining marks stay.
        var chars = str.ToCharArray();
        for (var c = 0; c < chars.Length; c++)
        {
            for (var i = 1; i < Signs.Length; i++)
            {
                if (Signs[i].Contains(chars[c], StringComparison.Ordinal))
                {
                    // 'Đ' is found in entry 12, so it becomes Signs[0][11], 'D'.
                    chars[c] = Signs[0][i - 1];
                    break;
                }
            }
        }

        return new string(chars);
    }
}
