using Slowshot.Engine;

namespace Slowshot.Game.Mission;

/// <summary>
/// The auto-aim toggle: a switch kept in the profile that lets the player's weapon fire by itself while
/// the crosshair rests on an enemy. It shows one of two images and publishes the setting to the weapon.
/// </summary>
public sealed class AutoShootController : Component
{
    /// <summary>The profile key of the setting: 1 on, 0 off; created as 1 by the first read.</summary>
    public const string SettingKey = "Autozoom";

    /// <summary>The toggle of the running mission (one per world).</summary>
    public static AutoShootController? instance
    {
        get => WorldServices.Current<AutoShootController>();
        set => WorldServices.SetCurrent(value);
    }


    public GameObject? onImg;
    public GameObject? offImg;

    /// <summary>True when auto-shoot is on; true until a toggle has read the stored setting.</summary>
    public static bool canUseAutoZoom
    {
        get => Settings.PlaySwitches.Current.AutoShoot;
        set => Settings.PlaySwitches.Current.AutoShoot = value;
    }

    /// <summary>Shows the on image when the stored setting is not 0, the off image when it is.</summary>
    public void UpdateButtonState()
    {
        var on = PlayerPrefs.GetInt(SettingKey) != 0;
        if (onImg is not null)
        {
            onImg.SetActive(on);
        }
        if (offImg is not null)
        {
            offImg.SetActive(!on);
        }
    }

    /// <summary>The toggle's click: flips the stored setting.</summary>
    public void ChangeState()
    {
        PlayerPrefs.SetInt(SettingKey, 1 - PlayerPrefs.GetInt(SettingKey));
        UpdateButtonState();
        canUseAutoZoom = PlayerPrefs.GetInt(SettingKey) == 1;
    }

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        if (!PlayerPrefs.HasKey(SettingKey))
        {
            PlayerPrefs.SetInt(SettingKey, 1);
        }
        canUseAutoZoom = PlayerPrefs.GetInt(SettingKey) == 1;
        UpdateButtonState();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
