using FlipRider.Engine;
using FlipRider.Engine.Ui;
using FlipRider.Game.Core;

namespace FlipRider.Game.Rewards;

/// <summary>
/// The daily challenge controller of the menu. Its shared reference outlives the menu: the gameplay
/// scene asks it whether the run is a challenge. The slots, stars and cool-down come with the challenge.
/// </summary>
public sealed partial class DailyChallenge : Component
{
    /// <summary>One lock overlay per slot; its length is the number of slots.</summary>
    public List<GameObject> locks = new();

    /// <summary>The scrolling content of the slot list.</summary>
    public RectTransform? contentTransform;

    /// <summary>The run being started is a daily challenge.</summary>
    public bool isDailChallenge;

    public DailyChallenge()
    {
        Instance = this;
    }

    /// <summary>The most recently made challenge controller; never cleared.</summary>
    public static DailyChallenge? Instance { get; private set; }

    /// <summary>True while the run is a daily challenge; level mode when no challenge controller exists.</summary>
    public static bool IsChallengeRun => Instance is { isDailChallenge: true };

    public bool IsDailyChallenge() => isDailChallenge;

    /// <summary>Scrolls the slot list to the first slot not open yet, or to the end when every slot is open.</summary>
    public void SetDailyChallengeScroll()
    {
        var prefs = PlayerPrefsManager.Instance;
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

    public void SetLeft(float left)
    {
        if (contentTransform != null)
        {
            contentTransform.OffsetMin = contentTransform.OffsetMin with { X = left };
        }
    }

    public void SetRight(float right)
    {
        if (contentTransform != null)
        {
            contentTransform.OffsetMax = contentTransform.OffsetMax with { X = -right };
        }
    }

    public void SetTop(float top)
    {
        if (contentTransform != null)
        {
            contentTransform.OffsetMin = contentTransform.OffsetMin with { Y = -top };
        }
    }

    public void SetBottom(float bottom)
    {
        if (contentTransform != null)
        {
            contentTransform.OffsetMax = contentTransform.OffsetMax with { Y = bottom };
        }
    }

    internal static void ResetStatics() => Instance = null;
}
