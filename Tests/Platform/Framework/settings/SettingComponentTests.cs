namespace Qel.Framework.Tests;

public class SettingComponentTests : FrameworkFixture
{
    [Fact]
    public void Saved_values_come_back_and_a_value_of_another_type_reads_as_the_default()
    {
        var settings = Root.Add<SettingComponent>();
        settings.SetInt("count", -3);
        settings.SetFloat("volume", 0.1f);
        settings.SetBool("muted", true);
        settings.SetString("language", "日本語");
        Assert.True(settings.Save());
        settings.SetInt("unsaved", 1);

        Assert.True(settings.Reload());

        Assert.Equal((-3, 0.1f, true), (settings.GetInt("count"), settings.GetFloat("volume"), settings.GetBool("muted")));
        Assert.Equal(("日本語", 30), (settings.GetString("language"), settings.GetInt("language", 30)));
        Assert.False(settings.Has("unsaved"));
    }

    [Fact]
    public void A_damaged_file_gives_one_warning_and_the_defaults()
    {
        Game.Folder.Write("Data/settings.json", """{ "count": "4", "vol""");
        var settings = Root.Add<SettingComponent>();

        settings.Reload();

        Assert.Equal(1, settings.GetInt("count", 1));
        Assert.Single(Game.Warnings);
    }
}
