using Campus.Engine;
using Objects;

/// <summary>
/// The one list of steps that call a part of the game that is not built yet. Each entry names its hook,
/// the class that is to fill it and the step that waits for it. Until the hook is assigned the step is
/// skipped and says so once in the log. A test fails as soon as the owning class exists while its hook is
/// still empty, so no step is lost without notice: the part that lands assigns the hook when it starts
/// (or its callers call it directly and the entry goes from this list).
/// </summary>
public static class PendingHooks
{
    public sealed class Hook
    {
        readonly Func<bool> _isAssigned;
        bool _reported;

        public Hook(string name, string owner, string step, Func<bool> isAssigned)
        {
            Name = name; Owner = owner; Step = step; _isAssigned = isAssigned;
        }

        /// <summary>Where the hook lives, e.g. "PendingHooks.ShowSEDialog".</summary>
        public string Name { get; }
        /// <summary>The simple name of the class that is to assign it.</summary>
        public string Owner { get; }
        /// <summary>What the game skips while the hook is empty.</summary>
        public string Step { get; }
        public bool IsAssigned => _isAssigned();

        /// <summary>The step was skipped: the first time in the run, the log says which and why.</summary>
        public void Skipped()
        {
            if (_reported) return;
            _reported = true;
            Log.Info("pending: " + Step + " skipped, " + Name + " waits for " + Owner);
        }
    }

    /// <summary>A tap on the good or bad news panel opens the special event's dialog.</summary>
    public static Action? ShowSEDialog;

    public static readonly Hook ShowSEDialogStep = new("PendingHooks.ShowSEDialog", "SpecialEventDialog",
        "opening a special event's dialog from its news panel",
        static () => ShowSEDialog != null);

    /// <summary>Every pending hook, for the check and the log.</summary>
    public static readonly IReadOnlyList<Hook> All = [ShowSEDialogStep];

    /// <summary>Runs the step when its hook is assigned; otherwise notes once that it was skipped.</summary>
    public static void Run(Action? handler, Hook hook)
    {
        if (handler != null) handler();
        else hook.Skipped();
    }
}
