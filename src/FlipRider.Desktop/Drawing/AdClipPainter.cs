/*
 * Paints one moment of a side-scrolling bike clip straight onto the open Raylib target, keeping no
 * state between calls. Draw turns the play time into a scroll distance and paints back to front:
 * sky, hills, track, coins, bike, then the fading card and the progress bar. Track, coins and bike
 * share one world axis, where a screen point lies at its offset in units plus t * Speed, so they
 * stay lined up without passing positions to each other. BikePose and DrawCoins also share the
 * same jump formula.
 */
using System.Numerics;
using Raylib_cs;

namespace FlipRider.Desktop.Drawing;

/// <summary>
/// The reward video: a short clip of a rider over a sunset track, drawn from the play position alone,
/// so any frame of it can be drawn at any time. The rider jumps a kicker ramp every couple of seconds
/// and loops over in the air past a line of coins; the last second fades to the game's title card,
/// which stays once the clip is over. Sizes are in units of a 720-high picture.
/// </summary>
internal static class AdClipPainter
{
    private const float Speed = 430f;
    /// <summary>
    /// Must exceed RampLength plus the distance flown. A flight lasts about 0.89 s, or 384 units at
    /// 430 per second, and 590 units lie between a lip and the next ramp, so the bike lands on flat
    /// track.
    /// </summary>
    private const float RampSpacing = 760f;
    private const float RampLength = 170f;
    private const float RampHeight = 64f;
    private const float LaunchSpeed = 330f;
    private const float Gravity = 900f;
    /// <summary>
    /// Width in pixels of the vertical strips that hills and ramps are built from; it grows with
    /// the picture once u passes 1.
    /// </summary>
    private const float Column = 4f;

    private static readonly Color SkyTop = new(52, 112, 214, 255);
    private static readonly Color SkyBottom = new(255, 186, 120, 255);
    private static readonly Color Sun = new(255, 236, 170, 255);
    private static readonly Color Far = new(122, 104, 170, 255);
    private static readonly Color Mid = new(74, 140, 96, 255);
    private static readonly Color Ground = new(92, 62, 42, 255);
    private static readonly Color Track = new(236, 214, 160, 255);
    private static readonly Color Ramp = new(176, 120, 64, 255);
    private static readonly Color Coin = new(255, 206, 48, 255);
    private static readonly Color Frame = new(232, 64, 52, 255);
    private static readonly Color Tyre = new(28, 28, 32, 255);
    private static readonly Color Rider = new(40, 52, 84, 255);
    private static readonly Color Helmet = new(248, 146, 32, 255);
    private static readonly Color Bar = new(247, 143, 33, 255);

    /// <summary>Flight time from the ramp's lip down to the track.</summary>
    private static readonly float AirTime = (LaunchSpeed + MathF.Sqrt((LaunchSpeed * LaunchSpeed) + (2 * Gravity * RampHeight))) / Gravity;

    public static void Draw(Rectangle box, float seconds, float duration, TextLayout layout)
    {
        // Pixels per unit: 1 for a 720-high box, 1.5 for 1080. The box needs a positive height,
        // because the helpers divide by u.
        var u = box.Height / 720f;
        // Holding t at the duration freezes the scene behind the card, while the card and the bar
        // work from the unclamped seconds.
        var t = MathF.Min(seconds, duration);
        var baseY = box.Y + box.Height * 0.78f;

        // The extra pixel covers the gap that cutting to whole pixels could leave above the
        // ground.
        Raylib.DrawRectangleGradientV((int)box.X, (int)box.Y, (int)box.Width, (int)(baseY - box.Y) + 1, SkyTop, SkyBottom);
        Raylib.DrawCircleV(new Vector2(box.X + box.Width * 0.74f, box.Y + box.Height * 0.34f), 70 * u, Sun);
        DrawClouds(box, u, t);
        // The far hills scroll at 0.12 of the track's speed and the near ones at 0.35, which gives
        // the depth; the far ones go first so the near ones cover them.
        DrawHills(box, u, baseY - 120 * u, t * Speed * 0.12f, 150 * u, 0.0021f, Far);
        DrawHills(box, u, baseY - 40 * u, t * Speed * 0.35f, 80 * u, 0.0043f, Mid);

        var bikeX = box.X + box.Width * 0.36f;
        // The world position under the bike, which stays at 36% of the width while the world
        // moves. In a 1280 by 720 box it is 460.8 at time zero, 0.35 s past the lip at 310, so the
        // clip opens in mid-jump.
        var world = (bikeX - box.X) / u + (t * Speed);
        DrawTrack(box, u, baseY, t);
        DrawCoins(box, u, baseY, t, world);
        var (height, angle) = BikePose(world);
        // The 22 units lift the axles so that the tyres, 21 in radius, rest on the track line.
        DrawBike(new Vector2(bikeX, baseY - (height + 22) * u), angle, u, t);

        // The last second fades to the title card.
        var card = Math.Clamp((seconds - (duration - 1f)) / 0.8f, 0f, 1f);
        // With a duration of 15 the card is half faded in at 14.4 s and full from 14.8 s.
        if (card > 0)
        {
            DrawTitleCard(box, u, card, layout);
        }

        // A duration of zero or less gives a full bar instead of a division by zero. The bar is
        // painted after the card, so it stays visible.
        var progress = duration <= 0 ? 1f : Math.Clamp(seconds / duration, 0f, 1f);
        Raylib.DrawRectangleRec(new Rectangle(box.X, box.Y + box.Height - 8 * u, box.Width, 8 * u), new Color(0, 0, 0, 150));
        Raylib.DrawRectangleRec(new Rectangle(box.X, box.Y + box.Height - 8 * u, box.Width * progress, 8 * u), Bar);
    }

    /// <summary>Height of the track above the base line at a world position: flat, with a kicker ramp every <see cref="RampSpacing"/>.</summary>
    private static float TrackHeight(float world)
    {
        // Ramps start at 900 plus or minus whole multiples of 760. At 985, d is 85, half the ramp,
        // so the height is 32.
        var d = Mod(world - 900f, RampSpacing);
        return d < RampLength ? RampHeight * (d / RampLength) : 0f;
    }

    /// <summary>The bike's height and turn: on the track, or in the air after a lip, looping over once.</summary>
    private static (float Height, float Angle) BikePose(float world)
    {
        // Seconds since the last lip was passed, found from position alone; this is what lets a
        // frame be drawn without the ones before it.
        var sinceLip = Mod(world - 900f - RampLength, RampSpacing) / Speed;
        if (sinceLip < AirTime)
        {
            var h = RampHeight + (LaunchSpeed * sinceLip) - (0.5f * Gravity * sinceLip * sinceLip);
            var share = sinceLip / AirTime;
            // Smoothstep: the turn starts and ends gently. A quarter of the way through the flight
            // it is 0.156, or -56 degrees; halfway it is -180. Negative angles lift the front
            // wheel, since y points down.
            var eased = share * share * (3 - (2 * share));
            return (MathF.Max(0, h), -360f * eased);
        }

        var onRamp = TrackHeight(world);
        // The ramp climbs 64 over 170, so the bike tilts about 20.6 degrees nose up on it and lies
        // level on the flat.
        var slope = onRamp > 0 ? -MathF.Atan2(RampHeight, RampLength) * 180f / MathF.PI : 0f;
        return (onRamp, slope);
    }

    private static void DrawClouds(Rectangle box, float u, float t)
    {
        for (var i = 0; i < 4; i++)
        {
            // Wraps over the width plus 300 units, shifted left by 150, so a cloud, reaching 34
            // units left and 116 right of x, jumps from one side to the other out of sight.
            var x = box.X + Mod((i * 380f) - (t * 30f), box.Width / u + 300f) * u - 150 * u;
            var y = box.Y + (80 + (i % 2 * 70)) * u;
            var white = new Color(255, 255, 255, 200);
            Raylib.DrawCircleV(new Vector2(x, y), 34 * u, white);
            Raylib.DrawCircleV(new Vector2(x + 40 * u, y - 14 * u), 42 * u, white);
            Raylib.DrawCircleV(new Vector2(x + 86 * u, y), 30 * u, white);
        }
    }

    private static void DrawHills(Rectangle box, float u, float baseY, float scroll, float amplitude, float frequency, Color color)
    {
        var bottom = box.Y + box.Height;
        // Scaling the strip with u keeps their number from growing on large pictures. Each strip
        // is drawn a pixel wider than the step to hide seams.
        var step = Column * MathF.Max(1f, u);
        for (var x = 0f; x < box.Width; x += step)
        {
            var w = (x / u) + scroll;
            // The bracket stays between 0.10 and 1.00, so the crest never drops below baseY. The
            // second, faster sine breaks up the regular wave.
            var y = baseY - amplitude * (0.55f + (0.3f * MathF.Sin(w * frequency)) + (0.15f * MathF.Sin((w * frequency * 2.7f) + 1.3f)));
            Raylib.DrawRectangleRec(new Rectangle(box.X + x, y, step + 1, bottom - y), color);
        }
    }

    private static void DrawTrack(Rectangle box, float u, float baseY, float t)
    {
        var bottom = box.Y + box.Height;
        // Covers the lower part of the hill strips, which run down to the bottom of the box, so it
        // has to come after them.
        Raylib.DrawRectangleRec(new Rectangle(box.X, baseY, box.Width, bottom - baseY), Ground);
        var step = Column * MathF.Max(1f, u);
        for (var x = 0f; x < box.Width; x += step)
        {
            var h = TrackHeight((x / u) + (t * Speed));
            if (h > 0)
            {
                Raylib.DrawRectangleRec(new Rectangle(box.X + x, baseY - h * u, step + 1, h * u), Ramp);
                Raylib.DrawRectangleRec(new Rectangle(box.X + x, baseY - h * u - 3 * u, step + 1, 5 * u), Track);
            }
        }

        Raylib.DrawRectangleRec(new Rectangle(box.X, baseY - 3 * u, box.Width, 6 * u), Track);

        // Stripes on the dirt scroll with the track, so the ground is seen to move.
        for (var i = 0; i < 40; i++)
        {
            // The shift of 45 units exceeds the stripe's 38, so a stripe wraps only when it is
            // wholly outside the box.
            var x = box.X + Mod((i * 90f) - (t * Speed), box.Width / u + 90f) * u - 45 * u;
            Raylib.DrawRectangleRec(new Rectangle(x, baseY + 22 * u, 38 * u, 6 * u), new Color(120, 84, 58, 255));
        }
    }

    /// <summary>A line of coins along each jump's arc; those the rider has passed are taken.</summary>
    private static void DrawCoins(Rectangle box, float u, float baseY, float t, float bikeWorld)
    {
        // The last lip at or behind the bike, whose coins may still be ahead; it can be negative.
        // At world 460.8 it is -1, the lip at 310.
        var first = (int)MathF.Floor((bikeWorld - 900f - RampLength) / RampSpacing);
        for (var k = first; k <= first + 3; k++)
        {
            var lip = 900f + RampLength + (k * RampSpacing);
            for (var i = 1; i <= 5; i++)
            {
                // Sixths of the flight leave out take-off and landing, and place the coins about
                // 64 units apart.
                var tau = AirTime * i / 6f;
                var cw = lip + (tau * Speed);
                if (cw < bikeWorld)
                {
                    continue;
                }

                // The same arc as in BikePose, raised by 60; change the two together or the coins
                // leave the rider's path.
                var ch = RampHeight + (LaunchSpeed * tau) - (0.5f * Gravity * tau * tau) + 60f;
                var x = box.X + ((cw - (t * Speed)) * u);
                if (x < box.X - 40 * u || x > box.X + box.Width + 40 * u)
                {
                    continue;
                }

                // Narrowing the ellipse makes the coin seem to turn, and adding i puts neighbours
                // out of step. The minimum widths below keep an edge-on coin visible.
                var spin = MathF.Abs(MathF.Cos((t * 5f) + i));
                var centre = new Vector2(x, baseY - ch * u);
                var r = 15 * u;
                Raylib.DrawEllipse((int)centre.X, (int)centre.Y, MathF.Max(2, r * spin), r, Coin);
                Raylib.DrawEllipse((int)centre.X, (int)centre.Y, MathF.Max(1, r * spin * 0.55f), r * 0.55f, new Color(255, 236, 120, 255));
            }
        }
    }

    private static void DrawBike(Vector2 centre, float angleDegrees, float u, float t)
    {
        var (s, c) = MathF.SinCos(angleDegrees * MathF.PI / 180f);
        // Turns a point in bike units about the middle of the axle line, then scales it to pixels.
        // Negative y is up: at -90 degrees the front axle (40, 0) lands at (0, -40), straight
        // above the centre.
        Vector2 P(float x, float y) => centre + new Vector2((x * c) - (y * s), (x * s) + (y * c)) * u;

        var spin = -t * 14f;
        DrawWheel(P(-38, 0), spin, u);
        DrawWheel(P(40, 0), spin, u);

        var seat = P(-10, -30);
        var head = P(26, -36);
        Raylib.DrawLineEx(P(-38, 0), seat, 6 * u, Frame);
        Raylib.DrawLineEx(seat, head, 7 * u, Frame);
        Raylib.DrawLineEx(head, P(40, 0), 6 * u, Frame);
        Raylib.DrawLineEx(P(-18, -12), P(18, -12), 10 * u, Frame);
        Raylib.DrawLineEx(head, P(22, -50), 4 * u, Tyre);

        var hip = P(-6, -40);
        var shoulder = P(6, -74);
        Raylib.DrawLineEx(hip, P(12, -16), 7 * u, Rider);
        Raylib.DrawLineEx(hip, shoulder, 10 * u, Rider);
        Raylib.DrawLineEx(shoulder, P(22, -50), 6 * u, Rider);
        Raylib.DrawCircleV(P(10, -90), 15 * u, Helmet);
        Raylib.DrawCircleV(P(18, -91), 6 * u, new Color(40, 40, 48, 255));
    }

    private static void DrawWheel(Vector2 wheel, float spin, float u)
    {
        Raylib.DrawCircleV(wheel, 21 * u, Tyre);
        Raylib.DrawCircleV(wheel, 13 * u, new Color(180, 180, 188, 255));
        // Three full diameters 60 degrees apart make six spokes.
        for (var k = 0; k < 3; k++)
        {
            var (ss, sc) = MathF.SinCos(spin + (k * MathF.PI / 3f));
            Raylib.DrawLineEx(wheel - new Vector2(sc, ss) * 13 * u, wheel + new Vector2(sc, ss) * 13 * u, 2 * u, Tyre);
        }
    }

    private static void DrawTitleCard(Rectangle box, float u, float share, TextLayout layout)
    {
        // Expects a share from 0 to 1, as Draw clamps it, so the byte casts stay in range.
        // Stopping at 230 leaves the frozen scene faintly visible.
        var alpha = (byte)(share * 230);
        Raylib.DrawRectangleRec(box, new Color((byte)16, (byte)20, (byte)34, alpha));
        var white = new Color((byte)255, (byte)255, (byte)255, (byte)(share * 255));
        var title = new Rectangle(box.X, box.Y + box.Height * 0.30f, box.Width, 150 * u);
        layout.Draw("FlipRider", title, 120 * u, white, 0, 0, wrap: false);

        // Three stars under the name, as a finished level shows them.
        var y = box.Y + box.Height * 0.30f + 190 * u;
        for (var i = -1; i <= 1; i++)
        {
            DrawStar(new Vector2(box.X + (box.Width / 2) + (i * 90 * u), y - (i == 0 ? 14 * u : 0)), (i == 0 ? 40 : 32) * u, new Color((byte)255, (byte)206, (byte)48, (byte)(share * 255)));
        }
    }

    private static void DrawStar(Vector2 centre, float radius, Color color)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Even points are tips and odd ones the notches between them, 36 degrees apart,
            // starting from the top.
            var r = i % 2 == 0 ? radius : radius * 0.45f;
            var (s, c) = MathF.SinCos((-MathF.PI / 2) + (i * MathF.PI / 5));
            points[i] = centre + new Vector2(c, s) * r;
        }

        // A fan of ten triangles around the centre; the modulo joins the last point back to the
        // first.
        for (var i = 0; i < 10; i++)
        {
            // Clockwise on screen (y down) is what the triangle call draws.
            Raylib.DrawTriangle(centre, points[(i + 1) % 10], points[i], color);
        }
    }

    /// <summary>
    /// C#'s % keeps the sign of the value, so the second step brings negatives into range: -609.2
    /// over 760 gives 150.8. Positions before the first offset, and leftward scrolling, rely on
    /// this.
    /// </summary>
    private static float Mod(float value, float m) => ((value % m) + m) % m;
}
