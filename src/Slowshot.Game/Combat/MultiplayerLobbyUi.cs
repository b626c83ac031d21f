using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Profile;
using Slowshot.Game.Settings;

namespace Slowshot.Game.Combat;

/// <summary>
/// The lobby screen, laid out on the 1280×720 reference: a title, team A's five slots on the left and
/// team B's on the right, each slot a frame that fills with a portrait and a name, and the loading
/// screen over everything, hidden. Self-contained, so a menu screen or a scene of its own can host it.
/// </summary>
public static class MultiplayerLobbyUi
{
    public const float SlotHeight = 84f;
    public const float TeamWidth = 420f;

    public static readonly Color TeamAColor = new(0.2f, 0.5f, 0.95f);
    public static readonly Color TeamBColor = new(0.9f, 0.25f, 0.2f);

    /// <summary>
    /// Builds the lobby under <paramref name="parent"/>, stretched over it, and returns its root, which
    /// carries the <see cref="MultiplayerMatchMaking"/>. <paramref name="onBack"/>, when given, adds a
    /// back button that calls it.
    /// </summary>
    public static RectTransform Build(Transform parent, MenueSelectionStats? selection, LevelDataFile? matchLevel, Action? onBack = null)
    {
        var root = Ui.CreateRect("MultiplayerLobby", parent, Vector2.Zero, Vector2.Zero);
        root.Stretch();
        Ui.AddImage(root, new Color(0.06f, 0.07f, 0.1f, 0.96f));
        var lobby = root.GameObject.AddComponent<MultiplayerMatchMaking>();
        lobby.menuStats = selection;
        lobby.multiplyerlevelFile = matchLevel;
        lobby.randNames = LobbyRoster.Names.ToArray();

        // The title sits below the strip a banner advert takes at the top middle.
        var title = Ui.CreateRect("Title", root.Transform, new Vector2(0.5f, 1f), new Vector2(800f, 60f), new Vector2(0f, -70f));
        Ui.AddText(title, "TEAM MATCH", 44, Color.White, TextAnchor.MiddleCenter);
        var subtitle = Ui.CreateRect("Subtitle", root.Transform, new Vector2(0.5f, 1f), new Vector2(800f, 32f), new Vector2(0f, -130f));
        Ui.AddText(subtitle, "Finding players…", 24, new Color(0.7f, 0.75f, 0.85f), TextAnchor.MiddleCenter);

        var (aImages, aNames) = Team(root, "Team A", PaletteRole.Friendly, -250f);
        var (bImages, bNames) = Team(root, "Team B", PaletteRole.Enemy, 250f);
        lobby.teamAImages = aImages;
        lobby.teamANames = aNames;
        lobby.teamBImages = bImages;
        lobby.teamBNames = bNames;

        var versus = Ui.CreateRect("Versus", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(80f, 80f), new Vector2(0f, -54f));
        Ui.AddImage(versus, new Color(0.16f, 0.17f, 0.22f), Sprite.Circle());
        Ui.CreateLabel("Label", versus.Transform, "VS", 30, new Color(1f, 0.85f, 0.3f), TextAnchor.MiddleCenter);

        if (onBack is not null)
        {
            var backRect = Ui.CreateRectTopLeft("Back", root.Transform, 24f, 24f, 120f, 52f);
            var back = Ui.CreateButton(backRect, "Back", new Color(0.4f, 0.42f, 0.5f), new Color(0.2f, 0.22f, 0.28f));
            back.OnClick.AddListener(onBack);
        }

        lobby.loadingScreen = LoadingScreen(root);
        return root;
    }

    private static (Image[] Images, Text[] Names) Team(RectTransform root, string title, PaletteRole team, float x)
    {
        var color = ColourPalette.Current.Of(team);
        var height = 64f + (SlotHeight * MultiplayerMatchMaking.TeamSize) + 16f;
        var panel = Ui.CreateRect(title, root.Transform, new Vector2(0.5f, 0.5f), new Vector2(TeamWidth, height), new Vector2(x, -54f));
        Ui.AddImage(panel, new Color(0.11f, 0.12f, 0.16f), Sprite.RoundedRect(0.05f));
        var header = Ui.CreateRectTopLeft("Header", panel.Transform, 0f, 0f, TeamWidth, 52f);
        PaletteTint.Add(Ui.AddImage(header, color, Sprite.RoundedRect(0.3f)), team);
        Ui.CreateLabel("Label", header.Transform, title.ToUpperInvariant(), 28, Color.White, TextAnchor.MiddleCenter);

        var images = new Image[MultiplayerMatchMaking.TeamSize];
        var names = new Text[MultiplayerMatchMaking.TeamSize];
        for (var k = 0; k < images.Length; k++)
        {
            var slot = Ui.CreateRectTopLeft($"Slot {k + 1}", panel.Transform, 12f, 64f + (k * SlotHeight), TeamWidth - 24f, SlotHeight - 10f);
            Ui.AddImage(slot, new Color(0.16f, 0.17f, 0.22f), Sprite.RoundedRect(0.2f));
            // An empty slot shows a dim silhouette until its player is found.
            var frame = Ui.CreateRectTopLeft("Frame", slot.Transform, 6f, 5f, 64f, 64f);
            Ui.AddImage(frame, new Color(0.22f, 0.23f, 0.28f), Sprite.RoundedRect(0.2f));
            var portrait = Ui.CreateRectTopLeft("Portrait", slot.Transform, 6f, 5f, 64f, 64f);
            images[k] = Ui.AddImage(portrait, Color.White, LobbyRoster.Portrait(color, k));
            var look = k;
            PaletteTint.Add(images[k], team, c => LobbyRoster.Portrait(c, look));
            portrait.GameObject.SetActive(false);
            var nameRect = Ui.CreateRectTopLeft("Name", slot.Transform, 86f, 0f, TeamWidth - 130f, SlotHeight - 10f);
            names[k] = Ui.AddText(nameRect, string.Empty, 26, Color.White);
        }
        return (images, names);
    }

    private static GameObject LoadingScreen(RectTransform root)
    {
        var screen = Ui.CreateRect("LoadingScreen", root.Transform, Vector2.Zero, Vector2.Zero);
        screen.Stretch();
        Ui.AddImage(screen, new Color(0.02f, 0.02f, 0.03f));
        var label = Ui.CreateRect("Label", screen.Transform, new Vector2(0.5f, 0.5f), new Vector2(600f, 60f));
        Ui.AddText(label, "LOADING…", 40, Color.White, TextAnchor.MiddleCenter);
        screen.GameObject.SetActive(false);
        return screen.GameObject;
    }
}
