using FlipRider.Engine.Storage;
using FlipRider.Game.Core;

namespace FlipRider.Game.Menu;

/// <summary>The music and sound switches; stored 0 means on, 1 off.</summary>
public sealed partial class MainManager
{
    /// <summary>The sounds the menu's sound switch mutes and unmutes: every entry of the registry but the music.</summary>
    public static readonly string[] MenuSounds = Audio.SoundList.Effects;

    public void MusicToggle()
    {
        if (isMusicOn)
        {
            SavedValues.SetInt(PlayerPrefsManager.MusicOnKey, 0);
            SetSprite(musicImage, musicSprite, 0);
            Sounds?.Play("Theme");
            isMusicOn = false;
        }
        else
        {
            SavedValues.SetInt(PlayerPrefsManager.MusicOnKey, 1);
            SetSprite(musicImage, musicSprite, 1);
            Sounds?.Stop("Theme");
            isMusicOn = true;
        }
    }

    public void SoundToggle()
    {
        var sounds = Sounds;
        if (isSoundOn)
        {
            SavedValues.SetInt(PlayerPrefsManager.SoundOnKey, 0);
            SetSprite(soundImage, soundSprite, 0);
            foreach (var name in MenuSounds)
            {
                sounds?.UnMute(name);
            }

            isSoundOn = false;
        }
        else
        {
            SavedValues.SetInt(PlayerPrefsManager.SoundOnKey, 1);
            SetSprite(soundImage, soundSprite, 1);
            foreach (var name in MenuSounds)
            {
                sounds?.Mute(name);
            }

            isSoundOn = true;
        }
    }

    /// <summary>Applies the stored switches to the sprites and sounds by toggling each once from its opposite.</summary>
    public void SoundCheck()
    {
        isSoundOn = SavedValues.GetInt(PlayerPrefsManager.SoundOnKey) == 0;
        SoundToggle();
        isMusicOn = SavedValues.GetInt(PlayerPrefsManager.MusicOnKey) == 0;
        MusicToggle();
    }

    private static void SetSprite(Engine.Ui.Image? image, Engine.Rendering.Sprite?[] sprites, int index)
    {
        if (image != null && index < sprites.Length)
        {
            image.Sprite = sprites[index];
        }
    }
}
