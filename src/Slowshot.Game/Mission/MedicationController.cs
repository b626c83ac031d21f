using System.Collections;
using System.Globalization;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.FirstPerson;

namespace Slowshot.Game.Mission;

/// <summary>
/// The medkit button: the mission starts with a base number of kits plus those stored in the profile.
/// Each use heals the player at once by a fixed amount and locks the button for three game seconds
/// while its filler drains; it unlocks again while kits are left.
/// </summary>
public sealed class MedicationController : Component
{
    /// <summary>The profile key of the kits stored between missions.</summary>
    public const string StoredMedicsKey = "PreviousMedics";

    /// <summary>Game seconds the button stays locked after a use.</summary>
    public const float LockSeconds = 3f;

    public FirstPersonPlayer? fpsPlayer;
    public Image? fillerImage;
    public Text? totalMedics;
    public int currentMedics = 2;
    public EventList onSuccessfulTake = new();
    public float healthGain;
    public Button? buttonComponent;
    public Image? imageComponent;

    private int _shownMedics = int.MinValue;

    /// <summary>Uses one kit, if one is left and the button is not locked.</summary>
    public void UseMedicKit()
    {
        // Keys and the autopilot call this directly, so the button's own lock is checked here too.
        // A dead player cannot be healed back: the kit stays in the pack.
        if (currentMedics <= 0 || (buttonComponent is not null && !buttonComponent.Interactable) || fpsPlayer is { IsDead: true })
        {
            return;
        }
        currentMedics--;
        onSuccessfulTake.Invoke();
        if (currentMedics == 0 && buttonComponent is not null)
        {
            buttonComponent.Interactable = false;
        }
        // Not capped: the health bar shows at most a full bar.
        fpsPlayer?.Heal(healthGain);
        ShowCount();
        StartCoroutine(startMedicSuquence());
    }

    protected override void Start()
    {
        currentMedics += PlayerPrefs.GetInt(StoredMedicsKey);
        buttonComponent = GetComponent<Button>();
        if (buttonComponent is not null)
        {
            buttonComponent.OnClick.AddListener(UseMedicKit);
            buttonComponent.Interactable = currentMedics > 0;
        }
        else
        {
            Log.Error($"MedicationController on '{Name}' needs a button on the same object.");
        }
        ShowCount();
    }

    private void ShowCount()
    {
        if (totalMedics is not null && currentMedics != _shownMedics)
        {
            _shownMedics = currentMedics;
            totalMedics.Value = currentMedics.ToString(CultureInfo.InvariantCulture);
        }
    }

    // The lock-out runs on the scaled frame time, so it waits while the game is paused.
    private IEnumerator startMedicSuquence()
    {
        var f = 1f;
        if (fillerImage is not null)
        {
            fillerImage.GameObject.SetActive(true);
        }
        if (buttonComponent is not null)
        {
            buttonComponent.Interactable = false;
        }
        while (f >= 0f)
        {
            yield return null;
            f -= Time.DeltaTime / LockSeconds;
            if (fillerImage is not null)
            {
                fillerImage.FillAmount = f;
            }
        }
        if (currentMedics > 0 && buttonComponent is not null)
        {
            buttonComponent.Interactable = true;
        }
    }
}
