namespace FlipRider.Engine.Ui;

/// <summary>
/// The listeners of a UI event. Invoking walks a copy taken after the last change, so a listener
/// may add, remove or clear listeners (its own too) without disturbing the call in progress,
/// and invoking an unchanged list allocates nothing.
/// </summary>
internal sealed class ListenerList<TDelegate>
    where TDelegate : Delegate
{
    private readonly List<TDelegate> listeners = new();
    private TDelegate[] snapshot = [];
    private bool dirty;

    public int Count => listeners.Count;

    public void Add(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        dirty = true;
    }

    public bool Remove(TDelegate listener)
    {
        if (!listeners.Remove(listener))
        {
            return false;
        }

        dirty = true;
        return true;
    }

    public void Clear()
    {
        if (listeners.Count == 0)
        {
            return;
        }

        listeners.Clear();
        dirty = true;
    }

    public TDelegate[] Snapshot()
    {
        if (dirty)
        {
            snapshot = listeners.ToArray();
            dirty = false;
        }

        return snapshot;
    }
}
