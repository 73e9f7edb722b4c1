/*
 * Pins two contracts of the library: the managers on Core are there before Init and are kept by
 * it, and the two event id enums hold exactly the listed names and numbers. The enum check reads
 * the members by reflection through Members and compares them with literal tables, so adding,
 * renaming or renumbering a member fails until its table is changed too.
 */
namespace QelLibs.Tests;

public class CoreTests
{
    [Fact]
    public void The_managers_exist_without_Init_and_survive_it()
    {
        // Read before Init, so that the comparison after it would show a manager that Init had
        // swapped.
        object[] before = [Core.Event, Core.Delay, Core.NetEvent];
        Core.Init();

        Assert.All(before, Assert.NotNull);
        Assert.Equal(before, [Core.Event, Core.Delay, Core.NetEvent]);
        Assert.Null(Core.Net);
    }

    // Shipped gameplay assemblies have these numbers compiled in, and the error texts carry the names.
    [Fact]
    public void The_event_ids_keep_their_names_and_numbers()
    {
        (int, string)[] eventIds =
        [
            (0, "None"), (20, "CameraShake"),
            (1, "GameStart"), (21, "SetMainCamera"),
            (2, "GameStateChange"), (22, "KilledEnemy"),
            (3, "OpenBattleRevivePanel"), (23, "SubmitFTask"),
            (4, "OpenBattleWaitRevivePanel"), (24, "UpdateBuffRemoveData"),
            (5, "LocalItemDrop"), (25, "EntityCreate"),
            (6, "UIShowGuideMove"), (26, "EntityRemove"),
            (7, "UIShowGuideTreasure"), (27, "UpdatePlayerIconRedDot"),
            (8, "UIShowGuideEquipmentFinish"), (28, "AddBattleUIICon"),
            (9, "UIShowGuideProgress"), (29, "RemoveBattleUIICon"),
            (10, "UIShowGuideHeal"), (30, "UpdateTaskProgress"),
            (11, "UIShowGuideSkill"), (31, "MechaStageStart1"),
            (12, "BossHealthChange"), (32, "BattleGameEnd"),
            (13, "ReceiveKillMonster"), (33, "BattleStartAnimFinish"),
            (14, "BossSlainAnimFinish"), (34, "TrainingBattleFinish"),
            (15, "NetConnected"), (35, "RefreshSelectServer"),
            (16, "NetReconnected"), (36, "EnterHome"),
            (17, "NetHeartBeatStart"), (37, "OpenUI"),
            (18, "NetKicked"), (38, "GameStartFrame"),
            (19, "CreateDebugView"), (39, "ShowInput"),
        ];
        (int, string)[] delayEventIds =
        [
            (0, "None"),
            (1, "UIShowGuideEquipment"),
            (2, "SyncFrameTest"),
            (3, "DelayUpdateCombatPowerRecord"),
        ];

        // The first table is laid out in two columns, 0 beside 20, so it is sorted by number here.
        // The second is already in order.
        Assert.Equal(eventIds.Order(), Members<EQelEventId>());
        Assert.Equal(delayEventIds, Members<EQelDelayEventId>());
    }

    /// <summary>
    /// Lists the members by number, then name. Going through the names keeps two members that share
    /// a number apart, so an alias shows up as an extra entry.
    /// </summary>
    private static IEnumerable<(int, string)> Members<TE>() where TE : struct, Enum
    {
        Assert.Equal(typeof(int), Enum.GetUnderlyingType(typeof(TE)));
        return Enum.GetNames<TE>().Select(name => (Convert.ToInt32(Enum.Parse<TE>(name)), name)).Order();
    }
}
