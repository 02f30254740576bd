/*
 * Pins down the order and timing inside a call to Runtime.Frame: hooks, routines, delayed calls,
 * destruction and quitting. A test makes a runtime through Fixture, adds small components,
 * advances frames and compares a journal or a frame count with an exact expectation. Objects are
 * created without naming a runtime, yet the one just made drives them, so the runtime has to be
 * made first. The private components ask for routines, delayed calls or activation from inside a
 * hook, where the order within the frame matters.
 */
using System.Collections;
using FlipRider.Engine;

namespace FlipRider.Engine.Tests;

public class FrameContractTests
{
    private sealed class Probe : Recorder
    {
        public bool RoutineStarted;

        protected internal override void OnFrameStep()
        {
            base.OnFrameStep();
            // Asks once, so the second frame shows the routine resuming and not a new one
            // beginning. StartRoutine runs the body up to its first yield at once, which puts
            // routine.begin straight after r.frame, while the delayed call waits for its own step
            // of the frame.
            if (!RoutineStarted)
            {
                RoutineStarted = true;
                StartRoutine(Body());
                CallLater(Delayed, 0);
            }
        }

        private void Delayed() => Journal.Add("call");

        /// <summary>
        /// Resumes twice in the second frame: after the frame step for NextFrame, then after the
        /// late step for EndOfFrame, because that wait is asked for before the same frame reaches
        /// its end.
        /// </summary>
        private IEnumerator Body()
        {
            Journal.Add("routine.begin");
            yield return Wait.NextFrame;
            Journal.Add("routine.frame");
            yield return Wait.EndOfFrame;
            Journal.Add("routine.end-of-frame");
        }
    }

    [Fact(DisplayName = "A frame runs start, physics, frame, routines, delayed calls, late steps and end-of-frame in that order")]
    public void FrameOrder()
    {
        var runtime = Fixture.NewRuntime();
        var journal = new List<string>();
        new GameObject("probe").AddComponent(new Probe { Journal = journal });
        Assert.Equal(["r.create", "r.enable"], journal);
        journal.Clear();

        // Two fixed steps fit into 1/60 s at 1/120 s each.
        runtime.Frame(Fixture.Frame);
        // The 0 s delayed call asked in the frame step is due in step 6 of the same frame.
        Assert.Equal(["r.start", "r.physics", "r.physics", "r.frame", "routine.begin", "call", "r.late"], journal);
        journal.Clear();

        runtime.Frame(Fixture.Frame);
        Assert.Equal(["r.physics", "r.physics", "r.frame", "routine.frame", "r.late", "routine.end-of-frame"], journal);
    }

    private sealed class Caller : Component
    {
        public float DelaySeconds;
        public bool AskAgain;
        public List<long> CalledAt = new();

        protected internal override void OnFrameStep()
        {
            // Asking in frame 3 fixes the point the delay counts from: 0.1 s is six frames of 1/60
            // s, so the call comes in frame 9.
            if (GameObject.Runtime.FrameCount == 3)
            {
                CallLater(Called, DelaySeconds);
            }
        }

        private void Called()
        {
            CalledAt.Add(GameObject.Runtime.FrameCount);
            // The count ends the chain after three calls. A new call asked for here, even with
            // delay 0, comes one frame later, which gives frames 3, 4 and 5 and not three calls in
            // frame 3.
            if (AskAgain && CalledAt.Count < 3)
            {
                CallLater(Called, 0);
            }
        }
    }

    [Theory(DisplayName = "Delayed calls run in step 6 of the first frame by which their time has passed; a call asked by a delayed call waits a frame")]
    [InlineData(0f, false, new long[] { 3 })]
    [InlineData(0.1f, false, new long[] { 9 })]
    [InlineData(0f, true, new long[] { 3, 4, 5 })]
    public void DelayedCallTiming(float delaySeconds, bool askAgain, long[] expectedFrames)
    {
        var runtime = Fixture.NewRuntime();
        var caller = new GameObject("c").AddComponent(new Caller { DelaySeconds = delaySeconds, AskAgain = askAgain });
        while (runtime.FrameCount < 3)
        {
            runtime.Frame(Fixture.Frame);
        }

        // Twenty more frames go well past frame 9, the latest expected call, so a repeated or
        // stray call would show up in the list too.
        runtime.RunFrames(20);
        Assert.Equal(expectedFrames, caller.CalledAt);
    }

    [Fact(DisplayName = "A start hook that enables another object gives that object its start in the same step, before any physics step")]
    public void StartHookChain()
    {
        var runtime = Fixture.NewRuntime();
        var journal = new List<string>();
        var late = new GameObject("late");
        // The object is made inactive before it gets its component, so the create hook waits for
        // the activation as well. That leaves time to set the label and journal, and it puts
        // b.create after a.start.
        late.SetActive(false);
        late.AddComponent<Recorder>().Label = "b";
        late.GetComponent<Recorder>()!.Journal = journal;
        var starter = new GameObject("starter").AddComponent<ActivateOnStart>();
        starter.Target = late;
        starter.Journal = journal;
        runtime.Frame(Fixture.Frame);
        Assert.Equal(["a.start", "b.create", "b.enable", "b.start", "b.physics", "b.physics", "b.frame", "b.late"], journal);
    }

    private sealed class ActivateOnStart : Component
    {
        public GameObject? Target;
        public List<string> Journal = new();

        protected internal override void OnStart()
        {
            Journal.Add("a.start");
            Target!.SetActive(true);
        }
    }

    [Theory(DisplayName = "Waits of scaled seconds resume at the first frame after the time has passed")]
    [InlineData(0f, 1)]
    [InlineData(0.1f, 6)]
    [InlineData(1f, 60)]
    public void SecondsWait(float seconds, int expectedFrames)
    {
        var runtime = Fixture.NewRuntime();
        var journal = new List<string>();
        var owner = new GameObject("o").AddComponent<Recorder>();
        owner.StartRoutine(Fixture.Steps(journal, ("before", Wait.Seconds(seconds)), ("after", null)));
        // StartRoutine has already run the body up to its wait, before any frame, so the wait is
        // measured from the start. Then 0.1 s takes 6 frames and 1 s takes 60, and a wait of 0 s
        // still costs one frame.
        Assert.Equal(["before"], journal);
        var frames = 0;
        // The limit of 1000 frames ends the loop if the wait does not resume, so the assertion
        // below fails and the test does not hang.
        while (journal.Count == 1 && frames < 1000)
        {
            runtime.Frame(Fixture.Frame);
            frames++;
        }

        Assert.Equal(expectedFrames, frames);
    }

    [Fact(DisplayName = "At time scale 0 scaled waits and physics steps stand still while frame waits go on")]
    public void TimeScaleZero()
    {
        var runtime = Fixture.NewRuntime();
        var journal = new List<string>();
        var owner = new GameObject("o").AddComponent<Recorder>();
        // One frame at normal scale gets the start hook and the first physics steps over with. The
        // journal is swapped in afterwards, so an r.physics entry found by the checks below would
        // come from the time at scale 0.
        runtime.Frame(Fixture.Frame);
        owner.Journal = journal;
        runtime.Time.Scale = 0;
        owner.StartRoutine(Fixture.Steps(journal, ("s0", Wait.Seconds(0.5f)), ("s1", null)));
        owner.StartRoutine(Fixture.Steps(journal, ("f0", Wait.NextFrame), ("f1", null)));
        var scaledBefore = runtime.Time.Now;
        runtime.RunFrames(120);
        Assert.DoesNotContain("s1", journal);
        Assert.Contains("f1", journal);
        Assert.DoesNotContain("r.physics", journal);
        Assert.Equal(scaledBefore, runtime.Time.Now);
        // One frame before the pause and 120 during it make 2 s + 1/60 s of unscaled time.
        Assert.Equal(2.0 + Fixture.Frame, runtime.Time.UnscaledNow, 3);

        runtime.Time.Scale = 1;
        // The 0.5 s wait needs 30 frames once time moves again; the 31st is slack for rounding in
        // the summed time.
        runtime.RunFrames(31);
        Assert.Contains("s1", journal);
    }

    [Fact(DisplayName = "Routines stop with their owner: disabled, deactivated or destroyed")]
    public void RoutinesStopWithOwner()
    {
        var runtime = Fixture.NewRuntime();
        var journal = new List<string>();
        var a = new GameObject("a").AddComponent<Recorder>();
        var b = new GameObject("b").AddComponent<Recorder>();
        var c = new GameObject("c").AddComponent<Recorder>();
        // The first label is written inside StartRoutine, so the three owners are stopped while
        // their routines wait. An a1, b1 or c1 in the journal would mean that a routine outlived
        // its owner.
        a.StartRoutine(Fixture.Steps(journal, ("a0", null), ("a1", null)));
        b.StartRoutine(Fixture.Steps(journal, ("b0", null), ("b1", null)));
        c.StartRoutine(Fixture.Steps(journal, ("c0", null), ("c1", null)));
        a.Enabled = false;
        b.GameObject.SetActive(false);
        GameObject.Destroy(c.GameObject);
        runtime.RunFrames(3);
        Assert.Equal(["a0", "b0", "c0"], journal);
    }

    [Fact(DisplayName = "A disabled component gets no steps, and its start waits until it is enabled")]
    public void DisabledGetsNoSteps()
    {
        var runtime = Fixture.NewRuntime();
        var r = new GameObject("o").AddComponent<Recorder>();
        r.Enabled = false;
        // Drops the create, enable and disable entries made so far. The list after re-enabling
        // then shows that create is not repeated and that start comes for the first time.
        r.Journal.Clear();
        runtime.RunFrames(2);
        Assert.Empty(r.Journal);
        r.Enabled = true;
        runtime.Frame(Fixture.Frame);
        Assert.Equal(["r.enable", "r.start", "r.physics", "r.physics", "r.frame", "r.late"], r.Journal);
    }

    [Fact(DisplayName = "Destruction after a delay happens at the end of the frame the delay ends in")]
    public void DelayedDestroy()
    {
        var runtime = Fixture.NewRuntime();
        var r = new GameObject("o").AddComponent<Recorder>();
        GameObject.Destroy(r.GameObject, 0.05f);
        // Three frames add up to the 0.05 s delay and leave the object alive; the fourth destroys
        // it. The last journal entries show that the late step of that frame still ran before
        // disable and destroy.
        runtime.RunFrames(3);
        Assert.False(r.IsDestroyed);
        runtime.Frame(Fixture.Frame);
        Assert.True(r.IsDestroyed);
        Assert.Equal("r.late", r.Journal[^3]);
        Assert.Equal(["r.disable", "r.destroy"], r.Journal[^2..]);
        Assert.Null(GameObject.Find("o"));
    }

    [Fact(DisplayName = "A long stall counts as a third of a second, and the step cap slows the game instead of spiralling")]
    public void LongFrameIsCapped()
    {
        var runtime = Fixture.NewRuntime();
        var r = new GameObject("o").AddComponent<Recorder>();
        runtime.Frame(Fixture.Frame);
        r.Journal.Clear();
        // A third of a second would ask for 40 steps of 1/120 s, but the count has to equal the
        // cap from the options. Scaled time grows by no more than about 1/3 s, while unscaled time
        // takes in the full 5 s.
        runtime.Frame(5.0);
        Assert.Equal(runtime.Options.MaxPhysicsStepsPerFrame, r.Journal.Count(e => e == "r.physics"));
        Assert.InRange(runtime.Time.Now, 0.08f, 1f / 3f + 0.02f);
        Assert.Equal(5.0 + Fixture.Frame, runtime.Time.UnscaledNow, 3);
    }

    [Fact(DisplayName = "Quit hooks run once for live components, before the scenes are torn down")]
    public void QuitHooks()
    {
        var runtime = Fixture.NewRuntime();
        var r = new GameObject("o").AddComponent<Recorder>();
        runtime.Frame(Fixture.Frame);
        r.Journal.Clear();
        // The journal is read after both the frame and Shutdown, so the test fixes the order quit,
        // disable, destroy, but not which of the two calls runs the hooks.
        runtime.Application.Quit();
        runtime.Frame(Fixture.Frame);
        runtime.Shutdown();
        Assert.Equal("r.quit", r.Journal[^3]);
        Assert.Equal(["r.disable", "r.destroy"], r.Journal[^2..]);
        Assert.True(runtime.HasQuit);
    }

    private sealed class NamedCaller : Component
    {
        public int Calls;

        public void Ask(string name, float seconds) => CallLater(name, seconds);

        /// <summary>
        /// Reached through its name in a string, so renaming it breaks the test without a compile
        /// error.
        /// </summary>
        private void Tick() => Calls++;
    }

    [Fact(DisplayName = "A delayed call by name reaches a private method after its time; an unknown name is logged and calls nothing")]
    public void DelayedCallByName()
    {
        var runtime = Fixture.NewRuntime();
        var caller = new GameObject("c").AddComponent<NamedCaller>();
        runtime.Frame(Fixture.Frame);
        var lines = new List<string>();
        // The event belongs to the Log type, so the handler would outlive the test if the finally
        // block did not remove it. Each mention of lines.Add makes a new delegate; removal works
        // because delegates with the same target and method are equal.
        Log.LineWritten += lines.Add;
        try
        {
            caller.Ask("Tick", 0.1f);
            caller.Ask("Tock", 0.1f);
            // Five frames are 0.083 s, short of the 0.1 s delay; two more make 0.117 s, past it.
            runtime.RunFrames(5);
            Assert.Equal(0, caller.Calls);
            runtime.RunFrames(2);
            Assert.Equal(1, caller.Calls);
            Assert.Contains(lines, l => l.Contains("NamedCaller") && l.Contains("Tock()"));
        }
        finally
        {
            Log.LineWritten -= lines.Add;
        }
    }
}
