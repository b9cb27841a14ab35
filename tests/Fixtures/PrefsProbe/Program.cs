using System.Globalization;
using Roamtown.Platform;

// Usage: PrefsProbe <dbPath> <key> <intValue>
// Writes one value, says "written", then waits to be killed. Exits with 3 if nobody kills it.
if (args.Length != 3 || !int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
{
    Console.Error.WriteLine("usage: PrefsProbe <dbPath> <key> <intValue>");
    return 2;
}

Log.RemoveSink(Log.ConsoleSink);
var store = new SqlitePrefsBackend(args[0]);
store.SetInt(args[1], value);
Console.Out.WriteLine("written");
Console.Out.Flush();
// Never disposed: the store must hold the value without a clean close.
Thread.Sleep(TimeSpan.FromSeconds(60));
GC.KeepAlive(store);
return 3;
