/*
 * Checks that switching the colour-safe palette recolours interface elements already on screen,
 * without reloading the scene. One test follows a campaign mission's kill notices, crosshair and
 * damage arrows to the new palette and back; the other follows the team colours of the multiplayer
 * lobby and match. Both install a settings controller without a store and make changes through its
 * Change method, which passes them on to the tinted elements at once.
 */
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.FirstPerson;
using Slowshot.Game.Combat;
using Slowshot.Game.Content.Scenes.Modes;
using Slowshot.Game.Settings;
using Slowshot.Game.Tests.Mission;

namespace Slowshot.Game.Tests.Settings;

public sealed class ColourPaletteTests
{
    /// <summary>
    /// Ignores alpha, since crosshair and arrows set their own transparency over the palette's
    /// colour. The small tolerance absorbs float rounding.
    /// </summary>
    private static bool SameHue(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 1e-4f && MathF.Abs(a.G - b.G) < 1e-4f && MathF.Abs(a.B - b.B) < 1e-4f;

    [Fact]
    public void TheColourSafeSet_RecoloursTheMissionsKillNoticesCrosshairAndDamageArrowsAtOnce_AndBack()
    {
        using var mission = new CampaignScene();
        var controller = GameSettingsController.Install(mission.Host.World, store: null);
        // Inactive objects are included because notices may be hidden until a kill, yet must still
        // be recoloured.
        var notices = mission.Hud.GameObject.GetComponentsInChildren<PaletteTint>(includeInactive: true)
            .Where(t => t.role == PaletteRole.KillNotice).Select(t => t.GetComponent<Image>()!).ToList();
        Assert.Equal(3, notices.Count);
        var player = EngineObject.FindFirstObjectByType<FirstPersonPlayer>()!;
        var arrows = player.DamageIndicator!;
        Assert.All(notices, n => Assert.Equal(ColourPalette.Standard.KillNotice, n.Color));
        Assert.True(SameHue(ColourPalette.Standard.EnemyUnderCrosshair, mission.CrossHair.fleshColor));

        controller.Change(s => s.colourSafePalette = true);

        Assert.All(notices, n => Assert.Equal(ColourPalette.ColourSafe.KillNotice, n.Color));
        Assert.True(SameHue(ColourPalette.ColourSafe.EnemyUnderCrosshair, mission.CrossHair.fleshColor));
        Assert.Equal(ColourPalette.ColourSafe.DamageArrow, arrows.ArrowColor);
        // The images are checked as well as ArrowColor, so that arrows already built are proved to
        // change and not just those drawn later.
        var arrowImages = arrows.GetComponentsInChildren<Image>(includeInactive: true);
        Assert.NotEmpty(arrowImages);
        Assert.All(arrowImages, i => Assert.True(SameHue(ColourPalette.ColourSafe.DamageArrow, i.Color)));

        // A hit shows the new colour on its arrow.
        var shooter = new GameObject("Shooter");
        shooter.Transform.Position = player.Transform.Position + new System.Numerics.Vector3(5f, 0f, 0f);
        arrows.RaiseDamage(5f, shooter);
        mission.Host.Step();
        // Alpha above 0.5 picks out an arrow that is actually showing, so this proves the hit
        // itself uses the new colour.
        Assert.Contains(arrowImages, i => i.Color.A > 0.5f && SameHue(ColourPalette.ColourSafe.DamageArrow, i.Color));

        controller.Change(s => s.colourSafePalette = false);
        Assert.All(notices, n => Assert.Equal(ColourPalette.Standard.KillNotice, n.Color));
        Assert.Equal(ColourPalette.Standard.DamageArrow, arrows.ArrowColor);
    }

    [Fact]
    public void TheColourSafeSet_RedrawsTheLobbyAndMatchTeamColours_AndIsSaved()
    {
        using var host = new HeadlessHost();
        var controller = GameSettingsController.Install(host.World, store: null);
        var canvas = Ui.CreateCanvas("Menu");
        var lobby = MultiplayerLobbyUi.Build(canvas.Transform, null, null).GameObject.GetComponent<MultiplayerMatchMaking>()!;
        MultiplayerHud.Build(out _, new GameObject("Match"), new GameObject("Ticks").AddComponent<AudioSource>());
        host.Step();
        var tints = EngineObject.FindObjectsByType<PaletteTint>();
        // The pattern's "or" binds tighter than "&&", so this keeps tints without a drawSprite
        // whose role is either Friendly or Enemy. Tints that draw a sprite are covered by the
        // portrait check instead.
        var teamHeaders = tints.Where(t => t.drawSprite is null && t.role is PaletteRole.Friendly or PaletteRole.Enemy).ToList();
        Assert.True(teamHeaders.Count >= 4, "the lobby's and the match's team colours are not tinted");
        var portraitBefore = lobby.teamBImages[0].Sprite;

        controller.Change(s => s.colourSafePalette = true);

        foreach (var tint in teamHeaders)
        {
            var expected = tint.role == PaletteRole.Friendly ? ColourPalette.ColourSafe.Friendly : ColourPalette.ColourSafe.Enemy;
            Assert.Equal(expected, tint.GetComponent<Graphic>()!.Color);
        }
        // A portrait has its colour drawn into the sprite, so a palette change has to replace the
        // sprite object.
        Assert.NotSame(portraitBefore, lobby.teamBImages[0].Sprite);
        var redrawn = lobby.teamBImages[0].Sprite;
        // An unrelated setting must leave the sprite alone; otherwise each change of any setting
        // would redraw the portraits.
        controller.Change(s => s.mouseSensitivity = 2f);
        Assert.Same(redrawn, lobby.teamBImages[0].Sprite);

        Assert.True(SettingsStore.TryParse(SettingsStore.ToJson(controller.Current), out var read, out _));
        Assert.True(read.colourSafePalette);
        // Settings saved without this entry must still load, with the standard palette as the
        // default.
        Assert.True(SettingsStore.TryParse("{}", out var fresh, out _));
        Assert.False(fresh.colourSafePalette);
    }
}
