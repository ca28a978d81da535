/*
 * Loads map 1 and demands 11 buildings and no logged errors, printing all entries other than Info
 * first so that a failure can be read.
 */
namespace Campus.Game.Tests;

public class MapLoadSmokeTests : CampusTestBase
{
    [Fact]
    public void Map1_loads()
    {
        var gm = LoadMap1();
        Assert.Equal(11, gm.GetBuildings().Count);
        foreach (var l in Logged) if (l.level != Campus.Engine.LogLevel.Info) Console.WriteLine(l);
        Assert.DoesNotContain(Logged, l => l.level == Campus.Engine.LogLevel.Error);
    }
}
