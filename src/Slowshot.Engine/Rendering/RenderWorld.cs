using System.Runtime.CompilerServices;

namespace Slowshot.Engine;

/// <summary>
/// What a world has to draw: its cameras, lights, mesh renderers, particle bursts, tracer lines and scene
/// looks. Components join when enabled and leave when disabled, so a renderer walks short lists every
/// frame without searching the scene graph or allocating.
/// </summary>
public sealed class RenderWorld
{
    private static readonly ConditionalWeakTable<World, RenderWorld> _byWorld = new();

    private readonly RegisteredList<Camera> _cameras = new();
    private readonly RegisteredList<Light> _lights = new();
    private readonly RegisteredList<MeshRenderer> _renderers = new();
    private readonly RegisteredList<ParticleBurst> _particles = new();
    private readonly RegisteredList<TracerLine> _tracers = new();
    private readonly List<SceneLook> _looks = new();

    private RenderWorld()
    {
    }

    /// <summary>The scene look used when no <see cref="SceneLook"/> is enabled.</summary>
    public SceneLookSettings DefaultLook { get; } = new();

    /// <summary>How the renderer trades looks for speed in this world (the player's quality settings); High until set.</summary>
    public RenderQuality Quality
    {
        get => field;
        set => field = value ?? RenderQuality.High;
    } = RenderQuality.High;

    /// <summary>The look in force: the most recently enabled scene look, else <see cref="DefaultLook"/>.</summary>
    public SceneLookSettings Look => _looks.Count > 0 ? _looks[^1].Settings : DefaultLook;

    /// <summary>Enabled cameras on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras.Items;

    public IReadOnlyList<Light> Lights => _lights.Items;

    public IReadOnlyList<MeshRenderer> Renderers => _renderers.Items;

    public IReadOnlyList<ParticleBurst> ParticleBursts => _particles.Items;

    public IReadOnlyList<TracerLine> Tracers => _tracers.Items;

    /// <summary>The render registry of a world, made on first use.</summary>
    public static RenderWorld Of(World world) => _byWorld.GetValue(world, static _ => new RenderWorld());

    /// <summary>The render registry of the world running on this thread.</summary>
    public static RenderWorld Current => Of(World.Current);

    /// <summary>
    /// Fills <paramref name="results"/> with the enabled cameras in drawing order: lowest depth first,
    /// cameras of equal depth in the order they were enabled. Allocation-free once the list has grown.
    /// </summary>
    public void GetCamerasInDrawOrder(List<Camera> results)
    {
        results.Clear();
        var items = _cameras.Items;
        for (var i = 0; i < items.Count; i++)
        {
            // Insertion keeps equal depths in enable order; camera lists are a handful long.
            var c = items[i];
            var at = results.Count;
            while (at > 0 && results[at - 1].Depth > c.Depth)
            {
                at--;
            }
            results.Insert(at, c);
        }
    }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public Camera? FindMainCamera()
    {
        var items = _cameras.Items;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].CompareTag(Camera.MainCameraTag))
            {
                return items[i];
            }
        }
        return null;
    }

    internal void Add(Camera c) => _cameras.Add(c);

    internal void Remove(Camera c) => _cameras.Remove(c, keepOrder: true);

    internal void Add(Light l) => _lights.Add(l);

    internal void Remove(Light l) => _lights.Remove(l, keepOrder: false);

    internal void Add(MeshRenderer r) => _renderers.Add(r);

    /// <summary>Room for one more renderer of a pooled copy, before it first joins.</summary>
    internal void ReserveRenderer() => _renderers.Reserve();

    /// <summary>Room for one more light of a pooled copy, before it first joins.</summary>
    internal void ReserveLight() => _lights.Reserve();

    /// <summary>Room for one more particle burst of a pooled copy, before it first joins.</summary>
    internal void ReserveParticles() => _particles.Reserve();

    internal void Remove(MeshRenderer r) => _renderers.Remove(r, keepOrder: false);

    internal void Add(ParticleBurst p) => _particles.Add(p);

    internal void Remove(ParticleBurst p) => _particles.Remove(p, keepOrder: false);

    internal void Add(TracerLine t) => _tracers.Add(t);

    internal void Remove(TracerLine t) => _tracers.Remove(t, keepOrder: false);

    internal void Add(SceneLook look)
    {
        if (!_looks.Contains(look))
        {
            _looks.Add(look);
        }
    }

    internal void Remove(SceneLook look) => _looks.Remove(look);

    /// <summary>A list where each member remembers its slot, so leaving is O(1) without a search.</summary>
    private sealed class RegisteredList<T>
        where T : class, IRegistrySlot
    {
        private int _reserved;

        public List<T> Items { get; } = new();

        /// <summary>Room for one more member on top of every room asked for so far.</summary>
        public void Reserve() => Items.EnsureCapacity(Items.Count + ++_reserved);

        public void Add(T item)
        {
            if (item.RegistryIndex >= 0)
            {
                return;
            }
            item.RegistryIndex = Items.Count;
            Items.Add(item);
        }

        public void Remove(T item, bool keepOrder)
        {
            var removed = item.RegistryIndex;
            item.RegistryIndex = -1;
            if (removed < 0 || removed >= Items.Count || !ReferenceEquals(Items[removed], item))
            {
                return;
            }
            if (keepOrder)
            {
                Items.RemoveAt(removed);
                for (var i = removed; i < Items.Count; i++)
                {
                    Items[i].RegistryIndex = i;
                }
                return;
            }
            var last = Items.Count - 1;
            if (removed != last)
            {
                Items[removed] = Items[last];
                Items[removed].RegistryIndex = removed;
            }
            Items.RemoveAt(last);
        }
    }
}

/// <summary>A member of a render registry list: its slot there, or -1 when not registered.</summary>
internal interface IRegistrySlot
{
    int RegistryIndex { get; set; }
}
