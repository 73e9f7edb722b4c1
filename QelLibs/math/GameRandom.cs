namespace QelLibs;

/// <summary>
/// The one source of randomness of the simulation. Peers that start from the same seed and draw in the same order get the
/// same numbers, so it also matters which calls do not draw. Simulation thread only. All state is static; the class is not,
/// because gameplay assemblies know it as a class with a public empty constructor.
/// </summary>
public class GameRandom
{
    /// <summary>The number of the next line in the trail of seed changes.</summary>
    public static int _checkIndex;

    private static uint _initalseed;
    private static uint _seed;

    /// <summary>Reads as the initial seed plus the running state, but a write sets the running state alone.</summary>
    public static uint Seed
    {
        get => _initalseed + _seed;
        set
        {
            if (DebugConst.Log.EnableSyncFrame)
                LogSeedChange(value);

            _seed = value;
        }
    }

    public static void SetInitalseed(uint seed)
    {
        if (DebugConst.Log.EnableSyncFrame)
        {
            GameLog.Warning($"帧同步数据:GameRandom:SetInitalseed=>{Seed}");
            _checkIndex = 0;
        }

        _initalseed = seed;
        Seed = seed;
    }

    /// <summary>31 random bits, taken from three steps of a linear congruential generator.</summary>
    public static uint Random()
    {
        var first = Step(Seed);
        var second = Step(first);
        var third = Step(second);
        Seed = third;
        return (((first >> 16) & 0x7FF) << 20) | (((second >> 16) & 0x3FF) << 10) | ((third >> 16) & 0x3FF);
    }

    /// <summary>A number in [0, range); 0, without a draw, when the range is 0.</summary>
    public static uint Random(uint range) => range == 0 ? 0 : Random() % range;

    /// <summary>A number in [min, max); max, without a draw, when there is none.</summary>
    public static int Random(int min, int max) => max <= min ? max : min + (int)Random((uint)(max - min));

    /// <summary>One of the elements, or the default value of an empty list. Draws only when there is a choice.</summary>
    public static T? Random<T>(List<T> list) => list.Count switch
    {
        0 => default,
        1 => list[0],
        _ => list[Random(0, list.Count)],
    };

    public static bool RandomBool() => (Random() & 1) != 0;

    private static uint Step(uint state) => state * 1103515245 + 10086;

    private static void LogSeedChange(uint value)
    {
        GameLog.Warning($"帧同步数据:GameRandom:Set Seed,{_checkIndex},{Seed}=>{value}");
        _checkIndex++;
    }
}
