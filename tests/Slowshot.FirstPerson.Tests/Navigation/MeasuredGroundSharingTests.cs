using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson.Tests.Enemies;

namespace Slowshot.FirstPerson.Tests.Navigation;

/// <summary>
/// Worlds that load the same level share one measurement of its ground, also when they load it at the
/// same moment on separate threads (several missions loading side by side): the first measures, the
/// others wait for it instead of measuring it again.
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
}
