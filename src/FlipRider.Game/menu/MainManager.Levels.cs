using FlipRider.Engine;
using FlipRider.Engine.Storage;
using FlipRider.Game.Core;
using FlipRider.Game.Gameplay;

namespace FlipRider.Game.Menu;

/// <summary>Level selection: open levels and their stars, the list's scroll, starting a level, the panel after a return.</summary>
public sealed partial class MainManager
{
    /// <summary>Starts level (or daily challenge) <paramref name="levelnum"/>, 1-based, behind the loading panel.</summary>
    public void levelSelection(int levelnum)
    {
        // One press, one load: a second press (or a held key) before the scene changes is ignored,
        // so it cannot change the level on its way or play the sound again.
        if (isLoadingScene)
        {
            return;
        }

        isLoadingScene = true;
        Sounds?.Play("Farword");
        currentlevel = levelnum;
        PanelAt(MenuPanel.LevelSelection)?.SetActive(false);
        StartRoutine(LoadScene(BuildIndex.Gameplay));
    }

    /// <summary>Opens the levels up to the furthest reached, shows their best stars and points the level-next button at it.</summary>
    public void CheckLock()
    {
        var n = levelLock.Count;

        // A stored value outside 0..N (a damaged or hand-edited store) reads as the nearest end; the store keeps it.
        var l = Math.Clamp(SavedValues.GetInt(PlayerPrefsManager.LevelsKey), 0, n);
        currentLevel = l;
        if (n == 0)
        {
            return;
        }

        if (l >= n)
        {
            // Every level is completed: the next button replays the last one.
            currentLevel = n - 1;
            ShareLevelClick(n - 1);
        }
        else if (SavedValues.HasKey(PlayerPrefsManager.IndexedKey(PlayerPrefsManager.LevelStarPrefix, l)))
        {
            ShareLevelClick(l);
            currentLevel = n - 1;
        }
        else
        {
            At(levelSelect, l)?.SetActive(true);
            ShareLevelClick(l);
        }

        for (var i = 0; i <= currentLevel; i++)
        {
            At(levelLock, i)?.SetActive(false);
            if (At(levelBtns, i) is { } button)
            {
                button.Interactable = true;
            }

            ShowStars(i);
        }
    }

    /// <summary>With the developer switch on, every level is stored as reached at every menu start.</summary>
    public void Dev_UnlockAllLevels()
    {
        if (isAllLevelUnlocked)
        {
            SavedValues.SetInt(PlayerPrefsManager.LevelsKey, GetLevelLength() - 1);
            CheckLock();
        }
    }

    /// <summary>Scrolls the level list to the band of ten that holds the furthest reached level.</summary>
    public void SetLevelScroll()
    {
        var l = SavedValues.GetInt(PlayerPrefsManager.LevelsKey);
        var v = l switch
        {
            >= 60 => 2031f,
            >= 50 => 1702f,
            >= 40 => 1363f,
            >= 30 => 1023f,
            >= 20 => 689f,
            >= 10 => 326f,
            _ => float.NaN,
        };
        if (float.IsNaN(v))
        {
            return;
        }

        SetTop(-v);
        SetBottom(v);
    }

    /// <summary>Lower-left corner's x.</summary>
    public void SetLeft(float left)
    {
        if (levelTransform != null)
        {
            levelTransform.OffsetMin = levelTransform.OffsetMin with { X = left };
        }
    }

    /// <summary>Upper-right corner's x, negated.</summary>
    public void SetRight(float right)
    {
        if (levelTransform != null)
        {
            levelTransform.OffsetMax = levelTransform.OffsetMax with { X = -right };
        }
    }

    /// <summary>The lower-left corner's y, negated: "top" writes the lower corner.</summary>
    public void SetTop(float top)
    {
        if (levelTransform != null)
        {
            levelTransform.OffsetMin = levelTransform.OffsetMin with { Y = -top };
        }
    }

    /// <summary>The upper-right corner's y: "bottom" writes the upper corner.</summary>
    public void SetBottom(float bottom)
    {
        if (levelTransform != null)
        {
            levelTransform.OffsetMax = levelTransform.OffsetMax with { Y = bottom };
        }
    }

    public void OpenModes(int modesIndex) => modeIndex = modesIndex;

    /// <summary>The level count N.</summary>
    public int GetLevelLength() => levelLock.Count;

    /// <summary>Back from a level with the level-selection button: the list shows, without a back-stack entry.</summary>
    public void LevelSelectionCheck()
    {
        if (keycodeEscape)
        {
            PanelAt(MenuPanel.LevelSelection)?.SetActive(true);
        }
    }

    /// <summary>After "Next": the garage, or the daily challenge after a challenge (which wins).</summary>
    public void GarageCheck()
    {
        if (GamePlay.isNextGarage)
        {
            OpenPanel(MenuPanel.Home);

            // Cleared once served, or every later return (the level-selection button) would land here too.
            GamePlay.isNextGarage = false;
        }

        if (GamePlay.isNextDailyChallenege)
        {
            OpenPanel(MenuPanel.DailyChallenge);
            GamePlay.isNextDailyChallenege = false;
        }
    }

    private static T? At<T>(List<T?> list, int index)
        where T : class => index >= 0 && index < list.Count ? list[index] : null;

    private void ShareLevelClick(int index)
    {
        if (levelNextBtn != null && At(levelBtns, index) is { } button)
        {
            levelNextBtn.OnClick = button.OnClick;
        }
    }

    private void ShowStars(int index)
    {
        if (At(stars, index) is not { } group)
        {
            return;
        }

        var key = PlayerPrefsManager.IndexedKey(PlayerPrefsManager.LevelStarPrefix, index);
        var shown = SavedValues.HasKey(key) ? SavedValues.GetInt(key) : 0;
        if (shown is < 0 or > 3)
        {
            return;
        }

        for (var c = 0; c < 3 && c < group.Transform.ChildCount; c++)
        {
            group.Transform.GetChild(c).GameObject.SetActive(c < shown);
        }
    }
}
