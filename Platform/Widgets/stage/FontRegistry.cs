using Qel.Engine;

namespace Qel.Widgets;

/// <summary>
/// The fonts that packages name. A text takes its font when it is created; glyphs are drawn at any size on demand.
/// </summary>
public static class FontRegistry
{
    /// <summary>Stands in for every name that is not registered. Without it, the engine's own font does.</summary>
    public static string? DefaultName
    {
        get => Stage.Current.DefaultFontName;
        set => Stage.Current.DefaultFontName = value;
    }

    public static void Register(string name, Font font) => Stage.Current.Fonts[name] = font;

    public static Font? Find(string? name) =>
        Stage.Current.Fonts.GetValueOrDefault(name ?? "") ?? Stage.Current.Fonts.GetValueOrDefault(DefaultName ?? "");
}
