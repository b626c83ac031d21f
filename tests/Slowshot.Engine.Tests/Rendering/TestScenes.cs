namespace Slowshot.Engine.Tests;

/// <summary>A headless host with one scene built by the test, already open.</summary>
internal static class TestScenes
{
    public static HeadlessHost Open(Action build)
    {
        var catalogue = new SceneCatalogue().Add("Test", _ => build());
        var host = new HeadlessHost(new WorldOptions { Catalogue = catalogue, Seed = 3 });
        host.LoadScene("Test");
        host.Step();
        return host;
    }
}
