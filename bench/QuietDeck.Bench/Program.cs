/*
 * Runs a single probe and exits when the first argument names one; otherwise passes the arguments
 * to BenchmarkDotNet with the benchmark classes found by reflection.
 */
using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using QuietDeck.Bench;
using QuietDeck.Desktop;

if (args.Length > 0 && args[0] == "probe")
{
    Probe.Run();
    return;
}
if (args.Length > 0 && args[0] == "menu-probe")
{
    Probe.RunMenu();
    return;
}
if (args.Length > 0 && args[0] == "start-probe")
{
    // The whole array goes along, so the level id is read from args[1].
    StartProbe.Run(args);
    return;
}
if (args.Length > 0 && args[0] == "drawn-probe")
{
    DrawnProbe.Run(args);
    return;
}

// GetMethods sees public methods only, so a [Benchmark] on a private one does not list its class.
var types = typeof(Program).Assembly.GetTypes()
    .Where(t => t.GetMethods().Any(m => m.GetCustomAttribute<BenchmarkAttribute>() != null))
    .ToList();
// Without a display the window cannot open (trying would end the process), so the drawn frame sits out.
if (!DesktopPlatform.HasDisplay(out var reason))
{
    types.Remove(typeof(DrawnFrameBenchmarks));
    Console.WriteLine($"// {nameof(DrawnFrameBenchmarks)} skipped: no display ({reason}); run it under xvfb-run");
}
BenchmarkSwitcher.FromTypes(types.ToArray()).Run(args);
