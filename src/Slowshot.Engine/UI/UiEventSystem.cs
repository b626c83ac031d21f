/*
 * Feeds each frame's pointer input through a fixed set of PointerState slots: a raycast finds the
 * hit object, then hover, press, move and release run in that order. Handlers are found by walking
 * up from the hit object, and those chosen at press time stay in the slot, so a drag keeps its
 * first target wherever the pointer goes. Update does nothing unless this instance is the one
 * registered in the world's UiRegistry, a place taken in OnEnable and given up in OnDisable.
 * Cancel is the shared way out when input is interrupted: it closes open events without a click.
 */
using System.Numerics;

namespace Slowshot.Engine.UI;

/// <summary>
/// Turns the pointer into UI events each frame, before the game's other updates see the frame: hover
/// (mouse only), press, release and click, drag (past <see cref="DragThreshold"/> pixels, which cancels
/// the click unless the same object handles both), and the wheel. Fingers are used when any are down,
/// else the mouse, which is ignored while the cursor is locked for mouse look. One per world.
/// </summary>
public sealed class UiEventSystem : Component
{
    /// <summary>
    /// Slot 0 is the mouse; slots 1 and up are fingers.
    /// </summary>
    private const int MaxPointers = InputState.MaxTouches + 1;

    private readonly PointerState[] _pointers = new PointerState[MaxPointers];
    /// <summary>
    /// Slots matched to a touch this frame; a finger slot in use but unmarked has lost its finger.
    /// </summary>
    private readonly bool[] _seen = new bool[MaxPointers];
    /// <summary>
    /// Kind of input used last frame, so the other kind's pointers are cancelled once, at the
    /// switch.
    /// </summary>
    private bool _touchMode;

    public UiEventSystem()
    {
        for (var i = 0; i < MaxPointers; i++)
        {
            _pointers[i] = new PointerState();
        }
    }

    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The enabled event system of the running world.</summary>
    public static UiEventSystem? Current => World.HasCurrent ? UiRegistry.For(World.Current).EventSystem : null;

    /// <summary>True when the given pointer (mouse: <see cref="PointerEventData.MousePointerId"/>) is over a UI graphic now.</summary>
    public bool IsPointerOverUi(int pointerId = PointerEventData.MousePointerId)
    {
        for (var i = 0; i < MaxPointers; i++)
        {
            // A freed slot keeps its old PointerId, so the id counts only while InUse is set.
            if (_pointers[i].InUse && _pointers[i].Data.PointerId == pointerId)
            {
                return _pointers[i].Over is not null;
            }
        }
        return false;
    }

    /// <summary>True when any pointer in use is over a UI graphic now (the game then does not fire).</summary>
    public bool IsAnyPointerOverUi()
    {
        for (var i = 0; i < MaxPointers; i++)
        {
            if (_pointers[i].InUse && _pointers[i].Over is not null)
            {
                return true;
            }
        }
        return false;
    }

    protected override void OnEnable()
    {
        var registry = UiRegistry.For(GameObject.World);
        // A holder that is disabled or inactive does not block the place; this instance then takes
        // it over.
        if (registry.EventSystem is not null && registry.EventSystem != this && registry.EventSystem.IsActiveAndEnabled)
        {
            Log.Warning($"A second UI event system on '{Name}' is ignored; '{registry.EventSystem.Name}' handles the pointer.");
            return;
        }
        registry.EventSystem = this;
    }

    protected override void OnDisable()
    {
        // Sends the pending up, end-drag and exit events, so no control is left looking pressed or
        // hovered.
        for (var i = 0; i < MaxPointers; i++)
        {
            Cancel(_pointers[i]);
        }
        var registry = UiRegistry.For(GameObject.World);
        // An ignored second instance also gets here and must not unregister the working one.
        if (registry.EventSystem == this)
        {
            registry.EventSystem = null;
        }
    }

    protected override void Update()
    {
        var world = GameObject.World;
        if (UiRegistry.For(world).EventSystem != this)
        {
            return;
        }
        // Layouts are brought up to date before the raycasts below, so hits match this frame's
        // rectangles.
        UiRegistry.For(world).UpdateLayouts();
        var input = InputState.For(world);
        if (input.TouchCount > 0)
        {
            if (!_touchMode)
            {
                _touchMode = true;
                Cancel(_pointers[0]);
            }
            ProcessTouches(world, input);
        }
        else
        {
            if (_touchMode)
            {
                _touchMode = false;
                // Fingers that ended normally are no longer in use, so Cancel skips them.
                for (var i = 1; i < MaxPointers; i++)
                {
                    Cancel(_pointers[i]);
                }
            }
            ProcessMouse(world, input);
        }
    }

    private void ProcessMouse(World world, InputState input)
    {
        var ps = _pointers[0];
        if (world.Application.CursorLocked)
        {
            // Repeated calls while the cursor stays locked do nothing, because the first one
            // clears InUse.
            Cancel(ps);
            return;
        }
        ps.InUse = true;
        ps.Data.PointerId = PointerEventData.MousePointerId;
        var pos = input.MousePosition;
        var hit = UiRaycaster.Raycast(world, pos)?.GameObject;
        ps.Data.Delta = input.MouseDelta;
        ps.Data.Position = pos;
        // Position and delta are set before this because the handlers receive the same Data
        // object.
        UpdateHover(ps, hit);
        var left = (int)MouseButton.Left;
        if (input.GetMouseButtonDown(left))
        {
            Press(ps, hit, pos);
        }
        // The release frame also counts as a move, so a drag gets its last position before Release
        // ends it. Testing down, move and up in this order lets a press and release reported in
        // one frame still click.
        if (input.GetMouseButton(left) || input.GetMouseButtonUp(left))
        {
            Move(ps);
        }
        if (input.GetMouseButtonUp(left))
        {
            Release(world, ps, pos);
        }
        var wheel = input.MouseScrollDelta;
        if (wheel != Vector2.Zero && hit is not null)
        {
            // Data is shared by all events of this pointer, so the wheel value is set for this one
            // call and then cleared.
            ps.Data.ScrollDelta = wheel;
            Find<IScrollHandler>(hit)?.OnScroll(ps.Data);
            ps.Data.ScrollDelta = Vector2.Zero;
        }
    }

    private void ProcessTouches(World world, InputState input)
    {
        Array.Clear(_seen);
        for (var t = 0; t < input.TouchCount; t++)
        {
            var touch = input.GetTouch(t);
            // A new slot is given just for Began. A finger that was cancelled earlier, or first
            // appears in the middle of a touch, gets -1 and is ignored until it touches again.
            var index = PointerFor(touch.FingerId, touch.Phase == TouchPhase.Began);
            if (index < 0)
            {
                continue;
            }
            _seen[index] = true;
            var ps = _pointers[index];
            ps.Data.Position = touch.Position;
            ps.Data.Delta = touch.DeltaPosition;
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                {
                    var hit = UiRaycaster.Raycast(world, touch.Position)?.GameObject;
                    UpdateHover(ps, hit);
                    Press(ps, hit, touch.Position);
                    break;
                }
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    // Refreshes Over without UpdateHover, so a sliding finger sends no enter or
                    // exit events; Hovered stays what it was at the press.
                    ps.Over = UiRaycaster.Raycast(world, touch.Position)?.GameObject;
                    Move(ps);
                    break;
                case TouchPhase.Ended:
                    // Order matters: the last drag step, then up and click, then the hover exit,
                    // and the slot is freed last.
                    Move(ps);
                    Release(world, ps, touch.Position);
                    UpdateHover(ps, null);
                    ps.InUse = false;
                    break;
                default:
                    Cancel(ps);
                    break;
            }
        }
        // A finger that vanished without an end (focus lost) is cancelled.
        for (var i = 1; i < MaxPointers; i++)
        {
            if (_pointers[i].InUse && !_seen[i])
            {
                Cancel(_pointers[i]);
            }
        }
    }

    /// <summary>
    /// Returns the slot already held by the finger, else the lowest free one if allowed, else -1.
    /// With finger 7 in slot 1 and finger 9 in slot 2, lifting 7 frees slot 1 for the next finger
    /// while 9 stays in slot 2.
    /// </summary>
    private int PointerFor(int fingerId, bool allowNew)
    {
        var free = -1;
        for (var i = 1; i < MaxPointers; i++)
        {
            if (_pointers[i].InUse && _pointers[i].Data.PointerId == fingerId)
            {
                return i;
            }
            if (!_pointers[i].InUse && free < 0)
            {
                free = i;
            }
        }
        if (!allowNew || free < 0)
        {
            return -1;
        }
        var ps = _pointers[free];
        ps.Reset();
        ps.InUse = true;
        ps.Data.PointerId = fingerId;
        return free;
    }

    /// <summary>
    /// Over takes the raw hit, while Hovered takes the nearest ancestor with an enter handler.
    /// Moving between two children of one button therefore resolves to the same handler and sends
    /// nothing. A null hit ends the hover.
    /// </summary>
    private static void UpdateHover(PointerState ps, GameObject? hit)
    {
        ps.Over = hit;
        ps.Data.PointerEnter = hit;
        var handler = hit is null ? null : FindObject<IPointerEnterHandler>(hit);
        if (handler == ps.Hovered)
        {
            return;
        }
        if (ps.Hovered is not null && ps.Hovered.GetComponent<IPointerExitHandler>() is { } exit)
        {
            exit.OnPointerExit(ps.Data);
        }
        ps.Hovered = handler;
        // FindObject has just found this handler on the object, hence the null-forgiving operator.
        handler?.GetComponent<IPointerEnterHandler>()!.OnPointerEnter(ps.Data);
    }

    /// <summary>
    /// Fixes the press, click and drag targets for the whole gesture. A press on empty space leaves
    /// Pressed false, so Move and Release ignore it even if the pointer later slides onto the UI.
    /// </summary>
    private static void Press(PointerState ps, GameObject? hit, Vector2 pos)
    {
        ps.Data.PressPosition = pos;
        ps.Data.Dragging = false;
        ps.Pressed = false;
        if (hit is null)
        {
            return;
        }
        ps.Pressed = true;
        // Without a down handler the click handler's object stands in, so it still receives the up
        // event and is reported as PointerPress.
        ps.PressTarget = FindObject<IPointerDownHandler>(hit) ?? FindObject<IPointerClickHandler>(hit);
        ps.ClickTarget = FindObject<IPointerClickHandler>(hit);
        ps.DragTarget = FindObject<IDragHandler>(hit);
        ps.Data.PointerPress = ps.PressTarget;
        ps.PressTarget?.GetComponent<IPointerDownHandler>()?.OnPointerDown(ps.Data);
    }

    /// <summary>
    /// Sends drag events once the distance from the press point reaches the threshold: with 10, a
    /// move of 9 pixels does nothing, while 10 sends begin-drag and the first drag in the same
    /// call. After that a drag event goes out each frame, even if the pointer rests.
    /// </summary>
    private void Move(PointerState ps)
    {
        if (!ps.Pressed || ps.DragTarget is null)
        {
            return;
        }
        if (!ps.Data.Dragging)
        {
            if (Vector2.Distance(ps.Data.Position, ps.Data.PressPosition) < DragThreshold)
            {
                return;
            }
            ps.Data.Dragging = true;
            ps.DragTarget.GetComponent<IBeginDragHandler>()?.OnBeginDrag(ps.Data);
            if (ps.PressTarget is not null && ps.PressTarget != ps.DragTarget)
            {
                // The press turned into a drag of something else (a list under a button): no click.
                ps.PressTarget.GetComponent<IPointerUpHandler>()?.OnPointerUp(ps.Data);
                // The up event has just been sent; clearing the target keeps Release or Cancel
                // from sending it again.
                ps.PressTarget = null;
                ps.ClickTarget = null;
                ps.Data.PointerPress = null;
            }
        }
        if (ps.DragTarget is not null && !ps.DragTarget.IsDestroyed)
        {
            ps.DragTarget.GetComponent<IDragHandler>()?.OnDrag(ps.Data);
        }
    }

    private static void Release(World world, PointerState ps, Vector2 pos)
    {
        if (!ps.Pressed)
        {
            return;
        }
        ps.PressTarget?.GetComponent<IPointerUpHandler>()?.OnPointerUp(ps.Data);
        // Raycasts again after the up handler has run, so the click is judged on the UI as it
        // stands now.
        var hit = UiRaycaster.Raycast(world, pos)?.GameObject;
        var clickAtRelease = hit is null ? null : FindObject<IPointerClickHandler>(hit);
        // Compares handler objects, not raw hits: pressing a button's label and releasing on its
        // background still clicks.
        if (ps.ClickTarget is not null && clickAtRelease == ps.ClickTarget && ps.ClickTarget.ActiveInHierarchy)
        {
            ps.ClickTarget.GetComponent<IPointerClickHandler>()?.OnPointerClick(ps.Data);
        }
        if (ps.Data.Dragging && ps.DragTarget is not null)
        {
            ps.DragTarget.GetComponent<IEndDragHandler>()?.OnEndDrag(ps.Data);
        }
        // Cleared last, so the click and end-drag handlers still see PointerPress and Dragging.
        ps.EndPress();
    }

    /// <summary>
    /// Ends whatever the pointer had open with up, end-drag and exit, but no click. A free slot is
    /// left alone, so callers need not check first.
    /// </summary>
    private static void Cancel(PointerState ps)
    {
        if (!ps.InUse)
        {
            return;
        }
        if (ps.Pressed)
        {
            ps.PressTarget?.GetComponent<IPointerUpHandler>()?.OnPointerUp(ps.Data);
            if (ps.Data.Dragging)
            {
                ps.DragTarget?.GetComponent<IEndDragHandler>()?.OnEndDrag(ps.Data);
            }
        }
        if (ps.Hovered is not null && !ps.Hovered.IsDestroyed)
        {
            ps.Hovered.GetComponent<IPointerExitHandler>()?.OnPointerExit(ps.Data);
        }
        ps.Reset();
    }

    private static T? Find<T>(GameObject from)
        where T : class
    {
        var go = FindObject<T>(from);
        return go?.GetComponent<T>();
    }

    /// <summary>The object, from the hit up to the root, whose first enabled handler of the kind takes the event.</summary>
    private static GameObject? FindObject<T>(GameObject from)
        where T : class
    {
        for (var t = from.Transform; t is not null; t = t.Parent)
        {
            // A disabled handler does not stop the walk; the event passes on to an ancestor.
            if (t.GameObject.GetComponent<T>() is Component { IsActiveAndEnabled: true })
            {
                return t.GameObject;
            }
        }
        return null;
    }

    private sealed class PointerState
    {
        /// <summary>
        /// One object lives as long as the slot and is changed in place, so a handler that keeps it
        /// will see later values.
        /// </summary>
        public PointerEventData Data { get; } = new();

        public bool InUse { get; set; }

        public bool Pressed { get; set; }

        public GameObject? Over { get; set; }

        public GameObject? Hovered { get; set; }

        public GameObject? PressTarget { get; set; }

        public GameObject? ClickTarget { get; set; }

        public GameObject? DragTarget { get; set; }

        /// <summary>
        /// Leaves Over and Hovered alone, since a mouse goes on hovering after its button is
        /// released.
        /// </summary>
        public void EndPress()
        {
            Pressed = false;
            PressTarget = null;
            ClickTarget = null;
            DragTarget = null;
            Data.PointerPress = null;
            Data.Dragging = false;
        }

        public void Reset()
        {
            EndPress();
            InUse = false;
            Over = null;
            Hovered = null;
            Data.PointerEnter = null;
            Data.Delta = Vector2.Zero;
        }
    }
}
