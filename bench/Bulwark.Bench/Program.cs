using System.Diagnostics;
using Bulwark.Bench;

// One command prints every figure: dotnet run -c Release --project bench/Bulwark.Bench
var which = args.Length > 0 ? args[0] : "engine";
if (which is "engine" or "all")
{
    EngineBench.Run(warmupFrames: 3600, frames: 3000);
}
if (which is "battle" or "all")
{
    BattleBench.Run();
}
if (which is not ("engine" or "battle" or "all"))
{
    Console.Error.WriteLine("usage: Bulwark.Bench [engine|battle|all]");
    return 2;
}
return 0;
