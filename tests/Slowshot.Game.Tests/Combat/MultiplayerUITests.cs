/*
 * Runs the match director frame by frame in a real match scene and measures its sequences by the
 * clock: the opening countdown, the slow motion after a game ends, the respawn countdown and the
 * lifetime of the static instance. Tests call the director, let the host step, then compare texts,
 * panels, events and log lines with the elapsed time. The opening sequence starts in the first
 * step, so its listeners are attached before that step. The log is shared static state, so the
 * sink added in the constructor is taken out again in Dispose.
 */
using Slowshot.Engine;
using Slowshot.Game.Combat;

namespace Slowshot.Game.Tests.Combat;

public sealed class MultiplayerUITests : IDisposable
{
    private readonly CaptureLogSink _log = new();
    private readonly MatchScene _match = new();

    public MultiplayerUITests() => Log.AddSink(_log);

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _match.Dispose();
    }

    private MultiplayerUI Director => _match.Director;

    /// <summary>A sound device that counts the clips it was asked to start.</summary>
    private sealed class CountingBackend : IAudioBackend
    {
        public List<AudioClip> Started { get; } = new();

        public int Start(AudioClip clip, in AudioVoiceSettings settings)
        {
            Started.Add(clip);
            // Numbers voices from 1 upwards, because the clip is added before the count is read.
            return Started.Count;
        }

        public void Update(int voice, in AudioVoiceSettings settings)
        {
        }

        public void Stop(int voice)
        {
        }

        public void Restart(int voice)
        {
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    public void StartCountdown_Shows5To0_OneARealSecond_WithATickEach_WhateverTheTimeScale(float timeScale)
    {
        var backend = new CountingBackend();
        AudioSystem.For(_match.Host.World).Backend = backend;
        var tick = new AudioClip("Tick", new float[220], 1, 22050);
        Director.audioSource = Director.GameObject.AddComponent<AudioSource>();
        Director.counterSfx = tick;
        var starts = 0;
        var ends = 0;
        // The start event fires inside the first step, so a listener added after it would miss it.
        Director.onMultiplayerSequenceStart.AddListener(() => starts++);
        Director.onMultiplayerSequenceEnd.AddListener(() => ends++);
        Time.Clock.Reset(timeScale);

        _match.Host.Step();
        Assert.Equal(1, starts);
        var shown = new List<(string Value, float Real, float Game)>();
        // Polls after stepping and records a number when the text changes while the panel is
        // visible; text set before the panel shows is ignored. At scale 0.25 the two game seconds
        // last eight real ones and the six numbers six more, about 840 frames at 60 a second, well
        // inside the limit of 2000.
        _match.Host.RunUntil(() =>
        {
            if (Director.matchStarting!.ActiveSelf && (shown.Count == 0 || shown[^1].Value != Director.matchStartTime!.Value))
            {
                shown.Add((Director.matchStartTime!.Value, Time.UnscaledTime, Time.GameTime));
            }
            return ends > 0;
        }, 2000);

        Assert.Equal(new[] { "5", "4", "3", "2", "1", "0" }, shown.Select(s => s.Value));
        // The panel shows after 2 game seconds; the numbers then change once a real second (each
        // second counted from when the last was due, so a change lands within a frame of its second
        // and the count never drifts).
        Assert.InRange(shown[0].Game, 2f, 2f + (2f / 60f));
        for (var i = 1; i < shown.Count; i++)
        {
            Assert.InRange(shown[i].Real - shown[i - 1].Real, 1f - (1.5f / 60f), 1f + (1.5f / 60f));
        }
        // Tests the total as well as the gaps: a wait restarted from the frame it ended in could
        // lose up to a frame per number, about 0.08 s over five, where 0.025 is allowed.
        Assert.InRange(shown[^1].Real - shown[0].Real, 5f - 0.001f, 5f + (1.5f / 60f));
        // The 0 stays up for a full real second before the end event, which is why six numbers
        // take six seconds and play six ticks.
        Assert.InRange(Time.UnscaledTime - shown[^1].Real, 1f, 1f + (2.5f / 60f));
        Assert.Equal(6, backend.Started.Count(c => c == tick));
        Assert.Equal(1, ends);
    }

    [Fact]
    public void Counters_WriteTheirNumbersInDecimal()
    {
        // No frame is stepped here, so the setters must write the text at once.
        Director.SetTeamAKills(7);
        Director.SetTeamBKills(123);
        Assert.Equal("7", Director.teamAKIlls!.Value);
        Assert.Equal("123", Director.teamBKills!.Value);
    }

    /// <summary>
    /// The flag marks the losing side: true logs a win for team B and shows the defeat text.
    /// </summary>
    [Theory]
    [InlineData(true, "Team B wins", "Defeat")]
    [InlineData(false, "Team A wins", "Victory")]
    public void GameEnded_HoldsATenthForFourRealSeconds_ThenShowsTheResult(bool teamA, string line, string shownObject)
    {
        _match.Host.Step();
        var heard = 0;
        Director.onMultiplayerSequenceComplete += () => heard++;
        Director.GameEnded(teamA);
        Assert.True(Director.gameEnded);
        Assert.Equal(0.1f, Time.TimeScale, 5);
        // The physics step shrinks with the time scale, 0.022 to 0.0022, which keeps the number of
        // physics steps per real second the same.
        Assert.Equal(0.1f * 0.022f, Time.FixedDeltaTime, 6);

        _match.Host.RunSeconds(3.95f);
        Assert.Equal(0.1f, Time.TimeScale, 5);
        // 3.95 real seconds at a tenth give 0.395 game seconds, plus the one full-speed frame
        // stepped before the end.
        Assert.InRange(Time.GameTime, 0.39f, 0.42f);
        Assert.False(Director.victoryPanel!.ActiveSelf);
        Assert.Equal(0, heard);

        // Brings the total to 4.05 real seconds, just past the hold. A wait on game time would
        // need forty.
        _match.Host.RunSeconds(0.1f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.022f, Time.FixedDeltaTime, 6);
        Assert.True(Director.victoryPanel.ActiveSelf);
        Assert.Equal(1, heard);
        Assert.Equal(1, _log.Count(line));
        var shown = teamA ? Director.defeatTxt! : Director.victoryTxt!;
        var hidden = teamA ? Director.victoryTxt! : Director.defeatTxt!;
        Assert.Equal(shownObject, shown.Name);
        Assert.True(shown.ActiveSelf);
        Assert.False(hidden.ActiveSelf);
    }

    [Fact]
    public void ASecondGameEnded_ChangesNothing()
    {
        _match.Host.Step();
        Director.GameEnded(false);
        _match.Host.RunSeconds(2f);
        // Comes halfway through the four-second hold. The run then goes on to second 7, beyond
        // both the first deadline at 4 and the one at 6 that a restarted hold would have.
        Director.GameEnded(true);
        _match.Host.RunSeconds(5f);
        Assert.Equal(1, _log.Count("Team A wins"));
        Assert.Equal(0, _log.Count("Team B wins"));
        Assert.False(Director.defeatTxt!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Respawn_WaitsThenCountsDown5To0_AllOnGameTime(float timeScale)
    {
        _match.Host.Step();
        var respawned = 0;
        Director.onRespawnSequence.AddListener(() => respawned++);
        Time.Clock.Reset(timeScale);
        // Both starting times are read after the clock reset, so the real and game spans below
        // count from the respawn call.
        var begun = Time.UnscaledTime;
        Director.ExecuteRespawnSequence();
        var shown = new List<(string Value, float Game)>();
        var startGame = Time.GameTime;
        _match.Host.RunUntil(() =>
        {
            if (Director.respawnPanel!.ActiveSelf && (shown.Count == 0 || shown[^1].Value != Director.respawnTxt!.Value))
            {
                shown.Add((Director.respawnTxt!.Value, Time.GameTime - startGame));
            }
            return respawned > 0;
        }, 3000);

        Assert.Equal(new[] { "5", "4", "3", "2", "1", "0" }, shown.Select(s => s.Value));
        Assert.InRange(shown[0].Game, 2f, 2.05f);
        for (var i = 1; i < shown.Count; i++)
        {
            Assert.InRange(shown[i].Game - shown[i - 1].Game, 0.98f, 1.04f);
        }
        Assert.False(Director.respawnPanel!.ActiveSelf);
        Assert.Equal(1, respawned);
        // Eight game seconds: twice as long in real time at half speed.
        Assert.InRange(Time.UnscaledTime - begun, (8f / timeScale) - 0.05f, (8f / timeScale) + 0.1f);
    }

    [Fact]
    public void TwoDeathsInARow_RunTwoIndependentRespawns()
    {
        _match.Host.Step();
        var respawned = 0;
        Director.onRespawnSequence.AddListener(() => respawned++);
        Director.ExecuteRespawnSequence();
        _match.Host.RunSeconds(3f);
        Director.ExecuteRespawnSequence();
        // The first respawn is due at 8 s and the second, begun at 3 s, at 11 s. Checking at 8.1
        // and 11.1 shows that the second call neither restarts nor swallows the first.
        _match.Host.RunSeconds(5.1f);
        Assert.Equal(1, respawned);
        _match.Host.RunSeconds(3f);
        Assert.Equal(2, respawned);
    }

    [Fact]
    public void Director_IsTheInstanceWhileItLives()
    {
        Assert.Same(Director, MultiplayerUI.instance);
        EngineObject.Destroy(Director.GameObject);
        // The instance is checked after a step, which gives the destruction a frame to take
        // effect.
        _match.Host.Step();
        Assert.Null(MultiplayerUI.instance);
    }
}
