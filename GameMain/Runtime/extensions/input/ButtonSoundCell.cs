namespace GameMain;

/// <summary>The sound that a <see cref="UIButtonSuper"/> plays for one kind of event.</summary>
public sealed record ButtonSoundCell
{
    public ButtonSoundAssetType ButtonSoundAssetType { get; set; } = ButtonSoundAssetType.Hotfix;

    public ButtonSoundType ButtonSoundType { get; set; } = ButtonSoundType.Click;

    /// <summary>The file's name, without folder or extension.</summary>
    public string ButtonUISoundName { get; set; } = "ui_click_button";
}

/// <summary>The events of a button that can have a sound.</summary>
public enum ButtonSoundType
{
    Down,
    Up,
    Click,
    Enter,
    Exit,
    Drag,
}

/// <summary>Whether a sound belongs to the gameplay's assets or to the client's own.</summary>
public enum ButtonSoundAssetType
{
    Hotfix,
    Native,
}
