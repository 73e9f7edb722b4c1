/*
 * Chooses what to run from the arguments. A single argument equal to one of the commands runs that
 * command, and anything else, including no argument, goes to BenchmarkDotNet's switcher.
 * StartupBenchmark starts this same assembly with the bare-window command to get its baseline.
 */
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Benchmarks;

if (args is [StartupBenchmark.Command])
    StartupBenchmark.Run();
else if (args is [StartupBenchmark.BareWindowCommand])
    StartupBenchmark.RunBareWindow();
else if (args is [PublishMemoryBenchmark.Command])
    PublishMemoryBenchmark.Run();
else
    RunInProcess(args);

static void RunInProcess(string[] args)
{
    // Every target is a ratio within one run, so a few iterations in this process are enough.
    var job = Job.Default.WithWarmupCount(4).WithIterationCount(10).WithToolchain(InProcessEmitToolchain.Instance).AsDefault();
    var config = DefaultConfig.Instance
        .AddJob(job)
        .AddDiagnoser(MemoryDiagnoser.Default)
        .WithArtifactsPath(Path.Combine("artifacts", "benchmarks"));

    var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
    // When the arguments leave out the path planner's benchmarks, this prints nothing.
    PathPlannerBenchmarks.PrintSpeedUps(summaries);
}
