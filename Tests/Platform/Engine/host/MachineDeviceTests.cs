namespace Qel.Engine.Tests;

public class MachineDeviceTests : EngineFixture
{
    [Theory]
    [InlineData("https://store.example/game?id=1")]
    [InlineData("MARKET://details?id=game")]
    [InlineData("itms-apps://game")]
    public void An_address_is_handed_to_the_systems_opener_as_its_only_argument(string address)
    {
        var opener = MachineDevice.OpenerFor(address)!;

        Assert.Equal(("xdg-open", false), (opener.FileName, opener.UseShellExecute));
        Assert.Equal([address], opener.ArgumentList);
    }

    [Theory]
    [InlineData("https://../evil.sh")]
    [InlineData("evil.sh")]
    [InlineData("/tmp/evil.sh")]
    [InlineData("file:///tmp/evil.sh")]
    [InlineData("-h")]
    [InlineData("")]
    public void What_is_no_address_is_not_opened(string text)
    {
        Assert.Null(MachineDevice.OpenerFor(text));

        new MachineDevice().OpenUrl(text);
        Assert.Equal($"Not an address to open: {text}", Assert.Single(Game.Errors));
    }
}
