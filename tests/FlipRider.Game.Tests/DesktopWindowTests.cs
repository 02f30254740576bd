/*
 * Checks that Program.OpenWindow turns a window it cannot get into one error line and the failure
 * exit code. Each case supplies a display check that returns a reason or null, and a fake maker
 * that refuses and counts its calls. A reason must end the attempt before the maker is asked,
 * while null lets it be asked once.
 */
using FlipRider.Desktop;
using Raylib_cs;

namespace FlipRider.Game.Tests;

public sealed class DesktopWindowTests
{
    [Theory]
    [InlineData("there is no display (DISPLAY is not set)", false)]
    [InlineData(null, true)]
    public void A_window_that_cannot_be_made_is_one_plain_error_with_exit_code_1_and_nothing_drawn(string? noDisplay, bool askedForWindow)
    {
        var maker = new RefusingMaker();
        var errors = new StringWriter();
        var options = new DesktopOptions { DataDirectory = "/tmp/fliprider-test-data" };

        var code = Program.OpenWindow(options, () => noDisplay, maker, errors);

        Assert.Equal(Program.ExitFailure, code);
        // With no display reason, the maker's refusal is the cause, so the message must carry
        // NotReady instead.
        var reason = noDisplay ?? DesktopWindow.NotReady;
        Assert.Equal($"FlipRider: cannot open a window: {reason}. Run it under xvfb-run, or with --headless.{Environment.NewLine}", errors.ToString());

        // One try, and after a refusal nothing more is asked of the window: not even a second one.
        Assert.Equal(askedForWindow ? 1 : 0, maker.Tries);
        Assert.Equal(0, maker.Closes);
    }

    private sealed class RefusingMaker : IWindowMaker
    {
        public int Tries { get; private set; }

        public int Closes { get; private set; }

        public bool TryMake(int width, int height, string title, ConfigFlags flags)
        {
            Tries++;
            return false;
        }

        public void Close() => Closes++;
    }
}
