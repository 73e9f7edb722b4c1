namespace Qel.Testing;

/// <summary>The ways in which a <see cref="FaultyServer"/> can answer a request.</summary>
public enum Fault
{
    None,

    /// <summary>The connection is closed part of the way through the body.</summary>
    Cut,

    /// <summary>Like <see cref="Cut"/>, but no length was announced, so HTTP sees nothing wrong.</summary>
    CutUnannounced,

    /// <summary>One bit of the body is flipped.</summary>
    Altered,

    /// <summary>The body is followed by more bytes for as long as the client reads.</summary>
    Endless,

    /// <summary>Part of the body is sent, and the rest only after <see cref="FaultyServer.ReleaseStalled"/>.</summary>
    Stalled,

    /// <summary>Nothing at all is sent until <see cref="FaultyServer.ReleaseStalled"/>.</summary>
    Silent,

    /// <summary>The connection is closed with no answer.</summary>
    Dropped,

    NotFound,

    ServerError,

    /// <summary>A request for a range gets the whole file.</summary>
    IgnoresRange,

    /// <summary>A request for a range gets status 416.</summary>
    RefusesRange,

    /// <summary>A request for a range gets another range.</summary>
    WrongRange,
}
