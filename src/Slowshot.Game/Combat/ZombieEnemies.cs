using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Content.Audio;

namespace Slowshot.Game.Combat;

/// <summary>
/// The zombie campaign's enemies: the framework's characters in ragged, torn clothes (a shirt ripped
/// open, a sleeve and a trouser leg gone) with pale-green skin, matted hair and glowing eyes, hunched
/// forward with their arms reaching out, and no gun. They run faster than soldiers,
/// close in on the player and claw at arm's length: the AI's attack calls the game's gun
/// <see cref="NPCAttack"/> set to a melee blow, which lands on the player's receiver only while the
/// player is still within <see cref="Reach"/> when the swing falls. They groan now and then.
/// </summary>
public static class ZombieEnemies
{
    /// <summary>Metres along the ground within which a zombie stops and swings.</summary>
    public const int SwingRange = 1;

    /// <summary>Metres along the ground within which the swing still lands when it falls.</summary>
    public const float Reach = 1.7f;

    /// <summary>Running speed; a rifleman runs at 3.4 m/s and a heavy at 2.8 m/s.</summary>
    public const float RunSpeed = 4.4f;

    public const float WalkSpeed = 1.9f;

    /// <summary>Degrees the trunk leans forward.</summary>
    public const float Hunch = 24f;

    /// <summary>Degrees the arms are held forward at rest.</summary>
    public const float ArmsForward = 70f;

    /// <summary>The base damage of a claw; a blow does between this and twice this.</summary>
    public const float ClawDamage = 6f;

    /// <summary>Torn shirt, filthy trousers, pale-green skin, dark matted hair.</summary>
    public static CharacterLook Look { get; } = new(
        "Zombie",
        new Color(0.42f, 0.40f, 0.33f),
        new Color(0.30f, 0.26f, 0.22f),
        new Color(0.55f, 0.68f, 0.47f),
        new Color(0.16f, 0.14f, 0.11f),
        new Color(0.18f, 0.15f, 0.12f),
        new Color(0.1f, 0.1f, 0.1f),
        new Color(0.35f, 0.05f, 0.04f),
        0.95f,
        false,
        Unarmed: true)
    {
        Headgear = Headgear.Hair,
        Kit = CharacterKit.Ragged,
        EyeGlow = new Color(0.85f, 0.95f, 0.45f),
        Rim = new Color(0.7f, 1f, 0.55f),
    };

    /// <summary>An object template of a zombie on a side.</summary>
    public static Prefab Create(int faction = Factions.Enemy) => new("Zombie", root => Build(root, faction));

    /// <summary>Builds a zombie into an empty root; returns its claw.</summary>
    public static NPCAttack Build(GameObject root, int faction = Factions.Enemy)
    {
        var ai = EnemyTemplates.Build(root, EnemyKind.Rifleman, faction, withDefaultGun: false, look: Look);
        Stoop(root.Transform, ai);

        ai.WalkSpeed = WalkSpeed;
        ai.RunSpeed = RunSpeed;
        ai.ShootRange = SwingRange;
        ai.AttackReach = Reach;
        ai.AttackAngle = 35f;
        ai.ShootDelay = 0.35f;
        ai.ShotDuration = 0.45f;
        ai.FieldOfView = 220f;
        if (ai.Animator?.Driver is HumanoidPoseDriver pose)
        {
            pose.RunSpeed = RunSpeed;
            // Short shuffling steps, and a swipe of the reaching arms rather than a raised gun.
            pose.StridePerMetre = 4f;
            pose.AimArmScale = 0.35f;
        }

        var audio = root.GetComponent<AudioSource>()!;
        var clips = SoundLibrary.Shared;
        var claw = root.AddComponent<NPCAttack>();
        claw.useRaycast = true;
        claw.isMeleeAttack = true;
        claw.burstShots = 1;
        claw.randomShots = 1;
        claw.damage = ClawDamage;
        claw.inaccuracy = 0f;
        claw.range = Reach;
        claw.force = 8f;
        claw.firesnd = clips.Whoosh;
        claw.fireVolume = 0.7f;
        claw.fireFxRandPitch = 0.7f;
        ai.Weapon = claw;
        // The level's damage and reaction time, and the difficulty setting, reach the claw too; a
        // swipe at arm's length has no aim to spoil.
        var difficulty = root.AddComponent<EnemyDifficulty>();
        difficulty.gun = claw;
        difficulty.ai = ai;
        difficulty.damageShare = ClawDamage / EnemyDifficulty.DefaultDamage;
        difficulty.aimsWithDistance = false;

        var groan = root.AddComponent<ZombieGroan>();
        groan.ai = ai;
        groan.source = audio;
        groan.clip = clips.Groan;
        return claw;
    }

    /// <summary>The trunk leans forward, the arms reach out and the head lifts to look ahead.</summary>
    private static void Stoop(Transform root, EnemyAI ai)
    {
        if (root.FindDeep("Spine") is { } spine)
        {
            spine.LocalRotation *= Mathf.Euler(Hunch, 0f, 0f);
        }
        foreach (var name in new[] { "LeftShoulder", "RightShoulder" })
        {
            if (root.FindDeep(name) is { } shoulder)
            {
                shoulder.LocalRotation *= Mathf.Euler(-ArmsForward + (name[0] == 'L' ? 6f : -4f), 0f, 0f);
            }
        }
        if (root.FindDeep("Head") is { } head)
        {
            head.LocalRotation *= Mathf.Euler(-Hunch * 0.8f, 0f, 0f);
        }
        // The stoop lowers the eyes: the spine joint at 0.92 m, the head 0.82 m up the leaning trunk.
        ai.EyeHeight = 0.92f + (0.82f * MathF.Cos(Hunch * Mathf.Deg2Rad)) + 0.02f;
    }
}

/// <summary>
/// A zombie's groan: from its own positional audio source, at a random pitch, every few seconds of
/// game time (a fresh random wait after each), and never once it is dead.
/// </summary>
public sealed class ZombieGroan : Component, IPooledReset
{
    public EnemyAI? ai;
    public AudioSource? source;
    public AudioClip? clip;

    /// <summary>Fewest and most seconds of game time between two groans.</summary>
    public float minInterval = 3f;

    public float maxInterval = 8f;

    public float volume = 0.9f;

    public float minPitch = 0.8f;

    public float maxPitch = 1.1f;

    /// <summary>Seconds of game time until the next groan.</summary>
    public float nextGroanIn;

    /// <summary>Groans so far.</summary>
    public int groans;

    protected override void OnEnable() => nextGroanIn = GameRandom.Range(0.5f, maxInterval);

    protected override void Update()
    {
        if (ai is { IsAlive: false })
        {
            Enabled = false;
            return;
        }
        nextGroanIn -= Time.DeltaTime;
        if (nextGroanIn > 0f)
        {
            return;
        }
        nextGroanIn = GameRandom.Range(minInterval, maxInterval);
        if (source is { IsActiveAndEnabled: true } s && clip is not null)
        {
            s.Pitch = GameRandom.Range(minPitch, maxPitch);
            s.PlayOneShot(clip, volume);
            groans++;
        }
    }

    /// <summary>No groan yet; the wait is drawn again when it wakes.</summary>
    void IPooledReset.OnReturnedToPool()
    {
        nextGroanIn = 0f;
        groans = 0;
    }
}
