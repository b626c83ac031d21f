using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson.Tests.Enemies;

namespace Slowshot.FirstPerson.Tests.Navigation;

/// <summary>
/// Ground baked from a level loads back as the very ground it was measured as, and finds the same ways.
/// A file that is missing, baked from other geometry, or broken in any way is said so in the log, the
/// level is measured as it loads (the same ground as ever), and the file is left as it was.
/// </summary>
public sealed class BakedGroundTests : IDisposable
{
    private static readonly Vector3 _from = new(-10f, 0f, -10f);
    private static readonly Vector3 _to = new(9f, 0f, 9f);

    private readonly string _folder = Directory.CreateTempSubdirectory("slowshot-baked-ground-").FullName;
    private readonly CaptureLogSink _log = new();

    public BakedGroundTests() => Log.AddSink(_log);

    public enum Damage
    {
        NotAGroundFile,
        CutShort,
        ByteChangedInTheGround,
        ANewerForm,
        CutAfterItsHeader,
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void BakedGround_LoadsAsTheGroundItWasMeasuredAs_AndFindsTheSameWays()
    {
        var baking = new BakedGround(_folder) { Loads = false, WritesMeasured = true };
        var (measuredHash, measuredPath, key) = Visit(baking, crateX: 3.37f, GroundSource.Measured);
        var file = Assert.Single(baking.Written);
        Assert.Equal(BakedGround.FileName("Untitled", key), file);
        FirstPerson.Navigation.ForgetMeasuredLevel(key);

        var (loadedHash, loadedPath, _) = Visit(new BakedGround(_folder), crateX: 3.37f, GroundSource.Baked);

        Assert.Equal(measuredHash, loadedHash);
        Assert.Equal(measuredPath, loadedPath);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Info && e.Message.Contains($"loaded from {file}", StringComparison.Ordinal));
        Assert.DoesNotContain(_log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void WithoutAFile_TheLevelIsMeasured_AndTheLogSaysSo()
    {
        var (hash, _, key) = Visit(new BakedGround(_folder), crateX: 4.41f, GroundSource.Measured);

        Assert.Equal(Measure(key, 4.41f), hash);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"no baked ground for Untitled in {_folder}", StringComparison.Ordinal));
    }

    [Fact]
    public void AFileBakedFromOtherGeometry_IsNotTaken_AndTheLogSaysSo()
    {
        var baking = new BakedGround(_folder) { Loads = false, WritesMeasured = true };
        var (_, _, oldKey) = Visit(baking, crateX: 5.13f, GroundSource.Measured);

        // The crate has moved since the ground was baked.
        var (hash, _, key) = Visit(new BakedGround(_folder), crateX: 5.63f, GroundSource.Measured);

        Assert.NotEqual(oldKey, key);
        Assert.Equal(Measure(key, 5.63f), hash);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning
            && e.Message.Contains($"({BakedGround.FileName("Untitled", oldKey)}) was measured from other geometry or settings", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Damage.NotAGroundFile, "it is not a baked ground file")]
    [InlineData(Damage.CutShort, "")]
    [InlineData(Damage.CutAfterItsHeader, "")]
    [InlineData(Damage.ByteChangedInTheGround, "")]
    [InlineData(Damage.ANewerForm, "it is saved in form 99")]
    public void ABrokenFile_IsNotTaken_TheLevelIsMeasured_AndTheFileIsLeftAsItWas(Damage damage, string reason)
    {
        var crateX = 6.17f + ((int)damage * 0.5f);
        var baking = new BakedGround(_folder) { Loads = false, WritesMeasured = true };
        var (measuredHash, _, key) = Visit(baking, crateX, GroundSource.Measured);
        var path = Path.Combine(_folder, Assert.Single(baking.Written));
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case Damage.NotAGroundFile:
                bytes = "{ \"not\": \"ground\" }"u8.ToArray();
                break;
            case Damage.CutShort:
                bytes = bytes[..(bytes.Length * 2 / 3)];
                break;
            case Damage.CutAfterItsHeader:
                // Magic, form, key (geometry, layers, area, five settings, way of measuring), level, places, hash: no ground at all.
                bytes = bytes[..(8 + 4 + (8 + 4 + 24 + 20 + 4) + (1 + "Untitled".Length) + 4 + 8)];
                break;
            case Damage.ByteChangedInTheGround:
                bytes[^6] ^= 0x5A;
                break;
            case Damage.ANewerForm:
                BitConverter.GetBytes(99).CopyTo(bytes, 8);
                break;
        }
        File.WriteAllBytes(path, bytes);
        FirstPerson.Navigation.ForgetMeasuredLevel(key);

        var (hash, _, _) = Visit(new BakedGround(_folder), crateX, GroundSource.Measured);

        Assert.Equal(measuredHash, hash);
        var warning = Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains($"the baked ground {path} cannot be read ({reason}", warning.Message, StringComparison.Ordinal);
        Assert.Equal(bytes, File.ReadAllBytes(path));
    }

    [Fact]
    public void GroundSavedAndReadBack_IsTheSameGround_InEveryLink()
    {
        using var scene = Yard(shelf: null, crateX: 7.91f);
        var navigation = FirstPerson.Navigation.Current;
        var graph = navigation.Graph;
        var key = navigation.Key!.Value;
        var path = Path.Combine(_folder, "yard" + BakedGround.Extension);

        BakedGround.Write(path, "yard", key, graph);
        var read = BakedGround.Read(path, key);

        Assert.Equal(graph.NodeCount, read.NodeCount);
        Assert.Equal(graph.RegionCount, read.RegionCount);
        for (var i = 0; i < graph.NodeCount; i++)
        {
            Assert.Equal(graph.NodePosition(i), read.NodePosition(i));
            Assert.Equal(graph.RegionOf(i), read.RegionOf(i));
            for (var k = 0; k < 8; k++)
            {
                Assert.Equal(graph.Neighbour(i, k), read.Neighbour(i, k));
            }
        }
        Assert.Equal(graph.ContentHash(), read.ContentHash());
        Assert.Equal("yard", BakedGround.ReadHeader(path).Level);
        Assert.Throws<InvalidDataException>(() => BakedGround.Read(path, key with { AgentRadius = 0.3f }));
    }

    /// <summary>
    /// A yard with a deck on a ramp, a wall and a crate at <paramref name="crateX"/> (each test's own, so
    /// no other test shares its ground), measured in a walking area whose ground keeps to <paramref name="shelf"/>.
    /// </summary>
    private static FightScene Yard(BakedGround? shelf, float crateX)
    {
        var scene = new FightScene();
        FightScene.Box("Deck", new Vector3(6f, 1.85f, 6f), new Vector3(4f, 0.3f, 4f));
        var ramp = FightScene.Box("Ramp", new Vector3(6f, 0.85f, 1.5f), new Vector3(2f, 0.3f, 5.5f));
        ramp.Transform.EulerAngles = new Vector3(-20f, 0f, 0f);
        FightScene.Box("Wall", new Vector3(-3f, 1.5f, 0f), new Vector3(10f, 3f, 0.5f));
        FightScene.Box("Crate", new Vector3(crateX, 0.5f, -6f), new Vector3(1f, 1f, 1f));
        var grid = new GameObject("Walk grid").AddComponent<NavGrid>();
        grid.Min = new Vector3(-12f, 0f, -12f);
        grid.Max = new Vector3(12f, 0f, 12f);
        grid.Baked = shelf;
        scene.Host.Step();
        return scene;
    }

    /// <summary>Opens the yard, takes its ground and a way across it; the ground came from where it must.</summary>
    private static (ulong Hash, List<Vector3> Path, GroundKey Key) Visit(BakedGround shelf, float crateX, GroundSource source)
    {
        using var scene = Yard(shelf, crateX);
        var navigation = FirstPerson.Navigation.Current;
        var graph = navigation.Graph;
        Assert.Equal(source, navigation.Source);
        var path = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, navigation.FindPath(_from, _to, path));
        return (graph.ContentHash(), path, navigation.Key!.Value);
    }

    /// <summary>The yard's ground measured afresh under a key, outside any world's navigation.</summary>
    private static ulong Measure(GroundKey key, float crateX)
    {
        using var scene = Yard(shelf: null, crateX);
        var fresh = key.Settings();
        fresh.Build(scene.Host.World.Physics, key.Area, key.LayerMask);
        return fresh.ContentHash();
    }
}
