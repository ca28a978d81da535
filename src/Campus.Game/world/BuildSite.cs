using Campus.Engine;

namespace Objects;

/// <summary>
/// What buildings and rooms share as construction sites: the build state, the job's bar and clock
/// over the site, the countdown once a real second, and the builders shown at work.
/// </summary>
public abstract class BuildSite : Component
{
    public BulidState curBuildState = BulidState.Default;
    public bool IsPreBuilt;
    public bool IsBuilt;
    public SceneObject? loadTime;
    public SceneObject? AddTouch;
    public SceneObject? BuildParticle;
    public Transform? centerPoint;
    public List<Transform> BuilderPoints = new();
    public float width = 10f;
    public float progress = 1f;
    public float nextTime = 1f;
    public bool isCding;
    BarSprite? _front;
    WorldLabel? _timer;

    /// <summary>Finds the bar and the clock under the job's countdown object.</summary>
    protected void FindJobBar()
    {
        if (loadTime == null) return;
        _front = loadTime.transform.Find("front")?.sceneObject.GetComponent<BarSprite>();
        _timer = loadTime.transform.Find("time")?.sceneObject.GetComponent<WorldLabel>();
    }

    protected void ShowTimeLeft(float seconds)
    {
        if (_timer != null) _timer.text = Room.FormatTime(seconds);
    }

    /// <summary>The look of a job under way: bar and clock shown, builders at work at their spots.</summary>
    protected void ShowJobUnderWay(List<int> workings, float secondsLeft)
    {
        curBuildState = BulidState.BuildIng;
        var hooks = CampusHooks.Current;
        hooks.SetBuilderState(workings, CampusHooks.BuilderWorking);
        hooks.PlayBuildEffect(centerPoint);
        loadTime?.SetActive(true);
        AddTouch?.SetActive(false);
        isCding = true;
        if (_front != null) _front.width = width;
        ShowTimeLeft(secondsLeft);
        if (BuilderPoints.Count > 0) hooks.SendBuilders(this, workings, BuilderPoints);
    }

    /// <summary>One frame of the countdown: a second off the job each real second. True when its time is up.</summary>
    protected bool TickJob(ref float buildTime, float allTime)
    {
        if (buildTime > 0)
        {
            nextTime -= Time.unscaledDeltaTime;
            if (nextTime <= 0)
            {
                nextTime += 1;
                buildTime -= 1;
                if (_front != null) _front.width = progress * width;
                ShowTimeLeft(buildTime);
            }
            progress = allTime > 0 ? buildTime / allTime : 0;
        }
        return buildTime <= 0;
    }

    /// <summary>The end of a job's look: the builders leave their spots (and the site the job ran at) and are idle again.</summary>
    protected void EndJobLook(List<int> workings, BuildSite jobSite)
    {
        BuildParticle?.SetActive(true);
        isCding = false;
        loadTime?.SetActive(false);
        foreach (int k in workings)
        {
            int j = k - 1;
            if (j >= 0 && j < BuilderPoints.Count && BuilderPoints[j].childCount > 0) SceneObject.Destroy(BuilderPoints[j].GetChild(0).sceneObject);
        }
        var center = jobSite.centerPoint;
        if (center != null && center.childCount > 0) SceneObject.Destroy(center.GetChild(0).sceneObject);
        CampusHooks.Current.SetBuilderState(workings, CampusHooks.BuilderIdle);
    }
}
