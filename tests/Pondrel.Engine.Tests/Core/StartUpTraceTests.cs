/*
 * Checks that a mark asked for during an update is logged once, and only after that frame has been
 * drawn. Requester asks from inside Update and notes how many marks were logged by then, while the
 * test collects matching lines from Engine.Log.Written.
 */
using Pondrel.Engine;

namespace Pondrel.Engine.Tests;

[Collection("Engine")]
public sealed class StartUpTraceTests : IDisposable
{
    private readonly EngineFixture _f = new();
    public void Dispose() => _f.Dispose();

    private sealed class Requester : Component
    {
        public bool Request;
        /// <summary>
        /// Starts at -1 so that an Update that never asked differs from one that saw 0 marks.
        /// </summary>
        public int MarksSeenInUpdate = -1;
        public Func<int> Marks = () => 0;
        protected override void Update()
        {
            if (!Request) return;
            // Cleared at once, so the later frames ask for nothing and a repeated line could come
            // only from the trace.
            Request = false;
            StartUpTrace.MarkAfterFrame("Bench page: first full frame drawn");
            MarksSeenInUpdate = Marks();
        }
    }

    [Fact]
    public void A_mark_after_the_frame_is_written_once_when_that_frame_has_been_drawn()
    {
        var marks = new List<string>();
        void OnLog(LogLevel l, string m) { if (m.StartsWith("Bench page: first full frame drawn", StringComparison.Ordinal)) marks.Add(m); }
        Engine.Log.Written += OnLog;
        try
        {
            var r = new Node("r").AddComponent<Requester>();
            r.Marks = () => marks.Count;
            _f.Frames(1);
            Assert.Empty(marks);
            r.Request = true;
            _f.Frames(1);
            Assert.Equal(0, r.MarksSeenInUpdate);
            Assert.Single(marks);
            Assert.Matches(@"drawn \d+ ms after the process started\.$", marks[0]);
            _f.Frames(3);
            Assert.Single(marks);
        }
        finally { Engine.Log.Written -= OnLog; }
    }
}
