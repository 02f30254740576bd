using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Rendering;
using FlipRider.Engine.Ui;

namespace FlipRider.Game.Content.Scenes;

/// <summary>Small helpers that build the game's screens in canvas units (1280x720, y up).</summary>
public static class UiKit
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 TopCentre = new(0.5f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 BottomCentre = new(0.5f, 0f);

    public static GameObject Canvas(string name, int order)
    {
        var obj = new GameObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        Stretch(obj.AddComponent<RectTransform>());
        return obj;
    }

    /// <summary>An object whose rect stretches over its parent's.</summary>
    public static GameObject Stretched(GameObject parent, string name)
    {
        var obj = new GameObject(name, parent);
        Stretch(obj.AddComponent<RectTransform>());
        return obj;
    }

    /// <summary>An object of a fixed size at an anchor point of its parent, placed by its pivot.</summary>
    public static GameObject Placed(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = new GameObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot ?? anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return obj;
    }

    public static GameObject Panel(GameObject parent, string name, Color color, Sprite? sprite = null)
    {
        var obj = Stretched(parent, name);
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return obj;
    }

    public static Image Picture(GameObject parent, string name, Sprite? sprite, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var obj = Placed(parent, name, anchor, position, size);
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(GameObject parent, string name, string text, float fontSize, Vector2 anchor, Vector2 position, Vector2 size, TextAlignment alignment = TextAlignment.MiddleCenter, Color? color = null)
    {
        var obj = Placed(parent, name, anchor, position, size);
        var label = obj.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = color ?? Palette.Text;
        label.ShrinkToFit = true;
        return label;
    }

    /// <summary>A button with a picture and an optional caption; <paramref name="onClick"/> is its first listener.</summary>
    public static Button Button(GameObject parent, string name, Sprite? sprite, Vector2 anchor, Vector2 position, Vector2 size, Action? onClick, string? caption = null, float captionSize = 34)
    {
        var obj = Placed(parent, name, anchor, position, size);
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = image;
        button.CornerRadius = CornerRadiusOf(sprite, size);
        if (onClick != null)
        {
            button.OnClick.Add(onClick);
        }

        if (caption != null)
        {
            var label = Stretched(obj, "Caption").AddComponent<Text>();
            label.Value = caption;
            label.FontSize = captionSize;
            label.Alignment = TextAlignment.MiddleCenter;
            label.Color = Palette.Text;
            label.ShrinkToFit = true;

            // A caption in two lines crowds a button; a long translation is drawn smaller instead.
            label.Wrap = false;
        }

        return button;
    }

    /// <summary>
    /// Keeps a button's caption clear of an icon at its right end: the caption's rect stops
    /// <paramref name="iconWidth"/> plus a margin short of the right edge, and longer words shrink.
    /// <paramref name="centred"/> keeps the same room on the left, for an icon that is not always shown.
    /// </summary>
    public static void CaptionBesideIcon(Button button, float iconWidth, float margin = 14, bool centred = false)
    {
        if (button.GameObject.Transform.Find("Caption")?.GameObject.GetComponent<RectTransform>() is { } caption)
        {
            var right = iconWidth + margin;
            caption.OffsetMin = new Vector2(centred ? right : margin + 8, 0);
            caption.OffsetMax = new Vector2(-right, 0);
        }
    }

    /// <summary>An on-screen control held down to press the named virtual button.</summary>
    public static VirtualButton HoldButton(GameObject parent, string name, string buttonName, Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = Placed(parent, name, anchor, position, size);
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = new Color(1, 1, 1, 0.85f);
        var hold = obj.AddComponent<VirtualButton>();
        hold.ButtonName = buttonName;
        hold.TargetGraphic = image;
        hold.PressedColor = new Color(0.62f, 0.62f, 0.62f);
        return hold;
    }

    /// <summary>A horizontal bar: a dark track and a fill that follows the value.</summary>
    public static Slider Bar(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill)
    {
        var obj = Placed(parent, name, anchor, position, size);
        var back = obj.AddComponent<Image>();
        back.Color = Palette.BarBack;
        back.RaycastTarget = false;
        var fillObj = Stretched(obj, "Fill");
        var fillImage = fillObj.AddComponent<Image>();
        fillImage.Color = fill;
        fillImage.RaycastTarget = false;
        var slider = obj.AddComponent<Slider>();
        slider.FillRect = fillObj.GetComponent<RectTransform>();
        slider.Interactable = false;
        return slider;
    }

    /// <summary>The drawn corners: the long buttons are pills and the icons circles; the level tiles are rounded squares.</summary>
    private static float CornerRadiusOf(Sprite? sprite, Vector2 size)
    {
        var half = MathF.Min(size.X, size.Y) * 0.5f;
        if (sprite == null)
        {
            return MathF.Min(12f, half);
        }

        return sprite.Path.EndsWith("/level_button.svg", StringComparison.Ordinal) ? half * 0.38f : half;
    }

    private static void Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }
}
