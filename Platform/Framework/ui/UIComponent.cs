namespace Qel.Framework;

/// <summary>Holds the settings of the launch interface.</summary>
public sealed class UIComponent : FrameworkComponent
{
    /// <summary>The built-in UI packages of the launch screen, in the order they are added.</summary>
    public IReadOnlyList<string> LaunchPkgNames { get; set; } = [];

    /// <summary>The path of the launch tips among the built-in resources.</summary>
    public string LaunchTipsSettingName { get; set; } = "";
}
