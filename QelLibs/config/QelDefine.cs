namespace QelLibs;

/// <summary>Has no members; the name is part of the contract with the gameplay assemblies.</summary>
public class QelDefine;
