using Slowshot.Engine;
using Slowshot.Engine.UI;

namespace Slowshot.Game.Combat;

/// <summary>The lobby's fake players: the names it draws from and the portraits it shows, drawn from shapes.</summary>
public static class LobbyRoster
{
    /// <summary>The pool of player names; more than both teams need, so no lobby runs dry.</summary>
    public static IReadOnlyList<string> Names { get; } = new[]
    {
        "NightOwl", "Viper_07", "GhostRider", "IronSights", "Kestrel", "DustDevil", "RedFalcon",
        "Specter", "Bullseye", "LoneWolf", "Tracer_X", "Nomad", "SilentBob", "Hawkeye99", "Cobra",
        "Stormbreaker", "Maverick", "Sandman", "Blackjack", "Whisper", "Longshot", "Crosshair",
        "Rook", "Shadowfax", "Pathfinder", "Havoc", "Jackal", "Overwatch",
    };

    private static readonly Color[] _skins =
    {
        new(0.96f, 0.8f, 0.66f), new(0.86f, 0.66f, 0.5f), new(0.66f, 0.46f, 0.32f), new(0.45f, 0.3f, 0.2f), new(0.93f, 0.74f, 0.6f),
    };

    private static readonly Color[] _headgear =
    {
        new(0.3f, 0.36f, 0.22f), new(0.12f, 0.12f, 0.14f), new(0.55f, 0.45f, 0.3f), new(0.24f, 0.28f, 0.36f), new(0.5f, 0.16f, 0.14f),
    };

    /// <summary>
    /// The portrait of slot <paramref name="slot"/> of a team: a soldier's head and shoulders in the
    /// team's colour, each slot with its own skin, headgear (helmet, beret or cap) and backdrop shade.
    /// </summary>
    public static Sprite Portrait(Color team, int slot)
    {
        var skin = _skins[Wrap(slot, _skins.Length)];
        var gear = _headgear[Wrap((slot * 2) + 1, _headgear.Length)];
        var backdrop = Color.Lerp(team, Color.Black, 0.55f + (0.05f * Wrap(slot, 3)));
        var shirt = Color.Lerp(team, Color.Black, 0.15f);
        var shapes = new List<SpriteShape>
        {
            new(ShapeKind.RoundedRectangle, new UiRect(0f, 0f, 1f, 1f), backdrop) { Roundness = 0.2f },
            // Shoulders, then the neck and the head.
            new(ShapeKind.RoundedRectangle, new UiRect(0.12f, 0.7f, 0.76f, 0.3f), shirt) { Roundness = 0.7f },
            new(ShapeKind.Rectangle, new UiRect(0.42f, 0.56f, 0.16f, 0.18f), skin),
            new(ShapeKind.Ellipse, new UiRect(0.3f, 0.22f, 0.4f, 0.44f), skin),
            // Eyes.
            new(ShapeKind.Ellipse, new UiRect(0.39f, 0.4f, 0.06f, 0.05f), new Color(0.1f, 0.1f, 0.1f)),
            new(ShapeKind.Ellipse, new UiRect(0.55f, 0.4f, 0.06f, 0.05f), new Color(0.1f, 0.1f, 0.1f)),
        };
        switch (Wrap(slot, 3))
        {
            case 0:
                // A helmet: a dome over the brow with a rim.
                shapes.Add(new SpriteShape(ShapeKind.Ellipse, new UiRect(0.26f, 0.14f, 0.48f, 0.3f), gear));
                shapes.Add(new SpriteShape(ShapeKind.Rectangle, new UiRect(0.24f, 0.3f, 0.52f, 0.05f), gear));
                break;
            case 1:
                // A beret, tipped to one side.
                shapes.Add(new SpriteShape(ShapeKind.Ellipse, new UiRect(0.26f, 0.16f, 0.5f, 0.18f), gear) { Rotation = -12f });
                break;
            default:
                // A cap with its peak.
                shapes.Add(new SpriteShape(ShapeKind.RoundedRectangle, new UiRect(0.29f, 0.17f, 0.42f, 0.16f), gear) { Roundness = 0.8f });
                shapes.Add(new SpriteShape(ShapeKind.RoundedRectangle, new UiRect(0.5f, 0.29f, 0.3f, 0.05f), gear) { Roundness = 1f });
                break;
        }
        // The team's badge on the chest.
        shapes.Add(new SpriteShape(ShapeKind.Ellipse, new UiRect(0.62f, 0.8f, 0.1f, 0.1f), Color.Lerp(team, Color.White, 0.5f)));
        return new Sprite($"Portrait {slot}", shapes.ToArray());
    }

    private static int Wrap(int i, int n) => ((i % n) + n) % n;
}
