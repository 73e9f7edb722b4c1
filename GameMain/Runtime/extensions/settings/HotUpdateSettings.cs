using Qel.Engine;

namespace GameMain;

/// <summary>Which assemblies the content brings, by their file names.</summary>
/// <param name="HotUpdateAssemblies">In load order.</param>
public sealed record HotUpdateSettings(
    bool m_Enable,
    IReadOnlyList<string> HotUpdateAssemblies,
    IReadOnlyList<string> AOTMetaAssemblies,
    string LogicMainDllName,
    string AssemblyTextAssetPath,
    string AssemblyTextAssetExtension)
{
    /// <summary>The content's folder that <see cref="AssemblyTextAssetPath"/> lies within.</summary>
    private const string ContentRoot = "Assets";

    /// <summary>Where the content keeps the bytes of an assembly or of its metadata.</summary>
    public string AssetPathOf(string dllName) =>
        Path.Combine(ContentRoot, AssemblyTextAssetPath, dllName + AssemblyTextAssetExtension).Replace('\\', '/');

    /// <summary>
    /// What keeps the launcher from working with these names, or null. It takes the assembly whose simple name and ".dll"
    /// are <see cref="LogicMainDllName"/> for the main one, and looks for each file at <see cref="AssetPathOf"/>: a slip
    /// here would otherwise show only as a file that the content lacks, or as a main assembly that is not there.
    /// </summary>
    internal string? ProblemOfForm()
    {
        const string AnAssembly = "the file name of an assembly, such as MyGame.dll";
        if (!IsAssemblyFile(LogicMainDllName))
            return $"hotUpdate.mainAssembly {Quoted(LogicMainDllName)} does not end with .dll: it must be {AnAssembly}.";
        if (!IsFileName(LogicMainDllName))
            return $"hotUpdate.mainAssembly {Quoted(LogicMainDllName)} is a path: it must be {AnAssembly}, with no folder.";

        foreach (var (listName, list) in new[] { ("assemblies", HotUpdateAssemblies), ("metadataAssemblies", AOTMetaAssemblies) })
        {
            if (list.FirstOrDefault(name => !IsAssemblyFile(name)) is { } wrong)
                return $"hotUpdate.{listName} holds {Quoted(wrong)}, which does not end with .dll: each must be {AnAssembly}.";

            // The folder is assetFolder's to say, and a path would lead out of it.
            if (list.FirstOrDefault(name => !IsFileName(name)) is { } path)
                return $"hotUpdate.{listName} holds {Quoted(path)}, which is a path: each must be {AnAssembly}, with no folder.";
        }

        // Without hot update the launcher takes the assemblies of the process, and these lists need not hold the main one.
        if (m_Enable && HotUpdateAssemblies.Count == 0)
        {
            return "hotUpdate.assemblies is empty, and hotUpdate.enable is true: it must list the gameplay's assemblies in load"
                + $" order, among them the hotUpdate.mainAssembly {Quoted(LogicMainDllName)}.";
        }

        if (m_Enable && !HotUpdateAssemblies.Contains(LogicMainDllName))
        {
            return $"hotUpdate.mainAssembly {Quoted(LogicMainDllName)} is not one of hotUpdate.assemblies: it must be the one"
                + " of them that holds GameApp.";
        }

        var extension = AssemblyTextAssetExtension;
        if (extension is "")
            return "hotUpdate.assetExtension is empty: it must begin with a dot, such as '.bytes'.";

        if (!extension.StartsWith('.'))
        {
            return $"hotUpdate.assetExtension {Quoted(extension)} does not begin with a dot, so the content's files would be"
                + $" named {LogicMainDllName}{extension}: write {Quoted($".{extension}")}.";
        }

        var folders = AssemblyTextAssetPath.Split('/', '\\', StringSplitOptions.RemoveEmptyEntries);
        if (folders is [ContentRoot, .. var within])
        {
            return $"hotUpdate.assetFolder {Quoted(AssemblyTextAssetPath)} is a folder within {ContentRoot}/, so the files"
                + $" would be looked for as {AssetPathOf(LogicMainDllName)}: write {Quoted(string.Join('/', within))}.";
        }

        // The content holds nothing outside its Assets folder.
        if (Path.IsPathRooted(AssemblyTextAssetPath) || folders.Any(folder => folder is "." or ".."))
        {
            return $"hotUpdate.assetFolder {Quoted(AssemblyTextAssetPath)} does not name a folder within {ContentRoot}/: write"
                + " one such as 'Hotfix', with no '.' or '..' and no leading '/'.";
        }

        // A second copy of a library that the client is built with would be another library to the runtime, whose types
        // fit nothing of the client's.
        if (m_Enable && HotUpdateAssemblies.FirstOrDefault(IsTheClients) is { } clients)
        {
            return $"hotUpdate.assemblies holds {Quoted(clients)}, which the client is built with: take it out, and list it in"
                + " hotUpdate.metadataAssemblies if the gameplay is built against it.";
        }

        return null;
    }

    private static bool IsTheClients(string dllName) => File.Exists(Path.Combine(AppContext.BaseDirectory, dllName));

    private static bool IsAssemblyFile(string name) => name.EndsWith(".dll", StringComparison.Ordinal);

    /// <summary>Whether the name is that of a file alone, with no folder on any system.</summary>
    private static bool IsFileName(string name) => name.IndexOfAny(['/', '\\']) < 0 && !Path.IsPathRooted(name);

    /// <summary>A name as the developer wrote it, on one line.</summary>
    private static string Quoted(string name) => $"'{EngineLog.Excerpt(name)}'";
}
