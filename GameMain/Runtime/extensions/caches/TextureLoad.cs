namespace GameMain;

/// <summary>Where a pooled texture came from.</summary>
public enum TextureLoad
{
    FromFileSystem = 0,
    FromNet = 1,
    FromResource = 2,
}
