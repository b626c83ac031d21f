using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Enums;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Combat;

/// <summary>How hard the player wants the enemies: the options' Difficulty.</summary>
public enum Difficulty
{
    Easy = 0,
    Normal = 1,
    Hard = 2,
}

/// <summary>
/// What the running mission's enemies fight with: the level's accuracy, damage and reaction time and
/// the player's difficulty setting. One per world; the mission sets the level, the settings the
/// difficulty, and every armed enemy's <see cref="EnemyDifficulty"/> follows both.
/// </summary>
public sealed class CombatDifficulty
{
    private LevelDataFile? _level;
    private Difficulty _setting = Difficulty.Normal;

    /// <summary>Rises whenever the level or the setting changes, so enemies know to take the new values.</summary>
    public int Version { get; private set; }

    /// <summary>The mission's level; null outside a mission (no level, no change to the enemies).</summary>
    public LevelDataFile? Level
    {
        get => _level;
        set
        {
            if (!ReferenceEquals(_level, value))
            {
                _level = value;
                Version++;
            }
        }
    }

    public Difficulty Setting
    {
        get => _setting;
        set
        {
            var setting = Enum.IsDefined(value) ? value : Difficulty.Normal;
            if (setting != _setting)
            {
                _setting = setting;
                Version++;
            }
        }
    }

    /// <summary>The world's difficulty, made on first use.</summary>
    public static CombatDifficulty For(World world) => world.Services.GetOrAdd<CombatDifficulty>();

    /// <summary>What the setting does to the enemies' damage.</summary>
    public static float DamageScaleOf(Difficulty d) => d switch
    {
        Difficulty.Easy => 0.6f,
        Difficulty.Hard => 1.4f,
        _ => 1f,
    };

    /// <summary>What the setting does to the enemies' aim error (more error is less accuracy).</summary>
    public static float AimErrorScaleOf(Difficulty d) => d switch
    {
        Difficulty.Easy => 1.5f,
        Difficulty.Hard => 0.7f,
        _ => 1f,
    };
}

/// <summary>
/// On an armed mission enemy: gives its gun the level's damage and a distance-dependent aim error, its
/// burst-fire brain the matching bullet damage, and its AI the level's reaction time, each scaled by
/// the player's difficulty setting; taken again whenever either changes. Team-match bots and
/// characters on the player's side are left as their pools make them.
/// </summary>
public sealed class EnemyDifficulty : Component, IPooledReset
{
    public const float DefaultAccuracy = 0.3f;
    public const float DefaultDamage = 3f;
    public const float DefaultReaction = 0.3f;
    public const float MinDamage = 0.5f;
    public const float MaxDamage = 50f;
    public const float MinReaction = 0.05f;
    public const float MaxReaction = 3f;

    /// <summary>Aim error per metre of distance of the wildest shooter (accuracy 0) and of the sharpest (accuracy 1).</summary>
    public const float WildErrorPerMetre = 0.07f;

    public const float SharpErrorPerMetre = 0.01f;

    public NPCAttack? gun;
    public AIFireBrain? brain;
    public EnemyAI? ai;

    /// <summary>The kind's damage against a rifleman's (a heavy's shots hurt a third more).</summary>
    public float damageShare = 1f;

    /// <summary>The brain's bullet damage against the gun's.</summary>
    public float brainDamageShare = 0.5f;

    /// <summary>Whether the level's accuracy applies (a gun); a claw at arm's length keeps its own aim.</summary>
    public bool aimsWithDistance = true;

    /// <summary>The kind's reaction against a rifleman's (a heavy is slower to raise its gun).</summary>
    public float reactionShare = 1f;

    private int _appliedVersion = -1;
    private float _brainBaseError = float.NaN;
    private CombatDifficulty? _difficulty;

    // The world's difficulty, looked up once: every enemy checks it each frame.
    private CombatDifficulty WorldDifficulty => _difficulty ??= CombatDifficulty.For(GameObject.World);

    /// <summary>Aim error per metre of distance for an accuracy from 0 to 1.</summary>
    public static float AimErrorPerMetre(float accuracy) =>
        SharpErrorPerMetre + ((WildErrorPerMetre - SharpErrorPerMetre) * (1f - Mathf.Clamp01(accuracy)));

    protected override void OnEnable() => Apply();

    protected override void Update()
    {
        if (WorldDifficulty.Version != _appliedVersion)
        {
            Apply();
        }
    }

    private void Apply()
    {
        var difficulty = WorldDifficulty;
        _appliedVersion = difficulty.Version;
        var level = difficulty.Level;
        if (level is null || level.modeType == ModesTypes.Multiplayer || (ai is not null && ai.Faction == Factions.Player))
        {
            return;
        }
        var damageScale = CombatDifficulty.DamageScaleOf(difficulty.Setting);
        if (gun is not null)
        {
            gun.damage = level.enemyDamage * damageShare * damageScale;
            if (aimsWithDistance)
            {
                gun.inaccuracyPerMetre = AimErrorPerMetre(level.enemyAccuracy) * CombatDifficulty.AimErrorScaleOf(difficulty.Setting);
            }
        }
        if (brain is not null)
        {
            brain.bodyHitdamage = level.enemyDamage * damageShare * brainDamageShare * damageScale;
            // The brain does not aim: its spread widens and narrows with the level's accuracy and the setting.
            if (float.IsNaN(_brainBaseError))
            {
                _brainBaseError = brain.Error;
            }
            brain.Error = _brainBaseError * CombatDifficulty.AimErrorScaleOf(difficulty.Setting) * AimErrorPerMetre(level.enemyAccuracy) / AimErrorPerMetre(DefaultAccuracy);
        }
        if (ai is not null)
        {
            ai.ShootDelay = level.enemyReaction * reactionShare;
        }
    }

    /// <summary>Takes the difficulty afresh when next enabled.</summary>
    void IPooledReset.OnReturnedToPool()
    {
        _appliedVersion = -1;
        _difficulty = null;
    }
}
