using System.Collections;
using System.Globalization;
using FlipRider.Engine;

namespace FlipRider.Game.Menu;

/// <summary>Scene loading behind the loading panel with a smoothed progress bar.</summary>
public sealed partial class MainManager
{
    /// <summary>Shows a progress value on whichever loading widgets exist.</summary>
    public void UpdateLoadProgress(float value)
    {
        if (FilledImage != null)
        {
            FilledImage.FillAmount = value;
        }

        if (LoadBarSlider != null)
        {
            LoadBarSlider.Value = value;
        }

        if (ProgressText != null)
        {
            ProgressText.Value = string.Format(CultureInfo.InvariantCulture, "{0}%", (value * 100).ToString("F0", CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Loads a scene behind the loading panel. The bar aims 0.1 above the load's own progress and
    /// eases towards it at a rate of 3 per second, so it runs ahead of the load and aims at full at 0.9.
    /// </summary>
    private IEnumerator LoadScene(int sceneIndex)
    {
        PanelAt(MenuPanel.Loading)?.SetActive(true);
        var load = Scenes.LoadAsync(sceneIndex);
        while (!load.IsDone)
        {
            var target = load.Progress + 0.1f;
            smoothValue += (target - smoothValue) * Math.Clamp(GameTime.FrameDuration * 3f, 0f, 1f);
            UpdateLoadProgress(smoothValue);
            yield return Wait.NextFrame;
        }
    }
}
