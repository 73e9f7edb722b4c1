namespace QelLibs;

/// <summary>The application-wide event managers, which live as long as the process, and the network. Main thread only.</summary>
public static class Core
{
    // Explicit, so that the first use of any member, Init included, creates the managers.
    static Core()
    {
        Event = new();
        Delay = new();
        NetEvent = new();
    }

    public static BaseEventMgr<EQelEventId> Event { get; }

    public static FrameDelayEvent<EQelDelayEventId> Delay { get; }

    public static NetEventMgr NetEvent { get; }

    /// <summary>Null until the gameplay's network layer installs itself.</summary>
    public static INet? Net { get; set; }

    /// <summary>Makes sure that the managers exist.</summary>
    public static void Init() { }
}
