using System.Collections;
using Campus.Engine;
using Campus.Engine.UI;

/// <summary>A short message that hides itself 1 s after it has appeared.</summary>
public sealed class Toast : Component
{
    public UIText? mText;
    UIPopup? _popup;

    /// <summary>Seconds the message stays once its show animation has finished.</summary>
    public const float StaySeconds = 1f;

    protected override void Awake()
    {
        _popup = GetComponent<UIPopup>();
        if (_popup == null) return;
        _popup.onShowFinished.AddListener(() => StartRoutine(Delay()));
        // A toast hidden early is not hidden again by an old delay when it next shows.
        _popup.onHideFinished.AddListener(StopAllRoutines);
    }

    public void OnShow(string text)
    {
        Log.Info("Show");
        if (mText != null) mText.text = text;
    }

    IEnumerator Delay()
    {
        yield return new WaitForSeconds(StaySeconds);
        _popup?.Hide(false);
    }
}
