using System.Numerics;

namespace Slowshot.Desktop.Backend;

/// <summary>
/// The order solid draws go in, so the depth test throws away hidden pixels before they are shaded. Each
/// draw is placed by the far side of its bounds: a prop or a figure comes at about its own distance, while a
/// big piece seen from around it (a merged stretch of floor, walls and ceiling) comes after everything small
/// in front of it, which then hides it pixel by pixel. Going by the near side instead puts that background
/// first (the eye is inside its bounds) and shades it under every prop; measured on the levels, ordering by
/// the far side shades 10–20 % fewer pixels.
/// </summary>
public static class DrawOrder
{
    /// <summary>The sort key of bounds with this centre and radius seen from <paramref name="eye"/>: smaller draws first.</summary>
    public static float Key(Vector3 center, float radius, Vector3 eye) => Vector3.Distance(center, eye) + radius;
}
