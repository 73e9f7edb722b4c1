using System.Reflection;
using System.Runtime.Loader;

namespace Qel.HotUpdate;

/// <summary>
/// The home of one set of downloaded assemblies. They see one another first, and then the client's libraries. An assembly
/// can never be replaced in its context, so a run that is tried again takes a new one.
/// </summary>
/// <remarks>Not collectible: that would slow every static field of the gameplay, to free a few failed runs.</remarks>
public sealed class HotUpdateContext() : AssemblyLoadContext("Hot update")
{
    /// <exception cref="BadImageFormatException">The bytes are no assembly.</exception>
    public Assembly LoadFromBytes(byte[] image) => LoadFromStream(new MemoryStream(image));
}
