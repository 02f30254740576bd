using System.Numerics;
using FlipRider.Engine;
using FlipRider.Engine.Ui;

namespace FlipRider.Game.Gameplay;

/// <summary>
/// The HUD progress bar: the straight-line distance of the bike body from where it started,
/// against the straight-line distance from the start to the finish line.
/// </summary>
public sealed class Minimap : Component
{
    public Slider? minimapSlider;
    public Transform? startPoint;
    public Transform? finishPoint;
    public float startDistance;
    public Vector2 bikeStartPosition;

    /// <summary>The body position of the last initialisation made before any failure.</summary>
    public static Vector2 lastPosition;

    /// <summary>A level has failed at least once since the application started.</summary>
    public static bool isLevelFailed;

    public GameObject? finishPointGO;
    public bool fixedUpdateCheck;
    public GameObject? bikeBody;

    public static Minimap? Instance { get; private set; }

    public void InizializeMinimap()
    {
        finishPointGO = GameObject.FindWithTag("Finish");
        if (finishPointGO != null)
        {
            finishPoint = finishPointGO.Transform;
        }

        // Without a finish the bar has no end: it stays idle rather than measure against nothing.
        if (finishPoint == null)
        {
            Log.Warning("The level has no object tagged Finish; the progress bar stays empty.");
            fixedUpdateCheck = false;
            return;
        }

        if (isLevelFailed)
        {
            bikeStartPosition = lastPosition;
            startDistance = Vector2.Distance(lastPosition, finishPoint.Position);
        }
        else
        {
            startPoint = GameObject.Find("Body")?.Transform;
            if (startPoint == null)
            {
                Log.Warning("No active bike body named Body; the progress bar stays empty.");
                return;
            }

            bikeStartPosition = startPoint.Position;
            startDistance = Vector2.Distance(startPoint.Position, finishPoint.Position);
            lastPosition = startPoint.Position;
        }

        if (minimapSlider != null)
        {
            minimapSlider.MaxValue = startDistance;
        }

        fixedUpdateCheck = true;
    }

    public void DisableMinimap() => fixedUpdateCheck = false;

    public void SaveBikeStartPos() => isLevelFailed = true;

    protected override void OnCreate() => Instance = this;

    protected override void OnStart() => bikeBody = GameObject.Find("Body");

    protected override void OnPhysicsStep()
    {
        if (fixedUpdateCheck && bikeBody != null && minimapSlider != null)
        {
            minimapSlider.Value = Vector2.Distance(bikeStartPosition, bikeBody.Transform.Position);
        }
    }

    internal static void ResetStatics()
    {
        lastPosition = Vector2.Zero;
        isLevelFailed = false;
        Instance = null;
    }
}
