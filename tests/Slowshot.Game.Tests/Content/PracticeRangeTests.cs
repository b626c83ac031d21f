/*
 * Plays the range the way a person would: world points are projected to the screen, the simulated
 * mouse is pressed there, and the results are read from target health, clips, labels and sounds.
 * The constructor opens a new range for each test, so damage in one cannot leak into another.
 * ClickAt and PlateOf do the aiming, and Targets looks the figures up afresh on each call, which
 * matters once the range has been reloaded.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Game.Combat;
using Slowshot.Game.Content;
using Slowshot.Game.Content.Scenes;
using Slowshot.Game.Tests.Menus;

namespace Slowshot.Game.Tests.Content;

/// <summary>The practice range: clicks on the plates through the pointer's damager, the falls, the reset crate, and no pay.</summary>
[Collection(MenuCollection.Name)]
public sealed class PracticeRangeTests : IDisposable
{
    /// <summary>
    /// Preferences are held in memory, so the coin and diamond checks do not touch stored ones.
    /// </summary>
    private readonly HeadlessHost _host = new(new WorldOptions { Catalogue = GameScenes.CreateCatalogue(), Preferences = new MemoryPreferenceStore(), Seed = 4 });

    /// <summary>
    /// The static lookups used below, such as Camera.Main and PlayerPrefs, take no host, so this
    /// world is made current before the scene loads.
    /// </summary>
    public PracticeRangeTests()
    {
        _host.World.MakeCurrent();
        _host.LoadScene(PracticeRangeScene.Name);
        _host.RunFrames(5);
    }

    public void Dispose() => _host.Dispose();

    private InputState Input => InputState.For(_host.World);

    /// <summary>
    /// Sorted by name so that an index means the same target from call to call.
    /// </summary>
    private static List<EnemyHealth> Targets() => EngineObject.FindObjectsByType<EnemyHealth>().OrderBy(t => t.Name).ToList();

    /// <summary>
    /// Press and release each get a step of their own; without the released frame the next call
    /// would look like a button still held and not a new click.
    /// </summary>
    private void ClickAt(Vector3 world)
    {
        var screen = Camera.Main!.WorldToScreenPoint(world, Screen.Width, Screen.Height);
        Input.SetMousePosition(new Vector2(screen.X, screen.Y));
        Input.SetMouseButton(0, true);
        _host.Step();
        Input.SetMouseButton(0, false);
        _host.Step();
    }

    /// <summary>
    /// The plate's centre is taken as 1.75 above the target's base.
    /// </summary>
    private static Vector3 PlateOf(EnemyHealth target) => target.Transform.Position + new Vector3(0f, 1.75f, 0f);

    [Fact]
    public void EachClickOnAPlate_TakesTheClickPower_PlaysTheShot_AndTheFourthFellsIt()
    {
        var target = Targets()[0];
        var shooter = EngineObject.FindFirstObjectByType<Damager>()!;
        Assert.Equal(EnemyHealth.IdleClip, target.anim!.CurrentClip!.Name);
        // Noted before shooting so the end of the test can show that a kill pays neither currency.
        var coins = PlayerPrefs.GetInt("Coins");
        var diamonds = PlayerPrefs.GetInt("Diamonds");

        for (var i = 1; i <= 4; i++)
        {
            ClickAt(PlateOf(target));
            // Health goes from 100 through 75, 50 and 25 to 0 in clicks of 25.
            Assert.Equal(PracticeRangeScene.TargetHealth - (i * PracticeRangeScene.ClickPower), target.Health);
        }
        Assert.True(shooter.source!.IsPlaying);
        // Gives the target a second to pass into its death clip and the tally to update.
        _host.RunSeconds(1f);
        Assert.Equal(EnemyHealth.DeathClip, target.anim.CurrentClip!.Name);
        Assert.All(Targets().Skip(1), t => Assert.Equal(PracticeRangeScene.TargetHealth, t.Health));
        Assert.Equal("Down 1 / " + PracticeRangeScene.TargetSpots.Length, EngineObject.FindFirstObjectByType<RangeTally>()!.text!.Value);
        Assert.Equal((coins, diamonds), (PlayerPrefs.GetInt("Coins"), PlayerPrefs.GetInt("Diamonds")));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void EveryTarget_CanBeHitInTheOpen_AndEachHitFlashesItsPlateAndSaysWhatItDid(int index)
    {
        var target = Targets()[index];
        var plate = target.Transform.Find("Plate")!.GameObject.GetComponent<MeshRenderer>()!.Material;
        // The colour is kept from before the hit, to prove both that the flash changes it and that
        // it comes back.
        var paint = plate.Color;
        ClickAt(PlateOf(target));
        // The plate's centre is not behind another target: the click there hits this one.
        Assert.Equal(PracticeRangeScene.TargetHealth - PracticeRangeScene.ClickPower, target.Health);
        Assert.All(Targets().Where(t => t != target), t => Assert.Equal(PracticeRangeScene.TargetHealth, t.Health));
        Assert.NotEqual(paint, plate.Color);
        var report = EngineObject.FindFirstObjectByType<RangeHitReport>()!.text!;
        Assert.Equal($"{target.Name}: -25  ·  75 left", report.Value);
        Assert.True(report.Color.A > 0.9f);

        // Runs 0.2 s past the display time, so both the flash and the text must have ended.
        _host.RunSeconds(RangeHitReport.ShownSeconds + 0.2f);
        Assert.Equal(paint, plate.Color);
        Assert.Equal(string.Empty, report.Value);

        // Three more hits after the first bring 75 down to 0, where the report says the target is
        // down instead of giving the health left.
        for (var i = 0; i < 3; i++)
        {
            ClickAt(PlateOf(target));
        }
        Assert.Equal($"{target.Name}: -25  ·  down!", report.Value);
    }

    [Fact]
    public void AClickOnTheGround_OrTheBerm_HitsNothing()
    {
        // One point lies on the floor and the other 2 up at the far end; neither may cost a target
        // health or start the shot sound.
        ClickAt(new Vector3(-1.5f, 0f, 6f));
        ClickAt(new Vector3(-9f, 2f, 28.6f));
        Assert.All(Targets(), t => Assert.Equal(PracticeRangeScene.TargetHealth, t.Health));
        Assert.False(EngineObject.FindFirstObjectByType<Damager>()!.source!.IsPlaying);
    }

    [Fact]
    public void TheAmmunitionCrate_OpensTheRangeAgain_WithEveryTargetStanding()
    {
        var target = Targets()[2];
        ClickAt(PlateOf(target));
        // Damage is confirmed first, otherwise full health after the reset would prove nothing.
        Assert.True(target.Health < PracticeRangeScene.TargetHealth);
        ClickAt(PracticeRangeScene.CrateSpot + new Vector3(0f, 0.2f, 0f));
        _host.RunFrames(3);
        // The held reference belongs to the range that was torn down, while Targets finds the new
        // figures; together they show a real reload and not healed targets.
        Assert.True(target.IsDestroyed);
        Assert.All(Targets(), t => Assert.Equal(PracticeRangeScene.TargetHealth, t.Health));
        Assert.Equal(PracticeRangeScene.Name, SceneManager.GetSceneAt(0).Name);
    }
}
