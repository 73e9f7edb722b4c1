using Qel.Framework;

namespace GameMain;

/// <summary>Travels with a texture's web request as its user data.</summary>
internal sealed class WebGetTextureData : IPooledRecord
{
    public ISetTexture2dObject? m_SetTexture2dObject { get; private set; }

    /// <summary>The component that asked.</summary>
    public object? m_UserData { get; private set; }

    /// <summary>Where to save the download in the disk cache, if anywhere.</summary>
    public string? m_FilePath { get; private set; }

    public static WebGetTextureData Create(ISetTexture2dObject setTexture2dObject, object userData, string? filePath)
    {
        var data = ReferencePool.Take<WebGetTextureData>();
        (data.m_SetTexture2dObject, data.m_UserData, data.m_FilePath) = (setTexture2dObject, userData, filePath);
        return data;
    }

    public void Clear() => (m_SetTexture2dObject, m_UserData, m_FilePath) = (null, null, null);
}
