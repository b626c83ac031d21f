namespace Slowshot.Engine.UI;

/// <summary>The enabled canvases of one world in draw order, and its event system.</summary>
public sealed class UiRegistry
{
    private readonly List<Canvas> _canvases = new();
    private bool _orderDirty;
    private int _registrations;

    /// <summary>The UI registry of a world.</summary>
    public static UiRegistry For(World world) => WorldSlot<UiRegistry>.Get(world, static _ => new UiRegistry());

    /// <summary>Enabled canvases, lowest sort order first (ties: first enabled first).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortIfNeeded();
            return _canvases;
        }
    }

    /// <summary>Measures texts for best fit; the desktop puts its font here, headless runs estimate.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>How many <see cref="ModalPanel"/>s are active.</summary>
    public int OpenModalPanels { get; internal set; }

    /// <summary>The event system that handles the pointer, if one is enabled.</summary>
    public UiEventSystem? EventSystem { get; internal set; }

    /// <summary>Lays out every canvas for the current window size.</summary>
    public void UpdateLayouts()
    {
        SortIfNeeded();
        for (var i = 0; i < _canvases.Count; i++)
        {
            _canvases[i].UpdateLayout();
        }
    }

    internal int NextRegistration() => ++_registrations;

    internal void MarkOrderDirty() => _orderDirty = true;

    internal void Add(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
            _orderDirty = true;
        }
    }

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);

    private void SortIfNeeded()
    {
        if (!_orderDirty)
        {
            return;
        }
        _orderDirty = false;
        // Insertion sort: stable, allocation-free, and the list is short and nearly sorted.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Compare(_canvases[j], c) > 0)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private static int Compare(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Registration.CompareTo(b.Registration);
}
