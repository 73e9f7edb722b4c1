using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.Loader;

namespace Qel.HotUpdate;

/// <summary>
/// Metadata for the assemblies that were compiled into the client. This runtime needs none in order to execute, so
/// loading it only checks that the content was built for a client like this one.
/// </summary>
public static class SupplementaryMetadata
{
    private static readonly HashSet<string> Loaded = [];

    /// <summary>Always in super-set mode: the image may hold more than the client's copy, so only names are compared.</summary>
    public static MetadataResult Load(byte[] image)
    {
        if (NameOf(image) is not { } name)
            return MetadataResult.BadImage;
        if (!ClientHolds(name))
            return MetadataResult.NotInClient;

        return Loaded.Add(name) ? MetadataResult.Ok : MetadataResult.AlreadyLoaded;
    }

    private static string? NameOf(byte[] image)
    {
        try
        {
            using var file = new PEReader(new MemoryStream(image));
            var metadata = file.GetMetadataReader();
            return metadata.GetString(metadata.GetAssemblyDefinition().Name);
        }
        catch (Exception exception) when (exception is BadImageFormatException or InvalidOperationException or OverflowException)
        {
            return null;
        }
    }

    private static bool ClientHolds(string name)
    {
        try
        {
            AssemblyLoadContext.Default.LoadFromAssemblyName(new AssemblyName { Name = name });
            return true;
        }
        catch (Exception exception) when (exception is IOException or ArgumentException)
        {
            return false;
        }
    }
}

/// <summary>The answer of <see cref="SupplementaryMetadata.Load"/>. The launcher accepts 0 and 5.</summary>
public enum MetadataResult
{
    Ok = 0,
    BadImage = 1,
    NotInClient = 2,
    AlreadyLoaded = 5,
}
