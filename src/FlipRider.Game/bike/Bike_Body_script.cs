using FlipRider.Engine;
using FlipRider.Engine.Physics;
using FlipRider.Game.Gameplay;

namespace FlipRider.Game.Bike;

/// <summary>The finish line, on the bike body: entering the "Finish" trigger completes the level 0.3 s later unless the rider crashed.</summary>
public sealed class Bike_Body_script : Component
{
    /// <summary>Seconds between crossing the finish and the level completing; a crash in between loses it.</summary>
    public const float CompleteDelay = 0.3f;

    /// <summary>True once the finish has been reached (0.3 s after the line).</summary>
    public bool islevelComplete;

    private bool finishOnce = true;

    /// <summary>The finish trigger has been entered (the level completes 0.3 s later unless the rider crashes).</summary>
    public bool FinishCrossed => !finishOnce;

    public static Bike_Body_script? Instance { get; private set; }

    internal static void ResetStatics() => Instance = null;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void OnTriggerEnter(Contact contact)
    {
        if (contact.OtherTag != "Finish" || !finishOnce)
        {
            return;
        }

        finishOnce = false;
        CallLater(CompleteBOOL, CompleteDelay);

        var game = GamePlay.ins;
        var line = contact.OtherObject.Transform.Parent;
        if (line == null || line.ChildCount == 0)
        {
            Log.Error($"The finish trigger '{contact.OtherObject.Name}' is not the child of a finish line with a celebration point; no celebration.");
        }
        else
        {
            var celebration = line.GetChild(0);
            if (celebration.GameObject.Tag == "ExplosionParticle" && game?.Complete_partyParticles != null)
            {
                GameObject.Instantiate(game.Complete_partyParticles, celebration.Position, celebration.Rotation);
            }
        }

        game?.completeclaping?.Play();
        if (game?.ParentCamera?.GetComponent<CameraFollow2D>() is { } follow)
        {
            follow.Enabled = false;
        }
    }

    private void CompleteBOOL()
    {
        islevelComplete = true;
        if (GamePlay.ins is { isLevelFailed: false } game)
        {
            game.levelComplete();
        }
    }
}
