using Qel.Engine;

namespace GameMain;

/// <summary>A display target of the <see cref="TextureSetComponent"/>.</summary>
public interface ISetTexture2dObject : ICacheTarget
{
    /// <summary>The texture's key, and also its URL, asset name or name in the disk cache.</summary>
    string Texture2dFilePath { get; }

    void SetTexture(Texture texture);
}
