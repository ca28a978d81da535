using Campus.Engine;
using QJ.Data;

namespace Campus.Game.Tests;

/// <summary>The map start of the controller on the real map 1.</summary>
public class StartUpMapTests : CampusTestBase
{
    static string Day(DateTime d) => d.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    [InlineData("", false)]          // the first run only records the day
    [InlineData("today", false)]     // a second map start on the same day changes nothing
    [InlineData("2020-01-01", true)] // another day: work time back to 0, ad builders lock again
    public void Builders_reset_once_a_day_on_their_own_recorded_day(string recorded, bool reset)
    {
        var data = GameDataManager.instance;
        var save = data.GetData();
        string today = Day(Time.Now);
        save.builderResetDate = recorded == "today" ? today : recorded;
        save.lastLoginDate = "2020-01-01"; // the seven-day login's own date plays no part
        foreach (var b in data.GetBuilderData().Values) { b.time = 500; if (b.type == 3) b.isUnlock = true; }

        LoadMap1();

        Assert.Equal(today, save.builderResetDate);
        foreach (var b in data.GetBuilderData().Values)
        {
            Assert.Equal(reset ? 0 : 500, b.time);
            if (b.type == 3) Assert.Equal(!reset, b.isUnlock);
        }
    }

    [Fact]
    public void The_first_heartbeat_carries_the_first_report_flag_and_later_ones_count_online_time()
    {
        Assert.True(Global.IsFirstSend);
        LoadMap1();
        Assert.False(Global.IsFirstSend);
        Assert.Equal(0, Config.onlineTime);
        Host.RunFor(20.1);
        Assert.Equal(20, Config.onlineTime);
        Host.RunFor(20);
        Assert.Equal(40, Config.onlineTime);
    }

    [Fact]
    public void The_map_start_brings_a_camera_and_a_spawner_and_remembers_the_camera()
    {
        var gm = LoadMap1();
        Assert.NotNull(gm.MainCamera);
        Assert.Same(gm.MainCamera, Camera.main);
        Assert.NotNull(Spawner.GetInstance());
        gm.MainCamera!.transform.position = new System.Numerics.Vector3(12, 100, -40);
        TimeManager.GetInstance().SaveTimeData();
        Assert.Equal(12f, Settings.GetFloat("CameraX-QingBei"));
        Assert.Equal(-40f, Settings.GetFloat("CameraZ-QingBei"));
        Assert.Equal(gm.MainCamera.orthographicSize, Settings.GetFloat("CameraZoom-QingBei"));
    }
}
