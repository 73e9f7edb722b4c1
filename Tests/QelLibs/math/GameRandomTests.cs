/*
 * Tests the shared random generator, whose whole state is one static seed. Each test therefore
 * sets the seed before it draws, and setting it to the same number replays the same sequence. That
 * replay lets the derived draws be compared with plain ones, and it shows how many numbers each of
 * them consumes.
 */
namespace QelLibs.Tests;

public class GameRandomTests
{
    [Theory]
    [InlineData(0u, 776517u, 1911309140u, 677752016u)]
    [InlineData(1u, 952168001u, 1326700427u, 200125726u)]
    [InlineData(12345u, 2071271431u, 408717266u, 679872447u)]
    public void A_seed_gives_the_known_draws(uint seed, uint first, uint second, uint third)
    {
        GameRandom.SetInitalseed(seed);
        Assert.Equal((first, second, third), (GameRandom.Random(), GameRandom.Random(), GameRandom.Random()));
    }

    [Fact]
    public void Each_derived_draw_uses_one_number_and_a_direction_two()
    {
        GameRandom.SetInitalseed(7);
        // These plain draws are the reference; after the same seed is set again, the calls below
        // must consume them in this order.
        var draws = Enumerable.Range(0, 7).Select(_ => (int)GameRandom.Random()).ToArray();
        GameRandom.SetInitalseed(7);

        Assert.Equal((uint)draws[0] % 1000, GameRandom.Random(1000u));
        // The upper bound is excluded: the remainder by 10 less 5 runs from -5 to 4.
        Assert.Equal(draws[1] % 10 - 5, GameRandom.Random(-5, 5));
        // This range is 2^32 - 1 wide, which does not fit in an int, so its width has to be
        // computed unsigned.
        Assert.Equal(int.MinValue + draws[2], GameRandom.Random(int.MinValue, int.MaxValue));
        Assert.Equal(draws[3] % 2 == 1, GameRandom.RandomBool());
        Assert.Equal("abcde"[draws[4] % 5], GameRandom.Random("abcde".ToList()));
        Assert.Equal(new fixV2(draws[5] % 200 - 100, draws[6] % 200 - 100).normalized, MathUtils.GetRandomDir());
    }

    [Fact]
    public void Without_a_choice_there_is_no_draw()
    {
        GameRandom.SetInitalseed(7);

        Assert.Equal((0u, 5, 5), (GameRandom.Random(0u), GameRandom.Random(5, 5), GameRandom.Random(9, 5)));
        Assert.Equal((null, "only"), (GameRandom.Random<string>([]), GameRandom.Random<string>(["only"])));
        // Setting seed 7 stores 14, and it is still 14 here, so none of the calls above has
        // advanced it.
        Assert.Equal(14u, GameRandom.Seed);
    }

    [Fact]
    public void The_sync_switch_leaves_a_numbered_trail_of_seed_changes()
    {
        using var log = new RecordingLog();
        GameRandom.SetInitalseed(3);
        var outer = (GameRandom._checkIndex, DebugConst.Log.EnableSyncFrame);
        // A value other than 0 shows that setting the seed restarts the numbering, as the expected
        // lines begin at 0.
        GameRandom._checkIndex = 9;

        // Left on, the switch would make every later draw of the run format a line.
        DebugConst.Log.EnableSyncFrame = true;
        try
        {
            GameRandom.SetInitalseed(10);
            GameRandom.Random();
        }
        finally
        {
            (GameRandom._checkIndex, DebugConst.Log.EnableSyncFrame) = outer;
        }

        Assert.Equal(
            [
                ("Warning", "帧同步数据:GameRandom:SetInitalseed=>6"),
                ("Warning", "帧同步数据:GameRandom:Set Seed,0,13=>10"),
                ("Warning", $"帧同步数据:GameRandom:Set Seed,1,20=>{GameRandom.Seed - 10}"),
            ],
            log.Lines);
    }
}
