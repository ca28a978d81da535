/*
 * Holds the shipped new-game config against what InitSaveProductor builds from the map files, and
 * checks the wallet and buildings a started game shows. Produced repeats the whole build on each
 * call: LoadMaps reads the Maps directory, then LoadSceneData fills the producer before data or
 * SaveInitJson is read. Both directories sit under the test output folder, so the files copied
 * there are what gets compared.
 */
using Campus.Game.World;
using Objects;

namespace Campus.Game.Tests;

/// <summary>The shipped new-game template is the output of the producer over the map files.</summary>
public class MapTemplateTests : CampusTestBase
{
    static string ShippedText() => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Config", "initSaveConfig.json"));

    static InitSaveProductor Produced()
    {
        var p = new InitSaveProductor();
        p.LoadSceneData(InitSaveProductor.LoadMaps(Path.Combine(AppContext.BaseDirectory, "Maps")));
        return p;
    }

    [Fact]
    public void Shipped_template_equals_the_map_files()
        => Assert.True(Produced().SaveInitJson() == ShippedText(),
            "Config/initSaveConfig.json disagrees with the map files: run `dotnet run --project src/Campus -- make-template`");

    [Fact]
    public void A_new_player_starts_as_new()
    {
        var t = Produced().data;
        Assert.Equal((1500f, 50f, 1, -100, ""), (t.money, t.diamond, t.guideStepId, t.offLineHour, t.offLineTime));
        Assert.Equal(new[] { 1, 2, 3, 4 }, t.maps.Select(m => m.id));
        Assert.Equal(new[] { 1, 0, 0, 0 }, t.maps.Select(m => m.isUnLocked));
        Assert.All(t.maps, m => { Assert.Equal(0f, m.money); Assert.Empty(m.tasks); Assert.Empty(m.workers()); });
    }

    [Fact]
    public void A_new_game_from_the_template_shows_the_start_wallet()
    {
        Assert.Equal(1500f, GameDataManager.instance.GetMoney());
        Assert.Equal(11, GameDataManager.instance.GetMapData(1).buildings.Count);
    }

    [Fact]
    public void Reading_and_writing_keeps_the_template()
    {
        var p = new InitSaveProductor();
        p.LoadInitJson(ShippedText());
        // The comparison is by exact text, so property order, number format and white space must
        // survive the round trip too.
        Assert.Equal(ShippedText(), p.SaveInitJson());
        Assert.Throws<InvalidDataException>(() => p.LoadInitJson("{"));
    }
}

static class MapDataExt
{
    /// <summary>
    /// Flattens the worker ids of the buildings into one sequence, so a single staffed building
    /// makes the Assert.Empty above fail.
    /// </summary>
    public static IEnumerable<int> workers(this MapData m) => m.buildings.SelectMany(b => b.workers);
}
