using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.BulletTime;
using Slowshot.Game.Content.Scenes.Modes;
using Slowshot.Game.Mission;
using Slowshot.Game.Platform.Ads;
using Slowshot.Game.Tests.BulletTime;

namespace Slowshot.Game.Tests.Mission;

/// <summary>
/// Who has the keys and the pointer when something lies on top of play: every reader of the player's
/// input against every owner that can come over it. Only play itself lets them all act; while a kill
/// replay's bullet flies only its skip and the pause do and the cursor stays locked; under a panel, an
/// end panel, a held Alt or an advert none does (but the pause key closes the pause panel) and the
/// cursor is free. The skip has keys of its own here, so no
/// shared binding hides a reader that reads past the arbiter.
/// </summary>
public sealed class InputOverPlayTests
{
    private const float Frame = BulletTimeScene.Frame;

    public enum Over
    {
        Play,
        PausePanel,
        EndPanel,
        HeldAlt,
        Advert,
        ReplayFlight,
    }

    public enum Reader
    {
        Fire,
        Aim,
        Look,
        Skip,
        Medkit,
        Grenade,
        WeaponSwitch,
        Pause,
        CursorLock,
    }

    public static TheoryData<Over, Reader> Pairs()
    {
        var data = new TheoryData<Over, Reader>();
        foreach (var over in Enum.GetValues<Over>())
        {
            foreach (var reader in Enum.GetValues<Reader>())
            {
                data.Add(over, reader);
            }
        }
        return data;
    }

    private static bool Expected(Over over, Reader reader) => over switch
    {
        Over.Play => true,
        // The pause key still pauses a replay, and closes the pause panel again.
        Over.ReplayFlight => reader is Reader.Skip or Reader.CursorLock or Reader.Pause,
        Over.PausePanel => reader is Reader.Pause,
        _ => false,
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void OnlyWhatIsOnTopReadsTheInput(Over over, Reader reader)
    {
        using var rig = new Rig();
        var replay = reader == Reader.Skip || over == Over.ReplayFlight;
        if (replay)
        {
            rig.StartReplay(inFlight: over == Over.ReplayFlight);
        }
        rig.Cover(over);
        rig.Host.RunFrames(2, Frame);

        var acted = rig.Try(reader);
        Assert.True(Expected(over, reader) == acted, $"{reader} under {over}: expected it to {(Expected(over, reader) ? "act" : "do nothing")}, it {(acted ? "acted" : "did nothing")}");
    }

    [Theory]
    [InlineData(Over.PausePanel, false)]
    [InlineData(Over.EndPanel, false)]
    [InlineData(Over.HeldAlt, false)]
    [InlineData(Over.Advert, false)]
    [InlineData(Over.ReplayFlight, true)]
    public void AScopeHeldUp_ComesDownBehindAPanel_AndStaysUpThroughAReplay(Over over, bool stillZoomed)
    {
        using var rig = new Rig();
        var player = rig.Player;
        InputState.For(rig.Host.World).SetMouseButton(MouseButton.Right, true);
        Assert.True(rig.Host.RunUntil(() => player.FullyZoomed, 120, Frame), "the scope never came up");
        if (over == Over.ReplayFlight)
        {
            rig.StartReplay(inFlight: true);
        }
        rig.Cover(over);
        rig.Host.RunFrames(3, Frame);
        Assert.Equal(stillZoomed, player.Zoomed);
    }

    /// <summary>The replay scene with a mission's HUD, pause panel, end panel and controls over it.</summary>
    private sealed class Rig : IDisposable
    {
        private readonly BulletTimeScene _scene = new();
        private readonly GamePlayUIController _hud;
        private readonly MedicationController _medkit;
        private readonly GameObject _losePanel;

        public Rig()
        {
            var bindings = InputBindings.For(Host.World);
            Assert.True(bindings.TrySet(GameAction.SkipReplay, BindingSlot.Primary, InputBinding.OfKey(KeyCode.Return), out _));
            Assert.True(bindings.TrySet(GameAction.SkipReplay, BindingSlot.Secondary, InputBinding.None, out _));
            Assert.True(bindings.TrySet(GameAction.SkipReplay, BindingSlot.Gamepad, InputBinding.None, out _));
            var player = _scene.Player;
            // Auto-shoot off: the rifle is to fire only when the player asks.
            PlayerPrefs.SetInt(AutoShootController.SettingKey, 0);
            var mission = MissionHud.Build(player, 25f, enemiesCounter: false);
            _hud = mission.Hud;
            _medkit = mission.Medication;
            MissionPanels.BuildPause(_hud, selection: null);
            _losePanel = new GameObject("Lose Panel");
            _losePanel.SetActive(false);
            _hud.loosePanel = _losePanel;
            var controls = new GameObject("Controls").AddComponent<MissionControls>();
            controls.hud = _hud;
            controls.fpsPlayer = player;
            controls.medication = _medkit;
            controls.autoShoot = mission.AutoShoot;
            // Ready again at once after a shot, so a shot in the replay's flight is not held back by the rifle.
            _scene.Sniper.FireRate = 0f;
            player.Weapons!.GrenadeWeapon!.Ammo = 3;
            Host.RunFrames(3, Frame);
            Assert.True(Host.World.Application.CursorLocked, "the mission did not take the cursor for play");
        }

        public HeadlessHost Host => _scene.Host;

        public FirstPersonPlayer Player => _scene.Player;

        private InputState Input => InputState.For(Host.World);

        public void StartReplay(bool inFlight)
        {
            _scene.ShootAt(_scene.Sniper, _scene.BodyPart(HitBodyType.Head));
            Host.Step(Frame);
            Assert.True(_scene.Controller.IsFlying, "the killing shot was not replayed");
            if (!inFlight)
            {
                // Into the hold after the bullet has landed: play again, with the skip still on offer.
                Assert.True(Host.RunUntil(() => !_scene.Controller.IsFlying, 64 * 10, Frame));
                Assert.True(_scene.SniperPart.inBulletMode);
            }
        }

        public void Cover(Over over)
        {
            switch (over)
            {
                case Over.PausePanel:
                    _hud.ShowPausePanel(true);
                    break;
                case Over.EndPanel:
                    _losePanel.SetActive(true);
                    break;
                case Over.HeldAlt:
                    // Held down to the end of the pair, as the player holds it to click the HUD.
                    Input.SetKey(KeyCode.LeftAlt, true);
                    break;
                case Over.Advert:
                    AdNetworkRuntime.Current.Overlay.ShowFullScreen("Advert", 0f, 0f, static _ => { }, null);
                    break;
            }
        }

        /// <summary>Gives the reader its input as a player would, and says whether it acted on it.</summary>
        public bool Try(Reader reader)
        {
            var player = _scene.Player;
            var list = player.Weapons!;
            switch (reader)
            {
                case Reader.Fire:
                {
                    var gun = list.Current!;
                    var shots = gun.ShotsFired;
                    Hold(() => Input.SetMouseButton(MouseButton.Left, true), () => Input.SetMouseButton(MouseButton.Left, false));
                    return gun.ShotsFired > shots;
                }
                case Reader.Aim:
                {
                    var zoomed = false;
                    Input.SetMouseButton(MouseButton.Right, true);
                    for (var i = 0; i < 4; i++)
                    {
                        Host.Step(Frame);
                        zoomed |= player.Zoomed;
                    }
                    Input.SetMouseButton(MouseButton.Right, false);
                    Host.Step(Frame);
                    return zoomed;
                }
                case Reader.Look:
                {
                    var look = player.Look!;
                    var yaw = look.HorizontalAngle;
                    var at = new Vector2(400f, 300f);
                    Input.SetMousePosition(at);
                    Host.Step(Frame);
                    for (var i = 1; i <= 3; i++)
                    {
                        Input.SetMousePosition(at + new Vector2(30f * i, 0f));
                        Host.Step(Frame);
                    }
                    return MathF.Abs(look.HorizontalAngle - yaw) > 0.01f;
                }
                case Reader.Skip:
                    Tap(KeyCode.Return);
                    return !_scene.SniperPart.inBulletMode;
                case Reader.Medkit:
                {
                    var kits = _medkit.currentMedics;
                    Tap(KeyCode.H);
                    return _medkit.currentMedics < kits;
                }
                case Reader.Grenade:
                {
                    var grenades = list.GrenadeWeapon!.Ammo;
                    Tap(KeyCode.G);
                    return list.GrenadeWeapon.Ammo < grenades;
                }
                case Reader.WeaponSwitch:
                {
                    var drawn = list.CurrentIndex;
                    Tap(KeyCode.Alpha2);
                    return list.IsSwitching || list.CurrentIndex != drawn;
                }
                case Reader.Pause:
                {
                    var paused = _hud.IsPaused;
                    Tap(KeyCode.Escape);
                    return _hud.IsPaused != paused;
                }
                default:
                    return Host.World.Application.CursorLocked;
            }
        }

        public void Dispose() => _scene.Dispose();

        private void Tap(KeyCode key) => Hold(() => Input.SetKey(key, true), () => Input.SetKey(key, false));

        private void Hold(Action down, Action up)
        {
            down();
            Host.RunFrames(2, Frame);
            up();
            Host.Step(Frame);
        }
    }
}
