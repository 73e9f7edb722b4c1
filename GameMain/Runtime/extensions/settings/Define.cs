using Qel.Packages;

namespace GameMain;

/// <summary>What the executable decides about the content before the first scene.</summary>
public static class Define
{
    public static PackageArguments PkgArg { get; set; } =
        new(LoadAotMetadata: true, IsDebug: true, HasContentServer: true, PlayMode.Host);

    /// <summary>The key that signs the manifests, in PEM form. While it is empty, nothing downloaded is accepted.</summary>
    public static string CONTENT_PUBLIC_KEY { get; set; } = "";
}

/// <summary>How the build gets its content. The launcher reads the play mode; the flags are for the gameplay.</summary>
public readonly record struct PackageArguments(bool LoadAotMetadata, bool IsDebug, bool HasContentServer, PlayMode PlayMode);
