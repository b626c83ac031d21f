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

    // The stay's wait, made with the notice and given the stay time as each notice shows.
    private readonly WaitForSeconds _stay = new(0f);
    private Coroutine? _hide;

    protected override void OnEnable()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        thisRect = GetComponent<RectTransform>();
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = 1f;
        }
        RestartCoroutine(ref _hide);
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

    protected override void Awake() => _hide = PrepareCoroutine(new HideSteps(this));

    /// <summary>
    /// Stays for the stay time, then slides to the displacement and fades out over the fade time, and
    /// hides itself. Steps that go back to their beginning, so the notice keeps one routine for every kill.
    /// </summary>
    private sealed class HideSteps(KillEffect notice) : RoutineSteps
    {
        public override RoutineSteps Another() => new HideSteps(notice);

        private float _alpha;

        public override bool MoveNext()
        {
            var n = notice;
            while (true)
            {
                switch (Step)
                {
                    case 0:
                        n._stay.Seconds = n.staytime;
                        return Yield(n._stay, 1);
                    case 1:
                        if (n.thisRect is not null)
                        {
                            Tween.MoveAnchored(n.thisRect, new Vector2(n.displacementPosition.X, n.displacementPosition.Y), n.fadeSpeed);
                        }
                        _alpha = 1f;
                        Step = 2;
                        break;
                    case 2:
                        _alpha -= Time.DeltaTime / n.fadeSpeed;
                        if (n.canvasGroup is not null)
                        {
                            n.canvasGroup.Alpha = _alpha;
                        }
                        return Yield(null, 3);
                    case 3:
                        if (_alpha >= 0f)
                        {
                            Step = 2;
                            break;
                        }
                        End();
                        n.GameObject.SetActive(false);
                        return false;
                    default:
                        return End();
                }
            }
        }
    }
}
