/*
 * Covers the crosshair's colour, size and opacity from the settings to the screen and to the saved
 * JSON. Changes go through GameSettingsController, which must update a crosshair that already
 * exists and also one whose mission opens later. The last test uses only SettingsStore and shows
 * that bad values are repaired one by one instead of failing the whole load.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Settings;
using Slowshot.Game.Tests.Mission;

namespace Slowshot.Game.Tests.Settings;

public sealed class CrosshairSettingTests
{
    [Fact]
    public void ACrosshairChange_ReachesTheMissionsCrosshairAtOnce_AndStaysThroughItsOwnFrames()
    {
        using var mission = new CampaignScene();
        var controller = GameSettingsController.Install(mission.Host.World, store: null);
        var crossHair = mission.CrossHair;
        var ticks = crossHair.crossHairImgComponents;
        Assert.NotEmpty(ticks);
        // The default look, white at 0.95 opacity, is checked first so that the later colours can
        // only come from the change.
        Assert.All(ticks, t => Assert.Equal(new Color(1f, 1f, 1f, 0.95f), t.Color));

        controller.Change(s =>
        {
            s.crosshairColour = CrosshairColour.Cyan;
            s.crosshairSize = 2f;
            s.crosshairOpacity = 0.5f;
        });

        var cyan = GameSettings.ColourOf(CrosshairColour.Cyan).WithAlpha(0.5f);
        Assert.All(ticks, t => Assert.Equal(cyan, t.Color));
        Assert.Equal(new Vector3(2f), crossHair.exapandableRoot!.Transform.LocalScale);
        Assert.Equal(new Vector3(2f), crossHair.hitMarker!.Transform.LocalScale);
        // The opacity setting also applies to the colour used over an enemy, not only to the
        // resting one.
        Assert.Equal(0.5f, crossHair.fleshColor.A);

        // The crosshair's own colour check keeps the chosen colour while it rests on no body.
        mission.Host.RunFrames(20);
        // Either colour is accepted because the crosshair may come to rest on a body during these
        // frames. A fall back to the default white would fail.
        Assert.All(ticks, t => Assert.True(t.Color == cyan || t.Color == crossHair.fleshColor));
        Assert.True(crossHair.exapandableRoot.ScreenRect.Width > 70f, "the crosshair was not drawn larger");
    }

    [Fact]
    public void TheCrosshairLook_IsAppliedToAMissionThatOpensAfterTheChange()
    {
        GameSettingsController? controller = null;
        // The callback installs the controller before the mission scene loads, so no change event
        // reaches this crosshair; it has to take up the current settings when it opens.
        using var mission = new CampaignScene(beforeLoad: host =>
        {
            controller = GameSettingsController.Install(host.World, store: null);
            controller.Change(s =>
            {
                s.crosshairColour = CrosshairColour.Magenta;
                s.crosshairSize = 0.5f;
            });
        });

        // Opacity was not changed, so the chosen colour is combined with the default 0.95.
        var expected = GameSettings.ColourOf(CrosshairColour.Magenta).WithAlpha(0.95f);
        Assert.Equal(expected, mission.CrossHair.defaultColor);
        Assert.Equal(new Vector3(0.5f), mission.CrossHair.exapandableRoot!.Transform.LocalScale);
    }

    [Fact]
    public void TheCrosshairSettings_AreSavedByName_AndOutOfRangeValuesAreBroughtIn()
    {
        var look = new GameSettings { crosshairColour = CrosshairColour.Yellow, crosshairSize = 1.5f, crosshairOpacity = 0.4f };
        var json = SettingsStore.ToJson(look);
        Assert.Contains("\"crosshairColour\": \"Yellow\"", json, StringComparison.Ordinal);
        Assert.True(SettingsStore.TryParse(json, out var read, out _));
        Assert.Equal((CrosshairColour.Yellow, 1.5f, 0.4f), (read.crosshairColour, read.crosshairSize, read.crosshairOpacity));

        // 40 and 0 are pulled to the nearest limit, and parsing still succeeds.
        Assert.True(SettingsStore.TryParse("{ \"crosshairSize\": 40, \"crosshairOpacity\": 0 }", out var clamped, out _));
        Assert.Equal(GameSettings.MaxCrosshairSize, clamped.crosshairSize);
        Assert.Equal(GameSettings.MinCrosshairOpacity, clamped.crosshairOpacity);
        // An unknown colour name falls back to White and is reported, while the valid size of 1.5
        // beside it is kept.
        Assert.True(SettingsStore.TryParse("{ \"crosshairColour\": \"Plaid\", \"crosshairSize\": 1.5 }", out var plaid, out var problem));
        Assert.Equal((CrosshairColour.White, 1.5f), (plaid.crosshairColour, plaid.crosshairSize));
        Assert.Contains("crosshairColour must be one of", problem, StringComparison.Ordinal);
        // .NET's own enum parsing accepts digits in a string, so this shows that the store takes
        // names only: "3" gives White and a reported problem.
        Assert.True(SettingsStore.TryParse("{ \"crosshairColour\": \"3\" }", out var digits, out var byNumber));
        Assert.Equal(CrosshairColour.White, digits.crosshairColour);
        Assert.NotNull(byNumber);
    }
}
