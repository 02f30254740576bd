using FlipRider.Engine;
using FlipRider.Engine.Audio;
using FlipRider.Game.Audio;

namespace FlipRider.Game.Content;

/// <summary>
/// What the scenes are built from: the assets folder, the levels and the synthesized sounds.
/// Levels are read and sounds made once per run of the application, off the frame loop.
/// </summary>
public sealed class GameContent
{
    private readonly Lazy<LevelCatalogResult> levels;
    private readonly Task<IReadOnlyDictionary<string, AudioClip>> sounds;

    public GameContent(string assetsDirectory, string? singleLevelFile = null)
    {
        AssetsDirectory = assetsDirectory;
        levels = new Lazy<LevelCatalogResult>(() => LoadLevels(singleLevelFile), LazyThreadSafetyMode.ExecutionAndPublication);
        sounds = Task.Run(MakeSounds);
    }

    public string AssetsDirectory { get; }

    public string LevelsDirectory => Path.Combine(AssetsDirectory, "levels");

    /// <summary>The levels on offer; bad files are left out and named in <see cref="LevelCatalogResult.Errors"/>.</summary>
    public LevelCatalogResult Levels => levels.Value;

    /// <summary>True once every clip is made.</summary>
    public bool SoundsReady => sounds.IsCompleted;

    /// <summary>A synthesized clip by name, or null (logged once) when it could not be made.</summary>
    public AudioClip? Sound(string name)
    {
        var all = sounds.Result;
        if (all.TryGetValue(name, out var clip))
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

    private static IReadOnlyDictionary<string, AudioClip> MakeSounds()
    {
        var map = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        try
        {
            foreach (var clip in SoundSynth.All())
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
