using System.Globalization;
using FlipRider.Game.Gameplay;

// loop PATH STEPS: writes two long rides (all gas, all brake) with poses over PATH in turn, as the game
// writes a best ride, printing "wrote N" after each, until it is killed.
if (args is not ["loop", var path, var stepsText])
{
    Console.Error.WriteLine("usage: RideFileWriter loop PATH STEPS");
    return 64;
}

var steps = int.Parse(stepsText, CultureInfo.InvariantCulture);
RideFile Ride(byte held) => new()
{
    LevelFile = "level04.tmj",
    LevelHash = new string('a', 64),
    Outcome = RideOutcome.Complete,
    Time = held,
    Stars = 1,
    FinishStep = steps - 1,
    FinishState = "0123456789abcdef",
    Controls = Enumerable.Repeat(held, steps).ToArray(),
    PoseParts = 7,
    Poses = Enumerable.Range(0, steps * 7 * 3).Select(i => (float)i).ToArray(),
};

RideFile[] rides = [Ride((byte)RideControls.Gas), Ride((byte)RideControls.Brake)];
Console.Out.WriteLine("ready");
Console.Out.Flush();
for (var n = 0; ; n++)
{
    BestRides.Write(path, rides[n % 2]);
    BestRides.Flush(Timeout.InfiniteTimeSpan);
    Console.Out.WriteLine("wrote " + n.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}
