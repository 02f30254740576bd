namespace FlipRider.Engine.Ui;

/// <summary>Pointer and key events for the retained UI, run at the start of step 5.</summary>
public sealed class UiSystem
{
    private readonly Runtime runtime;

    internal UiSystem(Runtime runtime)
    {
        this.runtime = runtime;
    }

    internal void ProcessEvents()
    {
        _ = runtime;
    }
}
