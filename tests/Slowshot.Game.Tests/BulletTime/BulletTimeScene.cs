using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.BulletTime;
using Slowshot.Game.Mission;

namespace Slowshot.Game.Tests.BulletTime;

/// <summary>
/// A seeded headless mission in miniature: a floor, the framework player with the replay attached, a
/// director (replays allowed unless told otherwise), the framework hooks that count head shots, and a
/// rifleman standing watch straight ahead of the player.
/// </summary>
internal sealed class BulletTimeScene : IDisposable
{
    /// <summary>A frame length that adds up exactly in binary, so real-time sums are predictable.</summary>
    public const float Frame = 1f / 64f;

    public BulletTimeScene(int seed = 11, bool director = true, bool replaysAllowed = true, float enemyDistance = 30f)
    {
        Log = new CaptureLogSink();
        Engine.Log.AddSink(Log);
        Host = new HeadlessHost(new WorldOptions { Seed = seed });
        AutoShootController.canUseAutoZoom = false;
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        // The floor is wide for long shots; characters walk only in its middle, so the ground is measured there.
        var walking = new GameObject("Walkable Area").AddComponent<NavGrid>();
        walking.Min = new Vector3(-60f, 0f, -60f);
        walking.Max = new Vector3(60f, 0f, 60f);
        Player = PlayerFactory.Create(Vector3.Zero, 0f);
        if (director)
        {
            var go = new GameObject("Director");
            Director = go.AddComponent<GameManagerController>();
            Director.canPlaySlowmoBullet = replaysAllowed;
            Director.mainCamera = Player.MainCamera;
            Director.weaponCamera = Player.WeaponCamera;
        }
        var hooks = new GameObject("Hooks").AddComponent<FrameworkHooks>();
        hooks.fpsPlayer = Player;
        Controller = BulletTimeKit.Attach(Player);
        var enemy = EnemyTemplates.Create(EnemyKind.Rifleman, withDefaultGun: false).Instantiate(new Vector3(0f, 0f, enemyDistance), Mathf.Euler(0f, 180f, 0f));
        Enemy = enemy.GetComponent<EnemyAI>()!;
        Enemy.StandWatch = true;
        Enemy.SightRange = 0f;
        Host.RunFrames(30, Frame);
        Sniper = Draw(PlayerFactory.SniperIndex);
        Sniper.BaseSpread = 0f;
    }

    public HeadlessHost Host { get; }

    public CaptureLogSink Log { get; }

    public FirstPersonPlayer Player { get; }

    public GameManagerController? Director { get; }

    public SlowMoBulletController Controller { get; }

    public EnemyAI Enemy { get; }

    public Gun Sniper { get; }

    public CharacterDamageReceiver EnemyHealth => Enemy.Receiver!;

    public BulletTimeWeapon Part(Weapon weapon) => weapon.GameObject.GetComponent<BulletTimeWeapon>()!;

    public BulletTimeWeapon SniperPart => Part(Sniper);

    public TimeState Time => Host.World.Time;

    public BodyPartReceiver BodyPart(HitBodyType type)
    {
        foreach (var part in Enemy.GetComponentsInChildren<BodyPartReceiver>())
        {
            if (part.BodyType == type)
            {
                return part;
            }
        }
        throw new InvalidOperationException($"The rifleman has no {type} part.");
    }

    /// <summary>Draws a weapon and waits until it is ready.</summary>
    public Gun Draw(int index)
    {
        var list = Player.Weapons!;
        list.StartSwitch(index);
        Host.RunUntil(() => list.CurrentIndex == index && !list.IsSwitching, 240, Frame);
        return (Gun)list.Current!;
    }

    /// <summary>Turns the view onto the middle of a body part, so an unspread shot strikes it.</summary>
    public void AimAt(BodyPartReceiver part)
    {
        var look = Player.Look!;
        var eye = Player.EyePosition;
        var to = Vector3.Normalize(part.GetComponent<Collider>()!.Bounds.Center - eye);
        look.HorizontalAngle = MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg;
        look.VerticalAngle = -MathF.Asin(to.Y) * Mathf.Rad2Deg;
        look.ApplyPose();
    }

    /// <summary>Aims at a part and fires the drawn gun once, in the current frame.</summary>
    public void ShootAt(Gun gun, BodyPartReceiver part)
    {
        AimAt(part);
        Assert.True(gun.TryFire(), "the gun did not fire");
    }

    /// <summary>Runs frames until the replay routine's recovery has ended (inBulletMode false again).</summary>
    public bool RunUntilReplayEnds(BulletTimeWeapon part, int maxFrames = 64 * 20) =>
        Host.RunUntil(() => !part.inBulletMode, maxFrames, Frame);

    public void Dispose()
    {
        Engine.Log.RemoveSink(Log);
        Host.Dispose();
    }
}
