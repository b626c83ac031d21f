using System.Collections;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Combat;

/// <summary>
/// The bot-match lobby: pretends to find players. The two teams' five slots fill one by one at random
/// intervals (team A every 2–5 s, team B every 0.75–2 s, game time) with names drawn from one shared
/// pool, each slot showing its portrait; two seconds after both are full it shows the loading screen,
/// hands the match level over and opens the match's environment alone.
/// </summary>
/// <remarks>
/// The lobby runs afresh each time its screen is shown again after being left, and leaving it calls off
/// a match load that was pending, so a lobby never stalls half full nor starts a match from behind
/// another screen.
/// </remarks>
public sealed class MultiplayerMatchMaking : Component
{
    /// <summary>Slots per team.</summary>
    public const int TeamSize = 5;

    private bool _started;
    private bool _leftOnce;

    public MenueSelectionStats? menuStats;
    public LevelDataFile? multiplyerlevelFile;
    public GameObject? loadingScreen;
    public string[] randNames = Array.Empty<string>();
    public List<string> availableNames = new();
    public Image[] teamAImages = Array.Empty<Image>();
    public Image[] teamBImages = Array.Empty<Image>();
    public Text[] teamANames = Array.Empty<Text>();
    public Text[] teamBNames = Array.Empty<Text>();
    public bool startedMatch;
    public bool teamADone;
    public bool teamBDone;

    protected override void Start()
    {
        _started = true;
        BeginFilling();
    }

    protected override void OnEnable()
    {
        if (_leftOnce)
        {
            _leftOnce = false;
            ClearSlots();
            BeginFilling();
        }
    }

    protected override void OnDisable()
    {
        if (_started)
        {
            // The routines stop with the screen; a load that was waiting must not fire from elsewhere.
            _leftOnce = true;
            CancelInvoke(nameof(LoadLevel));
        }
    }

    protected override void Update()
    {
        if (!startedMatch && teamADone && teamBDone)
        {
            startedMatch = true;
            Log.Info("Done EveryThing");
            Invoke(nameof(LoadLevel), 2f);
        }
    }

    /// <summary>Shows the loading screen, hands the match level over and opens its environment alone.</summary>
    public void LoadLevel()
    {
        loadingScreen?.SetActive(true);
        if (menuStats is null || multiplyerlevelFile is null)
        {
            Log.Error("MultiplayerMatchMaking needs the menu selection and the match level to start the match.");
            return;
        }
        menuStats.selectedLevel = multiplyerlevelFile;
        SceneManager.LoadScene(EnumText.Of(menuStats.selectedLevel.environment), LoadSceneMode.Single);
    }

    private void BeginFilling()
    {
        for (var i = 0; i < randNames.Length; i++)
        {
            availableNames.Add(randNames[i]);
        }
        StartCoroutine(MatachMakingTeamA());
        StartCoroutine(MatachMakingTeamB());
    }

    /// <summary>Empties every slot and the flags, for a lobby that starts over.</summary>
    private void ClearSlots()
    {
        availableNames.Clear();
        startedMatch = false;
        teamADone = false;
        teamBDone = false;
        loadingScreen?.SetActive(false);
        Clear(teamAImages, teamANames);
        Clear(teamBImages, teamBNames);
    }

    private static void Clear(Image[] images, Text[] names)
    {
        foreach (var image in images)
        {
            image.GameObject.SetActive(false);
        }
        foreach (var name in names)
        {
            name.Value = string.Empty;
        }
    }

    private IEnumerator MatachMakingTeamA()
    {
        yield return null;
        for (var k = 0; k < TeamSize; k++)
        {
            yield return new WaitForSeconds(GameRandom.Range(2f, 5f));
            FillSlot(teamAImages, teamANames, k);
        }
        teamADone = true;
    }

    private IEnumerator MatachMakingTeamB()
    {
        yield return null;
        for (var k = 0; k < TeamSize; k++)
        {
            yield return new WaitForSeconds(GameRandom.Range(0.75f, 2f));
            FillSlot(teamBImages, teamBNames, k);
        }
        teamBDone = true;
    }

    /// <summary>
    /// Draws a name not yet shown into slot <paramref name="k"/> and shows its portrait. When the pool
    /// has run dry (a list shorter than both teams) the names start over rather than leave a slot
    /// waiting for ever; with no names at all the slot fills with its portrait alone.
    /// </summary>
    private void FillSlot(Image[] images, Text[] names, int k)
    {
        if (availableNames.Count == 0)
        {
            availableNames.AddRange(randNames);
        }
        if (availableNames.Count > 0)
        {
            var i = GameRandom.Range(0, availableNames.Count);
            var name = availableNames[i];
            if (k < names.Length)
            {
                names[k].Value = name;
            }
            availableNames.Remove(name);
        }
        if (k < images.Length)
        {
            images[k].GameObject.SetActive(true);
        }
    }
}
