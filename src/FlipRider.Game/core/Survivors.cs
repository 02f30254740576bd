using FlipRider.Engine;
using FlipRider.Game.Audio;
using FlipRider.Game.Content;

namespace FlipRider.Game.Core;

/// <summary>
/// The managers that survive every scene load. They are made once, before the first scene,
/// whichever scene the game starts in, so exactly one of each exists.
/// </summary>
public static class Survivors
{
    public static void Create(GameContent content)
    {
        var managers = new GameObject("Managers");
        managers.AddComponent<PlayerPrefsManager>();
        var audio = new AudioManager { sounds = SoundList.Make() };
        managers.AddComponent(audio);
        managers.AddComponent(new SoundClipBinder { content = content, manager = audio });
        GameObject.DontDestroyOnLoad(managers);
    }
}
