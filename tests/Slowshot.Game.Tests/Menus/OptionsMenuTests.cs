/*
 * Checks the options screen and its key bindings panel inside the running menu: how the player
 * gets in and back out, whether balances, banners and notices stay clear of other content, and
 * whether toggles, sliders and the music volume show or do what they are set to. Layout tests
 * compare canvas rectangles after the slides have settled, and two of them share one walk through
 * both panels that takes the check as a callback. The sound test swaps in a recording audio
 * backend before the scene loads, so volumes can be read without playing anything.
 */
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Menus;
using Slowshot.Game.Platform.Ads;
using Slowshot.Game.Settings;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Tests.Menus;

[Collection(MenuCollection.Name)]
public sealed class OptionsMenuTests
{
    private const MenueScreenType Main = MenueScreenType.GameplayScreen;
    private const MenueScreenType Options = MenueScreenType.OptionsScreen;

    /// <summary>Remembers each voice's settings, so a test can hear how loud the menu plays.</summary>
    private sealed class VolumeBackend : IAudioBackend
    {
        /// <summary>
        /// Keyed by the id that Start hands out; an entry lasts until Stop removes it.
        /// </summary>
        public Dictionary<int, (AudioClip Clip, AudioVoiceSettings Settings)> Voices { get; } = new();

        public int Start(AudioClip clip, in AudioVoiceSettings settings)
        {
            var id = Voices.Count + 1;
            Voices[id] = (clip, settings);
            return id;
        }

        /// <summary>
        /// Keeps the clip and replaces only the settings, so the latest volume can be read at any
        /// time. The voice must have been started, or the lookup throws.
        /// </summary>
        public void Update(int voice, in AudioVoiceSettings settings) => Voices[voice] = (Voices[voice].Clip, settings);

        public void Stop(int voice) => Voices.Remove(voice);

        /// <summary>
        /// Nothing to do, because no playback position is recorded.
        /// </summary>
        public void Restart(int voice)
        {
        }
    }

    [Fact]
    public void TheOptionsButton_OpensTheOptionsScreen_AndBackOrEscReturnsToTheMainScreen()
    {
        using var menu = new MenuScene().Open();
        menu.Press("Options", Main);
        menu.Settle();
        Assert.Equal(new[] { Options }, menu.Shown());
        // The main screen is hidden but stays on the stack beneath the options, which is what lets
        // going back find it.
        Assert.Equal(new[] { Main, Options }, menu.StackFromBottom());
        var screen = menu.Screen(Options).GetComponentInChildren<OptionsScreen>()!;
        Assert.True(screen.GameObject.ActiveInHierarchy);

        screen.BackButton!.Press();
        menu.Settle();
        Assert.Equal(new[] { Main }, menu.Shown());

        menu.Press("Options", Main);
        // Esc follows the press without a settling pause, so going back must also work while the
        // options are still coming in.
        menu.PressEscape();
        Assert.Equal(new[] { Main }, menu.Shown());
        Assert.Equal(new[] { Main }, menu.StackFromBottom());
        // The same key press must not carry on to the main screen and raise the exit question
        // there.
        Assert.False(menu.Stack.exitScreen!.ActiveSelf);
    }

    /// <summary>
    /// The options and key-binding panels reach up into the top corner where the balances are pinned: no
    /// balance is drawn over either panel, and the balances are back on the main screen.
    /// </summary>
    [Fact]
    public void TheBalances_StayClearOfTheOptionsAndKeyBindingPanels_AndComeBackAfter()
    {
        using var menu = new MenuScene().Open();
        var top = EngineObject.FindFirstObjectByType<MainMenueController>()!;
        // The texts sit inside their pills, so the parent objects are the ones whose area matters.
        var pills = new[] { top.coinsTxt!.Transform.Parent!.GameObject, top.diamondsTxt!.Transform.Parent!.GameObject };
        OpenOptionsThenKeyBindings(menu, (panelName, panel) =>
        {
            // Balances hidden while a panel is open pass without being measured, so either hiding
            // them or moving them aside satisfies the test.
            foreach (var pill in pills.Where(p => p.ActiveInHierarchy))
            {
                var overlap = pill.GetComponent<RectTransform>()!.CanvasRect.Intersect(panel);
                // Edges that merely touch give an overlap of zero width or height, which is
                // allowed.
                Assert.True(overlap.Width * overlap.Height <= 0f, $"the {pill.Name} balance is drawn over the {panelName} panel ({overlap})");
            }
        });

        // One Esc leaves the key bindings for the options, the second leaves the options for the
        // main screen.
        menu.PressEscape();
        menu.PressEscape();
        menu.Settle();
        Assert.Equal(new[] { Main }, menu.Shown());
        Assert.All(pills, p => Assert.True(p.ActiveInHierarchy, $"the {p.Name} balance is not back on the main screen"));
    }

    [Fact]
    public void TheTopBanner_StaysClearOfTheOptionsAndKeyBindingPanels()
    {
        using var menu = new MenuScene().Open();
        // The standard banner at the top centre, where the menus show it.
        var banner = AdNetworkRuntime.Current.Overlay.CreateBanner("test", AdSize.Banner, AdPosition.Top);
        banner.GameObject.SetActive(true);
        menu.Settle();
        // Measured once, after settling, and then compared with both panels in turn.
        var bannerRect = banner.CanvasRect;
        OpenOptionsThenKeyBindings(menu, (panelName, panel) =>
        {
            var overlap = bannerRect.Intersect(panel);
            Assert.True(overlap.Width * overlap.Height <= 0f, $"the top banner {bannerRect} is drawn over the {panelName} panel {panel}");
        });
    }

    /// <summary>Opens the options from the main screen, then the key bindings, checking each panel where it is drawn.</summary>
    private static void OpenOptionsThenKeyBindings(MenuScene menu, Action<string, UiRect> check)
    {
        // Both panels live under the options screen and share the object name "Panel", so the
        // parent's name tells them apart. Hidden ones are skipped, and First throws if the wanted
        // panel is not on show.
        UiRect PanelOf(string panelName) => menu.Screen(Options).GameObject.GetComponentsInChildren<RectTransform>()
            .First(r => r.Name == "Panel" && r.GameObject.ActiveInHierarchy && r.Transform.Parent!.Name == panelName).CanvasRect;
        menu.Press("Options", Main);
        menu.Settle();
        // Each panel is measured only after its settling frames, so the rectangle is its resting
        // place and not a point along a slide.
        check("Options", PanelOf("Options"));
        menu.Screen(Options).GetComponentInChildren<OptionsScreen>()!.GameObject.GetComponentsInChildren<Button>().First(b => b.Name == "KeyBindings").Press();
        menu.Settle();
        check("KeyBindings", PanelOf("KeyBindings"));
    }

    [Theory]
    [InlineData("+300 diamonds")]
    [InlineData("Not enough diamonds")]
    [InlineData("AUG A3 Ghost,  +5,000 coins")]
    public void AShortNotice_LeavesTheKeyHintOfTheMainScreenReadable(string notice)
    {
        using var menu = new MenuScene().Open();
        var keys = menu.Screen(Main).GameObject.GetComponentsInChildren<Text>().First(t => t.Name == "Keys");
        var keysRect = keys.GetComponent<RectTransform>()!.CanvasRect;
        // The hint's words, not its whole box: the box runs on to the right of them.
        var keysWidth = ApproximateTextMeasurer.Instance.Measure(keys.Value, keys.FontSize).X;
        // Takes left edge, top and height from the box and only the width from the measured words,
        // which relies on the text starting at the left edge.
        var keysText = new UiRect(keysRect.X, keysRect.Y, keysWidth, keysRect.Height);

        NoticeBoard.Post(notice, NoticeBoard.Good);
        menu.Settle();

        var board = EngineObject.FindFirstObjectByType<NoticeBoard>()!;
        // The notice must still be up after the settling frames; otherwise the overlap below would
        // be measured for a board that shows nothing.
        Assert.Equal(notice, board.Showing);
        var pill = board.group!.GetComponent<RectTransform>()!.CanvasRect;
        var shown = board.text!.GetComponent<RectTransform>()!.CanvasRect;
        var overlap = pill.Intersect(keysText);
        Assert.True(overlap.Width * overlap.Height <= 0f, $"the notice {pill} covers the key hint {keysText}");
        // Staying clear of the hint is not enough: a pill made small by cutting off its words
        // would pass the check above, so the text's width is tested too.
        Assert.True(ApproximateTextMeasurer.Instance.Measure(notice, board.text.FontSize).X <= shown.Width, $"the notice's words do not fit its pill ({shown.Width})");
    }

    [Fact]
    public void Toggles_SayOnOrOff_WithTheirKnob_AndSlidersMarkTheirValueWithAHandle()
    {
        using var menu = new MenuScene().Open();
        menu.Press("Options", Main);
        menu.Settle();
        var screen = menu.Screen(Options).GetComponentInChildren<OptionsScreen>()!;
        var toggles = screen.GameObject.GetComponentsInChildren<Toggle>();
        Assert.NotEmpty(toggles);
        foreach (var toggle in toggles)
        {
            foreach (var state in new[] { true, false })
            {
                // Set and read back without running a frame, so the faces must follow the value at
                // once.
                toggle.IsOn = state;
                // What reads on top: the "On" face while on, the "Off" face under it otherwise.
                var face = toggle.Transform.Find(state ? "On" : "Off")!;
                Assert.True(face.GameObject.ActiveInHierarchy);
                // Only the "On" face is switched. It covers the "Off" face, so that one may stay
                // active in both states.
                Assert.Equal(state, toggle.Transform.Find("On")!.GameObject.ActiveSelf);
                Assert.Equal(state ? "ON" : "OFF", face.Find("Label")!.GameObject.GetComponent<Text>()!.Value);
                var knob = face.Find("Knob")!.GameObject.GetComponent<RectTransform>()!.CanvasRect;
                var box = toggle.GetComponent<RectTransform>()!.CanvasRect;
                // Comparing centres asks only for the correct half: right of the middle when on,
                // left when off.
                Assert.True(state ? knob.Center.X > box.Center.X : knob.Center.X < box.Center.X, $"the knob of a toggle {(state ? "on" : "off")} sits on the wrong side");
            }
        }

        var sliders = screen.GameObject.GetComponentsInChildren<Slider>();
        Assert.NotEmpty(sliders);
        foreach (var slider in sliders)
        {
            foreach (var place in new[] { 0f, 0.5f, 1f })
            {
                slider.NormalizedValue = place;
                var track = slider.GetComponent<RectTransform>()!.CanvasRect;
                var handle = slider.Transform.Find("Fill")!.Find("Handle")!.GameObject.GetComponent<RectTransform>()!.CanvasRect;
                // The handle's centre must sit at the same share of the track as the value. On a
                // track starting at 100 and 200 wide, the value 0.5 belongs at 200. The last
                // argument compares to one decimal place.
                Assert.Equal(track.XMin + (place * track.Width), handle.Center.X, 1);
            }
        }
    }

    [Fact]
    public void EscOnTheKeyBindings_CancelsAWaitFirst_ThenReturnsToTheOptions_ThenToTheMainScreen()
    {
        using var menu = new MenuScene().Open();
        menu.Press("Options", Main);
        var screen = menu.Screen(Options).GetComponentInChildren<OptionsScreen>()!;
        MenuScene.Find<Button>(screen.GameObject, "KeyBindings").Press();
        menu.Settle(2);
        var bindings = screen.Bindings!;
        Assert.True(bindings.GameObject.ActiveInHierarchy);
        bindings.BeginCapture(GameAction.Jump, BindingSlot.Primary);
        // Gives the capture two frames to be under way before Esc arrives.
        menu.Settle(2);

        menu.PressEscape();
        Assert.False(bindings.IsCapturing);
        Assert.True(bindings.GameObject.ActiveInHierarchy);
        // Jump still has Space, so Esc ended the wait without being taken as the new key and
        // without clearing the old one.
        Assert.Equal(InputBinding.OfKey(KeyCode.Space), Input.Actions.Get(GameAction.Jump, BindingSlot.Primary));

        // With no capture running, the same key now closes the panel, and the options screen
        // beneath must remain.
        menu.PressEscape();
        Assert.False(bindings.GameObject.ActiveInHierarchy);
        Assert.True(screen.GameObject.ActiveInHierarchy);
        Assert.Equal(new[] { Options }, menu.Shown());

        menu.PressEscape();
        Assert.Equal(new[] { Main }, menu.Shown());
    }

    [Fact]
    public void TheMenuTheme_PlaysOnTheMusicChannel_AndTheMusicVolumeTurnsItDown()
    {
        var backend = new VolumeBackend();
        // The new world is already current in the callback, and the scene has not loaded yet, so
        // the theme's start reaches this backend.
        using var menu = new MenuScene(beforeLoad: () => AudioSystem.For(World.Current).Backend = backend).Open();
        var theme = Slowshot.Game.Content.Audio.SoundLibrary.Shared.MenuTheme;
        // Exactly one voice may play the theme; its key is the id used to follow the volume from
        // here on.
        var voice = Assert.Single(backend.Voices, v => v.Value.Clip == theme).Key;
        var music = EngineObject.FindObjectsByType<AudioSource>().Single(s => s.Clip == theme);
        Assert.Equal(AudioChannel.Music, music.Channel);
        Assert.True(music.IsPlaying);
        var before = backend.Voices[voice].Settings.Volume;
        // A silent start would make the scaled value zero as well, and the comparison would prove
        // nothing.
        Assert.True(before > 0f);

        GameSettingsController.instance!.Change(s => s.musicVolume = 0.25f);
        menu.Settle(2);
        // Dividing by 0.7 takes out the music volume in force at the start, and multiplying by
        // 0.25 applies the new one. A voice at 0.7 would thus have to drop to 0.25, while other
        // factors in its loudness stay as they were.
        var expected = before / 0.7f * 0.25f;
        Assert.Equal(expected, backend.Voices[voice].Settings.Volume, 4);
        GameSettingsController.instance.Change(s => s.musicVolume = 0f);
        menu.Settle(2);
        // Compared without a tolerance: at zero the music must be fully silent, not just very
        // quiet.
        Assert.Equal(0f, backend.Voices[voice].Settings.Volume);
    }
}
