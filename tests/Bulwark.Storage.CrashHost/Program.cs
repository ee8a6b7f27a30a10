using System.Globalization;
using Bulwark.Engine;
using Bulwark.Storage;

// Usage: Bulwark.Storage.CrashHost <store path>
// Each batch sets "counter" = n and k0..k9 = n (every seventh batch after wiping the store first),
// commits, then prints "committed n". Whatever batch a kill interrupts, the store must hold one
// whole earlier batch, never a mix, and never less than the last one printed.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Bulwark.Storage.CrashHost <store path>");
    return 2;
}

using var log = new GameLog();
using var prefs = new SqlitePrefs(args[0], log);
if (prefs.DamagedFileMovedTo != null)
{
    Console.Out.WriteLine("damaged " + prefs.DamagedFileMovedTo);
    Console.Out.Flush();
    return 3;
}
int n = prefs.GetInt("counter", 0);
Console.Out.WriteLine("opened " + n.ToString(CultureInfo.InvariantCulture));
Console.Out.Flush();
while (true)
{
    n++;
    if (n % 7 == 0) prefs.DeleteAll();
    prefs.SetInt("counter", n);
    for (int k = 0; k < 10; k++) prefs.SetInt("k" + k.ToString(CultureInfo.InvariantCulture), n);
    // A value that grows and shrinks, so pages split and free across batches.
    prefs.SetString("text", new string((char)('a' + n % 26), 50 + (n * 37) % 3000));
    prefs.SetFloat("half", n * 0.5f);
    prefs.EndFrame();
    Console.Out.WriteLine("committed " + n.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}
