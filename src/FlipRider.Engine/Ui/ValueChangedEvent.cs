/*
 * Keeps the callbacks that want a slider's new value and, on Invoke, passes it to them one after
 * another.
 */
namespace FlipRider.Engine.Ui;

/// <summary>Listeners told the new value of a <see cref="Slider"/> whenever it changes.</summary>
public sealed class ValueChangedEvent
{
    private readonly ListenerList<Action<float>> listeners = new();

    public int Count => listeners.Count;

    public void Add(Action<float> action) => listeners.Add(action);

    public bool Remove(Action<float> action) => listeners.Remove(action);

    public void Clear() => listeners.Clear();

    public void Invoke(float value)
    {
        // Loops over a snapshot, not the live list, because an action may call Add or Remove
        // meanwhile.
        foreach (var action in listeners.Snapshot())
        {
            // Caught per action, so one that throws doesn't stop the rest.
            try
            {
                action(value);
            }
            catch (Exception e)
            {
                Log.Error($"A value-changed action failed: {e}");
            }
        }
    }
}
