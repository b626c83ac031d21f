/*
 * Drives LateOpeningAudio through its waiting, opening and closing, with a FakeCard in place of
 * real hardware. The theory asks for two sounds before the card is tried, then follows them
 * through an opening that succeeds, reports no device or throws. The game side acts through
 * AudioSource components in a HeadlessHost, while FakeCard records the calls that reach it, so the
 * assertions compare what was asked for with what arrived. The last test closes the audio straight
 * after asking it to open.
 */
using Slowshot.Desktop.Backend;
using Slowshot.Engine;

namespace Slowshot.Desktop.Tests;

/// <summary>
/// The sound card opens after the first frame: sounds the game asks for before that must play once it is
/// open (those still sounding, as they are by then), or be dropped with a line saying so, and never crash.
/// </summary>
public sealed class LateOpeningAudioTests
{
    private const float Frame = 1f / 60f;

    public enum Card
    {
        Opens,
        Missing,
        Throws,
    }

    /// <summary>
    /// Both sounds count as asked for in each case. With a working card, the looping track is the 1
    /// started and the click, over by then, is the 1 dropped.
    /// </summary>
    [Theory]
    [InlineData(Card.Opens, 1, "Sound: the device opened after 2 sounds were asked for: 1 started now, 0 could not play, 1 had already ended and were dropped.")]
    [InlineData(Card.Missing, 0, "Sound: 2 sounds asked for before the sound device was tried were not played: there is no sound device.")]
    [InlineData(Card.Throws, 0, "Sound: 2 sounds asked for before the sound device was tried were not played: there is no sound device.")]
    public void Sounds_asked_for_before_the_card_is_open_play_once_it_is_or_are_dropped_with_a_reason(Card card, int startedLate, string line)
    {
        using var host = new HeadlessHost();
        var log = new CaptureLogSink();
        Log.AddSink(log);
        try
        {
            var fake = new FakeCard(card);
            // Disposed on leaving the try block, before the sink is removed and before the host
            // goes.
            using var audio = new LateOpeningAudio(fake);
            AudioSystem.For(host.World).Backend = audio;
            var music = new GameObject("Music").AddComponent<AudioSource>();
            var click = new GameObject("Click").AddComponent<AudioSource>();
            host.Step();

            // Before the card is tried: a looping track, turned down while it waits, and a click that is over
            // within a few frames.
            music.Clip = Clip("Theme", 2f);
            music.Loop = true;
            music.Play();
            click.PlayOneShot(Clip("Click", 0.03f));
            host.RunFrames(4);
            music.Volume = 0.4f;
            host.Step();
            audio.Tick(Frame);
            Assert.Empty(fake.Started);
            // Two sounds were asked for, but the click has ended while waiting, so only the track
            // is still held.
            Assert.Equal(1, audio.HeldCount);

            audio.Open();
            // Open may return before the card has been tried, so the test waits here; the results
            // are checked only after the Tick that follows.
            audio.WaitUntilTried();
            audio.Tick(Frame);

            Assert.Equal(startedLate, fake.Started.Count);
            Assert.Equal(0, audio.HeldCount);
            // Exactly one such line: the outcome must be reported, and not repeated.
            Assert.Equal(1, log.Count(line));
            if (card == Card.Throws)
            {
                Assert.True(log.Contains("The sound device could not be opened (no card here): the game runs silent.", LogLevel.Warning));
            }
            if (card != Card.Opens)
            {
                // Silent from now on: nothing reaches the card, and playing on is no fault.
                click.PlayOneShot(Clip("Click", 0.03f));
                music.Volume = 0.1f;
                host.RunFrames(3);
                music.Stop();
                Assert.Empty(fake.Started);
                Assert.Empty(fake.Updated);
                // The checks below need a voice the card has started, which only Card.Opens
                // provides. The finally block still runs.
                return;
            }
            // The held track starts with the settings it was last given, and the game's later changes reach
            // the card's own voice.
            var (clip, settings, cardVoice) = fake.Started[0];
            Assert.Equal("Theme", clip.Name);
            Assert.Equal(0.4f, settings.Volume, 3);
            Assert.True(settings.Loop);
            music.Volume = 0.2f;
            host.Step();
            // The last update must carry the number the card itself gave the track; the volume is
            // rounded to three decimals so the tuples can be compared exactly.
            Assert.Equal((cardVoice, 0.2f), (fake.Updated[^1].Voice, MathF.Round(fake.Updated[^1].Settings.Volume, 3)));
            click.PlayOneShot(Clip("Click", 0.03f));
            // Checked without another host step, so a sound played after opening must reach the
            // card at once. The count is 2, the track and this click, because the early click
            // never started.
            Assert.Equal(("Click", 2), (fake.Started[^1].Clip.Name, fake.Started.Count));
            music.Stop();
            Assert.Contains(cardVoice, fake.Stopped);
        }
        finally
        {
            // Log is shared beyond this test, so the sink comes off even when an assertion fails.
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void A_card_still_opening_when_the_game_closes_is_let_finish_and_closed()
    {
        var fake = new FakeCard(Card.Opens);
        var audio = new LateOpeningAudio(fake);
        audio.Open();
        // No WaitUntilTried first: Dispose itself has to see the opening through before it closes
        // the card.
        audio.Dispose();

        Assert.True(fake.Opened);
        Assert.True(fake.Disposed);
    }

    /// <summary>
    /// Silent samples are enough, as only length and name matter here: 2 s gives 2 * 8000 = 16000
    /// of them.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 8000)], 1, 8000);

    private sealed class FakeCard(Card behaviour) : ISoundCard
    {
        /// <summary>
        /// Counts up from 100, so each start gets its own number and a small number made elsewhere
        /// would not pass for one of the card's.
        /// </summary>
        private int _next = 100;

        public List<(AudioClip Clip, AudioVoiceSettings Settings, int Voice)> Started { get; } = new();

        public List<(int Voice, AudioVoiceSettings Settings)> Updated { get; } = new();

        public List<int> Stopped { get; } = new();

        public bool Opened { get; private set; }

        public bool Disposed { get; private set; }

        public bool Open()
        {
            // Set before the outcome is chosen, so a missing or throwing card also counts as
            // tried.
            Opened = true;
            return behaviour switch
            {
                Card.Opens => true,
                Card.Missing => false,
                _ => throw new InvalidOperationException("no card here"),
            };
        }

        public int Start(AudioClip clip, in AudioVoiceSettings settings)
        {
            var voice = _next++;
            Started.Add((clip, settings, voice));
            return voice;
        }

        public void Update(int voice, in AudioVoiceSettings settings) => Updated.Add((voice, settings));

        public void Stop(int voice) => Stopped.Add(voice);

        public void Restart(int voice)
        {
        }

        public void Tick(float realSeconds)
        {
        }

        public void Dispose()
        {
            // Guards the order of calls: closing a card on which Open was never called fails here.
            Assert.True(Opened, "the card was closed before it had been tried");
            Disposed = true;
        }
    }
}
