namespace GameMain;

/// <summary>Tells a start-up that has stopped for good, with no dialog to come, from one that is only slow.</summary>
public static class StartupHalt
{
    /// <summary>Null for as long as the start-up can go on.</summary>
    public static string? Reason { get; internal set; }
}
