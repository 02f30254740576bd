using System.Numerics;

using Raylib_cs;

namespace FlipRider.Desktop.Drawing;

/// <summary>A sentence across the top of the window for a few seconds (the save file was moved aside).</summary>
internal sealed class NoticeBanner
{
    public const float ShowSeconds = 8f;
    private const float FadeSeconds = 0.6f;

    private readonly string text;
    private float remaining = ShowSeconds;

    public NoticeBanner(string text)
    {
        this.text = text;
    }

    public bool IsShowing => remaining > 0;

    /// <summary>Counts down on the unscaled clock, so a paused game still loses the banner.</summary>
    public void Advance(float unscaledSeconds) => remaining -= unscaledSeconds;

    public void Draw(TextLayout layout, Vector2 screen)
    {
        if (!IsShowing)
        {
            return;
        }

        var alpha = Math.Clamp(remaining / FadeSeconds, 0f, 1f);
        var size = MathF.Max(16f, screen.Y / 30f);
        var height = size * 3.2f;
        Raylib.DrawRectangleRec(new Rectangle(0, 0, screen.X, height), Colors.WithAlpha(new Color(25, 25, 35, 230), alpha));
        Raylib.DrawRectangleRec(new Rectangle(0, height - 3, screen.X, 3), Colors.WithAlpha(new Color(240, 190, 60, 255), alpha));
        var box = new Rectangle(size, 0, screen.X - 2 * size, height);
        layout.Draw(text, box, size, Colors.WithAlpha(Color.White, alpha), horizontal: 0, vertical: 0);
    }

    /// <summary>A whole window given to one message (the game cannot start), drawn until closed or timed out.</summary>
    public static void DrawFullScreen(TextLayout layout, string message, Vector2 screen)
    {
        Raylib.ClearBackground(new Color(30, 30, 40, 255));
        var size = MathF.Max(18f, screen.Y / 24f);
        var box = new Rectangle(screen.X * 0.1f, 0, screen.X * 0.8f, screen.Y);
        layout.Draw(message, box, size, Color.White, horizontal: 0, vertical: 0);
        var hint = "Press any key to close.";
        var hintBox = new Rectangle(0, screen.Y - size * 2.5f, screen.X, size * 1.5f);
        layout.Draw(hint, hintBox, size * 0.6f, new Color(170, 170, 180, 255), horizontal: 0, vertical: 0);
    }
}
