using System.Collections;
using System.Globalization;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Mission;

namespace Slowshot.Game.Combat;

/// <summary>
/// The director of the bot match: the start countdown (5 … 0, one a real second, with a tick each),
/// the two teams' counters, the end of the match (time held at a tenth for 4 real seconds, then the
/// end panel with "Team A wins" or "Team B wins" while every bot still standing removes itself) and
/// the player's respawn countdown on game time. The real seconds stand still while the pause panel or
/// an advert freezes the game, and the end's slow-down waits for a kill replay to let go of the clock.
/// </summary>
public sealed class MultiplayerUI : Component
{
    /// <summary>Physics step per unit of time scale while the match-end slow-down runs and after it.</summary>
    public const float EndPhysicsStep = 0.022f;

    /// <summary>Time scale held while the match ends.</summary>
    public const float EndTimeScale = 0.1f;

    /// <summary>Real seconds the match-end slow-down lasts.</summary>
    public const float EndRealSeconds = 4f;

    /// <summary>The first number of both countdowns.</summary>
    public const int CountdownFrom = 5;

    /// <summary>The director of the running match (one per world).</summary>
    public static MultiplayerUI? instance
    {
        get => WorldServices.Current<MultiplayerUI>();
        set => WorldServices.SetCurrent(value);
    }

    private readonly WaitForSecondsUnfrozen _countdownSecond = new(1f);
    private readonly WaitForSecondsUnfrozen _endWait = new(EndRealSeconds);
    private ClockHold? _endHold;
    private Coroutine? _ending;
    private bool _endedForTeamA;
    private readonly WaitForSeconds _gameSecond = new(1f);
    private readonly string[] _numbers = new string[CountdownFrom + 1];

    public EventList onMultiplayerSequenceStart = new();
    public EventList onMultiplayerSequenceEnd = new();
    public GameObject[] multiplayerPools = Array.Empty<GameObject>();
    public float respawnPoint = 2f;
    public Text? respawnTxt;
    public Text? matchStartTime;
    public Text? teamAKIlls;
    public Text? teamBKills;
    public GameObject? matchStarting;
    public GameObject? victoryTxt;
    public GameObject? defeatTxt;
    public GameObject? respawnPanel;
    public GameObject? victoryPanel;
    public EventList onRespawnSequence = new();
    public bool gameEnded;
    public AudioSource? audioSource;
    public AudioClip? counterSfx;
    public AudioClip? matchStartSfx;
    /// <summary>
    /// The match's end, heard by every bot still standing. A list rather than a delegate, so a bot that
    /// signs up (or off) at each spawn allocates nothing.
    /// </summary>
    public EventList onMultiplayerSequenceComplete = new(capacity: 32);

    /// <summary>Heard once, the moment the match is decided (before the slow-down).</summary>
    public EventList onGameDecided = new();

    /// <summary>True while something else (a kill replay) holds the time scale; the end's slow-down starts once it is false.</summary>
    public Func<bool>? timeScaleTaken;

    protected override void Awake()
    {
        instance = this;
        // The match's end (its slow-down and its routine) is made while the level loads, so the end of
        // the match makes nothing.
        _endHold = Time.Clock.CreateHold(this);
        _ending ??= PrepareCoroutine(new EndSteps(this));
        for (var i = 0; i < _numbers.Length; i++)
        {
            _numbers[i] = i.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Start() => StartCoroutine(InitiateMatchstartSequence());

    public void SetTeamAKills(int kills) => Write(teamAKIlls, kills);

    public void SetTeamBKills(int kills) => Write(teamBKills, kills);

    /// <summary>Ends the match, once: <paramref name="teamA"/> says team A's side reached its death target.</summary>
    public void GameEnded(bool teamA)
    {
        if (gameEnded)
        {
            return;
        }
        gameEnded = true;
        onGameDecided.Invoke();
        _endedForTeamA = teamA;
        RestartCoroutine(ref _ending);
    }

    /// <summary>Starts a respawn countdown for the player (bound to the player's death).</summary>
    public void ExecuteRespawnSequence() => StartCoroutine(ExecuteSequence());

    private IEnumerator InitiateMatchstartSequence()
    {
        onMultiplayerSequenceStart.Invoke();
        yield return new WaitForSeconds(2f);
        matchStarting?.SetActive(true);
        var t = CountdownFrom;
        while (true)
        {
            Write(matchStartTime, t);
            if (audioSource is not null)
            {
                audioSource.Clip = counterSfx;
                audioSource.Play();
            }
            // Real time: the countdown runs the same whatever the time scale, but not while frozen.
            yield return _countdownSecond;
            if (t > 0)
            {
                t--;
            }
            else
            {
                break;
            }
        }
        yield return null;
        onMultiplayerSequenceEnd.Invoke();
    }

    private IEnumerator ExecuteSequence()
    {
        // Game time throughout: a slowed match slows the respawn too.
        yield return new WaitForSeconds(respawnPoint);
        respawnPanel?.SetActive(true);
        var t = CountdownFrom;
        do
        {
            Write(respawnTxt, t);
            yield return _gameSecond;
            t--;
        }
        while (t >= 0);
        respawnPanel?.SetActive(false);
        onRespawnSequence.Invoke();
    }

    private void Announce()
    {
        victoryPanel?.SetActive(true);
        onMultiplayerSequenceComplete.Invoke();
        if (_endedForTeamA)
        {
            defeatTxt?.SetActive(true);
            Log.Info("Team B wins");
        }
        else
        {
            victoryTxt?.SetActive(true);
            Log.Info("Team A wins");
        }
    }

    /// <summary>
    /// The match's end: a replay still flying or easing time back keeps the scale until it is done; then
    /// the time is held at a tenth for <see cref="EndRealSeconds"/> real seconds, let go, and the winner
    /// is announced.
    /// </summary>
    private sealed class EndSteps(MultiplayerUI ui) : RoutineSteps
    {
        public override RoutineSteps Another() => new EndSteps(ui);

        public override bool MoveNext()
        {
            var hold = ui._endHold!;
            switch (Step)
            {
                case 0:
                    if (ui.timeScaleTaken?.Invoke() == true)
                    {
                        return Yield(null, 0);
                    }
                    hold.Set(EndTimeScale, EndTimeScale * EndPhysicsStep);
                    return Yield(ui._endWait, 1);
                default:
                    hold.Release(1f, 1f * EndPhysicsStep);
                    ui.Announce();
                    return End();
            }
        }
    }

    private void Write(Text? text, int value)
    {
        if (text is not null)
        {
            text.Value = value >= 0 && value < _numbers.Length ? _numbers[value] : value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
