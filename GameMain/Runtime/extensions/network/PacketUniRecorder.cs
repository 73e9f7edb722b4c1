namespace GameMain;

/// <summary>Numbers the outgoing packets of the process from 1. Main thread only.</summary>
public static class PacketUniRecorder
{
    private static int _lastUniId = 1;

    /// <summary>Every read uses up an id.</summary>
    public static int LastUniId => _lastUniId++;
}
