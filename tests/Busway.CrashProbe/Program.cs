using Busway.Platform.Diagnostics;
using Busway.Platform.Services.CrashReporting;
using Busway.Platform.Storage;

// Usage: Busway.CrashProbe <data-dir> main|worker fatal|non-fatal
// Stores a value without flushing it, switches crash reporting as asked, then dies of an
// exception that nothing catches, on the main thread or on a worker thread. The test checks the
// report and that the stored value survived.
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: Busway.CrashProbe <data-dir> main|worker fatal|non-fatal");
    return 2;
}

var log = new Log();
log.AddSink(new StderrLogSink());
log.Info("probe: about to crash");
var store = SettingsStore.Open(args[0], log);
store.SetInt("coins", 1234);
var crash = new CrashReportService(args[0], "9.9.9", log, store.Flush) { ReportUncaughtExceptionsAsFatal = args[2] == "fatal" };
crash.AttachToProcess();
if (args[1] == "worker")
{
    var thread = new Thread(() => throw new InvalidOperationException("worker thread gave up"));
    thread.Start();
    thread.Join();
    return 0;
}

throw new InvalidOperationException("main thread gave up");
