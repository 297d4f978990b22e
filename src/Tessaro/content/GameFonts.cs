using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>The interface's fonts: the reference font every label uses, and the face of each script, loaded on first use and kept.</summary>
internal sealed class GameFonts
{
    private FontAsset? defaultFont;
    private FontAsset? japaneseFont;
    private FontAsset? koreanFont;

    public ReferenceFont Reference { get; } = new();

    /// <summary>Points the reference font at the face of the language's script; unknown languages change nothing.</summary>
    public void Setup(string? language)
    {
        if (string.IsNullOrEmpty(language))
        {
            return;
        }

        FontAsset? font;
        if (language.Contains("Vietnamese", StringComparison.Ordinal) || language.Contains("English", StringComparison.Ordinal) || language.Contains("Russian", StringComparison.Ordinal))
        {
            font = defaultFont ??= Load(GameManager.FONT_RESOURCE_DEFAULT, "Can't load default font from resource. No text will be shown");
        }
        else if (language.Contains("Japanese", StringComparison.Ordinal))
        {
            font = japaneseFont ??= Load(GameManager.FONT_RESOURCE_JAPANESE, "Can't load Japanese font from resource. No text will be shown");
        }
        else if (language.Contains("Korean", StringComparison.Ordinal))
        {
            font = koreanFont ??= Load(GameManager.FONT_RESOURCE_KOREAN, "Can't load Korean font from resource. No text will be shown");
        }
        else
        {
            return;
        }

        if (font is not null)
        {
            Reference.Replacement = font;
        }
    }

    private static FontAsset? Load(string name, string error)
    {
        var bytes = Platform.Current.Resources.LoadBytes(name);
        if (bytes is null || bytes.Length == 0)
        {
            Platform.Log.Error(error);
            return null;
        }

        return new FontAsset(name, bytes);
    }
}
