namespace FlipRider.Engine;

/// <summary>
/// Calls of a component's own method after some scaled time; run in step 6 after the routines. A call
/// that is already due by then (a delay of 0 s asked before step 6) runs in the same frame; one asked by
/// a delayed call waits for the next frame's step 6, so a call that asks for itself cannot loop.
/// </summary>
internal sealed class DelayedCalls
{
    private readonly Runtime runtime;
    private readonly List<Entry> entries = new();
    private readonly List<Entry> due = new();

    public DelayedCalls(Runtime runtime)
    {
        this.runtime = runtime;
    }

    public int Count => entries.Count;

    public void Add(Component owner, Action method, float delaySeconds) =>
        entries.Add(new Entry(owner, method, runtime.Time.ScaledTimeExact + Math.Max(0, delaySeconds)));

    public void Cancel(Component owner)
    {
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            if (entries[i].Owner == owner)
            {
                entries.RemoveAt(i);
            }
        }
    }

    public void RunDue()
    {
        if (entries.Count == 0)
        {
            return;
        }

        var now = runtime.Time.ScaledTimeExact;
        due.Clear();
        var keep = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Owner.IsDestroyed)
            {
                continue;
            }

            if (now + 1e-6 >= e.DueAt)
            {
                due.Add(e);
            }
            else
            {
                entries[keep++] = e;
            }
        }

        entries.RemoveRange(keep, entries.Count - keep);
        foreach (var e in due)
        {
            if (e.Owner.IsDestroyed)
            {
                continue;
            }

            try
            {
                e.Method();
            }
            catch (Exception ex)
            {
                Log.Error($"Delayed call {e.Method.Method.Name} of {e.Owner} failed: {ex}");
            }
        }

        due.Clear();
    }

    private readonly record struct Entry(Component Owner, Action Method, double DueAt);
}
