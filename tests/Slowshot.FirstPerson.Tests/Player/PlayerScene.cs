using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson.Tests.Player;

/// <summary>A headless world with a floor and the framework player standing on it, for the player and weapon tests.</summary>
internal sealed class PlayerScene : IDisposable
{
    public PlayerScene(int seed = 7, PlayerFactoryOptions? options = null, Vector3? at = null)
    {
        Host = new HeadlessHost(new WorldOptions { Seed = seed });
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        // The floor is wide for long shots; characters walk only in its middle, so the ground is measured there.
        var walking = new GameObject("Walkable Area").AddComponent<NavGrid>();
        walking.Min = new Vector3(-60f, 0f, -60f);
        walking.Max = new Vector3(60f, 0f, 60f);
        Player = PlayerFactory.Create(at ?? Vector3.Zero, 0f, options);
        Host.RunFrames(30);
    }

    public HeadlessHost Host { get; }

    public FirstPersonPlayer Player { get; }

    public InputState Input => InputState.For(Host.World);

    public WeaponList Weapons => Player.Weapons!;

    /// <summary>Holds a key down for one frame, then lets it go for one frame.</summary>
    public void Tap(KeyCode key)
    {
        Input.SetKey(key, true);
        Host.Step();
        Input.SetKey(key, false);
        Host.Step();
    }

    /// <summary>Draws a weapon and waits until it is ready.</summary>
    public Weapon Draw(int index)
    {
        Weapons.StartSwitch(index);
        Host.RunUntil(() => Weapons.CurrentIndex == index && !Weapons.IsSwitching, 120);
        return Weapons.Current!;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>A box that records every blow it takes.</summary>
internal sealed class DamageTarget : Component, IDamageReceiver
{
    public List<DamageInfo> Blows { get; } = new();

    public float Total
    {
        get
        {
            var sum = 0f;
            foreach (var b in Blows)
            {
                sum += b.Amount;
            }
            return sum;
        }
    }

    public void ApplyDamage(in DamageInfo damage) => Blows.Add(damage);

    public static DamageTarget Box(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        return go.AddComponent<DamageTarget>();
    }

    public static DamageTarget Ball(string name, Vector3 position, float radius)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        return go.AddComponent<DamageTarget>();
    }
}
