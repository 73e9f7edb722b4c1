using Qel.Engine;
using Qel.Framework;

namespace GameMain;

public sealed partial class TextureSetComponent
{
    private const string StemSetting = "TextureFileSystemFullPath";
    private const string FirstStem = "TextureFileSystem";
    private const string SecondStem = "TextureFileSystemNew";
    private const int BlocksPerFile = 8;

    private VirtualFileSystem? m_TextureFileSystem;

    /// <summary>The room of a new disk cache, in files. It doubles whenever it is used up; nothing is evicted.</summary>
    public int m_FileSystemMaxFileLength { get; set; } = 64;

    /// <summary>The first length of <see cref="m_Buffer"/>, in bytes.</summary>
    public int m_InitBufferLength
    {
        get;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            field = value;
        }
    } = 65536;

    /// <summary>Every read from the disk cache goes through it. It doubles until a file fits, and never shrinks.</summary>
    internal byte[] m_Buffer { get; private set; } = [];

    private static FileSystemComponent FileSystems => ComponentRegistry.Require<FileSystemComponent>();

    private static SettingComponent Settings => ComponentRegistry.Require<SettingComponent>();

    private static string Stem => Settings.GetString(StemSetting, FirstStem);

    public bool HasFile(string file) => m_TextureFileSystem?.HasFile(file) ?? false;

    /// <summary>Writes the texture into the disk cache as PNG.</summary>
    public bool SaveTexture(string file, Texture texture) => SaveTexture(file, texture.EncodePng());

    /// <summary>False when the disk refuses; the cache then holds what it held before.</summary>
    public bool SaveTexture(string file, byte[] bytes)
    {
        try
        {
            m_TextureFileSystem ??= CreateDiskCache(Stem, m_FileSystemMaxFileLength);
            if (m_TextureFileSystem.FileCount >= m_TextureFileSystem.MaxFileCount)
                Grow(m_TextureFileSystem);
            return m_TextureFileSystem.WriteFile(file, bytes);
        }
        catch (Exception exception) when (exception is FrameworkException || exception.IsFileError())
        {
            Log.Warning($"Can not save texture '{file}': {exception.Message}");
            return false;
        }
    }

    private void OpenDiskCache()
    {
        m_Buffer = new byte[m_InitBufferLength];
        try
        {
            if (File.Exists(FullPath(Stem)))
                m_TextureFileSystem = FileSystems.Open(FullPath(Stem));
        }
        catch (FrameworkException exception)
        {
            Log.Warning($"{exception.Message} The next save starts a new texture cache.");
        }
    }

    /// <summary>Copies, then switches the setting, then deletes: a kill always leaves the setting on a whole cache.</summary>
    private void Grow(VirtualFileSystem full)
    {
        var oldStem = Stem;
        var newStem = oldStem == FirstStem ? SecondStem : FirstStem;
        var larger = CreateDiskCache(newStem, 2 * full.MaxFileCount);
        try
        {
            if (!larger.WriteFiles(full.ListFiles().Select(name => (name, Read(full, name)!))))
                throw new FrameworkException("The texture cache could not be copied.");

            Settings.SetString(StemSetting, newStem);
            if (!Settings.Save())
                throw new FrameworkException("The name of the larger texture cache could not be saved.");
        }
        catch
        {
            Settings.SetString(StemSetting, oldStem);
            FileSystems.Destroy(larger);
            throw;
        }

        m_TextureFileSystem = larger;
        FileSystems.Destroy(full);
    }

    /// <summary>A copy of exactly the file's length; null when there is no such file.</summary>
    private byte[]? Read(VirtualFileSystem fileSystem, string file)
    {
        if (fileSystem.GetFileLength(file) is not { } length)
            return null;

        if (length > m_Buffer.Length)
        {
            var grown = Math.Max(m_Buffer.Length, 1);
            while (grown < length)
                grown = (int)Math.Min(2L * grown, Array.MaxLength);
            m_Buffer = new byte[grown];
        }

        return m_Buffer[..fileSystem.ReadFile(file, m_Buffer)];
    }

    /// <summary>Replaces whatever an earlier try has left under that name.</summary>
    private static VirtualFileSystem CreateDiskCache(string stem, int maxFileCount) =>
        FileSystems.Create(FullPath(stem), maxFileCount, BlocksPerFile * maxFileCount);

    private static string FullPath(string stem) => Path.Combine(Application.Settings.PersistentDataFolder, stem + ".dat");
}
