using System.Globalization;
using Bulwark.Bench;

// One command prints every figure: dotnet run -c Release --project bench/Bulwark.Bench -- all
// battle [--monsters N]: the heavy stage; curve [--counts 100,300,1000,3000]: the cost over monster counts.
var which = args.Length > 0 ? args[0] : "engine";
string? Opt(string name)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}
int monsters = int.Parse(Opt("--monsters") ?? "330", CultureInfo.InvariantCulture);
int[] counts = (Opt("--counts") ?? "100,300,1000,3000").Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray();
if (which is not ("engine" or "battle" or "curve" or "all"))
{
    Console.Error.WriteLine("usage: Bulwark.Bench [engine|battle|curve|all] [--monsters N] [--counts 100,300,1000,3000]");
    return 2;
}
if (which is "engine" or "all") EngineBench.Run(warmupFrames: 3600, frames: 3000);
if (which is "battle" or "all") BattleBench.Run(monsters);
if (which is "curve" or "all") BattleBench.Curve(counts);
return 0;
