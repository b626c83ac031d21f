using System.Collections;
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;

namespace Slowshot.Game.Mission;

/// <summary>
/// One kill notice: when activated it shows, stays a moment, then slides to its displacement and
/// fades away by itself; once hidden it is back at its start position, ready for the next kill.
/// </summary>
public sealed class KillEffect : Component
{
    public float staytime = 1f;
    public float fadeSpeed = 1f;
    public Vector3 displacementPosition;
    public CanvasGroup? canvasGroup;
    public RectTransform? thisRect;

    private WaitForSeconds? _stay;
    private float _stayFor = float.NaN;

    protected override void OnEnable()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        thisRect = GetComponent<RectTransform>();
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = 1f;
        }
        StartCoroutine(HideOutEffect());
    }

    protected override void OnDisable()
    {
        if (thisRect is not null)
        {
            // Back to the start at once: no slide is left running on a hidden notice.
            Tween.CancelAll(thisRect);
            thisRect.AnchoredPosition = Vector2.Zero;
        }
    }

    private IEnumerator HideOutEffect()
    {
        if (_stay is null || _stayFor != staytime)
        {
            _stayFor = staytime;
            _stay = new WaitForSeconds(staytime);
        }
        yield return _stay;
        if (thisRect is not null)
        {
            Tween.MoveAnchored(thisRect, new Vector2(displacementPosition.X, displacementPosition.Y), fadeSpeed);
        }
        var a = 1f;
        do
        {
            a -= Time.DeltaTime / fadeSpeed;
            if (canvasGroup is not null)
            {
                canvasGroup.Alpha = a;
            }
            yield return null;
        }
        while (a >= 0f);
        GameObject.SetActive(false);
    }
}
