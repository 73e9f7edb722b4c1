/*
 * Checks the table that assigns audio groups to channels and names them.
 */
using static QelLibs.AudioUtils;

namespace QelLibs.Tests;

public class AudioUtilsTests
{
    [Theory]
    [InlineData(AudioChannels.Music, "Music/Battle", "Music/Town")]
    [InlineData(AudioChannels.SFX, "SFX/GameActions", "SFX/Ambience")]
    [InlineData(AudioChannels.UI, "UISound")]
    [InlineData(AudioChannels.Dialogue)]
    public void A_channel_keeps_one_list_of_its_groups(AudioChannels channel, params string[] names)
    {
        // The list is fetched before the second initialisation, which must neither replace it nor
        // add the groups twice. Dialogue has an empty list, whereas the unknown channel 0 below
        // gives null.
        var groups = GetAudioGroupFromChannel(channel);
        InitAudioChannelInfo();

        Assert.Same(groups, GetAudioGroupFromChannel(channel));
        Assert.Equal(names, groups!.Select(GetGroupName));
    }

    [Fact]
    public void Values_outside_the_table_have_no_groups_and_no_name()
    {
        Assert.Null(GetAudioGroupFromChannel(0));
        Assert.Throws<IndexOutOfRangeException>(() => GetGroupName(AudioGroups.Num));
    }
}
