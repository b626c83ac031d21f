using Slowshot.Engine;

namespace Slowshot.Game.Menus;

/// <summary>
/// Keeps scene objects (the armoury's 3D showroom) shown exactly while its own object is shown, or, with
/// <see cref="hideInstead"/>, hidden exactly while it is shown (the balances while the options are up).
/// </summary>
public sealed class ShowWithScreen : Component
{
    public GameObject[] objects = Array.Empty<GameObject>();

    public bool hideInstead;

    protected override void OnEnable() => Show(!hideInstead);

    protected override void OnDisable() => Show(hideInstead);

    private void Show(bool shown)
    {
        foreach (var go in objects)
        {
            if (go is not null && !go.IsDestroyed)
            {
                go.SetActive(shown);
            }
        }
    }
}
