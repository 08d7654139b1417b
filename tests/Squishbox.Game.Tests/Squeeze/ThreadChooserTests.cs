using Squishbox.Game.Squeeze;

namespace Squishbox.Game.Tests.Squeeze;

/// <summary>
/// The chooser run against made-up costs: a part whose wall time and threads' time for n threads are given, frame
/// after frame, as a pool would report them.
/// </summary>
public sealed class ThreadChooserTests
{
    // Wall and threads' time of 1,000 units on n threads: the one-thread cost spread with a given efficiency.
    private static (long Wall, long Threads) Cost(int n, Func<int, double> efficiency, double oneThread = 100_000)
    {
        double wall = oneThread / (n * efficiency(n));
        return ((long)wall, (long)(wall * n));
    }

    private static int Settle(ThreadChooser chooser, Func<int, (long Wall, long Threads)> cost, int frames = 400)
    {
        for (int f = 0; f < frames; f++)
        {
            int n = chooser.Next();
            (long wall, long threads) = cost(n);
            chooser.Record(n, 1000, wall, threads);
        }

        return chooser.Choice;
    }

    public static TheoryData<string, double[], int> Machines => new()
    {
        // Efficiency at 1, 2, 3, … threads (the rest as the last), and the count it should settle on.
        { "threads that never pay", [1.0, 0.45, 0.3], 1 },
        { "perfect scaling within the budget everywhere", [1.0, 1.0], 8 },
        { "two threads pay within the budget, three cost too much", [1.0, 0.9, 0.8, 0.7], 2 },
        { "four threads are fastest but only three stay within the budget", [1.0, 0.95, 0.85, 0.75, 0.45], 3 },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void SettlesOnTheFastestCountWithinTheProcessorBudget(string machine, double[] efficiency, int expected)
    {
        var chooser = new ThreadChooser(8);
        int chosen = Settle(chooser, n => Cost(n, k => efficiency[Math.Min(k, efficiency.Length) - 1]));
        Assert.True(expected == chosen, $"{machine}: chose {chosen}, expected {expected}");
    }

    [Fact]
    public void AddsNoThreadThatGainsTooLittle()
    {
        // Workers that barely help and barely cost (they join late): 5 % faster is noise, not a reason.
        var chooser = new ThreadChooser(8);
        Assert.Equal(1, Settle(chooser, n => n == 1 ? (100_000, 100_000) : (95_000, 99_000)));
    }

    [Fact]
    public void MeasuresOneThreadFirstAndClimbsOneThreadAtATime()
    {
        var chooser = new ThreadChooser(6);
        var asked = new List<int>();
        for (int f = 0; f < 24; f++)
        {
            int n = chooser.Next();
            asked.Add(n);
            (long wall, long threads) = Cost(n, _ => 1.0);
            chooser.Record(n, 1000, wall, threads);
        }

        // Two runs left uncounted, three on each count before it is judged, then the fastest.
        Assert.Equal([1, 1, 1, 1, 1, 2, 2, 2, 3, 3, 3, 4, 4, 4, 5, 5, 5, 6, 6, 6, 6, 6, 6, 6], asked);
    }

    [Fact]
    public void FollowsTheMachineWhenThreadsStopPaying()
    {
        var chooser = new ThreadChooser(8);
        Assert.Equal(8, Settle(chooser, n => Cost(n, _ => 1.0)));

        // Another program takes the processors: a thread more now costs far more than it saves.
        Assert.Equal(1, Settle(chooser, n => Cost(n, k => k == 1 ? 1.0 : 0.3), frames: 3000));
    }

    [Fact]
    public void IgnoresRunsWithoutWorkAndOneSlowRunDoesNotUnsettleIt()
    {
        var chooser = new ThreadChooser(4);
        Assert.Equal(4, Settle(chooser, n => Cost(n, _ => 1.0)));
        chooser.Record(4, 0, 1, 1);
        chooser.Record(4, 1000, 10_000_000, 40_000_000);
        chooser.Record(4, 1000, 10_000_000, 40_000_000);
        Assert.Equal(4, chooser.Choice);
    }

    [Fact]
    public void AStepPlanComparesStepsOfAnyWorkByWhatTheirWorkCostsOnOneThread()
    {
        // Two parts, 100 and 40 ticks a unit on one thread; on n threads a step takes 1 / (0.8 n) of that (the pool
        // here runs nothing, so the threads' time counts as the wall time). Each step has another amount of work.
        long now = 1;
        var plan = new StepThreads(8, () => now);
        using var pool = new JobWorkerPool(0);
        var random = new Random(5);
        for (int step = 0; step < 400; step++)
        {
            int a = random.Next(10, 1000), b = random.Next(10, 5000);
            plan.BeginStep(pool);
            double speed = plan.Threads == 1 ? 1 : 0.8 * plan.Threads;
            StepThreads.Measure first = plan.Begin(plan.FirstPass);
            now += (long)(100 * a / speed);
            plan.End(first, a);
            StepThreads.Measure rings = plan.Begin(plan.Rings);
            now += (long)(40 * b / speed);
            plan.End(rings, b);
            plan.EndStep(pool);
        }

        // Every thread more is faster per unit of one-thread work, however much work a step has.
        Assert.Equal(8, plan.Chooser.Choice);
        Assert.Equal(100, plan.FirstPass.OneThreadCost, 1);
    }

    [Fact]
    public void AFixedPlanRunsEveryStepOnItsThreads()
    {
        StepThreads plan = StepThreads.Fixed(4, 9);
        Assert.True(plan.IsFixed);
        using var pool = new JobWorkerPool(0);
        plan.BeginStep(pool);
        Assert.Equal(4, plan.Begin(plan.Rings).Threads);
        var adaptive = new StepThreads(4);
        adaptive.BeginStep(pool);
        Assert.Equal(1, adaptive.Begin(adaptive.Mesh).Threads);
    }
}
