using System.Text;

namespace Qel.Engine;

/// <summary>A file's bytes as they are.</summary>
public sealed class TextAsset(byte[] bytes) : Asset
{
    /// <summary>Stays valid after the asset is destroyed.</summary>
    public byte[] Bytes { get; } = bytes;

    /// <summary>The bytes read as UTF-8.</summary>
    public string Text => Encoding.UTF8.GetString(Bytes).TrimStart('\uFEFF');
}
