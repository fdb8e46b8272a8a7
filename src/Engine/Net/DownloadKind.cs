namespace Blockwalk.Engine;

/// <summary>What a download is read as.</summary>
public enum DownloadKind
{
    Text,
    Bytes,
    /// <summary>A PNG picture, decoded into a texture.</summary>
    Picture,
}
