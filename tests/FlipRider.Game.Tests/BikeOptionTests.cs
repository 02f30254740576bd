/*
 * Checks the bike given on the command line from two sides. A valid one, held in a static field of
 * the gameplay class, must win over the stored choice on each scene load without being saved. One
 * outside the catalogue must stop the launch with a message.
 */
using FlipRider.Game.Core;
using FlipRider.Game.Gameplay;

namespace FlipRider.Game.Tests;

public class BikeOptionTests
{
    [Fact(DisplayName = "A bike asked for on the command line is ridden in every load of the run, and the stored choice stays")]
    public void BikeIsRiddenNotStored()
    {
        var game = GameFixture.Start(level: 1, saved: new Dictionary<string, int> { ["LastSelectedBike"] = 0 });
        // Set after the first load, which used stored bike 0; the load that follows is the first
        // to see it.
        GamePlay.runBike = 2;
        game.Runtime.Scenes.LoadNow(BuildIndex.Gameplay);
        game.Frames(2);
        Assert.True(GamePlay.ins!.Bikes!.Transform.GetChild(2).GameObject.ActiveSelf);
        Assert.Same(GamePlay.ins.Bikes.Transform.GetChild(2).GameObject, GamePlay.ins.ActiveBike);

        // Goes through the game's own restart button, so the choice must outlast a reload that the
        // test did not make itself.
        GamePlay.ins.buttonsArgs("Restart");
        game.Frames(2);
        Assert.Same(GamePlay.ins!.Bikes!.Transform.GetChild(2).GameObject, GamePlay.ins.ActiveBike);
        Assert.Equal(0, game.Store.GetInt("LastSelectedBike"));
    }

    [Theory(DisplayName = "A bike outside the catalogue on the command line is a usage error naming the bikes")]
    [InlineData(16)]
    [InlineData(-1)]
    public void BikeOutsideTheCatalogue(int bike)
    {
        var result = GameLauncher.Launch(new LaunchOptions
        {
            DataDirectory = Path.Combine(Path.GetTempPath(), $"fliprider-bike-{Guid.NewGuid():N}"),
            AssetsDirectory = Repo.Assets,
            Level = 1,
            Bike = bike,
            Headless = true,
        });
        // A refused launch hands back no runtime, only the text of the error.
        Assert.Null(result.Runtime);
        Assert.Contains($"There is no bike {bike}; the bikes are 0 to 15.", result.UsageError);
    }
}
