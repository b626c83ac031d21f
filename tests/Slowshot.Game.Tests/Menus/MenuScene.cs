using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Content;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Menus;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Tests.Menus;

/// <summary>The menu tests share the process-wide request flags, so they never run at the same time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MenuCollection
{
    public const string Name = "Menu scene";
}

/// <summary>A headless run of the game's menu scene on a fresh profile, with a log capture and helpers to press and find things.</summary>
public sealed class MenuScene : IDisposable
{
    private static readonly Lazy<GameRecords> _shipped = new(() => GameRecords.Load(GameRecords.DefaultFolder));

    public MenuScene(Action<SceneCatalogue>? extraScenes = null, Action? beforeLoad = null, IPreferenceStore? store = null)
    {
        Log.AddSink(LogLines);
        Records = GameRecords.Load(GameRecords.DefaultFolder);
        var catalogue = GameScenes.CreateCatalogue(Records);
        extraScenes?.Invoke(catalogue);
        Host = new HeadlessHost(new WorldOptions { Catalogue = catalogue, Preferences = store ?? new MemoryPreferenceStore(), Seed = 7 });
        Host.World.MakeCurrent();
        beforeLoad?.Invoke();
    }

    public static GameRecords Shipped => _shipped.Value;

    public HeadlessHost Host { get; }

    public GameRecords Records { get; }

    public CaptureLogSink LogLines { get; } = new();

    public MenueScreensController_tz Stack => MenueScreensController_tz.instance!;

    /// <summary>Opens the menu scene and lets it settle past its slides and fades.</summary>
    public MenuScene Open()
    {
        Host.LoadScene("MainMenue");
        Host.RunFrames(30);
        // The menu pops up the next offer at start; close it, as the player would, to reach the menu.
        foreach (var offer in Slowshot.Game.Monetisation.OfferPanelsController_B.instance?.offers ?? [])
        {
            offer.CloseOffer();
        }
        return this;
    }

    public void Settle(int frames = 30) => Host.RunFrames(frames);

    public MenueScreen_tz Screen(MenueScreenType type) => Stack.availableScreens.Single(s => s.screenType == type);

    /// <summary>The screens shown now, by type.</summary>
    public MenueScreenType[] Shown() => Stack.availableScreens.Where(s => s.GameObject.ActiveSelf).Select(s => s.screenType).ToArray();

    /// <summary>The stack from bottom to top.</summary>
    public MenueScreenType[] StackFromBottom() => Stack.screensStack.Reverse().Select(s => s.screenType).ToArray();

    public static T Find<T>(GameObject root, string name)
        where T : Component =>
        root.GetComponentsInChildren<Component>(includeInactive: true).OfType<T>().First(c => c.Name == name);

    /// <summary>Presses a button by its object's name anywhere in the menu, as a click would, then runs a frame.</summary>
    public void Press(string buttonName, MenueScreenType? on = null)
    {
        var button = AllButtons(on).First(b => b.Name == buttonName);
        button.Press();
        Host.Step();
    }

    public IEnumerable<Button> AllButtons(MenueScreenType? on = null)
    {
        var roots = on is { } type ? new[] { Screen(type).GameObject } : Stack.GameObject.Transform.Parent!.GameObject.GetComponentsInChildren<Canvas>().Select(c => c.GameObject).ToArray();
        return roots.SelectMany(r => r.GetComponentsInChildren<Button>(includeInactive: true));
    }

    /// <summary>Clicks the middle of a rectangle with the mouse, through the UI's pointer events.</summary>
    public void ClickAt(RectTransform rect)
    {
        var r = rect.ScreenRect;
        var input = Input.State;
        input.SetMousePosition(new System.Numerics.Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f)));
        Host.Step();
        input.SetMouseButton(MouseButton.Left, true);
        Host.Step();
        input.SetMouseButton(MouseButton.Left, false);
        Host.Step();
    }

    /// <summary>Presses Esc for one frame.</summary>
    public void PressEscape()
    {
        Input.State.SetKey(KeyCode.Escape, true);
        Host.Step();
        Input.State.SetKey(KeyCode.Escape, false);
        Host.Step();
    }

    public void Dispose()
    {
        Log.RemoveSink(LogLines);
        Host.Dispose();
    }
}
