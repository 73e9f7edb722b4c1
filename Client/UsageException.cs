namespace Client;

/// <summary>The client cannot start the way it was asked to. The message is the one line that the user gets.</summary>
internal sealed class UsageException(string message) : Exception(message);
