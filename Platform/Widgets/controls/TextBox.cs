using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Qel.Engine;

namespace Qel.Widgets;

/// <summary>
/// Wrapped "text" in a registered "font", with "fontSize", "lineHeight", "color" and "alignment". A text that is too long for
/// the box first makes the panel around it taller, by up to "growsPanelBy" (for a box that stretches with its panel), then
/// shrinks down to "minFontSize", and is at last cut short with an ellipsis.
/// </summary>
public sealed class TextBox : Widget
{
    // More than any box shows; it bounds the work that a runaway error message can cause.
    private const int MaxShownCharacters = 4000;
    private const float ShrinkFactor = 0.92f;

    private readonly Label _label;
    private float _fontSize = 36;
    private float? _minFontSize;
    private float _maxGrowth;
    private float _growth;
    private (string Text, Vector2 Size, float PixelsPerUnit) _fitted;

    public TextBox() =>
        _label = Node.Add(new Label { Font = FontRegistry.Find(null), FontSize = _fontSize, CatchesPointer = false });

    /// <summary>The whole text, however much of it fits. Null clears it.</summary>
    [AllowNull]
    public string Text
    {
        get;
        set
        {
            field = value ?? "";
            OnFrame();
        }
    } = "";

    private bool Overflows => _label.TextSize.Y > Math.Max(Size.Y, _label.LineHeight * _label.FontSize) + 0.5f;

    internal override void Read(WidgetData data)
    {
        base.Read(data);
        _label.Font = FontRegistry.Find(data.Text("font"));
        _label.Color = data.Color("color") ?? _label.Color;
        _label.Alignment = data.Vector("alignment") ?? _label.Alignment;
        _label.LineHeight = data.Number("lineHeight") ?? _label.LineHeight;
        _fontSize = data.Number("fontSize") ?? _fontSize;
        _minFontSize = data.Number("minFontSize");
        _maxGrowth = data.Number("growsPanelBy") ?? 0;
        Text = data.Text("text");
    }

    private protected override void OnStageChanged() => OnFrame();

    // Lines break differently at every scale of the screen, so a resize fits the text again.
    private protected override void OnFrame()
    {
        if (!IsOnStage || _fitted == (Text, Size, Stage.PixelsPerUnit))
            return;

        Fit(Text.Length > MaxShownCharacters ? Shortened(MaxShownCharacters) : Text);
        _fitted = (Text, Size, Stage.PixelsPerUnit);
    }

    private void Fit(string shown)
    {
        (_label.Text, _label.FontSize) = (shown, _fontSize);
        if (_maxGrowth > 0)
            GrowPanel(Math.Clamp(_label.TextSize.Y - (Size.Y - _growth), 0, _maxGrowth));

        while (_label.FontSize > Math.Max(_minFontSize ?? _fontSize, 1) && Overflows)
            _label.FontSize = Math.Max(_label.FontSize * ShrinkFactor, _minFontSize ?? _fontSize);

        if (!Overflows)
            return;

        var (fits, tooLong) = (0, shown.Length);
        while (tooLong - fits > 1)
        {
            var length = (fits + tooLong) / 2;
            _label.Text = Shortened(length);
            (fits, tooLong) = Overflows ? (fits, length) : (length, tooLong);
        }

        _label.Text = Shortened(fits);
    }

    private void GrowPanel(float growth)
    {
        Parent!.Size += new Vector2(0, growth - _growth);
        _growth = growth;
    }

    private string Shortened(int length) =>
        Text[..(length > 0 && char.IsHighSurrogate(Text[length - 1]) ? length - 1 : length)] + "...";
}
