/*
 * Lists the map's tasks and pays their rewards. TaskPopupLayout builds the panel, and on each show
 * OnShow makes any rows still lacking, then SetUI fills them from the saved tasks, the task book
 * and the config table. A complete task's button goes through GetEarn to TaskClaim, which closes
 * the task in the book first and pays only from the callback of the flying reward. An open task's
 * button leads to its target.
 */
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;
using Core.Data;
using static WorldPopupKit;
using static EconomyKit;

/// <summary>
/// The "Task" popup: the map's current tasks with text, reward, progress and one button each. A complete
/// task's button claims it (the reward flies to the top bar and pays when it lands); an open task's button
/// leads to its target and closes the popup when the target could be shown.
/// </summary>
public sealed class TaskPopup : UIFEventAutoRelease
{
    public const string PopupName = UIConst.Popup_Task;
    public static readonly Color DoneButton = Color.FromHex("f6cb49"), OpenButton = Color.FromHex("00C763");
    public static readonly Color DoneLabel = Color.FromHex("#731400"), OpenLabel = Color.FromHex("#ffffff");

    public string renWuStr = "", desStr = "text_90720";
    public UIText? renWuText, desText;
    public Transform? scrollContent;
    public Func<Transform, SceneObject>? ItemTemplate;
    /// <summary>Reward icons by award type − 1: money, diamonds.</summary>
    public readonly List<string> AwardIcons = ["Image/Icon/coin", "Image/Icon/diamond"];
    /// <summary>
    /// Rows are kept between shows and reused; position i shows task i of the map's list.
    /// </summary>
    readonly List<SceneObject> _items = new();
    UIPopup? _popup;

    public IReadOnlyList<SceneObject> Items => _items;

    protected override void Awake() => _popup = GetComponent<UIPopup>();

    protected override void Start()
    {
        if (renWuText != null) renWuText.text = T(renWuStr);
        if (desText != null) desText.text = T(desStr);
    }

    /// <summary>
    /// The only place that creates rows. SetUI works with those that exist, so this has to run
    /// before it.
    /// </summary>
    public void OnShow()
    {
        var tasks = GameDataManager.instance.GetMapData().tasks;
        while (_items.Count < tasks.Count && scrollContent != null && ItemTemplate != null) _items.Add(ItemTemplate(scrollContent));
        SetUI(tasks);
    }

    public void SetUI(List<TaskData> tasks)
    {
        var book = TaskManager.instance.TaskDic;
        var table = GameConfigManager.instance.TaskConfig;
        for (int i = 0; i < _items.Count; i++)
        {
            var row = _items[i];
            // A row is hidden when there is no task for it, or when the task's id is missing from
            // the book or the config table; the remaining rows are still filled.
            if (i >= tasks.Count || !book.TryGetValue(tasks[i].id, out var domain) || !table.TryGetValue(tasks[i].id, out var cfg))
            {
                row.SetActive(false);
                continue;
            }
            row.SetActive(true);
            var task = tasks[i];
            var t = row.transform;
            SetText(t, "detail_group/des", T(cfg.des));
            var icon = ImageAt(t, "detail_group/award_group/Image");
            // Only types 1 and 2 have an icon, at index 0 and 1. For any other type the icon is
            // hidden and the list is not read, which avoids an index out of range.
            bool known = cfg.awardType is 1 or 2;
            if (icon != null)
            {
                icon.sceneObject.SetActive(known);
                if (known) icon.spritePath = AwardIcons[cfg.awardType - 1];
            }
            SetText(t, "detail_group/award_group/award_text", NumberText.Float(MathF.Round(cfg.awardValue, 1, MidpointRounding.ToEven)));
            SetText(t, "detail_group/award_group/Text", T("text_131"));
            var bar = At(t, "detail_group/progress_group/progressor")?.GetComponent<UIProgressBar>();
            if (bar != null)
            {
                // The maximum is at least 1, so a target of 0 still gives the bar a range. The
                // value is capped: 7 of 5 fills the bar, while the text reads 7/5.
                bar.maxValue = Math.Max(1, domain.targetValue);
                bar.value = Math.Min(task.value, bar.maxValue);
            }
            SetText(t, "detail_group/progress_group/progress_target_text", NumberText.Int(task.value) + "/" + NumberText.Int(domain.targetValue));
            // Decides caption, colours and click action together. It uses the raw target, so a
            // target of 0 is complete at once.
            bool complete = task.value >= domain.targetValue;
            var button = ButtonAt(t, "UIButton");
            if (button == null) continue;
            var label = TextAt(button.transform, "Text");
            if (label != null)
            {
                label.text = T(complete ? "text_3" : "text_4");
                label.color = complete ? DoneLabel : OpenLabel;
            }
            if (button.GetComponent<UIImage>() is { } img) img.color = complete ? DoneButton : OpenButton;
            // The row may have shown another task before; without this its old action would run
            // along with the new one.
            button.onClick.RemoveAllListeners();
            // The row is handed over as well, because the reward's flight and sound start from it.
            if (complete) button.onClick.AddListener(() => GetEarn(cfg, row));
            else button.onClick.AddListener(() => { if (domain.GotoTarget()) Close(); });
        }
    }

    /// <summary>Claims one task; the list refreshes at once, the reward lands later.</summary>
    public void GetEarn(TaskConfig row, SceneObject at)
    {
        // A refused claim leaves the list untouched. After a granted one the tasks are read again,
        // since completing a task may have changed them.
        if (!TaskClaim.Claim(row, at, wholeDiamonds: true)) return;
        SetUI(GameDataManager.instance.GetMapData().tasks);
    }

    public void Close() => _popup?.Hide(false);
}

/// <summary>The claim of a task's reward shared by the task popup and the task button.</summary>
public static class TaskClaim
{
    /// <summary>
    /// Claims the task in the book; only a granted claim plays the reward, which pays when it reaches its
    /// counter. The popup pays whole diamonds, the button the table's amount.
    /// </summary>
    public static bool Claim(TaskConfig cfg, SceneObject at, bool wholeDiamonds)
    {
        // Checked before the task is completed: a reward type that cannot be paid must not use up
        // the task.
        if (cfg.awardType is not (1 or 2)) return false;
        // The book has the last word. When it refuses, nothing is played or paid, so a second
        // click on a task already closed earns nothing.
        if (!TaskManager.instance.CompleteTask(cfg.id)) return false;
        if (AudioManager.HasInstance()) AudioManager.GetInstance().PlaySound(AudioManager.SoundName.LingQuJiangLi, at, false, false);
        bool diamond = cfg.awardType == 2;
        // The cast cuts off the fraction: 2.7 diamonds pay 2 from the popup and 2.7 when the flag
        // is false. Money keeps its fraction either way.
        float value = diamond && wholeDiamonds ? (int)cfg.awardValue : cfg.awardValue;
        // The amount is fixed before the flight starts and captured by the callback. Unlike the
        // sound, the effect manager is required, because the payment hangs on this call.
        EffectManager.GetInstance().PlayParticle(diamond ? EffectManager.ParticleName.UIDiamond : EffectManager.ParticleName.UIMoney,
            at.transform.position, Vector3.UnitZ, Vector3.One, () =>
            {
                if (diamond) GameDataManager.instance.AddDiamond("task_earn", value, true);
                else GameDataManager.instance.AddMoney(value, true);
            });
        return true;
    }
}

/// <summary>The layout of the task popup and its rows.</summary>
public static class TaskPopupLayout
{
    static readonly Vector2 Size = new(1300, 820), RowSize = new(1180, 170);

    public static void Register(UIViewManager vm) => vm.RegisterPopup(TaskPopup.PopupName, Create);

    internal static SceneObject Create(Transform parent)
    {
        var (popup, panel) = Panel(parent, TaskPopup.PopupName, Size);
        TitleBand(panel, Size);
        var des = LabelC(panel, "Des", "", 30f, new Vector2(1180, 56), new Vector2(0.5f, 1f), new Vector2(0, -150), UITextAnchor.MiddleCenter, Grey);
        var list = UIBuild.ScrollList(panel, "scrollView", new Vector2(RowSize.X + 24, 600));
        list.Rect().Place(new Vector2(0.5f, 0f), new Vector2(RowSize.X + 24, 600), new Vector2(0, 24));
        var z = popup.sceneObject.AddComponent<TaskPopup>();
        // The title's text key is put together from the prefix and the popup's title id. It has to
        // be set before Start, which translates it.
        z.renWuStr = TextManager.KeyPrefix + PopupTemplates.TitleId(TaskPopup.PopupName).ToString(System.Globalization.CultureInfo.InvariantCulture);
        z.renWuText = TextAt(panel, "PageTitleBg/TitleGroup/Text");
        z.desText = des;
        z.scrollContent = list.content!.transform;
        // Rows are built later, on show, when the number of tasks is known.
        z.ItemTemplate = CreateRow;
        Close(panel, z.Close);
        MaskCloses(popup, z.Close);
        popup.onShowStarted.AddListener(z.OnShow);
        return popup.sceneObject;
    }

    /// <summary>
    /// SetUI looks the parts up by path, such as "detail_group/award_group/award_text", so names
    /// and nesting here must stay in step with it.
    /// </summary>
    static SceneObject CreateRow(Transform content)
    {
        var bg = UIBuild.Image(content, "TaskItem", Color.FromHex("#F6F8FC"), RowSize, 24f);
        bg.rectTransform.sizeDelta = RowSize;
        bg.raycastTarget = false;
        bg.borderWidth = 2f; bg.borderColor = Color.FromHex("#DDE3F0");
        var group = UIBuild.Rect(bg.transform, "detail_group");
        group.Stretch();
        LabelC(group.transform, "des", "", 36f, new Vector2(620, 60), new Vector2(0, 1), new Vector2(340, -44));
        var award = UIBuild.Rect(group.transform, "award_group", new Vector2(300, 60));
        award.Centre(new Vector2(0, 1), new Vector2(300, 60), new Vector2(810, -44));
        // Positions are centres: this text covers 0 to 110 of the group, the icon 114 to 166, and
        // the amount begins at 170.
        LabelC(award.transform, "Text", "", 28f, new Vector2(110, 60), new Vector2(0, 0.5f), new Vector2(55, 0), UITextAnchor.MiddleLeft, Grey);
        UIBuild.Icon(award.transform, "Image", "Image/Icon/coin", new Vector2(52, 52)).Rect().Centre(new Vector2(0, 0.5f), new Vector2(52, 52), new Vector2(140, 0));
        LabelC(award.transform, "award_text", "", 36f, new Vector2(140, 60), new Vector2(0, 0.5f), new Vector2(240, 0), UITextAnchor.MiddleLeft, Color.FromHex("#D98A00"));
        var progress = UIBuild.Rect(group.transform, "progress_group", new Vector2(760, 50));
        progress.Centre(new Vector2(0, 0), new Vector2(760, 50), new Vector2(410, 40));
        var bar = UIBuild.Bar(progress.transform, "progressor", new Vector2(620, 34), fillColor: Color.FromHex("#4CAF6A"));
        // The bar covers 0 to 620 of the group, and the count beside it begins at 635.
        bar.Rect().Centre(new Vector2(0, 0.5f), new Vector2(620, 34), new Vector2(310, 0));
        LabelC(progress.transform, "progress_target_text", "", 30f, new Vector2(130, 50), new Vector2(0, 0.5f), new Vector2(700, 0), UITextAnchor.MiddleLeft);
        // Colour and caption are only starting values; SetUI replaces both according to the task's
        // progress.
        var button = UIBuild.Button(bg.transform, "UIButton", "", TaskPopup.OpenButton, new Vector2(200, 96));
        button.Rect().Centre(new Vector2(1, 0.5f), new Vector2(200, 96), new Vector2(-120, 0));
        return bg.sceneObject;
    }
}
