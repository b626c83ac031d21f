using System.Globalization;
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Menus;

/// <summary>
/// One level of a level strip. Each time its screen opens it shows whether the level is won, open or
/// locked; the open level to play next grows a little, carries the marker and is scrolled into place.
/// A locked level ignores touches; a click on any other records the level for the mission.
/// </summary>
public sealed class LevelSelectionBtn : Component
{
    public const float OpenScale = 1.1f;
    public const float GrowSeconds = 0.25f;

    public MenueSelectionStats? menuStats;
    public LevelDataFile? levelDataFile;
    public Image? ImageComponent;
    public Sprite? levelCompleteSprite;
    public Sprite? levelLockedSprite;
    public Sprite? levelUnlockedSprite;
    public Text? leveNo;
    public GameObject? selectorPng;

    private Button? _registeredOn;

    protected override void OnEnable()
    {
        ImageComponent = GetComponent<Image>();
        var button = GetComponent<Button>();
        if (button is not null && button != _registeredOn)
        {
            button.OnClick.AddListener(LevelSelected);
            _registeredOn = button;
        }
        if (levelDataFile is null || ImageComponent is null)
        {
            return;
        }
        if (levelDataFile.HasAlreadyPlayed())
        {
            ImageComponent.Sprite = levelCompleteSprite;
            ImageComponent.RaycastTarget = true;
        }
        else if (levelDataFile.IsUnlocked())
        {
            ImageComponent.Sprite = levelUnlockedSprite;
            ImageComponent.RaycastTarget = true;
            var rect = GetComponent<RectTransform>();
            if (rect is not null)
            {
                Tween.CancelAll(rect);
                Tween.Scale(rect, new Vector3(OpenScale, OpenScale, 1f), GrowSeconds).UseUnscaledTime();
                GameObject.GetComponentInParent<CampaignLevelSelection>()?.SnapTo(rect);
                PlaceMarker(rect);
            }
        }
        else
        {
            ImageComponent.Sprite = levelLockedSprite;
            ImageComponent.RaycastTarget = false;
        }
    }

    /// <summary>Names the button after its level and writes the number on it (done when the strip is built).</summary>
    public void ShowLevelNumber()
    {
        if (levelDataFile is null)
        {
            return;
        }
        var number = levelDataFile.levelNo.ToString(CultureInfo.InvariantCulture);
        GameObject.Name = "Level-" + number;
        if (leveNo is not null)
        {
            leveNo.Value = number;
        }
    }

    /// <summary>Records this button's level as the one to play.</summary>
    public void LevelSelected()
    {
        if (menuStats is not null)
        {
            menuStats.selectedLevel = levelDataFile;
        }
    }

    private void PlaceMarker(RectTransform rect)
    {
        if (selectorPng is null)
        {
            return;
        }
        selectorPng.SetActive(true);
        // The marker rides on the button it marks, so it scrolls and grows with it.
        selectorPng.Transform.SetParent(rect.Transform, false);
        var marker = selectorPng.GetComponent<RectTransform>();
        if (marker is not null)
        {
            marker.SetAnchors(new Vector2(0.5f, 0.5f));
            marker.AnchoredPosition = Vector2.Zero;
        }
    }
}
