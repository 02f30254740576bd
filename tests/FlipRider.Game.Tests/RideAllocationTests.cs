using FlipRider.Engine;
using FlipRider.Engine.Storage;
using FlipRider.Game.Content;
using FlipRider.Game.Core;
using FlipRider.Game.Gameplay;

namespace FlipRider.Game.Tests;

/// <summary>A ride's steady frames allocate nothing, counted in bytes over a replayed ride (never timed).</summary>
public sealed class RideAllocationTests
{
    private static readonly Lazy<GameContent> Content = new(() => new GameContent(Repo.Assets));

    [Theory(DisplayName = "Ridden again in the same runtime, a level without breaking props allocates nothing over 600 steady frames")]
    [InlineData("level08.ride")]
    [InlineData("level28.ride")]
    public void SteadyRideAllocatesNothing(string file)
    {
        var ride = RideFile.Load(Path.Combine(Repo.Assets, "rides", file));

        // The clips are synthesized on a worker and bound once, on the frame they are ready: before the count.
        var content = Content.Value;
        Assert.True(SpinWait.SpinUntil(() => content.MusicReady, TimeSpan.FromMinutes(3)));
        var runtime = ReplayRuntime.Start(content, ride);

        // The first ride grows the runtime's lists and the world's stores to the level's size.
        Assert.True(runtime.RunUntil(() => RideTape.RideDone, ride.Controls.Length / 2 + 600));
        ReplayRuntime.LoadAgain(runtime);
        runtime.RunFrames(180);

        var before = GC.GetAllocatedBytesForCurrentThread();
        runtime.RunFrames(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("riding", RunState.Of(runtime));
        Assert.Equal(0, allocated);
    }
}
