using System.Collections;
using System.Globalization;
using Breachline.Engine;

namespace Breachline.Bench;

/// <summary>
/// Routine churn: 400 behaviours each start a short routine whenever the last one ended (about 40 starts
/// and ends a frame), going through every kind of wait, and stop one early now and then through a kept
/// handle. The routines are reusable enumerators, so what is measured is the scheduler alone: starting,
/// waiting and ending must allocate nothing (a compiler iterator would add its own object per start).
/// </summary>
public static class RoutineBenchmark
{
    public static FrameResult Run(bool quick)
    {
        var world = new World(1);
        world.Log.Capture = false;
        world.Scenes.Register("bench", w =>
        {
            for (int i = 0; i < 400; i++)
                w.CreateObject("r" + i.ToString(CultureInfo.InvariantCulture)).AddComponent<Churner>().seed = i;
        });
        world.Scenes.LoadNow("bench");
        int frames = quick ? 1200 : 6000;
        var churners = world.FindObjectsOfType<Churner>();
        var r = FrameBenchmarks.Measure("routines (400 behaviours, ~40 routine starts and ends a frame)", world, 300, frames);
        long starts = 0, stops = 0;
        foreach (var c in churners) { starts += c.starts; stops += c.stops; }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {starts} starts and {stops} early stops in all ({starts / (double)(frames + 300):0.0} starts a frame)"));
        return r;
    }

    sealed class Churner : Behaviour
    {
        public int seed;
        public long starts, stops;
        Coroutine running;
        Coroutine previous;
        Steps? steps;
        Func<bool>? flagSet;
        bool flag;

        protected override void Start()
        {
            steps = new Steps(this);
            flagSet = () => flag;
        }

        protected override void Update()
        {
            flag = (Time.FrameCount + seed) % 3 == 0;
            // A stale handle must stay harmless: stopping the previous run never touches the current one.
            StopCoroutine(previous);
            if (!running.IsDone)
            {
                if ((Time.FrameCount + seed) % 97 == 0) { StopCoroutine(running); stops++; }
                return;
            }
            previous = running;
            steps!.Restart(seed + (int)starts);
            running = StartCoroutine(steps);
            starts++;
        }

        /// <summary>next frame, a short timed wait, a fixed step, until, while, an unscaled wait, the end.</summary>
        sealed class Steps(Churner owner) : IEnumerator
        {
            int step, salt;
            public object? Current { get; private set; }
            public void Restart(int s) { step = 0; salt = s; }
            public void Reset() => step = 0;
            public bool MoveNext()
            {
                switch (step++)
                {
                    case 0: Current = null; return true;
                    case 1: Current = Wait.Seconds(0.02f * (salt % 4)); return true;
                    case 2: Current = Wait.FixedStep; return true;
                    case 3: Current = Wait.Until(owner.flagSet!); return true;
                    case 4: Current = Wait.While(owner.flagSet!); return true;
                    case 5: Current = Wait.SecondsUnscaled(0.01f); return true;
                    default: Current = null; return false;
                }
            }
        }
    }
}
