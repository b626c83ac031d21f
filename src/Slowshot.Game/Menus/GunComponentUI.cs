using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Menus;

/// <summary>One gun button of the armoury's list: locked or owned picture, and a grow when it is the chosen gun.</summary>
public sealed class GunComponentUI : Component
{
    public const float SelectedFactor = 1.2f;
    public const float ScaleSeconds = 0.1f;

    public CustomGunsDetail? gunFile;
    public Text? gunNameTxt;
    public Text? requiredChapter;
    public Sprite? lockedImage;
    public Sprite? unlockedImage;
    public UiGradient? gradientComponent;
    public RectTransform? thisRectTransform;
    public float defaultScale = 0.7f;
    public (Color Top, Color Bottom) selectionColor;
    public (Color Top, Color Bottom) deselectionColor;
    public GunsSelectionController? gunSelectionController;

    private Button? _registeredOn;

    protected override void Awake() => UpdateLockStatus();

    protected override void OnEnable()
    {
        gunSelectionController = GameObject.GetComponentInParent<GunsSelectionController>();
        var button = GetComponent<Button>();
        if (button is not null && button != _registeredOn)
        {
            button.OnClick.AddListener(OnButtonDown);
            _registeredOn = button;
        }
    }

    /// <summary>Shows the owned picture for a gun the player has, the locked one otherwise.</summary>
    public void UpdateLockStatus()
    {
        var image = GetComponent<Image>();
        if (image is not null && gunFile is not null)
        {
            image.Sprite = gunFile.HasGun() ? unlockedImage : lockedImage;
        }
    }

    public void OnButtonDown() => gunSelectionController?.GunSelected(this);

    /// <summary>Grows the button when its gun is the one shown, shrinks it back otherwise.</summary>
    public void OnSelected(bool isSelected)
    {
        var rect = thisRectTransform ?? GetComponent<RectTransform>();
        if (rect is null)
        {
            return;
        }
        var f = isSelected ? SelectedFactor : 1f;
        Tween.CancelAll(rect);
        Tween.Scale(rect, new Vector3(f * defaultScale, f * defaultScale, f * rect.Transform.LocalScale.Z), ScaleSeconds).UseUnscaledTime();
    }

    public WeaponName GetWeaponName() => gunFile?.weaponName ?? default;

    /// <summary>Labels and names the button after its gun and caches its parts, as the armoury's builder does.</summary>
    public void NameAfterGun()
    {
        gradientComponent = GetComponent<UiGradient>();
        thisRectTransform = GetComponent<RectTransform>();
        if (gunFile is null)
        {
            return;
        }
        if (gunNameTxt is not null)
        {
            gunNameTxt.Value = gunFile.DisplayName;
        }
        GameObject.Name = gunFile.GunStem + "-Btn";
    }
}
