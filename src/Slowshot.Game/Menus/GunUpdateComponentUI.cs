using System.Globalization;
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Menus;

/// <summary>
/// One statistic bar of the armoury: the current value against its limit, the value after one more
/// upgrade behind it, and the upgrade step coloured by whether an upgrade is still available.
/// </summary>
public sealed class GunUpdateComponentUI : Component
{
    public MenueSelectionStats? menueStats;
    public UpdateComponentType gunComponenType;
    public RectTransform? currentCapacitybar;
    public RectTransform? currentMaxCapacityBar;
    public Text? currentValue;
    public Text? availableUpdate;
    public Color updateAvailableColor = new(0.35f, 0.95f, 0.45f);
    public Color updateUnavailableColor = new(0.55f, 0.57f, 0.62f);

    protected override void OnEnable()
    {
        // The gun the armoury shows (still the one the player was looking at, back from the shop),
        // else the equipped one.
        if ((GetComponentInParent<GunsSelectionController>()?.currentnGun ?? menueStats?.selectedGun) is { } gun)
        {
            UpdateValuesOnUI(gun);
        }
    }

    /// <summary>Shows a gun's current value of this bar's statistic.</summary>
    public void UpdateValuesOnUI(CustomGunsDetail? gunDetails)
    {
        if (gunDetails is null)
        {
            return;
        }
        switch (gunComponenType)
        {
            case UpdateComponentType.Zoom:
            {
                var zoom = gunDetails.GetZoom();
                SetStats(
                    new Vector2(gunDetails.maxFOV / zoom, 1f),
                    new Vector2((gunDetails.maxFOV + gunDetails.updatedFovAmount) / zoom, 1f),
                    FloatText(gunDetails.maxFOV) + "/" + FloatText(zoom),
                    "+" + FloatText(gunDetails.updatedFovAmount));
                break;
            }
            case UpdateComponentType.Damage:
            {
                var damage = gunDetails.Getdamage();
                SetStats(
                    new Vector2(damage / (float)gunDetails.maxdamage, 1f),
                    new Vector2((damage + gunDetails.upatatedDamageAmount) / (float)gunDetails.maxdamage, 1f),
                    IntText(damage) + "/" + IntText(gunDetails.maxdamage),
                    "+" + IntText(gunDetails.upatatedDamageAmount));
                break;
            }
            case UpdateComponentType.BulletsPerClip:
            {
                var clip = gunDetails.GetBuleltsPerClip();
                SetStats(
                    new Vector2(clip / (float)gunDetails.maxBulletsPerClip, 1f),
                    new Vector2((clip + gunDetails.updateBulletsPerClipAmount) / (float)gunDetails.maxBulletsPerClip, 1f),
                    IntText(clip) + "/" + IntText(gunDetails.maxBulletsPerClip),
                    "+" + IntText(gunDetails.updateBulletsPerClipAmount));
                break;
            }
            case UpdateComponentType.Stability:
            {
                // The spread falls towards its best with each upgrade: shown as how near the best it is.
                var stability = gunDetails.GetStability();
                var best = gunDetails.maxStabilityAmount;
                var next = MathF.Max(gunDetails.stability - best, stability - gunDetails.udpatedStablityAmount);
                var now = Share(best, stability);
                var then = Share(best, next);
                SetStats(new Vector2(now, 1f), new Vector2(then, 1f), PercentText(now), "+" + PercentText(then - now));
                break;
            }
        }
        if (availableUpdate is not null)
        {
            availableUpdate.Color = gunDetails.isUpdateAvailable(gunComponenType) ? updateAvailableColor : updateUnavailableColor;
        }
    }

    /// <summary>Sets both bars (their x limited to 0–1) and both texts.</summary>
    public void SetStats(Vector2 currentBarScale, Vector2 maxBarScale, string currentValue, string updateAvailabeValue)
    {
        if (currentCapacitybar is not null)
        {
            currentCapacitybar.Transform.LocalScale = new Vector3(Bar(currentBarScale.X), currentBarScale.Y, 0f);
        }
        if (currentMaxCapacityBar is not null)
        {
            currentMaxCapacityBar.Transform.LocalScale = new Vector3(Bar(maxBarScale.X), maxBarScale.Y, 0f);
        }
        if (this.currentValue is not null)
        {
            this.currentValue.Value = currentValue;
        }
        if (availableUpdate is not null)
        {
            availableUpdate.Value = updateAvailabeValue;
        }
    }

    /// <summary>How near a lower-is-better value is to its best, 0–1 (0 for no usable value).</summary>
    private static float Share(float best, float value) => value > 0f && best > 0f ? Mathf.Clamp(best / value, 0f, 1f) : 0f;

    private static string PercentText(float share) => MathF.Round(share * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";

    /// <summary>A bar length from a ratio: limited to 0–1, and empty for a ratio that is no number (a zero limit).</summary>
    private static float Bar(float ratio) => float.IsNaN(ratio) ? 0f : Mathf.Clamp(ratio, 0f, 1f);

    private static string FloatText(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    private static string IntText(int value) => value.ToString(CultureInfo.InvariantCulture);
}
