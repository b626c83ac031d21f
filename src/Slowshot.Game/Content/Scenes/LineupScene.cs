/*
 * Sets up a parade ground with sky, sun, camera and walls, then stands seven characters on it and
 * keeps them cycling through poses. Build does the work once: it makes each character through the
 * enemy builders, switches off its AI and hands the AI's animator to a LineupPoser with its own
 * time offset. From then on the posers run by themselves, each frame turning the game clock into
 * one of six steps and writing that step's values to the animator. They share no state beyond the
 * clock, so every character's pose depends on the time and its offset.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Combat;

namespace Slowshot.Game.Content.Scenes;

/// <summary>
/// The characters' living example: every kind of soldier and a zombie standing in a row on a parade
/// ground, each going through its poses in turn (at ease, walking, running, crouching, aiming and
/// firing, taking a hit), so their silhouettes and the blending between poses can be seen side by side.
/// </summary>
public static class LineupScene
{
    public const string Name = "Lineup";

    /// <summary>Seconds each pose of the round is held.</summary>
    public const float PoseSeconds = 2.5f;

    private static readonly Material _ground = new("Lineup ground", new Color(0.42f, 0.4f, 0.36f));
    private static readonly Material _line = new("Lineup line", new Color(0.85f, 0.8f, 0.55f));
    private static readonly Material _wall = new("Lineup wall", new Color(0.36f, 0.38f, 0.42f));

    public static void Build(Scene scene)
    {
        _ = scene;
        var look = new GameObject("Scene Look").AddComponent<SceneLook>().Settings;
        look.SkyColor = new Color(0.5f, 0.6f, 0.72f);
        look.AmbientColor = new Color(0.36f, 0.36f, 0.4f);
        look.FogColor = new Color(0.5f, 0.6f, 0.72f);
        look.FogDensity = 0.02f;
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Mathf.Euler(40f, 20f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.93f, 0.82f);
        light.Intensity = 1.05f;

        // The cube is one unit high and centred at y -0.5, which puts its top face at y 0, the
        // height the characters are placed at.
        Solid("Ground", new Vector3(0f, -0.5f, 2f), new Vector3(30f, 1f, 20f), _ground);
        Solid("Back Wall", new Vector3(0f, 2f, 5f), new Vector3(30f, 4f, 0.5f), _wall);
        var line = ModelBuilder.Primitive("Parade Line", PrimitiveMesh.Cube, _line).Transform;
        // Half the line's 0.01 height, so it rests on the ground and its top stays clear of the
        // ground's surface instead of flickering against it.
        line.Position = new Vector3(0f, 0.005f, 0.6f);
        line.LocalScale = new Vector3(14f, 0.01f, 0.08f);

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 1.45f, -4.6f);
        camera.Transform.LookAt(new Vector3(0f, 1.0f, 0.6f));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        camera.AddComponent<AudioListener>();

        var squad = new (CharacterLook Look, EnemyKind Kind, int Faction)[]
        {
            (CharacterLooks.Rifleman, EnemyKind.Rifleman, Factions.Enemy),
            (CharacterLooks.Heavy, EnemyKind.Heavy, Factions.Enemy),
            (CharacterLooks.Sentry, EnemyKind.Rifleman, Factions.Enemy),
            (CharacterLooks.Assaulter, EnemyKind.Rifleman, Factions.Enemy),
            (CharacterLooks.Companion, EnemyKind.Rifleman, Factions.Player),
            (CharacterLooks.Opponent, EnemyKind.Rifleman, Factions.Enemy),
            (ZombieEnemies.Look, EnemyKind.Rifleman, Factions.Enemy),
        };
        for (var i = 0; i < squad.Length; i++)
        {
            var (characterLook, kind, faction) = squad[i];
            var root = new GameObject(characterLook.Name);
            // Centres the row on x 0 whatever the squad's size: with seven entries, i runs from 0
            // to 6 and x from -3.75 to 3.75. The half turn makes the characters face the camera,
            // which stands on the negative z side.
            root.Transform.SetPositionAndRotation(new Vector3((i - ((squad.Length - 1) * 0.5f)) * 1.25f, 0f, 1f), Mathf.Euler(0f, 180f, 0f));
            var ai = characterLook == ZombieEnemies.Look
                ? ZombieEnemies.Build(root).GetComponent<EnemyAI>()!
                : EnemyTemplates.Build(root, kind, faction, withDefaultGun: false, look: characterLook);
            // The AI component is switched off before the poser takes its animator, so the clock
            // poses the character and not enemy behaviour.
            ai.Enabled = false;
            var poser = root.AddComponent<LineupPoser>();
            poser.animator = ai.Animator;
            // The last of the seven is 2.1 seconds ahead of the first, less than one pose, so the
            // row shows at most two neighbouring poses at a time.
            poser.offset = i * 0.35f;
        }
    }

    private static void Solid(string name, Vector3 position, Vector3 size, Material material)
    {
        var go = ModelBuilder.Primitive(name, PrimitiveMesh.Cube, material);
        go.Transform.Position = position;
        go.Transform.LocalScale = size;
        go.AddComponent<BoxCollider>();
    }

    /// <summary>Walks a character's animator through the poses in turn, on the game clock.</summary>
    public sealed class LineupPoser : Component
    {
        /// <summary>
        /// Starts at a value no step can have, so a character whose first frame falls in step 5
        /// still counts as entering it.
        /// </summary>
        private int _lastStep = -1;

        public Animator? animator;

        /// <summary>Seconds this character is ahead of the round, so the row does not move in step.</summary>
        public float offset;

        protected override void Update()
        {
            if (animator is null)
            {
                return;
            }
            var t = Time.GameTime + offset;
            // A round lasts 15 seconds. At t = 11 the division gives 4.4, so step 4; at t = 16 it
            // gives 6, which wraps to step 0.
            var step = (int)(t / PoseSeconds) % 6;
            // Steps other than walking and running set the speed back to 0, so movement does not
            // carry over into the crouch, aim or hit.
            animator.SetFloat(EnemyAnimState.Speed, step switch { 1 => 1.6f, 2 => 3.4f, _ => 0f });
            animator.SetBool("Crouch", step == 3);
            animator.SetBool(EnemyAnimState.Aim, step is 4 or 5);
            // Fires when t crosses a quarter-second mark: from 10.24 to 10.26 the truncated value
            // goes from 40 to 41. A frame that crosses several marks still sets the trigger once.
            if (step == 4 && (int)(t * 4f) != (int)((t - Time.DeltaTime) * 4f))
            {
                animator.SetTrigger(EnemyAnimState.AttackTrigger);
            }
            // The hit is triggered on entering step 5, not on each of its frames, which is why the
            // step is stored after this check.
            if (step == 5 && _lastStep != 5)
            {
                animator.SetTrigger("Hit");
            }
            _lastStep = step;
        }
    }
}
