using Slowshot.Engine;

namespace Slowshot.Engine.Tests.Core;

public sealed class TypeCheckRoomTests
{
    [Fact]
    public void MakingTheRoomAgain_StopsAfterOneQuietRunOfChecks()
    {
        var classes = typeof(TypeCheckRoomTests).Assembly.GetTypes().Concat(typeof(Component).Assembly.GetTypes())
            .Where(t => t.IsClass && !t.ContainsGenericParameters).ToArray();
        TypeCheckRoom.Make(classes);

        var asked = TypeCheckRoom.Make(classes);

        // The table is at its largest: the first run of checks allocates nothing and ends the search
        // (it is looked at every 64 checks).
        Assert.InRange(asked, TypeCheckRoom.QuietRun, TypeCheckRoom.QuietRun + 64);
    }
}
