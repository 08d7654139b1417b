/*
 * Carries a processor time figure from the benchmark's own process into the summary table of the
 * host process. The attribute adds the shared diagnoser to a benchmark's configuration; the
 * diagnoser notes the process id while the benchmark runs, then uses it to find the result file
 * that process left, and reports the number as a metric.
 */
using BenchmarkDotNet.Analysers;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Exporters;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Validators;

namespace Squishbox.Benchmarks;

/// <summary>
/// Adds the column "CPU/op" to a benchmark that measures its steps with <see cref="StepProcessorTime"/>: the
/// processor time of all the threads that run a step, per step, besides its wall time (the Mean and Median).
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ProcessorTimeDiagnoserAttribute : Attribute, IConfigSource
{
    public IConfig Config { get; } = ManualConfig.CreateEmpty().AddDiagnoser(ProcessorTimeDiagnoser.Default);
}

/// <summary>
/// Picks up the figure the benchmark process left in <see cref="StepProcessorTime.ResultFile"/> when it ends.
/// </summary>
public sealed class ProcessorTimeDiagnoser : IDiagnoser
{
    /// <summary>
    /// One shared instance, since the ids noted in Handle must still be there when ProcessResults
    /// looks them up.
    /// </summary>
    public static readonly ProcessorTimeDiagnoser Default = new();

    /// <summary>
    /// Process id by benchmark case; if a case is launched more than once, the latest launch
    /// replaces the earlier id.
    /// </summary>
    private readonly Dictionary<BenchmarkCase, int> processes = [];

    private ProcessorTimeDiagnoser()
    {
    }

    public IEnumerable<string> Ids => ["ProcessorTime"];

    public IEnumerable<IExporter> Exporters => [];

    public IEnumerable<IAnalyser> Analysers => [];

    /// <summary>
    /// Asks for no extra run: the figure comes from the ordinary measured one.
    /// </summary>
    public RunMode GetRunMode(BenchmarkCase benchmarkCase) => RunMode.NoOverhead;

    public void Handle(HostSignal signal, DiagnoserActionParameters parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        if (signal == HostSignal.BeforeActualRun)
        {
            // The id is taken here, while the process exists, because the result file is named
            // from it.
            processes[parameters.BenchmarkCase] = parameters.Process.Id;
        }
    }

    public IEnumerable<Metric> ProcessResults(DiagnoserResults results)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!processes.TryGetValue(results.BenchmarkCase, out int id))
        {
            yield break;
        }

        // A missing or unreadable file yields no metric rather than an error. Parsing is
        // culture-invariant, so a decimal point reads the same on every machine.
        string file = StepProcessorTime.ResultFile(id);
        if (File.Exists(file) && double.TryParse(File.ReadAllText(file), System.Globalization.CultureInfo.InvariantCulture, out double nanoseconds))
        {
            // Deleted once read, so a later process given the same id cannot be credited with this
            // figure.
            File.Delete(file);
            yield return new Metric(ProcessorTimeMetric.Instance, nanoseconds);
        }
    }

    public void DisplayResults(ILogger logger)
    {
    }

    public IEnumerable<ValidationError> Validate(ValidationParameters validationParameters) => [];

    private sealed class ProcessorTimeMetric : IMetricDescriptor
    {
        public static readonly ProcessorTimeMetric Instance = new();

        public string Id => "ProcessorTime";

        public string DisplayName => "CPU/op";

        public string Legend => "Processor time of the threads that run a step (the benchmark thread during the step, the workers throughout), per step";

        public string NumberFormat => "N0";

        /// <summary>
        /// Time metrics are taken as nanoseconds and shown in the table's time unit, so the value
        /// handed over must be in nanoseconds.
        /// </summary>
        public UnitType UnitType => UnitType.Time;

        public string Unit => "ns";

        public bool TheGreaterTheBetter => false;

        public int PriorityInCategory => 0;

        public bool GetIsAvailable(Metric metric) => true;
    }
}
