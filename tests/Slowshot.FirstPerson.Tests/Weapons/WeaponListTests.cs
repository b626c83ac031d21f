/*
 * Tests check how the player's weapon list picks its first weapon, finds a weapon by its asset
 * record, and moves from one weapon to another. Switching takes time, so tests start it by key,
 * scroll wheel or method call and then run frames until IsSwitching clears, with a limit of 120
 * frames. FirstIndexList replaces the list's choice of first weapon and receives its values
 * through static properties, which must be set before the scene is built.
 */
using Slowshot.Engine;
using Slowshot.FirstPerson.Tests.Player;

namespace Slowshot.FirstPerson.Tests.Weapons;

public class WeaponListTests
{
    /// <summary>
    /// The middle row names weapon 1 but marks it as not carried, so the list falls back to index
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(1, true, 1)]
    [InlineData(1, false, 0)]
    [InlineData(3, true, 3)]
    public void Start_DrawsTheFirstWeaponWhenCarried_ElseIndexZero(int first, bool carried, int drawn)
    {
        // The list is created from its type while the scene is built, so there is no instance to
        // configure; the static value has to be waiting for it.
        FirstIndexList.Next = (first, carried);
        using var scene = new PlayerScene(options: new PlayerFactoryOptions { WeaponListType = typeof(FirstIndexList) });
        Assert.Equal(drawn, scene.Weapons.CurrentIndex);
        Assert.True(scene.Weapons.Current!.GameObject.ActiveSelf);
        Assert.Equal(WeaponState.Ready, scene.Weapons.Current.State);
        for (var i = 0; i < scene.Weapons.Weapons.Count; i++)
        {
            Assert.Equal(i, scene.Weapons.Weapons[i].Index);
            // Only the drawn weapon's object may be active; the rest of the list stays put away.
            Assert.Equal(i == drawn, scene.Weapons.Weapons[i].GameObject.ActiveSelf);
        }
        Assert.Same(scene.Weapons.Grenades[0], scene.Weapons.GrenadeWeapon);
        Assert.Equal(1, FirstIndexList.ReadyCalls);
    }

    /// <summary>
    /// In the first row records 1 sits at indices 1 and 3, and the lower wins. In the third nothing
    /// matches, so the backup, 3, is returned. In the last a null record matches the weapon at
    /// index 0 that has none, so the backup is not used.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 1, 0 }, 1, 1)]
    [InlineData(new[] { 0, 0, 2, 0, 0 }, 2, 2)]
    [InlineData(new[] { 0, 0, 0, 0, 0 }, 3, 3)]
    [InlineData(new[] { -1, 0, 0, 0, 0 }, -1, 0)]
    public void IndexOfRecord_FindsTheLowestMatch_ElseTheBackup(int[] recordIds, int wanted, int expected)
    {
        using var scene = new PlayerScene();
        // Plain objects are equal only to themselves, so a match means the very same record.
        // Record 0 is the filler for weapons that should not match.
        var records = new object[] { new(), new(), new(), new() };
        var list = scene.Weapons;
        for (var i = 0; i < list.Weapons.Count; i++)
        {
            list.Weapons[i].AssetRecord = recordIds[i] switch
            {
                -1 => null,
                0 => records[0],
                var id => records[id],
            };
        }
        var record = wanted < 0 ? null : records[wanted];
        Assert.Equal(expected, list.IndexOfRecord(record));
    }

    [Theory]
    [InlineData(KeyCode.Alpha2, PlayerFactory.PistolIndex)]
    [InlineData(KeyCode.Alpha3, WeaponList.KnifeIndex)]
    public void NumberKeys_LowerTheDrawnWeaponThenRaiseTheNext(KeyCode key, int index)
    {
        using var scene = new PlayerScene();
        var before = scene.Weapons.Current!;
        scene.Tap(key);
        Assert.True(scene.Weapons.IsSwitching);
        Assert.Equal(WeaponState.Lowering, before.State);
        // A weapon on its way down refuses to fire, even though it is still the one in view.
        Assert.False(before.TryFire());
        Assert.True(scene.Host.RunUntil(() => !scene.Weapons.IsSwitching, 120));
        Assert.Equal(index, scene.Weapons.CurrentIndex);
        Assert.False(before.GameObject.ActiveSelf);
        Assert.Equal(WeaponState.Holstered, before.State);
        Assert.Equal(WeaponState.Ready, scene.Weapons.Current!.State);
        scene.Tap(KeyCode.Alpha1);
        Assert.True(scene.Host.RunUntil(() => !scene.Weapons.IsSwitching, 120));
        // The first number key leads to whichever index FirstWeaponIndex holds, not to a fixed
        // slot.
        Assert.Equal(scene.Weapons.FirstWeaponIndex, scene.Weapons.CurrentIndex);
    }

    [Fact]
    public void AWeaponNotCarried_CannotBeDrawn_AndTheWheelSkipsIt()
    {
        using var scene = new PlayerScene();
        var list = scene.Weapons;
        list.Weapons[PlayerFactory.AssaultIndex].Carried = false;
        // A null result means that no switch was started.
        Assert.Null(list.StartSwitch(PlayerFactory.AssaultIndex));
        // One notch down ends on the knife and one notch up on the sniper, so the wheel never
        // stops at the weapon that is not carried.
        scene.Input.AddScroll(new System.Numerics.Vector2(0f, -1f));
        scene.Host.Step();
        Assert.True(scene.Host.RunUntil(() => !list.IsSwitching, 120));
        Assert.Equal(WeaponList.KnifeIndex, list.CurrentIndex);
        scene.Input.AddScroll(new System.Numerics.Vector2(0f, 1f));
        scene.Host.Step();
        Assert.True(scene.Host.RunUntil(() => !list.IsSwitching, 120));
        Assert.Equal(PlayerFactory.SniperIndex, list.CurrentIndex);
    }

    [Fact]
    public void SelectPrimaryWeapon_MarksTheFirstWeaponCarriedAndDrawsIt()
    {
        using var scene = new PlayerScene();
        var list = scene.Weapons;
        // Another weapon is drawn first, so that selecting the primary one needs a real switch.
        scene.Draw(PlayerFactory.PistolIndex);
        list.FirstWeaponIndex = PlayerFactory.AssaultIndex;
        // StartSwitch refuses a weapon that is not carried, so SelectPrimaryWeapon has to set the
        // mark before it switches.
        list.Weapons[PlayerFactory.AssaultIndex].Carried = false;
        list.SelectPrimaryWeapon();
        Assert.True(scene.Host.RunUntil(() => !list.IsSwitching, 120));
        Assert.True(list.Weapons[PlayerFactory.AssaultIndex].Carried);
        Assert.Equal(PlayerFactory.AssaultIndex, list.CurrentIndex);
    }

    [Fact]
    public void QuickThrow_TakesOneGrenadeWhateverIsDrawn()
    {
        using var scene = new PlayerScene();
        var grenades = scene.Weapons.GrenadeWeapon!;
        var before = grenades.Ammo;
        scene.Tap(KeyCode.G);
        Assert.Equal(before - 1, grenades.Ammo);
        Assert.NotNull(grenades.LastThrown);
        // The sniper stays in hand, so the throw went through without a switch to the grenades.
        Assert.Equal(PlayerFactory.SniperIndex, scene.Weapons.CurrentIndex);
    }

    /// <summary>Stands in for the game's armoury choice: picks the first weapon and its carried mark (tests of one class run one at a time).</summary>
    private sealed class FirstIndexList : WeaponList
    {
        /// <summary>
        /// Read when the list resolves its first weapon; a later change has no effect on a list
        /// that has already started.
        /// </summary>
        public static (int First, bool Carried) Next { get; set; }

        public static int ReadyCalls { get; private set; }

        protected override int ResolveFirstWeaponIndex()
        {
            // The counter is static and outlives a scene, so it is cleared here, before
            // OnWeaponsReady, to count for the current list alone.
            ReadyCalls = 0;
            Weapons[Next.First].Carried = Next.Carried;
            return Next.First;
        }

        protected override void OnWeaponsReady()
        {
            // The hook runs while the first weapon is still being raised, not after it is ready.
            Assert.True(IsSwitching);
            ReadyCalls++;
        }
    }
}
