using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Settings;

namespace Slowshot.Game.Profile;

/// <summary>
/// Tells the player, in the game itself, when progress or settings are not being saved and why (another
/// copy of the game or another program has the profile, a read-only file or folder, a profile from a
/// newer version, a disk that refuses to write). While everything is saved it shows
/// <see cref="whenSaving"/> (nothing, unless set) and its backdrop is hidden.
/// </summary>
public sealed class SaveNotice : Component
{
    public static readonly Color Warning = new(1f, 0.78f, 0.35f);

    public Text? text;
    public GameObject? backdrop;

    /// <summary>What the text says while everything is saved (the exit panel's reassurance).</summary>
    public string whenSaving = string.Empty;

    private string? _profileReason;
    private string? _settingsReason;
    private bool _shown;

    /// <summary>The notice as it reads now; empty while everything is saved and nothing else is asked for.</summary>
    public string Showing => text?.Value ?? string.Empty;

    /// <summary>The notice's words for the two reasons; empty when both are null.</summary>
    public static string Describe(string? profileReason, string? settingsReason) => (profileReason, settingsReason) switch
    {
        (null, null) => string.Empty,
        ({ } p, null) => $"Progress is not being saved: {p}.",
        (null, { } s) => $"Settings are not being saved: {s}.",
        ({ } p, { } s) => $"Progress is not being saved: {p}. Settings neither: {s}.",
    };

    /// <summary>A banner under <paramref name="parent"/>: a dark strip with the warning, shown only while something is not saved.</summary>
    public static SaveNotice Banner(Transform parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var holder = Ui.CreateRect("Save Notice", parent, anchor, size, position);
        var strip = Ui.CreateRect("Backdrop", holder.Transform, new Vector2(0.5f, 0.5f), size);
        Ui.AddImage(strip, new Color(0.12f, 0.06f, 0.02f, 0.88f), Sprite.RoundedRect(0.3f)).RaycastTarget = false;
        var label = Ui.CreateLabel("Text", strip.Transform, string.Empty, 18, Warning, TextAnchor.MiddleCenter);
        label.BestFit = true;
        label.MaxSize = 18;
        var notice = holder.GameObject.AddComponent<SaveNotice>();
        notice.text = label;
        notice.backdrop = strip.GameObject;
        return notice;
    }

    protected override void OnEnable() => Refresh(force: true);

    protected override void Update() => Refresh(force: false);

    private void Refresh(bool force)
    {
        var profile = PlayerPrefs.NotSavingReason;
        var settings = GameSettingsController.instance?.Store?.NotSavingReason;
        // The reasons are fixed texts, so a change is rare: the words are only rebuilt when one changes.
        if (!force && ReferenceEquals(profile, _profileReason) && ReferenceEquals(settings, _settingsReason))
        {
            return;
        }
        _profileReason = profile;
        _settingsReason = settings;
        var words = Describe(profile, settings);
        var notSaving = words.Length > 0;
        if (text is not null)
        {
            text.Value = notSaving ? words : whenSaving;
            if (notSaving)
            {
                text.Color = Warning;
            }
        }
        if (backdrop is not null && (notSaving != _shown || force))
        {
            backdrop.SetActive(notSaving);
        }
        _shown = notSaving;
    }
}
