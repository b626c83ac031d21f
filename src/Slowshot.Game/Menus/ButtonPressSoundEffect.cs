using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Mission;

namespace Slowshot.Game.Menus;

/// <summary>Plays a click through the interface sound ring when the button on its object is pressed.</summary>
public sealed class ButtonPressSoundEffect : Component
{
    public AudioClip? audioClip;
    public AudioSource? audioSource;

    private Button? _registeredOn;

    protected override void OnEnable()
    {
        var button = GetComponent<Button>();
        // A screen opens many times; the click is registered once.
        if (button is not null && button != _registeredOn)
        {
            button.OnClick.AddListener(PlaySoundOnButtonPress);
            _registeredOn = button;
        }
    }

    public void PlaySoundOnButtonPress() => SoundsManager.instance?.PlaySound(audioClip);
}
