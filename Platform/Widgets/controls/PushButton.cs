using Qel.Engine;

namespace Qel.Widgets;

/// <summary>
/// A panel that can be clicked. Its child "title" shows <see cref="Title"/>, its first controller is turned to page 0, 1 or 2
/// while it is idle, hovered or pressed, and a click plays its "sound".
/// </summary>
public class PushButton : Panel
{
    private PackageItem? _sound;

    public PushButton()
    {
        var button = Node.Add<Button>();
        button.Clicked += Press;
        button.StateChanged += () =>
        {
            if (Controllers is [var look, ..])
                look.Page = (int)button.State;
        };
    }

    public event Action? Clicked;

    public string Title
    {
        get => Child<TextBox>("title").Text;
        set => Child<TextBox>("title").Text = value;
    }

    /// <summary>Does what a click does. A button that is not on the stage cannot be pressed.</summary>
    public void Press()
    {
        if (!IsOnStage)
            return;

        if (_sound?.Asset is SoundClip clip)
            Stage.Play(clip);

        Clicked?.Invoke();
    }

    internal override void Read(WidgetData data)
    {
        base.Read(data);
        _sound = data.Item("sound")?.OnBranch ?? _sound;
        if (data.Text("title") is { } title)
            Title = title;
    }
}
