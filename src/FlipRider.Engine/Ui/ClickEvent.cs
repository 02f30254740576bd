namespace FlipRider.Engine.Ui;

/// <summary>
/// The click actions of a <see cref="Button"/>. The event is an object of its own: giving it to a
/// second button (<c>next.OnClick = level.OnClick</c>) shares the very same list, so pressing
/// either runs the same actions and clearing one clears both.
/// </summary>
public sealed class ClickEvent
{
    private readonly ListenerList<Action> listeners = new();

    public int Count => listeners.Count;

    /// <summary>Adds an action; the same action added twice runs twice.</summary>
    public void Add(Action action) => listeners.Add(action);

    /// <summary>Removes one occurrence of the action; false if it was not there.</summary>
    public bool Remove(Action action) => listeners.Remove(action);

    public void Clear() => listeners.Clear();

    /// <summary>Runs every action in the order added; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        foreach (var action in listeners.Snapshot())
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"A click action failed: {e}");
            }
        }
    }
}
