/*
 * Builds the pause, lose, win and loading panels in code on a canvas of their own, and stores them
 * in the HUD controller's fields so that it can show them later. `Build` makes the full set, while
 * `BuildPause` makes only the pause panel and the loading screen. The pause and lose buttons leave
 * through a shared `Exit` object, whereas the win panel's buttons call the `WinGameStats`
 * component that also holds its texts and rows. `ReplaySaving` wires the save buttons of the pause
 * and win panels and shows the saver's message beneath them.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Content.Audio;
using Slowshot.Game.Mission;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Content.Scenes.Modes;

/// <summary>
/// Builds the mission's panels over the HUD: pause, lose, and win with the results screen, and the
/// loading screen shown on the way out. All start hidden; the HUD controller shows them.
/// </summary>
public static class MissionPanels
{
    /// <summary>
    /// Both builders give their canvas this same order, so panels from `Build` and `BuildPause` sit
    /// on one level.
    /// </summary>
    public const int SortOrder = 20;

    private static readonly Color _box = new(0.08f, 0.1f, 0.16f, 1f);
    private static readonly Color _accent = new(1f, 0.78f, 0.25f);
    private static readonly Color _soft = new(0.78f, 0.83f, 0.93f);

    /// <summary>The built panels.</summary>
    public sealed class Parts
    {
        public required GameObject Pause { get; init; }
        public required GameObject Lose { get; init; }
        public required GameObject Win { get; init; }
        public required GameObject Loading { get; init; }
        /// <summary>
        /// The component on the win panel's root object; its texts, rows and sub-panels are already
        /// assigned when `Build` returns.
        /// </summary>
        public required WinGameStats Results { get; init; }
    }

    /// <summary>
    /// Creates every panel active, links them, and hides the four roots last. The `selection`
    /// passed here goes to both the `Exit` object and the results, so all ways out work from the
    /// same level choice.
    /// </summary>
    public static Parts Build(GamePlayUIController hud, MenueSelectionStats selection, PlayerWallet wallet, string ratingLink)
    {
        var canvas = Ui.CreateCanvas("Mission Panels", SortOrder);
        // Made before the loading screen exists. The button handlers read `Exit.LoadingScreen`
        // only when clicked, by which time `LoadingScreen` below has filled it in.
        var exit = new Exit(hud, selection);
        var pause = PausePanel(canvas, hud, exit);
        var lose = LosePanel(canvas, exit);
        var (win, results) = WinPanel(canvas, selection, wallet, ratingLink);
        var loading = LoadingScreen(canvas, exit);
        // The results component runs its own Next, Restart and Home instead of going through
        // `Exit`, so it needs its own reference to the loading screen.
        results.loadingScreen = loading.GameObject;

        hud.pausePanel = pause.GameObject;
        hud.loosePanel = lose.GameObject;
        hud.winGamePanel = win.GameObject;
        foreach (var panel in new[] { pause, lose, win, loading })
        {
            panel.GameObject.SetActive(false);
        }
        return new Parts { Pause = pause.GameObject, Lose = lose.GameObject, Win = win.GameObject, Loading = loading.GameObject, Results = results };
    }

    /// <summary>
    /// Only the pause panel and the loading screen, for a mode that ends its own way: resume, restart
    /// the level, or go home. Returns the pause panel, hidden.
    /// </summary>
    public static GameObject BuildPause(GamePlayUIController hud, MenueSelectionStats? selection, string? sceneToRestart = null)
    {
        // Sets only `hud.pausePanel`; the lose and win fields of the HUD controller stay as they
        // were. The loading screen isn't returned, as `Exit` keeps the reference that its buttons
        // need.
        var canvas = Ui.CreateCanvas("Pause Panels", SortOrder);
        var exit = new Exit(hud, selection, sceneToRestart);
        var pause = PausePanel(canvas, hud, exit);
        var loading = LoadingScreen(canvas, exit);
        hud.pausePanel = pause.GameObject;
        pause.GameObject.SetActive(false);
        loading.GameObject.SetActive(false);
        return pause.GameObject;
    }

    /// <summary>Made after the other panels, so it draws over every one of them.</summary>
    private static RectTransform LoadingScreen(Canvas canvas, Exit exit)
    {
        // Alpha 1 hides the scene completely, unlike the other panels, whose backdrops let it show
        // through.
        var loading = Screen(canvas, "Loading Screen", new Color(0f, 0f, 0f, 1f));
        var label = Ui.CreateRect("Label", loading.Transform, new Vector2(0.5f, 0.5f), new Vector2(600f, 80f));
        Ui.AddText(label, "LOADING...", 40, Color.White, TextAnchor.MiddleCenter);
        exit.LoadingScreen = loading.GameObject;
        return loading;
    }

    /// <summary>
    /// Lays the buttons out 80 units apart from 120 down; each is 64 high, which leaves gaps of 16.
    /// A new button needs another 80 and a taller box, since the replay notice already ends near
    /// the lower edge.
    /// </summary>
    private static RectTransform PausePanel(Canvas canvas, GamePlayUIController hud, Exit exit)
    {
        var screen = Screen(canvas, "Pause Panel", new Color(0f, 0f, 0f, 0.6f));
        var box = Box(screen, 440f, 560f);
        Title(box, "PAUSED", Color.White);
        var resume = Button(box, "Resume", 120f, new Color(0.3f, 0.75f, 0.4f), new Color(0.12f, 0.45f, 0.2f));
        resume.OnClick.AddListener(() => hud.ShowPausePanel(false));
        var restart = Button(box, "Restart", 200f, new Color(0.35f, 0.6f, 1f), new Color(0.12f, 0.3f, 0.75f));
        restart.OnClick.AddListener(exit.Restart);
        var options = Button(box, "Options", 280f, new Color(1f, 0.69f, 0.23f), new Color(0.84f, 0.43f, 0.08f));
        options.OnClick.AddListener(() => hud.ShowPauseOptions(true));
        var home = Button(box, "Home", 360f, new Color(0.55f, 0.58f, 0.66f), new Color(0.3f, 0.32f, 0.4f));
        home.OnClick.AddListener(exit.Home);
        var save = Button(box, "Save replay", 440f, new Color(0.5f, 0.5f, 0.85f), new Color(0.25f, 0.25f, 0.55f));
        // The button ends at 440 + 64 = 504, and the notice runs from 510 to 554 inside the
        // 560-high box. Its 400 width with 20 on each side fills the box's 440.
        ReplaySaving.Wire(save, box, 510f, exit.Selection, "paused", x: 20f, width: 400f, height: 44f);
        // Parented to the screen and not the box, so hiding the box alone leaves the banner alone.
        // The box's lower edge is 280 below the centre, so -312 puts the banner's middle 32 units
        // beneath it.
        SaveNotice.Banner(screen.Transform, new Vector2(0.5f, 0.5f), new Vector2(820f, 40f), new Vector2(0f, -312f));
        // `pausePanel` is the whole screen with its backdrop, `pauseMenu` only the box of buttons,
        // so the two can be switched separately.
        hud.pauseMenu = box.GameObject;
        return screen;
    }

    private static RectTransform LosePanel(Canvas canvas, Exit exit)
    {
        var screen = Screen(canvas, "Loose Panel", new Color(0.25f, 0f, 0f, 0.65f));
        var box = Box(screen, 440f, 320f);
        Title(box, "MISSION FAILED", new Color(1f, 0.45f, 0.4f));
        var restart = Button(box, "Try Again", 130f, new Color(0.35f, 0.6f, 1f), new Color(0.12f, 0.3f, 0.75f));
        restart.OnClick.AddListener(exit.Restart);
        var home = Button(box, "Home", 210f, new Color(0.55f, 0.58f, 0.66f), new Color(0.3f, 0.32f, 0.4f));
        home.OnClick.AddListener(exit.Home);
        return screen;
    }

    /// <summary>Out of a pause or a lost mission: normal speed, the loading screen, then the scene.</summary>
    private sealed class Exit(GamePlayUIController hud, MenueSelectionStats? selection, string? sceneToRestart = null)
    {
        /// <summary>
        /// Lets `PausePanel` pass the selection on to the replay button without a parameter of its
        /// own.
        /// </summary>
        public MenueSelectionStats? Selection => selection;

        /// <summary>
        /// Null until the `LoadingScreen` builder assigns it, which is why the exits below use a
        /// null-conditional call.
        /// </summary>
        public GameObject? LoadingScreen { get; set; }

        /// <summary>
        /// The selected level is read at click time, not when the panel is built. Without a
        /// selection the level passed on is null; `sceneToRestart` is set only when `BuildPause`
        /// was given one.
        /// </summary>
        public void Restart()
        {
            MissionNavigation.ResetTime();
            LoadingScreen?.SetActive(true);
            MissionNavigation.RestartAfterAdverts(hud, selection?.selectedLevel, sceneToRestart);
        }

        public void Home()
        {
            MissionNavigation.ResetTime();
            LoadingScreen?.SetActive(true);
            MissionNavigation.OpenMenu();
        }
    }

    /// <summary>
    /// Stacks its content by fixed offsets in a 600-high box: reward rows from 100, totals at 252,
    /// buttons at 330, the double offer at 414, its status at 479 and the rating row at 498, ending
    /// at 578. Changing one height means moving everything below it. Totals, buttons, offer, status
    /// and rating start hidden one by one, so showing the panel alone doesn't reveal them.
    /// </summary>
    private static (RectTransform Panel, WinGameStats Results) WinPanel(Canvas canvas, MenueSelectionStats selection, PlayerWallet wallet, string ratingLink)
    {
        var screen = Screen(canvas, "Win Game Panel", new Color(0f, 0.04f, 0.08f, 0.6f));
        var box = Box(screen, 600f, 600f);
        Title(box, "MISSION COMPLETE", _accent);
        // Sits in the top right corner beside the title: 456 + 128 = 584, leaving 16 at the edge,
        // and 30 + 36 = 66, just above its notice at 68.
        var saveReplay = Button(box, "Save replay", 30f, new Color(0.5f, 0.5f, 0.85f), new Color(0.25f, 0.25f, 0.55f), 456f, 128f, 16, 36f);
        ReplaySaving.Wire(saveReplay, box, 68f, selection, "won", x: 20f, width: 560f, height: 32f);
        var results = screen.GameObject.AddComponent<WinGameStats>();
        results.menueStats = selection;
        results.playerWallet = wallet;

        (results.missionRewardOb, results.missionRewardTxt) = Row(box, "Mission Reward", "Mission reward", 100f, Sprite.Medkit(), new Color(0.5f, 0.85f, 1f));
        (results.headShotRewardOb, results.headshotsRewardTxt) = Row(box, "Head Shot Reward", "Head shots", 148f, Sprite.Cross(0.2f), new Color(1f, 0.45f, 0.4f));
        (results.spcialRewardOb, results.specialRewardTxt) = Row(box, "Special Reward", "Special reward", 196f, Sprite.Coin(), _accent);
        // `Row` leaves its value text empty, so this one is given a number to show from the start.
        results.headshotsRewardTxt!.Value = "0";

        var totals = Ui.CreateRectTopLeft("Total Reward", box.Transform, 40f, 252f, 520f, 60f);
        Ui.AddImage(totals, new Color(1f, 1f, 1f, 0.08f), Sprite.RoundedRect(0.3f)).RaycastTarget = false;
        var totalCaption = Ui.CreateRectTopLeft("Caption", totals.Transform, 16f, 0f, 140f, 60f);
        Ui.AddText(totalCaption, "Total", 26, Color.White);
        var diamonds = Ui.CreateRectTopLeft("Diamonds", totals.Transform, 150f, 0f, 180f, 60f);
        results.totalCashRewardTxt = Ui.AddText(diamonds, "0", 30, new Color(0.5f, 0.85f, 1f), TextAnchor.MiddleRight);
        Caption(totals, "diamonds", 336f);
        var coins = Ui.CreateRectTopLeft("Coins", totals.Transform, 380f, 0f, 70f, 60f);
        results.totalGoldTxt = Ui.AddText(coins, "0", 30, _accent, TextAnchor.MiddleRight);
        Caption(totals, "coins", 456f);
        results.totalRewardRewardOb = totals.GameObject;
        totals.GameObject.SetActive(false);

        var buttons = Ui.CreateRectTopLeft("Buttons Panel", box.Transform, 40f, 330f, 520f, 64f);
        // Three buttons of 164 with gaps of 14 fill the panel exactly: they start at 0, 178 and
        // 356, and 356 + 164 = 520.
        var next = Button(buttons, "Next", 0f, new Color(0.3f, 0.75f, 0.4f), new Color(0.12f, 0.45f, 0.2f), 0f, 164f);
        next.OnClick.AddListener(results.NextMission);
        var restart = Button(buttons, "Restart", 0f, new Color(0.35f, 0.6f, 1f), new Color(0.12f, 0.3f, 0.75f), 178f, 164f);
        restart.OnClick.AddListener(results.RestartMission);
        var home = Button(buttons, "Home", 0f, new Color(0.55f, 0.58f, 0.66f), new Color(0.3f, 0.32f, 0.4f), 356f, 164f);
        home.OnClick.AddListener(results.Home);
        results.buttonsPanel = buttons.GameObject;
        buttons.GameObject.SetActive(false);

        var doubleOffer = Ui.CreateRectTopLeft("Double Reward Panel", box.Transform, 40f, 414f, 520f, 64f);
        var watch = Button(doubleOffer, "Watch a video: double diamonds", 0f, new Color(0.95f, 0.6f, 0.2f), new Color(0.7f, 0.35f, 0.05f), 0f, 400f, 22);
        watch.OnClick.AddListener(results.WatchVideoForDoubleReward);
        var noThanks = Button(doubleOffer, "No", 0f, new Color(0.55f, 0.58f, 0.66f), new Color(0.3f, 0.32f, 0.4f), 412f, 108f);
        noThanks.OnClick.AddListener(results.DisableDoubleReward);
        results.doubleRewardPanel = doubleOffer.GameObject;
        doubleOffer.GameObject.SetActive(false);
        // Outside the offer's row, so what the video paid still shows once the offer has gone.
        var videoStatus = Ui.CreateRectTopLeft("Double Reward Status", box.Transform, 40f, 479f, 520f, 18f);
        // Fits the gap between its neighbours: the offer ends at 414 + 64 = 478, this line covers
        // 479 to 497, and the rating row starts at 498.
        results.doubleRewardStatus = Ui.AddText(videoStatus, string.Empty, 17, _soft, TextAnchor.MiddleCenter);
        videoStatus.GameObject.SetActive(false);

        var rate = Ui.CreateRectTopLeft("Rate Us Panel", box.Transform, 40f, 498f, 520f, 80f);
        Ui.AddImage(rate, new Color(1f, 1f, 1f, 0.08f), Sprite.RoundedRect(0.3f)).RaycastTarget = false;
        var ask = Ui.CreateRectTopLeft("Ask", rate.Transform, 16f, 0f, 250f, 80f);
        Ui.AddText(ask, "Enjoying the game?", 22, Color.White);
        var rateButton = Button(rate, "Rate us", 12f, new Color(0.3f, 0.75f, 0.4f), new Color(0.12f, 0.45f, 0.2f), 270f, 130f, 22, 56f);
        rateButton.OnClick.AddListener(() => results.OpenLink(ratingLink));
        var later = Button(rate, "Later", 12f, new Color(0.55f, 0.58f, 0.66f), new Color(0.3f, 0.32f, 0.4f), 410f, 100f, 22, 56f);
        // Hides only the rating row; the rest of the results stays up.
        later.OnClick.AddListener(() => rate.GameObject.SetActive(false));
        results.rateUsPanel = rate.GameObject;
        rate.GameObject.SetActive(false);

        // Looping lets the tick go on for as long as the results keep it playing; this method sets
        // the source up and hands it over without calling `Play`.
        var tick = screen.GameObject.AddComponent<AudioSource>();
        tick.Clip = SoundLibrary.Shared.Tick;
        tick.Loop = true;
        tick.Volume = 0.5f;
        results.counterSound = tick;
        return (screen, results);
    }

    /// <summary>
    /// Returns the row and its value text separately, so the caller can show the row and fill in
    /// the number as two steps. Rows are 44 high and placed 48 apart; the value's right edge, 330 +
    /// 190, meets the row's 520.
    /// </summary>
    private static (GameObject Row, Text Value) Row(RectTransform box, string name, string caption, float y, Sprite icon, Color color)
    {
        var row = Ui.CreateRectTopLeft(name, box.Transform, 40f, y, 520f, 44f);
        var iconRect = Ui.CreateRectTopLeft("Icon", row.Transform, 0f, 6f, 32f, 32f);
        Ui.AddImage(iconRect, color, icon).RaycastTarget = false;
        var label = Ui.CreateRectTopLeft("Caption", row.Transform, 48f, 0f, 280f, 44f);
        Ui.AddText(label, caption, 24, _soft);
        var valueRect = Ui.CreateRectTopLeft("Value", row.Transform, 330f, 0f, 190f, 44f);
        var value = Ui.AddText(valueRect, string.Empty, 28, color, TextAnchor.MiddleRight);
        return (row.GameObject, value);
    }

    /// <summary>
    /// The text also names the object. The height of 60 matches the totals row, the only parent it
    /// is used with.
    /// </summary>
    private static void Caption(RectTransform parent, string text, float x)
    {
        var rect = Ui.CreateRectTopLeft(text, parent.Transform, x, 0f, 90f, 60f);
        Ui.AddText(rect, text, 16, _soft);
    }

    /// <summary>
    /// The zero size is only a starting value, which `Stretch` replaces by filling the canvas.
    /// </summary>
    private static RectTransform Screen(Canvas canvas, string name, Color dim)
    {
        var screen = Ui.CreateRect(name, canvas.Transform, Vector2.Zero, Vector2.Zero);
        screen.Stretch();
        // The dim backdrop also takes the clicks that would otherwise reach the HUD below.
        Ui.AddImage(screen, dim);
        return screen;
    }

    private static RectTransform Box(RectTransform screen, float width, float height)
    {
        var box = Ui.CreateRect("Box", screen.Transform, new Vector2(0.5f, 0.5f), new Vector2(width, height));
        // Dividing by the width gives wider boxes a smaller corner fraction: about 0.091 at 440
        // and 0.067 at 600. With raycasts off, a click on the box's empty area falls through to
        // the screen's backdrop, which takes it.
        Ui.AddImage(box, _box, Sprite.RoundedRect(40f / width)).RaycastTarget = false;
        return box;
    }

    private static void Title(RectTransform box, string text, Color color)
    {
        // Takes its width from `SizeDelta`, so the box must have a fixed size, not a stretched
        // one. The anchor is the top centre, and -16 moves the title down from there.
        var rect = Ui.CreateRect("Title", box.Transform, new Vector2(0.5f, 1f), new Vector2(box.SizeDelta.X, 70f), new Vector2(0f, -16f));
        Ui.AddText(rect, text, 40, color, TextAnchor.MiddleCenter);
    }

    /// <summary>
    /// Offsets count from the parent's top left corner. Centring reads the parent's `SizeDelta`, so
    /// it needs a fixed-size parent: 280 wide in a 440 box gives (440 - 280) / 2 = 80. An `x` of
    /// exactly 0 is a real left edge, which the button rows rely on. The label also names the
    /// object.
    /// </summary>
    private static Button Button(RectTransform parent, string label, float y, Color top, Color bottom, float x = -1f, float width = 280f, int fontSize = 26, float height = 64f)
    {
        // x below 0 centres the button in its parent.
        var left = x < 0f ? (parent.SizeDelta.X - width) * 0.5f : x;
        var rect = Ui.CreateRectTopLeft(label, parent.Transform, left, y, width, height);
        return Ui.CreateButton(rect, label, top, bottom, fontSize);
    }
}

/// <summary>
/// The "Save replay" buttons of the pause panel and the results screen: they keep the run so far as a replay
/// file, named by the date, the level and how it went, and say where it went (or why not) under the button.
/// </summary>
internal static class ReplaySaving
{
    /// <summary>
    /// Adds an empty notice to `parent` and fills it on each click, replacing the previous message.
    /// `result` becomes the last part of the name given to the saver.
    /// </summary>
    public static void Wire(Button button, RectTransform parent, float y, MenueSelectionStats? selection, string result, float x, float width, float height)
    {
        var label = Ui.CreateRectTopLeft("Replay Saved", parent.Transform, x, y, width, height);
        var text = Ui.AddText(label, string.Empty, 14, new Color(0.8f, 0.85f, 1f), TextAnchor.MiddleCenter);
        text.RaycastTarget = false;
        // A long file name shrinks to stay inside the panel rather than run over its edges.
        text.BestFit = true;
        text.MinSize = 8;
        text.MaxSize = 15;
        button.OnClick.AddListener(() =>
        {
            // Evaluated on each click. Level number 3 yields the mode, then "-3", and the pause
            // panel's save then adds "-paused"; with no level selected, the active scene's name
            // takes the level's place.
            var level = selection?.selectedLevel is { } l ? $"{l.modeType}-{l.levelNo}" : SceneManager.GetActiveScene().Name;
            if (Application.ReplaySaver is not { } saver)
            {
                text.Value = "Replays are not recorded in this run.";
                return;
            }
            // The returned flag is ignored because `message` is shown whatever the outcome.
            saver.TrySave($"{level}-{result}", out var message);
            text.Value = Wrap(message, LineLength);
        });
    }

    /// <summary>Characters a line of the notice holds before it breaks at a space.</summary>
    public const int LineLength = 52;

    /// <summary>Breaks <paramref name="text"/> at spaces into lines of at most <paramref name="perLine"/> characters (a longer word stays whole); its own line breaks stay.</summary>
    public static string Wrap(string text, int perLine)
    {
        // Fills each line greedily. With `perLine` 5, "ab cd efg" gives "ab cd" (2 + 1 + 2 = 5
        // still fits) and then "efg", as 5 + 1 + 3 = 9 is too long.
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = new System.Text.StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                // The 1 counts the joining space. The check for a non-empty line keeps an overlong
                // word from putting a blank line before itself.
                if (line.Length > 0 && line.Length + 1 + word.Length > perLine)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                }
                // Spaces at the start of a paragraph are dropped, since an empty word leaves the
                // line empty; repeated spaces inside a line are kept.
                if (line.Length > 0)
                {
                    line.Append(' ');
                }
                line.Append(word);
            }
            // Runs for an empty paragraph too, so blank lines in the message survive and an empty
            // text comes back empty.
            lines.Add(line.ToString());
        }
        return string.Join('\n', lines);
    }
}
