public enum ExperienceState
{
    None = 0,
    Start = 1,
    Wait = 2,
    Running = 3,
    End = 4,
    Success = 5,
}

/// <summary>The trial-mode offer. No offer is made until the trial mode is built.</summary>
public sealed class ExperienceDataMgr : SingletonBase<ExperienceDataMgr>
{
    public ExperienceState State { get; set; } = ExperienceState.None;

    protected override void Init() { }

    /// <summary>The hourly look at the offer; nothing to do while no offer exists.</summary>
    public void CheckState() { }

    /// <summary>Starts the trial when offered; no offer is ever in the Start state yet.</summary>
    public bool StartExperience() => false;

    public string GetCurRoomName() => "";

    public void ShowJieSuan()
    {
        if (State == ExperienceState.End) EventManager.OnPopUI.BroadCastEvent("TiYanJieSuan");
    }
}
