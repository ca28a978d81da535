/*
 * Builds the shop's three decorations from primitive shapes and reveals them, either at once or
 * through a camera show. AddTo creates them inactive under one root and fills the fields that the
 * other methods read. Start then reveals what the save says is owned, while StartShowShopBuilding
 * runs PurchaseShow, which hides the shop and hands each decoration to ShowOne. Both paths end in
 * ShowShopBuilding, which activates the object and, for the statue, also turns the shared material
 * golden.
 */
using System.Collections;
using System.Numerics;
using Campus.Engine;
using QJ.Data;

/// <summary>
/// The three decorations the shop sells, standing hidden in the map scene beside the gate; the owned ones
/// show when the scene starts. A purchase plays a short show: the shop closes, the camera flies to each new
/// decoration, smoke hides its appearance, then the camera and the shop come back.
/// </summary>
public sealed class ShopBuildingManager : MonoSingletonAuto<ShopBuildingManager>
{
    /// <summary>
    /// Filled by AddTo once the component exists; while one is null, showing that decoration does
    /// nothing and IsShown answers false.
    /// </summary>
    public SceneObject? Billboard, Observatory, StatusEffect;
    /// <summary>The statue's material: "_Float0" -1 plain, 1 golden.</summary>
    public Material? StatueMat;

    static readonly Color StatueGold = Color.FromHex("#F2C230"), StatuePlain = Color.FromHex("#A7ADB8");

    /// <summary>Builds the hidden decorations beside the gate of a map scene.</summary>
    public static ShopBuildingManager AddTo(SceneObject env)
    {
        var root = new SceneObject("ShopBuildings", env.transform);
        var gate = env.transform.Find("Gate");
        // Part offsets are relative to this point, so the decorations follow the gate; without a
        // gate they are laid out around the world origin.
        root.transform.position = gate != null ? gate.position : Vector3.Zero;
        var m = root.AddComponent<ShopBuildingManager>();
        m.Billboard = Part(root, "Billboard", new Vector3(22, 0, 8), [
            (ShapeKind.Box, new Vector3(0.8f, 7, 0.8f), new Vector3(-4, 3.5f, 0), Color.FromHex("#6B5B4B")),
            (ShapeKind.Box, new Vector3(0.8f, 7, 0.8f), new Vector3(4, 3.5f, 0), Color.FromHex("#6B5B4B")),
            (ShapeKind.Box, new Vector3(11, 5, 0.6f), new Vector3(0, 8.5f, 0), Color.FromHex("#E94F64")),
            (ShapeKind.Box, new Vector3(9, 3, 0.7f), new Vector3(0, 8.5f, 0), Color.FromHex("#FFF4D6"))]);
        m.Observatory = Part(root, "Observatory", new Vector3(-26, 0, 10), [
            (ShapeKind.Cylinder, new Vector3(8, 6, 8), new Vector3(0, 3, 0), Color.FromHex("#DCE3EE")),
            (ShapeKind.Sphere, new Vector3(8, 8, 8), new Vector3(0, 6, 0), Color.FromHex("#5468C8")),
            (ShapeKind.Cylinder, new Vector3(1.2f, 5, 1.2f), new Vector3(2.5f, 9, 0), Color.FromHex("#2E3557"))]);
        m.StatusEffect = Part(root, "GoldenStatue", new Vector3(36, 0, 10), [
            (ShapeKind.Box, new Vector3(4, 2, 4), new Vector3(0, 1, 0), Color.FromHex("#8C8F99")),
            (ShapeKind.Capsule, new Vector3(1.8f, 5, 1.8f), new Vector3(0, 4.5f, 0), Color.White),
            (ShapeKind.Sphere, new Vector3(1.8f, 1.8f, 1.8f), new Vector3(0, 7.8f, 0), Color.White)]);
        // One material serves both the statue's body and head, so a single SetGolden call
        // recolours them together.
        m.StatueMat = new Material("StatueMat", StatuePlain);
        // White marks the shapes that take the statue material; the grey pedestal keeps its own
        // colour. Part has already deactivated the statue, hence the argument that includes
        // inactive children.
        foreach (var r in m.StatusEffect.GetComponentsInChildren<ShapeRenderer>(true))
            if (r.color == Color.White) r.sharedMaterial = m.StatueMat;
        return m;
    }

    static SceneObject Part(SceneObject root, string name, Vector3 at, (ShapeKind kind, Vector3 size, Vector3 offset, Color color)[] shapes)
    {
        var o = new SceneObject(name, root.transform);
        o.transform.localPosition = at;
        foreach (var (kind, size, offset, color) in shapes)
        {
            var r = new SceneObject("Shape", o.transform).AddComponent<ShapeRenderer>();
            r.shape = kind; r.size = size; r.offset = offset; r.color = color;
        }
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Plain comes first because an owned statue turns golden in the loop; the reverse order would
    /// undo it.
    /// </summary>
    protected override void Start()
    {
        SetGolden(-1f);
        foreach (var kind in ShopDataManager.instance.GetUnlockedBuildings()) ShowShopBuilding(kind);
    }

    void SetGolden(float v)
    {
        if (StatueMat == null) return;
        StatueMat.SetFloat("_Float0", v);
        StatueMat.color = v > 0 ? StatueGold : StatuePlain;
    }

    /// <summary>
    /// All has no object of its own and gives null, so callers must expand it into the three kinds.
    /// </summary>
    SceneObject? Target(ShopBuildingType kind) => kind switch
    {
        ShopBuildingType.Billboard => Billboard,
        ShopBuildingType.Observatory => Observatory,
        ShopBuildingType.GoldenStatue => StatusEffect,
        _ => null,
    };

    /// <summary>Shows one decoration at once (the statue golden).</summary>
    public void ShowShopBuilding(ShopBuildingType kind)
    {
        Target(kind)?.SetActive(true);
        if (kind is ShopBuildingType.GoldenStatue or ShopBuildingType.All) SetGolden(1f);
    }

    /// <summary>
    /// An active statue counts as shown only when golden: at -1 the distance from 1 is 2, above
    /// 0.01, so the answer is false. Without a material the active flag decides alone.
    /// </summary>
    public bool IsShown(ShopBuildingType kind) => Target(kind)?.activeSelf == true
        && (kind != ShopBuildingType.GoldenStatue || MathF.Abs((StatueMat?.GetFloat("_Float0") ?? 1f) - 1f) <= 0.01f);

    public void StartShowShopBuilding(ShopBuildingType kind) => StartRoutine(PurchaseShow(kind));

    static void HideShop(bool hide)
    {
        var shop = PopUpManager.HasInstance() ? PopUpManager.GetInstance().GetUIPopup(UIConst.Popup_Shop) : null;
        if (shop == null) return;
        if (hide) shop.Hide(true);
        else if (shop.isHidden) PopUpManager.GetInstance().showUI(shop);
    }

    IEnumerator PurchaseShow(ShopBuildingType kind)
    {
        yield return new WaitForSeconds(0.5f);
        if (kind == ShopBuildingType.All)
        {
            // The camera is saved once before the loop and recovered once after it, so ShowOne
            // gets false and the view travels from one decoration to the next.
            EventManager.OnCameraSavePre.BroadCastEvent();
            foreach (var k in new[] { ShopBuildingType.Billboard, ShopBuildingType.Observatory, ShopBuildingType.GoldenStatue })
            {
                if (IsShown(k)) continue;
                // Placed after the skip, so the shop stays open when all three are already shown.
                HideShop(true);
                yield return ShowOne(k, false);
                yield return new WaitForSeconds(0.5f);
            }
            EventManager.OnCameraRecover.BroadCastEvent();
        }
        else
        {
            HideShop(true);
            yield return ShowOne(kind, true);
        }
        yield return new WaitForSeconds(0.5f);
        // While a guide is running the shop stays hidden after the show.
        if (!(GuideManager.HasInstance() && GuideManager.GetInstance().IsRunning)) HideShop(false);
    }

    IEnumerator ShowOne(ShopBuildingType kind, bool andReturn)
    {
        var target = Target(kind);
        // Leaving before the save event keeps camera saves and recoveries paired.
        if (target == null) yield break;
        if (andReturn) EventManager.OnCameraSavePre.BroadCastEvent();
        var at = target.transform.position;
        EventManager.OnCameraFocus.BroadCastEvent(at, CameraCtrl.FocusPos.Center, true);
        // Gives the focus request a frame to take effect before IsFocus is polled; with no camera
        // controller the wait ends at once.
        yield return null;
        while (CameraCtrl.GetInstance() is { IsFocus: true }) yield return null;
        if (EffectManager.HasInstance())
            EffectManager.GetInstance().PlayParticle(EffectManager.ParticleName.YanWu, at, Vector3.Zero, new Vector3(5, 5, 5), null);
        ShowShopBuilding(kind);
        yield return new WaitForSeconds(1f);
        if (andReturn) EventManager.OnCameraRecover.BroadCastEvent();
    }
}
