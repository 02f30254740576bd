using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Localization;
using FlipRider.Engine.Rendering;
using FlipRider.Engine.Ui;
using FlipRider.Game.Content;
using FlipRider.Game.Content.Scenes;
using FlipRider.Game.Core;
using FlipRider.Game.Menu;

namespace FlipRider.Game.Gameplay;

/// <summary>
/// Live reload of the map given with --level-file and --watch. A survivor: each frame it takes what the
/// file watch has read (never waiting on the disk). A good map replaces the level and reloads the gameplay
/// scene with the bike standing where it was along the course, if the new map has ground there before the
/// finish; a map with errors stays on screen as an overlay naming the file and the objects, over the ride
/// (or over an empty scene when the map was broken from the start), until the next good save.
/// </summary>
public sealed class LevelReload : Component
{
    /// <summary>The empty scene shown under the overlay while no good map has been read.</summary>
    public const int WaitScene = 3;

    /// <summary>At most this many problems are listed; the rest are counted.</summary>
    public const int ListedErrors = 8;

    private static readonly Color OverlayColor = new(0.35f, 0.05f, 0.05f, 0.9f);

    public LevelFileWatch? watch;
    public GameContent? content;
    public GameObject? overlay;
    public Text? details;

    /// <summary>A good map waiting for the load under way to finish.</summary>
    private LevelDefinition? waiting;

    /// <summary>The errors on show, or none.</summary>
    public IReadOnlyList<LevelError> Errors { get; private set; } = [];

    /// <summary>How many good maps have replaced the level.</summary>
    public int Reloads { get; private set; }

    /// <summary>Makes the survivor, its overlay, and the scene it waits in; shows <paramref name="errors"/> at once when the first read failed.</summary>
    public static LevelReload Create(Runtime runtime, GameContent content, string levelFile, IReadOnlyList<LevelError> errors)
    {
        runtime.Scenes.Register(WaitScene, new WaitSceneBuilder());
        var canvas = UiKit.Canvas("LevelErrorCanvas", 100);
        // Between the bike (the upper part of the view) and the pedals, so the ride stays in sight.
        var overlay = UiKit.Picture(canvas, "LevelErrors", null, UiKit.TopCentre, new Vector2(0, -280), new Vector2(1180, 262), OverlayColor).GameObject;
        var title = UiKit.Label(overlay, "Title", "reload.title", 40, UiKit.TopCentre, new Vector2(0, -8), new Vector2(1120, 48));
        LocalizedText.Bind(title, "reload.title");
        var details = UiKit.Label(overlay, "Details", "", 22, UiKit.TopCentre, new Vector2(0, -58), new Vector2(1120, 160));
        details.Alignment = TextAlignment.TopLeft;
        details.Wrap = true;
        LocalizedText.Bind(UiKit.Label(overlay, "Hint", "reload.hint", 26, UiKit.BottomCentre, new Vector2(0, 8), new Vector2(1120, 36)), "reload.hint");
        var reload = canvas.AddComponent(new LevelReload
        {
            watch = new LevelFileWatch(levelFile),
            content = content,
            overlay = overlay,
            details = details,
        });
        GameObject.DontDestroyOnLoad(canvas);
        reload.Show(errors);
        return reload;
    }

    protected override void OnFrameStep()
    {
        if (watch != null && watch.TryTake(out var read))
        {
            if (read.Level is { } level)
            {
                waiting = level;
                Show([]);
            }
            else
            {
                waiting = null;
                Show(read.Errors);
            }
        }

        if (waiting != null && Runtime.Current.Scenes.PendingLoad == null)
        {
            Replace(waiting);
            waiting = null;
        }
    }

    protected override void OnDestroyed() => watch?.Dispose();

    protected override void OnQuit() => watch?.Dispose();

    private void Replace(LevelDefinition level)
    {
        content?.ReplaceLevels(new LevelCatalogResult([level], []));
        var at = Scenes.ActiveBuildIndex == BuildIndex.Gameplay ? KeptPlace(level) : null;
        Checkpoint.isCheckpointReached = at != null;
        Checkpoint.lastPoint = at ?? Vector2.Zero;
        GamePlay.isStartGame = true;
        GamePlay.GotAchancel = false;
        GameTime.Scale = 1;
        MainManager.currentlevel = 1;
        Scenes.LoadAsync(BuildIndex.Gameplay);
        Reloads++;
        Log.Info($"{level.FileName}: reloaded{(at is { } p ? $", the bike at {p.X:0.0} m" : ", the bike at the start")}");
    }

    /// <summary>
    /// Where the bike goes on the new map: above the ground under its chassis, as high as the Start stands
    /// above its own ground; null (the Start) when it has not left the start, has passed the finish, or the
    /// new map has no ground there.
    /// </summary>
    public static Vector2? KeptPlace(LevelDefinition level)
    {
        if (GamePlay.ins is not { } game || game.isComplete || GameObject.Find("Body") is not { } body)
        {
            return null;
        }

        var x = body.Transform.Position.X;
        if (x < level.Start.Position.X + 1f || x > level.FinishLineX - 2f)
        {
            return null;
        }

        var probe = new GroundProbe(level.Terrain);
        var top = level.Bounds.MaxY + 10f;
        var startDrop = probe.Probe(level.Start.Position).Drop ?? 0f;
        if (probe.Probe(new Vector2(x, top)).Drop is not { } drop)
        {
            return null;
        }

        return new Vector2(x, top - drop + Math.Max(startDrop, 0.2f));
    }

    private void Show(IReadOnlyList<LevelError> errors)
    {
        Errors = errors;
        overlay?.SetActive(errors.Count > 0);
        if (details == null || errors.Count == 0)
        {
            return;
        }

        var lines = errors.Take(ListedErrors).Select(e => e.ToString()).ToList();
        if (errors.Count > ListedErrors)
        {
            lines.Add($"… and {errors.Count - ListedErrors} more");
        }

        details.Value = string.Join("\n", lines);
        foreach (var error in errors)
        {
            Log.Warning(error.ToString());
        }
    }

    /// <summary>Nothing but a camera: what the overlay lies over until the map can be ridden.</summary>
    private sealed class WaitSceneBuilder : ISceneBuilder
    {
        public string Name => "LevelWait";

        public object? Prepare(IProgress<float> progress, CancellationToken cancel) => null;

        public void Build(Scene scene, object? prepared)
        {
            var camera = new GameObject("Main Camera").AddComponent<Camera>();
            camera.BackgroundColor = Color.FromHex("#1b2a4a");
        }
    }
}
