using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;

namespace Slowshot.Game.Menus;

/// <summary>
/// The armoury's showroom camera: it keeps looking at the model and orbits it, slowly on its own and
/// faster in the direction of a one-finger swipe. On the desktop a drag with the left mouse button
/// that starts off the menu's buttons counts as that finger.
/// </summary>
public sealed class RotateCamers : Component
{
    /// <summary>Current orbit speed, degrees per frame.</summary>
    public float x;
    public float y;
    public float cameraRotateSpeed = 5f;
    public Transform? VehicleModels;
    public Camera? weaponCamera;
    public bool flag = true;

    private bool _mouseDragging;

    protected override void OnEnable() => ResetRotation();

    public void ResetRotation() => Transform.EulerAngles = new Vector3(0f, 90f, 0f);

    protected override void Update()
    {
        if (VehicleModels is null)
        {
            return;
        }
        Transform.LookAt(VehicleModels);
        ReadFinger(out var fingers, out var moving, out var deltaX);
        var blend = Time.DeltaTime * 3f;
        if (fingers == 1)
        {
            if (moving)
            {
                x = Mathf.Lerp(x, Mathf.Clamp(deltaX, -2f, 2f) * cameraRotateSpeed * 2f, blend);
            }
        }
        else
        {
            x = Mathf.Lerp(x, cameraRotateSpeed / 3f, blend);
        }
        Transform.RotateAround(VehicleModels.Position, Vector3.UnitY, x);
    }

    private void ReadFinger(out int fingers, out bool moving, out float deltaX)
    {
        fingers = Input.TouchCount;
        if (fingers > 0)
        {
            _mouseDragging = false;
            var touch = Input.GetTouch(0);
            moving = fingers == 1 && touch.Phase == TouchPhase.Moved;
            deltaX = touch.DeltaPosition.X;
            return;
        }
        if (Input.GetMouseButtonDown(0))
        {
            _mouseDragging = UiEventSystem.Current is not { } events || !events.IsPointerOverUi();
        }
        if (!Input.GetMouseButton(0))
        {
            _mouseDragging = false;
        }
        fingers = _mouseDragging ? 1 : 0;
        deltaX = Input.MouseDelta.X;
        moving = _mouseDragging && deltaX != 0f;
    }
}
