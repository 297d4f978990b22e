namespace Ovra.Utils;

/// <summary>A font file from the built-in content, as the renderer loads it.</summary>
public sealed record FontAsset(string Name, byte[] Bytes);
