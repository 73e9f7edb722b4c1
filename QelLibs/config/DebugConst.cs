/*
 * Holds process-wide debug state as plain static fields, grouped into nested static classes that
 * share nothing with each other. A write checks no range and raises no event, so code that reads a
 * field at each use sees the new value, while code that copied it earlier keeps the old one. The
 * booleans start false and the two ids at 0; only the log level and the difficulty start at a
 * non-zero value.
 */
namespace QelLibs;

/// <summary>The log level and the debug switches. The gameplay and debugging tools may change them at any time.</summary>
public static class DebugConst
{
    /// <summary>
    /// Without this initial value the field would start at None, which is 0. Error is the highest
    /// value of the enumeration, 5.
    /// </summary>
    public static EnumLogLevel LogLevel = EnumLogLevel.Error;

    /// <summary>Which stage is played, and how.</summary>
    public static class Map
    {
        public static bool IsSkipOpeningAnim;
        public static bool OpenDebug;
        /// <summary>
        /// Setting this leaves MapId as it was; nothing here keeps the two in step.
        /// </summary>
        public static int StageId;
        public static int MapId;
        /// <summary>
        /// An int field would otherwise start at 0, so a reader gets 1 until someone sets another
        /// value.
        /// </summary>
        public static int Difficulty = 1;
        public static bool IsGuideLevel;
        public static bool EnableMapWallDebug;
    }

    /// <summary>Logging by topic.</summary>
    public static class Log
    {
        /// <summary>
        /// The topic flags and LogLevel are separate state: turning a topic on leaves the level at
        /// Error until that is set too.
        /// </summary>
        public static bool EnableByFramework;
        public static bool EnableByPool;
        public static bool EnableByAudio;
        public static bool EnableByDamage;
        public static bool EnableDropExp;
        public static bool EnableByAttribute;
        public static bool EnableBySkill;
        public static bool EnableByECS;
        public static bool EnableByAI;
        public static bool EnableByView;
        public static bool EnableByEntityEvent;
        public static bool EnableByLoader;
        public static bool EnableByMsg;
        public static bool EnableByNet;
        public static bool EnableByHeartBeat;
        public static bool EnableByEvent;
        public static bool EnableByUI;
        public static bool EnableByMap;
        public static bool EnableByPathFinder;
        public static bool EnableByChip;
        public static bool EnableBySDK;
        public static bool EnableProfiler;
        public static bool EnableSyncFrame;
        public static bool EnableByCombatPower;
    }

    /// <summary>Skills and damage.</summary>
    public static class Skill
    {
        public static bool ShowPlayerDamageNumber;
        public static bool OpenSkillTest;
        /// <summary>
        /// This switch and the next are negative: true turns something off, and the initial false
        /// leaves it on.
        /// </summary>
        public static bool DisableEquipSkill;
        public static bool DisableNormalSkill;
        /// <summary>
        /// Holds one of three modes despite its prefix, so compare it with a member instead of
        /// treating it as a boolean. It is independent of IsDamageOne: writing either leaves the
        /// other unchanged.
        /// </summary>
        public static DEBUG_DAMAGE_TYPE IsAttackOne = DEBUG_DAMAGE_TYPE.正常;
        public static bool IsDamageOne;
    }

    /// <summary>The game's interface.</summary>
    public static class UI
    {
        public static bool UseOldMainUI;
    }

    /// <summary>Replays and lockstep checks.</summary>
    public static class Sync
    {
        public static bool IsReplay;
        public static bool EnableSyncTest;
        public static bool AutoReplayOnBattleEnd;
    }

    /// <summary>The gameplay's own pools.</summary>
    public static class Pool
    {
        public static bool DisablePool;
    }

    /// <summary>The connection.</summary>
    public static class Net
    {
        public static bool CheckPing;
    }

    /// <summary>The debug overlays.</summary>
    public static class Module
    {
        public static bool EnableDebug;
        public static bool EnableFps;
    }
}
