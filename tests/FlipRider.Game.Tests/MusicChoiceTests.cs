/*
 * Checks how AudioManager swaps the clip of its "Theme" sound when another piece of music is
 * chosen, and what that does to playback. The first three tests use a bare manager from Registry
 * with ready-made clips, so position and play count can be checked exactly. The last one starts
 * real levels, where the clips arrive later from a worker.
 */
using FlipRider.Engine;
using FlipRider.Engine.Audio;
using FlipRider.Game.Audio;
using FlipRider.Game.Core;

namespace FlipRider.Game.Tests;

public sealed class MusicChoiceTests
{
    /// <summary>
    /// A choice picks the clip at its number plus one: -1 gives "menu" at index 0, and 2 gives
    /// "desert" at index 3.
    /// </summary>
    private static readonly AudioClip[] Music =
        [.. new[] { "menu", "winter", "autumn", "desert", "other" }.Select(n => new AudioClip(n, new float[22050 * 4], 22050))];

    [Fact(DisplayName = "New music starts from its beginning; choosing the music already on lets it run on")]
    public void NewMusicRestartsSameMusicRunsOn()
    {
        var (manager, runtime, theme) = Registry();
        manager.ChooseMusic(-1);
        manager.Play("Theme");
        runtime.RunFrames(60);

        manager.ChooseMusic(-1);
        Assert.Same(Music[0], theme.Clip);
        // The 60 frames have played about one second; a restart would put the position back near
        // 0.
        Assert.InRange(theme.Position, 0.9f, 1.1f);

        manager.ChooseMusic(2);
        Assert.Same(Music[3], theme.Clip);
        Assert.Same(Music[3], manager.sounds[0].clip);
        Assert.True(theme.IsPlaying);
        Assert.Equal(0f, theme.Position);
        // One start comes from Play and the second from the change of music, so choosing the same
        // piece again added none.
        Assert.Equal(2, theme.PlayCount);
    }

    [Fact(DisplayName = "Music switched off stays off under new music, and starts the new piece from its beginning when switched on")]
    public void SwitchedOffMusicStartsAfresh()
    {
        var (manager, runtime, theme) = Registry();
        manager.ChooseMusic(-1);
        manager.Play("Theme");
        runtime.RunFrames(60);
        manager.Stop("Theme");

        // With the sound stopped, the choice only swaps the clip; the later Play starts it, from 0
        // rather than from the old position.
        manager.ChooseMusic(0);
        Assert.False(theme.IsPlaying);
        manager.Play("Theme");

        Assert.Same(Music[1], theme.Clip);
        Assert.True(theme.IsPlaying);
        Assert.Equal(0f, theme.Position);
    }

    [Fact(DisplayName = "A choice made before the music is made is applied once it arrives")]
    public void ChoiceWaitsForTheClips()
    {
        var (manager, _, theme) = Registry();
        manager.music = [];
        manager.ChooseMusic(1);
        // There is no clip to play yet, so both the choice and the request to play must be
        // remembered until ApplyMusic.
        manager.Play("Theme");
        Assert.Null(theme.Clip);

        manager.music = Music;
        manager.ApplyMusic();
        Assert.Same(Music[2], theme.Clip);
        Assert.True(theme.IsPlaying);
    }

    [Theory(DisplayName = "Each level plays its theme's music and the menu its own again")]
    [InlineData(1, "Theme0")]
    [InlineData(9, "Theme1")]
    [InlineData(17, "Theme2")]
    [InlineData(24, "Theme3")]
    public void LevelsPlayTheirThemesMusic(int level, string music)
    {
        var game = GameFixture.Start(level: level);
        var theme = AudioManager.Instance!.sounds.First(s => s.name == "Theme").events!;

        // The clips are made on a worker in real time.
        Assert.True(game.Runtime.RunUntil(
            () =>
            {
                // The sleep gives the worker real time to finish; simulated frames alone could use
                // up the limit of 5000 first.
                Thread.Sleep(1);
                return theme.Clip != null;
            },
            5000));
        Assert.Equal(music, theme.Clip!.Name);
        Assert.True(theme.IsPlaying);

        game.Runtime.Scenes.LoadNow(BuildIndex.Menu);
        game.Frames(2);
        Assert.Equal("Theme", theme.Clip!.Name);
    }

    private static (AudioManager Manager, Runtime Runtime, AudioSource Theme) Registry()
    {
        GameStatics.ResetAll();
        var runtime = new Runtime();
        var manager = new AudioManager { sounds = [new Sound { name = "Theme", clip = null, loop = true }] };
        new GameObject("Sounds").AddComponent(manager);
        manager.music = Music;
        // The sound was created without a source; its events field is filled once the manager has
        // been added to an object, so it is read last.
        return (manager, runtime, manager.sounds[0].events!);
    }
}
