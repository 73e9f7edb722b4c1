namespace QelLibs.Tests;

/// <summary>Ids as a gameplay assembly would bring them.</summary>
public enum EventId
{
    A,
    B,
    C,
    D,
}

/// <summary>Ids that a gameplay assembly has declared as flags, with a member that combines two others.</summary>
[Flags]
public enum FlagId
{
    None = 0,
    Low = 1,
    High = 2,
    Both = 3,
    Top = 8,
}

/// <summary>How an error text writes an id: a member's name, else the decimal value, even where flags would combine.</summary>
public static class EventIdTexts
{
    public static TheoryData<Enum, string> Cases => new()
    {
        { EventId.B, "B" },
        { (EventId)7, "7" },
        { (EventId)(-1), "-1" },
        { FlagId.None, "None" },
        { FlagId.High, "High" },
        { FlagId.Low | FlagId.High, "Both" },
        { FlagId.Low | FlagId.Top, "9" },
        { (FlagId)4, "4" },
        { EQelEventId.GameStart, "GameStart" },
        { (EQelEventId)40, "40" },
    };

    /// <summary>Runs a check, written once over any id type, with the id in its own type.</summary>
    public static void With(Enum id, IIdCheck check)
    {
        switch (id)
        {
            case EventId eventId:
                check.Run(eventId);
                break;
            case FlagId flagId:
                check.Run(flagId);
                break;
            default:
                check.Run((EQelEventId)id);
                break;
        }
    }

    /// <summary>A check that needs the id's own type.</summary>
    public interface IIdCheck
    {
        void Run<TE>(TE id) where TE : struct, Enum;
    }
}
