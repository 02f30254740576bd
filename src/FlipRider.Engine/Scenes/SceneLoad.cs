namespace FlipRider.Engine;

/// <summary>
/// An asynchronous scene load. <see cref="Progress"/> runs from 0 to 0.9 while the scene is
/// prepared; the scene is switched in at the start of the next frame after that, and then the
/// load reports done with progress 1.
/// </summary>
public sealed class SceneLoad : IAsyncOperation, IProgress<float>
{
    private float progress;

    internal SceneLoad(int buildIndex)
    {
        BuildIndex = buildIndex;
    }

    public int BuildIndex { get; }

    public float Progress => IsDone ? 1f : Volatile.Read(ref progress);

    public bool IsDone { get; internal set; }

    internal Task<object?>? Preparation { get; set; }

    internal object? Prepared { get; set; }

    internal bool IsPrepared => Preparation == null || Preparation.IsCompleted;

    void IProgress<float>.Report(float value) =>
        Volatile.Write(ref progress, Math.Clamp(value, 0f, 1f) * 0.9f);
}
