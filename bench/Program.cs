/*
 * Offers the arguments to each special run in turn and returns the first taker's exit code, else
 * hands them to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;
using Streetline.Bench.City;
using Streetline.Bench.CityFrame;

if (CityWindowRun.TryRun(args, out int exitCode) || CityFillPairRun.TryRun(args, out exitCode))
{
    return exitCode;
}
if (CityMemoryRun.TryRun(args, out exitCode))
{
    return exitCode;
}
if (CityColdStart.TryRun(args, out exitCode))
{
    return exitCode;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
