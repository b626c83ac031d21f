using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Content;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Enums;

namespace Slowshot.Game.Tests.Content;

/// <summary>
/// The walkable ground shipped in content/ground is the levels' own: every environment and mode the game
/// opens finds a file baked from its geometry and settings as they are now (a level whose walls moved since has none,
/// and fails here until it is baked again), no file is left over from geometry no level has, and the
/// ground in a file is what measuring its level gives now.
/// </summary>
public sealed class BakedGroundTests
{
    private static readonly GameRecords _records = GameRecords.Load(GameRecords.DefaultFolder);

    [Fact]
    public void EveryEnvironmentAndMode_FindsItsGroundBaked_FromTheGeometryItHasNow_AndNoFileIsLeftOver()
    {
        var faults = new List<string>();
        var used = new HashSet<string>();
        void Check(HeadlessHost host, string name)
        {
            var navigation = Navigation.For(host.World);
            if (navigation.Key is not { } key || EngineObject.FindFirstObjectByType<NavGrid>()?.Baked is null)
            {
                // Nothing walks there, or the scene measures ground it does not ship.
                return;
            }
            var file = BakedGround.FileName(navigation.LevelName, key);
            used.Add(file);
            if (navigation.Source is not (GroundSource.Baked or GroundSource.Shared))
            {
                faults.Add($"{name}: {navigation.LevelName}'s ground was measured as it loaded: {file} is not in {GameGround.DefaultFolder}");
                return;
            }
            try
            {
                Assert.Equal(navigation.Graph.ContentHash(), BakedGround.Read(Path.Combine(GameGround.DefaultFolder, file), key).ContentHash());
            }
            catch (Exception e) when (e is IOException or InvalidDataException)
            {
                faults.Add($"{name}: {file} cannot be read: {e.Message}");
            }
        }

        // The last level of each mode in each environment (it has everything the earlier ones have;
        // the bench's --bake-ground --check, run by CI, opens every level), then every scene alone.
        foreach (var level in _records.Levels.GroupBy(l => (l.environment, l.modeType)).Select(g => g.MaxBy(l => l.levelNo)!))
        {
            Assert.Null(GameGround.OpenLevel(_records, level, Check));
        }
        Assert.Null(GameGround.OpenEveryScene(_records, Check));
        var shipped = Directory.GetFiles(GameGround.DefaultFolder, "*" + BakedGround.Extension).Select(f => Path.GetFileName(f)!);
        faults.AddRange(shipped.Where(f => !used.Contains(f)).Select(f => $"{f} is left over: no level has that ground now"));

        Assert.True(faults.Count == 0, string.Join("\n", faults.Prepend("Bake the ground again (bench --bake-ground):")));
        Assert.True(used.Count >= 3, $"only {used.Count} levels keep baked ground");
    }

    [Fact]
    public void TheBakedGround_IsWhatMeasuringTheLevelGivesNow()
    {
        // The ruins: upper storeys, stairs and rubble slopes, so most of what measuring does is in it.
        var level = _records.LevelsOf(ModesTypes.Campaign).First(l => l.environment == EnvironmenName.RuinedCity);
        ulong? baked = null;
        ulong? measured = null;
        var problem = GameGround.OpenLevel(_records, level, (host, _) =>
        {
            var key = Navigation.For(host.World).Key!.Value;
            var file = Path.Combine(GameGround.DefaultFolder, BakedGround.FileName(Navigation.For(host.World).LevelName, key));
            baked = BakedGround.ReadHeader(file).ContentHash;
            var fresh = key.Settings();
            fresh.Build(host.World.Physics, key.Area, key.LayerMask);
            measured = fresh.ContentHash();
        });

        Assert.Null(problem);
        Assert.NotNull(baked);
        Assert.True(baked == measured, "the baked ground is not what the level measures now: bake it again (bench --bake-ground)");
    }
}
