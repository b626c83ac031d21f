using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;

namespace Slowshot.Game.Mission;

/// <summary>
/// One wave of enemies: half a second after it is activated it spawns its enemies from the enemy
/// templates at spawn points (by default only at the half farthest from the player) and reports each
/// death to the controller that launched it.
/// </summary>
public sealed class EnemyWave : Component
{
    public bool spawnEnemyFar = true;
    public Transform? fpsPlayer;
    public Prefab[] NPCPrefab = Array.Empty<Prefab>();
    public WaypointGroup[] enemyWaypoinGroups = Array.Empty<WaypointGroup>();
    public List<Transform> enemySpawnPoints = new();
    public int npcCount = 1;
    public int minShootRange = 10;
    public int maxShootRaange = 10;
    public int minListenRange = 10;
    public int maxListenRange = 10;
    public int minAttackRange = 10;
    public int MaxAttackRange = 10;
    public EnemyWaveController? respondController;
    public EventList onLevelEnd = new();

    /// <summary>The death listener each of this wave's enemies gets, made once with the wave.</summary>
    private readonly Action _onEnemyDeath;

    public EnemyWave() => _onEnemyDeath = OnthisWaveEnemyDeath;

    // Its delayed call is bound while the level loads, so the first one in play makes nothing.
    protected override void Awake() => PrepareInvoke(nameof(SetUpWave));

    protected override void OnEnable() => Invoke(nameof(SetUpWave), 0.5f);

    /// <summary>Spawns the wave's enemies.</summary>
    public void SetUpWave()
    {
        if (spawnEnemyFar)
        {
            SortByDistance(enemySpawnPoints, fpsPlayer?.Position ?? Transform.Position);
            for (var i = 0; i < npcCount; i++)
            {
                var c = enemySpawnPoints.Count;
                var spawn = GameRandom.Range(c / 2, c);
                var group = GameRandom.Range(0, enemyWaypoinGroups.Length);
                LaunchAI(spawn, group);
            }
            return;
        }
        for (var i = 0; i < npcCount; i++)
        {
            var spawn = GameRandom.Range(0, enemySpawnPoints.Count);
            var group = GameRandom.Range(0, enemyWaypoinGroups.Length);
            LaunchAI(spawn, group);
        }
    }

    /// <summary>Spawns one enemy at a spawn point and puts it on the drawn patrol route.</summary>
    public void LaunchAI(int spawnPointIndex, int waypointGroupIndex)
    {
        if (NPCPrefab.Length == 0 || spawnPointIndex < 0 || spawnPointIndex >= enemySpawnPoints.Count)
        {
            // A wave without templates or spawn points is a scene error: say so for each enemy.
            Log.Error($"EnemyWave '{Name}' cannot spawn an enemy: it needs enemy templates and spawn points.");
            return;
        }
        var template = NPCPrefab[GameRandom.Range(0, NPCPrefab.Length)];
        // A copy built while the level loaded, at the spawn point, with the template's own rotation
        // (not the spawn point's), under the wave.
        var copy = PrefabPool.Of(template).Take(enemySpawnPoints[spawnPointIndex].Position, null, Transform);
        copy.SetActive(true);
        var ai = copy.GetComponent<EnemyAI>();
        if (ai is null)
        {
            Log.Error($"Enemy template '{template.Name}' has no EnemyAI.");
            return;
        }
        copy.GetComponent<CharacterDamageReceiver>()?.OnDeath.AddListener(_onEnemyDeath);
        ai.HuntPlayer = true;
        ai.ShootRange = GameRandom.Range(minShootRange, maxShootRaange);
        if (waypointGroupIndex >= 0 && waypointGroupIndex < enemyWaypoinGroups.Length)
        {
            // The drawn route is given to the enemy, so a wave spreads over the level's routes.
            ai.Waypoints = enemyWaypoinGroups[waypointGroupIndex];
        }
        Log.Info(Digits.Of(spawnPointIndex));
    }

    /// <summary>
    /// Sorts the spawn points nearest first, in place and stable (points at equal distances keep their
    /// order): an insertion sort, as the list is short and must not allocate in play.
    /// </summary>
    public static void SortByDistance(List<Transform> points, Vector3 from)
    {
        for (var i = 1; i < points.Count; i++)
        {
            var item = points[i];
            var d = (item.Position - from).LengthSquared();
            var j = i - 1;
            while (j >= 0 && (points[j].Position - from).LengthSquared() > d)
            {
                points[j + 1] = points[j];
                j--;
            }
            points[j + 1] = item;
        }
    }

    /// <summary>One of this wave's enemies died.</summary>
    public void OnthisWaveEnemyDeath()
    {
        npcCount--;
        if (respondController is not null)
        {
            respondController.currentEnemies--;
            respondController.SetUpCurrentEnemies();
        }
        if (npcCount == 0)
        {
            Log.Info("Patch died");
            respondController?.OnWaveEnd();
        }
    }
}
