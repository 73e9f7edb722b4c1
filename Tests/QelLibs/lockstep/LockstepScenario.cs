/*
 * Plays 4000 ticks of a battle whose outcome depends only on the seed. Run builds the scenario,
 * which seeds the generator, wires the three event hubs and spawns the fighters, and then calls
 * Tick until the count is reached. In a tick the fighters move and strike, the delayed hub and
 * then the deferred hub advance, and the state is mixed into Hash. Strikes become Hit events, and
 * hits lead to burns, kills, frenzies and respawns through the handlers. The order of random
 * draws, of fighters and of hub updates is all part of the result, so reordering any of them moves
 * the hash.
 */
using System.Numerics;

namespace QelLibs.Tests;

/// <summary>
/// A small battle that leans on the whole core: two teams chase, strike, burn, buff and respawn, and every tick's state goes into
/// one hash. It is both the determinism test and a benchmark. The caller binds the sine and tangent tables.
/// </summary>
public sealed class LockstepScenario
{
    private const int TickCount = 4000;
    private const int FighterCount = 24;
    private const int TicksPerWave = 250;

    private static readonly fix64 _tickSeconds = fix64.One / 30;
    private static readonly fixRect _arena = new(-15, -15, 30, 30);

    private readonly BaseEventMgr<BattleEvent> _immediate = new();
    private readonly FrameDelayEvent<BattleEvent> _delayed = new();
    private readonly FrameEvent<BattleEvent> _deferred = new();
    /// <summary>
    /// One instance is shared by all fighters: OnKill merges it in and FrenzyOver takes it out
    /// again. Its modifiers are set once in the constructor, so what is removed matches what was
    /// merged.
    /// </summary>
    private readonly Stats _frenzy = new();
    private readonly Fighter[] _fighters = new Fighter[FighterCount];
    private int _tick;

    /// <summary>
    /// The static constructor runs before the first instance is built, so the attribute tables are
    /// filled before any Stats object exists.
    /// </summary>
    static LockstepScenario() => Stats.Register();

    private LockstepScenario(uint seed)
    {
        QelAllocator.Init([]);
        // The generator is static, so it must be seeded before the first Spawn draws from it, and
        // one battle has to finish before the next begins or they would share a sequence.
        GameRandom.SetInitalseed(seed);

        // Tight enough for hits to pile up, so that the adaptive budget decides when they land.
        _deferred.InitEvent(BattleEvent.Hit, 1, 4, 6);
        _deferred.AddListener<Fighter, Fighter, CompressedFixedValue>(BattleEvent.Hit, OnHit);
        _delayed.AddListener<Fighter, Fighter, CompressedFixedValue>(BattleEvent.Burn, OnBurn);
        _delayed.AddListener<Fighter>(BattleEvent.FrenzyOver, fighter => fighter.Stats.Remove(_frenzy));
        _delayed.AddListener<Fighter>(BattleEvent.Respawn, Spawn);
        _immediate.AddListener<Fighter, Fighter>(BattleEvent.Kill, OnKill);

        _frenzy.AddModifier(Stat.AttackMore, fix64.EN1 * 3);
        _frenzy.AddModifier(Stat.SpeedIncrease, fix64.Half);
        _frenzy.AddModifier(Stat.Cooldown, fix64.EN1 * 2);

        // Team and weapon repeat together every six fighters, so the 24 fighters hold four of each
        // pairing of team and weapon.
        for (var i = 0; i < FighterCount; i++)
            Spawn(_fighters[i] = new Fighter(team: i % 2, CreateWeapon(i % 3)));
    }

    private enum BattleEvent { Hit, Burn, Kill, FrenzyOver, Respawn }

    /// <summary>
    /// The numeric values index the attribute tables in Stats.Register.
    /// </summary>
    private enum Stat { Attack, AttackIncrease, AttackMore, Speed, SpeedIncrease, Cooldown }

    public ulong Hash { get; private set; }

    public int BurnCount { get; private set; }

    public int KillCount { get; private set; }

    /// <summary>
    /// Respawns run before the tick counter is raised, so the highest wave a spawn can see is 3999
    /// / 250 = 15.
    /// </summary>
    private int Wave => _tick / TicksPerWave;

    public static LockstepScenario Run(uint seed)
    {
        var battle = new LockstepScenario(seed);
        while (battle._tick < TickCount)
            battle.Tick();
        return battle;
    }

    private static BaseShape CreateWeapon(int kind) => kind switch
    {
        0 => ShapeCircle.Create(2),
        1 => new ShapeRectangle { width = 1, height = 6, isSelfOrigin = true },
        _ => new ShapeSector { Radius = 4, angleRange = 40, startAngleRange = 10 },
    };

    private void Tick()
    {
        // Fighters act one after another, so a later one already sees the new positions of those
        // before it.
        foreach (var fighter in _fighters)
        {
            if (!fighter.IsAlive || FindNearestEnemy(fighter) is not { } enemy)
                continue;

            Chase(fighter, enemy.Position - fighter.Position);
            // The cooldown keeps falling while the enemy is out of reach and may go below zero, so
            // the strike comes on the first tick within range. It does not fall while the fighter
            // is dead or has no living enemy.
            fighter.CooldownSeconds -= _tickSeconds;
            if (fighter.CooldownSeconds <= 0 && MathUtils.DistanceLessThan(fighter.Position, enemy.Position, 5))
                Strike(fighter);
        }

        _delayed.FixUpdate();
        // The counter is raised between the two hubs: delayed handlers see the old tick and
        // deferred ones the new. Ticks 250, 500 and so on go through Update(0), so that both ways
        // of advancing the deferred hub are covered.
        if (++_tick % TicksPerWave == 0)
            _deferred.Update(0);
        else
            _deferred.FixUpdate();

        HashState();
    }

    /// <summary>
    /// Returns null when no enemy is alive. The strict comparison keeps the first fighter in array
    /// order when two are equally near, which makes ties repeatable.
    /// </summary>
    private Fighter? FindNearestEnemy(Fighter fighter)
    {
        Fighter? nearest = null;
        var nearestSqr = fix64.MaxValue;
        foreach (var other in _fighters)
        {
            var distanceSqr = MathUtils.SafeDistanceSqr(fighter.Position, other.Position);
            if (fighter.CanHit(other) && distanceSqr < nearestSqr)
                (nearest, nearestSqr) = (other, distanceSqr);
        }

        return nearest;
    }

    private void Chase(Fighter fighter, fixV2 toEnemy)
    {
        var bearingDegrees = fix64.Atan2(toEnemy.y, toEnemy.x) * fix64.Rad2Deg;
        // Turning is limited to 12 degrees a tick, which is 360 degrees a second at 30 ticks.
        fighter.HeadingDegrees = fixed_math.MoveTowardsAngle(fighter.HeadingDegrees, bearingDegrees, 12);

        var topSpeed = fighter.Stats.GetFix64(Stat.Speed);
        // The target speed is capped by the distance to the enemy, so a fighter slows down as it
        // closes in.
        fighter.Speed = fixed_math.Lerp(fighter.Speed, fixed_math.Min(topSpeed, toEnemy.magnitude), fix64.EN1);

        var forward = MathUtils.Angle2Vector(fighter.HeadingDegrees);
        // The sine stays within -1 and 1, so the tangent is taken well short of its pole at about
        // 1.57 and the sway stays within about 1.56. The team number shifts the phase by one
        // radian.
        var sway = MathUtils.Vertical(forward) * fix64.Tan(fix64.Sin(_tick * _tickSeconds + fighter.Team));
        var next = fighter.Position + (forward * fighter.Speed + sway) * _tickSeconds;
        // A step that would leave the arena is dropped whole, but the new heading and speed are
        // kept.
        if (_arena.Contains(next))
            fighter.Position = next;
    }

    private void Strike(Fighter attacker)
    {
        attacker.CooldownSeconds = attacker.Stats.GetFix64(Stat.Cooldown);

        // The swing is placed, scaled and turned on a clone, so the fighter's own weapon keeps its
        // base shape. The clone goes back to the allocator at the end of the method, so an early
        // return added in between would skip that.
        var swing = attacker.Weapon.Clone()!;
        swing.SetLocation(attacker.Position);
        swing.SetScale(fix64.GetValue(GameRandom.Random(80, 130), 100));
        swing.direction = MathUtils.RotateDir(fixV2.right, attacker.HeadingDegrees);

        foreach (var victim in _fighters)
        {
            var body = new fixRect(victim.Position.x - fix64.Half, victim.Position.y - fix64.Half, 1, 1);
            if (!attacker.CanHit(victim) || !swing.TestInShape(body))
                continue;

            // Damage fades with the distance and with the angle off the swing, and doubles on a hit dead centre.
            var offset = victim.Position - attacker.Position;
            // The angle is scaled to run from 0 straight ahead to 1 directly behind.
            var offAxis = fix64.Acos(MathUtils.NormalizedDot(swing.direction, offset)) / fix64.Pi;
            // Adding 2 keeps the logarithm at 1 or more, so a victim at distance 0 does not divide
            // by zero. At distance 2 straight ahead the factor is 1 / log2(4) = 0.5, and at a
            // right angle about 0.35.
            var factor = fixed_math.Pow2(-offAxis) / fixed_math.Log2(offset.magnitude + 2);
            if (swing.TestInShape(victim.Position))
                factor *= 2;
            _deferred.Emit(BattleEvent.Hit, attacker, victim, attacker.Stats.GetValue(Stat.Attack) * factor);
        }

        QelAllocator.Release(swing);
    }

    private void OnHit(Fighter attacker, Fighter victim, CompressedFixedValue damage)
    {
        // The draw is made even if the victim is already dead, because only Hurt checks that.
        // Moving the check up here would change the random sequence and with it the hash.
        if (GameRandom.Random(4u) == 0)
            _delayed.Emit(BattleEvent.Burn, DelayInfo.Create(GameRandom.Random(0, 8), true, 20), attacker, victim, damage / 16);
        Hurt(attacker, victim, damage);
    }

    private void OnBurn(Fighter attacker, Fighter victim, CompressedFixedValue damage)
    {
        BurnCount++;
        Hurt(attacker, victim, damage);
    }

    private void Hurt(Fighter attacker, Fighter victim, CompressedFixedValue damage)
    {
        // Several hits can land on one victim after the fatal one. Ignoring them keeps a death to
        // one Kill event, and so to one respawn and one frenzy.
        if (!victim.IsAlive)
            return;

        victim.Health -= damage;
        if (!victim.IsAlive)
            _immediate.Emit(BattleEvent.Kill, attacker, victim);
    }

    private void OnKill(Fighter killer, Fighter victim)
    {
        KillCount++;
        // This increase stays for the rest of the battle, since Spawn resets only the base attack.
        // The frenzy is temporary: each merge has its own FrenzyOver event, so overlapping
        // frenzies end one at a time.
        killer.Stats.AddModifier(Stat.AttackIncrease, fix64.EN2);
        killer.Stats.Merge(_frenzy);
        _delayed.Emit(BattleEvent.FrenzyOver, DelayInfo.Create(45, false, 0), killer);
        _delayed.Emit(BattleEvent.Respawn, DelayInfo.Create(GameRandom.Random(10, 40), false, 0), victim);
    }

    // Each wave is ten times as strong as the last, which takes health and attack far beyond the range of fix64.
    private void Spawn(Fighter fighter)
    {
        // Only position, heading, health and base attack are set. Speed, cooldown and stat
        // modifiers carry over from the previous life.
        fighter.Position = MathUtils.GetRandomDir() * GameRandom.Random(4, 15);
        fighter.HeadingDegrees = MathUtils.Vector2ToAngle(-fighter.Position);
        // The second argument counts ten-thousandths of the power of ten: in wave 0, 400 to 600 of
        // them times 10^4 give 400 to 600 health. Attack uses the same power, so the ratio of
        // attack to health is alike in every wave.
        fighter.Health = new CompressedFixedValue(4 + Wave, GameRandom.Random(400, 600), fix64.One);
        fighter.Stats.InitBaseValue(Stat.Attack, new CompressedFixedValue(4 + Wave, GameRandom.Random(60, 120), fix64.One));
    }

    private void HashState()
    {
        Mix(GameRandom.Seed);
        foreach (var fighter in _fighters)
        {
            Mix(fighter.Position.x.RawValue);
            Mix(fighter.Position.y.RawValue);
            Mix(fighter.HeadingDegrees.RawValue);
            Mix(fighter.CooldownSeconds.RawValue);
            // Mantissa and level are mixed separately, because the mantissa alone would be the
            // same for healths that differ by a factor of 10,000.
            Mix(fighter.Health.GetCompressedValue().RawValue);
            Mix((long)fighter.Health.GetCompressedLevel());
        }
    }

    /// <summary>
    /// Xor, rotation and multiplication by an odd number modulo 2^64 can all be undone, so two
    /// hashes that differ stay different while the same values are mixed into both.
    /// </summary>
    private void Mix(long value) => Hash = BitOperations.RotateLeft(Hash ^ (ulong)value, 23) * 0x9E3779B97F4A7C15;

    private sealed class Stats : AttributeList<Stat>
    {
        public static void Register()
        {
            BeginInitialization();
            Register(Stat.Attack, Stat.Attack, AttrModifyKind.BaseValue);
            Register(Stat.AttackIncrease, Stat.Attack, AttrModifyKind.IncreaseValue);
            Register(Stat.AttackMore, Stat.Attack, AttrModifyKind.MoreValue);
            Register(Stat.Speed, Stat.Speed, AttrModifyKind.BaseValue, new AttrBaseValue(4, minValue: 1, maxValue: 7));
            Register(Stat.SpeedIncrease, Stat.Speed, AttrModifyKind.IncreaseValue);
            Register(Stat.Cooldown, Stat.Cooldown, AttrModifyKind.MoreCdrValue, new AttrBaseValue(1));
            CompleteInitialization();
        }

        /// <summary>
        /// The second argument names the stat that a modifier feeds: AttackIncrease and AttackMore
        /// both act on Attack, which acts on itself. These calls belong between BeginInitialization
        /// and CompleteInitialization.
        /// </summary>
        private static void Register(Stat stat, Stat actsOn, AttrModifyKind kind, AttrBaseValue value = default)
        {
            RegDefaultValue((int)stat, value);
            baseType[(int)stat] = (int)actsOn;
            SetInitialAttribute((int)stat, kind);
        }
    }

    private sealed class Fighter(int team, BaseShape weapon)
    {
        public int Team { get; } = team;

        public BaseShape Weapon { get; } = weapon;

        public Stats Stats { get; } = new();

        public fixV2 Position { get; set; }

        public fix64 HeadingDegrees { get; set; }

        public fix64 Speed { get; set; }

        public fix64 CooldownSeconds { get; set; }

        public CompressedFixedValue Health { get; set; }

        /// <summary>
        /// Derived from health, so there is no flag to keep in step: damage kills and Spawn revives
        /// by assigning Health alone.
        /// </summary>
        public bool IsAlive => Health > 0;

        public bool CanHit(Fighter other) => other.Team != Team && other.IsAlive;
    }
}
