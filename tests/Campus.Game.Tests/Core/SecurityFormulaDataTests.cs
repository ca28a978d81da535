/*
 * Runs the security formulas and the guide check against saved game data instead of passed-in
 * numbers. The constructor fills the config tables first, LoadMaps then builds the game data
 * manager from them, and the tests add guards, events or guide ids to the save before asking.
 */
namespace Campus.Game.Tests.Core;

public class SecurityFormulaDataTests : GameDataManagerTestBase
{
    public SecurityFormulaDataTests()
    {
        Tables["Config/anBaoRoleConfig"] = "[{\"id\":1,\"ability1\":30,\"ability1Add\":10,\"skillType\":1},"
                                          + "{\"id\":2,\"ability1\":100,\"ability1Add\":0,\"skillType\":1}]";
        // Seven rows, because the loader refuses an event table with fewer; event 3 alone needs 50
        // ability.
        Tables["Config/anBaoEventConfig"] = "[" + string.Join(",", Enumerable.Range(1, 7).Select(i => $"{{\"id\":{i},\"needAbility\":{(i == 3 ? 50 : 10)}}}")) + "]";
    }

    [Fact]
    public void The_formulas_read_the_saved_guards_and_their_rows()
    {
        var gdm = LoadMaps(SmallMap(1));
        // Without saved guards the interval is 0 and the level 1.
        Assert.Equal(0f, Global.GetAnBaoEventInterval());
        Assert.Equal(1, Global.GetAnBaoEventLv());

        gdm.GetAnBaoDataList().Add(new AnBaoData { id = 1, lv = 3 });
        gdm.AddAnBaoEvent(new AnBaoEventData { id = 3, mapId = 1, lv = 2 });
        Assert.InRange(Global.GetAnBaoEventInterval(), 300f, 600f);
        // Guard 1 at level 3 has 30 + 10 * 2 = 50 ability; event 3 needs 50 * 2 at its saved level
        // 2, so the rate is 0.5.
        Assert.Equal(0.5f, Global.GetAnBaoEventSuccessRate(AnBaoID.PTBA, 3), 4);
        var levels = Enumerable.Range(0, 200).Select(_ => Global.GetAnBaoEventLv()).ToHashSet();
        Assert.Equal([1, 2], levels.Order());

        // The stronger guard with 100 ability widens the level range from 1-2 to a top of 7.
        gdm.GetAnBaoDataList().Add(new AnBaoData { id = 2, lv = 1 });
        Assert.Equal(7, Enumerable.Range(0, 400).Max(_ => Global.GetAnBaoEventLv()));
    }

    [Fact]
    public void A_rate_for_an_unknown_guard_or_event_is_0_and_logged()
    {
        var gdm = LoadMaps(SmallMap(1));
        gdm.GetAnBaoDataList().Add(new AnBaoData { id = 1, lv = 1 });
        // Event 9 has no config row, and GD on the next line is not among the saved guards; both
        // give 0 and do not throw.
        Assert.Equal(0f, Global.GetAnBaoEventSuccessRate(AnBaoID.PTBA, 9));
        Assert.Equal(0f, Global.GetAnBaoEventSuccessRate(AnBaoID.GD, 3));
        Assert.True(LoggedContains("GetAnBaoEventSuccessRate"));
    }
}

public class GuideFlagTests : GameDataManagerTestBase
{
    [Fact]
    public void A_guide_counts_as_completed_when_the_save_lists_it()
    {
        var gdm = LoadMaps(SmallMap(1));
        // Completed guides are stored as plain ints, so the enum value is cast before it is added.
        gdm.GetData().completeGuideIds.Add((int)GuideManager.GuideId.BaoAn);
        var guides = GuideManager.GetInstance();
        Assert.True(guides.IsCompletedGuide(GuideManager.GuideId.BaoAn));
        Assert.False(guides.IsCompletedGuide(GuideManager.GuideId.BaoAn_Last));
        Assert.False(guides.IsRunning);
    }
}
