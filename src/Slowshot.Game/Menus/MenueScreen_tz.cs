using System.Collections;
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Menus;

/// <summary>
/// One full-screen panel of the menu, tagged with its type. When it is shown its parts slide to their
/// shown places and the whole screen fades in on real time, so an advert that stops the game clock
/// does not hold the menu back; when it is hidden the parts go back to their resting places.
/// </summary>
public sealed class MenueScreen_tz : Component
{
    public MenueScreenType screenType;
    public CanvasGroup? canvasGroup;
    public RectTransform[] animatedComponents = Array.Empty<RectTransform>();
    public Vector2[] animatedPosition = Array.Empty<Vector2>();
    public Vector2[] defaultPosition = Array.Empty<Vector2>();
    public float animationSpeed = 0.25f;

    protected override void OnEnable()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        AnimateChildComponents(false);
    }

    protected override void OnDisable()
    {
        AnimateChildComponents(true);
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = 0f;
        }
    }

    /// <summary>Slides every part to its resting place (<paramref name="isDefault"/>) or its shown place, and fades in when showing.</summary>
    public void AnimateChildComponents(bool isDefault)
    {
        var count = Math.Min(animatedComponents.Length, isDefault ? defaultPosition.Length : animatedPosition.Length);
        for (var i = 0; i < count; i++)
        {
            var part = animatedComponents[i];
            if (part is null)
            {
                continue;
            }
            Tween.CancelAll(part);
            Tween.MoveAnchored(part, isDefault ? defaultPosition[i] : animatedPosition[i], animationSpeed).SetEase(Ease.OutQuad).UseUnscaledTime();
        }
        if (!isDefault && IsActiveAndEnabled)
        {
            StartCoroutine(SmoothFadeIn(animationSpeed));
        }
    }

    /// <summary>
    /// Fades the screen in over <paramref name="time"/> real seconds. The routine counts its own opacity,
    /// so it ends one frame after passing full opacity even though the group stops at 1.
    /// </summary>
    public IEnumerator SmoothFadeIn(float time)
    {
        var opacity = 0f;
        SetOpacity(opacity);
        while (true)
        {
            if (opacity <= 1f)
            {
                opacity += time > 0f ? Time.UnscaledDeltaTime / time : float.PositiveInfinity;
                SetOpacity(opacity);
                yield return null;
            }
            else
            {
                yield return null;
                yield break;
            }
        }
    }

    private void SetOpacity(float value)
    {
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = value;
        }
    }
}
