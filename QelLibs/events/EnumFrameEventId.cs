namespace QelLibs;

/// <summary>A key type for <see cref="FrameEvent{TE}"/> that names no ids; the gameplay may as well bring its own.</summary>
public enum EnumFrameEventId { }
