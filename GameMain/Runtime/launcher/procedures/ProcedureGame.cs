namespace GameMain;

/// <summary>Where the procedures rest while the gameplay runs.</summary>
public sealed class ProcedureGame : StartupProcedure;
