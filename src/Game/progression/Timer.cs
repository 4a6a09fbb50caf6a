namespace Util;

/// <summary>
/// The one scheduler of delayed steps. A pending step is known by its callback (target object and
/// operation), so scheduling the same callback again re-arms it and cancelling names it again.
/// </summary>
public sealed class Timer : Component
{
    /// <summary>The world's Timer (a view onto its services; throws naming it when the world has none).</summary>
    public static Timer instance => ServiceContainer.current.Get<Timer>();

    public sealed class TimerItem
    {
        public float seconds;
        public Action timerAction;

        public TimerItem(float seconds, Action timerAction)
        {
            this.seconds = seconds;
            this.timerAction = timerAction;
        }
    }

    // Room made up front for more steps than play has pending at once (a few dozen), so neither
    // the lists nor the items grow in the middle of a chapter.
    private const int ExpectedPending = 64;

    // Reused every pass, so counting down makes no new list.
    private readonly List<TimerItem> cloneTimerItemList = new(ExpectedPending);
    private readonly List<TimerItem> timerItemList = new(ExpectedPending);
    // Items that fired, were dropped or cancelled, kept for the next AddTimer so a step re-armed
    // every few frames makes no garbage. Those freed during a pass wait for its end: the pass
    // still holds them in its copy.
    private readonly List<TimerItem> spareItems = new(ExpectedPending);
    private readonly List<TimerItem> freedInPass = new(ExpectedPending);

    public Timer()
    {
        for (int i = 0; i < ExpectedPending; i++) spareItems.Add(new TimerItem(0f, NoStep));
    }

    private static void NoStep() { }
    private bool counting;

    public int pendingCount => timerItemList.Count;

    /// <summary>How many pending steps would call into an object that is gone.</summary>
    public int pendingOnDestroyedTargets => timerItemList.Count(i => i.timerAction.Target is EngineObject o && !EngineObject.IsAlive(o));

    public override void Update() => UpdateTimers();

    public void AddTimer(float seconds, Action timerAction)
    {
        foreach (var item in timerItemList)
        {
            if (item.timerAction.Equals(timerAction))
            {
                item.seconds = seconds;
                return;
            }
        }
        TimerItem added;
        if (spareItems.Count > 0)
        {
            added = spareItems[^1];
            spareItems.RemoveAt(spareItems.Count - 1);
            added.seconds = seconds;
            added.timerAction = timerAction;
        }
        else added = new TimerItem(seconds, timerAction);
        timerItemList.Add(added);
    }

    private void Free(TimerItem item) => (counting ? freedInPass : spareItems).Add(item);

    public void CancelTimer(Action timerAction)
    {
        for (int i = 0; i < timerItemList.Count; i++)
        {
            if (timerItemList[i].timerAction.Equals(timerAction))
            {
                Free(timerItemList[i]);
                timerItemList.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>
    /// Counts every pending step down by the frame time and fires the expired ones, in the order
    /// they were first scheduled. Steps of a destroyed object are dropped unrun. A callback that
    /// throws ends the pass; the rest carry on next frame.
    /// </summary>
    public void UpdateTimers()
    {
        cloneTimerItemList.Clear();
        cloneTimerItemList.AddRange(timerItemList);
        float dt = Time.deltaTime;
        counting = true;
        try
        {
            foreach (var item in cloneTimerItemList)
            {
                if (item.timerAction.Target is EngineObject target && !EngineObject.IsAlive(target))
                {
                    if (timerItemList.Remove(item)) Free(item);
                    continue;
                }
                item.seconds -= dt;
                if (item.seconds <= 0f)
                {
                    if (timerItemList.Remove(item)) Free(item);
                    item.timerAction();
                }
            }
        }
        finally
        {
            counting = false;
            spareItems.AddRange(freedInPass);
            freedInPass.Clear();
        }
    }
}
