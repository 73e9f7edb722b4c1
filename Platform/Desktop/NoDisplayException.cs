namespace Qel.Desktop;

/// <summary>No window can be opened here. The message is one line for the user.</summary>
public sealed class NoDisplayException(string reason)
    : Exception($"No window can be opened: {reason}. Use --headless to run without one.");
