/*
 * Builds the bot match's interface in code and hands its live pieces to two owners. Build puts a
 * MultiplayerUI on the match object and fills its fields with the counters, countdown boxes and
 * end panel, while the returned record carries the pieces the scene wires itself: the HUD canvas,
 * the two death totals and the end buttons. Counter, Result and Summary each lay out one repeated
 * block and return the part that changes later. Build has to run before the scene reads
 * director.victoryPanel, which it passes on to the mission HUD as its end panel.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Combat;
using Slowshot.Game.Mission;
using Slowshot.Game.Settings;

namespace Slowshot.Game.Content.Scenes.Modes;

/// <summary>The parts of the match HUD that the scene wires beyond the director's own fields.</summary>
public sealed record MultiplayerHudParts(Canvas Canvas, Text TeamADeaths, Text TeamBDeaths, Button PlayAgain, Button Leave);

/// <summary>
/// The bot match's HUD on the 1280×720 reference: the two teams' counters at the top, the start
/// countdown, the respawn countdown and the end panel, all wired into a <see cref="MultiplayerUI"/>.
/// </summary>
public static class MultiplayerHud
{
    /// <summary>
    /// Shared backing of the counters and both countdown boxes; the end card uses its own, more
    /// opaque colour.
    /// </summary>
    private static readonly Color _panel = new(0.05f, 0.06f, 0.09f, 0.82f);
    private static readonly Color _gold = new(1f, 0.82f, 0.3f);
    private static readonly Color _defeat = new(0.95f, 0.35f, 0.3f);
    private static readonly Color _muted = new(0.72f, 0.76f, 0.86f);

    /// <summary>Builds the HUD and puts the match director on <paramref name="match"/>.</summary>
    public static MultiplayerHudParts Build(out MultiplayerUI director, GameObject match, AudioSource ticks)
    {
        // The director gets its audio source here, but the tick clip is assigned by the scene
        // after Build returns.
        director = match.AddComponent<MultiplayerUI>();
        director.audioSource = ticks;
        var canvas = Ui.CreateCanvas("Match HUD", sortOrder: 5);
        var root = canvas.Transform;

        // The boxes are 168 wide and centred 92 either side of the middle, so they span -176 to -8
        // and 8 to 176, leaving a 16 unit gap.
        director.teamAKIlls = Counter(root, "Team A", PaletteRole.Friendly, -92f);
        director.teamBKills = Counter(root, "Team B", PaletteRole.Enemy, 92f);
        var caption = Ui.CreateRect("Counter Caption", root, new Vector2(0.5f, 1f), new Vector2(400f, 24f), new Vector2(0f, -104f - MissionHud.BannerClearance));
        // The 20 is plain text, not read from the director, so a different limit has to be typed
        // here too.
        Ui.AddText(caption, "losses · a side that loses 20 loses the match", 16, _muted, TextAnchor.MiddleCenter);
        // The pause panel's top edge comes over the counters: they step aside while it (or the end panel) is up.
        canvas.GameObject.AddComponent<HiddenUnderPanels>().counters = new[]
        {
            director.teamAKIlls!.Transform.Parent!.GameObject.AddComponent<CanvasGroup>(),
            director.teamBKills!.Transform.Parent!.GameObject.AddComponent<CanvasGroup>(),
            caption.GameObject.AddComponent<CanvasGroup>(),
        };

        var starting = Ui.CreateRect("Match Starting", root, new Vector2(0.5f, 0.5f), new Vector2(420f, 210f), new Vector2(0f, 60f));
        Ui.AddImage(starting, _panel, Sprite.RoundedRect(0.12f));
        Ui.AddText(Ui.CreateRectTopLeft("Label", starting.Transform, 0f, 14f, 420f, 40f), "MATCH STARTS IN", 28, _muted, TextAnchor.MiddleCenter);
        director.matchStartTime = Ui.AddText(Ui.CreateRectTopLeft("Count", starting.Transform, 0f, 56f, 420f, 140f), "5", 110, Color.White, TextAnchor.MiddleCenter);
        // Hidden only once its children are built; the director receives the whole box, so one
        // SetActive call switches background, label and number together.
        starting.GameObject.SetActive(false);
        director.matchStarting = starting.GameObject;

        var respawn = Ui.CreateRect("Respawn", root, new Vector2(0.5f, 0.5f), new Vector2(360f, 170f), new Vector2(0f, -40f));
        Ui.AddImage(respawn, _panel, Sprite.RoundedRect(0.12f));
        Ui.AddText(Ui.CreateRectTopLeft("Label", respawn.Transform, 0f, 12f, 360f, 36f), "RESPAWN IN", 26, _muted, TextAnchor.MiddleCenter);
        director.respawnTxt = Ui.AddText(Ui.CreateRectTopLeft("Count", respawn.Transform, 0f, 48f, 360f, 110f), "5", 86, Color.White, TextAnchor.MiddleCenter);
        respawn.GameObject.SetActive(false);
        director.respawnPanel = respawn.GameObject;

        return EndPanel(director, canvas);
    }

    private static Text Counter(Transform root, string team, PaletteRole side, float x)
    {
        // The last argument puts the pivot on the top edge, so the y offset places the top of the
        // box, not its centre.
        var box = Ui.CreateRect($"{team} Counter", root, new Vector2(0.5f, 1f), new Vector2(168f, 80f), new Vector2(x, -MissionHud.BannerClearance), new Vector2(0.5f, 1f));
        Ui.AddImage(box, _panel, Sprite.RoundedRect(0.2f));
        var header = Ui.CreateRectTopLeft("Header", box.Transform, 0f, 0f, 168f, 26f);
        PaletteTint.Add(Ui.AddImage(header, ColourPalette.Current.Of(side), Sprite.RoundedRect(0.5f)), side);
        Ui.CreateLabel("Label", header.Transform, team.ToUpperInvariant(), 18, Color.White, TextAnchor.MiddleCenter);
        // The count must stay a direct child of the box: Build takes this text's parent to find
        // the object that gets the CanvasGroup. Header 26 plus count 54 fills the box's height of
        // 80.
        return Ui.AddText(Ui.CreateRectTopLeft("Count", box.Transform, 0f, 26f, 168f, 54f), "0", 40, Color.White, TextAnchor.MiddleCenter);
    }

    private static MultiplayerHudParts EndPanel(MultiplayerUI director, Canvas canvas)
    {
        // The end panel is one of the mission's panels: it draws over the whole HUD, crosshair included.
        var panels = Ui.CreateCanvas("Match End", MissionPanels.SortOrder);
        var panel = Ui.CreateRect("Victory Panel", panels.Transform, Vector2.Zero, Vector2.Zero);
        // Stretching replaces the zero size given above, so the dimming image covers the canvas.
        panel.Stretch();
        Ui.AddImage(panel, new Color(0f, 0f, 0f, 0.55f));
        var card = Ui.CreateRect("Card", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(560f, 380f));
        Ui.AddImage(card, new Color(0.08f, 0.09f, 0.13f, 0.96f), Sprite.RoundedRect(0.08f));

        // Both results occupy the same rectangle on the card and start inactive, so only one may
        // be shown at a time.
        director.victoryTxt = Result(card, "Victory", "VICTORY", "Team A wins", _gold);
        director.defeatTxt = Result(card, "Defeat", "DEFEAT", "Team B wins", _defeat);

        // These totals go to the bot pools through the returned record, not to the director. The
        // rows cover 176 to 208 and 212 to 244, between the result block ending at 154 and the
        // buttons starting at 290.
        var teamA = Summary(card, "Team A", PaletteRole.Friendly, 176f);
        var teamB = Summary(card, "Team B", PaletteRole.Enemy, 212f);

        // Neither button has a listener yet; the scene adds the replay and leave actions. Two
        // widths of 220 with a 40 gap leave 40 at each side of the 560 card.
        var again = Ui.CreateButton(Ui.CreateRectTopLeft("Play Again", card.Transform, 40f, 290f, 220f, 60f), "Play again", new Color(0.35f, 0.75f, 0.4f), new Color(0.15f, 0.5f, 0.2f), 26);
        var leave = Ui.CreateButton(Ui.CreateRectTopLeft("Leave", card.Transform, 300f, 290f, 220f, 60f), "Leave", new Color(0.45f, 0.48f, 0.58f), new Color(0.22f, 0.24f, 0.3f), 26);
        panel.GameObject.SetActive(false);
        director.victoryPanel = panel.GameObject;
        // The canvas returned is the HUD's, not the end panel's, so hiding it during a bullet
        // replay leaves the end panel's canvas alone.
        return new MultiplayerHudParts(canvas, teamA, teamB, again, leave);
    }

    private static GameObject Result(RectTransform card, string name, string heading, string winner, Color color)
    {
        var result = Ui.CreateRectTopLeft(name, card.Transform, 0f, 24f, 560f, 130f);
        Ui.AddText(Ui.CreateRectTopLeft("Heading", result.Transform, 0f, 0f, 560f, 76f), heading, 64, color, TextAnchor.MiddleCenter);
        Ui.AddText(Ui.CreateRectTopLeft("Winner", result.Transform, 0f, 80f, 560f, 44f), winner, 34, Color.White, TextAnchor.MiddleCenter);
        result.GameObject.SetActive(false);
        return result.GameObject;
    }

    /// <summary>One line of the end summary: the team and how many times it went down.</summary>
    private static Text Summary(RectTransform card, string team, PaletteRole side, float y)
    {
        var label = Ui.AddText(Ui.CreateRectTopLeft($"{team} Label", card.Transform, 120f, y, 220f, 32f), $"{team} down", 24, ColourPalette.Current.Of(side), TextAnchor.MiddleLeft);
        // The label is registered with its side as well as coloured by it, as the counter header
        // is; the number beside it stays white.
        PaletteTint.Add(label, side);
        return Ui.AddText(Ui.CreateRectTopLeft($"{team} Deaths", card.Transform, 340f, y, 100f, 32f), "0", 24, Color.White, TextAnchor.MiddleRight);
    }
}
