using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.FirstPerson;

namespace Slowshot.Game.Mission;

/// <summary>
/// Names the drawn weapon beside the ammunition: the armoury's name of the gun it stands for (the same
/// name the armoury, offers and rewards use), or the weapon's own name when it stands for none.
/// </summary>
public sealed class DrawnGunName : Component
{
    public FirstPersonPlayer? player;
    public Text? text;

    private Weapon? _shown;

    /// <summary>The name a weapon is shown under.</summary>
    public static string NameOf(Weapon weapon) => weapon is PlayerGun { weaponAssetFile: { } gun } ? gun.DisplayName : weapon.Name;

    protected override void LateUpdate()
    {
        var current = player?.Weapons?.Current;
        if (current == _shown || text is null)
        {
            return;
        }
        _shown = current;
        text.Value = current is null ? string.Empty : NameOf(current);
    }
}
