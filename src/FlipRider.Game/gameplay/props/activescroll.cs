using FlipRider.Engine;
using FlipRider.Engine.Ui;

namespace FlipRider.Game.Gameplay;

/// <summary>Freezes a scroll view for 0.2 s of scaled time, so a press on a list item is not taken as a drag.</summary>
// The lower-case name is the one level files and scene builders know the component by.
#pragma warning disable CS8981, IDE1006
public sealed class activescroll : Component
{
    public const float FreezeSeconds = 0.2f;

    /// <summary>The object holding the scroll view to freeze.</summary>
    public GameObject? shopscrolling;

    public void myTrigger()
    {
        if (shopscrolling?.GetComponent<ScrollView>() is { } scroll)
        {
            scroll.Enabled = false;
        }

        CallLater(nameof(myTrigger1), FreezeSeconds);
    }

    private void myTrigger1()
    {
        if (shopscrolling?.GetComponent<ScrollView>() is { } scroll)
        {
            scroll.Enabled = true;
        }
    }
}
#pragma warning restore CS8981, IDE1006
