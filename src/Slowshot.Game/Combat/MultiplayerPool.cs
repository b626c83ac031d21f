using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.FirstPerson;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Combat;

/// <summary>
/// One side of the bot match: spawns its characters at its spawn points in turn, sends each along
/// one of its routes (the route counter is kept in the profile, so routes rotate across matches),
/// gives each a random shooting range and damage per shot, counts the side's deaths, replaces each
/// dead character after a short delay, and ends the match when the side has died often enough.
/// </summary>
public sealed class MultiplayerPool : Component
{
    public Group groupName;
    public Color gizmoColor = new(0.2f, 0.6f, 1f);
    public Vector3 gizmoSize = Vector3.One;
    public WaypointGroup[] wayPointGroups = Array.Empty<WaypointGroup>();
    public Transform[] randomSpawnPonints = Array.Empty<Transform>();
    public Prefab? sourceNPC;
    public int initialStream = 4;
    public int launWaitOnDeath = 1;
    public List<WaypointGroup> waypointsList = new();
    public float minshootRange = 10f;
    public float maxShootRange = 30f;
    public Text? totalDeathsTxt;
    public int totalDeaths;
    public int targetDeaths = 20;
    public MultiplayerUI? multiplayerManager;
    public int randompathPoint;
    public int randomSpawnPoint;

    private string? _pathKey;
    private Group _pathKeyGroup;

    /// <summary>The profile key of this side's route counter: "CompanionPath" or "NpcPath".</summary>
    public string PathKey
    {
        get
        {
            if (_pathKey is null || _pathKeyGroup != groupName)
            {
                _pathKeyGroup = groupName;
                _pathKey = EnumText.Of(groupName) + "Path";
            }
            return _pathKey;
        }
    }

    /// <summary>
    /// Builds the side's characters before play: the opening stream, and as many again for the bodies
    /// that lie while their replacements come in. Call it while the match scene loads.
    /// </summary>
    public void FillPool()
    {
        _ = PathKey;
        // The side's respawn call is bound now, so the first one in play makes nothing.
        PrepareInvoke(nameof(LaunchRandomNewNpc));
        if (sourceNPC is not null)
        {
            PrefabPool.Of(sourceNPC).Fill(Math.Max(1, initialStream) * 2);
        }
    }

    protected override void Start()
    {
        waypointsList.Clear();
        LaunchInitialStream();
    }

    /// <summary>Spawns the opening characters of the side.</summary>
    public void LaunchInitialStream()
    {
        for (var i = 0; i < initialStream; i++)
        {
            LaunchRandomNewNpc();
        }
    }

    /// <summary>Spawns one character, unless the match is over.</summary>
    public void LaunchRandomNewNpc()
    {
        if (multiplayerManager is { gameEnded: true })
        {
            return;
        }
        if (sourceNPC is null)
        {
            Log.Error($"MultiplayerPool '{Name}' has no character template to spawn.");
            return;
        }
        var spawn = GetRandomSpawnPoint();
        var path = GetRandomPath();
        var npc = PrefabPool.Of(sourceNPC).Take(spawn?.Position ?? Transform.Position, spawn?.Rotation ?? Transform.Rotation);
        if (npc.GetComponent<EnemyAI>() is { } ai)
        {
            ai.StandWatch = false;
            ai.PatrolOnce = false;
            ai.WalkOnPatrol = false;
            ai.Waypoints = path;
            ai.ShootRange = GameRandom.Range(minshootRange, maxShootRange);
        }
        if (npc.GetComponent<NPCAttack>() is { } gun)
        {
            gun.damage = GameRandom.Range(5, 15);
        }
        npc.SetActive(true);
    }

    /// <summary>A character of this side died: replace it later, count it, maybe end the match.</summary>
    public void OnNpcDeath()
    {
        Invoke(nameof(LaunchRandomNewNpc), launWaitOnDeath);
        CountDeath();
    }

    /// <summary>The player died (the player counts for the companions' side); nobody is spawned for it.</summary>
    public void PlayerDied() => CountDeath();

    /// <summary>
    /// The next route in this side's rotation: the stored counter plus one, stored again, picks the
    /// route. With no routes there is nothing to pick and the counter is left alone.
    /// </summary>
    public WaypointGroup? GetRandomPath()
    {
        if (wayPointGroups.Length == 0)
        {
            return null;
        }
        var key = PathKey;
        var n = unchecked(PlayerPrefs.GetInt(key) + 1);
        PlayerPrefs.SetInt(key, n);
        return wayPointGroups[Wrap(n, wayPointGroups.Length)];
    }

    /// <summary>The spawn points in turn, the first one first; null when the pool has none (it then spawns at itself).</summary>
    public Transform? GetRandomSpawnPoint()
    {
        if (randomSpawnPonints.Length == 0)
        {
            return null;
        }
        var point = randomSpawnPonints[Wrap(randomSpawnPoint, randomSpawnPonints.Length)];
        randomSpawnPoint = unchecked(randomSpawnPoint + 1);
        return point;
    }

    /// <summary>
    /// Counts a death of the side and shows it. The side loses once its deaths reach the target,
    /// whoever's death brought them there (the match director ends a match only once).
    /// </summary>
    private void CountDeath()
    {
        totalDeaths++;
        if (totalDeathsTxt is not null)
        {
            totalDeathsTxt.Value = Digits.Of(totalDeaths);
        }
        var teamA = groupName == Group.Companion;
        if (totalDeaths >= targetDeaths)
        {
            multiplayerManager?.GameEnded(teamA);
        }
        if (teamA)
        {
            multiplayerManager?.SetTeamAKills(totalDeaths);
        }
        else
        {
            multiplayerManager?.SetTeamBKills(totalDeaths);
        }
    }

    /// <summary>A counter taken round a count, never negative (a stored counter may hold anything).</summary>
    private static int Wrap(int counter, int count)
    {
        var r = counter % count;
        return r < 0 ? r + count : r;
    }
}
