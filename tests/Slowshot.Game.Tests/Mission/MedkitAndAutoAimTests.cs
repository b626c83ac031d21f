/*
 * Tests two HUD controls of a mission, the medkit button and the auto-shoot toggle, on the world
 * and game-time helper of MissionTestWorld. Both read PlayerPrefs when they start, so a test
 * stores its value before the first step of the host. CreateMedkit takes that step itself, while
 * CreateToggle leaves it to the test. The toggle also publishes its state in the static
 * canUseAutoZoom, which the tests read beside the stored value and the two images.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.FirstPerson;
using Slowshot.Game.Mission;

namespace Slowshot.Game.Tests.Mission;

public sealed class MedkitAndAutoAimTests : MissionTestWorld
{
    public MedkitAndAutoAimTests()
        : base(seed: 13)
    {
    }

    private (MedicationController Medkit, FirstPersonPlayer Player, Button Button) CreateMedkit(float healthGain = 25f)
    {
        new GameObject("Ground").AddComponent<BoxCollider>().Size = new Vector3(50f, 1f, 50f);
        var player = PlayerFactory.Create(new Vector3(0f, 0.5f, 0f), 0f, new PlayerFactoryOptions { CreateHud = false });
        var canvas = Ui.CreateCanvas("HUD");
        var rect = Ui.CreateRect("Medkit", canvas.Transform, Vector2.Zero, new Vector2(96f, 96f));
        var button = rect.GameObject.AddComponent<Button>();
        var filler = Ui.AddImage(Ui.CreateRect("Filler", rect.Transform, Vector2.Zero, Vector2.One), Color.Black);
        filler.GameObject.SetActive(false);
        var count = Ui.CreateLabel("Count", rect.Transform, string.Empty, 20, Color.White);
        var medkit = rect.GameObject.AddComponent<MedicationController>();
        medkit.fpsPlayer = player;
        medkit.fillerImage = filler;
        medkit.totalMedics = count;
        medkit.healthGain = healthGain;
        // The controller starts in this step, once all its fields are set, and takes its kit count
        // from the preferences then. Anything stored later would not be in the count that the
        // tests check.
        Host.Step();
        return (medkit, player, button);
    }

    [Theory]
    [InlineData(null, "2")]
    [InlineData(3, "5")]
    public void TheMissionStartsWithTheBaseKitsPlusTheStoredOnes(int? stored, string shown)
    {
        if (stored is { } n)
        {
            PlayerPrefs.SetInt(MedicationController.StoredMedicsKey, n);
        }
        var (medkit, _, _) = CreateMedkit();
        Assert.Equal(shown, medkit.totalMedics!.Value);
        // Starting a mission only reads the stored kits; the number in the preferences must come
        // out unchanged.
        Assert.Equal(stored ?? 0, PlayerPrefs.GetInt(MedicationController.StoredMedicsKey));
    }

    [Fact]
    public void ADeadPlayer_CannotUseAKit_TheKitStaysAndNothingHeals()
    {
        var (medkit, player, button) = CreateMedkit();
        player.ApplyDamage(player.HitPoints + 10f, null, false);
        Assert.True(player.IsDead);
        var hp = player.HitPoints;

        // Both ways in are tried, the button and the direct call, so the check for a dead player
        // has to hold for each.
        button.Press();
        medkit.UseMedicKit();
        Assert.Equal(hp, player.HitPoints);
        Assert.Equal(2, medkit.currentMedics);
        Assert.Equal("2", medkit.totalMedics!.Value);
    }

    [Fact]
    public void EachUse_HealsAtOnceAboveTheMaximum_LocksForThreeGameSeconds_AndTheLastKitLocksForGood()
    {
        var (medkit, player, button) = CreateMedkit();
        var used = 0;
        medkit.onSuccessfulTake.AddListener(() => used++);
        // Starting at 95 with a gain of 25, the first kit gives 120 and the second 145, so a cap
        // at the maximum would show at either step.
        player.HitPoints = 95f;

        button.Press();
        Assert.Equal(120f, player.HitPoints);
        Assert.Equal("1", medkit.totalMedics!.Value);
        Assert.False(button.Interactable);
        Assert.True(medkit.fillerImage!.GameObject.ActiveSelf);

        // Locked: another press (or the H key, or the pilot) uses nothing, and a pause holds the lock.
        medkit.UseMedicKit();
        Assert.Equal("1", medkit.totalMedics.Value);
        // Half of the three-second lock runs, then five seconds of frames pass with game time
        // stopped. The last 1.6 seconds bring the total to 3.1, just past the end; a lock on real
        // time would have opened during the stop.
        RunGameSeconds(1.5f);
        Time.Clock.Reset(0f);
        Host.RunSeconds(5f);
        Assert.False(button.Interactable);
        Time.Clock.Reset(1f);
        RunGameSeconds(1.6f);
        Assert.True(button.Interactable);
        Assert.Equal(0f, medkit.fillerImage.FillAmount);

        button.Press();
        Assert.Equal("0", medkit.totalMedics.Value);
        // Five seconds is well past the lock, so what keeps the button off now is the count of 0.
        // The refused calls do not raise onSuccessfulTake, which is why used ends at 2.
        RunGameSeconds(5f);
        Assert.False(button.Interactable);
        medkit.UseMedicKit();
        Assert.Equal(0, medkit.currentMedics);
        Assert.Equal(2, used);
        Assert.Equal(145f, player.HitPoints);
    }

    private static AutoShootController CreateToggle()
    {
        var go = new GameObject("Auto Aim");
        var on = new GameObject("On", go.Transform);
        var off = new GameObject("Off", go.Transform);
        var toggle = go.AddComponent<AutoShootController>();
        toggle.onImg = on;
        toggle.offImg = off;
        return toggle;
    }

    [Fact]
    public void FirstStart_CreatesTheSettingOn_AndTwoPressesComeBackToIt()
    {
        var toggle = CreateToggle();
        // Set to false first, so that the true read after the step must come from the controller's
        // start and not from an earlier test, as the field is static.
        AutoShootController.canUseAutoZoom = false;
        Host.Step();
        Assert.Equal(1, PlayerPrefs.GetInt(AutoShootController.SettingKey));
        Assert.True(AutoShootController.canUseAutoZoom);
        Assert.True(toggle.onImg!.ActiveSelf);
        Assert.False(toggle.offImg!.ActiveSelf);

        toggle.ChangeState();
        Assert.Equal(0, PlayerPrefs.GetInt(AutoShootController.SettingKey));
        Assert.False(AutoShootController.canUseAutoZoom);
        Assert.False(toggle.onImg.ActiveSelf);
        Assert.True(toggle.offImg.ActiveSelf);

        toggle.ChangeState();
        Assert.True(AutoShootController.canUseAutoZoom);
        Assert.True(toggle.onImg.ActiveSelf);
        Assert.False(toggle.offImg.ActiveSelf);
    }

    [Fact]
    public void AStrangeStoredValue_ShowsOnButLeavesAutoShootOff()
    {
        PlayerPrefs.SetInt(AutoShootController.SettingKey, 2);
        var toggle = CreateToggle();
        Host.Step();
        Assert.True(toggle.onImg!.ActiveSelf);
        Assert.False(AutoShootController.canUseAutoZoom);
        toggle.ChangeState();
        // A press stores 1 minus the old value: 1 gives 0 and 0 gives 1, but 2 gives -1.
        // Auto-shoot is on for exactly 1, so neither 2 nor -1 enables it.
        Assert.Equal(-1, PlayerPrefs.GetInt(AutoShootController.SettingKey));
        Assert.False(AutoShootController.canUseAutoZoom);
    }
}
