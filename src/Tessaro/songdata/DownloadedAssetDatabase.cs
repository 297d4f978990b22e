namespace Ovra.Utils;

/// <summary>The download index: cached files by the address they were downloaded from.</summary>
public class DownloadedAssetDatabase
{
    public Dictionary<string, DownloadedAssetItem> assets = [];
}
