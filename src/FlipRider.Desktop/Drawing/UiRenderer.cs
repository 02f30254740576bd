using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Ui;
using Raylib_cs;
using EngineColor = FlipRider.Engine.Rendering.Color;
using Image = FlipRider.Engine.Ui.Image;
using RColor = Raylib_cs.Color;

namespace FlipRider.Desktop.Drawing;

/// <summary>
/// Draws the UI canvases over the world in the UI system's own walk order: images (tinted by the
/// state of the control they belong to), labels, clipping for scroll viewports, and an outline on the
/// button that has the keyboard or gamepad focus.
/// </summary>
internal sealed class UiRenderer
{
    private static readonly RColor FocusOutline = new(255, 214, 64, 255);

    private readonly TextureCache textures;
    private readonly TextLayout layout;
    private readonly Dictionary<Image, Selectable> tintedBy = new(ReferenceEqualityComparer.Instance);
    private readonly Vector2[] fan = new Vector2[10];
    private readonly Vector2[] fanUv = new Vector2[10];
    private readonly RectTransform?[] turnedRects = new RectTransform?[8];
    private Rect? scissor;
    private bool focusSeen;
    private Rect focusRect;
    private Rect focusClip;
    private float focusRadius;

    public UiRenderer(TextureCache textures, TextLayout layout)
    {
        this.textures = textures;
        this.layout = layout;
    }

    public void Draw(Runtime runtime, Vector2 screenSize)
    {
        if (runtime.HasQuit)
        {
            return;
        }

        var ui = runtime.Ui;
        var canvases = ui.Canvases;
        var focused = ui.FocusedButton;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            tintedBy.Clear();
            focusSeen = false;
            var visitor = new DrawVisitor(this, canvas, focused?.GameObject, screenSize);
            ui.Walk(canvas, ref visitor);
            SetClip(null, canvas, screenSize);
            if (focusSeen)
            {
                DrawFocusOutline(canvas, screenSize);
            }
        }

        tintedBy.Clear();
    }

    /// <summary>Draws one object; false when what is below it is not drawn either (a hidden on-screen control).</summary>
    private bool DrawObject(Canvas canvas, GameObject obj, in Rect rect, in Rect clip, GameObject? focusedObject, Vector2 screenSize)
    {
        var components = obj.Components;

        // Controls first, so an Image on the same object already knows whose tint it takes.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is VirtualButton { IsActiveAndEnabled: true, IsHidden: true })
            {
                return false;
            }

            if (components[i] is Selectable { IsActiveAndEnabled: true, TargetGraphic: { } target } control)
            {
                tintedBy[target] = control;
            }
        }

        if (obj == focusedObject)
        {
            focusSeen = true;
            focusRect = rect;
            focusClip = clip;
            focusRadius = obj.GetComponent<Button>()?.CornerRadius ?? 0f;
        }

        if (rect.Width <= 0 || rect.Height <= 0 || !rect.Overlaps(clip))
        {
            return true;
        }

        Image? image = null;
        Text? text = null;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case VideoSurface { IsActiveAndEnabled: true } video:
                    SetClip(clip, canvas, screenSize);
                    var screen = canvas.CanvasToScreen(rect);
                    AdClipPainter.Draw(new Rectangle(screen.X, screen.Y, screen.Width, screen.Height), video.Seconds, video.Duration, layout);
                    break;
                case Image { IsActiveAndEnabled: true } img when image == null:
                    image = img;
                    break;
                case Text { IsActiveAndEnabled: true } t when text == null:
                    text = t;
                    break;
            }
        }

        if (image == null && text == null)
        {
            return true;
        }

        SetClip(clip, canvas, screenSize);
        var turned = PushRotation(canvas, obj);
        if (image != null)
        {
            DrawImage(canvas, image, rect);
        }

        if (text != null)
        {
            DrawText(canvas, text, rect);
        }

        if (turned)
        {
            Rlgl.PopMatrix();
        }

        return true;
    }

    /// <summary>
    /// Turns what follows by the rotation of the object and of every turned rect above it, each about its
    /// own pivot, outermost first; false (nothing pushed) when none is turned, which is nearly always.
    /// </summary>
    private bool PushRotation(Canvas canvas, GameObject obj)
    {
        var count = 0;
        for (var t = obj.Transform; t != null && t.GameObject != canvas.GameObject && count < turnedRects.Length; t = t.Parent)
        {
            if (t.LocalRotation != 0f && t.GameObject.GetComponent<RectTransform>() is { } r)
            {
                turnedRects[count++] = r;
            }
        }

        if (count == 0)
        {
            return false;
        }

        Rlgl.PushMatrix();
        for (var i = count - 1; i >= 0; i--)
        {
            var r = turnedRects[i]!;
            var rect = r.GetRect();
            var pivot = canvas.CanvasToScreen(rect.Min + (rect.Size * r.Pivot));
            Rlgl.Translatef(pivot.X, pivot.Y, 0f);

            // Counter-clockwise on a canvas with y up is a negative turn on the screen, whose y points down.
            Rlgl.Rotatef(-r.Rotation, 0f, 0f, 1f);
            Rlgl.Translatef(-pivot.X, -pivot.Y, 0f);
            turnedRects[i] = null;
        }

        return true;
    }

    private void DrawImage(Canvas canvas, Image image, in Rect rect)
    {
        var color = image.Color;
        if (tintedBy.TryGetValue(image, out var control))
        {
            color = Multiply(color, control.StateColor);
        }

        if (color.A <= 0)
        {
            return;
        }

        var screen = canvas.CanvasToScreen(image.GetDrawRect(rect));
        var dest = new Rectangle(screen.X, screen.Y, screen.Width, screen.Height);
        var tint = color.ToRaylib();
        var fill = image.FillMethod == FillMethod.None ? 1f : image.FillAmount;
        if (fill <= 0f)
        {
            return;
        }

        var sprite = image.Sprite;
        Texture2D texture = default;
        var textured = sprite != null && textures.TryGet(sprite.Path, dest.Width, dest.Height, out texture);
        if (sprite != null && !textured)
        {
            Raylib.DrawRectangleRec(dest, Colors.Missing);
            return;
        }

        switch (image.FillMethod)
        {
            case FillMethod.Radial360 when fill < 1f:
                DrawRadial(dest, fill, tint, textured ? texture.Id : 0u);
                return;
            case FillMethod.Horizontal:
                DrawPart(dest, new Rectangle(0, 0, fill, 1), tint, textured, texture);
                return;
            case FillMethod.Vertical:
                DrawPart(dest, new Rectangle(0, 1 - fill, 1, fill), tint, textured, texture);
                return;
            default:
                DrawPart(dest, new Rectangle(0, 0, 1, 1), tint, textured, texture);
                return;
        }
    }

    /// <summary>The part <paramref name="unit"/> of the rect (fractions, y down) with the same part of the picture.</summary>
    private static void DrawPart(Rectangle dest, Rectangle unit, RColor tint, bool textured, Texture2D texture)
    {
        var part = new Rectangle(dest.X + unit.X * dest.Width, dest.Y + unit.Y * dest.Height, unit.Width * dest.Width, unit.Height * dest.Height);
        if (!textured)
        {
            Raylib.DrawRectangleRec(part, tint);
            return;
        }

        var source = new Rectangle(unit.X * texture.Width, unit.Y * texture.Height, unit.Width * texture.Width, unit.Height * texture.Height);
        Raylib.DrawTexturePro(texture, source, part, Vector2.Zero, 0f, tint);
    }

    /// <summary>A pie from the top, clockwise, cut from the rect: a fan from the centre through the corners it passes.</summary>
    private void DrawRadial(Rectangle dest, float fill, RColor tint, uint textureId)
    {
        var end = fill * 360f;
        var n = 0;
        for (var angle = 0f; ; angle += 45f)
        {
            var a = MathF.Min(angle, end);
            var (x, y) = SquarePoint(a);
            fanUv[n] = new Vector2((x + 1f) * 0.5f, (y + 1f) * 0.5f);
            fan[n] = new Vector2(dest.X + fanUv[n].X * dest.Width, dest.Y + fanUv[n].Y * dest.Height);
            n++;
            if (a >= end || n == fan.Length)
            {
                break;
            }
        }

        var centre = new Vector2(dest.X + dest.Width * 0.5f, dest.Y + dest.Height * 0.5f);
        var centreUv = new Vector2(0.5f, 0.5f);
        for (var i = 0; i + 1 < n; i++)
        {
            if (textureId != 0)
            {
                Shapes.TexturedTriangle(textureId, centre, fan[i], fan[i + 1], centreUv, fanUv[i], fanUv[i + 1], tint);
            }
            else
            {
                Shapes.Triangle(centre, fan[i], fan[i + 1], tint);
            }
        }
    }

    /// <summary>The point on the square [-1, 1]² (y down) in the direction <paramref name="degrees"/> clockwise from straight up.</summary>
    private static (float X, float Y) SquarePoint(float degrees)
    {
        var (s, c) = MathF.SinCos(degrees * (MathF.PI / 180f));
        var dx = s;
        var dy = -c;
        var m = MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return (dx / m, dy / m);
    }

    private void DrawText(Canvas canvas, Text text, in Rect rect)
    {
        var value = text.Chars;
        if (value.Length == 0 || text.Color.A <= 0)
        {
            return;
        }

        var screen = canvas.CanvasToScreen(rect);
        var box = new Rectangle(screen.X, screen.Y, screen.Width, screen.Height);
        var size = TextFit.FittedSize(text, new Vector2(rect.Width, rect.Height), layout.Metrics) * canvas.Scale;
        var (h, v) = Align(text.Alignment);
        var color = text.Color.ToRaylib();
        if (text.OutlineColor.A > 0)
        {
            // Eight copies around the letters make a rim that reads over any picture.
            var rim = Colors.WithAlpha(text.OutlineColor.ToRaylib(), text.Color.A);
            var d = MathF.Max(1.5f, size * 0.1f);
            for (var i = 0; i < 8; i++)
            {
                var (dy, dx) = MathF.SinCos(i * MathF.PI / 4f);
                layout.Draw(value, box with { X = box.X + dx * d, Y = box.Y + dy * d }, size, rim, h, v, text.Wrap);
            }
        }

        if (text.Bold)
        {
            // The font has one weight; a second pass a hair to the right thickens the strokes.
            var shift = MathF.Max(1f, size * 0.03f);
            layout.Draw(value, box with { X = box.X + shift }, size, color, h, v, text.Wrap);
        }

        layout.Draw(value, box, size, color, h, v, text.Wrap);
    }

    private static (int Horizontal, int Vertical) Align(TextAlignment a) => a switch
    {
        TextAlignment.TopLeft => (-1, -1),
        TextAlignment.TopCenter => (0, -1),
        TextAlignment.TopRight => (1, -1),
        TextAlignment.MiddleLeft => (-1, 0),
        TextAlignment.MiddleRight => (1, 0),
        TextAlignment.BottomLeft => (-1, 1),
        TextAlignment.BottomCenter => (0, 1),
        TextAlignment.BottomRight => (1, 1),
        _ => (0, 0),
    };

    private void DrawFocusOutline(Canvas canvas, Vector2 screenSize)
    {
        SetClip(focusClip, canvas, screenSize);
        var s = canvas.CanvasToScreen(focusRect);
        var thickness = MathF.Max(2f, 3f * canvas.Scale);
        var r = new Rectangle(s.X - thickness, s.Y - thickness, s.Width + 2 * thickness, s.Height + 2 * thickness);

        // The outline runs a thickness outside the picture, so its corners are that much rounder; Raylib's
        // roundness is the corner radius over half the short side.
        var radius = focusRadius * canvas.Scale + thickness;
        var roundness = Math.Clamp(radius / (0.5f * MathF.Min(r.Width, r.Height)), 0f, 1f);
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, 16, thickness, FocusOutline);
        SetClip(null, canvas, screenSize);
    }

    /// <summary>Scissor only where a viewport clips; the canvas area itself needs none.</summary>
    private void SetClip(Rect? clip, Canvas canvas, Vector2 screenSize)
    {
        if (clip is { } c && c == canvas.Area)
        {
            clip = null;
        }

        if (clip == scissor)
        {
            return;
        }

        if (scissor != null)
        {
            Raylib.EndScissorMode();
        }

        scissor = clip;
        if (clip is { } r)
        {
            var s = canvas.CanvasToScreen(r);
            var x = (int)MathF.Floor(Math.Clamp(s.X, 0, screenSize.X));
            var y = (int)MathF.Floor(Math.Clamp(s.Y, 0, screenSize.Y));
            var right = (int)MathF.Ceiling(Math.Clamp(s.X + s.Width, 0, screenSize.X));
            var bottom = (int)MathF.Ceiling(Math.Clamp(s.Y + s.Height, 0, screenSize.Y));
            Raylib.BeginScissorMode(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
        }
    }

    private static EngineColor Multiply(EngineColor a, EngineColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private readonly struct DrawVisitor(UiRenderer owner, Canvas canvas, GameObject? focusedObject, Vector2 screenSize) : IUiVisitor
    {
        public bool Visit(GameObject obj, in Rect rect, in Rect clip) =>
            owner.DrawObject(canvas, obj, rect, clip, focusedObject, screenSize);
    }
}
