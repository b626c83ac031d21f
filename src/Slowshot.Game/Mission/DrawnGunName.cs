using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.FirstPerson;

namespace Slowshot.Game.Mission;

/// <summary>
/// Names the drawn weapon beside the ammunition: the armoury's name of the gun it stands for (the same
/// name the armoury, offers and rewards use), or the weapon's own name when it stands for none. A mode
/// that hands the player a weapon of another kind than the equipped gun (the cover mode's assault rifle
/// with a sniper rifle equipped) still draws it first for that gun, but shows it under its own name: the
/// label names what is in the hands.
/// </summary>
public sealed class DrawnGunName : Component
{
    public FirstPersonPlayer? player;
    public Text? text;

    private Weapon? _shown;

    /// <summary>The name a weapon is shown under.</summary>
    public static string NameOf(Weapon weapon) =>
        weapon is PlayerGun { weaponAssetFile: { } gun } && (weapon.Index < 0 || weapon.Index == PlayerWeaponList.SlotOf(gun)) ? gun.DisplayName : weapon.Name;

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
