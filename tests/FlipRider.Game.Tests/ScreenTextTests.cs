using System.Numerics;
using System.Text.RegularExpressions;
using FlipRider.Desktop.Drawing;
using FlipRider.Engine;
using FlipRider.Engine.Localization;
using FlipRider.Engine.Ui;
using FlipRider.Game.Audio;

namespace FlipRider.Game.Tests;

/// <summary>
/// Every label of every scene and panel (shown or shown later) in every language: it comes from that
/// language's table, fits its rect with the game's real font, and keeps clear of the icons beside it.
/// </summary>
public partial class ScreenTextTests
{
    private static readonly FontMetrics Font = FontMetrics.ForGame(Repo.Assets) ?? throw new InvalidOperationException("The game's font cannot be read.");

    public static TheoryData<int, int> ScenesAndLocales()
    {
        var data = new TheoryData<int, int>();
        foreach (var scene in new[] { 0, 1, 2 })
        {
            for (var locale = 0; locale < LocalizationLocales.All.Count; locale++)
            {
                data.Add(scene, locale);
            }
        }

        return data;
    }

    [Fact(DisplayName = "The real font's widths: positive, wider for wider letters, in proportion to the size, with accents")]
    public void FontWidths()
    {
        Assert.InRange(Font.Width("iii", 32), 1f, Font.Width("WWW", 32) * 0.6f);
        Assert.Equal(2 * Font.Width("Überspringen", 20), Font.Width("Überspringen", 40), 0.01f);
        Assert.True(Font.Width("é", 32) > Font.Width(".", 32));
        Assert.Equal(0f, Font.Width("", 32));
    }

    [Theory(DisplayName = "Every label of a scene, in every language, is a text of that language and fits its rect clear of its icons")]
    [MemberData(nameof(ScenesAndLocales))]
    public void LabelsSpeakAndFit(int scene, int locale)
    {
        var game = scene == 2
            ? GameFixture.Start(level: 1, saved: new Dictionary<string, int> { ["Locale"] = locale })
            : GameFixture.Start(scene: scene, saved: new Dictionary<string, int> { ["Locale"] = locale });
        game.Frames(3);
        var service = LocalizationService.Current!;
        Assert.Equal(locale, service.SelectedIndex);
        var table = service.Table(locale).Texts.Values.Select(Template).ToList();
        var names = LocalizationLocales.All.Select(l => l.Name).ToHashSet();

        var problems = new List<string>();
        foreach (var text in Texts(game.Runtime))
        {
            // What the label says once its panel is shown: a bound label takes its text on being enabled.
            text.GetComponent<LocalizedText>()?.Refresh();
            var value = text.Value;
            if (value.Length == 0)
            {
                continue;
            }

            var where = $"{PathOf(text.GameObject)} \"{value.Replace("\n", "\\n")}\"";
            if (locale != 0 && !NumberLike().IsMatch(value) && !names.Contains(value) && !table.Any(t => t.IsMatch(value)))
            {
                problems.Add($"not a {service.Locales[locale].Code} text: {where}");
            }

            if (text.GetComponent<RectTransform>() is not { } rect)
            {
                continue;
            }

            var box = rect.GetRect();
            var size = TextFit.FittedSize(text, box.Size, Font);
            if (!TextFit.Fits(value, size, box.Size, Font, text.Wrap))
            {
                problems.Add($"does not fit {box.Width:0}x{box.Height:0}: {where}");
                continue;
            }

            var ink = InkRect(text, box, size);
            foreach (var icon in Icons(text.GameObject))
            {
                // A plate the letters sit wholly on is a backing, not an icon in their way.
                if (Overlap(ink, icon.Rect) && !Contains(icon.Rect, ink))
                {
                    problems.Add($"runs under {icon.Name}: {where}");
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static bool Contains(Rect outer, Rect inner) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.XMax <= outer.XMax && inner.YMax <= outer.YMax;

    /// <summary>Every label of the scene, shown or not.</summary>
    private static List<Text> Texts(Runtime runtime)
    {
        var all = new List<Text>();
        foreach (var root in runtime.Scenes.Active.Roots)
        {
            root.GetComponentsInChildren(all, includeInactive: true);
        }

        return all;
    }

    /// <summary>Pictures beside the label (same parent) that are not the label's own backing.</summary>
    private static IEnumerable<(string Name, Rect Rect)> Icons(GameObject label)
    {
        var parent = label.Transform.Parent;
        if (parent == null)
        {
            yield break;
        }

        for (var i = 0; i < parent.ChildCount; i++)
        {
            var sibling = parent.GetChild(i).GameObject;
            if (sibling == label || sibling.GetComponent<Text>() != null)
            {
                continue;
            }

            if (Picture(sibling) is { } rect)
            {
                yield return (sibling.Name, rect);
            }
            else if (sibling.GetComponent<Image>() == null)
            {
                // A bare holder (a mark shown now and then) lays its pictures over the label all the same.
                for (var j = 0; j < sibling.Transform.ChildCount; j++)
                {
                    var inner = sibling.Transform.GetChild(j).GameObject;
                    if (inner.GetComponent<Text>() == null && Picture(inner) is { } innerRect)
                    {
                        yield return (sibling.Name + "/" + inner.Name, innerRect);
                    }
                }
            }
        }
    }

    private static Rect? Picture(GameObject obj) =>
        obj.GetComponent<Image>() is { RaycastTarget: false, Sprite: not null } picture ? picture.GetDrawRect(obj.GetComponent<RectTransform>()!.GetRect()) : null;

    /// <summary>Where the letters are: the laid-out block placed in the rect by the label's alignment.</summary>
    private static Rect InkRect(Text text, Rect box, float size)
    {
        var measured = TextFit.Measure(text.Value, size, text.Wrap ? box.Width : float.PositiveInfinity, Font);
        var name = text.Alignment.ToString();
        var x = name.EndsWith("Left", StringComparison.Ordinal) ? box.X
            : name.EndsWith("Right", StringComparison.Ordinal) ? box.XMax - measured.X
            : box.Center.X - measured.X / 2;
        var y = name.StartsWith("Top", StringComparison.Ordinal) ? box.YMax - measured.Y
            : name.StartsWith("Bottom", StringComparison.Ordinal) ? box.Y
            : box.Center.Y - measured.Y / 2;
        return new Rect(x, y, measured.X, measured.Y);
    }

    // Touching edges and a pixel of anti-aliasing are not overlap.
    private static bool Overlap(Rect a, Rect b) =>
        a.X + 1 < b.XMax && b.X + 1 < a.XMax && a.Y + 1 < b.YMax && b.Y + 1 < a.YMax;

    private static string PathOf(GameObject obj)
    {
        var parts = new List<string>();
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            parts.Insert(0, t.GameObject.Name);
        }

        return string.Join('/', parts);
    }

    /// <summary>A table text as a pattern: its placeholders stand for any value.</summary>
    private static Regex Template(string text) =>
        new("^" + Placeholder().Replace(Regex.Escape(text), ".+?") + "$", RegexOptions.Singleline);

    /// <summary>Numbers, times, counts and signs: the same in every language.</summary>
    [GeneratedRegex(@"^[x×]?[\d\s:.,%+\-/!?]*$")]
    private static partial Regex NumberLike();

    [GeneratedRegex(@"\\\{\d+}")]
    private static partial Regex Placeholder();
}
