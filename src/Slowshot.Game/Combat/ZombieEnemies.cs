using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Content.Audio;

namespace Slowshot.Game.Combat;

/// <summary>
/// The zombie campaign's enemies: the framework's characters in ragged, torn clothes with pale-green
/// skin, hunched forward with their arms reaching out, and no gun. They run faster than soldiers,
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

    private static readonly Lazy<Materials> _materials = new(() => new Materials());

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
        Unarmed: true);

    /// <summary>An object template of a zombie on a side.</summary>
    public static Prefab Create(int faction = Factions.Enemy) => new("Zombie", root => Build(root, faction));

    /// <summary>Builds a zombie into an empty root; returns its claw.</summary>
    public static NPCAttack Build(GameObject root, int faction = Factions.Enemy)
    {
        var ai = EnemyTemplates.Build(root, EnemyKind.Rifleman, faction, withDefaultGun: false, look: Look);
        Dress(root.Transform);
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
            // Short shuffling steps.
            pose.StridePerMetre = 3f;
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

        var groan = root.AddComponent<ZombieGroan>();
        groan.ai = ai;
        groan.source = audio;
        groan.clip = clips.Groan;
        return claw;
    }

    /// <summary>Rags, rips and dark hair over the framework's body; the cap's peak and the badge go.</summary>
    private static void Dress(Transform root)
    {
        var m = _materials.Value;
        Hide(root, "Peak");
        Hide(root, "Badge");
        Hide(root, "Belt");

        if (root.FindDeep("Torso") is { } torso)
        {
            // A shirt torn open at the front, with skin and a wound showing, and tatters at the hem.
            Part(torso, "Torn Front", PrimitiveMesh.Cube, new Vector3(0.05f, 0.12f, 0.14f), new Vector3(0.16f, 0.26f, 0.02f), m.Skin, new Vector3(0f, 0f, 8f));
            Part(torso, "Wound", PrimitiveMesh.Cube, new Vector3(0.07f, 0.08f, 0.152f), new Vector3(0.07f, 0.1f, 0.01f), m.Blood, new Vector3(0f, 0f, -20f));
            Part(torso, "Stain", PrimitiveMesh.Cube, new Vector3(-0.1f, -0.15f, 0.146f), new Vector3(0.14f, 0.12f, 0.01f), m.Filth);
            for (var i = 0; i < 5; i++)
            {
                var x = -0.17f + (i * 0.085f);
                var drop = 0.06f + (0.05f * ((i * 7) % 3));
                Part(torso, $"Tatter {i + 1}", PrimitiveMesh.Cube, new Vector3(x, -0.29f - (drop * 0.5f), 0.02f), new Vector3(0.07f, drop, 0.23f), m.Rags, new Vector3(0f, 0f, (i % 2 == 0 ? 1f : -1f) * 12f));
            }
        }
        if (root.FindDeep("LeftArm") is { } leftArm)
        {
            // The left sleeve is torn off at the elbow: bare forearm.
            Part(leftArm, "Bare Forearm", PrimitiveMesh.Cube, new Vector3(0f, -0.16f, 0f), new Vector3(0.125f, 0.24f, 0.135f), m.Skin);
            Part(leftArm, "Sleeve Rag", PrimitiveMesh.Cube, new Vector3(0.02f, -0.05f, 0.02f), new Vector3(0.13f, 0.06f, 0.14f), m.Rags, new Vector3(0f, 0f, 15f));
        }
        foreach (var name in new[] { "LeftArm", "RightArm" })
        {
            if (root.FindDeep(name) is { } arm)
            {
                for (var f = 0; f < 3; f++)
                {
                    Part(arm, $"Claw {f + 1}", PrimitiveMesh.Cube, new Vector3(-0.03f + (f * 0.03f), -0.35f, 0.02f), new Vector3(0.018f, 0.07f, 0.018f), m.Nails);
                }
            }
        }
        if (root.FindDeep("RightLeg") is { } rightLeg)
        {
            // A trouser leg ripped away at the shin.
            Part(rightLeg, "Bare Shin", PrimitiveMesh.Cube, new Vector3(0f, -0.2f, 0f), new Vector3(0.155f, 0.2f, 0.175f), m.Skin);
        }
        if (root.FindDeep("LeftLeg") is { } leftLeg)
        {
            Part(leftLeg, "Rip", PrimitiveMesh.Cube, new Vector3(0f, 0.1f, 0.092f), new Vector3(0.09f, 0.14f, 0.01f), m.Skin);
        }
        if (root.FindDeep("Head") is { } head)
        {
            // Sunken, pale eyes and a slack, bloodied mouth.
            Part(head, "Eye Glow", PrimitiveMesh.Cube, new Vector3(0f, 0.02f, 0.128f), new Vector3(0.12f, 0.02f, 0.01f), m.Eyes);
            Part(head, "Mouth", PrimitiveMesh.Cube, new Vector3(0f, -0.08f, 0.11f), new Vector3(0.08f, 0.04f, 0.03f), m.Blood);
        }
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

    private static void Hide(Transform root, string name)
    {
        if (root.FindDeep(name) is { } part)
        {
            part.GameObject.SetActive(false);
        }
    }

    private static void Part(Transform parent, string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Material material, Vector3 euler = default)
    {
        var go = ModelBuilder.Primitive(name, mesh, material, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        go.Transform.LocalRotation = Mathf.Euler(euler.X, euler.Y, euler.Z);
    }

    private sealed class Materials
    {
        public Material Skin { get; } = new("Zombie bare skin", new Color(0.52f, 0.66f, 0.45f));

        public Material Rags { get; } = new("Zombie rags", new Color(0.36f, 0.33f, 0.27f));

        public Material Filth { get; } = new("Zombie filth", new Color(0.22f, 0.19f, 0.13f));

        public Material Blood { get; } = new("Zombie blood", new Color(0.38f, 0.04f, 0.03f));

        public Material Nails { get; } = new("Zombie nails", new Color(0.78f, 0.76f, 0.62f));

        public Material Eyes { get; } = new("Zombie eyes", new Color(0.9f, 0.95f, 0.6f), MaterialLook.Glow) { Emission = new Color(0.6f, 0.7f, 0.3f) };
    }
}

/// <summary>
/// A zombie's groan: from its own positional audio source, at a random pitch, every few seconds of
/// game time (a fresh random wait after each), and never once it is dead.
/// </summary>
public sealed class ZombieGroan : Component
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
}
