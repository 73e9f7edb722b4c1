using System.Reflection;
using Qel.Engine;
using Qel.Testing;
using QelLibs;

namespace GameMain.Tests;

public class SettingsUtilsTests : FrameworkFixture
{
    private readonly (string, string) _outer = (QelConst.CDN_URL, QelConst.DEFAULT_LANGUAGE);
    private readonly StaticFields _outerSettings = new(typeof(SettingsUtils));

    public override void Dispose()
    {
        (QelConst.CDN_URL, QelConst.DEFAULT_LANGUAGE) = _outer;
        _outerSettings.Dispose();
        base.Dispose();
    }

    [Theory]
    [InlineData(DevicePlatform.MacEditor, "MacOS")]
    [InlineData(DevicePlatform.MacPlayer, "MacOS")]
    [InlineData(DevicePlatform.WindowsPlayer, "StandaloneWindows64")]
    [InlineData(DevicePlatform.WindowsEditor, "Android")]
    [InlineData(DevicePlatform.IPhonePlayer, "iOS")]
    [InlineData(DevicePlatform.AndroidPlayer, "Android")]
    [InlineData(DevicePlatform.WebPlayer, "wechat")]
    [InlineData(DevicePlatform.LinuxPlayer, "Platform 'LinuxPlayer' is not supported.")]
    [InlineData(DevicePlatform.LinuxEditor, "Platform 'LinuxEditor' is not supported.")]
    public void Each_platform_has_the_name_of_its_content_folder_or_is_refused(DevicePlatform platform, string nameOrError)
    {
        Game.Device.Platform = platform;

        Assert.Equal(nameOrError, NameOrError());

        static string NameOrError()
        {
            try
            {
                return SettingsUtils.GetPlatformName();
            }
            catch (NotSupportedException error)
            {
                return error.Message;
            }
        }
    }

    [Theory]
    [InlineData(SystemLanguage.English, "en")]
    [InlineData(SystemLanguage.French, "fr")]
    [InlineData(SystemLanguage.German, "de")]
    [InlineData(SystemLanguage.Japanese, "jp")]
    [InlineData(SystemLanguage.Korean, "ko")]
    [InlineData(SystemLanguage.Portuguese, "pt")]
    [InlineData(SystemLanguage.Spanish, "es")]
    [InlineData(SystemLanguage.Thai, "th")]
    [InlineData(SystemLanguage.ChineseTraditional, "tw")]
    [InlineData(SystemLanguage.ChineseSimplified, "cn")]
    [InlineData(SystemLanguage.Chinese, "cn")]
    [InlineData(SystemLanguage.Russian, "cn")]
    public void The_launch_language_names_the_region_of_its_texts(SystemLanguage language, string code)
    {
        SettingsUtils.SetLauchLanguage(SystemLanguage.Thai);
        SettingsUtils.SetLauchLanguage(language);

        Assert.Equal(code, SettingsUtils.lanCode);
        Assert.Equal($"测试log,regionCode={code}", Game.Infos[^1]);
    }

    [Theory]
    [InlineData("https://cdn.test/game", DevicePlatform.AndroidPlayer, "Android")]
    [InlineData("https://cdn.test/game/", DevicePlatform.WindowsEditor, "Android")]
    [InlineData(@"https://cdn.test\game", DevicePlatform.WebPlayer, "wechat")]
    public void The_content_address_is_joined_by_single_forward_slashes(string root, DevicePlatform platform, string folder)
    {
        (QelConst.CDN_URL, Game.Device.Platform) = (root, platform);
        var address = $"https://cdn.test/game/version/{QelVersion.ResVersion}/{folder}";

        Assert.Equal((address, $"{address}/a"), (SettingsUtils.GetResDownLoadPath(""), SettingsUtils.GetResDownLoadPath("a")));
    }

    [Theory]
    [InlineData("Korean", SystemLanguage.Korean)]
    [InlineData("Chinese", SystemLanguage.ChineseSimplified)]
    [InlineData("German", SystemLanguage.English)]
    [InlineData("korean", SystemLanguage.English)]
    [InlineData("23", SystemLanguage.English)]
    [InlineData("", SystemLanguage.English)]
    public void An_unsupported_device_falls_back_on_a_supported_language_by_its_exact_name(string name, SystemLanguage language)
    {
        (QelConst.DEFAULT_LANGUAGE, Game.Device.Language) = (name, SystemLanguage.Thai);

        Assert.Equal(language, Root.Add<CustomLocalizationComponent>().Language);
    }

    [Fact]
    public void The_version_is_0_0_0_of_build_0_until_it_is_set_and_is_read_from_the_public_defaults()
    {
        var fresh = FreshAssembly.Of(typeof(MVersionHelper));
        var (version, build) = (Default("DefaultResourceVersion"), Default("DefaultBuildId"));
        Assert.Equal(["0.0.0", 0], [version.GetValue(null), build.GetValue(null)]);
        Assert.Equal(["0.0.0", 0], [FreshAssembly.Call(fresh, "ResourceVersion"), FreshAssembly.Call(fresh, "BuildId")]);

        version.SetValue(null, "1.2.3");
        build.SetValue(null, 45);
        Assert.Equal(["1.2.3", 45], [FreshAssembly.Call(fresh, "ResourceVersion"), FreshAssembly.Call(fresh, "BuildId")]);

        FieldInfo Default(string name) => fresh.GetField(name, BindingFlags.Public | BindingFlags.Static)!;
    }
}
