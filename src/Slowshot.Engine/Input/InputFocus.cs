namespace Slowshot.Engine;

/// <summary>What a claim on the pointer and the keys is for.</summary>
public enum FocusKind
{
    /// <summary>The game itself: the cursor locked for mouse look, the keys and buttons to the player.</summary>
    Play = 0,

    /// <summary>Something on top of play (the pause panel, an end panel, an advert): the cursor free to click it.</summary>
    Overlay = 1,

    /// <summary>
    /// A kill replay's bullet in flight: on top of play, under any overlay. The player only watches, so
    /// the keys are the replay's alone (its skip) and the cursor stays locked while play is held beneath.
    /// </summary>
    Replay = 2,
}

/// <summary>
/// One owner's claim on the pointer and the keys. Made once by its owner, taken with <see cref="Take"/>
/// and let go with <see cref="Release"/>; a claim made for a component is let go when it is destroyed.
/// </summary>
public sealed class FocusClaim
{
    private readonly InputFocus _focus;

    internal FocusClaim(InputFocus focus, string owner, FocusKind kind, Component? component)
    {
        _focus = focus;
        Owner = owner;
        Kind = kind;
        Component = component;
    }

    /// <summary>Who claims the pointer, for logs and diagnostics.</summary>
    public string Owner { get; }

    public FocusKind Kind { get; }

    public Component? Component { get; }

    public bool IsHeld { get; internal set; }

    internal long Stamp { get; set; }

    /// <summary>Takes the claim; one already held keeps its place.</summary>
    public void Take() => _focus.Take(this);

    public void Release() => _focus.Drop(this);

    /// <summary>Takes the claim when <paramref name="wanted"/>, lets it go otherwise.</summary>
    public void Hold(bool wanted)
    {
        if (wanted)
        {
            Take();
        }
        else
        {
            Release();
        }
    }

    /// <summary>True when this claim is on top now and was at the frame's start: this frame's presses are its own.</summary>
    public bool HasInput => _focus.HasInput(this);
}

/// <summary>
/// The one arbiter of the pointer and the keys of a world, and the only writer of the cursor lock.
/// The newest overlay claim is on top; with none, the newest replay claim; with neither, the newest
/// play claim; with none at all, nobody (a menu: the cursor is free). The cursor is locked while a
/// play claim is on top, or a replay over a held play claim, and every play claim held then has the
/// input (play is one owner, whoever asked for it). A press belongs to what was on top when the frame
/// began and still is, so the click that closes an advert never also fires the gun, and the key that
/// opens a panel is not also read by it. Every reader of the player's keys and pointer asks
/// <see cref="PlayHasInput"/> and nothing else.
/// </summary>
public sealed class InputFocus
{
    private readonly World _world;
    private readonly List<FocusClaim> _held = new();
    private int _made;
    private FocusClaim? _top;
    private readonly InputBindings _bindings;
    private FocusClaim? _topAtFrameStart;
    private long _nextStamp;
    private bool _playWaitsForRelease;

    private InputFocus(World world)
    {
        _world = world;
        // The bindings latch this frame's input before the frame starts here.
        _bindings = InputBindings.For(world);
        world.BeforeUpdate += BeginFrame;
    }

    /// <summary>The arbiter of a world.</summary>
    public static InputFocus For(World world) => WorldSlot<InputFocus>.Get(world, static w => new InputFocus(w));

    /// <summary>The claim on top (see the class summary), or null.</summary>
    public FocusClaim? Top => _top;

    /// <summary>The claim that was on top when this frame began, or null: this frame's presses were made for it.</summary>
    public FocusClaim? TopAtFrameStart => _topAtFrameStart;

    /// <summary>True while a play claim is on top: the player has the pointer and the keys.</summary>
    public bool PlayHasPointer => _top is { Kind: FocusKind.Play };

    /// <summary>True while an overlay claim is held.</summary>
    public bool OverlayShown => _top is { Kind: FocusKind.Overlay };

    /// <summary>
    /// The one question every reader of the player's keys and pointer asks (fire, aim, move, look, the
    /// weapon keys, the medkit, a tap on the world): true when nothing lies on top of play now or lay
    /// there when the frame began. A scene nobody has claimed the pointer in (a test range, a pilot's
    /// world) is play. Back from an overlay, play's input returns only once the fire and aim buttons are
    /// let go, so the click that closed a panel is not a shot, a scope or a step.
    /// </summary>
    public bool PlayHasInput => !_playWaitsForRelease && IsPlay(_top) && IsPlay(_topAtFrameStart);

    /// <summary>
    /// True when no overlay lies on top now or lay there when the frame began: the game's own keys (the
    /// pause) count, whether play or a kill replay is on top.
    /// </summary>
    public bool GameHasKeys => _top is not { Kind: FocusKind.Overlay } && _topAtFrameStart is not { Kind: FocusKind.Overlay };

    /// <summary>The claims held right now (diagnostics and tests).</summary>
    public IReadOnlyList<FocusClaim> Claims => _held;

    public FocusClaim CreateClaim(Component component, FocusKind kind) =>
        CreateClaim(component.GetType().Name + " on '" + component.Name + "'", kind, component);

    public FocusClaim CreateClaim(string owner, FocusKind kind, Component? component = null)
    {
        // Room for every claim made, so taking one in play makes nothing.
        _held.EnsureCapacity(++_made);
        return new(this, owner, kind, component);
    }

    // Play claims share: the mission's controls and the player's view both ask for play, and either
    // has the input while play is on top. An overlay has it only while it is the one on top.
    internal bool HasInput(FocusClaim claim) =>
        claim.IsHeld && (claim.Kind == FocusKind.Play
            ? _top is { Kind: FocusKind.Play } && _topAtFrameStart is { Kind: FocusKind.Play }
            : ReferenceEquals(_top, claim) && ReferenceEquals(_topAtFrameStart, claim));

    private static bool IsPlay(FocusClaim? top) => top is null or { Kind: FocusKind.Play };

    internal void Take(FocusClaim claim)
    {
        if (claim.IsHeld)
        {
            return;
        }
        claim.IsHeld = true;
        claim.Stamp = ++_nextStamp;
        _held.Add(claim);
        Refresh();
    }

    internal void Drop(FocusClaim claim)
    {
        if (!claim.IsHeld)
        {
            return;
        }
        claim.IsHeld = false;
        _held.RemoveFirst(claim);
        Refresh();
    }

    private void BeginFrame()
    {
        for (var i = _held.Count - 1; i >= 0; i--)
        {
            if (_held[i].Component is { IsDestroyed: true })
            {
                _held[i].IsHeld = false;
                _held.RemoveAt(i);
            }
        }
        Refresh();
        _topAtFrameStart = _top;
        if (_top is { Kind: FocusKind.Overlay })
        {
            // The pointer was free for clicking: a button held from that is no shot or scope. (A
            // replay watched with the scope held leaves the scope held on purpose.)
            _playWaitsForRelease = true;
        }
        else if (_playWaitsForRelease)
        {
            _playWaitsForRelease = _bindings.IsHeld(GameAction.Fire) || _bindings.IsHeld(GameAction.Scope);
        }
    }

    private void Refresh()
    {
        FocusClaim? overlay = null;
        FocusClaim? replay = null;
        FocusClaim? play = null;
        for (var i = 0; i < _held.Count; i++)
        {
            var c = _held[i];
            switch (c.Kind)
            {
                case FocusKind.Overlay:
                    KeepNewer(ref overlay, c);
                    break;
                case FocusKind.Replay:
                    KeepNewer(ref replay, c);
                    break;
                default:
                    KeepNewer(ref play, c);
                    break;
            }
        }
        _top = overlay ?? replay ?? play;
        // Watching a replay keeps the cursor as play had it: locked and hidden.
        var locked = overlay is null && play is not null;
        var app = _world.Application;
        app.CursorLocked = locked;
        app.CursorVisible = !locked;
    }

    private static void KeepNewer(ref FocusClaim? newest, FocusClaim claim)
    {
        if (newest is null || claim.Stamp > newest.Stamp)
        {
            newest = claim;
        }
    }
}
