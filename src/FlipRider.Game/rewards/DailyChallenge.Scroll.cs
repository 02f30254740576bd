namespace FlipRider.Game.Rewards;

/// <summary>The slot list's scroll: the row of the next slot to open, or the end once every slot is open.</summary>
public sealed partial class DailyChallenge
{
    /// <summary>Called each time the panel opens: the content moves up by the row that holds the next slot.</summary>
    public void SetDailyChallengeScroll()
    {
        var prefs = Prefs;
        if (prefs == null)
        {
            return;
        }

        for (var i = 0; i < locks.Count; i++)
        {
            if (prefs.GetChallengeOpened(i) != 1)
            {
                var c = prefs.GetDailChallengeCount();
                var v = c switch
                {
                    >= 12 => 879f,
                    >= 9 => 748f,
                    >= 6 => 496f,
                    >= 3 => 245f,
                    _ => float.NaN,
                };
                if (!float.IsNaN(v))
                {
                    SetTop(-v);
                    SetBottom(v);
                }

                return;
            }

            if (i == locks.Count - 1)
            {
                SetTop(-879);
                SetBottom(879);
            }
        }
    }

    /// <summary>The lower-left corner's x.</summary>
    public void SetLeft(float left)
    {
        if (contentTransform != null)
        {
            contentTransform.OffsetMin = contentTransform.OffsetMin with { X = left };
        }
    }

    /// <summary>The upper-right corner's x, negated.</summary>
    public void SetRight(float right)
    {
        if (contentTransform != null)
        {
            contentTransform.OffsetMax = contentTransform.OffsetMax with { X = -right };
        }
    }

    /// <summary>The lower-left corner's y, negated: "top" writes the lower corner.</summary>
    public void SetTop(float top)
    {
        if (contentTransform != null)
        {
            contentTransform.OffsetMin = contentTransform.OffsetMin with { Y = -top };
        }
    }

    /// <summary>The upper-right corner's y.</summary>
    public void SetBottom(float bottom)
    {
        if (contentTransform != null)
        {
            contentTransform.OffsetMax = contentTransform.OffsetMax with { Y = bottom };
        }
    }
}
