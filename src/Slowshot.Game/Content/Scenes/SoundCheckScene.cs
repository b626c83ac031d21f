using System.Numerics;
using Slowshot.Engine;
using Slowshot.Game.Content.Audio;

namespace Slowshot.Game.Content.Scenes;

/// <summary>
/// A developer scene that plays the game's sounds in a fixed order on the real clock, for listening to
/// the mix on a sound card (or recording it): a sniper shot, a bullet's impact off to the right, a reload,
/// a pile-up of shots that would clip an unlimited mix, a replay's slowed flight and arrival, a crowd of one
/// held tone that outgrows the plays one sound may have at once (the oldest makes way for the thirteenth),
/// and a groan stopped while it sounds. It quits once the last sound has died away.
/// </summary>
public static class SoundCheckScene
{
    public const string Name = "SoundCheck";

    /// <summary>One sound of the check: what it is and when it starts, in seconds after the scene starts.</summary>
    public readonly record struct Cue(string What, float At);

    /// <summary>The cues, in order; each has died away well before the next begins.</summary>
    public static readonly IReadOnlyList<Cue> Cues =
    [
        new("shot", 0.5f),
        new("impact", 2.3f),
        new("reload", 3.1f),
        new("volley", 4.3f),
        new("replay", 6.1f),
        new("replay arrival", 7.8f),
        new("crowd", 8.6f),
        new("groan", 10.6f),
    ];

    /// <summary>Plays of the crowd's tone started at its cue: as many as one sound may have at once.</summary>
    public const int CrowdVoices = 12;

    /// <summary>When one more play of the crowd's tone starts, while the others hold: the oldest makes way for it.</summary>
    public const float CrowdOneMore = 9.0f;

    /// <summary>The crowd's tone: a steady sine, so anything but its own smooth wave in the mix is a fault.</summary>
    public const float CrowdToneHz = 220f;

    /// <summary>How long each play of the crowd's tone lasts, in seconds.</summary>
    public const float CrowdToneSeconds = 1.2f;

    /// <summary>When the groan is stopped, half-way through its swell.</summary>
    public const float GroanStop = 11.05f;

    /// <summary>When the scene quits: well after the last sound, so a sound card that runs late still plays it all.</summary>
    public const float QuitAt = 12.4f;

    /// <summary>The crowd's tone: quiet enough that all its plays together stay under the limiter.</summary>
    public static AudioClip CrowdTone()
    {
        const int Rate = 48000;
        const float Level = 0.04f;
        const float Edge = 0.01f;
        var samples = new float[(int)(CrowdToneSeconds * Rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            var envelope = MathF.Min(1f, MathF.Min(t, CrowdToneSeconds - t) / Edge);
            samples[i] = Level * envelope * MathF.Sin(2f * MathF.PI * CrowdToneHz * t);
        }
        return new AudioClip("Crowd tone", samples, 1, Rate);
    }

    public static void Build(Scene scene)
    {
        _ = scene;
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 1.7f, 0f);
        camera.AddComponent<Camera>();
        camera.AddComponent<AudioListener>();

        var near = new GameObject("Near Sounds", camera.Transform);
        var nearSource = near.AddComponent<AudioSource>();
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(12f, 1.7f, 8f);
        var targetSource = target.AddComponent<AudioSource>();
        targetSource.SpatialBlend = 1f;
        targetSource.MinDistance = 4f;
        var groan = new GameObject("Groan");
        groan.Transform.Position = new Vector3(-3f, 1.7f, 4f);
        var groanSource = groan.AddComponent<AudioSource>();
        groanSource.SpatialBlend = 1f;
        groanSource.MinDistance = 4f;

        var player = new GameObject("Sound Check").AddComponent<SoundCheckPlayer>();
        player.near = nearSource;
        player.target = targetSource;
        player.groan = groanSource;
    }
}

/// <summary>Plays the sound check's cues on the real clock and quits after the last.</summary>
public sealed class SoundCheckPlayer : Component
{
    public AudioSource? near;
    public AudioSource? target;
    public AudioSource? groan;

    private readonly AudioClip _crowdTone = SoundCheckScene.CrowdTone();
    private float _started = -1f;
    private int _next;
    private bool _groanStopped;
    private bool _crowdGrown;

    protected override void Update()
    {
        if (near is null || target is null || groan is null)
        {
            return;
        }
        if (_started < 0f)
        {
            _started = Time.UnscaledTime;
        }
        var now = Time.UnscaledTime - _started;
        var sounds = SoundLibrary.Shared;
        while (_next < SoundCheckScene.Cues.Count && now >= SoundCheckScene.Cues[_next].At)
        {
            var cue = SoundCheckScene.Cues[_next++];
            Log.Info($"Sound check: {cue.What} at {now:0.00} s");
            switch (cue.What)
            {
                case "shot":
                    near.PlayOneShot(sounds.SniperShot);
                    break;
                case "impact":
                    target.PlayOneShot(sounds.ImpactFlesh);
                    break;
                case "reload":
                    near.PlayOneShot(sounds.Reload);
                    break;
                case "volley":
                    near.PlayOneShot(sounds.RifleShot);
                    near.PlayOneShot(sounds.RifleShot);
                    near.PlayOneShot(sounds.PistolShot);
                    near.PlayOneShot(sounds.SniperShot);
                    break;
                case "replay":
                    // The bullet's flight as the replay plays it: slowed to half speed.
                    near.Pitch = 0.5f;
                    near.PlayOneShot(sounds.Whoosh);
                    break;
                case "replay arrival":
                    near.Pitch = 1f;
                    target.PlayOneShot(sounds.ImpactFlesh);
                    break;
                case "crowd":
                    for (var i = 0; i < SoundCheckScene.CrowdVoices; i++)
                    {
                        near.PlayOneShot(_crowdTone);
                    }
                    break;
                case "groan":
                    groan.Clip = sounds.Groan;
                    groan.Play();
                    break;
            }
        }
        if (!_crowdGrown && now >= SoundCheckScene.CrowdOneMore)
        {
            _crowdGrown = true;
            Log.Info($"Sound check: one more of the crowd at {now:0.00} s");
            near.PlayOneShot(_crowdTone);
        }
        if (!_groanStopped && now >= SoundCheckScene.GroanStop)
        {
            _groanStopped = true;
            groan.Stop();
        }
        if (now >= SoundCheckScene.QuitAt)
        {
            Application.Quit();
        }
    }
}
