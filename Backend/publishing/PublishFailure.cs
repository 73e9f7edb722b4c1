namespace Backend;

/// <summary>A publish that failed, in one line: the cause, and what became of the published folder.</summary>
internal sealed class PublishFailure(string cause, Exception? inner, string ending = "the published folder is as it was.")
    : IOException(ending is "" ? $"{cause}." : $"{cause}; {ending}", inner)
{
    /// <summary>The line without what became of the folder.</summary>
    public string Cause { get; } = cause;
}
