namespace Qel.Framework;

/// <summary>The error that the framework raises for misuse and hands to whoever awaits a failed operation.</summary>
public class FrameworkException(string? message, Exception? innerException = null) : Exception(message, innerException);
