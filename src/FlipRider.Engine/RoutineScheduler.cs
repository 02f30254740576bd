/*
 * Runs iterator bodies in slices, each slice ending at a yield. Start runs the first slice at
 * once, and Advance then files the routine under waiting or endOfFrame according to what it
 * yielded. ResumeDue and ResumeEndOfFrame move routines into the shared scratch list before
 * advancing them, so bodies can file themselves or start others without changing the list being
 * walked. Stopping only clears IsRunning; the entry leaves its list at the next pass.
 */
using System.Collections;

namespace FlipRider.Engine;

/// <summary>Keeps the timed routines and resumes them at their step of the frame.</summary>
internal sealed class RoutineScheduler
{
    private readonly Runtime runtime;
    private readonly List<Routine> waiting = new();
    private readonly List<Routine> endOfFrame = new();
    private readonly List<Routine> scratch = new();

    public RoutineScheduler(Runtime runtime)
    {
        this.runtime = runtime;
    }

    /// <summary>
    /// Includes stopped routines that have not been swept out yet.
    /// </summary>
    public int Count => waiting.Count + endOfFrame.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (!owner.IsActiveAndEnabled)
        {
            // Like any routine of a disabled owner, it never runs.
            routine.IsRunning = false;
            return routine;
        }

        // The body runs up to its first yield before the caller gets the routine, which may
        // therefore come back already finished.
        Advance(routine);
        return routine;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in waiting)
        {
            if (r.Owner == owner)
            {
                r.IsRunning = false;
            }
        }

        foreach (var r in endOfFrame)
        {
            if (r.Owner == owner)
            {
                r.IsRunning = false;
            }
        }
    }

    /// <summary>Step 6: routines waiting a frame, scaled seconds or an operation.</summary>
    public void ResumeDue()
    {
        var frame = runtime.FrameCount;
        var now = runtime.Time.ScaledTimeExact;
        // One sweep splits waiting in place: due routines go to scratch, dead ones vanish and the
        // rest slide down in order. With A due, B not due and C dead, waiting ends as B and
        // scratch as A.
        scratch.Clear();
        var keep = 0;
        for (var i = 0; i < waiting.Count; i++)
        {
            var r = waiting[i];
            if (!Alive(r))
            {
                continue;
            }

            var due = r.Kind switch
            {
                WaitKind.Frame => frame >= r.NotBeforeFrame,
                WaitKind.Seconds => frame >= r.NotBeforeFrame && now + 1e-6 >= r.ResumeAtScaledTime,
                WaitKind.Operation => frame >= r.NotBeforeFrame && r.Operation!.IsDone,
                _ => false,
            };
            if (due)
            {
                scratch.Add(r);
            }
            else
            {
                waiting[keep++] = r;
            }
        }

        waiting.RemoveRange(keep, waiting.Count - keep);
        foreach (var r in scratch)
        {
            // Checked again because a body resumed earlier in this pass may have stopped this
            // routine or disabled its owner.
            if (Alive(r))
            {
                Advance(r);
            }
        }

        scratch.Clear();
    }

    /// <summary>Step 9: routines waiting for the end of the frame.</summary>
    public void ResumeEndOfFrame()
    {
        if (endOfFrame.Count == 0)
        {
            return;
        }

        scratch.Clear();
        scratch.AddRange(endOfFrame);
        // Emptied before any body runs, so a routine that yields EndOfFrame again waits for the
        // next call instead of looping in this one.
        endOfFrame.Clear();
        foreach (var r in scratch)
        {
            if (Alive(r))
            {
                Advance(r);
            }
        }

        scratch.Clear();
    }

    /// <summary>
    /// Also marks the routine stopped when its owner is inactive, so enabling the owner again does
    /// not revive it.
    /// </summary>
    private static bool Alive(Routine r)
    {
        if (r.IsRunning && !r.Owner.IsActiveAndEnabled)
        {
            r.IsRunning = false;
        }

        return r.IsRunning;
    }

    private void Advance(Routine routine)
    {
        bool more;
        try
        {
            more = routine.Body.MoveNext();
        }
        catch (Exception e)
        {
            routine.IsRunning = false;
            Log.Error($"Routine of {routine.Owner} failed: {e}");
            return;
        }

        // A body can stop its own routine while running, in which case its last yield is ignored.
        if (!more || !routine.IsRunning)
        {
            routine.IsRunning = false;
            return;
        }

        routine.NotBeforeFrame = runtime.FrameCount + 1;
        switch (routine.Body.Current)
        {
            case null:
            case Wait.FrameWait:
                routine.Kind = WaitKind.Frame;
                waiting.Add(routine);
                break;
            case Wait.SecondsWait s:
                routine.Kind = WaitKind.Seconds;
                routine.ResumeAtScaledTime = runtime.Time.ScaledTimeExact + s.Duration;
                waiting.Add(routine);
                break;
            case Wait.EndOfFrameWait:
                routine.Kind = WaitKind.EndOfFrame;
                endOfFrame.Add(routine);
                break;
            case Wait.OperationWait o:
                routine.Kind = WaitKind.Operation;
                routine.Operation = o.Operation;
                waiting.Add(routine);
                break;
            case IAsyncOperation op:
                routine.Kind = WaitKind.Operation;
                routine.Operation = op;
                waiting.Add(routine);
                break;
            default:
                Log.Error($"Routine of {routine.Owner} yielded {routine.Body.Current}; treated as one frame.");
                routine.Kind = WaitKind.Frame;
                waiting.Add(routine);
                break;
        }
    }
}
