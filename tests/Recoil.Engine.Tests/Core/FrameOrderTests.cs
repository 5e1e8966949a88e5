/*
 * Pins down the order of work inside one frame. Recorder asks for several kinds of work from its
 * Start, and Doomed writes to the same list when it is destroyed, so the list's order is the
 * frame's order. The scene builder reports to a separate list, and a second step shows what is
 * left for the next frame.
 */
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;

namespace Recoil.Engine.Tests.Core;

public sealed class FrameOrderTests : IDisposable
{
    private readonly HeadlessRunner run = new();

    public void Dispose() => run.Dispose();

    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Log = new();

        protected internal override void Start()
        {
            Log.Add("start");
            Invoke(nameof(Scheduled), 0f);
            StartCoroutine(Sequence());
            World.Destroy(World.Find("doomed"));
            World.LoadScene("Next");
        }

        protected internal override void Update() => Log.Add(World.Input.GetKeyDown(Input.Key.Space) ? "update(space)" : "update");

        public void Scheduled() => Log.Add("scheduled");

        /// <summary>
        /// The first yield hands control back, so "sequence" is logged only in the second frame,
        /// after that frame's update.
        /// </summary>
        private IEnumerator<object?> Sequence()
        {
            yield return null;
            Log.Add("sequence");
        }
    }

    private sealed class Doomed : Behaviour
    {
        public List<string> Log = null!;
        protected internal override void OnDestroy() => Log.Add("destroyed");
    }

    [Fact]
    public void A_frame_runs_input_start_update_scheduled_sequences_then_destroys_and_the_scene_load()
    {
        var log = new List<string>();
        run.World.RegisterScene("Next", w => log.Add("scene built"));
        var rec = run.World.CreateObject("rec");
        // Without this the load of "Next" would destroy the recorder at the end of the first
        // frame, and the second step would log nothing.
        rec.SurvivesSceneLoad = true;
        var r = rec.AddComponent<Recorder>();
        run.World.CreateObject("doomed").AddComponent(new Doomed { Log = r.Log });
        // The key counts as down for one frame only: the second update logs plain "update".
        run.Press(Input.Key.Space);
        run.Step();
        Assert.Equal(["start", "update(space)", "scheduled", "destroyed"], r.Log);
        Assert.Equal(["scene built"], log);
        run.Step();
        Assert.Equal(["start", "update(space)", "scheduled", "destroyed", "update", "sequence"], r.Log);
    }
}
