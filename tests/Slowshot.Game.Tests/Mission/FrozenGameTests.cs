/*
 * Freezes the game in the middle of each effect that drives or waits on the clock, and checks that
 * the effect stands still and later ends normally. Cells pairs every Owner with every Freezer, and
 * Rig.Start builds the matching rig and runs it to the moment of the freeze. The test then calls
 * Freeze, lets real time pass, calls Unfreeze and runs until the rig reports Done. A first,
 * unfrozen run of the same owner supplies the expected length, except for the video advert, which
 * is meant to finish under the freeze.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.FirstPerson;
using Slowshot.Game.Mission;
using Slowshot.Game.Monetisation;
using Slowshot.Game.Platform.Ads;
using Slowshot.Game.Tests.BulletTime;
using Slowshot.Game.Tests.Combat;

namespace Slowshot.Game.Tests.Mission;

/// <summary>
/// The pause panel and a full-screen advert freeze the game whatever else holds the clock: every
/// owner of the time scale stands still under them and, once they are gone, takes up where it stood and
/// ends at its own values.
/// </summary>
public sealed class FrozenGameTests
{
    /// <summary>
    /// A power of two is exact in floating point, so adding up frames brings no rounding drift into
    /// the exact time comparisons. Budgets count these frames: 64 * 30 is thirty seconds.
    /// </summary>
    private const float Frame = 1f / 64f;

    /// <summary>
    /// Pause goes through the HUD's pause panel; Advert puts a full-screen advert straight onto the
    /// overlay.
    /// </summary>
    public enum Freezer
    {
        Pause,
        Advert,
    }

    /// <summary>
    /// Each value is mapped to a rig in Rig.Start, where the default arm builds the MedkitRig. A
    /// new value needs an arm of its own there, or it would test the medkit under another name.
    /// </summary>
    public enum Owner
    {
        ReplayFlight,
        ReplayEaseBack,
        LevelEndSlowDown,
        MatchEndSlowDown,
        MatchStartCountdown,
        RespawnCountdown,
        VideoAdvertCompleting,
        MedkitLockOut,
    }

    /// <summary>
    /// Eight owners and two freezers make sixteen cases; a value added to either enum joins without
    /// a change here.
    /// </summary>
    public static TheoryData<Owner, Freezer> Cells()
    {
        var data = new TheoryData<Owner, Freezer>();
        foreach (var owner in Enum.GetValues<Owner>())
        {
            foreach (var freezer in Enum.GetValues<Freezer>())
            {
                data.Add(owner, freezer);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cells))]
    public void WhileFrozen_GameTimeStandsStill_AndAfterwardsEachOwnerEndsAtItsOwnValues(Owner owner, Freezer freezer)
    {
        // The same owner, never frozen: how many unfrozen real seconds it takes from the moment of the freeze.
        float? unfrozenLength = null;
        if (owner != Owner.VideoAdvertCompleting)
        {
            // The block disposes this rig before the frozen one starts, so the two worlds never
            // overlap. That matters because Time is static and follows the current world.
            using var calm = Rig.Start(owner, freezer);
            var from = Time.UnfrozenTime;
            Assert.True(calm.Host.RunUntil(() => calm.Done, 64 * 30, Frame), $"{owner} never ended");
            unfrozenLength = Time.UnfrozenTime - from;
        }

        using var rig = Rig.Start(owner, freezer);
        // Taken before Freeze, which steps one frame itself. The later exact comparison therefore
        // demands that even this first frame adds no unfrozen time.
        var start = Time.UnfrozenTime;
        rig.Freeze();
        // Game time and probe are read after that first frozen frame, so they are the values that
        // must hold from here on.
        var gameTime = Time.GameTime;
        var probe = rig.Probe();
        if (rig.EndsWhileFrozen)
        {
            Assert.True(rig.Host.RunUntil(() => rig.Done, 64 * 30, Frame), $"{owner} never ended under the {freezer}");
        }
        // 256 frames, longer than what is left of the countdowns, so one that ignored the freeze
        // would be caught moving on or ending.
        rig.Host.RunSeconds(4f, Frame);
        Assert.Equal(gameTime, Time.GameTime);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(start, Time.UnfrozenTime);
        Assert.Equal(probe, rig.Probe());
        // An owner that must wait may not have finished, and the video advert must have.
        Assert.Equal(rig.EndsWhileFrozen, rig.Done);

        rig.Unfreeze();
        Assert.True(rig.Host.RunUntil(() => rig.Done, 64 * 30, Frame), $"{owner} did not resume after the {freezer}");
        // The allowance of three frames, about 0.047 seconds, covers the steps spent on freezing
        // and closing the advert. Four leaked seconds would be far outside it.
        if (unfrozenLength is { } length)
        {
            // It took up where it stood: the frozen seconds added nothing to its own count.
            Assert.InRange(Time.UnfrozenTime - start, length - (3f * Frame), length + (3f * Frame));
        }
        // Two more frames let the clock settle before the final scale and step are read.
        rig.Host.RunFrames(2, Frame);
        Assert.Equal(rig.EndScale, Time.TimeScale, 5);
        Assert.Equal(rig.EndStep, Time.FixedDeltaTime, 6);
        rig.AssertEnded();
    }

    /// <summary>One owner of the clock, started and run to the moment the freeze comes, with the freezer ready.</summary>
    private abstract class Rig : IDisposable
    {
        /// <summary>
        /// Set by Freeze in the Pause case alone; Unfreeze relies on that call having come first.
        /// </summary>
        private GamePlayUIController? _hud;

        protected Rig(Freezer freezer) => Freezer = freezer;

        public Freezer Freezer { get; }

        public abstract HeadlessHost Host { get; }

        /// <summary>
        /// Must still be false when Begin returns, or the waiting loops would pass without testing
        /// anything.
        /// </summary>
        public abstract bool Done { get; }

        /// <summary>True for an owner that runs on real time of its own (an advert): it ends under the freeze.</summary>
        public virtual bool EndsWhileFrozen => false;

        public virtual float EndScale => 1f;

        /// <summary>
        /// The normal fixed step. The level-end and match-end rigs override it, as those slow-downs
        /// finish at 0.022.
        /// </summary>
        public virtual float EndStep => 0.02f;

        /// <summary>
        /// Begin runs after construction because it reads fields that the derived constructors set.
        /// The rig's world is made current first, since Begin creates objects and reads Time
        /// through static members that name no host.
        /// </summary>
        public static Rig Start(Owner owner, Freezer freezer)
        {
            Rig rig = owner switch
            {
                Owner.ReplayFlight => new ReplayRig(freezer, easeBack: false),
                Owner.ReplayEaseBack => new ReplayRig(freezer, easeBack: true),
                Owner.LevelEndSlowDown => new LevelEndRig(freezer),
                Owner.MatchEndSlowDown => new MatchRig(freezer, MatchRig.Part.End),
                Owner.MatchStartCountdown => new MatchRig(freezer, MatchRig.Part.StartCountdown),
                Owner.RespawnCountdown => new MatchRig(freezer, MatchRig.Part.Respawn),
                Owner.VideoAdvertCompleting => new VideoRig(freezer),
                _ => new MedkitRig(freezer),
            };
            rig.Host.World.MakeCurrent();
            rig.Begin();
            return rig;
        }

        /// <summary>What the owner shows of its progress; it must not change while frozen.</summary>
        public abstract string Probe();

        public abstract void AssertEnded();

        /// <summary>
        /// The HUD is created only now, so it plays no part in the run-up. The closing step gives
        /// the freeze a frame to take hold before the test reads its values.
        /// </summary>
        public void Freeze()
        {
            if (Freezer == Freezer.Pause)
            {
                _hud = new GameObject("HUD").AddComponent<GamePlayUIController>();
                var panel = new GameObject("Pause Panel");
                panel.SetActive(false);
                _hud.pausePanel = panel;
                _hud.ShowPausePanel(true);
            }
            else
            {
                ShowAdvert();
            }
            Host.Step(Frame);
        }

        public void Unfreeze()
        {
            if (Freezer == Freezer.Pause)
            {
                _hud!.ShowPausePanel(false);
                return;
            }
            var overlay = AdNetworkRuntime.Current.Overlay;
            Assert.True(overlay.ShowingFullScreen);
            // Escape dismisses the advert, which takes one frame with the key down. It is released
            // straight after so that later frames do not see it held.
            Input.State.SetKey(KeyCode.Escape, true);
            Host.Step(Frame);
            Input.State.SetKey(KeyCode.Escape, false);
            Assert.False(overlay.ShowingFullScreen);
        }

        public abstract void Dispose();

        /// <summary>
        /// Goes to the overlay directly, without loading or an advert network, so the freeze starts
        /// at a known moment.
        /// </summary>
        protected static void ShowAdvert() =>
            AdNetworkRuntime.Current.Overlay.ShowFullScreen("Advert", 0f, 0f, static _ => { }, null);

        protected abstract void Begin();
    }

    /// <summary>
    /// Covers two stretches of the sniper replay: the bullet in flight, and the slow hold and
    /// return to normal speed after it lands. Both count as done when the sniper part leaves bullet
    /// mode.
    /// </summary>
    private sealed class ReplayRig : Rig
    {
        private readonly BulletTimeScene _scene = new();
        private readonly bool _easeBack;

        public ReplayRig(Freezer freezer, bool easeBack)
            : base(freezer) => _easeBack = easeBack;

        public override HeadlessHost Host => _scene.Host;

        public override bool Done => !_scene.SniperPart.inBulletMode;

        /// <summary>
        /// Once the bullet has landed its position says nothing, so the ease-back watches the
        /// clock's pace instead. The "R" format keeps the full float, so the smallest drift shows.
        /// </summary>
        public override string Probe() =>
            _easeBack ? Time.Clock.PaceScale.ToString("R", System.Globalization.CultureInfo.InvariantCulture)
            : _scene.Controller.bulletOrigin!.Position.ToString();

        public override void AssertEnded()
        {
            Assert.True(_scene.EnemyHealth.IsDead);
            Assert.False(_scene.Controller.IsFlying);
        }

        public override void Dispose() => _scene.Dispose();

        protected override void Begin()
        {
            _scene.ShootAt(_scene.Sniper, _scene.BodyPart(HitBodyType.Head));
            Assert.True(_scene.Controller.IsFlying);
            if (_easeBack)
            {
                // Into the hold at a tenth, half a real second after the bullet landed.
                Assert.True(Host.RunUntil(() => !_scene.Controller.IsFlying, 64 * 10, Frame));
                Host.RunSeconds(0.5f, Frame);
                Assert.Equal(0.1f, Time.TimeScale, 5);
            }
            else
            {
                // Three frames in, the scale of 0.0025 confirms that the freeze will catch the
                // bullet in the air.
                Host.RunFrames(3, Frame);
                Assert.Equal(0.0025f, Time.TimeScale, 6);
            }
        }
    }

    private sealed class LevelEndRig : Rig
    {
        private readonly HeadlessHost _host = new(new WorldOptions { Seed = 4 });
        private EnemyWaveController? _waves;
        private int _ended;

        public LevelEndRig(Freezer freezer)
            : base(freezer)
        {
        }

        public override HeadlessHost Host => _host;

        public override bool Done => _ended > 0;

        public override float EndStep => 0.022f;

        public override string Probe() => _ended.ToString(System.Globalization.CultureInfo.InvariantCulture);

        public override void AssertEnded()
        {
            // Another second of play would expose a second firing of the level-end event.
            Host.RunSeconds(1f, Frame);
            Assert.Equal(1, _ended);
        }

        public override void Dispose() => _host.Dispose();

        protected override void Begin()
        {
            // No level or wave is set up: calling OnWaveEnd directly is enough to start the
            // slow-down.
            _waves = new GameObject("Waves").AddComponent<EnemyWaveController>();
            _waves.onLevelEnd.AddListener(() => _ended++);
            // The last enemy of the last wave has died: one real second into the hold at a tenth.
            _waves.OnWaveEnd();
            Host.RunSeconds(1f, Frame);
            Assert.Equal(0.1f, Time.TimeScale, 5);
        }
    }

    /// <summary>
    /// Runs three parts of a match: the opening countdown, the respawn countdown and the slow-down
    /// at the end. Part picks the set-up, the progress to watch and the final check, so the
    /// switches must be kept in step.
    /// </summary>
    private sealed class MatchRig : Rig
    {
        private readonly MatchScene _match = new();
        private readonly Part _part;
        /// <summary>
        /// Counts the event that closes either countdown. The End part leaves it at zero and is
        /// judged by the victory panel.
        /// </summary>
        private int _ends;

        public MatchRig(Freezer freezer, Part part)
            : base(freezer) => _part = part;

        public enum Part
        {
            StartCountdown,
            End,
            Respawn,
        }

        public override HeadlessHost Host => _match.Host;

        public override bool Done => _part switch
        {
            Part.End => _match.Director.victoryPanel!.ActiveSelf,
            _ => _ends > 0,
        };

        public override float EndStep => _part == Part.End ? 0.022f : 0.02f;

        /// <summary>
        /// The countdown labels show whole numbers, which is fine enough here: four seconds of
        /// leaked time would move a label off "3".
        /// </summary>
        public override string Probe() => _part switch
        {
            Part.StartCountdown => _match.Director.matchStartTime!.Value,
            Part.Respawn => _match.Director.respawnTxt!.Value,
            _ => Time.Clock.PaceScale.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + _match.Director.victoryPanel!.ActiveSelf,
        };

        public override void AssertEnded()
        {
            switch (_part)
            {
                case Part.StartCountdown:
                    Assert.Equal("0", _match.Director.matchStartTime!.Value);
                    break;
                case Part.Respawn:
                    Assert.False(_match.Director.respawnPanel!.ActiveSelf);
                    break;
                default:
                    // GameEnded(true) ends with defeatTxt showing, on the same victoryPanel that
                    // Done waits for; the panel's name does not tell who won.
                    Assert.True(_match.Director.defeatTxt!.ActiveSelf);
                    break;
            }
        }

        public override void Dispose() => _match.Dispose();

        protected override void Begin()
        {
            var director = _match.Director;
            switch (_part)
            {
                case Part.StartCountdown:
                    director.onMultiplayerSequenceEnd.AddListener(() => _ends++);
                    Assert.True(Host.RunUntil(() => director.matchStartTime!.Value == "3", 64 * 10, Frame));
                    // Stops half a second into the "3", between two changes of the label, so a
                    // single frame more or less cannot alter the probe. The respawn case does the
                    // same.
                    Host.RunSeconds(0.5f, Frame);
                    break;
                case Part.Respawn:
                    director.onRespawnSequence.AddListener(() => _ends++);
                    Host.Step(Frame);
                    director.ExecuteRespawnSequence();
                    Assert.True(Host.RunUntil(() => director.respawnTxt!.Value == "3", 64 * 10, Frame));
                    Host.RunSeconds(0.5f, Frame);
                    break;
                default:
                    Host.Step(Frame);
                    director.GameEnded(true);
                    Host.RunSeconds(1.5f, Frame);
                    Assert.Equal(0.1f, Time.TimeScale, 5);
                    break;
            }
        }
    }

    /// <summary>A video advert on screen: under the pause it is the pause panel's own; under another advert it is pushed off.</summary>
    private sealed class VideoRig : Rig
    {
        private readonly HeadlessHost _host = new(new WorldOptions { Seed = 6 });
        private readonly CaptureLogSink _log = new();
        private AdsScript? _ads;

        public VideoRig(Freezer freezer)
            : base(freezer)
        {
        }

        public override HeadlessHost Host => _host;

        /// <summary>
        /// Read from the log, where the entry remains, so Done stays true once the video has
        /// completed.
        /// </summary>
        public override bool Done => _log.Entries.Any(e => e.Message.StartsWith("OnTarvoAdsShowComplete", StringComparison.Ordinal));

        public override bool EndsWhileFrozen => true;

        public override string Probe() => string.Empty;

        public override void AssertEnded() => Assert.False(_ads!.ShowingFullScreenAdvert);

        public override void Dispose()
        {
            Log.RemoveSink(_log);
            _host.Dispose();
        }

        protected override void Begin()
        {
            Log.AddSink(_log);
            // Fixes the network state, so the result does not depend on the machine running the
            // test.
            _host.World.Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
            // Equal minimum and maximum load times and a no-fill rate of zero take chance out of
            // loading. Six seconds of video fit well within the thirty second wait.
            AdNetworkRuntime.Current.Settings = new AdsSettings
            {
                videoGameId = "game",
                minLoadSeconds = 0.5f,
                maxLoadSeconds = 0.5f,
                noFillRate = 0f,
                videoSeconds = 6f,
                skippableAfterSeconds = 2f,
            };
            _ads = AdsScript.CreateOnce(AdNetworkRuntime.Current.Settings);
            // The video network is set up (it takes a moment); the display advert is still loading.
            Assert.True(Host.RunUntil(() => AdNetworkRuntime.Current.VideoInitialized, 30, Frame));
            // At most 30 frames, about 0.47 seconds, have passed, less than the half second a load
            // takes, so no display advert can be ready.
            Assert.False(_ads.CheckInterstitialAvailability());
            if (Freezer == Freezer.Advert)
            {
                // The video plays first; the advert that comes over it pushes it off, skipped.
                _ads.LoadInerstitialAd();
                Assert.True(Host.RunUntil(() => _ads.ShowingFullScreenAdvert, 120, Frame));
                // The video already holds the clock at zero, so in this case the freezer arrives
                // over a game that is standing still.
                Assert.Equal(0f, Time.TimeScale);
            }
            // Under the pause, no display advert is loaded yet, so the panel's advert is the video
            // fallback, shown once it has loaded and run to its end.
        }
    }

    /// <summary>
    /// Uses the medkit once and freezes during the lock-out that follows. The button is its own end
    /// marker: it cannot be pressed again until the lock-out is over.
    /// </summary>
    private sealed class MedkitRig : Rig
    {
        private readonly HeadlessHost _host = new(new WorldOptions { Seed = 9 });
        private Button? _button;
        private MedicationController? _medkit;

        public MedkitRig(Freezer freezer)
            : base(freezer)
        {
        }

        public override HeadlessHost Host => _host;

        public override bool Done => _button!.Interactable;

        public override string Probe() => _medkit!.fillerImage!.FillAmount.ToString("R", System.Globalization.CultureInfo.InvariantCulture);

        public override void AssertEnded() => Assert.Equal(0f, _medkit!.fillerImage!.FillAmount);

        public override void Dispose() => _host.Dispose();

        protected override void Begin()
        {
            new GameObject("Ground").AddComponent<BoxCollider>().Size = new Vector3(50f, 1f, 50f);
            // The player's own HUD is left out because the button, filler and count label are
            // built by hand below.
            var player = PlayerFactory.Create(new Vector3(0f, 0.5f, 0f), 0f, new PlayerFactoryOptions { CreateHud = false });
            var canvas = Ui.CreateCanvas("HUD");
            var rect = Ui.CreateRect("Medkit", canvas.Transform, Vector2.Zero, new Vector2(96f, 96f));
            _button = rect.GameObject.AddComponent<Button>();
            var filler = Ui.AddImage(Ui.CreateRect("Filler", rect.Transform, Vector2.Zero, Vector2.One), Color.Black);
            filler.GameObject.SetActive(false);
            _medkit = rect.GameObject.AddComponent<MedicationController>();
            _medkit.fpsPlayer = player;
            _medkit.fillerImage = filler;
            _medkit.totalMedics = Ui.CreateLabel("Count", rect.Transform, string.Empty, 20, Color.White);
            // Gives the medkit a first frame with its fields assigned before the button is
            // pressed.
            Host.Step(Frame);
            _button.Press();
            // Confirms that the press was accepted; without a lock-out, Done would be true from
            // the start.
            Assert.False(_button.Interactable);
            Host.RunSeconds(1f, Frame);
        }
    }
}
