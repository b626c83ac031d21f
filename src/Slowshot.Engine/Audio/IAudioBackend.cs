namespace Slowshot.Engine;

/// <summary>How a voice should sound now: volume 0–1 (master, source, one-shot scale and distance applied), pitch (playback rate), pan -1 left to 1 right.</summary>
public readonly record struct AudioVoiceSettings(float Volume, float Pitch, float Pan, bool Loop, bool Paused);

/// <summary>
/// The sound device, as the audio model drives it. The model keeps every source's state (what is
/// playing and for how long) itself, so with no backend (headless, or no sound card) the game behaves
/// the same, only silently.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts a clip from the beginning; returns a voice id, or -1 if it could not play.</summary>
    int Start(AudioClip clip, in AudioVoiceSettings settings);

    /// <summary>Changes a playing voice.</summary>
    void Update(int voice, in AudioVoiceSettings settings);

    void Stop(int voice);

    /// <summary>A looping voice came round to its start: play it again from the beginning.</summary>
    void Restart(int voice);
}
