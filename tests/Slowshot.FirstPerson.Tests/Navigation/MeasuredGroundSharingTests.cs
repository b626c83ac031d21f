using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson.Tests.Enemies;

namespace Slowshot.FirstPerson.Tests.Navigation;

/// <summary>
/// Worlds that load the same level share one measurement of its ground, also when they load it at the
/// same moment on separate threads (several missions loading side by side): the first measures, the
/// others wait for it instead of measuring it again. A closed world hands its search room on to the
/// next world of the level, which finds the same ways in it as in room of its own.
/// </summary>
public sealed class MeasuredGroundSharingTests
{
    [Fact]
    public void WorldsLoadingTheSameLevelAtOnce_MeasureItOnce_AndShareIt()
    {
        const int Worlds = 4;
        var graphs = new NavGraph[Worlds];
        var errors = new Exception?[Worlds];
        using var together = new Barrier(Worlds);
        var threads = Enumerable.Range(0, Worlds).Select(i => new Thread(() =>
        {
            try
            {
                using var scene = new FightScene();
                // A yard of its own (no other test loads it), big enough that measuring it takes a while.
                FightScene.Box("Shed", new Vector3(7.25f, 1.5f, -3.75f), new Vector3(5.5f, 3f, 4.5f));
                FightScene.Box("Crate", new Vector3(-11f, 0.6f, 13f), new Vector3(1.2f, 1.2f, 1.2f));
                scene.Host.Step();
                together.SignalAndWait();
                graphs[i] = FirstPerson.Navigation.Current.Graph;
            }
            catch (Exception ex)
            {
                errors[i] = ex;
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.All(errors, e => Assert.Null(e));
        Assert.True(graphs[0].NodeCount > 1000, $"the yard measured {graphs[0].NodeCount} places");
        Assert.All(graphs.Skip(1), g => Assert.True(g.SharesMeasurementWith(graphs[0]), "a world measured the level again"));
    }

    [Fact]
    public void AClosedWorldsSearchRoom_GoesToTheNextWorldOfTheLevel_WhichFindsTheSameWays()
    {
        var from = new Vector3(-10f, 0f, -15f);
        var to = new Vector3(-9f, 0f, 4f);
        var first = new List<Vector3>();
        object room;
        using (var scene = Yard())
        {
            var navigation = FirstPerson.Navigation.Current;
            Assert.Equal(NavPathStatus.Complete, navigation.FindPath(from, to, first));
            // More searches, so the room holds marks of many of them.
            var corners = new List<Vector3>();
            for (var i = 0; i < 6; i++)
            {
                navigation.FindPath(new Vector3(-20f + (3f * i), 0f, -20f), new Vector3(-16f + (2f * i), 0f, 8f), corners);
            }
            Assert.True(navigation.Searches >= 4, $"only {navigation.Searches} searches ran");
            room = navigation.Graph.SearchRoomNow;
        }

        using (var scene = Yard())
        {
            var navigation = FirstPerson.Navigation.Current;
            var again = new List<Vector3>();
            Assert.Same(room, navigation.Graph.SearchRoomNow);
            Assert.Equal(NavPathStatus.Complete, navigation.FindPath(from, to, again));
            Assert.Equal(first, again);
        }
    }

    /// <summary>A yard of its own with a long wall across it, so the ways across are searched for.</summary>
    private static FightScene Yard()
    {
        var scene = new FightScene();
        FightScene.Box("Long wall", new Vector3(-9f, 1.5f, -6f), new Vector3(18f, 3f, 0.5f));
        FightScene.Box("Post", new Vector3(21.3f, 1f, 17.1f), new Vector3(0.7f, 2f, 0.7f));
        scene.Host.Step();
        return scene;
    }
}
