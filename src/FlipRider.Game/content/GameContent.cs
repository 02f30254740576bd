using FlipRider.Engine;
using FlipRider.Engine.Audio;
using FlipRider.Game.Audio;
using FlipRider.Game.Garage;

namespace FlipRider.Game.Content;

/// <summary>
/// What the scenes are built from: the assets folder, the levels and the synthesized sounds.
/// Levels are read and sounds made once per run of the application, off the frame loop.
/// </summary>
public sealed class GameContent
{
    private Task<LevelCatalogResult> levels;
    private readonly Task<IReadOnlyDictionary<string, AudioClip>> sounds;
    private readonly Task<IReadOnlyDictionary<string, AudioClip>> music;

    public GameContent(string assetsDirectory, string? singleLevelFile = null)
    {
        AssetsDirectory = assetsDirectory;
        SingleLevel = singleLevelFile != null;

        // Read on a worker too; its first use (the command line's bike, the menu) waits for it.
        BikeCatalogue.Use(Task.Run(() => BikeCatalogue.LoadLogged(assetsDirectory)));
        // Levels are read while the sounds are made, each on a worker of its own: a cold start waits for the
        // longer of the two, not their sum.
        levels = Task.Run(() => LoadLevels(singleLevelFile));
        sounds = Task.Run(() => MakeSounds(SoundSynth.Effects));

        // The levels' music takes several times as long as everything else: it follows on the same
        // worker, with the cues no scene waits for, so nothing that needs an effect waits for them.
        music = sounds.ContinueWith(_ => MakeSounds(SoundSynth.LaterSounds), TaskScheduler.Default);
    }

    public string AssetsDirectory { get; }

    /// <summary>One map given on the command line rides alone: its runs are not the game's levels' runs.</summary>
    public bool SingleLevel { get; }

    public string LevelsDirectory => Path.Combine(AssetsDirectory, "levels");

    /// <summary>The levels on offer; bad files are left out and named in <see cref="LevelCatalogResult.Errors"/>.</summary>
    public LevelCatalogResult Levels => levels.Result;

    /// <summary>Puts other levels in place of the ones read (a watched map saved again); the next scene load builds them.</summary>
    public void ReplaceLevels(LevelCatalogResult replacement) => levels = Task.FromResult(replacement);

    /// <summary>True once every effect and the menu's music are made.</summary>
    public bool SoundsReady => sounds.IsCompleted;

    /// <summary>True once the levels' music and the later cues are made too.</summary>
    public bool MusicReady => music.IsCompleted;

    /// <summary>A synthesized clip by name, or null (logged once) when it could not be made. A level's music or a later cue waits for it to be made.</summary>
    public AudioClip? Sound(string name)
    {
        if (sounds.Result.TryGetValue(name, out var clip) ||
            (SoundSynth.LaterNames.Contains(name) && music.Result.TryGetValue(name, out clip)))
        {
            return clip;
        }

        Log.Warning($"Sound '{name}' is missing; it stays silent.");
        return null;
    }

    private LevelCatalogResult LoadLevels(string? singleLevelFile)
    {
        var result = singleLevelFile != null ? Single(singleLevelFile) : LevelCatalog.Load(LevelsDirectory);
        foreach (var error in result.Errors)
        {
            Log.Error(error.ToString());
        }

        return result;
    }

    private static LevelCatalogResult Single(string file)
    {
        var loaded = LevelLoader.LoadFile(file);
        return new LevelCatalogResult(loaded.Level != null ? [loaded.Level] : [], loaded.Errors);
    }

    private static IReadOnlyDictionary<string, AudioClip> MakeSounds(Func<IReadOnlyList<AudioClip>> make)
    {
        var map = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        try
        {
            foreach (var clip in make())
            {
                map[clip.Name] = clip;
            }
        }
        catch (Exception e)
        {
            Log.Error($"Sounds could not be made; the game runs silent: {e.Message}");
        }

        return map;
    }
}
