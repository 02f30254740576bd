/*
 * Checks the custom properties that props and rewards depend on. CheckPropProperties is called for
 * each marker before it is stored and decides whether it is kept, using CheckChoice for values
 * that must come from a fixed list. ReadRewardProperties handles the map's own optional properties
 * and returns their parsed numbers. Problems go into the reader's shared error list, and one entry
 * there is enough to fail the load.
 */
using System.Globalization;
using System.Text.Json;

namespace FlipRider.Game.Content;

/// <summary>The props' own properties and the level's reward properties.</summary>
internal sealed partial class TiledMapReader
{
    /// <summary>
    /// Entries in these three lists must be lower case, because CheckChoice lower-cases the map's
    /// value before searching them.
    /// </summary>
    public static readonly string[] ShatterLooks = ["crate", "fence"];
    public static readonly string[] RideThroughLooks = ["log", "bush"];
    public static readonly string[] AmbientSounds = ["wind", "birds", "water"];

    private static bool CanBeDelayed(LevelObjectKind kind) => kind is LevelObjectKind.Shatter or LevelObjectKind.RideThrough
        or LevelObjectKind.Crate or LevelObjectKind.Obstacle or LevelObjectKind.Glass;

    /// <summary>Checks what a prop needs; each problem is an error naming the object.</summary>
    private bool CheckPropProperties(ObjectHeader o, LevelObjectKind kind)
    {
        var ok = true;
        // The property is optional. The text must fit an int: "5" and "-3" pass, while "1.5" and
        // 3000000000 do not, even though the latter is accepted as an int property when it is
        // read.
        if (o.Properties.TryGetValue("delay", out var delay))
        {
            if (!CanBeDelayed(kind))
            {
                Error(o.Label, $"a {o.Class} cannot be delayed; remove its 'delay' property");
                ok = false;
            }
            else if (delay.Type is not ("int" or "string") || !int.TryParse(delay.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
            {
                Error(o.Label, $"'delay' is '{delay.Value}'; it must be a whole number of seconds");
                ok = false;
            }
        }

        // The &= operator always evaluates its right side, so a bad delay does not hide a bad look
        // or sound.
        switch (kind)
        {
            case LevelObjectKind.Shatter:
                ok &= CheckChoice(o, "look", ShatterLooks, required: false);
                break;
            case LevelObjectKind.RideThrough:
                ok &= CheckChoice(o, "look", RideThroughLooks, required: true);
                // The colour is optional, and its text is tested by ParseColor whatever the
                // property's declared type.
                if (o.Properties.TryGetValue("color", out var color) && ParseColor(color.Value) is null)
                {
                    Error(o.Label, $"'color' is '{color.Value}'; it must be a colour like #7a5230");
                    ok = false;
                }

                break;
            case LevelObjectKind.Sound:
                ok &= CheckChoice(o, "sound", AmbientSounds, required: true);
                break;
        }

        return ok;
    }

    /// <summary>"#rrggbb", or Tiled's colour property "#aarrggbb"; red, green and blue in 0..1, or null.</summary>
    public static (float R, float G, float B)? ParseColor(string text)
    {
        var hex = text.Trim().TrimStart('#');
        // Eight digits carry the alpha first, and it is dropped: "#ff7a5230" becomes "7a5230",
        // whose red is 0x7a, or 122 / 255, about 0.48.
        if (hex.Length == 8)
        {
            hex = hex[2..];
        }

        if (hex.Length != 6 || !int.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
        {
            return null;
        }

        return (((rgb >> 16) & 0xff) / 255f, ((rgb >> 8) & 0xff) / 255f, (rgb & 0xff) / 255f);
    }

    /// <summary>
    /// True means the object may be kept, which includes an optional property that is absent. Case
    /// and outer spaces are ignored, but the declared type must be string.
    /// </summary>
    private bool CheckChoice(ObjectHeader o, string property, string[] allowed, bool required)
    {
        if (!o.Properties.TryGetValue(property, out var value))
        {
            if (required)
            {
                Error(o.Label, $"a {o.Class} needs a string property '{property}': {string.Join(", ", allowed)}");
            }

            return !required;
        }

        if (value.Type != "string" || Array.IndexOf(allowed, value.Value.Trim().ToLowerInvariant()) < 0)
        {
            Error(o.Label, $"'{property}' is '{value.Value}'; use {string.Join(", ", allowed)}");
            return false;
        }

        return true;
    }

    /// <summary>
    /// Either property may be absent, which gives null without an error. A null that comes from a
    /// bad value always has an error beside it.
    /// </summary>
    private (IReadOnlyList<int>? StarLimits, IReadOnlyList<int>? WinCoins) ReadRewardProperties(JsonElement root)
    {
        var properties = ReadProperties(root, null);
        IReadOnlyList<int>? stars = null;
        IReadOnlyList<int>? coins = null;
        if (properties.TryGetValue("starLimits", out var starText))
        {
            stars = ReadThree(starText, "starLimits", "whole seconds for three, two and one star, e.g. \"30,40,55\"");
            // The limits must rise strictly: "30,40,55" passes and "30,30,55" does not.
            if (stars is not null && !(stars[0] > 0 && stars[0] < stars[1] && stars[1] < stars[2]))
            {
                MapError($"map property 'starLimits' is \"{starText.Value}\"; the limits must be positive and rise, three stars fastest");
                stars = null;
            }
        }

        if (properties.TryGetValue("winCoins", out var coinText))
        {
            coins = ReadThree(coinText, "winCoins", "coins for three, two and one star, e.g. \"300,200,100\"");
            // Zero is allowed and no order is required, so rewards may be equal or even rise.
            if (coins is not null && coins.Any(c => c < 0))
            {
                MapError($"map property 'winCoins' is \"{coinText.Value}\"; coins cannot be negative");
                coins = null;
            }
        }

        return (stars, coins);
    }

    /// <summary>
    /// Accepts exactly three comma-separated integers, with spaces around them allowed. A property
    /// that is not a string becomes an empty list and fails the length test, as does "30,40".
    /// </summary>
    private int[]? ReadThree(TiledProperty property, string name, string what)
    {
        var parts = property.Type == "string" ? property.Value.Split(',', StringSplitOptions.TrimEntries) : [];
        var values = new int[3];
        var ok = parts.Length == 3;
        // Testing ok first ends the loop at the first bad number and keeps it from indexing a list
        // of the wrong length.
        for (var i = 0; ok && i < 3; i++)
        {
            ok = int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out values[i]);
        }

        if (!ok)
        {
            MapError($"map property '{name}' is \"{property.Value}\"; it must be a string of three whole numbers: {what}");
            return null;
        }

        return values;
    }
}
