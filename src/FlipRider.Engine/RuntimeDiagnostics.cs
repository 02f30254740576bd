using FlipRider.Engine.Physics;
using FlipRider.Engine.Ui;

namespace FlipRider.Engine;

/// <summary>
/// What a runtime holds at one moment: the live objects and what they registered. Scene loads must
/// leave these where they were, so a game that restarts a level a thousand times neither grows nor slows.
/// </summary>
public readonly record struct RuntimeDiagnostics
{
    /// <summary>Objects in the active scene and among the survivors.</summary>
    public int Objects { get; init; }

    public int Components { get; init; }

    /// <summary>Entries of the frame, physics, late, visibility and quit lists, and the start queue.</summary>
    public int StepListEntries { get; init; }

    /// <summary>Rigid bodies the physics world steps.</summary>
    public int Bodies { get; init; }

    /// <summary>Bodies inside the simulation, including colliders' own static bodies.</summary>
    public int SimulationBodies { get; init; }

    /// <summary>Simulation bodies switched off: parts of objects that are not in play.</summary>
    public int DisabledSimulationBodies { get; init; }

    public int SimulationJoints { get; init; }

    /// <summary>Click actions of every button, transform-moved subscriptions of the live objects, and the language event's listeners.</summary>
    public int Listeners { get; init; }

    public int VirtualButtons { get; init; }

    public int Canvases { get; init; }

    public int Routines { get; init; }

    public int DelayedCalls { get; init; }

    public int PendingDestroys { get; init; }

    public int AudioSources { get; init; }

    public int Renderers { get; init; }

    public int Cameras { get; init; }
}

public sealed partial class Runtime
{
    /// <summary>Counts what the runtime holds (walks every live object: for tests and diagnostics, not per frame).</summary>
    public RuntimeDiagnostics Diagnostics()
    {
        var tally = new Tally();
        foreach (var root in Scenes.Active.roots)
        {
            tally.Walk(root);
        }

        foreach (var root in Scenes.Persistent.roots)
        {
            tally.Walk(root);
        }

        var world = Physics as PhysicsWorld;
        return new RuntimeDiagnostics
        {
            Objects = tally.Objects,
            Components = tally.Components,
            StepListEntries = frameSteps.Count + physicsSteps.Count + lateSteps.Count + visibilityWatchers.Count + quitWatchers.Count + startQueue.Count,
            Bodies = world?.Bodies.Count ?? 0,
            SimulationBodies = world?.Simulation.BodyList.Count ?? 0,
            DisabledSimulationBodies = world?.Simulation.BodyList.Count(b => !b.Enabled) ?? 0,
            SimulationJoints = world?.Simulation.JointList.Count ?? 0,
            Listeners = tally.Listeners + (Localization.LocalizationService.Of(this)?.ListenerCount ?? 0),
            VirtualButtons = Input.VirtualButtonCount,
            Canvases = Ui.CanvasList.Count,
            Routines = Routines.Count,
            DelayedCalls = DelayedCalls.Count,
            PendingDestroys = pendingDestroys.Count,
            AudioSources = AudioSources.Count,
            Renderers = Renderers.Count,
            Cameras = Cameras.Count,
        };
    }

    private sealed class Tally
    {
        public int Objects;
        public int Components;
        public int Listeners;

        public void Walk(GameObject obj)
        {
            Objects++;
            Components += obj.components.Count;
            Listeners += obj.Transform.MovedListenerCount;
            foreach (var c in obj.components)
            {
                if (c is Button button)
                {
                    Listeners += button.OnClick.Count;
                }
            }

            for (var i = 0; i < obj.Transform.ChildCount; i++)
            {
                Walk(obj.Transform.GetChild(i).GameObject);
            }
        }
    }
}
