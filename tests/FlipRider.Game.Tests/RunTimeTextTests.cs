/*
 * Checks the HUD's run clock text by splitting a float time into the whole seconds and the
 * fraction that RunTimeText.Format takes.
 */
using FlipRider.Game.Gameplay;

namespace FlipRider.Game.Tests;

public class RunTimeTextTests
{
    [Theory(DisplayName = "The HUD prints whole seconds, a colon and the rounded tenths, never rolling seconds into minutes")]
    [InlineData(7.25f, "07:03")]
    [InlineData(75.4f, "75:04")]
    [InlineData(3.97f, "03:10")]
    [InlineData(59.96f, "59:10")]
    [InlineData(60f, "60:00")]
    [InlineData(0f, "00:00")]
    [InlineData(612.5f, "612:05")]
    public void Format(float seconds, string text)
    {
        // 59.96 splits into 59 and about 0.96, which rounds to ten tenths: "59:10".
        var whole = (int)seconds;
        Assert.Equal(text, RunTimeText.Format(whole, seconds - MathF.Truncate(seconds)));
    }
}
