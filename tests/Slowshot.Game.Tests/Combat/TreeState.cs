using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Slowshot.Engine;

namespace Slowshot.Game.Tests.Combat;

/// <summary>
/// Everything that can be read of an object tree, field by field: every node's place, pose, name, tag,
/// layer and flags, and every field of every component (and of the helper objects they own, to any
/// depth). References into the tree are written as paths in it, so two copies of one template read the
/// same when they are in the same state. Caches (buffers and reusable waits kept from life to life) are
/// left out by name.
/// </summary>
internal static class TreeState
{
    /// <summary>Fields that hold reusable buffers or handles, not state: their contents may differ between lives.</summary>
    private static readonly HashSet<string> _caches = new(StringComparer.Ordinal)
    {
        "_waits", "_untilAttack", "_sightHits", "hits", "_settled", "_touching", "_gathered", "_childScratch", "_pool",
        "_attackLoop", "_attackSteps", "_fireSequences", "_sequenceHandle", "_routine", "_scratch", "<Link>k__BackingField",
        "_built",
    };

    /// <summary>Engine bookkeeping that counts changes rather than says what the object is.</summary>
    private static readonly HashSet<string> _bookkeeping = new(StringComparer.Ordinal)
    {
        "_ownVersion", "_markedAt", "_dirty", "_attachedEpoch", "_attachedVersion", "_attachedBody", "_registryIndex",
        "<Id>k__BackingField", "_instanceId", "_id",
        "<ProxyId>k__BackingField", "<SyncedVersion>k__BackingField", "<ListIndex>k__BackingField",
        "<TriggerListIndex>k__BackingField", "<ShapeDirty>k__BackingField", "<SyncQueued>k__BackingField",
        "<QueuedLayer>k__BackingField", "<QueueOrder>k__BackingField", "<IgnoredPairs>k__BackingField",

        // When a character looks first is spread by how many came alive before it, not by its past.
        "_sightTimer",

        // The count of lives is how others tell a returning character from its last life.
        "<Life>k__BackingField",
    };

    /// <summary>
    /// Reads a tree. Objects in <paramref name="shared"/> (reached from both trees compared: the world's
    /// physics, registries, the player) are named, not read; <paramref name="seen"/> gathers every
    /// object read.
    /// </summary>
    public static List<string> Read(GameObject root, HashSet<object> shared, HashSet<object> seen)
    {
        var lines = new List<string>();
        var paths = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        Index(root.Transform, "", paths);
        foreach (var o in shared)
        {
            paths.TryAdd(o, $"shared:{o.GetType().Name}");
        }
        Walk(root.Transform, "", paths, seen, lines);
        return lines;
    }

    /// <summary>The lines where two trees differ, at most a few dozen of them.</summary>
    public static List<string> Differences(GameObject a, GameObject b)
    {
        var seenA = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var seenB = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var none = new HashSet<object>(ReferenceEqualityComparer.Instance);
        Read(a, none, seenA);
        Read(b, none, seenB);
        seenA.IntersectWith(seenB);
        var la = Read(a, seenA, new HashSet<object>(ReferenceEqualityComparer.Instance));
        var lb = Read(b, seenA, new HashSet<object>(ReferenceEqualityComparer.Instance));
        var diff = new List<string>();
        var n = Math.Max(la.Count, lb.Count);
        for (var i = 0; i < n && diff.Count < 40; i++)
        {
            var x = i < la.Count ? la[i] : "<none>";
            var y = i < lb.Count ? lb[i] : "<none>";
            if (x != y)
            {
                diff.Add($"{x}  <>  {y}");
            }
        }
        return diff;
    }

    private static void Index(Transform t, string path, Dictionary<object, string> paths)
    {
        var go = t.GameObject;
        paths[go] = path + "/";
        paths[t] = path + "/T";
        var comps = go.GetComponents<Component>();
        for (var i = 0; i < comps.Count; i++)
        {
            paths[comps[i]] = $"{path}/{comps[i].GetType().Name}#{i}";
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            Index(t.GetChild(i), $"{path}/{i}:{t.GetChild(i).Name}", paths);
        }
    }

    private static void Walk(Transform t, string path, Dictionary<object, string> paths, HashSet<object> seen, List<string> lines)
    {
        var go = t.GameObject;
        var parent = t.Parent is { } p && paths.TryGetValue(p, out var pp) ? pp : "outside";
        lines.Add($"{path} node parent={parent} active={go.ActiveSelf}/{go.ActiveInHierarchy} tag={go.Tag} layer={go.Layer} children={t.ChildCount} " +
                  $"pos={R(t.LocalPosition)} rot={R(t.LocalRotation)} scale={R(t.LocalScale)}");
        var comps = go.GetComponents<Component>();
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            lines.Add($"{path}/{c.GetType().Name}#{i} enabled={c.Enabled} activeAndEnabled={c.IsActiveAndEnabled}");
            Fields(c, $"{path}/{c.GetType().Name}#{i}", paths, seen, lines, 0);
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            Walk(t.GetChild(i), $"{path}/{i}:{t.GetChild(i).Name}", paths, seen, lines);
        }
    }

    private static void Fields(object o, string at, Dictionary<object, string> paths, HashSet<object> seen, List<string> lines, int depth)
    {
        if (depth > 6 || !seen.Add(o))
        {
            return;
        }
        for (var type = o.GetType(); type is not null && type != typeof(Component) && type != typeof(object); type = type.BaseType)
        {
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (_caches.Contains(f.Name) || _caches.Contains($"{type.Name}.{f.Name}") || _bookkeeping.Contains(f.Name))
                {
                    continue;
                }
                lines.Add($"{at}.{f.Name} = {Value(f.GetValue(o), $"{at}.{f.Name}", paths, seen, lines, depth)}");
            }
        }
    }

    private static string Value(object? v, string at, Dictionary<object, string> paths, HashSet<object> seen, List<string> lines, int depth)
    {
        switch (v)
        {
            case null:
                return "null";
            case string s:
                return $"\"{s}\"";
            case float f:
                return R(f);
            case Vector3 v3:
                return R(v3);
            case Quaternion q:
                return R(q);
            case Delegate d:
                return "delegate[" + string.Join(",", d.GetInvocationList().Select(x => $"{x.Method.Name}@{Ref(x.Target, paths)}")) + "]";
            case EngineObject or Transform:
                return Ref(v, paths);
            case World:
                return "world";
        }
        var type = v.GetType();
        if (type.IsPrimitive || type.IsEnum || v is decimal)
        {
            return Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)!;
        }
        if (type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true && type.IsValueType)
        {
            return v.ToString()!;
        }
        if (v is IEnumerable e and not IDictionary)
        {
            var items = new List<string>();
            var n = 0;
            foreach (var item in e)
            {
                items.Add(Value(item, $"{at}[{n++}]", paths, seen, lines, depth + 1));
            }
            return $"[{string.Join(", ", items)}]";
        }
        if (v is IDictionary dict)
        {
            var items = new List<string>();
            foreach (DictionaryEntry entry in dict)
            {
                items.Add($"{entry.Key}:{Value(entry.Value, $"{at}[{entry.Key}]", paths, seen, lines, depth + 1)}");
            }
            items.Sort(StringComparer.Ordinal);
            return $"{{{string.Join(", ", items)}}}";
        }
        if (type.IsValueType)
        {
            var parts = new List<string>();
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                parts.Add($"{f.Name}={Value(f.GetValue(v), at, paths, seen, lines, depth + 1)}");
            }
            return $"{type.Name}({string.Join(" ", parts)})";
        }
        if (paths.TryGetValue(v, out var known))
        {
            return known;
        }
        if (seen.Contains(v))
        {
            return $"{type.Name}(seen)";
        }
        // A helper object the component owns (its senses, its path, a pose driver): read it too.
        Fields(v, at, paths, seen, lines, depth + 1);
        return $"{type.Name}{{...}}";
    }

    private static string Ref(object? o, Dictionary<object, string> paths) => o switch
    {
        null => "null",
        _ when paths.TryGetValue(o, out var p) => p,
        EngineObject { IsDestroyed: true } => "destroyed",
        EngineObject eo => $"outside:{eo.Name}",
        Transform t => $"outside:{t.Name}",
        _ => $"{o.GetType().Name}:{RuntimeHelpers.GetHashCode(o)}",
    };

    private static string R(float f) => f.ToString("0.####", System.Globalization.CultureInfo.InvariantCulture);

    private static string R(Vector3 v) => $"({R(v.X)} {R(v.Y)} {R(v.Z)})";

    private static string R(Quaternion q) => $"({R(q.X)} {R(q.Y)} {R(q.Z)} {R(q.W)})";
}
