/*
 * Builds a gun's showroom model from cubes, cylinders and spheres, choosing the shape from the
 * weapon's name and the sniper parts from its type. Build asks FamilyOf for the shape and Finish
 * for two colours, creates the materials, adds the family's parts and then a scope or a plain
 * sight. Finish calls FamilyOf as well, so a change to the family table alters both shape and
 * colour. Nothing is cached: each call makes a new object and new materials under the given
 * parent.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Content.Scenes.Menus;

/// <summary>
/// The armoury's gun models, built from primitives: a family shape per gun (rifle, carbine, bullpup,
/// sniper with scope, compact, pistol) and a finish per variant. Every model lies along +z, about 1.6 m
/// long for a rifle, centred on its object.
/// </summary>
internal static class GunModels
{
    /// <summary>
    /// Sniper is not a family here. It is a separate flag that adds to whichever family the name
    /// selects, so a bullpup or a Kalashnikov can carry a scope too.
    /// </summary>
    private enum Family
    {
        Rifle,
        Kalashnikov,
        Bullpup,
        Compact,
        Pistol,
    }

    /// <summary>
    /// Returns the root of the new model, parented to the given transform. The caller decides
    /// whether it is visible.
    /// </summary>
    public static GameObject Build(CustomGunsDetail gun, Transform parent)
    {
        var name = EnumText.Of(gun.weaponName);
        var family = FamilyOf(gun.weaponName);
        var (body, accent) = Finish(gun.weaponName);
        var steel = new Material(name + " Steel", new Color(0.16f, 0.17f, 0.19f));
        var bodyMat = new Material(name + " Body", body);
        var accentMat = new Material(name + " Accent", accent);
        var lens = new Material(name + " Lens", new Color(0.3f, 0.75f, 1f), MaterialLook.Glow);
        var b = new ModelBuilder(name + " Model", parent);
        // Taken from the weapon type, not the name. It lengthens the barrel in three of the
        // families and picks the scope over the plain sight.
        var sniper = gun.weaponType == WeaponType.Sniper;
        // Turns a cylinder from upright to lying along z, the direction of the barrel. A
        // cylinder's y scale is then half its length along z: the scope, centred at 0.05 with
        // scale 0.24, ends at 0.29, just where its lens is placed.
        var cylinder = new Vector3(90f, 0f, 0f);

        switch (family)
        {
            case Family.Pistol:
                // The muzzle is centred at 0.37 because the slide ends at 0.36, so it pokes out
                // slightly at the front.
                b.Part("Slide", PrimitiveMesh.Cube, new Vector3(0f, 0.1f, 0.05f), new Vector3(0.09f, 0.11f, 0.62f), steel)
                    .Part("Frame", PrimitiveMesh.Cube, new Vector3(0f, 0.01f, 0.03f), new Vector3(0.085f, 0.07f, 0.5f), bodyMat)
                    .Part("Grip", PrimitiveMesh.Cube, new Vector3(0f, -0.18f, -0.18f), new Vector3(0.08f, 0.36f, 0.15f), accentMat, new Vector3(-12f, 0f, 0f))
                    .Part("Muzzle", PrimitiveMesh.Cylinder, new Vector3(0f, 0.1f, 0.37f), new Vector3(0.04f, 0.02f, 0.04f), steel, cylinder)
                    .Part("Guard", PrimitiveMesh.Cube, new Vector3(0f, -0.07f, 0.02f), new Vector3(0.03f, 0.03f, 0.16f), steel);
                // The parts are laid out small and the whole pistol is enlarged, so the 0.62 slide
                // becomes about 0.99 long and fills more of the stand. Positions inside this case
                // are in the unscaled size.
                b.Root.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1.6f);
                // Leaves before the sight code below, so a pistol gets neither sight nor scope,
                // whatever its weapon type.
                return b.Root;
            case Family.Bullpup:
                // The magazine at z -0.35 lies behind the grip at 0.08, the layout that sets this
                // family apart from the others, where the magazine is in front.
                b.Part("Body", PrimitiveMesh.Cube, new Vector3(0f, 0f, -0.15f), new Vector3(0.13f, 0.2f, 0.95f), bodyMat)
                    .Part("Handle", PrimitiveMesh.Cube, new Vector3(0f, 0.16f, 0.05f), new Vector3(0.05f, 0.06f, 0.45f), accentMat)
                    .Part("Magazine", PrimitiveMesh.Cube, new Vector3(0f, -0.2f, -0.35f), new Vector3(0.08f, 0.26f, 0.12f), steel, new Vector3(8f, 0f, 0f))
                    .Part("Grip", PrimitiveMesh.Cube, new Vector3(0f, -0.16f, 0.08f), new Vector3(0.07f, 0.22f, 0.1f), accentMat, new Vector3(-15f, 0f, 0f))
                    .Part("Barrel", PrimitiveMesh.Cylinder, new Vector3(0f, 0.02f, 0.55f), new Vector3(0.035f, sniper ? 0.38f : 0.22f, 0.035f), steel, cylinder);
                break;
            case Family.Kalashnikov:
                // Wood-like accent parts go on the handguard, stock and grip, while the receiver
                // is steel and the body colour is left to the magazine.
                b.Part("Receiver", PrimitiveMesh.Cube, new Vector3(0f, 0f, 0f), new Vector3(0.11f, 0.15f, 0.6f), steel)
                    .Part("Handguard", PrimitiveMesh.Cube, new Vector3(0f, 0f, 0.45f), new Vector3(0.1f, 0.11f, 0.32f), accentMat)
                    .Part("Stock", PrimitiveMesh.Cube, new Vector3(0f, -0.05f, -0.55f), new Vector3(0.09f, 0.16f, 0.5f), accentMat, new Vector3(-6f, 0f, 0f))
                    .Part("Magazine", PrimitiveMesh.Cube, new Vector3(0f, -0.24f, 0.12f), new Vector3(0.07f, 0.34f, 0.12f), bodyMat, new Vector3(-22f, 0f, 0f))
                    .Part("Grip", PrimitiveMesh.Cube, new Vector3(0f, -0.15f, -0.18f), new Vector3(0.07f, 0.2f, 0.09f), accentMat, new Vector3(-15f, 0f, 0f))
                    .Part("Barrel", PrimitiveMesh.Cylinder, new Vector3(0f, 0.02f, 0.82f), new Vector3(0.03f, sniper ? 0.4f : 0.26f, 0.03f), steel, cylinder)
                    .Part("Gas Tube", PrimitiveMesh.Cylinder, new Vector3(0f, 0.08f, 0.5f), new Vector3(0.03f, 0.2f, 0.03f), steel, cylinder);
                break;
            case Family.Compact:
                // The barrel has one fixed length here. A sniper of this family would differ by
                // its scope and bipod alone.
                b.Part("Receiver", PrimitiveMesh.Cube, new Vector3(0f, 0f, 0f), new Vector3(0.12f, 0.22f, 0.55f), bodyMat)
                    .Part("Stock", PrimitiveMesh.Cube, new Vector3(0f, 0.02f, -0.45f), new Vector3(0.05f, 0.1f, 0.4f), steel)
                    .Part("Magazine", PrimitiveMesh.Cube, new Vector3(0f, -0.28f, 0.05f), new Vector3(0.07f, 0.36f, 0.1f), steel)
                    .Part("Grip", PrimitiveMesh.Cube, new Vector3(0f, -0.2f, -0.16f), new Vector3(0.07f, 0.22f, 0.09f), accentMat, new Vector3(-12f, 0f, 0f))
                    .Part("Barrel", PrimitiveMesh.Cylinder, new Vector3(0f, 0.05f, 0.42f), new Vector3(0.05f, 0.16f, 0.05f), steel, cylinder);
                break;
            default:
                // Also serves any family without a case of its own. For a sniper the barrel keeps
                // its centre at 0.85 and grows both ways, from 0.6 to 1.1 into 0.43 to 1.27; the
                // extra length at the back is hidden in the handguard.
                b.Part("Receiver", PrimitiveMesh.Cube, new Vector3(0f, 0f, 0f), new Vector3(0.12f, 0.17f, 0.62f), bodyMat)
                    .Part("Handguard", PrimitiveMesh.Cube, new Vector3(0f, 0.01f, 0.48f), new Vector3(0.11f, 0.13f, 0.36f), accentMat)
                    .Part("Stock", PrimitiveMesh.Cube, new Vector3(0f, -0.03f, -0.58f), new Vector3(0.09f, 0.18f, 0.48f), accentMat)
                    .Part("Magazine", PrimitiveMesh.Cube, new Vector3(0f, -0.24f, 0.1f), new Vector3(0.07f, 0.3f, 0.12f), steel, new Vector3(-10f, 0f, 0f))
                    .Part("Grip", PrimitiveMesh.Cube, new Vector3(0f, -0.17f, -0.2f), new Vector3(0.07f, 0.22f, 0.09f), steel, new Vector3(-15f, 0f, 0f))
                    .Part("Barrel", PrimitiveMesh.Cylinder, new Vector3(0f, 0.03f, 0.85f), new Vector3(0.03f, sniper ? 0.42f : 0.25f, 0.03f), steel, cylinder)
                    .Part("Carry Rail", PrimitiveMesh.Cube, new Vector3(0f, 0.1f, 0.05f), new Vector3(0.04f, 0.03f, 0.5f), steel);
                break;
        }
        if (sniper)
        {
            // Shared by all the families that reach this point, so the heights have to suit each
            // receiver. The mount spans y 0.1 to 0.16 and bridges the gap between the gun's top
            // and the scope.
            b.Part("Scope", PrimitiveMesh.Cylinder, new Vector3(0f, 0.2f, 0.05f), new Vector3(0.07f, 0.24f, 0.07f), steel, cylinder)
                .Part("Scope Lens", PrimitiveMesh.Cylinder, new Vector3(0f, 0.2f, 0.29f), new Vector3(0.075f, 0.005f, 0.075f), lens, cylinder)
                .Part("Scope Mount", PrimitiveMesh.Cube, new Vector3(0f, 0.13f, 0.05f), new Vector3(0.04f, 0.06f, 0.12f), steel)
                .Part("Bipod", PrimitiveMesh.Cube, new Vector3(0f, -0.12f, 0.75f), new Vector3(0.02f, 0.2f, 0.02f), steel, new Vector3(25f, 0f, 0f));
        }
        else
        {
            // The dot is centred at z 0.07, just beyond the sight's end at 0.06, so it is not
            // buried inside the block. Its glowing material is created here because the sniper
            // branch has no use for it.
            b.Part("Sight", PrimitiveMesh.Cube, new Vector3(0f, 0.14f, 0f), new Vector3(0.05f, 0.06f, 0.12f), steel)
                .Part("Sight Dot", PrimitiveMesh.Sphere, new Vector3(0f, 0.15f, 0.07f), new Vector3(0.025f, 0.025f, 0.01f), new Material(name + " Dot", new Color(1f, 0.2f, 0.15f), MaterialLook.Glow));
        }
        return b.Root;
    }

    /// <summary>
    /// Names not listed become a plain rifle, so a new weapon gets a model without an entry here;
    /// add one when it needs another shape. The colours follow from the same answer.
    /// </summary>
    private static Family FamilyOf(WeaponName name) => name switch
    {
        WeaponName.M1911 => Family.Pistol,
        WeaponName.AK47 or WeaponName.AK47_2 => Family.Kalashnikov,
        WeaponName.AUGA3 or WeaponName.AUGA3_2 or WeaponName.AUGA3_3 or WeaponName.FamasF1 or WeaponName.FamasF2 or WeaponName.FamasF3 => Family.Bullpup,
        WeaponName.KrissVector_1 or WeaponName.KrissVector_2 => Family.Compact,
        _ => Family.Rifle,
    };

    /// <summary>The body and accent colours: each variant of a family gets its own finish.</summary>
    private static (Color Body, Color Accent) Finish(WeaponName name)
    {
        var text = EnumText.Of(name);
        // Reads the variant from the last character of the name's text: an ending of 2 or 3 gives
        // that number and anything else gives 1. A text of FamasF2 gives 2, and one ending in 7
        // gives 1. Changing how EnumText writes the names would therefore change the colours.
        var variant = text.EndsWith('2') ? 2 : text.EndsWith('3') ? 3 : 1;
        // Arms are tried from top to bottom, so the family-specific ones must stay above the
        // general ones. A Kalashnikov of variant 2 stops at the second arm and does not reach the
        // sand colours of (_, 2); a pistol has one finish for every variant.
        return (FamilyOf(name), variant) switch
        {
            (Family.Kalashnikov, 1) => (new Color(0.2f, 0.2f, 0.22f), new Color(0.55f, 0.32f, 0.15f)),
            (Family.Kalashnikov, _) => (new Color(0.18f, 0.19f, 0.2f), new Color(0.25f, 0.27f, 0.22f)),
            (Family.Pistol, _) => (new Color(0.5f, 0.52f, 0.55f), new Color(0.35f, 0.22f, 0.12f)),
            (_, 1) => (new Color(0.24f, 0.26f, 0.28f), new Color(0.18f, 0.19f, 0.2f)),
            (_, 2) => (new Color(0.62f, 0.52f, 0.36f), new Color(0.45f, 0.38f, 0.26f)),
            _ => (new Color(0.3f, 0.38f, 0.24f), new Color(0.22f, 0.28f, 0.18f)),
        };
    }
}
