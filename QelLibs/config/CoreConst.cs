namespace QelLibs;

/// <summary>Values that the core library shares with the launcher and the gameplay.</summary>
public static class CoreConst
{
    public const int OnDemandTimeoutSeconds = 120;

    /// <summary>The salt that signs service requests. The host supplies it at start; never log or show it.</summary>
    public static string CLIENT_SECRET { get; set; } = "";
}
