/*
 * Checks that an offer left waiting too long raises the time-out popup, and that a click on its
 * button hides the popup and moves the trial from Wait to Success, the same end state as a
 * declined offer.
 */
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;
using Objects;

namespace Campus.Game.Tests;

public sealed class TrialPopupTests : ShellTestBase
{
    static ExperienceDataMgr Trial => ExperienceDataMgr.instance;

    [Fact]
    public void The_time_out_popup_gives_the_offer_up_for_the_day_at_a_click()
    {
        StartMap();
        Trial.State = ExperienceState.Wait;
        Trial.TiYanTimeOut();
        Host.Step(60);
        var top = Views.TopPopup!;
        Assert.Equal(UIConst.Popup_TiYanChaoshi, top.popupName);
        Click(Widget(top, "Panel/Btn1").ScreenCenter);
        Host.Step(60);
        Assert.True(top.isHidden);
        Assert.Equal(ExperienceState.Success, Trial.State);
    }
}
