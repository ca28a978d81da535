/*
 * Waits, on an object kept across scene loads, until the game is up on a map other than TiYan and
 * some student is registered. It then puts the trial into its waiting state and broadcasts the
 * events for the left-hand entry and the popup.
 */
using Campus.Engine;
using Constant;
using Objects;

namespace Campus.Demo;

/// <summary>Opens the trial offer once the map is up and a student is registered, as the offer routine would.</summary>
public sealed class TrialOfferLook : Component
{
    bool _done;

    public static void Open()
    {
        var o = new SceneObject("TrialOfferLook");
        SceneObject.DontDestroyOnLoad(o);
        o.AddComponent<TrialOfferLook>();
    }

    protected override void Update()
    {
        if (_done || !GameManager.IsInit || Global.curMapID == MapID.TiYan) return;
        var gm = GameManager.GetInstance();
        if (gm == null || !gm.RoleDic.TryGetValue(RoleID.XueSheng, out var students)) return;
        if (!students.Exists(s => s is Student { IsRegistered: true })) return;
        // Set only after all checks pass, so they are retried each frame until then and the offer
        // opens once.
        _done = true;
        var trial = ExperienceDataMgr.instance;
        trial.State = ExperienceState.Wait;
        trial.CheckRoom();
        EventManager.OnLeftUIShow.BroadCastEvent(UIMainUICtrl.LeftUIName.TiYanScene, ExperienceDataMgr.OfferSeconds);
        EventManager.OnPopUI.BroadCastEvent(UIConst.Popup_TiYan);
    }
}
