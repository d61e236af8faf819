using System.Globalization;
using Busway.Platform.Diagnostics;
using Busway.Platform.Storage;

// Usage: Busway.StoreProbe <data-dir>
// Continues the counter found in the store, and once a flush's task says its values are
// durable prints the value that is now on disk. The test kills this process at random moments and checks that the last
// printed value survived.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Busway.StoreProbe <data-dir>");
    return 2;
}

var log = new Log();
log.AddSink(new StderrLogSink());
var store = SettingsStore.Open(args[0], log);
var counter = store.GetInt("counter");

// Enough keys that a flush takes a while, so kills often land inside one.
for (var i = 0; i < 100; i++)
{
    store.SetString($"filler.{i:D3}", new string('x', 40));
}

var stdout = Console.Out;
while (true)
{
    counter++;
    store.SetInt("counter", counter);
    store.SetFloat("half", counter / 2f);
    store.SetString("label", counter.ToString(CultureInfo.InvariantCulture));
    if (!await store.Flush())
    {
        Console.Error.WriteLine("probe: flush failed");
        return 1;
    }

    stdout.WriteLine(counter.ToString(CultureInfo.InvariantCulture));
    stdout.Flush();
}
