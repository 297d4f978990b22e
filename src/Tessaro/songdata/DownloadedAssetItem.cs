namespace Ovra.Utils;

/// <summary>One cached download: where it came from, where its copy lies and which version it is.</summary>
public class DownloadedAssetItem
{
    public string? url;
    public string? localPath;
    public int version;
    public DateTime dateCreated;
}
