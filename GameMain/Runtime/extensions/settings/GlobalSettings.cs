using System.Text.Json;

namespace GameMain;

/// <summary>The application's built-in settings resource.</summary>
public sealed record GlobalSettings(FrameworkSettings Framework, HotUpdateSettings HotUpdate)
{
    public static GlobalSettings Parse(string json)
    {
        using var document = JsonDocument.Parse(json);
        var framework = document.RootElement.GetProperty("framework");
        var hotUpdate = document.RootElement.GetProperty("hotUpdate");
        return new GlobalSettings(
            new FrameworkSettings(
                Text(framework, "defaultPackage"), Text(framework, "versionFile"), Text(framework, "uiResourceFolder")),
            new HotUpdateSettings(
                hotUpdate.GetProperty("enable").GetBoolean(),
                Texts(hotUpdate, "assemblies"),
                Texts(hotUpdate, "metadataAssemblies"),
                Text(hotUpdate, "mainAssembly"),
                Text(hotUpdate, "assetFolder"),
                Text(hotUpdate, "assetExtension")));

        static string Text(JsonElement json, string name) => json.GetProperty(name).GetString() ?? "";

        static string[] Texts(JsonElement json, string name) =>
            [.. json.GetProperty(name).EnumerateArray().Select(item => $"{item}")];
    }
}

/// <summary>Where the framework finds things in the content.</summary>
public sealed record FrameworkSettings(string m_DefaultPkgName, string m_VersionFilePath, string m_UIResourceFolder);

/// <summary>Which assemblies the content brings, by their file names.</summary>
/// <param name="HotUpdateAssemblies">In load order.</param>
public sealed record HotUpdateSettings(
    bool m_Enable,
    IReadOnlyList<string> HotUpdateAssemblies,
    IReadOnlyList<string> AOTMetaAssemblies,
    string LogicMainDllName,
    string AssemblyTextAssetPath,
    string AssemblyTextAssetExtension);
