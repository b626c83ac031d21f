using Slowshot.Engine;

namespace Slowshot.Desktop.Backend;

/// <summary>A sound card that is opened once, possibly away from the main thread, and then plays the game's voices.</summary>
public interface ISoundCard : IAudioBackend, IDisposable
{
    /// <summary>
    /// Opens the card; false when there is none (the game then runs silent). May run on a worker thread:
    /// it touches nothing of the game but the log.
    /// </summary>
    bool Open();

    /// <summary>Moves the card's own timed work (fades) on by this many real seconds; once a frame, on the main thread.</summary>
    void Tick(float realSeconds);
}

/// <summary>
/// The game's sound device, opened after the first frame is on screen, on a worker thread: finding the
/// card (or finding there is none) takes tens of milliseconds that the window's first frame need not wait
/// for. Sounds the game asks for before then are held, and follow every change the game makes to them;
/// once the card is open the ones still sounding start, and those that ended meanwhile are dropped; if no
/// card opens, all of them are dropped. One log line says which.
/// </summary>
public sealed class LateOpeningAudio : IAudioDevice, IAudioBackend
{
    private readonly ISoundCard _card;
    // The game's voice ids, as handed out here, and the card's own id for each once it plays.
    private readonly Dictionary<int, int> _cardVoice = new();
    private readonly List<Held> _held = new();
    private Task<bool>? _opening;
    private string? _openFault;
    private CardState _state;
    private int _endedWhileHeld;
    private int _nextVoice = 1;

    public LateOpeningAudio(ISoundCard card)
    {
        _card = card;
    }

    private enum CardState
    {
        NotYetOpen,
        Open,
        Silent,
    }

    /// <summary>True once the card is open and the game's sounds play on it.</summary>
    public bool IsOpen => _state == CardState.Open;

    /// <summary>Sounds held until the card has opened (or failed to).</summary>
    public int HeldCount => _held.Count;

    /// <summary>Takes the game's sounds from now on; the card itself is not touched yet.</summary>
    public void Initialize() => AudioSystem.DeviceBackend = this;

    /// <summary>Starts opening the card on a worker thread; the result is taken up at the next <see cref="Tick"/> after it is done.</summary>
    public void Open() => _opening ??= Task.Run(OpenCard);

    /// <summary>Waits until the card has been tried (for a caller that must know, such as a test or the shutdown).</summary>
    public void WaitUntilTried()
    {
        try
        {
            _opening?.Wait();
        }
        catch (AggregateException)
        {
            // OpenCard reports its own faults.
        }
    }

    public void Tick(float realSeconds)
    {
        if (_state == CardState.NotYetOpen && _opening is { IsCompleted: true } opening)
        {
            Settle(opening.IsCompletedSuccessfully && opening.Result);
        }
        if (_state == CardState.Open)
        {
            _card.Tick(realSeconds);
        }
    }

    public int Start(AudioClip clip, in AudioVoiceSettings settings)
    {
        switch (_state)
        {
            case CardState.Open:
                var cardVoice = _card.Start(clip, settings);
                if (cardVoice < 0)
                {
                    return -1;
                }
                var id = NextVoice();
                _cardVoice[id] = cardVoice;
                return id;
            case CardState.NotYetOpen:
                var held = NextVoice();
                _held.Add(new Held(held, clip, settings));
                return held;
            default:
                return -1;
        }
    }

    public void Update(int voice, in AudioVoiceSettings settings)
    {
        if (IndexOfHeld(voice) is var i and >= 0)
        {
            _held[i] = _held[i] with { Settings = settings };
        }
        else if (_cardVoice.TryGetValue(voice, out var cardVoice))
        {
            _card.Update(cardVoice, settings);
        }
    }

    public void Stop(int voice)
    {
        if (IndexOfHeld(voice) is var i and >= 0)
        {
            _held.RemoveAt(i);
            _endedWhileHeld++;
        }
        else if (_cardVoice.Remove(voice, out var cardVoice))
        {
            _card.Stop(cardVoice);
        }
    }

    public void Restart(int voice)
    {
        // A held sound has not begun: it starts from the beginning anyway.
        if (_cardVoice.TryGetValue(voice, out var cardVoice))
        {
            _card.Restart(cardVoice);
        }
    }

    public void Dispose()
    {
        if (ReferenceEquals(AudioSystem.DeviceBackend, this))
        {
            AudioSystem.DeviceBackend = null;
        }
        // A card still opening is let finish, so that it is closed and not left open behind the game.
        WaitUntilTried();
        _card.Dispose();
        _held.Clear();
        _cardVoice.Clear();
        _state = CardState.Silent;
    }

    private bool OpenCard()
    {
        try
        {
            return _card.Open();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Said on the main thread, when the result is taken up.
            _openFault = ex.Message;
            return false;
        }
    }

    private void Settle(bool opened)
    {
        var ended = _endedWhileHeld;
        var held = _held.Count;
        if (!opened)
        {
            if (_openFault is { } fault)
            {
                Log.Warning($"The sound device could not be opened ({fault}): the game runs silent.");
            }
            _state = CardState.Silent;
            _held.Clear();
            if (held + ended > 0)
            {
                Log.Info($"Sound: {held + ended} sounds asked for before the sound device was tried were not played: there is no sound device.");
            }
            return;
        }
        _state = CardState.Open;
        var started = 0;
        foreach (var h in _held)
        {
            var cardVoice = _card.Start(h.Clip, h.Settings);
            if (cardVoice >= 0)
            {
                _cardVoice[h.Voice] = cardVoice;
                started++;
            }
        }
        _held.Clear();
        if (held + ended > 0)
        {
            Log.Info($"Sound: the device opened after {held + ended} sounds were asked for: {started} started now, {held - started} could not play, {ended} had already ended and were dropped.");
        }
    }

    private int IndexOfHeld(int voice)
    {
        for (var i = 0; i < _held.Count; i++)
        {
            if (_held[i].Voice == voice)
            {
                return i;
            }
        }
        return -1;
    }

    private int NextVoice()
    {
        var id = _nextVoice++;
        if (_nextVoice == int.MaxValue)
        {
            _nextVoice = 1;
        }
        return id;
    }

    /// <summary>A sound asked for while the card was not yet open, with its latest settings.</summary>
    private readonly record struct Held(int Voice, AudioClip Clip, AudioVoiceSettings Settings);
}
