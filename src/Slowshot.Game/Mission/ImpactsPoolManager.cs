using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.Game.Mission;

/// <summary>One kind of pooled effect: its template, how many copies, and the ring of copies.</summary>
public sealed class ObjectPoolEntry
{
    public Prefab? template;
    public int poolSize;
    public int nextIndex;
    public bool ignorePlayerCollision;
    public readonly List<GameObject> pooledCopies = new();
}

/// <summary>
/// Makes every fire-fight effect before the first frame and hands the copies out in a ring: each
/// request takes the next copy of its kind, reusing the oldest whether or not it has finished. Also
/// plays bullet-impact sounds from a small ring of positioned sources, half of the time.
/// </summary>
public sealed class ImpactsPoolManager : Component
{
    /// <summary>The manager of the running mission (one per world).</summary>
    public static ImpactsPoolManager? instance
    {
        get => WorldServices.Current<ImpactsPoolManager>();
        set => WorldServices.SetCurrent(value);
    }

    // Room for the bursts of any one effect, so the first impact of play grows nothing.
    private readonly List<ParticleBurst> _bursts = new(8);

    public Collider? FPSWalkerCapsule;
    public Transform? myTransform;
    public AudioSource[] bulletImpactSounds = Array.Empty<AudioSource>();
    public List<ObjectPoolEntry> objRegistry = new();
    public int lastPlayedIndex;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Start()
    {
        myTransform = Transform;
        for (var i = 0; i < objRegistry.Count; i++)
        {
            var entry = objRegistry[i];
            if (entry.template is null)
            {
                continue;
            }
            for (var n = 0; n < entry.poolSize; n++)
            {
                var copy = Instantiate(entry.template, Transform.Position, Transform.Rotation);
                if (entry.ignorePlayerCollision && FPSWalkerCapsule is not null && copy.GetComponent<Collider>() is { } collider)
                {
                    Physics.IgnoreCollision(collider, FPSWalkerCapsule);
                }
                copy.SetActive(false);
                entry.pooledCopies.Add(copy);
                copy.Transform.SetParent(myTransform, worldPositionStays: true);
            }
        }
    }

    /// <summary>Takes the next copy of a kind, places it, shows it and restarts its effects.</summary>
    public void SpawnPooledObj(int objRegIndex, Vector3 spawnPosition, Quaternion spawnRotation)
    {
        var entry = Entry(objRegIndex);
        if (entry is null)
        {
            return;
        }
        var copy = entry.pooledCopies[entry.nextIndex];
        copy.SetActive(true);
        copy.Transform.Position = spawnPosition;
        copy.Transform.Rotation = spawnRotation;
        Advance(entry);
        copy.GetComponentsInChildren(_bursts);
        for (var i = 0; i < _bursts.Count; i++)
        {
            _bursts[i].Play(withChildren: false);
        }
    }

    /// <summary>The next copy of a kind, untouched: the caller places and activates it.</summary>
    public GameObject? GetPrefab(int objRegIndex)
    {
        var entry = Entry(objRegIndex);
        if (entry is null)
        {
            return null;
        }
        var copy = entry.pooledCopies[entry.nextIndex];
        Advance(entry);
        return copy;
    }

    /// <summary>Puts a copy back under the manager, inactive. The ring position does not move.</summary>
    public GameObject? RecyclePooledObj(int objRegIndex, GameObject obj)
    {
        var entry = Entry(objRegIndex);
        if (entry is null)
        {
            return null;
        }
        var index = entry.pooledCopies.IndexOf(obj);
        if (index < 0)
        {
            Log.Error($"{obj.Name} is not one of the pooled {(ImpactObjects)objRegIndex} copies.");
            return null;
        }
        var copy = entry.pooledCopies[index];
        copy.Transform.SetParent(myTransform, worldPositionStays: true);
        copy.SetActive(false);
        return copy;
    }

    /// <summary>Plays a bullet-impact sound at a point, or, half of the time, nothing.</summary>
    public void PlayImpactSound(Vector3 stereoPosition)
    {
        if (bulletImpactSounds.Length == 0)
        {
            return;
        }
        if (GameRandom.Range(0, 2) == 0)
        {
            return;
        }
        lastPlayedIndex = (lastPlayedIndex + 1) % bulletImpactSounds.Length;
        var source = bulletImpactSounds[lastPlayedIndex];
        source.Transform.Position = stereoPosition;
        source.Play();
    }

    private ObjectPoolEntry? Entry(int index)
    {
        // A kind outside the registry, or one with no copies, is a scene error: say so, hand out nothing.
        if (index < 0 || index >= objRegistry.Count || objRegistry[index].pooledCopies.Count == 0)
        {
            Log.Error($"The impact pool has no copies of kind {index}.");
            return null;
        }
        return objRegistry[index];
    }

    private static void Advance(ObjectPoolEntry entry) =>
        entry.nextIndex = entry.nextIndex == entry.pooledCopies.Count - 1 ? 0 : entry.nextIndex + 1;
}
