/*
 * Checks that a gunner placed by RooftopGunner stays inactive and out of the character registry
 * until the player enters the trigger below the perch, and then joins the fight hunting the
 * player.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Combat;

namespace Slowshot.Game.Tests.Combat;

public sealed class RooftopGunnerTests : IDisposable
{
    private readonly HeadlessHost _host = new(new WorldOptions { Seed = 3 });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheGunner_WaitsOutOfTheFight_UntilThePlayerWalksBelowHisPerch()
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        var perch = new GameObject("Perch").Transform;
        perch.Position = new Vector3(0f, 6f, 40f);
        var trigger = RooftopGunner.Place(perch, triggerSize: 10f);
        var player = PlayerFactory.Create(new Vector3(0f, 0.1f, 0f), 0f);
        _host.RunFrames(30);
        Assert.False(trigger.gunner!.ActiveSelf);
        Assert.DoesNotContain(CharacterRegistry.For(_host.World).Living, ai => ai.GameObject == trigger.gunner);

        // The player started 40 units away, well outside the 10-unit trigger. This jump puts them
        // straight below the perch.
        player.Transform.Position = new Vector3(0f, 0.1f, 40f);
        Assert.True(_host.RunUntil(() => trigger.gunner.ActiveSelf, 30));
        var ai = trigger.gunner.GetComponent<EnemyAI>()!;
        Assert.True(ai.HuntPlayer);
        Assert.Contains(CharacterRegistry.For(_host.World).Living, a => a == ai);
        // The player stays put for these frames, so a count of 1 shows that remaining there does
        // not trigger again.
        _host.RunFrames(30);
        Assert.Equal(1, trigger.triggeredCount);
    }
}
