using Slowshot.Engine;

namespace Slowshot.Game.Menus;

/// <summary>Keeps scene objects (the armoury's 3D showroom) shown exactly while its own object is shown.</summary>
public sealed class ShowWithScreen : Component
{
    public GameObject[] objects = Array.Empty<GameObject>();

    protected override void OnEnable() => Show(true);

    protected override void OnDisable() => Show(false);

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
